/*
 * Drives a fixture level of two sections through its state machine and checks what it announces,
 * logs, saves and builds on the way. Most tests edit the save or the level's rows first, call
 * LoadLevel, which plays frames until the level waits in Intro, and then call the level's own
 * methods and read its state. Edits that choose the section, its goal or the bar have to come
 * before LoadLevel, because the level reads them while loading. State changes arrive in Announced
 * over the event bus, and logged errors are read back through ErrorLines.
 */
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Level;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The level's road through its states, its announcements, sections, tutorials and goals.</summary>
public class LevelStateTests : LevelTest
{
    [Fact]
    public void LoadingIsAnnouncedFirstAndSetupOnlyAsSetupToIntroTwice()
    {
        // The whole list is compared, so an extra, missing or reordered announcement fails too.
        // Recording starts in the base constructor, before the scene is loaded, which is why the
        // opening Loading pair is caught.
        LoadLevel();
        Assert.Equal(new[] { (State.Loading, State.Loading), (State.Setup, State.Intro), (State.Setup, State.Intro) }, Announced);
        Assert.DoesNotContain(Announced, a => a.to == State.Setup);
    }

    [Fact]
    public void TheLevelWaitsHalfASecondAfterItStartsBeforeLoading()
    {
        // The scene is registered and loaded by hand because LoadLevel would run on to Intro, far
        // past the wait measured here.
        SceneManager.Register(Key, _ => Level = LevelScenes.Build(Key, LevelScenes.SectionMaps(FixtureFolder)));
        SceneManager.LoadSceneAsync(Key, LoadSceneMode.Additive);
        PlayerLoop.RunUntil(() => Level != null, 60, Frame);
        // At 60 frames a second, 20 frames are a third of a second and 40 are two thirds. The wait
        // is bracketed between those two points and not measured exactly.
        Frames(20);
        Assert.Empty(Announced);
        Frames(20);
        Assert.Equal((State.Loading, State.Loading), Announced[0]);
    }

    /// <summary>
    /// The fixture has sections 0 and 1, so 1 is the last id that is kept. Ids 2 and -1 both fall
    /// back to section 0, and the save is rewritten to 0 to match.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 0, 0)]     // past the last section: back to the first, and the save says so
    [InlineData(-1, 0, 0)]
    public void TheSavedStageIdPicksTheSectionToStartIn(int stageId, int index, int savedAfter)
    {
        Save.StageId = stageId;
        LoadLevel();
        Assert.Equal(index, Level.CurrentSectionIndex);
        Assert.Same(Level.LoadedSections[index], Level.CurrentLevelSection);
        Assert.Equal(savedAfter, Save.StageId);
        // Exactly one section may be active; the next line makes sure that it is the current one.
        Assert.Single(Level.LoadedSections, s => s.GameObject.ActiveSelf);
        Assert.True(Level.CurrentLevelSection.GameObject.ActiveSelf);
    }

    [Fact]
    public void SectionsAreOrderedBySiblingIndexAndGivenTheirRows()
    {
        LoadLevel();
        Assert.Equal(2, Level.TotalLevelSections);
        Assert.Equal(new[] { "Section_0", "Section_1" }, Level.LoadedSections.Select(s => s.Name));
        // The section holds the save's own row object and no copy, so a change made to the row
        // through SectionRow is seen by the level.
        Assert.Same(SectionRow(1), Level.LoadedSections[1].RawSectionData);
        Assert.Equal(new Vector2Int(24, 12), Level.LoadedSections[0].LevelSize);
        Assert.Equal("Fixture one", Level.LoadedSections[0].SectionName);
    }

    [Fact]
    public void ASectionWithoutARowPlaysOnABlankOne()
    {
        // The row is removed before StageId points at its section, so the level starts in the
        // section that has lost its row. SectionRow(1) throws from here on.
        Save.LevelSections.Remove(SectionRow(1));
        Save.StageId = 1;
        LoadLevel();
        Assert.Contains("Level sections not found in data, go add them to the data sheet in Level_Section,ABORT ABORT", ErrorLines());
        Assert.Contains("No raw level section created, using a blank one", ErrorLines());
        var row = Level.CurrentLevelSection.RawSectionData;
        // The removed row had 30 seconds and also the goal type Score, so it is the 999 that
        // proves the blank row is in use.
        Assert.Equal(999f, row.Time_Limit_Seconds);
        Assert.Equal("Score", row.Goal_Type);
        Assert.IsType<ScoreGoal>(Level.CurrentGoal);
    }

