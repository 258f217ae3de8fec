using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The contact casts of the damage scan and the switches of the entity's damage component. The casts
/// share the entity's 20-slot <see cref="boxColliderHits"/> buffer.
/// </summary>
public partial class EntityScript
{
    const int ContactHitSlots = 20;           // hits one contact cast can report
    const float NormalSideThreshold = 0.7f;   // a hit normal steeper than this counts as the target's top or bottom
    const float CastWidthShrink = 0.01f;      // world units off the width of every side box

    /// <summary>
    /// A box on one side of the collider, cast along the velocity for one step's travel; the whole buffer
    /// when it met something the entity does not ignore, else none. dist -1 means <see cref="boxCastDistance"/>.
    /// </summary>
    public RaycastHit2D[] GetOneSideBoxCollision(Facing facing, LayerMask mask, bool useMask, float dist, float sizeModifierX, float sizeModifierY)
    {
        if (!myCollider) return null;
        ContactCast(facing, dist, sizeModifierX, sizeModifierY, out var origin, out var size, out var direction, out float reach);
        // The box overlaps the entity's own collider, which every caller passes over anyway.
        int count = Physics2D.BoxCastNonAlloc(origin, size, 0f, direction, boxColliderHits, reach, useMask ? (int)mask : Physics2D.AllLayers, myCollider);
        NoteBoxHitsWritten(count);
        for (int i = 0; i < count; i++)
        {
            var c = boxColliderHits[i].Collider;
            if (c && !CheckIfIgnore(c)) return boxColliderHits;
        }
        return null;
    }

    /// <summary>The box of a side's contact cast, where it starts and how far it goes (dist -1: <see cref="boxCastDistance"/>).</summary>
    void ContactCast(Facing facing, float dist, float sizeModifierX, float sizeModifierY, out Vector2 origin, out Vector2 size, out Vector2 direction, out float reach)
    {
        if (dist == -1f) dist = boxCastDistance;
        var bounds = myCollider.Bounds;
        float height = bounds.Size.Y;
        size = new Vector2(bounds.Size.X * sizeModifierX, height * sizeModifierY);
        origin = Transform.Position.XY() + myCollider.Offset;
        switch (facing)
        {
            case Facing.left:
                size.X *= dist;
                origin.X -= bounds.Extents.X;
                break;
            case Facing.right:
                size.X *= dist;
                origin.X += bounds.Extents.X;
                break;
            case Facing.up:
                size.Y *= dist;
                origin.Y += height / 2f;
                break;
            default:
                size.Y *= dist;
                origin.Y -= dist / 2f + height / 2f;
                break;
        }
        size.X -= CastWidthShrink;

        float speed = myVelocity.Length();
        direction = speed > 0f ? myVelocity / speed : Vector2.Zero;
        // One frame of travel on the pausable clock: nothing while play is paused.
        reach = speed * Engine.Time.DeltaTime * PausableTime.PausableFixedDeltaTimeScale;
    }

    /// <summary>
    /// One contact of the scan: a chain the hero started stays the hero's, then the damage component
    /// takes the contact on the side of the target the hit's normal shows.
    /// </summary>
    public void ProcessCollision(RaycastHit2D hit)
    {
        if (!isActive || CheckIfIgnore(hit.Collider)) return;
        var target = ContactEntityOf(hit.Collider);
        if (!target || target.isDead) return;
        if (target.CompareTag(Tags.Player)) playerTriggered = true;
        else if (target.CompareTag(Tags.Enemy) || target.CompareTag(Tags.Mechanic)) target.playerTriggered = playerTriggered;
        if (!myDamage || !myDamage.Enabled) return;
        myDamage.ProcessContact(hit.Collider, target, IsDebug, FacingFromNormal(hit.Normal), null);
    }

    public void ClearBoxHitCollisions()
    {
        if (boxColliderHits == null) return;
        Array.Clear(boxColliderHits, 0, BoxHitsInUse());
        boxHitsBuffer = boxColliderHits;
        boxHitsWritten = 0;
    }

    // The casts write only the front of the buffer; past the farthest slot written since the last clear
    // (of this same buffer) every slot is empty, so the clear and the contact loop stop there.
    RaycastHit2D[] boxHitsBuffer;
    int boxHitsWritten;

