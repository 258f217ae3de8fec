using Engine;

/// <summary>
/// The game manager's debounced save request. Ordinary changes queue a save one second ahead, so a
/// burst of changes is written once; delayed requests (achievement progress) never postpone a pending one.
/// </summary>
public sealed class SaveQueue
{
    public const float ImmediateSaveDelay = 1f;   // seconds ahead for a request without a delay

    readonly Func<float> clock;

    /// <summary>Engine time (scaled seconds since start) at which the save is due; 0 when none is queued.</summary>
    public float _triggerNextSave;

    /// <param name="clock">Engine time in seconds; the world's scaled time when left out.</param>
    public SaveQueue(Func<float> clock = null)
    {
        this.clock = clock ?? (() => Time.TimeSinceStartup);
    }

    public bool IsArmed => _triggerNextSave != 0f;

    /// <summary>No delay: due one second from now, replacing any queued time. A delay: due then, unless one is already queued.</summary>
    public void QueueSave(float saveInSeconds)
    {
        float now = clock();
        if (saveInSeconds <= 0f)
        {
            _triggerNextSave = now + ImmediateSaveDelay;
            return;
        }
        if (IsArmed) return;
        _triggerNextSave = now + saveInSeconds;
    }

    public void ResetSaveQueue() => _triggerNextSave = 0f;

    /// <summary>Strictly later than the due time, so a save due this very moment waits a frame.</summary>
    public bool IsDue => IsArmed && _triggerNextSave < clock();

    /// <summary>Once per frame: writes the save when due. Writing disarms the queue; a failed write leaves it armed to retry next frame.</summary>
    public void Tick()
    {
        if (!IsDue) return;
        GameSave.SaveGame(false);
        ResetSaveQueue();
    }
}
