using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;

/// <summary>
/// The enemies' figures, painted in code with the menus' shape painter: skeletons built in code (a
/// body slot, a slot for what sits on the body, a face slot), their skins, and the few plain sprites
/// the shots and the bomb's face numbers use. Figures face left, as every entity's art does.
/// </summary>
public static partial class EnemyFigures
{
    public const string BodySlot = "body", TopSlot = "top", FaceSlot = "face";
    public const string FigureName = "Skeleton";
    public const int Pixels = 64;                // texture size of a body picture
    const string SpritesShader = "Sprites/Default";

    static readonly Color32 Clear = new(0, 0, 0, 0), Ink = Palette.Ink, White = new(255, 255, 255, 255);
    public static readonly Color32 DoviBlue = new(120, 190, 240, 255), SpikePurple = new(150, 120, 220, 255),
        FlameOrange = new(245, 130, 60, 255), Wood = new(180, 130, 80, 255), BombGrey = new(70, 70, 90, 255),
        Helmet = new(170, 170, 185, 255), Flame = new(250, 210, 70, 255), MiniPink = new(240, 160, 200, 255),
        BulletGrey = new(90, 90, 100, 255), Bubble = new(150, 220, 255, 150);

    /// <summary>A child holding the skeleton (no clips of its own) and the animator that times the states, scaled to world units.</summary>
    public static SkeletonAnimation AddFigure(GameObject root, SkeletonData data, string skin, Vector3 at, float unitsPerSkeletonUnit) =>
        AddFigure<SkeletonAnimation>(root, data, skin, at, unitsPerSkeletonUnit);

    /// <summary>The same figure posed by its animator: each state shows the skeleton's animation named like the state's clip.</summary>
    public static SkeletonAnimator AddPosedFigure(GameObject root, SkeletonData data, string skin, Vector3 at, float unitsPerSkeletonUnit) =>
        AddFigure<SkeletonAnimator>(root, data, skin, at, unitsPerSkeletonUnit);

    static T AddFigure<T>(GameObject root, SkeletonData data, string skin, Vector3 at, float unitsPerSkeletonUnit) where T : SkeletonRenderer, new()
    {
        var figure = new GameObject(FigureName) { Layer = root.Layer };
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalPosition = at;
        figure.Transform.LocalScale = new Vector3(unitsPerSkeletonUnit, unitsPerSkeletonUnit, 1f);
        var skeleton = figure.AddComponent<T>();
        skeleton.SkeletonData = data;
        skeleton.InitialSkinName = skin;
        var material = new Material(Shader.Find(SpritesShader)) { Name = data.Name };
        material.SetColor("_Color", Color.White);
        skeleton.Material = material;
        figure.AddComponent<Animator>().Controller = EntityAnimatorController.Entity;
        return skeleton;
    }

    // ---- the Dovi ----------------------------------------------------------------------------------

    static SkeletonData dovi;
    static Sprite[] digits;

    /// <summary>The walker: a round body, what it wears on top, and its face; one skin per look; its stun pose.</summary>
    public static SkeletonData Dovi() => dovi ??= BuildDovi();

    public const string StunSlot = "stun", StunnedEyes = "stunned eyes";
    // The stun pose: the body squashed to these factors, sunk so its feet stay down, tipped back.
    public const float StunSquashX = 1.2f, StunSquashY = 0.7f, StunSink = -0.15f, StunTilt = 20f;   // factors, skeleton units, degrees
    const float DoviBodyY = 0.5f, DoviFaceX = -0.18f, DoviFaceY = 0.05f;                                // skeleton units

    static SkeletonData BuildDovi()
    {
        var data = Figure("Dovi", DoviBodyY, DoviFaceX, DoviFaceY);
        Skin(data, DoviAllScript.SkinBase, DoviBlue, null);
        Skin(data, DoviAllScript.SkinHelmet, DoviBlue, t => HelmetPicture(t, false));
        Skin(data, DoviAllScript.SkinHelmetBroken, DoviBlue, t => HelmetPicture(t, true));
        Skin(data, DoviAllScript.SkinSpike, SpikePurple, SpikesPicture);
        Skin(data, DoviAllScript.SkinFlame, FlameOrange, FlamePicture);
        Skin(data, DoviAllScript.SkinShooter, Wood, GrainPicture);
        // The bomb's own look (its template's skin, which its variant leaves alone).
        Skin(data, BoomSkin, BombGrey, FusePicture);
        AddStunPose(data);
        return data;
    }

