using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Triangles with per-vertex positions, colours and four texture-coordinate sets. The arrays are held
/// as given (no copies), so a pooled mesh can be refilled without allocating.
/// </summary>
public sealed class Mesh
{
    static readonly Vector2[] NoUv = Array.Empty<Vector2>();

    public string Name = "";
    Vector3[] vertices = Array.Empty<Vector3>();
    Color32[] colors = Array.Empty<Color32>();
    int[] triangles = Array.Empty<int>();
    readonly Vector2[][] uvs = { NoUv, NoUv, NoUv, NoUv };

    /// <summary>Grows on every change.</summary>
    public long Version { get; private set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public int VertexCount => vertices.Length;

    /// <summary>Indices into Vertices, three per triangle.</summary>
    public int[] Triangles { get => triangles; set { triangles = value ?? Array.Empty<int>(); Version++; } }

    /// <summary>Vertex colours; without them (or with a count unlike the vertices') the mesh is white.</summary>
    public Color32[] Colors32 { get => colors; set { colors = value ?? Array.Empty<Color32>(); Version++; } }

    public Color[] Colors
    {
        get => colors.Select(c => (Color)c).ToArray();
        set => Colors32 = value?.Select(c => (Color32)c).ToArray();
    }

    public Vector2[] Uv { get => uvs[0]; set => SetUVs(0, value); }
    public Vector2[] Uv2 { get => uvs[1]; set => SetUVs(1, value); }
    public Vector2[] Uv3 { get => uvs[2]; set => SetUVs(2, value); }
    public Vector2[] Uv4 { get => uvs[3]; set => SetUVs(3, value); }

    /// <summary>Sets texture-coordinate set 0..3 (uv, uv2, uv3, uv4).</summary>
    public void SetUVs(int channel, Vector2[] uv)
    {
        if (channel < 0 || channel > 3)
        {
            Log.Error($"Mesh {Name} has uv sets 0..3, not {channel}");
            return;
        }
        uvs[channel] = uv ?? NoUv;
        Version++;
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        colors = Array.Empty<Color32>();
        triangles = Array.Empty<int>();
        for (int i = 0; i < 4; i++) uvs[i] = NoUv;
        Version++;
    }

    /// <summary>Says the mesh changes often; the CPU path treats every mesh alike.</summary>
    public void MarkDynamic() { }

    /// <summary>The box around the vertices (x, y in the mesh's space).</summary>
    public Rect Bounds
    {
        get
        {
            if (vertices.Length == 0) return default;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in vertices)
            {
                x0 = MathF.Min(x0, v.X); x1 = MathF.Max(x1, v.X);
                y0 = MathF.Min(y0, v.Y); y1 = MathF.Max(y1, v.Y);
            }
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>The mesh as renderer vertices into a reused buffer; missing sets read as zero, missing colours as white.</summary>
    internal ReadOnlySpan<MeshVertex> ToVertices(ref MeshVertex[] buffer)
    {
        int n = vertices.Length;
        if (buffer == null || buffer.Length < n) buffer = new MeshVertex[Math.Max(n, 16)];
        bool hasColors = colors.Length == n;
        var white = new Color32(255, 255, 255, 255);
        for (int i = 0; i < n; i++)
        {
            buffer[i] = new MeshVertex
            {
                Position = vertices[i],
                Color = hasColors ? colors[i] : white,
                Uv = UvAt(0, i, n), Uv2 = UvAt(1, i, n), Uv3 = UvAt(2, i, n), Uv4 = UvAt(3, i, n),
            };
        }
        return buffer.AsSpan(0, n);
    }

    Vector2 UvAt(int set, int i, int n) => uvs[set].Length == n ? uvs[set][i] : default;

    internal void Emit(RenderSink sink, Material material, Matrix4x4 localToWorld, ref MeshVertex[] scratch)
    {
        if (triangles.Length < 3) return;
        var verts = ToVertices(ref scratch);
        sink.AddTriangles(material, null, verts, triangles, localToWorld);
    }
}

/// <summary>Holds the mesh a MeshRenderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh Mesh;
    public Mesh SharedMesh { get => Mesh; set => Mesh = value; }
}

/// <summary>Draws the mesh of the object's MeshFilter with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshVertex[] scratch;

    protected internal override void Emit(RenderSink sink)
    {
        var mesh = GetComponent<MeshFilter>()?.Mesh;
        mesh?.Emit(sink, Material, Transform.LocalToWorldMatrix, ref scratch);
    }
}
