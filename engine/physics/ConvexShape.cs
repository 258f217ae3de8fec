using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A world-space convex polygon (counter-clockwise) swollen by a radius: a circle is one vertex with a
/// radius, a box four vertices without one. Every query and overlap test works on these.
/// </summary>
internal sealed class ConvexShape
{
    internal Vector2[] Vertices;
    internal Vector2[] Normals;
    internal int Count;
    internal float Radius;
    internal Vector2 Min, Max;
    /// <summary>
    /// An unturned box: four vertices on its <see cref="Min"/>/<see cref="Max"/> corners, no radius, both
    /// sides longer than <see cref="Geometry.AxisBoxMinSide"/>. Such a pair needs no Minkowski hull to be compared.
    /// </summary>
    internal bool IsAxisBox;
    /// <summary>
    /// An axis box whose face normals are exactly the unit axes, so that a ray meets its faces with plain
    /// divisions; <see cref="BottomFace"/> is the face whose normal points down, the others follow counter-clockwise.
    /// </summary>
    internal bool AxisFaces;
    internal int BottomFace;
    internal Collider2D Owner;
    internal int ProxyId = -1;
    // The layer whose broadphase tree holds the proxy.
    internal int ProxyLayer;
    // Place in the cell index of tile-grid shapes (they stay out of the tree).
    internal bool InCellIndex;
    internal Vector2Int CellMin, CellMax;
    internal int CellStamp;
    // Place in its layer's proxy grid: the tree's fat box for it and the cells that box spans.
    internal bool InGrid, GridWide;
    internal Vector2 FatMin, FatMax;
    internal int GridX0, GridY0, GridX1, GridY1;
    internal int GridStamp;

    internal ConvexShape(int capacity = 4)
    {
        Vertices = new Vector2[capacity];
        Normals = new Vector2[capacity];
    }

    /// <summary>A shape with nothing to hit (a box of no area); it gets no place in the broadphase.</summary>
    internal bool IsEmpty => Count == 0;

    internal void EnsureCapacity(int n)
    {
        if (Vertices.Length >= n) return;
        int size = Math.Max(n, Vertices.Length * 2);
        Array.Resize(ref Vertices, size);
        Array.Resize(ref Normals, size);
    }

    internal void SetEmpty()
    {
        IsAxisBox = AxisFaces = false;
        Count = 0;
        Radius = 0;
        Min = Max = Vector2.Zero;
    }

    internal void SetCircle(Vector2 center, float radius)
    {
        IsAxisBox = AxisFaces = false;
        Count = 1;
        Vertices[0] = center;
        Radius = radius;
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
    }

    internal void SetPoint(Vector2 point) => SetCircle(point, 0f);

    /// <summary>Takes the vertices written into <see cref="Vertices"/>, turns them counter-clockwise and derives normals and box.</summary>
    internal void FinishPolygon(int count)
    {
        Count = count;
        FinishPolygon(count, count >= 3 ? SignedArea() : 0);
    }

    /// <summary>As <see cref="FinishPolygon(int)"/>, the vertices' <see cref="SignedArea"/> known already.</summary>
    internal void FinishPolygon(int count, float signedArea)
    {
        Count = count;
        Radius = 0;
        if (count >= 3 && signedArea < 0) Array.Reverse(Vertices, 0, count);
        FinishNormalsAndBox();
    }

    /// <summary><see cref="ComputeNormals"/> then <see cref="ComputeBox"/>, an unturned box's without their loops.</summary>
    internal void FinishNormalsAndBox()
    {
        if (Count == 4 && Radius == 0 && FinishUnturnedBox()) return;
        ComputeNormals();
        ComputeBox();
    }

