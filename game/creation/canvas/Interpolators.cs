/*
 * Turns a brush line's sparse input positions into evenly spaced point nodes in context.Points,
 * either along straight segments or along a Catmull-Rom curve. Both filters end in
 * LinearInterpolator.GetInterpolatedPoints, a static walk that measures the spacing from the last
 * drawn point; the spline first fills context.Points with dense curve samples and then has them
 * resampled there. FilterFinalizer has to run after FilterBody, because it trims both lists to the
 * few points from which the next call continues. Scratch values and the result list are static, so
 * calls must not overlap and a result must be consumed before the next call.
 */
using System.Numerics;
using Engine;
using Tintara.Tools;
using Tintara.Tools.Filter.ChangePoint;

namespace Tintara.Tools.Filters.Interpolators
{
    /// <summary>
    /// Joins the line's input positions with straight segments and places a point every spacing pixels
    /// along them, continuing the spacing from the last drawn point across segment joints.
    /// </summary>
    public class LinearInterpolator : FilterWithNextNode
    {
        public SpacingProperty Spacing = new() { Value = 1f };

        // Steps that should land on a segment's end may miss it by a float's rounding.
        const float EndSlack = 1e-5f;

        // Shared by every interpolator: the result is read before the next call refills it.
        static readonly List<LinkedListNode<Point>> _interpolatedPointsResult = new();
        /// <summary>
        /// Scratch of GetFirstPointAndStep only; each call overwrites it and nothing carries over
        /// to the next.
        /// </summary>
        static float _f2_lenght, _f2_sinAB, _f2_cosAB, _f2_u, _f2_v, _f2_distanceProjection, _f2_closePoint, _f2_farPoint, _f2_resultPoint;

        public override bool FilterBody(BrushContext context)
        {
            float d = Spacing.GetSpacingValue(context);
            if (d <= 0f)
            {
                Log.Error("Spacing must be greater than 0 (setup on canvas)");
                return false;
            }
            if (context.BasePoints.Count == 0) return false;
            // A line's first point has no segment yet, so it is placed exactly where the input
            // began. Later calls measure their spacing from it.
            if (context.IsFirstPointInLine)
            {
                var first = context.GetFirstBasePointNormalClone();
                first.Value.Status = PointStatus.ReadyToApply;
                context.Points.AddLast(first);
                return true;
            }
            if (context.Points.First == null || context.BasePoints.Count < 2) return true;
            // Points.First serves as the last drawn point because the finalizer leaves just that
            // one applied point in the list. Starting at Last.Previous limits the walk to the
            // newest segment.
            var result = GetInterpolatedPoints(d, context.Points.First.Value, context.BasePoints.Last.Previous);
            foreach (var node in result) context.Points.AddLast(node);
            return true;
        }

        public override void FilterFinalizer(BrushContext context)
        {
            // The base point that stays becomes the start of the next segment, and the applied
            // point that stays carries the spacing over. Without the latter, the next FilterBody
            // would find Points empty and add nothing.
            context.RemoveAllBasePointsExceptLast(1);
            context.RemoveAllAppliedToCanvasPointsExceptLast();
            context.RemoveAllTempPoints();
        }

        /// <summary>
        /// Where on the segment A->B the point lies that is the distance d from the previous drawn point,
        /// as a fraction of the segment, and the step between further points; false when there is none.
        /// </summary>
        public static bool GetFirstPointAndStep(float distance, Vector2 previousPointPosition, Vector2 vectorStart, Vector2 vectorEnd,
            out float relativeFirstPoint, out float relativeStep)
        {
            relativeFirstPoint = relativeStep = 0f;
            _f2_lenght = Vector2.Distance(vectorStart, vectorEnd);
            // Two inputs at the same place give no direction, and dividing by the length would
            // yield NaN. The caller skips such a segment and goes on measuring from the same
            // previous point.
            if (_f2_lenght == 0f) return false;
            _f2_cosAB = (vectorEnd.X - vectorStart.X) / _f2_lenght;
            _f2_sinAB = (vectorEnd.Y - vectorStart.Y) / _f2_lenght;
            // u is the previous point's position along the segment's direction, counted in pixels
            // from A, and v is its distance sideways from the segment's line. A circle of radius
            // distance around that point cuts the line at u ± sqrt(distance² - v²). With A (0,0),
            // B (10,0), previous (-1,3) and distance 5: u = -1, v = -3, the cuts are at -5 and 3,
            // so the first point is at 0.3 and the step is 0.5.
            _f2_u = (previousPointPosition.X - vectorStart.X) * _f2_cosAB + (previousPointPosition.Y - vectorStart.Y) * _f2_sinAB;
            _f2_v = (previousPointPosition.X - vectorStart.X) * _f2_sinAB - (previousPointPosition.Y - vectorStart.Y) * _f2_cosAB;
            // The whole line is farther away than the distance, so the circle never reaches it and
            // the square root below would be of a negative number.
            if (MathF.Abs(_f2_v) > distance) return false;
            _f2_distanceProjection = MathF.Sqrt(distance * distance - _f2_v * _f2_v);
            _f2_closePoint = _f2_u - _f2_distanceProjection;
            _f2_farPoint = _f2_u + _f2_distanceProjection;
            // The cut nearer to A wins when it is on the segment. When A itself is inside the
            // circle, as after a joint closer than one spacing, that cut lies before A and the far
            // one is used.
            if (_f2_closePoint >= 0f && _f2_closePoint <= _f2_lenght) _f2_resultPoint = _f2_closePoint;
            else if (_f2_farPoint >= 0f && _f2_farPoint <= _f2_lenght) _f2_resultPoint = _f2_farPoint;
            else return false;
            relativeFirstPoint = _f2_resultPoint / _f2_lenght;
            relativeStep = distance / _f2_lenght;
            return true;
        }

