/*
 * Registers the builders of the first menus as prefabs and builds the scene objects that the menus
 * rely on. Register pairs each menu path with a function, so a menu is built when its prefab is
 * asked for. The builders for the title scene, the splash canvas and the screen effects are called
 * directly and return their manager component with its fields set. Where a manager needs those
 * fields on waking, its object is kept inactive until they are filled.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The templates of the first screens under "Menus/" (splash panel, title screen, main menu,
    /// settings, controls and credits) and the splash scene's own canvas.
    /// </summary>
    public static class TitleTemplates
    {
        /// <summary>
        /// The path ends in the same name that BuildSplashMenu gives its root object.
        /// </summary>
        public const string SplashMenuPath = MenuManager.MenuPath + SplashScreenManager.SplashMenuName;
        static readonly Vector2 LogoSize = new(512, 512);   // canvas units

        public const string MainMenuName = "Main Menu";
        static readonly Vector2 MainButtonSize = new(520, 110);   // canvas units
        const float MainButtonSpacing = 28f;                       // canvas units between the buttons
        static readonly Color StartColor = Palette.Gold;
        static readonly Color TitleColor = new(1f, 0.98f, 0.92f);

        /// <summary>
        /// Creates the list anew on each read. A new menu needs an entry here to be reachable by
        /// path.
        /// </summary>
        static IEnumerable<(string path, Func<GameObject> build)> Templates => new (string, Func<GameObject>)[]
        {
            (SplashMenuPath, BuildSplashMenu),
            (MenuManager.MenuPath + MainMenuName, BuildMainMenu),
            (MenuManager.MenuPath + SettingsTemplates.OptionsMenuName, SettingsTemplates.BuildOptionsMenu),
            (MenuManager.MenuPath + ScreenTemplates.ControllerMapName, ScreenTemplates.BuildControllerMap),
            (MenuManager.MenuPath + ScreenTemplates.CreditsName, ScreenTemplates.BuildCredits),
            (MenuManager.MenuPath + ScreenTemplates.LandingName, ScreenTemplates.BuildLanding),
        };

        /// <summary>
        /// Has to run before one of these menus is loaded by path. It passes functions on and
        /// builds no objects itself.
        /// </summary>
        public static void Register()
        {
            foreach (var (path, build) in Templates) Resources.RegisterPrefab(path, build);
        }

        /// <summary>A caption term as a multi-text, so the menu can swap its term.</summary>
        static UIMultiText MultiTextOf(UIButton button)
        {
            // The button must have been made with a caption term, since both arrays below are
            // filled from its LocalizedText. The argument true also finds a caption that is
            // inactive.
            var caption = button.GetComponentInChildren<LocalizedText>(true);
            var multi = button.GameObject.AddComponent<UIMultiText>();
            // The two arrays run in parallel: entry 0 of each refers to the same caption object,
            // one for the text and one for its term.
            multi.texts = new[] { caption.GetComponent<TextLabel>() };
            multi.localizes = new[] { caption };
            return multi;
        }

        /// <summary>
        /// Builds the main menu with the globe on the right and the title and button column on the
        /// left. The layout group places the buttons, so their order of creation is their order
        /// from top to bottom.
        /// </summary>
        static GameObject BuildMainMenu()
        {
            var menu = MenuLayout.MenuRoot<MainMenu>(MainMenuName);
            var root = menu.Transform;
            menu.DestroySelfOnClose = true;

            var globe = MenuLayout.Panel("Globe", root, new Vector2(500, -60), new Vector2(640, 640), Color.White);
            globe.Sprite = TitlePictures.Globe();
            // The globe and the title are decoration and let the pointer pass.
            globe.RaycastTarget = false;
            menu.globeParent = globe.GetComponent<RectTransform>();

            var title = MenuLayout.Label("Title", root, new Vector2(-420, 330), new Vector2(1000, 200), 150);
            title.Text = "Sketchbound";
            title.Color = TitleColor;
            title.OutlineWidth = 6f;
            title.OutlineColor = MenuLayout.InkColor;
            title.RaycastTarget = false;

            // The height fits four buttons and three gaps: 4 * 110 + 3 * 28 = 524. A fifth button
            // needs a larger count here.
            var column = MenuLayout.Rect("Buttons", root, new Vector2(-420, -150), new Vector2(MainButtonSize.X, 4 * MainButtonSize.Y + 3 * MainButtonSpacing));
            var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
            layout.Spacing = MainButtonSpacing;
            layout.ChildAlignment = TextAnchor.UpperCenter;
            // The group sets positions but not sizes, so the buttons keep their 520 x 110 instead
            // of being stretched over the column.
            layout.ChildControlWidth = layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            menu.buttonLayoutGroup = layout;

            // The layout group positions this holder and not the button, so the menu can move or
            // scale the start button inside it without the group pulling it back.
            menu.startButtonParent = MenuLayout.Rect("Start", column.Transform, Vector2.Zero, MainButtonSize);
            menu.startButton = MainButton("Start Button", menu.startButtonParent.Transform, StartColor, MainMenu.NewGameTerm, "MENU_SELECT");
            // Centres the button in its holder, as no layout group does so here.
            menu.startButton.GetComponent<RectTransform>().AnchoredPosition = Vector2.Zero;
            // The caption starts with the new game term; the multi-text lets the menu put another
            // term in its place.
            menu.startButtonText = MultiTextOf(menu.startButton);
            menu.settingsButton = MainButton("Settings Button", column.Transform, MenuLayout.PlainButtonColor, "MENU/MAIN/Settings", "MENU_SELECT");
            menu.creditsButton = MainButton("Credits Button", column.Transform, MenuLayout.PlainButtonColor, "MENU/MAIN/Credits", "MENU_SELECT");
            menu.quitButton = MainButton("Quit Button", column.Transform, MenuLayout.NoColor, "MENU/MAIN/Quit", "MENU_SELECT");
            // Gives keyboard and gamepad users a starting point.
            menu.FirstSelectedObject = menu.startButton.GameObject;

            menu.VersionTextArea = MenuLayout.Rect("Version", root, new Vector2(760, -505), new Vector2(360, 50));
            // Stays without text here; the menu fills it in through VersionText.
            menu.VersionText = MenuLayout.Label("Version Text", menu.VersionTextArea.Transform, Vector2.Zero, new Vector2(360, 50), 28, TextAlignment.Right);
            menu.VersionText.Color = TitleColor;

            menu.popupMenu = MenuTemplates.BuildPopup(root);
            return menu.GameObject;
        }

        /// <summary>
        /// The position is zero because the parent decides it: the layout group for most buttons,
        /// the holder for the start button.
        /// </summary>
        static UIButton MainButton(string name, Transform parent, Color color, string term, string sound)
        {
            var button = MenuLayout.Button<UIButton>(name, parent, Vector2.Zero, MainButtonSize, color, term, sound);
            button.OpenOnEnable = true;
            return button;
        }

        /// <summary>
        /// The title scene's own pieces: the fade panel over the scene and the pivot the main menu's globe
        /// follows, turned slowly for as long as the scene lives.
        /// </summary>
        public static MainMenuSceneManager BuildTitleScene()
        {
            var root = new GameObject("Title Scene UI");
            root.SetActive(false);   // the manager wakes with its panel set
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().SortingOrder = 10;   // over the backdrop, under the menus
            root.AddComponent<CanvasScaler>();
            var manager = root.AddComponent<MainMenuSceneManager>();

            var fade = MenuLayout.Rect("Fade Panel", root.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(fade);
            fade.GameObject.AddComponent<Image>().Color = Color.Black;
            // The panel is opaque black, and the manager fades it through this group's alpha.
            manager.fadePanel = fade.GameObject.AddComponent<CanvasGroup>();
            // The panel covers the whole screen, so without this it would take pointer input even
            // when faded out.
            manager.fadePanel.BlocksRaycasts = false;

            // A separate object without a parent, so it is not part of the canvas. At the default
            // of -6 degrees per second it needs 60 seconds for a full turn.
            var pivot = new GameObject("Globe Pivot");
            pivot.AddComponent<TitleGlobeSpin>();
            manager.MaskPivotTransform = pivot.Transform;
            // Must stay after the fade panel and pivot are assigned, because activation is what
            // wakes the manager.
            root.SetActive(true);
            return manager;
        }

        /// <summary>The splash scene's canvas: the splash manager on its root, a loading screen and a fade panel over it.</summary>
        public static SplashScreenManager BuildSplashCanvas()
        {
            var root = new GameObject("Splash Canvas");
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>();
            var splash = root.AddComponent<SplashScreenManager>();

            var loading = MenuLayout.Rect("Loading Screen", root.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(loading);
            loading.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f);
            var text = MenuLayout.LocalizedLabel("Loading Text", loading.Transform, new Vector2(700, -440), new Vector2(400, 80), 44, "SPLASH/Loading");
            text.GetComponent<TextLabel>().Color = MenuLayout.PanelColor;
            // Hidden until the manager turns it on through LoadingScreen.
            loading.GameObject.SetActive(false);
            splash.LoadingScreen = loading.GameObject;

            // Made after the loading screen so that it lies over it and can fade it too.
            var fade = MenuLayout.Rect("Fade Panel", root.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(fade);
            fade.GameObject.AddComponent<Image>().Color = Color.Black;
            splash.fadePanelCanvasGroup = fade.GameObject.AddComponent<CanvasGroup>();
            splash.fadePanelCanvasGroup.BlocksRaycasts = false;
            return splash;
        }

        /// <summary>
        /// The screen effect manager with its interface camera. Overlay canvases draw straight onto the
        /// screen, so the interface camera is the object carrying the screen's image effect.
        /// </summary>
        public static ScreenVFXManager BuildScreenEffects()
        {
            // Made first and left active, so it is ready to be assigned to the manager before that
            // one wakes.
            var uiCamera = new GameObject("UI Camera");
            uiCamera.AddComponent<ImageEffect>().EffectMaterial = new Material(Shader.Find(ImageEffect.TransitionShader)) { Color = Color.Black };
            var holder = new GameObject("Screen Effects");
            holder.SetActive(false);   // so the manager wakes with its camera already set
            var vfx = holder.AddComponent<ScreenVFXManager>();
            vfx.UICamera = uiCamera;
            // Wakes the manager, so it has to come after UICamera is set.
            holder.SetActive(true);
            return vfx;
        }

        /// <summary>
        /// Builds the splash panel without a parent; whoever loads it places it. The videoStreamer
        /// field is left unset, and SplashSequence then skips the video and goes on to the logos.
        /// </summary>
        static GameObject BuildSplashMenu()
        {
            var root = MenuLayout.Rect(SplashScreenManager.SplashMenuName, null, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(root);
            var menu = root.GameObject.AddComponent<SplashScreenMenu>();
            // Starts with alpha 0, because the image has no sprite yet and would otherwise show as
            // a white square during the first wait. FadeLogo raises the alpha later.
            menu.LogoImage = MenuLayout.Panel("Logo", root.Transform, Vector2.Zero, LogoSize, new Color(1, 1, 1, 0));
            // Each logo takes about 2 + 1 + 2 + 0.2 = 5.2 seconds, so two logos and the waits
            // around them make a splash of roughly 12.8 seconds.
            menu.LogosToShow = SplashLogos.All();
            return root.GameObject;
        }
    }
}
