/*
 * Checks how text is measured, broken into lines, coloured, sized and drawn. Layout rules are
 * tested through Lay, which builds a TextLayout directly with no canvas; label behaviour is tested
 * through a TextLabel on a canvas, and QuadsDrawn counts what such a label puts into a draw list.
 * Tests that need letters from a system typeface call SkipWithoutAFontFor first, so they skip
 * rather than fail on a machine without the font. One test changes static font settings and must
 * put them back, or later tests would lay out with the wrong fonts.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public class TextTests : WorldTest
{
    const float Size = 40f;

    /// <summary>
    /// Rich text is on for each layout built here, so angle brackets in a test string may be read
    /// as tags. The default infinite width means no line ever wraps.
    /// </summary>
    static TextLayout Lay(string text, float wrapWidth = float.PositiveInfinity, float size = Size) =>
        TextLayout.Build(text, new TextStyle { FontSize = size, WrapWidth = wrapWidth, RichText = true });

    /// <summary>
    /// Cuts each line's text out of the layout's shared glyph list by its first index and count.
    /// Code points go through ConvertFromUtf32 because one outside the basic plane needs two chars.
    /// The result is lazy and is worked out again on each enumeration, hence the ToList in callers
    /// that read it more than once.
    /// </summary>
    static IEnumerable<string> LineTexts(TextLayout layout) => layout.Lines.Select(line =>
        string.Concat(layout.Glyphs.Skip(line.FirstGlyph).Take(line.GlyphCount).Select(g => char.ConvertFromUtf32(g.CodePoint))));

    [Fact]
    public void ALabelWhoseNumberChangesLaysItOutAgainWithoutGarbage()
    {
        var label = Add<TextLabel>(Canvas(), "clock", new Vector2(200, 80));
        // The strings are made before measuring, so that ToString's own garbage is not counted
        // against the label.
        var seconds = Enumerable.Range(0, 60).Select(s => s.ToString("00")).ToArray();
        long allocated = 0;
        // The first round meets every letter and grows the lists; the second must make nothing.
        for (int round = 0; round < 2; round++)
        {
            // This counter covers the current thread alone, so work on other threads cannot
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var s in seconds)
            {
                label.Text = s;
                label.ForceMeshUpdate();
            }
            // Each round overwrites the figure, so the assertion sees the second round only.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(2, label.CharacterCount);
    }

    [Fact]
    public void EnglishWrapsAtSpacesWithinTheWidth()
    {
        const string text = "The quick brown fox jumps over the lazy dog while the band plays on";
        // The width of the first four words plus one unit of slack, so that rounding cannot push
        // "fox" to the next line while "jumps" still has no room.
        float width = Lay("The quick brown fox").Width + 1f;
        var layout = Lay(text, width);
        var lines = LineTexts(layout).ToList();
        Assert.True(lines.Count >= 3, string.Join(" | ", lines));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f, $"line {l.Width} wider than {width}"));
        // The end is trimmed because a line may keep the space it was broken at.
        Assert.Equal("The quick brown fox", lines[0].TrimEnd());
        // No word is split: the lines joined by single spaces give the text back.
        Assert.Equal(text, string.Join(" ", lines.Select(l => l.Trim())));
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksBetweenLetters()
    {
        // Three ems is 120 units, too narrow for the word, and it holds no space to break at.
        var layout = Lay("Supercalifragilistic", Size * 3);
        Assert.True(layout.Lines.Count > 1);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= Size * 3 + 0.01f));
        // The lines are joined without trimming or separators, so a lost letter or an added hyphen
        // would fail here.
        Assert.Equal("Supercalifragilistic", string.Concat(LineTexts(layout)));
    }

    /// <summary>A test of letters only a system typeface has skips, naming the package to install, where no font has them.</summary>
    static void SkipWithoutAFontFor(string text)
    {
        // A null package means that no font is missing for this text, and the test goes on.
        var package = World.System<FontLibrary>().MissingFontPackage(null, text, null);
        Skip.If(package != null, $"no font on this system has the letters of \"{text}\" (install {package})");
    }

    [SkippableFact]
    public void JapaneseBreaksBetweenLettersButNotBeforeClosingMarks()
    {
        const string text = "これは日本語の文章です。折り返しを確かめます。";
        SkipWithoutAFontFor(text);
        // At 40 units a letter, five full-width letters take 200 of the 220 units and a sixth
        // would need 240.
        var layout = Lay(text, Size * 5.5f);
        var lines = LineTexts(layout).ToList();
        // The text has 23 letters; at no more than six a line, that takes at least four lines.
        Assert.True(lines.Count >= 4, string.Join(" | ", lines));
        // Six rather than five are allowed, which leaves room for a closing mark kept on the line
        // of the letter before it.
        Assert.All(lines, l => Assert.True(l.Length <= 6, l));
        Assert.DoesNotContain(lines, l => l.StartsWith('。'));
        Assert.Equal(text, string.Concat(lines));
    }

    [SkippableTheory]
    [InlineData("日本語", 3)]
    [InlineData("中文字", 3)]
    [InlineData("漢字", 2)]
    public void FullWidthLettersComeFromTheFallbackFontOneEmEach(string text, int letters)
    {
        SkipWithoutAFontFor(text);
        var layout = Lay(text);
        // Glyph index 0 is the missing-glyph box in a TrueType font, so a letter that no font
        // supplied would show up here.
        Assert.All(layout.Glyphs, g => Assert.NotEqual(0, g.Glyph));
        // Compared to the whole unit: three letters at size 40 must measure 120.
        Assert.Equal(letters * Size, layout.Width, 0);
    }

    [SkippableTheory]
    [InlineData("Привет, мир")]
    [InlineData("안녕하세요")]
    [InlineData("ゲームを始める")]
    [InlineData("Héllo wörld")]
    public void EveryLanguageOfTheGameHasItsLetters(string text)
    {
        SkipWithoutAFontFor(text);
        var layout = Lay(text);
        // Spaces are left out here because they need no visible glyph, but the next check still
        // wants their face to be a TrueType one.
        Assert.All(layout.Glyphs.Where(g => !g.IsWhiteSpace), g => Assert.NotEqual(0, g.Glyph));
        Assert.All(layout.Glyphs, g => Assert.IsType<TrueTypeFace>(g.Face));
    }

    [Fact]
    public void DoublingTheSizeDoublesTheMeasure()
    {
        var small = Lay("Sketchbound", size: 20);
        var large = Lay("Sketchbound", size: 40);
        // Width and height must scale in proportion to two decimals, so advances rounded to whole
        // pixels at each size could break this.
        Assert.Equal(small.Width * 2, large.Width, 2);
        Assert.Equal(small.Height * 2, large.Height, 2);
    }

    [Theory]
    [InlineData("Press any button to start the adventure in the village")]
    [InlineData("村の冒険を始めるにはボタンを押してください")]
    public void AutoSizePicksTheLargestSizeThatFits(string text)
    {
        var canvas = Canvas();
        var label = Add<TextLabel>(canvas, size: new Vector2(300, 90));
        label.Text = text;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 8;
        label.FontSizeMax = 72;
        // The size is read straight after the settings, with no frame stepped in between.
        float size = label.AppliedFontSize;
        // The upper bound is 71, not the maximum of 72, so that the size one larger tried below is
        // still one the label was allowed to choose.
        Assert.InRange(size, 8f, 71f);
        // Laid out again outside the label, wrapping at the label's own width of 300, to check the
        // chosen size independently.
        var fits = Lay(text, 300, size);
        Assert.True(fits.Height <= 90.01f && fits.Width <= 300.01f, $"{fits.Width}x{fits.Height} at {size}");
        // One unit larger must overflow in height or width, which puts the chosen size within one
        // unit of the largest that fits.
        var larger = Lay(text, 300, size + 1f);
        Assert.True(larger.Height > 90f || larger.Width > 300f, $"size {size + 1} would fit too");
    }

    [Fact]
    public void PreferredHeightGrowsWithWrappedLines()
    {
        var canvas = Canvas();
        var label = Add<TextLabel>(canvas, size: new Vector2(200, 50));
        label.FontSize = 30;
        label.Text = "One";
        float oneLine = label.PreferredHeight;
        label.Text = "One two three four five six seven";
        // The sentence must wrap to about three lines or more at 200 units wide, hence well over
        // twice the height of one line.
        Assert.True(label.PreferredHeight > oneLine * 2.5f, $"{label.PreferredHeight} vs {oneLine}");
        // The preferred width is that of the unwrapped text, so it may exceed the label's own 200
        // units.
        Assert.True(label.PreferredWidth > 200f);
        Assert.Equal(label.PreferredWidth, label.GetPreferredValues(label.Text).X, 2);
    }

    [Fact]
    public void TypedTextDrawsOnlyTheVisibleCharacters()
    {
        var canvas = Canvas();
        var label = Add<TextLabel>(canvas, size: new Vector2(800, 100));
        label.Text = "<color=#ff0000>Hi</color> there";
        // Tags are not characters: "Hi there" counts eight, the space included.
        Assert.Equal(8, label.CharacterCount);
        // The limit counts characters, not quads, so the space uses up one of the four.
        label.MaxVisibleCharacters = 4;
        Assert.Equal(3, QuadsDrawn(canvas));    // "H", "i", "t"; the space draws nothing
        label.MaxVisibleCharacters = int.MaxValue;
        // All eight characters are visible again, less the space, which gives seven quads.
        Assert.Equal(7, QuadsDrawn(canvas));
    }

    [Fact]
    public void RichTextColoursItsRunAndUnknownTagsShowAsWritten()
    {
        var layout = Lay("<color=#00ff00>go</color><wave>");
        Assert.Equal(new Color32(0, 255, 0, 255), layout.Glyphs[0].Color);
        // Glyph 2 is the "<" of the unknown tag. It comes after the closing tag, so it has no
        // colour of its own.
        Assert.Null(layout.Glyphs[2].Color);
        Assert.Equal("go<wave>", string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint))));
    }

    [Fact]
    public void ARichTextSizeScalesItsRunAndItsAdvanceUntilItCloses()
    {
        var plain = Lay("ab");
        var layout = Lay("<size=20>a</size>b");
        Assert.Equal("ab", string.Concat(layout.Glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint))));
        // The scale is relative to the style's size: 20 / 40 = 0.5.
        Assert.Equal(0.5f, layout.Glyphs[0].Scale, 3);
        Assert.Equal(1f, layout.Glyphs[1].Scale, 3);
        // The advance shrinks along with the glyph; otherwise the small letter would leave a gap
        // as wide as a full-size one.
        Assert.Equal(plain.Glyphs[0].Advance / 2f, layout.Glyphs[0].Advance, 3);
        Assert.Equal(plain.Glyphs[1].Advance, layout.Glyphs[1].Advance, 3);
        // A size that is no number is no tag.
        Assert.Equal("<size=big>a", string.Concat(Lay("<size=big>a").Glyphs.Select(g => char.ConvertFromUtf32(g.CodePoint))));
    }

    [Fact]
    public void ANewGlyphMarksOnlyItsRegionOfTheAtlasDirty()
    {
        var face = World.System<FontLibrary>().DefaultFont.Face;
        // An unusual size so the glyph is new to the atlas.
        var first = GlyphAtlas.Get(face, face.GlyphIndex('Q'), 97);
        // Clearing after "Q" is placed means that whatever is dirty later comes from "W" alone.
        first.Page.ClearDirty();
        var placed = GlyphAtlas.Get(face, face.GlyphIndex('W'), 97);
        var dirty = placed.Page.DirtyRegion;
        // The dirty region may be up to two pixels larger than the glyph in each direction, but
        // not smaller.
        Assert.InRange(dirty.Width, placed.Width, placed.Width + 2);
        Assert.InRange(dirty.Height, placed.Height, placed.Height + 2);
        int covered = 0;
        for (int y = dirty.Y; y < dirty.YMax; y++)
            for (int x = dirty.X; x < dirty.XMax; x++)
                if (placed.Page.GetPixel32(x, y).A > 128) covered++;
        // More than a sixth of the glyph's box must be at least half opaque, which shows that
        // pixels were really written and not just space reserved.
        Assert.True(covered > placed.Width * placed.Height / 6, $"only {covered} covered pixels");
        // A second request for the same face, glyph and size must give an equal placement.
        Assert.Equal(placed, GlyphAtlas.Get(face, face.GlyphIndex('W'), 97));
    }

    [Fact]
    public void WithoutSystemFontsTextUsesTheBuiltInPixelFont()
    {
        try
        {
            SystemFonts.UseFontconfig = false;
            SystemFonts.StandardFileFilter = _ => Array.Empty<(string, int)>();
            // The queries are forgotten and the world reset after both switches are set and before
            // the first layout, so that no earlier font lookup is used.
            SystemFonts.ForgetQueries();
            World.Reset();
            var layout = Lay("Score 120!");
            Assert.All(layout.Glyphs, g => Assert.IsType<PixelFontFace>(g.Face));
            Assert.True(layout.Width > Size * 3);
            var canvas = Canvas();
            var label = Add<TextLabel>(canvas, size: new Vector2(600, 100));
            label.Text = "Score 120!";
            // "Score 120!" has ten characters, and the space draws nothing.
            Assert.Equal(9, QuadsDrawn(canvas));
        }
        finally
        {
            // These settings are static and outlive the test, so they are restored even when an
            // assertion throws.
            SystemFonts.UseFontconfig = true;
            SystemFonts.StandardFileFilter = files => files;
            SystemFonts.ForgetQueries();
        }
    }

    [SkippableFact]
    public void AFontIsKnownByTheNameItWasRegisteredUnderAndDrawnByItsTypeface()
    {
        // One Japanese and one Korean letter, since the test needs a typeface for each.
        SkipWithoutAFontFor("あ한");
        FontLibrary.RegisterFont("Test Japanese", SystemTypeface.JapaneseBold);
        FontLibrary.RegisterFont("Test Korean", SystemTypeface.Korean);
        foreach (var name in FontLibrary.KnownFontNames)
        {
            var font = FontAsset.Load(name);
            Assert.NotNull(font);
            // Loading a name twice must give the same instance, so callers can compare fonts by
            // reference.
            Assert.Same(font, FontAsset.Load(name));
        }
        Assert.True(FontAsset.Load("Test Japanese").HasCharacter('あ'));
        Assert.True(FontAsset.Load("Test Korean").HasCharacter('한'));
        // An unknown name gives null and a logged warning, not an exception.
        Assert.Null(FontAsset.Load("No Such Font"));
        Assert.True(Log.Contains(LogLevel.Warning, "Font No Such Font is not a font of the game"));
    }

    /// <summary>
    /// Draws the canvas into a new list, so only its own quads are counted. A quad is two
    /// triangles, hence six indices.
    /// </summary>
    static int QuadsDrawn(Canvas canvas)
    {
        var list = new DrawList();
        World.System<UIRenderer>().DrawCanvas(canvas, list);
        return list.IndexCount / 6;
    }

    [Fact]
    public void LocalizedTextsWriteIntoTheLabel()
    {
        var localization = Engine.Text.Localization.Service;
        localization.AddLanguage("en", "English");
        localization.AddLanguage("ja", "Japanese");
        localization.SetTerm("MENU/Start", "en", "Start");
        localization.SetTerm("MENU/Start", "ja", "スタート");
        localization.SetLanguage("en");
        var label = Add<TextLabel>(Canvas());
        // Setting the term writes the current language's text into the label at once.
        label.GameObject.AddComponent<Engine.Text.LocalizedText>().SetTerm("MENU/Start");
        Assert.Equal("Start", label.Text);
        // Changing the language must reach a label that already shows a term, without the term
        // being set again.
        localization.SetLanguage("ja");
        Assert.Equal("スタート", label.Text);
        Assert.Equal(4, label.CharacterCount);
    }
}
