using Engine.Audio;

/// <summary>The clinging and swooping enemies' sounds, synthesized, in a bank loaded by the first of them that wakes.</summary>
public static class ClimberSounds
{
    public const string BankName = "Climbers";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    static SoundBank Build() => new SoundBank(BankName)
        // A wet, rubbery flick: the lizard's tongue shoots out.
        .Event(LizardScript.TongueSound, () => Synth.Mix(
            Synth.Sweep(900, 260, 0.14f, Waveform.Triangle, 0.18f, Envelope.Pluck),
            Synth.Noise(0.08f, 0.12f, 0.4f, Envelope.Pluck, seed: 51)))
        // A rushing swish of wings: the swooper dashes.
        .Event(SwooperScript.DashSound, () => Synth.Mix(
            Synth.Noise(0.3f, 0.25f, 0.15f, Envelope.Soft, seed: 53),
            Synth.Sweep(240, 520, 0.25f, Waveform.Sine, 0.1f, Envelope.Soft)));
}
