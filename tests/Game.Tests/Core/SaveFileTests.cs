/*
 * Runs the save file through its life on a real disk folder: first run, load, repair, upgrade from
 * an older version, failed writes and queued writes. Most tests put a file at SavePath, call
 * GameSave.LoadGame, then compare three things: the static GameSave.CurrentSave, the files left
 * behind and the log lines. LoadGame reads or creates the record, merges it into the template if
 * its version is older, validates it and then announces it on the bus. Files must therefore be in
 * place before the call.
 */
using System.Globalization;
using Common.BroadcastEventSystem;
using Engine;

namespace Game.Tests.Core;

public class SaveFileTests : SaveTest
{
    /// <summary>
    /// The reset copies the template unchanged, which the first assertion proves. The copy is then
    /// deleted so that LoadGame meets a missing file, and what it writes is the game's own form:
    /// one line, with the version first.
    /// </summary>
    [Fact]
    public void AFirstRunCopiesTheTemplateAndSavesTheNewRecordOnce()
    {
        var storage = new AndroidSaveFileReaderWriter();
        storage.ResetGameSaveData(false);
        Assert.Equal(File.ReadAllText(TemplatePath), File.ReadAllText(SavePath));
        File.Delete(SavePath);

        GameSave.LoadGame(false);

        Assert.True(Log.Contains(LogLevel.Info, "Creating new Save Data"));
        Assert.True(GameSave.CurrentSave.NewSave);
        Assert.NotEmpty(GameSave.CurrentSave.Mechanics);
        var written = File.ReadAllText(SavePath);
        Assert.StartsWith("{\"VersionNumber\":\"3.5\"", written);
        Assert.DoesNotContain('\n', written);
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// NewSave is false and the coins are 77, values a fresh record would not show. Comparing the
    /// whole text before and after proves that loading alone does not write, even though validation
    /// may fill in parts of the record in memory.
    /// </summary>
    [Fact]
    public void AnExistingSaveIsReadAsItStandsAndNotRewritten()
    {
        var save = ShippedTemplate();
        save.NewSave = false;
        save.RiraCoins = 77;
        WriteSave(save);
        var before = File.ReadAllText(SavePath);

        GameSave.LoadGame(false);

        Assert.True(Log.Contains(LogLevel.Info, "Reading Save data from " + SavePath));
        Assert.Equal(77, GameSave.CurrentSave.RiraCoins);
        Assert.False(GameSave.CurrentSave.NewSave);
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.False(File.Exists(BackupPath));
    }

    /// <summary>
    /// The cases are JSON cut off midway, an empty file, and valid JSON of the wrong shape. Each
    /// must end up, text unchanged, in exactly one file named GameSave.corrupt-*, which Single()
    /// enforces.
    /// </summary>
    [Theory]
    [InlineData("{\"VersionNumber\":\"3.2\",\"RiraCoins\":")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    public void AnUnreadableSaveIsKeptAndAFreshSaveWithTheWholeCatalogueReplacesIt(string broken)
    {
        File.WriteAllText(SavePath, broken);

        GameSave.LoadGame(false);

        var kept = Directory.GetFiles(Application.PersistentDataPath, "GameSave.corrupt-*.json").Single();
        Assert.Equal(broken, File.ReadAllText(kept));
        Assert.True(GameSave.CurrentSave.NewSave);
        Assert.NotEmpty(GameSave.CurrentSave.RawLevelData);
        Assert.Contains("Dovi_Standard", GameSave.CurrentSave.PlayerPool);
        // The fresh save comes from the template, so validation finds its catalogue and runs to
        // the end. Without a template the same step logs this error.
        Assert.DoesNotContain(ErrorLines(), line => line.StartsWith("Error during validating game save: "));
        Assert.NotNull(SaveJson.Read<GameSave>(File.ReadAllText(SavePath)).Mechanics);
    }

    [Fact]
    public void ASaveFarLargerThanTheTemplateIsKeptAsideUnreadAndAFreshSaveTakesItsPlace()
    {
        // One byte over the limit of template length times SaveSizeFactor, so the size check must
        // refuse it.
        long size = new FileInfo(TemplatePath).Length * AndroidSaveFileReaderWriter.SaveSizeFactor + 1;
        size = Math.Max(size, 300L * 1024 * 1024);           // far more than any save, and than a test may allocate
        using (var file = File.Create(SavePath)) file.SetLength(size);   // sparse: no disk is used
        // This counter only grows and covers the current thread alone, so the measurement holds as
        // long as LoadGame does its work on the calling thread.
        long allocated = GC.GetAllocatedBytesForCurrentThread();

        GameSave.LoadGame(false);

        // Reading a file of 300 MB or more into memory would exceed the 50 MB bound, so passing
        // shows that the size was judged before the content was read.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - allocated, 0, 50L * 1024 * 1024);
        var kept = Directory.GetFiles(Application.PersistentDataPath, "GameSave.corrupt-*.json").Single();
        Assert.Equal(size, new FileInfo(kept).Length);
        Assert.Contains(ErrorLines(), line => line.Contains($"it is {size} bytes, more than the"));
        Assert.True(GameSave.CurrentSave.NewSave);
        Assert.NotEmpty(GameSave.CurrentSave.Mechanics);
        Assert.True(new FileInfo(SavePath).Length < size);
    }

    /// <summary>
    /// Numbers go to the nearest allowed end: -5 becomes 0 and 1e9 becomes 1 for the sound levels.
    /// An undefined enum value falls back to a fixed choice, and a resolution with a negative width
    /// is replaced whole by the screen's.
    /// </summary>
    [Fact]
    public void OutOfRangeValuesAreClampedWhenLoadedEachWithAnErrorLineAndWrittenBackClamped()
    {
        var save = ShippedTemplate();
        save.NewSave = false;
        save.CurrentLanguage = (SupportedLanguages)99;
        save.CurrentMusicLevel = -5f;
        save.CurrentSFXLevel = 1e9f;
        save.KeyboardLayout = (KeyboardLayouts)7;
        save.CurrentResolutionIndex = -2;
        save.RiraCoins = -30;
        save.CurrentResolution = new Vantor.MenuSystem.MenuHelper.SupportedResolutionData(-1280, 720, 60);
        WriteSave(save);

        GameSave.LoadGame(false);
        var loaded = GameSave.CurrentSave;

        Assert.Equal(SupportedLanguages.English, loaded.CurrentLanguage);
        Assert.Equal(0f, loaded.CurrentMusicLevel);
        Assert.Equal(1f, loaded.CurrentSFXLevel);
        Assert.Equal(KeyboardLayouts.QWERTY, loaded.KeyboardLayout);
        Assert.Equal(0, loaded.CurrentResolutionIndex);
        Assert.Equal(0, loaded.RiraCoins);
        Assert.Equal(GameSave.ScreenResolution(), loaded.CurrentResolution);
        Assert.Contains("The save's CurrentLanguage of 99 is out of range; English is used", ErrorLines());
        Assert.Contains("The save's CurrentMusicLevel of -5 is out of range; 0 is used", ErrorLines());
        Assert.Contains("The save's CurrentSFXLevel of 1E+09 is out of range; 1 is used", ErrorLines());
        // Seven bad values were planted, so exactly seven lines show that each is reported once
        // and that no valid field is touched.
        Assert.Equal(7, ErrorLines().Count(line => line.StartsWith("The save's ")));

        // Loading clamps only the record in memory; this save is what carries the clamped values
        // to disk.
        GameSave.SaveGame(false);
        var written = SaveJson.Read<GameSave>(File.ReadAllText(SavePath));
        Assert.Equal((SupportedLanguages.English, 0f, 1f, 0), (written.CurrentLanguage, written.CurrentMusicLevel, written.CurrentSFXLevel, written.RiraCoins));
    }

    /// <summary>
    /// With neither a save nor a template the game starts from a bare record. Validation raises its
    /// sequence from the default -1 to 1, then stops with an error line. The error is caught, so
    /// the event still goes out and listeners are not left waiting.
    /// </summary>
    [Fact]
    public void WithoutATemplateAnUnreadableFileStillGivesAFreshRecordAndTheLoadGoesOn()
    {
        File.Delete(TemplatePath);
        bool announced = false;
        Bus.Register<LoadSavedGameEvent>(_ => announced = true);

        GameSave.LoadGame(false);

        Assert.True(Log.Contains(LogLevel.Error, "Failed to load Data template"));
        Assert.True(Log.Contains(LogLevel.Error, "Error during validating game save: "));
        Assert.Equal(1, GameSave.CurrentSave.CurrentSequenceId);
        Assert.True(announced);
    }

    [Fact]
    public void LoadingAnnouncesTheSaveOnceAtTheEnd()
    {
        int calls = 0;
        // Validation sets LastVillageType to End, so the check inside the handler shows that
        // listeners get the record after validation. Moving the announcement earlier would hand
        // them unfinished data.
        Bus.Register<LoadSavedGameEvent>(_ =>
        {
            calls++;
            Assert.Equal(VillageType.End, GameSave.CurrentSave.LastVillageType);
        });

        GameSave.LoadGame(false);

        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Builds a version 3.1 save whose rows test the merge from both sides: some ids still exist in
    /// the template, others were retired or renamed. The round trip through SaveJson starts it from
    /// a record as reading a file would give it.
    /// </summary>
    static GameSave OldSave()
    {
        var old = SaveJson.Read<GameSave>(SaveJson.Write(new GameSave()));
        old.VersionNumber = "3.1";
        old.NewSave = false;
        old.RiraCoins = 120;
        old.StarShards = 4;
        old.CurrentSequenceId = 33;
        old.PlayerName = "Wanderer";
        old.VsyncActive = true;
        old.KeyboardLayout = KeyboardLayouts.AZERTY;
        old.CreationToolCursorSpeed = 4;
        old.CurrentResolution = new Vantor.MenuSystem.MenuHelper.SupportedResolutionData(800, 600, 60);
        old.Mechanics = new() { new MechanicData { Mechanic_Id = "Roly", Is_Found = true }, new MechanicData { Mechanic_Id = "Retired_Toy", Is_Found = true } };
        old.PlayerPool = new() { "Dovi_Standard", "Roly" };
        old.RawLevelData = new() { new RawLevelData { Level_Key = "Challenge_Refur", Player_High_Score = 2100, Status = LevelStatus.Beaten } };
        old.Decorations = new() { new DecorationData { Decoration_Id = "Stamp_Heart", Is_Found = true } };
        old.StickerData = new()
        {
            new StickerData { Sticker_Id = "H_Crown_Old", Sticker_Name = "Crown", IsFound = true },
            new StickerData { Sticker_Id = "B_Cape", Sticker_Name = "Old Cape", IsFound = true },
        };
        old.CreationItems = new() { new CreationItemData { CreationItem_Id = "Lantern", IsFound = true } };
        return old;
    }

    /// <summary>
    /// The merge starts from the template and copies progress over it, so a row the template lacks,
    /// such as Retired_Toy, disappears. The old file is first kept whole as the backup, still at
    /// 3.1 with 120 coins.
    /// </summary>
    [Fact]
    public void AnOlderSaveIsBackedUpAndItsProgressCarriedIntoTheNewTemplate()
    {
        var template = ShippedTemplate();
        // A pool of one known toy makes the merged list predictable, whatever the shipped template
        // holds.
        template.PlayerPool = new() { "Dovi_Standard" };
        WriteTemplate(template);
        WriteSave(OldSave());

        GameSave.LoadGame(false);

        var backup = SaveJson.Read<GameSave>(File.ReadAllText(BackupPath));
        Assert.Equal("3.1", backup.VersionNumber);
        Assert.Equal(120, backup.RiraCoins);

        var save = GameSave.CurrentSave;
        Assert.Equal("3.5", save.VersionNumber);
        Assert.True(DataManager.GetMechanicData("Roly").Is_Found);
        Assert.Null(DataManager.GetMechanicData("Retired_Toy"));
        Assert.Equal(2100, DataManager.GetLevel("Challenge_Refur").Player_High_Score);
        Assert.Equal(LevelStatus.Beaten, DataManager.GetLevelStatus("Challenge_Refur"));
        Assert.True(save.Decorations.Single(d => d.Decoration_Id == "Stamp_Heart").Is_Found);
        // Stickers are matched by name: the renamed id keeps its flag, the renamed sticker loses it.
        Assert.True(save.StickerData.Single(s => s.Sticker_Id == "H_Crown").IsFound);
        Assert.False(save.StickerData.Single(s => s.Sticker_Id == "B_Cape").IsFound);
        // Drawable items' found flags come from the template.
        Assert.False(save.CreationItems.Single(c => c.CreationItem_Id == "Lantern").IsFound);
        // The old pool is appended to the template's without removing duplicates: one entry plus
        // two gives three, with Dovi_Standard twice.
        Assert.Equal(new[] { "Dovi_Standard", "Dovi_Standard", "Roly" }, save.PlayerPool);
        Assert.Equal(120, save.RiraCoins);
        Assert.Equal(33, save.CurrentSequenceId);
        Assert.Equal("Wanderer", save.PlayerName);
        Assert.True(save.VsyncActive);
        Assert.Equal(KeyboardLayouts.AZERTY, save.KeyboardLayout);
        Assert.Equal(2, save.CreationToolCursorSpeed);   // the template has none, so validation sets 2
        // Display resolution is not carried over, unlike the vsync flag and keyboard layout above.
        Assert.NotEqual(800, save.CurrentResolution.Width);
        Assert.Equal("3.5", SaveJson.Read<GameSave>(File.ReadAllText(SavePath)).VersionNumber);
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// Villager rows are replaced by the template's, while the player's sequence of 60 survives.
    /// The planted star list ends in 9 and the template's in 110, so the final assertions cannot
    /// pass on the old row.
    /// </summary>
    [Fact]
    public void ASaveOfTheVersionBeforeTakesTheTemplatesVillagerRowsWithTheirStarAsks()
    {
        var old = ShippedTemplate();
        old.VersionNumber = "3.4";
        old.NewSave = false;
        old.CurrentSequenceId = 60;
        var zalua = old.NPCS.Single(r => r.NPC_Id == "Zalua");
        zalua.StoryStarsRequired = "0;0;0;0;0;3;0;0;0;0;5;7;0;0;0;0;0;9";
        WriteSave(old);

        GameSave.LoadGame(false);

        var save = GameSave.CurrentSave;
        Assert.Equal("3.5", save.VersionNumber);
        Assert.Equal(60, save.CurrentSequenceId);
        Assert.Equal(ShippedTemplate().NPCS.Single(r => r.NPC_Id == "Zalua").StoryStarsRequired, save.NPCS.Single(r => r.NPC_Id == "Zalua").StoryStarsRequired);
        Assert.EndsWith(";110", save.NPCS.Single(r => r.NPC_Id == "Zalua").StoryStarsRequired);
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// An upgrade needs a strictly higher template version. At 3.5 against 3.5 the save is used
    /// directly, so its 5 coins stay and no backup appears.
    /// </summary>
    [Fact]
    public void EqualVersionsNeitherBackUpNorMerge()
    {
        var save = ShippedTemplate();
        save.RiraCoins = 5;
        WriteSave(save);

        GameSave.LoadGame(false);

        Assert.True(Log.Contains(LogLevel.Info, "Version Nubmers are the same or my version 3.5 is newer 3.5"));
        Assert.False(File.Exists(BackupPath));
        Assert.Equal(5, GameSave.CurrentSave.RiraCoins);
    }

    /// <summary>
    /// A save at 4.0 is ahead of the 3.5 template and must not be pulled back to it.
    /// </summary>
    [Fact]
    public void ASaveNewerThanTheTemplateStaysAsItIs()
    {
        var save = ShippedTemplate();
        save.VersionNumber = "4.0";
        WriteSave(save);

        GameSave.LoadGame(false);

        Assert.Equal("4.0", GameSave.CurrentSave.VersionNumber);
        Assert.False(File.Exists(BackupPath));
    }

    /// <summary>
    /// German and French formats use a decimal comma. Parsed by the German culture, "3.1" would be
    /// read as 31, and the French one would reject it, so parsing must not depend on the current
    /// culture. The log line must show the point as well.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void VersionNumbersCompareTheSameWhateverTheLocale(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var old = new GameSave { VersionNumber = "3.1" };

            Assert.True(old.NewVersionExists(new GameSave { VersionNumber = "3.2" }));
            Assert.True(Log.Contains(LogLevel.Info, "Version Numbers are Different and mine 3.1 is behind 3.2"));
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could alter tests that run
            // there later.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Text that is no number gives false and an error line instead of an exception, so a load goes
    /// on without a merge.
    /// </summary>
    [Fact]
    public void UnreadableVersionNumbersMeanNoUpgrade()
    {
        Assert.False(new GameSave { VersionNumber = "three" }.NewVersionExists(new GameSave()));
        Assert.True(Log.Contains(LogLevel.Error, "error parsing the version numbers."));
    }

    /// <summary>
    /// A save is written to a .tmp file beside the real one, which it replaces only when complete.
    /// A folder with that name blocks the first step: the disk keeps 10 coins, memory keeps 99, and
    /// SaveGame reports through SaveWriteFailures without throwing.
    /// </summary>
    [Fact]
    public void AWriteThatFailsLeavesThePreviousSaveWholeAndLoadable()
    {
        GameSave.LoadGame(false);
        GameSave.CurrentSave.RiraCoins = 10;
        GameSave.SaveGame(false);
        Directory.CreateDirectory(SavePath + ".tmp");   // the next write cannot create its file

        GameSave.CurrentSave.RiraCoins = 99;
        GameSave.SaveGame(false);

        Assert.True(SaveWriteFailures.Failing);
        Assert.Equal(99, GameSave.CurrentSave.RiraCoins);
        Assert.Equal(10, SaveJson.Read<GameSave>(File.ReadAllText(SavePath)).RiraCoins);
    }

    [Fact]
    public void AWriteCutOffMidwayLeavesASaveThatLoads()
    {
        GameSave.LoadGame(false);
        GameSave.CurrentSave.RiraCoins = 10;
        GameSave.SaveGame(false);
        // What a crash during the next write leaves behind: half a file beside the save.
        var full = SaveJson.Write(GameSave.CurrentSave);
        File.WriteAllText(SavePath + ".tmp", full.Substring(0, full.Length / 2));

        // Clearing the record makes sure the 10 coins below come from disk. The half-written .tmp
        // file is not taken for the save, so nothing is set aside as corrupt.
        GameSave.CurrentSave = null;
        GameSave.LoadGame(false);

        Assert.Equal(10, GameSave.CurrentSave.RiraCoins);
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "GameSave.corrupt-*"));
    }

    /// <summary>
    /// QueueSave(0) falls due about one second later, so the first 15 frames (1.5 s) include the
    /// attempt and its failure. The second request is still held back about 3 s into the test, and
    /// is written during the 40 frames that end at about 7 s.
    /// </summary>
    [Fact]
    public void AFailedQueuedSaveWaitsForTheNextRequestAndTheRetryIntervalThenSucceeds()
    {
        GameSave.LoadGame(false);
        Directory.CreateDirectory(SavePath + ".tmp");
        GameSave.CurrentSave.RiraCoins = 64;
        Manager.QueueSave(0);

        PlayerLoop.Run(15, 0.1f);
        Assert.Single(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("The save could not be written"));
        Assert.False(Manager.SaveQueued);                   // a failed save is not tried again by itself

        // With the blocking folder gone, only the retry interval can still delay the write.
        Directory.Delete(SavePath + ".tmp");
        Manager.QueueSave(0);
        PlayerLoop.Run(15, 0.1f);                            // due, but within the retry interval of the failure
        Assert.True(Manager.SaveQueued);

        PlayerLoop.Run(40, 0.1f);
        Assert.False(Manager.SaveQueued);
        Assert.Equal(64, SaveJson.Read<GameSave>(File.ReadAllText(SavePath)).RiraCoins);
    }

    /// <summary>
    /// A 3.1 save takes the load through backup and merge, so the messages of those steps are
    /// checked too. The quoted key "Mechanics" marks serialized save text, and the name is unusual
    /// enough not to match by chance.
    /// </summary>
    [Fact]
    public void TheLogNeverHoldsTheSaveTextOrThePlayersName()
    {
        var old = OldSave();
        old.PlayerName = "Quillwhistle";
        WriteSave(old);

        GameSave.LoadGame(false);
        GameSave.SaveGame(false);

        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Quillwhistle"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("\"Mechanics\""));
    }
}
