/*
 * Checks the entity's state machine and the animator, score and death effects tied to it. Playing
 * puts a Probe on a floor and starts play, which leaves it in PreActivate with IdleState as the
 * state before; a test then triggers a change and may let time pass with Steps or Seconds. Some
 * tests build the toy without the machine, where the same operations work on the animator or the
 * sprites instead. Longer waits are built from the duration values plus a small margin, so a
 * changed duration carries through.
 */
using System.Numerics;
using Engine;
using E = EntityScript;

namespace Game.Tests.Entities;

public class EntityStatesTests : ReactionTest
{
    /// <summary>A state class no entity builds.</summary>
    sealed class Elsewhere : E.StateClass
    {
        public Elsewhere() : base(null) { }
    }

    /// <summary>A machine toy standing on the floor, in play.</summary>
    Probe Playing(bool skeleton = false, Action<Probe> setup = null)
    {
        // The toy is placed by its centre, so a height of Size / 2 rests it on the floor. One step
        // runs before StartPlay so that its components have started; setup is handed to Toy and so
        // comes earlier still.
        Floor();
        var probe = Toy(new Vector2(5, Size / 2), skeleton: skeleton, setup: setup);
        Steps(1);
        StartPlay();
        return probe;
    }

    /// <summary>
    /// With no flags the state before decides: PostActivate is resumed, while an Alert or a
    /// StopState falls back to PreActivate.
    /// </summary>
    [Theory]
    [InlineData("", typeof(E.PostActivate), typeof(E.PostActivate))]
    [InlineData("PreActivate", typeof(E.PostActivate), typeof(E.PreActivate))]
    [InlineData("", typeof(E.StopState), typeof(E.PreActivate))]
    [InlineData("", typeof(E.Alert), typeof(E.PreActivate))]
    [InlineData("Activate", typeof(E.PostActivate), typeof(E.Activate))]
    [InlineData("Previous", typeof(E.PostActivate), typeof(E.PostActivate))]
    [InlineData("Idle", typeof(E.PostActivate), typeof(E.IdleState))]
    [InlineData("Activate Idle", typeof(E.PostActivate), typeof(E.Activate))]   // tested in order: Activate first
    [InlineData("Previous Idle", typeof(E.StopState), typeof(E.PreActivate))]   // a stop before always returns to PreActivate
    public void AKnockBackReturnsToTheStateItsFlagsName(string flags, Type before, Type expected)
    {
        var probe = Playing(setup: p =>
        {
            p.ReturnToPreActivate = flags.Contains("PreActivate");
            // Matched as a whole word, because "PreActivate" contains "Activate" and a plain
            // Contains would set both flags.
            p.ReturnToActivate = flags.Split(' ').Contains("Activate");
            p.ReturnToPreviousState = flags.Contains("Previous");
            p.ReturnToIdle = flags.Contains("Idle");
        });
        probe.stateMachine.ChangeState(before, false);

        // The knock-back is entered inside this call, before any step runs.
        probe.ForceApplied(new Vector2(0.05f, 0f), null, false);
        Assert.Equal(typeof(E.KnockBackSate), CurrentStateType(probe));
        Steps(1);   // barely moving: the knock-back is over at its first step

        Assert.Equal(expected, CurrentStateType(probe));
    }

    [Fact]
    public void AStopDuringTheAlertEndsInPreActivateAndTheActivationNeverFires()
    {
        var probe = Playing();
        int activations = 0;
        probe.UpdateStateMethods(typeof(E.Activate), () => activations++, null, null);

        probe.ActivateMe();
        Assert.Equal(typeof(E.Alert), CurrentStateType(probe));
        Steps(5);
        probe.StopEntity();
        Assert.Equal(typeof(E.StopState), CurrentStateType(probe));

        // Long enough for both the alert and the stop to run out, so an activation left pending by
        // the alert would have been counted by now.
        Seconds(EntityAnimatorController.AlertSeconds + probe.DamageStopTime + 0.2f);

        Assert.Equal(typeof(E.PreActivate), CurrentStateType(probe));
        Assert.Equal(0, activations);
    }

