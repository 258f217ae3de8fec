/*
 * Runs the drawing tool from opening to exit. SetCreationItem must be called first, because
 * MenuOpenedComplete closes the menu again with an error when no item is set. When the open
 * animation ends, the three pages are prepared and the draw page is shown; from then on tab
 * presses and page keys go through ActivateTab, which closes the old page and opens the new one
 * from its close callback. Finish and cancel set IsActive to false, show the shared popup and
 * either return through Resume or leave through ExitCreationTool, which closes the menu from the
 * callback of the save or the reset.
 */
using System.Collections;
using System.Numerics;
using CreationTool;
using Engine;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The drawing tool as one menu: the draw page and, for the player's own hero, the outfit and
    /// sticker pages behind three tabs; finish and cancel leave through a yes/no popup, and a hero that
    /// was never named is named before the tool closes. Only Finish keeps the drawing and the stickers.
    /// </summary>
    public class CreationToolMenu : Menu
    {
        public const string NullItemMessage = "Null creation item loaded. Set Creation item before opening menu.";
        public const string PopupOpenMessage = "Trying to Open a popup box when one is already open";
        public const string SaveTitleTerm = "MENU/CREATIONTOOL/POPUP/SaveTitle";
        public const string ExitSaveTerm = "MENU/CREATIONTOOL/POPUP/ExitSave";
        public const string ExitTitleTerm = "MENU/CREATIONTOOL/POPUP/ExitTitle";
        public const string NoSaveTerm = "MENU/CREATIONTOOL/POPUP/NoSave";
        const float ExitButtonGuard = 2f;             // seconds between two processed finish or cancel presses
        const float MusicFade = 1f;                   // seconds
        const float HoleFadeIn = 0.35f;               // seconds for the page over the canvas to clear
        const float PageCoverFade = 0.1f;             // seconds for it to cover the canvas when closing
        const float ReferenceHeight = 1080f;          // pixels the canvas is laid out for

        public OutfitMenu Outfit;
        public DrawToolManager DrawTool;
        public EquipmentMenu EquipMenu;
        public Image rightPageFull;
        public RectTransform rightPageHole;
        public RectTransform tabParent;
        public UIButton outfitTab, drawTab, stickerTab;
        public UIButton cancelButton, finishButton;
        public PopupMenu _PopupBox;
        public NamingPopup _NamingPopup;
        public UIButton _CurrentTab;
        public Menu _CurrentOpenPage;
        public int _CurrentTabIndex;
        public PreviewCameraRig previewCameraRig;
        public string CreationToolTrackName = "";
        public string _PreviousTrack = "";
        public CreationItem _CurrentCreationItem;
        public bool IsPlayerCreation { get; set; }
        public float _TabSwitchDelay = 0.5f;         // seconds
        public float _LastTabSwitchTime;
        public float[] CursorSpeeds = Array.Empty<float>();
        public List<Engine.Graphics.Sprite> DebugStamps = new();
        /// <summary>
        /// Starting at the lowest float lets the first finish or cancel press pass the guard,
        /// however early it comes.
        /// </summary>
        public float _LastExitButtonProcessTime = float.MinValue;

        static float Now => Time.TimeSinceStartup;
        static MyInputManager Input => MyInputManager.Instance;
        /// <summary>
        /// True also when no save is loaded, because a null save yields a null name.
        /// </summary>
        static bool NeverNamed => string.IsNullOrEmpty(GameSave.CurrentSave?.PlayerName);

        /// <summary>
        /// The order matches _CurrentTabIndex: 0 outfit, 1 draw, 2 stickers. PageKey indexes this
        /// array, so the two must change together.
        /// </summary>
        UIButton[] Tabs => new[] { outfitTab, drawTab, stickerTab };

        /// <summary>The hero preview shows the live hero drawing, so it is made with each tool rather than with the template.</summary>
        protected override void Awake()
        {
            base.Awake();
            // Without a character sprite writer on the player's default item no rig is built, and
            // ActivatePreview and UpdatePreviewStickers then do nothing. A rig that is already
            // assigned is kept.
            if (previewCameraRig != null || CreationToolManager.Instance?.PlayerDefaultCreationItem?.spriteWriter is not CharacterSpriteWriter writer) return;
            previewCameraRig = CreationContent.BuildPreviewRig(writer);
            previewCameraRig.Transform.SetParent(Transform, true);
            DrawTool.previewPanel.ShowRig(previewCameraRig);
        }

        public void SetCreationItem(CreationItem itemToDraw)
        {
            _CurrentCreationItem = itemToDraw;
            // A null item counts as not the player's own, so the tabs are hidden and tab presses
            // are refused.
            IsPlayerCreation = itemToDraw?.IsPlayerCreation ?? false;
            MenuLayout.SetShown(tabParent, IsPlayerCreation);
        }

        protected override void Start()
        {
            cancelButton.OnClickCallback = OnCancelPressed;
            finishButton.OnClickCallback = OnFinishPressed;
            outfitTab.OnClickCallback = OnOutfitPressed;
            drawTab.OnClickCallback = OnDrawPressed;
            stickerTab.OnClickCallback = OnStickerPressed;
            foreach (var tab in Tabs) tab.Transform.LocalScale = new Vector3(1, 0, 1);
        }

        // ---- opening ----

        public override void OpenMenuActions()
        {
            // A hero that has never been named can only be finished.
            if (NeverNamed) cancelButton.GameObject.SetActive(false);
            var music = MusicManager.Instance;
            if (music != null)
            {
                // The running track is remembered before the tool's own starts, since
                // CloseMenuActions plays it again.
                _PreviousTrack = music.CurrentTrack;
                music.PlayTrack(CreationToolTrackName, MusicFade, true, false);
            }
            var paintTool = DrawTool.PaintTool;
            paintTool.SetActive(false);
            // Scales the canvas against the screen height: 1080 / 2160 gives 0.5, 1080 / 720 gives
            // 1.5.
            float scale = ReferenceHeight / Screen.Height;
            paintTool.Transform.LocalScale = new Vector3(scale, scale, 1);
            // The hole stays off behind the opaque page until MenuOpenedComplete, so the canvas is
            // not seen during the open animation.
            rightPageHole.GameObject.SetActive(false);
            rightPageFull.Color = Color.White;
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            rightPageHole.GameObject.SetActive(true);
            DrawTool.PaintTool.SetActive(true);
            var manager = CreationToolManager.Instance;
            manager?.SetBackgroundCameraTarget(DrawTool.ScreenCameraController.GetComponent<Engine.Graphics.Camera>());
            // The base call above has already set IsActive, and CloseMenu clears it again.
            // Returning here keeps the pages from being initialised without an item.
            if (_CurrentCreationItem == null)
            {
                Log.Error(NullItemMessage);
                CloseMenu(null);
                return;
            }
            DrawTool.Initialize(this);
            DrawTool.SetCreationItem(_CurrentCreationItem);
            EquipMenu.Initialize(this);
            Outfit.Initialize(this);
            // The three pages are switched off first so that only the one opened next is on;
            // OpenPage switches a page's object on again.
            foreach (var page in Pages) page.GameObject.SetActive(false);
            ActivateDrawTab();
            _CurrentTabIndex = 1;
            manager?.EnableBackgroundCamera(true);
        }

        Menu[] Pages => new Menu[] { Outfit, DrawTool, EquipMenu };

        // ---- tabs ----

        public void ActivateOutfitTab() => ActivateTab(outfitTab, Outfit);

        public void ActivateDrawTab() => ActivateTab(drawTab, DrawTool);

        public void ActivateStickerTab() => ActivateTab(stickerTab, EquipMenu);

        void ActivateTab(UIButton tab, Menu page)
        {
            // The new page opens only after the old one's close animation has ended, while the
            // fields below change at once. _CurrentOpenPage can therefore name a page that is not
            // open yet, so CloseMenuActions also checks IsOpen.
            if (_CurrentOpenPage != null) _CurrentOpenPage.CloseMenu(() => OpenPage(page));
            else OpenPage(page);
            _CurrentTab?.SetAnimatorHighlight(false);
            _CurrentTab = tab;
            _CurrentOpenPage = page;
            // The outfit and sticker pages cover the canvas at once with the opaque page. For the
            // draw page nothing changes here; OpenPage fades the cover away once that page opens.
            if (page == Outfit)
            {
                rightPageFull.GameObject.SetActive(true);
                rightPageFull.Color = Color.White;
            }
            else if (page == EquipMenu) rightPageFull.Color = Color.White;
            tab.SetAnimatorHighlight(true);
            // Despite its name the field holds the moment from which the next switch is allowed: a
            // switch at 10.0 s with the 0.5 s delay stores 10.5.
            _LastTabSwitchTime = Now + _TabSwitchDelay;
        }

        void OpenPage(Menu page)
        {
            page.GameObject.SetActive(true);
            page.OpenMenu(null, null);
            if (page != DrawTool) return;
            rightPageHole.GameObject.SetActive(true);
            StartCoroutine(ChangeImageAlpha(rightPageFull, 0f, HoleFadeIn, null));
        }

        bool TabPressAllowed(UIButton tab) => Now >= _LastTabSwitchTime && IsActive && IsPlayerCreation && tab != _CurrentTab;

        public void OnOutfitPressed()
        {
            if (!TabPressAllowed(outfitTab)) return;
            _CurrentTabIndex = 0;
            ActivateOutfitTab();
        }

        public void OnDrawPressed()
        {
            if (!TabPressAllowed(drawTab)) return;
            _CurrentTabIndex = 1;
            ActivateDrawTab();
        }

        public void OnStickerPressed()
        {
            if (!TabPressAllowed(stickerTab)) return;
            _CurrentTabIndex = 2;
            ActivateStickerTab();
        }

        public override void ControllerPress_PageLeft() => PageKey(-1);

        public override void ControllerPress_PageRight() => PageKey(1);

        /// <summary>The tab beside the current one is clicked as a player would; there is no wrap-around.</summary>
        void PageKey(int direction)
        {
            // The index is moved before the click, so the delay and ownership checks have to come
            // first. From 2 a right press gives 3 and is dropped.
            if (Now < _LastTabSwitchTime || !IsPlayerCreation) return;
            int index = _CurrentTabIndex + direction;
            if (index < 0 || index > 2) return;
            _CurrentTabIndex = index;
            Tabs[index].OnClick();
        }

        public override void ControllerPress_Cancel()
        {
            if (!NeverNamed && cancelButton.ButtonOpen) OnCancelPressed();
        }

        public override void ControllerPress_Start() => OnFinishPressed();

        // ---- finish and cancel ----

        public void OnFinishPressed()
        {
            // Finish and cancel share the timestamp: after a finish at 10.0 s, presses before 12.0
            // s are ignored. A press refused here does not restart the time.
            if (Now - _LastExitButtonProcessTime < ExitButtonGuard || !IsActive) return;
            _LastExitButtonProcessTime = Now;
            IsActive = false;
            Input?.ActivateVirtualCursor(false);
            ShowPopup(ExitSaveTerm, SaveTitleTerm, Resume, SaveAndExit);
        }

        public void OnCancelPressed()
        {
            if (Now - _LastExitButtonProcessTime < ExitButtonGuard) return;
            // The time is stamped before the IsActive test, so a cancel press on an inactive menu
            // still starts the guard for both buttons.
            _LastExitButtonProcessTime = Now;
            if (!IsActive) return;
            IsActive = false;
            Input?.ActivateVirtualCursor(false);
            ShowPopup(NoSaveTerm, ExitTitleTerm, Resume, () => ExitCreationTool(false));
        }

        void Resume()
        {
            IsActive = true;
            // Only the draw and sticker pages get the virtual cursor back, and only with a
            // controller connected; the outfit page goes without it.
            bool drawingPage = DrawTool.IsActive || EquipMenu.IsActive;
            if (drawingPage && Input != null && Input.ControllerConnected) Input.ActivateVirtualCursor(true);
        }

        void SaveAndExit()
        {
            _PopupBox.GameObject.SetActive(false);
            if (!IsPlayerCreation || !NeverNamed)
            {
                ExitCreationTool(true);
                return;
            }
            _NamingPopup.GameObject.SetActive(true);
            _NamingPopup.InititalizePopup(() => ExitCreationTool(true));
            _NamingPopup.OpenMenu(null, null);
        }

        public void ExitCreationTool(bool saveCharacter)
        {
            if (!saveCharacter)
            {
                DrawTool.ResetDrawing(() => CloseMenu(null));
                return;
            }
            // Stickers are applied before the drawing is saved. Closing waits for SaveDrawing's
            // callback, whereas the game save is queued as soon as SaveDrawing returns.
            EquipMenu.ApplyStickers();
            DrawTool.SaveDrawing(() =>
            {
                CloseMenu(null);
                if (GameSave.CurrentSave != null) DataManager.SetCreationItemFound(_CurrentCreationItem.CreationId, true);
                AchievementTracker.FinishedVillageDrawing();
            });
            Vantor.Managers.GameManager.Instance?.QueueSave(0);
        }

        // ---- the shared popup ----

        public void OpenPopupBox(string locTerm, string titleTerm, Action noCallback, Action yesCallback)
        {
            // Keeps a caller from replacing the callbacks of a question still on screen. The
            // menu's own finish and cancel call ShowPopup directly, having cleared IsActive first.
            if (_PopupBox.GameObject.ActiveSelf)
            {
                Log.Error(PopupOpenMessage);
                return;
            }
            ShowPopup(locTerm, titleTerm, noCallback, yesCallback);
        }

        void ShowPopup(string locTerm, string titleTerm, Action noCallback, Action yesCallback)
        {
            _PopupBox.GameObject.SetActive(true);
            _PopupBox.SetHeaderText(titleTerm);
            _PopupBox.SetLocalizeDescriptionTerm(locTerm);
            _PopupBox.NoPressedCallback = noCallback;
            _PopupBox.YesPressedCallback = yesCallback;
            _PopupBox.OpenMenu(null, null);
        }

        public void SetPopupParams(string key, string value) => _PopupBox.SetNewParam(key, value);

        public void ActivatePreview(bool isActive)
        {
            if (previewCameraRig != null) previewCameraRig.GameObject.SetActive(isActive);
        }

        public void UpdatePreviewStickers(List<StickerSaveData> newStickers) => previewCameraRig?.UpdateStickers(newStickers);

        public void OnNameFinishPressed()
        {
            if (IsActive) IsActive = false;
        }

        // ---- closing ----

        public override void CloseMenuActions()
        {
            if (_CurrentOpenPage != null && _CurrentOpenPage.IsOpen) _CurrentOpenPage.CloseMenu(null);
            if (!string.IsNullOrEmpty(_PreviousTrack)) MusicManager.Instance?.PlayTrack(_PreviousTrack, MusicFade, false, false);
            // The canvas and its hole are switched off only after the page has faded in over them,
            // so they do not vanish in view.
            StartCoroutine(ChangeImageAlpha(rightPageFull, 1f, PageCoverFade, () =>
            {
                rightPageHole.GameObject.SetActive(false);
                DrawTool.PaintTool.SetActive(false);
            }));
            CreationToolManager.Instance?.CheckForSaves();
        }

        public override void MenuClosedComplete()
        {
            // Tested as in the base class, so a stray close event leaves the camera alone. The
            // base call comes last because it may destroy or switch off this object.
            if (menuWasOpened) CreationToolManager.Instance?.EnableBackgroundCamera(false);
            base.MenuClosedComplete();
        }
    }
}
