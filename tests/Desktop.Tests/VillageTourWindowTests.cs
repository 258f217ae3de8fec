/*
 * Runs the village tour scenes in the real window and checks each one twice, through the lines it
 * logged and through pixels of its final screenshot. Both tests go through Run, which starts the
 * scene with a fresh data folder and hands back picture and log. They skip without a display.
 */
using Engine;
using Vantor.Village;
using T = Sketchbound.Desktop.TestScenes.VillageTourTestScene;

namespace Desktop.Tests;

/// <summary>Each village seen whole with the people of its first snapshot, and a challenge giver's page in the book.</summary>
[Collection(WindowCollection.Name)]
public class VillageTourWindowTests
{
    const int Frames = 400;

    /// <summary>
    /// The file names are fixed, so each call needs its own TempFolder to keep logs and pictures
    /// apart.
    /// </summary>
    static (Screenshot shot, string log) Run(string scene, TempFolder temp)
    {
        var data = temp.File("data");
        var shot = Screenshot.Take(scene, Frames, temp.File("tour.png"), data);
        return (shot, File.ReadAllText(Path.Combine(data, "Player.log")));
    }

    [SkippableTheory]
    [InlineData("Deredezed", "Day")]
    [InlineData("Zevevedir", "Night")]
    public void EveryVillagerOfTheVillageIsOutAndTheVillageShowsItsPhase(string village, string phase)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var (shot, log) = Run(T.Prefix + village + ":" + phase, temp);
        Assert.DoesNotContain("[Error]", log);
        // The expected count comes from the roster, so the test follows roster changes; Enum.Parse
        // throws if no Village_ member matches.
        int people = VillageRoster.Of(Enum.Parse<VillageType>("Village_" + village)).Length;
        Assert.Contains(T.LogPrefix + people + " villagers out, camera over the whole village", log);
        // The path across the middle: sand by day, tinted dark under the night's clock.
        var path = shot.At(960, 540 + 1.2f * 1080f / (2f * (VillageLayout.HalfHeight + 0.5f)) + 2);
        // Any phase other than "Day" is judged as night.
        if (phase == "Day") Assert.True(path.R > 180 && path.G > 160, $"the path is not sand by day: {path}");
        else Assert.True(path.R < 140 && path.B > path.G - 10, $"the path is not night-tinted: {path}");
    }

    [SkippableFact]
    public void AChallengeGiversSpeechLeadsToItsLevelsPageInTheBook()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var (shot, log) = Run(T.ChallengeName, temp);
        Assert.DoesNotContain("[Error]", log);
        Assert.Contains(T.LogPrefix + "challenge page of Challenge_" + T.ChallengeGiver + " shown", log);
        int paper = shot.CountPixels(new Rect(200, 150, 700, 700), c => Math.Abs(c.R - Palette.Paper.R) < 10 && Math.Abs(c.G - Palette.Paper.G) < 10 && Math.Abs(c.B - Palette.Paper.B) < 14);
        // Counted in window pixels: at 1280 wide the 700 x 700 area holds about 217,800, so nearly
        // half must be paper.
        Assert.True(paper > 100000, $"no open book page ({paper} paper pixels)");
    }
}