    [Fact]
    public void ACarriedStunDoesNotRunOutAndEnds1Point5SecondsAfterRelease()
    {
        var probe = Playing(skeleton: true);
        var carrier = Block(20, 5, 1, 1, name: "carrier");
        probe.SetStun(null, DamageTypes.Normal, false, 0f);
        probe.GrabThisObject(carrier.GameObject);

        // Longer than the stun's own limit, so a timer that ran on while carried would have ended
        // it.
        Seconds(4f);
        Assert.Equal(typeof(E.Stun), CurrentStateType(probe));
        Assert.True(probe.IsStunned);

        probe.ReleaseThisObject(false);
        // Release starts the full time anew: 0.06 s before its end the stun still holds, and 0.04
        // s after it the exit state runs.
        Seconds(probe.MaxTimeInStun - 0.06f);
        Assert.Equal(typeof(E.Stun), CurrentStateType(probe));
        Seconds(0.1f);
        Assert.Equal(typeof(E.ExitStun), CurrentStateType(probe));
        Seconds(EntityAnimatorController.StunExitSeconds + 0.06f);
        Assert.Equal(typeof(E.PreActivate), CurrentStateType(probe));
        Assert.False(probe.IsStunned);
    }

    [Fact]
    public void LeavingTheStunRestoresFullHealth()
    {
        var probe = Playing(skeleton: true);
        probe.myHealth.currentHealth = 1;
        probe.SetStun(null, DamageTypes.Normal, false, 0f);
        // The stun itself leaves the health at 1; the refill belongs to its end.
        Assert.Equal(1, probe.myHealth.currentHealth);

        Seconds(probe.MaxTimeInStun + 0.1f);

        Assert.Equal(typeof(E.ExitStun), CurrentStateType(probe));
        Assert.Equal(FullHealth, probe.myHealth.currentHealth);
    }

