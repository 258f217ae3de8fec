/*
 * Checks how scores are priced, chained and totalled, using real score tables, a real
 * ScoringManager and entities with their markers. The constructor installs the save, the game
 * manager, the noting hub and the scoring manager, and Toy then adds entities that can score. A
 * score given to an entity goes through its marker, which keeps the chain, to the manager, which
 * records it and adds to the total; releasing the marker may pay a bonus. Price overwrites table
 * rows where a test needs round numbers.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Game.Tests.Core;
using Game.Tests.Entities;
using Vantor.Managers;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The scoring manager and the entities' markers over the shipped score tables.</summary>
public class ScoringTests : EntityTest
{
    /// <summary>A hub that only notes the records the scoring manager shows.</summary>
    class PopupHub : GameplayUI
    {
        /// <summary>
        /// Holds only what would pop up on screen. Comparing it with scoring.allScoring tells a
        /// score that was shown from one that was merely counted.
        /// </summary>
        public readonly List<ScoringManager.ScoringRecord> Shown = new();
        public override void CreateScoringEvent(ScoringManager.ScoringRecord sr) => Shown.Add(sr);
    }

    readonly GameSave save;
    readonly GameManager game;
    readonly ScoringManager scoring;
    readonly PopupHub hub;

    public ScoringTests()
    {
        // Read from the file again for each test, so prices and rows changed by one test do not
        // reach the next.
        save = SaveJson.Read<GameSave>(File.ReadAllText(Path.Combine(RepoPaths.StreamingAssets, GameSave.SAVE_GAME_TEMPLATE)));
        GameSave.CurrentSave = save;
        game = Bus.GameObject.AddComponent<GameManager>();
        // Disabled so that its per-frame work stays out of these tests; they only need it to be
        // present, for example to see whether a save was queued.
        game.Enabled = false;
        game.CurrentPlatform = Platforms.PC;
        hub = new GameObject("Hub").AddComponent<PopupHub>();
        scoring = new GameObject("Scoring Manager").AddComponent<ScoringManager>();
        // One step lets the new components start before a test uses them.
        Steps(1);
    }

    /// <summary>An entity that scores, woken and started; the hero when tagged so.</summary>
    static EntityScript Toy(string name, float x, string tag = Tags.Enemy)
    {
        var toy = Thing(name, new Vector2(x, 1f), Vector2.One, go =>
        {
            // Tagged before the script is added, so the entity already carries its tag when it
            // wakes.
            go.Tag = tag;
            var e = go.AddComponent<EntityScript>();
            e.maxX = e.maxY = OpenLevelSize;
        }).GetComponent<EntityScript>();
        // The entity must have started before scoring is switched on and the test uses its marker.
        Steps(1);
        toy.ScoreEnabled = true;
        return toy;
    }

    /// <summary>Sets the price of an event kind (both keys of its category), direct and indirect.</summary>
    void Price(ScoreEventTypes type, int direct, int indirect)
    {
        // Single throws when the kind has no category or has two, so a wrong price setup stops the
        // test at once.
        var category = save.ScoreCats.Single(c => c.EVENT_TYPE == type.ToString());
        // Both rows get both values, so the price does not depend on which of the two keys a
        // lookup goes through.
        foreach (var row in save.ScoreVals.Where(v => v.SCORE_KEY == category.DIRECT_KEY || v.SCORE_KEY == category.INDIRECT_KEY))
        {
            row.DIRECT_VAL = direct;
            row.INDIRECT_VAL = indirect;
        }
    }

    [Fact]
    public void EveryEventKindHasAScoreRow()
    {
        // Runs over the whole enum, so a kind added without its rows in the table fails here, for
        // the direct as well as the indirect lookup.
        foreach (var type in Enum.GetValues<ScoreEventTypes>())
        {
            Assert.NotNull(DataManager.GetScoreValue(type, true));
            Assert.NotNull(DataManager.GetScoreValue(type, false));
        }
    }

    [Fact]
    public void TheFirstScoreOpensAChainOfOneWithoutTextAndItsReleasePaysNoBonus()
    {
        var a = Toy("a", 2);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        var marker = a.MyMagicMarker;
        Assert.True(marker.isEngaged);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal(1, marker.Chaincount);
        Assert.Equal("", marker.ComboIndicatorText.texts[0].Text);
        Assert.Equal(1, marker.ComboId);
        int before = scoring.currentScore;
        // 2.1 seconds in steps, just long enough for the chain to run out and release itself
        // without a call to ReleaseScore.
        Steps((int)(2.1f / StepSeconds));
        Assert.False(marker.isEngaged);
        Assert.Equal(0, marker.Chaincount);
        Assert.DoesNotContain(scoring.allScoring, r => r.activity == ScoreEventTypes.MagicMarkerBonus);
        // A chain of one has a tier of 0, so the total stays the same and no bonus record is
        // written.
        Assert.Equal(before, scoring.currentScore);
        // The ring closes; the end of its clip hides the marker.
        PlayerLoop.Run(30, 1f / 60f);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal(-1, marker.ComboId);
    }

    [Theory]
    [InlineData(6, 2, 100, "2X")]          // tier 2 of 0, 0, 100, 250, 500, 800
    [InlineData(2, 2, 1000, "MAX")]        // tiers 0 and 0 only: the maximum plus the last tier's 0
    [InlineData(3, 3, 1100, "MAX")]        // past the list: the maximum plus the last tier's 100
    [InlineData(0, 2, 1000, "MAX")]        // no tiers: the maximum alone
    [InlineData(6, 5, 800, "5X")]
    [InlineData(6, 6, 1800, "MAX")]        // longer than the list: the maximum plus the last tier
    public void AReleasedChainPaysTheTierOfItsLength(int tiers, int chain, int bonus, string text)
    {
        // The chain length is the index into this list: a chain of 5 reads the sixth tier, 800. A
        // chain of 6 lies past the end and pays 1000 + 800 = 1800.
        scoring.BonusTiers = scoring.BonusTiers.Take(tiers).ToList();
        var a = Toy("a", 2);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        // The first score opened the chain at 1, so chain - 1 further ones are needed, each with
        // the last argument true to lengthen it.
        for (int i = 1; i < chain; i++) a.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, true);
        // While the chain runs the marker shows the plain count even past the last tier; MAX
        // appears only in the text of the paid bonus.
        Assert.Equal(chain + "X", a.MyMagicMarker.ComboIndicatorText.texts[0].Text);
        int before = scoring.currentScore;
        a.MyMagicMarker.ReleaseScore();
        var paid = scoring.allScoring.Last();
        Assert.Equal(ScoreEventTypes.MagicMarkerBonus, paid.activity);
        Assert.Equal(bonus, paid.FinalScore);
        Assert.Equal(text, paid.ScoreText);
        Assert.Same(a, paid.Target);
        Assert.Null(paid.Source);
        Assert.Equal(before + bonus, scoring.currentScore);
        // The release also writes the chain length into the records that made up the chain, as
        // their multiplier.
        Assert.All(a.MyMagicMarker.Scores, r => Assert.Equal(chain, r.Multiplier));
    }

    [Fact]
    public void WithoutAlwaysIncrementFurtherScoresKeepTheChainAtOne()
    {
        var a = Toy("a", 2);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        // With the last argument false the score is recorded on the marker, but the chain does not
        // grow.
        a.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, false);
        Assert.Equal(1, a.MyMagicMarker.Chaincount);
        Assert.Equal(2, a.MyMagicMarker.Scores.Count);
    }

    [Theory]
    [InlineData(25, 2)]     // 2.5 goes to the even 2
    [InlineData(15, 2)]     // 1.5 goes to the even 2
    [InlineData(35, 4)]     // 3.5 goes to the even 4
    [InlineData(100, 10)]
    public void ARepeatBySameSourceAndKindScoresATenthHalvesToEven(int price, int repeat)
    {
        Price(ScoreEventTypes.Activation, price, price);
        var a = Toy("a", 2);
        var b = Toy("b", 4);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, b, false);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, b, false);
        // The first score has the full price, the second from the same source a tenth: 25 becomes
        // 2.5 and then 2.
        Assert.Equal(new[] { price, repeat }, scoring.allScoring.Select(r => r.FinalScore));
        // The cut applies to the repeated record alone and does not stay on the marker.
        Assert.Equal(1f, a.MyMagicMarker.FlatScoreMultiplier);
        // Another source is no repeat; the entity's reset forgets the past.
        var c = Toy("c", 6);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, c, false);
        a.ResetEntity();
        // The same source and kind as at the start, yet at full price again, because the reset has
        // cleared what counts as a repeat.
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, b, false);
        Assert.Equal(new[] { price, repeat, price, price }, scoring.allScoring.Select(r => r.FinalScore));
    }

    [Fact]
    public void AMarkerMultiplierOfZeroScoresTheFullPriceRepeatsIncluded()
    {
        Price(ScoreEventTypes.Stun, 40, 40);
        var a = Toy("a", 2);
        // Zero does not wipe out the score. It gives the full 40 and also switches off the cut for
        // repeats, which would have made the second one 4.
        a.MyMagicMarker.SetMultiplier(0f);
        a.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, false);
        a.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, false);
        Assert.Equal(new[] { 40, 40 }, scoring.allScoring.Select(r => r.FinalScore));
        // A kind not scored yet, so no cut for a repeat mixes in and 10 times 3 gives a clear 30.
        Price(ScoreEventTypes.Defeat, 10, 10);
        a.MyMagicMarker.SetMultiplier(3f);
        a.AddScoreToMagicMarker(ScoreEventTypes.Defeat, null, false);
        Assert.Equal(30, scoring.allScoring.Last().FinalScore);
    }

    [Theory]
    [InlineData(true, 100)]      // the hero as the target: the direct value
    [InlineData(false, 200)]
    public void TheHeroInvolvedPricesByTheDirectKey(bool heroInvolved, int points)
    {
        Price(ScoreEventTypes.Activation, 100, 200);
        var a = Toy("a", 2);
        // Only the tag of the other entity differs between the cases, so the tag alone decides
        // between 100 and 200.
        var other = heroInvolved ? Toy("hero", 4, Tags.Player) : Toy("b", 4);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, other, false);
        var record = scoring.allScoring.Single();
        Assert.Equal(points, record.FinalScore);
        // This names the category, whose direct key is the same in both cases; it does not tell
        // which price was used.
        Assert.Equal("ACTIVATION", record.scoreRecord.ScoreCat.DIRECT_KEY);
        // The entity that receives the call is recorded as the source and the argument as the
        // target. The popup appears at the source.
        Assert.Same(a, record.Source);
        Assert.Same(other, record.Target);
        Assert.Equal(a.Transform.Position, record.popupPos);
    }

    [Fact]
    public void AKindWithoutARowIsLoggedAndScoresNothing()
    {
        // Removes the category itself, so the lookup finds nothing for this kind.
        save.ScoreCats.RemoveAll(c => c.EVENT_TYPE == nameof(ScoreEventTypes.Pop));
        var a = Toy("a", 2);
        a.AddScoreToMagicMarker(ScoreEventTypes.Pop, null, false);
        Assert.Contains("Invalid Score Event sent in, please confirm that score data contains all enums Pop", ErrorLines());
        Assert.Empty(scoring.allScoring);
        Assert.Equal(0, scoring.currentScore);
        // The marker opens before the missing price matters, so a chain can begin without any
        // record.
        Assert.True(a.MyMagicMarker.isEngaged);
    }

    [Fact]
    public void ARecordOfNoPointsIsCountedWithoutAPopup()
    {
        Price(ScoreEventTypes.Stun, 0, 0);
        Price(ScoreEventTypes.Defeat, 5, 5);
        var a = Toy("a", 2);
        a.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, false);
        a.AddScoreToMagicMarker(ScoreEventTypes.Defeat, null, false);
        Assert.Equal(2, scoring.allScoring.Count);
        // Both records are counted, but the one worth nothing never reaches the hub.
        Assert.Equal(new[] { ScoreEventTypes.Defeat }, hub.Shown.Select(r => r.activity));
    }

    [Fact]
    public void AnEngagedMarkerOfTheSourceIsAbsorbedAndCloses()
    {
        var a = Toy("a", 2);
        var b = Toy("b", 4);
        // Builds a chain of two on b. When b then scores on a, the new chain of 1 takes those two
        // in and becomes 3.
        b.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        b.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, true);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, b, false);
        Assert.Equal(3, a.MyMagicMarker.Chaincount);
        Assert.Equal("3X", a.MyMagicMarker.ComboIndicatorText.texts[0].Text);
        // The absorbed marker keeps its chain until its closing ends.
        Assert.Equal(2, b.MyMagicMarker.Chaincount);
        // Half a second lets the closing end; only then is the absorbed chain cleared and its
        // marker hidden.
        PlayerLoop.Run(30, 1f / 60f);
        Assert.False(b.MyMagicMarker.GameObject.ActiveSelf);
        Assert.Equal(0, b.MyMagicMarker.Chaincount);
    }

    [Theory]
    [InlineData(3, 1, true)]       // 3 + 1 is exactly 4
    [InlineData(3, 3, false)]      // 3 jumps to 6 absorbing: no achievement
    public void TheFourTimesComboCountsOnlyAtExactlyFour(int own, int absorbed, bool achieved)
    {
        var a = Toy("a", 2);
        var b = Toy("b", 4);
        // Own steps bring a to 3. In the first case one more step of its own makes 4; in the other
        // the chain of b is taken in and 3 + 3 skips past 4.
        for (int i = 0; i < own; i++) a.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, true);
        for (int i = 0; i < absorbed; i++) b.AddScoreToMagicMarker(ScoreEventTypes.Stun, null, true);
        // Nothing may have asked for a save yet, as the queued save is the sign by which the
        // achievement is recognised below.
        Assert.False(game.SaveQueued);
        if (absorbed == 1) a.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, true);
        else a.AddScoreToMagicMarker(ScoreEventTypes.Activation, b, false);
        Assert.Equal(achieved, game.SaveQueued);
    }

    [Fact]
    public void AMarkerDoesNotAbsorbItsOwnChain()
    {
        var a = Toy("a", 2);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        // Passing the entity itself adds the usual single step. Absorbing its own chain would
        // count it twice and close the marker that is still in use.
        a.AddScoreToMagicMarker(ScoreEventTypes.Stun, a, true);
        Assert.Equal(2, a.MyMagicMarker.Chaincount);
        Assert.True(a.MyMagicMarker.isEngaged);
    }

    [Fact]
    public void BuildModeStartsANewAttemptAndAChallengeRecordNeverCounts()
    {
        var a = Toy("a", 2);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        int running = scoring.currentScore;
        Assert.True(running > 0);
        var bonus = new ScoringManager.ScoringRecord { activity = ScoreEventTypes.TimeLeft, BaseScore = 50, FinalScore = 50, Multiplier = 1 };
        // Shown on the hub, yet the running total does not move; challenge points are kept apart
        // and read through GetChallengePoints.
        Bus.Fire(new ChallengeScoreEvent(bonus, true));
        Assert.Equal(running, scoring.currentScore);
        Assert.Contains(bonus, hub.Shown);
        ChangeLevelState(State.PlayMode, State.WindDown);
        Assert.Equal(new[] { bonus }, scoring.ChallengeScoring);
        Assert.Equal(50, scoring.GetChallengePoints());
        // Entering build mode clears the total and both lists, so the next attempt starts from
        // nothing.
        ChangeLevelState(State.Death, State.BuildMode);
        Assert.Equal(0, scoring.currentScore);
        Assert.Empty(scoring.allScoring);
        Assert.Empty(scoring.ChallengeScoring);
    }

    [Fact]
    public void ARawScoreCountsAndTheConsoleGivesTheHeroAScore()
    {
        var record = new ScoringManager.ScoringRecord { activity = ScoreEventTypes.Collect, BaseScore = 7, FinalScore = 7 };
        // False keeps the record away from the hub while its 7 points still count.
        Bus.Fire(new RawScoreEvent(record, false));
        Assert.Equal(7, scoring.currentScore);
        Assert.Empty(hub.Shown);
        var hero = Toy("hero", 4, Tags.Player);
        var given = new ScoringManager.ScoringRecord { activity = ScoreEventTypes.Collect, Source = hero, Target = hero, BaseScore = 123, FinalScore = 123 };
        scoring.AddRawScore(given, true);
        Assert.Equal(130, scoring.currentScore);
        // A raw record brings its own points, so no row of the score table is looked up or
        // attached: 7 + 123 = 130.
        Assert.Null(given.scoreRecord);
    }

    [Fact]
    public void ReleaseAllSparesTheIgnoredCombos()
    {
        var a = Toy("a", 2);
        var b = Toy("b", 4);
        a.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        b.AddScoreToMagicMarker(ScoreEventTypes.Activation, null, false);
        // The ids in the event are those to spare, so the marker of b stays open while that of a
        // is released.
        Bus.Fire(new MagicMarkerReleaseAll(new[] { b.MyMagicMarker.ComboId }));
        Assert.False(a.MyMagicMarker.isEngaged);
        Assert.True(b.MyMagicMarker.isEngaged);
    }

    [Fact]
    public void TheGemIndicatorIsTheHerosChildAndIsHiddenAtBuildMode()
    {
        var hero = Toy("hero", 4, Tags.Player);
        var gem = new GameObject(ScoringManager.GemIndicatorName);
        // The indicator is found by its name beneath the hero, so it has to be attached before the
        // update.
        gem.Transform.SetParent(hero.Transform, false);
        scoring.UpdateGemIndicator(true);
        Assert.True(gem.ActiveSelf);
        ChangeLevelState(State.Death, State.BuildMode);
        Assert.False(gem.ActiveSelf);
    }

    [Fact]
    public void ComboIdsCountFromOne()
    {
        // Counting from 1 keeps real ids apart from the -1 that a closed marker carries.
        Assert.Equal(1, scoring.GetNewComboId());
        Assert.Equal(2, scoring.GetNewComboId());
        Assert.Same(scoring, ScoringManager.Instance);
    }
}
