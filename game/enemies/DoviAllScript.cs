using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation.Skeletal;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The Dovi walker, in six variants: plain, helmeted (it shrugs off stomps until its helmet breaks),
/// spiked (it hurts what lands on it), burning (it sets toys alight), wooden (it shoots the hero) and
/// bomb (it counts down and blasts). It patrols, looks ahead for the hero, and once it saw it charges
/// faster or shoots. Walkers landing on each other stack (the stack part of this class); the bomb's
/// countdown and blast are in the bomb part. It acts in physics steps and timed routines only.
/// </summary>
public partial class DoviAllScript : EnemyScript
{
    /// <summary>One row of speeds per variant.</summary>
    public class DoviSpeed
    {
        public DoviType myType;
        public Vector2 moveSpeed;            // world units per second, walking
        public Vector2 activatedSpeed;       // world units per second, charging
    }

    public DoviType CurrentType;
    /// <summary>The variant a reset restores.</summary>
    public DoviType OriginalType;
    public float stackResetTime = 1f;        // pausable seconds after a break before it can be hurt or stack again
    public Vector2 minStackForce, maxStackForce;   // units per second, per axis: the push of a break and of a hop
    public bool canStack = true;
    /// <summary>The stack this walker belongs to, shared by its members: the top first, the walking bottom last.</summary>
    [NonSerializedCopy] public List<DoviAllScript> DoviStackList = new();
    public List<DoviSpeed> allSpeeds = new();
    public bool receivedWind;
    public float HowFarToRotateOnWindTopple;     // limit of the tilt: the z part of the tilted rotation's quaternion
    public float RotationSpeedForWindTopple;     // degrees per tilt step
    public float stackCheckYAdjust = 0.1f;       // world units the landing rays start below the box
    public bool _processingWind;
    public int DirectionToRotate;
    public bool iAmStacked;
    public int BucketHealth = 2;                 // stomps the helmet takes before it breaks
    public int currBucketHealth = 2;
    public GameObject FireVFX;
    /// <summary>The trigger through which a burning walker sets others alight.</summary>
    public MechanicOverlap fireDetectBox;
    public GameObject BulletPrefab;
    public float bulletXOffset, bulletYOffset;   // world units from the walker, x mirrored by facing
    public float ShootDelayTime;                 // pausable seconds from the activation to the shot
    public float shootPauseTime = 1f;            // pausable seconds after a shot when the shooter does not look
    public bool RecentlyShot;
    /// <summary>A stop because walls or ledges box it in; the next physics step turns the movement on again.</summary>
    public bool pauseMSAFrame;

    public const string SkinBase = "DOVI BASE", SkinHelmet = "DOVI HELMET on", SkinHelmetBroken = "DOVI HELMET broken";
    public const string SkinSpike = "DOVI SPIKE", SkinFlame = "DOVI FLAME", SkinShooter = "DOVI SHOOTER";
    const string IgniteSound = "DOVI_IGNITE", HitSound = "DOVI_HIT", BucketBreakSound = "DOVI_BUCKETBREAK";

    protected override void Awake()
    {
        EnemySounds.Ensure();
        DoviStackList = new List<DoviAllScript> { this };
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck += ActivateDovi;
        allStates?.Add(new DoviStacked(stateMachine));
        ExplosionHits = new RaycastHit2D[ExplosionHitSlots];
        UpdateStateMethods(typeof(PreActivate), EnterPreactivateState, null, PreactivateUpdate);
        UpdateStateMethods(typeof(Activate), EnterActivateState, ExitActivateState, ActivateUpdate);
        UpdateStateMethods(typeof(IdleState), EnterIdleState, null, null);
        UpdateStateMethods(typeof(Alert), EnterAlertState, null, null);
        UpdateStateMethods(typeof(ThrowState), null, null, ThrowUpdate);
        UpdateStateMethods(typeof(Stun), null, null, StunUpdate);
        OriginalType = CurrentType;
        SetDoviType(CurrentType);
        if (myHealth) myHealth.OnDamage = OnDamage;
        DoviStackList = new List<DoviAllScript> { this };
        if (FireVFX) FireVFX.SetActive(false);
        if (fireDetectBox) fireDetectBox.HandleTriggerEnter = PassOnElement;
        allRays = new List<RaycastHit2D>(LandingRaySlots);
        timer = bombCountDown;
        SetupBoomSkeletonStuff();
    }

