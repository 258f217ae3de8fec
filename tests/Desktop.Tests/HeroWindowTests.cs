using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.HeroTestScene;

namespace Desktop.Tests;

/// <summary>
/// The hero in the real window, steered from the keyboard as a player would: held Right runs it along
/// the ground, Space makes it jump. Two pictures of the window taken while it plays (ImageMagick's
/// import) show it moved right on the ground, then well above it.
/// </summary>
[Collection(WindowCollection.Name)]
public class HeroWindowTests
{
    // The standing hero's rows on the virtual screen (feet on the ground at y 1, 1.5 units tall), and the rows above.
    static readonly float GroundRow = S.WorldToVirtualScreen(new Vector2(0f, S.GroundTop), 0f).Y;
    static readonly float StandingTopRow = S.WorldToVirtualScreen(new Vector2(0f, S.GroundTop + 1.6f), 0f).Y;
    const float LeftOfTheWall = 150f;                    // virtual pixels: the section's left wall stays out of the search

    // The drawing's ink lines, hair and trousers are dark; the sky, the dust puffs and the door are not.
    static bool Dark(Color32 c) => c.R + c.G + c.B < 350;

    /// <summary>The hero's dark pixels in a band of rows: how many samples (every 2 virtual pixels) and their mean column.</summary>
    static (int count, float meanX) HeroIn(Screenshot shot, float top, float bottom, float left = LeftOfTheWall, float right = 1916f)
    {
        int count = 0;
        float sum = 0f;
        for (float y = top; y < bottom; y += 2f)
            for (float x = left; x < right; x += 2f)
                if (Dark(shot.At(x, y)))
                {
                    count++;
                    sum += x;
                }
        return (count, count > 0 ? sum / count : 0f);
    }

    /// <summary>The hero's x in the last place line of the log, or none.</summary>
    static float? HeroX(string log)
    {
        var last = PlayerLog.Read(log).Split('\n').LastOrDefault(l => l.Contains(S.LogPrefix, StringComparison.Ordinal));
        if (last == null) return null;
        var words = last[(last.IndexOf(S.LogPrefix, StringComparison.Ordinal) + S.LogPrefix.Length)..].Split(' ');
        return float.Parse(words[3], CultureInfo.InvariantCulture);
    }

    internal static bool WaitFor(Func<bool> condition, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    [SkippableFact]
    public void HeldRightRunsTheHeroAlongTheGroundAndSpaceJumpsItWellAboveIt()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        Skip.IfNot(WindowImport.Available, WindowImport.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = Path.Combine(data, "Player.log");
        string running = temp.File("running.png"), jumping = temp.File("jumping.png");

        using var game = DesktopProcess.Start(new[] { "--scene", S.Name, "--frames", "3000", "--data", data });
        var window = Xdotool.WaitForWindow();
        Assert.True(WaitFor(() => PlayerLog.Read(log).Contains("state Run", StringComparison.Ordinal), 60), "the hero never started to run");
        float startX = HeroX(log) ?? S.Start.X;

        Xdotool.Run("windowfocus", window);
        Xdotool.Run("keydown", "--window", window, "Right");
        Assert.True(WaitFor(() => HeroX(log) > startX + 5f, 20), $"held Right, the hero stayed near x {HeroX(log)}");
        WindowImport.Take(window, running);
        Xdotool.Run("keydown", "--window", window, "space");
        Thread.Sleep(250);
        WindowImport.Take(window, jumping);
        Xdotool.Run("keyup", "--window", window, "space");
        Xdotool.Run("keyup", "--window", window, "Right");
        Assert.True(WaitFor(() => PlayerLog.Read(log).Contains("state Jump", StringComparison.Ordinal), 10), "the log shows no jump");

        // Running: the drawing stands on the ground, well right of where it started.
        var first = HeroIn(new Screenshot(running), StandingTopRow, GroundRow - 4f);
        float startColumn = S.WorldToVirtualScreen(S.Start, S.ViewHeight / 2f * 16f / 9f).X;
        Assert.True(first.count > 100, $"no hero on the ground in the running picture ({first.count} samples)");
        Assert.True(first.meanX > startColumn + 3f * 108f, $"the hero is at column {first.meanX}, started at {startColumn}");

        // Jumping: the ground rows are empty near the hero, and the drawing is well above them.
        var shot = new Screenshot(jumping);
        float left = Math.Max(LeftOfTheWall, first.meanX - 250f), right = Math.Min(1916f, first.meanX + 450f);
        var onGround = HeroIn(shot, GroundRow - 50f, GroundRow - 4f, left, right);
        var high = HeroIn(shot, S.WorldToVirtualScreen(new Vector2(0f, S.GroundTop + 5f), 0f).Y, StandingTopRow - 40f, left, right);
        Assert.True(onGround.count < 10, $"{onGround.count} hero samples still near the ground");
        Assert.True(high.count > 100, $"no hero well above the ground ({high.count} samples)");
    }
}
