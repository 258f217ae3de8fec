/*
 * Feeds points by hand into a BrushContext and checks what the filter chain makes of them. NewLine
 * links the given filters, puts them on a brush and returns a reset context; Feed then adds one
 * input to BasePoints and runs the chain over it. Interpolators turn base points into entries of
 * Points, and the small filters declared here stand at the end of the chain in place of a
 * renderer. They depend on point status: ReadyToApply is to be drawn, CopiedToCanvas is drawn, and
 * Temporary is only a preview. The remaining tests cover the context's list helpers, the point
 * pool, point colours and the printed form of a point.
 */
using System.Numerics;
using Engine;
using Tintara.Tools;
using Tintara.Tools.Filter.ChangePoint;
using Tintara.Tools.Filters.ChangePoint;
using Tintara.Tools.Filters.Interpolators;

namespace Game.Tests.Drawing;

/// <summary>Stroke points, the filter chain and the two interpolators, fed by hand.</summary>
public class StrokePipelineTests : CanvasTest
{
    /// <summary>Writes down when its body and finalizer run and answers with its setting.</summary>
    sealed class Recorder : FilterWithNextNode
    {
        /// <summary>
        /// Shared by all recorders of one test, so the entries show the order across filters and
        /// not just within one.
        /// </summary>
        public readonly List<string> Calls;
        public readonly string Name;
        /// <summary>
        /// The result of FilterBody; false keeps the filters further down from running.
        /// </summary>
        public bool Continue = true;

        public Recorder(string name, List<string> calls) { Name = name; Calls = calls; }

        public override bool FilterBody(BrushContext context)
        {
            Calls.Add(Name + " body");
            return Continue;
        }

        public override void FilterFinalizer(BrushContext context) => Calls.Add(Name + " finalizer");
    }

    /// <summary>
    /// Needs at least one filter, and every filter but the last must be a FilterWithNextNode,
    /// because the cast below throws otherwise. It replaces Line.Brush, so a test that wants
    /// another brush setting must change it after this call.
    /// </summary>
    BrushContext NewLine(params IFilter[] chain)
    {
        for (int i = 0; i + 1 < chain.Length; i++) ((FilterWithNextNode)chain[i]).NextFilter = chain[i + 1];
        Line.Brush = new Brush { Name = "test", StartFilter = chain[0], BaseSize = new Vector2(3, 3) };
        var context = new BrushContext(Canvas, Line, Input);
        context.ResetBrushContext();
        return context;
    }

    /// <summary>
    /// One input event. The point has to be added before the chain runs, since the filters work on
    /// the lists of the context; last marks the end of the line for both calls.
    /// </summary>
    static void Feed(BrushContext context, Vector2 at, bool last = false)
    {
        context.AddPoint(at, last);
        context.ApplyFilters(last);
    }

    /// <summary>
    /// b returns false, so c gets neither body nor finalizer. The finalizers of b and a still run,
    /// which lets a filter rely on its cleanup even when it ends the chain itself.
    /// </summary>
    [Fact]
    public void AFilterThatStopsTheChainStillRunsItsFinalizerAndThoseBeforeItLastToFirst()
    {
        var calls = new List<string>();
        var a = new Recorder("a", calls);
        var b = new Recorder("b", calls) { Continue = false };
        var c = new Recorder("c", calls);
        Feed(NewLine(a, b, c), Vector2.Zero);
        Assert.Equal(new[] { "a body", "b body", "b finalizer", "a finalizer" }, calls);
    }

    /// <summary>
    /// Bodies and finalizers nest like calls: a finalizer sees the state left by all the filters
    /// after its own.
    /// </summary>
    [Fact]
    public void FinalizersRunAfterEverythingFurtherDownTheChain()
    {
        var calls = new List<string>();
        Feed(NewLine(new Recorder("a", calls), new Recorder("b", calls), new Recorder("c", calls)), Vector2.Zero);
        Assert.Equal(new[] { "a body", "b body", "c body", "c finalizer", "b finalizer", "a finalizer" }, calls);
    }

    [Fact]
    public void AChainOverEmptyListsWarnsAndGoesOn()
    {
        var calls = new List<string>();
        var context = NewLine(new Recorder("a", calls));
        // No point has been added, so both lists are empty here; the chain warns but still runs
        // body and finalizer. A filter therefore cannot assume that a point exists.
        context.ApplyFilters(false);
        Assert.True(Log.Contains(LogLevel.Warning, "No points in brush context"));
        Assert.Equal(new[] { "a body", "a finalizer" }, calls);
    }

