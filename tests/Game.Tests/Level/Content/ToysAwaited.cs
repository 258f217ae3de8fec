namespace Game.Tests.Level.Content;

/// <summary>
/// Catalogue toys whose templates other work is still building. Until one has its template no level
/// may place or offer it. Take an id out when its template lands, and put the toy in its pools.
/// </summary>
public static class ToysAwaited
{
    public static readonly HashSet<string> Ids = new(StringComparer.Ordinal)
    {
        "Grabber",
        "Balloon",
        "SuperRira", "Lizard", "Swooper",
    };
}
