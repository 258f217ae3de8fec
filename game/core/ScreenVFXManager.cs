using System.Collections;
using Engine;
using Engine.Graphics;

/// <summary>
/// Drives the full-screen transition that covers the screen before a village or rift switch: one
/// float, "_Amount", of the transition material (0 shows the scene, 1 covers it).
/// </summary>
public class ScreenVFXManager : Component
{
    public const string AmountProperty = "_Amount";

    public static ScreenVFXManager Instance
    {
        get => WorldInstanceSlot<ScreenVFXManager>.Current;
        private set => WorldInstanceSlot<ScreenVFXManager>.Current = value;
    }

    public float defaultTransitionTime = 0.65f;   // seconds
    public float DEBUG_testLength = 0.5f;         // seconds
    /// <summary>The material of the interface camera's image effect; without one the transition is invisible.</summary>
    public Material EffectMaterial;

    protected override void Awake()
    {
        // The first one wins; a second stays alive but unused.
        if (Instance == null) Instance = this;
        SetTransitionAmount(0f);
    }

    public void ScreenTransition(bool fadeOut, Action callback) => ScreenTransition(defaultTransitionTime, fadeOut, callback);

    public void ScreenTransition(float transitionTime, bool fadeOut, Action callback) =>
        StartCoroutine(Transition(transitionTime, fadeOut, callback));

    public void SetTransitionAmount(float amount) => EffectMaterial?.SetFloat(AmountProperty, amount);

    public float TransitionAmount => EffectMaterial?.GetFloat(AmountProperty) ?? 0f;

    public void DEBUG_TRANSITIONIN() => ScreenTransition(DEBUG_testLength, true, null);
    public void DEBUG_TRANSITIONOUT() => ScreenTransition(DEBUG_testLength, false, null);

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
