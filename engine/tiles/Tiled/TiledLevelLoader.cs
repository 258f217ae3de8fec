using System.Numerics;
using Engine.Graphics;

namespace Engine.Tiles;

/// <summary>Builds a game object for one map object; the object is placed at the returned object's position as given.</summary>
public delegate GameObject TiledObjectBuilder(TiledObject mapObject, Transform parent);

public sealed class TiledLevelOptions
{
    public TiledReadOptions Read = new();
    /// <summary>Builders by object class; objects of other classes are skipped with a warning.</summary>
    public readonly Dictionary<string, TiledObjectBuilder> ObjectBuilders = new(StringComparer.Ordinal);
    /// <summary>Where the level's root object goes; a scene root when null.</summary>
    public Transform Parent;
    /// <summary>Physics layer of the one-way tiles' own collider (0-31); -1 gives it its tile layer's layer.</summary>
    public int OneWayLayer = -1;
}

/// <summary>A loaded map: its data and the objects built from it, or the reason it was refused.</summary>
public sealed class TiledLevel
{
    public bool Succeeded => Error == null;
    public string Error { get; internal init; }
    public TiledMap Map { get; internal init; }
    public GameObject Root { get; internal init; }
    public Grid Grid { get; internal init; }
    public IReadOnlyList<Tilemap> Tilemaps { get; internal init; } = Array.Empty<Tilemap>();
    /// <summary>The game objects the builders made, in map order.</summary>
    public IReadOnlyList<GameObject> Objects { get; internal init; } = Array.Empty<GameObject>();
}

/// <summary>
/// Turns a Tiled map into a level part: a root with a Grid, one Tilemap child per tile layer (with a
/// tile-grid collider when any of its tiles collide, its one-way tiles in a collider of their own on
/// <see cref="TiledLevelOptions.OneWayLayer"/>), and the game's objects for the object layers. Tile collision comes from the tile's "collision" property,
/// else the layer's; a tile layer's "layer" property (0-31) sets its object's physics layer; a tile's
/// "prefab" property names a resource the tile places in its cell. Tile pictures come from the
/// tileset's picture and are drawn by a TilemapRenderer.
/// </summary>
public static class TiledLevelLoader
{
    public const string PrefabProperty = "prefab";

    public static TiledLevel Load(string path, TiledLevelOptions options = null)
    {
        options ??= new TiledLevelOptions();
        var map = TiledMapReader.Read(path, options.Read, out var error);
        if (map == null) return new TiledLevel { Error = error };

        var root = new GameObject(Path.GetFileNameWithoutExtension(path));
        if (options.Parent) root.Transform.SetParent(options.Parent, false);
        var grid = root.AddComponent<Grid>();
        grid.CellSize = options.Read.CellSize;

        var tiles = new TileCache(map, options.Read.CellSize);
        var tilemaps = new List<Tilemap>();
        var objects = new List<GameObject>();
        foreach (var layer in map.Layers)
        {
            var layerObject = new GameObject(layer.Name);
            layerObject.Transform.SetParent(root.Transform, false);
            if (!layer.Visible) layerObject.SetActive(false);
            if (layer is TiledTileLayer tileLayer) tilemaps.Add(BuildTilemap(map, tileLayer, layerObject, tiles, options.OneWayLayer));
            else if (layer is TiledObjectLayer objectLayer) BuildObjects(map, objectLayer, layerObject.Transform, options, objects);
        }
        return new TiledLevel { Map = map, Root = root, Grid = grid, Tilemaps = tilemaps, Objects = objects };
    }

    static Tilemap BuildTilemap(TiledMap map, TiledTileLayer layer, GameObject layerObject, TileCache tiles, int oneWayLayer)
    {
        layerObject.Transform.LocalPosition = layer.Offset.ToVector3();
        if (layer.Properties.TryGet(TiledMapReader.PhysicsLayerProperty, out var p)) layerObject.Layer = (int)p.Value;
        var tilemap = layerObject.AddComponent<Tilemap>();
        var layerCollision = ParseCollision(layer.Properties, TileCollision.None);
        for (int row = 0; row < layer.Height; row++)
        for (int column = 0; column < layer.Width; column++)
        {
            int i = row * layer.Width + column;
            int gid = layer.Gids[i];
            if (gid == 0) continue;
            // The editor counts rows from the top; cells count up from the bottom.
            var cell = new Vector3Int(column, map.Height - 1 - row, 0);
            tilemap.SetTile(cell, tiles.Get(gid, layerCollision), layer.Flips[i]);
        }
        if (tilemap.GetCollisionShapes().Count > 0)
        {
            var collider = layerObject.AddComponent<TilemapCollider>();
            collider.OneWayLayer = oneWayLayer;
            collider.Rebuild();
        }
        if (tilemap.PlacedCells().Any(c => c.Data.Sprite != null))
        {
            var renderer = layerObject.AddComponent<TilemapRenderer>();
            renderer.Color = Color.White.WithAlpha(layer.Opacity);
        }
        return tilemap;
    }

