using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>Clips the graphics below it to its rect (axis-aligned on screen).</summary>
public sealed class RectMask2D : Component
{
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;
}

/// <summary>A graphic in drawing order, with what the branches above it do to it.</summary>
internal readonly record struct DrawnGraphic(Graphic Graphic, Canvas Canvas, float Alpha, Rect? ScreenClip, bool BlocksRaycasts);

/// <summary>
/// Brings every canvas's layout and rects up to date and draws the canvases after the world:
/// camera canvases first, then overlays, each by sorting layer and order, and within a canvas in hierarchy order
/// (later siblings on top).
/// </summary>
public sealed class UIRenderer : IRenderSystem
{
    public int Order => FrameOrder.Render.Interface;

    public Vector2 OverlaySize { get; set; } = new(DrawList.VirtualWidth, DrawList.VirtualHeight);

    // Every enabled canvas; the canvases join and leave themselves.
    readonly StepRegistry<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    int drawnFrame = int.MinValue;
    bool canvasesChanged;

    internal void AddCanvas(Canvas canvas) => canvasesChanged |= canvases.Add(canvas);
    internal void RemoveCanvas(Canvas canvas) => canvasesChanged |= canvases.Remove(canvas);

    /// <summary>
    /// The canvases laid out as the last frame drew them, while the next frame runs towards its own
    /// drawing and no canvas came or went: pointers meet the interface the player saw (null otherwise).
    /// </summary>
    internal List<Canvas> CanvasesAsLastDrawn => drawnFrame == Time.FrameCount - 1 && !canvasesChanged ? sorted : null;
    readonly UIMesh mesh = new();
    DrawVertex[] screenVertices = new DrawVertex[256];

    public void Render()
    {
        using var pass = RectTransform.BeginPass();
        drawnFrame = Time.FrameCount;
        mainCameraFound = false;
        foreach (var canvas in SortedRootCanvases())
        {
            if (canvas.TargetTexture is { } texture) DrawCanvasInto(canvas, texture);
            else if (canvas.RootCanvas.RenderMode == RenderMode.WorldSpace) DrawWorldCanvas(canvas, DrawList.Screen);
            else DrawCanvas(canvas, DrawList.Screen);
        }
    }

    readonly Rasterizer rasterizer = new();
    readonly List<RasterVertex> rasterVertices = new();