    [Fact]
    public void ARowWithoutASectionIsLoggedAndSkipped()
    {
        // The fixture has no section at ordinal 5, so this row matches nothing. The error must
        // name the ordinal, and section 0 must still get its own row.
        Save.LevelSections.Add(new RawLevelSection { Level_Key = Key, Section_Ordinal = 5, Goal_Type = "Open", Time_Limit_Seconds = 9 });
        LoadLevel();
        Assert.Contains(ErrorLines(), l => l.Contains("ordinal 5"));
        Assert.Same(SectionRow(0), Level.LoadedSections[0].RawSectionData);
    }

    [Fact]
    public void ALevelWithoutDataLogsAndLoadsNoFurther()
    {
        // LevelRow looks the row up on each use and throws once it is gone, so it can't be used
        // again in this test.
        Save.RawLevelData.Remove(LevelRow);
        SceneManager.Register(Key, _ => Level = LevelScenes.Build(Key, LevelScenes.SectionMaps(FixtureFolder)));
        SceneManager.LoadSceneAsync(Key, LoadSceneMode.Additive);
        // LoadLevel would fail here, since Intro is never reached. Ninety frames are a second and
        // a half, well past the half-second wait before loading.
        PlayerLoop.Run(90, Frame);
        Assert.Contains("Cannot find any level data to load.", ErrorLines());
        Assert.Equal(State.Loading, Level.CurrentState);
        // Every section still being active shows that loading stopped before one was chosen; a
        // normal load leaves a single active one. The list may also be null at this point, which
        // counts as no sections.
        Assert.All(Level.LoadedSections ?? Array.Empty<LevelSection>(), s => Assert.True(s.GameObject.ActiveSelf));
    }

    [Fact]
    public void TheEnteredLevelsRowWinsOverTheScenesOwn()
    {
        // The copy differs from the save's row only in its button count, 1 instead of 2, so a bar
        // of one toy shows which row was used.
        Game.CurrentLevelData = new RawLevelData(LevelRow) { NumberOfButtons = 1 };
        LoadLevel();
        Assert.Same(Game.CurrentLevelData, Level.CurrentLevelData);
        Assert.Single(Level._FinalToySelection);
    }

    [Fact]
    public void APauseIsNoStateAndChangesNothing()
    {
        LoadLevel();
        // Counted after loading, so that only announcements caused by the two refused changes
        // would show up.
        int before = Announced.Count;
        Level.ChangeState(State.Pause);
        // A number without a name in the enum is refused in the same way as Pause, and it is
        // logged as the bare number.
        Level.ChangeState((State)99);
        Assert.Contains("Pause : This state is not in ChangeState", ErrorLines());
        Assert.Contains("99 : This state is not in ChangeState", ErrorLines());
        Assert.Equal(State.Intro, Level.CurrentState);
        Assert.Equal(before, Announced.Count);
    }

    /// <summary>
    /// The played flag is set as soon as the tutorial opens, not when it is closed. The second
    /// entry into build mode therefore skips it, although the popup was never closed.
    /// </summary>
    [Fact]
    public void TheFirstBuildModeOfASaveShowsTheExtraSlotTutorialOnce()
    {
        Tutorials.Register();
        LoadLevel();
        Assert.False(Save.SafetySystemTutorialPlayed);
        Level.EnterBuildMode();
        Assert.Equal(State.Tutorial, Level.CurrentState);
        Assert.True(Save.SafetySystemTutorialPlayed);
        Level.QuitLevel();
        // Story levels skip this tutorial anyway, so the level is kept an ordinary one and only
        // the saved flag can explain the second result.
        LevelRow.IsStoryChallenge = false;
        Level.ChangeState(State.Intro);
        Level.EnterBuildMode();
        Assert.Equal(State.BuildMode, Level.CurrentState);
    }

