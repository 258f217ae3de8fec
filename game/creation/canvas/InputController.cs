using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Tintara.Canvas;
using Tintara.Tools;

namespace Tintara.Controllers
{
    /// <summary>
    /// The line front end: one brush context per running line id, points forwarded to the brush, and one
    /// undo step per gesture (from the first line's begin to one frame after the last line's end).
    /// </summary>
    public abstract class InputController : Component
    {
        public const string NoEventSystemMessage =
            "you have to add event system to the scene. Add one from the UI toolkit: an object with an EventSystem component.";

        public CanvasController Canvas;
        readonly Dictionary<int, BrushContext> contextByLineId = new();
        public Vector2 previousPosition;
        public bool _automakeSnapshotOnLineEnd = true;
        public bool lineTerminated;
        public SnapshotCommand snapCommand;
        public bool finalSnapshotInProgress;

        // Ended lines' contexts, handed out again so a line allocates none.
        readonly Stack<BrushContext> spareContexts = new();
        Coroutine pendingCommit;

        public IReadOnlyDictionary<int, BrushContext> ContextByLineId => contextByLineId;

        /// <summary>True when a line may not begin at that world position.</summary>
        public abstract bool DontAllowInteraction(Vector2 worldPosition);

        public void BeginLine(LineConfig lineConfig, int lineId, Vector2 inputPosition, bool interactionAllowCheck)
        {
            if (EventSystem.Current == null)
            {
                Log.Error(NoEventSystemMessage);
                return;
            }
            if (finalSnapshotInProgress) return;
            if (interactionAllowCheck && DontAllowInteraction(inputPosition)) return;
            if (contextByLineId.ContainsKey(lineId)) EndLine(lineId, inputPosition);
            var context = TakeContext(lineConfig);
            if (contextByLineId.Count == 0) OpenGestureStep();
            contextByLineId[lineId] = context;
            context.ResetBrushContext();
            context.AddPoint(inputPosition, false);
            context.ApplyFilters(false);
            previousPosition = inputPosition;
            lineTerminated = false;
        }

        public void ContinueLine(int lineId, Vector2 inputPosition, bool checkCoordInRect)
        {
            if (!contextByLineId.TryGetValue(lineId, out var context) || finalSnapshotInProgress) return;
            bool keepEnded = false;
            if (checkCoordInRect)
            {
                bool inside = Canvas.isCoordWithinRect(new Vector3(inputPosition, 0f));
                if (inside && lineTerminated)
                {
                    BeginLine(context.LineConfig, lineId, inputPosition, false);
                    return;
                }
                if (!inside && lineTerminated) return;
                if (!inside)
                {
                    // The line ends where it left the input area; the point outside still goes to its context.
                    EndLine(lineId, previousPosition, releaseContext: false);
                    lineTerminated = true;
                    keepEnded = true;
                }
            }
            context.AddPoint(inputPosition, false);
            context.ApplyFilters(false);
            previousPosition = inputPosition;
            if (keepEnded) ReleaseContext(context);
        }

        public void EndLine(int lineId, Vector2 inputPosition) => EndLine(lineId, inputPosition, releaseContext: true);

        void EndLine(int lineId, Vector2 inputPosition, bool releaseContext)
        {
            if (!contextByLineId.TryGetValue(lineId, out var context) || finalSnapshotInProgress) return;
            context.AddPoint(inputPosition, true);
            context.ApplyFilters(true);
            contextByLineId.Remove(lineId);
            if (contextByLineId.Count == 0 && _automakeSnapshotOnLineEnd) pendingCommit = StartCoroutine(MakeSnapshot());
            if (releaseContext) ReleaseContext(context);
        }

        /// <summary>Forgets every running line: no last point, no undo step.</summary>
        public void CancelLine()
        {
            foreach (var context in contextByLineId.Values) ReleaseContext(context);
            contextByLineId.Clear();
        }

        /// <summary>Commits the gesture's undo step one frame after its last line ended, so the canvas has drawn it.</summary>
        IEnumerator MakeSnapshot()
        {
            yield return null;
            pendingCommit = null;
            finalSnapshotInProgress = true;
            snapCommand.AfterCommand();
            Canvas.UndoManager.AddNewCommandToHistory(snapCommand);
            Canvas.StartCoroutine(Canvas.DoWriteToSprite(null));
            finalSnapshotInProgress = false;
        }

        /// <summary>
        /// The first line of a gesture opens its undo step. A line begun while the last gesture still waits
        /// for its commit joins that gesture instead, so its step is committed once, when this line ends.
        /// </summary>
        void OpenGestureStep()
        {
            if (pendingCommit != null)
            {
                StopCoroutine(pendingCommit);
                pendingCommit = null;
                return;
            }
            snapCommand = new SnapshotCommand(Canvas.UndoManager);
            snapCommand.BeforeCommand();
        }

        /// <summary>The running line with the highest id, or none.</summary>
        internal BrushContext ContextOfHighestLineId()
        {
            BrushContext highest = null;
            int highestId = int.MinValue;
            foreach (var (id, context) in contextByLineId)
                if (id > highestId)
                {
                    highestId = id;
                    highest = context;
                }
            return highest;
        }

        /// <summary>The running lines, without the boxing of the read-only view.</summary>
        internal Dictionary<int, BrushContext> RunningLines => contextByLineId;

        BrushContext TakeContext(LineConfig lineConfig)
        {
            if (spareContexts.Count == 0) return new BrushContext(Canvas, lineConfig, this);
            var context = spareContexts.Pop();
            context.Canvas = Canvas;
            context.LineConfig = lineConfig;
            context.Material = null;
            context.FloodFillRegion = null;
            context.ClippingMaskOffset = Vector2.Zero;
            return context;
        }

        void ReleaseContext(BrushContext context)
        {
            context.Reset();
            spareContexts.Push(context);
        }
    }
}
