/*
 * Plays a small hand-written story through the real sequence runner and compares what each event
 * did with a fixed table. The constructor registers the assets the story names and records engine
 * signals with their frame numbers. During the run, Play acts for the player before each frame,
 * while OnLog turns the runner's "began" and "ended" log lines into rows, using WorkDone at the
 * start and EndingReport at the end. The rows therefore depend on the wording of those log lines
 * and on events running one at a time.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Cinema;
using Engine.Input;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Game.Tests.Story;

/// <summary>
/// Three sequences chained by number, written as story data with every kind of event, clusters (one
/// shared), an empty entry and a shared event, played in the "Main" rig with the game's village scenes
/// and fixture templates, while a player clicks, closes and enters what the story opens.
/// </summary>
public class StoryChainTests : StoryTest
{
    /// <summary>
    /// The story text below repeats these paths and the scene name as literals, so a change here
    /// must be made there too, or the event finds nothing registered.
    /// </summary>
    const string CinematicPath = "Test/Cinematics/Short";
    const string PropPath = "Test/Props/Stone";
    const string ClipPath = "Test/Clips/Short";
    const string TimelinePath = "Test/Timelines/Short";
    const string RiftScene = "Rift_Grove";

    /// <summary>
    /// Sequences are listed as 3, 1, 2, so only their numbers can put them in order. Sequence 3 has
    /// no "Next" and ends the chain. "Fade Out" closes sequence 1 and opens sequence 2, and the
    /// second entry of "Stone" names no object.
    /// </summary>
    const string Story = """
        {
          "Events": {
            "Darken": { "Kind": "FadePanelEvent", "targetAlpha": 1, "fadeTime": 0.25 },
            "Brighten": { "Kind": "FadePanelEvent", "targetAlpha": 0, "fadeTime": 0.25 },
            "Lines": { "Kind": "OverlayTextEvent", "backgroundColor": "#000000", "TextTypeSpeed": 200, "TextToDisplayList": [ "STORY/OPENING/Line3" ] },
            "Video": { "Kind": "VideoplayerEvent", "VideoClip": "Test/Clips/Short", "CanSkipVideo": false, "DisplaySubtitles": false },
            "Draw": { "Kind": "OpenCreationToolEvent", "CreationItemId": "Nobody" },
            "Next": { "Kind": "LoadNextSequenceEvent" },
            "Snapshots": { "Kind": "LoadVillageSnapshotEvent" },
            "Village": { "Kind": "LoadVillageEvent", "LoadVillageScene": true, "VillageToLoad": "Village_Deredezed" },
            "Night": { "Kind": "SetDayNightCycleEvent", "DayNightCycle": "Night" },
            "Clock": { "Kind": "AllowTimeUpdateEvent", "_AllowClockUpdate": false },
            "At Sunset": { "Kind": "RegisterDayNightCycleSequenceTransitionEvent", "SequenceTransitionAt": "Sunset" },
            "Controls": { "Kind": "PlayerControlsEvent", "PlayerControlsEnabled": true },
            "Stone": { "Kind": "SceneObjectLoaderEvent", "SceneObjectsToLoad": [
                { "SceneObjectToLoad": "Test/Props/Stone", "SpawnLocation": { "x": 2, "y": 3, "z": 0 }, "ActiveOnSpawn": true },
                { "SpawnLocation": { "x": 9, "y": 9, "z": 0 }, "ActiveOnSpawn": true } ] },
            "Director": { "Kind": "DirectorLoaderEvent", "playable": "Test/Timelines/Short" },
            "Cinematic": { "Kind": "LoadCinematicEvent", "CinematicPrefab": "Test/Cinematics/Short", "DayNightCycle": "Night" },
            "Rift": { "Kind": "RiftLoadEvent", "ChallegenLevelKey": "Rift_Grove" },
            "Book Off": { "Kind": "BookOffEvent" },
            "Stage": { "Kind": "LoadCinematicBaseSceneEvent" },
            "Level": { "Kind": "LoadSceneEvent", "SceneName": "LevelA" },
            "Unload": { "Kind": "UnloadSceneEvent" }
          },
          "Clusters": { "Fade In": [ "Darken" ], "Fade Out": [ "Brighten" ] },
          "Sequences": [
            { "SequenceId": 3, "EventSequenceList": [ "Book Off", "Stage", "Level", "Unload" ] },
            { "SequenceId": 1, "PreEventCluster": "Fade In", "PostEventCluster": "Fade Out",
              "EventSequenceList": [ "Lines", "Video", null, "Draw", "Next" ] },
            { "SequenceId": 2, "PreEventCluster": "Fade Out",
              "EventSequenceList": [ "Snapshots", "Village", "Night", "Clock", "At Sunset", "Controls", "Stone", "Director", "Cinematic", "Rift", "Next" ] }
          ]
        }
        """;

    /// <summary>
    /// One row per begun event. The positional values are fixed when it begins; the fields below
    /// can only be filled afterwards.
    /// </summary>
    sealed record Row(SequenceEvent Event, int Sequence, int BeganAt, bool WorkDone)
    {
        /// <summary>
        /// True when the event was already inactive as its "began" line was logged, which
        /// EndingReport needs to tell "at once" from a later end.
        /// </summary>
        public bool EndedInBegin;
        public int EndedAt = -1;
        public string EndedBy = "";
    }

    /// <summary>
    /// Signals in order of arrival, each with its frame, so that EndingReport can match them to an
    /// event's end.
    /// </summary>
    readonly List<(string report, int frame)> reports = new();
    readonly List<Row> rows = new();

    /// <summary>
    /// Registration has to come before the test reads the story, because reading looks up resource
    /// paths and logs an error for a missing one.
    /// </summary>
    public StoryChainTests()
    {
        Resources.RegisterAsset(ClipPath, VideoClip.FromGenerator("Short", 8, 8, 5, 10, (_, _) => { }));
        Resources.RegisterAsset(TimelinePath, new TimelineAsset("Short") { FixedDuration = 0.5 });
        Resources.RegisterPrefab(PropPath, () => new GameObject("Stone"));
        // The factory builds a new cinematic on each call. It starts by itself and lasts half a
        // second, and its PlayableListener is what WorkDone searches for to see that the cinematic
        // was spawned.
        Resources.RegisterPrefab(CinematicPath, () =>
        {
            var root = new GameObject("Short Cinematic");
            var director = root.AddComponent<CinemaDirector>();
            director.PlayOnStart = true;
            director.Asset = new TimelineAsset("Short") { FixedDuration = 0.5 };
            root.AddComponent<PlayableListener>();
            return root;
        });
        SceneManager.Register(RiftScene, _ => new GameObject("Rift"));
        // The key is stored in upper case: the event names "Rift_Grove", while WorkDone expects
        // the book to have loaded "RIFT_GROVE".
        Save.RawLevelData.Add(new RawLevelData { Level_Key = RiftScene.ToUpperInvariant() });

        EventManager.Instance.Register<LevelLoadedEvent>(_ => reports.Add(("scene loaded", FrameNow)));
        EventManager.Instance.Register<UnloadedLevelEvent>(_ => reports.Add(("scene unloaded", FrameNow)));
        EventManager.Instance.Register<CinematicStateChangeEvent>(e =>
        {
            // Other state changes are skipped, since a cinematic that merely starts playing would
            // otherwise pass for an ending.
            if (((CinematicStateChangeEvent)e).cinematicState == CinematicState.Complete) reports.Add(("cinematic complete", FrameNow));
        });
    }

    /// <summary>What each kind's Begin has done, as seen at the end of the frame it began in.</summary>
    bool WorkDone(SequenceEvent e) => e switch
    {
        FadePanelEvent fade => Manager.FadePanelAlpha != (fade.targetAlpha == 1 ? 0f : 1f) || Manager.FadePanelAlpha == fade.targetAlpha,
        OverlayTextEvent => Find<TextOverlayMenu>()?.GameObject.ActiveSelf == true,
        VideoplayerEvent => Find<VideoplayerMenu>() != null,
        OpenCreationToolEvent => Find<CreationToolMenu>()?._CurrentCreationItem == CreationTool.CreationToolManager.Instance.PlayerDefaultCreationItem,
        LoadNextSequenceEvent => SequenceManager.Instance._nextSequenceQeued,
        LoadVillageSnapshotEvent => Game.VillageSnapshots.Count == 4,
        LoadVillageEvent or LoadSceneEvent or LoadCinematicBaseSceneEvent or UnloadSceneEvent => Game.SceneOperationRunning,
        SetDayNightCycleEvent => DayNightManager.Instance.CurrentDayNightCycle == DayNightCycleType.Night,
        AllowTimeUpdateEvent => !DayNightManager.Instance.AllowTimeUpdate,
        RegisterDayNightCycleSequenceTransitionEvent => DayNightManager.Instance.TriggerSequenceChangeAt == DayNightCycleType.Sunset,
        PlayerControlsEvent => Find<VillagePlayerController>().ControlActive && VillageManager.Instance.TapControlsActive,
        SceneObjectLoaderEvent => GameObject.Find("Stone(Clone)") is { ActiveSelf: true } stone && stone.Transform.Position == new System.Numerics.Vector3(2, 3, 0),
        DirectorLoaderEvent => VillageDirectorManager.Instance.CurrentCinematicState == CinematicState.Playing,
        LoadCinematicEvent => Find<PlayableListener>() != null && Game.CurrentCinematicDayNightCycle == DayNightCycleType.Night,
        RiftLoadEvent => Manager.BookMenu != null && Manager.BookMenu._LoadedRawData?.Level_Key == "RIFT_GROVE",
        BookOffEvent => Manager.BookMenu?._BookExitCallback != null,
        _ => false,
    };

    /// <summary>What a player does while an event waits on them: clicks a line away, closes the drawing tool, enters the level from the book.</summary>
    void Play(SequenceEvent current)
    {
        // A null current event matches no typed case and falls to the default, which releases the
        // mouse button.
        switch (current)
        {
            // The click waits until the arrow is fully opaque. Once this condition no longer
            // holds, the default case lets the button go, so the next line can get a fresh press.
            case OverlayTextEvent when Find<TextOverlayMenu>()?.progressArrow.Color.A == 1f:
                Feed.SetMouseButton(MouseButton.Left, true);
                break;
            case OpenCreationToolEvent when Find<CreationToolMenu>() is { IsActive: true } tool:
                tool.CloseMenu(null);
                break;
            case RiftLoadEvent when Manager.BookMenu is { IsActive: true } book && book._EnterCallback != null:
                // The callback is taken out before it is called, so the guard above fails on later
                // frames and the level is entered only once even while the book stays active.
                var enter = book._EnterCallback;
                book._EnterCallback = null;
                enter();
                break;
            default:
                Feed.SetMouseButton(MouseButton.Left, false);
                break;
        }
    }

    /// <summary>The runner notices an end at its next look, in the frame of the end or the one after.</summary>
    string EndingReport(Row row)
    {
        // Both conditions count: an event that ends in its first frame, but was still active when
        // its beginning was logged, is not "at once".
        if (row.EndedAt == row.BeganAt && row.EndedInBegin) return "at once";
        // Signals from the starting frame are left out because they may belong to the event
        // before. For an event begun at frame 10 and ended at 14, a signal at 13 or 14 counts;
        // begun at 13, only one at 14 does. With no match, LastOrDefault gives a default tuple
        // whose report is null.
        var report = reports.LastOrDefault(r => r.frame >= row.EndedAt - 1 && r.frame <= row.EndedAt && r.frame > row.BeganAt).report;
        if (report != null) return report;
        // These kinds send none of the recorded signals, so the state they leave behind is checked
        // instead. The "?" stands in no expected row, so an unexplained ending fails the table
        // comparison.
        return row.Event switch
        {
            FadePanelEvent fade when Manager.FadePanelAlpha == fade.targetAlpha => "fade done",
            OverlayTextEvent when !EngineObject.FindObjectOfType<TextOverlayMenu>(true).GameObject.ActiveSelf => "last line closed",
            VideoplayerEvent when Find<VideoplayerMenu>() == null => "menu closed",
            OpenCreationToolEvent when Find<CreationToolMenu>() == null => "menu closed",
            BookOffEvent when !Manager.BookMenu.IsActive => "menu closed",
            _ => "?",
        };
    }

    /// <summary>The runner's log lines say when each event began and when it noticed its end.</summary>
    void OnLog(LogEntry entry)
    {
        if (!entry.Message.StartsWith("Story sequence ", StringComparison.Ordinal)) return;
        // The handler runs while the runner is logging, so the current event is still the one the
        // line is about.
        var current = SequenceManager.Instance.CurrentEvent;
        if (entry.Message.Contains(" began at frame ", StringComparison.Ordinal))
            rows.Add(new Row(current, Save.CurrentSequenceId, FrameNow, WorkDone(current)) { EndedInBegin = !current.EventActive });
        else if (entry.Message.Contains(" ended at frame ", StringComparison.Ordinal))
        {
            // An end belongs to the newest row, which holds only as long as no event begins before
            // the previous one has ended.
            var row = rows[^1];
            row.EndedAt = FrameNow;
            row.EndedBy = EndingReport(row);
        }
    }

    [Fact]
    public void AChainOfThreeSequencesRunsEveryKindOfEventByNumberEachBegunAndEndedAsItsKindSays()
    {
        // The sequences must be in place, and the saved number set to 1, before play starts; the
        // first sequence in the text is number 3.
        SequenceManager.Instance.Sequences = StoryLibrary.Read(Story);
        Save.CurrentSequenceId = 1;
        // Clearing after the read drops its entries, so the error checked below must come from
        // playing.
        Log.Clear();
        // The handler is removed in the finally block, so an exception during the run cannot leave
        // it attached to the shared log.
        Log.MessageLogged += OnLog;
        try
        {
            SequenceManager.Instance.PlayCurrentSequence();
            // The run stops at the third "complete". The frame limit keeps a stuck event from
            // hanging the test, and the table then shows how far the chain got.
            for (int frame = 0; frame < 4000 && Record.Count(r => r == "complete") < 3; frame++)
            {
                // Input is set before the step, so the frame about to run already sees it.
                Play(SequenceManager.Instance.CurrentEvent);
                PlayerLoop.Step(Frame);
            }
        }
        finally { Log.MessageLogged -= OnLog; }

        // The empty entry gives no row. In sequence 1 the closing fade comes after
        // LoadNextSequenceEvent, which only queues the next sequence, so the post cluster still
        // plays first.
        var expected = new (int sequence, string kind, string endedBy)[]
        {
            (1, "FadePanelEvent", "fade done"),
            (1, "OverlayTextEvent", "last line closed"),
            (1, "VideoplayerEvent", "menu closed"),
            (1, "OpenCreationToolEvent", "menu closed"),
            (1, "LoadNextSequenceEvent", "at once"),
            (1, "FadePanelEvent", "fade done"),
            (2, "FadePanelEvent", "fade done"),
            (2, "LoadVillageSnapshotEvent", "at once"),
            (2, "LoadVillageEvent", "scene loaded"),
            (2, "SetDayNightCycleEvent", "at once"),
            (2, "AllowTimeUpdateEvent", "at once"),
            (2, "RegisterDayNightCycleSequenceTransitionEvent", "at once"),
            (2, "PlayerControlsEvent", "at once"),
            (2, "SceneObjectLoaderEvent", "at once"),
            (2, "DirectorLoaderEvent", "cinematic complete"),
            (2, "LoadCinematicEvent", "cinematic complete"),
            (2, "RiftLoadEvent", "scene loaded"),
            (2, "LoadNextSequenceEvent", "at once"),
            (3, "BookOffEvent", "menu closed"),
            (3, "LoadCinematicBaseSceneEvent", "scene loaded"),
            (3, "LoadSceneEvent", "scene loaded"),
            (3, "UnloadSceneEvent", "scene unloaded"),
        };
        var table = rows.Select(r => (r.Sequence, r.Event.GetType().Name, r.EndedBy)).ToArray();
        Assert.Equal(expected, table);
        Assert.All(rows, r => Assert.True(r.WorkDone, $"{r.Event} did not do its work when it began"));
        // There are 22 rows; the fade kind appears three times and the next-step kind twice, which
        // leaves 22 - 2 - 1 = 19 kinds.
        Assert.Equal(19, rows.Select(r => r.Event.GetType()).Distinct().Count());

        // The shared cluster and the shared event are one object each.
        Assert.Same(rows[5].Event, rows[6].Event);
        // Rows 4 and 17 are the "Next" steps of sequences 1 and 2.
        Assert.Same(rows[4].Event, rows[17].Event);
        Assert.True(Log.Contains(LogLevel.Error, "Event at index: 3 is null (1)."));
        Assert.Equal(new[] { "start", "complete", "start", "complete", "start", "complete" }, Record.Where(r => r is "start" or "complete"));
        Assert.Equal(3, Save.CurrentSequenceId);
        // Sequence 2 is the one that enables player controls, so its number must remain after
        // sequence 3 has played.
        Assert.Equal(2, Save.LastFreeRoamSequenceId);
        Assert.Equal(GameManager.MainSceneName, SceneManager.GetActiveScene().Name);
        Assert.Null(Find<CreationToolMenu>());
    }
}
