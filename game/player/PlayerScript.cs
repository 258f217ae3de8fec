using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Managers;

/// <summary>
/// The hero the player steers: an entity moved by the entity's motion pipeline, with a state machine
/// of its own whose states each bind a start, an update and an end callback. The update runs once a
/// frame; the hero's timers run on the engine's game clock, which keeps running while play is paused.
/// The locomotion states are in PlayerScript.Locomotion, the moves on toys in PlayerScript.Actions and
/// damage, death and the victory dance in PlayerScript.Damage.
/// </summary>
public partial class PlayerScript : EntityScript
{
    public enum StateMachineState
    {
        Idle = 0, Pause = 1, Jump = 2, WallSlide = 3, WallJump = 4, Bop = 5, Fall = 6, Run = 7, Turn = 8, Stun = 10,
        Damage = 11, Death = 12, Grabbed = 13, Victory = 14, GroundPoundWindup = 15, GroundPoundDown = 16,
        GroundPoundResolve = 17, AttackState = 18,
    }

    /// <summary>Zones of the horizontal axis.</summary>
    public enum StickState { Pos_Full = 0, Pos_Med = 1, Zero = 2, Neg_Med = 3, Neg_Full = 4 }

    public enum JumpType { Regular = 0, SuperBounce = 1 }

    // Parameter names of the hero's skeletal animator.
    public enum AnimBools { Walking = 0, Dancing = 1, Grounded = 2, Grabbed = 3, InputReversed = 4, Carrying = 5, BubbleGrab = 6 }
    public enum AnimTriggers { Jump = 0, Fall = 1, Damage = 2, WallSlide = 3, Grabbed = 4, GroundPoundStart = 5, GroundPoundEnd = 6, Attack = 7, Bop = 8, Throw_Side = 9, Throw_Up = 10, SuperBounce = 11, DancingTrigger = 12 }
    public enum AnimFloats { XVelocity = 0, YVelocity = 1, LandVelocity = 2, InputX = 3, InputY = 4 }

    /// <summary>What a state change hands the state it enters.</summary>
    public struct StateDataPackage
    {
        /// <summary>The state has used the package (the bounce velocity was applied, the coyote window has closed).</summary>
        public bool Consumed;
        /// <summary>Velocity handed to the state (a jump uses only y).</summary>
        public Vector2 Direction;
        /// <summary>Seconds handed to the state: coyote window, turn, bounce or stun time.</summary>
        public float Time;
        /// <summary>The state may do its special move: coyote jump, bounce-jump force, super bounce.</summary>
        public bool AllowSpecial;
        public float? SuperBounceOverrideVector;

        /// <summary>The package of a hero that freed itself from a grabbing toy: no coyote window.</summary>
        public static StateDataPackage Release => new() { Time = -1f, AllowSpecial = true };
    }

    public delegate void StateMachineStart();

    /// <summary>Where the hero's template is registered.</summary>
    public const string TemplatePath = "Hero";
    public const string INPUT_BUTTON = "Input";
    const string AxisXName = "X", AxisYName = "Y";
    const int GroundPoundAction = InputConsts.Action.Gameplay.GROUNDPOUND;
    const int SideSwipeAction = InputConsts.Action.Gameplay.SIDESWIPE;
    const int UpSwipeAction = InputConsts.Action.Gameplay.UPSWIPE;
    const int AxisXAction = InputConsts.Action.Gameplay.X;
    const float StickZeroZone = 0.1f, StickFullZone = 0.7f;   // fractions of full deflection
    const float SteeringLerp = 0.3f;                          // share of the gap to the stick's speed closed each frame
    const float StillSpeed = 0.001f;                          // units per second: vertical speeds below count as standing
    const float FacingSpeed = 0.1f;                           // units per second before the hero turns to its motion

