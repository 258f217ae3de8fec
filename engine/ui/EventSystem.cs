using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Routes pointers, navigation, submit, cancel and typed text to the UI. Devices or the input module
/// feed it each frame: ProcessPointer for the mouse and every finger, Navigate/Submit/Cancel for
/// controller and keyboard presses, SubmitText for typed characters.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The pointer id of the mouse; fingers use their own ids (0 and up).</summary>
    public const int MousePointerId = -1;
    public const float DragThreshold = 10f;         // screen pixels a press moves before it becomes a drag
    public const float DoubleClickTime = 0.3f;      // seconds between clicks that count together

    /// <summary>The event system the UI uses: the last one enabled in this world.</summary>
    public static EventSystem Current
    {
        get => World.System<CurrentEventSystem>().Value is { } system && system != null ? system : null;
        set => World.System<CurrentEventSystem>().Value = value;
    }

    sealed class CurrentEventSystem : IWorldSystem
    {
        public EventSystem Value;
    }

    public GameObject FirstSelectedGameObject;
    public bool SendNavigationEvents = true;

    GameObject currentSelected;
    bool selecting;
    readonly Dictionary<int, PointerEventData> pointers = new();

    public GameObject CurrentSelectedGameObject => currentSelected != null ? currentSelected : null;

    /// <summary>Whether a selection change is being sent now (a handler must not select again).</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>Told of every selection change with the old and the new object.</summary>
    public event Action<GameObject, GameObject> SelectionChanged;

    protected internal override void OnEnable()
    {
        Current = this;
        World.System<UIRenderer>();
    }

    protected internal override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    protected internal override void Start()
    {
        if (FirstSelectedGameObject != null && currentSelected == null) SetSelectedGameObject(FirstSelectedGameObject);
    }

    public void SetSelectedGameObject(GameObject selected)
    {
        if (selecting)
        {
            Log.Error($"SetSelectedGameObject({selected?.Name}) was called while the selection was already changing");
            return;
        }
        var previous = CurrentSelectedGameObject;
        if (selected == previous) return;
        selecting = true;
        try
        {
            var data = new BaseEventData(this);
            ExecuteEvents.Execute<IDeselectHandler>(previous, h => h.OnDeselect(data));
            currentSelected = selected;
            ExecuteEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(data));
        }
        finally
        {
            selecting = false;
        }
        SelectionChanged?.Invoke(previous, selected);
    }

    // ---- Navigation, submit, cancel, text ----

    /// <summary>A move press (arrows, stick, d-pad): the selected widget moves the selection or changes its value.</summary>
    public void Navigate(MoveDirection direction)
    {
        if (!SendNavigationEvents || direction == MoveDirection.None) return;
        if (CurrentSelectedGameObject == null)
        {
            if (FirstSelectedGameObject != null && FirstSelectedGameObject.ActiveInHierarchy) SetSelectedGameObject(FirstSelectedGameObject);
            return;
        }
        var data = new AxisEventData(this) { MoveDir = direction };
        ExecuteEvents.Execute<IMoveHandler>(CurrentSelectedGameObject, h => h.OnMove(data));
    }

    public void Submit()
    {
        if (!SendNavigationEvents) return;
        var data = new BaseEventData(this);
        ExecuteEvents.Execute<ISubmitHandler>(CurrentSelectedGameObject, h => h.OnSubmit(data));
    }

    public void Cancel()
    {
        if (!SendNavigationEvents) return;
        var data = new BaseEventData(this);
        ExecuteEvents.Execute<ICancelHandler>(CurrentSelectedGameObject, h => h.OnCancel(data));
    }

    /// <summary>Characters typed this frame go to the focused text field ('\b' deletes the last one).</summary>
    public void SubmitText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var field = CurrentSelectedGameObject?.GetComponent<InputField>();
        if (field != null && field.IsActiveAndEnabled && field.IsFocused) field.ProcessTyping(text);
    }

    // ---- Pointers ----

    /// <summary>The graphics under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPosition)
    {
        var results = new List<RaycastResult>();
        Raycast(screenPosition, results, topmostOnly: false);
        return results;
    }

    /// <summary>The topmost graphic under a screen point, or an empty result: what a pointer is over.</summary>
    RaycastResult RaycastTopmost(Vector2 screenPosition)
    {
        topHit.Clear();
        Raycast(screenPosition, topHit, topmostOnly: true);
        return topHit.Count > 0 ? topHit[0] : default;
    }

    readonly List<RaycastResult> topHit = new(1);

    void Raycast(Vector2 screenPosition, List<RaycastResult> results, bool topmostOnly)
    {
        // Inside a frame the pointer meets the layout the last frame drew; outside one (a tool, a test) the
        // canvases are laid out now. Either way every rect and transform below them is up to date.
        using var pass = RectTransform.BeginPass();
        var ui = World.System<UIRenderer>();
        var asDrawn = ui.CanvasesAsLastDrawn;
        var canvases = asDrawn ?? ui.SortedRootCanvases();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            // A camera canvas inside a render texture is not on the screen the pointer moves over.
            if (!canvas || canvas.TargetTexture != null || canvas.RootCanvas.RenderMode == RenderMode.WorldSpace) continue;
            var world = new Vector3(canvas.RootCanvas.ScreenToWorld(screenPosition), 0);
            var drawn = canvas.Drawn;
            if (asDrawn == null)
            {
                drawn.Clear();
                UIRenderer.CollectGraphics(canvas, drawn);
            }
            for (int i = drawn.Count - 1; i >= 0; i--)
            {
                var item = drawn[i];
                // A graphic drawn last frame may have gone since.
                if (!item.Graphic || !item.Graphic.Enabled) continue;
                if (!item.Graphic.RaycastTarget || !item.BlocksRaycasts || !item.Graphic.GameObject.ActiveInHierarchy) continue;
                if (item.ScreenClip is { } clip && !RectTransformUtility.Contains(clip, screenPosition)) continue;
                var rect = item.Graphic.RectTransform;
                if (!Matrix4x4.Invert(rect.Transform.LocalToWorldMatrix, out var toLocal)) continue;
                var local = Vector3.Transform(world, toLocal).XY();
                if (!RectTransformUtility.Contains(rect.Rect, local) || !item.Graphic.IsRaycastLocationValid(local)) continue;
                results.Add(new RaycastResult { GameObject = item.Graphic.GameObject, Graphic = item.Graphic, Canvas = canvas, ScreenPosition = screenPosition });
                if (topmostOnly) return;
            }
        }
    }

    /// <summary>Whether the pointer was over a UI graphic when it was last processed.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.GameObject != null;

    /// <summary>The state of a pointer as last processed; null when it is not known.</summary>
    public PointerEventData GetPointer(int pointerId) => pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>
    /// A pointer's place this frame and whether it is pressed (mouse button or finger down). Sends
    /// enter/exit, down/up/click and begin-drag/drag/end-drag as the state changes.
    /// </summary>
    public void ProcessPointer(int pointerId, Vector2 screenPosition, bool pressed)
    {
        if (!pointers.TryGetValue(pointerId, out var p))
        {
            p = new PointerEventData(this) { PointerId = pointerId, Position = screenPosition };
            pointers[pointerId] = p;
        }
        p.Delta = screenPosition - p.Position;
        p.Position = screenPosition;
        p.PointerCurrentRaycast = RaycastTopmost(screenPosition);
        var over = p.PointerCurrentRaycast.GameObject;

        if (pressed && !p.IsPressed) Press(p, over);
        UpdateHover(p, over);
        if (pressed && p.IsPressed) Hold(p);
        if (!pressed && p.IsPressed) Release(p, over);
        p.IsPressed = pressed;
    }

    /// <summary>A finger lifted or the mouse left the window: releases it where it was and ends its hover.</summary>
    public void EndPointer(int pointerId)
    {
        if (!pointers.TryGetValue(pointerId, out var p)) return;
        if (p.IsPressed) Release(p, p.PointerCurrentRaycast.GameObject);
        p.IsPressed = false;
        UpdateHover(p, null);
        pointers.Remove(pointerId);
    }

    /// <summary>The mouse wheel over the UI, in notches (positive scrolls up).</summary>
    public void ProcessScroll(int pointerId, Vector2 screenPosition, Vector2 scrollDelta)
    {
        if (scrollDelta != Vector2.Zero) Scroll(pointerId, screenPosition, scrollDelta);
    }

    // Apart from ProcessScroll, which runs every frame: the handler below captures the event's data.
    void Scroll(int pointerId, Vector2 screenPosition, Vector2 scrollDelta)
    {
        var hit = RaycastTopmost(screenPosition);
        if (hit.GameObject == null) return;
        var data = GetPointer(pointerId) ?? new PointerEventData(this) { PointerId = pointerId };
        data.Position = screenPosition;
        data.ScrollDelta = scrollDelta;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(hit.GameObject, h => h.OnScroll(data));
    }

    void Press(PointerEventData p, GameObject over)
    {
        p.Reset();
        p.EligibleForClick = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;
        p.Delta = Vector2.Zero;
        // Pressing anything that cannot take the selection clears it.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != CurrentSelectedGameObject) SetSelectedGameObject(null);
        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(p))
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        p.ClickCount = press == p.PointerPress && now - p.ClickTime < DoubleClickTime ? p.ClickCount + 1 : 1;
        p.ClickTime = now;
        p.PointerPress = press;
        p.RawPointerPress = over;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        p.Dragging = false;
        if (p.PointerDrag != null) ExecuteEvents.Execute<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    void Hold(PointerEventData p)
    {
        // A press that drags nothing costs nothing per frame; the handlers below capture the pointer.
        if (p.PointerDrag != null) Drag(p);
    }

    void Drag(PointerEventData p)
    {
        if (!p.Dragging && (p.Position - p.PressPosition).Length() >= DragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(p));
            p.Dragging = true;
            // A drag that a different object takes (a list scrolled from one of its buttons) cancels the press.
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
                p.EligibleForClick = false;
                p.PointerPress = null;
                p.RawPointerPress = null;
            }
        }
        if (p.Dragging && p.Delta != Vector2.Zero) ExecuteEvents.Execute<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
    }

    void Release(PointerEventData p, GameObject over)
    {
        if (p.PointerPress != null) ExecuteEvents.Execute<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.PointerPress != null && p.PointerPress == clickHandler && p.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler>(p.PointerPress, h => h.OnPointerClick(p));
        if (p.PointerDrag != null && p.Dragging) ExecuteEvents.Execute<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(p));
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }

    static bool IsHoveredChain(List<GameObject> hovered, GameObject over)
    {
        int i = 0;
        for (var t = over?.Transform; t != null; t = t.Parent, i++)
            if (i >= hovered.Count || hovered[i] != t.GameObject) return false;
        return i == hovered.Count;
    }

    // Enter and exit go to every object from the hit upwards that the pointer came onto or left.
    void UpdateHover(PointerEventData p, GameObject over)
    {
        // Still over the same objects (every frame the pointer rests): nothing entered or left. Apart from
        // the change below, whose handlers capture the pointer, so resting costs no allocation.
        if (over == p.PointerEnter && IsHoveredChain(p.Hovered, over)) return;
        ChangeHover(p, over);
    }

    void ChangeHover(PointerEventData p, GameObject over)
    {
        var now = new List<GameObject>();
        for (var t = over?.Transform; t != null; t = t.Parent) now.Add(t.GameObject);
        foreach (var left in p.Hovered.Where(g => g != null && !now.Contains(g)).ToList())
            ExecuteEvents.Execute<IPointerExitHandler>(left, h => h.OnPointerExit(p));
        foreach (var entered in now.Where(g => !p.Hovered.Contains(g)).Reverse().ToList())
            ExecuteEvents.Execute<IPointerEnterHandler>(entered, h => h.OnPointerEnter(p));
        p.Hovered.Clear();
        p.Hovered.AddRange(now);
        p.PointerEnter = over;
    }
}
