using System.Numerics;
using CreationTool;
using Engine;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Game.Tests.Creation;

/// <summary>The drawing tool opened on the hero and turned to its sticker page, with every catalogue sticker found.</summary>
public abstract class StickerPageTest : CreationToolTest
{
    protected EquipmentMenu Stickers => Tool.EquipMenu;

    protected StickerPageTest()
    {
        foreach (var row in Save.StickerData) row.IsFound = true;
    }

    /// <summary>Opens the tool on the hero, waits out the tab guard and turns to the sticker page.</summary>
    protected EquipmentMenu OpenStickers()
    {
        Open(Hero);
        Frames(40);
        Tool.OnStickerPressed();
        Assert.True(PlayerLoop.RunUntil(() => Stickers.IsActive, 120, Frame));
        return Stickers;
    }

    protected EquipmentSlotUI Slot(EquipmentSlots slot) => Stickers.StickerSlotDictonary[slot];

    protected void TapSlot(EquipmentSlots slot) => Slot(slot).EmptySlotButton.OnClick();

    protected UIButton GridButton(string stickerId) => Stickers._CurrentActiveButtons.Single(b => b.DisplayedItemID == stickerId);

    /// <summary>Taps the slot's add button and then the sticker in the grid.</summary>
    protected StickerSaveData Place(EquipmentSlots slot, string stickerId)
    {
        TapSlot(slot);
        GridButton(stickerId).OnClick();
        return Slot(slot).CurrentStickerData;
    }

    protected static StickerSaveData Record(string id, EquipmentSlots slot, float offsetX = 0, float scale = 1, float rotation = 0) => new()
    {
        StickerID = id, SlotType = slot, Offset = new Vector2(offsetX, 0), Scale = new Vector3(scale, scale, scale), Rotation = rotation,
    };

    /// <summary>The virtual-screen point (pixels, y down) over a slot's sticker.</summary>
    protected static Vector2 ScreenOf(EquipmentSlotUI slot)
    {
        var p = slot.StickerRectTransform.Transform.Position;
        var canvas = slot.GetComponentInParent<Engine.UI.Canvas>().RootCanvas;
        return Engine.UI.RectTransformUtility.WorldToScreenPoint(canvas, p);
    }
}
