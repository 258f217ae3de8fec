namespace Engine.Cinema;

/// <summary>What the director does when the play head reaches the timeline's end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame and keeps playing (never stops by itself).</summary>
    Hold,
    /// <summary>Stops (and reports it) after evaluating the last frame.</summary>
    None,
    /// <summary>Starts over.</summary>
    Loop,
}

/// <summary>Which clock moves the play head.</summary>
public enum DirectorUpdateMode
{
    /// <summary>Scaled frame time: stops when the game's time scale is 0.</summary>
    GameTime,
    /// <summary>Unscaled frame time: menus and pauses do not hold the cinematic.</summary>
    UnscaledGameTime,
    /// <summary>Only Time and Evaluate move it.</summary>
    Manual,
}

public enum DirectorState { Stopped, Playing, Paused }

/// <summary>
/// Plays a timeline: each frame it moves the play head, notifies the receivers of every marker it
/// passed (in time order, once each), then lets every track's clips and mixer apply their effect.
/// </summary>
public sealed class CinemaDirector : Component
{
    public DirectorWrapMode WrapMode = DirectorWrapMode.None;
    public DirectorUpdateMode UpdateMode = DirectorUpdateMode.GameTime;
    /// <summary>Starts playing before the first frame (cinematic templates copied into a scene).</summary>
    public bool PlayOnStart;
    /// <summary>Seconds the play head goes back to when the director stops.</summary>
    public double InitialTime;

    public event Action<CinemaDirector> Played;
    public event Action<CinemaDirector> Paused;
    public event Action<CinemaDirector> Stopped;

    // Kept by copies too, pointing at the copied objects, so a template's tracks drive its own actors in every instance.
    [SerializeField] Dictionary<TrackAsset, object> bindings = new();
    readonly HashSet<Marker> firedOnce = new();
    readonly List<TrackRun> runs = new();
    // Kept by copies, so a director set up in a template plays its timeline in every instance.
    [SerializeField] TimelineAsset asset;
    double time;
    bool graphStarted;
    // Markers exactly at the play head fire on the next advance only after a start or a seek.
    bool includeMarkersAtPlayhead = true;

    public DirectorState State { get; private set; }
    public TimelineGraph Graph { get; private set; }

    public TimelineAsset Asset
    {
        get => asset;
        set
        {
            if (ReferenceEquals(asset, value)) return;
            if (State != DirectorState.Stopped) Stop();
            DestroyGraph();
            asset = value;
        }
    }

    public double Duration => asset?.Duration ?? 0;

    /// <summary>Seconds of the timeline. Setting it is a seek: markers between the old and new time do not fire.</summary>
    public double Time
    {
        get => time;
        set
        {
            time = Math.Clamp(value, 0, Math.Max(0, Duration));
            includeMarkersAtPlayhead = true;
        }
    }

    public void SetGenericBinding(TrackAsset track, object target)
    {
        if (track == null) return;
        if (target == null) bindings.Remove(track);
        else bindings[track] = target;
        foreach (var run in runs)
            if (run.Track == track) run.Binding = ResolveBinding(track);
    }

    public object GetGenericBinding(TrackAsset track) => track != null && bindings.TryGetValue(track, out var b) ? b : null;

    public void ClearGenericBinding(TrackAsset track) => SetGenericBinding(track, null);

    public void Play(TimelineAsset timeline)
    {
        Asset = timeline;
        Play();
    }

    /// <summary>Starts from the current time, or resumes when paused.</summary>
    public void Play()
    {
        if (State == DirectorState.Paused) { Resume(); return; }
        if (State == DirectorState.Playing) return;
        if (asset == null)
        {
            Log.Error($"Director on {Name} has no timeline to play");
            return;
        }
        if (Graph == null) BuildGraph();
        firedOnce.Clear();
        State = DirectorState.Playing;
        StartGraph();
        Played?.Invoke(this);
        if (State == DirectorState.Playing) FireRetroactiveMarkers();
    }

