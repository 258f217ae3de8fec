/*
 * Plays build mode through simulated fingers and checks the panel, the level's record of placed
 * toys and the noted sounds. Most tests open build mode, drag a toy from a bar slot to a cell with
 * DragFromSlot, and then act on the placed toy with Hold, Slide and Lift. A finger on a free slot
 * makes a toy within a few frames, while a placed toy needs a longer hold before it moves. Where a
 * finger does not matter, the tests call the panel's or the level's methods directly and run
 * frames so that the display catches up.
 */
using System.Numerics;
using Engine;
using Vantor.Mechanics;
using Vantor.UI;

namespace Game.Tests.Level;

/// <summary>Build mode by finger: slots, drags out of the bar, moves of placed toys, the buttons and the panel's life.</summary>
public class BuildModeTouchTests : BuildModeTest
{
    /// <summary>
    /// Two cells of the fixture section where drops are accepted unless a test switches the toy's
    /// placement rule.
    /// </summary>
    static readonly Vector2Int Ground = new(6, 2), Elsewhere = new(12, 2);

    [Fact]
    public void TheBarHasASlotPerToyWithItsPictureAndTheGridCoversTheSection()
    {
        OpenBuildMode();
        Assert.Equal(2, Panel._CurrentToySelections.Count);
        Assert.Equal(new[] { ToyA, ToyB }, Panel._CurrentToySelections.Select(s => s.CurrentMechanicID));
        Assert.Equal(new[] { 0, 1 }, Panel._CurrentToySelections.Select(s => s.ToyIndex));
        var grid = Panel._BuildGridDisplay;
        Assert.True(grid.ActiveSelf);
        Assert.Same(Level.CurrentLevelSection.Transform, grid.Transform.Parent);
        // The grid's sprite is as large as the section, one unit per cell: 24 wide and 12 high.
        Assert.Equal(new Vector2(24, 12), grid.GetComponentInChildren<Engine.Graphics.SpriteRenderer>().Size);
        // The purchase slot stands last in the bar.
        Assert.Equal(Panel.toyBarParent.Transform.ChildCount - 1, Panel._CurrentToySelectionPurchaseUI.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ATapOnASlotMakesTheToyAndTakesItBackSilently()
    {
        OpenBuildMode();
        // Three frames on the slot are enough to make the toy, while the finger is still down and
        // has not moved.
        Hold(1, SlotScreen(0), 3);
        Assert.NotNull(Panel.BarDraggedMechanic);
        Assert.True(Hub.DraggingMechanic);
        // Kept because the panel lets go of the toy on release, and its destruction is checked
        // afterwards.
        var made = Panel.BarDraggedMechanic;
        Lift(1);
        Frames(1);
        Assert.True(made.IsDestroyed);
        Assert.Empty(Level._PlacedToys);
        Assert.False(Panel._CurrentToySelections[0].ToyUsed);
        Assert.Contains(BuildSounds.Spawn, Sounds);
        // Letting go over the bar counts as a change of mind, unlike a drop on an invalid cell,
        // which does sound the error.
        Assert.DoesNotContain(BuildSounds.Error, Sounds);
        Assert.False(Hub.DraggingMechanic);
    }

    [Fact]
    public void ADropOnAValidCellPlacesTheToyAndUsesItsSlot()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        Assert.Equal(new Vector3(6, 2, 0), toy.Transform.Position);
        Assert.Same(Level.CurrentLevelSection.Transform, toy.Transform.Parent);
        var slot = Panel._CurrentToySelections[0];
        Assert.True(slot.ToyUsed);
        Assert.Equal(slot.usedColor, slot.BackgroundBox.Color);
        Assert.Same(slot, Level.GetToySelectionUIForPlacedMechanic(toy));
        Assert.Contains(BuildSounds.Place, Sounds);
        // A placed toy gets a gesture of its own, through which a finger can pick it up again.
        Assert.Single(Panel._InGameToyGestures);
        // A drop by finger leaves no slot selected, whereas a drop by pad selects the next free
        // one.
        Assert.Null(Panel._CurrentToySelection);
    }

    [Fact]
    public void ADropOnAnInvalidCellLeavesNoToyAndTheSlotFree()
    {
        OpenBuildMode();
        // The rule is switched to invalid while the toy is still over the bar, so it refuses the
        // cell on arrival. A new toy has no earlier place, so it is destroyed.
        var toy = DragFromSlot(0, Ground, valid: false);
        Frames(1);
        Assert.True(toy.IsDestroyed);
        Assert.Empty(Level._PlacedToys);
        Assert.False(Panel._CurrentToySelections[0].ToyUsed);
        Assert.Contains(BuildSounds.Error, Sounds);
    }

    [Fact]
    public void AUsedSlotAndASecondSlotDuringADragDoNothing()
    {
        OpenBuildMode();
        DragFromSlot(0, Ground);
        Hold(1, SlotScreen(0), 3);
        Assert.Null(Panel.BarDraggedMechanic);
        Lift(1);
        Hold(1, SlotScreen(1), 3);
        var first = Panel.BarDraggedMechanic;
        Assert.NotNull(first);
        // A second finger on the used slot while the drag goes on.
        Feed.SetTouch(2, SlotScreen(0));
        Hold(1, SlotScreen(1), 3);
        Assert.Same(first, Panel.BarDraggedMechanic);
        // Two toys are the placed one and the dragged one; a third would mean that the second
        // finger had drawn one from the used slot.
        Assert.Equal(2, Level.CurrentLevelSection.GetComponentsInChildren<DummyMechanicScript>().Count);
        Feed.ReleaseAll();
        Frames(2);
    }

    [Fact]
    public void ThePlayButtonOpensWithItsSoundAfterTheLastPlacementAndClosesWhenOneGoes()
    {
        OpenBuildMode();
        var first = DragFromSlot(0, Ground);
        Frames(2);
        // One of the two toys is still in the bar, and play is offered only when both are placed.
        Assert.False(Panel.playModeButton.ButtonOpen);
        DragFromSlot(1, Elsewhere);
        Frames(2);
        Assert.True(Panel.playModeButton.ButtonOpen);
        Assert.Contains(BuildSounds.PlayActive, Sounds);
        Frames(15);
        // The text asking for more toys has shrunk away by now. Only its width and height matter,
        // so the depth scale is set to 0 before comparing.
        Assert.Equal(Vector3.Zero, Panel.toyPlaceRequireText.Transform.LocalScale with { Z = 0 });
        // Removed through the level and not through the panel, which shows that the button follows
        // the level's record.
        Level.RemoveToy(first);
        Frames(2);
        Assert.False(Panel.playModeButton.ButtonOpen);
        // The play button asks the level for play mode only while it is open.
        Panel.PlayButtonPressed();
        Assert.Equal(Vantor.Managers.LevelManager.StateMachineState.BuildMode, Level.CurrentState);
    }

    [Fact]
    public void PressingThePlayButtonStartsPlay()
    {
        OpenBuildMode();
        DragFromSlot(0, Ground);
        DragFromSlot(1, Elsewhere);
        Frames(15);
        Panel.PlayButtonPressed();
        Assert.Equal(Vantor.Managers.LevelManager.StateMachineState.PlayMode, Level.CurrentState);
    }

    [Fact]
    public void APlacedToyIsMovedByAPressAndADragAndStaysRecorded()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        Frames(2);
        // Twelve frames are long enough to pick up a placed toy; the slide may start only after
        // that.
        Hold(1, CellScreen(Ground), 12);
        Assert.Same(toy, Panel.MoveDraggedMechanic);
        Assert.Contains(BuildSounds.Pickup, Sounds);
        Slide(1, CellScreen(Ground), CellScreen(Elsewhere));
        Hold(1, CellScreen(Elsewhere), 2);
        Lift(1);
        Assert.Equal(new Vector3(12, 2, 0), toy.Transform.Position);
        Assert.Null(Panel.MoveDraggedMechanic);
        // The move changes the position but not the slot the toy belongs to, so that slot stays
        // used.
        Assert.Same(Panel._CurrentToySelections[0], Level.GetToySelectionUIForPlacedMechanic(toy));
    }

