/*
 * Checks how the input service picks the controller family from the devices in use, and what
 * follows from that choice: the change notice on the bus, the button glyphs and the names of
 * elements. The last tests cover the virtual cursor and its pointer. A test feeds raw keys or pad
 * buttons through the base class's helpers, which also run the frames, and then reads the
 * service's properties. xUnit makes a new instance for each test, so the notice counter starts at
 * zero; where the set-up itself causes notices, the test resets it before the step it measures.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Family = MyInputManager.InputControllerType;
using Touch = InputConsts.CustomController.VirtualStickAndButton;

namespace Game.Tests.Player;

public class InputManagerTests : InputTest
{
    /// <summary>
    /// The two waits lie either side of one second: 30 frames of 1/60 s make 0.5 s, and 35 more
    /// make about 1.08 s. At the first stop the family must still be None, so the single notice has
    /// to come from the time-out and not from start-up.
    /// </summary>
    [Fact]
    public void WithNoInputInTheFirstSecondTheKeyboardIsTheFamilyAndOneNoticeFires()
    {
        Frames(30);
        Assert.Equal(Family.None, Input.CurrentController);
        Assert.False(Input.ControllerConnected);
        Assert.Equal(0, ControllerChanges);

        Frames(35);
        Assert.Equal(Family.KeyboardMouse, Input.CurrentController);
        Assert.False(Input.ControllerConnected);
        Assert.Equal(1, ControllerChanges);
    }

    [Fact]
    public void APadUsedInTheFirstSecondStaysTheFamily()
    {
        // The press takes two frames and the wait seventy, 1.2 s in all, so the moment at which an
        // idle service falls back to the keyboard has passed when the family is read.
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        PressPad(1, GamepadElement.ActionBottomRow1);
        Frames(70);
        Assert.Equal(Family.XBox, Input.CurrentController);
        Assert.True(Input.ControllerConnected);
    }

    /// <summary>
    /// The columns are the pad's name, its family and its glyph set. "NINTENDO Pro Controller"
    /// lacks the word "switch" and "Joy pad for SwItCh" lacks "nintendo", so either word is enough,
    /// in any case; a name with none of the known words counts as Xbox.
    /// </summary>
    public static TheoryData<string, Family, string> PadNames => new()
    {
        { "Xbox Wireless Controller", Family.XBox, "Xbox" },
        { "Sony DualSense", Family.PlayStation, "Xbox" },             // keeps the glyphs it had
        { "sony pad in lower case", Family.XBox, "Xbox" },            // "Sony" counts only as written
        { "NINTENDO Pro Controller", Family.Switch, "Switch" },
        { "Joy pad for SwItCh", Family.Switch, "Switch" },
        { "Generic USB pad", Family.XBox, "Xbox" },
    };

    [Theory, MemberData(nameof(PadNames))]
    public void APadNameGivesTheFamilyAndItsGlyphs(string name, Family family, string glyphs)
    {
        Feed.ConnectGamepad(1, name);
        PressPad(1, GamepadElement.ActionBottomRow1);
        Assert.Equal(family, Input.CurrentController);
        Assert.True(Input.ControllerConnected);
        // Only the text "Xbox" picks the Xbox set; other text in the column picks the Switch set.
        var expected = glyphs == "Xbox" ? Input.XboxButtonSprites : Input.SwitchButtonSprites;
        Assert.Same(expected, Input._CurrentButtonSprites);
        // Same compares references, so the lookup by element id has to read from the very set that
        // is current.
        Assert.Same(expected.actionBottomRow1, Input.GetElementSprite((int)ControllerElementID.ActionBottomRow1));
    }

    [Fact]
    public void APlayStationPadAfterASwitchPadKeepsTheSwitchGlyphs()
    {
        Feed.ConnectGamepad(1, "Nintendo Switch Pro Controller");
        Feed.ConnectGamepad(2, "Sony Wireless Controller");
        // The order of the presses matters: the Switch pad must be used first so that its glyphs
        // are the ones in place when the PlayStation pad takes over.
        PressPad(1, GamepadElement.ActionBottomRow1);
        PressPad(2, GamepadElement.ActionBottomRow1);
        Assert.Equal(Family.PlayStation, Input.CurrentController);
        Assert.Same(Input.SwitchButtonSprites, Input._CurrentButtonSprites);
        Assert.Same(Input.switchSpriteAsset, Input.CurrentSpriteAsset);
    }

    [Fact]
    public void FromTheKeyboardToAPadTheNoticeFiresTwice()
    {
        // Connecting already makes the pad the family, so the key tap is needed to get back to the
        // keyboard, and the reset drops the notices both steps caused. The press is then measured
        // alone.
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        Frames(1);
        TapKey(Key.K);
        Assert.Equal(Family.KeyboardMouse, Input.CurrentController);
        ControllerChanges = 0;

        PressPad(1, GamepadElement.ActionBottomRow1);
        Assert.Equal(2, ControllerChanges);
    }

    [Fact]
    public void BetweenTwoPadsOfOneFamilyTheNoticeFiresOnce()
    {
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        Feed.ConnectGamepad(2, "Xbox 360 Controller");
        PressPad(1, GamepadElement.ActionBottomRow1);
        ControllerChanges = 0;

        // The family is Xbox before and after, yet the change of pad still gives a notice, one
        // where the step from the keyboard gives two.
        PressPad(2, GamepadElement.ActionBottomRow1);
        Assert.Equal(1, ControllerChanges);
    }

    [Fact]
    public void ConnectingAPadAnnouncesItsFamilyAtOnce()
    {
        // No button is pressed: the connection alone sets the family within one frame, well before
        // the one-second time-out could.
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        Frames(1);
        Assert.Equal(Family.XBox, Input.CurrentController);
        Assert.Equal(1, ControllerChanges);
    }

    [Fact]
    public void TouchingTheOnScreenControlsChangesNothing()
    {
        TapKey(Key.K);
        ControllerChanges = 0;
        var touch = InputService.Current.GetCustomController(InputActionTables.OnScreenControllerId);
        bool press = true;
        // The handler runs on each input update and reads the captured variable, so setting press
        // to false further down is what releases the button.
        InputService.Current.InputSourceUpdate += () => touch.SetButtonValue(Touch.INTERACT, press);
        Frames(1);
        // Shows that the touch reached the game's action; without this, zero notices could also
        // mean that nothing had been pressed.
        Assert.True(Player0.GetButtonDown(InputConsts.Action.Gameplay.INPUT));
        press = false;
        Frames(1);
        Assert.Equal(Family.KeyboardMouse, Input.CurrentController);
        Assert.Equal(0, ControllerChanges);
    }

    /// <summary>
    /// The second column names a public field that the test reads by reflection, so renaming such a
    /// field breaks the row at run time and not when compiling. Null means that the element has no
    /// glyph.
    /// </summary>
    public static TheoryData<ControllerElementID, string> PadGlyphs => new()
    {
        { ControllerElementID.LeftTrigger, "leftTrigger" }, { ControllerElementID.RightTrigger, "rightTrigger" },
        { ControllerElementID.ActionBottomRow1, "actionBottomRow1" }, { ControllerElementID.ActionBottomRow2, "actionBottomRow2" },
        { ControllerElementID.ActionTopRow1, "actionTopRow1" }, { ControllerElementID.ActionTopRow2, "actionTopRow2" },
        { ControllerElementID.LeftBumper, "leftShoulder" }, { ControllerElementID.RightBumper, "rightShoulder" },
        { ControllerElementID.Center1, "center1" }, { ControllerElementID.Center2, "center2" },
        { ControllerElementID.DpadUp, "dPadUp" }, { ControllerElementID.DpadRight, "dPadRight" },
        { ControllerElementID.DpadDown, "dPadDown" }, { ControllerElementID.DpadLeft, "dPadLeft" },
        { ControllerElementID.LeftStickButton, "leftStickButton" }, { ControllerElementID.RightStickButton, "rightStickButton" },
        { ControllerElementID.LeftStick, "leftStick" }, { ControllerElementID.RightStick, "rightStick" },
        { (ControllerElementID)14, null }, { (ControllerElementID)15, null }, { (ControllerElementID)3, null },
    };

    [Theory, MemberData(nameof(PadGlyphs))]
    public void EachPadElementHasItsGlyph(ControllerElementID id, string field)
    {
        var expected = field == null ? null : (Sprite)typeof(MyInputManager.ActionButtonSprites).GetField(field).GetValue(Input.XboxButtonSprites);
        // Same also passes when both sides are null, so a sprite missing from the set has to be
        // caught here.
        if (field != null) Assert.NotNull(expected);
        Assert.Same(expected, Input.GetElementSprite((int)id));
    }

    /// <summary>
    /// Field names for reflection again, this time on the keyboard set. The B, Z and T rows pin
    /// down that a key outside that set gives null and not some default picture.
    /// </summary>
    public static TheoryData<KeyboardElementID, string> KeyGlyphs => new()
    {
        { KeyboardElementID.W, "W" }, { KeyboardElementID.A, "A" }, { KeyboardElementID.S, "S" }, { KeyboardElementID.D, "D" },
        { KeyboardElementID.E, "E" }, { KeyboardElementID.Q, "Q" }, { KeyboardElementID.R, "R" },
        { KeyboardElementID.Space, "Space" }, { KeyboardElementID.Enter, "Enter" }, { KeyboardElementID.ESC, "ESC" },
        { KeyboardElementID.Shift, "Shift" }, { KeyboardElementID.CTRL, "CTRL" },
        { KeyboardElementID.ArrowUp, "ArrowUp" }, { KeyboardElementID.ArrowDown, "ArrowDown" },
        { KeyboardElementID.ArrowLeft, "ArrowLeft" }, { KeyboardElementID.ArrowRight, "ArrowRight" },
        { KeyboardElementID.MouseRight, "MouseRight" }, { KeyboardElementID.MouseLeft, "MouseLeft" }, { KeyboardElementID.MouseWheel, "MouseWheel" },
        { KeyboardElementID.B, null }, { KeyboardElementID.Z, null }, { KeyboardElementID.T, null },
    };

    [Theory, MemberData(nameof(KeyGlyphs))]
    public void OnlyTheLettersAndKeysOfThePromptsHaveKeyboardGlyphs(KeyboardElementID id, string field)
    {
        var expected = field == null ? null : (Sprite)typeof(MyInputManager.KeyboardSprites).GetField(field).GetValue(Input.keyboardSprites);
        if (field != null) Assert.NotNull(expected);
        Assert.Same(expected, Input.GetKeyboardSprite((int)id));
    }

    /// <summary>
    /// Each row depends on two links: the action's binding in the input tables and the glyph of the
    /// element it is bound to. Rebinding an action on the pad therefore means changing its row
    /// here.
    /// </summary>
    public static TheoryData<InputActions, string> ActionGlyphs => new()
    {
        { InputActions.INPUT, "actionBottomRow1" }, { InputActions.GROUNDPOUND, "actionTopRow1" },
        { InputActions.SIDESWIPE, "actionBottomRow2" }, { InputActions.UPSWIPE, "actionTopRow2" },
        { InputActions.TOGGLE_PLAYMODE, "center1" }, { InputActions.TOY_CYCLE_LEFT, "leftShoulder" },
        { InputActions.CAMERAZOOM_IN, "rightTrigger" },
        // Bound on a stick's axis, which has no glyph of its own, or on no pad element at all.
        { InputActions.X, null }, { InputActions.CYCLETOOL_PREV, null },
    };

    [Theory, MemberData(nameof(ActionGlyphs))]
    public void AnActionShowsTheGlyphOfThePadButtonBoundToIt(InputActions action, string field)
    {
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        // One frame lets the service notice the pad and make Xbox the family, the set that the
        // expected glyph is read from.
        Frames(1);
        var expected = field == null ? null : (Sprite)typeof(MyInputManager.ActionButtonSprites).GetField(field).GetValue(Input.XboxButtonSprites);
        Assert.Same(expected, Input.GetButtonSprite(action));
    }

    public static TheoryData<string, string, string> ElementNames => new()
    {
        { null, "INPUT", "PC_Space" },
        { "Xbox Wireless Controller", "INPUT", "XB_A" },
        { "Sony DualSense", "INPUT", "PS_Cross" },
        { "Nintendo Switch Pro Controller", "INPUT", "SWITCH_B" },
        { null, "GROUNDPOUND", "PC_E" },
    };

    /// <summary>
    /// A null pad stands for the keyboard; tapping a key makes it the family at once, without
    /// waiting for the time-out.
    /// </summary>
    [Theory, MemberData(nameof(ElementNames))]
    public void AnElementNameCarriesTheFamilysPrefix(string pad, string action, string expected)
    {
        if (pad == null) TapKey(Key.K);
        else
        {
            Feed.ConnectGamepad(1, pad);
            // The right stick button is not the element expected in any row, so the name must come
            // from the action's binding and not from the button last pressed.
            PressPad(1, GamepadElement.RightStickButton);
        }
        Assert.Equal(expected, Input.GetElementName(action));
    }

    [Fact]
    public void AnActionBoundToNothingHasNoNameAndSaysSo()
    {
        // The action gets an id and a name but no key or pad element, so both lookups, by name and
        // by id, find the action without a binding.
        InputService.Current.RegisterAction(500, "NOTBOUND");
        Assert.Null(Input.GetElementName("NOTBOUND"));
        Assert.Contains("Not element mapped with the name: NOTBOUND", ErrorLines());
        Assert.Null(Input.GetButtonSprite((InputActions)500));
    }

    [Fact]
    public void SwitchingTheVirtualCursorOnTwiceAddsThePointerOnceAndOffWithNoneRemovesNothing()
    {
        var module = new GameObject("Events UI").AddComponent<InputModule>();
        Input.Mod = module;
        // Switching off before the cursor was ever on must leave the module's count at 0 and not
        // fail.
        Input.ActivateVirtualCursor(false);
        Assert.Equal(0, module.PlayerMouseCount(0));
        Assert.False(Input.VirtualCursorActive);

        Input.ActivateVirtualCursor(true);
        Input.ActivateVirtualCursor(true);
        // The count must stay at 1 after the second call, or the single switch-off below would
        // leave a pointer behind in the module.
        Assert.Equal(1, module.PlayerMouseCount(0));
        Assert.True(Input.VirtualCursorActive);
        Assert.True(Input.VirtualCursor.GameObject.ActiveSelf);

        Input.ActivateVirtualCursor(false);
        Assert.Equal(0, module.PlayerMouseCount(0));
        Assert.False(Input.VirtualCursor.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheCursorSpeedAndAreaGoToThePointer()
    {
        Input.SetCursorSpeed(300f);
        Assert.Equal(300f, Input.MouseController.PointerSpeed);
        Input.ResetCursorSpeed();
        Assert.Equal(Input.DefaultCursorSpeed, Input.MouseController.PointerSpeed);
        // The area starts at (100, 100) and is 400 wide and 300 high, so x runs from 100 to 500
        // and y from 100 to 400. The position (0, 1000) is outside on both axes and is held to
        // (100, 400).
        Input.SetCursorBounds(new Rect(100, 100, 400, 300));
        Input.MouseController.SetPosition(new Vector2(0, 1000));
        Assert.Equal(new Vector2(100, 400), Input.MouseController.ScreenPosition);
    }

    [Fact]
    public void AServiceWithoutItsPointerAndCursorSaysSoAndFindsThemInTheScene()
    {
        // The service from the base class gets its first frame before the log is cleared, so the
        // errors found below come from the second one, which has neither reference set.
        Frames(1);
        Log.Clear();
        var second = new GameObject("Second Input").AddComponent<MyInputManager>();
        Frames(1);
        Assert.Contains("MouseController has been unhooked from input manager. Trying to find it but hook it back up.", ErrorLines());
        Assert.Contains("Virtual Cursor has been unhooked from input manager. Trying to find it but hook it back up.", ErrorLines());
        Assert.Same(Input.MouseController, second.MouseController);
        Assert.NotNull(second.VirtualCursor);
    }
}
