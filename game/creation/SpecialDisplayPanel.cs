/*
 * Fills a scrolling grid with picture buttons for stamps, templates or patterns and passes the
 * choice to the draw tool manager. Buttons come from a pool in which an inactive GameObject means
 * free; the ones in use are listed in display order, and one of them is the current selection.
 * SetStamps, SetTemplate or SetPatterns fills the grid, and the opening and closing hooks then
 * restore or drop the selection. Limb templates take a detour through SideSelectPopup, whose two
 * callbacks are set just before it opens. InitializePanel has to supply the manager before a
 * template is applied or the close button is pressed.
 */
using System.Collections;
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Tintara.Controllers;
using Vantor.UI;
using RawInput = Engine.Input.Input;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// A side panel of the draw page: a scrolling grid of picture buttons drawn from a pool. The stamp
    /// panel chooses the stamp the stamp tool prints; the template panel shows the templates of one
    /// category at a time and applies the one pressed (limbs ask for a side first).
    /// </summary>
    public class SpecialDisplayPanel : Menu
    {
        public enum SpecialToolType { None = 0, Stamp = 1, Template = 2, Pattern = 3 }

        const float GridPrecision = 10f;
        const float ClickGuard = 0.2f;                 // seconds between two applied template presses
        const float CategoryGuard = 0.3f;              // seconds between two category changes by page key
        const float CategoryOpenDelay = 0.2f;          // seconds after the panel starts opening
        const float CategoryOpenStep = 0.03f;          // seconds between two category buttons opening
        public const string NullTemplateMessage = "Trying to apply a null template texture.";

        public DrawToolManager _DrawToolManager;
        public UIMultiText titleText;
        public UIButton specialToolButtonTemplate;
        public ScrollRect scrollRect;
        public RectTransform gridParent;
        public int _StartingButtonCount;
        /// <summary>
        /// Holds shown and hidden buttons alike; the active flag of each GameObject tells which are
        /// taken.
        /// </summary>
        public List<UIButton> _ToolButtonPool = new();
        /// <summary>
        /// The buttons of the present grid in picture order; neighbour links and the first
        /// highlight are made from this list.
        /// </summary>
        public List<UIButton> _CurrentToolButtons = new();
        public UIButton _CurrentSelectedButton;
        public SpecialToolType DisplayPanelType;
        public Sprite CurrentPattern { get; set; }
        public RectTransform categoryParentRT;
        public CategoryButton _CurrentCategoryButton;
        public List<CategoryButton> _CategoryButtons = new();
        /// <summary>
        /// Set by SetTemplate when there are two or more categories and cleared by SetStamps;
        /// OpenMenuActions reads it to decide whether the category buttons animate in.
        /// </summary>
        public bool OpenCategories { get; private set; }
        /// <summary>
        /// Holds the time from which the next page-key change is allowed, not the time of the last
        /// one: a change at 10.0 s stores 10.3.
        /// </summary>
        public float _LastCategoryMoveTime;
        public List<Sprite> _LoadedSprites = new();
        public Dictionary<TemplateCategory, List<Sprite>> _TemplatesDictionary = new();
        public int _CurrentCategoryIndex;
        public SideSelectPopup sideSelectPopup;
        public Vector2 _SideSelectionOffset = new(0, -25);
        /// <summary>
        /// The lowest float lets the first press through, since adding ClickGuard to it still gives
        /// a time long past.
        /// </summary>
        public float _LastClickTime = float.MinValue;

        static float Now => Time.TimeSinceStartup;

        protected override void Start()
        {
            // Buttons already placed under the grid are adopted first, hidden ones included, and
            // the loop makes up the difference: 6 found with a starting count of 10 makes 4 more.
            // Buttons that TakeButton made earlier are children of the grid too, so they are found
            // again here.
            _ToolButtonPool = gridParent != null ? gridParent.GetComponentsInChildren<UIButton>(true).ToList() : new List<UIButton>();
            while (_ToolButtonPool.Count < _StartingButtonCount) _ToolButtonPool.Add(NewButton());
        }

        protected override void OnDestroy() => specialToolButtonTemplate = null;

        public void InitializePanel(DrawToolManager drawTool) => _DrawToolManager = drawTool;

        // ---- the button pool ----

        UIButton NewButton()
        {
            var made = Instantiate(specialToolButtonTemplate, gridParent.Transform);
            // Hidden at once, because an active button counts as taken.
            made.GameObject.SetActive(false);
            return made;
        }

        /// <summary>The first pooled button not shown; the panel itself may be hidden while it is filled.</summary>
        UIButton TakeButton()
        {
            // The button is not marked as taken here, so the caller has to activate it before
            // asking for another, or the same one comes back. When none is free the pool grows by
            // one.
            foreach (var button in _ToolButtonPool)
                if (button != null && !button.GameObject.ActiveSelf) return button;
            var made = NewButton();
            _ToolButtonPool.Add(made);
            return made;
        }

        /// <summary>
        /// Adds to _CurrentToolButtons without emptying it, so callers clear the list first. Each
        /// button is activated within its own pass, which keeps the next TakeButton from returning
        /// it again.
        /// </summary>
        void ShowPictures(List<Sprite> pictures, Action<UIButton> onClick)
        {
            foreach (var picture in pictures)
            {
                var button = TakeButton();
                button.OnClickCallback = () => onClick(button);
                button.SetButtonImage(picture);
                button.GameObject.SetActive(true);
                _CurrentToolButtons.Add(button);
            }
        }

        void SettleGrid()
        {
            if (gridParent == null) return;
            // The layout is rebuilt now because the height read below would otherwise still be
            // that of the previous set of buttons. The grid then goes back to Y 0, and the scroll
            // content takes on its height.
            LayoutRebuilder.ForceRebuildLayoutImmediate(gridParent);
            gridParent.AnchoredPosition = new Vector2(gridParent.AnchoredPosition.X, 0f);
            var content = scrollRect?.Content;
            if (content != null) content.SizeDelta = new Vector2(content.SizeDelta.X, gridParent.Rect.Height);
        }

        /// <summary>
        /// Gives the whole texture behind the button's sprite, or null if the button has no image,
        /// sprite or texture.
        /// </summary>
        static Texture2D TextureOf(UIButton button) => button.DisplayImage?.Sprite?.Texture;

        // ---- stamps ----

        public void SetStamps(List<Sprite> newSprites)
        {
            // Kept in the field because SetPatterns draws its buttons from the same list.
            _LoadedSprites = newSprites ?? new List<Sprite>();
            OpenCategories = false;
            _CurrentToolButtons.Clear();
            titleText?.SetTerm("MENU/CREATIONTOOL/Stamps");
            ShowPictures(_LoadedSprites, button =>
            {
                ToggleStampBrush(button);
                ButtonControllerSelected(button);
            });
            if (_CurrentToolButtons.Count > 0)
            {
                // The first stamp is marked directly instead of through ToggleStampBrush, so
                // filling the panel plays no sound and sets no brush. The brush follows in
                // OpenMenuActions when the stamp panel opens.
                _CurrentSelectedButton = _CurrentToolButtons[0];
                _CurrentSelectedButton.SetSelected(true);
            }
            SettleGrid();
        }

        /// <summary>
        /// Reached from a click on a stamp and from OpenMenuActions. The old button is deselected
        /// before the new one is selected, so passing the current button again leaves it selected.
        /// </summary>
        public void ToggleStampBrush(UIButton selectedStampButton)
        {
            _CurrentSelectedButton?.SetSelected(false);
            SoundEvents.Play(CanvasSounds.SelectStamp);
            _CurrentSelectedButton = selectedStampButton;
            selectedStampButton.SetSelected(true);
            _DrawToolManager?.SetStampBrush(TextureOf(selectedStampButton));
        }

        /// <summary>Scrolls the grid so the button is in view.</summary>
        public void ButtonControllerSelected(UIButton btn)
        {
            var content = scrollRect?.Content;
            if (content == null || btn == null) return;
            float move = GetAmountToMoveToBeInView(scrollRect.GetComponent<RectTransform>(), btn.RectTrans, 0f, 0f);
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, content.AnchoredPosition.Y - move);
        }

        // ---- templates ----

        public void SetTemplate(Dictionary<TemplateCategory, List<Sprite>> newTemplateDictionary)
        {
            _CategoryButtons = categoryParentRT != null
                ? categoryParentRT.GetComponentsInChildren<CategoryButton>(true).ToList()
                : new List<CategoryButton>();
            // Forgotten so that the ChangeTemplateCategory call below does not return early when
            // the panel is filled a second time and the first category was already current.
            _CurrentCategoryButton = null;
            for (int i = 0; i < _CategoryButtons.Count; i++)
            {
                var button = _CategoryButtons[i];
                // The handlers share the loop variable, which equals the button count once the
                // loop ends; the copy gives each its own index.
                int index = i;
                button.OnClickCallback = () => ChangeTemplateCategory(button, index);
                button.SetActive(false);
            }
            titleText?.SetTerm("MENU/CREATIONTOOL/Template");
            _TemplatesDictionary = newTemplateDictionary ?? new Dictionary<TemplateCategory, List<Sprite>>();
            if (_CategoryButtons.Count > 0)
            {
                _CurrentCategoryIndex = 0;
                ChangeTemplateCategory(_CategoryButtons[0], 0);
            }
            // With fewer than two categories there is nothing to choose between, so the row of
            // category buttons is hidden.
            if (_TemplatesDictionary.Count < 2) MenuLayout.SetShown(categoryParentRT, false);
            else OpenCategories = true;
        }

        /// <summary>
        /// Serves clicks, page keys and the first fill. The current category is left as it is, so
        /// pressing it again does not rebuild the grid. The page-key wait is restarted here, after
        /// a click as well, but just ChangeCategory checks it.
        /// </summary>
        public void ChangeTemplateCategory(CategoryButton categoryButton, int indexNumber)
        {
            if (categoryButton == _CurrentCategoryButton) return;
            _CurrentCategoryButton?.SetActive(false);
            _CurrentCategoryIndex = indexNumber;
            UpdateTemplateButtons(categoryButton.templateCategory);
            _CurrentCategoryButton = categoryButton;
            categoryButton.SetActive(true);
            _LastCategoryMoveTime = Now + CategoryGuard;
        }

        /// <summary>The page keys: the next or previous category, wrapping at both ends.</summary>
        public void ChangeCategory(int direction)
        {
            if (Now < _LastCategoryMoveTime || _CategoryButtons.Count == 0) return;
            int index = _CurrentCategoryIndex + direction;
            // With 5 categories, index 4 and direction 1 give 5, which wraps to 0; index 0 and
            // direction -1 give -1, which wraps to 4.
            if (index >= _CategoryButtons.Count) index = 0;
            else if (index < 0) index = _CategoryButtons.Count - 1;
            ChangeTemplateCategory(_CategoryButtons[index], index);
        }

        void UpdateTemplateButtons(TemplateCategory category)
        {
            // The highlight comes off before the buttons return to the pool, so a reused button
            // does not start out highlighted.
            SetTemplateHighlight(null);
            foreach (var button in _ToolButtonPool)
            {
                if (button == null) continue;
                button.ResetButton(false);
                button.GameObject.SetActive(false);
            }
            _CurrentSelectedButton = null;
            // An empty category shows no buttons, so none of the last category's may stay listed.
            _CurrentToolButtons.Clear();
            if (!_TemplatesDictionary.TryGetValue(category, out var templates) || templates == null || templates.Count == 0) return;
            ShowPictures(templates, ToggleTemplate);
            // Pooled buttons serve categories of different sizes, so links are reset before the
            // new grid is joined up; an old link could lead to a button that is now hidden.
            MenuHelper.ResetAllNeighbors(_CurrentToolButtons);
            MenuHelper.SetGridNeighbors(_CurrentToolButtons, GridPrecision);
            if (_CurrentToolButtons.Count > 0) SetTemplateHighlight(_CurrentToolButtons[0]);
            SettleGrid();
        }

        /// <summary>
        /// Moves the current selection without applying anything; null clears it. ToggleTemplate or
        /// ActivateCurrentSelectedTemplate does the applying.
        /// </summary>
        public void SetTemplateHighlight(UIButton btn)
        {
            if (btn == _CurrentSelectedButton) return;
            _CurrentSelectedButton?.SetAnimatorHighlight(false);
            _CurrentSelectedButton = btn;
            btn?.SetAnimatorHighlight(true);
        }

        public void ToggleTemplate(UIButton selectedTemplate)
        {
            if (selectedTemplate == null)
            {
                Log.Error(NullTemplateMessage);
                return;
            }
            // A press at 5.0 s shuts out others until 5.2 s, so a double click applies the
            // template once. Ignored presses do not extend the wait.
            if (Now < _LastClickTime + ClickGuard) return;
            SetTemplateHighlight(selectedTemplate);
            var texture = TextureOf(selectedTemplate);
            // Without a category button the template counts as Complete, which takes the default
            // branch and is applied as a whole.
            var category = _CurrentCategoryButton != null ? _CurrentCategoryButton.templateCategory : TemplateCategory.Complete;
            switch (category)
            {
                case TemplateCategory.Arms:
                case TemplateCategory.Legs:
                    // The callbacks keep the category and texture of this press, so the answer
                    // applies the template that was pressed even if the highlight moves while the
                    // popup is open. The last argument is true for left and false for right.
                    sideSelectPopup._LeftButtonCallback = () => _DrawToolManager.ApplyCategoryTemplate(category, texture, true);
                    sideSelectPopup._RightButtonCallback = () => _DrawToolManager.ApplyCategoryTemplate(category, texture, false);
                    var at = selectedTemplate.Transform.Position;
                    sideSelectPopup.Transform.Position = new Vector3(at.X + _SideSelectionOffset.X, at.Y + _SideSelectionOffset.Y, 0f);
                    sideSelectPopup.GameObject.SetActive(true);
                    sideSelectPopup.OpenMenu(null, null);
                    break;
                case TemplateCategory.Head:
                case TemplateCategory.Body:
                    _DrawToolManager.ApplyCategoryTemplate(category, texture, false);
                    break;
                default:
                    _DrawToolManager.ApplyTemplate(texture);
                    break;
            }
            // Also set when just the side popup was opened, so that press starts the wait too.
            _LastClickTime = Now;
        }

        /// <summary>The draw page's brush-cycle key while the template panel is open.</summary>
        public void ActivateCurrentSelectedTemplate()
        {
            if (_CurrentSelectedButton != null) ToggleTemplate(_CurrentSelectedButton);
        }

        public bool SideSelectOpen => sideSelectPopup != null && sideSelectPopup.GameObject.ActiveSelf;

        // ---- controller moves through the grid ----

        public void StampMove(Vector2 direction)
        {
            var neighbour = Neighbour(direction);
            if (neighbour != null) neighbour.OnClick();
        }

        public void TemplateMove(Vector2 direction)
        {
            var neighbour = Neighbour(direction);
            if (neighbour != null) SetTemplateHighlight(neighbour);
        }

        /// <summary>
        /// Gives null while the panel is inactive or nothing is selected, as well as at the edge of
        /// the grid; both callers take null as no move.
        /// </summary>
        UIButton Neighbour(Vector2 direction)
        {
            if (!IsActive || _CurrentSelectedButton == null) return null;
            return NeighbourOf(_CurrentSelectedButton, direction);
        }

        /// <summary>The grid neighbour a controller direction names: x 1 right, x -1 left, y 1 top, y -1 bottom.</summary>
        public static UIButton NeighbourOf(UIButton button, Vector2 direction) => direction switch
        {
            { X: 1, Y: 0 } => button.RightNeighbor,
            { X: -1, Y: 0 } => button.LeftNeighbor,
            { X: 0, Y: 1 } => button.TopNeighbor,
            { X: 0, Y: -1 } => button.BottomNeighbor,
            _ => null,
        };

        // ---- patterns ----

        public void SetPatterns()
        {
            titleText?.SetTerm("MENU/CREATIONTOOL/Patterns");
            _CurrentToolButtons.Clear();
            foreach (var picture in _LoadedSprites)
            {
                var button = TakeButton();
                // A pooled button can still carry the click handler of an earlier use, so it is
                // cleared.
                button.OnClickCallback = null;
                button.OnSelectedCallback = () => ButtonControllerSelected(button);
                button.SetButtonImage(picture);
                button.GameObject.SetActive(true);
                // Marks the picture held in CurrentPattern; when that is null, no picture is
                // marked.
                button.SetSelected(picture == CurrentPattern);
                _CurrentToolButtons.Add(button);
            }
            if (gridParent != null) gridParent.AnchoredPosition = new Vector2(gridParent.AnchoredPosition.X, 0f);
        }

        public void TogglePattern(UIButton selectedPattern) { }

        public void DisableAllPatterns() => CurrentPattern = null;

        // ---- opening and closing ----

        public override void OpenMenuActions()
        {
            SoundEvents.Play(CanvasSounds.MenuSlideIn);
            // The stamp tool cleared the brush; choosing the stamp again restores it.
            if (DisplayPanelType == SpecialToolType.Stamp && _CurrentSelectedButton != null) ToggleStampBrush(_CurrentSelectedButton);
            if (OpenCategories) StartCoroutine(OpenCategoryButtons());
        }

        /// <summary>
        /// Waits for the panel to begin sliding in, then opens the buttons one after another: the
        /// first after about 0.2 s, the second after 0.23 s, the third after 0.26 s.
        /// </summary>
        IEnumerator OpenCategoryButtons()
        {
            yield return new WaitForSeconds(CategoryOpenDelay);
            foreach (var button in _CategoryButtons)
            {
                button.Open(false);
                yield return new WaitForSeconds(CategoryOpenStep);
            }
        }

        /// <summary>
        /// SetStamps and SetPatterns do not link their buttons, so this is where those grids get
        /// the neighbours that controller moves follow. Templates are linked again, and their first
        /// button is highlighted because closing removed the highlight.
        /// </summary>
        public override void MenuOpenedComplete()
        {
            MenuHelper.ResetAllNeighbors(_CurrentToolButtons);
            MenuHelper.SetGridNeighbors(_CurrentToolButtons, GridPrecision);
            if (DisplayPanelType == SpecialToolType.Template && _CurrentToolButtons.Count > 0) SetTemplateHighlight(_CurrentToolButtons[0]);
            base.MenuOpenedComplete();
        }

        /// <summary>
        /// The template highlight is dropped, but a stamp selection is kept so that OpenMenuActions
        /// can choose the same stamp next time.
        /// </summary>
        public override void CloseMenuActions()
        {
            if (DisplayPanelType == SpecialToolType.Template)
            {
                SetTemplateHighlight(null);
                foreach (var button in _CategoryButtons) button.Close(false);
            }
            SoundEvents.Play(CanvasSounds.MenuSlideOut);
        }

        /// <summary>
        /// A left click outside the side popup dismisses it without running either callback, so the
        /// limb template is not applied. A click inside is left to the popup's own buttons.
        /// </summary>
        protected override void Update()
        {
            if (sideSelectPopup == null || !sideSelectPopup.IsActive) return;
            if (RawInput.GetMouseButtonDown(0) && !MenuHelper.IsOverRect(sideSelectPopup.RectTrans, RawInput.MousePosition))
                sideSelectPopup.CloseMenu(null);
        }

        /// <summary>
        /// Goes back to the default tool before closing, so the panel's tool does not stay chosen
        /// once the panel is gone.
        /// </summary>
        public void OnClosePressed()
        {
            _DrawToolManager.SetDefaultTool();
            CloseMenu(null);
        }
    }

    /// <summary>Asks whether a limb template goes on the left or the right limb.</summary>
    public class SideSelectPopup : Menu
    {
        public UIButton leftButton;
        public UIButton rightButton;
        public Action _LeftButtonCallback;
        public Action _RightButtonCallback;

        /// <summary>
        /// The buttons are tied to methods that look up the callbacks when pressed, so the
        /// callbacks can be set later and replaced for each template.
        /// </summary>
        protected override void Awake()
        {
            base.Awake();
            if (leftButton != null) leftButton.OnClickCallback = OnLeftPress;
            if (rightButton != null) rightButton.OnClickCallback = OnRightPress;
        }

        public void RegisterCallbacks(Action leftCallback, Action rightCallback)
        {
            _LeftButtonCallback = leftCallback;
            _RightButtonCallback = rightCallback;
        }

        /// <summary>
        /// The callback runs before the popup closes; with none set, the press just closes it. The
        /// callbacks are not cleared afterwards, so they stay until the next pair is set.
        /// </summary>
        public void OnLeftPress()
        {
            _LeftButtonCallback?.Invoke();
            CloseMenu(null);
        }

        public void OnRightPress()
        {
            _RightButtonCallback?.Invoke();
            CloseMenu(null);
        }

        /// <summary>
        /// Goes through the buttons' own click so that controller and mouse take the same path. If
        /// both keys go down in one frame, left wins.
        /// </summary>
        public override void ControllerMenuUpdate(Engine.Input.InputPlayer player)
        {
            if (player.GetButtonDown(InputConsts.Action.Draw_Tool.SELECTION_LEFT)) leftButton?.OnClick();
            else if (player.GetButtonDown(InputConsts.Action.Draw_Tool.SELECTION_RIGHT)) rightButton?.OnClick();
        }

        /// <summary>
        /// Closes without a callback, so cancelling leaves the drawing as it was.
        /// </summary>
        public override void ControllerPress_Cancel() => CloseMenu(null);
    }
}
