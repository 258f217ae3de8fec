using System.Runtime.InteropServices;

namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer }

/// <summary>Process-wide facts and requests: data folders, quitting, frame rate, developer mode.</summary>
public static class Application
{
    /// <summary>The product's name as players see it: the per-user data folder is named after it, the window shows it.
    /// The game names itself through SetProduct; until then it is the program's own name.</summary>
    public static string ProductName { get; private set; } = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";
    /// <summary>The environment variable that, when set, is the data folder instead of the per-user one; null for none.</summary>
    public static string DataFolderVariable { get; private set; }
    static string persistentOverride;

    /// <summary>The game names itself before anything asks for its data folder.</summary>
    public static void SetProduct(string productName, string dataFolderVariable)
    {
        if (string.IsNullOrWhiteSpace(productName)) throw new ArgumentException("A product needs a name", nameof(productName));
        ProductName = productName;
        DataFolderVariable = string.IsNullOrEmpty(dataFolderVariable) ? null : dataFolderVariable;
    }
    static string streamingOverride;

    /// <summary>The per-user folder for the save, drawings, log and settings.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = persistentOverride ?? (DataFolderVariable != null ? Environment.GetEnvironmentVariable(DataFolderVariable) : null);
            if (string.IsNullOrEmpty(path)) path = DefaultDataFolder();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>Points the persistent data at another folder (the --data flag, every test).</summary>
    public static void SetPersistentDataPath(string path)
    {
        persistentOverride = string.IsNullOrEmpty(path) ? null : Path.GetFullPath(path);
        StoredSettings.Unload();
    }

    /// <summary>Shipped files read as they are: content/StreamingAssets beside the executable.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingOverride ?? Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets");
        set => streamingOverride = value;
    }

    public static RuntimePlatform Platform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Frames per second the window aims for; 0 or less means the default, 60.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>The platform whose behaviours this run plays: "PC", or "ANDROID", "IOS", "SWITCH" from --platform.</summary>
    public static string PlatformName { get; set; } = "PC";

    /// <summary>True only with the --developer flag: console cheats and debug shortcuts.</summary>
    public static bool IsDeveloperBuild { get; set; }

    /// <summary>The command-line words the game was started with, past the program name.</summary>
    public static IReadOnlyList<string> CommandLine { get; set; } = Array.Empty<string>();

    /// <summary>The game's version as players see it (menus show it); the program's own version by default.</summary>
    public static string Version { get; set; } =
        System.Reflection.Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    public static bool QuitRequested { get; private set; }
    public static int ExitCode { get; private set; }
    /// <summary>Told once when the game is about to end, whether it quit itself or the window was closed.</summary>
    public static event Action Quitting;

    public static void Quit(int exitCode = 0)
    {
        if (QuitRequested) return;
        QuitRequested = true;
        ExitCode = exitCode;
        foreach (var h in Quitting?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, "Quitting listener"); }
        }
    }

    /// <summary>False while the window is in the background.</summary>
    public static bool IsFocused { get; private set; } = true;
    /// <summary>Told with the new state when the window gains or loses focus.</summary>
    public static event Action<bool> FocusChanged;

    /// <summary>The window reports focus changes here.</summary>
    internal static void SetFocused(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        foreach (var h in FocusChanged?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action<bool>)h)(focused); }
            catch (Exception e) { Log.Exception(e, "Focus listener"); }
        }
    }

    /// <summary>Clears a quit request (tests that quit and go on).</summary>
    internal static void ResetQuit()
    {
        QuitRequested = false;
        ExitCode = 0;
    }

    static string DefaultDataFolder()
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ProductName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
            return Path.Combine(home, "Library", "Application Support", ProductName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, ProductName);
    }
}

/// <summary>Small key-value settings kept across runs in settings.json in the persistent data folder.</summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    static Dictionary<string, object> values;
    static bool changed;
    static readonly object gate = new();

    static Dictionary<string, object> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, object>();
            var path = Path.Combine(Application.PersistentDataPath, FileName);
            if (!File.Exists(path)) return values;
            try
            {
                var json = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(path));
                foreach (var p in json.Properties())
                    values[p.Name] = p.Value.Type switch
                    {
                        Newtonsoft.Json.Linq.JTokenType.Integer => (object)p.Value.ToObject<int>(),
                        Newtonsoft.Json.Linq.JTokenType.Float => p.Value.ToObject<float>(),
                        _ => p.Value.ToString(),
                    };
            }
            catch (Exception e)
            {
                Log.Error($"Stored settings in {path} could not be read and start empty: {e.Message}");
            }
            return values;
        }
    }

    public static bool HasKey(string key) { lock (gate) return Values.ContainsKey(key); }
    public static int GetInt(string key, int fallback = 0) { lock (gate) return Values.TryGetValue(key, out var v) && v is int i ? i : fallback; }
    public static float GetFloat(string key, float fallback = 0f) { lock (gate) return Values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => fallback } : fallback; }
    public static string GetString(string key, string fallback = "") { lock (gate) return Values.TryGetValue(key, out var v) && v is string s ? s : fallback; }
    public static void SetInt(string key, int value) => Change(v => v[key] = value);
    public static void SetFloat(string key, float value) => Change(v => v[key] = value);
    public static void SetString(string key, string value) => Change(v => v[key] = value ?? "");
    public static void DeleteKey(string key) => Change(v => v.Remove(key));
    public static void DeleteAll() => Change(v => v.Clear());

    static void Change(Action<Dictionary<string, object>> change)
    {
        lock (gate)
        {
            change(Values);
            changed = true;
        }
    }

    /// <summary>Writes the settings if anything changed since they were read or saved (the window does this on exit).</summary>
    public static void SaveIfChanged()
    {
        lock (gate)
            if (changed) Save();
    }

    /// <summary>Writes the settings now (through a temporary file, so a crash never leaves half a file).</summary>
    public static void Save()
    {
        lock (gate)
        {
            var path = Path.Combine(Application.PersistentDataPath, FileName);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, Newtonsoft.Json.JsonConvert.SerializeObject(Values, Newtonsoft.Json.Formatting.Indented));
            File.Move(tmp, path, true);
            changed = false;
        }
    }

    internal static void Unload()
    {
        lock (gate)
        {
            values = null;
            changed = false;
        }
    }
}

/// <summary>The game's one random source; seed it for repeatable runs and tests.</summary>
public static class GameRandom
{
    static System.Random rng = new();

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>The source as it stands, to put back after a run of seeded draws.</summary>
    public static object SaveState() => rng;

    public static void RestoreState(object state)
    {
        if (state is System.Random saved) rng = saved;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => (float)rng.NextDouble();

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>Uniform int in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : rng.Next(min, maxExclusive);

    public static System.Numerics.Vector2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.Tau);
        float r = MathF.Sqrt(Value);
        return new System.Numerics.Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    /// <summary>A System.Random drawn from this source, for containers that take one.</summary>
    public static System.Random Fork() => new(rng.Next());
}
