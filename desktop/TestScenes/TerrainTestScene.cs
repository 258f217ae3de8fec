using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The terrain toys in bays of one level section, two rows of them, with walkers scripted into them:
/// a wall bumper; a walker patrolling a conveyor hanging in the air; a walker standing on a two-block crumbling platform
/// until its block falls; a walker setting off retractable spikes that stay out; a box broken by two
/// stuns that lets out a walker; a walker parked on a switch under the gate it lifts aside; a walker
/// carrying a key into a slotted gate, which opens and goes; a walker meeting a retractable spike; a
/// flame vent with a walker on its nozzle that catches fire. When the run ends the scene writes the toys' states
/// to the log for the window tests.
/// </summary>
public static class TerrainTestScene
{
    public const string Name = "TerrainTestScene";
    public const string MapFile = "TerrainTest.tmj";
    public const string LogPrefix = "Terrain test: ";
    public static readonly Vector2Int SectionSize = new(32, 18);
    public static readonly Color Sky = TestArena.Sky;
    public static readonly Vector2 ViewCentre = new(16f, 9f);
    public const float ViewHalfHeight = 9f;
    public const float LowerFloor = 1f, UpperFloor = 9f;
    /// <summary>The drop table of the scene's box: one walker, always.</summary>
    public const string BoxTablePrefix = "TerrainTest_Container_";

    // Where each toy stands (its template's position) and where each walker starts, its feet on the ground.
    public static readonly Vector2 Bumper = new(3.5f, LowerFloor);
    public static readonly Vector2 Belt = new(9.5f, 3f), BeltWalker = new(9.5f, 3f + TerrainToys.ConveyorSize.Y);
    public static readonly Vector2 Crumble = new(16f, 4f), CrumbleWalker = new(15.5f, 5f);
    public static readonly Vector2 Spikes = new(22.5f, LowerFloor), SpikesWalker = new(24.3f, LowerFloor);
    public static readonly Vector2 Box = new(28.5f, LowerFloor);
    public static readonly Vector2 Switch = new(4.5f, UpperFloor), Gate = new(4.5f, 11.4f);
    public static readonly Vector2 SlottedGate = new(10.5f, UpperFloor), Key = new(12.5f, UpperFloor + 0.45f), KeyWalker = new(14f, UpperFloor);
    public static readonly Vector2 Spike = new(19.5f, UpperFloor), SpikeWalker = new(22f, UpperFloor);
    public static readonly Vector2 Vent = new(27f, UpperFloor + TerrainToys.BaseHeight), VentWalker = new(27f, UpperFloor + TerrainToys.BaseHeight);

    const int FirstStunFrame = 60, SecondStunFrame = 75;
    const float VentCooldown = 1f;   // seconds, so that a second flare comes within the run

    public static void Register()
    {
        PlainWalker.Register();
        TerrainToys.Register();
        SceneManager.Register(Name, _ => Build());
    }

    public static Vector2 WorldToVirtualScreen(Vector2 world) => TestArena.WorldToVirtualScreen(ViewCentre, ViewHalfHeight, world);

