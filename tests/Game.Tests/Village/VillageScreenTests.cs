/*
 * Runs the village screen inside a real village scene and checks what the player sees, hears and
 * can still control. Most tests call Ready, which opens the village at a story step and announces
 * day, then act through the screen's own methods or fed input, let frames pass and read the state
 * back. The waits matter: pop-ins, fades and the one-second toggle limit run on game time, so a
 * shorter or longer wait can land on the other side of the moment under test. Screen and Radial
 * read the live singleton, so they are usable only once a village is open.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Vantor.MenuSystem;
using Vantor.UI;
using Vantor.Village;

namespace Game.Tests.Village;

/// <summary>The village's screen: the radial menu, its toggle, the pick-up texts, the fade panel and the pause panel.</summary>
public class VillageScreenTests : VillageTest
{
    /// <summary>
    /// Looked up at each use, because the instance exists only after a village has opened; a field
    /// initializer would run before that.
    /// </summary>
    static VillageUI Screen => VillageUI.Instance;
    static RadialMenu Radial => Screen.radialMenu;

    /// <summary>
    /// The default step 45 lies past both button thresholds (31 and 43), so all six radial buttons
    /// are present. The closing wait of 66 frames lets the HUD come up, which several tests rely on
    /// straight away.
    /// </summary>
    void Ready(int sequence = 45)
    {
        // An empty list, not null: null would keep the shipped day snapshot and its villagers. The
        // typed empty array also settles which Json overload is meant.
        OpenVillage(sequence: sequence, day: Json(Array.Empty<string>()));
        Announce(DayNightCycleType.Day);
        Seconds(1.1f);
    }

    /// <summary>
    /// One second serves two ends: the buttons have finished popping in, and the limit on repeated
    /// toggles has run out, so a test may close the menu at once.
    /// </summary>
    void OpenRadial()
    {
        Screen.OpenRadialMenu();
        Seconds(1f);
    }

    [Theory]
    [InlineData(30, 4, 45f)]
    [InlineData(31, 5, 54f)]
    [InlineData(43, 6, 60f)]
    public void TheStoryDecidesTheButtonsAndTheDividersFollowThem(int sequence, int buttons, float startAngle)
    {
        // The expected angles fit 90 degrees minus half a sector: five buttons have sectors of 72
        // degrees, so 90 - 36 = 54; four give 90 - 45 = 45 and six give 90 - 30 = 60.
        Ready(sequence);
        Assert.Equal(buttons, Radial.ActiveButtons.Count);
        Assert.Equal(startAngle, Radial.dividerLayout.StartAngle, 3);
        // The layout's own rect and one divider a button.
        Assert.Equal(buttons + 1, Radial.DividerList.Count(d => d.GameObject.ActiveSelf));
        Assert.Equal(sequence >= 31, Radial.timeButton.GameObject.ActiveSelf);
        Assert.Equal(sequence >= 43, Radial.villageButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void OpeningBlursTheVillageTakesItsInputAndStopsTheClockAndTheButtonsPopInOneAfterAnother()
    {
        Ready();
        Screen.OpenRadialMenu();
        Assert.True(Screen.BlurActive);
        Assert.False(Village.CurrentPlayer.ControlActive);
        Assert.False(Village.TapControlsActive);
        Assert.False(Clock.AllowTimeUpdate);
        Assert.Contains(RadialMenu.OpenSound, Sounds);
        // 21 frames in, the first button is open and the last is not, which shows the stagger; 30
        // frames later all are open.
        Seconds(0.35f);
        Assert.True(Radial.IsActive);
        Assert.True(Radial.ActiveButtons[0].ButtonOpen);
        Assert.False(Radial.ActiveButtons[^1].ButtonOpen);
        Seconds(0.5f);
        Assert.All(Radial.ActiveButtons, b => Assert.True(b.ButtonOpen));
        // One pop for each of the six buttons at step 45.
        Assert.Equal(6, Sounds.Count(s => s == RadialMenu.PopSound));
    }

    [Fact]
    public void TheMenuActionClosesTheMenuAndGivesTheControlsAndTheClockBack()
    {
        Ready();
        OpenRadial();
        // The same key opens the menu from the HUD, so what Tab does depends on whether the radial
        // menu is already up.
        Tap(Key.Tab);
        Animate();
        Assert.False(Radial.IsActive);
        Assert.False(Screen.BlurActive);
        Assert.True(Village.CurrentPlayer.ControlActive);
        Assert.True(Village.TapControlsActive);
        Assert.True(Clock.AllowTimeUpdate);
        Assert.Contains(RadialMenu.CloseSound, Sounds);
    }

    [Fact]
    public void TheHudsMenuKeyOpensTheMenu()
    {
        Ready();
        Assert.True(Screen.villageHUD.IsActive);
        Tap(Key.Tab);
        Seconds(1f);
        Assert.True(Radial.IsActive);
        Assert.True(Screen.villageHUD.StarShardOpen);
    }

    [Fact]
    public void AVillageCinematicPlaysWithoutTheHudWhichComesBackWhenItEnds()
    {
        // Ready cannot be used here, since the cinematic must be announced between opening the
        // village and the day phase.
        OpenVillage(sequence: 45, day: Json(Array.Empty<string>()));
        // The cinematic starts as the village opens, before the screen's own start shows the HUD.
        Cinematic(CinematicState.Playing);
        Announce(DayNightCycleType.Day);
        Seconds(1.1f);
        Assert.False(Screen.villageHUD.IsActive);

        // A pause is not an end: the HUD stays hidden until Complete arrives.
        Cinematic(CinematicState.Paused);
        Assert.False(Screen.villageHUD.IsActive);
        Cinematic(CinematicState.Complete);
        Seconds(0.5f);
        Assert.True(Screen.villageHUD.IsActive);
    }

    /// <summary>
    /// Listeners have reacted by the time Fire returns; the test below checks the HUD with no frame
    /// in between.
    /// </summary>
    static void Cinematic(CinematicState state) =>
        Common.BroadcastEventSystem.EventManager.Instance.Fire(new Common.BroadcastEventSystem.CinematicStateChangeEvent(state));

    [Fact]
    public void AVillageCinematicStartedAfterTheHudShowsHidesIt()
    {
        Ready();
        Assert.True(Screen.villageHUD.IsActive);
        Cinematic(CinematicState.Playing);
        Assert.False(Screen.villageHUD.IsActive);
    }

    [Theory]
    [InlineData(0.5f, true)]     // the second toggle within a second is dropped
    [InlineData(1.05f, false)]
    public void ASecondToggleWithinASecondIsDropped(float apart, bool open)
    {
        Ready();
        Screen.OpenRadialMenu();
        Seconds(apart);
        // Called on an open menu, this closes it, so an open menu at the end means the second call
        // was ignored. The 1.05 s row comes 63 frames after the first call, just past the limit of
        // 60.
        Screen.OpenRadialMenu();
        Animate();
        Assert.Equal(open, Radial.IsActive);
    }

    [Fact]
    public void TheStickPointsTheDialAndPicksTheButtonWithinHalfASector()
    {
        UseGamepad();
        // Step 30 gives four buttons with sectors of 90 degrees, so pushing the stick fully right
        // points at the neighbour of the button at the top.
        Ready(30);
        OpenRadial();
        // With a gamepad in use a button is chosen as soon as the menu opens; without one none is,
        // as the confirm test shows.
        Assert.Same(Radial.settingButton, Radial.CurrentSelectedButton);
        Stick(GamepadElement.LeftStickX, 1f);
        Frames(2);
        // A turn about Z has the quaternion parts Z = sin(angle/2) and W = cos(angle/2), so twice
        // their arctangent gives the angle back: a half angle of -45 becomes -90 degrees.
        var turn = Radial.radialDial.Transform.LocalRotation;
        Assert.Equal(-90f, 2f * MathF.Atan2(turn.Z, turn.W) * 180f / MathF.PI, 1);   // 90 degrees clockwise
        Assert.Same(Radial.creationButton, Radial.CurrentSelectedButton);
        Assert.True(Radial.creationButton.animator.GetBool("Highlighted"));
        Assert.False(Radial.settingButton.animator.GetBool("Highlighted"));
        Stick(GamepadElement.LeftStickX, 0f);
    }

    [Fact]
    public void AButtonStraightDownIsFoundJustBelowOneEightyButNotJustAboveMinusOneEighty()
    {
        Ready(30);
        OpenRadial();
        // The double absolute value finds the button whether its angle is held as 180 or -180; the
        // next check then pins the sign to plus, on which the two picks below depend.
        var down = Radial.ActiveButtons.Single(b => MathF.Abs(MathF.Abs(b.RadialAngle) - 180f) < 0.01f);
        Assert.Equal(180f, down.RadialAngle);
        Assert.Same(down, Radial.SelectRadialButton(179f));
        Assert.NotSame(down, Radial.SelectRadialButton(-179f));
    }

    [Fact]
    public void UnpluggingThePadDropsTheChosenButton()
    {
        UseGamepad();
        Ready();
        OpenRadial();
        Assert.NotNull(Radial.CurrentSelectedButton);
        // Kept because the menu's own reference becomes null, and the highlight has to be checked
        // on the button that lost the choice.
        var chosen = Radial.CurrentSelectedButton;
        Feed.DisconnectGamepad(PadId);
        // A key press after unplugging gives the game input from the keyboard, so it no longer
        // depends on the missing pad.
        Tap(Key.LeftArrow);
        Frames(2);
        Assert.Null(Radial.CurrentSelectedButton);
        Assert.False(chosen.animator.GetBool("Highlighted"));
    }

    [Fact]
    public void ConfirmWithNoButtonChosenDoesNothing()
    {
        Ready();
        OpenRadial();
        Assert.Null(Radial.CurrentSelectedButton);
        // The handler is called directly, with no button chosen because no gamepad was used to
        // open the menu.
        Radial.ControllerPress_Confirm();
        Frames(2);
        Assert.True(Radial.IsActive);
        Assert.False(Screen.PopupMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void ButtonsPressedBeforeTheirPopInDoNothingButQuitAndTimeAskTheirQuestion()
    {
        Ready();
        Screen.OpenRadialMenu();
        // One frame after opening, no button has popped in yet. The four clicks below must be
        // ignored in that state, while quit and time answer regardless.
        Frames(1);
        Radial.settingButton.OnClick();
        Radial.creationButton.OnClick();
        Radial.stickerButton.OnClick();
        Radial.villageButton.OnClick();
        Frames(1);
        Assert.False(Screen.PopupMenu.GameObject.ActiveSelf);
        // Only the radial menu and the HUD may be open, so this catches any menu that one of the
        // four clicks might have started.
        Assert.DoesNotContain(MenuManager.Instance.OpenMenus, m => m is not RadialMenu and not VillageHUD);
        Radial.quitButton.OnClick();
        Assert.True(Screen.PopupMenu.GameObject.ActiveSelf);
        Assert.Equal("MENU/PAUSE/QuitPopupTitle", Screen.PopupMenu.headerText.localizes[0].Term);
        // Puts the first question away, so the popup seen after the time button can only be that
        // button's own.
        Screen.PopupMenu.GameObject.SetActive(false);
        Radial.timeButton.OnClick();
        Assert.True(Screen.PopupMenu.GameObject.ActiveSelf);
        Assert.Equal("MENU/VILLAGE/ConfirmNight", Screen.PopupMenu.descriptionLoc.Term);
    }

    [Fact]
    public void TwoCoinTextsWhileTheFirstShowsThenTheLatestIsReused()
    {
        Ready();
        Screen.SetCoinText(Vector3.Zero, "+1");
        // Ten frames set the two texts apart, so that the first can expire while the second is
        // still showing.
        Frames(10);
        Screen.SetCoinText(Vector3.One, "+5");
        Assert.Equal(2, Screen.CoinPopupPool.Count);
        Assert.Equal("PickupPool", Screen.CoinPopupPool[0].Transform.Parent.GameObject.Name);
        // The first text is now 64 frames old and past its second; the other is 54 frames old and
        // still within it.
        Seconds(0.9f);
        Assert.False(Screen.CoinPopupPool[0].GameObject.ActiveSelf);     // a second after it showed
        Assert.True(Screen.CoinPopupPool[1].GameObject.ActiveSelf);
        // The second text reaches 66 frames, so both are free again. The new text goes to index 1,
        // the one shown last, and the pool does not grow.
        Seconds(0.2f);
        Screen.SetCoinText(Vector3.Zero, "+10");
        Assert.Equal(2, Screen.CoinPopupPool.Count);
        Assert.Equal("+10", Screen.CoinPopupPool[1].texts[0].Text);
    }

    [Fact]
    public void AnImmediateUncoverLetsThePointerThroughAtOnceAndATimedOneOnlyAtItsEnd()
    {
        Ready();
        var group = Screen.fadeCanvasGroup;
        Screen.ActivateFadePanel(true, 0f);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.BlocksRaycasts);
        bool called = false;
        // With a duration of zero the alpha, the raycast block and the callback are all settled
        // before the call returns, so no frame is stepped.
        Screen.ActivateFadePanel(false, 0f, null, () => called = true);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.True(called);

        Screen.ActivateFadePanel(true, 0f);
        called = false;
        // A quarter second is 15 frames: the checks after 9 frames find the fade under way with
        // the pointer still blocked, and those after 18 find it finished.
        Screen.ActivateFadePanel(false, 0.25f, "Hello", () => called = true);
        Seconds(0.15f);
        Assert.True(group.BlocksRaycasts);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        Assert.Equal("Hello", Screen.CenterText.Text);
        Seconds(0.15f);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(0f, group.Alpha);
        Assert.True(called);
    }

    [Fact]
    public void ThePausePanelOpensItsButtonsAFewHundredthsApartAndSwitchesItselfOffAfterClosing()
    {
        Ready();
        // The panel may be switched off, so the fallback also searches inactive objects; Single
        // fails if there is not exactly one.
        var pause = Find<VillageUIPauseMenu>() ?? EngineObject.FindObjectsOfType<VillageUIPauseMenu>(true).Single();
        pause.GameObject.SetActive(true);
        pause.OpenMenu(null, null);
        // Holds one entry for each of three panel buttons plus the close button. Adding a button
        // to the panel means enlarging this and the loop bound of 4 below.
        var opened = new float?[4];
        var buttons = pause._UIButtons.Append(pause._CloseButton).ToArray();
        float start = Time.TimeSinceStartup;
        for (int i = 0; i < 60; i++)
        {
            // States are sampled once a frame and only the first sighting is kept, so a noted time
            // can be up to one frame late; hence the upper tolerance of one Frame.
            Frames(1);
            for (int b = 0; b < buttons.Length; b++)
                if (opened[b] == null && buttons[b].ButtonOpen) opened[b] = Time.TimeSinceStartup - start;
        }
        Assert.Contains("MENU_OPEN", Sounds);
        Assert.All(opened, t => Assert.NotNull(t));
        // Each 0.04 s after the one before, to the frame; the close button 0.12 s after the first.
        for (int b = 1; b < 4; b++) Assert.InRange(opened[b].Value - opened[0].Value, 0.04f * b - 0.001f, 0.04f * b + Frame);

        pause.ControllerPress_Cancel();
        Animate();
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.All(buttons, b => Assert.False(b.ButtonOpen));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 20)]
    public void TheFreeCoinsAreADevelopersShortcutOnly(bool developer, int more)
    {
        Ready();
        // A static flag shared by the whole process, so the finally block must reset it or later
        // tests would run as a developer build.
        Application.IsDeveloperBuild = developer;
        try
        {
            var pause = EngineObject.FindObjectsOfType<VillageUIPauseMenu>(true).Single();
            int before = Save.RiraCoins;
            pause.ControllerPress_SpecialAction2();
            Assert.Equal(before + more, Save.RiraCoins);
        }
        finally { Application.IsDeveloperBuild = false; }
    }

    [Fact]
    public void QuittingFromThePausePanelClosesItAndReturnsToTheTitle()
    {
        Ready();
        var pause = EngineObject.FindObjectsOfType<VillageUIPauseMenu>(true).Single();
        pause.GameObject.SetActive(true);
        pause.OpenMenu(null, null);
        Animate();
        pause.OnPressedQuit();
        // Waits first for the village to be gone and then for the scene change to finish, so the
        // test does not end in the middle of a load.
        Assert.True(RunUntil(() => VillageManager.Instance == null, 300));
        Assert.True(RunUntil(() => !Game.SceneOperationRunning, 300));
    }

    [Theory]
    [InlineData(150f, true)]     // within 200 px of the left edge
    [InlineData(250f, false)]    // 250 px from every edge
    public void TheAvatarsArrowShowsOnlyForATargetNearTheScreensEdge(float fromEdge, bool shown)
    {
        Ready();
        var camera = Engine.Graphics.Camera.Main;
        var target = new GameObject("Objective");
        // Halfway up the screen the left edge is the nearest one, given the size check below, so
        // fromEdge alone decides. The depth is then set to 0, since only X and Y matter.
        var p = camera.ScreenToWorldPoint(new Vector3(fromEdge, Engine.Screen.Height / 2f, 0f));
        target.Transform.Position = new Vector3(p.X, p.Y, 0f);
        // Far enough from the other edges whatever the screen's size.
        Assert.True(Engine.Screen.Height > 2 * 250 && Engine.Screen.Width > 2 * 250);
        Village.SetTargetObjective(target.Transform);
        var tracker = Village.CurrentPlayer.GetComponentInChildren<PlayerObjectiveTracker>(true);
        Assert.NotNull(tracker);
        Frames(2);
        Assert.Equal(shown, tracker.displayParent.ActiveSelf);
    }

    [Theory]
    [InlineData(-40f, 30f, true)]
    [InlineData(10f, 10f, true)]      // between the edge and the frame: kept as it is
    [InlineData(500f, 500f, false)]   // inside the frame: no arrow
    public void TheEdgeArrowHoldsATargetOffScreenAtTheEdge(float x, float placed, bool shown)
    {
        Ready();
        var canvas = VillageUI.Instance.Transform;
        var rect = Vantor.MenuSystem.MenuLayout.Rect("Edge Arrow", canvas, Vector2.Zero, new Vector2(40, 40));
        var image = rect.GameObject.AddComponent<Engine.UI.Image>();
        var tracker = rect.GameObject.AddComponent<ObjectiveTracker>();
        tracker._arrowImage = image;
        Frames(1);
        // The screen size is passed in, so the result does not hang on the test window. A target
        // at -40 is brought in to 30, while at 400 up it is far from the top and bottom.
        tracker.Place(new Vector3(x, 400f, 0f), 1920f, 1080f);
        Assert.Equal(shown, image.Enabled);
        if (shown) Assert.Equal(placed, tracker.arrowPosition.X);
    }

    [Fact]
    public void TheHudFillsAsManyShardSlotsAsTheShardsTowardTheNextStar()
    {
        Ready();
        // A star takes three shards, so 8 = 2 x 3 + 2 and two of the three slots are full. Set
        // before the display is switched on, which is when the test expects the slots to reflect
        // it.
        Save.StarShards = 8;        // two toward the third star
        Screen.villageHUD.SetStarShardDisplayActive(true);
        Assert.Equal(new[] { 1f, 1f, 0f }, Screen.villageHUD.starShardDisplays.Select(d => d.fillImage.FillAmount));
    }

    [Fact]
    public void TheDrawingHookWithAnUnknownItemSaysSoAndLeavesTheVillageAsItWas()
    {
        Ready();
        var hook = new GameObject("Easel").AddComponent<OpenVillageCreationItem>();
        hook.CreationItemID = "NoSuchItem";
        hook.OnOpenCreationItem();
        // OpenVillage clears the log at its end, so this error cannot stem from loading the scene.
        Assert.True(Log.Contains(LogLevel.Error, "No creation item loaded"));
        Assert.True(Village.CurrentPlayer.ControlActive);
        Assert.True(Screen.villageHUD.IsActive);
        Assert.True(Clock.AllowTimeUpdate);
    }
}
