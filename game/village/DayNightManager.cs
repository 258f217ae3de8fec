using Engine;
using Common.BroadcastEventSystem;

namespace Vantor.Village
{
    /// <summary>
    /// The village's day/night clock. For now it holds the current phase and changes it on request the
    /// way a village transition needs: saved phase first, the save's marker cleared, the change announced.
    /// </summary>
    public class DayNightManager : Component
    {
        public static DayNightManager Instance
        {
            get => WorldInstanceSlot<DayNightManager>.Current;
            private set => WorldInstanceSlot<DayNightManager>.Current = value;
        }

        public DayNightCycleType CurrentDayNightCycle = DayNightCycleType.Day;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        public void ChangeToTime(DayNightCycleType cycle, bool forceSnapshotLoad, bool showPanel)
        {
            var save = GameSave.CurrentSave;
            if (save != null && save.LastDayNightCycle != DayNightCycleType.End && save.LastFreeRoamSequenceId == save.CurrentSequenceId)
                cycle = save.LastDayNightCycle;
            CurrentDayNightCycle = cycle;
            if (save != null) save.LastDayNightCycle = DayNightCycleType.End;
            EventManager.Instance?.Fire(new DayCycleChangeEvent(cycle, forceSnapshotLoad, showPanel));
        }
    }
}
