/*
 * Scene changes run as coroutines through one queue: the public methods build a sequence and hand
 * it to RunSceneOperation, and a single runner plays the sequences in turn. A full switch goes
 * from the old scene to the interstitial one and on to the new one; HeldLoad brings a scene in and
 * makes it active, and SceneWait puts a limit on how long a scene or panel is waited for. Data
 * that must outlive a switch, such as TargetScene, PlayersMapLocation and SequenceExitIndex, is
 * stored here before the switch is queued. Beside that, Update polls the save queue each frame,
 * and pausing sets two global time scales and then notifies the objects it finds.
 */
using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Vantor.MenuSystem;
using Vantor.Village;

namespace Vantor.Managers
{
    /// <summary>
    /// The game-wide controller of the persistent scene "Main": start-up, loading, switching and closing
    /// the content scenes through the interstitial scene, the village and rift transitions, a new game,
    /// the village snapshots, the save queue and the pause of play mode.
    /// </summary>
    public partial class GameManager : Manager<GameManager>
    {
        /// <summary>
        /// The switch and close sequences compare the active scene with this name and refuse to
        /// unload it, because this controller has to outlive the content scenes.
        /// </summary>
        public const string MainSceneName = "Main";
        public const string MainMenuSceneName = "MainMenu";
        public const string InterstitialSceneName = "Interstitial Scene";
        /// <summary>Real seconds a scene may take to become ready before the wait gives up.</summary>
        public const float SceneWaitTimeout = 30f;
        /// <summary>Real seconds game flow waits for a welcome panel to report that it has opened.</summary>
        public const float WelcomePanelTimeout = 10f;

        // The first one stays; a later copy removes only itself (other managers share its object) and touches nothing.
        protected override InstancePolicy Policy => InstancePolicy.FirstWinsLaterDestroysItself;

        public int VillageDirectSequenceId = 91;
        public bool DisableLoadingMainMenu;
        public int StartCoins = 30;
        public GameObject InputVisualController;
        /// <summary>
        /// Guard for LoadSceneButton: set before the menu's fade starts and cleared once the load
        /// has been queued, so a second press during the fade does nothing.
        /// </summary>
        public bool _TempLoadingFromMenu;
        public Vector3 PlayersMapLocation { get; set; }
        /// <summary>
        /// Only a note for later: the sequences below take the scene to load as an argument and do
        /// not read this. EnterRift stores the finish scene here, the village methods a village
        /// name.
        /// </summary>
        public string TargetScene { get; set; }
        public AudioMixer MasterAudioMixer;
        public int SequenceExitIndex = -1;
        public RawLevelData CurrentLevelData;
        public int[] SafetySlotCost = Array.Empty<int>();
        public float BuildModeStartingOrthoSize = 8.789f;
        public float BuildModeMinOrthoSize = 5f;
        public float BuildModeBorderPadding = 4f;
        /// <summary>
        /// Start replaces this with 11.25 when the resolution reduces to exactly 4:3.
        /// </summary>
        public float PlayModeDefaultOrthoSize = 8.789f;
        public float PlayModeBorderPadding = 0.5f;
        public bool DEBUGMODE { get; set; }
        public Dictionary<string, TextAsset> VillageSnapshots { get; set; } = new();
        public MenuHelper.SupportedResolutionData[] SupportedResolutions = Array.Empty<MenuHelper.SupportedResolutionData>();
        public int TargetFrameRate = 60;
        public Platforms CurrentPlatform = Platforms.SWITCH;
        public MenuHelper.SupportedResolutionData CurrentResolution;
        public LevelManager CurrentLevelManager { get; set; }
        public bool TutorialPopupActive { get; set; }
        public DayNightCycleType CurrentCinematicDayNightCycle { get; set; }

        /// <summary>True while a cinematic's phase is set; nothing sets End at creation, so it starts true.</summary>
        public bool IsCinematicPlaying => CurrentCinematicDayNightCycle != DayNightCycleType.End;

