/*
 * Reads a Tiled JSON map, with any external JSON tilesets it names, into a TiledMap.
 * TiledMapReader.Read makes one MapReader per call, whose ReadMap checks the map's header, then
 * reads the tilesets and then the layers; the later steps need the earlier ones for gid lookup and
 * for the pixel-to-unit scale. Small typed accessors fetch the JSON fields and raise a
 * TiledFormatException naming the file and field, which Read turns into its error text. Gid
 * ranges, collision names and physics layers are checked here because TiledLevelLoader uses them
 * without checking again.
 */
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Engine.Tiles;

/// <summary>Where a map may pull files from and how big one of its tiles is in the level.</summary>
public sealed class TiledReadOptions
{
    /// <summary>World units of one map tile.</summary>
    public Vector2 CellSize = Vector2.One;
    /// <summary>External tilesets must lie inside this folder; null means the map's own folder.</summary>
    public string AllowedRoot;
}

/// <summary>
/// Reads maps saved by the Tiled editor as JSON (.tmj, tilesets .tsj). Anything it cannot read is
/// refused with the file and the field named; it never throws.
/// </summary>
public static class TiledMapReader
{
    /// <summary>
    /// Cell values are unsigned because a flipped tile exceeds the int range: 2147483653 is
    /// 0x80000005, which splits into gid 5 and the horizontal flip.
    /// </summary>
    const uint FlipHorizontalBit = 0x80000000;
    const uint FlipVerticalBit = 0x40000000;
    const uint FlipDiagonalBit = 0x20000000;
    const uint GidMask = 0x0FFFFFFF; // the top four bits are flips (the fourth only matters on hexagonal maps)

    /// <summary>The property naming a tile's (or a tile layer's default) collision kind.</summary>
    public const string CollisionProperty = "collision";
    /// <summary>The tile layer property giving its objects' physics layer (0-31).</summary>
    public const string PhysicsLayerProperty = "layer";

    /// <summary>Reads a map file; null with the reason in error (also logged) when it cannot.</summary>
    public static TiledMap Read(string path, TiledReadOptions options, out string error)
    {
        // Without options a tile is one unit wide and high, and referenced files must lie in the
        // map's own folder.
        options ??= new TiledReadOptions();
        error = null;
        try
        {
            // A fresh reader for each call keeps the map and scale of one file out of the next.
            var reader = new MapReader(path, options);
            return reader.ReadMap();
        }
        catch (TiledFormatException e)
        {
            error = e.Message;
        }
        // Reached only after a failure, since success returns from inside the try; a half-filled
        // map therefore never gets to the caller.
        Log.Error(error);
        return null;
    }

    /// <summary>
    /// Carries a refusal from any depth of the reading straight up to Read. It is private, so
    /// callers see its message and not the exception.
    /// </summary>
    sealed class TiledFormatException : Exception
    {
        /// <summary>
        /// Gives, for example: Tiled map file 'a.tmj': field 'layers[2].data' is missing.
        /// </summary>
        public TiledFormatException(string file, string field, string problem)
            : base($"Tiled map file '{file}': field '{field}' {problem}") { }
    }

    /// <summary>One file's reading; remembers which file the errors belong to.</summary>
    sealed class MapReader
    {
        readonly string mapPath;
        readonly TiledReadOptions options;
        /// <summary>
        /// Full path of the folder that tilesets and pictures must lie in, fixed before any file is
        /// opened.
        /// </summary>
        readonly string allowedRoot;
        /// <summary>
        /// Set early in ReadMap and filled step by step; the tileset, layer and object methods read
        /// its sizes and tilesets while it is still incomplete.
        /// </summary>
        TiledMap map;
        /// <summary>
        /// Level units per editor pixel on each axis. It stays zero until ReadMap has the tile
        /// size, so nothing may be converted before that.
        /// </summary>
        Vector2 unitsPerPixel;

        public MapReader(string path, TiledReadOptions options)
        {
            mapPath = path ?? "";
            this.options = options;
            // A relative AllowedRoot is taken from the process's current directory.
            // GetDirectoryName gives null for a drive or file system root, and "." then stands in.
            allowedRoot = Path.GetFullPath(options.AllowedRoot ?? Path.GetDirectoryName(Path.GetFullPath(mapPath)) ?? ".");
        }

