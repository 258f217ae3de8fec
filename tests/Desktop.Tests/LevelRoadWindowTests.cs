using System.Numerics;
using Engine;
using Vantor.UI;

namespace Desktop.Tests;

/// <summary>
/// A level's whole road in the real window, played as a player plays it: the intro card, build mode,
/// toys dragged from the bar onto the meadow, play, the goal met, the hero walked through the open door
/// and the tally with its score, star and reward.
/// </summary>
[Collection(WindowCollection.Name)]
public class LevelRoadWindowTests
{
    const string Level = "Challenge_Nuzor";
    const int Frames = 20000;                  // far more than the road needs: the test ends the run itself
    const int GoalScore = 800;                 // the level's goal, also its first star's tier
    static readonly Vector2 PlayButton = new(1800, 980);
    const int MaxJumps = 6;
    const float WalkSeconds = 4f;              // game seconds of walking after a jump before the next
    // The bar holds the level's three toys and the extra slot, centred; a slot is 150 wide with 24 between.
    static Vector2 Slot(int i) => new(960 - 1.5f * 174 + i * 174, 990);
    const int Toys = 3;
    // Free cells left of the hero's start, clear of the coins and bushes, so the toys stand out of its way right:
    // on the hill (the bumpy slot's belt is three cells wide, the crumbly slot's platforms two), against the
    // section's left wall (where a wall bumper goes), on the ground before the hero, and last a cell in the
    // open air touching nothing (the one a free-hanging toy such as the ice block takes). A drop the toy's
    // footing refuses leaves its slot untinted, and the toy tries the next free cell.
    static readonly Vector2[] Cells = { new(4.5f, 3.5f), new(7.5f, 3.5f), new(9.5f, 3.5f), new(1.5f, 2.5f), new(13.5f, 2.5f), new(1.5f, 4.5f), new(1.5f, 6.5f), new(3.5f, 6.5f) };

    static Func<Color32, bool> Near(Color32 c, int tolerance = 14) => LevelEntry.Near(c, tolerance);

    [SkippableFact]
    public void FromTheTitleALevelIsBuiltPlayedWonThroughItsDoorAndTalliedWithItsStarAndReward()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        Skip.IfNot(WindowImport.Available, WindowImport.MissingReason);
        using var temp = new TempFolder();
        using var level = LevelEntry.AtTitle(temp.File("data"), Frames);
        var pointer = level.Pointer;
        string Shot(string name)
        {
            var png = temp.File(name + ".png");
            WindowImport.Take(level.Id, png);
            return png;
        }

        level.LoadLevelToIntro(Level);
        level.AssertScoreIntroCard(temp.File("intro.png"));

        level.PlayIntoBuildMode();
        pointer.WaitGameSeconds(2f);            // the bar and the buttons grow in, the camera settles on build mode's view
        var build = new Screenshot(Shot("build"));
        LevelEntry.AssertHud(build);
        for (int i = 0; i < Toys; i++)
            Assert.True(build.CountPixels(new Rect(Slot(i).X - 75, Slot(i).Y - 75, 150, 150), Near(Palette.Paper, 12)) > 3000, $"no toy slot {i} in the bar");
        Assert.True(build.CountPixels(new Rect(PlayButton.X - 60, PlayButton.Y - 60, 120, 120), Near(LevelEntry.PlayGreen, 12)) < 100, "a play button before the toys are placed");

