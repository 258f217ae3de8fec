using Engine;
using Engine.Animation;
using Engine.Graphics;

/// <summary>Pictures of the hopping and haunting enemies, painted in code, and their named-state animators.</summary>
public static class HopperFigures
{
    public static readonly Color32 FrogGreen = new(90, 190, 80, 255), Ink = Palette.Ink, White = new(255, 255, 255, 255);

    static Sprite frog;

    /// <summary>A squat frog facing left: body, two eyes on top, a wide mouth.</summary>
    public static Sprite FrogPicture() => frog ??= EnemyFigures.Paint("Frog", t =>
    {
        MenuPainter.Rect(t, 6, 4, 52, 30, FrogGreen);
        MenuPainter.Circle(t, 32, 30, 24, FrogGreen);
        MenuPainter.Rect(t, 0, 0, 64, 6, Clear);
        MenuPainter.Circle(t, 18, 50, 9, FrogGreen);
        MenuPainter.Circle(t, 42, 50, 9, FrogGreen);
        MenuPainter.Circle(t, 18, 51, 5, White);
        MenuPainter.Circle(t, 42, 51, 5, White);
        MenuPainter.Circle(t, 16, 51, 2, Ink);
        MenuPainter.Circle(t, 40, 51, 2, Ink);
        MenuPainter.Rect(t, 8, 26, 30, 3, Ink);
    });

    static Sprite inflatable;

    /// <summary>A pale hero-shaped bag: round head, body, arms out; white so the swing's tints show.</summary>
    public static Sprite InflatablePicture() => inflatable ??= EnemyFigures.Paint("InflatableHero", t =>
    {
        var skin = new Color32(245, 245, 240, 255);
        MenuPainter.Circle(t, 32, 52, 10, skin);
        MenuPainter.Rect(t, 22, 14, 20, 30, skin);
        MenuPainter.Rect(t, 10, 32, 44, 6, skin);
        MenuPainter.Rect(t, 23, 0, 7, 16, skin);
        MenuPainter.Rect(t, 34, 0, 7, 16, skin);
        MenuPainter.Circle(t, 28, 54, 2, Ink);
        MenuPainter.Circle(t, 36, 54, 2, Ink);
    });

    static readonly Color32 Clear = new(0, 0, 0, 0);

    /// <summary>A controller whose states, named as the script plays them, each just show the picture.</summary>
    public static AnimatorController Named(string name, params string[] states)
    {
        var c = new AnimatorController(name);
        var layer = c.BaseLayer;
        foreach (var state in states)
        {
            layer.AddState(state, new AnimationClip(name + "_" + state, true)
                .SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, 1f, 1f)));
        }
        return c;
    }
}
