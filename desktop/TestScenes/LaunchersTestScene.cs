using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The toys that launch and carry in one level section: a hoop that a click in build mode lays on its
/// side; a seesaw with a walker on its lowered left end and another dropped on its right end; a crate
/// riding a waypoint platform; an ice block cracked by one hit; a destructible block under a falling
/// weight; a shadow cage broken by fire that frees its captive. Build mode lasts until the hoop is
/// turned (or a few seconds), then play; when the run ends the scene writes the toys' states to the log.
/// </summary>
public static class LaunchersTestScene
{
    public const string Name = "LaunchersTestScene";
    public const string MapFile = "LaunchersTest.tmj";
    public const string LogPrefix = "Launchers test: ";
    public static readonly Vector2Int SectionSize = new(32, 18);
    public static readonly Color Sky = TestArena.Sky;
    public static readonly Vector2 ViewCentre = new(16f, 9f);
    public const float ViewHalfHeight = 9f;
    public const float Floor = 1f;

    public static readonly Vector2 Hoop = new(4.5f, 7f);
    public static readonly Vector2 Seesaw = new(10.5f, Floor), SeesawLoad = new(9f, 2f), SeesawDrop = new(12f, 6f);
    /// <summary>The platform the map's waypoints (15.5, 5) and (18.5, 5) name.</summary>
    public const string PlatformName = "Lift";
    public static readonly Vector2 PathStart = new(15.5f, 5f), Crate = new(15.5f, 5.3f);
    public static readonly Vector2 Ice = new(22f, 5f);
    public static readonly Vector2 Rock = new(25.5f, Floor), Weight = new(25.5f, 7f);
    public static readonly Vector2 Cage = new(29f, 8f), Captive = new(29f, 6.5f);
    public static readonly Color32 CaptiveColor = new(236, 120, 200, 255), WeightColor = new(60, 66, 80, 255);
    public const float CaptiveSize = 0.9f;

    const int LatestPlayFrame = 240, PlayDelay = 5, CrackFrames = 20, FireFrames = 30;

    public static void Register()
    {
        PlainWalker.Register();
        TerrainToys.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        // Taps on toys come from fingers; at the desk the mouse is the finger.
        Engine.Input.Input.SimulateTouchWithMouse = true;

        var arena = TestArena.Open(Name, MapFile, SectionSize, ViewCentre, ViewHalfHeight, (TerrainToys.WaypointClass, TerrainToys.BuildWaypoint));
        if (arena == null) return;
        var s = arena.Section;
        var toys = new Toys
        {
            Hoop = Toy<HoopScript>(TerrainToys.HoopId, Hoop, s),
            Seesaw = Toy<SeesawScript>(TerrainToys.SeesawId, Seesaw, s),
            Platform = Toy<MovingPlatform>(TerrainToys.WaypointPlatformId, PathStart, s),
            Crate = Toy<CubeScript>(TerrainToys.CubeId, Crate, s),
            Ice = Toy<IceBlockScript>(TerrainToys.IceBlockId, Ice, s),
            Rock = Toy<DestructibleBlock>(TerrainToys.DestructibleBlockId, Rock, s),
            Cage = Toy<ShadowCageScript>(TerrainToys.ShadowCageId, Cage, s),
        };
        toys.Seesaw.currentFacing = toys.Seesaw.initialFacing = Facing.left;
        toys.Platform.Behavior = MovingPlatform.PlatformBehavior.Reverse;
        // Its path is the map's waypoints that name it.
        toys.Platform.GameObject.Name = PlatformName;
        TerrainToys.LinkWaypoints(s);
        toys.Ice.GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Spikey;
        toys.Captive = CaptiveCharacter(s);
        toys.Load = Walker(SeesawLoad, s);
        toys.Dropped = Walker(SeesawDrop, s);
        DropWeight(s);
        new GameObject("Director").AddComponent<Director>().Set(toys);
    }

    static T Toy<T>(string mechanicId, Vector2 at, Transform section) where T : Component =>
        EngineObject.Instantiate(Resources.Load<GameObject>(TerrainToys.PathOf(mechanicId)), new Vector3(at, 0f), Quaternion.Identity, section).GetComponent<T>();

    static EnemyScript Walker(Vector2 feet, Transform section)
    {
        var walker = EngineObject.Instantiate(PlainWalker.TemplatePath, section).GetComponent<EnemyScript>();
        walker.Transform.Position = new Vector3(feet, 0f);
        walker.GetComponent<MoveScript>().SetHorizontalMoveSpeed(0f);
        walker.GameObject.AddComponent<SimplePushable>();
        return walker;
    }

