/*
 * Checks the rules GameSave applies to a record in memory, and its handling of drawing files.
 * Validation, sequence changes and village positions all work on the static GameSave.CurrentSave,
 * so a test has to assign it before calling them. The drawing tests use the Creations folder under
 * the persistent data path, and the last test covers a full reset of game data.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Game.Tests.Core;

public class SaveRecordTests : SaveTest
{
    /// <summary>
    /// Validation takes no argument and edits CurrentSave in place, so the record is assigned
    /// first. The same instance comes back, which lets a test go on using its own reference.
    /// </summary>
    GameSave Validated(GameSave save)
    {
        GameSave.CurrentSave = save;
        GameSave.ValidateAndInitializeSaveFile();
        return save;
    }

    /// <summary>
    /// Anything below 1 is raised to 1, including the -1 of a new record; a story in progress, such
    /// as 40, is kept.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(40, 40)]
    public void ValidationStartsTheStoryAtTheFirstSequence(int stored, int expected)
    {
        var save = ShippedTemplate();
        save.CurrentSequenceId = stored;

        Assert.Equal(expected, Validated(save).CurrentSequenceId);
    }

    /// <summary>
    /// The village and time of day are planted as real values to show that validation resets both
    /// to End. The starting toy must appear in two places, the player pool and its mechanic row,
    /// for the toy to count as owned.
    /// </summary>
    [Fact]
    public void ValidationFillsTheMissingPartsAndGrantsTheStartingToy()
    {
        var save = ShippedTemplate();
        save.LastVillageType = VillageType.Village_Zevevedir;
        save.LastDayNightCycle = DayNightCycleType.Night;
        save.CurrentResolution = default;

        Validated(save);

        Assert.NotNull(save.SpawnerStatus);
        Assert.NotNull(save.AchievementData);
        Assert.NotNull(save.SpawnersUsedInDeredezed);
        Assert.NotNull(save.SpawnersUsedInZevevedir);
        Assert.NotNull(save.PrevShardCollectionSequences);
        Assert.Equal(2, save.CreationToolCursorSpeed);
        Assert.Equal(VillageType.End, save.LastVillageType);
        Assert.Equal(DayNightCycleType.End, save.LastDayNightCycle);
        Assert.Equal(GameSave.ScreenResolution(), save.CurrentResolution);
        Assert.Equal(new[] { "Dovi_Standard" }, save.PlayerPool);
        Assert.True(DataManager.GetMechanicData("Dovi_Standard").Is_Found);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void TheSettingsTableSkipsUnknownNamesAndAnswersMinusOneForMissingKeys()
    {
        var save = ShippedTemplate();
        save.SettingsData = new()
        {
            new GameSettingsData { Name = "MaxCoinSpawners", Value = 7 },
            new GameSettingsData { Name = "maxcoinspawners", Value = 1 },
            new GameSettingsData { Name = "Retired_Setting", Value = 3 },
        };

        Validated(save);

        Assert.Equal(7, save.GetSettingsData(GameSettingsKey.MaxCoinSpawners));
        Assert.Equal(-1, save.GetSettingsData(GameSettingsKey.MinCoinSpawners));
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// The shipped template already has MinCoinSpawners, so this row repeats the key. The exception
    /// is caught and logged, and the sequence is already 1 because that step comes before the
    /// settings table.
    /// </summary>
    [Fact]
    public void ASettingsKeyGivenTwiceEndsValidationWithTheErrorLine()
    {
        var save = ShippedTemplate();
        save.SettingsData.Add(new GameSettingsData { Name = "MinCoinSpawners", Value = 9 });

        Validated(save);

        Assert.Contains(ErrorLines(), line => line.StartsWith("Error during validating game save: ") && line.Contains("MinCoinSpawners"));
        Assert.Null(save.AchievementData);   // the later steps did not run
        Assert.Equal(1, save.CurrentSequenceId);
    }

    /// <summary>
    /// The getter adds whole stars from shards, three to a star: 7 / 3 gives 2, so 10 reads as 12
    /// and 2 reads as 4. The setter changes only the earned part.
    /// </summary>
    [Fact]
    public void PlayerStarsAddsTheWholeStarsOfTheShards()
    {
        var save = new GameSave { StarShards = 7 };
        save.PlayerStars = 10;
        Assert.Equal(12, save.PlayerStars);

        GameSave.CurrentSave = new GameSave { StarShards = 7, RawLevelData = new() };
        GameSave.CurrentSave.PlayerStars = 2;
        Assert.Equal(4, GameSave.CurrentSave.PlayerStars);
    }

    /// <summary>
    /// End stands for no village: storing under it is ignored, and reading it gives zero, as does a
    /// village with no stored position.
    /// </summary>
    [Fact]
    public void VillagePositionsAreKeptOnlyForTheTwoVillages()
    {
        GameSave.CurrentSave = new GameSave();
        GameSave.SavePlayerVillagePosition(VillageType.Village_Zevevedir, new Vector3(5, 1, 0));
        GameSave.SavePlayerVillagePosition(VillageType.End, new Vector3(9, 9, 9));

        Assert.Equal(new Vector3(5, 1, 0), GameSave.GetPlayerVillagePosition(VillageType.Village_Zevevedir));
        Assert.Equal(Vector3.Zero, GameSave.GetPlayerVillagePosition(VillageType.Village_Deredezed));
        Assert.Equal(Vector3.Zero, GameSave.GetPlayerVillagePosition(VillageType.End));
    }

    [Fact]
    public void TheNextSequenceDropsTheSpawnerProgressOfTheOldOne()
    {
        // Validation comes first because it guarantees the spawner lists that are added to below.
        var save = Validated(ShippedTemplate());
        save.CurrentSequenceId = 12;
        save.CollectedCoinsInSequence = 40;
        save.SpawnerStatus.Add(UpgradeSpawnerStatus.Collected);
        save.SpawnersUsedInDeredezed.Add(3);
        save.LastVillageType = VillageType.Village_Deredezed;

        GameSave.IncreaseSequenceNumber();

        Assert.Equal(13, save.CurrentSequenceId);
        Assert.Equal(0, save.CollectedCoinsInSequence);
        Assert.Empty(save.SpawnerStatus);
        Assert.Empty(save.SpawnersUsedInDeredezed);
        Assert.Equal(VillageType.End, save.LastVillageType);
        // The comparison is strict: at sequence 13, 14 is greater and 13 is not.
        Assert.True(GameSave.IsSequenceGreaterThanCurrent(14));
        Assert.False(GameSave.IsSequenceGreaterThanCurrent(13));
    }

    /// <summary>
    /// Loading takes a full path as well as one relative to the data folder, provided it lies in
    /// Creations. The 1 by 1 texture grows to the stored size. Once the file is deleted, loading
    /// returns false, keeps the texture as it was and logs no error.
    /// </summary>
    [Fact]
    public void ADrawingRoundTripsThroughItsPngFile()
    {
        var drawing = new Texture2D(4, 2);
        drawing.SetPixel32(1, 1, new Color32(200, 10, 30, 255));
        drawing.Apply();

        GameSave.SaveTexture(drawing, "Creations/Player.png");
        var loaded = new Texture2D(1, 1);
        bool ok = GameSave.LoadSavedTexture(Path.Combine(Application.PersistentDataPath, "Creations", "Player.png"), ref loaded);

        Assert.True(ok);
        Assert.Equal(4, loaded.Width);
        Assert.Equal(new Color32(200, 10, 30, 255), loaded.GetPixel32(1, 1));

        GameSave.DeleteTexture("Creations/Player.png");
        Assert.False(GameSave.LoadSavedTexture("Creations/Player.png", ref loaded));
        Assert.Equal(4, loaded.Width);
        Assert.Empty(ErrorLines());
    }

    /// <summary>
    /// The accepted form is a .png directly inside Creations. The cases climb out with "..", go
    /// into a subfolder, leave out the folder, change the extension or give an absolute path
    /// elsewhere.
    /// </summary>
    [Theory]
    [InlineData("Creations/../GameSave.json")]
    [InlineData("Creations/../../outside.png")]
    [InlineData("Creations/sub/Player.png")]
    [InlineData("Player.png")]
    [InlineData("Creations/Player.txt")]
    [InlineData("/tmp/Player.png")]
    [InlineData("")]
    public void DrawingPathsOutsideTheCreationsFolderAreRefused(string path)
    {
        GameSave.SaveTexture(new Texture2D(2, 2), path);
        var texture = new Texture2D(1, 1);

        Assert.False(GameSave.LoadSavedTexture(path, ref texture));
        GameSave.DeleteTexture(path);

        // Save, load and delete each check the path themselves and log one refusal, which makes
        // three.
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Refused drawing file")));
        Assert.False(Directory.Exists(Path.Combine(Application.PersistentDataPath, "Creations", "sub")));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "Player.png")));
    }

    /// <summary>
    /// Counts the calls that reach it through ICreationDrawings. The reset is handed no reference,
    /// so it has to find this component in the world.
    /// </summary>
    sealed class DrawingStore : Component, ICreationDrawings
    {
        public int Cleared;
        public void ClearAllDrawings() => Cleared++;
    }

    [Fact]
    public void AResetClearsTheDrawingsAndPutsTheTemplateOverTheSave()
    {
        GameSave.LoadGame(false);
        var store = new GameObject("Creation Tool").AddComponent<DrawingStore>();

        GameSave.ResetGameData();

        Assert.Equal(1, store.Cleared);
        // The reset copies the template file as it stands, replacing the text that LoadGame wrote.
        Assert.Equal(File.ReadAllText(TemplatePath), File.ReadAllText(SavePath));
    }
}
