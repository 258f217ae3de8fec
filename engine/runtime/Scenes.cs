using System.Collections;

namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: a named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    static int nextHandle;

    public string Name { get; }
    public int Handle { get; } = Interlocked.Increment(ref nextHandle);
    public bool IsLoaded
    {
        get => isLoaded;
        internal set
        {
            if (isLoaded == value) return;
            isLoaded = value;
            GameObject.HierarchyChanged();
        }
    }
    bool isLoaded;
    internal bool IsPersistent { get; init; }
    internal bool Unloading { get; set; }

    internal Scene(string name) => Name = name;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.Where(r => !r.destroyed).ToList();
    public int RootCount => roots.Count;

    internal void AddRoot(GameObject go)
    {
        go.scene = this;
        if (!roots.Contains(go)) roots.Add(go);
        GameObject.HierarchyChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        if (go.scene == this) go.scene = null;
        GameObject.HierarchyChanged();
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>A load or unload in progress. Loads stop at 0.9 until activation is allowed.</summary>
public sealed class AsyncOperation : IAsyncWait
{
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    Action<AsyncOperation> completed;

    /// <summary>Told when the operation ends; a handler added after the end is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) Notify(value);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        Notify(handlers);
    }

    void Notify(Action<AsyncOperation> handlers)
    {
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Scene operation completion handler"); }
    }
}

/// <summary>
/// Named scene builders and the loads, unloads and active scene of the current world. A builder may
/// yield to spread its work over frames; each yield is one frame.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    static readonly Dictionary<string, Func<Scene, IEnumerator>> builders = new();

    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => World.Current.Scenes.Loaded += value;
        remove => World.Current.Scenes.Loaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => World.Current.Scenes.Unloaded += value;
        remove => World.Current.Scenes.Unloaded -= value;
    }

    public static event Action<Scene, Scene> ActiveSceneChanged
    {
        add => World.Current.Scenes.ActiveChanged += value;
        remove => World.Current.Scenes.ActiveChanged -= value;
    }

    /// <summary>Registers a builder that fills a scene in one go.</summary>
    public static void Register(string name, Action<Scene> build) =>
        builders[name] = s => { build(s); return Enumerable.Empty<object>().GetEnumerator(); };

    /// <summary>Registers a builder that fills a scene in stages; each yield is one frame.</summary>
    public static void Register(string name, Func<Scene, IEnumerator> build) => builders[name] = build;

    public static bool IsRegistered(string name) => builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>The registered builders, to be put back later.</summary>
    internal static KeyValuePair<string, Func<Scene, IEnumerator>>[] SaveBuilders() => builders.ToArray();

    /// <summary>Registers exactly the saved builders again (tests start from the program's own scenes).</summary>
    internal static void RestoreBuilders(KeyValuePair<string, Func<Scene, IEnumerator>>[] saved)
    {
        builders.Clear();
        foreach (var (name, build) in saved) builders[name] = build;
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            return null;
        }
        return World.Current.Scenes.QueueLoad(name, build, mode);
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null)
        {
            Log.Error($"Unload of scene '{name}' failed: it is not loaded");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene) => World.Current.Scenes.QueueUnload(scene);

    public static Scene GetActiveScene() => World.Current.Scenes.Active;

    public static bool SetActiveScene(Scene scene)
    {
        if (scene == null || !scene.IsLoaded || scene.IsPersistent) return false;
        World.Current.Scenes.SetActive(scene);
        return true;
    }

    /// <summary>The loaded or loading scene of that name (the first one), or null.</summary>
    public static Scene GetSceneByName(string name) => World.Current.Scenes.All.FirstOrDefault(s => s.Name == name && !s.Unloading);

    public static bool IsLoaded(string name) => World.Current.Scenes.All.Any(s => s.Name == name && s.IsLoaded && !s.Unloading);

    public static IReadOnlyList<Scene> LoadedScenes => World.Current.Scenes.All.Where(s => s.IsLoaded && !s.IsPersistent).ToList();

    public static int SceneCount => World.Current.Scenes.All.Count(s => s.IsLoaded && !s.IsPersistent);

    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        bool wasActive = go.ActiveInHierarchy;
        go.Scene?.RemoveRoot(go);
        scene.AddRoot(go);
        bool nowActive = go.ActiveInHierarchy;
        if (wasActive != nowActive) Lifecycle.HierarchyActivationChanged(go, nowActive);
    }

    internal static void MoveToDontDestroyOnLoad(GameObject root) => MoveGameObjectToScene(root, World.Current.Scenes.Persistent);

    /// <summary>The scene a new root object joins: the one being built, else the active scene.</summary>
    internal static Scene SceneForNewObjects() => World.Current.Scenes.TargetForNewObjects();
}

