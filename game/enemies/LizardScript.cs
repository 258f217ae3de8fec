using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;

/// <summary>
/// A toy that clings to a wall, a ceiling or a floor and watches along one straight ray. When the hero is
/// the first thing on it, it raises its alert and shoots out its tongue; what the tip touches decides the
/// rest: the hero is grabbed, hurt and reeled in, then let go near the mouth; a stunned enemy (or a terrain
/// toy) is reeled in and an enemy among them eaten; an active enemy is stunned; terrain holds the tongue
/// for a while, and once it is back the lizard lies stunned. The tongue changes by a fixed amount each step.
/// </summary>
public class LizardScript : WallClingerScript
{
    public LayerMask targetMask;
    /// <summary>The tongue; its local x scale is its length, growing toward the tip's negative x.</summary>
    public GameObject tongueObject;
    public MechanicOverlap tongueTip;
    public SpriteRenderer tongueTipSprite;
    public float detectLength = 6f;                 // world units of the watching ray
    public float delayBeforeExtending;              // pausable seconds before the tongue grows
    public float delayBeforeRetracting = 0.5f;      // pausable seconds out at full length
    public float maxTongueLength = 4f;              // world units
    public float tongueSpeed = 0.2f;                // world units per physics step
    public float tongueStickTime = 1f;              // pausable seconds stuck in terrain
    public float clipTimeForWithdrawEat = 1f;       // pausable seconds of the swallow
    /// <summary>The tongue hit terrain: every retraction ends stunned until the next reset.</summary>
    public bool stunOnRetract;
    public bool AOMoveScriptEnabled;
    public bool hasRetracted;
    public bool targetOGGravity;
    public bool ateSomething;
    public Vector3 tongueTipOGPos;

    public const string TongueSound = "LIZARD_TONGUE";
    public const string StuckAnimatorState = "ExtraAnimation1", RetractAnimatorState = "ExtraAnimation2", SwallowAnimatorState = "ExtraAnimation3";
    const float ReleaseLength = 2f;                 // world units of tongue left when the load is let go

    readonly RaycastHit2D[] rayHits = new RaycastHit2D[8];
    bool swallowStarted;

    // ---- creation and start-up ---------------------------------------------------------------------

    protected override void Awake()
    {
        ClimberSounds.Ensure();
        base.Awake();
        if (tongueTip) tongueTipOGPos = tongueTip.Transform.LocalPosition;
    }

    protected override void Start()
    {
        allStates.Add(new LizardExtend(stateMachine));
        allStates.Add(new LizardRetract(stateMachine));
        allStates.Add(new LizardExtendWait(stateMachine));
        UpdateStateMethods(typeof(Activate), null, null, ChangeToExtendTongueState);
        UpdateStateMethods(typeof(PreActivate), null, null, DetectPlayer);
        UpdateStateMethods(typeof(Stun), CheckHasRetracted, null, null);
        if (tongueTip) tongueTip.HandleTriggerEnter = ResolveHit;
        base.Start();
    }

    // ---- placement ---------------------------------------------------------------------------------

    public override void ReleaseDrag()
    {
        base.ReleaseDrag();
        CheckIfPlacementValid();
    }

    protected override void Attach(bool topAttach, bool bottomAttach, bool leftAttach, bool rightAttach) =>
        RotateLizard(topAttach, bottomAttach, leftAttach, rightAttach);

    public void RotateLizard(bool topAttach, bool bottomAttach, bool leftAttach, bool rightAttach) =>
        AttachToSide(topAttach, bottomAttach, leftAttach, rightAttach);

    // ---- watching ----------------------------------------------------------------------------------

    /// <summary>The hero first on the ray sets the lizard off; anything nearer on the ray's layers hides the hero.</summary>
    public void DetectPlayer()
    {
        if (IsStunned || !isActive) return;
        var origin = Transform.Position.XY() + new Vector2(castXAdjust, castYAdjust);
        int count = Physics2D.RaycastNonAlloc(origin, directionCast, rayHits, detectLength, targetMask);
        for (int i = 0; i < count && i < rayHits.Length; i++)
        {
            var c = rayHits[i].Collider;
            if (!c || CheckIfIgnore(c)) continue;
            if (!c.CompareTag(Tags.Player)) return;
            ateSomething = false;
            ActivateMe();
            return;
        }
    }