    /// <summary>
    /// A row names an operation, the animator bools it must leave on, those that must be off, and
    /// the playback speed. Speeds of 2 and 1.5 are the alert and activate settings, 1 is set by
    /// stun, release and death, and 0.5 is the value put in beforehand.
    /// </summary>
    [Theory]
    [InlineData("ActivateMe", "Alerted", "ActivateComplete Activated", 2f)]
    [InlineData("alert over", "Activated", "Alerted ActivateComplete", 1.5f)]
    [InlineData("AfterActivated", "ActivateComplete", "Activated Alerted", 1.5f)]
    [InlineData("SetStun", "Stunned", "Death", 1f)]
    [InlineData("SetStunRelease", "", "Stunned", 1f)]
    [InlineData("SetDeath", "Death", "Stunned", 1f)]
    [InlineData("StopEntity", "", "Stunned Alerted Death", 0.5f)]   // a halt only: the animator is left as it was
    public void WithoutTheMachineTheOperationsSetTheAnimatorsBools(string operation, string on, string off, float speed)
    {
        Floor();
        var toy = Toy<Probe>(new Vector2(5, Size / 2), machine: false, skeleton: true, setup: t =>
        {
            t.AlertPlaybackSpeed = 2f;
            t.ActivatePlaybackSpeed = 1.5f;
        });
        Steps(1);
        StartPlay();
        toy.myAnimator.Speed = 0.5f;
        switch (operation)
        {
            case "ActivateMe": toy.ActivateMe(); break;
            case "alert over":
                toy.ActivateMe();
                // The alert plays at speed 2 and so takes half its length; 0.04 s is two steps of
                // margin.
                Seconds(EntityAnimatorController.AlertSeconds / 2f + 0.04f);
                break;
            case "AfterActivated":
                toy.ActualActivate();
                toy.AfterActivated();
                break;
            case "SetStun": toy.SetStun(null, DamageTypes.Normal, false, 0f); break;
            case "SetStunRelease":
                toy.SetStun(null, DamageTypes.Normal, false, 0f);
                // The stun has already set the speed to 1, so it is changed again to show that the
                // release sets it too.
                toy.myAnimator.Speed = 0.5f;
                toy.SetStunRelease();
                break;
            case "SetDeath": toy.SetDeath(null, DamageTypes.Normal, -1f); break;
            case "StopEntity": toy.StopEntity(); break;
        }

        // Dropping empty entries lets an empty list check nothing, where a plain split would yield
        // one empty name.
        foreach (var name in on.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.True(toy.myAnimator.GetBool(name), $"{name} is off");
        foreach (var name in off.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Assert.False(toy.myAnimator.GetBool(name), $"{name} is on");
        Assert.Equal(speed, toy.myAnimator.Speed);
        Assert.Null(toy.stateMachine.currentstate);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStunnedOrFrozenEntityCannotBeSetOff(bool frozen)
    {
        var probe = Playing(skeleton: true);
        if (frozen) probe.HandleElement(ElementTypes.Ice, null);
        else probe.SetStun(null, DamageTypes.Normal, false, 0f);
        var before = CurrentStateType(probe);
        // A stun adds a score of its own, so the list is emptied to leave just what ActivateMe
        // might add.
        probe.Scores.Clear();

        probe.ActivateMe(true, probe);

        Assert.Equal(before, CurrentStateType(probe));
        Assert.Empty(probe.Scores);
        Assert.False(AnimatorBool(probe, AnimationParams.Alerted));
    }

    [Fact]
    public void TheActivationClipsEndEventFinishesTheActivation()
    {
        var probe = Playing();
        var seen = new List<Type>();
        // The callback reads currentstate instead of the loop's state, so the list also proves
        // that the machine has switched before it calls the entry action. Registered after
        // Playing, it misses the first PreActivate and records the one that follows the
        // activation.
        foreach (var state in probe.allStates) probe.UpdateStateMethods(state.GetType(), () => seen.Add(probe.stateMachine.currentstate.GetType()), null, null);

        probe.ActivateMe();
        Seconds(EntityAnimatorController.AlertSeconds + EntityAnimatorController.ActivateSeconds + 0.2f);

        Assert.Equal(new[] { typeof(E.Alert), typeof(E.Activate), typeof(E.PreActivate) }, seen);
        Assert.True(AnimatorBool(probe, AnimationParams.Moving));
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void TheActivatedBoolLastsOnlyUntilTheActivateStatesFirstStep()
    {
        var probe = Playing();
        probe.ActualActivate();
        // The bool is a short pulse: ActualActivate raises it at once, and the first step clears
        // it although Activate is still the current state.
        Assert.True(AnimatorBool(probe, AnimationParams.Activated));

        Steps(1);

        Assert.Equal(typeof(E.Activate), CurrentStateType(probe));
        Assert.False(AnimatorBool(probe, AnimationParams.Activated));
    }

    [Fact]
    public void AChangeToTheRunningStateIsIgnoredButStillShowsItsPicture()
    {
        var probe = Playing();
        float since = probe.stateMachine.StateStartTime;
        probe.StateImages.Clear();
        // Time has to pass first, or a wrongly restarted state could show the same start time.
        Steps(3);

        probe.stateMachine.ChangeState(typeof(E.PreActivate), false);

        Assert.Equal(new[] { typeof(E.PreActivate) }, probe.StateImages);
        Assert.Equal(since, probe.stateMachine.StateStartTime);
        Assert.Equal(StateName(typeof(E.IdleState)), probe.previousState);

        // With true as the second argument the running state is entered afresh: it becomes its own
        // previous state and gets a new start time.
        probe.stateMachine.ChangeState(probe.GetState(typeof(E.PreActivate)), true);
        Assert.Equal(StateName(typeof(E.PreActivate)), probe.previousState);
        Assert.True(probe.stateMachine.StateStartTime > since);
    }

    [Fact]
    public void AChangeToAStateTheEntityLacksShowsItsPictureAndChangesNothing()
    {
        var probe = Playing();
        probe.StateImages.Clear();

        // GetState gives null for a type the entity did not build, and the change then leaves the
        // running state in place without an exception.
        probe.stateMachine.ChangeState(typeof(Elsewhere), false);

        Assert.Equal(new[] { typeof(Elsewhere) }, probe.StateImages);
        Assert.Equal(typeof(E.PreActivate), CurrentStateType(probe));
        Assert.Null(probe.GetState(typeof(Elsewhere)));
    }

    [Fact]
    public void TheCurrentStateIsKeptAsTheTextOfItsTypeAndComparedIgnoringCase()
    {
        var probe = Playing();

        Assert.Equal(typeof(E.PreActivate).ToString(), probe.currentState);
        Assert.Equal(typeof(E.IdleState).ToString(), probe.previousState);
        Assert.True(probe.CheckCurrentState(typeof(E.PreActivate).ToString().ToUpperInvariant()));
        // The text of a nested type carries its outer type and a plus sign, so the bare name does
        // not match; the comparison ignores case, not missing parts.
        Assert.False(probe.CheckCurrentState("PreActivate"));
        Assert.False(probe.CheckCurrentState("no such state"));
    }

    [Fact]
    public void TheVisionConeKeepsItsColourAndOnlyFades()
    {
        Floor();
        var cone = new GameObject("cone").AddComponent<Engine.Graphics.SpriteRenderer>();
        // Red, green and blue have unequal values so that a mix-up shows. Alpha goes from 1 to 0.3
        // in build mode and to 0 in play.
        cone.Color = new Color(0.2f, 0.6f, 0.9f, 1f);
        var probe = Toy<Probe>(new Vector2(5, Size / 2), setup: p => p.visionCone = cone);
        Steps(1);
        EnterBuildMode();
        Assert.Equal(new Color(0.2f, 0.6f, 0.9f, 0.3f), cone.Color);

        EnterPlayMode();
        Assert.Equal(new Color(0.2f, 0.6f, 0.9f, 0f), cone.Color);
        Assert.Equal(typeof(E.PreActivate), CurrentStateType(probe));
    }

    [Fact]
    public void ADeadEntityDiesOnceUntilItsReset()
    {
        var probe = Playing();
        var killer = Toy<Probe>(new Vector2(9, Size / 2));

        probe.SetDeath(killer.GameObject, DamageTypes.Spikey, -1f);
        probe.SetDeath(killer.GameObject, DamageTypes.Spikey, -1f);
        // Neither a repeat nor a call with other arguments counts once the entity is dead, so one
        // event and one Defeat score remain.
        probe.SetDeath(null, DamageTypes.Normal, -1f);

        Assert.Single(Deaths);
        Assert.Same(probe, Deaths[0].target);
        Assert.Same(killer, Deaths[0].source);
        Assert.Single(probe.Scores, s => s.type == ScoreEventTypes.Defeat);
        Assert.Equal(typeof(E.Death), CurrentStateType(probe));
        Assert.False(probe.myCollider.Enabled);
        Seconds(probe.TimeToHide + 0.06f);
        Assert.False(probe.spriteParent.GameObject.ActiveSelf);

        // Starting play again is the reset here: it clears isDead and shows the sprites, and after
        // that a death counts anew.
        StartPlay();
        Assert.False(probe.isDead);
        Assert.True(probe.spriteParent.GameObject.ActiveSelf);
        probe.SetDeath(null, DamageTypes.Normal, -1f);
        Assert.Equal(2, Deaths.Count);
        Assert.Same(probe, Deaths[1].source);   // no source: the entity itself
    }

    [Fact]
    public void ASecondExplosionOnAStunnedEntityKillsIt()
    {
        var probe = Playing(skeleton: true);
        probe.SetStun(null, DamageTypes.Explosive, false, 0f);
        Assert.Empty(Deaths);

        // The first blast only stuns; being stunned already is what makes this one fatal.
        probe.SetStun(null, DamageTypes.Explosive, false, 0f);

        Assert.Single(Deaths);
        Assert.True(probe.isDead);
    }

    [Fact]
    public void WithoutASkeletonAStunTurnsTheSpritesOverUntilItRunsOut()
    {
        Floor();
        var toy = Toy<Probe>(new Vector2(5, Size / 2), machine: false);
        Steps(1);
        StartPlay();

        toy.SetStun(null, DamageTypes.Normal, false, 0f);

        Assert.True(toy.IsStunned);
        Assert.False(toy.myDamage.Enabled);
        Assert.False(toy.myMS.Enabled);
        // Half a turn about Z shows the stun where there is no skeleton to animate.
        Near(180f, toy.spriteParent.LocalEulerAngles.Z);
        Assert.Single(toy.Scores, s => s.type == ScoreEventTypes.Stun);

        // The limit has passed by 0.04 s, yet the stun holds until the sprites have turned back,
        // which is done within another 0.2 s. Damage and movement are on again by then.
        Seconds(toy.MaxTimeInStun + 0.04f);
        Assert.True(toy.IsStunned);   // turning back
        Seconds(0.2f);
        Assert.False(toy.IsStunned);
        Assert.True(toy.myDamage.Enabled);
        Assert.True(toy.myMS.Enabled);
        Assert.True(Quaternion.Dot(Quaternion.Identity, toy.spriteParent.LocalRotation) > 0.9999f);
    }
}
