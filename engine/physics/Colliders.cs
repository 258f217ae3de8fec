using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units; may change while playing.</summary>
    public Vector2 Size
    {
        get => size;
        set { size = value; MarkShapeChanged(); }
    }

    internal override void BuildShapes(Matrix3x2 toWorld, Transform transform) => AddBox(size * 0.5f, Offset, toWorld);
}

/// <summary>A circle; an uneven scale uses the larger of the two axes.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] float radius = 0.5f;

    /// <summary>Radius in the object's local units.</summary>
    public float Radius
    {
        get => radius;
        set { radius = value; MarkShapeChanged(); }
    }

    internal override void BuildShapes(Matrix3x2 toWorld, Transform transform)
    {
        var s = NextShape(1);
        var lossyScale = transform.LossyScale;
        float worldRadius = radius * MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
        var centre = Vector2.Transform(Offset, toWorld);
        if (!(worldRadius > 0) || !float.IsFinite(worldRadius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) s.SetEmpty();
        else s.SetCircle(centre, worldRadius);
    }
}

/// <summary>One convex polygon; its points may be replaced while playing.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] Vector2[] points = { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };

    /// <summary>
    /// The outline in the object's local units (a copy). Points that do not form a convex polygon are
    /// logged and replaced by their convex hull.
    /// </summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            points = ConvexOutline.From(value, $"PolygonCollider2D on {GameObject?.Name}");
            MarkShapeChanged();
        }
    }

    internal override void BuildShapes(Matrix3x2 toWorld, Transform transform) => AddPolygon(points, Offset, toWorld);
}

/// <summary>
/// The solid tiles of a grid as one collider: each cell holds one or more convex shapes (full squares,
/// slopes, half tiles) in the collider's local units. A hit whose collider is a TileGridCollider2D is terrain.
/// </summary>
public sealed class TileGridCollider2D : Collider2D
{
    [SerializeField] List<CellShape> cells = new();

    /// <summary>A convex outline that belongs to one grid cell.</summary>
    [Serializable]
    public struct CellShape
    {
        public Vector2Int Cell;
        public Vector2[] Points;
    }

    /// <summary>Replaces every cell shape. Points are in the collider's local units (cell offsets included).</summary>
    public void SetCellShapes(IEnumerable<(Vector2Int cell, Vector2[] convexPolygon)> cellShapes)
    {
        cells.Clear();
        if (cellShapes != null)
        {
            foreach (var (cell, polygon) in cellShapes)
            {
                var outline = ConvexOutline.From(polygon, $"TileGridCollider2D on {GameObject?.Name}, cell {cell}");
                if (outline.Length >= 3) cells.Add(new CellShape { Cell = cell, Points = outline });
            }
        }
        MarkShapeChanged();
    }

    internal override void BuildShapes(Matrix3x2 toWorld, Transform transform)
    {
        foreach (var c in cells) AddPolygon(c.Points, Offset, toWorld);
    }
}

/// <summary>Checks a designer outline and makes it convex.</summary>
internal static class ConvexOutline
{
    internal static Vector2[] From(Vector2[] points, string owner)
    {
        if (points == null || points.Length < 3)
        {
            Log.Error($"{owner}: a polygon needs at least 3 points, got {points?.Length ?? 0}");
            return Array.Empty<Vector2>();
        }
        var hull = new Vector2[points.Length];
        int count = Geometry.ConvexHull(points, hull);
        if (count < 3)
        {
            Log.Error($"{owner}: the polygon's points all lie on one line");
            return Array.Empty<Vector2>();
        }
        if (!Geometry.IsConvex(points)) Log.Error($"{owner}: the polygon is not convex; its convex hull is used");
        Array.Resize(ref hull, count);
        return hull;
    }
}
