using System.Globalization;
using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.EnemiesDoviTestScene;

namespace Desktop.Tests;

/// <summary>The Dovi family in the real window: the six looks, a stack of three, a bullet and the bomb's red flash.</summary>
[Collection(WindowCollection.Name)]
public class EnemiesDoviWindowTests
{
    sealed record Report(string Name, Vector2 At, string State, int Stacked, string Skin);

    static List<Report> Reports(string data) =>
        File.ReadLines(Path.Combine(data, "Player.log"))
            .Select(l => l.IndexOf(S.LogPrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + S.LogPrefix.Length)..] : null)
            .Where(l => l != null && !l.StartsWith("bullets", StringComparison.Ordinal))
            .Select(l =>
            {
                // NAME at X Y state STATE stacked N skin SKIN
                var w = l.Split(' ');
                float F(int k) => float.Parse(w[k], CultureInfo.InvariantCulture);
                return new Report(w[0], new Vector2(F(2), F(3)), w[5], int.Parse(w[7], CultureInfo.InvariantCulture), w[9].Replace('_', ' '));
            })
            .ToList();

    static Color32 At(Screenshot shot, Vector2 world) => shot.At(S.WorldToVirtualScreen(world));

    /// <summary>Pixels near a world point within a colour distance of the expected one.</summary>
    static int Near(Screenshot shot, Vector2 world, Color32 expected, int tolerance = 30, float halfSize = 8f)
    {
        var p = S.WorldToVirtualScreen(world);
        return shot.CountPixels(new Rect(p.X - halfSize, p.Y - halfSize, 2 * halfSize, 2 * halfSize),
            c => Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance);
    }

    [SkippableFact]
    public void TheSixLooksTheStackOfThreeABulletAndTheRedFlashShow()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("dovi.png");
        var data = temp.File("data");
        var shot = Screenshot.Take(S.Name, 120, png, data);
        var toys = Reports(data);

        // Each walker of the row wears its variant's skin (the bomb its own), its body's colour at its middle.
        var expected = new (string skin, Color32 body)[]
        {
            (DoviAllScript.SkinBase, EnemyFigures.DoviBlue), (DoviAllScript.SkinHelmet, EnemyFigures.DoviBlue),
            (DoviAllScript.SkinSpike, EnemyFigures.SpikePurple), (DoviAllScript.SkinFlame, EnemyFigures.FlameOrange),
            (DoviAllScript.SkinShooter, EnemyFigures.Wood),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            var (type, x) = S.Row[i];
            var toy = toys.First(t => t.Name.Contains("_" + Array.Find(EnemyTemplates.DoviVariants, v => v.type == type).name, StringComparison.Ordinal) && Math.Abs(t.At.X - x) < 0.5f);
            Assert.Equal(expected[i].skin, toy.Skin);
            Assert.True(Near(shot, toy.At + new Vector2(0.15f, 0.3f), expected[i].body) > 20, $"no {expected[i].skin} body at {toy.At}");
        }
        // The helmet over the helmeted walker's head.
        Assert.True(Near(shot, new Vector2(S.Row[1].x, S.Ground + 0.75f), EnemyFigures.Helmet) > 20, "no helmet");

        // Three walkers stacked, at three heights a stack's step apart.
        var stack = toys.Where(t => t.Stacked == 3).OrderBy(t => t.At.Y).ToList();
        Assert.Equal(3, stack.Count);
        for (int i = 0; i < 3; i++) Assert.Equal(S.Ground + 0.65f * i, stack[i].At.Y, 1);
        Assert.True(Near(shot, stack[2].At + new Vector2(0.15f, 0.3f), EnemyFigures.DoviBlue) > 20, "no top of the stack");

        // The held bullet's grey shell.
        Assert.True(Near(shot, S.SampleBullet, EnemyFigures.BulletGrey, 25, 12f) > 20, "no bullet");

        // The counting bomb tinted red: its grey body turns a dark red.
        var bomb = toys.First(t => t.Name.Contains("Boom", StringComparison.Ordinal));
        var tinted = At(shot, bomb.At + new Vector2(0.15f, 0.3f));
        Assert.True(tinted.R > tinted.G + 30 && tinted.R > tinted.B + 30, $"the bomb is not flashing red: {tinted}");
    }
}