        /// <summary>Engine time (scaled seconds since start) at which the queued save is due; 0 when none is queued.</summary>
        public float _triggerNextSave;

        public bool SaveQueued => _triggerNextSave != 0f;

        /// <summary>Scene operations run one after another, so two switches never interleave.</summary>
        readonly Queue<IEnumerator> sceneOperations = new();
        Coroutine sceneOperationRunner;

        /// <summary>
        /// The handle of a finished runner is kept, so a null check alone is not enough: null means
        /// nothing has run yet, and IsDone means the last run has emptied the queue.
        /// </summary>
        public bool SceneOperationRunning => sceneOperationRunner != null && !sceneOperationRunner.IsDone;

        protected override void OnAwake()
        {
            // Once per run, however many game managers it makes: a save never written is reported at the end.
            Application.Quitting -= SaveWriteFailures.ReportUnsaved;
            // Removing a handler that is not subscribed does nothing, so the pair leaves exactly
            // one subscription even when OnAwake runs again for a later manager.
            Application.Quitting += SaveWriteFailures.ReportUnsaved;
            // From here on the pausable clock advances at the start of every frame (see PausableClock).
            World.System<PausableClock>();
            CurrentLevelData = null;
            Application.TargetFrameRate = TargetFrameRate;
            _TempLoadingFromMenu = false;
            Screen.SleepTimeout = Screen.NeverSleep;
            TutorialPopupActive = false;
        }

        protected override void Start()
        {
            DEBUGMODE = Application.IsDeveloperBuild;
            TargetScene = VillageType.Village_Deredezed.ToString();
            Tween.TimeScale = 1f;
            PausableTime.PausableFixedDeltaTimeScale = 1f;
            // The desktop build behaves as the platform it was started as (PC unless a flag says otherwise).
            CurrentPlatform = Enum.TryParse<Platforms>(Application.PlatformName, out var platform) ? platform : Platforms.PC;
            CurrentResolution = new MenuHelper.SupportedResolutionData(Screen.WindowWidth, Screen.WindowHeight, Screen.CurrentResolution.RefreshRate);
            // A save that is already in memory is kept. The load comes before the option settings,
            // the same order GameReset uses.
            if (GameSave.CurrentSave == null) GameSave.LoadGame(false);
            InitializeOptionSettings();
            MenuManager.Instance?.OpenMainMenu();
            LoadScene(MainMenuSceneName);
            VillageSnapshots = new Dictionary<string, TextAsset>();
            // Must come after CurrentResolution is set above, because the ratio is worked out from
            // that field and not from the screen.
            if (is43AspectionRatio()) PlayModeDefaultOrthoSize = 11.25f;
        }

        // The pausable clock has already advanced for this frame (PausableClock, at the start of the frame).
        protected override void Update()
        {
            WriteSaveWhenDue();
            // After the main menu has opened in Start, so the notice is the topmost menu.
            if (SaveWriteFailures.NoticeDue && MenuManager.Instance != null)
            {
                MenuManager.Instance.OpenSaveFailedNotice();
                // Update asks NoticeDue every frame, so the acknowledgement follows the opening at
                // once. Without a menu manager neither call is made and the notice stays
                // unacknowledged.
                SaveWriteFailures.NoticeShown();
            }
        }

        // ---- save queue ----

        public void QueueSave(float saveInSeconds) =>
            _triggerNextSave = SaveQueue.Queue(_triggerNextSave, saveInSeconds, Time.TimeSinceStartup);

        /// <summary>
        /// Sets the value that SaveQueued reads as nothing queued, so a pending save is dropped,
        /// not written.
        /// </summary>
        public void ResetSaveQueue() => _triggerNextSave = 0f;

