using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Exact narrowphase on convex shapes. A shape cast of A against B is a ray from the origin through the
/// Minkowski difference B - A, so rays, casts and overlaps share one ray test and one distance test.
/// Touching is not overlapping: a contact needs penetration, a ray must enter the shape.
/// </summary>
internal static class Geometry
{
    /// <summary>World units within which two vertices count as lying on the same contact feature.</summary>
    const float FeatureTolerance = 1e-4f;
    /// <summary>Edges shorter than this (world units) are merged away when building a Minkowski difference.</summary>
    const float MinEdgeLength = 1e-6f;
    /// <summary>
    /// World units both sides of a box must exceed for its shortcuts: well above <see cref="MinEdgeLength"/>,
    /// so the general hull would keep all four corners of a difference of two such boxes too.
    /// </summary>
    internal const float AxisBoxMinSide = 1e-4f;

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Convex hull (counter-clockwise, no collinear points) of the points; returns the vertex count.</summary>
    internal static int ConvexHull(ReadOnlySpan<Vector2> points, Vector2[] hull)
    {
        int n = points.Length;
        if (n == 0) return 0;
        var sorted = points.ToArray();
        Array.Sort(sorted, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        if (n < 3)
        {
            int m = 0;
            foreach (var p in sorted)
                if (m == 0 || hull[m - 1] != p) hull[m++] = p;
            return m;
        }
        var work = new Vector2[2 * n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            while (k >= 2 && Cross(work[k - 1] - work[k - 2], sorted[i] - work[k - 2]) <= 0) k--;
            work[k++] = sorted[i];
        }
        for (int i = n - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(work[k - 1] - work[k - 2], sorted[i] - work[k - 2]) <= 0) k--;
            work[k++] = sorted[i];
        }
        int count = Math.Max(k - 1, 1);
        Array.Copy(work, hull, count);
        return count;
    }

