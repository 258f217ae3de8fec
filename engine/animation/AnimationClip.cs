namespace Engine.Animation;

/// <summary>A method called by name on the animated object's components when a clip passes its time.</summary>
public sealed class AnimationEvent
{
    public float Time;
    public string FunctionName;
    /// <summary>Passed to the method when it takes one argument; null calls the method without one.</summary>
    public object Parameter;
}

/// <summary>Says which property a curve drives: a member of a component on the object at a child path.</summary>
public readonly record struct CurveBinding(string Path, Type Type, string Property);

/// <summary>
/// Keyed changes of properties over time plus named events. A property is addressed by a path of child
/// names below the animated object ("" is the object itself), a component type (GameObject for the
/// object's active flag, Transform for placement) and a member path such as "LocalPosition.X",
/// "LocalEulerAngles.Z", "Color.A", "Enabled" or a custom float field.
/// </summary>
public sealed class AnimationClip
{
    public string Name;
    public bool Loop;
    float length = -1f;
    int curvesVersion;
    float curvesEnd;
    int curvesEndVersion = -1, curvesEndKeys;

    internal readonly List<(CurveBinding binding, AnimationCurve curve)> FloatCurves = new();
    internal readonly List<(CurveBinding binding, (float time, object value)[] keys)> ObjectCurves = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>Seconds; the last key or event unless set explicitly.</summary>
    public float Length
    {
        get
        {
            if (length >= 0f) return length;
            // The curves' end is kept until a curve of this clip or any curve's keys change: animators ask
            // a few times a step. Events are read each time, as their times are open to change.
            if (curvesEndVersion != curvesVersion || curvesEndKeys != AnimationCurve.AnyKeysVersion)
            {
                float last = 0f;
                foreach (var (_, curve) in FloatCurves)
                    if (curve.Length > 0) last = MathF.Max(last, curve[curve.Length - 1].Time);
                foreach (var (_, keys) in ObjectCurves)
                    if (keys.Length > 0) last = MathF.Max(last, keys[^1].time);
                (curvesEnd, curvesEndVersion, curvesEndKeys) = (last, curvesVersion, AnimationCurve.AnyKeysVersion);
            }
            float end = curvesEnd;
            foreach (var e in events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => length = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip SetCurve(string path, Type type, string property, AnimationCurve curve)
    {
        if (type == null || string.IsNullOrEmpty(property) || curve == null)
        {
            Log.Error($"Clip {Name}: a curve needs a type, a property and keys");
            return this;
        }
        var binding = new CurveBinding(path ?? "", type, property);
        FloatCurves.RemoveAll(c => c.binding == binding);
        FloatCurves.Add((binding, curve));
        curvesVersion++;
        return this;
    }

    public AnimationClip SetCurve<T>(string path, string property, AnimationCurve curve) => SetCurve(path, typeof(T), property, curve);

    /// <summary>Keys that swap an object-valued property (a sprite, a material) at their times.</summary>
    public AnimationClip SetObjectCurve(string path, Type type, string property, params (float time, object value)[] keys)
    {
        if (type == null || string.IsNullOrEmpty(property) || keys == null || keys.Length == 0)
        {
            Log.Error($"Clip {Name}: an object curve needs a type, a property and keys");
            return this;
        }
        var binding = new CurveBinding(path ?? "", type, property);
        ObjectCurves.RemoveAll(c => c.binding == binding);
        ObjectCurves.Add((binding, keys.OrderBy(k => k.time).ToArray()));
        curvesVersion++;
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, object parameter = null)
    {
        if (string.IsNullOrEmpty(functionName))
        {
            Log.Error($"Clip {Name}: an animation event needs a function name");
            return this;
        }
        var e = new AnimationEvent { Time = MathF.Max(0f, time), FunctionName = functionName, Parameter = parameter };
        int i = 0;
        while (i < events.Count && events[i].Time <= e.Time) i++;
        events.Insert(i, e);
        return this;
    }

    /// <summary>Time within the clip for a state that has played for the given seconds.</summary>
    internal float ClipTime(float stateSeconds)
    {
        float len = Length;
        if (len <= 0f) return 0f;
        return Loop ? Mathf.Repeat(stateSeconds, len) : Math.Clamp(stateSeconds, 0f, len);
    }

    internal static object SampleObjectKeys((float time, object value)[] keys, float clipTime)
    {
        object value = keys[0].value;
        foreach (var (time, v) in keys)
        {
            if (time > clipTime) break;
            value = v;
        }
        return value;
    }

    /// <summary>
    /// Calls the events whose times the state passed while going from one time to another (state seconds).
    /// Each loop of a looping clip calls them again; an event at the very start runs when the state is entered.
    /// </summary>
    internal void FireEvents(float fromSeconds, float toSeconds, bool includeStart, Action<AnimationEvent> fire)
    {
        // Most clips have no events; their length (a walk over every curve) is not needed then.
        if (events.Count == 0) return;
        TimedEvents.Fire(events, static e => e.Time, Length, Loop, fromSeconds, toSeconds, includeStart, fire);
    }
}
