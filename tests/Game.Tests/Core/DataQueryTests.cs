/*
 * Tests DataManager's queries and updates against one hand-built save. The constructor fills the
 * save and installs it as GameSave.CurrentSave; the tests then call DataManager and check either
 * the result or the rows of that same save. Some tests add a duplicate row or ask for an unknown
 * id to pin which calls throw, which log and return null, and which do nothing. Expected values
 * depend on the rows' order and numbers, so a change to the fixture can affect many tests.
 */
using CreationTool;
using Engine;

namespace Game.Tests.Core;

public class DataQueryTests : WorldTest
{
    /// <summary>
    /// The same object as GameSave.CurrentSave, so edits made here are seen by DataManager and its
    /// updates are seen here. xUnit builds a new instance of the class for each test, so every test
    /// starts with fresh rows.
    /// </summary>
    readonly GameSave save;

    /// <summary>
    /// Several rows are irregular on purpose: L1 appears twice among the levels, Frog twice in
    /// JUMPY, and the sections of L1 are listed as 1 before 0. Tests also address rows by position,
    /// for example Mechanics[1] is Roly and Decorations[4] is P1, so new rows belong at the end of
    /// a list.
    /// </summary>
    public DataQueryTests()
    {
        save = new GameSave
        {
            Mechanics = new()
            {
                new MechanicData { Mechanic_Id = "Dovi_Standard", Is_Found = true, Store_Id = "Ziriv", Sequence_Id = 1 },
                new MechanicData { Mechanic_Id = "Roly", Store_Id = "Ziriv", Sequence_Id = 5 },
                new MechanicData { Mechanic_Id = "Frog", Is_Found = true, Store_Id = "Mr_Dira", Sequence_Id = 2 },
            },
            PlayerPool = new() { "Dovi_Standard" },
            Pools = new()
            {
                new PoolData { Mechanic_Id = "Frog", Pool_Id = "JUMPY" },
                new PoolData { Mechanic_Id = "Roly", Pool_Id = "ROLLING" },
                new PoolData { Mechanic_Id = "Frog", Pool_Id = "JUMPY" },
                new PoolData { Mechanic_Id = "Dovi_Standard", Pool_Id = "JUMPY" },
            },
            SlotInfo = new()
            {
                new SlotInfo { Level_Key = "L1", Pool_Id = "JUMPY", Slot_Index = 0, Section_Ordinal = 0 },
                new SlotInfo { Level_Key = "L1", Pool_Id = "ROLLING", Slot_Index = 1, Section_Ordinal = 0 },
                new SlotInfo { Level_Key = "L1", Pool_Id = "JUMPY", Slot_Index = 2, Section_Ordinal = 0 },
                new SlotInfo { Level_Key = "L1", Pool_Id = "ALL", Slot_Index = 0, Section_Ordinal = 1 },
            },
            RawLevelData = new()
            {
                new RawLevelData { Level_Key = "L1", Level_Name = "NUZOR", TIER_1_SCORE = 100, TIER_2_SCORE = 200, TIER_3_SCORE = 300, Player_High_Score = 800, Status = LevelStatus.Played },
                new RawLevelData { Level_Key = "L2", Level_Name = "REFUR", TIER_1_SCORE = 100, TIER_2_SCORE = 200, TIER_3_SCORE = 300, Status = LevelStatus.Beaten },
                new RawLevelData { Level_Key = "S1", Level_Name = "STORY", IsStoryChallenge = true, Player_High_Score = 50 },
                new RawLevelData { Level_Key = "L1", Level_Name = "SHADOWED" },
            },
            LevelSections = new()
            {
                new RawLevelSection { Level_Key = "L1", Section_Ordinal = 1 },
                new RawLevelSection { Level_Key = "L2", Section_Ordinal = 0 },
                new RawLevelSection { Level_Key = "L1", Section_Ordinal = 0 },
            },
            StickerData = new()
            {
                new StickerData { Sticker_Id = "H_Crown", SlotType = EquipmentSlots.Head, IsFound = true, Store_Id = "Ziriv", Sequence_Id = 1 },
                new StickerData { Sticker_Id = "H_Hat", SlotType = EquipmentSlots.Head, SpawnsFromScenerySpawner = true, Store_Id = "Ziriv", Sequence_Id = 6 },
                new StickerData { Sticker_Id = "F_Boot", SlotType = EquipmentSlots.Foot, SpawnsFromScenerySpawner = true, IsFound = true },
            },
            Decorations = new()
            {
                new DecorationData { Type = "TEMPLATE", Decoration_Id = "T1", Store_Id = "Ziriv", Sequence_Id = 5, CreationItem_Id = "Player" },
                new DecorationData { Type = "TEMPLATE_HEAD", Decoration_Id = "T2", Store_Id = "Ziriv", Sequence_Id = 1, Is_Found = true, CreationItem_Id = "Player" },
                new DecorationData { Type = "TEMPLATE", Decoration_Id = "T3", Store_Id = "Ziriv", Sequence_Id = 6, CreationItem_Id = "Player" },
                new DecorationData { Type = "STAMP", Decoration_Id = "S1", Store_Id = "Mr_Dira", Sequence_Id = 1, Is_Found = true },
                new DecorationData { Type = "PATTERN", Decoration_Id = "P1", Store_Id = "Ziriv", Sequence_Id = 1 },
            },
            CreationItems = new()
            {
                new CreationItemData { CreationItem_Id = "Player", IsFound = false },
                new CreationItemData { CreationItem_Id = "Lantern", IsFound = true },
                new CreationItemData { CreationItem_Id = "Kite" },
            },
            NPCS = new() { new NPCData { NPC_Id = "Nuzor" }, new NPCData { NPC_Id = "Refur" } },
            Containers = new()
            {
                new ContainerData { Mechanic_Id = "Frog", Container_Id = "LM_Container_Small", Drop_Rate = 0.5f },
                new ContainerData { Mechanic_Id = "Roly", Container_Id = "LM_Container_Large", Drop_Rate = 0.2f },
                new ContainerData { Mechanic_Id = "Dovi_Standard", Container_Id = "LM_Container_Small", Drop_Rate = 0.25f },
            },
            ScoreVals = new()
            {
                new ScoreValues { SCORE_KEY = "BOP", DIRECT_VAL = 50, INDIRECT_VAL = 20 },
                new ScoreValues { SCORE_KEY = "BOP_OTHER", DIRECT_VAL = 5, INDIRECT_VAL = 7 },
            },
            ScoreCats = new()
            {
                new ScoreCategories { EVENT_TYPE = "Bop", DIRECT_KEY = "BOP", INDIRECT_KEY = "BOP_OTHER" },
                new ScoreCategories { EVENT_TYPE = "Bounce", DIRECT_KEY = "BOP", INDIRECT_KEY = "BOP" },
            },
            PageFragementIDs = new()
            {
                new PageData { Page_Id = "P1", Element_Id = "E1", Is_Found = true },
                new PageData { Page_Id = "P2", Element_Id = "E1" },
                new PageData { Page_Id = "P3", Element_Id = "E2" },
            },
            ElementIDs = new() { new ElementData { Element_Id = "E1" } },
            Rifts = new() { new RiftData { Level_Id = "R1", Gems_Max = 3 } },
        };
        GameSave.CurrentSave = save;
    }