    public void Pause()
    {
        if (State != DirectorState.Playing) return;
        State = DirectorState.Paused;
        Paused?.Invoke(this);
    }

    public void Resume()
    {
        if (State != DirectorState.Paused) return;
        State = DirectorState.Playing;
        Played?.Invoke(this);
    }

    /// <summary>Ends playing: the graph is dropped, the play head goes back to InitialTime and Stopped is reported.</summary>
    public void Stop()
    {
        if (State == DirectorState.Stopped) return;
        State = DirectorState.Stopped;
        DestroyGraph();
        firedOnce.Clear();
        time = InitialTime;
        includeMarkersAtPlayhead = true;
        Stopped?.Invoke(this);
    }

    /// <summary>Drops the built playables so the next play builds them afresh from the timeline (after editing it).</summary>
    public void RebuildGraph()
    {
        DestroyGraph();
        if (asset == null) return;
        BuildGraph();
        if (State != DirectorState.Stopped) StartGraph();
    }

    /// <summary>Applies the tracks at the current time at once (no markers fire).</summary>
    public void Evaluate()
    {
        if (asset == null) return;
        if (Graph == null) BuildGraph();
        EvaluateTracks(time, time, 0f, FrameEvaluation.Evaluate);
    }

    /// <summary>Moves the play head by this many seconds (the update system calls it each frame).</summary>
    public void Advance(double seconds)
    {
        if (State != DirectorState.Playing || asset == null || seconds < 0) return;
        double duration = Duration;
        double from = time;
        double to = time + seconds;
        if (to < duration)
        {
            MoveTo(from, to, (float)seconds);
            return;
        }

        if (!MoveTo(from, duration, (float)seconds)) return;
        switch (WrapMode)
        {
            case DirectorWrapMode.None:
                Stop();
                break;
            case DirectorWrapMode.Loop when duration > 0:
                time = (to - duration) % duration;
                includeMarkersAtPlayhead = true;
                MoveTo(0, time, 0f);
                break;
        }
    }

    /// <summary>Fires the markers in (from, to] and evaluates at to, or at the marker that paused or stopped the director.
    /// False when playing ended on the way.</summary>
    bool MoveTo(double from, double to, float delta)
    {
        double? heldAt = FireMarkers(from, to, includeMarkersAtPlayhead);
        includeMarkersAtPlayhead = false;
        if (State == DirectorState.Stopped) return false;
        double target = heldAt ?? to;
        time = target;
        EvaluateTracks(from, target, delta, FrameEvaluation.Playback);
        return State == DirectorState.Playing;
    }

    double? FireMarkers(double from, double to, bool includeFrom)
    {
        var due = new List<Marker>();
        foreach (var track in asset.AllTracks())
        {
            if (track.Muted) continue;
            foreach (var marker in track.Markers)
                if ((marker.Time > from || (includeFrom && marker.Time == from)) && marker.Time <= to) due.Add(marker);
        }
        return Notify(due.OrderBy(m => m.Time));
    }

    void FireRetroactiveMarkers()
    {
        var due = asset.AllTracks().Where(t => !t.Muted).SelectMany(t => t.Markers)
            .Where(m => m.Time < time && m is INotificationOptionProvider p && (p.Flags & NotificationFlags.Retroactive) != 0);
        Notify(due.OrderBy(m => m.Time));
    }

    /// <summary>Sends each marker; returns the time of the marker after which the director was no longer playing.</summary>
    double? Notify(IEnumerable<Marker> markers)
    {
        foreach (var marker in markers)
        {
            if (marker is not INotification notification) continue;
            var flags = marker is INotificationOptionProvider p ? p.Flags : NotificationFlags.None;
            if ((flags & NotificationFlags.TriggerOnce) != 0 && !firedOnce.Add(marker)) continue;
            SendToReceivers(marker, notification);
            if (State != DirectorState.Playing) return marker.Time;
        }
        return null;
    }

