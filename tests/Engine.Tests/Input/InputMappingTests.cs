/*
 * Tests the layer that turns device input into named actions. The constructor registers actions,
 * then map templates for keyboard, mouse and gamepad, then fetches player 0; tests write device
 * state to Feed, step PlayerLoop and read actions or maps from the player. Nothing written to Feed
 * is visible to the player before a step. Gamepad templates are written for a general pad and
 * adapted to the family recognised from the pad's name, so the same action can sit on different
 * buttons.
 */
using System.Numerics;
using Engine.Input;
using RawInput = Engine.Input.Input;

namespace Engine.Tests.Input;

public class InputMappingTests : WorldTest
{
    /// <summary>
    /// These ids link registrations, bindings and reads; the same action can also be reached
    /// through the name it is registered with.
    /// </summary>
    const int MoveX = 5, MoveY = 6, Confirm = 30, Cancel = 31, CursorX = 37, CursorY = 38;
    const float Frame = 1 / 60f;

    /// <summary>
    /// Two keys share one axis action, and the negative one pulls it towards -1, so A gives -1 and
    /// D gives 1 on MoveX.
    /// </summary>
    static readonly Binding[] Qwerty =
    {
        Binding.Key(MoveX, Key.A, negative: true), Binding.Key(MoveX, Key.D),
        Binding.Key(MoveY, Key.W), Binding.Key(MoveY, Key.S, negative: true),
        Binding.Key(Confirm, Key.Space), Binding.Mouse(Confirm, MouseButton.Left),
    };

    readonly InputService service;
    readonly InputPlayer player;

    /// <summary>
    /// Runs before each test, as xUnit builds a new instance for each. Actions come first because
    /// the templates refer to them by id. No pad is connected yet, so tests that plug one in also
    /// check that a new pad receives its maps.
    /// </summary>
    public InputMappingTests()
    {
        service = InputService.Current;
        service.RegisterAction(MoveX, "MOVEMENT_X", InputActionType.Axis);
        service.RegisterAction(MoveY, "MOVEMENT_Y", InputActionType.Axis);
        service.RegisterAction(Confirm, "CONFIRM");
        service.RegisterAction(Cancel, "CANCEL");
        service.RegisterAction(CursorX, "CURSORMOVE_X", InputActionType.Axis);
        service.RegisterAction(CursorY, "CURSORMOVE_Y", InputActionType.Axis);
        // This one registration also supplies the AZERTY layout that a later test loads by name.
        StandardMaps.Register(service, StandardMaps.Keyboard(0, "Default", Qwerty));
        service.RegisterMapTemplate(new MapTemplate
        {
            ControllerType = ControllerType.Mouse,
            Bindings = new[] { Binding.Mouse(Confirm, MouseButton.Left) },
        });
        // Switch players confirm with the right-hand face button, printed A on their pads.
        StandardMaps.Register(service, StandardMaps.Gamepad(0, "Default", new[]
        {
            Binding.Pad(Confirm, GamepadElement.ActionBottomRow1), Binding.Pad(Cancel, GamepadElement.ActionBottomRow2),
            Binding.Pad(MoveX, GamepadElement.LeftStickX), Binding.Pad(CursorX, GamepadElement.RightStickX),
            Binding.Pad(CursorY, GamepadElement.RightStickY),
        }));
        player = service.GetPlayer(0);
    }

    static InputFeed Feed => RawInput.Feed;

