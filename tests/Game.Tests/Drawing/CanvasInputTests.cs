/*
 * Feeds touches, mouse, keys and scrolling into the engine and checks the lines, sounds and camera
 * view that come of them. Fed input is only seen when a frame runs, so each step is a change to
 * Feed followed by Frames; other tests call the screen camera controller directly, with world
 * positions. ContextByLineId holds the lines in progress, so an empty dictionary means no line is
 * running. The size handler's enabled flag shows whether a recentring move is under way. Canvas
 * pixels are world positions plus 32.
 */
using System.Numerics;
using System.Reflection;
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Tintara.Controllers;
using Tintara.Tools;
using Tintara.Tools.Filters;
using Tintara.Utils;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Drawing;

/// <summary>Touches, the mouse and the virtual cursor on the canvas: lines, sounds, pinch, pan, zoom and recentring.</summary>
public class CanvasInputTests : CanvasTest
{
    static InputFeed Feed => RawInput.Feed;
    Camera View => Input.Camera;
    CameraSizeHandler Size => Input.CameraSize;

    /// <summary>Half the canvas extent the screen camera fits: 32 world units for the 64-pixel canvas.</summary>
    const float Half = 32f;

    /// <summary>
    /// Compares the four parts of the rectangle one by one, as converting to the 0..1 form and back
    /// does not give exact pixels.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        const float Slack = 0.01f;   // pixels lost to the rect's 0..1 form
        Assert.True(MathF.Abs(expected.X - actual.X) < Slack && MathF.Abs(expected.Y - actual.Y) < Slack
            && MathF.Abs(expected.Width - actual.Width) < Slack && MathF.Abs(expected.Height - actual.Height) < Slack, $"{actual} is not {expected}");
    }

    /// <summary>
    /// Reads the private list "voices" of the audio manager by reflection, so renaming that field
    /// breaks the sound tests at run time, not at build time. Finished voices are dropped, leaving
    /// the names of the clips still sounding.
    /// </summary>
    static List<string> Playing() =>
        ((System.Collections.IList)typeof(AudioManager).GetField("voices", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(AudioManager.Current)!)
            .Cast<Voice>().Where(v => !v.Finished).Select(v => v.Clip.Name).ToList();

    /// <summary>
    /// A null stands for silence at that end of the line. The whole list of playing clips is
    /// compared, so an additional sound fails the test too.
    /// </summary>
    [Theory]
    [InlineData(SelectableTools.Pen, "CT:PENCIL", "CT:PENCIL_UP")]
    [InlineData(SelectableTools.Eraser, "CT:ERASER", null)]
    [InlineData(SelectableTools.Fill, null, "CT:FILL")]
    [InlineData(SelectableTools.EyeDropper, null, "CT:DROPPER")]
    [InlineData(SelectableTools.Stamp, null, "CT:STAMP")]
    [InlineData(SelectableTools.Template, null, null)]
    public void EachToolPlaysItsSoundsAtTheLinesBeginAndEnd(SelectableTools tool, string begin, string end)
    {
        Line.EquippedTool = tool;
        Feed.MoveMouse(ScreenOf(new Vector2(10, 10)));
        Feed.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        Assert.Equal(begin == null ? Array.Empty<string>() : new[] { begin }, Playing());
        // Silences the begin sound, which might still be running and would otherwise be counted
        // with the end sound.
        AudioManager.Current.StopAll();
        Feed.SetMouseButton(MouseButton.Left, false);
        Frames(1);
        Assert.Equal(end == null ? Array.Empty<string>() : new[] { end }, Playing());
    }

    [Fact]
    public void ATouchEndingOutsideTheCameraStillPlaysItsEndSound()
    {
        Feed.SetTouch(3, ScreenOf(new Vector2(10, 10)));
        Frames(1);
        Feed.SetTouch(3, new Vector2(-50, -50));
        Frames(1);
        Feed.EndTouch(3);
        // Stopping comes after the touch is ended but before the frame that handles it, so a
        // pencil-up sound heard afterwards belongs to the ending itself.
        AudioManager.Current.StopAll();
        Frames(1);
        Assert.Contains("CT:PENCIL_UP", Playing());
    }

    /// <summary>
    /// The touch id serves as the line id, which is what keeps the lines of several fingers apart.
    /// </summary>
    [Fact]
    public void AFingerDrawsUnderItsOwnLineId()
    {
        Feed.SetTouch(7, ScreenOf(new Vector2(10, 12)));
        Frames(1);
        Assert.True(Input.ContextByLineId.ContainsKey(7));
        Feed.SetTouch(7, ScreenOf(new Vector2(30, 12)));
        Frames(1);
        Feed.EndTouch(7);
        Frames(1);
        Assert.Empty(Input.ContextByLineId);
        // Pixel 20 lies between the two touch positions, 10 and 30, so the ink there comes from
        // the line drawn between them.
        Assert.Equal(Ink, At(20, 12));
    }

    [Fact]
    public void APinchThatStartsWhileAFingerDrawsDropsTheLineWithoutAnUndoStep()
    {
        Feed.SetTouch(1, ScreenOf(new Vector2(10, 20)));
        Frames(1);
        Feed.SetTouch(1, ScreenOf(new Vector2(20, 20)));
        Frames(1);
        // The second finger turns the stroke into a pinch. The line begun by the first is dropped
        // rather than finished, so no undo step is recorded even after further frames.
        Feed.SetTouch(2, ScreenOf(new Vector2(40, 40)));
        Frames(1);
        Assert.True(Input.multiTouchActive);
        Assert.Empty(Input.ContextByLineId);
        Feed.EndTouch(2);
        // One finger stays down, and multi-touch remains in force until it is lifted too.
        // Otherwise the remaining finger would leave a stray stroke after each pinch.
        Feed.SetTouch(1, ScreenOf(new Vector2(30, 30)));
        Frames(1);
        Assert.Empty(Input.ContextByLineId);   // lifting one finger of a pinch starts no line
        Feed.EndTouch(1);
        Frames(3);
        Assert.False(Input.multiTouchActive);
        Assert.Empty(Canvas.UndoManager.commandHistory);
        Feed.SetTouch(4, ScreenOf(new Vector2(10, 50)));
        Frames(1);
        Assert.True(Input.ContextByLineId.ContainsKey(4));   // drawing comes back once every finger was lifted
    }

    /// <summary>Both fingers down at these screen points, one frame.</summary>
    void TwoFingers(float x0, float y0, float x1, float y1)
    {
        Feed.SetTouch(1, new Vector2(x0, y0));
        Feed.SetTouch(2, new Vector2(x1, y1));
        Frames(1);
    }

    /// <summary>
    /// The fingers start 100 pixels apart with the view at size 32. At 110 apart the size falls by
    /// 10 to 22; at 90 it would grow to 42 but is held at 40, hence 8. In the third row the
    /// distance changes by about 2, under the dead zone of 5, so the view pans. In the last the
    /// fingers move 5 pixels, under the dead zone of 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 895, 540, 1005, 540, -10f, 0f)]    // 10 pixels apart more: zoom in by 10
    [InlineData(0f, 0f, 905, 540, 995, 540, 8f, 0f)]       // together: zoom out, held at five quarters of the fitted size
    [InlineData(5f, 0f, 960, 542, 1062, 540, 0f, 2f)]      // a distance change inside the zoom dead zone: one pan step
    [InlineData(0f, 10f, 905, 540, 1005, 540, 0f, 0f)]     // a move inside the move dead zone: nothing
    public void APinchZoomsOrElsePansOutsideItsDeadZones(float zoomDeadZone, float moveDeadZone, float x0, float y0, float x1, float y1,
        float sizeChange, float moved)
    {
        Input.TouchZoomDeadZone = zoomDeadZone;
        Input.TouchMoveDeadZone = moveDeadZone;
        Input.TouchMoveMultiplier = 2f;
        float size = View.OrthographicSize;
        var at = View.Transform.Position;
        // The first frame only gives the starting positions; the change is measured between it and
        // the second. Size and position were read before it, so it must not move the view itself.
        TwoFingers(900, 540, 1000, 540);
        TwoFingers(x0, y0, x1, y1);
        Assert.Equal(size + sizeChange, View.OrthographicSize, 3);
        var move = View.Transform.Position - at;
        Assert.Equal(moved, move.Length(), 3);   // one fixed step a frame, whatever the speed
        if (moved > 0) Assert.True(move.X < 0, "the view moves against the fingers");
    }

    [Fact]
    public void ThreeFingersDoNothing()
    {
        float size = View.OrthographicSize;
        var at = View.Transform.Position;
        // The third finger is never lifted, so both two-finger frames that follow are seen with
        // three touches down.
        Feed.SetTouch(3, new Vector2(950, 600));
        TwoFingers(900, 540, 1000, 540);
        TwoFingers(800, 540, 1100, 500);
        Assert.Equal((size, at), (View.OrthographicSize, View.Transform.Position));
        Assert.Empty(Input.ContextByLineId);
    }

    /// <summary>
    /// A positive amount makes the view smaller. Fifty steps of 5 go far beyond both ends, so the
    /// size settles on the limits: 32 x 0.25 = 8 and 32 x 1.25 = 40.
    /// </summary>
    [Fact]
    public void RepeatedZoomInStopsAtAQuarterOfTheFittedExtentAndZoomOutAtFiveQuarters()
    {
        for (int i = 0; i < 50; i++) Input.ZoomCamera(5f);
        Assert.Equal(Half * 0.25f, View.OrthographicSize, 4);
        for (int i = 0; i < 50; i++) Input.ZoomCamera(-5f);
        Assert.Equal(Half * 1.25f, View.OrthographicSize, 4);
    }

    /// <summary>
    /// The same notch is turned twice with the pointer in the middle of the screen. It has no
    /// effect until ZoomOnMouseScroll is set, then shrinks the view by the zoom speed times the
    /// axis value of one notch.
    /// </summary>
    [Fact]
    public void TheScrollWheelZoomsOnlyWhenAskedAndOverTheCamera()
    {
        float size = View.OrthographicSize;
        Feed.MoveMouse(new Vector2(960, 540));
        Feed.ScrollWheel(1);
        Frames(1);
        Assert.Equal(size, View.OrthographicSize);
        Input.ZoomOnMouseScroll = true;
        Feed.ScrollWheel(1);
        Frames(1);
        Assert.Equal(size - Input.ZoomSpeed * RawInput.ScrollWheelAxisPerNotch, View.OrthographicSize, 4);
    }

    [Fact]
    public void TheRightButtonPansAtItsSpeedInTheDragsDirection()
    {
        Input.cameraMoveSpeed = 3f;
        var at = View.Transform.Position;
        Feed.MoveMouse(new Vector2(900, 500));
        Feed.SetMouseButton(MouseButton.Right, true);
        // The frame of the press only fixes where the drag starts, so the view has not moved yet.
        Frames(1);
        Assert.Equal(at, View.Transform.Position);
        Feed.MoveMouse(new Vector2(1300, 500));   // far right: still 3 units a frame
        // The mouse moves once but the view moves in both frames, 3 units each. The direction
        // comes from the drag and the length from the speed alone, giving 6.
        Frames(2);
        Assert.Equal(at + new Vector3(6, 0, 0), View.Transform.Position);
        Assert.Empty(Input.ContextByLineId);
    }

    /// <summary>
    /// One call sets a direction that stays in force: three frames at speed 2 give 6 units. The
    /// step is not multiplied by the frame time, so it depends on the frame rate.
    /// </summary>
    [Fact]
    public void TheStickMovesTheViewEveryFrameUnscaled()
    {
        Input.KnobMovementSpeed = 2f;
        var at = View.Transform.Position;
        Input.KnobMovement(new Vector3(0, 1, 0));
        Frames(3);
        Assert.Equal(at + new Vector3(0, 6, 0), View.Transform.Position);
    }

    [Fact]
    public void TheVirtualCursorDrawsWithItsClickActionWhereThePlayerPointerIs()
    {
        const int click = InputConsts.Action.VirtualCursor.CURSOR_LEFTCLICK;
        var service = InputService.Current;
        // Registers the click action, then binds it to the J key in a keyboard map for the virtual
        // cursor category.
        service.RegisterAction(click, "CURSOR_LEFTCLICK");
        StandardMaps.Register(service, StandardMaps.Keyboard(InputConsts.Category.VIRTUAL_CURSOR, "VirtualCursor", new[] { Binding.Key(click, Key.J) }));
        var services = new GameObject("Services");
        var input = services.AddComponent<MyInputManager>();
        input.MouseController = services.AddComponent<PlayerPointer>();
        input.MouseController.SetPosition(ScreenOf(new Vector2(10, 44)));
        Feed.MoveMouse(new Vector2(-100, -100));   // the real mouse lies off the canvas
        Feed.PressKey(Key.J);
        Frames(1);
        Assert.Empty(Input.ContextByLineId);       // the cursor is off
        // The key is released before the cursor is switched on, so that the next press is a new
        // one and can begin a line.
        Feed.ReleaseKey(Key.J);
        Frames(1);
        input.ActivateVirtualCursor(true);
        Feed.PressKey(Key.J);
        Frames(1);
        // The virtual cursor uses the mouse's line id, so the two cannot have separate lines at
        // the same time.
        Assert.True(Input.ContextByLineId.ContainsKey(ScreenCameraController.MouseLineId));
        input.MouseController.SetPosition(ScreenOf(new Vector2(30, 44)));
        Frames(1);
        Feed.ReleaseKey(Key.J);
        Frames(1);
        Assert.Empty(Input.ContextByLineId);
        Assert.Equal(Ink, At(20, 44));
    }

    [Fact]
    public void NoLineBeginsUnderAUIElementOrOutsideTheCamera()
    {
        var canvasUi = new GameObject("UI", typeof(RectTransform), typeof(Canvas));
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.Transform.SetParent(canvasUi.Transform, false);
        var rt = panel.GetComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        // The panel is centred and as large as the 1920 x 1080 screen, so the whole drag passes
        // under it.
        rt.SizeDelta = new Vector2(1920, 1080);
        panel.AddComponent<Image>();
        Frames(1);
        Drag(new Vector2(10, 10), new Vector2(30, 10));
        Assert.Equal(Empty, At(20, 10));
        // The panel has to be gone before the second half, or it would block input everywhere and
        // the last assertion could not hold.
        EngineObject.Destroy(canvasUi);
        Frames(1);
        View.Rect = new Rect(0.5f, 0, 0.5f, 1);   // the left half of the screen is not the camera's
        // DontAllowInteraction takes a world position. The far left point is outside the camera's
        // half of the screen, while the camera's own position is in the middle of its view.
        Assert.True(Input.DontAllowInteraction(new Vector2(-1000, 0)));
        Assert.False(Input.DontAllowInteraction(new Vector2(Input.Transform.Position.X, Input.Transform.Position.Y)));
    }

    [Fact]
    public void WithoutAnEventSystemNoLineBegins()
    {
        EngineObject.Destroy(EventSystem.Current.GameObject);
        Frames(1);
        // Current is also cleared by hand, so that BeginLine finds no event system at all. It then
        // logs the error and starts no line.
        EventSystem.Current = null;
        Input.BeginLine(Line, 9, Vector2.Zero, false);
        Assert.True(Log.Contains(LogLevel.Error, "you have to add event system to the scene."));
        Assert.Empty(Input.ContextByLineId);
    }

    /// <summary>
    /// The old line begins at pixel 10 and the second call is at pixel 20, so ink at 15 can only
    /// come from finishing the old line up to there. The single context left is the new line's.
    /// </summary>
    [Fact]
    public void BeginningALineUnderARunningIdEndsTheOldLineAtTheNewPosition()
    {
        Input.BeginLine(Line, 2, new Vector2(-22, 0.5f), false);
        Input.BeginLine(Line, 2, new Vector2(-12, 0.5f), false);
        Frames(1);
        Assert.Equal(Ink, At(15, 32));     // the old line ran to the new position
        Assert.Single(Input.ContextByLineId);
    }

    /// <summary>
    /// 20.5 is pixel 52. The position 500 lies beyond 32 + 300 = 332, where the input area ends, so
    /// that call terminates the line and what was drawn up to pixel 52 remains.
    /// </summary>
    [Fact]
    public void ALineLeavingTheInputAreaEndsWhereItLeft()
    {
        Input.BeginLine(Line, 0, new Vector2(0.5f, 0.5f), false);
        Input.ContinueLine(0, new Vector2(20.5f, 0.5f), true);
        Input.ContinueLine(0, new Vector2(500f, 0.5f), true);   // past the margin
        Assert.True(Input.lineTerminated);
        Assert.Empty(Input.ContextByLineId);
        Frames(1);
        Assert.Equal(Ink, At(52, 32));
    }

    [Fact]
    public void AScreenCameraWithoutItsCanvasSaysSoAndStaysInert()
    {
        var camera = new GameObject("camera");
        // The controller gets a camera on its object but no canvas, so the logged error is about
        // the missing link alone.
        camera.AddComponent<Camera>();
        camera.AddComponent<ScreenCameraController>();
        Frames(1);
        Assert.True(Log.Contains(LogLevel.Error, "you have to provide link to the Canvas for this component"));
    }

    [Fact]
    public void ThePageMustBeActiveForAnyInputOrRecentring()
    {
        Page.IsActive = false;
        Drag(new Vector2(10, 10), new Vector2(30, 10));
        Assert.Equal(Empty, At(20, 10));
        View.Transform.Position += new Vector3(500, 0, 0);
        // The move is started but makes no progress while the page is inactive: 30 frames would be
        // enough to finish it, yet it is still enabled.
        Size.CheckBounds();
        Frames(30);
        Assert.True(Size.enabled);
    }

    /// <summary>
    /// At the fitted size there is no room to shift the view, so x and y go back to the canvas's
    /// middle. 30 frames leave time for the move of about 18 frames, and the end position must
    /// match exactly.
    /// </summary>
    [Fact]
    public void AViewAsLargeAsTheCanvasRecentresOnItsMiddle()
    {
        var c = Canvas.Transform.Position;
        View.Transform.Position = new Vector3(c.X + 20, c.Y - 15, View.Transform.Position.Z);
        Size.CheckBounds();
        Assert.True(Size.enabled);
        Frames(30);
        Assert.Equal(new Vector2(c.X, c.Y), new Vector2(View.Transform.Position.X, View.Transform.Position.Y));
    }

    [Fact]
    public void AZoomedViewIsClampedToTheCanvasAndItsMarginOnEachAxis()
    {
        Input.ZoomCamera(100f);   // a quarter of the fitted size: 8 units high, 8 x aspect wide
        float s = View.OrthographicSize, a = View.Aspect;
        // Far outside on both axes and in opposite directions, so each axis is clamped to its own
        // limit.
        View.Transform.Position = new Vector3(500, -500, View.Transform.Position.Z);
        Size.CheckBounds();
        Frames(30);
        var at = View.Transform.Position;
        // The limit is where the edge of the view meets the edge of the margin: half the canvas
        // plus the margin, less half the view. With s = 8 the vertical limit is 24 plus the
        // margin. The half width needs the aspect as well.
        Assert.Equal(Half + Size.CanvasMargin.X - s * a, at.X, 3);
        Assert.Equal(-(Half + Size.CanvasMargin.Y - s), at.Y, 3);
    }

    /// <summary>
    /// A view already in range must leave the handler disabled, or each check would start a move
    /// that goes nowhere.
    /// </summary>
    [Fact]
    public void AViewInsideItsRangeStartsNoMove()
    {
        Size.CheckBounds();
        Assert.False(Size.enabled);
    }

    /// <summary>
    /// Back and elastic easings can leave the range between start and end, so the last frame has to
    /// set the target itself rather than an eased value. The start position is the target here, as
    /// the view was in range before it was shifted by 40.
    /// </summary>
    [Theory]
    [InlineData(TweenType.EaseInQuad)]
    [InlineData(TweenType.EaseOutInElastic)]
    [InlineData(TweenType.EaseInBack)]
    public void TheMoveEndsExactlyAtItsTargetOnTheFirstFrameAfterItsTime(TweenType easing)
    {
        Size.MovementType = easing;
        var start = View.Transform.Position;
        View.Transform.Position = start + new Vector3(40, 0, 0);
        Size.CheckBounds();
        int frames = 0;
        // The limit of 100 frames makes a move that never ends fail the test instead of hanging
        // it.
        while (Size.enabled && frames < 100)
        {
            Frames(1);
            frames++;
        }
        Assert.Equal(start, View.Transform.Position);
        // The frame after the time has passed (18 frames of 1/60 s, give or take the float sum).
        Assert.InRange(frames, (int)MathF.Round(Size.MovementTime / Frame) + 1, (int)MathF.Round(Size.MovementTime / Frame) + 2);
    }

    /// <summary>
    /// Turned by 90 degrees, the view's height lies along the canvas's width, so the orthographic
    /// size, which is half the view height, is half that width: 32.
    /// </summary>
    [Fact]
    public void AVerticalViewFitsTheCanvasWidthToTheViewHeight()
    {
        Size.Orientation = CameraOrientation.Vertical90;
        Size.SetupCameraParameters();
        Assert.Equal(Canvas.Width / 2f, View.OrthographicSize);
        Assert.Equal(90f, Rotation.ZDegrees(View.Transform.Rotation), 3);
    }

    [Fact]
    public void TheViewportIsInsetByItsPixelOffset()
    {
        // From the 1920 x 1080 screen this leaves 1920 - 100 - 20 = 1800 by 1080 - 10 - 50 = 1020.
        // The rectangle starts at x = 100 and y = 10, the first and third values.
        Size.ViewPortOffset = new RectOffset(100, 20, 10, 50);
        Size.SetupCameraViewPort();
        AssertRect(new Rect(100, 10, 1800, 1020), View.PixelRect);
    }

    [Fact]
    public void APageRectangleFitsTheViewportOncePerEnable()
    {
        var ui = new GameObject("UI", typeof(RectTransform), typeof(Canvas));
        var area = new GameObject("Area", typeof(RectTransform));
        // Kept inactive while it is set up, so that the component is first enabled when its
        // rectangle and its camera link are complete.
        area.SetActive(false);
        area.Transform.SetParent(ui.Transform, false);
        var rt = area.GetComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(200, 100);
        rt.SizeDelta = new Vector2(800, 600);
        area.AddComponent<RectToCanvasPosition>().ScreenCameraController = Input;
        area.SetActive(true);
        Frames(1);
        // The vertical position is turned over: 1080 - 100 - 600 = 380. The x position and the
        // size are taken as they are.
        AssertRect(new Rect(200, 380, 800, 600), View.PixelRect);
        // A later move of the rectangle is not followed; the viewport stays as it was set when the
        // component was enabled.
        rt.AnchoredPosition = new Vector2(0, 0);
        Frames(2);
        AssertRect(new Rect(200, 380, 800, 600), View.PixelRect);
    }

    [Fact]
    public void TwoFingerLinesThroughTheCameraFilterMoveTheViewSoTheStartPointsStayUnderThem()
    {
        Line.Brush = new Brush { Name = "camera", StartFilter = new CameraControllFilter() };
        var a0 = new Vector2(-10, 0);
        var b0 = new Vector2(10, 0);
        Input.BeginLine(Line, 0, a0, false);
        Input.BeginLine(Line, 1, b0, false);
        var screenA = View.WorldToScreenPoint(new Vector3(a0, 0));
        var screenB = View.WorldToScreenPoint(new Vector3(b0, 0));
        var shift = new Vector3(120, 0, 0);   // both fingers 120 pixels to the right
        // Both world positions are worked out before either line continues. The first ContinueLine
        // may move the camera, and converting the second finger after that would give another
        // point.
        var worldA = View.ScreenToWorldPoint(screenA + shift);
        var worldB = View.ScreenToWorldPoint(screenB + shift);
        Input.ContinueLine(0, new Vector2(worldA.X, worldA.Y), false);
        Input.ContinueLine(1, new Vector2(worldB.X, worldB.Y), false);
        // Converted again with the moved camera, the first finger's new screen point must show the
        // world point it started on, to two decimals.
        var under = View.ScreenToWorldPoint(screenA + shift);
        Assert.Equal(a0.X, under.X, 2);
        Assert.Equal(a0.Y, under.Y, 2);
    }
}
