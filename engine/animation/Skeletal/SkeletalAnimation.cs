using System.Numerics;
namespace Engine.Animation.Skeletal;

public enum CurveType { Linear, Stepped, Bezier }

/// <summary>How a timeline moves from one key to the next.</summary>
public readonly struct KeyCurve
{
    public readonly CurveType Type;
    /// <summary>Bezier handles in the segment's unit square: x is the fraction of time, y of the change.</summary>
    public readonly float Cx1, Cy1, Cx2, Cy2;

    KeyCurve(CurveType type, float cx1 = 0, float cy1 = 0, float cx2 = 1, float cy2 = 1)
    {
        Type = type;
        Cx1 = cx1; Cy1 = cy1; Cx2 = cx2; Cy2 = cy2;
    }

    public static KeyCurve Linear => new(CurveType.Linear);
    public static KeyCurve Stepped => new(CurveType.Stepped);
    public static KeyCurve Bezier(float cx1, float cy1, float cx2, float cy2) =>
        new(CurveType.Bezier, Mathf.Clamp01(cx1), cy1, Mathf.Clamp01(cx2), cy2);

    /// <summary>Fraction of the change reached at a fraction of the segment's time.</summary>
    public float Evaluate(float t)
    {
        switch (Type)
        {
            case CurveType.Stepped: return t >= 1f ? 1f : 0f;
            case CurveType.Linear: return t;
        }
        // The handles keep x monotonic, so bisection on x finds the curve parameter.
        float lo = 0f, hi = 1f, s = t;
        for (int i = 0; i < 20; i++)
        {
            s = (lo + hi) * 0.5f;
            if (Cubic(s, Cx1, Cx2) < t) lo = s; else hi = s;
        }
        return Cubic(s, Cy1, Cy2);
    }

    static float Cubic(float s, float p1, float p2)
    {
        float u = 1f - s;
        return 3f * u * u * s * p1 + 3f * u * s * s * p2 + s * s * s;
    }
}

/// <summary>Keys of one property over an animation's time, applied to a skeleton with a mix weight.</summary>
public abstract class Timeline
{
    /// <summary>Time of the last key, seconds.</summary>
    public abstract float Duration { get; }

    /// <summary>Moves the property from its current value toward the keyed one by alpha (1 sets it).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>Index of the last key at or before the time (0 before the first key).</summary>
    protected static int KeyBefore(List<float> times, float time)
    {
        int i = times.Count - 1;
        while (i > 0 && times[i] > time) i--;
        return i;
    }

    /// <summary>Eased fraction between key i and key i+1 at the time.</summary>
    protected static float Fraction(List<float> times, List<KeyCurve> curves, int i, float time)
    {
        float span = times[i + 1] - times[i];
        float t = span <= 0f ? 1f : Mathf.Clamp01((time - times[i]) / span);
        return curves[i].Evaluate(t);
    }
}

/// <summary>Keys of one value with an easing curve from each key to the next.</summary>
public abstract class CurveTimeline<T> : Timeline
{
    readonly List<float> times = new();
    readonly List<T> values = new();
    readonly List<KeyCurve> curves = new();

    protected void AddKeyValue(float time, T value, KeyCurve? curve)
    {
        times.Add(time); values.Add(value); curves.Add(curve ?? KeyCurve.Linear);
    }

    public override float Duration => times.Count == 0 ? 0f : times[^1];

    protected bool HasKeys => times.Count > 0;

    /// <summary>The keyed value at the time, eased toward the next key when the time lies between two.</summary>
    protected T Sample(float time, Func<T, T, float, T> lerp)
    {
        int i = KeyBefore(times, time);
        var value = values[i];
        if (i < times.Count - 1 && time > times[i]) value = lerp(value, values[i + 1], Fraction(times, curves, i, time));
        return value;
    }
}

/// <summary>A bone's rotation, in degrees added to its setup rotation.</summary>
public sealed class RotateTimeline : CurveTimeline<float>
{
    public readonly int BoneIndex;

    public RotateTimeline(int boneIndex) => BoneIndex = boneIndex;

    public RotateTimeline AddKey(float time, float degrees, KeyCurve? curve = null)
    {
        AddKeyValue(time, degrees, curve);
        return this;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (!HasKeys) return;
        var bone = skeleton.bones[BoneIndex];
        float angle = Sample(time, static (a, b, f) => a + (b - a) * f);
        float target = bone.Data.Rotation + angle;
        bone.Rotation += Mathf.DeltaAngle(bone.Rotation, target) * alpha;
    }
}

/// <summary>A bone's position (offset from its setup position) or its scale (a factor of its setup scale).</summary>
public sealed class TranslateTimeline : CurveTimeline<Vector2>
{
    public readonly int BoneIndex;
    public readonly bool IsScale;

