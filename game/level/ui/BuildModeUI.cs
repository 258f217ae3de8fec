/*
 * Turns finger drags into placed toys. InitializeBuildMode must come first, since the level,
 * section and camera are looked up through the GameplayUI it stores and come out null without it.
 * InitializeToySlots then builds the slots, each with its own press; a press makes a toy held in
 * BarDraggedMechanic until DropBarToy either records it with the level and gives it a move
 * gesture, or destroys it. After that, MoveGestureCallback drags the same toy through
 * MoveDraggedMechanic. Both callbacks ignore input while the menu is inactive or the purchase
 * display is open, and Update clears gestures whose toy is gone.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Vantor.Level;
using Vantor.Managers;
using Vantor.Mechanics;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The build-mode panel: the toy bar, the play, menu and delete-all buttons and the zoom slider. A finger
    /// (or the mouse, which a level takes as a finger) drags a new toy out of a slot, presses a placed toy
    /// to move it, and every drop goes through the toy's placement rules and the level manager's record
    /// of placed toys. The controller's cursor works the same record (the other part of this class).
    /// </summary>
    public partial class BuildModeUI : Menu
    {
        public const float BarPressSeconds = 0.01f;     // a slot's press before a new toy comes out of it
        public const float MovePressSeconds = 0.15f;    // a placed toy's press before it is picked up
        public const float HintScaleSeconds = 0.15f;    // the place-all hint shrinking away or coming back
        public const string NullGestureMessage = "Null gesture on toy: ";
        public const string PlayButtonShownLogLine = "The play button is shown";
        public const string BarToyPlacedLogLine = "A toy from the bar is placed";
        public const string BarToyRefusedLogLine = "A toy from the bar is taken back";

        public GameplayUI _GameplayUI;
        public RectTransform toyBarParent;
        public Animator toyBarAnim;
        public ToySelectionUI ToySelectionUIPrefab;
        public List<ToySelectionUI> _CurrentToySelections = new();
        public bool CanShowBuildGrid = true;
        public GameObject buildGridPrefab;
        public GameObject _BuildGridDisplay;
        public RectTransform toyPlaceRequireText;
        public UIButton playModeButton, menuButton, deleteAllButton;
        public Slider zoomSlider;
        public bool snapToGrid = true;
        /// <summary>
        /// During a finger's drag this is the slot the toy came from, and BarGestureCallback
        /// ignores the other slots until it is null again.
        /// </summary>
        public ToySelectionUI _CurrentToySelection;
        /// <summary>
        /// A new toy that the level has not recorded yet, so an abandoned drag can simply destroy
        /// it.
        /// </summary>
        public IMechanic BarDraggedMechanic { get; private set; }
        public IMechanic MoveDraggedMechanic { get; private set; }
        /// <summary>
        /// World position of the moved toy when it was picked up. It is written back through
        /// Position, not LocalPosition, when a move is refused or interrupted.
        /// </summary>
        public Vector3 _MechanicDragStartPosition;
        /// <summary>
        /// Shares its indexes with gestureToys: entry i here moves the toy at i there, so both
        /// lists must be added to and removed from together.
        /// </summary>
        public List<GestureRecognizer> _InGameToyGestures = new();
        public ToySelectionPurchaseUI toySelectionPurchasePrefab;
        public ToySelectionPurchaseUI _CurrentToySelectionPurchaseUI;
        /// <summary>
        /// Set from the platform in InitializeBuildMode; it only shifts the cell that ScreentoGrid
        /// returns.
        /// </summary>
        public bool _useOffsetWhilePlacing;
        /// <summary>
        /// Becomes true once the finger of a bar drag has moved, and is reset when the next toy is
        /// made. DropBarToy reads it to tell a drag from a tap.
        /// </summary>
        public bool _hasExecutedOnce;

        /// <summary>The toy of each move gesture, in the order of <see cref="_InGameToyGestures"/>.</summary>
        readonly List<IMechanic> gestureToys = new();

        LevelManager Level => _GameplayUI ? _GameplayUI.CurrentLevelManager : null;
        /// <summary>
        /// The GameplayUI's own section is used only when there is no level manager. A level
        /// manager without a current section gives null and does not fall back.
        /// </summary>
        LevelSection Section => Level ? Level.CurrentLevelSection : _GameplayUI ? _GameplayUI.CurrentLevelSection : null;
        bool PurchaseOpen => _GameplayUI && _GameplayUI.SafetySystemOpen;
        /// <summary>
        /// Comparing with true turns the null of a missing input manager into false.
        /// </summary>
        static bool ControllerConnected => MyInputManager.Instance?.ControllerConnected == true;

        // ---- creation and destruction ----

        protected override void Start()
        {
            // Paired with the Unregister in OnDestroy, so the handler stays registered while the
            // panel is merely disabled.
            EventManager.Instance?.Register<ControllerChangedEvent>(ControllerChanged);
            if (playModeButton) playModeButton.InitializeButtonCallback(PlayButtonPressed);
            if (menuButton) menuButton.InitializeButtonCallback(MenuButtonPressed);
            if (deleteAllButton) deleteAllButton.InitializeButtonCallback(DeleteAllActiveToys);
        }

        /// <summary>
        /// The event belongs to Application and not to this panel, so it has to be unhooked in
        /// OnDisable; otherwise a disabled panel would still be called.
        /// </summary>
        protected override void OnEnable() => Application.FocusChanged += OnApplicationFocus;

        protected override void OnDisable() => Application.FocusChanged -= OnApplicationFocus;

        protected override void OnDestroy()
        {
            EventManager.Instance?.Unregister<ControllerChangedEvent>(ControllerChanged);
            ToySelectionUIPrefab = null;
            toySelectionPurchasePrefab = null;
            buildGridPrefab = null;
            selectionCursorPrefab = null;
        }

        /// <summary>
        /// Can run again for another GameplayUI: the purchase slot is kept if it exists, while the
        /// stored reference, the zoom callback and the touch offset are set anew.
        /// </summary>
        public void InitializeBuildMode(GameplayUI gameplayUI)
        {
            _GameplayUI = gameplayUI;
            InitializeCursor();
            var camera = gameplayUI ? gameplayUI.CameraController : null;
            // Keeps the slider in step when the camera zooms by other means. Setting it without
            // notifying stops the change from coming back through the slider as a new zoom
            // request.
            if (camera) camera.OnChangeZoomCallback = () => { if (zoomSlider) zoomSlider.SetValueWithoutNotify(camera.CurrentZoomPercent); };
            if (!_CurrentToySelectionPurchaseUI) CreatePurchaseSlot();
            _CurrentToySelectionPurchaseUI.GameObject.SetActive(false);
            // Without a GameManager the platform counts as PC, which means no touch offset.
            var platform = GameManager.Instance ? GameManager.Instance.CurrentPlatform : Platforms.PC;
            _useOffsetWhilePlacing = platform is Platforms.IOS or Platforms.ANDROID;
        }

        void CreatePurchaseSlot()
        {
            // Leaves the field null when the prefab or the bar is missing, which is why
            // ActivatePurchaseSlot tests it again after calling this.
            if (!toySelectionPurchasePrefab || !toyBarParent) return;
            _CurrentToySelectionPurchaseUI = Instantiate(toySelectionPurchasePrefab.GameObject, toyBarParent.Transform).GetComponent<ToySelectionPurchaseUI>();
        }

        // ---- the slots ----

        public void InitializeToySlots(List<GameObject> toysToLoad, bool startGesturesActive)
        {
            // Old slots are destroyed and the list emptied before new ones are made, so the
            // indexes handed out by AddNewToy start again at 0. A null toy list just leaves the
            // bar empty.
            for (int i = _CurrentToySelections.Count - 1; i >= 0; i--)
                if (_CurrentToySelections[i]) Destroy(_CurrentToySelections[i].GameObject);
            _CurrentToySelections.Clear();
            foreach (var toy in toysToLoad ?? new List<GameObject>()) AddNewToy(toy);
            // AddNewToy has already registered each press, so passing false here is what takes
            // them out again until the panel opens.
            SetSlotGesturesActive(startGesturesActive);
        }

        public void AddNewToy(GameObject toy)
        {
            if (!ToySelectionUIPrefab || !toyBarParent) return;
            var slot = Instantiate(ToySelectionUIPrefab.GameObject, toyBarParent.Transform).GetComponent<ToySelectionUI>();
            // The index is the count before the slot is added: with two slots in the list, the new
            // one gets 2, which is also its place in the list.
            slot.InitializeButton(toy, _CurrentToySelections.Count);
            _CurrentToySelections.Add(slot);
            var press = new LongPressGestureRecognizer { MinimumDurationSeconds = BarPressSeconds, MaximumNumberOfTouches = 1, View = slot.GameObject };
            // The lambda captures this slot, which is how the shared callback knows which slot was
            // pressed.
            press.StateUpdated += g => BarGestureCallback(g, slot);
            slot.BuildBarGesture = press;
            GestureService.Current.AddGesture(press);
            if (_CurrentToySelectionPurchaseUI)
            {
                // The new slot was just added at the end of the bar, so the purchase slot is moved
                // behind it to stay last.
                _CurrentToySelectionPurchaseUI.Transform.SetAsLastSibling();
                _CurrentToySelectionPurchaseUI.CursorHighlight(false, false);
            }
            if (ControllerConnected) SelectSlot(slot);
        }

        void SetSlotGesturesActive(bool active)
        {
            var gestures = GestureService.Current;
            foreach (var slot in _CurrentToySelections)
            {
                if (!slot) continue;
                // A slot without a gesture is logged and skipped, so the remaining slots are still
                // switched.
                if (slot.BuildBarGesture == null)
                {
                    Log.Error(NullGestureMessage + slot.CurrentMechanicID);
                    continue;
                }
                if (active) gestures.AddGesture(slot.BuildBarGesture);
                else gestures.RemoveGesture(slot.BuildBarGesture);
            }
        }

        /// <summary>
        /// Creates the slot if needed and does nothing when that fails. The button's callback
        /// captures the cost, so the display opens with the same number the slot was given.
        /// </summary>
        public void ActivatePurchaseSlot(int cost)
        {
            if (!_CurrentToySelectionPurchaseUI) CreatePurchaseSlot();
            if (!_CurrentToySelectionPurchaseUI) return;
            _CurrentToySelectionPurchaseUI.GameObject.SetActive(true);
            _CurrentToySelectionPurchaseUI.Transform.SetAsLastSibling();
            _CurrentToySelectionPurchaseUI.InitializePurchase(cost);
            _CurrentToySelectionPurchaseUI.InitializeButtonCallback(() => { if (_GameplayUI) _GameplayUI.OpenSafetySystemDisplay(cost); });
        }

        public void DisablePurchaseSlot()
        {
            if (_CurrentToySelectionPurchaseUI) _CurrentToySelectionPurchaseUI.GameObject.SetActive(false);
        }

        bool PurchaseSlotShown => _CurrentToySelectionPurchaseUI && _CurrentToySelectionPurchaseUI.GameObject.ActiveSelf;

        // ---- the buttons ----

        public void ActivatePlayButton(bool isActive, bool playSFX)
        {
            if (playSFX) BuildSounds.Play(BuildSounds.PlayActive);
            if (isActive)
            {
                // The ButtonOpen test keeps repeated calls from opening the button and logging
                // again. The hint's scaling is started on each call, whatever the button's state.
                if (playModeButton && !playModeButton.ButtonOpen)
                {
                    playModeButton.Open(false);
                    Log.Info(PlayButtonShownLogLine);
                }
                if (toyPlaceRequireText) StartCoroutine(ScaleRectTransform(toyPlaceRequireText, Vector2.Zero, HintScaleSeconds, null));
            }
            else
            {
                if (playModeButton && playModeButton.ButtonOpen) playModeButton.Close(false);
                if (toyPlaceRequireText) StartCoroutine(ScaleRectTransform(toyPlaceRequireText, Vector2.One, HintScaleSeconds, null));
            }
        }

        public void PlayButtonPressed()
        {
            // A press counts only while the panel is active and the button open, so a late press
            // during closing does not start play.
            if (IsActive && playModeButton && playModeButton.ButtonOpen) _GameplayUI?.OnPlayClicked?.Invoke();
        }

        public void MenuButtonPressed() => _GameplayUI?.OpenQuitPopup();

        public override void ControllerPress_Start()
        {
            // Goes through the button's own click, and only while it is open, so the controller
            // cannot use a menu button that is not on offer.
            if (menuButton && menuButton.ButtonOpen) menuButton.OnClick();
        }

        /// <summary>
        /// The move gestures of the removed toys are not touched here; ForgetGesturesOfGoneToys
        /// drops them in a later Update.
        /// </summary>
        public void DeleteAllActiveToys() => Level?.ResetToys();

        public void OnZoomSlideChange(float zoomPercent)
        {
            var camera = _GameplayUI ? _GameplayUI.CameraController : null;
            if (camera) camera.ChangeZoomPercent(zoomPercent);
        }

        /// <summary>Takes every slot's and every placed toy's gesture out of the gesture service.</summary>
        public void TearDown()
        {
            // Only the gesture service is cleared; the lists and the slots keep their gestures, so
            // SetSlotGesturesActive can register the slot presses again.
            var gestures = GestureService.Current;
            foreach (var g in _InGameToyGestures) gestures.RemoveGesture(g);
            foreach (var slot in _CurrentToySelections)
                if (slot && slot.BuildBarGesture != null) gestures.RemoveGesture(slot.BuildBarGesture);
        }

        // ---- the panel's life ----

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            // With no slots there is nothing to build with, so the bar animation, the presses and
            // the grid are all left out.
            if (_CurrentToySelections.Count == 0) return;
            if (toyBarAnim) toyBarAnim.SetTrigger("Open");
            SetSlotGesturesActive(true);
            ShowBuildGrid(true);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            var camera = _GameplayUI ? _GameplayUI.CameraController : null;
            // The zoom may have changed before the panel opened, so the slider is set from the
            // camera without triggering a zoom.
            if (zoomSlider && camera) zoomSlider.SetValueWithoutNotify(camera.CurrentZoomPercent);
            if (ControllerConnected)
            {
                FindFirstSelectToy();
                // The cursor needs a slot to stand on, so an empty bar leaves it off.
                if (_CurrentToySelections.Count > 0) ActivateSelectionCursor(true);
            }
            if (menuButton) menuButton.Open(false);
        }

        public override void CloseMenuActions()
        {
            base.CloseMenuActions();
            // Same test as in OpenMenuActions, so a bar that was never opened for lack of slots
            // gets no closing animation.
            if (_CurrentToySelections.Count > 0 && toyBarAnim) toyBarAnim.SetTrigger("Close");
            ShowBuildGrid(false);
            if (PurchaseSelected) _CurrentToySelectionPurchaseUI.CursorHighlight(false, false);
            if (playModeButton && playModeButton.ButtonOpen) playModeButton.Close(false);
            // Takes out only the slots' presses. The placed toys' move gestures stay registered,
            // and the IsActive test in MoveGestureCallback is what keeps them quiet.
            SetSlotGesturesActive(false);
            ActivateSelectionCursor(false);
        }

        /// <summary>The grid of the section's cells, made once and laid over the current section.</summary>
        void ShowBuildGrid(bool shown)
        {
            if (!shown)
            {
                if (_BuildGridDisplay) _BuildGridDisplay.SetActive(false);
                return;
            }
            var section = Section;
            if (!CanShowBuildGrid || !buildGridPrefab || !section) return;
            if (!_BuildGridDisplay) _BuildGridDisplay = Instantiate(buildGridPrefab);
            // The one grid object is attached again each time it is shown, because the current
            // section may have changed since. The zero local position then puts it at that
            // section's origin.
            _BuildGridDisplay.Transform.SetParent(section.Transform, false);
            _BuildGridDisplay.Transform.LocalPosition = Vector3.Zero;
            var picture = _BuildGridDisplay.GetComponentInChildren<Engine.Graphics.SpriteRenderer>();
            // The sprite is sized from the section, so a 12 by 8 section gets a 12 by 8 picture.
            if (picture) picture.Size = new Vector2(section.LevelSize.X, section.LevelSize.Y);
            _BuildGridDisplay.SetActive(true);
        }

        protected override void Update()
        {
            // Runs before the tests below, so gestures of destroyed toys are dropped even while
            // the panel is closed or a popup is up.
            ForgetGesturesOfGoneToys();
            // While a popup or the purchase display is open, the delete-all button keeps the state
            // it had.
            if (!IsActive || PurchaseOpen || (_GameplayUI && _GameplayUI.PopupOpen) || !deleteAllButton) return;
            bool anyPlaced = Level && Level.PlacedToyCount > 0;
            // This runs every frame, so the button is opened or closed only when its state differs
            // from what the toy count asks for.
            if (anyPlaced && !deleteAllButton.ButtonOpen) deleteAllButton.Open(false);
            else if (!anyPlaced && deleteAllButton.ButtonOpen) deleteAllButton.Close(false);
        }

        /// <summary>A gesture whose toy was destroyed (delete-all, a failed re-check) would take touches anywhere: it goes.</summary>
        void ForgetGesturesOfGoneToys()
        {
            // Walks backwards because RemoveAt shifts later entries down. With four toys and
            // number 1 gone, 2 and 3 become 1 and 2, but both have been checked already.
            for (int i = gestureToys.Count - 1; i >= 0; i--)
            {
                if (gestureToys[i]) continue;
                GestureService.Current.RemoveGesture(_InGameToyGestures[i]);
                _InGameToyGestures.RemoveAt(i);
                gestureToys.RemoveAt(i);
            }
        }

        /// <summary>Coming back to the game, a drag that lost its finger ends: a new toy goes, a moved one returns.</summary>
        public void OnApplicationFocus(bool hasFocus)
        {
            // Nothing happens when focus is lost; the clean-up waits until it returns.
            if (!hasFocus) return;
            if (BarDraggedMechanic)
            {
                Destroy(BarDraggedMechanic.GameObject);
                BarDraggedMechanic = null;
                // A finger's drag came from its slot; the cursor keeps the slot it had selected.
                if (!cursorSpawn) _CurrentToySelection = null;
                cursorSpawn = false;
                if (_SelectionCursor) _SelectionCursor.SetSpriteActive(true);
            }
            if (MoveDraggedMechanic) ReturnMovedToy();
        }

        /// <summary>The moved toy back where its move began; one the cursor picked up is recorded again with its slot.</summary>
        void ReturnMovedToy()
        {
            var toy = MoveDraggedMechanic;
            toy.Transform.Position = _MechanicDragStartPosition;
            toy.ReleaseDrag();
            toy.DisableValidInValIndicatorLate();
            MoveDraggedMechanic = null;
            // A finger's move never takes the toy out of the level's record, so putting it back is
            // enough. Only a cursor's pick-up goes on to mark the slot used and record the toy
            // again.
            if (!cursorPickUp) return;
            cursorPickUp = false;
            if (_CurrentToySelection) _CurrentToySelection.SetUsed(true);
            Level?.PlaceToy(toy, _CurrentToySelection);
            if (_SelectionCursor) _SelectionCursor.SetSpriteActive(true);
        }

        // ---- touch: a new toy out of a slot ----

        /// <summary>The cell under a screen point in the current section's grid; a phone lifts the toy a cell above the finger.</summary>
        public Vector3Int ScreentoGrid(Vector2 screenPoint)
        {
            var camera = _GameplayUI && _GameplayUI.CameraController ? _GameplayUI.CameraController.MainCamera : null;
            // Without a camera the result is cell (0, 0, 0).
            if (!camera) return default;
            var world = camera.ScreenToWorldPoint(new Vector3(screenPoint, 0f));
            var grid = _GameplayUI.CurrentGrid;
            // Without a grid, cells are taken as one unit wide. Floor matters below zero: (2.7,
            // -0.3) gives cell (2, -1), where a bare cast would give (2, 0).
            var cell = grid ? grid.WorldToCell(world) : new Vector3Int((int)MathF.Floor(world.X), (int)MathF.Floor(world.Y), 0);
            if (_useOffsetWhilePlacing) cell.Y += 1;
            return cell;
        }

        /// <summary>
        /// Uses cell numbers directly as coordinates, so one cell is one unit and toys lie at depth
        /// 0.
        /// </summary>
        static Vector3 CellPoint(Vector3Int cell) => new(cell.X, cell.Y, 0f);

        void BarGestureCallback(GestureRecognizer gesture, ToySelectionUI slot)
        {
            if (!IsActive || gesture.CurrentTrackedTouches.Count == 0 || PurchaseOpen) return;
            // A used slot gives no second toy, and while one slot is selected the others are
            // ignored, so one bar drag runs at a time.
            if (slot.ToyUsed || (_CurrentToySelection && _CurrentToySelection != slot)) return;
            var cell = ScreentoGrid(gesture.Focus);
            switch (gesture.State)
            {
                case GestureState.Began:
                    if (BarDraggedMechanic) return;
                    var toy = GenerateToy(slot, cell);
                    // Nothing has been stored yet, so the later states of this press find no
                    // dragged toy: Executing returns and Ended only rechecks and clears.
                    if (!toy) return;
                    BarDraggedMechanic = toy;
                    _hasExecutedOnce = false;
                    BuildSounds.Play(BuildSounds.Spawn);
                    _CurrentToySelection = slot;
                    break;
                case GestureState.Executing:
                    if (!BarDraggedMechanic) return;
                    // The press reports every frame it is held; only a finger that moved makes it a drag.
                    if (gesture.DeltaX != 0f || gesture.DeltaY != 0f) _hasExecutedOnce = true;
                    BarDraggedMechanic.Transform.LocalPosition = CellPoint(cell);
                    BarDraggedMechanic.BeingDragged();
                    break;
                case GestureState.Ended:
                    DropBarToy(slot);
                    break;
                case GestureState.Failed:
                    // A failed press discards the toy without sound or log, and clearing the
                    // selection below frees the other slots.
                    if (BarDraggedMechanic) Destroy(BarDraggedMechanic.GameObject);
                    BarDraggedMechanic = null;
                    RecheckPlacedToys();
                    _CurrentToySelection = null;
                    break;
            }
        }

        /// <summary>The slot's toy as a child of the current section at the cell, unrotated; none without a toy base.</summary>
        IMechanic GenerateToy(ToySelectionUI slot, Vector3Int cell)
        {
            var section = Section;
            // Null here makes the Began step give up before any drag state is set.
            if (!slot.AvailableToy || !section) return null;
            var made = Instantiate(slot.AvailableToy, CellPoint(cell), Quaternion.Identity, section.Transform);
            return made.GetComponent<IMechanic>();
        }

        void DropBarToy(ToySelectionUI slot)
        {
            var toy = BarDraggedMechanic;
            if (toy)
            {
                toy.ReleaseDrag();
                // Both conditions are needed: a finger held still on a slot leaves
                // _hasExecutedOnce false, so the toy is destroyed even if it sits on a valid cell.
                if (!toy.InvalidPostion && _hasExecutedOnce)
                {
                    BuildSounds.Play(BuildSounds.Place);
                    AddMoveGesture(toy);
                    // From here on BarGestureCallback ignores the slot, so its toy can be placed
                    // only once until the slot is freed.
                    slot.SetUsed(true);
                    toy.DisableValidInValIndicator();
                    Level?.PlaceToy(toy, slot);
                    Log.Info(BarToyPlacedLogLine + ": " + toy.GameObject.Name);
                }
                else
                {
                    // A tap without a drag takes the toy back without a word.
                    if (_hasExecutedOnce) BuildSounds.Play(BuildSounds.Error);
                    Log.Info(BarToyRefusedLogLine + ": " + toy.GameObject.Name);
                    Destroy(toy.GameObject);
                }
            }
            // Reached whether the toy was kept, refused or never made, so the drag state is always
            // cleared and the next press can start.
            RecheckPlacedToys();
            BarDraggedMechanic = null;
            _CurrentToySelection = null;
        }

        void RecheckPlacedToys()
        {
            var level = Level;
            // Started on the level manager, so the check is the level's coroutine and not this
            // panel's.
            if (level) level.StartCoroutine(level.CheckAllToysForValidNextFrame());
        }

        // ---- touch: moving a placed toy ----

        /// <summary>A placed toy's own press, which picks it up to move it.</summary>
        void AddMoveGesture(IMechanic toy)
        {
            var press = new LongPressGestureRecognizer { MinimumDurationSeconds = MovePressSeconds, MaximumNumberOfTouches = 1, View = toy.GameObject };
            press.StateUpdated += g => MoveGestureCallback(g, toy);
            _InGameToyGestures.Add(press);
            gestureToys.Add(toy);
            GestureService.Current.AddGesture(press);
        }

        void MoveGestureCallback(GestureRecognizer gesture, IMechanic toy)
        {
            // The gesture can outlive its toy until the next Update, so a destroyed toy is ignored
            // here.
            if (!IsActive || PurchaseOpen || !toy) return;
            switch (gesture.State)
            {
                case GestureState.Began:
                    // One move runs at a time, and locked toys or those placed by the designer are
                    // not picked up.
                    if (MoveDraggedMechanic || toy.MoveLocked || toy.PlacedByDesigner) return;
                    MoveDraggedMechanic = toy;
                    BuildSounds.Play(BuildSounds.Pickup);
                    if (toy.GameObject.ActiveInHierarchy)
                    {
                        toy.BeingDragged();
                        // Taken before any Executing step moves the toy, so it is the spot an
                        // invalid drop returns to.
                        _MechanicDragStartPosition = toy.Transform.Position;
                    }
                    break;
                case GestureState.Executing:
                    // Began may have refused this toy, so its later states count only if it is the
                    // one being held.
                    if (MoveDraggedMechanic != toy) return;
                    toy.BeingDragged();
                    toy.Transform.LocalPosition = CellPoint(ScreentoGrid(gesture.Focus));
                    break;
                case GestureState.Ended:
                    if (MoveDraggedMechanic != toy) return;
                    // An invalid drop puts the toy back where it was instead of destroying it,
                    // unlike a refused new toy from the bar.
                    if (toy.InvalidPostion)
                    {
                        BuildSounds.Play(BuildSounds.Error);
                        toy.Transform.Position = _MechanicDragStartPosition;
                    }
                    else BuildSounds.Play(BuildSounds.Place);
                    toy.ReleaseDrag();
                    toy.DisableValidInValIndicator();
                    MoveDraggedMechanic = null;
                    // Asks for a check of all toys, not just the moved one, whether the drop was
                    // accepted or sent back.
                    RecheckPlacedToys();
                    break;
            }
        }
    }
}
