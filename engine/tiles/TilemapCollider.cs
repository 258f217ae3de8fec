using System.Numerics;
using Engine.Physics;

namespace Engine.Tiles;

/// <summary>
/// Keeps the tile-grid collider on the same object in step with the tile map: one convex shape per
/// colliding cell, rebuilt before the physics step after the map changed.
/// </summary>
public sealed class TilemapCollider : Component
{
    long builtVersion = -1;

    public Tilemap Tilemap => GetComponent<Tilemap>();

    /// <summary>Builds the collider now (a freshly loaded level can be queried at once).</summary>
    public void Rebuild()
    {
        var tilemap = Tilemap;
        if (!tilemap) return;
        var collider = GetComponent<TileGridCollider2D>() ?? GameObject.AddComponent<TileGridCollider2D>();
        collider.SetCellShapes(LocalShapes(tilemap));
        builtVersion = tilemap.Version;
    }

    /// <summary>Each colliding cell's outline in this object's local units.</summary>
    static IEnumerable<(Vector2Int, Vector2[])> LocalShapes(Tilemap tilemap)
    {
        foreach (var (cell, shape) in tilemap.GetCollisionShapes())
        {
            var points = new Vector2[shape.Points.Length];
            for (int i = 0; i < points.Length; i++) points[i] = tilemap.CellPointToLocal(cell, shape.Points[i]).XY();
            yield return (new Vector2Int(cell.X, cell.Y), points);
        }
    }

    protected internal override void FixedUpdate()
    {
        var tilemap = Tilemap;
        if (tilemap && tilemap.Version != builtVersion) Rebuild();
    }
}
