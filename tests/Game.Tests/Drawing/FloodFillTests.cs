/*
 * Tests the flood fill of SmartFloodFillFilter on small textures built in memory, then through the
 * fill brush on a real canvas. The texture tests share one pattern: Picture makes a one-colour
 * texture, a few pixels are changed, FloodFill writes Filled into a mask that starts as Outside,
 * and the mask is compared. One randomized test runs the filter and the plain QueueFill on equal
 * starting masks and wants identical results. The last two tests use the CanvasTest helpers
 * instead, and read the finished picture back.
 */
using System.Numerics;
using System.Reflection;
using CreationTool;
using Engine;
using Engine.Graphics;
using Tintara.Tools.Filters;

namespace Game.Tests.Drawing;

/// <summary>The flood fill that makes the fill tool's mask, against the pixel-by-pixel queue it stands for.</summary>
public class FloodFillTests : CanvasTest
{
    static readonly Color32 Paint = new(10, 100, 200, 255);
    static readonly Color32 Filled = new(255, 255, 255, 255);
    /// <summary>
    /// Differs from Filled in alpha alone. It is the untouched state of a mask, and as a picture
    /// colour it is a fully transparent, hence empty, canvas.
    /// </summary>
    static readonly Color32 Outside = new(255, 255, 255, 0);