    /// <summary>
    /// The template binds Confirm to ActionBottomRow1. Xbox and PlayStation pads keep that, while a
    /// Switch pad moves it to ActionBottomRow2, the button that carries its A.
    /// </summary>
    [Theory]
    [InlineData("Xbox 360 Controller", GamepadFamily.Xbox, GamepadElement.ActionBottomRow1, "A")]
    [InlineData("PS4 Controller", GamepadFamily.PlayStation, GamepadElement.ActionBottomRow1, "Cross")]
    [InlineData("Sony DualSense", GamepadFamily.PlayStation, GamepadElement.ActionBottomRow1, "Cross")]
    [InlineData("Nintendo Switch Pro Controller", GamepadFamily.Switch, GamepadElement.ActionBottomRow2, "A")]
    public void APadConfirmsWithTheButtonOfItsFamilyMap(string padName, GamepadFamily family, GamepadElement confirmElement, string shownName)
    {
        Feed.ConnectGamepad(7, padName);
        PlayerLoop.Step(Frame);
        Assert.Equal(family, service.GetJoystick(7).PadFamily);

        var element = player.Maps.GetFirstElementMapWithAction("CONFIRM");
        Assert.NotNull(element);
        // The look-up above may be answered by the keyboard or mouse map, so the pad's own maps
        // are searched to find the button that it uses.
        var padMaps = player.Maps.GetMaps(ControllerType.Joystick, 7).ToList();
        var padConfirm = padMaps.SelectMany(m => m.ElementMaps).First(e => e.ActionId == Confirm);
        Assert.Equal((int)confirmElement, padConfirm.ElementIdentifierId);
        Assert.Equal(shownName, padConfirm.ElementIdentifierName);

        Feed.SetGamepadButton(7, confirmElement, true);
        PlayerLoop.Step(Frame);
        Assert.True(player.GetButtonDown(Confirm));
        // On the Switch pad the pressed button is the one the template gives to Cancel. Cancel
        // must therefore have moved away when Confirm took its place.
        Assert.False(player.GetButton(Cancel));
    }

    [Fact]
    public void TheFamilyNoticeComesOnlyWhenTheKindOfDeviceChanges()
    {
        var families = new List<ControllerFamily>();
        player.ActiveFamilyChanged += (_, f) => families.Add(f);
        Feed.ConnectGamepad(1, "Xbox 360 Controller");
        Feed.ConnectGamepad(2, "Xbox Wireless Controller");
        Feed.ConnectGamepad(3, "Nintendo Switch Pro Controller");
        // No frame has run and nothing has been pressed, so connecting pads alone leaves the
        // family at None.
        Assert.Equal(ControllerFamily.None, player.ActiveFamily);
        // Press and release get a frame each, so each pad is idle again before the next one is
        // used.
        void Press(int pad)
        {
            Feed.SetGamepadButton(pad, GamepadElement.DpadUp, true);
            PlayerLoop.Step(Frame);
            Feed.SetGamepadButton(pad, GamepadElement.DpadUp, false);
            PlayerLoop.Step(Frame);
        }
        // Neither Escape nor DpadUp is bound to an action in these maps; using a device is enough
        // to make it the active one.
        Feed.PressKey(Key.Escape);
        PlayerLoop.Step(Frame);
        Press(1);
        Press(2);
        Press(3);
        // Four devices are used but three notices come, because pads 1 and 2 are both of the Xbox
        // family.
        Assert.Equal(new[] { ControllerFamily.KeyboardMouse, ControllerFamily.Xbox, ControllerFamily.Switch }, families);
    }

    [Fact]
    public void APadsFamilyMapRegisteredLaterReplacesTheSharedOne()
    {
        Feed.ConnectGamepad(9, "Nintendo Switch Pro Controller");
        PlayerLoop.Step(Frame);
        // The pad is already connected, so registering the map has to reach it at once, with no
        // frame in between. Assert.Single on maps and on elements shows that the Switch version
        // stands in place of the shared one and not beside it.
        StandardMaps.Register(service, StandardMaps.Gamepad(3, "Menu", new[] { Binding.Pad(Confirm, GamepadElement.ActionBottomRow1) }));
        var menuMaps = player.Maps.GetMaps(ControllerType.Joystick, 9).Where(m => m.CategoryName == "Menu").ToList();
        var element = Assert.Single(Assert.Single(menuMaps).ElementMaps);
        Assert.Equal((int)GamepadElement.ActionBottomRow2, element.ElementIdentifierId);
    }

