/*
 * Turns the jump button and the stick into velocity, drag and animation, one movement state at a
 * time. Each frame Update first passes a press to JumpTriggered and then runs the bound update, so
 * a state entered by a press is updated in the same frame. ChangeState runs the old end and the
 * new start inside the call, so a package for the new state must be set before it. Against its
 * name, _inputIsEngaged is true while the stick is centred.
 */
using System.Numerics;

/// <summary>
/// The hero's ways of moving under the player's input: the jump trigger with its buffer and coyote
/// time, and the states Idle, Pause, Jump, Turn, Run, WallSlide, WallJump and Fall, each as its set,
/// start, update and end operations.
/// </summary>
public partial class PlayerScript
{
    const float WallJumpEffectShownTime = 0.3f;   // seconds of the wall-jump effect in the state
    const float WallJumpEffectTime = 0.5f;        // seconds the effect routine keeps it
    const float JumpEffectTime = 0.4f;            // seconds
    const float ApexSpeed = -0.01f;               // units per second: falling this fast, the rise is over
    const float TurnSkidFactor = 0.7f;            // turn-length factor above which the hero skids

    // ---- the jump trigger -------------------------------------------------------------------

    /// <summary>A press, or a press still held within the buffer: a jump from the ground or off a wall.</summary>
    public void JumpTriggered()
    {
        // Update repeats this call while a press is held within the buffer, so a press 0.1 s
        // before landing does nothing in Fall and jumps on the first frame that finds the hero in
        // Run.
        if (_CurrentState is StateMachineState.Run or StateMachineState.Turn)
            DoJump(new Vector2(0f, JumpForce), false, JumpType.Regular);
        if (_CurrentState == StateMachineState.WallSlide)
        {
            foreach (var hit in SideHits_TopToBottom)
            {
                var parent = hit.Collider ? hit.Collider.Transform.Parent : null;
                if (!parent) continue;
                var bumper = parent.GetComponent<WallBumperScript>();
                if (!bumper) continue;
                bumper.PlayAnim();
                // Several side rays can meet the same bumper; stopping at the first from the top
                // plays its animation once.
                break;
            }
            ChangeState(StateMachineState.WallJump);
        }
        // Clears the release of an earlier press, which JumpStateUpdate would otherwise take for
        // this jump's and cut it short. The coyote jump relies on this too, as FallStateUpdate
        // runs later in the frame.
        _ButtonHasReleased = false;
    }

    public void DoJump(Vector2 direction, bool isBop, JumpType type)
    {
        // AllowSpecial carries isBop to JumpStateUpdate, which picks the pull-down force and time
        // by it. JumpStateStart reads Direction inside ChangeState, hence the order.
        CurrentPackage = new StateDataPackage { Direction = direction, AllowSpecial = isBop };
        ChangeState(StateMachineState.Jump);
        StartCoroutine(VFXShowHide(type == JumpType.SuperBounce ? VFX_SuperJump : VFX_Jump, JumpEffectTime, Transform.Position, true));
    }

    public void JumpButtonReleased()
    {
        _ButtonReleaseTime = Now;
        _ButtonHasReleased = true;
    }

    public void OnLand() => _ButtonReleaseTime = 0f;

    /// <summary>Walking off a ledge opens the coyote window.</summary>
    public void HandleFall()
    {
        if (isGrounded || myVelocity.Y >= 0f) return;
        CurrentPackage = new StateDataPackage { Time = CoyoteTime, AllowSpecial = true };
        ChangeState(StateMachineState.Fall);
    }

    /// <summary>May the hero hold on to a wall now: a lower side ray meets it, nothing is carried, the hero does not rise fast.</summary>
    public virtual bool CheckForWallJump(bool inputOptional)
    {
        if (heldObject || !Allowed(PlayerAbility.WJ) || myVelocity.Y >= WallSlideMaxVelocity || !BottomThreeHit(SideHits_TopToBottom)) return false;
        // Catching a wall needs stick and motion to agree: deflected right while moving right
        // passes, a centred stick does not. A slide already under way passes true and goes on
        // without the stick.
        if (inputOptional) return true;
        var zone = CheckStickState(AxisX);
        return (zone is StickState.Pos_Med or StickState.Pos_Full && myVelocity.X > 0f) ||
               (zone is StickState.Neg_Med or StickState.Neg_Full && myVelocity.X < 0f);
    }

