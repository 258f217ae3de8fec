namespace Engine.Audio;

/// <summary>A volume stage of the mixer (music, effects…); its sounds pass through it and its parents.</summary>
public sealed class MixerGroup
{
    public string Name { get; }
    public MixerGroup Parent { get; }
    float volumeDb;

    internal MixerGroup(string name, MixerGroup parent) { Name = name; Parent = parent; }

    /// <summary>Gain in decibels, -80 (silent) to +20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? 0f : Math.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
    }

    /// <summary>The linear gain of this group and every group above it.</summary>
    public float EffectiveGain => AudioMixer.DbToGain(volumeDb) * (Parent?.EffectiveGain ?? 1f);
}

/// <summary>A saved set of parameter values the mixer can glide to (quieter music under a menu…).</summary>
public sealed class AudioMixerSnapshot
{
    public string Name { get; }
    readonly AudioMixer mixer;
    internal readonly Dictionary<string, float> Values = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name) { this.mixer = mixer; Name = name; }

    public AudioMixerSnapshot Set(string parameter, float db)
    {
        Values[parameter] = db;
        return this;
    }

    /// <summary>Moves the mixer's parameters to this snapshot's values over the given real seconds.</summary>
    public void TransitionTo(float seconds) => mixer.StartTransition(this, seconds);
}

/// <summary>
/// Mixer groups under a master group, with parameters exposed by name that set a group's volume in
/// decibels, and snapshots of parameter values.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    public MixerGroup Master { get; } = new("Master", null);
    readonly Dictionary<string, MixerGroup> groups = new();
    readonly Dictionary<string, MixerGroup> exposed = new();
    readonly Dictionary<string, AudioMixerSnapshot> snapshots = new();
    (Dictionary<string, float> from, AudioMixerSnapshot to, float seconds, float elapsed)? transition;

    public AudioMixer() => groups[Master.Name] = Master;

    /// <summary>-80 dB and below is silence; otherwise 10^(dB/20).</summary>
    public static float DbToGain(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public MixerGroup CreateGroup(string name, MixerGroup parent = null)
    {
        if (groups.TryGetValue(name, out var g)) return g;
        g = new MixerGroup(name, parent ?? Master);
        groups[name] = g;
        return g;
    }

    public MixerGroup FindGroup(string name) => name != null && groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>Lets code set the group's volume by a parameter name.</summary>
    public void ExposeParameter(string parameter, MixerGroup group)
    {
        if (string.IsNullOrEmpty(parameter) || group == null) return;
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in decibels; false (and an error) for a name not exposed.</summary>
    public bool SetFloat(string parameter, float db)
    {
        if (parameter == null || !exposed.TryGetValue(parameter, out var g))
        {
            Log.Error($"Audio mixer has no exposed parameter {parameter}");
            return false;
        }
        g.VolumeDb = db;
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        db = 0f;
        if (parameter == null || !exposed.TryGetValue(parameter, out var g)) return false;
        db = g.VolumeDb;
        return true;
    }

    public AudioMixerSnapshot CreateSnapshot(string name)
    {
        if (!snapshots.TryGetValue(name, out var s)) snapshots[name] = s = new AudioMixerSnapshot(this, name);
        return s;
    }

    public AudioMixerSnapshot FindSnapshot(string name) => name != null && snapshots.TryGetValue(name, out var s) ? s : null;

    internal void StartTransition(AudioMixerSnapshot to, float seconds)
    {
        var from = new Dictionary<string, float>();
        foreach (var p in to.Values.Keys)
            if (GetFloat(p, out var db)) from[p] = db;
        transition = (from, to, Math.Max(0f, seconds), 0f);
        Advance(0f);
    }

    internal void Advance(float seconds)
    {
        if (transition is not { } t) return;
        t.elapsed += seconds;
        float k = t.seconds <= 0 ? 1f : Math.Min(1f, t.elapsed / t.seconds);
        foreach (var (p, target) in t.to.Values)
            if (t.from.TryGetValue(p, out var start)) exposed[p].VolumeDb = start + (target - start) * k;
        transition = k >= 1f ? null : t;
    }
}