    [Fact]
    public void TwoEqualInputPositionsAreDroppedAndStopTheChainForThatInput()
    {
        var calls = new List<string>();
        var context = NewLine(new RemoveDuplicateLastInputPositions(), new Recorder("after", calls));
        Feed(context, new Vector2(5, 5));
        Feed(context, new Vector2(5, 5));
        // Only the first input reaches the recorder. The second is taken out of BasePoints again,
        // and the chain stops before the recorder's body, so its finalizer is not called either.
        Assert.Equal(new[] { "after body", "after finalizer" }, calls);
        Assert.Single(context.BasePoints);
    }

    [Fact]
    public void BasePointsCarryIdsTimesAndCanvasCoordinatesOfTheLine()
    {
        var context = NewLine(new Recorder("only", new List<string>()));
        // The canvas is 64 pixels wide and high with its origin in the centre, so (-32, 0) gives
        // (0/64, 32/64) = (0, 0.5), and (16, 16) below gives 48/64 = 0.75 on both axes.
        Feed(context, new Vector2(-32, 0));
        Assert.True(context.IsFirstPointInLine);
        Assert.Equal(new Vector2(-32, 0), context.FirstPointPixelPosition);
        Assert.Equal(new Vector2(0, 0.5f), context.FirstPointUVPosition);
        // The frame that passes between the inputs is what gives the second point the time checked
        // below.
        Frames(1);
        Feed(context, new Vector2(16, 16), last: true);
        Assert.False(context.IsFirstPointInLine);
        Assert.Equal(new Vector2(0.75f, 0.75f), context.LastPointPosition);
        var first = context.BasePoints.First.Value;
        var second = context.BasePoints.Last.Value;
        Assert.Equal((0, 1), (first.basePointId, second.basePointId));
        Assert.True(first.IsFirstBasePointFromInput);
        Assert.Equal(new Vector2(3, 3), second.Size);
        Assert.Equal(Frame, second.Time, 4);
        // A normal clone is no longer a base point and answers -1, whereas a base point answers
        // with its own id.
        Assert.Equal(-1, context.GetLastBasePointNormalClone().Value.BasePointId);
    }

    /// <summary>
    /// The first case is 10 / 0.02 = 500. In the second the divisor is held at 0.05, so the result
    /// is 10 / 0.05 = 200 and not 50.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 10f, 500f)]       // distance over the time between the inputs
    [InlineData(0.2f, 10f, 200f)]        // more than 0.05 s between inputs counts as 0.05 s
    public void VelocityIsTheDistanceOverTheTimeBetweenInputsClamped(float seconds, float distance, float velocity)
    {
        var context = NewLine(new Recorder("only", new List<string>()));
        Feed(context, Vector2.Zero);
        PlayerLoop.Step(seconds);   // real time moves by the whole frame
        Feed(context, new Vector2(distance, 0));
        // The first point has no predecessor to measure from, so its velocity is 0.
        Assert.Equal(0f, context.BasePoints.First.Value.Velocity);
        Assert.Equal(velocity, context.BasePoints.Last.Value.Velocity, 1);
    }

    [Fact]
    public void InputsInTheSameInstantKeepTheVelocityTheLineHad()
    {
        var context = NewLine(new Recorder("only", new List<string>()));
        Feed(context, Vector2.Zero);
        Feed(context, new Vector2(10, 0));       // the second point, at the same time: the first's 0
        Assert.Equal(0f, context.BasePoints.Last.Value.Velocity);
        PlayerLoop.Step(0.02f);
        Feed(context, new Vector2(20, 0));
        // No time has passed since the input at 20, so dividing would give infinity. The point
        // takes over the 500 that its predecessor got from 10 pixels in 0.02 s.
        Feed(context, new Vector2(30, 0));
        var velocities = context.BasePoints.Select(p => p.Velocity).ToArray();
        Assert.Equal(500f, velocities[2], 1);
        Assert.Equal(500f, velocities[3], 1);
        Assert.All(velocities, v => Assert.True(float.IsFinite(v)));
    }

