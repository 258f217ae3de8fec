using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Vantor.MetaSystems;

namespace Vantor.Managers
{
    /// <summary>
    /// The village's day clock: sunrise, day, sunset and night over one cycle of frame time while it may
    /// run, the village's shared materials tinted by phase, every phase change announced on the bus, and
    /// one story step that can wait for a phase.
    /// </summary>
    public class DayNightManager : Manager<DayNightManager>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        /// <summary>A shared material's tint by phase: the day colour by day and at sunset, the night colour at night and at sunrise.</summary>
        public class ColorSettings
        {
            public Material Material;
            public Color DayColor = Color.White;
            public Color NightColor = Color.White;

            public void SetColor(DayNightCycleType cycle)
            {
                if (Material == null)
                {
                    Log.Error("No material set in colorseting");
                    return;
                }
                Material.SetColor(Material.ColorProperty, cycle switch
                {
                    DayNightCycleType.Day or DayNightCycleType.Sunset => DayColor,
                    DayNightCycleType.Night or DayNightCycleType.Sunrise => NightColor,
                    _ => Color.White,
                });
            }
        }

        public DayNightCycleType CurrentDayNightCycle { get; private set; } = DayNightCycleType.Day;

        public ColorSettings ExteriorTilemap;
        public ColorSettings ExteriorBuildings;
        public ColorSettings InteriorBackground;
        public ColorSettings InteriorProps;
        public ColorSettings NPCColorSettings;

        public float _DayCycleLength = 480f;        // seconds of frame time for a whole cycle
        public float _CurrentCycleTime;             // seconds into the cycle, in [0, _DayCycleLength)
        public float _HoursPerDay = 24f;            // hours on the clock face per cycle
        public float _SunriseTimeOffset = 2f;       // clock-face hour at which the cycle starts

        float _QuarterDay, _SunriseTime, _DayTime, _SunsetTime, _NightTime;

        /// <summary>The clock-face time, from 1 up to 25 with the default hours.</summary>
        public float WorldTime { get; private set; }

        /// <summary>While false the clock neither advances nor changes phase by itself.</summary>
        public bool AllowTimeUpdate { get; private set; }

        bool _hasQueuedSequenceChange;
        DayNightCycleType _triggerSequenceChangeAt;
        bool _skipACycleBeforeTriggering;

        public float HoursPerDays => _HoursPerDay;
        public bool IsDay => CurrentDayNightCycle is DayNightCycleType.Day or DayNightCycleType.Sunset;
        public bool HasQueuedSequenceChange => _hasQueuedSequenceChange;
        public DayNightCycleType TriggerSequenceChangeAt => _triggerSequenceChangeAt;
        public bool SkipACycleBeforeTriggering => _skipACycleBeforeTriggering;

        /// <summary>The phase starts worked out now (the clock may have been made long before it runs).</summary>
        protected override void OnAwake() => WorkOutPhaseStarts();

        protected override void Start() => WorkOutPhaseStarts();

        void WorkOutPhaseStarts()
        {
            _QuarterDay = _DayCycleLength * 0.25f;
            _SunriseTime = 0f;
            _DayTime = _QuarterDay;
            _SunsetTime = 2f * _QuarterDay;
            _NightTime = 3f * _QuarterDay;
        }

        public void SetAllowTimeUpdate(bool allow) => AllowTimeUpdate = allow;

        public void SwitchTimes()
        {
            if (IsDay) ChangeToTime(DayNightCycleType.Night, false, true);
            else ChangeToTime(DayNightCycleType.Day, false, true);
        }

        /// <summary>
        /// Moves the clock to the start of a phase. Coming back into the free-roam sequence left for a
        /// level, the phase of that moment wins (once). With the panel, tinting is left to the village
        /// manager, which does it once its time panel covers the change.
        /// </summary>
        public void ChangeToTime(DayNightCycleType cycleType, bool forceSnapshotLoad, bool showPanel)
        {
            var save = GameSave.CurrentSave;
            if (save != null && save.LastDayNightCycle != DayNightCycleType.End && save.LastFreeRoamSequenceId == save.CurrentSequenceId)
                cycleType = save.LastDayNightCycle;
            _CurrentCycleTime = cycleType switch
            {
                DayNightCycleType.Day => _DayTime,
                DayNightCycleType.Night => _NightTime,
                DayNightCycleType.Sunset => _SunsetTime,
                DayNightCycleType.Sunrise => _SunriseTime,
                _ => _CurrentCycleTime,
            };
            CurrentDayNightCycle = cycleType;
            if (!showPanel) SetColors();
            if (_hasQueuedSequenceChange && cycleType == _triggerSequenceChangeAt)
            {
                if (_skipACycleBeforeTriggering) _skipACycleBeforeTriggering = false;
                else
                {
                    _hasQueuedSequenceChange = false;
                    SequenceManager.Instance?.PlayNextSequene();
                }
            }
            if (save != null) save.LastDayNightCycle = DayNightCycleType.End;
            EventManager.Instance?.Fire(new DayCycleChangeEvent(cycleType, forceSnapshotLoad, showPanel));
        }

