using System.Numerics;
using CreationTool;
using Engine;
using Engine.Graphics;
using NodeInspector;
using Tintara.Controllers;

namespace Tintara.Tools
{
    /// <summary>What the game sets for the lines it draws: brush, colour, spacing, scale, textures, tool.</summary>
    public class LineConfig : Component
    {
        public Brush Brush;                        // none while the stamp or template tool waits for a picture
        public PointColor Color = new();
        public float Spacing = 1f;                 // pixels, for spacing settings that follow the line
        public float Scale = 1f;                   // 0 draws every point at the brush's MinSize
        public Texture2D Texture;                  // the stamp or template picture
        public Texture2D defaultPattern;
        public SelectableTools EquippedTool = SelectableTools.None;

        public Texture2D Pattern { get; set; }

        protected override void Start() => ResetPattern();

        public void ResetPattern() => Pattern = defaultPattern;
    }

    /// <summary>A brush: the chain of filters every input point runs through, and the size points start with.</summary>
    public class Brush
    {
        public string Name = "";
        public List<IFilter> Filters = new();
        public IFilter StartFilter;
        public Vector2 MinSize = new(1, 1);        // pixels; no quad is drawn smaller
        public Vector2 BaseSize = new(100, 100);   // pixels; every base point starts with it

        public override string ToString() => Name;
    }

    /// <summary>A filter of a brush's chain.</summary>
    public abstract class IFilter : ScriptableObjectNode
    {
        public abstract void Apply(BrushContext context);
    }

    /// <summary>
    /// A filter with a successor: its body decides whether the chain goes on, and its finalizer runs
    /// after everything further down the chain, so finalizers run from the last reached filter back.
    /// </summary>
    public abstract class FilterWithNextNode : IFilter
    {
        [Joint] public IFilter NextFilter;

        public override void Apply(BrushContext context)
        {
            if (context.Points.Count == 0 && context.BasePoints.Count == 0) Log.Warning("No points in brush context");
            if (FilterBody(context)) NextFilter?.Apply(context);
            FilterFinalizer(context);
        }

        public abstract bool FilterBody(BrushContext context);

        public virtual void FilterFinalizer(BrushContext context) { }
    }

    /// <summary>
    /// The state of one running line: its input positions as base points, the points drawn from them and
    /// what the filters learn about the line. Point nodes come from one pool shared by every line.
    /// </summary>
    public class BrushContext
    {
        public CanvasController Canvas;
        public LineConfig LineConfig;
        public readonly LinkedList<Point> Points = new();
        public readonly LinkedList<Point> BasePoints = new();
        public Material Material;
        public static readonly Queue<LinkedListNode<Point>> PointPool = new();
        public InputController SourceInputHandler;
        public Vector2 FirstPointPixelPosition;
        public Vector2 FirstPointUVPosition;
        public Vector2 LastPointPosition;
        public Vector2 ClippingMaskOffset;
        public Texture2D FloodFillRegion;
        public bool IsFirstPointInLine, IsLastPointInLine;
        public float pointTime;
        public float previousPointTime;
        public float timeDiff;
        public Vector2 previouPointPosition;
        public int pointId;
        public bool firstPointSetup;

        // Points closer in time than this share the previous velocity instead of dividing by (almost) nothing.
        const float MaxVelocityTimeDiff = 0.05f;   // seconds

        public BrushContext(CanvasController canvas, LineConfig lineConfig, InputController sourceInputHandler)
        {
            Canvas = canvas;
            LineConfig = lineConfig;
            SourceInputHandler = sourceInputHandler;
        }

        public Brush Brush => LineConfig?.Brush;

        public void ResetBrushContext()
        {
            Reset();
            pointId = 0;
            pointTime = Time.RealtimeSinceStartup;
            firstPointSetup = true;
        }

        /// <summary>Canvas coordinates 0..1 across the picture of a world position.</summary>
        Vector2 CanvasCoordinates(Vector2 world)
        {
            var c = CanvasCentre;
            return new Vector2((world.X - c.X) / Canvas.Width + 0.5f, (world.Y - c.Y) / Canvas.Height + 0.5f);
        }

        Vector2 CanvasCentre
        {
            get
            {
                var p = Canvas.Transform.Position;
                return new Vector2(p.X, p.Y);
            }
        }

        public void AddPoint(Vector2 worldPoint, bool lastPoint)
        {
            if (firstPointSetup)
            {
                firstPointSetup = false;
                FirstPointPixelPosition = worldPoint - CanvasCentre;
                FirstPointUVPosition = CanvasCoordinates(worldPoint);
                IsFirstPointInLine = true;
            }
            else IsFirstPointInLine = false;
            if (lastPoint) LastPointPosition = CanvasCoordinates(worldPoint);

            var node = GetPointNode();
            var p = node.Value;
            p.basePointId = pointId++;
            p.IsBasePoint = true;
            p.Position = worldPoint;
            p.Scale = 1f;
            p.Size = Brush?.BaseSize ?? Vector2.Zero;
            p.Time = Time.RealtimeSinceStartup - pointTime;
            if (p.basePointId == 0) p.Velocity = 0f;
            else
            {
                timeDiff = p.Time - previousPointTime;
                // Two inputs in one frame carry the same time: keep the speed the line had.
                p.Velocity = timeDiff > 0f
                    ? Vector2.Distance(previouPointPosition, worldPoint) / Math.Clamp(timeDiff, 0f, MaxVelocityTimeDiff)
                    : BasePoints.Last?.Value.Velocity ?? 0f;
            }
            BasePoints.AddLast(node);
            previouPointPosition = worldPoint;
            previousPointTime = p.Time;
        }

