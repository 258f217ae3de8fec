using System.Numerics;

namespace Engine.Graphics;

public enum BlendMode { Alpha, Additive, Opaque, Multiply, Premultiplied }

/// <summary>One corner of a screen triangle, in virtual-screen pixels (origin top left, y down).</summary>
public struct DrawVertex
{
    public Vector2 Position;
    public Color32 Color;
    public Vector2 UV;

    public DrawVertex(Vector2 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        UV = uv;
    }
}

/// <summary>A run of triangles that share a texture, a blend and a clip.</summary>
public struct DrawBatch
{
    /// <summary>Null draws vertex colour alone.</summary>
    public Texture2D Texture;
    public BlendMode Blend;
    /// <summary>Pixels outside this rect are not drawn; null draws everywhere.</summary>
    public RectInt? Clip;
    public int IndexStart;
    public int IndexCount;
}

/// <summary>
/// What the screen shows this frame: textured, vertex-coloured triangles in draw order on the fixed
/// virtual screen. The render systems fill it; desktop draws it and a headless rasterizer can too.
/// </summary>
public sealed class DrawList
{
    public const int VirtualWidth = 1920;
    public const int VirtualHeight = 1080;

    DrawVertex[] vertices = new DrawVertex[4096];
    int[] indices = new int[6144];
    readonly List<DrawBatch> batches = new();

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);
    public IReadOnlyList<DrawBatch> Batches => batches;

    /// <summary>Colour the screen is cleared to before the batches are drawn.</summary>
    public Color ClearColor = Color.Black;

    /// <summary>The draw list of the current world's screen.</summary>
    public static DrawList Screen => World.System<ScreenDrawListHolder>().List;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        batches.Clear();
    }

    /// <summary>A quad from four corners (top left, top right, bottom right, bottom left) and a UV rect.</summary>
    public void AddQuad(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft,
        Color32 color, Rect uv, BlendMode blend = BlendMode.Alpha, RectInt? clip = null)
    {
        int v = Reserve(texture, blend, clip, 4, 6);
        // UV (0,0) is the texture's bottom-left pixel row, as textures store rows bottom-up.
        vertices[v] = new DrawVertex(topLeft, color, new Vector2(uv.XMin, uv.YMax));
        vertices[v + 1] = new DrawVertex(topRight, color, new Vector2(uv.XMax, uv.YMax));
        vertices[v + 2] = new DrawVertex(bottomRight, color, new Vector2(uv.XMax, uv.YMin));
        vertices[v + 3] = new DrawVertex(bottomLeft, color, new Vector2(uv.XMin, uv.YMin));
        int i = IndexCount;
        indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
        indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        IndexCount += 6;
    }

    /// <summary>An axis-aligned quad covering a screen rect.</summary>
    public void AddRect(Texture2D texture, Rect screenRect, Color32 color, Rect? uv = null, BlendMode blend = BlendMode.Alpha, RectInt? clip = null) =>
        AddQuad(texture, new Vector2(screenRect.XMin, screenRect.YMin), new Vector2(screenRect.XMax, screenRect.YMin),
            new Vector2(screenRect.XMax, screenRect.YMax), new Vector2(screenRect.XMin, screenRect.YMax),
            color, uv ?? new Rect(0, 0, 1, 1), blend, clip);

    /// <summary>Triangles given as vertices and indices into them.</summary>
    public void AddTriangles(Texture2D texture, ReadOnlySpan<DrawVertex> verts, ReadOnlySpan<int> tris, BlendMode blend = BlendMode.Alpha, RectInt? clip = null)
    {
        int v = Reserve(texture, blend, clip, verts.Length, tris.Length);
        verts.CopyTo(vertices.AsSpan(v));
        for (int k = 0; k < tris.Length; k++) indices[IndexCount + k] = v + tris[k];
        IndexCount += tris.Length;
    }

    int Reserve(Texture2D texture, BlendMode blend, RectInt? clip, int vertexCount, int indexCount)
    {
        if (VertexCount + vertexCount > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, VertexCount + vertexCount));
        if (IndexCount + indexCount > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, IndexCount + indexCount));
        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (last.Texture == texture && last.Blend == blend && Nullable.Equals(last.Clip, clip))
            {
                last.IndexCount += indexCount;
                batches[^1] = last;
                int start = VertexCount;
                VertexCount += vertexCount;
                return start;
            }
        }
        batches.Add(new DrawBatch { Texture = texture, Blend = blend, Clip = clip, IndexStart = IndexCount, IndexCount = indexCount });
        int s = VertexCount;
        VertexCount += vertexCount;
        return s;
    }
}

/// <summary>Holds the screen's draw list and empties it at the start of every frame.</summary>
internal sealed class ScreenDrawListHolder : IEarlyUpdateSystem
{
    public readonly DrawList List = new();
    public int Order => FrameOrder.Early.ScreenDrawList;
    public void EarlyUpdate() => List.Clear();
}
