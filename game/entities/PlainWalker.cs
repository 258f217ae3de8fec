using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// A plain patrolling walker drawn in code: a round body with its eye on the left (entity art faces left),
/// an enemy that turns at walls and ledges, taps turn it round in build mode. It has one point of health,
/// bumps the hero and other enemies, passes fire on and shows its alert, fire and ice. The stand-in toy of the
/// entity test scene, the tests and the benchmark until the real enemies exist.
/// </summary>
public static class PlainWalker
{
    public const string TemplatePath = "Toys/PlainWalker";
    public const float Size = 0.9f;            // world units, width and height of the box
    public const float WalkSpeed = 1.5f;       // world units per second
    public const float BurningSpeedUp = 1.5f;  // factor on the walk while burning
    public const int Health = 1;
    public static readonly Color32 BodyColor = new(240, 150, 60, 255), EyeColor = new(30, 30, 40, 255);

    const int Pixels = 64;                     // texture size of the body picture

    public static void Register() => Resources.RegisterPrefab(TemplatePath, Build);

    static GameObject Build()
    {
        // The pivot is at the feet: the ledge probe starts from the position, and must reach below the feet.
        var root = new GameObject("Walker") { Tag = Tags.Enemy, Layer = Layers.EnemyNumber };
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(Size, Size);
        box.Offset = new Vector2(0f, Size / 2f);

        var sprites = new GameObject("Sprites");
        sprites.Transform.SetParent(root.Transform, false);
        sprites.Transform.LocalPosition = new Vector3(0f, Size / 2f, 0f);
        sprites.AddComponent<SpriteRenderer>().Sprite = Picture();

        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;

        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = new Vector2(WalkSpeed, 0f);
        move.isConstantVelocity = true;
        move.needsToBeGrounded = true;
        move.isPatrolling = true;

        var walker = root.AddComponent<EnemyScript>();
        walker.currentFacing = Facing.left;
        walker.spriteParent = sprites.Transform;
        walker.collisionLayers = Layers.DefaultMask;
        walker.elementPassingMask = Layers.EnemyMask;
        walker.fireSpeedUp = BurningSpeedUp;
        root.AddComponent<TapToInteractMechanic>();

        var animator = root.AddComponent<Animator>();
        animator.Controller = EntityAnimatorController.Entity;
        walker.myAnimator = animator;
        root.AddComponent<HealthScript>().myHealth = Health;
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Normal;
        damage.damageValue = 1;
        damage.targetsMask = damage.fallingMask = Layers.PlayerMask | Layers.EnemyMask;
        ToyEffects.AddTo(walker, root.GetComponent<BoxCollider2D>().Offset, Size);
        return root;
    }

    /// <summary>
    /// Gives a walker the placement rule of a ground toy, standing on the mask's layers. The plain
    /// template has none, so build mode takes it anywhere.
    /// </summary>
    public static CheckNeighbor AddPlacementRule(GameObject walker, int surfaces) => PlacementRules.Add(walker, ToyFooting.Ground, surfaces);

    /// <summary>The body with a darker belly and the eye near the left edge.</summary>
    static Sprite Picture()
    {
        var t = new Texture2D(Pixels, Pixels) { Name = "PlainWalker" };
        MenuPainter.Fill(t, new Color32(0, 0, 0, 0));
        MenuPainter.Circle(t, Pixels / 2, Pixels / 2, Pixels / 2 - 1, BodyColor);
        MenuPainter.Circle(t, Pixels / 2, Pixels / 2 - 8, Pixels / 4, new Color32(210, 120, 45, 255));
        MenuPainter.Circle(t, Pixels / 4, Pixels * 5 / 8, 7, new Color32(255, 255, 255, 255));
        MenuPainter.Circle(t, Pixels / 4 - 2, Pixels * 5 / 8, 4, EyeColor);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), new Vector2(0.5f, 0.5f), Pixels / Size);
    }
}
