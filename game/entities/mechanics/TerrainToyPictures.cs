using System.Numerics;
using Engine;
using Engine.Graphics;

/// <summary>
/// The terrain toys' pictures, painted in code once and shared by every copy. Pieces that stretch (the
/// bumper's middle, belts, spike strips, flames, gates) are drawn plain enough to be sliced to any size.
/// Entity art faces left, so the belt's arrows point left.
/// </summary>
public static partial class TerrainToyPictures
{
    public const int Pixels = 64;   // per world unit
    public static readonly Color32 Wood = new(176, 118, 66, 255), WoodDark = new(120, 74, 38, 255), WoodLight = new(214, 160, 100, 255);
    public static readonly Color32 Steel = new(150, 160, 176, 255), SteelDark = new(86, 94, 110, 255), SteelLight = new(210, 216, 226, 255);
    public static readonly Color32 BumperCap = new(222, 62, 92, 255), BumperPad = new(255, 178, 60, 255);
    public static readonly Color32 Brick = new(190, 150, 110, 255), BrickDark = new(120, 88, 60, 255);
    public static readonly Color32 FlameOuter = ToyEffects.FlameOuter, FlameInner = ToyEffects.FlameInner;
    public static readonly Color32 Crystal = new(90, 200, 230, 255), CrystalDark = new(40, 110, 150, 255);
    /// <summary>One colour per gate and switch number, repeating.</summary>
    public static readonly Color32[] NumberColors =
    {
        new(226, 70, 70, 255), new(70, 120, 226, 255), new(80, 190, 90, 255), new(236, 196, 50, 255),
    };
    /// <summary>The box colours of the three container sizes: small, large and party.</summary>
    public static readonly Color32[] ContainerColors = { Wood, new(150, 96, 170, 255), new(230, 96, 150, 255) };

    static readonly Dictionary<string, Sprite> made = new();

    static Sprite Make(string name, int w, int h, Vector2 pivot, Action<Texture2D> paint)
    {
        if (made.TryGetValue(name, out var sprite)) return sprite;
        var t = ShapePainter.NewPicture(w, h, name);
        paint(t);
        t.Apply();
        return made[name] = Sprite.Create(t, new Rect(0, 0, w, h), pivot, Pixels);
    }

    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

    // ---- bumper and belt ----

