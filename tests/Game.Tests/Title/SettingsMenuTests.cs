/*
 * Runs the options menu and the controls screen inside the small running game that TitleTest
 * starts. A test opens a screen through the menu manager, waits for its animation, then acts
 * through the menu's methods, its arrows and sliders, or simulated keys and sticks. Results are
 * read from the save, the mixer, the pending screen request and the widgets themselves. Separate
 * classes cover the options menu on PC, both screens on a phone, and the controls screen on PC.
 */
using Engine;
using Engine.Input;
using Engine.Text;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Game.Tests.Title;

public class SettingsMenuTests : TitleTest
{
    /// <summary>
    /// The flag tells the menu whether it was opened from the title or from the village, which
    /// decides if the reset is offered. The menu is looked up after the animation has run.
    /// </summary>
    OptionsMenu Open(bool fromMain = true)
    {
        Manager.OpenOptionsMenu(fromMain, null);
        Animate();
        return Find<OptionsMenu>();
    }

    /// <summary>
    /// The order is part of the check, since the gamepad walks through Rows from first to last and
    /// wraps around.
    /// </summary>
    [Fact]
    public void OnPCTheRowsAreResolutionFullScreenMusicEffectsAndLanguage()
    {
        var menu = Open();
        Assert.Equal(new[] { menu.resoultionSelection_PC, menu.fullScreenToggle_PC, menu.musicVolume_PC, menu.sfxVolume_PC, menu.languageSelection_PC }, menu.Rows);
        Assert.True(menu.PCOptions.ActiveSelf);
        Assert.False(menu.ConsoleOptions.ActiveSelf);
    }

    /// <summary>
    /// The resolution in force runs at 144 while the list has 1600 x 900 at 60, so the row must
    /// match by width and height alone to land on index 1.
    /// </summary>
    [Fact]
    public void TheResolutionRowStartsAtTheResolutionInForce()
    {
        Game.CurrentResolution = new MenuHelper.SupportedResolutionData(1600, 900, 144);
        var menu = Open();
        Assert.Equal(1, menu.resoultionSelection.CurrentArrowIndex);
        Assert.Equal(1, Save.CurrentResolutionIndex);
        Assert.Equal("1600 X 900", menu.resoultionSelection.arrowDisplay.DisplayText.texts[0].Text);
    }

    [Fact]
    public void AChosenResolutionSurvivesSwitchingFullScreenOff()
    {
        var menu = Open();
        menu.SetResolutionIndex(0);
        Assert.Equal(Resolutions[0], Save.CurrentResolution);
        Assert.Equal((1280, 720, FullScreenMode.FullScreenWindow), Screen.PendingResolution);

        menu.SetWindowMode(false);

        Assert.False(Save.IsFullScreen);
        Assert.Equal((1280, 720, FullScreenMode.Windowed), Screen.PendingResolution);
        Assert.Equal(Resolutions[0], Game.CurrentResolution);
    }

    [Fact]
    public void AResolutionIndexOutOfRangeIsLoggedAndChangesNothing()
    {
        var menu = Open();
        var before = Save.CurrentResolution;
        // Start-up may have left a request pending; it is taken away so that the null below speaks
        // for this call. Index 3 is one past the last of the three resolutions.
        Screen.TakeResolutionRequest();
        menu.SetResolutionIndex(3);
        Assert.True(Log.Contains(LogLevel.Error, "Resoultion outside of index range"));
        Assert.Equal(before, Save.CurrentResolution);
        Assert.Null(Screen.PendingResolution);
    }

    [Fact]
    public void SlidersSetTheVolumesClampedAndClosingQueuesASave()
    {
        var menu = Open();
        menu.musicVolume.slider.Value = 0.5f;
        menu.SetSFXVolume(3f);
        Assert.Equal(0.5f, Save.CurrentMusicLevel);
        Assert.Equal(1f, Save.CurrentSFXLevel);
        Assert.True(Mixer.GetFloat(GameManager.MusicVolumeParameter, out var db));
        Assert.Equal(-13.86f, db, 2);

        // The volume changes above may have queued a save already, so the queue is cleared and a
        // true SaveQueued can then come from closing.
        Game.ResetSaveQueue();
        menu.ClosePressed();
        Assert.True(Game.SaveQueued);
    }

