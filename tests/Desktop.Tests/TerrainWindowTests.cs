using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.TerrainTestScene;

namespace Desktop.Tests;

/// <summary>The terrain toys' bays in the real window, after four seconds of play.</summary>
[Collection(WindowCollection.Name)]
public class TerrainWindowTests
{
    const int Frames = 240;

    [SkippableFact]
    public void EachBayShowsWhatItsToyDid()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("terrain.png");
        var data = temp.File("data");
        var shot = new ArenaShot(Screenshot.Take(S.Name, Frames, png, data), S.WorldToVirtualScreen);
        var sky = (Color32)S.Sky;

        var report = ArenaShot.ReportLines(data, S.LogPrefix);
        Assert.Contains(report, l => l.StartsWith("crumble 15.50 1.50 fell True", StringComparison.Ordinal));
        Assert.Contains("spikes 0.50 out True", report);
        Assert.Contains(report, l => l.StartsWith("gate 4.50 14.40 held True parked 4.50 9.00", StringComparison.Ordinal));
        Assert.Contains("slotted open True keys 0", report);
        Assert.Contains("box broken True released True", report);

        // The bumper's caps at both ends of its 3-unit wall.
        float bumperMiddle = S.Bumper.Y + TerrainToys.BumperHeight / 2f, capDistance = (TerrainToys.BumperHeight - 2f) / 2f + 0.74f;
        Screenshot.AssertNear(TerrainToyPictures.BumperCap, shot.At(new Vector2(S.Bumper.X, bumperMiddle - capDistance)), 30, "the bumper's bottom cap");
        Screenshot.AssertNear(TerrainToyPictures.BumperCap, shot.At(new Vector2(S.Bumper.X, bumperMiddle + capDistance)), 30, "the bumper's top cap");

        // The left block lies on the floor, bricks showing; the right one still hangs; where the left hung is sky.
        Screenshot.AssertNear(TerrainToyPictures.Brick, shot.At(new Vector2(S.Crumble.X - 0.75f, S.LowerFloor + 0.75f)), 30, "the fallen block");
        Screenshot.AssertNear(TerrainToyPictures.Brick, shot.At(new Vector2(S.Crumble.X + 0.25f, S.Crumble.Y + 0.75f)), 30, "the hanging block");
        Screenshot.AssertNear(sky, shot.At(new Vector2(S.Crumble.X - 0.5f, S.Crumble.Y + 0.5f)), 10, "where the fallen block hung");

        // The spikes stand out (their autoRetract is off): steel just over the base.
        Assert.True(shot.Count(new Vector2(S.Spikes.X - 0.9f, S.LowerFloor + 0.05f), new Vector2(1.8f, 0.15f),
            c => ArenaShot.Near(c, TerrainToyPictures.SteelLight, 30) || ArenaShot.Near(c, TerrainToyPictures.Steel, 30)) > 100, "no spikes out");

        // The gate has risen aside, three units over the walker parked on its switch.
        Screenshot.AssertNear(TerrainToyPictures.NumberColors[0], shot.At(S.Gate + new Vector2(0f, 3f)), 30, "the gate aside");
        Screenshot.AssertNear(sky, shot.At(S.Gate), 10, "where the gate was");
        Screenshot.AssertNear(PlainWalker.BodyColor, shot.At(S.Switch + new Vector2(0.3f, 0.6f)), 30, "the walker on the switch");

        // Where the slotted gate stood, above any walker, is sky.
        Screenshot.AssertNear(sky, shot.At(S.SlottedGate + new Vector2(0f, 1.5f)), 10, "the slotted gate");
        Screenshot.AssertNear(sky, shot.At(S.SlottedGate + new Vector2(0f, 2.5f)), 10, "the slotted gate");

        // The box lies broken: its low remains show, no whole box stands above them (the walker it let out may stand in front).
        var boxColor = TerrainToyPictures.ContainerColors[0];
        float side = TerrainToys.ContainerSize(ContainerScript.ContainerType.Small);
        Assert.True(shot.Count(S.Box + new Vector2(-side / 2f, 0.2f), new Vector2(side, 0.3f), c => ArenaShot.Near(c, boxColor, 25)) > 15, "no broken box");
        Assert.True(shot.Count(S.Box + new Vector2(-side / 2f, side * 0.7f), new Vector2(side, side * 0.25f), c => ArenaShot.Near(c, boxColor, 12)) < 10, "a whole box");

        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }
}
