using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Mechanics;

/// <summary>
/// The toys that launch and carry: the shadow cage, the hoop, the bounce pad, the moving, patrolling and
/// fading platforms, the cube, the ice block, the destructible block, the seesaw and the hinge.
/// </summary>
public static partial class TerrainToys
{
    public const string ShadowCageId = "ShadowCage", HoopId = "Hoop", BouncePadId = "BouncePad";
    public const string WaypointPlatformId = "MovingPlatform", PatrolPlatformId = "PatrolPlatform", FadePlatformId = "FadePlatform";
    public const string CubeId = "Cube", IceBlockId = "IceBlock", DestructibleBlockId = "DestructibleBlock";
    public const string SeesawId = "Seesaw", HingeId = "Hinge";

    public static readonly Vector2 CageSize = new(1.5f, 1.75f);
    public const int CageHealth = 3;
    public const float HoopWidth = 2f, HoopBounceForce = 10f;
    public static readonly Vector2 PadSize = new(2f, 0.5f);
    public const float PadBounceForce = 14f, PadPoundBounceForce = 18f;
    public const float PlatformWidth = 3f, PlatformSpeed = 2f, PlatformPatrolRange = 2f;
    const float RiderRaySpacing = 0.4f;                              // world units between a platform's upward rays
    /// <summary>Layers the platforms and the seesaw carry and push: the characters that carry a pushable.</summary>
    public const int RiderMask = Layers.PlayerMask | Layers.EnemyMask | Layers.NPCMask;
    public const float CubeSize = 1f, IceSize = 1f, RockSize = 1f;
    public const int IceHealth = 2;
    public const float SeesawLength = 4f, SeesawTilt = 15f;
    public static readonly Vector2 SeesawForce = new(4f, 12f);       // units per second of a launch
    public static readonly Vector2 HingeForce = new(8f, 10f);        // units per second of a swat
    public const float HingeLength = 2f;

    static void RegisterLaunchers()
    {
        Toy(ShadowCageId, BuildShadowCage);
        Toy(HoopId, BuildHoop);
        Toy(BouncePadId, BuildPad);
        Toy(WaypointPlatformId, BuildWaypointPlatform);
        Toy(PatrolPlatformId, BuildPatrolPlatform);
        Toy(FadePlatformId, BuildFadePlatform);
        Toy(CubeId, BuildCube);
        Toy(IceBlockId, BuildIceBlock);
        Toy(DestructibleBlockId, BuildDestructibleBlock);
        Toy(SeesawId, BuildSeesaw);
        Toy(HingeId, BuildHinge);
    }

    /// <summary>The picture holder of a toy with its one picture, named as the animators address it.</summary>
    static (GameObject sprites, SpriteRenderer picture) Pictured(Transform root, Vector2 at, Sprite sprite, Vector2 size)
    {
        var sprites = Child(root, "Sprites", at);
        return (sprites, Picture(sprites.Transform, "Picture", Vector2.Zero, sprite, size));
    }

    /// <summary>
    /// A cage hanging from its position (its top centre): its own box is the trigger that toys hurt and
    /// leave, on the enemies' layer so their contact damage reaches it.
    /// </summary>
    static GameObject BuildShadowCage()
    {
        var centre = new Vector2(0f, -CageSize.Y / 2f);
        var root = Root("ShadowCage", Layers.EnemyNumber, Tags.Mechanic, CageSize, centre, true);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
        root.AddComponent<HealthScript>().myHealth = CageHealth;
        var (sprites, _) = Pictured(root.Transform, centre, TerrainToyPictures.Cage(), CageSize);
        var cage = root.AddComponent<ShadowCageScript>();
        cage.spriteParent = sprites.Transform;
        cage.currentFacing = Facing.left;
        cage.collisionLayers = Layers.DefaultMask;
        cage.AllowDistanceDisable = false;
        cage.myAnimator = AddAnimator(root, TerrainAnimators.Cage);
        return root;
    }

