namespace Engine;

public enum AsyncStatus { None, Succeeded, Failed }

/// <summary>A keyed load in flight; completes in a later frame, never inside the call that asked.</summary>
public sealed class AssetHandle<T> : IAsyncWait where T : class
{
    public AsyncStatus Status { get; internal set; }
    public T Result { get; internal set; }
    public string Error { get; internal set; }
    public bool IsDone => Status != AsyncStatus.None;
    Action<AssetHandle<T>> completed;

    /// <summary>Told when the load ends; a handler added after the end is called at once.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone) Notify(value);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish(T result, string error)
    {
        Result = result;
        Error = error;
        // A failure is the caller's to report: some loads fail quietly by design.
        Status = error == null ? AsyncStatus.Succeeded : AsyncStatus.Failed;
        var handlers = completed;
        completed = null;
        Notify(handlers);
    }

    void Notify(Action<AssetHandle<T>> handlers)
    {
        try { handlers?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "Asset load completion handler"); }
    }
}

/// <summary>
/// Loads assets by key or label, asynchronously. Keys are registered with a factory and labels; an
/// unregistered key falls back to the resource path of the same name.
/// </summary>
public static class AssetLoader
{
    internal sealed record Entry(string Key, string[] Labels, Func<object> Factory, float ArrivalSeconds = 0f);
    static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    public static void Register(string key, Func<object> factory, params string[] labels) =>
        entries[key] = new Entry(key, labels ?? Array.Empty<string>(), factory);

    /// <summary>Registers an asset that takes this many real seconds to arrive (streamed or slow storage).</summary>
    public static void RegisterSlow(string key, float arrivalSeconds, Func<object> factory, params string[] labels) =>
        entries[key] = new Entry(key, labels ?? Array.Empty<string>(), factory, Math.Max(0f, arrivalSeconds));

    /// <summary>The registered keys, to be put back later.</summary>
    internal static KeyValuePair<string, Entry>[] SaveRegistrations() => entries.ToArray();

    /// <summary>Registers exactly the saved keys again (tests start from the program's own keys).</summary>
    internal static void RestoreRegistrations(KeyValuePair<string, Entry>[] saved)
    {
        entries.Clear();
        foreach (var (key, entry) in saved) entries[key] = entry;
    }

    public static bool HasKey(string key) => entries.ContainsKey(key) || Resources.Exists(key);

    /// <summary>The keys registered under a label (their locations), in key order.</summary>
    public static List<string> KeysWithLabel(string label) =>
        entries.Values.Where(e => e.Labels.Contains(label)).Select(e => e.Key).OrderBy(k => k, StringComparer.Ordinal).ToList();

    public static AssetHandle<T> LoadAssetAsync<T>(string key) where T : class
    {
        var handle = new AssetHandle<T>();
        float arrival = entries.TryGetValue(key, out var entry) ? entry.ArrivalSeconds : 0f;
        World.System<AssetLoadSystem>().Enqueue(() =>
        {
            var value = LoadNow<T>(key, out var error);
            handle.Finish(value, error);
        }, arrival);
        return handle;
    }

    /// <summary>Loads every asset under a label; fails (keeping what did load) when any of them fails.</summary>
    public static AssetHandle<IList<T>> LoadAssetsAsync<T>(string label, Action<T> perAsset = null) where T : class
    {
        var handle = new AssetHandle<IList<T>>();
        World.System<AssetLoadSystem>().Enqueue(() =>
        {
            var keys = KeysWithLabel(label);
            if (keys.Count == 0) handle.Finish(null, $"No assets with label \"{label}\"");
            else LoadEach(keys, perAsset, handle);
        });
        return handle;
    }

    /// <summary>Loads the assets of several keys; fails (keeping what did load) when any of them fails.</summary>
    public static AssetHandle<IList<T>> LoadAssetsAsync<T>(IEnumerable<string> keys, Action<T> perAsset = null) where T : class
    {
        var handle = new AssetHandle<IList<T>>();
        var list = keys?.ToList() ?? new List<string>();
        World.System<AssetLoadSystem>().Enqueue(() => LoadEach(list, perAsset, handle));
        return handle;
    }

    static void LoadEach<T>(List<string> keys, Action<T> perAsset, AssetHandle<IList<T>> handle) where T : class
    {
        var loaded = new List<T>();
        var errors = new List<string>();
        foreach (var k in keys)
        {
            var value = LoadNow<T>(k, out var error);
            if (error != null) { errors.Add(error); continue; }
            loaded.Add(value);
            perAsset?.Invoke(value);
        }
        handle.Finish(loaded, errors.Count == 0 ? null : string.Join("; ", errors));
    }

    static T LoadNow<T>(string key, out string error) where T : class
    {
        error = null;
        object value;
        if (entries.TryGetValue(key, out var e))
        {
            try { value = e.Factory(); }
            catch (Exception ex)
            {
                error = $"Asset \"{key}\" failed to load: {ex.Message}";
                return null;
            }
        }
        else value = Resources.Load(key, typeof(T));
        if (value is T t) return t;
        error = value == null ? $"No asset with key \"{key}\"" : $"Asset \"{key}\" is not a {typeof(T).Name}";
        return null;
    }
}

/// <summary>Completes the keyed loads asked for in earlier frames.</summary>
internal sealed class AssetLoadSystem : IEarlyUpdateSystem
{
    readonly List<(int frame, float realTime, Action complete)> pending = new();

    public int Order => FrameOrder.Early.AssetLoads;

    /// <summary>Completes in a later frame, and not before the given real seconds have passed.</summary>
    public void Enqueue(Action complete, float arrivalSeconds = 0f) =>
        pending.Add((Time.FrameCount, Time.RealtimeSinceStartup + arrivalSeconds, complete));

    public void EarlyUpdate()
    {
        if (pending.Count == 0) return;
        int now = Time.FrameCount;
        float realNow = Time.RealtimeSinceStartup;
        bool Due((int frame, float realTime, Action complete) p) => p.frame < now && p.realTime <= realNow;
        var due = pending.Where(Due).ToList();
        pending.RemoveAll(Due);
        foreach (var (_, _, complete) in due)
        {
            try { complete(); }
            catch (Exception e) { Log.Exception(e, "Keyed asset load"); }
        }
    }
}
