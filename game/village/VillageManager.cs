using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;

namespace Vantor.Village
{
    /// <summary>A village's villagers for one phase, as its snapshot file holds them.</summary>
    public class VillageSnapshotData
    {
        public List<NPCSnapshotData> NPCs = new();
    }

    public class NPCSnapshotData
    {
        public int NPCName;
        public Vector3 Position;
        /// <summary>Kept in the files but never read: being listed is what shows a villager.</summary>
        public bool IsActive;
        public List<Vector3> StrollPositions = new();
        public float ChanceToPatrol;
        public float SecondsInIdleState;
    }

    /// <summary>
    /// The controller of one village scene: sets up camera, avatar and villagers when the scene starts,
    /// fades the screen in, and re-applies the villager snapshot of the phase whenever the day clock
    /// announces Day, Night or a forced reload, with the controls and the clock stopped behind the time
    /// and fade panels while it loads. It is also the switch of the village's tap controls.
    /// </summary>
    public class VillageManager : Manager<VillageManager>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public const float ForceCloseSeconds = 25f;          // engine seconds after a load starts before its panels are forced closed
        public const float WelcomeCheckSeconds = 10f;        // engine seconds after a load ends before a left-over welcome panel is closed
        public const float PanelCoverSeconds = 0.5f;         // the time panel covers the change before the tints switch
        public const float PanelHoldSeconds = 1f;            // the time panel stays after the villagers are placed
        public const float PanelSettleSeconds = 0.75f;       // after the panel has gone, before control comes back
        public const float QuickFadeSeconds = 0.25f;         // the fade panel's fade without the time panel
        public const float OpeningFadeSeconds = 1f;          // the screen's fade-in when the village starts
        public const float MusicFadeSeconds = 1.5f;
        public const int SwitchFrameRate = 30;               // frames a second
        public const int StoryPositionForChallengeTutorial = 25;   // story positions above these show the tutorials
        public const int StoryPositionForVillageTutorial = 32;
        public static readonly Vector3 SortAxis = new(0f, 1f, -0.26f);    // higher on screen draws behind
        public const int EnvironmentMask = 0x20000;          // layer 17, "Environment"
        public const string ObjectiveTrackerPath = "Prefabs/UI/PlayerObjectiveTracker";

        public struct NPCSnapshotInfo
        {
            public Vector3 position;
            public List<Vector3> strollPositions;
            public float ChancetoPatrol;
            public float SecondsinIdleState;
        }

        public VillageType VillageType;
        public Camera MainCamera { get; private set; }
        public CameraBrain CameraBrain { get; private set; }
        public VillagePlayerController CurrentPlayer { get; private set; }
        public VillageUI villageUI { get; private set; }
        public bool TapControlsActive { get; private set; }
        public Animator targetArrowAnimator;
        public VillagePlayerController PlayerController;
        Dictionary<string, NPCData> _VillageNPCDataObjects = new();
        public TextAsset DaySnapshotFile;
        public TextAsset NightSnapshotFile;
        public int StarsRequiredForProgression { get; set; }
        public int CoinWorthSpawnedInVillage { get; set; }
        public bool PlayerInitialized { get; private set; }
        public bool SavePlayerVillagePosition = true;
        Transform _currentTarget;
        bool _SnapshotLoadingComplete;
        bool _Opened;

        public bool SnapshotLoadingComplete => _SnapshotLoadingComplete;
        public Transform CurrentTarget => _currentTarget;

        protected override void OnAwake()
        {
            PlayerInitialized = false;
            SavePlayerVillagePosition = true;
        }

        protected override void Start()
        {
            GetSnapshots();
            InitializeLevel();
            EventManager.Instance?.Register<CinematicStateChangeEvent>(OnCinematicStateChange);
            EventManager.Instance?.Register<DayCycleChangeEvent>(OnDayNightCycleChange);
        }

        protected override void OnDestroyed()
        {
            EventManager.Instance?.Unregister<CinematicStateChangeEvent>(OnCinematicStateChange);
            EventManager.Instance?.Unregister<DayCycleChangeEvent>(OnDayNightCycleChange);
            if (SavePlayerVillagePosition && CurrentPlayer != null && GameSave.CurrentSave != null)
                GameSave.SavePlayerVillagePosition(VillageType, CurrentPlayer.Transform.Position);
        }

