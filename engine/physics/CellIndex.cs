using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The shapes of tile grids, bucketed by the unit world cells their boxes touch. Terrain is many small
/// shapes that never move: a short query looks up the few cells it crosses instead of walking a tree
/// of hundreds of them. A shape sits in every cell its box touches, edges included.
/// </summary>
internal sealed class CellIndex
{
    readonly Dictionary<long, List<ConvexShape>> cells = new();
    readonly Stack<List<ConvexShape>> spareLists = new();
    int shapeCount;
    int stamp;
    // Cells that hold shapes lie inside this rectangle (it only grows while shapes are indexed).
    int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
    // The same cell lists laid out row by row over that rectangle, so a look-up reads an array instead
    // of hashing: kept in step as cells come and go, rebuilt only after the rectangle grew.
    List<ConvexShape>[] table;
    int tableX, tableY, tableWidth, tableHeight;
    bool tableStale = true;

    /// <summary>Cells the table may hold at most; a rectangle larger than that keeps to the hashed cells.</summary>
    internal int TableCellLimit = 1 << 22;

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    static int Floor(float v) => (int)MathF.Floor(v);

    internal bool IsEmpty => shapeCount == 0;

    internal void Add(ConvexShape s)
    {
        if (s.InCellIndex) Remove(s);
        s.CellMin = new Vector2Int(FloorClamped(s.Min.X), FloorClamped(s.Min.Y));
        s.CellMax = new Vector2Int(FloorClamped(s.Max.X), FloorClamped(s.Max.Y));
        for (int y = s.CellMin.Y; y <= s.CellMax.Y; y++)
            for (int x = s.CellMin.X; x <= s.CellMax.X; x++)
            {
                if (!cells.TryGetValue(Key(x, y), out var list))
                {
                    list = spareLists.Count > 0 ? spareLists.Pop() : new List<ConvexShape>(2);
                    cells[Key(x, y)] = list;
                    SetTableCell(x, y, list);
                }
                list.Add(s);
            }
        if (s.CellMin.X < minX || s.CellMin.Y < minY || s.CellMax.X > maxX || s.CellMax.Y > maxY) tableStale = true;
        minX = Math.Min(minX, s.CellMin.X);
        minY = Math.Min(minY, s.CellMin.Y);
        maxX = Math.Max(maxX, s.CellMax.X);
        maxY = Math.Max(maxY, s.CellMax.Y);
        s.InCellIndex = true;
        shapeCount++;
    }

    internal void Remove(ConvexShape s)
    {
        if (!s.InCellIndex) return;
        for (int y = s.CellMin.Y; y <= s.CellMax.Y; y++)
            for (int x = s.CellMin.X; x <= s.CellMax.X; x++)
            {
                var key = Key(x, y);
                if (!cells.TryGetValue(key, out var list)) continue;
                list.Remove(s);
                if (list.Count > 0) continue;
                cells.Remove(key);
                spareLists.Push(list);
                SetTableCell(x, y, null);
            }
        s.InCellIndex = false;
        if (--shapeCount > 0) return;
        minX = minY = int.MaxValue;
        maxX = maxY = int.MinValue;
        tableStale = true;
    }

    void SetTableCell(int x, int y, List<ConvexShape> list)
    {
        if (tableStale || table == null) return;
        long dx = (long)x - tableX, dy = (long)y - tableY;
        if (dx >= 0 && dx < tableWidth && dy >= 0 && dy < tableHeight) table[dy * tableWidth + dx] = list;
    }

    /// <summary>The row-by-row table of the cell lists over the indexed rectangle, or null where it would be too large.</summary>
    List<ConvexShape>[] Table()
    {
        if (!tableStale) return table;
        tableStale = false;
        long width = (long)maxX - minX + 1, height = (long)maxY - minY + 1;
        if (shapeCount == 0 || width * height > TableCellLimit)
        {
            table = null;
            return null;
        }
        int size = (int)(width * height);
        if (table == null || table.Length < size || table.Length > 4 * size) table = new List<ConvexShape>[size];
        else Array.Clear(table);
        (tableX, tableY, tableWidth, tableHeight) = (minX, minY, (int)width, (int)height);
        foreach (var (key, list) in cells)
            table[((int)key - tableY) * tableWidth + (int)(key >> 32) - tableX] = list;
        return table;
    }

    /// <summary>The list of a cell inside the indexed rectangle, or null when it holds no shape.</summary>
    List<ConvexShape> Cell(List<ConvexShape>[] table, int x, int y)
    {
        if (table != null) return table[(y - tableY) * tableWidth + (x - tableX)];
        return cells.TryGetValue(Key(x, y), out var list) ? list : null;
    }