    [Fact]
    public void LinearSpacingPlacesPointsOneToFourPixelsAlongAFourPixelSegment()
    {
        // No spacing is set, so this also pins the default of the interpolator, one pixel.
        var context = NewLine(new SetLastBasePointStatus(), new LinearInterpolator(), new Recorder("render", new List<string>()));
        Feed(context, new Vector2(0, 0));
        Assert.Equal(new Vector2(0, 0), Assert.Single(context.Points).Position);
        Assert.Equal(PointStatus.ReadyToApply, context.Points.First.Value.Status);
        context.Points.First.Value.Status = PointStatus.CopiedToCanvas;   // as a render filter would
        Feed(context, new Vector2(4, 0));
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f }, context.Points.Select(p => p.Position.X));
        Assert.All(context.Points.Skip(1), p => Assert.Equal(PointStatus.ReadyToApply, p.Status));
        // Of the two inputs only one base point is left once the segment has been interpolated.
        Assert.Single(context.BasePoints);
    }

    /// <summary>
    /// With a spacing of 2 the inputs 0, 3 and 6 give points at 0, 2, 4 and 6. The input at 3 is
    /// itself not drawn, and the next segment measures from 2; starting afresh at 3 would give 5
    /// and miss 6.
    /// </summary>
    [Fact]
    public void LinearSpacingContinuesFromTheLastDrawnPointAcrossSegments()
    {
        var context = NewLine(new SetLastBasePointStatus(), new LinearInterpolator { Spacing = new SpacingProperty { Value = 2f } }, new MarkDrawn());
        Feed(context, new Vector2(0, 0));
        Feed(context, new Vector2(3, 0));   // a point at 2; 3 is 1 past it
        Feed(context, new Vector2(6, 0));   // the next at 4, then 6
        Assert.Equal(6f, context.Points.Last.Value.Position.X);
        Assert.Single(context.Points);      // trimmed to the newest drawn point
    }

    /// <summary>Marks the points ready to draw as drawn, as a render filter does.</summary>
    sealed class MarkDrawn : FilterWithNextNode
    {
        /// <summary>
        /// X positions in drawing order, collected over all passes of the chain.
        /// </summary>
        public readonly List<float> Drawn = new();

        public override bool FilterBody(BrushContext context)
        {
            foreach (var p in context.Points)
                if (p.Status == PointStatus.ReadyToApply)
                {
                    Drawn.Add(p.Position.X);
                    // Changing the status keeps the next pass from drawing the same point again.
                    p.Status = PointStatus.CopiedToCanvas;
                }
            return true;
        }
    }

    /// <summary>
    /// The first point on a segment is where a circle around the previous point, with the spacing
    /// as radius, cuts it. At distance 2 a radius of 1 never touches the segment, so there is no
    /// result.
    /// </summary>
    [Fact]
    public void APreviousPointFartherThanTheSpacingFromTheSegmentGivesNoPointOnIt()
    {
        Assert.False(LinearInterpolator.GetFirstPointAndStep(1f, new Vector2(0, 2), Vector2.Zero, new Vector2(10, 0), out _, out _));
        Assert.True(LinearInterpolator.GetFirstPointAndStep(1f, new Vector2(0, 0.6f), Vector2.Zero, new Vector2(10, 0), out float first, out float step));
        // Both results are fractions of the segment, not pixels: 0.8 / 10 = 0.08 for the first
        // point and 1 / 10 = 0.1 for the step.
        Assert.Equal(0.08f, first, 4);   // sqrt(1 - 0.36) along a 10-pixel segment
        Assert.Equal(0.1f, step, 4);
        // Start and end coincide, so the segment has no length to divide by and the answer is
        // false.
        Assert.False(LinearInterpolator.GetFirstPointAndStep(1f, Vector2.Zero, Vector2.One, Vector2.One, out _, out _));
    }

    /// <summary>
    /// A spacing of 0 could never advance along a segment. The interpolator logs an error, adds no
    /// points and stops the chain, so the recorder after it stays silent.
    /// </summary>
    [Fact]
    public void ASpacingOfNothingLogsAndDrawsNothingPastTheFilter()
    {
        var calls = new List<string>();
        var context = NewLine(new LinearInterpolator { Spacing = new SpacingProperty { Value = 0f } }, new Recorder("after", calls));
        Feed(context, Vector2.Zero);
        Assert.True(Log.Contains(LogLevel.Error, "Spacing must be greater than 0 (setup on canvas)"));
        Assert.Empty(calls);
        Assert.Empty(context.Points);
    }

    /// <summary>
    /// An adjustable spacing is read from the line at each request and ignores its own Value of 7;
    /// a fixed one uses Value and ignores the line.
    /// </summary>
    [Fact]
    public void AnAdjustableSpacingFollowsTheLineConfiguration()
    {
        var spacing = new SpacingProperty { PropertyType = BrushPropertyType.Adjustable, Value = 7f };
        var context = NewLine(new Recorder("only", new List<string>()));
        Line.Spacing = 3f;
        Assert.Equal(3f, spacing.GetSpacingValue(context));
        spacing.PropertyType = BrushPropertyType.Fixed;
        Assert.Equal(7f, spacing.GetSpacingValue(context));
    }

    /// <summary>
    /// A tap reaches the chain as two inputs at one position, the second marked as last. The end
    /// must neither repeat the dot nor lose it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapIsDrawnExactlyOnce(bool spline)
    {
        var render = new MarkDrawn();
        IFilter interpolator = spline ? new SplineInterpolator() : new LinearInterpolator();
        // The linear chain has SetLastBasePointStatus in front of its interpolator; the spline
        // chain is tested without it.
        var context = spline ? NewLine(interpolator, render) : NewLine(new SetLastBasePointStatus(), interpolator, render);
        Feed(context, new Vector2(10, 10));
        Feed(context, new Vector2(10, 10), last: true);
        Assert.Equal(new[] { 10f }, render.Drawn);
    }

    [Fact]
    public void TheNewestCurveSegmentIsAPreviewUntilTheNextInputMakesItFinal()
    {
        var render = new PreviewAndFinal();
        var context = NewLine(new SplineInterpolator(), render);
        Feed(context, new Vector2(0, 0));
        Assert.Empty(render.Final);
        Assert.NotEmpty(render.Preview);
        Feed(context, new Vector2(10, 0));
        Assert.Empty(render.Final);                       // two inputs: everything still a preview
        Assert.Contains(render.Preview, x => x > 5);
        Feed(context, new Vector2(20, 5));
        Assert.NotEmpty(render.Final);                    // the first segment is final now
        // Only the segment between the inputs at 0 and 10 may be final; the 0.01 leaves room for
        // rounding.
        Assert.All(render.Final, x => Assert.InRange(x, -0.01f, 10.01f));
        Assert.Contains(render.Preview, x => x > 15);     // the newest one shows as a preview
        Feed(context, new Vector2(30, 5), last: true);
        Assert.Contains(render.Final, x => x > 29.5f);    // the end commits everything
        var finals = render.Final.ToList();
        Assert.Equal(finals.OrderBy(x => x), finals);     // each part drawn once, in order
        // Neighbouring final points lie at most one default spacing apart, again with 0.01 for
        // rounding, so the joins between separately committed segments show no holes.
        for (int i = 1; i < finals.Count; i++) Assert.True(finals[i] - finals[i - 1] <= 1.01f, $"a gap at {finals[i - 1]}");
    }

    /// <summary>Draws final points for good and collects previews, which the chain drops again.</summary>
    sealed class PreviewAndFinal : FilterWithNextNode
    {
        public readonly List<float> Final = new();
        /// <summary>
        /// Replaced on every pass, unlike Final, so it shows only what the latest input previewed.
        /// </summary>
        public List<float> Preview = new();

        public override bool FilterBody(BrushContext context)
        {
            Preview = new List<float>();
            foreach (var p in context.Points)
            {
                if (p.Status == PointStatus.ReadyToApply)
                {
                    Final.Add(p.Position.X);
                    p.Status = PointStatus.CopiedToCanvas;
                }
                else if (p.Status == PointStatus.Temporary) Preview.Add(p.Position.X);
            }
            return true;
        }
    }

    /// <summary>
    /// The distance test needs two entries in Points, but after each pass only the newest drawn one
    /// is kept. It therefore never finds a pair, and inputs 1 pixel apart pass a spacing of 5.
    /// </summary>
    [Fact]
    public void ASpacingFilterBeforeAnInterpolatorLetsEveryInputThrough()
    {
        var context = NewLine(new IgnorePositionsCloseThanSpacing { Spacing = new SpacingProperty { Value = 5f } }, new SetLastBasePointStatus(),
            new LinearInterpolator(), new MarkDrawn());
        Feed(context, Vector2.Zero);
        Feed(context, new Vector2(1, 0));   // closer than the spacing, yet only one drawn point is kept
        Feed(context, new Vector2(2, 0));
        Assert.Equal(2f, context.Points.Last.Value.Position.X);
    }

    [Fact]
    public void TheDistanceTestCountsDrawnPointsBeforeBasePoints()
    {
        var context = NewLine(new Recorder("only", new List<string>()));
        Feed(context, Vector2.Zero);
        Feed(context, new Vector2(0.1f, 0));
        // Two base points 0.1 apart exist already, yet the answer is false because the test reads
        // Points, which is empty.
        Assert.False(context.IsDistanceBetweenLastTwoBasePointLessThan(1f));   // no drawn points yet
        context.Points.AddLast(context.GetFirstBasePointNormalClone());
        context.Points.AddLast(context.GetLastBasePointNormalClone());
        Assert.True(context.IsDistanceBetweenLastTwoBasePointLessThan(1f));
        // Despite its name the call shortens Points: of the two clones added above, one remains.
        Assert.True(context.RemoveLastBasePointIfDistanceToPreviousBasePointLessThan(1f));
        Assert.Single(context.Points);
    }

    [Fact]
    public void RemovingFromEmptyListsOnlyWarns()
    {
        var context = NewLine(new Recorder("only", new List<string>()));
        context.RemoveLastNodePointAndReturnToPull();
        context.RemoveLastBaseNodePointAndReturnToPull();
        context.RemoveFirstNodePointAndReturnToPull();
        context.RemoveFirstBaseNodePointAndReturnToPull();
        Assert.True(Log.Contains(LogLevel.Warning, "points list is empty"));
        Assert.True(Log.Contains(LogLevel.Warning, "base points list is empty"));
    }

    [Fact]
    public void AFinishedLineReturnsItsPointsToThePool()
    {
        Line.Brush = Brushes.pixelBrush;
        Drag(new Vector2(5, 5), new Vector2(25, 5));
        // Counted after a first line has filled the pool. The second line, of the same length, has
        // to give back as many points as it takes, or the count would differ.
        int pooled = BrushContext.PointPool.Count;
        Drag(new Vector2(5, 9), new Vector2(25, 9));
        Assert.Equal(pooled, BrushContext.PointPool.Count);
        Assert.Empty(Input.ContextByLineId);
    }

    [Fact]
    public void APointColourSetsOneSideFromTheOther()
    {
        var c = new PointColor();
        Assert.Equal(Color.White, c.Color);
        // The initial hue, saturation and value do not describe white; they are held apart from
        // the colour until one side is set.
        Assert.Equal((0.5f, 0.97f, 0.97f), (c.H, c.S, c.V));   // held until set
        // White without red is (0, 1, 1), from which hue 0.5 and saturation 1 are computed.
        // Setting the hue to 0 below goes the other way and yields pure red.
        c.R = 0f;
        Assert.Equal(0.5f, c.H, 5);                            // cyan
        Assert.Equal(1f, c.S, 5);
        c.H = 0f;
        Assert.Equal(new Color(1, 0, 0, 1), c.Color);
        // Alpha is separate from both sides, so changing it leaves the hue as it was.
        c.Alpha = 0.25f;
        Assert.Equal(0f, c.H);
        c.SetSelfWhite();
        Assert.Equal((1f, 0f, 0f, 1f), (c.Alpha, c.H, c.S, c.V));
        var white = PointColor.White;
        Assert.Equal(0f, white.S);
    }

    [Fact]
    public void APointPrintsItsFields()
    {
        var p = new Point { Position = new Vector2(1, 2), basePointId = 3, IsBasePoint = true };
        // Only the beginning is compared, so fields may be added at the end of the text, but not
        // renamed or reordered before it.
        Assert.StartsWith("[Point: Pos=<1, 2>, Sz=<0, 0>, Vlcty=0, Rot=0, Scale=1, Time=0, Status=NotSet, basePointId=3, IsBasePoint=True, BasePointId=3, IsFirstBasePointFromInput=False", p.ToString());
    }
}
