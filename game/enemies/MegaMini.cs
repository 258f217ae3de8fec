using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The ground shooter: it watches along its facing, and when the hero (or a toy the hero set off)
/// crosses its sight while it waits, it raises the alert and fires a burst of bullets, one per wind-up
/// of its activate clip, then cools down. One made without gravity hovers: pushed up it rises and
/// hovers again at the top of the rise.
/// </summary>
public class MegaMini : EnemyScript
{
    public float StateStartTime, TimeBetweenShots, ShotStateLifeTime;
    public bool constantShoot;
    public string ShotSFX = "MEGAMINI_SHOOT";
    /// <summary>Passed to every bullet: it stops at walls.</summary>
    public bool ShotStopsAtWalls;
    /// <summary>The bullet template (a bullet or a bubble).</summary>
    public GameObject BulletBillPrefab;
    public float bulletXOffset, bulletYOffset;   // world units of a bullet's spawn from the shooter
    public float bulletAnimationOffset;          // seconds added to every wind-up wait
    /// <summary>The activation also reports "PlayerTrigger".</summary>
    public bool triggerOnActivate;
    public bool ogGravityEnabled;
    /// <summary>Colliders that set it off and have not left its sight since.</summary>
    [NonSerializedCopy] public List<Collider2D> detectedColliders = new();
    [NonSerializedCopy] public List<MegaMiniBullet> Bullets = new();
    public int numOfBullets = 3;
    public float timeBetweenBulletSequence = 0.75f;   // pausable seconds after each shot
    /// <summary>A second, lower ray must meet the hero too.</summary>
    public bool useBottomRay;
    public ParticleSystem smokePS;
    /// <summary>Numbers the bullets' names over the whole level.</summary>
    public int bulletCount;
    public float OrigYDrag;

    public const string BulletNamePrefix = "Bullet";
    public const string WindUpAnimatorState = EntityAnimatorController.WindUpState;
    const float WindUpStart = 0.01f;             // normalized time a repeated wind-up starts from
    const float MuzzleShift = 2f;                // world units a new bullet is moved along the facing
    const float BottomRayDrop = 0.9f;            // world units the lower ray sits below the sight
    const float ScaleTolerance = 0.001f;

