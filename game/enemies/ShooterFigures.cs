using Engine;
using Engine.Graphics;

/// <summary>The pictures of the shooters and bombers, painted in code.</summary>
public static class ShooterFigures
{
    static readonly Color32 Ink = new(40, 30, 40, 255), Iron = new(90, 80, 95, 255), Ember = new(250, 150, 40, 255);

    static Sprite hearth;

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
}
