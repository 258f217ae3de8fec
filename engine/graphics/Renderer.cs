using System.Runtime.CompilerServices;
using System.Numerics;

namespace Engine.Graphics;

public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }

/// <summary>Where a renderer's vertices live.</summary>
public enum RenderSpace
{
    /// <summary>World units, seen through each camera whose culling mask holds the object's layer.</summary>
    World,
    /// <summary>Virtual-screen pixels (origin top left, y down), drawn over every camera's picture.</summary>
    ScreenOverlay,
}

/// <summary>One corner of a renderer's triangles.</summary>
public struct MeshVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv, Uv2, Uv3, Uv4;

    public MeshVertex(Vector3 position, Color32 color, Vector2 uv)
    {
        Position = position;
        Color = color;
        Uv = uv;
        Uv2 = Uv3 = Uv4 = default;
    }
}

/// <summary>
/// Anything that draws: it emits triangles into a RenderSink once per camera that sees it, and the
/// sink turns them into pixels of a render texture or triangles of the screen's draw list.
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] string sortingLayerName = SortingLayer.DefaultName;

    /// <summary>Shared, not copied: changing it changes every renderer that uses it.</summary>
    public Material Material;
    public int SortingOrder;
    public SpriteMaskInteraction MaskInteraction;

    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value;
    }

    // The layer's value, looked up again when the name or the number of layers changes (every camera sorts by it every frame).
    string layerValueName;
    int layerValueCount = -1, layerValue;

    internal int SortingLayerValue
    {
        get
        {
            if (!ReferenceEquals(layerValueName, sortingLayerName) || layerValueCount != SortingLayer.Count)
                (layerValue, layerValueName, layerValueCount) = (SortingLayer.GetLayerValueFromName(sortingLayerName), sortingLayerName, SortingLayer.Count);
            return layerValue;
        }
    }

    public virtual RenderSpace Space => RenderSpace.World;

    /// <summary>Renderers are found by the render system each frame; make sure it exists.</summary>
    protected internal override void Awake() => GraphicsRenderSystem.Ensure();

    internal override void Switched(bool on) => World.System<GraphicsRenderSystem>().Track(this, on);

    /// <summary>Emits this frame's triangles (called once per camera that draws the renderer).</summary>
    protected internal abstract void Emit(RenderSink sink);

    /// <summary>
    /// The world rectangle the renderer draws in, when it knows it; a camera that does not see the
    /// rectangle skips the renderer. Renderers that cannot tell are drawn by every camera.
    /// </summary>
    internal virtual bool TryGetWorldBounds(out Rect bounds)
    {
        bounds = default;
        return false;
    }

    /// <summary>The world rectangle around a rectangle of the renderer's own space.</summary>
    protected Rect WorldRectOf(Rect local)
    {
        var m = Transform.LocalToWorldMatrix;
        return Around(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m), Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m), Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m));
    }

    /// <summary>The axis-aligned rectangle around four corners.</summary>
    internal static Rect Around(Vector3 a, Vector3 b, Vector3 c, Vector3 d) =>
        Rect.MinMaxRect(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

    internal long CreationOrder => creationOrder;
}

/// <summary>
/// Receives a renderer's triangles for one camera and sends them to that camera's target: the CPU
/// rasterizer for a render texture, the draw list for the screen. Materials whose shader the GPU
/// cannot draw are computed on the CPU into a picture that the screen then shows.
/// </summary>
public sealed class RenderSink
{
    const int MaxCompositePixels = 1024 * 1024; // a CPU-shaded screen picture is drawn at lower resolution above this

    readonly List<RasterVertex> raster = new();
    readonly List<DrawVertex> screen = new();
    readonly List<int> tris = new();
    readonly List<RectInt> clips = new();
    readonly Rasterizer compositeRaster = new();
    readonly List<CompositeSlot> compositePool = new();
    int compositeUsed;
    Matrix4x4 worldToTarget;
    Rasterizer rasterizer;
    RenderTexture targetTexture;
    RectInt viewport;

    internal static Material DefaultMaterial => defaultMaterial ??= new Material(Shader.Find(BuiltInShaders.SpritesDefault)) { Name = "Default sprite" };
    static Material defaultMaterial;

    /// <summary>The camera being drawn; null for screen overlays.</summary>
    public Camera Camera { get; private set; }

