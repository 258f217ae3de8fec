using System.Numerics;
using Engine.Graphics;
using Engine.Physics;

namespace Engine.Input;

/// <summary>A quick touch and release that barely moves: reports Ended, or Failed when held or moved too much.</summary>
public sealed class TapGestureRecognizer : GestureRecognizer
{
    public float ThresholdSeconds = 0.5f;   // longest press that still counts as a tap
    public float ThresholdUnits = 0.35f;    // farthest a finger may wander, inches

    protected override void OnTouches(IReadOnlyList<Touch> touches, int stillDown, bool anyEnded)
    {
        if (Vector2.Distance(Focus, StartFocus) > Pixels(ThresholdUnits) || Now - TouchStartTime > ThresholdSeconds)
        {
            SetState(GestureState.Failed);
            return;
        }
        if (stillDown == 0) SetState(touches.Count >= MinimumNumberOfTouches ? GestureState.Ended : GestureState.Failed);
    }
}

/// <summary>
/// A finger flicked in one direction: decided on release, Ended with <see cref="EndDirection"/> or
/// Failed. At the end DeltaX/DeltaY hold the whole movement from where the finger landed.
/// </summary>
public sealed class SwipeGestureRecognizer : GestureRecognizer
{
    public float MinimumDistanceUnits = 0.5f;   // inches
    public float MinimumSpeedUnits = 2f;        // inches per second, averaged over the swipe
    public float DirectionThreshold = 1.5f;     // the main axis must be this many times the other

    public SwipeDirection EndDirection { get; private set; }
    /// <summary>Average speed of the last swipe, inches per second.</summary>
    public float Speed { get; private set; }

    protected override void OnTouches(IReadOnlyList<Touch> touches, int stillDown, bool anyEnded)
    {
        if (stillDown > 0) return;
        var move = Focus - StartFocus;
        DeltaX = move.X;
        DeltaY = move.Y;
        float seconds = Math.Max((float)(Now - TouchStartTime), 1e-3f);
        Speed = Units(move.Length()) / seconds;
        float ax = Math.Abs(move.X), ay = Math.Abs(move.Y);
        bool horizontal = ax >= ay * DirectionThreshold && ax > 0;
        bool vertical = ay >= ax * DirectionThreshold && ay > 0;
        if (Units(move.Length()) < MinimumDistanceUnits || Speed < MinimumSpeedUnits || !(horizontal || vertical))
        {
            SetState(GestureState.Failed);
            return;
        }
        // Screen y grows downwards: a finger moving up the screen has a negative y movement.
        EndDirection = horizontal
            ? (move.X > 0 ? SwipeDirection.Right : SwipeDirection.Left)
            : (move.Y < 0 ? SwipeDirection.Up : SwipeDirection.Down);
        SetState(GestureState.Ended);
    }
}

/// <summary>
/// A touch held still for a while: Began once held <see cref="MinimumDurationSeconds"/>, then Executing
/// every frame while held (the fingers may move freely by then), Ended on release. Failed when the
/// fingers move too far or lift before it began.
/// </summary>
public sealed class LongPressGestureRecognizer : GestureRecognizer
{
    public float MinimumDurationSeconds = 0.6f;
    public float ThresholdUnits = 0.35f;   // movement allowed before the press begins, inches

    protected override void OnTouches(IReadOnlyList<Touch> touches, int stillDown, bool anyEnded)
    {
        if (State == GestureState.Possible)
        {
            if (touches.Count < MinimumNumberOfTouches) return;
            if (Vector2.Distance(Focus, StartFocus) > Pixels(ThresholdUnits))
            {
                SetState(GestureState.Failed);
                return;
            }
            // A press released in the frame its time is reached still counts: it begins, then ends.
            if (Now - TouchStartTime + 1e-6 < MinimumDurationSeconds)
            {
                if (stillDown == 0) SetState(GestureState.Failed);
                return;
            }
            DeltaX = DeltaY = 0;
            SetState(GestureState.Began);
            if (stillDown < MinimumNumberOfTouches) SetState(GestureState.Ended);
            return;
        }
        SetState(stillDown < MinimumNumberOfTouches ? GestureState.Ended : GestureState.Executing);
    }
}

/// <summary>Fingers dragged across the screen: Began past the threshold, Executing as the focus moves, Ended on release.</summary>
public sealed class PanGestureRecognizer : GestureRecognizer
{
    public float ThresholdUnits = 0.2f;   // inches the focus must move before the pan begins

    public PanGestureRecognizer() => MaximumNumberOfTouches = 2;

