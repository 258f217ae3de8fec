/*
 * Checks that TiledLevelLoader turns a map file into tilemaps, colliders and built objects, and
 * refuses bad input with a message instead of an exception. Each test writes the TiledFixture
 * files, often after editing their JSON, loads the map and inspects the returned level. Positions
 * change from pixels with y downwards to units of one tile with y upwards: on this map of 48
 * pixels height, pixel (x, y) becomes (x / 16, (48 - y) / 16).
 */
using System.Numerics;
using Engine.Tiles;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Tiles;

public class TiledLevelLoaderTests : WorldTest
{
    string Folder => Path.Combine(DataFolder, "Levels");

    /// <summary>
    /// One builder serves both classes. It records each map object in the order of the calls, so
    /// tests can read the parsed data from the list and the placed result from the level. The game
    /// object is named after the class, which lets a test check the order by name.
    /// </summary>
    static TiledLevelOptions OptionsWithBuilders(List<TiledObject> seen)
    {
        var options = new TiledLevelOptions();
        TiledObjectBuilder build = (mapObject, parent) =>
        {
            seen.Add(mapObject);
            var go = new GameObject(mapObject.Class);
            go.Transform.SetParent(parent, false);
            // Set after parenting, so the position counts from the parent the loader hands over
            // and follows any offset it has.
            go.Transform.LocalPosition = mapObject.Position.ToVector3();
            return go;
        };
        options.ObjectBuilders["PlayerStart"] = build;
        options.ObjectBuilders["Exit"] = build;
        return options;
    }

