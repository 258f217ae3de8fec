using System.Collections;
using Engine;
using Engine.Animation;

/// <summary>
/// Lookups of the behaviour machine, the timed hide of a dead entity and the animator calls the states
/// make. The animator parameters and states are the shared entity controller's (<see cref="EntityAnimatorController"/>).
/// </summary>
public partial class EntityScript
{
    public const string IdleAnimatorState = "Idle";
    public const string PreActivateMoveAnimatorState = "PreActivateMove";
    public const string StunnedAnimatorState = "Stunned";
    public const string StunExitAnimatorState = "StunExit";
    public const string StunIdleAnimatorState = "Stun Idle";
    /// <summary>The state the alert, impact and death effects play.</summary>
    public const string ActivateEffectState = "Activate";
    public const string DisappearEffectState = "Animate";

    const float StunTurnBackTime = 0.15f;    // seconds for the sprite to turn upright after a stun
    const float UpsideDownDegrees = 180f;

    // Parameter names by value, so that setting one every step builds no text.
    static readonly string[] AnimationParamNames = Enum.GetNames<AnimationParams>();

    /// <summary>The first state of exactly this type; none without the machine's states or without such a state.</summary>
    public StateClass GetState(Type stateType)
    {
        if (allStates == null) return null;
        foreach (var state in allStates)
            if (state.GetType() == stateType) return state;
        return null;
    }

    public void UpdateStateMethods(Type stateType, Action enter, Action exit, Action execute) =>
        GetState(stateType)?.UpdateMethods(enter, exit, execute);

    /// <summary>Compares with the text form of a state's type (<c>typeof(Alert).ToString()</c>), ignoring case.</summary>
    public bool CheckCurrentState(string name) => string.Equals(currentState, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>Seconds of the animator's clip of that name, ignoring case; 0 without an animator or such a clip.</summary>
    public float GetAnimationRunTime(string clipName) =>
        myAnimator ? myAnimator.GetClipLength(clipName, StringComparison.OrdinalIgnoreCase) : 0f;

    /// <summary>After the delay a dead entity's sprites go, with its disappear effects.</summary>
    public IEnumerator hideToy(float timeDelay)
    {
        yield return new PausableYield(timeDelay);
        if (deathDisappearPS) deathDisappearPS.Play();
        if (deathDisappearAnimator) deathDisappearAnimator.Play(DisappearEffectState);
        if (spriteParent) spriteParent.GameObject.SetActive(false);
    }

    /// <summary>Frozen from outside (not an entity whose own element is ice).</summary>
    public bool IsFrozen => elementSM.currentstate is IceElement { affectedByElement: true };

    public void SetAnimatorBool(AnimationParams parameter, bool value)
    {
        if (myAnimator) myAnimator.SetBool(AnimationParamNames[(int)parameter], value);
    }

    public bool GetAnimatorBool(AnimationParams parameter) => myAnimator && myAnimator.GetBool(AnimationParamNames[(int)parameter]);

    void SetAnimatorSpeed(float speed)
    {
        if (myAnimator) myAnimator.Speed = speed;
    }

    public void PlayAnimatorState(string state)
    {
        if (myAnimator) myAnimator.Play(state);
    }

    protected bool AnimatorStateIs(string state) => myAnimator.GetCurrentAnimatorStateInfo(0).Name == state;

    /// <summary>The stun of an entity without a skeleton: its sprites turn upside down.</summary>
    void StunWithoutSkeleton()
    {
        IsStunned = true;
        Disengage();
        _currentStunTime = PausableTime.PausableTimeElapsed;
        PlayAnimatorState(StunnedAnimatorState);
        myVelocity = System.Numerics.Vector2.Zero;
        if (myMS) myMS.Enabled = false;
        if (!spriteParent) return;
        // A turn-back still running would end this stun when it completes.
        spriteParent.KillTweens();
        spriteParent.LocalRotation = Rotation.Euler(0f, 0f, UpsideDownDegrees);
    }

    /// <summary>The release of an entity without a skeleton: upright again with a bounce, then it plays on.</summary>
    void ReleaseWithoutSkeleton()
    {
        PlayAnimatorState(StunExitAnimatorState);
        if (!spriteParent)
        {
            EndStunWithoutSkeleton();
            return;
        }
        Tween.LocalRotate(spriteParent, System.Numerics.Vector3.Zero, StunTurnBackTime, RotateMode.Beyond360)
            .SetEase(Ease.OutBounce)
            .OnComplete(EndStunWithoutSkeleton);
    }

    void EndStunWithoutSkeleton()
    {
        IsStunned = false;
        StunReleaseTriggered = false;
        gravityEnabled = originalGravityEnabled;
        Engage();
    }

    /// <summary>Back from a stun without the machine.</summary>
    void RecoverWithoutMachine()
    {
        SetAnimatorSpeed(1f);
        IsStunned = false;
        StunReleaseTriggered = false;
        gravityEnabled = originalGravityEnabled;
        Engage();
    }

    /// <summary>The entity of a collider: its own, else the one a collider reference on it names.</summary>
    public static EntityScript EntityOf(Engine.Physics.Collider2D collider)
    {
        if (!collider) return null;
        var own = collider.GetComponent<EntityScript>();
        if (own) return own;
        var reference = FewComponents<ColliderReferenceScript>.On(collider.GameObject);
        return reference ? reference._entityScript : null;
    }
}