    protected override void OnTouches(IReadOnlyList<Touch> touches, int stillDown, bool anyEnded)
    {
        if (State == GestureState.Possible)
        {
            if (stillDown < MinimumNumberOfTouches)
            {
                if (stillDown == 0) Reset();
                return;
            }
            if (Vector2.Distance(Focus, StartFocus) >= Pixels(ThresholdUnits)) SetState(GestureState.Began);
            return;
        }
        if (stillDown < MinimumNumberOfTouches) SetState(GestureState.Ended);
        else if (DeltaX != 0 || DeltaY != 0) SetState(GestureState.Executing);
    }
}

/// <summary>
/// Two fingers pinching: Began once their distance changed by the threshold, then Executing with
/// <see cref="ScaleMultiplier"/> = this frame's distance over the last one (above 1 when they spread).
/// </summary>
public sealed class ScaleGestureRecognizer : GestureRecognizer
{
    public float ThresholdUnits = 0.15f;   // inches of change in finger distance before the pinch begins

    public float ScaleMultiplier { get; private set; } = 1f;
    float startDistance, lastDistance;

    public ScaleGestureRecognizer() => MinimumNumberOfTouches = MaximumNumberOfTouches = 2;

    protected override void OnReset()
    {
        ScaleMultiplier = 1f;
        startDistance = lastDistance = 0;
    }

    protected override void OnTouches(IReadOnlyList<Touch> touches, int stillDown, bool anyEnded)
    {
        if (touches.Count < 2)
        {
            if (State != GestureState.Possible) SetState(GestureState.Ended);
            else if (stillDown == 0) Reset();
            return;
        }
        float distance = Vector2.Distance(touches[0].Position, touches[1].Position);
        if (State == GestureState.Possible && startDistance == 0) startDistance = lastDistance = distance;
        if (stillDown < 2)
        {
            if (State != GestureState.Possible) SetState(GestureState.Ended);
            else OnReset();
            return;
        }
        ScaleMultiplier = lastDistance > 0 ? distance / lastDistance : 1f;
        lastDistance = distance;
        if (State == GestureState.Possible)
        {
            if (Math.Abs(distance - startDistance) >= Pixels(ThresholdUnits)) SetState(GestureState.Began);
            return;
        }
        SetState(GestureState.Executing);
    }
}

/// <summary>Runs the added recognizers on every frame's touches, right after input is read.</summary>
public sealed class GestureService : IEarlyUpdateSystem
{
    public int Order => FrameOrder.Early.Gestures;

    /// <summary>Virtual-screen pixels per inch of screen: the scale of every distance given in units.</summary>
    public static float PixelsPerUnit { get; set; } = 96f;

    public static GestureService Current => World.System<GestureService>();

    /// <summary>
    /// Hit test for views without an <see cref="IScreenHitTarget"/> (world objects seen through a camera).
    /// By default a finger is on a world object when a camera drawing to the screen sees, under the
    /// finger, a point inside one of the object's colliders (its children's included).
    /// </summary>
    public static Func<GameObject, Vector2, bool> ViewHitTest { get; set; } = ColliderUnderScreenPoint;

    static bool ColliderUnderScreenPoint(GameObject view, Vector2 screenPoint)
    {
        foreach (var camera in Camera.AllCameras)
        {
            if (camera.TargetTexture != null || !camera.PixelRect.Contains(screenPoint)) continue;
            var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
            var point = new Vector2(world.X, world.Y);
            foreach (var collider in view.GetComponentsInChildren<Collider2D>())
                if (collider.IsActiveAndEnabled && collider.OverlapPoint(point)) return true;
        }
        return false;
    }

    readonly List<GestureRecognizer> recognizers = new();
    // The same members for the frame's membership checks: a level's toys add hundreds of recognizers.
    readonly HashSet<GestureRecognizer> added = new(ReferenceEqualityComparer.Instance);
    readonly List<GestureRecognizer> running = new();
    readonly InputSystem raw = World.System<InputSystem>();
    double now;

    public IReadOnlyList<GestureRecognizer> Recognizers => recognizers;

    public void AddGesture(GestureRecognizer r)
    {
        if (r != null && added.Add(r)) recognizers.Add(r);
    }

    public void RemoveGesture(GestureRecognizer r)
    {
        if (r == null || !added.Remove(r)) return;
        recognizers.Remove(r);
        r.Reset();
    }

    public void EarlyUpdate()
    {
        now += Time.UnscaledDeltaTime;
        var touches = raw.Touches;
        // A recognizer's callback may add or remove recognizers: walk a copy, reused from frame to frame.
        running.Clear();
        running.AddRange(recognizers);
        foreach (var r in running)
            if (added.Contains(r)) r.Process(touches, now);
    }
}