internal sealed class SceneState
{
    sealed class PendingLoad
    {
        public Scene Scene;
        public Func<Scene, IEnumerator> Build;
        public IEnumerator Steps;
        public LoadSceneMode Mode;
        public AsyncOperation Op;
        public int BuiltFrame = -1;
    }

    sealed class PendingUnload
    {
        public Scene Scene;
        public AsyncOperation Op;
    }

    readonly List<Scene> scenes = new();
    readonly Queue<PendingLoad> loads = new();
    readonly List<PendingUnload> unloads = new();
    Scene building;
    Scene active;
    Scene persistent;

    public event Action<Scene, LoadSceneMode> Loaded;
    public event Action<Scene> Unloaded;
    public event Action<Scene, Scene> ActiveChanged;

    public IReadOnlyList<Scene> All => scenes;

    public Scene Persistent
    {
        get
        {
            if (persistent == null)
            {
                persistent = new Scene(SceneManager.PersistentSceneName) { IsLoaded = true, IsPersistent = true };
                scenes.Add(persistent);
            }
            return persistent;
        }
    }

    public Scene Active
    {
        get
        {
            if (active == null || !active.IsLoaded || active.Unloading)
                active = scenes.FirstOrDefault(s => s.IsLoaded && !s.IsPersistent && !s.Unloading);
            return active;
        }
    }

    public void SetActive(Scene scene)
    {
        var old = active;
        active = scene;
        if (old != scene) Notify(ActiveChanged, h => h(old, scene), "ActiveSceneChanged");
    }

    public Scene TargetForNewObjects()
    {
        if (building != null) return building;
        var a = Active;
        if (a != null) return a;
        // Objects made before any scene loads (tests, tools) get a scene of their own.
        var untitled = new Scene("Untitled") { IsLoaded = true };
        scenes.Add(untitled);
        SetActive(untitled);
        return untitled;
    }

    public AsyncOperation QueueLoad(string name, Func<Scene, IEnumerator> build, LoadSceneMode mode)
    {
        var load = new PendingLoad { Scene = new Scene(name), Build = build, Mode = mode, Op = new AsyncOperation() };
        scenes.Add(load.Scene);
        loads.Enqueue(load);
        return load.Op;
    }

    public AsyncOperation QueueUnload(Scene scene)
    {
        var op = new AsyncOperation();
        if (scene.IsPersistent || scene.Unloading || !scenes.Contains(scene))
        {
            Log.Error($"Unload of scene '{scene.Name}' failed: it is not loaded");
            return null;
        }
        scene.Unloading = true;
        CancelLoadOf(scene); // at once: a scene on its way out must not wake at the next frame's start
        unloads.Add(new PendingUnload { Scene = scene, Op = op });
        return op;
    }

    /// <summary>Called at the end of every frame, after destroys: unloads, and one build stage of the next load.</summary>
    public void AdvanceBuilds(World world)
    {
        AdvanceUnloads(world);
        if (loads.Count > 0 && loads.Peek().BuiltFrame < 0) BuildStage(world, loads.Peek());
    }

