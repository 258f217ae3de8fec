/*
 * Builds the hero's skeletal animations and the animator controller that plays them. Controller
 * calls AddTo first, because its states ask for clips by animation name, and then fills one layer
 * with parameters, states and transitions. Parameter names come from the PlayerScript enums, and
 * the transitions test those same names, so the enums tie the two sides together. Triggers can
 * start a move from any state, while speeds, bools and exit times lead the hero on to Fall, Idle
 * or Run.
 */
using Engine.Animation;
using Engine.Animation.Skeletal;
using Anim = PreviewCameraRig.PreviewAnimations;

/// <summary>
/// The hero's animator in code: the skeletal animations of its moves, added to the hero's skeleton beside
/// the ones the creation tool gives it, and the controller with every parameter of the hero and a state
/// per trigger. Times in seconds, turns in degrees, moves in skeleton units (drawing pixels / 100).
/// </summary>
public static class HeroMoves
{
    /// <summary>
    /// Names of the animations inside the skeleton data, separate from the state names, which
    /// mostly follow the triggers: Hurt plays in the state Damage, PoundWindup in GroundPoundStart
    /// and Spin in Attack.
    /// </summary>
    public const string Jump = "jump", Fall = "fall", Hurt = "hurt", WallSlide = "wall_slide", Grabbed = "grabbed",
        PoundWindup = "pound_windup", PoundLand = "pound_land", Spin = "spin", Bop = "bop", ThrowSide = "throw_side",
        ThrowUp = "throw_up", SuperBounce = "super_bounce";
    /// <summary>
    /// States whose names are not those of triggers: Dance is entered by DancingTrigger, Idle and
    /// Run by conditions.
    /// </summary>
    public const string IdleState = "Idle", RunState = "Run", DanceState = "Dance";
    const float WalkingSpeed = 0.1f;           // units per second below which the hero stands
    /// <summary>
    /// A little below zero, so a hero at rest with vertical speed 0 counts as not falling and can
    /// pass the landing test.
    /// </summary>
    const float FallingSpeed = -0.01f;         // units per second