    /// <summary>
    /// A ring centred on its position. The triggers above and below the opening and the two rim
    /// detectors turn with the picture; the root box selects it in build mode.
    /// </summary>
    static GameObject BuildHoop()
    {
        var root = Root("Hoop", DetectorLayer, Tags.Mechanic, new Vector2(HoopWidth, 1.5f), Vector2.Zero, true);
        PlacementRules.Add(root, ToyFooting.Free);
        var (sprites, _) = Pictured(root.Transform, Vector2.Zero, TerrainToyPictures.Hoop(), new Vector2(HoopWidth, 1.5f));
        var hoop = root.AddComponent<HoopScript>();
        hoop.spriteParent = sprites.Transform;
        hoop.currentFacing = Facing.up;
        hoop.gravityEnabled = false;
        hoop.AllowDistanceDisable = false;
        hoop.bounceForce = HoopBounceForce;
        hoop.SelectionCollider = root.GetComponent<BoxCollider2D>();
        hoop.Top = Detector(sprites.Transform, "Top", new Vector2(0f, 0.55f), new Vector2(1.3f, 0.5f), hoop);
        hoop.Bottom = Detector(sprites.Transform, "Bottom", new Vector2(0f, -0.05f), new Vector2(1.3f, 0.5f), hoop);
        hoop.TopCollider = hoop.Top.DetectionCollisionShape;
        hoop.BottomCollider = hoop.Bottom.DetectionCollisionShape;
        hoop.RimLeft = Detector(sprites.Transform, "RimLeft", new Vector2(-0.85f, 0.28f), new Vector2(0.3f, 0.3f), hoop);
        hoop.RimRight = Detector(sprites.Transform, "RimRight", new Vector2(0.85f, 0.28f), new Vector2(0.3f, 0.3f), hoop);
        var flames = Burst(sprites.Transform, "Flames", new Vector2(0f, 0.35f), 0, 1.5f, 0.2f, new Color(1f, 0.55f, 0.1f, 1f), -0.3f);
        flames.Loop = true;
        flames.RateOverTime = 20f;
        hoop.FireVFX = flames.GameObject;
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.None;
        damage.targetsMask = damage.fallingMask = Characters;
        damage.damageValue = hoop.FireDamage;
        root.AddComponent<EntityActivityScript>().myActivities.Add(EntityActivityType.ThroughHoop);
        root.AddComponent<TapToInteractMechanic>();
        hoop.myAnimator = AddAnimator(root, TerrainAnimators.Hoop);
        return root;
    }

    /// <summary>
    /// A jelly block standing on its position: a solid body to land on, the bounce trigger reaching over
    /// its top and a placement box used in build mode.
    /// </summary>
    static GameObject BuildPad()
    {
        var centre = new Vector2(0f, PadSize.Y / 2f);
        var root = Root("BouncePad", DetectorLayer, Tags.Mechanic, new Vector2(PadSize.X, PadSize.Y + 0.3f), new Vector2(0f, (PadSize.Y + 0.3f) / 2f), true);
        PlacementRules.Add(root, ToyFooting.Ground);
        SolidChild(root.Transform, "Body", centre, new Vector2(PadSize.X, PadSize.Y - 0.1f));
        var (sprites, _) = Pictured(root.Transform, Vector2.Zero, TerrainToyPictures.Pad(), PadSize);
        var pad = root.AddComponent<BouncyScript>();
        pad.spriteParent = sprites.Transform;
        pad.currentFacing = Facing.left;
        pad.bounceForce = PadBounceForce;
        pad.groundPoundBounceForce = PadPoundBounceForce;
        var placement = Child(root.Transform, "Placement", centre).AddComponent<BoxCollider2D>();
        placement.Size = PadSize;
        placement.IsTrigger = true;
        pad.colliderForPlacement = placement;
        root.AddComponent<EntityActivityScript>().myActivities.Add(EntityActivityType.Bounce);
        pad.myAnimator = AddAnimator(root, TerrainAnimators.Pad);
        StandStill(pad);
        return root;
    }

    /// <summary>The three pieces of a platform picture under its holder: two ends and a middle that stretches.</summary>
    static (SpriteRenderer left, SpriteRenderer mid, SpriteRenderer right) PlatformPieces(Transform holder, string prefix, Color32 face, Color32 edge, int order)
    {
        var left = Picture(holder, prefix + "Left", Vector2.Zero, TerrainToyPictures.PlatformPiece("Left", face, edge), new Vector2(1f, 0.5f), order);
        var mid = Picture(holder, prefix + "Mid", Vector2.Zero, TerrainToyPictures.PlatformPiece("Mid", face, edge), new Vector2(1f, 0.5f), order);
        var right = Picture(holder, prefix + "Right", Vector2.Zero, TerrainToyPictures.PlatformPiece("Right", face, edge), new Vector2(1f, 0.5f), order);
        return (left, mid, right);
    }

