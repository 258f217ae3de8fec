using Engine;
using Engine.Cinema;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Game.Tests.Title;

public class SplashTests : WorldTest
{
    const float Frame = 1 / 60f;
    /// <summary>
    /// Set by the scene builder when the main scene is really constructed, which comes later than
    /// the request to load it.
    /// </summary>
    bool mainBuilt;

    public SplashTests()
    {
        TitleTemplates.Register();
        SceneManager.Register(GameManager.MainSceneName, _ => { mainBuilt = true; new GameObject("Managers"); });
        SceneManager.Register(GameScenes.SplashSceneName, _ => TitleTemplates.BuildSplashCanvas());
    }

    static SplashScreenManager Splash => SplashScreenManager.Instance;
    /// <summary>
    /// Looked up on each use, so it is null until the splash scene has been built; StartSplash
    /// waits for that.
    /// </summary>
    static SplashScreenMenu Panel => EngineObject.FindObjectOfType<SplashScreenMenu>();

    void StartSplash()
    {
        SceneManager.LoadSceneAsync(GameScenes.SplashSceneName, LoadSceneMode.Single).AllowSceneActivation = true;
        Assert.True(PlayerLoop.RunUntil(() => Panel != null, 10));
    }

    /// <summary>Seconds from now until the splash asks for "Main".</summary>
    float SecondsUntilMainIsLoading(int maxFrames)
    {
        // Time counts from this call, not from the start of the splash, so callers must not step
        // the loop between starting the splash and calling this.
        float start = Time.TimeSinceStartup;
        Assert.True(PlayerLoop.RunUntil(() => Log.Contains(LogLevel.Info, "Loading \"Main\" as the only scene"), maxFrames, Frame));
        return Time.TimeSinceStartup - start;
    }

    /// <summary>
    /// The 1000 frames are a limit of 16.7 s, enough for the 12.8 s expected. Log and loading
    /// screen come first; the scene swap is awaited separately because loading takes further
    /// frames.
    /// </summary>
    [Fact]
    public void TwoLogosWithoutVideoHandOverAfterTwelvePointEightSecondsAndMainReplacesTheSplash()
    {
        StartSplash();
        Assert.Equal(2, Panel.LogosToShow.Count);

        Assert.InRange(SecondsUntilMainIsLoading(1000), 12.75f, 12.9f);
        Assert.True(Splash.LoadingScreen.ActiveSelf);

        Assert.True(PlayerLoop.RunUntil(() => SceneManager.GetActiveScene()?.Name == GameManager.MainSceneName, 30, Frame));
        Assert.True(mainBuilt);
        Assert.False(SceneManager.IsLoaded(GameScenes.SplashSceneName));
        Assert.True(SplashScreenManager.Instance == null);
    }

    /// <summary>
    /// The samples fit a fade that starts at about 1.2 s: half visible at 2.2, full from 3.2 to
    /// 4.2, half again at 5.2 and gone at about 6.2. By 7 s the second logo has taken over the same
    /// image.
    /// </summary>
    [Fact]
    public void EachLogoFadesInOverTwoSecondsHoldsForOneAndFadesOut()
    {
        StartSplash();
        var image = Panel.LogoImage;
        float start = Time.TimeSinceStartup;
        // The seconds count from the common start, not from the previous sample, so the calls must
        // go in rising order; the clock cannot go back.
        float AlphaAt(float seconds)
        {
            PlayerLoop.RunUntil(() => Time.TimeSinceStartup - start >= seconds, 2000, Frame);
            return image.Color.A;
        }

        Assert.Equal(0f, AlphaAt(1.1f));
        Assert.InRange(AlphaAt(2.2f), 0.45f, 0.55f);
        Assert.Equal(1f, AlphaAt(3.6f));
        Assert.Same(Panel.LogosToShow[0], image.Sprite);
        Assert.InRange(AlphaAt(5.2f), 0.45f, 0.55f);
        Assert.Same(Panel.LogosToShow[1], AtSecond(7f, start, image).Sprite);
    }

