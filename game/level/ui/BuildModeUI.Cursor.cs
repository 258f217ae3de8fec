/*
 * Runs build mode for a game controller, one frame at a time, from ControllerMenuUpdate.
 * CursorStep goes first: it moves the cursor, then passes control to Hover, MoveStep or NewToyStep
 * depending on what is being dragged, and a true result ends the frame's work; otherwise the
 * camera, the bar and the play action get their turn. BarDraggedMechanic and MoveDraggedMechanic
 * are also used for finger drags, so cursorSpawn and cursorPickUp record which drags are the
 * cursor's own. InitializeCursor must have made the cursor before the other cursor methods have an
 * effect, and ControllerChanged shows or hides it.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Input;
using Engine.Physics;
using Vantor.Mechanics;
using Gameplay = InputConsts.Action.Gameplay;

namespace Vantor.UI
{
    /// <summary>
    /// The controller's half of the build-mode panel: a cursor over the section's cells, the shoulder
    /// actions cycling the bar's slots (and the purchase slot past the last one), a toy spawned under the
    /// cursor and dropped on release, a placed toy picked up with a held press and dropped with the next,
    /// flips, deletes, camera pan and zoom, and the play action. Times are the engine's real frame times.
    /// </summary>
    public partial class BuildModeUI
    {
        /// <summary>
        /// With these shares the camera pans once the cursor is left of 0.1 or right of 0.9 of the
        /// screen's width, or below 0.25 or above 0.75 of its height.
        /// </summary>
        const float EdgeSide = 0.1f, EdgeTopBottom = 0.25f;      // screen shares past which the cursor pans the camera
        const float ToyReach = 0.25f;                           // world units of the probe under the cursor
        public const float NoHoverSize = 1f;                    // world units of the highlight without a boxed toy

        public SelectionCursor selectionCursorPrefab;
        public float selectionCursorMoveSpeed = 12f;            // world units per second at full stick
        public float selectinHoldTime = 0.35f;                  // seconds TOY_SELECT is held to pick a placed toy up
        public float zoomSpeed = 0.8f;                          // zoom share per second while a zoom action is held
        public float panCameraMoveSpeed = 10f;                  // world units per second
        public bool _CameraMoving;
        public LayerMask toyLayerMask = Layers.EnemyMask | Layers.TriggerableMechanicMask | Layers.EnvironmentMask;
        public SelectionCursor _SelectionCursor;
        public Vector2 _SelectionCursorPosition;
        public bool _SelectionCursorActive;
        public float _InputDelayTime = 0.2f;                    // seconds between bar cycling, purchase and play actions
        /// <summary>
        /// One clock shared by bar cycling, purchase and play, in real seconds. A value ahead of
        /// the present lengthens the wait.
        /// </summary>
        public float _LastInputTime;
        /// <summary>
        /// Position in _CurrentToySelections, or the list's Count while the purchase slot is
        /// selected, so that cycling left from there lands on the last slot.
        /// </summary>
        public int _CurrentToyIndex;
        /// <summary>
        /// The cell the move sound was last played for; it keeps the sound from repeating while the
        /// cursor stays inside one cell.
        /// </summary>
        public Vector2Int _PreviousGridPos;
        /// <summary>
        /// Set when a press drops a picked-up toy, so that letting go of the same button isn't
        /// taken for a short press that flips it.
        /// </summary>
        public bool _RecentlyPlaced;

        /// <summary>The toy being moved was picked up by the cursor, which took it off the record until its drop.</summary>
        bool cursorPickUp;
        /// <summary>The new toy being dragged came from the cursor, not from a finger on a slot.</summary>
        bool cursorSpawn;

        /// <summary>
        /// Real time for the delays between actions; movement, panning and zoom use Time.DeltaTime
        /// instead.
        /// </summary>
        static float Now => Time.RealtimeSinceStartup;

        public void InitializeCursor()
        {
            var level = Level;
            // Makes one cursor at most: a second call returns here while the first cursor exists.
            // It also needs the level, which becomes the cursor's parent, so a call made before
            // there is one does nothing and can be repeated later.
            if (!_GameplayUI || !level || !selectionCursorPrefab || _SelectionCursor) return;
            _SelectionCursor = Instantiate(selectionCursorPrefab.GameObject, level.Transform).GetComponent<SelectionCursor>();
            _SelectionCursor.GameObject.SetActive(false);
        }

        public void ActivateSelectionCursor(bool isActive)
        {
            if (!_SelectionCursor) return;
            // The flag and the object change together. CursorStep and EndCursorDrags read the
            // flag, so switching the object alone would leave a hidden cursor still working.
            _SelectionCursorActive = isActive;
            _SelectionCursor.GameObject.SetActive(isActive);
        }

        public void SetCursorPosition(Vector2 point)
        {
            if (!_SelectionCursor) return;
            var clamped = ClampedToBounds(point);
            // This stored position is the one movement builds on. It keeps its fraction even when
            // the cursor is drawn on whole cells, so small stick movements add up instead of being
            // rounded away each frame.
            _SelectionCursorPosition = clamped;
            if (!snapToGrid)
            {
                _SelectionCursor.Transform.Position = new Vector3(clamped, 0f);
                return;
            }
            _SelectionCursor.Transform.Position = new Vector3(point, 0f);
            // Floor comes before the cast because a cast drops the fraction towards zero: -0.5 has
            // to become cell -1, not 0. The sound and the cell are kept in snap mode only, as free
            // movement has already returned.
            var cell = new Vector2Int((int)MathF.Floor(clamped.X), (int)MathF.Floor(clamped.Y));
            if (cell == _PreviousGridPos) return;
            BuildSounds.Play(BuildSounds.CursorMove);
            _PreviousGridPos = cell;
        }

        public void NewLevelSection() => SetCursorPosition(PanPoint);

        public void ResetCursorPosition() => SetCursorPosition(PanPoint);

        /// <summary>
        /// Where the camera is aimed, used as the cursor's starting place so that it appears in
        /// view. Without a camera or pan target it is the world's origin.
        /// </summary>
        Vector2 PanPoint
        {
            get
            {
                var camera = _GameplayUI ? _GameplayUI.CameraController : null;
                return camera && camera.PanTransform ? camera.PanTransform.Position.XY() : Vector2.Zero;
            }
        }

        /// <summary>A point held inside the section's cells (the last row and column are the edge).</summary>
        public Vector2 ClampedToBounds(Vector2 point)
        {
            // The upper limit is one less than the size because the cursor stands on a cell's
            // lower-left corner: in a section 20 wide with its origin at 0, x runs from 0 to 19,
            // and 19 still covers the last cell. The size must be at least 1 on each axis, since
            // Math.Clamp throws when the maximum is below the minimum. Without a section the point
            // is returned unchanged.
            var section = Section;
            if (!section) return point;
            var origin = section.Transform.Position;
            return new Vector2(
                Math.Clamp(point.X, origin.X, origin.X + section.LevelSize.X - 1),
                Math.Clamp(point.Y, origin.Y, origin.Y + section.LevelSize.Y - 1));
        }

        /// <summary>A pad comes or goes: the cursor shows at the section's centre with the first free slot, or hides.</summary>
        public void ControllerChanged(Event e)
        {
            // Decides from the current state and not from the event's contents, so it suits any
            // moment when the pad, the panel or the list of slots may have changed.
            if (!ControllerConnected || !IsActive || _CurrentToySelections.Count == 0)
            {
                // Has to come before the cursor is switched off: EndCursorDrags returns at once
                // when _SelectionCursorActive is false, and the dragged toy would be left behind.
                EndCursorDrags();
                ActivateSelectionCursor(false);
                DeselectAllToys();
                return;
            }
            var section = Section;
            if (section)
            {
                var origin = section.Transform.Position;
                SetCursorPosition(new Vector2(origin.X + section.LevelSize.X / 2, origin.Y + section.LevelSize.Y / 2));
            }
            ActivateSelectionCursor(true);
            FindFirstSelectToy();
        }

        /// <summary>The cursor goes while it drags: a spawned toy goes with it, a picked-up one returns to its place and slot.</summary>
        void EndCursorDrags()
        {
            if (!_SelectionCursorActive) return;
            // The flags limit this to the cursor's own drags; a toy under a finger stays with the
            // finger. A spawned toy can simply be destroyed because it isn't on the level's record
            // until it is dropped.
            if (BarDraggedMechanic && cursorSpawn)
            {
                Destroy(BarDraggedMechanic.GameObject);
                BarDraggedMechanic = null;
                cursorSpawn = false;
                if (_SelectionCursor) _SelectionCursor.SetSpriteActive(true);
            }
            if (MoveDraggedMechanic && cursorPickUp) ReturnMovedToy();
        }

        void DeselectAllToys()
        {
            _CurrentToyIndex = 0;
            _CurrentToySelection = null;
            foreach (var slot in _CurrentToySelections)
                if (slot) slot.SetSelected(false);
        }

        // ---- selecting slots ----

        bool PurchaseSelected => PurchaseSlotShown && _CurrentToySelectionPurchaseUI.IsSelected;

        /// <summary>
        /// Keeps a single selection: the purchase slot and the previous slot lose their highlight
        /// before the new one gets it. The index is taken from the slot's ToyIndex, which must
        /// match its place in the list for cycling to go on from the right spot.
        /// </summary>
        void SelectSlot(ToySelectionUI slot)
        {
            if (PurchaseSelected) _CurrentToySelectionPurchaseUI.CursorHighlight(false, false);
            if (_CurrentToySelection) _CurrentToySelection.SetSelected(false);
            _CurrentToyIndex = slot.ToyIndex;
            _CurrentToySelection = slot;
            slot.SetSelected(true);
        }

        public void FindFirstSelectToy()
        {
            if (_CurrentToySelections.Count == 0) return;
            foreach (var slot in _CurrentToySelections)
                if (slot && !slot.ToyUsed)
                {
                    SelectSlot(slot);
                    return;
                }
            // Reached when no slot is free. CycleToyRight then finds none either and falls through
            // to the purchase slot, if that is shown.
            CycleToyRight();
        }

        public bool CycleToyLeft()
        {
            // Min handles an index past the end of the list, such as the purchase slot's: with 5
            // slots and index 5 the search starts at 4. Used or destroyed slots are passed over,
            // there is no wrap-around, and on false the selection is unchanged.
            for (int i = Math.Min(_CurrentToyIndex - 1, _CurrentToySelections.Count - 1); i >= 0; i--)
            {
                var slot = _CurrentToySelections[i];
                if (!slot || slot.ToyUsed) continue;
                SelectSlot(slot);
                return true;
            }
            return false;
        }

        public bool CycleToyRight()
        {
            for (int i = Math.Max(_CurrentToyIndex + 1, 0); i < _CurrentToySelections.Count; i++)
            {
                var slot = _CurrentToySelections[i];
                if (!slot || slot.ToyUsed) continue;
                SelectSlot(slot);
                return true;
            }
            // Past the last free slot comes the purchase slot. When it is hidden or already
            // selected there is nowhere to go, and false tells the caller that nothing moved.
            if (!PurchaseSlotShown || PurchaseSelected) return false;
            if (_CurrentToySelection) _CurrentToySelection.SetSelected(false);
            _CurrentToyIndex = _CurrentToySelections.Count;
            _CurrentToySelection = null;
            _CurrentToySelectionPurchaseUI.CursorHighlight(true, false);
            return true;
        }

        public void FindClosestSelection(bool includeSelf)
        {
            // The search to the left starts one below the index, so raising it by one lets the
            // current slot itself be chosen: from index 3 the search begins at 3 rather than 2.
            if (includeSelf) _CurrentToyIndex++;
            if (CycleToyLeft() || CycleToyRight()) return;
            // Neither direction found a slot, so the selection is emptied and the index goes back
            // to the start of the bar.
            _CurrentToySelection = null;
            if (PurchaseSelected) _CurrentToySelectionPurchaseUI.CursorHighlight(false, false);
            _CurrentToyIndex = 0;
        }

        public void ResetToySelectionIfRequired()
        {
            // Cleared before the search so that SelectSlot has no old slot to deselect; the loop
            // below takes the highlight off the free slots instead.
            _CurrentToySelection = null;
            if (PurchaseSelected) _CurrentToySelectionPurchaseUI.CursorHighlight(false, false);
            foreach (var slot in _CurrentToySelections)
                if (slot && !slot.ToyUsed) slot.SetSelected(false);
            FindFirstSelectToy();
        }

        // ---- what lies under the cursor ----

        public (GameObject hit, IMechanic toy) GetToyAtPoint(Vector2 point)
        {
            // A ray with no direction tests what lies at the point itself. The toy is looked up
            // among the collider's parents, as the collider may sit on a child, and the collider's
            // own object is returned so that Hover can read its box. Either both results are set
            // or both are null.
            var hit = Physics2D.Raycast(point, Vector2.Zero, ToyReach, toyLayerMask);
            var toy = hit ? hit.Collider.GetComponentInParent<IMechanic>() : null;
            return toy ? (hit.Collider.GameObject, toy) : (null, null);
        }

        /// <summary>How far the cursor lies past the screen's inner rectangle on each axis, negative left and below; 0 inside.</summary>
        public Vector2 CursorBoundScreen(float edgeSidePercent, float edgeTopBottomPercent)
        {
            var camera = _GameplayUI && _GameplayUI.CameraController ? _GameplayUI.CameraController.MainCamera : null;
            if (!camera || !_SelectionCursor) return Vector2.Zero;
            var v = camera.WorldToViewportPoint(_SelectionCursor.Transform.Position);
            // Scaling to pixels gives the pan a true on-screen direction when width and height
            // differ. At x = 0.95 with an edge of 0.1, the overshoot is 0.95 - 0.9 = 0.05, or 96
            // pixels on a screen 1920 wide.
            return new Vector2(Beyond(v.X, edgeSidePercent) * camera.PixelWidth, Beyond(v.Y, edgeTopBottomPercent) * camera.PixelHeight);
        }

        /// <summary>
        /// Signed distance outside the inner band: with an edge of 0.1, 0.04 gives -0.06, 0.5 gives
        /// 0 and 0.97 gives 0.07.
        /// </summary>
        static float Beyond(float viewport, float edge) =>
            viewport < edge ? viewport - edge : viewport > 1f - edge ? viewport - (1f - edge) : 0f;

        /// <summary>
        /// The one test for whether the player may change a placed toy; Hover applies it to
        /// deleting, picking up and flipping.
        /// </summary>
        static bool Movable(IMechanic toy) => toy && !toy.MoveLocked && !toy.PlacedByDesigner;

        // ---- the per-frame hook ----

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            if (player == null) return;
            if (_SelectionCursorActive && _SelectionCursor && CursorStep(player)) return;
            MoveCamera(player);
            // The bar stays still during a drag because _CurrentToySelection is then the dragged
            // toy's slot, and the drop marks that slot as used. Cycling in between would mark
            // another one.
            if (!BarDraggedMechanic && !MoveDraggedMechanic && BarActions(player)) return;
            if (player.GetButtonDown(Gameplay.TOGGLE_PLAYMODE) && Now - _LastInputTime > _InputDelayTime && Level && Level.PlayedAllToys()
                && playModeButton && playModeButton.ButtonOpen)
            {
                // Goes through the button's own click, so the controller and the pointer start
                // play the same way.
                playModeButton.OnClick();
                _LastInputTime = Now;
            }
        }

        /// <summary>The cursor's part of the hook; true when it ends the hook.</summary>
        bool CursorStep(InputPlayer player)
        {
            float dt = Time.DeltaTime;
            var stick = new Vector2(player.GetAxis(Gameplay.SELECTIONCURSOR_X), player.GetAxis(Gameplay.SELECTIONCURSOR_Y));
            bool moving = stick != Vector2.Zero;
            if (moving)
            {
                var movement = stick * dt * selectionCursorMoveSpeed;
                SetCursorPosition(_SelectionCursorPosition + movement);
                _SelectionCursor.SetVelocity(movement);
                var beyond = CursorBoundScreen(EdgeSide, EdgeTopBottom);
                var camera = _GameplayUI ? _GameplayUI.CameraController : null;
                // Two conditions guard the pan: the player's camera stick takes precedence over
                // it, and the overshoot must not be zero, because normalizing a zero vector
                // divides by zero and gives NaN.
                if (beyond != Vector2.Zero && !CameraStickInUse(player) && camera)
                    camera.MovePanTransform(Vector2.Normalize(beyond), panCameraMoveSpeed * dt);
            }
            var p = _SelectionCursorPosition;
            // Rounds to the nearest cell with halves going up: 3.4 gives 3 and 3.5 gives 4.
            // MathF.Round would by default send halves to the even neighbour, so 2.5 would give 2.
            var c = new Vector2(MathF.Floor(p.X + 0.5f), MathF.Floor(p.Y + 0.5f));
            // In snap mode the cursor is drawn on the cell while the stored position keeps its
            // fraction: at 12 units per second and 60 frames, a step is 0.2, which rounding it
            // back each frame would erase. In free mode the cursor follows the stick and settles
            // on the nearest cell when it is released.
            if (snapToGrid || !moving)
            {
                _SelectionCursor.Transform.Position = new Vector3(c, 0f);
                if (!snapToGrid) _SelectionCursorPosition = c;
            }
            else _SelectionCursor.Transform.Position = new Vector3(p, 0f);

            // A false from Hover means no drag was started, so control goes on to NewToyStep
            // below, where a placement press may spawn a toy.
            if (!BarDraggedMechanic && !MoveDraggedMechanic && Hover(player, c)) return true;
            // A finger's drag is the finger's; the cursor works only its own.
            if (MoveDraggedMechanic) return cursorPickUp && MoveStep(player, c);
            if (BarDraggedMechanic && !cursorSpawn) return false;
            return NewToyStep(player, c);
        }

        static bool CameraStickInUse(InputPlayer player) =>
            player.GetAxis(Gameplay.CAMERAMOVE_X) != 0f || player.GetAxis(Gameplay.CAMERAMOVE_Y) != 0f;

        /// <summary>With nothing dragged: the hovered toy is framed, deleted, picked up or flipped.</summary>
        bool Hover(InputPlayer player, Vector2 c)
        {
            // The cursor's position is a cell's corner, so half a unit is added to probe the
            // cell's centre, away from toys that merely touch the corner.
            var (hit, toy) = GetToyAtPoint(c + new Vector2(0.5f, 0.5f));
            var box = hit ? hit.GetComponent<BoxCollider2D>() : null;
            _SelectionCursor.SetSpriteSize(box ? box.Size : new Vector2(NoHoverSize, NoHoverSize));

            if (player.GetButtonDown(Gameplay.TOY_DELETE) && Movable(toy))
            {
                // The level forgets the toy while the object still exists; destroying comes after.
                // If nothing was selected in the bar, a selection is then sought again, as there
                // may be a slot to choose now.
                Level?.RemoveToy(toy);
                Destroy(toy.GameObject);
                BuildSounds.Play(BuildSounds.Delete);
                if (!_CurrentToySelection && !PurchaseSelected) FindClosestSelection(true);
                RecheckPlacedToys();
                return false;
            }
            if (player.GetButtonHeldForDown(Gameplay.TOY_SELECT, selectinHoldTime))
            {
                // A completed hold ends the frame even over an empty cell or a locked toy, so
                // nothing else acts on that press.
                if (!Movable(toy)) return true;
                BuildSounds.Play(BuildSounds.Pickup);
                MoveDraggedMechanic = toy;
                cursorPickUp = true;
                toy.BeingDragged();
                if (_CurrentToySelection) _CurrentToySelection.SetSelected(false);
                // The slot is looked up while the toy is still on the level's record, before
                // RemoveToy below takes it off. Keeping it as the selection tells MoveStep which
                // slot to mark at the drop.
                _CurrentToySelection = Level ? Level.GetToySelectionUIForPlacedMechanic(toy) : null;
                Level?.RemoveToy(toy);
                // Saved before MoveStep first moves the toy; an invalid drop returns it here.
                _MechanicDragStartPosition = toy.Transform.Position;
                _SelectionCursor.SetSpriteActive(false);
                return true;
            }
            // A press released before the hold time is a tap and flips the toy, so tap and pick-up
            // share one button without both happening.
            if (player.GetButtonReleasedBefore(Gameplay.TOY_SELECT, selectinHoldTime))
            {
                if (_RecentlyPlaced)
                {
                    _RecentlyPlaced = false;
                    return true;
                }
                if (Movable(toy) && toy._MechanicInteraction is TapToInteractMechanic tap) Flip(tap);
            }
            return false;
        }

        static void Flip(MechanicInteraction interaction)
        {
            BuildSounds.Play(BuildSounds.Flip);
            interaction.Invoke(0f);
        }

        /// <summary>A picked-up toy follows the cell; a press drops it, back where it was when the place is invalid.</summary>
        bool MoveStep(InputPlayer player, Vector2 c)
        {
            var toy = MoveDraggedMechanic;
            // Runs each frame of the drag, moving the toy first and calling BeingDragged second,
            // so that call works with the new position.
            toy.Transform.Position = new Vector3(c, 0f);
            toy.BeingDragged();
            if (player.GetButtonDown(Gameplay.TOY_PLACEMENT))
            {
                if (toy._MechanicInteraction is TapToInteractMechanic tap) Flip(tap);
                return true;
            }
            if (!player.GetButtonDown(Gameplay.TOY_SELECT)) return false;
            if (toy.InvalidPostion)
            {
                BuildSounds.Play(BuildSounds.Error);
                // An invalid drop is not abandoned: the toy goes back to its start and then
                // through the same steps as a valid one, because picking it up removed it from the
                // level's record and it has to be entered again.
                toy.Transform.Position = _MechanicDragStartPosition;
            }
            else BuildSounds.Play(BuildSounds.Place);
            // Normally the slot remembered at pick-up; the level is asked when that one is
            // missing. Without any slot the toy is still released but not recorded.
            var slot = _CurrentToySelection ? _CurrentToySelection : Level ? Level.GetToySelectionUIForPlacedMechanic(toy) : null;
            if (slot)
            {
                slot.SetUsed(true);
                Level?.PlaceToy(toy, slot);
            }
            toy.ReleaseDrag();
            toy.DisableValidInValIndicator();
            MoveDraggedMechanic = null;
            cursorPickUp = false;
            // Comes after the toy is recorded and the drag is cleared, so the check sees the
            // finished state.
            RecheckPlacedToys();
            _SelectionCursor.SetSpriteActive(true);
            _RecentlyPlaced = true;
            return true;
        }

        /// <summary>A new toy: spawned from the selected slot, moved with the cursor, deleted, flipped or dropped on release.</summary>
        bool NewToyStep(InputPlayer player, Vector2 c)
        {
            if (!BarDraggedMechanic)
            {
                // Spawning listens to the press of TOY_PLACEMENT and needs a selected toy slot, so
                // it does nothing on the purchase slot, where the selection is null. While the toy
                // is dragged the same action flips it, and the release of TOY_SELECT drops it.
                if (!player.GetButtonDown(Gameplay.TOY_PLACEMENT) || !_CurrentToySelection) return false;
                // The casts lose nothing, as c was already rounded to whole cells.
                var spawned = GenerateToy(_CurrentToySelection, new Vector3Int((int)c.X, (int)c.Y, 0));
                if (spawned)
                {
                    BarDraggedMechanic = spawned;
                    cursorSpawn = true;
                }
                BuildSounds.Play(BuildSounds.Spawn);
                _SelectionCursor.SetSpriteActive(false);
                return true;
            }
            var toy = BarDraggedMechanic;
            toy.Transform.Position = new Vector3(c, 0f);
            toy.BeingDragged();
            if (player.GetButtonDown(Gameplay.TOY_DELETE))
            {
                // No RemoveToy is needed here: the new toy was not yet placed and its slot not yet
                // marked as used, so the slot remains selected and free for another try.
                Destroy(toy.GameObject);
                BarDraggedMechanic = null;
                cursorSpawn = false;
                _SelectionCursor.SetSpriteActive(true);
                BuildSounds.Play(BuildSounds.Delete);
                RecheckPlacedToys();
                return true;
            }
            if (player.GetButtonDown(Gameplay.TOY_PLACEMENT) && toy._MechanicInteraction is TapToInteractMechanic tap) Flip(tap);
            if (!player.GetButtonUp(Gameplay.TOY_SELECT)) return false;
            if (toy.InvalidPostion)
            {
                BuildSounds.Play(BuildSounds.Error);
                // A new toy has no earlier place to go back to, so an invalid drop destroys it.
                // Its slot stays free and selected.
                Destroy(toy.GameObject);
            }
            else
            {
                BuildSounds.Play(BuildSounds.Place);
                AddMoveGesture(toy);
                var slot = _CurrentToySelection;
                // Marked as used before FindClosestSelection runs, so that search passes over it.
                // After a drop from slot 2 of 5 it tries 1 and 0, then 3 and 4, then the purchase
                // slot.
                if (slot) slot.SetUsed(true);
                toy.DisableValidInValIndicator();
                Level?.PlaceToy(toy, slot);
                FindClosestSelection(false);
            }
            _SelectionCursor.SetSpriteActive(true);
            BarDraggedMechanic = null;
            cursorSpawn = false;
            return false;
        }

        /// <summary>The camera stick pans, the zoom actions zoom; with a rig only.</summary>
        void MoveCamera(InputPlayer player)
        {
            var camera = _GameplayUI ? _GameplayUI.CameraController : null;
            if (!camera) return;
            float dt = Time.DeltaTime;
            var stick = new Vector2(player.GetAxis(Gameplay.CAMERAMOVE_X), player.GetAxis(Gameplay.CAMERAMOVE_Y));
            _CameraMoving = stick != Vector2.Zero;
            if (_CameraMoving) camera.MovePanTransform(stick, panCameraMoveSpeed * dt);
            // Zooming in passes a negative change and zooming out a positive one, scaled by frame
            // time so the speed doesn't depend on the frame rate. At 0.8 per second, one 60th of a
            // second changes the zoom by about 0.013.
            if (player.GetButton(Gameplay.CAMERAZOOM_IN)) camera.ChangeZoom(-(dt * zoomSpeed));
            if (player.GetButton(Gameplay.CAMERAZOOM_OUT)) camera.ChangeZoom(dt * zoomSpeed);
        }

        /// <summary>The purchase slot's buy and the bar's cycling; true when the hook ends.</summary>
        bool BarActions(InputPlayer player)
        {
            if (PurchaseSelected && player.GetButtonDown(Gameplay.TOY_PLACEMENT))
            {
                if (_GameplayUI) _GameplayUI.OpenSafetySystemDisplay(_CurrentToySelectionPurchaseUI.Cost);
                // Set ahead of the present to lengthen the pause after opening the purchase:
                // bought at 10.0, the stored time is 10.2, and with the 0.2 delay the bar reacts
                // again after 10.4.
                _LastInputTime = Now + 0.2f;
                return true;
            }
            if (player.GetButtonDown(Gameplay.TOY_CYCLE_LEFT) && Now - _LastInputTime > _InputDelayTime)
            {
                BuildSounds.Play(BuildSounds.BarCycle);
                CycleToyLeft();
                // Restarting the clock here also blocks a cycle to the right in the same frame, so
                // pressing both at once moves left and doesn't jump back.
                _LastInputTime = Now;
            }
            if (player.GetButtonDown(Gameplay.TOY_CYCLE_RIGHT) && Now - _LastInputTime > _InputDelayTime)
            {
                BuildSounds.Play(BuildSounds.BarCycle);
                CycleToyRight();
                _LastInputTime = Now;
            }
            return false;
        }
    }
}
