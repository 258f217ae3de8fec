/*
 * Plays the clips of one track by weight. The constructor gives each clip a playable and connects
 * it to the mixer input of the same index, then works out blend lengths and hold limits once.
 * Evaluate samples each clip at a time, passes weight and local time on, and runs the mixer last
 * so it sees inputs already updated. The live flags carry over between Evaluate calls, so play and
 * pause reach a behaviour only when its weight crosses zero; OnGraphStop clears them.
 */
namespace Engine.Cinema;

/// <summary>One track while its timeline plays: the mixer, one playable per clip, and which clips are live.</summary>
internal sealed class TrackRun
{
    readonly TimelineClip[] clips;
    readonly Playable[] clipPlayables;
    readonly bool[] live;
    /// <summary>
    /// The eases are lengths of time, while the hold limits are positions on the timeline. They are
    /// computed only at construction, so later edits to a clip's timing do not reach them.
    /// </summary>
    readonly double[] easeIn, easeOut, holdFrom, holdUntil;

    public TrackAsset Track { get; }
    public Playable Mixer { get; }
    public object Binding;

    public TrackRun(TrackAsset track, TimelineGraph graph, GameObject owner, double timelineEnd)
    {
        Track = track;
        clips = track.Clips.ToArray();
        int n = clips.Length;
        clipPlayables = new Playable[n];
        live = new bool[n];
        easeIn = new double[n];
        easeOut = new double[n];
        holdFrom = new double[n];
        holdUntil = new double[n];

        Playable mixer = null;
        try { mixer = track.CreateTrackMixer(graph, owner, n); }
        catch (Exception e) { Log.Exception(e, $"Creating the mixer of track {track.Name}"); }
        // A track that returns null or throws still gets a plain mixer, so the rest of the class
        // can use Mixer without a null check.
        Mixer = mixer ?? Playable.Create(graph, n);
        Mixer.SetInputCount(n);
        Mixer.Duration = timelineEnd;

        for (int i = 0; i < n; i++)
        {
            var clip = clips[i];
            Playable playable = null;
            try { playable = clip.Asset?.CreatePlayable(graph, owner); }
            catch (Exception e) { Log.Exception(e, $"Creating clip {clip.DisplayName} of track {track.Name}"); }
            // A clip without an asset, or whose creation failed, gets an empty playable, which
            // keeps clip index and mixer input aligned.
            playable ??= Playable.Create(graph);
            playable.Duration = clip.Duration;
            Mixer.Connect(i, playable);
            clipPlayables[i] = playable;
            PlanBlends(i);
        }
    }

    /// <summary>Overlapping clips blend across their overlap; held extrapolation reaches to the neighbouring clip.</summary>
    void PlanBlends(int i)
    {
        // Array order decides which clips count as before or after, not their start times. With
        // clips at 0-4 and 3-6, the first eases out over 1 and the second eases in over 1.
        var clip = clips[i];
        double overlapBefore = 0, overlapAfter = 0, previousEnd = 0, nextStart = double.PositiveInfinity;
        for (int j = 0; j < clips.Length; j++)
        {
            if (j == i) continue;
            var other = clips[j];
            if (j < i)
            {
                overlapBefore = Math.Max(overlapBefore, Math.Min(other.End, clip.End) - clip.Start);
                previousEnd = Math.Max(previousEnd, Math.Min(other.End, clip.Start));
            }
            else
            {
                overlapAfter = Math.Max(overlapAfter, clip.End - Math.Max(other.Start, clip.Start));
                nextStart = Math.Min(nextStart, Math.Max(other.Start, clip.End));
            }
        }
        // The longer of the clip's own ease and the overlap wins, capped at the clip's length.
        easeIn[i] = Math.Min(clip.Duration, Math.Max(clip.EaseInDuration, overlapBefore));
        easeOut[i] = Math.Min(clip.Duration, Math.Max(clip.EaseOutDuration, overlapAfter));
        holdFrom[i] = previousEnd;
        holdUntil[i] = nextStart;
    }

    /// <summary>
    /// The range excludes from and includes to, so back-to-back ranges yield each end once.
    /// </summary>
    public IEnumerable<double> ClipEndsBetween(double from, double to) =>
        clips.Select(c => c.End).Where(e => e > from && e <= to).Distinct().OrderBy(e => e);

