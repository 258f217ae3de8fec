using System.Numerics;
using Engine.Physics;

namespace Engine.Tiles;

/// <summary>
/// Keeps the tile-grid colliders of the tile map on the same object in step with it: one convex shape
/// per colliding cell, rebuilt before the physics step after the map changed. Solid cells go into the
/// collider on this object; one-way cells into their own collider on a child object, so that movers can
/// tell them apart by layer (they block only from above, which is the mover's rule, not the collider's).
/// </summary>
public sealed class TilemapCollider : Component
{
    /// <summary>Name of the child object that holds the one-way cells' collider.</summary>
    public const string OneWayChildName = "OneWay";

    /// <summary>Physics layer of the one-way cells' collider; -1 gives it this object's layer.</summary>
    public int OneWayLayer = -1;

    long builtVersion = -1;

    public Tilemap Tilemap => GetComponent<Tilemap>();

    /// <summary>The collider of the one-way cells, or null while the map has none.</summary>
    public TileGridCollider2D OneWayCollider => Transform.Find(OneWayChildName)?.GameObject.GetComponent<TileGridCollider2D>();

    /// <summary>Builds the colliders now (a freshly loaded level can be queried at once).</summary>
    public void Rebuild()
    {
        var tilemap = Tilemap;
        if (!tilemap) return;
        var solid = new List<(Vector2Int, Vector2[])>();
        var oneWay = new List<(Vector2Int, Vector2[])>();
        foreach (var (cell, shape) in tilemap.GetCollisionShapes())
            (shape.OneWay ? oneWay : solid).Add((new Vector2Int(cell.X, cell.Y), LocalPoints(tilemap, cell, shape)));

        var collider = GetComponent<TileGridCollider2D>() ?? GameObject.AddComponent<TileGridCollider2D>();
        collider.SetCellShapes(solid);
        var oneWayCollider = OneWayCollider;
        if (oneWay.Count > 0 && oneWayCollider == null) oneWayCollider = CreateOneWayChild();
        if (oneWayCollider != null)
        {
            oneWayCollider.GameObject.Layer = OneWayLayer >= 0 ? OneWayLayer : GameObject.Layer;
            oneWayCollider.SetCellShapes(oneWay);
        }
        builtVersion = tilemap.Version;
    }

    TileGridCollider2D CreateOneWayChild()
    {
        var child = new GameObject(OneWayChildName);
        child.Transform.SetParent(Transform, false);
        return child.AddComponent<TileGridCollider2D>();
    }

    /// <summary>A cell's outline in this object's local units.</summary>
    static Vector2[] LocalPoints(Tilemap tilemap, Vector3Int cell, TileShape shape)
    {
        var points = new Vector2[shape.Points.Length];
        for (int i = 0; i < points.Length; i++) points[i] = tilemap.CellPointToLocal(cell, shape.Points[i]).XY();
        return points;
    }

    protected internal override void FixedUpdate()
    {
        var tilemap = Tilemap;
        if (tilemap && tilemap.Version != builtVersion) Rebuild();
    }
}
