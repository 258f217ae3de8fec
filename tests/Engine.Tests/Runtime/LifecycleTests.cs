/*
 * Pins down when component hooks run by letting probes write hook names to one static journal and
 * comparing it with an expected sequence. Many tests build objects with Make, which empties the
 * journal, then advance time by hand through PlayerLoop and read what was written. The journal and
 * the fixed-step switch are static, so the constructor resets them before a test. Further helper
 * components cover a manager that destroys its own duplicate, an allocation count and hooks
 * reached through inheritance.
 */
using Engine;

namespace Engine.Tests.Runtime;

public class LifecycleTests : WorldTest
{
    /// <summary>Writes every hook it receives, tagged with its label and the frame, to a shared journal.</summary>
    class Probe : Component
    {
        /// <summary>
        /// One list for all probes keeps the order of calls between different objects, which a list
        /// per probe would lose.
        /// </summary>
        public static readonly List<string> Journal = new();
        /// <summary>Physics steps depend on the frame times; only the tests about them record them.</summary>
        public static bool RecordFixed;
        /// <summary>
        /// Awake and OnEnable run inside AddComponent, before a caller can set a label, so on an
        /// active object they are written under this default.
        /// </summary>
        public string Label = "probe";
        public Action<Probe> OnUpdate;
        public int Order;
        /// <summary>
        /// Reads a plain field, so a test can change the order after the component has been added.
        /// </summary>
        public override int ExecutionOrder => Order;

        void Note(string hook) => Journal.Add($"{Label}.{hook}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() { if (RecordFixed) Note("FixedUpdate"); }
        /// <summary>
        /// The note comes before the callback, so the journal shows the Update even when the
        /// callback throws.
        /// </summary>
        protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this runs before each one and
    /// clears what an earlier test left in the static fields.
    /// </summary>
    public LifecycleTests()
    {
        Probe.Journal.Clear();
        Probe.RecordFixed = false;
    }

    /// <summary>
    /// Without a given object it makes one named after the label. The returned probe is awake if
    /// its object is active, but has not started, since Start waits for a frame.
    /// </summary>
    static Probe Make(string label, GameObject on = null)
    {
        var go = on ?? new GameObject(label);
        var p = go.AddComponent<Probe>();
        p.Label = label;
        Probe.Journal.Clear(); // the label is set after Awake; tests look at what comes next
        return p;
    }

    [Fact]
    public void AwakeAndOnEnableRunInsideAddComponent()
    {
        // Make is not used here because it would clear the two entries under test.
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "probe.Awake", "probe.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void FrameRunsStartThenFixedStepsThenUpdateThenLateUpdate()
    {
        Probe.RecordFixed = true;
        Make("a");
        // A frame of 0.02 gives one physics step in the last test of this class, so 0.04 gives
        // two.
        PlayerLoop.Step(0.04f); // two physics steps fit
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void LowerExecutionOrderRunsFirstThenCreationOrder()
    {
        // Created first but given order 10, so it must run last: -5 comes first, then the two
        // probes left at 0 in creation order, then 10.
        var late = Make("late"); late.Order = 10;
        Make("first");
        Make("second");
        var early = Make("early"); early.Order = -5;
        // The first frame also carries the Start calls; the comparison uses the second frame only.
        PlayerLoop.Step(0.01f);
        Probe.Journal.Clear();
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "early.Update", "first.Update", "second.Update", "late.Update" },
            Probe.Journal.Where(j => j.EndsWith(".Update")));
    }

    [Fact]
    public void ObjectMadeDuringUpdateStartsOnTheNextFrame()
    {
        var maker = Make("maker");
        Probe made = null;
        maker.OnUpdate = _ =>
        {
            // Without this guard the second frame would make another object, and its Awake and
            // OnEnable would appear in the exact sequence checked below.
            if (made != null) return;
            made = new GameObject("made").AddComponent<Probe>();
            made.Label = "made";
        };
        PlayerLoop.Step(0.01f);
        Assert.DoesNotContain("made.Update", Probe.Journal);
        Assert.DoesNotContain("made.Start", Probe.Journal);
        Assert.DoesNotContain("made.LateUpdate", Probe.Journal);
        Probe.Journal.Clear();
        PlayerLoop.Step(0.01f);
        // Start runs for the newcomer before any Update of the frame, and from then on it follows
        // the maker in creation order.
        Assert.Equal(new[] { "made.Start", "maker.Update", "made.Update", "maker.LateUpdate", "made.LateUpdate" },
            Probe.Journal);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var victim = Make("victim");
        var killer = Make("killer");
        PlayerLoop.Step(0.01f);
        Probe.Journal.Clear();
        // The victim was created first, so its Update has already run when the killer asks for the
        // destroy. It still gets LateUpdate, and OnDisable and OnDestroy come after the frame's
        // last LateUpdate.
        killer.OnUpdate = _ => EngineObject.Destroy(victim.GameObject);
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "victim.Update", "killer.Update", "victim.LateUpdate", "killer.LateUpdate", "victim.OnDisable", "victim.OnDestroy" },
            Probe.Journal);
        // The variable still refers to the object; the comparison with null is true because a
        // destroyed engine object compares equal to null.
        Assert.True(victim == null);
        Assert.True(victim.GameObject == null);
        Probe.Journal.Clear();
        PlayerLoop.Step(0.01f);
        Assert.DoesNotContain(Probe.Journal, j => j.StartsWith("victim."));
    }