        /// <summary>
        /// Refuses unsupported kinds of map before reading their contents, then works in a fixed
        /// order: sizes, scale, tilesets, layers.
        /// </summary>
        public TiledMap ReadMap()
        {
            // Valid JSON can still be an array or a bare value; the cast then gives null and the
            // file is refused.
            var root = ParseFile(mapPath) as JObject ?? throw Fail(mapPath, "(root)", "is not a JSON object");
            map = new TiledMap { FilePath = mapPath };
            // A missing type passes as a map, but a tileset file opened by mistake is refused by
            // its own type.
            var type = OptionalString(mapPath, root, "type", "map");
            if (type != "map") throw Fail(mapPath, "type", $"is \"{type}\", expected \"map\"");
            var orientation = RequiredString(mapPath, root, "orientation");
            if (orientation != "orthogonal") throw Fail(mapPath, "orientation", $"is \"{orientation}\"; only orthogonal maps are supported");
            if (OptionalBool(mapPath, root, "infinite", false)) throw Fail(mapPath, "infinite", "is true; save the map with a fixed size (infinite maps are not supported)");
            map.Width = PositiveInt(mapPath, root, "width");
            map.Height = PositiveInt(mapPath, root, "height");
            map.TileWidth = PositiveInt(mapPath, root, "tilewidth");
            map.TileHeight = PositiveInt(mapPath, root, "tileheight");
            map.Class = OptionalString(mapPath, root, "class", "");
            map.Properties = ReadProperties(mapPath, root, "properties");
            // With 16-pixel tiles and a cell size of 1 this is 1/16 = 0.0625 on both axes. The
            // divisors cannot be zero because PositiveInt has checked them.
            unitsPerPixel = new Vector2(options.CellSize.X / map.TileWidth, options.CellSize.Y / map.TileHeight);

            // Tilesets come before layers: each non-zero gid in a layer or object is looked up in
            // map.Tilesets as it is read, and would be refused if they were not there yet.
            var tilesets = OptionalArray(mapPath, root, "tilesets");
            for (int i = 0; i < tilesets.Count; i++) map.Tilesets.Add(ReadTilesetEntry(tilesets[i], $"tilesets[{i}]"));
            var layers = OptionalArray(mapPath, root, "layers");
            ReadLayers(layers, "layers", Vector2.Zero);
            return map;
        }

        // ---- tilesets ----

        TiledTileset ReadTilesetEntry(JToken token, string field)
        {
            var entry = token as JObject ?? throw Fail(mapPath, field, "is not an object");
            // The first gid belongs to the map's entry and not to the tileset file, so different
            // maps can give one shared tileset different gid ranges.
            int firstGid = PositiveInt(mapPath, entry, "firstgid", field);
            var source = OptionalString(mapPath, entry, "source", null, field);
            // Without a source the tileset is embedded: errors name the map file, and its picture
            // paths are taken relative to the map.
            if (source == null) return ReadTileset(mapPath, entry, field, firstGid, "");

            var tilesetPath = ResolveInsideRoot(mapPath, mapPath, source, field + ".source");
            var ext = Path.GetExtension(tilesetPath).ToLowerInvariant();
            // Tested before the file's existence, so an XML tileset gets the advice to export it
            // whether or not the file is there.
            if (ext == ".tsx") throw Fail(mapPath, field + ".source", $"names the XML tileset \"{source}\"; export it as JSON (.tsj)");
            if (!File.Exists(tilesetPath)) throw Fail(mapPath, field + ".source", $"names \"{source}\", which does not exist");
            var tileset = ParseFile(tilesetPath) as JObject ?? throw Fail(tilesetPath, "(root)", "is not a JSON object");
            // The field prefix is empty because field names now start at the tileset file's own
            // root.
            return ReadTileset(tilesetPath, tileset, "", firstGid, tilesetPath);
        }

