using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Vantor.Navigation;
using AiFacing = AbstractController.Facing;

/// <summary>
/// Runs along the facing and looks ahead: a wall with a free node on top within a jump's reach asks for
/// a jump, a wall beyond it for turning round, an open drop with no roof for a leap, a gap with ground
/// beyond it for a jump. Entering it drops the path and draws the run preview.
/// </summary>
public class JustRun : BaseCharacterBehavior
{
    const float WallCellNudge = 0.1f;    // units past the wall's face at which its cell is taken
    const float LandingHeadroom = 1f;    // units free above a landing node
    const float GapProbeReach = 2f;      // units below the far side of a gap where ground must be

    public float LookAheadLength;
    public float RoofHeightLookUp = 2f;
    public float JumpLookAheadLength = 2f;
    public Vector2 JumpLookAheadDown = new(2f, 0f);
    public float RayCastPointOffset = 0.3f;
    public float NodeLookAheadLength = 2f;
    public int yLookUp;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        yLookUp = (int)Character.jumpHeight;
        Character.ClearPath();
        Character.DrawRunPositions();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        var c = Character;
        float f = (int)c.FacingNow;
        var ahead = new Vector2(f, 0f);
        c.AddAcceleration(new Vector3(f * c.GroundAccel, 0f, 0f), true);

        var centre = c.Transform.Position.XY() + new Vector2(0f, c.GetColliderSize().Y / 2f);
        var check = c.WorldRayCastPoint.XY();
        var manager = NodeManager.Instance;
        var wall = Physics2D.Raycast(centre, ahead, JumpLookAheadLength, Layers.DefaultMask);
        bool nodeAhead = manager && manager.GetNode(new Vector3(check + new Vector2(f * 0.5f * NodeLookAheadLength, 0f), 0f), false);
        bool blocked = c.CanIJumpHere().HasValue;

        if (wall)
        {
            if (LandingOnWall(c, wall.Point, check, f)) Trigger(animator, AiTriggers.Jump);
            else if (Physics2D.Raycast(centre, ahead, LookAheadLength, Layers.DefaultMask)) Trigger(animator, AiTriggers.WallAhead);
            return;
        }
        if (blocked) return;
        bool groundAhead = Physics2D.Raycast(check + ahead, -Vector2.UnitY, RayCastPointOffset + 2f, Layers.DefaultMask);
        bool roof = Physics2D.Raycast(check, Vector2.UnitY, RoofHeightLookUp + RayCastPointOffset, Layers.DefaultMask);
        if (!groundAhead && !roof)
        {
            Trigger(animator, AiTriggers.HailMary);
            return;
        }
        if (nodeAhead) return;
        var farSide = check + ahead * 0.5f + JumpLookAheadDown * f;
        if (Physics2D.Raycast(farSide, -Vector2.UnitY, GapProbeReach, Layers.DefaultMask) && !roof) Trigger(animator, AiTriggers.Jump);
    }

    /// <summary>A pathable node with room above it on the wall, within yLookUp cells of the check point, highest first.</summary>
    bool LandingOnWall(CharacterPathController c, Vector2 wallPoint, Vector2 check, float f)
    {
        var manager = NodeManager.Instance;
        var grid = c.GetGrid();
        if (!manager || !grid) return false;
        var wallCell = grid.WorldToCell(new Vector3(wallPoint.X + f * WallCellNudge, check.Y, 0f));
        for (int k = yLookUp; k >= 1; k--)
        {
            var node = manager.GetNode(new Vector3Int(wallCell.X, wallCell.Y + k, wallCell.Z), false);
            if (node && node.Pathable && !Physics2D.Raycast(node.Transform.Position.XY(), Vector2.UnitY, LandingHeadroom, Layers.DefaultMask)) return true;
        }
        return false;
    }
}

