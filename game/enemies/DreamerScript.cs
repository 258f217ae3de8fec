using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// The character the hero protects. It walks by itself; an enemy seen ahead spooks it into turning
/// back, or, with the way back blocked too, it cowers until the danger passes. The hero cannot hurt it,
/// any stun kills it, and its death may fail the attempt. It may start locked in a shadow cage.
/// </summary>
public class DreamerScript : EntityScript
{
    public const string ZidudeSkin = "zidude", HumanSkin = "human";
    public const string TrappedIdleClip = "Trapped_Idle", SpookedClip = "Spooked", CowerClip = "Cower", CowerLoopClip = "CowerLoop", DeathClip = "Death";
    public const float SpookedTurnTime = 0.733f;   // pausable seconds standing before the spooked turn
    const float BehindHeight = 0.5f, BehindShortReach = 0.1f;   // world units of the look behind
    const float StillSpeed = 0.1f;                 // units per second below which it stands still

    public bool isZidude;
    public bool resetLevelOnDead;
    public float pauseTimeOnPlayerBop = 0.5f;      // pausable seconds
    public bool isCowering;
    /// <summary>Starts the level inside a shadow cage of its level section.</summary>
    public bool startCaged;
    public Vector3 originalPosition;
    public bool flipSpriteTriggered;
    public float CowerEmptyTime = 2f;              // pausable seconds without a sighting before it stops cowering
    public float _LastCowerTime;
    public float ReleaseDamageEnableTimer = 0.5f;  // pausable seconds the freed character cannot be hurt

    Transform firstParent;

    protected override void Start()
    {
        // Where the level placed it (a template's copy is placed after it wakes); the start's reset returns it there.
        originalPosition = Transform.Position;
        base.Start();
        firstParent = Transform.Parent;
        if (mySkeleton) mySkeleton.Skeleton?.SetSkin(isZidude ? ZidudeSkin : HumanSkin);
        if (_MechanicOverlap)
        {
            _MechanicOverlap.HandleActiveCollisionCheck = DetectEnemy;
            _MechanicOverlap.HandleTriggerExit = EmptyOverlap;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isGrounded && myMS && myMS.forceApplied) myMS.forceApplied = false;
        if (!isActive || IsStunned || isDead) return;
        CastRay();
        if (isCowering && isGrounded && MathF.Abs(myVelocity.X) < StillSpeed && _LastCowerTime < PausableTime.PausableTimeElapsed - CowerEmptyTime)
            ExitCower();
    }

