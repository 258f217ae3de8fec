using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Sketchbound.Desktop.Devices;
using Sketchbound.Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>A real pointer drag, scripted with xdotool on the virtual display, reaches the engine.</summary>
[Collection(WindowCollection.Name)]
public class InputDragTests
{
    static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return output.Trim();
    }

    static Process StartWindow(string dataFolder)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) info.FileName = host;
        info.ArgumentList.Add(DesktopProcess.ProgramPath);
        // The scene quits a few frames after the button is let go; the frame count is only a safety net.
        foreach (var a in new[] { "--scene", InputEchoScene.Name, "--frames", "3600", "--data", dataFolder }) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        return Process.Start(info)!;
    }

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
        Skip.IfNot(HasXdotool, "xdotool is not installed");
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var window = StartWindow(data);
        try
        {
            var id = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Sketchbound$").Split('\n')[0];
            Thread.Sleep(500);   // let the first frames run so the window reads the pointer
            Xdotool("mousemove", "--window", id, "200", "300");
            Thread.Sleep(200);
            Xdotool("mousedown", "1");
            Thread.Sleep(200);
            for (int step = 1; step <= 8; step++)
            {
                Xdotool("mousemove", "--window", id, (200 + step * 60).ToString(), (300 + step * 20).ToString());
                Thread.Sleep(80);
            }
            Thread.Sleep(200);
            Xdotool("mouseup", "1");
            Assert.True(window.WaitForExit(60_000), "the window did not end after the drag");
        }
        finally
        {
            if (!window.HasExited) window.Kill(entireProcessTree: true);
        }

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
