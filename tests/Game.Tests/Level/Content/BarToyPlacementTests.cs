using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Core;
using Game.Tests.Entities;
using Vantor.Mechanics;

namespace Game.Tests.Level.Content;

/// <summary>
/// Every toy of the bar has the placement rule of where it stands: walkers and ground toys on the ground,
/// wall toys against a wall, flyers and hanging toys anywhere free; none inside the terrain.
/// </summary>
public class BarToyPlacementTests : EntityTest
{
    static readonly Dictionary<string, ToyFooting> Expected = new(StringComparer.Ordinal)
    {
        ["Dovi_Standard"] = ToyFooting.Ground, ["Dovi_Bucket"] = ToyFooting.Ground, ["Dovi_Spike"] = ToyFooting.Ground,
        ["Dovi_Fire"] = ToyFooting.Ground, ["Dovi_Wood"] = ToyFooting.Ground, ["Dovi_Boom"] = ToyFooting.Ground,
        ["Roly"] = ToyFooting.Ground, ["Pusher"] = ToyFooting.Ground, ["MegaMini"] = ToyFooting.Ground,
        ["Doot"] = ToyFooting.Ground, ["Doot_Ice"] = ToyFooting.Ground, ["SwordFisher"] = ToyFooting.Ground,
        ["Chimera"] = ToyFooting.Ground, ["Seeker"] = ToyFooting.Ground, ["InflatableHero"] = ToyFooting.Ground,
        ["HauntCairn"] = ToyFooting.Ground, ["Frog"] = ToyFooting.Ground, ["Leapling"] = ToyFooting.Ground,
        ["Pengoon"] = ToyFooting.Ground, ["Seedling"] = ToyFooting.Ground, ["Dodger"] = ToyFooting.Ground,
        ["Decoy"] = ToyFooting.Ground,
        ["HoverHearth"] = ToyFooting.Free, ["Bomber"] = ToyFooting.Free, ["Hootlamp"] = ToyFooting.Free, ["Grabber"] = ToyFooting.Free,
        ["Balloon"] = ToyFooting.Free, ["Swooper"] = ToyFooting.Free,
        ["BouncePad"] = ToyFooting.Ground, ["Conveyor"] = ToyFooting.Ground, ["Spikes"] = ToyFooting.Ground, ["PopSpikes"] = ToyFooting.Ground,
        ["Container_Small"] = ToyFooting.Ground, ["Container_Large"] = ToyFooting.Ground, ["Container_Party"] = ToyFooting.Ground,
        ["Cube"] = ToyFooting.Ground, ["Seesaw"] = ToyFooting.Ground,
        ["Hoop"] = ToyFooting.Free, ["Crumble"] = ToyFooting.Free, ["DoubleCrumble"] = ToyFooting.Free, ["SpinyCrumble"] = ToyFooting.Free,
        ["IceBlock"] = ToyFooting.Free,
        ["WallBumper"] = ToyFooting.Wall, ["Hinge"] = ToyFooting.Wall,
    };

    /// <summary>Toys with placement checks of their own that hold on to a floor, a ceiling or a wall, never to the air.</summary>
    static readonly HashSet<string> Clingers = new(StringComparer.Ordinal) { "SuperRira", "Lizard" };

    public enum Spot { OnFreeGround, InAWall, InMidAir, AgainstAWallInTheAir }

    // The test ground: flat earth with its top at GroundTop, and a thick wall from WallLeft rising from it.
    const int Width = 40, GroundTop = 2, WallLeft = 24, WallRight = 30, WallTop = 12;
    const float OpenX = 10f, AirY = 7f;
    const float WallGap = 0.05f;   // world units between a toy put against the wall and the wall, as a drop leaves it

