/*
 * Plays the village scene in a separate game process by sending it key presses, and judges the
 * outcome from the log that process writes. The game reports its avatar in log lines, Last parses
 * the newest of them into a State, and WaitFor polls conditions on that state until they hold or
 * time runs out. The steps of the test depend on their order: the walk brings the avatar beside a
 * villager, E opens the bubble, and Tab is pressed after the chat has ended. The finally block
 * ends the process and waits for its window to vanish, because window tests find their window by
 * name.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using W = Sketchbound.Desktop.TestScenes.VillageTestScene.Walk;
using S = Sketchbound.Desktop.TestScenes.VillageTestScene;

namespace Desktop.Tests;

/// <summary>Deredezed at step 45 in the real window, walked with keys sent by xdotool: D, then W, E at a villager, then Tab.</summary>
[Collection(WindowCollection.Name)]
public class VillageWalkWindowTests
{
    /// <summary>
    /// Last reads these groups by number, so a change here must be matched there. Group 4, the
    /// controls word, is matched but not read.
    /// </summary>
    static readonly Regex Report = new(@"avatar (-?[\d.]+) (-?[\d.]+) facing (-?[\d.]+) controls (\w+) interacting (\w+) selected (\w+) bubble (\w+) radial (\w+) buttons (\d+)");

    sealed record State(float X, float Y, float Facing, bool Interacting, bool Selected, bool Bubble, bool Radial, int Buttons);

    /// <summary>
    /// Scans the whole log and takes the last match, or gives null while no report has been
    /// written. The test waits for a first report before it uses the result without a null check.
    /// </summary>
    static State Last(string log)
    {
        var matches = Report.Matches(PlayerLog.Read(log));
        if (matches.Count == 0) return null;
        var g = matches[^1].Groups;
        // Invariant culture, because a locale with a decimal comma would misread a value such as
        // 1.5.
        float F(int i) => float.Parse(g[i].Value, CultureInfo.InvariantCulture);
        return new State(F(1), F(2), F(3), g[5].Value == "True", g[6].Value == "True", g[7].Value == "True", g[8].Value == "True", int.Parse(g[9].Value, CultureInfo.InvariantCulture));
    }

    static bool WaitFor(Func<bool> condition, int seconds) => HeroWindowTests.WaitFor(condition, seconds);

    /// <summary>
    /// The sleep between press and release makes the key count as held, so for d and w holdMs
    /// decides how far the avatar walks.
    /// </summary>
    static void Key(string window, string key, int holdMs)
    {
        Xdotool.Run("keydown", "--window", window, key);
        Thread.Sleep(holdMs);
        Xdotool.Run("keyup", "--window", window, key);
    }

    [SkippableFact]
    public void HeldKeysWalkTheAvatarRightAndUpEOpensAVillagersBubbleAndTabTheRadialMenuOfSixButtons()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var log = Path.Combine(data, "Player.log");

        var game = DesktopProcess.Start(new[] { "--scene", W.Name, "--frames", "6000", "--data", data });
        try
        {
            var window = Xdotool.WaitForWindow();
            Assert.True(WaitFor(() => Last(log) != null, 90), "the village never reported the avatar");
            // Past the four seconds in which the interact key is locked.
            Thread.Sleep(4500);
            // Both distances below are measured from this report.
            var start = Last(log);
            Xdotool.Run("windowfocus", window);
            Key(window, "d", 1000);
            Key(window, "w", 300);
            // Polled, because the report trails the key release. The pattern also turns down a
            // null state.
            Assert.True(WaitFor(() => Last(log) is { } s && s.Y > start.Y + 0.3f, 10), $"held W, the avatar stayed at {Last(log)}");
            var walked = Last(log);
            // D was released before W was pressed, so once the upward step is in the log the walk
            // to the right is too, and one reading is enough.
            Assert.True(walked.X > start.X + 2.5f, $"held D for a second, the avatar went from {start.X} to {walked.X}");
            Assert.Equal(1f, walked.Facing);
            Assert.True(WaitFor(() => Last(log).Selected, 5), "the villager beside the avatar is not selected");

            Key(window, "e", 120);
            Assert.True(WaitFor(() => Last(log).Bubble, 10), "E at the villager opened no bubble");
            string bubbleShot = temp.File("bubble.png");
            // This picture is only saved; no assertion reads it.
            if (WindowImport.Available) WindowImport.Take(window, bubbleShot);

            // Space goes on with the chat (and is no interact key): the bubble closes and the avatar is free again.
            Assert.True(WaitFor(() =>
            {
                // The condition has a side effect: every poll that still finds the chat open
                // presses space and gives the log 600 ms to follow. Testing first keeps a further
                // space from being sent once the avatar is free.
                if (!Last(log).Interacting) return true;
                Key(window, "space", 120);
                Thread.Sleep(600);
                return false;
            }, 30), "the bubble never closed");
            Key(window, "Tab", 120);
            // Menu and button count have to stand in the same report.
            Assert.True(WaitFor(() => Last(log) is { Radial: true, Buttons: 6 }, 15), $"Tab showed no radial menu of six buttons: {Last(log)}");
            if (WindowImport.Available)
            {
                string radial = temp.File("radial.png");
                WindowImport.Take(window, radial);
                // The dim panel lies over the meadow behind the menu.
                var shot = new Screenshot(radial);
                // At takes coordinates of the virtual screen, not pixels of the picture, so this
                // point is near the lower right corner whatever the window's size.
                var meadow = shot.At(1700, 950);
                Assert.True(meadow.G < 140, $"the village behind the radial menu is not dimmed: {meadow}");
            }
            Assert.DoesNotContain("[Error]", PlayerLog.Read(log));
            Assert.Contains(S.LogPrefix + "entering Deredezed at step 45", PlayerLog.Read(log));
        }
        finally
        {
            // Disposed by hand rather than with a using, so that the wait for the vanished window
            // comes after the process has been ended.
            game.Dispose();
            // The window is gone before the next window test looks for its own.
            WaitFor(() => { try { Xdotool.Run("search", "--onlyvisible", "--name", "^Sketchbound$"); return false; } catch (InvalidOperationException) { return true; } }, 10);
        }
    }
}
