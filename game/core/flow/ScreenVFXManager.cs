using System.Collections;
using Engine;
using Engine.Graphics;
using Vantor.MenuSystem;

/// <summary>
/// Drives the full-screen transition that covers the screen before a village or rift switch: one
/// float, "_Amount", of the interface camera's image effect material (0 shows the scene, 1 covers it).
/// </summary>
public class ScreenVFXManager : Manager<ScreenVFXManager>
{
    public const string AmountProperty = "_Amount";

    // The first one wins; a second stays alive but unused.
    protected override InstancePolicy Policy => InstancePolicy.FirstWinsLaterStaysUnused;

    public float defaultTransitionTime = 0.65f;   // seconds
    public GameObject UICamera;
    ImageEffect _CameraImageEffect;
    public float DEBUG_testLength = 0.5f;         // seconds

    /// <summary>The material the transition drives; none when the interface camera has no image effect.</summary>
    public Material EffectMaterial
    {
        get => _CameraImageEffect?.EffectMaterial;
        set { if (_CameraImageEffect != null) _CameraImageEffect.EffectMaterial = value; }
    }

    protected override void OnAwake()
    {
        if (UICamera == null)
        {
            Log.Error("Cannot find UI camera in scene. Bad times coming...");
            return;
        }
        _CameraImageEffect = UICamera.GetComponent<ImageEffect>();
        SetTransitionAmount(0f);
    }

    public void ScreenTransition(bool fadeOut, Action callback) => ScreenTransition(defaultTransitionTime, fadeOut, callback);

    public void ScreenTransition(float transitionTime, bool fadeOut, Action callback) =>
        StartCoroutine(Transition(transitionTime, fadeOut, callback));

    public void SetTransitionAmount(float amount) => EffectMaterial?.SetFloat(AmountProperty, amount);

    public float TransitionAmount => EffectMaterial?.GetFloat(AmountProperty) ?? 0f;

    public void DEBUG_TRANSITIONIN() => ScreenTransition(DEBUG_testLength, true, null);
    public void DEBUG_TRANSITIONOUT() => ScreenTransition(DEBUG_testLength, false, null);

    // Without an effect the routine still takes its time and calls back, so game flow keeps its pace.
    IEnumerator Transition(float time, bool covering, Action callback)
    {
        float t = 0f;
        while (t < 1f)
        {
            t += time > 0 ? Time.DeltaTime / time : 1f;
            float amount = Mathf.Clamp01(t);
            SetTransitionAmount(covering ? amount : 1f - amount);
            yield return null;
        }
        SetTransitionAmount(covering ? 1f : 0f);
        callback?.Invoke();
    }
}