    [Fact]
    public void LookupsReturnTheSavesOwnRowAndReportAMissOnlyWhereTheyShould()
    {
        // The lookup returns the live row, not a copy, so writing to the result changes the save.
        DataManager.GetMechanicData("Roly").Cost = 33;
        Assert.Equal(33, save.Mechanics[1].Cost);

        // Ids are case-sensitive, and GetMechanicData reports a miss with null alone. The error
        // count must be checked before the lookups below, which do log.
        Assert.Null(DataManager.GetMechanicData("roly"));
        Assert.Equal(0, Log.Count(LogLevel.Error));

        Assert.Null(DataManager.GetMechanic("Nope"));
        Assert.Null(DataManager.GetStickerData("Nope"));
        Assert.Null(DataManager.GetDecorationDataFromId("Nope"));
        Assert.Null(DataManager.GetBarSpriteFromMechanic_ID("Nope"));
        Assert.True(Log.Contains(LogLevel.Error, "Mechanic id Nope not found, returning null"));
        Assert.True(Log.Contains(LogLevel.Error, "Sticker Nope doesn't exist"));
        Assert.True(Log.Contains(LogLevel.Error, "No decoration found at index Nope"));
        Assert.True(Log.Contains(LogLevel.Error, "Invalid Mechanic ID, Nope, do you need to DL data or do you mean the UI_ID?"));

        Assert.Equal("NUZOR", DataManager.GetLevel("L1").Level_Name);
        Assert.Null(DataManager.GetLevel("L9"));
        // With two rows for L1, the first wins both in the single lookup and in the dictionary, so
        // the SHADOWED row stays hidden and no duplicate key error is thrown.
        Assert.Equal("NUZOR", DataManager.GetLevels()["L1"].Level_Name);
    }