/// <summary>A straight standard jump along the facing from the centre of the character's node.</summary>
public class JustJump : BaseCharacterBehavior
{
    public float InitialY;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        var c = Character;
        c.SnapToCenterOfNode();
        InitialY = c.Transform.Position.Y;
        c.SetVelocity(new Vector3(c.MpsFakeAirSpeed * (float)c.FacingNow, c.JumpVelocity, 0f), false);
        c.SetAITrigger(AiTriggers.JumpBlend, 0f);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        var c = Character;
        if (!lostAirControl)
        {
            float air = c.MpsFakeAirSpeed;
            c.AllecerateTowards(new Vector3(air * (float)c.FacingNow, c.Velocity.Y, 0f), true, new Vector3(air, 0f, 0f));
        }
        c.SetAITrigger(AiTriggers.JumpBlend, JumpBehavior.Blend(c.Velocity.Y));
        if (c.Transform.Position.Y < InitialY) c.SetAITrigger(AiTriggers.JumpDone, true);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        Character.SetAITrigger(AiTriggers.JumpDone, false);
    }
}

/// <summary>
/// A jump aimed at the node the character targets: the lowest rise that clears the target's row, raised
/// until the fall onto that row takes as long as the air speed needs for the width, then steered in.
/// </summary>
public class JumpBehavior : BaseCharacterBehavior
{
    const float RiseAboveTarget = 1f;      // units a jump up rises above the target
    const float SampleSpan = 2f;           // seconds of the jump sampled
    const float RaiseStep = 0.5f;          // units per second added to the launch while the jump is too short
    const float NoSample = 3.4028235e38f;  // the mean of no times: half of it
    const float SteerUntilLeft = 0.07f;    // seconds before landing at which steering stops
    const float ArrivedWithin = 0.1f;      // units from the target's x that need no steering

    public float TimeToTarget;
    public Vector3 target;
    bool hasTarget;

    /// <summary>0 while rising at 30 units per second or more, 1 falling at 30 or more.</summary>
    public static float Blend(float verticalSpeed) => Mathf.InverseLerp(30f, -30f, verticalSpeed);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        var c = Character;
        c.SetAITrigger(AiTriggers.Land, false);
        hasTarget = c.CurrentTarget && c.GetGrid();
        if (!hasTarget)
        {
            SadFace(c);
            return;
        }
        target = c.CurrentTarget.Transform.Position;
        var d = target - c.Transform.Position;
        var grid = c.GetGrid();
        var targetCell = grid.WorldToCell(target);
        var ownCell = grid.WorldToCell(c.Transform.Position);
        c.UpdateFacing(targetCell.X > ownCell.X ? AiFacing.Right : AiFacing.Left);

