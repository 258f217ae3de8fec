using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Feeds the event system from the engine's raw input each frame: the mouse and the fingers as
/// pointers, the wheel as scrolling, typed text and backspace into the focused field, and (when
/// KeyboardNavigation is on) arrows, Enter and Escape as navigation, submit and cancel.
/// </summary>
public sealed class InputModule : Component
{
    public bool KeyboardNavigation = true;
    /// <summary>A touch device also moves a mouse; this keeps the mouse out when fingers are in use.</summary>
    public bool MouseWhenTouching;

    readonly HashSet<int> fingersDown = new();

    public override int ExecutionOrder => FrameOrder.Components.UiInput;

    protected internal override void Update()
    {
        var system = GameObject.GetComponent<EventSystem>() ?? EventSystem.Current;
        if (system == null || !system.IsActiveAndEnabled) return;
        FeedPointers(system);
        FeedText(system);
        if (KeyboardNavigation) FeedKeys(system);
    }

    void FeedPointers(EventSystem system)
    {
        var touches = Engine.Input.Input.Touches;
        var seen = new HashSet<int>();
        foreach (var touch in touches)
        {
            seen.Add(touch.FingerId);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                system.ProcessPointer(touch.FingerId, touch.Position, false);
                system.EndPointer(touch.FingerId);
                fingersDown.Remove(touch.FingerId);
                continue;
            }
            system.ProcessPointer(touch.FingerId, touch.Position, true);
            fingersDown.Add(touch.FingerId);
        }
        foreach (int lost in fingersDown.Where(id => !seen.Contains(id)).ToList())
        {
            system.EndPointer(lost);
            fingersDown.Remove(lost);
        }
        if (touches.Count > 0 && !MouseWhenTouching) return;
        var mouse = Engine.Input.Input.MousePosition;
        system.ProcessPointer(EventSystem.MousePointerId, mouse, Engine.Input.Input.GetMouseButton((int)MouseButton.Left));
        system.ProcessScroll(EventSystem.MousePointerId, mouse, Engine.Input.Input.MouseScrollDelta);
    }

    static void FeedText(EventSystem system)
    {
        string typed = Engine.Input.Input.InputString;
        if (Engine.Input.Input.GetKeyDown(Key.Backspace)) typed += "\b";
        system.SubmitText(typed);
    }

    static void FeedKeys(EventSystem system)
    {
        if (Engine.Input.Input.GetKeyDown(Key.LeftArrow)) system.Navigate(MoveDirection.Left);
        if (Engine.Input.Input.GetKeyDown(Key.RightArrow)) system.Navigate(MoveDirection.Right);
        if (Engine.Input.Input.GetKeyDown(Key.UpArrow)) system.Navigate(MoveDirection.Up);
        if (Engine.Input.Input.GetKeyDown(Key.DownArrow)) system.Navigate(MoveDirection.Down);
        if (Engine.Input.Input.GetKeyDown(Key.Enter)) system.Submit();
        if (Engine.Input.Input.GetKeyDown(Key.Escape)) system.Cancel();
    }
}
