using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// The templates of the toys that cling to walls, ceilings and floors (the SuperRira and the lizard) and
/// of the swooper, under the catalogue's paths. A clinger's position is the lower-left corner of its
/// one-unit cell, where its placement checks look from.
/// </summary>
public static class ClimberTemplates
{
    public const string SuperRiraPath = "Toys/SuperRira", LizardPath = "Toys/Lizard", SwooperPath = "Toys/Swooper";

    // A clinger's cell and its placement checks.
    public static readonly Vector2 CellBox = new(1f, 1f);             // world units
    const float SurfaceReach = 0.3f;                                  // world units a wall, floor or ceiling may lie from the cell
    const float SurfaceInset = 0.05f, SurfaceNearest = 0.01f;         // world units

    // The SuperRira's tuning.
    public static readonly Vector2 RiraLeapSpeed = new(12f, 12f);    // units per second on each axis; fast enough to leave a ceiling in one step
    public static readonly Vector2 SightShape = new(6f, 0.6f);        // world units, from 0.9 beyond the body's centre
    public const float RiraSweepInterval = 0.5f;                      // pausable seconds
    public const float RiraSweepStep = 15f;                           // degrees
    public const float RiraPunch = 4f;                                // units per second up

    // The lizard's tuning.
    public static readonly Vector3 Mouth = new(-0.42f, -0.08f, 0f);   // from the cell's centre, toward the facing
    public const float LizardSight = 6f, TongueLength = 4f;           // world units
    public const float TongueStep = 0.2f;                             // world units per physics step
    public const float TongueDelay = 0.1f, TongueOut = 0.5f, TongueStuck = 1f, Swallow = 1f;   // pausable seconds
    public const float TipRadius = 0.18f;                             // world units

    // The swooper's tuning.
    public static readonly Vector2 SwooperBox = new(0.8f, 0.6f);      // world units
    public static readonly Vector2 SwooperSpeed = new(3f, 4f);        // units per second homing, and the most it sinks
    public const float SwooperDashSpeed = 9f;                         // units per second
    public static readonly Vector2 SwooperArea = new(8f, 7f);         // world units of the detection area, hanging below the perch
    public const float SwooperDash = 6f;                              // world units
    public const float SwooperSink = 1.5f, SwooperHang = 0.5f, SwooperSettle = 0.5f, SwooperWait = 0.3f;   // pausable seconds

    public static void Register()
    {
        EnemyTemplates.RegisterToy(SuperRiraPath, BuildSuperRira);
        EnemyTemplates.RegisterToy(LizardPath, BuildLizard);
        EnemyTemplates.RegisterToy(SwooperPath, BuildSwooper);
    }

    // ---- the SuperRira -----------------------------------------------------------------------------

    static GameObject BuildSuperRira()
    {
        var root = Cell("SuperRira");
        var move = root.AddComponent<MoveScript>();
        move.activatedSpeed = move.ogActivatedSpeed = RiraLeapSpeed;
        move.isConstantVelocity = true;
        root.AddComponent<TapToInteractMechanic>();
        var sprites = TemplateParts.Child(root, "Sprites", Centre);

        var rira = Toy<SuperRiraScript>(root, sprites);
        rira.TimeBetweenSightRotations = RiraSweepInterval;
        rira.RotationAmount = RiraSweepStep;
        rira.punchForce = RiraPunch;

        var glow = TemplateParts.Child(sprites, "Glow", Vector3.Zero).AddComponent<SpriteRenderer>();
        glow.Sprite = EnemyFigures.GlowPicture();
        glow.SortingOrder = -1;
        rira.TempSprite = glow;
        rira.mySkeleton = Figure(sprites, EnemyFigures.SuperRira(), EnemyFigures.SuperRiraSkin, 1f, EnemyFigures.SuperRiraController);

        // The sight carries its detection shape and the aim point, so that the sweep turns them together.
        var sight = TemplateParts.Child(sprites, "LineOfSight", new Vector3(-EnemyFigures.SightLength / 2f, 0f, 0f));
        sight.Layer = Layers.IgnoreRaycastNumber;
        var beam = sight.AddComponent<SpriteRenderer>();
        beam.Sprite = EnemyFigures.SightPicture();
        beam.SortingOrder = -2;
        rira.LineOfSight = beam;
        var shape = sight.AddComponent<BoxCollider2D>();
        shape.Size = SightShape;
        // Its near end clear of the body however far the sweep turns it.
        shape.Offset = new Vector2(EnemyFigures.SightLength / 2f - 0.9f - SightShape.X / 2f, 0f);
        var overlap = sight.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = shape;
        overlap.LayerMaskTarget = Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = rira;
        rira._MechanicOverlap = overlap;
        rira.Target = TemplateParts.Child(sight, "Target", new Vector3(-EnemyFigures.SightLength / 2f, 0f, 0f)).Transform;

        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        // Its damage is dealt by its punches alone, half a second after each: touching it does not hurt.
        var damage = root.GetComponent<DamageScript>();
        damage.targetsMask = damage.fallingMask = 0;
        ToyEffects.AddTo(rira, Centre.XY(), CellBox.X);
        Clings(root);
        return root;
    }

