/*
 * Checks that a world-space canvas is placed by its transform and the main camera instead of
 * filling the screen. Each test builds a small canvas under a parent with WorldBubble, steps one
 * frame so that it is drawn into DrawList.Screen, and then reads the vertices or rects. MainCamera
 * has to be called first where drawing is expected, since nothing is drawn without a camera.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Tests.UI;

public class WorldCanvasTests : WorldTest
{
    /// <summary>A main camera at the origin showing 10 world units of height: 108 virtual pixels a unit.</summary>
    static Camera MainCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Orthographic size is half the visible height.
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        return camera;
    }

    /// <summary>A world canvas of 200 x 100 canvas units at 0.01 world units each, under a moving parent.</summary>
    static (Transform parent, Image image) WorldBubble()
    {
        var parent = new GameObject("Villager").Transform;
        var go = new GameObject("Bubble Canvas", typeof(RectTransform), typeof(Canvas));
        go.Transform.SetParent(parent, false);
        go.GetComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        var rect = go.GetComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 100);
        rect.AnchoredPosition = new Vector2(0, 1);       // in the parent's units: one world unit above it
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var box = new GameObject("Box", typeof(RectTransform));
        box.Transform.SetParent(go.Transform, false);
        var boxRect = box.GetComponent<RectTransform>();
        // The box stretches over the whole canvas with no extra size, so the bounds drawn are the
        // canvas's own.
        boxRect.AnchorMin = Vector2.Zero;
        boxRect.AnchorMax = Vector2.One;
        boxRect.SizeDelta = Vector2.Zero;
        return (parent, box.AddComponent<Image>());
    }

    /// <summary>
    /// Bounds of all vertices drawn to the screen in the last step. It needs at least one vertex,
    /// as Min and Max throw on an empty sequence.
    /// </summary>
    static Rect ScreenBounds()
    {
        var v = DrawList.Screen.Vertices.ToArray();
        return Rect.MinMaxRect(v.Min(p => p.Position.X), v.Min(p => p.Position.Y), v.Max(p => p.Position.X), v.Max(p => p.Position.Y));
    }

    /// <summary>
    /// In the second case the parent moves two units right and one down, so the left edge goes from
    /// 852 to 852 + 216 = 1068 and the top from 378 to 378 + 108 = 486.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 852f, 378f)]      // centred: x 960 - 108, top 540 - 1.5 * 108
    [InlineData(2f, -1f, 1068f, 486f)]    // the canvas follows its parent through the world
    public void AWorldCanvasIsDrawnWhereItsCameraSeesItsRect(float parentX, float parentY, float left, float top)
    {
        MainCamera();
        var (parent, _) = WorldBubble();
        parent.Position = new Vector3(parentX, parentY, 0);
        PlayerLoop.Step(1 / 60f);
        var bounds = ScreenBounds();
        Assert.Equal(left, bounds.XMin, 2);
        Assert.Equal(top, bounds.YMin, 2);
        // 200 canvas units at 0.01 are two world units, or 216 pixels; the height of 100 gives
        // 108.
        Assert.Equal(216f, bounds.Width, 2);
        Assert.Equal(108f, bounds.Height, 2);
    }

    [Fact]
    public void AWorldCanvasNeitherSpansTheScreenNorTakesThePointer()
    {
        MainCamera();
        var (_, image) = WorldBubble();
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(new Vector2(200, 100), image.RectTransform.Rect.Size);
        var events = new GameObject("Events").AddComponent<EventSystem>();
        // The point is the bubble's centre, one unit above the middle of the screen: 540 - 108 =
        // 432.
        Assert.Empty(events.RaycastAll(new Vector2(960, 432)));
    }

    [Fact]
    public void WithoutACameraAWorldCanvasDrawsNothing()
    {
        WorldBubble();
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(0, DrawList.Screen.Vertices.Length);
    }
}
