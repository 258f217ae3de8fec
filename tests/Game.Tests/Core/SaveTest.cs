using Common.BroadcastEventSystem;
using Engine;
using Vantor.Managers;

namespace Game.Tests.Core;

/// <summary>
/// A world with the persistent managers, a data folder of its own and a streaming-assets folder holding
/// a copy of the shipped template, so a test may change either without touching the repository.
/// </summary>
public abstract class SaveTest : WorldTest
{
    protected readonly string StreamingFolder;
    protected readonly EventManager Bus;
    protected readonly GameManager Manager;

    protected SaveTest()
    {
        StreamingFolder = Path.Combine(DataFolder, "StreamingAssets");
        Directory.CreateDirectory(StreamingFolder);
        File.Copy(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE), TemplatePath);
        Application.StreamingAssetsPath = StreamingFolder;
        var main = new GameObject("Main");
        Bus = main.AddComponent<EventManager>();
        Manager = main.AddComponent<GameManager>();
    }

    public override void Dispose()
    {
        Application.StreamingAssetsPath = null;
        base.Dispose();
    }

    protected string TemplatePath => Path.Combine(StreamingFolder, GameSave.SAVE_GAME_TEMPLATE);
    protected string SavePath => Path.Combine(Application.PersistentDataPath, GameSave.SAVE_GAME_FILE);
    protected string BackupPath => Path.Combine(Application.PersistentDataPath, GameSave.SAVE_GAME_FILE_BACKUP);

    protected static GameSave ShippedTemplate() =>
        SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));

    protected void WriteTemplate(GameSave template) => File.WriteAllText(TemplatePath, SaveJson.Write(template));

    protected void WriteSave(GameSave save) => File.WriteAllText(SavePath, SaveJson.Write(save));

    protected static string[] ErrorLines() =>
        Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}