        public void ApplyFilters(bool lastPoint)
        {
            IsLastPointInLine = lastPoint;
            Brush?.StartFilter?.Apply(this);
        }

        /// <summary>True for the line registered under the highest running line id of its input handler.</summary>
        public bool IsFinalAcrossAllTouches => SourceInputHandler != null && SourceInputHandler.ContextOfHighestLineId() == this;

        public static LinkedListNode<Point> GetPointNode()
        {
            if (PointPool.Count == 0) return new LinkedListNode<Point>(new Point());
            var node = PointPool.Dequeue();
            node.Value.Reset();
            return node;
        }

        public static void ReleasePointNode(LinkedListNode<Point> node)
        {
            node.Value.Reset();
            PointPool.Enqueue(node);
        }

        public LinkedListNode<Point> GetNormalCloneFromBasePoint(LinkedListNode<Point> node)
        {
            var clone = GetPointNode();
            clone.Value.CopyFrom(node.Value);
            clone.Value.IsBasePoint = false;
            return clone;
        }

        public LinkedListNode<Point> GetLastBasePointNormalClone() => GetNormalCloneFromBasePoint(BasePoints.Last);

        public LinkedListNode<Point> GetFirstBasePointNormalClone() => GetNormalCloneFromBasePoint(BasePoints.First);

        public void RemoveLastNodePointAndReturnToPull()
        {
            if (Points.Count == 0)
            {
                Log.Warning("points list is empty");
                return;
            }
            RemoveAndPool(Points, Points.Last);
        }

        public void RemoveLastBaseNodePointAndReturnToPull()
        {
            if (BasePoints.Count == 0)
            {
                Log.Warning("base points list is empty");
                return;
            }
            RemoveAndPool(BasePoints, BasePoints.Last);
        }

        public void RemoveFirstNodePointAndReturnToPull()
        {
            if (Points.Count > 0) RemoveAndPool(Points, Points.First);
        }

        public void RemoveFirstBaseNodePointAndReturnToPull()
        {
            if (BasePoints.Count > 0) RemoveAndPool(BasePoints, BasePoints.First);
        }

        public void RemoveAllAppliedToCanvasPointsExceptLast() => RemoveAppliedExceptLast(Points);

        /// <summary>While the first two points of the list are both drawn, the first goes back to the pool.</summary>
        public static void RemoveAppliedExceptLast(LinkedList<Point> list)
        {
            while (list.Count >= 2
                   && list.First.Value.Status == PointStatus.CopiedToCanvas
                   && list.First.Next.Value.Status == PointStatus.CopiedToCanvas)
                RemoveAndPool(list, list.First);
        }

        public void RemoveAllTempPoints()
        {
            while (Points.Count > 0 && Points.Last.Value.Status == PointStatus.Temporary) RemoveAndPool(Points, Points.Last);
        }

        public void RemoveAllBasePointsExceptLast(int numberOfPointsToLeave)
        {
            while (BasePoints.Count > numberOfPointsToLeave) RemoveAndPool(BasePoints, BasePoints.First);
        }

        /// <summary>False while fewer than two drawn points exist, however close the last two base points lie.</summary>
        public bool IsDistanceBetweenLastTwoBasePointLessThan(float distance)
        {
            if (Points.Count < 2 || BasePoints.Count < 2) return false;
            var last = BasePoints.Last;
            return Vector2.Distance(last.Value.Position, last.Previous.Value.Position) < distance;
        }

        public bool RemoveLastBasePointIfDistanceToPreviousBasePointLessThan(float distance)
        {
            if (!IsDistanceBetweenLastTwoBasePointLessThan(distance)) return false;
            RemoveLastNodePointAndReturnToPull();
            return true;
        }

        public void ForEachUncopiedToCanvasPoint(PointType pointType, Action<Point> action)
        {
            if ((pointType & PointType.InterpolatedPoint) != 0 && Points.Last != null)
                IterateNodePoint(Points.Last, PointStatus.NotCopiedToCanvas, action);
            if ((pointType & PointType.BasePoint) != 0 && BasePoints.Last != null)
                IterateNodePoint(BasePoints.Last, PointStatus.NotCopiedToCanvas, action);
        }

        /// <summary>Walks back from the node while the point's status has no bit outside the mask.</summary>
        public void IterateNodePoint(LinkedListNode<Point> node, PointStatus pointStatus, Action<Point> action)
        {
            for (; node != null && (node.Value.Status & ~pointStatus) == 0; node = node.Previous) action(node.Value);
        }

        public void Reset()
        {
            while (Points.First != null) RemoveAndPool(Points, Points.First);
            while (BasePoints.First != null) RemoveAndPool(BasePoints, BasePoints.First);
        }

        static void RemoveAndPool(LinkedList<Point> list, LinkedListNode<Point> node)
        {
            list.Remove(node);
            ReleasePointNode(node);
        }

        public override string ToString()
        {
            var text = new System.Text.StringBuilder();
            text.Append(" ---- ").Append(Time.TimeSinceLevelLoad).Append(" ----- \n");
            foreach (var p in Points) text.Append(p).Append('\n');
            return text.ToString();
        }
    }
}
