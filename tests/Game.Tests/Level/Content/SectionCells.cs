using System.Numerics;
using Engine.Physics;
using Engine.Tiles;

namespace Game.Tests.Level.Content;

/// <summary>
/// A section map as the hero meets it: which cells are solid (ground, walls, slopes) and which are
/// one-way planks, in level cells (x to the right, y up from the bottom row), and where the hero can
/// stand. Outside the map's sides and bottom is solid; above its top is open.
/// </summary>
public sealed class SectionCells
{
    public readonly int Width, Height;
    readonly TileCollision[] kinds;

    public SectionCells(TiledMap map)
    {
        Width = map.Width;
        Height = map.Height;
        kinds = new TileCollision[Width * Height];
        foreach (var layer in map.TileLayers)
        {
            var layerKind = Parse(layer.Properties.GetString(TiledMapReader.CollisionProperty, null), TileCollision.None);
            for (int row = 0; row < layer.Height; row++)
            for (int column = 0; column < layer.Width; column++)
            {
                int gid = layer.GidAt(column, row);
                if (gid == 0) continue;
                var set = map.TilesetOf(gid);
                set.Tiles.TryGetValue(gid - set.FirstGid, out var tile);
                var kind = Parse(tile?.Properties.GetString(TiledMapReader.CollisionProperty, null), layerKind);
                if (kind == TileCollision.None) continue;
                int i = (Height - 1 - row) * Width + column;
                // A solid tile wins over a plank drawn in the same cell on another layer.
                if (kinds[i] == TileCollision.None || kinds[i] == TileCollision.OneWay) kinds[i] = kind;
            }
        }
    }

    /// <summary>A section drawn as rows of text, top row first: # solid, / a slope, = a plank, anything else empty.</summary>
    public SectionCells(params string[] rows)
    {
        Width = rows[0].Length;
        Height = rows.Length;
        kinds = new TileCollision[Width * Height];
        for (int row = 0; row < Height; row++)
        for (int x = 0; x < Width; x++)
            kinds[(Height - 1 - row) * Width + x] = rows[row][x] switch
            {
                '#' => TileCollision.Full, '/' => TileCollision.SlopeUpRight, '=' => TileCollision.OneWay, _ => TileCollision.None,
            };
    }

    /// <summary>Gates the level's author placed stay shut for the hero: their cells are walls.</summary>
    public void BlockGates(IEnumerable<TiledObject> toys)
    {
        foreach (var toy in toys)
        {
            var id = toy.Properties.GetString("mechanic", "");
            var foot = toy.Position - new Vector2(0f, toy.Size.Y / 2f);
            // A mechanical gate is centred on its place, a slotted gate stands on it; both are three cells tall.
            float bottom = id == TerrainToys.GateId ? foot.Y - 1.5f : id.StartsWith(TerrainToys.SlottedGateIdPrefix, StringComparison.Ordinal) ? foot.Y : float.NaN;
            if (float.IsNaN(bottom)) continue;
            int x = (int)MathF.Floor(foot.X);
            for (int y = (int)MathF.Floor(bottom + 0.01f); y < bottom + 3f; y++)
                if (x >= 0 && x < Width && y >= 0 && y < Height) kinds[y * Width + x] = TileCollision.Full;
        }
    }

    /// <summary>A solid toy of one cell placed in the section: the hero stands on it and cannot pass it.</summary>
    public void Fill(int x, int y)
    {
        if (x >= 0 && x < Width && y >= 0 && y < Height) kinds[y * Width + x] = TileCollision.Full;
    }

    static TileCollision Parse(string text, TileCollision fallback) =>
        text != null && Enum.TryParse<TileCollision>(text, true, out var kind) ? kind : fallback;

    public TileCollision KindAt(int x, int y) =>
        x < 0 || x >= Width || y < 0 ? TileCollision.Full : y >= Height ? TileCollision.None : kinds[y * Width + x];

    /// <summary>Blocks the hero from every side; slopes count as solid, as their cells are climbed over, never entered.</summary>
    public bool Solid(int x, int y) => KindAt(x, y) is not (TileCollision.None or TileCollision.OneWay);

    public bool OneWay(int x, int y) => KindAt(x, y) == TileCollision.OneWay;

    public bool IsSlope(int x, int y) => Solid(x, y) && KindAt(x, y) != TileCollision.Full && x >= 0 && x < Width && y >= 0;

    /// <summary>Something to stand on at the top of the cell.</summary>
    public bool Surface(int x, int y) => Solid(x, y) || OneWay(x, y);

    /// <summary>The hero fits in the cell and the one above it, with ground or a plank under its feet.</summary>
    public bool CanStand(int x, int y) =>
        x >= 0 && x < Width && y >= 1 && !Solid(x, y) && !Solid(x, y + 1) && Surface(x, y - 1);

    /// <summary>The cell a point of the level lies in.</summary>
    public static (int x, int y) CellOf(Vector2 p) => ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));

    /// <summary>
    /// The cell a standing object's foot stands in: the one holding its foot, or the one above when the
    /// foot lies on the cell's top edge; none when nothing solid is under it.
    /// </summary>
    public (int x, int y)? StandingCell(Vector2 foot)
    {
        var (x, y) = CellOf(foot + new Vector2(0f, 0.01f));
        if (CanStand(x, y)) return (x, y);
        if (IsSlope(x, y) && CanStand(x, y + 1)) return (x, y + 1);
        return null;
    }
}
