using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// Turns the frame into pictures: every enabled camera in depth order draws the renderers its culling
/// mask sees, sorted by sorting layer, order and distance (farther first), then this frame's queued
/// meshes and its command buffers. Cameras with a target texture are rasterized on the CPU; the others
/// fill the screen's draw list. Screen overlays come last, over every camera.
/// </summary>
internal sealed class GraphicsRenderSystem : IRenderSystem
{
    readonly record struct QueuedMesh(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Layer, Camera Camera);

    struct Item
    {
        public int LayerValue, Order;
        public float Depth;
        public long Sequence;
        public Renderer Renderer;
        public int QueuedIndex;
    }

    readonly RenderSink sink = new();
    readonly Rasterizer rasterizer = new();
    readonly List<QueuedMesh> queued = new();
    readonly List<Item> items = new();
    readonly List<RectInt> maskRects = new(), inside = new(), outside = new(), scratch = new();
    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<SpriteMask> masks = new();
    // What is switched on, kept as it switches: a frame finds its renderers, masks and cameras without
    // walking the scene (a level holds thousands of objects).
    readonly HashSet<Renderer> enabledRenderers = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<SpriteMask> enabledMasks = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Camera> enabledCameras = new(ReferenceEqualityComparer.Instance);
    MeshVertex[] meshScratch;

    public int Order => FrameOrder.Render.WorldCameras;

    /// <summary>
    /// Makes the render system and the systems it touches while rendering, before any frame runs:
    /// a system made in the middle of a phase would shift the world's system list under that phase.
    /// </summary>
    public static void Ensure()
    {
        _ = DrawList.Screen;
        World.System<RenderTargetState>();
        World.System<GraphicsRenderSystem>();
    }

