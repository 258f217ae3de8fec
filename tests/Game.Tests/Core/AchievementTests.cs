/*
 * Checks which game events count towards achievements, what they record in the save, and when they
 * queue a save. Load gives each test a loaded save, an empty save queue and a chosen platform; the
 * test then calls AchievementTracker and looks at the save data and at Manager's queue. A queued
 * save is the usual sign that a trigger fired, so anything else that might queue one has to be
 * cleared beforehand. Most triggers act on PC and do nothing on Android, while the check made when
 * a save is loaded works on both.
 */
namespace Game.Tests.Core;

public class AchievementTests : SaveTest
{
    GameSave save;

    /// <summary>
    /// The queue is cleared after loading, because loading may queue a save itself, and the test
    /// must see only what its own trigger does.
    /// </summary>
    void Load(Platforms platform)
    {
        GameSave.LoadGame(false);
        save = GameSave.CurrentSave;
        Manager.ResetSaveQueue();
        Manager.CurrentPlatform = platform;
    }

    /// <summary>
    /// Each of these would record something or queue a save on PC.
    /// </summary>
    [Fact]
    public void OffPcTheTriggersChangeNothing()
    {
        Load(Platforms.ANDROID);

        AchievementTracker.CoinCollected(300);
        AchievementTracker.TalkedToHuman(NPCName.Nuzor);
        AchievementTracker.BeatImaginationLevel(5000, 3);

        Assert.Equal(0, save.AchievementData.CoinsCollectedInVillages);
        Assert.Empty(save.AchievementData.HumansTalkedTo);
        Assert.False(Manager.SaveQueued);
    }

    [Fact]
    public void OnPcTalkingTwiceToOneVillagerAddsTheNameOnceAndQueuesOneSave()
    {
        Load(Platforms.PC);

        AchievementTracker.TalkedToZidude(NPCName.Gemo);
        // The due time is kept before the queue is cleared, so the first call's save and the
        // second call's silence can be checked apart.
        float due = Manager._triggerNextSave;
        Manager.ResetSaveQueue();
        AchievementTracker.TalkedToZidude(NPCName.Gemo);

        Assert.Equal(new[] { NPCName.Gemo }, save.AchievementData.ZidudesTalkedTo);
        Assert.True(due > 0);
        Assert.False(Manager.SaveQueued);
    }

    [Fact]
    public void OnPcTwoStarsAndAScoreBelowTheMarkTriggerNothing()
    {
        Load(Platforms.PC);

        // 500 points short of the 4000 that counts in the test below, with a star count that does
        // not count by itself.
        AchievementTracker.BeatImaginationLevel(3500, 2);

        Assert.False(Manager.SaveQueued);
    }

    /// <summary>
    /// Each row has one winning reason: a score of 4000 with the neutral two stars, or one or three
    /// stars with no score.
    /// </summary>
    [Theory]
    [InlineData(4000, 2)]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    public void OnPcAWinningScoreOrStarCountQueuesASaveInFifteenSeconds(int score, int stars)
    {
        Load(Platforms.PC);

        AchievementTracker.BeatImaginationLevel(score, stars);

        // No frame is stepped between trigger and check, so engine time stands still and the due
        // time can be compared exactly.
        Assert.Equal(Engine.Time.TimeSinceStartup + 15f, Manager._triggerNextSave);
    }

    [Fact]
    public void AnAchievementAlreadyRecordedQueuesNothing()
    {
        Load(Platforms.PC);
        AchievementTracker.SetAchievementUnlocked(AchievementType.COLLECT_SHARD);
        // Recording the same achievement again must not add a second entry.
        AchievementTracker.SetAchievementUnlocked(AchievementType.COLLECT_SHARD);

        AchievementTracker.StarShardCollected();

        Assert.Equal(new[] { AchievementType.COLLECT_SHARD }, save.AchievementData.AchievementsUnlocked);
        Assert.False(Manager.SaveQueued);
    }

    [Fact]
    public void ATriggerNeverPostponesAPendingSave()
    {
        Load(Platforms.PC);
        // This save is due now, earlier than the 15 seconds a trigger would ask for, and the
        // earlier time must stand.
        Manager.QueueSave(0);
        float due = Manager._triggerNextSave;

        AchievementTracker.DoviStack();

        Assert.Equal(due, Manager._triggerNextSave);
    }

