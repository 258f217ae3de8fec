using System.Globalization;
using System.Numerics;
using Engine;
using S = Sketchbound.Desktop.TestScenes.EnemiesGrabbersTestScene;

namespace Desktop.Tests;

/// <summary>
/// The grabber in the real window: its claw on the hero at the end of a stretched cable, then Space pressed
/// until the hero is free; beside them the climbers, each drawn on the wall, ceiling or perch it clings to.
/// </summary>
[Collection(WindowCollection.Name)]
public class EnemiesGrabbersWindowTests
{
    const int Frames = 20000;   // the run is ended by the test once it has its pictures

    static string[] Lines(string data) => ArenaShot.ReportLines(data, S.LogPrefix);

    static bool WaitFor(Func<bool> condition, int seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    static int Count(string data, string line) => Lines(data).Count(l => l == line);

    static bool Steel(Color32 c) => ArenaShot.Near(c, GrabberFigures.Steel, 30) || ArenaShot.Near(c, Palette.Ink, 30);

    static bool NotSky(Color32 c) => !ArenaShot.Near(c, S.Sky, 14);

    static bool Plum(Color32 c) => ArenaShot.Near(c, EnemyFigures.RiraPlum, 30);

    static bool LizardGreen(Color32 c) => ArenaShot.Near(c, EnemyFigures.LizardGreen, 30);

    /// <summary>Pixels of a climber's colour in its one-unit cell: its body fills a good part of it.</summary>
    const int BodyPixels = 600;

    /// <summary>Space down and up, each read by the game before the next (the scene logs what it reads).</summary>
    static void Press(string window, string data, int nth)
    {
        Xdotool.Run("keydown", "--window", window, "space");
        Assert.True(WaitFor(() => Count(data, "jump down") >= nth, 20), $"press {nth} was not read");
        Xdotool.Run("keyup", "--window", window, "space");
        Assert.True(WaitFor(() => Count(data, "jump up") >= nth, 20), $"release {nth} was not read");
    }

    [SkippableFact]
    public void TheClawHoldsTheHeroOnAStretchedCableAndJumpPressesSetTheHeroFree()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        Skip.IfNot(WindowImport.Available, WindowImport.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = Path.Combine(data, "Player.log");
        string heldPng = temp.File("held.png"), freePng = temp.File("free.png");

        using var game = DesktopProcess.Start(new[] { "--scene", S.Name, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data", data });
        var window = Xdotool.WaitForWindow();
        Assert.True(WaitFor(() => Lines(data).Any(l => l.StartsWith("held ", StringComparison.Ordinal)), 90), "the claw never took the hero");
        WindowImport.Take(window, heldPng);
        var held = Lines(data).First(l => l.StartsWith("held ", StringComparison.Ordinal));
        Vector2 claw = ArenaShot.Point(held, "claw"), body = ArenaShot.Point(held, "body");
        Assert.True(body.Y - claw.Y > 2.5f, $"the claw is not far down its cable: {held}");
        Assert.True(WaitFor(() => S.ClimberNames.All(n => Lines(data).Any(l => l.StartsWith($"climber {n} ", StringComparison.Ordinal))), 20), "the climbers were never reported");
        var climbers = S.ClimberNames.ToDictionary(n => n, n => Lines(data).First(l => l.StartsWith($"climber {n} ", StringComparison.Ordinal)));

        // A press while the claw still holds the hero at the bottom counts for nothing.
        Xdotool.Run("windowfocus", window);
        Press(window, data, 1);

        Assert.True(WaitFor(() => Lines(data).Any(l => l.StartsWith("carried ", StringComparison.Ordinal)), 60), "the hero was never lifted");
        var carried = Lines(data).First(l => l.StartsWith("carried ", StringComparison.Ordinal));
        int jumps = int.Parse(carried[(carried.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
        Assert.True(jumps > 1, carried);

        for (int press = 1; press <= jumps; press++)
        {
            Assert.DoesNotContain(Lines(data), l => l.StartsWith("free ", StringComparison.Ordinal));
            Press(window, data, press + 1);
            Assert.True(WaitFor(() => Count(data, $"jumps {jumps - press}") == 1, 20), $"press {press} did not count");
        }
        Assert.True(WaitFor(() => Lines(data).Any(l => l.StartsWith("landed ", StringComparison.Ordinal)), 20), "the freed hero never reached the ground");
        WindowImport.Take(window, freePng);
        var landed = Lines(data).First(l => l.StartsWith("landed ", StringComparison.Ordinal));
        var heroAt = ArenaShot.Point(landed, "hero");
        Assert.Contains(Lines(data), l => l.StartsWith("free state ", StringComparison.Ordinal) && !l.EndsWith("Grabbed", StringComparison.Ordinal));

        // Held: the closed claw at the cable's end, the cable drawn all the way up to the body, the hero under the claw.
        var first = new ArenaShot(new Screenshot(heldPng), S.WorldToVirtualScreen);
        Assert.True(first.CountAround(claw + new Vector2(0f, -0.2f), 20f, Steel) > 40, "no claw at the cable's end");
        float cableLength = body.Y - claw.Y;
        Assert.True(first.Count(new Vector2(claw.X - 0.2f, claw.Y + 0.3f), new Vector2(0.4f, cableLength - 0.6f), Steel) > 8 * (cableLength - 0.6f) * 10,
            "no cable stretched between the body and the claw");
        Assert.True(first.Count(claw + new Vector2(-0.45f, -1.3f), new Vector2(0.9f, 1.2f), NotSky) > 300, "no hero under the claw");

        // The climbers where they cling: the SuperRira and the lizard on the post's face looking away from it,
        // the other SuperRira under the ledge looking down, the swooper perched under the ledge.
        foreach (var (name, cell, look) in new[] { ("rira-wall", S.WallRira, "look 1 0"), ("lizard", S.Lizard, "look 1 0"), ("rira-ceiling", S.CeilingRira, "look 0 -1") })
        {
            Assert.True(Vector2.Distance(cell, ArenaShot.Point(climbers[name], "at")) < 0.01f, climbers[name]);
            Assert.Contains(look, climbers[name]);
        }
        Assert.True(Vector2.Distance(S.Swooper, ArenaShot.Point(climbers["swooper"], "at")) < 0.01f, climbers["swooper"]);
        Assert.EndsWith("state PreActivate", climbers["swooper"]);
        Assert.True(first.Count(S.WallRira, Vector2.One, Plum) > BodyPixels, "no SuperRira on the post's face");
        Assert.True(first.Count(S.CeilingRira, Vector2.One, Plum) > BodyPixels, "no SuperRira under the ledge");
        Assert.True(first.Count(S.Lizard, Vector2.One, LizardGreen) > BodyPixels, "no lizard at the foot of the post");
        var perch = ClimberTemplates.SwooperBox;
        Assert.True(first.Count(S.Swooper - new Vector2(perch.X / 2f, 0f), perch - new Vector2(0f, 0.1f), NotSky) > BodyPixels / 2, "no swooper perched under the ledge");
        // Nothing of theirs in the open between the post and the balloon.
        Assert.True(first.Count(new Vector2(S.PostRight - 3f, S.Ground + 0.5f), new Vector2(1.5f, 5f), c => Plum(c) || LizardGreen(c)) == 0, "a climber's colour off its place");

        // Free: the hero on the ground, nothing hangs under the grabber any more.
        var second = new ArenaShot(new Screenshot(freePng), S.WorldToVirtualScreen);
        Assert.True(heroAt.Y < S.Ground + 0.1f, landed);
        Assert.True(second.Count(heroAt + new Vector2(-0.4f, 0.1f), new Vector2(0.8f, 1.2f), NotSky) > 300, "no hero on the ground");
        Assert.True(second.Count(body + new Vector2(-0.4f, -1.8f), new Vector2(0.8f, 1.2f), NotSky) < 40, "something still hangs under the grabber");

        Assert.DoesNotContain("[Error]", PlayerLog.Read(log));
    }
}
