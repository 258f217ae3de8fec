using System.Globalization;
using System.Numerics;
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
    const float VideoSecondsShown = 2.5f;   // into the first subtitle (0.5 s to 4.5 s of the video)

    static bool Light(Color32 c) => c.R > 200 && c.G > 200 && c.B > 190;

    sealed record Played(string[] Log, Screenshot Shot)
    {
        public bool Has(string text) => Log.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts at the title, clicks New Game as a player would and, when asked, clicks each line away until
    /// the video plays (a picture of the window taken some seconds into it, when asked), and then finishes
    /// the hero in the drawing tool and names it.
    /// </summary>
    static Played PlayNewGame(TempFolder temp, string name, int frames, bool clickThroughLines, bool drawTheHero = false, string videoPng = null)
    {
        var data = temp.File(name);
        var png = temp.File(name + ".png");
        var log = Path.Combine(data, "Player.log");
        using var window = DesktopProcess.Start(new[] { "--scene", TitleMenusTestScene.MainMenu, "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", png, "--data", data });
        var id = Xdotool.WaitForWindow();
        var pointer = new SyncedPointer(id, log);
        // The menu takes clicks once it is open, however long a busy machine takes to get there.
        Assert.True(PlayerLog.WaitFor(log, "[Info] Main menu open", 60), "the main menu did not open");
        pointer.WaitGameSeconds(0.5f);    // its buttons finish their own opening
        // A click the menu is not ready for is made again, until the story has begun.
        var started = DateTime.UtcNow.AddSeconds(30);
        do pointer.Click(StartButton.Center);
        while (!PlayerLog.WaitFor(log, "\"Opening Lines\" began", 3) && DateTime.UtcNow < started);
        if (clickThroughLines)
        {
            var deadline = DateTime.UtcNow.AddSeconds(90);
            while (!PlayerLog.Read(log).Contains("\"Opening Video\" began", StringComparison.Ordinal) && DateTime.UtcNow < deadline && !window.HasExited)
            {
                pointer.Click(new Vector2(960, 540));
                pointer.WaitGameSeconds(0.15f);
            }
        }
        if (videoPng != null)
        {
            Assert.True(PlayerLog.WaitFor(log, "\"Opening Video\" began", 30), "the video did not begin");
            pointer.WaitGameSeconds(VideoSecondsShown);
            WindowImport.Take(id, videoPng);
        }
        if (drawTheHero) FinishAndNameTheHero(pointer, log);
        var result = window.WaitForExit(240);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return new Played(PlayerLog.Read(log).Split('\n'), new Screenshot(png));
    }

    /// <summary>Once the tool is open on the hero: Finish, Yes, a name typed into the naming popup, and its Finish.</summary>
    static void FinishAndNameTheHero(SyncedPointer pointer, string log)
    {
        Assert.True(PlayerLog.WaitFor(log, "\"Draw The Hero\" began", 120), "the drawing tool did not open");
        pointer.WaitGameSeconds(1.5f);   // the tool opens and the fade clears
        pointer.Click(CreationToolTestScene.FinishButton);
        pointer.WaitGameSeconds(0.9f);
        pointer.Click(CreationToolTestScene.YesButton);
        pointer.WaitGameSeconds(0.9f);
        pointer.Click(CreationToolTestScene.NameField);
        pointer.WaitGameSeconds(0.3f);
        Xdotool.Run("type", "--delay", "120", "Pip");
        pointer.WaitGameSeconds(0.5f);
        pointer.Click(CreationToolTestScene.NamingFinish);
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
        Skip.IfNot(WindowImport.Available, WindowImport.MissingReason);
        using var temp = new TempFolder();
        var videoPng = temp.File("video.png");

        var whole = PlayNewGame(temp, "village", 3000, clickThroughLines: true, drawTheHero: true, videoPng: videoPng);
        foreach (var step in new[] { "\"Opening Video\" ended", "\"Draw The Hero\" ended", "Scene \"Village_Deredezed\" loaded", "\"Controls On\" ended" })
            Assert.True(whole.Has(step), $"the story did not get as far as: {step}");
        var errors = whole.Log.Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).Distinct().ToArray();
        Assert.True(errors.Length == 0, "errors: " + string.Join(" | ", errors));
        Assert.Contains("\"Pip\"", File.ReadAllText(Path.Combine(temp.File("village"), "GameSave.json")));

        var video = new Screenshot(videoPng);
        Assert.True(video.CountPixels(SubtitleBand, Light) > 1500, "no subtitle over the video");
        var sky = video.At(Sky);
        Assert.True(sky.B > 60 && sky.B > sky.G, $"no dawn sky in the video: {sky}");
    }
}
