/*
 * Drives UI navigation from a simulated gamepad, all the way from raw feed values through action
 * bindings and InputModule to the selected button. The constructor registers the actions, binds
 * them to pad elements, hands the player to the module, builds a column of four buttons and
 * connects the pad. Tests then set pad values, run frames and read SelectedIndex or clicks.
 * Nothing moves until the player loop runs, because the feed only holds the values.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;
using RawInput = Engine.Input.Input;

namespace Engine.Tests.UI;

public class PadNavigationTests : WorldTest
{
    const int Horizontal = 68, Vertical = 69, Submit = 41, PadId = 2;
    const float Frame = 1 / 60f;

    readonly EventSystem events;
    readonly Button[] column = new Button[4];
    /// <summary>
    /// Counts clicks on the third button only, since the constructor adds the listener to
    /// column[2].
    /// </summary>
    int clicks;

    public PadNavigationTests()
    {
        var service = InputService.Current;
        service.RegisterAction(Horizontal, "UIHORIZONTAL", InputActionType.Axis);
        service.RegisterAction(Vertical, "UIVERTICAL", InputActionType.Axis);
        service.RegisterAction(Submit, "UISUBMIT");
        // Down must come out negative on the vertical axis. The stick already reports -1 when
        // pulled down, but the pressed D-pad button reports 1, so its binding is marked negative.
        StandardMaps.Register(service, StandardMaps.Gamepad(0, "Default", new[]
        {
            Binding.Pad(Horizontal, GamepadElement.LeftStickX), Binding.Pad(Vertical, GamepadElement.LeftStickY),
            Binding.Pad(Vertical, GamepadElement.DpadDown, negative: true), Binding.Pad(Submit, GamepadElement.ActionBottomRow1),
        }));
        var go = new GameObject("EventSystem", typeof(EventSystem), typeof(InputModule));
        events = go.GetComponent<EventSystem>();
        go.GetComponent<InputModule>().NavigateWith(new InputModule.PlayerNavigation(service.GetPlayer(0), Horizontal, Vertical, Submit));

        var canvas = Canvas();
        // The centres lie at y = 300, 100, -100 and -300, so a higher index is further down and
        // each move down raises SelectedIndex by one.
        for (int i = 0; i < column.Length; i++)
            column[i] = Add<Image>(canvas, $"b{i}", new Vector2(200, 80), new Vector2(0, 300 - i * 200)).GameObject.AddComponent<Button>();
        column[2].OnClick.AddListener(() => clicks++);
        events.SetSelectedGameObject(column[0].GameObject);
        RawInput.Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
    }

    /// <summary>
    /// The value stays in the feed until it is set again, so one call is enough to hold a stick or
    /// button over many frames.
    /// </summary>
    static void Pad(GamepadElement element, float value) => RawInput.Feed.SetGamepad(PadId, element, value);

    /// <summary>
    /// Gives -1 when nothing, or an object outside the column, is selected.
    /// </summary>
    int SelectedIndex => Array.FindIndex(column, b => b.GameObject == events.CurrentSelectedGameObject);

    [Fact]
    public void ATapOfTheDpadMovesTheSelectionOnce()
    {
        // The button is held for three frames, about 0.05 s, and must still count as one step. The
        // frames after the release show that letting go adds no move.
        Pad(GamepadElement.DpadDown, 1f);
        PlayerLoop.Run(3, Frame);
        Pad(GamepadElement.DpadDown, 0f);
        PlayerLoop.Run(3, Frame);
        Assert.Equal(1, SelectedIndex);
    }

    [Fact]
    public void AHeldStickMovesOnceThenRepeatsAfterHalfASecond()
    {
        Pad(GamepadElement.LeftStickY, -1f);
        // 25 frames are about 0.42 s, short of the repeat delay, so only the first move has
        // happened. The 20 further frames bring the total to 0.75 s.
        PlayerLoop.Run(25, Frame);
        Assert.Equal(1, SelectedIndex);
        PlayerLoop.Run(20, Frame);     // past 0.5 s and one repeat 0.15 s later: the last button
        Assert.Equal(3, SelectedIndex);
    }

    [Fact]
    public void TheSubmitButtonClicksTheSelectedButton()
    {
        events.SetSelectedGameObject(column[2].GameObject);
        Pad(GamepadElement.ActionBottomRow1, 1f);
        PlayerLoop.Run(3, Frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APlayerPointerAddedAsAMouseClicksWhatItPointsAtUntilRemoved()
    {
        const int Click = 39;
        InputService.Current.RegisterAction(Click, "CURSOR_LEFTCLICK");
        // The click has its own action and pad element, separate from the submit binding. A
        // counted click therefore comes from the pointer and not from submitting the selected
        // button, which is still column[0].
        StandardMaps.Register(InputService.Current, new[] { new MapTemplate { ControllerType = ControllerType.Joystick, Category = "Cursor",
            Bindings = new[] { Binding.Pad(Click, GamepadElement.ActionTopRow1) } } });
        var pointer = new GameObject("pointer").AddComponent<PlayerPointer>();
        pointer.ButtonActionId = Click;
        // This position counts y from the top: the third button's centre is 100 units below the
        // middle of the screen, at 540 + 100 = 640.
        pointer.SetPosition(new Vector2(960, 640));       // over the third button
        var module = events.GetComponent<InputModule>();
        module.AddPlayerMouse(pointer);
        // Adding the same pointer twice must leave it registered once, or one press could be
        // handled twice.
        module.AddPlayerMouse(pointer);
        Assert.Equal(1, module.PlayerMouseCount(0));

        // Each phase runs for two frames so that the module sees both the press and the release.
        // The button is up again afterwards, which lets the next call count as a new press.
        void PressAndRelease()
        {
            Pad(GamepadElement.ActionTopRow1, 1f);
            PlayerLoop.Run(2, Frame);
            Pad(GamepadElement.ActionTopRow1, 0f);
            PlayerLoop.Run(2, Frame);
        }
        PressAndRelease();
        Assert.Equal(1, clicks);

        module.RemovePlayerMouse(pointer);
        Assert.Equal(0, module.PlayerMouseCount(0));
        // The pointer still exists and still lies over the button, so the unchanged count shows
        // that removal from the module is what stops the clicks.
        PressAndRelease();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void WithoutAPlayerThePadNavigatesNothing()
    {
        // Replaces the navigation set up in the constructor with an empty one that has no player.
        // The same stick input otherwise moves the selection.
        events.GetComponent<InputModule>().NavigateWith(default);
        Pad(GamepadElement.LeftStickY, -1f);
        PlayerLoop.Run(10, Frame);
        Assert.Equal(0, SelectedIndex);
    }
}
