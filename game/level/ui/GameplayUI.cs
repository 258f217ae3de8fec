using Engine;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The hub of the level's screens: the level controller tells it which screen to show in each state.
    /// It holds the build-mode screen and forwards the level's toy-bar calls to it. Minimal until its own
    /// issue lands: of the other screens only the section-complete panel and the tutorial popup are
    /// reached, when a scene gives it them (no HUD, score numbers, purchase screen or quit popup yet);
    /// the calls are virtual so that a scene or a test can see them.
    /// </summary>
    public class GameplayUI : Component
    {
        public const string NoCameraMessage = "Cannot find camera controller.", NoScoreManagerMessage = "Cannot find score manager.";

        public LevelManager CurrentLevelManager { get; set; }
        public LevelSection CurrentLevelSection { get; set; }
        public GameplayCameraController CameraController { get; private set; }
        public ScoringManager CurrentScoreManager { get; private set; }
        public Grid _MyGrid;
        public Action OnPlayClicked;
        public Action OnBuildClicked;
        public BuildModeUI buildModeUI;
        public ScoreDisplay StatsDisplay;
        public StageCompleteUI stageCompleteUI;
        public PopupMenu popupMenu;
        public TutorialPopup TutorialPopupMenu;
        public int DebugToyPage { get; set; }

        protected override void Awake()
        {
            CameraController = FindObjectOfType<GameplayCameraController>();
            if (CameraController == null) Log.Error(NoCameraMessage);
            CurrentScoreManager = FindObjectOfType<ScoringManager>();
            if (CurrentScoreManager == null) Log.Error(NoScoreManagerMessage);
        }

        /// <summary>The section's placement grid while its object is active, else the first grid of the scene, then kept.</summary>
        public Grid CurrentGrid
        {
            get
            {
                if (!_MyGrid || !_MyGrid.GameObject.ActiveInHierarchy) _MyGrid = FindObjectOfType<Grid>();
                return _MyGrid;
            }
        }

        /// <summary>True while build mode drags a toy; the camera does not pan then.</summary>
        public virtual bool DraggingMechanic => buildModeUI && (buildModeUI.BarDraggedMechanic || buildModeUI.MoveDraggedMechanic);

        /// <summary>The extra-slot purchase screen is open. Minimal until its own issue lands: there is no such screen yet.</summary>
        public virtual bool SafetySystemOpen => false;

        public bool PopupOpen => popupMenu && popupMenu.GameObject.ActiveInHierarchy && popupMenu.MenuWasOpened;

        public virtual void InitializeGameplayUI(LevelManager levelManager)
        {
            CurrentLevelManager = levelManager;
            if (buildModeUI)
            {
                buildModeUI.InitializeBuildMode(this);
                buildModeUI.GameObject.SetActive(false);
            }
            if (stageCompleteUI != null)
            {
                stageCompleteUI.InitializeMenu(this);
                stageCompleteUI.GameObject.SetActive(false);
            }
        }

        public virtual void InitializeNewLevelSection(LevelSection section)
        {
            CurrentLevelSection = section;
            _MyGrid = section ? section.SectionGrid : null;
            if (buildModeUI) buildModeUI.NewLevelSection();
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

        public virtual void TearDown()
        {
            if (buildModeUI) buildModeUI.TearDown();
        }

        /// <summary>Shows and opens the build-mode screen, or closes it when it is open.</summary>
        public virtual void SetBuildModeActive(bool isActive)
        {
            if (!buildModeUI) return;
            if (isActive)
            {
                buildModeUI.GameObject.SetActive(true);
                buildModeUI.OpenMenu(null, null);
            }
            else if (buildModeUI.GameObject.ActiveSelf && buildModeUI.MenuWasOpened) buildModeUI.CloseMenu(null);
        }

        public virtual void ActivatePlayButton(bool isActive, bool playSFX)
        {
            if (buildModeUI) buildModeUI.ActivatePlayButton(isActive, playSFX);
        }

        public virtual void ResetToyBarSelection()
        {
            if (buildModeUI) buildModeUI.ResetToySelectionIfRequired();
        }

        public virtual void ResetCursorPosition()
        {
            if (buildModeUI) buildModeUI.ResetCursorPosition();
        }

        public virtual void InitializeToySlots(List<GameObject> toys, bool startGesturesActive)
        {
            if (buildModeUI) buildModeUI.InitializeToySlots(toys, startGesturesActive);
        }

        public virtual void AddNewToy(GameObject toy)
        {
            if (buildModeUI) buildModeUI.AddNewToy(toy);
        }

        public virtual void ActivatePurchaseSlot(int cost)
        {
            if (buildModeUI) buildModeUI.ActivatePurchaseSlot(cost);
        }

        public virtual void DisablePurchaseSlot()
        {
            if (buildModeUI) buildModeUI.DisablePurchaseSlot();
        }

        /// <summary>Opens the extra-slot purchase at the cost. Minimal until its own issue lands: there is no such screen yet.</summary>
        public virtual void OpenSafetySystemDisplay(int cost) { }

        /// <summary>Asks whether to leave the level. Minimal until its own issue lands: there is no popup yet.</summary>
        public virtual void OpenQuitPopup() { }

        public virtual void SetIntroActive(bool isActive) { }
        public virtual void SetPlayModeActive(bool isActive) { }
        public virtual void SetFailScreenActive(bool isActive) { }
        public virtual void SetVictoryScreenActive(bool isActive) { }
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