    /// <summary>
    /// These lookups throw instead of logging, so callers cannot carry on with a null row.
    /// </summary>
    [Fact]
    public void BrokenCatalogueLookupsThrow()
    {
        Assert.Equal("Element X doesn't exist", Assert.ThrowsAny<Exception>(() => DataManager.GetElementData("X")).Message);
        // Rift lookups use the same "Element" wording as element lookups, so the message alone
        // does not tell which one failed.
        Assert.Equal("Element R9 doesn't exist", Assert.ThrowsAny<Exception>(() => DataManager.GetLevelData("R9")).Message);
        Assert.Equal(3, DataManager.GetLevelData("R1").Gems_Max);

        // The NPC result is keyed by NPC_Id and the container result by Mechanic_Id, so a repeated
        // key throws while the result is built. Each duplicate is added just before the call it
        // must break.
        save.NPCS.Add(new NPCData { NPC_Id = "Nuzor" });
        Assert.ThrowsAny<Exception>(() => DataManager.GetNPCData());
        save.Containers.Add(new ContainerData { Mechanic_Id = "Frog", Container_Id = "LM_Container_Small" });
        Assert.ThrowsAny<Exception>(() => DataManager.GetContainerData("LM_Container_Small"));
        // The second P3 makes CollectPage throw, whereas a page id that is missing altogether is
        // ignored.
        save.PageFragementIDs.Add(new PageData { Page_Id = "P3" });
        Assert.ThrowsAny<Exception>(() => DataManager.CollectPage("P3"));
    }

    [Fact]
    public void ListQueriesKeepTheSavesOrder()
    {
        // Sections come back as 1, 0, the order of the rows and not of Section_Ordinal, so a
        // caller that needs them in ordinal order must sort them.
        Assert.Equal(new[] { 1, 0 }, DataManager.GetSectionsForLevel("L1").Select(s => s.Section_Ordinal));
        Assert.Equal(new[] { "Dovi_Standard", "Frog" }, DataManager.GetFoundMechanics().Select(m => m.Mechanic_Id));
        Assert.Equal(3, DataManager.GetAllMechanics().Count);
        Assert.Equal(new[] { "Nuzor", "Refur" }, DataManager.GetNPCData().Keys);
        var drops = DataManager.GetContainerData("LM_Container_Small");
        Assert.Equal(0.5f, drops["Frog"]);
        Assert.Equal(0.25f, drops["Dovi_Standard"]);
        // Roly belongs to the large container, so the small one holds just the other two drop
        // rates.
        Assert.Equal(2, drops.Count);
    }

    /// <summary>
    /// The slot is tested in both cases: F_Boot is found but is a Foot sticker, so it appears in
    /// neither result.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "H_Crown" })]
    [InlineData(true, new[] { "H_Crown", "H_Hat" })]
    public void StickersOfACategoryIncludeTheUnfoundOnlyWhenAsked(bool includeNotFound, string[] expected)
    {
        Assert.Equal(expected, DataManager.GetStickersInCategory(EquipmentSlots.Head, includeNotFound).Select(s => s.Sticker_Id));
    }

    [Fact]
    public void SceneryStickersAreTheUnfoundOnesThatSpawners()
    {
        // F_Boot also comes from spawners but is already found, and H_Crown does not come from
        // spawners, which leaves H_Hat.
        Assert.Equal(new[] { "H_Hat" }, DataManager.GetScenerySpawnerStickerList().Select(s => s.Sticker_Id));
    }

