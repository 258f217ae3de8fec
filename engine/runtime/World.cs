using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A system the world runs at fixed points of every frame (physics, animation, rendering…).</summary>
public interface IWorldSystem
{
    /// <summary>Lower runs first among the systems of the same phase; a phase system takes its value from <see cref="FrameOrder"/>.</summary>
    int Order => 0;
}

/// <summary>Runs before the frame's Starts, right after input arrives.</summary>
public interface IEarlyUpdateSystem : IWorldSystem { void EarlyUpdate(); }
/// <summary>Runs inside each physics step, after every FixedUpdate.</summary>
public interface IFixedStepSystem : IWorldSystem { void FixedStep(); }
/// <summary>Runs after Update and the routines, before LateUpdate (animators, tweens).</summary>
public interface IUpdateSystem : IWorldSystem { void SystemUpdate(); }
/// <summary>Runs after LateUpdate: turns the frame into pictures and the draw list.</summary>
public interface IRenderSystem : IWorldSystem { void Render(); }
/// <summary>Told when the world is replaced, to let go of devices or files.</summary>
public interface IDisposableSystem : IWorldSystem { void Shutdown(); }

/// <summary>
/// Everything alive in one run of the game: objects, components, scenes, routines, the clock and the
/// systems. Tests replace it with a fresh one through Reset.
/// </summary>
public sealed class World
{
    public static World Current { get; private set; } = new();

    internal readonly TimeState Time = new();
    internal readonly RoutineScheduler Routines = new();
    internal readonly SceneState Scenes = new();
    readonly List<GameObject> objects = new();
    int destroyedObjects; // still in the list: taken out in one pass when the list is next read
    readonly List<Component> behaviours = new();
    readonly List<Component> pendingStarts = new();
    readonly List<(EngineObject obj, double at)> pendingDestroys = new();
    readonly Dictionary<Type, IWorldSystem> systems = new();
    readonly List<IWorldSystem> systemOrder = new();
    Component[] behaviourSnapshot = Array.Empty<Component>();
    bool behavioursDirty;
    long nextCreationOrder;

    /// <summary>Drops every object, scene and system and starts an empty world.</summary>
    public static World Reset()
    {
        var old = Current;
        Current = new World();
        foreach (var s in old.systemOrder.OfType<IDisposableSystem>())
        {
            try { s.Shutdown(); } catch (Exception e) { Log.Exception(e, "Shutting a system down"); }
        }
        old.Routines.StopAll();
        Resources.ClearPrefabCache();
        return Current;
    }

