using Engine;
using Engine.Animation.Skeletal;
using Engine.Graphics;

/// <summary>The bomber's and the chimera's skeletons, with their skins.</summary>
public static partial class EnemyFigures
{
    public static readonly Color32 BomberPink = new(240, 150, 190, 255), BomberPale = new(215, 175, 205, 255),
        ChimeraTan = new(215, 170, 110, 255), ChimeraMane = new(150, 95, 50, 255), ChimeraFire = new(240, 110, 60, 255),
        ChimeraSnow = new(205, 230, 250, 255), Icicle = new(150, 200, 240, 255);

    static SkeletonData bomber, chimera;

    /// <summary>
    /// The bomber: a round bird with a wing on its back. "pink" holds its feet down to the egg it
    /// carries; "default", paler, has them tucked up.
    /// </summary>
    public static SkeletonData Bomber() => bomber ??= BuildBomber();

    static SkeletonData BuildBomber()
    {
        var data = Figure("Bomber", 0.35f, -0.16f, 0.08f);
        BomberSkin(data, BomberScript.PinkSkin, BomberPink, true);
        BomberSkin(data, BomberScript.DefaultSkin, BomberPale, false);
        return data;
    }

    static void BomberSkin(SkeletonData data, string name, Color32 body, bool holding)
    {
        data.AddSkin(name);
        data.AddAttachment(BodySlot, Region(BodySlot, Paint("Bomber " + name + " body", t =>
        {
            // Feet first, so the body covers their tops.
            if (holding)
            {
                MenuPainter.Rect(t, 24, 0, 4, 16, Ink);
                MenuPainter.Rect(t, 36, 0, 4, 16, Ink);
            }
            else
            {
                MenuPainter.Rect(t, 22, 10, 8, 4, Ink);
                MenuPainter.Rect(t, 34, 10, 8, 4, Ink);
            }
            MenuPainter.Circle(t, 32, 32, 22, Ink);
            MenuPainter.Circle(t, 32, 32, 19, body);
            MenuPainter.Triangle(t, 2, 32, 14, 38, 14, 26, new Color32(250, 190, 70, 255));
        }), 0f, 0f), name);
        data.AddAttachment(TopSlot, Region(TopSlot, Paint("Bomber " + name + " wing", t =>
        {
            MenuPainter.Triangle(t, 20, 20, 60, 44, 48, 16, Ink);
            MenuPainter.Triangle(t, 24, 21, 56, 40, 46, 19, White);
        }), 0.1f, 0.12f), name);
    }

    /// <summary>
    /// The chimera: a maned beast on four short legs. "normal" is tan with a brown mane, "fire" red with
    /// a mane of flames, "snow" pale with icicles.
    /// </summary>
    public static SkeletonData Chimera() => chimera ??= BuildChimera();

    static SkeletonData BuildChimera()
    {
        var data = Figure("Chimera", 0.5f, -0.22f, 0.02f);
        ChimeraSkin(data, ChimeraScript.NormalSkin, ChimeraTan, t => Mane(t, ChimeraMane, ChimeraMane));
        ChimeraSkin(data, ChimeraScript.FireSkin, ChimeraFire, t => Mane(t, Flame, new Color32(240, 90, 40, 255)));
        ChimeraSkin(data, ChimeraScript.SnowSkin, ChimeraSnow, t => Mane(t, Icicle, White));
        return data;
    }

    static void ChimeraSkin(SkeletonData data, string name, Color32 body, Action<Texture2D> mane)
    {
        data.AddSkin(name);
        data.AddAttachment(BodySlot, Region(BodySlot, Paint("Chimera " + name + " body", t =>
        {
            foreach (int x in new[] { 14, 24, 40, 50 }) MenuPainter.Rect(t, x, 0, 6, 14, Ink);
            MenuPainter.Circle(t, 34, 30, 24, Ink);
            MenuPainter.Circle(t, 34, 30, 21, body);
            MenuPainter.Triangle(t, 54, 30, 63, 52, 60, 28, Ink);
        }), 0f, 0f), name);
        data.AddAttachment(TopSlot, Region(TopSlot, Paint("Chimera " + name + " mane", mane), -0.12f, 0.18f), name);
    }

    /// <summary>Three tufts over the brow, each with a lighter heart.</summary>
    static void Mane(Texture2D t, Color32 outer, Color32 inner)
    {
        for (int x = 10; x <= 40; x += 15)
        {
            MenuPainter.Triangle(t, x, 24, x + 8, 58, x + 16, 24, outer);
            MenuPainter.Triangle(t, x + 4, 24, x + 8, 44, x + 12, 24, inner);
        }
    }
}
