/*
 * Checks the pixels the renderer writes, from two sides. ShaderTests builds tiny textures, sends
 * them through Gfx.Blit or Gfx.DrawMesh with a named shader, and compares the target mostly with
 * values worked out by hand. SpanLoopTests stores no expected picture: it draws the same seeded
 * stamps by two routes (vectors on or off, queued together or one at a time, whole quads or
 * halves) and compares the results. SimdSpans.Enabled is static state shared by those tests, so
 * the helpers that switch it turn it back on in a finally block.
 */
using System.Numerics;
using Engine.Graphics;
using Gfx = Engine.Graphics.Graphics;

namespace Engine.Tests.Graphics;

public class ShaderTests : WorldTest
{
    static readonly Color32 Red = new(255, 0, 0, 255), Clear = new(0, 0, 0, 0), White = new(255, 255, 255, 255);

    /// <summary>
    /// Point filtering makes a sample return one stored texel unmixed, which is what lets the tests
    /// compare colours exactly. Texels run left to right, bottom row first.
    /// </summary>
    static Texture2D Pixels(int w, int h, params Color32[] rowsFromBottom)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        t.SetPixels32(rowsFromBottom);
        t.Apply();
        return t;
    }

    static Color32[] Row(Texture2D t, int y) => Enumerable.Range(0, t.Width).Select(x => t.GetPixel32(x, y)).ToArray();

    /// <summary>
    /// The texel (1, 2, 3, 4) has colour but almost no alpha, so blending, or multiplying colour by
    /// alpha and back, would show up as a changed byte.
    /// </summary>
    [Fact]
    public void PlainBlitCopiesPixelsExactly()
    {
        var src = Pixels(2, 2, Red, White, Clear, new Color32(1, 2, 3, 4));
        var dst = new RenderTexture(2, 2);
        Gfx.Blit(src, dst);
        Assert.Equal(src.RawPixels, dst.RawPixels);
    }

    /// <summary>
    /// Pixel centres pick the texel: x = 1 samples (1.5 / 4) * 2 = 0.75, texel 0, and x = 2 samples
    /// 1.25, texel 1.
    /// </summary>
    [Fact]
    public void BlitToALargerTargetScalesWithPointFiltering()
    {
        var src = Pixels(2, 1, Red, White);
        var dst = new RenderTexture(4, 2);
        Gfx.Blit(src, dst);
        Assert.Equal(new[] { Red, Red, White, White }, Row(dst, 1));
    }

    /// <summary>
    /// Black at alpha 51 covers 51 / 255 = 0.2 of the white, leaving 255 * 0.8 = 204 in each colour
    /// channel, while alpha comes to 51 + 204 = 255.
    /// </summary>
    [Fact]
    public void TransparentBlitBlendsOverWhatIsThere()
    {
        var dst = new RenderTexture(1, 1);
        dst.Clear(Color.White);
        var src = Pixels(1, 1, new Color32(0, 0, 0, 51));
        Gfx.Blit(src, dst, new Material(Shader.Find("Unlit/Transparent")));
        Assert.Equal(new Color32(204, 204, 204, 255), dst.GetPixel32(0, 0));
    }

    [Fact]
    public void PartlyTransparentOverPartlyTransparentWeighsColoursByTheirAlpha()
    {
        var dst = new RenderTexture(1, 1);
        dst.Clear(new Color32(0, 0, 255, 128));
        Gfx.Blit(Pixels(1, 1, new Color32(255, 0, 0, 128)), dst, new Material(Shader.Find("Unlit/Transparent")));
        // out alpha = 128 + 128 (1 - 128/255); red and blue share it 128 : 128 (1 - 128/255).
        Assert.Equal(new Color32(170, 0, 85, 192), dst.GetPixel32(0, 0));
    }

    /// <summary>
    /// The sizes 3 x 2 and 7 x 5 share no factor, so most samples fall between texels and need real
    /// interpolation. Every source texel is opaque, so only the colour channels are compared.
    /// </summary>
    [Fact]
    public void BilinearBlitMatchesTextureSamplingWithinTheWeightPrecision()
    {
        var src = new Texture2D(3, 2) { FilterMode = FilterMode.Bilinear };
        src.SetPixels32(new[] { Red, White, new Color32(0, 0, 255, 255), new Color32(0, 255, 0, 255), Red, new Color32(10, 20, 30, 255) });
        src.Apply();
        var dst = new RenderTexture(7, 5);
        Gfx.Blit(src, dst);
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 7; x++)
            {
                // The half moves the sample to the pixel's centre; without it the reference would
                // be read half a pixel down and to the left of where the blit samples.
                Color32 want = src.GetPixelBilinear((x + 0.5f) / 7, (y + 0.5f) / 5);
                var got = dst.GetPixel32(x, y);
                // The span loop weighs texels in 1/256 steps, as GPU samplers do.
                Assert.True(Math.Abs(want.R - got.R) <= 2 && Math.Abs(want.G - got.G) <= 2 && Math.Abs(want.B - got.B) <= 2, $"({x}, {y}): {got} against {want}");
            }
    }

    /// <summary>
    /// Alpha 40 has to arrive in the target as it is: any blending with the white underneath would
    /// raise it and lighten the colour.
    /// </summary>
    [Fact]
    public void OpaqueShaderReplacesTargetPixels()
    {
        var dst = new RenderTexture(1, 1);
        dst.Clear(Color.White);
        var src = Pixels(1, 1, new Color32(10, 20, 30, 40));
        Gfx.Blit(src, dst, new Material(Shader.Find("Unlit/Texture")));
        Assert.Equal(new Color32(10, 20, 30, 40), dst.GetPixel32(0, 0));
    }

    /// <summary>
    /// The target starts clear, so the masked source is all that shows. A mask alpha of 128 lowers
    /// the alpha to 128 but leaves red at 255, because the stored colour is not multiplied by
    /// alpha.
    /// </summary>
    [Fact]
    public void MaskedTransparentKeepsOnlyWhereTheMaskIsOpaque()
    {
        var mask = Pixels(4, 1, White, Clear, new Color32(0, 0, 0, 128), White);
        var material = new Material(Shader.Find("Vesk/Unlit/Masked Transparent"));
        material.SetTexture("_MaskTex", mask);
        material.Color = new Color(1, 1, 1, 1);
        var dst = new RenderTexture(4, 1);
        Gfx.Blit(Pixels(1, 1, Red), dst, material);
        Assert.Equal(new[] { Red, Clear, new Color32(255, 0, 0, 128), Red }, Row(dst, 0));
    }

    [Fact]
    public void MaskedTransparentTilesItsMainTextureByScale()
    {
        var material = new Material(Shader.Find("Vesk/Unlit/Masked Transparent"));
        material.MainTexture = Pixels(2, 1, Red, White);
        material.MainTextureScale = new Vector2(2, 1); // the pattern twice across the target
        var dst = new RenderTexture(4, 1);
        // With a null source the texture comes from material.MainTexture. At scale 2 the pixel
        // centres 0.125, 0.375, 0.625 and 0.875 become 0.25, 0.75, 1.25 and 1.75, and the last two
        // wrap round to repeat red, white.
        Gfx.Blit(null, dst, material);
        Assert.Equal(new[] { Red, White, Red, White }, Row(dst, 0));
    }

    /// <summary>
    /// The shader looks up the region colour at the origin and paints where the region texture has
    /// that same colour. Origin 0.1 falls at 0.1 * 4 = 0.4, texel 0, so the two texels of colour a
    /// are filled.
    /// </summary>
    [Fact]
    public void RegionFillPaintsOnlyTheRegionWhereTheLineBegan()
    {
        var a = new Color32(255, 255, 255, 255);
        var b = new Color32(0, 255, 0, 255);
        var region = Pixels(4, 1, a, a, b, Clear);
        var material = new Material(Shader.Find("Brush/Region Fill"));
        material.SetTexture("_RegionTex", region);
        material.SetFloat("_OriginX", 0.1f); // inside region a
        material.SetFloat("_OriginY", 0.5f);
        var dst = new RenderTexture(4, 1);
        Gfx.Blit(Pixels(1, 1, Red), dst, material);
        Assert.Equal(new[] { Red, Red, Clear, Clear }, Row(dst, 0));

        material.SetFloat("_OriginX", 0.9f); // a line that starts outside every region stays outside
        // The red left by the first blit must go, or pixels 0 and 1 would still be red. Origin 0.9
        // falls in texel 3, which is clear, so clear counts as the region to match.
        dst.Clear(Color.Clear);
        Gfx.Blit(Pixels(1, 1, Red), dst, material);
        Assert.Equal(new[] { Clear, Clear, Clear, Red }, Row(dst, 0));
    }

    [Theory]
    [InlineData(false)] // one colour: the integer span loop
    [InlineData(true)]  // colours that vary over the swatch: the shader itself
    public void RegionBrushStaysInItsRegionWhicheverLoopDrawsIt(bool varyingColour)
    {
        var cam = RenderTests.TextureCamera(4, Color.Clear);
        var inside = new Color32(255, 255, 255, 255);
        var material = new Material(Shader.Find("Brush/Region Fill"));
        material.SetTexture("_RegionTex", Pixels(4, 1, inside, inside, Clear, inside));
        material.SetFloat("_OriginX", 0.1f);
        material.SetFloat("_OriginY", 0.5f);
        var left = new Color32(255, 0, 0, 255);
        // Two steps of blue are enough to make the corner colours differ, yet leave red and alpha
        // at 255, so the same assertions serve both cases.
        var right = varyingColour ? new Color32(255, 0, 2, 255) : left;
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-2, -2, 0), new Vector3(2, -2, 0), new Vector3(2, 2, 0), new Vector3(-2, 2, 0) },
            Colors32 = new[] { left, right, right, left },
            Uv2 = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        // The mesh is only queued here; the pixels appear when PlayerLoop.Step renders the camera.
        // Uv2 runs from 0 to 1 across the quad and serves as the position on the canvas for the
        // region lookup.
        Gfx.DrawMesh(mesh, Matrix4x4.Identity, material, 0);
        PlayerLoop.Step(1 / 60f);
        var row = Row(cam.TargetTexture, 2);
        Assert.Equal(255, row[0].R);
        Assert.Equal(255, row[1].A);
        Assert.Equal(Clear, row[2]);
        Assert.Equal(255, row[3].A); // same colour as the origin's region, though not joined to it
    }

    /// <summary>
    /// The tile supplies the colour and the blitted shape the alpha. The formula below gives 0.75,
    /// 1.25, 1.75 and 2.25 before rounding down, so texels 0, 1, 1, 0; pixel 2 would be white but
    /// the shape is clear there.
    /// </summary>
    [Fact]
    public void TileBrushShowsTheTileFixedToTheCanvasInTheSwatchShape()
    {
        var material = new Material(Shader.Find("Brush/Tile"));
        material.SetTexture("_TileTex", Pixels(2, 1, Red, White));
        material.SetTextureOffset("_TileTex", new Vector2(0.25f, 0));
        var shape = Pixels(4, 1, White, White, Clear, White);
        var dst = new RenderTexture(4, 1);
        Gfx.Blit(shape, dst, material);
        // A 2-texel tile shifted by a quarter over a 4-pixel canvas: texel = floor(((x + 0.5) / 4 + 0.25) * 2) mod 2.
        Assert.Equal(new[] { Red, White, Clear, Red }, Row(dst, 0));
    }

    /// <summary>
    /// The mask is stretched over the whole target, so each of its two texels governs two of the
    /// four pixels: the opaque one keeps red, the clear one removes it.
    /// </summary>
    [Fact]
    public void ClippingMaskTakesAlphaFromTheMaskOverTheCanvas()
    {
        var material = new Material(Shader.Find("Brush/Clipping Mask"));
        material.SetTexture("_ClippingMask", Pixels(2, 1, White, Clear));
        var dst = new RenderTexture(4, 1);
        Gfx.Blit(Pixels(1, 1, Red), dst, material);
        Assert.Equal(new[] { Red, Red, Clear, Clear }, Row(dst, 0));
    }

    /// <summary>
    /// The amount mixes the scene towards the material's black: at 0.5 red becomes 255 * 0.5 =
    /// 127.5, stored as 128. Alpha stays 255 throughout, so the scene is darkened and not made
    /// transparent.
    /// </summary>
    [Theory]
    [InlineData(0f, 255, 0)]
    [InlineData(1f, 0, 0)]
    [InlineData(0.5f, 128, 0)]
    public void TransitionCoversTheSceneByAmount(float amount, byte red, byte green)
    {
        var material = new Material(Shader.Find("Screen/Transition"));
        material.Color = Color.Black;
        material.SetFloat("_Amount", amount);
        var dst = new RenderTexture(1, 1);
        Gfx.Blit(Pixels(1, 1, Red), dst, material);
        Assert.Equal(new Color32(red, green, 0, 255), dst.GetPixel32(0, 0));
    }

    /// <summary>
    /// A copy starts with the source's values but owns its own, so writing 0.75 to it leaves 0.25
    /// in m. HasProperty answers by the shader's declared properties: _RegionTex was not set on
    /// either material and is still reported.
    /// </summary>
    [Fact]
    public void MaterialCopyIsIndependentAndHasPropertyFollowsTheShader()
    {
        var m = new Material(Shader.Find("Brush/Region Fill"));
        m.SetFloat("_OriginX", 0.25f);
        var copy = new Material(m);
        copy.SetFloat("_OriginX", 0.75f);
        Assert.Equal(0.25f, m.GetFloat("_OriginX"));
        Assert.True(copy.HasProperty("_RegionTex"));
        Assert.False(copy.HasProperty("_ClippingMask"));
        Assert.Equal(Vector2.One, copy.GetTextureScale("_MainTex"));
    }

    [Fact]
    public void UnknownShaderIsLoggedAndNull()
    {
        Assert.Null(Shader.Find("No/Such Shader"));
        Assert.True(Log.Contains(LogLevel.Error, "No/Such Shader"));
    }

    /// <summary>
    /// The source rectangle starts at (1, 1) and lands at (1, 0), so each pixel moves down by one
    /// row: the red at (1, 2) arrives at (1, 1). Pixel (0, 0) lies outside the copied block and
    /// must stay clear.
    /// </summary>
    [Fact]
    public void ReadPixelsCopiesFromTheActiveRenderTexture()
    {
        var rt = new RenderTexture(4, 4);
        rt.Clear(Color.White);
        rt.RawPixels[2 * 4 + 1] = Red; // (1, 2)
        var tex = new Texture2D(3, 3);
        RenderTexture.Active = rt;
        tex.ReadPixels(new Rect(1, 1, 2, 2), 1, 0);
        // The active target is static, so it is released before the assertions, which could
        // otherwise end the test with it still set.
        RenderTexture.Active = null;
        Assert.Equal(Red, tex.GetPixel32(1, 1));
        Assert.Equal(White, tex.GetPixel32(2, 0));
        Assert.Equal(Clear, tex.GetPixel32(0, 0));
    }

    /// <summary>
    /// A mismatch in one dimension is enough (2 against 3 wide), and it is reported in the log
    /// without an exception.
    /// </summary>
    [Fact]
    public void CopyTextureRefusesDifferentSizes()
    {
        Gfx.CopyTexture(new Texture2D(2, 2), new RenderTexture(3, 2));
        Assert.True(Log.Contains(LogLevel.Error, "sizes differ"));
    }
}

