using System.Globalization;
using Engine;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>The card of a failed level (the section's time ran out): the title, the failure, back to the village or try again.</summary>
    public class GameplayFailUI : Menu
    {
        public const string FailTerm = "LEVEL/GOAL/FAIL/OutOfTime";

        public LocalizedText titleTextLoc;
        public LocalizedText failTextLoc;
        public RectTransform scoreDisplayParent;
        public UIMultiText finalScoreText;
        public UIMultiText goalScoreText;
        public UIButton townButton;
        public UIButton replayButton;
        public GameplayUI GameUI;

        Managers.LevelManager Level => GameUI ? GameUI.CurrentLevelManager : null;

        protected override void Start()
        {
            if (townButton != null) townButton.OnClickCallback = ReturnToTown;
            if (replayButton != null) replayButton.OnClickCallback = Replay;
        }

        public void InitializeFailScreen(GameplayUI gameUI)
        {
            GameUI = gameUI;
            titleTextLoc?.SetTerm(MenuHelper.GetLevelTerms(Level ? Level.CurrentLevelData?.Level_Key : null).name);
        }

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            failTextLoc?.SetTerm(FailTerm);
        }

        /// <summary>Each button acts once: the screen is no longer active while it closes.</summary>
        public void ReturnToTown()
        {
            if (!IsActive) return;
            IsActive = false;
            if (Level) Level.QuitLevel();
        }

        public void Replay()
        {
            if (!IsActive) return;
            IsActive = false;
            if (Level) Level.ReturnToBuildMode();
        }

        public override void ControllerPress_Cancel()
        {
            if (replayButton != null && replayButton.ButtonOpen) replayButton.OnClick();
        }

        public override void ControllerPress_SpecialAction1()
        {
            if (townButton != null && townButton.ButtonOpen) townButton.OnClick();
        }

        /// <summary>The run's score beside the level's goal score.</summary>
        public void SetScoreFail()
        {
            MenuLayout.SetShown(scoreDisplayParent, true);
            int score = GameUI && GameUI.CurrentScoreManager ? GameUI.CurrentScoreManager.currentScore : 0;
            finalScoreText?.SetText(score.ToString(CultureInfo.InvariantCulture));
            goalScoreText?.SetText((Level ? Level.CurrentLevelData?.Goal_Score ?? 0 : 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A pause card a scene may carry: the level's name, a close button and a return button without an action.</summary>
    public class GameplayPauseMenu : Menu
    {
        public GameplayUI GameplayUI;
        public TextLabel pauseLevelName;
        public UIButton returnButton;
        public UIButton closeButton;
        /// <summary>Kept for whoever opens the card; nothing calls it.</summary>
        public Action QuitCallback;

        protected override void Start()
        {
            if (returnButton != null) returnButton.OnClickCallback = ReturnToTown;
            if (closeButton != null) closeButton.OnClickCallback = ClosePauseMenu;
        }

        public void InitializePauseMenu(GameplayUI gameplayUI) => GameplayUI = gameplayUI;

        public void InitializePauseMenu(string levelName, Action quitCallback)
        {
            if (pauseLevelName != null) pauseLevelName.Text = levelName ?? "";
            QuitCallback = quitCallback;
        }

        /// <summary>Left without an action: the game never opens this card, so where it would lead is undecided.</summary>
        public void ReturnToTown() { }

        public void ClosePauseMenu() => CloseMenu(null);

        public override void ControllerPress_Start() => ClosePauseMenu();

        public override void ControllerPress_Cancel()
        {
            ClosePauseMenu();
            IsActive = false;
        }

        public override void ControllerPress_SpecialAction1() => IsActive = false;
    }
}
