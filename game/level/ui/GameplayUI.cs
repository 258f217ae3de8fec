using Engine;
using Vantor.Level;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The hub of the level's screens: the level controller tells it which screen to show in each state.
    /// Minimal until its own issue lands: it has no screens of its own, so the calls of the level
    /// controller only reach the section-complete panel and the tutorial popup when a scene gives it
    /// them; the calls are virtual so that a scene or a test can see them.
    /// </summary>
    public class GameplayUI : Component
    {
        public LevelManager CurrentLevelManager { get; set; }
        public LevelSection CurrentLevelSection { get; set; }
        public Action OnPlayClicked;
        public Action OnBuildClicked;
        public ScoreDisplay StatsDisplay;
        public StageCompleteUI stageCompleteUI;
        public TutorialPopup TutorialPopupMenu;
        public int DebugToyPage { get; set; }

        /// <summary>True while build mode drags a toy; the camera does not pan then.</summary>
        public virtual bool DraggingMechanic => false;

        public virtual void InitializeGameplayUI(LevelManager levelManager)
        {
            CurrentLevelManager = levelManager;
            if (stageCompleteUI != null)
            {
                stageCompleteUI.InitializeMenu(this);
                stageCompleteUI.GameObject.SetActive(false);
            }
        }

        public virtual void InitializeNewLevelSection(LevelSection section)
        {
            CurrentLevelSection = section;
        }

        public virtual void SetStageCompleteActive(bool isActive)
        {
            if (stageCompleteUI == null) return;
            if (isActive)
            {
                stageCompleteUI.GameObject.SetActive(true);
                stageCompleteUI.OpenMenu(null, null);
            }
            else stageCompleteUI.CloseMenu(null);
        }

        public virtual void TearDown() { }
        public virtual void SetIntroActive(bool isActive) { }
        public virtual void SetBuildModeActive(bool isActive) { }
        public virtual void SetPlayModeActive(bool isActive) { }
        public virtual void SetFailScreenActive(bool isActive) { }
        public virtual void SetVictoryScreenActive(bool isActive) { }
        public virtual void ActivatePlayButton(bool isActive, bool playSFX) { }
        public virtual void ResetToyBarSelection() { }
        public virtual void ResetCursorPosition() { }
        public virtual void InitializeToySlots(List<GameObject> toys, bool startGesturesActive) { }
        public virtual void AddNewToy(GameObject toy) { }
        public virtual void ActivatePurchaseSlot(int cost) { }
        public virtual void DisablePurchaseSlot() { }
        public virtual void UpdateCoinCount(int count) { }
        public virtual void SetTimeValue(float timeLeft) { }
        public virtual void ResetScore() { }
        /// <summary>A scored record's floating number and HUD score. Minimal until its own issue lands: it shows nothing.</summary>
        public virtual void CreateScoringEvent(ScoringManager.ScoringRecord sr) { }
        public virtual void ResetDebugToysPage() => DebugToyPage = 0;
    }

    /// <summary>
    /// The level's heads-up display: score, timer, coins and goal. Minimal until its own issue lands: its
    /// switches show nothing yet; they are virtual so that a scene or a test can see them.
    /// </summary>
    public class ScoreDisplay : Component
    {
        public virtual void SetStatsBarActive(bool isActive) { }
        public virtual void SetScoreBoxActive(bool isActive) { }
        public virtual void SetTimeBoxActive(bool isActive) { }
        public virtual void SetPlayModeGoalCounterActive(bool isActive) { }
        public virtual void SetGoalTextActive(bool isActive) { }
    }
}