    // ---- Idle and Pause ---------------------------------------------------------------------

    public virtual void SetIdleState() => Bind(IdleStateStart, IdleStateUpdate, IdleStateEnd);

    public virtual void IdleStateStart()
    {
        if (SkeletonMech) SkeletonMech.Rebind();
        XDragCoefficient = xDragBase;
    }

    public virtual void IdleStateUpdate() { }

    public virtual void IdleStateEnd() { }

    public virtual void SetPauseState() => Bind(PauseStateStart, PauseStateUpdate, PauseStateEnd);

    public virtual void PauseStateStart() => StickInputInState = false;

    public virtual void PauseStateUpdate() { }

    public virtual void PauseStateEnd() { }

    // ---- Jump -------------------------------------------------------------------------------

    public virtual void SetJumpState() => Bind(JumpStateStart, JumpStateUpdate, JumpStateEnd);

    public virtual void JumpStateStart()
    {
        SetTrigger(AnimTriggers.Jump);
        myVelocity = new Vector2(myVelocity.X, CurrentPackage.Direction.Y);
        // Stays true until the apex or a cut, which keeps JumpStateUpdate from taking the take-off
        // for a landing while isGrounded may still be true.
        IsJumping = true;
        PlaySound("HERO_JUMP");
        StickInputInState = true;
    }

    public virtual void JumpStateUpdate()
    {
        bool bounce = CurrentPackage.AllowSpecial;
        float force = bounce ? BopShortJumpDownForce : ShortJumpDownForce;
        float forceTime = bounce ? BopShortJumpDownForceApplicationTime : ShortJumpDownForceApplicationTime;
        float frame = Engine.Time.DeltaTime;

        // A release soon after the take-off cuts the rise, but never before the jump's first part.
        if (IsJumping && _ButtonHasReleased && _ButtonReleaseTime - StateStartTime < BigJumpLongPressTime && GetTimeInState() > ShortJumpGravityChangeTime)
        {
            // With the defaults, a release 0.1 s after take-off is acted on once the state is
            // older than 0.3 s; a release at 0.35 s leaves the full jump. Pulling at -6.5 units/s²
            // for 0.3 s takes off about 1.95 units per second, less if the rise ends sooner.
            IsJumping = false;
            _timeSinceDownForceStarted = Now;
            SetVelocityY(myVelocity.Y + force * frame);
        }
        if (!IsJumping && myVelocity.Y > 0f && Now < _timeSinceDownForceStarted + forceTime) SetVelocityY(myVelocity.Y + force * frame);
        if (IsJumping && myVelocity.Y < ApexSpeed) IsJumping = false;

        // Steering comes before the wall test, which reads the horizontal speed. The reversal it
        // reports is ignored, so a jump does not enter Turn here.
        HandleStickInput();
        HandleFacing();
        if (CheckForWallJump(false))
        {
            ChangeState(StateMachineState.WallSlide);
            return;
        }
        // Update sets fakeGrounded after more than ZeroSpeedFramesMax frames in a row of almost no
        // vertical speed, so a hero resting without ground contact still leaves Jump.
        if (!IsJumping && (isGrounded || fakeGrounded))
        {
            ChangeState(StateMachineState.Run);
            PlaySound("HERO_LAND");
        }
        HandleGroundPound();
        HandleSwipe();
    }

    public virtual void JumpStateEnd() { }

    // ---- Turn -------------------------------------------------------------------------------

    public virtual void SetTurnState() => Bind(TurnStateStart, TurnStateUpdate, TurnStateEnd);

    public virtual void TurnStateStart()
    {
        StickInputInState = false;
        // With FlipDirectionTime at 0.3, a curve value of 0.8 gives a turn of 0.24 s with a skid,
        // and 0.5 gives 0.15 s without one.
        float s = FlipDirectionSpeedCurve.Evaluate(MathF.Abs(xVelocityAverage) / MaxHorizontalSpeed);
        CurrentPackage = new StateDataPackage { Time = s * FlipDirectionTime };
        if (s > TurnSkidFactor)
        {
            SetBool(AnimBools.InputReversed, true);
            PlaySound("HERO_SKID");
        }
        XDragCoefficient = xTurnDrag;
        YDragCoefficient = yTurnDrag;
    }

