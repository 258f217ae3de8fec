/*
 * Checks the director's play head: which clips it samples and with what weight, which markers it
 * notifies, and how play, pause, stop and wrapping act on it. The constructor binds a recording
 * track to an actor that also carries the receiver, so track markers are heard there. Tests add
 * clips and markers first and then drive time in one of three ways: EvaluateAt samples a single
 * moment, Advance moves by a chosen amount, and PlayerLoop runs ordinary frames. Results are read
 * from the mixer's recorded frames and from the receiver's list. A last class checks that a copied
 * director rebinds to copied objects.
 */
using Engine.Cinema;

namespace Engine.Tests.Cinema;

public class DirectorTests : WorldTest
{
    const float Frame = 0.05f;

    readonly GameObject actor = new("Actor");
    readonly CueReceiver receiver;
    readonly CinemaDirector director;
    readonly TimelineAsset timeline = new("Scene");
    readonly RecordingTrack track;

    public DirectorTests()
    {
        receiver = actor.AddComponent<CueReceiver>();
        director = new GameObject("Director").AddComponent<CinemaDirector>();
        track = timeline.CreateTrack<RecordingTrack>("Moves");
        director.Asset = timeline;
        // Binds the game object, although the track asks for a Transform; the mixer is handed the
        // actor's Transform.
        director.SetGenericBinding(track, actor);
    }

    CueMarker Cue(double time, string label, NotificationFlags flags = NotificationFlags.TriggerOnce)
    {
        var marker = track.CreateMarker<CueMarker>(time);
        marker.Label = label;
        marker.Options = flags;
        return marker;
    }

    /// <summary>
    /// Samples one moment without playing. Evaluate must run before Mixer is read, since it builds
    /// the graph that creates the mixer. The returned frame is this track's only; another track's
    /// frames must be read from its own mixer.
    /// </summary>
    MixerFrame EvaluateAt(double time)
    {
        director.Time = time;
        director.Evaluate();
        return track.Mixer.Frames[^1];
    }

    /// <summary>
    /// The clips cover 0 to 2 and 1 to 3, so they share the second from 1 to 2. At 1.25 a quarter
    /// of it has passed, which gives 0.75 and 0.25; outside it one clip has the full weight.
    /// </summary>
    [Theory]
    [InlineData(0.5, 1f, 0f)]
    [InlineData(1.25, 0.75f, 0.25f)]
    [InlineData(1.5, 0.5f, 0.5f)]
    [InlineData(2.5, 0f, 1f)]
    public void OverlappingClipsCrossFadeOverTheirOverlap(double time, float first, float second)
    {
        track.CreateClip(new NoteClip(), 0, 2);
        track.CreateClip(new NoteClip(), 1, 2);

        var frame = EvaluateAt(time);

        Assert.Equal(first, frame.Weights[0], 4);
        Assert.Equal(second, frame.Weights[1], 4);
    }

    /// <summary>
    /// The clip lasts 4 s with 1 s of easing at both ends. EaseInOut at 0.25 gives 3 x 0.0625 - 2 x
    /// 0.015625 = 0.15625. At 3.5 half of the ease-out is left, hence 0.5.
    /// </summary>
    [Theory]
    [InlineData(ClipBlendCurve.Linear, 0.25, 0.25f)]
    [InlineData(ClipBlendCurve.EaseInOut, 0.25, 0.15625f)]
    [InlineData(ClipBlendCurve.Linear, 1.0, 1f)]
    [InlineData(ClipBlendCurve.Linear, 3.5, 0.5f)]
    public void EasedClipsRiseAndFallAlongTheirCurve(ClipBlendCurve curve, double time, float weight)
    {
        var clip = track.CreateClip(new NoteClip(), 0, 4);
        clip.EaseInDuration = 1;
        clip.EaseOutDuration = 1;
        clip.BlendCurve = curve;

        Assert.Equal(weight, EvaluateAt(time).Weights[0], 4);
    }

