/*
 * Checks where RectTransform places rectangles on screen from anchors, pivot, position and size,
 * and how they follow changes of parent, transform and screen size. Tests build a canvas and rects
 * with the UiBuilder helpers, change something, and compare ScreenRect or the world position with
 * numbers worked out by hand. Two coordinate directions meet here: anchored and world positions
 * have y up, while ScreenRect and screen points have y down from the top left. The last tests
 * cover objects that are switched off during a render pass and must still end up in the right
 * place.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public class RectTransformTests : WorldTest
{
    // Each layout is given in reference canvas units (1920x1080) with the expected rect on that screen
    // (x, y from the top left, y down); on the half-size screen every number halves.
    public static IEnumerable<object[]> Layouts => new[]
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected x, y, w, h
        L("centred", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100, 860, 490, 200, 100),
        L("top-left corner pivot", 0, 1, 0, 1, 0, 1, 10, -20, 300, 50, 10, 20, 300, 50),
        L("bottom-right corner", 1, 0, 1, 0, 1, 0, -10, 10, 100, 40, 1810, 1030, 100, 40),
        L("stretched with margins", 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60, 20, 30, 1880, 1020),
        L("top strip", 0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 120, 0, 0, 1920, 120),
        L("left half, pivot right", 0, 0, 0.5f, 1, 1, 0.5f, -100, 0, 0, 0, -100, 0, 960, 1080),
    };

    /// <summary>
    /// Packs a name and 14 numbers into one theory row, in the order of the test's parameters.
    /// Passing them through a float array turns integer literals such as 200 into floats before
    /// they are boxed, so they match the float parameters.
    /// </summary>
    static object[] L(string name, params float[] numbers) => new object[] { name }.Concat(numbers.Cast<object>()).ToArray();

    /// <summary>
    /// For "bottom-right corner" the pivot is the rect's lower right corner, 10 left of and 10
    /// above the screen's. Its right edge is at 1910, so x = 1910 - 100 = 1810, and its bottom is
    /// at 1070 from the top, so y = 1070 - 40 = 1030. For "stretched with margins" the size is
    /// added to the anchored span: 1920 - 40 = 1880 wide, with 20 left on each side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsAndPivotPlaceTheRectOnEveryScreenSize(string name, float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        foreach (float screenScale in new[] { 1f, 0.5f })
        {
            // Both screen sizes run inside one test case, so the world is reset to keep the canvas
            // of the first pass out of the second.
            World.Reset();
            var canvas = Canvas(new Vector2(1920, 1080) * screenScale);
            var rt = Rect(canvas, name, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(pivotX, pivotY),
                new Vector2(posX, posY), new Vector2(sizeX, sizeY));
            var r = ScreenRect(rt);
            var expected = new Rect(x * screenScale, y * screenScale, w * screenScale, h * screenScale);
            Assert.True(Near(r, expected), $"{name} at scale {screenScale}: {r} expected {expected}");
        }
    }

    [Fact]
    public void MatchHeightScalesByTheScreenHeight()
    {
        // Matching the height alone gives a scale of 1024 / 1080, about 0.948. The canvas is then
        // always 1080 units high, and its width becomes 1280 / 0.948 = 1350 units, not the
        // reference 1920.
        var canvas = Canvas(new Vector2(1280, 1024), matchWidthOrHeight: 1f);
        Assert.Equal(1024f / 1080f, canvas.ScaleFactor, 4);
        var full = Rect(canvas, "full", Vector2.Zero, Vector2.One, size: Vector2.Zero);
        Assert.Equal(1280f / (1024f / 1080f), full.Rect.Width, 2);
        Assert.Equal(1080f, full.Rect.Height, 2);
    }

    [Fact]
    public void ChildFollowsWhenTheParentResizes()
    {
        var canvas = Canvas();
        var panel = Rect(canvas, "panel", size: new Vector2(400, 200));
        var corner = Rect(panel, "corner", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), size: new Vector2(50, 50));
        // Only the parent changes after the corner is placed. The panel's right edge moves to 960
        // + 400 = 1360 and its top to 540 - 200 = 340, so the 50 unit corner must start at x =
        // 1310, y = 340.
        panel.SizeDelta = new Vector2(800, 400);
        Assert.True(Near(ScreenRect(corner), new Rect(960 + 400 - 50, 540 - 200, 50, 50)), ScreenRect(corner).ToString());
    }

    [Fact]
    public void OffsetsMoveTheEdgesAndKeepTheOtherCorner()
    {
        var canvas = Canvas();
        var rt = Rect(canvas, "r", Vector2.Zero, Vector2.One, size: Vector2.Zero);
        // OffsetMin moves the left and bottom edges, OffsetMax the right and top ones. The screen
        // rect therefore starts at x = 10 and y = 40, the top margin, and measures 1880 by 1020.
        // Reading both back shows that setting the second left the first alone.
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.True(Near(ScreenRect(rt), new Rect(10, 40, 1920 - 40, 1080 - 60)), ScreenRect(rt).ToString());
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void MovingTheTransformMovesTheRect()
    {
        var canvas = Canvas();
        var rt = Rect(canvas, "r", size: new Vector2(100, 100));
        // A local y of -25 means down, which adds 25 to the screen y. The move has to be written
        // back into AnchoredPosition, or the next layout would undo it.
        rt.Transform.LocalPosition += new Vector3(50, -25, 0);
        Assert.Equal(new Vector2(50, -25), rt.AnchoredPosition);
        Assert.True(Near(ScreenRect(rt), new Rect(960 - 50 + 50, 540 - 50 + 25, 100, 100)), ScreenRect(rt).ToString());
    }

    [Fact]
    public void ScaledAndRotatedRectsMapScreenPoints()
    {
        var canvas = Canvas();
        var rt = Rect(canvas, "r", size: new Vector2(200, 100));
        rt.Transform.LocalRotation = Rotation.Z(90);
        rt.Transform.LocalScale = new Vector3(2, 2, 1);
        // Turned a quarter, the rect stands 200 wide and 400 tall around the screen centre.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(960 + 90, 540 + 190)));
        // 150 to the right is outside the turned rect, which reaches only 100 to each side.
        // Without the rotation the doubled width would reach 200 and contain the point, so this
        // check catches a lost rotation.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(960 + 150, 540)));
        // The point is 100 pixels above the centre. After a quarter turn the rect's own x axis
        // points up, and the scale of 2 halves the distance, which gives local (50, 0).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(960, 540 - 100), out var local));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
    }

    [Fact]
    public void ABranchMovedWhileSwitchedOffTakesItsPlaceWhenSwitchedOn()
    {
        var canvas = Canvas();
        var left = Rect(canvas, "left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var right = Rect(canvas, "right", Vector2.One, Vector2.One, Vector2.One, new Vector2(-100, -100), new Vector2(400, 400));
        var badge = Rect(left, "badge", Vector2.One, Vector2.One, Vector2.One, size: new Vector2(20, 20));
        badge.GameObject.SetActive(false);
        // Passing false keeps the local layout values, so the anchors now refer to the right
        // panel. The move happens while the badge is off, and it has to be caught up when the
        // badge is switched on.
        badge.Transform.SetParent(right.Transform, false);
        World.System<UIRenderer>().Render();   // the frame's pass leaves switched-off branches alone
        badge.GameObject.SetActive(true);
        // The badge's pivot is its upper right corner, on the right panel's upper right corner.
        Assert.Equal(new Vector3(1920 - 100, 1080 - 100, 0), badge.Transform.Position);
    }

    [Fact]
    public void ANewScreenSizePlacesSwitchedOffRectsToo()
    {
        var canvas = Canvas(new Vector2(1920, 1080));
        // The scale stays the same in this mode, so the new screen size reaches the corner through
        // the canvas rect alone.
        canvas.GetComponent<CanvasScaler>().UiScaleMode = ScaleMode.ConstantPixelSize;
        var corner = Rect(canvas, "corner", Vector2.One, Vector2.One, Vector2.One, size: new Vector2(50, 50));
        corner.GameObject.SetActive(false);
        var renderer = World.System<UIRenderer>();
        renderer.Render();
        // The full name is needed because Canvas alone also names the builder method imported from
        // UiBuilder. The first render has placed the corner for 1920 by 1080, so the second one
        // has a stale position to replace.
        Engine.UI.Canvas.OverlaySize = new Vector2(1280, 720);
        renderer.Render();
        Assert.Equal(new Vector3(1280, 720, 0), corner.Transform.Position);
    }

    /// <summary>
    /// Allows 0.01 on each of the four numbers for float rounding in scales and anchors. A NaN in
    /// either rect makes the comparison false.
    /// </summary>
    static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
