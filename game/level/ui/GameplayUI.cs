using Engine;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The hub of the level's screens: the level controller tells it which screen to show in each state.
    /// It holds the build-mode screen and forwards the level's toy-bar calls to it, the screens of the
    /// other states, the extra-slot purchase, the HUD and the floating score numbers; the calls are
    /// virtual so that a scene or a test can see them.
    /// </summary>
    public partial class GameplayUI : Component
    {
        public const string BuildModeLogLine = "Build mode is open";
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

        /// <summary>The extra-slot purchase screen is open.</summary>
        public virtual bool SafetySystemOpen => safetyMenu && safetyMenu.GameObject.ActiveSelf && safetyMenu.MenuWasOpened;

        public virtual void InitializeGameplayUI(LevelManager levelManager)
        {
            CurrentLevelManager = levelManager;
            if (buildModeUI)
            {
                buildModeUI.InitializeBuildMode(this);
                buildModeUI.GameObject.SetActive(false);
            }
            InitializeScreens();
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

        /// <summary>On: the scoring view is reset, the goal box filled for the level's goal and the screen opened; off: closed when it is open.</summary>
        public virtual void SetBuildModeActive(bool isActive)
        {
            if (isActive)
            {
                ResetScoringView();
                InitializeGoalUI(CurrentLevelManager ? CurrentLevelManager.CurrentGoal : null);
                Log.Info(BuildModeLogLine);
            }
            SetScreen(buildModeUI, isActive);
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


        public virtual void ResetDebugToysPage() => DebugToyPage = 0;
    }
}
