/*
 * Builds canvases and rects with centred defaults, so that a test names only what it cares about.
 * Add goes through Rect to get a placed object and then puts the component on it; ScreenRect goes
 * the other way, from a placed rect back to pixels.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small helpers that build UI trees for the tests.</summary>
internal static class UiBuilder
{
    public static Canvas Canvas(Vector2? screen = null, float matchWidthOrHeight = 0f, int sortingOrder = 0)
    {
        // The overlay size is static: it is changed only when a size is given, and then holds for
        // other canvases too.
        if (screen is { } size) Engine.UI.Canvas.OverlaySize = size;
        var go = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        go.GetComponent<CanvasScaler>().MatchWidthOrHeight = matchWidthOrHeight;
        var canvas = go.GetComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform Rect(Component parent, string name = "Rect", Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? pivot = null, Vector2? position = null, Vector2? size = null)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.GetComponent<RectTransform>();
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // Without a second anchor both coincide, so the size delta is the rect's actual size; with
        // stretched anchors it is added to the anchored span.
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size ?? new Vector2(100, 100);
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public static T Add<T>(Component parent, string name = null, Vector2? size = null, Vector2? position = null) where T : Component, new()
    {
        // The object takes the component type's name when none is given.
        var rt = Rect(parent, name ?? typeof(T).Name, size: size, position: position);
        return rt.GameObject.AddComponent<T>();
    }

    /// <summary>The rect's corners on its canvas's screen (pixels, y down), as a rect.</summary>
    public static Rect ScreenRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = rt.GameObject.GetComponentInParent<Canvas>().RootCanvas;
        // Corners 1 and 3 are diagonal opposites, top left and bottom right on a screen with y
        // down, so two points are enough.
        var a = RectTransformUtility.WorldToScreenPoint(canvas, corners[1]);
        var b = RectTransformUtility.WorldToScreenPoint(canvas, corners[3]);
        return Engine.Rect.MinMaxRect(a.X, a.Y, b.X, b.Y);
    }
}
