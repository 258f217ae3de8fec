using Engine.Graphics;

namespace Engine.Tiles;

/// <summary>What a tile map needs to know about one cell: its picture, how it collides and what object it places.</summary>
public struct TileData
{
    /// <summary>The picture drawn in the cell from its lower-left corner (a picture larger than a cell reaches up and right).</summary>
    public Sprite Sprite;
    public TileCollision Collision;
    /// <summary>A template the tile map copies into the cell (at its centre); none when null.</summary>
    public GameObject GameObject;
    public Color Color;
}

/// <summary>A tile asset. Game tiles derive from it and fill in the data of the cells they are placed in.</summary>
public abstract class TileBase
{
    public string Name = "";

    public virtual void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData) { }
}

/// <summary>A plain tile: a picture, fixed collision, an optional template to place, and the editor's class and properties.</summary>
public class Tile : TileBase
{
    public Sprite Sprite;
    public TileCollision Collision;
    public GameObject GameObject;
    public Color Color = Color.White;
    /// <summary>The class (type) given to the tile in the map editor; empty when none.</summary>
    public string Class = "";
    public TiledProperties Properties = new();

    public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
    {
        tileData.Sprite = Sprite;
        tileData.Collision = Collision;
        tileData.GameObject = GameObject;
        tileData.Color = Color;
    }
}
