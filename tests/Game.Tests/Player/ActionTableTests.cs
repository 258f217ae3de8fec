/*
 * Checks that input actions are registered properly and that keyboard, gamepad and on-screen
 * controls drive them. The device tests take the same path: put a raw value on a device, run a
 * frame so that the service reads it, then ask the player for the action's value. Buttons are
 * mostly read through GetAxis as well, where a pressed one gives 1, so one table can hold both
 * sticks and buttons.
 */
using Engine.Input;
using Gameplay = InputConsts.Action.Gameplay;
using Touch = InputConsts.CustomController.VirtualStickAndButton;

namespace Game.Tests.Player;

public class ActionTableTests : InputTest
{
    [Fact]
    public void EveryActionIsRegisteredUnderItsNameAndId()
    {
        // Walks the enum itself, so a newly added action without a registration fails here. None
        // is left out, as it needs none.
        foreach (var action in Enum.GetValues<InputActions>().Where(a => a != InputActions.None))
        {
            var registered = InputService.Current.FindAction((int)action);
            Assert.NotNull(registered);
            Assert.Equal(action.ToString(), registered.Name);
            // The table's IsAxis decides which type the registered action must have.
            Assert.Equal(InputActionTables.IsAxis(action) ? InputActionType.Axis : InputActionType.Button, registered.Type);
        }
        // Pins one number, because actions are looked up by id and a reordered enum would shift
        // them.
        Assert.Equal(100, (int)InputActions.UPSWIPE);
        // Looks up by name this time, where the loop above went by id.
        Assert.Equal(InputActionType.Axis, InputService.Current.FindAction("X").Type);
    }

    /// <summary>
    /// A row holds the layout (true for AZERTY), the key, the action and the value expected while
    /// the key is down. The AZERTY row for W expects 0, which shows that the QWERTY binding was
    /// replaced and not merely added to.
    /// </summary>
    public static TheoryData<bool, Key, int, float> Keys => new()
    {
        { false, Key.D, Gameplay.X, 1f }, { false, Key.A, Gameplay.X, -1f },
        { false, Key.RightArrow, Gameplay.X, 1f }, { false, Key.LeftArrow, Gameplay.X, -1f },
        { false, Key.W, Gameplay.Y, 1f }, { false, Key.S, Gameplay.Y, -1f },
        { false, Key.UpArrow, Gameplay.Y, 1f }, { false, Key.DownArrow, Gameplay.Y, -1f },
        { false, Key.Space, Gameplay.INPUT, 1f }, { false, Key.E, Gameplay.GROUNDPOUND, 1f },
        { false, Key.LeftShift, Gameplay.SIDESWIPE, 1f }, { false, Key.Q, Gameplay.UPSWIPE, 1f },
        { false, Key.Escape, Gameplay.PAUSE, 1f },
        // AZERTY: the same places, so ZQSD walk and A throws up.
        { true, Key.Q, Gameplay.X, -1f }, { true, Key.D, Gameplay.X, 1f },
        { true, Key.Z, Gameplay.Y, 1f }, { true, Key.S, Gameplay.Y, -1f },
        { true, Key.A, Gameplay.UPSWIPE, 1f }, { true, Key.W, Gameplay.Y, 0f },
        { true, Key.Space, Gameplay.INPUT, 1f }, { true, Key.LeftArrow, Gameplay.X, -1f },
    };

    [Theory, MemberData(nameof(Keys))]
    public void TheHerosKeysDriveItsActionsInBothLayouts(bool azerty, Key key, int action, float expected)
    {
        // The layout is switched before the key goes down, so the press is read under the new
        // bindings.
        if (azerty) Input.SwitchtoAZERTY();
        Feed.PressKey(key);
        Frames(1);
        Assert.Equal(expected, Player0.GetAxis(action));
    }

