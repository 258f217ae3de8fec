using Engine;

namespace Sketchbound.Testing;

/// <summary>
/// Gives each test a fresh world, an empty log and its own data folder; the registered prefabs, assets,
/// asset keys and scenes as the first test found them (so no test sees what another one registered); and
/// in a project that has game-wide statics, those too as the program starts with them (before and after
/// each test).
/// </summary>
public abstract partial class WorldTest : IDisposable
{
    static readonly Resources.Registrations registeredAtStart = Resources.SaveRegistrations();
    static readonly KeyValuePair<string, Func<Scene, System.Collections.IEnumerator>>[] scenesAtStart = SceneManager.SaveBuilders();
    static readonly KeyValuePair<string, AssetLoader.Entry>[] assetKeysAtStart = AssetLoader.SaveRegistrations();

    protected readonly string DataFolder;

    protected WorldTest()
    {
        World.Reset();
        RestoreRegistrations();
        Log.Clear();
        DataFolder = Path.Combine(Path.GetTempPath(), "sketchbound-test-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(DataFolder);
        ResetProjectStatics();
    }

    /// <summary>Puts the project's own statics back; a project with none leaves it out.</summary>
    partial void ResetProjectStatics();

    static void RestoreRegistrations()
    {
        Resources.RestoreRegistrations(registeredAtStart);
        SceneManager.RestoreBuilders(scenesAtStart);
        AssetLoader.RestoreRegistrations(assetKeysAtStart);
    }

    public virtual void Dispose()
    {
        World.Reset();
        RestoreRegistrations();
        ResetProjectStatics();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
