using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.MenuSystem
{
    /// <summary>The splash logos, painted in code: the game's sketchbook emblem and the emblem of its own engine.</summary>
    public static class SplashLogos
    {
        const int Size = 512;   // pixels, square

        static readonly Color Paper = new(0.98f, 0.95f, 0.86f);
        static readonly Color Ink = new(0.16f, 0.13f, 0.2f);
        static readonly Color PencilBody = new(0.98f, 0.78f, 0.25f);
        static readonly Color PencilTip = new(0.35f, 0.25f, 0.2f);
        static readonly Color Gear = new(0.55f, 0.7f, 0.92f);
        static readonly Color Star = new(1f, 0.86f, 0.35f);

        public static List<Sprite> All() => new() { Sketchbook(), EngineEmblem() };

        /// <summary>A paper card with an ink loop and a pencil across it.</summary>
        public static Sprite Sketchbook()
        {
            var pixels = new Color32[Size * Size];
            Fill(pixels, p => RoundedBox(p, new Vector2(256, 256), new Vector2(190, 150), 40) < 0, Paper);
            for (float t = 0; t <= 1f; t += 0.002f)
                Disc(pixels, new Vector2(110 + 290 * t, 256 + 70 * MathF.Sin(t * MathF.Tau * 1.5f)), 11, Ink);
            Line(pixels, new Vector2(300, 120), new Vector2(420, 400), 22, PencilBody);
            Line(pixels, new Vector2(290, 96), new Vector2(300, 120), 10, PencilTip);
            return ToSprite("Sketchbook Logo", pixels);
        }

        /// <summary>A toothed wheel around a five-pointed star.</summary>
        public static Sprite EngineEmblem()
        {
            var pixels = new Color32[Size * Size];
            var centre = new Vector2(256, 256);
            Fill(pixels, p =>
            {
                var d = p - centre;
                float r = d.Length();
                float outer = MathF.Cos(MathF.Atan2(d.Y, d.X) * 10) > 0.3f ? 200 : 175;
                return r < outer && r > 110;
            }, Gear);
            Fill(pixels, p =>
            {
                var d = p - centre;
                return d.Length() < StarRadius(MathF.Atan2(d.Y, d.X) - MathF.PI / 2);
            }, Star);
            return ToSprite("Engine Logo", pixels);
        }

        static float StarRadius(float angle)
        {
            // The radius swings between the inner and outer radius five times around.
            float turns = angle / MathF.Tau * 5f;
            float sector = MathF.Abs((turns % 1f + 1f) % 1f - 0.5f) * 2f;
            return 40 + 55 * sector;
        }

        static void Fill(Color32[] pixels, Func<Vector2, bool> inside, Color color)
        {
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                    if (inside(new Vector2(x + 0.5f, y + 0.5f))) pixels[y * Size + x] = color;
        }

        static void Disc(Color32[] pixels, Vector2 centre, float radius, Color color)
        {
            int x0 = Math.Max(0, (int)(centre.X - radius)), x1 = Math.Min(Size - 1, (int)(centre.X + radius));
            int y0 = Math.Max(0, (int)(centre.Y - radius)), y1 = Math.Min(Size - 1, (int)(centre.Y + radius));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) < radius) pixels[y * Size + x] = color;
        }

        static void Line(Color32[] pixels, Vector2 a, Vector2 b, float radius, Color color)
        {
            int steps = (int)(Vector2.Distance(a, b) / 2f) + 1;
            for (int i = 0; i <= steps; i++) Disc(pixels, Vector2.Lerp(a, b, i / (float)steps), radius, color);
        }

        static Sprite ToSprite(string name, Color32[] pixels)
        {
            var texture = new Texture2D(Size, Size) { Name = name, FilterMode = FilterMode.Bilinear };
            pixels.CopyTo(texture.RawPixels, 0);
            texture.Apply();
            return Sprite.Create(texture);
        }

        /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
        static float RoundedBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
        {
            var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
        }
    }
}
