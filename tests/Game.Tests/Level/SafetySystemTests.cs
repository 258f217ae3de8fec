/*
 * Opens the shop for an extra toy slot with a chosen number of coins, picks an entry, buys or
 * cancels, and checks the save, the toy selection and the screen. The constructor brings the level
 * with its real hub into build mode before each test. Some tests go through the UI as a player
 * would; others call InitializeSelectionList on the shop directly, to choose the toys, the price
 * and the delivery callback themselves.
 */
using Engine;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The extra-slot purchase of the fixture's level, whose first extra slot costs 10 coins.</summary>
public class SafetySystemTests : RealHubTest
{
    const int Cost = 10;

    public SafetySystemTests()
    {
        LoadWithHub();
        ToBuildMode();
        Animate();
    }

    SafetySystemDisplay Shop => UI.safetyMenu;

    /// <summary>
    /// The coins have to be set before opening, because the blocker shown on the screen depends on
    /// the balance at that time.
    /// </summary>
    void Open(int coins)
    {
        Save.RiraCoins = coins;
        UI.OpenSafetySystemDisplay(Cost);
        Animate();
    }

    /// <summary>
    /// Clones of the level's first toy, so that the number of entries can be chosen freely.
    /// </summary>
    List<GameObject> Toys(int count) =>
        Enumerable.Range(0, count).Select(i => EngineObject.Instantiate(Level._FinalToySelection[0])).ToList();

    [Fact]
    public void ExactlyTheCostBuysTheSlotAndLeavesNoCoins()
    {
        int slots = Level._FinalToySelection.Count;
        Open(Cost);
        Assert.True(UI.SafetySystemOpen);
        Assert.False(Shop.notEnoughRiraBlocker.GameObject.ActiveSelf);
        var entry = Shop.CurrentSelectionList[0];
        entry.OnClick();
        Assert.Same(entry, Shop.CurrentSelected);
        Assert.True(entry.highlightRT.GameObject.ActiveSelf);
        Assert.Equal(Cost.ToString(), Shop.purchaseButtonPriceText.texts[0].Text);
        Animate();
        Shop.purchaseUIButton.OnClick();
        // The payment follows the flight of the coins and is not immediate, so the test steps
        // until the balance reaches 0 or the limit runs out.
        Assert.True(PlayerLoop.RunUntil(() => Save.RiraCoins == 0, 120, Frame), "the coins were never taken");
        Assert.Equal(slots + 1, Level._FinalToySelection.Count);
        Animate();
        Assert.False(UI.SafetySystemOpen);
    }

    [Fact]
    public void OneCoinShortShowsTheBlockerAndChoosingDoesNothing()
    {
        Open(Cost - 1);
        Assert.True(Shop.notEnoughRiraBlocker.GameObject.ActiveSelf);
        Shop.CurrentSelectionList[0].OnClick();
        Assert.Null(Shop.CurrentSelected);
        Assert.False(Shop.purchaseUIButton.ButtonOpen);
        // Called directly, past the closed button: without a selection it logs an error and takes
        // nothing.
        Shop.MakePurchase();
        Assert.Contains(SafetySystemDisplay.NullSelectionMessage, ErrorLines());
        Assert.Equal(Cost - 1, Save.RiraCoins);
    }

    /// <summary>
    /// The first row holds five. With six toys the sixth opens the second row, and the background
    /// changes to its tall height.
    /// </summary>
    [Theory]
    [InlineData(6, 5, 1, SafetySystemDisplay.TallHeight)]
    [InlineData(5, 5, 0, SafetySystemDisplay.ShortHeight)]
    public void FiveEntriesFillTheFirstRowAndASixthMakesTheCloudTall(int toys, int row1, int row2, float height)
    {
        Save.RiraCoins = 100;
        Shop.InitializeSelectionList(Cost, Toys(toys), null);
        Assert.Equal(row1, Shop.purchaseSelectionParentRow1.Transform.ChildCount);
        Assert.Equal(row2, Shop.purchaseSelectionParentRow2.Transform.ChildCount);
        Assert.Equal(height, Shop.cloudBackgroundRT.SizeDelta.Y);
    }

    [Fact]
    public void ReopeningDestroysTheOldEntriesAndTheCoinPoolOnlyGrows()
    {
        Save.RiraCoins = 100;
        Shop.InitializeSelectionList(Cost, Toys(3), null);
        var old = Shop.CurrentSelectionList.ToList();
        Shop.InitializeSelectionList(4, Toys(2), null);
        // The frame lets the destruction take effect; after it the old entries compare equal to
        // null.
        Frames(1);
        Assert.All(old, e => Assert.True(e == null));
        Assert.Equal(2, Shop.CurrentSelectionList.Count);
        // The first price needed 10 flying coins. The price of 4 keeps all 10, and only 25 makes
        // the pool grow.
        Assert.Equal(Cost, Shop.MovingCoinList.Count);
        Shop.InitializeSelectionList(25, Toys(1), null);
        Assert.Equal(25, Shop.MovingCoinList.Count);
    }

    [Fact]
    public void TheToyArrivesAfterTheCoinsHaveFlownAndTheSaveLosesThemOnlyThen()
    {
        GameObject bought = null;
        Save.RiraCoins = 30;
        // The callback catches the delivered toy, so its moment of arrival can be compared with
        // that of the payment.
        Shop.InitializeSelectionList(Cost, Toys(2), toy => bought = toy);
        Shop.GameObject.SetActive(true);
        Shop.OpenMenu(null, null);
        Animate();
        var chosen = Shop.CurrentSelectionList[1].ToyToDisplay;
        Shop.SelectPurchase(Shop.CurrentSelectionList[1]);
        Shop.MakePurchase();
        // The coins leave one after another, so the wait is the cost times their spacing plus the
        // delivery itself. The test looks six frames before that moment and six after it.
        float delivery = Cost * SafetySystemDisplay.CoinSpacingSeconds + SafetySystemDisplay.DeliverySeconds;
        Frames((int)(delivery * 60f) - 6);
        Assert.Null(bought);
        Assert.Equal(30, Save.RiraCoins);
        Assert.Equal("20", Shop.riraCoinText.Text);     // the counter has counted every flying coin
        Frames(12);
        Assert.Same(chosen, bought);
        Assert.Equal(20, Save.RiraCoins);
        Assert.False(Shop.cancelUIButton.ButtonOpen);
    }

    [Fact]
    public void WithAPadTheFirstEntryIsChosenSoConfirmBuysIt()
    {
        InputSceneObjects.Build();
        Engine.Input.Input.Feed.ConnectGamepad(1, "Xbox Wireless Controller");
        // A press and release on the pad before opening makes it the device in use, which is what
        // gets the first entry chosen without a click.
        Engine.Input.Input.Feed.SetGamepadButton(1, Engine.Input.GamepadElement.DpadUp, true);
        Frames(2);
        Engine.Input.Input.Feed.SetGamepadButton(1, Engine.Input.GamepadElement.DpadUp, false);
        Frames(2);
        Open(50);
        Frames(30);
        Assert.Same(Shop.CurrentSelectionList[0], Shop.CurrentSelected);
        Shop.ControllerPress_Confirm();
        Assert.True(PlayerLoop.RunUntil(() => Save.RiraCoins == 40, 120, Frame));
    }

    [Fact]
    public void CancelClosesTheScreenWithoutBuying()
    {
        Open(50);
        Shop.ControllerPress_Cancel();
        Animate();
        Assert.False(UI.SafetySystemOpen);
        Assert.Equal(50, Save.RiraCoins);
        Assert.Equal(State.BuildMode, Level.CurrentState);
    }
}
