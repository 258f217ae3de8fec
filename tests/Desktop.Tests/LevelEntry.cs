using System.Globalization;
using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;

namespace Desktop.Tests;

/// <summary>
/// A level entered as a developer enters one in the real window: the title under --developer, the
/// console's LOADLEVEL, the intro card, its play button and the first-time tutorial up to build mode.
/// </summary>
public sealed class LevelEntry : IDisposable
{
    public static readonly Vector2 IntroPlay = new(960, 840), TutorialNext = new(1380, 920);   // virtual-screen points of the buttons
    static readonly Vector2 Sky = new(1800, 60);                                               // clear of every button
    // Build mode's first view of the meadow: over the hero's start at the starting size, the page's
    // foot four units above the bottom of the view.
    static readonly Vector2 BuildViewCentre = new(15.5f, 4.789f);
    public const float PixelsPerUnit = 540f / 8.789f;

    /// <summary>The virtual-screen point of a world point in build mode's first view.</summary>
    public static Vector2 BuildView(Vector2 world) =>
        new(960 + (world.X - BuildViewCentre.X) * PixelsPerUnit, 540 - (world.Y - BuildViewCentre.Y) * PixelsPerUnit);

    public static Func<Color32, bool> Near(Color32 c, int tolerance = 14) => p => ArenaShot.Near(p, c, tolerance);

    /// <summary>
    /// The intro card of a score goal: the card, the goal's gold star and the play button. The window is
    /// grabbed again a few times while the card is not whole yet: on a loaded machine a grab can show a
    /// frame from before the card's last step.
    /// </summary>
    public void AssertScoreIntroCard(string png)
    {
        const int Grabs = 6;
        const float BetweenGrabsSeconds = 0.5f;    // game seconds
        static bool CardShows(Screenshot shot) => shot.CountPixels(new Rect(500, 200, 920, 120), Near(Palette.Paper, 10)) > 20000;
        WindowImport.Take(Id, png);
        var intro = new Screenshot(png);
        for (int grab = 1; grab < Grabs && !CardShows(intro); grab++)
        {
            Pointer.WaitGameSeconds(BetweenGrabsSeconds);
            WindowImport.Take(Id, png);
            intro = new Screenshot(png);
        }
        Assert.True(CardShows(intro), "no intro card");
        Assert.True(intro.CountPixels(new Rect(875, 375, 170, 170), Near(new Color32(242, 191, 51, 255), 30)) > 3000, "no gold star of the score goal on the card");
        Assert.True(intro.CountPixels(new Rect(760, 800, 400, 80), Near(PlayGreen, 12)) > 10000, "no play button");
    }

    public static readonly Color32 PlayGreen = new(115, 191, 107, 255);

    /// <summary>The HUD: score, clock and coins in the stats bar, the goal box under it.</summary>
    public static void AssertHud(Screenshot shot)
    {
        var box = Near(new Color32(255, 247, 224, 255), 12);
        Assert.True(shot.CountPixels(new Rect(600, 25, 720, 80), box) > 12000, "no stats bar");
        Assert.True(shot.CountPixels(new Rect(600, 132, 720, 68), box) > 12000, "no goal box");
        Assert.True(shot.CountPixels(new Rect(1130, 30, 90, 80), Near(Palette.Gold, 20)) > 300, "no coin in the stats bar");
    }

    public DesktopProcess.Running Window { get; }
    public string Id { get; }
    public string Log { get; }
    public SyncedPointer Pointer { get; }

    LevelEntry(DesktopProcess.Running window, string id, string log)
    {
        Window = window;
        Id = id;
        Log = log;
        Pointer = new SyncedPointer(id, log);
    }