    /// <summary>Any stun kills it.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) =>
        SetDeath(source, stunTypes, -1f);

    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        if (isDead) return;
        base.SetDeath(source, killTypes, delayToHide);
        PlayAnimatorState(DeathClip);
        if (resetLevelOnDead) EventManager.Instance?.Fire(new PlayerDeathEvent());
    }

    /// <summary>A caged character waits for its cage to let it out.</summary>
    public override void ActivateEntity()
    {
        if (myMS) myMS.forceApplied = false;
        if (!startCaged) base.ActivateEntity();
    }

    public override void ResetEntity()
    {
        if (firstParent) Transform.SetParent(firstParent);
        _LastCowerTime = 0f;
        base.ResetEntity();
        Transform.Position = originalPosition;
        ExitCower();
        PlayAnimatorState(startCaged ? TrappedIdleClip : IdleAnimatorState);
        flipSpriteTriggered = false;
    }

    /// <summary>The hero's touch only gives it pause; a shield walker cannot hurt it.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (source && source.CompareTag(Tags.Player))
        {
            StartCoroutine(PauseAndResume());
            return false;
        }
        if (source && source.GetComponent<PusherScript>()) return false;
        return base.ValidateDamage(t, source);
    }

    /// <summary>Freed from its cage: it starts walking, safe from harm for a moment.</summary>
    public void ForceStart()
    {
        base.ActivateEntity();
        if (myHealth) myHealth.Damageable = false;
        StartCoroutine(EnableDamageDelay());
    }

    public void CastRay()
    {
        if (_MechanicOverlap) _MechanicOverlap.CastRay(currentFacing == Facing.left ? -Vector2.UnitX : Vector2.UnitX);
    }

    /// <summary>What the eye ahead met.</summary>
    public void DetectEnemy(RaycastHit2D hit)
    {
        if (!IsEnemy(hit.Collider) || !isActive || !isGrounded || flipSpriteTriggered)
        {
            if (isCowering) ExitCower();
            return;
        }
        _LastCowerTime = PausableTime.PausableTimeElapsed;
        var longHit = LookBehind(LongReach());
        var shortHit = LookBehind(BehindShortReach);
        if ((longHit && longHit.Collider.CompareTag(Tags.Enemy)) || (longHit && shortHit)) Cower();
        else if (!isCowering)
        {
            PlayAnimatorState(SpookedClip);
            StartCoroutine(WaitToFlip());
        }
        else ExitCower();
    }

    /// <summary>Something left the eye: with no enemy behind, it stops cowering.</summary>
    public void EmptyOverlap(Collider2D collider)
    {
        var behind = LookBehind(LongReach());
        if (!behind || !behind.Collider.CompareTag(Tags.Enemy)) ExitCower();
    }

    public void Cower()
    {
        if (!AnimatorIn(CowerClip) && !AnimatorIn(CowerLoopClip)) PlayAnimatorState(CowerClip);
        SetMoveScriptEnabled(false);
        if (!myMS || !myMS.forceApplied) myVelocity = Vector2.Zero;
        isCowering = true;
    }

    public void ExitCower()
    {
        SetMoveScriptEnabled(true);
        PlayAnimatorState(PreActivateMoveAnimatorState);
        isCowering = false;
    }

    public IEnumerator WaitToFlip()
    {
        flipSpriteTriggered = true;
        SetVelocityX(0f);
        SetMoveScriptEnabled(false);
        yield return new PausableYield(SpookedTurnTime);
        FlipSprite(false, false, false, false);
        flipSpriteTriggered = false;
        SetMoveScriptEnabled(true);
    }

    public IEnumerator PauseAndResume()
    {
        SetMoveScriptEnabled(false);
        if (!myMS || !myMS.forceApplied) myVelocity = Vector2.Zero;
        yield return new PausableYield(pauseTimeOnPlayerBop);
        SetMoveScriptEnabled(true);
    }

    public IEnumerator EnableDamageDelay()
    {
        yield return new PausableYield(ReleaseDamageEnableTimer);
        if (myHealth) myHealth.Damageable = true;
    }

    /// <summary>Tagged an enemy and not a terrain mechanic (judged by the toy a collider reference names).</summary>
    static bool IsEnemy(Collider2D collider)
    {
        if (!collider || !collider.CompareTag(Tags.Enemy)) return false;
        var reference = collider.GetComponent<ColliderReferenceScript>();
        if (reference) return !(reference._entityScript && reference._entityScript.GetComponent<TerrainLevelMechanic>());
        return !collider.GetComponent<TerrainLevelMechanic>();
    }

    float LongReach()
    {
        var shape = _MechanicOverlap ? _MechanicOverlap.DetectionCollisionShape : null;
        return shape ? shape.Bounds.Size.X - 0.1f : 0f;
    }

    /// <summary>One ray behind the character, the way opposite its eye.</summary>
    RaycastHit2D LookBehind(float reach)
    {
        var p = Transform.Position;
        bool facesLeft = currentFacing == Facing.left;
        var origin = new Vector2(facesLeft ? p.X + 1f : p.X, p.Y + BehindHeight);
        var mask = _MechanicOverlap ? (int)_MechanicOverlap.LayerMaskTarget : 0;
        return Physics2D.Raycast(origin, facesLeft ? Vector2.UnitX : -Vector2.UnitX, reach, mask);
    }

    bool AnimatorIn(string state) => myAnimator && AnimatorStateIs(state);
}