    [Fact]
    public void DestroyWithDelayWaitsScaledSeconds()
    {
        var p = Make("p");
        EngineObject.Destroy(p.GameObject, 0.05f);
        // Two frames bring the time to 0.04, short of the 0.05 delay, so the probe is still there;
        // the third brings it to 0.06.
        PlayerLoop.Run(2, 0.02f);
        Assert.True(p != null);
        PlayerLoop.Step(0.02f);
        Assert.True(p == null);
    }

    [Fact]
    public void InactiveObjectGetsNoCallsUntilActivated()
    {
        var go = new GameObject("sleeper");
        // Switched off before the component is added, so that Awake is put off too. Done
        // afterwards, Awake and OnEnable would already have run.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = "sleeper";
        PlayerLoop.Run(3);
        Assert.Empty(Probe.Journal);
        Assert.False(p.IsActiveAndEnabled);

        go.SetActive(true);
        // Both hooks run inside SetActive, before another frame is stepped; Start waits for the
        // next frame.
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable" }, Probe.Journal);
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable", "sleeper.Start", "sleeper.Update", "sleeper.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheSubtreeAndReactivatingNeverWakesOrStartsAgain()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = Make("child", child);
        PlayerLoop.Step(0.01f);
        Probe.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on; ActiveInHierarchy also takes the
        // parents into account.
        Assert.True(child.ActiveSelf);
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "child.OnDisable" }, Probe.Journal);

        Probe.Journal.Clear();
        parent.SetActive(true);
        PlayerLoop.Step(0.01f);
        // Awake and Start are missing from the list because they already ran before the parent was
        // switched off.
        Assert.Equal(new[] { "child.OnEnable", "child.Update", "child.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void DisabledComponentIsAwakeButGetsNoFrameCalls()
    {
        var p = Make("p");
        // Disabled before its first frame, so Start has not run yet. It is held back until the
        // first frame after the component is enabled again.
        p.Enabled = false;
        PlayerLoop.Run(2);
        Assert.Equal(new[] { "p.OnDisable" }, Probe.Journal);
        Probe.Journal.Clear();
        p.Enabled = true;
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void HookExceptionIsLoggedAndTheFrameGoesOn()
    {
        // Made before the good probe so that its exception comes first in the frame and would stop
        // the other's Update if it were not caught.
        var bad = Make("bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Make("good");
        PlayerLoop.Step(0.01f);
        Assert.Contains("good.Update", Probe.Journal);
        Assert.True(Log.Contains(LogLevel.Error, "boom"));
    }

    class Manager : Component
    {
        public static Manager Instance;
        protected internal override void Awake()
        {
            // The early return keeps the first manager in Instance; without it the duplicate would
            // replace it and then be destroyed. A destroyed Instance compares equal to null, so a
            // new manager can take its place.
            if (Instance != null && Instance != this)
            {
                EngineObject.Destroy(GameObject);
                return;
            }
            Instance = this;
        }
    }

    [Fact]
    public void SecondManagerCanDestroyItselfInAwake()
    {
        // Instance is static and the constructor does not reset it, so the test clears it before
        // and after.
        Manager.Instance = null;
        var first = new GameObject("m1").AddComponent<Manager>();
        // Destroy inside Awake only marks the object until the frame ends, so AddComponent still
        // returns the component and the null check comes after a step.
        var second = new GameObject("m2").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        PlayerLoop.Step(0.01f);
        Assert.True(second == null);
        Assert.True(first != null);
        Manager.Instance = null;
    }

    /// <summary>Counts its hooks without allocating.</summary>
    class Quiet : Component
    {
        public int Enables, Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void SwitchingAComponentOffAndOnCallsItsHooksAndAllocatesNothing()
    {
        var quiet = new GameObject("quiet").AddComponent<Quiet>();
        // One round before measuring, so that one-time costs of the first switch are not counted.
        quiet.Enabled = false;
        quiet.Enabled = true;
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            quiet.Enabled = false;
            quiet.Enabled = true;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Enables are 1 from AddComponent, 1 from the round before and 100 from the loop, which
        // makes 102. Disables lack the first of these, so 101.
        Assert.Equal((102, 101), (quiet.Enables, quiet.Disables));
        Assert.Equal(0, allocated);
    }

    /// <summary>Takes every hook from the probe it derives from.</summary>
    class InheritedProbe : Probe { }

    /// <summary>Only a late hook, in a class of its own and in one it passes on.</summary>
    class LateOnly : Component
    {
        public string Label;
        /// <summary>
        /// Writes to the probes' journal, so its calls can be ordered against theirs.
        /// </summary>
        protected internal override void LateUpdate() => Probe.Journal.Add($"{Label}.LateUpdate");
    }

    sealed class DerivedLateOnly : LateOnly { }

    [Fact]
    public void EachHookReachesEveryTypeThatOverridesItHoweverDeepInCreationOrder()
    {
        Probe.RecordFixed = true;
        // The label is set after AddComponent, which is early enough because LateUpdate is the
        // only hook that reads it.
        var first = new GameObject("first").AddComponent<LateOnly>();
        first.Label = "first";
        // Quiet overrides no frame hook, so it must leave no gap or entry in the sequence although
        // it sits between the others.
        new GameObject("plain").AddComponent<Quiet>();
        var inherited = new GameObject("inherited").AddComponent<InheritedProbe>();
        inherited.Label = "inherited";
        var last = new GameObject("last").AddComponent<DerivedLateOnly>();
        last.Label = "last";
        Probe.Journal.Clear();
        PlayerLoop.Step(0.02f);
        Assert.Equal(new[] { "inherited.Start", "inherited.FixedUpdate", "inherited.Update", "first.LateUpdate", "inherited.LateUpdate", "last.LateUpdate" },
            Probe.Journal);
    }
}
