using Engine;
using Vantor.MenuSystem;

namespace Game.Tests.StartUp;

/// <summary>
/// The settings on a display that offers only its own size, in a 1280 x 720 window: what a fresh
/// start under a virtual display (or on a display without that mode) gets.
/// </summary>
public class ScreenSettingsTests : StartUpTest
{
    static readonly Resolution Display = new(1920, 1080, 60);

    protected override void Prepare()
    {
        Screen.ReportDisplay(new[] { Display }, Display);
        Screen.ReportWindow(1280, 720, FullScreenMode.Windowed, 96f);
    }

    public override void Dispose()
    {
        Screen.ReportDisplay(new[] { new Resolution(1280, 720, 60) }, new Resolution(1280, 720, 60));
        Screen.ReportWindow(1280, 720, FullScreenMode.Windowed, 96f);
        Screen.TakeResolutionRequest();
        base.Dispose();
    }

    OptionsMenu OpenSettings()
    {
        MainMenu.OpenSettings();
        Animate();
        return Find<OptionsMenu>();
    }

    static string Shown(OptionUIElement row) => row.arrowDisplay.DisplayText.texts[0].Text;

    [Fact]
    public void TheResolutionRowShowsTheWindowsSizeThoughTheDisplayDoesNotListIt()
    {
        Start();
        var settings = OpenSettings();

        Assert.Equal("1280 X 720", Shown(settings.resoultionSelection));
        Assert.Equal(new[] { "1280 X 720", "1920 X 1080" }, Vantor.Managers.GameManager.Instance.SupportedResolutions.Select(r => r.ToString()));
    }

    [Theory]
    [InlineData(FullScreenMode.Windowed, false)]          // the window manager did not maximize it (none runs under Xvfb)
    [InlineData(FullScreenMode.MaximizedWindow, true)]
    [InlineData(FullScreenMode.FullScreenWindow, true)]
    public void TheFullScreenToggleShowsTheModeTheWindowIsIn(FullScreenMode window, bool ticked)
    {
        Start();
        Assert.True(GameSave.CurrentSave.IsFullScreen);     // a fresh save asks for full screen
        Screen.ReportWindow(1280, 720, window, 96f);

        Assert.Equal(ticked, OpenSettings().fullScreenToggle.toggle.IsOn);
    }
}
