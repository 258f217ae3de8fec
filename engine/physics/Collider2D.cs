using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Base of every 2D collider. A collider takes part in queries and trigger contacts while it is enabled
/// and its object is active; its world shape follows the transform (position, rotation and scale) and
/// its own parameters, refreshed before the next query.
/// </summary>
public abstract class Collider2D : Component
{
    [SerializeField] Vector2 offset;
    [SerializeField] bool isTrigger;

    internal readonly List<ConvexShape> shapes = new();
    internal int shapeCount;
    bool shapesStale = true;
    long builtForTransformVersion = -1;
    Bounds bounds;
    internal PhysicsWorld2D world;
    internal bool queuedForSync;
    internal int registryIndex = -1;
    internal int registeredLayer;
    // The trigger pass's mark of the trigger this collider was last tested against.
    internal int pairStamp;
    // The trigger pass's place of this collider among the registered ones by creation order.
    internal int creationRank = -1;
    // The trigger pass's places of this collider's boxes (shape 0, then the others), plus one; 0: none.
    internal int sweepPlace;
    internal int[] moreSweepPlaces;
    /// <summary>A tile grid: its shapes live in the cell index, not in the broadphase trees.</summary>
    internal readonly bool isTerrain;

    protected Collider2D() => isTerrain = this is TileGridCollider2D;
    // The trigger pass's step during whose callbacks this collider's contacts ended.
    internal int contactsEnded = -1;
    // The overlap query that last found this collider.
    internal int overlapStamp;

