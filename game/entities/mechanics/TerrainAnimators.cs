using Engine;
using Engine.Animation;
using Engine.Graphics;

/// <summary>
/// The terrain toys' animator controllers, built in code and shared. Every controller has an "Idle"
/// state, which the entity reset plays, beside the states the toys play by name.
/// </summary>
public static partial class TerrainAnimators
{
    public const string Idle = "Idle";
    // The wall bumper.
    public const string FaceLeft = "FaceLeft", Bounce = "Bounce";
    // A crumbling block.
    public const string Activate = "Activate", Grounded = "Grounded", CrumbleIdle = "CrumbleIdle";
    public const string CracksPath = "Sprites/Cracks";
    // The mechanical switch.
    public const string SwitchUp = "SwitchUp", SwitchDown = "SwitchDown", SwitchGoingUp = "SwitchGoingUp";
    public const string SwitchPicturePath = "Sprites/Picture";
    // The slotted gate's door.
    public const string GatePicturesPath = "Sprites";

    const float BounceSeconds = 0.25f, ShakeSeconds = 0.4f, PressSeconds = 0.15f, FlashSeconds = 0.6f;
    const float PressedHeight = 0.45f;   // share of the switch picture's height while held down

    static AnimatorController bumper, crumble, mechanicalSwitch, slottedGate, slotLight;

    public static AnimatorController Bumper => bumper ??= BuildBumper();
    public static AnimatorController Crumble => crumble ??= BuildCrumble();
    public static AnimatorController Switch => mechanicalSwitch ??= BuildSwitch();
    public static AnimatorController SlottedGate => slottedGate ??= BuildSlottedGate();
    public static AnimatorController SlotLight => slotLight ??= BuildSlotLight();

    /// <summary>The bounce tints the pad for a moment; "FaceLeft" keeps the side the hero jumps from.</summary>
    static AnimatorController BuildBumper()
    {
        var c = new AnimatorController("Wall bumper");
        c.AddParameter(FaceLeft, AnimatorControllerParameterType.Bool);
        c.AddParameter(Bounce, AnimatorControllerParameterType.Trigger);
        var layer = c.BaseLayer;
        var idle = layer.AddState(Idle, new AnimationClip("BUMPER_IDLE", true) { Length = 1f }
            .SetCurve<SpriteRenderer>("Sprites/Mid", "Color.B", AnimationCurve.Constant(0f, 1f, 1f)));
        var bounce = layer.AddState(Bounce, new AnimationClip("BUMPER_BOUNCE") { Length = BounceSeconds }
            .SetCurve<SpriteRenderer>("Sprites/Mid", "Color.B", AnimationCurve.Stepped((0f, 0.3f), (BounceSeconds, 1f))));
        layer.DefaultState = idle;
        layer.AddAnyStateTransition(bounce).If(Bounce);
        bounce.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>A block shows its cracks from the moment it gives way.</summary>
    static AnimatorController BuildCrumble()
    {
        var c = new AnimatorController("Crumble block");
        var layer = c.BaseLayer;
        layer.DefaultState = layer.AddState(Idle, Cracks("CRUMBLE_IDLE", false, true));
        layer.AddState(Activate, Cracks("CRUMBLE_ACTIVATE", true, false));
        layer.AddState(CrumbleIdle, Cracks("CRUMBLE_FALL", true, true));
        layer.AddState(Grounded, Cracks("CRUMBLE_GROUNDED", true, false));
        return c;
    }

    static AnimationClip Cracks(string name, bool shown, bool loop) =>
        new AnimationClip(name, loop) { Length = ShakeSeconds }
            .SetCurve<SpriteRenderer>(CracksPath, nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, ShakeSeconds, shown ? 1f : 0f));

    /// <summary>The plate goes down while held and comes back up when let go.</summary>
    static AnimatorController BuildSwitch()
    {
        var c = new AnimatorController("Mechanical switch");
        var layer = c.BaseLayer;
        var up = Plate("SWITCH_UP", AnimationCurve.Constant(0f, 1f, 1f), true);
        layer.DefaultState = layer.AddState(Idle, up);
        var switchUp = layer.AddState(SwitchUp, up);
        layer.AddState(SwitchDown, Plate("SWITCH_DOWN", AnimationCurve.Linear(0f, 1f, PressSeconds, PressedHeight), false));
        var goingUp = layer.AddState(SwitchGoingUp, Plate("SWITCH_GOING_UP", AnimationCurve.Linear(0f, PressedHeight, PressSeconds, 1f), false));
        goingUp.AddTransition(switchUp).WithExitTime(1f);
        return c;
    }

    static AnimationClip Plate(string name, AnimationCurve height, bool loop) =>
        new AnimationClip(name, loop) { Length = loop ? 1f : PressSeconds }.SetCurve<Transform>(SwitchPicturePath, "LocalScale.Y", height);

    /// <summary>The door shakes before it opens.</summary>
    static AnimatorController BuildSlottedGate()
    {
        var c = new AnimatorController("Slotted gate");
        var layer = c.BaseLayer;
        layer.DefaultState = layer.AddState(Idle, new AnimationClip("SLOTTED_GATE_IDLE", true) { Length = 1f }
            .SetCurve<Transform>(GatePicturesPath, "LocalPosition.X", AnimationCurve.Constant(0f, 1f, 0f)));
        layer.AddState(Activate, new AnimationClip("SLOTTED_GATE_ACTIVATE") { Length = ShakeSeconds }
            .SetCurve<Transform>(GatePicturesPath, "LocalPosition.X",
                AnimationCurve.Stepped((0f, 0.06f), (0.1f, -0.06f), (0.2f, 0.06f), (0.3f, -0.06f), (ShakeSeconds, 0f))));
        return c;
    }

    /// <summary>A filled slot's gem flashes when the last key is in.</summary>
    static AnimatorController BuildSlotLight()
    {
        var c = new AnimatorController("Slot light");
        var layer = c.BaseLayer;
        layer.DefaultState = layer.AddState(Idle, new AnimationClip("SLOT_IDLE", true) { Length = 1f }
            .SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled), AnimationCurve.Constant(0f, 1f, 1f)));
        layer.AddState(Activate, new AnimationClip("SLOT_ACTIVATE") { Length = FlashSeconds }
            .SetCurve<SpriteRenderer>("", nameof(SpriteRenderer.Enabled),
                AnimationCurve.Stepped((0f, 0f), (0.15f, 1f), (0.3f, 0f), (0.45f, 1f))));
        return c;
    }
}
