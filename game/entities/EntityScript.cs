using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Engine.Physics;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Managers;
using Vantor.Mechanics;

/// <summary>
/// Base of every toy that moves or reacts: enemies, projectiles, terrain mechanics and the hero. It owns
/// the entity's state, finds its sibling parts, follows the level between build mode and play mode, and
/// moves kinematically in physics steps through its raycast mover. The virtual operations stand in the
/// order subclasses know them by; the motion helpers and the sensing queries are in the other parts of
/// this class.
/// </summary>
public partial class EntityScript : IMechanic
{
    // Heroes are few: the contact path asks the roll whether an object is one.
    public EntityScript()
    {
        if (this is PlayerScript hero) FewComponents<PlayerScript>.Enlist(hero);
        ElementRoll.Enlist(this);
    }

    public Engine.Animation.Skeletal.SkeletonRenderer mySkeleton;
    [SerializeField] bool _isActive;
    /// <summary>The entity acts in play mode; the physics step moves and senses only while it is set.</summary>
    public bool isActive { get => _isActive; set => _isActive = value; }
    public bool isActivated;
    public Facing currentFacing;
    public Facing initialFacing;
    /// <summary>Holds the sprites; mirrored for facing, turned over when stunned.</summary>
    public Transform spriteParent;
    public SpriteRenderer testSprite;
    /// <summary>Position taken at activation; a reset returns there once one was taken (x above -1000).</summary>
    public Vector3 startPosition = new(NoStartPosition, 0f, 0f);
    public bool gravityEnabled = true;
    public bool originalGravityEnabled;
    public bool needToCheckCollisions = true;
    public DamageScript myDamage;
    public HealthScript myHealth;
    public CharacterController2D myController;
    public int originalDamage;
    public bool isDead;
    public bool isStuck;
    public bool playMode;
    public GameObject grabbedBy;
    /// <summary>An object carried or stacked on this entity; moved with it.</summary>
    public GameObject attachedObject;
    /// <summary>Skip physics steps while farther than <see cref="CullDistance"/> from the hero.</summary>
    public bool AllowDistanceDisable = true;
    public bool StopOnIsGrounded = true;
    public string deathSFX = "DOVI_DEATH";
    public float maxYBuffer;                 // world units above the level box before out of bounds
    public float fallMultiplier = 2.5f;      // gravity factor while falling
    public float deadFallYVelocity = -3f;    // units per second: falling faster than this walks off a ledge
    public float ascendMultiplier = 1.5f;    // gravity factor while rising
    public float XDragCoefficient;           // quadratic drag per unit of speed squared
    public float MaxDistanceFromSpinAttack = 3f;
    public float AirEnemyDragFromSpinAttack = 3f;
    public float DropStopTolerance = 0.1f;
    public float YDragCoefficient;
    public float prevXDragCoefficient, prevYDragCoefficient;
    [SerializeField] Vector2 _myVelocity;
    /// <summary>Units per second that the next physics step moves by.</summary>
    public Vector2 myVelocity { get => _myVelocity; set => _myVelocity = value; }
    public bool prevGrounded;
    public float preSlipVelocityX;
    public float boxCastDistance = 0.2f;     // reach of the one-side rays and the damage cast
    public LayerMask collisionLayers;
    public LayerMask SideHitsMask = Layers.DefaultMask;
    public bool CanCollectCollectibles = true;
    public LayerMask IsGroundedMask = Layers.DefaultMask | Layers.OneWayPlatformMask;
    public Collider2D myCollider;
    /// <summary>The entity's own colliders; every sensing query passes over them.</summary>
    public List<Collider2D> myColliders = new();
    public float horizontalCollisionLowerBound = -0.8f, horizontalCollisionUpperBound = 0.8f;
    public int SideDetectionRayCount = 4;
    /// <summary>The last side sensing, one slot per ray, top ray first.</summary>
    public RaycastHit2D[] SideHits_TopToBottom;
    public bool autoPickup;
    /// <summary>Buffer of the one-side collision rays.</summary>
    public RaycastHit2D[] raysHit;
    public MoveScript myMS;
    public bool isGrounded;
    public int PlayerId;
    /// <summary>The last activation was caused by the hero; reported with activities.</summary>
    public bool playerTriggered;
    public bool crumbleTrigger, didKillSomething, didCollide, collisionFound;
    public bool isFalling;
    /// <summary>A reset destroys the entity (spawned objects).</summary>
    public bool destroyOnReset;
    InputPlayer _player;
    public bool isGameOver;
    public float MaxTimeInStun = 1.5f;       // seconds of pausable time
    public float _currentStunTime;
    public bool IsStunned, StunReleaseTriggered, StunOnImpact, SupressHeadBounce;
    public float DamageStopTime = 0.5f;      // seconds standing still after dealing damage
    public float AirDamageKnockBack = 6f;
    public SpriteRenderer visionCone;
    public bool useStateMachine;
    public string ActivateClipName = "ACTIVATE", StunExitClipName = "STUNNED_EXIT", AlertClipName = "ALERT";
    public float AlertPlaybackSpeed = 1f, ActivatePlaybackSpeed = 1f, EnterStunPlaybackSpeed = 1f;
    [NonSerializedCopy] public StateMachine stateMachine = new();
    public string currentState, previousState;
    public float cooldownTimer, currentCoolDownTimer;
    public bool isTaunted;
    [NonSerializedCopy] public List<StateClass> allStates;
    public bool isEating;
    public ElementTypes currentElement;
    public float thawTimer = 5f;
    public int originalLayer;
    public float elementRayLength = 0.15f;
    public LayerMask elementPassingMask;
    [NonSerializedCopy] public readonly ElementStateMachine elementSM = new();
    [NonSerializedCopy] public List<ElementClass> allElements;
    public bool isFlamable;
    public GameObject onFireParticles, OnFrozenParticles, OnUnfreezeParticles;
    public float timeToSpread, timeToBurn, fireSpeedUp, fireShootSpeedUp;
    public ElementTypes ogElemental;
    public GameObject MagicMarkerPrefab;
    public MagicMarker MyMagicMarker;
    public bool ScoreEnabled;
    public EntityActivityScript MyEntityActivityScript;
    public float DamageCastSizeModifier_x = 1f, DamageCastSizeModifier_y = 1f;
    public bool AlwaysTestDown;
    public bool ReturnToPreActivate, ReturnToPreviousState, ReturnToActivate, ReturnToIdle;
    public float TimeToHide = 0.6f;          // seconds before a dead entity disappears
    public ParticleSystem deathDisappearPS;
    public Animator deathDisappearAnimator, alertAnimator;
    public Animator topImpactAnimator, leftImpactAnimator, rightImpactAnimator;
    public List<RaycastHit2D> DamageCollidersHitThisFrame;
    public EntityScript taunter;
    public EntityCategoryType EntityTags;
    public Quaternion originalRotation, spriteparentOriginalRotation;
    [SerializeField] Transform _originalParent;
    /// <summary>Parent at start: a dragged entity returns to it, and so does a carried one when put down.</summary>
    public Transform originalParent { get => _originalParent; set => _originalParent = value; }
    /// <summary>Skips out-of-bounds, sensing, the stuck check and contact damage.</summary>
    public bool IsStatic;
    public float edgeRayLength = 0.78f;      // world units of the ledge probe
    public bool notFalling;
    /// <summary>Position at activation and at the last hit; reference point of knock-backs.</summary>
    public Vector3 worldPos;
    public RaycastHit2D[] boxColliderHits;

