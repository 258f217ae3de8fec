/*
 * Checks that a video player shows the right picture for its time, reports ends and errors, and
 * obeys its clock. Clips are made in memory, either from solid frames whose colour identifies them
 * or from a drawing callback. Each test assigns Clip, calls Play and steps the loop, then compares
 * Time, Frame or a pixel of Texture. Play prepares the clip and shows its first picture at once,
 * so some checks come before any step.
 */
using System.Collections;
using Engine.Cinema;
using Engine.Graphics;

namespace Engine.Tests.Cinema;

public class VideoPlayerTests : WorldTest
{
    const float Frame = 0.05f;
    /// <summary>
    /// The position in this array is the frame number, so a pixel's colour tells which frame is
    /// showing.
    /// </summary>
    static readonly Color32[] Colours = { new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 0, 255) };

    static Texture2D Solid(Color32 c, int w = 4, int h = 2)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.RawPixels, c);
        return t;
    }

    /// <summary>Four solid frames at 10 frames a second: 0.4 s long.</summary>
    static VideoClip FourColours() => VideoClip.FromFrames("colours", Colours.Select(c => Solid(c)).ToArray(), 10);

    readonly VideoPlayer player = new GameObject("Screen").AddComponent<VideoPlayer>();

    [Fact]
    public void ThePictureFollowsTheVideoTimeTheEndIsReportedOnceAndPlayingAgainStartsOver()
    {
        player.Clip = FourColours();
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        player.Play();

        Assert.True(player.IsPrepared);
        Assert.Equal(Colours[0], player.Texture.GetPixel32(1, 1));
        // Frames change at multiples of 0.1 s, so 0.15 and 0.25 fall in the middle of frames 1 and
        // 2, away from rounding at the borders.
        PlayerLoop.Run(3, Frame);     // 0.15 s
        Assert.Equal(1, player.Frame);
        Assert.Equal(Colours[1], player.Texture.GetPixel32(3, 0));
        PlayerLoop.Run(2, Frame);     // 0.25 s
        Assert.Equal(Colours[2], player.Texture.GetPixel32(0, 0));

        // Runs to 0.75 s in all, beyond the 0.4 s length. Time must stop at the length, the last
        // picture must stay, and the end must be reported once, not on each further frame.
        PlayerLoop.Run(10, Frame);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, ends);
        Assert.Equal(0.4, player.Time, 6);
        Assert.Equal(Colours[3], player.Texture.GetPixel32(0, 0));

        // After an end, Play rewinds and shows frame 0 without waiting for a step.
        player.Play();
        Assert.Equal(0, player.Frame);
        Assert.Equal(Colours[0], player.Texture.GetPixel32(0, 0));
        PlayerLoop.Step(Frame);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void ALoopingVideoStartsOverAndReportsEachLoop()
    {
        player.Clip = FourColours();
        player.IsLooping = true;
        int loops = 0;
        player.LoopPointReached += _ => loops++;
        player.Play();

        PlayerLoop.Run(20, Frame);   // 1.0 s = 2.5 loops

        Assert.True(player.IsPlaying);
        Assert.Equal(2, loops);
        // The remainder is kept when wrapping: 1.0 - 2 x 0.4 = 0.2.
        Assert.Equal(0.2, player.Time, 5);
    }

    [Fact]
    public void AGeneratedClipDrawsEachFrameOnceWhenItIsReached()
    {
        var drawn = new List<int>();
        player.Clip = VideoClip.FromGenerator("gen", 2, 2, 5, 20, (n, tex) =>
        {
            drawn.Add(n);
            Array.Fill(tex.RawPixels, new Color32((byte)(n * 10), 0, 0, 255));
        });
        player.Play();

        PlayerLoop.Run(4, Frame);   // 0.2 s at 20 fps: frames 0..4

        // Five drawings for four steps: frame 0 is the starting picture and the steps reach 1 to
        // 4. A repeated number would mean a frame was redrawn. Red is n x 10, so 40 confirms frame
        // 4.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, drawn);
        Assert.Equal(40, player.Texture.GetPixel32(0, 0).R);
        Assert.Equal(0.25, player.Length, 6);
    }

    [Fact]
    public void PausingHoldsTheVideoAndSeekingByFrameShowsThatFrame()
    {
        player.Clip = FourColours();
        player.Play();
        PlayerLoop.Run(2, Frame);
        player.Pause();
        var held = player.Time;
        PlayerLoop.Run(5, Frame);
        Assert.Equal(held, player.Time);
        // IsPlaying stays true during a pause, so a caller waiting for it to turn false waits
        // through the pause too.
        Assert.True(player.IsPlaying);

        // Setting the frame moves the time to 3 / 10 = 0.3 and updates the picture at once, even
        // while paused.
        player.Frame = 3;
        Assert.Equal(0.3, player.Time, 6);
        Assert.Equal(Colours[3], player.Texture.GetPixel32(0, 0));
    }

    [Fact]
    public void UnscaledVideosPlayWhileGameTimeIsStopped()
    {
        player.Clip = FourColours();
        // No update mode has been chosen yet, so the 0.1 s that follows shows that the default
        // clock ignores the time scale.
        Time.TimeScale = 0;
        player.Play();
        PlayerLoop.Run(2, Frame);
        Assert.Equal(0.1, player.Time, 5);

        player.Stop();
        player.TimeUpdateMode = VideoTimeUpdateMode.GameTime;
        player.Play();
        PlayerLoop.Run(2, Frame);
        Assert.Equal(0.0, player.Time, 5);
    }

    /// <summary>
    /// Pairs a piece of the expected error text with a factory, so a clip is built only inside the
    /// test that plays it. The first four have unusable content, while the last fails in its
    /// drawing callback on reaching frame 2.
    /// </summary>
    public static TheoryData<string, Func<VideoClip>> BrokenClips() => new()
    {
        { "has no clip", () => null },
        { "frame rate 0", () => VideoClip.FromFrames("still", new[] { Solid(Colours[0]) }, 0) },
        { "has no frames", () => VideoClip.FromFrames("empty", Array.Empty<Texture2D>(), 30) },
        { "frame 1 is 8x8", () => VideoClip.FromFrames("mixed", new[] { Solid(Colours[0]), Solid(Colours[1], 8, 8) }, 30) },
        { "failed drawing frame 2", () => VideoClip.FromGenerator("bad", 2, 2, 10, 20, (n, _) => { if (n == 2) throw new InvalidOperationException("no paint"); }) },
    };

    [Theory]
    [MemberData(nameof(BrokenClips))]
    public void AClipThatCannotPlayIsReportedAndNeverKeepsAWaiterWaiting(string problem, Func<VideoClip> makeClip)
    {
        player.Clip = makeClip();
        string reported = null;
        // Subscribed before the coroutine starts, as a failure may be reported from within Play
        // itself.
        player.ErrorReceived += (_, message) => reported = message;
        bool waitEnded = false;
        // Waits the way game code would. If a failure left IsPlaying true, the loop would not end
        // and waitEnded would stay false.
        IEnumerator WaitWhilePlaying()
        {
            player.Play();
            yield return null;
            while (player.IsPlaying) yield return null;
            waitEnded = true;
        }
        player.StartCoroutine(WaitWhilePlaying());

        PlayerLoop.Run(10, Frame);

        Assert.True(waitEnded);
        Assert.Contains(problem, reported);
        Assert.True(Log.Contains(LogLevel.Error, problem));
        Assert.False(player.IsPlaying);
    }
}