    /// <summary>
    /// The row has ten entries: left from 0 wraps to 9, which is Russian, and right from 9 wraps to
    /// 0, which is English. The index moves at once, but the language itself is checked after the
    /// ten frames in which the popup closes.
    /// </summary>
    [Fact]
    public void TheLanguageRowWrapsAroundAndSwitchesBehindTheLoadingPopup()
    {
        var menu = Open();
        var row = menu.languageSelection;
        row.arrowDisplay.LeftArrow.OnClick();
        Assert.Equal(9, row.CurrentArrowIndex);
        Assert.True(menu.LoadingPopup.ActiveSelf);
        Frames(10);
        Assert.False(menu.LoadingPopup.ActiveSelf);
        Assert.Equal(SupportedLanguages.Russian, Save.CurrentLanguage);
        Assert.Equal("Русский", row.arrowDisplay.DisplayText.texts[0].Text);

        row.arrowDisplay.RightArrow.OnClick();
        Frames(10);
        Assert.Equal(0, row.CurrentArrowIndex);
        Assert.Equal("en", Localization.CurrentLanguage.Code);
    }

    /// <summary>
    /// All three settings are moved away from their defaults first, so a kept value can be told
    /// from a reset one: the volume returns from 0.2 to 1, while German and windowed mode stay. The
    /// popup needs its opening animation before Yes is pressed.
    /// </summary>
    [Fact]
    public void AResetKeepsLanguageResolutionAndFullScreenAndShowsTheFreshVolumes()
    {
        var menu = Open();
        menu.SetMusicVolume(0.2f);
        menu.SetWindowMode(false);
        menu.StartLanguageLoad((int)SupportedLanguages.German);
        Frames(10);

        menu.ResetSavePressed();
        Animate();
        menu.popupMenu.OnYesPressed();

        Assert.Equal(1f, menu.musicVolume.slider.Value);
        Assert.Equal(SupportedLanguages.German, Save.CurrentLanguage);
        Assert.False(Save.IsFullScreen);
        Assert.False(menu.fullScreenToggle.toggle.IsOn);
        Assert.Equal((int)SupportedLanguages.German, menu.languageSelection.CurrentArrowIndex);
    }

