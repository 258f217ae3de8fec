using System.Globalization;
using System.Text;

namespace Engine.UI;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A glyph laid out in the text block: x from the line's start, baseline from the block's top (y down).</summary>
internal struct LaidGlyph
{
    public FontFace Face;
    public int Glyph;
    public int CodePoint;
    /// <summary>Position among the shown characters, for the typed-text count.</summary>
    public int CharacterIndex;
    public int Line;
    public float X, Advance;
    public Color32? Color;
    /// <summary>The glyph's size over the text's own (a rich-text size tag changes it).</summary>
    public float Scale;
    public bool Bold;
    public bool IsWhiteSpace;
}

internal struct LaidLine
{
    public int FirstGlyph, GlyphCount;
    public float Width;
    public float Baseline;
}

/// <summary>What the layout needs to know besides the text.</summary>
internal struct TextStyle
{
    public FontAsset Font;
    public float FontSize;          // em size in rect units
    public float WrapWidth;         // rect units; infinity lays each paragraph on one line
    public bool RichText;
    public float LineSpacing;       // extra space between lines, in em hundredths as the text setting is
    public float CharacterSpacing;  // extra pen advance, in em hundredths
    public string LanguageCode;
}

/// <summary>Text laid out in lines: glyphs, lines, and the size the block needs.</summary>
internal sealed class TextLayout
{
    // Letters a line may not start with (closing marks of Japanese and Chinese text).
    const string NoLineStart = "、。，．・：；？！ー）」』】〕〉》”’ゝゞ々ぁぃぅぇぉっゃゅょァィゥェォッャュョ!),.:;?]}";

    public readonly List<LaidGlyph> Glyphs = new();
    public readonly List<LaidLine> Lines = new();
    public float Width { get; private set; }
    public float Height { get; private set; }
    public float Ascent { get; private set; }
    public float Descent { get; private set; }
    public float LineHeight { get; private set; }
    /// <summary>Characters shown after tags are taken out.</summary>
    public int CharacterCount { get; private set; }

    public static TextLayout Build(string text, in TextStyle style)
    {
        var layout = new TextLayout();
        layout.Lay(text ?? "", style);
        return layout;
    }

    /// <summary>Lays a text out again in this layout's own lists: a label whose number changes makes no garbage.</summary>
    public void Rebuild(string text, in TextStyle style)
    {
        Glyphs.Clear();
        Lines.Clear();
        Width = Height = Ascent = Descent = LineHeight = 0f;
        CharacterCount = 0;
        Lay(text ?? "", style);
    }

    readonly Stack<Color32> colors = new();
    readonly Stack<float> sizes = new();