    [Fact]
    public void AClipHasExactlyFullWeightAndItsLocalTimeWhilePlaying()
    {
        // Local time is the time since the clip's start plus its clip-in: 2 - 1 + 0.5 = 1.5.
        // Clip-in needs the capability set here.
        track.CreateClip(new NoteClip { Caps = ClipCaps.ClipIn }, 1, 2).ClipIn = 0.5;
        var frame = EvaluateAt(2);
        Assert.Equal(1f, frame.Weights[0]);
        Assert.Equal(1.5, frame.LocalTimes[0], 6);
        Assert.Same(actor.Transform, frame.Binding);
    }

    [Fact]
    public void AClipEndingInsideAFrameIsSampledOnceAtItsEnd()
    {
        track.CreateClip(new NoteClip(), 0, 0.12);
        track.CreateClip(new NoteClip(), 0.12, 1);
        director.Play();

        PlayerLoop.Run(3, Frame);

        // The third step goes from 0.10 to 0.15 and passes the end at 0.12. The mixer must get one
        // extra frame exactly there, with the second clip still at 0, before the frame at 0.15.
        // Single fails if that sample is missing or repeated.
        var closing = track.Mixer.Frames.Single(f => f.Weights[0] == 1f && Math.Abs(f.LocalTimes[0] - 0.12) < 1e-9);
        Assert.Equal(0f, closing.Weights[1]);
        Assert.Equal(1f, track.Mixer.Frames[^1].Weights[1]);
    }

    [Fact]
    public void HeldExtrapolationNeedsTheClipCapability()
    {
        var plain = timeline.CreateTrack<RecordingTrack>("Plain");
        track.CreateClip(new NoteClip { Caps = ClipCaps.Extrapolation }, 0, 1).PostExtrapolation = ClipExtrapolation.Hold;
        plain.CreateClip(new NoteClip(), 0, 1).PostExtrapolation = ClipExtrapolation.Hold;
        // Keeps the sampled time of 2 inside the timeline, since both clips end at 1.
        timeline.FixedDuration = 3;

        var frame = EvaluateAt(2);

        Assert.Equal(1f, frame.Weights[0]);
        Assert.Equal(1.0, frame.LocalTimes[0], 6);
        Assert.Equal(0f, plain.Mixer.Frames[^1].Weights[0]);
    }

    [Fact]
    public void MarkersSkippedInOneFrameEachNotifyOnceInTimeOrder()
    {
        // Created out of time order on purpose, so the expected a, b, c can only come from sorting
        // by time.
        Cue(0.3, "c");
        Cue(0.1, "a");
        Cue(0.2, "b");
        Cue(0.9, "end");
        director.Play();

        PlayerLoop.Step(0.1f);      // 0.1
        director.Advance(0.45);      // 0.55: passes b and c in one go
        // Runs on to 0.70, short of the last marker at 0.9, to show that markers already passed do
        // not notify again.
        PlayerLoop.Run(3, Frame);

        Assert.Equal(new[] { "a", "b", "c" }, receiver.Heard.Select(h => h.Label));
    }

    [Fact]
    public void AMarkerAtTheStartFiresOnTheFirstFrame()
    {
        // The first step covers 0 to 0.05, so a marker exactly at the starting time must count as
        // passed.
        Cue(0, "start");
        Cue(5, "later");
        director.Play();
        PlayerLoop.Step(Frame);
        Assert.Equal(new[] { "start" }, receiver.Heard.Select(h => h.Label));
    }

    [Fact]
    public void LoopingRepeatsOnlyMarkersThatAreNotTriggerOnce()
    {
        Cue(0.25, "once");
        Cue(0.5, "every", NotificationFlags.None);
        timeline.FixedDuration = 1;
        director.WrapMode = DirectorWrapMode.Loop;
        director.Play();

        // Six advances of 0.5 over a length of 1 land exactly on the marker at 0.5 three times, at
        // totals of 0.5, 1.5 and 2.5. The marker at 0.25 is passed as often but is heard only in
        // the first loop.
        for (int i = 0; i < 6; i++) director.Advance(0.5);  // three loops

        Assert.Equal(1, receiver.Heard.Count(h => h.Label == "once"));
        Assert.Equal(3, receiver.Heard.Count(h => h.Label == "every"));
        Assert.Equal(DirectorState.Playing, director.State);
    }

