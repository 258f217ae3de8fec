using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The swordfisher hops in place: up, a hang at the top, down with a bump and a rest, and up again.
/// While it waits it looks along its facing; when the hero is in that line and a lower ray reaches the
/// hero too, it freezes in the air, raises the alert and shoots a swordfish that sticks in walls as a
/// platform.
/// </summary>
public class SwordFisherScript : EnemyScript
{
    public float timeInBumState;                     // pausable seconds of the bump after a landing
    public string SHOOT_SOUND = "SWORDFISHER_SHOOT";
    public float bulletXOffset;                      // world units toward the facing
    public GameObject bulletPrefab;
    public float bulletYOffset;                      // world units, before the snap to a half unit
    public float bulletTimeOffset;                   // seconds added to the wind-up
    public float jumpStrength;                       // units per second up
    public float hangTime;                           // pausable seconds at the top of a hop
    public Vector2 swordfishBottomRayPos;            // from the collider's centre, x mirrored facing left
    public bool hasJumped, reachedApex, prefreezegravity;

    public const string JumpSound = "SWORDFISHER_JUMP", LandSound = "SWORDFISHER_LANDS";
    public const string BumpAnimatorState = "ExtraAnimation3";

    bool groundedLastStep;

    protected override void Awake()
    {
        ShooterSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck += ActivateEnemy;
        if (myDamage) myDamage.OnDamage = null;
        allStates.Add(new SwordFisherBumState(stateMachine));
        UpdateStateMethods(typeof(PreActivate), null, null, DetectPlayer);
        UpdateStateMethods(typeof(Alert), FreezeSwordfisher, null, null);
    }

    /// <summary>The entity's step, then the hang at the top of a hop and the stop on landing.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (CheckCurrentState(typeof(PreActivate).ToString()) && hasJumped && !reachedApex && myVelocity.Y <= 0f)
        {
            gravityEnabled = false;
            reachedApex = true;
            StartCoroutine(RevertGravity());
        }
        if (gravityEnabled && isGrounded && !groundedLastStep) gravityEnabled = false;
        groundedLastStep = isGrounded;
    }

    IEnumerator RevertGravity()
    {
        yield return new PausableYield(hangTime);
        gravityEnabled = true;
    }

    // ---- hopping and looking -----------------------------------------------------------------------

    void DetectPlayer()
    {
        if (_MechanicOverlap) _MechanicOverlap.CastRay(FacesLeft() ? -Vector2.UnitX : Vector2.UnitX);
        ApplyJump();
    }

    bool FacesLeft() => currentFacing == Facing.left || (currentFacing is Facing.up or Facing.down && initialFacing == Facing.left);

    /// <summary>On the ground: a hop just ended goes into the bump, else a new hop starts.</summary>
    public void ApplyJump()
    {
        if (!CheckCurrentState(typeof(PreActivate).ToString()) || !CheckGrounded()) return;
        if (hasJumped)
        {
            SetAnimatorBool(AnimationParams.Activated, false);
            SetAnimatorBool(AnimationParams.ExtraAnimation1, false);
            SetAnimatorBool(AnimationParams.Moving, false);
            hasJumped = reachedApex = false;
            stateMachine.ChangeState(typeof(SwordFisherBumState), false);
            return;
        }
        SoundEvents.Play(JumpSound);
        SetAnimatorBool(AnimationParams.ExtraAnimation1, true);
        SetAnimatorBool(AnimationParams.Moving, true);
        hasJumped = true;
        reachedApex = false;
        gravityEnabled = true;
        SetVelocityY(jumpStrength);
    }

    /// <summary>The look met the hero: with a clear lower line, out of its cool-down, it sets off.</summary>
    public void ActivateEnemy(RaycastHit2D hit)
    {
        if (!isActive || IsStunned || !hit.Collider || !hit.Collider.GameObject.CompareTag(Tags.Player)) return;
        if (!ClearPathToPlayer() || currentCoolDownTimer > 0f) return;
        ActivateMe();
    }

    /// <summary>The lower ray, from below the look, must meet the hero before anything else.</summary>
    public bool ClearPathToPlayer()
    {
        if (!_MechanicOverlap || !myCollider) return false;
        bool left = FacesLeft();
        var centre = myCollider.Bounds.Center.XY();
        var origin = centre + new Vector2(left ? -swordfishBottomRayPos.X : swordfishBottomRayPos.X, swordfishBottomRayPos.Y);
        var shape = _MechanicOverlap.DetectionCollisionShape;
        float length = shape ? shape.Bounds.Size.X - 0.1f : 0f;
        var first = Physics2D.Raycast(origin, left ? -Vector2.UnitX : Vector2.UnitX, length, _MechanicOverlap.LayerMaskTarget);
        return first.Collider && first.Collider.GameObject.CompareTag(Tags.Player);
    }

    /// <summary>The alert holds it where it is, in the air or not.</summary>
    void FreezeSwordfisher()
    {
        SetVelocityY(0f);
        prefreezegravity = gravityEnabled;
        gravityEnabled = false;
    }

    // ---- the shot ----------------------------------------------------------------------------------

    public override void ActualActivate()
    {
        base.ActualActivate();
        StartCoroutine(Shoot());
    }

    public IEnumerator Shoot()
    {
        if (!isActive) yield break;
        float windUp = (ActivatePlaybackSpeed > 0f ? GetAnimationRunTime(ActivateClipName) / ActivatePlaybackSpeed : 0f) + bulletTimeOffset;
        yield return new PausableYield(windUp);
        var fish = CreateSwordfish();
        if (fish) fish.InitMe(currentFacing, GameObject, ProjectileScript.ProjectileType.swordfish, 0f);
        SoundEvents.Play(SHOOT_SOUND);
        AfterActivated();
    }

    /// <summary>The swordfish ahead of it, on the nearest half unit (halves to even).</summary>
    public ProjectileScript CreateSwordfish()
    {
        if (!bulletPrefab) return null;
        var p = Transform.Position;
        float x = p.X + (FacesLeft() ? -bulletXOffset : bulletXOffset);
        var go = Instantiate(bulletPrefab, new Vector3(x, SpawnHeight(p.Y + bulletYOffset), p.Z), Transform.Rotation, Transform);
        return go.GetComponent<ProjectileScript>();
    }

    public static float SpawnHeight(float y) => MathF.Round(y * 2f, MidpointRounding.ToEven) / 2f;

    public override void AfterActivated()
    {
        base.AfterActivated();
        currentCoolDownTimer = cooldownTimer;
    }

    public override void Hit(GameObject source, Vector2 force, bool DoScore)
    {
        gravityEnabled = true;
        base.Hit(source, force, DoScore);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        hasJumped = reachedApex = false;
    }

    /// <summary>From the side the hero hurts it only with a spin.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        bool accepted = base.ValidateDamage(t, source);
        if (((int)t & 0x20060) != 0 && source && source.GetComponent<PlayerScript>()) return (t & DamageTypes.SpinAttack) != 0;
        return accepted;
    }

    /// <summary>The bump after a landing: it rests, then waits again.</summary>
    public class SwordFisherBumState : StateClass
    {
        public SwordFisherScript tempSwordFisher;

        public SwordFisherBumState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            SoundEvents.Play(LandSound);
            tempSwordFisher = (SwordFisherScript)Entity;
            if (tempSwordFisher.myAnimator) tempSwordFisher.myAnimator.Play(BumpAnimatorState);
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            if (stateMachine.GetTimeInCurrentState() >= tempSwordFisher.timeInBumState)
                stateMachine.ChangeState(typeof(PreActivate), false);
        }
    }
}
