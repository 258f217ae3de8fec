/*
 * Drives scene loading and unloading by hand-stepping PlayerLoop, so that each stage of an
 * operation can be checked frame by frame. A test registers a builder under a name, asks
 * SceneManager for the load, and then steps: the builder runs first, and activation, which wakes
 * the built objects, comes on a later frame. Marker counts Awake and OnDestroy calls, and builders
 * publish the newest one through lastMarker. SceneSwitcher and StartCounter look at the same order
 * from inside a component.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Runtime;

public class SceneTests : WorldTest
{
    sealed class Marker : Component
    {
        public int Awoken, Destroyed;
        protected internal override void Awake() => Awoken++;
        protected internal override void OnDestroy() => Destroyed++;
    }

    /// <summary>
    /// Overwritten by each builder run, so it is meaningful only after the frames that build the
    /// scene, and a test that loads two scenes cannot tell from it which one it belongs to.
    /// </summary>
    static Marker lastMarker;

    /// <summary>
    /// The builder does all its work in one call, with no yield, so the build takes a single stage.
    /// The marker object's name begins with the scene name, which lets a test find it by prefix.
    /// </summary>
    static void RegisterOneStage(string name) => SceneManager.Register(name, s => lastMarker = new GameObject(name + " marker").AddComponent<Marker>());

    [Fact]
    public void AdditiveLoadSpreadsOverFramesAndHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        var stagesRun = new List<int>();
        SceneManager.Register("Staged", Build);
        var op = SceneManager.LoadSceneAsync("Staged", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);

        var progress = new List<float>();
        // Eight frames are more than the three stages need, so the later ones show that a held
        // load neither runs the builder again nor creeps past 0.9.
        for (int i = 0; i < 8; i++)
        {
            PlayerLoop.Step(0.01f);
            progress.Add(op.Progress);
        }
        Assert.Equal(new[] { 1, 2, 3 }, stagesRun); // one stage per frame
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), "progress never goes back");
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.IsDone);
        Assert.False(SceneManager.IsLoaded("Staged"));
        Assert.Equal(0, lastMarker.Awoken); // built objects sleep until activation

        bool loadedNotice = false;
        // The |= keeps an earlier match from being wiped by a later notice, and the test on name
        // and mode ignores other scenes.
        SceneManager.SceneLoaded += (scene, mode) => loadedNotice |= scene.Name == "Staged" && mode == LoadSceneMode.Additive;
        op.AllowSceneActivation = true;
        PlayerLoop.Step(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.True(loadedNotice);
        Assert.True(SceneManager.IsLoaded("Staged"));
        Assert.Equal(1, lastMarker.Awoken);
        Assert.Equal("Staged", lastMarker.GameObject.Scene.Name);

        // Each yield ends one stage, so the three objects are made on three separate frames and
        // lastMarker ends up as the one in "part 3".
        IEnumerator Build(Scene scene)
        {
            for (int stage = 1; stage <= 3; stage++)
            {
                stagesRun.Add(stage);
                lastMarker = new GameObject("part " + stage).AddComponent<Marker>();
                yield return null;
            }
        }
    }

    [Fact]
    public void OneStageBuildStillWaitsAFrameAtNinetyPercent()
    {
        RegisterOneStage("Quick");
        var op = SceneManager.LoadSceneAsync("Quick", LoadSceneMode.Additive);
        // Frame one runs the whole build and stops at 0.9; only frame two activates, even though
        // activation was allowed from the start.
        PlayerLoop.Step(0.01f);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        PlayerLoop.Step(0.01f);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void BuilderObjectsJoinTheSceneBeingBuiltNotTheActiveOne()
    {
        // Made before the load, so it belongs to the scene that is active now and would be
        // destroyed if the additive load replaced that scene.
        var keeper = new GameObject("keeper").AddComponent<Marker>();
        var active = SceneManager.GetActiveScene();
        RegisterOneStage("Side");
        SceneManager.LoadSceneAsync("Side", LoadSceneMode.Additive);
        // A one-stage load needs two frames, one to build and one to activate; the third is slack.
        PlayerLoop.Run(3);
        Assert.Equal("Side", lastMarker.GameObject.Scene.Name);
        Assert.Same(active, SceneManager.GetActiveScene()); // additive loads leave the active scene alone
        Assert.True(keeper != null);
        Assert.Equal(0, keeper.Destroyed);
    }

    [Fact]
    public void SingleLoadReplacesEveryOtherSceneButKeepsDontDestroyOnLoad()
    {
        var old = new GameObject("old").AddComponent<Marker>();
        var kept = new GameObject("kept").AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        RegisterOneStage("Next");
        // No mode is given, and the checks below show that this means a single load.
        SceneManager.LoadSceneAsync("Next");
        PlayerLoop.Run(3);
        // The engine's own equality makes a destroyed component equal to null while the C#
        // reference still points at it, which is why Destroyed can be read from it on the next
        // line.
        Assert.True(old == null);
        Assert.Equal(1, old.Destroyed);
        Assert.True(kept != null);
        Assert.Equal("Next", SceneManager.GetActiveScene().Name);
        // The kept object is still alive here, so whatever holds it is not counted as a scene.
        Assert.Equal(1, SceneManager.SceneCount);
    }

    [Fact]
    public void UnloadDestroysTheScenesObjectsAndTellsListeners()
    {
        RegisterOneStage("Level");
        SceneManager.LoadSceneAsync("Level", LoadSceneMode.Additive);
        PlayerLoop.Run(3);
        var marker = lastMarker;
        string unloaded = null;
        SceneManager.SceneUnloaded += s => unloaded = s.Name;

        var op = SceneManager.UnloadSceneAsync("Level");
        // Unloading is also deferred: the objects go and SceneUnloaded is raised during the next
        // step, not inside the call.
        Assert.False(op.IsDone);
        PlayerLoop.Step(0.01f);
        Assert.True(op.IsDone);
        Assert.Equal("Level", unloaded);
        Assert.Equal(1, marker.Destroyed);
        Assert.False(SceneManager.IsLoaded("Level"));
        // The scene is gone by now, so a second request gives null instead of an operation, and
        // the log holds an error with its name.
        Assert.Null(SceneManager.UnloadSceneAsync("Level"));
        Assert.True(Log.Contains(LogLevel.Error, "Level"));
    }

    [Fact]
    public void UnloadingASceneStillLoadingCancelsItsActivation()
    {
        RegisterOneStage("Cancelled");
        var load = SceneManager.LoadSceneAsync("Cancelled", LoadSceneMode.Additive);
        load.AllowSceneActivation = false;
        // Two frames would be enough to finish this load, so only the closed activation gate keeps
        // it from waking.
        PlayerLoop.Run(2);
        // A scene that is built but not yet activated can already be found by name and handed to
        // the unload.
        SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("Cancelled"));
        // Opening the gate after the unload must not bring the scene back: its marker never wakes,
        // yet the load still reports done, so code waiting on it does not hang.
        load.AllowSceneActivation = true;
        PlayerLoop.Run(3);
        Assert.False(SceneManager.IsLoaded("Cancelled"));
        Assert.Equal(0, lastMarker.Awoken);
        Assert.True(load.IsDone);
    }

    [Fact]
    public void CompletedHandlerAddedAfterTheEndRunsAtOnce()
    {
        RegisterOneStage("Done");
        var op = SceneManager.LoadSceneAsync("Done", LoadSceneMode.Additive);
        PlayerLoop.Run(3);
        bool told = false;
        // No step follows, so the handler can only have run while it was being added.
        op.Completed += _ => told = true;
        Assert.True(told);
    }

    [Fact]
    public void UnknownSceneIsAnErrorNotACrash()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        Assert.True(Log.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void TimeSinceLevelLoadRestartsWithASingleLoad()
    {
        RegisterOneStage("Timed");
        // Ten frames of 0.05 s put half a second on the clock first; without them a reading of
        // zero would not prove a restart.
        PlayerLoop.Run(10, 0.05f);
        SceneManager.LoadSceneAsync("Timed");
        // The second frame activates the scene and reads zero, so the count starts from that frame
        // and the next one gives 0.05.
        PlayerLoop.Run(2, 0.05f);
        Assert.Equal(0f, Time.TimeSinceLevelLoad, 3);
        PlayerLoop.Step(0.05f);
        Assert.Equal(0.05f, Time.TimeSinceLevelLoad, 3);
    }

    [Fact]
    public void AdditiveLoadAskedRightAfterASingleLoadSurvivesIt()
    {
        RegisterOneStage("Hub");
        RegisterOneStage("Extra");
        SceneManager.LoadSceneAsync("Hub");
        // Asked before the single load has run a frame. If "Hub" cleared away all other scenes
        // when it activates, including those requested after it, "Extra" would be lost.
        SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        PlayerLoop.Run(6);
        Assert.True(SceneManager.IsLoaded("Hub"));
        Assert.True(SceneManager.IsLoaded("Extra"));
        // Single throws unless exactly one marker matches, so this also proves that "Extra" was
        // built once.
        Assert.Equal("Extra", EngineObject.FindObjectsOfType<Marker>().Single(m => m.GameObject.Name.StartsWith("Extra")).GameObject.Scene.Name);
        Assert.Equal("Hub", SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// Asks for a scene in the first part of its routine, which runs inside Start, and tries to
    /// make it active when the routine resumes one frame later. MadeActive keeps the answer of
    /// SetActiveScene.
    /// </summary>
    sealed class SceneSwitcher : Component
    {
        public bool MadeActive;
        protected internal override void Start() => StartCoroutine(Switch());

        IEnumerator Switch()
        {
            SceneManager.LoadSceneAsync("Between", LoadSceneMode.Additive);
            yield return null;
            MadeActive = SceneManager.SetActiveScene(SceneManager.GetSceneByName("Between"));
        }
    }

    [Fact]
    public void PlainLoadAskedByARoutineIsLoadedWhenTheRoutineGoesOnNextFrame()
    {
        RegisterOneStage("Between");
        var switcher = new GameObject("switcher").AddComponent<SceneSwitcher>();
        PlayerLoop.Step(0.01f); // the routine asks for the scene; it is built at the end of this frame
        Assert.False(switcher.MadeActive);
        PlayerLoop.Step(0.01f); // woken at the start of this one, before the routine goes on
        Assert.True(switcher.MadeActive);
        Assert.Equal("Between", SceneManager.GetActiveScene().Name);
    }

    sealed class StartCounter : Component
    {
        /// <summary>
        /// Minus one matches no frame that has been stepped, so a component that never started
        /// cannot pass the check.
        /// </summary>
        public int StartedOnFrame = -1;
        protected internal override void Start() => StartedOnFrame = Time.FrameCount;
    }

    [Fact]
    public void ObjectsOfAnActivatedSceneStartInTheFrameTheyWake()
    {
        StartCounter counter = null;
        SceneManager.Register("Starter", _ => counter = new GameObject("c").AddComponent<StartCounter>());
        var op = SceneManager.LoadSceneAsync("Starter", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        PlayerLoop.Run(3);
        op.AllowSceneActivation = true;
        PlayerLoop.Step(0.01f);
        Assert.True(op.IsDone);
        // FrameCount still names the frame just stepped, so equality means that waking and Start
        // both happened within it.
        Assert.Equal(Time.FrameCount, counter.StartedOnFrame);
    }
}
