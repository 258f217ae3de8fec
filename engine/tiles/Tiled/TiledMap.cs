using System.Numerics;

namespace Engine.Tiles;

/// <summary>
/// A map as the Tiled editor saves it (orthogonal, finite). Positions of objects are also given in
/// level space: origin at the map's lower-left corner, y up, one tile = the requested cell size.
/// </summary>
public sealed class TiledMap
{
    public string FilePath = "";
    public int Width, Height;
    /// <summary>Pixels of one tile in the editor.</summary>
    public int TileWidth, TileHeight;
    public string Class = "";
    public TiledProperties Properties = new();
    public readonly List<TiledTileset> Tilesets = new();
    /// <summary>Tile and object layers in drawing order, groups flattened.</summary>
    public readonly List<TiledLayer> Layers = new();

    public IEnumerable<TiledTileLayer> TileLayers => Layers.OfType<TiledTileLayer>();
    public IEnumerable<TiledObjectLayer> ObjectLayers => Layers.OfType<TiledObjectLayer>();

    /// <summary>The tileset a gid (flip flags cleared) belongs to, or null.</summary>
    public TiledTileset TilesetOf(int gid)
    {
        TiledTileset found = null;
        foreach (var ts in Tilesets)
            if (gid >= ts.FirstGid && (found == null || ts.FirstGid > found.FirstGid)) found = ts;
        return found != null && gid < found.FirstGid + found.TileCount ? found : null;
    }
}

public abstract class TiledLayer
{
    public int Id;
    public string Name = "";
    public string Class = "";
    public bool Visible = true;
    public float Opacity = 1f;
    /// <summary>The layer's shift in level units (its groups' shifts included); objects already carry it in their positions.</summary>
    public Vector2 Offset;
    public TiledProperties Properties = new();
}

public sealed class TiledTileLayer : TiledLayer
{
    public int Width, Height;
    /// <summary>Gids row by row from the top row, flip flags cleared; 0 is an empty cell.</summary>
    public int[] Gids = Array.Empty<int>();
    public TileFlip[] Flips = Array.Empty<TileFlip>();

    public int GidAt(int column, int rowFromTop) => Gids[rowFromTop * Width + column];
}

public sealed class TiledObjectLayer : TiledLayer
{
    public readonly List<TiledObject> Objects = new();
}

public enum TiledObjectShape { Rectangle, Point, Ellipse, Polygon, Polyline, Tile, Text }

public sealed class TiledObject
{
    public int Id;
    public string Name = "";
    /// <summary>The object's class (or type), else its tile's class.</summary>
    public string Class = "";
    public TiledObjectShape Shape;
    public bool Visible = true;
    /// <summary>Gid of a tile object (flip flags cleared), else 0.</summary>
    public int Gid;
    public TileFlip Flip;
    /// <summary>The object's own properties over those of its tile.</summary>
    public TiledProperties Properties = new();
    public string LayerName = "";

    /// <summary>Level-space centre of an area object, the point of a point object, the first vertex's anchor of a polygon.</summary>
    public Vector2 Position;
    /// <summary>Level-space size (zero for points and polygons).</summary>
    public Vector2 Size;
    /// <summary>Counter-clockwise degrees about Position.</summary>
    public float Rotation;
    /// <summary>Level-space vertices of a polygon or polyline, rotation applied; empty otherwise.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();
}

public sealed class TiledTileset
{
    public int FirstGid;
    public string Name = "";
    /// <summary>The external tileset file this came from, or empty when embedded in the map.</summary>
    public string SourcePath = "";
    public int TileCount, Columns, TileWidth, TileHeight;
    /// <summary>Pixels around the picture's edge and between its tiles.</summary>
    public int Margin, Spacing;
    /// <summary>The tileset picture as written, and its full path ("" for a collection of single pictures).</summary>
    public string Image = "";
    public string ImagePath = "";
    public string Class = "";
    public TiledProperties Properties = new();
    /// <summary>Tiles that carry a class or properties, by local id.</summary>
    public readonly Dictionary<int, TiledTile> Tiles = new();
}

public sealed class TiledTile
{
    public int Id;
    public string Class = "";
    /// <summary>The tile's own picture in a collection tileset, as written and as a full path; "" otherwise.</summary>
    public string Image = "";
    public string ImagePath = "";
    public TiledProperties Properties = new();
}