    /// <summary>
    /// A row holds the element, its raw value, the action and the value expected. The two values
    /// can differ: the left of the D-pad reports 1 but drives X to -1. One element may serve
    /// several actions, as ActionBottomRow1 does for INPUT, TOY_SELECT and CURSOR_LEFTCLICK, so a
    /// row proves its own action and says nothing of the others.
    /// </summary>
    public static TheoryData<GamepadElement, float, int, float> PadElements => new()
    {
        { GamepadElement.LeftStickX, 1f, Gameplay.X, 1f }, { GamepadElement.LeftStickY, -1f, Gameplay.Y, -1f },
        { GamepadElement.DpadLeft, 1f, Gameplay.X, -1f },
        { GamepadElement.ActionBottomRow1, 1f, Gameplay.INPUT, 1f }, { GamepadElement.ActionTopRow1, 1f, Gameplay.GROUNDPOUND, 1f },
        { GamepadElement.ActionBottomRow2, 1f, Gameplay.SIDESWIPE, 1f }, { GamepadElement.ActionTopRow2, 1f, Gameplay.UPSWIPE, 1f },
        { GamepadElement.Center2, 1f, Gameplay.PAUSE, 1f },
        // Build mode's cursor.
        { GamepadElement.LeftStickX, -1f, Gameplay.SELECTIONCURSOR_X, -1f }, { GamepadElement.RightStickY, 1f, Gameplay.CAMERAMOVE_Y, 1f },
        { GamepadElement.ActionBottomRow1, 1f, Gameplay.TOY_SELECT, 1f }, { GamepadElement.ActionBottomRow2, 1f, Gameplay.TOY_DELETE, 1f },
        { GamepadElement.ActionTopRow1, 1f, Gameplay.TOY_PLACEMENT, 1f },
        { GamepadElement.LeftShoulder, 1f, Gameplay.TOY_CYCLE_LEFT, 1f }, { GamepadElement.RightShoulder, 1f, Gameplay.TOY_CYCLE_RIGHT, 1f },
        { GamepadElement.RightTrigger, 1f, Gameplay.CAMERAZOOM_IN, 1f }, { GamepadElement.LeftTrigger, 1f, Gameplay.CAMERAZOOM_OUT, 1f },
        { GamepadElement.Center1, 1f, Gameplay.TOGGLE_PLAYMODE, 1f },
        { GamepadElement.LeftStickX, 1f, InputConsts.Action.VirtualCursor.CURSORMOVE_X, 1f },
        { GamepadElement.ActionBottomRow1, 1f, InputConsts.Action.VirtualCursor.CURSOR_LEFTCLICK, 1f },
    };

    [Theory, MemberData(nameof(PadElements))]
    public void ThePadDrivesTheHeroAndTheBuildCursor(GamepadElement element, float value, int action, float expected)
    {
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        Frames(1);
        Feed.SetGamepad(1, element, value);
        Frames(1);
        Assert.Equal(expected, Player0.GetAxis(action));
    }

    [Fact]
    public void TheServiceCutsNoMoreThanATenthOfTheStick()
    {
        Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        // A tilt of 0.15 lies just above the permitted dead zone of 0.1, so it must still come
        // through as more than 0.
        Feed.SetGamepad(1, GamepadElement.LeftStickX, 0.15f);
        Frames(1);
        Assert.True(InputService.Current.AxisDeadZone <= 0.1f);
        Assert.True(Player0.GetAxis(Gameplay.X) > 0f);
    }

    /// <summary>
    /// The left and right swipe buttons share one action, so the action alone does not tell the
    /// direction.
    /// </summary>
    public static TheoryData<int, int> OnScreenButtons => new()
    {
        { Touch.INTERACT, Gameplay.INPUT }, { Touch.DOWNSWIPE, Gameplay.GROUNDPOUND },
        { Touch.LEFTSWIPE, Gameplay.SIDESWIPE }, { Touch.RIGHTSWIPE, Gameplay.SIDESWIPE }, { Touch.UPSWIPE, Gameplay.UPSWIPE },
    };

    [Theory, MemberData(nameof(OnScreenButtons))]
    public void TheOnScreenButtonsDriveTheHerosActions(int button, int action)
    {
        var touch = InputService.Current.GetCustomController(InputActionTables.OnScreenControllerId);
        touch.SetButtonValue(button, true);
        Frames(1);
        Assert.True(Player0.GetButton(action));
        // The release is checked too: a button that stayed down after its value was cleared would
        // pass the first half.
        touch.SetButtonValue(button, false);
        Frames(1);
        Assert.False(Player0.GetButton(action));
    }

    [Theory]
    [InlineData(VirtualStick.XAxisName, Gameplay.X)]
    [InlineData(VirtualStick.YAxisName, Gameplay.Y)]
    public void TheOnScreenStickDrivesTheHerosAxes(string axis, int action)
    {
        var touch = InputService.Current.GetCustomController(InputActionTables.OnScreenControllerId);
        // A part tilt to the negative side shows that both sign and size survive; a full 1 would
        // not reveal rounding to whole steps. The comparison allows for float error beyond four
        // decimals.
        touch.SetAxisValue(axis, -0.4f);
        Frames(1);
        Assert.Equal(-0.4f, Player0.GetAxis(action), 4);
    }
}