    /// <summary>Draws a camera canvas over what its camera drew into its render texture.</summary>
    void DrawCanvasInto(Canvas canvas, RenderTexture texture)
    {
        if (!texture.IsCreated) return;
        var drawn = canvas.Drawn;
        drawn.Clear();
        CollectGraphics(canvas, drawn);
        rasterizer.Begin(texture);
        foreach (var item in drawn)
        {
            mesh.Clear();
            var transform = item.Graphic.Transform;
            item.Graphic.PopulateMesh(mesh, transform.LossyScale.X);
            if (mesh.Vertices.Count == 0) continue;
            var m = transform.LocalToWorldMatrix;
            rasterVertices.Clear();
            foreach (var v in mesh.Vertices)
            {
                // The canvas's world space is the target's pixels with rows from the bottom, as the rasterizer draws.
                var world = Vector3.Transform(new Vector3(v.Position, 0), m);
                Color color = v.Color;
                color = color * item.Graphic.TransitionTint;
                color.A *= Math.Clamp(item.Alpha, 0f, 1f);
                rasterVertices.Add(new RasterVertex { Position = world.XY(), Color = color, Uv = v.UV });
            }
            RectInt? clip = null;
            if (item.ScreenClip is { } c)
            {
                var bottomUp = Rect.MinMaxRect(c.XMin, texture.Height - c.YMax, c.XMax, texture.Height - c.YMin);
                clip = ToVirtualClip(bottomUp, Vector2.One);
            }
            foreach (var run in mesh.Runs)
            {
                var tris = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Indices).Slice(run.IndexStart, run.IndexCount);
                rasterizer.AddTriangles(new TexturedTintProgram(run.Texture, Color.White, BlendMode.Alpha),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rasterVertices), tris, clip);
            }
        }
        texture.MarkDirty(rasterizer.Flush());
    }

    /// <summary>Draws one canvas into a draw list (a camera's renderer calls this for its canvases).</summary>
    public void DrawCanvas(Canvas canvas, DrawList target)
    {
        var screen = canvas.ScreenSize;
        var toVirtual = new Vector2(DrawList.VirtualWidth / screen.X, DrawList.VirtualHeight / screen.Y);
        // The canvas's space is its screen's pixels with y up; the draw list's y runs down.
        var place = Matrix4x4.CreateScale(toVirtual.X, -toVirtual.Y, 1f) * Matrix4x4.CreateTranslation(0f, screen.Y * toVirtual.Y, 0f);
        DrawGraphics(canvas, target, place, toVirtual.X, toVirtual);
    }

    // The main camera, looked up once a frame for the world canvases that show through it (a look-up scans the scene).
    Camera mainCamera;
    bool mainCameraFound;

    Camera MainCamera()
    {
        if (!mainCameraFound) (mainCamera, mainCameraFound) = (Camera.Main, true);
        return mainCamera;
    }

    /// <summary>A world canvas: its rects are in world units, placed on the screen by its camera (the main camera unless set).</summary>
    void DrawWorldCanvas(Canvas canvas, DrawList target)
    {
        var camera = canvas.RootCanvas.WorldCamera != null ? canvas.RootCanvas.WorldCamera : MainCamera();
        if (camera == null || camera.TargetTexture != null || camera.OrthographicSize <= 0) return;
        // Camera pixels have rows from the bottom; the draw list's run from the top.
        var place = camera.WorldToTargetPixels() * Matrix4x4.CreateScale(1f, -1f, 1f) * Matrix4x4.CreateTranslation(0f, DrawList.VirtualHeight, 0f);
        DrawGraphics(canvas, target, place, camera.TargetHeight / (2f * camera.OrthographicSize), null);
    }

    /// <summary>Every graphic of a canvas, its world points taken to virtual pixels by place; clips are for screen canvases only.</summary>
    void DrawGraphics(Canvas canvas, DrawList target, Matrix4x4 place, float pixelsPerWorldUnit, Vector2? clipScale)
    {
        var drawn = canvas.Drawn;
        drawn.Clear();
        CollectGraphics(canvas, drawn);
        foreach (var item in drawn)
        {
            mesh.Clear();
            var transform = item.Graphic.Transform;
            var m = transform.LocalToWorldMatrix * place;
            // A world point's label far off the view (a level's hundreds of toys) is not even built.
            if (item.Graphic.TryGetMeshBounds(out var bounds) && !OnScreen(bounds, m)) continue;
            item.Graphic.PopulateMesh(mesh, transform.LossyScale.X * pixelsPerWorldUnit);
            if (mesh.Vertices.Count == 0 || !OnScreen(item.Graphic.PopulatedBounds(mesh), m)) continue;
            if (screenVertices.Length < mesh.Vertices.Count) Array.Resize(ref screenVertices, mesh.Vertices.Count * 2);
            var tint = item.Graphic.TransitionTint;
            float alpha = Math.Clamp(item.Alpha, 0f, 1f);
            // Under a white tint and full alpha each colour comes back as it was (a byte over 255 and back is itself).
            bool untinted = tint == Color.White && alpha == 1f;
            var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Vertices);
            for (int i = 0; i < vertices.Length; i++)
            {
                ref readonly var v = ref vertices[i];
                var pixel = Vector3.Transform(new Vector3(v.Position, 0), m);
                Color32 shown = v.Color;
                if (!untinted)
                {
                    Color color = v.Color;
                    color = color * tint;
                    color.A *= alpha;
                    shown = color;
                }
                screenVertices[i] = new DrawVertex(pixel.XY(), shown, v.UV);
            }
            RectInt? clip = item.ScreenClip is { } c && clipScale is { } scale ? ToVirtualClip(c, scale) : null;
            foreach (var run in mesh.Runs)
            {
                var tris = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.Indices).Slice(run.IndexStart, run.IndexCount);
                target.AddTriangles(run.Texture, screenVertices.AsSpan(0, mesh.Vertices.Count), tris, BlendMode.Alpha, clip);
            }
        }
    }

    /// <summary>Whether a rect-space rectangle, taken to virtual pixels by m, reaches into the virtual screen.</summary>
    static bool OnScreen(Rect local, Matrix4x4 m)
    {
        var a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), m);
        var c = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        var d = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), m);
        var screen = Renderer.Around(a, b, c, d);
        return screen.XMax >= 0 && screen.XMin <= DrawList.VirtualWidth && screen.YMax >= 0 && screen.YMin <= DrawList.VirtualHeight;
    }

    static RectInt ToVirtualClip(Rect screenClip, Vector2 toVirtual)
    {
        int x0 = (int)MathF.Floor(screenClip.XMin * toVirtual.X), x1 = (int)MathF.Ceiling(screenClip.XMax * toVirtual.X);
        int y0 = (int)MathF.Floor(screenClip.YMin * toVirtual.Y), y1 = (int)MathF.Ceiling(screenClip.YMax * toVirtual.Y);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Active canvases in drawing order, their layouts brought up to date: the root canvases and the
    /// canvases inside them that sort themselves (OverrideSorting).
    /// </summary>
    internal List<Canvas> SortedRootCanvases()
    {
        sorted.Clear();
        canvasesChanged = false;
        // By index: walking the members as a read-only list would box its enumerator every frame.
        var members = canvases.Members;
        for (int i = 0; i < members.Count; i++)
        {
            var canvas = members[i];
            if (!canvas.IsActiveAndEnabled || !(canvas.IsRootCanvas || canvas.OverrideSorting)) continue;
            // Insertion keeps the list sorted and stable: camera and world canvases, then overlays, each by sorting layer and order, then by age.
            int at = sorted.Count;
            while (at > 0 && DrawsAfter(sorted[at - 1], canvas)) at--;
            sorted.Insert(at, canvas);
        }
        foreach (var canvas in sorted)
            if (canvas.IsRootCanvas) PrepareCanvas(canvas);
        return sorted;
    }

    static bool DrawsAfter(Canvas a, Canvas b)
    {
        int overlayA = a.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        int overlayB = b.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (overlayA != overlayB) return overlayA > overlayB;
        int sortingA = SortingLayer.GetLayerValueFromName(a.SortingLayerName), sortingB = SortingLayer.GetLayerValueFromName(b.SortingLayerName);
        if (sortingA != sortingB) return sortingA > sortingB;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.creationOrder > b.creationOrder;
    }

    /// <summary>
    /// Runs the layout groups and writes the rects of a canvas's shown branches into their Transforms;
    /// a new screen size or scale places every rect, shown or not.
    /// </summary>
    internal static void PrepareCanvas(Canvas canvas)
    {
        var size = canvas.ScreenSize / canvas.ScaleFactor;
        bool resized = size != canvas.PreparedSize;
        canvas.PreparedSize = size;
        canvas.RectTransform.Refresh(true, activeOnly: !resized);
        LayoutRebuilder.RebuildLayouts(canvas.RectTransform);
    }

    /// <summary>
    /// The graphics of a canvas in drawing order with group alpha, clip and raycast blocking; a nested
    /// canvas starts with what the groups and masks above it give it.
    /// </summary>
    internal static void CollectGraphics(Canvas canvas, List<DrawnGraphic> result)
    {
        float alpha = 1f;
        Rect? clip = null;
        bool blocks = true;
        var root = canvas.RootCanvas;
        if (root != canvas)
        {
            var above = new List<Transform>();
            for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            {
                above.Add(t);
                if (t == root.Transform) break;
            }
            for (int i = above.Count - 1; i >= 0; i--) ApplyBranch(above[i].GameObject, root, ref alpha, ref clip, ref blocks);
        }
        Collect(canvas.Transform, canvas, alpha, clip, blocks, result, true);
    }

    static void Collect(Transform t, Canvas canvas, float alpha, Rect? clip, bool blocks, List<DrawnGraphic> result, bool isStart = false)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        // A canvas inside that sorts itself is drawn in its own turn.
        if (!isStart && RectTransform.CanvasOn(go) is { OverrideSorting: true, Enabled: true }) return;
        ApplyBranch(go, canvas.RootCanvas, ref alpha, ref clip, ref blocks);
        foreach (var component in go.components)
            if (component is Graphic g && g.Enabled) result.Add(new DrawnGraphic(g, canvas, alpha, clip, blocks));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), canvas, alpha, clip, blocks, result);
    }

    /// <summary>What a canvas group and a rect mask on an object do to everything below it.</summary>
    static void ApplyBranch(GameObject go, Canvas root, ref float alpha, ref Rect? clip, ref bool blocks)
    {
        // One scan for both (the first of each, as a look-up finds it): this runs on every shown object of every frame.
        CanvasGroup group = null;
        RectMask2D mask = null;
        foreach (var c in go.components)
        {
            if (c.destroyed) continue;
            if (group == null && c is CanvasGroup g) group = g;
            else if (mask == null && c is RectMask2D m) mask = m;
        }
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        if (mask != null && mask.Enabled)
        {
            var maskRect = ScreenRectOf(mask.RectTransform, root);
            clip = clip is { } outer ? Intersect(outer, maskRect) : maskRect;
        }
    }

    /// <summary>The screen-aligned bounds of a rect on its canvas's screen (pixels, y down).</summary>
    static readonly Vector3[] corners = new Vector3[4];

    internal static Rect ScreenRectOf(RectTransform rect, Canvas canvas)
    {
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var s = canvas.WorldToScreen(c.XY());
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