    [Fact]
    public void CountersGrowOnPcAndQueueASaveEachTime()
    {
        Load(Platforms.PC);

        AchievementTracker.CoinCollected(120);
        AchievementTracker.CoinsSpentInShop(400);
        AchievementTracker.SpeedBoostCollected();

        Assert.Equal(120, save.AchievementData.CoinsCollectedInVillages);
        Assert.Equal(400, save.AchievementData.CoinsSpentInShop);
        Assert.Equal(1, save.AchievementData.SpeedBoostsUsed);
        Assert.True(Manager.SaveQueued);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void PlacingMoreThanSixToysCounts(int toys, bool queued)
    {
        Load(Platforms.PC);

        AchievementTracker.CheckToysPlaced(toys);

        Assert.Equal(queued, Manager.SaveQueued);
    }

    [Theory]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void EightEquippedStickersCount(int stickers, bool queued)
    {
        Load(Platforms.PC);

        AchievementTracker.CheckForStickerAchievement(Enumerable.Range(0, stickers).Select(_ => new StickerSaveData()).ToList());

        Assert.Equal(queued, Manager.SaveQueued);
    }

    [Fact]
    public void OwningEveryToyCompletesTheCollection()
    {
        Load(Platforms.PC);
        var lastToy = save.Mechanics[^1].Mechanic_Id;
        // The last toy is held back, and the first is passed over: the collection must complete
        // without the test granting it.
        foreach (var toy in save.Mechanics.Skip(1).SkipLast(1)) DataManager.SetPlayerPoolItem(toy.Mechanic_Id, true, true);
        // Makes sure that the last toy is not already owned, so that granting it is what completes
        // the set.
        save.PlayerPool.RemoveAll(id => id == lastToy);
        // Granting the other toys may have queued a save, which would hide whether the last one
        // does.
        Manager.ResetSaveQueue();
        Assert.Empty(save.AchievementData.AchievementsUnlocked);

        DataManager.SetPlayerPoolItem(lastToy, true, true);

        Assert.True(Manager.SaveQueued);
        Assert.Equal(new[] { AchievementType.COLLECT_ALL_TOYS }, save.AchievementData.AchievementsUnlocked);
    }

    [Fact]
    public void ThreeStarsOnEveryChallengeQueueASaveAtValidationOnEveryPlatform()
    {
        var template = ShippedTemplate();
        // A high score equal to the third tier is enough for three stars; it need not be beaten.
        foreach (var level in template.RawLevelData) level.Player_High_Score = level.TIER_3_SCORE;
        WriteSave(template);
        Engine.PlayerLoop.Run(2, 0.1f);   // engine time moves on, so the due time shows the 15 s
        // The game manager's start-up has run by now: it picked its platform and may have queued a save.
        Manager.CurrentPlatform = Platforms.ANDROID;
        Manager.ResetSaveQueue();

        // Loading is the trigger here: no tracker method is called, and the platform is Android.
        GameSave.LoadGame(false);

        Assert.Equal(Engine.Time.TimeSinceStartup + 15f, Manager._triggerNextSave, 3);
    }

    [Fact]
    public void TheStoryEndsWhenTheLastSequenceStarts()
    {
        Load(Platforms.PC);
        // A fixed count replaces the real number of sequences, so the test does not depend on the
        // story's length. Sequence 119 is one short, and 120 ends the story.
        AchievementTracker.TotalSequences = () => 120;

        AchievementTracker.TriggeredNextSequence(119);
        Assert.False(Manager.SaveQueued);
        AchievementTracker.TriggeredNextSequence(120);
        Assert.True(Manager.SaveQueued);
    }

    [Fact]
    public void AFiredAchievementIsRecordedInTheSaveAndReportedToThePlatformOnce()
    {
        Load(Platforms.PC);
        AchievementTracker.TotalSequences = () => 120;
        // Earlier log entries would upset the count of unlock lines below.
        Engine.Log.Clear();

        AchievementTracker.TriggeredNextSequence(120);
        // The second call finds the achievement already recorded, so it adds neither an entry nor
        // another line to the log.
        AchievementTracker.TriggeredNextSequence(120);

        Assert.Equal(new[] { AchievementType.FINISH_GAME }, save.AchievementData.AchievementsUnlocked);
        Assert.Single(Engine.Log.Entries, e => e.Message == Engine.PlatformAchievements.UnlockedLine + "FINISH_GAME");
    }

    [Fact]
    public void OffPcTheStoryEndingRecordsNothing()
    {
        Load(Platforms.ANDROID);
        AchievementTracker.TotalSequences = () => 120;
        Engine.Log.Clear();

        AchievementTracker.TriggeredNextSequence(120);

        Assert.Empty(save.AchievementData.AchievementsUnlocked);
        Assert.False(Engine.Log.Contains(Engine.LogLevel.Info, Engine.PlatformAchievements.UnlockedLine));
    }

    [Fact]
    public void AllDrawingsCountOnceEveryStoryItemIsFound()
    {
        Load(Platforms.PC);
        AchievementTracker.FinishedVillageDrawing();
        Assert.False(Manager.SaveQueued);

        // Every item except "Player" is marked as found, so the set must count as complete without
        // that one.
        foreach (var item in save.CreationItems) item.IsFound = item.CreationItem_Id != "Player";
        AchievementTracker.FinishedVillageDrawing();
        Assert.True(Manager.SaveQueued);
    }

    [Fact]
    public void TheChallengeListHoldsSixtyNineDistinctNamesOfTheVillagers()
    {
        var list = AchievementTracker.ChallengeLevelstoBeat;
        // The list holds names in capitals, so the enum's names are raised to match; the invariant
        // culture keeps the result the same on any machine.
        var villagers = Enum.GetNames<NPCName>().Select(n => n.ToUpperInvariant()).ToHashSet();

        Assert.Equal(69, list.Count);
        Assert.Equal(69, list.Distinct().Count());
        Assert.All(list, name => Assert.Contains(name, villagers));
        // Ties the list to the shipped data: a challenge outside the story that is added or
        // renamed there must be in the list too.
        Assert.All(ShippedTemplate().RawLevelData.Where(l => !l.IsStoryChallenge), l => Assert.Contains(l.Level_Name, list));
    }
}
