using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// The templates of the toys that carry things off: the grabber with its arm and cable, the older
/// grabber that comes down whole, and the balloon. The grabber's set-up is one call
/// (<see cref="BuildGrabber"/>), so a scene or a benchmark places it from its path alone.
/// </summary>
public static class GrabberTemplates
{
    public const string GrabberPath = "Toys/Grabber", GrabberPrevPath = "Toys/GrabberPrev", BalloonPath = "Toys/Balloon";
    public const string ArmName = "Arm", CableName = "Cable";

    // The grabber's tuning.
    public static readonly Vector2 GrabberBox = new(1.2f, 0.7f);       // world units; the position is the body's underside
    public static readonly Vector2 ClawShape = new(0.6f, 0.4f);        // world units of the claw's detection shape
    public const float PatrolSpeed = 1.5f;                             // world units per second
    public const float PatrolRange = 3f;                               // world units each way from where play starts
    public const float DetectRange = 5f;                               // world units below the body
    public const float MaxGrabTime = 4f;                               // seconds of carry
    public const int JumpsToDislodge = 3;
    public const float DescendSpeed = 6f, AscendSpeed = 4f;            // world units per second, the cable's scale alike
    public const float DelayAfterGrabbed = 0.1f, PauseAfterGrabbed = 0.3f;   // pausable seconds
    public const float DelayBeforeActive = 1.5f;                       // seconds without probing after a drop
    public const float PauseBeforeDrop = 0.5f, PauseAfterDrop = 0.5f;  // pausable seconds
    public const float TargetYAdjust = 0.7f;                           // the claw goes down to the middle of a target on the floor
    public const float CableAtRest = 0.3f;                             // world units of cable with the claw wound up
    public static readonly Vector3 LoadHang = new(0f, -0.7f, 0f);      // a toy's feet below the claw
    public static readonly Vector3 HeroHang = new(0f, -1.3f, 0f);      // the hero's feet below the claw
    public static readonly Vector3 ProbeOrigin = new(0f, -0.05f, 0f);  // just under the body
    public const float KnockDrag = 1f;                                 // x drag while knocked

    // The older grabber's tuning.
    public static readonly Vector2 PrevPlacement = new(0.35f, 0.7f);   // collider offset y and height out of a descent
    public static readonly Vector2 PrevActive = new(0.1f, 1.2f);       // the same during a descent: reaching half a unit further down
    public const float PrevDescendSpeed = 3f, PrevAscendSpeed = 2.5f;  // world units per second

    // The balloon's tuning.
    public static readonly Vector2 BalloonBox = new(0.8f, 0.9f);       // world units; the position is under the string
    public static readonly Vector2 BalloonGrabBox = new(0.7f, 0.5f);   // world units of its grab shape under the balloon
    public const float BalloonBodyY = 1.73f;                           // world units above the position: a load's top hangs at 0.75
    const float BalloonPictureY = 1.5f, BalloonPictureSize = 1.5f;    // world units: the string's end where the load's top hangs
    public static readonly Vector2 BalloonBuildOffset = new(0f, 0.6f), BalloonPlayOffset = new(0f, 0.45f);

    public static void Register()
    {
        EnemyTemplates.RegisterToy(GrabberPath, BuildGrabber);
        EnemyTemplates.RegisterToy(GrabberPrevPath, BuildGrabberPrev);
        EnemyTemplates.RegisterToy(BalloonPath, BuildBalloon);
    }

    // ---- the grabber ---------------------------------------------------------------------------------

