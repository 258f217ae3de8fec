using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Physics;

/// <summary>
/// The hero's moves on toys: the bounce (Bop) with its super bounce, the three-stage ground pound, the
/// spin attack, picking up, carrying, putting down and throwing, and being carried off (Grabbed) with
/// the ways to break free.
/// </summary>
public partial class PlayerScript
{
    const float BounceRepeatGuard = 0.05f;        // seconds in Bop in which another bounce is ignored
    const float BounceDamageOffTime = 0.03f;      // seconds of a bounce without contact damage
    const float AirControlSpeed = 1f;             // units per second
    const int DiveStartFrames = 5;                // the dive starts with this many frames of extra fall
    const float DiveCastFactor = 2.2f;            // the dive looks further ahead for what it lands on
    static readonly Vector3 PoundSquash = new(1.1f, 0.9f, 1f);
    const float PoundSquashTime = 0.2f;           // seconds there, and as long back
    const float PickupHeightFactor = 0.75f;       // of the hero's height, the pick-up probe's height
    const float PickupCastDistance = 1f;          // world units
    const float HeadRoomHeight = 0.1f, HeadRoomDistance = 0.9f;   // world units
    const float CarryMargin = 0.05f;              // world units beside the carried toy
    const DamageTypes SpinDamage = DamageTypes.Normal | DamageTypes.SpinAttack | DamageTypes.IgnoreDirections;

    readonly RaycastHit2D[] pickupHits = new RaycastHit2D[1];

    // ---- bounce -----------------------------------------------------------------------------

    /// <summary>A toy bounces the hero: Bop with the velocity and time the toy gives.</summary>
    public virtual void BounceAwayToState(Vector2 direction, float? overrideTime, string overrideAnimation, bool allowExtraJump,
        bool generateScore, bool PoundThrough, Vector2? BonusDistance, StateMachineState? BonusDistanceState, bool disableX,
        bool disableY, float? SuperBounceOverride)
    {
        if (_CurrentState == StateMachineState.Bop && GetTimeInState() < BounceRepeatGuard) return;
        if (_CurrentState == StateMachineState.GroundPoundDown && PoundThrough) return;

        var package = new StateDataPackage { Direction = direction };
        if (BonusDistanceState.HasValue && BonusDistance.HasValue && _CurrentState == BonusDistanceState.Value) package.Direction = BonusDistance.Value;
        if (disableX) package.Direction.X = myVelocity.X;
        if (disableY) package.Direction.Y = myVelocity.Y;
        package.AllowSpecial = allowExtraJump;
        package.Time = overrideTime ?? BopTime;
        package.SuperBounceOverrideVector = SuperBounceOverride;
        CurrentPackage = package;
        // Bop starts again through Run, since a change to the current state is ignored.
        if (_CurrentState == StateMachineState.Bop) ChangeState(StateMachineState.Run);
        ChangeState(StateMachineState.Bop);
    }

    public virtual void SetBopState() => Bind(BopStateStart, BopStateUpdate, BopStateEnd);

    public virtual void BopStateStart()
    {
        StickInputInState = false;
        XDragCoefficient = xBopDrag;
        PlaySound("HERO_BOUNCE_OFF");
        if (!CurrentPackage.Consumed)
        {
            myVelocity = CurrentPackage.Direction;
            CurrentPackage.Consumed = true;
        }
        SetDamageEnabled(false);
        SetTrigger(AnimTriggers.Bop);
    }

