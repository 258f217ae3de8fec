/*
 * Tests the video menu, the video stream and the text overlay by stepping the player loop and
 * checking what shows, which sounds play and when the callbacks come. PlayVideo and Overlay open
 * their menus through Manager with callbacks that count up closed and overlayDone, so a test can
 * tell both that a menu completed and that it did so only once. The pointer skips a video when
 * held and moves the overlay on when pressed; PressPointer leaves the button as set, so each press
 * needs its own release. The expected frame counts rest on 60 frames a second.
 */
using Engine;
using Engine.Cinema;
using Engine.Input;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Game.Tests.Story;

public class CinematicMenuTests : StoryTest
{
    const string FirstTerm = "STORY/OPENING/Video1";
    const string SecondTerm = "STORY/OPENING/Video2";

    /// <summary>
    /// The clip runs at 10 pictures a second, so Clip(6) has 60 of them and lasts six seconds. The
    /// cast drops anything below a tenth of a second.
    /// </summary>
    static VideoClip Clip(double seconds) => VideoClip.FromGenerator("Test", 8, 8, (int)(seconds * 10), 10, (_, _) => { });

    static VideoplayerMenu.SubtitleDisplay Subtitle(float start, float end, string term, bool typed = false, float typeTime = 0f) =>
        new() { startTime = start, endTime = end, SubtitleLocalizationKey = term, TypeInText = typed, TypeInTime = typeTime };

    /// <summary>
    /// Counts the calls of the close callback. The test framework builds a new instance for each
    /// test, so it starts at zero.
    /// </summary>
    int closed;

    VideoplayerMenu PlayVideo(VideoClip clip, VideoplayerMenu.SubtitleDisplay[] subtitles, bool canSkip = false, bool showSubtitles = true)
    {
        Manager.PlayCinematic(clip, subtitles, canSkip, showSubtitles, () => closed++);
        var menu = Find<VideoplayerMenu>();
        // Playback need not start in the frame that opens the menu. Waiting for it here lets the
        // callers count their frames from a running video.
        Assert.True(RunUntil(() => menu.VideoPlaying, 120));
        return menu;
    }

    static void PressPointer(bool down) => Feed.SetMouseButton(MouseButton.Left, down);

    // ---- the video menu ----