        // ---- controls ----

        public void EnableControls(bool isEnabled)
        {
            TapControlsActive = isEnabled;
            GameManager.Instance?.ActivateController(isEnabled);
        }

        public void InitializeTapGestures() => EnableControls(true);

        // ---- set-up ----

        void GetSnapshots()
        {
            DaySnapshotFile = GameManager.Instance?.GetSnapshot(VillageType + "_Day");
            NightSnapshotFile = GameManager.Instance?.GetSnapshot(VillageType + "_Night");
        }

        /// <summary>Gives every villager its role but places none: the first snapshot comes with the clock's first announcement.</summary>
        public bool InitializeLevel()
        {
            // The engine's sync is on or off, so a sync on every second refresh of a 60 Hz screen is a 30 fps target.
            if (GameManager.Instance?.CurrentPlatform == Platforms.SWITCH) Application.TargetFrameRate = SwitchFrameRate;
            _currentTarget = null;
            InitializeCamera();
            InitializeUI();
            InitializePlayer();
            if (CurrentPlayer != null) CurrentPlayer.ControlActive = false;
            EnableControls(false);
            EnableControls(true);
            InitializeVillagers();
            InitializeSpawners();
            MenuManager.Instance?.ActivateFadePanel(false, OpeningFadeSeconds);
            return true;
        }

        void InitializeCamera()
        {
            MainCamera = Camera.Main;
            if (MainCamera == null) return;
            MainCamera.TransparencySortMode = TransparencySortMode.CustomAxis;
            MainCamera.TransparencySortAxis = SortAxis;
            CameraBrain = MainCamera.GetComponent<CameraBrain>();
        }

        void InitializeUI()
        {
            villageUI = FindObjectOfType<VillageUI>();
            if (villageUI == null) Log.Error("Cannot find village UI");
            if (targetArrowAnimator != null) targetArrowAnimator.GameObject.SetActive(false);
        }

        /// <summary>The avatar starts where it was stored for this village, whatever the game manager recorded.</summary>
        void InitializePlayer()
        {
            CurrentPlayer = PlayerController;
            if (CurrentPlayer == null) return;
            CurrentPlayer.ControlActive = true;
            CurrentPlayer.ForceMovePlayer(GameSave.GetPlayerVillagePosition(VillageType));
            PlayerInitialized = true;
            SavePlayerVillagePosition = true;
        }

        void InitializeVillagers()
        {
            _VillageNPCDataObjects = DataManager.GetNPCData();
            foreach (var npc in FindObjectsOfType<VillageNPC>(true))
            {
                if (npc.Name == NPCName.None)
                {
                    Log.Error(npc.GameObject.Name + " doesn't have a name, please set its Name enum.");
                    continue;
                }
                string key = npc.Name.ToString();
                try
                {
                    if (_VillageNPCDataObjects.TryGetValue(key, out var row)) npc.DataInitialization(row, VillageType);
                    else Log.Error("No key for: " + key);
                }
                catch (Exception) { }
            }
        }

        // ---- spawners ----

