using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Any shipped level in the real window, reached as the game reaches it: "LevelBuild:&lt;Level_Key&gt;"
/// loads "Main", leaves its main menu for the level and, standing in for the intro's play button, opens
/// build mode with the level's own bar; "LevelPlay:&lt;Level_Key&gt;" then presses the build-mode
/// screen's play button, so the section is in play.
/// </summary>
public static class LevelTourTestScene
{
    public const string BuildPrefix = "LevelBuild:", PlayPrefix = "LevelPlay:";

    public static void Register()
    {
        if (!Directory.Exists(Vantor.Level.LevelScenes.LevelsFolder)) return;
        foreach (var folder in Directory.GetDirectories(Vantor.Level.LevelScenes.LevelsFolder))
        {
            if (Vantor.Level.LevelScenes.SectionMaps(folder).Count == 0) continue;
            string key = Path.GetFileName(folder);
            SceneManager.Register(BuildPrefix + key, _ => Open(key, play: false));
            SceneManager.Register(PlayPrefix + key, _ => Open(key, play: true));
        }
    }

    static void Open(string key, bool play)
    {
        var go = new GameObject("Level Tour Opener");
        EngineObject.DontDestroyOnLoad(go);
        var opener = go.AddComponent<LevelOpener>();
        opener.LevelKey = key;
        opener.Play = play;
    }

    sealed class LevelOpener : Component
    {
        public string LevelKey;
        public bool Play;
        bool leaving, built, playing;

        protected internal override void Start() => SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);

        protected internal override void Update()
        {
            if (!leaving) LeaveTheMenu();
            else if (!built) OpenBuildMode();
            else if (Play && !playing) StartPlay();
        }

        void LeaveTheMenu()
        {
            var menu = FindObjectOfType<MainMenu>();
            if (menu == null || !menu.IsActive || GameManager.Instance == null || GameManager.Instance.SceneOperationRunning) return;
            leaving = true;
            // The first-time extra-slot tutorial would stand between the intro and build mode.
            GameSave.CurrentSave.SafetySystemTutorialPlayed = true;
            menu.CloseMenu(() => GameManager.Instance.EnterLevel(LevelKey));
        }

        void OpenBuildMode()
        {
            var level = FindObjectOfType<LevelManager>();
            if (!level || level.CurrentState != State.Intro) return;
            built = true;
            level.EnterBuildMode();
        }

        void StartPlay()
        {
            var level = FindObjectOfType<LevelManager>();
            var panel = level ? level.GameUI?.buildModeUI : null;
            if (!panel || !panel.IsActive || !panel.MenuWasOpened) return;
            playing = true;
            level.GameUI.OnPlayClicked?.Invoke();
        }
    }
}
