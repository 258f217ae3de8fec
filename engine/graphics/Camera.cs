using System.Numerics;

namespace Engine.Graphics;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>How a camera orders renderers of the same sorting layer and order: by distance in front, or along an axis.</summary>
public enum TransparencySortMode { Default, CustomAxis }

/// <summary>When a command buffer runs in a camera's render.</summary>
public enum CameraEvent { AfterEverything }

/// <summary>
/// An orthographic camera: it shows 2 x OrthographicSize world units of height around its position
/// (turned with its Z rotation), into its target texture or onto the 1920x1080 virtual screen.
/// Screen points are target pixels from the top-left corner, y down (as input reports the pointer);
/// viewport points run 0..1 from the bottom-left corner of the camera's rect, y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = 5f;
    /// <summary>The part of the target drawn into, normalized, from the bottom left.</summary>
    public Rect Rect = new(0, 0, 1, 1);
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = Color.Black;
    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask = -1;
    public RenderTexture TargetTexture;
    /// <summary>Cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float Depth;
    public TransparencySortMode TransparencySortMode = TransparencySortMode.Default;
    /// <summary>With CustomAxis, renderers farther along this world axis from the camera are drawn first (behind).</summary>
    public Vector3 TransparencySortAxis = Vector3.UnitZ;

    [SerializeField] float? aspect;
    readonly List<CommandBuffer> afterEverything = new();

    /// <summary>Told after each render of this camera, command buffers included.</summary>
    public event Action<Camera> Rendered;

    public bool Orthographic => true;

    /// <summary>Width over height of the view; follows the target unless set.</summary>
    public float Aspect
    {
        get => aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspect = value;
    }

    public void ResetAspect() => aspect = null;

    public int TargetWidth => TargetTexture?.Width ?? DrawList.VirtualWidth;
    public int TargetHeight => TargetTexture?.Height ?? DrawList.VirtualHeight;

    /// <summary>The camera's rect in screen pixels (from the top left, y down).</summary>
    public Rect PixelRect
    {
        get
        {
            var r = ClampedRect;
            float w = TargetWidth, h = TargetHeight;
            return new Rect(r.X * w, (1f - r.YMax) * h, r.Width * w, r.Height * h);
        }
        set
        {
            float w = TargetWidth, h = TargetHeight;
            Rect = new Rect(value.X / w, 1f - (value.Y + value.Height) / h, value.Width / w, value.Height / h);
        }
    }

    public int PixelWidth => (int)MathF.Round(ClampedRect.Width * TargetWidth);
    public int PixelHeight => (int)MathF.Round(ClampedRect.Height * TargetHeight);

    Rect ClampedRect
    {
        get
        {
            float x0 = Mathf.Clamp01(Rect.XMin), y0 = Mathf.Clamp01(Rect.YMin);
            float x1 = Mathf.Clamp01(Rect.XMax), y1 = Mathf.Clamp01(Rect.YMax);
            return Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera Main
    {
        get
        {
            foreach (var go in GameObject.FindGameObjectsWithTag(MainCameraTag))
            {
                var cam = go.GetComponent<Camera>();
                if (cam != null && cam.IsActiveAndEnabled) return cam;
            }
            return null;
        }
    }

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static List<Camera> AllCameras
    {
        get
        {
            var list = new List<Camera>();
            CollectAll(list);
            return list;
        }
    }

    static readonly Comparison<Camera> drawOrder = CompareDrawOrder;

    /// <summary>Every enabled camera, in drawing order, into a list the caller keeps (the render pass, every frame).</summary>
    internal static void CollectAll(List<Camera> into)
    {
        into.Clear();
        // A camera makes the render system when it wakes: without it there is no camera to find.
        var world = World.Current;
        if (!world.HasSystem<GraphicsRenderSystem>()) return;
        world.GetSystem<GraphicsRenderSystem>().CollectCameras(into);
        into.Sort(drawOrder);
    }

    internal static int CompareDrawOrder(Camera a, Camera b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.creationOrder.CompareTo(b.creationOrder);

    protected internal override void Awake() => GraphicsRenderSystem.Ensure();

    internal override void Switched(bool on) => World.System<GraphicsRenderSystem>().Track(this, on);

    // ---- conversions ----

    /// <summary>World to camera space: the camera's position at the origin, its rotation undone (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            // Kept while the camera stays put: every label placed through the camera asks for it.
            var t = Transform;
            if (worldToCameraVersion != t.Version)
            {
                var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
                Matrix4x4.Invert(cameraToWorld, out worldToCamera);
                worldToCameraVersion = t.Version;
            }
            return worldToCamera;
        }
    }

    Matrix4x4 worldToCamera;
    long worldToCameraVersion = -1;

    float HalfHeight => OrthographicSize;
    float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Viewport (0..1 from the bottom left, z = distance in front) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        return new Vector3(c.X / (2f * HalfWidth) + 0.5f, c.Y / (2f * HalfHeight) + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var c = new Vector3((viewport.X - 0.5f) * 2f * HalfWidth, (viewport.Y - 0.5f) * 2f * HalfHeight, viewport.Z);
        var t = Transform;
        return Vector3.Transform(c, Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position));
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3((screen.X - r.X) / r.Width, 1f - (screen.Y - r.Y) / r.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + (1f - viewport.Y) * r.Height, viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen point; z of the input is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>World to target pixels with rows from the bottom (what the rasterizer draws in).</summary>
    /// <summary>The sort distance of a world point: larger is drawn first.</summary>
    internal float SortDistance(Vector3 world, in Matrix4x4 worldToCamera) =>
        TransparencySortMode == TransparencySortMode.CustomAxis
            ? Vector3.Dot(world - Transform.Position, TransparencySortAxis)
            : Vector3.Transform(world, worldToCamera).Z;

    internal Matrix4x4 WorldToTargetPixels()
    {
        var r = ClampedRect;
        float w = TargetWidth, h = TargetHeight;
        // camera space -> viewport 0..1 -> pixels of the camera's rect
        var toViewport = Matrix4x4.CreateScale(1f / (2f * HalfWidth), 1f / (2f * HalfHeight), 1f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0f);
        var toPixels = Matrix4x4.CreateScale(r.Width * w, r.Height * h, 1f) * Matrix4x4.CreateTranslation(r.X * w, r.Y * h, 0f);
        return WorldToCameraMatrix * toViewport * toPixels;
    }

    /// <summary>The camera's rect in target pixels, rows from the bottom.</summary>
    internal RectInt ViewportPixels()
    {
        var r = ClampedRect;
        int w = TargetWidth, h = TargetHeight;
        int x0 = (int)MathF.Round(r.XMin * w), y0 = (int)MathF.Round(r.YMin * h);
        int x1 = (int)MathF.Round(r.XMax * w), y1 = (int)MathF.Round(r.YMax * h);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    // ---- settings and rendering ----

    /// <summary>Takes every setting of another camera (not its command buffers or listeners).</summary>
    public void CopyFrom(Camera other)
    {
        if (other == null)
        {
            Log.Error("Camera.CopyFrom needs a camera");
            return;
        }
        OrthographicSize = other.OrthographicSize;
        Rect = other.Rect;
        ClearFlags = other.ClearFlags;
        BackgroundColor = other.BackgroundColor;
        CullingMask = other.CullingMask;
        TargetTexture = other.TargetTexture;
        Depth = other.Depth;
        aspect = other.aspect;
        Transform.Position = other.Transform.Position;
        Transform.Rotation = other.Transform.Rotation;
    }

    public void AddCommandBuffer(CameraEvent when, CommandBuffer buffer)
    {
        if (buffer == null) return;
        afterEverything.Add(buffer);
    }

    public void RemoveCommandBuffer(CameraEvent when, CommandBuffer buffer) => afterEverything.Remove(buffer);
    public void RemoveAllCommandBuffers() => afterEverything.Clear();
    public IReadOnlyList<CommandBuffer> GetCommandBuffers(CameraEvent when) => afterEverything;

    internal IReadOnlyList<CommandBuffer> CommandBuffersAfterEverything => afterEverything;

    /// <summary>Draws this camera now, outside the frame's render (icons, previews).</summary>
    public void Render() => World.System<GraphicsRenderSystem>().RenderNow(this);

    internal void NotifyRendered()
    {
        if (Rendered == null) return;
        try { Rendered(this); }
        catch (Exception e) { Log.Exception(e, $"After-render of camera {Name}"); }
    }
}
