using System.Numerics;

namespace Engine.Animation;

/// <summary>How a tween with several loops plays each one after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forward and back in turn.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the last one ended by the same change.</summary>
    Incremental,
}

/// <summary>Anything whose opacity a fade can drive (a sprite, a UI graphic, a canvas group, a material).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Anything with a tint colour; its alpha doubles as the fade target.</summary>
public interface IColorTarget : IAlphaTarget
{
    Color Color { get; set; }

    float IAlphaTarget.Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

/// <summary>
/// A change of a value over time, stepped by the tween system after Update. Settings chain
/// (SetEase, SetDelay, SetLoops, SetUpdate, OnComplete…) and apply from the tween's first step.
/// A tween eases with OutQuad unless told otherwise, lands exactly on its end value, calls its
/// completion once and is then dropped. Its clock is the scaled frame time (or the real frame time
/// with SetUpdate(true)), multiplied by the global Tween.TimeScale, which the pause sets to 0.
/// </summary>
public abstract partial class Tween
{
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal Ease ease = Ease.OutQuad;
    internal AnimationCurve easeCurve;
    float position;
    bool started, completed, killed, paused;
    /// <summary>The loop being applied, for tweens whose value depends on it (sequences).</summary>
    internal int CurrentLoop;
    internal Action onStart, onUpdate, onComplete, onKill;

    protected Tween(float duration) => this.duration = Seconds(duration);

    /// <summary>A usable length of time: negative or non-finite values count as none.</summary>
    internal static float Seconds(float value) => float.IsFinite(value) && value > 0f ? value : 0f;

    /// <summary>What the tween animates; KillTweensOf finds it by this.</summary>
    public object Target { get; internal set; }
    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => duration;
    public float Delay => delay;
    public int Loops => loops;
    public bool IgnoresTimeScale { get; internal set; }
    public bool IsActive => !killed;
    public bool IsComplete => completed;
    public bool IsPlaying => !killed && !paused && !completed;
    /// <summary>A sequence owns this tween and steps it; the system leaves it alone.</summary>
    public bool InSequence { get; internal set; }

    /// <summary>Delay plus all loops; infinite loops count as one here.</summary>
    public float FullDuration => delay + duration * Math.Max(1, loops);

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>Stops the tween where it is; with complete, first jumps to the end and calls the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !completed) GoTo(delay + duration * Math.Max(1, loops));
        killed = true;
        Killed();
        Invoke(onKill, "OnKill");
    }

    internal bool HasStarted => started;
    internal float Position => position;

    /// <summary>Lets a tween that owns others stop them too.</summary>
    internal virtual void Killed() { }

    /// <summary>Jumps to the end (of the last loop), calls the completion and drops the tween.</summary>
    public void Complete() => Kill(complete: true);

    internal void Advance(float seconds)
    {
        if (killed || paused || completed) return;
        if (Target is EngineObject eo && !eo)
        {
            killed = true; // the object went away: nothing left to animate
            return;
        }
        position += seconds;
        GoTo(position);
        if (completed && !InSequence) Kill();
    }

    /// <summary>Puts the tween at a time since it was created (delay included) and applies its value there.</summary>
    internal void GoTo(float time)
    {
        position = time;
        if (time < delay && !started) return;
        if (!started)
        {
            started = true;
            Startup();
            Invoke(onStart, "OnStart");
        }
        float t = MathF.Max(0f, time - delay);
        bool finished = loops > 0 && (duration <= 0f || t >= duration * loops);
        int loop;
        float progress;
        if (finished)
        {
            loop = loops - 1;
            progress = 1f;
        }
        else if (duration <= 0f)
        {
            loop = 0;
            progress = 1f;
        }
        else
        {
            loop = (int)MathF.Floor(t / duration);
            progress = (t - loop * duration) / duration;
        }
        ApplyLoop(loop, progress);
        Invoke(onUpdate, "OnUpdate");
        if (finished && !completed)
        {
            completed = true;
            Invoke(onComplete, "OnComplete");
        }
        else if (!finished && completed) completed = false; // a sequence played it backwards
    }

    void ApplyLoop(int loop, float progress)
    {
        bool backwards = loopType == LoopType.Yoyo && loop % 2 == 1;
        float eased = EaseOf(backwards ? 1f - progress : progress);
        float repeat = loopType == LoopType.Incremental ? loop : 0f;
        CurrentLoop = loop;
        Apply(eased, repeat);
    }

    float EaseOf(float progress)
    {
        if (easeCurve != null) return easeCurve.Evaluate(progress);
        return Easing.Evaluate(ease, progress);
    }

    /// <summary>Reads the start values; runs once, when the delay has passed.</summary>
    protected abstract void Startup();

    /// <summary>Sets the value at an eased progress (0 start, 1 end), shifted by whole changes for incremental loops.</summary>
    protected abstract void Apply(float easedProgress, float completedIncrements);

    void Invoke(Action action, string what)
    {
        if (action == null) return;
        try { action(); }
        catch (Exception e) { Log.Exception(e, $"Tween {what} callback"); }
    }

    internal void Register() => World.System<TweenSystem>().Add(this);
}

