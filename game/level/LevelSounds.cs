using Engine.Audio;

/// <summary>The level's own sounds, synthesized, in a bank loaded the first time one is needed.</summary>
public static class LevelSounds
{
    public const string BankName = "Level";

    public static void Ensure()
    {
        var audio = AudioManager.Current;
        if (audio.IsBankLoaded(BankName)) return;
        audio.RegisterBank(Build());
        audio.LoadBank(BankName);
    }

    static SoundBank Build() => new SoundBank(BankName)
        // A rising major arpeggio over a chime: the section is won.
        .Event(Vantor.Managers.LevelManager.VictoryJingle, () => Synth.Mix(
            Synth.Arpeggio(new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.11f, Waveform.Square, 0.22f),
            Synth.Sequence(Synth.Silence(0.33f), Synth.Chime(1046.5f, 0.6f, 0.3f))));
}
