using Engine;
using Engine.Animation;

/// <summary>Animator state behaviour that asks for haptics; desktop has none, so it does nothing.</summary>
public class HapticsHit : StateMachineBehaviour
{
    public HapticFeedbackTypes type = HapticFeedbackTypes.HEAVY;
}

/// <summary>Plays sound events from animation events, by index into its list or by name.</summary>
public class SFXAnimationEvent : Component
{
    public string[] SFXNames = Array.Empty<string>();

    public void PlaySFX(int index)
    {
        if (SFXNames == null || index < 0 || index >= SFXNames.Length)
        {
            Log.Error($"Trying to play a SFX outside of index: {index} ({GameObject.Name})");
            return;
        }
        Engine.Audio.SoundEvents.Play(SFXNames[index]);
    }

    public void PlaySFXName(string name) => Engine.Audio.SoundEvents.Play(name);
}

/// <summary>Targets for animation events: hide the object, play a sound.</summary>
public class AnimationCallbackHelper : Component
{
    public void DisableObject() => GameObject.SetActive(false);

    public void PlaySFXName(string name) => Engine.Audio.SoundEvents.Play(name);
}
