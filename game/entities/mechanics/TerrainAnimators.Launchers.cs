/*
 * Builds the animator controllers for the cage, hoop, bounce pad, fading platform, seesaw and
 * hinge. Each property builds its controller on first read and keeps it in a static field, so the
 * toys of a kind share one instance. A builder adds states named by the toy scripts' constants or
 * by the shared Idle and Activate, gives them short clips, and lets some return by themselves
 * through a transition. The clips find their target by child path, so a toy's hierarchy must match
 * the paths used here.
 */
using Engine;
using Engine.Animation;
using Engine.Graphics;

/// <summary>The animator controllers of the toys that launch and carry, with the states their scripts play by name.</summary>
public static partial class TerrainAnimators
{
    public const string PicturePath = "Sprites/Picture";
    /// <summary>
    /// Inner keys such as 0.1, 0.15 and 0.2 are written out in the builders, so WobbleSeconds and
    /// FadeSeconds must stay above 0.2 for the closing key to come last.
    /// </summary>
    const float WobbleSeconds = 0.3f, FadeSeconds = 0.3f, SwatSeconds = 0.2f;

    static AnimatorController cage, hoop, pad, fade, seesaw, hinge;

    /// <summary>
    /// A state or parameter changed on the returned controller changes for every toy that uses it.
    /// </summary>
    public static AnimatorController Cage => cage ??= BuildCage();
    public static AnimatorController Hoop => hoop ??= BuildHoop();
    public static AnimatorController Pad => pad ??= BuildPad();
    public static AnimatorController Fade => fade ??= BuildFade();
    public static AnimatorController Seesaw => seesaw ??= BuildSeesaw();
    public static AnimatorController Hinge => hinge ??= BuildHinge();

    /// <summary>A clip of the picture's scale: a still one or a squash that comes back.</summary>
    static AnimationClip Scale(string name, string axis, float seconds, bool loop, params (float time, float value)[] keys) =>
        new AnimationClip(name, loop) { Length = seconds }
            .SetCurve<Transform>(PicturePath, "LocalScale." + axis, keys.Length == 1 ? AnimationCurve.Constant(0f, seconds, keys[0].value) : AnimationCurve.Stepped(keys));

    /// <summary>The cage shakes when hurt and drops away when broken.</summary>
    static AnimatorController BuildCage()
    {
        var c = new AnimatorController("Shadow cage");
        var layer = c.BaseLayer;
        var idle = layer.AddState(Idle, Scale("CAGE_IDLE", "X", 1f, true, (0f, 1f)));
        layer.DefaultState = idle;
        // The picture jolts 0.08 right, 0.08 left, 0.04 right, then 0. That last key matters
        // because the idle clip has no position curve to bring the picture back.
        var hurt = layer.AddState(ShadowCageScript.HurtState, new AnimationClip("CAGE_HURT") { Length = WobbleSeconds }
            .SetCurve<Transform>(PicturePath, "LocalPosition.X", AnimationCurve.Stepped((0f, 0.08f), (0.1f, -0.08f), (0.2f, 0.04f), (WobbleSeconds, 0f))));
        hurt.AddTransition(idle).WithExitTime(1f);
        // No transition leaves this state: the height goes 1, 0.5, 0 and the animator stays here
        // until another state is played.
        layer.AddState(ShadowCageScript.DeathState, Scale("CAGE_DEATH", "Y", WobbleSeconds, false, (0f, 1f), (0.15f, 0.5f), (WobbleSeconds, 0f)));
        return c;
    }

