using System.Numerics;

namespace Engine.Input;

public enum GestureState { Possible, Began, Executing, Ended, Failed }

public enum SwipeDirection { Left = 0, Right = 1, Down = 2, Up = 3 }

/// <summary>A component that tells whether a screen point falls on its object (UI rects, sprites).</summary>
public interface IScreenHitTarget
{
    bool ContainsScreenPoint(Vector2 screenPoint);
}

/// <summary>
/// Watches the fingers that land on its area or object and reports a gesture through
/// <see cref="StateUpdated"/>. Positions are virtual-screen pixels (origin top-left, y down);
/// distances in "units" are inches of screen (<see cref="GestureService.PixelsPerUnit"/>).
/// </summary>
public abstract class GestureRecognizer
{
    public int MinimumNumberOfTouches = 1;
    public int MaximumNumberOfTouches = 1;
    /// <summary>Only fingers landing on this object count (needs an <see cref="IScreenHitTarget"/> on it).</summary>
    public GameObject View;
    /// <summary>Only fingers landing in this screen rectangle count; with neither this nor a view, the whole screen.</summary>
    public Rect? Area;
    public bool Enabled = true;

    public GestureState State { get; private set; } = GestureState.Possible;
    public event Action<GestureRecognizer> StateUpdated;

    /// <summary>The mean position of the tracked fingers.</summary>
    public float FocusX { get; private set; }
    public float FocusY { get; private set; }
    /// <summary>The focus when the fingers landed.</summary>
    public float StartFocusX { get; private set; }
    public float StartFocusY { get; private set; }
    /// <summary>How far the focus moved since the last update.</summary>
    public float DeltaX { get; protected set; }
    public float DeltaY { get; protected set; }

    public Vector2 Focus => new(FocusX, FocusY);
    public Vector2 StartFocus => new(StartFocusX, StartFocusY);
    public IReadOnlyList<Touch> CurrentTrackedTouches => current;

    readonly List<int> tracked = new();
    readonly List<Touch> current = new();
    protected double Now { get; private set; }
    protected double TouchStartTime { get; private set; }

    /// <summary>Forgets the fingers and returns to Possible without a notice.</summary>
    public void Reset()
    {
        tracked.Clear();
        current.Clear();
        State = GestureState.Possible;
        DeltaX = DeltaY = 0;
        OnReset();
    }

    protected virtual void OnReset() { }

    /// <summary>One frame's touches; the recognizer picks the ones it tracks and moves its state on.</summary>
    internal void Process(IReadOnlyList<Touch> touches, double now)
    {
        Now = now;
        if (State is GestureState.Ended or GestureState.Failed && tracked.Count == 0) Reset();
        current.Clear();
        bool anyEnded = false, added = false;
        foreach (var t in touches)
        {
            bool mine = tracked.Contains(t.FingerId);
            if (!mine && t.Phase == TouchPhase.Began && Enabled && tracked.Count < MaximumNumberOfTouches && Accepts(t.Position))
            {
                if (tracked.Count == 0) TouchStartTime = now;
                tracked.Add(t.FingerId);
                added = mine = true;
            }
            if (!mine) continue;
            current.Add(t);
            if (!t.IsDown)
            {
                tracked.Remove(t.FingerId);
                anyEnded = true;
            }
        }
        if (current.Count == 0) return;

        var focus = Vector2.Zero;
        foreach (var t in current) focus += t.Position;
        focus /= current.Count;
        FocusX = focus.X;
        FocusY = focus.Y;
        // The gesture starts where its fingers are once they have all landed.
        if (added && State == GestureState.Possible)
        {
            StartFocusX = focus.X;
            StartFocusY = focus.Y;
        }
        var delta = HandMovement();
        DeltaX = delta.X;
        DeltaY = delta.Y;
        if (State is GestureState.Ended or GestureState.Failed) return;
        OnTouches(current, tracked.Count, anyEnded);
    }

    /// <summary>
    /// The mean movement of the fingers that stay down (of the lifting ones when none stays): a finger
    /// joining or leaving shifts the focus but is no movement of the hand.
    /// </summary>
    Vector2 HandMovement()
    {
        var delta = Vector2.Zero;
        int moving = 0;
        foreach (var t in current)
        {
            if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary) { delta += t.DeltaPosition; moving++; }
        }
        if (moving == 0)
            foreach (var t in current)
            {
                if (t.IsDown) continue;
                delta += t.DeltaPosition;
                moving++;
            }
        return moving > 0 ? delta / moving : Vector2.Zero;
    }

    /// <summary>The recognizer's own rules, given this frame's tracked touches and how many are still down.</summary>
    protected abstract void OnTouches(IReadOnlyList<Touch> touches, int stillDown, bool anyEnded);

    bool Accepts(Vector2 p)
    {
        if (Area is { } area) return area.Contains(p);
        if (View == null) return true;
        if (!View.ActiveInHierarchy) return false;
        var targets = View.GetComponents<IScreenHitTarget>();
        if (targets.Count == 0) return GestureService.ViewHitTest?.Invoke(View, p) == true;
        foreach (var target in targets)
            if (target.ContainsScreenPoint(p)) return true;
        return false;
    }

    protected void SetState(GestureState state)
    {
        State = state;
        var handlers = StateUpdated;
        if (handlers == null) return;
        foreach (Action<GestureRecognizer> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Log.Exception(e, $"{GetType().Name} state {state}"); }
        }
    }

    protected static float Pixels(float units) => units * GestureService.PixelsPerUnit;
    protected static float Units(float pixels) => pixels / GestureService.PixelsPerUnit;
}