    /// <summary>The world's one system of this type, made on first use.</summary>
    public static T System<T>() where T : class, IWorldSystem, new() => Current.GetSystem<T>();

    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        int id = SystemId<T>.Value;
        if (id < systemById.Length && systemById[id] is { } kept) return Unsafe.As<T>(kept);
        var found = systems.TryGetValue(typeof(T), out var s) ? (T)s : MakeSystem<T>();
        if (id >= systemById.Length) Array.Resize(ref systemById, Math.Max(id + 1, systemById.Length * 2));
        systemById[id] = found;
        return found;
    }

    // The systems again by a number each type draws once: labels, renderers and animators ask for theirs
    // every frame, and a system once made stays for its world's life.
    IWorldSystem[] systemById = new IWorldSystem[32];
    static int systemIds;

    static class SystemId<T>
    {
        public static readonly int Value = Interlocked.Increment(ref systemIds) - 1;
    }

    // Apart from the lookup, so the closure below is not allocated on every call of GetSystem.
    T MakeSystem<T>() where T : class, IWorldSystem, new()
    {
        var made = new T();
        systems[typeof(T)] = made;
        int i = systemOrder.FindLastIndex(x => x.Order <= made.Order);
        systemOrder.Insert(i + 1, made);
        systemsByPhase.Clear();
        return made;
    }

    public bool HasSystem<T>() where T : class, IWorldSystem
    {
        int id = SystemId<T>.Value;
        return id < systemById.Length && systemById[id] != null || systems.ContainsKey(typeof(T));
    }

    readonly Dictionary<Type, Array> systemsByPhase = new();

    /// <summary>
    /// The systems of one phase in order, as a snapshot: a system made while a phase runs (a callback
    /// asking for World.System the first time) joins from the next pass on, without breaking this one.
    /// </summary>
    internal T[] SystemsOf<T>() where T : class
    {
        if (systemsByPhase.TryGetValue(typeof(T), out var cached)) return (T[])cached;
        var list = systemOrder.OfType<T>().ToArray();
        systemsByPhase[typeof(T)] = list;
        return list;
    }

    internal void RegisterObject(GameObject go)
    {
        // Destroyed objects leave the list in batches, so a game that never searches it does not keep them.
        if (destroyedObjects > 256 && destroyedObjects * 2 > objects.Count) LiveObjects();
        objects.Add(go);
        if (prefabBuildDepth > 0)
        {
            go.inPrefabStorage = true;
            GameObject.HierarchyChanged();
            return;
        }
        SceneManager.SceneForNewObjects().AddRoot(go);
    }

    internal void RegisterComponent(Component c)
    {
        c.creationOrder = nextCreationOrder++;
        if (c is Transform) return;
        if (c.GameObject.inPrefabStorage) return;
        behaviours.Add(c);
        behavioursDirty = true;
    }

    int prefabBuildDepth;

    /// <summary>Objects made inside this call become prefab templates: outside every scene, never awake.</summary>
    internal GameObject BuildPrefab(Func<GameObject> builder)
    {
        prefabBuildDepth++;
        try { return builder(); }
        finally { prefabBuildDepth--; }
    }

    internal void QueueStart(Component c) => pendingStarts.Add(c);

    internal void QueueDestroy(EngineObject obj, float delaySeconds)
    {
        if (obj.destroyQueued && delaySeconds <= 0) return;
        obj.destroyQueued = true;
        pendingDestroys.Add((obj, delaySeconds <= 0 ? double.NegativeInfinity : Time.Time + delaySeconds));
    }

    /// <summary>The components that get per-frame calls, in execution order then creation order.</summary>
    internal Component[] Behaviours
    {
        get
        {
            if (behavioursDirty) RebuildBehaviours();
            return behaviourSnapshot;
        }
    }

    // Most components (rects, texts, pictures) override no per-frame hook: each hook walks only the
    // components whose type overrides it, in the same order, instead of thousands of empty calls.
    Component[] fixedUpdaters = Array.Empty<Component>(), updaters = Array.Empty<Component>(), lateUpdaters = Array.Empty<Component>();

    /// <summary>The components whose type overrides the hook, in the order of <see cref="Behaviours"/>.</summary>
    internal Component[] BehavioursWith(FrameHook hook)
    {
        if (behavioursDirty) RebuildBehaviours();
        return hook switch
        {
            FrameHook.FixedUpdate => fixedUpdaters,
            FrameHook.Update => updaters,
            _ => lateUpdaters,
        };
    }

    void RebuildBehaviours()
    {
        behaviours.RemoveAll(c => c.destroyed);
        behaviours.Sort((a, b) => a.ExecutionOrder != b.ExecutionOrder
            ? a.ExecutionOrder.CompareTo(b.ExecutionOrder)
            : a.creationOrder.CompareTo(b.creationOrder));
        behaviourSnapshot = behaviours.ToArray();
        var fixedList = new List<Component>();
        var updateList = new List<Component>();
        var lateList = new List<Component>();
        foreach (var c in behaviourSnapshot)
        {
            var hooks = FrameHooksOfType.Of(c.GetType());
            if ((hooks & FrameHooks.Fixed) != 0) fixedList.Add(c);
            if ((hooks & FrameHooks.Update) != 0) updateList.Add(c);
            if ((hooks & FrameHooks.Late) != 0) lateList.Add(c);
        }
        fixedUpdaters = fixedList.ToArray();
        updaters = updateList.ToArray();
        lateUpdaters = lateList.ToArray();
        behavioursDirty = false;
    }

    /// <summary>Starts the components queued before this frame began (never those queued during it).</summary>
    internal void RunPendingStarts()
    {
        if (pendingStarts.Count == 0) return;
        var batch = pendingStarts.ToArray();
        pendingStarts.Clear();
        Array.Sort(batch, (a, b) => a.ExecutionOrder != b.ExecutionOrder
            ? a.ExecutionOrder.CompareTo(b.ExecutionOrder)
            : a.creationOrder.CompareTo(b.creationOrder));
        foreach (var c in batch)
        {
            c.startQueued = false;
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again when it is next enabled
            c.started = true;
            Lifecycle.Guard(c, "Start", static x => x.Start());
        }
    }

    internal void RunDestroys()
    {
        // Kept apart from the lambdas below: a captured local would cost a closure on every frame.
        if (pendingDestroys.Count > 0) RunDueDestroys(Time.Time);
    }

    void RunDueDestroys(double now)
    {
        var due = pendingDestroys.Where(d => d.at <= now).ToList();
        if (due.Count == 0) return;
        pendingDestroys.RemoveAll(d => d.at <= now);
        foreach (var (obj, _) in due) DestroyNow(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        switch (obj)
        {
            case GameObject g: DestroyObjectTree(g); break;
            case Transform t: DestroyObjectTree(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void DestroyObjectTree(GameObject g)
    {
        if (g.destroyed) return;
        foreach (var child in g.Transform.children.ToArray()) DestroyObjectTree(child.GameObject);
        foreach (var c in g.components.ToArray())
            if (c is not Transform) DestroyComponent(c);
        g.Transform.DetachForDestroy();
        g.scene?.RemoveRoot(g);
        g.Transform.destroyed = true;
        g.destroyed = true;
        g.ComponentsChanged();   // the Transform is gone too, for what was looked up from the list
        GameObject.HierarchyChanged();
        destroyedObjects++; // removing one by one would cost the whole list per object
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) Lifecycle.Disable(c);
        c.StopAllCoroutines();
        if (c.awoken) Lifecycle.Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.destroyed = true;
        c.GameObject.components.Remove(c);
        c.GameObject.ComponentsChanged();
        behavioursDirty = true;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        CollectObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>The same into a list the caller keeps (cleared first), so a per-frame search makes no garbage.</summary>
    internal void CollectObjectsOfType<T>(List<T> into, bool includeInactive) where T : class
    {
        into.Clear();
        var scenes = Scenes.All;
        for (int i = 0; i < scenes.Count; i++)
        {
            var scene = scenes[i];
            if (!scene.IsLoaded) continue;
            foreach (var root in scene.roots)
                Collect(root, into, includeInactive);
        }
    }

    static void Collect<T>(GameObject go, List<T> result, bool includeInactive) where T : class
    {
        if (go.destroyed) return;
        if (!includeInactive && !go.ActiveSelf) return;
        if (go is T self) result.Add(self);
        foreach (var c in go.components)
            if (c is T t && !c.destroyed) result.Add(t);
        foreach (var child in go.Transform.children) Collect(child.GameObject, result, includeInactive);
    }

    /// <summary>The first active object of that name; "Parent/Child" walks a path down from an active object.</summary>
    /// <summary>Objects the world still keeps in its list (tests check destroyed ones do not pile up).</summary>
    internal int TrackedObjectCount => objects.Count;

    List<GameObject> LiveObjects()
    {
        if (destroyedObjects > 0)
        {
            objects.RemoveAll(o => o.destroyed);
            destroyedObjects = 0;
        }
        return objects;
    }

    internal GameObject FindByName(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var objects = LiveObjects();
        int slash = name.IndexOf('/');
        if (slash < 0)
        {
            foreach (var go in objects)
                if (go.Name == name && go.ActiveInHierarchy) return go;
            return null;
        }
        string first = name[..slash], rest = name[(slash + 1)..];
        // "/Name" means a root object of that name.
        bool rootOnly = first.Length == 0;
        if (rootOnly)
        {
            int next = rest.IndexOf('/');
            first = next < 0 ? rest : rest[..next];
            rest = next < 0 ? "" : rest[(next + 1)..];
        }
        foreach (var go in objects)
        {
            if (go.Name != first || !go.ActiveInHierarchy || (rootOnly && go.Transform.Parent != null)) continue;
            var found = rest.Length == 0 ? go.Transform : go.Transform.Find(rest);
            if (found != null && found.GameObject.ActiveInHierarchy) return found.GameObject;
        }
        return null;
    }

    internal IEnumerable<GameObject> FindByTag(string tag) => LiveObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy);
}
