using System.Numerics;
using Engine;

/// <summary>
/// The entity's behaviour machine and its eleven shared states. A subclass adds states of its own in
/// <see cref="SetupStates"/> and binds its own actions to the shared ones with <see cref="UpdateStateMethods"/>;
/// the shared transitions stay as they are. Execute actions run once per physics step.
/// </summary>
public partial class EntityScript
{
    /// <summary>One per entity; it changes state only while the entity uses the machine.</summary>
    public class StateMachine
    {
        public StateClass currentstate;
        public StateClass previousstate;
        public EntityScript entityScript;
        public float StateStartTime;   // pausable seconds

        /// <summary>Every request reaches the entity's state picture; a request for the running state changes nothing unless refreshed.</summary>
        public void ChangeState(StateClass newState, bool refreshState)
        {
            var entity = entityScript;
            if (!entity || newState == null) return;
            entity.SetStateImage(newState.GetType());
            if (!entity.useStateMachine || (!refreshState && newState == currentstate)) return;
            currentstate?.ExitState();
            previousstate = currentstate;
            currentstate = newState;
            entity.currentState = newState.GetType().ToString();
            if (previousstate != null) entity.previousState = previousstate.GetType().ToString();
            StateStartTime = PausableTime.PausableTimeElapsed;
            newState.StartState();
        }

        /// <summary>A state the entity does not have still reaches its state picture, then nothing changes.</summary>
        public void ChangeState(Type stateType, bool refreshState)
        {
            var entity = entityScript;
            if (!entity) return;
            var state = entity.GetState(stateType);
            if (state == null) entity.SetStateImage(stateType);
            else ChangeState(state, refreshState);
        }

        public void SetPrevious(StateClass state) => previousstate = state;

        public float GetTimeInCurrentState() => PausableTime.PausableTimeElapsed - StateStartTime;

        public void Update() => currentstate?.ExecuteState();
    }

    /// <summary>Base of every behaviour state: three bound actions that the base only runs.</summary>
    public class StateClass
    {
        public StateMachine stateMachine;
        public Action enter, exit, execute;

        public StateClass(StateMachine machine) => stateMachine = machine;

        protected EntityScript Entity => stateMachine.entityScript;

        /// <summary>Replaces each action that is given and keeps the others.</summary>
        public virtual void UpdateMethods(Action enter, Action exit, Action execute)
        {
            if (enter != null) this.enter = enter;
            if (exit != null) this.exit = exit;
            if (execute != null) this.execute = execute;
        }

        public virtual void StartState() => enter?.Invoke();

        public virtual void ExitState() => exit?.Invoke();

        public virtual void ExecuteState() => execute?.Invoke();
    }

