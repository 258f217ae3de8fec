/*
 * Exercises textures and render targets from the CPU side: PNG encoding and decoding, pixel and
 * block access, sampling, publishing of changes, loading through Resources and the mending of bad
 * sizes. The image tests mostly build a patterned source with Checker, pass it through one
 * operation and compare pixels by coordinate, with y = 0 as the bottom row. Refused operations are
 * judged by two signs, an unchanged or empty result and a message found in Log, since bad input is
 * expected to be reported rather than thrown.
 */
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class TextureTests : WorldTest
{
    /// <summary>
    /// Gives neighbouring texels different colours and alphas, so a shifted, flipped or swapped
    /// copy shows up. Up to 7 by 6 no channel wraps its byte (x = 6 gives 240, y = 5 gives 250);
    /// wider patterns start repeating values.
    /// </summary>
    static Texture2D Checker(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "checker" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, new Color32((byte)(x * 40), (byte)(y * 50), (byte)((x + y) * 10), (byte)(255 - x * 30 - y)));
        t.Apply();
        return t;
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelIncludingAlpha()
    {
        var original = Checker(5, 3);
        // Starts at 1 by 1 so that LoadImage has to resize the texture as well as fill it.
        var copy = new Texture2D(1, 1);
        Assert.True(copy.LoadImage(original.EncodeToPNG()));
        Assert.Equal((5, 3), (copy.Width, copy.Height));
        Assert.Equal(original.GetPixels32(), copy.GetPixels32());
    }

    [Fact]
    public void Rgb24EncodesWithoutAlphaAndDecodesOpaque()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGB24);
        t.SetPixel32(1, 0, new Color32(10, 20, 30, 40));
        var back = Texture2D.FromImage(t.EncodeToPNG());
        // The alpha of 40 has nowhere to go in RGB24, so it comes back as 255.
        Assert.Equal(new Color32(10, 20, 30, 255), back.GetPixel32(1, 0));
    }

    [Fact]
    public void PngRowsAreStoredTopFirstInTheFile()
    {
        var t = new Texture2D(1, 2);
        t.SetPixel32(0, 0, new Color32(255, 0, 0, 255)); // bottom row
        t.SetPixel32(0, 1, new Color32(0, 0, 255, 255)); // top row
        var bytes = t.EncodeToPNG();
        var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // The decoder returns rows in file order, so blue (y = 1) must come before red (y = 0). An
        // encoder that skipped the vertical flip would swap the two groups of four bytes.
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 0, 0, 255 }, image.Data);
    }

    [Fact]
    public void BadImageBytesLogAndLeaveTheTextureAsItWas()
    {
        var t = new Texture2D(3, 4);
        Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4, 5 }));
        Assert.Equal((3, 4), (t.Width, t.Height));
        Assert.True(Log.Contains(LogLevel.Error, "could not load the image"));
    }

    [Fact]
    public void BlockCopyMovesARectRowByRow()
    {
        var src = Checker(6, 5);
        // Arguments are x, y, width, height. Source and target have different widths (6 and 4), so
        // a copy that ignored either row length would misplace the second row.
        var block = src.GetPixels(2, 1, 3, 2);
        var dst = new Texture2D(4, 4);
        dst.SetPixels(1, 2, 3, 2, block);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                Assert.Equal(src.GetPixel32(2 + x, 1 + y), dst.GetPixel32(1 + x, 2 + y));
        Assert.Equal(new Color32(0, 0, 0, 0), dst.GetPixel32(0, 0));
    }

    [Fact]
    public void BlockOutsideTheTextureIsRefusedAndLogged()
    {
        var t = new Texture2D(4, 4);
        // A 2 by 2 block at (3, 3) would reach column and row 4 of a 4 by 4 texture. The array has
        // the right length, so the position is the one thing wrong.
        t.SetPixels32(3, 3, 2, 2, new Color32[4]);
        Assert.True(Log.Contains(LogLevel.Error, "lies outside texture"));
    }

    [Fact]
    public void PixelWritesPublishOnlyTheirRegionOnApply()
    {
        var t = new Texture2D(64, 64);
        t.ClearDirty();
        long before = t.Version;
        t.SetPixels32(10, 20, 2, 3, new Color32[6]);
        t.SetPixel32(30, 21, default);
        Assert.Equal(before, t.Version);
        t.Apply();
        Assert.Equal(before + 1, t.Version);
        // The region is the bounding box of both writes: x runs from 10 to 30, which is 21
        // columns, and row 21 already lies within rows 20 to 22.
        Assert.Equal(new RectInt(10, 20, 21, 3), t.DirtyRegion);
    }

    [Fact]
    public void BilinearSampleBlendsNeighboursAndHitsTexelCentresExactly()
    {
        var t = new Texture2D(2, 1);
        t.SetPixel32(0, 0, new Color32(0, 0, 0, 255));
        t.SetPixel32(1, 0, new Color32(200, 100, 50, 255));
        // With two texels the centres lie at u = 0.25 and 0.75, so 0.5 is an even blend: half of
        // 200, 100, 50. At u = 1 the edge texel is held; wrapping round would mix in the black
        // one.
        Assert.Equal(new Color32(100, 50, 25, 255), (Color32)t.GetPixelBilinear(0.5f, 0.5f));
        Assert.Equal(new Color32(200, 100, 50, 255), (Color32)t.GetPixelBilinear(0.75f, 0.5f));
        Assert.Equal(new Color32(200, 100, 50, 255), (Color32)t.GetPixelBilinear(1f, 0.5f));
    }

    [Fact]
    public void NonReadableTextureRefusesCpuReads()
    {
        var t = Checker(2, 2);
        t.Apply(false, true);
        Assert.Empty(t.GetPixels32());
        Assert.True(Log.Contains(LogLevel.Error, "not readable"));
    }

    [Fact]
    public void ResourcesLoadPngFilesAsTexturesAndSprites()
    {
        var root = Path.Combine(DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Pics"));
        File.WriteAllBytes(Path.Combine(root, "Pics", "dot.png"), Checker(3, 2).EncodeToPNG());
        var old = Resources.RootFolder;
        // RootFolder is static, so the finally block must put it back or later tests would load
        // from this folder.
        Resources.RootFolder = root;
        try
        {
            var tex = Resources.Load<Texture2D>("Pics/dot");
            Assert.NotNull(tex);
            Assert.Equal((3, 2), (tex.Width, tex.Height));
            var sprite = Resources.Load<Sprite>("Pics/dot");
            Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
            Assert.Equal(100f, sprite.PixelsPerUnit);
        }
        finally { Resources.RootFolder = old; }
    }
}

public class TextureSizeTests : WorldTest
{
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-5, 12, 1, 12)]
    [InlineData(20000, 3, Texture2D.MaxImageSide, 3)]
    public void UnusableSizesAreLoggedAndMendedRatherThanThrown(int w, int h, int expectedW, int expectedH)
    {
        // Each side is mended by itself: -5 by 12 becomes 1 by 12, and 20000 by 3 keeps its 3.
        // Resize has to apply the same limits as the constructor.
        var rt = new RenderTexture(w, h);
        Assert.Equal((expectedW, expectedH), (rt.Width, rt.Height));
        Assert.True(Log.Contains(LogLevel.Error, "is outside 1.."));
        rt.Resize(w, h);
        Assert.Equal((expectedW, expectedH), (rt.Width, rt.Height));
    }
}
