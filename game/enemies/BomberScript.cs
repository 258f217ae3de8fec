using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The bomber flies its patrol carrying an egg under it. A look straight down finds the hero below; it
/// raises the alert, stops, and after a moment lets the egg fall. Some time later it grows a new egg, if
/// there is room below. A stunned bomber drops its egg too; a blast from a Boom walker stuns it rather
/// than hurting it.
/// </summary>
public class BomberScript : EnemyScript
{
    public float delayBetweenDrops;                  // pausable seconds from a drop to the next egg
    public bool canDrop = true, canCreate = true;
    public LayerMask targetMask;                     // what the look down meets
    public GameObject projectilePrefab;
    public float YAdjustForProjectile;               // world units from its position to the egg's
    public float YAdjustForRayCast;                  // world units from its position to the look's start
    public float timeBeforeDropBomb;                 // pausable seconds stopped before the egg goes
    public float bombSpeed;                          // handed to the launch, which a fall does not use
    public LayerMask checkSpaceMask;                 // what leaves no room for an egg below
    public Vector4 colliderWithBomb, colliderWithoutBomb;   // offset (x, y) and size (z, w) of its box
    public GameObject myProjectile;
    public float stunExitTimeAdjust;                 // pausable seconds added to the next stun only

    public const string PinkSkin = "pink", DefaultSkin = "default";
    public const string EggDropSound = "BOMBER_EGGDROP";
    public const string SideHitMessage = "Valid Player Damage Found {0}";
    const float EggRoom = 0.75f;                     // world units of free room an egg needs below
    const int MostRoomHits = 8;

    readonly RaycastHit2D[] roomHits = new RaycastHit2D[MostRoomHits];

    protected override void Awake()
    {
        ShooterSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        UpdateStateMethods(typeof(Alert), null, null, ActivateMe);
        UpdateStateMethods(typeof(ExitStun), null, CheckCreateProjectile, null);
        UpdateStateMethods(typeof(PreActivate), EnterPreactivate, null, null);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        CheckDropBomb();
        CreateProjectile(false);
    }

    // ---- the look down and the drop ----------------------------------------------------------------

