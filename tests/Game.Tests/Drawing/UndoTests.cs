/*
 * Checks the undo history of a canvas by drawing lines, stepping back and forth and comparing
 * pixels. A gesture is committed a frame after the pointer is released, and only then counts as a
 * step, so most tests draw through Gesture, which waits for it. Undo and Redo on the canvas return
 * false when there is no step to take. Later tests address the snapshot pool directly, along with
 * the buttons that follow the history.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tintara.Canvas;
using Tintara.UI;

namespace Game.Tests.Drawing;

/// <summary>One undo step per gesture, kept in a ring of ten canvas snapshots.</summary>
public class UndoTests : CanvasTest
{
    UndoManager History => Canvas.UndoManager;

    /// <summary>One committed gesture: a short horizontal line on row y.</summary>
    void Gesture(int y)
    {
        // The line covers x from 5 to 20, so At(10, y) tells whether this gesture is in the
        // picture.
        Drag(new Vector2(5, y), new Vector2(20, y));
        // Without these frames the next gesture would start before the commit and join this one in
        // a single step.
        Frames(2);
    }

    [Fact]
    public void ANewCanvasHasNothingToUndoOrRedo()
    {
        Assert.False(History.HasUndo());
        Assert.False(History.HasRedo());
        Assert.False(Canvas.Redo());
        Assert.False(Canvas.Undo());
    }

    [Fact]
    public void TenGesturesInARowLeaveNineUndoableSteps()
    {
        for (int i = 0; i < 10; i++) Gesture(5 + i * 5);
        // Ten slots leave nine steps, one fewer than the gestures drawn. The step lost is the
        // oldest, so row 5 stays after every undo has been used.
        Assert.Equal(9, History.commandHistory.Count);
        for (int i = 0; i < 9; i++) Assert.True(Canvas.Undo(), $"undo {i + 1}");
        Assert.False(Canvas.Undo());
        Assert.Equal(Ink, At(10, 5));        // the first gesture can no longer be undone
        Assert.Equal(Empty, At(10, 10));
    }

    [Fact]
    public void UndoAfterTheRingWrappedRestoresEachEarlierPictureExactly()
    {
        // Entry 0 is the blank canvas and entry i the picture after gesture i. Nine undos lead
        // from 13 back to entry 4, and nine redos from 5 up to 13 again.
        var pictures = new List<Color32[]> { Snapshot() };
        for (int i = 0; i < 13; i++)
        {
            Gesture(3 + i * 4);
            pictures.Add(Snapshot());
        }
        for (int back = 1; back <= 9; back++)
        {
            Assert.True(Canvas.Undo());
            Assert.Equal(pictures[13 - back], Pixels.RawPixels);
        }
        for (int forward = 8; forward >= 0; forward--)
        {
            Assert.True(Canvas.Redo());
            Assert.Equal(pictures[13 - forward], Pixels.RawPixels);
        }
        Assert.False(Canvas.Redo());
    }

    [Fact]
    public void UndoingTwiceThenDrawingDropsBothUndoneSteps()
    {
        // Rows 5, 10, 15 and 20. The two undos take away 20 and 15, and the new line on row 40
        // replaces both, which leaves three steps.
        for (int i = 0; i < 4; i++) Gesture(5 + i * 5);
        Canvas.Undo();
        Canvas.Undo();
        Assert.True(History.HasRedo());
        Gesture(40);
        Assert.False(History.HasRedo());
        Assert.Equal(3, History.commandHistory.Count);
        Assert.True(Canvas.Undo());
        Assert.Equal(Empty, At(10, 40));
        Assert.Equal(Ink, At(10, 10));
        // Undoing the new line returns to the picture it was drawn on, not to one of the dropped
        // steps.
        Assert.Equal(Empty, At(10, 15));
    }

    [Fact]
    public void UndoingEverythingThenDrawingKeepsOnlyTheNewStep()
    {
        Gesture(5);
        Gesture(10);
        // Undo returns false once nothing is left, which ends the loop.
        while (Canvas.Undo()) { }
        Assert.True(History.HasRedo());
        Gesture(20);
        Assert.Single(History.commandHistory);
        Assert.False(History.HasRedo());
    }

    [Fact]
    public void UndoRightAfterAClearRevertsTheLastGesture()
    {
        var before = Snapshot();
        Gesture(5);
        Gesture(10);
        // Clearing adds no step of its own. The next undo goes to the picture before the gesture
        // on row 10, so it brings back row 5 but not the picture as it was just before the clear.
        Canvas.ClearCanvas();
        Frames(1);
        Assert.Equal(Empty, At(10, 5));
        Assert.True(Canvas.Undo());              // back to the picture before the last gesture
        Assert.Equal(Ink, At(10, 5));
        Assert.Equal(Empty, At(10, 10));
        Assert.True(Canvas.Undo());
        Assert.Equal(before, Pixels.RawPixels);
    }

    [Fact]
    public void ALineBegunWhileTheLastGestureWaitsForItsCommitJoinsThatGesture()
    {
        var before = Snapshot();
        // Drag is called directly here because Gesture would wait for the commit.
        Drag(new Vector2(5, 5), new Vector2(20, 5));   // let go: the commit waits a frame
        Drag(new Vector2(5, 9), new Vector2(20, 9));   // pressed again in that frame
        Frames(2);
        Assert.Single(History.commandHistory);
        Assert.True(Canvas.Undo());
        Assert.Equal(before, Pixels.RawPixels);        // both lines go with one undo
        Assert.True(Canvas.Redo());
        Assert.Equal(Ink, At(10, 5));
        Assert.Equal(Ink, At(10, 9));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AFullRingTakesNoSnapshotUntilASlotIsFreed()
    {
        var pool = History.SnapshotPool;
        // All ten calls succeed, so a new canvas occupies no slot before its first gesture.
        for (int i = 0; i < 10; i++) Assert.NotNull(pool.MakeSnapshot());
        Assert.False(pool.HasFreeSnapshotSlot());
        Assert.Null(pool.MakeSnapshot());
        Assert.True(Log.Contains(LogLevel.Error, "Don't have free snapshot slot, please free one manually"));
        // Releasing the oldest snapshot frees one slot, enough for one more.
        pool.ReleaseFirstSnapshotSlot();
        Assert.NotNull(pool.MakeSnapshot());
    }

    [Fact]
    public void FreeingASlotWithoutASnapshotStepSaysSo()
    {
        // Nothing has been drawn, so the history holds no step with a snapshot; the call logs this
        // and returns.
        History.RemoveFirstSnapshotFromHistory();
        Assert.True(Log.Contains(LogLevel.Error, "didn't remove any snapshots, probably cause an error here"));
    }

    [Fact]
    public void TheSnapshotPoolRefusesUndoAndRedoItDoesNotHold()
    {
        var pool = History.SnapshotPool;
        pool.Undo(null);
        pool.Redo(null);
        Assert.True(Log.Contains(LogLevel.Error, "don't have undo snapshots"));
        Assert.True(Log.Contains(LogLevel.Error, "don't have redo snapshots"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStandAloneButtonsAreClickableExactlyWhileThereIsAStep(bool undo)
    {
        var go = new GameObject("button");
        var button = go.AddComponent<Button>();
        var control = undo ? (CanvasHistoryButton)go.AddComponent<UndoActiveButtonController>() : go.AddComponent<RedoActiveButtonController>();
        // Set before the first frame runs, since the controller logs an error when it has no
        // canvas by then.
        control.Canvas = Canvas;
        Frames(1);
        Assert.False(button.Interactable);
        Gesture(5);
        // The button state follows the history only when a frame runs, not at the moment of the
        // commit.
        Frames(1);
        Assert.Equal(undo, button.Interactable);
        // A redo step exists only after an undo, so the redo button needs one before it turns
        // clickable.
        if (!undo)
        {
            Canvas.Undo();
            Frames(1);
            Assert.True(button.Interactable);
        }
        button.OnClick.Invoke();
        // The click has to do the work as well: undo removes the line on row 5, and redo brings it
        // back.
        Assert.Equal(undo ? Empty : Ink, At(10, 5));
    }

    [Fact]
    public void AButtonWithoutItsCanvasSaysSo()
    {
        new GameObject("button").AddComponent<UndoActiveButtonController>();
        Frames(1);
        Assert.True(Log.Contains(LogLevel.Error, "you have to provide link to the Canvas for this component"));
    }
}