    [Fact]
    public void DrawableItemQueriesTreatTheHeroDrawingApart()
    {
        // False returns found items only; true returns all three rows, Player included.
        Assert.Equal(new[] { "Lantern" }, DataManager.GetAllCreationItemIDs(false));
        Assert.Equal(3, DataManager.GetAllCreationItemIDs(true).Count);
        Assert.True(DataManager.HasCreationItemBeenFound("Lantern"));
        Assert.False(DataManager.HasCreationItemBeenFound("Kite"));
        Assert.False(DataManager.HaveAllCreationsItemsBeenFound());

        // Player is skipped silently: its flag stays false and nothing is logged, unlike an
        // unknown id such as Boat.
        DataManager.SetCreationItemFound("Player", true);
        Assert.False(save.CreationItems[0].IsFound);
        Assert.Empty(Log.Entries);

        DataManager.SetCreationItemFound("Kite", true);
        // Lantern and Kite are now found and Player is still not, so the hero drawing is left out
        // of this check.
        Assert.True(DataManager.HaveAllCreationsItemsBeenFound());

        DataManager.SetCreationItemFound("Boat", true);
        Assert.True(Log.Contains(LogLevel.Error, "Creation Item Id Boat not found no action taken"));
        // A second Kite row makes the setter throw even when it would only clear the flag.
        save.CreationItems.Add(new CreationItemData { CreationItem_Id = "Kite" });
        Assert.Equal("Duplicate creationItemID key has been found, data integrity breached creationItemID id is Kite",
            Assert.ThrowsAny<Exception>(() => DataManager.SetCreationItemFound("Kite", false)).Message);
    }

    [Fact]
    public void DecorationQueriesFilterByTypeNameFoundFlagAndItem()
    {
        // This query returns the sprites of found rows, so a row without a loaded sprite still
        // takes a place in the list, as null. Callers must allow for null entries.
        Assert.Single(DataManager.GetAllMyDecoration(DecorationType.STAMP));
        Assert.Null(DataManager.GetAllMyDecoration(DecorationType.STAMP)[0]);   // sprite not loaded yet
        // P1 exists but is not found, so the list is empty.
        Assert.Empty(DataManager.GetAllMyDecoration(DecorationType.PATTERN));
        // The flag lets unfound rows in, and the type must match in full: T2 is found and belongs
        // to Player, but TEMPLATE_HEAD is not TEMPLATE. With false, T1 and T3 drop out and nothing
        // is left.
        Assert.Equal(new[] { "T1", "T3" }, DataManager.GetAllMyDecorationByCreationItem(DecorationType.TEMPLATE, true, "Player").Select(d => d.Decoration_Id));
        Assert.Empty(DataManager.GetAllMyDecorationByCreationItem(DecorationType.TEMPLATE, false, "Player"));
    }

    [Fact]
    public void StoreContentsFollowCategorySequenceAndStore()
    {
        // Reduces a store's contents to their ids, in the order in which DataManager returns them.
        string[] Ids(StoreCategory c, int seq, Stores s) => DataManager.GetPurchasableType(c, seq, s).Select(i => i.Id()).ToArray();

        // A row is on sale once its Sequence_Id is reached: T1 has 5, while T3 has 6 and joins at
        // the next step.
        Assert.Equal(new[] { "T1" }, Ids(StoreCategory.Template, 5, Stores.Ziriv));
        Assert.Equal(new[] { "T1", "T3" }, Ids(StoreCategory.Template, 6, Stores.Ziriv));
        // Rows already found stay listed, as S1 and Dovi_Standard show, so a store has to check
        // for itself what the player already has.
        Assert.Equal(new[] { "S1" }, Ids(StoreCategory.Stamp, 9, Stores.Mr_Dira));
        Assert.Equal(new[] { "P1" }, Ids(StoreCategory.Pattern, 1, Stores.Ziriv));
        Assert.Equal(new[] { "Dovi_Standard", "Roly" }, Ids(StoreCategory.Mechanic, 5, Stores.Ziriv));
        Assert.Equal(new[] { "H_Crown" }, Ids(StoreCategory.Sticker, 5, Stores.Ziriv));
        // 9 is cast to a category with no matching case. The result is null and not an empty list,
        // so callers must check before looping over it.
        Assert.Null(DataManager.GetPurchasableType((StoreCategory)9, 5, Stores.Ziriv));
        Assert.True(Log.Contains(LogLevel.Error, "No valid type found "));
    }

