using Common.BroadcastEventSystem;
using Engine;

/// <summary>
/// What a section asks before its exit opens. The level manager builds one from the section's goal type
/// at every set-up and every entry into build mode, asks <see cref="GoalCompleted"/> each frame of play
/// and calls <see cref="DestroyGoal"/> on a goal it replaces, so that no old goal goes on listening.
/// </summary>
public abstract class LevelGoalBase
{
    public LevelGoalType GoalType;
    public string Goal_Extra;
    /// <summary>Set by the level's UI to refresh its goal counter.</summary>
    public Action OnGoalUpdated;
    public Action OnGoalCompleted;
    public bool ValidGoal;
    public int GoalActionCount;
    public int AchievedActionCount { get; set; }

    public abstract void RegisterGoalListening();
    public abstract void ResetGoal();
    public abstract void DestroyGoal();
    public abstract void IsValidGoal(bool validity);

    public virtual bool GoalCompleted() => AchievedActionCount >= GoalActionCount;
}

/// <summary>Counts the entries into level triggers (any trigger's: the target's id is not compared).</summary>
public class TriggerZoneGoal : LevelGoalBase
{
    public string TriggerName;
    public bool JustReachExit;
    public LevelTrigger TargetTrigger;
    public List<GameObject> ToysOnBar;

    public override void ResetGoal()
    {
        AchievedActionCount = 0;
        if (!TargetTrigger)
        {
            Log.Error("Trigger zone goal requires a LevelTrigger. Please fix");
            return;
        }
        TargetTrigger.BarToys = ToysOnBar;
        TargetTrigger.ResetZone();
        GoalActionCount = TargetTrigger.MustGetALL ? TargetTrigger.CountPossible : 1;
    }

    public override void RegisterGoalListening()
    {
        AchievedActionCount = 0;
        var bus = EventManager.Instance;
        if (bus == null) return;
        bus.Register<LevelTriggerCompleted>(TriggerCompleted);
        bus.Register<LevelTriggerIncremented>(TriggerIncremented);
        bus.Register<LevelTriggerExit>(TriggerExit);
    }

    public override void DestroyGoal()
    {
        var bus = EventManager.Instance;
        if (bus == null) return;
        bus.Unregister<LevelTriggerCompleted>(TriggerCompleted);
        bus.Unregister<LevelTriggerIncremented>(TriggerIncremented);
        bus.Unregister<LevelTriggerExit>(TriggerExit);
    }

    public override void IsValidGoal(bool validity) => ValidGoal = validity;

    void TriggerIncremented(Event e)
    {
        AchievedActionCount++;
        OnGoalUpdated?.Invoke();
    }

    void TriggerExit(Event e)
    {
        AchievedActionCount--;
        if (AchievedActionCount < 0)
        {
            AchievedActionCount = 0;
            Log.Error("Action count dropped below 0 for goal, wtf mate");
        }
        OnGoalUpdated?.Invoke();
    }

    void TriggerCompleted(Event e) => OnGoalCompleted?.Invoke();
}

/// <summary>Every defeatable toy on the bar and in the section must be defeated.</summary>
public class DefeatAllGoal : LevelGoalBase
{
    public List<GameObject> ToysOnBar;
    public List<EntityScript> ToysInLevel;
    public bool hasCalledComplete;

    static bool Defeatable(EntityScript entity) => entity && (entity.EntityTags & EntityCategoryType.Defeatable) != 0;

    public override void ResetGoal()
    {
        hasCalledComplete = false;
        AchievedActionCount = 0;
        GoalActionCount = 0;
        foreach (var toy in ToysOnBar ?? new List<GameObject>())
            if (toy && Defeatable(toy.GetComponent<EntityScript>())) GoalActionCount++;
        foreach (var entity in ToysInLevel ?? new List<EntityScript>())
            if (Defeatable(entity)) GoalActionCount++;
    }

    public override void RegisterGoalListening() => EventManager.Instance?.Register<EnemyDeathEvent>(EnemyDefeated);

    public override void DestroyGoal() => EventManager.Instance?.Unregister<EnemyDeathEvent>(EnemyDefeated);

    public override void IsValidGoal(bool validity) => ValidGoal = validity;

    void EnemyDefeated(Event e)
    {
        if (e is not EnemyDeathEvent death || !Defeatable(death.target)) return;
        AchievedActionCount++;
        OnGoalUpdated?.Invoke();
    }

    public override bool GoalCompleted()
    {
        if (AchievedActionCount < GoalActionCount) return false;
        if (!hasCalledComplete)
        {
            hasCalledComplete = true;
            OnGoalCompleted?.Invoke();
        }
        return true;
    }
}

/// <summary>The running score must reach the target.</summary>
public class ScoreGoal : LevelGoalBase
{
    public int ScoreTarget = 400;
    public ScoringManager ScoreManager;
    public bool hasCalledComplete;

    public override void RegisterGoalListening() { }

    public override void ResetGoal() => hasCalledComplete = false;

    public override void DestroyGoal() { }

    public override void IsValidGoal(bool validity) => ValidGoal = validity;

    public override bool GoalCompleted()
    {
        if (!ScoreManager || ScoreManager.currentScore < ScoreTarget) return false;
        if (!hasCalledComplete)
        {
            hasCalledComplete = true;
            OnGoalCompleted?.Invoke();
        }
        return true;
    }
}

/// <summary>Nothing to do: the exit opens on the first frame of play.</summary>
public class OpenGoal : LevelGoalBase
{
    public override void RegisterGoalListening() { }

    public override void ResetGoal() { }

    public override void DestroyGoal() { }

    public override void IsValidGoal(bool validity) => ValidGoal = validity;

    public override bool GoalCompleted() => true;
}
