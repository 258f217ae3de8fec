using System.Collections;
using Engine;
using Engine.UI;
using Vantor.MenuSystem;

/// <summary>The title scene's controller: fades the scene in once it is loaded, and carries the pivot the main menu's globe follows.</summary>
public class MainMenuSceneManager : Manager<MainMenuSceneManager>
{
    const float FadeDelay = 0.5f;   // seconds before the scene fades in
    const float FadeTime = 0.5f;    // seconds

    // The last one created: a title scene loaded again takes over.
    protected override InstancePolicy Policy => InstancePolicy.LastWins;

    public CanvasGroup fadePanel;
    public Transform MaskPivotTransform;

    protected override void OnAwake()
    {
        if (fadePanel != null) fadePanel.Alpha = 1f;
    }

    protected override void Start() => StartCoroutine(FadeIn());

    IEnumerator FadeIn()
    {
        yield return new WaitForSeconds(FadeDelay);
        TurnOffFadePanel();
    }

    public void TurnOffFadePanel()
    {
        if (fadePanel != null) StartCoroutine(MenuHelper.ChangeCanvasGroupAlpha(fadePanel, 0f, FadeTime, null));
    }
}