        /// <summary>
        /// Writes a due save; a save that failed is not tried again sooner than the retry interval, and
        /// writing disarms the queue whether it worked or not (a failed save waits for the next request).
        /// </summary>
        void WriteSaveWhenDue()
        {
            // One reading serves both tests, so they judge the same moment. If the retry interval
            // still blocks a due save, the queue is left armed and the next Update asks again.
            float now = Time.TimeSinceStartup;
            if (!SaveQueue.IsDue(_triggerNextSave, now) || !SaveWriteFailures.MayTryAt(now)) return;
            GameSave.SaveGame(false);
        }

        // ---- pause of play mode ----

        public void PausePlayMode()
        {
            // Zero stops the pausable clock, which adds scale times delta each frame (0 x 0.016 =
            // 0), so a PausableYield cannot end. Engine time is not touched: queued saves,
            // WaitForSeconds and the screen transition carry on during a pause.
            PausableTime.PausableFixedDeltaTimeScale = 0f;
            Tween.TimeScale = 0f;
            foreach (var animator in MarkedAnimators()) animator.Speed = 0f;
            foreach (var pausable in ActivePausables()) pausable.OnGamePause();
        }

        /// <summary>
        /// Pauses are not counted: after two calls of PausePlayMode, one call here sets both scales
        /// back to 1. Objects are searched for afresh, so only those active now are told, and
        /// marked animators get speed 1 whatever they had before the pause.
        /// </summary>
        public void ResumePlayMode()
        {
            Tween.TimeScale = 1f;
            PausableTime.PausableFixedDeltaTimeScale = 1f;
            foreach (var animator in MarkedAnimators()) animator.Speed = 1f;
            foreach (var pausable in ActivePausables()) pausable.OnGameResume();
        }

        static IEnumerable<Animator> MarkedAnimators() =>
            FindObjectsOfType<Animator>().Where(a => a.IsActiveAndEnabled && a.GetComponent<PauseAnimator>() != null);

        /// <summary>
        /// IPausable has no active state of its own, hence the cast to Component. The filter runs
        /// lazily while the caller loops, so a component disabled by an earlier callback in the
        /// same loop is skipped.
        /// </summary>
        static IEnumerable<IPausable> ActivePausables() =>
            FindObjectsOfType<IPausable>().Where(p => p is Component c && c.IsActiveAndEnabled);

        // ---- scenes ----

        public void LoadScene(string sceneName) => RunSceneOperation(LoadSceneSeqence(sceneName, null));

        /// <summary>
        /// Returns without waiting for the load. The scene to leave is looked up when the queued
        /// sequence starts, not at this call, and OnComplete runs only if the new scene loaded.
        /// </summary>
        public void SwitchScenes(string sceneName, Action OnComplete = null) => RunSceneOperation(SwitchScenesSeqence(sceneName, OnComplete));

        public void CloseScene() => RunSceneOperation(UnloadSceneSeqence(null));

        /// <summary>
        /// The menu opens right away and does not wait for the queued switch behind it.
        /// </summary>
        public void ReturnToMainMenu()
        {
            SwitchScenes(MainMenuSceneName);
            MenuManager.Instance?.OpenMainMenu();
        }

        /// <summary>
        /// Position and village are read now because the switch unloads the scene they live in. If
        /// the avatar or the village manager is missing, the earlier value stays.
        /// </summary>
        public void EnterLevel(string levelScene)
        {
            var avatar = FindObjectOfType<VillagePlayerController>();
            if (avatar != null) PlayersMapLocation = avatar.Transform.Position;
            if (VillageManager.Instance != null) TargetScene = VillageManager.Instance.VillageType.ToString();
            SwitchScenes(levelScene);
        }

        public void VillageTransition(Vector3 targetLocation, VillageType targetVillage)
        {
            PlayersMapLocation = targetLocation;
            TargetScene = targetVillage.ToString();
            RunSceneOperation(LevelTransitionSequence(targetVillage, () =>
            {
                // Looked up inside the callback, when the new scene is already active, so a
                // manager that arrives with the new village is the one addressed.
                var clock = DayNightManager.Instance;
                clock?.ChangeToTime(clock.CurrentDayNightCycle, true, false);
            }));
        }