    /// <summary>The tongue goes out; its sound plays here and again as the extension starts.</summary>
    public void ChangeToExtendTongueState()
    {
        SoundEvents.Play(TongueSound);
        stateMachine.ChangeState(typeof(LizardExtend), false);
    }

    public void CheckHasRetracted()
    {
        if (!hasRetracted) stateMachine.ChangeState(typeof(LizardRetract), false);
    }

    // ---- the tongue --------------------------------------------------------------------------------

    public void ExtendTongue()
    {
        hasRetracted = false;
        var scale = tongueObject.Transform.LocalScale;
        if (scale.X >= maxTongueLength)
        {
            tongueObject.Transform.LocalScale = new Vector3(maxTongueLength, scale.Y, scale.Z);
            StartCoroutine(DelayBeforeRetracting());
            return;
        }
        tongueObject.Transform.LocalScale = new Vector3(scale.X + tongueSpeed, scale.Y, scale.Z);
        MoveTip(-tongueSpeed);
    }

    public void RetractTongue()
    {
        var scale = tongueObject.Transform.LocalScale;
        if (scale.X <= 0f)
        {
            hasRetracted = true;
            tongueObject.Transform.LocalScale = new Vector3(0f, scale.Y, scale.Z);
            ResetTongueTip();
            if (stunOnRetract) stateMachine.ChangeState(typeof(Stun), false);
            else if (ateSomething)
            {
                // One swallow per retraction, however many steps it lies in with the tongue in.
                if (!swallowStarted) StartCoroutine(EatBeforeRevert());
                swallowStarted = true;
            }
            else AfterActivated();
            return;
        }
        MoveTip(tongueSpeed);
        if (scale.X <= ReleaseLength && attachedObject)
        {
            var eaten = attachedObject.GetComponent<EnemyScript>();
            if (eaten)
            {
                ateSomething = true;
                eaten.SetDeath(GameObject, DamageTypes.None, -1f);
                // It stays on the tip, in the lizard's mouth.
                attachedObject = null;
            }
            ReleaseObject();
        }
        tongueObject.Transform.LocalScale = new Vector3(scale.X - tongueSpeed, scale.Y, scale.Z);
    }

    public void StartRetractTongue() => stateMachine.ChangeState(typeof(LizardRetract), false);

    /// <summary>What the tip touches while the tongue goes out.</summary>
    public void ResolveHit(Collider2D other)
    {
        if (!other || CheckIfIgnore(other) || !CheckCurrentState(typeof(LizardExtend).ToString())) return;
        if (other is TileGridCollider2D || other.GetComponent<Tilemap>())
        {
            stunOnRetract = true;
            stateMachine.ChangeState(typeof(LizardExtendWait), false);
            return;
        }
        var go = other.GameObject;
        if (go.CompareTag(Tags.Player))
        {
            var hero = go.GetComponent<PlayerScript>();
            attachedObject = go;
            if (hero)
            {
                hero.OnGrab(this);
                if (hero.myHealth) hero.myHealth.DamageMe(1, myDamage ? myDamage.Damage : DamageTypes.Normal, false, false, false, GameObject);
            }
            Hold(go);
            return;
        }
        if (!go.CompareTag(Tags.Enemy) && go.Layer != Layers.EnemyNumber)
        {
            StartRetractTongue();
            return;
        }
        var entity = EntityOf(other);
        if (!entity || !entity.isActive)
        {
            StartRetractTongue();
            return;
        }
        if (entity.IsStunned || other.GetComponent<TerrainLevelMechanic>())
        {
            attachedObject = entity.GameObject;
            Hold(entity.GameObject);
            return;
        }
        entity.SetStun(GameObject, DamageTypes.None, false, 0f);
        StartRetractTongue();
    }