    [Fact]
    public void AStoryLevelShowsNoExtraSlotTutorial()
    {
        LevelRow.IsStoryChallenge = true;
        LoadLevel();
        Level.EnterBuildMode();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        // Skipping the tutorial must not mark it as played, or the player would never see it in a
        // later ordinary level.
        Assert.False(Save.SafetySystemTutorialPlayed);
    }

    [Fact]
    public void ASectionsOwnTutorialComesFirstAndEveryTime()
    {
        var pages = new TutorialScriptableObject { TitleLocKey = "T", TutorialInfo = { new TutorialScriptableObject.TutorialData { DescLocKey = "P" } } };
        LoadLevel();
        // The section exists only once the level is loaded, so its pages are attached after
        // LoadLevel and before build mode reads them.
        Level.CurrentLevelSection.TutorialSequence = pages;
        // With the extra slot tutorial marked as played, only the section's own pages can lead to
        // the Tutorial state.
        Save.SafetySystemTutorialPlayed = true;
        Level.EnterBuildMode();
        Assert.Equal(State.Tutorial, Level.CurrentState);
        // Going back to Intro and in again shows that no played flag is kept for a section's own
        // pages.
        Level.ChangeState(State.Intro);
        Level.EnterBuildMode();
        Assert.Equal(State.Tutorial, Level.CurrentState);
    }

    [Fact]
    public void ClosingTheTutorialPopupStartsBuildMode()
    {
        LoadLevel();
        Tutorials.Register();
        // The popup is made together with the hub while the scene is built, so it can be fetched
        // only after LoadLevel. It starts inactive, which gives the ActiveSelf check below its
        // meaning.
        var popup = Hub.TutorialPopupMenu;
        Level.EnterBuildMode();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal(State.Tutorial, Level.CurrentState);
        popup.CloseMenu(null);
        // The test reports the end of the closing itself instead of playing frames for it. The
        // state is read only after both calls, so nothing is said about which of them moves the
        // level on.
        popup.MenuClosedComplete();
        Assert.Equal(State.BuildMode, Level.CurrentState);
    }

    [Fact]
    public void ATutorialWithoutAPopupGoesStraightOnToBuildMode()
    {
        Tutorials.Register();
        LoadLevel();
        // Taken away after loading, so the tutorial pages are still found and only the popup is
        // missing. The level must log that and not stay stuck in Tutorial.
        Hub.TutorialPopupMenu = null;
        Level.EnterBuildMode();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Assert.Contains(ErrorLines(), l => l.Contains("no tutorial popup"));
    }

    /// <summary>
    /// Each row holds the Goal_Type text, the goal class, the type the goal reports and the
    /// expected error, or null for none. Numbers are accepted as text: "2" is Score, while "7" has
    /// no name, keeps the value 7 and still gets a ScoreGoal. Text that is no name at all, or has
    /// the wrong case like "score", falls back to Score with a different error.
    /// </summary>
    public static TheoryData<string, Type, LevelGoalType, string> Goals => new()
    {
        { "TriggerZone", typeof(TriggerZoneGoal), LevelGoalType.TriggerZone, null },
        { "EnemyDefeat", typeof(DefeatAllGoal), LevelGoalType.EnemyDefeat, null },
        { "Score", typeof(ScoreGoal), LevelGoalType.Score, null },
        { "Open", typeof(OpenGoal), LevelGoalType.Open, null },
        { "Escort", typeof(TriggerZoneGoal), LevelGoalType.Escort, null },
        { "2", typeof(ScoreGoal), LevelGoalType.Score, null },
        { "7", typeof(ScoreGoal), (LevelGoalType)7, "Score not specified" },
        { "Collectible", typeof(ScoreGoal), LevelGoalType.Score, "Invalid goal type reverting to score" },
        { "score", typeof(ScoreGoal), LevelGoalType.Score, "Invalid goal type reverting to score" },
    };