    /// <summary>A round red end of the wall bumper with a light rim.</summary>
    public static Sprite BumperEnd() => Make("Bumper cap", 44, 32, Centre, t =>
    {
        var cap = Shape.Box(2, 2, 42, 30, 12);
        ShapePainter.Fill(t, cap, BumperCap);
        ShapePainter.Stroke(t, cap, 3f, Palette.Ink);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(12, 22), new Vector2(32, 22), 3f), new Color32(255, 140, 160, 255));
    });

    /// <summary>The bumper's padded middle: an orange pad between dark rails.</summary>
    public static Sprite BumperMiddle() => Make("Bumper middle", 32, 32, Centre, t =>
    {
        MenuPainter.Rect(t, 0, 0, 32, 32, BumperPad);
        MenuPainter.Rect(t, 0, 0, 5, 32, Palette.Ink);
        MenuPainter.Rect(t, 27, 0, 5, 32, Palette.Ink);
        MenuPainter.Rect(t, 9, 0, 4, 32, new Color32(255, 214, 120, 255));
    });

    /// <summary>A belt over two rollers with arrows to the left.</summary>
    public static Sprite Belt() => Make("Conveyor belt", 192, 32, Centre, t =>
    {
        var belt = Shape.Box(1, 1, 191, 31, 14);
        ShapePainter.Fill(t, belt, SteelDark);
        ShapePainter.Fill(t, Shape.Box(5, 5, 187, 27, 10), Steel);
        ShapePainter.Fill(t, Shape.Circle(16, 16, 8), SteelLight);
        ShapePainter.Fill(t, Shape.Circle(176, 16, 8), SteelLight);
        for (int x = 40; x < 160; x += 28)
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(x, 16), new Vector2(x + 14, 25), new Vector2(x + 14, 7)), BumperPad);
        ShapePainter.Stroke(t, belt, 2f, Palette.Ink);
    });

    // ---- crumbling blocks ----

    /// <summary>A sandy block of four bricks.</summary>
    public static Sprite CrumbleBlock() => Make("Crumble block", 64, 64, Centre, t =>
    {
        MenuPainter.Rect(t, 0, 0, 64, 64, BrickDark);
        foreach (var (x0, y0, x1, y1) in new[] { (3, 34, 30, 61), (34, 34, 61, 61), (3, 3, 20, 30), (24, 3, 61, 30) })
            ShapePainter.Fill(t, Shape.Box(x0, y0, x1, y1, 3), Brick);
    });

    /// <summary>Cracks over the block once it has given way.</summary>
    public static Sprite CrumbleCracks() => Make("Crumble cracks", 64, 64, Centre, t =>
    {
        foreach (var (a, b) in new[] { ((32f, 62f), (26f, 40f)), ((26f, 40f), (38f, 24f)), ((38f, 24f), (30f, 2f)), ((26f, 40f), (6f, 32f)), ((38f, 24f), (58f, 30f)) })
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(a.Item1, a.Item2), new Vector2(b.Item1, b.Item2), 2f), Palette.Ink);
    });

    /// <summary>A dark band around a block, drawn under it.</summary>
    public static Sprite BlockOutline() => Make("Block outline", 64, 64, Centre, t =>
        ShapePainter.Fill(t, Shape.Box(0, 0, 64, 64, 6), Palette.Ink));

    // ---- spikes ----

    /// <summary>A row of steel spikes, four to a world unit, standing on the picture's bottom edge.</summary>
    public static Sprite SpikeRow(int units) => Make($"Spike row {units}", units * Pixels, 32, Bottom, t =>
    {
        for (int x = 0; x < units * Pixels; x += 16)
        {
            var spike = Shape.Polygon(new Vector2(x + 1, 0), new Vector2(x + 15, 0), new Vector2(x + 8, 31));
            ShapePainter.Fill(t, spike, SteelLight);
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(x + 8, 0), new Vector2(x + 15, 0), new Vector2(x + 8, 31)), Steel);
            ShapePainter.Stroke(t, spike, 1.5f, SteelDark);
        }
    });

    /// <summary>The stone base a spike strip stands on.</summary>
    public static Sprite SpikeBase() => Make("Spike base", 64, 32, Centre, t =>
    {
        MenuPainter.Rect(t, 0, 0, 64, 32, SteelDark);
        MenuPainter.Rect(t, 0, 26, 64, 6, Steel);
    });

    /// <summary>One big spike for the retractable spike, standing on its bottom edge.</summary>
    public static Sprite BigSpike() => Make("Big spike", 64, 64, Bottom, t =>
    {
        var spike = Shape.Polygon(new Vector2(6, 0), new Vector2(58, 0), new Vector2(32, 63));
        ShapePainter.Fill(t, spike, SteelLight);
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(32, 0), new Vector2(58, 0), new Vector2(32, 63)), Steel);
        ShapePainter.Stroke(t, spike, 2f, SteelDark);
    });

    // ---- flame vent ----

    public static Sprite VentNozzle() => Make("Vent nozzle", 64, 32, Centre, t =>
    {
        var body = Shape.Box(2, 0, 62, 30, 5);
        ShapePainter.Fill(t, body, SteelDark);
        ShapePainter.Fill(t, Shape.Box(14, 18, 50, 32, 3), Palette.Ink);
        ShapePainter.Stroke(t, body, 2f, Palette.Ink);
    });

    /// <summary>The flame column's pieces, each standing on its bottom edge: the hot foot, the body and the tip.</summary>
    public static Sprite FlameBottom() => Make("Flame bottom", 64, 64, Bottom, t =>
    {
        ShapePainter.Fill(t, Shape.Box(6, 0, 58, 64, 20), FlameOuter);
        ShapePainter.Fill(t, Shape.Box(18, 0, 46, 56, 12), FlameInner);
    });

    public static Sprite FlameMiddle() => Make("Flame middle", 64, 64, Bottom, t =>
    {
        MenuPainter.Rect(t, 10, 0, 44, 64, FlameOuter);
        MenuPainter.Rect(t, 22, 0, 20, 64, FlameInner);
    });

    public static Sprite FlameTop() => Make("Flame top", 64, 64, Bottom, t =>
    {
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(10, 0), new Vector2(54, 0), new Vector2(40, 40), new Vector2(32, 63), new Vector2(24, 40)), FlameOuter);
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(22, 0), new Vector2(42, 0), new Vector2(32, 34)), FlameInner);
    });

    // ---- containers ----

    /// <summary>A crate of the size's colour: whole, cracked (a crack across it) or broken (its front gone).</summary>
    public static Sprite Container(ContainerScript.ContainerType type, string state) => Make($"Container {type} {state}", 64, 64, Centre, t =>
    {
        var color = ContainerColors[(int)type];
        var dark = Darker(color, 0.6f);
        if (state == "Broken")
        {
            ShapePainter.Fill(t, Shape.Box(2, 2, 62, 14, 3), dark);
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(4, 14), new Vector2(18, 14), new Vector2(10, 40)), color);
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(44, 14), new Vector2(60, 14), new Vector2(56, 34)), color);
            ShapePainter.Stroke(t, Shape.Box(2, 2, 62, 14, 3), 2f, Palette.Ink);
            return;
        }
        var box = Shape.Box(2, 2, 62, 62, 4);
        ShapePainter.Fill(t, box, color);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(10, 10), new Vector2(54, 54), 3.5f), dark);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(10, 54), new Vector2(54, 10), 3.5f), dark);
        ShapePainter.Stroke(t, Shape.Box(8, 8, 56, 56, 2), 3f, dark);
        ShapePainter.Stroke(t, box, 3f, Palette.Ink);
        if (state == "Cracked")
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(30, 62), new Vector2(40, 4), 2f), Palette.Ink);
    });

    public static Texture2D Shard() => Make("Container shard", 8, 8, Centre, t =>
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(0, 0), new Vector2(8, 2), new Vector2(3, 8)), Palette.Paper)).Texture;

    // ---- gates and keys ----

    /// <summary>A steel gate bar with a band in the colour of its number.</summary>
    public static Sprite Gate(int number) => Make($"Gate {number}", 32, 96, Centre, t =>
    {
        var bar = Shape.Box(1, 1, 31, 95, 4);
        ShapePainter.Fill(t, bar, Steel);
        MenuPainter.Rect(t, 6, 8, 20, 80, NumberColors[number]);
        for (int y = 20; y < 90; y += 24) MenuPainter.Rect(t, 6, y, 20, 4, SteelDark);
        ShapePainter.Stroke(t, bar, 2f, Palette.Ink);
    });

    /// <summary>A floor switch: a base with a plate in the colour of its number.</summary>
    public static Sprite Switch(int number) => Make($"Switch {number}", 64, 24, Bottom, t =>
    {
        ShapePainter.Fill(t, Shape.Box(0, 0, 64, 10, 3), SteelDark);
        ShapePainter.Fill(t, Shape.Box(8, 8, 56, 22, 4), NumberColors[number]);
        ShapePainter.Stroke(t, Shape.Box(8, 8, 56, 22, 4), 2f, Palette.Ink);
    });

    /// <summary>A stone door with a row of empty gem slots, one per key.</summary>
    public static Sprite SlottedGate(int slots) => Make($"Slotted gate {slots}", 64, 192, Centre, t =>
    {
        var door = Shape.Box(2, 2, 62, 190, 8);
        ShapePainter.Fill(t, door, Brick);
        ShapePainter.Stroke(t, door, 3f, BrickDark);
        for (int i = 0; i < slots; i++) ShapePainter.Fill(t, Shape.Circle(32, SlotY(slots, i) * Pixels + 96, 11), Palette.Ink);
    });

    /// <summary>The light of a filled slot: the gem sitting in it.</summary>
    public static Sprite SlotLight() => Make("Slot light", 32, 32, Centre, t =>
    {
        var gem = Shape.Polygon(new Vector2(16, 2), new Vector2(30, 16), new Vector2(16, 30), new Vector2(2, 16));
        ShapePainter.Fill(t, gem, Crystal);
        ShapePainter.Stroke(t, gem, 2f, CrystalDark);
    });

    /// <summary>Height of slot i of a door with this many slots, world units from the door's centre.</summary>
    public static float SlotY(int slots, int i) => (i - (slots - 1) / 2f) * 0.5f;

    /// <summary>A faceted gem; a glass key is the same gem tinted blue.</summary>
    public static Sprite Key() => Make("Key gem", 32, 32, Centre, t =>
    {
        var gem = Shape.Polygon(new Vector2(16, 1), new Vector2(31, 18), new Vector2(24, 30), new Vector2(8, 30), new Vector2(1, 18));
        ShapePainter.Fill(t, gem, new Color32(250, 250, 250, 255));
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(16, 1), new Vector2(31, 18), new Vector2(16, 18)), new Color32(205, 225, 240, 255));
        ShapePainter.Stroke(t, gem, 2f, Palette.Ink);
    });

    static Color32 Darker(Color32 c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
