/// <summary>The music banks of the game and the style each bank's tune is written in.</summary>
public static class MusicLibrary
{
    static readonly (string bank, MusicComposer.Style style)[] banks =
    {
        ("TitleMenu", new(261.63f, false, 104, 11)),
        ("Tally_Success", new(293.66f, false, 132, 12, Engine.Audio.Waveform.Triangle)),
        ("Tally_Fail", new(220.00f, true, 84, 13, Engine.Audio.Waveform.Triangle)),
        ("Forest", new(246.94f, false, 112, 21)),
        ("Factory", new(196.00f, true, 126, 22, Engine.Audio.Waveform.Saw)),
        ("Town", new(261.63f, false, 118, 23)),
        ("Arcade", new(329.63f, false, 140, 24)),
        ("CandyLand", new(349.23f, false, 124, 25, Engine.Audio.Waveform.Triangle)),
        ("Pirate", new(220.00f, true, 116, 26)),
        ("Shadow", new(207.65f, true, 92, 27, Engine.Audio.Waveform.Triangle)),
        ("Space", new(233.08f, true, 100, 28, Engine.Audio.Waveform.Sine)),
        ("Stage", new(293.66f, false, 120, 29)),
        ("VeggieLand", new(311.13f, false, 110, 30)),
        ("WaterLand", new(277.18f, false, 96, 31, Engine.Audio.Waveform.Sine)),
        ("Deredezed_Theme_Day", new(261.63f, false, 96, 41, Engine.Audio.Waveform.Triangle)),
        ("Deredezed_Theme_Night", new(220.00f, true, 76, 42, Engine.Audio.Waveform.Sine)),
        ("Zevevedir_Theme_Day", new(293.66f, false, 100, 43, Engine.Audio.Waveform.Triangle)),
        ("Zevevedir_Theme_Night", new(246.94f, true, 72, 44, Engine.Audio.Waveform.Sine)),
        ("StickerBook", new(329.63f, false, 90, 51, Engine.Audio.Waveform.Triangle)),
        ("CreationTool", new(349.23f, false, 86, 52, Engine.Audio.Waveform.Sine)),
    };

    public static IEnumerable<string> BankNames => banks.Select(b => b.bank);

    /// <summary>One bank, whose tune is written when it is first asked for; its track is named after the bank.</summary>
    public static MusicBank Build(string bankName)
    {
        var (bank, style) = banks.First(b => b.bank == bankName);
        string track = bank + "_Loop";
        return MusicBank.WrittenOnUse(bank, new[] { track }, () => new[] { MusicComposer.Compose(track, style) });
    }
}
