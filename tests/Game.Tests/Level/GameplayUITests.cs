/*
 * Checks the level's on-screen UI by loading a real level scene and calling the UI's methods and
 * button handlers directly. RealHubTest supplies the loading and the small readers that both test
 * classes use. GameplayHudTests covers the goal box, timer, score numbers and popups, and
 * GameplayScreenTests covers the intro, play and failure screens and the global text parameters.
 * Each test starts in the Intro state that its constructor waits for. It then sets the save, level
 * row or platform it needs before the UI call that reads it, and runs frames where an animation or
 * a hold takes time.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.Level;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The fixture's level with the level's own UI hub and screens, as the game builds them.</summary>
public abstract class RealHubTest : LevelTest
{
    protected GameplayUI UI => Level.GameUI;
    protected ScoreDisplay Stats => UI.StatsDisplay;

    /// <summary>
    /// The builder must be registered before the load asks for the key, and the builder is what
    /// sets Level. The wait tests for equality, so the state asked for has to be one the level
    /// rests in, not one it may pass between two checks.
    /// </summary>
    protected void LoadWithHub(State until = State.Intro)
    {
        SceneManager.Register(Key, _ =>
        {
            Level = LevelScenes.Build(Key, LevelScenes.SectionMaps(FixtureFolder));
            // The hero prefab is set in the same callback as the build, so no frame of the wait
            // below runs between the two.
            Level.playerPrefab = Resources.Load<PlayerScript>(HeroPath);
        });
        SceneManager.LoadSceneAsync(Key, LoadSceneMode.Additive);
        // Level stays null until the builder has run, hence the null test in the condition and the
        // null-safe read in the message.
        Assert.True(PlayerLoop.RunUntil(() => Level != null && Level.CurrentState == until, 600, Frame), $"the level reached {Level?.CurrentState}, not {until}");
    }

    /// <summary>
    /// Long enough for a screen's opening: the tests below find buttons open after these 30 frames.
    /// </summary>
    protected static void Animate() => Frames(30);

    /// <summary>
    /// Reads the first of the texts, so a difference in a later copy would go unnoticed here.
    /// </summary>
    protected static string Shown(UIMultiText text) => text.texts[0].Text;

    /// <summary>
    /// Base and final score are equal, so the number shown is exactly the points passed in. There
    /// is no target, and the fixed world point (3, 2) is the one the camera test measures against.
    /// </summary>
    protected ScoringManager.ScoringRecord Record(int points, ScoreEventTypes type = ScoreEventTypes.Bounce) =>
        new() { activity = type, BaseScore = points, FinalScore = points, popupPos = new Vector3(3f, 2f, 0f) };
}

public class GameplayHudTests : RealHubTest
{
    public GameplayHudTests()
    {
        // The sentences are set here, so the expected strings do not hang on shipped translations.
        // THING and PERSON are the words used when a goal names nothing; "Crate" is left without a
        // term on purpose.
        Localization.Service.SetTerm("LEVEL/GOAL/TriggerZone", "en", "Bring the {[ITEM]} in");
        Localization.Service.SetTerm("LEVEL/GOAL/Escort", "en", "Walk the {[ITEM]} home");
        Localization.Service.SetTerm("LEVEL/GOAL/Score", "en", "Score {[POINTS]}");
        Localization.Service.SetTerm("LEVEL/GOAL/Exit", "en", "To the door");
        Localization.Service.SetTerm("THING", "en", "thing");
        Localization.Service.SetTerm("PERSON", "en", "friend");
        Localization.Service.SetTerm("Gate_Key", "en", "gate key");
        LoadWithHub();
    }

    /// <summary>
    /// An extra with a term reads as its translation, one without a term as itself, and an empty
    /// one as "thing" for a trigger zone or "friend" for an escort.
    /// </summary>
    [Theory]
    [InlineData(LevelGoalType.TriggerZone, "Gate_Key", "Bring the gate key in", true)]
    [InlineData(LevelGoalType.TriggerZone, "", "Bring the thing in", true)]
    [InlineData(LevelGoalType.TriggerZone, "Crate", "Bring the Crate in", true)]
    [InlineData(LevelGoalType.Escort, "", "Walk the friend home", false)]
    [InlineData(LevelGoalType.Score, "", "Score 800", false)]
    public void TheGoalBoxReadsTheGoalWithItsParameterAndShowsTheCounterOnlyForCountedGoals(LevelGoalType type, string extra, string text, bool counter)
    {
        // The escort case runs on a TriggerZoneGoal with the same count of 3 as the counted cases,
        // so it is GoalType, not the class or the count, that hides its counter.
        LevelGoalBase goal = type == LevelGoalType.Score ? new ScoreGoal { ScoreTarget = 800 } : new TriggerZoneGoal { GoalActionCount = 3 };
        goal.GoalType = type;
        goal.Goal_Extra = extra;
        UI.InitializeGoalUI(goal);
        Assert.Equal(text, Shown(Stats.goalText));
        Assert.True(Stats.goalParent.GameObject.ActiveSelf);
        Assert.Equal(counter, Stats.goalCounterParent.GameObject.ActiveSelf);
        if (counter) Assert.Equal("0/3", Shown(Stats.goalCounterText));
    }

    [Fact]
    public void AMetGoalPointsAtTheExitHidesTheCounterAndTheTimerKeepsThePlayModeCount()
    {
        var goal = new TriggerZoneGoal { GoalType = LevelGoalType.TriggerZone, GoalActionCount = 2, Goal_Extra = "" };
        // This call hangs the HUD's handlers on the goal; the test then invokes them by hand, as a
        // goal would.
        UI.InitializeGoalUI(goal);
        // The count has to change before OnGoalUpdated, because the handler shows what the goal
        // holds at that moment: 2 of 2.
        goal.AchievedActionCount = 2;
        goal.OnGoalUpdated();
        goal.OnGoalCompleted();
        Assert.Equal("To the door", Shown(Stats.goalText));
        Assert.False(Stats.goalCounterParent.GameObject.ActiveSelf);
        Assert.Equal("2/2", Shown(Stats.playmodeGoalCounterText));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheCounterPopsForEveryCountButZero(int count, bool pops)
    {
        // A trigger still set from the load would make the zero case fail, so it is cleared first.
        Stats.playModeGoalAnimator.ResetTrigger(ScoreDisplay.PopTrigger);
        Stats.SetGoalCounter(count, 3);
        Assert.Equal(count + "/3", Shown(Stats.goalCounterText));
        Assert.Equal(count + "/3", Shown(Stats.playmodeGoalCounterText));
        Assert.Equal(pops, Stats.playModeGoalAnimator.IsTriggerSet(ScoreDisplay.PopTrigger));
    }

    /// <summary>
    /// Seconds are cut, not rounded (59.99 gives 59), and time below zero shows as zero. 125
    /// seconds split into 2 minutes and 5 seconds, padded to "05", while minutes are not padded.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "0", "59")]
    [InlineData(-3f, "0", "00")]
    [InlineData(125f, "2", "05")]
    [InlineData(60f, "1", "00")]
    public void TheTimerShowsWholeMinutesAndTwoDigitSeconds(float timeLeft, string minutes, string seconds)
    {
        UI.SetTimeValue(timeLeft);
        Assert.Equal(minutes, Shown(Stats.timerMinText));
        Assert.Equal(seconds, Shown(Stats.timerSecText));
    }

    [Fact]
    public void ElevenRecordsAtOnceGrowThePoolToElevenAndAddToTheHudScore()
    {
        Assert.Equal(GameplayUI.StartingPoolSize, UI._ScorePopupPool.Count);
        // No frame runs between the eleven calls, so no number is free for reuse and the pool has
        // to grow. The scores add up to 11 * 10 = 110.
        for (int i = 0; i < 11; i++) UI.CreateScoringEvent(Record(10));
        Assert.Equal(11, UI._ScorePopupPool.Count);
        Assert.All(UI._ScorePopupPool, n => Assert.True(n.GameObject.ActiveSelf));
        Assert.Equal("110", Shown(Stats.scoreText));
        // After 125 frames the numbers have run out; they are switched off but remain in the pool.
        Frames(2 * 60 + 5);
        Assert.All(UI._ScorePopupPool, n => Assert.False(n.GameObject.ActiveSelf));
    }

    [Fact]
    public void AStoryLevelShowsNoNumbersAndNoHudScore()
    {
        // The flag is set after the hub has loaded, so it works only because it is read when the
        // event arrives, not remembered from the load.
        LevelRow.IsStoryChallenge = true;
        UI.CreateScoringEvent(Record(50));
        Assert.Equal(GameplayUI.StartingPoolSize, UI._ScorePopupPool.Count);
        Assert.All(UI._ScorePopupPool, n => Assert.False(n.GameObject.ActiveSelf));
        Assert.Equal(0, Stats._CurrentTotalScore);
    }

    /// <summary>
    /// Tier -1 stands for no gradient at all, as 0 points reach no tier. The edges are inclusive:
    /// 99 still wears tier 0, while 100 already wears tier 1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(300, 2)]
    [InlineData(5000, 3)]
    public void ANumberWearsTheGradientOfTheLastTierItReaches(int points, int tier)
    {
        UI.CreateScoringEvent(Record(points));
        // Single also proves that one event lights exactly one number.
        var number = UI._ScorePopupPool.Single(n => n.GameObject.ActiveSelf);
        Assert.Equal(points.ToString(), number.scoreText.Text);
        Assert.Equal(tier < 0 ? null : GameplayTemplates.ScoreTiers[tier].ColorGradient, number.scoreText.Gradient);
        Assert.False(number.scoreDescText.GameObject.ActiveSelf);
    }

    [Fact]
    public void ANumberStandsOverItsWorldPointThroughTheMainCamera()
    {
        var record = Record(10);
        record.Target = Level.Player;       // a record with a target floats from its own point
        UI.CreateScoringEvent(record);
        var number = UI._ScorePopupPool.Single(n => n.GameObject.ActiveSelf);
        // The number is compared only after a frame has let it take its place.
        Frames(1);
        var screen = Camera.Main.WorldToScreenPoint(new Vector3(3f, 2f, 0f));
        var canvas = WorldTextOverlay.Current.GetComponent<Canvas>();
        // The expected place takes the record's point from world to screen through the main
        // camera, then from screen to the canvas's own world space.
        var expected = RectTransformUtility.ScreenPointToWorld(canvas, new Vector2(screen.X, screen.Y));
        Assert.True(Vector3.Distance(expected, number.Transform.Position) < 0.01f);
    }

    [Fact]
    public void ASecondPopupIsRefusedWithItsLine()
    {
        UI.OpenPopup("A", "B", null, null);
        UI.OpenPopup("C", "D", null, null);
        Assert.Contains(GameplayUI.PopupOpenMessage, ErrorLines());
        // The first popup's text has to survive; had the second call gone through, the term would
        // be "C".
        Assert.Equal("A", UI.popupMenu.descriptionLoc.Term);
    }

    [Fact]
    public void TheQuitPopupLeavesTheLevelOnYes()
    {
        UI.OpenQuitPopup();
        Animate();
        UI.popupMenu.yesButton.OnClick();
        Assert.Equal(State.Exit, Level.CurrentState);
    }

    [Fact]
    public void BuildModeShowsTheStatsBarTheGoalAndTheTimeAndResetsTheScore()
    {
        // Without points on the display beforehand, the "0" expected after the change would prove
        // nothing.
        UI.CreateScoringEvent(Record(40));
        ToBuildMode();
        Assert.True(Stats.statsBarParent.GameObject.ActiveSelf);
        Assert.True(Stats.goalParent.GameObject.ActiveSelf);
        Assert.True(Stats.timerBoxParent.GameObject.ActiveSelf);
        Assert.Equal("1", Shown(Stats.timerMinText));
        Assert.Equal("0", Shown(Stats.scoreText));
        Assert.All(UI._ScorePopupPool, n => Assert.False(n.GameObject.ActiveSelf));
    }
}

public class GameplayScreenTests : RealHubTest
{
    public GameplayScreenTests() => LoadWithHub();

    [Fact]
    public void TheIntroOpensWithTheLevelTitleAndItsPlayButtonEntersBuildModeOnce()
    {
        Assert.True(UI.introMenu.GameObject.ActiveSelf);
        Animate();
        Assert.Equal("LEVEL/NAME/" + Key, UI.introMenu.levelTitleText.localizes[0].Term);
        Assert.False(UI.introMenu.stageCountParent.GameObject.ActiveSelf);
        Assert.True(UI.introMenu.playButton.ButtonOpen);
        // Set before the first click, since that click is what leads into build mode.
        Save.SafetySystemTutorialPlayed = true;
        UI.introMenu.playButton.OnClick();
        // The state alone cannot show a repeated entry, as it would read BuildMode either way, so
        // the announcements are counted too. PlayPressed is also called directly, so the once-only
        // rule must hold without the button.
        var announced = Announced.Count;
        UI.introMenu.playButton.OnClick();
        UI.introMenu.PlayPressed();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Assert.Equal(announced, Announced.Count);
    }

    [Fact]
    public void AStoryIntroCountsItsStagesFromTheSavedStage()
    {
        LevelRow.IsStoryChallenge = true;
        Save.StageId = 0;
        // The intro was already filled during the load, before the flag was set, so it is filled
        // again. The saved stage counts from zero: stage 0 shows as 1.
        UI.introMenu.SetUpData(LevelRow, Level.CurrentGoal);
        Assert.True(UI.introMenu.stageCountParent.GameObject.ActiveSelf);
        Assert.Equal("1", UI.introMenu.stagesParam.GetParameterValue("COUNT1"));
        Assert.Equal("2", UI.introMenu.stagesParam.GetParameterValue("COUNT2"));
    }

    [Fact]
    public void TheIntroLeavesAnEmptyExtraEmptyAndLogsAMissingGoal()
    {
        var goal = new TriggerZoneGoal { GoalType = LevelGoalType.TriggerZone, Goal_Extra = "" };
        UI.introMenu.SetUpData(LevelRow, goal);
        // Unlike the HUD's goal box, the intro puts no general word such as "thing" in place of an
        // empty extra.
        Assert.Equal("", UI.introMenu.goalParam.GetParameterValue("ITEM"));
        UI.introMenu.SetUpData(LevelRow, null);
        Assert.Contains(GameplayIntro.NoGoalMessage, ErrorLines());
    }

    void ToPlayScreen(Platforms platform)
    {
        // The platform is set before play mode so that it is in force when the play screen opens.
        Game.CurrentPlatform = platform;
        ToPlayMode();
        Animate();
        // With the button known to be open, a click that does nothing must be the platform's
        // doing, not an unfinished opening.
        Assert.True(UI.playModeUI.buildModeButton.ButtonOpen);
    }

    [Fact]
    public void OnAComputerAClickOnTheBuildButtonReturnsToBuildMode()
    {
        ToPlayScreen(Platforms.PC);
        UI.playModeUI.buildModeButton.OnClick();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Assert.True(Level.ReturnedToBuildMode);
    }

    [Fact]
    public void OnAPhoneATapDoesNothingAndOnlyASecondsHoldReturns()
    {
        ToPlayScreen(Platforms.ANDROID);
        UI.playModeUI.buildModeButton.OnClick();
        Assert.Equal(State.PlayMode, Level.CurrentState);
        UI.playModeUI.OnPointerDown();
        // The press lasts 30 frames and is let go, and 60 more pass. That makes 90 since the
        // press, more than the 65 that suffice below, so a hold that kept counting after release
        // would show up here.
        Frames(30);
        UI.playModeUI.OnPointUp();
        Frames(60);
        Assert.Equal(State.PlayMode, Level.CurrentState);
        UI.playModeUI.OnPointerDown();
        // The new press starts from zero and is held without a break.
        Frames(65);
        Assert.Equal(State.BuildMode, Level.CurrentState);
    }

    [Fact]
    public void TheFailureButtonsActOnce()
    {
        ToPlayMode();
        Level.ChangeState(State.Fail);
        Animate();
        var fail = UI.failUI;
        Assert.Equal(GameplayFailUI.FailTerm, fail.failTextLoc.Term);
        Assert.Equal("LEVEL/NAME/" + Key, fail.titleTextLoc.Term);
        fail.replayButton.OnClick();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        // Once replay has been taken, neither the town button nor a second replay may change the
        // state.
        fail.townButton.OnClick();
        fail.replayButton.OnClick();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Assert.True(Level.ReturnedToBuildMode);
    }

    [Fact]
    public void TheGlobalParametersGiveTheHeroAndTheStarCounts()
    {
        Save.PlayerName = "Ada";
        Assert.Contains(Localization.Service.GlobalParameterProviders, p => p is GlobalLocalParamManager);
        Localization.Service.SetTerm("TEST/HERO", "en", "{[HERO]} has {[PLAYERSTARS]} of {[STARSREQUIRED]}");
        Assert.Equal($"Ada has {Save.PlayerStars} of 0", Localization.Service.GetTranslation("TEST/HERO", null));
        // A name the manager does not know gives null rather than an empty text.
        Assert.Null(GlobalLocalParamManager.ValueOf("OTHER"));
        // The service is reached statically, so the manager has to leave its provider list when
        // disabled, or it would go on answering there.
        UI.GetComponent<GlobalLocalParamManager>().Enabled = false;
        Assert.DoesNotContain(Localization.Service.GlobalParameterProviders, p => p is GlobalLocalParamManager);
    }
}
