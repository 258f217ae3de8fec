using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The entity's own sensing: side ray fans, the ground test and the five-ray one-side query. Every
/// query passes over the entity's own colliders.
/// </summary>
public partial class EntityScript
{
    // Per-entity results of the fans the physics step casts itself, so sensing never allocates.
    RaycastHit2D[] groundFanHits = Array.Empty<RaycastHit2D>();
    RaycastHit2D[] probeFanHits = Array.Empty<RaycastHit2D>();

    /// <summary>
    /// A fan of <see cref="SideDetectionRayCount"/> parallel rays along one side of the collider, one
    /// slot per ray (left and right: top ray first; up and down: left ray first). startPos,
    /// distanceBetween and rayCount take no part: the fan is always built from the collider.
    /// </summary>
    public RaycastHit2D[] RaycastSide(Vector2 startPos, Facing Side, float distanceBetween, int rayCount, float rayLength, LayerMask thisMask, float downYAdjust)
    {
        if (!myCollider) return null;
        var hits = new RaycastHit2D[SideDetectionRayCount];
        FillSideFan(hits, Side, rayLength, thisMask, downYAdjust);
        return hits;
    }

    /// <summary>The same fan into the caller's list, holding only the hits that are neither empty nor own.</summary>
    public void RaycastSide(Vector2 startPos, Facing Side, float distanceBetween, int rayCount, float rayLength, LayerMask thisMask, List<RaycastHit2D> hitResults, float downYAdjust)
    {
        hitResults.Clear();
        if (!myCollider) return;
        EnsureFan(ref probeFanHits);
        FillSideFan(probeFanHits, Side, rayLength, thisMask, downYAdjust);
        hitResults.Capacity = Math.Max(hitResults.Capacity, SideDetectionRayCount);
        foreach (var hit in probeFanHits)
            if (hit.Collider) hitResults.Add(hit);
    }

    /// <summary>Some slot holds a hit on a collider that is not the entity's own.</summary>
    public bool AnySideHit(RaycastHit2D[] hits) => IndexOfSideHit(hits, 0) >= 0;

    /// <summary>As <see cref="AnySideHit"/> without the top ray of a side fan.</summary>
    public bool BottomThreeHit(RaycastHit2D[] hits) => IndexOfSideHit(hits, 1) >= 0;

    public RaycastHit2D FirstSideHit(RaycastHit2D[] hits)
    {
        int i = IndexOfSideHit(hits, 0);
        return i >= 0 ? hits[i] : default;
    }

    /// <summary>Standing on something; an entity rising at 0.01 units per second or faster never is.</summary>
    public bool CheckGrounded()
    {
        const float MaxRestingSpeed = 0.01f, GroundReach = 0.15f;
        if (myVelocity.Y >= MaxRestingSpeed || !myCollider) return false;
        EnsureFan(ref groundFanHits);
        FillSideFan(groundFanHits, Facing.down, GroundReach, IsGroundedMask, 0f);
        groundFanChanges = Physics2D.ColliderChanges;
        return AnySideHit(groundFanHits);
    }

    // The collider count when the ground fan was last cast: while it stays the same, what the fan met is
    // still there, in the same place and shape.
    long groundFanChanges = -1;

    /// <summary>The sensing of one physics step: ground below, then the side the entity faces.</summary>
    public void CheckCollisions()
    {
        const float SideReach = 0.2f;
        aheadFan.Answer = FanAnswer.Unknown;
        if (!needToCheckCollisions) return;
        prevGrounded = isGrounded;
        isGrounded = CheckGrounded();
        if (!myCollider || currentFacing == Facing.down) return;
        EnsureFan(ref SideHits_TopToBottom);
        bool ownCleared = FillSideFan(SideHits_TopToBottom, currentFacing, SideReach, SideHitsMask, 0f);
        var bounds = myCollider.Bounds;
        aheadFan = new KeptFan
        {
            Answer = ShorterFanAnswer(SideHits_TopToBottom, ownCleared, TurnAheadReach),
            Side = currentFacing, Mask = SideHitsMask, Center = bounds.Center, Size = bounds.Size, Rays = SideDetectionRayCount,
        };
    }

