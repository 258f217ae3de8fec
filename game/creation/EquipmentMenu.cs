using CreationTool;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The sticker page of the creation tool. Minimal until its own issue lands: it knows its shell,
    /// hands the page keys, cancel and start to it, and leaving with saving equips the stickers the
    /// hero already wears.
    /// </summary>
    public class EquipmentMenu : Menu
    {
        public CreationToolMenu _CreationMenu;
        public List<StickerSaveData> _EquippedStickers = new();

        public void Initialize(CreationToolMenu menu) => _CreationMenu = menu;

        public void ApplyStickers()
        {
            var manager = CreationToolManager.Instance;
            if (manager == null) return;
            _EquippedStickers = new List<StickerSaveData>(manager.CurrentEquippedStickers);
            manager.SetCurrentStickerLoadout(_EquippedStickers);
        }

        public override void ControllerPress_PageLeft() => _CreationMenu.ControllerPress_PageLeft();
        public override void ControllerPress_PageRight() => _CreationMenu.ControllerPress_PageRight();
        public override void ControllerPress_Cancel() => _CreationMenu.ControllerPress_Cancel();
        public override void ControllerPress_Start() => _CreationMenu.ControllerPress_Start();
    }

    /// <summary>
    /// The outfit page of the creation tool. Minimal until its own issue lands: it knows its shell and
    /// hands the page keys, cancel and start to it.
    /// </summary>
    public class OutfitMenu : Menu
    {
        public CreationToolMenu _CreationMenu;

        public void Initialize(CreationToolMenu menu) => _CreationMenu = menu;

        public override void ControllerPress_PageLeft() => _CreationMenu.ControllerPress_PageLeft();
        public override void ControllerPress_PageRight() => _CreationMenu.ControllerPress_PageRight();
        public override void ControllerPress_Cancel() => _CreationMenu.ControllerPress_Cancel();
        public override void ControllerPress_Start() => _CreationMenu.ControllerPress_Start();
    }
}
