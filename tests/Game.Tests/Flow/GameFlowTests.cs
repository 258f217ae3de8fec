/*
 * Runs the game manager in a small world of registered scenes to check start-up, scene switching,
 * pausing, a new game and the timed transitions. Each fixture's StartGame registers the scene
 * builders, loads the main scene and waits until the title scene is active and no scene operation
 * is running. Only then does it listen for level events, so what a test records begins with its
 * own actions. Scene work takes several frames, so tests request it and then run the loop until a
 * recorded event appears or a frame limit is reached.
 */
using System.Collections;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Vantor.Managers;
using Vantor.MenuSystem;
using Engine.Graphics;

namespace Game.Tests.Flow;

public class GameFlowTests : WorldTest
{
    /// <summary>
    /// Level events and callbacks in order of arrival; tests compare positions and counts, so
    /// another entry would shift them.
    /// </summary>
    readonly List<string> record = new();
    /// <summary>
    /// Assigned by the builder of the main scene, so it is null until StartGame has run the loop.
    /// </summary>
    GameManager game;

    /// <summary>"Main" with the bus and the game manager, as the game starts, and two content scenes.</summary>
    void StartGame(int width = 1920, int height = 1080)
    {
        SceneManager.Register(GameManager.MainMenuSceneName, _ => new GameObject("Title"));
        SceneManager.Register(GameManager.InterstitialSceneName, _ => new GameObject("Interstitial"));
        SceneManager.Register("LevelA", _ => new GameObject("A"));
        SceneManager.Register("LevelB", _ => new GameObject("B"));
        SceneManager.Register(GameManager.MainSceneName, _ =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<EventManager>();
            game = managers.AddComponent<GameManager>();
        });
        // Reported before the main scene is built, because the play camera size checked later
        // depends on the screen's shape.
        Screen.ReportWindow(width, height, FullScreenMode.Windowed, 96f);
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        // Waiting for the running operation as well as the title keeps a test's first switch from
        // queueing behind start-up.
        Assert.True(PlayerLoop.RunUntil(() => SceneManager.GetActiveScene()?.Name == GameManager.MainMenuSceneName && !game.SceneOperationRunning, 60));
        EventManager.Instance.Register<LevelLoadedEvent>(e => record.Add("loaded " + ((LevelLoadedEvent)e).LevelLoadedName
            + " active=" + SceneManager.GetActiveScene().Name
            + " interstitial=" + (SceneManager.GetSceneByName(GameManager.InterstitialSceneName) != null)));
        EventManager.Instance.Register<UnloadedLevelEvent>(e => record.Add("unloaded " + ((UnloadedLevelEvent)e).UnloadedLevelName));
    }

    [Fact]
    public void StartUpLoadsTheTitleSceneBesideMain()
    {
        StartGame();
        // The title is loaded additively: it becomes the active scene while the main scene, which
        // holds the managers, stays loaded.
        Assert.True(SceneManager.IsLoaded(GameManager.MainSceneName));
        Assert.Equal(GameManager.MainMenuSceneName, SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameSave.CurrentSave);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Fact]
    public void SwitchingFromAContentSceneGoesThroughTheInterstitialScene()
    {
        StartGame();
        game.SwitchScenes("LevelA", () => record.Add("callback"));
        Assert.True(PlayerLoop.RunUntil(() => record.Contains("callback"), 60));
        // The interstitial scene is being unloaded (not yet gone) when the new scene is announced.
        Assert.Equal(new[] { "loaded LevelA active=LevelA interstitial=False", "callback" }.Length, record.Count);
        // Only the start is compared, which leaves the interstitial part of the entry open.
        Assert.StartsWith("loaded LevelA active=LevelA", record[0]);
        Assert.Equal("callback", record[1]);
        Assert.False(SceneManager.IsLoaded(GameManager.MainMenuSceneName));
        // Two more frames let the unloading of the interstitial scene finish.
        PlayerLoop.Run(2);
        Assert.Null(SceneManager.GetSceneByName(GameManager.InterstitialSceneName));
        Assert.True(SceneManager.IsLoaded(GameManager.MainSceneName));
    }

    [Fact]
    public void SwitchingWithOnlyMainOpenLoadsBesideItAndCallsBackFirst()
    {
        StartGame();
        // Closing the title leaves only the main scene, so the switch has no content scene to
        // leave and skips the interstitial one.
        game.CloseScene();
        Assert.True(PlayerLoop.RunUntil(() => record.Contains("unloaded MainMenu"), 30));
        game.SwitchScenes("LevelA", () => record.Add("callback"));
        Assert.True(PlayerLoop.RunUntil(() => record.Count == 3, 30));
        // Entry 0 is the unloaded title. The callback comes before the loaded event here, the
        // reverse of a switch that starts from a content scene.
        Assert.Equal("callback", record[1]);
        Assert.StartsWith("loaded LevelA active=LevelA interstitial=False", record[2]);
    }

    [Fact]
    public void TwoSwitchesAskedTogetherRunOneAfterTheOther()
    {
        StartGame();
        // Neither call waits, so the second request arrives while the first is still running and
        // has to be queued, not dropped or merged.
        game.SwitchScenes("LevelA");
        game.SwitchScenes("LevelB");
        // A switch records no "unloaded" entry for the scene it leaves, so two entries mean that
        // both levels were announced.
        Assert.True(PlayerLoop.RunUntil(() => record.Count == 2, 120));
        Assert.StartsWith("loaded LevelA", record[0]);
        Assert.StartsWith("loaded LevelB", record[1]);
        Assert.False(SceneManager.IsLoaded("LevelA"));
        Assert.True(SceneManager.IsLoaded("LevelB"));
    }

    [Fact]
    public void ClosingWithOnlyMainOpenIsRefused()
    {
        StartGame();
        game.CloseScene();
        // The first close must finish before the second is asked for, otherwise the title would
        // still be open and the refusal would not be reached.
        PlayerLoop.RunUntil(() => record.Contains("unloaded MainMenu"), 30);
        game.CloseScene();
        // Gives a mistaken unload a few frames to show before the main scene is checked.
        PlayerLoop.Run(3);
        Assert.True(Log.Contains(LogLevel.Error, "Trying to Unload Main scene."));
        Assert.True(SceneManager.IsLoaded(GameManager.MainSceneName));
    }

    [Fact]
    public void ASceneThatNeverGetsReadyEndsTheWaitWithAnError()
    {
        StartGame();
        SceneManager.Register("Endless", EndlessBuild);
        game.SwitchScenes("Endless");
        // Queued behind the scene that never finishes, so its arrival proves that the time-out
        // frees the queue.
        game.SwitchScenes("LevelA");
        // Frames of one real second each: the wait gives up after its time-out and the next switch runs.
        Assert.True(PlayerLoop.RunUntil(() => record.Any(r => r.StartsWith("loaded LevelA")), 200, 1f));
        Assert.True(Log.Contains(LogLevel.Error, "Scene \"Endless\" did not reach 90 % loaded"));
    }

    /// <summary>
    /// Yields forever, so loading stays short of ready while each frame still gets control back.
    /// </summary>
    static IEnumerator EndlessBuild(Scene scene)
    {
        while (true) yield return null;
    }

    [Fact]
    public void ASecondGameManagerRemovesItselfAndLeavesTheFirstAlone()
    {
        StartGame();
        // A marker value: it would be lost if the second manager took over as Instance or reset
        // the first.
        game.StartCoins = 99;
        var second = new GameObject("Second").AddComponent<GameManager>();
        // The duplicate is gone only after a step.
        PlayerLoop.Step(0.016f);
        Assert.Same(game, GameManager.Instance);
        Assert.Equal(99, GameManager.Instance.StartCoins);
        // Uses the engine's own comparison, by which a destroyed component equals null although
        // the C# reference still exists.
        Assert.True(second == null);
    }

    /// <summary>
    /// 1024 / 768 is 1.33, the 4:3 shape, and gets the larger orthographic size; 1920 / 1080 is
    /// 1.78 and keeps the smaller one.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 11.25f)]
    [InlineData(1920, 1080, 8.789f)]
    public void FourByThreeScreensGetTheWiderPlayCamera(int width, int height, float expected)
    {
        StartGame(width, height);
        Assert.Equal(expected, game.PlayModeDefaultOrthoSize);
        Assert.Equal(width == 1024, GameManager.is43AspectionRatio());
    }

    /// <summary>
    /// Not registered anywhere: the manager has to find it through the IPausable interface alone.
    /// </summary>
    sealed class PauseProbe : Component, IPausable
    {
        public readonly List<string> Calls = new();
        public void OnGamePause() => Calls.Add("pause");
        public void OnGameResume() => Calls.Add("resume");
    }

    [Fact]
    public void PauseStopsTheClockTweensMarkedAnimatorsAndTellsPausables()
    {
        StartGame();
        var marked = new GameObject("Marked");
        var markedAnimator = marked.AddComponent<Animator>();
        // The only difference between the two animators, and so the reason why one stops and the
        // other keeps its speed of 1.
        marked.AddComponent<PauseAnimator>();
        var plainAnimator = new GameObject("Plain").AddComponent<Animator>();
        var probe = new GameObject("Probe").AddComponent<PauseProbe>();

        game.PausePlayMode();
        Assert.Equal(0f, PausableTime.PausableFixedDeltaTimeScale);
        Assert.Equal(0f, Tween.TimeScale);
        Assert.Equal(0f, markedAnimator.Speed);
        Assert.Equal(1f, plainAnimator.Speed);
        // The pausable clock and the tween scale are static and outlive a single object, so
        // resuming has to put both back to 1.
        game.ResumePlayMode();
        Assert.Equal(1f, PausableTime.PausableFixedDeltaTimeScale);
        Assert.Equal(1f, Tween.TimeScale);
        Assert.Equal(1f, markedAnimator.Speed);
        Assert.Equal(new[] { "pause", "resume" }, probe.Calls);
    }

    [Fact]
    public void ANewGameKeepsDisplayOptionsAndStartsWithCoinsAndStartingToys()
    {
        StartGame();
        var save = GameSave.CurrentSave;
        save.CurrentLanguage = SupportedLanguages.Japanese;
        save.CurrentResolutionIndex = 3;
        save.IsFullScreen = false;
        save.CurrentMusicLevel = 0.25f;
        save.RiraCoins = 5;
        // Replaces CurrentSave with a new object. A reference taken earlier, like save here, keeps
        // the old values and is no longer the current one.
        game.GameReset();
        var fresh = GameSave.CurrentSave;
        Assert.NotSame(save, fresh);
        Assert.Equal(SupportedLanguages.Japanese, fresh.CurrentLanguage);
        Assert.Equal(3, fresh.CurrentResolutionIndex);
        Assert.False(fresh.IsFullScreen);
        // Music level is not among the options carried over, unlike language, resolution and full
        // screen.
        Assert.NotEqual(0.25f, fresh.CurrentMusicLevel);
        Assert.Equal(game.StartCoins, fresh.RiraCoins);
        Assert.True(fresh.NewSave);
        // The expected toys are read from the new save's own list, so a toy newly marked
        // StartsWith is covered without changing the test.
        foreach (var toy in fresh.Mechanics.Where(m => m.StartsWith))
            Assert.Contains(toy.Mechanic_Id, fresh.PlayerPool);
        // The reset only has to queue the save; nothing here waits for it to be written.
        Assert.True(game.SaveQueued);
    }

    [Fact]
    public void OnScreenControllerShowsOnlyOnTouchPlatforms()
    {
        StartGame();
        game.InputVisualController = new GameObject("Stick");
        game.CurrentPlatform = Platforms.PC;
        game.ActivateController(true);
        // A new object starts active, so on PC the call must hide the stick even though it was
        // asked to activate it.
        Assert.False(game.InputVisualController.ActiveSelf);
        game.CurrentPlatform = Platforms.ANDROID;
        game.ActivateController(true);
        Assert.True(game.InputVisualController.ActiveSelf);
    }
}