/// <summary>Chained settings of a tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        tween.easeCurve = null;
        return tween;
    }

    /// <summary>Eases by a curve over 0..1 in time and value.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.easeCurve = curve;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.delay = Tween.Seconds(seconds);
        return tween;
    }

    /// <summary>Plays this many loops (-1 for ever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        tween.loopType = type;
        return tween;
    }

    /// <summary>With true the tween runs on real frame time, so the game's time scale does not stop it.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoresTimeScale = ignoreTimeScale;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween { tween.onStart = action; return tween; }
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween { tween.onUpdate = action; return tween; }
    /// <summary>Called once, when the last loop ends (never for endless loops).</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween { tween.onComplete = action; return tween; }
    public static T OnKill<T>(this T tween, Action action) where T : Tween { tween.onKill = action; return tween; }
}

/// <summary>A tween of a value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    readonly Func<T, T, T> add;
    readonly T endValue;
    readonly bool hasFrom;
    T start, end;
    bool relative;
    Func<T, T> endFromStart;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T> add,
        bool hasFrom = false, T from = default) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        this.add = add;
        endValue = end;
        this.hasFrom = hasFrom;
        start = from;
    }

    /// <summary>The end value counts as a change added to the start value.</summary>
    public ValueTween<T> SetRelative(bool value = true)
    {
        relative = value;
        return this;
    }

    /// <summary>Works the end value out from the start value when the tween starts (shortest-way rotation).</summary>
    internal void SetEndAdjuster(Func<T, T> adjust) => endFromStart = adjust;

    protected override void Startup()
    {
        if (!hasFrom) start = getter != null ? getter() : default;
        end = endFromStart != null ? endFromStart(start) : relative ? add(start, endValue) : endValue;
    }

    protected override void Apply(float eased, float increments)
    {
        T value;
        if (increments == 0f && eased == 1f) value = end;
        else if (increments == 0f && eased == 0f) value = start;
        else value = lerp(start, end, increments + eased);
        setter?.Invoke(value);
    }
}

/// <summary>A tween that adds a decaying back-and-forth offset to a value and returns it to where it was.</summary>
public sealed class PunchTween : Tween
{
    readonly Func<Vector3> getter;
    readonly Action<Vector3> setter;
    readonly Vector3 punch;
    readonly int vibrato;
    readonly float elasticity;
    readonly bool snapping;
    Vector3 rest;

    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, bool snapping)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = Mathf.Clamp01(elasticity);
        this.snapping = snapping;
        ease = Ease.Linear;
    }

    protected override void Startup() => rest = getter();

    protected override void Apply(float eased, float increments)
    {
        if (eased >= 1f || eased <= 0f)
        {
            setter(rest);
            return;
        }
        // vibrato full swings over the duration, shrinking to nothing; the swings back past the rest
        // position are scaled by the elasticity.
        float swing = MathF.Sin(eased * vibrato * 2f * MathF.PI);
        if (swing < 0f) swing *= elasticity;
        var value = rest + punch * ((1f - eased) * swing);
        if (snapping) value = new Vector3(MathF.Round(value.X), MathF.Round(value.Y), MathF.Round(value.Z));
        setter(value);
    }
}

/// <summary>A tween with no value of its own: a wait before a callback.</summary>
public sealed class DelayTween : Tween
{
    internal DelayTween(float seconds) : base(seconds) => ease = Ease.Linear;
    protected override void Startup() { }
    protected override void Apply(float eased, float increments) { }
}

/// <summary>Steps every running tween once per frame, after the animators.</summary>
public sealed class TweenSystem : IUpdateSystem
{
    readonly StepRegistry<Tween> tweens = new();
    readonly Action<Tween> step;
    float scaledDelta, realDelta;

    public int Order => FrameOrder.Update.Tweens;

    /// <summary>Multiplies the time of every tween, real-time ones too; the pause sets it to 0.</summary>
    public float TimeScale = 1f;

    public TweenSystem() => step = Step;

    internal void Add(Tween tween) => tweens.Add(tween);

    internal IReadOnlyList<Tween> All => tweens.Members;

    public void SystemUpdate()
    {
        scaledDelta = Time.DeltaTime * TimeScale;
        realDelta = Time.UnscaledDeltaTime * TimeScale;
        tweens.StepAll(step, "Tween", KillFaulty);
        tweens.RemoveWhere(Finished);
    }

    void Step(Tween tween)
    {
        if (tween.IsActive && !tween.InSequence) tween.Advance(tween.IgnoresTimeScale ? realDelta : scaledDelta);
    }

    static void KillFaulty(Tween tween) => tween.Kill();

    // A tween inside a sequence is stepped by its sequence, not here.
    static bool Finished(Tween tween) => !tween.IsActive || tween.InSequence;
}