    void Lay(string text, in TextStyle style)
    {
        var library = World.System<FontLibrary>();
        var font = style.Font ?? library.DefaultFont;
        var primary = font?.Face ?? PixelFontFace.Instance;
        float size = Math.Max(0f, style.FontSize);
        Ascent = primary.Ascent * size;
        LineHeight = primary.LineHeight * size + style.LineSpacing * 0.01f * size;
        float spacing = style.CharacterSpacing * 0.01f * size;

        ReadCharacters(text, style.RichText, font, library, style.LanguageCode, size);
        BreakLines(style.WrapWidth, spacing, size);

        Descent = primary.Descent * size;
        Height = Lines.Count == 0 ? 0f : (Lines.Count - 1) * LineHeight + Ascent + Descent;
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            line.Baseline = Ascent + i * LineHeight;
            Lines[i] = line;
            Width = MathF.Max(Width, line.Width);
        }
    }

    void ReadCharacters(string text, bool richText, FontAsset font, FontLibrary library, string language, float size)
    {
        colors.Clear();
        sizes.Clear();
        int bold = 0;
        int shown = 0;
        for (int i = 0; i < text.Length; i++)
        {
            float glyphSize = sizes.Count > 0 ? sizes.Peek() : size;
            if (richText && text[i] == '<' && TryTag(text, i, out int tagEnd, out string tag))
            {
                if (ApplyTag(tag, colors, sizes, ref bold, out bool lineBreak))
                {
                    if (lineBreak) AddGlyph(library, font, language, '\n', shown++, colors, bold, size, glyphSize);
                    i = tagEnd;
                    continue;
                }
            }
            int codePoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codePoint = char.ConvertToUtf32(text[i], text[++i]);
            if (codePoint == '\r') continue;
            AddGlyph(library, font, language, codePoint, shown++, colors, bold, size, glyphSize);
        }
        CharacterCount = shown;
    }

    void AddGlyph(FontLibrary library, FontAsset font, string language, int codePoint, int index, Stack<Color32> colors, int bold, float size, float glyphSize)
    {
        bool white = codePoint == '\n' || codePoint == '\t' || Rune.IsWhiteSpace(new Rune(codePoint));
        var face = codePoint == '\n' ? (font?.Face ?? PixelFontFace.Instance) : library.Resolve(font, codePoint == '\t' ? ' ' : codePoint, language);
        int glyph = face.GlyphIndex(codePoint == '\t' ? ' ' : codePoint);
        float advance = codePoint == '\n' ? 0f : face.Advance(glyph) * glyphSize * (codePoint == '\t' ? 4 : 1);
        Glyphs.Add(new LaidGlyph
        {
            Face = face, Glyph = glyph, CodePoint = codePoint, CharacterIndex = index, Advance = advance,
            Color = colors.Count > 0 ? colors.Peek() : null, Scale = size > 0f ? glyphSize / size : 1f, Bold = bold > 0, IsWhiteSpace = white,
        });
    }

    static bool TryTag(string text, int start, out int end, out string tag)
    {
        end = text.IndexOf('>', start + 1);
        tag = end > start + 1 ? text.Substring(start + 1, end - start - 1) : null;
        return tag != null && tag.IndexOf('<') < 0;
    }

    // Known tags change the style; an unknown tag is shown as written.
    static bool ApplyTag(string tag, Stack<Color32> colors, Stack<float> sizes, ref int bold, out bool lineBreak)
    {
        lineBreak = false;
        string lower = tag.ToLowerInvariant();
        switch (lower)
        {
            case "b": bold++; return true;
            case "/b": bold = Math.Max(0, bold - 1); return true;
            case "/color": if (colors.Count > 0) colors.Pop(); return true;
            case "/size": if (sizes.Count > 0) sizes.Pop(); return true;
            case "br": lineBreak = true; return true;
        }
        if (lower.StartsWith("size=") && float.TryParse(tag.AsSpan(5).Trim("\"' "), NumberStyles.Float, CultureInfo.InvariantCulture, out float points) && points >= 0f)
        {
            sizes.Push(points);
            return true;
        }
        if (lower.StartsWith("color="))
        {
            string value = tag.Substring(6).Trim('"', '\'', ' ');
            if (Color.TryParseHtml(value, out var c))
            {
                colors.Push(c);
                return true;
            }
        }
        return false;
    }

    void BreakLines(float wrapWidth, float spacing, float size)
    {
        if (Glyphs.Count == 0) return;
        bool wrap = !float.IsInfinity(wrapWidth) && wrapWidth > 0;
        int lineStart = 0;
        while (true)
        {
            int lineIndex = Lines.Count;
            float x = 0f;
            int breakBefore = -1;   // the last glyph the line may end before
            int end = Glyphs.Count; // one past the line's last glyph
            int next = -1;          // first glyph of the next line; -1 when this is the last
            for (int i = lineStart; i < Glyphs.Count; i++)
            {
                var g = Glyphs[i];
                if (g.CodePoint == '\n')
                {
                    end = i;
                    next = i + 1;
                    break;
                }
                var previous = i > lineStart ? Glyphs[i - 1] : default;
                float kern = i > lineStart && previous.Face == g.Face ? g.Face.Kerning(previous.Glyph, g.Glyph) * size : 0f;
                if (i > lineStart && CanBreakBefore(i)) breakBefore = i;
                if (wrap && i > lineStart && !g.IsWhiteSpace && x + kern + g.Advance > wrapWidth + 0.001f)
                {
                    end = breakBefore > lineStart ? breakBefore : i;
                    next = end;
                    while (next < Glyphs.Count && Glyphs[next].IsWhiteSpace && Glyphs[next].CodePoint != '\n') next++;
                    if (next == Glyphs.Count) next = -1;
                    break;
                }
                x += kern;
                g.X = x;
                Glyphs[i] = g;
                x += g.Advance + spacing;
            }
            float width = 0f;
            int stop = next < 0 ? Glyphs.Count : next;
            for (int k = lineStart; k < stop; k++)
            {
                var g = Glyphs[k];
                // Spaces a wrapped line ends with and the line break itself belong to no line.
                g.Line = k < end ? lineIndex : -1;
                Glyphs[k] = g;
                if (k < end && !g.IsWhiteSpace) width = MathF.Max(width, g.X + g.Advance);
            }
            Lines.Add(new LaidLine { FirstGlyph = lineStart, GlyphCount = end - lineStart, Width = width });
            if (next < 0) break;
            lineStart = next;
        }
    }

    bool CanBreakBefore(int i)
    {
        var g = Glyphs[i];
        var previous = Glyphs[i - 1];
        // The marks are all in the basic plane.
        if (g.CodePoint < 0x10000 && NoLineStart.Contains((char)g.CodePoint)) return false;
        if (previous.IsWhiteSpace && !g.IsWhiteSpace) return true;
        return IsBreakAnywhereScript(g.CodePoint) || IsBreakAnywhereScript(previous.CodePoint) && !g.IsWhiteSpace;
    }

    // Japanese and Chinese lines may break between any two letters; Korean breaks at spaces like Latin.
    static bool IsBreakAnywhereScript(int c) =>
        c is >= 0x3040 and <= 0x30FF      // kana
          or >= 0x3400 and <= 0x4DBF      // Han extension A
          or >= 0x4E00 and <= 0x9FFF      // Han
          or >= 0xF900 and <= 0xFAFF      // Han compatibility
          or >= 0x3000 and <= 0x303F      // CJK punctuation
          or >= 0xFF00 and <= 0xFFEF      // full-width forms
          or >= 0x20000 and <= 0x2FFFF;

    /// <summary>The largest size in [min, max] at which the text fits the box, or min when none does.</summary>
    public static float FitSize(string text, TextStyle style, Vector2Size box, float minSize, float maxSize, bool wrap)
    {
        if (maxSize < minSize) maxSize = minSize;
        bool Fits(float size)
        {
            var s = style;
            s.FontSize = size;
            s.WrapWidth = wrap ? box.Width : float.PositiveInfinity;
            var layout = Build(text, s);
            return layout.Width <= box.Width + 0.01f && layout.Height <= box.Height + 0.01f;
        }
        if (Fits(maxSize)) return maxSize;
        if (!Fits(minSize)) return minSize;
        float low = minSize, high = maxSize;
        // Ten halvings bring the size within a thousandth of the range, finer than a pixel step.
        for (int step = 0; step < 10; step++)
        {
            float mid = (low + high) * 0.5f;
            if (Fits(mid)) low = mid; else high = mid;
        }
        return MathF.Floor(low * 100f) / 100f;
    }
}

/// <summary>A width and height in rect units.</summary>
internal readonly record struct Vector2Size(float Width, float Height);