    static void BuildObjects(TiledMap map, TiledObjectLayer layer, Transform parent, TiledLevelOptions options, List<GameObject> built)
    {
        foreach (var mapObject in layer.Objects)
        {
            if (!options.ObjectBuilders.TryGetValue(mapObject.Class, out var builder))
            {
                Log.Warning($"Tiled map file '{map.FilePath}': object {mapObject.Id} \"{mapObject.Name}\" of class \"{mapObject.Class}\" has no builder and is skipped");
                continue;
            }
            GameObject made;
            try { made = builder(mapObject, parent); }
            catch (Exception e)
            {
                Log.Exception(e, $"Building object {mapObject.Id} \"{mapObject.Name}\" of map '{map.FilePath}'");
                continue;
            }
            if (made == null) continue;
            if (made.Transform.Parent == null) made.Transform.SetParent(parent, true);
            built.Add(made);
        }
    }

    static TileCollision ParseCollision(TiledProperties properties, TileCollision fallback)
    {
        var text = properties.GetString(TiledMapReader.CollisionProperty, null);
        return text != null && Enum.TryParse<TileCollision>(text, true, out var kind) ? kind : fallback;
    }

    /// <summary>One Tile per gid and layer default, so equal cells share their tile; each picture file is read once.</summary>
    sealed class TileCache
    {
        readonly TiledMap map;
        readonly float pixelsPerUnit;
        readonly Dictionary<(int gid, TileCollision fallback), Tile> made = new();
        readonly Dictionary<string, Texture2D> pictures = new();

        public TileCache(TiledMap map, Vector2 cellSize)
        {
            this.map = map;
            // One map tile fills one cell.
            pixelsPerUnit = map.TileWidth / Math.Max(cellSize.X, 1e-6f);
        }

        public Tile Get(int gid, TileCollision layerCollision)
        {
            if (made.TryGetValue((gid, layerCollision), out var tile)) return tile;
            var set = map.TilesetOf(gid);
            int localId = gid - set.FirstGid;
            set.Tiles.TryGetValue(localId, out var info);
            var properties = info?.Properties ?? new TiledProperties();
            tile = new Tile
            {
                Name = $"{set.Name}:{localId}",
                Class = info?.Class ?? "",
                Properties = properties,
                Collision = ParseCollision(properties, layerCollision),
                GameObject = LoadPrefab(properties, set, localId),
                Sprite = MakeSprite(set, localId, info),
            };
            made[(gid, layerCollision)] = tile;
            return tile;
        }

        Sprite MakeSprite(TiledTileset set, int localId, TiledTile info)
        {
            if (info != null && info.ImagePath != "")
            {
                var single = Picture(info.ImagePath);
                return single == null ? null : Sprite.Create(single, new Rect(0, 0, single.Width, single.Height), Vector2.Zero, pixelsPerUnit);
            }
            if (set.ImagePath == "" || set.Columns <= 0) return null;
            var sheet = Picture(set.ImagePath);
            if (sheet == null) return null;
            int column = localId % set.Columns, row = localId / set.Columns;
            int x = set.Margin + column * (set.TileWidth + set.Spacing);
            int top = set.Margin + row * (set.TileHeight + set.Spacing);
            // Pictures are stored bottom row first; the editor counts rows from the top.
            int y = sheet.Height - top - set.TileHeight;
            if (x < 0 || y < 0 || x + set.TileWidth > sheet.Width)
            {
                Log.Error($"Tiled map file '{map.FilePath}': tile {localId} of tileset \"{set.Name}\" lies outside its picture \"{set.Image}\"");
                return null;
            }
            return Sprite.Create(sheet, new Rect(x, y, set.TileWidth, set.TileHeight), Vector2.Zero, pixelsPerUnit);
        }

        Texture2D Picture(string path)
        {
            if (pictures.TryGetValue(path, out var known)) return known;
            Texture2D texture = null;
            try
            {
                if (File.Exists(path)) texture = Texture2D.FromImage(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
                if (texture != null) texture.FilterMode = FilterMode.Point; // tiles meet edge to edge without bleeding
                else Log.Error($"Tiled map file '{map.FilePath}': the tile picture \"{path}\" is missing or unreadable; its tiles are not drawn");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Tiled map file '{map.FilePath}': the tile picture \"{path}\" cannot be read: {e.Message}");
            }
            pictures[path] = texture;
            return texture;
        }

        GameObject LoadPrefab(TiledProperties properties, TiledTileset set, int localId)
        {
            var path = properties.GetString(PrefabProperty, "");
            if (path == "") return null;
            var prefab = Resources.Load<GameObject>(path);
            if (prefab == null)
                Log.Error($"Tiled map file '{map.FilePath}': tile {localId} of tileset \"{set.Name}\" names the prefab \"{path}\", which does not exist");
            return prefab;
        }
    }
}
