using Engine;
using Engine.Animation;
using Engine.Graphics;

/// <summary>
/// Pictures of the leaping, dashing, fleeing and dodging walkers, painted in code (64 pixels, facing left),
/// and the animator of a toy whose picture plays named states and takes every entity bool.
/// </summary>
public static class LeaperFigures
{
    public static readonly Color32 LeaplingOrange = new(245, 150, 60, 255), PengoonNavy = new(50, 70, 130, 255),
        Belly = new(245, 245, 240, 255), Beak = new(250, 180, 50, 255), Stem = new(90, 170, 70, 255), Pot = new(170, 110, 70, 255);
    public static readonly Color32 DodgerPatrol = new(110, 180, 170, 255), DodgerGuard = new(250, 170, 60, 255),
        DodgerDash = new(120, 190, 250, 255), DodgerStopped = new(170, 110, 200, 255), DodgerStunned = new(150, 150, 150, 255);

    static readonly Color32 Ink = Palette.Ink, White = new(255, 255, 255, 255);

    static Sprite leapling, pengoon, seedlingStem, seedlingBud, dodgerFeet;
    static Sprite[] dodger;

    /// <summary>A round orange body on two coiled spring legs, big eyes to the left.</summary>
    public static Sprite LeaplingPicture() => leapling ??= EnemyFigures.Paint("Leapling", t =>
    {
        for (int y = 2; y < 18; y += 5)
        {
            MenuPainter.Rect(t, 14, y, 12, 3, Ink);
            MenuPainter.Rect(t, 38, y, 12, 3, Ink);
        }
        MenuPainter.Circle(t, 32, 36, 24, Ink);
        MenuPainter.Circle(t, 32, 36, 21, LeaplingOrange);
        Eyes(t, 22, 42);
    });

    /// <summary>A navy bird with a white belly and an orange beak pointing left.</summary>
    public static Sprite PengoonPicture() => pengoon ??= EnemyFigures.Paint("Pengoon", t =>
    {
        MenuPainter.Circle(t, 32, 28, 26, Ink);
        MenuPainter.Circle(t, 32, 28, 23, PengoonNavy);
        MenuPainter.Circle(t, 30, 22, 15, Belly);
        MenuPainter.Triangle(t, 2, 40, 14, 46, 14, 34, Beak);
        MenuPainter.Rect(t, 18, 0, 10, 4, Beak);
        MenuPainter.Rect(t, 36, 0, 10, 4, Beak);
        MenuPainter.Circle(t, 20, 42, 4, White);
        MenuPainter.Circle(t, 19, 42, 2, Ink);
    });

    /// <summary>The seedling's stem with two leaves, standing in a small pot.</summary>
    public static Sprite SeedlingStem() => seedlingStem ??= EnemyFigures.Paint("Seedling stem", t =>
    {
        MenuPainter.Rect(t, 18, 0, 28, 16, Ink);
        MenuPainter.Rect(t, 21, 2, 22, 12, Pot);
        MenuPainter.Rect(t, 29, 16, 6, 30, Stem);
        MenuPainter.Circle(t, 18, 30, 9, Stem);
        MenuPainter.Circle(t, 46, 26, 9, Stem);
    });

    /// <summary>The bud on top: white, so its state colour shows, with two eyes and a propeller.</summary>
    public static Sprite SeedlingBud() => seedlingBud ??= EnemyFigures.Paint("Seedling bud", t =>
    {
        MenuPainter.Rect(t, 8, 56, 48, 5, Ink);
        MenuPainter.Rect(t, 30, 48, 4, 10, Ink);
        MenuPainter.Circle(t, 32, 28, 22, Ink);
        MenuPainter.Circle(t, 32, 28, 19, White);
        MenuPainter.Circle(t, 24, 30, 4, Ink);
        MenuPainter.Circle(t, 38, 30, 4, Ink);
    });

    /// <summary>Nothing but a clear picture: the dodger's state image covers its skeleton.</summary>
    public static Sprite DodgerFeet() => dodgerFeet ??= EnemyFigures.Paint("Dodger feet", _ => { });

    /// <summary>The dodger's five state images: patrol, guard, dash, stopped and stunned.</summary>
    public static Sprite[] DodgerStates() => dodger ??= new[]
    {
        Dodger("Dodger patrol", DodgerPatrol, t => Eyes(t, 22, 38)),
        Dodger("Dodger guard", DodgerGuard, t =>
        {
            Eyes(t, 22, 38);
            MenuPainter.Rect(t, 12, 50, 16, 3, Ink);
            MenuPainter.Rect(t, 34, 50, 16, 3, Ink);
        }),
        Dodger("Dodger dash", DodgerDash, t =>
        {
            Eyes(t, 18, 38);
            for (int y = 14; y < 44; y += 10) MenuPainter.Rect(t, 52, y, 12, 3, Ink);
        }),
        Dodger("Dodger stopped", DodgerStopped, t =>
        {
            MenuPainter.Star(t, 22, 40, 6, White);
            MenuPainter.Star(t, 42, 40, 6, White);
        }),
        Dodger("Dodger stunned", DodgerStunned, t =>
        {
            Cross(t, 22, 38);
            Cross(t, 42, 38);
        }),
    };

    /// <summary>A named-state controller for a toy's picture that also takes every entity bool.</summary>
    public static AnimatorController Controller(string name, params string[] states)
    {
        var c = HopperFigures.Named(name, states);
        foreach (var parameter in Enum.GetNames<AnimationParams>()) c.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        return c;
    }

    static Sprite Dodger(string name, Color32 body, Action<Texture2D> face) => EnemyFigures.Paint(name, t =>
    {
        MenuPainter.Rect(t, 6, 2, 52, 52, Ink);
        MenuPainter.Rect(t, 9, 5, 46, 46, body);
        MenuPainter.Rect(t, 10, 0, 12, 4, Ink);
        MenuPainter.Rect(t, 42, 0, 12, 4, Ink);
        face(t);
    });

    static void Eyes(Texture2D t, int x, int y)
    {
        MenuPainter.Circle(t, x, y, 6, White);
        MenuPainter.Circle(t, x + 20, y, 6, White);
        MenuPainter.Circle(t, x - 2, y, 3, Ink);
        MenuPainter.Circle(t, x + 18, y, 3, Ink);
    }

    static void Cross(Texture2D t, int x, int y)
    {
        for (int i = -5; i <= 5; i++)
        {
            MenuPainter.Rect(t, x + i, y + i, 2, 2, Ink);
            MenuPainter.Rect(t, x + i, y - i, 2, 2, Ink);
        }
    }
}
