using System.Text.RegularExpressions;
using Engine;
using Sketchbound.Desktop.TestScenes;

namespace Desktop.Tests;

/// <summary>The main menu and the settings in the real window, in English and in Japanese.</summary>
[Collection(WindowCollection.Name)]
public class TitleMenuScreenshotTests
{
    const int Frames = 150;           // Main loaded, the title faded in, the menus opened
    const int ChangedChannel = 40;    // a pixel counts as changed when a channel moved this far

    // Virtual-screen rects (1920 x 1080, top left) of what the menus show.
    static readonly Rect StartButton = new(280, 428, 520, 110);
    static readonly Rect SettingsButton = new(280, 566, 520, 110);
    static readonly Rect Meadow = new(60, 880, 700, 150);      // the ground under the buttons, where nothing moves
    static readonly Rect OptionsTitle = new(460, 90, 1000, 100);
    static readonly Rect MusicLabel = new(400, 420, 460, 80);
    static readonly Rect BackButton = new(1180, 872, 320, 96);
    static readonly Rect OptionsBoxEdge = new(315, 150, 10, 700);

    static Screenshot Run(string scene, string data, string png) => Screenshot.Take(scene, Frames, png, data);

    /// <summary>The save of the first run, switched to Japanese for the next one.</summary>
    static void ChooseJapanese(string data)
    {
        var save = Path.Combine(data, "GameSave.json");
        Assert.True(File.Exists(save), "the first run wrote no save");
        var json = File.ReadAllText(save);
        var changed = Regex.Replace(json, "\"CurrentLanguage\"\\s*:\\s*\\d+", "\"CurrentLanguage\": " + (int)SupportedLanguages.Japanese);
        Assert.NotEqual(json, changed);
        File.WriteAllText(save, changed);
    }

    [SkippableFact]
    public void TheTitleMenusShowTheirTextsInTheSavedLanguage()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var mainEnglish = Run(TitleMenusTestScene.MainMenu, data, temp.File("main-en.png"));
        var optionsEnglish = Run(TitleMenusTestScene.Options, data, temp.File("options-en.png"));
        ChooseJapanese(data);
        var mainJapanese = Run(TitleMenusTestScene.MainMenu, data, temp.File("main-ja.png"));
        var optionsJapanese = Run(TitleMenusTestScene.Options, data, temp.File("options-ja.png"));

        foreach (var (where, rect) in new[] { ("start button", StartButton), ("settings button", SettingsButton) })
            Assert.True(mainEnglish.ChangedPixels(mainJapanese, rect, ChangedChannel) > 300, $"the {where} reads the same in both languages");
        foreach (var (where, rect) in new[] { ("settings title", OptionsTitle), ("music label", MusicLabel), ("back button", BackButton) })
            Assert.True(optionsEnglish.ChangedPixels(optionsJapanese, rect, ChangedChannel) > 200, $"the {where} reads the same in both languages");

        // Away from the texts the screens are the same (the globe turns by the clock, which a loaded machine runs unevenly, so it is left out).
        Assert.True(mainEnglish.ChangedPixels(mainJapanese, Meadow, ChangedChannel) < 20, "the meadow changed with the language");
        Assert.True(optionsEnglish.ChangedPixels(optionsJapanese, OptionsBoxEdge, ChangedChannel) < 20, "the settings panel moved with the language");
        // The settings cover the main menu: its screenshot differs from the main menu's where the panel lies.
        Assert.True(mainEnglish.ChangedPixels(optionsEnglish, OptionsTitle, ChangedChannel) > 200, "the settings did not open");
    }
}

/// <summary>The saved screen options reach the window's graphics device when the game starts.</summary>
[Collection(WindowCollection.Name)]
public class SavedScreenOptionsTests
{
    static string[] Start(string data)
    {
        var result = DesktopProcess.Run(new[] { "--frames", "90", "--data", data, "--scene", TitleMenusTestScene.MainMenu });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        return File.ReadAllLines(Path.Combine(data, "Player.log"));
    }

    static void EditSave(string data, bool vsync, bool fullScreen, int width, int height)
    {
        var path = Path.Combine(data, "GameSave.json");
        var json = File.ReadAllText(path);
        string Set(string text, string pattern, string value)
        {
            var changed = Regex.Replace(text, pattern, value);
            Assert.True(Regex.IsMatch(text, pattern), $"the save has no match for {pattern}");
            return changed;
        }
        json = Set(json, "\"VsyncActive\"\\s*:\\s*(true|false)", $"\"VsyncActive\": {(vsync ? "true" : "false")}");
        json = Set(json, "\"IsFullScreen\"\\s*:\\s*(true|false)", $"\"IsFullScreen\": {(fullScreen ? "true" : "false")}");
        json = Set(json, "\"CurrentResolution\"\\s*:\\s*\\{[^}]*\\}",
            $"\"CurrentResolution\": {{ \"Width\": {width}, \"Height\": {height}, \"refreshRate\": 60 }}");
        File.WriteAllText(path, json);
    }

    static readonly Rect FullScreenToggle = new(945, 320, 80, 70);   // virtual-screen rect of the settings' full-screen box

    [SkippableFact]
    public void AWindowThatWasNotMaximizedShowsInTheSettingsAsAWindow()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Start(data);

        // No window manager runs under Xvfb, so the maximized window the save asks for stays a plain window.
        EditSave(data, vsync: false, fullScreen: true, 1280, 720);
        var asked = Screenshot.Take(TitleMenusTestScene.Options, 150, temp.File("asked.png"), data);
        EditSave(data, vsync: false, fullScreen: false, 1280, 720);
        var windowed = Screenshot.Take(TitleMenusTestScene.Options, 150, temp.File("windowed.png"), data);

        Assert.True(asked.ChangedPixels(windowed, FullScreenToggle, 40) < 20, "the full-screen box is ticked for a plain window");
    }

    [SkippableFact]
    public void VsyncAndTheWindowModeOfTheSaveAreAppliedAtStart()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Start(data);

        EditSave(data, vsync: true, fullScreen: true, 1280, 720);
        var log = Start(data);
        Assert.Contains(log, l => l.Contains("Vertical sync on"));
        Assert.Contains(log, l => l.Contains("Screen set to 1280 x 720, MaximizedWindow"));

        EditSave(data, vsync: false, fullScreen: false, 1024, 576);
        log = Start(data);
        Assert.DoesNotContain(log, l => l.Contains("Vertical sync on"));
        Assert.Contains(log, l => l.Contains("Screen set to 1024 x 576, Windowed"));
    }
}
