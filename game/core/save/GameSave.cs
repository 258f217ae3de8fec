using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Vantor.Managers;
using Vantor.MenuSystem;

/// <summary>
/// The one persistent record: the player's progress and options beside the whole catalogue. Public
/// fields are the file's keys in this order; private ones last only for the run or are rebuilt at load.
/// </summary>
public class GameSave
{
    public static string SAVE_GAME_TEMPLATE = "GameSettingsJsonBase.json";
    public static string SAVE_GAME_FILE = "GameSave.json";
    public static string SAVE_GAME_FILE_BACKUP = "GameSaveBackup.json";
    public const string Override_Template = "GameSettingsJson_Test.json";
    public static string Override_File = "GameSave_Test.json";

    public static GameSave CurrentSave;
    public static ISaveFileReaderWriter saveFileInterface;

    /// <summary>The window's current size, taken for a save that has none, so a first start keeps the window it opened with.</summary>
    public static Func<MenuHelper.SupportedResolutionData> ScreenResolution =
        () => new MenuHelper.SupportedResolutionData(Engine.Screen.WindowWidth, Engine.Screen.WindowHeight, Engine.Screen.CurrentResolution.RefreshRate);

    public string VersionNumber = "3.5";
    public bool NewSave = true;
    public List<StickerSaveData> SavedStickerData = new();
    public Dictionary<int, List<StickerSaveData>> LoadoutStickers = new();
    public int RiraCoins;
    public string DataVersion = "3.2";
    public List<PageData> PageFragementIDs;
    public List<ElementData> ElementIDs;
    public List<DecorationData> Decorations;
    public List<RiftData> Rifts;
    public List<NPCData> NPCS;
    public List<MechanicData> Mechanics;
    public List<PoolData> Pools;
    public List<ContainerData> Containers;
    public List<RawLevelData> RawLevelData;
    public List<ScoreValues> ScoreVals;
    public List<ScoreCategories> ScoreCats;
    public List<RawLevelSection> LevelSections;
    public List<string> PlayerPool;
    public List<SlotInfo> SlotInfo;
    public int CurrentSequenceId = -1;
    public List<StickerData> StickerData;
    public string PlayerName;
    public List<CreationItemData> CreationItems;
    /// <summary>Statuses of Deredezed's pick-ups by id; Zevevedir keeps its own list, so the villages' ids never meet.</summary>
    public List<UpgradeSpawnerStatus> SpawnerStatus;
    public List<UpgradeSpawnerStatus> ZevevedirSpawnerStatus;
    public int CollectedCoinsInSequence;
    public List<GameSettingsData> SettingsData;
    public int StarShards;
    public int LastFreeRoamSequenceId;
    public int StageId;
    public float CurrentMusicLevel = 1f;   // 0..1
    public float CurrentSFXLevel = 1f;     // 0..1
    public SupportedLanguages CurrentLanguage = SupportedLanguages.English;
    public bool IsFullScreen = true;
    public MenuHelper.SupportedResolutionData CurrentResolution = ScreenResolution();
    public bool VsyncActive;
    public int CreationToolCursorSpeed;
    public int CurrentResolutionIndex;
    public KeyboardLayouts KeyboardLayout = KeyboardLayouts.QWERTY;
    public bool ChallengeLevelTutorialPlayed;
    public bool SafetySystemTutorialPlayed;
    public bool VillageTransitionTutorialPlayed;
    public AchievementData AchievementData;
    public List<int> SpawnersUsedInZevevedir;
    public List<int> SpawnersUsedInDeredezed;
    public List<int> PrevShardCollectionSequences;
    public VillageType LastVillageType;
    public DayNightCycleType LastDayNightCycle;

    /// <summary>Stars earned in levels; recomputed from the challenge levels at every load.</summary>
    internal int StarsEarned;
    Vector3 PlayerDeredezedPosition;
    Vector3 PlayerZevevedirPosition;
    Dictionary<GameSettingsKey, float> settings = new();

    /// <summary>Stars earned plus the whole stars the shards make; setting it sets the stars earned.</summary>
    public int PlayerStars
    {
        get => StarsEarned + StarShards / Const.SHARDS_REQUIRED_FOR_1_STAR;
        set => StarsEarned = value;
    }

