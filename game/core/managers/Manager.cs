using Engine;

/// <summary>What happens when a second copy of a manager is created while one is published.</summary>
public enum InstancePolicy
{
    /// <summary>The first stays published; a later copy destroys itself (the component only).</summary>
    FirstWinsLaterDestroysItself,
    /// <summary>The first stays published; a later copy destroys its whole scene object.</summary>
    FirstWinsLaterDestroysItsObject,
    /// <summary>The first stays published; a later copy lives on but is not used.</summary>
    FirstWinsLaterStaysUnused,
    /// <summary>Every new copy replaces the published one.</summary>
    LastWins,
}

/// <summary>
/// Base of every manager: publishes the component in the static <see cref="Instance"/> when it is
/// created, by its <see cref="Policy"/>, and clears the slot when it is destroyed.
/// To use: derive <c>class X : Manager&lt;X&gt;</c>, override <see cref="Policy"/> when a second copy
/// should not simply destroy itself, and put creation and teardown work in <see cref="OnAwake"/> and
/// <see cref="OnDestroyed"/> (a copy that destroyed itself runs neither).
/// </summary>
public abstract class Manager<T> : Component where T : Manager<T>
{
    /// <summary>The published manager, or none; a destroyed one reads as none.</summary>
    public static T Instance
    {
        get
        {
            // A plain `?.` on a destroyed manager would skip the engine's "destroyed equals null".
            var current = WorldInstanceSlot<T>.Current;
            return current ? current : null;
        }
    }

    protected virtual InstancePolicy Policy => InstancePolicy.FirstWinsLaterDestroysItself;

    bool turnedAway;  // a later copy that destroyed itself when it was created

    protected sealed override void Awake()
    {
        if (Instance == null || Policy == InstancePolicy.LastWins)
        {
            WorldInstanceSlot<T>.Current = (T)this;
        }
        else if (Policy == InstancePolicy.FirstWinsLaterDestroysItself)
        {
            turnedAway = true;
            OnTurnedAway();
            Destroy(this);
            return;
        }
        else if (Policy == InstancePolicy.FirstWinsLaterDestroysItsObject)
        {
            turnedAway = true;
            OnTurnedAway();
            Destroy(GameObject);
            return;
        }
        OnAwake();
    }

    protected sealed override void OnDestroy()
    {
        if (ReferenceEquals(WorldInstanceSlot<T>.Current, this)) WorldInstanceSlot<T>.Current = null;
        if (!turnedAway) OnDestroyed();
    }

    /// <summary>Creation work of a manager that was not turned away by its policy.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Said by a later copy that its policy turns away, just before it goes.</summary>
    protected virtual void OnTurnedAway() { }

    /// <summary>Teardown work, after the slot has been cleared.</summary>
    protected virtual void OnDestroyed() { }
}
