namespace Engine.Animation;

/// <summary>How a curve continues before its first key or after its last one.</summary>
public enum WrapMode { Clamp, Loop, PingPong }

/// <summary>One point of a curve: a value at a time, with the slopes leaving and entering it.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    /// <summary>Slope arriving at this key, value per second; infinity holds the previous value (a step).</summary>
    public float InTangent;
    /// <summary>Slope leaving this key, value per second; infinity holds this value until the next key.</summary>
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override string ToString() => $"({Time}, {Value})";
}

/// <summary>
/// A value over time given by keys joined with cubic Hermite segments. Used by animation clips, the
/// hero's locomotion tuning and the music fades.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = new();

    public WrapMode PreWrapMode = WrapMode.Clamp;
    public WrapMode PostWrapMode = WrapMode.Clamp;

    public AnimationCurve(params Keyframe[] keys)
    {
        foreach (var k in keys) AddKey(k);
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Grows whenever any curve's keys change, so what is worked out from keys knows to look again.</summary>
    internal static int AnyKeysVersion { get; private set; }

    static void KeysChanged() => AnyKeysVersion = AnyKeysVersion == int.MaxValue ? 0 : AnyKeysVersion + 1;
    public int Length => keys.Count;
    public Keyframe this[int index] => keys[index];

    /// <summary>Time of the first key to the last, seconds; 0 for fewer than two keys.</summary>
    public float Duration => keys.Count < 2 ? 0f : keys[^1].Time - keys[0].Time;

    /// <summary>Inserts the key in time order and returns its index; a key at an existing time replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time) || float.IsNaN(key.Value))
        {
            Log.Error("AnimationCurve key with a NaN time or value was ignored");
            return -1;
        }
        int i = 0;
        while (i < keys.Count && keys[i].Time < key.Time) i++;
        if (i < keys.Count && keys[i].Time == key.Time) keys[i] = key;
        else keys.Insert(i, key);
        KeysChanged();
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= keys.Count) return;
        keys.RemoveAt(index);
        KeysChanged();
    }

    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0f;
        if (keys.Count == 1) return keys[0].Value;
        float start = keys[0].Time, end = keys[^1].Time, span = end - start;
        if (time < start) time = Wrap(time, start, span, PreWrapMode);
        else if (time > end) time = Wrap(time, start, span, PostWrapMode);

        int hi = 1;
        while (hi < keys.Count - 1 && keys[hi].Time < time) hi++;
        return Segment(keys[hi - 1], keys[hi], time);
    }

    static float Wrap(float time, float start, float span, WrapMode mode)
    {
        if (span <= 0f) return start;
        return mode switch
        {
            WrapMode.Loop => start + Mathf.Repeat(time - start, span),
            WrapMode.PingPong => start + Mathf.PingPong(time - start, span),
            _ => Math.Clamp(time, start, start + span),
        };
    }

    static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve with flat ends from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The same value from timeStart to timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Keys that step from one value to the next with no interpolation (sprite swaps, on/off).</summary>
    public static AnimationCurve Stepped(params (float time, float value)[] points)
    {
        var curve = new AnimationCurve();
        foreach (var (time, value) in points)
            curve.AddKey(new Keyframe(time, value, float.PositiveInfinity, float.PositiveInfinity));
        return curve;
    }
}