    /// <summary>The window at the title's main menu in developer mode, the pointer over the sky so the keys go to the window.</summary>
    public static LevelEntry AtTitle(string data, int frames, string screenshot = null)
    {
        var args = new List<string> { "--scene", TitleMenusTestScene.MainMenu, "--developer", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data", data };
        if (screenshot != null) args.AddRange(new[] { "--screenshot", screenshot });
        var window = DesktopProcess.Start(args);
        var entry = new LevelEntry(window, Xdotool.WaitForWindow(), Path.Combine(data, "Player.log"));
        Assert.True(PlayerLog.WaitFor(entry.Log, "[Info] " + Vantor.MenuSystem.MainMenu.OpenedLogLine, 60), "the main menu did not open: " + entry.Tail());
        entry.Pointer.WaitGameSeconds(0.5f);    // its buttons finish their own opening
        entry.Pointer.MoveTo(Sky);
        Xdotool.Run("windowfocus", "--sync", entry.Id);
        return entry;
    }

    /// <summary>Opens the developer console, types a line, waits until the console ran it and closes the console again.</summary>
    public void RunConsoleLine(string command)
    {
        int ranBefore = Count("Console: > " + command);
        ToggleConsole(DeveloperConsole.OpenedLogLine);
        Xdotool.Run("type", "--delay", "60", command);
        Xdotool.Run("key", "Return");
        Assert.True(WaitForMore("Console: > " + command, ranBefore, 30), $"the console did not run \"{command}\": {Tail()}");
        ToggleConsole(DeveloperConsole.ClosedLogLine);
    }

    // A key a slow frame swallows leaves the console as it was: the key is pressed again until the console says it changed.
    void ToggleConsole(string changedLine)
    {
        int before = Count(changedLine);
        var until = DateTime.UtcNow.AddSeconds(60);
        do Press("grave");
        while (Count(changedLine) == before && DateTime.UtcNow < until && !Window.HasExited);
        Assert.True(Count(changedLine) > before, $"the console did not say \"{changedLine}\": {Tail()}");
    }

    /// <summary>LOADLEVEL from the title up to the level's intro card, its play button grown in.</summary>
    public void LoadLevelToIntro(string level)
    {
        RunConsoleLine("LOADLEVEL " + level);
        Assert.True(PlayerLog.WaitFor(Log, $"Scene \"{level}\" loaded", 90), "the level's scene did not load: " + Tail());
        Assert.True(PlayerLog.WaitFor(Log, Vantor.UI.GameplayIntro.OpenedLogLine, 30), "the intro card did not open: " + Tail());
        Pointer.WaitGameSeconds(0.5f);
    }

    /// <summary>Play on the intro card, then the first-time tutorial of the extra slot, page after page, until build mode opens.</summary>
    public void PlayIntoBuildMode()
    {
        Pointer.Click(IntroPlay);
        var until = DateTime.UtcNow.AddSeconds(40);
        while (!PlayerLog.WaitFor(Log, Vantor.UI.GameplayUI.BuildModeLogLine, 2) && DateTime.UtcNow < until && !Window.HasExited)
            Pointer.Click(TutorialNext);
        Assert.True(PlayerLog.Read(Log).Contains(Vantor.UI.GameplayUI.BuildModeLogLine, StringComparison.Ordinal), "build mode did not open: " + Tail());
    }

    /// <summary>A key held down across frames the game logged, then let go.</summary>
    public void Press(string key, float heldGameSeconds = 0.3f)
    {
        Xdotool.Run("keydown", key);
        Pointer.WaitGameSeconds(heldGameSeconds);
        Xdotool.Run("keyup", key);
        Pointer.WaitGameSeconds(0.3f);
    }

    /// <summary>Waits until the log holds the text or that many seconds pass on the game's clock; whether it holds the text.</summary>
    public bool WaitGameSecondsFor(string text, float seconds)
    {
        const float Step = 0.25f;      // the game logs its clock this often
        for (float waited = 0f; ; waited += Step)
        {
            if (PlayerLog.Read(Log).Contains(text, StringComparison.Ordinal)) return true;
            if (waited >= seconds || Window.HasExited) return false;
            Pointer.WaitGameSeconds(Step);
        }
    }

    /// <summary>How many lines of the log hold the text.</summary>
    public int Count(string text) => PlayerLog.Read(Log).Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until the log holds the text a further time after it held it so often.</summary>
    public bool WaitForMore(string text, int seenBefore, int seconds) => Await(() => Count(text) > seenBefore, seconds);

    /// <summary>The log's last lines but the pointer's and the clock's, for a failure's message.</summary>
    public string Tail() => string.Join("\n", PlayerLog.Read(Log).Split('\n')
        .Where(l => !l.Contains(PointerLog.Prefix, StringComparison.Ordinal) && !l.Contains(PointerLog.ClockPrefix, StringComparison.Ordinal)).TakeLast(30));

    static bool Await(Func<bool> done, int seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (done()) return true;
            Thread.Sleep(100);
        }
        return done();
    }

    public void Dispose() => Window.Dispose();
}
