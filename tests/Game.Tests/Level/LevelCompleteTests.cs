/*
 * Each test finishes a run with chosen points, bonuses and coins, lets the end-of-level tally play
 * out frame by frame, and checks what it shows, sounds and saves. The constructor loads the level
 * with its hub, Finish moves it from play mode into LevelComplete, and RunTally steps until the
 * tally reports its end. Changes to the level's row must come before Finish, so that the tally
 * works from them. The started sounds are gathered in one list, which belongs to a single test
 * because xUnit creates the class anew for each.
 */
using Engine;
using Engine.Audio;
using Engine.Text;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The tally of the fixture's level (tiers 100, 200 and 300; seven coins, a sticker and a toy as rewards).</summary>
public class LevelCompleteTests : RealHubTest
{
    readonly List<string> sounds = new();

    public LevelCompleteTests()
    {
        // Only TimeLeft is given a text here. The bonus test relies on NoDamage having none, and
        // on the placeholder being replaced by the points with their plus sign.
        Localization.Service.SetTerm("MENU/END/GOAL/TimeLeft", "en", "Time left {[PTS]}");
        AudioManager.Current.EventStarted += sounds.Add;
        LoadWithHub();
    }

    LevelCompleteUI Tally => UI.levelCompleteUI;

    /// <summary>Plays to the tally with the run's points and its bonus records, and the collected coins.</summary>
    void Finish(int points, int coins = 0, params (ScoreEventTypes type, int points)[] bonuses)
    {
        // Scores are added while the level is in play mode, and the state change comes last
        // because it starts the tally. With zero points no score record is added at all, which the
        // story level uses.
        ToPlayMode();
        var scoring = UI.CurrentScoreManager;
        if (points > 0) scoring.AddRawScore(Record(points), true);
        foreach (var (type, amount) in bonuses) scoring.ChallengeScoring.Add(Record(amount, type));
        Level.CollectedCoinCount = coins;
        Level.ChangeState(State.LevelComplete);
    }

    /// <summary>
    /// Gives false when the limit runs out first, so callers must assert the result. At 60 frames a
    /// second the default allows fifty seconds.
    /// </summary>
    bool RunTally(int maxFrames = 3000) => PlayerLoop.RunUntil(() => Tally.FinishSequenceComplete, maxFrames, Frame);

    float[] Fills => Tally.starDisplays.Select(s => s.fillImage.FillAmount).ToArray();

    [Fact]
    public void ARunBelowTheFirstTierFillsNoStarButTheCoinsStillGrow()
    {
        // The coins are read before the run, as the tally is expected to show the old sum plus the
        // four collected.
        int saved = Save.RiraCoins;
        Finish(50, coins: 4);
        Assert.True(RunTally());
        Assert.Equal("50", Shown(Tally.finalScoreText));
        // 50 points are half of the first tier's 100, so the first star stops at 0.5; a star that
        // is only partly filled brings neither a reward nor its sound.
        Assert.Equal(new[] { 0.5f, 0f, 0f }, Fills);
        Assert.Empty(Tally.RewardDisplays);
        Assert.Equal((saved + 4).ToString(), Shown(Tally.riraCoinText));
        Assert.DoesNotContain(LevelCompleteUI.StarSound, sounds);
    }