        /// <summary>
        /// Every draw is seeded with the story step, so each visit in one step shows the same pick-ups.
        /// Placed pick-ups are numbered in scene order, the coin spawners after them whether picked or not,
        /// the scenery spawners after those, so an id stays with its spawner whatever a visit picks.
        /// </summary>
        void InitializeSpawners()
        {
            var save = GameSave.CurrentSave;
            if (save == null) return;
            var savedRandom = GameRandom.SaveState();
            int seed = save.CurrentSequenceId;
            GameRandom.Seed(seed);
            CoinWorthSpawnedInVillage = save.CollectedCoinsInSequence;

            var placed = FindObjectsOfType<SpawnerCollectible>(true);
            var groupA = placed.Where(s => s.CollectibleType != CollectibleType.Coin).ToList();
            var groupB = placed.Where(s => s.CollectibleType == CollectibleType.Coin).ToList();
            var statuses = VillageSpawnerRecords.Statuses;
            int id = 0;
            foreach (var spawner in groupA)
            {
                if (id == statuses.Count) statuses.Add(UpgradeSpawnerStatus.UnCollected);
                spawner.Id = id++;
                spawner.Initialize(false);
                CoinWorthSpawnedInVillage += spawner.CoinWorth;
            }

            GameRandom.Seed(seed);
            for (int i = 0; i < groupB.Count; i++) groupB[i].Id = id + i;
            id += groupB.Count;
            if (groupB.Count > 0)
            {
                int count = SpawnerCount(groupB.Count, GameSettingsKey.MinCoinSpawners, GameSettingsKey.MaxCoinSpawners);
                for (int i = 0; i < count && CoinWorthSpawnedInVillage < VillageSpawnerRecords.CoinCap; i++)
                {
                    int pick = GameRandom.Range(0, groupB.Count);
                    var spawner = groupB[pick];
                    spawner.Initialize(false);
                    CoinWorthSpawnedInVillage += spawner.CoinWorth;
                    groupB.RemoveAt(pick);
                }
            }
            foreach (var left in groupB) left.GameObject.SetActive(false);

            GameRandom.Seed(seed);
            var scenery = FindObjectsOfType<ScenerarySpawner>(true).ToList();
            for (int i = 0; i < scenery.Count; i++) scenery[i].Id = id + i;
            if (scenery.Count > 0)
            {
                int count = SpawnerCount(scenery.Count, GameSettingsKey.MinScenerySpawners, GameSettingsKey.MaxScenerySpawners);
                for (int i = 0; i < count; i++)
                {
                    int pick = GameRandom.Range(0, scenery.Count);
                    scenery[pick].Initialize();
                    scenery.RemoveAt(pick);
                }
            }
            foreach (var left in scenery) left.GameObject.SetActive(false);
            GameRandom.RestoreState(savedRandom);
        }

        /// <summary>
        /// How many of n spawners a visit uses: lo ≤ count &lt; hi, with lo = min (1 when n is below it) and
        /// hi = min(n, max + 1); so with n between 2 and max one spawner always stays out. Settings that
        /// give hi below lo use lo, held within [0, n].
        /// </summary>
        public static int SpawnerCount(int n, GameSettingsKey minKey, GameSettingsKey maxKey)
        {
            var save = GameSave.CurrentSave;
            int min = (int)save.GetSettingsData(minKey), max = (int)save.GetSettingsData(maxKey);
            int lo = n >= min ? min : 1;
            int hi = Math.Min(n, max + 1);
            if (hi <= lo) return Math.Clamp(lo, 0, n);
            return GameRandom.Range(lo, hi);
        }

        // ---- snapshots ----

        void OnDayNightCycleChange(Event e)
        {
            var change = (DayCycleChangeEvent)e;
            if (!change.ForceSnapshotLoad && change.NewDayCycle is not (DayNightCycleType.Day or DayNightCycleType.Night)) return;
            PlayVillageMusic();
            StartCoroutine(LoadSnapshotCoRoutine(change.ShowPanel));
        }

        void PlayVillageMusic()
        {
            bool day = DayNightManager.Instance?.IsDay ?? true;
            string village = VillageType == VillageType.Village_Zevevedir ? "Zevevedir" : "Deredezed";
            MusicManager.Instance?.PlayRandomMusic(village + (day ? "_Theme_Day" : "_Theme_Night"), MusicFadeSeconds, true, false);
        }