        float rise = d.Y > 0f ? MathF.Max(d.Y + RiseAboveTarget, c.JumpHeightMin) : c.JumpHeightMin;
        float v = c.GetVelocityRequiredForJumpHeight(rise);
        bool found = TimeOnRow(c, v, ownCell.Y, targetCell.Y, out float t);
        float tx = MathF.Abs(d.X) / c.MpsFakeAirSpeed;
        // Past the terminal speed no raise helps (with no air speed none ever would): give up.
        bool gaveUp = false;
        while (t < tx)
        {
            if (v > c.MpsTerminalYVel)
            {
                gaveUp = true;
                break;
            }
            v += RaiseStep;
            found |= TimeOnRow(c, v, ownCell.Y, targetCell.Y, out t);
        }
        TimeToTarget = t;
        if (!found || gaveUp) SadFace(c);
        float terminal = c.MpsTerminalYVel;
        c.AllecerateTowards(new Vector3(d.X / t, v, 0f), false, new Vector3(terminal, terminal, 0f));
        c.SetAITrigger(AiTriggers.JumpBlend, 0f);
    }

    static void SadFace(CharacterPathController c)
    {
        Log.Error("Didn't find the jump height, sad face");
        if (c.BehaviorAnimator) c.BehaviorAnimator.Play(CharacterBehaviourController.Idle);
    }

    /// <summary>The mean of the earliest and latest falling times on the target's row, from the own row; half the largest float when never.</summary>
    static bool TimeOnRow(CharacterPathController c, float launch, int ownRow, int targetRow, out float time)
    {
        var samples = GravityIntegrator.SimplifiedOneDimensionalVerlet(launch, ownRow, c.gravity, SampleSpan, PausableTime.PausableFixedDeltaTime);
        float earliest = float.MaxValue, latest = float.MinValue;
        bool found = false;
        foreach (var s in samples)
        {
            if (s.Velocity >= 0f || (int)s.Height != targetRow) continue;
            found = true;
            earliest = MathF.Min(earliest, s.TimeTo);
            latest = MathF.Max(latest, s.TimeTo);
        }
        time = found ? (earliest + latest) / 2f : NoSample / 2f;
        return found;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        var c = Character;
        c.SetAITrigger(AiTriggers.JumpBlend, Mathf.InverseLerp(0f, TimeToTarget, timeInState));
        if (lostAirControl || !hasTarget) return;
        float x = c.Transform.Position.X;
        float left = TimeToTarget - timeInState;
        if ((timeInState < expectedTimeInState || MathF.Abs(target.X - x) > ArrivedWithin) && left > SteerUntilLeft)
            c.AllecerateTowards(new Vector3((target.X - x) / left, c.Velocity.Y, 0f), true, new Vector3(c.MpsFakeAirSpeed, 0f, 0f));
    }
}

/// <summary>A fall steered toward what a fan of rays below finds first that is not plain ground: a node or a goal.</summary>
public class ControlledFall : BaseCharacterBehavior
{
    const float SampleSpan = 2f;        // seconds of the fall sampled
    const float SampleStep = 0.03f;     // seconds between its samples
    const float ArrivedWithin = 0.1f;   // units from the target's x that need no steering

    public float RayFanArc;             // degrees the fan spans
    public int ArcIterations;
    public float RayLength;             // units
    public List<Vector2> Arcs;
    public GameObject target;
    public float InitialArcPoint = 270f;   // degrees
    public bool UseLast;
    public int TargetLayerMask = 528385;   // Default, NodeTrigger and LocalGoal
    public bool RecalculateEachFrame;
    public float InitialHeight;
    public float TimeToTarget;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        var c = Character;
        target = null;
        Arcs = new List<Vector2>();
        float f = (int)c.FacingNow;
        for (int i = 0; i < ArcIterations; i++)
        {
            float degrees = InitialArcPoint * f + 270f + RayFanArc / ArcIterations * f * i;
            float radians = degrees * Mathf.Deg2Rad;
            Arcs.Add(new Vector2(MathF.Cos(radians), MathF.Sin(radians)));
        }
        var from = c.Transform.Position.XY();
        foreach (var direction in Arcs)
        {
            var hit = Physics2D.Raycast(from, direction, RayLength, TargetLayerMask);
            if (!hit || hit.Collider.Layer == Layers.DefaultNumber) continue;
            target = hit.Collider.GameObject;
            if (!UseLast) break;
        }
        if (!target) return;
        InitialHeight = c.Transform.Position.Y;
        TimeToTarget = TimeToFall(c, TimeToTarget);
    }

    /// <summary>The time of the last sample above the target, from the character's speed and height now; the old time when none is.</summary>
    float TimeToFall(CharacterPathController c, float previous)
    {
        var samples = GravityIntegrator.SimplifiedOneDimensionalVerlet(c.Velocity.Y, c.Transform.Position.Y, c.gravity, SampleSpan, SampleStep);
        float targetY = target.Transform.Position.Y;
        int i = samples.FindIndex(s => s.Height < targetY);
        return i >= 1 ? samples[i - 1].TimeTo : previous;
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        if (lostAirControl) return;
        var c = Character;
        if (RecalculateEachFrame && target) TimeToTarget = TimeToFall(c, TimeToTarget);
        if (!target) return;
        float x = c.Transform.Position.X, tx = target.Transform.Position.X;
        if (timeInState < TimeToTarget && MathF.Abs(tx - x) > ArrivedWithin)
            c.AllecerateTowards(new Vector3((tx - x) / (TimeToTarget - timeInState), c.Velocity.Y, 0f), true, new Vector3(c.MpsFakeAirSpeed, 0f, 0f));
    }
}