    /// <summary>
    /// The stun's clips as skeleton animations (the figure is posed by its animator): squashed, sunk and
    /// tipped back with crosses over its eyes, wobbling while it lies stunned, then back up as it comes to;
    /// every waking state's animation takes the crosses off, however the stun was left.
    /// </summary>
    static void AddStunPose(SkeletonData data)
    {
        data.AddSlot(StunSlot, "body");
        data.AddAttachment(StunSlot, Region(StunnedEyes, CrossedEyes(), DoviFaceX, DoviFaceY));
        int body = data.FindBone("body").Index, slot = data.FindSlot(StunSlot).Index;
        var ease = KeyCurve.Bezier(0.4f, 0f, 0.6f, 1f);

        var enter = data.AddAnimation("STUNNED");
        enter.Add(new TranslateTimeline(body, isScale: true)).AddKey(0f, 1f, 1f, ease).AddKey(EntityAnimatorController.StunEnterSeconds, StunSquashX, StunSquashY);
        enter.Add(new TranslateTimeline(body)).AddKey(0f, 0f, 0f, ease).AddKey(EntityAnimatorController.StunEnterSeconds, 0f, StunSink);
        enter.Add(new RotateTimeline(body)).AddKey(0f, 0f, ease).AddKey(EntityAnimatorController.StunEnterSeconds, StunTilt);
        enter.Add(new AttachmentTimeline(slot)).AddKey(0f, StunnedEyes);

        var lying = data.AddAnimation("STUNNED_IDLE");
        lying.Add(new TranslateTimeline(body, isScale: true)).AddKey(0f, StunSquashX, StunSquashY).AddKey(1f, StunSquashX, StunSquashY);
        lying.Add(new TranslateTimeline(body)).AddKey(0f, 0f, StunSink).AddKey(1f, 0f, StunSink);
        lying.Add(new RotateTimeline(body)).AddKey(0f, StunTilt, ease).AddKey(0.5f, StunTilt * 0.7f, ease).AddKey(1f, StunTilt);
        lying.Add(new AttachmentTimeline(slot)).AddKey(0f, StunnedEyes);

        float exit = EntityAnimatorController.StunExitSeconds;
        var waking = data.AddAnimation("STUNNED_EXIT");
        waking.Add(new TranslateTimeline(body, isScale: true)).AddKey(0f, StunSquashX, StunSquashY, ease).AddKey(exit, 1f, 1f);
        waking.Add(new TranslateTimeline(body)).AddKey(0f, 0f, StunSink, ease).AddKey(exit, 0f, 0f);
        waking.Add(new RotateTimeline(body)).AddKey(0f, StunTilt, ease).AddKey(exit, 0f);
        waking.Add(new AttachmentTimeline(slot)).AddKey(0f, StunnedEyes).AddKey(exit * 0.5f, null);

        foreach (var awake in new[] { "IDLE", "MOVE", "ALERT", "ACTIVATE", "POST_ACTIVATE_MOVE", "EXTRA_ANIMATION_4" })
            data.AddAnimation(awake).Add(new AttachmentTimeline(slot)).AddKey(0f, null);
    }

    /// <summary>The face's two eyes as white discs, each crossed out in ink.</summary>
    static Sprite CrossedEyes() => Paint("Dovi stunned eyes", t =>
    {
        foreach (int cx in new[] { 21, 41 })
        {
            MenuPainter.Circle(t, cx, 34, 10, White);
            for (int i = -6; i <= 6; i++)
            {
                MenuPainter.Rect(t, cx + i - 1, 34 + i - 1, 3, 3, Ink);
                MenuPainter.Rect(t, cx + i - 1, 34 - i - 1, 3, 3, Ink);
            }
        }
    }, 0.6f);

    public const string BoomSkin = "DOVI BOOM";

    /// <summary>A body bone at that height with the body, top and face slots, and the face at its place.</summary>
    static SkeletonData Figure(string name, float bodyY, float faceX, float faceY)
    {
        var data = new SkeletonData { Name = name };
        data.AddBone("root");
        data.AddBone("body", "root", 0f, bodyY);
        data.AddSlot(BodySlot, "body", BodySlot);
        data.AddSlot(TopSlot, "body", TopSlot);
        data.AddSlot(FaceSlot, "body", FaceSlot);
        data.AddAttachment(FaceSlot, Region(FaceSlot, Face(), faceX, faceY));
        return data;
    }

    static void Skin(SkeletonData data, string name, Color32 body, Action<Texture2D> top)
    {
        data.AddSkin(name);
        data.AddAttachment(BodySlot, Region(BodySlot, Paint(name + " body", t => Body(t, body)), 0f, 0f), name);
        data.AddAttachment(TopSlot, Region(TopSlot, Paint(name + " top", t => top?.Invoke(t)), 0f, 0.45f), name);
    }