        /// <summary>
        /// One record a frame, the first record of a name winning; then every villager is shown and placed
        /// or hidden in one frame. Waits are engine time. A file that does not parse ends the load where it
        /// is, for the forced close to finish.
        /// </summary>
        IEnumerator LoadSnapshotCoRoutine(bool showDisplayPanel)
        {
            _SnapshotLoadingComplete = false;
            Invoke(ForceCloseLoadingUIs, ForceCloseSeconds);
            EnableControls(false);
            if (CurrentPlayer != null) CurrentPlayer.ControlActive = false;
            var clock = DayNightManager.Instance;
            clock?.SetAllowTimeUpdate(false);
            var phase = clock?.CurrentDayNightCycle ?? DayNightCycleType.Day;

            if (showDisplayPanel)
            {
                villageUI?.ActivateTimePanel(phase);
                yield return new WaitForSeconds(PanelCoverSeconds);
                clock?.SetColors();
            }

            var file = phase is DayNightCycleType.Night or DayNightCycleType.Sunrise ? NightSnapshotFile : DaySnapshotFile;
            var found = new Dictionary<NPCName, NPCSnapshotInfo>();
            if (file != null)
            {
                VillageSnapshotData data;
                try { data = SaveJson.Read<VillageSnapshotData>(file.Text); }
                catch (Exception ex)
                {
                    Log.Error(ex.Message);
                    yield break;
                }
                foreach (var record in data?.NPCs ?? new List<NPCSnapshotData>())
                {
                    if (record == null) continue;
                    var name = (NPCName)record.NPCName;
                    if (!found.ContainsKey(name))
                        found[name] = new NPCSnapshotInfo
                        {
                            position = record.Position,
                            strollPositions = record.StrollPositions ?? new List<Vector3>(),
                            ChancetoPatrol = record.ChanceToPatrol,
                            SecondsinIdleState = record.SecondsInIdleState,
                        };
                    yield return null;
                }
            }

            foreach (var npc in FindObjectsOfType<VillageNPC>(true))
            {
                if (!found.TryGetValue(npc.Name, out var info))
                {
                    SetNPCStatus(npc, false);
                    continue;
                }
                SetNPCStatus(npc, true);
                npc.Transform.LocalPosition = info.position;
                npc.ClearStrollPositions();
                npc.SecondsInIdleState = info.SecondsinIdleState;
                if (info.strollPositions.Count > 0) npc.SetStrollPositions(info.strollPositions, info.ChancetoPatrol);
            }

            if (showDisplayPanel)
            {
                yield return new WaitForSeconds(PanelHoldSeconds);
                villageUI?.DeactivateTimePanel();
                villageUI?.ActivateFadePanel(false, 0f);
                yield return new WaitForSeconds(PanelSettleSeconds);
            }
            else
            {
                villageUI?.ActivateFadePanel(false, QuickFadeSeconds);
                yield return new WaitForSeconds(QuickFadeSeconds);
            }

            EnableControls(true);
            if (CurrentPlayer != null) CurrentPlayer.ControlActive = true;
            clock?.SetAllowTimeUpdate(true);
            Invoke(CheckForOpenWelcomeMenu, WelcomeCheckSeconds);
            FinishLoad();
        }

        /// <summary>Confirms the objective, closes what the load left open and tells the village the snapshot is in.</summary>
        void FinishLoad()
        {
            ConfirmTargetExistsInSnapshot();
            // The book left open by a level is left once, when the village has first opened; a later load
            // (the clock's next phase) must not close a book the story has opened since.
            if (!_Opened) FinishOpening();
            _Opened = true;
            EventManager.Instance?.Fire(new SnapshotLoadedEvent());
            _SnapshotLoadingComplete = true;
        }

        /// <summary>An absent villager keeps its object active (later loads find it) with its component, pictures and boxes off.</summary>
        void SetNPCStatus(VillageNPC npc, bool active)
        {
            npc.ClearStrollPositions();
            npc.Enabled = active;
            foreach (var renderer in npc.GetComponentsInChildren<SpriteRenderer>(true)) renderer.Enabled = active;
            foreach (var box in npc.GetComponentsInChildren<BoxCollider2D>(true)) box.Enabled = active;
            foreach (var image in npc.GetComponentsInChildren<Engine.UI.Image>(true)) image.Enabled = active;
        }

        void ForceCloseLoadingUIs()
        {
            if (_SnapshotLoadingComplete) return;
            villageUI?.DeactivateTimePanel();
            villageUI?.ActivateFadePanel(false, 0f);
            EnableControls(true);
            if (CurrentPlayer != null) CurrentPlayer.ControlActive = true;
            DayNightManager.Instance?.SetAllowTimeUpdate(true);
            CheckForOpenWelcomeMenu();
            FinishLoad();
        }

        void FinishOpening() => MenuManager.Instance?.CloseWelcomePanel(LeaveBookThenCheckTutorial);

        void CheckForOpenWelcomeMenu()
        {
            var menu = FindObjectOfType<WelcomeMenuTag>()?.GetComponent<Menu>();
            menu?.CloseMenu(LeaveBookThenCheckTutorial);
        }