        /// <summary>Queues one story step for a phase; the first request holds. Asked in the phase itself, the step waits for the second arrival.</summary>
        public void QueueSequenceChangeAt(DayNightCycleType cycleType)
        {
            if (_hasQueuedSequenceChange) return;
            if (cycleType == CurrentDayNightCycle) _skipACycleBeforeTriggering = true;
            _hasQueuedSequenceChange = true;
            _triggerSequenceChangeAt = cycleType;
        }

        public void SetColors()
        {
            ExteriorTilemap?.SetColor(CurrentDayNightCycle);
            NPCColorSettings?.SetColor(CurrentDayNightCycle);
            ExteriorBuildings?.SetColor(CurrentDayNightCycle);
            InteriorBackground?.SetColor(CurrentDayNightCycle);
            InteriorProps?.SetColor(CurrentDayNightCycle);
        }

        /// <summary>The comparisons use the time before this frame's advance, and are strict.</summary>
        protected override void Update()
        {
            if (!AllowTimeUpdate) return;
            float t = _CurrentCycleTime;
            if (t > _NightTime && CurrentDayNightCycle == DayNightCycleType.Sunset) ChangeToTime(DayNightCycleType.Night, false, true);
            else if (t > _SunsetTime && CurrentDayNightCycle == DayNightCycleType.Day) ChangeToTime(DayNightCycleType.Sunset, false, false);
            else if (t > _DayTime && CurrentDayNightCycle == DayNightCycleType.Sunrise) ChangeToTime(DayNightCycleType.Day, false, true);
            else if (t > _SunriseTime && t < _DayTime && CurrentDayNightCycle == DayNightCycleType.Night) ChangeToTime(DayNightCycleType.Sunrise, false, false);
            WorldTime = ((_CurrentCycleTime / _DayCycleLength) * _HoursPerDay + _SunriseTimeOffset) % _HoursPerDay + 1f;
            _CurrentCycleTime = (_CurrentCycleTime + Time.DeltaTime) % _DayCycleLength;
        }

        /// <summary>The shared materials outlive the village; they leave it with their day colour.</summary>
        protected override void OnDestroyed()
        {
            foreach (var tint in new[] { ExteriorTilemap, ExteriorBuildings, InteriorBackground, InteriorProps, NPCColorSettings })
                if (tint?.Material != null) tint.Material.SetColor(Material.ColorProperty, tint.DayColor);
        }
    }

    /// <summary>Turns the clock dial's arrow with the clock; a stopped clock leaves it where it is.</summary>
    public class VillageTimeDialController : Component
    {
        public Transform _DialArrowTransform;
        public float dawnOffset;   // degrees

        protected override void Update()
        {
            var clock = DayNightManager.Instance;
            if (clock == null || !clock.AllowTimeUpdate || _DialArrowTransform == null) return;
            float degrees = -(dawnOffset + clock.WorldTime * (360f / clock.HoursPerDays));
            _DialArrowTransform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, degrees * MathF.PI / 180f);
        }
    }

    /// <summary>A zone that stops the clock while the avatar stands in it; leaving restarts it, whoever stopped it before.</summary>
    public class StopTimeUpdate : Component, Engine.Physics.ITriggerEnter2D, Engine.Physics.ITriggerExit2D
    {
        bool _timeUpdatePaused;

        protected override void Start() => _timeUpdatePaused = false;

        public void OnTriggerEnter2D(Engine.Physics.Collider2D other)
        {
            if (!other.CompareTag(Tags.Player)) return;
            _timeUpdatePaused = true;
            DayNightManager.Instance?.SetAllowTimeUpdate(false);
        }

        public void OnTriggerExit2D(Engine.Physics.Collider2D other)
        {
            if (!_timeUpdatePaused || !other.CompareTag(Tags.Player)) return;
            _timeUpdatePaused = false;
            DayNightManager.Instance?.SetAllowTimeUpdate(true);
        }
    }
}
