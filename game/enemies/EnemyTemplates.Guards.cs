using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>The templates of the toys that hunt or stand guard: the seeker, the haunt cairn and its ghost, the hootlamp.</summary>
public static partial class EnemyTemplates
{
    public const string SeekerPath = "Toys/Seeker", HauntCairnPath = "Toys/HauntCairn", HootlampPath = "Toys/Hootlamp";
    public const string HauntGhostPath = "Enemies/HauntGhost";

    // The seeker's tuning.
    public static readonly Vector2 SeekerBox = new(0.8f, 0.8f);            // world units
    public const float SeekerPatrolSpeed = 1.2f;                            // world units per second
    public static readonly Vector2 SeekerChaseSpeed = new(2.5f, 2f);        // world units per second on each axis
    public const float SeekerSight = 5f;                                    // world units
    public static readonly Vector2 SeekerBlast = new(2.4f, 2.4f);           // world units
    public static readonly Vector2 SeekerKnockback = new(5f, 8f);           // units per second given to the hero

    // The haunt's tuning.
    public static readonly Vector2 CairnBox = new(0.8f, 1f), GhostBox = new(0.7f, 0.7f);   // world units
    public const float GhostSpawnDelay = 1f;                                // pausable seconds
    public static readonly Vector2 GhostSpawnOffset = new(0f, 1f);          // world units above the cairn's centre
    public static readonly Vector2 GhostSpeed = new(2f, 1f);                // world units per second; it sinks at twice y
    public static readonly string[] GhostStates = { IdleAnimatorState, HauntGhostScript.ScoldingState, "Death" };

    // The hootlamp's tuning.
    public static readonly Vector2 LampBox = new(0.8f, 1.2f);               // world units
    public const float LampEyeHeight = 1f;                                  // world units above its feet
    public const float LampFanArc = 60f;                                    // degrees
    public const int LampRays = 12;
    public const float LampReach = 6f;                                      // world units of a ray and of the screech
    public static readonly Vector2 LampPlatform = new(1.4f, 0.25f);         // world units
    const float LampSightClearance = 0.8f;                                  // world units from the eye to the sight's near side
    public static readonly Color LampNormalSight = new Color32(255, 235, 140, 110), LampAlertSight = new Color32(240, 60, 50, 150);

    const string IdleAnimatorState = EntityScript.IdleAnimatorState;

    static AnimatorController seekerController;

    static void RegisterGuards()
    {
        RegisterToy(SeekerPath, BuildSeeker);
        Resources.RegisterPrefab(HauntGhostPath, BuildGhost);
        RegisterToy(HauntCairnPath, BuildCairn);
        RegisterToy(HootlampPath, BuildHootlamp);
    }

    // ---- the seeker --------------------------------------------------------------------------------

    static GameObject BuildSeeker()
    {
        var root = Body("Seeker", SeekerBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        var move = Walker(root, SeekerPatrolSpeed, 0f);
        move.activatedSpeed = move.ogActivatedSpeed = SeekerChaseSpeed;
        var sprites = Child(root, "Sprites", Vector3.Zero);

        var seeker = root.AddComponent<SeekerScript>();
        seeker.EntityTags = DefeatableEnemy;
        seeker.useStateMachine = true;
        seeker.currentFacing = Facing.left;
        seeker.spriteParent = sprites.Transform;
        seeker.collisionLayers = Layers.DefaultMask;
        seeker.elementPassingMask = Layers.EnemyMask;
        seeker.Knockback = SeekerKnockback;
        seeker.ExplosionDimensions = SeekerBlast;
        seeker.isFlamable = true;
        seeker.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Seeker(), EnemyFigures.SeekerSkin, Vector3.Zero, 1f);
        seeker.mySkeleton.GetComponent<Animator>().Controller = seekerController ??= EntityAnimatorController.BuildEntity("Seeker", true,
            (nameof(AnimationParams.ExtraAnimation1), 0.25f, false));
        // It sees the hero, and toys the hero set off.
        Sight(sprites, seeker, SeekerSight, SeekerBox.Y / 2f, Layers.PlayerMask | Layers.EnemyMask, false);

        // The blast's picture covers the blast box, whose lower edge lies half a unit below the centre.
        var blast = Child(root, "Blast", new Vector3(0f, SeekerBox.Y / 2f + SeekerBlast.Y / 2f - 0.5f, 0f));
        var picture = blast.AddComponent<SpriteRenderer>();
        picture.Sprite = EnemyFigures.SeekerBlastPicture();
        blast.Transform.LocalScale = new Vector3(SeekerBlast.X, SeekerBlast.Y, 1f);
        blast.SetActive(false);
        seeker.ExplosionSprite = picture;

        Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(seeker, new Vector2(0f, SeekerBox.Y / 2f), SeekerBox.X);
        return root;
    }

    // ---- the haunt cairn and its ghost -------------------------------------------------------------

