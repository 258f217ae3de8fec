/*
 * Tests the menu manager: which open menu receives input, how panels are loaded and closed, the
 * fade panel, goal icons and the first selection. Most routing tests open RecordingMenu instances
 * through OpenRecording, press keys and compare the recorded calls. Later menus in the list lie on
 * top and are asked first. Because the manager ignores presses for a quarter second after one it
 * has routed, tests step extra frames between two presses that should both count.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Vantor.MenuSystem;

namespace Game.Tests.Menus;

public class MenuManagerTests : MenuTest
{
    /// <summary>
    /// Plays the open animation to its end, since a menu that is still opening gets no input.
    /// </summary>
    RecordingMenu OpenRecording(string name)
    {
        var menu = MakeMenu<RecordingMenu>(name);
        menu.OpenMenu(null, null);
        Animate();
        return menu;
    }

    [Fact]
    public void OnlyTheTopmostActiveMenuGetsInputUntilItCloses()
    {
        var lower = OpenRecording("Lower");
        var upper = OpenRecording("Upper");
        // Taken before the press, because the lower menu already had updates while it was alone.
        // Equality afterwards shows that it got none while covered.
        int lowerUpdates = lower.ControllerUpdates;
        Tap(Key.Enter);
        Assert.Equal(new[] { "Confirm" }, upper.Calls);
        Assert.Empty(lower.Calls);
        Assert.Equal(lowerUpdates, lower.ControllerUpdates);
        Assert.True(upper.ControllerUpdates > 0);

        upper.CloseMenu(null);
        // Long enough for both the closing and the input delay after Enter, so that Escape reaches
        // the lower menu.
        Frames(20);
        Tap(Key.Escape);
        Assert.Equal(new[] { "Cancel" }, lower.Calls);
        Assert.Same(lower, Manager.CurrentActiveMenu);
    }

    [Fact]
    public void AMenuThatRefusesInputIsPassedOver()
    {
        var lower = OpenRecording("Lower");
        var upper = OpenRecording("Upper");
        // The upper menu stays open and on top; refusing input only makes the manager look further
        // down the list.
        upper.AcceptInput = false;
        Tap(Key.Enter);
        Assert.Empty(upper.Calls);
        Assert.Equal(new[] { "Confirm" }, lower.Calls);
    }

    [Fact]
    public void ADestroyedMenuLeavesTheListAtTheNextRouting()
    {
        var lower = OpenRecording("Lower");
        var upper = OpenRecording("Upper");
        EngineObject.Destroy(upper.GameObject);
        // The menu was never closed, so nothing has taken it off the list. The manager has to drop
        // it while routing, or it would keep blocking the one below.
        Frames(1);
        Tap(Key.Enter);
        Assert.Equal(new[] { "Confirm" }, lower.Calls);
        Assert.Equal(new Menu[] { lower }, Manager.OpenMenus);
    }

    [Fact]
    public void OnePressAFrameInTheFixedOrderAndNoneWithinTheInputDelay()
    {
        var menu = OpenRecording("Menu");
        // Escape is fed first but Enter wins, so the manager's own order decides and not the order
        // of the presses. The losing Escape is dropped, not kept for a later frame.
        Feed.PressKey(Key.Escape);
        Feed.PressKey(Key.Enter);
        PlayerLoop.Step(Frame);
        Feed.ReleaseAll();
        PlayerLoop.Step(Frame);
        Assert.Equal(new[] { "Confirm" }, menu.Calls);

        Frames(5);                 // about 0.12 s after the first press
        Tap(Key.Q);
        Assert.Equal(new[] { "Confirm" }, menu.Calls);

        Frames(15);                // past the quarter second
        Tap(Key.Q);
        // A single Special1: the Q pressed during the delay was lost and did not arrive late.
        Assert.Equal(new[] { "Confirm", "Special1" }, menu.Calls);
    }

    [Theory]
    [InlineData(Key.Enter, "Confirm")]
    [InlineData(Key.Escape, "Cancel")]
    [InlineData(Key.Q, "Special1")]
    [InlineData(Key.E, "Special2")]
    [InlineData(Key.Tab, "Select")]
    [InlineData(Key.P, "Start")]
    [InlineData(Key.PageDown, "PageRight")]
    [InlineData(Key.PageUp, "PageLeft")]
    public void EachMenuActionReachesItsHook(Key key, string hook)
    {
        var menu = OpenRecording("Menu");
        Tap(key);
        Assert.Equal(new[] { hook }, menu.Calls);
    }

    [Fact]
    public void WithoutAnInputServiceRoutingWaits()
    {
        // Menus can still open without the service, but they get neither presses nor controller
        // updates.
        EngineObject.Destroy(InputManager.GameObject.GetComponent<MyInputManager>());
        Frames(1);
        var menu = OpenRecording("Menu");
        Tap(Key.Enter);
        Assert.Empty(menu.Calls);
        Assert.Equal(0, menu.ControllerUpdates);

        // The manager must find a service that appears later by itself; nothing tells it about the
        // new one.
        new GameObject("Input").AddComponent<MyInputManager>();
        Frames(20);
        Tap(Key.Enter);
        Assert.Equal(new[] { "Confirm" }, menu.Calls);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstStays()
    {
        var second = new GameObject("Second").AddComponent<MenuManager>();
        // The extra manager is gone after a frame, and the shared instance never switched to it.
        Frames(1);
        Assert.Same(Manager, MenuManager.Instance);
        Assert.True(second.GameObject == null);
    }

    [Fact]
    public void AMissingTemplateIsLoggedWithItsPathAndOpensNothing()
    {
        bool called = false;
        Manager._MenuPath = "Missing/";   // the game's own templates are registered once a test has set them up
        Manager.OpenCreditsMenu(() => called = true);
        Manager.OpenMainMenu();
        Assert.True(Log.Contains(LogLevel.Error, "Cannot find credits menu at path: Missing/Credits Menu"));
        Assert.True(Log.Contains(LogLevel.Error, "Cannot find main menu at path: Missing/Main Menu"));
        Assert.Empty(Manager.OpenMenus);
        // Frames are run so that a callback merely delayed by an animation would also be caught.
        Animate();
        Assert.False(called);
    }

    /// <summary>
    /// Only Zevevedir has a panel of its own in these rows; Deredezed and the End value share the
    /// other one.
    /// </summary>
    [Theory]
    [InlineData(VillageType.Village_Zevevedir, "WelcomeVozur")]
    [InlineData(VillageType.Village_Deredezed, "WelcomeRira")]
    [InlineData(VillageType.End, "WelcomeRira")]
    public void TheWelcomePanelIsLoadedByTheVillagesName(VillageType village, string panel)
    {
        bool opened = false;
        Manager.OpenWelcomePanel(village, () => opened = true);
        var menu = Assert.Single(Manager.OpenMenus);
        Assert.StartsWith(panel, menu.GameObject.Name);
        Assert.Same(Manager.Transform, menu.Transform.Parent);
        Assert.False(opened);
        Animate();
        Assert.True(opened);

        bool closed = false;
        Manager.CloseWelcomePanel(() => closed = true);
        Animate();
        Assert.True(closed);
        Assert.True(menu.GameObject == null);
    }

    [Fact]
    public void ClosingAWelcomePanelThatIsNowhereStillCallsBack()
    {
        bool closed = false;
        // No frame is stepped before the check, so with no panel to animate the callback must run
        // inside the call. A caller waiting for it would otherwise wait for good.
        Manager.CloseWelcomePanel(() => closed = true);
        Assert.True(closed);
    }

    [Fact]
    public void AWelcomePanelPlacedInASceneIsClosedThroughItsTag()
    {
        var placed = MakeMenu<Menu>("Placed Welcome");
        // The manager did not open this panel itself, so the tag is its only way to find it. The
        // closing then runs through the usual animation before it calls back.
        placed.GameObject.AddComponent<WelcomeMenuTag>();
        placed.OpenMenu(null, null);
        Animate();
        bool closed = false;
        Manager.CloseWelcomePanel(() => closed = true);
        Assert.False(closed);
        Animate();
        Assert.True(closed);
    }

    [Fact]
    public void TheFadePanelFadesLinearlyAndSkipsAFadeToWhereItIs()
    {
        Manager.ActivateFadePanel(true, 0.5f);
        Frames(15);
        Assert.InRange(Manager.FadePanelAlpha, 0.45f, 0.55f);
        Frames(20);
        Assert.Equal(1f, Manager.FadePanelAlpha);
        Assert.True(Manager.FadePanelActive);

        // Already at 1, so the call must not start again from zero; the alpha is checked before
        // any frame.
        Manager.ActivateFadePanel(true, 0.5f);
        Assert.Equal(1f, Manager.FadePanelAlpha);
        // A fade of no duration lands in the call itself, and at zero the panel is switched off.
        Manager.ActivateFadePanel(false, 0f);
        Assert.Equal(0f, Manager.FadePanelAlpha);
        Assert.False(Manager.FadePanelActive);

        bool done = false;
        Manager.ActivateFadePanel(0.5f, 0.1f, () => done = true);
        // The first fade would need six frames at 60 a second, so ten are enough for it to finish
        // had it gone on. It is replaced, and its callback is dropped with it.
        Manager.ActivateFadePanel(true, 0f);         // a new fade stops the running one
        Frames(10);
        Assert.Equal(1f, Manager.FadePanelAlpha);
        Assert.False(done);
    }

    [Fact]
    public void AGoalWithoutAnIconLogsAndGivesAnEmptyEntry()
    {
        Assert.NotNull(Manager.GetGoalIcons(LevelGoalType.Score).GoalIcon);   // the manager's own root draws all five
        // The caller still gets an entry it can read, with no sprite and a fully transparent
        // colour, rather than null.
        Manager._GoalIcons.Remove(LevelGoalType.Escort);
        var icon = Manager.GetGoalIcons(LevelGoalType.Escort);
        Assert.Null(icon.GoalIcon);
        Assert.Equal(new Color(0, 0, 0, 0), icon.GoalColor);
        Assert.True(Log.Contains(LogLevel.Error, "No goal icon for goal type: Escort"));
    }

    [Fact]
    public void TheFirstSelectedControlIsSelectedOnlyForAGamepad()
    {
        var menu = OpenRecording("Menu");
        var target = MenuLayout.Button<Vantor.UI.UIButton>("Target", menu.Transform, System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(100, 100), Color.White, null);
        menu.FirstSelectedObject = target.GameObject;
        Tap(Key.Space);            // keyboard is the active controller
        Frames(2);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);

        Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
        // The press makes the gamepad the active controller. The same open menu then selects its
        // first control, without being opened again.
        Feed.SetGamepadButton(PadId, GamepadElement.DpadDown, true);
        Frames(2);
        Feed.SetGamepadButton(PadId, GamepadElement.DpadDown, false);
        Frames(2);
        Assert.True(InputManager.ControllerConnected);
        Assert.Same(target.GameObject, EventSystem.Current.CurrentSelectedGameObject);
    }
}
