/*
 * Turns a checked layout into the JSON of a Tiled map, and builds the JSON of the tileset those
 * maps share. Write goes over the cells once and sorts each character into one of three tile
 * arrays, the object list or the list of climbs, then assembles the map from them. Tile layers
 * hold their cells as one marked string until Text replaces it with a real array, so a map from
 * Write must be turned into text by Text and not by the JSON library alone.
 */
using Newtonsoft.Json.Linq;
using Vantor.Level;

namespace LevelMaker;

/// <summary>
/// Writes a layout as a map the Tiled editor opens and saves as it is: the shared tileset by its path
/// relative to the map, three tile layers ("Default" for ground, walls and slopes, "OneWayPlatform",
/// "Decor" drawn only) and the "Objects" layer.
/// </summary>
public static class MapWriter
{
    /// <summary>
    /// Cell positions and sizes are multiplied by this, and the tileset's picture is measured with
    /// it too.
    /// </summary>
    public const int TilePixels = 32;
    /// <summary>A legend class that places nothing: the cell where the way to the exit needs a toy of the bar.</summary>
    public const string ClimbClass = "Climb";
    const string TiledVersion = "1.10.2", FormatVersion = "1.10";

    /// <summary>
    /// Each name must be a class in TerrainTileset, because Gid looks it up there. '#' is missing
    /// since its tile depends on the cell above.
    /// </summary>
    static readonly Dictionary<char, string> TileOf = new()
    {
        ['S'] = "Stone", ['='] = "Plank", ['/'] = "SlopeUpRight", ['\\'] = "SlopeUpLeft",
        ['['] = "GentleSlopeUpRightLow", [']'] = "GentleSlopeUpRightHigh", ['{'] = "GentleSlopeUpLeftHigh", ['}'] = "GentleSlopeUpLeftLow",
        ['*'] = "Flower", ['%'] = "Bush",
    };

    static readonly Dictionary<char, string> CoinOf = new()
    {
        ['o'] = "Coin", ['c'] = "SmallCoin", ['O'] = "MediumCoin", ['@'] = "LargeCoin", ['g'] = "Gem", ['+'] = "StarShard",
    };

    /// <summary>Solid below a ground cell: the ground there has no grass of its own.</summary>
    static bool Covers(char c) => c is '#' or 'S' or '/' or '\\' or '[' or ']' or '{' or '}';

    /// <summary>
    /// Expects rows of equal length, as Layout.Read ensures. Cells are stored row by row from the
    /// top: in a map 10 wide, column 3 of row 2 is index 23.
    /// </summary>
    public static JObject Write(Layout layout, string tilesetPath)
    {
        int w = layout.Width, h = layout.Height;
        var ground = new int[w * h];
        var planks = new int[w * h];
        var decor = new int[w * h];
        var objects = new JArray();
        var climbs = new List<string>();
        // Raised only when an object is placed, so after the loop it is the first free id, which
        // the map stores as nextobjectid.
        int nextId = 1;
        for (int row = 0; row < h; row++)
        for (int column = 0; column < w; column++)
        {
            char c = layout.At(column, row);
            int i = row * w + column;
            // Outside the map counts as empty, so ground in the top row gets grass.
            if (c == '#') ground[i] = Gid(Covers(layout.At(column, row - 1)) ? "Ground" : "GroundTop");
            else if (c == '=') planks[i] = Gid("Plank");
            else if (c is '*' or '%') decor[i] = Gid(TileOf[c]);
            else if (TileOf.TryGetValue(c, out var tile)) ground[i] = Gid(tile);
            else if (c == 'P') objects.Add(Point(nextId++, "PlayerStart", column + 0.5f, row + 1, Props(("InitialFacing", "string", "Right"))));
            else if (c == 'E') objects.Add(Area(nextId++, "LevelExit", column, row, 1, 2, null));
            else if (CoinOf.TryGetValue(c, out var coin)) objects.Add(Point(nextId++, "Collectible", column + 0.5f, row + 0.5f, Props(("type", "string", coin), ("count", "int", 1))));
            else if (layout.Legend.TryGetValue(c, out var entry))
            {
                // A climb becomes text, not an object, and takes no id. Its row is counted from
                // the bottom: with 3 rows, a Cube at column 4 of the top row gives "Cube 4 2".
                if (entry.Class == ClimbClass) climbs.Add($"{entry.Properties.First(p => p.Name == "mechanic").Value.Value} {column} {h - 1 - row}");
                else objects.Add(Legend(nextId++, entry, column, row));
            }
        }

        // The four layers below use ids 1 to 4, hence 5 as the next layer id.
        var map = new JObject
        {
            ["type"] = "map", ["version"] = FormatVersion, ["tiledversion"] = TiledVersion,
            ["orientation"] = "orthogonal", ["renderorder"] = "right-down", ["infinite"] = false,
            ["width"] = w, ["height"] = h, ["tilewidth"] = TilePixels, ["tileheight"] = TilePixels,
            ["nextlayerid"] = 5, ["nextobjectid"] = nextId,
        };
        var properties = new JArray { Property("SectionName", "string", layout.Name) };
        if (layout.Tutorial != "") properties.Add(Property(LevelScenes.TutorialProperty, "string", layout.Tutorial));
        if (climbs.Count > 0) properties.Add(Property(LevelScenes.ToyClimbsProperty, "string", string.Join("; ", climbs)));
        map["properties"] = properties;
        // Firstgid 1 goes with the + 1 in Gid; the two must change together.
        map["tilesets"] = new JArray { new JObject { ["firstgid"] = 1, ["source"] = tilesetPath } };
        map["layers"] = new JArray
        {
            TileLayer(1, "Default", ground, w, h),
            TileLayer(2, "OneWayPlatform", planks, w, h),
            TileLayer(3, "Decor", decor, w, h),
            new JObject { ["id"] = 4, ["name"] = "Objects", ["type"] = "objectgroup", ["draworder"] = "topdown", ["visible"] = true, ["opacity"] = 1, ["x"] = 0, ["y"] = 0, ["objects"] = objects },
        };
        return map;
    }