        /// <summary>
        /// Reads a tileset from either place. The file argument is the one holding the JSON: errors
        /// name it and relative picture paths start from its folder.
        /// </summary>
        TiledTileset ReadTileset(string file, JObject obj, string field, int firstGid, string sourcePath)
        {
            // The tile count must be positive because TilesetOf uses it to bound the gid range:
            // first gid 10 with 4 tiles covers 10 to 13. Columns may be 0, for which the loader
            // cuts no tile out of a shared picture. Missing tile sizes fall back to the map's.
            var set = new TiledTileset
            {
                FirstGid = firstGid,
                SourcePath = sourcePath,
                Name = OptionalString(file, obj, "name", "", field),
                TileCount = PositiveInt(file, obj, "tilecount", field),
                Columns = OptionalInt(file, obj, "columns", 0, field),
                TileWidth = OptionalInt(file, obj, "tilewidth", map.TileWidth, field),
                TileHeight = OptionalInt(file, obj, "tileheight", map.TileHeight, field),
                Margin = OptionalInt(file, obj, "margin", 0, field),
                Spacing = OptionalInt(file, obj, "spacing", 0, field),
                Image = OptionalString(file, obj, "image", "", field),
                Class = OptionalString(file, obj, "class", "", field),
                Properties = ReadProperties(file, obj, "properties", field),
            };
            // An empty ImagePath tells the loader there is no shared picture. Only the path is
            // settled here; the picture itself is opened by the loader.
            if (set.Image != "") set.ImagePath = ResolveInsideRoot(file, file, set.Image, Join(field, "image"));
            var tiles = OptionalArray(file, obj, "tiles", field);
            for (int i = 0; i < tiles.Count; i++)
            {
                var tileField = Join(field, $"tiles[{i}]");
                var t = tiles[i] as JObject ?? throw Fail(file, tileField, "is not an object");
                // A missing id becomes -1 and so fails the range test below, which accepts 0 up to
                // the tile count minus 1.
                int id = OptionalInt(file, t, "id", -1, tileField);
                if (id < 0 || id >= set.TileCount) throw Fail(file, tileField + ".id", $"is {id}, outside the tileset's {set.TileCount} tiles");
                var tile = new TiledTile
                {
                    Id = id,
                    // Older editor versions save the class as "type".
                    Class = OptionalString(file, t, "class", null, tileField) ?? OptionalString(file, t, "type", "", tileField),
                    Properties = ReadProperties(file, t, "properties", tileField),
                    Image = OptionalString(file, t, "image", "", tileField),
                };
                if (tile.Image != "") tile.ImagePath = ResolveInsideRoot(file, file, tile.Image, tileField + ".image");
                // Checked now because the loader quietly uses the layer's default for a collision
                // name it cannot parse.
                ReadCollision(file, tile.Properties, Join(tileField, "properties"));
                // Keyed by local id, that is gid minus first gid. If an id occurs twice, the later
                // entry replaces the earlier.
                set.Tiles[id] = tile;
            }
            return set;
        }

        /// <summary>A file named relative to the file that names it; refused when it lies outside the allowed folder.</summary>
        string ResolveInsideRoot(string errorFile, string namingFile, string relative, string field)
        {
            // Paths start from the naming file's folder, so a tileset in a subfolder finds the
            // pictures beside itself.
            var baseDir = Path.GetDirectoryName(Path.GetFullPath(namingFile)) ?? ".";
            string full;
            // GetFullPath folds ".." parts away before the folder test below. Combine drops
            // baseDir when the named path is absolute, so such a path goes through the same test.
            try { full = Path.GetFullPath(Path.Combine(baseDir, relative)); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw Fail(errorFile, field, $"names \"{relative}\", which is not a usable path");
            }
            // The closing separator stops a sibling with the same beginning from matching: with
            // root /levels, the path /levels2/a.tsj must not pass. The comparison is
            // case-sensitive.
            var rootWithSep = allowedRoot.EndsWith(Path.DirectorySeparatorChar) ? allowedRoot : allowedRoot + Path.DirectorySeparatorChar;
            if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
                throw Fail(errorFile, field, $"names \"{relative}\", which lies outside the level folder");
            return full;
        }

        // ---- layers ----

        void ReadLayers(JArray layers, string field, Vector2 parentOffset)
        {
            // Groups are walked where they stand, so their layers join map.Layers in drawing order
            // and the group itself leaves no entry.
            for (int i = 0; i < layers.Count; i++)
            {
                var layerField = $"{field}[{i}]";
                var obj = layers[i] as JObject ?? throw Fail(mapPath, layerField, "is not an object");
                var type = RequiredString(mapPath, obj, "type", layerField);
                // Offsets add up in editor pixels, y down: a group at (16, 0) holding a layer at
                // (0, 8) gives that layer (16, 8). They are converted only once the sum is
                // complete.
                var offset = parentOffset + new Vector2(
                    OptionalFloat(mapPath, obj, "offsetx", 0, layerField),
                    OptionalFloat(mapPath, obj, "offsety", 0, layerField));
                switch (type)
                {
                    case "tilelayer": map.Layers.Add(WithOffset(ReadTileLayer(obj, layerField), offset)); break;
                    case "objectgroup": map.Layers.Add(WithOffset(ReadObjectLayer(obj, layerField, offset), offset)); break;
                    case "group": ReadLayers(OptionalArray(mapPath, obj, "layers", layerField), layerField + ".layers", offset); break;
                    case "imagelayer": break; // pictures only; the level draws its own backgrounds
                    default: throw Fail(mapPath, layerField + ".type", $"is \"{type}\", not a known layer type");
                }
            }
        }

        /// <summary>
        /// Converts the summed shift to level units. Y changes sign because level y points up: 16
        /// pixels down with 16-pixel tiles and unit cells becomes -1.
        /// </summary>
        TiledLayer WithOffset(TiledLayer layer, Vector2 pixelOffset)
        {
            layer.Offset = new Vector2(pixelOffset.X * unitsPerPixel.X, -pixelOffset.Y * unitsPerPixel.Y);
            return layer;
        }