    /// <summary>The bomb's face numbers 0 to 3, as the face slot shows them.</summary>
    public static Sprite[] BoomDigits() => digits ??= Enumerable.Range(0, 4).Select(Digit).ToArray();

    static RegionAttachment Region(string name, Sprite sprite, float x, float y)
    {
        var region = RegionAttachment.FromSprite(name, sprite);
        region.X = x;
        region.Y = y;
        region.UpdateOffset();
        return region;
    }

    static void Body(Texture2D t, Color32 colour)
    {
        MenuPainter.Circle(t, 32, 30, 29, Ink);
        MenuPainter.Circle(t, 32, 30, 26, colour);
        MenuPainter.Rect(t, 12, 0, 12, 6, Ink);
        MenuPainter.Rect(t, 40, 0, 12, 6, Ink);
    }

    static Sprite Face() => Paint("Dovi face", t =>
    {
        MenuPainter.Circle(t, 22, 34, 9, White);
        MenuPainter.Circle(t, 42, 34, 9, White);
        MenuPainter.Circle(t, 20, 34, 5, Ink);
        MenuPainter.Circle(t, 40, 34, 5, Ink);
    }, 0.6f);

    static void HelmetPicture(Texture2D t, bool broken)
    {
        MenuPainter.Rect(t, 8, 10, 48, 22, Ink);
        MenuPainter.Rect(t, 11, 13, 42, 16, Helmet);
        if (!broken) return;
        MenuPainter.Triangle(t, 30, 32, 38, 32, 34, 14, Clear);
        MenuPainter.Rect(t, 44, 24, 12, 8, Clear);
    }

    static void SpikesPicture(Texture2D t)
    {
        for (int x = 4; x <= 44; x += 20) MenuPainter.Triangle(t, x, 8, x + 8, 34, x + 16, 8, Ink);
    }

    static void FlamePicture(Texture2D t)
    {
        MenuPainter.Triangle(t, 18, 6, 32, 40, 46, 6, Flame);
        MenuPainter.Triangle(t, 25, 6, 32, 26, 39, 6, new Color32(240, 90, 40, 255));
    }

    static void GrainPicture(Texture2D t)
    {
        MenuPainter.Rect(t, 4, 30, 26, 14, Ink);
        MenuPainter.Rect(t, 0, 33, 10, 8, new Color32(130, 90, 50, 255));
    }

    static void FusePicture(Texture2D t)
    {
        MenuPainter.Rect(t, 30, 4, 5, 18, new Color32(160, 120, 80, 255));
        MenuPainter.Circle(t, 32, 26, 6, Flame);
    }

    /// <summary>A number on a white disc, drawn in bars like a clock face's.</summary>
    static Sprite Digit(int n) => Paint("Boom digit " + n, t =>
    {
        MenuPainter.Circle(t, 32, 32, 22, White);
        var bars = n switch
        {
            0 => "abcdef",
            1 => "bc",
            2 => "abged",
            _ => "abgcd",
        };
        foreach (char bar in bars)
        {
            switch (bar)
            {
                case 'a': MenuPainter.Rect(t, 24, 44, 16, 4, Ink); break;
                case 'b': MenuPainter.Rect(t, 38, 32, 4, 16, Ink); break;
                case 'c': MenuPainter.Rect(t, 38, 16, 4, 16, Ink); break;
                case 'd': MenuPainter.Rect(t, 24, 16, 16, 4, Ink); break;
                case 'e': MenuPainter.Rect(t, 22, 16, 4, 16, Ink); break;
                case 'f': MenuPainter.Rect(t, 22, 32, 4, 16, Ink); break;
                case 'g': MenuPainter.Rect(t, 24, 30, 16, 4, Ink); break;
            }
        }
    }, 0.6f);

    // ---- the MegaMini and the shots ----------------------------------------------------------------

    static SkeletonData megaMini, bullet;

    public const string MegaMiniSkin = "MEGAMINI", BulletSkin = "BULLET";

    /// <summary>The ground shooter: a round body with a barrel on its left.</summary>
    public static SkeletonData MegaMini() => megaMini ??= Simple("MegaMini", MegaMiniSkin, Paint("MegaMini body", t =>
    {
        Body(t, MiniPink);
        MenuPainter.Rect(t, 0, 22, 14, 14, Ink);
        MenuPainter.Rect(t, 2, 25, 12, 8, MiniPink);
    }), 0.5f);

