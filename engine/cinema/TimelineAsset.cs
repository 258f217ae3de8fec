namespace Engine.Cinema;

/// <summary>What a clip asset lets its clips do.</summary>
[Flags]
public enum ClipCaps
{
    None = 0,
    /// <summary>The clip may start part-way into its content (TimelineClip.ClipIn).</summary>
    ClipIn = 1,
    /// <summary>The clip may hold its first or last frame outside its time range.</summary>
    Extrapolation = 2,
    All = ClipIn | Extrapolation,
}

/// <summary>What a clip does outside its range, up to the neighbouring clip or the timeline's ends.</summary>
public enum ClipExtrapolation { None, Hold }

/// <summary>The shape of a clip's weight while it eases (or blends) in and out.</summary>
public enum ClipBlendCurve { Linear, EaseInOut }

/// <summary>A clip's content: makes the playable that runs the clip.</summary>
public abstract class PlayableAsset
{
    public abstract Playable CreatePlayable(TimelineGraph graph, GameObject owner);

    public virtual ClipCaps ClipCaps => ClipCaps.None;

    /// <summary>Seconds a new clip of this asset lasts.</summary>
    public virtual double Duration => 1.0;
}

/// <summary>A clip placed on a track: when it plays, how it eases, and the asset that does the work.</summary>
public sealed class TimelineClip
{
    public PlayableAsset Asset;
    public string DisplayName = "";
    /// <summary>Seconds of the timeline.</summary>
    public double Start, Duration;
    /// <summary>Seconds of content skipped at the start (needs ClipCaps.ClipIn).</summary>
    public double ClipIn;
    /// <summary>Seconds over which the weight rises from 0 and falls to 0; overlapping clips blend over their overlap at least.</summary>
    public double EaseInDuration, EaseOutDuration;
    public ClipBlendCurve BlendCurve = ClipBlendCurve.Linear;
    /// <summary>Needs ClipCaps.Extrapolation.</summary>
    public ClipExtrapolation PreExtrapolation, PostExtrapolation;

    public double End => Start + Duration;
    public TrackAsset Track { get; internal set; }
}

/// <summary>A cinematic: tracks of clips and markers.</summary>
public sealed class TimelineAsset
{
    readonly List<TrackAsset> tracks = new();

    public string Name = "";
    /// <summary>Seconds; when 0 or less the timeline lasts until its last clip or marker.</summary>
    public double FixedDuration;

    public TimelineAsset(string name = "")
    {
        Name = name;
        MarkerTrack = new MarkerTrack { Name = "Markers", Timeline = this };
    }

    /// <summary>Markers here notify the director's own object.</summary>
    public MarkerTrack MarkerTrack { get; }

    public IReadOnlyList<TrackAsset> Tracks => tracks;

    public double Duration
    {
        get
        {
            if (FixedDuration > 0) return FixedDuration;
            double end = 0;
            foreach (var track in AllTracks())
            {
                foreach (var clip in track.Clips) end = Math.Max(end, clip.End);
                foreach (var marker in track.Markers) end = Math.Max(end, marker.Time);
            }
            return end;
        }
    }

    public T CreateTrack<T>(string name = "") where T : TrackAsset, new()
    {
        var track = new T { Name = name, Timeline = this };
        tracks.Add(track);
        return track;
    }

    public void DeleteTrack(TrackAsset track) => tracks.Remove(track);

    internal IEnumerable<TrackAsset> AllTracks()
    {
        yield return MarkerTrack;
        foreach (var t in tracks) yield return t;
    }
}

/// <summary>
/// A row of clips and markers bound to one object. Game tracks derive from it, name the type they
/// bind to and make the mixer that applies their clips.
/// </summary>
public abstract class TrackAsset
{
    readonly List<TimelineClip> clips = new();
    readonly List<Marker> markers = new();

    public string Name = "";
    /// <summary>A muted track is neither evaluated nor notifies.</summary>
    public bool Muted;
    public TimelineAsset Timeline { get; internal set; }

    /// <summary>Clips in start order.</summary>
    public IReadOnlyList<TimelineClip> Clips => clips;
    public IReadOnlyList<Marker> Markers => markers;

    /// <summary>The type of object the track drives (a GameObject, the Transform or a component type); the binding is converted to it.</summary>
    public virtual Type BindingType => typeof(GameObject);

    /// <summary>Makes the playable that mixes the track's clips; the default one only passes the weights on.</summary>
    public virtual Playable CreateTrackMixer(TimelineGraph graph, GameObject owner, int inputCount) =>
        Playable.Create(graph, inputCount);

    /// <summary>Told which object properties the track drives (editor preview); nothing to gather at run time.</summary>
    public virtual void GatherProperties(CinemaDirector director, object driver) { }

    public TimelineClip CreateClip(PlayableAsset asset, double start, double duration = -1)
    {
        var clip = new TimelineClip
        {
            Asset = asset,
            Start = Math.Max(0, start),
            Duration = duration >= 0 ? duration : asset?.Duration ?? 1.0,
            DisplayName = asset?.GetType().Name ?? "",
            Track = this,
        };
        int i = clips.FindLastIndex(c => c.Start <= clip.Start);
        clips.Insert(i + 1, clip);
        return clip;
    }

    public T CreateClip<T>(double start, double duration = -1) where T : PlayableAsset, new()
    {
        var asset = new T();
        CreateClip(asset, start, duration);
        return asset;
    }

    public T CreateMarker<T>(double time) where T : Marker, new()
    {
        var marker = new T { Time = Math.Max(0, time), Track = this };
        markers.Add(marker);
        return marker;
    }

    public void AddMarker(Marker marker, double time)
    {
        marker.Time = Math.Max(0, time);
        marker.Track = this;
        markers.Add(marker);
    }

    public void DeleteClip(TimelineClip clip) => clips.Remove(clip);
    public void DeleteMarker(Marker marker) => markers.Remove(marker);

    /// <summary>Clips keep start order even when a game moves one after creating it.</summary>
    internal void SortClips() => clips.Sort((a, b) => a.Start.CompareTo(b.Start));
}

/// <summary>The timeline's own row of markers, without clips or binding.</summary>
public sealed class MarkerTrack : TrackAsset { }