    public static void Initialize()
    {
        saveFileInterface = new AndroidSaveFileReaderWriter();
        saveFileInterface.Initialize();
    }

    /// <summary>Loads the save, upgrades it when the template is newer, validates it and announces it.</summary>
    public static void LoadGame(bool TestMode)
    {
        if (saveFileInterface == null) Initialize();
        bool newSave = true;
        CurrentSave = saveFileInterface.LoadGame(ref newSave, TestMode);

        var template = saveFileInterface.GetDataTemplate();
        if (template != null && CurrentSave.NewVersionExists(template))
        {
            BackupSaveGame();
            CurrentSave.MergeData(template);
            CurrentSave = template;
            SaveGame(false);
            Log.Info($"New save data is version {CurrentSave.VersionNumber}");
        }
        else if (newSave)
        {
            SaveGame(false);
        }

        ValidateAndInitializeSaveFile();
        DataManager.PreLoadAssets();
        EventManager.Instance?.Fire(new LoadSavedGameEvent());
    }

    /// <summary>Writes the record; a write that fails leaves it in memory and disarms the queue all the same (see SaveWriteFailures).</summary>
    public static void SaveGame(bool TestMode)
    {
        SaveWriteFailures.TryWrite(() => saveFileInterface.SaveGame(CurrentSave, TestMode));
        GameManager.Instance?.ResetSaveQueue();
    }

    public static void BackupSaveGame()
    {
        SaveWriteFailures.TryWrite(() => saveFileInterface.SaveBackup(CurrentSave, false));
        GameManager.Instance?.ResetSaveQueue();
    }

    /// <summary>Clears the drawings and puts the template over the save file; the caller loads afterwards.</summary>
    public static void ResetGameSaveData(bool TestMode)
    {
        EngineObject.FindObjectOfType<ICreationDrawings>()?.ClearAllDrawings();
        saveFileInterface?.ResetGameSaveData(false);
    }

    public static void ResetGameData() => ResetGameSaveData(false);

    public static GameSave GetSaveFile(ref bool newSave, bool TestMode) => saveFileInterface.GetSaveFile(ref newSave, TestMode);

    public static bool LoadSavedTexture(string path, ref Texture2D texture)
    {
        if (saveFileInterface == null) Initialize();
        return saveFileInterface.LoadTexture(path, ref texture);
    }

    public static void SaveTexture(Texture2D texture, string path)
    {
        if (saveFileInterface == null) Initialize();
        saveFileInterface.SaveTexture(texture, path);
    }

    public static void DeleteTexture(string path)
    {
        if (saveFileInterface == null) Initialize();
        saveFileInterface.DeleteTexture(path);
    }

    /// <summary>Keeps an unusable drawing as its name + ".bad"; the new path, or null when there was no file.</summary>
    public static string SetAsideSavedTexture(string path)
    {
        if (saveFileInterface == null) Initialize();
        return saveFileInterface.SetAsideTexture(path);
    }

    /// <summary>True when the other record's version number is higher than this one's.</summary>
    public bool NewVersionExists(GameSave other)
    {
        // Versions are written with a point whatever the player's locale.
        if (!float.TryParse(VersionNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out float mine)
            || !float.TryParse(other.VersionNumber, NumberStyles.Float, CultureInfo.InvariantCulture, out float theirs))
        {
            Log.Error("error parsing the version numbers.");
            return false;
        }
        string a = mine.ToString(CultureInfo.InvariantCulture), b = theirs.ToString(CultureInfo.InvariantCulture);
        if (theirs > mine)
        {
            Log.Info($"Version Numbers are Different and mine {a} is behind {b}");
            return true;
        }
        Log.Info($"Version Nubmers are the same or my version {a} is newer {b}");
        return false;
    }

