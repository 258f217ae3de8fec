using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything on the screen's draw list.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn over the view of a camera: into its render texture, or on the screen before the overlays.</summary>
    ScreenSpaceCamera,
    /// <summary>A rect in the world (its own size and transform, world units), drawn through its camera (the main camera unless set) on the screen, over the world; the pointer does not reach it.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Its rect covers the screen (divided by the scale factor) and its space is the
/// screen's pixels with y up; canvases draw by their sorting layer, as renderers do, then by their
/// sorting order, higher on top.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder;
    [SerializeField] string sortingLayerName = SortingLayer.DefaultName;

    /// <summary>A canvas on a later layer draws over every canvas on an earlier one; an unknown name counts as "Default".</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set => sortingLayerName = string.IsNullOrEmpty(value) ? SortingLayer.DefaultName : value;
    }
    /// <summary>A canvas inside another draws in its own sorting order instead of in its parent's turn.</summary>
    public bool OverrideSorting;

    /// <summary>The camera a camera canvas draws for; its target's size is the canvas's screen.</summary>
    public Camera WorldCamera;

    [SerializeField] float scaleFactor = 1f;

    /// <summary>The size (screen over scale) its rects were last placed for by the UI's frame pass.</summary>
    internal Vector2 PreparedSize = new(-1f, -1f);

    /// <summary>The graphics of this canvas as the last frame drew them, in drawing order.</summary>
    internal readonly List<DrawnGraphic> Drawn = new();

    /// <summary>Canvas units to screen pixels; a CanvasScaler on the object sets it.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GameObject?.GetComponent<CanvasScaler>();
            return scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(ScreenSize) : scaleFactor;
        }
        set => scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>The screen size used by every overlay canvas, in pixels (the virtual screen unless a test changes it).</summary>
    public static Vector2 OverlaySize
    {
        get => World.System<UIRenderer>().OverlaySize;
        set => World.System<UIRenderer>().OverlaySize = value;
    }

    /// <summary>The pixel size of what this canvas covers.</summary>
    /// <summary>The pixel size of what this canvas covers (a canvas inside another covers its root's screen).</summary>
    public Vector2 ScreenSize
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScreenSize;
            return RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera?.TargetTexture is { } target
                ? new Vector2(target.Width, target.Height)
                : OverlaySize;
        }
    }

    /// <summary>The render texture a camera canvas (or one inside it) draws into; null draws on the screen.</summary>
    internal RenderTexture TargetTexture
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == RenderMode.ScreenSpaceCamera ? root.WorldCamera?.TargetTexture : null;
        }
    }

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        World.System<UIRenderer>();
        RectTransform.Refresh(true);
    }

    protected internal override void OnEnable() => World.System<UIRenderer>().AddCanvas(this);
    protected internal override void OnDisable() => World.System<UIRenderer>().RemoveCanvas(this);

    /// <summary>Places the rect of a root canvas over its screen; other rects are left alone.</summary>
    internal static void PlaceRoot(RectTransform rect)
    {
        var canvas = RectTransform.CanvasOn(rect.GameObject);
        if (canvas == null || !canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace) return;
        var screen = canvas.ScreenSize;
        float scale = canvas.ScaleFactor;
        rect.SetRootPlacement(screen / scale, screen / 2f);
        var s = new Vector3(scale, scale, scale);
        if (canvas.Transform.LocalScale != s) canvas.Transform.LocalScale = s;
    }

    /// <summary>A point of the canvas's screen (pixels, y down) in the canvas's world space (y up).</summary>
    internal Vector2 ScreenToWorld(Vector2 screenPoint) => new(screenPoint.X, ScreenSize.Y - screenPoint.Y);

    internal Vector2 WorldToScreen(Vector2 world) => new(world.X, ScreenSize.Y - world.Y);
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Sets a canvas's scale factor from the screen size, so a layout made for one resolution fits others.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode UiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1920, 1080);   // pixels the layout was made for
    /// <summary>0 follows the width, 1 the height, between blends them (in log scale).</summary>
    public float MatchWidthOrHeight;
    /// <summary>Used by ConstantPixelSize.</summary>
    public float ScaleFactor = 1f;

    public float ComputeScaleFactor(Vector2 screenSize)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenSize.X <= 0 || screenSize.Y <= 0) return 1f;
        float logWidth = MathF.Log2(screenSize.X / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}

/// <summary>Fades, disables and hides from pointers a whole branch of the UI.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>Groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Whether the groups on an object and above it let its widgets work.</summary>
    internal static bool AllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var group = t.GameObject.GetComponent<CanvasGroup>();
            if (group == null || !group.Enabled) continue;
            if (!group.Interactable) return false;
            if (group.IgnoreParentGroups) break;
        }
        return true;
    }
}
