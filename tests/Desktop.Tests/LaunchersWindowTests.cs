using System.Globalization;
using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.LaunchersTestScene;

namespace Desktop.Tests;

/// <summary>The toys that launch and carry in the real window: a click in build mode lays the hoop on its side, then play runs.</summary>
[Collection(WindowCollection.Name)]
public class LaunchersWindowTests
{
    const int Frames = 480;

    [SkippableFact]
    public void AClickLaysTheHoopOnItsSideAndPlayShowsEveryToysWork()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var png = temp.File("launchers.png");
        var data = temp.File("data");
        using var window = DesktopProcess.Start(new[] { "--scene", S.Name, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", png, "--data", data });
        var log = Path.Combine(data, "Player.log");
        var pointer = new SyncedPointer(Xdotool.WaitForWindow(), log);
        Assert.True(PlayerLog.WaitFor(log, S.LogPrefix + "build mode", 60), "build mode did not start");
        pointer.Click(S.WorldToVirtualScreen(S.Hoop));
        var result = window.WaitForExit(90);
        Assert.Equal(0, result.ExitCode);

        var report = ArenaShot.ReportLines(data, S.LogPrefix);
        Assert.Contains("hoop facing left scores upright False", report);
        var seesaw = Assert.Single(report, l => l.StartsWith("seesaw ", StringComparison.Ordinal));
        Assert.StartsWith("seesaw left False right True bar -15.0", seesaw);
        var crate = Assert.Single(report, l => l.StartsWith("crate ", StringComparison.Ordinal));
        var (crateAt, platformAt) = (ArenaShot.Point(crate, "crate"), ArenaShot.Point(crate, "platform"));
        Assert.True(MathF.Abs(crateAt.X - platformAt.X) < 1.5f && crateAt.Y > platformAt.Y, $"the crate rides its platform: {crate}");
        Assert.Contains(report, l => l.StartsWith("ice ", StringComparison.Ordinal) && l.EndsWith("health 1 dead False", StringComparison.Ordinal));
        Assert.Contains("rock broken True", report);
        var cage = Assert.Single(report, l => l.StartsWith("cage ", StringComparison.Ordinal));
        Assert.StartsWith("cage open True", cage);
        Assert.EndsWith("active True", cage);

        var shot = new ArenaShot(new Screenshot(png), S.WorldToVirtualScreen);
        var sky = (Color32)S.Sky;
        // On its side the hoop's rim stands upright to the right of its middle; where the rim lay is net or sky.
        Assert.True(shot.Count(S.Hoop + new Vector2(0.2f, -0.6f), new Vector2(0.4f, 1.2f), c => ArenaShot.Near(c, TerrainToyPictures.HoopRed, 40)) > 150,
            "no upright rim of a hoop on its side");
        Assert.True(shot.Count(S.Hoop + new Vector2(-0.9f, 0.15f), new Vector2(0.5f, 0.25f), c => ArenaShot.Near(c, TerrainToyPictures.HoopRed, 40)) < 20,
            "a rim lying flat");

        // The seesaw's right end is down: plank below the bar's middle on the right, none above it.
        var pivot = S.Seesaw + new Vector2(0f, 0.8f);
        bool plank(Color32 c) => ArenaShot.Near(c, TerrainToyPictures.WoodLight, 30) || ArenaShot.Near(c, TerrainToyPictures.Wood, 30);
        Assert.True(shot.Count(pivot + new Vector2(1.4f, -0.55f), new Vector2(0.3f, 0.3f), plank) > 50, "no lowered right end");
        Assert.True(shot.Count(pivot + new Vector2(1.4f, 0.3f), new Vector2(0.3f, 0.3f), plank) < 10, "a raised right end");

        // The crate on its platform, wood at its centre.
        Assert.True(shot.Count(crateAt + new Vector2(-0.3f, 0.2f), new Vector2(0.6f, 0.6f), c => ArenaShot.Near(c, TerrainToyPictures.Wood, 30)) > 200, "no crate");

        // The ice block shows its cracks inside its rim.
        Assert.True(shot.Count(S.Ice + new Vector2(-0.35f, -0.35f), new Vector2(0.7f, 0.7f), c => ArenaShot.Near(c, TerrainToyPictures.IceDark, 30)) > 30, "no cracks");

        // Of the rock block no stone is left where it stood.
        Assert.True(shot.Count(S.Rock + new Vector2(-0.45f, 0.05f), new Vector2(0.9f, 0.9f), c => ArenaShot.Near(c, TerrainToyPictures.Rock, 12)) < 30, "a whole rock");

        // The cage is gone; its captive stands free.
        Assert.True(shot.Count(S.Cage + new Vector2(-0.75f, -0.3f), new Vector2(1.5f, 0.25f), c => ArenaShot.Near(c, TerrainToyPictures.Shadow, 20)) < 20, "the cage's roof");
        var captive = ArenaShot.Point(cage, "captive");
        Screenshot.AssertNear(S.CaptiveColor, shot.At(captive), 40, "the freed captive");

        Assert.DoesNotContain("[Error]", PlayerLog.Read(log));
    }
}