/// <summary>
/// Covers transitions that delay the scene switch behind a screen effect or a panel. These tests
/// need a menu manager, which the plain flow tests do without.
/// </summary>
public class TransitionTests : WorldTest
{
    GameManager game;
    MenuManager menus;
    /// <summary>
    /// Keeps the time of each load beside its name so that the delay before a switch can be
    /// measured.
    /// </summary>
    readonly List<(string name, float time)> loaded = new();

    void StartGame(bool withScreenEffect)
    {
        SceneManager.Register(GameManager.MainMenuSceneName, _ => new GameObject("Title"));
        SceneManager.Register(GameManager.InterstitialSceneName, _ => new GameObject("Interstitial"));
        SceneManager.Register("Village_Deredezed", _ => new GameObject("Village"));
        SceneManager.Register("Rift_1", _ => new GameObject("Rift"));
        // The welcome panel is loaded by this path, so the prefab must be registered before a
        // village transition begins.
        Resources.RegisterPrefab("Menus/WelcomeRira", () => new GameObject("Welcome"));
        SceneManager.Register(GameManager.MainSceneName, _ =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<EventManager>();
            game = managers.AddComponent<GameManager>();
            // Optional, so that transitions can also be run with no ScreenVFXManager in the scene.
            if (withScreenEffect) managers.AddComponent<ScreenVFXManager>().EffectMaterial = new Engine.Graphics.Material(Engine.Graphics.Shader.Find("Unlit/Transparent"));
            menus = new GameObject("Menus").AddComponent<MenuManager>();
        });
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        Assert.True(PlayerLoop.RunUntil(() => SceneManager.GetActiveScene()?.Name == GameManager.MainMenuSceneName && !game.SceneOperationRunning, 60));
        EventManager.Instance.Register<LevelLoadedEvent>(e => loaded.Add((((LevelLoadedEvent)e).LevelLoadedName, Time.TimeSinceStartup)));
    }

    [Fact]
    public void EnteringARiftSwitchesOneSecondAfterTheTransitionStarts()
    {
        StartGame(withScreenEffect: true);
        float started = Time.TimeSinceStartup;
        game.EnterRift(new System.Numerics.Vector3(1, 2, 0), "Rift_1", "Village_Deredezed", 4);
        Assert.True(PlayerLoop.RunUntil(() => loaded.Count == 1, 200));
        Assert.Equal("Rift_1", loaded[0].name);
        // The lower limit is the one-second delay; the extra 0.3 seconds allow for the frames that
        // scene loading takes.
        Assert.InRange(loaded[0].time - started, 1f, 1.3f);
        Assert.Equal(4, game.SequenceExitIndex);
        Assert.Equal("Village_Deredezed", game.TargetScene);
        Assert.True(menus.FadePanelActive);
        // By the time the rift is announced the effect is back at zero and the fade panel is the
        // one active.
        Assert.Equal(0f, ScreenVFXManager.Instance.TransitionAmount);
    }

    /// <summary>
    /// Both rows expect the same outcome: a missing screen effect must not stop the transition.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void VillageTransitionCoversTheScreenThenSwitchesAfterTheWelcomePanel(bool withScreenEffect)
    {
        StartGame(withScreenEffect);
        // The enum member has the same name as the registered village scene, which is the name
        // expected in the loaded event.
        game.TransitionToVillage(VillageType.Village_Deredezed);
        Assert.True(PlayerLoop.RunUntil(() => loaded.Count == 1, 200));
        Assert.Equal("Village_Deredezed", loaded[0].name);
        Assert.True(menus.FadePanelActive);
        // An instantiated prefab gets "(Clone)" after its name, so this finds the panel copy made
        // during the transition.
        Assert.NotNull(GameObject.Find("WelcomeRira(Clone)"));
    }
}
