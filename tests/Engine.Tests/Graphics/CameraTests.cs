/*
 * Checks how a camera turns world points into screen and viewport points and back, and how its
 * aspect, the main camera and copied settings are chosen. The expected numbers rest on a 1920 x
 * 1080 virtual screen whose y runs down, while viewport y runs up from 0 to 1. The orthographic
 * size is half the height of the view in world units, and the aspect gives the width from it.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class CameraTests : WorldTest
{
    static Camera MakeCamera(float size, Vector3 position)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.Transform.Position = position;
        return cam;
    }

    /// <summary>
    /// Size 5.4 shows 10.8 units over 1080 pixels. In the last case x is 960 + (-8.6 - 1) * 100 = 0
    /// and y is 540 - (-3.4 - 2) * 100 = 1080.
    /// </summary>
    [Theory]
    // world point -> screen point (top-left origin, y down) for a size-5.4 camera at (1, 2): 100 px per unit
    [InlineData(1f, 2f, 960f, 540f)]
    [InlineData(2f, 2f, 1060f, 540f)]
    [InlineData(1f, 3f, 960f, 440f)]
    [InlineData(-8.6f, -3.4f, 0f, 1080f)]
    public void WorldToScreenMapsAHundredPixelsPerUnit(float wx, float wy, float sx, float sy)
    {
        var cam = MakeCamera(5.4f, new Vector3(1, 2, -10));
        var s = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, s.X, 3);
        Assert.Equal(sy, s.Y, 3);
        // Z carries the distance from the camera, 0 - (-10) = 10, and the way back needs it to
        // land on the plane z = 0 again.
        Assert.Equal(10f, s.Z, 4);
        var back = cam.ScreenToWorldPoint(s);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
        Assert.Equal(0f, back.Z, 3);
    }

    [Fact]
    public void ViewportRunsFromBottomLeftOfTheCameraRect()
    {
        var cam = MakeCamera(2f, Vector3.Zero);
        // The rect counts up from the bottom, so the lower right quarter starts at y 540 in pixels
        // counted down from the top.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new Rect(960, 540, 960, 540), cam.PixelRect);
        Assert.Equal(16f / 9f, cam.Aspect, 4);
        var v = cam.ScreenToViewportPoint(new Vector3(960, 1080, 0));
        Assert.Equal(new Vector3(0, 0, 0), v);
        var w = cam.ViewportToWorldPoint(new Vector3(1, 1, 0));
        Assert.Equal(2f * 16f / 9f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), cam.WorldToViewportPoint(Vector3.Zero));
    }

    [Fact]
    public void TurnedCameraSeesTheWorldTurnedBack()
    {
        var cam = MakeCamera(5f, Vector3.Zero);
        cam.Transform.Rotation = Rotation.Z(90);
        // With an aspect of 1 the half width is 5 too, so the point 5 units away lies exactly on
        // the right edge, at viewport x 1.
        cam.Aspect = 1f;
        // With the camera turned a quarter anticlockwise, world +y points to the screen's right.
        var v = cam.WorldToViewportPoint(new Vector3(0, 5, 0));
        Assert.Equal(1f, v.X, 4);
        Assert.Equal(0.5f, v.Y, 4);
    }

    [Fact]
    public void AspectFollowsTheRenderTextureUnlessSet()
    {
        var cam = MakeCamera(1f, Vector3.Zero);
        cam.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal(2f, cam.Aspect);
        cam.Aspect = 0.5f;
        Assert.Equal(0.5f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.Aspect);
    }

    [Fact]
    public void MainIsTheEnabledCameraTaggedMainCamera()
    {
        // An untagged camera made first shows that the tag decides, and that it does not step in
        // once the tagged one is disabled.
        MakeCamera(1, Vector3.Zero);
        var tagged = MakeCamera(1, Vector3.Zero);
        tagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void CopyFromTakesSettingsAndPlacement()
    {
        var a = MakeCamera(3, new Vector3(4, 5, -10));
        a.BackgroundColor = Color.Red;
        a.CullingMask = 1 << 9;
        a.ClearFlags = CameraClearFlags.Nothing;
        a.Depth = 7;
        var b = MakeCamera(1, Vector3.Zero);
        b.CopyFrom(a);
        Assert.Equal((3f, Color.Red, 1 << 9, CameraClearFlags.Nothing, 7f), (b.OrthographicSize, b.BackgroundColor, b.CullingMask, b.ClearFlags, b.Depth));
        Assert.Equal(new Vector3(4, 5, -10), b.Transform.Position);
    }
}
