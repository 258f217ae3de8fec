/*
 * Exercises directional selection between buttons, plus submit, cancel and the select and deselect
 * callbacks. Tests of the running selection select an object on the shared EventSystem, call
 * Navigate, Submit or Cancel, and then read CurrentSelectedGameObject or a counter. Tests of the
 * neighbour search ask a button through FindSelectableOnRight or FindSelectableOnLeft, which needs
 * no selection. Grid supplies the layout, and SelectionProbe counts the callbacks that reach the
 * object it sits on.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public class NavigationTests : WorldTest
{
    readonly EventSystem events;

    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts with its own event system.
    /// The body runs after WorldTest's constructor.
    /// </summary>
    public NavigationTests() => events = new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>();

    /// <summary>A 3x3 grid of buttons 200 apart, named by row and column ("b00" top left).</summary>
    Button[,] Grid(Canvas canvas)
    {
        var grid = new Button[3, 3];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Y grows upwards here, so row 0 gets y = 200 and row 2 gets y = -200. Button b12
                // (row 1, col 2) sits at (200, 0). With a size of 120 by 80 the buttons never
                // overlap: 80 units stay free between columns and 120 between rows.
                var image = Add<Image>(canvas, $"b{row}{col}", new Vector2(120, 80), new Vector2((col - 1) * 200, (1 - row) * 200));
                grid[row, col] = image.GameObject.AddComponent<Button>();
            }
        return grid;
    }

    /// <summary>
    /// The last two rows move off the edge of the grid. With no button on that side the selection
    /// stays where it was instead of wrapping round or becoming null.
    /// </summary>
    [Theory]
    [InlineData(1, 1, MoveDirection.Left, "b10")]
    [InlineData(1, 1, MoveDirection.Right, "b12")]
    [InlineData(1, 1, MoveDirection.Up, "b01")]
    [InlineData(1, 1, MoveDirection.Down, "b21")]
    [InlineData(0, 0, MoveDirection.Right, "b01")]
    [InlineData(0, 0, MoveDirection.Down, "b10")]
    [InlineData(2, 2, MoveDirection.Up, "b12")]
    [InlineData(0, 2, MoveDirection.Left, "b01")]
    [InlineData(0, 0, MoveDirection.Left, "b00")]
    [InlineData(2, 1, MoveDirection.Down, "b21")]
    public void MovingPicksTheNeighbourInThatDirection(int row, int col, MoveDirection direction, string expected)
    {
        var grid = Grid(Canvas());
        events.SetSelectedGameObject(grid[row, col].GameObject);
        events.Navigate(direction);
        Assert.Equal(expected, events.CurrentSelectedGameObject.Name);
    }

    [Fact]
    public void ANearNeighbourStraightAheadBeatsAFarOne()
    {
        var canvas = Canvas();
        // Seen from x = -400, "near" is 200 away and 30 off the line, while "far" is 700 away and
        // exactly on it. A small sideways offset must not outweigh the much shorter distance.
        var from = Add<Image>(canvas, "from", new Vector2(100, 100), new Vector2(-400, 0)).GameObject.AddComponent<Button>();
        Add<Image>(canvas, "near", new Vector2(100, 100), new Vector2(-200, 30)).GameObject.AddComponent<Button>();
        Add<Image>(canvas, "far", new Vector2(100, 100), new Vector2(300, 0)).GameObject.AddComponent<Button>();
        Assert.Equal("near", from.FindSelectableOnRight().GameObject.Name);
    }

    [Fact]
    public void DisabledAndNonNavigableWidgetsAreSkipped()
    {
        var grid = Grid(Canvas());
        grid[1, 2].Interactable = false;
        grid[1, 0].Navigation = new Navigation { Mode = NavigationMode.None };
        // Only the skipped button is ruled out. Null or some other button, such as a diagonal one,
        // satisfies the check too, which is why the name is read with a null-conditional.
        Assert.NotEqual("b12", grid[1, 1].FindSelectableOnRight()?.GameObject.Name);
        Assert.NotEqual("b10", grid[1, 1].FindSelectableOnLeft()?.GameObject.Name);
    }

    [Fact]
    public void ExplicitLinksWinOverPositions()
    {
        var grid = Grid(Canvas());
        // Button b20 lies below and to the left of b11, so a search by position to the right could
        // not return it. The left link is unset, and explicit mode then gives null although b10
        // stands right there.
        grid[1, 1].Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnRight = grid[2, 0] };
        Assert.Same(grid[2, 0], grid[1, 1].FindSelectableOnRight());
        Assert.Null(grid[1, 1].FindSelectableOnLeft());
    }

    [Fact]
    public void SelectionChangesTellTheOldAndTheNewObject()
    {
        var grid = Grid(Canvas());
        // The probes are added before the first selection, so the select callback on b00 is
        // already counted. The pair (1, 1) then means selected once by the direct call and
        // deselected once by the move.
        var first = grid[0, 0].GameObject.AddComponent<SelectionProbe>();
        var second = grid[0, 1].GameObject.AddComponent<SelectionProbe>();
        events.SetSelectedGameObject(grid[0, 0].GameObject);
        events.Navigate(MoveDirection.Right);
        Assert.Equal((1, 1), (first.Selected, first.Deselected));
        Assert.Equal((1, 0), (second.Selected, second.Deselected));
        Assert.Equal(SelectionState.Selected, grid[0, 1].CurrentSelectionState);
        Assert.Equal(SelectionState.Normal, grid[0, 0].CurrentSelectionState);
    }

    [Fact]
    public void NavigationEventsOffLeaveTheSelectionAndSubmitAlone()
    {
        var grid = Grid(Canvas());
        int clicks = 0;
        grid[1, 1].OnClick.AddListener(() => clicks++);
        events.SetSelectedGameObject(grid[1, 1].GameObject);
        // Both calls are ignored while the flag is off. The submit after it is switched on again
        // gives exactly one click, which shows that the listener works and that the earlier submit
        // was dropped, not kept for later.
        events.SendNavigationEvents = false;
        events.Navigate(MoveDirection.Left);
        events.Submit();
        Assert.Equal("b11", events.CurrentSelectedGameObject.Name);
        Assert.Equal(0, clicks);
        events.SendNavigationEvents = true;
        events.Submit();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void FirstSelectedIsSelectedAtStartAndByTheFirstMove()
    {
        var grid = Grid(Canvas());
        events.FirstSelectedGameObject = grid[2, 2].GameObject;
        // Nothing is selected explicitly before this step, so the running frame itself has to pick
        // up FirstSelectedGameObject.
        PlayerLoop.Step(1 / 60f);
        Assert.Equal("b22", events.CurrentSelectedGameObject.Name);
        events.SetSelectedGameObject(null);
        // With nothing selected, a move only restores the first selected object and goes no
        // further. Had it also moved up, the result would be b12 instead of b22.
        events.Navigate(MoveDirection.Up);
        Assert.Equal("b22", events.CurrentSelectedGameObject.Name);
    }

    [Fact]
    public void CancelReachesTheSelectedObject()
    {
        var grid = Grid(Canvas());
        var probe = grid[0, 0].GameObject.AddComponent<SelectionProbe>();
        events.SetSelectedGameObject(grid[0, 0].GameObject);
        events.Cancel();
        Assert.Equal(1, probe.Cancels);
    }

    /// <summary>
    /// Counts the callbacks delivered to its own GameObject. It has to be on the same object as the
    /// button, since the selection is made on that object.
    /// </summary>
    sealed class SelectionProbe : Component, ISelectHandler, IDeselectHandler, ICancelHandler
    {
        public int Selected, Deselected, Cancels;
        public void OnSelect(BaseEventData eventData) => Selected++;
        public void OnDeselect(BaseEventData eventData) => Deselected++;
        public void OnCancel(BaseEventData eventData) => Cancels++;
    }
}