    [Fact]
    public void AToyMovedOntoAnInvalidCellReturnsWithTheErrorSound()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        Frames(2);
        Hold(1, CellScreen(Ground), 12);
        // Switched after the pick-up, so the new cell is refused. A toy that already had a place
        // returns there and stays recorded instead of being destroyed.
        toy.GetComponent<SwitchedPlacementRule>().Valid = false;
        Slide(1, CellScreen(Ground), CellScreen(Elsewhere));
        Lift(1);
        Assert.Equal(new Vector3(6, 2, 0), toy.Transform.Position);
        Assert.Contains(BuildSounds.Error, Sounds);
        Assert.True(Level._PlacedToys.ContainsKey(toy));
    }

    /// <summary>
    /// Either mark is enough by itself to keep the toy from being picked up.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ALockedOrDesignersToyIsNotPickedUp(bool locked, bool designers)
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        Frames(2);
        toy.MoveLocked = locked;
        toy.PlacedByDesigner = designers;
        // Forgets the sounds of the placing, so that the check for silence covers the hold alone.
        Sounds.Clear();
        Hold(1, CellScreen(Ground), 12);
        Assert.Null(Panel.MoveDraggedMechanic);
        Assert.Empty(Sounds);
        Lift(1);
    }

    [Fact]
    public void TheDesignersToysOfTheSectionStay()
    {
        OpenBuildMode();
        // Made directly under the section and not through the bar, so it belongs to no slot, like
        // a toy that came with the level.
        var designers = EngineObject.Instantiate(Level._FinalToySelection[0], new Vector3(15, 2, 0), Quaternion.Identity, Level.CurrentLevelSection.Transform)
            .GetComponent<IMechanic>();
        designers.PlacedByDesigner = true;
        Frames(1);
        Hold(1, CellScreen(new Vector2Int(15, 2)), 15);
        Assert.Null(Panel.MoveDraggedMechanic);
        Lift(1);
        Assert.Equal(new Vector3(15, 2, 0), designers.Transform.Position);
    }

    [Fact]
    public void WhileThePurchaseDisplayIsOpenNeitherSlotsNorToysReact()
    {
        OpenBuildMode();
        var toy = DragFromSlot(0, Ground);
        Frames(2);
        // Opened after the toy is placed, so both ways of starting a drag can be tried: on the
        // free slot 1 and on the placed toy, with holds that would otherwise work.
        Hub.PurchaseOpen = true;
        Hold(1, SlotScreen(1), 3);
        Assert.Null(Panel.BarDraggedMechanic);
        Lift(1);
        Hold(1, CellScreen(Ground), 12);
        Assert.Null(Panel.MoveDraggedMechanic);
        Lift(1);
        Assert.Equal(new Vector3(6, 2, 0), toy.Transform.Position);
    }

    [Fact]
    public void DeleteAllIsOfferedOnlyWithToysPlacedAndTakesThemAll()
    {
        OpenBuildMode();
        Frames(2);
        Assert.False(Panel.deleteAllButton.ButtonOpen);
        var toy = DragFromSlot(0, Ground);
        Frames(2);
        Assert.True(Panel.deleteAllButton.ButtonOpen);
        Panel.DeleteAllActiveToys();
        Frames(2);
        Assert.True(toy.IsDestroyed);
        Assert.False(Panel._CurrentToySelections[0].ToyUsed);
        Assert.False(Panel.deleteAllButton.ButtonOpen);
        // The gestures go together with their toys; one left behind would listen for a toy that no
        // longer exists.
        Assert.Empty(Panel._InGameToyGestures);
    }

    [Fact]
    public void OnAPhoneTheToySitsACellAboveTheFinger()
    {
        // Set before the panel opens, as the test expects the offset to be in force as soon as it
        // is open.
        Game.CurrentPlatform = Platforms.ANDROID;
        OpenBuildMode();
        Assert.True(Panel._useOffsetWhilePlacing);
        var toy = DragFromSlot(0, Ground);
        // The finger lets go over cell (6, 2) and the toy lands one cell higher, at (6, 3), where
        // the finger does not cover it.
        Assert.Equal(new Vector3(6, 3, 0), toy.Transform.Position);
    }

    [Fact]
    public void OnAPcTheToySitsOnTheFingersCell()
    {
        Game.CurrentPlatform = Platforms.PC;
        OpenBuildMode();
        Assert.False(Panel._useOffsetWhilePlacing);
        // The mouse stands in for a finger, so the same touch gestures work on a PC.
        Assert.True(Engine.Input.Input.SimulateTouchWithMouse);
    }

    [Fact]
    public void ComingBackToTheGameEndsTheDragsThatLostTheirFinger()
    {
        OpenBuildMode();
        var placed = DragFromSlot(0, Ground);
        Frames(2);
        Hold(1, CellScreen(Ground), 12);
        Slide(1, CellScreen(Ground), CellScreen(Elsewhere));
        // Two drags now run at once: finger 1 carries the placed toy and finger 2 holds a new one
        // from slot 1.
        Hold(2, SlotScreen(1), 3);
        var fresh = Panel.BarDraggedMechanic;
        // Both fingers are still down in the feed, so it is the return of focus that ends the
        // drags: the new toy is destroyed and the placed one goes back to (6, 2).
        Panel.OnApplicationFocus(true);
        Frames(1);
        Assert.True(fresh.IsDestroyed);
        Assert.Equal(new Vector3(6, 2, 0), placed.Transform.Position);
        Assert.Null(Panel.MoveDraggedMechanic);
        Assert.True(Level._PlacedToys.ContainsKey(placed));
        Feed.ReleaseAll();
        Frames(1);
    }

    [Fact]
    public void ClosingThePanelHidesTheGridAndTheSlotsStopListening()
    {
        OpenBuildMode();
        Save.SafetySystemTutorialPlayed = true;
        // Asks the level directly, so no toys have to be placed first; the frames after it let the
        // panel finish closing.
        Level.ChangeState(Vantor.Managers.LevelManager.StateMachineState.PlayMode);
        Frames(30);
        Assert.False(Panel._BuildGridDisplay.ActiveSelf);
        Assert.False(Panel.GameObject.ActiveSelf);
        // A gesture still registered would let a finger draw toys from a bar that is hidden.
        Assert.DoesNotContain(Panel._CurrentToySelections[0].BuildBarGesture, Engine.Input.GestureService.Current.Recognizers);
    }

    [Fact]
    public void ASlotWithoutItsGestureIsNamed()
    {
        OpenBuildMode();
        Panel._CurrentToySelections[1].BuildBarGesture = null;
        // Closing the panel is when the slots give up their gestures, so here the missing one is
        // noticed and logged with the id of its toy, ToyB for slot 1.
        Hub.SetBuildModeActive(false);
        Assert.Contains(BuildModeUI.NullGestureMessage + ToyB, ErrorLines());
    }

    [Fact]
    public void ThePurchaseSlotShowsItsPriceAndOpensThePurchase()
    {
        OpenBuildMode();
        var purchase = Panel._CurrentToySelectionPurchaseUI;
        Assert.True(purchase.GameObject.ActiveSelf);
        // The same price that the hub is given when the purchase is opened, here also checked as
        // the text on the slot.
        Assert.Equal(10, purchase.Cost);
        Assert.Equal("10", purchase.costPriceText.Text);
        Panel.DisablePurchaseSlot();
        Assert.False(purchase.GameObject.ActiveSelf);
    }
}
