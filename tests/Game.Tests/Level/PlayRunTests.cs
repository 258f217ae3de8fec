/*
 * Runs a loaded level through play, wind-down and its end by setting the level's fields, firing
 * bus events and stepping frames, then checks the state, the calls noted by the hub and the posted
 * bonuses. The order matters in the play tests: LoadLevel comes first, ToPlayMode next, and only
 * then are the timer, coins or health set and the exit or death event fired. The constructor's
 * listener gathers the bonuses in one list that the wind-down tests read. The reward tests skip
 * play and call UnlockRewards on the level directly, with the high score changed between loading
 * and the call.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>Play mode's timer and grace, coins, defeats and the gate; the wind-down bonuses; stars and rewards.</summary>
public class PlayRunTests : LevelTest
{
    /// <summary>
    /// Kept in order of arrival, so index 0 is the bonus posted first. xUnit builds a new instance
    /// for each test, so the list starts empty.
    /// </summary>
    readonly List<(ScoreEventTypes type, int score, bool shown)> bonuses = new();

    /// <summary>
    /// Registering in the constructor puts the listener in place before any test loads its level,
    /// so no bonus of the run is missed.
    /// </summary>
    public PlayRunTests() => Bus.Register<ChallengeScoreEvent>(e =>
    {
        var bonus = (ChallengeScoreEvent)e;
        bonuses.Add((bonus.Sr.activity, bonus.Sr.FinalScore, bonus.ShowInUI));
    });

    /// <summary>
    /// Single throws when the kind was posted twice or not at all, so reading a score also proves
    /// that it was posted exactly once.
    /// </summary>
    int Bonus(ScoreEventTypes type) => bonuses.Single(b => b.type == type).score;

    [Fact]
    public void PlayTimesTheAttemptAndTheGateOpensOnceTheGoalIsMet()
    {
        LoadLevel();
        ToPlayMode();
        Assert.False(Level.ExitIsOpen);
        // Thirty frames of 1/60 s make 0.5 s. The range below is narrower than a frame on either
        // side (29 frames give 0.483, 31 give 0.517), so one miscounted frame fails.
        Frames(30);
        Assert.InRange(Level._timeInPlayMode, 0.49f, 0.51f);
        Assert.True(Level.ExitIsOpen);                     // an Open goal is met from the first frame
        Assert.True(Level.CurrentExitNode.IsOpen);
        Level.ChangeState(State.BuildMode);
        Assert.False(Level.ExitIsOpen);
        Assert.False(Level.CurrentExitNode.IsOpen);
    }

    [Fact]
    public void RunningOutOfTimeFailsAfterThreeSecondsOfGrace()
    {
        LoadLevel();
        ToPlayMode();
        // Two frames add about 0.033 s, which carries 59.99 past the limit of 60 s and starts the
        // grace.
        Level._timeInPlayMode = 59.99f;
        Frames(2);
        Assert.True(Level._PlaymodeEnding);
        // 170 frames are about 2.83 s, still inside the grace. The 12 after them bring it to about
        // 3.03 s, just beyond its end.
        Frames(170);
        Assert.Equal(State.PlayMode, Level.CurrentState);
        Frames(12);
        Assert.Equal(State.Fail, Level.CurrentState);
        Assert.Contains("Fail True", Hub.Calls);
        Level.ReturnToBuildMode();
        Assert.Contains("Fail False", Hub.Calls);
    }

    [Fact]
    public void ADeathDuringTheGraceLeadsBackToBuildModeNotToFailure()
    {
        LoadLevel();
        ToPlayMode();
        // The timer is already past the limit, so a single frame is enough to start the grace.
        Level._timeInPlayMode = 61f;
        Frames(1);
        Assert.True(Level._PlaymodeEnding);
        Bus.Fire(new PlayerDeathEvent());
        Assert.Equal(State.Death, Level.CurrentState);
        Assert.False(Level._PlaymodeEnding);
        // 55 frames are about 0.92 s and the next 10 make about 1.08 s, which places the end of
        // the death state at about one second.
        Frames(55);
        Assert.Equal(State.Death, Level.CurrentState);
        Frames(10);
        Assert.Equal(State.BuildMode, Level.CurrentState);
        // Searches the announced changes and not just the final state, so even a short visit to
        // Fail on the way would be caught.
        Assert.DoesNotContain(Announced, a => a.to == State.Fail);
    }

    [Fact]
    public void APauseStopsThePlayTimerAndTheGrace()
    {
        LoadLevel();
        ToPlayMode();
        Level._timeInPlayMode = 61f;
        Frames(1);
        // Both values are taken after the grace has begun, so the comparison below covers a grace
        // that was really running.
        float graceLeft = Level._CurrentPlaymodeEndingTime, timer = Level._timeInPlayMode;
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        // 300 frames are five seconds, longer than the whole grace. If it still ran under the
        // pause, the level would be in Fail by now.
        Frames(300);
        Assert.Equal(State.PlayMode, Level.CurrentState);
        Assert.Equal(timer, Level._timeInPlayMode);
        Assert.Equal(graceLeft, Level._CurrentPlaymodeEndingTime);
        // Put back to 1 so that no stopped clock is left behind.
        PausableTime.PausableFixedDeltaTimeScale = 1f;
    }

    [Fact]
    public void TheHandlersOfPlayAreRegisteredOnlyWhilePlayLasts()
    {
        LoadLevel();
        ToBuildMode();
        // In build mode neither event has a handler of play to reach, so the state must stay as it
        // is.
        Bus.Fire(new ExitReachedEvent());
        Bus.Fire(new PlayerDeathEvent());
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Level.ChangeState(State.PlayMode);
        Bus.Fire(new ExitReachedEvent());
        Assert.Equal(State.WindDown, Level.CurrentState);
        // The exit has already ended play, so a death that comes during the wind-down can no
        // longer turn the win into a defeat.
        Bus.Fire(new PlayerDeathEvent());
        Assert.Equal(State.WindDown, Level.CurrentState);
    }

    [Fact]
    public void CoinsCountByTheirValueAndAFailedAttemptKeepsNone()
    {
        LoadLevel();
        ToPlayMode();
        // One of each type is worth 17 together. A coin, a medium and a large one make 16, as the
        // section's total below shows, which leaves 1 for the small coin and the gem between them.
        foreach (var type in new[] { CollectibleType.Coin, CollectibleType.SmallCoin, CollectibleType.MediumCoin, CollectibleType.LargeCoin, CollectibleType.Gem })
        {
            var coin = new GameObject("Coin").AddComponent<Collectible>();
            coin.CollectibleType = type;
            Bus.Fire(new CollectibleGrabbedEvent(coin, 1));
        }
        Assert.Equal(17, Level.CollectedCoinCount);
        // Takes the last call because earlier ones may carry partial sums; only the final counter
        // has to match the total.
        Assert.Equal("Coins 17", Hub.Calls.Last(c => c.StartsWith("Coins")));
        Level.ChangeState(State.BuildMode);
        Assert.Equal(0, Level.CollectedCoinCount);
    }

    /// <summary>
    /// The seconds left are rounded first and then tripled: 60 - 41.5 = 18.5 becomes 18 and pays
    /// 54. The result is not held at zero, so 60 - 61 = -1 costs three points.
    /// </summary>
    [Theory]
    [InlineData(41.5f, 54)]     // 18.5 s left: a half goes to the even neighbour, 18
    [InlineData(40.5f, 60)]     // 19.5 s left: 20
    [InlineData(61f, -3)]       // the exit reached in the grace, a second after the limit
    public void TheTimeLeftBonusPaysThreePointsAWholeSecond(float reachedAt, int points)
    {
        LoadLevel();
        ToPlayMode();
        Level._timeInPlayMode = reachedAt;
        Bus.Fire(new ExitReachedEvent());
        Assert.Equal(points, Bonus(ScoreEventTypes.TimeLeft));
        // The time bonus is posted with ShowInUI off, unlike the bonus for all coins, which is
        // shown.
        Assert.False(bonuses.Single(b => b.type == ScoreEventTypes.TimeLeft).shown);
    }

    [Fact]
    public void TheBonusesArePostedBeforeTheWindDownIsAnnounced()
    {
        LoadLevel();
        // -1 stands for an announcement that never came. A value above 0 therefore proves two
        // things: the wind-down was announced, and at least one bonus was already in the list by
        // then.
        int postedWhenAnnounced = -1;
        Bus.Register<LevelManagerStateChange>(e => { if (((LevelManagerStateChange)e).NewState == State.WindDown) postedWhenAnnounced = bonuses.Count; });
        ToPlayMode();
        Bus.Fire(new ExitReachedEvent());
        Assert.True(postedWhenAnnounced > 0);
        Assert.Equal(ScoreEventTypes.TimeLeft, bonuses[0].type);
    }

    [Fact]
    public void ASectionWithoutCoinsPaysAllCoinsWhenNoneWasTaken()
    {
        // Stage 1 is the section without coins. Zero collected of zero counts as all of them, so
        // the bonus is paid.
        Save.StageId = 1;
        LoadLevel();
        Assert.Equal(0, Level.CurrentLevelSection.CoinTotalCount);
        ToPlayMode();
        Bus.Fire(new ExitReachedEvent());
        Assert.Equal(RemoteSettingsManager.CollectAllCoinPoints, Bonus(ScoreEventTypes.AllCoins));
        Assert.True(bonuses.Single(b => b.type == ScoreEventTypes.AllCoins).shown);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(16, true)]      // a coin, a medium and a large coin: every coin of the section
    public void AllCoinsNeedsEveryCoinOfTheSection(int collected, bool paid)
    {
        LoadLevel();
        ToPlayMode();
        // Sets the count directly instead of firing grab events; the bonus depends on this number
        // compared with the section's total of 16.
        Level.CollectedCoinCount = collected;
        Bus.Fire(new ExitReachedEvent());
        Assert.Equal(paid, bonuses.Any(b => b.type == ScoreEventTypes.AllCoins));
    }

    /// <summary>
    /// One defeat by a toy pays, a further one by the hero cancels it, and a run without any defeat
    /// pays nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 0, false)]
    public void AnIndirectDefeatPaysOnlyWithoutADefeatByTheHero(int byToys, int byHero, bool paid)
    {
        LoadLevel();
        ToPlayMode();
        var toy = new GameObject("Toy").AddComponent<EnemyScript>();
        // The second argument of the event is the one credited with the defeat: the toy here, the
        // hero in the next loop.
        for (int i = 0; i < byToys; i++) Bus.Fire(new EnemyDeathEvent(null, toy));
        for (int i = 0; i < byHero; i++) Bus.Fire(new EnemyDeathEvent(null, Level.Player));
        Bus.Fire(new ExitReachedEvent());
        Assert.Equal(paid, bonuses.Any(b => b.type == ScoreEventTypes.IndirectDefeat));
        if (paid) Assert.Equal(RemoteSettingsManager.IndirectDefeat, Bonus(ScoreEventTypes.IndirectDefeat));
    }

    [Theory]
    [InlineData(5, true)]       // hit once and healed back: only the health at the wind-down counts
    [InlineData(4, false)]
    public void NoDamageLooksOnlyAtTheHealthAtTheWindDown(int health, bool paid)
    {
        LoadLevel();
        ToPlayMode();
        // Drops to 3 first so that both cases have been hurt. The case of 5 then ends at full
        // health and is paid all the same.
        Level.Player.myHealth.currentHealth = 3;
        Level.Player.myHealth.currentHealth = health;
        Bus.Fire(new ExitReachedEvent());
        Assert.Equal(paid, bonuses.Any(b => b.type == ScoreEventTypes.NoDamage));
    }

    [Fact]
    public void TheWindDownLeadsToTheSectionCompleteScreenWhenASectionFollows()
    {
        LoadLevel();
        ToPlayMode();
        Bus.Fire(new ExitReachedEvent());
        // After 55 frames (0.92 s) the wind-down must still last, and after 65 (1.08 s) it must be
        // over.
        Frames(55);
        Assert.Equal(State.WindDown, Level.CurrentState);
        Frames(10);
        Assert.Equal(State.SectionComplete, Level.CurrentState);
        Assert.Contains("StageComplete True", Hub.Calls);
    }

    [Fact]
    public void TheWindDownOfTheLastSectionCompletesTheLevelAndItsEndBanksTheCoins()
    {
        Save.StageId = 1;
        LoadLevel();
        ToPlayMode();
        Bus.Fire(new ExitReachedEvent());
        Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == State.LevelComplete, 90, Frame));
        Assert.Contains("Victory True", Hub.Calls);
        Assert.False(Level.Player.isActive);
        // The balance is read and the count set only after completion, so the 12 coins can reach
        // the save through QuitLevel alone.
        int coins = Save.RiraCoins;
        Level.CollectedCoinCount = 12;
        // Clears earlier requests, so that SaveQueued at the end can only come from QuitLevel.
        Game.ResetSaveQueue();
        Level.QuitLevel();
        Assert.Equal(coins + 12, Save.RiraCoins);
        Assert.True(Game.SaveQueued);
    }

    [Fact]
    public void AStoryLevelMovesTheStoryOnWhenItIsComplete()
    {
        LevelRow.IsStoryChallenge = true;
        Save.StageId = 1;
        LoadLevel();
        // Read after loading, so that only the step into LevelComplete is measured. The state is
        // entered directly, without play or wind-down.
        int sequence = Save.CurrentSequenceId;
        Level.ChangeState(State.LevelComplete);
        Assert.Equal(sequence + 1, Save.CurrentSequenceId);
    }

    /// <summary>
    /// One slot for each tier, with tier 1 at index 0. UnlockRewards fills the list in place, and a
    /// slot that stays null means no reward for that tier.
    /// </summary>
    static List<RewardMenu.RewardInfo> ThreeEmpty() => new() { null, null, null };

    [Fact]
    public void ReachingAHeldTierAgainPaysConsolationCoinsAndANewTierItsReward()
    {
        LevelRow.Player_High_Score = 200;           // two stars before this run
        Save.StageId = 1;
        LoadLevel();
        Assert.Equal(2, Level._playerTierBeforeCurrentRun);
        // The tier held before the run was fixed at loading, so raising the score now counts as
        // this run's gain: from two stars to three. Tiers 1 and 2 then pay consolation, and tier 3
        // gives its toy.
        LevelRow.Player_High_Score = 300;           // the tally wrote this run's score: three stars
        var rewards = ThreeEmpty();
        Game.ResetSaveQueue();
        Level.UnlockRewards(rewards);
        Assert.Equal((RewardType.Coins, 5), (rewards[0].Type, rewards[0].Count));
        Assert.Equal((RewardType.Coins, 10), (rewards[1].Type, rewards[1].Count));
        Assert.Equal((RewardType.Toy, ToyB), (rewards[2].Type, rewards[2].Id));
        Assert.Contains(ToyB, Save.PlayerPool);
        // The consolation coins of both held tiers, 5 + 10, join the coins collected in the level.
        Assert.Equal(15, Level.CollectedCoinCount);
        Assert.True(Game.SaveQueued);
    }

    [Fact]
    public void FirstTiersGiveTheirRewardsOnce()
    {
        LevelRow.Player_High_Score = 0;
        LoadLevel();
        // From no star to two: tier 1 gives its 7 coins and tier 2 its sticker, both as first
        // rewards, while tier 3 is not reached and its slot stays null.
        LevelRow.Player_High_Score = 250;           // two stars
        var rewards = ThreeEmpty();
        Level.UnlockRewards(rewards);
        Assert.Equal((RewardType.Coins, 7), (rewards[0].Type, rewards[0].Count));
        Assert.Equal((RewardType.Sticker, "H_Crown"), (rewards[1].Type, rewards[1].Id));
        Assert.True(DataManager.GetStickerData("H_Crown").IsFound);
        Assert.Equal(7, Level.CollectedCoinCount);
        Assert.Null(rewards[2]);
    }

    [Fact]
    public void ARewardThatDoesNotParseIsSkipped()
    {
        // Tier 3 is reached with 300 points, so its slot stays empty only because the text cannot
        // be read. The tiers before it are still paid.
        LevelRow.TIER_3_REWARD = "Nonsense";
        LoadLevel();
        LevelRow.Player_High_Score = 300;
        var rewards = ThreeEmpty();
        Level.UnlockRewards(rewards);
        Assert.NotNull(rewards[1]);
        Assert.Null(rewards[2]);
        Assert.Equal(7, Level.CollectedCoinCount);
    }

    [Fact]
    public void WithoutItsRowALevelGivesNoReward()
    {
        LoadLevel();
        // Removed only after loading, so the level itself is ready and just the lookup inside
        // UnlockRewards fails. It logs the key and leaves the slots and the coins untouched.
        Save.RawLevelData.Remove(LevelRow);
        var rewards = ThreeEmpty();
        Level.UnlockRewards(rewards);
        Assert.Contains("Error loading rewards for level: " + Key, ErrorLines());
        Assert.All(rewards, Assert.Null);
        Assert.Equal(0, Level.CollectedCoinCount);
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 10)]
    [InlineData(3, 25)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    public void ConsolationCoinsGrowWithTheTier(int tier, int coins)
    {
        // A bare component without a loaded level will do, as the amount follows from the tier
        // alone. Tiers outside 1 to 3 give 0.
        var level = new GameObject("Level").AddComponent<LevelManager>();
        Assert.Equal(coins, level.GetConultationAmount(tier));
    }

    [Fact]
    public void BuildModeLowersTheMusicSixDecibelsByItsOwnStageAndPlayBringsItBack()
    {
        var mixer = GameScenes.GameMixer();
        Game.MasterAudioMixer = mixer;
        // The player's own volume sits on another parameter than the level's stage. It must still
        // read -10 after the stage has gone down to -6, or build mode would overwrite the option.
        mixer.SetFloat(GameManager.MusicVolumeParameter, -10f);
        LoadLevel();
        ToBuildMode();
        // Forty frames, about two thirds of a second, give the change time to arrive at its final
        // value.
        Frames(40);
        Assert.True(mixer.GetFloat(GameScenes.LevelMusicParameter, out var build));
        Assert.Equal(-6f, build, 2);
        mixer.GetFloat(GameManager.MusicVolumeParameter, out var option);
        Assert.Equal(-10f, option, 2);
        Level.ChangeState(State.PlayMode);
        Frames(40);
        mixer.GetFloat(GameScenes.LevelMusicParameter, out var play);
        Assert.Equal(0f, play, 2);
    }
}
