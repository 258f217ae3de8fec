using Engine.Animation;
using T = AiTriggers;

/// <summary>
/// The path-following character's behaviour animator, shared by every copy. It idles until told to
/// think, picks a goal with a path (waiting and trying again while there is none), then sets off and
/// follows the path leg by leg: runs, aimed jumps and steered falls (a run told of an open drop leaps
/// straight, one told of a wall turns round); every landing, a node change on the path and the path's
/// end bring it back to the goal choice. Outside events launch it, charge a
/// dash or hurt it from any state; "Idle" is where a jump with no way to its target gives up.
/// </summary>
public static class CharacterBehaviourController
{
    public const string TrueIdle = "TrueIdle", Think = "Think", Wait = "Wait", StartMoving = "StartMoving", Run = "Run", Jump = "Jump",
        Fall = "Fall", Leap = "Leap", Turn = "Turn", Launched = "Launch", Dash = "Dash", Damage = "Damage", Idle = "Idle";

    // Designer settings of the states.
    const float WaitSeconds = 0.2f;            // before the goal choice tries again
    const float IdleSeconds = 0.5f;            // the give-up pose of a failed jump
    const float LaunchAtLeast = 0.2f;          // share of the launch state's second before a landing ends it
    const float TurnSeconds = 0.1f;            // share of the turn state's second before the goal choice looks the new way
    const float FallFanArc = 90f;              // degrees from straight down toward the facing
    const int FallFanRays = 3;
    const float FallFanReach = 15f;            // units
    const float DashSpeed = 9f;                // units per second
    const float DashAccel = 0.15f, DashHold = 0.35f, DashDecel = 0.2f;   // pausable seconds
    const float HurtFlashInterval = 0.08f, HurtFlashLength = 0.8f;      // pausable seconds

    static AnimatorController controller;

    public static AnimatorController Controller => controller ??= Build();

    static readonly T[] Triggers =
    {
        T.StartRun, T.Jump, T.StopDone, T.PathFound, T.NoPathFound, T.PathCompleted, T.OnLaunch, T.WallAhead, T.Stop, T.TakeDamage,
        T.Fail, T.ChargeAttack, T.TurnAround, T.RecalcPath, T.HailMary, T.ExitBlocked,
    };
    static readonly T[] Bools = { T.Land, T.FaceRight, T.OnPath, T.AboveEnemy, T.DisableAirControl, T.MechanicClaim, T.Stun, T.JumpDone };
    static readonly T[] Floats =
    {
        T.JumpBlend, T.Velocity_x, T.Velocity_y, T.Accel_x, T.Accel_y, T.LaunchLateral,
        T.RandomAnimationValue_1, T.RandomAnimationValue_2, T.RandomAnimationValue_3, T.RandomAnimationValue_4,
    };

    static string N(T parameter) => AiTriggerNames.Of(parameter);

    static AnimatorController Build()
    {
        var c = new AnimatorController("Path Character Behaviour");
        foreach (var p in Triggers) c.AddParameter(N(p), AnimatorControllerParameterType.Trigger);
        foreach (var p in Bools) c.AddParameter(N(p), AnimatorControllerParameterType.Bool);
        foreach (var p in Floats) c.AddParameter(N(p), AnimatorControllerParameterType.Float);
        var layer = c.BaseLayer;

        var trueIdle = layer.AddState(TrueIdle);
        trueIdle.AddBehaviour(new StopHorizontalVelocity());
        var think = layer.AddState(Think).AddBehaviour(new CharacterPicksNextGoal());
        var wait = layer.AddState(Wait)
            .AddBehaviour(new StopHorizontalVelocity())
            .AddBehaviour(new WaitAndTrigger { stopTime = WaitSeconds });
        var startMoving = layer.AddState(StartMoving).AddBehaviour(new StartMoving());
        var run = layer.AddState(Run).AddBehaviour(new RunBehavior());
        var jump = layer.AddState(Jump).AddBehaviour(new JumpBehavior());
        var fall = layer.AddState(Fall).AddBehaviour(new ControlledFall
        {
            InitialArcPoint = 0f, RayFanArc = FallFanArc, ArcIterations = FallFanRays, RayLength = FallFanReach,
        });
        var leap = layer.AddState(Leap).AddBehaviour(new JustJump());
        var turn = layer.AddState(Turn).AddBehaviour(new TurnAround());
        var launched = layer.AddState(Launched).AddBehaviour(new Launch());
        var dash = layer.AddState(Dash).AddBehaviour(new DashAttack
        {
            DashVelocity = DashSpeed, DashAccelTime = DashAccel, DashTime = DashHold, DashDeccelTime = DashDecel,
        });
        var damage = layer.AddState(Damage).AddBehaviour(new DamageState { FlashInterval = HurtFlashInterval, FlashLength = HurtFlashLength });
        var idle = layer.AddState(Idle)
            .AddBehaviour(new StopHorizontalVelocity())
            .AddBehaviour(new WaitAndTrigger { stopTime = IdleSeconds });
        layer.DefaultState = trueIdle;

        trueIdle.AddTransition(think).If(N(T.StartRun));
        think.AddTransition(startMoving).If(N(T.PathFound));
        think.AddTransition(wait).If(N(T.NoPathFound));
        wait.AddTransition(think).If(N(T.StopDone));
        // A jump asked for by the leg wins over a run left over from the landing before.
        startMoving.AddTransition(jump).If(N(T.Jump));
        startMoving.AddTransition(run).If(N(T.StartRun));
        startMoving.AddTransition(wait).If(N(T.NoPathFound));

        run.AddTransition(jump).If(N(T.Jump));
        run.AddTransition(fall).IfNot(N(T.Land));
        run.AddTransition(think).If(N(T.PathCompleted));
        run.AddTransition(think).If(N(T.RecalcPath));
        // The next leg is a run too: enter again to face its node.
        run.AddTransition(run).If(N(T.StartRun));

        // A leap into the open and a turn at a wall, as a run that looks ahead asks for them.
        run.AddTransition(leap).If(N(T.HailMary));
        run.AddTransition(turn).If(N(T.WallAhead));
        leap.AddTransition(think).If(N(T.Land));
        turn.AddTransition(think).WithExitTime(TurnSeconds);
        jump.AddTransition(think).If(N(T.Land));
        fall.AddTransition(think).If(N(T.Land));
        launched.AddTransition(think).If(N(T.Land)).WithExitTime(LaunchAtLeast);
        dash.AddTransition(think).If(N(T.StopDone));
        dash.AddTransition(think).If(N(T.Fail));
        damage.AddTransition(think).If(N(T.StopDone));
        idle.AddTransition(think).If(N(T.StopDone));

        layer.AddAnyStateTransition(launched).If(N(T.OnLaunch));
        layer.AddAnyStateTransition(dash).If(N(T.ChargeAttack));
        layer.AddAnyStateTransition(damage).If(N(T.TakeDamage));
        return c;
    }
}
