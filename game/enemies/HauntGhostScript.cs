using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;

/// <summary>
/// The haunt cairn's ghost: it flies straight at the hitter it was given and stuns the first enemy or
/// hero its box touches, which ends the haunt. Any change of the level's state removes it.
/// </summary>
public class HauntGhostScript : EnemyScript
{
    public EntityScript target;
    public float minimumFlipDistance = 0.3f;   // world units across before it turns to the target
    public HauntCairnScript myCairn;
    public Vector2 stunDimensions = new(2f, 2f);
    public bool stopStunning;

    public const float HeroStunTime = 1.5f;    // seconds
    public const string ScoldingState = "Scolding";
    const float ClimbFactor = 1f, SinkFactor = -2f;   // it sinks twice as fast as it climbs
    const int StunMask = Layers.PlayerMask | Layers.EnemyMask;
    readonly Collider2D[] stunHits = new Collider2D[16];

    protected override void Awake()
    {
        EventManager.Instance?.Register<LevelManagerStateChange>(KillMe);
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (!myMS) return;
        myMS.ResetPatrolling();
        myMS.ResetVelocity();
    }

    protected override void FixedUpdate()
    {
        // A dead ghost is only waiting to be hidden and removed: it hunts and stuns no more.
        if (!isDead)
        {
            if (!isActive) isActive = isActivated = true;
            if (target)
            {
                Hunt(SinkFactor, minimumFlipDistance);
                StunEverything();
            }
        }
        base.FixedUpdate();
    }

    protected override void OnDestroy()
    {
        EventManager.Instance?.Unregister<LevelManagerStateChange>(KillMe);
        base.OnDestroy();
    }

    public override void SetupStates()
    {
        base.SetupStates();
        allStates.Add(new Chase(stateMachine));
    }

    /// <summary>It cannot be stunned.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) { }

    /// <summary>The shared reset never runs for a ghost: it is made for one haunt.</summary>
    public override void ResetEntity() { }

    public override bool ValidateDamage(DamageTypes t, GameObject source) => true;

    /// <summary>Dead, it is removed once hidden, so that its cairn can raise another.</summary>
    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        if (isDead) return;
        base.SetDeath(source, killTypes, delayToHide);
        Destroy(GameObject, delayToHide < 0f ? TimeToHide : delayToHide);
    }

    /// <summary>Set up right after the cairn made it; the facing takes no part.</summary>
    public void InitMe(Facing facing, HauntCairnScript cairn, EntityScript target)
    {
        if (spriteParent) spriteParent.GameObject.SetActive(true);
        ResetAllAnimationBools();
        Transform.SetParent(cairn.Transform.Parent);
        isActive = isActivated = playMode = true;
        if (!myCollider) myCollider = GetComponent<Collider2D>();
        if (myCollider) myCollider.Enabled = true;
        this.target = target;
        foreach (var c in cairn.myColliders)
            if (!myColliders.Contains(c)) myColliders.Add(c);
        var mover = GetComponent<CharacterController2D>();
        var cairnMover = cairn.GetComponent<CharacterController2D>();
        if (mover && cairnMover)
            foreach (var c in cairnMover.collidersToIgnore)
                if (!mover.collidersToIgnore.Contains(c)) mover.collidersToIgnore.Add(c);
        myCairn = cairn;
    }

    public void KillMe(Event e)
    {
        EventManager.Instance?.Unregister<LevelManagerStateChange>(KillMe);
        Destroy(GameObject);
    }

    /// <summary>The first enemy or hero in its box (other than itself and its cairn) is stunned, and the haunt ends.</summary>
    public void StunEverything()
    {
        if (stopStunning) return;
        int count = Physics2D.OverlapBoxNonAlloc(GetWorldCenter(), stunDimensions, 0f, stunHits, StunMask);
        for (int i = 0; i < count; i++)
        {
            var hit = stunHits[i];
            if (!hit || hit == myCollider || (myCairn && hit == myCairn.myCollider)) continue;
            var enemy = hit.GetComponent<EnemyScript>();
            if (enemy)
            {
                enemy.SetStun(GameObject, DamageTypes.None, false, 0f);
                SetAnimatorBool(AnimationParams.Activated, true);
            }
            else if (hit.GetComponent<PlayerScript>() is { } hero)
            {
                PlayAnimatorState(ScoldingState);
                hero.SetStun(GameObject, DamageTypes.None, true, HeroStunTime);
            }
            if (myCairn) myCairn.ResetEntity();
            return;
        }
    }

    /// <summary>Straight at the target's centre; it turns only when the target is farther across than the distance.</summary>
    void Hunt(float sinkFactor, float flipDistance)
    {
        var g = GetWorldCenter();
        var t = target.GetWorldCenter();
        bool facesAway = (currentFacing == Facing.left && g.X < t.X) || (currentFacing == Facing.right && g.X >= t.X);
        if (facesAway && MathF.Abs(g.X - t.X) > flipDistance) FlipSprite(false, false, false, false);
        var speed = myMS ? myMS.activatedSpeed : Vector2.Zero;
        SetVelocity(new Vector2((g.X < t.X ? 1f : -1f) * speed.X, (g.Y < t.Y ? ClimbFactor : sinkFactor) * speed.Y));
    }

    /// <summary>A chase state of its own that nothing enters: the ghost hunts from its physics step instead.</summary>
    public class Chase : StateClass
    {
        public EntityScript myEntity;
        public float timeEnteredState, timeinState;

        public Chase(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            myEntity = Entity;
            timeEnteredState = PausableTime.PausableTimeElapsed;
            myEntity.SetAnimatorBool(AnimationParams.PreActivate, true);
            base.StartState();
        }

        public override void ExecuteState()
        {
            timeinState = PausableTime.PausableTimeElapsed - timeEnteredState;
            if (myEntity is HauntGhostScript { target: not null } ghost) ghost.Hunt(-1f, 0f);
            base.ExecuteState();
        }
    }
}
