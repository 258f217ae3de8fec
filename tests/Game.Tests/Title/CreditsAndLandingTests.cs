/*
 * Drives the credits screen and the landing screen frame by frame through the title rig. Each
 * class has an Open helper that brings its menu up and runs the opening animation, after which the
 * tests press keys, call the menu directly or let frames pass, then look at playback, fades and
 * which menus remain. Credits tests learn of the closing through the Closed delegate, which Open
 * replaces, so Open has to run before Closed is read or handed to RunUntil.
 */
using Engine;
using Engine.Cinema;
using Engine.Input;
using Vantor.MenuSystem;

namespace Game.Tests.Title;

public class CreditsTests : TitleTest
{
    CreditsMenu Open()
    {
        bool closed = false;
        Find<MainMenu>().OpenCredits();
        Animate();
        var credits = Find<CreditsMenu>();
        credits.OnCloseCallback += () => closed = true;
        Closed = () => closed;
        return credits;
    }

    Func<bool> Closed = () => false;

    static bool NavigationOn => Engine.UI.EventSystem.Current.SendNavigationEvents;

    [Fact]
    public void TheCreditsPlayToTheirEndAndCloseThemselves()
    {
        var credits = Open();
        Assert.Equal(DirectorState.Playing, credits.playableDirector.State);
        Assert.False(NavigationOn);
        // The frame limit counts 60 frames to a second and allows one second beyond the length of
        // the credits.
        Assert.True(PlayerLoop.RunUntil(Closed, (int)((ScreenTemplates.CreditsSeconds + 1) * 60), Frame));
        Animate();
        // The local still holds its reference, so the comparison is true because the engine's
        // equality treats a destroyed object as null; Assert.Null would not do.
        Assert.True(credits == null);
        Assert.True(NavigationOn);
    }

    [Fact]
    public void HoldingSkipForLessThanASecondDoesNotCloseTheCreditsButASecondDoes()
    {
        var credits = Open();
        // At 60 frames a second the key is down for about 0.67 s, then for 1.08 s. The 60 idle
        // frames between show that the short hold does not close the menu late.
        Feed.PressKey(Key.Space);
        Frames(40);
        Feed.ReleaseKey(Key.Space);
        Frames(60);
        Assert.False(Closed());

        Feed.PressKey(Key.Space);
        Frames(65);
        Feed.ReleaseKey(Key.Space);
        Assert.True(PlayerLoop.RunUntil(Closed, 30, Frame));
        Assert.Equal(DirectorState.Stopped, credits.playableDirector.State);
    }

    static MusicManager TitleMusic()
    {
        var go = new GameObject("Music");
        go.SetActive(false);   // the manager wakes with its channels set
        var music = go.AddComponent<MusicManager>();
        music.audioChannel1 = go.AddComponent<Engine.Audio.AudioSource>();
        music.audioChannel2 = go.AddComponent<Engine.Audio.AudioSource>();
        music.audioChannel1.Loop = music.audioChannel2.Loop = true;
        music.musicBanks = new[]
        {
            new MusicBank { typeName = "TitleMenu", tracks = new[] { new Engine.Audio.AudioClip("Title Theme", new float[4800]) } },
        };
        go.SetActive(true);
        return music;
    }

    [Fact]
    public void TheCreditsStopTheMusicAndASkipBringsTheTitleMusicBack()
    {
        // The music manager has to exist before the credits open, because the test checks that
        // opening them leaves both channels silent.
        var music = TitleMusic();
        var credits = Open();
        Assert.False(music.audioChannel1.IsPlaying || music.audioChannel2.IsPlaying);

        credits.Skip();
        Frames(90);

        Assert.True(Closed());
        Assert.Equal("Title Theme", music.CurrentTrack);
        Assert.True(music.audioChannel1.IsPlaying || music.audioChannel2.IsPlaying);
    }

    [Fact]
    public void AStopFromAnotherDirectorIsLoggedAndIgnored()
    {
        var credits = Open();
        var other = new GameObject("Other").AddComponent<CinemaDirector>();
        credits.OnPlayableDirectorStopped(other);
        Assert.True(Log.Contains(LogLevel.Error, "Playable Director error."));
        Assert.True(credits.IsActive);
    }
}

public class LandingTests : TitleTest
{
    LandingMenu Open()
    {
        Manager.OpenLandingMenu();
        Frames(16);   // the open animation: texts hidden, logo shown
        return Find<LandingMenu>();
    }

    [Fact]
    public void APressBeforeTheLoadingTextHasShownDoesNothing()
    {
        var landing = Open();
        Assert.Equal(1f, landing.logoCanvasGroup.Alpha);
        Assert.Equal(0f, landing.anyButtonTextGC.Alpha);
        Tap(Key.Enter);
        Assert.False(landing.Leaving);
    }

    [Fact]
    public void OnceLoadedTheFirstPressFadesOutAndOpensTheMainMenu()
    {
        var landing = Open();
        Frames(80);
        Assert.True(landing.LoadingComplete);
        Assert.Equal(1f, landing.anyButtonTextGC.Alpha);
        Assert.Equal(1f, landing.legalTextCanvasGroup.Alpha);
        Assert.Equal(0f, landing.loadingTextCG.Alpha);
        // A main menu already exists at this point, so the test remembers it and later looks for a
        // different instance.
        var before = Find<MainMenu>();

        Tap(Key.Enter);
        Assert.True(landing.Leaving);
        Frames(80);
        Assert.Equal(0f, landing.logoCanvasGroup.Alpha);
        Animate();

        Assert.True(landing == null);
        Assert.Contains(EngineObject.FindObjectsOfType<MainMenu>(), m => m != before);
    }
}