    [Fact]
    public void SwappingToAzertyMovesTheBindingsToTheKeysInTheSamePlaces()
    {
        Feed.PressKey(Key.W);
        PlayerLoop.Step(Frame);
        Assert.Equal(1f, player.GetAxis(MoveY));
        Feed.ReleaseKey(Key.W);

        // Takes the first layout away before loading the other, so that the old W binding cannot
        // answer the checks below.
        player.Maps.RemoveMap(ControllerType.Keyboard, 0, "Default", "Default");
        Assert.True(player.Maps.LoadMap(ControllerType.Keyboard, 0, "Default", "AZERTY"));
        // On an AZERTY keyboard Z sits where QWERTY has W, and Q where it has A. The signs travel
        // with the places: Z still gives 1 on MoveY and Q gives -1 on MoveX.
        Assert.Equal("Z", player.Maps.GetFirstElementMapWithAction("MOVEMENT_Y").ElementIdentifierName);

        Feed.PressKey(Key.W);
        PlayerLoop.Step(Frame);
        Assert.Equal(0f, player.GetAxis(MoveY));
        Feed.ReleaseKey(Key.W);
        Feed.PressKey(Key.Z);
        Feed.PressKey(Key.Q);
        PlayerLoop.Step(Frame);
        Assert.Equal(1f, player.GetAxis(MoveY));
        Assert.Equal(-1f, player.GetAxis(MoveX));
    }

    [Fact]
    public void ADisabledMapNeitherDrivesActionsNorAnswersLookUps()
    {
        player.Maps.SetMapsEnabled(false, "Default");
        Feed.PressKey(Key.Space);
        PlayerLoop.Step(Frame);
        Assert.False(player.GetButton(Confirm));
        // Confirm is bound on the mouse as well as on Space, so a null answer means that disabling
        // the category reached the mouse map too. The bindings still exist, and passing
        // skipDisabledMaps: false finds them.
        Assert.Null(player.Maps.GetFirstElementMapWithAction("CONFIRM"));
        Assert.NotNull(player.Maps.GetFirstElementMapWithAction("CONFIRM", skipDisabledMaps: false));
    }

    [Fact]
    public void TimedPressesAreMeasuredOverTheFramesTheButtonIsHeld()
    {
        // One press is enough: the key stays down over the following frames until ReleaseKey.
        Feed.PressKey(Key.Space);
        var heldHalfSecond = new List<int>();
        var reachedHalfSecond = new List<int>();
        var longPressDown = new List<int>();
        for (int frame = 1; frame <= 70; frame++)
        {
            PlayerLoop.Step(Frame);
            if (player.GetButtonHeldFor(Confirm, 0.5f)) heldHalfSecond.Add(frame);
            if (player.GetButtonHeldForDown(Confirm, 0.5f)) reachedHalfSecond.Add(frame);
            if (player.GetButtonLongPressDown(Confirm)) longPressDown.Add(frame);
        }
        // Pressed in frame 1, so frame 31 is the first held for 30 frames of 1/60 s.
        Assert.Equal(31, heldHalfSecond.First());
        // Frames 31 to 70 make 40 frames, so GetButtonHeldFor stays true once the time is reached,
        // while GetButtonHeldForDown is true just in the frame that reaches it.
        Assert.Equal(40, heldHalfSecond.Count);
        Assert.Equal(new[] { 31 }, reachedHalfSecond);
        // With no time passed in, the long press comes at frame 61, which is 60 frames or 1 s
        // after the press.
        Assert.Equal(new[] { 61 }, longPressDown);

        Feed.ReleaseKey(Key.Space);
        PlayerLoop.Step(Frame);
        // The hold lasted about 70 frames, or 1.17 s. Both calls test that same time against the
        // limit from opposite sides, so one is true and the other false.
        Assert.True(player.GetButtonReleasedAfter(Confirm, 1f));
        Assert.False(player.GetButtonReleasedBefore(Confirm, 1f));
    }

    [Fact]
    public void AShortPressIsReleasedBeforeTheLongPressTime()
    {
        Feed.PressKey(Key.Space);
        PlayerLoop.Run(18, Frame);
        // The frame of the press counts as zero, so 18 steps give 17/60 = 0.283 s; counting that
        // frame too would give 0.3 and fall outside the range.
        Assert.InRange(player.GetButtonHoldTime(Confirm), 0.28f, 0.29f);
        Feed.ReleaseKey(Key.Space);
        PlayerLoop.Step(Frame);
        Assert.True(player.GetButtonUp(Confirm));
        Assert.True(player.GetButtonReleasedBefore(Confirm, 0.5f));
        Assert.False(player.GetButtonReleasedAfter(Confirm, 0.5f));
        Assert.False(player.GetButtonLongPress(Confirm));
    }

