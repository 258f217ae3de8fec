using Engine;
using Common.BroadcastEventSystem;

namespace Vantor.Village
{
    /// <summary>
    /// The village's day/night clock. Minimal until its own issue lands: it holds the current phase and changes it on
    /// request the way a village transition needs (saved phase first, the save's marker cleared, the
    /// change announced), and keeps the switch that stops the clock while a popup is open; the clock
    /// does not run and no colours change.
    /// </summary>
    public class DayNightManager : Manager<DayNightManager>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public DayNightCycleType CurrentDayNightCycle = DayNightCycleType.Day;

        /// <summary>While false the clock neither advances nor changes phase.</summary>
        public bool AllowTimeUpdate { get; private set; } = true;

        public void SetAllowTimeUpdate(bool allow) => AllowTimeUpdate = allow;

        public void ChangeToTime(DayNightCycleType cycle, bool forceSnapshotLoad, bool showPanel)
        {
            var save = GameSave.CurrentSave;
            if (save != null && save.LastDayNightCycle != DayNightCycleType.End && save.LastFreeRoamSequenceId == save.CurrentSequenceId)
                cycle = save.LastDayNightCycle;
            CurrentDayNightCycle = cycle;
            if (save != null) save.LastDayNightCycle = DayNightCycleType.End;
            EventManager.Instance?.Fire(new DayCycleChangeEvent(cycle, forceSnapshotLoad, showPanel));
        }

        // ---- the story step queued for a phase ----

        bool _hasQueuedSequenceChange;
        bool _skipACycleBeforeTriggering;
        DayNightCycleType _triggerSequenceChangeAt;

        public bool HasQueuedSequenceChange => _hasQueuedSequenceChange;
        public DayNightCycleType TriggerSequenceChangeAt => _triggerSequenceChangeAt;
        public bool SkipACycleBeforeTriggering => _skipACycleBeforeTriggering;

        /// <summary>
        /// Queues one story step for a phase; the first request holds. Asked in the phase itself, the step
        /// waits for the second arrival. Minimal until its own issue lands: the clock does not play the
        /// queued step yet.
        /// </summary>
        public void QueueSequenceChangeAt(DayNightCycleType cycleType)
        {
            if (_hasQueuedSequenceChange) return;
            if (cycleType == CurrentDayNightCycle) _skipACycleBeforeTriggering = true;
            _hasQueuedSequenceChange = true;
            _triggerSequenceChangeAt = cycleType;
        }
    }
}