    [Fact]
    public void ARunPastTheThirdTierFillsAllStarsAndPopsTheRewardsInStarOrder()
    {
        Finish(450);
        Assert.True(RunTally());
        Assert.Equal(new[] { 1f, 1f, 1f }, Fills);
        Assert.Equal(3, Tally.StarIndex);
        Assert.Equal(3, sounds.Count(s => s == LevelCompleteUI.StarSound));
        Assert.Equal(3, Tally.RewardDisplays.Count);
        Assert.Equal("MENU/REWARD/Coins", Tally.RewardDisplays[0].rewardType.Term);
        // Rewards are listed in star order: entry 0 must wear the badge for star 1, and so on. A
        // scale of one shows that its pop has ended.
        for (int star = 1; star <= 3; star++)
        {
            var entry = Tally.RewardDisplays[star - 1];
            Assert.True(entry.stars[star - 1].GameObject.ActiveSelf, $"reward {star} lacks its badge");
            Assert.Equal(Vector3One, entry.Transform.LocalScale);
        }
        Assert.Equal("450", Shown(Tally.finalScoreText));
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void ANewHighScoreIsKeptAnnouncedAndWrittenSoon()
    {
        LevelRow.Player_High_Score = 120;
        Finish(350);
        // The queue is cleared after the run has been finished, so a save found later was asked
        // for during the tally and not by the play before it.
        Game.ResetSaveQueue();
        Assert.True(RunTally());
        Assert.Equal(350, LevelRow.Player_High_Score);
        Assert.Equal(LevelStatus.Beaten, LevelRow.Status);
        Assert.Contains(LevelCompleteUI.HighScoreSound, sounds);
        Assert.Equal("350", Shown(Tally.highScoreText));
        Assert.True(Game.SaveQueued, "the tally's record waits for the level's exit to be written");
    }

    [Fact]
    public void AScoreEqualToTheHighScoreIsSilentAndLeavesTheStatus()
    {
        // The score has to beat the old record, not just match it: 150 against 150 plays no
        // high-score sound and does not turn Played into Beaten.
        LevelRow.Player_High_Score = 150;
        LevelRow.Status = LevelStatus.Played;
        Finish(150);
        Assert.True(RunTally());
        Assert.DoesNotContain(LevelCompleteUI.HighScoreSound, sounds);
        Assert.Equal(LevelStatus.Played, LevelRow.Status);
    }

    [Fact]
    public void BonusLinesShowPlusTheirPointsAndJoinTheCount()
    {
        // The run's 20 points and the bonuses of 30 and 5 make the 55 expected at the end.
        // NoDamage only logs an error for its missing text; its points still count.
        Finish(20, 0, (ScoreEventTypes.TimeLeft, 30), (ScoreEventTypes.NoDamage, 5));
        Frames(40);
        var line = Tally.BonusPointsDisplaysPool.First(l => l.GameObject.ActiveSelf);
        Assert.Equal("Time left +30", line.bonusPointsText.texts[0].Text);
        Assert.True(RunTally());
        Frames(120);
        Assert.Equal("55", Shown(Tally.finalScoreText));
        Assert.Contains("No Bonus score loc set up for event: NoDamage", ErrorLines());
    }

    [Fact]
    public void CancelHurriesTheCountAndAfterTheTallyReplaysTheLevel()
    {
        // A high score gives the count enough to do that it is still running when cancel is
        // pressed at frame 30. The same button has two meanings: during the count it raises the
        // speed, and after it, it replays the level.
        Finish(3000);
        Frames(30);
        Tally.ControllerPress_Cancel();
        Assert.Equal(LevelCompleteUI.SkipMultiplier, Tally.FinishTimeMultiplier);
        Assert.True(RunTally(600), "the hurried count did not end within ten seconds");
        Tally.ControllerPress_Cancel();
        Assert.Equal(State.BuildMode, Level.CurrentState);
    }

    [Fact]
    public void ConfirmWaitsForTheButtonsAndOnePressLeaves()
    {
        Finish(150);
        Frames(30);
        Tally.ControllerPress_Confirm();
        Assert.Equal(State.LevelComplete, Level.CurrentState);
        Assert.True(RunTally());
        Frames(15);
        // Both buttons are clicked without a frame between them. Only the first may act, so the
        // level goes to BuildMode for the replay and not to Exit for the village.
        Tally.replayButton.OnClick();
        Tally.villageButton.OnClick();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Assert.True(Tally.IsExiting);
    }

    [Fact]
    public void AStoryLevelShowsItsWinningTextAndContinues()
    {
        // The flag is set before the run ends because it decides which of the two canvases the
        // tally shows. Confirm then leads to Exit, where cancel in an ordinary level leads back to
        // building.
        LevelRow.IsStoryChallenge = true;
        Finish(0, coins: 2);
        Assert.True(RunTally(120));
        Assert.True(Tally.storyParentCanvas.GameObject.ActiveSelf);
        Assert.False(Tally.challengeParentCanvas.GameObject.ActiveSelf);
        Assert.Equal("LEVEL/WIN/" + Key, Tally.storyWinDescText.Term);
        Frames(15);
        Tally.ControllerPress_Confirm();
        Assert.Equal(State.Exit, Level.CurrentState);
    }

    [Fact]
    public void ReturningToBuildModeAfterPlayIsRecordedAndLoadingClearsIt()
    {
        ToPlayMode();
        Assert.False(Level.ReturnedToBuildMode);
        Level.ReturnToBuildMode();
        Assert.True(Level.ReturnedToBuildMode);
        // The flag outlasts the return to build mode itself and is cleared only on the way into
        // Loading, so it tells whether the current attempt ever went back.
        Level.ChangeState(State.Loading);
        Assert.False(Level.ReturnedToBuildMode);
    }
}
