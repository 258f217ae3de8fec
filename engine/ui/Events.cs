/*
 * Carries UI events from the event system to widgets, and from widgets to their listeners.
 * EventSystem fills a BaseEventData or a subclass and hands it to ExecuteEvents, which finds
 * components by handler interface and calls them; widgets then report outcomes through UIEvent. A
 * pointer's data object is kept and reused from frame to frame, so handlers see its current state,
 * not a snapshot. Exceptions from handlers and listeners are logged one by one, so one failure
 * does not stop the others.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Listeners a widget calls (clicks, value changes); a failing listener is logged and the rest still run.</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();

    public void AddListener(Action listener) { if (listener != null) listeners.Add(listener); }
    /// <summary>
    /// Removes one matching entry. A listener added twice runs twice per Invoke and needs two
    /// removals.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        // Walks a copy so listeners may add or remove during the call: one added now first runs at
        // the next Invoke, one removed now still runs in this one.
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>Listeners that receive a value.</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) { if (listener != null) listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var listener in listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener"); }
        }
    }
}

public enum MoveDirection { Left, Up, Right, Down, None }

public class BaseEventData
{
    public EventSystem EventSystem { get; }
    /// <summary>
    /// Only a flag for handlers to read: ExecuteEvents does not check it, so setting it does not
    /// stop delivery.
    /// </summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    /// <summary>
    /// Read live from the event system: during OnDeselect it is still the old object, during
    /// OnSelect already the new one.
    /// </summary>
    public GameObject SelectedObject => EventSystem?.CurrentSelectedGameObject;

    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    internal void Reset() => Used = false;
}

public sealed class AxisEventData : BaseEventData
{
    public MoveDirection MoveDir;
    public AxisEventData(EventSystem eventSystem) : base(eventSystem) { }
}

/// <summary>What a graphic under a screen point is.</summary>
public struct RaycastResult
{
    public GameObject GameObject;
    public Graphic Graphic;
    public Canvas Canvas;
    public Vector2 ScreenPosition;

    public bool IsValid => GameObject != null;
}

/// <summary>One pointer (the mouse or a finger) as the event system follows it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public int PointerId;
    /// <summary>Screen pixels, top left origin, y down.</summary>
    public Vector2 Position;
    /// <summary>
    /// Movement since the pointer was last processed; a press zeroes it, so OnDrag is not sent in
    /// the frame the press begins.
    /// </summary>
    public Vector2 Delta;
    public Vector2 PressPosition;
    public Vector2 ScrollDelta;
    public GameObject PointerEnter;
    /// <summary>
    /// The object that took the pointer down, or else the nearest click handler above the hit.
    /// Cleared on release, and when another object takes the drag.
    /// </summary>
    public GameObject PointerPress;
    /// <summary>
    /// The object actually hit by the press, before any search upwards for a handler.
    /// </summary>
    public GameObject RawPointerPress;
    public GameObject PointerDrag;
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;
    public bool EligibleForClick;
    public bool Dragging;
    /// <summary>
    /// Updated after the frame's handlers have run, so it holds the previous state while they do;
    /// the difference from the new state is what triggers press and release.
    /// </summary>
    public bool IsPressed;
    public int ClickCount;
    public float ClickTime;
    /// <summary>
    /// Ordered from the hit object up to its root, which the event system relies on when comparing
    /// it with the current chain.
    /// </summary>
    internal readonly List<GameObject> Hovered = new();

    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }
}

public interface IEventSystemHandler { }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>
/// Sent at the press itself, before the pointer has moved far enough to begin a drag.
/// </summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
/// <summary>
/// Also marks what can hold the selection: a press whose nearest such handler is not the selected
/// object clears the selection.
/// </summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData eventData); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData eventData); }
public interface IMoveHandler : IEventSystemHandler { void OnMove(AxisEventData eventData); }
public interface ISubmitHandler : IEventSystemHandler { void OnSubmit(BaseEventData eventData); }
public interface ICancelHandler : IEventSystemHandler { void OnCancel(BaseEventData eventData); }

/// <summary>Sends an event to the handlers on an object, or on the nearest object above that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every active handler of the kind on the object; true when there was one.</summary>
    public static bool Execute<T>(GameObject target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var handler in target.GetComponents<T>())
        {
            // Tested just before each call, so a handler disabled by an earlier one is skipped.
            // Handlers that are not components always pass.
            if (handler is Component { IsActiveAndEnabled: false }) continue;
            // Set before the call, so a handler that throws still counts as found.
            any = true;
            try { call(handler); }
            catch (Exception e) { Log.Exception(e, $"UI event {typeof(T).Name} on {target.Name}"); }
        }
        return any;
    }

    /// <summary>Sends to the first object from the target upwards that handles the kind; that object, or null.</summary>
    public static GameObject ExecuteHierarchy<T>(GameObject target, Action<T> call) where T : class, IEventSystemHandler
    {
        // Only the nearest handling object receives the event. For a label inside a button, a
        // click handler search from the label returns the button, and nothing above it is called.
        var handler = GetEventHandler<T>(target);
        if (handler != null) Execute(handler, call);
        return handler;
    }

    /// <summary>The first object from the target upwards with an active handler of the kind.</summary>
    public static GameObject GetEventHandler<T>(GameObject target) where T : class, IEventSystemHandler
    {
        // Starts at the target itself and applies the same active test as Execute, so objects
        // whose handlers are all disabled are passed over. A null target yields null.
        for (var t = target?.Transform; t != null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy && t.GameObject.GetComponents<T>().Any(h => h is not Component c || c.IsActiveAndEnabled))
                return t.GameObject;
        return null;
    }
}
