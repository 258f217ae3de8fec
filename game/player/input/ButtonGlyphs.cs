/*
 * Paints button pictures at run time and groups them into sets for two pad families and for the
 * keyboard with mouse. Reading a set's property for the first time runs PadSet or PaintKeyboard,
 * which call Glyph once per picture; the finished set is then shared by later readers. Glyph makes
 * the canvas, hands it to a painting callback and wraps the result as a sprite. The painters work
 * in fixed pixel positions with y up and lay later shapes over earlier ones, so their call order
 * matters. AssetOf turns a pad set into a lookup by field name.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;

/// <summary>Element ids of the pad maps that the glyph lookup understands (there are no 14 and 15).</summary>
public enum ControllerElementID
{
    /// <summary>
    /// The numbers are the ids themselves, so a new name needs its own explicit value and existing
    /// ones must keep theirs.
    /// </summary>
    LeftTrigger = 4, RightTrigger = 5, ActionBottomRow1 = 6, ActionBottomRow2 = 7, ActionTopRow1 = 8, ActionTopRow2 = 9,
    LeftBumper = 10, RightBumper = 11, Center1 = 12, Center2 = 13, DpadUp = 16, DpadRight = 17, DpadDown = 18, DpadLeft = 19,
    LeftStickButton = 20, RightStickButton = 21, LeftStick = 22, RightStick = 23,
}

/// <summary>Element ids of the keyboard and mouse maps.</summary>
public enum KeyboardElementID
{
    /// <summary>
    /// Only A has a written value and the rest count up from it, so Z is 26. Inserting or
    /// reordering a letter would shift the id of each one after it.
    /// </summary>
    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>
    /// Counting on from Z would give 27 here, so each of these ids is written out.
    /// </summary>
    Space = 54, Enter = 58, ESC = 60, Shift = 117, CTRL = 119, ArrowUp = 120, ArrowDown = 121, ArrowRight = 122, ArrowLeft = 123,
    MouseRight = 124, MouseLeft = 125, MouseWheel = 126,
}

public partial class MyInputManager
{
    /// <summary>The glyphs of one pad family. The pressed pictures are kept for the prompts that animate; no lookup returns them.</summary>
    public class ActionButtonSprites
    {
        /// <summary>
        /// AssetOf reads these public fields by reflection, pressed pictures included, so a field's
        /// name is also its key in the text glyphs. Renaming a field changes the name that text
        /// must use.
        /// </summary>
        public Sprite actionBottomRow1, actionBottomRow1Pressed, actionBottomRow2, actionBottomRow2Pressed;
        public Sprite actionTopRow1, actionTopRow1Pressed, actionTopRow2, actionTopRow2Pressed;
        public Sprite leftShoulder, leftTrigger, rightShoulder, rightTrigger, center1, center2;
        public Sprite leftStick, leftStickButton, rightStick, rightStickButton, dPadUp, dPadRight, dPadDown, dPadLeft;
    }

    /// <summary>The keyboard and mouse glyphs.</summary>
    public class KeyboardSprites
    {
        public Sprite W, A, S, D, E, Q, R, Shift, CTRL, ESC, Enter, Space, ArrowUp, ArrowDown, ArrowLeft, ArrowRight;
        public Sprite MouseRight, MouseLeft, MouseWheel;
    }
}

/// <summary>The glyphs of a family by element name, for text that shows a button inline.</summary>
public sealed class TextSpriteAsset
{
    public string Name;
    public Dictionary<string, Sprite> Glyphs = new();

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key. An unknown name
    /// gives null too, and case counts: "leftstick" does not find "leftStick".
    /// </summary>
    public Sprite Find(string glyphName) => glyphName != null && Glyphs.TryGetValue(glyphName, out var s) ? s : null;
}

/// <summary>
/// Paints the button glyphs of the pad families and of the keyboard: face buttons in their family's
/// colours, shoulders and triggers, sticks, the D-pad, key caps and the mouse. Letters are strokes of
/// a small line font, so no font is needed.
/// </summary>
public static class ButtonGlyphs
{
    /// <summary>
    /// The height of every glyph, and the width unless Glyph is given another. The painters below
    /// use literal positions meant for 64 pixels, so changing this alone would not scale the
    /// drawings.
    /// </summary>
    const int Size = 64;              // pixels of a glyph
    /// <summary>
    /// Equal to Size, so a glyph is one unit high; the double-width keys, 128 pixels, come out two
    /// units wide.
    /// </summary>
    const float PixelsPerUnit = 64f;
    static readonly Color32 PadBody = new(48, 48, 56, 255);
    static readonly Color32 PadLight = new(236, 236, 240, 255);
    static readonly Color32 XboxA = new(96, 186, 70, 255), XboxB = new(222, 64, 52, 255),
        XboxX = new(48, 120, 222, 255), XboxY = new(240, 190, 40, 255);

    // Painted once for the run: the pictures never change, and every copy of the input service shows the same.
    static readonly Lazy<MyInputManager.ActionButtonSprites> xbox = new(() => PadSet("Xbox",
        ("A", XboxA), ("B", XboxB), ("X", XboxX), ("Y", XboxY), "LB", "RB", "LT", "RT", View, MenuLines));
    // Switch pads print B at the bottom, A on the right, Y on the left and X on top.
    static readonly Lazy<MyInputManager.ActionButtonSprites> nintendo = new(() => PadSet("Switch",
        ("B", PadLight), ("A", PadLight), ("Y", PadLight), ("X", PadLight), "L", "R", "ZL", "ZR", Minus, Plus));
    /// <summary>
    /// Lazy holds the painting back until the first read. Static fields are initialised from top to
    /// bottom, so painting right here would run before the Strokes table further down exists.
    /// </summary>
    static readonly Lazy<MyInputManager.KeyboardSprites> keyboard = new(PaintKeyboard);

    /// <summary>
    /// Each read returns the same set object, so a caller that changes one of its fields changes it
    /// for every other user.
    /// </summary>
    public static MyInputManager.ActionButtonSprites Xbox => xbox.Value;
    public static MyInputManager.ActionButtonSprites Switch => nintendo.Value;
    public static MyInputManager.KeyboardSprites Keyboard => keyboard.Value;

    /// <summary>The text sprite asset of a glyph set: each glyph under its field name.</summary>
    public static TextSpriteAsset AssetOf(string name, MyInputManager.ActionButtonSprites set)
    {
        var asset = new TextSpriteAsset { Name = name };
        // GetFields returns the public fields, and the type test skips any that are null, so an
        // unset glyph has no entry and Find answers null for it.
        foreach (var field in typeof(MyInputManager.ActionButtonSprites).GetFields())
            if (field.GetValue(set) is Sprite s) asset.Glyphs[field.Name] = s;
        return asset;
    }

    /// <summary>
    /// The face buttons come in the order bottom, right, left, top. Shoulders and triggers share
    /// one painter and differ in height, 30 against 44 pixels. The two centre callbacks draw only
    /// the symbol, since the disc is laid down before they run.
    /// </summary>
    static MyInputManager.ActionButtonSprites PadSet(string family, (string letter, Color32 colour) bottom1, (string letter, Color32 colour) bottom2,
        (string letter, Color32 colour) top1, (string letter, Color32 colour) top2, string leftShoulder, string rightShoulder,
        string leftTrigger, string rightTrigger, Action<Texture2D> centre1, Action<Texture2D> centre2) => new()
    {
        actionBottomRow1 = Face(family, bottom1, false), actionBottomRow1Pressed = Face(family, bottom1, true),
        actionBottomRow2 = Face(family, bottom2, false), actionBottomRow2Pressed = Face(family, bottom2, true),
        actionTopRow1 = Face(family, top1, false), actionTopRow1Pressed = Face(family, top1, true),
        actionTopRow2 = Face(family, top2, false), actionTopRow2Pressed = Face(family, top2, true),
        leftShoulder = Glyph(family + " " + leftShoulder, t => Shoulder(t, leftShoulder, 30)),
        rightShoulder = Glyph(family + " " + rightShoulder, t => Shoulder(t, rightShoulder, 30)),
        leftTrigger = Glyph(family + " " + leftTrigger, t => Shoulder(t, leftTrigger, 44)),
        rightTrigger = Glyph(family + " " + rightTrigger, t => Shoulder(t, rightTrigger, 44)),
        center1 = Glyph(family + " centre 1", t => { Disc(t, PadBody); centre1(t); }),
        center2 = Glyph(family + " centre 2", t => { Disc(t, PadBody); centre2(t); }),
        leftStick = Glyph(family + " left stick", t => Stick(t, "L", false)),
        leftStickButton = Glyph(family + " left stick button", t => Stick(t, "L", true)),
        rightStick = Glyph(family + " right stick", t => Stick(t, "R", false)),
        rightStickButton = Glyph(family + " right stick button", t => Stick(t, "R", true)),
        dPadUp = Glyph(family + " d-pad up", t => DPad(t, new Vector2(0, 1))),
        dPadRight = Glyph(family + " d-pad right", t => DPad(t, new Vector2(1, 0))),
        dPadDown = Glyph(family + " d-pad down", t => DPad(t, new Vector2(0, -1))),
        dPadLeft = Glyph(family + " d-pad left", t => DPad(t, new Vector2(-1, 0))),
    };

    /// <summary>
    /// A wide key passes Size * 2 twice, to Cap for the drawing and to Glyph for the canvas, and
    /// the two must agree; its text is centred on x = Size, the middle of 128 pixels. Shift and the
    /// up arrow use the same arrow shape, and only outline against fill tells them apart.
    /// </summary>
    static MyInputManager.KeyboardSprites PaintKeyboard() => new()
    {
        W = KeyCap("W"), A = KeyCap("A"), S = KeyCap("S"), D = KeyCap("D"), E = KeyCap("E"), Q = KeyCap("Q"), R = KeyCap("R"),
        Shift = Glyph("key Shift", t => { Cap(t, Size); ArrowShape(t, new Vector2(0, 1), false); }, Size),
        CTRL = Glyph("key CTRL", t => { Cap(t, Size * 2); Letters(t, "CTRL", Size, 30, 20, Palette.Ink); }, Size * 2),
        ESC = Glyph("key ESC", t => { Cap(t, Size); Letters(t, "ESC", 32, 30, 15, Palette.Ink); }, Size),
        Enter = Glyph("key Enter", t => { Cap(t, Size); EnterArrow(t); }, Size),
        Space = Glyph("key Space", t => { Cap(t, Size * 2); Letters(t, "SPACE", Size, 30, 18, Palette.Ink); }, Size * 2),
        ArrowUp = Glyph("key up", t => { Cap(t, Size); ArrowShape(t, new Vector2(0, 1), true); }, Size),
        ArrowDown = Glyph("key down", t => { Cap(t, Size); ArrowShape(t, new Vector2(0, -1), true); }, Size),
        ArrowLeft = Glyph("key left", t => { Cap(t, Size); ArrowShape(t, new Vector2(-1, 0), true); }, Size),
        ArrowRight = Glyph("key right", t => { Cap(t, Size); ArrowShape(t, new Vector2(1, 0), true); }, Size),
        MouseRight = Glyph("mouse right", t => Mouse(t, 1)),
        MouseLeft = Glyph("mouse left", t => Mouse(t, -1)),
        MouseWheel = Glyph("mouse wheel", t => Mouse(t, 0)),
    };

    static Sprite KeyCap(string letter) => Glyph("key " + letter, t => { Cap(t, Size); Letters(t, letter, 32, 30, 24, Palette.Ink); }, Size);

    static Sprite Glyph(string name, Action<Texture2D> paint, int width = Size)
    {
        // The callback needs only to draw: filtering, Apply and the sprite are handled here, with
        // Apply after the painting has finished. The pivot is the centre whatever the width.
        var t = ShapePainter.NewPicture(width, Size, "Glyph " + name);
        t.FilterMode = FilterMode.Bilinear;
        paint(t);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, width, Size), new Vector2(0.5f, 0.5f), PixelsPerUnit);
    }

    // --- pad parts -------------------------------------------------------------------------

    static Sprite Face(string family, (string letter, Color32 colour) button, bool pressed) =>
        Glyph($"{family} {button.letter}{(pressed ? " pressed" : "")}", t =>
        {
            // A pressed button sits lower and takes its colour as its body.
            float lift = pressed ? -3f : 0f;
            // The ink circle stays put while the cap moves over it. Raised, the cap spans y 6 to
            // 58 and shows 4 pixels of ink below; pressed, it spans 3 to 55 and shows 1 below and
            // 3 above.
            ShapePainter.Fill(t, Shape.Circle(32, 30, 28), Palette.Ink);
            ShapePainter.Fill(t, Shape.Circle(32, 32 + lift, 26), pressed ? button.colour : PadBody);
            Letters(t, button.letter, 32, 32 + lift, 26, pressed ? PadBody : button.colour);
        });

    static void Disc(Texture2D t, Color32 body)
    {
        // The larger ink circle goes first, so 3 pixels of it remain as a rim around the body.
        ShapePainter.Fill(t, Shape.Circle(32, 32, 26), Palette.Ink);
        ShapePainter.Fill(t, Shape.Circle(32, 32, 23), body);
    }

    static void Shoulder(Texture2D t, string label, float height)
    {
        // The button is centred on y = 32: height 30 gives 17 to 47 and height 44 gives 10 to 54,
        // with 2 pixels of ink around. The label is 20 pixels high for both and would shrink only
        // for a button lower than 30.
        float y0 = 32 - height / 2, y1 = 32 + height / 2;
        ShapePainter.Fill(t, Shape.Box(4, y0 - 2, 60, y1 + 2, 12), Palette.Ink);
        ShapePainter.Fill(t, Shape.Box(6, y0, 58, y1, 10), PadBody);
        Letters(t, label, 32, 32, Math.Min(20, height - 10), PadLight);
    }

    static void Stick(Texture2D t, string label, bool pressed)
    {
        ShapePainter.Fill(t, Shape.Circle(32, 32, 29), Palette.Ink);
        ShapePainter.Fill(t, Shape.Circle(32, 32, 26), PadBody);
        // Pressing swaps the light and dark roles of cap and letter together, so the letter keeps
        // its contrast.
        ShapePainter.Fill(t, Shape.Circle(32, 32, 17), pressed ? PadLight : new Color32(80, 80, 92, 255));
        Letters(t, label, 32, 32, 16, pressed ? PadBody : PadLight);
    }

    static void DPad(Texture2D t, Vector2 lit)
    {
        // The ink cross is 2 pixels larger on each side than the body cross painted over it, which
        // leaves the outline.
        var cross = Shape.Box(22, 4, 42, 60, 4).Union(Shape.Box(4, 22, 60, 42, 4));
        ShapePainter.Fill(t, cross, Palette.Ink);
        ShapePainter.Fill(t, Shape.Box(24, 6, 40, 58, 3).Union(Shape.Box(6, 24, 58, 40, 3)), PadBody);
        // The direction must be a unit vector along one axis. Up gives the centre (32, 49), so the
        // lit square covers 25 to 39 by 42 to 56 and stays inside its arm.
        var c = new Vector2(32, 32) + lit * 17;
        ShapePainter.Fill(t, Shape.Box(c.X - 7, c.Y - 7, c.X + 7, c.Y + 7, 2), PadLight);
    }

    static void View(Texture2D t)
    {
        // The outlined box is painted first so that the solid one, lower and to the right, covers
        // its corner and seems to lie in front.
        ShapePainter.Stroke(t, Shape.Box(18, 26, 36, 40, 2), 3, PadLight);
        ShapePainter.Fill(t, Shape.Box(26, 20, 44, 34, 2), PadLight);
    }

    static void MenuLines(Texture2D t)
    {
        // The lines lie at y = 24, 32 and 40, which centres them on the disc.
        for (int i = 0; i < 3; i++) ShapePainter.Fill(t, Shape.Capsule(new Vector2(21, 24 + 8 * i), new Vector2(43, 24 + 8 * i), 2f), PadLight);
    }

    static void Minus(Texture2D t) => ShapePainter.Fill(t, Shape.Capsule(new Vector2(20, 32), new Vector2(44, 32), 3.5f), PadLight);

    static void Plus(Texture2D t)
    {
        // The minus sign serves as the horizontal bar, so a change to Minus also changes this
        // sign.
        Minus(t);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(32, 20), new Vector2(32, 44), 3.5f), PadLight);
    }

    // --- keyboard and mouse ----------------------------------------------------------------

    static void Cap(Texture2D t, int width)
    {
        // The paper face starts 6 pixels above the ink's lower edge but ends only 2 below its
        // upper edge, and the thick lower rim makes the key look raised.
        ShapePainter.Fill(t, Shape.Box(3, 2, width - 3, 60, 9), Palette.Ink);
        ShapePainter.Fill(t, Shape.Box(6, 8, width - 6, 58, 7), Palette.Paper);
    }

    static void ArrowShape(Texture2D t, Vector2 direction, bool filled)
    {
        // The direction turned a quarter anticlockwise, so one outline serves all four arrows. Up
        // gives side (-1, 0), the tip at (32, 47), the barbs at x = 19 and 45, and a shaft 10 wide
        // reaching down to y = 20. A direction that is not a unit vector would distort the size.
        var side = new Vector2(-direction.Y, direction.X);
        var c = new Vector2(32, 33);
        var tip = c + direction * 14;
        var shape = Shape.Polygon(tip, c + side * 13, c + side * 5, c + side * 5 - direction * 13,
            c - side * 5 - direction * 13, c - side * 5, c - side * 13);
        if (filled) ShapePainter.Fill(t, shape, Palette.Ink);
        else ShapePainter.Stroke(t, shape, 3, Palette.Ink);
    }

    static void EnterArrow(Texture2D t)
    {
        // The two bars share the point (44, 28), so the corner closes, and the second runs to x =
        // 24, under the head that begins at 26, so no gap shows.
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(44, 46), new Vector2(44, 28), 3f), Palette.Ink);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(44, 28), new Vector2(24, 28), 3f), Palette.Ink);
        ShapePainter.Fill(t, Shape.Polygon(new Vector2(14, 28), new Vector2(26, 38), new Vector2(26, 18)), Palette.Ink);
    }

    /// <summary>A mouse with its left (-1) or right (1) button, or its wheel (0), lit.</summary>
    static void Mouse(Texture2D t, int lit)
    {
        ShapePainter.Fill(t, Shape.Box(14, 2, 50, 62, 17), Palette.Ink);
        ShapePainter.Fill(t, Shape.Box(17, 5, 47, 59, 14), Palette.Paper);
        if (lit != 0)
        {
            // The halves end at 31 and begin at 33, leaving the middle for the dividing line.
            // Intersecting with the body's own box keeps the gold from spilling over its rounded
            // corners.
            float x0 = lit < 0 ? 17 : 33, x1 = lit < 0 ? 31 : 47;
            ShapePainter.Fill(t, Shape.Box(x0, 36, x1, 59, 6).Intersect(Shape.Box(17, 5, 47, 59, 14)), Palette.Gold);
        }
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(32, 34), new Vector2(32, 56), 1.5f), Palette.Ink);
        // Painted last so the wheel lies over the dividing line and any lit button.
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(32, 42), new Vector2(32, 50), 4f), lit == 0 ? Palette.Gold : Palette.Ink);
    }

    // --- the line font ---------------------------------------------------------------------

    // Letters as strokes in a box one unit high and one wide, y up.
    static readonly Dictionary<char, Vector2[][]> Strokes = new()
    {
        ['A'] = new[] { L(0, 0, 0.5f, 1, 1, 0), L(0.2f, 0.4f, 0.8f, 0.4f) },
        ['B'] = new[] { L(0, 0, 0, 1, 0.65f, 1, 0.85f, 0.88f, 0.85f, 0.62f, 0.65f, 0.5f, 0, 0.5f), L(0.65f, 0.5f, 0.95f, 0.38f, 0.95f, 0.12f, 0.7f, 0, 0, 0) },
        ['C'] = new[] { L(1, 0.85f, 0.75f, 1, 0.25f, 1, 0, 0.75f, 0, 0.25f, 0.25f, 0, 0.75f, 0, 1, 0.15f) },
        ['D'] = new[] { L(0, 0, 0, 1, 0.6f, 1, 1, 0.7f, 1, 0.3f, 0.6f, 0, 0, 0) },
        ['E'] = new[] { L(1, 1, 0, 1, 0, 0, 1, 0), L(0, 0.5f, 0.75f, 0.5f) },
        ['L'] = new[] { L(0, 1, 0, 0, 1, 0) },
        ['P'] = new[] { L(0, 0, 0, 1, 0.7f, 1, 1, 0.85f, 1, 0.6f, 0.7f, 0.45f, 0, 0.45f) },
        ['Q'] = new[] { L(0.25f, 0, 0, 0.25f, 0, 0.75f, 0.25f, 1, 0.75f, 1, 1, 0.75f, 1, 0.25f, 0.75f, 0, 0.25f, 0), L(0.6f, 0.3f, 1, -0.05f) },
        ['R'] = new[] { L(0, 0, 0, 1, 0.7f, 1, 1, 0.85f, 1, 0.6f, 0.7f, 0.45f, 0, 0.45f), L(0.5f, 0.45f, 1, 0) },
        ['S'] = new[] { L(1, 0.85f, 0.75f, 1, 0.25f, 1, 0, 0.8f, 0, 0.62f, 0.25f, 0.5f, 0.75f, 0.5f, 1, 0.38f, 1, 0.2f, 0.75f, 0, 0.25f, 0, 0, 0.15f) },
        ['T'] = new[] { L(0, 1, 1, 1), L(0.5f, 1, 0.5f, 0) },
        ['W'] = new[] { L(0, 1, 0.25f, 0, 0.5f, 0.6f, 0.75f, 0, 1, 1) },
        ['X'] = new[] { L(0, 0, 1, 1), L(0, 1, 1, 0) },
        ['Y'] = new[] { L(0, 1, 0.5f, 0.5f, 1, 1), L(0.5f, 0.5f, 0.5f, 0) },
        ['Z'] = new[] { L(0, 1, 1, 1, 0, 0, 1, 0) },
    };

    /// <summary>
    /// Reads the numbers as x, y pairs forming one connected line: 0, 1, 0, 0, 1, 0 gives three
    /// points and so two strokes. An odd number left at the end is dropped, and a line of one point
    /// paints nothing.
    /// </summary>
    static Vector2[] L(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return points;
    }

    /// <summary>Paints the text centred on (cx, cy), its capitals the given pixels high.</summary>
    static void Letters(Texture2D t, string text, float cx, float cy, float height, Color32 colour)
    {
        // Proportions follow the height, but strokes never get thinner than 1.5 pixels: a height
        // of 16 would give 1.44. "LB" at height 20 has letters 14.4 wide and a gap of 6, 34.8 in
        // total, so centred on 32 it starts at x = 14.6.
        float width = height * 0.72f, gap = height * 0.3f, stroke = Math.Max(1.5f, height * 0.09f);
        float total = text.Length * width + (text.Length - 1) * gap;
        var origin = new Vector2(cx - total / 2, cy - height / 2);
        Shape shape = null;
        for (int i = 0; i < text.Length; i++)
        {
            // A character without strokes, such as a digit or a lower-case letter, is skipped but
            // keeps its place, because positions come from the index. A new label may need new
            // entries in Strokes.
            if (!Strokes.TryGetValue(text[i], out var lines)) continue;
            var at = origin + new Vector2(i * (width + gap), 0);
            foreach (var line in lines)
                for (int p = 1; p < line.Length; p++)
                {
                    // Multiplying the vectors works per component, stretching the unit box to the
                    // letter's width and height.
                    var a = at + line[p - 1] * new Vector2(width, height);
                    var b = at + line[p] * new Vector2(width, height);
                    var piece = Shape.Capsule(a, b, stroke);
                    shape = shape == null ? piece : shape.Union(piece);
                }
        }
        // The strokes are joined into one shape and filled once. It is still null when the text is
        // empty or none of its characters is known, and then nothing is painted.
        if (shape != null) ShapePainter.Fill(t, shape, colour);
    }
}