/// <summary>A launch by a toy: the path is dropped and the character keeps to the launch's sideways speed.</summary>
public class Launch : BaseCharacterBehavior
{
    const float MaxChange = 100f;   // units per second per frame
    static readonly string LateralName = AiTriggerNames.Of(AiTriggers.LaunchLateral);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        Character.ClearPath();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        if (lostAirControl) return;
        var c = Character;
        c.AllecerateTowards(new Vector3(animator.GetFloat(LateralName), c.Velocity.Y, 0f), true, new Vector3(MaxChange, 0f, 0f));
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        animator.SetFloat(LateralName, 0f);
    }
}

/// <summary>
/// A dash along the facing: up to DashVelocity over DashAccelTime, held for DashTime, back to the speed
/// it started with over DashDeccelTime, then StopDone when it met an enemy on the way, else Fail.
/// </summary>
public class DashAttack : BaseCharacterBehavior
{
    public float DashVelocity;     // units per second
    public float DashAccelTime;    // pausable seconds
    public float DashDeccelTime;
    public float DashTime;
    public bool EnemyHitInRun;
    public Vector2 InitVelocity;
    public float Direction;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        EnemyHitInRun = false;
        Direction = (int)Character.FacingNow;
        InitVelocity = Character.Velocity.XY();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        var c = Character;
        float t = timeInState, a = DashAccelTime, d = DashTime, e = DashDeccelTime;
        var dash = new Vector2(DashVelocity * Direction, 0f);
        if (t < a) c.SetVelocity(new Vector3(Vector2.Lerp(InitVelocity, dash, t / a), 0f), false);
        else if (t > a + d && t < a + d + e) c.SetVelocity(new Vector3(Vector2.Lerp(dash, InitVelocity, (t - a - d) / e), 0f), false);
        else if (t > a + d + e)
        {
            Trigger(animator, EnemyHitInRun ? AiTriggers.StopDone : AiTriggers.Fail);
            return;
        }
        var size = c.GetColliderSize();
        var from = c.Transform.Position.XY() + new Vector2(0f, size.Y / 2f);
        float step = DashVelocity * PausableTime.PausableFixedDeltaTime;
        if (Physics2D.BoxCast(from, size, 0f, new Vector2((int)c.FacingNow, 0f), step, Layers.EnemyMask)) EnemyHitInRun = true;
    }
}

/// <summary>The character flashes while hurt, then stops sideways and reports StopDone.</summary>
public class DamageState : BaseCharacterBehavior
{
    public float FlashInterval;   // pausable seconds between flashes
    public float FlashLength;     // pausable seconds of flashing before it stops
    /// <summary>The knock-back the character's settings ask for; it is worked out here and moves nothing.</summary>
    public Vector2 knockDirection;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateEnter(animator, stateInfo, layerIndex);
        knockDirection = Character.playerKnockBackVector * Character.playerKnockBackForce;
        Character.StartFlash(FlashInterval);
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateUpdate(animator, stateInfo, layerIndex);
        if (timeInState <= FlashLength) return;
        var c = Character;
        c.AllecerateTowards(new Vector3(0f, c.Velocity.Y, 0f), true, new Vector3(c.MpsFakeAirSpeed, 0f, 0f));
        Trigger(animator, AiTriggers.StopDone);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        base.OnStateExit(animator, stateInfo, layerIndex);
        Character.StopFlash();
    }
}
