/*
 * Drives the sticker book through the menu manager and checks its tabs, button lists, selection,
 * previews, drawings and music. A test first arranges save data and owned items, then calls Open,
 * because the book's tabs and lists are judged against what was set up beforehand. It then clicks
 * buttons or taps keys and lets frames run, since much of the book's work finishes some frames
 * after the click. Shown turns a button pool into what the player sees, in display order. Several
 * tests check a state both before and after a wait, so the frame counts are part of what they
 * prove.
 */
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Game.Tests.Menus;

public class StickerMenuTests : CatalogueMenuTest
{
    /// <summary>
    /// Opens the book through the manager and takes it from the end of the open menus, so the type
    /// check fails at once if something else came up. The opening animation has run when it
    /// returns. Save data must be arranged before the call.
    /// </summary>
    StickerMenu Open()
    {
        Manager.OpenStickerMenu(null, null);
        var book = Assert.IsType<StickerMenu>(Manager.OpenMenus[^1]);
        Animate();
        return book;
    }

    /// <summary>
    /// The pools also hold buttons that are switched off, and their list order need not be the
    /// display order. Only active buttons are kept, sorted by their place among their siblings, so
    /// index 0 is the first one on screen.
    /// </summary>
    static List<UIButton> Shown(IEnumerable<UIButton> pool) =>
        pool.Where(b => b.GameObject.ActiveSelf).OrderBy(b => b.Transform.GetSiblingIndex()).ToList();

    [Fact]
    public void APlayerWithoutDrawingsSeesTwoTabsAndPagingStopsAtTheStickerTab()
    {
        Assert.Empty(DataManager.GetAllCreationItemIDs(false));    // the shipped hero row is no drawing
        var book = Open();
        Assert.Equal(new[] { book.toyTab, book.stickerTab }, book._CurrentActiveTabs);
        Assert.False(book.drawingTab.GameObject.ActiveSelf);
        book.ControllerPress_PageRight();
        // With two active tabs the first page turn lands on the last one. The second, after a
        // pause, must stay there instead of wrapping round or reaching the hidden drawing tab.
        Assert.Same(book.stickerTab, book._CurrentTab);
        Frames(30);
        book.ControllerPress_PageRight();
        Assert.Same(book.stickerTab, book._CurrentTab);
    }

    [Fact]
    public void AFoundDrawingAddsTheDrawingTab()
    {
        DataManager.SetCreationItemFound("Lantern", true);
        var book = Open();
        Assert.Equal(new[] { book.toyTab, book.stickerTab, book.drawingTab }, book._CurrentActiveTabs);
        Assert.True(book.drawingTab.GameObject.ActiveSelf);
    }

    [Fact]
    public void OnlyOwnedToysShowInCatalogueOrder()
    {
        // Hoop is granted before Roly on purpose: the expected order below has Roly first, so the
        // order of granting cannot be what decides.
        foreach (var id in new[] { "Hoop", "Roly" }) DataManager.SetPlayerPoolItem(id, true, true);
        var book = Open();
        Frames(10);
        var shown = Shown(book._CurrentToyButtons);
        var order = Save.Mechanics.Select(m => m.Mechanic_Id).ToList();
        // Two toys are granted here, and the third is Dovi_Standard, which the player owns without
        // this test's doing.
        Assert.Equal(3, shown.Count);
        var ids = new[] { "Dovi_Standard", "Roly", "Hoop" };
        // Sorting the expected ids by their index in the catalogue must leave them unchanged,
        // which holds only while Dovi_Standard stands before Roly and Roly before Hoop in
        // Save.Mechanics.
        Assert.Equal(ids, ids.OrderBy(order.IndexOf));
        Assert.Equal("MENU/GENERAL/Toys", book.panelTitleText.localizes[0].Term);
    }

