using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// The templates of the toys that strike at range or over an area (the hearth, the swordfisher, the
/// bomber, the Doots and the chimera), offered to the resources under the catalogue's paths.
/// </summary>
public static class ShooterTemplates
{
    public const string HoverHearthPath = "Toys/HoverHearth", SwordFisherPath = "Toys/SwordFisher";
    public const string DootPath = "Toys/Doot", IceDootPath = "Toys/Doot_Ice";
    public const string BomberPath = "Toys/Bomber", ChimeraPath = "Toys/Chimera";

    // The hearth's tuning.
    public static readonly Vector2 HearthBox = new(0.9f, 0.9f);   // world units
    public const float HearthChaseSpeed = 1.5f;                    // world units per second
    public const float HearthSight = 6f;                           // world units across its watch box
    public const float HearthMuzzleX = 0.6f, HearthMuzzleY = 0.7f; // world units from its base
    public const float HearthThrow = 4f;                           // units per second up at launch
    public const float HearthShotGap = 0.35f;                      // pausable seconds between pairs

    // The swordfisher's tuning.
    public static readonly Vector2 FisherBox = new(0.8f, 0.8f);    // world units
    public const float FisherSight = 7f;                           // world units it looks ahead
    public const float FisherHop = 6f;                             // units per second up
    public const float FisherHang = 0.3f, FisherBump = 0.4f;       // pausable seconds
    public const float FisherCooldown = 1.5f;                      // pausable seconds
    public static readonly Vector2 FisherLowRay = new(0.45f, -0.25f);   // world units from its centre

    // The Doot's tuning.
    public static readonly Vector2 DootBox = new(0.8f, 0.8f);      // world units
    public const float DootSight = 5f;                             // world units it looks ahead
    public static readonly Vector2 DootArea = new(4f, 1.6f);       // world units of the blown area
    public const float DootPush = 6f;                              // units per second of a gust
    public const float DootCooldown = 1.5f;                        // pausable seconds

    // The bomber's tuning: its body stands half a unit right of its position, the egg hangs under it.
    public static readonly Vector4 BomberWithEgg = new(0.5f, 0.075f, 1f, 1.25f);   // box offset and size, world units
    public static readonly Vector4 BomberWithoutEgg = new(0.5f, 0.35f, 1f, 0.7f);
    public const float BomberEggY = -0.3f;                         // world units from its position to the egg's centre
    public const float BomberSpeed = 1.5f;                         // world units per second
    public const float BomberRange = 3f;                           // world units each way from where play starts
    public const float BomberDropPause = 0.4f, BomberRegrow = 2f;  // pausable seconds
    public const float BomberCooldown = 2f;                        // pausable seconds

    // The chimera's tuning.
    public static readonly Vector2 ChimeraBox = new(1f, 0.8f);     // world units
    public const float ChimeraWalk = 1f;                           // world units per second
    public const float ChimeraSight = 4f;                          // world units it looks ahead
    public const float ChimeraBreathHeight = 1.6f;                 // world units of the look's box; the breath takes half
    public const float ChimeraCooldown = 2f;                       // pausable seconds

    public static void Register()
    {
        EnemyTemplates.RegisterToy(HoverHearthPath, BuildHoverHearth);
        EnemyTemplates.RegisterToy(SwordFisherPath, BuildSwordFisher);
        EnemyTemplates.RegisterToy(DootPath, () => BuildDoot(ElementTypes.Wind));
        EnemyTemplates.RegisterToy(IceDootPath, () => BuildDoot(ElementTypes.Ice));
        EnemyTemplates.RegisterToy(BomberPath, BuildBomber);
        EnemyTemplates.RegisterToy(ChimeraPath, BuildChimera);
    }