    public StateDataPackage CurrentPackage;
    /// <summary>The hero's skeletal animator, its parameters named by AnimBools, AnimTriggers and AnimFloats.</summary>
    public Animator SkeletonMech;
    public List<PlayerAbility> DisallowedAbilities = new();
    public MechanicOverlap DamageCast;
    /// <summary>The visual root: squashed by the ground pound, spun by the attack.</summary>
    public GameObject JustPlayer;
    public Transform ThrowArrow;
    public ParticleSystem Left_Arm_Damage_Particles, Right_Arm_Damage_Particles, Left_Leg_Damage_Particles;
    public Material PlayerSkeletonMaterial;
    public ParticleSystem Right_Leg_Damage_Particles, Body_Damage_Particles, Head_Damage_Particles;
    public Dictionary<DamagePoints, ParticleSystem> DamageParticles;
    public GameObject VFX_WallSlide, VFX_Jump, VFX_SuperJump, VFX_WallJump;
    public Animator VFX_GroundPound;
    public Transform WallJumpPoint;
    public Vector3 Shake_GroundPound;
    public Vector3 Shake_SpinAttack;
    /// <summary>Camera impulse of a bounce off a toy's head.</summary>
    public Vector3 Shake_NormalBounce;
    /// <summary>The push of a bounce off a toy: its y is the head bounce's upward speed, units per second.</summary>
    public Vector2 bounceAwayForce;
    public Transform WallSlideVFXPoint;
    public Transform HoldPosition;
    public float xVelocityAverage;
    public bool IsJumping { get; set; }
    public float _ButtonReleaseTime;
    public bool _ButtonHasReleased;
    public Renderer SkeletonMeshRenderer;
    public float IframesLength = 0.5f;           // seconds
    public float IFrameFlashInteraval = 0.02f;   // seconds
    public float _IFrameLastChange;
    public float? IFrameStartTime;
    public int VelocityQueueCount = 5;           // physics steps of speed history
    public Queue<float> xVelocityQueue;
    public Vector2 ThrowVector, ThrowVector_UpVector;   // units per second, x mirrored by facing
    public float Throw_Up_Tolerance;             // dot product of the stick with up above which a throw goes up
    public float PickupRange;                    // world units
    public bool throwArrowHitThisFrame;
    public EntityScript heldObject;
    public bool heldObjectCachedGravityEnabled;
    public Bounds preHeldColliderBounds;
    public Vector2 preHeldColliderOffset;
    public Vector2 AttackLaunchVector, ProjectileLaunchVector;   // units per second
    public float AttackDuration;                 // seconds
    public float FlipDirectionTime = 0.3f;       // seconds, the longest turn
    public AnimationCurve FlipDirectionSpeedCurve = new();
    public float GroundPoundWindupTime = 0.3f;   // seconds
    public float GroundPoundAdditionalVelocityPerFrame = -0.2f;   // units per second, added each frame of the dive
    public float ShortJumpGravityChangeTime = 0.3f;   // seconds into the jump before a short jump is cut
    public float BigJumpLongPressTime = 0.3f;    // seconds: a release earlier than this makes the jump short
    public float ShortJumpDownForce = -6.5f, ShortJumpDownForceApplicationTime = 0.3f;         // units/s², seconds
    public float BopShortJumpDownForce = -6.5f, BopShortJumpDownForceApplicationTime = 0.3f;   // units/s², seconds
    public float GroundPoundRecoverTime = 0.3f;  // seconds
    public float BopForce = 10f;                 // units per second, super-bounce rise
    public float BopExtraJumptime = 0.15f;       // seconds of a bounce in which a super bounce is taken
    public float BopTime = 0.5f;                 // seconds a bounce flies unsteered
    public float MaxHorizontalSpeed = 6f;        // units per second at full stick
    public float JumpForce;                      // units per second
    public Vector2 WallJumpVector;               // units per second, for a jump to the right
    public float WallJumpTime = 0.4f;            // seconds after a wall jump before the stick steers
    public float WallJumpLockOn = 0.5f;          // seconds of pushing away that let go of a wall
    public float WallSlideMaxVelocity = 1f;      // units per second: a wall is caught only below this rise
    public float _wallJumpCurrentLockOn;
    public float DamageKnockBackVelocity = 15f;  // units per second
    public float BopStateGroundedTime = 0.5f;    // seconds in a bounce before a landing ends it
    public float MinVelocity = 0.01f;            // units per second
    public float CoyoteTime = 0.2f;              // seconds after leaving a ledge when a jump still counts
    public float JumpButtonHoldTolerance = 0.2f; // seconds a held press is remembered (jump buffer)
    public float JumpButtonHoldTolerance_Bop = 1f;   // seconds a held press counts for a super bounce
    public float _JumpButtonHeldAt;
    public AnimationCurve WallSlideYDrag = new();   // drag factor over the slide time (0 to 1)
    public float WallSlideYDragMax;              // vertical drag at factor 1, per unit
    public float WallSlideMaxTime;               // seconds of slide mapped to curve time 1
    public float xBopDrag;
    public float xDamageDrag = 2f, yDamageDrag;
    public float xDragBase = 2f, yDragBase;
    public float xAirDragBase = 2f;
    public float xTurnDrag = 0.01f, yTurnDrag;
    public static List<DamagePoints> DamageOrder;
    public List<Texture2D> CachedTextures;
    public bool StickInputInState;
    public bool _inputIsEngaged;
    public StickState currentStickState = StickState.Zero;
    public List<EntityScript> _spinAttackTargets;
    public float PickupTime;
    public float PutDownMinTime = 0.2f;          // seconds after a pick-up before the toy can be put down
    public float _timeSinceDownForceStarted;
    public int ZeroSpeedFrames;
    public int ZeroSpeedFramesMax = 3;
    public bool fakeGrounded;
    public float IOSJumpForgiveness = 0.08f;     // seconds a phone's press is dated back
    public bool OnlyDoHorizontalDrag = true;
    public StateMachineState startingState = StateMachineState.Idle;
    public StateMachineState _CurrentState = StateMachineState.Idle, _PreviousState = StateMachineState.Idle;
    public float StateStartTime { get; set; }
    public StateMachineStart _StateMachineStart, _StateMachineUpdate, _StateMachineEnd;