    /// <summary>Carries this (older) record's progress into the template record and returns the template.</summary>
    public GameSave MergeData(GameSave template)
    {
        foreach (var old in Mechanics ?? new())
        {
            var row = template.Mechanics?.Find(m => m.Mechanic_Id == old.Mechanic_Id);
            if (row != null) row.Is_Found |= old.Is_Found;
        }
        foreach (var old in RawLevelData ?? new())
        {
            var row = template.RawLevelData?.Find(l => l.Level_Key == old.Level_Key);
            if (row == null) continue;
            row.Player_High_Score = old.Player_High_Score;
            row.Status = old.Status;
        }
        // Appended as they stand, duplicates included: the old pool is the player's own list.
        template.PlayerPool ??= new List<string>();
        template.PlayerPool.AddRange(PlayerPool ?? new());
        foreach (var old in Decorations ?? new())
        {
            var row = template.Decorations?.Find(d => d.Decoration_Id == old.Decoration_Id);
            if (row != null) row.Is_Found |= old.Is_Found;
        }
        // Stickers match by name, so a renamed id keeps its found flag.
        foreach (var old in StickerData ?? new())
        {
            var row = template.StickerData?.Find(s => s.Sticker_Name == old.Sticker_Name);
            if (row != null) row.IsFound |= old.IsFound;
        }

        template.StarsEarned = StarsEarned;
        template.StarShards = StarShards;
        template.RiraCoins = RiraCoins;
        template.SavedStickerData = SavedStickerData;
        template.StageId = StageId;
        template.AchievementData = AchievementData;
        template.CurrentSequenceId = CurrentSequenceId;
        template.CurrentSFXLevel = CurrentSFXLevel;
        template.CurrentMusicLevel = CurrentMusicLevel;
        template.CurrentResolutionIndex = CurrentResolutionIndex;
        template.NewSave = NewSave;
        template.IsFullScreen = IsFullScreen;
        template.CurrentLanguage = CurrentLanguage;
        template.VsyncActive = VsyncActive;
        template.KeyboardLayout = KeyboardLayout;
        template.SafetySystemTutorialPlayed = SafetySystemTutorialPlayed;
        template.VillageTransitionTutorialPlayed = VillageTransitionTutorialPlayed;
        template.ChallengeLevelTutorialPlayed = ChallengeLevelTutorialPlayed;
        template.LoadoutStickers = LoadoutStickers;
        template.PlayerDeredezedPosition = PlayerDeredezedPosition;
        template.PlayerZevevedirPosition = PlayerZevevedirPosition;
        template.PlayerName = PlayerName;
        return template;
    }

    /// <summary>Fills what a loaded record may lack: lists, the starting toy, the settings table and defaults.</summary>
    public static void ValidateAndInitializeSaveFile()
    {
        var save = CurrentSave;
        if (save.CurrentSequenceId <= 0) save.CurrentSequenceId = 1;
        save.ClampToRanges();
        try
        {
            save.LoadoutStickers ??= new Dictionary<int, List<StickerSaveData>>();
            save.SpawnerStatus ??= new List<UpgradeSpawnerStatus>();
            save.ZevevedirSpawnerStatus ??= new List<UpgradeSpawnerStatus>();
            save.PlayerPool ??= new List<string>();
            DataManager.SetPlayerPoolItem("Dovi_Standard", true, true);
            save.InitSettingsDictionary();
            save.AchievementData ??= new AchievementData();
            save.SpawnersUsedInZevevedir ??= new List<int>();
            save.SpawnersUsedInDeredezed ??= new List<int>();
            if (save.CreationToolCursorSpeed == 0) save.CreationToolCursorSpeed = 2;
            save.PrevShardCollectionSequences ??= new List<int>();
            save.LastVillageType = VillageType.End;
            save.LastDayNightCycle = DayNightCycleType.End;
            if (save.CurrentResolution.Width == 0 || save.CurrentResolution.Height == 0)
                save.CurrentResolution = ScreenResolution();
            AchievementTracker.Check3StarAchievement();
            AchievementTracker.UnlockedToy();
        }
        catch (Exception e)
        {
            Log.Error("Error during validating game save: " + e.Message);
        }
    }