public class SpanLoopTests : WorldTest
{
    /// <summary>Turned, tinted, half-transparent stamps of a soft bilinear brush over a canvas that starts clear.</summary>
    static Color32[] StampCanvas(bool vectors, int brushWidth, int brushHeight)
    {
        SimdSpans.Enabled = vectors;
        try
        {
            // Starting from an empty world lets one test call this twice without the first run's
            // camera and meshes taking part in the second.
            World.Reset();
            var brush = new Texture2D(brushWidth, brushHeight) { FilterMode = FilterMode.Bilinear };
            // The fixed seed gives both runs the same brush, tints and positions, provided the
            // order of the random calls does not depend on the vectors flag.
            var random = new Random(3);
            for (int i = 0; i < brush.RawPixels.Length; i++)
                brush.RawPixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            brush.Apply();
            var cam = RenderTests.TextureCamera(64, Color.Clear);
            cam.ClearFlags = CameraClearFlags.Nothing;
            var material = new Material(Shader.Find("Sprites/Default")) { MainTexture = brush };
            for (int i = 0; i < 60; i++)
            {
                var tint = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                var mesh = new Mesh
                {
                    Vertices = new[] { new Vector3(-9, -7, 0), new Vector3(9, -7, 0), new Vector3(9, 7, 0), new Vector3(-9, 7, 0) },
                    Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
                    Colors32 = new[] { tint, tint, tint, tint },
                    Triangles = new[] { 0, 1, 2, 0, 2, 3 },
                };
                // Turn first, then move: in the other order the stamp would swing round the canvas
                // centre. The random angles give slanted edges and texel steps along both axes.
                var at = Matrix4x4.CreateRotationZ((float)random.NextDouble() * 6.28f)
                    * Matrix4x4.CreateTranslation((float)random.NextDouble() * 70 - 35, (float)random.NextDouble() * 70 - 35, 0);
                Gfx.DrawMesh(mesh, at, material, 0);
            }
            PlayerLoop.Step(1 / 60f);
            return cam.TargetTexture.GetPixels32();
        }
        finally { SimdSpans.Enabled = true; }
    }

