/*
 * Supplies a small Tiled level for the loader tests: a map, its tileset and a picture drawn in
 * code. Write puts the three into one folder, where the map refers to the tileset by file name and
 * the tileset to the picture. Tests either load the level as it is or pass altered JSON in place
 * of either text.
 */
using Engine.Graphics;

namespace Engine.Tests.Tiles;

/// <summary>A 4 x 3 map (16 px tiles): a CSV ground row, a zlib slope row with one mirrored slope,
/// an object layer and an external tileset with a 64 x 16 picture: tile 0 red, 1 green, 2 blue on its
/// left half and white on its right, 3 yellow.</summary>
static class TiledFixture
{
    /// <summary>
    /// Cell numbers are the tile's id plus the tileset's firstgid of 1, so 1 is tile 0, 2 is tile
    /// 1, and 0 is an empty cell. Objects are in pixels with y downwards. Start gives its class
    /// under "type" and Gate under "class", so both spellings are read. Gate has one property of
    /// each type, and Cloud is there for the case of a class without a builder. Tests address
    /// layers, objects and properties by index, so changing their order breaks them.
    /// </summary>
    public const string Map = """
    {
      "type": "map", "version": "1.10", "orientation": "orthogonal", "renderorder": "right-down",
      "infinite": false, "width": 4, "height": 3, "tilewidth": 16, "tileheight": 16,
      "properties": [ { "name": "music", "type": "string", "value": "forest" } ],
      "tilesets": [ { "firstgid": 1, "source": "terrain.tsj" } ],
      "layers": [
        { "id": 1, "name": "Ground", "type": "tilelayer", "width": 4, "height": 3, "x": 0, "y": 0,
          "opacity": 1, "visible": true,
          "properties": [ { "name": "collision", "type": "string", "value": "Full" },
                          { "name": "layer", "type": "int", "value": 17 } ],
          "data": [ 0, 0, 0, 0,
                    0, 0, 0, 0,
                    1, 1, 1, 2 ] },
        { "id": 2, "name": "Slopes", "type": "tilelayer", "width": 4, "height": 3, "x": 0, "y": 0,
          "opacity": 1, "visible": true, "encoding": "base64", "compression": "zlib",
          "data": "eJxjYMAEzBDcgEWKAQALTACH" },
        { "id": 3, "name": "Entities", "type": "objectgroup", "opacity": 1, "visible": true,
          "objects": [
            { "id": 1, "name": "Start", "type": "PlayerStart", "point": true, "x": 8, "y": 24,
              "width": 0, "height": 0, "rotation": 0, "visible": true },
            { "id": 2, "name": "Gate", "class": "Exit", "x": 32, "y": 0, "width": 32, "height": 16,
              "rotation": 0, "visible": true,
              "properties": [
                { "name": "label", "type": "string", "value": "home" },
                { "name": "coins", "type": "int", "value": 5 },
                { "name": "speed", "type": "float", "value": 2.5 },
                { "name": "locked", "type": "bool", "value": true },
                { "name": "tint", "type": "color", "value": "#80ff0000" },
                { "name": "picture", "type": "file", "value": "gate.png" },
                { "name": "partner", "type": "object", "value": 1 } ] },
            { "id": 3, "name": "", "type": "Cloud", "x": 0, "y": 0, "width": 16, "height": 16, "visible": true }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Tile 1 has its own collision, which must win over the "Full" set on the Ground layer. Tile 2
    /// leaves out the type of its collision property, which must still be read as text. Tiles 0 and
    /// 3 have no entry and so no data of their own.
    /// </summary>
    public const string Tileset = """
    {
      "type": "tileset", "name": "terrain", "tilecount": 4, "columns": 4, "tilewidth": 16, "tileheight": 16,
      "image": "terrain.png", "imagewidth": 64, "imageheight": 16, "margin": 0, "spacing": 0,
      "tiles": [
        { "id": 1, "type": "Ice", "properties": [ { "name": "collision", "type": "string", "value": "OneWay" } ] },
        { "id": 2, "class": "Slope", "properties": [ { "name": "collision", "value": "SlopeUpRight" },
                                                      { "name": "friction", "type": "float", "value": 0.25 } ] }
      ]
    }
    """;

    /// <summary>
    /// The picture is painted with these, and tests compare rendered pixels with them exactly.
    /// </summary>
    public static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255), Blue = new(0, 0, 255, 255),
        White = new(255, 255, 255, 255), Yellow = new(255, 255, 0, 255);

    /// <summary>
    /// Dividing x by 16 picks the tile: x = 40 falls in tile 2 at column 8, the first white one.
    /// The two halves make a mirrored tile recognisable. All rows are alike, so a vertical flip
    /// would not show.
    /// </summary>
    static byte[] Picture()
    {
        var pixels = new Color32[64 * 16];
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 64; x++)
                pixels[y * 64 + x] = (x / 16) switch { 0 => Red, 1 => Green, 2 => x % 16 < 8 ? Blue : White, _ => Yellow };
        return PngCodec.Encode(pixels, 64, 16, true);
    }

    /// <summary>Writes the map (or the given text in its place), the tileset and its picture into the folder; returns the map's path.</summary>
    public static string Write(string folder, string mapText = Map, string tilesetText = Tileset)
    {
        // The folder may exist already; files from an earlier call are overwritten. The names must
        // match those inside the JSON texts.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "terrain.png"), Picture());
        File.WriteAllText(Path.Combine(folder, "terrain.tsj"), tilesetText);
        var path = Path.Combine(folder, "section.tmj");
        File.WriteAllText(path, mapText);
        return path;
    }
}