    // ---- the lizard --------------------------------------------------------------------------------

    static GameObject BuildLizard()
    {
        var root = Cell("Lizard");
        root.AddComponent<TapToInteractMechanic>();
        var sprites = TemplateParts.Child(root, "Sprites", Centre);

        var lizard = Toy<LizardScript>(root, sprites);
        lizard.targetMask = Layers.DefaultMask | Layers.PlayerMask;
        lizard.detectLength = LizardSight;
        lizard.maxTongueLength = TongueLength;
        lizard.tongueSpeed = TongueStep;
        lizard.delayBeforeExtending = TongueDelay;
        lizard.delayBeforeRetracting = TongueOut;
        lizard.tongueStickTime = TongueStuck;
        lizard.clipTimeForWithdrawEat = Swallow;
        lizard.mySkeleton = Figure(sprites, EnemyFigures.Lizard(), EnemyFigures.LizardSkin, 1f, EnemyFigures.LizardController);

        var tongue = TemplateParts.Child(sprites, "Tongue", Mouth);
        var tongueSprite = tongue.AddComponent<SpriteRenderer>();
        tongueSprite.Sprite = EnemyFigures.TonguePicture();
        tongueSprite.SortingOrder = -1;
        tongue.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        lizard.tongueObject = tongue;

        var tip = TemplateParts.Child(sprites, "TongueTip", Mouth);
        tip.Layer = Layers.IgnoreRaycastNumber;
        var tipSprite = tip.AddComponent<SpriteRenderer>();
        tipSprite.Sprite = EnemyFigures.TongueTipPicture();
        tipSprite.Color = Color.White.WithAlpha(0f);
        lizard.tongueTipSprite = tipSprite;
        var touch = tip.AddComponent<CircleCollider2D>();
        touch.Radius = TipRadius;
        touch.IsTrigger = true;
        var overlap = tip.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = touch;
        overlap.LayerMaskTarget = Layers.DefaultMask | Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = lizard;
        lizard.tongueTip = overlap;

        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(lizard, Centre.XY(), CellBox.X);
        Clings(root);
        return root;
    }

    // ---- the swooper -------------------------------------------------------------------------------

