using System.Collections;
using Engine;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

/// <summary>
/// Lives in the splash scene the game starts in: shows the splash menu, then loads the persistent
/// scene "Main" as the only scene, holding its activation until the load reaches 90 %.
/// </summary>
public class SplashScreenManager : Manager<SplashScreenManager>
{
    public const string SplashMenuName = "SplashScreen Menu";

    // The first one stays; a later splash manager removes its scene object.
    protected override InstancePolicy Policy => InstancePolicy.FirstWinsLaterDestroysItsObject;

    public string MenuPath = "Menus/";
    public RectTransform RectTrans { get; private set; }
    public GameObject LoadingScreen;
    /// <summary>The splash menu's template; taken from the menu folder when the scene sets none.</summary>
    public GameObject SplashScreenGO;
    public CanvasGroup fadePanelCanvasGroup;
    Coroutine _FadePanelSequence;

    /// <summary>True while the fade panel shows at all.</summary>
    public bool FadePanelActive => fadePanelCanvasGroup != null && fadePanelCanvasGroup.Alpha > 0f;

    protected override void OnAwake()
    {
        RectTrans = GetComponent<RectTransform>();
    }

    protected override void Start()
    {
        string path = MenuPath + SplashMenuName;
        if (!Resources.Exists(path))
        {
            Log.Error("Cannot find splash screen menu at path: " + path);
            return;
        }
        SplashScreenGO ??= Resources.Load<GameObject>(path);
        var menu = SplashScreenGO != null ? Instantiate(SplashScreenGO, RectTrans != null ? RectTrans.Transform : Transform) : null;
        menu?.GetComponent<SplashScreenMenu>()?.StartSplashScreens();
    }

    public void StartLoadingSequence() => StartCoroutine(LoadingSequence());

    IEnumerator LoadingSequence()
    {
        if (LoadingScreen != null)
        {
            LoadingScreen.SetActive(true);
            LoadingScreen.Transform.SetAsLastSibling();
        }
        // The desktop build ships everything in its folder: the expansion files are always there.
        yield return null;
        Log.Info($"Loading \"{GameManager.MainSceneName}\" as the only scene");
        var op = SceneManager.LoadSceneAsync(GameManager.MainSceneName, LoadSceneMode.Single);
        if (op == null) yield break;
        op.AllowSceneActivation = false;
        while (op.Progress < 0.9f) yield return null;
        op.AllowSceneActivation = true;
        // The single load makes "Main" active in any case and removes this scene, this component and this routine.
        Scene main;
        while ((main = SceneManager.GetSceneByName(GameManager.MainSceneName)) == null || !main.IsLoaded) yield return null;
        SceneManager.SetActiveScene(main);
    }

    /// <summary>Fades the panel fully in or out; a request for the alpha it has stops a running fade and changes nothing.</summary>
    public void ActivateFadePanel(bool panelOn, float fadeTime)
    {
        StopFade();
        if (fadePanelCanvasGroup == null) return;
        float end = panelOn ? 1f : 0f;
        if (fadePanelCanvasGroup.Alpha == end) return;
        if (fadeTime == 0f)
        {
            fadePanelCanvasGroup.Alpha = end;
            return;
        }
        _FadePanelSequence = StartCoroutine(Fade(end, fadeTime, null));
    }

    public void ActivateFadePanel(float targetAlpha, float fadeTime, Action completeCallback)
    {
        StopFade();
        if (fadePanelCanvasGroup == null) return;
        _FadePanelSequence = StartCoroutine(Fade(targetAlpha, fadeTime, completeCallback));
    }

    void StopFade()
    {
        if (_FadePanelSequence != null) StopCoroutine(_FadePanelSequence);
        _FadePanelSequence = null;
    }

    IEnumerator Fade(float end, float time, Action complete)
    {
        float start = fadePanelCanvasGroup.Alpha, t = 0f;
        while (t < 1f)
        {
            t += time > 0f ? Time.DeltaTime / time : 1f;
            fadePanelCanvasGroup.Alpha = start + (end - start) * Math.Min(t, 1f);
            yield return null;
        }
        fadePanelCanvasGroup.Alpha = end;
        complete?.Invoke();
    }
}