    /// <summary>
    /// A platform centred on its position that travels its waypoints (the children of the parent it is
    /// given, which the level places apart from it), carrying the pushable characters on it.
    /// </summary>
    static GameObject BuildWaypointPlatform()
    {
        var root = Root("MovingPlatform", Layers.DefaultNumber, Tags.Mechanic, new Vector2(PlatformWidth, 0.2f), new Vector2(0f, 0.15f), false);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = 0;
        mover.MoveOthers = true;
        mover.PushMask = RiderMask;
        // Rays closer than the narrowest rider, so every rider is found.
        mover.totalVerticalRays = (int)MathF.Ceiling(PlatformWidth / RiderRaySpacing) + 1;
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        var platform = root.AddComponent<MovingPlatform>();
        (platform.LeftSectionSprite, platform.MidSectionSprite, platform.RightSectionSprite) =
            PlatformPieces(sprites.Transform, "", TerrainToyPictures.Steel, TerrainToyPictures.SteelLight, PictureOrder);
        platform.spriteParent = sprites.Transform;
        platform.PlatformWidth = PlatformWidth;
        platform.PlatformHeight = 0.5f;
        platform.Speed = PlatformSpeed;
        platform.currentFacing = Facing.left;
        var standing = Child(root.Transform, "StandingOn", new Vector2(0f, 0.4f), DetectorLayer);
        platform.StandingOnParent = standing.Transform;
        platform.StandingOnParent_Collider = standing.AddComponent<BoxCollider2D>();
        platform.StandingOnParent_Collider.Size = new Vector2(PlatformWidth, 0.4f);
        platform.StandingOnParent_Collider.IsTrigger = true;
        StandStill(platform);
        return root;
    }

    /// <summary>Map objects of this class are the stops of the moving platform their "platform" property names.</summary>
    public const string WaypointClass = "Waypoint";
    public const string WaypointPlatformProperty = "platform", WaypointWaitProperty = "wait";
    const string WaypointsPrefix = "Waypoints of ";

    /// <summary>Waypoints at the points (in the parent's space), each waiting its seconds (-1: the platform's default), under one holder.</summary>
    public static MovingPlatformWaypointParent Waypoints(Transform parent, params (Vector2 at, float wait)[] points)
    {
        var path = WaypointHolder(parent, "Waypoints");
        foreach (var (at, wait) in points) AddWaypoint(path, at, wait);
        return path;
    }

    static MovingPlatformWaypointParent WaypointHolder(Transform parent, string name)
    {
        var holder = new GameObject(name);
        holder.Transform.SetParent(parent, false);
        return holder.AddComponent<MovingPlatformWaypointParent>();
    }