    protected override void FixedUpdate()
    {
        // A walker that was boxed in walks again at the next step; once only, so that an alert or a stun keeps it still.
        if (pauseMSAFrame && myMS && !myMS.Enabled)
        {
            myMS.Enabled = true;
            pauseMSAFrame = false;
        }
        base.FixedUpdate();
        if (CurrentType == DoviType.Boom && countdownBegun) CountdownFlash();
        CheckStacking();
    }

    // ---- variants ----------------------------------------------------------------------------------

    /// <summary>Applies a variant: its speeds, contact damage, look and head-bounce rule.</summary>
    public void SetDoviType(DoviType Type)
    {
        CurrentType = Type;
        SetDoviSpeed(Type);
        switch (Type)
        {
            case DoviType.Normal:
                SetContactDamage(DamageTypes.Normal);
                // A walker whose helmet broke keeps the broken helmet.
                if (OriginalType != DoviType.Bucket) SetSkin(SkinBase);
                SupressHeadBounce = false;
                ShowFire(false);
                break;
            case DoviType.Bucket:
                SetContactDamage(DamageTypes.Normal);
                SetSkin(SkinHelmet);
                SupressHeadBounce = false;
                currBucketHealth = BucketHealth;
                break;
            case DoviType.Spike:
                SetContactDamage(DamageTypes.Spikey);
                SetSkin(SkinSpike);
                SupressHeadBounce = true;
                break;
            case DoviType.Fire:
                SetContactDamage(DamageTypes.Fire);
                SetSkin(SkinFlame);
                SupressHeadBounce = false;
                if (isActive) ShowFire(true);
                break;
            case DoviType.Wood:
                SetContactDamage(DamageTypes.Normal);
                SetSkin(SkinShooter);
                SupressHeadBounce = false;
                ShowFire(false);
                break;
            case DoviType.Boom:
                timer = bombCountDown;
                break;
        }
        Skeleton?.SetSlotsToSetupPose();
    }

    /// <summary>The variant's speed row into the movement component; without one it keeps its speeds.</summary>
    public void SetDoviSpeed(DoviType myType)
    {
        if (!myMS) return;
        foreach (var row in allSpeeds)
        {
            if (row.myType != myType) continue;
            myMS.moveSpeed = myMS.ogMoveSpeed = row.moveSpeed;
            myMS.activatedSpeed = row.activatedSpeed;
            return;
        }
    }

    // ---- detection and activation ------------------------------------------------------------------

    /// <summary>The detection ray met something: the hero sets a walker off, or makes a shooter shoot.</summary>
    public void ActivateDovi(RaycastHit2D hit)
    {
        if (!hit.Collider || !hit.Collider.GameObject.CompareTag(Tags.Player)) return;
        heroSightings++;
        if (CurrentType == DoviType.Wood) CheckShoot();
        else ActivateMe();
    }

    /// <summary>A shooter shoots only when active, unstunned, cooled down and past its pause after a shot.</summary>
    public void CheckShoot()
    {
        if (isActive && !RecentlyShot && !IsStunned && currentCoolDownTimer <= 0f) ActivateMe();
    }

    void PreactivateUpdate()
    {
        int sightings = heroSightings;
        bool looked = !isActivated;
        if (looked) LookAhead();
        if (myMS && myMS.forceApplied && isGrounded) myMS.forceApplied = false;
        if (CurrentType != DoviType.Wood) return;
        if (RecentlyShot && stateMachine.GetTimeInCurrentState() >= shootPauseTime) RecentlyShot = false;
        if (RecentlyShot) return;
        // A look that met no hero changed nothing, so the same ray again would meet the same things.
        if (looked && sightings == heroSightings && ReuseStepProbes) return;
        LookAhead();
    }

