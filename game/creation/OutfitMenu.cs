/*
 * Runs the page where an outfit is picked and then saved or loaded. Initialize pairs the manager's
 * loadouts with the slot buttons; a click goes through SelectLoadoutButton, which tracks the
 * highlighted button, and SelectLoadout, which binds the save and load buttons to that outfit.
 * Their clicks open a popup whose callback calls SaveLoadout or LoadLoadout and then clears the
 * pick. Saving reads the canvas, the preview picture and the equipped stickers, while loading
 * writes the canvas and the stickers. Initialize has to run first, because it supplies the
 * creation menu the other steps go through.
 */
using System.Globalization;
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The outfit page of the creation tool: four outfits, each a copy of the hero drawing, the stickers
    /// worn with it and a preview icon. An outfit button is picked, then saved into or loaded back onto
    /// the canvas and the sticker page, each after a yes/no popup.
    /// </summary>
    public class OutfitMenu : Menu
    {
        public const string MissingLoadoutMessage = "Loadoutdata or Character texture null";
        public const string SaveTerm = "MENU/CREATIONTOOL/POPUP/SaveLoadout";
        public const string SaveTitleTerm = "MENU/CREATIONTOOL/POPUP/SaveLoadoutTitle";
        public const string LoadTerm = "MENU/CREATIONTOOL/POPUP/LoadLoadout";
        public const string LoadTitleTerm = "MENU/CREATIONTOOL/POPUP/LoadLoadoutTitle";
        public const string NumberParam = "NUM";
        const float IconPixelsPerUnit = 100f;

        public CreationToolMenu _CreationMenu;
        public List<UIButton> layoutSlots = new();
        public PreviewCameraRig previewCameraRig;
        public RectTransform previewRT;
        public RawImage rawImage;
        public Image previewImage;
        public RectTransform previewTextParent;
        /// <summary>
        /// Labels for outfits with nothing saved yet. The array may be shorter than the outfit
        /// list, so its users check the index first.
        /// </summary>
        public RectTransform[] outfitEmptyText = Array.Empty<RectTransform>();
        public PreviewCameraRig.PreviewAnimations _CurrentAnimation;
        public UIButton saveButton;
        public UIMultiText saveButtonMultiText;
        public UIButton loadButton;
        public UIMultiText loadButtonMultiText;
        /// <summary>
        /// Null means no outfit is picked; ControllerPress_Cancel relies on this to choose between
        /// dropping the pick and passing Cancel on.
        /// </summary>
        public UIButton _CurrentSelectedButton;

        /// <summary>
        /// Without a manager this gives a new empty list, so Initialize wires no slots instead of
        /// failing.
        /// </summary>
        static List<LoadoutData> Loadouts => CreationToolManager.Instance?.CurrentLoadouts ?? new List<LoadoutData>();

        /// <summary>
        /// LoadoutIndex counts from zero but players see numbers from one, so index 0 reads "1".
        /// </summary>
        static string Number(LoadoutData loadout) => (loadout.LoadoutIndex + 1).ToString(CultureInfo.InvariantCulture);

        public void Initialize(CreationToolMenu creationMenu)
        {
            _CreationMenu = creationMenu;
            previewCameraRig = creationMenu.previewCameraRig;
            if (rawImage != null && previewCameraRig != null) rawImage.Texture = previewCameraRig.PreviewTexture;
            var loadouts = Loadouts;
            // Outfits and buttons are matched by position, and the shorter list ends the loop.
            // With four outfits and three buttons, the fourth outfit gets no button.
            for (int i = 0; i < loadouts.Count && i < layoutSlots.Count; i++)
            {
                // Both locals are declared inside the loop so that each click handler keeps its
                // own pair; capturing i instead would leave the handlers sharing its final value.
                var loadout = loadouts[i];
                var button = layoutSlots[i];
                button.OnClickCallback = () =>
                {
                    SelectLoadoutButton(button);
                    SelectLoadout(loadout);
                };
                bool empty = loadout.NewLoadout;
                if (i < outfitEmptyText.Length) MenuLayout.SetShown(outfitEmptyText[i], empty);
                if (!empty) button.SetButtonImage(loadout.IconSprite);
            }
            // Saving has no target until SelectLoadout binds one.
            saveButton.OnClickCallback = null;
        }

        public void SelectLoadoutButton(UIButton newButton)
        {
            // The old button is cleared before the new one is set, so picking the same button
            // twice leaves it selected.
            _CurrentSelectedButton?.SetSelected(false);
            _CurrentSelectedButton = newButton;
            if (newButton == null) ClosePreview();
            else newButton.SetSelected(true);
        }

        public void SelectLoadout(LoadoutData loadoutData)
        {
            var number = Number(loadoutData);
            loadButtonMultiText?.SetParam(NumberParam, number);
            saveButtonMultiText?.SetParam(NumberParam, number);
            // Only an outfit that has been saved can be loaded. An empty one closes the load
            // button and drops its callback, so the previously picked outfit cannot be loaded by
            // mistake.
            if (!loadoutData.NewLoadout)
            {
                if (!loadButton.ButtonOpen) loadButton.Open(false);
                loadButton.OnClickCallback = () => ConfirmLoad(loadoutData);
            }
            else if (loadButton.ButtonOpen)
            {
                loadButton.Close(false);
                loadButton.OnClickCallback = null;
            }
            if (!saveButton.ButtonOpen) saveButton.Open(false);
            saveButton.OnClickCallback = () => ConfirmSave(loadoutData);
        }

        void ConfirmLoad(LoadoutData loadout)
        {
            _CreationMenu.SetPopupParams(NumberParam, Number(loadout));
            _CreationMenu.OpenPopupBox(LoadTerm, LoadTitleTerm, null, () =>
            {
                LoadLoadout(loadout);
                SelectLoadoutButton(null);
                ActivateAllButtons(false);
            });
        }

        void ConfirmSave(LoadoutData loadout)
        {
            _CreationMenu.SetPopupParams(NumberParam, Number(loadout));
            // Held in a local because the callback runs later and itself clears
            // _CurrentSelectedButton.
            var button = _CurrentSelectedButton;
            _CreationMenu.OpenPopupBox(SaveTerm, SaveTitleTerm, null, () =>
            {
                // Saving comes first because it may replace IconSprite, which the button is given
                // next.
                SaveLoadout(loadout);
                button?.SetButtonImage(loadout.IconSprite);
                SelectLoadoutButton(null);
                ActivateAllButtons(false);
                if (!loadout.NewLoadout) return;
                loadout.NewLoadout = false;
                // The label is looked up by LoadoutIndex here but by list position in Initialize,
                // so the two must agree for the right label to be hidden.
                if (loadout.LoadoutIndex < outfitEmptyText.Length) MenuLayout.SetShown(outfitEmptyText[loadout.LoadoutIndex], false);
            });
        }

        /// <summary>The drawing as the canvas holds it now, the preview's picture and copies of the stickers become the outfit.</summary>
        public void SaveLoadout(LoadoutData loadoutData)
        {
            var drawing = _CreationMenu.DrawTool.canvasController.GetTexture();
            var character = loadoutData.CharacterTexture;
            // The outfit's own texture is reused while its size matches the drawing. A first save
            // or a changed canvas size makes a new one, since the copy below needs equal
            // dimensions.
            if (character == null || character.Width != drawing.Width || character.Height != drawing.Height)
                character = loadoutData.CharacterTexture = new Texture2D(drawing.Width, drawing.Height, TextureFormat.RGBA32, false) { Name = "Loadout " + loadoutData.LoadoutIndex };
            Graphics.CopyTexture(drawing, character);
            character.Apply();
            // The picture on show is used if it is a render texture, otherwise the rig's. If
            // neither exists the outfit keeps its earlier icon.
            var preview = rawImage?.Texture as RenderTexture ?? previewCameraRig?.PreviewTexture;
            if (preview != null)
            {
                loadoutData.IconTexture = preview.ToTexture2D();
                var icon = loadoutData.IconTexture;
                loadoutData.IconSprite = Sprite.Create(icon, new Rect(0, 0, icon.Width, icon.Height), new Vector2(0.5f, 0.5f), IconPixelsPerUnit);
            }
            // Copies: later edits on the sticker page or a cancelled tool leave the outfit as saved.
            loadoutData.SavedStickers = _CreationMenu.EquipMenu.GetEquippedStickers().Select(Copy).ToList();
            // Handed over last, once drawing, icon and stickers are all in the record.
            CreationToolManager.Instance?.SaveLoadout(loadoutData);
        }

        /// <summary>
        /// EquipmentSlotUI writes offset, rotation and scale straight into the record it holds, so
        /// a shared record would change with it. A field added to StickerSaveData must be added
        /// here too, or outfits lose it.
        /// </summary>
        static StickerSaveData Copy(StickerSaveData s) => new()
        {
            StickerID = s.StickerID, SlotType = s.SlotType, Offset = s.Offset, Scale = s.Scale, Rotation = s.Rotation,
        };

        public void LoadLoadout(LoadoutData loadoutData)
        {
            // A missing outfit or drawing is logged and leaves both canvas and stickers untouched.
            if (loadoutData?.CharacterTexture == null)
            {
                Log.Error(MissingLoadoutMessage);
                return;
            }
            var canvas = _CreationMenu.DrawTool.canvasController;
            var working = canvas.BackLayerController.RenderTexture;
            canvas.SetTexture(FitToCanvas(loadoutData.CharacterTexture, working.Width, working.Height));
            _CreationMenu.EquipMenu.SetEquipedStickers(loadoutData.SavedStickers);
        }

        /// <summary>An outfit picture of another size is scaled to the canvas, so the whole drawing comes back.</summary>
        static Texture2D FitToCanvas(Texture2D picture, int width, int height)
        {
            // A matching picture is returned as it is, not copied.
            if (picture.Width == width && picture.Height == height) return picture;
            var fitted = new Texture2D(width, height, TextureFormat.RGBA32, false) { Name = picture.Name };
            var pixels = new Color32[width * height];
            // Each target pixel takes one source pixel, without blending. Multiplying before
            // dividing keeps the integer maths useful: from 512 wide to 1024, x = 1023 reads
            // column 1023 * 512 / 1024 = 511, the last one.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    pixels[y * width + x] = picture.GetPixel32(x * picture.Width / width, y * picture.Height / height);
            fitted.SetPixels32(pixels);
            fitted.Apply();
            return fitted;
        }

        public void ActivateAllButtons(bool isActive)
        {
            // Open and Close are called only on a button that is in the other state. Closing
            // leaves OnClickCallback in place, so ButtonOpen is what tells whether a click may
            // run.
            foreach (var button in new[] { saveButton, loadButton })
            {
                if (isActive && !button.ButtonOpen) button.Open(false);
                else if (!isActive && button.ButtonOpen) button.Close(false);
            }
        }

        public void ClosePreview()
        {
            MenuLayout.SetShown(previewImage, false);
            MenuLayout.SetShown(previewTextParent, false);
        }

        public void SetPreview(LoadoutData loadData)
        {
            previewImage.Sprite = loadData.IconSprite;
            MenuLayout.SetShown(previewImage, true);
            MenuLayout.SetShown(previewTextParent, true);
        }

        // ---- opening and closing ----

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            ResetOutfitButtons();
            if (ControllerConnected && layoutSlots.Count > 0) SetFirstSelected(layoutSlots[0].GameObject);
        }

        public override void CloseMenuActions()
        {
            ResetOutfitButtons();
            SetFirstSelected(null);
            // Clearing the pick means the next visit starts with none; otherwise the first Cancel
            // there would only drop the old one.
            SelectLoadoutButton(null);
            ActivateAllButtons(false);
            ClosePreview();
        }

        /// <summary>
        /// Clears the looks of the slot buttons only; _CurrentSelectedButton is left alone, which
        /// is why closing the page also calls SelectLoadoutButton(null).
        /// </summary>
        void ResetOutfitButtons()
        {
            foreach (var button in layoutSlots)
            {
                button.SetSelected(false);
                button.CursorHighlight(false, false);
                button.SetAnimatorHighlight(false);
            }
        }

        static bool ControllerConnected => MyInputManager.Instance != null && MyInputManager.Instance.ControllerConnected;

        // ---- controller ----

        public override void ControllerPress_SpecialAction1()
        {
            // A closed button can still hold the callback of an earlier outfit, so the press
            // counts only while it is open.
            if (loadButton.ButtonOpen) loadButton.OnClick();
        }

        public override void ControllerPress_SpecialAction2()
        {
            if (saveButton.ButtonOpen) saveButton.OnClick();
        }

        public override void ControllerPress_Cancel()
        {
            // Cancel works in two steps: with an outfit picked it drops the pick and closes both
            // buttons, and the next press goes to the creation menu.
            if (_CurrentSelectedButton == null)
            {
                _CreationMenu.ControllerPress_Cancel();
                return;
            }
            SelectLoadoutButton(null);
            ActivateAllButtons(false);
        }

        public override void ControllerPress_Start() => _CreationMenu.ControllerPress_Start();
        public override void ControllerPress_PageLeft() => _CreationMenu.ControllerPress_PageLeft();
        public override void ControllerPress_PageRight() => _CreationMenu.ControllerPress_PageRight();
    }
}