    static GameObject BuildCairn()
    {
        var root = Body("HauntCairn", CairnBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        root.AddComponent<TapToInteractMechanic>();
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var cairn = root.AddComponent<HauntCairnScript>();
        // Only a blast or a crush breaks it, which the hero alone cannot bring: a defeat goal never waits on it.
        cairn.EntityTags = EntityCategoryType.Enemy;
        cairn.useStateMachine = true;
        cairn.currentFacing = Facing.left;
        cairn.spriteParent = sprites.Transform;
        cairn.collisionLayers = Layers.DefaultMask;
        cairn.AllowDistanceDisable = false;
        var picture = Child(sprites, "Picture", new Vector3(0f, CairnBox.Y / 2f, 0f));
        cairn.TempSprite = picture.AddComponent<SpriteRenderer>();
        cairn.TempSprite.Sprite = EnemyFigures.CairnPicture();
        picture.Transform.LocalScale = new Vector3(CairnBox.Y * 1.1f, CairnBox.Y * 1.1f, 1f);
        cairn.GhostReference = Resources.Exists(HauntGhostPath) ? Resources.Load<GameObject>(HauntGhostPath) : null;
        cairn.spawnDelay = GhostSpawnDelay;
        cairn.spawnOffset = GhostSpawnOffset;
        var health = root.AddComponent<HealthScript>();
        health.myHealth = 1;
        health.Vulnerabilities = DamageTypes.Explosive | DamageTypes.Crush;
        return root;
    }

    /// <summary>The ghost floats through terrain: its mover blocks on nothing.</summary>
    static GameObject BuildGhost()
    {
        var root = Body("HauntGhost", GhostBox, Layers.EnemyNumber, Tags.Enemy);
        root.GetComponent<BoxCollider2D>().Offset = Vector2.Zero;
        var mover = root.GetComponent<CharacterController2D>();
        mover.platformMask = mover.oneWayPlatformMask = 0;
        var move = root.AddComponent<MoveScript>();
        move.activatedSpeed = move.ogActivatedSpeed = GhostSpeed;
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var ghost = root.AddComponent<HauntGhostScript>();
        ghost.useStateMachine = true;
        ghost.currentFacing = Facing.left;
        ghost.spriteParent = sprites.Transform;
        ghost.AllowDistanceDisable = false;
        // Nothing pulls it down: it climbs and sinks by its own speed alone.
        ghost.ascendMultiplier = ghost.fallMultiplier = 0f;
        var picture = Child(sprites, "Picture", Vector3.Zero);
        picture.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.GhostPicture();
        picture.Transform.LocalScale = new Vector3(GhostBox.X * 1.3f, GhostBox.X * 1.3f, 1f);
        var controller = HopperFigures.Named("HauntGhost", GhostStates);
        controller.AddParameter(nameof(AnimationParams.Death), AnimatorControllerParameterType.Bool);
        controller.AddParameter(nameof(AnimationParams.Activated), AnimatorControllerParameterType.Bool);
        ghost.myAnimator = picture.AddComponent<Animator>();
        ghost.myAnimator.Controller = controller;
        root.AddComponent<HealthScript>().myHealth = 1;
        return root;
    }

    // ---- the hootlamp ------------------------------------------------------------------------------

    static GameObject BuildHootlamp()
    {
        var root = Body("Hootlamp", LampBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Free);
        root.AddComponent<TapToInteractMechanic>();
        // The eye: the rays start here, and the cone and the figure hang from it.
        var sprites = Child(root, "Sprites", new Vector3(0f, LampEyeHeight, 0f));
        var lamp = root.AddComponent<HootlampScript>();
        lamp.EntityTags = DefeatableEnemy;
        lamp.useStateMachine = true;
        lamp.currentFacing = Facing.left;
        lamp.spriteParent = sprites.Transform;
        lamp.collisionLayers = Layers.DefaultMask;
        lamp.gravityEnabled = false;   // it stands where it is placed, on its platform if need be
        lamp.AllowDistanceDisable = false;
        lamp.RayFanArc = LampFanArc;
        lamp.ArcIterations = LampRays;
        lamp.RayLength = LampReach;
        lamp.normalVisionColor = LampNormalSight;
        lamp.alertVisionColor = LampAlertSight;
        lamp.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Hootlamp(), EnemyFigures.HootlampSkin, new Vector3(0f, -LampEyeHeight, 0f), 1f);

        // The cone's corner is the eye; the picture spans the rays' reach. Unturned (facing left) the
        // fan looks down to the right, and turned round to the left.
        var cone = Child(sprites, "VisionCone", new Vector3(LampReach / 2f, -LampReach / 2f, 0f));
        lamp.visionCone = cone.AddComponent<SpriteRenderer>();
        lamp.visionCone.Sprite = EnemyFigures.VisionConePicture();
        lamp.visionCone.Color = LampNormalSight;
        cone.Transform.LocalScale = new Vector3(LampReach, LampReach, 1f);

        // What leaves this shape during the alert calls the alert off. It starts clear of the lamp's own
        // body and platform, which its rays switch off and on every step.
        float sightWidth = LampReach - LampSightClearance;
        var sight = Child(sprites, "Sight", new Vector3(LampSightClearance + sightWidth / 2f, -LampReach / 2f, 0f));
        sight.Layer = Layers.IgnoreRaycastNumber;
        var trigger = sight.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector2(sightWidth, LampReach);
        var overlap = sight.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = trigger;
        overlap.LayerMaskTarget = Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = lamp;
        lamp._MechanicOverlap = overlap;

        var alarm = Child(root, "Alarm", new Vector3(0f, LampEyeHeight, 0f));
        alarm.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.AlarmPicture();
        alarm.Transform.LocalScale = new Vector3(2f * LampReach, 2f * LampReach, 1f);
        alarm.AddComponent<Animator>().Controller = EnemyFigures.AlarmController;
        lamp.AlarmVisual = alarm;

        var platform = Child(root, "Platform", new Vector3(0f, -LampPlatform.Y / 2f, 0f));
        platform.Layer = Layers.DefaultNumber;
        platform.AddComponent<BoxCollider2D>().Size = LampPlatform;
        var plank = Child(platform, "Picture", Vector3.Zero);
        plank.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.LampPlatformPicture();
        plank.Transform.LocalScale = new Vector3(LampPlatform.X, LampPlatform.X, 1f);
        lamp.Platform = platform;

        var health = root.AddComponent<HealthScript>();
        health.myHealth = 1;
        health.Vulnerabilities = DamageTypes.Explosive | DamageTypes.Throw;
        return root;
    }
}