    public virtual void TurnStateUpdate()
    {
        if (GetTimeInState() > CurrentPackage.Time) ChangeState(StateMachineState.Run);
    }

    public virtual void TurnStateEnd()
    {
        // Flipping on the way out means that a jump breaking off the turn also reverses the hero
        // and gets the base drag back.
        if (currentFacing == Facing.right) FlipSprite(true, false, false, false);
        else FlipSprite(false, true, false, false);
        SetBool(AnimBools.InputReversed, false);
        XDragCoefficient = xDragBase;
        YDragCoefficient = yDragBase;
    }

    // ---- Run --------------------------------------------------------------------------------

    public virtual void SetRunState() => Bind(RunStateStart, RunStateUpdate, RunStateEnd);

    public virtual void RunStateStart() => StickInputInState = true;

    public virtual void RunStateUpdate()
    {
        // True only when the stick changes sign without a frame in the zero zone: 0.8 then -0.5
        // turns, but 0.8, 0.05, -0.5 does not.
        if (HandleStickInput())
        {
            ChangeState(StateMachineState.Turn);
            return;
        }
        HandleFacing();
        HandleSwipe();
        HandleFall();
        var toy = HandleCheckPickup();
        if (toy) PickupObject(toy);
        HandleDrop();
    }

    public virtual void RunStateEnd() { }

    // ---- WallSlide --------------------------------------------------------------------------

    public virtual void SetWallSlideState() => Bind(WallSlideStateStart, WallSlideStateUpdate, WallSlideStateEnd);

    public virtual void WallSlideStateStart()
    {
        // The slide's brake needs both flags: the first lets FixedUpdate drag the vertical speed,
        // the second keeps a stick held towards the wall from switching drag off.
        OnlyDoHorizontalDrag = false;
        StickInputInState = false;
        ShowAtPoint(VFX_WallSlide, WallSlideVFXPoint);
        YDragCoefficient = WallSlideYDrag.Evaluate(0f) * WallSlideYDragMax;
        SetTrigger(AnimTriggers.WallSlide);
        _wallJumpCurrentLockOn = 0f;
    }

    public virtual void WallSlideStateUpdate()
    {
        // The drag grows over the slide and gives it its terminal speed.
        float t = Math.Clamp(GetTimeInState() / WallSlideMaxTime, 0f, 1f);
        YDragCoefficient = WallSlideYDrag.Evaluate(t) * WallSlideYDragMax;

        var zone = CheckStickState(player.GetAxis(AxisXAction));
        bool pushedAway = (zone == StickState.Pos_Full && currentFacing == Facing.left) || (zone == StickState.Neg_Full && currentFacing == Facing.right);
        // Only an unbroken push counts: one frame of easing the stick starts the time over, so a
        // brief flick does not let go of the wall.
        _wallJumpCurrentLockOn = pushedAway ? _wallJumpCurrentLockOn + Engine.Time.DeltaTime : 0f;
        if (_wallJumpCurrentLockOn > WallJumpLockOn)
        {
            FlipSprite(false, false, false, false);
            // An empty package has AllowSpecial false, so letting go of the wall grants no coyote
            // jump.
            CurrentPackage = default;
            ChangeState(StateMachineState.Fall);
        }

        if (isGrounded) ChangeState(StateMachineState.Run);
        else if (!CheckForWallJump(true)) ChangeState(StateMachineState.Fall);
    }

    public virtual void WallSlideStateEnd()
    {
        OnlyDoHorizontalDrag = true;
        if (VFX_WallSlide) VFX_WallSlide.SetActive(false);
        YDragCoefficient = yDragBase;
    }

    // ---- WallJump ---------------------------------------------------------------------------

    public virtual void SetWallJumpState() => Bind(WallJumpStateStart, WallJumpStateUpdate, WallJumpStateEnd);