    public virtual void BopStateUpdate()
    {
        float t = GetTimeInState();
        if (t > BounceDamageOffTime) SetDamageEnabled(true);
        if (CurrentPackage.AllowSpecial && t < BopExtraJumptime && JumpHeld && Now < _JumpButtonHeldAt + JumpButtonHoldTolerance_Bop && Allowed(PlayerAbility.SB))
        {
            DoJump(new Vector2(0f, CurrentPackage.SuperBounceOverrideVector ?? BopForce), true, JumpType.Regular);
            SetTrigger(AnimTriggers.SuperBounce);
            return;
        }
        if (t > CurrentPackage.Time)
        {
            var zone = CheckStickState(player.GetAxis(AxisXAction));
            float vx = myVelocity.X;
            bool full = zone is StickState.Pos_Full or StickState.Neg_Full;
            if ((zone == StickState.Neg_Full && vx > AirControlSpeed) || (zone == StickState.Pos_Full && vx < -AirControlSpeed) ||
                (full && MathF.Abs(vx) < MaxHorizontalSpeed) || (vx > -AirControlSpeed && vx < AirControlSpeed))
            {
                StickInputInState = true;
                XDragCoefficient = xAirDragBase;
            }
            if (StickInputInState) Steer();
            HandleGroundPound();
            HandleSwipe();
            if (CheckForWallJump(false)) ChangeState(StateMachineState.WallSlide);
        }
        if (isGrounded && GetTimeInState() > BopStateGroundedTime) ChangeState(StateMachineState.Run);
    }

    public virtual void BopStateEnd() => SetDamageEnabled(true);

    // ---- ground pound -----------------------------------------------------------------------

    /// <summary>In the air the ground-pound button pounds; true when the wind-up began.</summary>
    public bool HandleGroundPound()
    {
        if (!player.GetButtonDown(GroundPoundAction) || !Allowed(PlayerAbility.GP)) return false;
        ChangeState(StateMachineState.GroundPoundWindup);
        return true;
    }

    public virtual void SetGroundPoundWindupState() => Bind(GroundPoundWindupStateStart, GroundPoundWindupStateUpdate, GroundPoundWindupStateEnd);

    public virtual void GroundPoundWindupStateStart()
    {
        gravityEnabled = false;
        myVelocity = Vector2.Zero;
        AddDamageType(DamageTypes.HeavyWeight);
        PlaySound("HERO_SPIN");
        SetTrigger(AnimTriggers.GroundPoundStart);
    }

    public virtual void GroundPoundWindupStateUpdate()
    {
        if (GetTimeInState() > GroundPoundWindupTime) ChangeState(StateMachineState.GroundPoundDown);
    }

    public virtual void GroundPoundWindupStateEnd()
    {
        gravityEnabled = true;
        RemoveDamageType(DamageTypes.HeavyWeight);
    }

    public virtual void SetGroundPoundDown() => Bind(GroundPoundDownStart, GroundPoundDownUpdate, GroundPoundDownEnd);

    public virtual void GroundPoundDownStart()
    {
        SetVelocityY(myVelocity.Y + DiveStartFrames * GroundPoundAdditionalVelocityPerFrame);
        AddDamageType(DamageTypes.HeavyWeight);
        ZeroSpeedFrames = 0;
        boxCastDistance *= DiveCastFactor;
    }

    public virtual void GroundPoundDownUpdate()
    {
        SetVelocityY(myVelocity.Y + GroundPoundAdditionalVelocityPerFrame);
        if (isGrounded || fakeGrounded) ChangeState(StateMachineState.GroundPoundResolve);
    }

    public virtual void GroundPoundDownEnd()
    {
        boxCastDistance /= DiveCastFactor;
        RemoveDamageType(DamageTypes.HeavyWeight);
    }

    public virtual void SetGroundPoundResolve() => Bind(GroundPoundResolveStart, GroundPoundResolveUpdate, GroundPoundResolveEnd);