    static MovingPlatformWaypoint AddWaypoint(MovingPlatformWaypointParent path, Vector2 at, float wait)
    {
        var go = new GameObject("Waypoint " + path.Transform.ChildCount);
        go.Transform.SetParent(path.Transform, false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var waypoint = go.AddComponent<MovingPlatformWaypoint>();
        waypoint.WaitTime = wait;
        waypoint.SpriteRenderer = go.AddComponent<SpriteRenderer>();
        waypoint.SpriteRenderer.Sprite = TerrainToyPictures.Waypoint();
        waypoint.SpriteRenderer.SortingOrder = PictureOrder - 1;
        return waypoint;
    }

    /// <summary>
    /// The map object builder of a waypoint: a stop, in map order, of the path of the platform named by its
    /// "platform" property, waiting its "wait" seconds (the platform's default without one).
    /// </summary>
    public static GameObject BuildWaypoint(Engine.Tiles.TiledObject mapObject, Transform parent)
    {
        string platform = mapObject.Properties.GetString(WaypointPlatformProperty, "");
        if (platform == "")
        {
            Log.Error($"Map object {mapObject.Id} is a waypoint of no platform");
            return null;
        }
        var holder = parent ? parent.Find(WaypointsPrefix + platform) : null;
        var path = holder ? holder.GetComponent<MovingPlatformWaypointParent>() : WaypointHolder(parent, WaypointsPrefix + platform);
        return AddWaypoint(path, mapObject.Position, mapObject.Properties.GetFloat(WaypointWaitProperty, -1f)).GameObject;
    }

    /// <summary>Gives every moving platform under the root the path its map's waypoints made for its name.</summary>
    public static void LinkWaypoints(Transform root)
    {
        var paths = root.GetComponentsInChildren<MovingPlatformWaypointParent>(true);
        foreach (var platform in root.GetComponentsInChildren<MovingPlatform>(true))
            foreach (var path in paths)
                if (path.Name == WaypointsPrefix + platform.Name) platform.WayPointsParent = path;
    }

    /// <summary>
    /// A platform centred on its position that patrols sideways with its movement component and shoves
    /// the pushable characters its top detector finds; the path bar behind it shows its range.
    /// </summary>
    static GameObject BuildPatrolPlatform()
    {
        var root = Root("PatrolPlatform", Layers.DefaultNumber, Tags.Mechanic, new Vector2(PlatformWidth, 0.2f), new Vector2(0f, 0.15f), false);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.PushMask = RiderMask;
        var move = root.AddComponent<MoveScript>();
        move.moveSpeed = new Vector2(PlatformSpeed, 0f);
        move.isConstantVelocity = true;
        move.isPatrolling = true;
        move.usePatrolRange = true;
        move.patrolRange = PlatformPatrolRange;
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        PlatformPieces(sprites.Transform, "", TerrainToyPictures.Wood, TerrainToyPictures.WoodLight, PictureOrder);
        var platform = root.AddComponent<MovingPlatformScript>();
        platform.spriteParent = sprites.Transform;
        platform.currentFacing = Facing.right;
        platform.gravityEnabled = false;
        platform.AllowDistanceDisable = false;
        platform.collisionLayers = Layers.DefaultMask;
        platform.topDetect = Detector(root.Transform, "Top", new Vector2(0f, 0.45f), new Vector2(PlatformWidth - 0.1f, 0.3f), platform, RiderMask);
        platform.pathIndicator = Picture(root.Transform, "Path", Vector2.Zero, TerrainToyPictures.PathBar(), Vector2.One, PictureOrder - 1,
            SpriteDrawMode.Simple).GameObject;
        return root;
    }

    /// <summary>A fading platform centred on its position: three layers of three pieces and a thin solid collider.</summary>
    static GameObject BuildFadePlatform()
    {
        var root = Root("FadePlatform", Layers.DefaultNumber, Tags.Mechanic, new Vector2(PlatformWidth, 0.15f), new Vector2(0f, 0.18f), false);
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        var platform = root.AddComponent<FadePlatform>();
        platform.spriteParent = sprites.Transform;
        platform.SpriteTransform = sprites.Transform;
        platform.PlatformWidth = PlatformWidth;
        platform.PlatformHeight = 0.5f;
        (platform.LeftSectionRenderer, platform.MidSectionRenderer, platform.RightSectionRenderer) =
            PlatformPieces(sprites.Transform, "", TerrainToyPictures.RockDark, TerrainToyPictures.Rock, PictureOrder);
        // The animators fade the "Picture" layer: the solid pieces.
        platform.MidSectionRenderer.GameObject.Name = "Picture";
        (platform.LeftSectionOn, platform.MidSectionOn, platform.RightSectionOn) =
            PlatformPieces(sprites.Transform, "On", TerrainToyPictures.Fade, Palette.Gold, PictureOrder + 1);
        (platform.LeftSectionWhite, platform.MidSectionWhite, platform.RightSectionWhite) =
            PlatformPieces(sprites.Transform, "White", TerrainToyPictures.FadeWhite, TerrainToyPictures.FadeWhite, PictureOrder + 2);
        foreach (var r in new[] { platform.LeftSectionOn, platform.MidSectionOn, platform.RightSectionOn, platform.LeftSectionWhite, platform.MidSectionWhite, platform.RightSectionWhite })
            r.Color = new Color(1f, 1f, 1f, 0f);
        platform.currentFacing = Facing.left;
        platform.myAnimator = AddAnimator(root, TerrainAnimators.Fade);
        StandStill(platform);
        return root;
    }

    /// <summary>A crate standing on its position that the hero carries and throws; a second box keeps it solid for walkers.</summary>
    static GameObject BuildCube()
    {
        var centre = new Vector2(0f, CubeSize / 2f);
        var root = Root("Cube", Layers.EnemyNumber, Tags.Mechanic, new Vector2(CubeSize, CubeSize), centre, false);
        PlacementRules.Add(root, ToyFooting.Ground);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
        var (sprites, _) = Pictured(root.Transform, centre, TerrainToyPictures.Crate(), new Vector2(CubeSize, CubeSize));
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Normal | DamageTypes.Throw;
        damage.damageValue = 1;
        damage.targetsMask = damage.fallingMask = Layers.EnemyMask | Layers.NPCMask;
        damage.Enabled = false;
        var cube = root.AddComponent<CubeScript>();
        cube.spriteParent = sprites.Transform;
        cube.currentFacing = Facing.left;
        cube.useStateMachine = true;
        cube.collisionLayers = Layers.DefaultMask;
        cube.collisionCollider = SolidChild(root.Transform, "Solid", centre, new Vector2(CubeSize - 0.05f, CubeSize - 0.05f));
        cube.AllowDistanceDisable = false;
        cube.myAnimator = AddAnimator(root, EntityAnimatorController.Entity);
        root.AddComponent<SimplePushable>();
        return root;
    }

    /// <summary>A hanging block of ice centred on its position; its child "DefaultCollider" is what others stand on.</summary>
    static GameObject BuildIceBlock()
    {
        var root = Root("IceBlock", Layers.EnemyNumber, Tags.Mechanic, new Vector2(IceSize, IceSize), Vector2.Zero, true);
        PlacementRules.Add(root, ToyFooting.Free);
        var mover = root.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        mover.oneWayPlatformMask = Layers.OneWayPlatformMask;
        root.AddComponent<HealthScript>().myHealth = IceHealth;
        var damage = root.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.Normal;
        damage.damageValue = 1;
        damage.targetsMask = damage.fallingMask = Layers.EnemyMask | Layers.NPCMask;
        var (sprites, _) = Pictured(root.Transform, Vector2.Zero, TerrainToyPictures.IceBlock(false), new Vector2(IceSize, IceSize));
        var ice = root.AddComponent<IceBlockScript>();
        ice.spriteParent = sprites.Transform;
        ice.wholeCube = TerrainToyPictures.IceBlock(false);
        ice.crackedCube = TerrainToyPictures.IceBlock(true);
        ice.currentFacing = Facing.left;
        ice.useStateMachine = true;
        ice.currentElement = ice.ogElemental = ElementTypes.Ice;
        ice.collisionLayers = Layers.DefaultMask;
        ice.AllowDistanceDisable = false;
        SolidChild(root.Transform, IceBlockScript.DefaultColliderName, Vector2.Zero, new Vector2(IceSize - 0.1f, IceSize - 0.1f));
        ice.breakParticle = Burst(root.Transform, "Break", Vector2.Zero, 16, 4f, 0.16f, new Color(0.75f, 0.92f, 1f, 1f), 1f);
        ice.myAnimator = AddAnimator(root, EntityAnimatorController.Entity);
        return root;
    }

    /// <summary>
    /// A rock block standing on its position: a solid child to stand on and, in play, its own trigger box
    /// a little larger, which crushing, heavy and explosive toys and ground shooters' bullets reach.
    /// </summary>
    static GameObject BuildDestructibleBlock()
    {
        var centre = new Vector2(0f, RockSize / 2f);
        var root = Root("DestructibleBlock", Layers.EnemyNumber, Tags.Mechanic, new Vector2(RockSize + 0.1f, RockSize + 0.1f), centre, true);
        SolidChild(root.Transform, "Solid", centre, new Vector2(RockSize, RockSize));
        var (sprites, _) = Pictured(root.Transform, centre, TerrainToyPictures.RockBlock(), new Vector2(RockSize, RockSize));
        var block = root.AddComponent<DestructibleBlock>();
        block.spriteParent = sprites.Transform;
        block.currentFacing = Facing.left;
        var dust = Burst(root.Transform, "Break", centre, 14, 3.5f, 0.2f, new Color(0.5f, 0.47f, 0.44f, 1f), 1f);
        dust.GameObject.SetActive(false);
        block.BreakParticles = dust.GameObject;
        StandStill(block);
        return root;
    }

    /// <summary>
    /// A seesaw standing on its position: a pivot base and a bar that tilts; detection areas over its two
    /// ends; ramps under the lowered end; the force it launches with.
    /// </summary>
    static GameObject BuildSeesaw()
    {
        const float pivotHeight = 0.8f, half = SeesawLength / 2f;
        var root = new GameObject("Seesaw") { Layer = Layers.DefaultNumber, Tag = Tags.Mechanic };
        PlacementRules.Add(root, ToyFooting.Ground, new Vector2(SeesawLength, 1f), new Vector2(0f, 0.5f));
        var baseShape = root.AddComponent<PolygonCollider2D>();
        float drop = MathF.Tan(SeesawTilt * MathF.PI / 180f) * half;
        var leftDown = new[] { new Vector2(-0.4f, 0f), new Vector2(0.4f, 0f), new Vector2(0f, pivotHeight) };
        baseShape.Points = leftDown;
        Picture(root.Transform, "Base", Vector2.Zero, TerrainToyPictures.SeesawBase(), new Vector2(1f, 1f), PictureOrder, SpriteDrawMode.Simple);
        var bar = Child(root.Transform, "Bar", new Vector2(0f, pivotHeight));
        var barBox = bar.AddComponent<BoxCollider2D>();
        barBox.Size = new Vector2(SeesawLength, 0.25f);
        Picture(bar.Transform, "Plank", Vector2.Zero, TerrainToyPictures.SeesawBar(), new Vector2(SeesawLength, 0.5f), PictureOrder + 1);
        var seesaw = root.AddComponent<SeesawScript>();
        seesaw.barObject = bar.Transform;
        seesaw.barCollider = barBox;
        seesaw.baseCollider = baseShape;
        seesaw.leftPolyPoints = leftDown;
        seesaw.rightPolyPoints = leftDown;
        seesaw.maxRotation = SeesawTilt;
        seesaw.currentFacing = Facing.left;
        seesaw.spriteParent = root.Transform;
        seesaw.leftOverlap = Detector(root.Transform, "Left End", new Vector2(-half + 0.6f, pivotHeight + drop / 2f + 0.4f), new Vector2(1.2f, drop + 0.8f), seesaw, RiderMask);
        seesaw.rightOverlap = Detector(root.Transform, "Right End", new Vector2(half - 0.6f, pivotHeight + drop / 2f + 0.4f), new Vector2(1.2f, drop + 0.8f), seesaw, RiderMask);
        seesaw.leftBump = Ramp(root.Transform, "Left Ramp", -half + 0.3f, pivotHeight - drop);
        seesaw.rightBump = Ramp(root.Transform, "Right Ramp", half - 0.3f, pivotHeight - drop);
        root.AddComponent<ApplyForceScript>().force = SeesawForce;
        root.AddComponent<EntityActivityScript>().myActivities.Add(EntityActivityType.Thrown);
        root.AddComponent<TapToInteractMechanic>();
        seesaw.myAnimator = AddAnimator(root, TerrainAnimators.Seesaw);
        StandStill(seesaw);
        return root;
    }

    /// <summary>
    /// A solid block under the lowered end of the seesaw, from a little into the ground up to the bar, so
    /// that it meets the terrain it stands on; hidden until the bar rests.
    /// </summary>
    static GameObject Ramp(Transform parent, string name, float x, float height)
    {
        const float sunk = 0.05f;   // world units into the ground
        var ramp = Child(parent, name, new Vector2(x, (height - sunk) / 2f));
        ramp.AddComponent<BoxCollider2D>().Size = new Vector2(0.6f, MathF.Max(height + sunk, 0.1f));
        ramp.SetActive(false);
        return ramp;
    }

    /// <summary>
    /// A flipper on a post standing on its position: the paddle turns about its hinge; the detection area
    /// over the paddle catches what comes by; the force it swats with.
    /// </summary>
    static GameObject BuildHinge()
    {
        var root = Root("Hinge", DetectorLayer, Tags.Mechanic, new Vector2(HingeLength, 0.5f), new Vector2(HingeLength / 2f - 0.5f, 0.25f), true);
        PlacementRules.Add(root, ToyFooting.Wall);
        var sprites = Child(root.Transform, "Sprites", Vector2.Zero);
        var pivot = Child(sprites.Transform, "Hinge", new Vector2(0f, 0.25f));
        Picture(pivot.Transform, "Paddle", new Vector2(HingeLength * 0.4f, 0f), TerrainToyPictures.Flipper(), new Vector2(HingeLength, 0.5f), PictureOrder,
            SpriteDrawMode.Simple);
        var hinge = root.AddComponent<HingeScript>();
        hinge.spriteParent = sprites.Transform;
        hinge.hingeParent = pivot.Transform;
        hinge.currentFacing = Facing.right;
        var area = Detector(root.Transform, "Catch", new Vector2(HingeLength / 2f - 0.5f, 0.75f), new Vector2(HingeLength, 1f), hinge);
        hinge._MechanicOverlap = area;
        root.AddComponent<ApplyForceScript>().force = HingeForce;
        root.AddComponent<EntityActivityScript>().myActivities.Add(EntityActivityType.Thrown);
        root.AddComponent<TapToInteractMechanic>();
        hinge.myAnimator = AddAnimator(root, TerrainAnimators.Hinge);
        StandStill(hinge);
        return root;
    }
}
