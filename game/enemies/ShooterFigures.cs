using Engine;
using Engine.Graphics;

/// <summary>The pictures of the shooters and bombers, painted in code.</summary>
public static class ShooterFigures
{
    static readonly Color32 Ink = new(40, 30, 40, 255), Iron = new(90, 80, 95, 255), Ember = new(250, 150, 40, 255);

    static Sprite hearth, swordFisher, windDoot, iceDoot;

    /// <summary>A round iron stove with a glowing mouth and little hover jets.</summary>
    public static Sprite HearthPicture() => hearth ??= EnemyFigures.Paint("HoverHearth", t =>
    {
        MenuPainter.Circle(t, 32, 34, 26, Ink);
        MenuPainter.Circle(t, 32, 34, 23, Iron);
        MenuPainter.Circle(t, 32, 30, 12, Ember);
        MenuPainter.Circle(t, 32, 28, 7, ToyEffects.FlameInner);
        MenuPainter.Triangle(t, 18, 4, 24, 12, 12, 12, ToyEffects.FlameOuter);
        MenuPainter.Triangle(t, 46, 4, 52, 12, 40, 12, ToyEffects.FlameOuter);
    });

    /// <summary>A round blue fish with a long bill and a fin on its back, facing left.</summary>
    public static Sprite SwordFisherPicture() => swordFisher ??= EnemyFigures.Paint("SwordFisher", t =>
    {
        MenuPainter.Triangle(t, 2, 34, 20, 38, 20, 30, Ink);
        MenuPainter.Circle(t, 34, 30, 22, Ink);
        MenuPainter.Circle(t, 34, 30, 19, new Color32(70, 130, 200, 255));
        MenuPainter.Triangle(t, 30, 50, 46, 62, 44, 46, Ink);
        MenuPainter.Triangle(t, 54, 30, 63, 42, 63, 18, Ink);
        MenuPainter.Circle(t, 26, 36, 4, new Color32(255, 255, 255, 255));
        MenuPainter.Circle(t, 25, 36, 2, Ink);
    });

    /// <summary>A squat round toy blowing a horn to the left; pale blue for ice.</summary>
    public static Sprite DootPicture(bool ice) => ice ? iceDoot ??= PaintDoot(true) : windDoot ??= PaintDoot(false);

    static Sprite PaintDoot(bool ice) => EnemyFigures.Paint(ice ? "Doot_Ice" : "Doot", t =>
    {
        var body = ice ? new Color32(170, 220, 250, 255) : new Color32(120, 200, 140, 255);
        MenuPainter.Circle(t, 38, 28, 24, Ink);
        MenuPainter.Circle(t, 38, 28, 21, body);
        MenuPainter.Triangle(t, 2, 44, 22, 34, 2, 24, Ink);
        MenuPainter.Triangle(t, 5, 40, 20, 34, 5, 28, new Color32(240, 200, 80, 255));
        MenuPainter.Circle(t, 30, 36, 4, new Color32(255, 255, 255, 255));
        MenuPainter.Circle(t, 29, 36, 2, Ink);
    });
}
