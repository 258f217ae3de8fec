/*
 * Paints the button pictures of the drawing and sticker tools from simple shapes, with no image
 * files behind them. Each picture method hands Paint a name and a painting action, and Paint makes
 * the square texture, runs the action, uploads the pixels and wraps them in a sprite. Within an
 * action order matters, because a later shape covers an earlier one. Nothing is cached here, so
 * each call paints a new picture and the caller should keep the result. The grid tile differs: it
 * sets its pixels directly and returns a plain texture.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

namespace CreationTool
{
    /// <summary>The drawing tool's button pictures, painted in code: tools, sizes, edits, speeds and the picker knobs.</summary>
    internal static class ToolIcons
    {
        /// <summary>
        /// The shape coordinates below are written for this size, with 48 as the centre and y
        /// pointing up. Changing it alone would not scale the pictures.
        /// </summary>
        public const int Size = 96;                    // pixels per side
        static readonly Color32 Ink = Palette.Ink;
        static readonly Color32 White = new(255, 255, 255, 255);
        static readonly Color32 Wood = new(232, 180, 100, 255);
        static readonly Color32 Lead = new(80, 80, 90, 255);
        static readonly Color32 Pink = new(240, 140, 160, 255);
        static readonly Color32 Blue = new(90, 150, 230, 255);
        static readonly Color32 Steel = new(170, 176, 190, 255);
        static readonly Color32 Glass = new(200, 230, 250, 255);
        static readonly Color32 Red = new(214, 70, 62, 255);
        static readonly Color32 Green = new(84, 170, 96, 255);
        const float Line = 5f;                         // pixels of outline

        static Vector2 V(float x, float y) => new(x, y);

        /// <summary>
        /// Apply must follow the painting, since it uploads the pixels that the action has written.
        /// </summary>
        static Sprite Paint(string name, Action<Texture2D> paint)
        {
            var t = ShapePainter.NewPicture(Size, Size, name);
            t.FilterMode = FilterMode.Bilinear;
            paint(t);
            t.Apply();
            return Sprite.Create(t);
        }

        /// <summary>
        /// The outline goes on after the fill, which would otherwise cover its inner half.
        /// </summary>
        static void Outlined(Texture2D t, Shape s, Color32 fill)
        {
            ShapePainter.Fill(t, s, fill);
            ShapePainter.Stroke(t, s, Line, Ink);
        }

        public static Sprite Pen() => Paint("Pen", t =>
        {
            // The tip and the rubber end reuse two corners each of this shaft, (22, 30) and (36,
            // 16), and (66, 74) and (80, 60), so the three pieces join without gaps. Move shared
            // corners together.
            var body = Shape.Polygon(V(22, 30), V(66, 74), V(80, 60), V(36, 16));
            Outlined(t, body, Wood);
            Outlined(t, Shape.Polygon(V(22, 30), V(36, 16), V(12, 8), V(10, 10)), White);
            // The lead has no outline of its own and is painted over the finished tip.
            ShapePainter.Fill(t, Shape.Polygon(V(12, 8), V(18, 14), V(14, 18)), Lead);
            Outlined(t, Shape.Polygon(V(66, 74), V(80, 60), V(88, 68), V(74, 82)), Pink);
        });

        public static Sprite Eraser() => Paint("Eraser", t =>
        {
            Outlined(t, Shape.Polygon(V(12, 40), V(44, 72), V(84, 32), V(52, 4)), Pink);
            // Painted over the lower left part of the pink block, so its outline also draws the
            // line between the two colours.
            Outlined(t, Shape.Polygon(V(12, 40), V(30, 58), V(62, 26), V(44, 8)), Blue);
        });

        public static Sprite Fill() => Paint("Fill", t =>
        {
            Outlined(t, Shape.Polygon(V(18, 56), V(50, 84), V(78, 52), V(46, 24)), Steel);
            // The handle: the box keeps only the ellipse's half above its centre at y = 64. It is
            // stroked and not filled, so it stays open, and it comes after the bucket so that its
            // ends show on top.
            ShapePainter.Stroke(t, Shape.Ellipse(50, 64, 18, 24).Intersect(Shape.Box(30, 64, 70, 92)), Line, Ink);
            // The circle and the triangle are joined before painting, so the drop gets one outline
            // with no line across the middle.
            Outlined(t, Shape.Circle(80, 26, 9).Union(Shape.Polygon(V(72, 30), V(88, 30), V(80, 46))), Blue);
        });

        public static Sprite Dropper() => Paint("Dropper", t =>
        {
            Outlined(t, Shape.Capsule(V(24, 24), V(62, 62), 9), Glass);
            Outlined(t, Shape.Capsule(V(64, 64), V(78, 78), 13), Ink);
            ShapePainter.Fill(t, Shape.Capsule(V(14, 14), V(24, 24), 3), Ink);
        });

        public static Sprite Stamp() => Paint("Stamp", t =>
        {
            Outlined(t, Shape.Box(16, 12, 80, 30, 4), Red);
            Outlined(t, Shape.Box(40, 30, 56, 60), Wood);
            Outlined(t, Shape.Circle(48, 72, 16), Wood);
        });

        public static Sprite Template() => Paint("Template", t =>
        {
            Outlined(t, Shape.Box(10, 10, 86, 86, 8), White);
            ShapePainter.Fill(t, Shape.Circle(48, 64, 12), Blue);
            ShapePainter.Fill(t, Shape.Box(34, 20, 62, 50, 8), Blue);
        });

        /// <summary>
        /// The diameter is in icon pixels: 24 gives a circle of radius 12. Beyond 96 the circle is
        /// cut off by the picture's edges.
        /// </summary>
        public static Sprite BrushSize(float diameter) => Paint("Size " + diameter, t =>
            ShapePainter.Fill(t, Shape.Circle(48, 48, diameter / 2f), Ink));

        public static Sprite Undo() => Paint("Undo", t => Arrow(t, mirrored: false));

        public static Sprite Redo() => Paint("Redo", t => Arrow(t, mirrored: true));

        /// <summary>A hook that turns back over the top, its head pointing left (or right when mirrored).</summary>
        static void Arrow(Texture2D t, bool mirrored)
        {
            // Flips an x coordinate about the middle, so 52 becomes 44 and 10 becomes 86.
            float X(float x) => mirrored ? Size - x : x;
            // The clipping box opens the ring on the side of the arrow head. Its mirrored form is
            // written out by hand: 30 to 96 becomes 0 to 66, so both must be changed together.
            var arc = Shape.Ellipse(X(52), 44, 28, 26).Ring(12).Intersect(mirrored ? Shape.Box(0, 16, 66, 76) : Shape.Box(30, 16, 96, 76));
            ShapePainter.Fill(t, arc, Blue);
            ShapePainter.Fill(t, Shape.Polygon(V(X(10), 70), V(X(38), 92), V(X(38), 48)), Blue);
            // Only the hook is outlined, and last, so its edge also shows where it meets the head.
            ShapePainter.Stroke(t, arc, 3f, Ink);
        }

        public static Sprite Clear() => Paint("Clear", t =>
        {
            Outlined(t, Shape.Box(24, 10, 72, 70, 6), Steel);
            Outlined(t, Shape.Box(16, 70, 80, 80, 3), Steel);
            Outlined(t, Shape.Box(38, 80, 58, 88, 3), Steel);
            // Three grooves, each 4 pixels wide, centred on the can's middle at x = 48.
            foreach (float x in new[] { 36f, 48f, 60f }) ShapePainter.Fill(t, Shape.Box(x - 2, 20, x + 2, 60), Ink);
        });

        public static Sprite Zoom(bool zoomIn) => Paint(zoomIn ? "Zoom In" : "Zoom Out", t =>
        {
            // The handle comes first so that the lens covers its upper end.
            Outlined(t, Shape.Capsule(V(62, 34), V(84, 12), 8), Ink);
            Outlined(t, Shape.Circle(42, 54, 28), Glass);
            ShapePainter.Fill(t, Shape.Box(28, 51, 56, 57), Ink);
            // The upright bar crosses the level one at the lens's centre (42, 54). Both are 28
            // long and 6 thick, so the plus is even.
            if (zoomIn) ShapePainter.Fill(t, Shape.Box(39, 40, 45, 68), Ink);
        });

        public static Sprite Preview() => Paint("Preview", t =>
        {
            Outlined(t, Shape.Circle(48, 70, 14), White);
            Outlined(t, Shape.Box(32, 14, 64, 54, 10), Green);
        });

        /// <summary>One to five chevrons: the cursor's speed.</summary>
        public static Sprite Speed(int level) => Paint("Speed " + level, t =>
        {
            // Centres the row: level 3 starts at 48 - 12 = 36 and gives x = 36, 48 and 60. At
            // level 5 the row runs from 24 to 72, and the last tip reaches 84, still inside the
            // picture. Level 0 paints nothing.
            float step = 12f, start = 48 - (level - 1) * step / 2f;
            for (int i = 0; i < level; i++)
            {
                float x = start + i * step;
                // The last three corners are the first three moved 6 to the right in reverse
                // order, which makes a bent band and not a solid triangle.
                ShapePainter.Fill(t, Shape.Polygon(V(x - 10, 28), V(x + 6, 48), V(x - 10, 68), V(x - 4, 68), V(x + 12, 48), V(x - 4, 28)), Ink);
            }
        });

        // ---- the sticker page's tools ----

        /// <summary>Four arrow heads around a cross.</summary>
        public static Sprite Move() => Paint("Move", t =>
        {
            // The bars end at 22 and 74, where the heads have their bases, and the heads are
            // painted later to cover the ends.
            ShapePainter.Fill(t, Shape.Box(44, 22, 52, 74), Ink);
            ShapePainter.Fill(t, Shape.Box(22, 44, 74, 52), Ink);
            Outlined(t, Shape.Polygon(V(48, 92), V(34, 74), V(62, 74)), Blue);
            Outlined(t, Shape.Polygon(V(48, 4), V(34, 22), V(62, 22)), Blue);
            Outlined(t, Shape.Polygon(V(4, 48), V(22, 34), V(22, 62)), Blue);
            Outlined(t, Shape.Polygon(V(92, 48), V(74, 34), V(74, 62)), Blue);
        });

        /// <summary>Most of a ring with an arrow head at its open end.</summary>
        public static Sprite Turn() => Paint("Rotate", t =>
        {
            // The ring without its upper right quarter, the head at the top end pointing on round.
            var arc = Shape.Circle(48, 46, 32).Ring(12).Intersect(Shape.Box(0, 0, 96, 46).Union(Shape.Box(0, 0, 48, 96)));
            ShapePainter.Fill(t, arc, Green);
            ShapePainter.Stroke(t, arc, 3f, Ink);
            // Painted after the ring so that it hides the cut end at the top.
            Outlined(t, Shape.Polygon(V(46, 94), V(46, 62), V(70, 78)), Green);
        });

        /// <summary>A small square inside a large one's corner, joined by a diagonal.</summary>
        public static Sprite Resize() => Paint("Scale", t =>
        {
            // Only stroked, so the large square stays clear inside.
            ShapePainter.Stroke(t, Shape.Box(10, 10, 86, 86, 4), Line, Ink);
            Outlined(t, Shape.Box(14, 14, 42, 42, 3), Glass);
            ShapePainter.Fill(t, Shape.Capsule(V(44, 44), V(78, 78), 3f), Ink);
            ShapePainter.Fill(t, Shape.Polygon(V(82, 82), V(60, 80), V(80, 60)), Ink);
        });

        public static Sprite Knob() => Paint("Knob", t =>
        {
            // The same circle twice: the wide dark stroke must come first, so that it still shows
            // beside the narrower white one. The two tones keep the knob visible on light and dark
            // colours, and its middle stays clear.
            ShapePainter.Stroke(t, Shape.Circle(48, 48, 38), 12f, Ink);
            ShapePainter.Stroke(t, Shape.Circle(48, 48, 38), 6f, White);
        });

        /// <summary>The pixel grid's tile: a thin line on two edges, so tiles meet in a one-pixel grid.</summary>
        public static Texture2D GridTile()
        {
            const int side = 8;
            var t = ShapePainter.NewPicture(side, side, "grid tile");
            for (int i = 0; i < side; i++)
            {
                // Row 0 and column 0 give 15 pixels of the 64. The corner is set twice to the same
                // value, which does not darken it, because setting a pixel replaces it and does
                // not blend.
                t.SetPixel32(i, 0, new Color32(0, 0, 0, 60));
                t.SetPixel32(0, i, new Color32(0, 0, 0, 60));
            }
            t.Apply();
            return t;
        }
    }
}
