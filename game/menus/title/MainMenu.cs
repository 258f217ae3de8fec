/*
 * Wires the title buttons and carries the player from the title scene into the story. StartGame
 * and the two developer shortcuts raise the fade panel and close the menu with LaunchLevel as the
 * callback, which closes the scene and plays the save's sequence. Settings, credits and the quit
 * popup open over this menu instead: each switches the event system's navigation off and gives a
 * callback that switches it on again. The save's NewSave flag decides whether the start button
 * reads as a new game or a continue.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;
using Vantor.MetaSystems;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The title menu: starts or continues the story, opens the settings and the credits, and (where a
    /// template shows it) asks before quitting. Developer mode adds two shortcuts into a fresh game.
    /// </summary>
    public class MainMenu : Menu
    {
        public const string NewGameTerm = "MENU/MAIN/NewGame";
        public const string ContinueTerm = "MENU/GENERAL/Continue";
        /// <summary>Logged each time the menu is open and takes input (a start-up check looks for it).</summary>
        public const string OpenedLogLine = "Main menu open";
        const float FadeTime = 0.5f;   // seconds of the full-screen fade around leaving the menu

        public RectTransform VersionTextArea;
        public TextLabel VersionText;
        /// <summary>Developer mode: the version reads "DEV" and the debug shortcuts work.</summary>
        public bool IsDebug;
        public RectTransform startButtonParent;
        public UIButton startButton;
        public UIMultiText startButtonText;
        public UIButton settingsButton;
        public UIButton creditsButton;
        public UIButton quitButton;
        public RectTransform globeParent;
        public PopupMenu popupMenu;
        public VerticalLayoutGroup buttonLayoutGroup;

        /// <summary>
        /// Built on the first opening of the credits and reused, so later openings pass the same
        /// delegate.
        /// </summary>
        Action creditsClosed;

        public MainMenu()
        {
            AddToMenuList = true;
            AcceptInput = true;
        }

        protected override void Start()
        {
            TitleSounds.Ensure();
            startButton?.InitializeButtonCallback(StartGame);
            settingsButton?.InitializeButtonCallback(OpenSettings);
            creditsButton?.InitializeButtonCallback(OpenCredits);
            quitButton?.InitializeButtonCallback(QuitGame);
            // Hidden only after its callback is set, so making the button visible is enough to put
            // it to use.
            quitButton?.GameObject.SetActive(false);
            EventManager.Instance?.Register<LanguageChangedEvent>(OnLanguageChanged);
            EventManager.Instance?.Register<LevelLoadedEvent>(OnLevelLoaded);
        }

        protected override void Update()
        {
            // The globe on the menu copies the scene mask's turn about Z and no other axis;
            // without the scene manager or its pivot it keeps its last rotation.
            var pivot = MainMenuSceneManager.Instance?.MaskPivotTransform;
            if (pivot == null || globeParent == null) return;
            globeParent.Transform.LocalRotation = Rotation.Z(pivot.EulerAngles.Z);
        }

        protected override void OnDestroy()
        {
            EventManager.Instance?.Unregister<LanguageChangedEvent>(OnLanguageChanged);
            EventManager.Instance?.Unregister<LevelLoadedEvent>(OnLevelLoaded);
        }

        /// <summary>A scene entered past the menu (a developer's level load from the title) takes the title's menu away.</summary>
        void OnLevelLoaded(Event e)
        {
            // The title scene's own load raises the same event and must not close the menu, hence
            // the name check.
            if (IsActive && e is LevelLoadedEvent loaded && loaded.LevelLoadedName != GameManager.MainMenuSceneName) CloseMenu(null);
        }

        public override void OpenMenuActions()
        {
            VersionTextArea?.GameObject.SetActive(false);
            SetStartButtonTerm();
            VersionTextArea?.GameObject.SetActive(true);
            if (VersionText != null) VersionText.Text = (IsDebug ? "DEV: " : "PROD: ") + Application.Version;
            MusicManager.Instance?.PlayRandomMusic("TitleMenu", 1f, true, false);
        }

        /// <summary>
        /// The ?? binds tighter than the ?:, so this reads as (NewSave, or true without a save) and
        /// then picks the term: no save at all shows "new game".
        /// </summary>
        void SetStartButtonTerm() =>
            startButtonText?.SetTerm(GameSave.CurrentSave?.NewSave ?? true ? NewGameTerm : ContinueTerm);

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            Log.Info(OpenedLogLine);
            var menus = MenuManager.Instance;
            // The panel may still be up from the screen before, as the landing menu leaves it; it
            // is lowered only if it is.
            if (menus != null && menus.FadePanelActive) menus.ActivateFadePanel(false, FadeTime);
        }

        // ---- the buttons ----

        public void StartGame()
        {
            SoundEvents.Play("MENU_CONFIRM");
            SoundEvents.Play("MENU_STARTGAME");
            MenuManager.Instance?.ActivateFadePanel(true, FadeTime);
            // Clears the mark before the launch, so the start button reads "continue" the next
            // time this menu opens with this save.
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.NewSave = false;
            // Passed as the close callback rather than called here, because LaunchLevel takes away
            // the scene this menu stands in.
            CloseMenu(LaunchLevel);
        }

        /// <summary>New game and continue alike: leave the title scene and play the save's story sequence.</summary>
        public void LaunchLevel()
        {
            GameManager.Instance?.CloseScene();
            // Without a save the story starts at sequence 1.
            int sequence = GameSave.CurrentSave?.CurrentSequenceId ?? 1;
            if (SequenceManager.Instance != null) SequenceManager.Instance.PlaySequenceId(sequence);
            else Log.Error("No story-sequence player to start sequence " + sequence);
        }

        public void OpenSettings()
        {
            SoundEvents.Play("MENU_CONFIRM");
            // Keyboard and controller moves would otherwise still reach the buttons of this menu
            // behind the settings; the callback below restores them.
            SetNavigationEvents(false);
            MenuManager.Instance?.OpenOptionsMenu(true, () =>
            {
                SetNavigationEvents(true);
                // A save reset in the settings makes this a new game again.
                SetStartButtonTerm();
                // The start label may just have changed its length, so the group is switched off
                // and on to have the buttons laid out afresh.
                if (buttonLayoutGroup != null)
                {
                    buttonLayoutGroup.Enabled = false;
                    buttonLayoutGroup.Enabled = true;
                }
            });
        }

        public void OpenCredits()
        {
            SoundEvents.Play("MENU_CONFIRM");
            SetNavigationEvents(false);
            creditsClosed ??= () => SetNavigationEvents(true);
            MenuManager.Instance?.OpenCreditsMenu(creditsClosed);
        }

        public void QuitGame()
        {
            if (!IsActive) return;
            // Marks the menu inactive while the question is open, so a second press returns at the
            // check above and the developer shortcuts are shut out too.
            IsActive = false;
            SoundEvents.Play("MENU_CONFIRM");
            SetNavigationEvents(false);
            if (popupMenu == null) return;
            popupMenu.GameObject.SetActive(true);
            popupMenu.SetHeaderText("MENU/MAIN/QuitTitle");
            popupMenu.SetLocalizeDescriptionTerm("MENU/PAUSE/QuitCheck");
            // Answering no has to undo both the navigation switch and the inactive mark, or the
            // menu would stay dead behind the closed popup. Yes undoes neither, since the
            // application quits.
            popupMenu.NoPressedCallback = () =>
            {
                SetNavigationEvents(true);
                IsActive = true;
            };
            popupMenu.YesPressedCallback = () => Application.Quit();
            popupMenu.OpenMenu(null, null);
        }

        /// <summary>The translated label changes the start button's width.</summary>
        void OnLanguageChanged(Event e)
        {
            if (startButtonParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(startButtonParent);
        }

        /// <summary>
        /// Changes the one current event system, not just this menu, so each switch off needs its
        /// switch on when the screen above closes. Without an event system it does nothing.
        /// </summary>
        static void SetNavigationEvents(bool on)
        {
            var events = EventSystem.Current;
            if (events != null) events.SendNavigationEvents = on;
        }

        // ---- developer shortcuts ----

        public override void ControllerPress_SpecialAction1() => DEBUG_OnPressedNewGame();
        public override void ControllerPress_SpecialAction2() => DEBUG_OnPressSkipNewGame();

        public void DEBUG_OnPressedNewGame()
        {
            // Needs developer mode and an active menu. IsActive is cleared next, so pressing
            // either shortcut again during the fade cannot reset the game twice.
            if (!IsDebug || !IsActive) return;
            IsActive = false;
            GameManager.Instance?.GameReset();
            // Comes after the reset and reads CurrentSave again, so the mark is cleared on
            // whichever save the reset leaves in place.
            if (GameSave.CurrentSave != null) GameSave.CurrentSave.NewSave = false;
            MenuManager.Instance?.ActivateFadePanel(true, FadeTime);
            CloseMenu(LaunchLevel);
        }

        public void DEBUG_OnPressSkipNewGame()
        {
            if (!IsDebug || !IsActive) return;
            IsActive = false;
            GameManager.Instance?.GameReset();
            // Set after the reset and before the close, so it is in place when LaunchLevel starts
            // the sequence.
            GameManager.Instance?.SetSkipCutscene();
            MenuManager.Instance?.ActivateFadePanel(true, FadeTime);
            CloseMenu(LaunchLevel);
        }
    }
}
