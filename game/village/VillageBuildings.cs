using Engine.Physics;
using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Cameras;
using Vantor.Managers;

namespace Vantor.Village
{
    /// <summary>The buildings and homes of both villages; carried as data only.</summary>
    public enum VillageBuildingType
    {
        None = 0,
        Vozur_Arcade = 100, Vozur_Bakery, Vozur_Barn, Vozur_Blacksmith, Vozur_Clinic, Vozur_Clocktower, Vozur_Dock, Vozur_Farmhouse,
        Vozur_Fountain, Vozur_Greenhouse, Vozur_House1, Vozur_House2, Vozur_House3, Vozur_House4, Vozur_Inn, Vozur_Library,
        Vozur_Lighthouse, Vozur_Market, Vozur_Mill, Vozur_Observatory, Vozur_School, Vozur_Shop, Vozur_Tailor, Vozur_Well,
        Rira_Clinc = 200, Rira_Bakery, Rira_Barn, Rira_Forge, Rira_Garden, Rira_Hall, Rira_House1, Rira_House2, Rira_House3,
        Rira_House4, Rira_Inn, Rira_Library, Rira_Market, Rira_Mill, Rira_Shop, Rira_Stage, Rira_Tower, Rira_Well,
        Rira_GalacticSilo = 250, Rira_GalacticHouse = 251,
        Rira_LavaSteamForge = 260, Rira_LavaSteamHouse = 261,
        Rira_WatersongHouse = 270, Rira_WatersongStage = 271,
    }

    /// <summary>Night effects (lit windows, lamps, glows) that follow the day clock; shared by buildings and props.</summary>
    public abstract class NightEffects : Component
    {
        public List<GameObject> nightEffects = new();

        protected override void Start()
        {
            EventManager.Instance?.Register<DayCycleChangeEvent>(OnDayCycleChange);
            // Made during a village cinematic: take the cinematic's phase at once.
            var phase = GameManager.Instance?.CurrentCinematicDayNightCycle ?? DayNightCycleType.End;
            if (phase is DayNightCycleType.Night or DayNightCycleType.Sunrise) EnableVFXs(true);
            else if (phase is DayNightCycleType.Day or DayNightCycleType.Sunset) EnableVFXs(false);
        }

        protected override void OnDestroy() => EventManager.Instance?.Unregister<DayCycleChangeEvent>(OnDayCycleChange);

        public void EnableVFXs(bool enable)
        {
            foreach (var effect in nightEffects)
                if (effect != null) effect.SetActive(enable);
        }

        public void OnDayCycleChange(Event e) =>
            EnableVFXs(((DayCycleChangeEvent)e).NewDayCycle is not (DayNightCycleType.Day or DayNightCycleType.Sunset));
    }

    public class VillageBuilding : NightEffects
    {
        public VillageBuildingType BuildingType;
    }

    public class VillageProp : NightEffects { }

    /// <summary>A doorway between two rooms: the avatar is put at the other side and the camera blends to that room.</summary>
    public class VillageInternalTransitionTrigger : Component, ITriggerEnter2D
    {
        public const float TransitionSeconds = 0.75f;   // controls off and camera blend
        public const int LeftRoomPriority = 0, EnteredRoomPriority = 20;

        public VirtualCamera CurrentRoomVC, TargetRoomVC;
        public Transform TargetSpawnLocation;
        public bool IsActive;

        protected override void Start()
        {
            if (TargetSpawnLocation == null) Log.Error("Taraget spawn location null. " + GameObject.Name);
        }

        /// <summary>A doorway without a place to put the avatar does nothing.</summary>
        public void OnTriggerEnter2D(Collider2D other)
        {
            if (!IsActive || other == null || TargetSpawnLocation == null || !other.GameObject.CompareTag(Tags.Player)) return;
            var player = other.GetComponent<VillagePlayerController>();
            if (player == null) return;
            player.ForceMovePlayer(TargetSpawnLocation.Position);
            player.ControlActive = false;
            StartCoroutine(ControlResetDelay(player));
            var brain = VillageManager.Instance?.CameraBrain;
            if (brain != null) brain.DefaultBlend = new CameraBlend(brain.DefaultBlend.Style, TransitionSeconds);
            if (CurrentRoomVC == null || TargetRoomVC == null) return;
            CurrentRoomVC.Priority = LeftRoomPriority;
            TargetRoomVC.Priority = EnteredRoomPriority;
        }

        public IEnumerator ControlResetDelay(VillagePlayerController player)
        {
            yield return new WaitForSeconds(TransitionSeconds);
            player.ControlActive = true;
        }
    }

    /// <summary>Marks an area of the village.</summary>
    public class VillageArea : Component { }

    /// <summary>Describes a room: where the avatar appears, its path grid, its camera and its exit.</summary>
    public class VillageInterior : Component
    {
        public Transform playerSpawnPosition;
        public VillagePathGrid pathGrid;
        public VirtualCamera VirtualCamera;
        public VillageTransitionTrigger exitTrigger;
    }

    /// <summary>The exit of an area or room, as data: area exits do nothing yet.</summary>
    public class VillageTransitionTrigger : Component
    {
        public VillageArea TargetArea;
        public Transform TargetSpawnLocation;
        public bool IsActive;
        public string TransitionSFX = "VILLAGE:TRANSITION_IN";
    }
}
