using System.Globalization;
using Engine;
using Sketchbound.Desktop.TestScenes;
using S = Sketchbound.Desktop.TestScenes.EnemiesBubbleTestScene;

namespace Desktop.Tests;

/// <summary>The trapping bubble round the hero in the real window, its jump key pressed through xdotool.</summary>
[Collection(WindowCollection.Name)]
public class EnemiesBubbleWindowTests
{
    const int Frames = 6000;                   // far more than the presses need: the test ends the run itself

    // The sky exactly: the bubble over it differs by a few steps only.
    static bool Sky(Color32 c) => ArenaShot.Near(c, new Color32(158, 204, 237, 255), 3);

    [SkippableFact]
    public void AJumpHeldIntoTheTrapDoesNotPopTheBubbleRoundTheHeroButAFreshPressDoes()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        Skip.IfNot(WindowImport.Available, WindowImport.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = Path.Combine(data, "Player.log");
        string trappedPng = temp.File("trapped.png"), poppedPng = temp.File("popped.png");
        using var window = DesktopProcess.Start(new[] { "--scene", S.Name, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data", data });
        var id = Xdotool.WaitForWindow();
        var clock = new SyncedPointer(id, log);
        Assert.True(PlayerLog.WaitFor(log, PointerLog.ClockPrefix, 60), "the scene did not start its clock: " + PlayerLog.Tail(log));
        clock.WaitGameSeconds(0.5f);           // play has begun, the hero stands
        Xdotool.Run("windowfocus", "--sync", id);

        // Held: the scene traps the hero on the frame after the key went down, and the key stays down a game second.
        Xdotool.Run("keydown", "space");
        Assert.True(PlayerLog.WaitFor(log, S.LogPrefix + S.TrappedLine, 30), "the hero was not trapped: " + PlayerLog.Tail(log));
        clock.WaitGameSeconds(1f);
        Assert.DoesNotContain(S.LogPrefix + S.PoppedLine, PlayerLog.Read(log));
        WindowImport.Take(id, trappedPng);

        // Let go, then a fresh press.
        Xdotool.Run("keyup", "space");
        clock.WaitGameSeconds(0.3f);
        Assert.DoesNotContain(S.LogPrefix + S.PoppedLine, PlayerLog.Read(log));
        Xdotool.Run("keydown", "space");
        clock.WaitGameSeconds(0.3f);
        Xdotool.Run("keyup", "space");
        Assert.True(PlayerLog.WaitFor(log, S.LogPrefix + S.PoppedLine, 30), "a fresh press did not pop the bubble: " + PlayerLog.Tail(log));
        clock.WaitGameSeconds(1.5f);           // the pop swells, fades and the hero drops
        WindowImport.Take(id, poppedPng);

        var popped = ArenaShot.ReportLines(data, S.LogPrefix).Single(l => l.StartsWith(S.PoppedLine, StringComparison.Ordinal));
        int heldFrames = int.Parse(popped.Split(' ')[5], CultureInfo.InvariantCulture);
        Assert.True(heldFrames >= 20, $"the jump was held for only {heldFrames} trapped frames before the pop: {popped}");
        Assert.EndsWith("grabbed by nothing", popped);

        // Trapped: the bubble, grown round the hero, covers the sky where it holds the hero; popped, the sky shows there again.
        var at = S.WorldToVirtualScreen(S.BubbleAt);
        var area = new Rect(at.X - 80, at.Y - 80, 160, 160);
        int trappedSky = new Screenshot(trappedPng).CountPixels(area, Sky), poppedSky = new Screenshot(poppedPng).CountPixels(area, Sky);
        Assert.True(trappedSky < 2000, $"no bubble with the hero at {at}: {trappedSky} sky pixels");
        Assert.True(poppedSky > 8000, $"the bubble or the hero still stands at {at}: {poppedSky} sky pixels");
    }
}