    [Fact]
    public void PagesAreCountedByElementAndFoundFlag()
    {
        Assert.Equal(new[] { "P2", "P3" }, DataManager.GetAllPages(false).Select(p => p.Page_Id));
        // Without the flag, found and unfound pages are both returned.
        Assert.Equal(2, DataManager.GetPagesForElement("E1").Count);
        Assert.Equal(new[] { "P2" }, DataManager.GetPagesForElement("E1", false).Select(p => p.Page_Id));
        DataManager.CollectPage("P2");
        // An unknown page id is ignored without an exception. The count below is 2 from P1, found
        // from the start, and P2, collected here.
        DataManager.CollectPage("P404");
        Assert.Equal(2, DataManager.GetCountOfPagesFoundForElement("E1"));
    }

    [Fact]
    public void ARiftRowIsReplacedByTheGivenRecord()
    {
        var replacement = new RiftData { Level_Id = "R1", Gems_Max = 9 };
        // The given object itself takes the row's place, so later changes to it reach the save. An
        // id with no row is dropped, not added, which is why a single rift remains.
        DataManager.ModifyLevelData(replacement);
        DataManager.ModifyLevelData(new RiftData { Level_Id = "R404" });

        Assert.Same(replacement, save.Rifts.Single());
    }

    [Fact]
    public void FoundSettersTestTheCatalogueIntegrity()
    {
        DataManager.SetMechanicFound("Roly", true);
        Assert.True(save.Mechanics[1].Is_Found);

        // The update finds its row by id and takes the found flag from the given record, so it can
        // also clear a flag that was set before.
        DataManager.UpdateMechanic(new MechanicData { Mechanic_Id = "Roly", Is_Found = false });
        Assert.False(save.Mechanics[1].Is_Found);

        DataManager.SetMechanicFound("Ghost", true);
        Assert.True(Log.Contains(LogLevel.Error, "Mechanic Id Ghost not found no action taken"));

        // An unknown id is only logged, but a repeated id throws, because it would be unclear
        // which row to mark.
        save.Mechanics.Add(new MechanicData { Mechanic_Id = "Roly" });
        Assert.Equal("Duplicate mechanic key has been found, data integrity breached Mechanic id is Roly",
            Assert.ThrowsAny<Exception>(() => DataManager.SetMechanicFound("Roly", true)).Message);

        // Unknown stickers and decorations are logged as errors and do not throw, like an unknown
        // mechanic.
        DataManager.SetStickerFound("Nope", true);
        Assert.True(Log.Contains(LogLevel.Error, "Sticker with id Nope could not be locatd to mark found"));
        DataManager.SetDecorationFound("Nope", true);
        Assert.True(Log.Contains(LogLevel.Error, "Cound not find Decoration Nope to set found"));
    }

    [Fact]
    public void PurchasingMarksTheRowFoundAndOwnsAToy()
    {
        // PurchaseItem takes different row types, marks the matching row as found and, for a
        // mechanic only, also adds its id to the player pool. Null is accepted and changes
        // nothing.
        DataManager.PurchaseItem(save.StickerData[1]);
        DataManager.PurchaseItem(save.Decorations[4]);
        DataManager.PurchaseItem(save.Mechanics[1]);
        DataManager.PurchaseItem(null);

        Assert.True(save.StickerData[1].IsFound);
        Assert.True(save.Decorations[4].Is_Found);
        Assert.True(save.Mechanics[1].Is_Found);
        Assert.Equal(new[] { "Dovi_Standard", "Roly" }, save.PlayerPool);
    }

