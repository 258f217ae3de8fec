using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;

namespace Desktop.Tests;

/// <summary>Runs the built desktop program as a child process and collects what it printed.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Sketchbound.Desktop.dll");

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public const string NoDisplayReason = "No DISPLAY: window tests run under xvfb-run (see .ci/run)";

    /// <summary>Runs the program to its end; <paramref name="withoutDisplay"/> hides every display variable from it.</summary>
    public static Result Run(IEnumerable<string> args, bool withoutDisplay = false, int timeoutSeconds = 120,
        IReadOnlyDictionary<string, string> environment = null)
    {
        using var running = Start(args, withoutDisplay, environment);
        return running.WaitForExit(timeoutSeconds);
    }

    public static Running Start(IEnumerable<string> args, bool withoutDisplay = false, IReadOnlyDictionary<string, string> environment = null)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        info.Environment.Remove("SKETCHBOUND_DATA");
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return new Running(Process.Start(info)!);
    }

    /// <summary>The program while it runs; its output is collected as it comes.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process process;
        readonly Task<string> stdout, stderr;

        internal Running(Process process)
        {
            this.process = process;
            process.StandardInput.Close();
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public bool HasExited => process.HasExited;

        public Result WaitForExit(int timeoutSeconds = 120)
        {
            if (!process.WaitForExit(timeoutSeconds * 1000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the desktop program did not end within {timeoutSeconds} s");
            }
            process.WaitForExit();
            return new Result(process.ExitCode, stdout.Result, stderr.Result);
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                // Its window goes with it, before the next window test looks for its own.
                process.WaitForExit(10_000);
            }
            process.Dispose();
        }
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}

/// <summary>Drives the display's pointer and windows (xdotool), as a player would.</summary>
public static class Xdotool
{
    public static bool Available => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    public const string MissingReason = "xdotool is not installed (.ci/run installs it)";

    /// <summary>Runs xdotool with these words and returns what it printed; fails the test when it fails.</summary>
    public static string Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} did not end");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result.Trim();
    }

    /// <summary>Waits until the game's window shows and returns its id.</summary>
    public static string WaitForWindow() =>
        Run("search", "--sync", "--onlyvisible", "--name", "^Sketchbound$").Split('\n')[0].Trim();

    /// <summary>
    /// Puts the pointer over a virtual-screen point (1920 x 1080, top left) of the window as it is sized now,
    /// and returns the window pixel it went to.
    /// </summary>
    public static (int x, int y) MoveTo(string window, Vector2 virtualPoint)
    {
        var geometry = Run("getwindowgeometry", "--shell", window);
        int Size(string key) => int.Parse(Regex.Match(geometry, key + @"=(\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        var at = new ScreenTransform(Size("WIDTH"), Size("HEIGHT")).VirtualToWindow(virtualPoint);
        var (x, y) = ((int)at.X, (int)at.Y);
        Run("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        return (x, y);
    }

    /// <summary>A press held across a few frames at a virtual-screen point, so the game sees it pressed.</summary>
    public static void Click(string window, Vector2 virtualPoint)
    {
        MoveTo(window, virtualPoint);
        Run("mousedown", "1");
        Thread.Sleep(120);    // held across a frame or two even on a busy machine, so the game sees the press
        Run("mouseup", "1");
    }
}

/// <summary>
/// The pointer driven by xdotool in a scene that logs what it reads of the pointer: each move, press and
/// release waits until the game has read it, however slow its frames are.
/// </summary>
public sealed class SyncedPointer
{
    const int SecondsPerStep = 30;
    readonly string window, log;
    (int x, int y) at;
    bool held;

    public SyncedPointer(string window, string log)
    {
        this.window = window;
        this.log = log;
    }

    public void MoveTo(Vector2 virtualPoint)
    {
        at = Xdotool.MoveTo(window, virtualPoint);
        AwaitRead();
    }

    public void Down()
    {
        Xdotool.Run("mousedown", "1");
        held = true;
        AwaitRead();
    }

    public void Up()
    {
        Xdotool.Run("mouseup", "1");
        held = false;
        AwaitRead();
    }

    /// <summary>A press and a release at a point, each read by its own frame.</summary>
    public void Click(Vector2 virtualPoint)
    {
        MoveTo(virtualPoint);
        Down();
        Up();
    }

    /// <summary>Waits until that many seconds pass on the game's own clock (slow frames make them longer on the wall clock).</summary>
    public void WaitGameSeconds(float seconds)
    {
        float start = GameClock() ?? 0f;
        Await(() => GameClock() >= start + seconds, () => $"the game's clock did not pass {start + seconds:0.00} s; it shows {GameClock()}");
    }

    float? GameClock()
    {
        var line = LastLine(PointerLog.ClockPrefix);
        return line == null ? null : float.Parse(line[(line.IndexOf(PointerLog.ClockPrefix, StringComparison.Ordinal) + PointerLog.ClockPrefix.Length)..], CultureInfo.InvariantCulture);
    }

    // The game logs the pointer only when it changes, so the last line it wrote is what it holds now.
    void AwaitRead()
    {
        var expected = PointerLog.Line(at.x, at.y, held);
        Await(() => LastLine(PointerLog.Prefix)?.EndsWith(expected, StringComparison.Ordinal) == true,
            () => $"the game did not read the pointer as \"{expected}\"; last read: {LastLine(PointerLog.Prefix)}");
    }

    string LastLine(string prefix) =>
        PlayerLog.Read(log).Split('\n').LastOrDefault(l => l.Contains(prefix, StringComparison.Ordinal))?.TrimEnd('\r');

    static void Await(Func<bool> done, Func<string> failure)
    {
        var deadline = DateTime.UtcNow.AddSeconds(SecondsPerStep);
        while (DateTime.UtcNow < deadline)
        {
            if (done()) return;
            Thread.Sleep(20);
        }
        Assert.Fail(failure());
    }
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sketchbound-desktop-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The window's Player.log while it runs: read without stopping the program writing it.</summary>
public static class PlayerLog
{
    public static string Read(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Waits until the log holds the text; false when it does not within the seconds.</summary>
    public static bool WaitFor(string path, string text, int seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (Read(path).Contains(text, StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>The log's last lines, for a failure message that shows what the game was doing.</summary>
    public static string Tail(string path, int lines = 40) =>
        string.Join("\n", Read(path).Split('\n').TakeLast(lines));
}

/// <summary>Pictures of a window while it runs, by ImageMagick's import.</summary>
public static class WindowImport
{
    public static bool Available => File.Exists("/usr/bin/import") || File.Exists("/usr/local/bin/import");

    public const string MissingReason = "ImageMagick's import is not installed (.ci/run installs it)";

    /// <summary>Writes the window's picture to the PNG; fails the test when import fails.</summary>
    public static void Take(string window, string png)
    {
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-window", window, png }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        Assert.True(p.WaitForExit(20_000), "import did not end");
        Assert.True(p.ExitCode == 0, "import failed: " + p.StandardError.ReadToEnd());
    }
}
