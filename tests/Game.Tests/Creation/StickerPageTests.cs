/*
 * Checks what the sticker page holds and shows as slots are tapped and stickers are chosen.
 * Catalogue rows and equipped records are set up before OpenStickers, because the page takes them
 * in as it opens. Tapping a slot makes it the target and fills the grid with its category;
 * clicking a grid button then puts that sticker on the target slot and into the equipped list.
 * Most steps call the buttons' OnClick directly, while the last test goes through real mouse
 * input. Two tests go on to see the result reach the hero or its preview.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Input;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Game.Tests.Creation;

/// <summary>The sticker page's model: slots, the grid of a slot's stickers, placing, removing, clearing and applying.</summary>
public class StickerPageTests : StickerPageTest
{
    [Fact]
    public void TheLeftThenTheRightHandShareOneGridButTheRightHandBecomesTheTarget()
    {
        OpenStickers();
        TapSlot(EquipmentSlots.LeftHand);
        // Copied with ToList so that the later comparison is with the buttons as they were now,
        // even if the page refills the same list.
        var shown = Stickers._CurrentActiveButtons.ToList();
        Assert.Equal(EquipmentSlots.Hand, Stickers._CurrentDisplayedCategory);
        Assert.Equal(new[] { "A_Mitten", "A_Claw" }, shown.Select(b => b.DisplayedItemID));

        TapSlot(EquipmentSlots.RightHand);
        Assert.Equal(shown, Stickers._CurrentActiveButtons);
        Assert.Equal(EquipmentSlots.RightHand, Stickers._CurrentlySelectSlot);
        Assert.Same(Slot(EquipmentSlots.RightHand), Stickers._SelectedEquipmentSlot);
        GridButton("A_Claw").OnClick();
        Assert.Equal("A_Claw", Slot(EquipmentSlots.RightHand).CurrentStickerData.StickerID);
        Assert.Null(Slot(EquipmentSlots.LeftHand).CurrentStickerData);
    }

    /// <summary>
    /// The catalogue has two head stickers already, and 18 more make 20. Going to another category
    /// and back must reuse the pooled buttons, so the count stays at 20 and no button appears
    /// twice.
    /// </summary>
    [Fact]
    public void TwentyStickersInACategoryGrowThePoolToTwentyButtonsThatStay()
    {
        var crown = Save.StickerData.First(s => s.Sticker_Id == "H_Crown");
        // The base class marked only the rows that existed at construction as found, so these set
        // the flag themselves.
        for (int i = 0; i < 18; i++)
            Save.StickerData.Add(new StickerData { Sticker_Id = "H_Extra" + i, SlotType = EquipmentSlots.Head, IsFound = true, StickerSprite = crown.StickerSprite });
        OpenStickers();
        Assert.Equal(EquipmentMenu.StartingButtonCount, Stickers._StickerButtons.Count);

        TapSlot(EquipmentSlots.Head);
        Assert.Equal(20, Stickers._CurrentActiveButtons.Count);
        Assert.Equal(20, Stickers._StickerButtons.Count);
        TapSlot(EquipmentSlots.Back);
        TapSlot(EquipmentSlots.Head);
        Assert.Equal(20, Stickers._StickerButtons.Count);
        Assert.Equal(20, Stickers._StickerButtons.Distinct().Count());
    }

    /// <summary>
    /// The mirroring is a negative x scale, and it is stored in the record as well as shown, so
    /// whoever reads the record gets the mirrored hand too.
    /// </summary>
    [Fact]
    public void AFreshRightHandStickerIsStoredAndShownMirroredAtThePivot()
    {
        OpenStickers();
        var record = Place(EquipmentSlots.RightHand, "A_Mitten");
        var slot = Slot(EquipmentSlots.RightHand);
        Assert.Equal(new Vector3(-1, 1, 1), record.Scale);
        Assert.Equal(new Vector3(-1, 1, 1), slot.StickerRectTransform.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, record.Offset);
        Assert.Equal(slot.SlotPivotTransform.AnchoredPosition, slot.StickerRectTransform.AnchoredPosition);
        Assert.Same(slot, Stickers._SelectedEquipmentSlot);
        Assert.Same(record, Stickers._EquippedStickers.Single());
    }

    /// <summary>
    /// The plain scale is taken from z: 1.5 becomes (-1.5, 1.5, 1.5), and the odd 0.3 and 2 in x
    /// and y are dropped.
    /// </summary>
    [Fact]
    public void ALoadedRightHandRecordShowsAndStoresItsPlainScaleMirroredWhateverItsXAndY()
    {
        Tools.CurrentEquippedStickers = new List<StickerSaveData> { new() { StickerID = "A_Claw", SlotType = EquipmentSlots.RightHand, ScaleX = 0.3f, ScaleY = 2f, ScaleZ = 1.5f } };
        OpenStickers();
        var slot = Slot(EquipmentSlots.RightHand);
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1.5f), slot.StickerRectTransform.Transform.LocalScale);
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1.5f), slot.CurrentStickerData.Scale);
    }

    /// <summary>
    /// The records go in as foot, head, hand and must come out as head, hand, foot. None is for the
    /// right hand, whose scale is mirrored on loading and would not equal the one given.
    /// </summary>
    [Fact]
    public void EquippedStickersComeBackAsNewRecordsInSlotOrder()
    {
        var given = new List<StickerSaveData>
        {
            Record("F_Boot", EquipmentSlots.RightFoot, 5), Record("H_Crown", EquipmentSlots.Head, 0, 1.5f, 30), Record("A_Mitten", EquipmentSlots.LeftHand, -8),
        };
        Tools.CurrentEquippedStickers = given;
        OpenStickers();
        var equipped = Stickers.GetEquippedStickers();
        Assert.Equal(new[] { EquipmentSlots.Head, EquipmentSlots.LeftHand, EquipmentSlots.RightFoot }, equipped.Select(s => s.SlotType));
        foreach (var s in equipped)
        {
            var from = given.Single(g => g.SlotType == s.SlotType);
            Assert.NotSame(from, s);
            Assert.Equal((from.StickerID, from.Offset, from.Scale, from.Rotation), (s.StickerID, s.Offset, s.Scale, s.Rotation));
        }
    }

    /// <summary>
    /// The old offset of 12, scale of 2 and turn of 45 degrees belong to the replaced sticker and
    /// must not pass to the new one. The slot still counts once in the equipped list.
    /// </summary>
    [Fact]
    public void ASecondStickerOnAFilledSlotStartsAgainAtThePivotUnscaledAndUnturned()
    {
        Tools.CurrentEquippedStickers = new List<StickerSaveData> { Record("H_Crown", EquipmentSlots.Head, 12, 2f, 45) };
        OpenStickers();
        var record = Place(EquipmentSlots.Head, "H_PartyHat");
        Assert.Equal(("H_PartyHat", Vector2.Zero, Vector3.One, 0f), (record.StickerID, record.Offset, record.Scale, record.Rotation));
        Assert.Same(record, Stickers._EquippedStickers.Single(s => s.SlotType == EquipmentSlots.Head));
        Assert.Single(Stickers._EquippedStickers);
    }

    /// <summary>
    /// The flag is cleared after the base class has set it and before the page opens. The sticker
    /// still takes its place in the grid, and a click moves the highlight but leaves the slot
    /// empty.
    /// </summary>
    [Fact]
    public void AStickerNotYetFoundIsHighlightedBehindItsBlockerButNotPlaced()
    {
        Save.StickerData.Single(s => s.Sticker_Id == "B_Wings").IsFound = false;
        OpenStickers();
        TapSlot(EquipmentSlots.Back);
        var wings = (UIShopButton)GridButton("B_Wings");
        Assert.Equal(new[] { "B_Cape", "B_Wings" }, Stickers._CurrentActiveButtons.Select(b => b.DisplayedItemID));
        Assert.True(wings.purchaseBlocker.GameObject.ActiveSelf);
        wings.OnClick();
        Assert.Same(wings, Stickers._CurrentlySelectedEquipButton);
        Assert.Null(Slot(EquipmentSlots.Back).CurrentStickerData);
        Assert.Empty(Stickers._EquippedStickers);
    }

    /// <summary>
    /// Both hand stickers are worn, so both cells are marked, but only one can be the current
    /// button. The grid runs mitten, then claw, so the claw wins; going by the order of records or
    /// slots would give the mitten.
    /// </summary>
    [Fact]
    public void TheLastEquippedStickerInGridOrderIsHighlighted()
    {
        Tools.CurrentEquippedStickers = new List<StickerSaveData> { Record("A_Claw", EquipmentSlots.LeftHand), Record("A_Mitten", EquipmentSlots.RightHand) };
        OpenStickers();
        TapSlot(EquipmentSlots.LeftHand);
        Assert.All(Stickers._CurrentActiveButtons, b => Assert.True(b.selectedHighlightImage.Enabled));
        Assert.Same(GridButton("A_Claw"), Stickers._CurrentlySelectedEquipButton);
    }

    /// <summary>
    /// Clearing takes effect after a Yes in the dialog and empties only the page's own list at
    /// first. Finishing, with its own Yes, is what carries the empty list to the hero and the save.
    /// </summary>
    [Fact]
    public void ClearingAllThenFinishingLeavesTheHeroWithoutStickers()
    {
        Tools.CurrentEquippedStickers = new List<StickerSaveData> { Record("H_Crown", EquipmentSlots.Head), Record("F_Boot", EquipmentSlots.LeftFoot) };
        OpenStickers();
        Stickers.clearAllButton.OnClick();
        PressYes();
        Assert.Contains("CT:CANCEL", Sounds);
        Assert.Empty(Stickers._EquippedStickers);
        Assert.All(EquipmentSlotRules.EquipSlots, s => Assert.False(Slot(s).StickerEquipped));
        Assert.Equal(1f, Stickers.nothingSelectedCG.Alpha);
        Animate();

        PastExitGuard();
        Tool.finishButton.OnClick();
        PressYes();
        Frames(40);
        Assert.Empty(Tools.CurrentEquippedStickers);
        Assert.Empty(Save.SavedStickerData);
    }

    /// <summary>
    /// Nothing is finished here: turning back to the drawing page is enough for the preview figure
    /// to wear the crown.
    /// </summary>
    [Fact]
    public void TheStickerPageTellsThePreviewHeroWhatItWears()
    {
        OpenStickers();
        Place(EquipmentSlots.Head, "H_Crown");
        Frames(40);
        Tool.OnDrawPressed();
        Animate();
        var skeleton = Tool.previewCameraRig.charAttachPoints._Skeleton;
        Assert.Equal("H_Crown", skeleton.FindSlot(CharacterAttachPoints.HatSlot).Attachment?.Name);
    }

    [Fact]
    public void ClicksOnASlotAndThenOnAGridCellPlaceTheSticker()
    {
        OpenStickers();
        // Moves, presses and releases in separate steps with frames between, so that the interface
        // sees the pointer arrive before the button goes down and sees the press before the
        // release.
        void Click(Vector2 at)
        {
            Feed.MoveMouse(at);
            Frames(2);
            Feed.SetMouseButton(MouseButton.Left, true);
            Frames(3);
            Feed.SetMouseButton(MouseButton.Left, false);
            Frames(3);
        }
        Click(CreationToolTemplate.ToScreen(OutfitPagesTemplate.SlotCentre(EquipmentSlots.Head)));
        Assert.Equal(EquipmentSlots.Head, Stickers._CurrentlySelectSlot);
        // Gives the grid filled by the first click half a second before one of its cells is
        // clicked.
        Frames(30);
        Click(CreationToolTemplate.ToScreen(OutfitPagesTemplate.GridCellCentre(0, 0)));
        Assert.Equal("H_Crown", Slot(EquipmentSlots.Head).CurrentStickerData?.StickerID);
    }
}