    /// <summary>The net swishes on a pass, the rim jolts on a bounce; "OnFire" tints it.</summary>
    static AnimatorController BuildHoop()
    {
        var c = new AnimatorController("Hoop");
        c.AddParameter(HoopScript.OnFireBool, AnimatorControllerParameterType.Bool);
        var layer = c.BaseLayer;
        var idle = layer.AddState(Idle, Scale("HOOP_IDLE", "Y", 1f, true, (0f, 1f)));
        layer.DefaultState = idle;
        layer.AddState(HoopScript.SwishState, Scale("HOOP_SWISH", "Y", WobbleSeconds, false, (0f, 1.2f), (0.15f, 0.9f), (WobbleSeconds, 1f)))
            .AddTransition(idle).WithExitTime(1f);
        // Idle drives only the Y scale, so this clip itself has to end with the width at 1.
        layer.AddState(HoopScript.RimBounceState, Scale("HOOP_RIM_BOUNCE", "X", WobbleSeconds, false, (0f, 1.1f), (0.15f, 0.95f), (WobbleSeconds, 1f)))
            .AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>The jelly squashes, leaning towards the side it was hit.</summary>
    static AnimatorController BuildPad()
    {
        var c = new AnimatorController("Bounce pad");
        var layer = c.BaseLayer;
        var idle = layer.AddState(Idle, Scale("PAD_IDLE", "Y", 1f, true, (0f, 1f)));
        layer.DefaultState = idle;
        // The three states share one squash (height 0.6, 1.2, 0.9, 1) and differ only in the
        // sideways start: LeftState begins at -0.08 and is back at 0 after 0.3 seconds.
        foreach (var (state, lean) in new[] { (BouncyScript.CentreState, 0f), (BouncyScript.LeftState, -0.08f), (BouncyScript.RightState, 0.08f) })
            layer.AddState(state, new AnimationClip("PAD_" + state.ToUpperInvariant(), false) { Length = WobbleSeconds }
                    .SetCurve<Transform>(PicturePath, "LocalScale.Y", AnimationCurve.Stepped((0f, 0.6f), (0.1f, 1.2f), (0.2f, 0.9f), (WobbleSeconds, 1f)))
                    .SetCurve<Transform>(PicturePath, "LocalPosition.X", AnimationCurve.Stepped((0f, lean), (WobbleSeconds, 0f))))
                .AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>The fading platform's pictures: faded out ("Idle"), fading in, solid ("FadedIn") and fading out.</summary>
    static AnimatorController BuildFade()
    {
        var c = new AnimatorController("Fade platform");
        var layer = c.BaseLayer;
        layer.DefaultState = layer.AddState(Idle, Alpha("FADE_IDLE", true, (0f, 0.25f)));
        // Kept in a variable because the fade-in state below needs it as its transition target.
        var fadedIn = layer.AddState(FadePlatform.FadedInState, Alpha("FADE_FADED_IN", true, (0f, 1f)));
        layer.AddState(FadePlatform.StartFadeInState, Alpha("FADE_START_IN", false, (0f, 0.6f), (FadeSeconds, 1f)))
            .AddTransition(fadedIn).WithExitTime(1f);
        // Ends at alpha 0.25, the same as Idle, so the picture looks the same when Idle is played
        // next; nothing here moves on to Idle by itself.
        layer.AddState(FadePlatform.StartFadeOutState, Alpha("FADE_START_OUT", false, (0f, 0.6f), (FadeSeconds, 0.25f)));
        // Loops between alpha 0.25 and 0.6 with no way out of its own, so the blinking lasts until
        // another state is played.
        layer.AddState(FadePlatform.FadingInState, Alpha("FADE_FADING_IN", true, (0f, 0.25f), (0.1f, 0.6f), (0.2f, 0.25f), (FadeSeconds, 0.6f)));
        layer.AddState(FadePlatform.FadingOutState, Alpha("FADE_FADING_OUT", true, (0f, 1f), (0.1f, 0.5f), (0.2f, 1f), (FadeSeconds, 0.5f)));
        return c;
    }

    /// <summary>
    /// One key gives a constant alpha, several give a stepped curve. The clip always lasts
    /// FadeSeconds, so keys should not lie beyond it. Only the alpha is driven, which leaves the
    /// picture's tint alone.
    /// </summary>
    static AnimationClip Alpha(string name, bool loop, params (float time, float value)[] keys) =>
        new AnimationClip(name, loop) { Length = FadeSeconds }
            .SetCurve<SpriteRenderer>(PicturePath, "Color.A", keys.Length == 1 ? AnimationCurve.Constant(0f, FadeSeconds, keys[0].value) : AnimationCurve.Stepped(keys));

    /// <summary>The seesaw's bar is turned by its script; the bools only say which end is down.</summary>
    static AnimatorController BuildSeesaw()
    {
        var c = new AnimatorController("Seesaw");
        c.AddParameter(SeesawScript.LeftEndBool, AnimatorControllerParameterType.Bool);
        c.AddParameter(SeesawScript.RightEndBool, AnimatorControllerParameterType.Bool);
        // The clip has no curves, so the animator does not compete with the script for the bar's
        // rotation.
        c.BaseLayer.DefaultState = c.BaseLayer.AddState(Idle, new AnimationClip("SEESAW_IDLE", true) { Length = 1f });
        return c;
    }

    /// <summary>The flipper snaps up and falls back.</summary>
    static AnimatorController BuildHinge()
    {
        var c = new AnimatorController("Hinge");
        var layer = c.BaseLayer;
        var idle = layer.AddState(Idle, new AnimationClip("HINGE_IDLE", true) { Length = 1f }
            .SetCurve<Transform>("Hinge", "LocalEulerAngles.Z", AnimationCurve.Constant(0f, 1f, 0f)));
        layer.DefaultState = idle;
        // The angle reaches 40 degrees at 0.05 seconds and 60 at 0.2, and is 0 again at 0.4,
        // matching the angle Idle holds.
        layer.AddState(Activate, new AnimationClip("HINGE_ACTIVATE") { Length = SwatSeconds * 2f }
                .SetCurve<Transform>("Hinge", "LocalEulerAngles.Z", AnimationCurve.Stepped((0f, 0f), (0.05f, 40f), (SwatSeconds, 60f), (SwatSeconds * 2f, 0f))))
            .AddTransition(idle).WithExitTime(1f);
        return c;
    }
}
