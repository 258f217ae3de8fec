namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public class GameStartTests
{
    [SkippableFact]
    public void TheGameStartsInMainAndOpensTheTitleSceneBesideIt()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        // The splash shows its logos for about ten seconds before it loads "Main"; twenty seconds of frames leave room.
        var result = DesktopProcess.Run(new[] { "--frames", "1200", "--data", data });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var log = File.ReadAllLines(Path.Combine(data, "Player.log"));
        int main = Array.FindIndex(log, l => l.Contains("Loading \"Main\" as the only scene"));
        int title = Array.FindIndex(log, l => l.Contains("Scene \"MainMenu\" loaded beside \"Main\""));
        Assert.True(main >= 0, "Main was not loaded");
        Assert.True(title > main, "the title scene did not follow Main");
        Assert.Contains("[Info] Main menu open", log);
        Assert.True(File.Exists(Path.Combine(data, "GameSave.json")), "the first run wrote no save");
    }
}