    [Fact]
    public void FoundStickersComeFirstAndUnfoundOnesFollowBehindTheirBlockers()
    {
        // The head is the body part the sticker tab starts with, so its stickers are replaced by a
        // known set.
        Save.StickerData.RemoveAll(s => s.SlotType == EquipmentSlots.Head);
        // Found are 1, 3, 5 and 6, unfound are 0, 2 and 4. The two kinds are mixed in the data, so
        // four open buttons followed by three blocked ones can only come from sorting.
        for (int i = 0; i < 7; i++)
            Save.StickerData.Add(new StickerData { Sticker_Id = "H_Test" + i, SlotType = EquipmentSlots.Head, IsFound = i % 2 == 1 || i == 6 });
        var book = Open();
        book.stickerTab.OnClick();
        Frames(20);

        var shown = Shown(book._CurrentStickerButtons.Cast<UIButton>()).Cast<UIShopButton>().ToList();
        Assert.Equal(7, shown.Count);
        Assert.Equal(new[] { false, false, false, false, true, true, true }, shown.Select(b => b.purchaseBlocker.GameObject.ActiveSelf));
        // Controller focus must rest on the first sticker displayed, which is a found one.
        Assert.Same(shown[0].GameObject, EventSystem.Current.FirstSelectedGameObject);
        Assert.Same(book._CategoryButtons[0], book._CurrentCategoryButton);
        Assert.Equal("MENU/CATEGORIES/Head", book.panelTitleText.localizes[0].Term);

        book.toyTab.OnClick();
        Frames(20);
        // The check runs over the whole pool, hidden buttons included, so no blocker set for a
        // sticker is left standing after the change to the toy tab.
        Assert.All(book._CurrentStickerButtons, b => Assert.False(b.purchaseBlocker.GameObject.ActiveSelf));
    }

    [Fact]
    public void ASecondSelectionWithinTheGuardIsIgnored()
    {
        DataManager.SetPlayerPoolItem("Roly", true, true);
        var book = Open();
        Frames(10);
        var shown = Shown(book._CurrentToyButtons);
        shown[0].OnClick();
        // Three frames after the first selection the guard still holds, so the click on the second
        // toy changes neither the name nor the highlight.
        Frames(3);
        shown[1].OnClick();
        Assert.Equal("TOYS/NAME/Dovi_Standard", book.itemName.localizes[0].Term);
        Assert.True(shown[0].selectedHighlightImage.Enabled);
        // Thirteen frames after the first selection the guard has run out and the same click
        // counts. A guard longer than that would break this test, one of under three frames the
        // check above.
        Frames(10);
        shown[1].OnClick();
        Assert.Equal("TOYS/NAME/Roly", book.itemName.localizes[0].Term);
        Assert.False(shown[0].selectedHighlightImage.Enabled);
    }

    [Fact]
    public void TheBodyPartPromptsShowOnlyOnceEveryBodyPartIsOpenAndPagingUpStopsAtTheFirst()
    {
        var book = Open();
        book.stickerTab.OnClick();
        // The body parts open over time: three frames after the click they are still closed, and
        // by the eighteenth all of them are open. The controller prompt follows _CategoryOpen.
        Frames(3);
        Assert.False(book._CategoryOpen);
        Assert.False(book.topControllerButton.GameObject.ActiveSelf);
        Frames(15);
        Assert.True(book._CategoryOpen);
        Assert.True(book.topControllerButton.GameObject.ActiveSelf);
        Assert.All(book._CategoryButtons, b => Assert.True(b.ButtonOpen));

        // Already on the first body part, a step of -1 is held at index 0 and does not wrap to the
        // last.
        book.ChangeCategoryIndex(-1);
        Assert.Same(book._CategoryButtons[0], book._CurrentCategoryButton);
        book.ChangeCategoryIndex(1);
        Assert.Same(book._CategoryButtons[1], book._CurrentCategoryButton);
        Frames(10);
        // The second body part is the back. Every back sticker in the save gets a button, found or
        // not, so the count is taken without looking at IsFound.
        Assert.Equal(Save.StickerData.Count(s => s.SlotType == EquipmentSlots.Back), Shown(book._CurrentStickerButtons.Cast<UIButton>()).Count);
        Assert.False(book._CategoryButtons[1].inactiveImage.Enabled);
        Assert.True(book._CategoryButtons[0].inactiveImage.Enabled);
    }

