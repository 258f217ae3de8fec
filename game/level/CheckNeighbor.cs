using System.Numerics;
using Engine;
using Engine.Physics;
using Vantor.Level;
using Vantor.Mechanics;

/// <summary>
/// The placement rule of a toy: whether the toy's current place is valid. It probes the level around the
/// toy with the toy's own colliders switched off: standing near a flat surface (Normal), free on all four
/// sides (AllDirection) or touching a wall at one end (AtEnds), optionally with the toy's shape clear, always
/// inside the section's box and, when asked, not over a ledge. A toy of a level section sees only its own
/// section's terrain and toys: while a level loads, all its sections stand at the same place at once.
/// </summary>
public class CheckNeighbor : MechanicCheck
{
    public enum CheckType { Normal = 0, AllDirection = 1, AtEnds = 2 }

    const float StraightTolerance = 0.00001f;        // how far a surface normal may lean and still count as flat
    const float CastShrink = 0.1f;                    // world units taken off the shape's width and height for the cast
    const float AllDirectionShortening = 0.1f;        // world units taken off each side ray
    const int MaxShapeContacts = 10;
    static readonly Vector2 LedgeLeft = new(-1f, -0.5f), LedgeRight = new(1f, -0.5f);
    const int LedgeMask = Layers.DefaultMask | Layers.EnvironmentMask;

    public CheckType myType = CheckType.Normal;
    public Vector2 CheckDirection;
    public LayerMask toCheck;
    public float maxDistance = 1f;
    public Collider2D[] colliderToIgnore = Array.Empty<Collider2D>();
    public float smallerDist;
    public Vector2 offset = new(0.5f, 0.5f);
    public Vector2 centerPoint;
    public Vector2 raycastReach;
    public bool castShape;
    public BoxCollider2D colliderToCast;
    public bool terrainOnly;
    /// <summary>The surface found under the toy at the last valid answer, which a dragged toy follows.</summary>
    public Transform placementParent;
    /// <summary>Which ends touched at the last AtEnds answer: x the left, y the right (1 or 0).</summary>
    public Vector2 atEndsVector;
    public bool CanPlaceOnLedge = true;
    public float maxXBuffer;                          // world units of room past the section's right edge
    public IMechanic myMechanic;
    public EntityScript myEntity;

    static readonly RaycastHit2D[] shapeContacts = new RaycastHit2D[MaxShapeContacts];
    static readonly RaycastHit2D[] rayHits = new RaycastHit2D[MaxShapeContacts];
    bool prepared;
    bool[] enabledBeforeProbe = Array.Empty<bool>();

    protected override void Start()
    {
        base.Start();
        Prepare();
    }

    /// <summary>The toy's own colliders (the cast shape is a probe, not one of them), the toy and its entity.</summary>
    void Prepare()
    {
        prepared = true;
        if (colliderToIgnore == null || colliderToIgnore.Length == 0)
            colliderToIgnore = GetComponentsInChildren<Collider2D>(true).Where(c => c != colliderToCast).ToArray();
        enabledBeforeProbe = new bool[colliderToIgnore.Length];
        if (!myMechanic) myMechanic = GetComponentInParent<IMechanic>();
        if (!myEntity) myEntity = GetComponentInParent<EntityScript>();
    }

    public override bool MechanicIsValid()
    {
        if (!prepared) Prepare();
        SwitchOwnCollidersOff();
        if (myEntity) myEntity.AdjustPlacementRaycasts();
        if (!myMechanic) myMechanic = GetComponentInParent<IMechanic>();

        var p = Transform.Position.XY();
        bool valid = myMechanic && InsideSectionBox(p);
        if (valid)
        {
            valid = myType switch
            {
                CheckType.Normal => NormalProbe(p),
                CheckType.AllDirection => AllDirectionProbe(p),
                CheckType.AtEnds => AtEndsProbe(),
                _ => false,
            };
            if (valid && castShape) valid = ShapeIsClear();
        }
        RestoreOwnColliders();
        if (p.X < 0f || p.Y < 0f) valid = false;
        if (valid && !CanPlaceOnLedge && OverLedge()) valid = false;
        IsThisValid = valid;
        return valid;
    }

    /// <summary>The left and bottom edges belong to the section; the right and top ones do not.</summary>
    bool InsideSectionBox(Vector2 p) =>
        !(p.X < myMechanic.minX || p.Y < myMechanic.minY || p.X >= myMechanic.maxX + maxXBuffer || p.Y >= myMechanic.maxY);

    /// <summary>Close to a flat surface but not in it: the far ray hits, the near one does not.</summary>
    bool NormalProbe(Vector2 p)
    {
        var origin = p + offset;
        var far = Ray(origin, CheckDirection, maxDistance, toCheck);
        if (!far) return false;
        if (Ray(origin, CheckDirection, smallerDist, toCheck)) return false;
        var n = far.Normal;
        bool flat = MathF.Abs(n.X) <= StraightTolerance && (MathF.Abs(n.Y - 1f) <= StraightTolerance || MathF.Abs(n.Y + 1f) <= StraightTolerance);
        if (!flat) return false;
        if (terrainOnly && far.Collider is not TileGridCollider2D) return false;
        placementParent = far.Transform;
        return true;
    }

