/*
 * Checks the menu buttons, the hover highlight and the conversion of menu rects to screen space.
 * MakeButton gives a button a sound name that is in no bank, so an attempt to play it logs an
 * error, which SoundPlayed looks for. Clicks and selection are driven through the event system,
 * through the inner button's event or by direct calls, depending on which link is under test.
 * Tests that use pointer hits or rect corners run a frame after building the menu.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Game.Tests.Menus;

public class ButtonTests : MenuTest
{
    // Not in any sound bank: playing it leaves a line in the log, which is how these tests hear it.
    const string TestSound = "TEST_BUTTON_SOUND";

    Menu Holder()
    {
        // The holder is never opened, so no opening animation would bring its group to full
        // opacity; it is set by hand.
        var menu = MakeMenu<Menu>("Holder");
        menu.GameObject.GetComponent<CanvasGroup>().Alpha = 1f;
        return menu;
    }

    /// <summary>
    /// Each call makes a holder of its own, so two buttons made this way do not share a parent
    /// menu.
    /// </summary>
    T MakeButton<T>(string name, Vector2 position) where T : UIButton, new() =>
        MenuLayout.Button<T>(name, Holder().Transform, position, new Vector2(200, 100), Color.White, null, TestSound);

    static bool SoundPlayed => Log.Contains(LogLevel.Error, "Sound event not found: " + TestSound);

    [Fact]
    public void APointerClickPlaysTheSoundAndCallsBack()
    {
        var button = MakeButton<UIButton>("Button", Vector2.Zero);
        int clicks = 0;
        button.InitializeButtonCallback(() => clicks++);
        Frames(1);
        var centre = new Vector2(960, 540);     // the reference screen's middle, where the button sits
        // A press and a release at the same point make one click; the callback must not run for
        // each of them.
        EventSystem.Current.ProcessPointer(EventSystem.MousePointerId, centre, true);
        EventSystem.Current.ProcessPointer(EventSystem.MousePointerId, centre, false);
        Assert.Equal(1, clicks);
        Assert.True(SoundPlayed);
    }

    [Fact]
    public void WithoutASoundNameAClickStillCallsBack()
    {
        var button = MakeButton<UIButton>("Button", Vector2.Zero);
        button.SFXName = "";
        int clicks = 0;
        button.OnClickCallback = () => clicks++;
        button.OnClick();
        Assert.Equal(1, clicks);
        // Counts errors of every kind, so it is stricter than SoundPlayed.
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void AShopButtonClicksWithoutSound()
    {
        var button = MakeButton<UIShopButton>("Shop Button", Vector2.Zero);
        int clicks = 0;
        button.OnClickCallback = () => clicks++;
        // Raised on the inner button, so the link from its event to the callback is tested too.
        // MakeButton did pass a sound name, yet none is played.
        button.button.OnClick.Invoke();
        Assert.Equal(1, clicks);
        Assert.False(SoundPlayed);
    }

    [Fact]
    public void SelectionPlaysTheSoundAndCallsTheSelectedCallback()
    {
        var button = MakeButton<UIButton>("Button", Vector2.Zero);
        int selected = 0;
        button.OnSelectedCallback = () => selected++;
        EventSystem.Current.SetSelectedGameObject(button.GameObject);
        Assert.Equal(1, selected);
        Assert.True(SoundPlayed);
    }

    [Fact]
    public void OpeningAnOpenButtonAndClosingAClosedOneTouchNothing()
    {
        var button = MakeButton<UIButton>("Button", Vector2.Zero);
        var animator = button.animator;
        // A new button counts as closed, so this call must leave the trigger unset.
        button.Close(false);
        Assert.False(animator.IsTriggerSet("Close"));

        button.Open(false);
        Assert.True(button.ButtonOpen);
        Assert.True(animator.IsTriggerSet("Open"));
        // Cleared by hand, so that a second Open setting it again would be noticed.
        animator.ResetTrigger("Open");
        button.Open(true);
        Assert.False(animator.IsTriggerSet("Open"));
        Assert.False(animator.GetBool("OpenImmediately"));
    }

    [Fact]
    public void AnOpenedButtonGrowsToFullSizeAndAClosedOneShrinksAway()
    {
        var button = MakeButton<UIButton>("Button", Vector2.Zero);
        // Starts from nothing, so that reaching 1 is the work of the opening animation.
        button.Transform.LocalScale = new Vector3(0, 0, 1);
        button.Open(false);
        Animate();
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
        button.Close(false);
        Animate();
        Assert.Equal(0f, button.Transform.LocalScale.X, 3);
        Assert.False(button.ButtonOpen);
    }

    [Fact]
    public void ADebugButtonDisappearsOutsideDeveloperMode()
    {
        var button = MakeButton<UIButton>("Debug Button", Vector2.Zero);
        button.DebugButton = true;
        // The button was already active when the flag was set. Switching it off and on makes it
        // check the flag, after which it turns itself off despite SetActive(true).
        button.GameObject.SetActive(false);
        button.GameObject.SetActive(true);
        Assert.False(button.GameObject.ActiveSelf);
    }

    [Fact]
    public void SettingOneDirectionLeavesTheOthers()
    {
        // One holder for all five buttons, unlike MakeButton, so that they are siblings laid out
        // around the middle one.
        var holder = Holder().Transform;
        UIButton At(string name, float x, float y) => MenuLayout.Button<UIButton>(name, holder, new Vector2(x, y), new Vector2(80, 80), Color.White, null);
        var middle = At("Middle", 0, 0);
        var up = At("Up", 0, 200);
        var down = At("Down", 0, -200);
        var left = At("Left", -200, 0);
        var right = At("Right", 200, 0);
        // The arguments run up, right, down, left, whereas the tuples compared below run up, down,
        // left, right.
        middle.SetNav(up.GameObject, right.GameObject, down.GameObject, left.GameObject);
        var other = At("Other", 0, 400);
        middle.SetNav(other.GameObject, UIButton.SelectionDirection.Up);
        var nav = middle.button.Navigation;
        Assert.Equal((other.button, down.button, left.button, right.button), (nav.SelectOnUp, nav.SelectOnDown, nav.SelectOnLeft, nav.SelectOnRight));
        Assert.Equal(NavigationMode.Explicit, nav.Mode);

        // Links are now chosen by position: Up at 200 and Other at 400 are both straight above,
        // and the nearer one replaces Other.
        middle.SetNavigation();
        nav = middle.button.Navigation;
        Assert.Equal((up.button, down.button, left.button, right.button), (nav.SelectOnUp, nav.SelectOnDown, nav.SelectOnLeft, nav.SelectOnRight));
        Assert.Same(right.GameObject, middle.GetNeighborSelectable(UIButton.SelectionDirection.Right));

        middle.ResetNav();
        Assert.Null(middle.button.Navigation.SelectOnUp);
    }

    [Fact]
    public void DeselectingAButtonThatWasNotSelectedCanFireNothing()
    {
        var button = MakeButton<UIButton>("Button", Vector2.Zero);
        var cursor = new GameObject("Cursor").AddComponent<Animator>();
        cursor.Controller = MenuAnimations.Cursor;
        button.controllerHighlightSelector = cursor;

        // The button is not selected yet, so there is no highlight to close and the cursor must
        // stay still.
        button.CursorHighlight(false, true);
        Assert.False(cursor.IsTriggerSet("Close"));
        button.CursorHighlight(true, false);
        Assert.True(button.IsSelected);
        Assert.True(cursor.IsTriggerSet("Open"));
        button.CursorHighlight(false, true);
        Assert.True(cursor.IsTriggerSet("Close"));
        // An Open trigger still pending has to be cleared on deselection, or the cursor would have
        // both triggers waiting.
        Assert.False(cursor.IsTriggerSet("Open"));
    }

    [Fact]
    public void ResettingAPooledButtonClearsItsItemCallbacksAndLinks()
    {
        var button = MakeButton<UIButton>("Button", Vector2.Zero);
        var neighbour = MakeButton<UIButton>("Neighbour", new Vector2(300, 0));
        button.DisplayedItemID = "sticker_1";
        button.OnClickCallback = () => { };
        // The neighbour is recorded twice, in this field and in the navigation links; the reset
        // has to clear both, or a reused button would still lead to its old neighbour.
        button.RightNeighbor = neighbour;
        button.SetNav(neighbour.GameObject, UIButton.SelectionDirection.Right);
        button.ResetButton(true);
        Assert.Equal("", button.DisplayedItemID);
        Assert.Null(button.OnClickCallback);
        Assert.Null(button.RightNeighbor);
        Assert.Null(button.button.Navigation.SelectOnRight);
        Assert.Null(button.DisplayImage.Sprite);
    }

    /// <summary>
    /// Angles grow clockwise from the top, as atan2(x, y) gives in degrees: (300, 0) is 90, (-300,
    /// 0) is -90 and (0, -300) is 180.
    /// </summary>
    [Theory]
    [InlineData(-300, 0, -90)]
    [InlineData(300, 0, 90)]
    [InlineData(0, 300, 0)]
    [InlineData(0, -300, 180)]
    public void ARadialButtonsAngleIsMeasuredFromStraightUp(float x, float y, float angle)
    {
        var button = MakeButton<UIRadialButton>("Radial", new Vector2(x, y));
        button.SetRadialAngle();
        Assert.Equal(angle, button.RadialAngle, 3);
    }
}

/// <summary>
/// Covers hover selection and the rect helpers, which work on the canvas position of a menu's parts
/// rather than on a button's own state.
/// </summary>
public class HighlightAndRectTests : MenuTest
{
    [Fact]
    public void HoverSelectsAndDeselectingDropsTheHoverHighlight()
    {
        var menu = MakeMenu<Menu>();
        var button = MenuLayout.Button<UIButton>("Button", menu.Transform, Vector2.Zero, new Vector2(200, 100), Color.White, null, "");
        button.GameObject.AddComponent<HighlightFix>();
        Frames(1);
        var events = EventSystem.Current;
        // Passing false means no press: the pointer only hovers, and that alone selects the
        // button.
        events.ProcessPointer(EventSystem.MousePointerId, new Vector2(960, 540), false);
        Assert.Same(button.GameObject, events.CurrentSelectedGameObject);
        Assert.True(button.button.IsHighlighted());

        // The pointer has not moved off the button, so without HighlightFix's help the hover
        // highlight could outlast the selection.
        events.SetSelectedGameObject(null);
        Assert.False(button.button.IsHighlighted());
    }

    [Fact]
    public void ScreenCoordinatesComeFromTheWorldCorners()
    {
        var menu = MakeMenu<Menu>();
        var rect = MenuLayout.Rect("Box", menu.Transform, new Vector2(100, 50), new Vector2(200, 100));
        Frames(1);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        var screen = menu.GetScreenCoordinates(rect);
        Assert.Equal(new Rect(corners[0].X, corners[0].Y, 200, 100), screen);
        var view = menu.GetViewCoordinates(rect);
        // View coordinates are fractions of the screen: on a screen 1920 wide, 200 becomes about
        // 0.104.
        Assert.Equal(200f / Screen.Width, view.Width, 4);
        Assert.Equal(100f / Screen.Height, view.Height, 4);
    }

    [Fact]
    public void TheMouseIsOverARectOnlyInsideIt()
    {
        var menu = MakeMenu<Menu>();
        var rect = MenuLayout.Rect("Box", menu.Transform, Vector2.Zero, new Vector2(200, 100));
        Frames(1);
        // The box is centred on (960, 540) and spans 860 to 1060 across, so x = 1000 is inside and
        // x = 1100 is outside. A frame follows each move so that the new position is read.
        Feed.MoveMouse(new Vector2(1000, 560));
        Frames(1);
        Assert.True(menu.GetLocalMouse(rect));
        Feed.MoveMouse(new Vector2(1100, 560));
        Frames(1);
        Assert.False(menu.GetLocalMouse(rect));
        // Takes the point as an argument, so the centre counts as inside although the mouse still
        // rests at x = 1100.
        Assert.True(MenuHelper.IsOverRect(rect, new Vector2(960, 540)));
    }
}
