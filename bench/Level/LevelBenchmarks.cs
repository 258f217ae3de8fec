using System.Numerics;
using BenchmarkDotNet.Attributes;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Level;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Bench.Level;

/// <summary>
/// One frame of a level in play mode: a 200 x 16 section from its map (slopes, plateaus, walls,
/// one-way rows, fifty coins, its backdrop), with 200 toys placed over it, patrolling. A frame is one
/// physics step, the frame's updates (the level manager's play timer and goal among them) and the
/// build of the screen's draw list.
/// </summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    const string Key = "Wide";
    const int Toys = 200;
    const int Width = 200;

    LevelManager level;

    [GlobalSetup]
    public void LoadLevel()
    {
        World.Reset();
        Application.SetPersistentDataPath(Path.Combine(Path.GetTempPath(), "sketchbound-bench-" + Guid.NewGuid().ToString("N")));
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        PausableTime.ResetPausableTime();
        var main = new GameObject("Main");
        main.AddComponent<EventManager>();
        main.AddComponent<GameManager>().Enabled = false;   // its settings, not the game's start-up
        var template = Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", GameSave.SAVE_GAME_TEMPLATE);
        var save = SaveJson.Read<GameSave>(File.ReadAllText(template));
        GameSave.CurrentSave = save;
        save.SafetySystemTutorialPlayed = true;
        save.PlayerPool = new List<string>();
        save.RawLevelData.Add(new RawLevelData { Level_Key = Key, Scene_Path = Key, Time_Limit_Seconds = 999, Goal_Score = 100000 });
        save.LevelSections.Add(new RawLevelSection { Level_Key = Key, Section_Ordinal = 0, Goal_Type = "Score", Goal_Extra = "", Time_Limit_Seconds = 999, Disallowed_Abilities = "" });
        MagicMarker.RegisterTemplate();
        PlainWalker.Register();

        var maps = Path.Combine(AppContext.BaseDirectory, "content", "BenchLevels");
        LevelScenes.Register(maps);
        SceneManager.LoadSceneAsync(Key, LoadSceneMode.Additive);
        if (!PlayerLoop.RunUntil(() => (level = EngineObject.FindObjectOfType<LevelManager>()) != null && level.CurrentState == State.Intro, 600, 1 / 60f))
            throw new InvalidOperationException($"The level did not reach its intro from {maps}: {string.Join(" | ", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message))}");
        level.EnterBuildMode();
        var section = level.CurrentLevelSection.Transform;
        for (int i = 0; i < Toys; i++)
        {
            var toy = EngineObject.Instantiate(PlainWalker.TemplatePath, section).GetComponent<EnemyScript>();
            // Dropped over every kind of surface: ground, plateaus, wall tops and one-way rows.
            toy.Transform.Position = new Vector3(1.5f + i * (Width - 3f) / Toys, 7f, 0f);
            toy.currentFacing = i % 2 == 0 ? Facing.left : Facing.right;
            toy.AllowDistanceDisable = false;
            level.PlaceToy(toy, null);
        }
        Frame();
        level.ChangeState(State.PlayMode);
        // Let them land and walk a while, so every measured frame is a frame of play.
        for (int i = 0; i < 200; i++) Frame();
        Console.WriteLine($"// {level.CurrentState}: {level.PlacedToyCount} toys, {level.CurrentLevelSection.CoinTotalCount} coins' worth in the section");
    }

    [Benchmark]
    public void Frame()
    {
        PausableTime.UpdatePausableTime(Time.FixedDeltaTime);
        PlayerLoop.Step(Time.FixedDeltaTime);
    }
}