    [Fact]
    public void AQuickTabChangeTurnsTheBodyPartsOffAndTheStickerTabStartsAgainFromTheHead()
    {
        var book = Open();
        book.stickerTab.OnClick();
        // Two frames are too few for the body parts to have opened, so the category change and the
        // tab change both fall into the middle of the opening.
        Frames(2);
        book.ChangeCategory(book._CategoryButtons[2]);
        book.toyTab.OnClick();
        // Thirty frames are more than a full opening takes, so an opening that was still running
        // after the tab change would show up here as _CategoryOpen.
        Frames(30);
        Assert.False(book._CategoryOpen);
        Assert.False(book.topControllerButton.GameObject.ActiveSelf);
        Assert.All(book._CategoryButtons, b => Assert.True(b.inactiveImage.Enabled));

        book.stickerTab.OnClick();
        Frames(20);
        // The third body part chosen earlier is not remembered; coming back selects the first
        // again and fills its list.
        Assert.Same(book._CategoryButtons[0], book._CurrentCategoryButton);
        Assert.NotEmpty(Shown(book._CurrentStickerButtons.Cast<UIButton>()));
    }

    /// <summary>An owned toy first in the catalogue that has no preview picture.</summary>
    void OwnFirstAToyWithoutAPreview()
    {
        // Index 0 puts the toy ahead of the rest of the catalogue, so its button is the first in
        // Shown and the others move back by one.
        Save.Mechanics.Insert(0, new MechanicData { Mechanic_Id = Unpainted, Mechanic_Path = "Toys/" + Unpainted, Store_Id = "Ziriv" });
        DataManager.SetPlayerPoolItem(Unpainted, true, true);
    }

    /// <summary>
    /// Used for the id, the path and the expected error text, which must agree.
    /// </summary>
    const string Unpainted = "Unpainted";

    [Fact]
    public void AToyWithoutAPreviewShowsThePlaceholder()
    {
        OwnFirstAToyWithoutAPreview();
        var book = Open();
        Frames(10);
        Shown(book._CurrentToyButtons)[0].OnClick();
        Frames(2);
        Assert.True(book.missingDisplayParent.GameObject.ActiveSelf);
        Assert.True(Log.Contains(LogLevel.Error, "Failed to load UIDisplay at path: UIDisplay_" + Unpainted));
    }

