/*
 * Supplies the steps of a filter chain that edits a stroke's points. Each FilterBody works in
 * place on the shared BrushContext, whose BasePoints holds the inputs and Points the drawn points,
 * removing or cloning points or setting their status or alpha. True lets the chain go on; false,
 * returned only by the two filters that drop a single input, stops it. Order in the chain matters,
 * because a later filter sees the lists and overwrites the statuses an earlier one left.
 */
using System.Numerics;
using Tintara.Tools;

namespace Tintara.Tools.Filter.ChangePoint
{
    /// <summary>Drops an input that lies closer than the spacing to the one before and stops the chain for it.</summary>
    public class IgnorePositionsCloseThanSpacing : FilterWithNextNode
    {
        /// <summary>
        /// Fixed is the default property type, so this 1 applies until the type is Adjustable; then
        /// the line configuration's spacing is used.
        /// </summary>
        public SpacingProperty Spacing = new() { Value = 1f };

        public override bool FilterBody(BrushContext context)
        {
            if (!context.IsDistanceBetweenLastTwoBasePointLessThan(Spacing.GetSpacingValue(context))) return true;
            // The input is already in the list when the filter runs. Left there, it would become
            // the point the next input is measured against.
            context.RemoveLastNodePointAndReturnToPull();
            return false;
        }
    }

    public class RemoveAllTempPoints : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            context.RemoveAllTempPoints();
            return true;
        }
    }

    public class RemoveAppliedPointsExceptLast : FilterWithNextNode
    {
        public PointType PointType = PointType.BasePoint | PointType.InterpolatedPoint;

        public override bool FilterBody(BrushContext context)
        {
            // Each flag is tested on its own: with InterpolatedPoint alone, Points is trimmed and
            // BasePoints is left as it is.
            if ((PointType & PointType.BasePoint) != 0) BrushContext.RemoveAppliedExceptLast(context.BasePoints);
            if ((PointType & PointType.InterpolatedPoint) != 0) BrushContext.RemoveAppliedExceptLast(context.Points);
            return true;
        }
    }

    /// <summary>An input at the very place of the one before adds nothing: it is dropped and the chain stops.</summary>
    public class RemoveDuplicateLastInputPositions : FilterWithNextNode
    {
        const float SamePlace = 0.00001f;   // world units

        public override bool FilterBody(BrushContext context)
        {
            var last = context.BasePoints.Last;
            // The count test must come first: with fewer than two points there is no previous node
            // to read. A move of 0.5 passes; one of exactly 0.00001 or less counts as the same
            // place.
            if (context.BasePoints.Count < 2 || Vector2.Distance(last.Value.Position, last.Previous.Value.Position) > SamePlace) return true;
            context.RemoveLastBaseNodePointAndReturnToPull();
            return false;
        }
    }
}

namespace Tintara.Tools.Filters.ChangePoint
{
    public class CloneLastBasePointToPoints : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            if (context.BasePoints.Count > 0) context.Points.AddLast(context.GetLastBasePointNormalClone());
            return true;
        }
    }

    /// <summary>A line's first input shows as a preview until a second input makes it final.</summary>
    public class DrawFirstPoint : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            var first = context.BasePoints.First?.Value;
            // With one base point the status is Temporary, with two or more ReadyToApply. A point
            // already copied to the canvas keeps its status, so it is not queued for drawing
            // again.
            if (first != null && first.IsFirstBasePointFromInput && first.Status != PointStatus.CopiedToCanvas)
                first.Status = context.BasePoints.Count >= 2 ? PointStatus.ReadyToApply : PointStatus.Temporary;
            return true;
        }
    }

    public class SetFixedAlpha : FilterWithNextNode
    {
        public PointType PointType = PointType.BasePoint | PointType.InterpolatedPoint;
        public float Alpha = 1f;

        readonly Action<Point> setAlpha;

        /// <summary>
        /// The lambda reads Alpha when it runs, so later changes to the field take effect, and one
        /// delegate serves every call.
        /// </summary>
        public SetFixedAlpha() => setAlpha = p => p.PointColor.Alpha = Alpha;

        public override bool FilterBody(BrushContext context)
        {
            context.ForEachUncopiedToCanvasPoint(PointType, setAlpha);
            return true;
        }
    }

    /// <summary>Gives the newest base point a status at the first, middle or last input of a line.</summary>
    public class SetLastBasePointStatus : FilterWithNextNode
    {
        public PointStatus PointStatus = PointStatus.ReadyToApply;
        public PointState PointState = PointState.FirstPoint | PointState.MiddlePoints | PointState.LastPoint;

        public override bool FilterBody(BrushContext context)
        {
            bool first = context.IsFirstPointInLine, last = context.IsLastPointInLine;
            // A single-point line can be first and last at once, and either flag is then enough.
            // Middle means neither: with MiddlePoints alone, the first and last inputs are left
            // untouched.
            bool applies = (first && (PointState & PointState.FirstPoint) != 0)
                || (last && (PointState & PointState.LastPoint) != 0)
                || (!first && !last && (PointState & PointState.MiddlePoints) != 0);
            if (applies && context.BasePoints.Last != null) context.BasePoints.Last.Value.Status = PointStatus;
            return true;
        }
    }

    public class SetLastPointReadyToApply : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            if (context.BasePoints.Last != null) context.BasePoints.Last.Value.Status = PointStatus.ReadyToApply;
            return true;
        }
    }

    /// <summary>Every point since the last drawn one, the newest included, becomes ready to draw.</summary>
    public class SetReadyAllPointsExceptLast : FilterWithNextNode
    {
        public override bool FilterBody(BrushContext context)
        {
            // Walks back from the newest point and stops at the first drawn one: for
            // CopiedToCanvas, Temporary, PositionSet, the last two become ready.
            for (var node = context.Points.Last; node != null && node.Value.Status != PointStatus.CopiedToCanvas; node = node.Previous)
                node.Value.Status = PointStatus.ReadyToApply;
            return true;
        }
    }
}
