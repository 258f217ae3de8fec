namespace Engine;

/// <summary>Text read from a file under content/Resources (CSV lists, JSON snapshots).</summary>
public sealed class TextAsset
{
    public string Name { get; }
    public string Text { get; }
    public byte[] Bytes { get; }

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
        Text = System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    public TextAsset(string name, string text) : this(name, System.Text.Encoding.UTF8.GetBytes(text)) { }
}

/// <summary>
/// Assets by resource path ("Menus/Main Menu"): prefab builders and assets registered by code, and files
/// under content/Resources found by path without extension. A prefab is built once per world into a
/// template that Instantiate copies.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, Func<GameObject>> prefabs = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Func<object>> assets = new(StringComparer.Ordinal);
    static readonly Dictionary<string, GameObject> prefabCache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> assetCache = new(StringComparer.Ordinal);
    static readonly List<(string[] extensions, Type type, Func<string, byte[], object> load)> fileLoaders = new();

    static Resources()
    {
        RegisterFileLoader<TextAsset>(new[] { ".txt", ".csv", ".json", ".tmj", ".tsj", ".bytes" }, (path, bytes) => new TextAsset(Path.GetFileNameWithoutExtension(path), bytes));
    }

    /// <summary>The folder holding the resource files; by default content/Resources beside the executable.</summary>
    public static string RootFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "Resources");

    /// <summary>
    /// Offers a builder under a path. The same builder again keeps the template it built; another one
    /// replaces it, and the old template leaves the world at once (it would stay in the world's objects
    /// with all its pictures, and be built again for nothing).
    /// </summary>
    public static void RegisterPrefab(string path, Func<GameObject> builder)
    {
        path = Normalize(path);
        if (prefabs.TryGetValue(path, out var known) && Equals(known, builder)) return;
        prefabs[path] = builder;
        DropTemplate(path);
    }

    /// <summary>Forgets a prefab builder (tests that registered the game's templates leave the registry as they found it).</summary>
    internal static void UnregisterPrefab(string path)
    {
        path = Normalize(path);
        prefabs.Remove(path);
        DropTemplate(path);
    }

    static void DropTemplate(string path)
    {
        if (!prefabCache.Remove(path, out var template) || template == null || template.IsDestroyed) return;
        World.Current.DestroyNow(template);
    }

    public static void RegisterAsset(string path, Func<object> factory)
    {
        assets[Normalize(path)] = factory;
        assetCache.Remove(Normalize(path));
    }

    public static void RegisterAsset(string path, object asset) => RegisterAsset(path, () => asset);

    /// <summary>Teaches Load to read files with these extensions as T (textures register PNG here).</summary>
    public static void RegisterFileLoader<T>(string[] extensions, Func<string, byte[], T> load) where T : class
    {
        lock (fileLoaders) fileLoaders.Insert(0, (extensions, typeof(T), (p, b) => load(p, b)));
    }

    public static bool Exists(string path)
    {
        path = Normalize(path);
        return prefabs.ContainsKey(path) || assets.ContainsKey(path) || FindFile(path, typeof(object)) != null;
    }

    public static T Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object Load(string path, Type type)
    {
        path = Normalize(path);
        if (prefabs.TryGetValue(path, out var builder))
        {
            // A prefab is asked for as its object or as a component on its root (Load<Menu>(...)).
            if (type.IsAssignableFrom(typeof(GameObject))) return Template(path, builder);
            if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            {
                var template = Template(path, builder);
                return template == null ? null : template.GetComponent(type);
            }
        }
        if (assets.TryGetValue(path, out var factory))
        {
            if (!assetCache.TryGetValue(path, out var asset)) assetCache[path] = asset = factory();
            if (type.IsInstanceOfType(asset)) return asset;
        }
        var file = FindFile(path, type);
        if (file == null) return null;
        var key = path + "|" + type.FullName;
        if (assetCache.TryGetValue(key, out var loaded)) return loaded;
        try
        {
            var bytes = File.ReadAllBytes(file.Value.fullPath);
            var value = file.Value.load(file.Value.fullPath, bytes);
            assetCache[key] = value;
            return value;
        }
        catch (Exception e)
        {
            Log.Error($"Resource \"{path}\" could not be read: {e.Message}");
            return null;
        }
    }

    static GameObject Template(string path, Func<GameObject> builder)
    {
        if (prefabCache.TryGetValue(path, out var cached) && !cached.IsDestroyed) return cached;
        GameObject made;
        try { made = World.Current.BuildPrefab(builder); }
        catch (Exception e)
        {
            Log.Exception(e, $"Building prefab \"{path}\"");
            return null;
        }
        if (made != null) made.Name = LastSegment(path);
        prefabCache[path] = made;
        return made;
    }

    /// <summary>Everything of type T registered or filed under a folder, ordered by path.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class
    {
        folder = Normalize(folder);
        string prefix = folder.Length == 0 ? "" : folder + "/";
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in prefabs.Keys.Concat(assets.Keys))
            if (p.StartsWith(prefix, StringComparison.Ordinal)) paths.Add(p);
        var dir = Path.Combine(RootFolder, folder);
        if (Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (Path.GetFileName(f).StartsWith('.')) continue;
                var rel = Path.GetRelativePath(RootFolder, f).Replace('\\', '/');
                paths.Add(rel[..^Path.GetExtension(rel).Length]);
            }
        var result = new List<T>();
        foreach (var p in paths)
            if (Load(p, typeof(T)) is T t) result.Add(t);
        return result;
    }

    /// <summary>
    /// Lets go of the assets read from files, so memory they hold can be collected once nothing else
    /// refers to them; a later Load reads the file again. Registered assets and prefabs stay.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        foreach (var key in assetCache.Keys.Where(k => k.Contains('|')).ToArray()) assetCache.Remove(key);
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }

    /// <summary>The prefab builders and assets registered now, to be put back later.</summary>
    internal sealed class Registrations
    {
        internal readonly KeyValuePair<string, Func<GameObject>>[] Prefabs = prefabs.ToArray();
        internal readonly KeyValuePair<string, Func<object>>[] Assets = assets.ToArray();
    }

    internal static Registrations SaveRegistrations() => new();

    /// <summary>Registers exactly what was saved: later registrations go and replaced ones come back (tests start from the program's own registry).</summary>
    internal static void RestoreRegistrations(Registrations saved)
    {
        prefabs.Clear();
        foreach (var (path, builder) in saved.Prefabs) prefabs[path] = builder;
        assets.Clear();
        foreach (var (path, factory) in saved.Assets) assets[path] = factory;
        ClearPrefabCache();
    }

    internal static void ClearPrefabCache()
    {
        prefabCache.Clear();
        assetCache.Clear();
    }

    static (string fullPath, Func<string, byte[], object> load)? FindFile(string path, Type type)
    {
        var baseDir = Path.GetFullPath(RootFolder);
        var stem = Path.GetFullPath(Path.Combine(baseDir, path));
        // A resource path never leaves the resource folder.
        if (!stem.StartsWith(baseDir, StringComparison.Ordinal)) return null;
        lock (fileLoaders)
        {
            foreach (var (extensions, loaderType, load) in fileLoaders)
            {
                if (!type.IsAssignableFrom(loaderType)) continue;
                foreach (var ext in extensions)
                    if (File.Exists(stem + ext)) return (stem + ext, load);
            }
        }
        return null;
    }

    static string Normalize(string path) => (path ?? "").Replace('\\', '/').Trim('/');
    static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];
}
