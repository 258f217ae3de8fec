using System.Numerics;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A text in a rect: font with fallbacks, size or auto size, alignment, wrapping, outline, simple rich
/// text (&lt;color=#rrggbb&gt;, &lt;b&gt;, &lt;size=N&gt;, &lt;br&gt;) and a count of shown characters for typed text.
/// </summary>
public sealed class TextLabel : Graphic, ITextDisplay
{
    const float BoldOffset = 0.03f;     // em the second stroke of bold text is shifted by

    [SerializeField] string text = "";
    [SerializeField] FontAsset font;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public void SetText(string value) => Text = value;

    /// <summary>Null uses the default font.</summary>
    public FontAsset Font
    {
        get => font ?? FontAsset.Default;
        set => font = value;
    }

    public float FontSize = 36f;                    // rect units to the em
    public TextAlignment Alignment = TextAlignment.TopLeft;
    public bool WordWrapping = true;
    public bool RichText = true;
    public bool EnableAutoSizing;
    public float FontSizeMin = 18f;
    public float FontSizeMax = 72f;
    public float LineSpacing;                       // extra, in hundredths of the em
    public float CharacterSpacing;                  // extra, in hundredths of the em
    public float OutlineWidth;                      // rect units around each letter
    public Color OutlineColor = Color.Black;
    /// <summary>A vertical two-colour gradient over each letter, tinted by <see cref="Graphic.Color"/>; none draws plain.</summary>
    public TextGradient? Gradient;
    /// <summary>Characters beyond this count are laid out but not drawn (typed text).</summary>
    public int MaxVisibleCharacters = int.MaxValue;

    /// <summary>A text field shows where typing goes with a bar after the last letter.</summary>
    internal bool ShowCaret;
    const float CaretWidth = 0.06f;     // em

    TextLayout layout;
    LayoutKey layoutKey;
    /// <summary>Grows with every new layout, so what was built from the last one is known to be stale.</summary>
    int layoutBuilds;

    // Everything the laid-out text depends on; a change lays it out again.
    readonly record struct LayoutKey(string Text, FontAsset Font, float Size, bool AutoSize, float Min, float Max, float Width, float Height,
        bool Rich, float Line, float Spacing, string Language);
    float appliedSize;

    /// <summary>The size in use: FontSize, or the fitted size when auto sizing.</summary>
    public float AppliedFontSize
    {
        get
        {
            EnsureLayout();
            return appliedSize;
        }
    }

    /// <summary>Characters shown when all are visible (tags do not count).</summary>
    public int CharacterCount
    {
        get
        {
            EnsureLayout();
            return layout.CharacterCount;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return layout.Lines.Count;
        }
    }

    /// <summary>Width of the text on unbroken lines at the applied size.</summary>
    public float PreferredWidth => Measure(text, float.PositiveInfinity).X;

    /// <summary>Height of the text wrapped to the rect's width (when wrapping) at the applied size.</summary>
    public float PreferredHeight => Measure(text, WordWrapping ? RectTransform.Rect.Width : float.PositiveInfinity).Y;

    /// <summary>The size a text would need under a width limit, at the applied size.</summary>
    public Vector2 GetPreferredValues(string value, float widthLimit)
    {
        var l = TextLayout.Build(value, Style(AppliedFontSize, WordWrapping ? widthLimit : float.PositiveInfinity));
        return new Vector2(l.Width, l.Height);
    }

    public Vector2 GetPreferredValues(string value) => GetPreferredValues(value, float.PositiveInfinity);

    /// <summary>As the width-limited form: lines break by width alone, so the height limit does not change the measure.</summary>
    public Vector2 GetPreferredValues(string value, float widthLimit, float heightLimit) => GetPreferredValues(value, widthLimit);

    /// <summary>Lays the text out now rather than at the next draw.</summary>
    public void ForceMeshUpdate() => EnsureLayout(true);

    // Layout groups ask for the preferred size every frame: keep the last few answers.
    readonly Dictionary<(LayoutKey Key, float Width), Vector2> measured = new();
    TextLayout measuring;

    Vector2 Measure(string value, float width)
    {
        EnsureLayout();
        var key = (layoutKey, width);
        if (measured.TryGetValue(key, out var size)) return size;
        if (measured.Count > 8) measured.Clear();
        var l = measuring ??= new TextLayout();
        l.Rebuild(value, Style(appliedSize, width));
        size = new Vector2(l.Width, l.Height);
        measured[key] = size;
        return size;
    }

