using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;

/// <summary>
/// The clinging and swooping enemies' figures: the SuperRira's, the lizard's and the swooper's skeletons,
/// the lizard's tongue and tip, the SuperRira's sight and glow, and the animator controllers their states play.
/// </summary>
public static partial class EnemyFigures
{
    public const string SuperRiraSkin = "SUPERRIRA", LizardSkin = "LIZARD", SwooperSkin = "SWOOPER";
    public static readonly Color32 RiraPlum = new(190, 80, 150, 255), RiraFist = new(240, 170, 90, 255),
        LizardGreen = new(110, 185, 90, 255), LizardBelly = new(200, 230, 150, 255), TonguePink = new(235, 110, 140, 255),
        SwooperNight = new(90, 80, 150, 255), SwooperWing = new(60, 50, 110, 255), Beak = new(245, 190, 70, 255),
        SightGlow = new(255, 235, 120, 90);

    /// <summary>Length of the SuperRira's sight in world units; the sight stands at half of it, its aim point at its far end.</summary>
    public const float SightLength = 6.96f;

    static SkeletonData superRira, lizard, swooper;
    static Sprite tongue, tongueTip, sight, glow;
    static AnimatorController superRiraController, lizardController, swooperController;

    /// <summary>A round, furry plum body with a fist on each side: it looks the same mirrored or turned over.</summary>
    public static SkeletonData SuperRira() => superRira ??= Simple("SuperRira", SuperRiraSkin, Paint("SuperRira body", t =>
    {
        MenuPainter.Star(t, 32, 32, 30, Ink);
        MenuPainter.Circle(t, 32, 32, 23, RiraPlum);
        foreach (int x in new[] { 7, 57 })
        {
            MenuPainter.Circle(t, x, 32, 8, Ink);
            MenuPainter.Circle(t, x, 32, 6, RiraFist);
        }
    }), 0f);

    /// <summary>The lizard clinging with its back to the right: belly, spots, feet on the right, mouth on the left.</summary>
    public static SkeletonData Lizard() => lizard ??= Simple("Lizard", LizardSkin, Paint("Lizard body", t =>
    {
        MenuPainter.Circle(t, 30, 32, 26, Ink);
        MenuPainter.Circle(t, 30, 32, 23, LizardGreen);
        MenuPainter.Circle(t, 24, 28, 12, LizardBelly);
        foreach (int y in new[] { 10, 54 }) MenuPainter.Rect(t, 48, y - 3, 14, 6, Ink);
        MenuPainter.Circle(t, 40, 46, 4, new Color32(70, 140, 60, 255));
        MenuPainter.Circle(t, 42, 20, 3, new Color32(70, 140, 60, 255));
        MenuPainter.Rect(t, 4, 28, 16, 3, Ink);
    }), 0f);

    /// <summary>The swooper: a round night-blue body with its wings spread and a beak on the left.</summary>
    public static SkeletonData Swooper() => swooper ??= Simple("Swooper", SwooperSkin, Paint("Swooper body", t =>
    {
        MenuPainter.Triangle(t, 0, 40, 24, 26, 20, 62, SwooperWing);
        MenuPainter.Triangle(t, 63, 40, 40, 26, 44, 62, SwooperWing);
        MenuPainter.Circle(t, 32, 30, 19, Ink);
        MenuPainter.Circle(t, 32, 30, 16, SwooperNight);
        MenuPainter.Triangle(t, 6, 26, 16, 32, 16, 20, Beak);
    }), 0f);

    /// <summary>One unit of tongue, its pivot at the mouth end (the right), so a longer x scale reaches farther left.</summary>
    public static Sprite TonguePicture() => tongue ??= Strip("Tongue", 8, TonguePink, new Vector2(1f, 0.5f), 1f);

    public static Sprite TongueTipPicture() => tongueTip ??= Paint("Tongue tip", t =>
    {
        MenuPainter.Circle(t, 32, 32, 30, Ink);
        MenuPainter.Circle(t, 32, 32, 26, TonguePink);
    }, 0.35f);

    /// <summary>The SuperRira's faint sight, as long as it reaches, centred on its object.</summary>
    public static Sprite SightPicture() => sight ??= Strip("Sight", 5, SightGlow, new Vector2(0.5f, 0.5f), SightLength);

    /// <summary>A soft white disc behind the SuperRira, tinted while it leaps.</summary>
    public static Sprite GlowPicture() => glow ??= Paint("SuperRira glow", t => MenuPainter.Circle(t, 32, 32, 31, new Color32(255, 255, 255, 110)), 1.3f);

    /// <summary>A horizontal band the given pixels high and world units long.</summary>
    static Sprite Strip(string name, int height, Color32 colour, Vector2 pivot, float length)
    {
        var t = new Texture2D(Pixels, height) { Name = name };
        MenuPainter.Fill(t, colour);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, Pixels, height), pivot, Pixels / length);
    }

    /// <summary>The entity controller whose activation rests until the toy's own states move on, with the clips the climbers play.</summary>
    public static AnimatorController SuperRiraController => superRiraController ??= WithBools(
        EntityAnimatorController.BuildEntity("SuperRira", false,
            (SuperRiraScript.WallClipState, 1f, true), (SuperRiraScript.CeilingClipState, 1f, true)),
        SuperRiraScript.WallAttachParameter, SuperRiraScript.LeapParameter);

    public static AnimatorController LizardController => lizardController ??= EntityAnimatorController.BuildEntity("Lizard", false,
        (LizardScript.StuckAnimatorState, 0.5f, true), (LizardScript.RetractAnimatorState, 0.5f, true), (LizardScript.SwallowAnimatorState, 1f, false));

    public static AnimatorController SwooperController => swooperController ??= EntityAnimatorController.BuildEntity("Swooper", false,
        (SwooperScript.DashAnimatorState, 0.5f, true), (SwooperScript.PerchAnimatorState, 0.5f, false), (SwooperScript.AlertEndAnimatorState, 0.633f, false));

    static AnimatorController WithBools(AnimatorController c, params string[] bools)
    {
        foreach (var name in bools) c.AddParameter(name, AnimatorControllerParameterType.Bool);
        return c;
    }
}
