using System.Numerics;

/// <summary>The bar icon and preview of the decoy, which no catalogue picture paints: its own picture on the toys' disc.</summary>
public static class EnemyIcons
{
    public static void Register()
    {
        ToyIcons.RegisterLook("Decoy", () => new[] { (EnemyFigures.DecoyPicture(), Vector2.Zero) });
    }
}