    // The turn test's probe ahead is the step's side fan cut short: the side fan's hits answer it.
    protected const float TurnAheadReach = 0.1f;   // world units of the probe ahead of a turning walker
    // Hits this near the shorter reach are left to a cast of their own: the two reaches round differently.
    const float ReachTieBand = 1e-4f;

    enum FanAnswer : byte { Unknown, Hit, Clear }

    struct KeptFan
    {
        public FanAnswer Answer;
        public Facing Side;
        public int Mask, Rays;
        public Vector3 Center, Size;
    }

    KeptFan aheadFan;
    bool keepAheadFan;

    /// <summary>
    /// What the same fan with a shorter reach would find, from the nearest hits of the longer one: a
    /// ray whose nearest hit lies within the shorter reach meets it there too, one whose nearest lies
    /// beyond (or none) meets nothing. A slot emptied as the entity's own, or a hit at the shorter reach
    /// itself, leaves the answer open.
    /// </summary>
    FanAnswer ShorterFanAnswer(RaycastHit2D[] slots, bool ownCleared, float reach)
    {
        bool open = ownCleared;
        foreach (var hit in slots)
        {
            var c = hit.Collider;
            if (c is null) continue;
            if (!c || c == myCollider || myColliders.Contains(c)) open = true;
            else if (hit.Distance <= reach - ReachTieBand) return FanAnswer.Hit;
            else if (hit.Distance <= reach + ReachTieBand) open = true;
        }
        return open ? FanAnswer.Unknown : FanAnswer.Clear;
    }

    /// <summary>The turn test's probe ahead: the step's side fan answers it while nothing can have changed since.</summary>
    bool AheadFanHits(Facing side, int mask)
    {
        var kept = aheadFan;
        if (keepAheadFan && kept.Answer != FanAnswer.Unknown && kept.Side == side && kept.Mask == mask && myCollider &&
            kept.Rays == SideDetectionRayCount)
        {
            var bounds = myCollider.Bounds;
            if (bounds.Center == kept.Center && bounds.Size == kept.Size) return kept.Answer == FanAnswer.Hit;
        }
        return SideFanHits(side, TurnAheadReach, mask);
    }

    /// <summary>
    /// Five parallel rays just at the collider's face toward the direction, each boxCastDistance plus the
    /// extra reach long: true when one of them (or, with mustAllCollide, every one) meets a collider that
    /// is not the entity's own.
    /// </summary>
    public bool CheckOneSideCollision(Vector2 direction, LayerMask myLayerMask, bool ignoreLayers, Collider2D colliderToCheckAgainst,
        bool mustAllCollide, bool useCollisionMask, float distanceExtra)
    {
        float reach = boxCastDistance + distanceExtra;
        var p = Transform.Position;
        var offset = myCollider ? myCollider.Offset : Vector2.Zero;
        var size = myCollider ? myCollider.Bounds.Size : Vector3.Zero;
        float w = size.X, h = size.Y;
        bool isHero = CompareTag(Tags.Player);
        bool vertical = direction == Vector2.UnitY || direction == -Vector2.UnitY;

        Vector2 origin;
        if (direction == -Vector2.UnitY) origin = new Vector2(p.X + (isHero ? 0.05f : offset.X), p.Y + offset.Y - h / 2f);
        else if (direction == Vector2.UnitY) origin = new Vector2(p.X + (isHero ? 0.05f : offset.X), p.Y + offset.Y + h / 2f);
        else if (direction == -Vector2.UnitX) origin = new Vector2(p.X + offset.X - w / 2f + (isHero ? 0.05f : 0f), p.Y + offset.Y);
        else if (direction == Vector2.UnitX) origin = new Vector2(p.X + offset.X + w / 2f + (isHero ? 0.05f : 0f), p.Y + offset.Y);
        else origin = p.XY();

        int chosen = ignoreLayers ? Physics2D.DefaultRaycastLayers : useCollisionMask ? collisionLayers : myLayerMask;
        // A ray known to meet nothing: it decides a query that needs every ray to hit, and need not be cast in one that needs any.
        int knownEmpty = -1;
        var empty = emptyRay;
        if (ReuseStepProbes && empty.Changes == Physics2D.ColliderChanges && empty.Direction == direction && empty.Reach == reach)
        {
            for (int i = 0; i < 5 && knownEmpty < 0; i++)
                if (RayStart(origin, i, vertical, w, h) == empty.Start && RayMask(i, vertical, chosen) == empty.Mask) knownEmpty = i;
            if (knownEmpty >= 0 && mustAllCollide) return false;
        }
        // Each ray's answer stands alone, so the order they are cast in changes no answer. When every ray
        // must hit a side face whose centre ray looks at more layers than the rest, an outer ray (the top
        // one first, the farthest from the floor) is the likelier to miss and end the query.
        bool outerFirst = mustAllCollide && !vertical && chosen != collisionLayers;
        for (int k = 0; k < 5; k++)
        {
            int i = outerFirst ? OuterFirstOrder[k] : k;
            if (i == knownEmpty) continue;
            var start = RayStart(origin, i, vertical, w, h);
            int mask = RayMask(i, vertical, chosen);
            int count = Physics2D.RaycastNonAlloc(start, direction, raysHit, reach, mask);
            if (count == 0) emptyRay = new EmptyRay { Changes = Physics2D.ColliderChanges, Start = start, Direction = direction, Reach = reach, Mask = mask };
            bool collides = CheckRayCasts(null, colliderToCheckAgainst, count);
            // The answer is known as soon as one ray decides it; the rest need not be cast.
            if (mustAllCollide && !collides) return false;
            if (!mustAllCollide && collides) return true;
        }
        return mustAllCollide;
    }

