/*
 * Runs a level scene as a table of states, each with a start, an update and an end hook that
 * ChangeState swaps and Update drives once a frame. After a short delay Loading finds the level
 * row, the sections and the hero and starts GenerateToyPool, whose _LoadingComplete flag lets it
 * go on to Setup. Setup activates the section, rolls the bar, creates the goal and moves straight
 * to Intro, from which EnterBuildMode leads on. NextSection either goes to LevelComplete or raises
 * CurrentSectionIndex and passes through SectionTransition, which reloads the pools and returns to
 * Setup. The save's StageId must follow CurrentSectionIndex, because Loading takes the index from
 * it; Exit puts it back to 0.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation.Skeletal;
using Engine.Tiles;
using Vantor.Level;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Navigation;
using Vantor.UI;

namespace Vantor.Managers
{
    /// <summary>
    /// The controller of one level scene: it loads the level's row and sections, creates the hero and
    /// drives the level through its states, from loading through build and play to the exit back to the
    /// story. Every change of state is announced with <see cref="LevelManagerStateChange"/> after the new
    /// state's start hook has run. This file holds the state machine and the states around the play of a
    /// section; the toy bar and the play run are in the other two parts of the class.
    /// </summary>
    public partial class LevelManager : Component
    {
        /// <summary>
        /// InstallerOf maps these values to their hooks, so a new state needs an entry there as
        /// well as here, or ChangeState refuses it.
        /// </summary>
        public enum StateMachineState
        {
            None = 0,
            Loading = 1,
            Setup = 2,
            Intro = 3,
            BuildMode = 4,
            PlayMode = 5,
            Death = 6,
            Fail = 7,
            WindDown = 8,
            SectionComplete = 9,
            LevelComplete = 10,
            /// <summary>
            /// Has no entry in InstallerOf, so ChangeState logs an error and stays in the current
            /// state; PauseGame does not use it either.
            /// </summary>
            Pause = 11,
            Exit = 12,
            SectionTransition = 13,
            Tutorial = 14,
        }

        /// <summary>One hook of a state: its start, its per-frame update or its end.</summary>
        public delegate void StateMachineStart();

        public const float StartDelay = 0.5f;          // engine seconds after the scene starts before Loading
        public const float LoadingDelaySeconds = 0.5f; // engine seconds after the pools are in before Setup
        public const float ExitSeconds = 0.75f;        // engine seconds the Exit state waits before None
        public const float DummyToyLifetime = 2f;      // engine seconds before the warm-up toy is destroyed
        public static readonly Vector3 DummyToyPosition = new(50f, 50f, 0f);
        public const string SafetyTutorialPath = Tutorials.SafetySystem;

        public GameplayUI GameUI { get; private set; }
        public GameplayCameraController CameraController { get; private set; }
        public Grid MyGrid { get; private set; }
        public ScoringManager _ScoringManager;
        public PlayerScript playerPrefab;
        public PlayerScript Player { get; set; }
        public Vector3 _InitialPlayerPosition;
        /// <summary>
        /// Stays zero until InitializePlayer finds a skeleton under the hero, so zero means that no
        /// scale was recorded.
        /// </summary>
        public Vector3 _InitialPlayerScale = Vector3.Zero;
        public Transform _playerSkeletonTransform;
        public float playmodeEndBuffer = 3f;           // pausable seconds between running out of time and failing

        /// <summary>The section being played.</summary>
        public LevelSection CurrentLevelSection { get; set; }
        /// <summary>
        /// Indexed by section ordinal. It is filled once by LoadLevelSections and kept from then
        /// on, since the sections are inactive afterwards and a second search for active ones would
        /// miss them.
        /// </summary>
        public LevelSection[] _levelSections;
        public LevelSection[] LoadedSections => _levelSections;
        public List<RawLevelSection> sections = new();
        /// <summary>
        /// Counts from 0. GenerateToyPool and CompilePools read it to pick a section's pools, so it
        /// has to be set before either of them runs.
        /// </summary>
        public int CurrentSectionIndex { get; set; }
        public bool ShowCombineCoins;
        /// <summary>
        /// Coins of the current section only: SectionTransition adds them to the save and Setup
        /// then starts again at 0.
        /// </summary>
        public int CollectedCoinCount { get; set; }
        public RawLevelData CurrentLevelData { get; private set; }
        public GameObject DummyToy;

        public float _LoadingDelay;
        /// <summary>
        /// The handshake with GenerateToyPool: a state clears it, starts the coroutine and waits in
        /// its update hook until the coroutine sets it.
        /// </summary>
        public bool _LoadingComplete;
        public bool _PreviousControllerState;
        public float _ExitTime;

        /// <summary>
        /// Already reads Loading before anything runs, while the hooks are still null. The first
        /// real change is therefore recorded as Loading to Loading.
        /// </summary>
        StateMachineState _CurrentState = StateMachineState.Loading;
        StateMachineState _PreviousState = StateMachineState.Loading;
        StateMachineStart _StateMachineStart, _StateMachineUpdate, _StateMachineEnd;

        public StateMachineState CurrentState => _CurrentState;
        public int TotalLevelSections => _levelSections?.Length ?? 0;

        // ---- creation, start, per frame, destruction ----

        protected override void Awake()
        {
            // Replaces the field's initial 8 with the smaller of the two remote values: 6 slots
            // with a maximum of 10 gives 6, and 12 with the same maximum gives 10.
            _MaxDisplaySafetyChoices = Math.Min(RemoteSettingsManager.SafetySystemSlots, RemoteSettingsManager.MaxSafetySystemSlots);
            GameUI = FindObjectOfType<GameplayUI>();
            if (GameUI == null) Log.Error("No gameplay UI found in the scene.");
            CameraController = FindObjectOfType<GameplayCameraController>();
            if (CameraController == null) Log.Error("Cannot find camera controller");
            _ScoringManager = FindObjectOfType<ScoringManager>();
            if (_ScoringManager == null) Log.Error("No scoring manager found in scene.");
            if (GameManager.Instance != null) GameManager.Instance.CurrentLevelManager = this;
            // In a level the mouse is a finger: it pans the camera and drags toys.
            Engine.Input.Input.SimulateTouchWithMouse = true;
        }

        protected override void Start() => Invoke(StateMachineInitialization, StartDelay);

        /// <summary>
        /// The state's hook runs first and may change state, so the skip below it acts on whatever
        /// state is current by then.
        /// </summary>
        protected override void Update()
        {
            _StateMachineUpdate?.Invoke();
            // The developer's skip: a long press of the drawing tool's selection-down action.
            const int Skip = InputConsts.Action.Draw_Tool.SELECTION_DOWN;
            var game = GameManager.Instance;
            var input = MyInputManager.Instance;
            // The action is looked up before the button is asked about, so an input setup without
            // it simply has no skip. NextSection is then called whatever the state, in developer
            // mode only.
            if (game != null && game.DEBUGMODE && input?.Player != null && Engine.Input.InputService.Current.FindAction(Skip) != null
                && input.Player.GetButtonLongPressDown(Skip))
                NextSection();
        }

        protected override void OnDestroy()
        {
            // A level left from build mode (another level entered, the title) never reaches its exit; its
            // goal would stay on the persistent bus and keep the whole section alive through its toys.
            ReplaceGoal(null);
            // Forgets the level that was entered, so a level scene started later with none entered
            // finds its row by scene name in LoadLevelData.
            if (GameManager.Instance != null) GameManager.Instance.CurrentLevelData = null;
            playerPrefab = null;
            Engine.Input.Input.SimulateTouchWithMouse = false;
        }

        public virtual void StateMachineInitialization() => ChangeState(StateMachineState.Loading);

        // ---- the state machine ----

        /// <summary>The installer of each state's three hooks; a state without one cannot be entered.</summary>
        Action InstallerOf(StateMachineState state) => state switch
        {
            StateMachineState.None => SetNullState,
            StateMachineState.Loading => SetLoadingState,
            StateMachineState.Setup => SetSetupState,
            StateMachineState.Intro => SetIntroState,
            StateMachineState.BuildMode => SetBuildModeState,
            StateMachineState.PlayMode => SetPlayState,
            StateMachineState.Death => SetDeathState,
            StateMachineState.Fail => SetFailState,
            StateMachineState.WindDown => SetWindDownState,
            StateMachineState.SectionComplete => SetSectionCompleteState,
            StateMachineState.LevelComplete => SetLevelCompleteState,
            StateMachineState.Exit => SetExitState,
            StateMachineState.SectionTransition => SetSectionTransitionState,
            StateMachineState.Tutorial => SetTutorialState,
            _ => null,
        };

        /// <summary>
        /// This and the setters below only install hooks. They run no end or start hook and leave
        /// CurrentState as it is, so a real change of state has to go through ChangeState.
        /// </summary>
        public void SetNullState() => SetHooks(null, null, null);
        public void SetLoadingState() => SetHooks(LoadingStateStart, LoadingStateUpdate, LoadingStateEnd);
        public void SetSetupState() => SetHooks(SetupStateStart, SetupStateUpdate, SetupStateEnd);
        public void SetIntroState() => SetHooks(IntroStateStart, IntroStateUpdate, IntroStateEnd);
        public void SetBuildModeState() => SetHooks(BuildModeStateStart, BuildModeStateUpdate, BuildModeStateEnd);
        public void SetPlayState() => SetHooks(PlayStateStart, PlayStateUpdate, PlayStateEnd);
        public void SetDeathState() => SetHooks(DeathStateStart, DeathStateUpdate, DeathStateEnd);
        public void SetFailState() => SetHooks(FailStateStart, FailStateUpdate, FailStateEnd);
        public void SetWindDownState() => SetHooks(WindDownStateStart, WindDownStateUpdate, WindDownStateEnd);
        public void SetSectionCompleteState() => SetHooks(SectionCompleteStateStart, SectionCompleteStateUpdate, SectionCompleteStateEnd);
        public void SetLevelCompleteState() => SetHooks(LevelCompleteStateStart, LevelCompleteStateUpdate, LevelCompleteStateEnd);
        public void SetExitState() => SetHooks(ExitStateStart, ExitStateUpdate, ExitStateEnd);
        public void SetSectionTransitionState() => SetHooks(SectionTransitionStateStart, SectionTransitionStateUpdate, SectionTransitionStateEnd);
        public void SetTutorialState() => SetHooks(TutorialStateStart, TutorialStateUpdate, TutorialStateEnd);

        /// <summary>
        /// Replaces all three hooks together, so none of the old state's survives into the new one.
        /// Null is allowed because each hook is invoked with a null check.
        /// </summary>
        void SetHooks(StateMachineStart start, StateMachineStart update, StateMachineStart end)
        {
            _StateMachineStart = start;
            _StateMachineUpdate = update;
            _StateMachineEnd = end;
        }

        /// <summary>
        /// Ends the current state, installs and starts the new one, then announces the change as it stands
        /// after that start (a start that changes state again is announced from the inner change first).
        /// A state without hooks is refused and nothing changes.
        /// </summary>
        public void ChangeState(StateMachineState newState)
        {
            // Looked up before the old state's end hook runs, so a refused state leaves the
            // current one running untouched.
            var install = InstallerOf(newState);
            if (install == null)
            {
                Log.Error(newState + " : This state is not in ChangeState");
                return;
            }
            // Runs while CurrentState still names the state being left.
            _StateMachineEnd?.Invoke();
            install();
            // Both fields are set before the start hook because hooks read them: ExitStateStart
            // looks at _PreviousState to learn which state the level was left from.
            _PreviousState = _CurrentState;
            _CurrentState = newState;
            _StateMachineStart?.Invoke();
            // Reads the fields after the start hook. When Loading enters Setup, whose start goes
            // on to Intro, the inner call announces Setup to Intro and this outer one then
            // announces the same pair again, so listeners must cope with a repeat.
            EventManager.Instance?.Fire(new LevelManagerStateChange(_PreviousState, _CurrentState));
        }

        /// <summary>
        /// Runs the update hook in addition to the frame's own call. A hook that counts time, such
        /// as LoadingStateUpdate, then subtracts the frame time twice.
        /// </summary>
        public void UpdateState() => _StateMachineUpdate?.Invoke();

        /// <summary>
        /// ChangeState makes the state just left the new previous one, so calling this twice in a
        /// row goes back and forth between two states.
        /// </summary>
        public void ReturnToPreviousState() => ChangeState(_PreviousState);

        public void QuitLevel() => ChangeState(StateMachineState.Exit);

        /// <summary>
        /// Takes the section index from the save, then goes directly to build mode. It does not
        /// pass through Setup, where the section is loaded, the bar is rolled and the count of
        /// bought slots is zeroed.
        /// </summary>
        public void ResetLevel()
        {
            CurrentSectionIndex = GameSave.CurrentSave.StageId;
            ChangeState(StateMachineState.BuildMode);
        }

        public void ReturnToBuildMode() => ChangeState(StateMachineState.BuildMode);

        public void ResetSection() => ChangeState(StateMachineState.BuildMode);

        /// <summary>
        /// Changes no state: it hides the controller visual and later restores what was showing.
        /// Each pause overwrites the remembered value, so a call with true should be followed by
        /// one with false before the next pause.
        /// </summary>
        public void PauseGame(bool isPaused)
        {
            var game = GameManager.Instance;
            if (game == null) return;
            if (isPaused)
            {
                _PreviousControllerState = game.InputVisualController != null && game.InputVisualController.ActiveInHierarchy;
                game.ActivateController(false);
            }
            else game.ActivateController(_PreviousControllerState);
        }

        // ---- Loading ----

        void LoadingStateStart()
        {
            GameManager.Instance?.ActivateController(false);
            // Cleared before LoadLevelData starts the pool coroutine; cleared afterwards, it could
            // wipe out the coroutine's signal and leave the level waiting in Loading.
            _LoadingComplete = false;
            ReturnedToBuildMode = false;
            CurrentSectionIndex = GameSave.CurrentSave.StageId;
            // Without a level row the flag stays false, so LoadingStateUpdate never moves on while
            // the game returns to the main menu.
            if (!LoadLevelData()) return;
            // All sections are switched off here, and LoadLevelSection later activates just the
            // one to be played. This has to follow LoadLevelData, which collects only active
            // sections.
            foreach (var section in _levelSections) section.GameObject.SetActive(false);
            InitializePlayer();
            CollectedCoinCount = 0;
            if (GameUI != null)
            {
                GameUI.InitializeGameplayUI(this);
                // Assigned rather than added, so entering Loading again replaces the handlers
                // instead of stacking them.
                GameUI.OnPlayClicked = () => ChangeState(StateMachineState.PlayMode);
                GameUI.OnBuildClicked = () => ChangeState(StateMachineState.BuildMode);
            }
            _LoadingDelay = LoadingDelaySeconds;
            if (GameManager.Instance?.CurrentPlatform == Platforms.SWITCH) Screen.VSync = true;
        }

        void LoadingStateUpdate()
        {
            if (!_LoadingComplete) return;
            // The delay starts to run only once the pools are in: at 0.02 seconds a frame, 0.5
            // seconds adds about 25 frames after the last pool has loaded.
            _LoadingDelay -= Time.DeltaTime;
            if (_LoadingDelay <= 0f) ChangeState(StateMachineState.Setup);
        }

        void LoadingStateEnd() { }

        /// <summary>
        /// The level's row (the one the game manager entered, else the scene's own), then its sections and
        /// pools; false when there is no row at all, and the game goes back to the main menu.
        /// </summary>
        bool LoadLevelData()
        {
            var entered = GameManager.Instance?.CurrentLevelData;
            RawLevelData byScene = GameObject.Scene != null ? DataManager.GetLevel(GameObject.Scene.Name) : null;
            // An entered row with a key wins, then the row named after the scene. An entered row
            // without a key is used only when the scene has none, because a key is needed to look
            // up sections and pools.
            if (entered != null && !string.IsNullOrEmpty(entered.Level_Key)) CurrentLevelData = entered;
            else if (byScene != null) CurrentLevelData = byScene;
            else if (entered != null) CurrentLevelData = entered;
            else
            {
                Log.Error("Cannot find any level data to load.");
                GameManager.Instance?.ReturnToMainMenu();
                return false;
            }
            LoadLevelSections();
            // Depends on CurrentLevelData and CurrentSectionIndex, which are both set by now.
            StartCoroutine(GenerateToyPool());
            DataManager.UpdateLevelStatus(CurrentLevelData.Level_Key, LevelStatus.Played);
            _playerTierBeforeCurrentRun = DataManager.GetStarsForLevel(CurrentLevelData.Level_Key);
            return true;
        }

        /// <summary>The scene's active sections in sibling order, each given its catalogue row by ordinal.</summary>
        void LoadLevelSections()
        {
            if (_levelSections != null) return;
            // Sibling order decides which section is number 0, 1 and so on, so reordering the
            // sections in the scene changes which row each one receives.
            _levelSections = FindObjectsOfType<LevelSection>()
                .Where(s => s.IsActiveAndEnabled)
                .OrderBy(s => s.Transform.GetSiblingIndex())
                .ToArray();
            sections = DataManager.GetSectionsForLevel(CurrentLevelData.Level_Key);
            // Too few rows are only reported, and the rows that do exist are still assigned.
            if (sections.Count < _levelSections.Length)
                Log.Error("Level sections not found in data, go add them to the data sheet in Level_Section,ABORT ABORT");
            foreach (var row in sections)
            {
                // With three sections, ordinals 0 to 2 are accepted and 3 or -1 is skipped. If two
                // rows share an ordinal, the later one replaces the earlier.
                if (row.Section_Ordinal < 0 || row.Section_Ordinal >= _levelSections.Length)
                {
                    Log.Error($"Level {CurrentLevelData.Level_Key} has a section row with ordinal {row.Section_Ordinal} but no section {row.Section_Ordinal} in its scene; the row is skipped");
                    continue;
                }
                _levelSections[row.Section_Ordinal].RawSectionData = row;
            }
        }

        /// <summary>Creates the hero once, under this object, and remembers its skeleton's scale.</summary>
        public bool InitializePlayer()
        {
            if (Player) return true;
            // Without a template Player stays null and the level still loads, which is why later
            // code tests Player before using it.
            if (!playerPrefab)
            {
                Log.Error("The level has no hero template to create the hero from");
                return true;
            }
            Player = Instantiate(playerPrefab, Transform);
            var skeleton = Player.GetComponentInChildren<SkeletonAnimation>(true);
            if (skeleton)
            {
                _playerSkeletonTransform = skeleton.Transform;
                _InitialPlayerScale = skeleton.Transform.LocalScale;
            }
            return true;
        }

        // ---- Setup ----

        void SetupStateStart()
        {
            // The index comes from the save and may not fit this scene. With three sections a
            // stored 3 becomes 0, and the save is corrected along with it so the two stay equal.
            if (CurrentSectionIndex < 0 || CurrentSectionIndex >= TotalLevelSections)
            {
                CurrentSectionIndex = 0;
                GameSave.CurrentSave.StageId = 0;
            }
            // The section has to be loaded first because SectionGoalType and GenerateGoal read
            // CurrentLevelSection. With no sections, null is passed, LoadLevelSection logs it, and
            // Setup carries on.
            LoadLevelSection(TotalLevelSections > 0 ? _levelSections[CurrentSectionIndex] : null);
            // Placed toys are destroyed and their buttons freed before the new roll, so
            // PlayedAllToys does not count toys from the previous section against the new bar.
            ResetToys();
            SetToySlots();
            if (CurrentLevelData != null) MusicManager.Instance?.PlayRandomMusic(CurrentLevelData.Biome.ToString(), 0f, false, false);
            else Log.Error("No level data assigned.");
            // Extra slots are priced per section, so each Setup starts again at the first price.
            _CurrentSafetySlotsPurchased = 0;
            // Safe to zero after a transition because SectionTransitionStateStart has already
            // added the coins to the save. With 100 saved and 12 collected, the combined count
            // reads 112 both before and after.
            CollectedCoinCount = 0;
            if (GameUI != null)
            {
                GameUI.UpdateCoinCount(GetCoinCount());
                GameUI.InitializeNewLevelSection(CurrentLevelSection);
                GameUI.InitializeToySlots(_FinalToySelection, false);
                bool story = CurrentLevelData?.IsStoryChallenge == true;
                GameUI.StatsDisplay?.SetScoreBoxActive(!story);
                GameUI.StatsDisplay?.SetTimeBoxActive(CurrentLevelData?.Time_Limit_Seconds > 0f);
                OfferFirstSafetySlot(story);
            }
            // Created after the roll so that ResetGoal sees the new bar. The new goal may already
            // be listening when ReplaceGoal destroys the old one, so DestroyGoal must remove only
            // its own listeners.
            ReplaceGoal(GenerateGoal(SectionGoalType(), 0f, null));
            // Setup finishes within its own start hook, so its update hook does not run on this
            // path.
            ChangeState(StateMachineState.Intro);
        }

        void SetupStateUpdate() { }

        void SetupStateEnd() { }

        /// <summary>Activates a section and puts the exit, the camera, the hero and the grid on it.</summary>
        public bool LoadLevelSection(LevelSection newSection)
        {
            if (!newSection)
            {
                Log.Error("New level section is null.");
                return false;
            }
            // After NextSection this is already newSection, in which case the activation just
            // below simply turns it on.
            if (CurrentLevelSection) CurrentLevelSection.GameObject.SetActive(false);
            CurrentLevelSection = newSection;
            newSection.GameObject.SetActive(true);
            // Called with the section already active and before its exit, start location and grid
            // are read from it.
            newSection.InitializeLevelSection();
            CurrentExitNode = newSection.LevelExitNode;
            if (DummyToy)
            {
                // A throwaway toy placed under the section and destroyed after DummyToyLifetime;
                // it is never entered in _PlacedToys, so it does not count as placed.
                var warmUp = Instantiate(DummyToy, DummyToyPosition, Quaternion.Identity, newSection.Transform);
                Destroy(warmUp, DummyToyLifetime);
            }
            if (CameraController) CameraController.InitializeLevelSection(newSection);
            _InitialPlayerPosition = newSection.PlayerStartLocation ? newSection.PlayerStartLocation.Position : Vector3.Zero;
            if (Player)
            {
                Player.Transform.Position = _InitialPlayerPosition;
                // The start position is stored on the hero as well as applied to its transform, so
                // both must change together if the start location does.
                Player.startPosition = _InitialPlayerPosition;
                Player.DisallowedAbilities = newSection.RawSectionData.GetDisalloweAbilities();
            }
            MyGrid = newSection.SectionGrid;
            // Setup makes this same call again shortly afterwards, so the UI must accept being
            // initialized twice for one section.
            GameUI?.InitializeNewLevelSection(newSection);
            return true;
        }

        /// <summary>The goal type of the current section's row, Score when it names none.</summary>
        LevelGoalType SectionGoalType()
        {
            var text = CurrentLevelSection ? CurrentLevelSection.RawSectionData.Goal_Type : null;
            // Case matters, so "Score" parses and "score" does not. Missing text also fails and
            // falls back to Score, while a number in the text parses even if no goal type has that
            // value, which is what GenerateGoal's default branch catches.
            if (Enum.TryParse<LevelGoalType>(text, false, out var type)) return type;
            Log.Error("Invalid goal type reverting to score");
            return LevelGoalType.Score;
        }

        /// <summary>A replaced goal stops listening before it is dropped, so goals do not pile up on the bus.</summary>
        void ReplaceGoal(LevelGoalBase goal)
        {
            // Also reached with null from OnDestroy, which drops the last goal without putting
            // another in its place.
            CurrentGoal?.DestroyGoal();
            CurrentGoal = goal;
        }

        /// <summary>The goal of a type, filled from the current section and the bar; the two data values are not used.</summary>
        public LevelGoalBase GenerateGoal(LevelGoalType type, float Data1, string Data2)
        {
            var row = CurrentLevelSection ? CurrentLevelSection.RawSectionData : null;
            string extra = row?.Goal_Extra;
            switch (type)
            {
                case LevelGoalType.TriggerZone:
                {
                    // ToysOnBar is given the bar list itself. SetToySlots clears and refills that
                    // list instead of creating a new one, and code that changes the bar should
                    // keep doing so.
                    var goal = new TriggerZoneGoal { GoalType = type, Goal_Extra = extra, GoalActionCount = 1, ToysOnBar = _FinalToySelection };
                    goal.TargetTrigger = CurrentLevelSection ? CurrentLevelSection.GetComponentInChildren<LevelTrigger>() : null;
                    // The goal's fields are filled in before it is reset, and it is reset before
                    // it starts listening, so no event reaches a goal that is only half set up.
                    goal.ResetGoal();
                    goal.RegisterGoalListening();
                    return goal;
                }
                case LevelGoalType.EnemyDefeat:
                {
                    var goal = new DefeatAllGoal { GoalType = type, Goal_Extra = extra, ToysOnBar = _FinalToySelection };
                    goal.ToysInLevel = CurrentLevelSection ? CurrentLevelSection.ExistingEntities : new List<EntityScript>();
                    goal.ResetGoal();
                    goal.RegisterGoalListening();
                    return goal;
                }
                case LevelGoalType.Score:
                    // Gets the scoring manager and a target instead of being registered here; the
                    // target is 0 when there is no level row.
                    return new ScoreGoal { GoalType = type, Goal_Extra = extra, ScoreManager = _ScoringManager, ScoreTarget = CurrentLevelData?.Goal_Score ?? 0 };
                case LevelGoalType.Open:
                {
                    var goal = new OpenGoal { GoalType = type, Goal_Extra = extra };
                    goal.RegisterGoalListening();
                    return goal;
                }
                case LevelGoalType.Escort:
                {
                    var goal = new TriggerZoneGoal { GoalType = type, Goal_Extra = extra, GoalActionCount = 1 };
                    goal.RegisterGoalListening();
                    return goal;
                }
                default:
                    Log.Error("Score not specified");
                    return new ScoreGoal { GoalType = type, Goal_Extra = extra, ScoreManager = _ScoringManager, ScoreTarget = CurrentLevelData?.Goal_Score ?? 0 };
            }
        }

        // ---- Intro and Tutorial ----

        void IntroStateStart()
        {
            var book = MenuManager.Instance?.BookMenu;
            if (book != null && book.GameObject.ActiveInHierarchy) book.TurnOffBook();
            GameUI?.SetIntroActive(true);
        }

        /// <summary>
        /// Nothing here leaves the intro; it lasts until something like EnterBuildMode changes the
        /// state.
        /// </summary>
        void IntroStateUpdate() { }

        void IntroStateEnd() => GameUI?.SetIntroActive(false);

        /// <summary>The intro's play button: a due tutorial first (the section's, else the first-time extra-slot one), then build mode.</summary>
        public void EnterBuildMode()
        {
            var sectionTutorial = CurrentLevelSection ? CurrentLevelSection.TutorialSequence : null;
            if (sectionTutorial != null)
            {
                // The popup needs its script before the state changes, because TutorialStateStart
                // opens it during that call. A section with its own tutorial returns here, so the
                // extra-slot tutorial waits for a section without one.
                ShowTutorial(sectionTutorial);
                ChangeState(StateMachineState.Tutorial);
                return;
            }
            var save = GameSave.CurrentSave;
            if (CurrentLevelData?.IsStoryChallenge != true && !save.SafetySystemTutorialPlayed)
            {
                var safety = Resources.Load<TutorialScriptableObject>(SafetyTutorialPath);
                if (safety != null)
                {
                    ShowTutorial(safety);
                    ChangeState(StateMachineState.Tutorial);
                    // Marked only when the tutorial was found. If loading fails the flag stays
                    // false, build mode starts, and the next entry tries again.
                    save.SafetySystemTutorialPlayed = true;
                    return;
                }
                Log.Error("Cannot load tutorial at: " + SafetyTutorialPath);
            }
            ChangeState(StateMachineState.BuildMode);
        }

        /// <summary>
        /// Only hands the pages to the popup; TutorialStateStart is what opens it. Without a popup
        /// it does nothing.
        /// </summary>
        void ShowTutorial(TutorialScriptableObject tutorial)
        {
            var popup = GameUI?.TutorialPopupMenu;
            if (popup != null) popup._TutorialScript = tutorial;
        }

        void TutorialStateStart()
        {
            var popup = GameUI?.TutorialPopupMenu;
            if (popup == null)
            {
                // Nothing can show the pages, so nothing would ever close them.
                Log.Error("The level's UI has no tutorial popup; build mode starts without the tutorial");
                ChangeState(StateMachineState.BuildMode);
                return;
            }
            popup.GameObject.SetActive(true);
            // The state's update hook is empty, so it is this callback that takes the level on to
            // build mode.
            popup.OpenMenu(null, () => ChangeState(StateMachineState.BuildMode));
        }

        void TutorialStateUpdate() { }

        void TutorialStateEnd() { }

        // ---- Fail and SectionComplete ----

        void FailStateStart()
        {
            var music = MusicManager.Instance;
            if (music != null)
            {
                // The playing track's name is read before the fail music starts, since afterwards
                // CurrentTrack would no longer give it.
                _CurrentMusicTrackName = music.CurrentTrack;
                music.PlayRandomMusic("Tally_Fail", 0f, false, false);
            }
            GameUI?.SetFailScreenActive(true);
        }

        void FailStateUpdate() { }

        void FailStateEnd() => GameUI?.SetFailScreenActive(false);

        void SectionCompleteStateStart() => GameUI?.SetStageCompleteActive(true);

        void SectionCompleteStateUpdate() { }

        void SectionCompleteStateEnd() => GameUI?.SetStageCompleteActive(false);

        // ---- the next section ----

        /// <summary>On to the next section, or past the last one to level completion.</summary>
        public void NextSection()
        {
            // With three sections, index 1 moves on to 2 and index 2 goes to LevelComplete. A
            // level with no sections also completes at once, so the array access below is always
            // within range.
            if (CurrentSectionIndex + 1 >= TotalLevelSections)
            {
                ChangeState(StateMachineState.LevelComplete);
                return;
            }
            // Raised before the state change because SectionTransitionStateStart loads the pools
            // of whatever section the index names.
            CurrentSectionIndex++;
            GameSave.CurrentSave.StageId = CurrentSectionIndex;
            GameManager.Instance?.QueueSave(0f);
            if (CurrentLevelData != null && CurrentLevelSection) CurrentLevelSection.GameObject.SetActive(false);
            // Only chosen here, not activated; LoadLevelSection does that in Setup once the new
            // pools are in.
            CurrentLevelSection = _levelSections[CurrentSectionIndex];
            if (Player) Player.UpdateLevelBoundaries(CurrentLevelSection);
            ChangeState(StateMachineState.SectionTransition);
        }

        void SectionTransitionStateStart()
        {
            _LoadingComplete = false;
            // Must happen before Setup zeroes the count. The last section does not pass through
            // here, as NextSection sends it to LevelComplete.
            GameSave.CurrentSave.RiraCoins += CollectedCoinCount;
            StartCoroutine(GenerateToyPool());
        }

        void SectionTransitionStateUpdate()
        {
            // Unlike Loading there is no further delay: Setup starts on the first update after the
            // pools are in.
            if (_LoadingComplete) ChangeState(StateMachineState.Setup);
        }

        void SectionTransitionStateEnd() { }

        // ---- Exit ----

        void ExitStateStart()
        {
            var save = GameSave.CurrentSave;
            var story = SequenceManager.Instance;
            if (CurrentLevelData?.IsStoryChallenge == true)
            {
                MenuManager.Instance?.ActivateFadePanel(true, 1f);
                // A finished story level continues the current sequence. One left early returns to
                // the last free-roam sequence if its id is above 0: with 42 stored, 42 becomes the
                // current sequence and is played.
                if (_PreviousState == StateMachineState.LevelComplete) story?.PlayCurrentSequence();
                else if (save.LastFreeRoamSequenceId > 0)
                {
                    save.CurrentSequenceId = save.LastFreeRoamSequenceId;
                    story?.PlaySequenceId(save.LastFreeRoamSequenceId);
                }
                else story?.PlaySequenceId(-1);
            }
            else
            {
                MenuManager.Instance?.OpenBookMenu(CurrentLevelData?.Level_Key, null, null, true);
                story?.PlayCurrentSequence();
            }
            // The next level entered then starts at its first section, since LoadingStateStart
            // reads its index from here.
            save.StageId = 0;
            _ExitTime = Time.TimeSinceStartup + ExitSeconds;
            if (CurrentGoal != null)
            {
                // The callbacks are cleared before the goal is destroyed, so nothing it raises
                // while shutting down reaches the UI or the level. CurrentGoal itself is kept, so
                // OnDestroy can call DestroyGoal on it a second time.
                CurrentGoal.OnGoalUpdated = null;
                CurrentGoal.OnGoalCompleted = null;
                CurrentGoal.DestroyGoal();
            }
            // Queued last so that the sequence id and the cleared StageId are already in the save.
            GameManager.Instance?.QueueSave(0f);
        }

        void ExitStateUpdate()
        {
            // A deadline rather than a countdown: an exit begun at 100 seconds ends on the first
            // update at or after 100.75. None then clears the hooks, so this check stops.
            if (Time.TimeSinceStartup >= _ExitTime) ChangeState(StateMachineState.None);
        }

        /// <summary>
        /// Runs on the change to None, so the UI stays up for the whole exit wait and is torn down
        /// only at its end.
        /// </summary>
        void ExitStateEnd() => GameUI?.TearDown();
    }
}
