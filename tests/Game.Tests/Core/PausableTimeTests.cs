/*
 * Checks the pausable clock: its running total, its per-frame and physics deltas, and the
 * coroutine waits measured against it. The clock is static state, so the tests push it forward by
 * hand through UpdatePausableTime, or let a GameManager do so during PlayerLoop.Step. A pause is
 * made by setting the scale to 0, after which frames still run but the total stands still.
 */
using System.Collections;
using Engine;

namespace Game.Tests.Core;

public class PausableTimeTests : WorldTest
{
    [Fact]
    public void PausedClockStopsOnlyThePhysicsStepDelta()
    {
        PausableTime.UpdatePausableTime(3f);
        // With the scale at 0 the next update adds nothing to the total, which stays at 3, while
        // PausableDeltaTime still reports the 0.05 s frame.
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        PlayerLoop.Step(0.05f);
        PausableTime.UpdatePausableTime(Time.DeltaTime);
        Assert.Equal(0f, PausableTime.PausableFixedDeltaTime);
        Assert.Equal(3f, PausableTime.PausableTimeElapsed);
        Assert.Equal(0.05f, PausableTime.PausableDeltaTime, 5);
    }

    sealed class Waiter : Component
    {
        public bool Done;
        public IEnumerator Wait(float seconds)
        {
            yield return new PausableYield(seconds);
            Done = true;
        }
    }

    [Fact]
    public void PausableYieldOutlastsAPause()
    {
        PausableTime.UpdatePausableTime(10f);
        var w = new GameObject().AddComponent<Waiter>();
        w.StartCoroutine(w.Wait(2f));
        // 1 s of play, 5 s paused, then the remaining second.
        Step(1f);
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        Step(5f);
        Assert.False(w.Done);
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        Step(0.9f);
        Assert.False(w.Done);
        Step(0.2f);
        Assert.True(w.Done);
    }

    /// <summary>
    /// A wait fixes its end time when it is built: 30 + 0 = 30 here. After the reset the clock is
    /// below 30, so the wait is pending again until the total climbs back.
    /// </summary>
    [Fact]
    public void WaitsKeepTheirEndTimeWhenTheClockIsReset()
    {
        PausableTime.UpdatePausableTime(30f);
        var wait = new PausableYield(0f);
        PausableTime.ResetPausableTime();
        Assert.True(wait.keepWaiting);
        PausableTime.UpdatePausableTime(30f);
        Assert.False(wait.keepWaiting);
    }

    sealed class Reader : Component
    {
        /// <summary>
        /// The value -1 cannot come from the clock, so a callback that did not run fails the
        /// comparison.
        /// </summary>
        public float InFixedStep = -1f, InUpdate = -1f;
        protected internal override void FixedUpdate() => InFixedStep = PausableTime.PausableTimeElapsed;
        protected internal override void Update() => InUpdate = PausableTime.PausableTimeElapsed;
    }

    [Fact]
    public void EveryComponentReadsThisFramesPausableTimeWhateverOrderItWasMadeIn()
    {
        var madeFirst = new GameObject("Made first").AddComponent<Reader>();
        new GameObject("Managers").AddComponent<Vantor.Managers.GameManager>();
        var madeLast = new GameObject("Made last").AddComponent<Reader>();
        PlayerLoop.Step(0.1f);
        float before = PausableTime.PausableTimeElapsed;

        PlayerLoop.Step(0.1f);

        Assert.Equal(before + 0.1f, PausableTime.PausableTimeElapsed, 4);
        foreach (var reader in new[] { madeFirst, madeLast })
        {
            Assert.Equal(PausableTime.PausableTimeElapsed, reader.InFixedStep);
            Assert.Equal(PausableTime.PausableTimeElapsed, reader.InUpdate);
        }
    }

    static void Step(float seconds)
    {
        // Frames of 0.1 s, the longest the loop accepts, with the clock advanced as the game manager does.
        for (float t = 0; t < seconds - 1e-4f; t += 0.1f)
        {
            PausableTime.UpdatePausableTime(0.1f);
            PlayerLoop.Step(0.1f);
        }
    }
}