    static Texture2D Picture(int w, int h, Color32 fill)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        Array.Fill(t.RawPixels, fill);
        return t;
    }

    /// <summary>
    /// The region sits in a private field, so it is set by reflection under its literal name;
    /// renaming the field makes GetField return null and these tests throw. A null region means the
    /// fill is not limited.
    /// </summary>
    static void SetRegion(SmartFloodFillFilter filter, Texture2D region) =>
        typeof(SmartFloodFillFilter).GetField("_RegionTexture", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(filter, region);

    /// <summary>
    /// Runs one fill from the seed (x, y) on a fresh mask, so every Filled pixel in the result
    /// comes from this call.
    /// </summary>
    static Texture2D Fill(Texture2D read, int x, int y, Texture2D region = null)
    {
        var filter = new SmartFloodFillFilter();
        SetRegion(filter, region);
        var write = Picture(read.Width, read.Height, Outside);
        filter.FloodFill(read, write, 0.01f, x, y);
        return write;
    }

    /// <summary>
    /// Only the middle pixel of the three is altered. The differences of the red, green and blue
    /// channels are added up before the comparison: one step in each of two channels is 2/255,
    /// about 0.0078, and passes.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true)]    // one 8-bit step
    [InlineData(1, 1, 0, true)]    // two steps in all
    [InlineData(0, 0, 2, true)]
    [InlineData(1, 1, 1, false)]   // three steps: about 0.0118, past the tolerance of 0.01
    [InlineData(0, 3, 0, false)]
    public void ANeighbourJoinsWhenItsColourIsWithinTwoStepsOfTheTappedOne(int dr, int dg, int db, bool joins)
    {
        var read = Picture(3, 1, Paint);
        read.SetPixel32(1, 0, new Color32((byte)(Paint.R + dr), (byte)(Paint.G + dg), (byte)(Paint.B + db), 255));
        var write = Fill(read, 0, 0);
        Assert.Equal(joins ? Filled : Outside, write.GetPixel32(1, 0));
        // Pixel 2 has exactly the tapped colour, but in a single row it can be reached only
        // through pixel 1, so it shares that pixel's fate.
        Assert.Equal(joins ? Filled : Outside, write.GetPixel32(2, 0));
        Assert.Equal(Filled, write.GetPixel32(0, 0));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]          // alpha 0.0078: still empty
    [InlineData(3, false)]         // alpha 0.0118: a pixel of its own
    public void NearlyTransparentPixelsCountAsEmptyWhateverTheirColour(int alpha, bool joins)
    {
        // The seed is transparent black and the middle pixel a strong colour, so their channels
        // are far apart. They can join only because both are read as the same empty colour.
        var read = Picture(3, 1, new Color32(0, 0, 0, 0));
        read.SetPixel32(1, 0, new Color32(200, 30, 90, (byte)alpha));
        var write = Fill(read, 0, 0);
        Assert.Equal(joins ? Filled : Outside, write.GetPixel32(2, 0));
    }

    [Fact]
    public void TheFillStaysInThePaintableRegion()
    {
        var read = Picture(4, 1, Outside);
        var region = Picture(4, 1, new Color32(255, 255, 255, 255));
        region.SetPixel32(2, 0, new Color32(255, 255, 255, 254));   // alpha below 1 is outside
        var write = Fill(read, 0, 0, region);
        // Pixel 3 lies inside the region and has the right colour, but pixel 2 cuts it off and a
        // single row offers no way round.
        Assert.Equal(new[] { Filled, Filled, Outside, Outside }, Enumerable.Range(0, 4).Select(x => write.GetPixel32(x, 0)));
    }

    /// <summary>
    /// The region test applies to neighbours, not to the seed. Pixel 2 is outside and filled
    /// anyway; from there the fill enters 3 and 4, which are inside, and refuses 1.
    /// </summary>
    [Fact]
    public void ASeedOutsideTheRegionIsFilledButNoNeighbourOutsideIt()
    {
        var read = Picture(5, 1, Outside);
        var region = Picture(5, 1, new Color32(255, 255, 255, 0));
        region.SetPixel32(3, 0, new Color32(255, 255, 255, 255));
        region.SetPixel32(4, 0, new Color32(255, 255, 255, 255));
        var write = Fill(read, 2, 0, region);
        Assert.Equal(new[] { Outside, Outside, Filled, Filled, Filled }, Enumerable.Range(0, 5).Select(x => write.GetPixel32(x, 0)));
    }

    [Fact]
    public void PixelsAlreadyFilledAreNeitherFilledAgainNorCrossed()
    {
        var read = Picture(5, 1, Outside);
        var write = Picture(5, 1, Outside);
        // A filled pixel in the mask acts as a wall: the picture has one colour throughout, yet
        // the fill from 0 ends at 1 and leaves 3 and 4 alone.
        write.SetPixel32(2, 0, Filled);
        new SmartFloodFillFilter().FloodFill(read, write, 0.01f, 0, 0);
        Assert.Equal(new[] { Filled, Filled, Filled, Outside, Outside }, Enumerable.Range(0, 5).Select(x => write.GetPixel32(x, 0)));
    }

    [Theory]
    [InlineData(7, 5, 1)]
    [InlineData(64, 48, 2)]
    [InlineData(100, 37, 3)]
    [InlineData(33, 97, 4)]
    [InlineData(256, 256, 5)]
    public void TheSpanFillMarksExactlyThePixelsOfTheQueueFill(int w, int h, int seed)
    {
        // A fixed seed per case makes a failure repeatable; adding or removing a call to random
        // changes all the pictures after it.
        var random = new Random(seed);
        // Few colours, close ones among them, so regions of every shape touch each other.
        var palette = new[]
        {
            new Color32(255, 255, 255, 0), new Color32(9, 9, 9, 1), new Color32(0, 0, 0, 3), new Color32(10, 100, 200, 255),
            new Color32(11, 101, 200, 255), new Color32(11, 101, 201, 255), new Color32(10, 100, 200, 254),
        };
        for (int round = 0; round < 6; round++)
        {
            var read = Picture(w, h, palette[0]);
            // The inner call picks a limit from 2 to 7 and the outer one an index below it, so
            // early palette entries are more frequent and the empty colours form larger areas.
            for (int i = 0; i < read.RawPixels.Length; i++) read.RawPixels[i] = palette[random.Next(random.Next(2, palette.Length + 1))];
            Texture2D region = null;
            // Odd rounds get a region with about one pixel in six knocked out; Next(255) yields at
            // most 254, so each of those is truly outside. Even rounds run without a region.
            if (round % 2 == 1)
            {
                region = Picture(w, h, new Color32(255, 255, 255, 255));
                for (int i = 0; i < region.RawPixels.Length; i++)
                    if (random.Next(6) == 0) region.RawPixels[i] = new Color32(255, 255, 255, (byte)random.Next(255));
            }
            var write = Picture(w, h, Outside);
            for (int i = 0; i < write.RawPixels.Length; i++)
                if (random.Next(40) == 0) write.RawPixels[i] = Filled;
            // Copied before either fill runs, so both start from the same mask, including the
            // scattered pixels that are already filled.
            var expected = (Color32[])write.RawPixels.Clone();
            int x = random.Next(w), y = random.Next(h);
            QueueFill(read, expected, w, h, region, 0.01f, x, y);
            var filter = new SmartFloodFillFilter();
            SetRegion(filter, region);
            filter.FloodFill(read, write, 0.01f, x, y);
            Assert.Equal(expected, write.RawPixels);
        }
    }

    /// <summary>The fill pixel by pixel, as the drawing tool describes it: colours as 0..1 floats, a queue of pixels.</summary>
    static void QueueFill(Texture2D read, Color32[] write, int w, int h, Texture2D region, float tolerance, int x, int y)
    {
        // Turns every nearly transparent pixel into the same transparent white, so that hidden
        // colour values cannot keep empty pixels apart.
        Color Seen(int px, int py)
        {
            Color c = read.GetPixel32(px, py);
            return c.A <= 0.01f ? new Color(1, 1, 1, 0) : c;
        }
        bool Valid(int px, int py, Color source)
        {
            // The bounds come first because the reads below need a pixel inside the picture.
            if (px < 0 || px >= w || py < 0 || py >= h) return false;
            if (region != null && ((Color)region.GetPixel32(px, py)).A != 1f) return false;
            var c = Seen(px, py);
            // Alpha must match exactly and has no share in the tolerance: 254 beside 255 is
            // refused even with equal colours.
            if (c.A != source.A) return false;
            return MathF.Abs(c.R - source.R) + MathF.Abs(c.G - source.G) + MathF.Abs(c.B - source.B) <= tolerance;
        }
        var white = new Color(1, 1, 1, 1);
        var sourceColour = Seen(x, y);
        var queue = new Queue<(int, int)>(w * h);
        queue.Enqueue((x, y));
        while (queue.Count > 0)
        {
            var (px, py) = queue.Dequeue();
            // Pixels are marked when they leave the queue, not when they enter, so one pixel can
            // wait in it several times. More waiting entries than pixels ends the whole fill.
            if (queue.Count > w * h) break;
            Color here = write[py * w + px];
            var d = (Vector4)here - (Vector4)white;
            // A squared distance this small means the mask is already white here. This skips
            // repeated entries and keeps the fill from crossing pixels filled beforehand; an
            // Outside pixel is 1 away, through alpha.
            if (d.LengthSquared() < 0.0000000001f) continue;
            write[py * w + px] = white;
            foreach (var (nx, ny) in new[] { (px + 1, py), (px - 1, py), (px, py + 1), (px, py - 1) })
                if (Valid(nx, ny, sourceColour)) queue.Enqueue((nx, ny));
        }
    }

    /// <summary>
    /// Input positions count from the canvas centre and At from the corner, 32 pixels apart: (-10,
    /// -132) becomes (22, -100), whose nearest pixel is (22, 0). The line on row 10 then splits the
    /// picture, so rows below it turn blue while row 30 stays empty.
    /// </summary>
    [Fact]
    public void ATapInTheMarginOutsideTheCanvasFillsFromTheNearestEdgePixel()
    {
        Drag(new Vector2(0, 10), new Vector2(63, 10));   // a line across the canvas
        Line.Brush = Brushes.fillBrush;
        Line.Color.Color = new Color(0, 0, 1, 1);
        // 100 pixels beyond the bottom edge: inside the input margin, outside the picture.
        Input.BeginLine(Line, 5, new Vector2(-10, -132), false);
        Input.EndLine(5, new Vector2(-10, -132));
        Frames(1);
        Assert.Equal(new Color32(0, 0, 255, 255), At(22, 0));
        Assert.Equal(new Color32(0, 0, 255, 255), At(60, 9));
        Assert.Equal(Empty, At(22, 30));
        Assert.Equal(Ink, At(22, 10));
    }

    [Fact]
    public void AFillDraggedOutOfTheShapeStillFillsWhereItWasPressed()
    {
        // A closed square outline, so a fill from (25, 25) is contained. If the release point were
        // the seed, (55, 55) and (5, 5) would turn blue instead.
        Drag(new Vector2(10, 10), new Vector2(40, 10), new Vector2(40, 40), new Vector2(10, 40), new Vector2(10, 10));
        Frames(2);
        Line.Brush = Brushes.fillBrush;
        Line.Color.Color = new Color(0, 0, 1, 1);
        Drag(new Vector2(25, 25), new Vector2(55, 55));
        Frames(1);
        Assert.Equal(new Color32(0, 0, 255, 255), At(25, 25));
        Assert.Equal(Empty, At(55, 55));
        Assert.Equal(Empty, At(5, 5));
    }
}