    /// <summary>
    /// Hiding the button is not enough, as Q could still reach the reset; the confirmation popup
    /// must stay closed too.
    /// </summary>
    [Fact]
    public void FromTheVillageTheResetIsNotOfferedAndItsShortcutDoesNothing()
    {
        var menu = Open(fromMain: false);
        Assert.False(menu.resetSaveButton.GameObject.ActiveSelf);
        Tap(Key.Q);
        Animate();
        Assert.False(menu.popupMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheControlsShortcutOpensTheControlsScreen()
    {
        Open();
        Tap(Key.E);
        Animate();
        Assert.NotNull(Find<ControllerMapMenu>());
    }

    /// <summary>
    /// At 60 frames a second the repeat delay is 20 frames. With the stick held down, the selection
    /// moves within 2 frames, has not moved again after 12 (0.2 s), and has moved once more after
    /// 22 (0.37 s).
    /// </summary>
    [Fact]
    public void AGamepadHighlightsTheFirstRowAndTheStickMovesItAtMostEveryThirdOfASecond()
    {
        var menu = Open();
        UseGamepad();
        Assert.Same(menu.Rows[0], menu.SelectedRow);
        Assert.True(menu.Rows[0].selectedHighlight.GameObject.ActiveSelf);

        Stick(GamepadElement.LeftStickY, -1f);
        Frames(2);
        Assert.Same(menu.Rows[1], menu.SelectedRow);
        Frames(10);
        Assert.Same(menu.Rows[1], menu.SelectedRow);
        Frames(10);
        Assert.Same(menu.Rows[2], menu.SelectedRow);
        Stick(GamepadElement.LeftStickY, 0f);
        Assert.False(menu.Rows[0].selectedHighlight.GameObject.ActiveSelf);
    }

    [Fact]
    public void HoldingTheStickOnTheLanguageRowChangesTheLanguageOnceEveryThirdOfASecondAtMost()
    {
        var menu = Open();
        UseGamepad();
        Stick(GamepadElement.LeftStickY, 1f);    // up from the first row wraps to the last: the language
        Frames(2);
        Stick(GamepadElement.LeftStickY, 0f);
        Assert.Same(menu.languageSelection, menu.SelectedRow);

        // The same delay applies sideways: one step within 2 frames, none further by frame 16, a
        // second by frame 22. The stick is then released so that no third step follows while index
        // 2, Italian, is being loaded.
        Frames(15);                              // past the row's own delay
        Stick(GamepadElement.LeftStickX, 1f);
        Frames(2);
        Assert.Equal(1, menu.languageSelection.CurrentArrowIndex);
        Frames(14);
        Assert.Equal(1, menu.languageSelection.CurrentArrowIndex);
        Frames(6);
        Assert.Equal(2, menu.languageSelection.CurrentArrowIndex);
        Stick(GamepadElement.LeftStickX, 0f);
        Frames(10);
        Assert.Equal(SupportedLanguages.Italian, Save.CurrentLanguage);
    }
}

public class PhoneSettingsMenuTests : TitleTest
{
    /// <summary>
    /// The platform goes through the base constructor because that is where the game starts;
    /// setting it in this body would come after the options were applied.
    /// </summary>
    public PhoneSettingsMenuTests() : base(platform: "ANDROID") { }

    [Fact]
    public void OnAPhoneTheSettingsShowMusicEffectsAndLanguageOnly()
    {
        Manager.OpenOptionsMenu(true, null);
        Animate();
        var menu = Find<OptionsMenu>();
        Assert.Equal(new[] { menu.musicVolume_Consoles, menu.sfxVolume_Consoles, menu.languageSelection_Consoles }, menu.Rows);
        Assert.False(menu.PCOptions.ActiveSelf);
        Assert.True(menu.ConsoleOptions.ActiveSelf);
    }

    /// <summary>
    /// The picture held in iosControlLayout also serves Android.
    /// </summary>
    [Fact]
    public void OnAPhoneTheControlsScreenShowsTheTouchPicture()
    {
        Manager.OpenControllerMap(null);
        Animate();
        var map = Find<ControllerMapMenu>();
        Assert.True(map.iosControlLayout.ActiveSelf);
        Assert.False(map.keyboardControlLayout.ActiveSelf);
    }
}

public class ControlsScreenTests : TitleTest
{
    ControllerMapMenu Open()
    {
        Manager.OpenControllerMap(null);
        Animate();
        return Find<ControllerMapMenu>();
    }

    /// <summary>
    /// The key labels follow the layout along with the input maps: the keys shown as W and A on
    /// QWERTY read Z and Q on AZERTY.
    /// </summary>
    [Fact]
    public void OnPCWithTheKeyboardChoosingAzertyRelabelsTheKeysAndSavesTheLayout()
    {
        var map = Open();
        Assert.True(map.keyboardControlLayout.ActiveSelf);
        Assert.Equal(("W", "A"), (map.WText.Text, map.AText.Text));

        map.keyboardMapSelection.arrowDisplay.RightArrow.OnClick();

        Assert.Equal(KeyboardLayouts.AZERTY, Save.KeyboardLayout);
        Assert.Equal(("Z", "Q"), (map.WText.Text, map.AText.Text));
        Assert.Equal(StandardMaps.AzertyLayout, MyInputManager.Instance.KeyboardLayoutName);
    }

    [Fact]
    public void APadTakingOverSwapsThePictures()
    {
        var map = Open();
        UseGamepad();
        Assert.True(map.xboxControlLayout.ActiveSelf);
        Assert.False(map.keyboardControlLayout.ActiveSelf);
    }

    /// <summary>
    /// The known layouts are QWERTY and AZERTY, so 2 is the first index out of range and the saved
    /// layout must not change.
    /// </summary>
    [Fact]
    public void ALayoutIndexOutOfRangeIsLogged()
    {
        var map = Open();
        map.SetKeyboardLayout(2);
        Assert.True(Log.Contains(LogLevel.Error, "Trying to set index for Keyboard layout outside of range."));
        Assert.Equal(KeyboardLayouts.QWERTY, Save.KeyboardLayout);
    }
}
