namespace Engine;

/// <summary>The frame clock of the current world. Scaled values follow TimeScale; unscaled and real ones do not.</summary>
public static class Time
{
    /// <summary>Seconds of one physics step.</summary>
    public const float FixedDeltaTime = 0.02f;
    /// <summary>Longest frame the loop accepts, seconds; longer frames are cut so fixed steps cannot spiral.</summary>
    public const float MaxDeltaTime = 0.1f;

    static TimeState S => World.Current.Time;

    /// <summary>Scaled seconds of this frame (inside a fixed step: the fixed step).</summary>
    public static float DeltaTime => S.InFixedStep ? FixedDeltaTime * S.TimeScale : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the world started.</summary>
    public static float TimeSinceStartup => (float)S.Time;
    public static float UnscaledTime => (float)S.UnscaledTime;
    /// <summary>Real seconds since the world started, whatever the frame deltas were.</summary>
    public static float RealtimeSinceStartup => (float)S.RealTime;
    public static float FixedTime => (float)S.FixedTime;
    public static int FrameCount => S.FrameCount;
    public static float TimeSinceLevelLoad => (float)(S.Time - S.LevelLoadTime);
    public static bool InFixedTimeStep => S.InFixedStep;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = Math.Max(0f, value);
    }
}

internal sealed class TimeState
{
    public float TimeScale = 1f;
    public float DeltaTime, UnscaledDeltaTime;
    public double Time, UnscaledTime, RealTime, FixedTime, LevelLoadTime;
    public double FixedAccumulator;
    public int FrameCount;
    public bool InFixedStep;
}