    /// <summary>Target pixels are (x right, y up, row 0 at the bottom) for textures and the screen alike.</summary>
    internal void BeginTexture(Camera camera, RenderTexture target, Rasterizer r, Matrix4x4 worldToPixels, RectInt viewportPixels)
    {
        Camera = camera;
        targetTexture = target;
        rasterizer = r;
        worldToTarget = worldToPixels;
        viewport = viewportPixels;
        SetClips(null);
    }

    internal void BeginScreen(Camera camera, Matrix4x4 worldToPixels, RectInt viewportPixels)
    {
        Camera = camera;
        targetTexture = null;
        rasterizer = null;
        worldToTarget = worldToPixels;
        viewport = viewportPixels;
        SetClips(null);
    }

    /// <summary>
    /// The rectangle of a renderer's own plane (z = 0) around everything of it the target's viewport
    /// shows; false when the transform flattens the plane and nothing can be left out.
    /// </summary>
    internal bool TryGetVisibleLocalRect(Matrix4x4 localToWorld, out Rect local)
    {
        local = default;
        // Local (x, y, 0) lands on the target at x * row 1 + y * row 2 + row 4: a plane map to undo.
        var m = localToWorld * worldToTarget;
        float det = m.M11 * m.M22 - m.M21 * m.M12;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det)) return false;
        Vector3 Back(float x, float y)
        {
            float dx = x - m.M41, dy = y - m.M42;
            return new Vector3((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det, 0f);
        }
        var v = viewport;
        local = Renderer.Around(Back(v.X, v.Y), Back(v.XMax, v.Y), Back(v.XMax, v.YMax), Back(v.X, v.YMax));
        return true;
    }

    /// <summary>A new frame: CPU-shaded screen pictures are reused from the start of the pool.</summary>
    internal void BeginFrame() => compositeUsed = 0;

    /// <summary>Lets go of the last program found, so nothing drawn is held past its frame.</summary>
    internal void EndFrame() => (lastTexture, lastMaterial, lastProgram) = (null, null, null);

    /// <summary>The rects (target pixels) the next renderer may draw in; null means the whole viewport.</summary>
    internal void SetClips(IReadOnlyList<RectInt> allowed)
    {
        clips.Clear();
        if (allowed == null)
        {
            clips.Add(viewport);
            return;
        }
        // By index: an enumerator of the interface would be garbage for every masked renderer of every frame.
        for (int i = 0; i < allowed.Count; i++)
        {
            var r = RectInt.Intersect(allowed[i], viewport);
            if (!r.IsEmpty) clips.Add(r);
        }
    }

    /// <summary>
    /// Adds triangles. Vertices are in the renderer's local space and placed by localToWorld; the
    /// material defaults to the sprite material, and mainTexture, when given, replaces its "_MainTex".
    /// A clip (target pixels from the top left, y down, as screen points) limits them further, for
    /// scrolling panels.
    /// </summary>
    public void AddTriangles(Material material, Texture2D mainTexture, ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<int> indices, Matrix4x4 localToWorld,
        RectInt? clip = null)
    {
        if (vertices.Length == 0 || indices.Length < 3 || clips.Count == 0) return;
        if (clip.HasValue)
        {
            var saved = clips.ToArray();
            int height = targetTexture?.Height ?? DrawList.VirtualHeight;
            var c = clip.Value;
            var limit = new RectInt(c.X, height - c.YMax, c.Width, c.Height);
            clips.Clear();
            foreach (var r in saved)
            {
                var cut = RectInt.Intersect(r, limit);
                if (!cut.IsEmpty) clips.Add(cut);
            }
            try { AddTriangles(material, mainTexture, vertices, indices, localToWorld); }
            finally
            {
                clips.Clear();
                clips.AddRange(saved);
            }
            return;
        }
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Error($"Triangle index {indices[i]} is outside the {vertices.Length} vertices; the draw is skipped");
                return;
            }
        material ??= DefaultMaterial;
        var program = ProgramFor(material, mainTexture);
        var m = localToWorld * worldToTarget;
        if (rasterizer != null) AddToTexture(program, vertices, indices, m);
        else AddToScreen(program, material.Shader.ScreenBlend, vertices, indices, m);
    }

    /// <summary>A quad from four corners in local space (bottom left, bottom right, top right, top left) and a uv rect.</summary>
    public void AddQuad(Material material, Texture2D mainTexture, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, Vector3 topLeft,
        Color32 color, Rect uv, Matrix4x4 localToWorld, RectInt? clip = null)
    {
        Span<MeshVertex> v = stackalloc MeshVertex[4];
        v[0] = new MeshVertex(bottomLeft, color, new Vector2(uv.XMin, uv.YMin));
        v[1] = new MeshVertex(bottomRight, color, new Vector2(uv.XMax, uv.YMin));
        v[2] = new MeshVertex(topRight, color, new Vector2(uv.XMax, uv.YMax));
        v[3] = new MeshVertex(topLeft, color, new Vector2(uv.XMin, uv.YMax));
        ReadOnlySpan<int> q = stackalloc int[] { 0, 1, 2, 0, 2, 3 };
        AddTriangles(material, mainTexture, v, q, localToWorld, clip);
    }

    // The programs of swapped textures (sprites, particles), held by their texture only: a texture no
    // longer drawn (a level unloaded) takes its programs with it instead of staying alive in the cache.
    readonly ConditionalWeakTable<Texture2D, Dictionary<Material, (long version, PixelProgram program)>> overrides = new();

    PixelProgram ProgramFor(Material material, Texture2D mainTexture)
    {
        if (mainTexture == null || mainTexture == material.MainTexture) return material.Program;
        // Draws come sorted, so the same sheet and material follow each other: the last answer first.
        if (ReferenceEquals(mainTexture, lastTexture) && ReferenceEquals(material, lastMaterial) && material.Version == lastVersion) return lastProgram;
        var ofTexture = overrides.GetValue(mainTexture, static _ => new Dictionary<Material, (long, PixelProgram)>());
        if (!ofTexture.TryGetValue(material, out var cached) || cached.version != material.Version)
        {
            var copy = new Material(material) { MainTexture = mainTexture };
            cached = (material.Version, copy.Program);
            ofTexture[material] = cached;
        }
        (lastTexture, lastMaterial, lastVersion, lastProgram) = (mainTexture, material, cached.version, cached.program);
        return cached.program;
    }

    // Dropped at the end of each render, so a texture no longer drawn is not held past it.
    Texture2D lastTexture;
    Material lastMaterial;
    long lastVersion;
    PixelProgram lastProgram;

    void FillRaster(ReadOnlySpan<MeshVertex> vertices, Matrix4x4 m, Vector2 offset, float scale)
    {
        raster.Clear();
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(raster, vertices.Length);
        var into = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(raster);
        for (int i = 0; i < vertices.Length; i++)
        {
            ref readonly var v = ref vertices[i];
            var p = Vector3.Transform(v.Position, m);
            into[i] = new RasterVertex
            {
                Position = (new Vector2(p.X, p.Y) - offset) * scale,
                Color = v.Color,
                Uv = v.Uv, Uv2 = v.Uv2, Uv3 = v.Uv3, Uv4 = v.Uv4,
            };
        }
    }

    void AddToTexture(PixelProgram program, ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<int> indices, Matrix4x4 m)
    {
        if (!targetTexture.IsCreated) return;
        FillRaster(vertices, m, Vector2.Zero, 1f);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(raster);
        foreach (var clip in clips) rasterizer.AddTriangles(program, span, indices, clip);
    }

    void AddToScreen(PixelProgram program, BlendMode? screenBlend, ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<int> indices, Matrix4x4 m)
    {
        var list = DrawList.Screen;
        bool direct = screenBlend.HasValue && program.IsTexturedTint && program.TextureScale == Vector2.One && program.TextureOffset == Vector2.Zero;
        if (!direct)
        {
            AddComposite(program, vertices, indices, m, list);
            return;
        }
        screen.Clear();
        var tint = program.Tint;
        // A white tint gives each vertex its own colour back (a byte over 255 and back is itself);
        // without vertex colours every vertex takes the tint.
        bool vertexColours = program.UsesVertexColor, untinted = vertexColours && tint == Color.White;
        Color32 tintBytes = tint;
        foreach (var v in vertices)
        {
            var p = Vector3.Transform(v.Position, m);
            Color32 c = untinted ? v.Color : vertexColours ? (Color)v.Color * tint : tintBytes;
            screen.Add(new DrawVertex(new Vector2(p.X, DrawList.VirtualHeight - p.Y), c, v.Uv));
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(screen);
        foreach (var clip in clips)
            list.AddTriangles(program.Texture, span, indices, screenBlend.Value, IsWholeScreen(clip) ? null : ToScreenClip(clip));
    }

    /// <summary>Shades the triangles on the CPU into a picture of their screen bounds, then shows that picture.</summary>
    void AddComposite(PixelProgram program, ReadOnlySpan<MeshVertex> vertices, ReadOnlySpan<int> indices, Matrix4x4 m, DrawList list)
    {
        FillRaster(vertices, m, Vector2.Zero, 1f);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in raster)
        {
            minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y); maxY = MathF.Max(maxY, v.Position.Y);
        }
        foreach (var clip in clips)
        {
            int x0 = Math.Max(clip.X, (int)MathF.Floor(minX)), y0 = Math.Max(clip.Y, (int)MathF.Floor(minY));
            int x1 = Math.Min(clip.XMax, (int)MathF.Ceiling(maxX)), y1 = Math.Min(clip.YMax, (int)MathF.Ceiling(maxY));
            if (x1 <= x0 || y1 <= y0) continue;
            int w = x1 - x0, h = y1 - y0;
            float scale = (long)w * h > MaxCompositePixels ? MathF.Sqrt((float)MaxCompositePixels / ((long)w * h)) : 1f;
            int pw = Math.Max(1, (int)MathF.Ceiling(w * scale)), ph = Math.Max(1, (int)MathF.Ceiling(h * scale));
            FillRaster(vertices, m, new Vector2(x0, y0), scale);
            var picture = CompositePicture(program, pw, ph, indices);
            var uv = new Rect(0, 0, w * scale / pw, h * scale / ph);
            list.AddRect(picture, new Rect(x0, DrawList.VirtualHeight - y1, w, h), new Color32(255, 255, 255, 255), uv, BlendMode.Alpha);
        }
    }

    /// <summary>
    /// The shaded picture for this draw: the frame's next pooled slot, shaded again only when its
    /// program, geometry or any texture it reads changed since the slot last drew (a still overlay costs nothing).
    /// </summary>
    Texture2D CompositePicture(PixelProgram program, int pw, int ph, ReadOnlySpan<int> indices)
    {
        if (compositeUsed == compositePool.Count) compositePool.Add(new CompositeSlot());
        var slot = compositePool[compositeUsed++];
        var verts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(raster);
        if (slot.Matches(program, verts, indices, pw, ph)) return slot.Picture;
        slot.Remember(program, verts, indices, pw, ph);
        var picture = slot.Picture;
        compositeRaster.Begin(picture);
        compositeRaster.AddTriangles(new CompositeProgram(program), verts, indices);
        compositeRaster.Flush();
        picture.MarkDirty(new RectInt(0, 0, pw, ph));
        return picture;
    }

    sealed class CompositeSlot
    {
        public Texture2D Picture;
        PixelProgram program;
        RasterVertex[] vertices = Array.Empty<RasterVertex>();
        int[] indices = Array.Empty<int>();
        long[] inputVersions = Array.Empty<long>();

        public bool Matches(PixelProgram p, ReadOnlySpan<RasterVertex> v, ReadOnlySpan<int> i, int w, int h)
        {
            if (Picture == null || p != program || Picture.Width != w || Picture.Height != h) return false;
            if (!System.Runtime.InteropServices.MemoryMarshal.AsBytes(v).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(vertices.AsSpan()))) return false;
            if (!i.SequenceEqual(indices)) return false;
            for (int k = 0; k < p.Inputs.Length; k++)
                if (p.Inputs[k].Version != inputVersions[k]) return false;
            return true;
        }

        public void Remember(PixelProgram p, ReadOnlySpan<RasterVertex> v, ReadOnlySpan<int> i, int w, int h)
        {
            program = p;
            vertices = v.ToArray();
            indices = i.ToArray();
            inputVersions = p.Inputs.Select(t => t.Version).ToArray();
            if (Picture == null) Picture = new Texture2D(w, h) { Name = "Screen shader picture", FilterMode = FilterMode.Bilinear };
            else if (Picture.Width != w || Picture.Height != h) Picture.Resize(w, h);
            else Array.Clear(Picture.RawPixels);
        }
    }

    /// <summary>The CPU-shaded picture holds the shader's straight result; the screen blends it with alpha.</summary>
    sealed class CompositeProgram : PixelProgram
    {
        readonly PixelProgram inner;

        public CompositeProgram(PixelProgram inner)
        {
            this.inner = inner;
            Blend = inner.Blend == BlendMode.Alpha ? BlendMode.Alpha : BlendMode.Opaque;
        }

        public override Color Shade(in Fragment f) => inner.Shade(in f);
    }

    static bool IsWholeScreen(RectInt clip) => clip.X <= 0 && clip.Y <= 0 && clip.XMax >= DrawList.VirtualWidth && clip.YMax >= DrawList.VirtualHeight;

    static RectInt ToScreenClip(RectInt c) => new(c.X, DrawList.VirtualHeight - c.YMax, c.Width, c.Height);
}