    /// <summary>Shift of the shape's centre from the object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; MarkShapeChanged(); }
    }

    /// <summary>A trigger blocks nothing; it reports overlaps through the trigger callbacks.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (value == isTrigger) return;
            isTrigger = value;
            if (world == null) return;
            PhysicsWorld2D.Changes++;
            world.Triggers.TriggerFlagChanged(this);
        }
    }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>The object moved to another layer (queries sort colliders by layer).</summary>
    internal void LayerChanged() => world?.LayerChanged(this);

    /// <summary>World-space box around the whole shape, current with the transform and the parameters.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShapes();
            // Made on the first read after a rebuild: most rebuilds are never read.
            if (boundsStale)
            {
                bounds = ComputeBounds(builtToWorld, Transform.Position.Z);
                boundsStale = false;
            }
            return bounds;
        }
    }

    bool boundsStale = true;
    Matrix3x2 builtToWorld;

    /// <summary>
    /// Casts this collider's shape along a direction and fills results with the hits nearest first; a zero
    /// direction or distance reports what the shape overlaps where it stands. The collider never reports itself.
    /// </summary>
    public int Cast(Vector2 direction, ContactFilter2D filter, RaycastHit2D[] results, float distance = float.PositiveInfinity)
    {
        if (results == null || results.Length == 0 || !IsActiveAndEnabled) return 0;
        return PhysicsWorld2D.Current.CastCollider(this, direction, distance, filter.Mask, filter.UseTriggers, results);
    }

    /// <summary>Cast against every layer; triggers count when <see cref="Physics2D.QueriesHitTriggers"/> is set.</summary>
    public int Cast(Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity)
    {
        if (results == null || results.Length == 0 || !IsActiveAndEnabled) return 0;
        var w = PhysicsWorld2D.Current;
        return w.CastCollider(this, direction, distance, Physics2D.AllLayers, w.QueriesHitTriggers, results);
    }

    /// <summary>Fills results with the colliders this one overlaps now (in creation order); returns the count.</summary>
    public int OverlapCollider(ContactFilter2D filter, Collider2D[] results)
    {
        if (results == null || results.Length == 0 || !IsActiveAndEnabled) return 0;
        return PhysicsWorld2D.Current.OverlapCollider(this, filter.Mask, filter.UseTriggers, results);
    }

    /// <summary>
    /// This collider and the other overlap now with positive depth (faces that only meet do not touch);
    /// false when either is disabled or inactive.
    /// </summary>
    public bool IsTouching(Collider2D other)
    {
        if (!other || other == (object)this || !IsActiveAndEnabled || !other.IsActiveAndEnabled) return false;
        var w = PhysicsWorld2D.Current;
        w.Sync();
        RefreshShapes();
        other.RefreshShapes();
        return w.CollidersOverlap(this, other);
    }

    /// <summary>The world point lies strictly inside the collider's shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        RefreshShapes();
        for (int i = 0; i < shapeCount; i++)
            if (Geometry.Contains(shapes[i], point)) return true;
        return false;
    }

    Action onMoved;
    Transform watched;

    /// <summary>Queues a refresh whenever the transform moves, so queries never scan every collider.</summary>
    internal void WatchTransform(bool watch)
    {
        if (watched != null)
        {
            watched.PlacementChanged -= onMoved;
            watched = null;
        }
        if (!watch) return;
        onMoved ??= () => world?.QueueSync(this);
        watched = Transform;
        watched.PlacementChanged += onMoved;
    }

    protected void MarkShapeChanged()
    {
        shapesStale = true;
        world?.QueueSync(this);
    }

    internal bool ShapesOutOfDate => shapesStale || builtForTransformVersion != Transform.Version;

    /// <summary>The shapes were rebuilt since the broadphase last took them (a read of the bounds rebuilds them too).</summary>
    internal bool proxiesStale;

    /// <summary>Rebuilds the world shapes when the transform or a parameter changed; true when it did.</summary>
    internal bool RefreshShapes()
    {
        if (!ShapesOutOfDate) return false;
        var t = Transform;
        builtForTransformVersion = t.Version;
        var m = t.LocalToWorldMatrix;
        var toWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        shapeCount = 0;
        BuildShapes(toWorld, t);
        shapesStale = false;
        proxiesStale = true;
        builtToWorld = toWorld;
        boundsStale = true;
        return true;
    }

    /// <summary>Writes the world shapes through <see cref="NextShape"/>; the transform is there for its scale.</summary>
    internal abstract void BuildShapes(Matrix3x2 toWorld, Transform transform);

    internal ConvexShape NextShape(int capacity)
    {
        if (shapeCount == shapes.Count) shapes.Add(new ConvexShape(Math.Max(capacity, 4)) { Owner = this });
        var s = shapes[shapeCount++];
        s.EnsureCapacity(capacity);
        return s;
    }

    /// <summary>Writes local polygon points through the transform into a shape; a flat polygon becomes empty.</summary>
    internal void AddPolygon(ReadOnlySpan<Vector2> localPoints, Vector2 shift, Matrix3x2 toWorld)
    {
        var s = NextShape(localPoints.Length);
        bool finite = true;
        for (int i = 0; i < localPoints.Length; i++)
        {
            var p = Vector2.Transform(localPoints[i] + shift, toWorld);
            finite &= float.IsFinite(p.X) && float.IsFinite(p.Y);
            s.Vertices[i] = p;
        }
        s.Count = localPoints.Length;
        Finish(s, finite);
    }

    /// <summary>Writes a box's corners through the transform, as <see cref="AddPolygon"/> writes them.</summary>
    internal void AddBox(Vector2 half, Vector2 shift, Matrix3x2 toWorld)
    {
        var s = NextShape(4);
        var v = s.Vertices;
        if (toWorld.M11 == 1 && toWorld.M22 == 1 && toWorld.M12 == 0 && toWorld.M21 == 0)
        {
            AddMovedBox(s, half, shift, toWorld);
            return;
        }
        v[0] = Vector2.Transform(new Vector2(-half.X, -half.Y) + shift, toWorld);
        v[1] = Vector2.Transform(new Vector2(half.X, -half.Y) + shift, toWorld);
        v[2] = Vector2.Transform(new Vector2(half.X, half.Y) + shift, toWorld);
        v[3] = Vector2.Transform(new Vector2(-half.X, half.Y) + shift, toWorld);
        bool finite = float.IsFinite(v[0].X) && float.IsFinite(v[0].Y) && float.IsFinite(v[1].X) && float.IsFinite(v[1].Y) &&
            float.IsFinite(v[2].X) && float.IsFinite(v[2].Y) && float.IsFinite(v[3].X) && float.IsFinite(v[3].Y);
        s.Count = 4;
        Finish(s, finite);
    }

    /// <summary>
    /// <see cref="AddBox"/> for a transform that only moves: each corner is its local point plus the move,
    /// plus the other coordinate times the zero off the diagonal. Products by one and by zero are exact
    /// and adding a zero changes at most the sign of a zero sum, whatever the order, so these are the
    /// bits the full transform gives, fused or not.
    /// </summary>
    static void AddMovedBox(ConvexShape s, Vector2 half, Vector2 shift, Matrix3x2 toWorld)
    {
        float left = -half.X + shift.X, right = half.X + shift.X, bottom = -half.Y + shift.Y, top = half.Y + shift.Y;
        float tx = toWorld.M31, ty = toWorld.M32, mxy = toWorld.M12, myx = toWorld.M21;
        float leftX = left + tx, rightX = right + tx, bottomY = bottom + ty, topY = top + ty;
        float bottomShift = bottom * myx, topShift = top * myx, leftShift = left * mxy, rightShift = right * mxy;
        var v = s.Vertices;
        v[0] = new Vector2(leftX + bottomShift, bottomY + leftShift);
        v[1] = new Vector2(rightX + bottomShift, bottomY + rightShift);
        v[2] = new Vector2(rightX + topShift, topY + rightShift);
        v[3] = new Vector2(leftX + topShift, topY + leftShift);
        bool finite = float.IsFinite(v[0].X) && float.IsFinite(v[0].Y) && float.IsFinite(v[1].X) && float.IsFinite(v[1].Y) &&
            float.IsFinite(v[2].X) && float.IsFinite(v[2].Y) && float.IsFinite(v[3].X) && float.IsFinite(v[3].Y);
        s.Count = 4;
        Finish(s, finite);
    }

    static void Finish(ConvexShape s, bool finite)
    {
        // Below this area (square world units) a shape has nothing to hit.
        const float MinArea = 1e-10f;
        float area = s.Count < 3 ? 0 : s.SignedArea();
        if (!finite || s.Count < 3 || MathF.Abs(area) < MinArea) s.SetEmpty();
        else s.FinishPolygon(s.Count, area);
    }

    Bounds ComputeBounds(Matrix3x2 toWorld, float z)
    {
        bool any = false;
        Vector2 min = default, max = default;
        for (int i = 0; i < shapeCount; i++)
        {
            var s = shapes[i];
            if (s.IsEmpty) continue;
            min = any ? Vector2.Min(min, s.Min) : s.Min;
            max = any ? Vector2.Max(max, s.Max) : s.Max;
            any = true;
        }
        if (!any)
        {
            var c = Vector2.Transform(offset, toWorld);
            return new Bounds(new Vector3(c, z), Vector3.Zero);
        }
        return new Bounds(new Vector3((min + max) * 0.5f, z), new Vector3(max - min, 0));
    }

    protected internal override void OnEnable()
    {
        world = PhysicsWorld2D.Current;
        world.Add(this);
    }

    protected internal override void OnDisable()
    {
        world?.Remove(this);
        world = null;
    }
}
