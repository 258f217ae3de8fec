using System.Numerics;

/// <summary>The bar icons and previews of the decoy and the test toy, which no catalogue picture paints: their own pictures on the toys' disc.</summary>
public static class EnemyIcons
{
    public static void Register()
    {
        ToyIcons.RegisterLook("Decoy", () => new[] { (EnemyFigures.DecoyPicture(), Vector2.Zero) });
        ToyIcons.RegisterLook("CorvelTestToy", () => new[] { (EnemyFigures.TestToyPicture(), Vector2.Zero) });
    }
}
