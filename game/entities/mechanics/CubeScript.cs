using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A crate the hero picks up and throws. It is never stunned or killed: thrown, it hurts what it hits and
/// rebounds from it, mostly sideways, and stops hurting once it lands; out of the level it comes back to
/// where it was placed.
/// </summary>
public class CubeScript : TerrainLevelMechanic, ITriggerEnter2D
{
    public float PlayerKnockBackForce;
    /// <summary>A second collider that follows the main collider's enabled state.</summary>
    public BoxCollider2D collisionCollider;
    public Transform myParent;
    public Vector2 originalPosition;

    const float MaxReboundRise = 0.3f, ReboundRiseFactor = 1.5f;   // the rebound's vertical part, before the knock-back

    protected override void Awake()
    {
        base.Awake();
        originalPosition = Transform.Position.XY();
        myParent = Transform.Parent;
    }

    protected override void Start()
    {
        base.Start();
        if (myDamage) myDamage.OnDamage = OnDamage;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (collisionCollider && myCollider) collisionCollider.Enabled = myCollider.Enabled;
        if (isGrounded) SetDamageEnabled(false);
    }

    public void OnTriggerEnter2D(Collider2D other) { }

    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) { }

    public override void ResetEntity()
    {
        base.ResetEntity();
        Transform.SetParent(myParent);
    }

    /// <summary>The thrown cube has hurt <paramref name="other"/>: it stops hurting and rebounds from it.</summary>
    public void OnDamage(EntityScript other)
    {
        SetDamageEnabled(false);
        if (!other) return;
        var theirs = other.myCollider ? other.myCollider.Bounds.Center.XY() : other.Transform.Position.XY();
        var mine = myCollider ? myCollider.Bounds.Center.XY() : Transform.Position.XY();
        var d = mine - theirs;
        d = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        d.Y = Math.Clamp(d.Y, -MaxReboundRise, MaxReboundRise) * ReboundRiseFactor;
        myVelocity += d * AirDamageKnockBack;
        ForceApplied(d * AirDamageKnockBack, other, false);
    }

    public override void OnGrab(EntityScript source)
    {
        if (myCollider) myCollider.Enabled = false;
    }

    public override void ReleaseThisObject(bool keepState)
    {
        base.ReleaseThisObject(false);
        if (myCollider) myCollider.Enabled = true;
    }

    public override void OnExitThrow()
    {
        SetVelocityX(0f);
        if (useStateMachine) stateMachine.ChangeState(typeof(PreActivate), false);
    }

    /// <summary>Leaving the level is no death for the cube: it comes back.</summary>
    public override void CheckOutOfBounds()
    {
        if (isOutOfBounds() && isActive) KillMe(true);
    }

    /// <summary>Out of bounds it goes back to its placement; nothing else kills it.</summary>
    public override void KillMe(bool isOOB)
    {
        if (!isOOB) return;
        Transform.Position = new Vector3(originalPosition, Transform.Position.Z);
        myVelocity = Vector2.Zero;
    }
}