    // Looks that met the hero; the shooter's second look of a step repeats the first only after one did.
    int heroSightings;

    void LookAhead()
    {
        if (_MechanicOverlap) _MechanicOverlap.CastRay(currentFacing != Facing.left ? Vector2.UnitX : -Vector2.UnitX);
    }

    void EnterAlertState()
    {
        SetMoveScriptEnabled(false);
        if (isGrounded && myMS && !myMS.forceApplied) SetVelocityX(0f);
    }

    void EnterActivateState()
    {
        isActivated = true;
        if (myMS) myMS.flipOnEdge = false;
        playerTriggered = true;
        SetLoopActivation(CurrentType != DoviType.Wood);
        switch (CurrentType)
        {
            case DoviType.Fire:
                SetLoopActivation(true);
                SupressHeadBounce = true;
                ChargeAtActivatedSpeed();
                break;
            case DoviType.Boom:
                autoPickup = false;
                ChargeAtActivatedSpeed();
                countdownBegun = true;
                break;
            default:
                ChargeAtActivatedSpeed();
                break;
        }
        Engage();
    }

    void ExitActivateState()
    {
        if (Skeleton != null) Skeleton.Color = Color.White;
        isActivated = false;
        SetLoopActivation(false);
        if (CurrentType == DoviType.Boom) autoPickup = false;
    }

    /// <summary>Charging (or, for the shooter, standing to shoot) goes on until something moves the walker on.</summary>
    void ActivateUpdate() { }

    void EnterIdleState()
    {
        if (myMS) myMS.flipOnEdge = true;
    }

    void EnterPreactivateState()
    {
        if (CurrentType == DoviType.Boom) RestoreBoomFace();
        if (iAmStacked)
        {
            stateMachine.ChangeState(typeof(DoviStacked), false);
            return;
        }
        SetDamageEnabled(true);
        SetMoveScriptEnabled(true);
        if (!myMS) return;
        myMS.ResetVelocity();
        myMS.ResetPatrolling();
    }

    /// <summary>Thrown, it faces the way it flies.</summary>
    void ThrowUpdate()
    {
        currentFacing = myVelocity.X < 0f ? Facing.left : Facing.right;
        UpdateSpriteFacing();
    }

    void StunUpdate() { }

    /// <summary>The activation: a burning walker burns; a shooter stops and shoots; the others charge on.</summary>
    public override void ActualActivate()
    {
        base.ActualActivate();
        if (CurrentType == DoviType.Fire)
        {
            SetContactDamage(DamageTypes.Fire);
            ChangeElementalState(ElementTypes.Fire, false, true, true);
            if (FireVFX) FireVFX.SetActive(true);
        }
        else if (CurrentType == DoviType.Wood)
        {
            myVelocity = Vector2.Zero;
            SetMoveScriptEnabled(false);
            Shoot();
            RecentlyShot = true;
        }
    }

    // ---- the shooter -------------------------------------------------------------------------------

    /// <summary>Fires after the shot delay; in a stack every shooter of the stack fires, each from its own place.</summary>
    public void Shoot()
    {
        if (isStacked() && GetBaseDoviInStack() == this)
        {
            foreach (var member in DoviStackList)
            {
                if (member.CurrentType != DoviType.Wood) continue;
                member.currentCoolDownTimer = cooldownTimer;
                // Started on this walker, so that its stun drops every pending shot.
                StartCoroutine(member.CreateBullet(ShootDelayTime));
            }
            currentCoolDownTimer = cooldownTimer;
            return;
        }
        currentCoolDownTimer = cooldownTimer;
        StartCoroutine(CreateBullet(ShootDelayTime));
    }

    /// <summary>After the delay the bullet leaves (when the walker is still in play); the activation ends either way.</summary>
    public IEnumerator CreateBullet(float delay)
    {
        yield return new PausableYield(delay);
        if (isActive) CreateBullet();
        AfterActivated();
    }