    static GameObject BuildSwooper()
    {
        var root = EnemyTemplates.Body("Swooper", SwooperBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Free);
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = SwooperSpeed;
        move.activatedSpeed = move.ogActivatedSpeed = new Vector2(SwooperDashSpeed, 0f);
        move.autoStart = false;
        root.AddComponent<TapToInteractMechanic>();
        var sprites = TemplateParts.Child(root, "Sprites", new Vector3(0f, SwooperBox.Y / 2f, 0f));

        var swooper = Toy<SwooperScript>(root, sprites);
        swooper.timeTillHorizontal = SwooperSink;
        swooper.timeBeforeDash = SwooperHang;
        swooper.maxXFromStart = SwooperDash;
        swooper.returnToPerchAnimationTime = SwooperSettle;
        swooper.waitForAlert = SwooperWait;
        swooper.mySkeleton = Figure(sprites, EnemyFigures.Swooper(), EnemyFigures.SwooperSkin, 1.1f, EnemyFigures.SwooperController);

        swooper._MechanicOverlap = TemplateParts.TriggerArea(root, "Area", new Vector2(0f, SwooperBox.Y - SwooperArea.Y / 2f), SwooperArea, Layers.PlayerMask, swooper);
        swooper.attackBox = TemplateParts.TriggerArea(root, "AttackBox", new Vector2(0f, SwooperBox.Y / 2f), SwooperBox + new Vector2(0.2f, 0.2f),
            Layers.PlayerMask | Layers.EnemyMask, swooper);

        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(swooper, new Vector2(0f, SwooperBox.Y / 2f), SwooperBox.X);
        return root;
    }

    // ---- shared parts ------------------------------------------------------------------------------

    static readonly Vector3 Centre = new(CellBox.X / 2f, CellBox.Y / 2f, 0f);

    /// <summary>The toy on the root: its own machine, facing left, no gravity of its own, turning its sprites.</summary>
    static T Toy<T>(GameObject root, GameObject sprites) where T : EntityScript, new()
    {
        var toy = root.AddComponent<T>();
        toy.EntityTags = EnemyTemplates.DefeatableEnemy;
        toy.useStateMachine = true;
        toy.currentFacing = Facing.left;
        toy.spriteParent = sprites.Transform;
        toy.collisionLayers = Layers.DefaultMask;
        toy.elementPassingMask = Layers.EnemyMask;
        toy.gravityEnabled = false;
        return toy;
    }

    /// <summary>The skeleton at the sprites' centre, its animator playing the toy's own controller.</summary>
    static SkeletonAnimation Figure(GameObject sprites, SkeletonData data, string skin, float scale,
        AnimatorController controller)
    {
        var figure = EnemyFigures.AddFigure(sprites, data, skin, Vector3.Zero, scale);
        figure.GetComponent<Animator>().Controller = controller;
        return figure;
    }

    /// <summary>The root with its one-unit box over the cell whose lower-left corner is the position.</summary>
    static GameObject Cell(string name)
    {
        var root = EnemyTemplates.Body(name, CellBox, Layers.EnemyNumber, Tags.Enemy);
        root.GetComponent<BoxCollider2D>().Offset = Centre.XY();
        return root;
    }

    /// <summary>
    /// The clinger's placement checks, in the order they are asked: a floor below, a ceiling above, a wall
    /// at either end (later, so a wall wins in a corner), and the cell itself free.
    /// </summary>
    static void Clings(GameObject root)
    {
        Check(root, CheckNeighbor.CheckType.Normal, c =>
        {
            c.CheckDirection = -Vector2.UnitY;
            c.offset = new Vector2(CellBox.X / 2f, SurfaceInset);
        });
        Check(root, CheckNeighbor.CheckType.Normal, c =>
        {
            c.CheckDirection = Vector2.UnitY;
            c.offset = new Vector2(CellBox.X / 2f, CellBox.Y - SurfaceInset);
        });
        Check(root, CheckNeighbor.CheckType.AtEnds, c => c.offset = new Vector2(CellBox.X, CellBox.Y / 2f));
        Check(root, CheckNeighbor.CheckType.AllDirection, c =>
        {
            c.centerPoint = Centre.XY();
            c.raycastReach = Centre.XY();
        });
    }

    static void Check(GameObject root, CheckNeighbor.CheckType type, Action<CheckNeighbor> set)
    {
        var check = root.AddComponent<CheckNeighbor>();
        check.myType = type;
        check.toCheck = Layers.DefaultMask;
        check.maxDistance = SurfaceReach;
        check.smallerDist = SurfaceNearest;
        set(check);
    }
}
