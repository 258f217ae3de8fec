using System.Collections;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The menu service of the persistent scene: keeps the open menus, routes one controller press at a
    /// time to the topmost active one, loads menus by name from "Menus/", keeps the level book and the
    /// village welcome panel, and drives the full-screen fade panel.
    /// </summary>
    public class MenuManager : Manager<MenuManager>
    {
        public struct GoalDisplayInfo
        {
            public Sprite GoalIcon;
            public Color GoalColor;
        }

        // The first one stays; a later menu manager removes its scene object.
        protected override InstancePolicy Policy => InstancePolicy.FirstWinsLaterDestroysItsObject;

        public const string MenuPath = "Menus/";
        public const string SaveFailedTitleTerm = "MENU/NOTICE/SaveFailedTitle";
        public const string SaveFailedTerm = "MENU/NOTICE/SaveFailed";

        public RectTransform RectTrans { get; private set; }
        public BookMenu BookMenu { get; private set; }
        readonly List<Menu> _CurrentOpenMenus = new();
        Menu _CurrentActiveMenu;
        public string _MenuPath = MenuPath;
        Menu _CurrentWelcomePanel;
        public bool ControlsActive;
        InputPlayer _CurrentPlayer;
        MyInputManager _MyInput;
        float _LastInputTime;                       // engine seconds of the last routed press
        public CanvasGroup fadePanelCanvasGroup;
        Coroutine _FadePanelSequence;
        public Dictionary<LevelGoalType, GoalDisplayInfo> _GoalIcons = new();

        /// <summary>Menu presses in the order they are tested; the first pressed in a frame wins.</summary>
        static readonly (int action, Action<Menu> hook)[] PressOrder =
        {
            (InputConsts.Action.Menu.CONFIRM, m => m.ControllerPress_Confirm()),
            (InputConsts.Action.Menu.CANCEL, m => m.ControllerPress_Cancel()),
            (InputConsts.Action.Menu.SPECIALACTION1, m => m.ControllerPress_SpecialAction1()),
            (InputConsts.Action.Menu.SPECIALACTION2, m => m.ControllerPress_SpecialAction2()),
            (InputConsts.Action.Menu.MENU_SELECT, m => m.ControllerPress_Select()),
            (InputConsts.Action.Menu.MENU_START, m => m.ControllerPress_Start()),
            (InputConsts.Action.Menu.NEXTPAGE, m => m.ControllerPress_PageRight()),
            (InputConsts.Action.Menu.PREVPAGE, m => m.ControllerPress_PageLeft()),
        };

        public float CanvasScale => Transform.LocalScale.X;

        public InputPlayer ActivePlayer
        {
            get
            {
                if (_CurrentPlayer == null && MyInputManager.Instance != null) _CurrentPlayer = MyInputManager.Instance.Player;
                return _CurrentPlayer;
            }
        }

        public bool FadePanelActive => FadePanelAlpha > 0f;
        public float FadePanelAlpha => fadePanelCanvasGroup != null ? fadePanelCanvasGroup.Alpha : 0f;

        /// <summary>The open menus, bottom first; the last one is the topmost.</summary>
        public IReadOnlyList<Menu> OpenMenus => _CurrentOpenMenus;

        /// <summary>The menu that received input this frame.</summary>
        public Menu CurrentActiveMenu => _CurrentActiveMenu;

        protected override void OnAwake()
        {
            MenuTemplates.Register();
            RectTrans = GetComponent<RectTransform>() ?? BuildUiRoot();
            if (fadePanelCanvasGroup == null) fadePanelCanvasGroup = BuildFadePanel();
            if (EventSystem.Current == null)
            {
                GameObject.AddComponent<EventSystem>();
                GameObject.AddComponent<InputModule>();
            }
        }

        protected override void Start() => ControlsActive = true;

        protected override void Update() => UpdateControls();

        // ---- the UI root when the scene did not build one ----

        RectTransform BuildUiRoot()
        {
            var rect = GameObject.AddComponent<RectTransform>();
            var canvas = GameObject.AddComponent<Canvas>();
            canvas.SortingOrder = 100;       // menus draw over the scenes' own canvases
            GameObject.AddComponent<CanvasScaler>();
            if (_GoalIcons.Count == 0) _GoalIcons = GoalIcons.Build();
            return rect;
        }

        CanvasGroup BuildFadePanel()
        {
            var panel = new GameObject("Fade Panel");
            var rect = panel.AddComponent<RectTransform>();
            panel.Transform.SetParent(Transform, false);
            MenuLayout.Stretch(rect);
            panel.AddComponent<Image>().Color = Color.Black;
            var group = panel.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            // Menus are added after it, so a welcome panel shows over a faded screen.
            panel.Transform.SetAsFirstSibling();
            return group;
        }

        // ---- open-menu list and input routing ----

        public void AddMenu(Menu newMenu)
        {
            if (newMenu != null && !_CurrentOpenMenus.Contains(newMenu)) _CurrentOpenMenus.Add(newMenu);
        }

        public void RemoveMenu(Menu removeMenu) => _CurrentOpenMenus.Remove(removeMenu);

        void UpdateControls()
        {
            if (!ControlsActive || _CurrentOpenMenus.Count == 0) return;
            if (_MyInput == null) _MyInput = MyInputManager.Instance;
            var player = ActivePlayer;
            if (player == null) return;

            _CurrentActiveMenu = TopmostActiveMenu();
            if (_CurrentActiveMenu == null) return;

            var events = EventSystem.Current;
            // With nothing selected, the first arrow press takes the topmost menu's first choice.
            if (events != null) events.FirstSelectedGameObject = _CurrentActiveMenu.FirstSelectedObject;
            if (events != null && events.CurrentSelectedGameObject == null && _CurrentActiveMenu.FirstSelectedObject != null
                && _MyInput != null && _MyInput.ControllerConnected)
                events.SetSelectedGameObject(_CurrentActiveMenu.FirstSelectedObject);

            _CurrentActiveMenu.ControllerMenuUpdate(player);

            float delay = _MyInput != null ? _MyInput.InputDelayTime : 0.25f;
            if (Time.TimeSinceStartup <= _LastInputTime + delay) return;
            foreach (var (action, hook) in PressOrder)
            {
                if (!player.GetButtonDown(action)) continue;
                hook(_CurrentActiveMenu);
                _LastInputTime = Time.TimeSinceStartup;
                return;
            }
        }

        /// <summary>Walks down from the top, dropping destroyed menus, to the first active menu that takes input.</summary>
        Menu TopmostActiveMenu()
        {
            for (int i = _CurrentOpenMenus.Count - 1; i >= 0; i--)
            {
                var menu = _CurrentOpenMenus[i];
                if (menu == null)
                {
                    _CurrentOpenMenus.RemoveAt(i);
                    continue;
                }
                if (menu.IsActive && menu.AcceptInput) return menu;
            }
            return null;
        }

        // ---- loading menus ----

        /// <summary>A fresh copy of the named template under the manager, or null after logging the path.</summary>
        T Load<T>(string name, string errorText) where T : Menu
        {
            string path = _MenuPath + name;
            var template = Resources.Load<GameObject>(path)?.GetComponent<T>();
            if (template == null)
            {
                Log.Error(errorText + path);
                return null;
            }
            return Instantiate(template, RectTrans != null ? RectTrans.Transform : Transform);
        }

        public void OpenSplashMenu() => Load<Menu>("SplashScreen Menu", "Cannot find splash menu at path: ");

        public void OpenLandingMenu() => Load<Menu>("Landing Menu", "Cannot find landing menu at path: ")?.OpenMenu(null, null);

        public void OpenMainMenu()
        {
            var menu = Load<MainMenu>("Main Menu", "Cannot find main menu at path: ");
            if (menu == null) return;
            menu.IsDebug = Vantor.Managers.GameManager.Instance?.DEBUGMODE ?? false;
            menu.OpenMenu(null, null);
        }

        public void OpenOptionsMenu(bool openFromMainMenu, Action onCloseCallback)
        {
            var menu = Load<OptionsMenu>("Options Menu", "Cannot find options menu at path: ");
            if (menu == null) return;
            menu.OpenFromMain = openFromMainMenu;
            menu.OpenMenu(null, onCloseCallback);
        }

        public void OpenCreditsMenu(Action creditsCompleteCallback) =>
            Load<Menu>("Credits Menu", "Cannot find credits menu at path: ")?.OpenMenu(null, creditsCompleteCallback);

        public void OpenControllerMap(Action onCloseCallback) =>
            Load<Menu>("ControllerMapMenu", "Cannot find controller map menu at path: ")?.OpenMenu(null, onCloseCallback);

        public void OpenStickerMenu(Action onOpenCallback, Action onCloseCallback) =>
            Load<StickerMenu>("Sticker Menu", "Cannot find sticker menu at path: ")?.OpenMenu(onOpenCallback, onCloseCallback);

        /// <summary>A tool that cannot load reports back at once, so whoever waits on it goes on.</summary>
        public void OpenCreationTool(CreationTool.CreationItem item, Action openCallback, Action completeCallback)
        {
            var menu = Load<CreationToolMenu>("CreationTool Menu", "Cannot find creation tool menu at path: ");
            if (menu == null)
            {
                completeCallback?.Invoke();
                return;
            }
            menu.SetCreationItem(item);
            menu.OpenMenu(openCallback, completeCallback);
        }

        /// <summary>The one level book, made on first use, prepared for the level's story or challenge page; false when it could not open.</summary>
        public bool OpenBookMenu(string levelKey, Action closeCallback, Action enterCallback, bool startOpened)
        {
            if (BookMenu == null)
            {
                BookMenu = Load<BookMenu>("Book Menu", "Cannot find book menu at path: ");
                if (BookMenu == null) return false;
            }
            var row = GameSave.CurrentSave?.RawLevelData == null ? null : DataManager.GetLevel(levelKey);
            if (row == null)
            {
                Log.Error("No LevelData Key for scene: " + levelKey);
                return false;
            }
            var level = new RawLevelData(row);
            if (Vantor.Managers.GameManager.Instance != null) Vantor.Managers.GameManager.Instance.CurrentLevelData = level;
            if (level.IsStoryChallenge) BookMenu.InitializeStoryBook(levelKey, enterCallback);
            else BookMenu.InitializeChallengeBook(level, closeCallback, enterCallback);
            if (startOpened) BookMenu.OpenMenuStartOpen();
            else BookMenu.OpenMenu(null, null);
            return true;
        }

        public void OpenShopMenu(Stores storeID, Action completeCallback)
        {
            var menu = Load<ShopMenu>("Shop Menu", "Cannot find menu at path: ");
            if (menu == null) return;
            menu.InitializeShop(storeID);
            menu.OpenMenu(null, completeCallback);
        }

        public void OpenRewardMenu(RewardMenu.RewardInfo newReward, Action completeCallback)
        {
            var menu = Load<RewardMenu>("Reward Menu", "Cannot find Menu at path: ");
            if (menu == null) return;
            menu.InitializeReward(newReward);
            menu.OpenMenu(null, completeCallback);
        }

        /// <summary>A cinematic menu that cannot load reports back at once, so the story goes on.</summary>
        public void PlayCinematic(Engine.Cinema.VideoClip videoClipToPlay, VideoplayerMenu.SubtitleDisplay[] subtitleDisplays,
            bool skippingAvaliable, bool displaySubs, Action completeCallback)
        {
            var menu = Load<VideoplayerMenu>("VideoPlayer Menu", "Cannot find cinematic menu at path: ");
            if (menu == null)
            {
                completeCallback?.Invoke();
                return;
            }
            menu.InitializeVideoPlayer(videoClipToPlay, subtitleDisplays, skippingAvaliable, displaySubs);
            menu.OpenMenu(null, completeCallback);
        }

        /// <summary>The overlay runs its own sequence and is never opened as a menu; one that cannot load reports back at once.</summary>
        public void OpenTextOverlayMenu(List<string> textToDisplay, Color backgroundImageColor, float textTypeSpeed, Action completeCallback)
        {
            var menu = Load<TextOverlayMenu>("TextOverlay Menu", "Cannot find cinematic menu at path: ");
            if (menu == null)
            {
                completeCallback?.Invoke();
                return;
            }
            menu.InititalizeMenu(textToDisplay, backgroundImageColor, textTypeSpeed, completeCallback);
        }

        public void OpenTutorialPopup(TutorialScriptableObject tutorialData, Action onCompleteCallback)
        {
            var menu = Load<TutorialPopup>("TutorialPopupMenu", "Cannot find TutorialPopup menu at path: ");
            if (menu == null) return;
            menu._TutorialScript = tutorialData;
            menu.OpenMenu(null, onCompleteCallback);
        }

        /// <summary>Tells the player that progress cannot be saved; the game goes on with the save in memory.</summary>
        public void OpenSaveFailedNotice()
        {
            var notice = Load<PopupMenu>(MenuTemplates.SaveFailedNoticeName, "Cannot find the save notice at path: ");
            if (notice == null) return;
            notice.GameObject.SetActive(true);
            notice.SetHeaderText(SaveFailedTitleTerm);
            notice.SetLocalizeDescriptionTerm(SaveFailedTerm);
            notice.OpenMenu(null, null);
        }

        public void OpenWelcomePanel(VillageType villageType, Action onOpenComplete)
        {
            bool vozur = villageType == VillageType.Village_Zevevedir;
            var menu = Load<Menu>(vozur ? "WelcomeVozur" : "WelcomeRira",
                vozur ? "Cannot find Welcome to Zevevedir menu at path: " : "Cannot find Welcome to Rira menu at path: ");
            if (menu == null) return;
            _CurrentWelcomePanel = menu;
            menu.OpenMenu(onOpenComplete, null);
        }

        public void CloseWelcomePanel(Action closeCompleteCallback)
        {
            if (_CurrentWelcomePanel != null)
            {
                _CurrentWelcomePanel.CloseMenu(closeCompleteCallback);
                _CurrentWelcomePanel = null;
                return;
            }
            var placed = FindObjectOfType<WelcomeMenuTag>()?.GetComponent<Menu>();
            if (placed != null) placed.CloseMenu(closeCompleteCallback);
            else closeCompleteCallback?.Invoke();
        }

        // ---- fade panel ----

        public void ActivateFadePanel(bool panelActive, float fadeTime)
        {
            StopFade();
            float end = panelActive ? 1f : 0f;
            if (fadePanelCanvasGroup == null || fadePanelCanvasGroup.Alpha == end) return;
            if (fadeTime == 0f)
            {
                fadePanelCanvasGroup.Alpha = end;
                return;
            }
            _FadePanelSequence = StartCoroutine(MenuTweens.CanvasGroupAlpha(fadePanelCanvasGroup, end, fadeTime, null));
        }

        public void ActivateFadePanel(float targetAlpha, float fadeTime, Action completeCallback)
        {
            StopFade();
            if (fadePanelCanvasGroup == null) return;
            _FadePanelSequence = StartCoroutine(MenuTweens.CanvasGroupAlpha(fadePanelCanvasGroup, targetAlpha, fadeTime, completeCallback));
        }

        void StopFade()
        {
            if (_FadePanelSequence != null) StopCoroutine(_FadePanelSequence);
            _FadePanelSequence = null;
        }

        // ---- goal icons ----

        public GoalDisplayInfo GetGoalIcons(LevelGoalType goalType)
        {
            if (_GoalIcons.TryGetValue(goalType, out var info)) return info;
            Log.Error("No goal icon for goal type: " + goalType);
            return default;
        }
    }

    /// <summary>Marks a welcome panel placed in a scene, so the manager can close it.</summary>
    public class WelcomeMenuTag : Component { }
}
