namespace Engine.UI;

/// <summary>
/// A coverage bitmap of one glyph, rows top-down, with its offset from the pen on the baseline
/// (pixels, y down), drawn at PixelsPerEm pixels to the em.
/// </summary>
internal readonly record struct GlyphBitmap(int Width, int Height, int OffsetX, int OffsetY, byte[] Coverage, int PixelsPerEm)
{
    public static GlyphBitmap Empty(int pixelsPerEm) => new(0, 0, 0, 0, Array.Empty<byte>(), pixelsPerEm);
}

/// <summary>
/// One typeface: glyph lookup, metrics in em units (1 = the font size) and rasterizing at a pixel size.
/// </summary>
internal abstract class FontFace
{
    static int nextId;

    /// <summary>Tells apart faces in the glyph atlas keys.</summary>
    public readonly int Id = Interlocked.Increment(ref nextId);

    public abstract string Name { get; }

    /// <summary>Distance from the baseline up to the top of tall letters, in em.</summary>
    public abstract float Ascent { get; }

    /// <summary>Distance from the baseline down to the bottom of descenders, in em (positive).</summary>
    public abstract float Descent { get; }

    /// <summary>Baseline-to-baseline distance of single-spaced lines, in em.</summary>
    public abstract float LineHeight { get; }

    /// <summary>The glyph of a code point, or 0 when this face lacks it.</summary>
    public abstract int GlyphIndex(int codePoint);

    /// <summary>How far the pen moves after the glyph, in em.</summary>
    public abstract float Advance(int glyph);

    /// <summary>Extra pen movement between two glyphs of this face, in em (usually negative).</summary>
    public abstract float Kerning(int leftGlyph, int rightGlyph);

    /// <summary>The glyph drawn at a size of pixelsPerEm; empty for blanks.</summary>
    public abstract GlyphBitmap Rasterize(int glyph, int pixelsPerEm);

    public override string ToString() => Name;
}
