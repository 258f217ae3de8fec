namespace Engine.Animation;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to start with the
/// last appended one, or inserted at a time. The sequence steps them itself, so it is their clock:
/// its delay, loops, update mode and the global time scale apply to all of them.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(float at, Tween tween)> items = new();
    readonly List<(float at, Action action)> callbacks = new();
    float lastAppendAt;
    float lastTime = -1f;
    int lastLoop;
    bool lastLoopForward = true;

    internal Sequence() : base(0f) => ease = Ease.Linear;

    /// <summary>Places the tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Place(duration, tween, isAppend: true);

    /// <summary>Starts the tween together with the last appended one.</summary>
    public Sequence Join(Tween tween) => Place(lastAppendAt, tween, isAppend: false);

    public Sequence Insert(float atSeconds, Tween tween) => Place(MathF.Max(0f, atSeconds), tween, isAppend: false);

    public Sequence AppendInterval(float seconds)
    {
        lastAppendAt = duration;
        duration += Seconds(seconds);
        return this;
    }

    public Sequence AppendCallback(Action action) => InsertCallback(duration, action);

    public Sequence InsertCallback(float atSeconds, Action action)
    {
        if (action == null) return this;
        callbacks.Add((MathF.Max(0f, atSeconds), action));
        callbacks.Sort((a, b) => a.at.CompareTo(b.at));
        return this;
    }

    Sequence Place(float at, Tween tween, bool isAppend)
    {
        if (tween == null || !tween.IsActive || tween.InSequence || tween == this)
        {
            Log.Error("A sequence can only take a live tween that is in no other sequence");
            return this;
        }
        if (HasStarted)
        {
            Log.Error("A sequence cannot take tweens once it has started");
            return this;
        }
        tween.InSequence = true;
        int i = items.Count;
        while (i > 0 && items[i - 1].at > at) i--;
        items.Insert(i, (at, tween));
        if (isAppend) lastAppendAt = at;
        duration = MathF.Max(duration, at + tween.FullDuration);
        return this;
    }

    protected override void Startup() { }

    protected override void Apply(float easedProgress, float completedIncrements)
    {
        float time = easedProgress * duration;
        bool forward = loopType != LoopType.Yoyo || CurrentLoop % 2 == 0;
        if (CurrentLoop != lastLoop)
        {
            if (lastLoopForward) FireCallbacks(lastTime, duration);
            lastTime = -1f;
            lastLoop = CurrentLoop;
            lastLoopForward = forward;
        }
        PlaceItems(time);
        if (forward) FireCallbacks(lastTime, time);
        lastTime = time;
    }

    /// <summary>
    /// Finished items first, then items not yet reached (latest first, back to their start), then the
    /// running ones, so that where two items drive the same value the one playing now wins.
    /// </summary>
    void PlaceItems(float time)
    {
        foreach (var (at, tween) in items)
            if (time - at >= tween.FullDuration) GoToIfMoved(tween, tween.FullDuration);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var (at, tween) = items[i];
            if (time - at < 0f && tween.HasStarted) GoToIfMoved(tween, 0f);
        }
        foreach (var (at, tween) in items)
        {
            float local = time - at;
            if (local >= 0f && local < tween.FullDuration) tween.GoTo(local);
        }
    }

    static void GoToIfMoved(Tween tween, float time)
    {
        if (!tween.IsActive) return;
        if (tween.HasStarted && tween.Position == time) return;
        tween.GoTo(time);
    }

    /// <summary>Calls the callbacks placed after one time and up to another (from the very start when from is negative).</summary>
    void FireCallbacks(float from, float to)
    {
        foreach (var (at, action) in callbacks.ToArray())
        {
            if (at <= from || at > to) continue;
            try { action(); }
            catch (Exception e) { Log.Exception(e, "Sequence callback"); }
        }
    }

    internal override void Killed()
    {
        foreach (var (_, tween) in items) tween.Kill();
    }
}
