using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Feeds the event system from the engine's raw input each frame: the mouse and the fingers as
/// pointers, the wheel as scrolling, typed text and backspace into the focused field, and (when
/// KeyboardNavigation is on) arrows, Enter and Escape as navigation, submit and cancel; and, when a
/// player is given, that player's move axes and submit button (a pad's stick, D-pad and face button).
/// </summary>
public sealed class InputModule : Component
{
    const float MoveThreshold = 0.5f;       // axis deflection that counts as a move
    const float RepeatDelay = 0.5f;         // real seconds a move is held before it repeats
    const float RepeatInterval = 0.15f;     // real seconds between repeated moves

    public bool KeyboardNavigation = true;
    /// <summary>A touch device also moves a mouse; this keeps the mouse out when fingers are in use.</summary>
    public bool MouseWhenTouching;

    /// <summary>Event-system pointer ids of the player-driven pointers: below the mouse's, one per pointer.</summary>
    public const int FirstPlayerMousePointerId = -100;

    readonly HashSet<int> fingersDown = new();
    readonly List<PlayerPointer> playerMice = new();
    readonly HashSet<int> fingersSeen = new();
    readonly List<int> fingersLost = new();
    PlayerNavigation playerNavigation;
    MoveDirection heldMove = MoveDirection.None;
    float nextRepeat;

    /// <summary>The actions of an input player that navigate and submit like the arrows and Enter.</summary>
    public readonly record struct PlayerNavigation(InputPlayer Player, int HorizontalAction, int VerticalAction, int SubmitAction);

    /// <summary>Also navigates from the player's actions; a player of none stops it.</summary>
    public void NavigateWith(PlayerNavigation navigation)
    {
        playerNavigation = navigation;
        heldMove = MoveDirection.None;
    }

    /// <summary>How many player-driven pointers of that player act as mice on the UI.</summary>
    public int PlayerMouseCount(int playerId) => playerMice.Count(m => m && m.PlayerId == playerId);

    /// <summary>The pointer points and clicks on the UI like a mouse (with its button action) until removed.</summary>
    public void AddPlayerMouse(PlayerPointer pointer)
    {
        if (pointer && !playerMice.Contains(pointer)) playerMice.Add(pointer);
    }

    public void RemovePlayerMouse(PlayerPointer pointer)
    {
        int i = playerMice.IndexOf(pointer);
        if (i < 0) return;
        EventSystem.Current?.EndPointer(FirstPlayerMousePointerId - i);
        playerMice.RemoveAt(i);
    }

    public override int ExecutionOrder => FrameOrder.Components.UiInput;

    protected internal override void Update()
    {
        var system = GameObject.GetComponent<EventSystem>() ?? EventSystem.Current;
        if (system == null || !system.IsActiveAndEnabled) return;
        FeedPointers(system);
        FeedPlayerMice(system);
        FeedText(system);
        if (KeyboardNavigation) FeedKeys(system);
        FeedPlayer(system);
    }

    void FeedPointers(EventSystem system)
    {
        var touches = Engine.Input.Input.Touches;
        fingersSeen.Clear();
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            fingersSeen.Add(touch.FingerId);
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
        fingersLost.Clear();
        foreach (int id in fingersDown)
            if (!fingersSeen.Contains(id)) fingersLost.Add(id);
        foreach (int lost in fingersLost)
        {
            system.EndPointer(lost);
            fingersDown.Remove(lost);
        }
        if (touches.Count > 0 && !MouseWhenTouching) return;
        var mouse = Engine.Input.Input.MousePosition;
        system.ProcessPointer(EventSystem.MousePointerId, mouse, Engine.Input.Input.GetMouseButton((int)MouseButton.Left));
        system.ProcessScroll(EventSystem.MousePointerId, mouse, Engine.Input.Input.MouseScrollDelta);
    }

    void FeedPlayerMice(EventSystem system)
    {
        for (int i = 0; i < playerMice.Count; i++)
        {
            var pointer = playerMice[i];
            if (!pointer || !pointer.IsActiveAndEnabled) continue;
            bool pressed = pointer.ButtonActionId >= 0 && InputService.Current.GetPlayer(pointer.PlayerId).GetButton(pointer.ButtonActionId);
            system.ProcessPointer(FirstPlayerMousePointerId - i, pointer.ScreenPosition, pressed);
        }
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

    /// <summary>A move when the axis first passes the threshold, then repeats while it is held.</summary>
    void FeedPlayer(EventSystem system)
    {
        var player = playerNavigation.Player;
        if (player == null) return;
        var move = MoveOf(player.GetAxis(playerNavigation.HorizontalAction), player.GetAxis(playerNavigation.VerticalAction));
        float now = Time.UnscaledTime;
        if (move == MoveDirection.None) heldMove = MoveDirection.None;
        else if (move != heldMove)
        {
            system.Navigate(move);
            heldMove = move;
            nextRepeat = now + RepeatDelay;
        }
        else if (now >= nextRepeat)
        {
            system.Navigate(move);
            nextRepeat = now + RepeatInterval;
        }
        if (player.GetButtonDown(playerNavigation.SubmitAction)) system.Submit();
    }

    static MoveDirection MoveOf(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < MoveThreshold) return MoveDirection.None;
        if (MathF.Abs(x) > MathF.Abs(y)) return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}