    /// <summary>x of <see cref="startPosition"/> until the entity was first activated.</summary>
    public const float NoStartPosition = -1000f;
    const float CullDistance = 30f;          // world units from the hero
    const string InvalidPlacementSound = "INVALID_PLACEMENT";
    public const string AlertEffectName = "AlertVFX";

    /// <summary>The input player whose buttons this entity reads.</summary>
    public InputPlayer player => _player ??= InputService.Current.GetPlayer(PlayerId);

    protected override void Awake()
    {
        initialFacing = currentFacing;
        myMS = FirstActiveMoveScript();
        UpdateLevelBoundaries();
        UpdateSpriteFacing();
        if (useStateMachine) SetupStates();
        SetupElements();
    }

    protected override void Start()
    {
        originalRotation = Transform.Rotation;
        if (spriteParent) spriteparentOriginalRotation = spriteParent.LocalRotation;
        EventManager.Instance?.Register<LevelManagerStateChange>(ProcessLevelStateMachineState);
        // Room for every hit of the three contact casts, so the scan never grows it.
        DamageCollidersHitThisFrame = new List<RaycastHit2D>(3 * ContactHitSlots);
        originalGravityEnabled = gravityEnabled;
        prevXDragCoefficient = XDragCoefficient;
        prevYDragCoefficient = YDragCoefficient;

        ResetMyCollidersList(false);
        var parent = Transform.Parent;
        if (parent && !parent.GetComponent<Tilemap>())
        {
            var parentCollider = parent.GetComponent<Collider2D>();
            if (parentCollider && !myColliders.Contains(parentCollider)) myColliders.Add(parentCollider);
        }

        if (!myCollider) myCollider = GetComponent<Collider2D>();
        myDamage = GetComponent<DamageScript>();
        myHealth = GetComponent<HealthScript>();
        myController = GetComponent<CharacterController2D>();
        if (myDamage) originalDamage = myDamage.damageValue;
        if (mySkeleton) myAnimator = mySkeleton.GetComponent<Animator>();

        // The virtual reset: a subclass's reset runs here, before its own start and before the marker exists.
        ResetEntity();
        originalParent = Transform.Parent;
        if (CompareTag(Tags.Enemy) && myDamage) myDamage.OnDamage += StopWrapper;

        MagicMarkerPrefab = Resources.Load<GameObject>(MagicMarker.TemplatePath);
        if (MagicMarkerPrefab)
        {
            var marker = Instantiate(MagicMarkerPrefab, Transform);
            MyMagicMarker = marker.GetComponent<MagicMarker>();
            marker.SetActive(false);
            marker.Transform.LocalPosition = GetArrowPosition();
        }
        MyEntityActivityScript = GetComponent<EntityActivityScript>();
        boxColliderHits = new RaycastHit2D[ContactHitSlots];
        raysHit = new RaycastHit2D[100];
        if (!alertAnimator)
        {
            var alert = Transform.Find(AlertEffectName);
            if (alert) alertAnimator = alert.GetComponent<Animator>();
        }
    }

    protected override void Update()
    {
        // A press of "Input" lets go of a dragged enemy: a tap on it turns it round again.
        if (_MechanicInteraction && this is EnemyScript enemy && InputService.Current.FindAction("Input") != null &&
            player.GetButtonDown("Input"))
            _MechanicInteraction.OnTapInteraction = enemy.FlipDirection;
    }

