using Engine.Audio;

/// <summary>The shooters' and bombers' sounds, synthesized, in a bank loaded by the first of them that wakes.</summary>
public static class ShooterSounds
{
    public const string BankName = "Shooters";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    static SoundBank Build() => new SoundBank(BankName)
        // A breathy puff with a crackle: the hearth spits its pair of fireballs.
        .Event(HoverHearthScript.FireballSound, () => Synth.Mix(
            Synth.Sweep(220, 520, 0.18f, Waveform.Saw, 0.12f, Envelope.Pluck),
            Synth.Noise(0.22f, 0.2f, 0.3f, Envelope.Soft, seed: 41)))
        // A springy boing up: the swordfisher hops.
        .Event(SwordFisherScript.JumpSound, () => Synth.Sweep(300, 700, 0.12f, Waveform.Triangle, 0.2f, Envelope.Pluck))
        // A wet flop: it lands.
        .Event(SwordFisherScript.LandSound, () => Synth.Mix(
            Synth.Tone(160, 0.1f, Waveform.Sine, 0.25f, Envelope.Pluck),
            Synth.Noise(0.06f, 0.15f, 0.6f, Envelope.Pluck, seed: 43)))
        // A whoosh and a twang: the swordfish leaves.
        .Event("SWORDFISHER_SHOOT", () => Synth.Mix(
            Synth.Sweep(1200, 400, 0.15f, Waveform.Saw, 0.12f, Envelope.Pluck),
            Synth.Noise(0.12f, 0.15f, 0.1f, Envelope.Soft, seed: 45)))
        // A soft pop and a falling whistle: the bomber lets its egg go.
        .Event(BomberScript.EggDropSound, () => Synth.Mix(
            Synth.Tone(520, 0.05f, Waveform.Sine, 0.2f, Envelope.Pluck),
            Synth.Sweep(900, 300, 0.3f, Waveform.Sine, 0.1f, Envelope.Soft)))
        // A horn's low honk in a rush of air: the Doot blows.
        .Event(DootScript.BlowSound, () => Synth.Mix(
            Synth.Tone(180, 0.3f, Waveform.Square, 0.12f, Envelope.Soft),
            Synth.Noise(0.35f, 0.2f, 0.5f, Envelope.Soft, seed: 47)));
}
