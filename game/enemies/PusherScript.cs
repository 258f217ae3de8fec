using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The shield walker: its mover shoves pushables as it walks, and it turns when a shoved thing sticks
/// after its shield met an obstacle. The shield sends shots back the way it faces; two shields meeting
/// turn both walkers. Only a stomp, or a spin from behind, gets past the shield.
/// </summary>
public class PusherScript : EnemyScript
{
    public const string PushingBool = "IsPushing";
    public const string StunEnterClip = "Stun Enter", StunExitClip = "Stun Exit";
    const float PushingHoldTime = 0.2f;   // pausable seconds "IsPushing" outlasts the last push
    const int EdgeMask = Layers.DefaultMask | Layers.OneWayPlatformMask | Layers.EnemyWalkableMask;

    /// <summary>The shield met an obstacle since the last turn; kept across resets.</summary>
    public bool shieldTouched;
    /// <summary>How far beyond the body's side the ledge probe looks, world units.</summary>
    public float edgeCheckXOffset;
    /// <summary>Pausable time of the last push; kept across resets.</summary>
    public float LastPushTime;

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = ShieldCollide;
        if (myController) myController.OnSquish = CheckSquish;
        UpdateStateMethods(typeof(Stun), StunStart, StunEnd, null);
        ShowShield(false);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (PausableTime.PausableTimeElapsed - LastPushTime > PushingHoldTime) SetPushing(false);
        if (!prevGrounded && isGrounded && myMS && myMS.forceApplied) SetVelocityX(0f);
        if (_MechanicOverlap) _MechanicOverlap.CastCollider();
    }

    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
        PlayAnimatorState(StunEnterClip);
    }

    public override void SetStunRelease()
    {
        base.SetStunRelease();
        PlayAnimatorState(StunExitClip);
    }

    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        base.SetDeath(source, killTypes, delayToHide);
        foreach (var c in myColliders) if (c) c.Enabled = false;
    }

    public override void PushedSomething()
    {
        base.PushedSomething();
        LastPushTime = PausableTime.PausableTimeElapsed;
        SetPushing(true);
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        ShowShield(true);
        PlayAnimatorState(PreActivateMoveAnimatorState);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        foreach (var c in myColliders) if (c) c.Enabled = true;
        ShowShield(false);
        if (myController) myController.MoveOthers = true;
    }

    /// <summary>The ledge probe from beyond the body's side, also finding ground enemies may walk on.</summary>
    public override bool CheckEdgeReached(Facing tempFacing)
    {
        var p = Transform.Position;
        Vector2 origin, direction;
        if (tempFacing == Facing.right)
        {
            float side = myCollider ? myCollider.Bounds.Size.X * 0.5f + myCollider.Offset.X : 0f;
            origin = new Vector2(p.X + edgeCheckXOffset + side, p.Y);
            direction = new Vector2(0.5f, -1f);
        }
        else
        {
            origin = new Vector2(p.X - edgeCheckXOffset, p.Y);
            direction = new Vector2(-0.5f, -1f);
        }
        var hit = Physics2D.Raycast(origin, direction, edgeRayLength, EdgeMask);
        return !hit && prevGrounded && !MovingOnElement(false);
    }

    /// <summary>Nothing gets past the shield: a stomp does, and from behind a spin or a hit that ignores sides.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (elementSM.currentstate is { } element && !element.CheckCanDamage(t)) return false;
        bool fromBehind = ((t & DamageTypes.LeftOf) != 0 && currentFacing == Facing.right) ||
            ((t & DamageTypes.RightOf) != 0 && currentFacing == Facing.left);
        if (fromBehind) return (t & (DamageTypes.IgnoreDirections | DamageTypes.SpinAttack)) != 0;
        return (t & DamageTypes.FromAbove) != 0;
    }

    /// <summary>One touch of the shield.</summary>
    public void ShieldCollide(RaycastHit2D hit)
    {
        var other = hit.Collider;
        if (!other || myColliders.Contains(other) || !isActive) return;
        // Only a toy being debugged pays for the format's argument array.
        if (IsDebug) EntityDebugFormat("{0} shield collide={1}", Name, other);
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.KnockAway, other.GameObject);

        if (other.CompareTag(Tags.Projectile))
        {
            var shot = EntityOf(other);
            if (!shot) return;
            shot.ForceApplied(new Vector2(currentFacing == Facing.right ? 1f : -1f, 0f), this, false);
            if (shot.myMS) shot.myMS.moveSpeed = new Vector2(shot.myMS.moveSpeed.X, shot.myMS.moveSpeed.X);
            return;
        }
        var overlap = other.Name.Contains("Detect") ? other.GetComponent<MechanicOverlap>() : null;
        if (overlap && overlap.myEntity && overlap.myEntity.Name.Contains("Pusher"))
        {
            FlipSprite(false, false, false, false);
            overlap.myEntity.FlipSprite(false, false, false, false);
            return;
        }
        shieldTouched = true;
    }

    /// <summary>A shoved thing stuck: after a shield contact the walker turns back.</summary>
    public void CheckSquish(iPushable pushable)
    {
        if (!shieldTouched) return;
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Bonk, GameObject);
        FlipSprite(false, false, false, false);
        shieldTouched = false;
    }

    void StunStart()
    {
        if (myController) myController.MoveOthers = false;
    }

    void StunEnd()
    {
        EntityDebug("Stun end called");
        if (myController) myController.MoveOthers = true;
    }

    void ShowShield(bool shown)
    {
        if (_MechanicOverlap) _MechanicOverlap.GameObject.SetActive(shown);
    }

    void SetPushing(bool pushing)
    {
        if (myAnimator) myAnimator.SetBool(PushingBool, pushing);
    }
}
