using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// The game's "Main" over a save at story step 2, continued from the title as a player would, so the
/// story loads Deredezed by day; once the village has placed its villagers, Vedolet barks and his
/// bubble types out and stays for BarkHoldFrames with the clock held; then the clock announces Night, and the scene holds
/// still (time stopped) while the moon shows over the tinted, night-placed village.
/// </summary>
public static class VillageTestScene
{
    public const string Name = "VillageTestScene";
    public const string LogPrefix = "Village test scene: ";
    public const NPCName Barker = NPCName.Vedolet;
    public const int BarkDelayFrames = 30;        // after the first snapshot, before the bark
    public const int BarkHoldFrames = 2400;       // the typed bark stays this long before night comes
    public const int StorySequence = 2;

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build());
        Walk.Register();
    }

    static void Build()
    {
        var driver = new GameObject("Village Test Driver");
        driver.AddComponent<Driver>();
        EngineObject.DontDestroyOnLoad(driver);
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
    }

    sealed class Driver : Component
    {
        enum Step { Title, Village, Bark, Hold, Night, Frozen }

        Step step = Step.Title;
        int framesInStep;
        bool snapshotLoaded, barkShown, closedEarly;
        Vector3 dayPlace;
        VillageNPC barker;

        protected internal override void Update()
        {
            framesInStep++;
            switch (step)
            {
                case Step.Title: ContinueFromTitle(); break;
                case Step.Village: WaitForVillage(); break;
                case Step.Bark: Bark(); break;
                case Step.Hold: HoldBark(); break;
                case Step.Night: WaitForNight(); break;
            }
        }

        void Go(Step next, string report)
        {
            step = next;
            framesInStep = 0;
            Log.Info(LogPrefix + report + " at frame " + Time.FrameCount);
        }

        /// <summary>The save is set once the game manager has loaded it; the main menu's start leaves the title for the saved step.</summary>
        void ContinueFromTitle()
        {
            var menu = FindObjectOfType<MainMenu>();
            if (GameSave.CurrentSave == null || menu == null || !menu.IsActive || GameManager.Instance.SceneOperationRunning) return;
            GameSave.CurrentSave.CurrentSequenceId = StorySequence;
            EventManager.Instance.Register<SnapshotLoadedEvent>(_ => snapshotLoaded = true);
            menu.StartGame();
            Go(Step.Village, "continued the story at step " + StorySequence);
        }

        void WaitForVillage()
        {
            if (!snapshotLoaded || VillageManager.Instance == null) return;
            Go(Step.Bark, "day snapshot placed");
        }

        void Bark()
        {
            if (framesInStep < BarkDelayFrames) return;
            barker = FindObjectsOfType<VillageNPC>().First(v => v.Name == Barker);
            barker.Interaction(VillageManager.Instance.CurrentPlayer.GameObject, null);
            // The clock tints the village's canvases by the hour: held still, the bubble keeps the tint it opened in
            // however slowly a busy machine draws the frames of the hold.
            DayNightManager.Instance.SetAllowTimeUpdate(false);
            Go(Step.Hold, "bark opened: " + barker.chatBox.Text);
        }

        void HoldBark()
        {
            // Said once, so a picture without the bubble tells when it went (it opens a few frames after the bark).
            barkShown |= barker.chatBox.IsActive;
            if (barkShown && !closedEarly && !barker.chatBox.IsActive)
            {
                closedEarly = true;
                Log.Info($"{LogPrefix}bark closed before its time at frame {Time.FrameCount}, clock running {DayNightManager.Instance?.AllowTimeUpdate}");
            }
            if (framesInStep < BarkHoldFrames) return;
            barker.chatBox.CloseBox();
            DayNightManager.Instance.SetAllowTimeUpdate(true);
            dayPlace = barker.Transform.Position;
            DayNightManager.Instance.ChangeToTime(DayNightCycleType.Night, false, true);
            Go(Step.Night, "night announced");
        }

        /// <summary>Stops time once the night villagers stand (the barker has left its day place) and the moon still shows, so the rest of the run shows that.</summary>
        void WaitForNight()
        {
            var ui = VillageUI.Instance;
            bool placed = FindObjectsOfType<VillageNPC>(true).Any(v => v.Name == Barker && v.Transform.Position != dayPlace);
            if (!placed || ui == null || ui.ShownTimePanel != VillageUI.TimePanel.Night || framesInStep < 45) return;
            Time.TimeScale = 0f;
            Go(Step.Frozen, "night shown, time stopped");
        }
    }

    /// <summary>
    /// The walking rig: "Main" continued into Deredezed by day at story step 45 (the time and travel
    /// buttons unlocked), with a villager standing a few steps right and up of the avatar, and the game left
    /// to the player's keys. Every half second the log says where the avatar is, how it faces, whether a
    /// bubble is up and how many buttons the radial menu shows.
    /// </summary>
    public static class Walk
    {
        public const string Name = "VillageTestScene45";
        public const int StorySequence = 45;
        public static readonly Vector3 VillagerAt = new(4.6f, 0.9f, 0f);
        public const int ReportFrames = 30;
        public const NPCName Villager = NPCName.Nupim;    // a plain barker at every step

        public static void Register() => SceneManager.Register(Name, _ =>
        {
            var driver = new GameObject("Village Walk Driver");
            driver.AddComponent<WalkDriver>();
            EngineObject.DontDestroyOnLoad(driver);
            SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        });

        static string Snapshot() => FormattableString.Invariant(
            $"{{ \"NPCs\": [ {{ \"NPCName\": {(int)Villager}, \"Position\": {{ \"x\": {VillagerAt.X}, \"y\": {VillagerAt.Y}, \"z\": 0 }}, \"IsActive\": true, \"ChanceToPatrol\": 0, \"SecondsInIdleState\": 30 }} ] }}");

        sealed class WalkDriver : Component
        {
            bool entered, announced;
            int frames;

            protected internal override void Update()
            {
                var game = GameManager.Instance;
                if (!entered)
                {
                    var menu = FindObjectOfType<MainMenu>();
                    if (GameSave.CurrentSave == null || menu == null || !menu.IsActive || game.SceneOperationRunning) return;
                    GameSave.CurrentSave.CurrentSequenceId = StorySequence;
                    game.SetSnapshots();
                    game.VillageSnapshots[VillageType.Village_Deredezed + "_Day"] = new TextAsset("Walk", System.Text.Encoding.UTF8.GetBytes(Snapshot()));
                    game.CurrentCinematicDayNightCycle = DayNightCycleType.End;
                    game.SwitchScenes(VillageType.Village_Deredezed.ToString());
                    entered = true;
                    Log.Info(LogPrefix + "entering Deredezed at step " + StorySequence);
                    return;
                }
                var village = VillageManager.Instance;
                if (village == null || !village.PlayerInitialized || game.SceneOperationRunning) return;
                if (!announced)
                {
                    DayNightManager.Instance.ChangeToTime(DayNightCycleType.Day, false, false);
                    announced = true;
                    return;
                }
                if (++frames % ReportFrames != 0) return;
                var avatar = village.CurrentPlayer;
                var p = avatar.Transform.Position;
                var barker = FindObjectsOfType<VillageNPC>().FirstOrDefault(v => v.Name == Villager);
                var radial = VillageUI.Instance?.radialMenu;
                Log.Info(LogPrefix + FormattableString.Invariant(
                    $"avatar {p.X:F2} {p.Y:F2} facing {avatar.CurrentFacingDir:F2} controls {avatar.ControlActive} interacting {avatar.PlayerInteracting} selected {avatar.ClosestInteractable is VillageNPC} ") +
                    $"bubble {(barker != null && barker.chatBox.IsActive)} radial {(radial != null && radial.IsActive)} buttons {radial?.ActiveButtons.Count(b => b.ButtonOpen) ?? 0}");
            }
        }
    }
}