        void LeaveBookThenCheckTutorial()
        {
            var book = MenuManager.Instance?.BookMenu;
            if (book == null)
            {
                CheckForTutorial();
                return;
            }
            if (CurrentPlayer != null) CurrentPlayer.ControlActive = false;
            book.ExitBook(() =>
            {
                if (CurrentPlayer != null) CurrentPlayer.ControlActive = true;
                CheckForTutorial();
            });
        }

        /// <summary>At most one tutorial a call; the flags reach the file with the next save. Under a cinematic none opens: the next load shows it.</summary>
        void CheckForTutorial()
        {
            if (villageUI != null && villageUI.CinematicPlaying) return;
            int position = SequenceManager.Instance?.CurrentSequenceIndex ?? -1;
            var save = GameSave.CurrentSave;
            if (position > StoryPositionForChallengeTutorial && !save.ChallengeLevelTutorialPlayed)
            {
                if (OpenTutorial(Tutorials.ChallengeLevelIntros))
                {
                    save.ChallengeLevelTutorialPlayed = true;
                    return;
                }
            }
            if (position > StoryPositionForVillageTutorial && !save.VillageTransitionTutorialPlayed)
            {
                if (OpenTutorial(Tutorials.SwitchVillages)) save.VillageTransitionTutorialPlayed = true;
                else if (CurrentPlayer != null) CurrentPlayer.ControlActive = true;
            }
        }

        bool OpenTutorial(string path)
        {
            var tutorial = Resources.Load<TutorialScriptableObject>(path);
            if (tutorial == null)
            {
                Log.Error("Cannot load tutorial at: " + path);
                return false;
            }
            if (CurrentPlayer != null) CurrentPlayer.ControlActive = false;
            DayNightManager.Instance?.SetAllowTimeUpdate(false);
            MenuManager.Instance?.OpenTutorialPopup(tutorial, () =>
            {
                if (CurrentPlayer != null) CurrentPlayer.ControlActive = true;
                DayNightManager.Instance?.SetAllowTimeUpdate(true);
            });
            return true;
        }

        // ---- objective ----

        public void SetTargetObjective(Transform targetTransform)
        {
            _currentTarget = targetTransform;
            var tracker = ActiveTracker();
            if (tracker == null && CurrentPlayer != null)
            {
                var made = Resources.Load<GameObject>(ObjectiveTrackerPath) is { } template ? Instantiate(template) : null;
                if (made == null) return;
                made.Transform.SetParent(CurrentPlayer.Transform, false);
                made.Transform.LocalPosition = Vector3.Zero;
                tracker = made.GetComponent<PlayerObjectiveTracker>();
            }
            tracker?.SetTarget(targetTransform);
        }

        PlayerObjectiveTracker ActiveTracker() =>
            CurrentPlayer?.GetComponentsInChildren<PlayerObjectiveTracker>().FirstOrDefault(t => t.GameObject.ActiveInHierarchy);

        void ConfirmTargetExistsInSnapshot()
        {
            try
            {
                var tracker = ActiveTracker();
                if (tracker == null) return;
                bool gone = _currentTarget == null
                    || _currentTarget.GameObject.GetComponent<VillageNPC>() is { Enabled: false }
                    || !_currentTarget.GameObject.ActiveInHierarchy;
                if (gone) tracker.GameObject.SetActive(false);
            }
            catch (Exception) { }
        }

        public void DisableTargetArrow()
        {
            if (targetArrowAnimator != null) targetArrowAnimator.GameObject.SetActive(false);
        }

        public bool IsValidMovePoint(Vector2 worldPos) => !Physics2D.Raycast(worldPos, Vector2.Zero, 0f, EnvironmentMask);

        /// <summary>Snapshots come from the game manager when the scene starts; a saved one is not loaded.</summary>
        public void LoadSavedSnapshot(TextAsset snapshot) { }

        void OnCinematicStateChange(Event e)
        {
            switch (((CinematicStateChangeEvent)e).cinematicState)
            {
                case CinematicState.Complete: EnableControls(true); break;
                case CinematicState.Playing: EnableControls(false); break;
            }
        }
    }
}
