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
            Synth.Noise(0.22f, 0.2f, 0.3f, Envelope.Soft, seed: 41)));
}
