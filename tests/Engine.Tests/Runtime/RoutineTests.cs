/*
 * Pins down when coroutines, waits and delayed calls run in relation to frames. MakeHost gives a
 * component that is past its Start; a test starts routines on it, advances frames with
 * PlayerLoop.Step or Run, and then looks at counters, the trace or the frame number at which a
 * routine went on. StartCoroutine runs a routine up to its first real wait before returning, so
 * the counts below include that step as well as the frames. Local iterator functions share their
 * test's variables, which is how results get out of them.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Runtime;

public class RoutineTests : WorldTest
{
    /// <summary>
    /// Stamps its callbacks with the frame number, so a test can compare their order with a
    /// routine's within one frame.
    /// </summary>
    sealed class Host : Component
    {
        public readonly List<string> Trace = new();
        protected internal override void Update() => Trace.Add($"Update {Time.FrameCount}");
        protected internal override void LateUpdate() => Trace.Add($"LateUpdate {Time.FrameCount}");
    }

    /// <summary>
    /// Reading KeepWaiting changes the count, so the result depends on how often the engine asks.
    /// With askedTimes 3 the answers are true, true, false.
    /// </summary>
    sealed class KeepWaitingFor : CustomYieldInstruction
    {
        public int Asked;
        readonly int askedTimes;
        public KeepWaitingFor(int askedTimes) => this.askedTimes = askedTimes;
        public override bool KeepWaiting => ++Asked < askedTimes;
    }

    static Host MakeHost()
    {
        var h = new GameObject("host").AddComponent<Host>();
        PlayerLoop.Step(1f / 64); // past Start; binary fractions keep the clock sums exact
        // Drops what the warm-up frame recorded, so that traces begin with the test's own frames.
        h.Trace.Clear();
        return h;
    }

    /// <summary>Starts a routine that yields once and records the frame it resumed on.</summary>
    static Func<int?> StartWaiting(Host h, object wait)
    {
        int? resumedOn = null;
        h.StartCoroutine(Routine());
        // Returns a function, not the number, because the number is not known yet: the caller asks
        // again after running frames, and null means still waiting.
        return () => resumedOn;

        IEnumerator Routine()
        {
            yield return wait;
            resumedOn = Time.FrameCount;
        }
    }

    /// <summary>
    /// At 1/32 s a frame, 0.125 s takes 4 frames. The custom wait is asked once when yielded and
    /// once per frame after that, so its third question falls 2 frames later. A zero wait still
    /// costs one frame.
    /// </summary>
    public static IEnumerable<object[]> Waits() => new[]
    {
        // wait, frame time per step, frames until it resumes
        new object[] { "null", 1f / 60, 1 },
        new object[] { "seconds 0.125", 1f / 32, 4 },
        new object[] { "seconds 0", 1f / 32, 1 },
        new object[] { "realtime 0.125 while paused", 1f / 32, 4 },
        new object[] { "custom, asked 3 times", 1f / 32, 2 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesOnItsFrame(string kind, float frameSeconds, int framesLater)
    {
        var h = MakeHost();
        // The wait is built here from its label, so the custom instruction starts each case with
        // its count at zero.
        object wait = kind switch
        {
            "null" => null,
            "seconds 0.125" => new WaitForSeconds(0.125f),
            "seconds 0" => new WaitForSeconds(0f),
            "realtime 0.125 while paused" => new WaitForSecondsRealtime(0.125f),
            "custom, asked 3 times" => new KeepWaitingFor(3),
            _ => throw new ArgumentException(kind),
        };
        if (kind.Contains("paused")) Time.TimeScale = 0;
        int startFrame = Time.FrameCount;
        var resumedOn = StartWaiting(h, wait);
        Assert.Null(resumedOn());
        // The two extra frames let a late routine still record its frame, so the assertion then
        // shows a wrong number in place of null.
        PlayerLoop.Run(framesLater + 2, frameSeconds);
        Assert.Equal(startFrame + framesLater, resumedOn());
    }

    [Fact]
    public void FirstStepRunsInsideStartCoroutine()
    {
        var h = MakeHost();
        bool ran = false;
        h.StartCoroutine(Step());
        Assert.True(ran);

        IEnumerator Step()
        {
            ran = true;
            yield return null;
        }
    }

    /// <summary>
    /// Twenty paused frames make 0.4 s of unscaled time, far beyond the 0.05 s wait, yet must not
    /// count. Once the scale is 1 again, three frames add 0.06 s and the wait ends.
    /// </summary>
    [Fact]
    public void ScaledSecondsStopWhilePaused()
    {
        var h = MakeHost();
        Time.TimeScale = 0;
        var resumedOn = StartWaiting(h, new WaitForSeconds(0.05f));
        PlayerLoop.Run(20, 0.02f);
        Assert.Null(resumedOn());
        Time.TimeScale = 1;
        PlayerLoop.Run(3, 0.02f);
        Assert.NotNull(resumedOn());
    }

    /// <summary>
    /// The routine begins before the step, so its wait ends within that very frame, and its line
    /// must follow both callbacks with the same frame number.
    /// </summary>
    [Fact]
    public void EndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        var h = MakeHost();
        h.StartCoroutine(Routine());
        PlayerLoop.Step(0.01f);
        int f = Time.FrameCount;
        Assert.Equal(new[] { $"Update {f}", $"LateUpdate {f}", $"end of frame {f}" }, h.Trace);

        IEnumerator Routine()
        {
            yield return new WaitForEndOfFrame();
            h.Trace.Add($"end of frame {Time.FrameCount}");
        }
    }

    /// <summary>
    /// The condition is asked once inside StartCoroutine, then once in each of three frames, making
    /// 4. The fifth question finds it open, and the routine goes on in that same frame.
    /// </summary>
    [Fact]
    public void WaitUntilIsTestedAtOnceThenOncePerFrame()
    {
        var h = MakeHost();
        int asked = 0;
        bool open = false;
        bool passed = false;
        h.StartCoroutine(Routine());
        Assert.Equal(1, asked);
        PlayerLoop.Run(3);
        Assert.Equal(4, asked);
        open = true;
        PlayerLoop.Step(0.01f);
        Assert.True(passed);
        Assert.Equal(5, asked);

        IEnumerator Routine()
        {
            yield return new WaitUntil(() => { asked++; return open; });
            passed = true;
        }
    }

    /// <summary>
    /// A condition that holds at the first question costs no frame: the line after the yield has
    /// run before StartCoroutine returns.
    /// </summary>
    [Fact]
    public void WaitUntilAlreadyTrueGoesOnInTheSameStep()
    {
        var h = MakeHost();
        bool passed = false;
        h.StartCoroutine(Routine());
        Assert.True(passed);

        IEnumerator Routine()
        {
            yield return new WaitUntil(() => true);
            passed = true;
        }
    }

    /// <summary>
    /// Child is yielded as a bare iterator, without StartCoroutine. It begins at once in the
    /// parent's step, and when it ends the parent goes on in the same frame, so one step yields
    /// both closing entries.
    /// </summary>
    [Fact]
    public void NestedRoutineRunsInsideItsParentAndTheParentWaitsForItsEnd()
    {
        var h = MakeHost();
        var order = new List<string>();
        h.StartCoroutine(Parent());
        Assert.Equal(new[] { "parent begins", "child begins" }, order);
        PlayerLoop.Step(0.01f);
        Assert.Equal(new[] { "parent begins", "child begins", "child ends", "parent ends" }, order);

        IEnumerator Parent()
        {
            order.Add("parent begins");
            yield return Child();
            order.Add("parent ends");
        }

        IEnumerator Child()
        {
            order.Add("child begins");
            yield return null;
            order.Add("child ends");
        }
    }

    [Fact]
    public void YieldingAStartedRoutineWaitsUntilItIsDone()
    {
        var h = MakeHost();
        bool parentDone = false;
        // Frames(3) reaches its first yield here and ends on the third frame. After 2 frames the
        // parent must still wait; after 4 both are done, which leaves one frame of slack for the
        // parent to notice.
        var child = h.StartCoroutine(Frames(3));
        h.StartCoroutine(Parent());
        PlayerLoop.Run(2);
        Assert.False(parentDone);
        PlayerLoop.Run(2);
        Assert.True(child.IsDone);
        Assert.True(parentDone);

        IEnumerator Parent()
        {
            yield return child;
            parentDone = true;
        }
    }

    static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    [Fact]
    public void StopCoroutineEndsOneRoutineAndStopAllEndsTheRest()
    {
        var h = MakeHost();
        int a = 0, b = 0, c = 0;
        var ra = h.StartCoroutine(Count(() => a++));
        h.StartCoroutine(Count(() => b++));
        h.StartCoroutine(Count(() => c++));
        h.StopCoroutine(ra);
        PlayerLoop.Run(2);
        // Each counter ticks once inside StartCoroutine. The stopped routine stays at 1, while the
        // others gain one per frame over two frames and reach 3.
        Assert.Equal((1, 3, 3), (a, b, c));
        h.StopAllCoroutines();
        PlayerLoop.Run(2);
        Assert.Equal((1, 3, 3), (a, b, c));
    }

    /// <summary>
    /// Has no end of its own, so it runs until it or its host is stopped. The tick comes before the
    /// yield, which makes the first one happen inside StartCoroutine.
    /// </summary>
    static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Theory]
    [InlineData("disable component")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void RoutinesOfAStoppedComponentStop(string how)
    {
        var h = MakeHost();
        int ticks = 0;
        h.StartCoroutine(Count(() => ticks++));
        switch (how)
        {
            case "disable component": h.Enabled = false; break;
            case "deactivate object": h.GameObject.SetActive(false); break;
            case "destroy object": EngineObject.Destroy(h.GameObject); break;
        }
        PlayerLoop.Run(3);
        // Switching the component and object back on shows that the routine was ended and not just
        // held: the count must stay at 1 through two more frames.
        if (how != "destroy object")
        {
            h.Enabled = true;
            h.GameObject.SetActive(true);
            PlayerLoop.Run(2);
        }
        // A destroyed object lives to the end of the frame, so its routine gets that frame's step.
        Assert.Equal(how == "destroy object" ? 2 : 1, ticks);
    }

    /// <summary>
    /// The refusal shows as a null return and a logged error, not an exception, so callers that
    /// keep the returned routine must allow for null.
    /// </summary>
    [Fact]
    public void StartCoroutineOnAnInactiveObjectIsRefusedWithAnError()
    {
        var h = MakeHost();
        h.GameObject.SetActive(false);
        Assert.Null(h.StartCoroutine(Frames(1)));
        Assert.True(Log.Contains(LogLevel.Error, "inactive"));
    }

    /// <summary>
    /// Two frames make 0.04 s, short of the 0.05 s delay. The third passes it, and the fourth shows
    /// that the call is not repeated.
    /// </summary>
    [Fact]
    public void InvokeCallsAfterScaledDelay()
    {
        var h = MakeHost();
        int calls = 0;
        h.Invoke(() => calls++, 0.05f);
        PlayerLoop.Run(2, 0.02f);
        Assert.Equal(0, calls);
        PlayerLoop.Run(2, 0.02f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Starts its routine from within Update, where the same frame still has work to do after the
    /// yield. StartedOn doubles as the guard that keeps later updates from starting another.
    /// </summary>
    sealed class ZeroWaitInUpdate : Component
    {
        public int? StartedOn, ResumedOn;
        protected internal override void Update()
        {
            if (StartedOn != null) return;
            StartedOn = Time.FrameCount;
            StartCoroutine(Wait());
        }

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0f);
            ResumedOn = Time.FrameCount;
        }
    }

    /// <summary>
    /// A zero delay is already over when it is yielded, so the engine could resume it later in the
    /// same frame; the expected StartedOn + 1 rules that out.
    /// </summary>
    [Fact]
    public void ZeroSecondWaitYieldedInUpdateResumesOnTheNextFrame()
    {
        var c = new GameObject("z").AddComponent<ZeroWaitInUpdate>();
        PlayerLoop.Run(3);
        Assert.Equal(c.StartedOn + 1, c.ResumedOn);
    }
}
