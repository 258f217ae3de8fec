using System.Numerics;
using Engine;
using Engine.Input;
using Touch = InputConsts.CustomController.VirtualStickAndButton;

/// <summary>
/// The touch zone of the phone controls: a quick tap, or a touch held still, presses the on-screen
/// controller's INTERACT (the jump); a quick swipe presses one of its four swipe buttons. Each press
/// is sent for exactly one input update, except a held touch, which keeps INTERACT down while the
/// recognizer reports it.
/// </summary>
public class SwipeHandlingZone : Component
{
    const float PressMinimumSeconds = 0.01f;

    public LongPressGestureRecognizer JumpButton;
    public InputPlayer player;
    public CustomController controller;
    public Vector3 SwipeInitialPoint;
    public float TapTime;                  // game time the current touch began
    public float TimeToDetect = 0.05f;     // seconds after the touch began in which a move counts as a swipe
    public float SwipeDistance = 10f;      // screen pixels a swipe must move
    public SwipeDirection? swipeDirection;
    public bool jumpLocked;
    public bool isSwipe;
    public bool _tapThisFrame;
    public GameObject target;
    public bool BeginEngaged;

    bool subscribed;

    protected override void Start()
    {
        var service = InputService.Current;
        service.InputSourceUpdate += OnInputSourceUpdate;
        subscribed = true;
        player = service.GetPlayer(InputConsts.Player.PLAYER0);
        controller = service.GetCustomController(InputActionTables.OnScreenControllerId);
        JumpButton = new LongPressGestureRecognizer
        {
            MinimumDurationSeconds = PressMinimumSeconds,
            MinimumNumberOfTouches = 1,
            MaximumNumberOfTouches = 1,
            View = target,
        };
        JumpButton.StateUpdated += TapRecognizer;
        GestureService.Current.AddGesture(JumpButton);
    }

    protected override void OnDestroy()
    {
        if (subscribed) InputService.Current.InputSourceUpdate -= OnInputSourceUpdate;
        if (JumpButton != null) GestureService.Current.RemoveGesture(JumpButton);
    }

    public void TapRecognizer(GestureRecognizer gesture)
    {
        switch (gesture.State)
        {
            case GestureState.Began:
                BeginEngaged = true;
                TapTime = Time.TimeSinceStartup;
                break;
            case GestureState.Executing:
                Executing(gesture);
                break;
            case GestureState.Ended:
            case GestureState.Failed:
                if (!isSwipe && !jumpLocked && BeginEngaged) _tapThisFrame = true;
                BeginEngaged = jumpLocked = isSwipe = false;
                break;
        }
    }

    void Executing(GestureRecognizer gesture)
    {
        // Screen y grows downwards; a swipe up is a positive y.
        var m = gesture.Focus - gesture.StartFocus;
        m.Y = -m.Y;
        if (jumpLocked)
        {
            _tapThisFrame = true;
            return;
        }
        if (!isSwipe && Time.TimeSinceStartup - TapTime > TimeToDetect)
        {
            // Moved far only after the swipe time: a slow swipe sends nothing.
            if (m.Length() > SwipeDistance) isSwipe = true;
            else jumpLocked = _tapThisFrame = true;
            return;
        }
        if (m.Length() > SwipeDistance && !jumpLocked && !isSwipe)
        {
            isSwipe = true;
            swipeDirection = MathF.Abs(m.X) > MathF.Abs(m.Y)
                ? (m.X > 0f ? SwipeDirection.Right : SwipeDirection.Left)
                : (m.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down);
        }
    }

    /// <summary>For a swipe recognizer a scene connects: its end direction waits to be sent.</summary>
    public void SwipeRecognizer(SwipeGestureRecognizer gesture)
    {
        if (gesture.State == GestureState.Ended) swipeDirection = gesture.EndDirection;
    }

    public void OnInputSourceUpdate()
    {
        if (controller == null) return;
        controller.SetButtonValue(Touch.INTERACT, _tapThisFrame);
        _tapThisFrame = false;
        controller.SetButtonValue(Touch.DOWNSWIPE, false);
        controller.SetButtonValue(Touch.LEFTSWIPE, false);
        controller.SetButtonValue(Touch.RIGHTSWIPE, false);
        controller.SetButtonValue(Touch.UPSWIPE, false);
        if (swipeDirection is not { } direction) return;
        swipeDirection = null;
        int? button = direction switch
        {
            SwipeDirection.Left => Touch.LEFTSWIPE,
            SwipeDirection.Right => Touch.RIGHTSWIPE,
            SwipeDirection.Down => Touch.DOWNSWIPE,
            SwipeDirection.Up => Touch.UPSWIPE,
            _ => null,
        };
        if (button is int id) controller.SetButtonValue(id, true);
    }
}
