using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Tintara.Canvas;
using Tintara.Controllers;
using Tintara.Utils;

namespace Tintara.Canvas
{
    /// <summary>One step of the canvas history.</summary>
    public interface ICanvasCommand
    {
        void BeforeCommand();
        void AfterCommand();
        void Undo();
        void Redo();
    }

    /// <summary>One snapshot slot of the ring.</summary>
    public class SnapshotData
    {
        public RenderTexture RenderTexture;
    }

    /// <summary>One undo step: the canvas before a gesture and after it.</summary>
    public class SnapshotCommand : ICanvasCommand
    {
        public UndoManager undoManager;
        public SnapshotData stateBefore;
        public SnapshotData stateAfter;

        public SnapshotCommand(UndoManager undoManager) => this.undoManager = undoManager;

        /// <summary>The current snapshot, or the first one taken now: the canvas before anything of the gesture is drawn.</summary>
        public void BeforeCommand()
        {
            var pool = undoManager.SnapshotPool;
            stateBefore = pool.HasCurrentSnapshotData() ? pool.GetCurrentSnapshotData() : pool.MakeSnapshot();
        }

        public void AfterCommand()
        {
            var pool = undoManager.SnapshotPool;
            if (!pool.HasFreeSnapshotSlot()) undoManager.RemoveFirstSnapshotFromHistory();
            stateAfter = pool.MakeSnapshot();
        }

        public void Undo() => undoManager.SnapshotPool.Undo(stateBefore);

        public void Redo() => undoManager.SnapshotPool.Redo(stateAfter);
    }

    /// <summary>
    /// A ring of full-canvas snapshots in render textures. One slot always holds the state before the
    /// oldest kept step, so a ring of ten undoes at most nine steps.
    /// </summary>
    public class SnapshotPool : Component
    {
        public RenderTexture cameraTargetTexture;
        public SnapshotData[] snapshotHistory = Array.Empty<SnapshotData>();
        public int historySize;
        public int snapshotOrderId = -1;
        public int maxSnapshotId;

        public int UndoBackSize { get; private set; }
        public int RedoAheadSize { get; private set; }

        public void Init(int historySize, Vector2 renderTextureSize)
        {
            this.historySize = historySize;
            snapshotHistory = new SnapshotData[historySize];
            for (int i = 0; i < historySize; i++)
                snapshotHistory[i] = new SnapshotData { RenderTexture = TextureUtil.CreateRenderTexture(renderTextureSize.X, renderTextureSize.Y) };
            ResetStatus(renderTextureSize);
        }

        public void ResetStatus(Vector2 renderTextureSize)
        {
            UndoBackSize = RedoAheadSize = 0;
            snapshotOrderId = -1;
            maxSnapshotId = historySize - 1;
            cameraTargetTexture = GetComponent<Camera>()?.TargetTexture;
            foreach (var slot in snapshotHistory)
                slot.RenderTexture = TextureUtil.UpdateRenderTextureSize(slot.RenderTexture, renderTextureSize.X, renderTextureSize.Y);
        }

        public SnapshotData GetCurrentSnapshotData() => HasCurrentSnapshotData() ? snapshotHistory[snapshotOrderId] : null;

        /// <summary>Copies the canvas into the next slot; the redo snapshots ahead are written over from now on.</summary>
        public SnapshotData MakeSnapshot()
        {
            if (snapshotOrderId == maxSnapshotId)
            {
                Log.Error("Don't have free snapshot slot, please free one manually");
                return null;
            }
            IncrementLoopId();
            var slot = snapshotHistory[snapshotOrderId];
            slot.RenderTexture.DiscardContents();
            Graphics.CopyTexture(cameraTargetTexture, slot.RenderTexture);
            UndoBackSize++;
            RedoAheadSize = 0;
            return slot;
        }

        /// <summary>Back one slot to the snapshot before a step, and onto the canvas.</summary>
        public void Undo(SnapshotData snapshotData)
        {
            if (UndoBackSize <= 0)
            {
                Log.Error("don't have undo snapshots");
                return;
            }
            UndoBackSize--;
            RedoAheadSize++;
            DecrementLoopId();
            CopyCurrentOntoCanvas(snapshotData, snapshotData);
        }

        /// <summary>Forward one slot to the snapshot after a step, and onto the canvas.</summary>
        public void Redo(SnapshotData snapshotData)
        {
            if (RedoAheadSize <= 0)
            {
                Log.Error("don't have redo snapshots");
                return;
            }
            RedoAheadSize--;
            UndoBackSize++;
            IncrementLoopId();
            CopyCurrentOntoCanvas(snapshotData, snapshotHistory[snapshotOrderId]);
        }

