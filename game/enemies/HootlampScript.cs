using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// An owl-shaped lamp on guard: it watches a fan of rays, and when the fan has seen the hero for a short
/// while it locks its direction, hesitates and screeches, stunning the hero still in the fan and setting
/// off every entity within reach. Then it rests and turns round; left alone it turns round now and then.
/// Placed where nothing holds it up, it stands on a platform of its own.
/// </summary>
public class HootlampScript : EnemyScript
{
    public GameObject Platform;
    public GameObject AlarmVisual;
    public float AlarmVisibleFor = 1f;            // seconds of the screech
    public float TimeBeforeDirectionFlip = 3f;    // seconds idle before it turns round
    public float GracePeriod = 0.2f;              // seconds the hero must be seen, and the length of the alert
    public float BeatBeforeScreech = 0.6f;        // seconds
    public float PlayerStunTime = 1f;             // seconds; 0 or less: no stun
    public float TimeBeforeReturnToSearch = 3f;   // seconds of rest after the screech
    public float RayFanArc;                       // degrees swept by the fan
    public int ArcIterations;                     // rays in the fan
    public float RayLength;                       // world units of each ray, and the screech's radius
    public List<Vector2> Arcs = new();
    public float InitialArcPoint = 270f;          // degrees; the fan starts 60 before it
    public LayerMask TargetLayerMask = Layers.DefaultMask | Layers.PlayerMask | Layers.EnemyMask;
    public Color normalVisionColor, alertVisionColor;
    public bool DirectionLocked;
    public bool PlatformEnabled;
    public Collider2D Collider, PlfmCollider;
    public float detectedTime;                    // pausable seconds at the first sight of this sighting, 0 unseen
    public List<EntityScript> alarmedEntities = new();

    public const string AlarmSound = "HOOTLAMP_ALARM";
    public const string AlarmIdleShow = "IdleShow", AlarmIdle = "Idle", AlarmActivate = "Activate", AlarmDeactivate = "Deactivate";
    const float FanStartBefore = 60f;             // degrees
    // The placement rays start above the lamp's feet, in the middle of its cell.
    static readonly Vector2 PlatformCentre = new(0f, 0.25f), PlatformReach = new(0.5f, 0.75f);
    static readonly Vector2 StandingCentre = new(0f, 0.5f), StandingReach = new(0.5f, 0.5f);
    [NonSerializedCopy] readonly Collider2D[] screechHits = new Collider2D[32];
    Animator alarmAnimator;

