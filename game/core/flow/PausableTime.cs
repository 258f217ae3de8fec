using Engine;

/// <summary>
/// The game clock of level play. It stands still while play mode is paused; only the physics-step
/// delta stops with it, the frame delta keeps running.
/// </summary>
public static class PausableTime
{
    /// <summary>0 while play mode is paused, 1 otherwise; scales the clock and the physics-step delta.</summary>
    public static float PausableFixedDeltaTimeScale = 1f;
    /// <summary>Factor of the frame delta; nothing changes it, so the frame delta runs during a pause.</summary>
    public static float PausableDeltaTimeScale = 1f;
    public static float _PausableTime;

    public static float PausableFixedDeltaTime => Time.FixedDeltaTime * PausableFixedDeltaTimeScale;
    public static float PausableDeltaTime => Time.DeltaTime * PausableDeltaTimeScale;
    public static float PausableTimeElapsed => _PausableTime;

    public static void UpdatePausableTime(float delta) => _PausableTime += PausableFixedDeltaTimeScale * delta;

    public static void ResetPausableTime() => _PausableTime = 0f;
}

/// <summary>A wait of seconds on the pausable clock: it does not end while play is paused.</summary>
public class PausableYield : CustomYieldInstruction
{
    public float _Duration;
    public float _StartTime;
    public float _EndtTime;

    public PausableYield(float duration)
    {
        _Duration = duration;
        _StartTime = PausableTime.PausableTimeElapsed;
        _EndtTime = _StartTime + duration;
    }

    public bool keepWaiting => PausableTime.PausableTimeElapsed < _EndtTime;

    // The engine's routines ask through its own name.
    public override bool KeepWaiting => keepWaiting;
}

/// <summary>
/// Advances the pausable clock by the frame delta once a frame, in the early phase at
/// <see cref="FrameOrder.Early.GameClocks"/>: before any Start, physics step or Update, so every reader in
/// a frame sees this frame's time whatever order it was made in. The game manager brings it into its
/// world and the clock runs only while that game manager does.
/// </summary>
public sealed class PausableClock : IEarlyUpdateSystem
{
    public int Order => FrameOrder.Early.GameClocks;

    public void EarlyUpdate()
    {
        var game = Vantor.Managers.GameManager.Instance;
        if (game != null && game.IsActiveAndEnabled) PausableTime.UpdatePausableTime(Time.DeltaTime);
    }
}

/// <summary>Marks an object whose animator stops while play mode is paused.</summary>
public class PauseAnimator : Component { }

/// <summary>A component that reacts to play mode being paused and resumed.</summary>
public interface IPausable
{
    void OnGamePause();
    void OnGameResume();
}