    /// <summary>
    /// The values fit a dead zone of 0.2 with the rest stretched evenly: (0.6 - 0.2) / (1 - 0.2) =
    /// 0.5. The sign is kept, and full deflection still reaches 1 in size.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void StickAxesReadZeroInsideTheDeadZoneAndStretchBeyondIt(float stick, float expected)
    {
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        Feed.SetGamepad(1, GamepadElement.LeftStickX, stick);
        PlayerLoop.Step(Frame);
        Assert.Equal(expected, player.GetAxis(MoveX), 4);
    }

    [Fact]
    public void TheLastUsedControllerIsAnnouncedOnlyWhenItChanges()
    {
        var notices = new List<ControllerType>();
        player.LastActiveControllerChanged += (_, c) => notices.Add(c.Type);
        Feed.ConnectGamepad(2, "Xbox Wireless Controller");
        Feed.PressKey(Key.D);
        PlayerLoop.Step(Frame);
        // A second key, and later a stick after a button on the same pad, must raise no new notice
        // because the controller is the same.
        Feed.PressKey(Key.A);
        PlayerLoop.Step(Frame);
        Feed.SetGamepadButton(2, GamepadElement.ActionBottomRow1, true);
        PlayerLoop.Step(Frame);
        Feed.SetGamepad(2, GamepadElement.LeftStickX, 0.9f);
        PlayerLoop.Step(Frame);
        // Moving the mouse is enough to make it the last used controller; no button is needed.
        Feed.MoveMouse(new Vector2(300, 200));
        PlayerLoop.Step(Frame);
        Assert.Equal(new[] { ControllerType.Keyboard, ControllerType.Joystick, ControllerType.Mouse }, notices);
        Assert.Equal(ControllerType.Mouse, player.LastActiveController.Type);
    }

    [Fact]
    public void ConnectingAndDisconnectingAPadIsAnnouncedWithItsName()
    {
        // Both events write to one list with a sign in front, so the comparison checks their order
        // as well as the names.
        var seen = new List<string>();
        service.ControllerConnected += s => seen.Add("+" + s.Name);
        service.ControllerDisconnected += s => seen.Add("-" + s.Name);
        Feed.ConnectGamepad(4, "Nintendo Switch Pro Controller");
        PlayerLoop.Step(Frame);
        Feed.DisconnectGamepad(4);
        PlayerLoop.Step(Frame);
        Assert.Equal(new[] { "+Nintendo Switch Pro Controller", "-Nintendo Switch Pro Controller" }, seen);
        Assert.Null(service.GetJoystick(4));
        // The pad's maps must go when it is unplugged, or look-ups would still offer its buttons.
        Assert.Empty(player.Maps.GetMaps(ControllerType.Joystick, 4));
    }

    [Fact]
    public void APadConnectedBeforeTheServiceExistedIsStillFound()
    {
        // Starts again from a fresh world, so the service set up by the constructor is no longer
        // the one to test; the code below uses late in place of the service and player fields.
        World.Reset();
        RawInput.Feed.ConnectGamepad(5, "Xbox Wireless Controller");
        PlayerLoop.Run(3, Frame);
        var late = InputService.Current;
        var connected = new List<int>();
        // The subscription comes after the service is created, yet the notice is still heard. Pads
        // already present are therefore announced during the next step, not while the service is
        // being built.
        late.ControllerConnected += s => connected.Add(s.ControllerId);
        PlayerLoop.Step(Frame);
        Assert.Equal(new[] { 5 }, connected);
        Assert.NotNull(late.GetJoystick(5));
    }

