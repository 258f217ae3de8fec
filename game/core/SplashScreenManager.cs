using System.Collections;
using Engine;

/// <summary>
/// Lives in the splash scene the game starts in and loads the persistent scene "Main" as the only
/// scene, holding its activation until the load reaches 90 %.
/// </summary>
public class SplashScreenManager : Component
{
    public static SplashScreenManager Instance
    {
        get => WorldInstanceSlot<SplashScreenManager>.Current;
        private set => WorldInstanceSlot<SplashScreenManager>.Current = value;
    }

    public string MenuPath = "Menus/";
    public GameObject LoadingScreen;
    /// <summary>Starts loading at once when no splash menu is there to start it.</summary>
    public bool LoadWithoutSplashMenu = true;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (LoadWithoutSplashMenu) StartLoadingSequence();
    }

    public void StartLoadingSequence() => StartCoroutine(LoadingSequence());

    IEnumerator LoadingSequence()
    {
        if (LoadingScreen != null)
        {
            LoadingScreen.SetActive(true);
            LoadingScreen.Transform.SetAsLastSibling();
        }
        // Desktop ships everything in its folder: there are no expansion files to wait for.
        yield return null;
        Log.Info($"Loading \"{Vantor.Managers.GameManager.MainSceneName}\" as the only scene");
        var op = SceneManager.LoadSceneAsync(Vantor.Managers.GameManager.MainSceneName, LoadSceneMode.Single);
        if (op == null) yield break;
        op.AllowSceneActivation = false;
        while (op.Progress < 0.9f) yield return null;
        op.AllowSceneActivation = true;
        // The single load replaces this scene, this component and this routine with "Main".
        while (true) yield return null;
    }
}