    /// <summary>A bullet in front of the walker, flying the way it faces and stopping at walls.</summary>
    public MegaMiniBullet CreateBullet()
    {
        if (!BulletPrefab) return null;
        var p = Transform.Position;
        var at = new Vector3(currentFacing != Facing.left ? p.X + bulletXOffset : p.X - bulletXOffset, p.Y + bulletYOffset, p.Z);
        var bullet = Instantiate(BulletPrefab, at, Transform.Rotation, Transform.Parent).GetComponent<MegaMiniBullet>();
        if (!bullet) return null;
        bullet.ActivateEntity();
        bullet.mom = this;
        bullet.SetBulletTrajectory(currentFacing);
        bullet.SetCollideWithWalls(true);
        bullet.isActive = true;
        bullet.playMode = true;
        return bullet;
    }

    // ---- fire and the other elements ---------------------------------------------------------------

    /// <summary>A charging, burning walker sets alight what enters its fire box.</summary>
    public void PassOnElement(Collider2D obj)
    {
        if (!isActive || !isActivated || CurrentElementType != ElementTypes.Fire || IsStunned) return;
        var entity = obj ? obj.GetComponent<EntityScript>() : null;
        if (entity && entity.currentElement != ElementTypes.Fire) entity.HandleElement(ElementTypes.Fire, this);
    }

