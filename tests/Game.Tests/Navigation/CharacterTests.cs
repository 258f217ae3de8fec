using System.Numerics;
using Engine;
using Engine.Animation;
using Vantor.Navigation;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Navigation;

/// <summary>The path-following character's physics step, steering and outside events, on flat ground with a behaviour animator that only listens.</summary>
public class CharacterTests : NavigationTest
{
    /// <summary>A behaviour animator with every parameter and one state holding the behaviours.</summary>
    internal static AnimatorController Listening(params StateMachineBehaviour[] behaviours)
    {
        var c = new AnimatorController("Listening");
        foreach (var p in Enum.GetValues<AiTriggers>())
        {
            var type = p switch
            {
                AiTriggers.Land or AiTriggers.FaceRight or AiTriggers.OnPath or AiTriggers.AboveEnemy or AiTriggers.DisableAirControl
                    or AiTriggers.MechanicClaim or AiTriggers.Stun or AiTriggers.JumpDone => AnimatorControllerParameterType.Bool,
                AiTriggers.JumpBlend or AiTriggers.Velocity_x or AiTriggers.Velocity_y or AiTriggers.Accel_x or AiTriggers.Accel_y
                    or AiTriggers.LaunchLateral or >= AiTriggers.RandomAnimationValue_1 and <= AiTriggers.RandomAnimationValue_4 => AnimatorControllerParameterType.Float,
                _ => AnimatorControllerParameterType.Trigger,
            };
            c.AddParameter(AiTriggerNames.Of(p), type);
        }
        var state = c.BaseLayer.AddState("Listening");
        foreach (var b in behaviours) state.AddBehaviour(b);
        c.BaseLayer.AddState("Elsewhere");
        return c;
    }

    /// <summary>A character standing on a long flat floor (top at y 1), its behaviour animator only listening.</summary>
    internal static CharacterPathController OnFloor(float x, params StateMachineBehaviour[] behaviours)
    {
        Block(-10, 0, 60, 1);
        Graph(40, 8);
        var character = Character(new Vector2(x, 1f));
        character.GetComponent<Animator>().Controller = Listening(behaviours);
        Steps(1);
        return character;
    }

    static bool IsSet(CharacterPathController c, AiTriggers trigger) => c.BehaviorAnimator.IsTriggerSet(AiTriggerNames.Of(trigger));

    [Theory]
    [InlineData(2, true)]    // the node reached is the last: the path is complete in the same step
    [InlineData(3, false)]   // more to go: the next entry is engaged in the same step
    public void ReachingTheTargetedNodeAdvancesOrCompletesThePathInTheSameStep(int entries, bool completed)
    {
        var character = OnFloor(2.5f);
        var moves = Enumerable.Range(0, entries)
            .Select(i => new EnumTarget(At(2 + i, 1), i == 0 ? NodeBehaviours.Nothing : NodeBehaviours.WalkRight, i)).ToList();
        character.SetNewMoveList(moves, false, moves[^1].Next);
        character.StartRun();
        Assert.Same(At(3, 1), character.NextTarget?.Next);
        EnumTarget? reached = null;
        character.FinalPositionReached += t => reached = t;

        character.Transform.Position = new Vector3(3.5f, 1f, 0f);
        Steps(1);

        Assert.Equal(completed, IsSet(character, AiTriggers.PathCompleted));
        Assert.Equal(completed, reached.HasValue);
        Assert.Equal(completed ? 0 : entries, character.MoveList.Count);
        Assert.Same(completed ? null : At(4, 1), character.NextTarget?.Next);
    }

    [Fact]
    public void EngagingPastTheEndOfTheListTargetsNothingAndAsksForNothing()
    {
        var character = OnFloor(2.5f);
        character.SetNewMoveList(new List<EnumTarget> { new(At(2, 1), NodeBehaviours.Nothing, 0) }, false, At(2, 1));
        character.BehaviorAnimator.ResetTrigger(AiTriggerNames.Of(AiTriggers.StartRun));

        character.StartRun();

        Assert.Null(character.NextTarget);
        Assert.Null(character.CurrentTarget);
        Assert.False(IsSet(character, AiTriggers.StartRun) || IsSet(character, AiTriggers.Jump));
    }