    TextStyle Style(float size, float wrapWidth) => new()
    {
        Font = Font,
        FontSize = size,
        WrapWidth = wrapWidth,
        RichText = RichText,
        LineSpacing = LineSpacing,
        CharacterSpacing = CharacterSpacing,
        LanguageCode = FontLibrary.CurrentLanguageCode,
    };

    void EnsureLayout(bool force = false)
    {
        var rect = RectTransform.Rect;
        float width = WordWrapping ? rect.Width : float.PositiveInfinity;
        string language = FontLibrary.CurrentLanguageCode;
        var font = Font;
        float height = EnableAutoSizing ? rect.Height : 0f;
        // Field by field as the key's own equality compares them, without building a key for every ask.
        var k = layoutKey;
        if (!force && layout != null && string.Equals(text, k.Text) && ReferenceEquals(font, k.Font) && FontSize.Equals(k.Size)
            && EnableAutoSizing == k.AutoSize && FontSizeMin.Equals(k.Min) && FontSizeMax.Equals(k.Max) && width.Equals(k.Width)
            && height.Equals(k.Height) && RichText == k.Rich && LineSpacing.Equals(k.Line) && CharacterSpacing.Equals(k.Spacing)
            && string.Equals(language, k.Language)) return;
        var key = new LayoutKey(text, font, FontSize, EnableAutoSizing, FontSizeMin, FontSizeMax, width, height, RichText, LineSpacing, CharacterSpacing, language);
        layoutKey = key;
        appliedSize = EnableAutoSizing
            ? TextLayout.FitSize(text, Style(FontSizeMax, width), new Vector2Size(rect.Width, rect.Height), FontSizeMin, FontSizeMax, WordWrapping)
            : FontSize;
        (layout ??= new TextLayout()).Rebuild(text, Style(appliedSize, width));
        layoutBuilds++;
    }

    // The mesh and bounds of the last draw, kept while nothing they are made from changes: most
    // labels show the same text in the same place frame after frame (the outline alone is 8 passes).
    readonly record struct MeshKey(int Layout, Rect Rect, TextAlignment Alignment, Color Color, float OutlineWidth, Color OutlineColor,
        TextGradient? Gradient, int MaxVisible, bool Caret, int PixelsPerEm);
    readonly record struct BoundsKey(int Layout, Rect Rect, TextAlignment Alignment, float OutlineWidth);
    UIMesh builtMesh;
    MeshKey builtMeshKey;
    Rect builtBounds;
    BoundsKey builtBoundsKey;
    bool hasBuiltBounds;

    internal override void PopulateMesh(UIMesh mesh, float pixelsPerUnit)
    {
        EnsureLayout();
        if (layout.Glyphs.Count == 0) return;
        int pixelsPerEm = Math.Max(1, (int)MathF.Round(appliedSize * pixelsPerUnit));
        var rect = RectTransform.Rect;
        var key = new MeshKey(layoutBuilds, rect, Alignment, Color, OutlineWidth, OutlineColor, Gradient, MaxVisibleCharacters, ShowCaret, pixelsPerEm);
        if (builtMesh == null || key != builtMeshKey)
        {
            builtMesh ??= new UIMesh();
            builtMesh.Clear();
            BuildMesh(builtMesh, rect, pixelsPerEm);
            builtMeshKey = key;
            builtVertexBounds = builtMesh.VertexBounds();
        }
        mesh.Append(builtMesh);
    }

    // The kept mesh's vertices are what a mesh filled from empty holds: their bounds are kept with them.
    Rect builtVertexBounds;

    internal override Rect PopulatedBounds(UIMesh mesh) =>
        builtMesh != null && mesh.Vertices.Count == builtMesh.Vertices.Count ? builtVertexBounds : mesh.VertexBounds();

    void BuildMesh(UIMesh mesh, Rect rect, int pixelsPerEm)
    {
        float size = appliedSize;
        float top = VerticalStart(rect);
        Color32 baseColor = Color;
        if (OutlineWidth > 0)
        {
            Color outline = OutlineColor;
            outline.A *= Color.A;
            Color32 outline32 = outline;
            float d = OutlineWidth, diagonal = OutlineWidth * 0.7071f;
            Span<Vector2> offsets = stackalloc Vector2[]
            {
                new(d, 0), new(-d, 0), new(0, d), new(0, -d),
                new(diagonal, diagonal), new(-diagonal, diagonal), new(diagonal, -diagonal), new(-diagonal, -diagonal),
            };
            foreach (var offset in offsets) AddGlyphs(mesh, rect, top, size, pixelsPerEm, offset, outline32, true);
        }
        AddGlyphs(mesh, rect, top, size, pixelsPerEm, Vector2.Zero, baseColor, false);
        if (ShowCaret) AddCaret(mesh, rect, top, size, baseColor);
    }