        /// <summary>
        /// Unlike VillageTransition, this leaves PlayersMapLocation and TargetScene as they were
        /// and does not touch the day and night clock.
        /// </summary>
        public void TransitionToVillage(VillageType village) => RunSceneOperation(LevelTransitionSequence(village, null));

        public void EnterRift(Vector3 mapLocation, string riftScene, string riftFinishScene, int exitSequenceIndex)
        {
            // This is the scene for after the rift; the one loaded now is riftScene.
            TargetScene = riftFinishScene;
            PlayersMapLocation = mapLocation;
            SequenceExitIndex = exitSequenceIndex;
            RunSceneOperation(EnterRiftSequence(riftScene, null));
        }

        public void LoadSceneButton(string sceneName)
        {
            if (_TempLoadingFromMenu) return;
            _TempLoadingFromMenu = true;
            StartCoroutine(LoadSceneFromMenu(sceneName));
        }

        void RunSceneOperation(IEnumerator operation)
        {
            if (SceneOperationRunning)
                Log.Warning("A scene change is already running; the new one waits for it to end");
            // Enqueue before starting the runner, since a runner that finds the queue empty ends
            // at once. A runner already at work picks the new entry up when its current operation
            // ends.
            sceneOperations.Enqueue(operation);
            if (!SceneOperationRunning) sceneOperationRunner = StartCoroutine(RunSceneOperations());
        }

        /// <summary>
        /// Each yielded sequence is played to its end before the next is taken. One that gives up
        /// early simply ends, and the following one starts.
        /// </summary>
        IEnumerator RunSceneOperations()
        {
            while (sceneOperations.Count > 0)
                yield return sceneOperations.Dequeue();
        }

        /// <summary>
        /// Loads without unloading anything. When the load fails, neither the callback nor the
        /// event comes. Here the callback runs before LevelLoadedEvent; in a full switch the event
        /// comes first.
        /// </summary>
        IEnumerator LoadSceneSeqence(string sceneName, Action OnComplete)
        {
            var load = new HeldLoad(sceneName);
            yield return load.Run();
            if (!load.Succeeded) yield break;
            yield return null;
            OnComplete?.Invoke();
            EventManager.Instance?.Fire(new LevelLoadedEvent(sceneName));
        }

        IEnumerator SwitchScenesSeqence(string newScene, Action OnComplete)
        {
            var oldScene = SceneManager.GetActiveScene();
            // With only the main scene open there is nothing to unload, so the way through the
            // interstitial scene is skipped.
            if (oldScene == null || oldScene.Name == MainSceneName)
            {
                yield return LoadSceneSeqence(newScene, OnComplete);
                yield break;
            }

            if (SceneManager.LoadSceneAsync(InterstitialSceneName, LoadSceneMode.Additive) == null) yield break;
            yield return null;
            var interstitial = new SceneWait($"Scene \"{InterstitialSceneName}\" did not report loaded", () => SceneManager.IsLoaded(InterstitialSceneName));
            yield return interstitial;
            if (interstitial.TimedOut) yield break;
            // The interstitial scene takes over as active before the old scene, active until now,
            // is unloaded. The new scene is loaded only after that, so old and new content are not
            // open together.
            SceneManager.SetActiveScene(SceneManager.GetSceneByName(InterstitialSceneName));
            var unload = SceneManager.UnloadSceneAsync(oldScene.Name);
            if (unload != null)
            {
                var unloaded = new SceneWait($"Scene \"{oldScene.Name}\" did not unload", () => unload.IsDone);
                yield return unloaded;
                if (unloaded.TimedOut) yield break;
            }
            // Placed between unload and load: the old scene no longer holds its assets, and the
            // new one has not asked for memory yet.
            FreeUnusedMemory();

            var load = new HeldLoad(newScene);
            yield return load.Run();
            if (!load.Succeeded) yield break;
            // Reached only after HeldLoad has made the new scene active, so the scene dropped here
            // is no longer the active one. The unload is not awaited beyond the next frame.
            SceneManager.UnloadSceneAsync(InterstitialSceneName);
            yield return null;
            EventManager.Instance?.Fire(new LevelLoadedEvent(newScene));
            OnComplete?.Invoke();
        }

