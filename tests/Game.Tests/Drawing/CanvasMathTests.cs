/*
 * Checks the pure helpers under the canvas by feeding them fixed numbers: colour conversion,
 * wrapping of counters and values, easing curves, and the choice between keeping and replacing a
 * render texture. Most cases are plain calls compared with a worked result, to five decimals where
 * the arithmetic rounds. The random colour test is different, because it depends on two pieces of
 * shared state, the seeded generator and the static `ColorUtil.lastH`, and sets both before
 * drawing.
 */
using System.Numerics;
using Engine;
using Tintara.Utils;

namespace Game.Tests.Drawing;

/// <summary>Colour conversions, wrapping counters and the easing table of the drawing canvas.</summary>
public class CanvasMathTests : WorldTest
{
    /// <summary>
    /// Hue comes from the two smaller channels relative to the largest. For (0.5, 0.25, 0) the
    /// spread is 0.5, so the hue is (0.25 - 0) / 0.5 / 6 = 1/12. Magenta gives (0 - 1) / 1 / 6 =
    /// -1/6, and adding a full turn makes it 5/6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 1f)]            // white
    [InlineData(0f, 0f, 0f, -1f, 0f, 0f)]           // black has no hue
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]    // grey
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1 / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2 / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5 / 6f, 1f, 1f)]        // magenta: a negative hue wraps round
    [InlineData(0.5f, 0.25f, 0f, 1 / 12f, 1f, 0.5f)]
    public void RgbToHsvGivesHueAsAFractionOfTheCircle(float r, float g, float b, float h, float s, float v)
    {
        var hsv = ColorUtil.RgbToHsv(r, g, b);
        Assert.Equal(h, hsv.h, 5);
        Assert.Equal(s, hsv.s, 5);
        Assert.Equal(v, hsv.v, 5);
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1 / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0.5f, 1f, 0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(5 / 6f, 1f, 1f, 1f, 0f, 1f)]
    [InlineData(0.25f, 0f, 0.7f, 0.7f, 0.7f, 0.7f)]   // no saturation: grey
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]              // a hue of 1 is past the table: black
    [InlineData(-1f, 1f, 1f, 0f, 0f, 0f)]             // black's hue
    public void HsvToRgbFollowsTheSixHueSectors(float h, float s, float v, float r, float g, float b)
    {
        var rgb = ColorUtil.HsvToRgb(h, s, v);
        Assert.Equal(r, rgb.r, 5);
        Assert.Equal(g, rgb.g, 5);
        Assert.Equal(b, rgb.b, 5);
        Assert.Equal(1f, ColorUtil.HsvToRgbColor(h, s, v).A);
    }

    [Fact]
    public void RandomColoursAreBrightAndAtLeastAFifthOfTheHueCircleApart()
    {
        GameRandom.Seed(11);
        // The first colour is kept away from the hue in this static field, so it has to match the
        // starting value of `previous`.
        ColorUtil.lastH = 0f;
        float previous = 0f;
        for (int i = 0; i < 200; i++)
        {
            Color c = ColorUtil.GetRandomColor();
            var (h, s, v) = ColorUtil.RgbToHsv(c.R, c.G, c.B);
            float apart = MathF.Abs(h - previous);
            // Takes the shorter way round the circle: hues 0.95 and 0.05 lie 0.9 apart on the
            // number line but only 0.1 apart on the circle.
            apart = MathF.Min(apart, 1f - apart);
            Assert.True(apart >= 0.2f - 0.01f, $"hues {previous} and {h}");
            Assert.InRange(s, 0.8f - 0.01f, 1f);
            Assert.Equal(1f, v, 2);
            float fromLast = MathF.Abs(ColorUtil.lastH - h);
            Assert.True(MathF.Min(fromLast, 1f - fromLast) < 0.01f, $"hue {h} against the kept {ColorUtil.lastH}");   // 8-bit channels
            previous = h;
        }
    }

    [Theory]
    [InlineData(9, 0, 10, 0)]
    [InlineData(3, 0, 10, 4)]
    [InlineData(-1, 0, 10, 0)]
    public void IncrementIntLoopWrapsAtTheExclusiveMaximum(int value, int min, int max, int expected) =>
        Assert.Equal(expected, MathUtil.IncrementIntLoop(value, min, max));

    /// <summary>
    /// The maximum is exclusive here too, so stepping down from 0 in the range 0 to 10 lands on 9,
    /// not 10.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 9)]
    [InlineData(5, 0, 10, 4)]
    public void DecrementIntLoopWrapsBelowTheMinimum(int value, int min, int max, int expected) =>
        Assert.Equal(expected, MathUtil.DecrementIntLoop(value, min, max));

    /// <summary>
    /// Values move by whole widths of the range until they fit: 7 in the range 2 to 4 has width 2,
    /// so 7 - 2 - 2 = 3, and -0.3 in the range 0 to 1 becomes 0.7.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0f, 1f, 0.5f)]
    [InlineData(1.05f, 0f, 1f, 0.05f)]
    [InlineData(-0.3f, 0f, 1f, 0.7f)]
    [InlineData(1f, 0f, 1f, 1f)]       // the maximum itself stays
    [InlineData(0.4f, 0f, 1f, 0.4f)]
    [InlineData(7f, 2f, 4f, 3f)]
    public void LoopValueWrapsIntoTheRange(float value, float min, float max, float expected) =>
        Assert.Equal(expected, MathUtil.LoopValue(value, min, max), 5);

    [Fact]
    public void LoopValueSaysWhenTheRangeIsBackwards()
    {
        // The result is dropped on purpose: a reversed range is reported in the log and does not
        // throw.
        MathUtil.LoopValue(0.5f, 1f, 0f);
        Assert.True(Log.Contains(LogLevel.Error, "max must be greater than min"));
    }

    [Fact]
    public void TheEasingTableHasFortyOneEntriesInFamilyOrder()
    {
        Assert.Equal(41, Enum.GetValues<TweenType>().Length);
        // The numeric values follow groups of four after a single first entry: the second group
        // ends at 8, the fifth starts at 4 * 4 + 1 = 17 and the tenth ends at 40. Inserting an
        // entry in the middle would shift those after it.
        Assert.Equal(1, (int)TweenType.EaseInQuad);
        Assert.Equal(8, (int)TweenType.EaseOutInCubic);
        Assert.Equal(17, (int)TweenType.EaseInSine);
        Assert.Equal(40, (int)TweenType.EaseOutInBounce);
    }

    [Fact]
    public void EveryEasingStartsAtTheStartAndEndsAtTheEnd()
    {
        foreach (var type in Enum.GetValues<TweenType>())
        {
            // The arguments are elapsed time, start, change and duration. The third is an amount
            // to add, not an end value, so the curve ends at 3 + 5 = 8.
            Assert.Equal(3f, Tween.ChangeFloat(0f, 3f, 5f, 2f, type), 4);
            Assert.Equal(8f, Tween.ChangeFloat(2f, 3f, 5f, 2f, type), 4);
        }
    }

    /// <summary>
    /// Out-in curves squeeze two half-size curves together. Quad at 0.25 is half of ease-out at
    /// 0.5, 0.5 * 0.75 = 0.375; at 0.75 it is 0.5 + 0.5 * 0.25 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(TweenType.Linear, 0.25f, 0.25f)]
    [InlineData(TweenType.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(TweenType.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(TweenType.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(TweenType.EaseOutInQuad, 0.5f, 0.5f)]      // out over the first half, in over the second
    [InlineData(TweenType.EaseOutInQuad, 0.25f, 0.375f)]
    [InlineData(TweenType.EaseOutInQuad, 0.75f, 0.625f)]
    [InlineData(TweenType.EaseOutInCubic, 0.25f, 0.4375f)]
    [InlineData(TweenType.EaseInCubic, 0.5f, 0.125f)]
    public void EasingsFollowTheirCurves(TweenType type, float progress, float expected) =>
        Assert.Equal(expected, Tween.ChangeFloat(progress * 4f, 0f, 1f, 4f, type), 5);

    [Fact]
    public void ChangeVectorEasesEachAxisAlike()
    {
        // Half the time gives an eased share of 0.5 * 0.5 = 0.25, so the axes become 1 + 1, 2 - 1
        // and 3 + 0.
        var v = Tween.ChangeVector(1f, new Vector3(1, 2, 3), new Vector3(4, -4, 0), 2f, TweenType.EaseInQuad);
        Assert.Equal(new Vector3(2, 1, 3), v);
    }

    [Theory]
    [InlineData(511.2f, 512, true)]
    [InlineData(512f, 512, true)]
    [InlineData(512.5f, 513, false)]
    public void RenderTexturesKeepTheirTextureWhileTheWholePixelSizeHolds(float size, int pixels, bool same)
    {
        var texture = TextureUtil.CreateRenderTexture(512, 512);
        // Sizes round up to whole pixels, so 511.2 still needs 512 while 512.5 needs 513. On a
        // change the old texture is released, so a caller must go on with the returned one.
        var resized = TextureUtil.UpdateRenderTextureSize(texture, size, size);
        Assert.Equal(same, ReferenceEquals(texture, resized));
        Assert.Equal(pixels, resized.Width);
        Assert.Equal(Engine.Graphics.FilterMode.Point, resized.FilterMode);
        Assert.Equal(same, texture.IsCreated);
    }
}
