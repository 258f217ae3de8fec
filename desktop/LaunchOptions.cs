/*
 * Turns the command line into one options object. Parse walks the arguments once, and TakeValue
 * fetches the value after a flag and moves the index past it. Problems are not thrown but put in
 * Error, which ends the walk, so callers should check Error before using the other properties. A
 * repeated flag overwrites its earlier value.
 */
using System.Globalization;

namespace Sketchbound.Desktop;

/// <summary>What the command line asked for. Parse never throws: a bad line gives Error.</summary>
public sealed class LaunchOptions
{
    public static readonly string[] Platforms = { "PC", "ANDROID", "IOS", "SWITCH" };

    /// <summary>Frames to run before quitting; 0 runs until the window closes.</summary>
    public int Frames { get; private set; }
    public string ScreenshotPath { get; private set; }
    public string SceneName { get; private set; }
    public string DataFolder { get; private set; }
    public bool Developer { get; private set; }
    public string Platform { get; private set; } = "PC";
    /// <summary>One line saying what is wrong with the command line, or null.</summary>
    public string Error { get; private set; }

    public const string Usage =
        "usage: Sketchbound [--frames N] [--screenshot FILE.png] [--scene NAME] [--data DIR] [--developer] [--platform PC|ANDROID|IOS|SWITCH]";

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count && o.Error == null; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--frames":
                    if (o.TakeValue(args, ref i, flag) is { } frames)
                    {
                        // NumberStyles.None allows digits only, so "-5", "+5", " 5" and "1,000"
                        // fail, as does a number too large for an int.
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o.Frames = n;
                        else o.Error = $"--frames needs a whole number above 0, not '{frames}'";
                    }
                    break;
                case "--screenshot":
                    if (o.TakeValue(args, ref i, flag) is { } shot)
                    {
                        // The extension check ignores case, so "shot.PNG" passes. A relative path
                        // is resolved against the current directory at parse time.
                        if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) o.Error = $"--screenshot writes a PNG: '{shot}' must end in .png";
                        else o.ScreenshotPath = Path.GetFullPath(shot);
                    }
                    break;
                case "--scene":
                    // A missing value stores null here, but TakeValue has then set Error and the
                    // loop ends.
                    o.SceneName = o.TakeValue(args, ref i, flag);
                    break;
                case "--data":
                    if (o.TakeValue(args, ref i, flag) is { } data) o.DataFolder = Path.GetFullPath(data);
                    break;
                case "--developer":
                    o.Developer = true;
                    break;
                case "--platform":
                    if (o.TakeValue(args, ref i, flag) is { } platform)
                    {
                        // Invariant upper-casing lets "ios" match "IOS" under any system culture.
                        var upper = platform.ToUpperInvariant();
                        if (Array.IndexOf(Platforms, upper) >= 0) o.Platform = upper;
                        else o.Error = $"--platform must be one of {string.Join(", ", Platforms)}, not '{platform}'";
                    }
                    break;
                default:
                    o.Error = $"unknown argument '{flag}'";
                    break;
            }
        }
        // Checked after the loop so the two flags may come in either order; an earlier error is
        // kept.
        if (o.Error == null && o.ScreenshotPath != null && o.Frames == 0)
            o.Error = "--screenshot needs --frames N to know which frame to write";
        return o;
    }

    string TakeValue(IReadOnlyList<string> args, ref int i, string flag)
    {
        // An argument starting with "--" counts as the next flag, not a value: "--scene
        // --developer" reports that --scene needs a value.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            Error = $"{flag} needs a value";
            return null;
        }
        // Advances the caller's index too: for "--frames 60 --developer" i goes from 0 to 1, and
        // the loop continues at 2.
        return args[++i];
    }
}