    public virtual void WallJumpStateStart()
    {
        myVelocity = Vector2.Zero;
        SetTrigger(AnimTriggers.Jump);
        PlaySound("HERO_JUMP");
        // Facing away from the wall already, the jump still goes away from it.
        if (!BottomThreeHit(SideHits_TopToBottom))
        {
            // Turns the hero to the wall first, because the launch goes against currentFacing.
            // With the wall on the left and the hero facing right, this faces it left, and the
            // launch then sends it right.
            if (currentFacing == Facing.right) FlipSprite(true, false, false, false);
            else FlipSprite(false, true, false, false);
        }
        if (VFX_WallJump && WallJumpPoint)
        {
            PlaceFacing(VFX_WallJump, WallJumpPoint);
            StartCoroutine(VFXShowHide(VFX_WallJump, WallJumpEffectTime, WallJumpPoint.Position, true));
        }
        StickInputInState = false;
        if (currentFacing == Facing.right)
        {
            myVelocity = new Vector2(-WallJumpVector.X, WallJumpVector.Y);
            FlipSprite(true, false, false, false);
        }
        else
        {
            myVelocity = WallJumpVector;
            FlipSprite(false, true, false, false);
        }
        XDragCoefficient = 0f;
    }

    public virtual void WallJumpStateUpdate()
    {
        if (GetTimeInState() > WallJumpEffectShownTime && VFX_WallJump) VFX_WallJump.SetActive(false);
        // A deflected stick only arms StickInputInState at first. Touched at 0.1 s, it steers from
        // WallJumpTime (0.4 s) on; first touched at 0.5 s, it steers from the next frame.
        if (GetTimeInState() >= WallJumpTime && StickInputInState) HandleStickInput();
        else if (!_inputIsEngaged) StickInputInState = true;
        if (isGrounded) ChangeState(StateMachineState.Run);
        HandleFacing();
        if (CheckForWallJump(false)) ChangeState(StateMachineState.WallSlide);
        HandleGroundPound();
        HandleSwipe();
    }

    public virtual void WallJumpStateEnd()
    {
        // A landing or another wall can end the state before WallJumpEffectShownTime, with the
        // effect still showing.
        if (VFX_WallJump) VFX_WallJump.SetActive(false);
    }

    // ---- Fall -------------------------------------------------------------------------------

    public virtual void SetFallState() => Bind(FallStateStart, FallStateUpdate, FallStateEnd);

    public virtual void FallStateStart()
    {
        SetTrigger(AnimTriggers.Fall);
        XDragCoefficient = 0f;
        StickInputInState = false;
    }

    public virtual void FallStateUpdate()
    {
        // Until the stick is first touched, a falling hero keeps its momentum undragged.
        if (_inputIsEngaged)
        {
            // Once armed, a centred stick steers too, pulling the speed towards zero.
            if (StickInputInState) Steer();
        }
        else
        {
            StickInputInState = true;
            XDragCoefficient = xAirDragBase;
            Steer();
        }
        if (CheckForWallJump(false)) ChangeState(StateMachineState.WallSlide);
        if (isGrounded) ChangeState(StateMachineState.Run);
        if (!CurrentPackage.Consumed && CurrentPackage.AllowSpecial)
        {
            // With CoyoteTime at 0.2 s, a new press at 0.15 s still jumps and one at 0.25 s does
            // not. A Release package, its Time being -1, is consumed on the first frame.
            if (GetTimeInState() >= CurrentPackage.Time) CurrentPackage.Consumed = true;
            else if (JumpWentDown) DoJump(new Vector2(0f, JumpForce), false, JumpType.Regular);
        }
        HandleGroundPound();
        HandleSwipe();
    }

    public virtual void FallStateEnd() { }

    void Steer()
    {
        HandleStickInput();
        HandleFacing();
    }

    // ---- effects at a point -----------------------------------------------------------------

    /// <summary>An effect shown at a point, mirrored to the hero's facing.</summary>
    void ShowAtPoint(Engine.GameObject vfx, Engine.Transform point)
    {
        if (!vfx) return;
        if (point) PlaceFacing(vfx, point);
        vfx.SetActive(true);
    }

    void PlaceFacing(Engine.GameObject vfx, Engine.Transform point)
    {
        vfx.Transform.Position = point.Position;
        var scale = vfx.Transform.LocalScale;
        // Sets the x scale to 1 or -1 outright, so an effect's own width scale is not kept.
        scale.X = currentFacing == Facing.right ? -1f : 1f;
        vfx.Transform.LocalScale = scale;
    }
}