    [Theory]
    [MemberData(nameof(Goals))]
    public void TheSectionsGoalTypeBuildsItsGoal(string goalType, Type goalClass, LevelGoalType type, string error)
    {
        // Section 1 is the one under test, so its row is edited before loading and StageId is
        // pointed at it.
        SectionRow(1).Goal_Type = goalType;
        SectionRow(1).Goal_Extra = "Extra";
        Save.StageId = 1;
        LoadLevel();
        var goal = Level.CurrentGoal;
        Assert.IsType(goalClass, goal);
        Assert.Equal(type, goal.GoalType);
        Assert.Equal("Extra", goal.Goal_Extra);
        // Where no error is expected, both fallback messages are ruled out by a part of their
        // text.
        if (error != null) Assert.Contains(error, ErrorLines());
        else Assert.DoesNotContain(ErrorLines(), l => l.Contains("goal type") || l.Contains("not specified"));
        switch (goal)
        {
            // Escort builds a TriggerZoneGoal as well, so the guard on the type has to come first;
            // without it the escort goal would be checked for a trigger it doesn't have.
            case TriggerZoneGoal zone when type == LevelGoalType.TriggerZone:
                Assert.Same(Level.CurrentLevelSection.GetComponentInChildren<LevelTrigger>(), zone.TargetTrigger);
                Assert.Same(Level._FinalToySelection, zone.ToysOnBar);
                break;
            case TriggerZoneGoal escort:
                Assert.Null(escort.TargetTrigger);
                Assert.Null(escort.ToysOnBar);
                Assert.Equal(1, escort.GoalActionCount);
                break;
            case DefeatAllGoal defeat:
                // Same is used and not Equal: the goal shares the section's and the level's own
                // lists, so later changes to them reach it without a copy.
                Assert.Same(Level.CurrentLevelSection.ExistingEntities, defeat.ToysInLevel);
                Assert.Same(Level._FinalToySelection, defeat.ToysOnBar);
                break;
            case ScoreGoal score:
                // The target comes from the level's row, 100 here, and not from the section's row
                // that chose the goal type.
                Assert.Equal(LevelRow.Goal_Score, score.ScoreTarget);
                Assert.NotNull(score.ScoreManager);
                break;
        }
    }

    [Theory]
    [InlineData("TriggerZone")]
    [InlineData("EnemyDefeat")]
    public void ALevelLeftFromBuildModeTakesItsGoalOffTheBus(string goalType)
    {
        SectionRow(1).Goal_Type = goalType;
        Save.StageId = 1;
        LoadLevel();
        ToBuildMode();
        // The reference is kept so that the goal can still be asked for its count after its level
        // is destroyed.
        var goal = Level.CurrentGoal;
        EngineObject.Destroy(Level.GameObject);
        // Two frames let the destruction run its course before the events are fired.
        Frames(2);
        // Both events are fired for both goal types, so one body serves the two cases: whichever
        // of them the goal counts, the count must stay at 0.
        Bus.Fire(new LevelTriggerIncremented("Fixture_Zone", null));
        Bus.Fire(new EnemyDeathEvent(Defeatable(), null));
        Assert.Equal(0, goal.AchievedActionCount);
    }

    /// <summary>
    /// Builds a bare entity tagged Defeatable for a death event to carry; it belongs to no section.
    /// </summary>
    static EntityScript Defeatable()
    {
        var entity = new GameObject("Pest").AddComponent<EntityScript>();
        entity.EntityTags = EntityCategoryType.Defeatable;
        return entity;
    }

    [Fact]
    public void AReplacedGoalStopsListening()
    {
        SectionRow(1).Goal_Type = "TriggerZone";
        Save.StageId = 1;
        LoadLevel();
        var first = Level.CurrentGoal;
        // Entering build mode builds a new goal, so the one made while loading is dropped here and
        // must leave the bus.
        ToBuildMode();
        var second = Level.CurrentGoal;
        Assert.NotSame(first, second);
        // One event tells the two apart: the dropped goal stays at 0 and the current one goes to
        // 1. A goal left listening would count as well.
        Bus.Fire(new LevelTriggerIncremented("Fixture_Zone", null));
        Assert.Equal(0, first.AchievedActionCount);
        Assert.Equal(1, second.AchievedActionCount);
        Level.QuitLevel();
        Bus.Fire(new LevelTriggerIncremented("Fixture_Zone", null));
        // After quitting, the count stays at 1: the goal has stopped listening, but what it had
        // counted is not reset.
        Assert.Equal(1, second.AchievedActionCount);
    }

