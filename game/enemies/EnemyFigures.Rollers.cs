/*
 * Builds the figures by painting coloured shapes onto small textures, then hands them out either
 * as plain sprites or as skeletons with a body and a face slot. Each public method makes its
 * figure on the first call and keeps it in a static field, so later callers share that one object
 * and a change made to it shows everywhere. Within a picture, later shapes cover earlier ones: a
 * larger ink shape goes down first and a smaller coloured one on top leaves the outline.
 */
using Engine;
using Engine.Animation.Skeletal;
using Engine.Graphics;

/// <summary>The rolling walker's and the protected character's skeletons, and the painted shield walker, decoy and test toy.</summary>
public static partial class EnemyFigures
{
    public const string RolySkin = "ROLY", PusherSkin = "PUSHER";
    public static readonly Color32 RolyPink = new(230, 100, 130, 255), RolyShell = new(200, 70, 100, 255),
        DreamerSkin = new(250, 215, 180, 255), ZidudeGreen = new(150, 210, 140, 255), Nightcap = new(110, 120, 220, 255),
        PusherBody = new(235, 180, 70, 255), ShieldSilver = new(200, 205, 220, 255), DecoyBrown = new(190, 140, 90, 255),
        TestToyTeal = new(80, 190, 180, 255);

    static SkeletonData roly, dreamer, pusherFigure;
    /// <summary>
    /// pusher is also the body of pusherFigure, so sprite and skeleton show one texture.
    /// </summary>
    static Sprite pusher, shield, decoy, testToy, bubbleBox;

    /// <summary>The rolling walker: a round shelled body with its face on the left.</summary>
    public static SkeletonData Roly() => roly ??= Simple("Roly", RolySkin, Paint("Roly body", t =>
    {
        Body(t, RolyPink);
        // Painted after Body, whose discs would cover them. The stripes start at x 20, 30 and 40
        // and end at y 56, the top of the coloured disc (30 + 26).
        for (int i = 0; i < 3; i++) MenuPainter.Rect(t, 20 + i * 10, 40, 5, 16, RolyShell);
    }), 0.5f);

    /// <summary>The protected character in pyjamas and nightcap; a skin per look.</summary>
    public static SkeletonData Dreamer() => dreamer ??= BuildDreamer();

    /// <summary>
    /// There is no top slot here, as the nightcap is part of each skin's body picture.
    /// </summary>
    static SkeletonData BuildDreamer()
    {
        var data = new SkeletonData { Name = "Dreamer" };
        data.AddBone("root");
        // The picture is one unit high and centred on its bone, so half a unit up puts its feet at
        // the root.
        data.AddBone("body", "root", 0f, 0.5f);
        data.AddSlot(BodySlot, "body", BodySlot);
        data.AddSlot(FaceSlot, "body", FaceSlot);
        // Added without a skin name, so both looks share it. The head's centre at pixel 44 lies
        // (44 - 32) / 64, about 0.19, above the bone, hence 0.2.
        data.AddAttachment(FaceSlot, Region(FaceSlot, Face(), -0.12f, 0.2f));
        foreach (var (skin, colour) in new[] { (DreamerScript.HumanSkin, DreamerSkin), (DreamerScript.ZidudeSkin, ZidudeGreen) })
        {
            data.AddSkin(skin);
            var c = colour;
            data.AddAttachment(BodySlot, Region(BodySlot, Paint("Dreamer " + skin, t => DreamerPicture(t, c)), 0f, 0f), skin);
        }
        return data;
    }

    static void DreamerPicture(Texture2D t, Color32 head)
    {
        MenuPainter.Rect(t, 18, 0, 28, 34, Ink);
        MenuPainter.Rect(t, 21, 3, 22, 28, new Color32(170, 190, 250, 255));
        MenuPainter.Circle(t, 32, 44, 15, Ink);
        MenuPainter.Circle(t, 32, 44, 12, head);
        // Painted last to cover the crown, which reaches y 56; the tip leans right, away from the
        // face.
        MenuPainter.Triangle(t, 18, 52, 46, 52, 52, 63, Nightcap);
    }

    /// <summary>The shield walker: its painted body on one bone.</summary>
    public static SkeletonData Pusher() => pusherFigure ??= Simple("Pusher", PusherSkin, PusherPicture(), 0.5f);

    /// <summary>The shield walker's body, its face toward the left.</summary>
    public static Sprite PusherPicture() => pusher ??= Paint("Pusher", t =>
    {
        MenuPainter.Rect(t, 8, 4, 48, 48, Ink);
        MenuPainter.Rect(t, 11, 7, 42, 42, PusherBody);
        MenuPainter.Circle(t, 22, 34, 4, Ink);
        MenuPainter.Rect(t, 14, 20, 14, 3, Ink);
    });

    public static Sprite ShieldPicture() => shield ??= Paint("Pusher shield", t =>
    {
        MenuPainter.Rect(t, 24, 0, 16, 64, Ink);
        MenuPainter.Rect(t, 27, 3, 10, 58, ShieldSilver);
    });

    /// <summary>The bait: a wooden dummy with a painted grin.</summary>
    public static Sprite DecoyPicture() => decoy ??= Paint("Decoy", t =>
    {
        MenuPainter.Rect(t, 28, 0, 8, 20, Ink);
        // Overlaps the post from y 16 to 20, so no gap shows.
        MenuPainter.Circle(t, 32, 38, 22, Ink);
        MenuPainter.Circle(t, 32, 38, 19, DecoyBrown);
        MenuPainter.Circle(t, 24, 44, 3, Ink);
        MenuPainter.Circle(t, 40, 44, 3, Ink);
        MenuPainter.Rect(t, 22, 28, 20, 3, Ink);
    });

    public static Sprite TestToyPicture() => testToy ??= Paint("Test toy", t =>
    {
        MenuPainter.Triangle(t, 4, 4, 60, 4, 32, 60, Ink);
        MenuPainter.Triangle(t, 10, 8, 54, 8, 32, 52, TestToyTeal);
        MenuPainter.Circle(t, 26, 24, 4, Ink);
    });

    /// <summary>The speech bubble behind a bark.</summary>
    public static Sprite SpeechBubblePicture() => bubbleBox ??= Paint("Speech bubble", t =>
    {
        MenuPainter.Rect(t, 0, 12, 64, 52, Ink);
        MenuPainter.Rect(t, 2, 14, 60, 48, White);
        MenuPainter.Triangle(t, 24, 14, 36, 14, 28, 0, Ink);
        // Must come last: it starts at y 15, inside the white box, and so cuts through the ink
        // border at y 12 to 14, opening the tail into the bubble.
        MenuPainter.Triangle(t, 26, 15, 34, 15, 29, 4, White);
    });
}
