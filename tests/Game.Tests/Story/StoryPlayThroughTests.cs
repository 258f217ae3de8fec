using System.Globalization;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Commands;
using Engine.Input;
using Game.Tests.StartUp;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.UI;
using Vantor.Village;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Story;

/// <summary>
/// The whole story played headless from New Game in the real game: a scripted player clicks the lines away,
/// closes the drawing tool and every speech bubble, enters the story level from its book and wins it through
/// the developer commands, and in free roam takes the step's way on: talks to the story villager (first
/// winning challenges of the village with three stars, through the developer commands, while the villager
/// asks for more stars than the player has), walks into the zone, lets the clock reach night (by its own
/// running, or by the time button once the step has it) and travels through the portal when the villager
/// lives in the other village.
/// </summary>
public class StoryPlayThroughTests : StartUpTest
{
    const int MaxFrames = 200_000;            // the whole story with the challenges its star asks need, under an hour of game time
    const int StepFrames = 9_000;             // one step may take this long before the run is called stuck
    const float ClockLeadSeconds = 2f;        // before the time button exists, the clock is moved this close to night

    readonly List<int> started = new();
    readonly List<string> challengesWon = new();
    VillageManager challengeLeftFrom;
    readonly List<int> tutorialsOverCinematics = new();
    int actedOn = -1, lastStepStartFrame;
    bool clickDown, cinematicPlaying;

    static GameSave Save => GameSave.CurrentSave;

    static void Command(string line) => Assert.True(DevConsole.Current.Execute(line), "the console refused " + line);

    [Fact]
    public void ANewGamePlaysEveryStepThroughBothVillagesToTheEndingAndTheFinalSaveLoadsAgain()
    {
        Start();
        var story = SequenceManager.Instance;
        int last = story.TotalSequences;
        // Besides what a new game grants, this player owns a bumper.
        DataManager.SetPlayerPoolItem(TerrainToys.WallBumperId, true, true);
        EventManager.Instance.Register<SequenceStartEvent>(_ =>
        {
            started.Add(Save.CurrentSequenceId);
            lastStepStartFrame = Time.FrameCount;
        });
        EventManager.Instance.Register<CinematicStateChangeEvent>(e =>
        {
            var state = ((CinematicStateChangeEvent)e).cinematicState;
            if (state is CinematicState.Playing or CinematicState.Complete) cinematicPlaying = state == CinematicState.Playing;
        });
        // The console's commands, as the developer console registers them.
        DevConsole.Current.RegisterCommands(typeof(GameManager));
        Log.Clear();

        MainMenu.StartGame();
        int frame = 0;
        for (; frame < MaxFrames; frame++)
        {
            if (started.Count > 0 && started[^1] == last && !story.IsRunning && VillageManager.Instance is { SnapshotLoadingComplete: true }) break;
            // The message scans the whole scene: it is written only for a run that is stuck.
            if (Time.FrameCount - lastStepStartFrame >= StepFrames && !story.IsRunning)
                Assert.Fail($"stuck at step {Save.CurrentSequenceId} (event {story.CurrentEvent}); {Situation()}; {Errors()}");
            Act();
            PlayerLoop.Step(Frame);
        }

        Assert.True(frame < MaxFrames, $"the story stopped at step {Save.CurrentSequenceId}; {Errors()}");
        // Every step began, in order (a level's exit may play its step again).
        Assert.Equal(Enumerable.Range(1, last), started.Distinct());
        Assert.True(started.Zip(started.Skip(1)).All(p => p.Second >= p.First), string.Join(",", started));
        Assert.True(Log.Count(LogLevel.Error) == 0, Errors());
        Assert.True(tutorialsOverCinematics.Count == 0, "tutorials opened over the cinematics of steps " + string.Join(",", tutorialsOverCinematics));
        // The last step fired the finish-game achievement: recorded in the save and reported to the platform.
        Assert.Equal(last, AchievementTracker.TotalSequences());
        Assert.Contains(AchievementType.FINISH_GAME, Save.AchievementData.AchievementsUnlocked);
        // The stars came from the challenges alone, each won once with three stars.
        Assert.Equal(challengesWon.Distinct(), challengesWon);
        Assert.All(challengesWon, key => Assert.Equal(3, DataManager.GetStarsForLevel(key)));
        Assert.Equal(challengesWon.Count * 3, Save.StarsEarned);
        Assert.True(Log.Contains(LogLevel.Info, PlatformAchievements.UnlockedLine + "FINISH_GAME"), "no finish-game unlock reported");

        GameSave.SaveGame(false);
        GameSave.CurrentSave = null;
        GameSave.LoadGame(false);
        Assert.Equal(last, Save.CurrentSequenceId);
        Assert.Contains(AchievementType.FINISH_GAME, Save.AchievementData.AchievementsUnlocked);
    }

    string Situation()
    {
        var village = VillageManager.Instance;
        var zones = EngineObject.FindObjectsOfType<VillageStoryTrigger>(true).Where(z => z.SequenceNumber == Save.CurrentSequenceId);
        return $"acted on {actedOn}, avatar at {village?.CurrentPlayer?.Transform.Position}, scene {SceneManager.GetActiveScene()?.Name}, village {village?.VillageType} loaded {village?.SnapshotLoadingComplete} controls {village?.CurrentPlayer?.ControlActive}, "
            + $"zones {string.Join(",", zones.Select(z => $"{z.GameObject.ActiveSelf}/{z.IsLive}"))}, menus {string.Join(",", EngineObject.FindObjectsOfType<Menu>().Select(m => $"{m.GameObject.Name}:{m.IsActive}"))}";
    }

