using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// One block of a crumbling platform: a full entity that hangs still until its stand timer runs out
/// (something stays on it, or the hero slides down its side), then shakes, falls through its own mover
/// with its contact damage on, lands and may vanish. Its scores go to the platform it belongs to.
/// </summary>
public class SingleCrumbleTerrainScript : EntityScript
{
    public bool disappearAfterLanded;
    public MechanicOverlap sideDetect, topDetect;
    /// <summary>The platform's left block.</summary>
    public bool leftSide;
    public float delayBeforeHiding;           // seconds after landing
    public string SFX_TOUCH, SFX_GROUNDED;
    public EntityScript parentEntity;
    /// <summary>Once given way, touching the block hides it after a moment.</summary>
    public bool breakOnContact;
    public BoxCollider2D defaultCollider;
    /// <summary>What holds the stand timer running.</summary>
    public List<Collider2D> collidersOnMe = new();
    public bool timerStarted;
    public float currentTimer, parentTimer;   // seconds
    public Vector3 crumbleLocalStartPosition;

    const float GroundReach = 0.1f, GroundRayDrop = 0.1f;   // world units of the landing test below the block
    const float BreakDelay = 0.1f;            // seconds before a touched block goes
    static readonly Vector3 ShakePunch = new(-0.2f, 0f, 0f);
    const float ShakeSeconds = 0.5f, ShakeDelay = 0.1f;
    const int ShakeVibrato = 10;

    readonly List<RaycastHit2D> groundHits = new();

    protected override void Start()
    {
        crumbleLocalStartPosition = Transform.LocalPosition;
        base.Start();
        startPosition = Transform.Position;
        if (sideDetect)
        {
            sideDetect.HandleTriggerEnter = CheckPlayerSideJump;
            sideDetect.HandleTriggerStay = CheckPlayerSideJump;
            sideDetect.HandleTriggerExit = CheckResetTimer;
        }
        if (topDetect)
        {
            topDetect.HandleTriggerExit = CheckResetTimer;
            topDetect.HandleTriggerEnter = CheckBreak;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        SetDamageEnabled(isFalling);

        RaycastSide(Vector2.Zero, Facing.down, 0f, SideDetectionRayCount, GroundReach, Layers.DefaultMask, groundHits, GroundRayDrop);
        isGrounded = groundHits.Count > 0;

        if (isGrounded && crumbleTrigger && !collisionFound && !didKillSomething) Land();
        else if (isFalling && didKillSomething && didCollide) didKillSomething = false;

        if ((isGrounded && crumbleTrigger && isActive) || (isActive && isOutOfBounds()))
        {
            if (disappearAfterLanded) StartCoroutine(hideMe(delayBeforeHiding));
            crumbleTrigger = false;
        }

        if (!timerStarted) return;
        currentTimer -= PausableTime.PausableFixedDeltaTime;
        if (currentTimer > 0f) return;
        timerStarted = false;
        isActivated = true;
        if (parentEntity is CrumbleTerrainScript platform) platform.processChildActivated(leftSide, false);
    }

    /// <summary>A block that hit something on its way down lands without reporting its collapse.</summary>
    void Land()
    {
        ToySounds.Play(SFX_GROUNDED);
        if (myAnimator) myAnimator.Play(TerrainAnimators.Grounded);
        if (didCollide) didCollide = false;
        else
        {
            var credited = GetEntityForsScore();
            if (credited && credited.MyEntityActivityScript) credited.MyEntityActivityScript.CheckEvent(EntityActivityType.Collapse, GameObject);
        }
    }

    /// <summary>No sliding on the step the block lands.</summary>
    public override void PreMoveVelocityAdjust()
    {
        base.PreMoveVelocityAdjust();
        if (HasCollisionOnSide(-Vector2.UnitY, false) && isGrounded && !prevGrounded) SetVelocityX(0f);
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        if (defaultCollider) defaultCollider.Enabled = true;
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        Transform.KillTweens();
        Transform.LocalPosition = crumbleLocalStartPosition;
        isDead = false;
        var outline = GetComponentInChildren<SpriteOutline>(true);
        if (outline) outline.eraseRenderer = false;
        SetPictureShown(true);
        if (myAnimator) myAnimator.Play(TerrainAnimators.Idle, 0, 0f);
        if (defaultCollider) defaultCollider.Enabled = true;
        timerStarted = false;
        float stand = parentEntity is CrumbleTerrainScript platform ? platform.standTimer : 0f;
        parentTimer = currentTimer = stand;
        collidersOnMe.Clear();
        foreach (var c in myColliders)
            if (c) c.Enabled = true;
    }

    /// <summary>
    /// The block takes no damage, but a crushing or heavy hit on a waiting block gives it way at once:
    /// a two-block platform drops it without the shake.
    /// </summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (isActive && !isActivated && (t & (DamageTypes.Crush | DamageTypes.HeavyWeight)) != 0)
        {
            isActivated = true;
            if (parentEntity is CrumbleTerrainScript platform) platform.processChildActivated(leftSide, true);
        }
        return false;
    }