    static readonly GameSave Catalogue = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));

    static IEnumerable<MechanicData> BarToys() => Catalogue.Mechanics.Where(m => m.Store_Id != "");

    public BarToyPlacementTests()
    {
        GameSave.CurrentSave = Catalogue;
        GameScenes.Register();
    }

    public static TheoryData<string, Spot> BarToysAtEverySpot()
    {
        var data = new TheoryData<string, Spot>();
        foreach (var toy in BarToys())
            foreach (var spot in Enum.GetValues<Spot>())
                data.Add(toy.Mechanic_Id, spot);
        return data;
    }

    static bool Accepts(ToyFooting footing, Spot spot) => (footing, spot) switch
    {
        (_, Spot.InAWall) => false,
        (ToyFooting.Ground, Spot.OnFreeGround) => true,
        (ToyFooting.Wall, Spot.AgainstAWallInTheAir) => true,
        (ToyFooting.Free, not Spot.InAWall) => true,
        _ => false,
    };

    [Fact]
    public void EveryToyOfTheBarIsInTheTableAndItsTemplateHasARule()
    {
        foreach (var row in BarToys())
        {
            Assert.True(Expected.ContainsKey(row.Mechanic_Id) || Clingers.Contains(row.Mechanic_Id), $"the bar toy {row.Mechanic_Id} is not in the table of footings");
            var template = Resources.Load<GameObject>(row.Mechanic_Path);
            Assert.True(template.GetComponentsInChildren<CheckNeighbor>(true).Count > 0, $"the bar toy {row.Mechanic_Id} has no placement rule");
        }
    }

    [Theory, MemberData(nameof(BarToysAtEverySpot))]
    public void ABarToyIsAcceptedOnlyWhereItsFootingLetsItStand(string id, Spot spot)
    {
        var row = Catalogue.Mechanics.Single(m => m.Mechanic_Id == id);
        if (!Resources.Exists(row.Mechanic_Path)) return;   // its template is still being built
        Terrain();
        var toy = EngineObject.Instantiate(Resources.Load<GameObject>(row.Mechanic_Path));
        Steps(1);
        var mechanic = toy.GetComponent<IMechanic>();
        (mechanic.minX, mechanic.minY, mechanic.maxX, mechanic.maxY) = (0f, 0f, Width, 20f);
        var shape = toy.GetComponentInChildren<CheckNeighbor>(true).colliderToCast ?? toy.GetComponent<BoxCollider2D>();
        toy.Transform.Position = new Vector3(PlaceFor(spot, shape.Size, shape.Offset), 0f);

        bool clings = Clingers.Contains(id);
        bool expected = clings ? spot is Spot.OnFreeGround or Spot.AgainstAWallInTheAir : Accepts(Expected[id], spot);
        string footing = clings ? "clings" : Expected[id].ToString();
        Assert.True(expected == mechanic.CheckIfPlacementValid(),
            $"{id} ({footing}) {(expected ? "refused" : "accepted")} {spot} at {toy.Transform.Position}");
    }

    /// <summary>
    /// Build mode drops a toy at the lower-left corner of the cell under the finger: a wall toy must hold on
    /// to a wall from one of the two cells beside it, on either side of the wall.
    /// </summary>
    [Theory]
    [InlineData("WallBumper", true)]
    [InlineData("WallBumper", false)]
    [InlineData("Hinge", true)]
    [InlineData("Hinge", false)]
    public void AWallToyDroppedOnACellBesideAWallHoldsOnToIt(string id, bool wallOnItsRight)
    {
        var row = Catalogue.Mechanics.Single(m => m.Mechanic_Id == id);
        Terrain();
        var toy = EngineObject.Instantiate(Resources.Load<GameObject>(row.Mechanic_Path));
        Steps(1);
        var mechanic = toy.GetComponent<IMechanic>();
        (mechanic.minX, mechanic.minY, mechanic.maxX, mechanic.maxY) = (0f, 0f, Width, 20f);
        const int Y = GroundTop + 3;
        int[] cells = wallOnItsRight ? new[] { WallLeft - 1, WallLeft - 2, WallLeft - 3 } : new[] { WallRight, WallRight + 1 };
        var accepted = cells.Where(x =>
        {
            toy.Transform.Position = new Vector3(x, Y, 0f);
            return mechanic.CheckIfPlacementValid();
        }).ToList();
        Assert.True(accepted.Count > 0, $"{id} holds on to the wall on its {(wallOnItsRight ? "right" : "left")} from none of the cells {string.Join(", ", cells)}");
    }

    /// <summary>Where the toy's position goes for its body (size around the centre, local) to be at the spot.</summary>
    static Vector2 PlaceFor(Spot spot, Vector2 size, Vector2 centre) => spot switch
    {
        Spot.OnFreeGround => new Vector2(OpenX - centre.X, GroundTop - (centre.Y - size.Y / 2f)),
        Spot.InAWall => new Vector2((WallLeft + WallRight) / 2f - centre.X, (GroundTop + WallTop) / 2f - centre.Y),
        Spot.InMidAir => new Vector2(OpenX - centre.X, AirY - centre.Y),
        _ => new Vector2(WallLeft - WallGap - size.X / 2f - centre.X, AirY - centre.Y),
    };

    /// <summary>The earth and the wall as the level's tile grid.</summary>
    static void Terrain()
    {
        var cells = new List<(Vector2Int, Vector2[])>();
        for (int x = 0; x < Width; x++)
        for (int y = 0; y < (x >= WallLeft && x < WallRight ? WallTop : GroundTop); y++)
            cells.Add((new Vector2Int(x, y), new[] { new Vector2(x, y), new Vector2(x + 1, y), new Vector2(x + 1, y + 1), new Vector2(x, y + 1) }));
        new GameObject("terrain").AddComponent<TileGridCollider2D>().SetCellShapes(cells);
    }
}
