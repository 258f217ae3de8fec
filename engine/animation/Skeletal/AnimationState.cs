namespace Engine.Animation.Skeletal;

/// <summary>Mix (cross-fade) durations between animations of one skeleton data.</summary>
public sealed class AnimationStateData
{
    public readonly SkeletonData SkeletonData;
    /// <summary>Seconds of mix between two animations that have no mix of their own.</summary>
    public float DefaultMix;
    readonly Dictionary<(string from, string to), float> mixes = new();

    public AnimationStateData(SkeletonData skeletonData) => SkeletonData = skeletonData;

    public void SetMix(string fromAnimation, string toAnimation, float seconds) => mixes[(fromAnimation, toAnimation)] = MathF.Max(0f, seconds);

    public float GetMix(SkeletalAnimation from, SkeletalAnimation to) =>
        from != null && to != null && mixes.TryGetValue((from.Name, to.Name), out var m) ? m : DefaultMix;
}

/// <summary>One animation playing (or queued) on a track, with its own clock and notices.</summary>
public sealed class TrackEntry
{
    public readonly SkeletalAnimation Animation;
    public readonly int TrackIndex;
    public bool Loop;
    /// <summary>Seconds this entry has played.</summary>
    public float TrackTime;
    public float TimeScale = 1f;
    /// <summary>Seconds over which this entry fades in from the one it replaced.</summary>
    public float MixDuration;
    public float MixTime;
    /// <summary>The entry this one is fading in from, while the mix lasts.</summary>
    public TrackEntry MixingFrom { get; internal set; }
    /// <summary>The entry queued to follow this one.</summary>
    public TrackEntry Next { get; internal set; }
    /// <summary>Seconds still to wait before an entry put on an empty track starts.</summary>
    public float Delay;

    /// <summary>Told when the entry starts playing.</summary>
    public event Action<TrackEntry> Start;
    /// <summary>Told each time the animation reaches its end (every loop for a looping one).</summary>
    public event Action<TrackEntry> Complete;
    /// <summary>Told once, when the entry is replaced (after its mix out) or its track is cleared.</summary>
    public event Action<TrackEntry> End;
    /// <summary>Told when the playhead passes one of the animation's named events.</summary>
    public event Action<TrackEntry, SkeletonEvent> Event;

    internal float StartAfter; // track time of the previous entry at which a queued entry takes over
    internal bool Started, Ended, IsCompleteNoticed;

    internal TrackEntry(SkeletalAnimation animation, int track, bool loop)
    {
        Animation = animation;
        TrackIndex = track;
        Loop = loop;
    }

    public float AnimationDuration => Animation.Duration;

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0f) return 0f;
            return Loop ? Mathf.Repeat(TrackTime, d) : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>True once a non-looping entry has reached its end, or a looping one has played one loop.</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    internal void RaiseStart(AnimationState state) { Started = true; Raise(Start, state.RaiseStart); }
    internal void RaiseComplete(AnimationState state) => Raise(Complete, state.RaiseComplete);

    internal void RaiseEvent(AnimationState state, SkeletonEvent e)
    {
        try { Event?.Invoke(this, e); }
        catch (Exception ex) { Log.Exception(ex, $"Track entry {Animation.Name} event handler"); }
        state.RaiseEvent(this, e);
    }

    internal void RaiseEnd(AnimationState state)
    {
        if (Ended) return;
        Ended = true;
        Raise(End, state.RaiseEnd);
    }

    void Raise(Action<TrackEntry> own, Action<TrackEntry> shared)
    {
        try { own?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"Track entry {Animation.Name} handler"); }
        shared(this);
    }
}

/// <summary>
/// Plays animations on numbered tracks (higher tracks override lower ones where they key the same
/// thing), queues follow-ups, mixes from one animation to the next and tells when entries start,
/// complete and end.
/// </summary>
public sealed class AnimationState
{
    public readonly AnimationStateData Data;
    readonly List<TrackEntry> tracks = new();
    /// <summary>Multiplies the time of every track.</summary>
    public float TimeScale = 1f;

    public event Action<TrackEntry> Start;
    public event Action<TrackEntry> Complete;
    public event Action<TrackEntry> End;
    public event Action<TrackEntry, SkeletonEvent> Event;