    [Fact]
    public void NextSectionFromTheLastCompletesTheLevelWithoutATransition()
    {
        // Section 1 is the last of two, so NextSection has nowhere to go and must complete the
        // level.
        Save.StageId = 1;
        LoadLevel();
        Level.NextSection();
        Assert.Equal(State.LevelComplete, Level.CurrentState);
        Assert.DoesNotContain(Announced, a => a.to == State.SectionTransition);
    }

    [Fact]
    public void NextSectionMovesOnAndBanksTheCoinsOfTheFinishedSection()
    {
        LoadLevel();
        // Read after loading, so the check below measures only the 6 coins banked by NextSection
        // and doesn't depend on what the save template holds.
        int coins = Save.RiraCoins;
        Level.CollectedCoinCount = 6;
        Level.NextSection();
        Assert.Equal(1, Level.CurrentSectionIndex);
        Assert.Equal(1, Save.StageId);
        Assert.True(Game.SaveQueued);
        // The finished section is switched off at once, while the new index and the save are
        // already in place. The next section is checked only after the transition has ended.
        Assert.False(Level.LoadedSections[0].GameObject.ActiveSelf);
        Assert.Equal(State.SectionTransition, Level.CurrentState);
        Assert.Equal(coins + 6, Save.RiraCoins);
        // Allows up to 120 frames, two seconds, for the transition to reach Intro by itself.
        Assert.True(PlayerLoop.RunUntil(() => Level.CurrentState == State.Intro, 120, Frame));
        Assert.True(Level.LoadedSections[1].GameObject.ActiveSelf);
        // WJ comes from the Disallowed_Abilities of section 1's row; section 0's row has none, so
        // this also shows that the new row is in force.
        Assert.Equal(new List<PlayerAbility> { PlayerAbility.WJ }, Level.CurrentLevelSection.RawSectionData.GetDisalloweAbilities());
    }

    [Fact]
    public void ExitReturnsToTheBookAndEndsInNoneAfterThreeQuartersOfASecond()
    {
        // Starting in section 1 makes the return to stage 0 visible in the save.
        Save.StageId = 1;
        LoadLevel();
        Level.QuitLevel();
        Assert.Equal(State.Exit, Level.CurrentState);
        Assert.Equal(0, Save.StageId);
        Assert.True(Game.SaveQueued);
        // After 30 frames, half a second, the level is still in Exit; after 50, about 0.83
        // seconds, it has reached None. The three quarters of a second lie between.
        Frames(30);
        Assert.Equal(State.Exit, Level.CurrentState);
        Frames(20);
        Assert.Equal(State.None, Level.CurrentState);
        Assert.Contains("TearDown", Hub.Calls);
    }

    [Fact]
    public void TheSectionCompletePanelReadsStageTwoOfFour()
    {
        // Put together by hand with no scene and no frames run, since only the section count and
        // index matter. The hub is a plain GameplayUI, not the recording one.
        var level = new GameObject("Level").AddComponent<LevelManager>();
        level._levelSections = Enumerable.Range(0, 4).Select(i => new GameObject("S" + i).AddComponent<LevelSection>()).ToArray();
        level.CurrentSectionIndex = 1;
        var hub = new GameObject("Hub").AddComponent<GameplayUI>();
        var panelObject = new GameObject("Stage Complete");
        var parameters = panelObject.AddComponent<Engine.Text.LocalizationParams>();
        var panel = panelObject.AddComponent<StageCompleteUI>();
        panel.locParams = parameters;
        hub.stageCompleteUI = panel;
        hub.InitializeGameplayUI(level);
        Assert.False(panelObject.ActiveSelf);
        // The index counts from 0 and the panel from 1, so index 1 of four sections reads as 2 and
        // 4.
        hub.SetStageCompleteActive(true);
        Assert.Equal("2", parameters.GetParameterValue("COUNT1"));
        Assert.Equal("4", parameters.GetParameterValue("COUNT2"));
    }