    /// <summary>Where a one-side ray starts: offsets along the face are the centre, the two ends (less 0.02 on a side face) and the two quarters.</summary>
    static Vector2 RayStart(Vector2 origin, int i, bool vertical, float w, float h)
    {
        float along = i switch
        {
            0 => 0f,
            1 => vertical ? -w / 2f : -(h / 2f - 0.02f),
            2 => vertical ? -w / 4f : -(h / 4f - 0.02f),
            3 => vertical ? w / 2f : h / 2f - 0.02f,
            _ => vertical ? w / 4f : h / 4f - 0.02f,
        };
        return vertical ? new Vector2(origin.X + along, origin.Y) : new Vector2(origin.X, origin.Y + along);
    }

    // A side face's outer rays always look at the collision layers.
    int RayMask(int i, bool vertical, int chosen) => vertical || i == 0 ? chosen : collisionLayers;

    // The last one-side ray that met nothing at all, and the collider count then: while the count stays,
    // the same ray meets nothing again, whatever the entity counts as its own.
    struct EmptyRay
    {
        public long Changes;
        public Vector2 Start, Direction;
        public float Reach;
        public int Mask;
    }
    EmptyRay emptyRay = new() { Changes = -1 };

    static readonly int[] OuterFirstOrder = { 3, 4, 2, 1, 0 };

    /// <summary>The one-side query on the collision layers, as the movement component asks it.</summary>
    public bool HasCollisionOnSide(Vector2 direction, bool allCollide) =>
        CheckOneSideCollision(direction, Layers.DefaultMask, false, null, allCollide, true, 0f);

    /// <summary>
    /// Over the first hits of <see cref="raysHit"/> (all of it for -1): the first hit that is not the
    /// entity's own and matches the given collider, or any collider when none is given (or it is gone).
    /// allRays takes no part.
    /// </summary>
    public bool CheckRayCasts(RaycastHit2D[] allRays, Collider2D colliderToCheckAgainst, int numberOfRaysHit)
    {
        int count = numberOfRaysHit < 0 ? raysHit.Length : Math.Min(numberOfRaysHit, raysHit.Length);
        for (int i = 0; i < count; i++)
        {
            var c = raysHit[i].Collider;
            if (!c || myColliders.Contains(c)) continue;
            if (!colliderToCheckAgainst || c == colliderToCheckAgainst) return true;
        }
        return false;
    }

    public bool CheckIfIgnore(Collider2D thisCollider) => myColliders.Contains(thisCollider);

