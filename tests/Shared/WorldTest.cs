using Engine;

namespace Sketchbound.Testing;

/// <summary>
/// Gives each test a fresh world, an empty log and its own data folder; in a project that has game-wide
/// statics, those too as the program starts with them (before and after each test).
/// </summary>
public abstract partial class WorldTest : IDisposable
{
    protected readonly string DataFolder;

    protected WorldTest()
    {
        World.Reset();
        Log.Clear();
        DataFolder = Path.Combine(Path.GetTempPath(), "sketchbound-test-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(DataFolder);
        ResetProjectStatics();
    }

    /// <summary>Puts the project's own statics back; a project with none leaves it out.</summary>
    partial void ResetProjectStatics();

    public virtual void Dispose()
    {
        World.Reset();
        ResetProjectStatics();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