    /// <summary>Adds to the list, once each, the shapes in the cells the box touches.</summary>
    internal void Gather(Vector2 min, Vector2 max, List<ConvexShape> into)
    {
        if (shapeCount == 0) return;
        int x0 = Math.Max(minX, FloorClamped(min.X)), y0 = Math.Max(minY, FloorClamped(min.Y));
        int x1 = Math.Min(maxX, FloorClamped(max.X)), y1 = Math.Min(maxY, FloorClamped(max.Y));
        if (x0 > x1 || y0 > y1) return;
        int mark = ++stamp;
        var table = Table();
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var list = Cell(table, x, y);
                if (list != null) AddUnseen(list, into, mark);
            }
    }

    /// <summary>
    /// Adds to the list, once each, the shapes in the cells a segment crosses (from origin along a unit
    /// direction for reach), walking cell by cell from the start.
    /// </summary>
    internal void GatherAlongRay(Vector2 origin, Vector2 direction, float reach, List<ConvexShape> into)
    {
        if (shapeCount == 0) return;
        // Clip the segment to the indexed rectangle, so a ray without end walks only cells that hold shapes.
        float t0 = 0f, t1 = reach;
        var start = origin;
        if (!(ShortRayShortcut && WellInside(origin, direction, reach)))
        {
            if (!Clip(origin.X, direction.X, minX, maxX + 1, ref t0, ref t1) || !Clip(origin.Y, direction.Y, minY, maxY + 1, ref t0, ref t1)) return;
            start = origin + direction * t0;
        }
        int x = Floor(start.X), y = Floor(start.Y);
        int stepX = direction.X > 0 ? 1 : direction.X < 0 ? -1 : 0;
        int stepY = direction.Y > 0 ? 1 : direction.Y < 0 ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 : x) - origin.X) / direction.X;
        float nextY = stepY == 0 ? float.PositiveInfinity : ((stepY > 0 ? y + 1 : y) - origin.Y) / direction.Y;
        // Most short rays end in their first cell: the steps are worked out once the walk takes one.
        float deltaX = float.NaN, deltaY = float.NaN;
        int mark = ++stamp;
        var table = Table();
        // A ray that runs along a cell edge touches the cells on both sides; the shapes there sit in both.
        for (int guard = (maxX - minX + 1) + (maxY - minY + 1) + 2; guard > 0; guard--)
        {
            if (x >= minX && x <= maxX && y >= minY && y <= maxY)
            {
                var list = Cell(table, x, y);
                if (list != null) AddUnseen(list, into, mark);
            }
            float next = MathF.Min(nextX, nextY);
            if (next > t1) break;
            if (float.IsNaN(deltaX))
            {
                deltaX = stepX == 0 ? float.PositiveInfinity : 1f / MathF.Abs(direction.X);
                deltaY = stepY == 0 ? float.PositiveInfinity : 1f / MathF.Abs(direction.Y);
            }
            if (nextX <= nextY)
            {
                x += stepX;
                nextX += deltaX;
            }
            else
            {
                y += stepY;
                nextY += deltaY;
            }
        }
    }

    /// <summary>Off, every ray is clipped to the indexed rectangle (for tests of the shortcut).</summary>
    internal bool ShortRayShortcut = true;

    /// <summary>
    /// The segment lies so far inside the indexed rectangle that clipping would leave it whole: on each
    /// axis the origin is at least the reach from both sides, and a direction component of at most one
    /// makes each side's quotient at least the reach (rounding keeps that order).
    /// </summary>
    bool WellInside(Vector2 origin, Vector2 direction, float reach)
    {
        float loX = minX, hiX = maxX + 1, loY = minY, hiY = maxY + 1;
        return origin.X - loX >= reach && hiX - origin.X >= reach && origin.Y - loY >= reach && hiY - origin.Y >= reach &&
            MathF.Abs(direction.X) <= 1f && MathF.Abs(direction.Y) <= 1f;
    }

    static bool Clip(float origin, float direction, float lo, float hi, ref float t0, ref float t1)
    {
        if (direction == 0) return origin >= lo && origin <= hi;
        float a = (lo - origin) / direction, b = (hi - origin) / direction;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    static int FloorClamped(float v) => v <= int.MinValue ? int.MinValue : v >= int.MaxValue ? int.MaxValue : Floor(v);

    static void AddUnseen(List<ConvexShape> list, List<ConvexShape> into, int mark)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (s.CellStamp == mark) continue;
            s.CellStamp = mark;
            into.Add(s);
        }
    }
}
