/*
 * Exercises the level manager's toy bar: the roll from the pools into _FinalToySelection, placing,
 * removing and ticking toys, and the offer of extra slots. A test that needs other data changes
 * Save, Game or LevelRow before LoadLevel, because loading compiles the pools and rolls the bar.
 * It then moves the level between states with ToBuildMode, ToPlayMode or ChangeState. Some results
 * appear only after Frames has run. What the manager tells the UI is read from Hub.Calls as text
 * in call order, so the last matching entry is what currently shows.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Mechanics;
using Vantor.Managers;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The pools, the roll of the bar, the placed toys and the extra slots of a section.</summary>
public class ToyBarTests : LevelTest
{
    /// <summary>
    /// The bar and the pools hold template objects, so tests compare them by mechanic id.
    /// </summary>
    static string Id(GameObject template) => template.GetComponent<IMechanic>().MechanicID;

    [Fact]
    public void EachSlotDrawsFromItsOwnPoolsAndThePlayersPoolIsLoadedToo()
    {
        LoadLevel();
        // Each slot's pool holds a single toy in the fixture, so the roll has one possible outcome
        // and can be compared exactly.
        Assert.Equal(new[] { ToyA, ToyB }, Level._FinalToySelection.Select(Id));
        // The player's pool is loaded after the slots' pools although no slot names it; the extra
        // slots draw from it.
        Assert.Equal(new[] { PoolA, PoolB, LevelManager.PlayerPoolId }, Level.PoolIds);
        Assert.Equal(new[] { ToyA }, Level.PoolTypes[LevelManager.PlayerPoolId].Select(Id));
        Assert.Contains(Hub.Calls, c => c.StartsWith("Coins "));
    }

    [Fact]
    public void AToyInTwoPoolsOfASlotIsTwiceAsLikely()
    {
        // Both rows must be in the save before loading. Slot_Index counts from 1 there, while
        // CompilePools and the bar count from 0, so slot 1 is index 0 below.
        Save.Pools.Add(new PoolData { Pool_Id = PoolB, Mechanic_Id = ToyA });
        Save.SlotInfo.Add(new SlotInfo { Level_Key = Key, Pool_Id = PoolB, Slot_Index = 1, Section_Ordinal = 0 });
        LoadLevel();
        // Slot 1 lists pool A (A) and pool B (B and A): A stands twice among three candidates.
        var candidates = Level.CompilePools(0).Select(Id).ToList();
        // Sorted on both sides because the order of candidates does not matter; the repeated ToyA
        // does, since duplicates are what weight the roll.
        Assert.Equal(new[] { ToyA, ToyB, ToyA }.OrderBy(x => x), candidates.OrderBy(x => x));
        // A fixed seed makes the 3000 rolls repeatable.
        GameRandom.Seed(7);
        int a = 0;
        for (int i = 0; i < 3000; i++)
        {
            Level.SetToySlots();
            if (Id(Level._FinalToySelection[0]) == ToyA) a++;
        }
        // Two of three candidates give about 0.667. If duplicates were merged the share would be
        // about 0.5, well outside this range.
        Assert.InRange(a / 3000f, 0.62f, 0.72f);
    }

    [Fact]
    public void APoolThatDidNotLoadIsNamedAndContributesNothing()
    {
        Save.SlotInfo.Add(new SlotInfo { Level_Key = Key, Pool_Id = "MISSING", Slot_Index = 1, Section_Ordinal = 0 });
        LoadLevel();
        // Taken out after loading, so that the slot still names a pool which has no entry in
        // PoolTypes. The slot's other pool must still contribute its toy.
        Level.PoolTypes.Remove("MISSING");
        Assert.Equal(new[] { ToyA }, Level.CompilePools(0).Select(Id));
        Assert.Contains("looking for  poolid MISSING", ErrorLines());
    }

    [Fact]
    public void AnEmptySlotIsLeftOutAndPlayNeedsOnlyTheShorterBar()
    {
        Save.SlotInfo.RemoveAll(s => s.Level_Key == Key && s.Section_Ordinal == 0 && s.Slot_Index == 1);
        LoadLevel();
        Assert.Contains("No toy in pool at index: 0", ErrorLines());
        // The bar closes up instead of keeping a gap: ToyB, rolled for the second slot, now stands
        // at index 0, which is the index placed below.
        Assert.Equal(new[] { ToyB }, Level._FinalToySelection.Select(Id));
        ToBuildMode();
        Assert.False(Level.PlayedAllToys());
        PlaceBarToy(0, new Vector2(6, 2));
        Assert.True(Level.PlayedAllToys());
        // PlayedAllToys answers at once, but the play button is only told of it when a frame runs.
        Frames(1);
        Assert.Contains("PlayButton True True", Hub.Calls);
    }

    [Fact]
    public void ThePlayButtonShowsWithItsSoundOnceEverySlotHoldsAToyAndHidesSilently()
    {
        LoadLevel();
        ToBuildMode();
        var first = PlaceBarToy(0, new Vector2(6, 2));
        PlaceBarToy(1, new Vector2(8, 2));
        Frames(1);
        // The first flag is whether the button shows, the second whether its sound plays.
        Assert.Equal("PlayButton True True", Hub.Calls.Last(c => c.StartsWith("PlayButton")));
        Level.RemoveToy(first);
        Frames(1);
        Assert.Equal("PlayButton False False", Hub.Calls.Last(c => c.StartsWith("PlayButton")));
    }

    [Fact]
    public void PlacingATwiceKeepsTheFirstRecord()
    {
        LoadLevel();
        ToBuildMode();
        var toy = PlaceBarToy(0, new Vector2(6, 2));
        var first = Level.GetToySelectionUIForPlacedMechanic(toy);
        // A second button claims a toy that is already recorded. The call is refused with an
        // error, and both the first button and the count stay as they were.
        Level.PlaceToy(toy, new GameObject("Other").AddComponent<ToySelectionUI>());
        Assert.Contains("Trying to place a mechanic that has already been placed.", ErrorLines());
        Assert.Same(first, Level.GetToySelectionUIForPlacedMechanic(toy));
        Assert.Equal(1, Level.PlacedToyCount);
    }

    [Fact]
    public void RemovingAToyFreesItsButtonAndLeavesTheObjectToTheCaller()
    {
        LoadLevel();
        ToBuildMode();
        var toy = PlaceBarToy(0, new Vector2(6, 2));
        // Fetched before the removal, because the link from toy to button is gone afterwards.
        var button = Level.GetToySelectionUIForPlacedMechanic(toy);
        Level.RemoveToy(toy);
        // Leaves time for a delayed destruction to show, so the last assertion proves that
        // RemoveToy does not destroy the toy.
        Frames(1);
        Assert.False(button.ToyUsed);
        Assert.Null(Level.GetToySelectionUIForPlacedMechanic(toy));
        Assert.True(toy);
    }

    [Fact]
    public void AToyMadeInvalidIsTakenBackOneFrameAfterTheCheckIsAsked()
    {
        LoadLevel();
        ToBuildMode();
        var stays = PlaceBarToy(0, new Vector2(6, 2));
        var goes = PlaceBarToy(1, new Vector2(8, 2));
        var button = Level.GetToySelectionUIForPlacedMechanic(goes);
        // The check is started while the toy is still valid and the rule is switched off
        // afterwards, so a verdict reached at once would wrongly keep the toy.
        Level.StartCoroutine(Level.CheckAllToysForValidNextFrame());
        // Moved in the same frame: judged at its new place.
        goes.GetComponent<SwitchedPlacementRule>().Valid = false;
        Assert.Equal(2, Level.PlacedToyCount);
        Frames(1);
        Frames(1);
        Assert.Equal(1, Level.PlacedToyCount);
        // Unlike a plain RemoveToy, this check destroys the toy as well as freeing its button.
        Assert.False(goes);
        Assert.False(button.ToyUsed);
        Assert.True(stays);
    }

    [Fact]
    public void PlacedToysStayThroughADeathAndGoAtTheNextSection()
    {
        LoadLevel();
        ToPlayMode();
        var toy = PlaceBarToy(0, new Vector2(6, 2));
        Bus.Fire(new PlayerDeathEvent());
        Assert.Equal(State.Death, Level.CurrentState);
        // Steps frames until the state arrives and fails if it has not done so within 90, so the
        // test does not depend on the exact length of the death sequence.
        Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == State.BuildMode, 90, Frame));
        Assert.Equal(1, Level.PlacedToyCount);
        Level.NextSection();
        Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == State.Intro, 120, Frame));
        Assert.Equal(0, Level.PlacedToyCount);
        // The count is already zero on reaching the intro; the toy object gets one more frame to
        // disappear.
        Frames(1);
        Assert.False(toy);
    }

    [Fact]
    public void APlacedToyIsTickedOnceTheFirstTimeItTakesPartInPlay()
    {
        LoadLevel();
        ToBuildMode();
        var a = PlaceBarToy(0, new Vector2(6, 2));
        var b = PlaceBarToy(1, new Vector2(8, 2));
        Level.ChangeState(State.PlayMode);
        // One event names both toys, as source and as other party, and ticks both of them.
        Bus.Fire(new EntityActivityEvent(EntityActivityType.Activated, a.GameObject, b.GameObject, 0, false));
        Assert.True(Level.GetToySelectionUIForPlacedMechanic(a).IsCheckedOff);
        Assert.True(Level.GetToySelectionUIForPlacedMechanic(b).IsCheckedOff);
        Assert.Equal(2, Level._InteractedToys.Count);
        // A later event for a toy already ticked adds nothing, so the count stays at 2 instead of
        // growing to 3.
        Bus.Fire(new EntityActivityEvent(EntityActivityType.Bounce, a.GameObject, null, 0, false));
        Assert.Equal(2, Level._InteractedToys.Count);
        // Returning to build mode clears the ticks and the list, so the next attempt starts
        // afresh.
        Level.ChangeState(State.BuildMode);
        Assert.False(Level.GetToySelectionUIForPlacedMechanic(a).IsCheckedOff);
        Assert.Empty(Level._InteractedToys);
    }

    [Fact]
    public void TwoPricesOfferTwoExtraSlotsOneAfterTheOther()
    {
        LoadLevel();
        Assert.Equal("Offer 10", Hub.Calls.Last(c => c.StartsWith("Offer") || c == "NoOffer"));
        // Buying withdraws the offer at once and lengthens the bar from two toys to three.
        Level.AddSlotFromSafety(Level.PoolTypes[LevelManager.PlayerPoolId][0]);
        Assert.Equal("NoOffer", Hub.Calls.Last(c => c.StartsWith("Offer") || c == "NoOffer"));
        Assert.Equal(3, Level._FinalToySelection.Count);
        // The second offer comes after a pause: still absent after 36 frames, present after 48.
        Frames(36);
        Assert.Equal("NoOffer", Hub.Calls.Last(c => c.StartsWith("Offer") || c == "NoOffer"));
        Frames(12);
        Assert.Equal("Offer 25", Hub.Calls.Last(c => c.StartsWith("Offer") || c == "NoOffer"));
        Level.AddSlotFromSafety(Level.PoolTypes[LevelManager.PlayerPoolId][0]);
        // Waits longer than that pause, to show that no third offer follows once both prices are
        // used up.
        Frames(60);
        Assert.Equal("NoOffer", Hub.Calls.Last(c => c.StartsWith("Offer") || c == "NoOffer"));
        Assert.Equal(2, Level._CurrentSafetySlotsPurchased);
    }

    [Fact]
    public void WithoutPricesNoExtraSlotIsOffered()
    {
        Game.SafetySlotCost = Array.Empty<int>();
        LoadLevel();
        Assert.Equal("NoOffer", Hub.Calls.Last(c => c.StartsWith("Offer") || c == "NoOffer"));
        // NoOffer does not begin with Offer, so this line rules out real offers only.
        Assert.DoesNotContain(Hub.Calls, c => c.StartsWith("Offer"));
    }

    [Fact]
    public void AStoryLevelOffersNoExtraSlot()
    {
        LevelRow.IsStoryChallenge = true;
        LoadLevel();
        Assert.DoesNotContain(Hub.Calls, c => c.StartsWith("Offer"));
    }

    [Fact]
    public void TheOfferShowsAtMostFiveOfThePlayersToysAndShortensThePoolItself()
    {
        LoadLevel();
        var pool = Level.PoolTypes[LevelManager.PlayerPoolId];
        // The fixture's pool holds one toy, so seven more make eight, of which five are kept.
        for (int i = 0; i < 7; i++) pool.Add(pool[0]);
        var offer = Level.GetSafetyPool();
        // The returned list is the pool itself, cut in place: after this call PoolTypes holds the
        // shortened list too.
        Assert.Same(pool, offer);
        Assert.Equal(5, offer.Count);
        Assert.Equal(5, Level._MaxDisplaySafetyChoices);
    }

    [Fact]
    public void WithoutAPlayerPoolTheOfferIsEmpty()
    {
        LoadLevel();
        Level.PoolTypes.Remove(LevelManager.PlayerPoolId);
        // An empty list is returned, not null, so callers can go through it without a check.
        Assert.Empty(Level.GetSafetyPool());
        Assert.Contains("No player pool", ErrorLines());
    }

    [Fact]
    public void TheConsoleAddsAToyOnlyFromTheDevelopersWholeCatalogue()
    {
        LoadLevel();
        // ToyA is in the bar and in the player's pool, yet it is refused: only the debug pool is
        // searched, and it is not loaded here.
        Assert.Equal("No Valid Toy Found", Level.AddToyFromId(ToyA));
        Level.PoolTypes[LevelManager.DebugPoolId] = new List<GameObject>(Level._FinalToySelection);
        Assert.Equal("Succes", Level.AddToyFromId(ToyB));
        // The toy is appended to the end of the bar, so existing indices keep their meaning.
        Assert.Equal(ToyB, Id(Level._FinalToySelection.Last()));
        Assert.Equal("No Valid Toy Found", Level.AddToyFromId("Nothing"));
    }
}