    [Fact]
    public void AMissingExtraSlotTutorialIsLoggedAndBuildModeStartsWithTheTutorialUnplayed()
    {
        // A loader that returns null stands for a missing asset. It is registered before the first
        // entry into build mode, when the level asks for the tutorial.
        Resources.RegisterAsset(LevelManager.SafetyTutorialPath, () => null);
        LoadLevel();
        Level.EnterBuildMode();
        Assert.Contains("Cannot load tutorial at: Tutorials/009_Tutorial_Safety System", ErrorLines());
        Assert.Equal(State.BuildMode, Level.CurrentState);
        // The flag stays unset, so a tutorial that couldn't be shown is not counted as seen.
        Assert.False(Save.SafetySystemTutorialPlayed);
    }

    /// <summary>
    /// Sequences are added in the order of the ids, so an id's place in the arguments is the index
    /// expected later: with 5 and 9, sequence 5 is at index 0.
    /// </summary>
    Vantor.MetaSystems.SequenceManager StoryWith(params int[] ids)
    {
        var story = new GameObject("Story").AddComponent<Vantor.MetaSystems.SequenceManager>();
        foreach (int id in ids) story.AddSequence(new Vantor.MetaSystems.EventSequence { SequenceId = id });
        return story;
    }

    [Fact]
    public void QuittingAStoryLevelAfterAFailureReturnsToTheLastFreeRoamSequence()
    {
        LevelRow.IsStoryChallenge = true;
        Save.LastFreeRoamSequenceId = 5;
        Save.CurrentSequenceId = 9;
        var story = StoryWith(5, 9);
        LoadLevel();
        // The failure has to come before quitting: it is what sends the story back from 9 to the
        // saved free roam sequence 5.
        Level.ChangeState(State.Fail);
        Level.QuitLevel();
        Assert.Equal(5, Save.CurrentSequenceId);
        Assert.Equal(0, story.CurrentSequenceIndex);
    }

    [Fact]
    public void QuittingAStoryLevelWithoutAFreeRoamSequencePlaysSequenceMinusOne()
    {
        LevelRow.IsStoryChallenge = true;
        // Zero means here that no free roam sequence was saved, and the level then falls back to
        // sequence -1. The story has to contain that id for the index check to hold.
        Save.LastFreeRoamSequenceId = 0;
        Save.CurrentSequenceId = 9;
        var story = StoryWith(-1, 9);
        LoadLevel();
        Level.ChangeState(State.Fail);
        Level.QuitLevel();
        Assert.Equal(-1, Save.CurrentSequenceId);
        Assert.Equal(0, story.CurrentSequenceIndex);
    }

    [Fact]
    public void LeavingACompletedStoryLevelPlaysTheAdvancedSequence()
    {
        LevelRow.IsStoryChallenge = true;
        // The story stands at 4, index 0. Completing and then leaving the level must put both the
        // save and the sequence manager on 5, index 1.
        Save.CurrentSequenceId = 4;
        var story = StoryWith(4, 5);
        Save.StageId = 1;
        LoadLevel();
        Level.ChangeState(State.LevelComplete);
        Level.QuitLevel();
        Assert.Equal(5, Save.CurrentSequenceId);
        Assert.Equal(1, story.CurrentSequenceIndex);
    }

    [Fact]
    public void AReplayFromTheTallyReturnsToBuildModeInTheSectionWithTheBarAndToysKept()
    {
        Save.StageId = 1;
        LoadLevel();
        ToBuildMode();
        // Copied, so the comparison after the reset is against the old contents even if the level
        // changes its list in place.
        var bar = Level._FinalToySelection.ToList();
        var toy = PlaceBarToy(0, new System.Numerics.Vector2(6, 2));
        Level.ChangeState(State.PlayMode);
        // The level is completed directly, without meeting its goal; the reset starts from the
        // state in which the tally is shown.
        Level.ChangeState(State.LevelComplete);
        Level.ResetLevel();
        Assert.Equal(State.BuildMode, Level.CurrentState);
        Assert.Equal(1, Level.CurrentSectionIndex);
        Assert.Equal(bar, Level._FinalToySelection);
        Assert.Equal(1, Level.PlacedToyCount);
        // One frame runs before the toy is checked, so a destruction put off until later in the
        // frame would show.
        Frames(1);
        Assert.True(toy);
    }
}
