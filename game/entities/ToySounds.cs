using Engine.Audio;

/// <summary>The sounds of toys in a level, synthesized, in a bank loaded by the first toy that needs it.</summary>
public static class ToySounds
{
    public const string BankName = "Toys";

    public static void Ensure() => AudioManager.Current.EnsureBank(BankName, Build);

    static SoundBank Build() => new SoundBank(BankName)
        // A quick rising flick, like a card turned over.
        .Event("GAMEUI_TOY_FLIP", () => Synth.Mix(
            Synth.Sweep(420, 980, 0.09f, Waveform.Triangle, 0.25f, Envelope.Pluck),
            Synth.Noise(0.05f, 0.08f, 0.6f, Envelope.Pluck)))
        // Two falling buzzes: the toy cannot stand there.
        .Event("INVALID_PLACEMENT", () => Synth.Sequence(
            Synth.Tone(220, 0.08f, Waveform.Square, 0.18f, Envelope.Pluck),
            Synth.Tone(165, 0.12f, Waveform.Square, 0.18f, Envelope.Pluck)))
        // A squashed pop that sinks away: a toy is out of the game.
        .Event("DOVI_DEATH", () => Synth.Mix(
            Synth.Sweep(620, 110, 0.28f, Waveform.Square, 0.2f, Envelope.Pluck),
            Synth.Noise(0.12f, 0.15f, 0.4f, Envelope.Pluck)));
}