    public static GameObject BuildGrabber()
    {
        var root = EnemyTemplates.Body("Grabber", GrabberBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Free);
        Patrol(root);
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var grabber = root.AddComponent<GrabberScript>();
        grabber.EntityTags = EnemyTemplates.DefeatableEnemy;
        Hover(grabber, sprites);
        grabber.myAnimator = Picture(sprites, GrabberBox, GrabberFigures.Swapping("Grabber",
            ("Idle", GrabberFigures.Body()), ("Alert", GrabberFigures.Body()), ("Descend", GrabberFigures.Body()),
            ("Ascend", GrabberFigures.Body()), ("Patrol", GrabberFigures.Body()), ("Carrying", GrabberFigures.Body()),
            ("Burdened", GrabberFigures.Burdened()), ("Drop", GrabberFigures.Burdened()),
            (EntityScript.StunnedAnimatorState, GrabberFigures.Stunned()), (EntityScript.StunExitAnimatorState, GrabberFigures.Stunned())));

        grabber.detectRange = DetectRange;
        grabber.targetMask = Layers.PlayerMask | Layers.EnemyMask;
        grabber.maxGrabTime = MaxGrabTime;
        grabber.jumpsToDislodge = JumpsToDislodge;
        grabber.descendSpeed = grabber.scaleDescendSpeed = DescendSpeed;
        grabber.ascendSpeed = grabber.scaleAscendSpeed = AscendSpeed;
        grabber.delayAfterGrabbed = DelayAfterGrabbed;
        grabber.pauseAfterGrabbed = PauseAfterGrabbed;
        grabber.delayBeforeActive = DelayBeforeActive;
        grabber.pauseBeforeDropObject = PauseBeforeDrop;
        grabber.pauseAfterDropObject = PauseAfterDrop;
        grabber.targetYAdjust = TargetYAdjust;
        grabber.grabbedPositionAdjust = LoadHang;
        grabber.playerPositionAdjust = HeroHang;
        grabber.detectRayAdjust = ProbeOrigin;
        grabber.grabRolyXAdjust = 0f;

        // The cable hangs from the underside, its x axis pointing down: its x scale is its length.
        var cable = TemplateParts.Child(root, CableName, Vector3.Zero);
        cable.Layer = Layers.IgnoreRaycastNumber;
        cable.Transform.LocalRotation = Rotation.Euler(0f, 0f, -90f);
        cable.Transform.LocalScale = new Vector3(CableAtRest, 1f, 1f);
        cable.AddComponent<SpriteRenderer>().Sprite = GrabberFigures.Cable();
        grabber.grabberCable = cable;
        grabber.originScale = CableAtRest;

        // The arm hangs at the cable's end; its claw carries the detection shape, where loads hang.
        var arm = TemplateParts.Child(root, ArmName, new Vector3(0f, -CableAtRest, 0f));
        arm.Layer = Layers.IgnoreRaycastNumber;
        grabber.grabberArm = arm;
        grabber.originY = -CableAtRest;
        var claw = TemplateParts.Child(arm, "Claw", new Vector3(0f, -ClawShape.Y / 2f, 0f));
        claw.AddComponent<SpriteRenderer>().Sprite = GrabberFigures.ClawOpen();
        claw.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        grabber.grabberArmAnimator = claw.AddComponent<Animator>();
        grabber.grabberArmAnimator.Controller = GrabberFigures.Swapping("Claw", ("Idle", GrabberFigures.ClawOpen()), ("ArmActivate", GrabberFigures.ClawClosed()));
        // The claw also meets terrain, which sends it back up.
        Detection(arm, grabber, ClawShape, new Vector2(0f, -ClawShape.Y / 2f),
            Layers.PlayerMask | Layers.EnemyMask | Layers.DefaultMask | Layers.OneWayPlatformMask | Layers.TriggerableMechanicMask);

        Health(root);
        return root;
    }

    // ---- the older grabber -------------------------------------------------------------------------------

    static GameObject BuildGrabberPrev()
    {
        var root = EnemyTemplates.Body("GrabberPrev", GrabberBox, Layers.EnemyNumber, Tags.Enemy);
        Patrol(root);
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var grabber = root.AddComponent<GrabberScript_PREV>();
        grabber.EntityTags = EnemyTemplates.DefeatableEnemy;
        Hover(grabber, sprites);
        grabber.myAnimator = Picture(sprites, GrabberBox, GrabberFigures.Swapping("GrabberPrev",
            ("Idle", GrabberFigures.PrevBody()), ("Alert", GrabberFigures.PrevBody()), ("Descend", GrabberFigures.PrevBody()),
            ("Ascend", GrabberFigures.PrevBody()), ("Patrol", GrabberFigures.PrevBody()), ("Carrying", GrabberFigures.PrevBody()),
            ("Burdened", GrabberFigures.Burdened()), ("Drop", GrabberFigures.Burdened()), ("PreSuccess", GrabberFigures.PrevBody()),
            ("PreMiss", GrabberFigures.PrevBody()), (EntityScript.StunnedAnimatorState, GrabberFigures.Stunned())));
        grabber.detectRange = DetectRange;
        grabber.targetMask = Layers.PlayerMask | Layers.EnemyMask;
        grabber.maxGrabTime = MaxGrabTime;
        grabber.jumpsToDislodge = JumpsToDislodge;
        grabber.descendSpeed = PrevDescendSpeed;
        grabber.ascendSpeed = PrevAscendSpeed;
        grabber.delayBeforeActive = DelayBeforeActive;
        grabber.pauseBeforeDropObject = PauseBeforeDrop;
        grabber.placementDimension = PrevPlacement;
        grabber.activeDimension = PrevActive;

        // Its grab shape is the underside of the body itself.
        var underside = TemplateParts.Child(root, "Underside", Vector3.Zero);
        underside.Layer = Layers.IgnoreRaycastNumber;
        Detection(underside, grabber, ClawShape, new Vector2(0f, -ClawShape.Y / 2f + 0.1f), Layers.PlayerMask | Layers.EnemyMask);

        Health(root);
        return root;
    }

    // ---- the balloon -------------------------------------------------------------------------------------