        IEnumerator UnloadSceneSeqence(Action OnComplete)
        {
            var scene = SceneManager.GetActiveScene();
            if (scene == null || scene.Name == MainSceneName)
            {
                Log.Error("Trying to Unload Main scene.");
                yield break;
            }
            // The name is copied before the unload because the log text and the event still need
            // it afterwards.
            string name = scene.Name;
            var unload = SceneManager.UnloadSceneAsync(name);
            if (unload != null)
            {
                var unloaded = new SceneWait($"Scene \"{name}\" did not unload", () => unload.IsDone);
                yield return unloaded;
                if (unloaded.TimedOut) yield break;
            }
            FreeUnusedMemory();
            OnComplete?.Invoke();
            EventManager.Instance?.Fire(new UnloadedLevelEvent(name));
        }

        IEnumerator LevelTransitionSequence(VillageType village, Action callback)
        {
            var vfx = ScreenVFXManager.Instance;
            if (vfx != null)
            {
                bool covered = false;
                vfx.ScreenTransition(true, () => covered = true);
                // The wait relies on ScreenTransition calling back even when there is no effect
                // material; its routine does so after the same time, 0.65 s by default.
                yield return new WaitUntil(() => covered);
                // The fade panel covers the screen at once, and only then is the effect taken back
                // to 0. In the reverse order the old scene would be uncovered in between.
                MenuManager.Instance?.ActivateFadePanel(true, 0f);
                vfx.SetTransitionAmount(0f);
            }
            else
            {
                MenuManager.Instance?.ActivateFadePanel(true, 0.5f);
                yield return new WaitForSeconds(0.5f);
            }

            bool opened = false;
            MenuManager.Instance?.OpenWelcomePanel(village, () => opened = true);
            // TimedOut is not checked on purpose of flow: a panel that stays silent costs 10 s and
            // a logged error, then the switch goes ahead.
            var panel = new SceneWait($"The welcome panel of {village} did not open", () => opened, WelcomePanelTimeout);
            yield return panel;
            yield return SwitchScenesSeqence(village.ToString(), callback);
        }

        IEnumerator EnterRiftSequence(string riftScene, Action callback)
        {
            float started = Time.TimeSinceStartup;
            var vfx = ScreenVFXManager.Instance;
            if (vfx != null)
            {
                // Nothing waits for this callback, unlike in the village transition. With the
                // default 0.65 s it fires about 0.35 s before the switch starts; a transition
                // longer than the one second below would still be running when the switch begins.
                vfx.ScreenTransition(true, () =>
                {
                    MenuManager.Instance?.ActivateFadePanel(true, 0f);
                    vfx.SetTransitionAmount(0f);
                });
            }
            else MenuManager.Instance?.ActivateFadePanel(true, 0.5f);
            // The second counts from the start of the transition, not from its end.
            yield return new WaitUntil(() => Time.TimeSinceStartup - started >= 1f);
            yield return SwitchScenesSeqence(riftScene, callback);
        }

        IEnumerator LoadSceneFromMenu(string sceneName)
        {
            MenuManager.Instance?.ActivateFadePanel(true, 1f);
            yield return new WaitForSeconds(1f);
            // Only the end of this lookup matters, its result is not read; the registration check
            // comes after it.
            var lookup = AssetLoader.LoadAssetsAsync<object>(sceneName);
            yield return lookup;
            if (!SceneManager.IsRegistered(sceneName))
            {
                Log.Error("Cannot find the scene: " + sceneName);
                yield break; // the flag stays set, so later requests are ignored
            }
            // The flag falls as soon as the load is queued, not when it is finished. A press after
            // that is accepted and its load waits its turn in the queue.
            RunSceneOperation(LoadSceneSeqence(sceneName, null));
            _TempLoadingFromMenu = false;
        }

