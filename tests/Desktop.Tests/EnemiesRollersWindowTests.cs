using System.Globalization;
using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.EnemiesRollersTestScene;

namespace Desktop.Tests;

/// <summary>The toys that act on other toys in the real window: a rolled-through pair of Dovis, a shoved crate, a cowering Dreamer and a barking decoy.</summary>
[Collection(WindowCollection.Name)]
public class EnemiesRollersWindowTests
{
    const int Frames = 240;

    [SkippableFact]
    public void TheRollStunsBothDovisThePusherMovesTheCrateTheDreamerCowersAndTheDecoyBarks()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("rollers.png");
        var data = temp.File("data");
        var shot = new ArenaShot(Screenshot.Take(S.Name, Frames, png, data), S.WorldToVirtualScreen);
        var report = ArenaShot.ReportLines(data, S.LogPrefix);

        var dovis = report.Where(l => l.StartsWith("Dovi_Standard", StringComparison.Ordinal)).ToArray();
        Assert.Equal(S.StruckDovis.Length, dovis.Length);
        Assert.All(dovis, l => Assert.Contains("stunned True", l));
        var crate = ArenaShot.Point(Assert.Single(report, l => l.StartsWith("Cube", StringComparison.Ordinal)), "at");
        Assert.True(crate.X > S.CrateX + 2f, $"the crate was not shoved: {crate}");
        Assert.Contains("cowering True bark True text Over_here!", report);
        Assert.DoesNotContain("[Error]", PlayerLog.Read(Path.Combine(data, "Player.log")));

        // Each struck Dovi's body still stands where it was.
        foreach (var x in S.StruckDovis)
            Assert.True(shot.CountAround(new Vector2(x, S.Ground + 0.3f), 10f, c => ArenaShot.Near(c, EnemyFigures.DoviBlue, 30)) > 100, $"no Dovi at {x}");
        // In its stun pose: squashed and tipped back, its body stays below the band a standing Dovi's head
        // reaches, as the two guards' heads show; and its eyes are crossed out, white where a pupil stood.
        static bool Blue(Color32 c) => ArenaShot.Near(c, EnemyFigures.DoviBlue, 30);
        var head = new Vector2(-0.25f, S.Ground + 0.76f);
        var band = new Vector2(0.5f, 0.12f);
        foreach (var x in S.GuardDovis)
            Assert.True(shot.Count(new Vector2(x, 0f) + head, band, Blue) > 40, $"the standing Dovi at {x} has no head in the band");
        foreach (var x in S.StruckDovis)
            Assert.True(shot.Count(new Vector2(x, 0f) + head, band, Blue) < 5, $"the Dovi at {x} stands up straight, not in its stun pose");
        // The crate's wood where it was shoved to, sky where it stood.
        Assert.True(shot.Count(crate + new Vector2(-0.3f, 0.2f), new Vector2(0.6f, 0.5f), c => ArenaShot.Near(c, TerrainToyPictures.Wood, 30)) > 150, "no crate where it went");
        Assert.True(shot.Count(new Vector2(S.CrateX - 0.3f, S.Ground + 0.2f), new Vector2(0.6f, 0.5f), c => ArenaShot.Near(c, TerrainToyPictures.Wood, 30)) < 20, "a crate where it stood");
        // The bark's bubble over the decoy's head: white paper with dark letters on it.
        var bubble = new Vector2(S.DecoyX - 0.9f, S.Ground + EnemyTemplates.DecoyBox.Y + 0.25f);
        var size = new Vector2(1.8f, 0.6f);
        Assert.True(shot.Count(bubble, size, c => c.R > 240 && c.G > 240 && c.B > 240) > 2000, "no bubble over the decoy");
        Assert.True(shot.Count(bubble, size, c => c.R + c.G + c.B < 200) > 60, "no letters in the bubble");
    }
}