    [Theory]
    [InlineData(9, 7)]     // small: texels read from the footprint table
    [InlineData(150, 140)] // too large for the table: texels gathered in pairs
    [InlineData(1, 9000)]  // one texel wide and too tall for the table: texels gathered one by one
    public void VectorAndScalarSpansDrawTheSamePixels(int brushWidth, int brushHeight)
    {
        var scalar = StampCanvas(vectors: false, brushWidth, brushHeight);
        var vector = StampCanvas(vectors: true, brushWidth, brushHeight);
        // Equality alone would also hold for two blank canvases. This demands some partly
        // transparent pixels, so the comparison has blended results to work on.
        Assert.Contains(scalar, p => p.A is > 0 and < 255); // the case that needs the general blend
        Assert.Equal(scalar, vector);
    }

    /// <summary>
    /// Texels are written straight into RawPixels, so Apply has to follow, as it must after any
    /// later edit of the brush.
    /// </summary>
    static Texture2D RandomBrush(Random random, int width, int height)
    {
        var brush = new Texture2D(width, height) { FilterMode = FilterMode.Bilinear };
        for (int i = 0; i < brush.RawPixels.Length; i++)
            brush.RawPixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
        brush.Apply();
        return brush;
    }

    /// <summary>A turned, tinted quad of the given size at a point, as the rasterizer takes it.</summary>
    static RasterVertex[] Stamp(Random random, float size, float x, float y)
    {
        // Tint alpha starts at 40 so that no stamp vanishes through its tint. The number and order
        // of random calls here shape every later stamp drawn from the same generator.
        var tint = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(40, 256));
        var turn = Matrix3x2.CreateRotation((float)random.NextDouble() * 6.28f) * Matrix3x2.CreateTranslation(x, y);
        float h = size / 2;
        var corners = new[] { new Vector2(-h, -h), new Vector2(h, -h), new Vector2(h, h), new Vector2(-h, h) };
        var uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        return corners.Select((c, k) => new RasterVertex { Position = Vector2.Transform(c, turn), Color = tint, Uv = uvs[k] }).ToArray();
    }

    /// <summary>
    /// Splits a quad along the diagonal from corner 0 to corner 2. Each run of three indices is one
    /// triangle, which the test of separate halves relies on.
    /// </summary>
    static readonly int[] QuadTriangles = { 0, 1, 2, 0, 2, 3 };

    [Fact]
    public void ALargeQueueDrawnInParallelBandsEqualsOneStampAtATime()
    {
        var random = new Random(11);
        var program = new TexturedTintProgram(RandomBrush(random, 12, 10), Color.White, BlendMode.Alpha);
        // Enough overlapping stamps that one queue is split across threads; some reach past the edges,
        // and each is drawn twice, once inside a clip.
        var stamps = Enumerable.Range(0, 400).Select(_ => Stamp(random, 30, random.Next(-10, 266), random.Next(-10, 266))).ToList();
        var clip = new RectInt(20, 30, 200, 190);
        var together = new Texture2D(256, 256);
        var oneByOne = new Texture2D(256, 256);
        var raster = new Rasterizer();

        raster.Begin(together);
        foreach (var s in stamps)
        {
            raster.AddTriangles(program, s, QuadTriangles, clip);
            raster.AddTriangles(program, s, QuadTriangles);
        }
        // All 800 quads are drawn by this one Flush, whereas the loop below flushes after each
        // stamp. Alpha blending depends on order, so equal results also show that the bands keep
        // the order of the queue.
        raster.Flush();
        foreach (var s in stamps)
        {
            raster.Begin(oneByOne);
            raster.AddTriangles(program, s, QuadTriangles, clip);
            raster.AddTriangles(program, s, QuadTriangles);
            raster.Flush();
        }

        Assert.Contains(together.RawPixels, p => p.A is > 0 and < 255);
        Assert.Equal(oneByOne.RawPixels, together.RawPixels);
    }

    /// <summary>
    /// The program and rasterizer are kept across both passes, so anything they remember about the
    /// brush's texels must be renewed after Apply. The quad covers the whole target and is opaque,
    /// so a stale colour would show in every pixel.
    /// </summary>
    [Fact]
    public void ABrushEditedBetweenDrawsDrawsItsNewPixels()
    {
        var brush = new Texture2D(8, 8) { FilterMode = FilterMode.Bilinear };
        var program = new TexturedTintProgram(brush, Color.White, BlendMode.Opaque);
        var target = new Texture2D(32, 32);
        var raster = new Rasterizer();
        var quad = new[]
        {
            new RasterVertex { Position = new Vector2(0, 0), Color = Color.White, Uv = new Vector2(0, 0) },
            new RasterVertex { Position = new Vector2(32, 0), Color = Color.White, Uv = new Vector2(1, 0) },
            new RasterVertex { Position = new Vector2(32, 32), Color = Color.White, Uv = new Vector2(1, 1) },
            new RasterVertex { Position = new Vector2(0, 32), Color = Color.White, Uv = new Vector2(0, 1) },
        };
        foreach (var colour in new[] { new Color32(200, 10, 10, 255), new Color32(10, 200, 10, 255) })
        {
            brush.SetPixels32(Enumerable.Repeat(colour, 64).ToArray());
            brush.Apply();
            raster.Begin(target);
            raster.AddTriangles(program, quad, QuadTriangles);
            raster.Flush();
            Assert.All(target.RawPixels, p => Assert.Equal(colour, p));
        }
    }

    /// <summary>
    /// The brush is 6 texels wide and a stamp 20 pixels. Offset 30000 lies about 180000 texels out,
    /// though a step is still about 0.3 texel; scale 40000 makes one step about 12000 texels on an
    /// unturned stamp.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]        // coordinates the vector lanes take
    [InlineData(1f, 30000f)]    // far from the texture, in steps the lanes could take
    [InlineData(40000f, 0f)]    // steps too long for the lanes
    public void FarTexelCoordinatesDrawTheSameWithAndWithoutVectors(float scale, float offset)
    {
        // Each call builds its generator from the same seed and a new target, so the two runs
        // differ only in the vectors flag.
        Color32[] Draw(bool vectors)
        {
            SimdSpans.Enabled = vectors;
            try
            {
                var random = new Random(5);
                var program = new TexturedTintProgram(RandomBrush(random, 6, 5), Color.White, BlendMode.Alpha) { TextureScale = new Vector2(scale, scale), TextureOffset = new Vector2(offset, -offset) };
                var target = new Texture2D(48, 48);
                var raster = new Rasterizer();
                raster.Begin(target);
                for (int i = 0; i < 20; i++) raster.AddTriangles(program, Stamp(random, 20, random.Next(0, 48), random.Next(0, 48)), QuadTriangles);
                raster.Flush();
                return target.RawPixels;
            }
            finally { SimdSpans.Enabled = true; }
        }

        var scalar = Draw(vectors: false);
        Assert.Contains(scalar, p => p.A > 0);
        Assert.Equal(scalar, Draw(vectors: true));
    }

    [Fact]
    public void AQuadsHalvesDrawnTogetherCoverWhatTheyCoverApart()
    {
        var random = new Random(8);
        var brush = RandomBrush(random, 10, 9);
        // Opaque texels and a tint alpha of at least 40 leave a nonzero alpha wherever a stamp
        // lands, so A > 0 can stand for covered in the comparison below.
        for (int i = 0; i < brush.RawPixels.Length; i++) brush.RawPixels[i].A = 255;
        brush.Apply();
        var program = new TexturedTintProgram(brush, Color.White, BlendMode.Opaque);
        var stamps = Enumerable.Range(0, 150).Select(_ => Stamp(random, 24, random.Next(0, 96), random.Next(0, 96))).ToList();
        var together = new Texture2D(96, 96);
        var apart = new Texture2D(96, 96);
        var raster = new Rasterizer();

        raster.Begin(together);
        foreach (var s in stamps) raster.AddTriangles(program, s, QuadTriangles);
        raster.Flush();
        // Each half gets its own Begin and Flush, so the rasterizer cannot join the two into one
        // span. The stamp order is kept, since the last stamp over a pixel decides its colour.
        foreach (var s in stamps)
            for (int half = 0; half < 2; half++)
            {
                raster.Begin(apart);
                raster.AddTriangles(program, s, QuadTriangles.AsSpan(half * 3, 3));
                raster.Flush();
            }

        // Each pixel holds the last stamp over it; drawn as one span, a quad's second half may read its
        // texels a hair (under 1/256 texel) away, so colours may differ by a step or two, never more.
        Assert.Equal(apart.RawPixels.Select(p => p.A > 0), together.RawPixels.Select(p => p.A > 0));
        Assert.All(apart.RawPixels.Zip(together.RawPixels), pair =>
            Assert.True(Math.Abs(pair.First.R - pair.Second.R) <= 2 && Math.Abs(pair.First.G - pair.Second.G) <= 2 && Math.Abs(pair.First.B - pair.Second.B) <= 2,
                $"{pair.First} against {pair.Second}"));
    }
}

