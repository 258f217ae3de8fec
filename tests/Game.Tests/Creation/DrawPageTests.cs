/*
 * Opens the drawing tool on the hero and drives its draw page through buttons, keys and the
 * pointer, then checks the tool, the brush, the colour, the canvas pixels and what was logged or
 * sounded. Open has to come first in a test, because Page and Canvas are reached through the menu
 * it stores. What the page reads while opening, such as the platform, the saved picture, the found
 * stamps and the stored cursor speed, is therefore set before that call. Frames are run between an
 * input and its check wherever the result needs the player loop.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Tintara.Controllers;
using Vantor.MenuSystem;

namespace Game.Tests.Creation;

public class DrawPageTests : CreationToolTest
{
    /// <summary>
    /// A diagonal in steps of 20 pixels. The segment from (240, 250) to (260, 270) passes through
    /// (250, 260), the pixel the lock test later expects to be bare, so moving these points means
    /// moving that check.
    /// </summary>
    static readonly Vector2[] BodyStroke = { new(220, 230), new(240, 250), new(260, 270), new(280, 290) };

    /// <summary>
    /// Outlasts the controller input delay. Ten frames are a sixth of a second and still fall
    /// within the delay, so twenty give a third of a second.
    /// </summary>
    void WaitForInput() => Frames(20);

    [Fact]
    public void OpeningSelectsThePenAtTheSmallestSizeWithTheLockOff()
    {
        Open(Hero);
        Assert.Equal(SelectableTools.Pen, Page.CurrentActiveToolType);
        Assert.Equal(0, Page._CurrentBrushSizeIndex);
        Assert.Same(Page.pixelBrush, Page.lineConfig.Brush);
        Assert.Equal(0f, Page.lineConfig.Scale);
        Assert.Equal(SelectableTools.Pen, Page.lineConfig.EquippedTool);
        Assert.False(Page._LockActive);
        Assert.Null(Hero.LockRegionTexture);
        // This index comes from the cursor speed of 2 that the base constructor puts in the save.
        Assert.Equal(2, Page._CursorSpeedIndex);
        // The last crayon is the colour a fresh tool draws with.
        Assert.Equal(new Color(0, 0, 0, 1), Page.lineConfig.Color.Color);
    }

    /// <summary>
    /// Sizes 0 and 1 share one brush and differ only in scale, so checking the brush name alone
    /// would not tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0, "pixelBrush", 0f)]
    [InlineData(1, "pixelBrush", 1f)]
    [InlineData(2, "pixelBrushMedium", 1f)]
    [InlineData(3, "pixelBrushLarge", 1f)]
    public void EachSizePicksItsBrushAndScaleForThePenAndTheEraser(int size, string pen, float scale)
    {
        Open(Hero);
        Page.SetBrushSize(size);
        Assert.Equal(pen, Page.lineConfig.Brush.Name);
        Assert.Equal(scale, Page.lineConfig.Scale);
        // The tool changes after the size, so this also proves that the size survives a change of
        // tool.
        Page.SetTool(Page.eraserToolButton);
        // Eraser names mirror the pen names: "pixelBrushMedium" becomes "pixelEraserMedium".
        // Renaming one brush without its partner breaks this.
        Assert.Equal(pen.Replace("Brush", "Eraser"), Page.lineConfig.Brush.Name);
        Assert.Equal(scale, Page.lineConfig.Scale);
        Assert.True(Page._BrushSizeButtons[size].selectedHighlightImage.Enabled);
    }

    [Fact]
    public void TheStampToolPressedTwiceOpensThenClosesItsPanelAndGoesBackToTheLastDrawingTool()
    {
        Open(Hero);
        // Starts from the eraser rather than the pen a fresh tool selects, so that going back to
        // the last tool can be told from falling back to the default.
        Page.SetTool(Page.eraserToolButton);
        Page.stampToolButton.OnClick();
        Animate();
        var panel = Page.stampsDisplayPanel;
        Assert.True(panel.IsActive);
        Assert.Equal(SelectableTools.Stamp, Page.lineConfig.EquippedTool);
        // Opening the panel chooses the selected stamp again, which gives the brush back.
        Assert.Same(Page.stampBrush, Page.lineConfig.Brush);
        Assert.Same(panel._CurrentToolButtons[0].DisplayImage.Sprite.Texture, Page.lineConfig.Texture);
        Assert.Contains(CanvasSounds.SelectStamp, Sounds);

        Page.stampToolButton.OnClick();
        // The panel counts as closed at once, while its game object is only switched off when the
        // closing animation has run. Hence the separate check after Animate.
        Assert.False(panel.IsOpen);
        Assert.Same(Page.eraserToolButton, Page._CurrentToolButton);
        Assert.Equal(SelectableTools.Eraser, Page.lineConfig.EquippedTool);
        Animate();
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheStampsAreTheFoundStampRowsPictures()
    {
        // Set before opening, so the panel is filled with the heart already found. The star is
        // expected without any change here, and it must come first.
        Save.Decorations.Single(d => d.Decoration_Id == "Stamp_Heart").Is_Found = true;
        Open(Hero);
        var stamps = Page.stampsDisplayPanel._CurrentToolButtons.Select(b => b.DisplayImage.Sprite).ToArray();
        Assert.Equal(new[] { "Stamp_Star", "Stamp_Heart" }.Select(id => Save.Decorations.Single(d => d.Decoration_Id == id).SpriteAsset), stamps);
        Assert.True(Page.stampsDisplayPanel._CurrentToolButtons[0].selectedHighlightImage.Enabled);
    }

    [Fact]
    public void TheEyedropperChosenFromTheEraserSamplesTheScreenAndGoesBackToTheEraser()
    {
        Open(Hero);
        Page.SetTool(Page.eraserToolButton);
        Page.dropperToolButton.OnClick();
        Assert.Equal(SelectableTools.EyeDropper, Page.CurrentActiveToolType);
        // The dropper leaves the line without a brush, so sampling cannot paint.
        Assert.Null(Page.lineConfig.Brush);
        Frames(2);
        var capture = Page.eyeDropperTool.screenTexture;
        Assert.NotNull(capture);

        var at = ScreenOf(new Vector2(256, 264));                    // the middle of the hero's shirt
        // The screen point and the capture count rows from opposite ends, so Y is flipped. With a
        // capture 720 high, a point at y 300 is read from row 420.
        var expected = (Color)capture.GetPixel32((int)at.X, (int)(capture.Height - at.Y));
        Feed.MoveMouse(at);
        Feed.SetMouseButton(MouseButton.Left, true);
        // The colour is checked while the button is still held. Going back to the eraser is
        // checked only after the release below.
        Frames(2);
        Assert.Equal(expected, Page.lineConfig.Color.Color);
        Assert.Equal(expected, Page._CurrentColor);
        Assert.Equal(expected, Page.currentAdvanceColorImg.Color);
        Feed.SetMouseButton(MouseButton.Left, false);
        Frames(2);
        Assert.Same(Page.eraserToolButton, Page._CurrentToolButton);
        Assert.False(Page.eyeDropperTool.IsActive);
        // The capture lasts only as long as the sampling does, so the page must not hold on to it
        // afterwards.
        Assert.Null(Page.eyeDropperTool.screenTexture);
    }

    [Fact]
    public void ControllerCyclesWrapFromTheLastSizeToolAndSpeedToTheFirst()
    {
        Open(Hero);
        // Size 3 is the last one, so one more step has to wrap to 0.
        Page.SetBrushSize(3);
        Tap(Key.B);
        Assert.Equal(0, Page._CurrentBrushSizeIndex);
        // Lets the input delay run out, so the next key press is not swallowed.
        WaitForInput();

        Page.SetTool(Page.templateToolButton);
        Animate();
        Page.templateDisplayPanel.CloseMenu(null);     // the brush key applies templates while their panel is open
        Tap(Key.T);
        Assert.Same(Page.penToolButton, Page._CurrentToolButton);
        WaitForInput();
        // The dropper is entered from the pen here, and the tool key must lead out of it to the
        // pen as well.
        Page.dropperToolButton.OnClick();
        Tap(Key.T);
        Assert.Same(Page.penToolButton, Page._CurrentToolButton);
        WaitForInput();

        // Index 4 is the last speed. Wrapping to 0 must reach three places: the page's index, the
        // save and the real pointer speed taken from the table.
        Page.SetCursorSpeed(4);
        Tap(Key.F);
        Assert.Equal(0, Page._CursorSpeedIndex);
        Assert.Equal(0, Save.CreationToolCursorSpeed);
        Assert.Equal(CreationToolTemplate.CursorSpeeds[0], InputManager.MouseController.PointerSpeed);
    }

    [Fact]
    public void HeldControllerKeysAreTakenOncePerInputDelay()
    {
        Open(Hero);
        Page.SetBrushSize(0);
        // Holds the key down instead of tapping it. The first frame steps the size from 0 to 1,
        // and the remaining held frames must add nothing.
        Feed.PressKey(Key.B);
        Frames(10);                                     // a sixth of a second, within the delay
        Assert.Equal(1, Page._CurrentBrushSizeIndex);
        Feed.ReleaseKey(Key.B);
        // A frame with the key up makes the following tap a new press. It is still ignored, which
        // shows that the delay blocks fresh presses and not only held ones.
        Frames(1);
        Tap(Key.B);
        Assert.Equal(1, Page._CurrentBrushSizeIndex);
        WaitForInput();
        // With the delay over, the same tap counts and the size goes from 1 to 2.
        Tap(Key.B);
        Assert.Equal(2, Page._CurrentBrushSizeIndex);
    }

    [Fact]
    public void TheLockKeepsStrokesToWhatWasDrawnOrBareAndComesOffByButtonOrClear()
    {
        Open(Hero);
        Page.SetBrushSize(3);
        Page.SetTool(Page.eraserToolButton);
        Drag(BodyStroke);                               // a bare line across the shirt
        Page.SetTool(Page.penToolButton);
        // Read before locking, away from the erased diagonal, as the reference for a pixel the
        // locked stroke must leave alone.
        var shirt = At(200, 300);
        Page.lockToggleButton.OnClick();
        Assert.True(Page._LockActive);
        var mask = Hero.LockRegionTexture;
        Assert.NotNull(mask);
        Assert.Same(mask, Canvas.RegionTexture);
        // The mask separates the two kinds of pixel by alpha: 255 where something was drawn, 0
        // where the eraser left the canvas bare.
        Assert.Equal(new Color32(255, 255, 255, 255), mask.GetPixel32(200, 300));
        Assert.Equal(new Color32(26, 26, 26, 0), mask.GetPixel32(250, 260));
        Assert.True(Page.lockToggleButton.selectedHighlightImage.Enabled);

        // Begun on the bare line, the stroke paints only the bare pixels.
        Drag(new Vector2(250, 260), new Vector2(250, 300), new Vector2(250, 320));
        // The pen's starting black lands on the bare pixel. Further up the same stroke, (250, 320)
        // is drawn shirt and keeps its colour.
        Assert.Equal(new Color32(0, 0, 0, 255), At(250, 260));
        Assert.Equal(shirt, At(250, 320));

        Page.lockToggleButton.OnClick();
        Assert.Null(Hero.LockRegionTexture);
        // Unlocking has to hand the canvas the item's own region texture again, not just drop the
        // mask.
        Assert.Same(Hero.DefaultRegionTexture, Canvas.RegionTexture);

        // Locks again, so that the clear is what takes the lock off this time. The clear asks
        // first, and the lock goes once Yes is pressed.
        Page.lockToggleButton.OnClick();
        Page.DrawClear();
        PressYes();
        Assert.False(Page._LockActive);
        Assert.Null(Hero.LockRegionTexture);
        Assert.Contains(CanvasSounds.Cancel, Sounds);
    }

    [Fact]
    public void LeavingTheToolWithTheLockOnLeavesTheItemUnlocked()
    {
        // The hero belongs to the manager and outlives the menu, so a mask left on it would carry
        // over into the next opening.
        Open(Hero);
        Page.ToggleLock();
        Tool.CloseMenu(null);
        Frames(40);
        Assert.True(ToolGone);
        Assert.Null(Hero.LockRegionTexture);
    }

    [Fact]
    public void UndoAndRedoSoundAndRewriteTheSpriteOnlyWhenTheyChangeSomething()
    {
        Open(Hero);
        // One frame lets the canvas settle before it is copied as the state that undo must restore
        // exactly.
        Frames(1);
        var before = CanvasPixels();
        // With nothing drawn yet there is no step to take back, so neither a sound nor an active
        // button may follow.
        Page.Undo();
        Assert.DoesNotContain(CanvasSounds.Undo, Sounds);
        Assert.False(Page.undoButton.IsInteractive);
        Page.SetBrushSize(3);
        Drag(BodyStroke);
        Assert.True(Page.undoButton.IsInteractive);
        var drawn = CanvasPixels();
        // Undo and redo must reach the writer's base texture as well as the canvas. Otherwise the
        // figure would keep showing the drawing from before the step.
        var writer = (CharacterSpriteWriter)Hero.spriteWriter;

        Page.undoButton.OnClick();
        Frames(2);
        Assert.Contains(CanvasSounds.Undo, Sounds);
        Assert.Equal(before, CanvasPixels());
        Assert.Equal(before, writer.baseTexture.GetPixels32());
        Assert.True(Page.redoButton.IsInteractive);

        Page.redoButton.OnClick();
        Frames(2);
        Assert.Contains(CanvasSounds.Redo, Sounds);
        Assert.Equal(drawn, CanvasPixels());
        Assert.Equal(drawn, writer.baseTexture.GetPixels32());
    }

    [Fact]
    public void AStoredCursorSpeedBeyondTheTableIsReportedAndTheMiddleSpeedStays()
    {
        // Replaces the 2 from the base constructor before the page reads it. The table ends at
        // index 4, so 9 has no entry.
        Save.CreationToolCursorSpeed = 9;
        Open(Hero);
        Assert.True(Log.Contains(LogLevel.Error, CursorSpeedButtons.RangeMessage + 9));
        Assert.Equal(2, Page._CursorSpeedIndex);
        // The out-of-range value is reported but not corrected in the save.
        Assert.Equal(9, Save.CreationToolCursorSpeed);
    }

    [Fact]
    public void PickerModeBeforeThePickerHasReportedPaintsWithTheAllZeroColour()
    {
        Open(Hero);
        Page.advanceColorButton.OnClick();
        Assert.Equal(new Color(0, 0, 0, 0), Page.lineConfig.Color.Color);
        Assert.True(Page.advancedColorParent.GameObject.ActiveSelf);
        Assert.False(Page.basicColorParent.GameObject.ActiveSelf);
        // Going back takes the colour from the palette's selected crayon, not from what the line
        // last held.
        Page.basicColorButton.OnClick();
        Assert.Equal(Page.paletteDisplayPanel.CurrentSelected.CurrentColor, Page.lineConfig.Color.Color);
    }

    [Fact]
    public void AToolButtonOfNoKindIsReported()
    {
        Open(Hero);
        // Changes the kind of a real button, so the page finds it as usual but has no tool to
        // match.
        Page.penToolButton.ToolType = SelectableTools.None;
        // Equips the eraser first. The rejected choice must then leave the eraser on the line,
        // which the last check reads.
        Page.SetTool(Page.eraserToolButton);
        Page.SetTool(Page.penToolButton);
        Assert.True(Log.Contains(LogLevel.Error, DrawToolManager.NoneToolMessage));
        Assert.Equal(SelectableTools.Eraser, Page.lineConfig.EquippedTool);
    }

    [Fact]
    public void ZoomStepsTheCameraByItsIncrementWithItsSounds()
    {
        Open(Hero);
        var camera = Page.ScreenCameraController.Camera;
        float size = camera.OrthographicSize;
        Page.zoomInButton.OnClick();
        // Zooming in makes the orthographic size smaller. The comparison is to three decimals
        // because the size is a float.
        Assert.Equal(size - CreationToolTemplate.ZoomIncrement, camera.OrthographicSize, 3);
        Page.zoomOutButton.OnClick();
        Assert.Equal(size, camera.OrthographicSize, 3);
        Assert.Equal(new[] { CanvasSounds.ZoomIn, CanvasSounds.ZoomOut }, Sounds.Where(s => s.StartsWith("CT:ZOOM")));
    }

    [Theory]
    [InlineData(Platforms.PC, true)]
    [InlineData(Platforms.ANDROID, false)]
    [InlineData(Platforms.IOS, false)]
    public void PhonesPrintTheSavedPictureWhenTheItemIsSetAndLeaveTheLineEmpty(Platforms platform, bool penReady)
    {
        // The platform decides what happens while the page opens, so it is set before Open.
        Game.CurrentPlatform = platform;
        var saved = Hero.SavedTexture;
        // Fills a 20 by 20 square, 400 pixels, from (200, 250) to (219, 269). The pixel (210, 260)
        // checked below lies inside it.
        saved.SetPixels32(200, 250, 20, 20, Enumerable.Repeat(new Color32(200, 0, 200, 255), 400).ToArray());
        saved.Apply();
        Open(Hero);
        Frames(3);
        Assert.Equal(new Color32(200, 0, 200, 255), At(210, 260));
        Assert.Equal(saved.GetPixels32(), CanvasPixels());
        Assert.Equal(penReady, Page.lineConfig.Brush != null);
        Assert.Null(Page.lineConfig.Texture);
        // The template sound goes with the print on phones, so it is expected exactly where the
        // pen is not ready.
        Assert.Equal(!penReady, Sounds.Contains(CanvasSounds.Template));
    }
}