        /// <summary>
        /// Call it right after a scene has been unloaded. GC.Collect blocks until it is done, so it
        /// belongs between scenes and not in running play.
        /// </summary>
        static void FreeUnusedMemory()
        {
            Resources.UnloadUnusedAssets();
            GC.Collect();
        }

        // ---- new game ----

        public void GameReset()
        {
            // The screen and language choices are copied out first, since the old save is dropped
            // below. Without an old save the defaults are full screen, the current resolution,
            // index 0 and English.
            var old = GameSave.CurrentSave;
            bool fullScreen = old?.IsFullScreen ?? true;
            var resolution = old?.CurrentResolution ?? CurrentResolution;
            int resolutionIndex = old?.CurrentResolutionIndex ?? 0;
            var language = old?.CurrentLanguage ?? SupportedLanguages.English;

            GameSave.CurrentSave = null;
            GameSave.ResetGameData();
            GameSave.LoadGame(false);

            var save = GameSave.CurrentSave;
            save.RiraCoins = StartCoins;
            save.NewSave = true;
            save.IsFullScreen = fullScreen;
            save.CurrentResolution = resolution;
            save.CurrentResolutionIndex = resolutionIndex;
            save.CurrentLanguage = language;

            // The kept choices must be back in the new save before the options are initialised
            // from here.
            InitializeOptionSettings();
            // Mechanics flagged StartsWith are marked found in the save and also handed to the
            // player pool; the others stay as the fresh save has them. A missing list counts as
            // empty.
            foreach (var toy in save.Mechanics ?? new List<MechanicData>())
            {
                if (!toy.StartsWith) continue;
                toy.Is_Found = true;
                DataManager.SetPlayerPoolItem(toy.Mechanic_Id, true, false);
            }
            // Asks for a save without delay, but the write itself happens in Update, not inside
            // this call.
            QueueSave(0f);
        }

        /// <summary>
        /// Moves the save to the sequence in VillageDirectSequenceId, 91 unless configured
        /// otherwise, and clears NewSave, which GameReset sets. A save is loaded first if none is
        /// in memory.
        /// </summary>
        public void SetSkipCutscene()
        {
            if (GameSave.CurrentSave == null) GameSave.LoadGame(false);
            GameSave.CurrentSave.CurrentSequenceId = VillageDirectSequenceId;
            GameSave.CurrentSave.NewSave = false;
            QueueSave(0f);
        }

        // ---- village snapshots ----

        public void SetSnapshots()
        {
            VillageSnapshots.Clear();
            // Without a save the snapshots are those of sequence 1. Keys are the enum name plus a
            // suffix, for example "Village_Deredezed_Day", and GetSnapshot must be asked with
            // exactly that form.
            int sequence = GameSave.CurrentSave?.CurrentSequenceId ?? 1;
            foreach (var village in new[] { VillageType.Village_Zevevedir, VillageType.Village_Deredezed })
            {
                DataManager.GetSnapshotForSequenceNumber(village, sequence, out var day, out var night);
                VillageSnapshots[village + "_Day"] = day;
                VillageSnapshots[village + "_Night"] = night;
            }
        }

        public TextAsset GetSnapshot(string key) => VillageSnapshots.TryGetValue(key, out var text) ? text : null;

        // ---- screen and controller ----

        public static bool is43AspectionRatio()
        {
            var r = Instance?.CurrentResolution ?? default;
            // Sizes of zero are turned away before the division, because the divisor of 0 and 0 is
            // 0.
            if (r.Width <= 0 || r.Height <= 0) return false;
            int gcd = Gcd(r.Width, r.Height);
            // Only an exact ratio counts: 1024 x 768 has divisor 256 and gives 4 and 3, while 1280
            // x 1024 gives 5 and 4 and is refused.
            return r.Width / gcd == 4 && r.Height / gcd == 3;
        }

