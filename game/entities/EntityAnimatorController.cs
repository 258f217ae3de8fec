using Engine;
using Engine.Animation;
using Engine.Graphics;

/// <summary>
/// The animator controllers of the entity templates, built in code and shared by them all. The entity
/// controller has every <see cref="AnimationParams"/> bool (the behaviour states set them every step,
/// and a missing one is warned about) and the states the behaviour machine plays by name; its clips time
/// the alert, the activation (ending with the call of AfterActivated) and the stun's exit. The effect
/// controller shows or hides the effect's picture: "Idle" hides it, "Activate" and "Animate" show it.
/// </summary>
public static class EntityAnimatorController
{
    public const float AlertSeconds = 0.5f;
    public const float ActivateSeconds = 0.4f;
    public const float StunEnterSeconds = 0.25f;
    public const float StunExitSeconds = 0.3f;
    public const float DeathSeconds = 0.4f;
    const float LoopSeconds = 1f;
    /// <summary>The shooters' repeated wind-up.</summary>
    public const string WindUpState = "ExtraAnimation4";

    static AnimatorController entity, effect;

    public static AnimatorController Entity => entity ??= BuildEntity("Entity", true);

    public static AnimatorController Effect => effect ??= BuildEffect();

    /// <summary>
    /// The entity controller with a toy's own clips added (each plays once and stays, or loops). Without
    /// activationEnds the activation is a resting loop that leaves only for the post-activation move.
    /// </summary>
    public static AnimatorController BuildEntity(string controllerName, bool activationEnds, params (string state, float seconds, bool loop)[] extra)
    {
        var c = new AnimatorController(controllerName);
        foreach (var name in Enum.GetNames<AnimationParams>()) c.AddParameter(name, AnimatorControllerParameterType.Bool);
        var layer = c.BaseLayer;

        var idle = layer.AddState(EntityScript.IdleAnimatorState, Clip("IDLE", LoopSeconds, true));
        var move = layer.AddState(EntityScript.PreActivateMoveAnimatorState, Clip("MOVE", LoopSeconds, true));
        var alert = layer.AddState("Alert", Clip("ALERT", AlertSeconds, false));
        var activate = layer.AddState("Activate", activationEnds
            ? Clip("ACTIVATE", ActivateSeconds, false).AddEvent(ActivateSeconds, nameof(EntityScript.AfterActivated))
            : Clip("ACTIVATE", LoopSeconds, true));
        var postMove = layer.AddState("PostActivateMove", Clip("POST_ACTIVATE_MOVE", LoopSeconds, true));
        var stunned = layer.AddState(EntityScript.StunnedAnimatorState, Clip("STUNNED", StunEnterSeconds, false));
        var stunIdle = layer.AddState(EntityScript.StunIdleAnimatorState, Clip("STUNNED_IDLE", LoopSeconds, true));
        var stunExit = layer.AddState(EntityScript.StunExitAnimatorState, Clip("STUNNED_EXIT", StunExitSeconds, false));
        var death = layer.AddState("Death", Clip("DEATH", DeathSeconds, false));
        layer.AddState(WindUpState, Clip("EXTRA_ANIMATION_4", ActivateSeconds, false)).AddTransition(move).WithExitTime(1f);
        layer.DefaultState = idle;

        layer.AddAnyStateTransition(death).If(nameof(AnimationParams.Death));
        layer.AddAnyStateTransition(activate).If(nameof(AnimationParams.Activated));
        layer.AddAnyStateTransition(alert).If(nameof(AnimationParams.Alerted));
        foreach (var awake in new[] { idle, move, alert, activate, postMove })
            awake.AddTransition(stunned).If(nameof(AnimationParams.Stunned));
        stunned.AddTransition(stunIdle).WithExitTime(1f);
        stunIdle.AddTransition(stunExit).IfNot(nameof(AnimationParams.Stunned));
        stunExit.AddTransition(move).WithExitTime(1f);
        activate.AddTransition(postMove).If(nameof(AnimationParams.PostActivateMove)).WithExitTime(1f);
        if (activationEnds) activate.AddTransition(move).WithExitTime(1f);
        foreach (var (state, seconds, loop) in extra) layer.AddState(state, Clip(state.ToUpperInvariant(), seconds, loop));
        return c;
    }

    static AnimatorController BuildEffect()
    {
        var c = new AnimatorController("Effect");
        var layer = c.BaseLayer;
        layer.DefaultState = layer.AddState(EntityScript.IdleAnimatorState, Shown("EFFECT_IDLE", false));
        layer.AddState(EntityScript.ActivateEffectState, Shown("EFFECT_ACTIVATE", true));
        layer.AddState(EntityScript.DisappearEffectState, Shown("EFFECT_ANIMATE", true));
        return c;
    }

    static AnimationClip Clip(string name, float seconds, bool loop) => new(name, loop) { Length = seconds };

    static AnimationClip Shown(string name, bool shown) =>
        new AnimationClip(name, true).SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, LoopSeconds, shown ? 1f : 0f));
}
