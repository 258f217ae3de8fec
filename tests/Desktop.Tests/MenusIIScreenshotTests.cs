/*
 * Checks the book, the sticker collection and the shop by reading single pixels at points that the
 * test scene S publishes. The first test runs the scene three times, each ended at the frame count
 * S names for that picture, because a run saves its last frame. The second keeps one run alive and
 * steers it with the pointer: log lines tell it when the shop is ready and when the coins have
 * changed, and the picture is read after the window exits.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using Vantor.MenuSystem;
using S = Sketchbound.Desktop.TestScenes.MenusIITestScene;

namespace Desktop.Tests;

/// <summary>The level book, the sticker collection and the shop in the real window, and a purchase made with the pointer.</summary>
[Collection(WindowCollection.Name)]
public class MenusIIScreenshotTests
{
    const int Tolerance = 10;   // filtering and scaling to the window move a channel by a few steps
    static readonly Color ScoreGoal = new(0.95f, 0.75f, 0.2f);
    static readonly Color HollowStar = new(225 / 255f, 215 / 255f, 195 / 255f);

    /// <summary>
    /// The frame count is part of both names, so several runs can share one temp folder without
    /// mixing their pictures, data or logs.
    /// </summary>
    static Screenshot Run(int frames, TempFolder temp) =>
        Screenshot.Take(S.Name, frames, temp.File($"menus2-{frames}.png"), temp.File("data-" + frames));

    static void AssertNear(Color expected, Color32 actual, string where) => Screenshot.AssertNear(expected, actual, Tolerance, where);

    /// <summary>
    /// The colour seen when a translucent cover lies on an opaque one, channel by channel: 0.8
    /// under 0.2 at alpha 0.5 gives 0.8 * 0.5 + 0.2 * 0.5 = 0.5.
    /// </summary>
    static Color Over(Color below, Color cover) => new(
        below.R * (1 - cover.A) + cover.R * cover.A, below.G * (1 - cover.A) + cover.G * cover.A, below.B * (1 - cover.A) + cover.B * cover.A);

    /// <summary>
    /// Moves a sample left from the sticker's point, where the cell's own colour is expected.
    /// </summary>
    static readonly Vector2 Margin = new(-S.CellMargin, 0);

    [SkippableFact]
    public void TheBookShowsAChallengeWithItsStarsThenAStoryWithItsGoalsAndTheCollectionItsBlockers()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();

        var challenge = Run(S.ChallengeShot, temp);
        Screenshot.AssertNear(Palette.Gold, challenge.At(S.FilledStarSample), Tolerance, "the first of two stars earned");
        AssertNear(HollowStar, challenge.At(S.HollowStarSample), "the third star, not earned");

        var story = Run(S.StoryShot, temp);
        AssertNear(ScoreGoal, story.At(S.GoalIconSample), "the first section's score goal");
        // Every section of the shipped catalogue names a goal type.
        Assert.DoesNotContain("Invalid goal type", File.ReadAllText(Path.Combine(temp.File("data-" + S.StoryShot), "Player.log")));

        var stickers = Run(S.StickersShot, temp);
        AssertNear(CollectionTemplates.SelectedColor, stickers.At(S.FoundSticker + Margin), "the found sticker, selected");
        AssertNear(Over(CollectionTemplates.CellColor, CollectionTemplates.BlockerColor), stickers.At(S.UnfoundSticker + Margin), "the unfound sticker's blocker");
    }

    [SkippableFact]
    public void BuyingWithThePointerShowsTheOwnedBadgeAndTakesThePrice()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        Skip.IfNot(Xdotool.Available, Xdotool.MissingReason);
        using var temp = new TempFolder();
        var png = temp.File("shop.png");
        var data = temp.File("data");
        var log = Path.Combine(data, "Player.log");
        // The 1500 frames are the budget for the whole purchase: the clicks must land before they
        // run out, and the last of them becomes the picture.
        using var running = DesktopProcess.Start(new[] { "--frames", "1500", "--screenshot", png, "--data", data, "--scene", S.Name });
        var window = Xdotool.WaitForWindow();
        WaitForLine(log, S.LogPrefix + "shop open");
        // Clicks are given in virtual 1920 x 1080 points and scaled to a window taken to be 1280 x
        // 720, so (960, 540) becomes (640, 360). A window of another size would put the clicks
        // elsewhere.
        var screen = new ScreenTransform(1280, 720);

        void Click(Vector2 virtualPoint)
        {
            var at = screen.VirtualToWindow(virtualPoint);
            Xdotool.Run("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(150);
            // Held over a few frames: a click within one frame would never be seen pressed.
            Xdotool.Run("mousedown", "1");
            Thread.Sleep(150);
            Xdotool.Run("mouseup", "1");
            Thread.Sleep(700);      // past the popup's opening
        }

        Click(S.ShopItem);
        Click(S.PurchaseButton);
        Click(S.YesButton);
        // Waiting here separates a purchase that never registered, which times out, from a wrong
        // picture later.
        WaitForLine(log, S.LogPrefix + "coins " + (S.Coins - S.ShopItemPrice));
        var result = running.WaitForExit(120);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");

        var shot = new Screenshot(png);
        AssertNear(CollectionTemplates.OwnedColor, shot.At(S.OwnedSample), "the owned badge where the purchase button was");
        AssertNear(Over(CollectionTemplates.CellColor, CollectionTemplates.BlockerColor), shot.At(S.ShopItem + new Vector2(-92, 0)), "the bought item's blocker");
        // Guards against a double charge: with 100 coins and a price of 30, 70 must be logged and
        // 40 must not.
        Assert.DoesNotContain(S.LogPrefix + "coins " + (S.Coins - 2 * S.ShopItemPrice), File.ReadAllText(log));
    }

    /// <summary>
    /// Polls ten times a second for up to a minute. The whole log is searched each time, so a line
    /// written before the call counts too.
    /// </summary>
    static void WaitForLine(string log, string line)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until)
        {
            if (File.Exists(log))
            {
                // The running game may still hold the log open for writing, so the reader must
                // allow that sharing or the open can fail.
                using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(stream).ReadToEnd().Contains(line)) return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"\"{line}\" never reached {log}");
    }
}
