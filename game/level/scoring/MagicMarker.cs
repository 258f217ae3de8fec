using Engine;

/// <summary>
/// An entity's score marker: it chains the entity's scores and pays a bonus for long chains. Minimal
/// until its own issue lands: it records nothing and pays nothing; the template exists so that every
/// entity carries its marker child.
/// </summary>
public class MagicMarker : Component
{
    public const string TemplatePath = "MagicMarker";

    /// <summary>Multiplier of every score credited to the marker's entity; 0 means unscaled.</summary>
    public float FlatScoreMultiplier = 1f;

    /// <summary>Registers the template that every entity instantiates when it starts.</summary>
    public static void RegisterTemplate() => Resources.RegisterPrefab(TemplatePath, () =>
    {
        var marker = new GameObject(TemplatePath);
        marker.AddComponent<MagicMarker>();
        return marker;
    });

    public void AddScoreToMarker(ScoreEventTypes scoreEventTypes, EntityScript source, bool AlwaysIncrement) { }

    public void ResetMarker(bool roundReset) { }

    public void ReleaseScore() { }

    public void OnDefeat() { }
}
