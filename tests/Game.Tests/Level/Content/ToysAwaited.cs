namespace Game.Tests.Level.Content;

/// <summary>
/// Catalogue toys whose templates other work is still building: the enemies and the launching terrain.
/// Until one has its template no level may place or offer it. Take an id out when its template lands.
/// </summary>
public static class ToysAwaited
{
    public static readonly HashSet<string> Ids = new(StringComparer.Ordinal)
    {
        "Dovi_Standard", "Dovi_Bucket", "Dovi_Spike", "Dovi_Fire", "Dovi_Wood", "Dovi_Boom",
        "Roly", "Grabber", "Pusher", "MegaMini", "Doot", "Frog",
    };
}
