using Engine;
using Newtonsoft.Json.Linq;

/// <summary>The answer of a completed remote-configuration fetch.</summary>
public interface IRemoteConfig
{
    float GetFloat(string key, float defaultValue);
}

/// <summary>The remote tuning service the game reads one float from.</summary>
public interface IRemoteConfigService
{
    /// <summary>Raised on the main thread when a fetch completes, whatever started it.</summary>
    event Action<IRemoteConfig> FetchCompleted;
    void SetEnvironmentID(string environmentId);
    void FetchConfigs(object userAttributes, object appAttributes);
}

/// <summary>
/// Answers fetches from "RemoteSettings.json" in the persistent data folder: the game needs no
/// network. A missing or unreadable file is a failed fetch and raises nothing.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    public const string FileName = "RemoteSettings.json";

    public event Action<IRemoteConfig> FetchCompleted;

    public string EnvironmentId { get; private set; }

    public void SetEnvironmentID(string environmentId) => EnvironmentId = environmentId;

    public void FetchConfigs(object userAttributes, object appAttributes)
    {
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        if (!File.Exists(path)) return;
        JObject values;
        try
        {
            values = JObject.Parse(File.ReadAllText(path));
        }
        catch (Exception e)
        {
            Log.Warning($"Remote settings in {path} could not be read: {e.Message}");
            return;
        }
        FetchCompleted?.Invoke(new Answer(values));
    }

    sealed class Answer : IRemoteConfig
    {
        readonly JObject values;
        public Answer(JObject values) { this.values = values; }

        public float GetFloat(string key, float defaultValue) =>
            values.TryGetValue(key, out var token) && token.Type is JTokenType.Float or JTokenType.Integer
                ? token.Value<float>()
                : defaultValue;
    }
}

/// <summary>Remote tuning and the static tuning defaults read by the level and scoring code.</summary>
public class RemoteSettingsManager : Component
{
    public const string StickWidthKey = "VirtualStickWidth";
    public const string EnvironmentId = "production";

    /// <summary>The service fetches go to; a local file unless the platform provides another.</summary>
    public static IRemoteConfigService Service = new LocalRemoteConfigService();

    public static float StickWidth = 0f;
    public static bool FilterScores = false;
    public static bool UseNoDeathMode = true;
    public static bool UseMagicMarker = true;
    public static bool ForceOneMarker = false;
    public static int SafetySystemSlots = 5;
    public static int PointsPerSecondRemaining = 3;
    public static int NoDamagePoints = 500;
    public static int CollectAllCoinPoints = 300;
    public static int IndirectDefeat = 1000;
    public static int AirTimePoitns = 600;
    public static int BigJumpInt = 700;
    public static float PlayerGravity_Ascend;
    public static float PlayerGravity_Fall;
    public static float StickLerpVal;
    public static float BopForce;
    public const int MaxSafetySystemSlots = 10;   // the most toys an extra slot's offer may show

    IRemoteConfigService subscribed;

    protected override void Awake()
    {
        subscribed = Service;
        subscribed.FetchCompleted += ApplyRemoteSettings;
        subscribed.SetEnvironmentID(EnvironmentId);
        subscribed.FetchConfigs(new object(), new object());
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.FetchCompleted -= ApplyRemoteSettings;
    }

    public void ApplyRemoteSettings(IRemoteConfig config) => StickWidth = config.GetFloat(StickWidthKey, 0f);
}
