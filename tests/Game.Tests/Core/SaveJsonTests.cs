/*
 * Pins down the JSON form of the save record, which existing player files depend on. KnownRecord
 * supplies a filled record that is compared with GoldenSave.json in both directions, and smaller
 * tests cover omitted members, defaults, locale and self-references. A change to the saved
 * members, their order or their number format shows up here first, and then the golden file has to
 * change with it.
 */
using System.Globalization;
using System.Numerics;
using Vantor.MenuSystem;

namespace Game.Tests.Core;

public class SaveJsonTests : WorldTest
{
    /// <summary>A record with one row of most kinds, progress and options set away from their defaults.</summary>
    internal static GameSave KnownRecord()
    {
        var save = new GameSave
        {
            NewSave = false,
            RiraCoins = 42,
            CurrentSequenceId = 7,
            PlayerName = "Hero",
            StarShards = 2,   // fewer than make a star, so the stored sum reads back unchanged
            CurrentMusicLevel = 0.5f,
            CurrentSFXLevel = 0.25f,
            CurrentLanguage = SupportedLanguages.German,
            IsFullScreen = false,
            CurrentResolution = new MenuHelper.SupportedResolutionData(1280, 720, 144),
            CreationToolCursorSpeed = 3,
            KeyboardLayout = KeyboardLayouts.AZERTY,
            LastVillageType = VillageType.Village_Zevevedir,
            LastDayNightCycle = DayNightCycleType.Sunset,
            Mechanics = new() { new MechanicData { Mechanic_Id = "Dovi_Standard", Mechanic_Path = "Toys/Dovi_Standard", Is_Found = true, Store_Id = "Ziriv", Cost = 5, Sequence_Id = 1, StartsWith = true } },
            RawLevelData = new() { new RawLevelData { Level_Key = "L1", Player_High_Score = 900, Status = LevelStatus.Beaten, Biome = BiomeTypes.Pirate, TIER_1_SCORE = 100, TIER_2_SCORE = 200, TIER_3_SCORE = 300, Time_Limit_Seconds = 12.5f } },
            PlayerPool = new() { "Dovi_Standard" },
            SpawnerStatus = new() { UpgradeSpawnerStatus.Collected, UpgradeSpawnerStatus.ConsolationCollected },
            ZevevedirSpawnerStatus = new() { UpgradeSpawnerStatus.Collected },
            SettingsData = new() { new GameSettingsData { Name = "MinCoinSpawners", Value = 2f } },
            AchievementData = new AchievementData { CoinsSpentInShop = 10, ZidudesTalkedTo = { (NPCName)101 }, AchievementsUnlocked = { AchievementType.COLLECT_SHARD } },
        };
        save.SavedStickerData.Add(new StickerSaveData { StickerID = "H_Crown", SlotType = CreationTool.EquipmentSlots.Head, Scale = new Vector3(1, 1.5f, 1), Offset = new Vector2(0.25f, -2), Rotation = 90 });
        save.LoadoutStickers[1] = new() { new StickerSaveData { StickerID = "F_Boot", SlotType = CreationTool.EquipmentSlots.LeftFoot, Scale = Vector3.One } };
        save.PlayerStars = 2;
        return save;
    }

    [Fact]
    public void AKnownRecordIsWrittenByteForByteAsExpected()
    {
        // The writer ends without a line break, so one at the end of the stored file is trimmed
        // before comparing.
        var expected = File.ReadAllText(RepoPaths.TestFile("GoldenSave.json")).TrimEnd('\n');

        Assert.Equal(expected, SaveJson.Write(KnownRecord()));
    }

    /// <summary>
    /// Writing the record again must give the same text, which catches a member that is written but
    /// not read back. The single values below check nested structs, enums and the dictionary with
    /// number keys.
    /// </summary>
    [Fact]
    public void TheGoldenFileReadsBackToTheSameRecord()
    {
        var text = File.ReadAllText(RepoPaths.TestFile("GoldenSave.json")).TrimEnd('\n');

        var read = SaveJson.Read<GameSave>(text);

        Assert.Equal(text, SaveJson.Write(read));
        Assert.Equal(42, read.RiraCoins);
        Assert.Equal(LevelStatus.Beaten, read.RawLevelData[0].Status);
        Assert.Equal(new Vector2(0.25f, -2), read.SavedStickerData[0].Offset);
        Assert.Equal(144, read.CurrentResolution.refreshRate);
        Assert.Equal(CreationTool.EquipmentSlots.LeftFoot, read.LoadoutStickers[1][0].SlotType);
    }

