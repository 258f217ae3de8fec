using Engine;

namespace Sketchbound.Testing;

/// <summary>Gives each test a fresh world, an empty log and its own data folder.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly string DataFolder;

    protected WorldTest()
    {
        World.Reset();
        Log.Clear();
        DataFolder = Path.Combine(Path.GetTempPath(), "sketchbound-test-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(DataFolder);
    }

    public virtual void Dispose()
    {
        World.Reset();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
