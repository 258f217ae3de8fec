namespace Engine.Graphics;

/// <summary>
/// Every bilinear footprint of a small texture, laid out as one 16-byte entry: the texels at (x, y),
/// (x + 1, y), (x, y + 1) and (x + 1, y + 1), clamped to the edge, for x in -1..w-1 and y in -1..h-1.
/// The vector sampler then reads a pixel's four texels with one load instead of gathering them.
/// </summary>
internal sealed class BilinearQuadTable
{
    /// <summary>Largest table kept (entries of 16 bytes): 256 KB stays in a core's own cache.</summary>
    const int MaxEntries = 16384;

    /// <summary>Four texels per entry; entry (x, y) sits at ((y + 1) * Stride + x + 1) * 4.</summary>
    public readonly uint[] Entries;
    public readonly int Stride;
    readonly Color32[] source;
    readonly long stamp;

    BilinearQuadTable(Texture2D t)
    {
        source = t.RawPixels;
        stamp = t.ContentStamp;
        int w = t.Width, h = t.Height;
        Stride = w + 1;
        Entries = new uint[Stride * (h + 1) * 4];
        var texels = System.Runtime.InteropServices.MemoryMarshal.Cast<Color32, uint>(source.AsSpan());
        int at = 0;
        for (int y = -1; y < h; y++)
        {
            int row0 = Math.Max(y, 0) * w, row1 = Math.Min(y + 1, h - 1) * w;
            for (int x = -1; x < w; x++)
            {
                int x0 = Math.Max(x, 0), x1 = Math.Min(x + 1, w - 1);
                Entries[at++] = texels[row0 + x0];
                Entries[at++] = texels[row0 + x1];
                Entries[at++] = texels[row1 + x0];
                Entries[at++] = texels[row1 + x1];
            }
        }
    }

    /// <summary>The texture's table, made anew when its pixels changed; null for a texture too large to pay off.</summary>
    public static BilinearQuadTable For(Texture2D t)
    {
        if ((long)(t.Width + 1) * (t.Height + 1) > MaxEntries) return null;
        var table = t.QuadTable;
        if (table == null || table.source != t.RawPixels || table.stamp != t.ContentStamp)
            t.QuadTable = table = new BilinearQuadTable(t);
        return table;
    }
}
