using Common.BroadcastEventSystem;
using Engine;

/// <summary>Reports the activities an entity is designed to report (bounces, activations, grabs and the like) to the level.</summary>
public class EntityActivityScript : Component
{
    public List<EntityActivityType> myActivities = new();
    public bool activityFulfilled;
    /// <summary>The source named in the reports; the entity's own object when empty.</summary>
    public GameObject sourceObject;
    public GameObject originalSourceObject;

    protected override void Start()
    {
        EventManager.Instance?.Register<BuildModeStartEvent>(StartBuildMode);
        originalSourceObject = sourceObject;
    }

    protected override void OnDestroy() => EventManager.Instance?.Unregister<BuildModeStartEvent>(StartBuildMode);

    public void StartBuildMode(Event e)
    {
        activityFulfilled = false;
        sourceObject = originalSourceObject;
    }

    /// <summary>Reports the activity when the entity is designed to; true when it did.</summary>
    public bool CheckEvent(EntityActivityType thisType, GameObject thisObject)
    {
        if (!myActivities.Contains(thisType)) return false;
        activityFulfilled = true;
        SendEvent(thisType, thisObject);
        return true;
    }

    public void SendEvent(EntityActivityType thisType, GameObject thisObject)
    {
        if (!sourceObject) sourceObject = GameObject;
        var entity = GetComponent<EntityScript>();
        bool byHero = entity && entity.playerTriggered;
        EventManager.Instance?.Fire(new EntityActivityEvent(thisType, sourceObject, thisObject, 0, byHero));
    }
}
