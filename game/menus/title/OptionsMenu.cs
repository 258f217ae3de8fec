/*
 * Shows the saved settings as a list of rows, steers one highlight through them and passes changes
 * to the save record and GameManager. SetupMenu picks the platform's widgets once; OpenMenuActions
 * then fills the rows from GameSave.CurrentSave and hands each a callback. ControllerMenuUpdate
 * works the highlighted row through UpdateControls, and the row answers through that callback.
 * _CurrentIndex is kept when the highlight is cleared, so it can return to the same row. While
 * LoadingPopup is showing, steering and further language switches are ignored.
 */
using System.Collections;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Engine.Input;
using Vantor.Managers;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The settings: music and effects volume, language, and on PC the resolution and full screen; the
    /// save reset when opened from the main menu; the way to the controls screen. A gamepad or the
    /// keyboard moves a highlight from row to row and works the highlighted row.
    /// </summary>
    public class OptionsMenu : Menu
    {
        public const string LanguageNameTerm = GameLanguages.NameTerm;
        const float SelectionMoveThreshold = 0.5f;   // vertical stick deflection that moves the highlight
        const float LanguageLoadWait = 0.1f;         // seconds the loading popup shows before the switch

        public OptionUIElement musicVolume_Consoles, sfxVolume_Consoles, languageSelection_Consoles, resoultionSelection_Consoles, fullScreenToggle_Consoles;
        public OptionUIElement musicVolume_PC, sfxVolume_PC, languageSelection_PC, resoultionSelection_PC, fullScreenToggle_PC;
        /// <summary>
        /// The set in use, assigned by SetupMenu from one of the two groups above. The rest of the
        /// menu works with these fields only.
        /// </summary>
        public OptionUIElement musicVolume, sfxVolume, languageSelection, resoultionSelection, fullScreenToggle;
        /// <summary>
        /// The order of this list is the order in which the highlight travels. Missing rows are
        /// left out, so a position does not stand for a fixed setting.
        /// </summary>
        List<OptionUIElement> _OptionsElementList = new();
        /// <summary>
        /// Null while no row is highlighted, as when the mouse has the menu.
        /// </summary>
        OptionUIElement _CurrentSelectedElement;
        int _CurrentIndex;
        public float _SelectionCooldownTime = 0.3f;  // seconds between two highlight moves
        float _LastSelectionMoveTime;
        public UIButton closeButton;
        public UIButton resetSaveButton_Consoles, controllerMapButton_Consoles, resetSaveButton_PC, controllerMapButton_PC;
        public UIButton resetSaveButton, controllerMapButton;
        public PopupMenu popupMenu;
        /// <summary>Opened from the main menu: only there is the save reset offered.</summary>
        public bool OpenFromMain;
        public GameObject PCOptions, ConsoleOptions;
        public GameObject LoadingPopup;
        bool _menuSetupDone;

        public IReadOnlyList<OptionUIElement> Rows => _OptionsElementList;
        public OptionUIElement SelectedRow => _CurrentSelectedElement;

        static GameManager Game => GameManager.Instance;
        /// <summary>
        /// Without a GameManager this is false, so the console layout is chosen.
        /// </summary>
        static bool OnPC => Game != null && Game.CurrentPlatform == Platforms.PC;
        static bool GamepadActive => MyInputManager.Instance?.ControllerConnected ?? false;
        /// <summary>A pad or the keyboard steers the highlight; the mouse works the rows' own widgets.</summary>
        static bool SteeredByButtons => GamepadActive || (MyInputManager.Instance?.KeyboardActive ?? false);
        /// <summary>
        /// The popup's own visibility serves as the busy flag, so whoever shows or hides it also
        /// locks or unlocks the menu.
        /// </summary>
        bool Loading => LoadingPopup != null && LoadingPopup.ActiveSelf;

        public OptionsMenu()
        {
            AddToMenuList = true;
            AcceptInput = true;
        }

        protected override void Start()
        {
            TitleSounds.Ensure();
            // Must come before the callbacks below, because it decides which reset and controls
            // buttons they are attached to.
            SetupMenu();
            closeButton?.InitializeButtonCallback(ClosePressed);
            resetSaveButton?.InitializeButtonCallback(ResetSavePressed);
            controllerMapButton?.InitializeButtonCallback(ControllerMapPressed);
            EventManager.Instance?.Register<ControllerChangedEvent>(OnControllerChanged);
        }

        /// <summary>
        /// Pairs with the registration in Start, so that the event manager does not go on calling a
        /// destroyed menu.
        /// </summary>
        protected override void OnDestroy() => EventManager.Instance?.Unregister<ControllerChangedEvent>(OnControllerChanged);

        /// <summary>The rows and buttons of the platform: PC gets its own, every other platform the console ones.</summary>
        void SetupMenu()
        {
            // Both Start and OpenMenuActions call this, so the widgets are chosen whichever runs
            // first, and the second call changes nothing.
            if (_menuSetupDone) return;
            _menuSetupDone = true;
            bool pc = OnPC;
            PCOptions?.SetActive(pc);
            ConsoleOptions?.SetActive(!pc);
            musicVolume = pc ? musicVolume_PC : musicVolume_Consoles;
            sfxVolume = pc ? sfxVolume_PC : sfxVolume_Consoles;
            languageSelection = pc ? languageSelection_PC : languageSelection_Consoles;
            resoultionSelection = pc ? resoultionSelection_PC : resoultionSelection_Consoles;
            fullScreenToggle = pc ? fullScreenToggle_PC : fullScreenToggle_Consoles;
            resetSaveButton = pc ? resetSaveButton_PC : resetSaveButton_Consoles;
            controllerMapButton = pc ? controllerMapButton_PC : controllerMapButton_Consoles;
        }

        public override void OpenMenuActions()
        {
            // A popup left showing would keep Loading true, and the reopened menu would ignore the
            // gamepad.
            LoadingPopup?.SetActive(false);
            SetupMenu();
            if (OpenFromMain) resetSaveButton?.Open(false);
            else resetSaveButton?.GameObject.SetActive(false);
            controllerMapButton?.Open(false);
            closeButton?.Open(false);

            // The buttons are prepared before this check, so the menu can still be closed when
            // there is no record to show.
            var save = GameSave.CurrentSave;
            if (save == null)
            {
                Log.Error("The settings need a save record to show");
                return;
            }
            // Started afresh on each opening; adding to the old list would enter every row twice.
            _OptionsElementList = new List<OptionUIElement>();
            if (OnPC)
            {
                var resolutions = Game.SupportedResolutions;
                // Stays 0 when the current resolution is not among the supported ones. The row
                // then shows the first entry and the saved index becomes 0, but the resolution
                // itself is not changed.
                int index = 0;
                for (int i = 0; i < resolutions.Length; i++)
                    if (resolutions[i] == Game.CurrentResolution) index = i;
                save.CurrentResolutionIndex = index;
                resoultionSelection?.InitalizeArrowDisplay(resolutions.Select(r => r.ToString()).ToList(), SetResolutionIndex, index);
                // The mode the window is really in: a window manager may refuse to maximize it.
                fullScreenToggle?.InitalizeToggle(save.IsFullScreen && Screen.FullScreen, SetWindowMode);
                // The order of the Append calls sets the highlight's path: resolution, full
                // screen, music, effects and language on PC, and from music onwards elsewhere.
                Append(resoultionSelection);
                Append(fullScreenToggle);
            }
            musicVolume?.InitalizeSlider(save.CurrentMusicLevel, SetMusicVolume);
            sfxVolume?.InitalizeSlider(save.CurrentSFXLevel, SetSFXVolume);
            Append(musicVolume);
            Append(sfxVolume);
            // The enum value doubles as the row's index and LanguageLoad casts it back, so the
            // languages must be numbered from 0 without gaps. The label is a term, so stepping
            // does not write text to it.
            languageSelection?.InitalizeArrowDisplay(LanguageNameTerm, Enum.GetValues<SupportedLanguages>().Length, StartLanguageLoad, (int)save.CurrentLanguage);
            Append(languageSelection);
        }

        void Append(OptionUIElement row)
        {
            // Leaving out unassigned rows lets the selection code use any entry without a null
            // check.
            if (row != null) _OptionsElementList.Add(row);
        }

        /// <summary>
        /// Starts at the top row when buttons steer the menu. With the mouse nothing is highlighted
        /// here, and ControllerMenuUpdate does it once a key or pad takes over.
        /// </summary>
        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            if (!SteeredByButtons || _OptionsElementList.Count == 0) return;
            _CurrentIndex = 0;
            SelectNewElement(_OptionsElementList[0]);
        }

        /// <summary>
        /// The menu asks for a save once, on closing, and not at each step of a slider.
        /// </summary>
        public override void CloseMenuActions() => Game?.QueueSave(0f);

        public void ClosePressed() => CloseMenu(null);

        // ---- gamepad ----

        public override void ControllerMenuUpdate(InputPlayer player)
        {
            if (Loading || !SteeredByButtons) return;
            // Keys pressed after the mouse had the menu bring the highlight back where it was.
            if (_CurrentSelectedElement == null && _OptionsElementList.Count > 0)
            {
                // The list is rebuilt on opening and may be shorter than before, so a remembered
                // position past its end returns to the top.
                if (_CurrentIndex >= _OptionsElementList.Count) _CurrentIndex = 0;
                SelectNewElement(_OptionsElementList[_CurrentIndex]);
            }
            // Runs before the cooldown check, so a row can still be worked sideways while the
            // highlight waits for its next move.
            _CurrentSelectedElement?.UpdateControls(player);
            float now = Time.TimeSinceLevelLoad;
            // A move at 10.0 s blocks the next one until just after 10.3 s at the default
            // cooldown. The time is taken only when the stick passes the threshold, so a stick at
            // rest does not prolong the wait.
            if (now <= _LastSelectionMoveTime + _SelectionCooldownTime) return;
            float y = player.GetAxis(InputConsts.Action.Menu.SELECTIONMOVE_Y);
            // Stick up is positive and goes to the previous row, as the list counts downwards.
            if (y > SelectionMoveThreshold) CycleSelection(-1);
            else if (y < -SelectionMoveThreshold) CycleSelection(1);
            else return;
            _LastSelectionMoveTime = now;
        }

        void CycleSelection(int direction)
        {
            int count = _OptionsElementList.Count;
            if (count < 2) return;
            // The remainder keeps the sign in C#, hence the added count: with 5 rows, going up
            // from 0 gives -1, then 4, and the last remainder leaves 4. Going down from 4 gives 5,
            // then 0.
            _CurrentIndex = ((_CurrentIndex + direction) % count + count) % count;
            SelectNewElement(_OptionsElementList[_CurrentIndex]);
        }

        void SelectNewElement(OptionUIElement row)
        {
            // Selecting the same row again must not replay the sound or restart the row's input
            // delay.
            if (row == _CurrentSelectedElement) return;
            _CurrentSelectedElement?.SetHighlighted(false);
            _CurrentSelectedElement = row;
            if (row == null) return;
            SoundEvents.Play("VILLAGEUI_RADIAL_POP");
            row.SetHighlighted(true);
        }

        /// <summary>
        /// A connected pad brings the highlight back to the remembered row, and losing it clears
        /// the highlight. If the keyboard is active at that moment, the next ControllerMenuUpdate
        /// sets the highlight again from _CurrentIndex.
        /// </summary>
        void OnControllerChanged(Event e)
        {
            if (GamepadActive)
            {
                if (_OptionsElementList.Count == 0) return;
                if (_CurrentIndex >= _OptionsElementList.Count) _CurrentIndex = 0;
                SelectNewElement(_OptionsElementList[_CurrentIndex]);
                return;
            }
            _CurrentSelectedElement?.SetHighlighted(false);
            _CurrentSelectedElement = null;
        }

        public override void ControllerPress_Cancel() => ClickIfOpen(closeButton);
        public override void ControllerPress_SpecialAction1() => ClickIfOpen(resetSaveButton);
        public override void ControllerPress_SpecialAction2() => ClickIfOpen(controllerMapButton);

        /// <summary>
        /// The shortcuts obey the same conditions as the visible buttons. With OpenFromMain false
        /// the reset button is inactive, so its shortcut does nothing.
        /// </summary>
        static void ClickIfOpen(UIButton button)
        {
            if (button != null && button.ButtonOpen && button.GameObject.ActiveInHierarchy) button.OnClick();
        }

        // ---- values ----

        public void SetMusicVolume(float value) => Game?.SetMusicVolume(Math.Clamp(value, 0f, 1f));

        public void SetSFXVolume(float value) => Game?.SetSFXVolume(Math.Clamp(value, 0f, 1f));

        public void StartLanguageLoad(int index)
        {
            // Further arrow steps during a switch start no second coroutine.
            if (Loading) return;
            StartCoroutine(LanguageLoad(index));
        }

        IEnumerator LanguageLoad(int index)
        {
            LoadingPopup?.SetActive(true);
            // The wait hands control back to the engine, so the popup can be drawn before
            // SetLanguage runs.
            yield return new WaitForSeconds(LanguageLoadWait);
            if (index >= 0 && index < Enum.GetValues<SupportedLanguages>().Length)
            {
                // The sound is tied to the result: it plays only if SetLanguage returns true.
                if (Game != null && Game.SetLanguage((SupportedLanguages)index)) SoundEvents.Play("VILLAGEUI_RADIAL_SELECT");
                yield return null;
            }
            else Log.Error("Trying to set index for language outside of range.");
            // Reached from the error branch too, because a popup left up would keep the menu
            // locked.
            LoadingPopup?.SetActive(false);
        }

        public void SetResolutionIndex(int index)
        {
            // A missing GameManager yields an empty array, so every index fails the check below
            // and the unguarded Game call at the end is reached only with a manager present.
            var resolutions = Game?.SupportedResolutions ?? Array.Empty<MenuHelper.SupportedResolutionData>();
            var save = GameSave.CurrentSave;
            if (index < 0 || index >= resolutions.Length || save == null)
            {
                Log.Error("Resoultion outside of index range");
                return;
            }
            // Both forms are stored: the index is what the arrow row shows after a reset, and the
            // resolution is what SetWindowMode applies again.
            save.CurrentResolutionIndex = index;
            save.CurrentResolution = resolutions[index];
            Game.SetResolution(save.CurrentResolution, ModeOf(save.IsFullScreen));
        }

        public void SetWindowMode(bool fullScreen)
        {
            var save = GameSave.CurrentSave;
            if (save == null) return;
            save.IsFullScreen = fullScreen;
            // Applies the saved resolution again, so that only the window mode changes.
            Game?.SetResolution(save.CurrentResolution, ModeOf(fullScreen));
        }

        static FullScreenMode ModeOf(bool fullScreen) => fullScreen ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed;

        // ---- save reset and controls ----

        public void ResetSavePressed()
        {
            if (popupMenu == null) return;
            popupMenu.GameObject.SetActive(true);
            popupMenu.SetHeaderText("MENU/OPTIONS/ResetSaveTitle");
            popupMenu.SetLocalizeDescriptionTerm("MENU/OPTIONS/ResetSaveConfirm");
            // Both callbacks are set on each press, before the popup opens, so none from an
            // earlier use remains. Answering no runs nothing from this menu.
            popupMenu.NoPressedCallback = null;
            popupMenu.YesPressedCallback = ResetSave;
            popupMenu.OpenMenu(null, null);
        }

        void ResetSave()
        {
            Game?.GameReset();
            // Read after GameReset, so that the rows show the values the reset left behind.
            var save = GameSave.CurrentSave;
            if (save == null) return;
            // These updates are silent. Notifying ones would run the row callbacks and, for the
            // language, start a load with its popup.
            musicVolume?.UpdateSliderValue(save.CurrentMusicLevel);
            sfxVolume?.UpdateSliderValue(save.CurrentSFXLevel);
            languageSelection?.UpdateArrowDisplayValue((int)save.CurrentLanguage);
            resoultionSelection?.UpdateArrowDisplayValue(save.CurrentResolutionIndex);
            fullScreenToggle?.UpdateToggleValue(save.IsFullScreen);
        }

        public void ControllerMapPressed() => MenuManager.Instance?.OpenControllerMap(() => { });
    }
}