    [Fact]
    public void OwningAToyNeedsItFoundUnlessForced()
    {
        // The second argument adds or removes the id, and the third forces the addition. Without
        // force, a toy that is not found and an id with no row each throw a message of their own.
        Assert.Equal("Error: Trying to add Mechanic id not marked as Found to the player pool",
            Assert.ThrowsAny<Exception>(() => DataManager.SetPlayerPoolItem("Roly", true, false)).Message);
        Assert.Equal("Error: Could not find the specified Mechanic ID",
            Assert.ThrowsAny<Exception>(() => DataManager.SetPlayerPoolItem("Ghost", true, false)).Message);

        // Forcing marks Roly as found before owning it. The repeated call shows that an owned id
        // is not added twice.
        DataManager.SetPlayerPoolItem("Roly", true, true);
        DataManager.SetPlayerPoolItem("Roly", true, true);
        // Frog is not owned, so removing it does nothing and does not throw.
        DataManager.SetPlayerPoolItem("Frog", false, false);

        Assert.True(save.Mechanics[1].Is_Found);
        Assert.Equal(new[] { "Dovi_Standard", "Roly" }, save.PlayerPool);

        DataManager.SetPlayerPoolItem("Dovi_Standard", false, false);
        Assert.Equal(new[] { "Roly" }, save.PlayerPool);
        DataManager.ClearPlayerPool();
        Assert.Empty(save.PlayerPool);
    }

    [Fact]
    public void APoolListsItsToysInPoolOrderAndTwiceWhenListedTwice()
    {
        // The order comes from the pool rows and not from the mechanics list, where Dovi_Standard
        // is first. Frog has two JUMPY rows and is returned twice, so listing a toy again gives it
        // more weight in a random pick.
        Assert.Equal(new[] { "Frog", "Frog", "Dovi_Standard" }, DataManager.GetMechanicPool("JUMPY").Select(m => m.Mechanic_Id));
        // An unknown pool name gives an empty list, not null.
        Assert.Empty(DataManager.GetMechanicPool("NONE"));
    }

