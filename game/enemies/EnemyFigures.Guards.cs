using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;

/// <summary>
/// The seeker's and the hootlamp's skeletons, the haunt cairn and its ghost, and the pictures of their
/// effects: the seeker's blast, the lamp's vision cone (white, tinted by the lamp) and its alarm rings.
/// </summary>
public static partial class EnemyFigures
{
    public const string SeekerSkin = "SEEKER", HootlampSkin = "HOOTLAMP";
    public static readonly Color32 SeekerOrange = new(240, 140, 40, 255), LampBrown = new(150, 105, 70, 255),
        LampGlow = new(255, 225, 120, 255), CairnStone = new(235, 235, 230, 255), GhostWhite = new(225, 240, 255, 220),
        SeekerBlastRed = new(235, 70, 40, 235);

    static SkeletonData seeker, hootlamp;
    static Sprite seekerBlast, cairn, ghost, visionCone, alarm, lampPlatform;

    /// <summary>A spiked round mine with the walkers' face.</summary>
    public static SkeletonData Seeker() => seeker ??= Simple("Seeker", SeekerSkin, Paint("Seeker body", t =>
    {
        MenuPainter.Star(t, 32, 32, 31, Ink);
        MenuPainter.Circle(t, 32, 32, 22, Ink);
        MenuPainter.Circle(t, 32, 32, 19, SeekerOrange);
    }), 0.4f);

    /// <summary>The seeker's blast: a red burst with a yellow heart, unlike the walkers' bomb.</summary>
    public static Sprite SeekerBlastPicture() => seekerBlast ??= Paint("Seeker blast", t =>
    {
        MenuPainter.Star(t, 32, 32, 31, SeekerBlastRed);
        MenuPainter.Circle(t, 32, 32, 20, new Color32(250, 150, 50, 240));
        MenuPainter.Circle(t, 32, 32, 11, new Color32(255, 235, 120, 250));
    });

    /// <summary>An owl-shaped lamp seen from the front: brown body, two ear tufts, two glowing lenses for eyes, a beak.</summary>
    public static SkeletonData Hootlamp() => hootlamp ??= Simple("Hootlamp", HootlampSkin, Paint("Hootlamp body", t =>
    {
        MenuPainter.Rect(t, 14, 0, 36, 44, Ink);
        MenuPainter.Circle(t, 32, 44, 18, Ink);
        MenuPainter.Triangle(t, 14, 52, 24, 58, 16, 63, Ink);
        MenuPainter.Triangle(t, 50, 52, 40, 58, 48, 63, Ink);
        MenuPainter.Rect(t, 17, 3, 30, 40, LampBrown);
        MenuPainter.Circle(t, 32, 44, 15, LampBrown);
        MenuPainter.Circle(t, 25, 46, 7, LampGlow);
        MenuPainter.Circle(t, 39, 46, 7, LampGlow);
        MenuPainter.Circle(t, 25, 46, 2, Ink);
        MenuPainter.Circle(t, 39, 46, 2, Ink);
        MenuPainter.Triangle(t, 29, 38, 35, 38, 32, 32, new Color32(240, 180, 60, 255));
        for (int y = 8; y < 30; y += 7) MenuPainter.Rect(t, 22, y, 20, 2, new Color32(120, 80, 50, 255));
    }, 1.3f), 0.65f, face: false);

    /// <summary>
    /// The lamp's sight, white so that the lamp tints it: a fan from the top left corner (the eye), from
    /// 30 degrees below the horizontal on the right down to straight below, as the rays of a lamp in its
    /// unturned pose sweep.
    /// </summary>
    public static Sprite VisionConePicture() => visionCone ??= Paint("Hootlamp cone", t =>
    {
        var white = new Color32(255, 255, 255, 255);
        const int steps = 6;
        for (int i = 0; i < steps; i++)
        {
            float a0 = (270f + 60f * i / steps) * MathF.PI / 180f, a1 = (270f + 60f * (i + 1) / steps) * MathF.PI / 180f;
            MenuPainter.Triangle(t, 0, 63, (int)(63 * MathF.Cos(a0)), 63 + (int)(63 * MathF.Sin(a0)),
                (int)(63 * MathF.Cos(a1)), 63 + (int)(63 * MathF.Sin(a1)), white);
        }
    });

    /// <summary>The screech: red rings spreading from the centre.</summary>
    public static Sprite AlarmPicture() => alarm ??= Paint("Hootlamp alarm", t =>
    {
        var red = new Color32(235, 60, 60, 200);
        var clear = new Color32(0, 0, 0, 0);
        foreach (int r in new[] { 31, 21, 11 })
        {
            MenuPainter.Circle(t, 32, 32, r, red);
            MenuPainter.Circle(t, 32, 32, r - 3, clear);
        }
        MenuPainter.Circle(t, 32, 32, 4, red);
    });

    /// <summary>The plank the lamp stands on where nothing else holds it.</summary>
    public static Sprite LampPlatformPicture() => lampPlatform ??= Paint("Hootlamp platform", t =>
    {
        MenuPainter.Rect(t, 0, 24, 64, 16, Ink);
        MenuPainter.Rect(t, 2, 27, 60, 10, Wood);
    });

    /// <summary>A cairn of pale stones, pale so that its indicator tint shows on the whole of it.</summary>
    public static Sprite CairnPicture() => cairn ??= Paint("Haunt cairn", t =>
    {
        var shade = new Color32(190, 190, 185, 255);
        MenuPainter.Circle(t, 32, 12, 14, Ink);
        MenuPainter.Circle(t, 32, 32, 11, Ink);
        MenuPainter.Circle(t, 32, 49, 8, Ink);
        MenuPainter.Circle(t, 32, 12, 12, CairnStone);
        MenuPainter.Circle(t, 32, 32, 9, shade);
        MenuPainter.Circle(t, 32, 49, 6, CairnStone);
        MenuPainter.Rect(t, 26, 56, 12, 6, Ink);
    });

    /// <summary>A floating ghost facing left: round head, wavy hem, two dark eyes.</summary>
    public static Sprite GhostPicture() => ghost ??= Paint("Haunt ghost", t =>
    {
        MenuPainter.Circle(t, 32, 38, 22, GhostWhite);
        MenuPainter.Rect(t, 10, 12, 44, 26, GhostWhite);
        for (int i = 0; i < 4; i++) MenuPainter.Circle(t, 15 + i * 11, 12, 6, GhostWhite);
        MenuPainter.Circle(t, 24, 42, 4, Ink);
        MenuPainter.Circle(t, 38, 42, 4, Ink);
        MenuPainter.Circle(t, 28, 28, 3, Ink);
    });

    static AnimatorController alarmController;

    /// <summary>The alarm's states: shown in build mode ("IdleShow") and during the screech ("Activate"), hidden otherwise.</summary>
    public static AnimatorController AlarmController => alarmController ??= BuildAlarmController();

    static AnimatorController BuildAlarmController()
    {
        var c = new AnimatorController("Alarm");
        var layer = c.BaseLayer;
        var idle = layer.AddState(HootlampScript.AlarmIdle, Shown("ALARM_IDLE", false, true));
        layer.AddState(HootlampScript.AlarmIdleShow, Shown("ALARM_IDLE_SHOW", true, true));
        layer.AddState(HootlampScript.AlarmActivate, Shown("ALARM_ACTIVATE", true, true));
        layer.AddState(HootlampScript.AlarmDeactivate, Shown("ALARM_DEACTIVATE", false, false)).AddTransition(idle).WithExitTime(1f);
        layer.DefaultState = idle;
        return c;
    }
}