    /// <summary>A reset entity: animation back to "Idle", its vision cone faint.</summary>
    public class IdleState : StateClass
    {
        public IdleState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = Entity;
            e.SetAnimatorSpeed(1f);
            e.ResetAllAnimationBools();
            e.PlayAnimatorState(IdleAnimatorState);
            e.SetVisionConeAlpha(0.3f);
            base.StartState();
        }
    }

    /// <summary>Playing but not set off: the entity walks, engaged, its cool-down running out.</summary>
    public class PreActivate : StateClass
    {
        public PreActivate(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = Entity;
            e.SetAnimatorSpeed(1f);
            e.SetVisionConeAlpha(0f);
            e.gravityEnabled = e.originalGravityEnabled;
            e.IsStunned = false;
            e.Engage();
            e.ResetAllAnimationBools();
            e.SetAnimatorBool(AnimationParams.Moving, true);
            if (e.MyMagicMarker) e.MyMagicMarker.ReleaseScore();
            base.StartState();
        }

        public override void ExecuteState()
        {
            var e = Entity;
            if (e.myAnimator && !e.AnimatorStateIs(PreActivateMoveAnimatorState))
            {
                e.SetAnimatorBool(AnimationParams.Moving, true);
                e.PlayAnimatorState(PreActivateMoveAnimatorState);
            }
            if (e.currentCoolDownTimer > 0f) e.currentCoolDownTimer -= PausableTime.PausableFixedDeltaTime;
            base.ExecuteState();
        }
    }

    /// <summary>Set off: the alert plays while the activation waits for the alert clip.</summary>
    public class Alert : StateClass
    {
        public Alert(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = Entity;
            e.SetAnimatorBool(AnimationParams.ActivateComplete, false);
            e.SetAnimatorBool(AnimationParams.Alerted, true);
            if (e.alertAnimator) e.alertAnimator.Play(ActivateEffectState);
            base.StartState();
        }
    }

    /// <summary>The activated phase; "Activated" is on only until the first step.</summary>
    public class Activate : StateClass
    {
        public Activate(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            Entity.SetAnimatorBool(AnimationParams.Activated, true);
            base.StartState();
        }

        public override void ExecuteState()
        {
            Entity.SetAnimatorBool(AnimationParams.Activated, false);
            base.ExecuteState();
        }
    }

    public class PostActivate : StateClass
    {
        public PostActivate(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            Entity.SetAnimatorBool(AnimationParams.ActivateComplete, false);
            base.StartState();
        }
    }

    /// <summary>Stunned: harmless and still, no head bounce suppressed, sliding out a knock, released after its time.</summary>
    public class Stun : StateClass
    {
        public bool previousSupressBounce;

        public Stun(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = Entity;
            e.SetAnimatorSpeed(e.EnterStunPlaybackSpeed);
            e.SetAnimatorBool(AnimationParams.Stunned, true);
            // A stun in the middle of an alert stops the routine that would end it: without this the
            // animator's any-state jump to the alert pulled the figure out of its stun every other frame.
            e.SetAnimatorBool(AnimationParams.Alerted, false);
            previousSupressBounce = e.SupressHeadBounce;
            e.SupressHeadBounce = false;
            e.IsStunned = true;
            e.Disengage();
            e._currentStunTime = PausableTime.PausableTimeElapsed;
            e.myVelocity = Vector2.Zero;
            if (e.myMS) e.myMS.Enabled = false;
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            var e = Entity;
            bool landed = e.SlideOutOfKnock();
            if (landed) e.myVelocity = Vector2.Zero;
            if (e.myAnimator && e.AnimatorStateIs(StunIdleAnimatorState) && e.myAnimator.Speed != 1f) e.myAnimator.Speed = 1f;
            e.CheckStunRelease();
        }

        public override void ExitState()
        {
            var e = Entity;
            e.SupressHeadBounce = previousSupressBounce;
            if (e.myHealth) e.myHealth.currentHealth = e.myHealth.myHealth;
            e.XDragCoefficient = e.prevXDragCoefficient;
            base.ExitState();
        }
    }

    public class ExitStun : StateClass
    {
        public ExitStun(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = Entity;
            e.SetAnimatorSpeed(1f);
            e.IsStunned = false;
            e.SetAnimatorBool(AnimationParams.Stunned, false);
            base.StartState();
        }
    }

    public class Death : StateClass
    {
        public Death(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            Entity.SetAnimatorSpeed(1f);
            Entity.SetAnimatorBool(AnimationParams.Death, true);
            base.StartState();
        }
    }

    /// <summary>Pushed from outside: the entity slides out the push without walking or detecting, then returns.</summary>
    public class KnockBackSate : StateClass
    {
        public EntityScript myEntity;

        public KnockBackSate(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            myEntity = Entity;
            if (myEntity.myMS) myEntity.myMS.Enabled = false;
            myEntity.worldPos = myEntity.Transform.Position;
            myEntity.DisableDetection();
            base.StartState();
        }

        public override void ExecuteState()
        {
            var e = Entity;
            float before = e.myVelocity.X;
            bool landed = e.SlideOutOfKnock();
            if (landed || MathF.Abs(before) <= MathF.Abs(e.DropStopTolerance)) stateMachine.ChangeState(ReturnState(), false);
            base.ExecuteState();
        }

        public override void ExitState()
        {
            base.ExitState();
            var e = Entity;
            if (e.myMS)
            {
                e.myMS.Enabled = true;
                e.myMS.forceApplied = false;
            }
            e.XDragCoefficient = e.prevXDragCoefficient;
            e.EnableDetection();
        }

        StateClass ReturnState()
        {
            var e = Entity;
            var previous = stateMachine.previousstate;
            if (e.ReturnToPreActivate || previous is StopState or Alert) return e.GetState(typeof(PreActivate));
            if (e.ReturnToActivate) return e.GetState(typeof(Activate));
            if (e.ReturnToPreviousState) return previous;
            if (e.ReturnToIdle) return e.GetState(typeof(IdleState));
            return previous;
        }
    }

    /// <summary>A short halt after dealing damage; it runs no bound actions.</summary>
    public class StopState : StateClass
    {
        public StopState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = Entity;
            e.myVelocity = Vector2.Zero;
            if (e.myMS) e.myMS.Enabled = false;
        }

        public override void ExecuteState()
        {
            if (stateMachine.GetTimeInCurrentState() <= Entity.DamageStopTime) return;
            var previous = stateMachine.previousstate;
            stateMachine.ChangeState(previous is StopState or Alert ? Entity.GetState(typeof(PreActivate)) : previous, false);
        }

        public override void ExitState()
        {
            if (Entity.myMS) Entity.myMS.Enabled = true;
        }
    }

    /// <summary>
    /// The drag and landing rule of a knocked or stunned entity: beyond the knock's reach on the ground
    /// (or flying) it drags harder; slow enough, or just landed, it stops sliding. True when it just landed.
    /// </summary>
    bool SlideOutOfKnock()
    {
        var offset = Transform.Position.XY() - worldPos.XY();
        if (offset.LengthSquared() > MaxDistanceFromSpinAttack * MaxDistanceFromSpinAttack && (!gravityEnabled || isGrounded))
            XDragCoefficient = AirEnemyDragFromSpinAttack;
        bool landed = isGrounded && !prevGrounded;
        if (MathF.Abs(myVelocity.X) <= MathF.Abs(DropStopTolerance) || landed) SetVelocityX(0f);
        return landed;
    }
}
