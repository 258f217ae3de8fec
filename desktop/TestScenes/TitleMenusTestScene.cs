using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Start-ups that skip the splash for the window tests of the title menus: each goes straight to
/// "Main" and its main menu, and all but the first then open one screen as a player would.
/// </summary>
public static class TitleMenusTestScene
{
    public const string MainMenu = "TitleMainMenuTestScene";
    public const string Options = "TitleOptionsTestScene";
    public const string Controls = "TitleControlsTestScene";
    public const string Credits = "TitleCreditsTestScene";
    public const string Landing = "TitleLandingTestScene";

    public static void Register()
    {
        SceneManager.Register(MainMenu, _ => Build(TitleScreen.MainMenu));
        SceneManager.Register(Options, _ => Build(TitleScreen.Options));
        SceneManager.Register(Controls, _ => Build(TitleScreen.Controls));
        SceneManager.Register(Credits, _ => Build(TitleScreen.Credits));
        SceneManager.Register(Landing, _ => Build(TitleScreen.Landing));
    }

    static void Build(TitleScreen screen)
    {
        var go = new GameObject("Title Menus Test");
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<TitleMenusOpener>().Screen = screen;
    }
}

public enum TitleScreen { MainMenu, Options, Controls, Credits, Landing }

/// <summary>Loads "Main" in place of the test scene, then opens its screen once the main menu takes input.</summary>
public class TitleMenusOpener : Component
{
    public TitleScreen Screen;

    protected internal override void Start() => SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);

    protected internal override void Update()
    {
        var menu = FindObjectOfType<MainMenu>();
        if (menu == null || !menu.IsActive) return;
        switch (Screen)
        {
            case TitleScreen.Options: menu.OpenSettings(); break;
            case TitleScreen.Controls: MenuManager.Instance.OpenControllerMap(null); break;
            case TitleScreen.Credits: menu.OpenCredits(); break;
            case TitleScreen.Landing: MenuManager.Instance.OpenLandingMenu(); break;
        }
        Destroy(GameObject);
    }
}