    static GameObject BuildHoverHearth()
    {
        var root = Body("HoverHearth", HearthBox);
        PlacementRules.Add(root, ToyFooting.Free);
        var move = root.AddComponent<MoveScript>();
        move.activatedSpeed = move.ogActivatedSpeed = new Vector2(HearthChaseSpeed, 0f);
        root.AddComponent<TapToInteractMechanic>();
        var sprites = Child(root, "Sprites", Vector3.Zero);
        Picture(sprites, ShooterFigures.HearthPicture(), new Vector3(0f, HearthBox.Y / 2f, 0f), HearthBox.X * 1.2f);

        var hearth = Toy<HoverHearthScript>(root, sprites);
        hearth.EntityTags = EnemyTemplates.DefeatableEnemy;
        hearth.gravityEnabled = false;
        hearth.FireballPrefab = Resources.Load<GameObject>(EnemyTemplates.HearthFireballPath);
        hearth.bulletXOffset = HearthMuzzleX;
        hearth.bulletYOffset = HearthMuzzleY;
        hearth.bulletYVelocity = HearthThrow;
        hearth.TimeBetweenShots = HearthShotGap;

        // The watch box around the hearth sees the hero and toys the hero set off.
        var watch = Child(root, "Watch", new Vector3(0f, HearthBox.Y / 2f, 0f));
        watch.Layer = Layers.IgnoreRaycastNumber;
        var shape = watch.AddComponent<BoxCollider2D>();
        shape.IsTrigger = true;
        shape.Size = new Vector2(HearthSight, HearthSight / 2f);
        var overlap = watch.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = shape;
        overlap.LayerMaskTarget = Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = hearth;
        hearth._MechanicOverlap = overlap;

        Health(root, 1, DamageTypes.Fire);
        return root;
    }

    static AnimatorController fisherController;

    static GameObject BuildSwordFisher()
    {
        var root = Body("SwordFisher", FisherBox);
        PlacementRules.Add(root, ToyFooting.Ground);
        root.AddComponent<MoveScript>();
        root.AddComponent<TapToInteractMechanic>();
        var sprites = Child(root, "Sprites", Vector3.Zero);
        Picture(sprites, ShooterFigures.SwordFisherPicture(), new Vector3(0f, FisherBox.Y / 2f, 0f), FisherBox.X * 1.3f);

        var fisher = Toy<SwordFisherScript>(root, sprites);
        fisher.EntityTags = EnemyTemplates.DefeatableEnemy;
        fisher.gravityEnabled = true;
        fisher.bulletPrefab = Resources.Load<GameObject>(EnemyTemplates.SwordfishPath);
        fisher.bulletXOffset = FisherBox.X;
        fisher.bulletYOffset = FisherBox.Y / 2f;
        fisher.jumpStrength = FisherHop;
        fisher.hangTime = FisherHang;
        fisher.timeInBumState = FisherBump;
        fisher.cooldownTimer = FisherCooldown;
        fisher.swordfishBottomRayPos = FisherLowRay;
        // The clips time the alert's freeze and the wind-up; the activation rests until the shot ends it.
        fisher.myAnimator = sprites.AddComponent<Animator>();
        fisher.myAnimator.Controller = fisherController ??= EntityAnimatorController.BuildEntity("SwordFisher", false, (SwordFisherScript.BumpAnimatorState, FisherBump, false));
        // Terrain in the line hides the hero from both looks.
        EnemyTemplates.Sight(sprites, fisher, FisherSight, FisherBox.Y * 0.75f, Layers.PlayerMask | Layers.DefaultMask, true);
        Health(root, 1, DamageTypes.Normal);
        return root;
    }

