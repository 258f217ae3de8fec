namespace Engine.Graphics;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A picture in CPU memory, rows stored bottom-up (row 0 is the bottom). The GPU keeps a mirror and
/// re-uploads the dirty region when Version changes.
/// </summary>
public class Texture2D
{
    Color32[] pixels;

    public string Name = "";
    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode = FilterMode.Bilinear;

    /// <summary>Grows on every Apply; the GPU mirror uploads when it differs from what it holds.</summary>
    public long Version { get; private set; }

    /// <summary>The pixels changed since the last upload; empty when nothing did.</summary>
    public RectInt DirtyRegion { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        MarkDirty(new RectInt(0, 0, width, height));
    }

    /// <summary>The pixel array itself, row-major bottom-up; call MarkDirty or Apply after writing.</summary>
    public Color32[] RawPixels => pixels;

    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels[y * Width + x];
    }

    public void SetPixel32(int x, int y, Color32 c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        pixels[y * Width + x] = c;
        pendingDirty = RectInt.Union(pendingDirty, new RectInt(x, y, 1, 1));
    }

    RectInt pendingDirty;

    /// <summary>Publishes pixel writes to the GPU mirror.</summary>
    public virtual void Apply()
    {
        MarkDirty(pendingDirty.IsEmpty ? new RectInt(0, 0, Width, Height) : pendingDirty);
        pendingDirty = default;
    }

    /// <summary>Records that a region changed, so the mirror uploads just that part.</summary>
    public void MarkDirty(RectInt region)
    {
        DirtyRegion = RectInt.Union(DirtyRegion, RectInt.Intersect(region, new RectInt(0, 0, Width, Height)));
        Version++;
    }

    /// <summary>Called by the GPU mirror once it has uploaded.</summary>
    public void ClearDirty() => DirtyRegion = default;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} must be positive");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
        MarkDirty(new RectInt(0, 0, width, height));
    }
}
