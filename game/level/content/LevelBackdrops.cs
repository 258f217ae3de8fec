using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Vantor.Level
{
    /// <summary>
    /// The background of a section painted in code in its biome's colours: the sky, the desk the page
    /// lies on, the paper frame with its shadow, far mountains, hills and a row of tufts in front, the
    /// last three as parallax layers.
    /// </summary>
    public static class LevelBackdrops
    {
        // Layer speeds: the far mountains lag behind the world, the hills and the front tufts run ahead of it.
        public const float FarSpeed = -0.3f, MidSpeed = 0.2f, NearSpeed = 0.5f;
        const int PixelsPerUnit = 32;
        // Drawing order, back to front; the terrain draws at TerrainPictures.SortingOrder, the tufts over everything.
        const int DeskOrder = -200, ShadowOrder = -190, PaperOrder = -180, SkyOrder = -170, FarOrder = -160, MidOrder = -150, NearOrder = 50;

        public static Parallax Build(LevelSection section, BiomeLook look)
        {
            var root = new GameObject("Parallax Background");
            root.Transform.SetParent(section.Transform, false);
            var parallax = root.AddComponent<Parallax>();

            parallax.backgroundTexture = Renderer("Desk", root.Transform, DeskPicture(look), DeskOrder, SpriteDrawMode.Tiled, false);
            parallax.paperBorder = Renderer("Paper", root.Transform, Plain(Palette.Paper), PaperOrder, SpriteDrawMode.Sliced, false);
            // The page's edge (its first child) reaches a little past it; its shadow falls beside it.
            Renderer("Paper Edge", parallax.paperBorder.Transform, Plain(TerrainPictures.Darker(Palette.Paper, 0.85f)), PaperOrder - 1, SpriteDrawMode.Sliced, false);
            parallax.paperBorderShadow = Renderer("Paper Shadow", parallax.paperBorder.Transform, Plain(new Color32(0, 0, 0, 90)), ShadowOrder, SpriteDrawMode.Sliced, false);
            parallax.ColorBackground = Renderer("Sky", root.Transform, SkyPicture(look), SkyOrder, SpriteDrawMode.Sliced, true);

            parallax.parallaxLayers = new[]
            {
                Layer("Mountains", root.Transform, RidgePicture(look.Far, 3, 220, 0.55f), FarOrder, FarSpeed),
                Layer("Hills", root.Transform, RidgePicture(look.Mid, 5, 130, 0.35f), MidOrder, MidSpeed),
                Layer("Tufts", root.Transform, TuftPicture(look.Near), NearOrder, NearSpeed),
            };
            return parallax;
        }

        static Parallax.ParallaxLayer Layer(string name, Transform parent, Sprite picture, int order, float speed)
        {
            var renderer = Renderer(name, parent, picture, order, SpriteDrawMode.Tiled, true);
            renderer.Size = picture.Size;
            return new Parallax.ParallaxLayer { LayerTransform = renderer.Transform, LayerSpeed = speed };
        }

        static SpriteRenderer Renderer(string name, Transform parent, Sprite sprite, int order, SpriteDrawMode mode, bool insideSection)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.DrawMode = mode;
            r.SortingOrder = order;
            if (insideSection) r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            return r;
        }

        static Sprite Plain(Color32 c)
        {
            var t = new Texture2D(4, 4) { Name = "Plain", FilterMode = FilterMode.Bilinear };
            MenuPainter.Fill(t, c);
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4);
        }

        /// <summary>A vertical gradient from the horizon to the top of the sky, stretched over the section.</summary>
        static Sprite SkyPicture(BiomeLook look)
        {
            const int H = 64;
            var t = new Texture2D(4, H) { Name = "Sky", FilterMode = FilterMode.Bilinear };
            for (int y = 0; y < H; y++) MenuPainter.Rect(t, 0, y, 4, 1, Lerp(look.SkyBottom, look.SkyTop, y / (H - 1f)));
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, 4, H), new Vector2(0.5f, 0.5f), 4);
        }

        /// <summary>The desk's wood grain, repeated around the page.</summary>
        static Sprite DeskPicture(BiomeLook look)
        {
            const int S = 64;
            var t = new Texture2D(S, S) { Name = "Desk", FilterMode = FilterMode.Bilinear };
            MenuPainter.Fill(t, look.Desk);
            var grain = TerrainPictures.Darker(look.Desk, 0.85f);
            for (int y = 0; y < S; y += 8) MenuPainter.Rect(t, 0, y + (y / 8 % 2) * 2, S, 2, grain);
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, S, S), new Vector2(0.5f, 0.5f), PixelsPerUnit / 2f);
        }

        /// <summary>A repeatable ridge of rounded peaks, standing on the section's bottom edge.</summary>
        static Sprite RidgePicture(Color32 colour, int peaks, int height, float roughness)
        {
            const int W = 512;
            var t = ShapePainter.NewPicture(W, height + 8, "Ridge");
            var px = t.RawPixels;
            for (int x = 0; x < W; x++)
            {
                // Whole waves across the width, so the picture joins its repeat without a seam.
                float u = x / (float)W * MathF.Tau;
                float top = height * (0.62f + 0.3f * MathF.Sin(u * peaks) * 0.5f + roughness * 0.25f * MathF.Sin(u * peaks * 3 + 1.3f));
                for (int y = 0; y < t.Height && y < top; y++) px[y * W + x] = colour;
            }
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, W, t.Height), new Vector2(0.5f, 0f), PixelsPerUnit);
        }

        /// <summary>Grass tufts along the bottom of the view, in front of the terrain.</summary>
        static Sprite TuftPicture(Color32 colour)
        {
            const int W = 256, H = 24;
            var t = ShapePainter.NewPicture(W, H, "Tufts");
            for (int i = 0; i < 8; i++)
            {
                float x = 16 + i * 32;
                for (int blade = -2; blade <= 2; blade++)
                    ShapePainter.Fill(t, Shape.Capsule(new Vector2(x + blade * 3, 0), new Vector2(x + blade * 5, 12 + 8 * (2 - Math.Abs(blade)) / 2f), 1.6f), colour);
            }
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, W, H), new Vector2(0.5f, 0f), PixelsPerUnit);
        }

        static Color32 Lerp(Color32 a, Color32 b, float k) =>
            new((byte)(a.R + (b.R - a.R) * k), (byte)(a.G + (b.G - a.G) * k), (byte)(a.B + (b.B - a.B) * k), 255);
    }
}
