using System.Numerics;
using Engine;
using Vantor.Managers;
using Vantor.Village;

namespace Vantor.MetaSystems
{
    /// <summary>Lets the village clock run or stops it.</summary>
    public class AllowTimeUpdateEvent : SequenceEvent
    {
        public bool _AllowClockUpdate;

        public override void Begin()
        {
            base.Begin();
            DayNightManager.Instance?.SetAllowTimeUpdate(_AllowClockUpdate);
            End();
        }
    }

    /// <summary>Gives the player the village controls or takes them away.</summary>
    public class PlayerControlsEvent : SequenceEvent
    {
        public bool PlayerControlsEnabled;

        public override void Begin()
        {
            base.Begin();
            var avatar = EngineObject.FindObjectOfType<VillagePlayerController>();
            if (avatar == null) Log.Error("Cannot find village player controller.");
            else
            {
                VillageManager.Instance?.EnableControls(PlayerControlsEnabled);
                avatar.ControlsEnabled(PlayerControlsEnabled);
            }
            End();
        }
    }

    /// <summary>Queues the next story step for when the clock reaches a phase.</summary>
    public class RegisterDayNightCycleSequenceTransitionEvent : SequenceEvent
    {
        public DayNightCycleType SequenceTransitionAt = DayNightCycleType.Day;

        public override void Begin()
        {
            base.Begin();
            DayNightManager.Instance?.QueueSequenceChangeAt(SequenceTransitionAt);
            End();
        }
    }

    /// <summary>Puts the village clock on a phase.</summary>
    public class SetDayNightCycleEvent : SequenceEvent
    {
        public DayNightCycleType DayNightCycle = DayNightCycleType.Day;

        public DayNightCycleType GetDayNightCycleType() => DayNightCycle;

        public override void Begin()
        {
            base.Begin();
            DayNightManager.Instance?.ChangeToTime(DayNightCycle, false, false);
            End();
        }
    }

    /// <summary>Picks the day and night villager snapshots of both villages for the current story number.</summary>
    public class LoadVillageSnapshotEvent : SequenceEvent
    {
        public override void Begin()
        {
            base.Begin();
            GameManager.Instance?.SetSnapshots();
            End();
        }
    }

    /// <summary>Places copies of scene-object templates, each shown or hidden.</summary>
    public class SceneObjectLoaderEvent : SequenceEvent
    {
        public class LoaderObject
        {
            public GameObject SceneObjectToLoad;
            public Vector3 SpawnLocation;
            public bool ActiveOnSpawn;
        }

        public LoaderObject[] SceneObjectsToLoad = Array.Empty<LoaderObject>();

        public override void Begin()
        {
            base.Begin();
            foreach (var entry in SceneObjectsToLoad)
            {
                if (entry?.SceneObjectToLoad == null) continue;
                var copy = EngineObject.Instantiate(entry.SceneObjectToLoad, entry.SpawnLocation, Quaternion.Identity);
                copy.SetActive(entry.ActiveOnSpawn);
            }
            End();
        }
    }
}
