using Common.BroadcastEventSystem;
using Engine.Audio;
using Vantor.UI;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.Village
{
    /// <summary>
    /// The village's screen: the fade panel with its centre text, the blur behind the radial menu, the
    /// heads-up display, the radial menu and its popup, the day and night displays shown while a
    /// snapshot loads, and the pools of floating pick-up texts. It is also the one switch that turns all
    /// of the village's input on or off together.
    /// </summary>
    public class VillageUI : Manager<VillageUI>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public const float StartDelaySeconds = 1f;        // after start, before the HUD and the controls come on
        public const float RadialToggleSeconds = 1f;      // a second toggle of the radial menu within this is dropped
        public const float QuitFadeSeconds = 1f;
        public const float QuitWaitSeconds = 1.1f;
        public const string PickupPoolName = "PickupPool";

        public CanvasGroup fadeCanvasGroup;
        public TextLabel CenterText;
        public Canvas blurCanvas;
        public VillageHUD villageHUD;
        public RadialMenu radialMenu;
        public Animator dayDisplayAnim, nightDisplayAnim;
        Animator _CurrentTimeDisplayAnim;
        public PopupMenu PopupMenu;
        public UIMultiText coinPickupPrefab;
        readonly List<UIMultiText> _CoinPopupPool = new();
        public UIMultiText speedPickupPrefab;
        readonly List<UIMultiText> _SpeedPopupPool = new();
        GameObject _PickupParent;
        float _lastProcessedClick;
        Coroutine _fade;
        bool _cinematicPlaying;

        /// <summary>True from a village cinematic's start to its end.</summary>
        public bool CinematicPlaying => _cinematicPlaying;
        public IReadOnlyList<UIMultiText> CoinPopupPool => _CoinPopupPool;
        public IReadOnlyList<UIMultiText> SpeedPopupPool => _SpeedPopupPool;

        protected override void OnAwake() => EventManager.Instance?.Register<CinematicStateChangeEvent>(OnCinematicStateChange);

        protected override void Start()
        {
            if (fadeCanvasGroup != null) fadeCanvasGroup.Alpha = 1f;
            Invoke(() =>
            {
                SetHUDActive(!_cinematicPlaying);
                SetControls(true);
            }, StartDelaySeconds);
        }

        protected override void OnDestroyed()
        {
            EventManager.Instance?.Unregister<CinematicStateChangeEvent>(OnCinematicStateChange);
            coinPickupPrefab = null;
            speedPickupPrefab = null;
        }

        /// <summary>A village cinematic plays without the HUD over it.</summary>
        void OnCinematicStateChange(Event e)
        {
            switch (((CinematicStateChangeEvent)e).cinematicState)
            {
                case CinematicState.Playing:
                    _cinematicPlaying = true;
                    SetHUDActive(false);
                    break;
                case CinematicState.Complete:
                    _cinematicPlaying = false;
                    SetHUDActive(true);
                    break;
            }
        }

        /// <summary>Village input as one: the avatar, the village's tap controls and the on-screen controller.</summary>
        public void SetControls(bool isActive)
        {
            VillageManager.Instance?.CurrentPlayer?.ControlsEnabled(isActive);
            VillageManager.Instance?.EnableControls(isActive);
            GameManager.Instance?.ActivateController(isActive);
        }

        public void SetHUDActive(bool isActive)
        {
            if (villageHUD == null) return;
            if (isActive && !villageHUD.IsActive) villageHUD.OpenMenu(null, null);
            else if (!isActive && villageHUD.IsActive) villageHUD.CloseMenu(null);
        }

        // ---- pick-up texts ----

        public void SetCoinText(Vector3 spawnLocation, string text) => Show(GetCoinPopupText(), spawnLocation, text);

        public void SetSpeedBoostText(Vector3 spawnLocation, string text) => Show(GetSpeedBoostText(), spawnLocation, text);

        static void Show(UIMultiText popup, Vector3 at, string text)
        {
            if (popup == null) return;
            popup.SetText(text);
            popup.Transform.Position = at;
            popup.GameObject.SetActive(true);
        }

        UIMultiText GetCoinPopupText() => TakePooled(_CoinPopupPool, coinPickupPrefab);

        UIMultiText GetSpeedBoostText() => TakePooled(_SpeedPopupPool, speedPickupPrefab);

        /// <summary>The most recently made text that has hidden itself again, else a new copy.</summary>
        UIMultiText TakePooled(List<UIMultiText> pool, UIMultiText template)
        {
            if (_PickupParent == null) _PickupParent = new GameObject(PickupPoolName);
            for (int i = pool.Count - 1; i >= 0; i--)
                if (pool[i] != null && !pool[i].GameObject.ActiveInHierarchy) return pool[i];
            if (template == null) return null;
            var made = Instantiate(template.GameObject, _PickupParent.Transform).GetComponent<UIMultiText>();
            made.GameObject.SetActive(false);
            pool.Add(made);
            return made;
        }

        // ---- radial menu ----

        public void OpenRadialMenu()
        {
            float now = Time.TimeSinceStartup;
            if (now - _lastProcessedClick < RadialToggleSeconds) return;
            _lastProcessedClick = now;
            if (radialMenu == null) return;
            if (radialMenu.IsActive) radialMenu.CloseRadial();
            else
            {
                radialMenu.GameObject.SetActive(true);
                radialMenu.OpenMenu(null, null);
                villageHUD?.SetStarShardDisplayActive(true);
            }
        }

        public void SetBlurPanelActive(bool isActive)
        {
            if (blurCanvas != null) blurCanvas.Enabled = isActive;
        }

        public bool BlurActive => blurCanvas != null && blurCanvas.Enabled;

        public IEnumerator QuitVillageSequence()
        {
            MenuManager.Instance?.ActivateFadePanel(true, QuitFadeSeconds);
            yield return new WaitForSeconds(QuitWaitSeconds);
            GameManager.Instance?.ReturnToMainMenu();
        }

        public void StartQuitVillageSequence() => StartCoroutine(QuitVillageSequence());

        // ---- time displays and fade ----

        /// <summary>The night display at night and at sunrise, else the day display; the phase given is not read.</summary>
        public void ActivateTimePanel(DayNightCycleType time)
        {
            var phase = DayNightManager.Instance?.CurrentDayNightCycle ?? DayNightCycleType.Day;
            _CurrentTimeDisplayAnim = phase is DayNightCycleType.Night or DayNightCycleType.Sunrise ? nightDisplayAnim : dayDisplayAnim;
            if (_CurrentTimeDisplayAnim != null) _CurrentTimeDisplayAnim.GameObject.SetActive(true);
        }

        /// <summary>The display's own "Close" animation hides it.</summary>
        public void DeactivateTimePanel()
        {
            if (_CurrentTimeDisplayAnim != null && _CurrentTimeDisplayAnim.GameObject.ActiveInHierarchy)
                _CurrentTimeDisplayAnim.SetTrigger("Close");
        }

        public TimePanel ShownTimePanel => _CurrentTimeDisplayAnim == null || !_CurrentTimeDisplayAnim.GameObject.ActiveInHierarchy ? TimePanel.None
            : _CurrentTimeDisplayAnim == nightDisplayAnim ? TimePanel.Night : TimePanel.Day;

        public enum TimePanel { None, Day, Night }

        /// <summary>
        /// Covering blocks the pointer at once; uncovering lets it through only at the end of the fade.
        /// A zero time changes the panel at once and then calls back, as a timed fade does at its end.
        /// </summary>
        public void ActivateFadePanel(bool fadeIn, float fadeTime, string centerText = null, Action completeCallback = null)
        {
            if (fadeCanvasGroup == null) return;
            if (fadeIn) fadeCanvasGroup.BlocksRaycasts = true;
            if (_fade != null) StopCoroutine(_fade);
            _fade = null;
            if (fadeTime == 0f)
            {
                fadeCanvasGroup.Alpha = fadeIn ? 1f : 0f;
                fadeCanvasGroup.BlocksRaycasts = fadeIn;
                completeCallback?.Invoke();
                return;
            }
            if (CenterText != null) CenterText.Text = centerText ?? "";
            _fade = StartCoroutine(MenuHelper.ChangeCanvasGroupAlpha(fadeCanvasGroup, fadeIn ? 1f : 0f, fadeTime, () =>
            {
                if (!fadeIn) fadeCanvasGroup.BlocksRaycasts = false;
                completeCallback?.Invoke();
            }));
        }
    }

    /// <summary>A floating pick-up text that hides itself a while after it shows, so its pool can reuse it.</summary>
    public class PickupText : Component
    {
        public float ShowSeconds = 1f;
        public float RiseSpeed = 0.6f;     // world units a second
        float _shown;

        protected override void OnEnable() => _shown = 0f;

        protected override void Update()
        {
            _shown += Time.DeltaTime;
            Transform.Position += new Vector3(0f, RiseSpeed * Time.DeltaTime, 0f);
            if (_shown >= ShowSeconds) GameObject.SetActive(false);
        }
    }
}