    bool AllDirectionProbe(Vector2 p)
    {
        var origin = p + centerPoint;
        float side = raycastReach.X - AllDirectionShortening, upDown = raycastReach.Y - AllDirectionShortening;
        return !Ray(origin, Vector2.UnitX * -1f, side, toCheck)
            && !Ray(origin, Vector2.UnitX, side, toCheck)
            && !Ray(origin, Vector2.UnitY, upDown, toCheck)
            && !Ray(origin, Vector2.UnitY * -1f, upDown, toCheck);
    }

    /// <summary>Touching a wall at either end; the entity then faces away from it (right when the left end touches).</summary>
    bool AtEndsProbe()
    {
        var centre = colliderToCast ? colliderToCast.Bounds.Center.XY() : Transform.Position.XY();
        float width = colliderToCast ? colliderToCast.Bounds.Size.X : 0f;
        bool left = EndTouches(new Vector2(centre.X - width, centre.Y + offset.Y), -Vector2.UnitX);
        bool right = EndTouches(new Vector2(centre.X + offset.X, centre.Y + offset.Y), Vector2.UnitX);
        atEndsVector = new Vector2(left ? 1f : 0f, right ? 1f : 0f);
        if (!left && !right) return false;
        if (myEntity)
        {
            if (left) myEntity.FlipSprite(false, true, false, false);
            else myEntity.FlipSprite(true, false, false, false);
        }
        return true;
    }

    bool EndTouches(Vector2 origin, Vector2 direction)
    {
        var hit = Ray(origin, direction, maxDistance, toCheck);
        return hit && (!terrainOnly || hit.Collider is TileGridCollider2D);
    }

    /// <summary>The toy's shape, a little smaller, overlaps nothing but the toy's own colliders.</summary>
    bool ShapeIsClear()
    {
        if (!colliderToCast) return true;
        var size = colliderToCast.Size;
        colliderToCast.Enabled = true;
        colliderToCast.Size = size - new Vector2(CastShrink, CastShrink);
        int count = colliderToCast.Cast(Vector2.Zero, ContactFilter2D.Layers(toCheck, true), shapeContacts, 0f);
        colliderToCast.Enabled = false;
        colliderToCast.Size = size;
        var own = OwnSection();
        for (int i = 0; i < count; i++)
            if (!(myEntity && myEntity.CheckIfIgnore(shapeContacts[i].Collider)) && InSection(shapeContacts[i].Collider, own)) return false;
        return true;
    }

    /// <summary>The section the toy stands in, or none (a toy outside any level section sees everything).</summary>
    LevelSection OwnSection() => GetComponentInParent<LevelSection>();

    static bool InSection(Collider2D collider, LevelSection own)
    {
        if (!own) return true;
        var theirs = collider.GetComponentInParent<LevelSection>();
        return !theirs || theirs == own;
    }

    /// <summary>The nearest hit along the ray that lies in the toy's own section.</summary>
    RaycastHit2D Ray(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        var own = OwnSection();
        if (!own) return Physics2D.Raycast(origin, direction, distance, mask);
        int count = Math.Min(Physics2D.RaycastNonAlloc(origin, direction, rayHits, distance, mask), rayHits.Length);
        for (int i = 0; i < count; i++)
            if (InSection(rayHits[i].Collider, own)) return rayHits[i];
        return default;
    }

    /// <summary>It is a ledge unless both diagonal rays down from the entity's collider find ground.</summary>
    bool OverLedge()
    {
        var main = myEntity ? myEntity.myCollider : null;
        if (!main) return false;
        var bounds = main.Bounds;
        var centre = bounds.Center.XY();
        float length = bounds.Extents.Y + 1f;
        return !(Ray(centre, LedgeLeft, length, LedgeMask) && Ray(centre, LedgeRight, length, LedgeMask));
    }

    /// <summary>
    /// The toy's own colliders are off during a probe and afterwards as they were: one the toy keeps off
    /// in build mode (a play-only zone) stays off.
    /// </summary>
    void SwitchOwnCollidersOff()
    {
        if (colliderToIgnore == null) return;
        if (enabledBeforeProbe.Length != colliderToIgnore.Length) enabledBeforeProbe = new bool[colliderToIgnore.Length];
        for (int i = 0; i < colliderToIgnore.Length; i++)
        {
            var c = colliderToIgnore[i];
            enabledBeforeProbe[i] = c && c.Enabled;
            if (c) c.Enabled = false;
        }
    }

    void RestoreOwnColliders()
    {
        if (colliderToIgnore == null) return;
        for (int i = 0; i < colliderToIgnore.Length; i++)
            if (colliderToIgnore[i]) colliderToIgnore[i].Enabled = enabledBeforeProbe[i];
    }

    /// <summary>Switches every one of the toy's own colliders on or off (play start switches them all on).</summary>
    public void ToggleCollidersToIgnore(bool toEnabled)
    {
        if (colliderToIgnore == null) return;
        foreach (var c in colliderToIgnore)
            if (c) c.Enabled = toEnabled;
    }
}
