/*
 * Checks what cameras draw, into small render textures and into the screen draw list: placement,
 * sorting, culling, clearing, blending, sprite modes, masks and allocation. Most tests make a
 * camera and sprites, step the player loop once and read pixels or vertices. Solid and
 * TextureCamera also serve the other graphics tests. A texture camera shows one world unit a pixel
 * with the origin in the middle, so world x becomes pixel x plus half the size. Texture rows count
 * from the bottom, while draw list positions count down from the top.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class RenderTests : WorldTest
{
    static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Writing RawPixels goes straight to the pixel array, so Apply has to follow to publish the
    /// change. Point filtering keeps texel edges sharp when a sprite is drawn.
    /// </summary>
    internal static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        Array.Fill(t.RawPixels, c);
        t.Apply();
        return t;
    }

    /// <summary>A camera seeing a size x size world-unit square centred on the origin, one unit per pixel.</summary>
    internal static Camera TextureCamera(int pixels, Color background)
    {
        var cam = new GameObject("rt cam").AddComponent<Camera>();
        cam.TargetTexture = new RenderTexture(pixels, pixels);
        // The orthographic size is half the view's height: 8 pixels give size 4, so 8 units are
        // seen and pixel 0 covers world -4 to -3.
        cam.OrthographicSize = pixels / 2f;
        cam.BackgroundColor = background;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// The pivot (0, 0) makes the position the sprite's lower left corner, and the default of one
    /// pixel a unit lines its texels up with a texture camera's pixels.
    /// </summary>
    static SpriteRenderer SpriteAt(Texture2D tex, Vector3 position, float ppu = 1f)
    {
        var r = new GameObject("sprite").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0, 0), ppu);
        r.Transform.Position = position;
        return r;
    }

    [Fact]
    public void SpriteLandsOnExactlyItsPixelsInARenderTexture()
    {
        var cam = TextureCamera(8, Color.Clear);
        SpriteAt(Solid(2, 3, Red), new Vector3(-1, 1, 0)); // pixels x 3..4, rows 5..7
        PlayerLoop.Step(1 / 60f);
        var rt = cam.TargetTexture;
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                Assert.Equal(x is 3 or 4 && y >= 5 ? Red : Clear, rt.GetPixel32(x, y));
    }

    [Theory]
    [InlineData(false, false)]     // by distance: the nearer (z -1) sprite is on top
    [InlineData(true, true)]       // along (0, 1, -0.26): the lower sprite is in front though it is farther
    public void ACustomSortAxisDrawsWhatIsLowerOnScreenInFront(bool customAxis, bool blueOnTop)
    {
        var cam = TextureCamera(4, Color.Clear);
        if (customAxis)
        {
            cam.TransparencySortMode = TransparencySortMode.CustomAxis;
            // Along this axis red scores -1.5 + 0.26 = -1.24 and blue scores -2. The lower score
            // is drawn later, so blue ends on top although red is nearer.
            cam.TransparencySortAxis = new Vector3(0, 1, -0.26f);
        }
        SpriteAt(Solid(4, 4, Red), new Vector3(-2, -1.5f, -1));    // higher up, nearer the camera
        SpriteAt(Solid(4, 4, Blue), new Vector3(-2, -2f, 0));      // lower down
        PlayerLoop.Step(1 / 60f);
        // This pixel covers world y -1 to 0, inside both sprites, so its colour tells which one
        // was drawn last.
        Assert.Equal(blueOnTop ? Blue : Red, cam.TargetTexture.GetPixel32(1, 1));
    }

    [Fact]
    public void LaterSortingLayerAndOrderDrawOnTop()
    {
        SortingLayer.Add("Front");
        var cam = TextureCamera(4, Color.Clear);
        var front = SpriteAt(Solid(4, 4, Red), new Vector3(-2, -2, 0));
        front.SortingLayerName = "Front";
        var back = SpriteAt(Solid(4, 4, Blue), new Vector3(-2, -2, 0));
        // The high order belongs to the sprite in the earlier layer and must not lift it over the
        // later layer: layers are compared first, and order only within one.
        back.SortingOrder = 100;
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(Red, cam.TargetTexture.GetPixel32(1, 1));
    }

    [Fact]
    public void FartherSpriteDrawsFirstWithinTheSameOrder()
    {
        var cam = TextureCamera(4, Color.Clear);
        SpriteAt(Solid(4, 4, Red), new Vector3(-2, -2, -1));
        // Blue is 15 units from the camera and red 9. Blue is also made second, so drawing in
        // order of creation would wrongly leave it on top.
        SpriteAt(Solid(4, 4, Blue), new Vector3(-2, -2, 5));
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(Red, cam.TargetTexture.GetPixel32(1, 1));
    }

    [Fact]
    public void CullingMaskHidesOtherLayers()
    {
        var cam = TextureCamera(4, Color.Clear);
        // The mask holds one bit a layer, so only layer 9 is seen. The sprite starts on layer 10
        // and shows as soon as its layer changes, with the mask untouched.
        cam.CullingMask = 1 << 9;
        var s = SpriteAt(Solid(4, 4, Red), new Vector3(-2, -2, 0));
        s.GameObject.Layer = 10;
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(Clear, cam.TargetTexture.GetPixel32(1, 1));
        s.GameObject.Layer = 9;
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(Red, cam.TargetTexture.GetPixel32(1, 1));
    }

    [Fact]
    public void CameraThatClearsNothingKeepsEarlierStrokes()
    {
        var cam = TextureCamera(4, Color.Clear);
        cam.ClearFlags = CameraClearFlags.Nothing;
        var s = SpriteAt(Solid(1, 1, Red), new Vector3(-2, -2, 0));
        PlayerLoop.Step(1 / 60f);
        // The sprite moves from pixel (0, 0) to pixel (3, 3). With no clear between the frames,
        // the first mark has to stay.
        s.Transform.Position = new Vector3(1, 1, 0);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(Red, cam.TargetTexture.GetPixel32(0, 0));
        Assert.Equal(Red, cam.TargetTexture.GetPixel32(3, 3));
    }

    [Fact]
    public void HalfTransparentStrokeOnAClearCanvasKeepsItsColour()
    {
        var cam = TextureCamera(2, Color.Clear);
        var s = SpriteAt(Solid(2, 2, Red), new Vector3(-1, -1, 0));
        s.Color = new Color(1, 1, 1, 0.5f);
        PlayerLoop.Step(1 / 60f);
        // Red stays at 255 and only alpha is halved. Weighting the colour by its alpha over the
        // clear canvas would leave a dark red near 128.
        Assert.Equal(new Color32(255, 0, 0, 128), cam.TargetTexture.GetPixel32(0, 0));
    }

    [Fact]
    public void ScreenCameraFillsTheDrawListInVirtualPixels()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        cam.BackgroundColor = Color.Blue;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var tex = Solid(100, 100, Red);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex); // 1x1 unit, centred
        r.Color = new Color(1, 1, 1, 0.5f);
        PlayerLoop.Step(1 / 60f);

        var list = DrawList.Screen;
        Assert.Equal(Color.Blue, list.ClearColor);
        // The background is kept as the list's clear colour and adds no quad, so the sprite is the
        // only batch.
        Assert.Single(list.Batches);
        Assert.Same(tex, list.Batches[0].Texture);
        var v = list.Vertices;
        Assert.Equal(new Vector2(910, 590), v[0].Position); // bottom-left corner, y down
        // At 100 pixels a unit the half-unit reach is 50 pixels about the screen centre (960,
        // 540), so the top right corner is at 960 + 50 and 540 - 50.
        Assert.Equal(new Vector2(1010, 490), v[2].Position);
        // The sprite's colour travels in the vertices, 0.5 * 255 rounded to 128, and the texture
        // itself is left as it is.
        Assert.Equal(new Color32(255, 255, 255, 128), v[0].Color);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9.9f, true)]      // its left half-unit edge inside the view's right edge at 9.6 (5.4 x 16:9)
    [InlineData(10.2f, false)]    // wholly beyond it
    [InlineData(-10.2f, false)]
    public void ASpriteTheCameraCannotSeeAddsNothingToTheDrawList(float x, bool drawn)
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(Solid(100, 100, Red)); // 1x1 unit, centred
        r.Transform.Position = new Vector3(x, 0, 0);
        PlayerLoop.Step(1 / 60f);
        // One simple sprite makes a quad of four vertices. At x 9.9 its left edge is at 9.4,
        // inside 9.6; at 10.2 it is at 9.7, so nothing is added.
        Assert.Equal(drawn ? 4 : 0, DrawList.Screen.VertexCount);
    }

    [Fact]
    public void ScreenCameraWithAPartViewportDrawsOnlyThereAfterEarlierCameras()
    {
        var back = new GameObject("back").AddComponent<Camera>();
        back.BackgroundColor = Color.Blue;
        back.Depth = 0;
        var right = new GameObject("right").AddComponent<Camera>();
        right.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        right.BackgroundColor = Color.Red;
        right.Depth = 1;
        // Seeing no layers, this camera contributes only its background, which must fill its half
        // of the screen and no more: column 959 stays blue and column 960 is red.
        right.CullingMask = 0;
        PlayerLoop.Step(1 / 60f);
        var shot = ScreenCapture.Capture();
        Assert.Equal(Blue, shot.GetPixel32(959, 500));
        Assert.Equal(Red, shot.GetPixel32(960, 500));
        Assert.Equal(BlendMode.Opaque, DrawList.Screen.Batches.Single().Blend); // the right camera's clear, over the left one's background
    }

    [Fact]
    public void SlicedSpriteKeepsItsBordersAndStretchesTheMiddle()
    {
        var cam = TextureCamera(10, Color.Clear);
        var tex = new Texture2D(3, 1) { FilterMode = FilterMode.Point };
        tex.SetPixels32(new[] { Red, Blue, Red });
        tex.Apply();
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        // The border vector keeps one pixel on the left and one on the right. Drawn 10 units wide,
        // each border keeps its one unit and the blue middle stretches over the other 8.
        r.Sprite = Sprite.Create(tex, new Rect(0, 0, 3, 1), Vector2.Zero, 1f, new Vector4(1, 0, 1, 0));
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(10, 1);
        r.Transform.Position = new Vector3(-5, -5, 0);
        PlayerLoop.Step(1 / 60f);
        var row = Enumerable.Range(0, 10).Select(x => cam.TargetTexture.GetPixel32(x, 0)).ToArray();
        Assert.Equal(new[] { Red, Blue, Blue, Blue, Blue, Blue, Blue, Blue, Blue, Red }, row);
    }

    /// <summary>A tiled sprite of a two-pixel red and blue picture, one unit a pixel.</summary>
    static SpriteRenderer TiledRedBlue()
    {
        var tex = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        tex.SetPixels32(new[] { Red, Blue });
        tex.Apply();
        var r = new GameObject("s").AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(tex, new Rect(0, 0, 2, 1), Vector2.Zero, 1f);
        r.DrawMode = SpriteDrawMode.Tiled;
        return r;
    }

    [Fact]
    public void TiledSpriteRepeatsItsPicture()
    {
        var cam = TextureCamera(6, Color.Clear);
        var r = TiledRedBlue();
        // Five units hold two whole pieces of two units and half of a third, which is cut after
        // its red pixel, so the last column stays clear.
        r.Size = new Vector2(5, 1);
        r.Transform.Position = new Vector3(-3, -3, 0);
        PlayerLoop.Step(1 / 60f);
        var row = Enumerable.Range(0, 6).Select(x => cam.TargetTexture.GetPixel32(x, 0)).ToArray();
        Assert.Equal(new[] { Red, Blue, Red, Blue, Red, Clear }, row);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATiledSpriteFarWiderThanTheViewDrawsOnlyThePiecesInView(bool flipped)
    {
        var cam = TextureCamera(6, Color.Clear);
        var r = TiledRedBlue();
        r.FlipX = flipped;
        r.Size = new Vector2(2000, 1);
        // The view (x -3 to 3) sees pixels 997 to 1002 of the picture, or, flipped, 1002 down to 997.
        r.Transform.Position = new Vector3(flipped ? 1000 : -1000, -3, 0);
        // The screen camera's view, 10.7 by 6 units, holds at most seven of the two-unit pieces.
        new GameObject("screen cam").AddComponent<Camera>().OrthographicSize = 3f;
        PlayerLoop.Step(1 / 60f);
        // A whole sprite would take 1000 pieces and 4000 vertices. The upper bound of 28 shows
        // that pieces outside the view are left out.
        Assert.InRange(DrawList.Screen.VertexCount, 4, 4 * 7);
        var row = Enumerable.Range(0, 6).Select(x => cam.TargetTexture.GetPixel32(x, 0)).ToArray();
        // Even picture pixels are red and odd ones blue. Unflipped, the row starts at pixel 997,
        // which is blue; flipped, it starts at 1002, which is red.
        Assert.Equal(flipped ? new[] { Red, Blue, Red, Blue, Red, Blue } : new[] { Blue, Red, Blue, Red, Blue, Red }, row);
    }

    [Fact]
    public void FlipXMirrorsAboutTheObjectOrigin()
    {
        var cam = TextureCamera(4, Color.Clear);
        var tex = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        tex.SetPixels32(new[] { Red, Blue });
        tex.Apply();
        var r = SpriteAt(tex, new Vector3(0, -2, 0));
        // The pivot is the left edge, at world x 0, so flipping moves the sprite from 0..2 to
        // -2..0. Red stays next to the origin in column 1, and blue goes to column 0.
        r.FlipX = true;
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(new[] { Blue, Red, Clear, Clear }, Enumerable.Range(0, 4).Select(x => cam.TargetTexture.GetPixel32(x, 0)).ToArray());
    }

    [Theory]
    [InlineData(SpriteMaskInteraction.None, true, true)]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, true, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, false, true)]
    public void SpriteMaskLimitsRenderersThatInteract(SpriteMaskInteraction interaction, bool insideDrawn, bool outsideDrawn)
    {
        var cam = TextureCamera(8, Color.Clear);
        var mask = new GameObject("mask").AddComponent<SpriteMask>();
        // With no sprite given, the mask acts as a unit square about its position. Scaled to 4
        // wide and moved to x -2, it spans world -4 to 0, so column 1 is inside it and column 6
        // outside.
        mask.Transform.LocalScale = new Vector3(4, 8, 1);
        mask.Transform.Position = new Vector3(-2, 0, 0); // covers pixel columns 0..3
        var s = SpriteAt(Solid(8, 8, Red), new Vector3(-4, -4, 0));
        s.MaskInteraction = interaction;
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(insideDrawn ? Red : Clear, cam.TargetTexture.GetPixel32(1, 4));
        Assert.Equal(outsideDrawn ? Red : Clear, cam.TargetTexture.GetPixel32(6, 4));
    }

    [Fact]
    public void RenderTextureWritesPublishTheirRegion()
    {
        var cam = TextureCamera(16, Color.Clear);
        // A clear would write the whole texture and make the dirty region cover all of it, hiding
        // the sprite's own part.
        cam.ClearFlags = CameraClearFlags.Nothing;
        PlayerLoop.Step(1 / 60f);
        // The first frame's writes are dropped from the dirty region here, so that what is read
        // later comes from the sprite alone.
        cam.TargetTexture.ClearDirty();
        long v = cam.TargetTexture.Version;
        SpriteAt(Solid(2, 2, Red), new Vector3(0, 0, 0));
        PlayerLoop.Step(1 / 60f);
        Assert.True(cam.TargetTexture.Version > v);
        // World 0 is pixel 8 in a 16-pixel view, so the 2x2 sprite dirties just the square that
        // starts at (8, 8).
        Assert.Equal(new RectInt(8, 8, 2, 2), cam.TargetTexture.DirtyRegion);
    }

    [Fact]
    public void ASpriteComingIntoViewForTheFirstTimeAllocatesNothing()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var picture = Solid(4, 4, Red);
        SpriteAt(picture, Vector3.Zero);
        // The view reaches about 8.9 units to each side, so at x 100 this sprite is not drawn
        // during the first frames.
        var newcomer = SpriteAt(picture, new Vector3(100, 0, 0));   // far off the view
        // A few frames run first, so that one-time allocations of starting up and drawing the
        // first sprite fall outside the measurement.
        for (int i = 0; i < 3; i++) PlayerLoop.Step(1 / 60f);

        newcomer.Transform.Position = new Vector3(1, 1, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayerLoop.Step(1 / 60f);
        // The difference is taken before the asserts, which may allocate themselves. The counter
        // covers the current thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two quads of six indices each prove that the newcomer was drawn; without this check, a
        // frame that skipped it could pass with zero bytes.
        Assert.Equal(12, DrawList.Screen.IndexCount);   // both sprites drawn
        Assert.Equal(0, allocated);
    }
}
