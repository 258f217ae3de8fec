namespace Engine.Audio;

/// <summary>A named sound event: how its sound is made, and variants chosen by a label ("UI" with "SELECT").</summary>
public sealed class SoundEventDefinition
{
    public string Name { get; internal init; }
    public string Bank { get; internal init; }
    public Func<float[]> Sound { get; internal init; }
    public bool Loop { get; internal init; }
    public float Volume { get; internal init; } = 1f;
    /// <summary>The mixer group it plays through; null for the effects group.</summary>
    public string Group { get; internal init; }
    internal readonly Dictionary<string, Func<float[]>> Variants = new();
}

/// <summary>Events that load and unload together; their sounds are synthesized when the bank loads.</summary>
public sealed class SoundBank
{
    public string Name { get; }
    readonly List<SoundEventDefinition> events = new();
    public IReadOnlyList<SoundEventDefinition> Events => events;

    public SoundBank(string name) => Name = name;

    public SoundBank Event(string name, Func<float[]> sound, bool loop = false, float volume = 1f, string group = null)
    {
        events.RemoveAll(e => e.Name == name);
        events.Add(new SoundEventDefinition { Name = name, Bank = Name, Sound = sound, Loop = loop, Volume = volume, Group = group });
        return this;
    }

    /// <summary>A variant of an event already added, played when the event is played with this label.</summary>
    public SoundBank Variant(string eventName, string label, Func<float[]> sound)
    {
        var e = events.FirstOrDefault(x => x.Name == eventName);
        if (e == null)
        {
            Log.Error($"Sound bank {Name}: no event {eventName} for the variant {label}");
            return this;
        }
        e.Variants[label] = sound;
        return this;
    }
}