    [Fact]
    public void PausedDirectorHoldsItsTimeAndResumesFromThere()
    {
        track.CreateClip(new NoteClip(), 0, 2);
        var reports = new List<string>();
        director.Played += d => reports.Add("played");
        director.Paused += d => reports.Add("paused");
        director.Play();
        PlayerLoop.Run(4, Frame);

        director.Pause();
        double held = director.Time;
        int framesBefore = track.Mixer.Frames.Count;
        PlayerLoop.Run(10, Frame);
        Assert.Equal(held, director.Time);
        // A paused director must not only keep its time but also stop processing frames, so the
        // mixer's count stays the same.
        Assert.Equal(framesBefore, track.Mixer.Frames.Count);

        director.Resume();
        PlayerLoop.Step(Frame);
        Assert.Equal(held + Frame, director.Time, 5);
        // Resuming raises Played again, so a listener cannot take that event to mean a start from
        // the beginning.
        Assert.Equal(new[] { "played", "paused", "played" }, reports);
    }

    [Fact]
    public void AMarkerThatPausesHoldsThePlayHeadThereAndLaterMarkersWaitForTheResume()
    {
        Cue(0.2, "talk");
        Cue(0.3, "after");
        receiver.PauseOn.Add("talk");
        director.Play();

        // The advance would reach 0.5, but the pause raised at 0.2 must cut it short there, before
        // the marker at 0.3 is looked at.
        director.Advance(0.5);

        Assert.Equal(DirectorState.Paused, director.State);
        Assert.Equal(0.2, director.Time, 9);
        Assert.Equal(new[] { "talk" }, receiver.Heard.Select(h => h.Label));

        director.Resume();
        // Three frames from 0.2 reach 0.35. The marker at 0.3 is heard now, and the one that
        // paused is not repeated although the head started on it.
        PlayerLoop.Run(3, Frame);
        Assert.Equal(new[] { "talk", "after" }, receiver.Heard.Select(h => h.Label));
    }

    [Fact]
    public void WrapNoneStopsOnceAfterTheLastFrameIsApplied()
    {
        track.CreateClip(new NoteClip(), 0, 0.5);
        int stops = 0;
        director.Stopped += d => stops++;
        director.Play();

        PlayerLoop.Run(20, Frame);

        Assert.Equal(1, stops);
        Assert.Equal(DirectorState.Stopped, director.State);
        // Frames of 0.05 run on well past 0.5, yet the clip's last moment must have been sampled
        // at full weight before the stop. The record outlives the graph because the track still
        // holds its mixer.
        Assert.Contains(track.Mixer.Frames, f => f.Weights[0] == 1f && Math.Abs(f.LocalTimes[0] - 0.5) < 1e-9);
        Assert.Null(director.Graph);
    }

    [Fact]
    public void WrapHoldKeepsPlayingOnTheLastFrame()
    {
        track.CreateClip(new NoteClip(), 0, 0.5);
        director.WrapMode = DirectorWrapMode.Hold;
        director.Play();

        PlayerLoop.Run(20, Frame);

        Assert.Equal(DirectorState.Playing, director.State);
        // Compared without tolerance: the head is held at the duration itself, not at a rounded
        // sum of frame times.
        Assert.Equal(0.5, director.Time);
        Assert.Equal(1f, track.Mixer.Frames[^1].Weights[0]);
    }

