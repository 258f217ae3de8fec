/*
 * Checks how a tilemap stores tiles by cell and what follows from them: placed objects, drawn
 * quads, collision shapes, cell and world positions, bounds and a version number. Most tests get
 * their map from MakeTilemap, change cells through SetTile and read the result back at once. A
 * frame is stepped only where drawing or the removal of an object has to happen first. The drawing
 * test builds its own grid with cells of one unit.
 */
using System.Numerics;
using Engine.Tiles;

namespace Engine.Tests.Tiles;

public class TilemapTests : WorldTest
{
    sealed class Marker : Component { }

    sealed class BrokenTile : TileBase
    {
        /// <summary>
        /// Throws when the map asks for the tile's data, which stands in for game code that fails
        /// in the middle of SetTile or a later query.
        /// </summary>
        public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData) =>
            throw new InvalidOperationException("no data");
    }

    /// <summary>
    /// The layer is parented under the grid before the Tilemap is added. The cell size of 2 lets a
    /// test tell cell numbers from world units.
    /// </summary>
    static Tilemap MakeTilemap()
    {
        var gridObject = new GameObject("Grid");
        gridObject.AddComponent<Grid>().CellSize = new Vector2(2, 2);
        var layer = new GameObject("Layer");
        layer.Transform.SetParent(gridObject.Transform, false);
        return layer.AddComponent<Tilemap>();
    }

    [Fact]
    public void ATileWithATemplatePlacesACopyAtTheCellCentreAndTakesItAwayWhenReplaced()
    {
        var template = new GameObject("Coin");
        template.AddComponent<Marker>();
        var tilemap = MakeTilemap();
        var cell = new Vector3Int(2, 1);

        tilemap.SetTile(cell, new Tile { GameObject = template });
        var placed = tilemap.GetInstantiatedObject(cell);

        Assert.NotNull(placed);
        Assert.NotSame(template, placed);
        Assert.NotNull(placed.GetComponent<Marker>());
        // With cells of 2 units the centre of cell (2, 1) is ((2 + 0.5) * 2, (1 + 0.5) * 2) = (5,
        // 3).
        Assert.Equal(new Vector3(5, 3, 0), placed.Transform.Position);
        Assert.Same(tilemap.Transform, placed.Transform.Parent);

        tilemap.SetTile(cell, new Tile { Collision = TileCollision.Full });
        PlayerLoop.Step(1 / 60f);
        // The local still holds its reference, so only the engine's own == operator can report the
        // removed object as null; Assert.Null would look at the bare reference and fail.
        Assert.True(placed == null);
        Assert.Null(tilemap.GetInstantiatedObject(cell));
    }

    [Fact]
    public void AMapFarWiderThanTheViewSendsOnlyTheTilesInViewAndDrawsThemAll()
    {
        var red = new Color32(255, 0, 0, 255);
        var gridObject = new GameObject("Grid");
        gridObject.AddComponent<Grid>().CellSize = Vector2.One;
        var layer = new GameObject("Layer");
        layer.Transform.SetParent(gridObject.Transform, false);
        var tilemap = layer.AddComponent<Tilemap>();
        layer.AddComponent<TilemapRenderer>();
        var tile = new Tile { Sprite = Engine.Graphics.Sprite.Create(Graphics.RenderTests.Solid(1, 1, red), new Rect(0, 0, 1, 1), Vector2.Zero, 1f) };
        for (int x = -500; x < 500; x++) tilemap.SetTile(new Vector3Int(x, 0), tile);
        var picture = Graphics.RenderTests.TextureCamera(6, Color.Clear);
        // The screen camera sees 10.7 by 6 cells: at most a dozen of the thousand tiles.
        new GameObject("screen cam").AddComponent<Engine.Graphics.Camera>().OrthographicSize = 3f;
        PlayerLoop.Step(1 / 60f);
        // A tile is one quad of 4 vertices, so the range means from one tile to twelve.
        Assert.InRange(Engine.Graphics.DrawList.Screen.VertexCount, 4, 4 * 12);
        Assert.All(Enumerable.Range(0, 6), x => Assert.Equal(red, picture.TargetTexture.GetPixel32(x, 3)));
    }

    [Fact]
    public void AGameTileThatFailsIsLoggedAndLeftWithoutCollision()
    {
        var tilemap = MakeTilemap();
        tilemap.SetTile(new Vector3Int(0, 0), new BrokenTile { Name = "Broken" });
        Assert.True(tilemap.HasTile(new Vector3Int(0, 0)));
        Assert.Equal(TileCollision.None, tilemap.GetTileData(new Vector3Int(0, 0)).Collision);
        Assert.True(Log.Contains(LogLevel.Error, "Tile Broken in cell (0, 0, 0)"));
    }

    [Fact]
    public void AShiftedLayerKeepsTheGridsCellSizeInItsOwnSpace()
    {
        var tilemap = MakeTilemap();
        tilemap.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The centre of cell (0, 0) is (1, 1) in the layer's space, and the shift of 1 makes it
        // (2, 1). Backwards, world x 0.5 is local -0.5, or -0.25 cells, which must round down to
        // -1 and not towards zero.
        Assert.Equal(new Vector3(2, 1, 0), tilemap.GetCellCenterWorld(new Vector3Int(0, 0)));
        Assert.Equal(new Vector3Int(-1, 0), tilemap.WorldToCell(new Vector3(0.5f, 1, 0)));
    }

    [Fact]
    public void CollisionShapesFollowEachCellsTileAndFlip()
    {
        var tilemap = MakeTilemap();
        tilemap.SetTile(new Vector3Int(0, 0), new Tile { Collision = TileCollision.Full });
        tilemap.SetTile(new Vector3Int(1, 0), new Tile { Collision = TileCollision.SlopeUpRight }, TileFlip.Horizontal);
        tilemap.SetTile(new Vector3Int(2, 0), new Tile { Collision = TileCollision.None });

        var shapes = tilemap.GetCollisionShapes().ToDictionary(s => s.Cell, s => s.Shape);

        Assert.Equal(2, shapes.Count);
        Assert.Equal(4, shapes[new Vector3Int(0, 0)].Points.Length);
        // Points are in cell units from 0 to 1. The flip turns x into 1 - x, so the slope's high
        // corner moves from (1, 1) to (0, 1).
        Assert.Contains(new Vector2(0, 1), shapes[new Vector3Int(1, 0)].Points);
        Assert.DoesNotContain(new Vector2(1, 1), shapes[new Vector3Int(1, 0)].Points);
    }

    [Fact]
    public void EveryChangeOfACellRaisesTheVersionAndBoundsCoverTheTiles()
    {
        var tilemap = MakeTilemap();
        var before = tilemap.Version;
        tilemap.SetTile(new Vector3Int(-2, 3), new Tile());
        tilemap.SetTile(new Vector3Int(4, -1), new Tile());
        Assert.True(tilemap.Version > before);
        // The tiles span x from -2 to 4 and y from -1 to 3, both ends included, which gives a size
        // of 7 by 5.
        Assert.Equal(new RectInt(-2, -1, 7, 5), tilemap.CellBounds);

        var cleared = tilemap.Version;
        tilemap.ClearAllTiles();
        Assert.True(tilemap.Version > cleared);
        Assert.Equal(0, tilemap.TileCount);
    }
}
