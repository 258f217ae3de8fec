using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Level;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Bench.Level;

/// <summary>
/// The benchmarks' level: a 200 x 16 section from its map (slopes, plateaus, walls, one-way rows, fifty
/// coins, its backdrop) loaded as the game loads a level, in build mode, with plain walkers placed over it.
/// </summary>
public static class WideLevel
{
    public const string Key = "Wide";
    public const int Width = 200;
    public const float GroundTop = 2f;     // the flat ground's top between the blocks

    public static LevelManager Load(int toys)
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
        LevelManager level = null;
        if (!PlayerLoop.RunUntil(() => (level = EngineObject.FindObjectOfType<LevelManager>()) != null && level.CurrentState == State.Intro, 600, 1 / 60f))
            throw new InvalidOperationException($"The level did not reach its intro from {maps}: {string.Join(" | ", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message))}");
        level.EnterBuildMode();
        var section = level.CurrentLevelSection.Transform;
        for (int i = 0; i < toys; i++)
        {
            var toy = EngineObject.Instantiate(PlainWalker.TemplatePath, section).GetComponent<EnemyScript>();
            // Dropped over every kind of surface: ground, plateaus, wall tops and one-way rows.
            toy.Transform.Position = new Vector3(1.5f + i * (Width - 3f) / toys, 7f, 0f);
            toy.currentFacing = i % 2 == 0 ? Facing.left : Facing.right;
            toy.AllowDistanceDisable = false;
            level.PlaceToy(toy, null);
        }
        Step();
        return level;
    }

    /// <summary>One frame of one physics step, with the pausable clock the game manager would advance.</summary>
    public static void Step()
    {
        PausableTime.UpdatePausableTime(Time.FixedDeltaTime);
        PlayerLoop.Step(Time.FixedDeltaTime);
    }
}
