using System.Runtime.CompilerServices;

namespace Engine.Graphics;

public enum FilterMode { Point, Bilinear }

/// <summary>Pixel layouts as the game names them; pixels are held as RGBA bytes whatever the format.</summary>
public enum TextureFormat { RGBA32, ARGB32, RGB24 }

/// <summary>
/// A picture in CPU memory, rows stored bottom-up (row 0 is the bottom). The GPU keeps a mirror and
/// re-uploads the dirty region when Version changes. Block and pixel writes are recorded and published
/// by Apply; writes through RawPixels must call MarkDirty themselves.
/// </summary>
public class Texture2D
{
    /// <summary>Largest side accepted from a picture file, so a hostile file cannot ask for gigabytes.</summary>
    public const int MaxImageSide = 16384;

    Color32[] pixels;
    RectInt pendingDirty;

    public string Name = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode = FilterMode.Bilinear;
    public TextureFormat Format { get; private set; }

    /// <summary>
    /// False once the picture was handed to the GPU only: block reads and PNG encoding then log an
    /// error and give nothing. Drawing and single-pixel reads still work, as the CPU copy is kept.
    /// </summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Grows on every Apply; the GPU mirror uploads when it differs from what it holds.</summary>
    public long Version { get; private set; }

    /// <summary>Grows on every recorded change of the pixels, published or not; CPU-side caches of the picture key on it.</summary>
    internal long ContentStamp { get; private set; }

    /// <summary>The rasterizer's bilinear footprints of this picture, kept while ContentStamp holds.</summary>
    internal BilinearQuadTable QuadTable;

    /// <summary>The pixels changed since the last upload; empty when nothing did.</summary>
    public RectInt DirtyRegion { get; private set; }

    public Texture2D(int width, int height) : this(width, height, TextureFormat.RGBA32) { }

