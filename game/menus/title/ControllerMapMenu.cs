/*
 * Shows one of four control pictures and lets a PC player choose the keyboard layout. Opening the
 * menu hides them all and turns on the one for the platform, or on the default branch the one for
 * the connected controller or the keyboard. While the menu object exists, ControllerChangedEvent
 * swaps the controller and keyboard pictures on PC. A layout choice goes through SetKeyboardLayout
 * to the game manager and then to the two key captions, which are also set from the save when the
 * keyboard picture opens.
 */
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Engine.UI;
using Vantor.Managers;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>The controls screen: the picture of the controls for the platform or the active controller, and on PC the keyboard layout.</summary>
    public class ControllerMapMenu : Menu
    {
        public UIButton closeButton;
        public GameObject switchControlLayout;
        public GameObject xboxControlLayout;
        public GameObject keyboardControlLayout;
        public GameObject iosControlLayout;
        public OptionUIElement keyboardMapSelection;
        public TextLabel WText;
        public TextLabel AText;

        /// <summary>
        /// Without a game manager the platform counts as PC, so the keyboard or controller picture
        /// still shows.
        /// </summary>
        static Platforms Platform => GameManager.Instance?.CurrentPlatform ?? Platforms.PC;
        static bool GamepadActive => MyInputManager.Instance?.ControllerConnected ?? false;

        public ControllerMapMenu()
        {
            AddToMenuList = true;
            AcceptInput = true;
        }

        protected override void Start()
        {
            TitleSounds.Ensure();
            closeButton?.InitializeButtonCallback(ClosePressed);
            EventManager.Instance?.Register<ControllerChangedEvent>(ControllerChanged);
        }

        /// <summary>
        /// Pairs with the registration in Start; the event manager would otherwise keep calling a
        /// destroyed menu.
        /// </summary>
        protected override void OnDestroy() => EventManager.Instance?.Unregister<ControllerChangedEvent>(ControllerChanged);

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            // The switch below only turns a picture on, so one left from an earlier opening has to
            // be hidden first.
            foreach (var picture in new[] { switchControlLayout, xboxControlLayout, keyboardControlLayout, iosControlLayout })
                picture?.SetActive(false);
            switch (Platform)
            {
                case Platforms.IOS or Platforms.ANDROID:
                    iosControlLayout?.SetActive(true);
                    break;
                case Platforms.SWITCH:
                    switchControlLayout?.SetActive(true);
                    break;
                default:
                    if (GamepadActive) xboxControlLayout?.SetActive(true);
                    else
                    {
                        keyboardControlLayout?.SetActive(true);
                        InitializeKeyboardMapOption();
                    }
                    break;
            }
        }

        void InitializeKeyboardMapOption()
        {
            var names = Enum.GetNames<KeyboardLayouts>().ToList();
            // The layout's number doubles as its place in the list of names, and SetKeyboardLayout
            // casts the index back the same way. This holds while the enum's values run from 0
            // without gaps. Without a save it is QWERTY.
            int current = (int)(GameSave.CurrentSave?.KeyboardLayout ?? KeyboardLayouts.QWERTY);
            keyboardMapSelection?.InitalizeArrowDisplay(names, SetKeyboardLayout, current);
            ShowKeyCaptions((KeyboardLayouts)current);
        }

        void ControllerChanged(Event e)
        {
            // The other platforms have one fixed picture, whatever controller comes or goes.
            if (Platform != Platforms.PC) return;
            xboxControlLayout?.SetActive(GamepadActive);
            keyboardControlLayout?.SetActive(!GamepadActive);
        }

        public void SetKeyboardLayout(int index)
        {
            // Casting a number to an enum does not fail by itself, so a bad index is stopped here,
            // before the sound, the game manager or the captions.
            if (index < 0 || index >= Enum.GetValues<KeyboardLayouts>().Length)
            {
                Log.Error("Trying to set index for Keyboard layout outside of range.");
                return;
            }
            SoundEvents.Play("VILLAGEUI_RADIAL_SELECT");
            var layout = (KeyboardLayouts)index;
            GameManager.Instance?.SetKeyboardLayout(layout);
            ShowKeyCaptions(layout);
        }

        void ShowKeyCaptions(KeyboardLayouts layout)
        {
            // The captions name the keys at the same physical places: where QWERTY has W and A,
            // AZERTY has Z and Q. Any other layout gets W and A.
            bool azerty = layout == KeyboardLayouts.AZERTY;
            if (WText != null) WText.Text = azerty ? "Z" : "W";
            if (AText != null) AText.Text = azerty ? "Q" : "A";
        }

        public override void ControllerPress_Cancel()
        {
            // Goes through the button's own click, so cancel closes the screen only while the
            // button is open.
            if (closeButton != null && closeButton.ButtonOpen) closeButton.OnClick();
        }

        public void ClosePressed() => CloseMenu(null);
    }
}
