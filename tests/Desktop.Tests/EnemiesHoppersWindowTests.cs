using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.EnemiesHoppersTestScene;

namespace Desktop.Tests;

/// <summary>The hopping, leaping, dashing and haunting toys in the real window, each held in its moment and shown in its state's colour.</summary>
[Collection(WindowCollection.Name)]
public class EnemiesHoppersWindowTests
{
    const int Frames = 180;

    /// <summary>The place and state the report gives for the toy of that type.</summary>
    static (Vector2 at, string state) Toy(string[] report, string type)
    {
        var line = Assert.Single(report, l => l.StartsWith(type + " ", StringComparison.Ordinal));
        return (ArenaShot.Point(line, "at"), line[(line.IndexOf(" state ", StringComparison.Ordinal) + 7)..]);
    }

    static Color32 Tinted(Color32 picture, Color tint) =>
        new((byte)(picture.R * tint.R), (byte)(picture.G * tint.G), (byte)(picture.B * tint.B), 255);

    static Color32 Over(Color32 top, float alpha, Color32 below) =>
        new((byte)(top.R * alpha + below.R * (1f - alpha)), (byte)(top.G * alpha + below.G * (1f - alpha)), (byte)(top.B * alpha + below.B * (1f - alpha)), 255);

    static void Shows(ArenaShot shot, Vector2 world, Color32 expected, string what, int tolerance = 30) =>
        Assert.True(shot.CountAround(world, 6f, c => ArenaShot.Near(c, expected, tolerance)) > 40, $"no {what} at {world}: {shot.At(world)}, expected {expected}");

    [SkippableFact]
    public void EachToyShowsAtItsSamplePointInItsStateColour()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("hoppers.png");
        var data = temp.File("data");
        var shot = new ArenaShot(Screenshot.Take(S.Name, Frames, png, data), S.WorldToVirtualScreen);
        var report = ArenaShot.ReportLines(data, S.LogPrefix);
        Assert.Contains("held", report);
        var sky = (Color32)S.Sky;

        // The frog off the floor, its green body there.
        var frog = Toy(report, nameof(FrogScript));
        Assert.True(frog.at.Y > S.Ground + 0.02f, $"the frog is not in mid-hop: {frog.at}");
        Shows(shot, frog.at + new Vector2(0f, 0.15f), HopperFigures.FrogGreen, "frog");

        // The seedling leaping: off the floor, its bud green.
        var seedling = Toy(report, nameof(SeedlingScript));
        Assert.Equal(typeof(SeedlingScript.LeapState).ToString(), seedling.state);
        Assert.True(seedling.at.Y > S.Ground + 0.1f && seedling.at.X > S.SeedlingX, $"the seedling is not leaping ahead: {seedling.at}");
        Shows(shot, seedling.at + new Vector2(0f, 0.59f), Tinted(new Color32(255, 255, 255, 255), SeedlingScript.Leaping), "green bud");

        // The seeker blasting: the blast's orange ring above its body.
        var seeker = Toy(report, nameof(SeekerScript));
        Assert.Equal(typeof(EntityScript.PostActivate).ToString(), seeker.state);
        Shows(shot, seeker.at + new Vector2(0f, 1.65f), new Color32(250, 150, 50, 255), "blast", 40);

        // The inflatable swinging: tinted green.
        var inflatable = Toy(report, nameof(InflatableHeroScript));
        Assert.Equal(typeof(EntityScript.Activate).ToString(), inflatable.state);
        Shows(shot, inflatable.at + new Vector2(0f, 0.76f), Tinted(new Color32(245, 245, 240, 255), InflatableHeroScript.SwingColour), "green swing", 35);

        // The cairn yellow with its ghost out.
        var cairn = Toy(report, nameof(HauntCairnScript));
        Assert.Equal(typeof(EntityScript.Activate).ToString(), cairn.state);
        Shows(shot, cairn.at + new Vector2(0f, 0.16f), Tinted(EnemyFigures.CairnStone, HauntCairnScript.ReadyColour), "yellow cairn", 35);
        var ghost = Toy(report, nameof(HauntGhostScript));
        Assert.True(ghost.at.Y > cairn.at.Y + 1f && MathF.Abs(ghost.at.X - cairn.at.X) < 1.5f, $"the ghost is not by its cairn: {ghost.at}");
        Shows(shot, ghost.at + new Vector2(0f, -0.17f), Over(EnemyFigures.GhostWhite, EnemyFigures.GhostWhite.A / 255f, sky), "ghost", 25);

        // The lamp alerted: its cone red down to its right.
        var lamp = Toy(report, nameof(HootlampScript));
        Assert.Equal(typeof(EntityScript.Alert).ToString(), lamp.state);
        var alert = (Color32)EnemyTemplates.LampAlertSight;
        Shows(shot, lamp.at + new Vector2(2.5f, EnemyTemplates.LampEyeHeight - 3f), Over(alert, alert.A / 255f, sky), "red cone", 30);

        // The pengoon dashing: gone ahead of its place in the dash's hop, its navy back there.
        var pengoon = Toy(report, nameof(PengoonScript));
        Assert.Equal("Dashing", pengoon.state);
        Assert.True(pengoon.at.X > S.PengoonX + 0.2f, $"the pengoon has not dashed ahead: {pengoon.at}");
        Shows(shot, pengoon.at + new Vector2(0f, 0.49f), LeaperFigures.PengoonNavy, "dashing pengoon");

        Assert.DoesNotContain("[Error]", PlayerLog.Read(Path.Combine(data, "Player.log")));
    }
}
