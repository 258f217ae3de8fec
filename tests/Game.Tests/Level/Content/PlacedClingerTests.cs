using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Entities;
using Vantor.Level;
using Vantor.Managers;
using Vantor.Mechanics;

namespace Game.Tests.Level.Content;

/// <summary>
/// The toys an author sets on a wall, a ceiling or a floor (the SuperRira, the lizard): in the built section
/// each holds on to what is beside it by its own placement rule, as a player's drop would have to, and
/// looks away from it; one hanging in the open would never attach and watch nothing. The level's other
/// sections, loaded at the same place, lend it no surface.
/// </summary>
public class PlacedClingerTests : EntityTest
{
    static readonly GameSave Catalogue = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));

    public PlacedClingerTests()
    {
        GameSave.CurrentSave = Catalogue;
        GameScenes.Register();
    }

    /// <summary>The templates that cling: their toys attach by the checks of <see cref="WallClingerScript"/>.</summary>
    static readonly HashSet<string> ClingerPaths = new(StringComparer.Ordinal) { ClimberTemplates.SuperRiraPath, ClimberTemplates.LizardPath };

    static bool Clings(string id) => Catalogue.Mechanics.Any(m => m.Mechanic_Id == id && ClingerPaths.Contains(m.Mechanic_Path));

    public static TheoryData<string, int> ClingerSections()
    {
        var data = new TheoryData<string, int>();
        foreach (var key in ShippedLevels.Keys())
            for (int i = 0; i < ShippedLevels.SectionCount(key); i++)
                if (ShippedLevels.Objects(ShippedLevels.ReadMap(key, i), "Toy").Any(t => Clings(t.Properties.GetString("mechanic", "")))) data.Add(key, i);
        return data;
    }

    /// <summary>Every section of the level built at once, as the game loads a level; the one asked for returned.</summary>
    LevelSection Build(string key, int ordinal)
    {
        var level = Catalogue.RawLevelData.Single(l => l.Level_Key == key);
        var root = new GameObject(LevelScenes.SectionsRootName).Transform;
        var sections = Enumerable.Range(0, ShippedLevels.SectionCount(key))
            .Select(i => LevelScenes.BuildSection(ShippedLevels.MapPath(key, i), i, root, BiomeLooks.For((BiomeTypes)level.Biome))).ToList();
        Assert.All(sections, Assert.NotNull);
        Steps(2);
        return sections[ordinal];
    }

    static void Bound(IMechanic mechanic, LevelSection section) =>
        (mechanic.minX, mechanic.minY, mechanic.maxX, mechanic.maxY) = (0f, 0f, section.LevelSize.X, section.LevelSize.Y);

    [Theory, MemberData(nameof(ClingerSections))]
    public void EveryPlacedClingerHoldsOnToAWallACeilingOrAFloorAndLooksAwayFromIt(string key, int ordinal)
    {
        var section = Build(key, ordinal);
        var cells = new SectionCells(ShippedLevels.ReadMap(key, ordinal));
        var clingers = section.GetComponentsInChildren<WallClingerScript>();
        int placed = ShippedLevels.Objects(ShippedLevels.ReadMap(key, ordinal), "Toy").Count(t => Clings(t.Properties.GetString("mechanic", "")));
        Assert.Equal(placed, clingers.Count);
        foreach (var clinger in clingers)
        {
            Bound(clinger, section);
            var at = clinger.Transform.Position.XY();
            Assert.True(clinger.CheckIfPlacementValid(), $"{key} section {ordinal}: the {clinger.Name} at {at} holds on to nothing");
            // The cell it fills is free, and the cell behind its look is the terrain it clings to.
            var (x, y) = SectionCells.CellOf(at + new Vector2(0.5f, 0.5f));
            Assert.False(cells.Solid(x, y), $"{key} section {ordinal}: the {clinger.Name} is inside the terrain at ({x}, {y})");
            var behind = (x - (int)clinger.directionCast.X, y - (int)clinger.directionCast.Y);
            Assert.True(cells.Solid(behind.Item1, behind.Item2), $"{key} section {ordinal}: the {clinger.Name} at ({x}, {y}) looks along {clinger.directionCast} with no terrain behind it at {behind}");
            // Build mode puts it back under what it holds on to: in its own section, not another one loaded at the same place.
            clinger.StartBuildMode();
            Assert.True(clinger.GetComponentInParent<LevelSection>() == section, $"{key} section {ordinal}: the {clinger.Name} went over to {clinger.GetComponentInParent<LevelSection>()?.Name}");
        }
    }

    /// <summary>The same check refuses the Rezon SuperRira lifted off its wall into the open air above.</summary>
    [Fact]
    public void AClingerLiftedIntoTheOpenAirIsRefused()
    {
        var section = Build("Challenge_Rezon", 0);
        var rira = Assert.Single(section.GetComponentsInChildren<SuperRiraScript>());
        Bound(rira, section);
        Assert.True(rira.CheckIfPlacementValid());

        rira.Transform.Position += new Vector3(0f, 4f, 0f);
        Steps(1);

        Assert.False(rira.CheckIfPlacementValid());
    }
}
