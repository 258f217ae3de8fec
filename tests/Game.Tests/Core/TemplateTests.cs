/*
 * Checks the shipped save template as data: it must load without error lines, its tables must hold
 * rows, enum members must have their entries, and ids used in one table must exist in another.
 * Each test first calls GameSave.LoadGame, then reads GameSave.CurrentSave and DataManager, so the
 * load has to come before any lookup. The base class supplies a copy of the real template, so an
 * edit to the template's rows can break these tests without any code change.
 */
namespace Game.Tests.Core;

public class TemplateTests : SaveTest
{
    [Fact]
    public void TheShippedTemplateLoadsAndValidatesWithoutAnError()
    {
        GameSave.LoadGame(false);

        Assert.Empty(ErrorLines());
        var save = GameSave.CurrentSave;
        Assert.NotEmpty(save.PageFragementIDs);
        Assert.NotEmpty(save.ElementIDs);
        Assert.NotEmpty(save.Decorations);
        Assert.NotEmpty(save.Rifts);
        Assert.NotEmpty(save.NPCS);
        Assert.NotEmpty(save.Pools);
        Assert.NotEmpty(save.Containers);
        Assert.NotEmpty(save.RawLevelData);
        Assert.NotEmpty(save.LevelSections);
        Assert.NotEmpty(save.SlotInfo);
        Assert.NotEmpty(save.StickerData);
        Assert.NotEmpty(save.CreationItems);
        Assert.NotEmpty(save.ScoreVals);
        Assert.NotEmpty(save.ScoreCats);
        Assert.NotNull(DataManager.GetMechanicData("Dovi_Standard"));
        Assert.NotEmpty(DataManager.GetMechanicPool("ALL"));
        Assert.Contains(save.CreationItems, c => c.CreationItem_Id == "Player");
    }

    [Fact]
    public void EverySettingsKeyAndScoreEventHasItsRow()
    {
        GameSave.LoadGame(false);
        var save = GameSave.CurrentSave;

        // Here -1 counts as the answer for a key without a row, so a setting stored as -1 would
        // fail as well.
        foreach (var key in Enum.GetValues<GameSettingsKey>())
            Assert.NotEqual(-1f, save.GetSettingsData(key));
        foreach (var type in Enum.GetValues<ScoreEventTypes>())
        {
            Assert.NotNull(DataManager.GetScoreValue(type, true));
            Assert.NotNull(DataManager.GetScoreValue(type, false));
        }
    }

    [Fact]
    public void TheCatalogueRowsReferToEachOther()
    {
        GameSave.LoadGame(false);
        var save = GameSave.CurrentSave;
        var toys = save.Mechanics.Select(m => m.Mechanic_Id).ToHashSet();
        var items = save.CreationItems.Select(c => c.CreationItem_Id).ToHashSet();
        var kinds = Enum.GetNames<DecorationType>();

        // The set drops duplicates, so equal counts prove that each Mechanic_Id occurs once.
        Assert.Equal(toys.Count, save.Mechanics.Count);
        Assert.All(save.Pools, p => Assert.Contains(p.Mechanic_Id, toys));
        Assert.All(save.Containers, c => Assert.Contains(c.Mechanic_Id, toys));
        Assert.All(save.Containers, c => Assert.StartsWith("LM_Container_", c.Container_Id));
        Assert.All(save.SlotInfo, s => Assert.NotEmpty(DataManager.GetMechanicPool(s.Pool_Id)));
        Assert.All(save.LevelSections, s => Assert.NotNull(s.GetDisalloweAbilities()));
        Assert.All(save.LevelSections, s => Assert.NotNull(DataManager.GetLevel(s.Level_Key)));
        Assert.All(save.Decorations, d => Assert.Contains(d.Type, kinds));
        // An empty CreationItem_Id is allowed and skipped; only a filled one must name an existing
        // item.
        Assert.All(save.Decorations.Where(d => !string.IsNullOrEmpty(d.CreationItem_Id)), d => Assert.Contains(d.CreationItem_Id, items));
        var stores = Enum.GetNames<Stores>();
        // A toy of the bar is sold in a store; level furniture (no store) is placed by the level's author only.
        Assert.All(save.Mechanics.Where(m => m.Store_Id != ""), m => Assert.Contains(m.Store_Id, stores));
        // A mechanic without a store must cost nothing, not be owned from the start and appear in
        // no pool. Its id is the failure message, which names the offending row.
        Assert.All(save.Mechanics.Where(m => m.Store_Id == ""), m => Assert.True(m.Cost == 0 && !m.StartsWith && save.Pools.All(p => p.Mechanic_Id != m.Mechanic_Id), m.Mechanic_Id));
        Assert.All(save.StickerData, s => Assert.Contains(s.Store_Id, stores));
        // The first letter of a sticker id must be A, B, F or H, as in H_Crown. An empty id fails
        // too, because the index throws.
        Assert.All(save.StickerData, s => Assert.Contains(s.Sticker_Id[0], "ABFH"));
        Assert.Empty(ErrorLines());
    }
}
