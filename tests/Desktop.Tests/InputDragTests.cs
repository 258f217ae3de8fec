using System.Globalization;
using System.Numerics;
using Sketchbound.Desktop.TestScenes;
using Sketchbound.Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>A real pointer drag, scripted with xdotool on the virtual display, reaches the engine.</summary>
[Collection(WindowCollection.Name)]
public class InputDragTests
{
    static List<(string what, Vector2 at)> Echoes(string log) =>
        File.ReadLines(log)
            .Select(l => l.IndexOf(InputEchoScene.LogPrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + InputEchoScene.LogPrefix.Length)..] : null)
            .Where(l => l != null)
            .Select(l =>
            {
                var parts = l.Split(' ', 2);
                var xy = parts[1].Split(',');
                return (parts[0], new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
            })
            .ToList();

    [SkippableFact]
    public void AScriptedMouseDragReachesTheEngineWithMovingPositions()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        // The scene quits a few frames after the button is let go; the frame count is only a safety net.
        using var window = DesktopProcess.Start(new[] { "--scene", InputEchoScene.Name, "--frames", "3600", "--data", data });
        var id = Xdotool.WaitForWindow();
        Thread.Sleep(500);   // let the first frames run so the window reads the pointer
        Xdotool.Run("mousemove", "--window", id, "200", "300");
        Thread.Sleep(200);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(200);
        for (int step = 1; step <= 8; step++)
        {
            Xdotool.Run("mousemove", "--window", id, (200 + step * 60).ToString(), (300 + step * 20).ToString());
            Thread.Sleep(80);
        }
        Thread.Sleep(200);
        Xdotool.Run("mouseup", "1");
        var result = window.WaitForExit(60);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var echoes = Echoes(Path.Combine(data, "Player.log"));
        var screen = new ScreenTransform(1280, 720);
        var down = Assert.Single(echoes, e => e.what == "down");
        var up = Assert.Single(echoes, e => e.what == "up");
        var drags = echoes.Where(e => e.what == "drag").Select(e => e.at).ToList();

        Assert.True(Vector2.Distance(screen.WindowToVirtual(new Vector2(200, 300)), down.at) <= 2, $"down at {down.at}");
        Assert.True(Vector2.Distance(screen.WindowToVirtual(new Vector2(680, 460)), up.at) <= 2, $"up at {up.at}");
        Assert.True(drags.Distinct().Count() >= 4, $"only {drags.Count} drag positions: {string.Join(" ", drags)}");
        for (int i = 1; i < drags.Count; i++)
            Assert.True(drags[i].X >= drags[i - 1].X && drags[i].Y >= drags[i - 1].Y, $"drag went back: {drags[i - 1]} then {drags[i]}");
    }
}