    void NoteBoxHitsWritten(int count)
    {
        if (boxHitsBuffer != boxColliderHits)
        {
            // A buffer put in from outside may hold anything.
            boxHitsBuffer = boxColliderHits;
            boxHitsWritten = boxColliderHits.Length;
        }
        boxHitsWritten = Math.Max(boxHitsWritten, Math.Min(count, boxColliderHits.Length));
    }

    int BoxHitsInUse() => boxHitsBuffer == boxColliderHits ? boxHitsWritten : boxColliderHits.Length;

    /// <summary>The side this entity is on, seen from the collider's centre: the dealer's side of a hit it deals.</summary>
    public DamageTypes DamageDirection(Collider2D collider)
    {
        if (!collider || !myCollider) return DamageTypes.None;
        var towards = collider.Bounds.Center.XY() - myCollider.Bounds.Center.XY();
        if (towards == Vector2.Zero) return DamageTypes.None;
        var v = Vector2.Normalize(towards);
        if (v.X > horizontalCollisionUpperBound) return DamageTypes.LeftOf;
        if (v.X < horizontalCollisionLowerBound) return DamageTypes.RightOf;
        if (v.Y > 0f) return DamageTypes.FromBelow;
        if (v.Y < 0f) return DamageTypes.FromAbove;
        return DamageTypes.None;
    }

    public DamageTypes GetDamageType() => myDamage ? myDamage.Damage : DamageTypes.None;

    public void SetDamageEnabled(bool enabled)
    {
        if (myDamage) myDamage.Enabled = enabled;
    }

    public void AddDamageType(DamageTypes types)
    {
        if (myDamage) myDamage.Damage |= types;
    }

    public void RemoveDamageType(DamageTypes types)
    {
        if (myDamage) myDamage.Damage &= ~types;
    }

    public Vector2 GetWorldCenter() => myCollider ? myCollider.Bounds.Center.XY() : Transform.Position.XY();

    /// <summary>The target's side a hit's normal points out of: its top, its bottom, its left face, else its right.</summary>
    static Facing FacingFromNormal(Vector2 normal)
    {
        if (normal.Y > NormalSideThreshold) return Facing.up;
        if (normal.Y < -NormalSideThreshold) return Facing.down;
        return normal.X < -NormalSideThreshold ? Facing.left : Facing.right;
    }

    /// <summary>Collects the hits of one cast that are not the main collider, each once.</summary>
    void CollectContactHits(RaycastHit2D[] hits, bool takeFire, bool falling)
    {
        if (hits == null) return;
        int inUse = hits == boxColliderHits ? BoxHitsInUse() : hits.Length;
        for (int i = 0; i < inUse; i++)
        {
            var hit = hits[i];
            var c = hit.Collider;
            if (!c || c == myCollider) continue;
            if (takeFire && ContactDealerOf(c) is { } dealer && (dealer.Damage & DamageTypes.Fire) != 0)
                HandleElement(ElementTypes.Fire, dealer.myEntity ? dealer.myEntity : dealer.GetComponent<EntityScript>());
            didKillSomething = true;
            didCollide = true;
            if (falling) collisionFound = true;
            if (!HasContactHit(hit)) DamageCollidersHitThisFrame.Add(hit);
        }
    }

    // The entities and damage dealers of the last colliders the contact scan and the element box met.
    readonly RecentParts<EntityScript> contactEntities = new();
    readonly RecentParts<DamageScript> contactDealers = new();

    /// <summary>As <see cref="EntityOf"/>, for a collider beside the entity.</summary>
    internal EntityScript ContactEntityOf(Collider2D c)
    {
        if (!c) return null;
        var own = contactEntities.Of(c);
        if (own) return own;
        var reference = FewComponents<ColliderReferenceScript>.On(c.GameObject);
        return reference ? reference._entityScript : null;
    }

    /// <summary>As c.GetComponent&lt;DamageScript&gt;(), for a collider beside the entity.</summary>
    internal DamageScript ContactDealerOf(Collider2D c) => c ? contactDealers.Of(c) : null;

    // Compared field by field: the default comparison of the hit struct boxes.
    bool HasContactHit(RaycastHit2D hit)
    {
        foreach (var known in DamageCollidersHitThisFrame)
            if (known.Collider == hit.Collider && known.Point == hit.Point && known.Normal == hit.Normal && known.Distance == hit.Distance)
                return true;
        return false;
    }
}
