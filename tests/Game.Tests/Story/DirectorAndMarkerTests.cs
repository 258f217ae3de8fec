/*
 * Checks two links between timelines and the rest of the game: how a director's state changes
 * become CinematicStateChangeEvent reports, and how markers on a timeline reach the receivers on a
 * villager. The constructor subscribes to the reports and collects them in states, which the
 * director tests read for their order. The marker tests build a scene with Stage, place a marker
 * with Marker, call Play, and then step the player loop past the marker's time. What they assert
 * is whether the director paused or kept playing, and what the receiver changed.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Cinema;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.Village;

namespace Game.Tests.Story;

public class DirectorAndMarkerTests : StoryTest
{
    /// <summary>
    /// Seconds per frame, so a frame count times 0.05 gives the timeline position: 20 frames are 1
    /// s.
    /// </summary>
    const float Step = 0.05f;
    readonly List<CinematicState> states = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so the subscription is in place before the
    /// test body runs and states starts empty.
    /// </summary>
    public DirectorAndMarkerTests() =>
        EventManager.Instance.Register<CinematicStateChangeEvent>(e => states.Add(((CinematicStateChangeEvent)e).cinematicState));

    /// <summary>
    /// The fixed duration gives the timeline a length although no clips are added, so its end falls
    /// at a known frame: 1 s is 20 steps.
    /// </summary>
    static TimelineAsset Timeline(double seconds) => new("Test") { FixedDuration = seconds };

    /// <summary>
    /// Markers write to animator parameters by name, so the controller must declare each one: two
    /// floats for the facing and one bool per NPCAnimationName value. A marker with Happy can then
    /// be read back through GetBool("Happy").
    /// </summary>
    static AnimatorController VillagerController()
    {
        var c = new AnimatorController("Villager");
        foreach (var name in new[] { "XDir", "YDir" }) c.AddParameter(name, AnimatorControllerParameterType.Float);
        foreach (var name in Enum.GetNames<NPCAnimationName>()) c.AddParameter(name, AnimatorControllerParameterType.Bool);
        c.BaseLayer.AddState("Idle");
        return c;
    }

    /// <summary>A director with a villager below it: the villager's own object receives its markers, its body animates.</summary>
    (CinemaDirector director, GameObject villager, Animator body, VillageChatBox bubble) Stage(TimelineAsset timeline, bool withBubble = true)
    {
        var director = new GameObject("Cinematic").AddComponent<CinemaDirector>();
        director.WrapMode = DirectorWrapMode.None;
        var villager = new GameObject("Villager");
        villager.Transform.SetParent(director.Transform, false);
        villager.AddComponent<ChatboxReceiver>();
        villager.AddComponent<CreationToolReciever>();
        villager.AddComponent<FadePanelReceiver>();
        // The body has its own animator and facing receiver, one level below the villager. A
        // facing marker is therefore bound to the body, while speech, fade and drawing markers are
        // bound to the villager.
        var bodyObject = new GameObject("Body");
        bodyObject.Transform.SetParent(villager.Transform, false);
        var body = bodyObject.AddComponent<Animator>();
        body.Controller = VillagerController();
        bodyObject.AddComponent<NPCAnimationFacingReceiver>();
        VillageChatBox bubble = null;
        // Without a bubble the returned tuple holds null in that place, so only tests that ask for
        // one may use it.
        if (withBubble) bubble = VillagerBuilder.Bubble(villager.Transform);
        director.Asset = timeline;
        return (director, villager, body, bubble);
    }

    /// <summary>
    /// Adds a new track for the marker at the given second and hands the marker back, so the caller
    /// can fill in its fields before playing.
    /// </summary>
    static T Marker<T>(TimelineAsset timeline, CinemaDirector director, GameObject bound, double time) where T : NotificationMarker, new()
    {
        var track = timeline.CreateTrack<NotificationTrack>("Markers");
        // The binding decides which object's receivers get the marker. Binding to the wrong level
        // of the villager would leave the marker unanswered.
        director.SetGenericBinding(track, bound);
        return track.CreateMarker<T>(time);
    }

    // ---- the village director ----

    VillageDirectorManager VillageDirector()
    {
        var go = new GameObject("Village Director");
        // The director goes on first, so it is already on the object when the manager is added.
        go.AddComponent<CinemaDirector>();
        return go.AddComponent<VillageDirectorManager>();
    }

    [Fact]
    public void AVillageCinematicReportsCompleteBeforeItsCallbackWhichReadsNoneAndACallbackRerunsOnALaterStop()
    {
        var village = VillageDirector();
        var timeline = Timeline(1);
        var calls = new List<string>();
        // The text is put together inside the callback, so it freezes both the last report and the
        // manager's state at that moment. This proves the order: Complete is reported, the state
        // returns to None, then the callback runs.
        village.LoadNewCinematic(timeline, () => calls.Add($"callback after {states.LastOrDefault()} reads {village.CurrentCinematicState}"));
        Assert.Equal(CinematicState.Playing, village.CurrentCinematicState);

        Assert.True(PlayerLoop.RunUntil(() => calls.Count > 0, 60, Step));
        Assert.Equal(new[] { CinematicState.Playing, CinematicState.Complete }, states);
        Assert.Equal("callback after Complete reads None", calls[0]);
        Assert.Null(village.Director.Asset);

        // The asset was cleared at the end of the first run, so the timeline is passed in again.
        // This play bypasses LoadNewCinematic, and the count still rises from 1 to 2, so the
        // callback outlives its first use.
        village.Director.Play(timeline);
        village.Director.Stop();
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void AVillageDirectorGivenNoCinematicSaysSoAndCallsBackAtOnce()
    {
        // A null timeline must still call back, at once and without a frame being run, or a caller
        // waiting for the end would hang. No state is reported for it.
        var village = VillageDirector();
        bool called = false;
        village.LoadNewCinematic(null, () => called = true);
        Assert.True(Log.Contains(LogLevel.Error, "Trying to play a null playable."));
        Assert.True(called);
        Assert.Empty(states);
    }

    [Fact]
    public void ATemplatesListenerReportsItsDirectorAndItsStopEndsTheCinematicPhase()
    {
        Game.CurrentCinematicDayNightCycle = DayNightCycleType.Night;
        var icons = new GameObject("Loading").AddComponent<ActivateLoadingIcon>();
        var icon = new GameObject("Icon");
        icons.IconObjects.Add(icon);
        var go = new GameObject("Template");
        var director = go.AddComponent<CinemaDirector>();
        var listener = go.AddComponent<PlayableListener>();
        // Checked before the first Play, so hiding the icon cannot depend on a Playing report.
        Assert.False(icon.ActiveSelf);

        // Pausing and playing again adds a report each time, which is why Playing stands twice in
        // the expected list.
        director.Play(Timeline(0.2));
        director.Pause();
        director.Play();
        Assert.Equal(CinematicState.Playing, listener._CurrentCinematicState);
        Assert.True(Game.IsCinematicPlaying);
        // Ten steps are 0.5 s, well past the 0.2 s timeline, so the director stops by itself.
        PlayerLoop.Run(10, Step);

        Assert.Equal(new[] { CinematicState.Playing, CinematicState.Paused, CinematicState.Playing, CinematicState.Complete }, states);
        Assert.Equal(CinematicState.Complete, listener._CurrentCinematicState);
        Assert.False(Game.IsCinematicPlaying);
    }

    // ---- markers ----

    [Theory]
    [InlineData(StoryCinematicsTerm, "You drew yourself! Welcome to Deredezed.")]
    [InlineData("Chat/No/Such/Term", ChatboxReceiver.DefaultText)]
    public void ASpeechMarkerPausesWithItsAnimationWhileTheBubbleIsOpenAndResumesFromThatPointWhenItCloses(string term, string shown)
    {
        var timeline = Timeline(2);
        var (director, villager, body, bubble) = Stage(timeline);
        var marker = Marker<ChatboxMarker>(timeline, director, villager, 0.5);
        marker.ChatTextId = term;
        marker.AnimationToPlay = NPCAnimationName.Happy;
        director.Play();

        // One second of frames passes, yet the director's time stays at 0.5, the marker's own
        // time, so the pause neither overshoots nor drifts.
        PlayerLoop.Run(20, Step);
        Assert.Equal(DirectorState.Paused, director.State);
        Assert.Equal(0.5, director.Time, 6);
        Assert.True(body.GetBool("Happy"));
        Assert.True(bubble.IsActive);
        Assert.Equal(shown, bubble.Text);

        bubble.CloseBox();
        // The bubble calls back when its close animation ends; the cinematic goes on from where it stopped.
        Assert.True(PlayerLoop.RunUntil(() => director.State == DirectorState.Playing, 30, Step));
        Assert.False(body.GetBool("Happy"));
        // RunUntil looks after each step, so at most one step has been played since the resume.
        // The last term allows for rounding.
        Assert.InRange(director.Time, 0.5, 0.5 + Step + 1e-6);
    }

    const string StoryCinematicsTerm = Vantor.MetaSystems.StoryCinematics.GreetingTerm;

    [Fact]
    public void ASpeechMarkerWithoutABubbleSetsItsAnimationAndTheCinematicGoesOn()
    {
        // With no bubble nothing could ever close and resume the director, so the marker must not
        // pause it. The animation still applies and is still set half a second later.
        var timeline = Timeline(2);
        var (director, villager, body, _) = Stage(timeline, withBubble: false);
        Marker<ChatboxMarker>(timeline, director, villager, 0.5).AnimationToPlay = NPCAnimationName.Celebrate;
        director.Play();
        PlayerLoop.Run(20, Step);
        Assert.Equal(DirectorState.Playing, director.State);
        Assert.True(body.GetBool("Celebrate"));
    }

    [Theory]
    [InlineData(NPCAnimationFacingMarker.FacingDirection.TopLeft, -1f, 1f)]
    [InlineData(NPCAnimationFacingMarker.FacingDirection.TopRight, 1f, 1f)]
    [InlineData(NPCAnimationFacingMarker.FacingDirection.BottomLeft, -1f, -1f)]
    [InlineData(NPCAnimationFacingMarker.FacingDirection.BottomRight, 1f, -1f)]
    public void AFacingMarkerTurnsTheVillagerAndTheCinematicGoesOn(NPCAnimationFacingMarker.FacingDirection direction, float x, float y)
    {
        // The signs follow the direction's name: left is -1 and right 1 on XDir, top is 1 and
        // bottom -1 on YDir.
        var timeline = Timeline(1);
        var (director, _, body, _) = Stage(timeline);
        Marker<NPCAnimationFacingMarker>(timeline, director, body.GameObject, 0.2).Direction = direction;
        director.Play();
        // Six steps are 0.3 s: past the marker at 0.2 and short of the end at 1, so Playing shows
        // that no pause happened.
        PlayerLoop.Run(6, Step);
        Assert.Equal(x, body.GetFloat("XDir"));
        Assert.Equal(y, body.GetFloat("YDir"));
        Assert.Equal(DirectorState.Playing, director.State);
    }

    [Fact]
    public void AFadeMarkerShowingThePanelInNoTimeShowsItAtOnceAndTheCinematicGoesOn()
    {
        var timeline = Timeline(1);
        var (director, villager, _, _) = Stage(timeline);
        var fade = Marker<FadePanelMarker>(timeline, director, villager, 0.2);
        fade.FadeIn = true;
        // With no fade time the alpha must be at full value by 0.25 s, only a step or so after the
        // marker.
        fade.FadeTime = 0f;
        director.Play();
        PlayerLoop.Run(5, Step);
        Assert.Equal(1f, Manager.FadePanelAlpha);
        Assert.Equal(DirectorState.Playing, director.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADrawingMarkerPausesForTheToolOnTheHeroDrawingAndResumesWhenItCloses(bool toolExists)
    {
        // Removing the prefab before playing makes the tool's load fail. The director must then go
        // on, since no menu exists whose closing could resume it.
        if (!toolExists) Resources.UnregisterPrefab(ToolPath);
        var timeline = Timeline(2);
        var (director, villager, _, _) = Stage(timeline);
        Marker<CreationToolMarker>(timeline, director, villager, 0.5);
        director.Play();
        PlayerLoop.Run(15, Step);
        if (!toolExists)
        {
            Assert.True(Log.Contains(LogLevel.Error, "Cannot find creation tool menu at path: " + ToolPath));
            Assert.Equal(DirectorState.Playing, director.State);
            return;
        }
        Assert.Equal(DirectorState.Paused, director.State);
        var tool = Find<CreationToolMenu>();
        Assert.True(tool.IsPlayerCreation);
        Animate();
        tool.CloseMenu(null);
        Animate();
        // Only the end of the pause is asserted, because the timeline may also run out while
        // Animate steps the frames.
        Assert.NotEqual(DirectorState.Paused, director.State);
    }
}