        /// <summary>
        /// Fills the fields both layer kinds share. ReadTileLayer must call it before its collision
        /// and physics layer checks, which look in layer.Properties.
        /// </summary>
        void ReadLayerCommon(TiledLayer layer, JObject obj, string field)
        {
            layer.Id = OptionalInt(mapPath, obj, "id", 0, field);
            layer.Name = OptionalString(mapPath, obj, "name", "", field);
            layer.Class = OptionalString(mapPath, obj, "class", "", field);
            layer.Visible = OptionalBool(mapPath, obj, "visible", true, field);
            layer.Opacity = OptionalFloat(mapPath, obj, "opacity", 1f, field);
            layer.Properties = ReadProperties(mapPath, obj, "properties", field);
        }

        /// <summary>
        /// Checks the layer's size and properties before decoding its cells, then splits each raw
        /// cell into a gid and its flips at the same index.
        /// </summary>
        TiledTileLayer ReadTileLayer(JObject obj, string field)
        {
            var layer = new TiledTileLayer();
            ReadLayerCommon(layer, obj, field);
            if (obj["chunks"] != null) throw Fail(mapPath, field + ".chunks", "is present; infinite maps are not supported");
            layer.Width = PositiveInt(mapPath, obj, "width", field);
            layer.Height = PositiveInt(mapPath, obj, "height", field);
            // The loader turns rows over using the map's height, so a layer of another size would
            // put its tiles in the wrong cells.
            if (layer.Width != map.Width || layer.Height != map.Height)
                throw Fail(mapPath, field + ".width", $"gives {layer.Width} x {layer.Height} cells, the map is {map.Width} x {map.Height}");
            ReadCollision(mapPath, layer.Properties, Join(field, "properties"));
            // The loader casts this value straight to int, so the type matters as well as the
            // range: a text property "3" is refused, an int property 3 passes.
            if (layer.Properties.TryGet(PhysicsLayerProperty, out var physicsLayer) && physicsLayer.Value is not (int and >= 0 and <= 31))
                throw Fail(mapPath, $"{field}.properties.{PhysicsLayerProperty}", $"is {physicsLayer.Value}, expected a whole number from 0 to 31");

            var raw = ReadLayerData(obj, field);
            // Guards the index row * width + column used by GidAt and the loader; a short list
            // would otherwise be read past its end.
            if (raw.Length != layer.Width * layer.Height)
                throw Fail(mapPath, field + ".data", $"holds {raw.Length} cells, expected {layer.Width} x {layer.Height} = {layer.Width * layer.Height}");
            layer.Gids = new int[raw.Length];
            layer.Flips = new TileFlip[raw.Length];
            for (int i = 0; i < raw.Length; i++)
            {
                uint value = raw[i];
                int gid = (int)(value & GidMask);
                layer.Gids[i] = gid;
                layer.Flips[i] = FlipOf(value);
                // The loader uses the result of TilesetOf without a null test, so a gid that no
                // tileset covers has to stop here. Gid 0 is an empty cell and needs no tileset.
                if (gid != 0 && map.TilesetOf(gid) == null)
                    throw Fail(mapPath, field + ".data", $"has gid {gid} at column {i % layer.Width}, row {i / layer.Width}, which belongs to no tileset");
            }
            return layer;
        }

        /// <summary>
        /// Returns the raw cells with their flip bits still in place, whichever way they were
        /// stored; the caller checks the count.
        /// </summary>
        uint[] ReadLayerData(JObject obj, string field)
        {
            var dataField = field + ".data";
            var data = obj["data"] ?? throw Fail(mapPath, dataField, "is missing");
            // A missing encoding means CSV, which in JSON maps is normally an array of numbers;
            // comma-separated text is accepted too.
            var encoding = OptionalString(mapPath, obj, "encoding", "csv", field);
            var compression = OptionalString(mapPath, obj, "compression", "", field);
            if (encoding == "csv")
            {
                if (compression != "") throw Fail(mapPath, field + ".compression", $"is \"{compression}\" on CSV data, which cannot be compressed");
                if (data is JArray array)
                {
                    var result = new uint[array.Count];
                    for (int i = 0; i < array.Count; i++) result[i] = GidValue(array[i], $"{dataField}[{i}]");
                    return result;
                }
                if (data.Type == JTokenType.String) return ParseCsv((string)data, dataField);
                throw Fail(mapPath, dataField, "is neither an array nor CSV text");
            }
            if (encoding != "base64") throw Fail(mapPath, field + ".encoding", $"is \"{encoding}\", expected \"csv\" or \"base64\"");
            if (data.Type != JTokenType.String) throw Fail(mapPath, dataField, "is not base64 text");
            byte[] bytes;
            try { bytes = Convert.FromBase64String(((string)data).Trim()); }
            catch (FormatException) { throw Fail(mapPath, dataField, "is not valid base64"); }
            // Compression sits inside the base64 text, so it is undone second; the length test
            // then applies to the unpacked bytes.
            bytes = Decompress(bytes, compression, field);
            if (bytes.Length % 4 != 0) throw Fail(mapPath, dataField, $"decodes to {bytes.Length} bytes, not a whole number of 4-byte cells");
            var gids = new uint[bytes.Length / 4];
            // The bytes 05 00 00 80 give 0x80000005. BitConverter uses the machine's own byte
            // order, hence the swap below on big-endian machines.
            for (int i = 0; i < gids.Length; i++) gids[i] = BitConverter.ToUInt32(bytes, i * 4); // little-endian in the file
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < gids.Length; i++) gids[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(gids[i]);
            return gids;
        }

