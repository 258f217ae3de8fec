using System.Numerics;

namespace Engine.Tiles;

/// <summary>
/// Tiles placed in cells laid out by the Grid on this object or above it (its cell size, in this
/// object's own space, so a shifted layer shifts its tiles; unit cells without a grid). A tile whose
/// data names a template gets a copy of it at the cell's centre, removed again when the cell changes.
/// </summary>
public sealed class Tilemap : Component
{
    sealed class PlacedTile
    {
        public TileBase Tile;
        public TileFlip Flip;
        public TileData Data;
        public GameObject Spawned;
    }

    readonly Dictionary<Vector3Int, PlacedTile> cells = new();
    Grid grid;

    /// <summary>Grows on every change of a cell; colliders rebuild when it differs from what they hold.</summary>
    public long Version { get; private set; }

    public Grid LayoutGrid => grid ? grid : grid = GetComponentInParent<Grid>(true);

    public int TileCount => cells.Count;

    public IEnumerable<Vector3Int> OccupiedCells => cells.Keys;

    /// <summary>The smallest cell rectangle holding every tile; empty when there is none.</summary>
    public RectInt CellBounds
    {
        get
        {
            if (cells.Count == 0) return default;
            int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
            foreach (var c in cells.Keys)
            {
                minX = Math.Min(minX, c.X); minY = Math.Min(minY, c.Y);
                maxX = Math.Max(maxX, c.X); maxY = Math.Max(maxY, c.Y);
            }
            return new RectInt(minX, minY, maxX - minX + 1, maxY - minY + 1);
        }
    }

    public TileBase GetTile(Vector3Int cell) => cells.TryGetValue(cell, out var p) ? p.Tile : null;

    public T GetTile<T>(Vector3Int cell) where T : TileBase => GetTile(cell) as T;

    public bool HasTile(Vector3Int cell) => cells.ContainsKey(cell);

    public TileFlip GetFlip(Vector3Int cell) => cells.TryGetValue(cell, out var p) ? p.Flip : TileFlip.None;

    public TileData GetTileData(Vector3Int cell) => cells.TryGetValue(cell, out var p) ? p.Data : default;

    /// <summary>Every cell with its data and flips (for renderers and colliders).</summary>
    internal IEnumerable<(Vector3Int Cell, TileData Data, TileFlip Flip)> PlacedCells()
    {
        foreach (var (cell, placed) in cells) yield return (cell, placed.Data, placed.Flip);
    }

    /// <summary>Places a tile (null empties the cell).</summary>
    public void SetTile(Vector3Int cell, TileBase tile, TileFlip flip = TileFlip.None)
    {
        if (cells.TryGetValue(cell, out var old))
        {
            DestroySpawned(old);
            cells.Remove(cell);
        }
        if (tile != null)
        {
            var placed = new PlacedTile { Tile = tile, Flip = flip };
            cells[cell] = placed;
            Refresh(cell, placed);
        }
        Version++;
    }

    /// <summary>Asks the cell's tile for its data again (a game tile whose data depends on its neighbours changed).</summary>
    public void RefreshTile(Vector3Int cell)
    {
        if (!cells.TryGetValue(cell, out var placed)) return;
        DestroySpawned(placed);
        Refresh(cell, placed);
        Version++;
    }

    public void ClearAllTiles()
    {
        foreach (var placed in cells.Values) DestroySpawned(placed);
        cells.Clear();
        Version++;
    }

    /// <summary>The object a tile placed in the cell, or null.</summary>
    public GameObject GetInstantiatedObject(Vector3Int cell) =>
        cells.TryGetValue(cell, out var p) && p.Spawned ? p.Spawned : null;

    public Vector2 CellSize => LayoutGrid ? LayoutGrid.CellSize : Vector2.One;

    public Vector3Int WorldToCell(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var size = CellSize;
        return new Vector3Int(Mathf.FloorToInt(local.X / size.X), Mathf.FloorToInt(local.Y / size.Y), 0);
    }

    /// <summary>The world position of the cell's lower-left corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellPointToLocal(cell, Vector2.Zero));

    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(CellPointToLocal(cell, new Vector2(0.5f, 0.5f)));

    /// <summary>A point in cell space (0..1 across the cell) in this object's own space.</summary>
    public Vector3 CellPointToLocal(Vector3Int cell, Vector2 cellSpacePoint)
    {
        var size = CellSize;
        return new Vector3((cell.X + cellSpacePoint.X) * size.X, (cell.Y + cellSpacePoint.Y) * size.Y, 0f);
    }

    /// <summary>Every colliding cell with its convex outline in cell space (0..1), flips applied.</summary>
    public List<(Vector3Int Cell, TileShape Shape)> GetCollisionShapes()
    {
        var shapes = new List<(Vector3Int, TileShape)>();
        foreach (var (cell, placed) in cells)
        {
            var shape = TileShapes.For(placed.Data.Collision, placed.Flip);
            if (shape.HasValue) shapes.Add((cell, shape.Value));
        }
        return shapes;
    }

    void Refresh(Vector3Int cell, PlacedTile placed)
    {
        var data = new TileData { Color = Color.White };
        try { placed.Tile.GetTileData(cell, this, ref data); }
        catch (Exception e)
        {
            Log.Exception(e, $"Tile {placed.Tile.Name} in cell {cell} of {Name}");
            data = new TileData { Color = Color.White };
        }
        placed.Data = data;
        if (data.GameObject == null) return;
        placed.Spawned = Instantiate(data.GameObject, GetCellCenterWorld(cell), Quaternion.Identity, Transform);
    }

    static void DestroySpawned(PlacedTile placed)
    {
        if (placed.Spawned) Destroy(placed.Spawned);
        placed.Spawned = null;
    }
}
