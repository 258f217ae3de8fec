/*
 * Changes stickers already on the figure, by touch or by controller, with one current tool and
 * cursor speed for both. A press or grab selects the slot through SetSelectedSticker, whose
 * callback also fills the grid, then removes the sticker or stores the values that later moves
 * build on. Touch runs from OnStickerGesture to TouchBegan and TouchMoved; the controller runs
 * from ControllerMenuUpdate to GrabStickerUnderCursor, EditGrabbed and ReleaseGrab. Both paths
 * share _SelectedEquipmentSlot, _CurrentEditMode and the gauges, and refresh the preview hero when
 * the edit ends. InitializeTools has to run before a tool is cycled.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Input;
using Engine.UI;
using Vantor.UI;
using DrawKeys = InputConsts.Action.Draw_Tool;
using CursorKeys = InputConsts.Action.VirtualCursor;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// Editing a placed sticker: the tool bar (move, rotate, scale, delete), a long press and drag by
    /// finger (or by mouse, which acts as a finger while the page is open), the controller's grab with the
    /// virtual cursor and the stick, the scale and rotation gauges, the cursor speeds and the grid by pad.
    /// </summary>
    public partial class EquipmentMenu
    {
        /// <summary>
        /// These numbers are not positions in the tool bar: Rotate is 3 here but sits at index 1 of
        /// _CurrentToolList. Select has no button and lasts until InitializeTools clicks the move
        /// tool.
        /// </summary>
        public enum StickerEditMode { Select = 0, Move = 1, Scale = 2, Rotate = 3, Delete = 4 }

        public const float LongPressSeconds = 0.05f;
        public const float ControllerGate = 0.04f;    // seconds between two controller steps
        const float StickRotateThreshold = 0.5f;      // stick length before it turns a sticker
        const float PadRotationLineHeight = 18f;      // page units of the rotation line while a pad turns a sticker

        public UIButton moveTool, rotateTool, scaleTool, deleteTool;
        public List<UIButton> _CurrentToolList = new();
        public UIButton _CurrentSelectedTool;
        public int _CurrentToolIndex;
        public StickerEditMode _CurrentEditMode = StickerEditMode.Select;
        public List<GestureRecognizer> _AllGestures = new();
        /// <summary>
        /// Sticker position minus pointer position at the grab, in page world units. Adding it back
        /// on later moves keeps the grabbed spot under the pointer.
        /// </summary>
        public Vector2 _StickerTouchSpotOffset;
        /// <summary>
        /// Where the press or grab began, in screen pixels; ReleaseGrab puts the virtual cursor
        /// back here.
        /// </summary>
        public Vector3 _StartTouchPos;
        public float _StickerStartAngle, _StickerRotationGripOffset, _StickerStartScale;
        public float scaleMin = 0.25f, scaleMax = 2.25f;
        public float scaleSensitivity = 0.01f;        // scale per page unit of horizontal drag, and per frame of a full stick
        public RectTransform scaleDisplayParent, scaleSlideParent, scaleMarker;
        public RectTransform rotationCenterDisplayParent, rotationLine;
        public UIButton[] cursorSpeedButtons = Array.Empty<UIButton>();
        public UIButton _CurrentSpeedButton;
        public int _CursorSpeedIndex = 2;
        /// <summary>
        /// The slot the controller holds, null between grabs. While it is set, the pad cannot cycle
        /// the tool.
        /// </summary>
        public EquipmentSlotUI _ControllerActiveSlot;
        /// <summary>
        /// Starts so low that the first controller step passes the gate.
        /// </summary>
        public float _LastMoveTime = float.MinValue;

        /// <summary>
        /// Kept in a field so that OnDisable unregisters the same delegate that OnEnable
        /// registered.
        /// </summary>
        Event.Handler onControllerChanged;
        /// <summary>
        /// The mouse setting found when the gestures went on; null means the page has not taken it
        /// over.
        /// </summary>
        bool? mouseAsTouchBefore;

        static float Now => Time.TimeSinceStartup;
        bool GateOpen => Now > _LastMoveTime + ControllerGate;

        static VirtualCursor.CursorType CursorFor(StickerEditMode mode) => mode switch
        {
            StickerEditMode.Move => VirtualCursor.CursorType.Move,
            StickerEditMode.Scale => VirtualCursor.CursorType.Scale,
            StickerEditMode.Rotate => VirtualCursor.CursorType.Rotate,
            StickerEditMode.Delete => VirtualCursor.CursorType.Eraser,
            _ => VirtualCursor.CursorType.Finger,
        };

        // ---- tools and speeds ----

        void InitializeTools()
        {
            // The list order is the cycling order. SetEditTool looks its button up here, so the
            // list is filled before the click on the move tool.
            _CurrentToolList = new List<UIButton> { moveTool, rotateTool, scaleTool, deleteTool };
            moveTool.OnClickCallback = () => SetEditTool(moveTool, StickerEditMode.Move);
            rotateTool.OnClickCallback = () => SetEditTool(rotateTool, StickerEditMode.Rotate);
            scaleTool.OnClickCallback = () => SetEditTool(scaleTool, StickerEditMode.Scale);
            deleteTool.OnClickCallback = () => SetEditTool(deleteTool, StickerEditMode.Delete);
            moveTool.OnClick();
        }

        void InitializeCursorSpeeds()
        {
            CursorSpeedButtons.Bind(_CreationMenu?.CursorSpeeds ?? Array.Empty<float>(), cursorSpeedButtons, SetCursorSpeed);
            SetCursorSpeed(2);
        }

        /// <summary>
        /// The old button is deselected before the new one is selected, so choosing the current
        /// tool again still leaves it selected. Without an input manager or cursor the tool changes
        /// all the same and just the cursor shape is skipped.
        /// </summary>
        public void SetEditTool(UIButton editButton, StickerEditMode mode)
        {
            _CurrentSelectedTool?.SetSelected(false);
            _CurrentSelectedTool = editButton;
            editButton.SetSelected(true);
            _CurrentToolIndex = _CurrentToolList.IndexOf(editButton);
            _CurrentEditMode = mode;
            Input?.VirtualCursor?.SetCursorType(CursorFor(mode), false);
        }

        public void CycleEditMode(int direction)
        {
            // Meant for steps of one: with four tools, 3 + 1 gives 4 and wraps to 0, while 0 - 1
            // wraps to 3. A larger overshoot also lands on the first or last tool, not on a
            // remainder.
            int index = _CurrentToolIndex + direction;
            if (index < 0) index = _CurrentToolList.Count - 1;
            else if (index >= _CurrentToolList.Count) index = 0;
            // Goes through the button's click, so a pad step and a tap run the same SetEditTool
            // call.
            _CurrentToolList[index].OnClick();
        }

        public void SetCursorSpeed(int newSpeedIndex)
        {
            // The index changes when Select accepts it, so a refused index leaves the previous
            // speed in force.
            if (CursorSpeedButtons.Select(_CreationMenu?.CursorSpeeds ?? Array.Empty<float>(), cursorSpeedButtons, ref _CurrentSpeedButton, newSpeedIndex))
                _CursorSpeedIndex = newSpeedIndex;
        }

        public void CycleCursorSpeed()
        {
            // With three speeds, index 2 gives 3 >= 3 and goes back to 0. Without a menu the count
            // is 0, so 0 is asked for and Select decides.
            int next = _CursorSpeedIndex + 1 >= (_CreationMenu?.CursorSpeeds.Length ?? 0) ? 0 : _CursorSpeedIndex + 1;
            SetCursorSpeed(next);
        }

        /// <summary>Places the gauge's marker along its bar and scales the selected sticker.</summary>
        public void SetScale(float scaleAmount)
        {
            // With the limits 0.25 and 2.25, a scale of 1.25 gives 1 / 2 = 0.5, the middle of the
            // bar. The clamp holds the marker alone: a scale of 3 puts it at the end but still
            // reaches the sticker as 3, so the dragging callers clamp first.
            float t = Math.Clamp((scaleAmount - scaleMin) / (scaleMax - scaleMin), 0f, 1f);
            if (scaleMarker != null && scaleSlideParent != null) scaleMarker.AnchoredPosition = new Vector2(t * scaleSlideParent.Rect.Width, 0);
            _SelectedEquipmentSlot?.SetScale(scaleAmount);
        }

        /// <summary>
        /// Null just clears the selection. Otherwise the field is set before the callback, which
        /// Initialize points at UpdateDisplayedStickers, so that method finds this slot already
        /// selected and fills the grid for it.
        /// </summary>
        public void SetSelectedSticker(EquipmentSlotUI newSelection)
        {
            _SelectedEquipmentSlot?.SetSelected(false);
            _SelectedEquipmentSlot = newSelection;
            if (newSelection == null) return;
            newSelection.SetSelected(true);
            newSelection.EquipmentSlotSelectedCallback?.Invoke(newSelection);
        }

        // ---- long presses ----

        void AddLongPress(EquipmentSlotUI slot)
        {
            // The recognizer watches the sticker image, not the whole slot. It is listed here but
            // reaches the gesture service when ActivateGestures(true) runs.
            var press = new LongPressGestureRecognizer { View = slot.stickerImage.GameObject, MinimumDurationSeconds = LongPressSeconds };
            press.StateUpdated += OnStickerGesture;
            _AllGestures.Add(press);
        }

        void ForgetGestures()
        {
            // Goes first because it walks the list to take the recognizers out of the service;
            // after Clear it would find none to remove.
            ActivateGestures(false);
            _AllGestures.Clear();
        }

        /// <summary>
        /// The recognizers watch fingers only, so while they are on the mouse acts as a finger; the
        /// input layer's own setting comes back when they go off.
        /// </summary>
        void ActivateGestures(bool isActive)
        {
            var service = GestureService.Current;
            // Runs backwards so that removing an entry does not make the loop skip the next one.
            for (int i = _AllGestures.Count - 1; i >= 0; i--)
            {
                var gesture = _AllGestures[i];
                if (gesture.View == null || gesture.View.IsDestroyed)
                {
                    _AllGestures.RemoveAt(i);
                    continue;
                }
                if (isActive) service.AddGesture(gesture);
                else service.RemoveGesture(gesture);
            }
            // Saves the setting on the first activation alone. A second one would read the true
            // set here and lose the player's real value.
            if (isActive && mouseAsTouchBefore == null)
            {
                mouseAsTouchBefore = Engine.Input.Input.SimulateTouchWithMouse;
                Engine.Input.Input.SimulateTouchWithMouse = true;
            }
            else if (!isActive && mouseAsTouchBefore is bool before)
            {
                Engine.Input.Input.SimulateTouchWithMouse = before;
                mouseAsTouchBefore = null;
            }
        }

        void OnStickerGesture(GestureRecognizer gesture)
        {
            switch (gesture.State)
            {
                case GestureState.Began: TouchBegan(gesture); break;
                case GestureState.Executing: TouchMoved(gesture); break;
                case GestureState.Ended:
                    // The preview hero is refreshed when the finger lifts and not on each move.
                    // Both gauges are hidden whatever the tool, since one of them may be showing.
                    HideGauges();
                    RefreshPreview();
                    break;
            }
        }

        void TouchBegan(GestureRecognizer gesture)
        {
            var view = gesture.View;
            if (view == null || !view.ActiveInHierarchy) return;
            var slot = view.GetComponentInParent<EquipmentSlotUI>();
            if (slot == null) return;
            // Comes before the tool is looked at, because RemoveActiveSticker and SetScale work on
            // the selected slot.
            SetSelectedSticker(slot);
            if (_CurrentEditMode == StickerEditMode.Delete)
            {
                RemoveActiveSticker();
                gesture.Reset();
                // Selecting the slot has just opened its grid, so a deletion closes that again.
                TurnOffDisplay();
                return;
            }
            var focus = PageWorld(gesture.Focus);
            _StartTouchPos = new Vector3(gesture.FocusX, gesture.FocusY, 0);
            _StickerStartAngle = slot.CurrentRotation;
            _StickerStartScale = slot.CurrentScale;
            var sticker = StickerPosition(slot);
            if (_CurrentEditMode == StickerEditMode.Rotate)
            {
                ShowGaugeAt(rotationCenterDisplayParent, sticker);
                float grip = MenuHelper.GetAngle(Vector2.UnitY, focus - sticker);
                _StickerRotationGripOffset = -grip;
                // No length yet: TouchMoved stretches the line to the finger.
                rotationLine.SizeDelta = new Vector2(rotationLine.SizeDelta.X, 0);
                rotationLine.Transform.LocalRotation = Rotation.Z(grip);
            }
            if (_CurrentEditMode == StickerEditMode.Scale)
            {
                // Passes the present scale back in, which brings the marker into place without
                // changing the sticker's size.
                SetScale(slot.CurrentScale);
                ShowGaugeAt(scaleDisplayParent, sticker);
            }
            // For a sticker at (100, 50) pressed at (90, 45) this is (10, 5); with the finger at
            // (120, 60) TouchMoved then sets (130, 65).
            _StickerTouchSpotOffset = sticker - focus;
        }

        void TouchMoved(GestureRecognizer gesture)
        {
            var slot = _SelectedEquipmentSlot;
            // A deleted sticker leaves no selection, so there is nothing to move.
            if (slot == null) return;
            var focus = PageWorld(gesture.Focus);
            switch (_CurrentEditMode)
            {
                case StickerEditMode.Move:
                    slot.SetPosition(new Vector3(focus + _StickerTouchSpotOffset, 0), true);
                    break;
                case StickerEditMode.Scale:
                    // Adds this event's horizontal movement to the present scale: a DeltaX of 50
                    // adds 0.5, so 1 becomes 1.5, and 2 stops at scaleMax, 2.25.
                    SetScale(Math.Clamp(slot.CurrentScale + gesture.DeltaX * scaleSensitivity, scaleMin, scaleMax));
                    break;
                case StickerEditMode.Rotate:
                    var sticker = StickerPosition(slot);
                    // The finger's angle now, less its angle at the press, plus the sticker's
                    // starting angle. A sticker at 30 pressed at angle 10 and dragged to 50 gets
                    // 50 + 30 - 10 = 70; at the press itself the sum is 30, so nothing jumps.
                    float rotation = MenuHelper.GetAngle(Vector2.UnitY, focus - sticker) + _StickerStartAngle + _StickerRotationGripOffset;
                    slot.SetRotataion(rotation);
                    rotationCenterDisplayParent.Transform.LocalRotation = Rotation.Z(rotation);
                    var lineParent = rotationLine.Transform;
                    // SizeDelta counts in the line's own units, so both ends are brought into its
                    // local space before measuring. A world distance would be wrong under a scaled
                    // canvas.
                    var a = lineParent.InverseTransformPoint(new Vector3(sticker, 0));
                    var b = lineParent.InverseTransformPoint(new Vector3(focus, 0));
                    rotationLine.SizeDelta = new Vector2(rotationLine.SizeDelta.X, Vector3.Distance(a, b));
                    break;
            }
        }

        // ---- the controller ----

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            if (player == null) return;
            // No tool change while a sticker is held, because EditGrabbed and ReleaseGrab go by
            // the current tool; a changed tool could leave the hidden cursor hidden.
            if (player.GetButtonDown(DrawKeys.CYCLETOOL) && _ControllerActiveSlot == null && GateOpen)
            {
                CycleEditMode(1);
                _LastMoveTime = Now;
            }
            if (player.GetButtonDown(DrawKeys.CYCLEDRAWSPEED) && GateOpen) CycleCursorSpeed();
            // A step that lands stamps the time and shuts the gate for the directions after it.
            // With up and right pressed together, up wins if there is a button above; otherwise
            // right gets its try.
            GridStep(player, DrawKeys.SELECTION_UP, new Vector2(0, 1));
            GridStep(player, DrawKeys.SELECTION_RIGHT, new Vector2(1, 0));
            GridStep(player, DrawKeys.SELECTION_DOWN, new Vector2(0, -1));
            GridStep(player, DrawKeys.SELECTION_LEFT, new Vector2(-1, 0));
            // Past this point Input is not null, since ControllerConnected tests it.
            if (!ControllerConnected) return;

            var mouse = Input.MouseController;
            if (Input.VirtualCursorActive && mouse != null && player.GetButtonDown(DrawKeys.STICKERSELECT))
            {
                // A successful grab or deletion ends the frame, so editing starts with the next
                // one.
                if (GrabStickerUnderCursor(mouse)) return;
            }
            if (_ControllerActiveSlot == null) return;
            if (player.GetButton(DrawKeys.STICKERSELECT)) EditGrabbed(player, mouse);
            if (player.GetButtonUp(DrawKeys.STICKERSELECT)) ReleaseGrab(mouse);
        }

        void GridStep(InputPlayer player, int action, Vector2 direction)
        {
            if (player.GetButtonDown(action) && GateOpen) ControllerSelectionMove(direction);
        }

        public void ControllerSelectionMove(Vector2 direction)
        {
            if (_CurrentlySelectedEquipButton == null) return;
            var b = _CurrentlySelectedEquipButton;
            // Horizontal is tried before vertical, and the values must be exactly 1 or -1: (1, 1)
            // goes right and (0.5, 0) goes nowhere. The links come from SetGridLinks.
            UIButton next = direction.X == 1 ? b.RightNeighbor : direction.X == -1 ? b.LeftNeighbor
                : direction.Y == 1 ? b.TopNeighbor : direction.Y == -1 ? b.BottomNeighbor : null;
            // Returns before the time is stamped, so a press against the edge does not hold up the
            // next step.
            if (next == null) return;
            HighlightButton(next);
            _LastMoveTime = Now;
        }

        /// <summary>True when a sticker was under the cursor (the frame's handling stops there).</summary>
        bool GrabStickerUnderCursor(PlayerPointer mouse)
        {
            var system = graphicRay ?? EventSystem.Current;
            if (system == null) return false;
            EquipmentSlotUI slot = null;
            foreach (var hit in system.RaycastAll(mouse.ScreenPosition))
            {
                var candidate = hit.GameObject.GetComponentInParent<EquipmentSlotUI>();
                // Skips hits outside the slots and slots whose sticker image is inactive, so an
                // empty slot does not hide a sticker further down the hits.
                if (candidate == null || !candidate.stickerImage.GameObject.ActiveInHierarchy) continue;
                slot = candidate;
                break;
            }
            if (slot == null) return false;
            SetSelectedSticker(slot);
            if (_CurrentEditMode == StickerEditMode.Delete)
            {
                RemoveActiveSticker();
                TurnOffDisplay();
                // Nothing stays grabbed, so holding the button on after a deletion edits nothing.
                _ControllerActiveSlot = null;
                return true;
            }
            _ControllerActiveSlot = slot;
            var sticker = StickerPosition(slot);
            _StickerTouchSpotOffset = sticker - PageWorld(mouse.ScreenPosition);
            _StartTouchPos = new Vector3(mouse.ScreenPosition, 0);
            if (_CurrentEditMode == StickerEditMode.Rotate)
            {
                ShowGaugeAt(rotationCenterDisplayParent, sticker);
                rotationCenterDisplayParent.Transform.LocalRotation = Rotation.Z(slot.CurrentRotation);
                // The pad has no finger to reach for, so the line gets a fixed length and lies
                // along the gauge, which itself takes the sticker's angle.
                rotationLine.SizeDelta = new Vector2(rotationLine.SizeDelta.X, PadRotationLineHeight);
                rotationLine.Transform.LocalRotation = Rotation.Z(0);
                // The stick now turns the sticker instead of driving the cursor; ReleaseGrab
                // brings the cursor back. A Move grab leaves it on because the sticker follows it.
                Input.ActivateVirtualCursor(false);
            }
            if (_CurrentEditMode == StickerEditMode.Scale)
            {
                SetScale(slot.CurrentScale);
                ShowGaugeAt(scaleDisplayParent, sticker);
                Input.ActivateVirtualCursor(false);
            }
            return true;
        }

        void EditGrabbed(InputPlayer player, PlayerPointer mouse)
        {
            var stick = new Vector2(player.GetAxis(CursorKeys.CURSORMOVE_X), player.GetAxis(CursorKeys.CURSORMOVE_Y));
            var slot = _ControllerActiveSlot;
            switch (_CurrentEditMode)
            {
                case StickerEditMode.Scale:
                    float speed = _CreationMenu.CursorSpeeds[_CursorSpeedIndex];
                    // Grows per frame: a full stick at speed 2 adds 1 * 0.01 * 2 = 0.02. SetScale
                    // writes to the selected slot, which the grab made the same as this one.
                    SetScale(Math.Clamp(slot.CurrentScale + stick.X * scaleSensitivity * speed, scaleMin, scaleMax));
                    break;
                case StickerEditMode.Move:
                    if (mouse != null) slot.SetPosition(new Vector3(PageWorld(mouse.ScreenPosition) + _StickerTouchSpotOffset, 0), true);
                    break;
                case StickerEditMode.Rotate:
                    // A stick at or below the threshold keeps the last angle, so letting it spring
                    // back does not turn the sticker. (0.3, 0.3) has a length of about 0.42 and is
                    // ignored.
                    if (stick.Length() <= StickRotateThreshold) break;
                    // The stick sets the angle itself: up is 0, left +90, right -90.
                    float rotation = MenuHelper.GetAngle(Vector2.UnitY, stick);
                    rotationCenterDisplayParent.Transform.LocalRotation = Rotation.Z(rotation);
                    slot.SetRotataion(rotation);
                    break;
            }
        }

        void ReleaseGrab(PlayerPointer mouse)
        {
            _ControllerActiveSlot = null;
            HideGauges();
            RefreshPreview();
            // Scale and Rotate are the tools that hid the cursor at the grab. After a Move it is
            // still on and stays where it was taken.
            if (_CurrentEditMode is not (StickerEditMode.Scale or StickerEditMode.Rotate)) return;
            mouse?.SetPosition(new Vector2(_StartTouchPos.X, _StartTouchPos.Y));
            Input.ActivateVirtualCursor(true);
        }

        protected override void OnEnable()
        {
            onControllerChanged ??= OnControllerChanged;
            EventManager.Instance?.Register<ControllerChangedEvent>(onControllerChanged);
        }

        protected override void OnDisable() => EventManager.Instance?.Unregister<ControllerChangedEvent>(onControllerChanged);

        void OnControllerChanged(Event e)
        {
            // A closed page must not switch on the cursor.
            if (!IsActive) return;
            if (ControllerConnected)
            {
                Input.ActivateVirtualCursor(true);
                return;
            }
            Input?.ActivateVirtualCursor(false);
            // Drops the grab here because ControllerMenuUpdate stops before its release check once
            // the controller is gone.
            _ControllerActiveSlot = null;
        }

        // ---- places ----

        /// <summary>A screen point (pixels, y down) in the page canvas's world space.</summary>
        Vector2 PageWorld(Vector2 screenPoint)
        {
            var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
            // Without a canvas the screen point comes back unchanged, still in pixels.
            if (canvas == null) return screenPoint;
            var w = RectTransformUtility.ScreenPointToWorld(canvas, screenPoint);
            return new Vector2(w.X, w.Y);
        }

        /// <summary>
        /// World x and y, so the result can be compared with and subtracted from PageWorld points.
        /// </summary>
        static Vector2 StickerPosition(EquipmentSlotUI slot)
        {
            var p = slot.StickerRectTransform.Transform.Position;
            return new Vector2(p.X, p.Y);
        }

        static void ShowGaugeAt(RectTransform gauge, Vector2 at)
        {
            if (gauge == null) return;
            // Keeps the gauge's own depth and moves it in the plane alone.
            gauge.Transform.Position = new Vector3(at, gauge.Transform.Position.Z);
            gauge.GameObject.SetActive(true);
        }

        void HideGauges()
        {
            MenuLayout.SetShown(rotationCenterDisplayParent, false);
            MenuLayout.SetShown(scaleDisplayParent, false);
        }
    }
}