    static GameObject BuildBalloon()
    {
        var root = EnemyTemplates.Body("Balloon", BalloonBox, Layers.EnemyNumber, Tags.Enemy);
        // The body floats above the point where a load's top hangs.
        root.GetComponent<BoxCollider2D>().Offset = new Vector2(0f, BalloonBodyY);
        PlacementRules.Add(root, ToyFooting.Free);
        var move = root.AddComponent<MoveScript>();
        move.autoStart = false;
        root.AddComponent<TapToInteractMechanic>();
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var balloon = root.AddComponent<BalloonScript>();
        balloon.EntityTags = EnemyTemplates.DefeatableEnemy;
        balloon.useStateMachine = true;
        balloon.currentFacing = Facing.left;
        balloon.spriteParent = sprites.Transform;
        balloon.collisionLayers = Layers.DefaultMask;
        balloon.gravityEnabled = false;
        balloon.XDragCoefficient = KnockDrag;
        balloon.AllowDistanceDisable = false;
        var picture = TemplateParts.Child(sprites, "Picture", new Vector3(0f, BalloonPictureY, 0f));
        picture.AddComponent<SpriteRenderer>().Sprite = GrabberFigures.Balloon();
        picture.Transform.LocalScale = new Vector3(BalloonPictureSize, BalloonPictureSize, 1f);
        balloon.myAnimator = picture.AddComponent<Animator>();
        balloon.myAnimator.Controller = BalloonController;

        var grab = TemplateParts.Child(root, "GrabBox", Vector3.Zero);
        grab.Layer = Layers.IgnoreRaycastNumber;
        balloon.GrabBox = Detection(grab, balloon, BalloonGrabBox, BalloonBuildOffset, Layers.PlayerMask | Layers.EnemyMask);
        balloon.ColliderBuildOffset = BalloonBuildOffset;
        balloon.ColliderPlayOffset = BalloonPlayOffset;

        var health = root.AddComponent<HealthScript>();
        health.myHealth = 1;
        health.Vulnerabilities = DamageTypes.Explosive | DamageTypes.Throw | DamageTypes.Spikey | DamageTypes.Normal;
        return root;
    }

    static AnimatorController balloonController;

    /// <summary>The entity controller, its "Death" showing the burst balloon.</summary>
    static AnimatorController BalloonController => balloonController ??= BuildBalloonController();

    static AnimatorController BuildBalloonController()
    {
        var c = EntityAnimatorController.BuildEntity("Balloon", false);
        foreach (var state in c.BaseLayer.States)
        {
            var picture = state.Name == "Death" ? GrabberFigures.BalloonPopped() : GrabberFigures.Balloon();
            state.Clip?.SetObjectCurve("", typeof(SpriteRenderer), nameof(SpriteRenderer.Sprite), (0f, picture));
        }
        return c;
    }

    // ---- shared parts ------------------------------------------------------------------------------------

    /// <summary>A sideways patrol about where play starts, flying: no ground needed, turning at walls.</summary>
    static void Patrol(GameObject root)
    {
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = new Vector2(PatrolSpeed, 0f);
        move.isConstantVelocity = true;
        move.isPatrolling = move.originalIsPatrolling = true;
        move.usePatrolRange = true;
        move.patrolRange = PatrolRange;
        move.flipOnXCollide = true;
        move.autoStart = false;
        root.AddComponent<TapToInteractMechanic>();
    }

    /// <summary>A hovering enemy that runs its own machine: gravity off, its knock slowed by drag.</summary>
    static void Hover(EnemyScript enemy, GameObject sprites)
    {
        enemy.currentFacing = Facing.left;
        enemy.spriteParent = sprites.Transform;
        enemy.collisionLayers = Layers.DefaultMask;
        enemy.gravityEnabled = false;
        enemy.XDragCoefficient = KnockDrag;
        enemy.AllowDistanceDisable = false;
    }

    /// <summary>A trigger box on the holder, cast by the entity's detection component against the layers.</summary>
    static BoxCollider2D Detection(GameObject holder, EnemyScript entity, Vector2 size, Vector2 offset, int mask)
    {
        var shape = holder.AddComponent<BoxCollider2D>();
        shape.IsTrigger = true;
        shape.Size = size;
        shape.Offset = offset;
        var overlap = holder.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = shape;
        overlap.LayerMaskTarget = mask;
        overlap.myEntity = entity;
        entity._MechanicOverlap = overlap;
        return shape;
    }

    static void Health(GameObject root)
    {
        var health = root.AddComponent<HealthScript>();
        health.myHealth = 1;
        health.Vulnerabilities = DamageTypes.Explosive | DamageTypes.Throw;
    }

    static Animator Picture(GameObject sprites, Vector2 box, AnimatorController controller)
    {
        var picture = TemplateParts.Child(sprites, "Picture", new Vector3(0f, box.Y / 2f, 0f));
        picture.AddComponent<SpriteRenderer>().Sprite = GrabberFigures.Body();
        picture.Transform.LocalScale = new Vector3(box.X * 1.3f, box.X * 1.3f, 1f);
        var animator = picture.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
