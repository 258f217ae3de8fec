/*
 * Defines the records that travel over EventManager, along with the damage data and cinematic
 * state some of them carry. A sender constructs a record and passes it to Fire; handlers
 * registered for that exact class receive it as Event and cast it to read the fields. Every
 * handler in the chain gets the same instance, and the fields are writable, so a change made by
 * one is seen by those after it. Constructors store what they are given without checking or
 * copying it. Records without fields say only that something happened.
 */
using System.Numerics;
using Engine;

/// <summary>State of a village cinematic as announced on the bus.</summary>
public enum CinematicState { None = 0, Playing = 1, Paused = 2, Complete = 3 }

/// <summary>One hit on the hero: what hit it, from which direction, and how hard.</summary>
public class DamageData
{
    /// <summary>
    /// A class, so the handlers of a PlayerDamagedEvent share one instance with the sender.
    /// </summary>
    public GameObject Source;
    public Vector2 DamageAngle;
    public int DamageAmount;
}

namespace Common.BroadcastEventSystem
{
    /// <summary>
    /// Carries no data: the type is the whole message, and a handler that needs more has to look it
    /// up elsewhere.
    /// </summary>
    public class BuildModeStartEvent : Event { }

    public class CinematicStateChangeEvent : Event
    {
        /// <summary>
        /// Only the new state travels; a handler that cares what came before must remember it.
        /// </summary>
        public CinematicState cinematicState;
        public CinematicStateChangeEvent(CinematicState state) { cinematicState = state; }
    }

    public class ControllerChangedEvent : Event { }

    public class DayCycleChangeEvent : Event
    {
        public DayNightCycleType NewDayCycle;
        public bool ForceSnapshotLoad;
        public bool ShowPanel;

        /// <summary>
        /// Two bools stand side by side here, and swapping them still compiles: the snapshot flag
        /// comes first, the panel flag second.
        /// </summary>
        public DayCycleChangeEvent(DayNightCycleType newDayCycle, bool forceSnapshotLoad, bool showPanel)
        {
            NewDayCycle = newDayCycle;
            ForceSnapshotLoad = forceSnapshotLoad;
            ShowPanel = showPanel;
        }
    }

    /// <summary>
    /// The three device records are unrelated types, so a handler registered for DeviceChanged
    /// hears nothing of DeviceAttached or DeviceDetached.
    /// </summary>
    public class DeviceAttached : Event { }
    public class DeviceChanged : Event { }
    public class DeviceDetached : Event { }
    public class ElementGrabEvent : Event { }

    public class EntityActivityEvent : Event
    {
        public GameObject affectedObject;
        public GameObject source;
        public int slotIndex;
        public EntityActivityType activityType;
        public bool hasPlayerFlag;

        /// <summary>
        /// Source comes before the affected object. Both are GameObjects, so the compiler won't
        /// notice if they are exchanged.
        /// </summary>
        public EntityActivityEvent(EntityActivityType activityType, GameObject source, GameObject affectedObject, int slotIndex, bool hasPlayerFlag)
        {
            this.affectedObject = affectedObject;
            this.source = source;
            this.slotIndex = slotIndex;
            this.activityType = activityType;
            this.hasPlayerFlag = hasPlayerFlag;
        }
    }

    public class ExitReachedEvent : Event { }
    public class GoalCompletedEvent : Event { }
    /// <summary>
    /// GameManager.SetLanguage fires this after the save and Localization have been switched, so
    /// handlers can already fetch texts in the new language. It also fires when the chosen language
    /// was already in use; a refused language fires nothing.
    /// </summary>
    public class LanguageChangedEvent : Event { }

    public class LevelLoadedEvent : Event
    {
        public string LevelLoadedName;
        public LevelLoadedEvent(string levelLoadedName) { LevelLoadedName = levelLoadedName; }
    }

    /// <summary>
    /// The three LevelTrigger records have the same fields but are separate types, so each needs
    /// its own Register call. TriggerId tells a handler which trigger is meant, since all triggers
    /// share one chain.
    /// </summary>
    public class LevelTriggerCompleted : Event
    {
        public string TriggerId;
        public GameObject Entered;
        public LevelTriggerCompleted(string triggerId, GameObject entered) { TriggerId = triggerId; Entered = entered; }
    }

    public class LevelTriggerExit : Event
    {
        public string TriggerId;
        /// <summary>
        /// The same field name as in the other trigger records, although this one reports an exit.
        /// </summary>
        public GameObject Entered;
        public LevelTriggerExit(string triggerId, GameObject entered) { TriggerId = triggerId; Entered = entered; }
    }