    protected override void Awake()
    {
        EnemySounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap)
        {
            _MechanicOverlap.HandleActiveCollisionCheck += ActivateEnemy;
            _MechanicOverlap.HandleTriggerExit += RemoveFromDetectList;
        }
        OrigYDrag = YDragCoefficient;
        EventManager.Instance?.Register<LevelManagerStateChange>(LevelManagerStateChange);
        UpdateStateMethods(typeof(PreActivate), EnterPreactivate, null, null);
        UpdateStateMethods(typeof(Alert), null, null, AlertExecute);
        UpdateStateMethods(typeof(Activate), StateStartShoot, null, null);
        UpdateStateMethods(typeof(ThrowState), ThrowStart, ThrowEnd, null);
        ogGravityEnabled = gravityEnabled;
        Init();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.Instance?.Unregister<LevelManagerStateChange>(LevelManagerStateChange);
    }

    public void Init() => Bullets = new List<MegaMiniBullet>();

    /// <summary>The entity's step, then a look along the facing while it plays.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isActive || !_MechanicOverlap) return;
        if (currentFacing == Facing.left) _MechanicOverlap.CastRay(-Vector2.UnitX);
        else if (currentFacing == Facing.right) _MechanicOverlap.CastRay(Vector2.UnitX);
        else if (SpriteScaleIs(1f)) _MechanicOverlap.CastRay(-Vector2.UnitX);
        else if (SpriteScaleIs(-1f)) _MechanicOverlap.CastRay(Vector2.UnitX);
    }

    // ---- detection ---------------------------------------------------------------------------------

    /// <summary>The sight met something: the hero, or a toy the hero set off, starts a burst once per crossing.</summary>
    public void ActivateEnemy(RaycastHit2D hit)
    {
        if (!isActive || IsStunned) return;
        var collider = hit.Collider;
        if (!collider || detectedColliders.Contains(collider)) return;
        var enemy = collider.GetComponent<EnemyScript>();
        if (!collider.GameObject.CompareTag(Tags.Player) && !(enemy && enemy.playerTriggered)) return;
        if (!CheckCurrentState(typeof(PreActivate).ToString()) || currentCoolDownTimer > 0f) return;
        if (useBottomRay && !BottomRaySeesHero()) return;
        detectedColliders.Add(collider);
        ActivateMe();
    }

    bool BottomRaySeesHero()
    {
        var sight = _MechanicOverlap;
        var origin = Transform.Position + sight.startPosOffset - new Vector3(0f, BottomRayDrop, 0f);
        var direction = Vector2.UnitX;
        if (spriteParent && spriteParent.LocalScale.X > 0f)
        {
            origin.X -= sight.startPosOffset.X + 0.1f;
            direction = -Vector2.UnitX;
        }
        float length = sight.DetectionCollisionShape ? sight.DetectionCollisionShape.Bounds.Size.X - 0.1f : 0f;
        var hit = Physics2D.Raycast(origin.XY(), direction, length, sight.LayerMaskTarget);
        return hit.Collider && hit.Collider.GameObject.CompareTag(Tags.Player);
    }

    /// <summary>A collider that left the sight can set it off again.</summary>
    public void RemoveFromDetectList(Collider2D other) => detectedColliders.Remove(other);

    /// <summary>The alert and the burst, unless a burst already runs; it stands still for it.</summary>
    public override void ActivateMe()
    {
        if (CheckCurrentState(typeof(Activate).ToString())) return;
        base.ActivateMe();
        if (IsStunned) return;
        myVelocity = Vector2.Zero;
        SetMoveScriptEnabled(false);
        if (triggerOnActivate && MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, GameObject);
    }

    /// <summary>The alert ends after the stop time, or with its clip, whichever comes first.</summary>
    void AlertExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > DamageStopTime) stateMachine.ChangeState(typeof(Activate), false);
    }

    void EnterPreactivate()
    {
        if (!myMS || !myMS.Enabled) return;
        SetVelocityX(0f);
        myMS.forceApplied = false;
    }

    // ---- the burst ---------------------------------------------------------------------------------

    void StateStartShoot() => StartCoroutine(StartShooting());

    /// <summary>Wind up, shoot, pause; again for every further bullet; then the activation ends.</summary>
    public IEnumerator StartShooting()
    {
        float windUp = (ActivatePlaybackSpeed > 0f ? GetAnimationRunTime(ActivateClipName) / ActivatePlaybackSpeed : 0f) + bulletAnimationOffset;
        yield return new PausableYield(windUp);
        for (int i = 0; i < numOfBullets; i++)
        {
            if (i > 0)
            {
                if (myAnimator) myAnimator.Play(WindUpAnimatorState, 0, WindUpStart);
                yield return new PausableYield(windUp);
            }
            Shoot(bulletCount);
            bulletCount++;
            float pause = elementSM.currentstate?.AdjustShootTime(timeBetweenBulletSequence) ?? timeBetweenBulletSequence;
            yield return new PausableYield(pause);
        }
        AfterActivated();
    }

    /// <summary>One bullet: smoke, the bullet named by its number, moved out of the muzzle and aimed.</summary>
    public void Shoot(int i)
    {
        if (!isActive) return;
        bool left = currentFacing == Facing.left;
        if (smokePS)
        {
            smokePS.Stop();
            smokePS.StartSpeed = MathF.Abs(smokePS.StartSpeed) * (left ? 1f : -1f);
            smokePS.Play();
        }
        var bullet = CreateBullet();
        if (!bullet) return;
        bullet.Name = BulletNamePrefix + i;
        bullet.ActivateEntity();
        Bullets.Add(bullet);
        bullet.mom = this;
        SoundEvents.Play(ShotSFX);

        bool vertical = currentFacing is Facing.up or Facing.down;
        bool mirrored = spriteParent && spriteParent.LocalScale.X == -1f;
        float d = vertical ? (mirrored ? 1f : -1f) : (left ? -1f : 1f);
        bullet.Transform.Position += new Vector3(MuzzleShift * d, 0f, 0f);
        bullet.SetBulletTrajectory(vertical ? (mirrored ? Facing.right : Facing.left) : currentFacing);
        bullet.SetCollideWithWalls(ShotStopsAtWalls);
        bullet.isActive = true;
    }

    /// <summary>
    /// The bullet at the muzzle, its height snapped to the nearest half unit; a shooter riding a moving
    /// platform leaves it to the platform's parent, so the bullets do not ride along.
    /// </summary>
    public MegaMiniBullet CreateBullet()
    {
        if (!BulletBillPrefab) return null;
        bool towardsLeft = currentFacing == Facing.left || (currentFacing is Facing.up or Facing.down && SpriteScaleIs(1f));
        float xOffset = towardsLeft ? -bulletXOffset : bulletXOffset;
        var parent = Transform.Parent;
        if (parent && parent.GameObject.Name.Contains("Moving")) parent = parent.Parent;
        var p = Transform.Position;
        float y = MathF.Round((p.Y + bulletYOffset) * 2f, MidpointRounding.ToEven) / 2f;
        var made = Instantiate(BulletBillPrefab, new Vector3(p.X + xOffset, y, p.Z), Transform.Rotation, parent);
        var bullet = made.GetComponent<MegaMiniBullet>();
        if (bullet) bullet.ScoreEnabled = ScoreEnabled;
        return bullet;
    }

    public void DestroyBullet() { }

    /// <summary>Back to waiting with its routines stopped, moving again and cooling down.</summary>
    public override void AfterActivated()
    {
        if (isDead || IsStunned) return;
        base.AfterActivated();
        StopAllCoroutines();
        if (myMS) myMS.Enabled = true;
        currentCoolDownTimer = cooldownTimer;
    }

    // ---- hovering, pushes and throws ---------------------------------------------------------------

    /// <summary>A hovering shooter pushed up rises until the push is spent and hovers there; one stopped in a throw is stunned.</summary>
    public override void PreMoveVelocityAdjust()
    {
        base.PreMoveVelocityAdjust();
        if (ogGravityEnabled || !gravityEnabled || myVelocity.Y > 0f) return;
        gravityEnabled = false;
        SetVelocityY(0f);
        if (stateMachine.currentstate is ThrowState && MathF.Abs(myVelocity.X) < ScaleTolerance) SetStun(null, DamageTypes.None, false, 0f);
    }

    /// <summary>Pushes move only a hovering shooter: into the knock-back, and up into the air.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (gravityEnabled) return;
        stateMachine.ChangeState(typeof(KnockBackSate), false);
        if (force.Y > 0f) gravityEnabled = true;
    }

    void ThrowStart()
    {
        if (myMS) myMS.moveSpeed = new Vector2(myMS.moveSpeed.X, 0f);
        YDragCoefficient = 0f;
    }

    void ThrowEnd()
    {
        if (myMS) myMS.moveSpeed = new Vector2(myMS.moveSpeed.X, myMS.ogMoveSpeed.Y);
        YDragCoefficient = OrigYDrag;
    }

    // ---- level and damage --------------------------------------------------------------------------

    /// <summary>The level winding down sends it back to idle.</summary>
    public void LevelManagerStateChange(Event e)
    {
        if (e is LevelManagerStateChange { NewState: Vantor.Managers.LevelManager.StateMachineState.WindDown }) stateMachine.ChangeState(typeof(IdleState), false);
    }

    /// <summary>During a burst a mere activation cannot reach it.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & DamageTypes.JustActivate) != 0 && CheckCurrentState(typeof(Activate).ToString())) return false;
        return base.ValidateDamage(t, source);
    }

    /// <summary>The enemy's reset; its sight shows again and forgets whom it saw.</summary>
    public override void ResetEntity()
    {
        base.ResetEntity();
        if (_MechanicOverlap)
        {
            _MechanicOverlap.myEntity = this;
            var sight = _MechanicOverlap.GetComponentInChildren<SpriteRenderer>();
            if (sight) sight.Enabled = true;
        }
        if (smokePS) smokePS.Stop();
        detectedColliders = new List<Collider2D>();
    }

    bool SpriteScaleIs(float x) => spriteParent && MathF.Abs(spriteParent.LocalScale.X - x) < ScaleTolerance;
}