    /// <summary>The motion pipeline of one physics step; subclasses that replace it run it from theirs.</summary>
    protected override void FixedUpdate()
    {
        if (CulledByDistance()) return;
        if (isGameOver) return;
        if (useStateMachine) stateMachine.Update();
        elementSM.Update();

        if (isActive)
        {
            if (!IsStatic)
            {
                CheckOutOfBounds();
                CheckCollisions();
                // Up to the turn test the contact scan opens with, only the stuck check runs: queries, and
                // a switch of the movement component that lets go of the kept fan.
                keepAheadFan = ReuseStepProbes && OwnStep.SensingToTurnTest;
                StuckCheck();
                ProcessCollisions();
                keepAheadFan = false;
            }
            ProcessElementPassing(false);
            UpdateSpriteFacing();
            ApplyEdgeRulesAndAdjustVelocity();
            bool onElement = MovingOnElement(true);
            if (myController && !grabbedBy && playMode)
            {
                myVelocity = GetFinalVelocity(myVelocity);
                // Between the plain trial move and the move nothing runs: the move may take the trial's open sideways reach.
                myController.TakeTrialSideways = ReuseStepProbes && !attachedObject && OwnStep.TrialToMove;
                MoveObject();
                myController.TakeTrialSideways = false;
            }
            // Sliding keeps the initial x speed (0), so the entity ends the step with no x speed.
            if (onElement) SetVelocityX(preSlipVelocityX);
            PostMoveVelocityAdjust();
        }

        if (isGrounded)
        {
            didKillSomething = false;
            if (playMode)
            {
                if (StunOnImpact)
                {
                    SetStun(null, DamageTypes.None, false, 0f);
                    StunOnImpact = false;
                }
                if (isTaunted && !prevGrounded) FaceTaunter();
            }
        }
        if (isTaunted && (!taunter || taunter.isDead))
        {
            taunter = null;
            isTaunted = false;
        }
        if (IsStunned && !useStateMachine && !StunReleaseTriggered && PausableTime.PausableTimeElapsed > _currentStunTime + MaxTimeInStun)
        {
            StunReleaseTriggered = true;
            SetStunRelease();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.Instance?.Unregister<LevelManagerStateChange>(ProcessLevelStateMachineState);
        CountInIce(false);
        ElementRoll.Changed();
    }

    /// <summary>Build mode: back under the parent it started with, then the placement check and indicator.</summary>
    public override void BeingDragged()
    {
        Transform.SetParent(originalParent);
        base.BeingDragged();
    }

    public override void ReleaseDrag()
    {
        base.ReleaseDrag();
        if (GetComponent<EnemyScript>() is { } enemy && _MechanicInteraction) _MechanicInteraction.OnTapInteraction = enemy.FlipDirection;
        // Rules that orient the toy on a wall answer again, up to the rule that makes it follow a surface.
        foreach (var rule in GetComponents<CheckNeighbor>())
        {
            if (rule.myType == CheckNeighbor.CheckType.Normal && rule.placementParent) break;
            if (rule.myType == CheckNeighbor.CheckType.AtEnds) rule.MechanicIsValid();
        }
        if (InvalidPostion)
        {
            ToySounds.Ensure();
            SoundEvents.Play(InvalidPlacementSound);
        }
    }

    // ---- virtual operations, in slot order ----------------------------------------------------------

    /// <summary>Follows the level: build mode resets, play mode activates, the level's end stops the entity.</summary>
    public virtual void ProcessLevelStateMachineState(Event e)
    {
        if (e is not LevelManagerStateChange change) return;
        switch (change.NewState)
        {
            case LevelManager.StateMachineState.BuildMode:
                StartBuildMode();
                break;
            case LevelManager.StateMachineState.PlayMode:
                EventManager.Instance?.Fire(new EntityAliveEvent(this));
                StartPlayMode();
                break;
            case LevelManager.StateMachineState.Fail:
            case LevelManager.StateMachineState.SectionComplete:
            case LevelManager.StateMachineState.LevelComplete:
                LevelEndMode();
                break;
        }
    }

    /// <summary>The eleven shared states; a subclass appends its own after calling this.</summary>
    public virtual void SetupStates()
    {
        allStates = new List<StateClass>
        {
            new IdleState(stateMachine), new PreActivate(stateMachine), new Alert(stateMachine), new Activate(stateMachine),
            new PostActivate(stateMachine), new Stun(stateMachine), new ExitStun(stateMachine), new Death(stateMachine),
            new KnockBackSate(stateMachine), new StopState(stateMachine), new ThrowState(stateMachine),
        };
        stateMachine.entityScript = this;
    }

    /// <summary>The four element states, and the designed element and layer that resets restore; no state is entered.</summary>
    public virtual void SetupElements()
    {
        allElements = new List<ElementClass> { new BaseElement(elementSM), new IceElement(elementSM), new WindElement(elementSM), new FireElement(elementSM) };
        elementSM.entityScript = this;
        originalLayer = GameObject.Layer;
        ogElemental = currentElement;
    }

    public virtual void ReleaseWhateverImHolding() { }

    /// <summary>Gravity, then the movement component's push unless stunned, then the walk-off check.</summary>
    public virtual void PreMoveVelocityAdjust()
    {
        notFalling = myVelocity.Y >= 0f;
        AdjustYSpeed();
        if (!IsStunned && myMS && myMS.Enabled && (!myMS.needsToBeGrounded || isGrounded || notFalling))
        {
            AdjustVelocity(myMS.GetForce());
            CheckFalling();
        }
    }

    public virtual void AddScoreToMagicMarker(ScoreEventTypes st, EntityScript es, bool AlwaysIncrement)
    {
        if (ScoreEnabled && MyMagicMarker) MyMagicMarker.AddScoreToMarker(st, es, AlwaysIncrement);
    }

    /// <summary>An outside push: knock-back state, the movement component holds off, the entity faces the push.</summary>
    public virtual void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (!myMS) return;
        if (!CompareTag(Tags.Projectile) && useStateMachine && !IsStunned) stateMachine.ChangeState(typeof(KnockBackSate), false);
        myMS.ForceApplied(force);
        if (force.X > float.Epsilon) FlipSprite(false, true, false, false);
        else FlipSprite(true, false, false, false);
        if (DoScore) AddScoreToMagicMarker(ScoreEventTypes.Toss, source, false);
    }

    /// <summary>Quadratic drag; a walker at its designed constant speed on the ground keeps it.</summary>
    public virtual void PostMoveVelocityAdjust()
    {
        bool constantWalk = myMS && myMS.Enabled && myMS.isConstantVelocity && myMS.needsToBeGrounded && isGrounded &&
            Vector2.Distance(myVelocity, myMS.moveSpeed * (currentFacing == Facing.right ? 1f : -1f)) < 0.00001f;
        // The hero handles its own drag.
        bool applyDrag = !constantWalk && !FewComponents<PlayerScript>.On(GameObject);
        var drag = GetQuadtricDrag();
        if (elementSM.currentstate is { allowDrag: false }) return;
        var dragStep = drag * PausableTime.PausableFixedDeltaTime;
        if (myVelocity.Length() < dragStep.Length()) myVelocity = Vector2.Zero;
        else if (applyDrag) myVelocity += dragStep;
    }

    /// <summary>The entity has been thrown: it flies as a projectile until it meets something.</summary>
    public virtual void OnThrow()
    {
        if (useStateMachine) stateMachine.ChangeState(typeof(ThrowState), false);
        else StartCoroutine(ThrowMe());
    }

    /// <summary>Ends the activated phase; the activation clip's end event calls it.</summary>
    public virtual void AfterActivated()
    {
        SetAnimatorBool(AnimationParams.Activated, false);
        SetAnimatorBool(AnimationParams.ActivateComplete, true);
        if (!useStateMachine) return;
        stateMachine.ChangeState(GetAnimatorBool(AnimationParams.PostActivateMove) ? typeof(PostActivate) : typeof(PreActivate), false);
    }

    /// <summary>What the mover (and the carried chain on top) lets this velocity become in one step, without moving.</summary>
    public virtual Vector2 GetFinalVelocity(Vector2 relatedVelocity)
    {
        if (!myController) return relatedVelocity;
        var result = myController.move(new Vector3(relatedVelocity * PausableTime.PausableFixedDeltaTime, 0f), false).XY();
        var carried = attachedObject ? attachedObject.GetComponent<EntityScript>() : null;
        return carried && carried.myController ? carried.GetFinalVelocity(result) : result;
    }

    public virtual void MoveAttachedObjects(Vector2 moveVel)
    {
        if (!attachedObject) return;
        var carried = attachedObject.GetComponent<EntityScript>();
        if (!carried) return;
        carried.SetVelocity(moveVel);
        carried.MoveObject();
    }

    /// <summary>
    /// Stuns the entity: its routines stop, its fire goes out, a second explosion kills it. Without a
    /// skeleton its sprites turn upside down; the base ignores NoKill and OverrideStunTime.
    /// </summary>
    public virtual void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        StopAllCoroutines();
        if (!IsStunned && CurrentElementType == ElementTypes.Fire) HandleElement(ElementTypes.Wind, this);
        if (stunTypes == DamageTypes.Explosive && IsStunned) SetDeath(source, DamageTypes.Explosive, -1f);