    /// <summary>Weighs every clip at time t and runs the clip behaviours, then the mixer. At a closing
    /// sample the clips ending at t still count and those starting at t do not yet.</summary>
    public void Evaluate(double t, double? closingAt, double timelineEnd, float delta, FrameEvaluation kind)
    {
        for (int i = 0; i < clips.Length; i++)
        {
            var (weight, local) = Sample(i, t, closingAt == t, t >= timelineEnd);
            var playable = clipPlayables[i];
            Mixer.SetInputWeight(i, weight);
            playable.Time = local;
            var frame = new FrameData(weight, delta, kind);
            // A clip that eases in weighs 0 exactly at its start, so its play call comes at a
            // later sample.
            if (weight > 0 && !live[i])
            {
                live[i] = true;
                TimelineGraph.Safe(playable, b => b.OnBehaviourPlay(playable, frame));
            }
            else if (weight <= 0 && live[i])
            {
                live[i] = false;
                TimelineGraph.Safe(playable, b => b.OnBehaviourPause(playable, frame));
            }
            if (weight > 0) TimelineGraph.Safe(playable, b => b.ProcessFrame(playable, frame, Binding));
        }
        var mixerFrame = new FrameData(1f, delta, kind);
        TimelineGraph.Safe(Mixer, b => b.ProcessFrame(Mixer, mixerFrame, Binding));
    }

    (float weight, double local) Sample(int i, double t, bool closing, bool atTimelineEnd)
    {
        var clip = clips[i];
        var caps = clip.Asset?.ClipCaps ?? ClipCaps.None;
        double clipIn = (caps & ClipCaps.ClipIn) != 0 ? clip.ClipIn : 0;
        bool endsHere = t == clip.End && (closing || atTimelineEnd);
        // Zero-length clips are exempt, as their start is also their end and they would otherwise
        // never be inside.
        bool startsHereButWaits = closing && t == clip.Start && clip.Duration > 0;
        bool inside = t >= clip.Start && (t < clip.End || endsHere) && !startsHereButWaits;
        if (inside)
        {
            double local = t - clip.Start;
            float weight = 1f;
            if (easeIn[i] > 0 && local < easeIn[i]) weight *= Curve(clip, local / easeIn[i]);
            // Both eases multiply where they meet: linear eases of 2 on a clip of length 2 give
            // 0.5 * 0.5 = 0.25 halfway.
            if (easeOut[i] > 0 && clip.End - t < easeOut[i]) weight *= Curve(clip, (clip.End - t) / easeOut[i]);
            return (weight, local + clipIn);
        }
        if ((caps & ClipCaps.Extrapolation) != 0)
        {
            if (t < clip.Start && clip.PreExtrapolation == ClipExtrapolation.Hold && t >= holdFrom[i]) return (1f, clipIn);
            if (t >= clip.End && clip.PostExtrapolation == ClipExtrapolation.Hold && t < holdUntil[i]) return (1f, clip.Duration + clipIn);
        }
        // Weight 0 still comes with a local time, clamped to the nearer edge of the clip.
        return (0f, Math.Clamp(t - clip.Start, 0, clip.Duration) + clipIn);
    }

    static float Curve(TimelineClip clip, double x)
    {
        float f = (float)Math.Clamp(x, 0, 1);
        // Both curves give x and 1 - x values that add up to 1, so matching eases cross-fade
        // evenly: 0.25 gives 0.15625 and 0.75 gives 0.84375.
        return clip.BlendCurve == ClipBlendCurve.EaseInOut ? f * f * (3 - 2 * f) : f;
    }

    public void OnGraphStart()
    {
        TimelineGraph.Safe(Mixer, b => b.OnGraphStart(Mixer));
        foreach (var p in clipPlayables) TimelineGraph.Safe(p, b => b.OnGraphStart(p));
    }

    public void OnGraphStop()
    {
        for (int i = 0; i < clipPlayables.Length; i++)
        {
            var p = clipPlayables[i];
            // Only clips still live get a pause, so each play is paired with one before the graph
            // stops.
            if (live[i]) TimelineGraph.Safe(p, b => b.OnBehaviourPause(p, new FrameData(0f, 0f, FrameEvaluation.Playback)));
            live[i] = false;
            TimelineGraph.Safe(p, b => b.OnGraphStop(p));
        }
        TimelineGraph.Safe(Mixer, b => b.OnGraphStop(Mixer));
    }
}
