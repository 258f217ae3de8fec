using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The older grabber: it patrols and alerts like the grabber, but it has no arm or cable; its whole body
/// comes down onto the target and rises again, its collider reaching further down during the descent.
/// The hero cannot jump free of it. Its timers run on the pausable fixed step; its machine of callbacks
/// runs in its per-frame step.
/// </summary>
public class GrabberScript_PREV : EnemyScript
{
    public enum StateMachineState { Idle = 0, Descending = 1, Ascending = 2, Patrolling = 3, StopToDrop = 4 }

    public delegate void StateMachineStart();
    public delegate void StateMachineUpdate();
    public delegate void StateMachineEnd();

    public float detectRange;                 // world units of the probe; the descent's depth after a stomp
    public LayerMask targetMask;
    public float maxGrabTime;                 // pausable seconds of carry
    public float timeToActivate = 1f;         // pausable seconds of alert
    public int jumpsToDislodge;               // kept for the scene; the hero cannot wriggle free of this grabber
    public float descendSpeed;                // world units per second
    public float ascendSpeed;                 // world units per second
    public float delayBeforeActive;           // pausable seconds without probing after a drop
    public float pauseBeforeDropObject;       // pausable seconds
    /// <summary>Collider shape out of a descent: x is its offset y, y its height.</summary>
    public Vector2 placementDimension;
    /// <summary>Collider shape during a descent: x is its offset y, y its height.</summary>
    public Vector2 activeDimension;
    float grabTimeLeft, delayTimeLeft;
    float originY, targetY;
    bool grabbedSomething, grabbedGravity, grabbedMoveScriptEnabled, canGrab;
    GameObject grabbedObject;
    /// <summary>The state the initialization enters; nothing in the game calls it.</summary>
    public StateMachineState startingState;
    public StateMachineState _CurrentState;
    StateMachineState _PreviousState;
    StateMachineStart _StateMachineStart;
    StateMachineUpdate _StateMachineUpdate;
    StateMachineEnd _StateMachineEnd;

    const float BurdenedWarning = 0.75f;      // pausable seconds of carry left when the warning shows
    const float GiveUpTime = 2.333f;          // pausable seconds of "PreMiss"
    const float LiftOffTime = 2.2f;           // pausable seconds of "PreSuccess" before rising
    const float ProbeDrop = 0.1f;             // world units under the body where the probe starts
    const float ActiveWidth = 1f;             // world units of the collider's width once toggled

    [NonSerializedCopy] readonly RaycastHit2D[] probeHits = new RaycastHit2D[8];
    Coroutine giveUp;

    public StateMachineState CurrentState => _CurrentState;