        if (!mySkeleton) StunWithoutSkeleton();
        else if (useStateMachine) stateMachine.ChangeState(typeof(Stun), false);
        else
        {
            SetAnimatorSpeed(1f);
            SetAnimatorBool(AnimationParams.Stunned, true);
            IsStunned = true;
            Disengage();
            _currentStunTime = PausableTime.PausableTimeElapsed;
            myVelocity = Vector2.Zero;
            if (myMS) myMS.Enabled = false;
        }
        AddScoreToMagicMarker(ScoreEventTypes.Stun, source ? source.GetComponent<EntityScript>() : null, false);
    }

    /// <summary>Moves the entity so that its collider's centre is at the point.</summary>
    public virtual void SetCenter(Vector3 point)
    {
        var p = Transform.Position;
        var centre = myCollider ? myCollider.Bounds.Center : p;
        Transform.Position = new Vector3(p.X + point.X - centre.X, p.Y + point.Y - centre.Y, p.Z);
    }

    /// <summary>Leaves the stun, unless the entity is still held.</summary>
    public virtual void SetStunRelease()
    {
        if (!IsStunned || grabbedBy) return;
        if (!mySkeleton)
        {
            ReleaseWithoutSkeleton();
            return;
        }
        if (useStateMachine && CheckCurrentState(typeof(Stun).ToString()))
        {
            stateMachine.ChangeState(typeof(ExitStun), false);
            ChangeElementalState(ogElemental, false, true, true);
        }
        else
        {
            SetAnimatorSpeed(1f);
            SetAnimatorBool(AnimationParams.Stunned, false);
        }
        StartCoroutine(RevertFromStun());
    }

    /// <summary>After the stun-exit clip the entity plays on.</summary>
    public virtual IEnumerator RevertFromStun()
    {
        yield return new PausableYield(GetAnimationRunTime(StunExitClipName));
        if (useStateMachine) stateMachine.ChangeState(typeof(PreActivate), false);
        else RecoverWithoutMachine();
    }

    /// <summary>The throw without the machine: a projectile that also hits the hero, checked every 0.02 s until it lands.</summary>
    public virtual IEnumerator ThrowMe()
    {
        const float CheckInterval = 0.02f;   // pausable seconds between landing checks
        const int Targets = Layers.PlayerMask | Layers.EnemyMask | Layers.NPCMask;
        var damage = myDamage;
        var previousDamage = DamageTypes.None;
        bool previousEnabled = false;
        LayerMask oldForwardMask = 0, oldDownMask = 0;
        if (damage)
        {
            previousDamage = damage.Damage;
            previousEnabled = damage.Enabled;
            damage.Enabled = true;
            damage.Damage = ThrownDamage;
            oldForwardMask = damage.targetsMask;
            oldDownMask = damage.fallingMask;
        }
        if (myMS) myMS.Enabled = false;
        IsStunned = false;
        if (damage)
        {
            damage.targetsMask |= Targets;
            damage.fallingMask |= Targets;
        }
        gravityEnabled = true;
        SetAnimatorBool(AnimationParams.Stunned, false);

        while (!AnySideHit(SideHits_TopToBottom) && !isGrounded) yield return new PausableYield(CheckInterval);
        myVelocity = Vector2.Zero;
        yield return new PausableYield(CheckInterval);

        if (damage)
        {
            damage.Enabled = previousEnabled;
            damage.Damage = previousDamage;
            damage.targetsMask = oldForwardMask;
            damage.fallingMask = oldDownMask;
        }
        gravityEnabled = true;
        SetStun(GameObject, DamageTypes.Throw, true, 0f);
    }

    /// <summary>Releases the stun once its time is up; held, the time starts again.</summary>
    public virtual void CheckStunRelease()
    {
        float now = PausableTime.PausableTimeElapsed;
        if (grabbedBy) _currentStunTime = now;
        if (now - _currentStunTime >= MaxTimeInStun) SetStunRelease();
    }

    /// <summary>Health ran out: death, or in the game's no-death mode a stun that restores it, unless crushed or already stunned.</summary>
    public virtual void HealthDepleted(GameObject source, DamageTypes killTypes)
    {
        if (!RemoteSettingsManager.UseNoDeathMode || (killTypes & (DamageTypes.Crush | DamageTypes.HeavyWeight)) != 0 || IsStunned)
        {
            SetDeath(source, killTypes, -1f);
            return;
        }
        ShowImpactVFX(killTypes, source);
        SetStun(source, killTypes, false, 0f);
    }

    /// <summary>The impact effect on the side the hit came from; none for a hit from below.</summary>
    public virtual void ShowImpactVFX(DamageTypes damageTypes, GameObject source)
    {
        if ((damageTypes & DamageTypes.FromAbove) != 0 && topImpactAnimator)
        {
            topImpactAnimator.Play(ActivateEffectState);
            return;
        }
        if ((damageTypes & DamageTypes.FromBelow) != 0 || !source) return;
        float sourceX = source.Transform.Position.X, x = Transform.Position.X;
        if (sourceX < x && leftImpactAnimator) leftImpactAnimator.Play(ActivateEffectState);
        else if (sourceX > x && rightImpactAnimator) rightImpactAnimator.Play(ActivateEffectState);
    }

    /// <summary>Hook of subclasses when alerted.</summary>
    public virtual void OnAlert() => EntityDebug(Name + " has not implemented state machine or OnAlert method");

    /// <summary>
    /// Kills the entity once: a dead entity ignores further deaths until its reset. It falls, stops
    /// colliding and acting, reports its death and score, and its sprites go after the delay
    /// (-1 means <see cref="TimeToHide"/>).
    /// </summary>
    public virtual void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        // Spikes touching every step and casts hitting twice would otherwise report one death several times.
        if (isDead) return;
        Die(source, killTypes, delayToHide, this);
    }

    /// <summary>The death itself, its Defeat score on the marker of the given entity (a shot's is its shooter's).</summary>
    protected void Die(GameObject source, DamageTypes killTypes, float delayToHide, EntityScript defeatScoredOn)
    {
        if (delayToHide == -1f) delayToHide = TimeToHide;
        gravityEnabled = true;
        isDead = true;
        if (myCollider) myCollider.Enabled = false;
        if (useStateMachine) stateMachine.ChangeState(typeof(Death), false);
        else if (isActive && myAnimator)
        {
            myAnimator.Speed = 1f;
            SetAnimatorBool(AnimationParams.Death, true);
        }
        isActive = false;

        var killer = source ? source.GetComponent<EntityScript>() : this;
        EventManager.Instance?.Fire(new EnemyDeathEvent(this, killer));
        if (defeatScoredOn) defeatScoredOn.AddScoreToMagicMarker(ScoreEventTypes.Defeat, killer, false);
        if (MyMagicMarker) MyMagicMarker.OnDefeat();
        ToySounds.Ensure();
        SoundEvents.Play(deathSFX);
        StartCoroutine(hideToy(delayToHide));
    }

    public virtual Collider2D GetBaseCollider() => myCollider;

    public virtual void OnGrab(EntityScript source) { }

    public virtual void OnRelease(EntityScript source) { }

    public virtual void StartPlayMode()
    {
        playMode = true;
        ActivateEntity();
    }

    public virtual void StartBuildMode()
    {
        playMode = false;
        ResetEntity();
    }

    /// <summary>The level ended (failed or completed): the entity stops for good.</summary>
    public virtual void LevelEndMode()
    {
        isActive = false;
        myVelocity = Vector2.Zero;
        if (myMS) myMS.Enabled = false;
        if (myCollider) myCollider.Enabled = false;
        isGameOver = true;
    }

    /// <summary>A level trigger captured the entity: it stops and can be seen but not touched.</summary>
    public virtual void CaptureMode()
    {
        isActive = false;
        myVelocity = Vector2.Zero;
        if (myMS) myMS.Enabled = false;
        GameObject.Layer = Layers.DetectableNoInteractNumber;
    }

    public virtual void ActivateMe() => ActivateMe(false, null);

    /// <summary>Sets the entity off: the alert, then the activation; nothing while stunned or frozen.</summary>
    public virtual void ActivateMe(bool Scored, EntityScript ScoreSource)
    {
        if (IsStunned || elementSM.currentstate is { } element && !element.CheckCanActivate()) return;
        if (Scored && ScoreSource) AddScoreToMagicMarker(ScoreEventTypes.Activation, ScoreSource, false);
        if (useStateMachine)
        {
            SetAnimatorSpeed(AlertPlaybackSpeed);
            stateMachine.ChangeState(typeof(Alert), false);
        }
        else
        {
            SetAnimatorBool(AnimationParams.ActivateComplete, false);
            SetAnimatorBool(AnimationParams.Alerted, true);
            SetAnimatorSpeed(AlertPlaybackSpeed);
        }
        StartCoroutine(DelayToActivate());
    }

    /// <summary>The alert lasts its clip; the activation follows only if nothing moved the entity out of the alert.</summary>
    public virtual IEnumerator DelayToActivate()
    {
        yield return new PausableYield(GetAnimationRunTime(AlertClipName) / AlertPlaybackSpeed);
        SetAnimatorBool(AnimationParams.Alerted, false);
        if (!useStateMachine || CheckCurrentState(typeof(Alert).ToString())) ActualActivate();
    }

    public virtual void ActualActivate()
    {
        if (useStateMachine)
        {
            SetAnimatorSpeed(ActivatePlaybackSpeed);
            stateMachine.ChangeState(typeof(Activate), false);
        }
        else
        {
            SetAnimatorBool(AnimationParams.Activated, true);
            SetAnimatorSpeed(ActivatePlaybackSpeed);
        }
    }

    public virtual void ActualActivate(EntityScript ScoreSource)
    {
        AddScoreToMagicMarker(ScoreEventTypes.Activation, ScoreSource, false);
        ActualActivate();
    }

    public virtual void PushedSomething() { }

    public virtual void StoppedPushing() { }

    /// <summary>Play begins: the entity becomes active where it stands and remembers that place and facing.</summary>
    public virtual void ActivateEntity()
    {
        isActive = true;
        startPosition = worldPos = Transform.Position;
        initialFacing = currentFacing;
        var pathFollower = GetComponent<CharacterPathController>();
        if (pathFollower) pathFollower.Enabled = false;
        if (myMS && myMS.Enabled && !CompareTag(Tags.Player))
        {
            myMS.isPositiveDir = true;
            myMS.currentTimeToWait = 0f;
            myMS.originPoint = Transform.Position.XY();
        }
        SetVisionConeAlpha(0f);
        var surface = FollowedSurfaceRule();
        if (surface) Transform.SetParent(surface.placementParent.Parent);
        if (useStateMachine) stateMachine.ChangeState(typeof(PreActivate), false);
    }

    /// <summary>Back to the placed, build-mode state, in this order.</summary>
    public virtual void ResetEntity()
    {
        if (destroyOnReset) Destroy(GameObject);
        SetActiveIfSet(OnFrozenParticles, false);
        SetActiveIfSet(OnUnfreezeParticles, false);

        IsStunned = StunReleaseTriggered = isFalling = isActive = isActivated = crumbleTrigger = false;
        didKillSomething = didCollide = isGameOver = isTaunted = isEating = isDead = isGrounded = prevGrounded = false;
        SideHits_TopToBottom = new RaycastHit2D[SideDetectionRayCount];

        if (spriteParent) spriteParent.GameObject.SetActive(true);
        SetIndicatorShown(false);
        SetActiveIfSet(onFireParticles, false);

        gravityEnabled = originalGravityEnabled;
        XDragCoefficient = prevXDragCoefficient;
        YDragCoefficient = prevYDragCoefficient;
        myVelocity = Vector2.Zero;

        if (myCollider) myCollider.Enabled = true;
        GameObject.SetActive(true);

        // Back under its placement parent, whatever carried it off during play (a tongue that ate it, say).
        var surface = FollowedSurfaceRule();
        if (surface) Transform.SetParent(surface.placementParent);
        else if (originalParent) Transform.SetParent(originalParent);
        if (startPosition.X > NoStartPosition) Transform.Position = startPosition;
        Transform.Rotation = originalRotation;

        currentFacing = initialFacing;
        if (myDamage) myDamage.damageValue = originalDamage;
        if (myHealth) myHealth.Damageable = true;
        UpdateSpriteFacing();

        grabbedBy = null;
        attachedObject = null;
        if (myController) myController.ResetIgnoreColliders();

        if (useStateMachine) stateMachine.ChangeState(typeof(IdleState), false);
        else if (myAnimator)
        {
            ResetAllAnimationBools();
            myAnimator.Speed = 1f;
            myAnimator.Play("Idle");
        }
        SetVisionConeAlpha(0.3f);
        StopAllCoroutines();
        if (maxX == 0f && maxY == 0f) UpdateLevelBoundaries();

        if (spriteParent)
        {
            spriteParent.KillTweens();
            spriteParent.LocalRotation = spriteparentOriginalRotation;
        }
        if (myMS)
        {
            if (myMS.autoStart) myMS.Enabled = true;
            myMS.ResetVelocity();
            myMS.ResetPatrolling();
        }
        currentElement = ogElemental;
        ChangeElementalState(ogElemental, false, true, true);
        if (MyMagicMarker) MyMagicMarker.ResetMarker(true);
        GameObject.Layer = originalLayer;
        currentCoolDownTimer = 0f;
        if (deathDisappearAnimator) deathDisappearAnimator.Play("Idle");
        if (alertAnimator) alertAnimator.Play("Idle");
    }

    public virtual void ResetAllAnimationBools()
    {
        if (!myAnimator) return;
        foreach (var parameter in myAnimator.Parameters)
            if (parameter.Type == AnimatorControllerParameterType.Bool) myAnimator.SetBool(parameter.Name, false);
        myAnimator.Speed = 1f;
    }

    /// <summary>The level controller pauses the hero while play starts.</summary>
    public virtual void PauseEntity()
    {
        isActive = false;
        XDragCoefficient = YDragCoefficient = 0f;
        myVelocity = Vector2.Zero;
    }

    public virtual void UnpauseEntity()
    {
        isActive = true;
        XDragCoefficient = prevXDragCoefficient;
        YDragCoefficient = prevYDragCoefficient;
        gravityEnabled = originalGravityEnabled;
        myVelocity = Vector2.Zero;
    }

    /// <summary>Halts the entity for <see cref="DamageStopTime"/>.</summary>
    public virtual void StopEntity()
    {
        if (useStateMachine) stateMachine.ChangeState(typeof(StopState), false);
        else StartCoroutine(StopEntityCoroutine());
    }

    public virtual IEnumerator StopEntityCoroutine()
    {
        myVelocity = Vector2.Zero;
        if (myMS) myMS.Enabled = false;
        yield return new PausableYield(DamageStopTime);
        if (myMS) myMS.Enabled = true;
    }

    /// <summary>The art faces left: a positive x scale of the sprite parent shows the entity facing left.</summary>
    public virtual void UpdateSpriteFacing()
    {
        if (spriteParent)
        {
            var scale = spriteParent.LocalScale;
            if ((currentFacing == Facing.left && scale.X < 0f) || (currentFacing == Facing.right && scale.X > 0f))
            {
                scale.X = -scale.X;
                spriteParent.LocalScale = scale;
            }
        }
        if (!myMS) return;
        if (currentFacing is Facing.left or Facing.down) myMS.isPositiveDir = false;
        else myMS.isPositiveDir = true;
    }

    /// <summary>The first forced side becomes the facing; with none, left and right swap and up and down swap.</summary>
    public virtual void FlipSprite(bool forceLeft, bool forceRight, bool forceUp, bool forceDown)
    {
        if (forceLeft) currentFacing = Facing.left;
        else if (forceRight) currentFacing = Facing.right;
        else if (forceUp) currentFacing = Facing.up;
        else if (forceDown) currentFacing = Facing.down;
        else currentFacing = currentFacing switch
        {
            Facing.left => Facing.right,
            Facing.right => Facing.left,
            Facing.up => Facing.down,
            _ => Facing.up,
        };
        UpdateSpriteFacing();
    }

    /// <summary>A carrier takes the entity, whose mover then passes through it; one already carried stays with its carrier.</summary>
    public virtual void GrabThisObject(GameObject source)
    {
        if (grabbedBy || !source) return;
        grabbedBy = source;
        var carrier = source.GetComponent<Collider2D>();
        if (myController && carrier) myController.collidersToIgnore.Add(carrier);
    }

    /// <summary>The carrier lets go; keepState takes no part.</summary>
    public virtual void ReleaseThisObject(bool keepState)
    {
        if (!grabbedBy) return;
        var carrier = grabbedBy.GetComponent<Collider2D>();
        if (myController && carrier) myController.collidersToIgnore.Remove(carrier);
        grabbedBy = null;
    }

    /// <summary>The mover hit something on a side: a walker that turns on collision turns, unless it would walk into trouble.</summary>
    public virtual void CheckFlipSprite(bool leftSideHit, bool rightSideHit)
    {
        if (!myMS || !myMS.Enabled || !myMS.flipOnXCollide || (myMS.needsToBeGrounded && !isGrounded)) return;
        if (!TurnDue(leftSideHit, rightSideHit, out bool atLeftEnd, out bool atRightEnd) || grabbedBy) return;

        int behindMask = collisionLayers | Layers.DefaultMask;
        if (atLeftEnd) FlipSprite(false, true, false, false);
        else if (atRightEnd) FlipSprite(true, false, false, false);
        else if (currentFacing == Facing.left)
        {
            if (!((myMS.flipOnEdge && CheckEdgeReached(Facing.right)) || SideFanHits(Facing.right, BehindReach, behindMask))) FlipSprite(false, false, false, false);
        }
        else if (currentFacing == Facing.right)
        {
            if (!((myMS.flipOnEdge && CheckEdgeReached(Facing.left)) || SideFanHits(Facing.left, BehindReach, behindMask))) FlipSprite(false, false, false, false);
        }
        else FlipSprite(false, false, false, false);
    }

    protected const float BehindReach = 0.3f;   // world units of the wall probe behind a turning walker

    /// <summary>
    /// A walker should turn: a hit on the side it faces, a level end, or something just ahead of it. An
    /// override of <see cref="CheckFlipSprite"/> asks it before it changes anything (the probe ahead may
    /// be answered by the step's side fan).
    /// </summary>
    protected bool TurnDue(bool leftSideHit, bool rightSideHit, out bool atLeftEnd, out bool atRightEnd)
    {
        const float LevelEdgeMargin = 0.5f;   // world units inside the level's ends
        float x = Transform.Position.X;
        atLeftEnd = x <= -LevelEdgeMargin;
        atRightEnd = x >= maxX - LevelEdgeMargin;
        return (leftSideHit && currentFacing == Facing.left) || (rightSideHit && currentFacing == Facing.right) ||
            atLeftEnd || atRightEnd ||
            (currentFacing == Facing.left && AheadFanHits(Facing.left, collisionLayers)) ||
            (currentFacing == Facing.right && AheadFanHits(Facing.right, collisionLayers));
    }

    /// <summary>Walls pressing on both sides switch the movement component off until one side frees up.</summary>
    public virtual void StuckCheck()
    {
        if (!playMode || !isActive || !myMS) return;
        // Only both sides together count: the side faced is asked first (the patrol asks its rays again
        // and may take a ray that met nothing), the other only where its answer matters.
        var faced = currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX;
        bool facedBlocked = CheckOneSideCollision(faced, 0, true, null, true, false, 0f);
        bool enabled = myMS.Enabled;
        bool both = facedBlocked && (enabled || isStuck) && CheckOneSideCollision(-faced, 0, true, null, true, false, 0f);
        if (both && enabled)
        {
            keepAheadFan = false;
            myMS.Enabled = false;
            myVelocity = Vector2.Zero;
            isStuck = true;
            return;
        }
        if (!isStuck || both) return;
        keepAheadFan = false;
        myMS.Enabled = true;
        isStuck = false;
    }

    /// <summary>
    /// A decoy in sight (no wall between) draws the entity: it stops minding ledges and dangers, turns
    /// toward the decoy and heads for it.
    /// </summary>
    public virtual void TauntMe(GameObject source)
    {
        if (!playMode || isTaunted || !source) return;
        var from = GetWorldCenter();
        var sourceCollider = source.GetComponent<Collider2D>();
        var to = sourceCollider ? sourceCollider.Bounds.Center.XY() : source.Transform.Position.XY();
        float distance = Vector2.Distance(from, to);
        if (distance > 0f)
        {
            int count = Physics2D.RaycastNonAlloc(from, (to - from) / distance, raysHit, distance, Layers.DefaultMask);
            for (int i = 0; i < count; i++)
                if (raysHit[i].Collider && !myColliders.Contains(raysHit[i].Collider)) return;
        }

        isTaunted = true;
        var decoy = source.GetComponent<EntityScript>();
        if (decoy) taunter = decoy;
        if (myMS)
        {
            myMS.flipOnEdge = false;
            myMS.flipOnDanger = false;
        }
        float d = from.X - source.Transform.Position.X;
        if ((d > 0f && currentFacing == Facing.right) || (d <= 0f && currentFacing == Facing.left)) FlipSprite(false, false, false, false);
        // Toward the decoy whichever way the entity was going.
        SetVelocityX(MathF.Abs(myVelocity.X) * (d > 0f ? -1f : 1f));
    }

    /// <summary>
    /// The entity stands still and eats; afterwards the eaten source dies, crushed by this entity, and
    /// the eater may be stunned. The routine runs on the source's object, so the eater's stun cannot stop it.
    /// </summary>
    public virtual IEnumerator Eat(float eatTime, bool stunAfterEating, EntityScript source)
    {
        if (myMS) myMS.Enabled = false;
        myVelocity = Vector2.Zero;
        isEating = true;
        yield return new PausableYield(eatTime);
        isEating = false;
        isTaunted = false;
        if (myMS) myMS.Enabled = true;
        if (source)
        {
            taunter = null;
            source.SetDeath(GameObject, DamageTypes.Crush, -1f);
        }
        if (stunAfterEating && !IsStunned) SetStun(null, DamageTypes.None, false, 0f);
    }

    /// <summary>
    /// The contact scan of one step: boxes in front, behind and (falling) below collect the touched
    /// colliders, and each contact goes to the damage component. Touching a fire dealer sets the entity alight.
    /// </summary>
    public virtual void ProcessCollisions()
    {
        collisionFound = false;
        CheckFlipSprite(false, false);
        // The contacts below may change anything.
        keepAheadFan = false;
        DamageCollidersHitThisFrame.Clear();
        ClearBoxHitCollisions();
        if (!myDamage || !myDamage.Enabled || IsStunned) return;

        CollectContactHits(GetOneSideBoxCollision(currentFacing, myDamage.targetsMask, true, -1f, DamageCastSizeModifier_x, DamageCastSizeModifier_y), true, false);
        if (currentFacing is Facing.left or Facing.right)
        {
            var behind = currentFacing == Facing.left ? Facing.right : Facing.left;
            CollectContactHits(GetOneSideBoxCollision(behind, myDamage.targetsMask, true, -1f, DamageCastSizeModifier_x, DamageCastSizeModifier_y), false, false);
        }
        if ((!prevGrounded && myVelocity.Y < 0f) || AlwaysTestDown)
            CollectContactHits(GetOneSideBoxCollision(Facing.down, myDamage.fallingMask, true, -1f, 1f, 1f), false, true);

        for (int i = 0; i < DamageCollidersHitThisFrame.Count; i++) ProcessCollision(DamageCollidersHitThisFrame[i]);
    }

    /// <summary>Switches contact damage off.</summary>
    public virtual void Disengage() => SetDamageEnabled(false);

    public virtual void AdjustPlacementRaycasts() { }

    /// <summary>Switches the movement and contact damage on, unless stunned.</summary>
    public virtual void Engage()
    {
        if (IsStunned) return;
        if (myMS) myMS.Enabled = true;
        SetDamageEnabled(true);
    }

    /// <summary>True when the ledge probe ahead finds no ground while the entity stood on ground the step before.</summary>
    public virtual bool CheckEdgeReached(Facing tempFacing)
    {
        var p = Transform.Position;
        Vector2 origin, direction;
        if (tempFacing == Facing.right)
        {
            float ahead = myCollider ? myCollider.Bounds.Size.X * 0.5f + myCollider.Offset.X : 0f;
            origin = new Vector2(p.X + ahead + 0.25f, p.Y);
            direction = new Vector2(0.5f, -1f);
        }
        else
        {
            // From the position itself, not from the collider's left edge.
            origin = new Vector2(p.X - 0.25f, p.Y);
            direction = new Vector2(-0.5f, -1f);
        }
        bool hit = EdgeProbe(origin, direction);
        return !hit && prevGrounded && !MovingOnElement(false);
    }

    public virtual void DisableDetection()
    {
        if (_MechanicOverlap) _MechanicOverlap.Enabled = false;
    }

    public virtual void EnableDetection()
    {
        if (_MechanicOverlap) _MechanicOverlap.Enabled = true;
    }

    /// <summary>
    /// Whether damage counts. A frozen entity takes only what breaks its ice; an explosion stuns first;
    /// other toys hurt by a shared vulnerability or as projectiles; the hero only by stomping or spinning.
    /// </summary>
    public virtual bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (!myHealth) return true;
        var element = elementSM.currentstate;
        // Ice that does not break refuses a frozen entity's damage; an entity of ice by design takes it at once.
        if (element != null && !element.CheckCanDamage(t)) return !(element is IceElement { affectedByElement: true });
        if ((t & DamageTypes.Explosive) != 0)
        {
            if (IsStunned) return true;
            SetStun(source, DamageTypes.Explosive, false, 0f);
        }
        if (!source || !FewComponents<PlayerScript>.On(source))
            return (int)(t & myHealth.Vulnerabilities) > 1 || (source && source.CompareTag(Tags.Projectile));
        return (t & (DamageTypes.SpinAttack | DamageTypes.FromAbove)) != 0;
    }

    /// <summary>
    /// An element from outside: ice always freezes, a frozen entity takes any element, fire burns only the
    /// flammable, wind restores the designed element. True when something changed.
    /// </summary>
    public virtual bool HandleElement(ElementTypes element, EntityScript source)
    {
        var current = elementSM.currentstate;
        if (element == ElementTypes.Base || element == CurrentElementType) return false;
        bool changed = false;
        if (element == ElementTypes.Ice || current is IceElement { affectedByElement: true })
        {
            ChangeElementalState(element, true, false, true);
            changed = true;
        }
        if (element == ElementTypes.Fire)
        {
            if (!isFlamable) return changed;
            ChangeElementalState(ElementTypes.Fire, true, false, true);
            return true;
        }
        if (element == ElementTypes.Wind)
        {
            ChangeElementalState(ogElemental, false, true, true);
            return true;
        }
        return changed;
    }

    /// <summary>Fire passes by touch, each step, to and from the entities the short side rays reach; forceProcess takes no part.</summary>
    public virtual void ProcessElementPassing(bool forceProcess)
    {
        if (elementSM.currentstate == null) ChangeElementalState(currentElement, false, true, true);
        if (CurrentElementType == ElementTypes.Base || !myCollider || !ElementMayPassWithinReach()) return;
        CollectElementHits();
        foreach (var hit in elementHits)
        {
            if (hit.Collider.GetComponent<Tilemap>()) continue;
            var touched = EntityOf(hit.Collider);
            if (touched) PassFire(touched);
        }
    }

    /// <summary>The grounded entity slides: on ice, or (being ice) on anything else; setSpeed takes no part.</summary>
    public virtual bool MovingOnElement(bool setSpeed) => myCollider && isGrounded && entitiesInIce > 0 && SlidesOnGround();

    public virtual void CheckOutOfBounds()
    {
        if (isOutOfBounds() && isActive) SetDeath(GameObject, DamageTypes.Normal, -1f);
    }

    public virtual bool isOutOfBounds()
    {
        var p = Transform.Position;
        return p.Y < -2f || p.X < -1f || p.X > maxX || p.Y > maxY + maxYBuffer;
    }

    /// <summary>Kills an entity that has health; isOOB takes no part.</summary>
    public virtual void KillMe(bool isOOB)
    {
        if (myHealth) SetDeath(GameObject, DamageTypes.Normal, -1f);
    }

    /// <summary>A knock by another toy, softened by the element (ice keeps only its sideways part); DoScore takes no part.</summary>
    public virtual void Hit(GameObject source, Vector2 force, bool DoScore)
    {
        worldPos = Transform.Position;
        XDragCoefficient = prevXDragCoefficient;
        var element = elementSM.currentstate;
        myVelocity = element != null ? element.AdjustHitVelocity(force) : force;
        ForceApplied(myVelocity, source ? source.GetComponent<EntityScript>() : null, true);
    }

    /// <summary>The throw has ended: stunned where it landed, keeping its fall.</summary>
    public virtual void OnExitThrow()
    {
        float fall = myVelocity.Y;
        SetStun(GameObject, DamageTypes.Throw, false, 0f);
        myVelocity = new Vector2(0f, fall);
    }

    public virtual void FireScoreEvent(EntityScript source, ScoreEventTypes type) { }

    /// <summary>The entity credited with the scores this one causes: itself here; a projectile's shooter and the like.</summary>
    public virtual EntityScript GetEntityForsScore() => this;

    public virtual void EntityDebug(string text) { }

    public virtual void EntityDebugFormat(string format, params object[] values) { }

    /// <summary>Called at every state change request; one enemy shows a picture per state.</summary>
    public virtual void SetStateImage(Type stateType) { }

    // ---- level box, parts and helpers of the lifecycle ----------------------------------------------

    /// <summary>The level box from the section among the ancestors, else the level's current section.</summary>
    public void UpdateLevelBoundaries()
    {
        var section = GetCurrentLevelSection();
        if (!section) section = CurrentLevelManager?.CurrentLevelSection;
        SetLevelBox(section);
    }

    public void UpdateLevelBoundaries(LevelSection section) => SetLevelBox(section);

    public LevelSection GetCurrentLevelSection() => GetComponentInParent<LevelSection>(true);

    /// <summary>Adds every active collider of the object and its children that the list lacks.</summary>
    public void ResetMyCollidersList(bool forceNew)
    {
        if (forceNew) myColliders = new List<Collider2D>();
        foreach (var c in GetComponentsInChildren<Collider2D>())
            if (!myColliders.Contains(c)) myColliders.Add(c);
    }

    /// <summary>Where the score marker and pick-up arrows sit, above the collider.</summary>
    public Vector3 GetArrowPosition()
    {
        if (!myCollider) return Vector3.Zero;
        var extents = myCollider.Bounds.Extents;
        return new Vector3(extents.X, 2f * extents.Y + 0.5f, 0f);
    }

    public void SetMoveScriptEnabled(bool enabled)
    {
        if (!myMS) return;
        if (IsDebug) EntityDebugFormat("SettingMovescript {0}", enabled);
        myMS.Enabled = enabled;
    }

    /// <summary>An enemy that damages something while standing on the ground stops for a moment.</summary>
    public void StopWrapper(EntityScript other)
    {
        if (isGrounded) StopEntity();
    }

    bool CulledByDistance()
    {
        if (!AllowDistanceDisable) return false;
        var hero = CurrentLevelManager?.Player;
        if (!hero) return false;
        return (hero.Transform.Position.XY() - Transform.Position.XY()).LengthSquared() > CullDistance * CullDistance;
    }

    void FaceTaunter()
    {
        if (!myCollider || !taunter || !taunter.myCollider) return;
        float mine = myCollider.Bounds.Center.X, theirs = taunter.myCollider.Bounds.Center.X;
        if ((mine < theirs && currentFacing == Facing.left) || (mine > theirs && currentFacing == Facing.right))
            FlipSprite(false, false, false, false);
    }

    MoveScript FirstActiveMoveScript()
    {
        foreach (var move in GetComponentsInChildren<MoveScript>())
            if (move.Enabled) return move;
        return null;
    }

    /// <summary>The first Normal placement rule among the object and its children that found a surface.</summary>
    CheckNeighbor FollowedSurfaceRule()
    {
        foreach (var rule in GetComponentsInChildren<CheckNeighbor>(true))
            if (rule.myType == CheckNeighbor.CheckType.Normal && rule.placementParent) return rule;
        return null;
    }

    void SetVisionConeAlpha(float alpha)
    {
        if (visionCone) visionCone.Color = visionCone.Color.WithAlpha(alpha);
    }

    static void SetActiveIfSet(GameObject target, bool active)
    {
        if (target) target.SetActive(active);
    }
}