    /// <summary>
    /// Covers a preview that arrives after the player has moved on: it must be kept for later, yet
    /// must not replace what is shown for the newer selection.
    /// </summary>
    [Fact]
    public void ALatePreviewIsCachedButPlacedOnlyForTheToyStillSelected()
    {
        var preview = new GameObject("UIDisplay_Roly").AddComponent<UIDisplayToy>();
        preview.GameObject.SetActive(false);
        // The loader hands the preview over only after half a second, which leaves time to select
        // another toy in between.
        AssetLoader.RegisterSlow(DataManager.GetUIDisplayPath("Roly"), 0.5f, () => preview.GameObject);
        DataManager.SetPlayerPoolItem("Roly", true, true);
        OwnFirstAToyWithoutAPreview();
        var book = Open();
        Frames(10);
        // In catalogue order the buttons are the toy without a preview, Dovi_Standard and Roly, so
        // index 2 is Roly and index 0 the one that fails.
        var shown = Shown(book._CurrentToyButtons);
        shown[2].OnClick();                 // Roly: its preview is on its way
        // Long enough for the next selection to get past the guard, but short enough that Roly's
        // preview is still loading.
        Frames(12);
        shown[0].OnClick();                 // then a toy whose preview fails at once
        // Runs on until the slow load has delivered, so the next checks see what the book did with
        // the late preview.
        PlayerLoop.Run(40, Frame);
        Assert.Same(preview, book._CachedUIDisplayToys["Roly"]);
        Assert.Null(book._CurrentToyDisplay);
        Assert.True(book.missingDisplayParent.GameObject.ActiveSelf);

        shown[2].OnClick();                 // now from the cache, at once
        Assert.NotNull(book._CurrentToyDisplay);
        Assert.False(book.missingDisplayParent.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The drawing tests need the creation tool's manager as well as a found drawing, because the
    /// drawing's icon is read from the manager's item. Both are in place, and a frame has passed,
    /// before the book opens.
    /// </summary>
    StickerMenu OpenWithTheLantern()
    {
        CreationContent.BuildManager();
        DataManager.SetCreationItemFound("Lantern", true);
        Frames(1);
        return Open();
    }

    [Fact]
    public void TheDrawingTabListsTheDrawingsWithoutTheStickersBlockers()
    {
        var book = OpenWithTheLantern();
        book.stickerTab.OnClick();
        Frames(20);
        // Makes sure a blocker really was visible on the sticker tab. Without it, the missing
        // blocker on the drawing would prove nothing, as both tabs draw on the same button pool.
        Assert.Contains(book._CurrentStickerButtons, b => b.GameObject.ActiveSelf && b.purchaseBlocker.GameObject.ActiveSelf);

        book.drawingTab.OnClick();
        Frames(20);
        var drawing = Assert.Single(Shown(book._CurrentStickerButtons.Cast<UIButton>()));
        Assert.False(((UIShopButton)drawing).purchaseBlocker.GameObject.ActiveSelf);
        Assert.Equal("MENU/GENERAL/Drawings", book.panelTitleText.localizes[0].Term);
        var lantern = CreationToolManager.Instance.GetCreationItemWithId("Lantern");
        // Button and detail picture must show the very sprite the creation item holds, not one
        // that merely looks alike.
        Assert.Same(lantern.spriteWriter.SpriteIcon, drawing.displayImage.Sprite);

        drawing.OnClick();
        Assert.Equal("ITEMS/NAME/Lantern", book.itemName.localizes[0].Term);
        Assert.Same(lantern.spriteWriter.SpriteIcon, book.stickerDisplayImage.Sprite);
        Assert.True(book.openDrawingButton.ButtonOpen);
    }

    [Fact]
    public void ADrawingOpensInTheCreationToolWhileTheBookHidesAndWaits()
    {
        var book = OpenWithTheLantern();
        book.drawingTab.OnClick();
        Frames(20);
        Shown(book._CurrentStickerButtons.Cast<UIButton>())[0].OnClick();
        Frames(2);
        Tap(Key.E);                     // the second special action opens the drawing
        Assert.False(book.openDrawingButton.ButtonOpen);
        var tool = Assert.IsType<CreationToolMenu>(Manager.OpenMenus[^1]);
        Assert.Equal("Lantern", tool._CurrentCreationItem.CreationId);
        Animate();
        // The book stays in existence under the tool, inactive and fully transparent, so closing
        // the tool can bring back the same instance with its drawing button open again.
        Assert.False(book.IsActive);
        Assert.Equal(0f, book.canvasGroup.Alpha);

        tool.CloseMenu(null);
        Animate();
        Assert.True(book.IsActive);
        Assert.Equal(1f, book.canvasGroup.Alpha);
        Assert.True(book.openDrawingButton.ButtonOpen);
    }

    [Fact]
    public void TheBookPlaysItsTrackAndGivesTheFormerOneBack()
    {
        var musicObject = new GameObject("Music");
        var music = musicObject.AddComponent<MusicManager>();
        music.audioChannel1 = musicObject.AddComponent<AudioSource>();
        music.audioChannel2 = musicObject.AddComponent<AudioSource>();
        music.musicBanks = new[] { MusicLibrary.Build("Town"), MusicLibrary.Build("StickerBook") };
        // Gives the book a former track to return to; without one playing, the last check on the
        // music would have nothing to compare.
        music.PlayTrack("Town_Loop", 0f, false, false);
        Frames(5);

        var book = Open();
        // The track change is given sixty frames to come through, and so is the change back after
        // closing.
        Frames(60);
        Assert.Equal(CollectionTemplates.StickerTrack, music.CurrentTrack);
        Tap(Key.Escape);
        Animate();
        Frames(60);
        Assert.Equal("Town_Loop", music.CurrentTrack);
        Assert.True(book.IsDestroyed);
    }
}