    [Fact]
    public void ASubtitleFromTwoToFourSecondsShowsAtTwoAndLeavesAtTheFirstFrameAfterFourBeforeTheNextOneShows()
    {
        // The two overlap from 3 to 4 s on purpose: the second is due while the first still shows,
        // and has to wait for it to leave.
        var subtitles = new[] { Subtitle(2f, 4f, FirstTerm), Subtitle(3f, 5f, SecondTerm) };
        var menu = PlayVideo(Clip(6), subtitles);
        var player = menu.streamVideo.videoPlayer;
        var seen = new List<(double time, VideoplayerMenu.SubtitleDisplay shown)>();
        // Stops after the second subtitle's end at 5 s but before the clip's end at 6 s, so the
        // menu is still there to be read.
        while (player.Time < 5.5)
        {
            double before = player.Time;    // the menu reads the video's time before the video moves on this frame
            PlayerLoop.Step(Frame);
            seen.Add((before, menu.CurrentSubtitle));
        }

        Assert.All(seen.Where(s => s.time < 2.0), s => Assert.Null(s.shown));
        Assert.All(seen.Where(s => s.time >= 2.0 && s.time <= 4.0), s => Assert.Same(subtitles[0], s.shown));
        // The first frame past 4.0 s shows nothing, although the second subtitle has been due
        // since 3 s; that one comes a frame later. Both ends of the first one's range, 2.0 and
        // 4.0, count as shown.
        int leaving = seen.FindIndex(s => s.time > 4.0);
        Assert.Null(seen[leaving].shown);
        Assert.Same(subtitles[1], seen[leaving + 1].shown);
        Assert.Equal("...and the village waits for a new hero.", menu.subtitleText.Text);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void WithoutSubtitlesOnOrWithAnEmptyListNoSubtitleEverShows(bool showSubtitles, int count)
    {
        // In the first case a subtitle covers the whole one-second clip, so only the switch keeps
        // it hidden. In the second the switch is on and the list is empty.
        var subtitles = Enumerable.Range(0, count).Select(_ => Subtitle(0f, 3f, FirstTerm)).ToArray();
        var menu = PlayVideo(Clip(1), subtitles, showSubtitles: showSubtitles);
        for (int i = 0; i < 50 && menu != null; i++)
        {
            Assert.Null(menu.CurrentSubtitle);
            Assert.Equal(0f, menu.subtitleCanvasGroup.Alpha);
            PlayerLoop.Step(Frame);
        }
    }

    [Fact]
    public void ATypedSubtitleShowsItsCharactersOverItsTypingTimeWithASoundForEachNewCount()
    {
        // Typing takes twice as long as the subtitle's own half second, which shows that the end
        // time does not cut the typing short.
        var menu = PlayVideo(Clip(4), new[] { Subtitle(0f, 0.5f, FirstTerm, typed: true, typeTime: 1f) });
        PlayerLoop.Step(Frame);
        Assert.Equal(1f, menu.subtitleCanvasGroup.Alpha);
        int length = menu.subtitleText.CharacterCount;
        // Drops the sounds of the first frame, so that those left belong to the counts gathered in
        // the loop.
        Sounds.Clear();
        var counts = new List<int>();
        for (int i = 0; i < 70; i++)
        {
            counts.Add(menu.subtitleText.MaxVisibleCharacters);
            PlayerLoop.Step(Frame);
        }

        // Typing goes on after the subtitle's own end at 0.5 s.
        Assert.Equal(length, counts[^1]);
        // Typing lasts 60 frames and one has passed before the loop, so the full length is due
        // near index 59; the range leaves room for rounding.
        Assert.InRange(counts.FindIndex(c => c == length), 55, 61);
        // The first count was already on screen when the sounds were cleared, hence the minus one:
        // counts of 1, 2 and 3 would mean two sounds.
        Assert.Equal(counts.Distinct().Count() - 1, Sounds.Count(s => s == VillageSounds.ChatText));
    }

    [Fact]
    public void WithSkippingNotAllowedThePromptStaysHiddenAndNothingSkips()
    {
        var menu = PlayVideo(Clip(2), Array.Empty<VideoplayerMenu.SubtitleDisplay>(), canSkip: false);
        PressPointer(true);
        // 80 frames are about 1.33 s, longer than the hold that skips a video elsewhere. The
        // direct call to SkipVideo then has to be refused as well.
        PlayerLoop.Run(80, Frame);
        menu.SkipVideo();
        Assert.True(menu.VideoPlaying);
        Assert.Equal(0f, menu.skipCanvasGroup.Alpha);
        PressPointer(false);
        Assert.Equal(0, closed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVideoThatEndsAndASkippedOneBothFadeTheScreenInAndCloseOnce(bool skip)
    {
        var menu = PlayVideo(Clip(3), Array.Empty<VideoplayerMenu.SubtitleDisplay>(), canSkip: true);
        PlayerLoop.Run(30, Frame);
        // Half a second in, the prompt is still on its way from hidden to fully shown.
        Assert.InRange(menu.skipCanvasGroup.Alpha, 0.2f, 0.5f);
        if (skip) PressPointer(true);
        // A hold of a second skips; the whole video would take three.
        Assert.True(RunUntil(() => !menu.VideoPlaying, skip ? 75 : 200));
        PressPointer(false);
        // A hold from 0.5 s on skips at about 1.5 s, well below 2.5, while a video left alone
        // stops near 3. The comparison with skip checks both cases in one line.
        Assert.Equal(skip, menu.streamVideo.videoPlayer.Time < 2.5);
        // Stopping a stream that has already finished must not complete it again; the 40 frames
        // after the first callback give a second one time to show up.
        menu.streamVideo.Stop();

        Assert.True(RunUntil(() => closed > 0, 60));
        PlayerLoop.Run(40, Frame);
        Assert.Equal(1, closed);
        Assert.True(Manager.FadePanelActive);
        Assert.Null(Find<VideoplayerMenu>());
    }

    [Fact]
    public void AVideoEventWithoutAClipSaysSoAndItsMenuStillOpensAndCompletesAfterTheReadinessWait()
    {
        var video = new VideoplayerEvent { DisplaySubtitles = false };
        video.Begin();
        Assert.True(Log.Contains(LogLevel.Error, "No video clip attached."));
        Assert.NotNull(Find<VideoplayerMenu>());
        float started = Time.TimeSinceStartup;

        // Without a clip the event ends only after the stream's PrepareTimeout. The extra second
        // in the range below is for the menu to close.
        Assert.True(RunUntil(() => !video.EventActive, 400));
        Assert.InRange(Time.TimeSinceStartup - started, StreamVideo.PrepareTimeout, StreamVideo.PrepareTimeout + 1f);
    }

    [Fact]
    public void AStreamWithoutItsPictureSaysSoAndCallsBackAtOnce()
    {
        var stream = new GameObject("Stream").AddComponent<StreamVideo>();
        stream.videoPlayer = stream.GameObject.AddComponent<VideoPlayer>();
        bool started = false, complete = false;
        // rawImage is left unset, which is the missing picture. The flags are read without
        // stepping a frame, so the completion has to come from inside the call.
        stream.PlayVideo(Clip(1), () => started = true, () => complete = true);
        Assert.True(Log.Contains(LogLevel.Error, "Null components."));
        Assert.True(complete);
        Assert.False(started);
    }

    [Fact]
    public void AStreamShowsThePictureCallsBackAtTheStartAndAtTheEndThenClearsThePicture()
    {
        var stream = new GameObject("Stream").AddComponent<StreamVideo>();
        stream.videoPlayer = stream.GameObject.AddComponent<VideoPlayer>();
        stream.rawImage = stream.GameObject.AddComponent<RawImage>();
        var calls = new List<string>();
        // The start callback notes whether the player is running at that moment, so "start True"
        // also proves that it is not called too early.
        stream.PlayVideo(Clip(1), () => calls.Add("start " + stream.videoPlayer.IsPlaying), () => calls.Add("end"));
        // A player that is ready at once shows its picture inside the call; it starts a frame later.
        Assert.Same(stream.videoPlayer.Texture, stream.rawImage.Texture);
        Assert.Equal(Color.White, stream.rawImage.Color);
        Assert.False(stream.videoPlayer.IsPlaying);
        Assert.True(RunUntil(() => calls.Contains("end"), 120));
        Assert.Equal(new[] { "start True", "end" }, calls);
        Assert.Equal(Color.Clear, stream.rawImage.Color);
    }

    // ---- the text overlay ----

    int overlayDone;

    TextOverlayMenu Overlay(List<string> lines, float speed = 200f)
    {
        Manager.OpenTextOverlayMenu(lines, Color.Black, speed, () => overlayDone++);
        return Find<TextOverlayMenu>();
    }

    /// <summary>Presses the pointer for one frame once the line waits for it; the frames it took.</summary>
    int PressWhenWaiting(TextOverlayMenu overlay)
    {
        int frames = 0;
        while (overlay.progressArrow.Color.A < 1f && frames++ < 600) PlayerLoop.Step(Frame);
        // Press and release get a frame each, so the next call makes a new press. The caller is
        // then two frames past the press.
        PressPointer(true);
        PlayerLoop.Step(Frame);
        PressPointer(false);
        PlayerLoop.Step(Frame);
        return frames;
    }

    [Fact]
    public void ThreeLinesNeedThreePressesEachWithTheCloseSoundAndTheCallbackFollowsTheLastFade()
    {
        var overlay = Overlay(new() { "STORY/OPENING/Line1", "Not a term, shown as written", "STORY/OPENING/Line3" });
        var shown = new List<string>();
        for (int press = 0; press < 3; press++)
        {
            Assert.Equal(press, Sounds.Count(s => s == VillageSounds.ChatClose));
            PressWhenWaiting(overlay);
            // Two frames after the press the label still holds the line just closed, so each text
            // can be read here.
            shown.Add(overlay.displayText.Text);
            Assert.Equal(press + 1, Sounds.Count(s => s == VillageSounds.ChatClose));
        }
        Assert.Equal(new[] { "Long ago, everyone in Deredezed drew their own hero.", "Not a term, shown as written", "Only you still hold a pencil." }, shown);
        // The last press was two frames ago; the callback comes 0.5 s (30 frames) after it, once the fade has ended.
        PlayerLoop.Run(28, Frame);
        // The press frame, the release frame and these 28 make 30, one short of the frame in which
        // the callback is due.
        Assert.Equal(0, overlayDone);
        PlayerLoop.Step(Frame);
        Assert.Equal(1, overlayDone);
        Assert.False(overlay.GameObject.ActiveSelf);
        Assert.DoesNotContain(overlay, Manager.OpenMenus);
    }

    [Theory]
    [InlineData(true, 1.3f)]
    [InlineData(false, 0.3f)]
    public void TheFirstCharacterWaitsLongerWhileTheFadePanelShows(bool fadePanelShowing, float seconds)
    {
        // A duration of zero shows the panel at once. It adds one second to the usual 0.3 s wait,
        // and the overlay has taken it down again by the time the first character appears.
        if (fadePanelShowing) Manager.ActivateFadePanel(true, 0f);
        var overlay = Overlay(new() { "STORY/OPENING/Line3" });
        float started = Time.TimeSinceStartup;
        Assert.True(RunUntil(() => Sounds.Contains(VillageSounds.ChatText), 200));
        Assert.InRange(Time.TimeSinceStartup - started, seconds, seconds + 1.5f * Frame);
        // At a speed of 200, a frame brings about 200 / 60 = 3.3 characters, so the first sound
        // comes with one to four of them visible.
        Assert.InRange(overlay.displayText.MaxVisibleCharacters, 1, 4);
        Assert.Equal(0f, Manager.FadePanelAlpha);
    }

    [Theory]
    [InlineData("", 200f)]
    [InlineData("STORY/OPENING/Line3", 0f)]
    [InlineData("STORY/OPENING/Line3", -5f)]
    public void AnEmptyLineOrASpeedOfNoneShowsTheLineAtOnceAndStillWaitsForItsPress(string line, float speed)
    {
        var overlay = Overlay(new() { line }, speed);
        PlayerLoop.Run(19, Frame);    // 0.3 s, then typing
        // An empty line has no characters and the visible limit may exceed the length, so this
        // asks for at least the length, not for equality.
        Assert.True(overlay.displayText.MaxVisibleCharacters >= overlay.displayText.CharacterCount);
        // Two more seconds without a press show that the line does not close by itself.
        PlayerLoop.Run(120, Frame);
        Assert.Equal(0, overlayDone);
        PressWhenWaiting(overlay);
        PlayerLoop.Run(40, Frame);
        Assert.Equal(1, overlayDone);
    }
}
