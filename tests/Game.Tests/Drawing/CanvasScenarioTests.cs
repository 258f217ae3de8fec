/*
 * Plays whole strokes through the canvas and checks the resulting pixels and undo history. The
 * first two tests send mouse input through the `Drag` and `Tap` helpers, which run frames
 * themselves, and then run extra frames so that the stroke is committed before the history is
 * read. The allocation test calls the screen camera's line methods directly, so that no frame
 * falls inside the measured stretch.
 */
using System.Numerics;
using CreationTool;
using Tintara.Tools;
using Engine;
using Engine.Graphics;

namespace Game.Tests.Drawing;

/// <summary>A player's session on the canvas, frame by frame: draw, undo, fill.</summary>
public class CanvasScenarioTests : CanvasTest
{
    [Fact]
    public void AMouseStrokeLandsAlongItsPathAndUndoTakesItBackExactly()
    {
        // The snapshot is a clone, so drawing into the canvas afterwards does not change it.
        var before = Snapshot();
        Drag(new Vector2(10, 20), new Vector2(20, 20), new Vector2(30, 20), new Vector2(40, 30));
        for (int x = 10; x <= 30; x++) Assert.Equal(Ink, At(x, 20));
        for (int i = 0; i <= 10; i++) Assert.Equal(Ink, At(30 + i, 20 + i));
        Assert.Equal(Empty, At(20, 40));
        Assert.Equal(Empty, At(5, 20));

        Assert.False(Canvas.UndoManager.HasUndo());   // committed one frame after the button is let go
        Frames(2);
        Assert.True(Canvas.UndoManager.HasUndo());
        Assert.Single(Canvas.UndoManager.commandHistory);

        Assert.True(Canvas.Undo());
        Assert.Equal(before, Pixels.RawPixels);
        Frames(2);
        Assert.Equal(before, Pixels.RawPixels);      // an undone stroke is not drawn again
        Assert.True(Canvas.Redo());
        Assert.Equal(Ink, At(20, 20));
    }

    [Fact]
    public void AFillTapInsideAClosedOutlineFillsOnlyInside()
    {
        // The path ends on its first pixel, because a gap in the outline would let the fill run
        // out.
        Drag(new Vector2(10, 10), new Vector2(40, 10), new Vector2(40, 40), new Vector2(10, 40), new Vector2(10, 10));
        Frames(2);
        Line.Brush = Brushes.fillBrush;
        Line.EquippedTool = SelectableTools.Fill;
        Line.Color.Color = new Color(0, 0, 1, 1);
        Tap(new Vector2(25, 25));
        Frames(1);
        var blue = new Color32(0, 0, 255, 255);
        // The outline runs along 10 and 40, so the interior is 11 to 39 on both axes.
        for (int y = 11; y <= 39; y++)
            for (int x = 11; x <= 39; x++)
                Assert.Equal(blue, At(x, y));
        Assert.Equal(Ink, At(10, 25));
        Assert.Equal(Empty, At(5, 5));
        Assert.Equal(Empty, At(50, 25));
        Frames(2);
        // The outline and the fill count as one command each.
        Assert.Equal(2, Canvas.UndoManager.commandHistory.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALineAllocatesNothingPerInputOnceThePoolsHaveGrown(bool spline)
    {
        if (spline)
        {
            var pen = Brushes.pixelBrushMedium;
            // The last filter of the pen does the rendering, so the curve brush is a spline
            // interpolator placed straight in front of it.
            var render = pen.Filters.Last();
            Line.Brush = new Brush { Name = "curve", BaseSize = pen.BaseSize, MinSize = pen.MinSize,
                StartFilter = new Tintara.Tools.Filters.Interpolators.SplineInterpolator { NextFilter = render } };
        }
        void Stroke(int inputs)
        {
            Input.BeginLine(Line, 0, new Vector2(-30, -30), false);
            for (int i = 1; i < inputs; i++) Input.ContinueLine(0, new Vector2(-30 + i * 0.3f, -30 + (i % 7) * 0.5f), true);
            Input.EndLine(0, new Vector2(-30 + inputs * 0.3f, -30));
        }
        // Two strokes of the same length as the measured one let the pools grow first, so what
        // remains is the cost per input.
        Stroke(150);
        Frames(3);
        Stroke(150);
        Frames(3);
        Input.BeginLine(Line, 0, new Vector2(-30, -30), false);
        // The counter covers only this thread and this span; starting and ending the line stay
        // outside it, leaving the 149 continued inputs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 150; i++) Input.ContinueLine(0, new Vector2(-30 + i * 0.3f, -30 + (i % 7) * 0.5f), true);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Input.EndLine(0, new Vector2(20, -30));
        Assert.Equal(0, allocated);
    }
}
