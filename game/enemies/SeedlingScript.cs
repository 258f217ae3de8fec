using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A small walker that runs from the hero: seeing it, it is alarmed for its alert clip, turns and flees.
/// Stopped by a wall, an enemy or a ledge it cowers; from a ledge, with the hero behind it, it leaps off
/// on its propeller and sinks slowly. Otherwise it patrols again after a while, or flees again from a
/// hero in front. Having hurt the hero it bounces back from it. It runs on the behaviour machine.
/// </summary>
public class SeedlingScript : EnemyScript
{
    public const string HitWallSound = "SEEDLING_HITWALL", PropellorSound = "PROPELLOR";
    public const string DefaultIdleState = "Toy_Default_Idle";
    public static readonly Color Patrolling = Color.White, Cowering = Color.Yellow, BeforeLeap = Color.Blue, Leaping = Color.Green;

    public float maxCowerTime;                   // pausable seconds: cowering ends at the latest
    public float minCowerTime;                   // pausable seconds: earliest leap from a ledge
    public SpriteRenderer TempSprite;            // the state colour
    public float playerDetectionRange;           // world units of the two rays looking for the hero
    public Vector2 LeapVector;                   // units per second at the leap; x mirrored facing left
    public float seedlingGravityScale = 0.25f;   // the fall multiplier: it sinks slowly
    public float wallAndtoyHitCheckRange = 0.3f; // world units of the wall ray, looking back from one unit ahead
    public float edgeDetectionRange = 1.5f;      // world units of the diagonal ground ray
    public bool atAnEdge;
    public Vector2 DamageBounceForce;            // units per second off a hurt hero; x away from it
    public SoundHandle PropellorSFX;

    const int WallAndToyMask = 0x8001, GroundMask = 0x1, HeroSightMask = 0x801;
    const DamageTypes SideHits = DamageTypes.LeftOf | DamageTypes.RightOf | DamageTypes.IgnoreDirections;