        /// <summary>
        /// Euclid's method: (1024, 768) becomes (768, 256), then (256, 0), and 256 is returned.
        /// </summary>
        static int Gcd(int a, int b)
        {
            while (b != 0) (a, b) = (b, a % b);
            return a;
        }

        /// <summary>The on-screen controller shows only where the game plays by touch (phone platforms).</summary>
        public void ActivateController(bool active)
        {
            // The platform overrides the request, so ActivateController(true) on PC switches the
            // object off.
            bool touchPlatform = CurrentPlatform == Platforms.ANDROID || CurrentPlatform == Platforms.IOS;
            InputVisualController?.SetActive(active && touchPlatform);
        }

        /// <summary>
        /// Loads a scene beside the open ones with its activation held until 90 %, then makes it the
        /// active scene. A load that never gets ready is cancelled after the time-out.
        /// </summary>
        sealed class HeldLoad
        {
            readonly string sceneName;
            /// <summary>
            /// A coroutine cannot return a value, so callers read this after yielding Run. It stays
            /// false on each early exit and turns true only once the scene is active.
            /// </summary>
            public bool Succeeded { get; private set; }

            public HeldLoad(string sceneName) => this.sceneName = sceneName;

            public IEnumerator Run()
            {
                var op = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
                if (op == null) yield break;
                op.AllowSceneActivation = false;
                // This waits for 0.9 and not for the loaded state, which cannot be reached while
                // activation is held.
                var ready = new SceneWait($"Scene \"{sceneName}\" did not reach 90 % loaded", () => op.Progress >= 0.9f);
                yield return ready;
                if (ready.TimedOut)
                {
                    SceneManager.UnloadSceneAsync(sceneName);
                    yield break;
                }
                op.AllowSceneActivation = true;
                // A new wait with its own 30 s, so a slow scene can take up to about 60 s in all
                // before it is given up.
                var loaded = new SceneWait($"Scene \"{sceneName}\" did not report loaded", () => SceneManager.IsLoaded(sceneName));
                yield return loaded;
                if (loaded.TimedOut)
                {
                    SceneManager.UnloadSceneAsync(sceneName);
                    yield break;
                }
                // The switch and close sequences treat the active scene as the one to leave, so a
                // loaded scene has to become active to be found by them later.
                SceneManager.SetActiveScene(SceneManager.GetSceneByName(sceneName));
                Log.Info($"Scene \"{sceneName}\" loaded beside \"{MainSceneName}\"");
                Succeeded = true;
            }
        }

        /// <summary>A scene wait with a time-out on real time, so a scene that never gets ready cannot hang game flow.</summary>
        sealed class SceneWait : CustomYieldInstruction
        {
            readonly Func<bool> ready;
            readonly string failure;
            readonly float deadline;
            readonly float timeoutSeconds;

            public bool TimedOut { get; private set; }

            /// <summary>
            /// The deadline is fixed here, not at the first poll, so create the wait directly
            /// before yielding it.
            /// </summary>
            public SceneWait(string failure, Func<bool> ready, float timeoutSeconds = SceneWaitTimeout)
            {
                this.failure = failure;
                this.ready = ready;
                this.timeoutSeconds = timeoutSeconds;
                deadline = Time.RealtimeSinceStartup + timeoutSeconds;
            }

            /// <summary>
            /// The condition is asked before the clock, so a scene that becomes ready just as the
            /// time runs out still counts as a success. Past the deadline the wait ends in the same
            /// call that sets TimedOut, which is why the error is logged once.
            /// </summary>
            public override bool KeepWaiting
            {
                get
                {
                    if (ready()) return false;
                    if (Time.RealtimeSinceStartup < deadline) return true;
                    TimedOut = true;
                    Log.Error($"{failure} within {timeoutSeconds:0} s");
                    return false;
                }
            }
        }
    }
}