    [Fact]
    public void ACustomControllerWrittenInTheSourceUpdateDrivesActionsThatSameFrame()
    {
        // This is a button id from the list passed to CreateCustomController, not an index into
        // it: id 2 is the first entry. The axis is bound by index, so 0 is "X".
        const int interactButton = 2;
        var touchPad = service.CreateCustomController(0, "VirtualStickAndButton", new[] { "X", "Y" }, new[] { 2, 3, 4, 5, 6 });
        service.RegisterMapTemplate(new MapTemplate
        {
            ControllerType = ControllerType.Custom,
            Bindings = new[] { Binding.CustomButton(Confirm, interactButton), Binding.CustomAxis(MoveX, 0) },
        });
        bool tapWaiting = true;
        // The callback runs inside the step, before actions are worked out, so its values count in
        // that same frame. It writes true the first time and false from then on, which makes the
        // second step the release.
        service.InputSourceUpdate += () =>
        {
            touchPad.SetButtonValue(interactButton, tapWaiting);
            touchPad.SetAxisValue("X", -0.25f);
            tapWaiting = false;
        };
        PlayerLoop.Step(Frame);
        Assert.True(player.GetButtonDown(Confirm));
        // The value arrives unchanged. The gamepad stick's dead zone would have turned -0.25 into
        // about -0.06.
        Assert.Equal(-0.25f, player.GetAxis(MoveX));
        PlayerLoop.Step(Frame);
        Assert.True(player.GetButtonUp(Confirm));
    }

    [Fact]
    public void ThePlayerPointerFollowsTheStickAtItsSpeedAndStaysInItsArea()
    {
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        var pointer = new GameObject("pointer").AddComponent<PlayerPointer>();
        pointer.HorizontalActionId = CursorX;
        pointer.VerticalActionId = CursorY;
        pointer.PointerSpeed = 600f;
        pointer.MovementArea = new Rect(100, 100, 400, 300);
        // Starts inside the area, 100 px from its top and left edges, so the first six frames move
        // the pointer without touching an edge.
        pointer.SetPosition(new Vector2(200, 200));

        Feed.SetGamepad(1, GamepadElement.RightStickX, 1f);
        Feed.SetGamepad(1, GamepadElement.RightStickY, 1f);
        PlayerLoop.Run(6, 1 / 60f);
        // Full deflection for 0.1 s at 600 px/s; stick up is screen up.
        Assert.Equal(260f, pointer.ScreenPosition.X, 2);
        Assert.Equal(140f, pointer.ScreenPosition.Y, 2);

        PlayerLoop.Run(60, 1 / 60f);
        // Another second at 600 px/s would carry the pointer far outside, so it stops at the right
        // edge, 100 + 400 = 500, and at the top edge, 100. Each axis is held by itself.
        Assert.Equal(new Vector2(500, 100), pointer.ScreenPosition);
    }

    [Fact]
    public void ActionsCanBeReadByNameInAnyLetterCase()
    {
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        Feed.PressKey(Key.D);
        PlayerLoop.Step(Frame);
        Assert.Equal(1f, player.GetAxis("Movement_X"));
        // Compares the read by name with the read by id, so the two routes must agree whatever a
        // button read gives on an axis action.
        Assert.Equal(player.GetButtonDown(MoveX), player.GetButtonDown("movement_x"));
        // Without a controller type the keyboard map answers ahead of the pad's; naming Joystick
        // is what brings back the pad's A button.
        Assert.Equal("Space", player.Maps.GetFirstElementMapWithAction("confirm").ElementIdentifierName);
        Assert.Equal("A", player.Maps.GetFirstElementMapWithAction(ControllerType.Joystick, "CONFIRM").ElementIdentifierName);
        // An unknown name reads as not pressed and is logged, and the caller gets no exception.
        Assert.False(player.GetButton("NO_SUCH_ACTION"));
        Assert.True(Log.Contains(LogLevel.Error, "NO_SUCH_ACTION"));
    }

    [Fact]
    public void ReadingAnActionNobodyRegisteredIsReportedOnce()
    {
        PlayerLoop.Step(Frame);
        Assert.False(player.GetButton(999));
        Assert.False(player.GetButtonDown(999));
        // Counts errors of any kind in the log, so two reads of id 999 must share one message, and
        // the constructor's set-up must have logged none.
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }
}
