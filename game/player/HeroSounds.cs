using Engine.Audio;

/// <summary>The hero's and the exit door's sounds, synthesized, in a bank loaded by the first hero or door.</summary>
public static class HeroSounds
{
    public const string BankName = "Hero";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    static SoundBank Build() => new SoundBank(BankName)
        // A springy rise.
        .Event("HERO_JUMP", () => Synth.Sweep(300, 760, 0.12f, Waveform.Triangle, 0.22f, Envelope.Pluck))
        // A soft thud of paper feet.
        .Event("HERO_LAND", () => Synth.Mix(
            Synth.Tone(110, 0.06f, Waveform.Sine, 0.3f, Envelope.Pluck),
            Synth.Noise(0.05f, 0.12f, 0.8f, Envelope.Pluck, seed: 3)))
        // Shoes scraping while the hero turns at speed.
        .Event("HERO_SKID", () => Synth.Noise(0.18f, 0.14f, 0.3f, Envelope.Soft, seed: 5))
        // A rubbery boing.
        .Event("HERO_BOUNCE_OFF", () => Synth.Mix(
            Synth.Sweep(220, 620, 0.16f, Waveform.Sine, 0.3f, Envelope.Pluck),
            Synth.Sweep(440, 1240, 0.1f, Waveform.Triangle, 0.1f, Envelope.Pluck)))
        // A whoosh that climbs, for the spin and the pound's wind-up.
        .Event("HERO_SPIN", () => Synth.Mix(
            Synth.Noise(0.3f, 0.16f, 0.5f, Envelope.Soft, seed: 7),
            Synth.Sweep(500, 900, 0.3f, Waveform.Sine, 0.08f, Envelope.Soft)))
        // A heavy stamp.
        .Event("HERO_GROUND_POUND", () => Synth.Mix(
            Synth.Sweep(140, 45, 0.25f, Waveform.Square, 0.3f, Envelope.Pluck),
            Synth.Noise(0.2f, 0.25f, 0.7f, Envelope.Pluck, seed: 11)))
        // A paper rip and a falling squeak.
        .Event("HERO_DAMAGE", () => Synth.Mix(
            Synth.Noise(0.12f, 0.2f, 0.1f, Envelope.Pluck, seed: 13),
            Synth.Sweep(880, 330, 0.18f, Waveform.Square, 0.14f, Envelope.Pluck)))
        // Three falling notes.
        .Event("HERO_DEATH", () => Synth.Sequence(
            Synth.Tone(523.25f, 0.12f, Waveform.Square, 0.2f, Envelope.Pluck),
            Synth.Tone(392f, 0.12f, Waveform.Square, 0.2f, Envelope.Pluck),
            Synth.Tone(261.63f, 0.3f, Waveform.Square, 0.2f, Envelope.Pluck)))
        // A creak and a bright chime: the door swings open.
        .Event("DOOR_OPEN", () => Synth.Sequence(
            Synth.Sweep(180, 260, 0.2f, Waveform.Saw, 0.1f, Envelope.Soft),
            Synth.Chime(880, 0.4f, 0.25f)));
}
