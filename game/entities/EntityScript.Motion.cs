using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>The entity's velocity model and moves through its raycast mover, one physics step at a time.</summary>
public partial class EntityScript
{
    public void SetVelocity(Vector2 velocity) => myVelocity = velocity;

    public void SetVelocityX(float x) => myVelocity = new Vector2(x, myVelocity.Y);

    public void SetVelocityY(float y) => myVelocity = new Vector2(myVelocity.X, y);

    public Vector2 Velocity() => myVelocity;

    public void AdjustVelocity(Vector2 adjustment) => myVelocity += adjustment;

    /// <summary>Moves by the velocity over one pausable step, carries what rides on top, keeps the resolved velocity.</summary>
    public void MoveObject()
    {
        if (!myController) return;
        var resolved = myController.move(new Vector3(myVelocity * PausableTime.PausableFixedDeltaTime, 0f), true).XY();
        MoveAttachedObjects(resolved);
        myVelocity = resolved;
        isFalling = resolved.Y < 0f;
    }

    /// <summary>Moves by the displacement itself, not scaled by time (pushed blocks).</summary>
    public void forceMove(Vector2 Direction)
    {
        if (myController) myController.move(new Vector3(Direction, 0f), true);
    }

    /// <summary>The movement component reports a start or stop of patrolling.</summary>
    public void OnPatrolChanged(bool newPatrol)
    {
        // The marker's release may reach anything: the ledge below is looked at afresh.
        keepEdgeProbe = false;
        if (!useStateMachine && newPatrol && MyMagicMarker) MyMagicMarker.ReleaseScore();
    }

    /// <summary>The entity's own gravity: stronger falling than rising; with gravity off, upward speed dies away.</summary>
    public void AdjustYSpeed()
    {
        float gravity = Physics2D.Gravity.Y;
        float step = PausableTime.PausableFixedDeltaTime;
        float vy = myVelocity.Y;
        if (gravityEnabled && isGrounded)
        {
            if (vy < 0f && StopOnIsGrounded) vy = 0f;
        }
        else if (gravityEnabled) vy += gravity * (vy > 0f ? ascendMultiplier : fallMultiplier) * step;
        else
        {
            if (vy >= 0f) vy += gravity * ascendMultiplier * step;
            if (vy < 0f) vy = 0f;
        }
        SetVelocityY(vy);
    }

    /// <summary>A walker that walked off a ledge and falls fast with nothing below drops straight down.</summary>
    public void CheckFalling()
    {
        var speed = myMS.moveSpeed;
        if (speed.Y != 0f || speed.X == 0f || myVelocity.Y >= deadFallYVelocity || !isFalling || isGrounded) return;
        if (CheckOneSideCollision(-Vector2.UnitY, collisionLayers, false, null, false, true, 0f)) return;
        float walking = MathF.Abs(speed.X) * (currentFacing == Facing.left ? -1f : 1f);
        if (myVelocity.X == walking) SetVelocityX(0f);
    }

    /// <summary>Drag against the velocity, growing with its square on each axis.</summary>
    public Vector2 GetQuadtricDrag() => new(
        -MathF.Sign(myVelocity.X) * myVelocity.X * myVelocity.X * XDragCoefficient,
        -MathF.Sign(myVelocity.Y) * myVelocity.Y * myVelocity.Y * YDragCoefficient);

    /// <summary>
    /// The two ledge rules of a walker, then the velocity adjustment they allow. Rule A turns (or stops)
    /// at a ledge ahead while grounded; rule B, on the step after leaving ground, repeats the test with
    /// the facing as it now is.
    /// </summary>
    void ApplyEdgeRulesAndAdjustVelocity()
    {
        const float StopWallReach = 0.2f, LateWallReach = 0.1f;   // world units behind the walker
        bool stop = false;
        lastEdgeProbe.Taken = false;
        keepEdgeProbe = false;
        bool ruleA = EdgeRuleApplies(isGrounded);
        if (ruleA)
        {
            if (currentFacing is Facing.left or Facing.right && !isActivated && OppositeSideBlocked(StopWallReach))
            {
                SetVelocityX(0f);
                stop = true;
            }
            else FlipSprite(false, false, false, false);
        }

        // Rule A probed the ledge and found ground: nothing has changed since, and the probe only
        // queries, so rule B, standing on ground the step before as well, would find the same ground.
        bool ruleAFoundGround = !ruleA && isGrounded && EdgeRulePreconditions();
        if (!(ruleAFoundGround && prevGrounded) && EdgeRuleApplies(prevGrounded))
        {
            if (currentFacing is Facing.left or Facing.right && !isActivated && OppositeSideBlocked(LateWallReach)) SetVelocityX(0f);
            else if (!stop)
            {
                FlipSprite(false, false, false, false);
                PreMoveVelocityAdjust();
            }
        }
        else if (!stop)
        {
            // Only rule A's probe was cast, and the patrol casts the same one: between the two there are
            // only queries (the plain velocity adjustment, no turn, no landing), so nothing it sees can
            // have changed.
            keepEdgeProbe = ReuseStepProbes && ruleAFoundGround && prevGrounded && lastEdgeProbe.Taken && OwnStep.RulesToPatrol;
            PreMoveVelocityAdjust();
            keepEdgeProbe = false;
        }
    }