    /// <summary>Adds the moves to a hero skeleton once.</summary>
    public static void AddTo(SkeletonData data)
    {
        // Jump marks the whole set: it is added first, so finding it means a second call on the
        // same data adds nothing.
        if (data.FindAnimation(Jump) != null) return;
        // Timelines address bones by index. The skeleton must have root, hip, body, head, arm_l,
        // arm_r, leg_l and leg_r.
        int Bone(string name) => data.FindBone(name).Index;
        // Slow at both ends and halfway at half time: an arm going from -20 to -150 in 0.2 s is at
        // -85 after 0.1 s. A key's curve shapes the stretch up to the next key, so last keys carry
        // none.
        var ease = KeyCurve.Bezier(0.4f, 0f, 0.6f, 1f);

        // Knees up, arms thrown up.
        var jump = data.AddAnimation(Jump);
        jump.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -20f, ease).AddKey(0.2f, -150f);
        jump.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 20f, ease).AddKey(0.2f, 150f);
        jump.Add(new RotateTimeline(Bone("leg_l"))).AddKey(0f, 0f, ease).AddKey(0.2f, 25f);
        jump.Add(new RotateTimeline(Bone("leg_r"))).AddKey(0f, 0f, ease).AddKey(0.2f, -10f);

        // Arms flapping a little on the way down.
        var fall = data.AddAnimation(Fall);
        // Fall loops, so each timeline ends on the value it began with; a different last key would
        // make the limb snap at every repeat.
        fall.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -110f, ease).AddKey(0.2f, -90f, ease).AddKey(0.4f, -110f);
        fall.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 110f, ease).AddKey(0.2f, 90f, ease).AddKey(0.4f, 110f);
        fall.Add(new RotateTimeline(Bone("leg_l"))).AddKey(0f, -10f).AddKey(0.4f, -10f);
        fall.Add(new RotateTimeline(Bone("leg_r"))).AddKey(0f, 12f).AddKey(0.4f, 12f);

        // Knocked backwards.
        var hurt = data.AddAnimation(Hurt);
        // Out in 0.1 s, back in 0.3 s. All four bones end at 0, so the blend into Idle starts from
        // an unturned pose.
        hurt.Add(new RotateTimeline(Bone("body"))).AddKey(0f, 0f).AddKey(0.1f, 18f, ease).AddKey(0.4f, 0f);
        hurt.Add(new RotateTimeline(Bone("head"))).AddKey(0f, 0f).AddKey(0.1f, 20f, ease).AddKey(0.4f, 0f);
        hurt.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, 0f).AddKey(0.1f, -70f, ease).AddKey(0.4f, 0f);
        hurt.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 0f).AddKey(0.1f, 70f, ease).AddKey(0.4f, 0f);

        // One hand on the wall above, legs tucked.
        var slide = data.AddAnimation(WallSlide);
        // Two equal keys hold a pose still; the second one gives the loop its length of 0.5 s.
        slide.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -160f).AddKey(0.5f, -160f);
        slide.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 40f).AddKey(0.5f, 40f);
        slide.Add(new RotateTimeline(Bone("leg_l"))).AddKey(0f, 30f).AddKey(0.5f, 30f);
        slide.Add(new RotateTimeline(Bone("leg_r"))).AddKey(0f, 20f).AddKey(0.5f, 20f);

        // Hanging, legs kicking.
        var grabbed = data.AddAnimation(Grabbed);
        grabbed.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -170f).AddKey(0.6f, -170f);
        grabbed.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 170f).AddKey(0.6f, 170f);
        grabbed.Add(new RotateTimeline(Bone("leg_l"))).AddKey(0f, 20f, ease).AddKey(0.3f, -20f, ease).AddKey(0.6f, 20f);
        grabbed.Add(new RotateTimeline(Bone("leg_r"))).AddKey(0f, -20f, ease).AddKey(0.3f, 20f, ease).AddKey(0.6f, -20f);

        // Curled up in the air before the dive.
        var windup = data.AddAnimation(PoundWindup);
        // One whole turn, so the root ends at the angle it started from. The limbs are tucked by
        // 0.15 s, halfway through.
        windup.Add(new RotateTimeline(Bone("root"))).AddKey(0f, 0f, ease).AddKey(0.3f, -360f);
        windup.Add(new RotateTimeline(Bone("leg_l"))).AddKey(0f, 0f).AddKey(0.15f, 60f);
        windup.Add(new RotateTimeline(Bone("leg_r"))).AddKey(0f, 0f).AddKey(0.15f, -60f);
        windup.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, 0f).AddKey(0.15f, 60f);
        windup.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 0f).AddKey(0.15f, -60f);

        // Landing crouched, then standing up.
        var land = data.AddAnimation(PoundLand);
        // The hip starts 0.6 units, or 60 drawing pixels, below its rest height and is back at it
        // after 0.3 s.
        land.Add(new TranslateTimeline(Bone("hip"))).AddKey(0f, 0f, -0.6f, ease).AddKey(0.3f, 0f, 0f);
        land.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -60f, ease).AddKey(0.3f, 0f);
        land.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 60f, ease).AddKey(0.3f, 0f);

        // Arms out while the body spins (the hero's visual root turns it).
        var spin = data.AddAnimation(Spin);
        // The pose does not change, but its 0.4 s matter: Attack returns to Idle when this clip
        // ends.
        spin.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -90f).AddKey(0.4f, -90f);
        spin.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 90f).AddKey(0.4f, 90f);

        // Squashed by the bounce, then stretched.
        var bop = data.AddAnimation(Bop);
        bop.Add(new TranslateTimeline(Bone("hip"))).AddKey(0f, 0f, -0.4f, ease).AddKey(0.15f, 0f, 0.2f, ease).AddKey(0.3f, 0f, 0f);
        bop.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -40f, ease).AddKey(0.3f, -140f);
        bop.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 40f, ease).AddKey(0.3f, 140f);

        // A whole turn in the opposite direction to the pound's wind-up, with both arms held up
        // throughout.
        var superBounce = data.AddAnimation(SuperBounce);
        superBounce.Add(new RotateTimeline(Bone("root"))).AddKey(0f, 0f, ease).AddKey(0.4f, 360f);
        superBounce.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -170f).AddKey(0.4f, -170f);
        superBounce.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 170f).AddKey(0.4f, 170f);

        // Both arms swing the toy out, forwards or up.
        var side = data.AddAnimation(ThrowSide);
        side.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -170f, ease).AddKey(0.25f, -70f);
        side.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 170f, ease).AddKey(0.25f, 70f);
        side.Add(new RotateTimeline(Bone("body"))).AddKey(0f, -10f, ease).AddKey(0.25f, 10f);
        var up = data.AddAnimation(ThrowUp);
        up.Add(new RotateTimeline(Bone("arm_l"))).AddKey(0f, -120f, ease).AddKey(0.25f, -180f);
        up.Add(new RotateTimeline(Bone("arm_r"))).AddKey(0f, 120f, ease).AddKey(0.25f, 180f);
        // A small hop with the throw: 20 drawing pixels up at 0.12 s, down again by the end.
        up.Add(new TranslateTimeline(Bone("root"))).AddKey(0f, 0f, 0f, ease).AddKey(0.12f, 0f, 0.2f, ease).AddKey(0.25f, 0f, 0f);
    }

    /// <summary>The hero's controller over a skeleton that has the moves: every parameter, a state per trigger.</summary>
    public static AnimatorController Controller(SkeletonData data)
    {
        AddTo(data);
        var c = new AnimatorController("Hero");
        // A new trigger gets its parameter here by itself, but plays nothing until it also has a
        // state and an entry in byTrigger.
        foreach (var name in Enum.GetNames<PlayerScript.AnimTriggers>()) c.AddParameter(name, AnimatorControllerParameterType.Trigger);
        // "Grabbed" is a trigger too; one name holds one parameter.
        foreach (var name in Enum.GetNames<PlayerScript.AnimBools>())
            if (!c.Parameters.Exists(p => p.Name == name)) c.AddParameter(name, AnimatorControllerParameterType.Bool);
        // No check for duplicates here, so a float must not share its name with a trigger or a
        // bool.
        foreach (var name in Enum.GetNames<PlayerScript.AnimFloats>()) c.AddParameter(name, AnimatorControllerParameterType.Float);

        var layer = c.BaseLayer;
        // Looping suits states that last until something happens, such as Fall or Grabbed; the
        // others play through once.
        AnimatorState State(string name, string animation, bool loop) => layer.AddState(name, SkeletonAnimator.ClipFor(data, animation, loop));
        // A rebind returns to Idle.
        var idle = State(IdleState, Anim.idle.ToString(), true);
        // The clips of Idle, Run and Dance are not made by AddTo, so the skeleton must already
        // hold animations with these enum names.
        var run = State(RunState, Anim.run_bouncy.ToString(), true);
        var jump = State(nameof(PlayerScript.AnimTriggers.Jump), Jump, false);
        var fall = State(nameof(PlayerScript.AnimTriggers.Fall), Fall, true);
        var damage = State(nameof(PlayerScript.AnimTriggers.Damage), Hurt, false);
        var wallSlide = State(nameof(PlayerScript.AnimTriggers.WallSlide), WallSlide, true);
        var grabbed = State(nameof(PlayerScript.AnimTriggers.Grabbed), Grabbed, true);
        var windup = State(nameof(PlayerScript.AnimTriggers.GroundPoundStart), PoundWindup, false);
        var land = State(nameof(PlayerScript.AnimTriggers.GroundPoundEnd), PoundLand, false);
        var attack = State(nameof(PlayerScript.AnimTriggers.Attack), Spin, false);
        var bop = State(nameof(PlayerScript.AnimTriggers.Bop), Bop, false);
        var throwSide = State(nameof(PlayerScript.AnimTriggers.Throw_Side), ThrowSide, false);
        var throwUp = State(nameof(PlayerScript.AnimTriggers.Throw_Up), ThrowUp, false);
        var superBounce = State(nameof(PlayerScript.AnimTriggers.SuperBounce), SuperBounce, false);
        var dance = State(DanceState, Anim.celebration_excited.ToString(), true);
        layer.DefaultState = idle;

        var byTrigger = new (PlayerScript.AnimTriggers trigger, AnimatorState state)[]
        {
            (PlayerScript.AnimTriggers.Jump, jump), (PlayerScript.AnimTriggers.Fall, fall), (PlayerScript.AnimTriggers.Damage, damage),
            (PlayerScript.AnimTriggers.WallSlide, wallSlide), (PlayerScript.AnimTriggers.Grabbed, grabbed),
            (PlayerScript.AnimTriggers.GroundPoundStart, windup), (PlayerScript.AnimTriggers.GroundPoundEnd, land),
            (PlayerScript.AnimTriggers.Attack, attack), (PlayerScript.AnimTriggers.Bop, bop),
            (PlayerScript.AnimTriggers.Throw_Side, throwSide), (PlayerScript.AnimTriggers.Throw_Up, throwUp),
            (PlayerScript.AnimTriggers.SuperBounce, superBounce), (PlayerScript.AnimTriggers.DancingTrigger, dance),
        };
        // GroundPoundStart, Grabbed and Dance get no transition of their own below, so they last
        // until another trigger fires.
        foreach (var (trigger, state) in byTrigger) layer.AddAnyStateTransition(state).If(trigger.ToString()).WithDuration(0.05f);

        // On the ground the hero stands or runs by its speed.
        idle.AddTransition(run).If(nameof(PlayerScript.AnimBools.Walking)).If(nameof(PlayerScript.AnimBools.Grounded))
            .AddCondition(AnimatorConditionMode.Greater, WalkingSpeed, nameof(PlayerScript.AnimFloats.XVelocity)).WithDuration(0.1f);
        // Two separate transitions mean "or": too slow, or no longer Walking. Conditions chained
        // on one transition, as from Idle to Run, must all hold. The value is compared with its
        // sign, so -3 counts as below 0.1. At exactly 0.1 neither speed test passes and the state
        // stays.
        run.AddTransition(idle).AddCondition(AnimatorConditionMode.Less, WalkingSpeed, nameof(PlayerScript.AnimFloats.XVelocity)).WithDuration(0.1f);
        run.AddTransition(idle).IfNot(nameof(PlayerScript.AnimBools.Walking)).WithDuration(0.1f);
        // Rising moves turn into the fall at the top; landing ends the fall and the slide.
        foreach (var rising in new[] { jump, bop, superBounce })
            rising.AddTransition(fall).AddCondition(AnimatorConditionMode.Less, FallingSpeed, nameof(PlayerScript.AnimFloats.YVelocity)).WithDuration(0.1f);
        // Grounded alone is not enough: at -5 the hero is still dropping and stays in the move, at
        // 0 it goes to Idle. For jump and bop this test and the one for the fall exclude each
        // other, so both can't pass at once.
        foreach (var airborne in new[] { fall, wallSlide, jump, bop })
            airborne.AddTransition(idle).If(nameof(PlayerScript.AnimBools.Grounded))
                .AddCondition(AnimatorConditionMode.Greater, FallingSpeed, nameof(PlayerScript.AnimFloats.YVelocity)).WithDuration(0.05f);
        // Exit time 1 is the end of the clip, 0.25 s for a throw and 0.4 s for Damage. SuperBounce
        // has two ways out: to Fall once it drops faster than 0.01, or to Idle when its clip ends.
        foreach (var once in new[] { damage, land, attack, throwSide, throwUp, superBounce })
            once.AddTransition(idle).WithExitTime(1f).WithDuration(0.05f);
        return c;
    }
}
