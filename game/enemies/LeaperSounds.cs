using Engine.Audio;

/// <summary>The leaping, dashing and fleeing walkers' sounds, synthesized, in a bank loaded by the first of them that wakes.</summary>
public static class LeaperSounds
{
    public const string BankName = "Leapers";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    static SoundBank Build() => new SoundBank(BankName)
        // A spring wound tight: the leapling loads up.
        .Event(LeaplingScript.LoadSound, () => Synth.Sequence(
            Synth.Sweep(180, 360, 0.2f, Waveform.Square, 0.1f, Envelope.Soft),
            Synth.Tone(420, 0.08f, Waveform.Triangle, 0.15f, Envelope.Pluck)))
        // A boing: it hops.
        .Event(LeaplingScript.SpringSound, () => Synth.Sweep(240, 880, 0.15f, Waveform.Triangle, 0.22f, Envelope.Pluck))
        // A small squeak and a bump: the seedling runs into trouble.
        .Event(SeedlingScript.HitWallSound, () => Synth.Mix(
            Synth.Sweep(1300, 900, 0.1f, Waveform.Sine, 0.18f, Envelope.Pluck),
            Synth.Noise(0.05f, 0.15f, 0.6f, Envelope.Pluck, seed: 51)))
        // A soft whirr that loops while the seedling's propeller turns.
        .Event(SeedlingScript.PropellorSound, () => Synth.Mix(
            Synth.Tone(95, 0.5f, Waveform.Saw, 0.06f, Envelope.Default),
            Synth.Noise(0.5f, 0.08f, 0.8f, Envelope.Default, seed: 53)), loop: true);
}