    /// <summary>Every letter stands within two of its ems of its place on its line; outline, bold and caret reach less far.</summary>
    internal override bool TryGetMeshBounds(out Rect bounds)
    {
        EnsureLayout();
        var rect = RectTransform.Rect;
        var key = new BoundsKey(layoutBuilds, rect, Alignment, OutlineWidth);
        if (!hasBuiltBounds || key != builtBoundsKey)
        {
            builtBounds = MeshBounds(rect);
            builtBoundsKey = key;
            hasBuiltBounds = true;
        }
        bounds = builtBounds;
        return true;
    }

    Rect MeshBounds(Rect rect)
    {
        float top = VerticalStart(rect);
        float x0 = LineStart(rect, 0f), x1 = x0, em = appliedSize;
        foreach (var line in layout.Lines)
        {
            float start = LineStart(rect, line.Width);
            x0 = MathF.Min(x0, start);
            x1 = MathF.Max(x1, start + line.Width);
        }
        foreach (var g in layout.Glyphs) em = MathF.Max(em, appliedSize * g.Scale);
        float reach = 2f * em + MathF.Abs(OutlineWidth);
        return Rect.MinMaxRect(x0 - reach, top - layout.Height - reach, x1 + reach, top + reach);
    }

    void AddCaret(UIMesh mesh, Rect rect, float top, float size, Color32 color)
    {
        float x = LineStart(rect, 0f), baseline = layout.Ascent;
        if (layout.Lines.Count > 0)
        {
            var line = layout.Lines[^1];
            x = LineStart(rect, line.Width);
            baseline = line.Baseline;
            if (line.GlyphCount > 0)
            {
                var last = layout.Glyphs[line.FirstGlyph + line.GlyphCount - 1];
                x += last.X + last.Advance;
            }
        }
        float height = layout.Ascent + layout.Descent;
        var bar = new Rect(x, top - baseline - layout.Descent, MathF.Max(1f, CaretWidth * size), height);
        mesh.AddRect(null, bar, new Rect(0, 0, 1, 1), color);
    }

    void AddGlyphs(UIMesh mesh, Rect rect, float top, float size, int pixelsPerEm, Vector2 offset, Color32 color, bool isOutline)
    {
        foreach (var g in layout.Glyphs)
        {
            if (g.Line < 0 || g.IsWhiteSpace || g.CharacterIndex >= MaxVisibleCharacters) continue;
            var placed = GlyphAtlas.Get(g.Face, g.Glyph, pixelsPerEm);
            if (placed.IsBlank) continue;
            var line = layout.Lines[g.Line];
            float scale = size * g.Scale / placed.PixelsPerEm;
            float x = LineStart(rect, line.Width) + g.X + placed.OffsetX * scale + offset.X;
            float glyphTop = top - (line.Baseline + placed.OffsetY * scale) + offset.Y;
            var quad = new Rect(x, glyphTop - placed.Height * scale, placed.Width * scale, placed.Height * scale);
            var tint = isOutline ? color : g.Color is { } rich ? WithAlpha(rich, color.A) : color;
            // A rich-text colour names the letter's colour outright, so it wins over the gradient.
            bool graded = !isOutline && g.Color == null && Gradient.HasValue;
            Color32 upper = graded ? Gradient.Value.Top * Color : tint, lower = graded ? Gradient.Value.Bottom * Color : tint;
            mesh.AddRect(placed.Page, quad, placed.Uv, lower, upper);
            if (g.Bold)
            {
                quad.X += size * BoldOffset;
                mesh.AddRect(placed.Page, quad, placed.Uv, lower, upper);
            }
        }
    }

    static Color32 WithAlpha(Color32 c, byte alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha / 255));

    float LineStart(Rect rect, float lineWidth) => Alignment switch
    {
        TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => rect.XMin + (rect.Width - lineWidth) * 0.5f,
        TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.XMax - lineWidth,
        _ => rect.XMin,
    };

    /// <summary>The y (rect space, up) of the text block's top.</summary>
    float VerticalStart(Rect rect) => Alignment switch
    {
        TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => rect.YMax - (rect.Height - layout.Height) * 0.5f,
        TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.YMin + layout.Height,
        _ => rect.YMax,
    };
}

/// <summary>The colours of a letter's top and bottom edges; the rows between blend from one to the other.</summary>
public readonly record struct TextGradient(Color Top, Color Bottom);
