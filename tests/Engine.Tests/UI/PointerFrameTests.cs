using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

/// <summary>The pointer as a frame meets it: against the interface the last frame drew, without garbage.</summary>
public class PointerFrameTests : WorldTest
{
    const int Rows = 20;
    const float RowHeight = 80;   // canvas units
    readonly EventSystem events = new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>();
    readonly List<GameObject> rows = new();

    /// <summary>A column of rows from the top of the screen, laid out by a vertical layout group.</summary>
    RectTransform RowList()
    {
        var canvas = Canvas();
        var list = Rect(canvas, "List", anchorMin: new Vector2(0, 1), anchorMax: new Vector2(0, 1), pivot: new Vector2(0, 1), size: new Vector2(600, Rows * RowHeight));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        for (int i = 0; i < Rows; i++)
        {
            var row = Add<Image>(list, "Row" + i).GameObject;
            row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
            rows.Add(row);
        }
        return list;
    }

    /// <summary>Calls a step at its place in the frame, with the pointer's own order.</summary>
    sealed class AtPointerTime : Component
    {
        public Action Step;
        public override int ExecutionOrder => FrameOrder.Components.UiInput;
        protected internal override void Update() => Step?.Invoke();
    }

    static Vector2 OnRow(int row) => new(300, (row + 0.5f) * RowHeight);

    /// <summary>What the pointer is over when the next frame processes it at its own time.</summary>
    GameObject HitInTheNextFrame(Vector2 at)
    {
        GameObject hit = null;
        var pointer = new GameObject("Pointer").AddComponent<AtPointerTime>();
        pointer.Step = () =>
        {
            events.ProcessPointer(EventSystem.MousePointerId, at, false);
            hit = events.GetPointer(EventSystem.MousePointerId).PointerCurrentRaycast.GameObject;
        };
        PlayerLoop.Step(1f / 60f);
        EngineObject.Destroy(pointer.GameObject);
        return hit;
    }

    [Fact]
    public void InAFrameThePointerMeetsTheLayoutTheLastFrameDrew()
    {
        RowList();
        PlayerLoop.Step(1f / 60f);
        // The first row grows before the frame is drawn again: the rows below move down one row in the next picture.
        rows[0].GetComponent<LayoutElement>().PreferredHeight = 2 * RowHeight;
        Assert.Equal("Row2", HitInTheNextFrame(OnRow(2))?.Name);

        // That frame drew the new layout, and pointers meet it from then on.
        Assert.Equal("Row1", events.RaycastAll(OnRow(2))[0].GameObject.Name);
    }

    [Fact]
    public void ACanvasMadeSinceTheLastPictureIsLaidOutForThePointer()
    {
        PlayerLoop.Step(1f / 60f);
        RowList();
        Assert.Equal("Row3", HitInTheNextFrame(OnRow(3))?.Name);
    }

    [Fact]
    public void APointerRestingOverTheInterfaceAllocatesNothing()
    {
        RowList();
        long allocated = 0;
        int calls = 0;
        new GameObject("Pointer").AddComponent<AtPointerTime>().Step = () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            events.ProcessPointer(EventSystem.MousePointerId, OnRow(5), false);
            if (++calls > 2) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        PlayerLoop.Run(10);
        Assert.Equal("Row5", events.GetPointer(EventSystem.MousePointerId).PointerCurrentRaycast.GameObject?.Name);
        Assert.Equal(0, allocated);
    }
}
