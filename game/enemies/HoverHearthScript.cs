using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The hovering hearth: at rest it watches around itself; when the hero (or a toy the hero set off) comes
/// near, it glides toward the hero and fires bursts of paired fireballs, one to each side, that arc down
/// and set alight what they touch. The hero above it or a wall in between sends it back to rest.
/// </summary>
public class HoverHearthScript : EnemyScript
{
    public float WallStopGracePeriod = 0.2f, StateStartTime;
    public bool constantShoot, ShotStopsAtWalls;
    public float TimeBetweenShots;                   // pausable seconds after each pair
    public GameObject FireballPrefab;
    public float bulletXOffset, bulletYOffset;       // world units; the left fireball at -x
    public float bulletYVelocity;                    // units per second given to each fireball
    public float bulletAnimationOffset;              // seconds added to the wind-up
    public bool triggerOnActivate, ogGravityEnabled;
    [NonSerializedCopy] public List<Collider2D> detectedColliders = new();
    [NonSerializedCopy] public List<ProjectileScript> Bullets = new();
    public int numOfBullets = 3;
    public float timeBetweenBulletSequence = 1.5f;   // pausable seconds after a burst
    [NonSerializedCopy] public PlayerScript target;
    /// <summary>Numbers the fireballs' names over the whole level.</summary>
    public int bulletCount;

    public const string LeftName = "Left ", RightName = "Right ";
    public const string ShotAnimatorState = "ExtraAnimation1", AfterShotAnimatorState = "ExtraAnimation2";
    public const string FireballSound = "HOVERHEARTH_FIREBALL";

    protected override void Awake()
    {
        ShooterSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = BeginChase;
        target = FindObjectOfType<PlayerScript>();
    }

    public override void SetupStates()
    {
        base.SetupStates();
        UpdateStateMethods(typeof(IdleState), IdleEnter, IdleExit, IdleExecute);
        UpdateStateMethods(typeof(PreActivate), null, null, PreActivateExecute);
        UpdateStateMethods(typeof(Activate), ActivateEnter, ActivateExit, ActivateExecute);
    }

    /// <summary>Play starts where the reset left it: at rest, watching.</summary>
    public override void ActivateEntity()
    {
        bool machine = useStateMachine;
        useStateMachine = false;
        base.ActivateEntity();
        useStateMachine = machine;
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        StopAllCoroutines();
        if (useStateMachine) stateMachine.ChangeState(typeof(IdleState), false);
    }

    // ---- watching ----------------------------------------------------------------------------------

    void IdleEnter()
    {
        myVelocity = Vector2.Zero;
        SetMoveScriptEnabled(false);
        SetDamageEnabled(true);
        SetDetectionShown(true);
    }

    void IdleExecute()
    {
        if (_MechanicOverlap) _MechanicOverlap.CastCollider();
    }

    void IdleExit() { }

    /// <summary>
    /// The hero, or a toy the hero set off, came near. A toy's hit names no hero, so the chase goes on
    /// after the hero found at start-up; with no hero at all there is nothing to chase.
    /// </summary>
    public void BeginChase(RaycastHit2D hit)
    {
        var collider = hit.Collider;
        if (!collider) return;
        var enemy = collider.GetComponent<EnemyScript>();
        if (!collider.GameObject.CompareTag(Tags.Player) && !(enemy && enemy.playerTriggered)) return;
        if (!myMS || IsStunned || !isActive) return;
        var hero = collider.GetComponent<PlayerScript>();
        if (hero) target = hero;
        if (!target) return;
        stateMachine.ChangeState(typeof(Activate), false);
    }

    void PreActivateExecute() => stateMachine.ChangeState(typeof(Activate), false);

    // ---- the chase ---------------------------------------------------------------------------------

    void ActivateEnter()
    {
        SetMoveScriptEnabled(true);
        StartCoroutine(StartShooting());
    }

