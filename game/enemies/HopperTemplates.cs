/*
 * Builds the frog and the inflatable hero in code and registers each builder under its path. A
 * builder starts from the shared enemy body, hangs a "Sprites" child on it and adds the toy's
 * script, then fills that script's fields with what the helpers Shape, Picture and Alert return.
 * The script therefore has to be added before the steps that take it as an argument or read its
 * values. The "!" controller is the one piece of state kept between builds: it is made on first
 * use and then shared.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>The templates of the hopping and haunting enemies, under the catalogue's paths.</summary>
public static class HopperTemplates
{
    public const string FrogPath = "Toys/Frog", InflatableHeroPath = "Toys/InflatableHero";

    // The frog's tuning.
    public static readonly Vector2 FrogBox = new(0.8f, 0.6f);          // world units
    public static readonly Vector2 FrogBounceAway = new(3f, 3f);       // units per second off a hurt hero
    public const float FrogGravityScale = 1f;

    // The inflatable hero's tuning.
    public static readonly Vector2 InflatableBox = new(0.8f, 1.6f);        // world units
    /// <summary>
    /// The shape is centred on the root, so it reaches 1.3 to each side, while the body's half
    /// width is 0.4.
    /// </summary>
    public static readonly Vector2 InflatableReach = new(2.6f, 1.6f);      // the swing's shape
    /// <summary>
    /// BuildInflatableHero lifts it by half its height, 0.25, so it covers the lowest 0.5 above the
    /// root.
    /// </summary>
    public static readonly Vector2 InflatableKillShape = new(1.4f, 0.5f);  // what touches the lying bag
    public static readonly Vector2 InflatableKnockback = new(4f, 6f);      // units per second

    /// <summary>
    /// The last three are the names InflatableHeroScript passes to PlayAnimatorState, so a rename
    /// has to be made in both places.
    /// </summary>
    public static readonly string[] InflatableStates = { "Idle", "ExtraAnimation1", "PostActivateMove", "ExtraAnimation2" };
    public static readonly string[] FrogStates = { "Idle", "Alert_left", "Alert_right", "Patrol_left", "Patrol_right", "Chase_left", "Chase_right" };

    public static void Register()
    {
        // The builder is passed as a method, not as a finished object.
        EnemyTemplates.RegisterToy(FrogPath, BuildFrog);
        EnemyTemplates.RegisterToy(InflatableHeroPath, BuildInflatableHero);
    }

    static GameObject BuildFrog()
    {
        var root = EnemyTemplates.Body("Frog", FrogBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        var move = root.AddComponent<MoveScript>();
        // Both fields start from the same vector, 1 along x and nothing along y.
        move.moveSpeed = move.ogMoveSpeed = new Vector2(1f, 0f);
        move.isConstantVelocity = true;
        move.autoStart = false;
        root.AddComponent<TapToInteractMechanic>();
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);

        var frog = root.AddComponent<FrogScript>();
        frog.EntityTags = EnemyTemplates.DefeatableEnemy;
        frog.currentFacing = Facing.left;
        frog.spriteParent = sprites.Transform;
        frog.collisionLayers = Layers.DefaultMask;
        frog.elementPassingMask = Layers.EnemyMask;
        frog.bounceAwayForce = FrogBounceAway;
        frog.isFlamable = true;
        frog.myAnimator = Picture(sprites, HopperFigures.FrogPicture(), FrogBox, LeaperFigures.Controller("Frog", FrogStates));
        // Picture puts the renderer and the animator on the same child, which is why the renderer
        // can be fetched through the animator.
        frog.SpriteReference = frog.myAnimator.GetComponent<SpriteRenderer>();
        // 0.6 of body plus 0.4 of gap puts the sign 1.0 above the root.
        frog.alertAnimator = Alert(root, FrogBox.Y + 0.4f);
        // Reads DetectionRange from the script just added, and looks from half the body's height,
        // 0.3.
        EnemyTemplates.Sight(sprites, frog, frog.DetectionRange, FrogBox.Y / 2f, Layers.PlayerMask, false);
        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(frog, new Vector2(0f, FrogBox.Y / 2f), FrogBox.X);
        return root;
    }

    static GameObject BuildInflatableHero()
    {
        // This is the build-mode layer; the script moves the root to the hero's layer in play and
        // back again.
        var root = EnemyTemplates.Body("InflatableHero", InflatableBox, Layers.TriggerableMechanicNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        var sprites = TemplateParts.Child(root, "Sprites", Vector3.Zero);
        var toy = root.AddComponent<InflatableHeroScript>();
        toy.useStateMachine = true;
        toy.EntityTags = EnemyTemplates.DefeatableEnemy;
        toy.currentFacing = Facing.left;
        toy.spriteParent = sprites.Transform;
        toy.collisionLayers = Layers.DefaultMask;
        toy.Knockback = InflatableKnockback;
        toy.AllowDistanceDisable = false;
        toy.myAnimator = Picture(sprites, HopperFigures.InflatablePicture(), InflatableBox, LeaperFigures.Controller("InflatableHero", InflatableStates));
        toy.Renderer = toy.myAnimator.GetComponent<SpriteRenderer>();
        // Both shapes are assigned while building because the script's Start hooks its handlers to
        // them, and skips a shape that is null.
        toy._MechanicOverlap = Shape(root, "Reach", new Vector2(0f, InflatableBox.Y / 2f), InflatableReach, toy);
        toy.KillCollider = Shape(root, "KillShape", new Vector2(0f, InflatableKillShape.Y / 2f), InflatableKillShape, toy);
        EnemyTemplates.Health(root, 1, DamageTypes.Normal);
        return root;
    }

    /// <summary>A trigger shape on its own child, cast by its detection component against enemies and the hero.</summary>
    internal static MechanicOverlap Shape(GameObject root, string name, Vector2 centre, Vector2 size, EntityScript entity)
    {
        // The centre is relative to the root, at depth 0.
        var go = TemplateParts.Child(root, name, new Vector3(centre, 0f));
        go.Layer = Layers.IgnoreRaycastNumber;
        var box = go.AddComponent<BoxCollider2D>();
        // A trigger reports what overlaps it without blocking movement.
        box.IsTrigger = true;
        box.Size = size;
        var overlap = go.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = box;
        // In play the inflatable's own body is on the hero's layer, so a cast with this mask can
        // find its owner, and the handlers have to filter it out.
        overlap.LayerMaskTarget = Layers.PlayerMask | Layers.EnemyMask;
        overlap.myEntity = entity;
        return overlap;
    }

    /// <summary>The body's picture standing on the root, with an animator of the named states.</summary>
    internal static Animator Picture(GameObject sprites, Sprite sprite, Vector2 box, AnimatorController controller)
    {
        var picture = TemplateParts.Child(sprites, "Picture", new Vector3(0f, box.Y / 2f, 0f));
        picture.AddComponent<SpriteRenderer>().Sprite = sprite;
        // The box's width scales both axes, so the drawing keeps its proportions whatever the
        // box's height. Both toys are 0.8 wide and get 0.88.
        picture.Transform.LocalScale = new Vector3(box.X * 1.1f, box.X * 1.1f, 1f);
        var animator = picture.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The "!" over the head: hidden in "Idle", shown for a moment by "Activate".</summary>
    internal static Animator Alert(GameObject root, float height)
    {
        var alert = TemplateParts.Child(root, EntityScript.AlertEffectName, new Vector3(0f, height, 0f));
        alert.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.BlastPicture();
        alert.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var animator = alert.AddComponent<Animator>();
        // Each alert has its own animator, but they share one controller, so a change to its
        // states shows on them all.
        animator.Controller = AlertController;
        return animator;
    }

    /// <summary>
    /// Null until the first alert is built.
    /// </summary>
    static AnimatorController alertController;

    static AnimatorController AlertController => alertController ??= BuildAlertController();

    static AnimatorController BuildAlertController()
    {
        // Idle is made before the transition that needs it as a target, and is set as the default
        // so that the sign starts hidden.
        var c = new AnimatorController("Alert");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", Shown("ALERT_IDLE", false, true));
        var activate = layer.AddState("Activate", Shown("ALERT_ACTIVATE", true, false));
        layer.DefaultState = idle;
        // Exit time 1 means the whole clip has played, so at normal speed the sign shows for 0.5
        // seconds and then returns to the hidden state without any call.
        activate.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>
    /// Holds the renderer's Enabled at 1 or 0 for half a second. The empty path addresses the
    /// animator's own object, so the renderer must sit beside the animator, as Alert arranges.
    /// </summary>
    static AnimationClip Shown(string name, bool shown, bool loop) =>
        new AnimationClip(name, loop).SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, 0.5f, shown ? 1f : 0f));
}