        /// <summary>The slot now current should be the step's snapshot; a mismatch is reported and the copy goes ahead.</summary>
        void CopyCurrentOntoCanvas(SnapshotData expected, SnapshotData copied)
        {
            if (snapshotHistory[snapshotOrderId] != expected) Log.Error("wrong snapshot data here");
            Graphics.CopyTexture(copied.RenderTexture, cameraTargetTexture);
        }

        public bool HasFreeSnapshotSlot() => snapshotOrderId != maxSnapshotId;

        public void ReleaseFirstSnapshotSlot()
        {
            maxSnapshotId = MathUtil.IncrementIntLoop(maxSnapshotId, 0, historySize);
            UndoBackSize--;
        }

        public bool HasUndo() => UndoBackSize > 0;
        public bool HasRedo() => RedoAheadSize > 0;
        public bool HasCurrentSnapshotData() => snapshotOrderId >= 0;

        public void IncrementLoopId() => snapshotOrderId = MathUtil.IncrementIntLoop(snapshotOrderId, 0, historySize);
        public void DecrementLoopId() => snapshotOrderId = MathUtil.DecrementIntLoop(snapshotOrderId, 0, historySize);
    }

    /// <summary>The canvas history: one step per drawing gesture, undone and redone through the snapshot ring.</summary>
    public class UndoManager
    {
        public SnapshotPool SnapshotPool { get; }
        public readonly LinkedList<ICanvasCommand> commandHistory = new();
        /// <summary>The step an undo reverts next; none when every step is undone or there is none.</summary>
        public LinkedListNode<ICanvasCommand> activeNode;

        public UndoManager(CanvasController canvas, int snapshotSize)
        {
            var cameraObject = canvas.CanvasCameraController.GameObject;
            SnapshotPool = GOUtil.CreateComponentIfNoExists<SnapshotPool>(cameraObject);
            SnapshotPool.Init(snapshotSize, canvas.RenderTextureSize);
        }

        public void Reinit(Vector2 renderTextureSize)
        {
            SnapshotPool.ResetStatus(renderTextureSize);
            commandHistory.Clear();
            activeNode = null;
        }

        public void AddNewCommandToHistory(ICanvasCommand canvasCommand)
        {
            if (activeNode != null) RemoveAllSnapshotAfterActive();
            else commandHistory.Clear();
            activeNode = commandHistory.AddLast(canvasCommand);
        }

        public bool Undo()
        {
            if (activeNode == null) return false;
            activeNode.Value.Undo();
            activeNode = activeNode.Previous;
            return true;
        }

        public bool Redo()
        {
            var next = activeNode == null ? commandHistory.First : activeNode.Next;
            if (next == null) return false;
            activeNode = next;
            next.Value.Redo();
            return true;
        }

        public bool HasUndo() => activeNode != null;

        public bool HasRedo() => activeNode != null ? activeNode.Next != null : commandHistory.Count > 0;

        public void RemoveAllSnapshotAfterActive()
        {
            while (commandHistory.Last != null && commandHistory.Last != activeNode) commandHistory.RemoveLast();
        }

        public void RemoveFirstSnapshotFromHistory()
        {
            for (var node = commandHistory.First; node != null; node = node.Next)
            {
                if (node.Value is not SnapshotCommand) continue;
                SnapshotPool.ReleaseFirstSnapshotSlot();
                commandHistory.RemoveFirst();
                return;
            }
            Log.Error("didn't remove any snapshots, probably cause an error here");
        }
    }
}

namespace Tintara.UI
{
    /// <summary>A stand-alone canvas's undo button: clickable exactly while there is something to undo.</summary>
    public class UndoActiveButtonController : CanvasHistoryButton
    {
        protected override void OnClick() => Canvas.Undo();
        protected override bool Available(UndoManager history) => history.HasUndo();
    }

    /// <summary>A stand-alone canvas's redo button: clickable exactly while there is something to redo.</summary>
    public class RedoActiveButtonController : CanvasHistoryButton
    {
        protected override void OnClick() => Canvas.Redo();
        protected override bool Available(UndoManager history) => history.HasRedo();
    }

    public abstract class CanvasHistoryButton : Component
    {
        public CanvasController Canvas;
        protected Button button;

        protected override void Start()
        {
            if (!Canvas)
            {
                Log.Error($"you have to provide link to the Canvas for this component ({GameObject.Name})");
                return;
            }
            button = GetComponent<Button>();
            button?.OnClick.AddListener(OnClick);
        }

        protected override void Update()
        {
            if (button == null || Canvas.UndoManager == null) return;
            button.Interactable = Available(Canvas.UndoManager);
        }

        protected abstract void OnClick();
        protected abstract bool Available(UndoManager history);
    }
}
