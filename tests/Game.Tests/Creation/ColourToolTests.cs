/*
 * Drives the colour picker with simulated mouse input and the palette with direct clicks, and
 * checks the built-in colour table. The constructor lays out a saturation square and a hue strip
 * at known canvas positions, so a test can name a point inside an image and have Screen turn it
 * into a pointer position. Press, move and Release feed the mouse and run frames, after which the
 * picker's fields, its knobs and the colours collected by its callback are compared. Palette
 * builds a separate panel with a callback list of its own.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Input;
using Engine.UI;
using Game.Tests.Menus;
using Vantor.MenuSystem;

namespace Game.Tests.Creation;

/// <summary>The colour picker, the palette and the colour table on a canvas of their own.</summary>
public class ColourToolTests : MenuTest
{
    const float Side = 300f, StripWidth = 50f;
    /// <summary>
    /// With these corners the square covers x from -400 to -100 and the strip x from 0 to 50, both
    /// with y from -150 to 150. They do not overlap, so a press hits one image at most.
    /// </summary>
    static readonly Vector2 SquareCorner = new(-400, -150), StripCorner = new(0, -150);   // canvas units from the centre

    readonly ColorPicker picker;
    readonly List<Color> reported = new();

    public ColourToolTests()
    {
        var root = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        picker = root.AddComponent<ColorPicker>();
        picker.saturationImage = Corner("Square", root.Transform, SquareCorner, new Vector2(Side, Side));
        picker.hueImage = Corner("Strip", root.Transform, StripCorner, new Vector2(StripWidth, Side));
        picker.saturationKnobRT = Knob(picker.saturationImage.Transform);
        picker.hueKnobRT = Knob(picker.hueImage.Transform);
        // Red is set before the callback is attached, so it cannot land in the reported list. It
        // also fixes the hue at 0 for the tests that use only the square.
        picker.Color = new Color(1, 0, 0, 1);
        picker.UpdateColorCallback = (c, advanced) =>
        {
            Assert.True(advanced);
            reported.Add(c);
        };
        Frames(1);
    }

    static Image Corner(string name, Transform parent, Vector2 corner, Vector2 size)
    {
        var image = MenuLayout.Panel(name, parent, corner, size, Color.White);
        image.RectTransform.Pivot = Vector2.Zero;
        // The position is assigned again after the pivot moves to the lower-left, so that corner
        // means the image's lower-left point, as Screen assumes.
        image.RectTransform.AnchoredPosition = corner;
        return image;
    }

    static RectTransform Knob(Transform parent)
    {
        var knob = MenuLayout.Rect("Knob", parent, Vector2.Zero, new Vector2(20, 20));
        // Anchored at the parent's lower-left corner, a knob has an AnchoredPosition equal to the
        // local point that was picked, from (0, 0) to (300, 300) on the square.
        knob.AnchorMin = knob.AnchorMax = Vector2.Zero;
        return knob;
    }

    /// <summary>The screen point of a local point of an image laid out from its lower-left corner.</summary>
    static Vector2 Screen(Vector2 corner, Vector2 local) => new(960 + corner.X + local.X, 540 - corner.Y - local.Y);

    /// <summary>The press starts a drag in its frame; the drag reads the pointer from the next.</summary>
    void Press(Vector2 screen)
    {
        Feed.MoveMouse(screen);
        Feed.SetMouseButton(MouseButton.Left, true);
        // Two frames are needed: one to begin the drag and one in which the drag reads the
        // pointer.
        Frames(2);
    }

    void Release()
    {
        Feed.SetMouseButton(MouseButton.Left, false);
        Frames(1);
    }

    static void AssertColour(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        // Alpha is compared with 1 and not with the expected colour's own alpha, since the picker
        // is expected to give opaque colours.
        Assert.Equal(1f, actual.A, 4);
    }

    [Fact]
    public void PureBlueIsSectorFourWithTheStripKnobAtTwoThirdsAndTheSquareKnobAtTheTopRight()
    {
        picker.Color = new Color(0, 0, 1, 1);
        Assert.Equal(4f, picker._Hue, 4);
        // The strip spans six hue sectors over 300 units, so hue 4 puts the knob at 300 * 4 / 6 =
        // 200.
        Assert.Equal(Side * 2f / 3f, picker.hueKnobRT.AnchoredPosition.Y, 3);
        Assert.Equal(new Vector2(Side, Side), picker.saturationKnobRT.AnchoredPosition);
        AssertColour(new Color(0, 0, 1), picker.Color);
    }

    /// <summary>
    /// Hue 1 is the yellow 235 / 255 = 0.9216 and 4 / 255 = 0.0157. At 1.5 each channel is the mean
    /// of that yellow and pure green: (0.5, 0.9608, 0.0078).
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, 0.96078431f, 0.00784314f)]   // halfway between the yellow (255, 235, 4) and green
    [InlineData(6f, 1f, 0f, 0f)]                          // the top of the strip is red again
    [InlineData(9f, 1f, 0f, 0f)]                          // a drag past the top stays there
    [InlineData(1f, 1f, 0.92156863f, 0.01568628f)]
    public void DraggingTheStripSetsTheHueAndTheColourFromItsPrimaries(float hue, float r, float g, float b)
    {
        // For hue 1.5 the local point is (25, 75), which Screen turns into (985, 615), because
        // screen y grows downwards. A hue above 6 is pressed at the top edge first, since a drag
        // must begin inside the image.
        Press(Screen(StripCorner, new Vector2(StripWidth / 2, Side * MathF.Min(hue, 6f) / 6f)));
        if (hue > 6f)
        {
            Feed.MoveMouse(Screen(StripCorner, new Vector2(StripWidth / 2, Side * 2)));
            Frames(1);
        }
        Release();
        // The top of the strip stays at hue 6 and does not wrap to 0, although both give red;
        // otherwise the knob would jump to the bottom.
        Assert.Equal(MathF.Min(hue, 6f), picker._Hue, 3);
        AssertColour(new Color(r, g, b), picker.Color);
        Assert.Equal(Side * MathF.Min(hue, 6f) / 6f, picker.hueKnobRT.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TheSquareSetsSaturationAndValueAndOnlyAChangeIsReported()
    {
        Press(Screen(SquareCorner, new Vector2(Side / 2, Side / 4)));
        Assert.Equal(0.5f, picker._Saturation, 3);
        Assert.Equal(0.25f, picker._Value, 3);
        // With red as the hue, value 0.25 is the largest channel and the others are 0.25 * (1 -
        // 0.5) = 0.125.
        AssertColour(new Color(0.25f, 0.125f, 0.125f), picker.Color);
        Frames(5);                                       // held still
        Assert.Single(reported);
        // The point (-100, 400) lies outside the square, but the held drag goes on and is clamped
        // to (0, 300): saturation 0 and value 1, which is white.
        Feed.MoveMouse(Screen(SquareCorner, new Vector2(-100, Side + 100)));
        Frames(1);
        Release();
        Assert.Equal(new Vector2(0, Side), picker.saturationKnobRT.AnchoredPosition);
        AssertColour(new Color(1, 1, 1), picker.Color);
        // One report for the press and one for the move; neither holding still nor releasing adds
        // another.
        Assert.Equal(2, reported.Count);
    }

    [Fact]
    public void ADragBegunOutsideBothImagesDoesNothingUntilTheNextPress()
    {
        Press(new Vector2(1800, 100));
        // The pointer enters the square with the button still down. That must not start a drag, as
        // only the position at the press decides.
        Feed.MoveMouse(Screen(SquareCorner, new Vector2(10, 10)));
        Frames(3);
        Release();
        Assert.Empty(reported);
        Press(Screen(SquareCorner, new Vector2(10, 10)));
        Release();
        Assert.Single(reported);
    }

    [Fact]
    public void APickerSwitchedOffFreezesItsDrag()
    {
        Press(Screen(SquareCorner, new Vector2(Side / 2, Side / 2)));
        picker.SetActive(false);
        Feed.MoveMouse(Screen(SquareCorner, new Vector2(Side, Side)));
        Frames(2);
        // While the picker is off the moved pointer is not read, so only the press has been
        // reported.
        Assert.Single(reported);
        picker.SetActive(true);
        Frames(1);
        // The button was never released, so the drag picks up the new pointer position in the
        // first frame after switching on.
        Assert.Equal(2, reported.Count);
    }

    // ---- palette ----

    (PaletteDisplayPanel panel, List<(Color colour, bool advanced)> chosen) Palette(int buttons, int colours)
    {
        var root = new GameObject("Palette", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var panel = root.AddComponent<PaletteDisplayPanel>();
        panel.colorButtonParentRT = root.GetComponent<RectTransform>();
        for (int i = 0; i < buttons; i++)
        {
            // Buttons sit four to a row, 100 units apart, so button 5 is at (100, -100). The
            // neighbour checks depend on this grid.
            var button = MenuLayout.Button<PaletteColorButton>("Colour " + i, root.Transform, new Vector2(i % 4 * 100, -(i / 4) * 100), new Vector2(90, 90), Color.White, null);
            button.fillImage = MenuLayout.Panel("Fill", button.Transform, Vector2.Zero, new Vector2(70, 70), Color.White);
            button.selectedHighlightImage = MenuLayout.Panel("Selected", button.Transform, Vector2.Zero, new Vector2(80, 80), Color.Black);
        }
        var chosen = new List<(Color, bool)>();
        // Red rises by 0.1 per colour, so a reported colour tells its index: 0.7 is colour 7.
        var palette = new PaletteScriptableObject { PaletteColors = Enumerable.Range(0, colours).Select(i => new Color(i / 10f, 0, 0, 1)).ToArray() };
        // Called once the buttons exist under the panel's parent. It already chooses a colour, so
        // the callback list is not empty when the helper returns.
        panel.InitializePalettePanel((c, a) => chosen.Add((c, a)), palette);
        return (panel, chosen);
    }

    [Fact]
    public void APaletteSelectsItsLastColourAndAPressChoosesAnother()
    {
        var (panel, chosen) = Palette(8, 8);
        Assert.Same(panel.colorPaletteButtons[7], panel.CurrentSelected);
        Assert.Equal((new Color(0.7f, 0, 0, 1), false), chosen.Single());
        panel.colorPaletteButtons[2].OnClick();
        Assert.Same(panel.colorPaletteButtons[2], panel.CurrentSelected);
        Assert.True(panel.CurrentSelected.selectedHighlightImage.Enabled);
        Assert.False(panel.colorPaletteButtons[7].selectedHighlightImage.Enabled);
        Assert.Equal(new Color(0.2f, 0, 0, 1), ((PaletteColorButton)panel.colorPaletteButtons[2]).fillImage.Color);
        Assert.Same(panel.colorPaletteButtons[3], panel.colorPaletteButtons[2].RightNeighbor);
        // In rows of four, the button below index 2 is index 6.
        Assert.Same(panel.colorPaletteButtons[6], panel.colorPaletteButtons[2].BottomNeighbor);
        Assert.Empty(Log.Entries.Where(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void APaletteWithFewerColoursHidesTheSurplusButtonsAndStillSelectsTheLastHiddenOne()
    {
        var (panel, _) = Palette(6, 4);
        Assert.True(Log.Contains(LogLevel.Error, "Color pallete buttons and color not equal"));
        Assert.False(panel.colorPaletteButtons[4].GameObject.ActiveSelf);
        Assert.False(panel.colorPaletteButtons[5].GameObject.ActiveSelf);
        // The selection goes to the last button, not the last colour, so index 5 is current
        // although only colours 0 to 3 exist.
        Assert.Same(panel.colorPaletteButtons[5], panel.CurrentSelected);
    }

    [Fact]
    public void APaletteWithMoreColoursThanButtonsSaysSoForEachColourLeftOver()
    {
        Palette(2, 4);
        // Four colours on two buttons leave two over, with one message for each.
        Assert.Equal(2, Log.Entries.Count(e => e.Message == "out of pallete samples"));
    }

    [Fact]
    public void TheColourTableHoldsThirteenFamiliesOfGreys()
    {
        Assert.Equal(13, Colors.Families.Count);
        var all = Colors.Families.Values.SelectMany(f => f).ToArray();
        // Pins the size of the whole table, so adding or dropping a shade means changing this
        // number too.
        Assert.Equal(1333, all.Length);
        Assert.All(all, c => Assert.True(c.R == c.G && c.G == c.B && c.A == 255));
    }
}