    public void QueueMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera camera) =>
        queued.Add(new QueuedMesh(mesh, matrix, material, layer, camera));

    public void Render()
    {
        sink.BeginFrame();
        DrawList.Screen.ClearColor = Color.Black;
        Gather();
        Camera.CollectAll(cameras);
        foreach (var camera in cameras) RenderCamera(camera);
        RenderOverlays();
        queued.Clear();
        sink.EndFrame();
    }

    /// <summary>One camera outside the frame's render, with the scene as it stands.</summary>
    public void RenderNow(Camera camera)
    {
        if (camera == null) return;
        Gather();
        RenderCamera(camera);
        sink.EndFrame();
    }

    internal void Track(Renderer r, bool on) => _ = on ? enabledRenderers.Add(r) : enabledRenderers.Remove(r);
    internal void Track(SpriteMask m, bool on) => _ = on ? enabledMasks.Add(m) : enabledMasks.Remove(m);
    internal void Track(Camera c, bool on) => _ = on ? enabledCameras.Add(c) : enabledCameras.Remove(c);

    internal void CollectCameras(List<Camera> into)
    {
        foreach (var c in enabledCameras)
            if (c.IsActiveAndEnabled) into.Add(c);
    }

    // Items sort on their own keys; masks only need an order that does not change between frames.
    static readonly Comparison<SpriteMask> byCreation = static (a, b) => a.creationOrder.CompareTo(b.creationOrder);

    void Gather()
    {
        renderers.Clear();
        foreach (var r in enabledRenderers)
            if (r.IsActiveAndEnabled) renderers.Add(r);
        masks.Clear();
        foreach (var m in enabledMasks)
            if (m.IsActiveAndEnabled) masks.Add(m);
        masks.Sort(byCreation);
    }

    void RenderCamera(Camera camera)
    {
        var target = camera.TargetTexture;
        if (target != null && !target.IsCreated) return;
        var viewport = camera.ViewportPixels();
        if (viewport.IsEmpty || camera.OrthographicSize <= 0) return;
        var worldToPixels = camera.WorldToTargetPixels();

        if (target != null)
        {
            if (camera.ClearFlags == CameraClearFlags.SolidColor) Fill(target, viewport, camera.BackgroundColor);
            rasterizer.Begin(target);
            sink.BeginTexture(camera, target, rasterizer, worldToPixels, viewport);
        }
        else
        {
            if (camera.ClearFlags == CameraClearFlags.SolidColor) ClearScreen(viewport, camera.BackgroundColor);
            sink.BeginScreen(camera, worldToPixels, viewport);
        }

        CollectItems(camera);
        ComputeMasks(worldToPixels, viewport);
        foreach (var item in items) DrawItem(item);
        sink.SetClips(null);
        RunCommandBuffers(camera, target, viewport);

        if (target != null) target.MarkDirty(rasterizer.Flush());
        camera.NotifyRendered();
    }

    void CollectItems(Camera camera)
    {
        items.Clear();
        var toCamera = camera.WorldToCameraMatrix;
        var view = ViewRect(camera);
        foreach (var r in renderers)
        {
            if (r.Space != RenderSpace.World || (camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            // What the camera cannot see costs no triangles: a level's toys and tiles reach far past the view.
            if (r.TryGetWorldBounds(out var bounds) && !bounds.Overlaps(view)) continue;
            items.Add(new Item
            {
                LayerValue = r.SortingLayerValue,
                Order = r.SortingOrder,
                Depth = camera.SortDistance(r.Transform.Position, toCamera),
                Sequence = r.CreationOrder,
                Renderer = r,
                QueuedIndex = -1,
            });
        }
        for (int i = 0; i < queued.Count; i++)
        {
            var q = queued[i];
            if (q.Camera != null && q.Camera != camera) continue;
            if ((camera.CullingMask & (1 << (q.Layer & 31))) == 0) continue;
            items.Add(new Item
            {
                Depth = camera.SortDistance(q.Matrix.Translation, toCamera),
                Sequence = long.MaxValue / 2 + i, // after renderers at the same place, in call order
                QueuedIndex = i,
            });
        }
        items.Sort(static (a, b) =>
        {
            if (a.LayerValue != b.LayerValue) return a.LayerValue.CompareTo(b.LayerValue);
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
            return a.Sequence.CompareTo(b.Sequence);
        });
    }

    /// <summary>The world rectangle around what the camera sees.</summary>
    static Rect ViewRect(Camera camera) => Renderer.Around(camera.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)), camera.ViewportToWorldPoint(new Vector3(1f, 0f, 0f)),
        camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)), camera.ViewportToWorldPoint(new Vector3(0f, 1f, 0f)));

    void DrawItem(Item item)
    {
        if (item.Renderer != null)
        {
            var r = item.Renderer;
            sink.SetClips(r.MaskInteraction switch
            {
                SpriteMaskInteraction.VisibleInsideMask => inside,
                SpriteMaskInteraction.VisibleOutsideMask => outside,
                _ => null,
            });
            try { r.Emit(sink); }
            catch (Exception e) { Log.Exception(e, $"Drawing {r.GetType().Name} on {r.GameObject?.Name}"); }
            return;
        }
        sink.SetClips(null);
        var q = queued[item.QueuedIndex];
        q.Mesh.Emit(sink, q.Material, q.Matrix, ref meshScratch);
    }

    void RunCommandBuffers(Camera camera, RenderTexture target, RectInt viewport)
    {
        foreach (var buffer in camera.CommandBuffersAfterEverything)
            foreach (var cmd in buffer.Commands)
            {
                if (cmd.Clears)
                {
                    if (target != null)
                    {
                        target.MarkDirty(rasterizer.Flush());
                        Fill(target, viewport, cmd.ClearColor);
                    }
                    else ClearScreen(viewport, cmd.ClearColor);
                    continue;
                }
                cmd.Mesh.Emit(sink, cmd.Material, cmd.Matrix, ref meshScratch);
            }
    }

    void RenderOverlays()
    {
        items.Clear();
        foreach (var r in renderers)
            if (r.Space == RenderSpace.ScreenOverlay)
                items.Add(new Item { LayerValue = r.SortingLayerValue, Order = r.SortingOrder, Sequence = r.CreationOrder, Renderer = r, QueuedIndex = -1 });
        if (items.Count == 0) return;
        items.Sort(static (a, b) => a.LayerValue != b.LayerValue ? a.LayerValue.CompareTo(b.LayerValue)
            : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        // Overlay vertices are screen pixels with y down; the sink works with rows from the bottom.
        var flip = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, DrawList.VirtualHeight, 0);
        sink.BeginScreen(null, flip, new RectInt(0, 0, DrawList.VirtualWidth, DrawList.VirtualHeight));
        inside.Clear();
        outside.Clear();
        foreach (var item in items) DrawItem(item);
    }

    /// <summary>Mask rectangles in target pixels: the union (split so no pixel is drawn twice) and its complement in the viewport.</summary>
    void ComputeMasks(Matrix4x4 worldToPixels, RectInt viewport)
    {
        inside.Clear();
        outside.Clear();
        outside.Add(viewport);
        maskRects.Clear();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var mask in masks)
        {
            var b = mask.LocalBounds;
            var m = mask.Transform.LocalToWorldMatrix * worldToPixels;
            corners[0] = new(b.XMin, b.YMin, 0);
            corners[1] = new(b.XMax, b.YMin, 0);
            corners[2] = new(b.XMax, b.YMax, 0);
            corners[3] = new(b.XMin, b.YMax, 0);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                var p = Vector3.Transform(c, m);
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
            int ix0 = (int)MathF.Round(x0), iy0 = (int)MathF.Round(y0), ix1 = (int)MathF.Round(x1), iy1 = (int)MathF.Round(y1);
            var r = RectInt.Intersect(new RectInt(ix0, iy0, ix1 - ix0, iy1 - iy0), viewport);
            if (!r.IsEmpty) maskRects.Add(r);
        }
        foreach (var r in maskRects)
        {
            scratch.Clear();
            scratch.Add(r);
            foreach (var e in inside) SubtractAll(scratch, e);
            inside.AddRange(scratch);
            SubtractAll(outside, r);
        }
    }

    /// <summary>Replaces every rect of the list by its parts outside cut.</summary>
    static void SubtractAll(List<RectInt> list, RectInt cut)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var a = list[i];
            var o = RectInt.Intersect(a, cut);
            if (o.IsEmpty) continue;
            list[i] = default;
            if (o.Y > a.Y) list.Add(new RectInt(a.X, a.Y, a.Width, o.Y - a.Y));
            if (o.YMax < a.YMax) list.Add(new RectInt(a.X, o.YMax, a.Width, a.YMax - o.YMax));
            if (o.X > a.X) list.Add(new RectInt(a.X, o.Y, o.X - a.X, o.Height));
            if (o.XMax < a.XMax) list.Add(new RectInt(o.XMax, o.Y, a.XMax - o.XMax, o.Height));
        }
        list.RemoveAll(r => r.IsEmpty);
    }

    static void Fill(RenderTexture target, RectInt area, Color color)
    {
        Color32 c = color;
        var pixels = target.RawPixels;
        for (int y = area.Y; y < area.YMax; y++) pixels.AsSpan(y * target.Width + area.X, area.Width).Fill(c);
        target.MarkDirty(area);
    }

    static void ClearScreen(RectInt viewport, Color color)
    {
        var list = DrawList.Screen;
        bool whole = viewport.X <= 0 && viewport.Y <= 0 && viewport.XMax >= DrawList.VirtualWidth && viewport.YMax >= DrawList.VirtualHeight;
        if (whole && list.IndexCount == 0)
        {
            list.ClearColor = color;
            return;
        }
        list.AddRect(null, new Rect(viewport.X, DrawList.VirtualHeight - viewport.YMax, viewport.Width, viewport.Height), color, null, BlendMode.Opaque);
    }
}