    /// <summary>
    /// The vertices as an unturned box writes them, counter-clockwise from its lower left corner, each
    /// corner sharing its coordinates bit for bit with its neighbours, both sides' lengths in the range
    /// whose normals take no root: then the normals, box and marks are what the loops would find, so they
    /// are written out. False, with nothing changed, for any other shape.
    /// </summary>
    bool FinishUnturnedBox()
    {
        var v = Vertices;
        float x0 = v[0].X, y0 = v[0].Y, x1 = v[2].X, y1 = v[2].Y;
        if (!SameBits(v[1].X, x1) || !SameBits(v[1].Y, y0) || !SameBits(v[3].X, x0) || !SameBits(v[3].Y, y1)) return false;
        float width = x1 - x0, height = y1 - y0;
        if (!(width is >= AxisEdgeLow and <= AxisEdgeHigh) || !(height is >= AxisEdgeLow and <= AxisEdgeHigh)) return false;
        // The edges are (w, +0), (+0, h), (-w, +0) and (+0, -h), a coordinate less itself being +0.
        Normals[0] = new Vector2(0f, -1f);
        Normals[1] = new Vector2(1f, -0f);
        Normals[2] = new Vector2(0f, 1f);
        Normals[3] = new Vector2(-1f, -0f);
        Min = new Vector2(x0, y0) - new Vector2(Radius);
        Max = new Vector2(x1, y1) + new Vector2(Radius);
        IsAxisBox = width > Geometry.AxisBoxMinSide && height > Geometry.AxisBoxMinSide;
        AxisFaces = IsAxisBox;
        if (AxisFaces) BottomFace = 0;
        return true;
    }

    static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    internal void ComputeNormals()
    {
        for (int i = 0; i < Count; i++)
        {
            var e = Vertices[i + 1 == Count ? 0 : i + 1] - Vertices[i];
            // An edge along an axis has the length of its one side (the root of a float's square is the
            // float again, short of under- or overflow): its normal is a unit axis, zeros signed as divided.
            if (e.X == 0 && MathF.Abs(e.Y) is >= AxisEdgeLow and <= AxisEdgeHigh) Normals[i] = new Vector2(e.Y > 0 ? 1f : -1f, -e.X);
            else if (e.Y == 0 && MathF.Abs(e.X) is >= AxisEdgeLow and <= AxisEdgeHigh) Normals[i] = new Vector2(e.Y, e.X > 0 ? -1f : 1f);
            else
            {
                float len = e.Length();
                Normals[i] = len > 0 ? new Vector2(e.Y / len, -e.X / len) : Vector2.Zero;
            }
        }
    }

    // Edge lengths whose squares stay normal floats.
    const float AxisEdgeLow = 1e-18f, AxisEdgeHigh = 1e18f;

    internal void ComputeBox()
    {
        var min = Vertices[0];
        var max = Vertices[0];
        for (int i = 1; i < Count; i++)
        {
            min = Vector2.Min(min, Vertices[i]);
            max = Vector2.Max(max, Vertices[i]);
        }
        Min = min - new Vector2(Radius);
        Max = max + new Vector2(Radius);
        IsAxisBox = Count == 4 && Radius == 0 && AxisEdges() &&
            max.X - min.X > Geometry.AxisBoxMinSide && max.Y - min.Y > Geometry.AxisBoxMinSide;
        AxisFaces = IsAxisBox && FindAxisFaces();
    }

    bool FindAxisFaces()
    {
        int b = 0;
        while (b < 4 && !(Normals[b].X == 0 && Normals[b].Y == -1)) b++;
        if (b == 4) return false;
        BottomFace = b;
        var right = Normals[(b + 1) & 3];
        var top = Normals[(b + 2) & 3];
        var left = Normals[(b + 3) & 3];
        return right.X == 1 && right.Y == 0 && top.X == 0 && top.Y == 1 && left.X == -1 && left.Y == 0;
    }

    bool AxisEdges()
    {
        for (int i = 0; i < 4; i++)
        {
            var a = Vertices[i];
            var b = Vertices[i + 1 == 4 ? 0 : i + 1];
            if (a.X != b.X && a.Y != b.Y) return false;
        }
        return true;
    }

    internal float SignedArea()
    {
        float twice = 0;
        for (int i = 0; i < Count; i++)
        {
            var a = Vertices[i];
            var b = Vertices[i + 1 == Count ? 0 : i + 1];
            twice += a.X * b.Y - a.Y * b.X;
        }
        return twice * 0.5f;
    }

    /// <summary>Area centre of the core polygon (the centre of a circle).</summary>
    internal Vector2 Centroid()
    {
        if (Count < 3) return Count == 1 ? Vertices[0] : (Vertices[0] + Vertices[1]) * 0.5f;
        var origin = Vertices[0];
        float area = 0;
        var sum = Vector2.Zero;
        for (int i = 1; i + 1 < Count; i++)
        {
            var a = Vertices[i] - origin;
            var b = Vertices[i + 1] - origin;
            float cross = a.X * b.Y - a.Y * b.X;
            area += cross;
            sum += (a + b) * cross;
        }
        return area != 0 ? origin + sum / (3f * area) : origin;
    }
}