    /// <summary>
    /// Called at the start of every frame: a load built in an earlier frame whose activation is
    /// allowed wakes now, so code of this frame already finds it loaded.
    /// </summary>
    public void ActivateReady(World world)
    {
        if (loads.Count == 0) return;
        var load = loads.Peek();
        // The gate: a built scene always waits past the frame it was built in, and as long as it is held.
        if (load.BuiltFrame < 0 || !load.Op.AllowSceneActivation || world.Time.FrameCount <= load.BuiltFrame) return;
        loads.Dequeue();
        Activate(world, load);
    }

    void AdvanceUnloads(World world)
    {
        if (unloads.Count == 0) return;
        var batch = unloads.ToArray();
        unloads.Clear();
        foreach (var u in batch)
        {
            DestroySceneObjects(world, u.Scene);
            scenes.Remove(u.Scene);
            u.Scene.IsLoaded = false;
            if (active == u.Scene) SetActive(Active);
            Notify(Unloaded, h => h(u.Scene), "SceneUnloaded");
            u.Op.Complete();
        }
    }

    /// <summary>A scene unloaded before it finished loading never activates.</summary>
    void CancelLoadOf(Scene scene)
    {
        if (!loads.Any(l => l.Scene == scene)) return;
        var kept = loads.Where(l => l.Scene != scene).ToArray();
        foreach (var cancelled in loads.Where(l => l.Scene == scene)) cancelled.Op.Complete();
        loads.Clear();
        foreach (var l in kept) loads.Enqueue(l);
    }

    void BuildStage(World world, PendingLoad load)
    {
        // The builder's own call makes objects too, so it runs with the new scene as their target.
        building = load.Scene;
        bool more;
        try
        {
            load.Steps ??= load.Build(load.Scene);
            more = load.Steps.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{load.Scene.Name}'");
            more = false;
        }
        finally { building = null; }
        if (more)
        {
            // A stage may yield its own progress (0..0.9); otherwise each stage moves it on a little.
            if (load.Steps.Current is float p) load.Op.Progress = Math.Max(load.Op.Progress, Math.Clamp(p, 0f, 0.85f));
            else load.Op.Progress = Math.Min(0.85f, load.Op.Progress + 0.1f);
            return;
        }
        load.Op.Progress = 0.9f;
        load.BuiltFrame = world.Time.FrameCount;
    }

    void Activate(World world, PendingLoad load)
    {
        if (load.Mode == LoadSceneMode.Single)
        {
            // Scenes asked for after this one are still to come; only the ones there now are replaced.
            foreach (var other in scenes.Where(s => s != load.Scene && !s.IsPersistent && !loads.Any(l => l.Scene == s)).ToArray())
            {
                DestroySceneObjects(world, other);
                scenes.Remove(other);
                other.IsLoaded = false;
                Notify(Unloaded, h => h(other), "SceneUnloaded");
            }
            world.Time.LevelLoadTime = world.Time.Time;
        }
        load.Scene.IsLoaded = true;
        foreach (var root in load.Scene.roots.ToArray())
            if (root.ActiveInHierarchy) Lifecycle.HierarchyActivationChanged(root, true);
        if (load.Mode == LoadSceneMode.Single || Active == null || Active == load.Scene) SetActive(load.Scene);
        Notify(Loaded, h => h(load.Scene, load.Mode), "SceneLoaded");
        load.Op.Complete();
    }

    /// <summary>Each listener is called on its own, so one that throws neither stops the others nor the frame.</summary>
    static void Notify<THandler>(THandler handlers, Action<THandler> call, string what) where THandler : Delegate
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { call((THandler)h); }
            catch (Exception e) { Log.Exception(e, $"{what} listener"); }
        }
    }

    static void DestroySceneObjects(World world, Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) world.DestroyNow(root);
        scene.roots.Clear();
    }
}