    /// <summary>The load rides on the tip, still, without gravity or its own movement.</summary>
    void Hold(GameObject load)
    {
        var entity = load.GetComponent<EntityScript>();
        if (entity)
        {
            entity.GrabThisObject(GameObject);
            targetOGGravity = entity.gravityEnabled;
            entity.gravityEnabled = false;
            entity.SetVelocity(Vector2.Zero);
            if (entity.myMS)
            {
                AOMoveScriptEnabled = entity.myMS.Enabled;
                entity.myMS.Enabled = false;
            }
        }
        load.Transform.SetParent(tongueTip.Transform);
        StartRetractTongue();
    }

    /// <summary>Lets go of the load beside the lizard, as it was before; the tip hides either way.</summary>
    public void ReleaseObject()
    {
        var load = attachedObject;
        if (load)
        {
            load.Transform.SetParent(Transform.Parent);
            var entity = load.GetComponent<EntityScript>();
            if (entity)
            {
                entity.ReleaseThisObject(false);
                entity.gravityEnabled = targetOGGravity;
                if (entity is PlayerScript hero) hero.OnRelease(this);
                if (entity.myMS) entity.myMS.Enabled = AOMoveScriptEnabled;
            }
        }
        ResetTongueTip();
        attachedObject = null;
    }

    public void ResetTongueTip()
    {
        if (tongueTipSprite) tongueTipSprite.Color = tongueTipSprite.Color.WithAlpha(0f);
        if (tongueTip) tongueTip.Transform.LocalPosition = tongueTipOGPos;
    }

    void MoveTip(float dx)
    {
        var p = tongueTip.Transform.LocalPosition;
        tongueTip.Transform.LocalPosition = new Vector3(p.X + dx, p.Y, p.Z);
    }

    public IEnumerator DelayBeforeRetracting()
    {
        yield return new PausableYield(delayBeforeRetracting);
        if (CheckCurrentState(typeof(LizardExtend).ToString())) StartRetractTongue();
    }

    public IEnumerator EatBeforeRevert()
    {
        PlayAnimatorState(SwallowAnimatorState);
        yield return new PausableYield(clipTimeForWithdrawEat);
        AfterActivated();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (tongueObject)
        {
            var scale = tongueObject.Transform.LocalScale;
            tongueObject.Transform.LocalScale = new Vector3(0f, scale.Y, scale.Z);
        }
        if (tongueTip) tongueTip.Transform.LocalPosition = tongueTipOGPos;
        stunOnRetract = false;
        ReleaseObject();
        CheckIfPlacementValid();
    }

    // ---- its own states ----------------------------------------------------------------------------

    /// <summary>The tongue grows after a short delay, its tip shown, until it is full or the tip touches something.</summary>
    public class LizardExtend : StateClass
    {
        public LizardScript tempLizard;

        public LizardExtend(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            tempLizard = (LizardScript)Entity;
            SoundEvents.Play(TongueSound);
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            var l = tempLizard;
            if (stateMachine.GetTimeInCurrentState() < l.delayBeforeExtending) return;
            var tip = l.tongueTipSprite;
            if (tip && tip.Color.A < 1f) tip.Color = tip.Color.WithAlpha(1f);
            l.ExtendTongue();
        }
    }

    /// <summary>The tongue shrinks back, bringing the tip and its load.</summary>
    public class LizardRetract : StateClass
    {
        public LizardScript tempLizard;

        public LizardRetract(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            tempLizard = (LizardScript)Entity;
            tempLizard.swallowStarted = false;
            tempLizard.PlayAnimatorState(RetractAnimatorState);
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            tempLizard.RetractTongue();
        }
    }

    /// <summary>The tip is stuck in terrain for a while.</summary>
    public class LizardExtendWait : StateClass
    {
        public LizardScript tempLizard;

        public LizardExtendWait(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            tempLizard = (LizardScript)Entity;
            tempLizard.PlayAnimatorState(StuckAnimatorState);
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            if (stateMachine.GetTimeInCurrentState() > tempLizard.tongueStickTime) tempLizard.StartRetractTongue();
        }
    }
}
