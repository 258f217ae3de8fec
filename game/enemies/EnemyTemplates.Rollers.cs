/*
 * Builds the prefabs of five toys in code and registers each under its resource path.
 * RegisterRollers hands the build methods to RegisterToy; each one starts from Body, hangs a
 * Sprites child under the root for the art, adds the toy's own script, fills that script's fields
 * from the tuning values and returns the root. Behaviour lives in the scripts, so what is decided
 * here is shapes, layers, masks, speeds and times. The root's origin is at the toy's feet, which
 * is why shapes and pictures are raised by half their height. Animator controllers made for the
 * skeleton figures are kept in static fields and reused by later builds.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;

/// <summary>The templates of the toys that act on other toys: the Roly, the Pusher, the decoy, the test toy and the Dreamer.</summary>
public static partial class EnemyTemplates
{
    public const string RolyPath = "Toys/Roly", PusherPath = "Toys/Pusher", DecoyPath = "Toys/Decoy";
    public const string TestToyPath = "Toys/CorvelTestToy", DreamerPath = "Characters/Dreamer";

    // The Roly's tuning.
    public static readonly Vector2 RolyBox = new(0.8f, 0.65f), RolyBall = new(0.7f, 0.7f);   // world units
    public const float RolyWalkSpeed = 1.2f;       // world units per second
    public const float RolySight = 4f;             // world units
    /// <summary>
    /// Both launch speeds lie inside the range of RolyMinSpeed to RolyMaxSpeed (4 to 9); keep them
    /// there when tuning, so that a launch does not start outside the ball's own limits.
    /// </summary>
    public const float RolySpinForce = 7f, RolyHitForce = 6f;   // launch speeds, units per second
    public const float RolyMinSpeed = 4f, RolyMaxSpeed = 9f;    // units per second
    /// <summary>
    /// Taken as a share, 0.15 turns a launch of 6 into 6.9, 7.94 and then 9.13, so a ball that was
    /// hit passes the maximum of 9 on its third bounce; one launched at 7 goes to 8.05 and 9.26 and
    /// passes it on the second.
    /// </summary>
    public const float RolyBounceGain = 0.15f;     // share of the speed a bounce adds
    public const float RolyIdleCap = 2f, RolyUnrollTime = 0.5f, RolySoftCap = 5f, RolyHardCap = 8f;   // seconds
    public const float RolyDamageDelay = 0.15f;    // seconds
    public const float RolyPoundBounce = 9f;       // units per second

    // The Pusher's tuning.
    public static readonly Vector2 PusherBox = new(0.8f, 0.8f), ShieldBox = new(0.2f, 0.6f);   // world units
    public const float PusherSpeed = 1.2f;         // world units per second

    // The decoy's and the test toy's tuning.
    public static readonly Vector2 DecoyBox = new(0.6f, 0.8f), TestToyBox = new(0.7f, 0.7f);   // world units
    public const float TestToyWalk = 1f, TestToyCharge = 3f;    // world units per second
    /// <summary>
    /// Lets the bubble be laid out in whole canvas units: its 220 by 90 become 2.2 by 0.9 world
    /// units.
    /// </summary>
    const float CanvasUnit = 0.01f;                // world units per canvas unit of the bark bubble

    // The Dreamer's tuning.
    public static readonly Vector2 DreamerBox = new(0.6f, 1f);  // world units
    public const float DreamerWalk = 1f, DreamerSight = 3f;     // world units per second, world units

    /// <summary>
    /// Only the methods are passed on here, none is called. The Dreamer is registered as a toy as
    /// well, though its path starts with Characters instead of Toys.
    /// </summary>
    static void RegisterRollers()
    {
        RegisterToy(RolyPath, BuildRoly);
        RegisterToy(PusherPath, BuildPusher);
        RegisterToy(DecoyPath, BuildDecoy);
        RegisterToy(TestToyPath, BuildTestToy);
        RegisterToy(DreamerPath, BuildDreamer);
    }

    /// <summary>
    /// Filled by the first build that needs them through ??= and shared from then on, so a change
    /// made to one of these controllers at run time reaches every figure that uses it.
    /// </summary>
    static AnimatorController rolyController, dreamerController, pusherController;

    // ---- the Roly ----------------------------------------------------------------------------------

    static GameObject BuildRoly()
    {
        var root = Body("Roly", RolyBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        Walker(root, RolyWalkSpeed, 0f);
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var roly = root.AddComponent<RolyScript>();
        roly.useStateMachine = true;
        roly.EntityTags = DefeatableEnemy;
        roly.currentFacing = Facing.left;
        roly.spriteParent = sprites.Transform;
        roly.collisionLayers = Layers.DefaultMask;
        roly.elementPassingMask = Layers.EnemyMask;
        roly.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Roly(), EnemyFigures.RolySkin, Vector3.Zero, 1f);
        roly.mySkeleton.GetComponent<Animator>().Controller = rolyController ??= EntityAnimatorController.BuildEntity("Roly", false,
            (RolyScript.UnrollState, RolyUnrollTime, false));
        // Each vector packs a collider as offset x, offset y, width, height. The offset is half
        // the height in both, (0, 0.325, 0.8, 0.65) walking and (0, 0.35, 0.7, 0.7) rolled up, so
        // the lower edge stays at the feet and changing shape neither sinks the Roly into the
        // floor nor lifts it off.
        roly.colliderNotBall = new Vector4(0f, RolyBox.Y / 2f, RolyBox.X, RolyBox.Y);
        roly.colliderAsBall = new Vector4(0f, RolyBall.Y / 2f, RolyBall.X, RolyBall.Y);
        // Each entry pairs a set of damage types with a launch speed. A spin attack has an entry
        // of its own because it launches faster, 7 against 6; a type named in neither entry has no
        // launch speed here.
        roly.forceList.Add(new RolyScript.InitialForce(DamageTypes.SpinAttack, RolySpinForce));
        roly.forceList.Add(new RolyScript.InitialForce(DamageTypes.Normal | DamageTypes.FromAbove | DamageTypes.IgnoreDirections |
            DamageTypes.MediumWeight | DamageTypes.LeftOf | DamageTypes.RightOf, RolyHitForce));
        roly.minSpeed = RolyMinSpeed;
        roly.maxSpeed = RolyMaxSpeed;
        roly.xReflectIncrement = RolyBounceGain;
        roly.ballIdleTimeCap = RolyIdleCap;
        roly.unrollTime = RolyUnrollTime;
        roly.softTimeCap = RolySoftCap;
        roly.hardTimeCap = RolyHardCap;
        roly.delayBeforeDamageActive = RolyDamageDelay;
        roly.groundPoundForce = RolyPoundBounce;

        // The look-ahead, moved to the side faced.
        float sightY = RolyBox.Y * 0.5f;
        // The look-ahead hangs from the root, which does not turn with the sprites, so the script
        // needs a place for each side. The child below starts at the left one to agree with
        // currentFacing; change the two together.
        roly.leftDetectPosition = new Vector3(-RolySight / 2f, sightY, 0f);
        roly.rightDetectPosition = new Vector3(RolySight / 2f, sightY, 0f);
        var sight = Child(root, "Detect", roly.leftDetectPosition);
        sight.Layer = Layers.IgnoreRaycastNumber;
        var sightBox = sight.AddComponent<BoxCollider2D>();
        sightBox.IsTrigger = true;
        // The box is 4.1 wide and centred 2 units out, so on the left it covers x from -4.05 to
        // 0.05: the full sight, with a sliver past the middle of the body that leaves no gap right
        // in front of it.
        sightBox.Size = new Vector2(RolySight + 0.1f, 0.4f);
        var detect = sight.AddComponent<MechanicOverlap>();
        detect.DetectionCollisionShape = sightBox;
        detect.LayerMaskTarget = Layers.PlayerMask;
        // Half the body's width plus 0.05 gives 0.45, a starting point just outside the Roly's own
        // collider.
        detect.startPosOffset = new Vector3(RolyBox.X / 2f + 0.05f, sightY, 0f);
        detect.myEntity = roly;
        roly.detectBox = detect;

        // The ball's hit shape: a little wider than the ball, clear of the floor it rolls on.
        var ball = Child(root, "Ball", new Vector3(0f, RolyBall.Y / 2f + 0.05f, 0f));
        ball.Layer = Layers.IgnoreRaycastNumber;
        var ballBox = ball.AddComponent<BoxCollider2D>();
        ballBox.IsTrigger = true;
        // With its centre at y 0.4 and a height of 0.6 the shape spans 0.1 to 0.7. The gap of 0.1
        // below keeps the floor, which is in the mask, from counting as something hit, while the
        // extra 0.05 on each side lets it meet walls and toys before the solid collider stops the
        // ball.
        ballBox.Size = new Vector2(RolyBall.X + 0.1f, RolyBall.Y - 0.1f);
        var overlap = ball.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = ballBox;
        overlap.LayerMaskTarget = Layers.DefaultMask | Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = roly;
        roly._MechanicOverlap = overlap;
        // The Roly begins on its feet, so the ball's shape starts inactive. The script keeps its
        // reference through _MechanicOverlap, which is set before the object is switched off.
        ball.SetActive(false);

        Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(roly, new Vector2(0f, RolyBox.Y / 2f), RolyBox.X);
        return root;
    }

    // ---- the Pusher --------------------------------------------------------------------------------

    static GameObject BuildPusher()
    {
        var root = Body("Pusher", PusherBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        Walker(root, PusherSpeed, 0f);
        var mover = root.GetComponent<CharacterController2D>();
        // The mover does the shoving, not PusherScript's own collision mask. PushMask names the
        // enemy layer alone, so other toys are moved while the hero is not in the mask.
        mover.MoveOthers = true;
        mover.pushesSolidPushables = true;
        mover.PushMask = Layers.EnemyMask;
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var pusher = root.AddComponent<PusherScript>();
        pusher.useStateMachine = true;
        pusher.EntityTags = DefeatableEnemy;
        pusher.currentFacing = Facing.left;
        pusher.spriteParent = sprites.Transform;
        // What it shoves stands right ahead: only the mover's own side hits turn it.
        pusher.collisionLayers = 0;
        pusher.elementPassingMask = Layers.EnemyMask;
        // One painted picture on a bone, so that it plays the shared stun.
        pusher.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Pusher(), EnemyFigures.PusherSkin, Vector3.Zero, PusherBox.X * 1.2f);
        pusher.mySkeleton.GetComponent<Animator>().Controller = pusherController ??= PusherController();

        // The shield in front (the art faces left); it turns with the sprites.
        var shield = Child(sprites, "ShieldDetect", new Vector3(-PusherBox.X / 2f - ShieldBox.X / 4f, PusherBox.Y / 2f + 0.05f, 0f));
        shield.Layer = Layers.TriggerableMechanicNumber;
        var shieldBox = shield.AddComponent<BoxCollider2D>();
        shieldBox.IsTrigger = true;
        shieldBox.Size = ShieldBox;
        var overlap = shield.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = shieldBox;
        // The shield itself is on the triggerable mechanic layer, so including that layer lets the
        // shields of two Pushers find each other, besides the bodies of toys.
        overlap.LayerMaskTarget = Layers.EnemyMask | Layers.TriggerableMechanicMask;
        overlap.myEntity = pusher;
        pusher._MechanicOverlap = overlap;
        Painted(shield, "Shield", EnemyFigures.ShieldPicture(), Vector3.Zero, ShieldBox.Y);

        Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(pusher, new Vector2(0f, PusherBox.Y / 2f), PusherBox.X);
        return root;
    }

    // ---- the decoy and the test toy ----------------------------------------------------------------

    static GameObject BuildDecoy()
    {
        // No Walker is added here, unlike for the other four toys: the decoy gets no walking
        // speed.
        var root = Body("Decoy", DecoyBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var decoy = root.AddComponent<DecoyScript>();
        decoy.currentFacing = Facing.left;
        decoy.spriteParent = sprites.Transform;
        decoy.collisionLayers = Layers.DefaultMask;
        Painted(sprites, "Body", EnemyFigures.DecoyPicture(), new Vector3(0f, DecoyBox.Y / 2f, 0f), DecoyBox.Y);

        // The bark bubble: a world canvas over the head, its text mirrored back by the decoy.
        var canvasObject = Child(sprites, "Bubble", Vector3.Zero);
        var rect = canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = 5;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        // The pivot is the middle of the lower edge, so the bubble grows upward from its anchored
        // height: from 0.9 to 1.8 above the feet, whatever its size is changed to, the lower edge
        // stays clear of the head.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(220, 90);
        // The rect places its object: over the head, in the body's units.
        rect.AnchoredPosition = new Vector2(0f, DecoyBox.Y + 0.1f);
        canvasObject.Transform.LocalScale = new Vector3(CanvasUnit, CanvasUnit, 1f);
        var box = Vantor.MenuSystem.MenuLayout.Panel("Box", rect.Transform, Vector2.Zero, new Vector2(220, 90), Color.White);
        box.Sprite = EnemyFigures.SpeechBubblePicture();
        box.RaycastTarget = false;
        var text = Vantor.MenuSystem.MenuLayout.Label("Text", box.RectTransform.Transform, Vector2.Zero, new Vector2(200, 60), 26f, TextAlignment.Center);
        text.RaycastTarget = false;
        decoy.textBox = canvasObject;
        decoy.CalloutText = text;
        // Hidden until it is needed; textBox holds the whole canvas object, so switching that one
        // object shows or hides box and text together.
        canvasObject.SetActive(false);

        Health(root, 1, DamageTypes.None);
        // The DamageScript comes from the shared helpers called above, so this line has to follow
        // them. Disabling it keeps the decoy from dealing damage through that component.
        root.GetComponent<DamageScript>().Enabled = false;
        return root;
    }

    static GameObject BuildTestToy()
    {
        var root = Body("CorvelTestToy", TestToyBox, Layers.EnemyNumber, Tags.Enemy);
        Walker(root, TestToyWalk, 0f);
        // A second box beside the solid one that Body gave the root. At 0.8 by 0.8 around a body
        // of 0.7 it stands out 0.05 on every side, so it overlaps what the solid box can only rest
        // against.
        var touch = root.AddComponent<BoxCollider2D>();
        touch.IsTrigger = true;
        touch.Size = TestToyBox + new Vector2(0.1f, 0.1f);
        touch.Offset = new Vector2(0f, TestToyBox.Y / 2f);
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var toy = root.AddComponent<CorvelTestToy>();
        toy.useStateMachine = true;
        toy.currentFacing = Facing.left;
        toy.spriteParent = sprites.Transform;
        toy.collisionLayers = Layers.DefaultMask;
        toy.SpeedMultiplier = TestToyCharge;
        toy.myCollider = root.GetComponent<BoxCollider2D>();
        Painted(sprites, "Body", EnemyFigures.TestToyPicture(), new Vector3(0f, TestToyBox.Y / 2f, 0f), TestToyBox.X);
        toy.myAnimator = sprites.AddComponent<Animator>();
        toy.myAnimator.Controller = EntityAnimatorController.Entity;
        Health(root, 1, DamageTypes.Normal);
        return root;
    }

    // ---- the Dreamer -------------------------------------------------------------------------------

    static GameObject BuildDreamer()
    {
        // The Dreamer is on the NPC layer, which the push mask of the Pusher and the ball mask of
        // the Roly do not name.
        var root = Body("Dreamer", DreamerBox, Layers.NPCNumber, Tags.NPC);
        Walker(root, DreamerWalk, 0f);
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var dreamer = root.AddComponent<DreamerScript>();
        dreamer.useStateMachine = true;
        dreamer.currentFacing = Facing.right;
        dreamer.spriteParent = sprites.Transform;
        dreamer.collisionLayers = Layers.DefaultMask;
        dreamer.EntityTags = EntityCategoryType.Dreamer;
        // Losing the one the hero escorts ends the attempt, as the hero's own death does.
        dreamer.resetLevelOnDead = true;
        dreamer.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Dreamer(), DreamerScript.HumanSkin, Vector3.Zero, 1f);
        // Each clip is given as name, seconds and whether it loops. The spooked clip takes its
        // length from DreamerScript.SpookedTurnTime, so the picture and the script's timing change
        // together; the short cower clip plays once and has a looping partner to hold the pose.
        dreamer.mySkeleton.GetComponent<Animator>().Controller = dreamerController ??= EntityAnimatorController.BuildEntity("Dreamer", true,
            (DreamerScript.TrappedIdleClip, 1f, true), (DreamerScript.SpookedClip, DreamerScript.SpookedTurnTime, false),
            (DreamerScript.CowerClip, 0.3f, false), (DreamerScript.CowerLoopClip, 1f, true));

        // The eye: a shape ahead as long as the sight, whose ray looks for enemies and walls.
        var eye = Child(sprites, "Eye", new Vector3(-DreamerSight / 2f, 0.5f, 0f));
        eye.Layer = Layers.IgnoreRaycastNumber;
        var eyeBox = eye.AddComponent<BoxCollider2D>();
        eyeBox.IsTrigger = true;
        eyeBox.Size = new Vector2(DreamerSight + 0.1f, 0.4f);
        var overlap = eye.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = eyeBox;
        overlap.LayerMaskTarget = Layers.DefaultMask | Layers.EnemyMask;
        overlap.startPosOffset = new Vector3(DreamerBox.X / 2f + 0.05f, 0.5f, 0f);
        overlap.myEntity = dreamer;
        dreamer._MechanicOverlap = overlap;

        var health = root.AddComponent<HealthScript>();
        health.myHealth = 1;
        // This assignment replaces the whole set, so a further damage type that should hurt the
        // Dreamer has to be joined in here.
        health.Vulnerabilities = DamageTypes.Explosive | DamageTypes.Throw | DamageTypes.Normal;
        return root;
    }

    /// <summary>
    /// The shared entity controller has no parameter for pushing, so it is added after the build.
    /// As the result is kept in pusherController, the parameter is added once and not again for
    /// each Pusher.
    /// </summary>
    static AnimatorController PusherController()
    {
        var c = EntityAnimatorController.BuildEntity("Pusher", true,
            (PusherScript.StunEnterClip, EntityAnimatorController.StunEnterSeconds, false),
            (PusherScript.StunExitClip, EntityAnimatorController.StunExitSeconds, false));
        c.AddParameter(PusherScript.PushingBool, AnimatorControllerParameterType.Bool);
        return c;
    }

    /// <summary>A painted picture child, square, of the given world size.</summary>
    static void Painted(GameObject parent, string name, Sprite sprite, Vector3 at, float size)
    {
        var picture = Child(parent, name, at);
        picture.AddComponent<SpriteRenderer>().Sprite = sprite;
        // The scale goes on the picture's own child, not on the parent, whose collider would
        // otherwise grow or shrink with it: the shield's picture is 0.6 square while its trigger
        // stays 0.2 wide.
        picture.Transform.LocalScale = new Vector3(size, size, 1f);
    }
}
