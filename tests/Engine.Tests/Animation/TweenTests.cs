/*
 * Checks tweens by stepping PlayerLoop by hand and reading the transforms, colours and callback
 * counts they leave behind. A test sets up an object, starts a tween on it, runs a chosen number
 * of frames and compares the result, so an expected value follows from frames run times Frame,
 * divided by the tween's duration. Exact equality is used where a tween must land on its target,
 * and a rounded comparison where it is caught partway. The easing curves are tested apart from
 * this, by calling Easing.Evaluate directly.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class TweenTests : WorldTest
{
    /// <summary>
    /// One sixteenth of a second, which a float holds exactly, as it does the sums of such frames.
    /// Durations such as 0.25 and 0.5 therefore end on a whole frame (4 and 8), and the tests can
    /// name the very step on which a tween finishes. A value like 0.1 would let rounding shift that
    /// step.
    /// </summary>
    const float Frame = 0.0625f;

    sealed class Tinted : Component, IColorTarget
    {
        /// <summary>
        /// Red, green and blue start at three different values, so a fade that disturbed or swapped
        /// any of them would show in the comparison.
        /// </summary>
        public Color Color { get; set; } = new(0.2f, 0.4f, 0.6f, 1f);
    }

    /// <summary>
    /// Without an argument the object sits at the origin, which the LocalMoveX tests count on as
    /// their starting point. Position is set here but many tests read LocalPosition; the two must
    /// agree for these objects, as the punch test shows with (1, 2, 0).
    /// </summary>
    static Transform NewTransform(Vector3 position = default)
    {
        var t = new GameObject("Box").Transform;
        t.Position = position;
        return t;
    }

    [Fact]
    public void MoveLandsExactlyOnTheTargetAndCallsBackOnce()
    {
        var t = NewTransform(new Vector3(0.1f, 0.2f, 0.3f));
        var end = new Vector3(0.7f, -1.3f, 2.9f);
        int completions = 0;
        // OutElastic swings past its end before settling, and the coordinates have no exact float
        // form, so the exact match below holds only if the last step yields the target itself
        // rather than a nearly equal interpolated value.
        t.TweenMove(end, 0.5f).SetEase(Ease.OutElastic).OnComplete(() => completions++);

        // 0.5 s is 8 frames: after 7 the tween must still be short of its end, and the eighth
        // finishes it.
        PlayerLoop.Run(7, Frame);
        Assert.NotEqual(end, t.Position);
        Assert.Equal(0, completions);
        PlayerLoop.Step(Frame);
        Assert.Equal(end, t.Position);
        Assert.Equal(1, completions);

        // Frames run after the end must neither repeat the callback nor leave the tween registered
        // for its target.
        PlayerLoop.Run(10, Frame);
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void GlobalTimeScaleOfZeroStopsEveryTweenUntilRestored()
    {
        var t = NewTransform();
        var real = NewTransform();
        Tween.LocalMoveX(t, 1f, 0.5f).SetEase(Ease.Linear);
        Tween.LocalMoveX(real, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);
        // Two frames are 0.125 s of 0.5 s, so both linear moves stand at 0.25 when the scale drops
        // to zero.
        PlayerLoop.Run(2, Frame);

        Tween.TimeScale = 0f;
        // Twenty frames would finish both tweens if time still reached them. The one with
        // SetUpdate(true) must hold as well: that flag frees it from Time.TimeScale, not from
        // Tween.TimeScale.
        PlayerLoop.Run(20, Frame);
        Assert.Equal(0.25f, t.LocalPosition.X, 5);
        Assert.Equal(0.25f, real.LocalPosition.X, 5);

        Tween.TimeScale = 1f;
        // The six frames still owed, 0.375 s, complete the move, so the stopped time was not
        // counted.
        PlayerLoop.Run(6, Frame);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void RealTimeTweenIgnoresTheGameTimeScale()
    {
        var scaled = NewTransform();
        var real = NewTransform();
        Tween.LocalMoveX(scaled, 1f, 0.5f).SetEase(Ease.Linear);
        Tween.LocalMoveX(real, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);

        Time.TimeScale = 0f;
        // Four frames are 0.25 s of 0.5 s: the real-time tween gets halfway while the scaled one
        // has not left 0.
        PlayerLoop.Run(4, Frame);

        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(0.5f, real.LocalPosition.X, 5);
    }

    /// <summary>
    /// Built from the enum itself, so an ease added to Ease is tested without editing a list here.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Catches a curve that gives NaN or infinity between its ends, where the two checks above
        // would not see it.
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }

    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    public void EasesPassTheirKnownHalfwayValues(Ease ease, float expected)
    {
        // The In powers give 0.5 to the n, so InCubic is 0.125, and the Out forms mirror them: 1 -
        // 0.125 = 0.875. InExpo is 2 to the power 10 * (0.5 - 1), or 0.03125. The InOut curves
        // meet their two halves at 0.5.
        Assert.Equal(expected, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void BackAndElasticOvershootTheirEnds()
    {
        var samples = Enumerable.Range(1, 99).Select(i => i / 100f).ToArray();
        // Contains passes if a single sample from 0.01 to 0.99 fits, so these checks ask that the
        // curve leaves the 0 to 1 range somewhere, not where or how far.
        Assert.Contains(samples, t => Easing.Evaluate(Ease.InBack, t) < 0f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.OutBack, t) > 1f);
        Assert.Contains(samples, t => Easing.Evaluate(Ease.OutElastic, t) > 1f);
    }

    [Fact]
    public void RotatingPast360TurnsTheWholeWayRound()
    {
        var spinner = NewTransform();
        var shortest = NewTransform();
        // Beyond360 keeps the 720 degrees as two full turns, 45 degrees a frame. In the default
        // mode 720 is the same facing as 0, so that object ends at 0.
        Tween.Rotate(spinner, new Vector3(0, 0, 720), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        Tween.Rotate(shortest, new Vector3(0, 0, 720), 1f).SetEase(Ease.Linear);

        var angles = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            PlayerLoop.Step(Frame);
            // The step comes before the reading, so angles[i] holds the angle after i + 1 frames;
            // angles[1] is 2 * 45 = 90.
            angles.Add(spinner.EulerAngles.Z);
        }
        Assert.Equal(90f, angles[1], 2);   // 1/8 of 720
        Assert.Equal(270f, angles[5], 2);  // 3/8
        Assert.Equal(90f, angles[9], 2);   // 5/8: 450 degrees, into the second turn
        Assert.Equal(0f, shortest.EulerAngles.Z, 2);
    }

    [Fact]
    public void YoyoLoopsComeBackAndIncrementalLoopsKeepGoing()
    {
        // Starts outside the 0 to 1 range that the tween writes, so a setter that is not called
        // cannot pass for a result.
        float yoyo = -1f;
        int yoyoDone = 0;
        Tween.Float(0f, 1f, 0.25f, v => yoyo = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => yoyoDone++);
        var t = NewTransform();
        Tween.LocalMoveX(t, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);

        // One 0.25 s loop is 4 frames. The yoyo is at its top after 4 and back at 0 after 8, where
        // its single completion covers both loops. The incremental tween adds 1 per loop and
        // reaches 3 after 12 frames, within the 16 run in total.
        PlayerLoop.Run(4, Frame);
        Assert.Equal(1f, yoyo, 5);
        PlayerLoop.Run(4, Frame);
        Assert.Equal(0f, yoyo, 5);
        Assert.Equal(1, yoyoDone);
        PlayerLoop.Run(8, Frame);
        Assert.Equal(3f, t.LocalPosition.X, 4);
        Assert.Equal(1, yoyoDone);
    }

    [Fact]
    public void DelayedTweenStartsFromWhereTheObjectIsWhenTheDelayEnds()
    {
        var t = NewTransform();
        Tween.LocalMoveX(t, 10f, 0.25f).SetDelay(0.25f).SetEase(Ease.Linear);
        PlayerLoop.Run(2, Frame);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(6f, 0, 0);
        PlayerLoop.Run(2, Frame); // delay over: starts at 6
        PlayerLoop.Run(2, Frame);
        // Two frames are half of the move from 6 to 10, giving 8. A start captured when the tween
        // was created would give 5 instead.
        Assert.Equal(8f, t.LocalPosition.X, 4);
    }

    [Fact]
    public void KillingByTargetStopsItsTweensWithOrWithoutTheirEnd()
    {
        var stopped = NewTransform();
        var finished = NewTransform();
        var other = NewTransform();
        // The callbacks add different amounts, so the total tells which ran: 10 means the
        // completed tween's callback once and the stopped one's not at all.
        int calls = 0;
        stopped.TweenLocalMove(new Vector3(1, 0, 0), 1f).OnComplete(() => calls++);
        finished.TweenLocalMove(new Vector3(2, 0, 0), 1f).OnComplete(() => calls += 10);
        other.TweenLocalMove(new Vector3(3, 0, 0), 0.25f);
        PlayerLoop.Step(Frame);

        // Both kill calls return how many tweens they ended. Only complete: true moves the object
        // to its target and runs OnComplete.
        Assert.Equal(1, stopped.KillTweens());
        Assert.Equal(1, Tween.KillTweensOf(finished, complete: true));
        var heldAt = stopped.LocalPosition;
        PlayerLoop.Run(20, Frame);

        Assert.Equal(heldAt, stopped.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), finished.LocalPosition);
        Assert.Equal(10, calls);
        Assert.Equal(new Vector3(3, 0, 0), other.LocalPosition);
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsQuietly()
    {
        var t = NewTransform();
        bool completed = false;
        t.TweenScale(new Vector3(2), 0.5f).OnComplete(() => completed = true);
        PlayerLoop.Step(Frame);
        EngineObject.Destroy(t.GameObject);
        // Twelve frames run well past the 8 the tween needed, so a tween still alive would have
        // completed or logged an error by now.
        PlayerLoop.Run(12, Frame);
        Assert.False(completed);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void FadeChangesOnlyTheAlphaOfAColourTarget()
    {
        var tinted = new GameObject("Sprite").AddComponent<Tinted>();
        tinted.TweenFade(0f, 0.25f);
        PlayerLoop.Run(4, Frame);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), tinted.Color);

        Tween.Color(tinted, Color.Red, 0.25f);
        PlayerLoop.Run(4, Frame);
        Assert.Equal(Color.Red, tinted.Color);
    }

    [Fact]
    public void PunchSwingsTowardThePunchAndSettlesExactlyAtRest()
    {
        var t = NewTransform(new Vector3(1, 2, 0));
        t.TweenPunchPosition(new Vector3(-0.2f, 0, 0), 0.5f, vibrato: 2);
        // One frame in, the object must already be moving along the punch, here towards lower X.
        // The other 7 frames use up the 0.5 s, and the rest position must come back exactly, with
        // no leftover offset.
        PlayerLoop.Step(Frame);
        Assert.True(t.LocalPosition.X < 1f);
        PlayerLoop.Run(7, Frame);
        Assert.Equal(new Vector3(1, 2, 0), t.LocalPosition);

        t.TweenPunchScale(new Vector3(0.5f), 0.25f);
        PlayerLoop.Run(4, Frame);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void SequencePlaysAppendedJoinedAndInsertedStepsOnOneTimeline()
    {
        var t = NewTransform();
        var order = new List<string>();
        // Append places a step at the current end, Join beside the last appended step, and Insert
        // at a given time. The first move and the scale fill 0 to 0.25, the callback falls at
        // 0.25, the interval lasts to 0.375 and the second move to 0.625. The inserted float fits
        // inside that, so it adds no length.
        var seq = Tween.Sequence()
            .Append(Tween.LocalMoveX(t, 1f, 0.25f).SetEase(Ease.Linear))
            .Join(Tween.Scale(t, 2f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => order.Add("moved"))
            .AppendInterval(0.125f)
            .Append(Tween.LocalMoveX(t, 3f, 0.25f).SetEase(Ease.Linear))
            .Insert(0f, Tween.Float(0f, 1f, 0.0625f, _ => { }).OnComplete(() => order.Add("inserted")));
        seq.OnComplete(() => order.Add("done"));
        Assert.Equal(0.625f, seq.Duration, 5);

        PlayerLoop.Run(2, Frame);
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
        Assert.Equal(1.5f, t.LocalScale.X, 4);
        PlayerLoop.Run(2, Frame);
        Assert.Equal(new[] { "inserted", "moved" }, order);
        PlayerLoop.Run(2, Frame); // the interval: nothing moves
        Assert.Equal(1f, t.LocalPosition.X, 4);
        // Frame 8 is 0.5 s, halfway through the second move. It gives 2 because that move starts
        // from 1, where the first one ended; starting from 0 would give 1.5.
        PlayerLoop.Run(2, Frame);
        Assert.Equal(2f, t.LocalPosition.X, 4);
        PlayerLoop.Run(10, Frame);
        Assert.Equal(3f, t.LocalPosition.X);
        Assert.Equal(new[] { "inserted", "moved", "done" }, order);
    }

    [Fact]
    public void SequenceLoopsRestartItsSteps()
    {
        var t = NewTransform();
        int callbacks = 0;
        Tween.Sequence()
            .Append(Tween.LocalMoveX(t, 1f, 0.125f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(3);
        PlayerLoop.Run(3, Frame); // 0.1875 s: second loop halfway
        // The value 0.5 shows that the loop went back to 0 before moving again. Starting from
        // where the first loop ended, it would stay at 1.
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
        PlayerLoop.Run(10, Frame);
        Assert.Equal(1f, t.LocalPosition.X);
        Assert.Equal(3, callbacks);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void UnusableDurationCompletesAtOnceOnTheTarget(float duration)
    {
        var t = NewTransform();
        // NaN makes ordered comparisons false, so a plain "elapsed >= duration" test would not end
        // such a tween. One step must still put the object on its target, with the NaN delay
        // holding nothing back.
        t.TweenLocalMove(new Vector3(4, 0, 0), duration).SetDelay(float.NaN);
        PlayerLoop.Step(Frame);
        Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsWait()
    {
        int calls = 0;
        Tween.DelayedCall(0.25f, () => calls++);
        // The wait is 4 frames: nothing after 3, and still a single call after 8.
        PlayerLoop.Run(3, Frame);
        Assert.Equal(0, calls);
        PlayerLoop.Run(5, Frame);
        Assert.Equal(1, calls);
    }
}
