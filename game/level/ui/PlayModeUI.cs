using Engine;
using Engine.Input;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The screen of a play run: the button back to build mode. A press of it returns at once on a
    /// computer with mouse and keys; on phones and with a pad it must be held for a second.
    /// </summary>
    public class PlayModeUI : Menu
    {
        public const float HoldSeconds = 1f;           // holding the build button this long returns to build mode
        public const string OpenedLogLine = "The play-mode screen is open";

        public GameplayUI GameplayUI;
        public UIButton buildModeButton;
        public UIHoldButton buildModeHoldButton;

        static bool ControllerConnected => MyInputManager.Instance?.ControllerConnected == true;

        public void InitializePlayMenu(GameplayUI gameplayUI)
        {
            GameplayUI = gameplayUI;
            if (buildModeButton != null) buildModeButton.OnClickCallback = BuildButtonPressed;
            buildModeHoldButton?.InitializeButton(HoldSeconds, OnBuildHoldComplete, false);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            buildModeButton?.Open(false);
            Log.Info(OpenedLogLine);
        }

        public override void CloseMenuActions()
        {
            base.CloseMenuActions();
            buildModeButton?.Close(false);
            buildModeHoldButton?.ResetButton();
        }

        /// <summary>A plain press works only on a computer without a pad; a tap on a phone does nothing.</summary>
        public void BuildButtonPressed()
        {
            var platform = GameManager.Instance != null ? GameManager.Instance.CurrentPlatform : Platforms.PC;
            if (platform is Platforms.IOS or Platforms.ANDROID || ControllerConnected) return;
            if (!IsActive || buildModeButton == null || !buildModeButton.ButtonOpen) return;
            GameplayUI?.OnBuildClicked?.Invoke();
        }

        public void OnPointerDown()
        {
            if (buildModeHoldButton != null) buildModeHoldButton.HoldingButton = true;
        }

        public void OnPointUp()
        {
            if (buildModeHoldButton != null) buildModeHoldButton.HoldingButton = false;
        }

        /// <summary>With a pad, the play-mode toggle holds the ring while it is down.</summary>
        public override void ControllerMenuUpdate(InputPlayer player)
        {
            if (player == null || buildModeHoldButton == null || !ControllerConnected) return;
            const int toggle = InputConsts.Action.Gameplay.TOGGLE_PLAYMODE;
            if (player.GetButtonDown(toggle)) buildModeHoldButton.HoldingButton = true;
            else if (player.GetButtonUp(toggle)) buildModeHoldButton.HoldingButton = false;
        }

        public void OnBuildHoldComplete()
        {
            if (IsActive && buildModeButton != null && buildModeButton.ButtonOpen) GameplayUI?.OnBuildClicked?.Invoke();
        }
    }

    /// <summary>Hands the build button's pointer presses to the play-mode screen's hold.</summary>
    public class BuildHoldPointer : Component, IPointerDownHandler, IPointerUpHandler
    {
        public PlayModeUI playModeUI;

        public void OnPointerDown(PointerEventData eventData) => playModeUI?.OnPointerDown();

        public void OnPointerUp(PointerEventData eventData) => playModeUI?.OnPointUp();
    }
}
