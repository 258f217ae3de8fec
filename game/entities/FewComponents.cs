using Engine;

/// <summary>
/// The live components of a type only a few objects carry (the hero, collider references), listed as
/// they are made, so the contact path asks an object for one without walking all its components: most
/// objects it asks carry none, and that answer took a walk over every component. <see cref="On"/>
/// answers as <see cref="GameObject.GetComponent{T}"/> does: components join an object's list only at
/// its end and leave it only when destroyed, and every one of the type was made through its constructor.
/// The list holds them weakly: a destroyed hero must not keep its level reachable.
/// </summary>
internal sealed class FewComponents<T> : IWorldSystem where T : Component
{
    const int WalkLength = 16;   // about the components an entity's object carries
    readonly List<WeakReference<T>> live = new();

    // The roll of the world last asked, so each question skips the world's system lookup.
    static World lastWorld;
    static FewComponents<T> lastRoll;

    static FewComponents<T> Roll
    {
        get
        {
            var world = World.Current;
            if (!ReferenceEquals(world, lastWorld)) (lastWorld, lastRoll) = (world, world.GetSystem<FewComponents<T>>());
            return lastRoll;
        }
    }

    /// <summary>Called from the type's constructor.</summary>
    internal static void Enlist(T component)
    {
        var live = Roll.live;
        live.RemoveAll(r => !r.TryGetTarget(out var c) || c.IsDestroyed);
        live.Add(new WeakReference<T>(component));
    }

    /// <summary>Whether the roll may hold a live component of the type.</summary>
    internal static bool AnyLive => Roll.live.Count > 0;

    /// <summary>Whether some live component of the type passes the test.</summary>
    internal static bool Any<TArg>(Func<T, TArg, bool> test, TArg arg)
    {
        foreach (var entry in Roll.live)
            if (entry.TryGetTarget(out var c) && !c.IsDestroyed && test(c, arg)) return true;
        return false;
    }

    /// <summary>The first live component of the type on the object, or none.</summary>
    internal static T On(GameObject go)
    {
        if (go is null) return null;
        var live = Roll.live;
        // A long roll costs more than the walk it stands for.
        if (live.Count > WalkLength) return go.GetComponent<T>();
        T found = null;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (!live[i].TryGetTarget(out var c) || c.IsDestroyed)
            {
                live[i] = live[^1];
                live.RemoveAt(live.Count - 1);
                continue;
            }
            if (!ReferenceEquals(c.GameObject, go)) continue;
            // Two on one object: which comes first is the object's to say.
            if (found != null) return go.GetComponent<T>();
            found = c;
        }
        return found;
    }
}
