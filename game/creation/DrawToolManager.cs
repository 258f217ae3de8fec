/*
 * Holds one shared line configuration that the tool, size, colour and stamp handlers write and
 * that template prints hand to the screen camera controller. Initialize wires the buttons and must
 * run before SetCreationItem, which resets the tools, loads the item and keeps a copy of its
 * opening picture for ResetDrawing. Tool changes go through SetTool, which closes what the old
 * tool had open, remembers it and lets ActivateTool set up the new one. Controller input takes the
 * same route by clicking the buttons, spaced by a common delay. Templates clear the canvas first
 * and are printed by a coroutine.
 */
using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Tintara.Controllers;
using Tintara.Tools;
using Vantor.UI;
using DrawKeys = InputConsts.Action.Draw_Tool;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The drawing page of the creation tool: turns its buttons and the controller into settings of the
    /// canvas (tool, brush and size, colour, lock), and runs undo, redo, clear, zoom, the hero preview,
    /// the virtual-cursor speed and the stamps and templates of its two side panels. The canvas paints.
    /// </summary>
    public class DrawToolManager : Menu
    {
        public const string NoneToolMessage = "Tool type for button set to none.";
        public const string NullItemMessage = "Null creation item";
        public const string NoSpriteWriterMessage = "No Character Sprite writer on current Creation Item: ";
        public const string ClearTerm = "MENU/CREATIONTOOL/POPUP/Clear";
        public const string ClearTitleTerm = "MENU/CREATIONTOOL/POPUP/ClearTitle";
        public const int TemplateLineId = 1;           // the template print's line, apart from the mouse's
        static readonly Color LockedColor = new(1, 1, 1, 1);
        static readonly Color UnlockedColor = new(0.1f, 0.1f, 0.1f, 0f);

        public GameObject PaintTool;
        public CanvasController canvasController;
        public LineConfig lineConfig;
        public ScreenCameraController ScreenCameraController;
        public CreationToolMenu _CreationToolMenu;
        public RectTransform itemTitleParent;
        public UIMultiText itemTitleText;
        public Brush pixelBrush, pixelBrushMedium, pixelBrushLarge;
        public Brush pixelEraser, pixelEraserMedium, pixelEraserLarge;
        public Brush fillBrush, stampBrush;
        public Eyedropper eyeDropperTool;
        public ToolButton penToolButton, eraserToolButton, fillToolButton, stampToolButton, templateToolButton;
        public List<ToolButton> _BasicToolButtons = new();
        /// <summary>
        /// The previous tool can be whichever button was left last, while the previous default is
        /// only ever a pen, eraser or fill button. Going eraser, stamp, dropper leaves stamp in the
        /// first and eraser in the second.
        /// </summary>
        public ToolButton _CurrentToolButton, _PreviousToolButton, _PreviousDefaultTool;
        /// <summary>
        /// Position in _BasicToolButtons, or -1 while the dropper is current, because that button
        /// is not in the list.
        /// </summary>
        public int _CurrentBasicToolIndex;
        public Animator brushSizeAnimator;
        public UIButton brushSize1px, brushSize2px, brushSize5px, brushSize10px;
        public List<UIButton> _BrushSizeButtons = new(4);
        public UIButton _CurrentSelectedBrushSize;
        /// <summary>
        /// Index into _BrushSizeButtons, 0 to 3, not a width in pixels: 2 means the 5px button.
        /// </summary>
        public int _CurrentBrushSizeIndex;
        public UIButton lockToggleButton;
        public bool _LockActive;
        public RectTransform basicColorParent, advancedColorParent;
        public PaletteDisplayPanel paletteDisplayPanel;
        public PaletteScriptableObject defaultColorPalette;
        public ColorPicker colorPicker;
        public UIButton basicColorButton, advanceColorButton;
        public Image currentAdvanceColorImg;
        public ToolButton dropperToolButton;
        public Color _CurrentColor;                    // all zero until the picker or the dropper reports
        public UIButton _CurrentPaletteColorButton;
        public bool _AdvanceColorActive;
        public SpecialDisplayPanel templateDisplayPanel, stampsDisplayPanel;
        public PreviewPanel previewPanel;
        public UIButton previewButton, undoButton, redoButton, clearAllButton, zoomInButton, zoomOutButton;
        public float zoomIncrement;                    // orthographic size per zoom step
        public RectTransform CursorDrawArea;
        /// <summary>
        /// Runs parallel to cursorSpeedButtons: one index picks both the speed and its button.
        /// </summary>
        public float[] cursorSpeeds = Array.Empty<float>();
        public UIButton[] cursorSpeedButtons = Array.Empty<UIButton>();
        public UIButton _CurrentSpeedButton;
        /// <summary>
        /// Serves as the starting choice when no save is loaded; otherwise Initialize takes the
        /// index from the save.
        /// </summary>
        public int _CursorSpeedIndex = 2;
        /// <summary>
        /// Starts at the lowest float so that the first press passes CanInput whatever the delay
        /// is.
        /// </summary>
        public float _LastInputTime = float.MinValue;
        public float _InputDelay;                      // seconds
        public CreationItem CurrentCreationItem { get; private set; }
        public Texture2D _StartingTexture;
        /// <summary>
        /// Player creations bring lists for their categories; other items get a single list under
        /// Complete.
        /// </summary>
        public Dictionary<TemplateCategory, List<Sprite>> CurrentTemplateData;

        Event.Handler onControllerChanged;

        /// <summary>
        /// Gives None while no button is current, as during Initialize, which lets SetBrushSize
        /// store a size before a tool exists.
        /// </summary>
        public SelectableTools CurrentActiveToolType => _CurrentToolButton != null ? _CurrentToolButton.ToolType : SelectableTools.None;

        static float Now => Time.TimeSinceStartup;
        static MyInputManager Input => MyInputManager.Instance;
        static bool ControllerConnected => Input != null && Input.ControllerConnected;

        /// <summary>
        /// One timestamp is shared by the controller actions. With a delay of 0.25 and a zoom at
        /// 10.0 seconds, a tool change or selection move is refused until 10.25.
        /// </summary>
        public bool CanInput => Now >= _LastInputTime + _InputDelay;

        // ---- set-up by the shell ----

        public void Initialize(CreationToolMenu toolMenu)
        {
            // Order matters below: the size list is filled before SetBrushSize(0) indexes it, and
            // the tool list before ResetTools walks it. Both lists are cleared first so that a
            // second call does not double their entries.
            _CreationToolMenu = toolMenu;
            if (ScreenCameraController != null) ScreenCameraController._DrawToolManager = this;

            _CurrentBrushSizeIndex = 0;
            _BrushSizeButtons.Clear();
            var sizes = new[] { brushSize1px, brushSize2px, brushSize5px, brushSize10px };
            for (int i = 0; i < sizes.Length; i++)
            {
                // The loop variable is shared by all passes, so each callback needs its own copy;
                // without it every size button would call SetBrushSize(4), which is out of range.
                int size = i;
                sizes[i].OnClickCallback = () => SetBrushSize(size);
                _BrushSizeButtons.Add(sizes[i]);
            }

            _BasicToolButtons.Clear();
            foreach (var tool in new[] { penToolButton, eraserToolButton, fillToolButton, stampToolButton, templateToolButton })
            {
                // A tool without a button is left out, so list positions close up and the
                // controller cycles only through tools that exist. The pen button is required,
                // since ResetTools uses it unchecked.
                if (tool == null) continue;
                tool.OnClickCallback = () => SetTool(tool);
                _BasicToolButtons.Add(tool);
                if (tool == stampToolButton) stampsDisplayPanel.SetStamps(StampPictures());
            }
            if (lockToggleButton != null) lockToggleButton.OnClickCallback = ToggleLock;
            // With no current tool, SetBrushSize(0) only stores the index and marks the button;
            // ResetTools then makes the pen current and gives it the brush for that index.
            _CurrentToolButton = null;
            SetBrushSize(0);
            templateDisplayPanel.InitializePanel(this);
            stampsDisplayPanel.InitializePanel(this);
            ResetTools();

            undoButton.OnClickCallback = Undo;
            redoButton.OnClickCallback = Redo;
            clearAllButton.OnClickCallback = DrawClear;
            previewButton.OnClickCallback = OpenPreviewWindow;
            zoomInButton.OnClickCallback = () => Zoom(true);
            zoomOutButton.OnClickCallback = () => Zoom(false);

            paletteDisplayPanel.InitializePalettePanel(SetColor, defaultColorPalette);
            // On first set-up the colour is assigned before the callback is attached, so this
            // starting red does not reach SetColor.
            colorPicker.Color = new Color(1, 0, 0, 1);
            colorPicker.UpdateColorCallback = SetColor;
            basicColorButton.OnClickCallback = () => DisplayAdvancedColor(false);
            basicColorButton.SetSelected(true);
            advanceColorButton.OnClickCallback = () => DisplayAdvancedColor(true);
            if (dropperToolButton != null)
            {
                dropperToolButton.OnClickCallback = () => SetTool(dropperToolButton);
                eyeDropperTool._SetColorCallback = SetColor;
                // Once a colour is picked the page returns to the last pen, eraser or fill, not to
                // a stamp or template that may have been current in between.
                eyeDropperTool.ColorSelectedCallback = SetDefaultTool;
            }

            CursorSpeedButtons.Bind(cursorSpeeds, cursorSpeedButtons, SetCursorSpeed);
            // Goes through SetCursorSpeed rather than setting the field, so that the button is
            // marked as well. It comes after Bind, which ties the speeds to their buttons.
            SetCursorSpeed(GameSave.CurrentSave?.CreationToolCursorSpeed ?? _CursorSpeedIndex);
        }

        /// <summary>The found stamps' pictures (one still loading gives no button), then the shell's extra stamps.</summary>
        List<Sprite> StampPictures()
        {
            var stamps = GameSave.CurrentSave == null ? new List<Sprite>() : DataManager.GetAllMyDecoration(DecorationType.STAMP);
            stamps.RemoveAll(s => s == null);
            // Extras only top up a list that already holds a stamp. Three found with one null plus
            // two extras gives four pictures; none found gives an empty list even when extras
            // exist.
            if (stamps.Count > 0 && _CreationToolMenu.DebugStamps is { Count: > 0 } extra) stamps.AddRange(extra);
            return stamps;
        }

        /// <summary>
        /// Makes the pen current directly instead of through SetTool, so the previous-tool fields,
        /// the side panels and the cursor are not touched. The brush size index is kept, and
        /// PenToolSetup picks the brush from it.
        /// </summary>
        public void ResetTools()
        {
            foreach (var tool in _BasicToolButtons) tool.SetSelected(false);
            if (_LockActive) ToggleLock();
            _CurrentToolButton = penToolButton;
            _CurrentBasicToolIndex = 0;
            penToolButton.SetSelected(true);
            lineConfig.EquippedTool = SelectableTools.Pen;
            PenToolSetup();
        }

        /// <summary>
        /// Makes an item the one being drawn. A null item is logged and leaves the current item,
        /// tools and templates as they were.
        /// </summary>
        public void SetCreationItem(CreationItem newCreationItem)
        {
            if (newCreationItem == null)
            {
                Log.Error(NullItemMessage);
                return;
            }
            // Must come before SetActiveCreationItem: lifting the lock clears the mask on the
            // canvas's loaded item, which at this point is still the outgoing one.
            ResetTools();
            CurrentCreationItem = newCreationItem;
            if (newCreationItem.IsPlayerCreation)
                CurrentTemplateData = CreationToolManager.Instance?.GetTemplates(newCreationItem.CreationId, true) ?? new Dictionary<TemplateCategory, List<Sprite>>();
            else
            {
                CurrentTemplateData = new Dictionary<TemplateCategory, List<Sprite>> { [TemplateCategory.Complete] = newCreationItem.CreationItemTemplates };
                MenuLayout.SetShown(previewButton, false);
            }
            templateDisplayPanel.SetTemplate(CurrentTemplateData);
            canvasController.SetActiveCreationItem(newCreationItem);

            int width = newCreationItem.Width, height = newCreationItem.Height;
            // The opening picture lives in a texture of its own, reused and resized from item to
            // item, so that ResetDrawing still has it after the canvas has been painted on.
            if (_StartingTexture == null) _StartingTexture = new Texture2D(width, height, TextureFormat.ARGB32, false) { Name = newCreationItem.CreationId + " at opening", FilterMode = FilterMode.Point };
            else _StartingTexture.Resize(width, height);
            if (newCreationItem.SavedTexture != null) _StartingTexture.SetPixels32(newCreationItem.SavedTexture.GetPixels32());
            _StartingTexture.Apply();

            if (!newCreationItem.IsPlayerCreation)
            {
                itemTitleText?.SetTerm("ITEMS/NAME/" + newCreationItem.CreationId);
                MenuLayout.SetShown(itemTitleParent, true);
            }
            var platform = Vantor.Managers.GameManager.Instance?.CurrentPlatform;
            // On phones and tablets the saved picture is put on the canvas by the template route:
            // the canvas is cleared, then the picture is printed a frame later, with the template
            // sound.
            if (platform is Platforms.IOS or Platforms.ANDROID) ApplyTemplate(newCreationItem.SavedTexture);
        }

        public void ResetDrawing(Action onResetComplete) => canvasController.ResetToStart(_StartingTexture, onResetComplete);

        public void SaveDrawing(Action onSaveComplete) => canvasController.SaveChangesToDisk(onSaveComplete);

        // ---- opening and closing ----

        public override void OpenMenuActions()
        {
            // Without an input manager the delay falls back to a quarter of a second.
            _InputDelay = Input?.InputDelayTime ?? 0.25f;
            if (_LockActive) ToggleLock();
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            // Set here explicitly because SetTool below returns early when the pen is already
            // current and would then leave the cursor's shape unchanged.
            Input?.VirtualCursor?.SetCursorType(CursorFor(CurrentActiveToolType), false);
            if (ControllerConnected) Input.ActivateVirtualCursor(true);
            SetTool(penToolButton);
        }

        public override void CloseMenuActions()
        {
            // Panels are closed here directly, without a tool change; ClosePanel skips those that
            // are null or not open.
            ClosePanel(templateDisplayPanel);
            ClosePanel(stampsDisplayPanel);
            ClosePanel(previewPanel);
            if (Input != null && Input.VirtualCursorActive) Input.ActivateVirtualCursor(false);
        }

        protected override void OnEnable()
        {
            // The delegate is created once and kept, so that OnDisable unregisters the very one
            // that was registered.
            onControllerChanged ??= OnControllerChanged;
            EventManager.Instance?.Register<ControllerChangedEvent>(onControllerChanged);
        }

        protected override void OnDisable() => EventManager.Instance?.Unregister<ControllerChangedEvent>(onControllerChanged);

        void OnControllerChanged(Event e)
        {
            // The event also arrives while the page is enabled but not the active menu; the cursor
            // is then left alone.
            if (IsActive) Input?.ActivateVirtualCursor(ControllerConnected);
        }

        protected override void OnDestroy()
        {
            Input?.ActivateVirtualCursor(false);
            // The item outlives the page: it must not keep drawing inside a lock nobody can switch off.
            if (_LockActive) ToggleLock();
            _StartingTexture = null;
        }

        static void ClosePanel(Menu panel)
        {
            if (panel != null && panel.IsOpen) panel.CloseMenu(null);
        }

        static void OpenPanel(Menu panel)
        {
            // The panel's object is activated first, so that OpenMenu runs on an active object.
            panel.GameObject.SetActive(true);
            panel.OpenMenu(null, null);
        }

        protected override void Update()
        {
            // A page without its template (a bare canvas scene) only gates the canvas's input.
            if (!IsActive || canvasController == null) return;
            var undo = canvasController.UndoManager;
            undoButton.SetInteractive(undo.HasUndo());
            redoButton.SetInteractive(undo.HasRedo());
        }

        // ---- tools ----

        public void SetTool(ToolButton toolButton)
        {
            if (toolButton == _CurrentToolButton)
            {
                switch (toolButton.ToolType)
                {
                    case SelectableTools.EyeDropper:
                        SetDefaultTool();
                        break;
                    case SelectableTools.Template:
                    case SelectableTools.Stamp:
                        ClosePanel(PanelOf(toolButton.ToolType));
                        SetDefaultTool();
                        break;
                }
                return;
            }
            if (_CurrentToolButton != null)
            {
                var current = _CurrentToolButton;
                current.SetSelected(false);
                // The dropper is a separate object that stays active until told otherwise, so
                // leaving the tool has to switch it off as well as unmark its button.
                if (current.ToolType == SelectableTools.EyeDropper && eyeDropperTool.IsActive) eyeDropperTool.SetActive(false);
                ClosePanel(PanelOf(current.ToolType));
                _PreviousToolButton = current;
                // Only pen, eraser and fill are recorded, so SetDefaultTool cannot lead back to a
                // tool that opens a panel or to the dropper.
                if (IsDefaultTool(current.ToolType)) _PreviousDefaultTool = current;
            }
            _CurrentToolButton = toolButton;
            toolButton.SetSelected(true);
            _CurrentBasicToolIndex = _BasicToolButtons.IndexOf(toolButton);
            ActivateTool(toolButton);
        }

        void ActivateTool(ToolButton toolButton)
        {
            // Cases that break out of the switch go on to set the cursor shape; None and unlisted
            // types return and leave the cursor as it was.
            var type = toolButton.ToolType;
            switch (type)
            {
                case SelectableTools.Pen:
                    lineConfig.EquippedTool = type;
                    PenToolSetup();
                    break;
                case SelectableTools.Eraser:
                    lineConfig.EquippedTool = type;
                    EraserToolSetup();
                    break;
                case SelectableTools.Fill:
                    lineConfig.Brush = fillBrush;
                    lineConfig.EquippedTool = type;
                    break;
                case SelectableTools.EyeDropper:
                    lineConfig.Brush = null;
                    lineConfig.EquippedTool = type;
                    dropperToolButton?.SetSelected(true);
                    eyeDropperTool.SetActive(true);
                    break;
                case SelectableTools.Stamp:
                case SelectableTools.Template:
                    // No brush is set while the choice is open; for stamps, SetStampBrush supplies
                    // brush and picture together.
                    lineConfig.Brush = null;
                    lineConfig.EquippedTool = type;
                    OpenPanel(PanelOf(type));
                    break;
                case SelectableTools.None:
                    Log.Error(NoneToolMessage);
                    return;
                default:
                    return;
            }
            Input?.VirtualCursor?.SetCursorType(CursorFor(type), false);
        }

        /// <summary>
        /// Null for tools without a side panel, which ClosePanel accepts, so SetTool can pass the
        /// type of whatever tool it is leaving.
        /// </summary>
        SpecialDisplayPanel PanelOf(SelectableTools type) => type switch
        {
            SelectableTools.Stamp => stampsDisplayPanel,
            SelectableTools.Template => templateDisplayPanel,
            _ => null,
        };

        static bool IsDefaultTool(SelectableTools type) => type is SelectableTools.Pen or SelectableTools.Eraser or SelectableTools.Fill;

        /// <summary>
        /// Template has no shape of its own and shares the finger with None.
        /// </summary>
        static VirtualCursor.CursorType CursorFor(SelectableTools type) => type switch
        {
            SelectableTools.Pen => VirtualCursor.CursorType.Pen,
            SelectableTools.Eraser => VirtualCursor.CursorType.Eraser,
            SelectableTools.Fill => VirtualCursor.CursorType.Bucket,
            SelectableTools.EyeDropper => VirtualCursor.CursorType.Dropper,
            SelectableTools.Stamp => VirtualCursor.CursorType.Stamp,
            _ => VirtualCursor.CursorType.Finger,
        };

        public void SetDefaultTool() => SetTool(_PreviousDefaultTool ?? penToolButton);

        /// <summary>
        /// The dropper is never returned to: if it was the last tool, or there was none, the pen is
        /// chosen instead.
        /// </summary>
        public void SetPreviousTool() =>
            SetTool(_PreviousToolButton == null || _PreviousToolButton == dropperToolButton ? penToolButton : _PreviousToolButton);

        /// <summary>
        /// Sizes 0 and 1 use the same brush and differ only in scale, 0 against 1; sizes 2 and 3
        /// have brushes of their own at scale 1. EraserToolSetup follows the same table and must be
        /// kept in step with it.
        /// </summary>
        void PenToolSetup()
        {
            lineConfig.Brush = _CurrentBrushSizeIndex switch { 2 => pixelBrushMedium, 3 => pixelBrushLarge, _ => pixelBrush };
            lineConfig.Scale = _CurrentBrushSizeIndex == 0 ? 0f : 1f;
        }

        void EraserToolSetup()
        {
            lineConfig.Brush = _CurrentBrushSizeIndex switch { 2 => pixelEraserMedium, 3 => pixelEraserLarge, _ => pixelEraser };
            lineConfig.Scale = _CurrentBrushSizeIndex == 0 ? 0f : 1f;
        }

        /// <summary>
        /// Takes a list index from 0 to 3; others throw at the list lookup. With fill, stamp,
        /// template or dropper current the size is only remembered, and applied when ActivateTool
        /// next sets up the pen or eraser.
        /// </summary>
        public void SetBrushSize(int size)
        {
            _CurrentBrushSizeIndex = size;
            _CurrentSelectedBrushSize?.SetSelected(false);
            _CurrentSelectedBrushSize = _BrushSizeButtons[size];
            _CurrentSelectedBrushSize.SetSelected(true);
            if (CurrentActiveToolType == SelectableTools.Pen) PenToolSetup();
            else if (CurrentActiveToolType == SelectableTools.Eraser) EraserToolSetup();
        }

        // ---- lock ----

        /// <summary>On: what is drawn now becomes the region strokes keep to (painted or bare). Off: the item's own regions again.</summary>
        public void ToggleLock()
        {
            // The flag flips first and the rest follows it, so callers that want the lock off must
            // check _LockActive before calling. With no item loaded the flag and button still
            // change but no region is set.
            _LockActive = !_LockActive;
            var item = canvasController.LoadedCreationItem;
            if (_LockActive)
            {
                var picture = canvasController.GetTexture();
                var mask = new Texture2D(picture.Width, picture.Height) { Name = "lock region", FilterMode = FilterMode.Point };
                var from = picture.RawPixels;
                var to = mask.RawPixels;
                Color32 locked = LockedColor, unlocked = UnlockedColor;
                // Alpha alone decides: a pixel with alpha 1 counts as painted just like one with
                // 255. The mask is a snapshot, so strokes made while locked do not alter it.
                for (int i = 0; i < from.Length; i++) to[i] = from[i].A != 0 ? locked : unlocked;
                mask.Apply();
                if (item != null) item.LockRegionTexture = mask;
            }
            else if (item != null) item.LockRegionTexture = null;
            // The brushes read the canvas's region, so it follows the lock.
            if (item != null) canvasController.RegionTexture = item.RegionTexture;
            lockToggleButton?.SetSelected(_LockActive);
        }

        public void ResetToggles()
        {
            if (_LockActive) ToggleLock();
        }

        // ---- edit buttons ----

        public void Undo()
        {
            // False means there was nothing to step back to; then no sound is played and the
            // sprite is not rewritten. Redo works the same way.
            if (!canvasController.Undo()) return;
            SoundEvents.Play(CanvasSounds.Undo);
            canvasController.WriteToSprite(null);
        }

        public void Redo()
        {
            if (!canvasController.Redo()) return;
            SoundEvents.Play(CanvasSounds.Redo);
            canvasController.WriteToSprite(null);
        }

        public void DrawClear()
        {
            // The virtual cursor is off while the popup is up. The clearing itself sits in the
            // last callback; both callbacks bring the cursor back, and only if a controller is
            // still connected.
            Input?.ActivateVirtualCursor(false);
            _CreationToolMenu.OpenPopupBox(ClearTerm, ClearTitleTerm, CursorBackWithController, () =>
            {
                // The lock goes first because its mask was taken from the drawing about to be
                // erased.
                if (_LockActive) ToggleLock();
                SoundEvents.Play(CanvasSounds.Cancel);
                canvasController.ClearCanvas();
                CursorBackWithController();
            });
        }

        static void CursorBackWithController()
        {
            if (ControllerConnected) Input.ActivateVirtualCursor(true);
        }

        public void OpenPreviewWindow()
        {
            if (previewPanel.IsOpen) previewPanel.CloseMenu(null);
            else OpenPanel(previewPanel);
        }

        public void Zoom(bool isZoomIn)
        {
            SoundEvents.Play(isZoomIn ? CanvasSounds.ZoomIn : CanvasSounds.ZoomOut);
            // Zooming in passes a positive step and zooming out the same step negated.
            ScreenCameraController.ZoomCamera(isZoomIn ? zoomIncrement : -zoomIncrement);
        }

        public void SetCursorSpeed(int newSpeedIndex)
        {
            // When the selection is refused, neither the current index nor the save changes, so
            // the two stay in agreement with the marked button.
            if (!CursorSpeedButtons.Select(cursorSpeeds, cursorSpeedButtons, ref _CurrentSpeedButton, newSpeedIndex)) return;
            _CursorSpeedIndex = newSpeedIndex;
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.CreationToolCursorSpeed = newSpeedIndex;
        }

        // ---- colour ----

        public void SetColor(Color newColor, bool isAdvanced)
        {
            // Each colour takes effect at once on the line and the cursor, but only advanced ones
            // are stored in _CurrentColor. Trying palette colours therefore does not lose the
            // advanced colour, which DisplayAdvancedColor restores.
            lineConfig.Color.Color = newColor;
            if (isAdvanced)
            {
                _CurrentColor = newColor;
                if (currentAdvanceColorImg != null) currentAdvanceColorImg.Color = newColor;
            }
            Input?.VirtualCursor?.SetColor(newColor);
        }

        public void DisplayAdvancedColor(bool isActive)
        {
            _AdvanceColorActive = isActive;
            basicColorButton.SetSelected(!isActive);
            advanceColorButton.SetSelected(isActive);
            if (isActive)
            {
                MenuLayout.SetShown(basicColorParent, false);
                MenuLayout.SetShown(advancedColorParent, true);
                SetColor(_CurrentColor, true);
                return;
            }
            // The dropper does not stay current in the basic view; leaving the advanced view
            // returns to the last pen, eraser or fill.
            if (CurrentActiveToolType == SelectableTools.EyeDropper) SetDefaultTool();
            MenuLayout.SetShown(basicColorParent, true);
            MenuLayout.SetShown(advancedColorParent, false);
            // The palette's own selection is applied again, since the line still carries the
            // advanced colour. Passing false keeps that advanced colour stored for the next
            // switch.
            if (paletteDisplayPanel.CurrentSelected != null) SetColor(paletteDisplayPanel.CurrentSelected.CurrentColor, false);
        }

        public void ColorPaletteControllerMove(Vector2 direction)
        {
            var selected = paletteDisplayPanel.CurrentSelected;
            if (_AdvanceColorActive || selected == null) return;
            // At the palette's edge, or where the neighbour is not a colour button, the selection
            // stays where it is.
            if (SpecialDisplayPanel.NeighbourOf(selected, direction) is not PaletteColorButton neighbour) return;
            paletteDisplayPanel.SetNewColor(neighbour);
            _LastInputTime = Now;
        }

        // ---- templates and stamps ----

        public void SetStampBrush(Texture2D stampTexture)
        {
            lineConfig.Brush = stampBrush;
            lineConfig.Texture = stampTexture;
        }

        /// <summary>The whole picture replaces the drawing: the canvas is emptied and the template printed in its place.</summary>
        public void ApplyTemplate(Texture2D newTexture)
        {
            // The lock is lifted first because the print is made with a brush, and brushes keep to
            // the locked region.
            if (_LockActive) ToggleLock();
            SoundEvents.Play(CanvasSounds.Template);
            canvasController.CanvasCameraController.ClearRenderTexture(() => StartCoroutine(DelayApplyTemplate(newTexture)));
        }

        /// <summary>One section of the hero replaced: the picture is written over the section's area and the whole canvas printed again.</summary>
        public void ApplyCategoryTemplate(TemplateCategory templateCategory, Texture2D newTexture, bool isLeft)
        {
            if (_LockActive) ToggleLock();
            SoundEvents.Play(CanvasSounds.Template);
            var target = canvasController.TmpTexture2D;
            var source = newTexture.GetPixels32();
            // Only items with a character sprite writer have sections to write to. For others, or
            // with no item, the error is logged and the canvas is neither cleared nor printed.
            if (CurrentCreationItem?.spriteWriter is not CharacterSpriteWriter writer)
            {
                Log.Error(NoSpriteWriterMessage + CurrentCreationItem?.CreationId);
                return;
            }
            switch (templateCategory)
            {
                // All six sections are filled from the start of the same source array, each taking
                // as many pixels as its own region needs. Only the right arm is mirrored; both
                // legs use the source as it is.
                case TemplateCategory.Complete:
                    WriteSection(target, writer.headSpriteSection, source);
                    WriteSection(target, writer.bodySpriteSection, source);
                    WriteSection(target, writer.left_armSpriteSection, source);
                    WriteSection(target, writer.left_legSpriteSection, source);
                    WriteSection(target, writer.right_legSpriteSection, source);
                    WriteSection(target, writer.right_armSpriteSection, Mirrored(source, writer.right_armSpriteSection));
                    break;
                case TemplateCategory.Head:
                    WriteSection(target, writer.headSpriteSection, source);
                    break;
                case TemplateCategory.Body:
                    WriteSection(target, writer.bodySpriteSection, source);
                    break;
                case TemplateCategory.Arms:
                    // One arm picture serves both sides: the left takes it as drawn, the right
                    // gets it turned left to right. The isLeft flag matters only for arms and
                    // legs.
                    if (isLeft) WriteSection(target, writer.left_armSpriteSection, source);
                    else WriteSection(target, writer.right_armSpriteSection, Mirrored(source, writer.right_armSpriteSection));
                    break;
                case TemplateCategory.Legs:
                    WriteSection(target, isLeft ? writer.left_legSpriteSection : writer.right_legSpriteSection, source);
                    break;
            }
            // The section writes are applied before the print, which uses this whole texture and
            // so also brings back the sections that were not replaced.
            target.Apply();
            canvasController.CanvasCameraController.ClearRenderTexture(() => StartCoroutine(DelayApplyTemplate(target)));
        }

        /// <summary>The first width x height pixels of the source, row by row, over the section's region; a source too small leaves the section as it is.</summary>
        static void WriteSection(Texture2D target, SpriteSection section, Color32[] source)
        {
            var r = section.RegionSprite.Rect;
            int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
            // For a section of 16 by 16, 256 pixels are needed: a source of 200 is logged and
            // skipped, one of 300 is cut to its first 256. Rows are taken as 16 pixels wide
            // whatever the picture's real width, so that width has to match the section's.
            if (source.Length < w * h)
            {
                Log.Error($"Template picture of {source.Length} pixels is smaller than the section's {w}x{h}; the section keeps its drawing");
                return;
            }
            var block = source.Length == w * h ? source : source[..(w * h)];
            target.SetPixels32(x, y, w, h, block);
        }

        /// <summary>Each row of the section's width turned left to right; the rest of the array stays all zero.</summary>
        static Color32[] Mirrored(Color32[] source, SpriteSection section)
        {
            int w = (int)section.RegionSprite.Rect.Width, h = (int)section.RegionSprite.Rect.Height;
            // Keeps the source's length, so the size check in WriteSection gives the same answer
            // for the mirrored array as for the source.
            var mirrored = new Color32[source.Length];
            for (int row = 0; row < h; row++)
                for (int column = 0; column < w; column++)
                {
                    // In a section 4 wide, row 1, column 0 is read from index 4 and written to 4 +
                    // 3 = 7; column 3 goes from 7 to 4.
                    int from = row * w + column;
                    if (from < source.Length) mirrored[row * w + (w - 1 - column)] = source[from];
                }
            return mirrored;
        }

        /// <summary>One frame after the clear, the picture is printed once at the canvas's centre; a frame later the line configuration lets it go.</summary>
        public IEnumerator DelayApplyTemplate(Texture2D newTexture)
        {
            yield return null;
            // The shared line configuration is borrowed for the print: the picture rides on the
            // stamp brush, and whatever brush was set before is overwritten.
            lineConfig.Texture = newTexture;
            lineConfig.Brush = stampBrush;
            canvasController.CanvasCameraController.Camera.TargetTexture.DiscardContents();
            var at = canvasController.CanvasCameraController.Transform.Position;
            var point = new Vector2(at.X, at.Y);
            // Beginning and ending the line at the same point makes a single print instead of a
            // stroke.
            ScreenCameraController.BeginLine(lineConfig, TemplateLineId, point, false);
            ScreenCameraController.EndLine(TemplateLineId, point);
            // Picture and brush must stay in the configuration for this frame; clearing them
            // straight after EndLine would take them away in the same frame as the print.
            yield return null;
            lineConfig.Texture = null;
            lineConfig.Brush = null;
        }

        // ---- controller ----

        void CycleBrushSize() => _BrushSizeButtons[(_CurrentBrushSizeIndex + 1) % _BrushSizeButtons.Count].OnClick();

        void CycleBasicTools(int direction)
        {
            int next = _CurrentBasicToolIndex + direction;
            // Stepping off either end lands on the first tool: from 4 of five tools, 5 becomes 0.
            // From the dropper's -1, a step of 1 gives 0 as well.
            if (next < 0 || next >= _BasicToolButtons.Count) next = 0;
            _BasicToolButtons[next].OnClick();
        }

        void CycleCursorSpeed()
        {
            int next = _CursorSpeedIndex + 1 >= cursorSpeeds.Length ? 0 : _CursorSpeedIndex + 1;
            // With no speeds configured next is 0 and this check stops the click on an empty
            // array.
            if (next < cursorSpeedButtons.Length) cursorSpeedButtons[next].OnClick();
        }

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            // Panning is read on each update outside the input delay, so it stays smooth, and a
            // centred stick writes zero and stops the movement.
            ScreenCameraController._KnobMoveDir = new Vector3(player.GetAxis(DrawKeys.CANVASMOVE_X), player.GetAxis(DrawKeys.CANVASMOVE_Y), 0f);
            if (player.GetButtonDown(DrawKeys.ZOOMIN) && CanInput)
            {
                Zoom(true);
                _LastInputTime = Now;
            }
            if (player.GetButtonDown(DrawKeys.ZOOMOUT) && CanInput)
            {
                Zoom(false);
                _LastInputTime = Now;
            }
            if (player.GetButtonDown(DrawKeys.CYCLEBRUSH) && CanInput)
            {
                // The brush button doubles as the confirm button while the template panel is open.
                // During the side choice it does nothing itself but still starts the delay.
                if (!templateDisplayPanel.IsOpen) CycleBrushSize();
                else if (!templateDisplayPanel.SideSelectOpen) templateDisplayPanel.ActivateCurrentSelectedTemplate();
                _LastInputTime = Now;
            }
            if (player.GetButtonDown(DrawKeys.CYCLETOOL) && CanInput)
            {
                CycleBasicTools(1);
                _LastInputTime = Now;
            }
            if (player.GetButtonDown(DrawKeys.CYCLEDRAWSPEED) && CanInput) CycleCursorSpeed();
            SelectionMove(player, DrawKeys.SELECTION_UP, new Vector2(0, 1));
            SelectionMove(player, DrawKeys.SELECTION_RIGHT, new Vector2(1, 0));
            SelectionMove(player, DrawKeys.SELECTION_DOWN, new Vector2(0, -1));
            SelectionMove(player, DrawKeys.SELECTION_LEFT, new Vector2(-1, 0));
        }

        void SelectionMove(InputPlayer player, int action, Vector2 direction)
        {
            // Reads the held state, not the press, so holding a direction repeats the move once
            // per delay. An open stamp panel takes it first, then the template panel, then the
            // palette.
            if (!player.GetButton(action) || !CanInput) return;
            if (stampsDisplayPanel.IsOpen) stampsDisplayPanel.StampMove(direction);
            else if (templateDisplayPanel.IsOpen) templateDisplayPanel.TemplateMove(direction);
            else ColorPaletteControllerMove(direction);
            _LastInputTime = Now;
        }

        public override void ControllerPress_PageLeft()
        {
            // The page buttons switch template categories only while the panel shows them;
            // otherwise the press goes on to the shell. ControllerPress_PageRight mirrors this
            // with a step of 1.
            if (templateDisplayPanel.IsOpen && templateDisplayPanel.OpenCategories) templateDisplayPanel.ChangeCategory(-1);
            else _CreationToolMenu.ControllerPress_PageLeft();
        }

        public override void ControllerPress_PageRight()
        {
            if (templateDisplayPanel.IsOpen && templateDisplayPanel.OpenCategories) templateDisplayPanel.ChangeCategory(1);
            else _CreationToolMenu.ControllerPress_PageRight();
        }

        public override void ControllerPress_Cancel()
        {
            // Cancel peels off one layer per press: the preview, then a side panel, then the
            // shell's own cancel. Choosing the pen closes the side panel because SetTool closes
            // the panel of the tool it leaves.
            if (previewPanel.IsOpen) previewPanel.CloseMenu(null);
            else if (stampsDisplayPanel.IsOpen || templateDisplayPanel.IsOpen) SetTool(penToolButton);
            else _CreationToolMenu.ControllerPress_Cancel();
        }

        public override void ControllerPress_Start() => _CreationToolMenu.ControllerPress_Start();
    }
}
