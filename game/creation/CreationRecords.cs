using Engine.Graphics;

namespace CreationTool
{
    /// <summary>One loaded template picture: the decoration row it came from and its category.</summary>
    public readonly record struct TemplateData(string TemplateID, TemplateCategory Category, Sprite TemplateSprite);

    /// <summary>One of the outfit loadouts: a copy of the hero drawing, its stickers and a preview icon.</summary>
    public class LoadoutData
    {
        /// <summary>0 to 3; names the loadout's files.</summary>
        public int LoadoutIndex;
        public Sprite IconSprite;
        public Texture2D IconTexture;
        public Texture2D CharacterTexture;
        public List<StickerSaveData> SavedStickers = new();
        /// <summary>A file of the loadout was missing at load: the slot is still empty.</summary>
        public bool NewLoadout;
    }

    /// <summary>
    /// Where stickers go: an equipped sticker sits on one of six slots, a catalogue sticker's category
    /// names the slots it fits (hands and feet have two each), and a slot holds one sticker at most.
    /// </summary>
    public static class EquipmentSlotRules
    {
        /// <summary>The six slots an equipped sticker can sit on.</summary>
        public static readonly EquipmentSlots[] EquipSlots =
        {
            EquipmentSlots.Head, EquipmentSlots.Back, EquipmentSlots.LeftHand,
            EquipmentSlots.RightHand, EquipmentSlots.LeftFoot, EquipmentSlots.RightFoot,
        };

        public static bool IsEquipSlot(EquipmentSlots slot) => Array.IndexOf(EquipSlots, slot) >= 0;

        /// <summary>The slots a catalogue sticker of this category goes on; none for a value that is no category.</summary>
        public static EquipmentSlots[] SlotsForCategory(EquipmentSlots category) => category switch
        {
            EquipmentSlots.Head => new[] { EquipmentSlots.Head },
            EquipmentSlots.Back => new[] { EquipmentSlots.Back },
            EquipmentSlots.Hand => new[] { EquipmentSlots.LeftHand, EquipmentSlots.RightHand },
            EquipmentSlots.Foot => new[] { EquipmentSlots.LeftFoot, EquipmentSlots.RightFoot },
            _ => Array.Empty<EquipmentSlots>(),
        };

        /// <summary>The catalogue category whose stickers fit the slot; None for a value that is no slot.</summary>
        public static EquipmentSlots CategoryOfSlot(EquipmentSlots slot) => slot switch
        {
            EquipmentSlots.Head => EquipmentSlots.Head,
            EquipmentSlots.Back => EquipmentSlots.Back,
            EquipmentSlots.LeftHand or EquipmentSlots.RightHand => EquipmentSlots.Hand,
            EquipmentSlots.LeftFoot or EquipmentSlots.RightFoot => EquipmentSlots.Foot,
            _ => EquipmentSlots.None,
        };

        /// <summary>Puts the sticker on its slot, taking off the one that sat there; false when its slot is none of the six.</summary>
        public static bool Equip(List<StickerSaveData> equipped, StickerSaveData sticker)
        {
            if (sticker == null || !IsEquipSlot(sticker.SlotType)) return false;
            equipped.RemoveAll(s => s.SlotType == sticker.SlotType);
            equipped.Add(sticker);
            return true;
        }
    }
}