    static readonly string[] BoolNames = Enum.GetNames<AnimBools>();
    static readonly string[] TriggerNames = Enum.GetNames<AnimTriggers>();
    static readonly string[] FloatNames = Enum.GetNames<AnimFloats>();

    /// <summary>The engine's game clock, which runs on while play is paused.</summary>
    static float Now => Time.TimeSinceStartup;

    public float GetTimeInState() => Now - StateStartTime;

    // ---- lifecycle --------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        // The hero reads its actions by name wherever it plays, with or without the persistent scene.
        InputActionTables.Register(Engine.Input.InputService.Current);
        HeroSounds.Ensure();
        StateMachineInitialization();
        _spinAttackTargets = new List<EntityScript>();
        xDragBase = XDragCoefficient;
        yDragBase = YDragCoefficient;
        if (DamageCast) DamageCast.GameObject.SetActive(false);
        xVelocityQueue = new Queue<float>(Enumerable.Repeat(0f, VelocityQueueCount));
        EventManager.Instance?.Register<LevelManagerStateChange>(LevelStateEvent);
    }

    protected override void Start()
    {
        base.Start();
        SetupDamage();
        if (myCollider is BoxCollider2D box)
        {
            preHeldColliderBounds = box.Bounds;
            preHeldColliderOffset = box.Offset;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CleanUpDamage();
        EventManager.Instance?.Unregister<LevelManagerStateChange>(LevelStateEvent);
    }

    /// <summary>The level's wind-down sends the hero to its dance; it runs before the entity's own handler.</summary>
    public void LevelStateEvent(Event e)
    {
        if (e is LevelManagerStateChange { NewState: LevelManager.StateMachineState.WindDown }) ChangeState(StateMachineState.Victory);
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        IsJumping = false;
        AddDamageType(DamageTypes.Normal | DamageTypes.MediumWeight);
        SetBool(AnimBools.Walking, true);
        ChangeState(StateMachineState.Run);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        IsJumping = false;
        EndIFrames();
        SetDamageEnabled(true);
        if (DamageCast) DamageCast.GameObject.SetActive(false);
        SetBool(AnimBools.Walking, false);
        StateMachineInitialization();
        DropAndResetHeldObject();
        heldObject = null;
        if (xVelocityQueue != null)
            for (int i = 0; i < VelocityQueueCount; i++)
            {
                xVelocityQueue.Dequeue();
                xVelocityQueue.Enqueue(0f);
            }
        if (VFX_GroundPound) VFX_GroundPound.Play("Idle");
    }

    // ---- the machine ------------------------------------------------------------------------

    public virtual void StateMachineInitialization() => ChangeState(startingState);

    // The hero's own operation; the entity's flag of the same name stays reachable through EntityScript.
    public new void ReturnToPreviousState() => ChangeState(_PreviousState);

    public void UpdateState() => _StateMachineUpdate?.Invoke();

    /// <summary>The only way states change: the old end, the new set, then the new start, inside the caller.</summary>
    public void ChangeState(StateMachineState newState)
    {
        // Only the starting state can be entered again (the reset relies on it).
        if (newState == _CurrentState && newState != startingState) return;
        _StateMachineEnd?.Invoke();
        currentStickState = StickState.Zero;
        StateStartTime = Now;
        BindState(newState);
        _PreviousState = _CurrentState;
        _CurrentState = newState;
        _StateMachineStart?.Invoke();
    }

    /// <summary>Each state's set operation; a value without a state keeps the bound callbacks.</summary>
    void BindState(StateMachineState state)
    {
        switch (state)
        {
            case StateMachineState.Idle: SetIdleState(); break;
            case StateMachineState.Pause: SetPauseState(); break;
            case StateMachineState.Jump: SetJumpState(); break;
            case StateMachineState.WallSlide: SetWallSlideState(); break;
            case StateMachineState.WallJump: SetWallJumpState(); break;
            case StateMachineState.Bop: SetBopState(); break;
            case StateMachineState.Fall: SetFallState(); break;
            case StateMachineState.Run: SetRunState(); break;
            case StateMachineState.Turn: SetTurnState(); break;
            case StateMachineState.Stun: SetStunState(); break;
            case StateMachineState.Damage: SetDamageState(); break;
            case StateMachineState.Death: SetDeathState(); break;
            case StateMachineState.Grabbed: SetGrabbedState(); break;
            case StateMachineState.Victory: SetVictoryState(); break;
            case StateMachineState.GroundPoundWindup: SetGroundPoundWindupState(); break;
            case StateMachineState.GroundPoundDown: SetGroundPoundDown(); break;
            case StateMachineState.GroundPoundResolve: SetGroundPoundResolve(); break;
            case StateMachineState.AttackState: SetAttackState(); break;
        }
    }

    void Bind(StateMachineStart start, StateMachineStart update, StateMachineStart end)
    {
        _StateMachineStart = start;
        _StateMachineUpdate = update;
        _StateMachineEnd = end;
    }

    // ---- one frame --------------------------------------------------------------------------

    protected override void Update()
    {
        UpdateIFrames();
        SetBool(AnimBools.InputReversed, false);
        SetFloat(AnimFloats.YVelocity, myVelocity.Y);
        SetFloat(AnimFloats.XVelocity, MathF.Abs(myVelocity.X));
        SetBool(AnimBools.Grounded, isGrounded);
        _inputIsEngaged = MathF.Abs(AxisX) <= float.Epsilon;
        xVelocityAverage = SumOfSpeedHistory() / VelocityQueueCount;
        ZeroSpeedFrames = MathF.Abs(myVelocity.Y) < StillSpeed ? ZeroSpeedFrames + 1 : 0;
        fakeGrounded = ZeroSpeedFrames > ZeroSpeedFramesMax;
        if (_StateMachineUpdate == null) StateMachineInitialization();
        DisallowedAbilities ??= new List<PlayerAbility>();
        MovingOnElement(true);

        if (JumpWentDown)
        {
            _JumpButtonHeldAt = Now;
            if (OnPhone) _JumpButtonHeldAt -= IOSJumpForgiveness;
        }
        if (heldObject) FaceHeldObject();
        if ((JumpHeld && Now < _JumpButtonHeldAt + JumpButtonHoldTolerance) || JumpWentDown)
        {
            if (!grabbedBy) JumpTriggered();
            else TryToBreakFree();
        }
        if (player.GetButtonUp(INPUT_BUTTON))
        {
            _ButtonReleaseTime = Now;
            _ButtonHasReleased = true;
        }
        if (!throwArrowHitThisFrame) HideThrowArrow();
        if (heldObject && heldObject.isDead) RealeaseHeldObject(false);

        throwArrowHitThisFrame = false;
        _StateMachineUpdate?.Invoke();
    }

    float SumOfSpeedHistory()
    {
        float sum = 0f;
        foreach (float v in xVelocityQueue) sum += v;
        return sum;
    }

    // ---- one physics step -------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        xVelocityQueue.Dequeue();
        xVelocityQueue.Enqueue(myVelocity.X);

        // While the state steers with a deflected stick, the stick's lerp is the only brake.
        if (!(StickInputInState && !_inputIsEngaged))
        {
            var step = GetQuadtricDrag() * Time.FixedDeltaTime;
            if (myVelocity.Length() - step.Length() < 0f) SetVelocityX(0f);
            else if (OnlyDoHorizontalDrag) SetVelocityX(myVelocity.X + step.X);
            else myVelocity += step;
        }
        if (myVelocity.Length() < MinVelocity) SetVelocityX(0f);
        if (!prevGrounded && isGrounded) _ButtonReleaseTime = 0f;
    }

    // ---- input and steering -----------------------------------------------------------------

    float AxisX => player.GetAxis(AxisXName);
    bool JumpWentDown => player.GetButtonDown(INPUT_BUTTON);
    bool JumpHeld => player.GetButton(INPUT_BUTTON);

    static bool OnPhone => GameManager.Instance?.CurrentPlatform is Platforms.IOS or Platforms.ANDROID;

    bool Allowed(PlayerAbility ability) => DisallowedAbilities == null || !DisallowedAbilities.Contains(ability);

    /// <summary>The zone of an axis value; the borders 0.1, 0.7 and -0.1 themselves fall in Neg_Full.</summary>
    public StickState CheckStickState(float v)
    {
        if (v > -StickZeroZone && v < StickZeroZone) return StickState.Zero;
        if (v > StickZeroZone && v < StickFullZone) return StickState.Pos_Med;
        if (v > StickFullZone) return StickState.Pos_Full;
        if (v > -StickFullZone && v < -StickZeroZone) return StickState.Neg_Med;
        return StickState.Neg_Full;
    }

    /// <summary>One frame of steering; true when the stick jumped across zero (a reversal).</summary>
    public bool HandleStickInput()
    {
        float axis = AxisX;
        var zone = CheckStickState(axis);
        if (zone == currentStickState)
        {
            SetVelocityX(Lerp(myVelocity.X, axis * MaxHorizontalSpeed, SteeringLerp));
            return false;
        }
        if (zone is StickState.Pos_Full or StickState.Neg_Full) HapticFeedbackWrapper.StartFeedback(HapticFeedbackTypes.LIGHT);
        bool wasPositive = currentStickState is StickState.Pos_Full or StickState.Pos_Med;
        bool wasNegative = currentStickState is StickState.Neg_Full or StickState.Neg_Med;
        bool isPositive = zone is StickState.Pos_Full or StickState.Pos_Med;
        bool isNegative = zone is StickState.Neg_Full or StickState.Neg_Med;
        currentStickState = zone;
        return (wasPositive && isNegative) || (wasNegative && isPositive);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The hero faces the way it moves.</summary>
    public void HandleFacing()
    {
        if (myVelocity.X > FacingSpeed) FlipSprite(false, true, false, false);
        if (myVelocity.X < -FacingSpeed) FlipSprite(true, false, false, false);
    }

    // ---- animator ---------------------------------------------------------------------------

    void SetBool(AnimBools b, bool value)
    {
        if (SkeletonMech) SkeletonMech.SetBool(BoolNames[(int)b], value);
    }

    void SetFloat(AnimFloats f, float value)
    {
        if (SkeletonMech) SkeletonMech.SetFloat(FloatNames[(int)f], value);
    }

    void SetTrigger(AnimTriggers t)
    {
        if (SkeletonMech) SkeletonMech.SetTrigger(TriggerNames[(int)t]);
    }
}
