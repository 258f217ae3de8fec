/// <summary>The music banks of the game and the style each bank's tune is written in.</summary>
public static class MusicLibrary
{
    /// <summary>
    /// Style values are root frequency in Hz, minor or not, beats per minute, seed and lead
    /// waveform, which is Square when left out. Tempo also sets the loop's length: 16 beats at 104
    /// a minute last 16 × 60 / 104, about 9.2 seconds. No two rows share a seed; changing one gives
    /// that bank another melody. MusicManager looks banks up by part of their name and takes the
    /// first hit, so a new name should not be contained in another.
    /// </summary>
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
        // One tune for each story cinematic and video.
        ("Cinematic_Opening", new(261.63f, false, 88, 61, Engine.Audio.Waveform.Triangle)),
        ("Cinematic_Welcome", new(293.66f, false, 96, 62, Engine.Audio.Waveform.Sine)),
        ("Cinematic_Storm", new(220.00f, true, 104, 63)),
        ("Cinematic_FallingStar", new(246.94f, true, 112, 64, Engine.Audio.Waveform.Triangle)),
        ("Cinematic_Ending", new(329.63f, false, 80, 65, Engine.Audio.Waveform.Sine)),
        ("Cinematic_BrokenGate", new(196.00f, true, 120, 66)),
        ("Cinematic_NightLights", new(233.08f, true, 92, 67, Engine.Audio.Waveform.Triangle)),
        ("Cinematic_WishingStar", new(311.13f, false, 100, 68, Engine.Audio.Waveform.Sine)),
        ("Cinematic_Rumours", new(207.65f, true, 76, 69)),
        ("Cinematic_ThePlan", new(277.18f, false, 108, 70, Engine.Audio.Waveform.Triangle)),
        ("Cinematic_GateOpens", new(349.23f, false, 88, 71, Engine.Audio.Waveform.Sine)),
        ("Cinematic_Zevevedir", new(261.63f, false, 96, 72)),
        ("Cinematic_Letters", new(293.66f, false, 104, 73, Engine.Audio.Waveform.Triangle)),
        ("Cinematic_Festival", new(220.00f, false, 112, 74, Engine.Audio.Waveform.Sine)),
        ("Cinematic_NightMarket", new(246.94f, false, 80, 75)),
        ("Cinematic_River", new(329.63f, true, 120, 76, Engine.Audio.Waveform.Triangle)),
        ("Cinematic_TwoVillages", new(196.00f, false, 92, 77, Engine.Audio.Waveform.Sine)),
        ("Cinematic_Workshop", new(233.08f, false, 100, 78)),
        ("Cinematic_Gathering", new(311.13f, false, 76, 79, Engine.Audio.Waveform.Triangle)),
        ("Cinematic_BridgeBuilt", new(207.65f, false, 108, 80, Engine.Audio.Waveform.Sine)),
        ("Cinematic_Journey", new(277.18f, false, 88, 81)),
        ("Cinematic_Credits", new(349.23f, false, 96, 82, Engine.Audio.Waveform.Triangle)),
    };

    /// <summary>
    /// Follows the table's order and reads names only, so listing the banks composes no music.
    /// </summary>
    public static IEnumerable<string> BankNames => banks.Select(b => b.bank);

    /// <summary>One bank, whose tune is written when it is first asked for; its track is named after the bank.</summary>
    public static MusicBank Build(string bankName)
    {
        // Wants the exact name, unlike MusicManager.GetMusicBank, which accepts a part of it. An
        // unknown name throws here instead of giving null.
        var (bank, style) = banks.First(b => b.bank == bankName);
        // Forest gives Forest_Loop. The same string goes to the bank's name list and to the clip,
        // and the two must agree: FindTrackIndex searches the list before the music is written and
        // the clips' names afterwards.
        string track = bank + "_Loop";
        // The lambda runs when the bank's tracks are first read, and again after Release has
        // dropped them. Its fixed seed makes the second writing the same tune. Names and clips
        // must keep the same order and count, because an index found among the names is then used
        // on the clips.
        return MusicBank.WrittenOnUse(bank, new[] { track }, () => new[] { MusicComposer.Compose(track, style) });
    }
}