    protected override void Awake()
    {
        LeaperSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        SetupStates();
        UpdateStateMethods(typeof(PreActivate), CustomPreActivateStart, null, CustomPreActivateUpdate);
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = ActivateMe;
        PlayAnimatorState(DefaultIdleState);
        fallMultiplier = seedlingGravityScale;
        // The bounce needs somewhere to hear about its hurt: only a seedling with contact damage has one.
        if (myHealth && myDamage) myDamage.OnDamage = DidDamage;
        SetDamageEnabled(true);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!playMode) return;
        if (!CheckCurrentState(typeof(FleeState).ToString()) && _MechanicOverlap)
            _MechanicOverlap.CastRay(currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX);
        if (JustLanded) stateMachine.ChangeState(typeof(PreActivate), false);
    }

    public override void SetupStates()
    {
        base.SetupStates();
        allStates.Add(new CowerState(stateMachine));
        allStates.Add(new PreLeapState(stateMachine));
        allStates.Add(new LeapState(stateMachine));
        allStates.Add(new PostLeapState(stateMachine));
        allStates.Add(new FleeState(stateMachine));
    }

    /// <summary>The alarm lasts the alert clip; the flight follows whatever state it is in by then.</summary>
    public override IEnumerator DelayToActivate()
    {
        yield return new PausableYield(GetAnimationRunTime(AlertClipName) / AlertPlaybackSpeed);
        SetAnimatorBool(AnimationParams.Alerted, false);
        ActualActivate();
    }

    public override void ActualActivate()
    {
        if (myAnimator) myAnimator.Speed = ActivatePlaybackSpeed;
        SetMoveScriptEnabled(true);
        if (myMS) myMS.isPatrolling = false;
        stateMachine.ChangeState(typeof(FleeState), false);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (TempSprite) TempSprite.Color = Patrolling;
        ShowSightSprite(true);
    }

    /// <summary>Let go without the shared release: the holder's collider stays ignored by the mover until the next reset.</summary>
    public override void ReleaseThisObject(bool keepState)
    {
        grabbedBy = null;
        base.ReleaseThisObject(keepState);
    }

    /// <summary>The hero's side hits never count; everything else does, without the shared check.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source) =>
        !(source && source.GetComponent<PlayerScript>() && (t & SideHits) != 0);

    /// <summary>The look ahead met the hero: a grounded, patrolling seedling is alarmed, then flees.</summary>
    public void ActivateMe(RaycastHit2D hit)
    {
        if (!hit.Collider || !hit.Collider.CompareTag(Tags.Player) || isActivated || !myMS || !myMS.isPatrolling ||
            IsStunned || !isActive || !isGrounded) return;
        ShowSightSprite(false);
        SetAnimatorBool(AnimationParams.Alerted, true);
        if (alertAnimator) alertAnimator.Play(ActivateEffectState);
        isActivated = true;
        SetMoveScriptEnabled(false);
        myVelocity = Vector2.Zero;
        StartCoroutine(DelayToActivate());
    }

    /// <summary>Stopped ahead: a wall or enemy on the stretch 0.7 to 1 unit ahead, or no ground down and ahead.</summary>
    public bool ShouldCower(int direction)
    {
        var c = GetWorldCenter();
        var wall = Physics2D.Raycast(c + new Vector2(direction, 0f), new Vector2(-direction, 0f), wallAndtoyHitCheckRange, WallAndToyMask);
        var ground = Physics2D.Raycast(c, Vector2.Normalize(new Vector2(direction, -1f)), edgeDetectionRange, GroundMask);
        if (!wall && ground) return false;
        atAnEdge = !ground;
        return true;
    }

    /// <summary>
    /// Looks both ways for the hero, terrain hiding it: in front it flees again (and answers false), behind
    /// it answers true.
    /// </summary>
    public bool CheckForPlayer()
    {
        var c = GetWorldCenter();
        float ahead = currentFacing == Facing.left ? -1f : 1f;
        if (SeesHero(c, ahead))
        {
            stateMachine.ChangeState(typeof(FleeState), false);
            return false;
        }
        return SeesHero(c, -ahead);
    }

    /// <summary>Having hurt the hero it bounces back away from the hero's side (to +x from straight above).</summary>
    public void DidDamage(EntityScript other)
    {
        if (!other || !other.GetComponent<PlayerScript>()) return;
        float s = Transform.Position.X - other.Transform.Position.X >= 0f ? 1f : -1f;
        SetVelocityX(0f);
        AdjustVelocity(new Vector2(DamageBounceForce.X * s, DamageBounceForce.Y));
    }

    // ---- the re-bound PreActivate --------------------------------------------------------------------

    /// <summary>Back from fleeing it patrols as placed; always white again.</summary>
    public void CustomPreActivateStart()
    {
        if (myMS && !myMS.isPatrolling)
        {
            SetMoveScriptEnabled(true);
            myMS.ResetPatrolling();
            myMS.ResetVelocity();
            isActivated = false;
            ShowSightSprite(true);
        }
        if (TempSprite) TempSprite.Color = Patrolling;
        SetAnimatorBool(AnimationParams.ActivateComplete, true);
        SetAnimatorBool(AnimationParams.Alerted, false);
    }

    public void CustomPreActivateUpdate()
    {
        if (JustLanded && myMS && !myMS.Enabled) SetMoveScriptEnabled(true);
    }

    bool JustLanded => isGrounded && !prevGrounded;

    bool SeesHero(Vector2 from, float direction)
    {
        var hit = Physics2D.Raycast(from, new Vector2(direction, 0f), playerDetectionRange, HeroSightMask);
        return hit && hit.Collider.GetComponent<PlayerScript>();
    }

    void ShowSightSprite(bool shown)
    {
        var sprite = _MechanicOverlap ? _MechanicOverlap.GetComponent<SpriteRenderer>() : null;
        if (sprite) sprite.Enabled = shown;
    }

    int FacingSign => currentFacing == Facing.left ? -1 : 1;

    // ---- own states ----------------------------------------------------------------------------------

    /// <summary>Stopped by a wall, an enemy or a ledge: it waits, then leaps, patrols or flees again.</summary>
    public class CowerState : StateClass
    {
        public SeedlingScript myEntity;
        public float timeEnteredState, timeinState;   // pausable seconds

        public CowerState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            myEntity = (SeedlingScript)Entity;
            SoundEvents.Play(HitWallSound);
            if (myEntity.TempSprite) myEntity.TempSprite.Color = Cowering;
            timeEnteredState = PausableTime.PausableTimeElapsed;
            myEntity.SetMoveScriptEnabled(false);
            myEntity.SetVelocityX(0f);
            base.StartState();
        }

        public override void ExecuteState()
        {
            var e = myEntity;
            timeinState = PausableTime.PausableTimeElapsed - timeEnteredState;
            e.SetAnimatorBool(AnimationParams.PostActivateMove, true);
            e.PlayAnimatorState("PostActivateMove");
            if (e.atAnEdge && timeinState > e.minCowerTime)
            {
                if (e.CheckForPlayer()) stateMachine.ChangeState(typeof(PreLeapState), false);
                else if (timeinState > e.maxCowerTime) stateMachine.ChangeState(typeof(PreActivate), false);
            }
            else if (timeinState > e.maxCowerTime && !e.CheckForPlayer()) stateMachine.ChangeState(typeof(PreActivate), false);
            base.ExecuteState();
        }

        public override void ExitState()
        {
            myEntity.SetMoveScriptEnabled(true);
            myEntity.SetAnimatorBool(AnimationParams.PostActivateMove, false);
            base.ExitState();
        }
    }

    /// <summary>One step in blue before the leap.</summary>
    public class PreLeapState : StateClass
    {
        public SeedlingScript myEntity;

        public PreLeapState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            myEntity = (SeedlingScript)Entity;
            if (myEntity.TempSprite) myEntity.TempSprite.Color = BeforeLeap;
            base.StartState();
        }

        public override void ExecuteState()
        {
            if (!myEntity.IsStunned) stateMachine.ChangeState(typeof(LeapState), false);
            base.ExecuteState();
        }
    }

    /// <summary>Off the ledge on the propeller, sinking, until it lands.</summary>
    public class LeapState : StateClass
    {
        public SeedlingScript myEntity;

        public LeapState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = myEntity = (SeedlingScript)Entity;
            e.PropellorSFX = SoundEvents.Play(PropellorSound);
            if (e.TempSprite) e.TempSprite.Color = Leaping;
            e.SetVelocity(new Vector2(e.LeapVector.X * e.FacingSign, e.LeapVector.Y));
            e.PlayAnimatorState(nameof(AnimationParams.ExtraAnimation1));
            base.StartState();
        }

        public override void ExecuteState()
        {
            myEntity.PlayAnimatorState(nameof(AnimationParams.ExtraAnimation2));
            if (myEntity.isGrounded) stateMachine.ChangeState(typeof(PreActivate), false);
            base.ExecuteState();
        }

        public override void ExitState()
        {
            myEntity.PropellorSFX?.Stop();
            base.ExitState();
        }
    }

    /// <summary>Only the shared behaviour; nothing leads to it.</summary>
    public class PostLeapState : StateClass
    {
        public PostLeapState(StateMachine machine) : base(machine) { }
    }

    /// <summary>Turned away from the hero, it runs at its activated speed until something stops it.</summary>
    public class FleeState : StateClass
    {
        public SeedlingScript myEntity;

        public FleeState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var e = myEntity = (SeedlingScript)Entity;
            e.DisableDetection();
            if (e.myMS) e.myMS.isPatrolling = false;
            e.FlipSprite(false, false, false, false);
            if (e.myMS)
            {
                e.AdjustVelocity(e.myMS.activatedSpeed);
                e.myMS.flipOnEdge = false;
                e.myMS.flipOnXCollide = false;
            }
            e.isActivated = true;
            e.SetAnimatorBool(AnimationParams.ExtraAnimation1, true);
            base.StartState();
        }

        public override void ExecuteState()
        {
            myEntity.SetAnimatorBool(AnimationParams.LoopActivation, true);
            if (myEntity.ShouldCower(myEntity.FacingSign)) stateMachine.ChangeState(typeof(CowerState), false);
            base.ExecuteState();
        }
    }
}