namespace Vantor.MenuSystem
{
    using Vantor.Village;

    /// <summary>The village's heads-up display: the radial menu's button and the star-shard display.</summary>
    public class VillageHUD : Menu
    {
        public UIButton menuButton;
        public Animator starShardAnim;
        public StarDisplay[] starShardDisplays = Array.Empty<StarDisplay>();
        bool _StarShardOpen;

        public bool StarShardOpen => _StarShardOpen;

        protected override void Start()
        {
            if (menuButton != null) menuButton.OnClickCallback = OpenRadialMenu;
        }

        public void OpenRadialMenu()
        {
            if (!IsActive || VillageManager.Instance?.CurrentPlayer is { PlayerInteracting: true }) return;
            VillageUI.Instance?.OpenRadialMenu();
        }

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            base.ControllerMenuUpdate(player);
            if (VillageManager.Instance?.CurrentPlayer is { PlayerInteracting: true }) return;
            if (player == null || !player.GetButtonDown(InputConsts.Action.Village.MENU) || menuButton == null) return;
            menuButton.OnClick();
            menuButton.SetPressedTrigger();
        }

        public void SetStarShardDisplayActive(bool isActive)
        {
            if (isActive && !_StarShardOpen)
            {
                SetStarShardCount(MenuHelper.GetCurrentShardCount());
                starShardAnim?.SetTrigger("Open");
                _StarShardOpen = true;
            }
            else if (!isActive && _StarShardOpen)
            {
                starShardAnim?.SetTrigger("Close");
                _StarShardOpen = false;
            }
        }

