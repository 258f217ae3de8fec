using System.Numerics;

namespace Engine.Graphics;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>
/// Draws a sprite at its transform: as it is (simple), stretched with fixed borders to Size (sliced),
/// or repeated to fill Size with fixed borders (tiled). Flips mirror it about the object's origin.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite Sprite;
    public Color Color = Color.White;
    public bool FlipX, FlipY;
    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;
    /// <summary>The drawn size in world units for sliced and tiled drawing.</summary>
    public Vector2 Size = Vector2.One;

    // Scratch shared by every sprite (drawing runs on one thread, one renderer at a time): lists of each
    // renderer's own grew the first time it came into view, garbage for every toy a level scrolls to.
    static readonly List<MeshVertex> vertices = new();
    static readonly List<int> indices = new();
    static readonly List<Segment> xs = new(), ys = new();

    readonly record struct Segment(float P0, float P1, float Uv0, float Uv1);

    /// <summary>The drawn area in the renderer's own space (world units, before the transform).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = DrawMode == SpriteDrawMode.Simple ? Sprite.Size : Size;
            var pivot = new Vector2(Sprite.Pivot.X / Sprite.Rect.Width, Sprite.Pivot.Y / Sprite.Rect.Height);
            var min = -pivot * size;
            var r = new Rect(min, size);
            float x0 = FlipX ? -r.XMax : r.XMin, x1 = FlipX ? -r.XMin : r.XMax;
            float y0 = FlipY ? -r.YMax : r.YMin, y1 = FlipY ? -r.YMin : r.YMax;
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    internal override bool TryGetWorldBounds(out Rect bounds)
    {
        if (Sprite == null)
        {
            bounds = default;
            return false;
        }
        // Every camera asks every frame; most sprites neither move nor change between frames.
        var key = new BoundsKey(Transform.Version, Sprite, DrawMode, Size, FlipX, FlipY);
        if (!hasWorldBounds || key != worldBoundsKey)
        {
            worldBounds = WorldRectOf(LocalBounds);
            worldBoundsKey = key;
            hasWorldBounds = true;
        }
        bounds = worldBounds;
        return true;
    }

    readonly record struct BoundsKey(long Placement, Sprite Sprite, SpriteDrawMode Mode, Vector2 Size, bool FlipX, bool FlipY);
    BoundsKey worldBoundsKey;
    Rect worldBounds;
    bool hasWorldBounds;

    protected internal override void Emit(RenderSink sink)
    {
        if (Sprite?.Texture == null) return;
        BuildSegments();
        vertices.Clear();
        indices.Clear();
        Color32 c = Color;
        float fx = FlipX ? -1f : 1f, fy = FlipY ? -1f : 1f;
        // Pieces of a tiled or sliced picture outside the target's view are left out: a level's backdrop
        // repeats its tile over the whole level.
        Rect view = default;
        bool cull = DrawMode != SpriteDrawMode.Simple && sink.TryGetVisibleLocalRect(Transform.LocalToWorldMatrix, out view);
        foreach (var y in ys)
        {
            if (cull && !Overlaps(y, fy, view.YMin, view.YMax)) continue;
            foreach (var x in xs)
            {
                if (cull && !Overlaps(x, fx, view.XMin, view.XMax)) continue;
                int v = vertices.Count;
                vertices.Add(new MeshVertex(new Vector3(x.P0 * fx, y.P0 * fy, 0), c, new Vector2(x.Uv0, y.Uv0)));
                vertices.Add(new MeshVertex(new Vector3(x.P1 * fx, y.P0 * fy, 0), c, new Vector2(x.Uv1, y.Uv0)));
                vertices.Add(new MeshVertex(new Vector3(x.P1 * fx, y.P1 * fy, 0), c, new Vector2(x.Uv1, y.Uv1)));
                vertices.Add(new MeshVertex(new Vector3(x.P0 * fx, y.P1 * fy, 0), c, new Vector2(x.Uv0, y.Uv1)));
                indices.Add(v); indices.Add(v + 1); indices.Add(v + 2);
                indices.Add(v); indices.Add(v + 2); indices.Add(v + 3);
            }
        }
        if (vertices.Count == 0) return;
        sink.AddTriangles(Material, Sprite.Texture,
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices), Transform.LocalToWorldMatrix);
    }

    static bool Overlaps(Segment s, float flip, float min, float max)
    {
        float a = s.P0 * flip, b = s.P1 * flip;
        return MathF.Max(a, b) >= min && MathF.Min(a, b) <= max;
    }

    void BuildSegments()
    {
        var s = Sprite;
        var uv = s.UvRect;
        float ppu = s.PixelsPerUnit;
        xs.Clear();
        ys.Clear();
        if (DrawMode == SpriteDrawMode.Simple)
        {
            var b = s.Bounds;
            xs.Add(new Segment(b.XMin, b.XMax, uv.XMin, uv.XMax));
            ys.Add(new Segment(b.YMin, b.YMax, uv.YMin, uv.YMax));
            return;
        }
        var pivot = new Vector2(s.Pivot.X / s.Rect.Width, s.Pivot.Y / s.Rect.Height);
        bool tiled = DrawMode == SpriteDrawMode.Tiled;
        Axis(xs, -pivot.X * Size.X, Size.X, s.Rect.Width / ppu, s.Border.X / ppu, s.Border.Z / ppu, uv.XMin, uv.XMax, tiled);
        Axis(ys, -pivot.Y * Size.Y, Size.Y, s.Rect.Height / ppu, s.Border.Y / ppu, s.Border.W / ppu, uv.YMin, uv.YMax, tiled);
    }

    /// <summary>Cuts one axis into a fixed low border, a stretched or repeated middle, and a fixed high border.</summary>
    static void Axis(List<Segment> into, float start, float size, float spriteSize, float lo, float hi, float uv0, float uv1, bool tiled)
    {
        if (size <= 0 || spriteSize <= 0) return;
        float uvPerUnit = (uv1 - uv0) / spriteSize;
        float uvLo = uv0 + lo * uvPerUnit, uvHi = uv1 - hi * uvPerUnit;
        // Borders wider than the drawn size shrink together so the picture still fits.
        if (lo + hi > size)
        {
            float k = size / (lo + hi);
            lo *= k;
            hi *= k;
        }
        float end = start + size;
        if (lo > 0) into.Add(new Segment(start, start + lo, uv0, uvLo));
        float m0 = start + lo, m1 = end - hi;
        float piece = spriteSize - (uvLo - uv0) / uvPerUnit - (uv1 - uvHi) / uvPerUnit;
        if (m1 > m0)
        {
            if (!tiled || piece <= 1e-5f) into.Add(new Segment(m0, m1, uvLo, uvHi));
            else
                for (float p = m0; p < m1 - 1e-5f; p += piece)
                {
                    float q = MathF.Min(p + piece, m1);
                    into.Add(new Segment(p, q, uvLo, uvLo + (q - p) * uvPerUnit));
                }
        }
        if (hi > 0) into.Add(new Segment(end - hi, end, uvHi, uv1));
    }
}

/// <summary>
/// Limits renderers that interact with masks to (or outside) its sprite's rectangle. Without a sprite
/// the mask is the unit square around the object's origin, scaled by its transform.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite Sprite;

    protected internal override void Awake() => GraphicsRenderSystem.Ensure();

    internal override void Switched(bool on) => World.System<GraphicsRenderSystem>().Track(this, on);

    internal Rect LocalBounds => Sprite?.Bounds ?? new Rect(-0.5f, -0.5f, 1f, 1f);
}
