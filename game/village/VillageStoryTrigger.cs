/*
 * Decides, each time a snapshot has loaded, whether this spot is the story's current step, and
 * sets the collider, the badges and _isActive to match. A spot with another number switches its
 * whole object off, while a matching one also becomes the village's target objective and starts to
 * listen for day changes. Those changes touch only the collider. The walk-in handler then checks
 * _isActive, the stars and the tag before it moves the story on.
 */
using Vantor.MetaSystems;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Engine.UI;
using Vantor.Managers;

namespace Vantor.Village
{
    /// <summary>
    /// A marked spot that carries one step of the story: live while the save's story number is its own,
    /// maybe only by day or by night and for enough stars; the avatar walking in moves the story on.
    /// </summary>
    public class VillageStoryTrigger : Component, ITriggerEnter2D
    {
        public int SequenceNumber;
        public bool AtSpecificTime;
        public int StarsRequired;
        public DayNightCycleType TimeCycle;
        public CircleCollider2D _Collider;
        public GameObject DayGO, NightGO, StarsParent;
        public TextLabel starText;
        /// <summary>
        /// True once the day handler is registered. It keeps a second snapshot from registering the
        /// handler twice, and tells OnDestroy whether there is one to remove.
        /// </summary>
        bool _unregisterDayNightCycle;
        /// <summary>
        /// Copied from the collider at the end of each snapshot load and left alone by day changes,
        /// so a live day zone stays active at night while its collider is off.
        /// </summary>
        bool _isActive;

        public bool IsLive => _isActive;
        public bool ColliderOn => _Collider != null && _Collider.Enabled;

        protected override void Start() => EventManager.Instance?.Register<SnapshotLoadedEvent>(OnSnapshotLoaded);

        protected override void OnDestroy()
        {
            EventManager.Instance?.Unregister<SnapshotLoadedEvent>(OnSnapshotLoaded);
            if (_unregisterDayNightCycle) EventManager.Instance?.Unregister<DayCycleChangeEvent>(OnDayCycleChange);
        }

        void OnSnapshotLoaded(Event e)
        {
            SetCollider(false);
            Show(DayGO, false);
            Show(NightGO, false);
            Show(StarsParent, false);
            _isActive = false;
            if (GameSave.CurrentSave.CurrentSequenceId == SequenceNumber)
            {
                if (AtSpecificTime)
                {
                    bool byDay = TimeCycle == DayNightCycleType.Day;
                    Show(byDay ? DayGO : NightGO, true);
                    var phase = DayNightManager.Instance?.CurrentDayNightCycle;
                    // Without a DayNightManager phase is null and equals neither value, so a timed
                    // zone stays shut. Sunset and Sunrise also count as no match here.
                    SetCollider(byDay ? phase == DayNightCycleType.Day : phase == DayNightCycleType.Night);
                }
                else SetCollider(true);
                if (StarsRequired > 0)
                {
                    if (starText != null) starText.Text = StarsRequired.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    Show(StarsParent, true);
                }
                if (!_unregisterDayNightCycle)
                {
                    EventManager.Instance?.Register<DayCycleChangeEvent>(OnDayCycleChange);
                    _unregisterDayNightCycle = true;
                }
                VillageManager.Instance?.SetTargetObjective(Transform);
            }
            else GameObject.SetActive(false);
            _isActive = ColliderOn;
        }

        void OnDayCycleChange(Event e)
        {
            if (_Collider == null || !_isActive) return;
            var phase = ((DayCycleChangeEvent)e).NewDayCycle;
            if (!AtSpecificTime)
            {
                SetCollider(true);
                return;
            }
            // The in-between phases leave the collider as it was: a live day zone stays open
            // through Sunset and shuts when Night comes.
            if (phase is DayNightCycleType.Sunset or DayNightCycleType.Sunrise) return;
            SetCollider(phase == TimeCycle);
        }

        public void OnTriggerEnter2D(Collider2D other)
        {
            var village = VillageManager.Instance;
            if (village == null || !village.PlayerInitialized || !_isActive) return;
            // Having exactly the number is enough: with 5 required, 5 stars pass and 4 do nothing.
            if (StarsRequired > 0 && GameSave.CurrentSave.PlayerStars < StarsRequired) return;
            if (other == null || !other.GameObject.CompareTag(Tags.Player)) return;
            village.SavePlayerVillagePosition = false;
            GameSave.SavePlayerVillagePosition(VillageType.Village_Zevevedir, System.Numerics.Vector3.Zero);
            GameSave.SavePlayerVillagePosition(VillageType.Village_Deredezed, System.Numerics.Vector3.Zero);
            SequenceManager.Instance?.PlayNextSequene();
        }

        void SetCollider(bool on)
        {
            if (_Collider != null) _Collider.Enabled = on;
        }

        static void Show(GameObject go, bool shown)
        {
            if (go != null) go.SetActive(shown);
        }
    }
}
