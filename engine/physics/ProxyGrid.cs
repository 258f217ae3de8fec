using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The fat boxes of one layer tree's proxies, bucketed by grid cells. A query whose answer does not hang
/// on the order of its candidates (overlaps, casts and rays that report every hit) takes from here the
/// very shapes the tree would give, as the same box test decides them, without the tree walk; only
/// their order differs.
/// </summary>
internal sealed class ProxyGrid
{
    const float CellSize = 2f;
    // Cell numbers are clamped here, so far or infinite boxes stay countable.
    const int CellLimit = 1 << 24;
    const int BucketBits = 12;
    const int BucketMask = (1 << BucketBits) - 1;
    /// <summary>A shape whose fat box spans more cells than this sits in one list every query reads.</summary>
    const int MaxShapeCells = 64;
    /// <summary>A query box spanning more cells than this walks the tree instead.</summary>
    internal const int MaxQueryCells = 16;

    readonly ConvexShape[][] buckets = new ConvexShape[1 << BucketBits][];
    readonly int[] counts = new int[1 << BucketBits];
    readonly List<ConvexShape> wide = new();

    static int Cell(float v)
    {
        float c = MathF.Floor(v * (1f / CellSize));
        return c <= -CellLimit ? -CellLimit : c >= CellLimit ? CellLimit : (int)c;
    }

    static int Bucket(int x, int y) => (int)(((uint)x * 0x9E3779B1u ^ (uint)y * 0x85EBCA77u) >> (32 - BucketBits)) & BucketMask;

    /// <summary>The cells a box spans, or false when it spans too many for a query (or is not a number).</summary>
    internal static bool QueryCells(Vector2 min, Vector2 max, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (float.IsNaN(min.X) || float.IsNaN(min.Y) || float.IsNaN(max.X) || float.IsNaN(max.Y)) return false;
        (x0, y0, x1, y1) = (Cell(min.X), Cell(min.Y), Cell(max.X), Cell(max.Y));
        return x1 >= x0 && y1 >= y0 && ((long)x1 - x0 + 1) * ((long)y1 - y0 + 1) <= MaxQueryCells;
    }

    /// <summary>Puts the shape in with the fat box the tree now holds for it.</summary>
    internal void Add(ConvexShape s, Vector2 fatMin, Vector2 fatMax)
    {
        int x0 = Cell(fatMin.X), y0 = Cell(fatMin.Y), x1 = Cell(fatMax.X), y1 = Cell(fatMax.Y);
        s.FatMin = fatMin;
        s.FatMax = fatMax;
        // A box that moved within the cells it spanned stays in the same buckets.
        if (s.InGrid && x0 == s.GridX0 && y0 == s.GridY0 && x1 == s.GridX1 && y1 == s.GridY1) return;
        if (s.InGrid) Remove(s);
        s.InGrid = true;
        (s.GridX0, s.GridY0, s.GridX1, s.GridY1) = (x0, y0, x1, y1);
        s.GridWide = ((long)s.GridX1 - s.GridX0 + 1) * ((long)s.GridY1 - s.GridY0 + 1) > MaxShapeCells;
        if (s.GridWide)
        {
            wide.Add(s);
            return;
        }
        for (int y = s.GridY0; y <= s.GridY1; y++)
            for (int x = s.GridX0; x <= s.GridX1; x++)
            {
                int b = Bucket(x, y);
                var list = buckets[b] ??= new ConvexShape[4];
                if (counts[b] == list.Length) Array.Resize(ref buckets[b], list.Length * 2);
                buckets[b][counts[b]++] = s;
            }
    }

    internal void Remove(ConvexShape s)
    {
        if (!s.InGrid) return;
        s.InGrid = false;
        if (s.GridWide)
        {
            wide.Remove(s);
            return;
        }
        for (int y = s.GridY0; y <= s.GridY1; y++)
            for (int x = s.GridX0; x <= s.GridX1; x++)
            {
                int b = Bucket(x, y);
                var list = buckets[b];
                for (int i = counts[b] - 1; i >= 0; i--)
                {
                    if (list[i] != (object)s) continue;
                    list[i] = list[--counts[b]];
                    list[counts[b]] = null;
                    // Two of its cells may share a bucket: one entry goes per cell.
                    break;
                }
            }
    }

    /// <summary>Adds the unmarked shapes whose fat boxes touch the box (edges included, as the tree tests), marking them.</summary>
    internal void Gather(Vector2 min, Vector2 max, int x0, int y0, int x1, int y1, List<ConvexShape> into, int mark)
    {
        for (int i = 0; i < wide.Count; i++) Take(wide[i], min, max, into, mark);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int b = Bucket(x, y);
                var list = buckets[b];
                for (int i = 0; i < counts[b]; i++) Take(list[i], min, max, into, mark);
            }
    }

    static void Take(ConvexShape s, Vector2 min, Vector2 max, List<ConvexShape> into, int mark)
    {
        if (s.GridStamp == mark) return;
        s.GridStamp = mark;
        if (s.FatMin.X > max.X || s.FatMin.Y > max.Y || min.X > s.FatMax.X || min.Y > s.FatMax.Y) return;
        into.Add(s);
    }
}