    /// <summary>A plain entity with a box, a mover and a picture of one colour.</summary>
    static T Body<T>(string name, Vector2 centre, Color32 color, int layer, string tag, Transform section) where T : EntityScript, new()
    {
        var go = new GameObject(name) { Layer = layer, Tag = tag };
        go.SetActive(false);
        go.Transform.SetParent(section, false);
        go.Transform.Position = new Vector3(centre, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(CaptiveSize, CaptiveSize);
        var mover = go.AddComponent<CharacterController2D>();
        mover.platformMask = Layers.DefaultMask;
        var sprites = new GameObject("Sprites");
        sprites.Transform.SetParent(go.Transform, false);
        var picture = sprites.AddComponent<SpriteRenderer>();
        picture.Sprite = Square(name, color);
        picture.SortingOrder = TerrainToys.PictureOrder + 3;
        var entity = go.AddComponent<T>();
        entity.spriteParent = sprites.Transform;
        entity.collisionLayers = Layers.DefaultMask;
        entity.currentFacing = Facing.left;
        return entity;
    }

    static Sprite Square(string name, Color32 color)
    {
        var t = ShapePainter.NewPicture(58, 58, name);
        ShapePainter.Fill(t, Shape.Box(1, 1, 57, 57, 10), color);
        ShapePainter.Stroke(t, Shape.Box(1, 1, 57, 57, 10), 3f, Palette.Ink);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, 58, 58), new Vector2(0.5f, 0.5f), 64f);
    }

    /// <summary>The protected character, caged from the start.</summary>
    static DreamerScript CaptiveCharacter(Transform section)
    {
        var captive = Body<DreamerScript>("Captive", Captive, CaptiveColor, Layers.NPCNumber, Tags.NPC, section);
        captive.startCaged = true;
        captive.GameObject.AddComponent<HealthScript>().myHealth = 1;
        captive.GameObject.SetActive(true);
        return captive;
    }

    /// <summary>A heavy block that only falls.</summary>
    sealed class FallingWeight : EntityScript { }

    /// <summary>A heavy weight that falls when play starts.</summary>
    static void DropWeight(Transform section)
    {
        var weight = Body<FallingWeight>("Weight", Weight, WeightColor, Layers.EnemyNumber, Tags.Mechanic, section);
        var damage = weight.GameObject.AddComponent<DamageScript>();
        damage.Damage = DamageTypes.HeavyWeight | DamageTypes.Crush;
        damage.targetsMask = damage.fallingMask = Layers.EnemyMask;
        weight.GameObject.SetActive(true);
    }

    sealed class Toys
    {
        public HoopScript Hoop;
        public SeesawScript Seesaw;
        public MovingPlatform Platform;
        public CubeScript Crate;
        public IceBlockScript Ice;
        public DestructibleBlock Rock;
        public ShadowCageScript Cage;
        public DreamerScript Captive;
        public EnemyScript Load, Dropped;
    }

    /// <summary>Plays the level controller's part, cracks the ice and lights the cage, and reports the toys when the run ends.</summary>
    sealed class Director : TestDirector
    {
        Toys toys;
        int playAt = -1;

        protected override string LogPrefix => LaunchersTestScene.LogPrefix;

        public void Set(Toys placed) => toys = placed;

        // Build mode lasts until the hoop is turned (or the latest frame), then a few frames more.
        protected override bool ReadyToPlay
        {
            get
            {
                if (playAt < 0 && (toys.Hoop.currentFacing == Facing.left || Frame == LatestPlayFrame)) playAt = Frame + PlayDelay;
                return Frame == playAt;
            }
        }

        protected override void OnBuildMode() => Line($"build mode");

        protected override void OnPlayMode() => Line($"play mode");

        protected override void OnFrame()
        {
            if (PlayFrame < 0) return;
            if (Frame == PlayFrame + CrackFrames) toys.Ice.myHealth.DamageMe(1, DamageTypes.Spikey, false, false, false, null);
            if (Frame == PlayFrame + FireFrames) toys.Cage.HandleElement(ElementTypes.Fire, toys.Load);
        }

        protected override void Report()
        {
            var hoop = toys.Hoop;
            Line($"hoop facing {hoop.currentFacing} scores upright {hoop.TopEnterToScore}");
            var seesaw = toys.Seesaw;
            Line($"seesaw left {seesaw.leftEndTriggered} right {seesaw.rightEndTriggered} bar {Signed(Rotation.ZDegrees(seesaw.barObject.LocalRotation)):0.0} launched {toys.Load.Transform.Position.X:0.00} {toys.Load.Transform.Position.Y:0.00}");
            var crate = toys.Crate.Transform.Position;
            var platform = toys.Platform.Transform.Position;
            Line($"crate {crate.X:0.00} {crate.Y:0.00} platform {platform.X:0.00} {platform.Y:0.00}");
            var ice = toys.Ice.Transform.Position;
            Line($"ice {ice.X:0.00} {ice.Y:0.00} health {toys.Ice.myHealth.currentHealth} dead {toys.Ice.isDead}");
            Line($"rock broken {!toys.Rock.spriteParent.GameObject.ActiveSelf}");
            var captive = toys.Captive.Transform.Position;
            Line($"cage open {!toys.Cage.spriteParent.GameObject.ActiveSelf} captive {captive.X:0.00} {captive.Y:0.00} active {toys.Captive.isActive}");
        }

        static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
    }
}
