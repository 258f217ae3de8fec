using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A named thing in a scene: a transform plus components.</summary>
public sealed class GameObject : EngineObject
{
    public string Tag = "Untagged";
    int layer;
    bool activeSelf = true;
    internal readonly List<Component> components = new();
    // Bumped whenever a component arrives or goes, so what is cached from the list knows to rebuild.
    internal int componentsVersion;
    // The components that listen to trigger contacts, as the trigger pass last read them.
    internal Physics.TriggerListeners triggerListeners;
    internal Scene scene;
    internal bool inPrefabStorage;

    public Transform Transform { get; }

    public GameObject(string name = "GameObject") : this(name, null) { }

    public GameObject(string name, params Type[] componentTypes)
    {
        Name = name;
        var world = World.Current;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        world.RegisterObject(this);
        if (componentTypes == null) return;
        foreach (var t in componentTypes) AddComponent(t);
    }

    /// <summary>Layer index 0..31, used by physics masks and camera culling.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layer must be 0..31");
            if (layer == value) return;
            layer = value;
            foreach (var c in components)
                if (c is Physics.Collider2D collider) collider.LayerChanged();
        }
    }

    public bool ActiveSelf => activeSelf;

    // Whether an object is active depends on its parents, its scene and their states: every change to
    // any of those (SetActive, a new parent, a destroy, a scene's roots or loading) bumps this, and each
    // object keeps its last answer until the next bump. Hooks, animators and renderers ask it thousands
    // of times a frame, and the walk up the parents was a good part of a level's frame.
    static int hierarchyVersion;
    int activeVersion = -1;
    bool activeCached;

    internal static void HierarchyChanged() => hierarchyVersion = hierarchyVersion == int.MaxValue ? 0 : hierarchyVersion + 1;

    /// <summary>Grows with every change of any object's parent, activity or scene (what is cached from a branch knows to look again).</summary>
    internal static int HierarchyVersion => hierarchyVersion;

    /// <summary>Grows whenever a component arrives on or leaves any object.</summary>
    internal static int AnyComponentsVersion { get; private set; }

    internal void ComponentsChanged()
    {
        componentsVersion++;
        lookups?.Clear();   // at once: a destroyed object stays listed a while, and must not keep what left it alive
        AnyComponentsVersion = AnyComponentsVersion == int.MaxValue ? 0 : AnyComponentsVersion + 1;
    }

    public bool ActiveInHierarchy
    {
        get
        {
            if (activeVersion == hierarchyVersion) return activeCached;
            activeCached = FindActiveInHierarchy();
            activeVersion = hierarchyVersion;
            return activeCached;
        }
    }

    bool FindActiveInHierarchy()
    {
        if (destroyed || inPrefabStorage) return false;
        var t = Transform;
        while (true)
        {
            if (!t.GameObject.activeSelf) return false;
            if (t.Parent == null) break;
            t = t.Parent;
        }
        // Objects of a scene still being built wake only when the scene activates.
        var s = t.GameObject.scene;
        return s != null && s.IsLoaded;
    }

    public Scene Scene => Transform.Root.GameObject.scene;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        HierarchyChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActivationChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object {Name}");
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        ComponentsChanged();
        World.Current.RegisterComponent(c);
        if (ActiveInHierarchy) Lifecycle.ComponentArrived(c);
    }

    public T GetComponent<T>() where T : class
    {
        var type = typeof(T);
        if (lookups is { } kept && kept.TryGet(type, out var known)) return Unsafe.As<T>(known);
        T found = null;
        foreach (var c in components)
            if (c is T t && !c.destroyed) { found = t; break; }
        Remember(type, found as Component);
        return found;
    }

    public Component GetComponent(Type type)
    {
        if (lookups is { } kept && kept.TryGet(type, out var known)) return known;
        Component found = null;
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) { found = c; break; }
        Remember(type, found);
        return found;
    }

    // The last few answers of GetComponent, by type (misses too), until a component comes or goes: the
    // walkers ask each other's objects for the same few components many times a step.
    ComponentLookups lookups;

    void Remember(Type type, Component found) => (lookups ??= new ComponentLookups()).Add(type, found);

    sealed class ComponentLookups
    {
        const int Size = 6;
        readonly Type[] types = new Type[Size];
        readonly Component[] answers = new Component[Size];
        int count, next;

        public bool TryGet(Type type, out Component answer)
        {
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(types[i], type)) { answer = answers[i]; return true; }
            answer = null;
            return false;
        }

        public void Clear()
        {
            if (count == 0) return;
            Array.Clear(types);
            Array.Clear(answers);
            count = next = 0;
        }

        public void Add(Type type, Component answer)
        {
            // The oldest answer makes room once all slots are taken.
            types[next] = type;
            answers[next] = answer;
            next = (next + 1) % Size;
            if (count < Size) count++;
        }
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            foreach (var c in t.GameObject.components)
                if (c is T typed && !c.destroyed) list.Add(typed);
        }
        return list;
    }

    /// <summary>Calls a public or private method of that name with no argument (or the given one) on every component.</summary>
    public void SendMessage(string methodName, object argument = null, bool requireReceiver = false)
    {
        bool received = MessageDispatch.Send(this, methodName, argument);
        if (!received && requireReceiver) Log.Error($"SendMessage {methodName} has no receiver on {Name}");
    }

    /// <summary>The first active object with that name across the loaded scenes, or null.</summary>
    public static GameObject Find(string name) => World.Current.FindByName(name);

    public static GameObject FindWithTag(string tag) => World.Current.FindByTag(tag).FirstOrDefault();

    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.Current.FindByTag(tag).ToList();
}
