using Engine.Graphics;

namespace Engine.UI;

/// <summary>A glyph placed in an atlas page: where its pixels are and how it sits on the baseline.</summary>
internal readonly record struct AtlasGlyph(Texture2D Page, Rect Uv, int Width, int Height, int OffsetX, int OffsetY, int PixelsPerEm)
{
    public bool IsBlank => Width == 0 || Height == 0;
}

/// <summary>
/// The textures glyphs are drawn into as text first needs them: white pixels with the glyph's coverage
/// as alpha, so vertex colours tint them. Rows fill left to right in shelves; a full page opens the next.
/// Only the rect of a new glyph is marked dirty, so the GPU uploads just that.
/// </summary>
internal static class GlyphAtlas
{
    public const int PageSize = 1024;          // pixels, square
    public const int MaxPixelsPerEm = 256;     // larger text scales these glyphs up
    const int Padding = 1;                     // pixels kept clear around each glyph against bleeding

    sealed class Page
    {
        public readonly Texture2D Texture;
        public int ShelfY, ShelfHeight, CursorX;

        public Page(int number, FilterMode filter)
        {
            Texture = new Texture2D(PageSize, PageSize) { Name = $"Glyph atlas {number}", FilterMode = filter };
            Array.Fill(Texture.RawPixels, new Color32(255, 255, 255, 0));
        }
    }

    static readonly Dictionary<(int Face, int Glyph, int Size), AtlasGlyph> glyphs = new();
    static readonly List<Page> smoothPages = new(), pixelPages = new();

    /// <summary>All pages made so far (tests and the GPU mirror look at them).</summary>
    public static IEnumerable<Texture2D> Pages => smoothPages.Concat(pixelPages).Select(p => p.Texture);

    /// <summary>The glyph at a size, drawn into a page the first time it is asked for.</summary>
    public static AtlasGlyph Get(FontFace face, int glyph, int pixelsPerEm)
    {
        pixelsPerEm = Math.Clamp(pixelsPerEm, 1, MaxPixelsPerEm);
        var key = (face.Id, glyph, pixelsPerEm);
        if (glyphs.TryGetValue(key, out var placed)) return placed;
        var bitmap = face.Rasterize(glyph, pixelsPerEm);
        placed = bitmap.Width == 0 || bitmap.Height == 0
            ? new AtlasGlyph(null, default, 0, 0, 0, 0, bitmap.PixelsPerEm)
            : Place(bitmap, face is PixelFontFace ? pixelPages : smoothPages);
        glyphs[key] = placed;
        return placed;
    }

    static AtlasGlyph Place(GlyphBitmap bitmap, List<Page> pages)
    {
        int w = Math.Min(bitmap.Width, PageSize - 2 * Padding), h = Math.Min(bitmap.Height, PageSize - 2 * Padding);
        var page = pages.Count > 0 ? pages[^1] : null;
        if (page != null && page.CursorX + w + Padding > PageSize)
        {
            page.ShelfY += page.ShelfHeight + Padding;
            page.ShelfHeight = 0;
            page.CursorX = Padding;
        }
        if (page == null || page.ShelfY + h + Padding > PageSize)
        {
            page = new Page(smoothPages.Count + pixelPages.Count, pages == pixelPages ? FilterMode.Point : FilterMode.Bilinear)
            {
                ShelfY = Padding,
                CursorX = Padding,
            };
            pages.Add(page);
        }
        int x = page.CursorX, y = page.ShelfY;
        var pixels = page.Texture.RawPixels;
        for (int row = 0; row < h; row++)
        {
            // Bitmaps run top-down, textures bottom-up.
            int dest = (y + h - 1 - row) * PageSize + x;
            for (int col = 0; col < w; col++)
                pixels[dest + col] = new Color32(255, 255, 255, bitmap.Coverage[row * bitmap.Width + col]);
        }
        page.Texture.MarkDirty(new RectInt(x, y, w, h));
        page.CursorX += w + Padding;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        var uv = new Rect((float)x / PageSize, (float)y / PageSize, (float)w / PageSize, (float)h / PageSize);
        return new AtlasGlyph(page.Texture, uv, w, h, bitmap.OffsetX, bitmap.OffsetY, bitmap.PixelsPerEm);
    }
}