        /// <summary>New point nodes every spacing along the list from firstPointFromList; valid until the next call.</summary>
        public static List<LinkedListNode<Point>> GetInterpolatedPoints(float spacing, Point startPoint, LinkedListNode<Point> firstPointFromList)
        {
            // Emptied before the spacing check, so a rejected spacing returns an empty list
            // instead of the previous call's nodes.
            _interpolatedPointsResult.Clear();
            // A step of nothing would never leave the segment.
            if (!(spacing > 0f))
            {
                // The negated test above also catches NaN, which a plain "spacing <= 0" would let
                // through.
                Log.Error("Spacing must be greater than 0 (setup on canvas)");
                return _interpolatedPointsResult;
            }
            // Moves on to each point as it is placed and stays put over segments that get none.
            // Spacing is therefore a straight distance from the last placed point, even across
            // many segments shorter than the spacing.
            var previous = startPoint.Position;
            for (var a = firstPointFromList; a?.Next != null; a = a.Next)
            {
                var pa = a.Value;
                var pb = a.Next.Value;
                if (!GetFirstPointAndStep(spacing, previous, pa.Position, pb.Position, out float first, out float step) || first > 1f + EndSlack) continue;
                float t = first;
                // t is computed from first and k rather than summed up, so rounding does not build
                // up over a long segment. With first 0.3 and step 0.5 it takes 0.3 and 0.8, then
                // stops at 1.3.
                for (int k = 1; t <= 1f + EndSlack; t = first + k++ * step)
                {
                    var node = BrushContext.GetPointNode();
                    var p = node.Value;
                    // The copy has to come first, since the lines below replace parts of it with
                    // values blended between the two ends. Whatever they leave alone stays as
                    // copied from the segment's end.
                    p.CopyFrom(pb);
                    p.IsBasePoint = false;
                    p.Position = Vector2.Lerp(pa.Position, pb.Position, t);
                    p.Offset = Vector2.Lerp(pa.Offset, pb.Offset, t);
                    p.Size = Vector2.Lerp(pa.Size, pb.Size, t);
                    p.Time = pa.Time + (pb.Time - pa.Time) * t;
                    p.Velocity = pa.Velocity + (pb.Velocity - pa.Velocity) * t;
                    p.Scale = pa.Scale + (pb.Scale - pa.Scale) * t;
                    p.Rotation = pa.Rotation + (pb.Rotation - pa.Rotation) * t;
                    _interpolatedPointsResult.Add(node);
                    previous = p.Position;
                }
            }
            return _interpolatedPointsResult;
        }
    }

    /// <summary>
    /// A uniform Catmull-Rom curve through the last four input positions, sampled about three times per
    /// pixel and resampled at the spacing. The newest segment changes shape with the next input, so it is
    /// shown as a one-frame preview until then.
    /// </summary>
    public class SplineInterpolator : FilterWithNextNode
    {
        /// <summary>
        /// Resampling joins the samples with straight pieces, so they must be dense enough for
        /// those pieces to follow the curve. A higher value costs more pooled nodes on every call.
        /// </summary>
        const float SamplesPerPixel = 3f;