    public AnimationState(AnimationStateData data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public IReadOnlyList<TrackEntry> Tracks => tracks;

    public TrackEntry GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Plays the animation now on the track, mixing from what played there; null with a log line when unknown.</summary>
    public TrackEntry SetAnimation(int track, string animationName, bool loop)
    {
        var animation = Find(animationName);
        return animation == null ? null : SetAnimation(track, animation, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletalAnimation animation, bool loop)
    {
        if (track < 0 || animation == null) return null;
        while (tracks.Count <= track) tracks.Add(null);
        var entry = new TrackEntry(animation, track, loop);
        var current = tracks[track];
        if (current != null)
        {
            current.Next = null;
            if (current.Started) BeginMix(current, entry);
            else current.RaiseEnd(this);
        }
        tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues the animation after the last entry of the track. A delay above 0 counts seconds from the
    /// start of that entry; 0 or less starts it when that entry completes (less the mix), moved by the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay)
    {
        var animation = Find(animationName);
        if (animation == null || track < 0) return null;
        var last = GetCurrent(track);
        if (last == null)
        {
            var entry = SetAnimation(track, animation, loop);
            entry.Delay = MathF.Max(0f, delay);
            return entry;
        }
        while (last.Next != null) last = last.Next;
        var queued = new TrackEntry(animation, track, loop);
        if (delay <= 0f)
        {
            float d = last.Animation.Duration;
            float end = last.Loop && d > 0f ? d * MathF.Max(1f, MathF.Ceiling(last.TrackTime / d)) : d;
            delay = MathF.Max(0f, end + delay - Data.GetMix(last.Animation, animation));
        }
        queued.StartAfter = delay;
        last.Next = queued;
        return queued;
    }

    public void ClearTrack(int track)
    {
        var entry = GetCurrent(track);
        if (entry == null) return;
        entry.Next = null;
        if (entry.MixingFrom != null) entry.MixingFrom.RaiseEnd(this);
        entry.RaiseEnd(this);
        tracks[track] = null;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by seconds of game time.</summary>
    public void Update(float seconds)
    {
        float dt = seconds * TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var entry = tracks[i];
            if (entry == null) continue;
            float step = dt * entry.TimeScale;
            if (entry.Delay > 0f)
            {
                entry.Delay -= step;
                if (entry.Delay > 0f) continue;
                step = -entry.Delay; // what is left of the frame after the wait
                entry.Delay = 0f;
            }
            if (!entry.Started) entry.RaiseStart(this);
            Advance(entry, step);
            if (tracks[i] != entry) continue; // a handler replaced it

            var from = entry.MixingFrom;
            if (from != null)
            {
                from.TrackTime += dt * from.TimeScale;
                entry.MixTime += step;
                if (entry.MixTime >= entry.MixDuration)
                {
                    entry.MixingFrom = null;
                    from.RaiseEnd(this);
                }
            }

            var next = entry.Next;
            if (next != null && entry.TrackTime >= next.StartAfter)
            {
                entry.Next = null;
                next.TrackTime = 0f;
                float carry = entry.TrackTime - next.StartAfter;
                tracks[i] = next;
                BeginMix(entry, next);
                next.RaiseStart(this);
                Advance(next, carry);
            }
        }
    }

    /// <summary>Poses the skeleton from its setup pose by every track, lowest first.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var entry in tracks)
        {
            if (entry == null || !entry.Started) continue;
            var from = entry.MixingFrom;
            float alpha = 1f;
            if (from != null)
            {
                from.Animation.Apply(skeleton, from.TrackTime, from.Loop);
                alpha = entry.MixDuration <= 0f ? 1f : Mathf.Clamp01(entry.MixTime / entry.MixDuration);
            }
            entry.Animation.Apply(skeleton, entry.TrackTime, entry.Loop, alpha);
        }
    }

    void Advance(TrackEntry entry, float step)
    {
        float before = entry.TrackTime;
        entry.TrackTime += step;
        if (entry.Animation.Events.Count > 0)
            entry.Animation.FireEvents(before, entry.TrackTime, entry.Loop, before == 0f, e => entry.RaiseEvent(this, e));
        float d = entry.Animation.Duration;
        bool completed = d <= 0f
            ? before == 0f && step >= 0f && !entry.IsCompleteNoticed
            : entry.Loop
                ? MathF.Floor(entry.TrackTime / d) > MathF.Floor(before / d)
                : before < d && entry.TrackTime >= d;
        if (!completed) return;
        entry.IsCompleteNoticed = true;
        entry.RaiseComplete(this);
    }

    void BeginMix(TrackEntry from, TrackEntry to)
    {
        float mix = Data.GetMix(from.Animation, to.Animation);
        if (from.MixingFrom != null)
        {
            from.MixingFrom.RaiseEnd(this);
            from.MixingFrom = null;
        }
        if (mix <= 0f)
        {
            from.RaiseEnd(this);
            return;
        }
        to.MixDuration = mix;
        to.MixTime = 0f;
        to.MixingFrom = from;
    }

    SkeletalAnimation Find(string name)
    {
        var animation = Data.SkeletonData.FindAnimation(name);
        if (animation == null) Log.Error($"Animation not found: {name}");
        return animation;
    }

    internal void RaiseStart(TrackEntry e) => Raise(Start, e);
    internal void RaiseComplete(TrackEntry e) => Raise(Complete, e);
    internal void RaiseEnd(TrackEntry e) => Raise(End, e);

    internal void RaiseEvent(TrackEntry entry, SkeletonEvent e)
    {
        try { Event?.Invoke(entry, e); }
        catch (Exception ex) { Log.Exception(ex, $"Animation state event handler for {entry.Animation.Name}"); }
    }

    static void Raise(Action<TrackEntry> handler, TrackEntry e)
    {
        try { handler?.Invoke(e); }
        catch (Exception ex) { Log.Exception(ex, $"Animation state handler for {e.Animation.Name}"); }
    }
}