    public Texture2D(int width, int height, TextureFormat format, bool mipChain = false)
    {
        (width, height) = CheckedSize(width, height);
        Width = width;
        Height = height;
        Format = format;
        pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24) FillAlpha(pixels);
        MarkDirty(new RectInt(0, 0, width, height));
    }

    /// <summary>The pixel array itself, row-major bottom-up; call MarkDirty or Apply after writing.</summary>
    public Color32[] RawPixels => pixels;

    public bool HasAlpha => Format != TextureFormat.RGB24;

    // ---- single pixels ----

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels[y * Width + x];
    }

    /// <summary>The pixel at (x, y), clamped to the edge.</summary>
    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    /// <summary>A bilinear blend of the four pixels around (u, v) in 0..1; pixel centres sit at (i + 0.5) / size.</summary>
    public Color GetPixelBilinear(float u, float v) => TextureSampler.SampleBilinear(this, u, v, repeat: false);

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        if (!HasAlpha) c.A = 255;
        pixels[y * Width + x] = c;
        RecordWrite(new RectInt(x, y, 1, 1));
    }

    public void SetPixel(int x, int y, Color c) => SetPixel32(x, y, c);

    // ---- blocks ----

    public Color32[] GetPixels32()
    {
        if (!CheckReadable()) return Array.Empty<Color32>();
        return (Color32[])pixels.Clone();
    }

    public Color[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>A block of pixels row by row from its bottom row; the block must lie inside the texture.</summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        if (!CheckReadable() || !CheckBlock(x, y, blockWidth, blockHeight, "GetPixels")) return Array.Empty<Color>();
        var result = new Color[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
        {
            int src = (y + row) * Width + x, dst = row * blockWidth;
            for (int col = 0; col < blockWidth; col++) result[dst + col] = pixels[src + col];
        }
        return result;
    }

    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        if (!CheckReadable() || !CheckBlock(x, y, blockWidth, blockHeight, "GetPixels32")) return Array.Empty<Color32>();
        var result = new Color32[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            Array.Copy(pixels, (y + row) * Width + x, result, row * blockWidth, blockWidth);
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, Width, Height, colors);

    /// <summary>Writes a block from an array read row by row; the array must hold at least width x height colours.</summary>
    public void SetPixels(int x, int y, int blockWidth, int blockHeight, Color[] colors)
    {
        if (!CheckBlock(x, y, blockWidth, blockHeight, "SetPixels") || !CheckSource(colors?.Length ?? 0, blockWidth * blockHeight, "SetPixels")) return;
        bool forceOpaque = !HasAlpha;
        for (int row = 0; row < blockHeight; row++)
        {
            int dst = (y + row) * Width + x, src = row * blockWidth;
            for (int col = 0; col < blockWidth; col++)
            {
                Color32 c = colors[src + col];
                if (forceOpaque) c.A = 255;
                pixels[dst + col] = c;
            }
        }
        RecordWrite(new RectInt(x, y, blockWidth, blockHeight));
    }

    public void SetPixels32(Color32[] colors) => SetPixels32(0, 0, Width, Height, colors);

    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] colors)
    {
        if (!CheckBlock(x, y, blockWidth, blockHeight, "SetPixels32") || !CheckSource(colors?.Length ?? 0, blockWidth * blockHeight, "SetPixels32")) return;
        for (int row = 0; row < blockHeight; row++)
            Array.Copy(colors, row * blockWidth, pixels, (y + row) * Width + x, blockWidth);
        if (!HasAlpha) FillAlpha(pixels);
        RecordWrite(new RectInt(x, y, blockWidth, blockHeight));
    }

    /// <summary>
    /// Copies a rect of the active render texture (the finished screen when none is active) into this
    /// texture at (destX, destY). Rect and destination are in pixels, rows counted from the bottom.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var from = RenderTexture.Active ?? ScreenCapture.Capture();
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        // Only the part that lies inside both pictures is copied, as a GPU read would.
        int x0 = Math.Max(0, Math.Max(sx, sx + (0 - destX))), y0 = Math.Max(0, Math.Max(sy, sy + (0 - destY)));
        int x1 = Math.Min(from.Width, Math.Min(sx + w, sx + (Width - destX)));
        int y1 = Math.Min(from.Height, Math.Min(sy + h, sy + (Height - destY)));
        if (x1 <= x0 || y1 <= y0)
        {
            Log.Error($"ReadPixels rect {source} lies outside the source or the texture {Name}");
            return;
        }
        var src = from.RawPixels;
        for (int y = y0; y < y1; y++)
            Array.Copy(src, y * from.Width + x0, pixels, (y - sy + destY) * Width + (x0 - sx + destX), x1 - x0);
        if (!HasAlpha) FillAlpha(pixels);
        RecordWrite(new RectInt(x0 - sx + destX, y0 - sy + destY, x1 - x0, y1 - y0));
    }

    // ---- publishing ----

    /// <summary>Publishes pixel writes to the GPU mirror.</summary>
    public virtual void Apply()
    {
        MarkDirty(pendingDirty.IsEmpty ? new RectInt(0, 0, Width, Height) : pendingDirty);
        pendingDirty = default;
    }

    /// <summary>Publishes the writes and, when asked, drops CPU reading (the picture stays drawable).</summary>
    public void Apply(bool updateMipmaps, bool makeNoLongerReadable)
    {
        Apply();
        if (makeNoLongerReadable) IsReadable = false;
    }

    /// <summary>Records that a region changed, so the mirror uploads just that part.</summary>
    public void MarkDirty(RectInt region)
    {
        DirtyRegion = RectInt.Union(DirtyRegion, RectInt.Intersect(region, new RectInt(0, 0, Width, Height)));
        Version++;
        ContentStamp++;
    }

    /// <summary>Called by the GPU mirror once it has uploaded.</summary>
    public void ClearDirty() => DirtyRegion = default;

    /// <summary>Writes to a texture wait for Apply; render targets publish at once (they live on the GPU side).</summary>
    protected virtual void RecordWrite(RectInt region)
    {
        pendingDirty = RectInt.Union(pendingDirty, region);
        ContentStamp++;
    }

    public void Resize(int width, int height)
    {
        (width, height) = CheckedSize(width, height);
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        if (!HasAlpha) FillAlpha(pixels);
        pendingDirty = default;
        MarkDirty(new RectInt(0, 0, width, height));
    }

    public void Resize(int width, int height, TextureFormat format, bool hasMipMap)
    {
        Format = format;
        Resize(width, height);
    }

    // ---- picture files ----

    /// <summary>The picture as PNG bytes (RGB for RGB24, RGBA otherwise).</summary>
    public byte[] EncodeToPNG()
    {
        if (!CheckReadable()) return Array.Empty<byte>();
        return PngCodec.Encode(pixels, Width, Height, HasAlpha);
    }

    /// <summary>
    /// Decodes PNG (or JPEG) bytes into this texture, which takes the picture's size. On bad data the
    /// texture stays as it was and false comes back.
    /// </summary>
    public bool LoadImage(byte[] data, bool markNonReadable = false)
    {
        if (!PngCodec.TryDecode(data, out var decoded, out int w, out int h, out bool fileHasAlpha, out string error))
        {
            Log.Error($"Texture {Name} could not load the image: {error}");
            return false;
        }
        if (Format == TextureFormat.RGB24 && fileHasAlpha) Format = TextureFormat.RGBA32;
        Width = w;
        Height = h;
        pixels = decoded;
        if (!HasAlpha) FillAlpha(pixels);
        pendingDirty = default;
        IsReadable = !markNonReadable;
        MarkDirty(new RectInt(0, 0, w, h));
        return true;
    }

    /// <summary>A new texture from picture bytes, or null (logged) when they do not decode.</summary>
    public static Texture2D FromImage(byte[] data, string name = "")
    {
        var t = new Texture2D(1, 1) { Name = name };
        return t.LoadImage(data) ? t : null;
    }

    // ---- guards ----

    /// <summary>A size from game data may be empty or absurd; the texture then takes the nearest usable one.</summary>
    static (int, int) CheckedSize(int width, int height)
    {
        int w = Math.Clamp(width, 1, MaxImageSide), h = Math.Clamp(height, 1, MaxImageSide);
        if (w != width || h != height) Log.Error($"Texture size {width}x{height} is outside 1..{MaxImageSide}; using {w}x{h}");
        return (w, h);
    }

    bool CheckReadable()
    {
        if (IsReadable) return true;
        Log.Error($"Texture '{Name}' is not readable: its pixels were handed to the GPU only");
        return false;
    }

    bool CheckBlock(int x, int y, int w, int h, string op)
    {
        if (x >= 0 && y >= 0 && w >= 0 && h >= 0 && x + w <= Width && y + h <= Height) return true;
        Log.Error($"{op} block ({x}, {y}, {w}, {h}) lies outside texture '{Name}' of {Width}x{Height}");
        return false;
    }

    bool CheckSource(int have, int need, string op)
    {
        if (have >= need) return true;
        Log.Error($"{op} on texture '{Name}' needs {need} colours but got {have}");
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void FillAlpha(Color32[] p)
    {
        for (int i = 0; i < p.Length; i++) p[i].A = 255;
    }
}