        public SpacingProperty Spacing = new() { Value = 1f };
        public LinearInterpolator linearInterpolator;
        public IgnorePositionsCloseThanSpacing ignorePositionsCloseThanSpacing;
        public bool initialized;
        /// <summary>
        /// The newest input is P4 and the oldest P1. SetupBrushPoints refreshes them on each call,
        /// and those without an input are null, so each Handle method may touch only as many as its
        /// count promises.
        /// </summary>
        public LinkedListNode<Point> P1, P2, P3, P4;
        public int numberOfBasePoints;
        public float diffX, diffY, maxD, step;
        public Vector2 diff;
        public float t0, t1, t2, t3;

        public override bool FilterBody(BrushContext context)
        {
            InitIfRequired();
            if (!ignorePositionsCloseThanSpacing.FilterBody(context)) return false;
            SetupBrushPoints(context);
            bool drawEnded = context.IsLastPointInLine;
            switch (numberOfBasePoints)
            {
                case 0:
                    Log.Warning("No input base points here");
                    return false;
                case 1: HandleOnePoint(context, drawEnded); break;
                case 2: HandleTwoPoints(context, drawEnded); break;
                case 3: HandleThreePoints(context, drawEnded); break;
                default: HandleFourPoints(context, drawEnded); break;
            }
            // A single point has no segment to resample and stays as HandleOnePoint added it.
            if (numberOfBasePoints >= 2) ApplyLinearInterpolation(context);
            return true;
        }

        public override void FilterFinalizer(BrushContext context)
        {
            context.RemoveAllAppliedToCanvasPointsExceptLast();
            // Three inputs stay because the next one completes the set of four that the curve
            // needs.
            context.RemoveAllBasePointsExceptLast(3);
            context.RemoveAllTempPoints();
        }

        /// <summary>
        /// The helpers receive Spacing as it is at the first call; assigning another one to the
        /// field later does not reach them.
        /// </summary>
        public void InitIfRequired()
        {
            if (initialized) return;
            linearInterpolator = new LinearInterpolator { Spacing = Spacing };
            ignorePositionsCloseThanSpacing = new IgnorePositionsCloseThanSpacing { Spacing = Spacing };
            initialized = true;
        }

        public void SetupBrushPoints(BrushContext context)
        {
            P4 = context.BasePoints.Last;
            P3 = P4?.Previous;
            P2 = P3?.Previous;
            P1 = P2?.Previous;
            numberOfBasePoints = Math.Min(context.BasePoints.Count, 4);
            if (P4 == null) return;
            // The newest input stays temporary until the line ends, because the segment leading to
            // it still depends on the input that follows.
            P4.Value.Status = context.IsLastPointInLine ? PointStatus.ReadyToApply : PointStatus.Temporary;
            if (P3 != null) P3.Value.Status = PointStatus.ReadyToApply;
        }

        public void HandleOnePoint(BrushContext context, bool drawEnded) => AddBaseCloneToPointsEnd(P4, context, !drawEnded);

        public void HandleTwoPoints(BrushContext context, bool drawEnded)
        {
            AddBaseCloneToPointsEnd(P3, context, !drawEnded);
            // A curve needs a neighbour beyond each end. With only two inputs each end stands in
            // for its own missing neighbour, which gives a straight run from P3 to P4.
            AddCurve(P3, P3, P4, P4, P3, P4, context, !drawEnded);
            AddBaseCloneToPointsEnd(P4, context, !drawEnded);
        }

        public void HandleThreePoints(BrushContext context, bool drawEnded)
        {
            AddBaseCloneToPointsEnd(P2, context, false);
            // P2 to P3 now has its following neighbour P4, so its shape is final and it is added
            // as ready. P2 is repeated for the missing P1.
            AddCurve(P2, P2, P3, P4, P2, P3, context, false);
            AddBaseCloneToPointsEnd(P3, context, false);
            DrawP3P4TempOrReadysegment(context, drawEnded);
        }

        public void HandleFourPoints(BrushContext context, bool drawEnded)
        {
            AddBaseCloneToPointsEnd(P2, context, false);
            AddCurve(P1, P2, P3, P4, P2, P3, context, false);
            AddBaseCloneToPointsEnd(P3, context, false);
            DrawP3P4TempOrReadysegment(context, drawEnded);
        }

        /// <summary>
        /// Adds the newest segment with P4 repeated as its missing neighbour. While the line goes
        /// on it is temporary: the finalizer removes it and the next call builds it again as P2 to
        /// P3, with the real neighbour. At the line's end it is added as ready.
        /// </summary>
        public void DrawP3P4TempOrReadysegment(BrushContext context, bool drawEnded)
        {
            AddCurve(P2, P3, P4, P4, P3, P4, context, !drawEnded);
            AddBaseCloneToPointsEnd(P4, context, !drawEnded);
        }