    /// <summary>Whether the fan on a side meets something that is not the entity's own.</summary>
    protected bool SideFanHits(Facing side, float reach, int mask)
    {
        if (!myCollider) return false;
        EnsureFan(ref probeFanHits);
        FillSideFan(probeFanHits, side, reach, mask, 0f);
        return AnySideHit(probeFanHits);
    }

    void EnsureFan(ref RaycastHit2D[] fan)
    {
        if (fan == null || fan.Length != SideDetectionRayCount) fan = new RaycastHit2D[SideDetectionRayCount];
    }

    /// <summary>
    /// Casts the side fan into the slots; a ray whose nearest hit is the entity's own leaves its slot
    /// empty. True when some slot was emptied so.
    /// </summary>
    bool FillSideFan(RaycastHit2D[] slots, Facing side, float rayLength, int mask, float downYAdjust)
    {
        var bounds = myCollider.Bounds;
        var c = bounds.Center;
        float w = bounds.Size.X, h = bounds.Size.Y;
        int n = slots.Length;
        bool horizontalSide = side is Facing.left or Facing.right;
        float spacing = n > 1 ? 0.9f * (horizontalSide ? h : w) / (n - 1) : 0f;

        Vector2 first, step, direction;
        switch (side)
        {
            case Facing.left:
                first = new Vector2(c.X - (w * 0.5f + 0.05f) + 0.01f, c.Y + h / 2.1f);
                step = new Vector2(0f, -spacing);
                direction = -Vector2.UnitX;
                break;
            case Facing.right:
                first = new Vector2(c.X + (w * 0.5f + 0.05f) + 0.01f, c.Y + h / 2.1f);
                step = new Vector2(0f, -spacing);
                direction = Vector2.UnitX;
                break;
            case Facing.up:
                first = new Vector2(c.X - w / 2.1f + 0.01f, c.Y + h * 0.5f + 0.05f);
                step = new Vector2(spacing, 0f);
                direction = Vector2.UnitY;
                break;
            default:
                first = new Vector2(c.X - w / 2.1f + 0.01f, c.Y - h / 1.99f - downYAdjust);
                step = new Vector2(spacing, 0f);
                direction = -Vector2.UnitY;
                break;
        }
        Physics2D.RaycastFan(first, step, direction, rayLength, mask, slots);
        bool ownCleared = false;
        for (int i = 0; i < n; i++)
        {
            if (!slots[i] || !myColliders.Contains(slots[i].Collider)) continue;
            slots[i] = default;
            ownCleared = true;
        }
        return ownCleared;
    }

    // Sideways moves mostly meet nothing: one box query over the rays' reach stands in for the rays.
    const float RayBoxPadding = 0.01f;  // world units around the rays' reach, so a ray's grazing hit is never missed
    static readonly Collider2D[] rayBoxHits = new Collider2D[8];

    /// <summary>
    /// Whether a collider on the mask, other than the ones given, may lie on parallel rays that start along
    /// the segment first..last and go the reach: false means none of those rays can hit anything else.
    /// </summary>
    internal static bool AnyColliderAlongBut(Vector2 first, Vector2 last, Vector2 reach, int mask, List<Collider2D> own)
    {
        var min = Vector2.Min(Vector2.Min(first, last), Vector2.Min(first + reach, last + reach)) - new Vector2(RayBoxPadding);
        var max = Vector2.Max(Vector2.Max(first, last), Vector2.Max(first + reach, last + reach)) + new Vector2(RayBoxPadding);
        int count = Physics2D.OverlapBoxNonAlloc((min + max) * 0.5f, max - min, 0f, rayBoxHits, mask);
        if (count == rayBoxHits.Length) return true;
        for (int i = 0; i < count; i++)
            if (!own.Contains(rayBoxHits[i])) return true;
        return false;
    }

    int IndexOfSideHit(RaycastHit2D[] hits, int from)
    {
        if (hits == null) return -1;
        for (int i = from; i < hits.Length; i++)
        {
            var c = hits[i].Collider;
            if (c && c != myCollider && !myColliders.Contains(c)) return i;
        }
        return -1;
    }
}
