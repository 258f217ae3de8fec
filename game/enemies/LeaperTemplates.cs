/*
 * Builds four enemy toys, the leapling, pengoon, seedling and dodger, as object trees in code.
 * Register ties a path to each builder. A builder makes the body and its walker first, hangs a
 * Sprites child on it, adds the toy's script, runs Common for the shared settings, and only then
 * sets the toy's own tuning, looks, senses, health and effects. The leapling and pengoon show a
 * plain picture with named states, while the seedling and dodger use the state machine and a
 * one-piece skeleton made through Figure. Controllers and skeleton data sit in static fields and
 * are reused by later toys of the same kind.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;
using Vantor.Mechanics;

/// <summary>The templates of the leapling, the pengoon, the seedling and the dodger, under the catalogue's paths.</summary>
public static class LeaperTemplates
{
    public const string LeaplingPath = "Toys/Leapling", PengoonPath = "Toys/Pengoon", SeedlingPath = "Toys/Seedling", DodgerPath = "Toys/Dodger";

    // The leapling's tuning.
    public static readonly Vector2 LeaplingBox = new(0.8f, 0.7f);      // world units
    /// <summary>
    /// The alert speed, twice the walk, applies only when the leapling re-engages within its grace
    /// period.
    /// </summary>
    public const float LeaplingWalk = 1.5f, LeaplingAlertSpeed = 3f;    // units per second
    public const float LeaplingSight = 4f;                              // world units

    // The pengoon's tuning: narrow, so that its dash's wall ray reaches past the patrol's own wall test.
    public static readonly Vector2 PengoonBox = new(0.5f, 0.7f);
    public const float PengoonWalk = 1.2f, PengoonDashSpeed = 5f, PengoonHop = 5f;
    public const float PengoonSight = 4f, PengoonPatrolRange = 3f;
    // Its charge hits other toys as hard as a thrown one.
    public const DamageTypes PengoonContact = DamageTypes.Normal | DamageTypes.Throw;

    // The seedling's tuning.
    public static readonly Vector2 SeedlingBox = new(0.6f, 0.6f);
    public const float SeedlingWalk = 1f, SeedlingFlee = 3f, SeedlingSight = 4f, SeedlingLooksAround = 5f;
    public const float SeedlingMinCower = 0.5f, SeedlingMaxCower = 2f;  // pausable seconds
    public static readonly Vector2 SeedlingLeap = new(2.5f, 5f), SeedlingBounce = new(3f, 3f);   // units per second

    // The dodger's tuning.
    public static readonly Vector2 DodgerBox = new(0.8f, 0.8f);
    /// <summary>
    /// The walking range goes straight to the dodger's mover, whereas the pengoon's goes to its
    /// script.
    /// </summary>
    public const float DodgerWalk = 1.2f, DodgerPatrolRange = 4f, DodgerSight = 3f;
    public const float DodgerDashPush = 1.6f, DodgerDashTime = 0.3f;    // units per second each step; pausable seconds
    public static readonly Vector2 DodgeZone = new(4f, 2.4f);
    public static readonly Vector2 DropDetectorAt = new(-0.75f, 0.2f);  // ahead of the feet, in the art's left-facing frame

    /// <summary>
    /// The state names shared by the leapling and pengoon controllers; LeaperFigures.Controller
    /// adds a bool for every AnimationParams name, which LeaplingScript sets each frame.
    /// </summary>
    public static readonly string[] WalkerStates = { "Idle", EntityScript.PreActivateMoveAnimatorState, EntityScript.StunnedAnimatorState, EntityScript.StunExitAnimatorState };

    /// <summary>
    /// Filled by ??= on the first build of a kind and then handed to later ones, so changing a
    /// controller at run time for one toy reaches the others that hold it.
    /// </summary>
    static AnimatorController leaplingController, pengoonController, seedlingController, dodgerController;
    static SkeletonData seedlingFigure, dodgerFigure;

    public static void Register()
    {
        EnemyTemplates.RegisterToy(LeaplingPath, BuildLeapling);
        EnemyTemplates.RegisterToy(PengoonPath, BuildPengoon);
        EnemyTemplates.RegisterToy(SeedlingPath, BuildSeedling);
        EnemyTemplates.RegisterToy(DodgerPath, BuildDodger);
    }

    static GameObject BuildLeapling()
    {
        var root = EnemyTemplates.Body("Leapling", LeaplingBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        EnemyTemplates.Walker(root, LeaplingWalk, 0f);
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var leapling = root.AddComponent<LeaplingScript>();
        Common(leapling, sprites);
        // ResetEntity writes this over the mover's current and original speed, so it has to match
        // the speed given to Walker; left at 0, a reset leapling would stand still.
        leapling.NormalSpeed = LeaplingWalk;
        leapling.AlertSpeed = LeaplingAlertSpeed;
        leapling.myAnimator = HopperTemplates.Picture(sprites, LeaperFigures.LeaplingPicture(), LeaplingBox,
            leaplingController ??= LeaperFigures.Controller("Leapling", WalkerStates));
        // It must know when what it watches leaves its sight.
        EnemyTemplates.Sight(sprites, leapling, LeaplingSight, LeaplingBox.Y / 2f, Layers.PlayerMask | Layers.EnemyMask, true);
        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(leapling, new Vector2(0f, LeaplingBox.Y / 2f), LeaplingBox.X);
        return root;
    }

    static GameObject BuildPengoon()
    {
        var root = EnemyTemplates.Body("Pengoon", PengoonBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        var move = EnemyTemplates.Walker(root, PengoonWalk, PengoonDashSpeed);
        move.flipOnDanger = true;
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var pengoon = root.AddComponent<PengoonScript>();
        Common(pengoon, sprites);
        pengoon.PatrolRange = PengoonPatrolRange;
        pengoon.JumpForce = PengoonHop;
        // The picture is 0.7 wide over a body of 0.5, so the drawing does not shrink with the
        // narrow box that the dash's wall ray needs.
        pengoon.myAnimator = HopperTemplates.Picture(sprites, LeaperFigures.PengoonPicture(), new Vector2(0.7f, PengoonBox.Y),
            pengoonController ??= LeaperFigures.Controller("Pengoon", WalkerStates));
        EnemyTemplates.Sight(sprites, pengoon, PengoonSight, PengoonBox.Y / 2f, Layers.PlayerMask | Layers.EnemyMask, false);
        EnemyTemplates.Health(root, 1, PengoonContact);
        // Both masks end up as the player layer alone. The DamageScript is used without a null
        // check, so the calls above must already have put one on the root.
        root.GetComponent<DamageScript>().targetsMask = root.GetComponent<DamageScript>().fallingMask = Layers.PlayerMask;
        ToyEffects.AddTo(pengoon, new Vector2(0f, PengoonBox.Y / 2f), PengoonBox.X);
        return root;
    }

    static GameObject BuildSeedling()
    {
        var root = EnemyTemplates.Body("Seedling", SeedlingBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        EnemyTemplates.Walker(root, SeedlingWalk, SeedlingFlee);
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var seedling = root.AddComponent<SeedlingScript>();
        Common(seedling, sprites);
        seedling.useStateMachine = true;
        seedling.maxCowerTime = SeedlingMaxCower;
        seedling.minCowerTime = SeedlingMinCower;
        // At 5 units this reaches further than the 4 units of the sight set up below; the two are
        // separate settings.
        seedling.playerDetectionRange = SeedlingLooksAround;
        seedling.LeapVector = SeedlingLeap;
        seedling.DamageBounceForce = SeedlingBounce;
        seedling.mySkeleton = Figure(sprites, seedlingFigure ??= EnemyFigures.Simple("Seedling", "SEEDLING", LeaperFigures.SeedlingStem(), SeedlingBox.Y * 0.4f, false),
            seedlingController ??= EntityAnimatorController.BuildEntity("Seedling", true,
                (SeedlingScript.DefaultIdleState, 1f, true), (nameof(AnimationParams.ExtraAnimation1), 0.2f, false), (nameof(AnimationParams.ExtraAnimation2), 1f, true)));
        // The bud is its own child at height 0.6 + 0.1 = 0.7, apart from the stem's skeleton, so
        // the script can colour it through TempSprite without touching the stem.
        var bud = TemplateParts.Child(sprites, "Bud", new Vector3(0f, SeedlingBox.Y + 0.1f, 0f));
        seedling.TempSprite = bud.AddComponent<SpriteRenderer>();
        seedling.TempSprite.Sprite = LeaperFigures.SeedlingBud();
        seedling.TempSprite.SortingOrder = 1;
        bud.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        seedling.alertAnimator = HopperTemplates.Alert(root, SeedlingBox.Y + 0.6f);
        // Looks for the player layer only, unlike the leapling and pengoon, whose masks also take
        // in enemies.
        EnemyTemplates.Sight(sprites, seedling, SeedlingSight, SeedlingBox.Y / 2f, Layers.PlayerMask, false);
        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(seedling, new Vector2(0f, SeedlingBox.Y / 2f), SeedlingBox.X);
        return root;
    }

    static GameObject BuildDodger()
    {
        var root = EnemyTemplates.Body("Dodger", DodgerBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        var move = EnemyTemplates.Walker(root, DodgerWalk, 0f);
        move.patrolRange = DodgerPatrolRange;
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var dodger = root.AddComponent<DodgerScript>();
        Common(dodger, sprites);
        dodger.useStateMachine = true;
        dodger.DodgeSpeed = DodgerDashPush;
        dodger.DodgeTime = DodgerDashTime;
        // The skeleton's picture is fully clear: it is there to carry the animator and its states,
        // while the visible dodger is the StateImage child below.
        dodger.mySkeleton = Figure(sprites, dodgerFigure ??= EnemyFigures.Simple("Dodger", "DODGER", LeaperFigures.DodgerFeet(), 0f, false),
            dodgerController ??= EntityAnimatorController.BuildEntity("Dodger", true,
                (nameof(AnimationParams.ExtraAnimation1), 0.3f, false), (nameof(AnimationParams.ExtraAnimation2), 0.3f, false)));
        // The array is read by position, so its order in DodgerStates (patrol, guard, dash,
        // stopped, stunned) must stay in step with the fields assigned here.
        var states = LeaperFigures.DodgerStates();
        (dodger.PreActivate, dodger.Activate, dodger.Dodge, dodger.DodgeStop, dodger.Stun) = (states[0], states[1], states[2], states[3], states[4]);
        var image = TemplateParts.Child(sprites, "StateImage", new Vector3(0f, DodgerBox.Y / 2f, 0f));
        dodger.testSprite = image.AddComponent<SpriteRenderer>();
        // Starts on the patrol picture, so the state images must be assigned before this.
        dodger.testSprite.Sprite = dodger.PreActivate;
        dodger.testSprite.SortingOrder = 1;
        // Both axes scale by the box's width, 0.8 * 1.1 = 0.88, which keeps the square picture
        // square; a change to the box's height alone does not reach it.
        image.Transform.LocalScale = new Vector3(DodgerBox.X * 1.1f, DodgerBox.X * 1.1f, 1f);
        dodger.alertAnimator = HopperTemplates.Alert(root, DodgerBox.Y + 0.4f);

        // Centred at -1.5 and 3 wide, the look covers x from -3 to 0, which is ahead of a toy
        // facing left.
        dodger._MechanicOverlap = HopperTemplates.Shape(sprites, "Look", new Vector2(-DodgerSight / 2f, DodgerBox.Y / 2f), new Vector2(DodgerSight, DodgerBox.Y), dodger);
        // The zone gets a parent on the root instead of under Sprites, so the script can move it
        // independently of the art. It reaches 2 units to either side, and from -0.8 to 1.6 in
        // height.
        var zoneParent = TemplateParts.Child(root, "DodgeZone", Vector3.Zero);
        dodger.Detectionparent = zoneParent.Transform;
        dodger.DetectionZone = HopperTemplates.Shape(zoneParent, "Zone", new Vector2(0f, DodgerBox.Y / 2f), DodgeZone, dodger);
        // The body's front edge is at -0.4, so the detector at -0.75 sits 0.35 beyond it.
        dodger.DropDetector = TemplateParts.Child(sprites, "DropDetector", new Vector3(DropDetectorAt, 0f));
        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(dodger, new Vector2(0f, DodgerBox.Y / 2f), DodgerBox.X);
        return root;
    }

    static void Common(EnemyScript toy, GameObject sprites)
    {
        // Left matches the way the pictures are painted and the negative x of the dodger's look
        // and drop detector; changing it alone would set facing and art at odds.
        toy.currentFacing = Facing.left;
        toy.spriteParent = sprites.Transform;
        toy.collisionLayers = Layers.DefaultMask;
        toy.elementPassingMask = Layers.EnemyMask;
        toy.isFlamable = true;
        toy.EntityTags = EnemyTemplates.DefeatableEnemy;
    }

    /// <summary>A one-piece skeleton for a toy on the behaviour machine, whose stun and its release go through the machine.</summary>
    static SkeletonAnimation Figure(GameObject sprites, SkeletonData data, AnimatorController controller)
    {
        // The name in capitals, such as SEEDLING for Seedling, must equal the second name the
        // builders give EnemyFigures.Simple, so rename both together.
        var figure = EnemyFigures.AddFigure(sprites, data, data.Name.ToUpperInvariant(), Vector3.Zero, 1f);
        // Relies on AddFigure having put an Animator on the same object as the skeleton.
        figure.GetComponent<Animator>().Controller = controller;
        return figure;
    }
}