    /// <summary>
    /// Hands back the image it was given so that the caller reads its sprite after the time has
    /// passed, not before.
    /// </summary>
    static Image AtSecond(float seconds, float start, Image image)
    {
        PlayerLoop.RunUntil(() => Time.TimeSinceStartup - start >= seconds, 2000, Frame);
        return image;
    }

    /// <summary>A splash whose video component has a one-second clip; without an image it cannot play, and a looping one never ends.</summary>
    StreamVideo VideoSplash(bool canPlay, bool loops = false)
    {
        var root = new GameObject("Video");
        var video = root.AddComponent<StreamVideo>();
        video.videoPlayer = root.AddComponent<VideoPlayer>();
        video.videoPlayer.Clip = VideoClip.FromGenerator("Intro", 8, 8, 30, 30, (_, _) => { });
        video.videoPlayer.IsLooping = loops;
        if (canPlay) video.rawImage = root.AddComponent<RawImage>();
        var panel = new GameObject("Splash Panel").AddComponent<SplashScreenMenu>();
        panel.videoStreamer = video;
        return video;
    }

    /// <summary>
    /// The clip runs during the 0.2 s wait, so the parts add up to 1 + 1 + 1.2 = 3.2 s and not 3.4.
    /// </summary>
    [Fact]
    public void TheSplashWaitsForAVideoThatPlaysToItsEnd()
    {
        VideoSplash(canPlay: true);
        var panel = EngineObject.FindObjectOfType<SplashScreenMenu>();
        new GameObject("Splash").AddComponent<SplashScreenManager>();
        panel.StartSplashScreens();

        // 1 s, then the one-second video (its start is within the 0.2 s wait), then the final 1.2 s.
        Assert.InRange(SecondsUntilMainIsLoading(600), 3.15f, 3.35f);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The failed video still reports its end, so the sum is 1 + 0.2 + 1.2 = 2.4 s and the timeout
    /// error must be absent.
    /// </summary>
    [Fact]
    public void AVideoWithoutItsPictureReportsItAndTheSplashGoesOnAtOnce()
    {
        VideoSplash(canPlay: false);
        var panel = EngineObject.FindObjectOfType<SplashScreenMenu>();
        new GameObject("Splash").AddComponent<SplashScreenManager>();
        panel.StartSplashScreens();

        // 1 s, the 0.2 s wait the video's end falls into, then the final 1.2 s.
        Assert.InRange(SecondsUntilMainIsLoading(600), 2.35f, 2.5f);
        Assert.True(Log.Contains(LogLevel.Error, "Null components."));
        Assert.False(Log.Contains(LogLevel.Error, "The splash video did not report its end"));
    }

    /// <summary>
    /// A looping clip reaches no end, so the timeout has to release the splash: 1 + 0.2 + the
    /// clip's 1 + the margin + 1.2. The margin is read from the menu's constant, so the range moves
    /// with it.
    /// </summary>
    [Fact]
    public void AVideoThatNeverCallsBackHoldsTheSplashOnlyForItsLengthAndAMargin()
    {
        VideoSplash(canPlay: true, loops: true);
        var panel = EngineObject.FindObjectOfType<SplashScreenMenu>();
        new GameObject("Splash").AddComponent<SplashScreenManager>();
        panel.StartSplashScreens();

        float seconds = SecondsUntilMainIsLoading(1200);

        Assert.True(Log.Contains(LogLevel.Error, "The splash video did not report its end"));
        Assert.InRange(seconds, 1f + 0.2f + 1f + SplashScreenMenu.VideoTimeoutMargin + 1.2f - 0.05f, 1f + 0.2f + 1f + SplashScreenMenu.VideoTimeoutMargin + 1.2f + 0.1f);
    }

    [Fact]
    public void WithoutItsMenuTemplateTheSplashSaysWhereItLookedAndNeverLoadsMain()
    {
        var go = new GameObject("Splash");
        // The object is inactive while the component is added, so MenuPath is in place before the
        // manager starts up. The 900 frames below are 15 s, longer than the usual 12.8 s to the
        // handover.
        go.SetActive(false);
        go.AddComponent<SplashScreenManager>().MenuPath = "Missing/";
        go.SetActive(true);

        PlayerLoop.Run(900, Frame);

        Assert.True(Log.Contains(LogLevel.Error, "Missing/SplashScreen Menu"));
        Assert.False(mainBuilt);
    }

    [Fact]
    public void ASecondSplashManagerRemovesItself()
    {
        var first = new GameObject("First").AddComponent<SplashScreenManager>();
        var second = new GameObject("Second").AddComponent<SplashScreenManager>();
        PlayerLoop.Step(Frame);
        Assert.Same(first, SplashScreenManager.Instance);
        Assert.True(second.GameObject == null);
    }

    /// <summary>
    /// The path leads to no template, so the manager brings in no splash panel of its own that
    /// could touch the fade. The alpha is set directly and gives the fade its starting point.
    /// </summary>
    SplashScreenManager FadeRig(float alpha)
    {
        var splash = new GameObject("Splash").AddComponent<SplashScreenManager>();
        splash.MenuPath = "Missing/";
        splash.fadePanelCanvasGroup = new GameObject("Fade").AddComponent<CanvasGroup>();
        splash.fadePanelCanvasGroup.Alpha = alpha;
        return splash;
    }

    /// <summary>
    /// The first fade takes alpha from 1 to about 0.5 in half its second. A second request keeps a
    /// fade going, then alpha is forced to 0, which is already the target of the third. That
    /// request must end the running fade, so alpha is still 0 half a second later.
    /// </summary>
    [Fact]
    public void AFadeRequestForTheAlphaThePanelHasStopsTheRunningFadeAndChangesNothing()
    {
        var splash = FadeRig(1f);
        splash.ActivateFadePanel(false, 1f);
        PlayerLoop.Run(30, Frame);
        float halfway = splash.fadePanelCanvasGroup.Alpha;
        Assert.InRange(halfway, 0.45f, 0.55f);

        splash.ActivateFadePanel(false, 1f);   // a fresh fade from here would be a new start; none runs
        splash.fadePanelCanvasGroup.Alpha = 0f;
        splash.ActivateFadePanel(false, 1f);
        PlayerLoop.Run(30, Frame);

        Assert.Equal(0f, splash.fadePanelCanvasGroup.Alpha);
        Assert.False(splash.FadePanelActive);
    }

    /// <summary>
    /// A duration of 0 takes effect within the call, before any frame. The second fade needs its
    /// full 30 frames, and the callback follows in the next two.
    /// </summary>
    [Fact]
    public void AFadeOfNoTimeIsAtOnceAndATargetedFadeCallsBackAfterReachingIt()
    {
        var splash = FadeRig(0f);
        splash.ActivateFadePanel(true, 0f);
        Assert.Equal(1f, splash.fadePanelCanvasGroup.Alpha);

        int calls = 0;
        splash.ActivateFadePanel(0.25f, 0.5f, () => calls++);
        PlayerLoop.Run(30, Frame);
        Assert.Equal(0, calls);
        PlayerLoop.Run(2, Frame);
        Assert.Equal(1, calls);
        Assert.Equal(0.25f, splash.fadePanelCanvasGroup.Alpha);
    }

    [Fact]
    public void TheSplashPanelClearsAShowingFadePanelAsItStarts()
    {
        var splash = FadeRig(1f);
        var panel = new GameObject("Panel").AddComponent<SplashScreenMenu>();
        panel.StartSplashScreens();
        // 32 frames are about 0.53 s, by which time the panel has to be fully clear.
        PlayerLoop.Run(32, Frame);
        Assert.Equal(0f, splash.fadePanelCanvasGroup.Alpha);
    }
}
