using System.Numerics;
using Engine;
using Engine.Graphics;

/// <summary>The pictures of the toys that launch and carry: cage, hoop, pad, platforms, blocks, seesaw and hinge.</summary>
public static partial class TerrainToyPictures
{
    public static readonly Color32 Shadow = new(70, 52, 104, 255), ShadowLight = new(132, 104, 186, 255);
    public static readonly Color32 HoopRed = new(232, 84, 52, 255), Net = new(246, 246, 240, 255);
    public static readonly Color32 Jelly = new(120, 220, 120, 255), JellyLight = new(196, 250, 190, 255);
    public static readonly Color32 Ice = new(190, 236, 252, 220), IceDark = new(96, 168, 210, 255);
    public static readonly Color32 Rock = new(128, 120, 112, 255), RockDark = new(84, 78, 72, 255);
    public static readonly Color32 Fade = new(250, 214, 120, 255), FadeWhite = new(255, 255, 255, 255);

    /// <summary>Dark bars of the cage, a roof and a floor.</summary>
    public static Sprite Cage() => Make("Shadow cage", 96, 112, Centre, t =>
    {
        ShapePainter.Fill(t, Shape.Box(4, 0, 92, 12, 4), Shadow);
        ShapePainter.Fill(t, Shape.Box(0, 96, 96, 112, 8), Shadow);
        for (int x = 10; x < 90; x += 18) ShapePainter.Fill(t, Shape.Box(x, 8, x + 7, 100, 3), Shadow);
        ShapePainter.Fill(t, Shape.Box(12, 102, 84, 106, 2), ShadowLight);
        ShapePainter.Stroke(t, Shape.Box(0, 96, 96, 112, 8), 2f, Palette.Ink);
    });

    /// <summary>A ring seen from the side with a net hanging below.</summary>
    public static Sprite Hoop() => Make("Hoop", 128, 96, Centre, t =>
    {
        for (int i = 0; i < 5; i++)
        {
            float x = 14 + i * 25;
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(x, 70), new Vector2(32 + i * 16, 10), 1.6f), Net);
        }
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(26, 10), new Vector2(102, 10), 1.6f), Net);
        var rim = Shape.Box(2, 66, 126, 82, 8);
        ShapePainter.Fill(t, rim, HoopRed);
        ShapePainter.Stroke(t, rim, 2f, Palette.Ink);
    });

    /// <summary>A wobbly green jelly block with a shine.</summary>
    public static Sprite Pad() => Make("Bounce pad", 128, 64, Bottom, t =>
    {
        var body = Shape.Box(2, 0, 126, 56, 20);
        ShapePainter.Fill(t, body, Jelly);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(24, 44), new Vector2(60, 44), 5f), JellyLight);
        ShapePainter.Stroke(t, body, 3f, Palette.Ink);
    });

    /// <summary>A plank end, middle or other end of a platform; the middle stretches.</summary>
    public static Sprite PlatformPiece(string piece, Color32 face, Color32 edge) => Make($"Platform {piece} {face}", 64, 32, Centre, t =>
    {
        int x0 = piece == "Left" ? 2 : 0, x1 = piece == "Right" ? 62 : 64;
        var plank = Shape.Box(x0, 2, x1, 30, piece == "Mid" ? 0 : 8);
        ShapePainter.Fill(t, plank, face);
        ShapePainter.Fill(t, Shape.Box(x0, 2, x1, 10, 0), edge);
        ShapePainter.Stroke(t, plank, 2f, Palette.Ink);
    });

    /// <summary>A small flag on a post marking a waypoint.</summary>
    public static Sprite Waypoint() => Make("Waypoint", 32, 32, Centre, t =>
    {
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(10, 2), new Vector2(10, 30), 2f), Palette.Ink);
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(12, 30), new Vector2(30, 24), new Vector2(12, 18)), Palette.Gold);
    });

    /// <summary>The bar behind a patrolling platform that shows its path.</summary>
    public static Sprite PathBar() => Make("Path bar", 32, 32, Centre, t =>
        ShapePainter.Fill(t, Shape.Box(0, 10, 32, 22, 6), new Color32(40, 40, 40, 90)));

    /// <summary>A wooden crate with a cross brace.</summary>
    public static Sprite Crate() => Make("Crate", 64, 64, Centre, t =>
    {
        var box = Shape.Box(2, 2, 62, 62, 4);
        ShapePainter.Fill(t, box, Wood);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(10, 10), new Vector2(54, 54), 4f), WoodDark);
        ShapePainter.Stroke(t, Shape.Box(8, 8, 56, 56, 2), 3f, WoodDark);
        ShapePainter.Stroke(t, box, 3f, Palette.Ink);
    });

    /// <summary>A clear block of ice, whole or cracked.</summary>
    public static Sprite IceBlock(bool cracked) => Make(cracked ? "Ice block cracked" : "Ice block", 64, 64, Centre, t =>
    {
        var box = Shape.Box(2, 2, 62, 62, 8);
        ShapePainter.Fill(t, box, Ice);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(14, 48), new Vector2(28, 54), 3f), FadeWhite);
        if (cracked)
            foreach (var (a, b) in new[] { ((32, 62), (26, 40)), ((26, 40), (38, 26)), ((38, 26), (30, 2)), ((26, 40), (8, 34)) })
                ShapePainter.Fill(t, Shape.Capsule(new Vector2(a.Item1, a.Item2), new Vector2(b.Item1, b.Item2), 1.8f), IceDark);
        ShapePainter.Stroke(t, box, 3f, IceDark);
    });

    /// <summary>A grey rock block of stones.</summary>
    public static Sprite RockBlock() => Make("Rock block", 64, 64, Centre, t =>
    {
        MenuPainter.Rect(t, 0, 0, 64, 64, RockDark);
        foreach (var (x0, y0, x1, y1) in new[] { (3, 36, 36, 61), (40, 36, 61, 61), (3, 3, 26, 32), (30, 3, 61, 32) })
            ShapePainter.Fill(t, Shape.Box(x0, y0, x1, y1, 6), Rock);
    });

    /// <summary>The seesaw's plank, its pivot and a ramp wedge.</summary>
    public static Sprite SeesawBar() => Make("Seesaw bar", 256, 32, Centre, t =>
    {
        var plank = Shape.Box(1, 4, 255, 28, 10);
        ShapePainter.Fill(t, plank, WoodLight);
        ShapePainter.Fill(t, Shape.Box(1, 4, 255, 12, 6), Wood);
        ShapePainter.Stroke(t, plank, 2f, Palette.Ink);
    });

    public static Sprite SeesawBase() => Make("Seesaw base", 64, 64, Bottom, t =>
    {
        var pivot = Shape.Polygon(new Vector2(4, 0), new Vector2(60, 0), new Vector2(32, 60));
        ShapePainter.Fill(t, pivot, SteelDark);
        ShapePainter.Stroke(t, pivot, 2f, Palette.Ink);
        ShapePainter.Fill(t, Shape.Circle(32, 52, 6), SteelLight);
    });

    /// <summary>A flipper paddle that turns on a bolt at its left end.</summary>
    public static Sprite Flipper() => Make("Flipper", 128, 32, new Vector2(0.1f, 0.5f), t =>
    {
        var paddle = Shape.Capsule(new Vector2(14, 16), new Vector2(114, 16), 12f);
        ShapePainter.Fill(t, paddle, BumperCap);
        ShapePainter.Stroke(t, paddle, 2f, Palette.Ink);
        ShapePainter.Fill(t, Shape.Circle(14, 16, 5), SteelLight);
    });
}
