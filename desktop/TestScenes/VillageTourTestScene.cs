/*
 * Registers a scene for each listed village by day and by night, plus one for a challenge talk,
 * and all of them go through Open. Open starts loading the main scene and leaves a driver object
 * that survives the load. The driver's Update then walks a step machine: it waits for the title
 * menu, enters the village, announces the phase, and waits for the villagers. From there it either
 * pulls the camera back or talks to the challenge giver. Each step returns early until its
 * condition holds, and Go moves on and restarts the step's frame count.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Cameras;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;
using Vantor.Village;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Each village with the people of its first snapshots, seen whole: "VillageTour:&lt;Village&gt;:&lt;Day|Night&gt;"
/// loads "Main", enters the village at story step 50 (both villages open, every challenge of the first
/// open), announces the phase, and once the villagers stand pulls the camera back over the whole fence
/// and stops time. "VillageTour:Challenge" talks to a challenge giver of Deredezed by day instead and,
/// when its bubble closes, leaves its level's page in the book on screen.
/// </summary>
public static class VillageTourTestScene
{
    public const string Prefix = "VillageTour:";
    public const string ChallengeName = Prefix + "Challenge";
    public const string LogPrefix = "Village tour: ";
    public const int StorySequence = 50;
    public const NPCName ChallengeGiver = NPCName.Varor;
    public const int BubbleFrames = 90;              // the challenge speech types out before the bubble closes
    static readonly VillageType[] Villages = { VillageType.Village_Deredezed, VillageType.Village_Zevevedir };

    public static void Register()
    {
        // The names drop the "Village_" part, as in "VillageTour:Deredezed:Day". Each pass of the
        // loops has its own variables, so every registered callback keeps its own village and
        // phase.
        foreach (var village in Villages)
            foreach (var phase in new[] { DayNightCycleType.Day, DayNightCycleType.Night })
                SceneManager.Register(Prefix + village.ToString().Replace("Village_", "") + ":" + phase, _ => Open(village, phase, false));
        SceneManager.Register(ChallengeName, _ => Open(VillageType.Village_Deredezed, DayNightCycleType.Day, true));
    }

    static void Open(VillageType village, DayNightCycleType phase, bool challenge)
    {
        var go = new GameObject("Village Tour Driver");
        // The single-mode load below replaces the current scene, and the driver has to outlive it
        // to continue in Update.
        EngineObject.DontDestroyOnLoad(go);
        var driver = go.AddComponent<Driver>();
        driver.Village = village;
        driver.Phase = phase;
        driver.Challenge = challenge;
        SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
    }

    sealed class Driver : Component
    {
        enum Step { Title, Entering, Placing, Shown, Talking, Book, Done }

        public VillageType Village;
        public DayNightCycleType Phase;
        public bool Challenge;
        Step step = Step.Title;
        int frames;
        /// <summary>
        /// Raised by the snapshot event and lowered again in Entering, so Placing waits for a
        /// snapshot that comes with the announced phase.
        /// </summary>
        bool placed;

        protected internal override void Update()
        {
            frames++;
            var game = GameManager.Instance;
            switch (step)
            {
                case Step.Title:
                    var menu = FindObjectOfType<MainMenu>();
                    // Polled every frame until the save is there, the menu is active and no scene
                    // operation runs. The save is written on the next line, so it must exist
                    // first.
                    if (GameSave.CurrentSave == null || menu == null || !menu.IsActive || game.SceneOperationRunning) return;
                    GameSave.CurrentSave.CurrentSequenceId = StorySequence;
                    game.SetSnapshots();
                    game.CurrentCinematicDayNightCycle = DayNightCycleType.End;
                    // Subscribed before the switch, so no snapshot event raised while the village
                    // loads or later is missed.
                    EventManager.Instance.Register<SnapshotLoadedEvent>(_ => placed = true);
                    game.SwitchScenes(Village.ToString());
                    Go(Step.Entering, "entering " + Village + " at step " + StorySequence);
                    break;
                case Step.Entering:
                    var village = VillageManager.Instance;
                    if (village == null || !village.PlayerInitialized || game.SceneOperationRunning) return;
                    // Entering the village may already have raised the flag. It is cleared before
                    // the phase change, so that even an event raised inside that call counts.
                    placed = false;
                    DayNightManager.Instance.ChangeToTime(Phase, false, false);
                    Go(Step.Placing, Phase + " announced");
                    break;
                case Step.Placing:
                    // Needs both the snapshot event and at least 30 frames in this step, whichever
                    // comes later.
                    if (!placed || frames < 30) return;
                    if (Challenge) TalkToTheChallengeGiver();
                    else StandBack();
                    break;
                case Step.Talking:
                    if (frames < BubbleFrames) return;
                    FindObjectsOfType<VillageNPC>().First(v => v.Name == ChallengeGiver).chatBox.CloseBox();
                    Go(Step.Book, "bubble closed");
                    break;
                case Step.Book:
                    var book = MenuManager.Instance?.BookMenu;
                    // The page counts as shown only when the book is active and 60 frames have
                    // passed since the bubble closed. Done, like Shown, has no case here, so the
                    // driver then stays idle.
                    if (book == null || !book.IsActive || frames < 60) return;
                    Go(Step.Done, "challenge page of " + book._LoadedRawData?.Level_Key + " shown");
                    break;
            }
        }

        void Go(Step next, string report)
        {
            step = next;
            frames = 0;
            Log.Info(LogPrefix + report + " at frame " + Time.FrameCount);
        }

        /// <summary>The village camera leaves the avatar and takes in the whole fence; time stops so the picture holds.</summary>
        void StandBack()
        {
            var follow = FindObjectsOfType<VirtualCamera>().First(c => c.GameObject.Name == "Village Virtual Camera");
            // The camera lets go of its target before it is placed, so that following the avatar
            // does not compete with the new position.
            follow.Follow = null;
            follow.Transform.Position = new Vector3(0f, 0f, -10f);
            follow.OrthographicSize = VillageLayout.HalfHeight + 0.5f;
            Time.TimeScale = 0f;
            int shown = FindObjectsOfType<VillageNPC>().Count(v => v.Enabled);
            Go(Step.Shown, shown + " villagers out, camera over the whole village");
        }

        void TalkToTheChallengeGiver()
        {
            var giver = FindObjectsOfType<VillageNPC>().First(v => v.Name == ChallengeGiver);
            var avatar = VillageManager.Instance.CurrentPlayer;
            // The avatar is put 1.2 units to the left of the giver before the interaction begins.
            avatar.ForceMovePlayer(giver.Transform.Position + new Vector3(-1.2f, 0f, 0f));
            giver.Interaction(avatar.GameObject, null);
            Go(Step.Talking, "challenge speech: " + giver.chatBox.Text);
        }
    }
}
