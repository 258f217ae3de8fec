using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The templates of the first screens under "Menus/" (splash panel, title screen, main menu,
    /// settings, controls and credits) and the splash scene's own canvas.
    /// </summary>
    public static class TitleTemplates
    {
        public const string SplashMenuPath = MenuManager.MenuPath + SplashScreenManager.SplashMenuName;
        static readonly Vector2 LogoSize = new(512, 512);   // canvas units

        public static void Register()
        {
            Resources.RegisterPrefab(SplashMenuPath, BuildSplashMenu);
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
            loading.GameObject.SetActive(false);
            splash.LoadingScreen = loading.GameObject;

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
            var uiCamera = new GameObject("UI Camera");
            uiCamera.AddComponent<ImageEffect>().EffectMaterial = new Material(Shader.Find(ImageEffect.TransitionShader)) { Color = Color.Black };
            var holder = new GameObject("Screen Effects");
            holder.SetActive(false);   // so the manager wakes with its camera already set
            var vfx = holder.AddComponent<ScreenVFXManager>();
            vfx.UICamera = uiCamera;
            holder.SetActive(true);
            return vfx;
        }

        static GameObject BuildSplashMenu()
        {
            var root = MenuLayout.Rect(SplashScreenManager.SplashMenuName, null, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(root);
            var menu = root.GameObject.AddComponent<SplashScreenMenu>();
            menu.LogoImage = MenuLayout.Panel("Logo", root.Transform, Vector2.Zero, LogoSize, new Color(1, 1, 1, 0));
            menu.LogosToShow = SplashLogos.All();
            return root.GameObject;
        }
    }
}