        // A used slot's frame is tinted.
        bool Used(Screenshot shot, int slot)
        {
            Color32 free = build.At(Slot(slot) + new Vector2(0, -64)), now = shot.At(Slot(slot) + new Vector2(0, -64));
            return now.R + now.G + now.B < (free.R + free.G + free.B) * 0.8f;
        }
        // Each drop says in the log whether the toy stayed; a refused one tries the next free cell.
        int Drops(string line) => PlayerLog.Read(level.Log).Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
        // True when the toy stayed, false when it was refused, null when the window lost the drag.
        bool? DropOn(int slot, int cell)
        {
            int placedBefore = Drops(BuildModeUI.BarToyPlacedLogLine), refusedBefore = Drops(BuildModeUI.BarToyRefusedLogLine);
            BuildModeWindowTests.Drag(pointer, Slot(slot), LevelEntry.BuildView(Cells[cell]));
            var until = DateTime.UtcNow.AddSeconds(20);
            while (DateTime.UtcNow < until)
            {
                if (Drops(BuildModeUI.BarToyPlacedLogLine) != placedBefore) return true;
                if (Drops(BuildModeUI.BarToyRefusedLogLine) != refusedBefore) return false;
                Thread.Sleep(50);
            }
            return null;
        }
        var taken = new bool[Cells.Length];
        for (int i = 0; i < Toys; i++)
            for (int c = 0; c < Cells.Length; c++)
            {
                if (taken[c]) continue;
                // A drag lost on a loaded machine is dragged again rather than counted as a refusal.
                bool? stayed = DropOn(i, c) ?? DropOn(i, c);
                if (stayed != true) continue;
                taken[c] = true;
                break;
            }
        Assert.True(PlayerLog.WaitFor(level.Log, BuildModeUI.PlayButtonShownLogLine, 20), "the play button did not show after every toy was placed: " + level.Tail());
        pointer.WaitGameSeconds(0.5f);          // it grows in
        var placed = new Screenshot(Shot("placed"));
        Assert.True(placed.CountPixels(new Rect(PlayButton.X - 60, PlayButton.Y - 60, 120, 120), Near(LevelEntry.PlayGreen, 12)) > 3000, "no play button");
        for (int i = 0; i < Toys; i++) Assert.True(Used(placed, i), $"slot {i} is not tinted as used");

        pointer.Click(PlayButton);
        Assert.True(PlayerLog.WaitFor(level.Log, PlayModeUI.OpenedLogLine, 30), "play did not start: " + level.Tail());
        pointer.MoveTo(new Vector2(1800, 60));
        level.RunConsoleLine("GIVESCORE " + GoalScore);
        var play = new Screenshot(Shot("play"));
        LevelEntry.AssertHud(play);
        // The goal's points float up over the hero in the top tier's pink.
        Assert.True(play.CountPixels(new Rect(660, 600, 700, 480), c => c.R > 200 && c.G < 150 && c.B > 140) > 200, "no score number over the hero");

        // Right held; a jump soon after the start clears the block on the way, and another only when the hero
        // has not reached the door a while later: a hero in the air passes over the door.
        Xdotool.Run("keydown", "Right");
        pointer.WaitGameSeconds(0.4f);
        for (int jumps = 0; jumps < MaxJumps && !level.WaitGameSecondsFor(LevelCompleteUI.OpenedLogLine, 0f); jumps++)
        {
            level.Press("space");
            level.WaitGameSecondsFor(LevelCompleteUI.OpenedLogLine, WalkSeconds);
        }
        Xdotool.Run("keyup", "Right");
        Assert.True(PlayerLog.WaitFor(level.Log, LevelCompleteUI.OpenedLogLine, 5), "the hero did not get through the door to the tally: " + level.Tail());
        Assert.True(PlayerLog.WaitFor(level.Log, LevelCompleteUI.FinishedLogLine, 60), "the tally did not finish: " + level.Tail());
        pointer.WaitGameSeconds(0.5f);
        var tally = new Screenshot(Shot("tally"));
        // The card with the level's score counted up, its first star filled, that star's reward and the buttons.
        Assert.True(tally.CountPixels(new Rect(300, 120, 1300, 840), Near(Palette.Paper, 12)) > 100000, "no tally card");
        Assert.True(tally.CountPixels(new Rect(535, 430, 210, 75), c => c.R + c.G + c.B < 250) > 300, "no score on the tally");
        Assert.True(tally.CountPixels(new Rect(720, 210, 120, 120), Near(Palette.Gold, 16)) > 1000, "the first star is not filled");
        Assert.True(tally.CountPixels(new Rect(1160, 510, 240, 340), c => c.R > 190 && c.G > 130 && c.B < 90) > 800, "no coin reward of the first star");
        Assert.True(tally.CountPixels(new Rect(1030, 880, 300, 100), Near(LevelEntry.PlayGreen, 12)) > 5000, "no replay button");

        var errors = PlayerLog.Read(level.Log).Split('\n').Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "errors in the log:\n" + string.Join("\n", errors));
    }
}
