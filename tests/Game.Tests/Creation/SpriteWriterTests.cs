/*
 * Checks how the two sprite writers compose a character's texture by reading the result back pixel
 * by pixel. The basic writer lays an outline over a drawing; the character writer copies blocks of
 * a drawing or a mannequin into sprites that share one small texture. SmallWriter builds that
 * character writer with a drawing already written, the tests change its damage level, and Shown
 * turns the pixels into a string to compare. Texture versions are read just before the call under
 * test, so a rise of one means a single apply.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;

namespace Game.Tests.Creation;

public class SpriteWriterTests : WorldTest
{
    /// <summary>
    /// The faint blue's alpha, 0.01 of the full range, is small but not zero, so the pixel replaces
    /// the red unblended. The green pixel has alpha 0 and leaves the red showing.
    /// </summary>
    [Fact]
    public void ABasicWriterLaysEveryVisibleOutlinePixelOverTheDrawing()
    {
        var red = new Color32(255, 0, 0, 255);
        var drawing = new Texture2D(2, 1);
        drawing.SetPixels32(new[] { red, red });
        var outline = new Texture2D(2, 1);
        var faint = (Color32)new Color(0f, 0f, 1f, 0.01f);
        outline.SetPixels32(new[] { faint, new Color32(0, 255, 0, 0) });
        var writer = new BasicSpriteWriter { SpriteTexture = new Texture2D(2, 1) };
        long version = writer.SpriteTexture.Version;

        writer.WriteBaseTexture(drawing, outline);

        Assert.Equal(faint, writer.SpriteTexture.GetPixel32(0, 0));
        Assert.Equal(red, writer.SpriteTexture.GetPixel32(1, 0));
        Assert.Equal(version + 1, writer.SpriteTexture.Version);
    }

    [Fact]
    public void ABasicWriterWithoutAnOutlineShowsTheDrawing()
    {
        var drawing = new Texture2D(1, 1);
        drawing.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        var writer = new BasicSpriteWriter { SpriteTexture = new Texture2D(1, 1) };

        writer.WriteBaseTexture(drawing, null);

        Assert.Equal(new Color32(1, 2, 3, 4), writer.SpriteTexture.GetPixel32(0, 0));
    }

    // A drawing of six 2x2 blocks in a row, one per section in field order; the mannequin likewise; the
    // sprites sit in the writer's texture in the reverse order, one above the other.
    static readonly string[] Sections = { "head", "body", "left arm", "left leg", "right arm", "right leg" };
    /// <summary>
    /// Red carries the section and green the source: section 2 is (12, 100, 0) in the drawing and
    /// (12, 200, 0) on the mannequin, so one pixel tells both.
    /// </summary>
    static Color32 DrawingColour(int i) => new((byte)(10 + i), 100, 0, 255);
    static Color32 MannequinColour(int i) => new((byte)(10 + i), 200, 0, 255);

    /// <summary>
    /// Block i fills columns 2i and 2i + 1, so section 3 lies at x 6 and 7.
    /// </summary>
    static Texture2D Row(Func<int, Color32> colour)
    {
        var t = new Texture2D(12, 2);
        for (int i = 0; i < 6; i++)
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++) t.SetPixel32(2 * i + x, y, colour(i));
        t.Apply();
        return t;
    }

    /// <summary>
    /// Source and target orders differ on purpose of the check: the head is read at x 0 and lands
    /// at y 10, the right leg is read at x 10 and lands at y 0. Mixing up the two positions would
    /// show as a wrong colour.
    /// </summary>
    static CharacterSpriteWriter SmallWriter()
    {
        var texture = new Texture2D(2, 12);
        SpriteSection Section(int i) => new()
        {
            srcPos = new Vector2(2 * i, 0),
            srcSize = new Vector2(2, 2),
            sprite = Sprite.Create(texture, new Rect(0, 2 * (5 - i), 2, 2), new Vector2(0.5f, 0.5f)),
        };
        var writer = new CharacterSpriteWriter
        {
            SpriteTexture = texture,
            mannequinBase = Row(MannequinColour),
            headSpriteSection = Section(0),
            bodySpriteSection = Section(1),
            left_armSpriteSection = Section(2),
            left_legSpriteSection = Section(3),
            right_armSpriteSection = Section(4),
            right_legSpriteSection = Section(5),
        };
        writer.WriteBaseTexture(Row(DrawingColour), null);
        return writer;
    }

    /// <summary>Which sections show the mannequin, as the letters H B a l A L (head, body, left arm/leg, right arm/leg).</summary>
    static string Shown(CharacterSpriteWriter writer)
    {
        var letters = "HBalAL";
        var shown = "";
        for (int i = 0; i < 6; i++)
        {
            // Reads just the lower left pixel of each sprite, so a test may mark the other pixels
            // without disturbing the result.
            var pixel = writer.SpriteTexture.GetPixel32(0, 2 * (5 - i));
            bool mannequin = pixel.Equals(MannequinColour(i));
            // A pixel of neither colour fails here instead of passing as undamaged, and the
            // section's flag must agree with what the pixel shows.
            Assert.True(mannequin || pixel.Equals(DrawingColour(i)), $"{Sections[i]} shows {pixel}");
            Assert.Equal(mannequin, writer.Section(i).showDamage);
            shown += mannequin ? letters[i] : '.';
        }
        return shown;
    }

    /// <summary>
    /// Levels 0 to 4 set the whole state, whether the level rises or falls. Levels 7 and -1 keep
    /// the sections as they were, so 2 then 7 stays at "..alAL", yet the texture is still applied
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "......")]
    [InlineData(0, 1, "..a.A.")]
    [InlineData(0, 2, "..alAL")]
    [InlineData(0, 3, ".BalAL")]
    [InlineData(0, 4, "HBalAL")]
    [InlineData(4, 0, "......")]
    [InlineData(2, 7, "..alAL")]
    [InlineData(0, 7, "......")]
    [InlineData(3, -1, ".BalAL")]
    [InlineData(3, 1, "..a.A.")]
    public void DamageTurnsArmsThenLegsThenBodyThenHeadIntoTheMannequin(int before, int level, string mannequin)
    {
        var writer = SmallWriter();
        writer.SetDamagedLevel(before);
        long version = writer.SpriteTexture.Version;

        writer.SetDamagedLevel(level);

        Assert.Equal(mannequin, Shown(writer));
        Assert.Equal(version + 1, writer.SpriteTexture.Version);   // applied once, whatever the level
    }

    /// <summary>
    /// The arms are mannequin at both levels, so the marker in the left arm survives, while the
    /// body returns to the drawing and loses its marker. The markers sit at (1, 7) and (1, 9),
    /// clear of the pixels (0, 6) and (0, 8) that Shown reads.
    /// </summary>
    [Fact]
    public void LevelOneAfterThreeRewritesOnlyTheSectionsThatChange()
    {
        var writer = SmallWriter();
        writer.SetDamagedLevel(3);
        var marker = new Color32(1, 2, 3, 255);
        writer.SpriteTexture.SetPixel32(1, 2 * (5 - 2) + 1, marker);   // inside the left arm's sprite
        writer.SpriteTexture.SetPixel32(1, 2 * (5 - 1) + 1, marker);   // inside the body's sprite

        writer.SetDamagedLevel(1);

        Assert.Equal(marker, writer.SpriteTexture.GetPixel32(1, 2 * (5 - 2) + 1));
        Assert.Equal(DrawingColour(1), writer.SpriteTexture.GetPixel32(1, 2 * (5 - 1) + 1));
        Assert.Equal("..a.A.", Shown(writer));
    }

    /// <summary>
    /// The new colours match neither helper colour, so the loop compares pixels itself; Shown would
    /// fail on them.
    /// </summary>
    [Fact]
    public void ANewDrawingWrittenWhileDamagedShowsEverywhereAndClearsTheDamage()
    {
        var writer = SmallWriter();
        writer.SetDamagedLevel(4);
        var drawing = Row(i => new Color32(200, (byte)i, 50, 255));

        writer.WriteBaseTexture(drawing, null);

        Assert.Same(drawing, writer.baseTexture);
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(new Color32(200, (byte)i, 50, 255), writer.SpriteTexture.GetPixel32(1, 2 * (5 - i)));
            Assert.False(writer.Section(i).showDamage);
        }
    }

    /// <summary>
    /// At level 4 the head's sprite shows the mannequin, so these pixels can only come from the
    /// base drawing. Two calls must give two separate textures.
    /// </summary>
    [Fact]
    public void ASectionTextureHoldsTheDrawingEvenWhileTheMannequinShows()
    {
        var writer = SmallWriter();
        writer.SetDamagedLevel(4);

        var head = writer.GetSpriteSectionAsTexture(writer.headSpriteSection);

        Assert.Equal((2, 2), (head.Width, head.Height));
        Assert.All(head.GetPixels32(), p => Assert.Equal(DrawingColour(0), p));
        Assert.NotSame(head, writer.GetSpriteSectionAsTexture(writer.headSpriteSection));
    }
}