    protected override void Start()
    {
        base.Start();
        GuardSounds.Ensure();
        if (_MechanicOverlap) _MechanicOverlap.HandleTriggerExit = PlayerTriggerExit;
        alarmedEntities = new List<EntityScript>();
        Collider = myCollider;
        PlfmCollider = Platform ? Platform.GetComponent<Collider2D>() : null;
        if (PlfmCollider && !myColliders.Contains(PlfmCollider)) myColliders.Add(PlfmCollider);
        PlayAlarm(AlarmIdleShow);
        Arcs = new List<Vector2>(ArcIterations);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isActive && myVelocity == Vector2.Zero && !grabbedBy) AdjustPlacementRaycasts();
    }

    public override void SetupStates()
    {
        base.SetupStates();
        UpdateStateMethods(typeof(IdleState), null, null, IdleExecute);
        UpdateStateMethods(typeof(Alert), AlertEnter, null, AlertExecute);
        UpdateStateMethods(typeof(PreActivate), null, null, PreActivateExecute);
        UpdateStateMethods(typeof(Activate), ActivateEnter, ActivateExit, ActivateExecute);
        UpdateStateMethods(typeof(PostActivate), PostActivateEnter, PostActivateExit, PostActivateExecute);
        UpdateStateMethods(typeof(Stun), StunEnter, null, null);
        UpdateStateMethods(typeof(ExitStun), null, ExitStunExit, null);
    }

    public override void StartPlayMode()
    {
        base.StartPlayMode();
        if (Platform) Platform.Layer = Layers.DefaultNumber;
        DirectionLocked = false;
        PlayAlarm(AlarmIdle);
        stateMachine.ChangeState(typeof(IdleState), true);
    }

    public override void StartBuildMode()
    {
        base.StartBuildMode();
        PlayAlarm(AlarmIdleShow);
        if (Platform) Platform.Layer = Layers.IgnoreRaycastNumber;
    }

    /// <summary>The shared start of play, but its vision cone kept and searching rather than set off.</summary>
    public override void ActivateEntity()
    {
        var cone = visionCone;
        bool machine = useStateMachine;
        visionCone = null;
        useStateMachine = false;
        base.ActivateEntity();
        visionCone = cone;
        useStateMachine = machine;
        ChangeToIdle(true);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        AdjustPlacementRaycasts();
        ShowCone(true, normalVisionColor);
        detectedTime = 0f;
    }

    /// <summary>Knocks do not move it.</summary>
    public override void Hit(GameObject source, Vector2 force, bool DoScore) { }

    /// <summary>Without ground below, its own platform shows, and the placement check reaches from the platform.</summary>
    public override void AdjustPlacementRaycasts()
    {
        PlatformEnabled = !CheckGrounded();
        if (Platform && Platform.ActiveSelf != PlatformEnabled) Platform.SetActive(PlatformEnabled);
        var rule = GetComponent<CheckNeighbor>();
        if (!rule) return;
        rule.centerPoint = PlatformEnabled ? PlatformCentre : StandingCentre;
        rule.raycastReach = PlatformEnabled ? PlatformReach : StandingReach;
    }

    /// <summary>Turns round unless locked or play is just starting, and searches again.</summary>
    public void ChangeToIdle(bool playStart)
    {
        if (!DirectionLocked && !playStart && currentFacing is Facing.left or Facing.right) FlipSprite(false, false, false, false);
        SetConeColour(normalVisionColor);
        stateMachine.ChangeState(typeof(IdleState), true);
    }

    /// <summary>The hero the fan sees first, ray by ray; a wall or a toy first on a ray hides the hero on that ray.</summary>
    public PlayerScript CastForPlayer()
    {
        if (!isActive || IsStunned) return null;
        Arcs.Clear();
        bool mirrored = currentFacing == Facing.left;
        for (int i = 0; i < ArcIterations; i++)
        {
            float degrees = InitialArcPoint - FanStartBefore + i * RayFanArc / ArcIterations;
            float radians = degrees * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
            if (mirrored) direction.X = -direction.X;
            Arcs.Add(direction);
        }

        SetOwnCollidersEnabled(false);
        var origin = spriteParent ? spriteParent.Position.XY() : Transform.Position.XY();
        PlayerScript seen = null;
        foreach (var direction in Arcs)
        {
            var hit = Physics2D.Raycast(origin, direction, RayLength, TargetLayerMask);
            if (!hit.Collider || !hit.Collider.CompareTag(Tags.Player)) continue;
            seen = hit.Collider.GetComponent<PlayerScript>();
            break;
        }
        SetOwnCollidersEnabled(true);
        return seen;
    }

    /// <summary>The alert is called off when the hero (or a toy the hero set off) leaves the detection shape.</summary>
    public void PlayerTriggerExit(Collider2D other)
    {
        if (!other) return;
        bool hero = other.CompareTag(Tags.Player);
        if (!hero && !(other.GetComponent<EnemyScript>() is { playerTriggered: true })) return;
        if (!isActive || !CheckCurrentState(typeof(Alert).ToString())) return;
        playerTriggered = false;
        DirectionLocked = false;
        ChangeToIdle(false);
    }

    // ---- state actions -----------------------------------------------------------------------------

    void IdleExecute()
    {
        if (!isActive) return;
        if (!CastForPlayer())
        {
            detectedTime = 0f;
            if (stateMachine.GetTimeInCurrentState() > TimeBeforeDirectionFlip) ChangeToIdle(false);
            else SetConeColour(normalVisionColor);
            return;
        }
        float now = PausableTime.PausableTimeElapsed;
        if (detectedTime == 0f) detectedTime = now;
        SetConeColour(alertVisionColor);
        if (now > detectedTime + GracePeriod) stateMachine.ChangeState(typeof(Alert), false);
    }

    void AlertEnter()
    {
        DirectionLocked = true;
        SetAnimatorBool(AnimationParams.Alerted, true);
    }

    void AlertExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > GracePeriod) stateMachine.ChangeState(typeof(PreActivate), false);
    }

    void PreActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > BeatBeforeScreech) stateMachine.ChangeState(typeof(Activate), false);
    }

    void ActivateEnter()
    {
        SoundEvents.Play(AlarmSound);
        var hero = CastForPlayer();
        if (hero && PlayerStunTime > 0f) hero.SetStun(null, DamageTypes.Normal, true, PlayerStunTime);
        PlayAlarm(AlarmActivate);
    }

    /// <summary>Each entity in reach is set off once per screech, however long it stays.</summary>
    void ActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > AlarmVisibleFor)
        {
            stateMachine.ChangeState(typeof(PostActivate), false);
            return;
        }
        int count = Physics2D.OverlapCircleNonAlloc(Transform.Position.XY(), RayLength, screechHits);
        for (int i = 0; i < count; i++)
        {
            var entity = EntityOf(screechHits[i]);
            if (!entity || entity == this || alarmedEntities.Contains(entity)) continue;
            alarmedEntities.Add(entity);
            if (entity.useStateMachine) entity.ActivateMe();
            else entity.OnAlert();
        }
    }

    void ActivateExit()
    {
        PlayAlarm(AlarmDeactivate);
        alarmedEntities.Clear();
    }

    void PostActivateEnter() => DirectionLocked = false;

    void PostActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > TimeBeforeReturnToSearch) ChangeToIdle(false);
    }

    void PostActivateExit()
    {
        if (visionCone) visionCone.Enabled = true;
    }

    void StunEnter()
    {
        PlayAlarm(AlarmDeactivate);
        if (visionCone) visionCone.Enabled = false;
    }

    void ExitStunExit()
    {
        DirectionLocked = false;
        if (visionCone) visionCone.Enabled = true;
        IsStunned = false;
    }

    void SetOwnCollidersEnabled(bool enabled)
    {
        if (Collider) Collider.Enabled = enabled;
        if (PlfmCollider) PlfmCollider.Enabled = enabled;
    }

    void SetConeColour(Color colour)
    {
        if (visionCone) visionCone.Color = colour;
    }

    void ShowCone(bool shown, Color colour)
    {
        if (!visionCone) return;
        visionCone.Enabled = shown;
        visionCone.Color = colour;
    }

    void PlayAlarm(string state)
    {
        if (!alarmAnimator && AlarmVisual) alarmAnimator = AlarmVisual.GetComponent<Animator>();
        if (alarmAnimator) alarmAnimator.Play(state);
    }
}
