/*
 * Builds toys and their shots in code and hands each builder to the resource registry under a
 * fixed path. Register is the way in: it wraps toy builders through RegisterToy, which stamps an
 * id on the result, and registers the shots directly. Each builder starts from Body for the
 * collider and mover, then adds movement, a Sprites child, an entity script and damage. The toys
 * go through Walker, Sight and Health, while the shots recentre their box and make it a trigger.
 * The toy builders look up the bullet by path as they run, so a toy built before that path exists
 * carries no bullet prefab.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// The templates of the Dovi walkers, the MegaMini and the shots, offered to the resources under the
/// catalogue's paths. One builder makes every Dovi; its variant is the template's only difference.
/// </summary>
public static partial class EnemyTemplates
{
    /// <summary>
    /// Joined with a name from DoviVariants to make the full path, for example "Toys/Dovi_Bucket".
    /// Renaming a variant therefore changes both its path and its catalogue id.
    /// </summary>
    public const string DoviPathPrefix = "Toys/Dovi_";
    public const string MegaMiniPath = "Toys/MegaMini";
    public const string BulletPath = "Enemies/MegaMiniBullet", BubblePath = "Enemies/FlyingShooterBubble";
    public const string EggPath = "Enemies/BomberEgg", HearthFireballPath = "Enemies/HearthFireball";
    public const string SwordfishPath = "Enemies/Swordfish", DootFireballPath = "Enemies/DootFireball";

    /// <summary>The catalogue's name of each variant.</summary>
    public static readonly (DoviType type, string name)[] DoviVariants =
    {
        (DoviType.Normal, "Standard"), (DoviType.Bucket, "Bucket"), (DoviType.Spike, "Spike"),
        (DoviType.Fire, "Fire"), (DoviType.Wood, "Wood"), (DoviType.Boom, "Boom"),
    };

    // The walker's tuning.
    public static readonly Vector2 DoviBox = new(0.8f, 0.65f);   // world units; a stack's step is its height
    /// <summary>
    /// BuildDovi passes both to Walker as horizontal speeds and then copies them into the speed
    /// entry of each variant, so one change here alters all six.
    /// </summary>
    public const float WalkSpeed = 1.5f, ChargeSpeed = 3.5f;     // world units per second
    public const float SightLength = 5f;                         // world units the walker sees ahead
    public const float StackResetTime = 1f;                      // pausable seconds
    public static readonly Vector2 MinStackForce = new(2f, 4f), MaxStackForce = new(3f, 6f);   // units per second
    public const float ToppleLimit = 0.38f;                      // sine of half the tilt: about 45 degrees
    /// <summary>
    /// Counted from upright, fourteen steps make 42 degrees (sine of half the tilt 0.358) and
    /// fifteen make 45 (0.383), so the fifteenth is the first to pass ToppleLimit. Change the two
    /// values together.
    /// </summary>
    public const float ToppleStep = 3f;                          // degrees per tilt step
    public const float ShootDelay = 0.3f, ShooterCooldown = 1.5f;   // pausable seconds
    public static readonly Vector2 ShooterMuzzle = new(0.7f, 0.35f);   // world units from the walker's feet
    public const float BombCountDown = 5f;                       // seconds
    public const float BlastStrength = 8f;                       // units per second of the blast's push
    /// <summary>
    /// Over the full BlastArc this comes to one ray per 10 degrees. Spread evenly, neighbouring
    /// rays end about 0.52 units apart at BlastReach, less than a walker's height of 0.65; a longer
    /// reach or fewer rays widens that gap.
    /// </summary>
    public const int BlastRays = 36;
    public const float BlastReach = 3f, BlastArc = 360f;         // world units, degrees

    // The shots' tuning.
    public const float BulletSpeed = 5f, BubbleSpeed = 2.5f;     // world units per second
    public const float BulletSize = 0.5f, BubbleSize = 0.8f;     // world units
    /// <summary>
    /// With the speeds above, a bullet covers at most about 5 x 3 = 15 units and a bubble 2.5 x 5 =
    /// 12.5, so speed and lifetime together set the range.
    /// </summary>
    public const float BulletLifetime = 3f, BubbleLifetime = 5f; // pausable seconds

    /// <summary>What a level's defeat goal and trigger zones count an enemy the hero can put out of play as.</summary>
    public const EntityCategoryType DefeatableEnemy = EntityCategoryType.Enemy | EntityCategoryType.Defeatable;

    /// <summary>
    /// A toy's template under its path, carrying its catalogue id (the path's last part): developer mode offers
    /// every toy as its template has it, and the bar finds the toy's icon by that id.
    /// </summary>
    internal static void RegisterToy(string path, Func<GameObject> build) =>
        Resources.RegisterPrefab(path, () =>
        {
            var toy = build();
            // "Toys/Dovi_Fire" has its last slash at index 4, so the id is the text from index 5,
            // "Dovi_Fire". A path without a slash gives -1 + 1 = 0 and is kept whole. The builder
            // must have put an IMechanic on the root, since the result is used without a check.
            toy.GetComponent<Vantor.Mechanics.IMechanic>().MechanicID = path[(path.LastIndexOf('/') + 1)..];
            return toy;
        });

    /// <summary>
    /// Ties each path to a builder. The toys and shots share the path constants with the code that
    /// loads them, so a path changed here by hand instead of through its constant would break the
    /// lookups in BuildDovi and BuildMegaMini.
    /// </summary>
    public static void Register()
    {
        foreach (var (type, name) in DoviVariants)
        {
            // The loop variables are fresh on each pass, so each lambda holds on to its own
            // variant and name however late it runs.
            var variant = type;
            RegisterToy(DoviPathPrefix + name, () => BuildDovi(variant, name));
        }
        RegisterToy(MegaMiniPath, BuildMegaMini);
        Resources.RegisterPrefab(BulletPath, () => BuildBullet(false));
        Resources.RegisterPrefab(BubblePath, () => BuildBullet(true));
        // The egg gets no speed of its own from the template; any motion has to come from whatever
        // drops it.
        Resources.RegisterPrefab(EggPath, () => BuildProjectile("Egg", EnemyFigures.EggPicture(), Vector2.Zero, killOnContact: true));
        // Half the bullet's speed, 2.5 units per second, so retuning BulletSpeed also changes the
        // hearth's fireball.
        Resources.RegisterPrefab(HearthFireballPath, () => BuildProjectile("HearthFireball", EnemyFigures.FireballPicture(), new Vector2(BulletSpeed / 2f, 0f), killOnContact: true));
        // The only projectile built with killOnContact false, which in BuildProjectile also
        // selects the swordfish type, the longer stay and the one-way platform flag.
        Resources.RegisterPrefab(SwordfishPath, () => BuildProjectile("Swordfish", EnemyFigures.SwordfishPicture(), new Vector2(BulletSpeed, 0f), killOnContact: false));
        Resources.RegisterPrefab(DootFireballPath, BuildDootFireball);
        ShooterTemplates.Register();
        RegisterRollers();
        HopperTemplates.Register();
        RegisterGuards();
        LeaperTemplates.Register();
        GrabberTemplates.Register();
        ClimberTemplates.Register();
        EnemyIcons.Register();
    }

    // ---- the Dovi ----------------------------------------------------------------------------------

    static GameObject BuildDovi(DoviType type, string name)
    {
        var root = Body("Dovi_" + name, DoviBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        var move = Walker(root, WalkSpeed, ChargeSpeed);
        var sprites = Child(root, "Sprites", Vector3.Zero);

        var dovi = root.AddComponent<DoviAllScript>();
        dovi.useStateMachine = true;
        dovi.EntityTags = DefeatableEnemy | EntityCategoryType.Dovi;
        // Both types start equal, so the walker begins as its own original variant.
        dovi.CurrentType = dovi.OriginalType = type;
        dovi.currentFacing = Facing.left;
        dovi.spriteParent = sprites.Transform;
        dovi.collisionLayers = Layers.DefaultMask;
        dovi.elementPassingMask = Layers.EnemyMask;
        dovi.isFlamable = true;
        dovi.fireSpeedUp = 1.3f;
        dovi.stackResetTime = StackResetTime;
        dovi.minStackForce = MinStackForce;
        dovi.maxStackForce = MaxStackForce;
        dovi.HowFarToRotateOnWindTopple = ToppleLimit;
        dovi.RotationSpeedForWindTopple = ToppleStep;
        // Each walker carries an entry for all the variants, not just its own, so a lookup by any
        // type in DoviVariants finds a speed. The values come from the mover just built, which is
        // why Walker has to run first.
        foreach (var (variant, _) in DoviVariants)
            dovi.allSpeeds.Add(new DoviAllScript.DoviSpeed { myType = variant, moveSpeed = move.moveSpeed, activatedSpeed = move.activatedSpeed });
        dovi.mySkeleton = EnemyFigures.AddPosedFigure(sprites, EnemyFigures.Dovi(), SkinOf(type), Vector3.Zero, 1f);
        // The height is 0.65 x 0.6 = 0.39 units above the feet, a little over the middle of the
        // body. The last argument leaves the trigger switched off.
        Sight(sprites, dovi, SightLength, DoviBox.Y * 0.6f, Layers.PlayerMask, false);
        FireBox(root, dovi);

        // The check turns an unregistered bullet path into a null prefab. The lookup is made for
        // every variant, not only the one with the shooter skin.
        dovi.BulletPrefab = Resources.Exists(BulletPath) ? Resources.Load<GameObject>(BulletPath) : null;
        dovi.bulletXOffset = ShooterMuzzle.X;
        dovi.bulletYOffset = ShooterMuzzle.Y;
        dovi.ShootDelayTime = ShootDelay;
        dovi.cooldownTimer = ShooterCooldown;

        // The running timer starts at the full countdown; set both together, or the first
        // countdown would not match the configured length.
        dovi.bombCountDown = dovi.timer = BombCountDown;
        dovi.explosionStrength = BlastStrength;
        dovi.ArcIterations = BlastRays;
        dovi.RayFanArc = BlastArc;
        dovi.RayLength = BlastReach;
        dovi.boomCountdowns = EnemyFigures.BoomDigits();
        dovi.slotName = EnemyFigures.FaceSlot;
        // The countdown and ray values above go on every variant, but only the Boom gets an
        // impulse source and a blast picture here. The picture is 3 x 2 = 6 units wide, the
        // diameter of the rays' reach, and sits at mid-body.
        if (type == DoviType.Boom)
        {
            dovi.impulseSource = root.AddComponent<ImpulseSource>();
            dovi.explosionAnimation = Blast(root, DoviBox.Y / 2f, BlastReach * 2f);
        }

        Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(dovi, new Vector2(0f, DoviBox.Y / 2f), DoviBox.X);
        return root;
    }

    /// <summary>
    /// Normal has no case of its own: it takes the base skin through the default, as would a newly
    /// added type until it gets a line here.
    /// </summary>
    static string SkinOf(DoviType type) => type switch
    {
        DoviType.Bucket => DoviAllScript.SkinHelmet,
        DoviType.Spike => DoviAllScript.SkinSpike,
        DoviType.Fire => DoviAllScript.SkinFlame,
        DoviType.Wood => DoviAllScript.SkinShooter,
        DoviType.Boom => EnemyFigures.BoomSkin,
        _ => DoviAllScript.SkinBase,
    };

    /// <summary>The trigger through which a burning walker sets others alight, and its flame.</summary>
    static void FireBox(GameObject root, DoviAllScript dovi)
    {
        var box = Child(root, "FireBox", new Vector3(0f, DoviBox.Y / 2f, 0f));
        box.Layer = Layers.IgnoreRaycastNumber;
        var trigger = box.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // The box becomes 1.1 by 0.85 units and shares the body's centre, so it sticks out 0.15 on
        // each side and 0.1 above and below. Without that margin a neighbour merely standing
        // against the walker would not overlap it.
        trigger.Size = DoviBox + new Vector2(0.3f, 0.2f);
        var overlap = box.AddComponent<MechanicOverlap>();
        overlap.LayerMaskTarget = Layers.EnemyMask;
        overlap.myEntity = dovi;
        dovi.fireDetectBox = overlap;

        // Hung on the root at the top of the body box, not under Sprites, so hiding or turning the
        // sprites leaves the flame alone.
        var flame = Child(root, "FireVFX", new Vector3(0f, DoviBox.Y, 0f));
        flame.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.FireballPicture();
        flame.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        dovi.FireVFX = flame;
    }

    // ---- the MegaMini ------------------------------------------------------------------------------

    static GameObject BuildMegaMini()
    {
        var root = Body("MegaMini", DoviBox, Layers.EnemyNumber, Tags.Enemy);
        PlacementRules.Add(root, ToyFooting.Ground);
        // Reuses the walker's parts, tapping included, but with both speeds zero and autoStart
        // off, so the shooter holds its place.
        var move = Walker(root, 0f, 0f);
        move.autoStart = false;
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var mini = root.AddComponent<MegaMini>();
        mini.useStateMachine = true;
        mini.EntityTags = DefeatableEnemy;
        mini.currentFacing = Facing.left;
        mini.spriteParent = sprites.Transform;
        mini.collisionLayers = Layers.DefaultMask;
        mini.elementPassingMask = Layers.EnemyMask;
        mini.cooldownTimer = ShooterCooldown;
        mini.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.MegaMini(), EnemyFigures.MegaMiniSkin, Vector3.Zero, 1f);
        // The shooter also sees toys the hero set off.
        Sight(sprites, mini, SightLength * 1.5f, DoviBox.Y * 0.6f, Layers.PlayerMask | Layers.EnemyMask, true);
        mini.BulletBillPrefab = Resources.Exists(BulletPath) ? Resources.Load<GameObject>(BulletPath) : null;
        mini.bulletYOffset = ShooterMuzzle.Y;
        // With that push the bullet starts at -1.3 + 2 = 0.7, the same as ShooterMuzzle.X. Its
        // near edge is then at 0.7 - 0.25 = 0.45, just past the body's half width of 0.4. A larger
        // bullet or a wider body needs this offset changed too.
        mini.bulletXOffset = -1.3f;   // the push of 2 out of the muzzle leaves the bullet clear of the shooter
        Health(root, 1, DamageTypes.Normal);
        ToyEffects.AddTo(mini, new Vector2(0f, DoviBox.Y / 2f), DoviBox.X);
        return root;
    }

    // ---- shots -------------------------------------------------------------------------------------

    /// <summary>The shooters' bullet, or the trapping bubble: a flying entity that bursts on contact.</summary>
    static GameObject BuildBullet(bool bubble)
    {
        float size = bubble ? BubbleSize : BulletSize;
        var root = Body(bubble ? "Bubble" : "Bullet", new Vector2(size, size), Layers.EnemyNumber, Tags.Projectile);
        var box = root.GetComponent<BoxCollider2D>();
        // Body stands its box on the position; a shot is centred on it instead, so that the box
        // matches the picture, which is drawn at the origin.
        box.Offset = Vector2.Zero;
        box.IsTrigger = true;
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = new Vector2(bubble ? BubbleSpeed : BulletSpeed, 0f);
        move.isConstantVelocity = true;
        var sprites = Child(root, "Sprites", Vector3.Zero);

        // Typed as the bullet because the bubble is one too; the settings after the branch then
        // apply to both, and only what differs is set inside it.
        MegaMiniBullet shot;
        if (bubble)
        {
            var b = root.AddComponent<FlyingShooterBubble>();
            b.CanGrab = true;
            var picture = Child(sprites, "Bubble", Vector3.Zero);
            var sprite = picture.AddComponent<SpriteRenderer>();
            sprite.Sprite = EnemyFigures.BubblePicture();
            picture.Transform.LocalScale = new Vector3(size, size, 1f);
            b.sprite = sprite;
            // The bubble bursts in particles, while the bullet gets a blast picture twice its own
            // size; neither has the other's effect set here.
            b.popParticles = Pop(root);
            shot = b;
        }
        else
        {
            shot = root.AddComponent<MegaMiniBullet>();
            shot.mySkeleton = EnemyFigures.AddFigure(sprites, EnemyFigures.Bullet(), EnemyFigures.BulletSkin, Vector3.Zero, size);
            shot.mySkeleton.Enabled = false;   // shown a frame after it leaves the muzzle
            shot.explosionAnimation = Blast(root, 0f, size * 2f);
        }
        shot.useStateMachine = true;
        shot.currentFacing = Facing.left;
        shot.spriteParent = sprites.Transform;
        shot.gravityEnabled = false;
        shot.destroyOnContact = true;
        shot.destroyOnSquish = true;
        shot.lifetime = bubble ? BubbleLifetime : BulletLifetime;
        shot.isFlamable = true;
        shot.SideHitsMask = Layers.DefaultMask;
        shot.AllowDistanceDisable = false;
        var damage = root.AddComponent<DamageScript>();
        // The bubble touches the same targets as the bullet but does no harm: both the damage type
        // and the value are emptied.
        damage.Damage = bubble ? DamageTypes.None : DamageTypes.Normal;
        damage.damageValue = bubble ? 0 : 1;
        damage.targetsMask = damage.fallingMask = Layers.PlayerMask | Layers.EnemyMask;
        // Added directly instead of through Health, which would put a second DamageScript on the
        // root and set vulnerabilities as well.
        root.AddComponent<HealthScript>().myHealth = 1;
        return root;
    }

    /// <summary>An egg, a hearth's fireball or a swordfish: launched once, hurting what it touches.</summary>
    static GameObject BuildProjectile(string name, Sprite picture, Vector2 speed, bool killOnContact)
    {
        var root = Body(name, new Vector2(0.5f, 0.5f), Layers.EnemyNumber, Tags.Projectile);
        // The shot flies into terrain, so that its trigger meets it (to stick or to break).
        root.GetComponent<CharacterController2D>().platformMask = 0;
        // Recentres the box that Body stood on the position and makes it a trigger, so the shot
        // reports contacts instead of blocking.
        var box = root.GetComponent<BoxCollider2D>();
        box.Offset = Vector2.Zero;
        box.IsTrigger = true;
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = speed;
        move.isConstantVelocity = true;
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var sprite = Child(sprites, "Picture", Vector3.Zero);
        sprite.AddComponent<SpriteRenderer>().Sprite = picture;
        sprite.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var shot = root.AddComponent<ProjectileScript>();
        shot.useStateMachine = true;
        shot.spriteParent = sprites.Transform;
        shot.killOnContact = killOnContact;
        // A shot that breaks on contact gets 2, the swordfish 3, so that the one that stays in
        // play lasts longer.
        shot.timeToDisappear = killOnContact ? 2f : 3f;
        shot.oneWayPlaform = !killOnContact;
        shot.gravityEnabled = false;
        shot.fireSpeedUp = 1f;   // a burning shot (the hearth's) keeps its speed
        shot.AllowDistanceDisable = false;
        // Nor does it come to rest on the ground it falls on: it falls in and breaks there.
        shot.IsGroundedMask = 0;
        if (!killOnContact) shot.myType = ProjectileScript.ProjectileType.swordfish;
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Normal;
        damage.damageValue = 1;
        // Only the player is a target here, unlike the bullets and the Doot fireball, which also
        // hit enemies.
        damage.targetsMask = damage.fallingMask = Layers.PlayerMask;
        return root;
    }

    /// <summary>
    /// Builds the object that FireBallProjectile drives. That script expects the sprites parent,
    /// both trails and the burst animator to be wired here; it skips any that are missing, so a
    /// forgotten one shows up only as a missing effect.
    /// </summary>
    static GameObject BuildDootFireball()
    {
        var root = Body("DootFireball", new Vector2(0.5f, 0.5f), Layers.EnemyNumber, Tags.Projectile);
        var box = root.GetComponent<BoxCollider2D>();
        box.Offset = Vector2.Zero;
        box.IsTrigger = true;
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = new Vector2(BulletSpeed, 0f);
        move.isConstantVelocity = true;
        var sprites = Child(root, "Sprites", Vector3.Zero);
        var sprite = Child(sprites, "Picture", Vector3.Zero);
        sprite.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.FireballPicture();
        sprite.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var ball = root.AddComponent<FireBallProjectile>();
        ball.useStateMachine = true;
        ball.spriteParent = sprites.Transform;
        ball.gravityEnabled = false;
        ball.currentElement = ElementTypes.Fire;
        ball.AllowDistanceDisable = false;
        // These are the layers the side rays test, and any side hit makes FixedUpdate call
        // DestroyMe. A layer left out of the mask no longer bursts the ball.
        ball.SideHitsMask = Layers.DefaultMask;
        // Both trails stay silent after spawning until SetTrajectory plays them;
        // SetBulletTrajectory alone only turns them.
        ball.fireParticle = Trail(root, "Fire", ToyEffects.FlameOuter);
        ball.smokeParticle = Trail(root, "Smoke", new Color32(90, 90, 90, 160));
        // Must be a child of the root: DestroyMe deactivates the Sprites object as the burst
        // begins, and a burst placed under it would vanish too.
        var burst = Child(root, "Burst", Vector3.Zero);
        burst.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.FireballPicture();
        var animator = burst.AddComponent<Animator>();
        // DestroyMe plays the state named by FireBallProjectile.ExplodeState on this animator, so
        // the controller has to contain a state of that name.
        animator.Controller = EnemyFigures.BlastController;
        ball.deathDisappearAnimator = animator;
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Fire;
        damage.damageValue = 1;
        damage.targetsMask = damage.fallingMask = Layers.PlayerMask | Layers.EnemyMask;
        return root;
    }

    // ---- shared parts ------------------------------------------------------------------------------

    /// <summary>The root with its box standing on the position, and its mover.</summary>
    internal static GameObject Body(string name, Vector2 size, int layer, string tag)
    {
        var root = new GameObject(name) { Tag = tag, Layer = layer };
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = size;
        // Raised by half its height, the box has its bottom edge at the root: a Dovi's spans 0 to
        // 0.65. Code that places toys can therefore use the ground point directly, and shots that
        // need a centred box reset this offset.
        box.Offset = new Vector2(0f, size.Y / 2f);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
        return root;
    }

    /// <summary>
    /// Gives a root its patrol movement and makes it tappable. Both speeds go in as positive X with
    /// no Y, each stored together with its og twin so that the pair starts equal. The mover is
    /// returned so that the caller can read or override it, as BuildMegaMini does with autoStart.
    /// </summary>
    internal static MoveScript Walker(GameObject root, float walk, float charge)
    {
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = move.ogMoveSpeed = new Vector2(walk, 0f);
        move.activatedSpeed = move.ogActivatedSpeed = new Vector2(charge, 0f);
        move.isConstantVelocity = true;
        move.needsToBeGrounded = true;
        move.isPatrolling = move.originalIsPatrolling = true;
        move.flipOnXCollide = true;
        move.flipOnEdge = true;
        root.AddComponent<TapToInteractMechanic>();
        return move;
    }

    /// <summary>
    /// The look-ahead: a trigger as long as the sight, on the side the art faces (it turns with the
    /// sprites), whose length the ray takes. Only a toy that must know when something leaves its sight
    /// keeps the trigger on: two hundred walkers' sights overlapping each other cost the trigger pass
    /// more than all their other work.
    /// </summary>
    internal static void Sight(GameObject sprites, EntityScript entity, float length, float height, int mask, bool seesLeaving)
    {
        // The art faces left, so the centre goes half the length to negative X. Being under
        // Sprites, the trigger changes sides when they turn.
        var sight = Child(sprites, "Sight", new Vector3(-length / 2f, height, 0f));
        sight.Layer = Layers.IgnoreRaycastNumber;
        var trigger = sight.AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        // For a length of 5 the centre is at -2.5 and the width 5.1, so the trigger runs from
        // -5.05 to 0.05 and slightly overlaps the body's middle, leaving no gap at close range.
        trigger.Size = new Vector2(length + 0.1f, 0.4f);
        trigger.Enabled = seesLeaving;
        var overlap = sight.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = trigger;
        overlap.LayerMaskTarget = mask;
        // Half the body's width plus a margin, 0.4 + 0.05 = 0.45, puts the start just outside the
        // toy's own box. It uses DoviBox whatever the entity, so a toy with a wider body would
        // start inside itself.
        overlap.startPosOffset = new Vector3(DoviBox.X / 2f + 0.05f, height, 0f);
        // The link runs both ways: the overlap knows its entity and the entity its overlap. Set
        // both when replacing either.
        overlap.myEntity = entity;
        entity._MechanicOverlap = overlap;
    }

    /// <summary>
    /// Gives a toy its hit points and its contact damage together. The contact argument is the kind
    /// of damage the toy deals, not the kind it suffers; that is the fixed set of vulnerabilities
    /// below.
    /// </summary>
    internal static void Health(GameObject root, int points, DamageTypes contact)
    {
        var health = root.AddComponent<HealthScript>();
        health.myHealth = points;
        health.Vulnerabilities = DamageTypes.Explosive | DamageTypes.Throw;
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = contact;
        damage.damageValue = 1;
        // Enemies are included, so toys can hurt each other as well as the player.
        damage.targetsMask = damage.fallingMask = Layers.PlayerMask | Layers.EnemyMask;
    }

    /// <summary>A burst picture that the blast controller shows for a moment.</summary>
    static Animator Blast(GameObject root, float height, float size)
    {
        var blast = Child(root, "Blast", new Vector3(0f, height, 0f));
        blast.AddComponent<SpriteRenderer>().Sprite = EnemyFigures.BlastPicture();
        blast.Transform.LocalScale = new Vector3(size, size, 1f);
        var animator = blast.AddComponent<Animator>();
        // The caller keeps the returned animator and starts the burst through it; nothing here
        // plays it.
        animator.Controller = EnemyFigures.BlastController;
        return animator;
    }

    /// <summary>
    /// Plays neither by itself nor in a loop: the bubble's script holds the system and each burst
    /// needs its own Play.
    /// </summary>
    static ParticleSystem Pop(GameObject root)
    {
        var go = Child(root, "Pop", Vector3.Zero);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Loop = false;
        particles.PlayOnAwake = false;
        particles.StartColor = new Color32(225, 245, 255, 230);
        return particles;
    }

    /// <summary>
    /// Leaves Loop as the particle system has it, where Pop turns it off, because a trail has to go
    /// on for as long as the ball flies.
    /// </summary>
    static ParticleSystem Trail(GameObject root, string name, Color32 colour)
    {
        var go = Child(root, name, Vector3.Zero);
        var particles = go.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.StartColor = colour;
        return particles;
    }

    static GameObject Child(GameObject parent, string name, Vector3 at) => TemplateParts.Child(parent, name, at);
}
