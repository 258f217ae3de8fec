using Engine;

/// <summary>
/// Writes of the save that fail (a read-only data folder, something in the way of the file): the game
/// goes on with the record in memory. The first failure of a run of them is logged at error level and
/// the player is told once; the repeats are only counted, and the count is logged once, when a write
/// works again or the game ends. A failing save is tried again only at the next queued save, and not
/// sooner than RetryInterval after the last failure.
/// </summary>
public static class SaveWriteFailures
{
    public const float RetryInterval = 5f;   // seconds of engine time between two tries of a failing save

    static int failures;                      // failed writes since the last one that worked
    static string lastCause;
    static float lastFailureTime;             // engine seconds
    static bool noticeDue;

    public static bool Failing => failures > 0;
    public static int FailureCount => failures;

    /// <summary>A run of failures has begun that the player has not been told of yet.</summary>
    public static bool NoticeDue => noticeDue;

    /// <summary>Runs a write of the save; false when it failed, which is logged by the rules above.</summary>
    public static bool TryWrite(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return false;
        }
        if (failures > 0) Log.Info($"The save was written again after {Tries(failures)} that failed");
        failures = 0;
        lastCause = null;
        return true;
    }

    static void Failed(string cause)
    {
        lastFailureTime = Time.TimeSinceStartup;
        if (failures == 0) noticeDue = true;
        failures++;
        if (cause == lastCause) return;
        lastCause = cause;
        Log.Error($"The save could not be written: {cause} The game goes on with it in memory and tries again at the next save.");
    }

    /// <summary>Whether a queued save may be tried now: always while writes work, else once RetryInterval has passed.</summary>
    public static bool MayTryAt(float now) => failures == 0 || now >= lastFailureTime + RetryInterval;

    /// <summary>The notice has been shown; the next one waits for a new run of failures.</summary>
    public static void NoticeShown() => noticeDue = false;

    /// <summary>At the end of the run: the count of the failures that were never followed by a good write.</summary>
    public static void ReportUnsaved()
    {
        if (failures > 0) Log.Warning($"The save is not written: {Tries(failures)} to write it failed; the progress since the last good save is lost");
    }

    static string Tries(int count) => count == 1 ? "1 try" : $"{count} tries";
}