    /// <summary>True when the points, in their given order, already form a convex polygon (either winding).</summary>
    internal static bool IsConvex(ReadOnlySpan<Vector2> points)
    {
        int n = points.Length;
        if (n < 3) return false;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var c = points[(i + 2) % n];
            float cross = Cross(b - a, c - b);
            if (cross == 0) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign != 0 && s != sign) return false;
            sign = s;
        }
        return sign != 0;
    }

    /// <summary>result := b ⊕ (−a), with the radii summed. Both cores are counter-clockwise.</summary>
    internal static void MinkowskiDifference(ConvexShape b, ConvexShape a, ConvexShape result)
    {
        int n = b.Count, m = a.Count;
        result.EnsureCapacity(n + m);
        result.Radius = a.Radius + b.Radius;
        var v = result.Vertices;
        int count = 0;
        if (a.IsAxisBox && b.IsAxisBox)
        {
            // The difference of two unturned boxes is the box of their corner differences, in the order
            // the general walk below finds them (from the lowest, leftmost corner, counter-clockwise).
            v[0] = b.Min - a.Max;
            v[1] = new Vector2(b.Max.X - a.Min.X, b.Min.Y - a.Max.Y);
            v[2] = b.Max - a.Min;
            v[3] = new Vector2(b.Min.X - a.Max.X, b.Max.Y - a.Min.Y);
            count = 4;
        }
        else if (m == 1 || n == 1)
        {
            // A point on either side only shifts the other polygon.
            var (poly, shift, sign) = m == 1 ? (b, -a.Vertices[0], 1f) : (a, b.Vertices[0], -1f);
            for (int i = 0; i < poly.Count; i++) v[count++] = poly.Vertices[i] * sign + shift;
        }
        else
        {
            int i0 = Lowest(b.Vertices, n, 1f);
            int j0 = Lowest(a.Vertices, m, -1f);
            int i = 0, j = 0;
            while (i < n || j < m)
            {
                var p = b.Vertices[(i0 + i) % n] - a.Vertices[(j0 + j) % m];
                if (count == 0 || Vector2.DistanceSquared(v[count - 1], p) > MinEdgeLength * MinEdgeLength) v[count++] = p;
                if (i == n) { j++; continue; }
                if (j == m) { i++; continue; }
                var eb = b.Vertices[(i0 + i + 1) % n] - b.Vertices[(i0 + i) % n];
                var ea = a.Vertices[(j0 + j) % m] - a.Vertices[(j0 + j + 1) % m];
                int order = CompareAngle(eb, ea);
                if (order <= 0) i++;
                if (order >= 0) j++;
            }
            if (count > 1 && Vector2.DistanceSquared(v[count - 1], v[0]) <= MinEdgeLength * MinEdgeLength) count--;
        }
        result.Count = count;
        if (count == 4) result.FinishNormalsAndBox();
        else
        {
            if (count >= 2) result.ComputeNormals();
            result.ComputeBox();
        }
    }

    /// <summary>Index of the lowest vertex (then leftmost) of the polygon scaled by sign (−1 looks at the negated polygon).</summary>
    static int Lowest(Vector2[] v, int n, float sign)
    {
        int best = 0;
        for (int i = 1; i < n; i++)
        {
            var p = v[i] * sign;
            var q = v[best] * sign;
            if (p.Y < q.Y || (p.Y == q.Y && p.X < q.X)) best = i;
        }
        return best;
    }

    /// <summary>Orders edge directions by angle in [0, 2π): negative when a comes first, 0 when parallel.</summary>
    static int CompareAngle(Vector2 a, Vector2 b)
    {
        int ha = a.Y < 0 || (a.Y == 0 && a.X < 0) ? 1 : 0;
        int hb = b.Y < 0 || (b.Y == 0 && b.X < 0) ? 1 : 0;
        if (ha != hb) return ha - hb;
        float c = Cross(a, b);
        return c > 0 ? -1 : c < 0 ? 1 : 0;
    }

    /// <summary>
    /// Distance from p to the shape's core (negative inside: minus the depth). The normal is the outward
    /// direction at the nearest boundary point, the way p would leave the shape soonest.
    /// </summary>
    internal static float CoreDistance(ConvexShape s, Vector2 p, out Vector2 normal)
    {
        int n = s.Count;
        if (n == 1)
        {
            var d = p - s.Vertices[0];
            float len = d.Length();
            normal = len > 0 ? d / len : Vector2.UnitY;
            return len;
        }
        float max = float.NegativeInfinity;
        int face = 0;
        for (int i = 0; i < n; i++)
        {
            float sep = Vector2.Dot(s.Normals[i], p - s.Vertices[i]);
            if (sep > max) { max = sep; face = i; }
        }
        if (max <= 0 && n >= 3)
        {
            normal = s.Normals[face];
            return max;
        }
        float best = float.PositiveInfinity;
        normal = s.Normals[face];
        for (int i = 0; i < n; i++)
        {
            var a = s.Vertices[i];
            var e = s.Vertices[i + 1 == n ? 0 : i + 1] - a;
            float ee = Vector2.Dot(e, e);
            float u = ee > 0 ? Math.Clamp(Vector2.Dot(p - a, e) / ee, 0f, 1f) : 0f;
            var diff = p - (a + e * u);
            float dist = diff.Length();
            if (dist < best)
            {
                best = dist;
                if (dist > 0) normal = diff / dist;
            }
        }
        return best;
    }

    /// <summary>The point lies strictly inside the swollen shape.</summary>
    internal static bool Contains(ConvexShape s, Vector2 p)
    {
        if (s.Count == 0) return false;
        return CoreDistance(s, p, out _) < s.Radius;
    }

    /// <summary>
    /// Ray against a shape. direction is a unit vector, t a distance along it. A ray that starts inside
    /// reports t = 0 with startedInside set (the normal is then left for the caller to choose).
    /// </summary>
    internal static bool RayCast(ConvexShape s, Vector2 origin, Vector2 direction, float maxDistance,
        out float t, out Vector2 normal, out bool startedInside)
    {
        t = 0;
        normal = Vector2.Zero;
        startedInside = false;
        if (s.Count == 0) return false;
        if (s.Radius > 0) return RayCastRounded(s, origin, direction, maxDistance, ref t, ref normal, ref startedInside);
        if (s.Count < 3) return false;
        if (s.AxisFaces) return RayCastAxisFaces(s, origin, direction, maxDistance, ref t, ref normal, ref startedInside);
        return RayCastPolygon(s, origin, direction, maxDistance, ref t, ref normal, ref startedInside);
    }

    static bool RayCastPolygon(ConvexShape s, Vector2 origin, Vector2 direction, float maxDistance,
        ref float t, ref Vector2 normal, ref bool startedInside)
    {
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int face = -1;
        for (int i = 0; i < s.Count; i++)
        {
            var n = s.Normals[i];
            float num = Vector2.Dot(n, origin - s.Vertices[i]);
            float den = Vector2.Dot(n, direction);
            if (den == 0)
            {
                if (num >= 0) return false; // parallel, outside or grazing the face
                continue;
            }
            float along = -num / den;
            if (den < 0)
            {
                if (along > enter) { enter = along; face = i; }
            }
            else if (along < exit) exit = along;
            if (enter >= exit) return false; // touching an edge or corner is no hit
        }
        if (exit <= 0 || enter > maxDistance) return false;
        if (enter < 0)
        {
            startedInside = true;
            return true;
        }
        t = enter;
        normal = s.Normals[face];
        return true;
    }

    /// <summary>
    /// <see cref="RayCastPolygon"/> for a box with axis faces, face by face the same divisions and the same
    /// choices (the first face in vertex order wins a tie), without the dot products, but for a ray that
    /// starts on a face's line: there the dot product alone knows the sign of the zero it gives.
    /// </summary>
    static bool RayCastAxisFaces(ConvexShape s, Vector2 origin, Vector2 direction, float maxDistance,
        ref float t, ref Vector2 normal, ref bool startedInside)
    {
        int bottom = s.BottomFace, right = (bottom + 1) & 3, top = (bottom + 2) & 3, left = (bottom + 3) & 3;
        var v = s.Vertices;
        // A ray along an axis that starts outside the box's slab across it misses; this costs least, so it comes first.
        if (direction.X == 0 && !(origin.X > v[left].X && origin.X < v[right].X)) return false;
        if (direction.Y == 0 && !(origin.Y > v[bottom].Y && origin.Y < v[top].Y)) return false;
        float enterX = float.NegativeInfinity, enterY = float.NegativeInfinity, exit = float.PositiveInfinity;
        int faceX = -1, faceY = -1;
        if (direction.X != 0)
        {
            // The left normal is -x, the right +x: num and den as the dot products give them.
            float numLeft = -(origin.X - v[left].X), numRight = origin.X - v[right].X;
            // On a face's line the zero's sign is the dot product's own.
            if (numLeft == 0) numLeft = Vector2.Dot(s.Normals[left], origin - v[left]);
            if (numRight == 0) numRight = Vector2.Dot(s.Normals[right], origin - v[right]);
            float alongLeft = Divide(-numLeft, -direction.X), alongRight = Divide(-numRight, direction.X);
            if (direction.X > 0) { enterX = alongLeft; faceX = left; exit = alongRight; }
            else { enterX = alongRight; faceX = right; exit = alongLeft; }
        }
        if (direction.Y != 0)
        {
            float numBottom = -(origin.Y - v[bottom].Y), numTop = origin.Y - v[top].Y;
            if (numBottom == 0) numBottom = Vector2.Dot(s.Normals[bottom], origin - v[bottom]);
            if (numTop == 0) numTop = Vector2.Dot(s.Normals[top], origin - v[top]);
            float alongBottom = Divide(-numBottom, -direction.Y), alongTop = Divide(-numTop, direction.Y);
            if (direction.Y > 0) { enterY = alongBottom; faceY = bottom; exit = MathF.Min(exit, alongTop); }
            else { enterY = alongTop; faceY = top; exit = MathF.Min(exit, alongBottom); }
        }
        float enter = float.NegativeInfinity;
        int face = -1;
        if (faceX >= 0 && (faceY < 0 || faceX < faceY))
        {
            if (enterX > enter) { enter = enterX; face = faceX; }
            if (faceY >= 0 && enterY > enter) { enter = enterY; face = faceY; }
        }
        else
        {
            if (faceY >= 0 && enterY > enter) { enter = enterY; face = faceY; }
            if (faceX >= 0 && enterX > enter) { enter = enterX; face = faceX; }
        }
        if (enter >= exit) return false;
        if (exit <= 0 || enter > maxDistance) return false;
        if (enter < 0)
        {
            startedInside = true;
            return true;
        }
        t = enter;
        normal = s.Normals[face];
        return true;
    }

    /// <summary>a / b; by a unit, exactly a or its negation, without the slow division.</summary>
    static float Divide(float a, float b) => b == 1 ? a : b == -1 ? -a : a / b;

    /// <summary>World units within which a ray counts as running exactly along a face.</summary>
    const float GrazeTolerance = 1e-5f;

    /// <summary>
    /// The ray runs exactly along one of the polygon's faces and meets it within reach: the exact test
    /// counts that as no hit, but the face may be shared with a solid neighbour.
    /// </summary>
    internal static bool RunsAlongFace(ConvexShape s, Vector2 origin, Vector2 direction, float maxDistance)
    {
        if (s.Count < 3 || s.Radius > 0) return false;
        // A box's faces lie along the axes: a ray off both axes runs along none of them.
        if (s.AxisFaces && (MathF.Abs(direction.X) > GrazeTolerance && MathF.Abs(direction.Y) > GrazeTolerance || AwayFromAxisFaces(s, origin, direction)))
            return false;
        for (int i = 0; i < s.Count; i++)
        {
            var n = s.Normals[i];
            var a = s.Vertices[i];
            if (MathF.Abs(Vector2.Dot(n, direction)) > GrazeTolerance) continue;
            if (MathF.Abs(Vector2.Dot(n, origin - a)) > GrazeTolerance) continue;
            float u = Vector2.Dot(a - origin, direction);
            float w = Vector2.Dot(s.Vertices[i + 1 == s.Count ? 0 : i + 1] - origin, direction);
            if (MathF.Max(u, w) >= 0 && MathF.Min(u, w) <= maxDistance) return true;
        }
        return false;
    }

    /// <summary>
    /// What the two dot products of <see cref="RunsAlongFace"/> tell of a box with axis faces, without
    /// them: a face's normal is a unit axis, its other part a zero, and a zero times a finite number adds
    /// nothing, so each dot product is exactly the one part it keeps. Its faces lie on its box's sides.
    /// True when the ray runs along none of them.
    /// </summary>
    static bool AwayFromAxisFaces(ConvexShape s, Vector2 origin, Vector2 direction)
    {
        var low = origin - s.Min;
        var high = origin - s.Max;
        if (!float.IsFinite(low.X) || !float.IsFinite(low.Y) || !float.IsFinite(high.X) || !float.IsFinite(high.Y) ||
            !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return false;
        bool alongX = MathF.Abs(direction.Y) <= GrazeTolerance && (MathF.Abs(low.Y) <= GrazeTolerance || MathF.Abs(high.Y) <= GrazeTolerance);
        bool alongY = MathF.Abs(direction.X) <= GrazeTolerance && (MathF.Abs(low.X) <= GrazeTolerance || MathF.Abs(high.X) <= GrazeTolerance);
        return !alongX && !alongY;
    }

    static bool RayCastRounded(ConvexShape s, Vector2 origin, Vector2 direction, float maxDistance,
        ref float t, ref Vector2 normal, ref bool startedInside)
    {
        float r = s.Radius;
        if (CoreDistance(s, origin, out _) < r)
        {
            startedInside = true;
            return true;
        }
        int n = s.Count;
        float best = float.PositiveInfinity;
        if (n >= 2)
        {
            for (int i = 0; i < n; i++)
            {
                var nrm = s.Normals[i];
                float den = Vector2.Dot(nrm, direction);
                if (den >= 0) continue;
                var a = s.Vertices[i];
                var e = s.Vertices[i + 1 == n ? 0 : i + 1] - a;
                float along = -(Vector2.Dot(nrm, origin - a) - r) / den;
                if (along < 0 || along >= best) continue;
                var p = origin + direction * along - nrm * r;
                float ee = Vector2.Dot(e, e);
                float u = ee > 0 ? Vector2.Dot(p - a, e) / ee : -1f;
                if (u < 0 || u > 1) continue;
                best = along;
                normal = nrm;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var m = origin - s.Vertices[i];
            float b = Vector2.Dot(m, direction);
            if (b >= 0) continue;
            float disc = b * b - (Vector2.Dot(m, m) - r * r);
            if (disc <= 0) continue; // a tangent touch is no hit
            float along = -b - MathF.Sqrt(disc);
            if (along < 0) along = 0;
            if (along >= best) continue;
            best = along;
            normal = Vector2.Normalize(origin + direction * along - s.Vertices[i]);
        }
        if (best > maxDistance) return false;
        t = best;
        return true;
    }

    /// <summary>The two shapes overlap with positive depth; scratch may receive their Minkowski difference.</summary>
    internal static bool Overlaps(ConvexShape a, ConvexShape b, ConvexShape scratch)
    {
        if (a.Count == 0 || b.Count == 0) return false;
        if (a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y) return false;
        // Two unturned boxes whose boxes overlap strictly overlap with depth.
        if (a.IsAxisBox && b.IsAxisBox) return true;
        MinkowskiDifference(b, a, scratch);
        return Contains(scratch, Vector2.Zero);
    }

    /// <summary>As <see cref="Overlaps"/>, scratch always receiving their Minkowski difference b - a when they do.</summary>
    internal static bool OverlapsWithDifference(ConvexShape a, ConvexShape b, ConvexShape scratch)
    {
        if (a.Count == 0 || b.Count == 0) return false;
        if (a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y) return false;
        MinkowskiDifference(b, a, scratch);
        return Contains(scratch, Vector2.Zero);
    }

    /// <summary>
    /// Where a (moved by aShift) touches b, given the contact normal pointing from b toward a: the middle of
    /// the overlap of b's facing feature and a's facing feature, on b's surface.
    /// </summary>
    internal static Vector2 ContactPoint(ConvexShape a, Vector2 aShift, ConvexShape b, Vector2 normal)
    {
        var tangent = new Vector2(-normal.Y, normal.X);
        // Each vertex's depth along the normal, worked out once for both of its uses.
        const int Kept = 16;
        Span<float> bAlong = b.Count <= Kept ? stackalloc float[Kept] : new float[b.Count];
        Span<float> aAlong = a.Count <= Kept ? stackalloc float[Kept] : new float[a.Count];
        float bDepth = float.NegativeInfinity;
        for (int i = 0; i < b.Count; i++) bDepth = MathF.Max(bDepth, bAlong[i] = Vector2.Dot(normal, b.Vertices[i]));
        float aDepth = float.PositiveInfinity;
        for (int i = 0; i < a.Count; i++) aDepth = MathF.Min(aDepth, aAlong[i] = Vector2.Dot(normal, a.Vertices[i] + aShift));

        float bLo = float.PositiveInfinity, bHi = float.NegativeInfinity;
        for (int i = 0; i < b.Count; i++)
        {
            if (bAlong[i] < bDepth - FeatureTolerance) continue;
            float u = Vector2.Dot(tangent, b.Vertices[i]);
            bLo = MathF.Min(bLo, u);
            bHi = MathF.Max(bHi, u);
        }
        float aLo = float.PositiveInfinity, aHi = float.NegativeInfinity;
        for (int i = 0; i < a.Count; i++)
        {
            var p = a.Vertices[i] + aShift;
            if (aAlong[i] > aDepth + FeatureTolerance) continue;
            float u = Vector2.Dot(tangent, p);
            aLo = MathF.Min(aLo, u);
            aHi = MathF.Max(aHi, u);
        }
        float lo = MathF.Max(aLo, bLo), hi = MathF.Min(aHi, bHi);
        float mid = lo <= hi ? (lo + hi) * 0.5f : (aHi < bLo ? bLo : bHi);
        return normal * (bDepth + b.Radius) + tangent * mid;
    }
}
