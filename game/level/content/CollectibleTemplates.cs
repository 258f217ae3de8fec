using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Level
{
    /// <summary>
    /// The pickups a section's map places, one template per kind under "Collectibles/". Minimal until
    /// its own issue lands: each is only its picture painted in code and its kind, with no collider,
    /// idle animation, particles or sound.
    /// </summary>
    public static class CollectibleTemplates
    {
        public const string Folder = "Collectibles/";
        const int Pixels = 48;
        public const int SortingOrder = 5;             // over the terrain, under the toys' markers

        public static string PathOf(CollectibleType type) => Folder + type;

        public static void Register()
        {
            foreach (var type in new[] { CollectibleType.Coin, CollectibleType.SmallCoin, CollectibleType.MediumCoin, CollectibleType.LargeCoin, CollectibleType.Gem, CollectibleType.StarShard })
            {
                var kind = type;
                Resources.RegisterPrefab(PathOf(kind), () => Build(kind));
            }
        }

        static GameObject Build(CollectibleType type)
        {
            var root = new GameObject(type.ToString()) { Layer = Layers.CollectiblesNumber };
            var collectible = root.AddComponent<Collectible>();
            collectible.CollectibleType = type;
            collectible.Count = 1;
            var image = new GameObject("Image");
            image.Transform.SetParent(root.Transform, false);
            var renderer = image.AddComponent<SpriteRenderer>();
            renderer.Sprite = Picture(type);
            renderer.SortingOrder = SortingOrder;
            return root;
        }

        static Sprite Picture(CollectibleType type)
        {
            var t = ShapePainter.NewPicture(Pixels, Pixels, type.ToString());
            const float c = Pixels / 2f;
            switch (type)
            {
                case CollectibleType.Gem:
                    var gem = Shape.Polygon(new Vector2(c, 2), new Vector2(Pixels - 6, c + 4), new Vector2(c + 8, Pixels - 6), new Vector2(c - 8, Pixels - 6), new Vector2(6, c + 4));
                    ShapePainter.Fill(t, gem, new Color32(90, 200, 230, 255));
                    ShapePainter.Stroke(t, gem, 2f, new Color32(40, 110, 150, 255));
                    break;
                case CollectibleType.StarShard:
                    MenuPainter.Star(t, (int)c, (int)c, Pixels / 2 - 3, Palette.Gold);
                    break;
                default:
                    ShapePainter.Fill(t, Shape.Circle(c, c, c - 2), Palette.Gold);
                    ShapePainter.Stroke(t, Shape.Circle(c, c, c - 3), 3f, new Color32(196, 140, 30, 255));
                    ShapePainter.Fill(t, Shape.Box(c - 3, c - 10, c + 3, c + 10, 2), new Color32(232, 170, 40, 255));
                    break;
            }
            t.Apply();
            // Bigger coins are worth more: small and plain coins half a unit, medium 0.7, large 0.9.
            float units = type switch { CollectibleType.MediumCoin => 0.7f, CollectibleType.LargeCoin => 0.9f, _ => 0.55f };
            return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), new Vector2(0.5f, 0.5f), Pixels / units);
        }
    }
}
