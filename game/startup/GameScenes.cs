/*
 * Registers what the game's scenes are built from and the builders of the four scenes here.
 * Register hands SceneManager one builder per scene name, and nothing is built until that scene is
 * asked for. BuildMain works in two stages with a pause between them: first the managers and
 * menus, then the music. The mixer ties the stages together: GameMixer prepares the groups and
 * snapshots, GameManager keeps the result, and the music channels look up their group in it.
 */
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
        SortingLayers.Register();
        TitleTemplates.Register();
        MagicMarker.RegisterTemplate();
        PlayerTemplate.Register();
        TerrainToys.Register();
        EnemyTemplates.Register();
        CreationContent.RegisterPictures();
        Vantor.MetaSystems.StoryContent.Register();
        Vantor.Village.VillageScenes.Register();
        Vantor.Level.LevelScenes.Register();
        SceneManager.Register(SplashSceneName, BuildSplash);
        SceneManager.Register(GameManager.MainSceneName, BuildMain);
        SceneManager.Register(GameManager.MainMenuSceneName, BuildMainMenu);
        // This scene has no content beyond one empty object, so the builder ignores the scene it
        // is given.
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
        // Repeated from BuildSplash, so Main has its languages even when the splash was not built
        // before it.
        GameLanguages.Register();
        var managers = new GameObject("Managers");
        managers.AddComponent<EventManager>();
        InputSceneObjects.Build();
        var game = managers.AddComponent<GameManager>();
        InputSceneObjects.AttachTouchControls(game);
        // Must come before the music is built below, which reads MasterAudioMixer and finds the
        // Level Music group in it.
        game.MasterAudioMixer = GameMixer();
        game.SafetySlotCost = SafetySlotCost;
        game.SupportedResolutions = Screen.Resolutions
            .Select(r => new MenuHelper.SupportedResolutionData(r.Width, r.Height, r.RefreshRate)).ToArray();
        managers.AddComponent<RemoteSettingsManager>();
        TitleTemplates.BuildScreenEffects();
        managers.AddComponent<Vantor.MetaSystems.SequenceManager>().Sequences = Vantor.MetaSystems.StoryLibrary.Load();
        DeveloperConsole.Create();

        var menus = new GameObject("Menu Manager");
        menus.AddComponent<MenuManager>();
        CreationContent.BuildManager();
        // Control goes back to the caller here. Until the builder resumes, the managers and menus
        // exist but MusicManager does not.
        yield return 0.2f;

        var musicObject = new GameObject("Music");
        var music = musicObject.AddComponent<MusicManager>();
        music.MasterMixer = game.MasterAudioMixer;
        music.audioChannel1 = musicObject.AddComponent<AudioSource>();
        music.audioChannel2 = musicObject.AddComponent<AudioSource>();
        music.audioChannel1.Loop = music.audioChannel2.Loop = true;
        music.audioChannel1.OutputGroup = music.audioChannel2.OutputGroup = game.MasterAudioMixer.FindGroup(LevelMusicGroup);
        // ToArray runs Build for every name now, and the array keeps the order of BankNames.
        music.musicBanks = MusicLibrary.BankNames.Select(MusicLibrary.Build).ToArray();
    }

    /// <summary>
    /// The mixer with the two volumes the options menu sets, in decibels, and the level's music stage
    /// under the music volume: build mode plays the music 6 dB lower through it, whatever the option.
    /// </summary>
    public static AudioMixer GameMixer()
    {
        // This sets up and returns the mixer of the current AudioManager, not a separate one, so
        // the changes reach everything that plays through it.
        var audio = AudioManager.Current;
        audio.Mixer.ExposeParameter(GameManager.MusicVolumeParameter, audio.MusicGroup);
        audio.Mixer.ExposeParameter(GameManager.SfxVolumeParameter, audio.SfxGroup);
        // The group is a child of the music group, so its level adds to the player's option: an
        // option of -10 dB with build mode's -6 dB gives -16 dB. A separate parameter lets the
        // snapshots change the level without overwriting the option.
        audio.Mixer.ExposeParameter(LevelMusicParameter, audio.Mixer.CreateGroup(LevelMusicGroup, audio.MusicGroup));
        audio.Mixer.CreateSnapshot(LevelManager.BuildModeSnapshot).Set(LevelMusicParameter, BuildModeMusicDb);
        audio.Mixer.CreateSnapshot(LevelManager.NormalSnapshot).Set(LevelMusicParameter, 0f);
        return audio.Mixer;
    }

    public const string LevelMusicGroup = "Level Music";
    public const string LevelMusicParameter = "Level Music Volume";
    const float BuildModeMusicDb = -6f;
    static readonly int[] SafetySlotCost = { 10, 25 };   // coins of the first and second extra toy slot of a section

    static void BuildMainMenu(Scene scene)
    {
        var camera = new GameObject("Main Menu Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.35f, 0.62f, 0.86f);
        var backdrop = new GameObject("Title Backdrop").AddComponent<SpriteRenderer>();
        // Painted to twice the orthographic size, the view's full height when that size is the
        // half height. The camera must therefore exist first.
        backdrop.Sprite = TitleBackdrop.Paint(camera.OrthographicSize * 2f);
        backdrop.SortingOrder = -100;
        TitleTemplates.BuildTitleScene();
    }
}
