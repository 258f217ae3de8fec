/*
 * Checks the animator's rules by stepping the player loop a counted number of frames and comparing
 * the state, the normalized time, the logged calls and the driven properties with values worked
 * out by hand. Most tests build a controller, often the Closed and Open pair from
 * OpenCloseController, and hand it to Make, which puts an animator on an object with a Receiver.
 * Parameters are set between steps and take effect in the next one. Clip events and curves end up
 * in the Receiver, state callbacks in a Recorder. Frame counts and clip lengths belong together,
 * so changing one means working out the expected values again.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Graphics;

namespace Engine.Tests.Animation;

public class AnimatorTests : WorldTest
{
    const float Frame = 0.0625f; // exact in binary, so state times add up without drift

    /// <summary>
    /// Stands at the receiving end of clips: events call its methods by name, private ones
    /// included, and curves write its property and field by name.
    /// </summary>
    sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public Color Color { get; set; } = Color.White;
        public object Picture;
        void MenuOpenedComplete() => Calls.Add("MenuOpenedComplete");
        /// <summary>
        /// Takes the string given to AddEvent, so the log shows that the parameter arrived.
        /// </summary>
        void Tick(string arg) => Calls.Add("Tick:" + arg);
    }

    sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> Log = new();
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add("enter " + s.Name);
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) => Log.Add("update " + s.Name);
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Log.Add("exit " + s.Name);
    }

    /// <summary>
    /// The animator gets its controller last, when the object already holds the Receiver that
    /// curves and events look for.
    /// </summary>
    static (GameObject go, Animator animator, Receiver receiver) Make(AnimatorController controller)
    {
        var go = new GameObject("Menu");
        var receiver = go.AddComponent<Receiver>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (go, animator, receiver);
    }

    /// <summary>
    /// Closed is added first and is therefore the state an animator starts in. The transitions have
    /// a trigger but no exit time, so they can fire in the next step. Each clip lasts 0.5 seconds,
    /// which is eight frames.
    /// </summary>
    static AnimatorController OpenCloseController(out AnimatorState closed, out AnimatorState open)
    {
        var c = new AnimatorController("Menu");
        c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
        closed = c.BaseLayer.AddState("Closed", new AnimationClip("Closed") { Length = 0.5f });
        open = c.BaseLayer.AddState("Open", new AnimationClip("Open") { Length = 0.5f });
        closed.AddTransition(open).If("Open");
        open.AddTransition(closed).If("Close");
        return c;
    }

    [Fact]
    public void TriggerMovesToTheStateInTheSameFrameAndIsConsumed()
    {
        var (_, animator, _) = Make(OpenCloseController(out _, out _));
        PlayerLoop.Run(2, Frame);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));

        animator.SetTrigger("Open");
        PlayerLoop.Step(Frame);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        // A state answers to its plain name and to the name with its layer in front.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Open"));
        Assert.False(animator.IsTriggerSet("Open"));
    }

    [Fact]
    public void TriggerThatNoTransitionUsesStaysSetUntilReset()
    {
        var (_, animator, _) = Make(OpenCloseController(out _, out _));
        // Close is used only by the transition out of Open, so in Closed nothing consumes it.
        animator.SetTrigger("Close");
        PlayerLoop.Run(3, Frame);
        Assert.True(animator.IsTriggerSet("Close"));

        // Without the reset the waiting Close would take the animator out of Open again as soon as
        // it got there.
        animator.ResetTrigger("Close");
        animator.SetTrigger("Open");
        PlayerLoop.Run(3, Frame);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
    }

    [Theory]
    [InlineData(1f, 8)]    // 0.5 s clip, 1/16 s frames: the end is reached on the eighth frame
    [InlineData(0.5f, 4)]
    [InlineData(2f, 16)]
    public void ExitTimeTransitionFiresOnTheFrameThatReachesIt(float exitTime, int expectedFrame)
    {
        var c = new AnimatorController();
        // The clip loops and normalized time goes on counting past 1, so an exit time of 2 is
        // reached after two rounds: 2 x 0.5 s is one second, or 16 frames.
        var a = c.BaseLayer.AddState("A", new AnimationClip("A", loop: true) { Length = 0.5f });
        var b = c.BaseLayer.AddState("B");
        a.AddTransition(b).WithExitTime(exitTime);
        var (_, animator, _) = Make(c);

        int frame = 0;
        // The limit lies above the largest expected frame and keeps the loop finite if the
        // transition does not fire.
        while (animator.GetCurrentAnimatorStateInfo(0).IsName("A") && frame < 20)
        {
            PlayerLoop.Step(Frame);
            frame++;
        }
        Assert.Equal(expectedFrame, frame);
    }

    [Fact]
    public void ExitTimeBelowOneWaitsForTheNextLoopWhenTheConditionCameLate()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var a = c.BaseLayer.AddState("A", new AnimationClip("A", loop: true) { Length = 1f });
        var b = c.BaseLayer.AddState("B");
        // Exit time and condition both have to hold. An exit time below 1 comes round in every
        // loop, here at 0.5, 1.5 and so on, and a condition met in between has to wait for the
        // next one.
        a.AddTransition(b).WithExitTime(0.5f).If("Go");
        var (_, animator, _) = Make(c);

        PlayerLoop.Run(12, Frame); // 0.75 s: past the exit time of the first loop
        animator.SetBool("Go", true);
        PlayerLoop.Run(11, Frame); // 1.4375 s
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        PlayerLoop.Step(Frame);   // 1.5 s: the exit time comes round again
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void AnyStateTransitionLeavesWhateverStateIsPlaying()
    {
        var c = OpenCloseController(out _, out _);
        c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        var hurt = c.BaseLayer.AddState("Hurt");
        c.BaseLayer.AddAnyStateTransition(hurt).If("Hit");
        var (_, animator, _) = Make(c);

        animator.SetTrigger("Open");
        PlayerLoop.Step(Frame);
        animator.SetTrigger("Hit");
        PlayerLoop.Step(Frame);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hurt"));
        // Hit was consumed by the first move and Hurt has no transition of its own, so a further
        // step changes nothing.
        PlayerLoop.Step(Frame);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hurt"));
    }

    [Fact]
    public void EventIsCalledOnceEvenWhenAFrameSkipsPastIt()
    {
        var clip = new AnimationClip("Open") { Length = 1f }.AddEvent(0.25f, "MenuOpenedComplete");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Open", clip);
        var (_, _, receiver) = Make(c);

        // Two frames of 0.1 seconds stop short of the event at 0.25.
        PlayerLoop.Run(2, 0.1f);
        Assert.Empty(receiver.Calls);
        PlayerLoop.Step(0.1f); // 0.2 -> 0.3 passes 0.25 without landing on it
        Assert.Equal(new[] { "MenuOpenedComplete" }, receiver.Calls);
        // Two more seconds run far past the end of a clip that does not loop, and the event must
        // not come back.
        PlayerLoop.Run(20, 0.1f);
        Assert.Single(receiver.Calls);
    }

    [Fact]
    public void EventAtTheEndOfAOnceClipIsCalledOnce()
    {
        var clip = new AnimationClip("Open") { Length = 0.5f }.AddEvent(0.5f, "MenuOpenedComplete");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Open", clip);
        var (_, _, receiver) = Make(c);

        // The end is reached on frame eight. On the four frames after it the clip rests at its
        // end, exactly where the event is, and must not call it again.
        PlayerLoop.Run(12, Frame);
        Assert.Equal(new[] { "MenuOpenedComplete" }, receiver.Calls);
    }

    [Fact]
    public void LoopingClipCallsItsEventOnEveryLoopWithTheParameter()
    {
        var clip = new AnimationClip("Spin", loop: true) { Length = 0.5f }.AddEvent(0f, "Tick", "start");
        var c = new AnimatorController();
        c.BaseLayer.AddState("Spin", clip);
        var (_, _, receiver) = Make(c);

        PlayerLoop.Run(16, Frame); // 1 s: loops starting at 0, 0.5 and 1.0
        // An event at time 0 belongs to the start of each round. The sixteenth frame lands exactly
        // on 1.0 and begins the third, which is why the frame length has to add up without error.
        Assert.Equal(3, receiver.Calls.Count);
        Assert.All(receiver.Calls, call => Assert.Equal("Tick:start", call));
    }

    [Fact]
    public void BehavioursGetEnterUpdateAndExitInOrder()
    {
        var c = OpenCloseController(out var closed, out var open);
        closed.AddBehaviour<Recorder>();
        open.AddBehaviour<Recorder>();
        var (_, animator, _) = Make(c);

        PlayerLoop.Step(Frame);
        animator.SetTrigger("Open");
        PlayerLoop.Step(Frame);

        // The behaviours come in the order in which their states were added to the layer, Closed
        // before Open.
        var closedLog = animator.GetBehaviours<Recorder>()[0].Log;
        var openLog = animator.GetBehaviours<Recorder>()[1].Log;
        // In the step that takes an instant transition the old state gets its exit without another
        // update, while the new one is entered and updated at once. In a cross-fade the old state
        // would go on being updated.
        Assert.Equal(new[] { "enter Closed", "update Closed", "exit Closed" }, closedLog);
        Assert.Equal(new[] { "enter Open", "update Open" }, openLog);
    }

    [Fact]
    public void EachAnimatorRunsItsOwnCopyOfABehaviour()
    {
        var c = OpenCloseController(out var closed, out _);
        // This is the instance attached to the state. Animators run copies of it, so its own log
        // stays empty.
        var designed = closed.AddBehaviour<Recorder>();
        var (_, first, _) = Make(c);
        var (_, second, _) = Make(c);
        PlayerLoop.Step(Frame);

        Assert.NotSame(first.GetBehaviour<Recorder>(), second.GetBehaviour<Recorder>());
        Assert.Empty(designed.Log);
        Assert.Equal(new[] { "enter Closed", "update Closed" }, first.GetBehaviour<Recorder>().Log);
    }

    [Fact]
    public void ClipCurvesDrivePositionColourActiveAndSpriteOfTheObjectAndItsChildren()
    {
        var child = new GameObject("Glow");
        // A path names a child of the animated object and an empty one the object itself. The
        // property names may go into a struct, as Color.A does to write a single channel. Stepped
        // values switch Active: 1 is on, 0 is off.
        var clip = new AnimationClip("Open") { Length = 1f }
            .SetCurve<Transform>("", "LocalPosition.X", AnimationCurve.Linear(0, 0, 1, 10))
            .SetCurve<Transform>("", "LocalEulerAngles.Z", AnimationCurve.Linear(0, 0, 1, 90))
            .SetCurve<Receiver>("", "Color.A", AnimationCurve.Linear(0, 1, 1, 0))
            .SetCurve<GameObject>("Glow", "Active", AnimationCurve.Stepped((0, 1), (0.5f, 0)))
            .SetObjectCurve("", typeof(Receiver), "Picture", (0f, "frame0"), (0.5f, "frame1"));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Open", clip);
        var (go, _, receiver) = Make(c);
        // The child is attached after the animator got its controller, yet before the first step,
        // and its curve still finds it.
        child.Transform.SetParent(go.Transform);

        // Four frames are 0.25 seconds, so X is a quarter of 10 and both stepped curves are still
        // on their first key.
        PlayerLoop.Run(4, Frame);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 4);
        Assert.True(child.ActiveSelf);
        Assert.Equal("frame0", receiver.Picture);

        // Now at 0.5 seconds: halfway along the linear curves and exactly on the second key of the
        // stepped ones, which already counts.
        PlayerLoop.Run(4, Frame);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 4);
        Assert.Equal(45f, go.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, receiver.Color.A, 4);
        Assert.False(child.ActiveSelf);
        Assert.Equal("frame1", receiver.Picture);
    }

    [Fact]
    public void ClipsFadeAndSwapTheSpriteOfASpriteRenderer()
    {
        var texture = new Texture2D(4, 4);
        var first = Sprite.Create(texture);
        var second = Sprite.Create(texture);
        var clip = new AnimationClip("Blink") { Length = 0.5f }
            .SetCurve<SpriteRenderer>("", "Color.A", AnimationCurve.Linear(0, 1, 0.5f, 0))
            .SetObjectCurve("", typeof(SpriteRenderer), "Sprite", (0f, first), (0.25f, second));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Blink", clip);
        var go = new GameObject("Coin");
        var sprite = go.AddComponent<SpriteRenderer>();
        go.AddComponent<Animator>().Controller = c;

        PlayerLoop.Run(2, Frame);
        Assert.Same(first, sprite.Sprite);
        // Four frames reach 0.25 seconds, half of the clip: the alpha is halfway down and the
        // second sprite's key is due.
        PlayerLoop.Run(2, Frame);
        Assert.Equal(0.5f, sprite.Color.A, 4);
        Assert.Same(second, sprite.Sprite);
    }

    [Fact]
    public void CrossFadeLerpsFromTheOldStateToTheNewOne()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        // A holds X at 0 and B at 10, so X divided by ten is the weight of B in the fade.
        var a = c.BaseLayer.AddState("A", new AnimationClip("A", loop: true).SetCurve<Transform>("", "LocalPosition.X", AnimationCurve.Constant(0, 1, 0)));
        var b = c.BaseLayer.AddState("B", new AnimationClip("B", loop: true).SetCurve<Transform>("", "LocalPosition.X", AnimationCurve.Constant(0, 1, 10)));
        a.AddTransition(b).If("Go").WithDuration(0.5f);
        var (go, animator, _) = Make(c);
        PlayerLoop.Step(Frame);

        animator.SetTrigger("Go");
        PlayerLoop.Step(Frame); // the fade starts here
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        // The fade of 0.5 seconds lasts eight frames. Four after its start the weight is one half
        // and X is 5; after four more the fade is over and B is the current state.
        PlayerLoop.Run(4, Frame);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
        PlayerLoop.Run(4, Frame);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(10f, go.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void UnscaledAnimatorKeepsPlayingWhileTheGameIsPaused()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Open", new AnimationClip("Open") { Length = 1f });
        var (_, scaled, _) = Make(c);
        var (_, menu, _) = Make(c);
        // The two animators share the controller and differ only in the clock they follow.
        menu.UpdateMode = AnimatorUpdateMode.UnscaledTime;

        Time.TimeScale = 0f;
        PlayerLoop.Run(8, Frame);

        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        // Eight frames are 0.5 seconds of a clip one second long.
        Assert.Equal(0.5f, menu.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void SpeedScalesTimeAndZeroFreezes()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("Idle", new AnimationClip("Idle", loop: true) { Length = 2f });
        var (_, animator, _) = Make(c);
        animator.Speed = 2f;
        // Eight frames are 0.5 seconds, doubled to one second by the speed, which is half of the
        // two-second clip.
        PlayerLoop.Run(8, Frame);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        animator.Speed = 0f;
        PlayerLoop.Run(4, Frame);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void PlayKeepsARunningStateUnlessGivenATime()
    {
        var c = OpenCloseController(out _, out _);
        var (_, animator, _) = Make(c);
        animator.Play("Open");
        // Four frames are 0.25 seconds, half of the 0.5 second clip. The second Play names the
        // state already running and leaves that time alone.
        PlayerLoop.Run(4, Frame);
        animator.Play("Open");
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);

        // The last argument is a normalized time, not seconds, and applies at once without a step.
        // Length on the other hand is in seconds.
        animator.Play("Open", 0, 0.25f);
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).Length, 4);
    }

    [Fact]
    public void RebindReturnsToTheDefaultStateParametersAndBoundValues()
    {
        var c = OpenCloseController(out _, out var open);
        c.AddParameter("Walking", AnimatorControllerParameterType.Bool).DefaultBool = false;
        // Written by the Open clip only, so the scale must leave its starting value of 1 in that
        // state and return to it on Rebind.
        open.Clip.SetCurve<Transform>("", "LocalScale.X", AnimationCurve.Constant(0, 0.5f, 3f));
        var (go, animator, _) = Make(c);
        animator.SetBool("Walking", true);
        animator.SetTrigger("Open");
        PlayerLoop.Step(Frame);
        Assert.Equal(3f, go.Transform.LocalScale.X);

        // No step follows, so state, parameters and driven values have to be back by the time
        // Rebind returns.
        animator.Rebind();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        Assert.False(animator.GetBool("Walking"));
        Assert.Equal(1f, go.Transform.LocalScale.X);
    }

    [Fact]
    public void DisablingStartsTheAnimatorOverWhenEnabledAgain()
    {
        var (go, animator, _) = Make(OpenCloseController(out _, out _));
        animator.SetTrigger("Open");
        PlayerLoop.Step(Frame);
        // Switched off and on with no step in between: the change of activity alone has to reset
        // the animator.
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
    }

    /// <summary>
    /// Deactivates its own object from within a clip event, that is while the animator calling it
    /// is still in the middle of its step.
    /// </summary>
    sealed class ClosingMenu : Component
    {
        public int Closed;
        void MenuClosedComplete()
        {
            Closed++;
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void MenuThatHidesItselfInItsCloseEventOpensAgainFromTheStart()
    {
        var c = OpenCloseController(out _, out var open);
        var closing = c.BaseLayer.AddState("Closing", new AnimationClip("Closing") { Length = 0.25f }.AddEvent(0.25f, "MenuClosedComplete"));
        // Removes the direct way back to Closed that the helper made. Otherwise Close could skip
        // the Closing state and its event would not come.
        open.Transitions.Clear();
        open.AddTransition(closing).If("Close");
        var go = new GameObject("Menu");
        var menu = go.AddComponent<ClosingMenu>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = c;

        animator.SetTrigger("Open");
        PlayerLoop.Step(Frame);
        animator.SetTrigger("Close");
        // Closing lasts four frames. The remaining ones run with the object switched off, and the
        // count must stay at 1.
        PlayerLoop.Run(8, Frame);
        Assert.Equal(1, menu.Closed);
        Assert.False(go.ActiveSelf);

        // Being enabled again puts the animator back into Closed, not into the Closing state it
        // was hidden in, so the menu can open a second time.
        go.SetActive(true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        animator.SetTrigger("Open");
        PlayerLoop.Step(Frame);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    sealed class Tuned : StateMachineBehaviour
    {
        /// <summary>
        /// The default differs from the 2 set in the test, so a copy made fresh without its
        /// settings would be noticed.
        /// </summary>
        public float WaitInState = 0.4f;
    }

    [Fact]
    public void BehaviourCopiesKeepTheDesignersSettings()
    {
        var c = OpenCloseController(out var closed, out _);
        closed.AddBehaviour(new Tuned { WaitInState = 2f });
        var (_, animator, _) = Make(c);
        Assert.Equal(2f, animator.GetBehaviour<Tuned>().WaitInState);
    }

    [Fact]
    public void LookupsByNameAnswerForMissingThingsWithoutThrowing()
    {
        var c = OpenCloseController(out _, out _);
        var (_, animator, _) = Make(c);

        Assert.True(animator.HasState(0, "Open"));
        Assert.False(animator.HasState(0, "Nope"));
        // The clip is named "Open", so it is the comparison passed in that lets the lower-case
        // name find it. A name that is not found gives a length of 0.
        Assert.Equal(0.5f, animator.GetClipLength("open", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(0f, animator.GetClipLength("missing"));
        // Parameters are listed in the order in which they were added.
        Assert.Equal(new[] { "Open", "Close" }, animator.Parameters.Select(p => p.Name));
        animator.SetBool("Missing", true);
        animator.Play("Missing");
        Assert.True(Log.Contains(LogLevel.Warning, "Missing"));
        // Play with an unknown name leaves the running state as it was.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
    }
}
