using System.Numerics;
using Engine;
using Engine.Graphics;

namespace CreationTool
{
    /// <summary>
    /// The story items the villagers ask the player to draw: each a few paintable parts (one region colour
    /// each) with an outline. They start blank, so a fresh item shows only its outline.
    /// </summary>
    internal static class StoryItemPictures
    {
        public const int Size = 256;   // pixels per side of a story item's picture
        const float LineWidth = 4f;    // pixels
        static readonly Color32 Line = new(52, 40, 36, 255);

        /// <summary>The paintable parts of each item, back to front, with a fill for the item's template picture.</summary>
        static readonly Dictionary<string, (Shape shape, Color32 fill)[]> Parts = new()
        {
            ["Lantern"] = new[]
            {
                (Shape.Ellipse(128, 214, 34, 30).Ring(10).Intersect(Shape.Box(80, 214, 176, 256)), new Color32(90, 90, 100, 255)),
                (Shape.Polygon(new(84, 196), new(172, 196), new(150, 222), new(106, 222)), new Color32(200, 60, 50, 255)),
                (Shape.Box(92, 58, 164, 192, 18), new Color32(255, 214, 96, 255)),
                (Shape.Polygon(new(78, 30), new(178, 30), new(164, 56), new(92, 56)), new Color32(200, 60, 50, 255)),
            },
            ["Kite"] = new[]
            {
                (Shape.Capsule(new(128, 52), new(112, 10), 3).Union(Shape.Polygon(new(100, 30), new(124, 40), new(100, 50))), new Color32(240, 200, 70, 255)),
                (Shape.Polygon(new(128, 244), new(52, 156), new(128, 156)), new Color32(230, 80, 70, 255)),
                (Shape.Polygon(new(128, 244), new(128, 156), new(204, 156)), new Color32(80, 150, 230, 255)),
                (Shape.Polygon(new(52, 156), new(128, 56), new(128, 156)), new Color32(80, 150, 230, 255)),
                (Shape.Polygon(new(128, 156), new(128, 56), new(204, 156)), new Color32(230, 80, 70, 255)),
            },
            ["Bridge"] = new[]
            {
                (Shape.Box(14, 150, 242, 164, 6), new Color32(150, 100, 60, 255)),
                (Shape.Box(24, 64, 44, 160, 4).Union(Shape.Box(212, 64, 232, 160, 4)), new Color32(120, 80, 50, 255)),
                (Shape.Box(10, 84, 82, 116, 6), new Color32(196, 146, 92, 255)),
                (Shape.Box(92, 84, 164, 116, 6), new Color32(186, 136, 84, 255)),
                (Shape.Box(174, 84, 246, 116, 6), new Color32(196, 146, 92, 255)),
            },
        };

        public static IEnumerable<string> Ids => Parts.Keys;

        /// <summary>A blank start: every pixel white at alpha 0.</summary>
        public static Texture2D Original(string id)
        {
            var t = ShapePainter.NewPicture(Size, Size, id);
            t.Apply();
            return t;
        }

        public static Texture2D Outline(string id)
        {
            var t = ShapePainter.NewPicture(Size, Size, id + " outline");
            foreach (var (shape, _) in Parts[id]) ShapePainter.Stroke(t, shape, LineWidth, Line);
            t.Apply();
            return t;
        }

        /// <summary>Each part in a colour of its own; a later part covers an earlier one where they meet.</summary>
        public static Texture2D Region(string id)
        {
            var t = ShapePainter.NewPicture(Size, Size, id + " region");
            var parts = Parts[id];
            for (int i = 0; i < parts.Length; i++) ShapePainter.FillExact(t, parts[i].shape, RegionColour(i));
            t.Apply();
            return t;
        }

        static Color32 RegionColour(int part) => new((byte)(255 - 40 * part), (byte)(40 * part), (byte)(part % 2 * 255), 255);

        /// <summary>The item painted in its own colours: the picture of its template.</summary>
        public static Texture2D Painted(string id)
        {
            var t = ShapePainter.NewPicture(Size, Size, id + " painted");
            foreach (var (shape, fill) in Parts[id]) ShapePainter.Fill(t, shape, fill);
            foreach (var (shape, _) in Parts[id]) ShapePainter.Stroke(t, shape, LineWidth, Line);
            t.Apply();
            return t;
        }
    }
}