    static string Errors() => string.Join(" | ", Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).Distinct().Take(5));

    /// <summary>What the player does this frame: whatever waits on them, else the free-roam step's way on.</summary>
    void Act()
    {
        if (clickDown)
        {
            Feed.SetMouseButton(MouseButton.Left, false);
            clickDown = false;
        }
        if (EngineObject.FindObjectOfType<TextOverlayMenu>() is { } overlay && overlay.progressArrow.Color.A == 1f)
        {
            Feed.SetMouseButton(MouseButton.Left, true);
            clickDown = true;
            return;
        }
        if (Find<CreationToolMenu>() is { IsActive: true } tool)
        {
            tool.CloseMenu(null);
            return;
        }
        if (Find<TutorialPopup>() is { IsActive: true } tutorial)
        {
            if (cinematicPlaying) tutorialsOverCinematics.Add(Save.CurrentSequenceId);
            tutorial.CompleteTutorial();
            return;
        }
        foreach (var bubble in EngineObject.FindObjectsOfType<VillageChatBox>())
            if (bubble.IsActive && bubble.WaitingForInput) bubble.CloseBox();
        var book = MenuManager.Instance?.BookMenu;
        if (book is { IsActive: true } && book._EnterCallback != null)
        {
            var enter = book._EnterCallback;
            book._EnterCallback = null;
            enter();
            return;
        }
        if (GameManager.Instance.CurrentLevelManager is { } level && level)
        {
            PlayLevel(level);
            return;
        }
        TakeTheWayOn();
    }

    /// <summary>
    /// A level is won by advancing its sections from build mode, a challenge's with its three-star score given
    /// first (the last section's score is the level's), then left by the tally's button back to the village.
    /// </summary>
    static void PlayLevel(LevelManager level)
    {
        switch (level.CurrentState)
        {
            case State.Intro:
                level.EnterBuildMode();
                break;
            case State.BuildMode:
                if (level.CurrentLevelData is { IsStoryChallenge: false } row)
                    Command("GIVESCORE " + row.TIER_3_SCORE.ToString(CultureInfo.InvariantCulture));
                Command("ADVANCELEVELSECTION");
                break;
            case State.LevelComplete when Find<LevelCompleteUI>() is { } tally:
                // Cancel hurries the tally's count-ups, as a player may; once it has finished, confirm leaves.
                if (tally.FinishSequenceComplete) tally.ControllerPress_Confirm();
                else tally.ControllerPress_Cancel();
                break;
        }
    }

    /// <summary>The village's open challenges not yet won with three stars, the earliest opened first.</summary>
    static IEnumerable<VillageNPC> ChallengesLeft() =>
        EngineObject.FindObjectsOfType<VillageNPC>()
            .Where(v => v.Enabled && !v.TriggersStoryProgression && v.Level_Key.Length > 0 && DataManager.GetStarsForLevel(v.Level_Key) < 3)
            .OrderBy(v => DataManager.GetNPCData()[v.Name.ToString()].ChallengeUnlockSequence).ThenBy(v => v.Name);

    void TakeTheWayOn()
    {
        var village = VillageManager.Instance;
        int step = Save.CurrentSequenceId;
        if (village == null || !village.SnapshotLoadingComplete || SequenceManager.Instance.IsRunning || actedOn == step) return;
        // A challenge was entered from this village: the level's exit brings a new one.
        if (village == challengeLeftFrom) return;
        var avatar = village.CurrentPlayer;
        if (avatar == null || !avatar.ControlActive || GameManager.Instance.SceneOperationRunning) return;

        var zone = EngineObject.FindObjectsOfType<VillageStoryTrigger>().FirstOrDefault(z => z.IsLive);
        var carrier = EngineObject.FindObjectsOfType<VillageNPC>().FirstOrDefault(v => v.Enabled && v.TriggersStoryProgression);
        var clock = DayNightManager.Instance;
        if (zone != null)
        {
            actedOn = step;
            avatar.ForceMovePlayer(zone.Transform.Position);
        }
        else if (carrier != null && Save.PlayerStars < village.StarsRequiredForProgression)
        {
            // Too few stars: win the next challenge of this village, then come back to the villager.
            var giver = ChallengesLeft().FirstOrDefault();
            Assert.True(giver != null, $"step {step} asks {village.StarsRequiredForProgression} stars, the player has {Save.PlayerStars} and {village.VillageType} has no challenge left to win");
            challengeLeftFrom = village;
            challengesWon.Add(giver.Level_Key);
            avatar.ForceMovePlayer(giver.Transform.Position + new System.Numerics.Vector3(0.8f, 0f, 0f));
            giver.Interaction(avatar.GameObject, null);
        }
        else if (carrier != null)
        {
            actedOn = step;
            avatar.ForceMovePlayer(carrier.Transform.Position + new System.Numerics.Vector3(0.8f, 0f, 0f));
            carrier.Interaction(avatar.GameObject, null);
        }
        else if (clock != null && clock.HasQueuedSequenceChange)
        {
            actedOn = step;
            if (step >= Const.TIME_MOVER_UNLOCKED) clock.SwitchTimes();
            else clock._CurrentCycleTime = clock._DayCycleLength * 0.75f - ClockLeadSeconds;
        }
        else if (DataManager.GetNPCData().Values.Any(r => (r.TriggerStoryProgression ?? "").Split(';').Contains(step.ToString(CultureInfo.InvariantCulture))))
        {
            // The story villager lives in the other village: the portal takes the avatar there.
            actedOn = step;
            var other = village.VillageType == VillageType.Village_Zevevedir ? VillageType.Village_Deredezed : VillageType.Village_Zevevedir;
            GameManager.Instance.VillageTransition(avatar.Transform.Position, other);
            actedOn = -1;
        }
    }
}
