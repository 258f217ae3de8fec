using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a GameObject. Override the lifecycle hooks you need.
/// </summary>
public abstract class Component : EngineObject
{
    bool enabled = true;
    internal GameObject gameObject;
    internal long creationOrder;
    internal bool awoken, started, enabledCalled, startQueued;
    internal readonly List<Coroutine> routines = new();

    public GameObject GameObject => gameObject;
    public Transform Transform => gameObject?.Transform;

    public new string Name
    {
        get => gameObject?.Name ?? base.Name;
        set { if (gameObject != null) gameObject.Name = value; else base.Name = value; }
    }

    public string Tag { get => gameObject.Tag; set => gameObject.Tag = value; }

    /// <summary>Lower runs first in every phase; equal values run in creation order.</summary>
    public virtual int ExecutionOrder => 0;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject != null && gameObject.ActiveInHierarchy && awoken)
            {
                if (value) Lifecycle.Enable(this);
                else Lifecycle.Disable(this);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && gameObject != null && gameObject.ActiveInHierarchy;

    internal virtual void Attach(GameObject owner) => gameObject = owner;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The engine's own note that the component turned on or off, as OnEnable and OnDisable see it.</summary>
    internal virtual void Switched(bool on) { }

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>Runs the routine's first step now, inside this call, then once per frame as its yields say.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!IsActiveAndEnabled)
        {
            Log.Error($"Coroutine couldn't be started because {gameObject?.Name ?? Name} ({GetType().Name}) is inactive or disabled");
            return null;
        }
        var co = new Coroutine(this, routine);
        routines.Add(co);
        World.Current.Routines.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine routine)
    {
        if (routine == null) return;
        routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        foreach (var co in routines.ToArray())
            if (co.Root == routine) co.Stop();
    }

    public void StopAllCoroutines()
    {
        foreach (var co in routines.ToArray()) co.Stop();
        routines.Clear();
    }

    /// <summary>Calls the action after a delay in scaled seconds, unless the component stops first.</summary>
    public Coroutine Invoke(Action action, float delaySeconds) => StartCoroutine(InvokeLater(action, delaySeconds));

    static IEnumerator InvokeLater(Action action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action();
    }
}

internal enum FrameHook { FixedUpdate, Update, LateUpdate }

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}

internal static class FrameHooksOfType
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> known = new();

    internal static FrameHooks Of(Type type) => known.GetOrAdd(type, Find);

    static FrameHooks Find(Type type)
    {
        var hooks = FrameHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= FrameHooks.Fixed;
        if (Overrides(type, nameof(Component.Update))) hooks |= FrameHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= FrameHooks.Late;
        return hooks;
    }

    static bool Overrides(Type type, string hook)
    {
        const System.Reflection.BindingFlags declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(declared))
                if (m.Name == hook && m.GetParameters().Length == 0 && m.IsVirtual
                    && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        return false;
    }
}

/// <summary>Lifecycle dispatch shared by objects and components.</summary>
internal static class Lifecycle
{
    /// <summary>A component joined an object that is already active in the hierarchy.</summary>
    internal static void ComponentArrived(Component c)
    {
        if (c is Transform) return;
        Awaken(c);
        if (c.Enabled && c.IsActiveAndEnabled) Enable(c);
    }

    static void Awaken(Component c)
    {
        if (c.awoken) return;
        c.awoken = true;
        Guard(c, "Awake", static x => x.Awake());
    }

    internal static void Enable(Component c)
    {
        if (c.enabledCalled || c.destroyed) return;
        c.enabledCalled = true;
        c.Switched(true);
        Guard(c, "OnEnable", static x => x.OnEnable());
        if (!c.started && !c.startQueued && !c.destroyed)
        {
            c.startQueued = true;
            World.Current.QueueStart(c);
        }
    }

    internal static void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        c.Switched(false);
        c.StopAllCoroutines();
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>The object's active-in-hierarchy state flipped: wake or sleep its whole subtree.</summary>
    internal static void HierarchyActivationChanged(GameObject root, bool nowActive)
    {
        if (nowActive) ActivateTree(root);
        else DeactivateTree(root);
    }

    static void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelf) return;
        foreach (var c in go.components.ToArray())
        {
            if (c is Transform || c.destroyed) continue;
            Awaken(c);
            if (c.Enabled && go.ActiveInHierarchy) Enable(c);
        }
        foreach (var child in go.Transform.children.ToArray())
            ActivateTree(child.GameObject);
    }

    static void DeactivateTree(GameObject go)
    {
        foreach (var c in go.components.ToArray())
            if (c is not Transform) Disable(c);
        foreach (var child in go.Transform.children.ToArray())
            if (child.GameObject.ActiveSelf) DeactivateTree(child.GameObject);
    }

    /// <summary>
    /// Calls a per-frame hook like Guard, without making a delegate: these run for every component
    /// every frame, and a delegate each would be most of a frame's garbage.
    /// </summary>
    internal static void RunFrameHook(Component c, FrameHook hook)
    {
        try
        {
            switch (hook)
            {
                case FrameHook.FixedUpdate: c.FixedUpdate(); break;
                case FrameHook.Update: c.Update(); break;
                case FrameHook.LateUpdate: c.LateUpdate(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{hook} on {c.gameObject?.Name}"); }
    }

    /// <summary>
    /// Calls a hook so that one component's exception is logged and never stops the frame. The hook is a
    /// static lambda, not a method group bound to the component, so switching components on and off
    /// (a placement probe does it every frame of a drag) allocates nothing.
    /// </summary>
    internal static void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{hook} on {c.gameObject?.Name}"); }
    }
}
