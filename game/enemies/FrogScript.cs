/*
 * Moves a hopping enemy by three delegates that ChangeState swaps as a set, so the state in force
 * is whatever those delegates point to. Each physics step runs the base step, handles a landing,
 * then calls the update delegate, which reads the ray checks for hero, pit and wall and ends in a
 * hop, a standstill or another ChangeState. Hop goes through Launch, which sets the velocity and
 * the move script's speed together, and stamps the time in CurrentData from which the next hop is
 * measured. Damage and stun arrive through overrides and reach the states through shared flags
 * such as IsStunned.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Managers;

public enum FrogState { ChaseState = 0, IdleState = 1, PatrolState = 2 }

/// <summary>The timing of the frog's current state.</summary>
public record struct FrogStateDataPackage(DamageTypes DamageReceived, float StateEntranceTime, float TimeInState, float TimeOfLastHop);

/// <summary>
/// A ground enemy that only hops: idle it hops along its ground, turning at pits and walls; seeing the hero
/// it turns to it and chases with its chase hops. Its small state machine of start/update/end callbacks acts
/// in the physics step.
/// </summary>
public class FrogScript : EnemyScript
{
    public delegate void StateMachineStart();
    public delegate void StateMachineUpdate();
    public delegate void StateMachineEnd();

    public float DetectionRange = 3f;         // world units of each sight ray
    StateMachineStart _StateMachineStart;
    StateMachineUpdate _StateMachineUpdate;
    StateMachineEnd _StateMachineEnd;
    /// <summary>
    /// Replaced whole on entering idle or chase. After that Hop writes TimeOfLastHop and the chase
    /// update writes TimeInState, which therefore stays 0 during idle.
    /// </summary>
    FrogStateDataPackage CurrentData;
    public FrogState _CurrentFrogState = FrogState.ChaseState;
    public FrogState _PreviousFrogState = FrogState.ChaseState;
    /// <summary>
    /// Start, ActivateEntity and ResetEntity enter this state, so the chase value _CurrentFrogState
    /// begins with lasts only until the first ChangeState.
    /// </summary>
    [NonSerializedCopy] FrogState _OriginalFrogState = FrogState.IdleState;
    public float IdleHopHeight = 2f;          // units per second upward at an idle hop
    public float IdleHopDelay = 0.5f;         // pausable seconds between idle hops
    public float IdleMoveSpeed = 1f;          // units per second across
    public float ChaseHopHeight = 2f;
    public float ChaseHopDelay = 0.5f;
    public float ChaseMoveSpeed = 1f;
    public float ChaseTime;                   // pausable seconds; 0 or less: no limit
    public SpriteRenderer SpriteReference;
    public bool firstHop;

    const float NudgeDelay = 0.5f;            // pausable seconds after an unsticking jump
    const float ProbeLength = 1f;             // world units of the pit and wall rays
    const float LandingReach = 0.15f;         // world units below the feet at which the ground probe calls the frog grounded
    const string BrokenStateMachine = "Your state machine broke somehow";
    const string BadPitDirection = "Cannot check for pit with direction given: ";

    /// <summary>Timing of the current state, for tests and tools.</summary>
    public FrogStateDataPackage Data => CurrentData;

    protected override void Start()
    {
        base.Start();
        firstHop = true;
        // The bounce needs somewhere to hear about its hurt: only a frog with contact damage has one.
        if (myHealth && myDamage) myDamage.OnDamage = DidDamage;
        ChangeState(_OriginalFrogState);
    }

    /// <summary>
    /// Left empty so that the base class's per-frame step does not run for a frog; the states act
    /// in FixedUpdate.
    /// </summary>
    protected override void Update() { }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Grounded now but not in the step before means a landing, so this happens once per
        // landing and not on each step at rest.
        if (isGrounded && !prevGrounded) Settle();
        // A stunned frog keeps its sideways speed in the air and loses it on touching down, as the
        // state updates do nothing during a stun and would not stop it.
        if (IsStunned && isGrounded && !prevGrounded) SetVelocityX(0f);
        if (isActive) _StateMachineUpdate?.Invoke();
    }

    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        // Cleared first, so that a stun arriving while an earlier one is being released can be
        // released in its turn.
        StunReleaseTriggered = false;
        base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
    }

    public override void ActivateEntity()
    {
        // The idle update returns at once while playMode is off, so this is what lets the frog
        // start hopping.
        playMode = true;
        ChangeState(_OriginalFrogState);
        Report(EntityActivityType.Activated);
        base.ActivateEntity();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        playMode = false;
        if (myMS)
        {
            myMS.Enabled = false;
            myMS.moveSpeed = new Vector2(IdleMoveSpeed, 0f);
        }
        // Ends a chase in progress and restarts the idle hop clock; with playMode off the frog
        // then stays put until it is activated.
        ChangeState(_OriginalFrogState);
    }

    /// <summary>Boxed in on both sides it waits; once free while chasing it jumps, then gets nudged.</summary>
    public override void StuckCheck()
    {
        if (!playMode || !isActive || !myMS) return;
        // The test needs the move script enabled as well as both sides blocked, so it also fails
        // while the script is off between hops.
        if (CheckOneSideCollision(-Vector2.UnitX, collisionLayers, true, null, true, true, 0f) && myMS.Enabled &&
            CheckOneSideCollision(Vector2.UnitX, collisionLayers, true, null, true, true, 0f))
        {
            isStuck = true;
            return;
        }
        // isStuck outlives the check that set it: a frog that comes free while idle keeps the
        // flag, and the jump follows at the first such check made in the chase state.
        if (!isStuck || _CurrentFrogState != FrogState.ChaseState) return;
        SetVelocity(new Vector2(0f, ChaseHopHeight));
        StartCoroutine(NudgeFrog());
        isStuck = false;
    }

    /// <summary>
    /// True lets the damage through, false means the hit was dealt with here. A plain stomp on a
    /// fresh frog stuns it and returns false; a second one during that stun reports Crushed and
    /// returns true.
    /// </summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & (DamageTypes.FromAbove | DamageTypes.IgnoreDirections)) == 0)
        {
            // Tested before Spikey, so a hit from the side carrying both flags only stuns.
            if ((t & DamageTypes.SpinAttack) != 0)
            {
                SetStun(source, t, false, 0f);
                return false;
            }
            return (t & DamageTypes.Spikey) != 0;
        }
        // Heavy blows skip the stun stage and go through on the first hit.
        if ((t & (DamageTypes.Crush | DamageTypes.HeavyWeight)) != 0)
        {
            Report(EntityActivityType.GroundPound);
            return true;
        }
        if (!IsStunned)
        {
            Report(EntityActivityType.Bounce);
            SetStun(source, t, false, 0f);
            return false;
        }
        Report(EntityActivityType.Crushed);
        return true;
    }

    // ---- the state machine ---------------------------------------------------------------------------

    public void ChangeState(FrogState newState)
    {
        // The old state's end callback must run before Install replaces it; on the very first call
        // there is none yet. The start callback comes last, when the new state and its callbacks
        // are in place.
        _StateMachineEnd?.Invoke();
        _PreviousFrogState = _CurrentFrogState;
        _CurrentFrogState = newState;
        switch (newState)
        {
            case FrogState.ChaseState: SetChaseState(); break;
            case FrogState.IdleState: SetIdleState(); break;
            default: Log.Error(BrokenStateMachine); break;
        }
        _StateMachineStart?.Invoke();
    }

    public void StateMachineInitialization() => ChangeState(_OriginalFrogState);

    public void SetIdleState() => Install(IdleStateStart, IdleStateUpdate, IdleStateEnd);

    public void SetChaseState() => Install(ChaseStateStart, ChaseStateUpdate, ChaseStateEnd);

    public void SetPatrolState() => Install(PatrolStateStart, PatrolStateUpdate, PatrolStateEnd);

    void Install(StateMachineStart start, StateMachineUpdate update, StateMachineEnd end)
    {
        _StateMachineStart = start;
        _StateMachineUpdate = update;
        _StateMachineEnd = end;
    }

    void IdleStateStart()
    {
        float now = PausableTime.PausableTimeElapsed;
        // Counting entry as a hop makes the frog wait out IdleHopDelay before its first idle hop.
        CurrentData = new FrogStateDataPackage(DamageTypes.None, now, 0f, now);
        PlayBody("Idle");
        if (myMS) myMS.moveSpeed = new Vector2(IdleMoveSpeed, 0f);
    }

    void IdleStateUpdate()
    {
        if (!playMode || IsStunned || !isGrounded) return;
        // The sight check comes first so that it still runs, and can turn the frog round, when the
        // frog is taunted.
        if (CheckForPlayer() || isTaunted)
        {
            ChangeState(FrogState.ChaseState);
            // The chase callbacks are already installed here; going on would make an idle hop
            // inside the chase state.
            return;
        }
        if (PausableTime.PausableTimeElapsed - CurrentData.TimeOfLastHop <= IdleHopDelay)
        {
            SetMoveScriptEnabled(false);
            SetVelocity(Vector2.Zero);
            return;
        }
        // Read before any flip, since the directions below are relative to the way the frog faced
        // on entering this step.
        bool facedLeft = currentFacing == Facing.left;
        var behind = facedLeft ? Facing.right : Facing.left;
        bool pitBehind = CheckForPit(behind), pitAhead = CheckForPit(currentFacing);
        bool wallBehind = CheckForWall(behind), wallAhead = CheckForWall(currentFacing);
        bool aheadBlocked = pitAhead || wallAhead;
        // Turns only if the other side is free. Facing left at a pit with clear ground behind, it
        // flips and hops with direction 1; blocked on both sides, it hops on the spot with
        // direction 0.
        if (!pitBehind && !wallBehind && aheadBlocked)
        {
            FlipSprite(false, false, false, false);
            int back = facedLeft ? 1 : -1;
            Hop(back);
            PlayBody(back < 0 ? "Patrol_left" : "Patrol_right");
        }
        else if (aheadBlocked) Hop(0);
        else
        {
            int forward = facedLeft ? -1 : 1;
            Hop(forward);
            PlayBody(forward > 0 ? "Patrol_right" : "Patrol_left");
        }
    }

    void IdleStateEnd() => firstHop = true;

    void ChaseStateStart()
    {
        SetVelocity(Vector2.Zero);
        SetMoveScriptEnabled(false);
        if (myMS) myMS.moveSpeed = new Vector2(ChaseMoveSpeed, 0f);
        // A last hop at time 0 lets the chase open without a wait, once the pausable clock is past
        // ChaseHopDelay.
        CurrentData = new FrogStateDataPackage(DamageTypes.None, PausableTime.PausableTimeElapsed, 0f, 0f);
    }

    void ChaseStateUpdate()
    {
        // Kept up in the air too, though the limit is acted on only when grounded: with ChaseTime
        // 5 and entry at 20, the chase ends on the first grounded step after 25.
        CurrentData.TimeInState = PausableTime.PausableTimeElapsed - CurrentData.StateEntranceTime;
        if (!isGrounded || IsStunned) return;
        // A taunted frog chases on without seeing the hero and without a time limit.
        if (!isTaunted)
        {
            bool lost = false;
            if (ChaseTime > 0f && CurrentData.TimeInState > ChaseTime)
            {
                ChangeState(FrogState.IdleState);
                lost = true;
            }
            if (!CheckForPlayer())
            {
                ChangeState(FrogState.IdleState);
                return;
            }
            if (lost) return;
        }
        if (PausableTime.PausableTimeElapsed - CurrentData.TimeOfLastHop > ChaseHopDelay)
        {
            if (CheckForWall(currentFacing)) FlipSprite(false, false, false, false);
            int direction = currentFacing == Facing.left ? -1 : 1;
            Hop(direction);
            PlayBody(direction > 0 ? "Chase_left" : "Chase_right");
        }
        else
        {
            SetMoveScriptEnabled(false);
            SetVelocity(Vector2.Zero);
        }
    }

    void ChaseStateEnd() { }

    void PatrolStateStart() => SetMoveScriptEnabled(true);

    void PatrolStateUpdate() { }

    void PatrolStateEnd() { }

    // ---- senses and moves ----------------------------------------------------------------------------

    /// <summary>Two rays ahead (centre height and one up), then two behind, which turn the frog round.</summary>
    public bool CheckForPlayer()
    {
        if (IsStunned) return false;
        float d = currentFacing == Facing.left ? -1f : 1f;
        if (SeesHero(d))
        {
            Alerted("Alert_left");
            return true;
        }
        if (!SeesHero(-d)) return false;
        FlipSprite(false, false, false, false);
        Alerted("Alert_right");
        return true;
    }

    /// <summary>
    /// Both rays start one unit ahead of the centre, so a DetectionRange of 3 covers 1 to 4 units
    /// from it.
    /// </summary>
    bool SeesHero(float d)
    {
        var centre = GetWorldCenter();
        int mask = _MechanicOverlap ? _MechanicOverlap.LayerMaskTarget : Layers.PlayerMask;
        var along = new Vector2(d, 0f);
        return HitsHero(Physics2D.Raycast(centre + along, along, DetectionRange, mask)) ||
               HitsHero(Physics2D.Raycast(centre + new Vector2(d, 1f), along, DetectionRange, mask));
    }

    static bool HitsHero(RaycastHit2D hit) => hit && hit.Collider.CompareTag(Tags.Player);

    void Alerted(string bodyState)
    {
        if (alertAnimator) alertAnimator.Play("Activate");
        PlayBody(bodyState);
    }

    public bool CheckForPit(Facing directionToCheck)
    {
        if (directionToCheck != Facing.left && directionToCheck != Facing.right)
        {
            Log.Error(BadPitDirection + directionToCheck);
            // Reported as a pit, so that a caller treats an unusable direction as blocked.
            return true;
        }
        var p = Transform.Position.XY();
        bool left = directionToCheck == Facing.left;
        // The two offsets are even about a point half a unit right of the position: each origin
        // lies 1.55 from it. The ray then slopes down at 45 degrees, reaching about 0.71 further
        // out and 0.71 down, and hitting nothing there means a pit.
        var origin = p + new Vector2(left ? -1.05f : 2.05f, 0f);
        var direction = Vector2.Normalize(new Vector2(left ? -0.4f : 0.4f, -0.4f));
        return !Physics2D.Raycast(origin, direction, ProbeLength, Layers.DefaultMask);
    }

    public bool CheckForWall(Facing directionToCheck)
    {
        if (!isGrounded) return false;
        var direction = new Vector2(directionToCheck == Facing.left ? -1f : 1f, 0f);
        return Physics2D.Raycast(GetWorldCenter(), direction, ProbeLength, Layers.DefaultMask);
    }

    public void Hop(int direction)
    {
        if (myMS && !myMS.Enabled) SetMoveScriptEnabled(true);
        if (_CurrentFrogState == FrogState.ChaseState) Launch(direction, ChaseMoveSpeed, ChaseHopHeight);
        else if (_CurrentFrogState == FrogState.IdleState) Launch(direction, IdleMoveSpeed, IdleHopHeight);
        // Stamped at take-off, so time in the air counts towards the delay before the next hop.
        CurrentData.TimeOfLastHop = PausableTime.PausableTimeElapsed;
    }

    void Launch(int direction, float speed, float height)
    {
        // The move script gets the speed without a sign and the velocity carries the direction:
        // direction -1, speed 1 and height 2 give a moveSpeed of (1, 0) and a velocity of (-1, 2).
        float across = direction == 0 ? 0f : speed;
        if (myMS) myMS.moveSpeed = new Vector2(across, 0f);
        SetVelocity(new Vector2(across * direction, height));
    }

    /// <summary>
    /// The fall stops where the ground probe first sees the floor, up to its reach above it, and a resting
    /// frog has no speed to close the gap: having just landed, it drops onto what it stands on.
    /// </summary>
    void Settle()
    {
        if (playMode && !grabbedBy) forceMove(new Vector2(0f, -LandingReach));
    }

    public IEnumerator NudgeFrog()
    {
        yield return new PausableYield(NudgeDelay);
        // Pushes against the facing, which is read after the wait, and leaves the vertical speed
        // alone.
        SetVelocityX(currentFacing == Facing.left ? ChaseMoveSpeed : -ChaseMoveSpeed);
    }

    /// <summary>Having hurt the hero, the frog bounces away from the hero's side.</summary>
    public void DidDamage(EntityScript other)
    {
        if (!other || !other.CompareTag(Tags.Player)) return;
        // With the frog at 5 and the hero at 7 this is -1, a bounce to the left; at equal x the
        // frog goes right.
        float s = Transform.Position.X - other.Transform.Position.X >= 0f ? 1f : -1f;
        // Clearing x first makes the bounce replace the sideways speed, while its upward part adds
        // to the current vertical speed.
        SetVelocityX(0f);
        SetVelocity(myVelocity + new Vector2(s * bounceAwayForce.X, bounceAwayForce.Y));
    }

    void PlayBody(string state)
    {
        if (myAnimator) myAnimator.Play(state);
    }

    void Report(EntityActivityType activity)
    {
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(activity, GameObject);
    }
}
