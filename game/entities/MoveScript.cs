using System.Numerics;
using Engine;

/// <summary>
/// The movement component of walking and flying toys: each physics step it gives the velocity change
/// that keeps its entity at the designed speed, and it runs the patrol, the faster speed once the entity
/// is activated, and a timed speed boost. Speeds are magnitudes in world units per second; the sign comes
/// from the facing or the patrol direction.
/// </summary>
public class MoveScript : Component
{
    public Vector2 moveSpeed;
    /// <summary>Used instead of <see cref="moveSpeed"/> once the entity is activated, unless zero.</summary>
    public Vector2 activatedSpeed;
    public EntityScript myEntity;
    /// <summary>Pushes only while the entity stands on ground.</summary>
    public bool needsToBeGrounded;
    public bool flipOnXCollide;
    public bool flipOnYCollide;
    public bool flipOnEdge;
    public bool flipOnDanger;
    /// <summary>Only a constant-velocity component pushes at all.</summary>
    public bool isConstantVelocity;
    /// <summary>Pushes also while the entity is inactive or airborne; an enemy's reset keeps only such a component on.</summary>
    public bool autoStart = true;
    public float moveSpeedMultiplier;
    public bool isPatrolling;
    public bool isPatrollingLastFrame;
    /// <summary>Turn also at <see cref="patrolRange"/> from <see cref="originPoint"/>.</summary>
    public bool usePatrolRange;
    public bool originalIsPatrolling;
    public float patrolRange;          // world units
    public Vector2 originPoint;        // world position the patrol range counts from
    public float timeToWait;           // seconds of pausable time after turning at a ledge or range end
    public float currentTimeToWait;    // seconds still to wait
    /// <summary>Patrol direction: right and up when set.</summary>
    public bool isPositiveDir;
    /// <summary>An outside push is under way; the component pushes nothing meanwhile.</summary>
    public bool forceApplied;
    public Vector2 tempForce;
    public Vector2 ogMoveSpeed;
    public Vector2 ogActivatedSpeed;
    /// <summary>Pausable time at which the current boost began; empty when none was granted.</summary>
    public float? TimedSpeedStartTime;
    public float TimedSpeedTime;       // seconds
    /// <summary>Boost as a fraction of the designed speed (0.5 is half again as fast).</summary>
    public float SpeedPercentBoost;
    public Vector2 ActivatedBoost;
    public Vector2 MoveBoost;

    const float RestingSpeed = 0.01f;  // units per second: a push has died away below this

    protected override void Awake()
    {
        ogMoveSpeed = moveSpeed;
        ogActivatedSpeed = activatedSpeed;
        originalIsPatrolling = isPatrolling;
    }

    protected override void Start()
    {
        myEntity = GetComponent<EntityScript>();
        CheckPatrolling();
    }

    protected override void FixedUpdate()
    {
        if (isPatrolling != isPatrollingLastFrame && myEntity) myEntity.OnPatrolChanged(isPatrolling);
        isPatrollingLastFrame = isPatrolling;
        CheckTimedSpeed();
    }

    protected override void OnEnable()
    {
        if (isPatrolling && myEntity) myEntity.OnPatrolChanged(true);
    }

    protected override void OnDisable()
    {
        if (isPatrolling && myEntity) myEntity.OnPatrolChanged(false);
    }

    /// <summary>A patrol turns at ledges when it falls and at walls it walks or flies into.</summary>
    public void CheckPatrolling()
    {
        if (!isPatrolling) return;
        if (myEntity && myEntity.gravityEnabled) flipOnEdge = true;
        if (moveSpeed.X > 0f) flipOnXCollide = true;
        if (moveSpeed.Y > 0f) flipOnYCollide = true;
    }

    /// <summary>The velocity change of this step that keeps the entity at its speed.</summary>
    public Vector2 GetForce()
    {
        var e = myEntity;
        if (needsToBeGrounded && e && e.isGrounded && !e.prevGrounded) e.OnPatrolChanged(true);
        if (!autoStart && (!e || !e.isActive || (needsToBeGrounded && !e.isGrounded))) return Vector2.Zero;
        float h = e && e.currentFacing == Facing.left ? -1f : 1f;
        float v = e && e.currentFacing == Facing.down ? -1f : 1f;
        if (!isConstantVelocity) return Vector2.Zero;

        var s = e && e.isActivated && activatedSpeed != Vector2.Zero ? activatedSpeed : moveSpeed;
        if (e && e.elementSM.currentstate != null) s = e.elementSM.currentstate.AdjustVelocity(s);
        var velocity = e ? e.myVelocity : Vector2.Zero;

        if (isPatrolling && e)
        {
            if (forceApplied)
            {
                // The push has died away along a moving axis: the patrol restarts from here.
                if ((s.X != 0f && MathF.Abs(velocity.X) <= RestingSpeed) || (s.Y != 0f && MathF.Abs(velocity.Y) <= RestingSpeed)) ResetOriginPoint();
            }
            else if (isPositiveDir)
            {
                Patrol(e, s, 1f);
                h = v = 1f;
            }
            else
            {
                Patrol(e, s, -1f);
                h = v = -1f;
            }
        }

        if (currentTimeToWait > 0f)
        {
            if (!forceApplied) currentTimeToWait -= PausableTime.PausableFixedDeltaTime;
            return Vector2.Zero;
        }
        if (forceApplied) return Vector2.Zero;
        return new Vector2(TopUp(velocity.X, s.X, h), TopUp(velocity.Y, s.Y, v));
    }

