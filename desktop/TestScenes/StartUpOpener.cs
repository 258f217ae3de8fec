using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A test scene reached as the game is: it loads "Main" in its place, waits for the main menu, closes
/// it and enters the given level scene as a player's start would.
/// </summary>
sealed class StartUpOpener : Component
{
    string level;
    bool leaving;

    /// <summary>Registers the test scene's name as a start-up into the level scene.</summary>
    public static void Register(string sceneName, string levelName) => SceneManager.Register(sceneName, _ =>
    {
        var go = new GameObject(sceneName + " Opener");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<StartUpOpener>().level = levelName;
    });

    protected internal override void Start() => SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);

    protected internal override void Update()
    {
        if (leaving) return;
        var menu = FindObjectOfType<MainMenu>();
        if (menu == null || !menu.IsActive || GameManager.Instance == null || GameManager.Instance.SceneOperationRunning) return;
        leaving = true;
        menu.CloseMenu(() =>
        {
            GameManager.Instance.EnterLevel(level);
            Destroy(GameObject);
        });
    }
}
