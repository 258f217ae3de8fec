/*
 * Turns a font held in memory into metrics and coverage bitmaps through StbTrueType. Load reads
 * the bytes and hands them to FromBytes, which checks them, finds the face and builds the
 * instance, or logs an error and returns null. Metrics are expressed for an em of 1, and only
 * Rasterize works in pixels. Glyph indices and advances are looked up in the font on first use and
 * then answered from dictionaries.
 */
using StbTrueTypeSharp;

namespace Engine.UI;

/// <summary>A TrueType or OpenType face from a font file (one face of a .ttc collection).</summary>
internal sealed unsafe class TrueTypeFace : FontFace
{
    // Kept pinned for the life of the process: the rasterizer reads the font tables through a raw pointer.
    readonly byte[] data;
    readonly StbTrueType.stbtt_fontinfo info;
    /// <summary>
    /// Ems per font design unit: in a font of 2048 units per em, a raw advance of 1024 becomes 0.5.
    /// </summary>
    readonly float unitsToEm;
    readonly Dictionary<int, int> glyphOfCodePoint = new();
    readonly Dictionary<int, float> advanceOfGlyph = new();

    public override string Name { get; }
    public override float Ascent { get; }
    public override float Descent { get; }
    public override float LineHeight { get; }

    TrueTypeFace(string name, byte[] pinnedData, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        data = pinnedData;
        this.info = info;
        unitsToEm = StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent * unitsToEm;
        // StbTrueType reports descent as negative below the baseline, so it is negated here and
        // subtracted in LineHeight: 1900, -500 and a gap of 100 at 2000 units per em give 0.95,
        // 0.25 and 1.25.
        Descent = -descent * unitsToEm;
        LineHeight = (ascent - descent + lineGap) * unitsToEm;
    }

    /// <summary>Reads face number faceIndex of a font file; null (logged) when the file is missing or not a font.</summary>
    public static TrueTypeFace Load(string path, int faceIndex, Func<string, byte[]> readFile)
    {
        byte[] bytes;
        try { bytes = readFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font file {path} could not be read: {e.Message}");
            return null;
        }
        return FromBytes(Path.GetFileNameWithoutExtension(path) + (faceIndex > 0 ? $"#{faceIndex}" : ""), bytes, faceIndex);
    }

    /// <summary>A face from font bytes already in memory (the array must be pinned, see FontFiles).</summary>
    public static TrueTypeFace FromBytes(string name, byte[] pinnedBytes, int faceIndex)
    {
        if (pinnedBytes == null || pinnedBytes.Length < 12)
        {
            Log.Error($"Font {name} is empty or too short to be a font");
            return null;
        }
        fixed (byte* p = pinnedBytes)
        {
            // A negative offset means there is no such face; a font that is not a collection has
            // only face 0.
            int offset = StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
            if (offset < 0)
            {
                Log.Error($"Font {name} has no face number {faceIndex}");
                return null;
            }
            var info = new StbTrueType.stbtt_fontinfo();
            if (StbTrueType.stbtt_InitFont(info, p, offset) == 0)
            {
                Log.Error($"Font {name} could not be read as TrueType or OpenType");
                return null;
            }
            return new TrueTypeFace(name, pinnedBytes, info);
        }
    }

    public override int GlyphIndex(int codePoint)
    {
        if (!glyphOfCodePoint.TryGetValue(codePoint, out int g))
        {
            // A character the font lacks gives glyph 0, which is cached like any other result.
            g = StbTrueType.stbtt_FindGlyphIndex(info, codePoint);
            glyphOfCodePoint[codePoint] = g;
        }
        return g;
    }

    public override float Advance(int glyph)
    {
        if (!advanceOfGlyph.TryGetValue(glyph, out float a))
        {
            int advance, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
            a = advance * unitsToEm;
            advanceOfGlyph[glyph] = a;
        }
        return a;
    }

    public override float Kerning(int leftGlyph, int rightGlyph) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(info, leftGlyph, rightGlyph) * unitsToEm;

    public override GlyphBitmap Rasterize(int glyph, int pixelsPerEm)
    {
        // Font units to pixels: 2048 units per em at 32 pixels per em gives 1/64. The box and the
        // bitmap call must share this scale, or the outline would not match the w by h buffer.
        float scale = unitsToEm * pixelsPerEm;
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int w = x1 - x0, h = y1 - y0;
        // Glyphs without an outline, such as a space, have an empty box and need no buffer.
        if (w <= 0 || h <= 0) return GlyphBitmap.Empty(pixelsPerEm);
        var coverage = new byte[w * h];
        fixed (byte* p = coverage) StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
        return new GlyphBitmap(w, h, x0, y0, coverage, pixelsPerEm);
    }
}
