namespace Engine.Cinema;

/// <summary>How the director came to evaluate a frame.</summary>
public enum FrameEvaluation { Playback, Evaluate }

/// <summary>What a behaviour learns about the frame it is processed in.</summary>
public readonly record struct FrameData(float Weight, float DeltaTime, FrameEvaluation EvaluationType);

/// <summary>
/// The per-clip (or per-track mixer) logic a game writes. The director calls the hooks; a clip's
/// behaviour sees its own weight and local time, a mixer sees all its inputs.
/// </summary>
public abstract class PlayableBehaviour
{
    public virtual void OnPlayableCreate(Playable playable) { }
    public virtual void OnPlayableDestroy(Playable playable) { }
    public virtual void OnGraphStart(Playable playable) { }
    public virtual void OnGraphStop(Playable playable) { }
    /// <summary>The clip's weight rose above 0.</summary>
    public virtual void OnBehaviourPlay(Playable playable, FrameData info) { }
    /// <summary>The clip's weight fell back to 0 (or the graph stopped while it played).</summary>
    public virtual void OnBehaviourPause(Playable playable, FrameData info) { }
    /// <summary>Every evaluated frame: for a clip while its weight is above 0, for a mixer always. playerData is the track's bound object.</summary>
    public virtual void ProcessFrame(Playable playable, FrameData info, object playerData) { }

    /// <summary>A copy for one playable, so a clip asset's template stays untouched by playing it.</summary>
    protected internal virtual PlayableBehaviour Copy() => (PlayableBehaviour)MemberwiseClone();
}

/// <summary>A node of a cinematic's graph: a clip (local time, duration) or a track's mixer (inputs with weights).</summary>
public class Playable
{
    readonly List<Playable> inputs = new();
    readonly List<float> weights = new();

    public TimelineGraph Graph { get; }
    public PlayableBehaviour Behaviour { get; }
    /// <summary>Local seconds: for a clip, seconds since its start plus its clip-in offset.</summary>
    public double Time { get; internal set; }
    public double Duration { get; internal set; }

    protected Playable(TimelineGraph graph, PlayableBehaviour behaviour, int inputCount)
    {
        Graph = graph;
        Behaviour = behaviour;
        SetInputCount(inputCount);
    }

    /// <summary>A playable without behaviour of its own (a track that only passes weights on).</summary>
    public static Playable Create(TimelineGraph graph, int inputCount = 0) => graph.Adopt(new Playable(graph, null, inputCount));

    public int InputCount => inputs.Count;
    public Playable GetInput(int index) => (uint)index < (uint)inputs.Count ? inputs[index] : null;
    public float GetInputWeight(int index) => (uint)index < (uint)weights.Count ? weights[index] : 0f;

    internal void SetInputCount(int count)
    {
        while (inputs.Count < count) { inputs.Add(null); weights.Add(0f); }
        if (inputs.Count > count)
        {
            inputs.RemoveRange(count, inputs.Count - count);
            weights.RemoveRange(count, weights.Count - count);
        }
    }

    internal void Connect(int index, Playable input)
    {
        if (index >= inputs.Count) SetInputCount(index + 1);
        inputs[index] = input;
    }

    internal void SetInputWeight(int index, float weight) => weights[index] = weight;
}

/// <summary>A playable running a behaviour of type T.</summary>
public sealed class ScriptPlayable<T> : Playable where T : PlayableBehaviour, new()
{
    ScriptPlayable(TimelineGraph graph, T behaviour, int inputCount) : base(graph, behaviour, inputCount) { }

    public static new ScriptPlayable<T> Create(TimelineGraph graph, int inputCount = 0) =>
        graph.Adopt(new ScriptPlayable<T>(graph, new T(), inputCount));

    /// <summary>A playable with its own copy of the template (a clip asset's designer data).</summary>
    public static ScriptPlayable<T> Create(TimelineGraph graph, T template, int inputCount = 0) =>
        graph.Adopt(new ScriptPlayable<T>(graph, template == null ? new T() : (T)template.Copy(), inputCount));

    public T GetBehaviour() => (T)Behaviour;
}

/// <summary>The playables one director built from its timeline; they live until the director stops or rebuilds.</summary>
public sealed class TimelineGraph
{
    readonly List<Playable> playables = new();

    internal TimelineGraph(CinemaDirector director) => Director = director;

    /// <summary>The director playing this graph; markers' receivers use it to pause or resume the cinematic.</summary>
    public CinemaDirector Director { get; }

    internal T Adopt<T>(T playable) where T : Playable
    {
        playables.Add(playable);
        Safe(playable, b => b.OnPlayableCreate(playable));
        return playable;
    }

    internal void Destroy()
    {
        foreach (var p in playables) Safe(p, b => b.OnPlayableDestroy(p));
        playables.Clear();
    }

    internal static void Safe(Playable playable, Action<PlayableBehaviour> call)
    {
        if (playable?.Behaviour == null) return;
        try { call(playable.Behaviour); }
        catch (Exception e) { Log.Exception(e, $"Cinematic behaviour {playable.Behaviour.GetType().Name}"); }
    }
}
