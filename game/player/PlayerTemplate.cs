using System.Numerics;
using CreationTool;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The hero template the level creates its hero from: the player's drawing on the hero's skeleton with
/// its animator, the box, mover, health and contact damage, the spin's hit probe, the pick-up marker,
/// dust puffs, the ground-pound ring, the body-part particles and the camera-shake source. The hero's
/// designer values are the block below.
/// </summary>
public static class PlayerTemplate
{
    // The hero's designer values. Gravity is the world's -9.81 units/s², times 3 rising and 5 falling.
    public static readonly Vector2 BoxSize = new(0.8f, 1.4f);    // world units; the position is at the hero's feet, as every toy's
    public const int MaxHealth = 5;
    public const float AscendMultiplier = 3f, FallMultiplier = 5f;
    const float XDrag = 3f, YDrag = 0f;                         // per unit of speed
    public const float JumpForce = 14f;                         // units per second: 3.3 cells, 0.8 s in the air
    static readonly Vector2 WallJumpVector = new(7f, 13f);      // units per second
    static readonly AnimationCurve WallSlideYDrag = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
    const float WallSlideYDragMax = 4f;                         // per unit: a slide settles near 3.5 units per second
    const float WallSlideMaxTime = 0.5f;                        // seconds
    static readonly AnimationCurve FlipDirectionSpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 0.8f);   // full speed turns in 0.24 s
    const float XBopDrag = 1f;                                  // per unit
    static readonly Vector2 ThrowVector = new(8f, 6f), ThrowUpVector = new(1f, 14f);   // units per second
    const float ThrowUpTolerance = 0.5f;
    const float PickupRange = 0.6f;                             // world units
    const float AttackDuration = 0.4f;                          // seconds
    static readonly Vector2 AttackLaunchVector = new(6f, 8f), ProjectileLaunchVector = new(10f, 2f);   // units per second
    static readonly Vector3 ShakeGroundPound = new(0f, -0.5f, 0f), ShakeSpinAttack = new(0.2f, 0f, 0f), ShakeNormalBounce = new(0f, -0.3f, 0f);
    static readonly Vector2 BounceAwayForce = new(0f, 12f);     // units per second: a head bounce's rise
    const int ContactDamage = 1;

    // Looks.
    const float FigureScale = 0.31f;                            // skeleton units to world units: 1.5 units from feet to hair
    static readonly Vector2 SpinProbeSize = new(2.2f, 1.4f);    // world units: the spin reaches 0.7 beyond each side
    static readonly Vector3 HoldAt = new(-0.4f, 1.4f, 0f);      // a carried toy stands on the hero's head
    const int PuffPicture = 32;                                 // pixels
    const string SpritesShader = "Sprites/Default";            // texture x vertex colour x "_Color"

    public static void Register() => Resources.RegisterPrefab(PlayerScript.TemplatePath, () => Build(HeroWriter()));

    /// <summary>The writer of the player's drawing; a stand-in drawing where there is no creation tool.</summary>
    static CharacterSpriteWriter HeroWriter()
    {
        if (CreationToolManager.Instance?.PlayerDefaultCreationItem?.spriteWriter is CharacterSpriteWriter writer) return writer;
        var item = CreationContent.MakeHeroItem();
        item.spriteWriter.WriteBaseTexture(item.originalTexture, null);
        return (CharacterSpriteWriter)item.spriteWriter;
    }

    public static GameObject Build(CharacterSpriteWriter writer)
    {
        var root = new GameObject("Player") { Tag = Tags.Player, Layer = Layers.PlayerNumber };
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = BoxSize;
        box.Offset = new Vector2(0f, BoxSize.Y / 2f);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
        root.AddComponent<ImpulseSource>();

        var sprites = Child(root, "Sprites", Vector3.Zero);
        var justPlayer = Child(sprites, "JustPlayer", Vector3.Zero);
        var figure = HeroFigure.Build(writer, "Hero Figure", Layers.PlayerNumber, posedByAnimator: true);
        figure.Transform.SetParent(justPlayer.Transform, false);
        figure.Transform.LocalScale = new Vector3(FigureScale, FigureScale, 1f);
        var skeleton = figure.GetComponent<SkeletonAnimator>();
        var material = new Material(Shader.Find(SpritesShader)) { Name = "Player Skeleton" };
        material.SetColor("_Color", Color.White);
        material.SetColor("_Black", Color.Black);
        skeleton.Material = material;
        var animator = figure.AddComponent<Animator>();
        animator.Controller = HeroMoves.Controller(skeleton.SkeletonData);

        var health = root.AddComponent<HealthScript>();
        health.myHealth = MaxHealth;
        health.CurrentSpriteWriter = writer;
        health.StickerAttachPoints = figure.GetComponent<CharacterAttachPoints>();
        var damage = root.AddComponent<DamageScript>();
        damage.damageValue = ContactDamage;
        damage.targetsMask = Layers.EnemyMask;
        damage.fallingMask = Layers.EnemyMask;

        var hero = root.AddComponent<PlayerScript>();
        hero.spriteParent = sprites.Transform;
        hero.currentFacing = Facing.right;
        hero.collisionLayers = Layers.DefaultMask;
        hero.SkeletonMech = animator;
        hero.SkeletonMeshRenderer = skeleton;
        hero.PlayerSkeletonMaterial = material;
        hero.JustPlayer = justPlayer;
        // The hero falls on until the mover meets the ground, rather than stopping where the ground probe first sees it.
        hero.StopOnIsGrounded = false;
        hero.ascendMultiplier = AscendMultiplier;
        hero.fallMultiplier = FallMultiplier;
        hero.XDragCoefficient = hero.xDragBase = XDrag;
        hero.YDragCoefficient = hero.yDragBase = YDrag;
        hero.JumpForce = JumpForce;
        hero.WallJumpVector = WallJumpVector;
        hero.WallSlideYDrag = WallSlideYDrag;
        hero.WallSlideYDragMax = WallSlideYDragMax;
        hero.WallSlideMaxTime = WallSlideMaxTime;
        hero.FlipDirectionSpeedCurve = FlipDirectionSpeedCurve;
        hero.xBopDrag = XBopDrag;
        hero.ThrowVector = ThrowVector;
        hero.ThrowVector_UpVector = ThrowUpVector;
        hero.Throw_Up_Tolerance = ThrowUpTolerance;
        hero.PickupRange = PickupRange;
        hero.AttackDuration = AttackDuration;
        hero.AttackLaunchVector = AttackLaunchVector;
        hero.ProjectileLaunchVector = ProjectileLaunchVector;
        hero.Shake_GroundPound = ShakeGroundPound;
        hero.Shake_SpinAttack = ShakeSpinAttack;
        hero.Shake_NormalBounce = ShakeNormalBounce;
        hero.bounceAwayForce = BounceAwayForce;

        hero.DamageCast = SpinProbe(root, hero);
        hero.ThrowArrow = Arrow(root).Transform;
        hero.HoldPosition = Child(root, "HoldPosition", HoldAt).Transform;
        hero.WallJumpPoint = Child(root, "WallJumpPoint", new Vector3(BoxSize.X / 2f, BoxSize.Y / 2f, 0f)).Transform;
        hero.WallSlideVFXPoint = Child(root, "WallSlideVFXPoint", new Vector3(BoxSize.X / 2f, 0.5f, 0f)).Transform;
        hero.VFX_Jump = Puff(root, "VFX_Jump", 8, loop: false);
        hero.VFX_SuperJump = Puff(root, "VFX_SuperJump", 16, loop: false);
        hero.VFX_WallJump = Puff(root, "VFX_WallJump", 8, loop: false);
        hero.VFX_WallSlide = Puff(root, "VFX_WallSlide", 0, loop: true);
        hero.VFX_GroundPound = PoundRing(root);
        hero.Left_Arm_Damage_Particles = BodyPart(root, "Left_Arm_Damage_Particles");
        hero.Right_Arm_Damage_Particles = BodyPart(root, "Right_Arm_Damage_Particles");
        hero.Left_Leg_Damage_Particles = BodyPart(root, "Left_Leg_Damage_Particles");
        hero.Right_Leg_Damage_Particles = BodyPart(root, "Right_Leg_Damage_Particles");
        hero.Body_Damage_Particles = BodyPart(root, "Body_Damage_Particles");
        hero.Head_Damage_Particles = BodyPart(root, "Head_Damage_Particles");
        return root;
    }

    static GameObject Child(GameObject parent, string name, Vector3 at) => TemplateParts.Child(parent, name, at);

    /// <summary>The spin's hit probe: a trigger box on a layer no ray looks at, switched off but while spinning.</summary>
    static MechanicOverlap SpinProbe(GameObject root, PlayerScript hero)
    {
        var go = Child(root, "DamageCast", new Vector3(0f, BoxSize.Y / 2f, 0f));
        go.Layer = Layers.IgnoreRaycastNumber;
        var shape = go.AddComponent<BoxCollider2D>();
        shape.Size = SpinProbeSize;
        shape.IsTrigger = true;
        var probe = go.AddComponent<MechanicOverlap>();
        probe.DetectionCollisionShape = shape;
        probe.LayerMaskTarget = Layers.EnemyMask;
        probe.myEntity = hero;
        return probe;
    }

    static GameObject Arrow(GameObject root)
    {
        var go = Child(root, "ThrowArrow", Vector3.Zero);
        var t = ShapePainter.NewPicture(32, 32, "Throw arrow");
        t.FilterMode = FilterMode.Bilinear;
        var arrow = Shape.Polygon(new Vector2(16, 3), new Vector2(30, 17), new Vector2(21, 17), new Vector2(21, 30), new Vector2(11, 30), new Vector2(11, 17), new Vector2(2, 17));
        ShapePainter.Fill(t, arrow, Palette.Gold);
        ShapePainter.Stroke(t, arrow, 2.5f, Palette.Ink);
        t.Apply();
        go.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(t, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0f), 64f);
        go.SetActive(false);
        return go;
    }

    static readonly Lazy<Texture2D> puffTexture = new(() =>
    {
        var t = ShapePainter.NewPicture(PuffPicture, PuffPicture, "Dust puff");
        t.FilterMode = FilterMode.Bilinear;
        ShapePainter.Fill(t, Shape.Circle(16, 16, 14), new Color32(245, 238, 220, 255));
        ShapePainter.Stroke(t, Shape.Circle(16, 16, 14), 2f, new Color32(120, 110, 100, 200));
        t.Apply();
        return t;
    });

    /// <summary>Dust: a burst of puffs each time it is shown, or a steady trail while it is shown.</summary>
    static GameObject Puff(GameObject root, string name, int burst, bool loop)
    {
        var go = Child(root, name, Vector3.Zero);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Loop = loop;
        particles.PlayOnAwake = false;
        particles.Duration = loop ? 1f : 0.5f;
        particles.StartLifetime = 0.35f;
        particles.StartSpeed = 1.5f;
        particles.StartSize = 0.25f;
        particles.ShapeAngle = 80f;
        particles.RateOverTime = loop ? 18f : 0f;
        particles.ColorOverLifetime = true;
        if (burst > 0) particles.Bursts.Add(new ParticleBurst(0f, burst));
        particles.Texture = puffTexture.Value;
        go.AddComponent<PlayWhenShown>();
        go.SetActive(false);
        return go;
    }

    /// <summary>A body part breaking off: pieces of that part of the drawing (the hero gives them the picture).</summary>
    static ParticleSystem BodyPart(GameObject root, string name)
    {
        var go = Child(root, name, new Vector3(0f, 0.9f, 0f));
        var particles = go.AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.PlayOnAwake = false;
        particles.Duration = 0.8f;
        particles.StartLifetime = 0.8f;
        particles.StartSpeed = 4f;
        particles.StartSize = 0.35f;
        particles.GravityModifier = 1f;
        particles.RateOverTime = 0f;
        particles.ShapeAngle = 120f;
        particles.ColorOverLifetime = true;
        particles.Bursts.Add(new ParticleBurst(0f, 6));
        return particles;
    }

    /// <summary>The ring that spreads from a ground pound: "Activate" grows and fades it once, "Idle" hides it.</summary>
    static Animator PoundRing(GameObject root)
    {
        var go = Child(root, "VFX_GroundPound", Vector3.Zero);
        var t = ShapePainter.NewPicture(64, 32, "Pound ring");
        t.FilterMode = FilterMode.Bilinear;
        ShapePainter.Stroke(t, Shape.Ellipse(32, 16, 28, 11), 4f, new Color32(255, 250, 235, 255));
        t.Apply();
        var ring = go.AddComponent<SpriteRenderer>();
        ring.Sprite = Sprite.Create(t, new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 32f);
        var animator = go.AddComponent<Animator>();
        animator.Controller = PoundRingController.Value;
        return animator;
    }

    const float RingSeconds = 0.35f;

    static readonly Lazy<AnimatorController> PoundRingController = new(() =>
    {
        var c = new AnimatorController("Pound ring");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", new AnimationClip("RING_IDLE", true)
            .SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, 1f, 0f)));
        var spread = new AnimationClip("RING_SPREAD", false) { Length = RingSeconds }
            .SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, RingSeconds, 1f))
            .SetCurve<SpriteRenderer>("", "Color.A", AnimationCurve.Linear(0f, 1f, RingSeconds, 0f))
            .SetCurve<Transform>("", "LocalScale.X", AnimationCurve.Linear(0f, 0.5f, RingSeconds, 2.5f))
            .SetCurve<Transform>("", "LocalScale.Y", AnimationCurve.Linear(0f, 0.5f, RingSeconds, 1.5f));
        var activate = layer.AddState("Activate", spread);
        activate.AddTransition(idle).WithExitTime(1f);
        layer.DefaultState = idle;
        return c;
    });
}

/// <summary>Plays its object's particles from the start each time the object is shown.</summary>
public class PlayWhenShown : Component
{
    protected override void OnEnable()
    {
        var particles = GetComponent<ParticleSystem>();
        if (!particles) return;
        particles.Clear();
        particles.Play();
    }
}