        /// <summary>
        /// Unpacks the whole block into memory. An unknown compression name is refused before any
        /// byte is read.
        /// </summary>
        byte[] Decompress(byte[] bytes, string compression, string field)
        {
            if (compression == "") return bytes;
            Stream stream = compression switch
            {
                "zlib" => new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress),
                "gzip" => new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress),
                _ => throw Fail(mapPath, field + ".compression", $"is \"{compression}\"; use zlib, gzip or none"),
            };
            // Damaged data shows only while the stream is being read, so the copy, and not just
            // the stream's creation, has to be inside the try.
            try
            {
                using (stream)
                {
                    var output = new MemoryStream();
                    stream.CopyTo(output);
                    return output.ToArray();
                }
            }
            catch (InvalidDataException) { throw Fail(mapPath, field + ".data", $"is not valid {compression} data"); }
        }

        uint[] ParseCsv(string text, string field)
        {
            // Trimming removes the line breaks between rows, and dropping empty parts allows a
            // trailing comma. A number missing in the middle is also dropped here, and shows up as
            // a wrong cell count in ReadTileLayer.
            var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var result = new uint[parts.Length];
            // NumberStyles.None takes digits only, so signs, decimal points and thousands
            // separators are refused, as is a value above 4294967295.
            for (int i = 0; i < parts.Length; i++)
                if (!uint.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i]))
                    throw Fail(mapPath, field, $"has \"{parts[i]}\" at position {i}, not a tile number");
            return result;
        }

        /// <summary>
        /// Takes the full unsigned range, since flip bits may be set. Unlike ExpectInt it refuses a
        /// whole float such as 3.0.
        /// </summary>
        uint GidValue(JToken token, string field)
        {
            if (token.Type != JTokenType.Integer) throw Fail(mapPath, field, "is not a tile number");
            long value = (long)token;
            if (value < 0 || value > uint.MaxValue) throw Fail(mapPath, field, $"is {value}, not a tile number");
            return (uint)value;
        }

        /// <summary>
        /// Each bit is tested by itself, so they combine: 0xA0000001 gives Horizontal and Diagonal
        /// for gid 1.
        /// </summary>
        static TileFlip FlipOf(uint value)
        {
            var flip = TileFlip.None;
            if ((value & FlipHorizontalBit) != 0) flip |= TileFlip.Horizontal;
            if ((value & FlipVerticalBit) != 0) flip |= TileFlip.Vertical;
            if ((value & FlipDiagonalBit) != 0) flip |= TileFlip.Diagonal;
            return flip; // the hexagonal turn bit means nothing on an orthogonal map
        }

        /// <summary>
        /// The offset arrives in pixels and goes into each object's position, so an object's
        /// Position must not be shifted by layer.Offset again.
        /// </summary>
        TiledObjectLayer ReadObjectLayer(JObject obj, string field, Vector2 offset)
        {
            var layer = new TiledObjectLayer();
            ReadLayerCommon(layer, obj, field);
            var objects = OptionalArray(mapPath, obj, "objects", field);
            for (int i = 0; i < objects.Count; i++)
                layer.Objects.Add(ReadObject(objects[i], $"{field}.objects[{i}]", offset, layer.Name));
            return layer;
        }

        /// <summary>
        /// Works in editor pixels, y down, until ToLevel converts the result. The shape is picked
        /// by the first match: tile, point, polygon or polyline, ellipse, text, and otherwise
        /// rectangle.
        /// </summary>
        TiledObject ReadObject(JToken token, string field, Vector2 offset, string layerName)
        {
            var obj = token as JObject ?? throw Fail(mapPath, field, "is not an object");
            if (obj["template"] != null) throw Fail(mapPath, field + ".template", "is set; object templates are not supported (detach the object from its template)");
            var o = new TiledObject
            {
                Id = OptionalInt(mapPath, obj, "id", 0, field),
                Name = OptionalString(mapPath, obj, "name", "", field),
                Class = OptionalString(mapPath, obj, "class", null, field) ?? OptionalString(mapPath, obj, "type", "", field),
                Visible = OptionalBool(mapPath, obj, "visible", true, field),
                LayerName = layerName,
            };
            // Kept apart from the object for now, because a tile object may inherit more
            // properties from its tile further down.
            var own = ReadProperties(mapPath, obj, "properties", field);
            float x = OptionalFloat(mapPath, obj, "x", 0, field) + offset.X;
            float y = OptionalFloat(mapPath, obj, "y", 0, field) + offset.Y;
            float w = OptionalFloat(mapPath, obj, "width", 0, field);
            float h = OptionalFloat(mapPath, obj, "height", 0, field);
            float clockwise = OptionalFloat(mapPath, obj, "rotation", 0, field);
            // The editor's angle is clockwise. The level's is counter-clockwise, so 90 becomes
            // -90, while the pixel calculations below keep using the clockwise value.
            o.Rotation = -clockwise;

            // Held as a long for the masking; the flip bits must be read from the raw value, since
            // the gid no longer has them.
            long rawGid = obj["gid"] == null ? 0 : (long)GidValue(obj["gid"], field + ".gid");
            o.Gid = (int)(rawGid & GidMask);
            o.Flip = FlipOf((uint)rawGid);
            TiledTile tile = null;
            if (o.Gid != 0)
            {
                var set = map.TilesetOf(o.Gid) ?? throw Fail(mapPath, field + ".gid", $"is {o.Gid}, which belongs to no tileset");
                // Tiles holds entries only for tiles listed in the tileset file, so tile may stay
                // null for a perfectly valid gid.
                set.Tiles.TryGetValue(o.Gid - set.FirstGid, out tile);
            }
            // An empty class on the object counts as none and takes the tile's.
            if (tile != null && o.Class == "") o.Class = tile.Class;
            o.Properties = tile != null ? own.Over(tile.Properties) : own;

            var anchor = new Vector2(x, y);
            if (o.Gid != 0)
            {
                // A tile object is anchored at its lower-left corner.
                o.Shape = TiledObjectShape.Tile;
                // The centre lies up and to the right of the corner, so its y offset is negative
                // in pixels. A 16 x 16 tile object at (32, 48), unrotated, on a map 160 pixels
                // high has its centre at pixel (40, 40), which is (2.5, 7.5) in unit cells.
                o.Position = ToLevel(anchor + RotateClockwise(new Vector2(w / 2, -h / 2), clockwise));
                o.Size = new Vector2(w, h) * unitsPerPixel;
            }
            else if (OptionalBool(mapPath, obj, "point", false, field))
            {
                o.Shape = TiledObjectShape.Point;
                o.Position = ToLevel(anchor);
            }
            else if (obj["polygon"] != null || obj["polyline"] != null)
            {
                // If both fields are present the polygon wins. Size stays zero for either kind.
                bool polygon = obj["polygon"] != null;
                o.Shape = polygon ? TiledObjectShape.Polygon : TiledObjectShape.Polyline;
                var name = polygon ? "polygon" : "polyline";
                var points = obj[name] as JArray ?? throw Fail(mapPath, $"{field}.{name}", "is not an array of points");
                o.Points = new Vector2[points.Count];
                for (int i = 0; i < points.Count; i++)
                {
                    var pointField = $"{field}.{name}[{i}]";
                    var p = points[i] as JObject ?? throw Fail(mapPath, pointField, "is not a point");
                    var local = new Vector2(OptionalFloat(mapPath, p, "x", 0, pointField), OptionalFloat(mapPath, p, "y", 0, pointField));
                    // Vertices are stored relative to the anchor and turn about it. The turn is
                    // already in Points although Rotation still holds the angle, so users of
                    // Points must not apply it a second time.
                    o.Points[i] = ToLevel(anchor + RotateClockwise(local, clockwise));
                }
                o.Position = ToLevel(anchor);
            }
            else
            {
                // Rectangles, ellipses and texts are anchored at their top-left corner.
                o.Shape = OptionalBool(mapPath, obj, "ellipse", false, field) ? TiledObjectShape.Ellipse
                    : obj["text"] != null ? TiledObjectShape.Text : TiledObjectShape.Rectangle;
                // The editor turns the object about its top-left corner, so the centre moves with
                // the turn: a 32 x 16 rectangle turned by 90 has its centre offset go from (16, 8)
                // to (-8, 16). Turning it about Position afterwards gives the same outline.
                o.Position = ToLevel(anchor + RotateClockwise(new Vector2(w / 2, h / 2), clockwise));
                o.Size = new Vector2(w, h) * unitsPerPixel;
            }
            return o;
        }

        /// <summary>Editor pixels (y down from the map's top) to level units (y up from its bottom).</summary>
        Vector2 ToLevel(Vector2 pixel) =>
            new(pixel.X * unitsPerPixel.X, (map.Height * map.TileHeight - pixel.Y) * unitsPerPixel.Y);

        /// <summary>Turns an offset the way the editor shows a clockwise turn (its y points down).</summary>
        static Vector2 RotateClockwise(Vector2 v, float degrees)
        {
            // Skipping the sine and cosine keeps unrotated positions exact.
            if (degrees == 0) return v;
            // With y down this standard formula turns clockwise: at 90 degrees (1, 0), pointing
            // right, becomes (0, 1), pointing down.
            float r = degrees * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
            return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
        }

        // ---- properties ----

        static void ReadCollision(string file, TiledProperties properties, string field)
        {
            // The property is optional; without it the loader uses the layer's kind for a tile,
            // and None for a layer.
            if (!properties.TryGet(CollisionProperty, out var p)) return;
            // Enum.TryParse also accepts numbers written as text, so "3" would pass as a kind
            // without the int test. Upper and lower case are treated alike, as in the loader.
            if (p.Value is not string text || !Enum.TryParse<TileCollision>(text, true, out _) || int.TryParse(text, out _))
                throw Fail(file, $"{field}.{CollisionProperty}", $"is \"{p.Value}\", not one of {string.Join(", ", Enum.GetNames<TileCollision>())}");
        }

        /// <summary>
        /// Turns the editor's list of name, type and value entries into typed properties. A missing
        /// list gives an empty set, never null.
        /// </summary>
        TiledProperties ReadProperties(string file, JObject owner, string name, string parentField = "")
        {
            var result = new TiledProperties();
            var field = Join(parentField, name);
            var token = owner[name];
            if (token == null) return result;
            var list = token as JArray ?? throw Fail(file, field, "is not an array of properties");
            for (int i = 0; i < list.Count; i++)
            {
                var entry = list[i] as JObject ?? throw Fail(file, $"{field}[{i}]", "is not a property");
                var propName = RequiredString(file, entry, "name", $"{field}[{i}]");
                var propField = $"{field}.{propName}";
                var type = OptionalString(file, entry, "type", "string", $"{field}[{i}]");
                // Only an absent value is caught here; a JSON null gets through and is refused by
                // the type's own check below.
                var value = entry["value"] ?? throw Fail(file, propField, "has no value");
                // The declared type decides how the value is checked and stored: the number 3
                // becomes an int under "int" and a float under "float", while text is refused
                // under both.
                var property = type switch
                {
                    "string" => new TiledProperty(propName, TiledPropertyType.String, ExpectString(file, value, propField)),
                    "file" => new TiledProperty(propName, TiledPropertyType.File, ExpectString(file, value, propField)),
                    "int" => new TiledProperty(propName, TiledPropertyType.Int, ExpectInt(file, value, propField)),
                    "object" => new TiledProperty(propName, TiledPropertyType.Object, ExpectInt(file, value, propField)),
                    "float" => new TiledProperty(propName, TiledPropertyType.Float, ExpectFloat(file, value, propField)),
                    "bool" => new TiledProperty(propName, TiledPropertyType.Bool,
                        value.Type == JTokenType.Boolean ? (bool)value : throw Fail(file, propField, "is not true or false")),
                    "color" => new TiledProperty(propName, TiledPropertyType.Color, ParseColor(file, ExpectString(file, value, propField), propField)),
                    _ => throw Fail(file, propField, $"has the type \"{type}\"; use string, int, float, bool, color, file or object"),
                };
                result.Set(property);
            }
            return result;
        }

        /// <summary>The editor writes colours as #AARRGGBB (or #RRGGBB); an empty one is no colour.</summary>
        static Color ParseColor(string file, string text, string field)
        {
            if (text == "") return Color.Clear;
            var hex = text.StartsWith('#') ? text[1..] : text;
            // Only 6 or 8 digits are taken, so the short form #F00 is refused.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                throw Fail(file, field, $"is \"{text}\", not a #AARRGGBB colour");
            // Six digits carry no alpha, so it is set to fully opaque; FF0000 becomes FFFF0000.
            if (hex.Length == 6) v |= 0xFF000000;
            // Alpha is the top byte in the file but the last argument here: #80FF0000 gives red
            // 255, green 0, blue 0, alpha 128.
            return new Color32((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)(v >> 24));
        }

        // ---- JSON access with named failures ----

        JToken ParseFile(string file)
        {
            string text;
            // Missing files, denied access and unusable paths become a refusal that names the
            // file, so Read can report them like a bad field.
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw Fail(file, "(file)", $"cannot be read: {e.Message}");
            }
            try { return JToken.Parse(text); }
            catch (JsonReaderException e)
            {
                // The parser's path is empty when it fails before entering any field; "(root)"
                // keeps the message readable.
                throw Fail(file, string.IsNullOrEmpty(e.Path) ? "(root)" : e.Path, $"is not valid JSON (line {e.LineNumber}, position {e.LinePosition})");
            }
        }

        /// <summary>
        /// Builds the field names used in errors: "layers[0]" and "name" give "layers[0].name", and
        /// an empty parent gives just "name".
        /// </summary>
        static string Join(string parent, string name) => string.IsNullOrEmpty(parent) ? name : parent + "." + name;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write "?? throw
        /// Fail(...)" within an expression.
        /// </summary>
        static TiledFormatException Fail(string file, string field, string problem) => new(file, field, problem);

        /// <summary>
        /// A null fallback marks absence, so a JSON null counts as missing too, while an empty text
        /// is accepted.
        /// </summary>
        static string RequiredString(string file, JObject obj, string name, string parent = "") =>
            OptionalString(file, obj, name, null, parent) ?? throw Fail(file, Join(parent, name), "is missing");

        static string OptionalString(string file, JObject obj, string name, string fallback, string parent = "")
        {
            var token = obj[name];
            // A JSON null arrives as a token of type Null and not as a C# null, so both are
            // tested. The number, bool and array accessors take the fallback only for an absent
            // field and refuse a JSON null.
            if (token == null || token.Type == JTokenType.Null) return fallback;
            return ExpectString(file, token, Join(parent, name));
        }

        static string ExpectString(string file, JToken token, string field) =>
            token.Type == JTokenType.String ? (string)token : throw Fail(file, field, $"is {Describe(token)}, expected text");

        /// <summary>
        /// For fields without a sensible default: absence, zero and negative numbers are all
        /// refused.
        /// </summary>
        static int PositiveInt(string file, JObject obj, string name, string parent = "")
        {
            var token = obj[name] ?? throw Fail(file, Join(parent, name), "is missing");
            int value = ExpectInt(file, token, Join(parent, name));
            return value > 0 ? value : throw Fail(file, Join(parent, name), $"is {value}, expected a positive whole number");
        }

        static int OptionalInt(string file, JObject obj, string name, int fallback, string parent = "")
        {
            var token = obj[name];
            return token == null ? fallback : ExpectInt(file, token, Join(parent, name));
        }

        static int ExpectInt(string file, JToken token, string field)
        {
            // The range is tested on the long value before narrowing, so a number too big for an
            // int is refused instead of wrapping round.
            if (token.Type == JTokenType.Integer && (long)token is >= int.MinValue and <= int.MaxValue) return (int)(long)token;
            // The editor writes whole floats such as 3.0 for some int fields.
            if (token.Type == JTokenType.Float && (double)token == Math.Floor((double)token) && Math.Abs((double)token) < int.MaxValue) return (int)(double)token;
            throw Fail(file, field, $"is {Describe(token)}, expected a whole number");
        }

        static float OptionalFloat(string file, JObject obj, string name, float fallback, string parent = "")
        {
            var token = obj[name];
            return token == null ? fallback : ExpectFloat(file, token, Join(parent, name));
        }

        /// <summary>
        /// Whole numbers are accepted as floats. Json.NET also reads NaN and Infinity as numbers,
        /// and the finite test keeps those out of positions and sizes.
        /// </summary>
        static float ExpectFloat(string file, JToken token, string field) =>
            token.Type is JTokenType.Float or JTokenType.Integer && double.IsFinite((double)token)
                ? (float)(double)token
                : throw Fail(file, field, $"is {Describe(token)}, expected a number");

        static bool OptionalBool(string file, JObject obj, string name, bool fallback, string parent = "")
        {
            var token = obj[name];
            if (token == null) return fallback;
            return token.Type == JTokenType.Boolean ? (bool)token : throw Fail(file, Join(parent, name), $"is {Describe(token)}, expected true or false");
        }

        static JArray OptionalArray(string file, JObject obj, string name, string parent = "")
        {
            var token = obj[name];
            // An empty array lets callers loop without a null test; a map without layers simply
            // loads with none.
            if (token == null) return new JArray();
            return token as JArray ?? throw Fail(file, Join(parent, name), $"is {Describe(token)}, expected an array");
        }

        /// <summary>
        /// Shows the offending value inside an error message. Numbers and booleans are printed as
        /// JSON, so true appears as in the file and not as True; arrays and objects are only named,
        /// to keep the message short.
        /// </summary>
        static string Describe(JToken token) => token.Type switch
        {
            JTokenType.String => $"\"{(string)token}\"",
            JTokenType.Integer or JTokenType.Float or JTokenType.Boolean => token.ToString(Formatting.None),
            JTokenType.Null => "null",
            JTokenType.Array => "an array",
            JTokenType.Object => "an object",
            _ => token.Type.ToString(),
        };
    }
}