    [Theory]
    [InlineData(DirectorUpdateMode.GameTime, 0.0)]
    [InlineData(DirectorUpdateMode.UnscaledGameTime, 0.25)]
    [InlineData(DirectorUpdateMode.Manual, 0.0)]
    public void TheChosenClockMovesThePlayHead(DirectorUpdateMode mode, double expected)
    {
        // The timeline has no clips or markers, so a fixed length gives the head room for the 0.25
        // s that the unscaled clock adds in five frames.
        timeline.FixedDuration = 10;
        director.UpdateMode = mode;
        Time.TimeScale = 0;
        director.Play();

        PlayerLoop.Run(5, Frame);

        Assert.Equal(expected, director.Time, 5);
    }

    [Fact]
    public void MarkersOnTheTimelinesOwnRowNotifyTheDirectorsObject()
    {
        // A receiver on the director's own object beside the one on the actor shows which of them
        // a marker from the timeline's row reaches.
        var own = director.GameObject.AddComponent<CueReceiver>();
        var marker = timeline.MarkerTrack.CreateMarker<CueMarker>(0.1);
        marker.Label = "global";
        director.Play();

        PlayerLoop.Run(4, Frame);

        Assert.Equal(new[] { "global" }, own.Heard.Select(h => h.Label));
        Assert.Empty(receiver.Heard);
    }

    [Fact]
    public void EachPlayWorksOnAFreshCopyOfTheClipTemplate()
    {
        var clip = new NoteClip();
        clip.template.Label = "designer";
        track.CreateClip(clip, 0, 0.1);

        director.Play();
        PlayerLoop.Step(Frame);
        var first = (NoteBehaviour)track.Mixer.Frames[^1].Behaviours[0];
        director.Stop();
        director.Play();
        PlayerLoop.Step(Frame);
        var second = (NoteBehaviour)track.Mixer.Frames[^1].Behaviours[0];

        Assert.NotSame(clip.template, first);
        Assert.NotSame(first, second);
        Assert.Equal("designer", second.Label);
        // A count of 1 shows that creation ran once on this copy and that nothing was carried over
        // from the first play.
        Assert.Equal(1, second.Created);
        Assert.Equal(0, clip.template.Created);
    }

    [Fact]
    public void SeekingPastMarkersDoesNotFireThemUnlessRetroactive()
    {
        Cue(0.5, "skipped");
        Cue(0.6, "caught up", NotificationFlags.TriggerOnce | NotificationFlags.Retroactive);
        timeline.FixedDuration = 3;
        // Set before Play, so both markers lie behind the head when it starts. Only the
        // retroactive one is caught up, and over three frames it is heard once.
        director.Time = 1;
        director.Play();
        PlayerLoop.Run(3, Frame);

        Assert.Equal(new[] { "caught up" }, receiver.Heard.Select(h => h.Label));
    }
}

public class DirectorCopyTests : WorldTest
{
    [Fact]
    public void ACopiedDirectorPlaysItsTimelineOnTheCopiesOfItsBoundObjects()
    {
        var template = new GameObject("Template");
        var director = template.AddComponent<CinemaDirector>();
        var actor = new GameObject("Actor");
        // The actor must be a child of the template, so that Instantiate copies both together and
        // the copy has an actor of its own to bind to.
        actor.Transform.SetParent(template.Transform, false);
        var timeline = new TimelineAsset("Scene");
        var track = timeline.CreateTrack<RecordingTrack>("Moves");
        track.CreateClip(new NoteClip(), 0, 1);
        director.Asset = timeline;
        director.SetGenericBinding(track, actor);

        var copy = EngineObject.Instantiate(template);
        var copiedDirector = copy.GetComponent<CinemaDirector>();
        var copiedActor = copy.Transform.GetChild(0);
        copiedDirector.Evaluate();

        // The timeline asset is shared, so the same track is the key in both directors and each
        // must hold its own binding for it. Mixer here belongs to the copy, as the template's
        // director was never evaluated.
        Assert.Same(copiedActor.GameObject, copiedDirector.GetGenericBinding(track));
        Assert.Same(copiedActor, track.Mixer.Frames[^1].Binding);
        Assert.Same(actor, director.GetGenericBinding(track));
    }
}
