/*
 * Checks where world systems run within a frame and that faults stay contained. The nested systems
 * and the Hooks component write to a shared journal; a test makes them, advances PlayerLoop and
 * compares the journal with the expected order. A system or scene listener that throws must leave
 * an error in the log while the rest still runs.
 */
using Engine;

namespace Engine.Tests.Runtime;

public class WorldSystemTests : WorldTest
{
    /// <summary>
    /// Static so that systems made by World.System, which takes no arguments, can reach it. xUnit
    /// builds a new instance for each test, so the constructor empties it every time.
    /// </summary>
    static readonly List<string> journal = new();

    public WorldSystemTests() => journal.Clear();

    sealed class Phases : IEarlyUpdateSystem, IFixedStepSystem, IUpdateSystem, IRenderSystem
    {
        public void EarlyUpdate() => journal.Add("early");
        public void FixedStep() => journal.Add("fixed");
        public void SystemUpdate() => journal.Add("system update");
        public void Render() => journal.Add("render");
    }

    sealed class Hooks : Component
    {
        protected internal override void Start() => journal.Add("start");
        protected internal override void FixedUpdate() => journal.Add("fixed update");
        protected internal override void Update() => journal.Add("update");
        protected internal override void LateUpdate() => journal.Add("late update");
    }

    [Fact]
    public void SystemsRunAtTheirPlacesInTheFrame()
    {
        World.System<Phases>();
        new GameObject("h").AddComponent<Hooks>();
        // A step of 0.02 holds exactly one fixed step here, so each fixed entry appears once.
        PlayerLoop.Step(0.02f);
        Assert.Equal(new[] { "early", "start", "fixed update", "fixed", "update", "system update", "late update", "render" }, journal);
    }

    sealed class Throwing : IUpdateSystem
    {
        public void SystemUpdate() => throw new InvalidOperationException("system fault");
    }

    [Fact]
    public void ThrowingSystemIsLoggedAndTheFrameGoesOn()
    {
        World.System<Throwing>();
        new GameObject("h").AddComponent<Hooks>();
        PlayerLoop.Step(0.01f);
        // LateUpdate comes after the system update phase, so its entry proves the frame got past
        // the throw.
        Assert.Contains("late update", journal);
        Assert.True(Log.Contains(LogLevel.Error, "system fault"));
    }

    sealed class Late : IUpdateSystem
    {
        public int Order => 10;
        public void SystemUpdate() => journal.Add("late system");
    }

    sealed class MakesAnother : IUpdateSystem
    {
        public void SystemUpdate()
        {
            journal.Add("maker");
            // On the first frame this makes Late while the update phase is already running, so
            // Late waits. On the second it finds the existing one, which is why Late has a single
            // entry.
            World.System<Late>();
        }
    }

    [Fact]
    public void SystemMadeWhileItsPhaseRunsJoinsFromTheNextFrame()
    {
        World.System<MakesAnother>();
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "maker" }, journal);
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "maker", "maker", "late system" }, journal);
    }

    [Fact]
    public void ThrowingSceneListenerDoesNotStopTheOthers()
    {
        SceneManager.Register("Listened", _ => { });
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("listener fault");
        bool second = false;
        SceneManager.SceneLoaded += (_, _) => second = true;
        SceneManager.LoadSceneAsync("Listened", LoadSceneMode.Additive);
        PlayerLoop.Run(3);
        Assert.True(second);
        Assert.True(Log.Contains(LogLevel.Error, "listener fault"));
    }
}