    /// <summary>The shared tileset as the editor saves it, its picture beside it.</summary>
    public static JObject Tileset()
    {
        var tiles = new JArray();
        // A tile's id is its place in the array, and the picture is a single row in that order, so
        // reordering the array changes what existing maps show.
        for (int i = 0; i < TerrainTileset.Tiles.Length; i++)
        {
            var kind = TerrainTileset.Tiles[i];
            var tile = new JObject { ["id"] = i, ["type"] = kind.Class };
            if (kind.Collision != Engine.Tiles.TileCollision.None)
                tile["properties"] = new JArray { Property("collision", "string", kind.Collision.ToString()) };
            tiles.Add(tile);
        }
        int count = TerrainTileset.Tiles.Length;
        return new JObject
        {
            ["type"] = "tileset", ["version"] = FormatVersion, ["tiledversion"] = TiledVersion, ["name"] = TerrainTileset.Name,
            ["tilewidth"] = TilePixels, ["tileheight"] = TilePixels, ["tilecount"] = count, ["columns"] = count,
            ["image"] = TerrainTileset.PictureName, ["imagewidth"] = TilePixels * count, ["imageheight"] = TilePixels,
            ["margin"] = 0, ["spacing"] = 0, ["tiles"] = tiles,
        };
    }

    /// <summary>
    /// In a tile layer 0 means an empty cell, so ids are shifted by one: tile 0 is written as 1.
    /// Cells that Write leaves untouched are 0 and so stay empty.
    /// </summary>
    static int Gid(string tileClass) => TerrainTileset.IdOf(tileClass) + 1;

    static JObject TileLayer(int id, string name, int[] data, int w, int h) => new()
    {
        ["id"] = id, ["name"] = name, ["type"] = "tilelayer", ["width"] = w, ["height"] = h,
        ["visible"] = true, ["opacity"] = 1, ["x"] = 0, ["y"] = 0, ["data"] = RowsMark + RowsText(data, w),
    };

    const string RowsMark = "@rows@";

    /// <summary>
    /// Cells [1, 0, 2, 2] with a width of 2 become "1,0" and "2,2" on two lines.
    /// </summary>
    static string RowsText(int[] data, int w) =>
        string.Join("\n", Enumerable.Range(0, data.Length / w).Select(r => string.Join(",", data.Skip(r * w).Take(w))));

    /// <summary>The map as text, each tile layer's cells one map row a line, so that a change shows as a changed row.</summary>
    public static string Text(JObject map)
    {
        var text = map.ToString(Newtonsoft.Json.Formatting.Indented).Replace("\r\n", "\n");
        // The mark limits the match to strings made by TileLayer, so other values named "data" are
        // left alone.
        return System.Text.RegularExpressions.Regex.Replace(text, "( *)\"data\": \"" + RowsMark + "([^\"]*)\"", m =>
        {
            var indent = m.Groups[1].Value;
            // The JSON writer has escaped each line break as a backslash and an n, so the split
            // looks for those two characters.
            var rows = m.Groups[2].Value.Split("\\n");
            return indent + "\"data\": [\n" + string.Join(",\n", rows.Select(r => indent + "  " + r)) + "\n" + indent + "]";
        });
    }

    static JObject Legend(int id, LegendEntry entry, int column, int row)
    {
        var props = new JArray(entry.Properties.Select(p => Property(p.Name, p.Value.Type, p.Value.Value)));
        // A LevelTrigger stays a rectangle even at one cell, while other classes of that size
        // become a point at the middle of the cell's lower edge.
        if (entry.Width == 1 && entry.Height == 1 && entry.Class != "LevelTrigger")
            return Point(id, entry.Class, column + 0.5f, row + 1, props);
        return Area(id, entry.Class, column, row, entry.Width, entry.Height, props);
    }

    /// <summary>A point object in cells from the map's top-left.</summary>
    static JObject Point(int id, string cls, float x, float y, JArray props)
    {
        var o = new JObject
        {
            ["id"] = id, ["name"] = "", ["type"] = cls, ["rotation"] = 0, ["visible"] = true, ["point"] = true,
            ["x"] = x * TilePixels, ["y"] = y * TilePixels, ["width"] = 0, ["height"] = 0,
        };
        if (props != null && props.Count > 0) o["properties"] = props;
        return o;
    }

    /// <summary>A rectangle whose lower-left cell is the given one, reaching right and up.</summary>
    static JObject Area(int id, string cls, int column, int row, int w, int h, JArray props)
    {
        // The top edge is worked out from the lower-left cell: row 5 with height 3 gives y 96 and
        // height 96, ending at 192, the lower edge of row 5.
        var o = new JObject
        {
            ["id"] = id, ["name"] = "", ["type"] = cls, ["rotation"] = 0, ["visible"] = true,
            ["x"] = column * TilePixels, ["y"] = (row + 1 - h) * TilePixels, ["width"] = w * TilePixels, ["height"] = h * TilePixels,
        };
        if (props != null && props.Count > 0) o["properties"] = props;
        return o;
    }

    static JArray Props(params (string name, string type, object value)[] props) =>
        new(props.Select(p => Property(p.name, p.type, p.value)));

    /// <summary>
    /// FromObject keeps the value's kind, so an int or a bool is written without quotes.
    /// </summary>
    static JObject Property(string name, string type, object value) =>
        new() { ["name"] = name, ["type"] = type, ["value"] = JToken.FromObject(value) };
}