    public bool HoldsLoad => grabbedSomething;

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = GrabTarget;
        SetColliderSize();
    }

    /// <summary>The per-frame step: the current state's update and nothing else.</summary>
    protected override void Update() => _StateMachineUpdate?.Invoke();

    // ---- the state machine ---------------------------------------------------------------------------

    /// <summary>A change stops the timed routines, so none started in an earlier state can change it later.</summary>
    public void ChangeState(StateMachineState newState)
    {
        if (newState == _CurrentState) return;
        StopAllCoroutines();
        _StateMachineEnd?.Invoke();
        switch (newState)
        {
            case StateMachineState.Idle: SetIdleState(); break;
            case StateMachineState.Descending: SetDescendingState(); break;
            case StateMachineState.Ascending: SetAscendingState(); break;
            case StateMachineState.Patrolling: SetPatrollingState(); break;
            case StateMachineState.StopToDrop: SetStopToDropState(); break;
        }
        _PreviousState = _CurrentState;
        _CurrentState = newState;
        _StateMachineStart?.Invoke();
    }

    public virtual void StateMachineInitialization() => ChangeState(startingState);

    public new void ReturnToPreviousState() => ChangeState(_PreviousState);

    public void UpdateState() => _StateMachineUpdate?.Invoke();

    void Install(StateMachineStart start, StateMachineUpdate update, StateMachineEnd end)
    {
        _StateMachineStart = start;
        _StateMachineUpdate = update;
        _StateMachineEnd = end;
    }

    public virtual void SetIdleState() => Install(IdleStateStart, IdleStateUpdate, IdleStateEnd);

    public virtual void IdleStateStart()
    {
        canGrab = false;
        grabbedSomething = false;
        PlayAnimatorState(IdleAnimatorState);
    }

    public virtual void IdleStateUpdate() { }

    public virtual void IdleStateEnd() { }

    public virtual void SetAscendingState() => Install(AscendingStateStart, AscendingStateUpdate, AscendingStateEnd);

    public virtual void AscendingStateStart()
    {
        SetMoveScriptEnabled(false);
        canGrab = false;
        isActivated = false;
        PlayAnimatorState("Ascend");
    }

    /// <summary>It rises to where the descent began; under a ceiling it stops and then jumps there.</summary>
    public virtual void AscendingStateUpdate()
    {
        var p = Transform.Position;
        if (p.Y < originY) SetVelocityY(ascendSpeed);
        if (p.Y >= originY || CheckOneSideCollision(Vector2.UnitY, collisionLayers, false, null, false, false, 0f))
        {
            Transform.Position = new Vector3(p.X, originY, p.Z);
            ChangeState(StateMachineState.Patrolling);
        }
    }

    public virtual void AscendingStateEnd()
    {
        if (grabbedObject)
        {
            attachedObject = grabbedObject;
            if (grabbedObject.GetComponent<EntityScript>() is { } load) load.GrabThisObject(GameObject);
        }
        grabbedObject = null;
        ToggleColliderDimension(true);
    }

    public virtual void SetDescendingState() => Install(DescendingStateStart, DescendingStateUpdate, DescendingStateEnd);

    public virtual void DescendingStateStart()
    {
        SetMoveScriptEnabled(false);
        originY = Transform.Position.Y;
        PlayAnimatorState("Descend");
        SetVelocityX(0f);
        isActivated = true;
        ToggleColliderDimension(false);
        canGrab = true;
    }

    /// <summary>It comes down until it reaches the target's height or lands on something.</summary>
    public virtual void DescendingStateUpdate()
    {
        if (InAnimatorState("Descend"))
        {
            if (_MechanicOverlap) _MechanicOverlap.CastCollider();
            float y = Transform.Position.Y;
            if (y > targetY) SetVelocityY(-descendSpeed);
            bool landed = isGrounded && !prevGrounded;
            if ((y <= targetY || landed || CheckOneSideCollision(-Vector2.UnitY, collisionLayers, false, null, false, false, 0f)) &&
                (giveUp == null || giveUp.IsDone))
                giveUp = StartCoroutine(TryGrabNothing());
        }
        if (grabbedSomething) myVelocity = Vector2.Zero;
    }

    public virtual void DescendingStateEnd() { }

    public virtual void SetPatrollingState() => Install(PatrollingStateStart, PatrollingStateUpdate, PatrollingStateEnd);

    public virtual void PatrollingStateStart()
    {
        myVelocity = Vector2.Zero;
        if (grabbedSomething && !InAnimatorState("Carrying")) PlayAnimatorState("Carrying");
        else if (!grabbedSomething && !InAnimatorState("Patrol")) PlayAnimatorState("Patrol");
        SetMoveScriptEnabled(true);
    }

    public virtual void PatrollingStateUpdate()
    {
        CheckGrab();
        float step = PausableTime.PausableFixedDeltaTime;
        grabTimeLeft -= step;
        if (grabbedSomething && grabTimeLeft > 0f && grabTimeLeft < BurdenedWarning && InAnimatorState("Carrying")) PlayAnimatorState("Burdened");
        if (delayTimeLeft >= 0f) delayTimeLeft -= step;
        if (grabbedSomething && grabTimeLeft <= 0f) ChangeState(StateMachineState.StopToDrop);
    }

    /// <summary>Leaving patrol, for whatever reason, it makes its grab sound.</summary>
    public virtual void PatrollingStateEnd()
    {
        EnemySounds.Ensure();
        SoundEvents.Play(GrabberScript.GrabSound);
    }

    public virtual void SetStopToDropState() => Install(StopToDropStateStart, StopToDropStateUpdate, StopToDropStateEnd);

    public virtual void StopToDropStateStart()
    {
        SetMoveScriptEnabled(false);
        myVelocity = Vector2.Zero;
        if (grabbedSomething) StartCoroutine(PauseBeforeDrop());
        else ChangeState(StateMachineState.Patrolling);
    }

    public virtual void StopToDropStateUpdate() { }

    public virtual void StopToDropStateEnd() { }

    // ---- the probe, the grab and the drop --------------------------------------------------------------

    /// <summary>The downward probe: any toy or the hero below; it does not look for walls in between.</summary>
    public void CheckGrab()
    {
        if (!isActive || grabbedSomething || attachedObject || delayTimeLeft > 0f || gravityEnabled || IsStunned) return;
        var p = Transform.Position;
        float offsetX = myCollider ? myCollider.Offset.X : 0f;
        int count = Physics2D.RaycastNonAlloc(new Vector2(p.X + offsetX, p.Y - ProbeDrop), -Vector2.UnitY, probeHits, detectRange, targetMask);
        for (int i = 0; i < count && i < probeHits.Length; i++)
        {
            var c = probeHits[i].Collider;
            if (!c || myColliders.Contains(c)) continue;
            if (c.GameObject.Layer == Layers.DefaultNumber || !(c.GetComponent<EnemyScript>() || c.CompareTag(Tags.Player))) return;
            targetY = c.Transform.Position.Y;
            StartCoroutine(AlertAndDescend());
            return;
        }
    }

    public IEnumerator AlertAndDescend()
    {
        if (_CurrentState == StateMachineState.Patrolling)
        {
            PlayAnimatorState("Alert");
            SetMoveScriptEnabled(false);
            myVelocity = Vector2.Zero;
            yield return new PausableYield(timeToActivate);
        }
        else yield return new PausableYield(0f);
        ChangeState(StateMachineState.Descending);
    }

    /// <summary>What the body touches on the way down: a toy or the hero is taken as it is.</summary>
    public void GrabTarget(RaycastHit2D hit)
    {
        if (grabbedSomething) return;
        var c = hit.Collider;
        if (!c || myColliders.Contains(c) || !isActivated || !canGrab || !isActive || !playMode) return;
        bool isHero = c.CompareTag(Tags.Player);
        if (!c.GetComponent<EnemyScript>() && !isHero) return;
        var load = c.GetComponent<EntityScript>();
        if (!load) return;

        myVelocity = Vector2.Zero;
        PlayAnimatorState("PreSuccess");
        load.Transform.SetParent(Transform, true);
        load.Transform.LocalPosition = HangPoint(c, isHero);
        if (isHero && load is PlayerScript hero) hero.OnGrab(this);
        Seize(load, out grabbedGravity, out grabbedMoveScriptEnabled);
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Grab, GameObject);
        grabbedSomething = true;
        grabTimeLeft = maxGrabTime;
        grabbedObject = load.GameObject;
        StartCoroutine(GrabbedSomething());
    }

    public IEnumerator GrabbedSomething()
    {
        yield return new PausableYield(LiftOffTime);
        ChangeState(StateMachineState.Ascending);
    }

    public IEnumerator TryGrabNothing()
    {
        if (!grabbedSomething) PlayAnimatorState("PreMiss");
        myVelocity = Vector2.Zero;
        yield return new PausableYield(GiveUpTime);
        ChangeState(StateMachineState.Ascending);
    }

    public IEnumerator PauseBeforeDrop()
    {
        PlayAnimatorState("Drop");
        yield return new PausableYield(pauseBeforeDropObject);
        if (grabbedSomething) DropObject();
        ChangeState(StateMachineState.Patrolling);
    }

    /// <summary>Puts the load down beside the grabber; what hung from it is forgotten too.</summary>
    public void DropObject()
    {
        var loadObject = attachedObject ? attachedObject : grabbedObject;
        if (loadObject && loadObject.GetComponent<EntityScript>() is { } load)
        {
            delayTimeLeft = delayBeforeActive;
            LetGo(load, Transform.Parent, grabbedGravity, grabbedMoveScriptEnabled);
        }
        grabbedSomething = false;
        attachedObject = null;
        grabbedObject = null;
    }

    // ---- the collider's two shapes -------------------------------------------------------------------------

    /// <summary>The placement shape, keeping the width and offset x; the mover's rays follow it.</summary>
    public void SetColliderSize()
    {
        if (myCollider is not BoxCollider2D box) return;
        box.Offset = new Vector2(box.Offset.X, placementDimension.X);
        box.Size = new Vector2(box.Size.X, placementDimension.Y);
        if (myController) myController.recalculateDistanceBetweenRays();
    }

    public void ToggleColliderDimension(bool isDefault)
    {
        if (myCollider is not BoxCollider2D box) return;
        var shape = isDefault ? placementDimension : activeDimension;
        box.Offset = new Vector2(box.Offset.X, shape.X);
        box.Size = new Vector2(ActiveWidth, shape.Y);
    }

    // ---- entity hooks, in slot order ---------------------------------------------------------------------

    public override void PreMoveVelocityAdjust() => HoverVelocityAdjust();

    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (!gravityEnabled && useStateMachine) stateMachine.ChangeState(typeof(KnockBackSate), false);
        if (force.Y > 0f) gravityEnabled = true;
    }

    /// <summary>Any load, a Pusher too, holds it back from a wall.</summary>
    public override Vector2 GetFinalVelocity(Vector2 relatedVelocity) => CarrierFinalVelocity(relatedVelocity, false);

    public override void MoveAttachedObjects(Vector2 moveVel) { }

    /// <summary>The stun keeps the load; the release is timed by the grabber itself as well.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        StopAllCoroutines();
        if (stunTypes == DamageTypes.Explosive && IsStunned) SetDeath(source, DamageTypes.Explosive, -1f);
        PlayAnimatorState(StunnedAnimatorState);
        IsStunned = true;
        StunReleaseTriggered = false;
        Disengage();
        _currentStunTime = PausableTime.PausableTimeElapsed;
        myVelocity = Vector2.Zero;
        SetMoveScriptEnabled(false);
        if (MyMagicMarker) MyMagicMarker.AddScoreToMarker(ScoreEventTypes.Stun, source ? source.GetComponent<EntityScript>() : null, false);
        StartCoroutine(ReleaseStun());
    }

    IEnumerator ReleaseStun()
    {
        yield return new PausableYield(MaxTimeInStun);
        SetStunRelease();
    }

    /// <summary>The stun ends and it patrols again; stunned in patrol, its movement comes back on.</summary>
    public override void SetStunRelease()
    {
        if (!IsStunned || grabbedBy) return;
        IsStunned = false;
        StunReleaseTriggered = false;
        if (_CurrentState == StateMachineState.Patrolling) SetMoveScriptEnabled(true);
        else ChangeState(StateMachineState.Patrolling);
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        SetColliderSize();
        delayTimeLeft = 0f;
        ChangeState(StateMachineState.Patrolling);
    }

    public override void ResetEntity()
    {
        DropObject();
        base.ResetEntity();
        ToggleColliderDimension(true);
        ChangeState(StateMachineState.Idle);
    }

    public override void UpdateSpriteFacing()
    {
        base.UpdateSpriteFacing();
        if (myMS && currentFacing != Facing.left) myMS.isPositiveDir = true;
    }

    /// <summary>Only a heavy blow from above hurts; a stomp makes it drop its load, or else come down.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & (DamageTypes.FromAbove | DamageTypes.IgnoreDirections)) == 0) return false;
        if ((t & DamageTypes.HeavyWeight) != 0) return true;
        if (grabbedSomething)
        {
            if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, source);
            ChangeState(StateMachineState.StopToDrop);
            return false;
        }
        if (_CurrentState != StateMachineState.Descending) targetY = Transform.Position.Y - detectRange;
        StartCoroutine(AlertAndDescend());
        return false;
    }
}
