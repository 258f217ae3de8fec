using Common.BroadcastEventSystem;
using Vantor.Managers;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// Loads a village (or, with LoadVillageScene off, a named scene) and ends on the first scene-loaded
    /// report, recording the free-roam sequence. Coming back from a level into the free-roam sequence that
    /// was left loads the village saved then; that choice holds for the rest of the run and the designer's
    /// village comes back when the run completes.
    /// </summary>
    public class LoadVillageEvent : SequenceEvent
    {
        public bool LoadVillageScene;
        public VillageType VillageToLoad = VillageType.Village_Deredezed;
        public string SceneName = "";

        readonly StoryBusHandler<LevelLoadedEvent> levelLoaded;
        readonly StoryBusHandler<SequenceCompleteEvent> runCompleted;
        VillageType? designerVillage;

        public LoadVillageEvent()
        {
            levelLoaded = new(LevelLoaded);
            runCompleted = new(RunCompleted);
        }

        public VillageType GetVillageType() => VillageToLoad;

        public override void Begin()
        {
            base.Begin();
            if (GameManager.Instance != null) GameManager.Instance.CurrentCinematicDayNightCycle = DayNightCycleType.End;
            levelLoaded.Register();
            if (!LoadVillageScene)
            {
                GameManager.Instance?.SwitchScenes(SceneName);
                return;
            }
            var save = GameSave.CurrentSave;
            if (save.LastVillageType != VillageType.End && save.LastFreeRoamSequenceId == save.CurrentSequenceId)
                OverrideVillage(save.LastVillageType);
            GameManager.Instance?.TransitionToVillage(VillageToLoad);
        }

        public override void Exit() => levelLoaded.Unregister();

        void LevelLoaded(LevelLoadedEvent e)
        {
            var save = GameSave.CurrentSave;
            save.LastFreeRoamSequenceId = save.CurrentSequenceId;
            save.LastVillageType = VillageType.End;
            End();
        }

        void OverrideVillage(VillageType saved)
        {
            if (designerVillage == null)
            {
                designerVillage = VillageToLoad;
                runCompleted.Register();
            }
            VillageToLoad = saved;
        }

        void RunCompleted(SequenceCompleteEvent e)
        {
            runCompleted.Unregister();
            VillageToLoad = designerVillage ?? VillageToLoad;
            designerVillage = null;
        }
    }
}