    static void Build()
    {
        // The box's drop table is all the scene needs of a save.
        GameSave.CurrentSave ??= new GameSave { Containers = new List<ContainerData>() };
        GameSave.CurrentSave.Containers.Add(new ContainerData
        {
            Container_Id = BoxTablePrefix + ContainerScript.ContainerType.Small, Mechanic_Id = PlainWalker.TemplatePath, Drop_Rate = 1f,
        });

        var arena = TestArena.Open(Name, MapFile, SectionSize, ViewCentre, ViewHalfHeight);
        if (arena == null) return;
        var s = arena.Section;
        var toys = new Toys
        {
            Bumper = Toy<WallBumperScript>(TerrainToys.WallBumperId, Bumper - new Vector2(TerrainToys.BumperCellMiddle, 0f), s),   // it stands in the cell right of its position
            Belt = Toy<ConveyorScript>(TerrainToys.ConveyorId, Belt, s),
            Crumble = Toy<CrumbleTerrainScript>(TerrainToys.DoubleCrumbleId, Crumble, s),
            Spikes = Toy<SpikeTerrain>(TerrainToys.PopSpikesId, Spikes, s),
            Box = Toy<ContainerScript>(TerrainToys.ContainerId(ContainerScript.ContainerType.Small), Box, s),
            Switch = Toy<MechanicalSwitchScript>(TerrainToys.SwitchId, Switch, s),
            Gate = Toy<MechanicalGateScript>(TerrainToys.GateId, Gate, s, 270f),
            SlottedGate = Toy<SlottedGateScript>(TerrainToys.SlottedGateId(1), SlottedGate, s),
            Key = Toy<SlottedKeyScript>(TerrainToys.KeyId, Key, s),
            Spike = Toy<DamageTerrainScript>(TerrainToys.RetractableSpikeId, Spike, s),
            Vent = Toy<FlameVent>(TerrainToys.FlameVentId, Vent, s),
        };
        toys.Belt.currentFacing = Facing.right;
        toys.Spikes.autoRetract = false;
        toys.Box.prefix = BoxTablePrefix;
        toys.Vent.cooldownTime = VentCooldown;

        Walker(BeltWalker, Facing.right, s);
        toys.Rider = Walker(CrumbleWalker, Facing.left, s, standing: true);
        Walker(SpikesWalker, Facing.left, s).GetComponent<HealthScript>().Vulnerabilities = DamageTypes.Spikey;
        toys.Parked = Walker(Switch, Facing.left, s, standing: true);
        Walker(KeyWalker, Facing.left, s);
        Walker(SpikeWalker, Facing.left, s);
        Walker(VentWalker, Facing.left, s, standing: true).isFlamable = true;
        new GameObject("Director").AddComponent<Director>().Set(toys);
    }

    static T Toy<T>(string mechanicId, Vector2 at, Transform section, float degrees = 0f) where T : Component =>
        EngineObject.Instantiate(Resources.Load<GameObject>(TerrainToys.PathOf(mechanicId)), new Vector3(at, 0f), Rotation.Z(degrees), section).GetComponent<T>();

    static EnemyScript Walker(Vector2 feet, Facing facing, Transform section, bool standing = false)
    {
        var walker = EngineObject.Instantiate(PlainWalker.TemplatePath, section).GetComponent<EnemyScript>();
        walker.Transform.Position = new Vector3(feet, 0f);
        walker.currentFacing = walker.initialFacing = facing;
        walker.UpdateSpriteFacing();
        if (standing) walker.GetComponent<MoveScript>().SetHorizontalMoveSpeed(0f);
        return walker;
    }

    sealed class Toys
    {
        public WallBumperScript Bumper;
        public ConveyorScript Belt;
        public CrumbleTerrainScript Crumble;
        public SpikeTerrain Spikes;
        public ContainerScript Box;
        public MechanicalSwitchScript Switch;
        public MechanicalGateScript Gate;
        public SlottedGateScript SlottedGate;
        public SlottedKeyScript Key;
        public DamageTerrainScript Spike;
        public FlameVent Vent;
        public EnemyScript Parked, Rider;
    }

    /// <summary>Plays the level controller's part (build mode, then play), breaks the box, and reports the toys when the run ends.</summary>
    sealed class Director : TestDirector
    {
        Toys toys;

        protected override string LogPrefix => TerrainTestScene.LogPrefix;

        public void Set(Toys placed) => toys = placed;

        protected override void OnFrame()
        {
            if (Frame is FirstStunFrame or SecondStunFrame) toys.Box.SetStun(null, DamageTypes.Normal, false, 0f);
        }

        protected override void Report()
        {
            var left = toys.Crumble.leftBlock.Transform.Position;
            var rider = toys.Rider.Transform.Position;
            Line($"crumble {left.X:0.00} {left.Y:0.00} fell {toys.Crumble.leftBlock.GetComponent<SingleCrumbleTerrainScript>().isActivated} rider {rider.X:0.00} {rider.Y:0.00} dead {toys.Rider.isDead}");
            Line($"spikes {toys.Spikes.spikeTransform.Size.Y:0.00} out {toys.Spikes.mechanicActivated}");
            var gate = toys.Gate.Transform.Position;
            Line($"gate {gate.X:0.00} {gate.Y:0.00} held {toys.Switch.isPressed} parked {toys.Parked.Transform.Position.X:0.00} {toys.Parked.Transform.Position.Y:0.00}");
            Line($"slotted open {!toys.SlottedGate.myCollider.Enabled} keys {toys.SlottedGate.currentKeys}");
            Line($"box broken {!toys.Box.myCollider.Enabled} released {toys.Box.drop != null && !toys.Box.enemyInside}");
        }
    }
}
