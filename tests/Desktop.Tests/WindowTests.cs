/*
 * Runs the game as a separate process with chosen flags and environment, then checks what it
 * leaves behind: the pixels of a screenshot, its exit code, its error output and its Player.log.
 * Most tests run to the end in one call, while the drag and resize tests start the game, drive its
 * window with xdotool and then wait for it to exit. The number passed with --frames sets the
 * length of a run and so how far the scene has got in the picture. Each test works in a temporary
 * folder of its own, but the display and its pointer are shared, which is why the window tests
 * form a collection that does not run in parallel.
 */
using Engine;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;
using P = Sketchbound.Desktop.TestScenes.TestPatternPainter;

namespace Desktop.Tests;

/// <summary>
/// Classes that carry this collection's name run one after another and not beside other
/// collections. Windows are looked up by name and keys and pointer belong to the whole display, so
/// two games at once would disturb each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>Starts the real window under the display and reads back what it drew.</summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    const int Tolerance = 4; // filtering and colour conversion may move a channel by a step or two

    static void AssertNear(Color32 expected, Color32 actual, string where) => Screenshot.AssertNear(expected, actual, Tolerance, where);

    /// <summary>
    /// The picture shows the scene after the given number of frames, so the count decides which
    /// stage of an animated part is seen.
    /// </summary>
    static Screenshot RunAndShoot(TempFolder temp, int frames) =>
        Screenshot.Take(EngineTestScene.Name, frames, temp.File("frame.png"), temp.File("data"));

    [SkippableFact]
    public void WindowShowsTheEngineTestSceneInTheScreenshot()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        // Sixty frames are more than the strip's 32 columns need at one column a frame, so the
        // strip is finished in the picture.
        var shot = RunAndShoot(temp, frames: 60);

        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        AssertNear(P.Background, shot.At(20, 20), "background");
        AssertNear(P.Red, shot.At(P.RedRect), "red quad");
        AssertNear(P.Green, shot.At(P.GreenRect, 0.25f), "green quad");
        // Colours given as literals in this test are the results of blending two layers, which is
        // what these checks are about.
        AssertNear(new Color32(40, 200, 255, 255), shot.At(P.AdditiveRect), "additive blue over green");
        AssertNear(P.Blue, shot.At(P.BlueRect), "blue quad");
        // The checker texture is four pixels wide and high, and the fractions hit pixel centres:
        // 0.5/4 = 0.125, 1.5/4 = 0.375 and 3.5/4 = 0.875. Away from the pixel edges, filtering
        // does not mix neighbours into the sample. The vertical fraction counts from the top, so a
        // texture drawn upside down would fail here.
        AssertNear(P.TopRow, shot.At(P.CheckerRect, 0.125f, 0.125f), "texture's top row at the top of the quad");
        AssertNear(P.CheckerLight, shot.At(P.CheckerRect, 0.125f, 0.875f), "texture's bottom-left pixel");
        AssertNear(P.CheckerDark, shot.At(P.CheckerRect, 0.375f, 0.875f), "its right neighbour");
        // This sample and the next lie in the same quad, with the edge of the clip between them.
        AssertNear(P.White, shot.At(P.ClippedRect, 0.25f), "clipped quad inside its clip");
        AssertNear(P.Background, shot.At(P.ClippedRect, 0.75f), "clipped quad outside its clip");
        // 0.95 of 32 columns falls in column 30 counted from zero, one of the last to be
        // rewritten.
        AssertNear(P.StripDone, shot.At(P.StripRect, 0.95f), "texture rewritten column by column");
        AssertNear(new Color32(100, 200, 0, 255), shot.At(P.MultiplyRect), "multiplied over grey");
        AssertNear(new Color32(200, 100, 100, 255), shot.At(P.PremultipliedRect), "premultiplied half red over grey");
    }

    [SkippableFact]
    public void TextureChangesReachTheWindowFrameByFrame()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        // The painter wakes when the scene activates and rewrites one column per frame from then on.
        var shot = RunAndShoot(temp, frames: 12);
        // Half a column in from either edge is the centre of the first and the last column. After
        // 12 frames at one column each, the first of the 32 is done and the last is still
        // untouched, which shows that changes arrive gradually and not all at once.
        AssertNear(P.StripDone, shot.At(P.StripRect, 0.5f / P.StripColumns), "first column");
        AssertNear(P.StripStart, shot.At(P.StripRect, 1 - 0.5f / P.StripColumns), "last column, not yet rewritten");
    }

    /// <summary>The one line a failed start printed, after checking its exit code.</summary>
    static string OnlyLine(DesktopProcess.Result result, int exitCode)
    {
        // The exit code is compared first, so a start that failed for another reason shows up as
        // that and not as a wrong message.
        Assert.Equal(exitCode, result.ExitCode);
        // Single fails on no line as well as on several, so a stack trace under the message would
        // not pass. Dropping empty entries removes the piece after the final line break.
        return Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The cases are a value that is no number, a zero, a missing value, an unknown flag, an
    /// unknown platform, an unknown scene, a screenshot without a frame count and a screenshot that
    /// is not a png. The theory is not skipped without a display, so the arguments have to be
    /// judged before the display is opened; otherwise such a machine would answer 3 instead of 2.
    /// </summary>
    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--platform", "TOASTER")]
    [InlineData("--scene", "No Such Scene")]
    [InlineData("--screenshot", "frame.png")]
    [InlineData("--frames", "5", "--screenshot", "frame.txt")]
    public void BadCommandLineExitsWithTwoAndOneLine(params string[] args)
    {
        Assert.StartsWith("Sketchbound: ", OnlyLine(DesktopProcess.Run(args), exitCode: 2));
    }

    /// <summary>
    /// Also run on machines without a display, so exit code 4 is only reached if the data folder is
    /// tried before the display.
    /// </summary>
    [Theory]
    [InlineData(false)]   // a folder that cannot be made
    [InlineData(true)]    // a file where the folder should be
    public void AnUnusableDataFolderExitsWithFourAndOneLine(bool fileInItsPlace)
    {
        using var temp = new TempFolder();
        // Linux lets no process create folders directly under /proc, not even root, so this fails
        // whoever runs the tests.
        string data = "/proc/sketchbound-cannot-be-here";
        if (fileInItsPlace)
        {
            data = temp.File("data");
            File.WriteAllText(data, "not a folder");
        }
        var line = OnlyLine(DesktopProcess.Run(new[] { "--frames", "5", "--data", data }), exitCode: 4);
        Assert.StartsWith("Sketchbound: the data folder cannot be used", line);
    }

    [Theory]
    [InlineData("DISPLAY", ":4711")]            // a display nobody serves
    [InlineData("SDL_VIDEODRIVER", "dummy")]    // a display that cannot show a graphics device
    public void UnusableDisplayExitsWithThreeAndOneLine(string variable, string value)
    {
        using var temp = new TempFolder();
        // The Wayland variables are nulled so that the video library does not find a Wayland
        // session when the X display fails.
        var environment = new Dictionary<string, string> { [variable] = value, ["WAYLAND_DISPLAY"] = null, ["XDG_RUNTIME_DIR"] = null };
        // In the driver case the machine's own display is passed on, leaving the driver as the
        // thing that is wrong. Where none is set, the unserved number is used and exit code 3 is
        // still right.
        if (variable != "DISPLAY") environment["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") ?? ":4711";
        var result = DesktopProcess.Run(new[] { "--frames", "5", "--data", temp.File("data") }, environment: environment);
        // The prefix ends after "no " so that it fits both causes.
        Assert.StartsWith("Sketchbound: no ", OnlyLine(result, exitCode: 3));
    }

    /// <summary>
    /// Takes the display away itself, so it needs no skip. OnlyLine rules out the stack trace,
    /// which would add lines.
    /// </summary>
    [Fact]
    public void NoDisplayExitsWithThreeAndNoStackTrace()
    {
        using var temp = new TempFolder();
        var result = DesktopProcess.Run(new[] { "--frames", "5", "--data", temp.File("data") }, withoutDisplay: true);
        Assert.Contains("no display", OnlyLine(result, exitCode: 3));
    }

    /// <summary>Starts the engine test scene, to be driven with xdotool, and waits for its window.</summary>
    static DesktopProcess.Running StartEngineScene(TempFolder temp, int frames, string png, out string window)
    {
        // Returns while the game is still running. The run ends by itself after the given frames,
        // and the caller reads the picture only after WaitForExit and disposes of the returned
        // process.
        var running = DesktopProcess.Start(new[] { "--frames", frames.ToString(), "--screenshot", png, "--data", temp.File("data"), "--scene", EngineTestScene.Name });
        window = Xdotool.WaitForWindow();
        return running;
    }

    [SkippableFact]
    public void DraggingWithAButtonHeldKeepsMovingThePointer()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var png = temp.File("drag.png");
        // At sixty frames a second 200 frames last about 3.3 seconds. The sleeps below add up to
        // one second, so the drag is over before the last frame is drawn.
        using var running = StartEngineScene(temp, 200, png, out var window);
        try
        {
            Thread.Sleep(500);
            Xdotool.Run("mousemove", "--window", window, "200", "200", "mousedown", "1");
            Thread.Sleep(300);
            Xdotool.Run("mousemove", "--window", window, "500", "300");
            Thread.Sleep(200);
            // No release is sent before the game exits, so the last frame has to show the pointer
            // as held.
            Xdotool.Run("mousemove", "--window", window, "900", "500");
            var result = running.WaitForExit();
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        }
        finally
        {
            // The button press lives in the display and outlasts the game, so it is released here
            // even when an assertion above has failed.
            Xdotool.Run("mouseup", "1", "mousemove", "0", "0"); // leave the pointer off every later window
        }
        var shot = new Screenshot(png);
        var screen = new ScreenTransform(shot.Width, shot.Height);
        // Xdotool counts in window pixels and At in virtual ones. With a 1280x720 window on the
        // 1920x1080 virtual screen the factor is 1.5, so 900, 500 becomes 1350, 750.
        var end = screen.WindowToVirtual(new System.Numerics.Vector2(900, 500));
        var start = screen.WindowToVirtual(new System.Numerics.Vector2(200, 200));
        AssertNear(P.PointerHeld, shot.At(end.X, end.Y), "marker at the end of the drag, button still held");
        // The drag starts on the red quad, so red here means that no marker was left behind.
        AssertNear(P.Red, shot.At(start.X, start.Y), "where the drag began, under the pointer no more");
    }

    [SkippableFact]
    public void ResizedWindowKeepsTheVirtualScreenLetterboxed()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var png = temp.File("square.png");
        // 150 frames last about 2.5 seconds, which leaves the game time to draw in its new size
        // after the resize at 0.3 seconds.
        using var running = StartEngineScene(temp, 150, png, out var window);
        Thread.Sleep(300);
        Xdotool.Run("windowsize", window, "960", "960");
        var result = running.WaitForExit();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var shot = new Screenshot(png);
        Assert.Equal((960, 960), (shot.Width, shot.Height));
        // A 960 pixel wide window shows the 16:9 picture 540 pixels high, leaving 210 above and
        // below. At half scale that is 420 virtual units, so the heights -100 and 1180 lie outside
        // the 1080 high picture but inside the bars.
        AssertNear(new Color32(0, 0, 0, 255), shot.At(960, -100), "bar above");
        AssertNear(new Color32(0, 0, 0, 255), shot.At(960, 1180), "bar below");
        AssertNear(P.Red, shot.At(P.RedRect), "red quad in the scaled picture");
        // The same half of the quad as in the unscaled window has to be cut away; a clip kept in
        // the old window's pixels would cut elsewhere.
        AssertNear(P.Background, shot.At(P.ClippedRect, 0.75f), "clip scaled with the picture");
    }

    [SkippableFact]
    public void RunWritesPlayerLogWithItsFlagsAndHoldsSixtyFramesASecond()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var result = DesktopProcess.Run(new[] { "--frames", "90", "--data", data, "--developer", "--platform", "SWITCH", "--scene", EngineTestScene.Name });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("platform SWITCH", log);
        Assert.Contains("developer mode on", log);
        // Ninety frames take 1.5 seconds at the target rate. The captured group is the rate the
        // game worked out itself.
        var rate = System.Text.RegularExpressions.Regex.Match(log, @"Ran 90 frames in [0-9.]+ s \(([0-9.]+) frames a second\)");
        Assert.True(rate.Success, log);
        double fps = double.Parse(rate.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(fps, 20, 62); // never faster than the target; a busy machine may be slower
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(4)]
    public void FramesNRunsExactlyNFramesAndDrawsEachOfThem(int frames)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var result = DesktopProcess.Run(new[] { "--frames", frames.ToString(), "--data", data, "--scene", EngineTestScene.Name });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        // The rate is optional in the pattern, so a line without one passes as well. Both counts
        // have to equal the request: the first catches a run that is a frame too long or short,
        // the second a frame that was run but not drawn.
        Assert.Matches($@"Ran {frames} frames in [0-9.]+ s( \([0-9.]+ frames a second\))?, {frames} of them drawn", log);
    }

    [SkippableTheory]
    [InlineData(WindowModeTestScenes.Windowed, WindowModeTestScenes.WindowedWidth, WindowModeTestScenes.WindowedHeight)]
    [InlineData(WindowModeTestScenes.FullScreen, 1920, 1080)] // the virtual display's size
    public void GameCanAskForAnotherWindowSizeOrFullScreen(string scene, int width, int height)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("mode.png");
        // The picture has the window's size, so its width and height show whether the scene's
        // request was met.
        var shot = Screenshot.Take(scene, 40, png, temp.File("data"));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        AssertNear(P.Blue, shot.At(P.BlueRect), "the scene, scaled to the new size");
    }

    [SkippableFact]
    public void TextureChangesUploadOnlyTheirDirtyRegion()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        // Sixty frames cover all 32 column rewrites, so the upload total is complete when the run
        // ends.
        var result = DesktopProcess.Run(new[] { "--frames", "60", "--data", data, "--scene", EngineTestScene.Name });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        var uploads = System.Text.RegularExpressions.Regex.Match(log, @"Texture uploads: ([0-9]+) pixels");
        Assert.True(uploads.Success, log);
        long pixels = long.Parse(uploads.Groups[1].Value);
        // Each texture once whole (strip 32x32, checker 4x4), then one 32-pixel column per rewritten frame;
        // uploading whole textures on every change would be about 32 times as much.
        const int stripWhole = P.StripColumns * P.StripColumns, checkerWhole = 16, column = P.StripColumns;
        // The lower bound is 32 x 32 + 16 = 1040 pixels, both textures once. The upper adds 32
        // columns of 32 pixels, giving 2064. Columns rewritten before the first upload go up with
        // the whole texture, so a total between the two is right as well.
        Assert.InRange(pixels, stripWhole + checkerWhole, stripWhole + checkerWhole + P.StripColumns * column);
    }

    [SkippableFact]
    public void WithoutASoundDeviceTheGameRunsSilent()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var png = temp.File("silent.png");
        // An audio driver that does not exist leaves the sound library without any device.
        var result = DesktopProcess.Run(new[] { "--frames", "20", "--screenshot", png, "--data", data, "--scene", EngineTestScene.Name },
            environment: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        Assert.Contains("running silent", File.ReadAllText(Path.Combine(data, "Player.log")));
        // Together with exit code 0 this shows that the missing device costs the sound and nothing
        // else.
        AssertNear(P.Red, new Screenshot(png).At(P.RedRect), "the picture, drawn as usual");
    }

    [SkippableFact]
    public void ScreenshotThatCannotBeWrittenFailsTheRun()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        // A plain file stands where the screenshot path needs a folder, so the picture cannot be
        // created.
        File.WriteAllText(temp.File("not-a-folder"), "");
        var result = DesktopProcess.Run(new[] { "--frames", "5", "--screenshot", temp.File("not-a-folder/frame.png"), "--data", temp.File("data"), "--scene", EngineTestScene.Name });
        // Code 1 differs from the 2, 3 and 4 of a refused start. The error text is only searched
        // here, so other lines may stand beside it.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("screenshot could not be written", result.Stderr);
    }
}
