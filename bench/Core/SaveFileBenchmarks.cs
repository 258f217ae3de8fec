using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Core;

/// <summary>
/// Load (read, template compare, validation, then the frame that takes in the sprite loads it queues)
/// and write of a save made from the shipped template.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmarks
{
    string dataFolder;

    [GlobalSetup]
    public void Setup()
    {
        var root = RepoRoot();
        Application.StreamingAssetsPath = Path.Combine(root, "content", "StreamingAssets");
        Resources.RootFolder = Path.Combine(root, "content", "Resources");
        dataFolder = Path.Combine(Path.GetTempPath(), "sketchbound-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dataFolder);
        GameSave.LoadGame(false);   // the first run copies the template into place and saves it
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    [IterationSetup]
    public void ClearLog() => Log.Clear();

    /// <summary>A load queues some forty sprite loads; the frame after it completes them, as in the game, so
    /// neither their callbacks nor the saves they hold pile up over the run.</summary>
    [Benchmark]
    public void LoadShippedSave()
    {
        GameSave.LoadGame(false);
        PlayerLoop.Step(0f);
    }

    [Benchmark]
    public void WriteShippedSave() => GameSave.SaveGame(false);

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sketchbound.slnx"))) return dir.FullName;
        return Environment.GetEnvironmentVariable("SKETCHBOUND_REPO") ?? throw new DirectoryNotFoundException("Set SKETCHBOUND_REPO to the repository folder");
    }
}
