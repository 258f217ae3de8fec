/*
 * Checks Screen as the meeting point of game and window: the game leaves a resolution request, the
 * window side takes it, and reports flow back through ReportDisplay and ReportWindow. Screen keeps
 * this in static state, so tests that report values put the earlier ones back in a finally block,
 * and Dispose drops a request left waiting.
 */
using Engine;

namespace Engine.Tests.Runtime;

public class ScreenTests : WorldTest
{
    /// <summary>
    /// Taking the request also clears it. The FullScreen test ends with one pending, which would
    /// otherwise be seen by the next test.
    /// </summary>
    public override void Dispose()
    {
        Screen.TakeResolutionRequest();
        base.Dispose();
    }

    [Fact]
    public void ResolutionRequestWaitsForTheWindowAndTheLastOneWins()
    {
        Screen.SetResolution(1024, 768, FullScreenMode.Windowed);
        Screen.SetResolution(1600, 900, FullScreenMode.FullScreenWindow);
        // PendingResolution only looks, while TakeResolutionRequest returns the same value and
        // empties it.
        Assert.Equal((1600, 900, FullScreenMode.FullScreenWindow), Screen.PendingResolution);
        Assert.Equal((1600, 900, FullScreenMode.FullScreenWindow), Screen.TakeResolutionRequest());
        Assert.Null(Screen.PendingResolution);
    }

    [Fact]
    public void ResolutionThatIsNoSizeIsRefusedWithAnError()
    {
        // A width of zero leaves nothing pending, and the error quotes the refused size.
        Screen.SetResolution(0, 720, FullScreenMode.Windowed);
        Assert.Null(Screen.PendingResolution);
        Assert.True(Log.Contains(LogLevel.Error, "0 x 720"));
    }

    [Fact]
    public void DisplayModesAreListedOnceSmallestFirst()
    {
        var before = (Screen.Resolutions, Screen.CurrentResolution);
        try
        {
            // The larger mode comes first and twice, so both the sorting and the removal of
            // duplicates have work to do.
            Screen.ReportDisplay(new[] { new Resolution(1920, 1080, 60), new Resolution(800, 600, 60), new Resolution(1920, 1080, 60) }, new Resolution(1920, 1080, 60));
            Assert.Equal(new[] { new Resolution(800, 600, 60), new Resolution(1920, 1080, 60) }, Screen.Resolutions);
        }
        finally { Screen.ReportDisplay(before.Resolutions, before.CurrentResolution); }
    }

    [Fact]
    public void GameSeesTheVirtualScreenWhateverTheWindowSize()
    {
        var before = (Screen.WindowWidth, Screen.WindowHeight, Screen.FullScreenMode, Screen.Dpi);
        try
        {
            Screen.ReportWindow(800, 600, FullScreenMode.Windowed, 96);
            Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
            Assert.Equal((800, 600), (Screen.WindowWidth, Screen.WindowHeight));
            // The request takes the window's 800 x 600, not the 1920 x 1080 that the game sees.
            Screen.FullScreen = true;
            Assert.Equal((800, 600, FullScreenMode.FullScreenWindow), Screen.PendingResolution);
        }
        finally { Screen.ReportWindow(before.WindowWidth, before.WindowHeight, before.FullScreenMode, before.Dpi); }
    }
}
