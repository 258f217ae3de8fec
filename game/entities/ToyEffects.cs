using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;

/// <summary>
/// The reaction effects of a toy template, painted in code: the alert mark over its head, the flames
/// while it burns, the ice block while it is frozen and the cracked ice while it thaws. They hang under
/// the toy's own object, not its sprites, so turning the sprites over leaves them upright.
/// </summary>
public static class ToyEffects
{
    public const string FireName = "OnFire", FrozenName = "Frozen", ThawName = "Thawing";
    public static readonly Color32 FlameOuter = new(240, 90, 30, 255), FlameInner = new(255, 214, 70, 255);
    public static readonly Color32 Ice = new(110, 200, 255, 180), IceEdge = new(225, 245, 255, 230), Crack = new(60, 110, 160, 230);
    public static readonly Color32 MarkColor = new(230, 60, 50, 255);
    public const float MarkSize = 0.45f;   // world units of the alert mark
    public const float MarkGap = 0.15f;    // world units between the toy's top and the mark

    const int Pixels = 64;          // texture size of each picture
    const int EffectOrder = 10;     // drawn over the toy's own sprites

    static Sprite mark, flames, iceBlock, crackedIce;

    /// <summary>Adds the four effects to an entity whose box of the given size has its centre at the offset.</summary>
    public static void AddTo(EntityScript entity, Vector2 boxCentre, float size)
    {
        var root = entity.Transform;
        var alert = Child(root, EntityScript.AlertEffectName, boxCentre + new Vector2(0f, size / 2f + MarkGap + MarkSize / 2f), mark ??= Mark(), MarkSize);
        var animator = alert.GameObject.AddComponent<Animator>();
        animator.Controller = EntityAnimatorController.Effect;

        entity.onFireParticles = Child(root, FireName, boxCentre + new Vector2(0f, size * 0.15f), flames ??= Flames(), size * 1.3f).GameObject;
        entity.OnFrozenParticles = Child(root, FrozenName, boxCentre, iceBlock ??= IceBlock(false), size * 1.15f).GameObject;
        entity.OnUnfreezeParticles = Child(root, ThawName, boxCentre, crackedIce ??= IceBlock(true), size * 1.15f).GameObject;
        entity.onFireParticles.SetActive(false);
        entity.OnFrozenParticles.SetActive(false);
        entity.OnUnfreezeParticles.SetActive(false);
    }

    static SpriteRenderer Child(Transform parent, string name, Vector2 at, Sprite sprite, float worldSize)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        go.Transform.LocalScale = new Vector3(worldSize, worldSize, 1f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = EffectOrder;
        return renderer;
    }

    static Sprite ToSprite(Texture2D t)
    {
        t.Apply();
        // One unit of the picture per unit of scale: the child's scale is its size in world units.
        return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), new Vector2(0.5f, 0.5f), Pixels);
    }

    /// <summary>A red disc with a white exclamation mark.</summary>
    static Sprite Mark()
    {
        var t = ShapePainter.NewPicture(Pixels, Pixels, "Alert mark");
        ShapePainter.Fill(t, Shape.Circle(32, 32, 30), MarkColor);
        ShapePainter.Fill(t, Shape.Box(27, 24, 37, 54, 4), Palette.Paper);
        ShapePainter.Fill(t, Shape.Circle(32, 14, 5.5f), Palette.Paper);
        return ToSprite(t);
    }

    /// <summary>Three tongues of flame, yellow at the heart.</summary>
    static Sprite Flames()
    {
        var t = ShapePainter.NewPicture(Pixels, Pixels, "Flames");
        foreach (var (x, height, width) in new[] { (18f, 40f, 11f), (46f, 44f, 11f), (32f, 58f, 14f) })
        {
            ShapePainter.Fill(t, Tongue(x, height, width), FlameOuter);
            ShapePainter.Fill(t, Tongue(x, height * 0.6f, width * 0.55f), FlameInner);
        }
        return ToSprite(t);
    }

    static Shape Tongue(float x, float height, float width) =>
        Shape.Circle(x, 4f + width, width).Union(Shape.Polygon(new Vector2(x - width, 4f + width), new Vector2(x + width, 4f + width), new Vector2(x, 4f + height)));

    /// <summary>A see-through block of ice with a bright rim; cracked while it thaws.</summary>
    static Sprite IceBlock(bool cracked)
    {
        var t = ShapePainter.NewPicture(Pixels, Pixels, cracked ? "Cracked ice" : "Ice block");
        var block = Shape.Box(3, 3, 61, 61, 8);
        ShapePainter.Fill(t, block, cracked ? Ice with { A = 110 } : Ice);
        ShapePainter.Stroke(t, block, 3f, IceEdge);
        ShapePainter.Fill(t, Shape.Capsule(new Vector2(14, 48), new Vector2(24, 56), 2.5f), IceEdge);
        if (cracked)
        {
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(32, 60), new Vector2(26, 38), 1.5f), Crack);
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(26, 38), new Vector2(38, 22), 1.5f), Crack);
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(38, 22), new Vector2(30, 4), 1.5f), Crack);
            ShapePainter.Fill(t, Shape.Capsule(new Vector2(26, 38), new Vector2(8, 30), 1.5f), Crack);
        }
        return ToSprite(t);
    }
}