    public TranslateTimeline(int boneIndex, bool isScale = false)
    {
        BoneIndex = boneIndex;
        IsScale = isScale;
    }

    public TranslateTimeline AddKey(float time, float x, float y, KeyCurve? curve = null)
    {
        AddKeyValue(time, new Vector2(x, y), curve);
        return this;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (!HasKeys) return;
        var bone = skeleton.bones[BoneIndex];
        var v = Sample(time, static (a, b, f) => new Vector2(a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f));
        if (IsScale)
        {
            bone.ScaleX += (bone.Data.ScaleX * v.X - bone.ScaleX) * alpha;
            bone.ScaleY += (bone.Data.ScaleY * v.Y - bone.ScaleY) * alpha;
        }
        else
        {
            bone.X += (bone.Data.X + v.X - bone.X) * alpha;
            bone.Y += (bone.Data.Y + v.Y - bone.Y) * alpha;
        }
    }
}

/// <summary>Which attachment a slot shows from each key on (null shows nothing).</summary>
public sealed class AttachmentTimeline : Timeline
{
    public readonly int SlotIndex;
    readonly List<float> times = new();
    readonly List<string> names = new();

    public AttachmentTimeline(int slotIndex) => SlotIndex = slotIndex;

    public AttachmentTimeline AddKey(float time, string attachmentName)
    {
        times.Add(time); names.Add(attachmentName);
        return this;
    }

    public override float Duration => times.Count == 0 ? 0f : times[^1];

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (times.Count == 0) return;
        var slot = skeleton.slots[SlotIndex];
        // Before its first key the slot shows its setup attachment.
        var name = time < times[0] ? slot.Data.AttachmentName : names[KeyBefore(times, time)];
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }
}

/// <summary>A slot's colour and alpha.</summary>
public sealed class ColorTimeline : CurveTimeline<Color>
{
    public readonly int SlotIndex;

    public ColorTimeline(int slotIndex) => SlotIndex = slotIndex;

    public ColorTimeline AddKey(float time, Color color, KeyCurve? curve = null)
    {
        AddKeyValue(time, color, curve);
        return this;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (!HasKeys) return;
        var slot = skeleton.slots[SlotIndex];
        var c = Sample(time, static (a, b, f) => Color.LerpUnclamped(a, b, f));
        slot.Color = Color.LerpUnclamped(slot.Color, c, alpha);
    }
}

/// <summary>A named moment of a skeletal animation (a footstep, a landing) with an optional text.</summary>
public sealed class SkeletonEvent
{
    public float Time;
    public string Name;
    public string String;
}

/// <summary>A named animation of a skeleton: timelines of bones and slots, and named events.</summary>
public sealed class SkeletalAnimation
{
    public readonly string Name;
    readonly List<Timeline> timelines = new();
    readonly List<SkeletonEvent> events = new();
    float duration = -1f;

    public SkeletalAnimation(string name) => Name = name;

    public IReadOnlyList<Timeline> Timelines => timelines;
    public IReadOnlyList<SkeletonEvent> Events => events;

    public SkeletalAnimation AddEvent(float time, string name, string text = null)
    {
        var e = new SkeletonEvent { Time = MathF.Max(0f, time), Name = name, String = text };
        int i = 0;
        while (i < events.Count && events[i].Time <= e.Time) i++;
        events.Insert(i, e);
        return this;
    }

    /// <summary>Calls the events passed while the track time went from one value to another.</summary>
    internal void FireEvents(float fromSeconds, float toSeconds, bool loop, bool includeStart, Action<SkeletonEvent> fire) =>
        TimedEvents.Fire(events, static e => e.Time, Duration, loop, fromSeconds, toSeconds, includeStart, fire);

    /// <summary>Seconds; the last key of any timeline unless set explicitly.</summary>
    public float Duration
    {
        get
        {
            if (duration >= 0f) return duration;
            float end = events.Count > 0 ? events[^1].Time : 0f;
            for (int i = 0; i < timelines.Count; i++) end = MathF.Max(end, timelines[i].Duration);
            return end;
        }
        set => duration = MathF.Max(0f, value);
    }

    public T Add<T>(T timeline) where T : Timeline
    {
        timelines.Add(timeline);
        return timeline;
    }

    /// <summary>Poses the skeleton at a time of the animation, wrapped when looping, mixed in by alpha.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        float d = Duration;
        if (loop && d > 0f) time = Mathf.Repeat(time, d);
        else time = Math.Clamp(time, 0f, d);
        foreach (var t in timelines) t.Apply(skeleton, time, alpha);
    }
}
