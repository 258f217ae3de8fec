using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Start-ups that skip the splash for the window tests of the title menus: one goes straight to "Main"
/// and its main menu, the other then opens the settings from the main menu as a player would.
/// </summary>
public static class TitleMenusTestScene
{
    public const string MainMenu = "TitleMainMenuTestScene";
    public const string Options = "TitleOptionsTestScene";

    public static void Register()
    {
        SceneManager.Register(MainMenu, _ => Build(openSettings: false));
        SceneManager.Register(Options, _ => Build(openSettings: true));
    }

    static void Build(bool openSettings)
    {
        var go = new GameObject("Title Menus Test");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TitleMenusOpener>().OpenSettings = openSettings;
    }
}

/// <summary>Loads "Main" in place of the test scene, then opens the settings once the main menu takes input.</summary>
public class TitleMenusOpener : Component
{
    public bool OpenSettings;

    protected internal override void Start() => SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);

    protected internal override void Update()
    {
        if (!OpenSettings) return;
        var menu = FindObjectOfType<MainMenu>();
        if (menu == null || !menu.IsActive) return;
        menu.OpenSettings();
        Destroy(GameObject);
    }
}
