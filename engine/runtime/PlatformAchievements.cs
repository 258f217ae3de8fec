namespace Engine;

/// <summary>
/// The platform's achievement service. The desktop has no store to report to: an unlock is written to the
/// log, and the game keeps its own record in the save.
/// </summary>
public static class PlatformAchievements
{
    public const string UnlockedLine = "Achievement unlocked: ";

    /// <summary>Tells the platform the player earned an achievement.</summary>
    public static void Unlock(string name) => Log.Info(UnlockedLine + name);
}
