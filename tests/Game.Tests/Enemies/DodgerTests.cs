/*
 * Tests when the dodger goes on guard, when it dashes and how a dash ends. States are compared by
 * name through StateOf, because the order they come in is the main thing checked. DashesAtCosine
 * brings the dodger on guard and then feeds it a walker with a chosen direction of motion. The
 * wall tests shut it between the arena's left wall and a second block, so that a dash runs into
 * something at once.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Enemies;

/// <summary>The dodger in the arena: its guard, its dashes away from what comes at it and from walls and drops, its stop at a wall.</summary>
public class DodgerTests : EnemyArena
{
    DodgerScript Dodger(float x, float feetY = GroundTop, Facing facing = Facing.left) =>
        Place<DodgerScript>(LeaperTemplates.DodgerPath, x, feetY, facing);

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0f, false)]   // a dodger without a patrol range never stands guard
    public void TheHeroInItsLookPutsItOnGuardOnlyWithAPatrolRange(float range, bool guards)
    {
        var dodger = Dodger(10f);
        // The range is set between placing the dodger and starting play, so the first patrol
        // already uses it.
        dodger.GetComponent<MoveScript>().patrolRange = range;
        PlayThenHeroAt(8.5f);

        // The result is kept instead of asserted, since the row with range 0 expects the wait to
        // run out.
        bool onGuard = Until(() => StateOf(dodger) == nameof(EntityScript.Alert), 0.3f);

        Assert.Equal(guards, onGuard);
        if (!guards) return;
        Assert.False(dodger.myMS.Enabled);
        Assert.Same(dodger.Activate, dodger.testSprite.Sprite);
        // The guard ends by itself after GuardTime; the extra 0.2 seconds is slack.
        Assert.True(Until(() => StateOf(dodger) == nameof(EntityScript.PreActivate), dodger.GuardTime + 0.2f));
        Assert.Same(dodger.PreActivate, dodger.testSprite.Sprite);
    }

    /// <summary>
    /// On guard, a walker held still beside it is given a motion at the given cosine to the way from it to
    /// the dodger (0 for none); true when the dodger dashed.
    /// </summary>
    bool DashesAtCosine(float cosine, out DodgerScript dodger, out DoviAllScript walker)
    {
        dodger = Dodger(10f);
        // The walker waits at 30, far from the dodger, and is brought beside it only when the
        // guard is up.
        walker = Dovi(DoviType.Normal, 30f);
        PlayThenHeroAt(8.5f);
        // A lambda cannot capture an out parameter, so the wait reads the dodger through this
        // local.
        var d = dodger;
        Assert.True(Until(() => StateOf(d) == nameof(EntityScript.Alert), 0.3f));
        // The walker is made inactive, so its own behaviour does not compete with the motion given
        // to it.
        walker.isActive = false;
        walker.Transform.Position = new Vector3(11.6f, GroundTop, 0f);
        var toDodger = Vector2.Normalize(dodger.myCollider.Bounds.Center.XY() - walker.myCollider.Bounds.Center.XY());
        float sine = MathF.Sqrt(1f - cosine * cosine);
        // This turns the unit direction by the angle of the cosine and gives it length 2. With the
        // dodger straight to the left, (-1, 0), a cosine of 0.32 has a sine of about 0.947 and
        // gives about (-0.64, -1.89). A cosine of 0 means standing still here, not moving at a
        // right angle.
        var motion = cosine == 0f ? Vector2.Zero : new Vector2(toDodger.X * cosine - toDodger.Y * sine, toDodger.X * sine + toDodger.Y * cosine) * 2f;
        for (int i = 0; i < StepsFor(0.3f); i++)
        {
            // The velocity is written again before each step, so a step that alters it cannot
            // change the angle under test.
            walker.myVelocity = motion;
            Steps(1);
            if (StateOf(dodger) == nameof(DodgerScript.DodgeState)) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.32f, true)]
    [InlineData(0.28f, false)]   // at 0.3 or less the motion is not at the dodger
    [InlineData(0f, false)]      // at rest
    public void OnGuardItDashesAwayOnlyFromAnEntityMovingAtIt(float cosine, bool dashes)
    {
        bool dashed = DashesAtCosine(cosine, out var dodger, out _);

        Assert.Equal(dashes, dashed);
        if (!dashes) return;
        Assert.Same(dodger.Dodge, dodger.testSprite.Sprite);
        float x = dodger.Transform.Position.X;
        Steps(3);
        // The walker is at 11.6, to the right, so away from it means facing and moving left.
        Assert.Equal(Facing.left, dodger.currentFacing);
        Assert.True(dodger.Transform.Position.X < x);
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("drop")]
    public void PatrollingIntoAWallOrUpToADropItDashesBackTurningRound(string what)
    {
        float feet = GroundTop;
        if (what == "drop")
        {
            // The shelf starts at 4 and is 1 high, so its top is at 5, where the dodger's feet are
            // placed.
            feet = 5f;
            Block(8f, 4f, 4f, 1f, name: "shelf");
        }
        var dodger = Dodger(what == "wall" ? 3f : 10f, feet);
        SpawnHero(35f);
        Play();

        Assert.True(Until(() => StateOf(dodger) == nameof(DodgerScript.DodgeState), 3f));
        Assert.Equal(Facing.right, dodger.currentFacing);
        // It must still be standing after the turn, which shows that it did not go over the edge.
        Assert.True(dodger.isGrounded);
    }

    [Theory]
    [InlineData(false, nameof(EntityScript.PreActivate))]
    [InlineData(true, nameof(DodgerScript.DodgeStopState))]   // the wall wins over the time running out in the same step
    public void ADashWithNoTimeEndsAtOnceAndAWallInThatStepEndsItStopped(bool wallOnBothSides, string endsIn)
    {
        if (wallOnBothSides) Block(2.2f, GroundTop, 0.5f, 3f, name: "second wall");
        var dodger = Dodger(1.6f);
        // The state object is taken from this dodger, so the zero time and speed apply to its dash
        // alone and the dash can end in its first step.
        var dash = (DodgerScript.DodgeState)dodger.GetState(typeof(DodgerScript.DodgeState));
        dash.DodgeTime = 0f;
        dash.DodgeSpeedMultiplier = 0f;
        SpawnHero(35f);
        // Play runs no settling steps, so the states are recorded from the very first step.
        Play(0);

        var seen = new List<string>();
        for (int i = 0; i < StepsFor(1f) && seen.Count < 3; i++)
        {
            Steps(1);
            // Only changes are noted: A, A, B is kept as A, B. The test for an empty list comes
            // first because seen[^1] needs an entry.
            if (seen.Count == 0 || seen[^1] != StateOf(dodger)) seen.Add(StateOf(dodger));
        }

        int dashAt = seen.IndexOf(nameof(DodgerScript.DodgeState));
        Assert.True(dashAt >= 0, string.Join(", ", seen));
        // Recording stops at three states, so the dash has to be the first or second of them for a
        // next one to exist.
        Assert.Equal(endsIn, seen[dashAt + 1]);
    }

    [Fact]
    public void AfterADashIntoAWallItStandsForItsStunTimeThenPatrols()
    {
        Block(2.2f, GroundTop, 0.5f, 3f, name: "second wall");
        var dodger = Dodger(1.6f);
        SpawnHero(35f);
        Play(0);
        Assert.True(Until(() => StateOf(dodger) == nameof(DodgerScript.DodgeStopState), 1f));
        Assert.Same(dodger.DodgeStop, dodger.testSprite.Sprite);
        Assert.False(dodger.myMS.Enabled);

        // Just before DodgeStunTime is over it must still be standing; within the next 0.3 seconds
        // it must have left that state.
        Wait(dodger.DodgeStunTime - 0.1f);
        Assert.Equal(nameof(DodgerScript.DodgeStopState), StateOf(dodger));
        Assert.True(Until(() => StateOf(dodger) != nameof(DodgerScript.DodgeStopState), 0.3f));
    }

    [Theory]
    [InlineData(DamageTypes.Normal | DamageTypes.LeftOf | DamageTypes.SpinAttack, false)]
    [InlineData(DamageTypes.Normal | DamageTypes.RightOf | DamageTypes.SpinAttack, false)]
    [InlineData(DamageTypes.SpinAttack | DamageTypes.IgnoreDirections, false)]
    [InlineData(DamageTypes.Normal | DamageTypes.FromAbove, true)]
    public void TheHerosSideHitsNeverHurtIt(DamageTypes kinds, bool accepted)
    {
        var dodger = Dodger(10f);
        SpawnHero(35f);
        Play();

        // The hit goes through the health component, whose result tells whether the damage was
        // taken, and not through the dodger's own check.
        Assert.Equal(accepted, dodger.myHealth.DamageMe(1, kinds, true, false, false, Hero.GameObject));
    }

    [Fact]
    public void ItsOwnToyMachineIsNotPartOfTheDodger()
    {
        var dodger = Dodger(10f);

        Assert.Null(dodger.GetComponent<DodgerStateMachine>());
        // The machine is added to an empty object outside play, and its eight states must be there
        // as soon as the component is.
        var machine = new GameObject("machine").AddComponent<DodgerStateMachine>();
        Assert.Equal(8, machine.allStates.Count);
    }
}
