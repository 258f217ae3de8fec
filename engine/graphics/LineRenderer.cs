/*
 * Builds a flat ribbon of triangles along a list of points, afresh on each Emit call. Emit first
 * measures the line's length, then walks the points again, placing two vertices per point on
 * either side of the line and joining each pair to the one before. SideAt supplies the sideways
 * direction from the neighbouring segments, using x and y only. The vertex and index lists are
 * refilled each time, so their storage is reused between calls.
 */
using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A strip through a list of points, its width and colour running from the start values to the end
/// values along its length. The texture stretches once along the whole line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    public float StartWidth = 0.1f, EndWidth = 0.1f;   // world units
    public Color StartColor = Color.White, EndColor = Color.White;
    /// <summary>Points are world positions; false makes them local to the object.</summary>
    public bool UseWorldSpace = true;
    public bool Loop;

    [SerializeField] Vector3[] positions = Array.Empty<Vector3>();
    readonly List<MeshVertex> vertices = new();
    readonly List<int> indices = new();

    public int PositionCount
    {
        get => positions.Length;
        set
        {
            if (value < 0) value = 0;
            // Growing adds points at the origin; shrinking drops points from the end.
            Array.Resize(ref positions, value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends
        // of the range.
        if ((uint)index >= (uint)positions.Length)
        {
            Log.Error($"LineRenderer {Name}: point {index} is outside its {positions.Length} points");
            return;
        }
        positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)positions.Length ? positions[index] : default;

    public void SetPositions(Vector3[] points)
    {
        // Cloned so that later edits to the caller's array don't move the line; GetPositions
        // clones for the same reason.
        positions = points == null ? Array.Empty<Vector3>() : (Vector3[])points.Clone();
    }

    public Vector3[] GetPositions() => (Vector3[])positions.Clone();

    protected internal override void Emit(RenderSink sink)
    {
        int n = positions.Length;
        if (n < 2) return;
        vertices.Clear();
        indices.Clear();
        // A loop visits its first point twice: 4 points give 5 vertex pairs, the last at point 0
        // again but with t = 1. The % n below wraps that extra index.
        int count = Loop ? n + 1 : n;
        float total = 0;
        for (int i = 1; i < count; i++) total += Vector3.Distance(positions[(i - 1) % n], positions[i % n]);
        float along = 0;
        for (int i = 0; i < count; i++)
        {
            var p = positions[i % n];
            if (i > 0) along += Vector3.Distance(positions[(i - 1) % n], p);
            // When the points all coincide the length is 0, so t stays 0 rather than dividing by
            // zero.
            float t = total > 0 ? along / total : 0;
            var side = SideAt(i, count, n) * (Mathf.LerpUnclamped(StartWidth, EndWidth, t) * 0.5f);
            Color32 c = Color.Lerp(StartColor, EndColor, t);
            vertices.Add(new MeshVertex(p - side, c, new Vector2(t, 0)));
            vertices.Add(new MeshVertex(p + side, c, new Vector2(t, 1)));
            if (i == 0) continue;
            // Index of the previous point's first vertex. At i = 1 there are 4 vertices, so v = 0
            // and the quad becomes triangles 0,2,3 and 0,3,1.
            int v = vertices.Count - 4;
            indices.Add(v); indices.Add(v + 2); indices.Add(v + 3);
            indices.Add(v); indices.Add(v + 3); indices.Add(v + 1);
        }
        sink.AddTriangles(Material, null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), UseWorldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix);
    }

    /// <summary>The unit sideways offset at a point: the mean of the normals of the segments meeting there.</summary>
    Vector3 SideAt(int i, int count, int n)
    {
        var prev = i > 0 ? positions[i % n] - positions[(i - 1) % n] : Vector3.Zero;
        var next = i < count - 1 ? positions[(i + 1) % n] - positions[i % n] : Vector3.Zero;
        // Both visits to a loop's first point see the same two segments, so they get the same side
        // direction and the seam lines up.
        if (Loop && i == 0) prev = positions[0] - positions[n - 1];
        if (Loop && i == count - 1) next = positions[1 % n] - positions[0];
        var dir = prev.XY().Normalized() + next.XY().Normalized();
        // Opposite directions cancel where the line doubles back, such as (1,0) and (-1,0). The
        // outgoing segment then decides, or the incoming one if there is none.
        if (dir.LengthSquared() < 1e-8f) dir = (next.LengthSquared() > 0 ? next : prev).XY().Normalized();
        var normal = dir.Normalized().Perpendicular();
        return normal.ToVector3();
    }
}
