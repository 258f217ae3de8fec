using System.Numerics;
using Engine;
using Game.Tests.Core;
using Game.Tests.Entities;
using Vantor.Level;
using Vantor.Managers;
using Vantor.Mechanics;

namespace Game.Tests.Level.Content;

/// <summary>
/// The sections whose way to the exit needs a toy of their bar (a wall too high to jump): without the toy
/// the hero does not get there, with it in the cell the section names it does, the bar always offers
/// such a toy, and the toy's own placement rule takes it in that cell.
/// </summary>
public class ToyClimbTests : EntityTest
{
    const int LeastBiomes = 3;

    static readonly GameSave Catalogue = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));

    public ToyClimbTests()
    {
        GameSave.CurrentSave = Catalogue;
        GameScenes.Register();
    }

    public static TheoryData<string, int> ClimbSections()
    {
        var data = new TheoryData<string, int>();
        foreach (var key in ShippedLevels.Keys())
            for (int i = 0; i < ShippedLevels.SectionCount(key); i++)
                if (ShippedLevels.Climbs(ShippedLevels.ReadMap(key, i)).Count > 0) data.Add(key, i);
        return data;
    }

    [Fact]
    public void LevelsOfAtLeastThreeBiomesNeedAToyToClimb()
    {
        var biomes = ClimbSections().Select(row => (string)row[0]).Distinct()
            .Select(key => Catalogue.RawLevelData.Single(l => l.Level_Key == key).Biome).Distinct().ToList();
        Assert.True(biomes.Count >= LeastBiomes, $"climbs in {biomes.Count} biomes");
    }

    [Theory, MemberData(nameof(ClimbSections))]
    public void TheExitIsOutOfReachWithoutTheClimbsToysAndInReachWithThem(string key, int ordinal)
    {
        var bare = ShippedLevels.Played(key, ordinal, withClimbs: false);
        Assert.False(bare.Reach.Reaches(bare.Exit), $"{key} section {ordinal}: the hero reaches the exit at {bare.Exit} without a toy");
        var climbed = ShippedLevels.Played(key, ordinal);
        Assert.True(climbed.Reach.Reaches(climbed.Exit), $"{key} section {ordinal}: the exit at {climbed.Exit} is out of reach with the climb's toys");
    }

    /// <summary>
    /// Whatever the bar draws, it holds a block for every climb: as many slots as climbs draw from pools
    /// of nothing but blocks; and the section forbids the wall jump, the one move that would climb instead.
    /// </summary>
    [Theory, MemberData(nameof(ClimbSections))]
    public void TheBarAlwaysOffersABlockForEveryClimbAndTheWallJumpIsForbidden(string key, int ordinal)
    {
        int climbs = ShippedLevels.Climbs(ShippedLevels.ReadMap(key, ordinal)).Count;
        int blockSlots = Catalogue.SlotInfo.Where(s => s.Level_Key == key && s.Section_Ordinal == ordinal)
            .GroupBy(s => s.Slot_Index)
            .Count(slot => slot.All(s => s.Pool_Id != LevelManager.PlayerPoolId
                && DataManager.GetMechanicPool(s.Pool_Id) is { Count: > 0 } pool && pool.All(t => ShippedLevels.StepToys.Contains(t.Mechanic_Id))));
        Assert.True(blockSlots >= climbs, $"{key} section {ordinal}: {climbs} climbs, {blockSlots} slots sure to give a block");
        var section = Catalogue.LevelSections.Single(s => s.Level_Key == key && s.Section_Ordinal == ordinal);
        Assert.Contains(PlayerAbility.WJ, section.GetDisalloweAbilities());
    }

    [Theory, MemberData(nameof(ClimbSections))]
    public void EveryBlockTheBarMayGiveIsAcceptedInTheClimbsCellByItsOwnRule(string key, int ordinal)
    {
        var level = Catalogue.RawLevelData.Single(l => l.Level_Key == key);
        var section = LevelScenes.BuildSection(ShippedLevels.MapPath(key, ordinal), ordinal,
            new GameObject(LevelScenes.SectionsRootName).Transform, BiomeLooks.For((BiomeTypes)level.Biome));
        Assert.NotNull(section);
        Steps(1);
        foreach (var climb in ShippedLevels.Climbs(ShippedLevels.ReadMap(key, ordinal)))
            foreach (var id in ShippedLevels.StepToys)
            {
                var toy = EngineObject.Instantiate(Resources.Load<GameObject>(TerrainToys.PathOf(id)), section.Transform);
                Steps(1);
                var mechanic = toy.GetComponent<IMechanic>();
                (mechanic.minX, mechanic.minY, mechanic.maxX, mechanic.maxY) = (0f, 0f, section.LevelSize.X, section.LevelSize.Y);
                var body = toy.GetComponentInChildren<CheckNeighbor>(true).colliderToCast;
                toy.Transform.Position = new Vector3(new Vector2(climb.X + 0.5f, climb.Y + 0.5f) - body.Offset, 0f);
                Assert.True(mechanic.CheckIfPlacementValid(), $"{key} section {ordinal}: the {id} is refused in the climb's cell ({climb.X}, {climb.Y})");
                EngineObject.DestroyImmediate(toy);
            }
    }
}
