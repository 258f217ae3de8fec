/*
 * Saves and loads outfits through the outfit page and checks every place an outfit lives: the
 * loadout objects of the manager, the stickers in the save, the picture files, the canvas and the
 * preview. Tests open the tool first, turn to the outfit page, then pick a slot, press save or
 * load and answer the popup. Loadouts prepared by hand are filled in before the tool is opened.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Vantor.MenuSystem;

namespace Game.Tests.Creation;

/// <summary>The outfit page: four outfits of drawing, stickers and icon, saved and loaded through the shell's popup.</summary>
public class OutfitPageTests : StickerPageTest
{
    /// <summary>
    /// Reached through the menu that Open stores, so it can be used only once the tool is open.
    /// </summary>
    OutfitMenu Outfits => Tool.Outfit;

    /// <summary>
    /// The index counts from 0 although the page counts from 1: outfit three has the files
    /// Loadout_2.png and Loadout_2_Icon.png.
    /// </summary>
    static string OutfitFile(int index, bool icon) =>
        Path.Combine(Application.PersistentDataPath, "Creations", "Loadout_" + index + (icon ? "_Icon" : "") + ".png");

    /// <summary>
    /// Runs some frames before the press so the current page can settle, then waits until the
    /// target page is active. The limit of 120 frames makes a page that never opens fail instead of
    /// hang.
    /// </summary>
    void TurnTo(Action press, Menu page)
    {
        Frames(40);
        press();
        Assert.True(PlayerLoop.RunUntil(() => page.IsActive, 120, Frame));
    }

    void OpenOutfits() => TurnTo(Tool.OnOutfitPressed, Outfits);

    /// <summary>
    /// Selects the slot anew each time, because a completed save clears the selection. Animate runs
    /// before the save press so that the button has opened.
    /// </summary>
    void SaveInto(int index)
    {
        Outfits.layoutSlots[index].OnClick();
        Animate();
        Outfits.saveButton.OnClick();
        PressYes();
        Animate();
    }

    /// <summary>
    /// Works only on a loadout that is no longer new, since the load button stays closed for an
    /// empty outfit.
    /// </summary>
    void LoadFrom(int index)
    {
        Outfits.layoutSlots[index].OnClick();
        Animate();
        Outfits.loadButton.OnClick();
        PressYes();
        Animate();
    }

    [Fact]
    public void SavingIntoNewOutfitThreeWritesBothFilesShowsTheIconHidesTheLabelAndOffersLoadNextTime()
    {
        OpenStickers();
        Place(EquipmentSlots.Head, "H_Crown");
        OpenOutfits();
        var three = Tools.CurrentLoadouts[2];
        Assert.True(three.NewLoadout);
        Assert.True(Outfits.outfitEmptyText[2].GameObject.ActiveSelf);
        Outfits.layoutSlots[2].OnClick();
        Animate();
        Assert.True(Outfits.saveButton.ButtonOpen);
        Assert.False(Outfits.loadButton.ButtonOpen);
        Assert.Equal("Save 3", Outfits.saveButtonMultiText.texts[0].Text);

        Outfits.saveButton.OnClick();
        Animate();
        Assert.Contains("3", Tool._PopupBox.descriptionText.Text);
        PressYes();
        Animate();
        Assert.True(File.Exists(OutfitFile(2, icon: false)));
        Assert.True(File.Exists(OutfitFile(2, icon: true)));
        Assert.False(three.NewLoadout);
        Assert.False(Outfits.outfitEmptyText[2].GameObject.ActiveSelf);
        Assert.Same(three.IconSprite, Outfits.layoutSlots[2].displayImage.Sprite);
        Assert.Equal((512, 512), (three.IconTexture.Width, three.IconTexture.Height));
        Assert.Equal("H_Crown", Save.LoadoutStickers[2].Single().StickerID);
        Assert.False(Outfits.saveButton.ButtonOpen);
        Assert.Null(Outfits._CurrentSelectedButton);

        Outfits.layoutSlots[2].OnClick();
        Animate();
        Assert.True(Outfits.loadButton.ButtonOpen);
        // Moving from the saved slot to one that is still new must close the load button again.
        Outfits.layoutSlots[1].OnClick();
        Animate();
        Assert.False(Outfits.loadButton.ButtonOpen);
    }

    [Fact]
    public void LoadingAnOutfitPutsItsDrawingOnTheCanvasAndItsStickersInSlotOrderOnThePreview()
    {
        var loadout = Tools.CurrentLoadouts[0];
        const int side = CreationToolTemplate.HeroDrawingSize;
        var drawing = new Texture2D(side, side, TextureFormat.RGBA32, false);
        var red = new Color32(220, 30, 30, 255);
        // The whole drawing is one colour, so a single canvas pixel is enough to show that it
        // arrived.
        drawing.SetPixels32(Enumerable.Repeat(red, side * side).ToArray());
        drawing.Apply();
        loadout.CharacterTexture = drawing;
        // Listed with the foot before the back on purpose. After loading, the back must come
        // first, which shows that slot order is used and not list order.
        loadout.SavedStickers = new List<StickerSaveData> { Record("F_Boot", EquipmentSlots.RightFoot), Record("B_Cape", EquipmentSlots.Back, 6) };
        // Marks the loadout as filled, without which the page would not offer to load it.
        loadout.NewLoadout = false;
        OpenStickers();
        // This crown is not part of the outfit, so loading must take it off both the sticker page
        // and the preview.
        Place(EquipmentSlots.Head, "H_Crown");
        OpenOutfits();

        LoadFrom(0);
        Frames(4);
        Assert.Equal(red, At(10, 10));
        Assert.Equal(new[] { EquipmentSlots.Back, EquipmentSlots.RightFoot }, Tool.EquipMenu.GetEquippedStickers().Select(s => s.SlotType));
        Assert.Null(Slot(EquipmentSlots.Head).CurrentStickerData);
        var skeleton = Tool.previewCameraRig.charAttachPoints._Skeleton;
        Assert.Null(skeleton.FindSlot(CharacterAttachPoints.HatSlot).Attachment);
        Assert.Equal("B_Cape", skeleton.FindSlot(CharacterAttachPoints.BackSlot).Attachment?.Name);
        Assert.Equal("F_Boot", skeleton.FindSlot(CharacterAttachPoints.RightFootSlot).Attachment?.Name);
        // Loading changes only what is being edited, so it must not queue a save of the game.
        Assert.False(Game.SaveQueued);
    }

    [Fact]
    public void CancelWithAnOutfitSelectedOnlyDeselectsItAndASecondCancelReachesTheShell()
    {
        Open(Hero);
        OpenOutfits();
        Outfits.layoutSlots[1].OnClick();
        Animate();
        // The first cancel is used up by the selection, so the shell's popup must stay hidden.
        Outfits.ControllerPress_Cancel();
        Animate();
        Assert.Null(Outfits._CurrentSelectedButton);
        Assert.False(Outfits.saveButton.ButtonOpen);
        Assert.False(Tool._PopupBox.GameObject.ActiveSelf);

        // Without this wait the second cancel could fall inside the exit guard and be ignored.
        PastExitGuard();
        Outfits.ControllerPress_Cancel();
        Animate();
        Assert.True(Tool._PopupBox.IsActive);
    }

    [Fact]
    public void ASavedOutfitStaysAsSavedWhenThePageIsEditedAfterwards()
    {
        OpenStickers();
        var crown = Place(EquipmentSlots.Head, "H_Crown");
        OpenOutfits();
        SaveInto(0);
        var saved = Tools.CurrentLoadouts[0];
        var drawing = saved.CharacterTexture.GetPixels32();

        TurnTo(Tool.OnStickerPressed, Tool.EquipMenu);
        // Changes the live sticker's offset and rotation, then adds a sticker and a stroke. A
        // loadout sharing its records or its texture with the page would pick these edits up.
        Slot(EquipmentSlots.Head).ApplyOffset(new Vector2(30, 30));
        Slot(EquipmentSlots.Head).SetRotataion(80);
        Place(EquipmentSlots.Back, "B_Cape");
        TurnTo(Tool.OnDrawPressed, Page);
        Page.SetBrushSize(3);
        Drag(new Vector2(200, 200), new Vector2(300, 300));

        var kept = saved.SavedStickers.Single();
        Assert.Equal(("H_Crown", Vector2.Zero, 0f), (kept.StickerID, kept.Offset, kept.Rotation));
        // The loadout must hold its own record. If it held the placed one, the offset of (30, 30)
        // and the rotation of 80 would show in it.
        Assert.NotSame(crown, kept);
        Assert.Equal(drawing, saved.CharacterTexture.GetPixels32());
    }

    [Fact]
    public void ASmallOutfitPictureIsBroughtToTheCanvasSizeSoTheWholeDrawingComesBack()
    {
        var loadout = Tools.CurrentLoadouts[1];
        const int side = 128;
        var small = new Texture2D(side, side, TextureFormat.RGBA32, false);
        var pixels = new Color32[side * side];
        var blue = new Color32(30, 60, 220, 255);
        // Builds the picture row by row, with the right half blue from x 64 on and the left half
        // fully transparent.
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                pixels[y * side + x] = x >= side / 2 ? blue : new Color32(0, 0, 0, 0);
        small.SetPixels32(pixels);
        small.Apply();
        loadout.CharacterTexture = small;
        loadout.NewLoadout = false;
        Open(Hero);
        Assert.Equal(512, Canvas.BackLayerController.RenderTexture.Width);
        OpenOutfits();

        LoadFrom(1);
        Frames(4);
        Assert.Empty(Log.Entries.Where(e => e.Level == LogLevel.Error));
        // Growing from 128 to 512 is a factor of 4, so the edge at x 64 moves to 256. Canvas x 511
        // and 300 come from 127 and 75, both blue, while 200 comes from 50, which is transparent.
        Assert.Equal(blue, At(511, 511));
        Assert.Equal(blue, At(300, 0));
        Assert.Equal(0, At(200, 256).A);

        // Saving again replaces the small picture, so the loadout then holds one of canvas size.
        SaveInto(1);
        Assert.Equal((512, 512), (loadout.CharacterTexture.Width, loadout.CharacterTexture.Height));
    }

    [Fact]
    public void AnsweringNoToASaveOrALoadChangesNothing()
    {
        var loadout = Tools.CurrentLoadouts[3];
        OpenStickers();
        Place(EquipmentSlots.Head, "H_Crown");
        OpenOutfits();
        Outfits.layoutSlots[3].OnClick();
        Animate();
        Outfits.saveButton.OnClick();
        PressNo();
        Animate();
        Assert.True(loadout.NewLoadout);
        Assert.False(File.Exists(OutfitFile(3, icon: false)));
        Assert.True(Outfits.outfitEmptyText[3].GameObject.ActiveSelf);

        // Fills the outfit with the crown so that it can be loaded. The stickers are then emptied,
        // so a load carried out despite the No would bring the crown back and fail the last check.
        SaveInto(3);
        Tool.EquipMenu.SetEquipedStickers(new List<StickerSaveData>());
        Outfits.layoutSlots[3].OnClick();
        Animate();
        Outfits.loadButton.OnClick();
        PressNo();
        Animate();
        Assert.Empty(Tool.EquipMenu.GetEquippedStickers());
    }
}
