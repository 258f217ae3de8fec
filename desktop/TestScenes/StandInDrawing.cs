using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Pictures the hero test scene needs and no player has made yet: a drawing of the hero as a player
/// might scribble it, and two sticker pictures.
/// </summary>
public static class StandInDrawing
{
    static readonly Color32 Pen = new(30, 24, 40, 255);
    public static readonly Color32 MittenRed = new(200, 40, 50, 255);

    /// <summary>A hero in a red suit with a green scarf and big eyes, drawn over the hero's section blocks of a 512 x 512 drawing.</summary>
    internal static void Paint(Texture2D drawing)
    {
        Array.Fill(drawing.RawPixels, new Color32(255, 255, 255, 0));
        var suit = new Color32(226, 70, 64, 255);
        var skin = new Color32(255, 220, 180, 255);
        var boots = new Color32(60, 60, 160, 255);
        var parts = new (Shape shape, Color32 colour)[]
        {
            (Shape.Capsule(new(218, 170), new(212, 56), 24), suit),
            (Shape.Capsule(new(294, 170), new(300, 56), 24), suit),
            (Shape.Ellipse(206, 30, 26, 18), boots),
            (Shape.Ellipse(306, 30, 26, 18), boots),
            (Shape.Capsule(new(172, 312), new(126, 226), 20), suit),
            (Shape.Capsule(new(340, 312), new(386, 226), 20), suit),
            (Shape.Circle(122, 214, 22), skin),
            (Shape.Circle(390, 214, 22), skin),
            (Shape.Polygon(new(204, 200), new(308, 200), new(318, 330), new(194, 330)), suit),
            (Shape.Ellipse(256, 420, 92, 82), skin),
        };
        foreach (var (shape, colour) in parts) ShapePainter.Fill(drawing, shape, colour);
        ShapePainter.Fill(drawing, Shape.Box(196, 306, 316, 328, 10), new Color32(60, 170, 90, 255));
        ShapePainter.Fill(drawing, Shape.Ellipse(256, 478, 90, 30).Intersect(Shape.Ellipse(256, 420, 92, 82)), new Color32(250, 190, 60, 255));
        foreach (float x in new[] { 222f, 290f })
        {
            ShapePainter.Fill(drawing, Shape.Ellipse(x, 430, 18, 22), new Color32(255, 255, 255, 255));
            ShapePainter.Fill(drawing, Shape.Circle(x + 4, 426, 9), Pen);
        }
        ShapePainter.Fill(drawing, Shape.Ellipse(256, 392, 26, 16).Ring(5).Intersect(Shape.Box(220, 360, 292, 392)), Pen);
        foreach (var (shape, _) in parts) ShapePainter.Stroke(drawing, shape, 5f, Pen);
        drawing.Apply();
    }

    /// <summary>A gold crown with three points and a red jewel.</summary>
    internal static Sprite Crown()
    {
        var t = ShapePainter.NewPicture(256, 256, "Crown sticker");
        var crown = Shape.Polygon(new(28, 70), new(228, 70), new(236, 196), new(182, 130), new(128, 210), new(74, 130), new(20, 196));
        ShapePainter.Fill(t, crown, Palette.Gold);
        ShapePainter.Fill(t, Shape.Box(28, 70, 228, 104, 6), new Color32(220, 150, 40, 255));
        ShapePainter.Fill(t, Shape.Circle(128, 120, 16), new Color32(210, 40, 60, 255));
        ShapePainter.Stroke(t, crown, 6f, Pen);
        t.Apply();
        return Sprite.Create(t);
    }

    /// <summary>A red mitten with a white cuff.</summary>
    internal static Sprite Mitten()
    {
        var t = ShapePainter.NewPicture(128, 128, "Mitten sticker");
        var mitten = Shape.Ellipse(64, 70, 36, 44).Union(Shape.Ellipse(30, 64, 14, 22));
        ShapePainter.Fill(t, mitten, MittenRed);
        ShapePainter.Fill(t, Shape.Box(30, 18, 98, 40, 8), new Color32(245, 245, 245, 255));
        ShapePainter.Stroke(t, mitten, 4f, Pen);
        ShapePainter.Stroke(t, Shape.Box(30, 18, 98, 40, 8), 4f, Pen);
        t.Apply();
        return Sprite.Create(t);
    }
}
