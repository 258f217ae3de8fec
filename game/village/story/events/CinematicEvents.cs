using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Cinema;
using Vantor.Managers;
using Vantor.Village;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// Places a cinematic template in the scene (it carries its own director and listener) and ends when a
    /// cinematic reports Complete. Outside the sequences that keep them, the saved avatar positions of both
    /// villages are cleared once it has ended, so the village starts its avatar at its own place.
    /// </summary>
    public class LoadCinematicEvent : SequenceEvent
    {
        public GameObject CinematicPrefab;
        public DayNightCycleType DayNightCycle = DayNightCycleType.Day;

        readonly StoryBusHandler<CinematicStateChangeEvent> cinematicChanged;

        public LoadCinematicEvent() => cinematicChanged = new(OnCinematicEventChanged);

        public GameObject GetCinematicPrefab() => CinematicPrefab;

        public DayNightCycleType GetDayNightCycle() => DayNightCycle;

        public override void Begin()
        {
            base.Begin();
            cinematicChanged.Register();
            var game = GameManager.Instance;
            game?.ActivateController(false);
            if (game != null && game.CurrentPlatform == Platforms.SWITCH) Screen.VSync = true;
            if (CinematicPrefab == null)
            {
                End();
                return;
            }
            if (game != null) game.CurrentCinematicDayNightCycle = DayNightCycle;
            EngineObject.Instantiate(CinematicPrefab, Vector3.Zero, Quaternion.Identity).SetActive(true);
            DayNightManager.Instance?.ChangeToTime(DayNightCycle, false, false);
        }

        public override void Exit()
        {
            if (!Const.DONT_RESET_PLAYERPOSITIONS_SEQUENCES.Contains(GameSave.CurrentSave.CurrentSequenceId))
            {
                GameSave.SavePlayerVillagePosition(VillageType.Village_Zevevedir, Vector3.Zero);
                GameSave.SavePlayerVillagePosition(VillageType.Village_Deredezed, Vector3.Zero);
            }
            cinematicChanged.Unregister();
        }

        void OnCinematicEventChanged(CinematicStateChangeEvent e)
        {
            if (e.cinematicState == CinematicState.Complete) End();
        }
    }

    /// <summary>Plays a cinematic on the village director; ends when the director stops, or at once without a village director.</summary>
    public class DirectorLoaderEvent : SequenceEvent
    {
        public TimelineAsset playable;

        public override void Begin()
        {
            base.Begin();
            var director = VillageDirectorManager.Instance;
            if (director != null) director.LoadNewCinematic(playable, End);
            else End();
        }
    }
}
