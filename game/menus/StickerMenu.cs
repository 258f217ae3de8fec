/*
 * Runs a menu of up to three tabs that share one grid, one display area and two pools of buttons.
 * Start builds the pools and binds the tabs, each opening reads the toy data again, and
 * MenuOpenedComplete clicks the first tab. A tab click clears the display and fills the panel:
 * StartPanel empties _TurnOnList, the fill method adds pooled buttons, and FinishPanel starts the
 * coroutine that opens them. The body-part buttons have a coroutine of their own; for both, the
 * running one is kept in a field and stopped before the next starts.
 */
using System.Collections;
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The collection book of the village: the toys the player owns with an animated preview, the
    /// stickers of one body part at a time (found ones first, unfound ones behind a blocker), and the
    /// player's drawings, which can be opened again in the creation tool.
    /// </summary>
    public class StickerMenu : Menu
    {
        public const float SelectionGuardSeconds = 0.15f;   // a second selection within this is ignored
        public const float CategoryStepSeconds = 0.05f;     // between two body-part buttons opening or closing
        public const float CategoryMoveDelay = 0.3f;        // seconds after a body-part change before the next by controller
        public const float MusicFadeSeconds = 1f;
        const string NoText = "-clear-";                    // the term of no text

        public UIShopButton stickerButtonTemplate;
        public UIButton toyButtonTemplate;
        public UIButton closeButton;
        public UIButton openDrawingButton;
        public UIButton toyTab, stickerTab, drawingTab;
        public UIButton _CurrentTab;
        /// <summary>
        /// Holds just the tabs that BindTab accepted, in binding order. The first is the one shown
        /// on opening, and paging by controller walks this list.
        /// </summary>
        public List<UIButton> _CurrentActiveTabs = new();
        public UIMultiText panelTitleText;
        public ScrollRect displayScrollRect;
        public GridLayoutGroup gridParent;
        public RectTransform categoryButtonParentRT;
        public CategoryButton _CurrentCategoryButton;
        public List<CategoryButton> _CategoryButtons = new();
        public RectTransform topControllerButton, bottomControllerButton;
        public UIMultiText itemName;
        public LocalizedText itemDescription;
        public Image stickerDisplayImage;
        public RectTransform toyDisplayParent;
        public RectTransform missingDisplayParent;
        public UIDisplayToy _CurrentToyDisplay;
        /// <summary>
        /// Keyed by Mechanic_Id. The values are templates: the display shows a copy, so destroying
        /// the copy leaves the entry usable.
        /// </summary>
        public Dictionary<string, UIDisplayToy> _CachedUIDisplayToys = new();
        public UIButton _CurrentSelectedButton;
        public List<MechanicData> _AllMechData = new();
        public List<MechanicData> _PlayerPoolData = new();
        /// <summary>
        /// The rows of a slot are asked for once, on the first visit to its body part, and then
        /// kept as long as this menu object.
        /// </summary>
        public Dictionary<EquipmentSlots, List<StickerData>> _StickerDataDictionary = new();
        public List<UIShopButton> _CurrentStickerButtons = new();
        public List<UIButton> _CurrentToyButtons = new();
        public int _StartingCount = 20;
        /// <summary>
        /// Buttons waiting to open, in the order in which they open and are linked for navigation.
        /// </summary>
        public List<UIButton> _TurnOnList = new();
        public Coroutine _ButtonTurnOnSequence;
        public string StickerTrackName = "";
        public string _PreviousMusicTrackName = "";
        public bool _RecentlySelected;
        public float _StickerDisplayResetTime;
        public float _LastTabSwitchTime = float.NegativeInfinity;
        public float _TabChangeDelay = 0.4f;                // seconds between two tab changes by controller
        public int _CurrentCategoryIndex;
        /// <summary>
        /// Holds the earliest time of the next controller move, not the time of the last one: a
        /// change at 10.0 stores 10.3.
        /// </summary>
        public float _LastCategoryMoveTime;
        /// <summary>
        /// True only from the end of TurnOnCategories to the start of TurnOffCategories; while it
        /// is false the controller cannot change the body part.
        /// </summary>
        public bool _CategoryOpen;

        Coroutine _CategorySequence;
        /// <summary>
        /// The toy whose preview the display shows or waits for; null once the display has been
        /// cleared.
        /// </summary>
        string _SelectedToyId;

        // ---- opening and closing ----

        public override void OpenMenuActions()
        {
            var music = MusicManager.Instance;
            if (!string.IsNullOrEmpty(StickerTrackName) && music != null)
            {
                // Read before PlayTrack, since CloseMenuActions goes back to the track that was
                // playing before the book opened.
                _PreviousMusicTrackName = music.CurrentTrack;
                music.PlayTrack(StickerTrackName, MusicFadeSeconds, true, false);
            }
            Initialize();
            base.OpenMenuActions();
        }

        void Initialize()
        {
            _AllMechData = DataManager.GetAllMechanics();
            _PlayerPoolData = DataManager.GetPlayerPool();
            // The order found here is the order in which the buttons open and in which the
            // controller steps through them.
            _CategoryButtons = categoryButtonParentRT != null
                ? categoryButtonParentRT.GetComponentsInChildren<CategoryButton>(true).ToList()
                : new List<CategoryButton>();
            foreach (var category in _CategoryButtons)
            {
                var button = category;
                button.OnClickCallback = () => ChangeCategory(button);
                // This sets the look of a body part that is not current; the button itself is
                // opened later by TurnOnCategories.
                button.SetActive(false);
            }
            itemName?.SetTerm(NoText);
            itemDescription?.SetTerm(NoText);
        }

        protected override void Start()
        {
            CreateButtonPools();
            if (closeButton != null) closeButton.OnClickCallback = OnPressCancel;
            InitializeTabs();
        }

        /// <summary>
        /// Start must have bound the tabs by now. With no bound tab the panel stays empty.
        /// </summary>
        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            if (_CurrentActiveTabs.Count > 0) _CurrentActiveTabs[0].OnClickCallback?.Invoke();
            closeButton?.Open(false);
        }

        public override void CloseMenuActions()
        {
            if (!string.IsNullOrEmpty(_PreviousMusicTrackName))
                MusicManager.Instance?.PlayTrack(_PreviousMusicTrackName, MusicFadeSeconds, false, false);
            if (openDrawingButton != null && openDrawingButton.ButtonOpen) openDrawingButton.Close(false);
            base.CloseMenuActions();
        }

        /// <summary>
        /// The IsActive test also refuses a close while the creation tool is open, since
        /// OpenDrawing sets it to false for that time.
        /// </summary>
        public void OnPressCancel()
        {
            if (IsActive) CloseMenu(null);
        }

        // ---- controller ----

        public override void ControllerPress_Cancel()
        {
            // The close button is the gate: it opens in MenuOpenedComplete, so a cancel press
            // while the menu is still opening is ignored.
            if (closeButton == null || !closeButton.ButtonOpen) return;
            closeButton.Close(false);
            CloseMenu(null);
        }

        /// <summary>
        /// Goes through the button, so it opens the drawing that DrawingSelected last bound to it
        /// and does nothing while no drawing is offered.
        /// </summary>
        public override void ControllerPress_SpecialAction2()
        {
            if (openDrawingButton != null && openDrawingButton.ButtonOpen) openDrawingButton.OnClick();
        }

        public override void ControllerPress_PageLeft() => PageTab(-1);

        public override void ControllerPress_PageRight() => PageTab(1);

        /// <summary>
        /// Limits the controller alone; clicks on a tab do not pass here. After a switch at 5.0 a
        /// press at 5.3 is dropped and one at 5.5 goes through. The start value of negative
        /// infinity lets the first press through.
        /// </summary>
        void PageTab(int direction)
        {
            if (Time.TimeSinceStartup - _LastTabSwitchTime > _TabChangeDelay) CycleTab(direction);
        }

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            if (!_CategoryOpen || player == null) return;
            if (player.GetButtonDown(InputConsts.Action.Draw_Tool.CATEGORY_UP)) ChangeCategoryIndex(-1);
            else if (player.GetButtonDown(InputConsts.Action.Draw_Tool.CATEGORY_DOWN)) ChangeCategoryIndex(1);
        }

        // ---- button pools ----

        void CreateButtonPools()
        {
            // Makes _StartingCount buttons of each kind, so a count of 20 gives 40. Both kinds sit
            // under the same grid, so the unused ones must stay hidden.
            for (int i = 0; i < _StartingCount; i++)
            {
                var sticker = CreateNewStickerButton();
                _CurrentStickerButtons.Add(sticker);
                HidePooled(sticker);
                var toy = CreateNewToyButton();
                _CurrentToyButtons.Add(toy);
                HidePooled(toy);
            }
        }

        UIShopButton CreateNewStickerButton() => Instantiate(stickerButtonTemplate, gridParent.Transform);

        UIButton CreateNewToyButton() => Instantiate(toyButtonTemplate, gridParent.Transform);

        /// <summary>
        /// Serves the sticker tab and the drawing tab, which is why a button must come back with no
        /// trace of its last use.
        /// </summary>
        UIShopButton GetStickerButton() => TakePooled(_CurrentStickerButtons, CreateNewStickerButton);

        UIButton GetToyButton() => TakePooled(_CurrentToyButtons, CreateNewToyButton);

        void DisableAllToyButtons()
        {
            ReleasePool(_CurrentToyButtons, ResetPooled);
            // The button may stand for another item next time, so the reference is dropped before
            // Select could act on it.
            _CurrentSelectedButton = null;
        }

        void DisableAllStickerButtons()
        {
            ReleasePool(_CurrentStickerButtons, button =>
            {
                ResetPooled(button);
                // Drawings take these buttons without setting the purchased state, so a blocker
                // left from an unfound sticker would show on top of a drawing.
                button.SetPurchased(false);
            });
            _CurrentSelectedButton = null;
        }

        static void ResetPooled(UIButton button)
        {
            button.ResetButton(true);
            button.GameObject.SetActive(false);
        }

        /// <summary>A pooled button set up for an item: its picture, click and selection, scaled to zero and shown.</summary>
        void SetUpItemButton(UIButton button, Engine.Graphics.Sprite picture, Action click)
        {
            button.SetButtonImage(picture);
            // These replace the callbacks of the button's last use, which may have belonged to an
            // item of another tab.
            button.OnClickCallback = click;
            button.OnSelectedCallback = () => UIButtonSelected(button);
            // Keeps the button out of sight until TurnOnButtons reaches it, although it is already
            // active and has its place in the grid.
            button.Transform.LocalScale = new Vector3(0, 0, 1);
            button.GameObject.SetActive(true);
        }

        // ---- tabs ----

        void InitializeTabs()
        {
            BindTab(toyTab, InitializeToyPanel);
            BindTab(stickerTab, InitializeStickerPanel);
            // Without drawings the tab is hidden and not bound, so paging skips it. This is
            // decided once, in Start.
            if (DataManager.GetAllCreationItemIDs(false).Count > 0) BindTab(drawingTab, InitializeDrawingPanel);
            else if (drawingTab != null) drawingTab.GameObject.SetActive(false);
        }

        void BindTab(UIButton tab, Action fillPanel)
        {
            if (tab == null) return;
            tab.OnClickCallback = () =>
            {
                // On false the panel is left as it is. Otherwise ClearDisplay must come before
                // fillPanel, because it takes back the buttons of both pools.
                if (!SelectTab(tab)) return;
                ClearDisplay();
                fillPanel();
            };
            tab.Transform.LocalScale = new Vector3(1, 0, 1);
            _CurrentActiveTabs.Add(tab);
        }

        /// <summary>
        /// Like the two methods after it, refills the panel without SelectTab, so _CurrentTab and
        /// the highlight stay as they were.
        /// </summary>
        public void ActivateToyTab()
        {
            ClearDisplay();
            InitializeToyPanel();
        }

        public void ActivateStickerTab()
        {
            ClearDisplay();
            InitializeStickerPanel();
        }

        public void ActivateDrawingTab()
        {
            ClearDisplay();
            InitializeDrawingPanel();
        }

        bool SelectTab(UIButton tab) => MoveTabHighlight(ref _CurrentTab, tab);

        void CycleTab(int direction)
        {
            // The time is stamped only when a tab was really clicked, so a press without effect
            // costs no delay.
            if (ClickTabBeside(_CurrentActiveTabs, _CurrentTab, direction)) _LastTabSwitchTime = Time.TimeSinceStartup;
        }

        // ---- the panel ----

        /// <summary>
        /// Also turns the body-part buttons off while they are still opening, so a quick tab change
        /// leaves no prompts behind and the sticker tab starts again from its first body part.
        /// </summary>
        void ClearDisplay()
        {
            ClearDisplayPanel();
            DisableAllToyButtons();
            DisableAllStickerButtons();
            if (_CategoryOpen || _CategorySequence != null)
            {
                // Opening and closing must not run together, or both would work on the same
                // buttons.
                if (_CategorySequence != null) StopCoroutine(_CategorySequence);
                _CategorySequence = StartCoroutine(TurnOffCategories());
            }
            if (openDrawingButton != null && openDrawingButton.ButtonOpen) openDrawingButton.Close(false);
        }

        void ClearDisplayPanel()
        {
            itemName?.SetTerm(NoText);
            itemDescription?.SetTerm(NoText);
            if (stickerDisplayImage != null)
            {
                stickerDisplayImage.Enabled = false;
                stickerDisplayImage.Sprite = null;
            }
            MenuLayout.SetShown(toyDisplayParent, false);
            MenuLayout.SetShown(missingDisplayParent, false);
            // Only the shown copy goes, not the cached template. With _SelectedToyId cleared as
            // well, a preview that arrives late is cached but not shown.
            if (_CurrentToyDisplay != null) Destroy(_CurrentToyDisplay.GameObject);
            _CurrentToyDisplay = null;
            _SelectedToyId = null;
        }

        /// <summary>
        /// Must come before the first button is added: a sequence still running reads _TurnOnList
        /// and would go on with the new panel's buttons.
        /// </summary>
        void StartPanel()
        {
            if (_ButtonTurnOnSequence != null) StopCoroutine(_ButtonTurnOnSequence);
            _ButtonTurnOnSequence = null;
            _TurnOnList.Clear();
        }

        void FinishPanel()
        {
            _ButtonTurnOnSequence = StartCoroutine(TurnOnButtons());
            LayoutRebuilder.ForceRebuildLayoutImmediate(gridParent.RectTransform);
        }

        /// <summary>Opens the panel's buttons one a frame, then links them as a grid and selects the first.</summary>
        IEnumerator TurnOnButtons()
        {
            // Waiting a frame lets FinishPanel rebuild the layout first, so the grid height read
            // below belongs to the new buttons. The content takes over that height, which lets
            // scrolling reach the last row.
            yield return null;
            var content = displayScrollRect.Content;
            content.SizeDelta = new Vector2(content.SizeDelta.X, gridParent.RectTransform.Rect.Height);
            // The twelfth button opens eleven frames after the first. A tab change in the meantime
            // ends the loop through StartPanel.
            for (int i = 0; i < _TurnOnList.Count; i++)
            {
                _TurnOnList[i].Open(false);
                yield return null;
            }
            SetGridNavigation(_TurnOnList);
            SetFirstSelected(_TurnOnList.Count > 0 ? _TurnOnList[0].GameObject : null);
            _TurnOnList.Clear();
            // Null tells StartPanel that nothing is left to stop.
            _ButtonTurnOnSequence = null;
        }

        void Select(UIButton button)
        {
            // The old button is switched off first, so pressing the selected button again still
            // leaves it selected.
            _CurrentSelectedButton?.SetSelected(false);
            _CurrentSelectedButton = button;
            button.SetSelected(true);
        }

        /// <summary>
        /// Toys, stickers and drawings all test the flag on entry: after a selection at 2.00 the
        /// next one counts from about 2.15. A refused selection does not get here, so it cannot
        /// lengthen the wait.
        /// </summary>
        void GuardSelection()
        {
            _RecentlySelected = true;
            Invoke(ResetRecentSelected, SelectionGuardSeconds);
        }

        public void ResetRecentSelected() => _RecentlySelected = false;

        /// <summary>
        /// Pooled buttons also call this from OnSelectedCallback, so the grid follows a selection
        /// made without a click.
        /// </summary>
        public void UIButtonSelected(UIButton button) => ScrollIntoView(displayScrollRect, gridParent, button);

        // ---- toys ----

        void InitializeToyPanel()
        {
            StartPanel();
            foreach (var row in _AllMechData)
            {
                // The toys keep the order of _AllMechData; the player's pool only decides which of
                // them appear.
                if (!IsActiveToy(row)) continue;
                var button = GetToyButton();
                var toy = row;
                SetUpItemButton(button, row.BarSprite, () => SelectToyButton(button, toy));
                _TurnOnList.Add(button);
            }
            panelTitleText?.SetTerm("MENU/GENERAL/Toys");
            FinishPanel();
        }

        bool IsActiveToy(MechanicData row) => _PlayerPoolData.Contains(row);

        public void SelectToyButton(UIButton button, MechanicData row)
        {
            if (_RecentlySelected) return;
            Select(button);
            // Has to run before the id and the two terms are set, since it wipes all three.
            ClearDisplayPanel();
            string id = row.Mechanic_Id;
            _SelectedToyId = id;
            // _SelectedToyId is already set here because the callback compares against it, however
            // soon it comes.
            if (_CachedUIDisplayToys.TryGetValue(id, out var cached) && cached != null) InstantiateToyUI(cached);
            else DataManager.GetUIDisplayToy(id, preview => ToyPreviewArrived(id, button, preview));
            itemName?.SetTerm("TOYS/NAME/" + id);
            itemDescription?.SetTerm("TOYS/DESC/" + id);
            GuardSelection();
            UIButtonSelected(button);
        }

        /// <summary>A preview is kept for later, but shown only when its toy is still the one selected on the toy tab.</summary>
        void ToyPreviewArrived(string id, UIButton button, UIDisplayToy preview)
        {
            // The preview may arrive after this menu object is gone.
            if (this == null) return;
            if (preview != null) _CachedUIDisplayToys[id] = preview;
            // The button alone is not enough, since a pooled button may stand for another toy by
            // now, so the id is compared too. The last test handles double requests: choosing A,
            // then B, then A again before anything arrives asks for A twice, and the second
            // arrival finds the first one's copy in place.
            bool stillWanted = _CurrentTab == toyTab && _CurrentSelectedButton == button && _SelectedToyId == id && _CurrentToyDisplay == null;
            if (!stillWanted) return;
            if (preview != null) InstantiateToyUI(preview);
            else
            {
                // Nothing was cached for this toy, so the next selection asks for its preview
                // again.
                MenuLayout.SetShown(toyDisplayParent, true);
                MenuLayout.SetShown(missingDisplayParent, true);
            }
        }

        void InstantiateToyUI(UIDisplayToy template)
        {
            _CurrentToyDisplay = Instantiate(template, toyDisplayParent.Transform);
            MenuLayout.SetShown(toyDisplayParent, true);
        }

        // ---- stickers ----

        void InitializeStickerPanel()
        {
            _CurrentCategoryIndex = 0;
            // ChangeCategory skips a button that is already current. TurnOffCategories has cleared
            // the current one, so the first body part is filled again on a return to this tab.
            if (_CategoryButtons.Count > 0) ChangeCategory(_CategoryButtons[0]);
            // Stops the closing sequence that ClearDisplay may have started just before.
            if (_CategorySequence != null) StopCoroutine(_CategorySequence);
            _CategorySequence = StartCoroutine(TurnOnCategories());
        }

        public void ChangeCategory(CategoryButton button)
        {
            if (button == _CurrentCategoryButton) return;
            _CurrentCategoryButton?.SetActive(false);
            panelTitleText?.SetTerm(GetTemplateSlotTerm(button.templateCategory));
            UpdateButtons(SlotOf(button));
            _CurrentCategoryButton = button;
            button.SetActive(true);
            // Only ChangeCategoryIndex reads this, so clicks on a body part are not held back.
            _LastCategoryMoveTime = Time.TimeSinceStartup + CategoryMoveDelay;
        }

        /// <summary>
        /// The two enums use different names: Body is the Back slot, Arms the Hand and Legs the
        /// Foot. A category outside the four logs an error and falls back to Head, so the panel is
        /// still filled.
        /// </summary>
        static EquipmentSlots SlotOf(CategoryButton button)
        {
            switch (button.templateCategory)
            {
                case TemplateCategory.Head: return EquipmentSlots.Head;
                case TemplateCategory.Body: return EquipmentSlots.Back;
                case TemplateCategory.Arms: return EquipmentSlots.Hand;
                case TemplateCategory.Legs: return EquipmentSlots.Foot;
                default:
                    Log.Error("No category for: " + button.templateCategory);
                    return EquipmentSlots.Head;
            }
        }

        /// <summary>No wrap-around: past the first or the last body part nothing happens.</summary>
        public void ChangeCategoryIndex(int direction)
        {
            if (Time.TimeSinceStartup < _LastCategoryMoveTime) return;
            // With four body parts, down from index 3 gives 4 and up from index 0 gives -1; both
            // are refused, and index and panel stay as they are.
            int index = _CurrentCategoryIndex + direction;
            if (index < 0 || index >= _CategoryButtons.Count) return;
            _CurrentCategoryIndex = index;
            ChangeCategory(_CategoryButtons[index]);
        }

        void UpdateButtons(EquipmentSlots slot)
        {
            // A change of body part does not pass through ClearDisplay, so the old buttons go back
            // to the pool here.
            DisableAllStickerButtons();
            StartPanel();
            if (!_StickerDataDictionary.TryGetValue(slot, out var rows))
                _StickerDataDictionary[slot] = rows = DataManager.GetStickersInCategory(slot, true);
            // StartPanel has already stopped the old sequence and emptied the list, so leaving
            // here shows an empty grid.
            if (rows == null || rows.Count == 0) return;

            var found = new List<UIButton>();
            var unfound = new List<UIButton>();
            foreach (var row in rows)
            {
                var button = GetStickerButton();
                var sticker = row;
                SetUpItemButton(button, row.StickerSprite, () => StickerSelected(button, sticker));
                // The shop button's purchased state is turned round here: an unfound sticker gets
                // true, which puts the blocker on it.
                button.SetPurchased(!row.IsFound);
                (row.IsFound ? found : unfound).Add(button);
            }
            // Pooled buttons come in no useful order, so their places are set by hand: three found
            // and two unfound stickers get 0 to 2 and then 3 and 4.
            for (int i = 0; i < found.Count; i++) found[i].Transform.SetSiblingIndex(i);
            for (int i = 0; i < unfound.Count; i++) unfound[i].Transform.SetSiblingIndex(found.Count + i);
            // Added in the same order as their places, so opening and grid navigation follow what
            // the player sees.
            _TurnOnList.AddRange(found);
            _TurnOnList.AddRange(unfound);
            FinishPanel();
        }

        /// <summary>
        /// The display needs no clearing first, as for toys, because name, description and picture
        /// are all overwritten.
        /// </summary>
        public void StickerSelected(UIButton button, StickerData row)
        {
            if (_RecentlySelected) return;
            if (row == null)
            {
                Log.Error("Null sticker data.");
                return;
            }
            Select(button);
            itemName?.SetTerm("STICKERS/NAME/" + row.Sticker_Id);
            itemDescription?.SetTerm("STICKERS/DESC/" + row.Sticker_Id);
            ShowPicture(row.StickerSprite);
            GuardSelection();
            UIButtonSelected(button);
        }

        void ShowPicture(Engine.Graphics.Sprite picture)
        {
            if (stickerDisplayImage == null) return;
            stickerDisplayImage.Sprite = picture;
            stickerDisplayImage.Enabled = true;
        }

        IEnumerator TurnOnCategories()
        {
            foreach (var button in _CategoryButtons)
            {
                button.Open(false);
                yield return new WaitForSeconds(CategoryStepSeconds);
            }
            // With four buttons the controller prompts appear after about 0.25 seconds: four steps
            // of 0.05 and this extra one. Only then does _CategoryOpen let the controller in.
            yield return new WaitForSeconds(CategoryStepSeconds);
            MenuLayout.SetShown(topControllerButton, true);
            MenuLayout.SetShown(bottomControllerButton, true);
            _CategoryOpen = true;
            _CategorySequence = null;
        }

        /// <summary>The body part that was current shows its inactive look again, ready for the next visit.</summary>
        IEnumerator TurnOffCategories()
        {
            MenuLayout.SetShown(topControllerButton, false);
            MenuLayout.SetShown(bottomControllerButton, false);
            // All this is done before the first wait, so controller moves are refused from the
            // start of the closing and no body part counts as current.
            _CategoryOpen = false;
            _CurrentCategoryButton?.SetActive(false);
            _CurrentCategoryButton = null;
            // Closes from last to first, the reverse of the opening.
            for (int i = _CategoryButtons.Count - 1; i >= 0; i--)
            {
                _CategoryButtons[i].Close(false);
                yield return new WaitForSeconds(CategoryStepSeconds);
            }
            _CategorySequence = null;
        }

        // ---- drawings ----

        void InitializeDrawingPanel()
        {
            StartPanel();
            foreach (var id in DataManager.GetAllCreationItemIDs(false))
            {
                var item = CreationToolManager.Instance?.GetCreationItemWithId(id);
                // An id without an item is left out. Without a CreationToolManager that is true of
                // each id, and the panel stays empty.
                if (item == null) continue;
                var button = GetStickerButton();
                SetUpItemButton(button, item.spriteWriter?.SpriteIcon, () => DrawingSelected(button, item));
                _TurnOnList.Add(button);
            }
            panelTitleText?.SetTerm("MENU/GENERAL/Drawings");
            FinishPanel();
        }

        public void DrawingSelected(UIButton button, CreationItem item)
        {
            if (_RecentlySelected) return;
            if (item == null)
            {
                Log.Error("Null sticker data.");
                return;
            }
            Select(button);
            itemName?.SetTerm("ITEMS/NAME/" + item.CreationId);
            itemDescription?.SetTerm("ITEMS/DESC/" + item.CreationId);
            ShowPicture(item.spriteWriter?.SpriteIcon);
            if (openDrawingButton != null)
            {
                // Bound again at each selection, so the one button opens the drawing chosen last.
                openDrawingButton.OnClickCallback = () => OpenDrawing(item);
                openDrawingButton.Open(false);
            }
            GuardSelection();
            UIButtonSelected(button);
        }

        /// <summary>The book hides and takes no input while the creation tool is open.</summary>
        void OpenDrawing(CreationItem item)
        {
            // The first callback hides the book and the second brings it back. The second also
            // opens the button again that is closed below, since the drawing is still the selected
            // one.
            MenuManager.Instance?.OpenCreationTool(item,
                () =>
                {
                    ShowBook(false);
                    IsActive = false;
                },
                () =>
                {
                    ShowBook(true);
                    IsActive = true;
                    openDrawingButton?.Open(false);
                });
            openDrawingButton?.Close(false);
        }

        /// <summary>
        /// The canvas is preferred, and the canvas group stands in without one. There raycasts must
        /// go off along with the alpha, as a transparent book would still catch presses.
        /// </summary>
        void ShowBook(bool shown)
        {
            if (MyCanvas != null) MyCanvas.Enabled = shown;
            else if (canvasGroup != null)
            {
                canvasGroup.Alpha = shown ? 1f : 0f;
                canvasGroup.BlocksRaycasts = shown;
            }
        }
    }
}