    /// <summary>
    /// Fire sets it burning and its whole stack alight; wind puts out a charging flame walker and may
    /// topple the stack; ice freezes it, and only cools the flame walker. True when the element took.
    /// </summary>
    public override bool HandleElement(ElementTypes typeOfElement, EntityScript source)
    {
        switch (typeOfElement)
        {
            case ElementTypes.Fire:
                if (CurrentType == DoviType.Fire || CurrentElementType == ElementTypes.Fire) return false;
                SoundEvents.Play(IgniteSound);
                if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.ChangeState, source ? source.GameObject : null);
                ChangeElementalState(ElementTypes.Fire, true, false, true);
                foreach (var member in DoviStackList)
                {
                    if (member == this) continue;
                    member.SetDoviType(DoviType.Fire);
                    member.SupressHeadBounce = true;
                }
                SupressHeadBounce = true;
                if (!IsStunned && !CheckCurrentState(typeof(ThrowState).ToString())) ActivateMe();
                return true;

            case ElementTypes.Wind:
                bool result = false;
                if (CurrentType == DoviType.Fire && isActivated)
                {
                    Sizzle(source);
                    SetStun(source ? source.GameObject : null, source ? source.GetDamageType() : DamageTypes.None, false, 0f);
                    ChangeElementalState(ElementTypes.Base, false, true, true);
                    result = true;
                }
                receivedWind = true;
                if (!_processingWind)
                {
                    _processingWind = true;
                    ToppleOver(CheckWindTopple());
                }
                return result;

            case ElementTypes.Ice:
                if (CurrentElementType != ElementTypes.Fire) base.HandleElement(ElementTypes.Ice, source);
                if (CurrentType != DoviType.Fire) return false;
                Sizzle(source);
                ChangeElementalState(ElementTypes.Base, false, true, true);
                return true;

            default:
                return false;
        }
    }

    void Sizzle(EntityScript source)
    {
        if (source && source.MyEntityActivityScript) source.MyEntityActivityScript.CheckEvent(EntityActivityType.Sizzle, GameObject);
    }

    // ---- damage ------------------------------------------------------------------------------------

    /// <summary>
    /// Which hits count, by the walker's variant; a refused hit sets it off. Spins, crushes and shots
    /// always count; explosions stun first; Dovis never hurt each other by touch (one falling on another
    /// lands on it); a stack breaks rather than being hurt.
    /// </summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        bool fromHero = source && source.CompareTag(Tags.Player);
        bool vulnerableToThrow = myHealth && (myHealth.Vulnerabilities & DamageTypes.Throw) != 0;
        if (Has(t, DamageTypes.SpinAttack | DamageTypes.Crush) || (Has(t, DamageTypes.Throw) && vulnerableToThrow)) return true;
        if (source && source.CompareTag(Tags.Projectile)) return true;
        if (Has(t, DamageTypes.Explosive))
        {
            if (IsStunned) return true;
            SetStun(source, DamageTypes.Explosive, false, 0f);
            return false;
        }
        if (Has(t, DamageTypes.Spikey) && Has(t, DamageTypes.FromBelow | DamageTypes.IgnoreDirections)) return true;
        if (Has(t, DamageTypes.Fire) && CurrentType != DoviType.Fire && CurrentElementType != ElementTypes.Fire)
        {
            if (!(Has(t, DamageTypes.FromAbove | DamageTypes.IgnoreDirections) && CurrentType == DoviType.Spike))
                HandleElement(ElementTypes.Fire, source ? source.GetComponent<EntityScript>() : null);
            return ActivateAndRefuse();
        }
        var otherDovi = source ? source.GetComponent<DoviAllScript>() : null;
        if (otherDovi)
        {
            if (Has(t, DamageTypes.FromAbove)) otherDovi.CheckStacking();
            else if (Has(t, DamageTypes.IgnoreDirections)) return true;
            if (!isActivated && CheckCurrentState(typeof(PreActivate).ToString())) ActivateMe();
            return false;
        }
        if (isStacked() && CurrentType != DoviType.Spike && CurrentType != DoviType.Fire)
        {
            if (!(Has(t, DamageTypes.LeftOf | DamageTypes.RightOf | DamageTypes.IgnoreDirections) && fromHero))
            {
                if (Has(t, DamageTypes.HeavyWeight))
                {
                    KillStack(source, t);
                    return false;
                }
                CheckExplodeStack();
            }
            return ActivateAndRefuse();
        }
        if (fromHero && Has(t, DamageTypes.FromBelow | DamageTypes.IgnoreDirections)) myVelocity = RandomPush();

        switch (CurrentType)
        {
            case DoviType.Normal:
            case DoviType.Wood:
                if (CurrentElementType == ElementTypes.Fire && fromHero) return false;
                if (Has(t, DamageTypes.HeavyWeight) && fromHero) return true;
                if (Has(t, DamageTypes.IgnoreDirections | DamageTypes.HeavyWeight | DamageTypes.FromAbove | DamageTypes.Crush | DamageTypes.SpinAttack)) return true;
                return ActivateAndRefuse();

            case DoviType.Fire:
                if (Has(t, DamageTypes.SpinAttack | DamageTypes.Crush | DamageTypes.Spikey)) return true;
                if (!isActivated && Has(t, DamageTypes.FromAbove))
                    return Has(t, DamageTypes.IgnoreDirections) || fromHero || ActivateAndRefuse();
                return Has(t, DamageTypes.IgnoreDirections) || ActivateAndRefuse();

            case DoviType.Spike:
                if (Has(t, DamageTypes.IgnoreDirections) || IsStunned) return true;
                if (!isActivated) ActivateMe();
                // Landing on spikes hurts the one who landed.
                if (source && source.GetComponent<PlayerScript>() is { } hero && hero.myHealth)
                    hero.myHealth.DamageMe(1, DamageTypes.Spikey | DamageTypes.FromBelow, false, false, false, null);
                return false;

            case DoviType.Bucket:
                return HelmetTakes(t, source);

            case DoviType.Boom:
                return Has(t, DamageTypes.FromAbove | DamageTypes.IgnoreDirections) || ActivateAndRefuse();
        }
        return false;
    }

    /// <summary>The helmet: a heavy hit kills outright; stomps dent it until it breaks and the walker is a plain one.</summary>
    bool HelmetTakes(DamageTypes t, GameObject source)
    {
        if (Has(t, DamageTypes.HeavyWeight))
        {
            SetDeath(source, t, -1f);
            return false;
        }
        if (Has(t, DamageTypes.FromAbove | DamageTypes.IgnoreDirections))
        {
            SoundEvents.Play(HitSound);
            currBucketHealth--;
            StartStackReset();
        }
        if (currBucketHealth > 0) return false;
        SoundEvents.Play(BucketBreakSound);
        SetSkin(SkinHelmetBroken);
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.ChangeState, GameObject);
        SetDoviType(DoviType.Normal);
        return ActivateAndRefuse();
    }

    bool ActivateAndRefuse()
    {
        if (!isActivated) ActivateMe();
        return false;
    }

    /// <summary>The health's callback: a hit it survives breaks its stack.</summary>
    public void OnDamage(int val, GameObject source, DamageTypes dts)
    {
        if (val > 0) CheckExplodeStack();
    }

    // ---- stun, release, death and the rest of the hooks --------------------------------------------

    /// <summary>A stacked walker is not stunned: its stack breaks. A stun puts out its own flame.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        if (isStacked())
        {
            CheckExplodeStack();
            return;
        }
        if (FireVFX)
        {
            FireVFX.SetActive(false);
            elementSM.ChangeState(ElementTypes.Base, false, null);
            SupressHeadBounce = false;
        }
        base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
    }

    /// <summary>Out of the stun (never while held); a walker of another variant that burns keeps burning.</summary>
    public override void SetStunRelease()
    {
        if (!IsStunned || grabbedBy) return;
        if (useStateMachine && CheckCurrentState(typeof(Stun).ToString()))
        {
            stateMachine.ChangeState(typeof(ExitStun), false);
            if (CurrentElementType != ElementTypes.Fire || CurrentType == DoviType.Fire) ChangeElementalState(ogElemental, false, true, true);
        }
        else
        {
            if (myAnimator) myAnimator.Speed = 1f;
            SetAnimatorBool(AnimationParams.Stunned, false);
        }
        // The stun stopped a pending end of a break's grace: without it the walker could never be hurt again.
        if (stackResetPending && (stackResetRoutine == null || stackResetRoutine.IsDone)) StartStackReset();
        StartCoroutine(RevertFromStun());
    }

    /// <summary>After the stun-exit clip: a counting bomb or a burning walker charges again, the others walk.</summary>
    public override IEnumerator RevertFromStun()
    {
        isActivated = false;
        if (myMS) myMS.flipOnEdge = true;
        yield return new PausableYield(GetAnimationRunTime(StunExitClipName));
        if (CurrentType == DoviType.Boom && countdownBegun) Recharge();
        else if (CurrentElementType == ElementTypes.Fire)
        {
            if (CurrentType == DoviType.Fire) stateMachine.ChangeState(typeof(PreActivate), false);
            else Recharge();
        }
        else
        {
            if (CurrentType == DoviType.Spike) SupressHeadBounce = true;
            stateMachine.ChangeState(typeof(PreActivate), false);
        }
    }

    void Recharge()
    {
        ActivateMe();
        ChargeAtActivatedSpeed();
        Engage();
    }

    /// <summary>Let go by a holder, an active walker lands stunned (without the stun's score or stopping its routines).</summary>
    public override void ReleaseThisObject(bool keepState)
    {
        base.ReleaseThisObject(keepState);
        if (isActive && !keepState) stateMachine.ChangeState(typeof(Stun), false);
    }

    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        if (isDead) return;
        base.SetDeath(source, killTypes, delayToHide);
        if (FireVFX) FireVFX.SetActive(false);
    }

    /// <summary>A thrown bomb blasts when its flight ends.</summary>
    public override void OnExitThrow()
    {
        base.OnExitThrow();
        if (CurrentType == DoviType.Boom) Explode(false);
    }

    /// <summary>A counting bomb that is alerted or charging does not stop for anything.</summary>
    public override void StopEntity()
    {
        if (CurrentType == DoviType.Boom && (isActivated || CheckCurrentState(typeof(Alert).ToString()))) return;
        base.StopEntity();
    }

    /// <summary>A stack leaving the level dies whole.</summary>
    public override void CheckOutOfBounds()
    {
        if (isStacked() && isActive && isOutOfBounds()) KillStack(null, DamageTypes.Normal);
        else base.CheckOutOfBounds();
    }

    /// <summary>
    /// Turns at walls, ledges and the level's ends; a stack turns as one through its bottom. A lone
    /// walker boxed in on both sides stops instead.
    /// </summary>
    public override void CheckFlipSprite(bool leftSideHit, bool rightSideHit)
    {
        if (!myMS || !myMS.Enabled || !myMS.flipOnXCollide || !(isStacked() || isGrounded)) return;
        if (!TurnDue(leftSideHit, rightSideHit, out bool atLeftEnd, out bool atRightEnd)) return;

        if (isStacked())
        {
            bool facesLeft = currentFacing == Facing.left;
            GetBaseDoviInStack().FlipSprite(!facesLeft, facesLeft, false, false);
            return;
        }
        myMS.Enabled = true;
        if (atLeftEnd)
        {
            FlipSprite(false, true, false, false);
            return;
        }
        if (atRightEnd)
        {
            FlipSprite(true, false, false, false);
            return;
        }
        if (currentFacing is Facing.left or Facing.right)
        {
            var behind = currentFacing == Facing.left ? Facing.right : Facing.left;
            if ((!isActivated && CheckEdgeReached(behind)) || SideFanHits(behind, BehindReach, collisionLayers | Layers.DefaultMask))
            {
                SetVelocityX(0f);
                myMS.Enabled = false;
                pauseMSAFrame = true;
                return;
            }
            FlipSprite(currentFacing == Facing.right, currentFacing == Facing.left, false, false);
            return;
        }
        FlipSprite(true, false, false, false);
    }

    /// <summary>Back to its placed self: its variant, helmet, face, tint, flags, lone stack and own colliders.</summary>
    public override void ResetEntity()
    {
        SetDoviType(OriginalType);
        RecentlyShot = false;
        canStack = true;
        base.ResetEntity();
        DoviStackList = new List<DoviAllScript> { this };
        if (myMS) myMS.isPatrolling = myMS.originalIsPatrolling = true;
        receivedWind = _processingWind = iAmStacked = countdownBegun = false;
        stackResetPending = false;
        currBucketHealth = BucketHealth;
        timer = bombCountDown;
        if (Skeleton != null) Skeleton.Color = Color.White;
        if (FireVFX) FireVFX.SetActive(false);
        if (explosionAnimation) explosionAnimation.Play(IdleAnimatorState);
        var sight = _MechanicOverlap ? _MechanicOverlap.GetComponent<Engine.Graphics.SpriteRenderer>() : null;
        if (sight) sight.Enabled = true;
        if (CurrentType == DoviType.Boom) RestoreBoomFace();
        pauseMSAFrame = false;
        ResetMyCollidersList(true);
    }

    // ---- small helpers -----------------------------------------------------------------------------

    Skeleton Skeleton => mySkeleton ? mySkeleton.Skeleton : null;

    void SetSkin(string skin) => Skeleton?.SetSkin(skin);

    void SetContactDamage(DamageTypes kinds)
    {
        if (myDamage) myDamage.Damage = kinds;
    }

    void ShowFire(bool shown)
    {
        if (FireVFX) FireVFX.SetActive(shown);
    }

    void SetLoopActivation(bool on)
    {
        SetAnimatorBool(AnimationParams.LoopActivation, on);
    }

    void ChargeAtActivatedSpeed()
    {
        if (myMS) myMS.moveSpeed = myMS.activatedSpeed;
    }

    /// <summary>A push within the break's range, each axis drawn on its own.</summary>
    Vector2 RandomPush() => new(GameRandom.Range(minStackForce.X, maxStackForce.X), GameRandom.Range(minStackForce.Y, maxStackForce.Y));

    static bool Has(DamageTypes t, DamageTypes any) => (t & any) != 0;
}
