/*
 * Fills and runs the card shown before a section is played, reading the level and its goal through
 * the hub handed to InitializeIntro. Opening goes in two steps: OpenMenuActions clears the press
 * latch and refills the card through SetUpData, and MenuOpenedComplete later opens the play
 * button. PlayPressed closes that button and hands control to the level manager's EnterBuildMode.
 * The hub must be set before the card opens, because without it the goal is null and SetUpData
 * stops at its error log.
 */
using System.Globalization;
using Engine;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The card at the start of every section: the level's title, the goal's icon, title and description,
    /// on story levels the stage count, and the play button that takes the level into build mode.
    /// </summary>
    public class GameplayIntro : Menu
    {
        public const string NoGoalMessage = "No goal set";
        public const string OpenedLogLine = "The level's intro card is open";

        public GameplayUI GameplayUI;
        public UIMultiText levelTitleText;
        public Image goalIconImg;
        public TextLabel goalTypeText;
        public LocalizedText goalTypeLoc;
        public LocalizedText goalDescriptionLoc;
        public LocalizationParams goalParam;
        public RectTransform stageCountParent;
        public LocalizationParams stagesParam;
        public UIButton playButton;
        /// <summary>The play button was used in this opening.</summary>
        public bool ButtonPressed;

        protected override void Start()
        {
            if (playButton != null) playButton.OnClickCallback = PlayPressed;
        }

        public void InitializeIntro(GameplayUI gameplayUI) => GameplayUI = gameplayUI;

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            ButtonPressed = false;
            var level = GameplayUI ? GameplayUI.CurrentLevelManager : null;
            SetUpData(level ? level.CurrentLevelData : null, level ? level.CurrentGoal : null);
        }

        /// <summary>
        /// A goal is required, level data is not. With a null goal the method returns before it
        /// touches a widget, so the card keeps the content of its previous filling; null level data
        /// only yields a null key and hides the stage count.
        /// </summary>
        public void SetUpData(RawLevelData levelData, LevelGoalBase goal)
        {
            if (goal == null)
            {
                Log.Error(NoGoalMessage);
                return;
            }
            var info = MenuManager.Instance != null ? MenuManager.Instance.GetGoalIcons(goal.GoalType) : default;
            string key = levelData?.Level_Key;
            levelTitleText?.SetTerm(MenuHelper.GetLevelTerms(key).name);
            if (goalIconImg != null)
            {
                goalIconImg.Sprite = info.GoalIcon;
                goalIconImg.Color = info.GoalColor;
            }
            bool story = levelData?.IsStoryChallenge == true;
            MenuLayout.SetShown(stageCountParent, story);
            if (story && stagesParam != null)
            {
                // StageId counts from zero, so id 1 is shown as stage 2.
                stagesParam.SetParameterValue("COUNT1", (GameSave.CurrentSave.StageId + 1).ToString(CultureInfo.InvariantCulture));
                stagesParam.SetParameterValue("COUNT2", SectionCount(key).ToString(CultureInfo.InvariantCulture));
            }
            goalTypeLoc?.SetTerm(MenuHelper.GetGoalTitleTerm(goal.GoalType));
            if (goalTypeText != null) goalTypeText.Color = info.GoalColor;
            goalDescriptionLoc?.SetTerm(MenuHelper.GetGoalStartTerm(goal.GoalType));
            // Only these goal types fill a parameter; for the others goalParam keeps the values it
            // had.
            switch (goal.GoalType)
            {
                case LevelGoalType.TriggerZone:
                case LevelGoalType.Escort:
                    // An empty extra stays empty here; only the HUD falls back to a generic word.
                    goalParam?.SetParameterValue("ITEM", GameLanguages.Find(goal.Goal_Extra) ?? goal.Goal_Extra ?? "");
                    break;
                case LevelGoalType.Score:
                    // A goal typed Score that is not a ScoreGoal shows 0 points instead of failing
                    // on the cast.
                    int target = goal is ScoreGoal score ? score.ScoreTarget : 0;
                    goalParam?.SetParameterValue("POINTS", target.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }

        /// <summary>The sections of the level being played, else of its catalogue rows.</summary>
        int SectionCount(string levelKey)
        {
            var level = GameplayUI ? GameplayUI.CurrentLevelManager : null;
            // Zero sections from the running level counts as unknown and sends the question to the
            // catalogue; a level that reports 3 gives 3 without that lookup.
            return level && level.TotalLevelSections > 0 ? level.TotalLevelSections : DataManager.GetSectionsForLevel(levelKey).Count;
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            // Confirm on the controller checks ButtonOpen, so a press made while the card is still
            // opening does nothing until this call.
            playButton?.Open(false);
            Log.Info(OpenedLogLine);
        }

        /// <summary>Once per opening: a second press while the button closes does nothing.</summary>
        public void PlayPressed()
        {
            if (ButtonPressed) return;
            // Set before the two calls below, so a press raised from inside either of them is
            // already rejected; only the next opening clears it.
            ButtonPressed = true;
            playButton?.Close(false);
            var level = GameplayUI ? GameplayUI.CurrentLevelManager : null;
            if (level) level.EnterBuildMode();
        }

        public override void ControllerPress_Confirm()
        {
            if (playButton != null && playButton.ButtonOpen) playButton.OnClick();
        }
    }
}
