/*
 * Guards the animator against acting on stale lookups after its controller, a transition, a clip
 * or a component has changed. The tests share one pattern: build a controller, step the player
 * loop so the animator has run with it, change something, step again and look at the outcome. The
 * outcome is read from the current state, from the calls a Recorder logged or from a Holder value
 * that a curve drives. The steps before the change matter, since without them nothing would have
 * been looked up yet.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>
/// An animator keeps what it looked up once (condition parameters, a state's behaviours, a clip's
/// bindings) from step to step; each of these follows the controller when it is edited or swapped.
/// </summary>
public class AnimatorLookupTests : WorldTest
{
    /// <summary>
    /// One sixteenth of a second is exact in binary, so whole numbers of frames add up without
    /// rounding.
    /// </summary>
    const float Frame = 0.0625f;

    /// <summary>
    /// Logs its callbacks in the order they come. The tests fetch it through the animator, because
    /// the animator runs copies and not the instance added to the state.
    /// </summary>
    sealed class Recorder : StateMachineBehaviour
    {
        public readonly List<string> Log = new();
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => Log.Add("enter " + s.Name);
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer) => Log.Add("update " + s.Name);
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => Log.Add("exit " + s.Name);
    }

    /// <summary>Swaps its animator's controller on one of its updates.</summary>
    sealed class Swapper : StateMachineBehaviour
    {
        public AnimatorController Other;
        public int SwapOnUpdate;
        int updates;
        public override void OnStateUpdate(Animator a, AnimatorStateInfo s, int layer)
        {
            // Counted up before the comparison, so a value of 3 swaps during the third update,
            // while the old controller's layer is still being stepped. As the test is for
            // equality, the swap happens once.
            if (++updates == SwapOnUpdate) a.Controller = Other;
        }
    }

    /// <summary>
    /// A component with one property for curves to write. It starts at 0, so any other value has
    /// come from a clip.
    /// </summary>
    sealed class Holder : Component
    {
        public float Value { get; set; }
    }

    static Animator Make(AnimatorController controller, string name = "Animated")
    {
        var animator = new GameObject(name).AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    static string Current(Animator a) => a.GetCurrentAnimatorStateInfo(0).Name;

    /// <summary>
    /// The ways in which the condition "Speed greater than 1" on the transition from A to B is
    /// changed after the animator has stepped with it.
    /// </summary>
    public enum Edit { OtherParameter, SecondConditionUnmet, SecondConditionMet, Removed, ThresholdRaised }

    [Theory]
    [InlineData(Edit.OtherParameter, "A")]
    [InlineData(Edit.SecondConditionUnmet, "A")]
    [InlineData(Edit.SecondConditionMet, "B")]
    [InlineData(Edit.Removed, "A")]
    [InlineData(Edit.ThresholdRaised, "A")]
    public void AConditionEditedAfterTheAnimatorSteppedIsTestedAsItIsNow(Edit edit, string expected)
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddParameter("Off", AnimatorControllerParameterType.Bool);
        c.AddParameter("On", AnimatorControllerParameterType.Bool);
        var a = c.BaseLayer.AddState("A");
        var b = c.BaseLayer.AddState("B");
        var go = a.AddTransition(b).AddCondition(AnimatorConditionMode.Greater, 1f, "Speed");
        var animator = Make(c);
        // On is true and Off keeps its default of false, so a second condition on one of them is
        // met or unmet whatever Speed is.
        animator.SetBool("On", true);
        PlayerLoop.Run(3, Frame);   // stepped with the condition as built: Speed is 0
        Assert.Equal("A", Current(animator));

        switch (edit)
        {
            // Replaces the entry in place. The number of conditions stays the same, so a lookup
            // renewed only when the count changes would miss this edit.
            case Edit.OtherParameter: go.Conditions[0] = new AnimatorCondition(AnimatorConditionMode.If, "Off", 0); break;
            case Edit.SecondConditionUnmet: go.If("Off"); break;
            case Edit.SecondConditionMet: go.If("On"); break;
            case Edit.Removed: go.Conditions.Clear(); break;   // no exit time and no condition never fires
            case Edit.ThresholdRaised: go.Conditions[0] = go.Conditions[0] with { Threshold = 5f }; break;
        }
        // Both values exceed the old threshold of 1, so an animator still testing the old
        // condition would move to B. Where A is expected, this is what exposes it: 3 passes the
        // old threshold but not the raised 5, and 2 leaves the decision to the second condition.
        animator.SetFloat("Speed", edit is Edit.SecondConditionUnmet or Edit.SecondConditionMet ? 2f : 3f);
        PlayerLoop.Step(Frame);
        Assert.Equal(expected, Current(animator));
    }

    [Fact]
    public void OneTransitionInTwoControllersReadsEachAnimatorsOwnParameters()
    {
        // The same states and transition in two controllers whose parameters stand in another order.
        var a = new AnimatorState("A");
        var b = new AnimatorState("B");
        a.AddTransition(b).If("Go");
        // Puts the same state objects into a new controller. The parameter order is the only thing
        // that differs between the two.
        AnimatorController Controller(params string[] parameters)
        {
            var c = new AnimatorController();
            foreach (var p in parameters) c.AddParameter(p, AnimatorControllerParameterType.Bool);
            c.BaseLayer.States.Add(a);
            c.BaseLayer.States.Add(b);
            c.BaseLayer.DefaultState = a;
            return c;
        }
        var first = Make(Controller("Go", "Stay"), "First");
        var second = Make(Controller("Stay", "Go"), "Second");
        // In each animator the parameter in second place is set: Stay in the first, Go in the
        // second. If the shared transition kept the position of Go from one controller, the other
        // would read the wrong parameter; position 1 in the first animator is Stay, which is true,
        // and would send it to B.
        first.SetBool("Stay", true);
        second.SetBool("Go", true);

        PlayerLoop.Run(2, Frame);
        Assert.Equal("A", Current(first));
        Assert.Equal("B", Current(second));
    }

    [Fact]
    public void AParameterAddedLaterIsKnownToAnimatorsBoundAfterIt()
    {
        var c = new AnimatorController();
        c.AddParameter("Stay", AnimatorControllerParameterType.Bool);
        var a = c.BaseLayer.AddState("A");
        var b = c.BaseLayer.AddState("B");
        // Bound and stepped while Go does not exist yet, so its own parameters lack it.
        var early = Make(c, "Early");
        PlayerLoop.Step(Frame);

        c.AddParameter("Go", AnimatorControllerParameterType.Bool);
        a.AddTransition(b).If("Go");
        // Uses the same controller object, so the two animators differ only in when they were
        // bound.
        var late = Make(c, "Late");
        late.SetBool("Go", true);
        early.SetBool("Go", true);   // unknown to the animator bound before it existed: warned, ignored
        PlayerLoop.Step(Frame);

        Assert.Equal("B", Current(late));
        // The new transition belongs to the shared state A and is there for this animator too, but
        // a parameter it does not have must not count as met.
        Assert.Equal("A", Current(early));
        Assert.Contains(Log.Entries, e => e.Message.Contains("'Go' does not exist"));
    }

    [Fact]
    public void ACrossFadeCallsEachStatesOwnBehaviours()
    {
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = c.BaseLayer.AddState("A", new AnimationClip("A", loop: true) { Length = 1f });
        var b = c.BaseLayer.AddState("B", new AnimationClip("B", loop: true) { Length = 1f });
        var idle = c.BaseLayer.AddState("Idle");
        a.AddBehaviour<Recorder>();
        b.AddBehaviour<Recorder>();
        // The fade lasts two frames, so A and B run side by side for a while and both get updates.
        a.AddTransition(b).If("Go").WithDuration(2 * Frame);
        var animator = Make(c);
        PlayerLoop.Step(Frame);
        animator.SetTrigger("Go");
        PlayerLoop.Run(4, Frame);

        var logs = animator.GetBehaviours<Recorder>();
        // Each copy is recognised by its first entry, so the test does not depend on the order in
        // which they are returned.
        var aLog = logs.Single(r => r.Log[0] == "enter A").Log;
        var bLog = logs.Single(r => r.Log[0] == "enter B").Log;
        // A is updated in steps one to three: alone, as the fade begins and halfway through. It
        // leaves in step four, when the two frames are up. B enters in step two and is updated in
        // steps two to five.
        Assert.Equal(new[] { "enter A", "update A", "update A", "update A", "exit A" }, aLog);
        Assert.Equal(new[] { "enter B", "update B", "update B", "update B", "update B" }, bLog);
        Assert.Null(animator.GetBehaviours<Recorder>().FirstOrDefault(r => r.Log.Any(l => l.EndsWith("Idle"))));
    }

    [Fact]
    public void AControllerSwappedInACrossFadeCallsNoneOfTheOldStatesBehaviours()
    {
        var other = new AnimatorController("Other");
        other.BaseLayer.AddState("Quiet");

        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = c.BaseLayer.AddState("A", new AnimationClip("A", loop: true) { Length = 1f });
        var b = c.BaseLayer.AddState("B", new AnimationClip("B", loop: true) { Length = 1f });
        // Eight frames keep the fade running when the swap comes in A's third update.
        a.AddTransition(b).If("Go").WithDuration(8 * Frame);
        a.AddBehaviour(new Swapper { Other = other, SwapOnUpdate = 3 });
        b.AddBehaviour<Recorder>();
        var animator = Make(c);
        // Fetched before the swap, since the animator will have the other controller's behaviours
        // afterwards. The list itself can still be read then.
        var bLog = animator.GetBehaviour<Recorder>().Log;
        PlayerLoop.Step(Frame);   // A's first update
        animator.SetTrigger("Go");
        PlayerLoop.Step(Frame);   // the fade begins: B entered and updated after A's second update
        PlayerLoop.Step(Frame);   // A's third update swaps the controller: B is not updated by the old layer
        PlayerLoop.Step(Frame);

        // No exit is logged for B either: the swap drops the old states without calling them
        // again.
        Assert.Equal(new[] { "enter B", "update B" }, bLog);
        Assert.Equal("Quiet", Current(animator));
    }

    [Fact]
    public void AStateGivenAnotherClipPlaysTheNewClipsCurves()
    {
        var c = new AnimatorController();
        // The constant curve gives the same value at every time, so Holder.Value tells which clip
        // is playing and not how far it has got. The empty path means the animator's own object.
        var state = c.BaseLayer.AddState("A", new AnimationClip("One", loop: true).SetCurve<Holder>("", nameof(Holder.Value), AnimationCurve.Constant(0, 1, 1)));
        var animator = Make(c);
        var holder = animator.GameObject.AddComponent<Holder>();
        PlayerLoop.Run(2, Frame);
        Assert.Equal(1f, holder.Value);

        // The state and the controller stay the same objects and there is no Rebind, so the step
        // itself has to notice the new clip.
        state.Clip = new AnimationClip("Two", loop: true).SetCurve<Holder>("", nameof(Holder.Value), AnimationCurve.Constant(0, 1, 2));
        PlayerLoop.Step(Frame);
        Assert.Equal(2f, holder.Value);
        // A second exchange, to show that the lookup is renewed each time and not just after the
        // first clip.
        state.Clip = new AnimationClip("Three", loop: true).SetCurve<Holder>("", nameof(Holder.Value), AnimationCurve.Constant(0, 1, 3));
        PlayerLoop.Step(Frame);
        Assert.Equal(3f, holder.Value);
    }

    [Fact]
    public void AfterRebindTheCurvesDriveTheComponentFoundAnew()
    {
        var c = new AnimatorController();
        c.BaseLayer.AddState("A", new AnimationClip("One", loop: true).SetCurve<Holder>("Part", nameof(Holder.Value), AnimationCurve.Constant(0, 1, 4)));
        var animator = Make(c);
        // The curve's path names this child, which is attached after the controller was assigned
        // but before the first step.
        var part = new GameObject("Part");
        part.Transform.SetParent(animator.Transform);
        var oldHolder = part.AddComponent<Holder>();
        PlayerLoop.Run(2, Frame);
        Assert.Equal(4f, oldHolder.Value);

        // Removed at once rather than later, so that the search after Rebind can only find the new
        // component.
        EngineObject.DestroyImmediate(oldHolder);
        var newHolder = part.AddComponent<Holder>();
        animator.Rebind();
        PlayerLoop.Step(Frame);
        // A new Holder starts at 0, so 4 proves that the curve reaches it.
        Assert.Equal(4f, newHolder.Value);
    }
}
