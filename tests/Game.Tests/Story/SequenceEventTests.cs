/*
 * Checks single story events by calling Begin and Exit directly, without a sequence around them.
 * EventActive carries the result: it stays true while an event waits for a report, a scene or a
 * closing menu, and turns false when the event is over. Several tests cover the failing path,
 * where a missing template, avatar, book or tool must end the event in Begin, since a waiting run
 * would otherwise never go on. Work left to Exit, such as clearing the saved avatar positions, is
 * checked apart from the end itself.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Cinema;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Game.Tests.Story;

public class SequenceEventTests : StoryTest
{
    /// <summary>
    /// Not zero, so a cleared position can be told from a kept one.
    /// </summary>
    static readonly Vector3 Saved = new(4f, 5f, 0f);

    /// <summary>
    /// Builds a template that plays itself for 0.25 s and reports through its listener. It is
    /// switched off before any frame runs, so the template does not play, and the event has to
    /// switch its copy on.
    /// </summary>
    static GameObject ShortCinematic()
    {
        var root = new GameObject("Cinematic Template");
        var director = root.AddComponent<CinemaDirector>();
        director.PlayOnStart = true;
        director.Asset = new TimelineAsset("Short") { FixedDuration = 0.25 };
        root.AddComponent<PlayableListener>();
        root.SetActive(false);
        return root;
    }

    [Theory]
    [InlineData(69, true)]
    [InlineData(12, false)]
    public void ACinematicEndsOnCompleteAndOutsideSequence69ClearsBothSavedAvatarPositions(int sequence, bool kept)
    {
        // With sequence 12 both positions read zero after the exit. With 69 both still read (4, 5,
        // 0).
        Save.CurrentSequenceId = sequence;
        GameSave.SavePlayerVillagePosition(VillageType.Village_Deredezed, Saved);
        GameSave.SavePlayerVillagePosition(VillageType.Village_Zevevedir, Saved);
        var clock = new GameObject("Clock").AddComponent<DayNightManager>();
        var cinematic = new LoadCinematicEvent { CinematicPrefab = ShortCinematic(), DayNightCycle = DayNightCycleType.Night };

        cinematic.Begin();
        Assert.Equal(DayNightCycleType.Night, Game.CurrentCinematicDayNightCycle);
        Assert.Equal(DayNightCycleType.Night, clock.CurrentDayNightCycle);
        var copy = Find<PlayableListener>();
        Assert.True(copy.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        // A report other than Complete must leave the event waiting.
        EventManager.Instance.Fire(new CinematicStateChangeEvent(CinematicState.Playing));
        Assert.True(cinematic.EventActive);

        Assert.True(RunUntil(() => !cinematic.EventActive, 60));
        // The cinematic is over but the position is still there, so the clearing belongs to Exit
        // and not to the end.
        Assert.Equal(Saved, GameSave.GetPlayerVillagePosition(VillageType.Village_Deredezed));
        cinematic.Exit();
        var expected = kept ? Saved : Vector3.Zero;
        Assert.Equal(expected, GameSave.GetPlayerVillagePosition(VillageType.Village_Deredezed));
        Assert.Equal(expected, GameSave.GetPlayerVillagePosition(VillageType.Village_Zevevedir));
        Assert.False(Game.IsCinematicPlaying);
    }

    [Fact]
    public void ACinematicWithoutATemplateEndsAtOnceChangesNothingAndListensUntilItsExit()
    {
        // Set to End beforehand, so any write of Sunset by the event would show.
        Game.CurrentCinematicDayNightCycle = DayNightCycleType.End;
        var clock = new GameObject("Clock").AddComponent<DayNightManager>();
        var cinematic = new LoadCinematicEvent { DayNightCycle = DayNightCycleType.Sunset };
        cinematic.Begin();
        Assert.False(cinematic.EventActive);
        Assert.Equal(DayNightCycleType.End, Game.CurrentCinematicDayNightCycle);
        Assert.Equal(DayNightCycleType.Day, clock.CurrentDayNightCycle);
        // A report between its end and its exit only ends it again.
        EventManager.Instance.Fire(new CinematicStateChangeEvent(CinematicState.Complete));
        Assert.False(cinematic.EventActive);
        cinematic.Exit();
    }

    [Fact]
    public void PlayerControlsWithoutAnAvatarAreReportedAndTheEventEnds()
    {
        var controls = new PlayerControlsEvent { PlayerControlsEnabled = true };
        // No avatar was placed in the scene. The event logs this and ends, rather than holding up
        // its run.
        controls.Begin();
        Assert.True(Log.Contains(LogLevel.Error, "Cannot find village player controller."));
        Assert.False(controls.EventActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnloadingEndsAtOnceWithOnlyMainOpenAndOtherwiseWhenTheSceneHasGone(bool onlyMain)
    {
        // Closing the open scene first leaves only Main, so there is nothing to wait for and Begin
        // itself ends the event.
        if (onlyMain)
        {
            Game.CloseScene();
            Assert.True(RunUntil(() => !Game.SceneOperationRunning));
        }
        var unload = new UnloadSceneEvent();
        unload.Begin();
        Assert.Equal(!onlyMain, unload.EventActive);
        Assert.True(RunUntil(() => !unload.EventActive));
        unload.Exit();
        Assert.Equal(GameManager.MainSceneName, SceneManager.GetActiveScene().Name);
        // With only Main open, the event must end without asking for Main to be unloaded, which
        // would log this error.
        Assert.False(Log.Contains(LogLevel.Error, "Trying to Unload Main scene."));
    }

    [Fact]
    public void ARiftLooksTheBookUpByTheUpperCasedKeyButLoadsTheSceneAsWritten()
    {
        // The scene is registered in mixed case and the level data in upper case, so each lookup
        // succeeds only with its own spelling.
        SceneManager.Register("Grove_Rift", _ => new GameObject("Rift"));
        Save.RawLevelData.Add(new RawLevelData { Level_Key = "GROVE_RIFT" });
        var rift = new RiftLoadEvent { ChallegenLevelKey = "Grove_Rift" };
        rift.Begin();
        Assert.Equal("GROVE_RIFT", Manager.BookMenu._LoadedRawData.Level_Key);
        Animate();
        // An open book does not end the event. It waits until the level has been entered and its
        // scene loaded.
        Assert.True(rift.EventActive);

        Manager.BookMenu._EnterCallback();
        Assert.True(RunUntil(() => !rift.EventActive));
        Assert.Equal("Grove_Rift", SceneManager.GetActiveScene().Name);
        Assert.Equal("", Game.TargetScene);
        rift.Exit();
    }

    [Fact]
    public void ARiftWhoseBookCannotOpenEndsAfterTheError()
    {
        var rift = new RiftLoadEvent { ChallegenLevelKey = "Nowhere" };
        rift.Begin();
        // The key in the message is upper-cased, although the event was given "Nowhere".
        Assert.True(Log.Contains(LogLevel.Error, "No LevelData Key for scene: NOWHERE"));
        Assert.False(rift.EventActive);
    }

    [Theory]
    [InlineData("Kite", true)]
    [InlineData("Nobody", false)]
    public void TheDrawingToolOpensOnTheStoryItemOrElseOnTheHeroAndClearsAShowingFadePanel(string id, bool storyItem)
    {
        var tools = CreationTool.CreationToolManager.Instance;
        var kite = tools.GetCreationItemWithId("Kite");
        // The panel is put up at once, so the event has a showing panel to clear.
        Manager.ActivateFadePanel(true, 0f);
        var draw = new OpenCreationToolEvent { CreationItemId = id };
        draw.Begin();
        // "Kite" finds its own item. "Nobody" matches none and falls back to the hero's default
        // item.
        Assert.Same(storyItem ? kite : tools.PlayerDefaultCreationItem, Find<CreationToolMenu>()._CurrentCreationItem);
        // Forty frames, about two thirds of a second, leave time for the panel to fade out.
        PlayerLoop.Run(40, Frame);
        Assert.False(Manager.FadePanelActive);
        Find<CreationToolMenu>().CloseMenu(null);
        Animate();
        Assert.False(draw.EventActive);
    }

    [Fact]
    public void TheDrawingToolThatCannotLoadEndsItsEventAfterTheError()
    {
        Resources.UnregisterPrefab(ToolPath);
        var draw = new OpenCreationToolEvent { CreationItemId = "Player" };
        draw.Begin();
        Assert.True(Log.Contains(LogLevel.Error, "Cannot find creation tool menu at path: " + ToolPath));
        Assert.False(draw.EventActive);
    }

    [Fact]
    public void LeavingTheBookWithoutOneEndsInTheFrameItBegan()
    {
        var off = new BookOffEvent();
        // No book is open and no frame is run, so the event must end within Begin.
        off.Begin();
        Assert.False(off.EventActive);
    }

    /// <summary>
    /// Each read builds new events, so no active state carries over from an earlier read.
    /// </summary>
    public static TheoryData<SequenceEvent> SceneLoads => new()
    {
        new LoadSceneEvent { SceneName = LevelA },
        new LoadCinematicBaseSceneEvent(),
        new LoadVillageEvent { SceneName = LevelA },
    };

    [Theory]
    [MemberData(nameof(SceneLoads))]
    public void ASceneLoadEndsOnTheFirstLoadReportWhateverSceneItNames(SequenceEvent load)
    {
        load.Begin();
        Assert.True(load.EventActive);
        // Sent straight after Begin, before the real load can finish, and with a scene that none
        // of the events asked for.
        EventManager.Instance.Fire(new LevelLoadedEvent("Some Other Scene"));
        Assert.False(load.EventActive);
        load.Exit();
        // Lets the load that Begin started run out before the test ends. Its result is not
        // asserted.
        RunUntil(() => !Game.SceneOperationRunning);
    }

    [Fact]
    public void TheStageOfTheCinematicsIsASceneOfItsOwn()
    {
        var stage = new LoadCinematicBaseSceneEvent();
        stage.Begin();
        // Here the real load has to end the event, unlike the case above where the report is sent
        // by hand.
        Assert.True(RunUntil(() => !stage.EventActive));
        Assert.Equal("CinematicBase", SceneManager.GetActiveScene().Name);
        stage.Exit();
    }

    [Fact]
    public void AnEventChangesTheMusicOnlyWhenItNamesATrack()
    {
        var music = new GameObject("Music").AddComponent<MusicManager>();
        music.audioChannel1 = music.GameObject.AddComponent<Engine.Audio.AudioSource>();
        music.audioChannel2 = music.GameObject.AddComponent<Engine.Audio.AudioSource>();
        music.musicBanks = new[] { new MusicBank { typeName = "Village", tracks = new[] { new Engine.Audio.AudioClip("Morning", new float[4410]) } } };
        // Without a track name the event leaves the music alone, so the current track stays as it
        // was.
        new LoadNextSequenceEvent().Begin();
        Assert.Equal("", music.CurrentTrack);
        new LoadNextSequenceEvent { MusicTrackName = "Morning" }.Begin();
        // The track is read only after a few frames, which gives the music manager time to take up
        // the request.
        PlayerLoop.Run(3, Frame);
        Assert.Equal("Morning", music.CurrentTrack);
    }
}
