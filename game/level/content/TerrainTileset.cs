using Engine;
using Engine.Graphics;
using Engine.Tiles;

namespace Vantor.Level
{
    /// <summary>
    /// The tileset every level map shares, kept in one folder of the levels folder: one tile per kind of
    /// terrain, in the order of its picture strip. The strip is painted in the forest's colours for the
    /// map editor; in the game each section repaints its tiles in its own biome's colours by class.
    /// </summary>
    public static class TerrainTileset
    {
        public const string Folder = "Tiles";
        public const string FileName = "terrain.tsj", PictureName = "terrain.png", Name = "terrain";

        public readonly record struct Kind(string Class, TileCollision Collision);

        /// <summary>The tiles by id; maps made before the shared tileset used the same ids.</summary>
        public static readonly Kind[] Tiles =
        {
            new("GroundTop", TileCollision.Full),
            new("Ground", TileCollision.Full),
            new("Plank", TileCollision.OneWay),
            new("SlopeUpRight", TileCollision.SlopeUpRight),
            new("SlopeUpLeft", TileCollision.SlopeUpLeft),
            new("GentleSlopeUpRightLow", TileCollision.GentleSlopeUpRightLow),
            new("GentleSlopeUpRightHigh", TileCollision.GentleSlopeUpRightHigh),
            new("GentleSlopeUpLeftLow", TileCollision.GentleSlopeUpLeftLow),
            new("GentleSlopeUpLeftHigh", TileCollision.GentleSlopeUpLeftHigh),
            new("Stone", TileCollision.Full),
            new("Flower", TileCollision.None),
            new("Bush", TileCollision.None),
        };

        public static int IdOf(string tileClass) => Array.FindIndex(Tiles, t => t.Class == tileClass);

        /// <summary>The picture strip: every tile side by side, left to right in id order.</summary>
        public static Texture2D Sheet(BiomeLook look)
        {
            int size = TerrainPictures.Pixels;
            var sheet = ShapePainter.NewPicture(size * Tiles.Length, size, Name);
            for (int i = 0; i < Tiles.Length; i++)
            {
                var tile = TerrainPictures.Picture(Tiles[i].Class, Tiles[i].Collision, look).Texture;
                for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    sheet.SetPixel32(i * size + x, y, tile.GetPixel32(x, y));
            }
            sheet.Apply();
            return sheet;
        }
    }
}
