using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;

namespace Desktop.Tests;

/// <summary>New Game clicked in the real window: the opening story types its lines, plays its subtitled video and goes on to the village.</summary>
[Collection(WindowCollection.Name)]
public class StoryWindowTests
{
    // Virtual-screen rects (1920 x 1080, top left).
    static readonly Rect StartButton = new(280, 428, 520, 110);
    static readonly Rect OverlayLine = new(160, 400, 1600, 280);
    static readonly Rect SubtitleBand = new(160, 880, 1600, 120);
    static readonly Rect Sky = new(0, 0, 1920, 160);
    const double VideoSecondsShown = 2.5;   // into the first subtitle (0.5 s to 4.5 s of the video)

    static bool Light(Color32 c) => c.R > 200 && c.G > 200 && c.B > 190;

    sealed record Played(string[] Log, Screenshot Shot)
    {
        public bool Has(string text) => Log.Any(l => l.Contains(text, StringComparison.Ordinal));

        /// <summary>The frame a story event began at, from the story player's log line; -1 when it did not.</summary>
        public int BeganAt(string eventName)
        {
            var line = Log.FirstOrDefault(l => l.Contains($"\"{eventName}\" began at frame ", StringComparison.Ordinal));
            return line == null ? -1 : int.Parse(Regex.Match(line, @"began at frame (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        }

        public double FramesPerSecond =>
            double.Parse(Regex.Match(Log.Last(l => l.Contains("frames a second")), @"\(([\d.]+) frames a second\)").Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts at the title, clicks New Game as a player would and, when asked, clicks each line away until
    /// the video plays, and then finishes the hero in the drawing tool and names it.
    /// </summary>
    static Played PlayNewGame(TempFolder temp, string name, int frames, bool clickThroughLines, bool drawTheHero = false)
    {
        var data = temp.File(name);
        var png = temp.File(name + ".png");
        var log = Path.Combine(data, "Player.log");
        using var window = DesktopProcess.Start(new[] { "--scene", TitleMenusTestScene.MainMenu, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", png, "--data", data });
        var id = Xdotool.WaitForWindow();
        // The menu takes clicks once it is open, however long a busy machine takes to get there.
        Assert.True(PlayerLog.WaitFor(log, "[Info] Main menu open", 60), "the main menu did not open");
        Thread.Sleep(500);    // its buttons finish their own opening
        // A click a slow frame swallows is made again, until the story has begun.
        var started = DateTime.UtcNow.AddSeconds(30);
        do Xdotool.Click(id, StartButton.Center);
        while (!PlayerLog.WaitFor(log, "\"Opening Lines\" began", 3) && DateTime.UtcNow < started);
        if (clickThroughLines)
        {
            var deadline = DateTime.UtcNow.AddSeconds(90);
            // A slow run may reach its last frame before the video: the window is gone, and the caller measures again.
            while (!PlayerLog.Read(log).Contains("\"Opening Video\" began", StringComparison.Ordinal) && DateTime.UtcNow < deadline && !window.HasExited)
            {
                Xdotool.Click(id, new Vector2(960, 540));
                Thread.Sleep(150);
            }
        }
        if (drawTheHero) FinishAndNameTheHero(id, log);
        var result = window.WaitForExit(240);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Played(PlayerLog.Read(log).Split('\n'), new Screenshot(png));
    }

    /// <summary>Once the tool is open on the hero: Finish, Yes, a name typed into the naming popup, and its Finish.</summary>
    static void FinishAndNameTheHero(string id, string log)
    {
        Assert.True(PlayerLog.WaitFor(log, "\"Draw The Hero\" began", 120), "the drawing tool did not open");
        Thread.Sleep(1500);   // the tool opens and the fade clears
        Xdotool.Click(id, CreationToolTestScene.FinishButton);
        Thread.Sleep(900);
        Xdotool.Click(id, CreationToolTestScene.YesButton);
        Thread.Sleep(900);
        Xdotool.Click(id, CreationToolTestScene.NameField);
        Thread.Sleep(300);
        Xdotool.Run("type", "--delay", "120", "Pip");
        Thread.Sleep(500);
        Xdotool.Click(id, CreationToolTestScene.NamingFinish);
    }

    [SkippableFact]
    public void NewGameTypesTheFirstLineOfTheStoryAndWaitsForAPress()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();

        var played = PlayNewGame(temp, "overlay", 900, clickThroughLines: false);

        Assert.True(played.Has("OverlayTextEvent \"Opening Lines\" began"), "the story did not start");
        Assert.False(played.Has("\"Opening Lines\" ended"), "the lines went by without a press");
        Assert.True(played.Shot.CountPixels(OverlayLine, Light) > 3000, "no typed line on the overlay");
        Screenshot.AssertNear(new Color32(0x14, 0x12, 0x1C, 255), played.Shot.At(100, 100), 12, "the overlay's background");
    }

    [SkippableFact]
    public void TheOpeningVideoShowsItsSubtitleAndTheStoryGoesThroughTheDrawingToolToTheVillage()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();

        var whole = PlayNewGame(temp, "village", 3000, clickThroughLines: true, drawTheHero: true);
        foreach (var step in new[] { "\"Opening Video\" ended", "\"Draw The Hero\" ended", "Scene \"Village_Deredezed\" loaded", "\"Controls On\" ended" })
            Assert.True(whole.Has(step), $"the story did not get as far as: {step}");
        var errors = whole.Log.Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).Distinct().ToArray();
        Assert.True(errors.Length == 0, "errors: " + string.Join(" | ", errors));
        Assert.Contains("\"Pip\"", File.ReadAllText(Path.Combine(temp.File("village"), "GameSave.json")));

        // The window ends by frame count, so the run for the picture ends a little after the video began in the run above;
        // clicks come in real time, so a run that lands outside the subtitle is measured and tried again.
        int frames = whole.BeganAt("Opening Video") + (int)(VideoSecondsShown * whole.FramesPerSecond);
        Played video = null;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            video = PlayNewGame(temp, "video" + attempt, frames, clickThroughLines: true);
            int began = video.BeganAt("Opening Video");
            double shownSeconds = began < 0 ? -1 : (frames - began) / video.FramesPerSecond;
            if (shownSeconds is > 0.9 and < 4.2) break;
            frames += (int)((VideoSecondsShown - shownSeconds) * video.FramesPerSecond);
        }
        Assert.True(video.Shot.CountPixels(SubtitleBand, Light) > 1500, "no subtitle over the video");
        var sky = video.Shot.At(Sky);
        Assert.True(sky.B > 60 && sky.B > sky.G, $"no dawn sky in the video: {sky}");
    }
}
