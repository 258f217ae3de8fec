using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.MetaSystems
{
    /// <summary>The pictures the story's stage cinematics bring, painted here once each.</summary>
    public static class StoryPictures
    {
        public const float PixelsPerUnit = 100f;
        const int PageWidth = 240, PageHeight = 320;          // pixels
        const int Dots = 26;                                   // dots round the head; the body's run at the same spacing

        static readonly Color32 Pencil = new(120, 112, 140, 255);
        static Sprite heroPage;

        /// <summary>An empty page with the hero's outline dotted on it in pencil, waiting to be drawn; standing on its foot.</summary>
        public static Sprite HeroPage => heroPage ??= PaintHeroPage();

        static Sprite PaintHeroPage()
        {
            var t = ShapePainter.NewPicture(PageWidth, PageHeight, "Hero Page");
            ShapePainter.Fill(t, Shape.Box(0, 0, PageWidth, PageHeight, 10), Palette.Paper);
            ShapePainter.Stroke(t, Shape.Box(0, 0, PageWidth, PageHeight, 10), 4, Palette.Ink);
            var head = new Vector2(PageWidth / 2f, 232f);
            for (int i = 0; i < Dots; i++)
            {
                float a = i * MathF.Tau / Dots;
                Dot(t, head + 34f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }
            float spacing = 34f * MathF.Tau / Dots;
            foreach (var (from, to) in new[] { (new Vector2(78, 70), new Vector2(78, 186)), (new Vector2(162, 70), new Vector2(162, 186)),
                                               (new Vector2(78, 186), new Vector2(162, 186)), (new Vector2(78, 70), new Vector2(162, 70)),
                                               (new Vector2(96, 70), new Vector2(96, 24)), (new Vector2(144, 70), new Vector2(144, 24)) })
            {
                int steps = Math.Max(1, (int)(Vector2.Distance(from, to) / spacing));
                for (int s = 0; s <= steps; s++) Dot(t, Vector2.Lerp(from, to, s / (float)steps));
            }
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, PageWidth, PageHeight), new Vector2(0.5f, 0f), PixelsPerUnit);
        }

        static void Dot(Texture2D t, Vector2 at) => ShapePainter.Fill(t, Shape.Circle(at.X, at.Y, 3.5f), Pencil);
    }
}
