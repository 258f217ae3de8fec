using Engine;
using Game.Tests.StartUp;
using Vantor.Managers;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level.Content;

/// <summary>
/// The game from its title into every shipped level, one after another, as a player's way into a level
/// goes: through the game manager's EnterLevel and the interstitial scene, loading, set-up and the intro
/// to build mode, then on to the next level, and from the last back to the title, with no error logged
/// and no level leaving itself behind: the memory in use after the last level stays within a fifth of
/// that after the first.
/// </summary>
public class EveryLevelEntryTests : StartUpTest
{
    const int FramesToBuildMode = 900;
    const double MemoryGrowthAllowed = 0.2;     // of the memory in use after the first level

    [Fact]
    public void EveryLevelIsEnteredAndReachesBuildModeWithoutAnError()
    {
        Start();
        var save = GameSave.CurrentSave;
        save.SafetySystemTutorialPlayed = true;
        // Besides what a new game grants, this player owns a bumper.
        DataManager.SetPlayerPoolItem(TerrainToys.WallBumperId, true, true);
        var game = GameManager.Instance;
        var levels = save.RawLevelData.Select(l => l.Scene_Path).ToList();
        Assert.Equal(ShippedLevels.Keys().Count, levels.Count);
        Log.Clear();
        long afterFirst = 0;

        for (int i = 0; i < levels.Count; i++)
        {
            var scene = levels[i];
            var before = game.CurrentLevelManager;
            game.EnterLevel(scene);
            Assert.True(PlayerLoop.RunUntil(() => game.CurrentLevelManager is { } level && level != before && level.CurrentState == State.Intro, FramesToBuildMode, Frame),
                $"{scene} stopped in {game.CurrentLevelManager?.CurrentState} on its way to the intro");
            var manager = game.CurrentLevelManager;
            Assert.Equal(scene, SceneManager.GetActiveScene().Name);
            manager.EnterBuildMode();
            Frames(2);
            Assert.Equal(State.BuildMode, manager.CurrentState);
            Assert.True(Log.Count(LogLevel.Error) == 0, $"{scene}: {string.Join(" | ", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(5))}");
            if (i == 0) afterFirst = MemoryInUse();
        }
        long afterLast = MemoryInUse();
        Assert.True(afterLast <= afterFirst * (1 + MemoryGrowthAllowed),
            $"{afterLast / 1e6:F1} MB in use after the last level, {afterFirst / 1e6:F1} MB after the first");
        game.ReturnToMainMenu();
        Assert.True(PlayerLoop.RunUntil(() => SceneManager.GetActiveScene().Name == GameManager.MainMenuSceneName && !game.SceneOperationRunning, 600, Frame), "the title did not come back");
        Assert.True(Log.Count(LogLevel.Error) == 0, string.Join(" | ", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(5)));
    }

    /// <summary>Managed memory still reachable, after full collections.</summary>
    static long MemoryInUse()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
