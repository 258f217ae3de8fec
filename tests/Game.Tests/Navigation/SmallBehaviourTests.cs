/*
 * Checks single animator behaviours and motion rules by putting a character on a floor, giving its
 * animator a controller that holds the behaviour under test, and stepping the game. Results are
 * read from the character's velocity, facing and position, from animator triggers and floats, or
 * from the running behaviour fetched back from the animator. Whatever a behaviour reads on entry,
 * such as speed, facing or target, has to be set before the step that enters its state.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Vantor.Navigation;
using AiFacing = AbstractController.Facing;

namespace Game.Tests.Navigation;

/// <summary>The small behaviours and the character's motion rules, each on a character standing on a flat floor.</summary>
public class SmallBehaviourTests : NavigationTest
{
    static CharacterPathController OnFloor(float x, params StateMachineBehaviour[] behaviours) => CharacterTests.OnFloor(x, behaviours);

    static bool IsSet(CharacterPathController c, AiTriggers trigger) => c.BehaviorAnimator.IsTriggerSet(AiTriggerNames.Of(trigger));

    [Fact]
    public void StartMovingLeftPastAFifthOfASecondSaysNoPathFoundOnEveryFrame()
    {
        var character = OnFloor(2.5f, new StartMoving());
        var moving = character.BehaviorAnimator.GetBehaviour<StartMoving>();
        var frames = new List<(float t, bool said)>();
        for (int i = 0; i < 20; i++)
        {
            Steps(1);
            frames.Add((moving.timeInState, IsSet(character, AiTriggers.NoPathFound)));
            // Cleared after each reading, so a true in the next frame means that the behaviour set
            // the trigger again, not that an old one still stands.
            character.BehaviorAnimator.ResetTrigger(AiTriggerNames.Of(AiTriggers.NoPathFound));
        }
        Assert.All(frames, f => Assert.Equal(f.t > 0.2f, f.said));
        // Guards the check above against passing emptily: half of the 20 frames must lie past 0.2
        // s.
        Assert.Equal(10, frames.Count(f => f.said));
    }

    [Theory]
    [InlineData(6f, 0.5f)]
    [InlineData(-6f, 0.02f)]
    public void ASkidBringsARightwardCharacterToRestOverItsTimeAndStopsALeftwardOneAtOnce(float speed, float stoppedBy)
    {
        var skid = new SkidToStop { skidTime = 0.5f };
        var character = OnFloor(2.5f);
        // The speed is given before the controller, so the skid state is entered by a character
        // already in motion.
        character.SetVelocity(new Vector3(speed, 0f, 0f), false);
        character.BehaviorAnimator.Controller = CharacterTests.Listening(skid);
        skid = null;
        float? stoppedAt = null;
        for (int i = 0; i < 40 && stoppedAt == null; i++)
        {
            Steps(1);
            // The time is read from the behaviour the animator returns, not from the object built
            // above, which is why the variable was emptied.
            skid ??= character.BehaviorAnimator.GetBehaviour<SkidToStop>();
            // A moving character must still go right, no faster than it began. At -6 no moving
            // reading can satisfy this, so the first step must already show it at rest.
            if (character.Velocity.X == 0f) stoppedAt = skid.timeInState;
            else Assert.True(character.Velocity.X > 0f && character.Velocity.X <= speed);
        }
        Assert.NotNull(stoppedAt);
        Assert.InRange(stoppedAt.Value, 0f, stoppedBy + 1e-4f);
    }

    /// <summary>
    /// Both cases end facing left. With AtEnd the character still faces right inside the state and
    /// turns on leaving; without it the turn is done on entry, and leaving must not turn it back.
    /// </summary>
    [Theory]
    [InlineData(true, AiFacing.Right, AiFacing.Left)]
    [InlineData(false, AiFacing.Left, AiFacing.Left)]
    public void TurnAroundFlipsWhenTheStateIsLeftWithAtEndAndWhenItIsEnteredWithout(bool atEnd, AiFacing inState, AiFacing after)
    {
        var character = OnFloor(2.5f, new TurnAround { AtEnd = atEnd });
        Assert.Equal(inState, character.FacingNow);

        character.BehaviorAnimator.Play("Elsewhere");
        Steps(1);

        Assert.Equal(after, character.FacingNow);
    }

    [Fact]
    public void ARandomAnimationSetsExactlyOneOfItsFourFloatsEvenWithALargerMaximum()
    {
        // A fixed seed makes the 24 picks repeatable, so the demand that all four values turn up
        // cannot fail by chance.
        GameRandom.Seed(7);
        var character = OnFloor(2.5f, new PickRandomAnimation { RandomValMax = 9 });
        var picked = new HashSet<int>();
        for (int stay = 0; stay < 24; stay++)
        {
            var values = Enumerable.Range(0, 4)
                .Select(i => character.BehaviorAnimator.GetFloat(AiTriggerNames.Of(AiTriggers.RandomAnimationValue_1 + i))).ToArray();
            // One float at 1 and three at 0 also shows, from the second stay on, that the previous
            // pick was cleared.
            Assert.Equal(1, values.Count(v => v == 1f));
            Assert.Equal(3, values.Count(v => v == 0f));
            picked.Add(Array.IndexOf(values, 1f));
            // Leaves the state and enters it again, since a new pick is made per stay; each change
            // gets a step to take effect.
            character.BehaviorAnimator.Play("Elsewhere");
            Steps(1);
            character.BehaviorAnimator.Play("Listening");
            Steps(1);
        }
        Assert.Equal(4, picked.Count);
    }

    [Fact]
    public void APetStandingStillIsNotMovingAndOneMovingLeftIsMirrored()
    {
        var character = OnFloor(2.5f);
        var pet = character.GetComponentInChildren<PetController>();
        // Standing, the mover rounds the height by a hair every step.
        Steps(3);
        Assert.False(pet.IsMoving);
        Assert.False(pet.animator.GetBool("IsMoving"));

        // Only the position is changed, not the velocity, so the pet has to notice the move from
        // where it is.
        character.Transform.Position += new Vector3(-0.5f, 0f, 0f);
        Steps(1);

        Assert.True(pet.IsMoving);
        Assert.Equal(new Vector3(-1f, 1f, 1f), pet.animator.Transform.LocalScale);
        Assert.True(pet.animator.GetBool("IsMoving"));
    }

    [Fact]
    public void BelowTheLevelEveryFrameAndStepIsAPlayerDeathUntilTheCharacterIsBackUp()
    {
        var character = OnFloor(2.5f);
        int deaths = 0;
        Bus.Register<PlayerDeathEvent>(_ => deaths++);
        // Without gravity the character stays at the height it is given, so the count depends on
        // that height alone.
        character.SetGravity(false);
        character.Transform.Position = new Vector3(2.5f, -3f, 0f);

        Steps(3);
        Assert.Equal(3, deaths);

        character.Transform.Position = new Vector3(2.5f, 1f, 0f);
        Steps(3);
        // The count stays at the three from below: being back above the floor ends the deaths.
        Assert.Equal(3, deaths);
    }

    [Fact]
    public void APicnicFarAheadRanksBeforeAPlainGoalNearAndNothingAheadIsNoGoal()
    {
        Block(-10, 0, 80, 1);
        Graph(70, 8);
        var character = Character(new Vector2(2.5f, 1f));
        // With no goal in the graph yet the answer is an empty list.
        Assert.Empty(character.GetLocalGoals(0f, 100f, false));

        At(12, 1).ConvertToLocalGoal();
        At(21, 1).PutPicnic();   // 19 units on, ranked at 19 - 100
        var goals = character.GetLocalGoals(0f, 100f, false);

        Assert.Equal(new[] { At(21, 1), At(12, 1) }, goals);
        // The picnic's cell centre is 19 across and half a unit up from the character: about
        // 19.01, less 100, gives about -80.99. That puts it first although the plain goal is some
        // nine units nearer.
        Near(MathF.Sqrt(19f * 19f + 0.5f * 0.5f) - 100f, character.getLocalGoalHueristic(At(21, 1)));
    }

    [Fact]
    public void AStraightJumpLeftStartsAtTheAirSpeedAndTheJumpSpeedAndBlendsByItsVerticalSpeed()
    {
        var character = OnFloor(2.5f);
        character.SetupJumps();
        character.FacingNow = AiFacing.Left;
        // With gravity off, the velocity read after one step is still that of the launch.
        character.SetGravity(false);
        character.BehaviorAnimator.Controller = CharacterTests.Listening(new JustJump());
        Steps(1);

        Near(-3.4965f, character.Velocity.X, 0.001f);
        Near(10.488f, character.Velocity.Y, 0.001f);
        // The blend is 0.5 at no vertical speed, moves towards 1 in a fall and towards 0 in a
        // rise.
        Assert.Equal(0.5f, JumpBehavior.Blend(0f));
        Assert.Equal(1f, JumpBehavior.Blend(-31f));
        Assert.Equal(0f, JumpBehavior.Blend(30f));
    }

    /// <summary>
    /// Launches an aimed jump at a target dx and dy away from the point (2.5, 1), where the
    /// character must be standing. The target is set before the controller, so the behaviour finds
    /// it on entry, and the one step makes the launch.
    /// </summary>
    static JumpBehavior AimAt(CharacterPathController character, int dx, int dy)
    {
        var target = new GameObject("target").AddComponent<NavigationNode>();
        target.Transform.Position = new Vector3(2.5f + dx, 1f + dy, 0f);
        character.CurrentTarget = target;
        character.BehaviorAnimator.Controller = CharacterTests.Listening(new JumpBehavior());
        Steps(1);
        return character.BehaviorAnimator.GetBehaviour<JumpBehavior>();
    }

    [Theory]
    [InlineData(2, 3f)]     // two cells up: a rise of one above the target
    [InlineData(-1, 1f)]    // down: the lowest jump
    public void AnAimedJumpRisesOneAboveAHigherTargetAndTheLeastToALowerOne(int dy, float rise)
    {
        var character = OnFloor(2.5f);
        // So fast sideways that the first launch is never too short.
        character.MpsFakeAirSpeed = 1000f;

        AimAt(character, 3, dy);

        // The expected speed comes from the character's own height formula, so the test pins the
        // rise and not a number that changes with gravity.
        Near(character.GetVelocityRequiredForJumpHeight(rise), character.Velocity.Y);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void AnAimedJumpLeftLaunchesAsFastAsOneRightAtTheSameDistance()
    {
        var right = OnFloor(2.5f);
        // Both characters start at the same point, so the side of the target is all that differs.
        var left = Character(new Vector2(2.5f, 1f));
        left.GetComponent<Animator>().Controller = CharacterTests.Listening();
        Steps(1);
        right.SetupJumps();
        left.SetupJumps();
        var toRight = AimAt(right, 3, 1);
        // Kept now, because launching the left character steps the game again and would change the
        // right one's velocity.
        var rightLaunch = right.Velocity;
        var toLeft = AimAt(left, -3, 1);

        Assert.Equal(rightLaunch.Y, left.Velocity.Y);
        Near(-rightLaunch.X, left.Velocity.X);
        Assert.Equal(toRight.TimeToTarget, toLeft.TimeToTarget);
        // Neither facing is set here; each character turns to its target by itself.
        Assert.Equal((AiFacing.Right, AiFacing.Left), (right.FacingNow, left.FacingNow));
        // Raised in half steps until the fall onto the row lasts as long as the width needs at the air speed.
        Assert.True(toRight.TimeToTarget >= 3f / right.MpsFakeAirSpeed);
    }
}