    static GameObject BuildDoot(ElementTypes element)
    {
        bool ice = element == ElementTypes.Ice;
        var root = Body(ice ? "Doot_Ice" : "Doot", DootBox);
        PlacementRules.Add(root, ToyFooting.Ground);
        var move = root.AddComponent<MoveScript>();
        move.autoStart = false;
        root.AddComponent<TapToInteractMechanic>();
        root.AddComponent<ApplyForceScript>().force = new Vector2(DootPush, 0f);
        var sprites = Child(root, "Sprites", Vector3.Zero);
        Picture(sprites, ShooterFigures.DootPicture(ice), new Vector3(0f, DootBox.Y / 2f, 0f), DootBox.X * 1.3f);

        var doot = Toy<DootScript>(root, sprites);
        doot.elementPassingMask = 0;   // its element goes only where it blows
        doot.EntityTags = EntityCategoryType.Enemy;
        doot.currentElement = element;
        doot.UsingPlayerDetection = true;
        doot.cooldownTimer = DootCooldown;
        doot.FireBall = Resources.Load<GameObject>(EnemyTemplates.DootFireballPath);
        EnemyTemplates.Sight(sprites, doot, DootSight, DootBox.Y * 0.6f, Layers.PlayerMask, false);

        // The blown area in front of the horn; it turns with the art.
        var area = Child(sprites, "AffectArea", new Vector3(-DootBox.X / 2f - DootArea.X / 2f, DootArea.Y / 2f, 0f));
        area.Layer = Layers.IgnoreRaycastNumber;
        var shape = area.AddComponent<BoxCollider2D>();
        shape.IsTrigger = true;
        shape.Size = DootArea;
        var overlap = area.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = shape;
        overlap.LayerMaskTarget = Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = doot;
        doot.affectArea = overlap;
        doot.effectPS = GustParticles(area, DootArea.X, ice ? new Color(0.7f, 0.9f, 1f, 0.8f) : new Color(0.9f, 0.95f, 1f, 0.6f));

        Health(root, 1, DamageTypes.None);
        return root;
    }