    /// <summary>
    /// Values of the right type but outside what the game can use (a hand-edited or damaged file) are
    /// brought into range, each with an error line, so the settings show and store what is really used.
    /// </summary>
    void ClampToRanges()
    {
        CurrentMusicLevel = Clamped(nameof(CurrentMusicLevel), CurrentMusicLevel, 0f, 1f);
        CurrentSFXLevel = Clamped(nameof(CurrentSFXLevel), CurrentSFXLevel, 0f, 1f);
        CurrentLanguage = Defined(nameof(CurrentLanguage), CurrentLanguage, SupportedLanguages.English);
        KeyboardLayout = Defined(nameof(KeyboardLayout), KeyboardLayout, KeyboardLayouts.QWERTY);
        CurrentResolutionIndex = AtLeastZero(nameof(CurrentResolutionIndex), CurrentResolutionIndex);
        RiraCoins = AtLeastZero(nameof(RiraCoins), RiraCoins);
        StarShards = AtLeastZero(nameof(StarShards), StarShards);
        StageId = AtLeastZero(nameof(StageId), StageId);
        if (CurrentResolution.Width < 0 || CurrentResolution.Height < 0)
        {
            OutOfRange(nameof(CurrentResolution), CurrentResolution.ToString(), "the window's size");
            CurrentResolution = ScreenResolution();
        }
    }

    static float Clamped(string name, float value, float min, float max)
    {
        // Not a number counts as the loudest setting, as a fresh save has it.
        float used = float.IsNaN(value) ? max : Math.Clamp(value, min, max);
        if (used != value) OutOfRange(name, value.ToString(CultureInfo.InvariantCulture), used.ToString(CultureInfo.InvariantCulture));
        return used;
    }

    static T Defined<T>(string name, T value, T fallback) where T : struct, Enum
    {
        if (Enum.IsDefined(value)) return value;
        OutOfRange(name, Convert.ToInt64(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture), fallback.ToString());
        return fallback;
    }

    static int AtLeastZero(string name, int value)
    {
        if (value >= 0) return value;
        OutOfRange(name, value.ToString(CultureInfo.InvariantCulture), "0");
        return 0;
    }

    static void OutOfRange(string name, string value, string used) =>
        Log.Error($"The save's {name} of {value} is out of range; {used} is used");

    /// <summary>Rebuilds the settings table; rows naming no key are skipped, a key named twice is a data error.</summary>
    public void InitSettingsDictionary()
    {
        settings = new Dictionary<GameSettingsKey, float>();
        foreach (var row in SettingsData ?? new())
        {
            if (row?.Name == null || !Enum.GetNames<GameSettingsKey>().Contains(row.Name)) continue;
            var key = Enum.Parse<GameSettingsKey>(row.Name);
            if (!settings.TryAdd(key, row.Value))
                throw new InvalidDataException($"Settings key {row.Name} appears in more than one row");
        }
    }

    /// <summary>The value of a settings key, or -1 when no row gives it.</summary>
    public float GetSettingsData(GameSettingsKey key) => settings.TryGetValue(key, out float value) ? value : -1f;

    /// <summary>Advances the story by one sequence; the spawner progress of the old one is dropped.</summary>
    public static void IncreaseSequenceNumber()
    {
        var save = CurrentSave;
        save.CollectedCoinsInSequence = 0;
        save.SpawnerStatus?.Clear();
        save.ZevevedirSpawnerStatus?.Clear();
        save.SpawnersUsedInZevevedir?.Clear();
        save.SpawnersUsedInDeredezed?.Clear();
        save.LastVillageType = VillageType.End;
        save.LastDayNightCycle = DayNightCycleType.End;
        save.CurrentSequenceId++;
    }

    public static bool IsSequenceGreaterThanCurrent(int sequenceId) => CurrentSave.CurrentSequenceId < sequenceId;

    public static void SavePlayerVillagePosition(VillageType village, Vector3 position)
    {
        if (village == VillageType.Village_Deredezed) CurrentSave.PlayerDeredezedPosition = position;
        else if (village == VillageType.Village_Zevevedir) CurrentSave.PlayerZevevedirPosition = position;
    }

    public static Vector3 GetPlayerVillagePosition(VillageType village) => village switch
    {
        VillageType.Village_Deredezed => CurrentSave.PlayerDeredezedPosition,
        VillageType.Village_Zevevedir => CurrentSave.PlayerZevevedirPosition,
        _ => Vector3.Zero,
    };
}

/// <summary>What the save needs of the creation tool's drawing store: wiping every drawing on a reset.</summary>
public interface ICreationDrawings
{
    void ClearAllDrawings();
}