    /// <summary>Out of its cool-down, the hero first on the look straight down sets it off.</summary>
    public void CheckDropBomb()
    {
        if (!isActive || currentCoolDownTimer > 0f) return;
        var p = Transform.Position;
        float x = myCollider ? myCollider.Offset.X : 0f;
        var hit = Physics2D.Raycast(new Vector2(p.X + x, p.Y + YAdjustForRayCast), -Vector2.UnitY, float.PositiveInfinity, targetMask);
        if (!hit.Collider || !hit.Collider.GameObject.CompareTag(Tags.Player)) return;
        var credited = GetEntityForsScore();
        if (credited && credited.MyEntityActivityScript) credited.MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, hit.Collider.GameObject);
        ActivateMe();
    }

    /// <summary>Only while it carries an egg not yet dropping; in the alert every step asks again.</summary>
    public override void ActivateMe()
    {
        if (canDrop) base.ActivateMe();
    }

    public override void ActualActivate()
    {
        if (isActive) base.ActualActivate();
        StartCoroutine(DropProjectile());
    }

    /// <summary>It stops, waits, and lets the egg go.</summary>
    public IEnumerator DropProjectile()
    {
        if (canDrop)
        {
            SetMoveScriptEnabled(false);
            myVelocity = Vector2.Zero;
            canDrop = false;
        }
        yield return new PausableYield(timeBeforeDropBomb);
        JustDropProjectile();
    }

    /// <summary>The egg falls; unless stunned the bomber flies on, cools down and grows the next one later.</summary>
    public void JustDropProjectile()
    {
        if (myProjectile)
        {
            SoundEvents.Play(EggDropSound);
            var egg = myProjectile.GetComponent<ProjectileScript>();
            if (egg) egg.InitMe(Facing.down, GameObject, ProjectileScript.ProjectileType.normal, bombSpeed);
            myProjectile = null;
        }
        UpdateCollider();
        SetSkin(DefaultSkin);
        if (!isActive || IsStunned) return;
        SetMoveScriptEnabled(true);
        AfterActivated();
        StartCoroutine(resetDrop());
    }

    public IEnumerator resetDrop()
    {
        yield return new PausableYield(delayBetweenDrops);
        canCreate = true;
        CreateProjectile(false);
    }

    // ---- the egg -----------------------------------------------------------------------------------

    /// <summary>A new egg hangs under it, harmless until dropped, when it flies, may grow one and has room.</summary>
    public void CreateProjectile(bool ignoreCheckSpace)
    {
        if (myProjectile || isGrounded || !isActive || !canCreate || !projectilePrefab) return;
        if (!ignoreCheckSpace && !CheckHaveSpace()) return;
        var egg = Instantiate(projectilePrefab, Transform.Position + new Vector3(0.5f, YAdjustForProjectile, 0f), Quaternion.Identity, Transform);
        if (egg.GetComponent<Collider2D>() is { } c) c.Enabled = false;
        if (egg.GetComponent<EntityScript>() is { } entity) entity.ScoreEnabled = ScoreEnabled;
        myProjectile = egg;
        canDrop = true;
        canCreate = false;
        UpdateCollider();
        SetSkin(PinkSkin);
        mySkeleton?.Skeleton?.SetSlotsToSetupPose();
    }

    /// <summary>Room for an egg: nothing but what its mover passes through within reach below its box.</summary>
    public bool CheckHaveSpace()
    {
        if (!myCollider) return true;
        var box = myCollider.Bounds;
        var from = new Vector2(box.Center.X, box.Center.Y - box.Extents.Y);
        int n = Physics2D.RaycastNonAlloc(from, -Vector2.UnitY, roomHits, EggRoom, checkSpaceMask);
        for (int i = 0; i < n; i++)
            if (!myController || !myController.collidersToIgnore.Contains(roomHits[i].Collider)) return false;
        return true;
    }

    /// <summary>Its box covers the egg while it carries one; the mover's rays follow the box.</summary>
    public void UpdateCollider()
    {
        if (myCollider is BoxCollider2D box)
        {
            var shape = myProjectile ? colliderWithBomb : colliderWithoutBomb;
            box.Offset = new Vector2(shape.X, shape.Y);
            box.Size = new Vector2(shape.Z, shape.W);
        }
        if (!myController) return;
        myController.primeRaycastOrigins();
        myController.recalculateDistanceBetweenRays();
    }

    void SetSkin(string skin) => mySkeleton?.Skeleton?.SetSkin(skin);

    // ---- the framework's hooks ---------------------------------------------------------------------

    public override void AfterActivated()
    {
        base.AfterActivated();
        currentCoolDownTimer = cooldownTimer;
    }

    void EnterPreactivate()
    {
        if (myMS && myMS.Enabled) myMS.forceApplied = false;
    }

    /// <summary>A stunned bomber lets its egg go after the usual pause, and flies on only after the stun.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
        StartCoroutine(DropProjectile());
    }

    void CheckCreateProjectile()
    {
        if (!myProjectile) StartCoroutine(resetDrop());
    }

    public override void CheckStunRelease()
    {
        if (stateMachine.GetTimeInCurrentState() < MaxTimeInStun + stunExitTimeAdjust) return;
        stunExitTimeAdjust = 0f;
        SetStunRelease();
    }

    /// <summary>Play starts with an egg, wherever it flies.</summary>
    public override void ActivateEntity()
    {
        base.ActivateEntity();
        CreateProjectile(true);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        SetSkin(PinkSkin);
        mySkeleton?.Skeleton?.SetSlotsToSetupPose();
        canDrop = canCreate = true;
        CreateProjectile(true);
    }

    /// <summary>
    /// Heavy blows always hurt; the hero only by a stomp or a spin. Blasts and heavy shoves from toys and
    /// shots hurt, except a Boom walker's, which stuns it.
    /// </summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & DamageTypes.HeavyWeight) != 0) return true;
        if (source && source.GetComponent<PlayerScript>())
        {
            if (((int)t & 0x84) != 0) return true;
            Log.Info(string.Format(SideHitMessage, t));
            return false;
        }
        bool shove = ((int)t & 0x20400) != 0;
        bool fromToy = ((int)t & 0x20080) != 0 && source && (source.CompareTag(Tags.Enemy) || source.CompareTag(Tags.Projectile));
        if (!shove && !fromToy) return false;
        if (source && source.Name.Contains("Boom"))
        {
            SetStun(source, t, false, 0f);
            return false;
        }
        return true;
    }
}
