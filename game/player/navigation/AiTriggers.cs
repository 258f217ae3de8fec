/// <summary>
/// The behaviour animator's parameters; each is addressed by the text of its name (see <see cref="AiTriggerNames"/>).
/// </summary>
public enum AiTriggers
{
    StartRun = 0, Jump = 1, StopDone = 2, Land = 3, JumpBlend = 4, Velocity_x = 5, Velocity_y = 6, Accel_x = 7, Accel_y = 8,
    PathFound = 9, NoPathFound = 10, PathCompleted = 11, OnLaunch = 12, FaceRight = 13, WallAhead = 14, Stop = 15,
    TakeDamage = 16, LaunchLateral = 17, OnPath = 18, Fail = 19, ChargeAttack = 20, AboveEnemy = 21, TurnAround = 22,
    RecalcPath = 23, RandomAnimationValue_1 = 24, RandomAnimationValue_2 = 25, RandomAnimationValue_3 = 26,
    RandomAnimationValue_4 = 27, HailMary = 28, DisableAirControl = 29, MechanicClaim = 30, Stun = 31, ExitBlocked = 32,
    JumpDone = 33, Spring = 34, Cannon = 35, Baloon = 36, Fan = 37, FallbackMechanic = 38, Reconstitute = 39, LevelWin = 40,
}

public static class AiTriggerNames
{
    static readonly string[] names = Enum.GetNames<AiTriggers>();

    /// <summary>The parameter's name, without making a new string each physics step.</summary>
    public static string Of(AiTriggers parameter) => names[(int)parameter];
}

/// <summary>What the path-following character is doing, as its description reports it.</summary>
public enum CharacterState { Running = 0, Stopping = 1, Jumping = 2, Landing = 3 }

/// <summary>One entry of a move list: the node to reach, the link that reaches it and the path cost up to it, rounded.</summary>
public struct EnumTarget
{
    public Vantor.Navigation.NavigationNode Next;
    public NodeBehaviours Type;
    public int TimeUnits;

    public EnumTarget(Vantor.Navigation.NavigationNode next, NodeBehaviours type, int timeUnits)
    {
        Next = next;
        Type = type;
        TimeUnits = timeUnits;
    }
}