    /// <summary>The bullet: a dark shell with its nose to the left.</summary>
    public static SkeletonData Bullet() => bullet ??= Simple("Bullet", BulletSkin, Paint("Bullet body", t =>
    {
        MenuPainter.Rect(t, 20, 18, 36, 28, Ink);
        MenuPainter.Circle(t, 20, 32, 14, Ink);
        MenuPainter.Rect(t, 22, 21, 32, 22, BulletGrey);
        MenuPainter.Circle(t, 20, 32, 11, BulletGrey);
        MenuPainter.Circle(t, 18, 36, 3, White);
    }), 0f);

    /// <summary>A one-body skeleton; with face, the walkers' face on it.</summary>
    internal static SkeletonData Simple(string name, string skin, Sprite body, float bodyY, bool face = true)
    {
        var data = new SkeletonData { Name = name };
        data.AddBone("root");
        data.AddBone("body", "root", 0f, bodyY);
        data.AddSlot(BodySlot, "body", BodySlot);
        if (face) data.AddSlot(FaceSlot, "body", FaceSlot);
        data.AddSkin(skin);
        data.AddAttachment(BodySlot, Region(BodySlot, body, 0f, 0f), skin);
        if (face) data.AddAttachment(FaceSlot, Region(FaceSlot, Face(), -0.1f, 0.05f), skin);
        return data;
    }

    static Sprite bubble, egg, fireball, swordfish;

    public static Sprite BubblePicture() => bubble ??= Paint("Bubble", t =>
    {
        MenuPainter.Circle(t, 32, 32, 31, new Color32(225, 245, 255, 220));
        MenuPainter.Circle(t, 32, 32, 27, Bubble);
        MenuPainter.Circle(t, 22, 42, 6, new Color32(255, 255, 255, 230));
    });

    public static Sprite EggPicture() => egg ??= Paint("Egg", t =>
    {
        MenuPainter.Circle(t, 32, 28, 22, Ink);
        MenuPainter.Circle(t, 32, 36, 18, Ink);
        MenuPainter.Circle(t, 32, 28, 19, new Color32(250, 245, 225, 255));
        MenuPainter.Circle(t, 32, 36, 15, new Color32(250, 245, 225, 255));
    });

    public static Sprite FireballPicture() => fireball ??= Paint("Fireball", t =>
    {
        MenuPainter.Circle(t, 32, 32, 24, ToyEffects.FlameOuter);
        MenuPainter.Circle(t, 30, 32, 14, ToyEffects.FlameInner);
    });

    public static Sprite SwordfishPicture() => swordfish ??= Paint("Swordfish", t =>
    {
        MenuPainter.Circle(t, 36, 32, 16, Ink);
        MenuPainter.Circle(t, 36, 32, 13, new Color32(90, 150, 210, 255));
        MenuPainter.Triangle(t, 0, 32, 22, 36, 22, 28, Ink);
        MenuPainter.Triangle(t, 50, 32, 63, 44, 63, 20, Ink);
    });

    static Sprite blast;
    static AnimatorController blastController;

    public static Sprite BlastPicture() => blast ??= Paint("Blast", t =>
    {
        MenuPainter.Star(t, 32, 32, 31, new Color32(250, 200, 60, 230));
        MenuPainter.Circle(t, 32, 32, 16, new Color32(255, 245, 200, 240));
    });

    public const float BlastSeconds = 0.4f;

    /// <summary>A burst effect: hidden in "Idle", shown for a moment by "Explode" (then hidden again).</summary>
    public static AnimatorController BlastController => blastController ??= BuildBlastController();

    static AnimatorController BuildBlastController()
    {
        var c = new AnimatorController("Blast");
        var layer = c.BaseLayer;
        var idle = layer.AddState(EntityScript.IdleAnimatorState, Shown("BLAST_IDLE", false, true));
        var explode = layer.AddState(DoviAllScript.ExplodeAnimatorState, Shown("BLAST_EXPLODE", true, false));
        layer.DefaultState = idle;
        explode.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    static AnimationClip Shown(string name, bool shown, bool loop) =>
        new AnimationClip(name, loop).SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, BlastSeconds, shown ? 1f : 0f));

    /// <summary>A square picture of one world unit (or the given size), painted on a clear ground.</summary>
    public static Sprite Paint(string name, Action<Texture2D> paint, float worldSize = 1f)
    {
        var t = new Texture2D(Pixels, Pixels) { Name = name };
        MenuPainter.Fill(t, Clear);
        paint(t);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), new Vector2(0.5f, 0.5f), Pixels / worldSize);
    }
}
