using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.TerrainTestScene;

namespace Desktop.Tests;

/// <summary>The terrain toys' bays in the real window, after four seconds of play.</summary>
[Collection(WindowCollection.Name)]
public class TerrainWindowTests
{
    const int Frames = 240;

    static Color32 At(Screenshot shot, Vector2 world) => shot.At(S.WorldToVirtualScreen(world));

    /// <summary>The pixels of a world rectangle (lower-left corner and size) that the test counts.</summary>
    static int Count(Screenshot shot, Vector2 lowerLeft, Vector2 size, Func<Color32, bool> counts)
    {
        var topLeft = S.WorldToVirtualScreen(lowerLeft + new Vector2(0f, size.Y));
        var bottomRight = S.WorldToVirtualScreen(lowerLeft + new Vector2(size.X, 0f));
        return shot.CountPixels(new Rect(topLeft.X, topLeft.Y, bottomRight.X - topLeft.X, bottomRight.Y - topLeft.Y), counts);
    }

    static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    static string[] Report(string data) =>
        File.ReadLines(Path.Combine(data, "Player.log"))
            .Select(l => l.IndexOf(S.LogPrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + S.LogPrefix.Length)..] : null)
            .Where(l => l != null)
            .ToArray();

    [SkippableFact]
    public void EachBayShowsWhatItsToyDid()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("terrain.png");
        var data = temp.File("data");
        var shot = Screenshot.Take(S.Name, Frames, png, data);
        var sky = (Color32)S.Sky;

        var report = Report(data);
        Assert.Contains(report, l => l.StartsWith("crumble 15.50 1.50 fell True", StringComparison.Ordinal));
        Assert.Contains("spikes 0.50 out True", report);
        Assert.Contains(report, l => l.StartsWith("gate 4.50 14.40 held True parked 4.50 9.00", StringComparison.Ordinal));
        Assert.Contains("slotted open True keys 0", report);
        Assert.Contains("box broken True released True", report);

        // The bumper's caps at both ends of its 3-unit wall.
        float bumperMiddle = S.Bumper.Y + TerrainToys.BumperHeight / 2f, capDistance = (TerrainToys.BumperHeight - 2f) / 2f + 0.74f;
        Screenshot.AssertNear(TerrainToyPictures.BumperCap, At(shot, new Vector2(S.Bumper.X, bumperMiddle - capDistance)), 30, "the bumper's bottom cap");
        Screenshot.AssertNear(TerrainToyPictures.BumperCap, At(shot, new Vector2(S.Bumper.X, bumperMiddle + capDistance)), 30, "the bumper's top cap");

        // The left block lies on the floor, bricks showing; the right one still hangs; where the left hung is sky.
        Screenshot.AssertNear(TerrainToyPictures.Brick, At(shot, new Vector2(S.Crumble.X - 0.75f, S.LowerFloor + 0.75f)), 30, "the fallen block");
        Screenshot.AssertNear(TerrainToyPictures.Brick, At(shot, new Vector2(S.Crumble.X + 0.25f, S.Crumble.Y + 0.75f)), 30, "the hanging block");
        Screenshot.AssertNear(sky, At(shot, new Vector2(S.Crumble.X - 0.5f, S.Crumble.Y + 0.5f)), 10, "where the fallen block hung");

        // The spikes stand out (their autoRetract is off): steel just over the base.
        Assert.True(Count(shot, new Vector2(S.Spikes.X - 0.9f, S.LowerFloor + 0.05f), new Vector2(1.8f, 0.15f),
            c => Near(c, TerrainToyPictures.SteelLight, 30) || Near(c, TerrainToyPictures.Steel, 30)) > 100, "no spikes out");

        // The gate has risen aside, three units over the walker parked on its switch.
        Screenshot.AssertNear(TerrainToyPictures.NumberColors[0], At(shot, S.Gate + new Vector2(0f, 3f)), 30, "the gate aside");
        Screenshot.AssertNear(sky, At(shot, S.Gate), 10, "where the gate was");
        Screenshot.AssertNear(PlainWalker.BodyColor, At(shot, S.Switch + new Vector2(0.3f, 0.6f)), 30, "the walker on the switch");

        // Where the slotted gate stood, above any walker, is sky.
        Screenshot.AssertNear(sky, At(shot, S.SlottedGate + new Vector2(0f, 1.5f)), 10, "the slotted gate");
        Screenshot.AssertNear(sky, At(shot, S.SlottedGate + new Vector2(0f, 2.5f)), 10, "the slotted gate");

        // The box lies broken: its low remains show, no whole box stands above them (the walker it let out may stand in front).
        var boxColor = TerrainToyPictures.ContainerColors[0];
        float side = TerrainToys.ContainerSize(ContainerScript.ContainerType.Small);
        Assert.True(Count(shot, S.Box + new Vector2(-side / 2f, 0.2f), new Vector2(side, 0.3f), c => Near(c, boxColor, 25)) > 15, "no broken box");
        Assert.True(Count(shot, S.Box + new Vector2(-side / 2f, side * 0.7f), new Vector2(side, side * 0.25f), c => Near(c, boxColor, 12)) < 10, "a whole box");

        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }
}
