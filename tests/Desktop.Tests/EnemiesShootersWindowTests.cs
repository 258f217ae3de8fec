using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.EnemiesShootersTestScene;

namespace Desktop.Tests;

/// <summary>The shooters in the real window: a pair of fireballs in the air, a swordfish stuck in the wall, the egg under the bomber, the fire chimera.</summary>
[Collection(WindowCollection.Name)]
public class EnemiesShootersWindowTests
{
    static readonly Color32 Fireball = ToyEffects.FlameOuter, Swordfish = new(90, 150, 210, 255), Egg = new(250, 245, 225, 255);

    [SkippableFact]
    public void AFireballPairASwordfishInTheWallTheBombersEggAndTheFireChimeraShow()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("shooters.png");
        var data = temp.File("data");
        var shot = new ArenaShot(Screenshot.Take(S.Name, S.ShotFrame, png, data), S.WorldToVirtualScreen);
        var report = ArenaShot.ReportLines(data, S.LogPrefix);

        // Two fireballs of one pair, both above the floor, each showing its flame.
        var pair = report.Where(l => l.StartsWith("shot Left_", StringComparison.Ordinal) || l.StartsWith("shot Right_", StringComparison.Ordinal))
            .GroupBy(l => l.Split(' ')[1].Split('_')[1]).FirstOrDefault(g => g.Count() == 2);
        Assert.True(pair != null, "no pair of fireballs in the air: " + string.Join(" | ", report));
        foreach (var line in pair)
        {
            var at = ArenaShot.Point(line, "at");
            Assert.True(at.Y > S.Ground + 0.5f, $"a fireball is down: {line}");
            Assert.True(shot.CountAround(at, 12f, c => ArenaShot.Near(c, Fireball, 40)) > 20, $"no fireball shows at {at}");
        }

        // The swordfish stuck in the left wall, blue where it sticks out.
        var stuck = report.FirstOrDefault(l => l.StartsWith("stuck ", StringComparison.Ordinal));
        Assert.True(stuck != null, "no swordfish stuck: " + string.Join(" | ", report));
        var fish = ArenaShot.Point(stuck, "at");
        Assert.InRange(fish.X, S.LeftWall, S.LeftWall + 0.5f);
        Assert.True(shot.CountAround(fish + new Vector2(0.1f, 0f), 14f, c => ArenaShot.Near(c, Swordfish, 40)) > 20, $"no swordfish shows at {fish}");

        // The egg hangs under the bomber's middle.
        var bomber = ArenaShot.Point(report.First(l => l.StartsWith("Bomber", StringComparison.Ordinal)), "at");
        var eggLine = report.First(l => l.StartsWith("egg ", StringComparison.Ordinal));
        Assert.StartsWith("egg hanging", eggLine);
        var egg = ArenaShot.Point(eggLine, "at");
        Assert.Equal(bomber.X + 0.5f, egg.X, 2);
        Assert.True(egg.Y < bomber.Y, $"the egg at {egg} is not under the bomber at {bomber}");
        Assert.True(shot.CountAround(egg, 10f, c => ArenaShot.Near(c, Egg, 30)) > 30, $"no egg shows at {egg}");

        // The chimera wears its fire skin.
        var chimeraLine = report.First(l => l.StartsWith("Chimera", StringComparison.Ordinal));
        Assert.EndsWith("skin " + ChimeraScript.FireSkin, chimeraLine);
        var chimera = ArenaShot.Point(chimeraLine, "at");
        Assert.True(shot.CountAround(chimera + new Vector2(0f, 0.5f), 20f, c => ArenaShot.Near(c, EnemyFigures.ChimeraFire, 30)) > 50, "no fire chimera shows");

        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }
}
