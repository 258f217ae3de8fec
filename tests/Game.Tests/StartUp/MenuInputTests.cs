/*
 * Drives the title menu, the settings and the credits with simulated keys and gamepad buttons,
 * then checks the selection, the active menu and the label texts. The constructor runs Start, so
 * each test begins with the main menu open. Input goes in through Tap, TapPad or Feed, and Animate
 * or Frames lets the menus react before a test looks at them. OpenCreditsByKeys is the shared way
 * into the credits and always uses the keyboard, even in the tests that go on with a pad.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Game.Tests.StartUp;

public class MenuInputTests : StartUpTest
{
    public MenuInputTests() => Start();

    public enum Device { Keyboard, Pad }

    /// <summary>The same walk by either device: down to the settings, open them, down a row, back out.</summary>
    static (Action down, Action confirm, Action cancel) Controls(Device device)
    {
        // Returns before the pad is connected, so the keyboard case runs without one. The
        // delegates press nothing until they are called.
        if (device == Device.Keyboard) return (() => Tap(Key.DownArrow), () => Tap(Key.Enter), () => Tap(Key.Escape));
        Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
        return (() => TapPad(GamepadElement.DpadDown), () => TapPad(GamepadElement.ActionBottomRow1), () => TapPad(GamepadElement.ActionBottomRow2));
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void ArrowsAndConfirmWalkTheTitleMenuIntoTheSettingsAndCancelLeavesThem(Device device)
    {
        var (down, confirm, cancel) = Controls(device);
        var menu = MainMenu;

        down();
        if (device == Device.Keyboard) Assert.Same(menu.startButton.GameObject, Selected);   // a pad selects it by itself
        down();
        Assert.Same(menu.settingsButton.GameObject, Selected);

        confirm();
        Animate();
        var settings = Find<OptionsMenu>();
        Assert.NotNull(settings);
        Assert.True(settings.IsActive);
        Assert.Same(settings.Rows[0], settings.SelectedRow);

        down();
        Assert.Same(settings.Rows[1], settings.SelectedRow);

        cancel();
        Animate();
        Assert.True(Find<OptionsMenu>() == null);
        Assert.True(menu.IsActive);
    }

    /// <summary>Opens the credits as a player does: down to the third button and confirm.</summary>
    CreditsMenu OpenCreditsByKeys()
    {
        // The first press selects the start button, the second the settings and the third the
        // credits.
        for (int i = 0; i < 3; i++) Tap(Key.DownArrow);
        Assert.Same(MainMenu.creditsButton.GameObject, Selected);
        Tap(Key.Enter);
        Animate();
        var credits = Find<CreditsMenu>();
        Assert.NotNull(credits);
        return credits;
    }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Pad)]
    public void HoldingTheSkipKeyOrButtonForASecondSkipsTheCredits(Device device)
    {
        var credits = OpenCreditsByKeys();
        if (device == Device.Keyboard) Feed.PressKey(Key.Space);
        else
        {
            Feed.ConnectGamepad(PadId, "Xbox 360 Controller");
            Feed.SetGamepadButton(PadId, GamepadElement.ActionBottomRow1, true);
        }
        // 70 frames at 1/60 s are about 1.17 s, just over the second that the hold needs.
        Frames(70);
        Feed.ReleaseKey(Key.Space);
        Feed.SetGamepadButton(PadId, GamepadElement.ActionBottomRow1, false);
        Animate();

        // The variable still holds the reference that was checked as not null, so only the
        // engine's own == can call a closed menu null; Assert.Null would look at the bare
        // reference.
        Assert.True(credits == null);
        Assert.True(MainMenu.IsActive);
    }

    /// <summary>
    /// Looks the menu up at each read, so the credits must be open first.
    /// </summary>
    static TextLabel HoldLabel => Find<CreditsMenu>().skipButton._ButtonHoldText;

    [Theory]
    [InlineData(null, "Hold Space to skip")]
    [InlineData("Xbox 360 Controller", "Hold A to skip")]
    [InlineData("Sony DualShock 4", "Hold \u2715 to skip")]
    [InlineData("Nintendo Switch Pro Controller", "Hold A to skip")]
    public void TheHoldToSkipLabelNamesTheKeyOrButtonOfTheDeviceUsedLast(string pad, string label)
    {
        OpenCreditsByKeys();
        if (pad != null)
        {
            Feed.ConnectGamepad(PadId, pad);
            // The credits were opened by keyboard, so the pad needs an input of its own to become
            // the device used last.
            TapPad(GamepadElement.DpadDown);
        }
        Assert.Equal(label, HoldLabel.Text);
    }

    [Theory]
    [InlineData(SupportedLanguages.Japanese, "Spaceを長押しでスキップ")]
    [InlineData(SupportedLanguages.Chinese_Traditional, "長按Space以略過")]
    [InlineData(SupportedLanguages.Russian, "Удерживайте Space, чтобы пропустить")]
    public void TheHoldToSkipLabelStaysOnOneLineSoNoWordIsBroken(SupportedLanguages language, string label)
    {
        GameManager.Instance.SetLanguage(language);
        OpenCreditsByKeys();
        HoldLabel.ForceMeshUpdate();
        Assert.Equal(label, HoldLabel.Text);
        Assert.Equal(1, HoldLabel.LineCount);
    }
}
