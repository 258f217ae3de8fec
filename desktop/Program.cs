/*
 * Takes the desktop game from its command line to a process exit code. Main registers the scenes,
 * parses and applies the options, points the log at the data folder and checks that a display is
 * named, then builds and runs the game. Known failures go through Fail, which reports the reason
 * and hands back the code for Main to return. Once the game is being created, every way out passes
 * the finally block, which disposes the game and runs Shutdown; the earlier returns skip both.
 */
using Engine;
using Sketchbound.Desktop.TestScenes;

namespace Sketchbound.Desktop;

public static class Program
{
    public const int ExitNormal = 0;
    public const int ExitCrashed = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitNoDisplay = 3;
    /// <summary>The data folder (for the log, the save and the settings) cannot be made or written.</summary>
    public const int ExitDataFolderUnusable = 4;

    /// <summary>The scene the game starts in when no --scene is given: the splash, which loads "Main".</summary>
    public const string DefaultScene = GameScenes.SplashSceneName;

    public static int Main(string[] args)
    {
        // The game's code first: it names itself (the data folder, the window title, these messages).
        GameScenes.Register();
        var options = LaunchOptions.Parse(args);
        if (options.Error != null) return Fail(ExitBadCommandLine, $"{options.Error} ({LaunchOptions.Usage})");

        // The scenes must be registered before the check below, which accepts registered names
        // only and lists them when the requested one is unknown.
        EngineTestScene.Register();
        GraphicsTestScene.Register();
        InputEchoScene.Register();
        WindowModeTestScenes.Register();
        UiTestScene.Register();
        TitleMenusTestScene.Register();
        MenusTestScene.Register();
        MenusIITestScene.Register();
        EntitiesTestScene.Register();
        EntityStatesTestScene.Register();
        EnemiesDoviTestScene.Register();
        EnemiesBubbleTestScene.Register();
        EnemiesHoppersTestScene.Register();
        EnemiesShootersTestScene.Register();
        EnemiesRollersTestScene.Register();
        EnemiesGrabbersTestScene.Register();
        TerrainTestScene.Register();
        LaunchersTestScene.Register();
        HeroAppearanceTestScene.Register();
        VillageTestScene.Register();
        StoryTestScene.Register();
        HeroTestScene.Register();
        NavigationTestScene.Register();
        CanvasTestScene.Register();
        CreationToolTestScene.Register();
        BuildModeTestScene.Register();
        LevelTourTestScene.Register();
        VillageTourTestScene.Register();
        string scene = options.SceneName ?? DefaultScene;
        if (!SceneManager.IsRegistered(scene))
            return Fail(ExitBadCommandLine, $"unknown scene '{scene}' (known: {string.Join(", ", SceneManager.RegisteredNames.OrderBy(n => n))})");

        // Has to come before the log is opened: a data folder given in the options changes
        // PersistentDataPath, which the log's path is built from.
        ApplyOptions(options, args);
        try { Log.SetFile(Path.Combine(Application.PersistentDataPath, "Player.log")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(ExitDataFolderUnusable, $"the data folder cannot be used: {e.Message}");
        }
        if (!HasDisplay()) return Fail(ExitNoDisplay, "no display: DISPLAY is not set (run under xvfb-run to play headless)");
        Log.Info($"{Application.ProductName} starting: scene \"{scene}\", platform {Application.PlatformName}, developer mode {(Application.IsDeveloperBuild ? "on" : "off")}, data {Application.PersistentDataPath}");

        // Declared outside the try so that the exception filter and the finally block can see it.
        // It stays null when the constructor throws, which the filter counts as a failure to open
        // the window.
        SketchboundGame game = null;
        try
        {
            Platform.SdlWindow.PreferX11WhenOnlyXIsNamed();
            game = new SketchboundGame(options, scene, EngineTestScene.FeedsFor(scene));
            // With a display set but unreachable, SDL quietly falls back to a driver that shows nothing.
            string driver = Platform.SdlWindow.VideoDriver();
            // VideoDriver gives "" when SDL names no driver or cannot be called, so that case ends
            // here too. With "dummy", for example, the second message is used and names the
            // driver.
            if (Platform.SdlWindow.IsHeadless(driver))
            {
                string display = Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
                return Fail(ExitNoDisplay, driver.Length == 0
                    ? $"no display: {display} cannot be reached"
                    : $"no display: {display} cannot be reached (SDL fell back to its {driver} driver)");
            }
            // An exception leaving Run gives ExitNoDisplay while Started is false and ExitCrashed
            // after that.
            game.Run();
        }
        catch (Exception e) when (game == null || !game.Started)
        {
            // Window or device creation failed: say so in one line, not a stack trace.
            Log.Exception(e, "Opening the window");
            return Fail(ExitNoDisplay, $"no graphics device: {FirstLine(e.Message)}");
        }
        catch (Exception e)
        {
            // Game code is guarded frame by frame; this is a fault of the window itself.
            Log.Exception(e, "Running the window");
            return Fail(ExitCrashed, $"stopped by an error: {e.GetType().Name}: {FirstLine(e.Message)} (details in Player.log)");
        }
        finally
        {
            // Null when the constructor failed, in which case only Shutdown has work to do.
            game?.Dispose();
            Shutdown();
        }
        // Reached only when Run returned without throwing; the code is whatever
        // Application.ExitCode holds by then.
        return Application.ExitCode;
    }

    static void ApplyOptions(LaunchOptions options, string[] args)
    {
        Application.CommandLine = args;
        Application.IsDeveloperBuild = options.Developer;
        Application.PlatformName = options.Platform;
        if (options.DataFolder != null) Application.SetPersistentDataPath(options.DataFolder);
    }

    static void Shutdown()
    {
        // Saved while the log still has its file, so a failed save is recorded there; the log lets
        // go of the file last. A disk or permission error is logged only and leaves the exit code
        // alone.
        try { StoredSettings.SaveIfChanged(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"Stored settings could not be saved: {e.Message}"); }
        World.Reset();
        Log.SetFile(null);
    }

    /// <summary>
    /// Tests only that a display is named, with an empty variable counting as unset. Whether it can
    /// be reached shows later, from the driver SDL picked.
    /// </summary>
    static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    static int Fail(int code, string message)
    {
        Log.Error(message);
        Console.Error.WriteLine($"{Application.ProductName}: {message}");
        return code;
    }

    /// <summary>
    /// Keeps error messages to one line: "a\r\nb" splits at the line feed and Trim removes the
    /// carriage return, leaving "a". Null gives "".
    /// </summary>
    static string FirstLine(string text) => (text ?? "").Split('\n')[0].Trim();
}
