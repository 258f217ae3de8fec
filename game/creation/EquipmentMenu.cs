/*
 * Runs the sticker page: it puts stickers on the figure's slots, keeps the working list in step
 * with them and shows the grid for the selected slot. Initialize builds the slot dictionary,
 * gestures and button pool, then places the equipped stickers; MenuOpenedComplete switches the
 * gestures on and CloseMenuActions switches them off. Selecting a slot leads to
 * UpdateDisplayedStickers, whose grid buttons call PlaceSticker for the target slot. PlaceSticker
 * gives one record both to the slot and to _EquippedStickers, and RefreshPreview hands that list
 * to the preview hero. ApplyStickers passes the result to the manager, while ResetStickers passes
 * back the list taken at the start.
 */
using System.Collections;
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The sticker page of the creation tool: a figure of the hero with six sticker slots, the grid of the
    /// stickers that fit the selected slot, and a working list of what the hero wears. The list reaches the
    /// manager, the save and the hero only when the player leaves the tool with saving.
    /// </summary>
    public partial class EquipmentMenu : Menu
    {
        public const string NotInDictionaryMessage = " is not in the stickerimage dictionary";
        public const string NullImageMessage = "Image for slot is null: ";
        public const string ClearTerm = "MENU/CREATIONTOOL/StickerClear";
        public const string ClearTitleTerm = "MENU/CREATIONTOOL/POPUP/ClearTitle";
        /// <summary>
        /// The smallest pool FillButtonPool makes; a larger category gets further buttons through
        /// CreateButton.
        /// </summary>
        public const int StartingButtonCount = 15;
        const float NeighbourDelay = 0.2f;            // seconds after a grid change before its controller links are made
        const float GridPrecision = 10f;              // page units within which buttons share a row or a column

        public CreationToolMenu _CreationMenu;
        public EventSystem graphicRay;
        public RectTransform titleBannerParent;
        public UIMultiText titleText;
        public ScrollRect displayScroll;
        public GridLayoutGroup gridParent;
        public UIShopButton equipmentButtonTemplate;
        public CanvasGroup nothingSelectedCG;
        public UIButton _CurrentlySelectedEquipButton;
        public float StickerScaleFactor = 4f;         // sticker texture pixels per page unit
        public EquipmentSlotUI headStickerSlotUI, backStickerSlotUI, leftHandStickerSlotUI, rightHandStickerSlotUI, leftFootStickerSlotUI, rightFootStickerSlotUI;
        public UIButton clearAllButton;
        /// <summary>
        /// Filled by Initialize; placing and removing look the slot up here and log an error when
        /// it is missing.
        /// </summary>
        public Dictionary<EquipmentSlots, EquipmentSlotUI> StickerSlotDictonary = new();
        /// <summary>
        /// Fetched the first time a category is shown and reused afterwards, so later views do not
        /// ask DataManager again.
        /// </summary>
        public Dictionary<EquipmentSlots, List<StickerData>> _StickerDataDictionary = new();
        public List<UIButton> _StickerButtons = new();
        /// <summary>
        /// The buttons shown now, found stickers first. Highlighting, controller links and sibling
        /// order all go by this list.
        /// </summary>
        public List<UIButton> _CurrentActiveButtons = new();
        /// <summary>
        /// None means no grid is shown, which makes the next slot selection build one.
        /// </summary>
        public EquipmentSlots _CurrentDisplayedCategory = EquipmentSlots.None;
        /// <summary>
        /// The slot a tapped grid sticker goes to.
        /// </summary>
        public EquipmentSlots _CurrentlySelectSlot = EquipmentSlots.None;
        /// <summary>
        /// The working list: PlaceSticker keeps it to one record per slot.
        /// </summary>
        public List<StickerSaveData> _EquippedStickers = new();
        public List<StickerSaveData> _StartStickers = new();
        public EquipmentSlotUI _SelectedEquipmentSlot;
        /// <summary>The figure shows the live drawing and the preview hero what it wears; both are the shell's pictures.</summary>
        public RawImage figureDrawing, previewRawImage;

        static MyInputManager Input => MyInputManager.Instance;
        static bool ControllerConnected => Input != null && Input.ControllerConnected;

        /// <summary>
        /// This order is also the order of the list that GetEquippedStickers returns.
        /// </summary>
        EquipmentSlotUI[] SlotsInOrder => new[] { headStickerSlotUI, backStickerSlotUI, leftHandStickerSlotUI, rightHandStickerSlotUI, leftFootStickerSlotUI, rightFootStickerSlotUI };

        // ---- initialization ----

        public void Initialize(CreationToolMenu toolMenu)
        {
            _CreationMenu = toolMenu;
            if (figureDrawing != null) figureDrawing.Texture = toolMenu.DrawTool.canvasController.BackLayerController.RenderTexture;
            if (previewRawImage != null) previewRawImage.Texture = toolMenu.previewCameraRig?.PreviewTexture;
            StickerSlotDictonary.Clear();
            // Takes the recognizers of an earlier Initialize out of the service before new ones
            // are added for the same slots.
            ForgetGestures();
            foreach (var slot in SlotsInOrder)
            {
                StickerSlotDictonary[slot.SlotType] = slot;
                slot.EquipmentSlotSelectedCallback = UpdateDisplayedStickers;
                slot.ResetSlot();
                AddLongPress(slot);
            }
            ActivateGestures(false);
            FillButtonPool();
            // A list of its own, so that later changes to the manager's list do not alter what
            // ResetStickers gives back.
            _StartStickers = new List<StickerSaveData>(CreationToolManager.Instance?.CurrentEquippedStickers ?? new List<StickerSaveData>());
            // Needs the dictionary filled above, since PlaceSticker finds its slots there.
            SetEquipedStickers(_StartStickers);
            clearAllButton.OnClickCallback = ClearAllStickers;
            InitializeTools();
            InitializeCursorSpeeds();
            TurnOffDisplay();
        }

        void FillButtonPool()
        {
            // Includes inactive children, so a second Initialize picks up the buttons made before.
            // With 4 already under the grid, 11 are created.
            _StickerButtons = gridParent.Transform.GetComponentsInChildren<UIButton>(true).ToList();
            while (_StickerButtons.Count < StartingButtonCount) _StickerButtons.Add(CreateButton());
            DisableAllButtons();
        }

        UIButton CreateButton() => Instantiate(equipmentButtonTemplate, gridParent.Transform);

        // ---- the working list ----

        public void SetEquipedStickers(List<StickerSaveData> stickersToEquip)
        {
            RemoveAllStickers();
            foreach (var record in stickersToEquip.ToList())
                PlaceSticker(DataManager.GetStickerData(record.StickerID), record);
            // Once after the whole list, because PlaceSticker does not refresh the preview for
            // stickers placed from a record.
            RefreshPreview();
        }

        /// <summary>The slots' own records, in slot order.</summary>
        public List<StickerSaveData> GetEquippedStickers() =>
            SlotsInOrder.Where(s => s.CurrentStickerData != null).Select(s => s.CurrentStickerData).ToList();

        public void ApplyStickers()
        {
            // Reads the records from the slots again, so what is saved is what the figure shows,
            // in slot order.
            _EquippedStickers = GetEquippedStickers();
            CreationToolManager.Instance?.SetCurrentStickerLoadout(_EquippedStickers);
        }

        /// <summary>
        /// Changes the manager's loadout alone; the slots and the working list stay as they are.
        /// </summary>
        public void ResetStickers() => CreationToolManager.Instance?.SetCurrentStickerLoadout(_StartStickers);

        /// <summary>Puts a catalogue sticker on a slot: from a record (its slot, place, size and turn) or fresh on the selected slot.</summary>
        void PlaceSticker(StickerData sticker, StickerSaveData fromRecord)
        {
            // A record of a sticker the catalogue does not know is not placed.
            if (sticker == null) return;
            // A record names its own slot, while a tapped sticker goes to the selected one. With
            // neither there is no target and nothing is placed.
            var slotType = fromRecord?.SlotType ?? _CurrentlySelectSlot;
            if (fromRecord == null && slotType == EquipmentSlots.None) return;
            if (!StickerSlotDictonary.TryGetValue(slotType, out var slot))
            {
                Log.Error(slotType + NotInDictionaryMessage);
                CheckForEquippedStickers();
                return;
            }
            if (slot == null)
            {
                Log.Error(NullImageMessage + slotType);
                return;
            }
            slot.ActivateSlot(sticker.StickerSprite);
            // Must come before the offset and scale are applied, because it sets the sticker's
            // position and local scale back to those of the slot's pivot.
            SizeSticker(slot, sticker.StickerSprite);

            // A new record instead of the one passed in, which may belong to _StartStickers. The
            // slot and the working list then hold this same object.
            var record = new StickerSaveData { StickerID = sticker.Sticker_Id, SlotType = slotType, Scale = Vector3.One };
            if (fromRecord != null)
            {
                record.Offset = fromRecord.Offset;
                record.Scale = fromRecord.Scale;
                record.Rotation = fromRecord.Rotation;
            }
            slot.CurrentStickerData = record;
            slot.ApplyOffset(record.Offset);
            slot.SetScale(record.ScaleZ);
            slot.SetRotataion(record.Rotation);

            // Replaces the slot's record where it stands and drops later ones for the same slot.
            // With head, back, head in the list, a new head record takes the first place and the
            // third entry goes.
            int at = _EquippedStickers.FindIndex(s => s.SlotType == slotType);
            if (at < 0) _EquippedStickers.Add(record);
            else
            {
                _EquippedStickers[at] = record;
                _EquippedStickers.RemoveAll(s => s.SlotType == slotType && s != record);
            }
            // A tapped sticker becomes the selection and shows on the hero at once. Stickers from
            // records leave the selection alone.
            if (fromRecord == null)
            {
                _SelectedEquipmentSlot?.SetSelected(false);
                _SelectedEquipmentSlot = slot;
                slot.SetSelected(true);
                RefreshPreview();
            }
            CheckForEquippedStickers();
        }

        void SizeSticker(EquipmentSlotUI slot, Engine.Graphics.Sprite sprite)
        {
            if (sprite == null) return;
            var rect = slot.StickerRectTransform;
            var size = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
            // A texture of 256 by 128 pixels at a factor of 4 becomes 64 by 32 page units.
            rect.SizeDelta = size / StickerScaleFactor;
            // The sprite's pivot is in pixels and the rect's is a fraction: (128, 64) / (256, 128)
            // gives (0.5, 0.5).
            rect.Pivot = sprite.Pivot / size;
            rect.AnchoredPosition = slot.SlotPivotTransform.AnchoredPosition;
            rect.Transform.LocalScale = slot.SlotPivotTransform.Transform.LocalScale;
        }

        /// <summary>Every grid button of an equipped sticker looks selected; the last of them in grid order is highlighted.</summary>
        void CheckForEquippedStickers()
        {
            foreach (var button in _CurrentActiveButtons)
            {
                // Compares the sticker and not the slot, so one worn on the left hand is also
                // marked when the grid was opened from the right hand.
                bool equipped = _EquippedStickers.Any(s => s.StickerID == button.DisplayedItemID);
                button.SetSelected(equipped);
                if (equipped) HighlightButton(button);
            }
        }

        void RemoveSticker(EquipmentSlots slotType)
        {
            if (!StickerSlotDictonary.TryGetValue(slotType, out var slot))
            {
                Log.Error(slotType + NotInDictionaryMessage);
                return;
            }
            slot.ResetSlot();
            // The slot and the list are cleared together; a record left here would still show on
            // the preview hero.
            _EquippedStickers.RemoveAll(s => s.SlotType == slotType);
        }

        /// <summary>
        /// Does nothing without a selection. The slot type is read before the selection is cleared,
        /// as RemoveSticker needs it.
        /// </summary>
        void RemoveActiveSticker()
        {
            if (_SelectedEquipmentSlot == null) return;
            _SelectedEquipmentSlot.SetSelected(false);
            RemoveSticker(_SelectedEquipmentSlot.SlotType);
            _SelectedEquipmentSlot = null;
            RefreshPreview();
        }

        /// <summary>The preview hero wears the working list as it is now, so a placed or edited sticker shows on it at once.</summary>
        void RefreshPreview() => _CreationMenu?.UpdatePreviewStickers(_EquippedStickers);

        /// <summary>
        /// Leaves the preview as it is; SetEquipedStickers and ClearAllStickers refresh it when
        /// they are done.
        /// </summary>
        void RemoveAllStickers()
        {
            foreach (var slot in StickerSlotDictonary.Values) slot.ResetSlot();
            _EquippedStickers.Clear();
        }

        public void ClearAllStickers()
        {
            // The virtual cursor is off while the popup is open, and both of its answers bring it
            // back when a controller is connected.
            Input?.ActivateVirtualCursor(false);
            _CreationMenu.OpenPopupBox(ClearTerm, ClearTitleTerm, () =>
            {
                if (ControllerConnected) Input.ActivateVirtualCursor(true);
            }, () =>
            {
                SoundEvents.Play(Tintara.Controllers.CanvasSounds.Cancel);
                // Empties the slots and the working list; the manager keeps its loadout until
                // ApplyStickers runs.
                RemoveAllStickers();
                TurnOffDisplay();
                RefreshPreview();
                if (ControllerConnected) Input.ActivateVirtualCursor(true);
            });
        }

        // ---- the grid ----

        /// <summary>The slot becomes the target of a tapped sticker and the grid shows its category.</summary>
        public void UpdateDisplayedStickers(EquipmentSlotUI slot)
        {
            MenuLayout.SetShown(titleBannerParent, true);
            titleText?.SetTerm(GetEquipmentSlotTerm(slot.SlotType));
            var category = EquipmentSlotRules.CategoryOfSlot(slot.SlotType);
            if (!_StickerDataDictionary.TryGetValue(category, out var stickers))
                _StickerDataDictionary[category] = stickers = DataManager.GetStickersInCategory(category, true);
            // A category without stickers leaves the target slot and the grid unchanged.
            if (stickers.Count == 0) return;
            if (_SelectedEquipmentSlot != null && _SelectedEquipmentSlot != slot) _SelectedEquipmentSlot.SetSelected(false);
            _SelectedEquipmentSlot = slot;
            _CurrentlySelectSlot = slot.SlotType;
            // The left and right slot of a pair share one grid.
            if (category == _CurrentDisplayedCategory) return;

            // Frees the buttons of the last grid, so the loop below can take them from the pool
            // again.
            DisableAllButtons();
            var found = new List<UIButton>();
            var notFound = new List<UIButton>();
            foreach (var sticker in stickers)
            {
                var button = (UIShopButton)TakePooled(_StickerButtons, CreateButton);
                var row = sticker;
                button.OnClickCallback = () =>
                {
                    HighlightButton(button);
                    // A sticker not yet found can be highlighted but not placed.
                    if (row.IsFound) PlaceSticker(row, null);
                };
                button.SetButtonImage(row.StickerSprite);
                button.DisplayedItemID = row.Sticker_Id;
                button.GameObject.SetActive(true);
                button.SetPurchased(!row.IsFound);
                (row.IsFound ? found : notFound).Add(button);
            }
            _CurrentActiveButtons.AddRange(found);
            _CurrentActiveButtons.AddRange(notFound);
            // The sibling order follows the list, so the layout shows found stickers first: A
            // found, B not found, C found come out as A, C, B.
            for (int i = 0; i < _CurrentActiveButtons.Count; i++) _CurrentActiveButtons[i].Transform.SetSiblingIndex(i);
            _CurrentDisplayedCategory = category;
            // Works on _CurrentActiveButtons, so it has to wait until that list is filled.
            CheckForEquippedStickers();

            var grid = gridParent.RectTransform;
            // The layout is brought up to date now because the scroll content takes its height
            // from the grid a few lines further on.
            LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
            grid.AnchoredPosition = new Vector2(grid.AnchoredPosition.X, 0);
            var content = displayScroll.Content;
            content.SizeDelta = new Vector2(content.SizeDelta.X, grid.Rect.Height);
            nothingSelectedCG.Alpha = 0f;
            // When no sticker in this grid is worn, the first button is highlighted, which gives
            // the controller a place to start from.
            if (_CurrentlySelectedEquipButton == null && _CurrentActiveButtons.Count > 0) HighlightButton(_CurrentActiveButtons[0]);
            StartCoroutine(SetNeighboursLater());
        }

        IEnumerator SetNeighboursLater()
        {
            yield return new WaitForSeconds(NeighbourDelay);
            // The grid may have changed meanwhile: the links are those of the grid shown now.
            SetGridLinks();
        }

        void SetGridLinks()
        {
            // Old links go first, so none leads to a button of an earlier grid. The new ones come
            // from positions: with a precision of 10, buttons at heights 100 and 104 share a row,
            // and 100 and 120 do not.
            MenuHelper.ResetAllNeighbors(_CurrentActiveButtons);
            MenuHelper.SetGridNeighbors(_CurrentActiveButtons, GridPrecision);
        }

        void HighlightButton(UIButton button)
        {
            // Highlighting the same button again does nothing, so the list does not scroll back to
            // it.
            if (button == _CurrentlySelectedEquipButton) return;
            _CurrentlySelectedEquipButton?.SetAnimatorHighlight(false);
            _CurrentlySelectedEquipButton = button;
            button.SetAnimatorHighlight(true);
            ScrollIntoView(displayScroll, gridParent, button);
        }

        void DisableAllButtons()
        {
            // The highlight goes off while the button is still known; after the release nothing
            // points to it.
            _CurrentlySelectedEquipButton?.SetAnimatorHighlight(false);
            _CurrentlySelectedEquipButton = null;
            ReleasePool(_StickerButtons, button =>
            {
                button.ResetButton(true);
                button.GameObject.SetActive(false);
            });
            _CurrentActiveButtons.Clear();
        }

        void TurnOffDisplay()
        {
            // Forgetting the category makes the next selected slot rebuild the grid, even when it
            // is the same category as before.
            _CurrentDisplayedCategory = EquipmentSlots.None;
            nothingSelectedCG.Alpha = 1f;
            _CurrentlySelectedEquipButton = null;
            MenuLayout.SetShown(titleBannerParent, false);
            DisableAllButtons();
        }

        // ---- the page opening and closing ----

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            ActivateGestures(true);
            foreach (var slot in SlotsInOrder)
                if (!slot.StickerEquipped && slot.EmptySlotButton != null && !slot.EmptySlotButton.ButtonOpen) slot.EmptySlotButton.Open(false);
            // The grid's links are made again now that the page is open.
            SetGridLinks();
            if (!ControllerConnected) return;
            // Gives the cursor the current tool's shape before it is switched on.
            Input.VirtualCursor?.SetCursorType(CursorFor(_CurrentEditMode), false);
            Input.ActivateVirtualCursor(true);
        }

        public override void CloseMenuActions()
        {
            // Also hands the mouse setting back, so the mouse stops acting as a finger outside
            // this page.
            ActivateGestures(false);
            RefreshPreview();
            if (Input != null && Input.VirtualCursorActive) Input.ActivateVirtualCursor(false);
        }

        protected override void OnDestroy()
        {
            // Covers a page destroyed while open: the mouse setting comes back here if
            // CloseMenuActions did not run. A second call finds nothing saved and changes nothing.
            ActivateGestures(false);
            equipmentButtonTemplate = null;
        }

        /// <summary>
        /// Clicks the highlighted grid button, so a found sticker goes onto the target slot just as
        /// with a tap.
        /// </summary>
        public override void ControllerPress_SpecialAction2() => _CurrentlySelectedEquipButton?.OnClick();
        /// <summary>
        /// Paging, cancel and start belong to the whole tool, so this page hands them on to the
        /// tool's menu.
        /// </summary>
        public override void ControllerPress_PageLeft() => _CreationMenu.ControllerPress_PageLeft();
        public override void ControllerPress_PageRight() => _CreationMenu.ControllerPress_PageRight();
        public override void ControllerPress_Cancel() => _CreationMenu.ControllerPress_Cancel();
        public override void ControllerPress_Start() => _CreationMenu.ControllerPress_Start();
    }
}
