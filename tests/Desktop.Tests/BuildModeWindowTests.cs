using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Sketchbound.Desktop.TestScenes;

namespace Desktop.Tests;

/// <summary>Build mode in the real window: toys dragged out of the bar with the real pointer, one onto free ground, one into a wall.</summary>
[Collection(WindowCollection.Name)]
public class BuildModeWindowTests
{
    const int Frames = 1500;
    const string Prefix = BuildModeTestScene.LogPrefix;

    [SkippableFact]
    public void ADragFromTheBarPlacesTheToyOnFreeGroundAndUsesItsSlotButADragIntoAWallLeavesNothing()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var png = temp.File("build.png");
        var log = Path.Combine(data, "Player.log");
        Dictionary<string, Vector2> layout;
        using (var window = DesktopProcess.Start(new[] { "--scene", BuildModeTestScene.Name, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", png, "--data", data }))
        {
            var pointer = new SyncedPointer(Xdotool.WaitForWindow(), log);
            Assert.True(PlayerLog.WaitFor(log, Prefix + "wall cell at", 90), "build mode did not open: " + PlayerLog.Read(log));
            layout = Layout(PlayerLog.Read(log));
            Drag(pointer, layout["slot 1"], layout["wall cell"]);
            Drag(pointer, layout["slot 0"], layout["ground cell"]);
            Assert.False(window.HasExited, "the run ended before the drags were done; give it more frames");
            var result = window.WaitForExit(180);
            Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        }

        var report = PlayerLog.Read(log);
        Assert.Contains(Prefix + "state BuildMode, 1 placed", report);
        var g = BuildModeTestScene.GroundCell;
        Assert.Contains($"{Prefix}placed {BuildModeTestScene.ToyId} at {g.X}.00 {g.Y}.00", report);
        Assert.Contains(Prefix + "slot 0 used True", report);
        Assert.Contains(Prefix + "slot 1 used False", report);

        var shot = new Screenshot(png);
        float unit = (layout["wall cell"].X - layout["ground cell"].X) / (BuildModeTestScene.WallCell.X - g.X);
        Rect Cell(Vector2 centre) => new(centre.X - unit * 0.4f, centre.Y - unit * 0.4f, unit * 0.8f, unit * 0.8f);
        bool body(Color32 c) => Math.Abs(c.R - PlainWalker.BodyColor.R) <= 20 && Math.Abs(c.G - PlainWalker.BodyColor.G) <= 20 && Math.Abs(c.B - PlainWalker.BodyColor.B) <= 20;
        // The walker stands on its cell, its feet at the cell's foot, centred on the cell's left line.
        var toyArea = new Rect(layout["ground cell"].X - unit * 0.9f, layout["ground cell"].Y - unit * 0.4f, unit * 0.8f, unit * 0.8f);
        Assert.True(shot.CountPixels(toyArea, body) > 300, "no toy on the ground cell");
        Assert.True(shot.CountPixels(Cell(layout["wall cell"]) with { X = layout["wall cell"].X - unit * 0.9f }, body) < 20, "a toy in the wall");

        // The used slot's frame is tinted, the free one keeps its paper.
        var tinted = shot.At(layout["slot 0"] + new Vector2(0, -64));
        var free = shot.At(layout["slot 1"] + new Vector2(0, -64));
        Assert.True(tinted.R + tinted.G + tinted.B < (free.R + free.G + free.B) * 0.7f, $"slot 0 {tinted} is not tinted against slot 1 {free}");

        // The grid's lines cross the sky: each cell line is darker than the middle of its cell.
        var sky = layout["ground cell"] - new Vector2(0, unit * 7);
        for (int k = -3; k <= 3; k++)
        {
            var line = sky + new Vector2((k - 0.5f) * unit, 0);
            int lineDark = shot.DarkestAround(line, 2), middle = shot.DarkestAround(line + new Vector2(unit / 2, 0), 0);
            Assert.True(lineDark < middle - 15, $"no grid line at {line} ({lineDark} against {middle})");
        }
    }

    /// <summary>The virtual-screen points the scene wrote: "slot 0", "ground cell", "wall cell" and the like.</summary>
    static Dictionary<string, Vector2> Layout(string log)
    {
        var points = new Dictionary<string, Vector2>();
        foreach (Match m in Regex.Matches(log, Regex.Escape(Prefix) + @"(slot \d+|ground cell|wall cell)\b.*? at (-?[\d.]+) (-?[\d.]+)"))
            points[m.Groups[1].Value] = new Vector2(float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        return points;
    }

    /// <summary>The left button pressed on one virtual point, moved in steps to another and let go there.</summary>
    internal static void Drag(SyncedPointer pointer, Vector2 from, Vector2 to)
    {
        const int Steps = 12;
        pointer.MoveTo(from);
        pointer.Down();
        pointer.WaitGameSeconds(0.1f);   // the press picks the toy up before it moves
        for (int i = 1; i <= Steps; i++) pointer.MoveTo(Vector2.Lerp(from, to, i / (float)Steps));
        pointer.WaitGameSeconds(0.1f);
        pointer.Up();
        pointer.WaitGameSeconds(0.3f);
    }
}