        /// <summary>Curve points between from and to, about three per pixel of their distance, not at the ends.</summary>
        void AddCurve(LinkedListNode<Point> a, LinkedListNode<Point> b, LinkedListNode<Point> c, LinkedListNode<Point> d,
            LinkedListNode<Point> from, LinkedListNode<Point> to, BrushContext context, bool isTempPoint)
        {
            diff = to.Value.Position - from.Value.Position;
            diffX = diff.X;
            diffY = diff.Y;
            maxD = diff.Length();
            step = 1f / (SamplesPerPixel * maxD);
            // Both ends are left out because the callers add them as clones. A distance of 10
            // gives a step of 1/30 and 29 points; a distance of 0 gives an infinite step and none.
            for (int k = 1; k * step < 1f; k++) AddInterpolatedPoint(a.Value, b.Value, c.Value, d.Value, k * step, context, isTempPoint);
        }

        public void AddInterpolatedPoint(Point p0, Point p1, Point p2, Point p3, float t, BrushContext context, bool isTempPoint)
        {
            float tt = t * t, ttt = tt * t;
            // Weights of the four points, which add up to 1. At t = 0 only p1 counts and at t = 1
            // only p2, so the curve passes through both. At t = 0.5 they are -0.0625, 0.5625,
            // 0.5625 and -0.0625; the negative outer weights let blended values go slightly beyond
            // those of p1 and p2.
            t0 = 0.5f * (-ttt + 2f * tt - t);
            t1 = 0.5f * (3f * ttt - 5f * tt + 2f);
            t2 = 0.5f * (-3f * ttt + 4f * tt + t);
            t3 = 0.5f * (ttt - tt);
            var node = BrushContext.GetPointNode();
            var p = node.Value;
            p.Status = isTempPoint ? PointStatus.Temporary : PointStatus.ReadyToApply;
            p.Position = p0.Position * t0 + p1.Position * t1 + p2.Position * t2 + p3.Position * t3;
            p.Time = p0.Time * t0 + p1.Time * t1 + p2.Time * t2 + p3.Time * t3;
            p.Velocity = p0.Velocity * t0 + p1.Velocity * t1 + p2.Velocity * t2 + p3.Velocity * t3;
            p.Scale = p0.Scale * t0 + p1.Scale * t1 + p2.Scale * t2 + p3.Scale * t3;
            p.Size = p0.Size * t0 + p1.Size * t1 + p2.Size * t2 + p3.Size * t3;
            p.Offset = p0.Offset * t0 + p1.Offset * t1 + p2.Offset * t2 + p3.Offset * t3;
            p.Rotation = p0.Rotation * t0 + p1.Rotation * t1 + p2.Rotation * t2 + p3.Rotation * t3;
            p.Material = p0.Material;
            context.Points.AddLast(node);
        }

        public void AddBaseCloneToPointsEnd(LinkedListNode<Point> node, BrushContext context, bool isTempPoint)
        {
            // A clone is needed because a linked list node can belong to one list only, and the
            // base point has to stay in BasePoints for later curves.
            var clone = context.GetNormalCloneFromBasePoint(node);
            clone.Value.Status = isTempPoint ? PointStatus.Temporary : PointStatus.ReadyToApply;
            context.Points.AddLast(clone);
        }

        /// <summary>Resamples the dense curve points at the spacing, continuing from the last drawn point.</summary>
        public void ApplyLinearInterpolation(BrushContext context)
        {
            if (context.Points.Count <= 1)
            {
                Log.Warning("not enough points for linear interpolation");
                return;
            }
            float spacing = Spacing.GetSpacingValue(context);
            var first = context.Points.First;
            // A first point already on the canvas only supplies the position to measure from, and
            // the walk starts at the new curve behind it. Otherwise the first point is itself the
            // start of the curve. It stays in the list either way.
            var from = first.Value.Status == PointStatus.CopiedToCanvas ? first.Next : first;
            // Has to run before the dense samples are removed below, since it reads them and takes
            // its own nodes for the result.
            var result = LinearInterpolator.GetInterpolatedPoints(spacing, first.Value, from);
            while (context.Points.Count > 1) context.RemoveLastNodePointAndReturnToPull();
            foreach (var node in result) context.Points.AddLast(node);
        }
    }
}
