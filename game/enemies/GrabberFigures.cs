using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;

/// <summary>
/// Pictures of the grabbers and the balloon, painted in code, and the animators that swap them by state.
/// The bodies face left, as every entity's art does.
/// </summary>
public static class GrabberFigures
{
    static readonly Color32 Ink = Palette.Ink, White = new(255, 255, 255, 255), Clear = new(0, 0, 0, 0);
    public static readonly Color32 GrabberTeal = new(110, 200, 160, 255), Steel = new(150, 160, 175, 255),
        Warning = new(240, 110, 90, 255), BalloonRed = new(235, 85, 95, 255), PrevPlum = new(160, 120, 190, 255);

    const int CablePixels = 64, CableThickness = 6;   // texture of one unit of cable

    static Sprite body, burdened, stunned, prev, clawOpen, clawClosed, cable, balloon, balloonPopped;

    /// <summary>A hovering dome with a rotor on top, two eyes looking left and a hatch underneath.</summary>
    public static Sprite Body() => body ??= Dome("Grabber", GrabberTeal, dizzy: false);

    /// <summary>The body flushed red: the load is about to be dropped.</summary>
    public static Sprite Burdened() => burdened ??= Dome("GrabberBurdened", Warning, dizzy: false);

    public static Sprite Stunned() => stunned ??= Dome("GrabberStunned", GrabberTeal, dizzy: true);

    /// <summary>The older grabber: the same dome in plum, with no hatch for a claw.</summary>
    public static Sprite PrevBody() => prev ??= EnemyFigures.Paint("GrabberPrev", t =>
    {
        PaintDome(t, PrevPlum, false);
        MenuPainter.Rect(t, 14, 6, 36, 6, Ink);
    });

    static Sprite Dome(string name, Color32 colour, bool dizzy) => EnemyFigures.Paint(name, t =>
    {
        PaintDome(t, colour, dizzy);
        MenuPainter.Rect(t, 24, 4, 16, 8, Ink);
        MenuPainter.Rect(t, 27, 6, 10, 6, Steel);
    });

    static void PaintDome(Texture2D t, Color32 colour, bool dizzy)
    {
        MenuPainter.Rect(t, 30, 50, 4, 8, Ink);
        MenuPainter.Rect(t, 12, 56, 40, 4, Ink);
        MenuPainter.Circle(t, 32, 28, 24, Ink);
        MenuPainter.Circle(t, 32, 28, 21, colour);
        MenuPainter.Rect(t, 0, 0, 64, 10, Clear);
        MenuPainter.Rect(t, 8, 10, 48, 5, Ink);
        if (dizzy)
        {
            for (int i = -3; i <= 3; i++)
            {
                MenuPainter.Rect(t, 20 + i, 32 + i, 2, 2, Ink);
                MenuPainter.Rect(t, 20 + i, 32 - i, 2, 2, Ink);
                MenuPainter.Rect(t, 38 + i, 32 + i, 2, 2, Ink);
                MenuPainter.Rect(t, 38 + i, 32 - i, 2, 2, Ink);
            }
            return;
        }
        MenuPainter.Circle(t, 22, 32, 6, White);
        MenuPainter.Circle(t, 40, 32, 6, White);
        MenuPainter.Circle(t, 20, 32, 3, Ink);
        MenuPainter.Circle(t, 38, 32, 3, Ink);
    }

    /// <summary>The claw hanging from its hub: two hooks spread open, or closed round what it holds.</summary>
    public static Sprite ClawOpen() => clawOpen ??= Claw("ClawOpen", open: true);

    public static Sprite ClawClosed() => clawClosed ??= Claw("ClawClosed", open: false);

    static Sprite Claw(string name, bool open) => EnemyFigures.Paint(name, t =>
    {
        MenuPainter.Rect(t, 22, 44, 20, 14, Ink);
        MenuPainter.Rect(t, 25, 47, 14, 8, Steel);
        int spread = open ? 18 : 6;
        MenuPainter.Triangle(t, 24, 46, 32 - spread - 6, 8, 32 - spread + 2, 8, Ink);
        MenuPainter.Triangle(t, 40, 46, 32 + spread + 6, 8, 32 + spread - 2, 8, Ink);
        MenuPainter.Rect(t, 32 - spread - 6, 4, 10, 6, Ink);
        MenuPainter.Rect(t, 32 + spread - 4, 4, 10, 6, Ink);
    });

    /// <summary>One world unit of cable along its x axis, starting at its pivot, so its x scale is its length.</summary>
    public static Sprite Cable() => cable ??= PaintCable();

    static Sprite PaintCable()
    {
        var t = new Texture2D(CablePixels, CableThickness) { Name = "GrabberCable" };
        MenuPainter.Fill(t, Ink);
        MenuPainter.Rect(t, 0, 2, CablePixels, 2, Steel);
        for (int x = 0; x < CablePixels; x += 8) MenuPainter.Rect(t, x, 1, 2, 4, Ink);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, CablePixels, CableThickness), new Vector2(0f, 0.5f), CablePixels);
    }

    /// <summary>A round balloon with a knot and a string trailing down to where its load hangs.</summary>
    public static Sprite Balloon() => balloon ??= EnemyFigures.Paint("Balloon", t =>
    {
        MenuPainter.Rect(t, 31, 0, 2, 20, Ink);
        MenuPainter.Triangle(t, 27, 18, 37, 18, 32, 24, Ink);
        MenuPainter.Circle(t, 32, 42, 21, Ink);
        MenuPainter.Circle(t, 32, 42, 18, BalloonRed);
        MenuPainter.Circle(t, 24, 50, 4, new Color32(250, 190, 195, 255));
        MenuPainter.Circle(t, 25, 40, 4, White);
        MenuPainter.Circle(t, 39, 40, 4, White);
        MenuPainter.Circle(t, 24, 40, 2, Ink);
        MenuPainter.Circle(t, 38, 40, 2, Ink);
    });

    /// <summary>The burst balloon: red scraps flying off.</summary>
    public static Sprite BalloonPopped() => balloonPopped ??= EnemyFigures.Paint("BalloonPopped", t =>
    {
        MenuPainter.Rect(t, 31, 0, 2, 20, Ink);
        MenuPainter.Triangle(t, 12, 50, 22, 56, 18, 40, BalloonRed);
        MenuPainter.Triangle(t, 52, 50, 42, 58, 46, 40, BalloonRed);
        MenuPainter.Triangle(t, 26, 30, 38, 30, 32, 20, BalloonRed);
        MenuPainter.Star(t, 32, 44, 8, Palette.Gold);
    });

    /// <summary>A controller of the named states, each showing its picture on the animator's own renderer.</summary>
    public static AnimatorController Swapping(string name, params (string state, Sprite picture)[] states)
    {
        var c = new AnimatorController(name);
        foreach (var parameter in Enum.GetNames<AnimationParams>()) c.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        var layer = c.BaseLayer;
        foreach (var (state, picture) in states)
        {
            var clip = new AnimationClip(name + "_" + state, true)
                .SetObjectCurve("", typeof(SpriteRenderer), nameof(SpriteRenderer.Sprite), (0f, picture));
            clip.Length = 1f;
            layer.AddState(state, clip);
        }
        return c;
    }
}
