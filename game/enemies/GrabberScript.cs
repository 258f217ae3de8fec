using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The ceiling grabber: it hovers and patrols, lowers a claw on a cable onto a target passing below,
/// pulls it up and carries it until its carry time runs out. The hero wriggles free by fresh jump presses.
/// It runs its own machine of start, update and end callbacks in its per-frame step instead of the entity's
/// behaviour machine; the arm, the cable and the carry and re-probe timers run on frame time, its timed
/// routines on the pausable clock.
/// </summary>
public class GrabberScript : EnemyScript
{
    public enum StateMachineState { Idle = 0, Descending = 1, Ascending = 2, Patrolling = 3, StopToDrop = 4 }

    public delegate void StateMachineStart();
    public delegate void StateMachineUpdate();
    public delegate void StateMachineEnd();

    public float detectRange;                 // world units of the downward probe; also how deep the claw goes
    public LayerMask targetMask;
    public float maxGrabTime;                 // frame seconds a load is carried
    public float timeToActivate = 1f;         // pausable seconds of alert before a descent from patrol
    public int jumpsToDislodge;
    /// <summary>Fresh jump presses the held hero still needs; the hero counts them down.</summary>
    public int currentJumps;
    public float descendSpeed;                // world units per second
    public float scaleDescendSpeed;           // cable x scale per second
    public float delayAfterGrabbed;           // pausable seconds before a closed claw counts as holding
    public float ascendSpeed;                 // world units per second
    public float scaleAscendSpeed;            // cable x scale per second
    public float delayBeforeActive;           // frame seconds without probing after a drop
    public float pauseBeforeDropObject;       // pausable seconds
    public float pauseAfterDropObject;        // pausable seconds
    public float targetYAdjust;               // world units added to the descent's depth
    public float pauseAfterGrabbed;           // pausable seconds
    public Vector3 grabbedPositionAdjust;     // from the grab point
    public Vector3 playerPositionAdjust;      // from the grab point
    public Vector3 detectRayAdjust;           // from the body's position
    public GameObject grabberCable;
    public GameObject grabberArm;
    public Animator grabberArmAnimator;
    public float grabTimeLeft;
    float delayTimeLeft;
    public float originY;                     // the arm's local y at rest
    float targetY;
    public float originScale;                 // the cable's local x scale at rest
    public float grabRolyXAdjust;
    bool grabbedSomething;
    bool grabbedGravity;
    bool grabbedMoveScriptEnabled;
    bool canGrab;
    bool isDescending;
    bool descendedAfterGrabbed;
    GameObject grabbedObject;
    /// <summary>The state the initialization enters; nothing in the game calls it.</summary>
    public StateMachineState startingState;
    public StateMachineState _CurrentState;
    StateMachineState _PreviousState;
    StateMachineStart _StateMachineStart;
    StateMachineUpdate _StateMachineUpdate;
    StateMachineEnd _StateMachineEnd;
    public Vector2 placementDimension, activeDimension;

    public const string GrabSound = "GRABBER_GRAB";
    const string ArmActivateState = "ArmActivate";
    const float BurdenedWarning = 0.75f;      // frame seconds of carry left when the warning shows
    const float StunExitTime = 1.033f;        // pausable seconds of "StunExit"
    const float ClearanceTopMargin = 1.5f;    // world units above the target the clearance rays stop
    const float ClearanceSideOffset = 1f;     // world units right of the body of the second clearance ray

    [NonSerializedCopy] readonly RaycastHit2D[] probeHits = new RaycastHit2D[8];
    [NonSerializedCopy] SpriteRenderer[] armAndCableRenderers;
    Coroutine giveUp;

    /// <summary>The state the machine is in, for tests and tools.</summary>
    public StateMachineState CurrentState => _CurrentState;

    /// <summary>Where a grabbed toy hangs: the detection component travels with the claw.</summary>
    public Vector3 GrabPoint => _MechanicOverlap ? _MechanicOverlap.Transform.Position : Transform.Position;

