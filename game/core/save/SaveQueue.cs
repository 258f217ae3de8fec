/// <summary>
/// The debounce rules of the game manager's queued save (its due time is
/// <see cref="Vantor.Managers.GameManager._triggerNextSave"/>). Ordinary changes queue a save one second
/// ahead, so a burst of changes is written once; delayed requests (achievement progress) never postpone a
/// pending one.
/// </summary>
public static class SaveQueue
{
    public const float ImmediateSaveDelay = 1f;   // seconds ahead for a request without a delay

    /// <summary>
    /// The due time after a request at engine time <paramref name="now"/>: no delay, one second from now,
    /// replacing any queued time; a delay, due then unless one is already queued (0 means none).
    /// </summary>
    public static float Queue(float triggerNextSave, float saveInSeconds, float now)
    {
        if (saveInSeconds <= 0f) return now + ImmediateSaveDelay;
        if (triggerNextSave != 0f) return triggerNextSave;
        return now + saveInSeconds;
    }

    /// <summary>Strictly later than the due time, so a save due this very moment waits a frame.</summary>
    public static bool IsDue(float triggerNextSave, float now) => triggerNextSave != 0f && triggerNextSave < now;
}
