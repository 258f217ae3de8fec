using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A menu of the game's menu framework with its yes/no popup opened over it, as a player sees a
/// question: the menu dimmed behind, the paper box, the two answer buttons. Places are virtual-screen
/// pixels (top left, y down) so the window test can look at them.
/// </summary>
public static class MenusTestScene
{
    public const string Name = "MenusTestScene";

    public static readonly Color Board = new(0.3f, 0.6f, 0.5f);
    public const float DimAlpha = 0.55f;                        // the popup's shade over the menu below
    public static readonly Vector2 BoardSample = new(200, 200);
    public static readonly Vector2 BoxSample = new(500, 450);   // inside the box, clear of header, text and buttons
    public static readonly Vector2 HeaderSample = new(520, 300);
    public static readonly Vector2 YesSample = new(660, 730);   // the yes button's face left of its caption
    public static readonly Vector2 NoSample = new(1060, 730);
    public const string Question = "Leave the village for the title screen?";

    /// <summary>The safety-system tutorial over the same menu, on its first page.</summary>
    public const string TutorialName = "MenusTutorialScene";

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(tutorial: false));
        SceneManager.Register(TutorialName, _ => Build(tutorial: true));
    }

    static void Build(bool tutorial)
    {
        GameLanguages.Register();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;

        var services = new GameObject("Services");
        services.AddComponent<EventManager>();
        InputSceneObjects.Build();
        var manager = new GameObject("Menu Manager").AddComponent<MenuManager>();

        var menu = MenuLayout.MenuRoot<Menu>("Test Menu");
        menu.Transform.SetParent(manager.Transform, false);
        MenuLayout.Stretch(menu.GameObject.AddComponent<Image>().RectTransform);
        menu.GetComponent<Image>().Color = Board;
        MenuLayout.Label("Heading", menu.Transform, new Vector2(0, 440), new Vector2(1600, 120), 80).Text = "Sketchbound";
        var popup = MenuTemplates.BuildPopup(menu.Transform);
        menu.GameObject.AddComponent<AskWhenOpen>().Set(menu, tutorial ? null : popup);
    }

    /// <summary>Opens the menu when the scene runs, and the question (or the tutorial) once the menu has finished opening.</summary>
    sealed class AskWhenOpen : Component
    {
        Menu menu;
        PopupMenu popup;
        bool asked;

        public void Set(Menu owner, PopupMenu question)
        {
            menu = owner;
            popup = question;
        }

        // Not in the builder: the scene's objects are switched on after it, which resets their animators.
        protected internal override void Start() => menu.OpenMenu(null, null);

        protected internal override void Update()
        {
            if (asked || menu == null || !menu.IsActive) return;
            asked = true;
            if (popup == null)
            {
                MenuManager.Instance.OpenTutorialPopup(Resources.Load<TutorialScriptableObject>(Tutorials.SafetySystem), null);
                return;
            }
            popup.GameObject.SetActive(true);
            popup.SetHeaderText(null);
            popup.headerText.SetText("Sketchbound");
            popup.SetText(Question);
            popup.YesPressedCallback = () => Log.Info("Menus test scene: yes");
            popup.NoPressedCallback = () => Log.Info("Menus test scene: no");
            popup.OpenMenu(null, null);
        }
    }
}