    [Fact]
    public void ThePlayerPoolIdGivesTheOwnedToysShuffled()
    {
        // Frog is owned twice and stays doubled, while Ghost has no mechanic row and is dropped.
        save.PlayerPool = new() { "Frog", "Dovi_Standard", "Frog", "Ghost" };
        var seen = new HashSet<string>();
        // The order is random, so each seed's result is sorted to check its content, and the raw
        // orders are collected to show that they vary. Three toys with one repeated allow just 3
        // different orders, so 20 seeds are plenty to see more than one.
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.Seed(seed);
            var owned = DataManager.GetMechanicPool("Player").Select(m => m.Mechanic_Id).ToList();
            Assert.Equal(new[] { "Dovi_Standard", "Frog", "Frog" }, owned.OrderBy(id => id));
            seen.Add(string.Join(",", owned));
        }
        Assert.True(seen.Count > 1);
        // The id "7" throws, whereas the unknown name NONE in the test above gives an empty list.
        Assert.ThrowsAny<Exception>(() => DataManager.GetMechanicPool("7"));
    }

    [Fact]
    public void SlotRowsGiveTheSectionsPools()
    {
        // JUMPY fills slots 0 and 2 of section 0 but is returned once, so the result lists
        // distinct pools. It is sorted here because its own order is not part of the check.
        Assert.Equal(new[] { "JUMPY", "ROLLING" }, DataManager.GetLevelPools("L1", 0).OrderBy(p => p));
        // Only the sum of the two calls is checked, so this line does not tell which argument is
        // the slot and which the section. The unmatched 5 below gives an empty list, not null.
        Assert.Equal(2, DataManager.GetSlotInfo(0, "L1", 0).Count + DataManager.GetSlotInfo(0, "L1", 1).Count);
        Assert.Empty(DataManager.GetSlotInfo(5, "L1", 0));
    }

    [Fact]
    public void ABeatenLevelStaysBeaten()
    {
        // L2 is already Beaten, so the lower status is ignored, while L1 may still rise from
        // Played to Beaten.
        DataManager.UpdateLevelStatus("L2", LevelStatus.Played);
        DataManager.UpdateLevelStatus("L1", LevelStatus.Beaten);
        DataManager.UpdateLevelStatus("L9", LevelStatus.Beaten);

        Assert.Equal(LevelStatus.Beaten, DataManager.GetLevelStatus("L2"));
        Assert.Equal(LevelStatus.Beaten, DataManager.GetLevelStatus("L1"));
        // Updating the unknown L9 changed nothing, and reading it gives NotPlayed instead of an
        // error.
        Assert.Equal(LevelStatus.NotPlayed, DataManager.GetLevelStatus("L9"));
    }

    [Fact]
    public void OnlyABetterScoreIsStoredAndRecountsTheStars()
    {
        save.RawLevelData[1].Player_High_Score = 0;
        // The method returns the best score, not the one passed in: 500 is below the stored 800.
        // StarsEarned stays 0 although 800 is worth three stars, because the recount runs only
        // when a better score is stored.
        Assert.Equal(800, DataManager.UpdateHighScoreForLevel("L1", 500));
        Assert.Equal(0, save.StarsEarned);

        Assert.Equal(900, DataManager.UpdateHighScoreForLevel("L1", 900));
        Assert.Equal(900, save.RawLevelData[0].Player_High_Score);
        Assert.Equal(3, save.StarsEarned);   // the story level's score gives no stars
        // For a level with no row there is nothing to compare with, so the given score comes
        // straight back.
        Assert.Equal(42, DataManager.UpdateHighScoreForLevel("L9", 42));
    }

    /// <summary>
    /// Reaching a tier score is enough: 100 gives one star where 99 gives none, and 250 lies
    /// between 200 and 300 and gives two.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(250, 2)]
    [InlineData(300, 3)]
    public void StarsFollowTheTierScores(int highScore, int stars)
    {
        save.RawLevelData[0].Player_High_Score = highScore;

        Assert.Equal(stars, DataManager.GetStarsForLevel("L1"));
    }

    [Fact]
    public void ALevelWithoutTierScoresGivesThreeStarsForAnyScore()
    {
        // Tier scores left unset are 0, so a score of 1 passes all three. A level that adds no
        // tier scores therefore hands out full stars for the smallest score.
        Assert.Equal(3, DataManager.GetStarsForLevel(new RawLevelData { Player_High_Score = 1 }));
        Assert.Equal(0, DataManager.GetStarsForLevel("L9"));
        // An unknown level sets the three out values to 0 and does not throw, so zeros alone do
        // not prove that the level exists.
        DataManager.GetScoreTiersForLevel("L9", out int t1, out int t2, out int t3);
        Assert.Equal((0, 0, 0), (t1, t2, t3));
        DataManager.GetScoreTiersForLevel("L1", out t1, out t2, out t3);
        Assert.Equal((100, 200, 300), (t1, t2, t3));
    }

    [Fact]
    public void ThreeStarsOnAllCountsOnlyTheListedChallenges()
    {
        Assert.False(DataManager.HasEarned3StarsOnAllLevels());   // REFUR has no score yet

        // 300 equals the third tier of REFUR, which is just enough. NUZOR already passes with 800.
        save.RawLevelData[1].Player_High_Score = 300;
        Assert.True(DataManager.HasEarned3StarsOnAllLevels());    // STORY and SHADOWED do not count
    }

    /// <summary>
    /// The event's category row picks a key, and the score row under that key gives the value. Bop
    /// with the player uses DIRECT_KEY BOP and its DIRECT_VAL 50; without the player it uses
    /// INDIRECT_KEY BOP_OTHER and INDIRECT_VAL 7. Bounce has BOP as its indirect key, so it reads
    /// INDIRECT_VAL 20 from the same row that gave Bop 50.
    /// </summary>
    [Theory]
    [InlineData(ScoreEventTypes.Bop, true, 50)]
    [InlineData(ScoreEventTypes.Bop, false, 7)]
    [InlineData(ScoreEventTypes.Bounce, false, 20)]
    public void AScoreValueComesFromTheKeyOfTheInvolvement(ScoreEventTypes type, bool playerInvolved, int value)
    {
        var info = DataManager.GetScoreValue(type, playerInvolved);

        Assert.Equal(value, info.FinalValue);
        // The category row is matched by the enum member's name, so renaming a member without its
        // EVENT_TYPE text breaks the lookup.
        Assert.Equal(type.ToString(), info.ScoreCat.EVENT_TYPE);
    }

    [Fact]
    public void AnEventWithoutACategoryHasNoScoreValue()
    {
        // Sizzle has no category row and gives null, so callers must test the result before
        // reading FinalValue.
        Assert.Null(DataManager.GetScoreValue(ScoreEventTypes.Sizzle, true));
    }
}
