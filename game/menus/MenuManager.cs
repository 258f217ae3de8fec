using Engine;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The menu service of the persistent scene. For now it carries what game flow calls: opening the
    /// main menu and the welcome panels, and the full-screen fade panel.
    /// </summary>
    public class MenuManager : Component
    {
        public static MenuManager Instance
        {
            get => WorldInstanceSlot<MenuManager>.Current;
            private set => WorldInstanceSlot<MenuManager>.Current = value;
        }

        public const string MenuPath = "Menus/";
        float fadePanelAlpha;
        Coroutine _FadePanelSequence;

        public bool FadePanelActive => fadePanelAlpha > 0f;
        public float FadePanelAlpha => fadePanelAlpha;

        protected override void Awake()
        {
            if (Instance != null && Instance != this)
            {
                Destroy(this);
                return;
            }
            Instance = this;
        }

        public void OpenMainMenu()
        {
            if (!Resources.Exists(MenuPath + "Main Menu")) Log.Error("Cannot find main menu at path: " + MenuPath + "Main Menu");
            else Instantiate(MenuPath + "Main Menu", Transform);
        }

        public void OpenWelcomePanel(VillageType villageType, Action onOpenComplete)
        {
            string name = villageType == VillageType.Village_Zevevedir ? "WelcomeVozur" : "WelcomeRira";
            if (!Resources.Exists(MenuPath + name))
            {
                Log.Error(villageType == VillageType.Village_Zevevedir
                    ? "Cannot find Welcome to Zevevedir menu at path: " + MenuPath + name
                    : "Cannot find Welcome to Rira menu at path: " + MenuPath + name);
                return;
            }
            Instantiate(MenuPath + name, Transform);
            onOpenComplete?.Invoke();
        }

        public void ActivateFadePanel(bool panelActive, float fadeTime)
        {
            if (_FadePanelSequence != null) StopCoroutine(_FadePanelSequence);
            _FadePanelSequence = null;
            float end = panelActive ? 1f : 0f;
            if (fadePanelAlpha == end) return;
            if (fadeTime <= 0f) { fadePanelAlpha = end; return; }
            _FadePanelSequence = StartCoroutine(Fade(end, fadeTime, null));
        }

        public void ActivateFadePanel(float targetAlpha, float fadeTime, Action completeCallback)
        {
            if (_FadePanelSequence != null) StopCoroutine(_FadePanelSequence);
            _FadePanelSequence = StartCoroutine(Fade(targetAlpha, fadeTime, completeCallback));
        }

        // Linear on frame time: the exact target lands on the frame after t reaches 1.
        System.Collections.IEnumerator Fade(float end, float time, Action complete)
        {
            float start = fadePanelAlpha, t = 0f;
            while (t < 1f)
            {
                t += time > 0 ? Time.UnscaledDeltaTime / time : 1f;
                fadePanelAlpha = start + (end - start) * Math.Min(t, 1f);
                yield return null;
            }
            fadePanelAlpha = end;
            complete?.Invoke();
        }
    }
}
