using Engine;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>Small pictures of the level book, the shop, the reward popup and the sticker book, painted in code.</summary>
    public static class MenuPictures
    {
        public const int IconSize = 96;    // pixels, square

        public static readonly Color32 Clear = new(255, 255, 255, 0);
        public static readonly Color32 White = new(255, 255, 255, 255);
        static readonly Color32 GoldShade = new(214, 150, 30, 255);
        static readonly Color32 Leaf = new(90, 175, 85, 255);
        static readonly Color32 ShardBlue = new(120, 200, 250, 255);
        static readonly Color32 ShardLight = new(205, 240, 255, 255);
        static readonly Color32 Grey = new(150, 145, 160, 255);

        static Sprite coin, star, starHollow, check, shard, padlock, missing, loading, arrow;

        /// <summary>A sprite of a transparent square texture the painter draws on.</summary>
        public static Sprite Paint(string name, int size, Action<Texture2D> paint)
        {
            var texture = new Texture2D(size, size) { Name = name };
            MenuPainter.Fill(texture, Clear);
            paint(texture);
            texture.Apply();
            return Sprite.Create(texture);
        }

        public static Sprite Coin => coin ??= Paint("Coin", IconSize, t =>
        {
            MenuPainter.Circle(t, 48, 48, 44, Palette.Ink);
            MenuPainter.Circle(t, 48, 48, 40, GoldShade);
            MenuPainter.Circle(t, 46, 50, 34, Palette.Gold);
            MenuPainter.Rect(t, 42, 30, 10, 40, GoldShade);
        });

        public static Sprite Star => star ??= Paint("Star", IconSize, t =>
        {
            MenuPainter.Star(t, 48, 46, 46, Palette.Ink);
            MenuPainter.Star(t, 48, 46, 38, Palette.Gold);
        });

        /// <summary>The outline a star display fills over.</summary>
        public static Sprite StarHollow => starHollow ??= Paint("Star Hollow", IconSize, t =>
        {
            MenuPainter.Star(t, 48, 46, 46, Palette.Ink);
            MenuPainter.Star(t, 48, 46, 38, new Color32(225, 215, 195, 255));
        });

        public static Sprite Check => check ??= Paint("Check", IconSize, t =>
        {
            MenuPainter.Circle(t, 48, 48, 46, Palette.Ink);
            MenuPainter.Circle(t, 48, 48, 41, Leaf);
            MenuPainter.Triangle(t, 22, 52, 30, 60, 46, 30, White);
            MenuPainter.Triangle(t, 46, 30, 38, 42, 22, 52, White);
            MenuPainter.Triangle(t, 40, 40, 48, 28, 76, 66, White);
            MenuPainter.Triangle(t, 76, 66, 70, 72, 40, 40, White);
        });

        public static Sprite Shard => shard ??= Paint("Star Shard", IconSize, t =>
        {
            MenuPainter.Triangle(t, 48, 94, 14, 30, 82, 30, Palette.Ink);
            MenuPainter.Triangle(t, 48, 2, 14, 30, 82, 30, Palette.Ink);
            MenuPainter.Triangle(t, 48, 86, 22, 32, 74, 32, ShardBlue);
            MenuPainter.Triangle(t, 48, 10, 22, 32, 74, 32, ShardBlue);
            MenuPainter.Triangle(t, 48, 80, 34, 40, 48, 40, ShardLight);
        });

        /// <summary>The blocker over a sticker not found yet or an item already bought.</summary>
        public static Sprite Padlock => padlock ??= Paint("Padlock", IconSize, t =>
        {
            MenuPainter.Circle(t, 48, 58, 24, Palette.Ink);
            MenuPainter.Circle(t, 48, 58, 16, Clear);
            MenuPainter.Rect(t, 20, 10, 56, 44, Palette.Ink);
            MenuPainter.Rect(t, 24, 14, 48, 36, Grey);
            MenuPainter.Circle(t, 48, 36, 6, Palette.Ink);
            MenuPainter.Rect(t, 45, 20, 6, 14, Palette.Ink);
        });

        /// <summary>Stands in for a toy preview that could not be loaded: a grey figure with a question mark.</summary>
        public static Sprite Missing => missing ??= Paint("Missing Preview", IconSize * 2, t =>
        {
            MenuPainter.Circle(t, 96, 96, 88, new Color32(205, 200, 212, 255));
            MenuPainter.Circle(t, 96, 116, 34, Palette.Ink);
            MenuPainter.Circle(t, 96, 116, 22, new Color32(205, 200, 212, 255));
            MenuPainter.Rect(t, 62, 84, 34, 32, new Color32(205, 200, 212, 255));
            MenuPainter.Rect(t, 88, 62, 16, 30, Palette.Ink);
            MenuPainter.Circle(t, 96, 42, 9, Palette.Ink);
        });

        /// <summary>An arrow pointing up; turned for the other directions.</summary>
        public static Sprite Arrow => arrow ??= Paint("Arrow", IconSize, t =>
        {
            MenuPainter.Triangle(t, 8, 20, 48, 88, 88, 20, Palette.Ink);
            MenuPainter.Triangle(t, 20, 28, 48, 76, 76, 28, White);
        });

        /// <summary>A ring of dots, turned by the loading icon.</summary>
        public static Sprite Loading => loading ??= Paint("Loading", IconSize, t =>
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                byte alpha = (byte)(80 + i * 22);
                MenuPainter.Circle(t, 48 + (int)(MathF.Cos(a) * 34), 48 + (int)(MathF.Sin(a) * 34), 8, new Color32(250, 245, 230, alpha));
            }
        });
    }
}
