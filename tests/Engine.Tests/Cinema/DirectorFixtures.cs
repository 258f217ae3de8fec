/*
 * Supplies clips, tracks, markers and a receiver that record what a director does, so that tests
 * can check it afterwards. Building a graph calls the track's CreateTrackMixer and the clips'
 * CreatePlayable; each processed frame then adds a MixerFrame to the mixer's list. Markers take a
 * separate path and reach CueReceiver, which notes the label and time and can pause the director
 * in the middle of an advance.
 */
using Engine.Cinema;

namespace Engine.Tests.Cinema;

/// <summary>A clip behaviour that only carries data, as game clips do.</summary>
sealed class NoteBehaviour : PlayableBehaviour
{
    public string Label = "";
    /// <summary>
    /// Counts creation calls on this one instance, which tells a played copy from the template it
    /// came from.
    /// </summary>
    public int Created;
    public override void OnPlayableCreate(Playable playable) => Created++;
}

sealed class NoteClip : PlayableAsset
{
    public NoteBehaviour template = new();
    /// <summary>
    /// None by default, so a test that uses clip-in or extrapolation must ask for the capability
    /// itself.
    /// </summary>
    public ClipCaps Caps = ClipCaps.None;
    public override ClipCaps ClipCaps => Caps;
    public override Playable CreatePlayable(TimelineGraph graph, GameObject owner) => ScriptPlayable<NoteBehaviour>.Create(graph, template);
}

/// <summary>What a mixer saw of its inputs in one frame.</summary>
sealed record MixerFrame(double[] LocalTimes, float[] Weights, object Binding, PlayableBehaviour[] Behaviours);

sealed class RecordingMixer : PlayableBehaviour
{
    public readonly List<MixerFrame> Frames = new();
    public override void ProcessFrame(Playable playable, FrameData info, object playerData)
    {
        // New arrays per frame keep earlier records unchanged while later frames are added. Index
        // i is the same input in all of them.
        var times = new double[playable.InputCount];
        var weights = new float[playable.InputCount];
        var behaviours = new PlayableBehaviour[playable.InputCount];
        for (int i = 0; i < playable.InputCount; i++)
        {
            times[i] = playable.GetInput(i).Time;
            weights[i] = playable.GetInputWeight(i);
            behaviours[i] = playable.GetInput(i).Behaviour;
        }
        Frames.Add(new MixerFrame(times, weights, playerData, behaviours));
    }
}

sealed class RecordingTrack : TrackAsset
{
    /// <summary>
    /// Null until a graph has been built, and replaced by each later build, so read it only after
    /// evaluating or playing.
    /// </summary>
    public RecordingMixer Mixer;
    public override Type BindingType => typeof(Transform);
    public override Playable CreateTrackMixer(TimelineGraph graph, GameObject owner, int inputCount)
    {
        var mixer = ScriptPlayable<RecordingMixer>.Create(graph, inputCount);
        Mixer = mixer.GetBehaviour();
        return mixer;
    }
}

sealed class CueMarker : NotificationMarker
{
    public string Label = "";
    public NotificationFlags Options = NotificationFlags.TriggerOnce;
    public override NotificationFlags Flags => Options;
}

sealed class CueReceiver : Component, INotificationReceiver
{
    public readonly List<(string Label, double Time)> Heard = new();
    /// <summary>Labels whose notification pauses the director that sent it.</summary>
    public readonly HashSet<string> PauseOn = new();

    public void OnNotify(Playable origin, INotification notification, object context)
    {
        if (notification is not CueMarker cue) return;
        var director = origin.Graph.Director;
        // The time is taken before any pause, and the cue is recorded even when it is the one that
        // pauses.
        Heard.Add((cue.Label, director.Time));
        if (PauseOn.Contains(cue.Label)) director.Pause();
    }
}
