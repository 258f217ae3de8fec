/*
 * Paints the splash logos pixel by pixel into new textures. Each logo starts from a transparent
 * square in Blank, gets its shapes painted in order, later ones covering earlier ones, and ends in
 * ToSprite, which uploads the pixels. SplashScreenMenu shows the list from All, and the title
 * screen uses Sketchbook alone. Nothing is cached, so each call paints a new texture.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>The splash logos, painted in code: the game's sketchbook emblem and the emblem of its own engine.</summary>
    public static class SplashLogos
    {
        /// <summary>
        /// The shapes below use fixed pixel coordinates for this size; changing it alone would not
        /// scale them.
        /// </summary>
        const int Size = 512;   // pixels, square

        static readonly Color32 PencilTip = new(89, 64, 51, 255);
        static readonly Color32 Gear = new(140, 179, 235, 255);
        static readonly Color32 Star = new(255, 219, 89, 255);
        static readonly Color32 Clear = new(0, 0, 0, 0);

        /// <summary>
        /// The splash shows the logos in this order.
        /// </summary>
        public static List<Sprite> All() => new() { Sketchbook(), EngineEmblem() };

        /// <summary>A paper card with an ink loop and a pencil across it.</summary>
        public static Sprite Sketchbook()
        {
            var t = Blank("Sketchbook Logo");
            Fill(t, p => RoundedBox(p, new Vector2(256, 256), new Vector2(190, 150), 40) < 0, Palette.Paper);
            // Each step moves 0.58 pixels to the right, far less than the radius of 11, so the
            // circles merge into one line. It makes one and a half waves between y = 186 and 326.
            for (float s = 0; s <= 1f; s += 0.002f)
                MenuPainter.Circle(t, (int)(110 + 290 * s), (int)(256 + 70 * MathF.Sin(s * MathF.Tau * 1.5f)), 11, Palette.Ink);
            Line(t, new Vector2(300, 120), new Vector2(420, 400), 22, Palette.Gold);
            Line(t, new Vector2(290, 96), new Vector2(300, 120), 10, PencilTip);
            return ToSprite(t);
        }

        /// <summary>A toothed wheel around a five-pointed star.</summary>
        public static Sprite EngineEmblem()
        {
            var t = Blank("Engine Logo");
            var centre = new Vector2(256, 256);
            Fill(t, p =>
            {
                var d = p - centre;
                float r = d.Length();
                // The cosine peaks ten times per turn; where it exceeds 0.3 the rim reaches 200
                // instead of 175. Pixels within 110 of the centre stay clear for the star.
                float outer = MathF.Cos(MathF.Atan2(d.Y, d.X) * 10) > 0.3f ? 200 : 175;   // ten teeth
                return r < outer && r > 110;
            }, Gear);
            MenuPainter.Star(t, 256, 256, 95, Star);
            return ToSprite(t);
        }

        static Texture2D Blank(string name)
        {
            var t = new Texture2D(Size, Size) { Name = name, FilterMode = FilterMode.Bilinear };
            MenuPainter.Fill(t, Clear);
            return t;
        }

        /// <summary>
        /// Tests pixel centres, hence the 0.5, and overwrites without blending, so edges are hard.
        /// The change reaches the screen after Apply in ToSprite.
        /// </summary>
        static void Fill(Texture2D t, Func<Vector2, bool> inside, Color32 color)
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    if (inside(new Vector2(x + 0.5f, y + 0.5f))) t.RawPixels[y * Size + x] = color;
        }

        static void Line(Texture2D t, Vector2 a, Vector2 b, int radius, Color32 color)
        {
            // Circles lie at most 2 pixels apart. The added 1 keeps steps above zero, so equal end
            // points do not divide by zero; a length of 304 gives 153 steps.
            int steps = (int)(Vector2.Distance(a, b) / 2f) + 1;
            for (int i = 0; i <= steps; i++)
            {
                var p = Vector2.Lerp(a, b, i / (float)steps);
                MenuPainter.Circle(t, (int)p.X, (int)p.Y, radius, color);
            }
        }

        static Sprite ToSprite(Texture2D t)
        {
            t.Apply();
            return Sprite.Create(t);
        }

        /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
        static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
        {
            // For the card, the point (446, 256) gives q = (40, -110), so the result is 40 + 0 -
            // 40 = 0, exactly on the edge. At the centre q is (-150, -110) and the result is -150.
            var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }
    }
}