    [Fact]
    public void TheFacingFollowsTheAverageOfTheLastTenMeasuredSpeeds()
    {
        var character = OnFloor(2.5f);
        character.FacingNow = AbstractController.Facing.Left;
        character.SetVelocity(new Vector3(1.9f, 0f, 0f), false);

        // Each step measures 1.9 units a second; the average of ten passes 1 only with the sixth.
        Steps(5);
        Assert.Equal(AbstractController.Facing.Left, character.FacingNow);
        Steps(1);
        Assert.Equal(AbstractController.Facing.Right, character.FacingNow);
        Near(1.14f, character.xVeclocityAverage, 0.01f);
    }

    [Theory]
    [InlineData(30f, 12f, true)]    // clearly sideways, toward the facing: a charge
    [InlineData(30f, 16f, false)]   // a swipe, but not more than twice as wide as high
    [InlineData(-30f, 0f, false)]   // away from the facing
    public void OnlyASwipeMoreThanTwiceAsWideAsHighTowardTheFacingCharges(float stepX, float stepY, bool charges)
    {
        var character = OnFloor(2.5f);
        var feed = RawInput.Feed;
        var p = new Vector2(900f, 500f);
        feed.SetTouch(1, p);
        Steps(1);
        for (int i = 0; i < 8; i++)
        {
            p += new Vector2(stepX, stepY);
            feed.SetTouch(1, p);
            Steps(1);
        }
        feed.EndTouch(1);
        Steps(1);

        Assert.Equal(charges, IsSet(character, AiTriggers.ChargeAttack));
        if (!charges) return;
        // The charge lasts 0.4 s of pausable time.
        Steps(21);
        Assert.False(IsSet(character, AiTriggers.ChargeAttack));
    }

    [Fact]
    public void AccelerationTowardAVelocityMovesAtMostTheCapEachCall()
    {
        var character = Character(new Vector2(0f, 5f));
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            character.AllecerateTowards(new Vector3(5f, 0f, 0f), true, new Vector3(1f, 1f, 0f));
            xs.Add(character.Velocity.X);
        }
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 5f }, xs);

        character.AllecerateTowards(new Vector3(2f, 0f, 0f), false, new Vector3(1f, 1f, 0f));
        Assert.Equal(4f, character.Velocity.X);
    }

    [Fact]
    public void ADisabledNodeOnThePathAsksForANewOne()
    {
        var character = OnFloor(2.5f);
        var moves = new List<EnumTarget> { new(At(2, 1), NodeBehaviours.Nothing, 0), new(At(3, 1), NodeBehaviours.WalkRight, 1) };
        character.SetNewMoveList(moves, true, At(3, 1));
        Assert.Equal(Color.Red, At(3, 1).GetComponent<Engine.Graphics.SpriteRenderer>().Color);

        At(3, 1).DisableNode();

        Assert.True(IsSet(character, AiTriggers.RecalcPath));
    }

    [Theory]
    [InlineData(2.5f, 0, true, 0)]     // on the start while targeting it: the path goes on as it is
    [InlineData(3.5f, 0, true, 2)]     // on the second node: the third is targeted and engaged
    [InlineData(4.5f, 0, false, 0)]    // on the last node: nothing to pick up
    [InlineData(7.5f, 0, false, 0)]    // off the path
    public void ThePathIsPickedUpAgainFromTheNodeTheCharacterStandsOn(float x, int targeted, bool onPath, int targetedAfter)
    {
        var character = OnFloor(x);
        var moves = Enumerable.Range(0, 3)
            .Select(i => new EnumTarget(At(2 + i, 1), i == 0 ? NodeBehaviours.Nothing : NodeBehaviours.WalkRight, i)).ToList();
        character.SetNewMoveList(moves, false, moves[^1].Next);
        Assert.Equal(targeted, character.CurrentTargetIndex);

        Assert.Equal(onPath, character.UpdatePathToCurrentNode());

        Assert.Equal(targetedAfter, character.CurrentTargetIndex);
        if (targetedAfter > 0) Assert.Same(At(2 + targetedAfter, 1), character.CurrentTarget);
        Assert.Equal(targetedAfter > 0, IsSet(character, AiTriggers.StartRun));
    }
}