    void ActivateExecute()
    {
        SetDetectionShown(false);
        if (!target) return;
        var me = Transform.Position;
        var hero = target.Transform.Position;
        if (hero.Y > me.Y)
        {
            stateMachine.ChangeState(typeof(IdleState), false);
            return;
        }
        if ((hero.X > me.X && WallOn(Vector2.UnitX)) || (hero.X < me.X && WallOn(-Vector2.UnitX)))
        {
            stateMachine.ChangeState(typeof(IdleState), false);
            return;
        }
        float speed = myMS ? myMS.activatedSpeed.X : 0f;
        float mine = myCollider ? myCollider.Bounds.Center.X : me.X;
        float theirs = target.myCollider ? target.myCollider.Bounds.Center.X : hero.X;
        myVelocity = new Vector2(mine < theirs ? speed : -speed, 0f);
    }

    void ActivateExit()
    {
        StopAllCoroutines();
        isActivated = false;
    }

    bool WallOn(Vector2 side) => CheckOneSideCollision(side, Layers.DefaultMask, false, null, false, false, 0f);

    void SetDetectionShown(bool on)
    {
        if (_MechanicOverlap && _MechanicOverlap.DetectionCollisionShape) _MechanicOverlap.DetectionCollisionShape.Enabled = on;
    }

    // ---- the bursts --------------------------------------------------------------------------------

    /// <summary>Nothing calls it; the bursts start with the chase.</summary>
    public void StateStartShoot() => StartCoroutine(StartShooting());

    /// <summary>Wind up, then every pair with its pause, then the burst's pause and the activation's end.</summary>
    public IEnumerator StartShooting()
    {
        float windUp = (ActivatePlaybackSpeed > 0f ? GetAnimationRunTime(ActivateClipName) / ActivatePlaybackSpeed : 0f) + bulletAnimationOffset;
        yield return new PausableYield(windUp);
        for (int i = 0; i < numOfBullets; i++)
        {
            Shoot(bulletCount);
            bulletCount++;
            yield return new PausableYield(TimeBetweenShots);
            if (myAnimator) myAnimator.Play(AfterShotAnimatorState);
        }
        yield return new PausableYield(timeBetweenBulletSequence);
        AfterActivated();
    }

    /// <summary>A pair of burning fireballs, one to each side, thrown up to arc down.</summary>
    public void Shoot(int i)
    {
        if (!isActive) return;
        if (myAnimator) myAnimator.Play(ShotAnimatorState);
        var left = Launch(true, Facing.left, LeftName + i);
        var right = Launch(false, Facing.right, RightName + i);
        foreach (var ball in new[] { left, right })
        {
            if (!ball) continue;
            ball.SetVelocityY(bulletYVelocity);
            ball.isActive = true;
            Bullets.Add(ball);
        }
        SoundEvents.Play(FireballSound);
    }

    ProjectileScript Launch(bool negativeOffset, Facing facing, string name)
    {
        var ball = CreateBullet(negativeOffset);
        if (!ball) return null;
        ball.InitMe(facing, GameObject, ProjectileScript.ProjectileType.normal, bulletYVelocity);
        ball.gravityEnabled = true;
        ball.Name = name;
        ball.ActivateEntity();
        ball.currentElement = ElementTypes.Fire;
        return ball;
    }

    /// <summary>A fireball beside the hearth, its collider off until it is launched.</summary>
    public ProjectileScript CreateBullet(bool negativeOffset)
    {
        if (!FireballPrefab) return null;
        var at = Transform.Position + new Vector3(negativeOffset ? -bulletXOffset : bulletXOffset, bulletYOffset, 0f);
        var go = Instantiate(FireballPrefab, at, Quaternion.Identity, Transform);
        var ball = go.GetComponent<ProjectileScript>();
        if (ball && ball.myCollider) ball.myCollider.Enabled = false;
        else if (go.GetComponent<Collider2D>() is { } c) c.Enabled = false;
        return ball;
    }

    public override void AfterActivated()
    {
        base.AfterActivated();
        StopAllCoroutines();
    }

    /// <summary>Explosions and the like always count; a stomp or a crush only while it is stunned.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & DamageTypes.IgnoreDirections) != 0) return true;
        if (((int)t & 0xe88) != 0) return IsStunned;
        return base.ValidateDamage(t, source);
    }
}