    /// <summary>
    /// One patrol test in the direction (+1 right and up, -1 left and down): turn at walls at once, and at
    /// ledges, range ends and level bounds after a pause.
    /// </summary>
    void Patrol(EntityScript e, Vector2 s, float direction)
    {
        bool positive = direction > 0f;
        var ahead = positive ? Vector2.UnitX : -Vector2.UnitX;
        var aheadY = positive ? Vector2.UnitY : -Vector2.UnitY;
        var p = Transform.Position;
        bool rangeEndX = usePatrolRange && (positive ? p.X >= originPoint.X + patrolRange : p.X <= originPoint.X - patrolRange);
        bool rangeEndY = usePatrolRange && (positive ? p.Y >= originPoint.Y + patrolRange : p.Y <= originPoint.Y - patrolRange);
        // Each side query is asked once and only where a rule reads it.
        bool wallAhead = s.X > 0f && e.HasCollisionOnSide(ahead, true);
        bool anyAhead = usePatrolRange && e.HasCollisionOnSide(ahead, false);
        bool anyAheadY = (s.Y > 0f || usePatrolRange) && e.HasCollisionOnSide(aheadY, false);
        bool outOfBounds = e.isOutOfBounds();

        bool blocked = wallAhead || (s.Y > 0f && anyAheadY);
        bool limit = e.CheckEdgeReached(e.currentFacing) || (s.X > 0f && rangeEndX) || (s.Y > 0f && rangeEndY);

        if (wallAhead || (usePatrolRange && (anyAhead || rangeEndX)))
            e.FlipSprite(positive, !positive, false, false);
        // Going down, a flier turns up at the world's floor.
        bool verticalEnd = positive ? outOfBounds : p.Y <= 0f;
        if ((s.Y > 0f && (anyAheadY || verticalEnd)) || (usePatrolRange && (anyAheadY || rangeEndY)))
            e.FlipSprite(false, false, !positive, positive);

        if (limit || outOfBounds || blocked)
        {
            currentTimeToWait = blocked ? 0f : timeToWait;
            isPositiveDir = !positive;
        }
    }

    /// <summary>The change that brings one axis of the velocity to the speed in the direction's sign.</summary>
    static float TopUp(float velocity, float speed, float sign)
    {
        float velocitySign = velocity < 0f ? -1f : 1f;
        if (velocitySign != sign) return sign * speed;
        return MathF.Abs(velocity) > MathF.Abs(speed) ? -sign * speed : sign * (MathF.Abs(speed) - MathF.Abs(velocity));
    }

    public void ForceApplied(Vector2 force)
    {
        tempForce = force;
        forceApplied = true;
    }

    public void ResetOriginPoint()
    {
        forceApplied = false;
        originPoint = Transform.Position.XY();
    }

    public void ResetVelocity() => moveSpeed = ogMoveSpeed;

    public void ResetPatrolling()
    {
        isPatrolling = originalIsPatrolling;
        CheckPatrolling();
    }

    public void SetHorizontalMoveSpeed(float speed)
    {
        moveSpeed.X = speed;
        ogMoveSpeed = new Vector2(speed, moveSpeed.Y);
    }

    public void AdjustMoveSpeed(Vector2 adjustment) => moveSpeed = ogMoveSpeed + adjustment;

    public void FlipPatrolDirection()
    {
        currentTimeToWait = 0f;
        isPositiveDir = !isPositiveDir;
        if (myEntity) myEntity.FlipSprite(false, false, false, false);
    }

    /// <summary>A hoop's boost: faster for some seconds, and the marker multiplies the entity's scores meanwhile.</summary>
    public void TimedSpeedAdjustment(float percentBoost, float pointsMultiplier, float time)
    {
        TimedSpeedTime = time;
        SpeedPercentBoost = percentBoost;
        ActivatedBoost = ogActivatedSpeed * percentBoost;
        MoveBoost = ogMoveSpeed * percentBoost;
        if (myEntity)
        {
            float h = myEntity.currentFacing == Facing.left ? -1f : 1f;
            myEntity.SetVelocityX(h * (activatedSpeed + ActivatedBoost).X);
            if (myEntity.MyMagicMarker) myEntity.MyMagicMarker.FlatScoreMultiplier = pointsMultiplier;
        }
        TimedSpeedStartTime = PausableTime.PausableTimeElapsed;
    }

    /// <summary>Each physics step of a boost; once it ran out the multiplier stays 0 and the boosted speed stays.</summary>
    public void CheckTimedSpeed()
    {
        if (TimedSpeedStartTime is not float start) return;
        float elapsed = PausableTime.PausableTimeElapsed - start;
        if (elapsed > TimedSpeedTime)
        {
            if (myEntity && myEntity.MyMagicMarker) myEntity.MyMagicMarker.FlatScoreMultiplier = 0f;
            return;
        }
        AdjustMoveSpeed(myEntity && myEntity.isActivated ? ActivatedBoost : MoveBoost);
    }

    public void DeactivateTimedSpeedBoost()
    {
        if (!myEntity) return;
        TimedSpeedStartTime = null;
        if (myEntity.isActive)
        {
            float h = myEntity.currentFacing == Facing.left ? -1f : 1f;
            myEntity.AdjustVelocity(ogActivatedSpeed * h);
        }
        TimedSpeedTime = 0f;
        SpeedPercentBoost = 0f;
        ActivatedBoost = MoveBoost = Vector2.Zero;
    }
}
