/*
 * Checks the shop menu from opening to leaving: which tabs and items a store offers, paging,
 * paying, and the save queued on the way out. Open sets the story sequence, opens a store through
 * the menu manager and waits until the first item is selected. Select then moves the event
 * system's selection to a button of the current tab, and a purchase goes through the confirm popup
 * before any coins are taken. The closed flag is set by the shop's close callback, and the tests
 * change the save data before opening, since the shop builds its inventory from it.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Game.Tests.Menus;

public class ShopMenuTests : CatalogueMenuTest
{
    bool closed;

    /// <summary>
    /// The sequence decides what is offered, so it is saved before the shop opens: 0 offers nothing
    /// at this store, while the default 20 fills its tabs.
    /// </summary>
    ShopMenu Open(Stores store = Stores.Ziriv, int sequence = 20)
    {
        Save.CurrentSequenceId = sequence;
        Manager.OpenShopMenu(store, () => closed = true);
        var shop = Assert.IsType<ShopMenu>(Manager.OpenMenus[^1]);
        Animate();
        Frames(20);          // the first tab's buttons open and the first one is selected
        return shop;
    }

    /// <summary>
    /// The pool also keeps hidden buttons for reuse, so its plain count would be too high.
    /// </summary>
    static int ShownButtons(ShopMenu shop) => shop._ShopButtonPool.Count(b => b.GameObject.ActiveSelf);

    /// <summary>Selects an item as the pointer or the pad does.</summary>
    static void Select(ShopMenu shop, int index)
    {
        // The index counts within the current tab, so the wanted tab must have been opened first;
        // the frame lets the shop react to the new selection.
        EventSystem.Current.SetSelectedGameObject(shop._ActiveShopButtons[index].GameObject);
        Frames(1);
    }

    [Fact]
    public void AStoreWithNothingOfferedYetShowsNoTabsAndCancelLeaves()
    {
        var shop = Open(sequence: 0);
        Assert.Empty(shop._CurrentActiveTabs);
        Assert.False(shop.tabParent.GameObject.ActiveSelf);
        Assert.False(shop.displayImage.GameObject.ActiveSelf);
        Tap(Key.Escape);
        Animate();
        Assert.True(closed);
    }

    [Fact]
    public void TabsComeInStickerTemplateStampToyOrderAndTheFirstIsFilled()
    {
        var shop = Open(Stores.Mr_Dira);
        Assert.Equal(new[] { shop.stickerTab, shop.templateTab, shop.stampTab, shop.toyTab }, shop._CurrentActiveTabs);
        Assert.False(shop.patternTab.GameObject.ActiveSelf);       // patterns are not sold
        Assert.Same(shop.stickerTab, shop._CurrentTab);
        Assert.Equal(shop._StoreInventory[StoreCategory.Sticker].Count, ShownButtons(shop));
        Assert.Same(shop._ActiveShopButtons[0].GameObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.NotNull(shop._CurrentSelectedPurchase);
    }

    [Fact]
    public void PagingStopsAtBothEndsAndTwoPressesWithinTheDelayChangeTheTabOnce()
    {
        var shop = Open(Stores.Mr_Dira);
        shop.ControllerPress_PageLeft();
        Assert.Same(shop.stickerTab, shop._CurrentTab);

        // The press to the left changed nothing and starts no delay, so this one works at once.
        shop.ControllerPress_PageRight();
        // Six frames are 0.1 seconds, within the delay, so the next press is ignored; the 25
        // frames used later, about 0.42 seconds, are past it.
        Frames(6);
        shop.ControllerPress_PageRight();
        Assert.Same(shop.templateTab, shop._CurrentTab);
        Frames(25);
        shop.ControllerPress_PageRight();
        Assert.Same(shop.stampTab, shop._CurrentTab);
        Frames(25);
        shop.ControllerPress_PageRight();
        Frames(25);
        shop.ControllerPress_PageRight();
        Assert.Same(shop.toyTab, shop._CurrentTab);
    }

    [Fact]
    public void ATabOfTwelveMakesTwoMoreButtonsAndATabOfThreeHidesTheRest()
    {
        // The store's own stickers and stamps go first so that the counts are exactly 12 and 3.
        // The added ones have sequence 1, below the default 20, and so are on offer.
        Save.StickerData.RemoveAll(s => s.Store_Id == "Ziriv");
        Save.Decorations.RemoveAll(d => d.Store_Id == "Ziriv" && d.Type == "STAMP");
        for (int i = 0; i < 12; i++)
            Save.StickerData.Add(new StickerData { Sticker_Id = "H_Test" + i, Store_Id = "Ziriv", Cost = 5, Sequence_Id = 1 });
        for (int i = 0; i < 3; i++)
            Save.Decorations.Add(new DecorationData { Type = "STAMP", Decoration_Id = "Stamp_Test" + i, Store_Id = "Ziriv", Cost = 5, Sequence_Id = 1 });
        var shop = Open();
        Assert.Equal(12, ShownButtons(shop));
        Assert.Equal(12, shop._ShopButtonPool.Count);

        shop.stampTab.OnClick();
        Frames(20);
        Assert.Equal(3, ShownButtons(shop));
        // The pool does not shrink: of its 12 buttons, 3 are shown and 9 are hidden for a later
        // tab.
        Assert.Equal(9, shop._ShopButtonPool.Count(b => !b.GameObject.ActiveSelf));
    }

    [Fact]
    public void TwentyNineCoinsCannotPayThirtyAndPurchaseOnlySaysSo()
    {
        Save.RiraCoins = 29;
        HearMenuSounds();
        var shop = Open();
        shop.toyTab.OnClick();
        Frames(20);
        // Buttons follow the order of the inventory list, so an index found there also picks the
        // button.
        int spike = shop._StoreInventory[StoreCategory.Mechanic].FindIndex(i => i.Id() == "Dovi_Spike");
        Select(shop, spike);
        Assert.Equal(30, shop._CurrentSelectedPurchase.Cost());
        // The button stays open although the price is one coin too high; pressing it gives the
        // cancel sound and opens no popup.
        Assert.True(shop.purchaseButton.ButtonOpen);
        Assert.True(shop.purchaseInvalidParent.GameObject.ActiveSelf);
        Assert.True(shop.noPurchaseImgParent.GameObject.ActiveSelf);
        Assert.False(shop.controllerImgParent.GameObject.ActiveSelf);
        Assert.Equal(shop.invalidColor, shop.purchasePriceColorText.Color);

        shop.purchaseButton.OnClick();
        Assert.True(Heard("MENU_CANCEL"));
        Assert.False(shop.confirmPopup.GameObject.ActiveSelf);
        Assert.Equal(29, Save.RiraCoins);
    }

    [Fact]
    public void ABoughtToyJoinsThePoolOnceAndTheClosedShopQueuesOneSave()
    {
        Save.RiraCoins = 100;
        Save.AchievementData = new AchievementData();
        Game.CurrentPlatform = Platforms.PC;      // shop spending counts toward an achievement there
        var shop = Open();
        shop.toyTab.OnClick();
        Frames(20);
        int frog = shop._StoreInventory[StoreCategory.Mechanic].FindIndex(i => i.Id() == "Frog");
        Select(shop, frog);
        Tap(Key.Enter);                        // purchase
        Assert.True(shop.confirmPopup.GameObject.ActiveSelf);
        Assert.Equal("Buy Frog for 25 coins?", shop.confirmPopup.descriptionText.Text);
        // The popup needs its opening animation before the second Enter can answer it.
        Animate();
        Tap(Key.Enter);                        // yes
        // 100 coins less the price of 25.
        Assert.Equal(75, Save.RiraCoins);
        Assert.Single(Save.PlayerPool, id => id == "Frog");
        Assert.True(Save.Mechanics.Single(m => m.Mechanic_Id == "Frog").Is_Found);
        Assert.True(shop.ownedSticker.GameObject.ActiveSelf);
        Assert.True(((UIShopButton)shop._ActiveShopButtons[frog]).purchaseBlocker.GameObject.ActiveSelf);
        Assert.Equal(25, Save.AchievementData.CoinsSpentInShop);

        Animate();
        Select(shop, frog);                    // shown again: bought, so no purchase button
        Assert.False(shop.purchaseButton.ButtonOpen);
        // A click on the closed button must not buy again, so the toy is still in the pool once.
        shop.purchaseButton.OnClick();
        Assert.Single(Save.PlayerPool, id => id == "Frog");

        // Empties the queue so that a save seen from here on can only come from leaving the shop.
        // It is queued when the closing has finished, not on the key press.
        Game.ResetSaveQueue();
        Tap(Key.Escape);
        Assert.False(Game.SaveQueued);
        Animate();
        Assert.True(closed);
        Assert.True(Game.SaveQueued);
    }

    [Fact]
    public void AShopLeftWithoutBuyingQueuesNoSave()
    {
        var shop = Open();
        shop.ExitShop();
        Animate();
        Assert.True(closed);
        Assert.False(Game.SaveQueued);
    }

    [Fact]
    public void CancelRightAfterATabChangeDoesNotLeaveTheShop()
    {
        var shop = Open(Stores.Mr_Dira);
        shop.ControllerPress_PageRight();
        // With no frame since the tab change, cancel is ignored; the same call works once the new
        // tab has settled.
        shop.ControllerPress_Cancel();
        Animate();
        Assert.False(closed);
        Assert.NotNull(shop._CurrentSelectedPurchase);    // the new tab's first item is shown by now
        shop.ControllerPress_Cancel();
        Animate();
        Assert.True(closed);
    }

    [Fact]
    public void ANameWithoutATranslationIsHiddenAndTheQuestionGoesOnWithoutIt()
    {
        Save.RiraCoins = 100;
        // Placed first in the list so that it is the item selected when the shop opens.
        Save.StickerData.Insert(0, new StickerData { Sticker_Id = "H_Unnamed", Store_Id = "Ziriv", Cost = 5, Sequence_Id = 1 });
        var shop = Open();
        Assert.Equal("H_Unnamed", shop._CurrentSelectedPurchase.Id());
        Assert.False(shop.displayTitleText.GameObject.ActiveSelf);
        Assert.False(shop.descriptionLoc.GameObject.ActiveSelf);
        shop.PurchaseItem();
        Assert.True(Log.Contains(LogLevel.Error, "No name key found STICKERS/NAME/H_Unnamed"));
        // The missing name becomes an empty string, which leaves two spaces in the question.
        Assert.Equal("Buy  for 5 coins?", shop.confirmPopup.descriptionText.Text);

        // A named item must bring back the title that the unnamed one hid.
        Select(shop, 1);
        Assert.True(shop.displayTitleText.GameObject.ActiveSelf);
        Assert.Equal("Crown", shop.displayTitleText.texts[0].Text);
    }

    /// <summary>
    /// Each kind has its own prefix for name terms, and each is recorded as bought and found in its
    /// own way, so one item of each is bought.
    /// </summary>
    [Theory]
    [InlineData(StoreCategory.Sticker, "H_Crown", "STICKERS/NAME/H_Crown")]
    [InlineData(StoreCategory.Mechanic, "Roly", "TOYS/NAME/Roly")]
    [InlineData(StoreCategory.Template, "Template_Lantern", "ITEMS/NAME/Template_Lantern")]
    public void EveryKindIsMarkedFoundWhenBought(StoreCategory category, string id, string nameTerm)
    {
        Save.RiraCoins = 100;
        var shop = Open();
        var item = shop._StoreInventory[category].Single(i => i.Id() == id);
        Assert.Equal(nameTerm, ShopMenu.GetItemNameTerm(item));
        Assert.False(item.HasBeenPurchased());
        var tab = category switch { StoreCategory.Sticker => shop.stickerTab, StoreCategory.Mechanic => shop.toyTab, _ => shop.templateTab };
        tab.OnClick();
        Frames(20);
        Select(shop, shop._StoreInventory[category].IndexOf(item));
        shop.PurchaseItem();
        // Answers the popup directly, without waiting for its animation; the same item object must
        // then report the purchase.
        shop.confirmPopup.OnYesPressed();
        Assert.True(item.HasBeenPurchased());
        Assert.True(item.IsFound());
        Assert.Equal(100 - item.Cost(), Save.RiraCoins);
    }
}
