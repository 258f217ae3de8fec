using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// A busy menu: a scroll list of 100 rows, each a button with a label, laid out, raycast and drawn each frame.
/// Pointer is one pointer event from outside a frame (a tool, a test), which lays the canvases out first;
/// FrameWithTheMouseOverTheList is a frame whose input module meets the mouse resting on the list, as in the window.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    const int Rows = 100;
    static readonly Vector2 OverTheList = new(960, 540);   // virtual-screen pixels, on the list beside its rows
    EventSystem events;

    [GlobalSetup(Target = nameof(FrameWithTheMouseOverTheList))]
    public void SetupWithTheMouse()
    {
        Setup();
        events.GameObject.AddComponent<InputModule>();
        World.System<Engine.Input.InputSystem>().Feed.MoveMouse(OverTheList);
        PlayerLoop.Step(1f / 60f);
    }

    [GlobalSetup(Targets = new[] { nameof(Frame), nameof(Pointer), nameof(FrameWithPointer) })]
    public void Setup()
    {
        World.Reset();
        events = new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>();
        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var list = new GameObject("List", typeof(RectTransform), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        list.Transform.SetParent(canvas.Transform, false);
        list.GetComponent<RectTransform>().SizeDelta = new Vector2(600, 900);
        var content = new GameObject("Content", typeof(RectTransform), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        content.Transform.SetParent(list.Transform, false);
        content.GetComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        content.GetComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        list.GetComponent<ScrollRect>().Content = content.GetComponent<RectTransform>();
        for (int i = 0; i < Rows; i++)
        {
            var row = new GameObject("Row" + i, typeof(RectTransform), typeof(Image), typeof(Button), typeof(LayoutElement));
            row.Transform.SetParent(content.Transform, false);
            row.GetComponent<LayoutElement>().PreferredHeight = 80;
            var label = new GameObject("Label", typeof(RectTransform), typeof(TextLabel));
            label.Transform.SetParent(row.Transform, false);
            label.GetComponent<TextLabel>().Text = $"Level {i}: Meadow 草原";
        }
        PlayerLoop.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => PlayerLoop.Step(1f / 60f);

    [Benchmark]
    public void Pointer() => events.ProcessPointer(EventSystem.MousePointerId, OverTheList, false);

    [Benchmark]
    public void FrameWithPointer()
    {
        events.ProcessPointer(EventSystem.MousePointerId, OverTheList, false);
        PlayerLoop.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameWithTheMouseOverTheList() => PlayerLoop.Step(1f / 60f);
}