    // The last ledge probe of the step's edge rules, and whether the patrol may take it instead of casting again.
    struct EdgeProbeResult
    {
        public bool Taken, Hit;
        public Vector2 Origin, Direction;
        public float Length;
    }
    EdgeProbeResult lastEdgeProbe;
    bool keepEdgeProbe;

    /// <summary>Probes of a step that repeat an earlier one of the same step take its answer; tests compare with casting them all.</summary>
    internal static bool ReuseStepProbes = true;

    /// <summary>
    /// The ledge probe's ray on the ground layers: whether it meets anything. While the probe is kept, the
    /// same ray is not cast again.
    /// </summary>
    internal bool EdgeProbe(Vector2 origin, Vector2 direction)
    {
        var kept = lastEdgeProbe;
        if (keepEdgeProbe && kept.Taken && kept.Origin == origin && kept.Direction == direction && kept.Length == edgeRayLength)
            return kept.Hit;
        bool hit = (ReuseStepProbes && EndsInsideFanGround(origin, direction, edgeRayLength)) ||
            Physics2D.Raycast(origin, direction, edgeRayLength, EdgeProbeMask);
        lastEdgeProbe = new EdgeProbeResult { Taken = true, Hit = hit, Origin = origin, Direction = direction, Length = edgeRayLength };
        return hit;
    }

    const int EdgeProbeMask = Layers.DefaultMask | Layers.OneWayPlatformMask;

    /// <summary>
    /// Whether the ray ends well inside an unturned box the step's ground fan stood on, while no collider
    /// has changed since: a ray with a point inside a shape hits it (wherever it starts), so the probe
    /// would find ground. The margin is far wider than the rounding of either test.
    /// </summary>
    bool EndsInsideFanGround(Vector2 origin, Vector2 direction, float reach)
    {
        if (groundFanChanges != Physics2D.ColliderChanges || groundFanHits.Length == 0) return false;
        float length = direction.Length();
        if (!(length > 0f) || !(reach > 0f)) return false;
        var end = origin + direction * (reach / length);
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Y)) return false;
        float margin = InsideMargin + InsideMarginPerUnit * (MathF.Abs(end.X) + MathF.Abs(end.Y));
        foreach (var slot in groundFanHits)
        {
            if (slot.Collider is not BoxCollider2D box || (EdgeProbeMask & (1 << box.GameObject.Layer)) == 0) continue;
            // Unturned and unsheared, the box is its bounds.
            var m = box.Transform.LocalToWorldMatrix;
            if (m.M12 != 0f || m.M21 != 0f) continue;
            var b = box.Bounds;
            var min = b.Min;
            var max = b.Max;
            if (end.X > min.X + margin && end.X < max.X - margin && end.Y > min.Y + margin && end.Y < max.Y - margin) return true;
        }
        return false;
    }

    const float InsideMargin = 1e-3f, InsideMarginPerUnit = 1e-5f;   // world units, and per unit away from the origin

    /// <summary>Which stretches of the step an entity type runs as the base class does, so that nothing but queries runs there.</summary>
    readonly struct StepShape
    {
        /// <summary>From the edge rules to the patrol's ledge probe: the velocity adjustment, the bounds test and the probe.</summary>
        public readonly bool RulesToPatrol;
        /// <summary>From the step's sensing to the contact scan's turn test: the stuck check and the contact scan.</summary>
        public readonly bool SensingToTurnTest;
        /// <summary>From the trial move to the move: the trial move itself.</summary>
        public readonly bool TrialToMove;

        public StepShape(Type type)
        {
            RulesToPatrol = DeclaredHere(type, nameof(PreMoveVelocityAdjust), Type.EmptyTypes) &&
                DeclaredHere(type, nameof(isOutOfBounds), Type.EmptyTypes) &&
                DeclaredHere(type, nameof(CheckEdgeReached), new[] { typeof(Facing) });
            SensingToTurnTest = DeclaredHere(type, nameof(StuckCheck), Type.EmptyTypes) &&
                DeclaredHere(type, nameof(ProcessCollisions), Type.EmptyTypes);
            TrialToMove = DeclaredHere(type, nameof(GetFinalVelocity), new[] { typeof(Vector2) });
        }
    }

    static readonly Dictionary<Type, StepShape> stepShapes = new();

    // The entity's type never changes: its shape is looked up once.
    StepShape? ownStep;
    StepShape OwnStep => ownStep ??= PlainStep(GetType());

    static StepShape PlainStep(Type type)
    {
        if (!stepShapes.TryGetValue(type, out var shape)) stepShapes[type] = shape = new StepShape(type);
        return shape;
    }

    static bool DeclaredHere(Type type, string name, Type[] parameters) =>
        type.GetMethod(name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, parameters)?.DeclaringType == typeof(EntityScript);

    bool EdgeRuleApplies(bool grounded) => EdgeRulePreconditions() && grounded && CheckEdgeReached(currentFacing);

    bool EdgeRulePreconditions() => myMS && myMS.Enabled && myMS.flipOnEdge && !grabbedBy && gravityEnabled;

    /// <summary>Behind the walker there is a ledge too, or a wall within reach.</summary>
    bool OppositeSideBlocked(float wallReach)
    {
        var behind = currentFacing == Facing.left ? Facing.right : Facing.left;
        return CheckEdgeReached(behind) || SideFanHits(behind, wallReach, Layers.DefaultMask);
    }
}