    /// <summary>The load hanging from the claw, from the grab to the end of the ascent.</summary>
    public GameObject HangingLoad => grabbedObject;

    public bool HoldsLoad => grabbedSomething;

    public float DelayTimeLeft => delayTimeLeft;

    protected override void Start()
    {
        base.Start();
        if (!_MechanicOverlap) return;
        _MechanicOverlap.HandleActiveCollisionCheck = GrabTarget;
        _MechanicOverlap.HandleTriggerEnter = CheckTarget;
    }

    /// <summary>The per-frame step, in place of the entity's.</summary>
    protected override void Update()
    {
        _StateMachineUpdate?.Invoke();
        if (attachedObject && attachedObject.GetComponent<RolyScript>() is { } roly)
            roly.Transform.Position = GrabPoint - new Vector3(grabRolyXAdjust, 0f, 0f);
    }

    protected override void FixedUpdate()
    {
        BrakeKnock();
        base.FixedUpdate();
    }

    // ---- the state machine ---------------------------------------------------------------------------

    public void ChangeState(StateMachineState newState, bool forceChange)
    {
        if (newState == _CurrentState && !forceChange) return;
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

    public virtual void StateMachineInitialization() => ChangeState(startingState, false);

    public new void ReturnToPreviousState() => ChangeState(_PreviousState, false);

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

    /// <summary>The arm winds up on frame time; a stun does not stop it, and the patrol it reaches ends the stun.</summary>
    public virtual void AscendingStateUpdate()
    {
        if (!isActive || !grabberArm) return;
        var arm = grabberArm.Transform;
        if (arm.LocalPosition.Y < originY)
        {
            arm.Position += new Vector3(0f, ascendSpeed * Time.DeltaTime, 0f);
            ScaleCable(-scaleAscendSpeed * Time.DeltaTime);
        }
        else
        {
            var local = arm.LocalPosition;
            arm.LocalPosition = new Vector3(local.X, originY, local.Z);
            SetCableScale(originScale);
            ChangeState(StateMachineState.Patrolling, false);
        }
        if (grabbedObject) PlaceOnClaw(grabbedObject, IsHero(grabbedObject));
    }

    /// <summary>What hung from the claw becomes the carried load.</summary>
    public virtual void AscendingStateEnd()
    {
        if (!grabbedObject) return;
        var load = grabbedObject.GetComponent<EntityScript>();
        if (load)
        {
            attachedObject = grabbedObject;
            load.GrabThisObject(GameObject);
        }
        grabbedObject = null;
    }

    public virtual void SetDescendingState() => Install(DescendingStateStart, DescendingStateUpdate, DescendingStateEnd);

    public virtual void DescendingStateStart()
    {
        SetMoveScriptEnabled(false);
        SetArmShown(true);
        PlayAnimatorState("Descend");
        SetVelocityX(0f);
        isActivated = true;
        canGrab = true;
        descendedAfterGrabbed = false;
    }

    public virtual void DescendingStateUpdate()
    {
        if (_MechanicOverlap) _MechanicOverlap.CastCollider();
        // A contact may have sent the claw back up already.
        if (_CurrentState != StateMachineState.Descending) return;
        if (!InAnimatorState("Descend") || grabbedSomething || !isActive || !grabberArm) return;
        var arm = grabberArm.Transform;
        if (arm.Position.Y > targetY && !descendedAfterGrabbed)
        {
            arm.Position -= new Vector3(0f, descendSpeed * Time.DeltaTime, 0f);
            ScaleCable(scaleDescendSpeed * Time.DeltaTime);
            // After the claw closed it makes exactly one more step.
            if (!canGrab) descendedAfterGrabbed = true;
        }
        if (arm.Position.Y <= targetY && (giveUp == null || giveUp.IsDone)) giveUp = StartCoroutine(TryGrabNothing());
    }

    public virtual void DescendingStateEnd() { }

    public virtual void SetPatrollingState() => Install(PatrollingStateStart, PatrollingStateUpdate, PatrollingStateEnd);

    public virtual void PatrollingStateStart()
    {
        myVelocity = Vector2.Zero;
        isDescending = false;
        if (grabbedSomething && !InAnimatorState("Carrying"))
        {
            PlayAnimatorState("Carrying");
            if (attachedObject) attachedObject.Transform.SetParent(Transform, true);
        }
        else if (!grabbedSomething && !InAnimatorState("Patrol")) PlayAnimatorState("Patrol");
        if (myMS) myMS.forceApplied = false;
        IsStunned = false;
        StunReleaseTriggered = false;
        SetMoveScriptEnabled(true);
    }

    public virtual void PatrollingStateUpdate()
    {
        if (!isActive) return;
        CheckGrab();
        SetArmShown(false);
        float dt = Time.DeltaTime;
        if (grabbedSomething)
        {
            grabTimeLeft -= dt;
            if (grabTimeLeft > 0f && grabTimeLeft < BurdenedWarning && InAnimatorState("Carrying")) PlayAnimatorState("Burdened");
        }
        if (delayTimeLeft >= 0f) delayTimeLeft -= dt;
        if (grabbedSomething && grabTimeLeft <= 0f) ChangeState(StateMachineState.StopToDrop, false);
    }

    public virtual void PatrollingStateEnd() { }

    public virtual void SetStopToDropState() => Install(StopToDropStateStart, StopToDropStateUpdate, StopToDropStateEnd);

    public virtual void StopToDropStateStart()
    {
        SetMoveScriptEnabled(false);
        myVelocity = Vector2.Zero;
        if (grabbedSomething) StartCoroutine(PauseBeforeDrop());
        else ChangeState(StateMachineState.Patrolling, false);
    }

    public virtual void StopToDropStateUpdate() { }

    public virtual void StopToDropStateEnd() { }

    // ---- the probe, the claw and the drop --------------------------------------------------------------

    /// <summary>The downward probe of a patrolling grabber: a walking toy or the hero below, with no wall between.</summary>
    public void CheckGrab()
    {
        if (!isActive || grabbedSomething || attachedObject || delayTimeLeft > 0f || gravityEnabled || IsStunned ||
            _CurrentState != StateMachineState.Patrolling || isDescending) return;
        var p = Transform.Position;
        var hit = FirstForeignHit(p.XY() + detectRayAdjust.XY(), detectRange, targetMask);
        if (!hit.Collider || !CountsAsTarget(hit.Collider)) return;

        targetY = p.Y - detectRange + targetYAdjust;
        float clearance = p.Y - hit.Collider.Transform.Position.Y - ClearanceTopMargin;
        if (Blocked(new Vector2(p.X, p.Y + detectRayAdjust.Y), clearance) ||
            Blocked(new Vector2(p.X + ClearanceSideOffset, p.Y + detectRayAdjust.Y), clearance)) return;
        StartCoroutine(AlertAndDescend());
    }

    /// <summary>The nearest hit along the probe that is not one of the grabber's own colliders.</summary>
    RaycastHit2D FirstForeignHit(Vector2 origin, float length, int mask)
    {
        int count = Physics2D.RaycastNonAlloc(origin, -Vector2.UnitY, probeHits, length, mask);
        for (int i = 0; i < count && i < probeHits.Length; i++)
            if (probeHits[i].Collider && !myColliders.Contains(probeHits[i].Collider)) return probeHits[i];
        return default;
    }

    /// <summary>A toy or the hero on something else than terrain; fliers are never taken for targets.</summary>
    bool CountsAsTarget(Collider2D collider)
    {
        int layer = collider.GameObject.Layer;
        if (layer == Layers.DefaultNumber || layer == Layers.OneWayPlatformNumber) return false;
        var enemy = collider.GetComponent<EnemyScript>();
        if (enemy && !enemy.gravityEnabled) return false;
        return layer == Layers.PlayerNumber || enemy || collider.CompareTag(Tags.Player);
    }

    bool Blocked(Vector2 origin, float length) =>
        length > 0f && Physics2D.Raycast(origin, -Vector2.UnitY, length, Layers.DefaultMask).Collider;

    public IEnumerator AlertAndDescend()
    {
        isDescending = true;
        if (_CurrentState == StateMachineState.Patrolling)
        {
            PlayAnimatorState("Alert");
            SetMoveScriptEnabled(false);
            myVelocity = Vector2.Zero;
            yield return new PausableYield(timeToActivate);
        }
        else yield return new PausableYield(0f);
        ChangeState(StateMachineState.Descending, false);
    }

    public void GrabTarget(RaycastHit2D hit) => CheckTarget(hit.Collider);

    /// <summary>A contact of the claw: ground sends it back up, a toy or the hero is taken.</summary>
    public void CheckTarget(Collider2D collider)
    {
        if (grabbedSomething || !collider || myColliders.Contains(collider)) return;
        if (!isActivated || !canGrab || !isActive || !playMode) return;
        var touched = collider.GameObject;
        var reference = collider.GetComponent<ColliderReferenceScript>();
        int layer = touched.Layer;
        bool plain = !reference && !collider.GetComponent<EnemyScript>() && layer != Layers.OneWayPlatformNumber &&
            layer != Layers.EnemyNumber && layer != Layers.PlayerNumber && !collider.CompareTag(Tags.Player);
        if (plain)
        {
            if (layer == Layers.DefaultNumber) ChangeState(StateMachineState.Ascending, false);
            return;
        }
        if (HitTerrain(collider))
        {
            ChangeState(StateMachineState.Ascending, false);
            return;
        }

        EnemySounds.Ensure();
        SoundEvents.Play(GrabSound);
        if (grabberArmAnimator) grabberArmAnimator.Play(ArmActivateState);
        var load = LiftFromStack(EntityOf(collider));
        if (!load || load.IsStatic)
        {
            ChangeState(StateMachineState.Ascending, false);
            return;
        }
        if (load.grabbedBy && load.grabbedBy.GetComponent<PlayerScript>() is { } carrier && carrier.heldObject == load)
            carrier.RealeaseHeldObject(true);
        if (load is PlayerScript hero && hero.heldObject)
        {
            load = hero.heldObject;
            hero.RealeaseHeldObject(true);
        }
        TakeHold(load, collider.CompareTag(Tags.Player) && collider.GetComponent<PlayerScript>());
    }

    void TakeHold(EntityScript load, bool touchedHero)
    {
        load.OnGrab(this);
        load.currentFacing = currentFacing;
        load.UpdateSpriteFacing();
        foreach (var own in load.GetComponentsInChildren<Collider2D>())
        {
            if (!myColliders.Contains(own)) myColliders.Add(own);
            if (myController && !myController.collidersToIgnore.Contains(own)) myController.collidersToIgnore.Add(own);
        }
        if (touchedHero) currentJumps = jumpsToDislodge;
        PlaceOnClaw(load.GameObject, touchedHero);
        if (grabberArm) load.Transform.SetParent(grabberArm.Transform, true);
        Seize(load, out grabbedGravity, out grabbedMoveScriptEnabled);
        canGrab = false;
        grabTimeLeft = maxGrabTime;
        grabbedObject = load.GameObject;
        StartCoroutine(GrabbedSomething());
    }

    void PlaceOnClaw(GameObject load, bool asHero) =>
        load.Transform.Position = GrabPoint + (asHero ? playerPositionAdjust : grabbedPositionAdjust);

    static bool IsHero(GameObject load) => load.CompareTag(Tags.Player) && load.GetComponent<PlayerScript>();

    /// <summary>True when what the claw touched counts as ground: terrain layers, or a flier.</summary>
    public bool HitTerrain(Collider2D collider)
    {
        var reference = collider.GetComponent<ColliderReferenceScript>();
        var owner = reference && reference._entityScript ? reference._entityScript.GameObject : collider.GameObject;
        int layer = owner.Layer;
        if (layer == Layers.OneWayPlatformNumber || layer == Layers.TriggerableMechanicNumber || layer == Layers.DefaultNumber) return true;
        var enemy = collider.GetComponent<EnemyScript>();
        return enemy && !enemy.gravityEnabled;
    }

    public IEnumerator GrabbedSomething()
    {
        yield return new PausableYield(delayAfterGrabbed);
        grabbedSomething = true;
        yield return new PausableYield(pauseAfterGrabbed);
        ChangeState(StateMachineState.Ascending, false);
    }

    public IEnumerator TryGrabNothing()
    {
        if (!grabbedSomething && grabberArmAnimator) grabberArmAnimator.Play(ArmActivateState);
        myVelocity = Vector2.Zero;
        yield return new PausableYield(pauseAfterGrabbed);
        ChangeState(StateMachineState.Ascending, false);
    }

    public IEnumerator PauseBeforeDrop()
    {
        PlayAnimatorState("Drop");
        yield return new PausableYield(pauseBeforeDropObject);
        if (grabbedSomething) DropObject();
        yield return new PausableYield(pauseAfterDropObject);
        ChangeState(StateMachineState.Patrolling, false);
    }

    /// <summary>
    /// Lets go of the load, carried or still hanging from the claw; the hero calls it once it wriggled
    /// free. What hung from the claw is forgotten too, so a load let go during the ascent stays free.
    /// </summary>
    public void DropObject()
    {
        var loadObject = attachedObject ? attachedObject : grabbedObject;
        if (loadObject)
        {
            foreach (var own in loadObject.GetComponentsInChildren<Collider2D>())
            {
                myColliders.Remove(own);
                if (myController) myController.collidersToIgnore.Remove(own);
            }
            var load = loadObject.GetComponent<EntityScript>();
            if (load)
            {
                LetGo(load, load.originalParent, grabbedGravity, grabbedMoveScriptEnabled);
                delayTimeLeft = delayBeforeActive;
                load.myVelocity = Vector2.Zero;
            }
        }
        grabbedSomething = false;
        attachedObject = null;
        grabbedObject = null;
    }

    // ---- arm and cable -----------------------------------------------------------------------------------

    void ScaleCable(float change)
    {
        if (!grabberCable) return;
        SetCableScale(grabberCable.Transform.LocalScale.X + change);
    }

    void SetCableScale(float x)
    {
        if (!grabberCable) return;
        var s = grabberCable.Transform.LocalScale;
        grabberCable.Transform.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    void ArmToRest()
    {
        if (grabberArm)
        {
            var local = grabberArm.Transform.LocalPosition;
            grabberArm.Transform.LocalPosition = new Vector3(local.X, originY, local.Z);
        }
        SetCableScale(originScale);
    }

    /// <summary>Shows or hides the pictures of the arm and the cable; the claw's shape stays where it is.</summary>
    void SetArmShown(bool shown)
    {
        armAndCableRenderers ??= CollectArmAndCableRenderers();
        foreach (var r in armAndCableRenderers)
            if (r.Enabled != shown) r.Enabled = shown;
    }

    SpriteRenderer[] CollectArmAndCableRenderers()
    {
        var found = new List<SpriteRenderer>();
        if (grabberArm) found.AddRange(grabberArm.GetComponentsInChildren<SpriteRenderer>(true));
        if (grabberCable) found.AddRange(grabberCable.GetComponentsInChildren<SpriteRenderer>(true));
        return found.ToArray();
    }

    // ---- entity hooks, in slot order ---------------------------------------------------------------------

    public override void ReleaseWhateverImHolding()
    {
        base.ReleaseWhateverImHolding();
        DropObject();
    }

    public override void PreMoveVelocityAdjust() => HoverVelocityAdjust();

    /// <summary>An upward push lifts it until it slows and hovers again.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (myMS) myMS.forceApplied = true;
        if (!gravityEnabled && useStateMachine) stateMachine.ChangeState(typeof(KnockBackSate), false);
        if (force.Y > 0f) gravityEnabled = true;
    }

    /// <summary>It never pushes its load into a wall; a carried Pusher does not hold it back.</summary>
    public override Vector2 GetFinalVelocity(Vector2 relatedVelocity) => CarrierFinalVelocity(relatedVelocity, true);

    /// <summary>The load rides along as a child.</summary>
    public override void MoveAttachedObjects(Vector2 moveVel) { }

    /// <summary>The stun drops the load but leaves the machine's state as it is.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        StopAllCoroutines();
        if (stunTypes == DamageTypes.Explosive && IsStunned) SetDeath(source, DamageTypes.Explosive, -1f);
        PlayAnimatorState(StunnedAnimatorState);
        IsStunned = true;
        // A stun during the stun's exit would otherwise never be released.
        StunReleaseTriggered = false;
        Disengage();
        _currentStunTime = PausableTime.PausableTimeElapsed;
        myVelocity = Vector2.Zero;
        SetMoveScriptEnabled(false);
        DropObject();
        if (MyMagicMarker) MyMagicMarker.AddScoreToMarker(ScoreEventTypes.Stun, source ? source.GetComponent<EntityScript>() : null, false);
    }

