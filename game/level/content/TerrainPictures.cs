using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tiles;

namespace Vantor.Level
{
    /// <summary>
    /// Pictures of a section's tiles, painted in code in a biome's colours and laid into a loaded tile
    /// map: by the tile's class where it names one of ours (ground with or without its top, stone, plank,
    /// flower, bush), else by its collision kind (slopes get their top along the slope).
    /// </summary>
    public static class TerrainPictures
    {
        public const int Pixels = 32;                  // per cell
        const int TopBand = 6;                         // pixels of grass (or the biome's top) on a surface
        public const int SortingOrder = -10;           // behind the toys and the hero

        public static void Paint(Tilemap tilemap, BiomeLook look)
        {
            var pictures = new Dictionary<(string, TileCollision), Sprite>();
            var cells = tilemap.OccupiedCells.ToList();
            foreach (var cell in cells)
            {
                if (tilemap.GetTile(cell) is not Tile tile) continue;
                var key = (tile.Class, tile.Collision);
                if (!pictures.TryGetValue(key, out var sprite)) pictures[key] = sprite = Picture(tile.Class, tile.Collision, look);
                tile.Sprite = sprite;
            }
            foreach (var cell in cells) tilemap.RefreshTile(cell);
            var renderer = tilemap.GetComponent<TilemapRenderer>() ?? tilemap.GameObject.AddComponent<TilemapRenderer>();
            renderer.SortingOrder = SortingOrder;
        }

        /// <summary>The picture of one kind of tile in a biome's colours, one cell of <see cref="Pixels"/> square.</summary>
        public static Sprite Picture(string tileClass, TileCollision kind, BiomeLook look)
        {
            var t = ShapePainter.NewPicture(Pixels, Pixels, $"Terrain {tileClass} {kind}");
            switch (tileClass)
            {
                case "GroundTop":
                    MenuPainter.Rect(t, 0, 0, Pixels, Pixels, look.Earth);
                    Speckles(t, Darker(look.Earth, 0.85f));
                    MenuPainter.Rect(t, 0, Pixels - TopBand, Pixels, TopBand, look.Top);
                    MenuPainter.Rect(t, 0, Pixels - TopBand - 2, Pixels, 2, Darker(look.Top, 0.7f));
                    break;
                case "Ground":
                    MenuPainter.Rect(t, 0, 0, Pixels, Pixels, look.Earth);
                    Speckles(t, Darker(look.Earth, 0.85f));
                    break;
                case "Stone":
                    MenuPainter.Rect(t, 0, 0, Pixels, Pixels, Darker(look.Far, 0.6f));
                    MenuPainter.Rect(t, 2, 2, Pixels - 4, Pixels - 4, Darker(look.Far, 0.8f));
                    MenuPainter.Rect(t, 2, Pixels / 2 - 1, Pixels - 4, 2, Darker(look.Far, 0.6f));
                    break;
                case "Flower":
                    ShapePainter.Fill(t, Shape.Capsule(new Vector2(16, 0), new Vector2(16, 14), 1.5f), Darker(look.Top, 0.7f));
                    for (int i = 0; i < 5; i++)
                    {
                        float a = i * MathF.Tau / 5f;
                        ShapePainter.Fill(t, Shape.Circle(16 + 5 * MathF.Cos(a), 18 + 5 * MathF.Sin(a), 3.5f), look.Near);
                    }
                    ShapePainter.Fill(t, Shape.Circle(16, 18, 3f), Palette.Gold);
                    break;
                case "Bush":
                    ShapePainter.Fill(t, Shape.Circle(10, 8, 8).Union(Shape.Circle(22, 8, 8)).Union(Shape.Circle(16, 14, 9)), look.Near);
                    ShapePainter.Fill(t, Shape.Circle(13, 15, 3), Lighter(look.Near, 0.25f));
                    break;
                default:
                    PaintByCollision(t, kind, look);
                    break;
            }
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), Vector2.Zero, Pixels);
        }

        static void PaintByCollision(Texture2D t, TileCollision kind, BiomeLook look)
        {
            if (kind == TileCollision.OneWay)
            {
                // A plank along the top: one-way rows are stood on from above.
                var plankEdge = Darker(look.Plank, 0.65f);
                MenuPainter.Rect(t, 0, Pixels - 9, Pixels, 9, plankEdge);
                MenuPainter.Rect(t, 1, Pixels - 8, Pixels - 2, 7, look.Plank);
                MenuPainter.Rect(t, Pixels / 2 - 2, Pixels - 14, 4, 5, plankEdge);
                return;
            }
            if (TileShapes.For(kind) is not { } shape) return;
            var outline = shape.Points.Select(p => p * Pixels).ToArray();
            var solid = Shape.Polygon(outline);
            ShapePainter.FillExact(t, solid, kind == TileCollision.Full ? look.Earth : look.Top);
            if (kind == TileCollision.Full)
            {
                MenuPainter.Rect(t, 0, Pixels - TopBand + 2, Pixels, TopBand - 2, look.Top);
                return;
            }
            // The top runs along the slope: the earth is the shape moved down by the band.
            var below = Shape.Polygon(outline.Select(p => p - new Vector2(0, TopBand)).ToArray()).Intersect(solid);
            ShapePainter.FillExact(t, below, look.Earth);
        }

        static void Speckles(Texture2D t, Color32 c)
        {
            // A fixed scatter, so that every ground tile looks the same and rows join seamlessly.
            int[] xs = { 5, 19, 27, 11, 23, 8 }, ys = { 6, 4, 14, 18, 22, 12 };
            for (int i = 0; i < xs.Length; i++) MenuPainter.Rect(t, xs[i], ys[i], 2, 2, c);
        }

        public static Color32 Darker(Color32 c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

        public static Color32 Lighter(Color32 c, float k) =>
            new((byte)(c.R + (255 - c.R) * k), (byte)(c.G + (255 - c.G) * k), (byte)(c.B + (255 - c.B) * k), c.A);
    }
}
