/*
 * Covers what the menu base class gives each menu: opening and closing, slot terms, scroll
 * offsets, grid links and fades. Tests make a menu with MakeMenu, call it directly and then step
 * frames, with Animate to let an open or close animation finish. RecordingMenu writes down the
 * presses it gets, which shows when the manager routes input to a menu. State is often checked
 * both before and after the frames, because the order of callbacks, activity and list membership
 * is part of what is tested.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Game.Tests.Menus;

public class MenuBaseTests : MenuTest
{
    [Fact]
    public void AMenuTakesInputOnlyFromTheEndOfItsOpenAnimationUntilItStartsClosing()
    {
        var menu = MakeMenu<RecordingMenu>();
        var events = new List<string>();
        menu.OpenMenu(() => events.Add("opened, active " + menu.IsActive), () => events.Add("closed, active " + menu.IsActive));
        Assert.Contains(menu, Manager.OpenMenus);

        Frames(5);  // the open animation is still running
        Assert.False(menu.IsActive);
        Tap(Engine.Input.Key.Enter);
        Assert.Empty(menu.Calls);

        Animate();
        // The opened callback runs before the menu becomes active, so code in it still sees
        // IsActive as false.
        Assert.Equal(new[] { "opened, active False" }, events);
        Assert.True(menu.IsActive);
        Tap(Engine.Input.Key.Enter);
        Assert.Equal(new[] { "Confirm" }, menu.Calls);

        menu.CloseMenu(() => events.Add("shut down, active " + menu.IsActive));
        // Input and list membership end in the CloseMenu call itself, before any frame of the
        // closing animation.
        Assert.False(menu.IsActive);
        Assert.DoesNotContain(menu, Manager.OpenMenus);
        Frames(3);
        Assert.Equal(1, events.Count(e => e.StartsWith("opened")));
        Animate();
        // The close callback given to OpenMenu runs first, then the one given to CloseMenu, and
        // both see an inactive menu.
        Assert.Equal(new[] { "opened, active False", "closed, active False", "shut down, active False" }, events);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.1f)]          // the longest frame the window gives
    public void AnOpenedMenuRestsOnItsExactFinalPoseWhateverTheFrameTime(float frame)
    {
        var menu = MakeMenu<Menu>();
        menu.OpenMenu(null, null);
        // Twenty frames are a third of a second at 60 a second but two seconds at 0.1. Both must
        // end on exactly the same pose, so the values are compared without a tolerance.
        PlayerLoop.Run(20, frame);
        Assert.Equal(1f, menu.canvasGroup.Alpha);
        Assert.Equal(new Vector3(1, 1, 1), menu.Transform.LocalScale);
        menu.CloseMenu(null);
        PlayerLoop.Run(20, frame);
        Assert.Equal(0f, menu.canvasGroup.Alpha);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AClosedMenuIsDestroyedOrDeactivatedAsItsTemplateSays(bool destroy, bool disable)
    {
        var menu = MakeMenu<Menu>();
        menu.DestroySelfOnClose = destroy;
        menu.DisableOnClose = disable;
        menu.OpenMenu(null, null);
        Animate();
        menu.CloseMenu(null);
        Animate();
        // Compared with == because a destroyed engine object equals null there, although the
        // reference itself is still set.
        Assert.Equal(destroy, menu.GameObject == null);
        if (disable) Assert.False(menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void ADisabledMenuOpensAgainAndCompletesAgain()
    {
        var menu = MakeMenu<Menu>();
        menu.DisableOnClose = true;
        menu.OpenMenu(null, null);
        Animate();
        menu.CloseMenu(null);
        Animate();
        int opened = 0;
        // Closing left the object inactive, so it is switched on again before the menu is opened a
        // second time.
        menu.GameObject.SetActive(true);
        menu.OpenMenu(() => opened++, null);
        Animate();
        Assert.Equal(1, opened);
        Assert.True(menu.IsActive);
    }

    [Fact]
    public void OpeningTwiceListsOnceAndClosingAnUnlistedMenuIsHarmless()
    {
        var menu = MakeMenu<Menu>();
        menu.OpenMenu(null, null);
        // A repeated opening adds no second entry, so one close empties the list and the next
        // close finds nothing to remove, without logging an error.
        menu.OpenMenu(null, null);
        Assert.Single(Manager.OpenMenus);
        menu.CloseMenu(null);
        menu.CloseMenu(null);
        Assert.Empty(Manager.OpenMenus);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AStrayCloseEventOnAFreshMenuDoesNothing()
    {
        var menu = MakeMenu<Menu>();
        // Set so that a close event taken seriously would show twice: by the callback and by the
        // destroyed object. The menu was never closed, so neither happens.
        menu.DestroySelfOnClose = true;
        bool called = false;
        menu.OnCloseCallback = () => called = true;
        menu.MenuClosedComplete();
        Frames(1);
        Assert.False(called);
        Assert.NotNull(menu.GameObject);
    }

    [Fact]
    public void AMenuOutsideTheListGetsNoPresses()
    {
        var menu = MakeMenu<RecordingMenu>();
        // The manager routes input through its list of open menus. A menu kept out of it still
        // opens and becomes active, but gets neither presses nor controller updates.
        menu.AddToMenuList = false;
        menu.OpenMenu(null, null);
        Animate();
        Assert.True(menu.IsActive);
        Tap(Engine.Input.Key.Enter);
        Assert.Empty(Manager.OpenMenus);
        Assert.Empty(menu.Calls);
        Assert.Equal(0, menu.ControllerUpdates);
    }

    /// <summary>
    /// Left and right are swapped for hands and feet, while slots without a side, such as head and
    /// back, keep their own name.
    /// </summary>
    [Theory]
    [InlineData(EquipmentSlots.LeftHand, "MENU/CATEGORIES/RightHand")]
    [InlineData(EquipmentSlots.RightHand, "MENU/CATEGORIES/LeftHand")]
    [InlineData(EquipmentSlots.LeftFoot, "MENU/CATEGORIES/RightFoot")]
    [InlineData(EquipmentSlots.RightFoot, "MENU/CATEGORIES/LeftFoot")]
    [InlineData(EquipmentSlots.Head, "MENU/CATEGORIES/Head")]
    [InlineData(EquipmentSlots.Back, "MENU/CATEGORIES/Back")]
    public void SlotTermsNameHandsAndFeetFromTheViewersSide(EquipmentSlots slot, string term) =>
        Assert.Equal(term, MakeMenu<Menu>().GetEquipmentSlotTerm(slot));

    [Fact]
    public void TemplateTermsNameTheirCategory() =>
        Assert.Equal("MENU/CATEGORIES/Arms", MakeMenu<Menu>().GetTemplateSlotTerm(TemplateCategory.Arms));

    [Theory]
    [InlineData(0, 0f)]          // wholly inside the 400-high view
    [InlineData(-180, -30f)]     // bottom edge at -230 against -200 + 0 padding
    [InlineData(190, 40f)]       // top edge at 240 against 200
    [InlineData(150, 0f)]        // top edge at 200 exactly
    public void TheScrollOffsetBringsAChildBackInsideTheView(float childY, float expected)
    {
        // The view is centred on zero, so its edges lie at -200 and 200, and the child reaches 50
        // to either side of its position. The offset is how far the child sticks out, positive
        // past the top and negative past the bottom: 190 + 50 - 200 = 40.
        var menu = MakeMenu<Menu>();
        var view = MenuLayout.Rect("View", menu.Transform, Vector2.Zero, new Vector2(300, 400));
        var child = MenuLayout.Rect("Child", view.Transform, new Vector2(0, childY), new Vector2(100, 100));
        Assert.Equal(expected, menu.GetAmountToMoveToBeInView(view, child, 0, 0), 3);
    }

    [Fact]
    public void TheScrollOffsetOfAMissingRectIsZero()
    {
        var menu = MakeMenu<Menu>();
        var view = MenuLayout.Rect("View", menu.Transform, Vector2.Zero, new Vector2(300, 400));
        // Either rect may be missing; the answer is then no movement instead of an exception.
        Assert.Equal(0f, menu.GetAmountToMoveToBeInView(view, null, 0, 0));
        Assert.Equal(0f, menu.GetAmountToMoveToBeInView(null, view, 0, 0));
    }

    [Fact]
    public void GridNavigationLinksExactRowsAndColumnsOnly()
    {
        var menu = MakeMenu<Menu>();
        UIButton At(string name, float x, float y) =>
            MenuLayout.Button<UIButton>(name, menu.Transform, new Vector2(x, y), new Vector2(80, 80), Color.White, null);
        var a = At("a", 0, 100);
        var b = At("b", 100, 100);
        var c = At("c", 200, 100.01f);    // a hair off the row
        var d = At("d", 0, 0);
        Frames(1);
        menu.SetGridNavigation(new List<UIButton> { a, b, c, d });

        Assert.Same(b.button, a.button.Navigation.SelectOnRight);
        Assert.Same(a.button, b.button.Navigation.SelectOnLeft);
        // The hundredth by which c is off the row is enough to break the link in both directions;
        // there is no tolerance here.
        Assert.Null(b.button.Navigation.SelectOnRight);
        Assert.Null(c.button.Navigation.SelectOnLeft);
        Assert.Same(d.button, a.button.Navigation.SelectOnDown);
        Assert.Same(a.button, d.button.Navigation.SelectOnUp);
        Assert.Equal(NavigationMode.Automatic, a.button.Navigation.Mode);   // links change, the mode stays
    }

    [Fact]
    public void AFadeOfNoDurationLandsInTheFirstFrameAndCallsBackInTheSecond()
    {
        var menu = MakeMenu<Menu>();
        var group = menu.GameObject.GetComponent<CanvasGroup>();
        menu.menuAnimator.Enabled = false;     // nothing else drives the alpha
        group.Alpha = 1f;
        bool done = false;
        // Starting a coroutine runs it up to its first yield at once, so the alpha is on target
        // before a frame is stepped. The callback comes after that yield, one frame later.
        menu.StartCoroutine(menu.ChangeCanvasGroupAlpha(group, 0.25f, 0f, () => done = true));
        Assert.Equal(0.25f, group.Alpha);
        Assert.False(done);
        Frames(1);
        Assert.True(done);
    }

    [Fact]
    public void ALinearFadeFollowsFrameTimeAndEndsExactlyOnTarget()
    {
        var menu = MakeMenu<Menu>();
        var image = MenuLayout.Panel("Image", menu.Transform, Vector2.Zero, new Vector2(10, 10), new Color(0.2f, 0.4f, 0.6f, 0f));
        int calls = 0;
        menu.StartCoroutine(menu.ChangeImageAlpha(image, 1f, 0.5f, () => calls++));
        Frames(15);                            // a quarter second: about half way
        // 15 of the 30 frames that half a second takes give about 0.5; the range leaves room for a
        // frame either way.
        Assert.InRange(image.Color.A, 0.45f, 0.55f);
        Frames(20);
        Assert.Equal(1f, image.Color.A);
        // The fade may change only the alpha, so the colour the image was made with must come
        // through untouched.
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.Color.R, image.Color.G, image.Color.B));
        Assert.Equal(1, calls);
    }
}
