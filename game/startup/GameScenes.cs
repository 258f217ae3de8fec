using System.Collections;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Vantor.Managers;
using Vantor.MenuSystem;

/// <summary>The scenes of game flow as builders: the splash, the persistent "Main", the title scene and the interstitial.</summary>
public static class GameScenes
{
    public const string SplashSceneName = "Splash";

    public static void Register()
    {
        TitleTemplates.Register();
        MagicMarker.RegisterTemplate();
        CreationContent.RegisterPictures();
        Vantor.MetaSystems.StoryContent.Register();
        Vantor.Village.VillageScenes.Register();
        SceneManager.Register(SplashSceneName, BuildSplash);
        SceneManager.Register(GameManager.MainSceneName, BuildMain);
        SceneManager.Register(GameManager.MainMenuSceneName, BuildMainMenu);
        SceneManager.Register(GameManager.InterstitialSceneName, _ => new GameObject("Interstitial"));
    }

    static void BuildSplash(Scene scene)
    {
        var camera = new GameObject("Splash Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        GameLanguages.Register();
        TitleTemplates.BuildSplashCanvas();
    }

    /// <summary>The game-wide managers, built over a few frames; each music bank is written when it is first played.</summary>
    static IEnumerator BuildMain(Scene scene)
    {
        GameLanguages.Register();
        var managers = new GameObject("Managers");
        managers.AddComponent<EventManager>();
        InputSceneObjects.Build();
        var game = managers.AddComponent<GameManager>();
        InputSceneObjects.AttachTouchControls(game);
        game.MasterAudioMixer = GameMixer();
        game.SupportedResolutions = Screen.Resolutions
            .Select(r => new MenuHelper.SupportedResolutionData(r.Width, r.Height, r.RefreshRate)).ToArray();
        managers.AddComponent<RemoteSettingsManager>();
        TitleTemplates.BuildScreenEffects();
        managers.AddComponent<Vantor.MetaSystems.SequenceManager>().Sequences = Vantor.MetaSystems.StoryLibrary.Load();
        DeveloperConsole.Create();

        var menus = new GameObject("Menu Manager");
        menus.AddComponent<MenuManager>();
        CreationContent.BuildManager();
        yield return 0.2f;

        var musicObject = new GameObject("Music");
        var music = musicObject.AddComponent<MusicManager>();
        music.MasterMixer = game.MasterAudioMixer;
        music.audioChannel1 = musicObject.AddComponent<AudioSource>();
        music.audioChannel2 = musicObject.AddComponent<AudioSource>();
        music.audioChannel1.Loop = music.audioChannel2.Loop = true;
        music.musicBanks = MusicLibrary.BankNames.Select(MusicLibrary.Build).ToArray();
    }

    /// <summary>The mixer with the two volumes the options menu sets, in decibels.</summary>
    static AudioMixer GameMixer()
    {
        var audio = AudioManager.Current;
        audio.Mixer.ExposeParameter(GameManager.MusicVolumeParameter, audio.MusicGroup);
        audio.Mixer.ExposeParameter(GameManager.SfxVolumeParameter, audio.SfxGroup);
        return audio.Mixer;
    }

    static void BuildMainMenu(Scene scene)
    {
        var camera = new GameObject("Main Menu Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.35f, 0.62f, 0.86f);
        var backdrop = new GameObject("Title Backdrop").AddComponent<SpriteRenderer>();
        backdrop.Sprite = TitleBackdrop.Paint(camera.OrthographicSize * 2f);
        backdrop.SortingOrder = -100;
        TitleTemplates.BuildTitleScene();
    }
}
