/*
 * Drives build mode with a simulated gamepad and checks what the panel, the level and the noted
 * sounds say afterwards. A test opens build mode, often places toys by finger through
 * DragFromSlot, and then connects the pad, which switches the cursor on. The helpers write button
 * and stick states into the input feed and run frames, since the panel reacts only as frames pass.
 * Select is held to pick up, pressed to drop and tapped to flip, so the number of frames between
 * press and release decides what a test exercises.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Vantor.Mechanics;
using Vantor.MenuSystem;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>Build mode by pad: the cursor over the section's cells, the bar's cycling, pick-ups, drops, flips and the play action.</summary>
public class BuildModeCursorTests : BuildModeTest
{
    /// <summary>
    /// The number under which the feed knows the simulated pad; the helpers connect and steer this
    /// same one.
    /// </summary>
    const int Pad = 1;
    const GamepadElement Select = GamepadElement.ActionBottomRow1, Delete = GamepadElement.ActionBottomRow2,
        Placement = GamepadElement.ActionTopRow1, CycleLeft = GamepadElement.LeftShoulder, CycleRight = GamepadElement.RightShoulder,
        Play = GamepadElement.Center1;
    /// <summary>
    /// Six cells apart in the same row, which is how far the cursor travels in 30 frames of full
    /// stick.
    /// </summary>
    static readonly Vector2Int Ground = new(6, 2), Elsewhere = new(12, 2);

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for every case, so the input objects
    /// and the menu manager exist before a test opens build mode.
    /// </summary>
    public BuildModeCursorTests()
    {
        InputSceneObjects.Build();
        new GameObject("Menu Manager").AddComponent<MenuManager>();
    }

    /// <summary>A pad comes in with a press of its d-pad, which steers nothing in build mode.</summary>
    static void ConnectPad()
    {
        Feed.ConnectGamepad(Pad, "Xbox Wireless Controller");
        Press(GamepadElement.DpadUp);
    }

    /// <summary>A key press: the keyboard becomes the controller and the pad counts as gone.</summary>
    static void UseKeyboard()
    {
        Feed.PressKey(Engine.Input.Key.A);
        Frames(1);
        Feed.ReleaseKey(Engine.Input.Key.A);
        Frames(1);
    }

    /// <summary>
    /// Press and release each get frames of their own, so the game sees both edges. With the
    /// default the call takes two frames, short enough to count as a tap and not as a hold. Tests
    /// that look at the state between the edges set the button themselves.
    /// </summary>
    static void Press(GamepadElement button, int heldFrames = 1)
    {
        Feed.SetGamepadButton(Pad, button, true);
        Frames(heldFrames);
        Feed.SetGamepadButton(Pad, button, false);
        Frames(1);
    }

    /// <summary>
    /// Deflects the stick for the given frames and centres it again; the last frame lets the game
    /// see the centred stick, so the cursor does not drift into the next step.
    /// </summary>
    static void Stick(Vector2 direction, int frames)
    {
        Feed.SetGamepad(Pad, GamepadElement.LeftStickX, direction.X);
        Feed.SetGamepad(Pad, GamepadElement.LeftStickY, direction.Y);
        Frames(frames);
        Feed.SetGamepad(Pad, GamepadElement.LeftStickX, 0f);
        Feed.SetGamepad(Pad, GamepadElement.LeftStickY, 0f);
        Frames(1);
    }

    /// <summary>Holds the select action past the hold time: the hovered toy is picked up.</summary>
    void PickUp()
    {
        Feed.SetGamepadButton(Pad, Select, true);
        // Rounds the hold time up to whole frames and adds two to be past the threshold. At 60
        // frames a second a hold time of 0.31 s is 18.6 frames, so 19 + 2 = 21 would run.
        Frames((int)MathF.Ceiling(Panel.selectinHoldTime / Frame) + 2);
        // Letting go does not drop the toy: it stays picked up until the next press of select.
        Feed.SetGamepadButton(Pad, Select, false);
        Frames(1);
    }

    /// <summary>
    /// Puts the cursor straight on a cell's whole coordinates, the same ones a toy placed there has
    /// as its position, and runs a frame so the panel works from the new place before the next
    /// press.
    /// </summary>
    void CursorTo(Vector2Int cell)
    {
        Panel.SetCursorPosition(new Vector2(cell.X, cell.Y));
        Frames(1);
    }

    ToySelectionUI Slot(int i) => Panel._CurrentToySelections[i];

    [Fact]
    public void APadPutsTheCursorOnTheSectionsCentreCellAndSelectsTheFirstFreeSlotAndTheKeyboardHidesIt()
    {
        OpenBuildMode();
        // The odd width shows the rounding: 21 / 2 gives 10 and 12 / 2 gives 6, so the centre cell
        // is (10, 6).
        Level.CurrentLevelSection.LevelSize = new Vector2Int(21, 12);
        // With slot 0 used the first free slot is slot 1, which tells a search for a free slot
        // apart from simply taking the first.
        Slot(0).SetUsed(true);
        Assert.False(Panel._SelectionCursorActive);
        ConnectPad();
        Assert.True(Panel._SelectionCursorActive);
        Assert.True(Panel._SelectionCursor.GameObject.ActiveSelf);
        Assert.Equal(new Vector2(10, 6), Panel._SelectionCursorPosition);
        Assert.Same(Slot(1), Panel._CurrentToySelection);
        Assert.Equal(1, Panel._CurrentToyIndex);

        UseKeyboard();
        Assert.False(Panel._SelectionCursorActive);
        Assert.False(Panel._SelectionCursor.GameObject.ActiveSelf);
        Assert.Null(Panel._CurrentToySelection);
        // The index falls back to 0 though no slot is selected, so the index alone does not tell
        // whether there is a selection.
        Assert.Equal(0, Panel._CurrentToyIndex);
    }

    [Fact]
    public void CyclingRightSkipsAUsedSlotThenTakesThePurchaseSlotThenStopsAndLeftComesBack()
    {
        OpenBuildMode();
        // A third slot with index 2, so that there is a free slot beyond the used one.
        Panel.AddNewToy(Level._FinalToySelection[0]);
        Slot(1).SetUsed(true);
        var purchase = Panel._CurrentToySelectionPurchaseUI;
        Assert.True(purchase.GameObject.ActiveSelf);
        ConnectPad();
        Assert.Same(Slot(0), Panel._CurrentToySelection);

        var seen = new List<string>();
        // Asks for a toy slot first, so "purchase" in the list also proves that no toy slot is
        // selected at the same time.
        string Selected() => Panel._CurrentToySelection ? "slot " + Panel._CurrentToySelection.ToyIndex : purchase.IsSelected ? "purchase" : "none";
        // From slot 0 the first press passes the used slot 1 and lands on slot 2, the second
        // reaches the purchase slot, and the third stays there, as the bar does not wrap round.
        for (int i = 0; i < 3; i++)
        {
            Press(CycleRight);
            Frames(15);      // past the bar's input delay
            seen.Add(Selected());
        }
        Press(CycleLeft);
        seen.Add(Selected());
        Assert.Equal(new[] { "slot 2", "purchase", "purchase", "slot 2" }, seen);
        Assert.False(purchase.IsSelected);
        Assert.Contains(BuildSounds.BarCycle, Sounds);
    }

    [Fact]
    public void ThePlacementActionOnThePurchaseSlotOpensThePurchaseWithItsPrice()
    {
        OpenBuildMode();
        // With both toy slots used, only the purchase slot is left for the selection when the pad
        // connects.
        Slot(0).SetUsed(true);
        Slot(1).SetUsed(true);
        ConnectPad();
        Assert.True(Panel._CurrentToySelectionPurchaseUI.IsSelected);
        Press(Placement);
        // The hub notes the call as text; 10 is the price the purchase slot carries as its cost.
        Assert.Contains("SafetySystem 10", Hub.Calls);
    }

    [Fact]
    public void ASpawnedToyFollowsTheCursorAndIsPlacedOnReleaseAndTheNextFreeSlotIsSelected()
    {
        OpenBuildMode();
        ConnectPad();
        CursorTo(Ground);
        // The press is already released here and the toy is still being dragged: a spawned toy
        // hangs on the cursor without any button held.
        Press(Placement);
        var toy = Panel.BarDraggedMechanic;
        Assert.NotNull(toy);
        Assert.Contains(BuildSounds.Spawn, Sounds);
        // The cursor's fill is hidden while a toy hangs on it and comes back once the toy is
        // placed.
        Assert.False(Panel._SelectionCursor.fillSprite.Enabled);
        Stick(new Vector2(1f, 0f), 30);      // 12 u/s for half a second: six cells
        Assert.Equal(new Vector3(12, 2, 0), toy.Transform.Position);
        Feed.SetGamepadButton(Pad, Select, true);
        Frames(1);
        Feed.SetGamepadButton(Pad, Select, false);
        Frames(1);
        Assert.Null(Panel.BarDraggedMechanic);
        Assert.True(Slot(0).ToyUsed);
        Assert.Same(Slot(0), Level.GetToySelectionUIForPlacedMechanic(toy));
        // Placing by pad moves the selection on to the next free slot, so another toy can be
        // spawned at once.
        Assert.Same(Slot(1), Panel._CurrentToySelection);
        Assert.True(Panel._SelectionCursor.fillSprite.Enabled);
        Assert.Contains(BuildSounds.Place, Sounds);
    }

    /// <summary>
    /// Three outcomes of one spawned toy: it counts as placed only if the cell is valid and it was
    /// not deleted, and the toy, its slot and the level's record must all agree on that.
    /// </summary>
    [Theory]
    [InlineData(false, false)]     // dropped on a valid cell: placed
    [InlineData(true, false)]      // dropped on an invalid cell: gone, the slot free
    [InlineData(false, true)]      // deleted while dragged
    public void ASpawnedToyOnAnInvalidCellOrDeletedLeavesNoToyAndTheSlotFree(bool invalid, bool deleted)
    {
        OpenBuildMode();
        ConnectPad();
        CursorTo(Ground);
        Press(Placement);
        var toy = Panel.BarDraggedMechanic;
        // The rule sits on the toy itself, so it can be switched only after the spawn; the frame
        // after it lets the panel see the new answer before the drop.
        toy.GetComponent<SwitchedPlacementRule>().Valid = !invalid;
        Frames(1);
        if (deleted) Press(Delete);
        else Press(Select);
        Frames(1);
        bool placed = !invalid && !deleted;
        Assert.Equal(placed, !toy.IsDestroyed);
        Assert.Equal(placed, Slot(0).ToyUsed);
        Assert.Equal(placed, Level._PlacedToys.ContainsKey(toy));
        Assert.Null(Panel.BarDraggedMechanic);
        if (invalid) Assert.Contains(BuildSounds.Error, Sounds);
        if (deleted) Assert.Contains(BuildSounds.Delete, Sounds);
    }

    [Fact]
    public void AHeldSelectPicksAPlacedToyUpFreeingItsSlotAndAPressDropsIt()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        ConnectPad();
        CursorTo(Ground);
        PickUp();
        Assert.Same(toy, Panel.MoveDraggedMechanic);
        // While picked up the toy is out of the level's record, and its slot becomes the selected
        // one.
        Assert.False(Level._PlacedToys.ContainsKey(toy));
        Assert.Same(Slot(0), Panel._CurrentToySelection);
        Assert.Contains(BuildSounds.Pickup, Sounds);
        Stick(new Vector2(1f, 0f), 30);
        Assert.Equal(new Vector3(12, 2, 0), toy.Transform.Position);
        // The drop comes with the press, before any release. _RecentlyPlaced stays set until the
        // button is let go, which marks that release as part of the drop.
        Feed.SetGamepadButton(Pad, Select, true);
        Frames(1);
        Assert.Null(Panel.MoveDraggedMechanic);
        Assert.True(Panel._RecentlyPlaced);
        Assert.Same(Slot(0), Level.GetToySelectionUIForPlacedMechanic(toy));
        Assert.True(Slot(0).ToyUsed);
        Feed.SetGamepadButton(Pad, Select, false);
        Frames(1);
        Assert.False(Panel._RecentlyPlaced);
    }

    [Fact]
    public void APickedUpToyDroppedOnAnInvalidCellGoesBackAndIsRecordedThere()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        ConnectPad();
        CursorTo(Ground);
        PickUp();
        // Switched after the pick-up and before the move, so the drop at (12, 2) is refused and
        // the toy must return to (6, 2).
        toy.GetComponent<SwitchedPlacementRule>().Valid = false;
        Stick(new Vector2(1f, 0f), 30);
        Feed.SetGamepadButton(Pad, Select, true);
        Frames(1);
        Assert.Equal(new Vector3(6, 2, 0), toy.Transform.Position);
        Assert.Contains(BuildSounds.Error, Sounds);
        Assert.Same(Slot(0), Level.GetToySelectionUIForPlacedMechanic(toy));
        Assert.True(Slot(0).ToyUsed);
        // Valid again where it stands, so that the level's next-frame check keeps it.
        toy.GetComponent<SwitchedPlacementRule>().Valid = true;
        Feed.SetGamepadButton(Pad, Select, false);
        Frames(2);
        Assert.False(toy.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false, 1)]      // a short press over a flippable toy flips it
    [InlineData(true, false, 0)]       // the release of the press that dropped a moved toy does not
    [InlineData(false, true, 0)]       // the designer's toys are not flipped
    public void AShortPressFlipsTheHoveredToyButNotTheReleaseAfterADrop(bool afterDrop, bool designers, int flips)
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        toy.PlacedByDesigner = designers;
        var tap = toy.GetComponent<TapToInteractMechanic>();
        // Lets taps through to the interaction, whose handler is then replaced by a counter.
        tap.SupressTaps = false;
        int flipped = 0;
        tap.OnTapInteraction = () => flipped++;
        ConnectPad();
        CursorTo(Ground);
        if (afterDrop)
        {
            PickUp();
            // The button stays down after this drop. Setting it again below is therefore no new
            // press, and the release that follows belongs to the drop, which must not flip the
            // toy.
            Feed.SetGamepadButton(Pad, Select, true);     // the drop
            Frames(2);
        }
        // Drops the sounds of the placing and the pick-up, leaving those of the tap to be counted.
        Sounds.Clear();
        Feed.SetGamepadButton(Pad, Select, true);
        Frames(2);
        Feed.SetGamepadButton(Pad, Select, false);
        Frames(1);
        Assert.Equal(flips, flipped);
        Assert.Equal(flips, Sounds.Count(s => s == BuildSounds.Flip));
    }

    [Fact]
    public void HoldingSelectOverTheDesignersToyPicksNothingUp()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        toy.PlacedByDesigner = true;
        ConnectPad();
        CursorTo(Ground);
        Sounds.Clear();
        // Held for the full pick-up time, so it is the designer's mark and not a short press that
        // keeps the toy in place.
        PickUp();
        Assert.Null(Panel.MoveDraggedMechanic);
        Assert.True(Level._PlacedToys.ContainsKey(toy));
        Assert.DoesNotContain(BuildSounds.Pickup, Sounds);
    }

    [Fact]
    public void DeleteOverAPlacedToyForgetsAndDestroysIt()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        // Uses up the second slot as well, so no toy slot is selected when the pad connects, and
        // the selection checked at the end can come only from the deletion.
        DragFromSlot(1, Elsewhere);
        ConnectPad();
        Assert.Null(Panel._CurrentToySelection);
        CursorTo(Ground);
        Press(Delete);
        Frames(1);
        Assert.True(toy.IsDestroyed);
        Assert.False(Slot(0).ToyUsed);
        Assert.Contains(BuildSounds.Delete, Sounds);
        // With nothing selected the nearest free slot takes the selection.
        Assert.Same(Slot(0), Panel._CurrentToySelection);
    }

    [Fact]
    public void ThePlayActionIsRefusedWhileAToyIsPickedUpAndWithinTheInputDelayOfACycle()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        DragFromSlot(1, Elsewhere);
        // The play button opens a little after the last placement; without the wait the refusals
        // below could come from a closed button.
        Frames(15);
        Assert.True(Panel.playModeButton.ButtonOpen);
        ConnectPad();
        CursorTo(Ground);
        PickUp();
        Press(Play);
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Press(Select);          // dropped where it was
        Frames(15);
        Assert.True(Panel.playModeButton.ButtonOpen);

        Frames(15);
        // The button is open and no toy is held, so what refuses the play press below is the delay
        // that the cycling started.
        Press(CycleLeft);
        Press(Play);            // two frames after the cycle
        Assert.Equal(State.BuildMode, Level.CurrentState);
        // Outlasts the input delay, after which the same press starts play with the placed toys
        // still recorded.
        Frames(15);
        Press(Play);
        Assert.Equal(State.PlayMode, Level.CurrentState);
        Assert.True(Level._PlacedToys.ContainsKey(toy));
    }

    [Fact]
    public void TheCursorStaysInTheSectionAndPansTheCameraNearTheScreensEdge()
    {
        OpenBuildMode();
        ConnectPad();
        var size = Level.CurrentLevelSection.LevelSize;
        // Cells are counted from 0, so the last one in a section of 24 by 12 is (23, 11).
        var topRight = new Vector2(size.X - 1, size.Y - 1);
        var pan = Level.CameraController.PanTransform;
        var panBefore = pan.Position;
        // Far more than needed: at 12 units a second a diagonal push covers about 8.5 per axis,
        // some 17 in two seconds, while the corner is 11 and 5 cells from the centre (12, 6).
        Stick(Vector2.Normalize(new Vector2(1f, 1f)), 120);
        Assert.Equal(topRight, Panel._SelectionCursorPosition);
        Assert.Equal(new Vector3(topRight, 0f), Panel._SelectionCursor.Transform.Position);
        Assert.True(pan.Position.X > panBefore.X, "the camera did not follow the cursor to the right");
        // A further push against the border must leave the cursor where it is.
        Stick(new Vector2(1f, 0f), 30);
        Assert.Equal(topRight, Panel._SelectionCursorPosition);

        // Back in the middle of the screen the camera stays.
        var middle = Level.CameraController.MainCamera.ScreenToWorldPoint(new Vector3(Level.CameraController.MainCamera.PixelWidth / 2f, Level.CameraController.MainCamera.PixelHeight / 2f, 0f));
        Panel.SetCursorPosition(new Vector2(middle.X, middle.Y));
        Frames(1);
        // Zero on both axes means that the cursor is near no edge and asks for no panning.
        Assert.Equal(Vector2.Zero, Panel.CursorBoundScreen(0.1f, 0.25f));
    }

    [Theory]
    [InlineData(false)]     // the pad goes away: the cursor is switched off
    [InlineData(true)]      // the game comes back into focus
    public void APickedUpToyWhoseDropNeverComesGoesBackToItsPlaceAndSlot(bool focus)
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        ConnectPad();
        CursorTo(Ground);
        PickUp();
        // Carries the toy away from its cell first, so that its return to (6, 2) is a real move
        // back.
        Stick(new Vector2(1f, 0f), 30);
        Assert.False(Level._PlacedToys.ContainsKey(toy));
        if (focus)
        {
            Panel.OnApplicationFocus(true);
            Frames(1);
        }
        else UseKeyboard();
        Assert.Null(Panel.MoveDraggedMechanic);
        Assert.Equal(new Vector3(6, 2, 0), toy.Transform.Position);
        Assert.Same(Slot(0), Level.GetToySelectionUIForPlacedMechanic(toy));
        Assert.True(Slot(0).ToyUsed);
        Assert.True(Panel._SelectionCursor.fillSprite.Enabled);
    }

    /// <summary>
    /// A toy fresh from the bar has no earlier place to return to, so losing the pad destroys it,
    /// where a picked-up one goes back to its cell.
    /// </summary>
    [Fact]
    public void ASpawnedToyGoesWhenThePadGoesAway()
    {
        OpenBuildMode();
        ConnectPad();
        CursorTo(Ground);
        Press(Placement);
        var toy = Panel.BarDraggedMechanic;
        UseKeyboard();
        Assert.True(toy.IsDestroyed);
        Assert.Null(Panel.BarDraggedMechanic);
        Assert.False(Slot(0).ToyUsed);
    }
}
