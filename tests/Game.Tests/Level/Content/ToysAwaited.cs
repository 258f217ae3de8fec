namespace Game.Tests.Level.Content;

/// <summary>
/// Catalogue toys whose templates, previews or places in the levels other work is still building: the
/// enemies and the launching terrain. Until one has its template no level may place or offer it. Take
/// an id out when its template and preview have landed and levels offer it.
/// </summary>
public static class ToysAwaited
{
    public static readonly HashSet<string> Ids = new(StringComparer.Ordinal)
    {
        "Dovi_Standard", "Dovi_Bucket", "Dovi_Spike", "Dovi_Fire", "Dovi_Wood", "Dovi_Boom",
        "Roly", "Grabber", "Pusher", "MegaMini", "Doot", "Frog",
        "HoverHearth", "SwordFisher", "Doot_Ice", "Bomber", "Chimera",
        "Seeker", "InflatableHero", "HauntCairn", "Hootlamp",
        "Leapling", "Pengoon", "Seedling", "Dodger",
    };
}