    public override void Hit(GameObject source, Vector2 force, bool DoScore)
    {
        if (isActivated) base.Hit(source, force, DoScore);
    }

    public override EntityScript GetEntityForsScore() => parentEntity;

    /// <summary>
    /// Something stands on the block: the stand timer runs while anything does. Never on a grounded
    /// block, nor on one that has given way already: a rider would start it again and again, and each
    /// new shake would hold the falling block where it shook.
    /// </summary>
    public void StartTimerToFall(Collider2D other)
    {
        if (isGrounded || isActivated) return;
        if (!timerStarted)
        {
            timerStarted = true;
            currentTimer = parentTimer;
        }
        if (other && !collidersOnMe.Contains(other)) collidersOnMe.Add(other);
    }

    /// <summary>When the last thing leaves the block, the timer stops and is armed again in full.</summary>
    public void CheckResetTimer(Collider2D other)
    {
        collidersOnMe.Remove(other);
        if (collidersOnMe.Count > 0) return;
        timerStarted = false;
        currentTimer = parentTimer;
    }

    public void CheckBreak(Collider2D other)
    {
        if (isActive && isActivated && breakOnContact) StartCoroutine(hideMe(BreakDelay));
    }

    /// <summary>The hero sliding down or jumping off the block's side starts its timer; any other touch may break it.</summary>
    public void CheckPlayerSideJump(Collider2D other)
    {
        if (!isActive) return;
        var hero = other ? other.GetComponent<PlayerScript>() : null;
        if (!isActivated && hero && hero._CurrentState is PlayerScript.StateMachineState.WallSlide or PlayerScript.StateMachineState.WallJump)
            StartTimerToFall(other);
        else CheckBreak(other);
    }

    /// <summary>The block trembles, then its animator shows it giving way.</summary>
    public void ShakeCrumble()
    {
        ToySounds.Play(SFX_TOUCH);
        Tween.PunchPosition(Transform, ShakePunch, ShakeSeconds, ShakeVibrato, 1f, false)
            .SetDelay(ShakeDelay)
            .OnComplete(() =>
            {
                if (myAnimator) myAnimator.Play(TerrainAnimators.Activate);
            });
    }

    /// <summary>At once the block stops acting and hurting; after the delay its outline, colliders and picture go.</summary>
    public IEnumerator hideMe(float delay)
    {
        isActive = false;
        SetDamageEnabled(false);
        isDead = true;
        yield return new PausableYield(delay);
        var outline = GetComponentInChildren<SpriteOutline>(true);
        if (outline) outline.eraseRenderer = true;
        foreach (var c in myColliders)
            if (c) c.Enabled = false;
        if (defaultCollider) defaultCollider.Enabled = false;
        SetPictureShown(false);
    }

    /// <summary>The block's picture: its skeleton when it has one, else its sprite holder.</summary>
    void SetPictureShown(bool shown)
    {
        var picture = mySkeleton ? mySkeleton.GameObject : spriteParent ? spriteParent.GameObject : null;
        if (picture) picture.SetActive(shown);
    }

}