    public class LevelTriggerIncremented : Event
    {
        public string TriggerId;
        public GameObject Entered;
        public LevelTriggerIncremented(string triggerId, GameObject entered) { TriggerId = triggerId; Entered = entered; }
    }

    public class LoadSavedGameEvent : Event { }

    public class MagicMarkerReleaseAll : Event
    {
        /// <summary>
        /// The sender's own array, not a copy: altering it later alters the record too.
        /// </summary>
        public int[] IdsToIgnore;
        public MagicMarkerReleaseAll(int[] idsToIgnore) { IdsToIgnore = idsToIgnore; }
    }

    public class PlayModeStartEvent : Event { }

    public class PlayerDamagedEvent : Event
    {
        public DamageData Damage;
        public PlayerDamagedEvent(DamageData damage) { Damage = damage; }
    }

    public class PlayerDeathEvent : Event { }
    public class SequenceCompleteEvent : Event { }
    public class SequenceStartEvent : Event { }
    public class SnapshotLoadedEvent : Event { }
    public class StickersUpdatedEvent : Event { }

    public class UnloadedLevelEvent : Event
    {
        public string UnloadedLevelName;
        public UnloadedLevelEvent(string unloadedLevelName) { UnloadedLevelName = unloadedLevelName; }
    }
    /// <summary>
    /// Has the same shape as RawScoreEvent. The class alone tells the two apart, so firing the
    /// wrong one reaches the wrong handlers without any error.
    /// </summary>
    public class ChallengeScoreEvent : Event
    {
        public ScoringManager.ScoringRecord Sr;
        public bool ShowInUI;
        public ChallengeScoreEvent(ScoringManager.ScoringRecord sr, bool showInUI) { Sr = sr; ShowInUI = showInUI; }
    }

    public class RawScoreEvent : Event
    {
        public ScoringManager.ScoringRecord Sr;
        public bool ShowInUI;
        public RawScoreEvent(ScoringManager.ScoringRecord sr, bool showInUI) { Sr = sr; ShowInUI = showInUI; }
    }

    public class CollectibleGrabbedEvent : Event
    {
        public Collectible Collectible;
        public int Count;
        public CollectibleGrabbedEvent(Collectible collectible, int count) { Collectible = collectible; Count = count; }
    }

    public class EnemyDeathEvent : Event
    {
        public EntityScript target;
        public EntityScript source;
        /// <summary>
        /// The target comes first here, whereas EntityScoreEvent takes its source first. Both are
        /// EntityScripts, so a mix-up compiles.
        /// </summary>
        public EnemyDeathEvent(EntityScript target, EntityScript source) { this.target = target; this.source = source; }
    }

    public class EntityAliveEvent : Event
    {
        public EntityScript Me;
        public EntityAliveEvent(EntityScript me) { Me = me; }
    }

    public class EntityScoreEvent : Event
    {
        public EntityScript AffectedObject;
        public EntityScript Source;
        public ScoreEventTypes ActivityType;
        /// <summary>
        /// Only carried along; the record does not apply it to any score.
        /// </summary>
        public int Multiplier;
        /// <summary>Not set by the constructor; the scoring adds modifiers it finds.</summary>
        public ScoreModifiers Mods;

        public EntityScoreEvent(ScoreEventTypes activityType, EntityScript source, EntityScript affectedObject, int multiplier)
        {
            ActivityType = activityType;
            Source = source;
            AffectedObject = affectedObject;
            Multiplier = multiplier;
        }
    }

    /// <summary>
    /// Holds both ends of the change, so a handler can react to one particular transition and not
    /// just to arriving in a state.
    /// </summary>
    public class LevelManagerStateChange : Event
    {
        public Vantor.Managers.LevelManager.StateMachineState PreviousState;
        public Vantor.Managers.LevelManager.StateMachineState NewState;

        public LevelManagerStateChange(Vantor.Managers.LevelManager.StateMachineState previousState, Vantor.Managers.LevelManager.StateMachineState newState)
        {
            PreviousState = previousState;
            NewState = newState;
        }
    }

    public class MagicMarkerScoreReleaseEvent : Event
    {
        /// <summary>
        /// Kept by reference: if the sender clears its list after Fire, a handler that stored the
        /// record finds it empty.
        /// </summary>
        public List<ScoringManager.ScoringRecord> ScoreList;
        public int Multipier;
        public Vector3 Position;
        public EntityScript Source;

        public MagicMarkerScoreReleaseEvent(List<ScoringManager.ScoringRecord> scoreList, int multipier, Vector3 position, EntityScript source)
        {
            ScoreList = scoreList;
            Multipier = multipier;
            Position = position;
            Source = source;
        }
    }
}
