using System.Globalization;
using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.EntityStatesTestScene;

namespace Desktop.Tests;

/// <summary>Walkers stunned, frozen, burning, dead and set off by a thrown one, in the real window.</summary>
[Collection(WindowCollection.Name)]
public class EntityStatesWindowTests
{
    sealed record Report(S.Role Role, Vector2 At, bool Stunned, string Element, bool Dead, bool Shown, int Turned, bool Alerted);

    /// <summary>The walkers as the scene reported them when the run ended, by role.</summary>
    static Dictionary<S.Role, Report> Reports(string data) =>
        File.ReadLines(Path.Combine(data, "Player.log"))
            .Select(l => l.IndexOf(S.LogPrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + S.LogPrefix.Length)..] : null)
            .Where(l => l != null)
            .Select(l =>
            {
                // ROLE at X Y stunned B element E dead B shown B turned DEG alerted B facing F
                var w = l.Split(' ');
                float F(int k) => float.Parse(w[k], CultureInfo.InvariantCulture);
                return new Report(Enum.Parse<S.Role>(w[0]), new Vector2(F(2), F(3)), bool.Parse(w[5]), w[7], bool.Parse(w[9]), bool.Parse(w[11]),
                    (int)F(13), bool.Parse(w[15]));
            })
            .ToDictionary(r => r.Role);

    const float Size = PlainWalker.Size;

    static Color32 At(Screenshot shot, Vector2 world) => shot.At(S.WorldToVirtualScreen(world));

    /// <summary>Pixels darker than the pupil's limit within a few virtual pixels of a world point.</summary>
    static int DarkPixelsNear(Screenshot shot, Vector2 world)
    {
        var p = S.WorldToVirtualScreen(world);
        return shot.CountPixels(new Rect(p.X - 6, p.Y - 6, 12, 12), c => c.R + c.G + c.B < 200);
    }

    [SkippableFact]
    public void TheWalkersShowTheirStatesAndTheThrownOneSetsItsTargetOff()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("states.png");
        var data = temp.File("data");
        var shot = Screenshot.Take(S.Name, 180, png, data);

        var walkers = Reports(data);
        Assert.Equal(S.Placements.Length, walkers.Count);
        var stunned = walkers[S.Role.Stunned];
        Assert.True(stunned.Stunned);
        Assert.Equal(180, stunned.Turned);
        Assert.Equal("Ice", walkers[S.Role.Frozen].Element);
        Assert.Equal("Fire", walkers[S.Role.Burning].Element);
        Assert.Equal("Fire", walkers[S.Role.Flammable].Element);   // caught from its burning neighbour
        Assert.True(walkers[S.Role.Dead].Dead);
        Assert.False(walkers[S.Role.Dead].Shown);
        Assert.True(walkers[S.Role.Target].Alerted);
        Assert.False(walkers[S.Role.Target].Dead);
        Assert.True(walkers[S.Role.Thrown].At.X > walkers[S.Role.Target].At.X, "the thrown walker flew past its target");

        // Upside down, the eye that looks out on the upper left is on the lower right.
        var middle = stunned.At + new Vector2(0f, Size / 2);
        Assert.True(DarkPixelsNear(shot, middle + new Vector2(0.253f, -0.11f)) > 0, "no pupil on the lower right");
        Assert.Equal(0, DarkPixelsNear(shot, middle + new Vector2(-0.253f, 0.11f)));

        // The ice block's bright rim and the blue it casts over the body.
        var frozen = walkers[S.Role.Frozen].At + new Vector2(0f, Size / 2);
        var rim = At(shot, frozen + new Vector2(-0.21f, 0.32f));
        Assert.True(rim.R > 200 && rim.G > 220 && rim.B > 230, $"ice rim: {rim}");
        var iced = At(shot, frozen + new Vector2(0.2f, -0.2f));
        Assert.True(iced.B > iced.R + 20, $"ice over the body: {iced}");

        // Flames over both burning walkers, their outer tongue above the middle.
        foreach (var role in new[] { S.Role.Burning, S.Role.Flammable })
            Screenshot.AssertNear(ToyEffects.FlameOuter, At(shot, walkers[role].At + new Vector2(0f, Size / 2 + 0.465f)), 30, $"flames of the {role} walker");

        // Where the dead walker stood there is only sky.
        var gone = walkers[S.Role.Dead].At + new Vector2(0f, Size / 2);
        var sky = (Color32)S.Sky;
        Screenshot.AssertNear(sky, At(shot, gone), 10, "the dead walker's place");
        Screenshot.AssertNear(sky, At(shot, gone + new Vector2(0.2f, 0.2f)), 10, "the dead walker's place");

        // The target's alert mark: a red disc over its head.
        var mark = walkers[S.Role.Target].At + new Vector2(-0.12f, Size + ToyEffects.MarkGap + ToyEffects.MarkSize / 2f);
        Screenshot.AssertNear(ToyEffects.MarkColor, At(shot, mark), 30, "the alert mark");

        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }
}