    void SendToReceivers(Marker marker, INotification notification)
    {
        var run = runs.FirstOrDefault(r => r.Track == marker.Track);
        var target = ReceiverObject(marker.Track);
        if (!target) return;
        foreach (var receiver in target.GetComponents<INotificationReceiver>())
        {
            try { receiver.OnNotify(run?.Mixer, notification, marker); }
            catch (Exception e) { Log.Exception(e, $"Marker {notification.Id} at {marker.Time:0.###} s"); }
        }
    }

    GameObject ReceiverObject(TrackAsset track)
    {
        if (track is MarkerTrack || !bindings.TryGetValue(track, out var bound)) return track is MarkerTrack ? GameObject : null;
        return bound switch
        {
            GameObject go => go,
            Component c => c ? c.GameObject : null,
            _ => null,
        };
    }

    object ResolveBinding(TrackAsset track)
    {
        if (!bindings.TryGetValue(track, out var bound)) return null;
        var wanted = track.BindingType;
        if (wanted == null || wanted.IsInstanceOfType(bound)) return bound is EngineObject eo && !eo ? null : bound;
        var go = bound switch { GameObject g => g, Component c => c ? c.GameObject : null, _ => null };
        if (!go) return null;
        if (wanted == typeof(GameObject)) return go;
        return typeof(Component).IsAssignableFrom(wanted) ? go.GetComponent(wanted) : null;
    }

    void EvaluateTracks(double from, double to, float delta, FrameEvaluation kind)
    {
        double duration = Duration;
        foreach (var run in runs.ToArray())
        {
            if (run.Track.Muted) continue;
            run.Binding = ResolveBinding(run.Track);
            // A clip ending inside this frame gets one last sample at its very end, so it finishes exactly.
            if (kind == FrameEvaluation.Playback)
                foreach (var end in run.ClipEndsBetween(from, to))
                    run.Evaluate(end, end, duration, delta, kind);
            run.Evaluate(to, null, duration, delta, kind);
        }
    }

    void BuildGraph()
    {
        Graph = new TimelineGraph(this);
        runs.Clear();
        foreach (var track in asset.AllTracks())
        {
            track.SortClips();
            runs.Add(new TrackRun(track, Graph, GameObject, asset.Duration) { Binding = ResolveBinding(track) });
        }
    }

    void StartGraph()
    {
        graphStarted = true;
        foreach (var run in runs) run.OnGraphStart();
    }

    void DestroyGraph()
    {
        if (Graph == null) return;
        if (graphStarted)
            foreach (var run in runs) run.OnGraphStop();
        graphStarted = false;
        Graph.Destroy();
        Graph = null;
        runs.Clear();
    }

    protected internal override void OnEnable() => World.System<DirectorSystem>().Directors.Add(this);
    protected internal override void OnDisable() => World.System<DirectorSystem>().Directors.Remove(this);

    protected internal override void Start()
    {
        if (PlayOnStart && State == DirectorState.Stopped) Play();
    }

    protected internal override void OnDestroy()
    {
        if (State != DirectorState.Stopped) Stop();
        DestroyGraph();
    }
}

/// <summary>Moves every playing director once per frame, after Update and the routines.</summary>
public sealed class DirectorSystem : IUpdateSystem
{
    internal readonly StepRegistry<CinemaDirector> Directors = new();

    public int Order => FrameOrder.Update.Directors;

    public void SystemUpdate() => Directors.StepAll(Step, "Director");

    static void Step(CinemaDirector d)
    {
        if (!d || !d.IsActiveAndEnabled || d.State != DirectorState.Playing) return;
        switch (d.UpdateMode)
        {
            case DirectorUpdateMode.GameTime: d.Advance(Time.DeltaTime); break;
            case DirectorUpdateMode.UnscaledGameTime: d.Advance(Time.UnscaledDeltaTime); break;
        }
    }
}
