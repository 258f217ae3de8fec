/*
 * Checks the toy state machine: which states it holds, how a change runs the leave and enter
 * callbacks, and what each state does to the entity's animator. The helper attaches a machine to a
 * probe toy, and tests then change state directly through stateMachine. Steps is called only where
 * the machine's start matters, because before it no state is current.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Entities;

public class ToyStateMachineTests : ReactionTest
{
    /// <summary>A toy machine of type T on a walker-like toy.</summary>
    static T Machine<T>(out Probe toy) where T : ToyStateMachine, new()
    {
        // Filled by the setup callback, which adds the component while Toy is still building, so
        // it is set by the time Toy returns.
        T machine = null;
        toy = Toy<Probe>(new Vector2(5f, 3f), machine: false, setup: t => machine = t.GameObject.AddComponent<T>());
        return machine;
    }

    [Fact]
    public void TheExampleMachineSettlesInItsShootingStateAsSoonAsItStarts()
    {
        var machine = Machine<TestToySM>(out _);
        // The base list holds eight states on waking; starting adds one more and enters ShootState
        // within the same step.
        Assert.Equal(8, machine.allStates.Count);
        Assert.Null(machine.stateMachine.currentstate);

        Steps(1);

        Assert.Equal(9, machine.allStates.Count);
        Assert.IsType<TestToySM.ShootState>(machine.stateMachine.currentstate);
    }

    [Fact]
    public void AChangeToTheRunningStateLeavesAndEntersItAgainAndRestartsItsClock()
    {
        var machine = Machine<ToyStateMachine>(out _);
        int enters = 0, exits = 0;
        machine.UpdateStateMethods(typeof(PreActivate), () => enters++, () => exits++, null);
        var state = machine.GetState(typeof(PreActivate));
        machine.stateMachine.ChangeState(state);
        // The state clock reads pausable time, so moving that by 2 seconds ages the state without
        // running a frame.
        PausableTime.UpdatePausableTime(2f);
        Assert.Equal(2f, machine.stateMachine.GetTimeInCurrentState(), 3);

        machine.stateMachine.ChangeState(state);

        // Enter runs on both changes and exit only on the second, as no state was running before
        // the first.
        Assert.Equal((2, 1), (enters, exits));
        Assert.Equal(0f, machine.stateMachine.GetTimeInCurrentState());
    }

    [Fact]
    public void AStateTheMachineDoesNotHoldIsFoundEmptyAndBindsNothing()
    {
        var machine = Machine<ToyStateMachine>(out _);

        // An unknown type gives null rather than an exception, and binding callbacks to it leaves
        // the states already held untouched.
        Assert.Null(machine.GetState(typeof(TestToySM.ShootState)));
        machine.UpdateStateMethods(typeof(TestToySM.ShootState), () => throw new InvalidOperationException(), null, null);
        Assert.All(machine.allStates, s => Assert.Null(s.enter));
        Assert.Equal(new[] { typeof(IdleState), typeof(PreActivate), typeof(Alert), typeof(Activate), typeof(PostActivate), typeof(Stun),
            typeof(ExitStun), typeof(Death) }, machine.allStates.Select(s => s.GetType()));
    }

    [Theory]
    [InlineData(typeof(PreActivate), "Moving", true)]
    [InlineData(typeof(Alert), "Alerted", true)]
    [InlineData(typeof(PostActivate), "ActivateComplete", true)]
    [InlineData(typeof(Stun), "Stunned", true)]
    [InlineData(typeof(ExitStun), "Stunned", false)]
    [InlineData(typeof(Death), "Death", true)]
    public void EachStateOnlySetsItsBoolOnTheEntitysAnimator(Type stateType, string parameter, bool value)
    {
        var machine = Machine<ToyStateMachine>(out var toy);
        Steps(1);
        // Starts from the opposite value so that the result must come from the state.
        // ExtraAnimation1 is a marker that shows whether other bools were disturbed.
        toy.myAnimator.SetBool(parameter, !value);
        toy.myAnimator.SetBool("ExtraAnimation1", true);

        machine.stateMachine.ChangeState(machine.GetState(stateType));

        Assert.Equal(value, toy.myAnimator.GetBool(parameter));
        Assert.True(toy.myAnimator.GetBool("ExtraAnimation1"));

        // Idle is the exception: it clears every bool, the marker included, and returns the
        // animator to its idle state.
        machine.stateMachine.ChangeState(machine.GetState(typeof(IdleState)));
        Assert.All(toy.myAnimator.Parameters, p => Assert.False(toy.myAnimator.GetBool(p.Name)));
        Assert.Equal(EntityScript.IdleAnimatorState, toy.myAnimator.GetCurrentAnimatorStateInfo(0).Name);
    }
}