        public void SetStarShardCount(int filledCount)
        {
            for (int i = 0; i < starShardDisplays.Length; i++) starShardDisplays[i]?.SetStarFilled(i < filledCount);
        }
    }
}

namespace Vantor.UI
{
    using Vantor.MenuSystem;
    using Vantor.Village;

    /// <summary>The village's pause panel: its buttons open one after another and it switches itself off after each closing.</summary>
    public class VillageUIPauseMenu : Menu
    {
        public const float ButtonStaggerSeconds = 0.04f;
        public const int MoneyPleaseCoins = 20;

        public UIButton[] _UIButtons = Array.Empty<UIButton>();
        public UIButton _CloseButton;

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            SoundEvents.Play("MENU_OPEN");
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            StartCoroutine(OpenSequence());
        }

        /// <summary>Button i opens once i staggers have passed since the first, the close button one stagger after the last.</summary>
        public IEnumerator OpenSequence()
        {
            float elapsed = 0f;
            for (int i = 0; i <= _UIButtons.Length; i++)
            {
                while (elapsed < i * ButtonStaggerSeconds - 1e-4f)
                {
                    yield return null;
                    elapsed += Time.DeltaTime;
                }
                var button = i < _UIButtons.Length ? _UIButtons[i] : _CloseButton;
                button?.Open(false);
            }
        }

        public override void CloseMenuActions()
        {
            base.CloseMenuActions();
            foreach (var button in _UIButtons) button?.Close(false);
            _CloseButton?.Close(false);
        }

        public override void MenuClosedComplete()
        {
            base.MenuClosedComplete();
            GameObject.SetActive(false);
        }

        public override void ControllerPress_Start()
        {
            base.ControllerPress_Start();
            CloseMenu(null);
        }

        public override void ControllerPress_Cancel()
        {
            base.ControllerPress_Cancel();
            CloseMenu(null);
        }

        public override void ControllerPress_SpecialAction1()
        {
            base.ControllerPress_SpecialAction1();
            CloseMenu(null);
        }

        /// <summary>The free coins are a developer's shortcut only.</summary>
        public override void ControllerPress_SpecialAction2()
        {
            base.ControllerPress_SpecialAction2();
            OnPressMoneyPlease();
        }

        public void OnPressedMenuClose()
        {
            if (!IsActive) return;
            IsActive = false;
            CloseMenu(null);
        }

        /// <summary>Quitting closes the panel and leaves the village by the village's own quit sequence.</summary>
        public void OnPressedQuit()
        {
            if (!IsActive) return;
            IsActive = false;
            CloseMenu(null);
            VillageUI.Instance?.StartQuitVillageSequence();
        }

        public void OnPressMoneyPlease()
        {
            if (Application.IsDeveloperBuild && GameSave.CurrentSave != null) GameSave.CurrentSave.RiraCoins += MoneyPleaseCoins;
        }
    }
}
