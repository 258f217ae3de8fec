using System.Numerics;

namespace Engine.Animation;

/// <summary>How a rotation tween gets from the current angles to the end angles.</summary>
public enum RotateMode
{
    /// <summary>The short way round on each axis.</summary>
    Shortest,
    /// <summary>Straight from the current angle to the given one, so 720 from 0 makes two turns.</summary>
    Beyond360,
    /// <summary>The given angles are added to the current ones.</summary>
    Add,
}

public abstract partial class Tween
{
    /// <summary>Multiplies the time of every tween, real-time ones too; the pause sets it to 0.</summary>
    public static float TimeScale
    {
        get => World.System<TweenSystem>().TimeScale;
        set => World.System<TweenSystem>().TimeScale = MathF.Max(0f, value);
    }

    // ---- transforms ----

    public static ValueTween<Vector3> Move(Transform t, Vector3 end, float duration) =>
        Make(t, () => t.Position, v => t.Position = v, end, duration);

    public static ValueTween<Vector3> LocalMove(Transform t, Vector3 end, float duration) =>
        Make(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static ValueTween<float> MoveX(Transform t, float end, float duration) =>
        Make(t, () => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration);

    public static ValueTween<float> MoveY(Transform t, float end, float duration) =>
        Make(t, () => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration);

    public static ValueTween<float> LocalMoveX(Transform t, float end, float duration) =>
        Make(t, () => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration);

    public static ValueTween<float> LocalMoveY(Transform t, float end, float duration) =>
        Make(t, () => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration);

    public static ValueTween<Vector3> Scale(Transform t, Vector3 end, float duration) =>
        Make(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static ValueTween<Vector3> Scale(Transform t, float end, float duration) => Scale(t, new Vector3(end), duration);

    /// <summary>Turns the world rotation to Euler angles in degrees.</summary>
    public static ValueTween<Vector3> Rotate(Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        RotateWith(t, () => t.EulerAngles, v => t.Rotation = Rotation.Euler(v.X, v.Y, v.Z), endEuler, duration, mode);

    public static ValueTween<Vector3> LocalRotate(Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        RotateWith(t, () => t.LocalEulerAngles, v => t.LocalRotation = Rotation.Euler(v.X, v.Y, v.Z), endEuler, duration, mode);

    static ValueTween<Vector3> RotateWith(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 endEuler, float duration, RotateMode mode)
    {
        // Angles are tweened as plain numbers; only the end is adjusted for the mode when the tween starts.
        var tween = new ValueTween<Vector3>(get, set, endEuler, duration, Vector3.Lerp, (a, b) => a + b);
        if (mode == RotateMode.Add) tween.SetRelative();
        else if (mode == RotateMode.Shortest) tween.SetEndAdjuster(start => start + new Vector3(
            Mathf.DeltaAngle(start.X, endEuler.X), Mathf.DeltaAngle(start.Y, endEuler.Y), Mathf.DeltaAngle(start.Z, endEuler.Z)));
        tween.Target = t;
        tween.Register();
        return tween;
    }

    /// <summary>Pushes the local position by punch and lets it swing back to rest.</summary>
    public static PunchTween PunchPosition(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        var tween = new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, snapping) { Target = t };
        tween.Register();
        return tween;
    }

    /// <summary>Grows the local scale by punch and lets it swing back to rest.</summary>
    public static PunchTween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tween = new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity, false) { Target = t };
        tween.Register();
        return tween;
    }

    // ---- colour ----

    public static ValueTween<float> Fade(IAlphaTarget target, float endAlpha, float duration) =>
        Make(target, () => target.Alpha, a => target.Alpha = a, endAlpha, duration);

    public static ValueTween<Color> Color(IColorTarget target, Color end, float duration)
    {
        var tween = new ValueTween<Color>(() => target.Color, c => target.Color = c, end, duration, Engine.Color.LerpUnclamped, (a, b) => a + b) { Target = target };
        tween.Register();
        return tween;
    }

    // ---- any value ----

    /// <summary>Tweens a value behind a getter and a setter (a sprite's size, a collider's offset); SetTarget names its owner.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Make(null, getter, setter, end, duration);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        var tween = new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp, (a, b) => a + b);
        tween.Register();
        return tween;
    }

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Make(null, getter, setter, end, duration);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        var tween = new ValueTween<Color>(getter, setter, end, duration, Engine.Color.LerpUnclamped, (a, b) => a + b);
        tween.Register();
        return tween;
    }

    /// <summary>Runs from one number to another, handing each value to the callback.</summary>
    public static ValueTween<float> Float(float from, float to, float duration, Action<float> onValue)
    {
        var tween = new ValueTween<float>(null, onValue, to, duration, Mathf.LerpUnclamped, (a, b) => a + b, hasFrom: true, from: from);
        tween.Register();
        return tween;
    }

    /// <summary>Calls the action after a wait in seconds of tween time.</summary>
    public static DelayTween DelayedCall(float seconds, Action action)
    {
        var tween = new DelayTween(seconds);
        tween.onComplete = action;
        tween.Register();
        return tween;
    }

    public static Sequence Sequence()
    {
        var s = new Sequence();
        s.Register();
        return s;
    }

    // ---- control by target ----

    /// <summary>Stops every tween whose target is this object; with complete they jump to their ends first.</summary>
    public static int KillTweensOf(object target, bool complete = false)
    {
        if (target == null) return 0;
        int count = 0;
        foreach (var t in World.System<TweenSystem>().All.ToArray())
        {
            if (!t.IsActive || t.InSequence || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            count++;
        }
        return count;
    }

    public static bool IsTweening(object target) =>
        target != null && World.System<TweenSystem>().All.Any(t => t.IsActive && !t.InSequence && ReferenceEquals(t.Target, target));

    public static void KillAll(bool complete = false)
    {
        foreach (var t in World.System<TweenSystem>().All.ToArray())
            if (t.IsActive && !t.InSequence) t.Kill(complete);
    }

    static ValueTween<float> Make(object target, Func<float> get, Action<float> set, float end, float duration)
    {
        var tween = new ValueTween<float>(get, set, end, duration, Mathf.LerpUnclamped, (a, b) => a + b) { Target = target };
        tween.Register();
        return tween;
    }

    static ValueTween<Vector3> Make(object target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        var tween = new ValueTween<Vector3>(get, set, end, duration, Vector3.Lerp, (a, b) => a + b) { Target = target };
        tween.Register();
        return tween;
    }
}

/// <summary>Short forms on the things tweens usually animate.</summary>
public static class TweenExtensions
{
    public static ValueTween<Vector3> TweenMove(this Transform t, Vector3 end, float duration) => Tween.Move(t, end, duration);
    public static ValueTween<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration) => Tween.LocalMove(t, end, duration);
    public static ValueTween<Vector3> TweenScale(this Transform t, Vector3 end, float duration) => Tween.Scale(t, end, duration);
    public static ValueTween<Vector3> TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Tween.Rotate(t, endEuler, duration, mode);
    public static PunchTween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.PunchScale(t, punch, duration, vibrato, elasticity);
    public static PunchTween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        Tween.PunchPosition(t, punch, duration, vibrato, elasticity, snapping);
    public static ValueTween<float> TweenFade(this IAlphaTarget target, float endAlpha, float duration) => Tween.Fade(target, endAlpha, duration);
    public static ValueTween<Color> TweenColor(this IColorTarget target, Color end, float duration) => Tween.Color(target, end, duration);
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillTweensOf(t, complete);
}