    public virtual void GroundPoundResolveStart()
    {
        HapticFeedbackWrapper.StartFeedback(HapticFeedbackTypes.HEAVY);
        PlaySound("HERO_GROUND_POUND");
        if (VFX_GroundPound) VFX_GroundPound.Play("Activate");
        Shake(Shake_GroundPound.XY());
        if (JustPlayer) JustPlayer.Transform.TweenScale(PoundSquash, PoundSquashTime).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InOutSine);
        SetTrigger(AnimTriggers.GroundPoundEnd);
    }

    public virtual void GroundPoundResolveUpdate()
    {
        if (GetTimeInState() > GroundPoundRecoverTime) ChangeState(StateMachineState.Run);
    }

    public virtual void GroundPoundResolveEnd() { }

    void Shake(Vector2 velocity)
    {
        var source = GetComponent<ImpulseSource>();
        if (source) source.GenerateImpulse(velocity);
    }

    // ---- spin attack and swipes -------------------------------------------------------------

    /// <summary>A side swipe throws what is carried or spins; an up swipe throws upwards. True when a spin began.</summary>
    public bool HandleSwipe()
    {
        if (player.GetButtonDown(SideSwipeAction))
        {
            if (heldObject)
            {
                if (Allowed(PlayerAbility.TH)) Throw();
                return false;
            }
            if (!Allowed(PlayerAbility.SA)) return false;
            ChangeState(StateMachineState.AttackState);
            return true;
        }
        if (player.GetButtonDown(UpSwipeAction) && heldObject && Allowed(PlayerAbility.TH)) Throw(ThrowVector_UpVector);
        return false;
    }

    public virtual void SetAttackState() => Bind(AttackStateStart, AttackStateUpdate, AttackStateEnd);

    public virtual void AttackStateStart()
    {
        StickInputInState = true;
        _spinAttackTargets.Clear();
        PlaySound("HERO_SPIN");
        if (DamageCast) DamageCast.HandleActiveCollisionCheck += OnSpinAttackHit;
        if (JustPlayer) Tween.LocalRotate(JustPlayer.Transform, new Vector3(0f, 360f, 0f), AttackDuration, RotateMode.Beyond360);
        if (DamageCast) DamageCast.GameObject.SetActive(true);
        SetTrigger(AnimTriggers.Attack);
    }

    public virtual void AttackStateUpdate()
    {
        if (DamageCast) DamageCast.CastCollider();
        HandleStickInput();
        if (GetTimeInState() <= AttackDuration) return;
        if (isGrounded) ChangeState(StateMachineState.Run);
        else
        {
            CurrentPackage = default;
            ChangeState(StateMachineState.Fall);
        }
    }

    public virtual void AttackStateEnd()
    {
        if (DamageCast)
        {
            DamageCast.HandleActiveCollisionCheck = null;
            DamageCast.HandleTriggerEnter = null;
            DamageCast.GameObject.SetActive(false);
        }
        XDragCoefficient = xDragBase;
        YDragCoefficient = yDragBase;
    }

    /// <summary>Each entity the spin touches is hit once: contact damage unless stunned, then a launch away from the hero.</summary>
    public void OnSpinAttackHit(RaycastHit2D hit)
    {
        var target = EntityOf(hit.Collider);
        if (!target || target.IsStatic || _spinAttackTargets.Contains(target)) return;
        _spinAttackTargets.Add(target);
        float s = hit.Collider.Transform.Position.X - Transform.Position.X < 0f ? -1f : 1f;
        if (!target.IsStunned && myDamage)
            myDamage.ProcessCollision(null, hit.Collider, false, s > 0f ? Facing.left : Facing.right, SpinDamage);
        var launch = target.gravityEnabled ? AttackLaunchVector : ProjectileLaunchVector;
        target.Hit(GameObject, new Vector2(s * launch.X, launch.Y), true);
        target.ShowImpactVFX(DamageTypes.SpinAttack, GameObject);
        Shake(new Vector2(s * Shake_SpinAttack.X, 0f));
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Thrown, hit.Collider.GameObject);
    }

    // ---- picking up, carrying, putting down -------------------------------------------------

    /// <summary>
    /// The toy in front that can be picked up: on a press of the ground-pound button it is returned; without
    /// one the pick-up marker shows over it. Nothing under a low ceiling, nothing dead.
    /// </summary>
    public EntityScript HandleCheckPickup()
    {
        if (myCollider is not BoxCollider2D box) return null;
        var bounds = box.Bounds;
        var centre = bounds.Center.XY();
        var size = new Vector2(PickupRange, PickupHeightFactor * bounds.Size.Y);
        var ahead = currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX;
        if (Physics2D.BoxCastNonAlloc(centre, size, 0f, ahead, pickupHits, PickupCastDistance, Layers.EnemyMask) == 0) return null;
        var hitCollider = pickupHits[0].Collider;

        var top = new Vector2(centre.X, bounds.Max.Y);
        if (Physics2D.BoxCast(top, new Vector2(bounds.Size.X, HeadRoomHeight), 0f, Vector2.UnitY, HeadRoomDistance, Layers.DefaultMask)) return null;

        var toy = EntityOf(hitCollider);
        if (toy && toy.isDead) return null;
        bool liftable = toy && (toy.IsStunned || toy.autoPickup);
        if (player.GetButtonDown(GroundPoundAction) && Allowed(PlayerAbility.PU)) return liftable ? toy : null;
        if (liftable && ThrowArrow)
        {
            ThrowArrow.SetParent(hitCollider.Transform, false);
            ThrowArrow.LocalPosition = toy.GetArrowPosition();
            ThrowArrow.GameObject.SetActive(true);
            throwArrowHitThisFrame = true;
        }
        return null;
    }

    /// <summary>The pick-up marker back under the hero, hidden.</summary>
    void HideThrowArrow()
    {
        if (!ThrowArrow) return;
        if (ThrowArrow.Parent != Transform) ThrowArrow.SetParent(Transform, false);
        ThrowArrow.LocalPosition = new Vector3(0f, GetArrowPosition().Y, 0f);
        ThrowArrow.GameObject.SetActive(false);
    }

    public void PickupObject(EntityScript Target)
    {
        if (heldObject || !Target) return;
        SetVelocityX(0f);
        heldObject = Target;
        var box = myCollider as BoxCollider2D;
        float heroHalfWidth = box ? box.Bounds.Extents.X : 0f;
        Target.Transform.SetParent(Transform, true);
        Target.Transform.LocalPosition = (HoldPosition ? HoldPosition.LocalPosition : Vector3.Zero) + new Vector3(heroHalfWidth, 0f, 0f);

        heldObjectCachedGravityEnabled = Target.gravityEnabled;
        Target.grabbedBy = GameObject;
        Target.gravityEnabled = false;
        Target.myVelocity = Vector2.Zero;
        Target.OnGrab(this);
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Grab, GameObject);
        if (Target.myCollider) Target.myCollider.Enabled = false;

        // The hero's box grows to hold the toy on top.
        if (box)
        {
            var heroBounds = box.Bounds;
            var toyBounds = Target.myCollider ? Target.myCollider.Bounds : new Bounds(Target.Transform.Position, Vector3.Zero);
            float toyOffsetX = Target.myCollider ? Target.myCollider.Offset.X : 0f;
            float width = MathF.Max(heroBounds.Size.X, toyBounds.Extents.X + toyOffsetX + CarryMargin);
            // How far the toy's top stands above the box's top (for a box centred on the hero's position this is
            // the hold point's height less the half height, plus the toy's height).
            float boxTop = box.Offset.Y + heroBounds.Extents.Y;
            float d = (HoldPosition ? HoldPosition.LocalPosition.Y : 0f) - boxTop + toyBounds.Size.Y;
            box.Size = new Vector2(width, d + heroBounds.Size.Y);
            box.Offset = new Vector2(0f, box.Offset.Y + d / 2f);
            if (myController) myController.recalculateDistanceBetweenRays();
        }
        PickupTime = Now;
        SetBool(AnimBools.Carrying, true);
    }

    /// <summary>On the ground the ground-pound button puts the toy down, but not with the press that picked it up.</summary>
    public void HandleDrop()
    {
        if (player.GetButtonDown(GroundPoundAction) && heldObject && Now > PickupTime + PutDownMinTime) RealeaseHeldObject(false);
    }

    /// <summary>The carried toy turns the way the hero faces.</summary>
    void FaceHeldObject()
    {
        if (currentFacing == Facing.right) heldObject.FlipSprite(false, true, false, false);
        else heldObject.FlipSprite(true, false, false, false);
    }

    /// <summary>Puts the carried toy down; without overrideState it is stunned again, a throw leaves its state to the throw.</summary>
    public void RealeaseHeldObject(bool overrideState)
    {
        var toy = heldObject;
        if (!toy) return;
        toy.Transform.SetParent(toy.originalParent, true);
        toy.gravityEnabled = heldObjectCachedGravityEnabled;
        toy.grabbedBy = null;
        if (toy.myCollider) toy.myCollider.Enabled = true;

        if (myCollider is BoxCollider2D box)
        {
            box.Size = preHeldColliderBounds.Size.XY();
            box.Offset = preHeldColliderOffset;
            if (myController) myController.recalculateDistanceBetweenRays();
        }
        toy.OnRelease(this);
        toy.ReleaseThisObject(overrideState);
        if (!overrideState && !toy.isDead) toy.SetStun(GameObject, DamageTypes.Throw, false, 0f);
        heldObject = null;
        SetBool(AnimBools.Carrying, false);
    }

    public override void ReleaseWhateverImHolding()
    {
        base.ReleaseWhateverImHolding();
        RealeaseHeldObject(false);
    }

    /// <summary>A reset drops the carried toy and resets it too.</summary>
    void DropAndResetHeldObject()
    {
        var toy = heldObject;
        if (!toy) return;
        RealeaseHeldObject(false);
        toy.ResetEntity();
    }

    /// <summary>A throw with the stick: up when it points up enough, else sideways.</summary>
    public void Throw() => ThrowAlong(new Vector2(player.GetAxis(AxisXName), player.GetAxis(AxisYName)));

    public void Throw(Vector2 OverrideDirection) => ThrowAlong(OverrideDirection);

    void ThrowAlong(Vector2 direction)
    {
        var toy = heldObject;
        if (!toy) return;
        var unit = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        Vector2 v;
        if (Vector2.Dot(Vector2.UnitY, unit) > Throw_Up_Tolerance)
        {
            SetTrigger(AnimTriggers.Throw_Up);
            v = ThrowVector_UpVector;
        }
        else
        {
            SetTrigger(AnimTriggers.Throw_Side);
            v = ThrowVector;
        }
        if (currentFacing != Facing.right) v.X = -v.X;
        toy.myVelocity = v;
        toy.OnThrow();
        RealeaseHeldObject(true);
    }

    // ---- being carried off ------------------------------------------------------------------

    public override void OnGrab(EntityScript source)
    {
        CurrentPackage = default;
        ChangeState(StateMachineState.Grabbed);
    }

    public override void OnRelease(EntityScript source) =>
        ChangeState(isGrounded ? StateMachineState.Run : StateMachineState.Fall);

    public virtual void SetGrabbedState() => Bind(GrabbedStateStart, GrabbedStateUpdate, GrabbedStateEnd);

    public virtual void GrabbedStateStart()
    {
        CurrentPackage.Consumed = true;
        SetBool(AnimBools.BubbleGrab, true);
        StickInputInState = false;
        myVelocity = Vector2.Zero;
        gravityEnabled = false;
    }

    public virtual void GrabbedStateUpdate() { }

    public virtual void GrabbedStateEnd()
    {
        SetTrigger(AnimTriggers.Fall);
        gravityEnabled = true;
        SetBool(AnimBools.BubbleGrab, false);
    }

    /// <summary>A jump press while carried off: a balloon lets go after its grace time, a grabber after its count of fresh presses, a bubble bursts.</summary>
    void TryToBreakFree()
    {
        var balloon = grabbedBy.GetComponent<BalloonScript>();
        if (balloon && balloon.stateMachine.GetTimeInCurrentState() > balloon.ActivationGracePeriod)
        {
            balloon.ChangeToPostActivate();
            CurrentPackage = StateDataPackage.Release;
            OnRelease(balloon);
        }
        if (grabbedBy && grabbedBy.GetComponent<GrabberScript>() is { } grabber && _ButtonHasReleased)
        {
            _ButtonHasReleased = false;
            grabber.currentJumps--;
            if (grabber.currentJumps <= 0)
            {
                grabber.DropObject();
                CurrentPackage = StateDataPackage.Release;
                OnRelease(grabber);
            }
        }
        if (grabbedBy && grabbedBy.GetComponent<FlyingShooterBubble>() is { } bubble && _ButtonHasReleased)
        {
            _ButtonHasReleased = false;
            bubble.Explode();
            CurrentPackage = StateDataPackage.Release;
            OnRelease(bubble);
        }
    }
}