    static GameObject BuildBomber()
    {
        var root = Body("Bomber", new Vector2(BomberWithoutEgg.Z, BomberWithoutEgg.W));
        root.GetComponent<BoxCollider2D>().Offset = new Vector2(BomberWithoutEgg.X, BomberWithoutEgg.Y);
        PlacementRules.Add(root, ToyFooting.Free);
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = new Vector2(BomberSpeed, 0f);
        move.isConstantVelocity = true;
        move.isPatrolling = move.originalIsPatrolling = true;
        move.usePatrolRange = true;
        move.patrolRange = BomberRange;
        move.flipOnXCollide = true;
        root.AddComponent<TapToInteractMechanic>();
        var sprites = Child(root, "Sprites", new Vector3(BomberWithoutEgg.X, 0f, 0f));

        var bomber = Toy<BomberScript>(root, sprites);
        bomber.EntityTags = EnemyTemplates.DefeatableEnemy;
        bomber.gravityEnabled = false;
        bomber.isFlamable = true;
        bomber.fireSpeedUp = 1f;
        bomber.cooldownTimer = BomberCooldown;
        bomber.delayBetweenDrops = BomberRegrow;
        bomber.timeBeforeDropBomb = BomberDropPause;
        bomber.bombSpeed = EnemyTemplates.BulletSpeed;
        bomber.targetMask = Layers.PlayerMask | Layers.DefaultMask;
        bomber.checkSpaceMask = Layers.DefaultMask | Layers.OneWayPlatformMask;
        bomber.projectilePrefab = Resources.Load<GameObject>(EnemyTemplates.EggPath);
        bomber.YAdjustForProjectile = BomberEggY;
        bomber.colliderWithBomb = BomberWithEgg;
        bomber.colliderWithoutBomb = BomberWithoutEgg;
        bomber.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Bomber(), BomberScript.PinkSkin, Vector3.Zero, 1f);
        // Its activation rests until the egg has gone; the drop ends it.
        bomber.mySkeleton.GetComponent<Animator>().Controller = bomberController ??= EntityAnimatorController.BuildEntity("Bomber", false);

        Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(bomber, new Vector2(BomberWithoutEgg.X, BomberWithoutEgg.Y), BomberWithoutEgg.Z);
        return root;
    }

    static AnimatorController bomberController;

    static GameObject BuildChimera()
    {
        var root = Body("Chimera", ChimeraBox);
        PlacementRules.Add(root, ToyFooting.Ground);
        var move = EnemyTemplates.Walker(root, ChimeraWalk, 0f);
        var sprites = Child(root, "Sprites", Vector3.Zero);

        var chimera = Toy<ChimeraScript>(root, sprites);
        chimera.EntityTags = EnemyTemplates.DefeatableEnemy;
        chimera.UsingPlayerDetection = true;
        chimera.cooldownTimer = ChimeraCooldown;
        chimera.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Chimera(), ChimeraScript.NormalSkin, Vector3.Zero, 1f);
        // The end of its activate clip restarts the cool-down.
        chimera.mySkeleton.GameObject.AddComponent<FigureClipEvents>().Entity = chimera;
        EnemyTemplates.Sight(sprites, chimera, ChimeraSight, ChimeraBox.Y * 0.5f, Layers.PlayerMask | Layers.DefaultMask, false);
        // The look's box is as tall as the breath reaches: the breath covers the middle half of it.
        ((BoxCollider2D)chimera._MechanicOverlap.DetectionCollisionShape).Size = new Vector2(ChimeraSight + 0.1f, ChimeraBreathHeight);

        // What touches the element area passes its fire or ice on.
        var area = Child(root, "ElementArea", new Vector3(0f, ChimeraBox.Y / 2f, 0f));
        area.Layer = Layers.IgnoreRaycastNumber;
        var touch = area.AddComponent<BoxCollider2D>();
        touch.IsTrigger = true;
        touch.Size = ChimeraBox + new Vector2(0.3f, 0.2f);
        var overlap = area.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = touch;
        overlap.LayerMaskTarget = Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = chimera;
        chimera.affectArea = overlap;

        var breath = Child(sprites, "Breath", new Vector3(-ChimeraBox.X / 2f - ChimeraSight / 2f, ChimeraBox.Y * 0.5f, 0f));
        chimera.fireBreathPS = GustParticles(breath, ChimeraSight, new Color(1f, 0.55f, 0.15f, 0.9f));
        chimera.iceBreathPS = GustParticles(breath, ChimeraSight, new Color(0.75f, 0.9f, 1f, 0.9f));
        foreach (var ps in new[] { chimera.fireBreathPS, chimera.iceBreathPS }) ps.GameObject.SetActive(true);

        Health(root, 1, DamageTypes.Normal);
        return root;
    }

    /// <summary>
    /// Streaks blown across an area of that length, from the toy's end out the way the art faces (a turn
    /// in the plane: the flipped sprites turn them with the facing); not playing until a blow.
    /// </summary>
    static ParticleSystem GustParticles(GameObject area, float length, Color colour)
    {
        var go = Child(area, "Gust", new Vector3(length / 2f, 0f, 0f));
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartSpeed = length * 2f;
        ps.StartLifetime = 0.5f;
        ps.StartSize = 0.15f;
        ps.ShapeAngle = 20f;
        ps.RateOverTime = 40f;
        ps.StartColor = colour;
        go.SetActive(false);
        return ps;
    }

    // ---- shared parts ------------------------------------------------------------------------------

    static GameObject Body(string name, Vector2 size) => EnemyTemplates.Body(name, size, Layers.EnemyNumber, Tags.Enemy);

    /// <summary>The toy's script on the machine, facing left as its art does, passing elements to enemies.</summary>
    static T Toy<T>(GameObject root, GameObject sprites) where T : EnemyScript, new()
    {
        var toy = root.AddComponent<T>();
        toy.useStateMachine = true;
        toy.currentFacing = Facing.left;
        toy.spriteParent = sprites.Transform;
        toy.collisionLayers = Layers.DefaultMask;
        toy.elementPassingMask = Layers.EnemyMask;
        return toy;
    }

    static SpriteRenderer Picture(GameObject parent, Sprite sprite, Vector3 at, float size)
    {
        var go = Child(parent, "Picture", at);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        go.Transform.LocalScale = new Vector3(size, size, 1f);
        return renderer;
    }

    static void Health(GameObject root, int points, DamageTypes contact) => EnemyTemplates.Health(root, points, contact);

    static GameObject Child(GameObject parent, string name, Vector3 at) => TemplateParts.Child(parent, name, at);
}
