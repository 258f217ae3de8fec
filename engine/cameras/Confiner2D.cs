using System.Numerics;
using Engine.Physics;

namespace Engine.Cameras;

/// <summary>
/// Keeps a virtual camera's whole view (not just its centre) inside a polygon. The shape is taken
/// as convex (a concave one confines to its convex hull). When the view is larger than the shape,
/// the view is centred on the shape along the axes it does not fit.
/// </summary>
public sealed class Confiner2D : Component
{
    Vector2[] shape = Array.Empty<Vector2>();
    Vector2[] hull = Array.Empty<Vector2>();
    PolygonCollider2D boundingCollider;
    bool shapeStale;
    (Vector2 halfExtents, Vector2[] region) cache;

    /// <summary>The bounding polygon in world units; an empty one confines nothing.</summary>
    public IReadOnlyList<Vector2> BoundingShape => shape;

    /// <summary>A polygon collider whose outline is the bounding shape, read again after InvalidateCache.</summary>
    public PolygonCollider2D BoundingShape2D
    {
        get => boundingCollider;
        set
        {
            boundingCollider = value;
            InvalidateCache();
        }
    }

    public void SetBoundingShape(IReadOnlyList<Vector2> points)
    {
        boundingCollider = null;
        shape = points?.ToArray() ?? Array.Empty<Vector2>();
        hull = ConvexHull(shape);
        cache = default;
    }

    /// <summary>Forget the shape and the allowed region worked out from it (the collider's points or its object changed).</summary>
    public void InvalidateCache()
    {
        cache = default;
        shapeStale = true;
    }

    /// <summary>The nearest view centre to the wanted one whose view of these half extents stays inside the shape.</summary>
    public Vector2 Confine(Vector2 centre, Vector2 halfExtents)
    {
        if (shapeStale) ReadCollider();
        if (hull.Length < 3) return centre;
        var region = AllowedRegion(halfExtents);
        if (region.Length == 0) return centre;
        // A region squeezed to a line or a point has no inside to test; the nearest point on it is the answer.
        const float Squeezed = 1e-4f; // world units
        var extent = Bounds(region);
        bool hasInside = extent.Width > Squeezed && extent.Height > Squeezed;
        return hasInside && Inside(region, centre) ? centre : ClosestOnOutline(region, centre);
    }

    void ReadCollider()
    {
        shapeStale = false;
        if (!boundingCollider) return;
        var t = boundingCollider.Transform;
        var offset = boundingCollider.Offset;
        shape = boundingCollider.Points.Select(p => t.TransformPoint((p + offset).ToVector3()).XY()).ToArray();
        hull = ConvexHull(shape);
    }

    Vector2[] AllowedRegion(Vector2 halfExtents)
    {
        if (cache.region != null && cache.halfExtents == halfExtents) return cache.region;
        var region = ShrunkBy(halfExtents);
        if (region.Length == 0)
        {
            // The view does not fit: shrink the view along the axes that overflow until a centre exists.
            var bounds = Bounds(hull);
            var fit = new Vector2(Math.Min(halfExtents.X, bounds.Width / 2), Math.Min(halfExtents.Y, bounds.Height / 2));
            float lo = 0, hi = 1;
            for (int i = 0; i < 24; i++)
            {
                float mid = (lo + hi) / 2;
                if (ShrunkBy(fit * mid).Length > 0) lo = mid; else hi = mid;
            }
            region = ShrunkBy(fit * lo);
            if (region.Length == 0) region = new[] { bounds.Center };
        }
        cache = (halfExtents, region);
        return region;
    }

    /// <summary>Centres whose rectangle of these half extents lies inside the hull: each edge moved inwards by the rectangle's reach along its normal.</summary>
    Vector2[] ShrunkBy(Vector2 h)
    {
        var bounds = Bounds(hull);
        var region = new List<Vector2>
        {
            new(bounds.XMin, bounds.YMin), new(bounds.XMax, bounds.YMin), new(bounds.XMax, bounds.YMax), new(bounds.XMin, bounds.YMax),
        };
        for (int i = 0; i < hull.Length && region.Count > 0; i++)
        {
            var a = hull[i];
            var b = hull[(i + 1) % hull.Length];
            var edge = b - a;
            var inward = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            float reach = MathF.Abs(inward.X) * h.X + MathF.Abs(inward.Y) * h.Y;
            region = ClipHalfPlane(region, inward, Vector2.Dot(inward, a) + reach);
        }
        return region.ToArray();
    }

    /// <summary>Keeps the part of a convex polygon where dot(normal, p) >= limit.</summary>
    static List<Vector2> ClipHalfPlane(List<Vector2> polygon, Vector2 normal, float limit)
    {
        const float Tolerance = 1e-5f;
        var result = new List<Vector2>();
        for (int i = 0; i < polygon.Count; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Count];
            float dp = Vector2.Dot(normal, p) - limit;
            float dq = Vector2.Dot(normal, q) - limit;
            if (dp >= -Tolerance) result.Add(p);
            if ((dp >= -Tolerance) != (dq >= -Tolerance) && MathF.Abs(dp - dq) > 1e-9f)
                result.Add(p + (q - p) * (dp / (dp - dq)));
        }
        return result;
    }

    static bool Inside(Vector2[] convex, Vector2 p)
    {
        for (int i = 0; i < convex.Length; i++)
        {
            var a = convex[i];
            var b = convex[(i + 1) % convex.Length];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < -1e-5f) return false;
        }
        return true;
    }

    static Vector2 ClosestOnOutline(Vector2[] polygon, Vector2 p)
    {
        Vector2 best = polygon[0];
        float bestDistance = float.MaxValue;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var ab = b - a;
            float len = ab.LengthSquared();
            float t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0, 1) : 0;
            var c = a + ab * t;
            float d = Vector2.DistanceSquared(c, p);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    // A loop, not a query: every confined camera asks once a frame, and a frame makes no garbage.
    static Rect Bounds(Vector2[] points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>Counter-clockwise convex hull (monotone chain).</summary>
    static Vector2[] ConvexHull(Vector2[] points)
    {
        var sorted = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        if (sorted.Length < 3) return sorted;
        var hull = new Vector2[sorted.Length * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        foreach (var p in sorted)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p) <= 0) k--;
            hull[k++] = p;
        }
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], sorted[i]) <= 0) k--;
            hull[k++] = sorted[i];
        }
        return hull[..(k - 1)];
    }
}
