using Engine.Audio;

/// <summary>The hootlamp's sounds, synthesized, in a bank loaded by the first lamp that wakes.</summary>
public static class GuardSounds
{
    public const string BankName = "Guards";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    static SoundBank Build() => new SoundBank(BankName)
        // Two falling hoots over a shrill whistle: the lamp's screech.
        .Event(HootlampScript.AlarmSound, () => Synth.Mix(
            Synth.Sequence(
                Synth.Sweep(820, 560, 0.22f, Waveform.Sine, 0.3f, Envelope.Soft),
                Synth.Sweep(760, 480, 0.3f, Waveform.Sine, 0.3f, Envelope.Soft)),
            Synth.Sweep(2400, 1800, 0.5f, Waveform.Triangle, 0.08f, Envelope.Soft)));
}
