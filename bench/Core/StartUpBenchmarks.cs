using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Bench.Core;

/// <summary>
/// The start-up after the splash, headless: "Main" loaded as the only scene with every game-wide
/// manager, up to the open main menu over the title scene (so with the title's music bank written, and
/// the menu's open animation, a few frames of 1/60 s). Beside it, what writing every music bank costs,
/// which "Main" no longer does while it loads.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 15)]
public class StartUpBenchmarks
{
    const float Frame = 1 / 60f;
    const int MaxFrames = 600;
    string dataFolder;

    [GlobalSetup]
    public void Setup()
    {
        dataFolder = Path.Combine(Path.GetTempPath(), "sketchbound-bench-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(dataFolder);
        GameScenes.Register();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dataFolder, true); } catch (IOException) { }
    }

    [IterationSetup(Target = nameof(MainUntilTheTitleMenu))]
    public void FreshWorld()
    {
        World.Reset();
        Log.Clear();
        GameSave.CurrentSave = null;
        GameSave.saveFileInterface = null;
    }

    /// <summary>Returns the frames it took; the first run of a fresh data folder also writes the save.</summary>
    [Benchmark]
    public int MainUntilTheTitleMenu()
    {
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        for (int frames = 1; frames <= MaxFrames; frames++)
        {
            PlayerLoop.Step(Frame);
            if (EngineObject.FindObjectOfType<MainMenu>() is { IsActive: true }) return frames;
        }
        throw new InvalidOperationException("The main menu did not open");
    }

    [Benchmark]
    public int WriteEveryMusicBank() => MusicLibrary.BankNames.Select(MusicLibrary.Build).Sum(b => b.tracks.Length);
}