    [Fact]
    public void TileLayersOfBothEncodingsBecomeTilemapsWithCollisionFromTileOrLayer()
    {
        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder));

        Assert.True(level.Succeeded, level.Error);
        // The object layer gives no tilemap, so the indexes follow the two tile layers in map
        // order.
        Assert.Equal(2, level.Tilemaps.Count);
        var ground = level.Tilemaps[0];
        var slopes = level.Tilemaps[1];
        Assert.Equal(17, ground.GameObject.Layer);
        // The eight zeros in the layer's data are not counted as tiles.
        Assert.Equal(4, ground.TileCount);
        // The editor's bottom row is cell row 0.
        Assert.Equal(TileCollision.Full, ground.GetTileData(new Vector3Int(0, 0)).Collision);
        // The tile's own OneWay wins over the layer's Full, which fills in only where the tile
        // names no collision, as at (0, 0).
        Assert.Equal(TileCollision.OneWay, ground.GetTileData(new Vector3Int(3, 0)).Collision);
        Assert.Equal("Ice", ground.GetTile<Tile>(new Vector3Int(3, 0)).Class);

        Assert.Equal(2, slopes.TileCount);
        // Map row 1 from the top is cell row 3 - 1 - 1 = 1.
        var slope = slopes.GetTile<Tile>(new Vector3Int(1, 1));
        Assert.Equal("Slope", slope.Class);
        Assert.Equal(0.25f, slope.Properties.GetFloat("friction"));
        Assert.Equal(TileCollision.SlopeUpRight, slope.Collision);
        Assert.Equal(TileFlip.None, slopes.GetFlip(new Vector3Int(1, 1)));
        Assert.Equal(TileFlip.Horizontal, slopes.GetFlip(new Vector3Int(2, 1)));
        // The flip belongs to the cell and not to the tile, so the plain and the mirrored cell
        // share one tile object.
        Assert.Same(slope, slopes.GetTile(new Vector3Int(2, 1)));

        var shapes = ground.GetCollisionShapes().Concat(slopes.GetCollisionShapes()).ToList();
        // Four ground cells and two slopes each give a shape; the single one-way shape is the
        // ground cell at (3, 0).
        Assert.Equal(6, shapes.Count);
        Assert.Single(shapes, s => s.Shape.OneWay);
    }

    [Fact]
    public void TilePicturesAreDrawnInTheirCellsWithTheirFlips()
    {
        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder));
        Assert.True(level.Succeeded, level.Error);
        var cam = new GameObject("cam").AddComponent<Engine.Graphics.Camera>();
        cam.TargetTexture = new Engine.Graphics.RenderTexture(64, 48);
        // Half the visible height: 3 units over 48 pixels gives 16 pixels per unit. With the
        // camera centred at (2, 1.5), the view spans 0 to 4 by 0 to 3, and pixel (0, 0) is the
        // level's lower left corner.
        cam.OrthographicSize = 1.5f;
        cam.BackgroundColor = Color.Clear;
        cam.Transform.Position = new Vector3(2, 1.5f, -10);

        // The step draws the camera's view into its target texture, so it has to come before the
        // samples.
        PlayerLoop.Step(1 / 60f);

        // 16 pixels per cell; sample the middle of each half of a cell.
        Color32 At(float cx, float cy) => cam.TargetTexture.GetPixel32((int)(cx * 16), (int)(cy * 16));
        Assert.Equal(TiledFixture.Red, At(0.5f, 0.5f));
        Assert.Equal(TiledFixture.Green, At(3.5f, 0.5f));
        // Tile 2 is blue on its left half, so the upright copy in cell 1 shows blue at 1.25 and
        // white at 1.75.
        Assert.Equal(TiledFixture.Blue, At(1.25f, 1.5f));
        Assert.Equal(TiledFixture.White, At(1.75f, 1.5f));
        Assert.Equal(TiledFixture.White, At(2.25f, 1.5f));   // mirrored: white on the left
        Assert.Equal(TiledFixture.Blue, At(2.75f, 1.5f));
        // An empty cell shows the clear background.
        Assert.Equal(new Color32(0, 0, 0, 0), At(0.5f, 2.5f));
    }

    [Fact]
    public void AMissingTilePictureIsLoggedAndTheLevelStillLoads()
    {
        var path = TiledFixture.Write(Folder);
        // Removed after the fixture is written, so the tileset still names a picture that no
        // longer exists.
        File.Delete(Path.Combine(Folder, "terrain.png"));

        var level = TiledLevelLoader.Load(path);

        Assert.True(level.Succeeded);
        Assert.True(Log.Contains(LogLevel.Error, "terrain.png"));
        // Only the sprite is lost; the cell keeps its tile and collision, so the level can still
        // be walked on.
        Assert.Null(level.Tilemaps[0].GetTileData(new Vector3Int(0, 0)).Sprite);
        Assert.Equal(TileCollision.Full, level.Tilemaps[0].GetTileData(new Vector3Int(0, 0)).Collision);
    }

    /// <summary>
    /// The slope in cell (1, 1) climbs with x, so at 1.75 its surface is 1 + 0.75. The mirrored one
    /// in cell (2, 1) falls with x, so at 2.25 it is 1 + (1 - 0.25), again 1.75. The ground row is
    /// one unit high.
    /// </summary>
    [Theory]
    [InlineData(1.75f, 1.75f)]   // on the slope rising to the right
    [InlineData(2.25f, 1.75f)]   // on its mirrored copy
    [InlineData(0.5f, 1f)]       // on the ground row
    public void LoadedTilesCollideAsTheirShapes(float x, float surfaceY)
    {
        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder));
        Assert.True(level.Succeeded, level.Error);
        // No frame has been stepped since loading, so the test brings the physics up to date
        // itself before casting a ray.
        Engine.Physics.Physics2D.SyncTransforms();

        var hit = Engine.Physics.Physics2D.Raycast(new Vector2(x, 5), -Vector2.UnitY, 10);

        Assert.True(hit);
        Assert.IsType<Engine.Physics.TileGridCollider2D>(hit.Collider);
        Assert.Equal(surfaceY, hit.Point.Y, 3);
    }

    [Fact]
    public void OneWayTilesGetTheirOwnColliderOnTheChosenLayerAndLeaveTheSolidOne()
    {
        // Without this option the layer property would not decide where the one-way collider goes;
        // here it is put on 18 while the solid ground stays on 17.
        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder), new TiledLevelOptions { OneWayLayer = 18 });
        Assert.True(level.Succeeded, level.Error);
        Engine.Physics.Physics2D.SyncTransforms();
        var ground = level.Tilemaps[0].GetComponent<TilemapCollider>();

        // The one-way tile is cell (3, 0); the solid ground row is cells 0 to 2.
        var fromAbove = Engine.Physics.Physics2D.Raycast(new Vector2(3.5f, 5), -Vector2.UnitY, 10);
        // Starts right of the map at half the height of the ground row and runs left. The mask 1
        // << 17 admits layer 17 alone, which leaves out the one-way collider on 18.
        var throughOneWay = Engine.Physics.Physics2D.Raycast(new Vector2(4.5f, 0.5f), -Vector2.UnitX, 3, 1 << 17);

        Assert.Same(ground.OneWayCollider, fromAbove.Collider);
        Assert.Equal(18, fromAbove.Collider.Layer);
        Assert.Equal(1f, fromAbove.Point.Y, 3);
        // On the ground layer alone the ray passes the one-way cell and meets solid cell 2.
        Assert.Same(ground.GetComponent<Engine.Physics.TileGridCollider2D>(), throughOneWay.Collider);
        // The right side of solid cell 2. Had the one-way cell stayed in the solid collider, the
        // ray would have stopped at x = 4.
        Assert.Equal(3f, throughOneWay.Point.X, 3);
    }

    [Fact]
    public void ObjectsAreBuiltByClassAtTheirLevelPositionWithTypedProperties()
    {
        var seen = new List<TiledObject>();
        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder), OptionsWithBuilders(seen));

        Assert.True(level.Succeeded, level.Error);
        // Cloud is missing from the list because no builder is registered for it.
        Assert.Equal(new[] { "PlayerStart", "Exit" }, level.Objects.Select(o => o.Name));
        var start = seen[0];
        Assert.Equal(TiledObjectShape.Point, start.Shape);
        // Pixel (8, 24) becomes (8 / 16, (48 - 24) / 16).
        Assert.Equal(new Vector2(0.5f, 1.5f), start.Position);
        Assert.Equal(new Vector3(0.5f, 1.5f, 0), level.Objects[0].Transform.Position);

        var gate = seen[1];
        // Position is the centre of a rectangle, not its corner: the corner (32, 0) plus half of
        // 32 x 16 is pixel (48, 8), which becomes (3, 2.5).
        Assert.Equal(new Vector2(3f, 2.5f), gate.Position);
        Assert.Equal(new Vector2(2f, 1f), gate.Size);
        var p = gate.Properties;
        Assert.Equal("home", p.GetString("label"));
        Assert.Equal(5, p.GetInt("coins"));
        Assert.Equal(2.5f, p.GetFloat("speed"));
        Assert.True(p.GetBool("locked"));
        // Eight hex digits are read with alpha first: 80 is the alpha of 128, and ff0000 is red.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)p.GetColor("tint"));
        // Tuple elements are evaluated from left to right, so TryGet has set file before its Type
        // is read; Item2 drops the returned bool.
        Assert.Equal(TiledPropertyType.File, (p.TryGet("picture", out var file), file.Type).Item2);
        Assert.Equal("gate.png", p.GetString("picture"));
        // An object property holds the id of another map object, here Start.
        Assert.Equal(1, p.GetObjectId("partner"));
        Assert.Equal("forest", level.Map.Properties.GetString("music"));

        Assert.True(Log.Contains(LogLevel.Warning, "\"Cloud\" has no builder"));
        // A class without a builder is only a warning, and the level still loads.
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void PolygonsRotatedShapesAndTileObjectsArePlacedInLevelSpace()
    {
        var map = JObject.Parse(TiledFixture.Map);
        // The new objects go in behind the fixture's three. Those have classes without a builder
        // in this test, so seen holds just the added ones, starting at index 0.
        var objects = (JArray)map.SelectToken("layers[2].objects");
        objects.Add(JObject.Parse("""{ "id": 10, "class": "Zone", "x": 16, "y": 16, "polygon": [ {"x":0,"y":0}, {"x":32,"y":0}, {"x":32,"y":16} ] }"""));
        objects.Add(JObject.Parse("""{ "id": 11, "class": "Zone", "x": 32, "y": 0, "width": 32, "height": 16, "rotation": 90 }"""));
        // 2147483651 is 2147483648, the horizontal flip flag, plus 3. The object's own class Zone
        // picks the builder, although tile 2 has the class Slope.
        objects.Add(JObject.Parse("""{ "id": 12, "class": "Zone", "gid": 2147483651, "x": 0, "y": 48, "width": 16, "height": 16 }"""));
        var seen = new List<TiledObject>();
        var options = new TiledLevelOptions();
        // A builder may return null, and the load still succeeds.
        options.ObjectBuilders["Zone"] = (o, parent) => { seen.Add(o); return null; };

        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder, map.ToString()), options);

        Assert.True(level.Succeeded, level.Error);
        // Points are offsets from the object's corner at pixel (16, 16). The last one is pixel
        // (48, 32), which becomes (3, 1).
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 2), new Vector2(3, 1) }, seen[0].Points);
        Assert.Equal(TiledObjectShape.Polygon, seen[0].Shape);
        // Turned a quarter clockwise about its top-left corner: it now hangs down and to the left of it.
        Assert.Equal(-90f, seen[1].Rotation);
        // The map's 90 degrees clockwise become -90 with y upwards. The centre offset (16, 8)
        // turns into (-8, 16), which from the corner (32, 0) gives pixel (24, 16), so (1.5, 2).
        Assert.Equal(1.5f, seen[1].Position.X, 4);
        Assert.Equal(2f, seen[1].Position.Y, 4);
        // A tile object stands on its anchor; its class and properties come from its tile.
        Assert.Equal(TiledObjectShape.Tile, seen[2].Shape);
        // The anchor is the lower left corner, unlike the upper left one of a rectangle: pixel (0,
        // 48) leads to a centre at (8, 40).
        Assert.Equal(new Vector2(0.5f, 0.5f), seen[2].Position);
        Assert.Equal(3, seen[2].Gid);
        Assert.Equal(TileFlip.Horizontal, seen[2].Flip);
        Assert.Equal(0.25f, seen[2].Properties.GetFloat("friction"));
    }

    [Fact]
    public void ATileWithAPrefabPropertyPlacesThatPrefabInItsCell()
    {
        // Registered before the load, because the loader places the prefab while it builds the
        // tilemap.
        Resources.RegisterPrefab("Tiles/Spike", () => new GameObject("Spike"));
        var tileset = JObject.Parse(TiledFixture.Tileset);
        ((JArray)tileset["tiles"]).Add(JObject.Parse("""{ "id": 0, "properties": [ { "name": "prefab", "value": "Tiles/Spike" } ] }"""));

        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder, tilesetText: tileset.ToString()));

        // Tile 0 fills the ground cells 0 to 2, and the middle one is checked; its prefab stands
        // at the cell's centre.
        var placed = level.Tilemaps[0].GetInstantiatedObject(new Vector3Int(1, 0));
        Assert.NotNull(placed);
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), placed.Transform.Position);
    }

    /// <summary>
    /// Each case gives the JSON path to change, its new value, or null to remove the field, and the
    /// field the error must name. That name can differ from the path: a bad cell is reported as the
    /// whole data field, and a property by its name instead of its index. Value 99 is refused
    /// because the four tiles take up 1 to 4, and [1, 2, 3] because the layer needs 4 x 3 = 12
    /// cells.
    /// </summary>
    [Theory]
    [InlineData("orientation", "\"isometric\"", "orientation")]
    [InlineData("width", "\"wide\"", "width")]
    [InlineData("tileheight", null, "tileheight")]
    [InlineData("infinite", "true", "infinite")]
    [InlineData("layers[0].data", "[1, 2, 3]", "layers[0].data")]
    [InlineData("layers[0].data[4]", "99", "layers[0].data")]
    [InlineData("layers[0].properties[0].value", "\"Wobbly\"", "layers[0].properties.collision")]
    [InlineData("layers[0].properties[1].value", "40", "layers[0].properties.layer")]
    [InlineData("layers[1].data", "\"not base64!\"", "layers[1].data")]
    [InlineData("layers[1].data", "\"AAAAAAAA\"", "layers[1].data")]
    [InlineData("layers[1].compression", "\"zstd\"", "layers[1].compression")]
    [InlineData("layers[2].objects[1].properties[1].value", "\"five\"", "layers[2].objects[1].properties.coins")]
    [InlineData("layers[2].objects[1].properties[4].value", "\"red\"", "layers[2].objects[1].properties.tint")]
    [InlineData("tilesets[0].source", "\"missing.tsj\"", "tilesets[0].source")]
    [InlineData("tilesets[0].source", "\"../../outside.tsj\"", "tilesets[0].source")]
    [InlineData("tilesets[0].source", "\"terrain.tsx\"", "tilesets[0].source")]
    public void AMalformedMapIsRefusedNamingTheFileAndTheField(string path, string newValue, string field)
    {
        var map = JObject.Parse(TiledFixture.Map);
        var token = map.SelectToken(path);
        // The parent of a value is its property, so this removes the name together with the value.
        // It suits fields of an object; the parent of an array element would be the whole array.
        if (newValue == null) token.Parent.Remove();
        else token.Replace(JToken.Parse(newValue));
        var file = TiledFixture.Write(Folder, map.ToString());

        var level = TiledLevelLoader.Load(file);

        Assert.False(level.Succeeded);
        Assert.Null(level.Root);
        Assert.Contains("section.tmj", level.Error);
        Assert.Contains($"field '{field}'", level.Error);
        Assert.True(Log.Contains(LogLevel.Error, $"field '{field}'"));
        // Nothing may be left behind in the world. The cases with a bad object property matter
        // most here, since that layer comes after both tile layers.
        Assert.Empty(EngineObject.FindObjectsOfType<Tilemap>());
    }

    /// <summary>
    /// The ids of four tiles run from 0 to 3, so 9 is out of range. The third text breaks off in
    /// the middle of the object.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"terrain\", \"tilecount\": 4, \"tiles\": [ { \"id\": 9 } ] }", "field 'tiles[0].id'")]
    [InlineData("{ \"name\": \"terrain\", \"tiles\": [] }", "field 'tilecount'")]
    [InlineData("{ \"name\": \"terrain\", \"tilecount\": 4, ", "is not valid JSON")]
    [InlineData("{ \"name\": \"terrain\", \"tilecount\": 4, \"image\": \"../../../secret.png\" }", "field 'image'")]
    public void AMalformedExternalTilesetIsRefusedNamingTheTilesetFile(string tileset, string problem)
    {
        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder, tilesetText: tileset));

        Assert.False(level.Succeeded);
        // The error must name the tileset and not just the map that refers to it, since that is
        // the file to correct.
        Assert.Contains("terrain.tsj", level.Error);
        Assert.Contains(problem, level.Error);
    }

    [Fact]
    public void AFileThatIsNotJsonOrIsMissingIsRefusedWithoutThrowing()
    {
        // This call also creates the folder, so the second load fails for the missing file alone.
        var broken = TiledFixture.Write(Folder, "{ \"width\": 4,, }");
        Assert.False(TiledLevelLoader.Load(broken).Succeeded);
        var missing = TiledLevelLoader.Load(Path.Combine(Folder, "nowhere.tmj"));
        Assert.False(missing.Succeeded);
        Assert.Contains("nowhere.tmj", missing.Error);
    }

    [Fact]
    public void LayerOffsetsShiftTilesAndObjectsInLevelUnits()
    {
        // Offsets are in pixels with y downwards, so 8 to the right is +0.5 in x and 16 down is -1
        // in y.
        var map = JObject.Parse(TiledFixture.Map);
        map.SelectToken("layers[0]")["offsetx"] = 8;     // half a tile right
        map.SelectToken("layers[2]")["offsety"] = 16;    // one tile down
        var seen = new List<TiledObject>();
        var level = TiledLevelLoader.Load(TiledFixture.Write(Folder, map.ToString()), OptionsWithBuilders(seen));

        Assert.True(level.Succeeded, level.Error);
        var ground = level.Tilemaps[0];
        // The centre of cell (0, 0) moves from 0.5 to 1 in x. The way back takes the offset off
        // again: 0.6 lies 0.1 inside the cell, which now starts at 0.5.
        Assert.Equal(new Vector3(1f, 0.5f, 0), ground.GetCellCenterWorld(new Vector3Int(0, 0)));
        Assert.Equal(new Vector3Int(0, 0), ground.WorldToCell(new Vector3(0.6f, 0.5f, 0)));
        Engine.Physics.Physics2D.SyncTransforms();
        // The last ground tile now spans 3.5 to 4.5, so a ray at 4.25 hits only if the collider
        // moved along with the tiles.
        var hit = Engine.Physics.Physics2D.Raycast(new Vector2(4.25f, 5), -Vector2.UnitY, 10);
        Assert.True(hit);                                   // the last ground tile now reaches past x = 4
        // Start lies at (0.5, 1.5) without the offset and one unit lower with it.
        Assert.Equal(new Vector2(0.5f, 0.5f), seen[0].Position);
    }

    [Fact]
    public void GzipAndUncompressedBase64ReadTheSameCellsAsZlib()
    {
        // Compression and data are replaced together because one says how to read the other. The
        // checks repeat what the zlib layer gives: two tiles, with the one at (2, 1) mirrored.
        foreach (var (compression, data) in new[]
        {
            ("gzip", "H4sIAHh0L2sC/2NgwATMENyARYoBADmA+5owAAAA"),
            ("", "AAAAAAAAAAAAAAAAAAAAAAAAAAADAAAAAwAAgAAAAAAAAAAAAAAAAAAAAAAAAAAA"),
        })
        {
            var map = JObject.Parse(TiledFixture.Map);
            map.SelectToken("layers[1].compression").Replace(compression);
            map.SelectToken("layers[1].data").Replace(data);
            var level = TiledLevelLoader.Load(TiledFixture.Write(Folder, map.ToString()));
            Assert.True(level.Succeeded, level.Error);
            Assert.Equal(TileFlip.Horizontal, level.Tilemaps[1].GetFlip(new Vector3Int(2, 1)));
            Assert.Equal(2, level.Tilemaps[1].TileCount);
        }
    }
}
