using Common.BroadcastEventSystem;
using Engine;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.MetaSystems
{
    /// <summary>Switches to a named scene; ends on the first scene-loaded report, whatever scene it names.</summary>
    public class LoadSceneEvent : SequenceEvent
    {
        public string SceneName = "";

        readonly StoryBusHandler<LevelLoadedEvent> levelLoaded;

        public LoadSceneEvent() => levelLoaded = new(LevelLoaded);

        public override void Begin()
        {
            base.Begin();
            levelLoaded.Register();
            GameManager.Instance?.SwitchScenes(SceneName);
        }

        public override void Exit() => levelLoaded.Unregister();

        void LevelLoaded(LevelLoadedEvent e) => End();
    }

    /// <summary>Switches to the empty stage of the cinematics; ends on the first scene-loaded report.</summary>
    public class LoadCinematicBaseSceneEvent : SequenceEvent
    {
        public const string SceneName = "CinematicBase";

        readonly StoryBusHandler<LevelLoadedEvent> levelLoaded;

        public LoadCinematicBaseSceneEvent() => levelLoaded = new(LevelLoaded);

        public override void Begin()
        {
            base.Begin();
            levelLoaded.Register();
            GameManager.Instance?.SwitchScenes(SceneName);
        }

        public override void Exit() => levelLoaded.Unregister();

        void LevelLoaded(LevelLoadedEvent e) => End();
    }

    /// <summary>Closes the active scene; with only "Main" open there is nothing to close and it ends at once.</summary>
    public class UnloadSceneEvent : SequenceEvent
    {
        readonly StoryBusHandler<UnloadedLevelEvent> levelUnloaded;

        public UnloadSceneEvent() => levelUnloaded = new(LevelUnloaded);

        public override void Begin()
        {
            base.Begin();
            if (SceneManager.GetActiveScene()?.Name == GameManager.MainSceneName || GameManager.Instance == null)
            {
                End();
                return;
            }
            levelUnloaded.Register();
            GameManager.Instance.CloseScene();
        }

        public override void Exit() => levelUnloaded.Unregister();

        void LevelUnloaded(UnloadedLevelEvent e) => End();
    }

    /// <summary>
    /// Opens the level book on a challenge level; entering it from the book goes into the level as a rift,
    /// and the event ends once that level has loaded. A book that cannot open ends the event at once.
    /// </summary>
    public class RiftLoadEvent : SequenceEvent
    {
        public string ChallegenLevelKey = "";

        readonly StoryBusHandler<LevelLoadedEvent> levelLoaded;

        public RiftLoadEvent() => levelLoaded = new(LevelLoaded);

        public string GetChallengeLevelKey() => ChallegenLevelKey;

        public override void Begin()
        {
            base.Begin();
            // The book looks the level up by the upper-cased key; the scene is the key as written.
            bool opened = MenuManager.Instance != null
                && MenuManager.Instance.OpenBookMenu(ChallegenLevelKey.ToUpperInvariant(), null, BeginLevel, false);
            if (!opened) End();
        }

        public override void Exit() => levelLoaded.Unregister();

        void BeginLevel()
        {
            levelLoaded.Register();
            GameManager.Instance?.EnterRift(System.Numerics.Vector3.Zero, ChallegenLevelKey, "", 0);
        }

        void LevelLoaded(LevelLoadedEvent e) => End();
    }
}