    public override void SetStunRelease()
    {
        StopAllCoroutines();
        StartCoroutine(ReleaseStun());
    }

    /// <summary>After the stun's exit it patrols again, even from patrol, where the stun is cleared.</summary>
    public IEnumerator ReleaseStun()
    {
        if (!IsStunned || grabbedBy) yield break;
        PlayAnimatorState(StunExitAnimatorState);
        yield return new PausableYield(StunExitTime);
        ChangeState(StateMachineState.Patrolling, true);
    }

    /// <summary>The arm winds back and hides; a carried load is not released here.</summary>
    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        ArmToRest();
        SetArmShown(false);
        base.SetDeath(source, killTypes, delayToHide);
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        delayTimeLeft = 0f;
        ChangeState(StateMachineState.Patrolling, false);
    }

    public override void ResetEntity()
    {
        DropObject();
        ArmToRest();
        if (myMS) myMS.forceApplied = false;
        SetArmShown(false);
        base.ResetEntity();
        ChangeState(StateMachineState.Idle, false);
    }

    public override void UpdateSpriteFacing()
    {
        base.UpdateSpriteFacing();
        if (myMS && currentFacing != Facing.left) myMS.isPositiveDir = true;
    }

    /// <summary>The carried load turns with the grabber.</summary>
    public override void FlipSprite(bool forceLeft, bool forceRight, bool forceUp, bool forceDown)
    {
        base.FlipSprite(forceLeft, forceRight, forceUp, forceDown);
        if (attachedObject && attachedObject.GetComponent<EntityScript>() is { } load) load.FlipSprite(false, false, false, false);
        UpdateSpriteFacing();
    }

    /// <summary>Only a spin or a heavy blow from above hurts; a plain stomp makes it drop its load or come down.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & (DamageTypes.FromAbove | DamageTypes.IgnoreDirections)) == 0) return false;
        if ((t & (DamageTypes.SpinAttack | DamageTypes.HeavyWeight)) != 0) return true;
        if (grabbedSomething && _CurrentState == StateMachineState.Patrolling && !IsStunned)
        {
            if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, source);
            ChangeState(StateMachineState.StopToDrop, false);
            return false;
        }
        // With a load on the claw or in the carry there is nothing to come down for.
        if (_CurrentState == StateMachineState.Descending || IsStunned || grabbedObject || grabbedSomething || attachedObject) return false;
        targetY = Transform.Position.Y - detectRange + targetYAdjust;
        StartCoroutine(AlertAndDescend());
        return false;
    }

    /// <summary>A hero's hit on a stunned grabber starts its stun over.</summary>
    public override void Hit(GameObject source, Vector2 force, bool DoScore)
    {
        base.Hit(source, force, DoScore);
        if (source && source.CompareTag(Tags.Player) && IsStunned) _currentStunTime = PausableTime.PausableTimeElapsed;
    }
}