    /// <summary>
    /// Unset members are left out altogether, while empty collections are written as [] or {}.
    /// PlayerStars closes the object, so the last assertion also fixes the order.
    /// </summary>
    [Fact]
    public void AFreshRecordHasNoCatalogueKeys()
    {
        var text = SaveJson.Write(new GameSave());

        Assert.DoesNotContain("\"Mechanics\"", text);
        Assert.DoesNotContain("\"PlayerPool\"", text);
        Assert.DoesNotContain("\"PlayerName\"", text);
        Assert.StartsWith("{\"VersionNumber\":\"3.5\",\"NewSave\":true,\"SavedStickerData\":[],\"LoadoutStickers\":{},", text);
        Assert.EndsWith(",\"PlayerStars\":0}", text);
    }

    /// <summary>
    /// A village position is stored first, so its absence from the text means it was left out, not
    /// that there was none.
    /// </summary>
    [Fact]
    public void PrivateAndRuntimeStateStaysOutOfTheFile()
    {
        var save = KnownRecord();
        GameSave.CurrentSave = save;
        GameSave.SavePlayerVillagePosition(VillageType.Village_Deredezed, new Vector3(3, 4, 0));

        var text = SaveJson.Write(save);

        Assert.DoesNotContain("StarsEarned", text);
        Assert.DoesNotContain("Position", text);
    }

    /// <summary>
    /// Reading fills a newly built object, so a key missing from the file leaves the initial value,
    /// such as 40 seconds or sequence -1. This lets older files load after members are added.
    /// </summary>
    [Fact]
    public void UnknownKeysAreIgnoredAndMissingKeysKeepTheDefaults()
    {
        var read = SaveJson.Read<GameSave>("{\"SomethingNew\":{\"a\":[1,2]},\"RawLevelData\":[{\"Level_Key\":\"L9\",\"Extra\":3}]}");

        var level = read.RawLevelData.Single();
        Assert.Equal("L9", level.Level_Key);
        Assert.Equal("Score", level.Goal_Type);
        Assert.Equal(40f, level.Time_Limit_Seconds);
        Assert.Equal("No Name", level.Level_Name);
        Assert.Equal(-1, read.CurrentSequenceId);
        Assert.True(read.IsFullScreen);
    }

    /// <summary>
    /// Three shards make a star, so 7 shards add 2 to the 10 earned and the file holds 12. Reading
    /// passes that sum to the setter, which stores it as StarsEarned.
    /// </summary>
    [Fact]
    public void PlayerStarsIsWrittenAsTheSumAndReadIntoTheStarsEarned()
    {
        var save = new GameSave { StarShards = 7 };
        save.PlayerStars = 10;

        var text = SaveJson.Write(save);
        var read = SaveJson.Read<GameSave>(text);

        Assert.Contains("\"PlayerStars\":12", text);
        Assert.Equal(12, read.StarsEarned);
    }

    [Fact]
    public void TheFileIsTheSameWhateverTheLocale()
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting would turn 0.5 into "0,5", which is not a JSON number.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var text = SaveJson.Write(KnownRecord());
            Assert.Contains("\"CurrentMusicLevel\":0.5,", text);
            Assert.Equal(0.25f, SaveJson.Read<GameSave>(text).CurrentSFXLevel);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    sealed class Looping
    {
        public string Name = "loop";
        public Looping Self;
    }

    /// <summary>
    /// Self refers to the record being written; following it would never end, so the member is
    /// dropped and only Name remains.
    /// </summary>
    [Fact]
    public void AMemberThatLoopsBackIsSkipped()
    {
        var record = new Looping();
        record.Self = record;

        Assert.Equal("{\"Name\":\"loop\"}", SaveJson.Write(record));
    }
}
