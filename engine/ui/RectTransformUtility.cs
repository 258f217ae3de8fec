using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Screen points and rects. Screen points are pixels of the rect's canvas screen with the origin at the
/// top left and y down (the virtual screen for overlays, as the mouse reports it).
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The point in the rect's own space (pivot at the origin, y up); false when the rect is on no canvas or is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (rect == null) return false;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return false;
        rect.RefreshUpwards();
        var world = canvas.ScreenToWorld(screenPoint);
        if (!Matrix4x4.Invert(rect.Transform.LocalToWorldMatrix, out var toLocal)) return false;
        localPoint = Vector3.Transform(new Vector3(world, 0), toLocal).XY();
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && Contains(rect.Rect, local);

    /// <summary>Inclusive of the far edges, so a point on a rect's border counts as inside.</summary>
    internal static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>
    /// A screen point (pixels, y down) in the canvas's world space, where y runs up from the screen's
    /// bottom edge: what TransformPoint and InverseTransformPoint of its UI objects work in.
    /// </summary>
    public static Vector3 ScreenPointToWorld(Canvas canvas, Vector2 screenPoint) =>
        canvas == null ? new Vector3(screenPoint, 0) : new Vector3(canvas.RootCanvas.ScreenToWorld(screenPoint), 0);

    /// <summary>Where a world point of a canvas lies on its screen (pixels, y down).</summary>
    public static Vector2 WorldToScreenPoint(Canvas canvas, Vector3 world) =>
        canvas == null ? world.XY() : canvas.RootCanvas.WorldToScreen(world.XY());
}
