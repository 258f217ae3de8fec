/*
 * Checks which graphic lies under a screen point and which events pointers send to the UI. Hit
 * tests call RaycastAll, whose first result is the topmost graphic. Pointer tests call
 * ProcessPointer with a pointer id, a screen point and whether the pointer is down; presses,
 * releases, drags, enters and exits follow from how successive calls for the same id differ, so
 * the order of calls matters. Canvas positions are offsets from the centre with y up, while
 * pointer positions are screen pixels with y down.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiBuilder;

namespace Engine.Tests.UI;

public class EventSystemTests : WorldTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the pointer state and the
    /// selection kept in here don't pass from one test to the next.
    /// </summary>
    readonly EventSystem events;

    public EventSystemTests()
    {
        events = new GameObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>();
    }

    /// <summary>
    /// Takes the position before the size, the other way round from Add, so the two vectors are
    /// easily swapped.
    /// </summary>
    static Image Panel(Component parent, string name, Vector2 position, Vector2 size)
    {
        var image = Add<Image>(parent, name, size, position);
        return image;
    }

    // Screen points: the canvas centre is (960, 540), y grows downwards on screen.
    static readonly Vector2 Centre = new(960, 540);

    [Fact]
    public void RaycastPicksTheTopmostGraphic()
    {
        var canvas = Canvas();
        var back = Panel(canvas, "back", Vector2.Zero, new Vector2(400, 400));
        var front = Panel(canvas, "front", Vector2.Zero, new Vector2(100, 100));
        var child = Panel(back, "child of back", Vector2.Zero, new Vector2(50, 50));
        // Later siblings lie over earlier ones together with their whole branch, so front beats
        // the child of back although the child is nested deeper and was created last.
        Assert.Equal("front", events.RaycastAll(Centre)[0].GameObject.Name);
        front.GameObject.SetActive(false);
        Assert.Equal("child of back", events.RaycastAll(Centre)[0].GameObject.Name);
        child.RaycastTarget = false;
        Assert.Equal("back", events.RaycastAll(Centre)[0].GameObject.Name);
        // 300 to the right is beyond the 200 that the widest panel reaches from the centre.
        Assert.Empty(events.RaycastAll(Centre + new Vector2(300, 0)));
    }

    [Fact]
    public void AHigherSortingOrderCanvasIsOnTop()
    {
        var high = Canvas(sortingOrder: 5);
        var low = Canvas(sortingOrder: 1);
        Panel(high, "high", Vector2.Zero, new Vector2(100, 100));
        Panel(low, "low", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal("high", events.RaycastAll(Centre)[0].GameObject.Name);
        // The new order counts in the very next raycast, with no frame stepped in between.
        high.SortingOrder = 0;
        Assert.Equal("low", events.RaycastAll(Centre)[0].GameObject.Name);
    }

    [Fact]
    public void ACanvasOnALaterSortingLayerIsOnTopOfOneOfAHigherOrderAndAnUnknownLayerCountsAsDefault()
    {
        // A newly added layer comes after the default one, which is where the back canvas stays.
        Engine.Graphics.SortingLayer.Add("Front/Actor");
        var back = Canvas(sortingOrder: 50);
        var front = Canvas(sortingOrder: 2);
        front.SortingLayerName = "Front/Actor";
        Panel(back, "back", Vector2.Zero, new Vector2(100, 100));
        Panel(front, "front", Vector2.Zero, new Vector2(100, 100));
        Assert.Equal("front", events.RaycastAll(Centre)[0].GameObject.Name);
        // Canvases are listed in drawing order, bottom first, the reverse of the raycast results.
        // The layer is compared first, so order 2 on the later layer comes after order 50 on the
        // default one.
        Assert.Equal(new[] { back, front }, World.System<UIRenderer>().SortedRootCanvases());
        front.SortingLayerName = "No Such Layer";
        // With the unknown name both canvases count as being on the default layer, so the orders
        // decide again and 50 beats 2.
        Assert.Equal("back", events.RaycastAll(Centre)[0].GameObject.Name);
        front.SortingLayerName = null;
        Assert.Equal(Engine.Graphics.SortingLayer.DefaultName, front.SortingLayerName);
    }

    [Fact]
    public void ANestedCanvasThatSortsItselfDrawsAndIsHitInItsOwnOrder()
    {
        var low = Canvas(sortingOrder: 0);
        var high = Canvas(sortingOrder: 5);
        Panel(high, "high", Vector2.Zero, new Vector2(100, 100));
        var popup = Rect(low, "popup", size: new Vector2(200, 200));
        popup.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var nested = popup.GameObject.AddComponent<Canvas>();
        Panel(popup, "popup panel", Vector2.Zero, new Vector2(100, 100));
        // Without OverrideSorting the nested canvas takes its place from the canvas around it, so
        // order 0 loses to order 5.
        Assert.Equal("high", events.RaycastAll(Centre)[0].GameObject.Name);
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        Assert.Equal("popup panel", events.RaycastAll(Centre)[0].GameObject.Name);
        var order = World.System<UIRenderer>().SortedRootCanvases();
        Assert.Equal(new[] { low, high, nested }, order);
        var drawn = new List<DrawnGraphic>();
        UIRenderer.CollectGraphics(nested, drawn);
        // The nested canvas sorts on its own but still fades with the group on its object.
        // Assert.Single also proves that it collects just the one panel.
        Assert.Equal(0.5f, Assert.Single(drawn).Alpha);
        drawn.Clear();
        UIRenderer.CollectGraphics(low, drawn);
        // The outer canvas must leave out the branch that sorts itself, or the popup would be
        // drawn twice and at the wrong depth.
        Assert.Empty(drawn);
    }

    [Fact]
    public void ACanvasGroupThatDoesNotBlockRaycastsLetsPointersThrough()
    {
        var canvas = Canvas();
        Panel(canvas, "under", Vector2.Zero, new Vector2(400, 400));
        var overlay = Rect(canvas, "overlay", size: new Vector2(400, 400));
        Panel(overlay, "faded", Vector2.Zero, new Vector2(200, 200));
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        Assert.Equal("faded", events.RaycastAll(Centre)[0].GameObject.Name);
        group.BlocksRaycasts = false;
        Assert.Equal("under", events.RaycastAll(Centre)[0].GameObject.Name);
        // Looks through all the hits, since a blocked graphic must be missing from the list and
        // not merely lie lower in it.
        var inner = events.RaycastAll(Centre);
        Assert.DoesNotContain(inner, r => r.GameObject.Name == "faded");
        // A group below that ignores its parents blocks again.
        var innerGroup = overlay.Transform.GetChild(0).GameObject.AddComponent<CanvasGroup>();
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal("faded", events.RaycastAll(Centre)[0].GameObject.Name);
    }

    [Fact]
    public void AMaskedGraphicIsHitOnlyInsideTheMask()
    {
        var canvas = Canvas();
        var viewport = Rect(canvas, "viewport", size: new Vector2(100, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        Panel(viewport, "long", Vector2.Zero, new Vector2(100, 600));
        Assert.Equal("long", events.RaycastAll(Centre)[0].GameObject.Name);
        // 200 below the centre is still within the panel, which reaches 300, but outside the mask,
        // which ends at 50.
        Assert.Empty(events.RaycastAll(Centre + new Vector2(0, 200)));
    }

    [Fact]
    public void PointerOverUiIsKnownPerPointer()
    {
        var canvas = Canvas();
        Panel(canvas, "panel", Vector2.Zero, new Vector2(100, 100));
        events.ProcessPointer(EventSystem.MousePointerId, Centre, false);
        events.ProcessPointer(3, new Vector2(10, 10), true);
        Assert.True(events.IsPointerOverGameObject());
        // Pointer 3 is down on an empty spot while the mouse is over the panel, so each id must
        // keep its own answer. Pointer 7 below was never processed and counts as not over
        // anything.
        Assert.False(events.IsPointerOverGameObject(3));
        events.ProcessPointer(EventSystem.MousePointerId, new Vector2(5, 5), false);
        Assert.False(events.IsPointerOverGameObject(EventSystem.MousePointerId));
        Assert.False(events.IsPointerOverGameObject(7));
    }

    [Fact]
    public void AClickIsADownAndUpOnTheSameButton()
    {
        var canvas = Canvas();
        var button = Panel(canvas, "button", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Click(Centre);
        Assert.Equal(1, clicks);
        Assert.Same(button.GameObject, events.CurrentSelectedGameObject);
        // Pressed on the button, released elsewhere: no click.
        events.ProcessPointer(0, Centre, true);
        events.ProcessPointer(0, new Vector2(10, 10), false);
        Assert.Equal(1, clicks);
        button.Interactable = false;
        Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void DraggingAListFromOneOfItsButtonsScrollsInsteadOfClicking()
    {
        var canvas = Canvas();
        var scroll = Add<ScrollRect>(canvas, "list", new Vector2(300, 300));
        scroll.GameObject.AddComponent<RectMask2D>();
        scroll.Horizontal = false;
        var content = Rect(scroll, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), size: new Vector2(0, 900));
        scroll.Content = content;
        // The content hangs from the list's top edge at y 390 and is 900 high, so its centre is at
        // 840. An item 300 above that sits at 540, right under the press.
        var button = Panel(content, "item", new Vector2(0, 300), new Vector2(300, 100)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var start = Centre;
        events.ProcessPointer(0, start, true);
        events.ProcessPointer(0, start + new Vector2(0, -40), true);   // drag upwards on screen
        events.ProcessPointer(0, start + new Vector2(0, -120), true);
        events.ProcessPointer(0, start + new Vector2(0, -120), false);
        // The item moves up with the content, so the pointer is still over it on release. It is
        // the drag that cancels the click, not leaving the button.
        Assert.Equal(0, clicks);
        Assert.Equal(120f, content.AnchoredPosition.Y, 1);
        // The content is 900 high in a view of 300, so 600 can be scrolled. The position is 1 at
        // the top: 1 - 120 / 600 = 0.8.
        Assert.InRange(scroll.VerticalNormalizedPosition, 0.79f, 0.81f);
    }

    [Fact]
    public void AFlungListGlidesOnAndStopsAtItsEnd()
    {
        var canvas = Canvas();
        // The image gives the press something to hit, since neither the scroll rect nor its
        // content draws a graphic.
        var scroll = Add<Image>(canvas, "list", new Vector2(300, 300)).GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Rect(scroll, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), size: new Vector2(0, 3000));
        scroll.Content = content;
        var at = Centre;
        events.ProcessPointer(0, at, true);
        for (int frame = 0; frame < 5; frame++)
        {
            at.Y -= 30;
            events.ProcessPointer(0, at, true);
            // Each move needs a frame of its own, as a speed takes time to measure: 30 pixels in
            // 1/60 of a second is 1800 per second, well over the 1000 asked for below.
            PlayerLoop.Step(1 / 60f);
        }
        events.ProcessPointer(0, at, false);
        float released = content.AnchoredPosition.Y;
        Assert.True(scroll.Velocity.Y > 1000f, $"velocity {scroll.Velocity}");
        PlayerLoop.Run(30, 1 / 60f);
        Assert.True(content.AnchoredPosition.Y > released + 200f, $"{content.AnchoredPosition.Y} after release at {released}");
        PlayerLoop.Run(600, 1 / 60f);
        // After ten more seconds the speed must be exactly zero, so the glide has to end and not
        // just fade towards nothing.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The end of the list is at 3000 - 300 = 2700; the rest is float tolerance.
        Assert.True(content.AnchoredPosition.Y <= 2700.01f, "clamped at the end of the list");
    }

    [Fact]
    public void EnterAndExitFollowThePointer()
    {
        var canvas = Canvas();
        var target = Panel(canvas, "target", Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<HoverCounter>();
        events.ProcessPointer(0, new Vector2(10, 10), false);
        events.ProcessPointer(0, Centre, false);
        events.ProcessPointer(0, Centre + new Vector2(5, 5), false);
        // The second move stays inside the target and must not count as another enter.
        Assert.Equal((1, 0), (target.Enters, target.Exits));
        events.ProcessPointer(0, new Vector2(10, 10), false);
        Assert.Equal((1, 1), (target.Enters, target.Exits));
    }

    /// <summary>
    /// Counts the events sent to the object it is on. It sits beside the image, which is the part
    /// the raycast finds.
    /// </summary>
    sealed class HoverCounter : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public int Enters, Exits;
        public void OnPointerEnter(PointerEventData eventData) => Enters++;
        public void OnPointerExit(PointerEventData eventData) => Exits++;
    }

    /// <summary>
    /// Presses and releases pointer 0 at one point with no frame between, so no drag can begin.
    /// </summary>
    void Click(Vector2 at)
    {
        events.ProcessPointer(0, at, true);
        events.ProcessPointer(0, at, false);
    }
}
