using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>What a raycast mover pushes and carries.</summary>
public interface iPushable
{
    /// <summary>Moves by the amount now; true when blocked on the side pushed toward (crushed).</summary>
    bool OnPush_x(float amount);
    /// <summary>Moves by the vertical push (x is the pusher's horizontal move); true when blocked (crushed).</summary>
    bool OnPush_y(Vector2 amount, bool isTop);
    /// <summary>Crushed; the normal points from the pushable toward the pusher along the push axis.</summary>
    void OnSquish(Vector2 pushNormal);
}

/// <summary>
/// Moves a kinematic object through the level's colliders by ray fans cast from just inside its box:
/// clips the wanted displacement of one physics step against solid colliders, walks slopes, lets one-way
/// platforms be passed from below, pushes pushables and keeps the collision state of the last move.
/// </summary>
public class CharacterController2D : Component, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
{
    public struct CharacterRaycastOrigins
    {
        public Vector3 topLeft;
        public Vector3 bottomRight;
        public Vector3 bottomLeft;
    }

    /// <summary>Result flags of the last move.</summary>
    public class CharacterCollisionState2D
    {
        public bool right, left, above, below;
        public bool becameGroundedThisFrame, wasGroundedLastFrame, movingDownSlope;
        public float slopeAngle;   // degrees

        public bool hasCollision => below || right || left || above;

        public void reset()
        {
            right = left = above = below = becameGroundedThisFrame = movingDownSlope = false;
            slopeAngle = 0f;
        }

        public override string ToString() =>
            string.Format("[CharacterCollisionState2D] r: {0}, l: {1}, a: {2}, b: {3}, movingDownSlope: {4}, angle: {5}, wasGroundedLastFrame: {6}, becameGroundedThisFrame: {7}",
                right, left, above, below, movingDownSlope, slopeAngle, wasGroundedLastFrame, becameGroundedThisFrame);
    }

    public event Action<RaycastHit2D> onControllerCollidedEvent;
    public event Action<Collider2D> onTriggerEnterEvent;
    public event Action<Collider2D> onTriggerStayEvent;
    public event Action<Collider2D> onTriggerExitEvent;

    /// <summary>Colliders every ray passes through (own colliders, a carried object, a grabber, a stack partner).</summary>
    public List<Collider2D> collidersToIgnore = new();
    /// <summary>Drop through one-way platforms during the next move; cleared at the end of every move.</summary>
    public bool ignoreOneWayPlatformsThisFrame;
    /// <summary>While set, the horizontal and vertical passes ignore every hit.</summary>
    public bool ignoreRayCasts;
    [SerializeField] float _skinWidth = 0.02f;   // world units the ray origins sit inside the box
    public LayerMask platformMask;
    /// <summary>Layers that block only from above; added to <see cref="platformMask"/> at creation.</summary>
    public LayerMask oneWayPlatformMask;
    public LayerMask PushMask;
    public float slopeLimit = 30f;               // degrees, steepest slope walked up (exclusive)
    public float jumpingThreshold = 0.07f;       // world units: a vertical step at least this high is a jump
    /// <summary>Horizontal speed factor by slope angle in degrees: negative going down, positive going up.</summary>
    public AnimationCurve slopeSpeedMultiplier = new(new Keyframe(-90f, 1.05f), new Keyframe(0f, 1f), new Keyframe(90f, 1f));
    public int totalHorizontalRays = 8;
    public int totalVerticalRays = 4;
    /// <summary>Push pushable objects while moving; the object must carry an entity.</summary>
    public bool MoveOthers;
    /// <summary>While pushing, a pushable's own solid parts do not stop this mover: it shoves them instead.</summary>
    public bool pushesSolidPushables;
    public float _slopeLimitTangent = 3.7320504f;   // tan 75°: length factor of the slope probe
    public Transform transform;
    public BoxCollider2D boxCollider;
    public CharacterCollisionState2D collisionState = new();
    /// <summary>Displacement of the last move over the pausable physics step, units per second.</summary>
    public Vector3 velocity;
    /// <summary>Skip the horizontal and vertical passes (a swooping enemy in flight).</summary>
    public bool goThruWalls;
    const float kSkinWidthFloatFudgeFactor = 0.001f;
    CharacterRaycastOrigins _raycastOrigins;
    RaycastHit2D _raycastHit;
    List<RaycastHit2D> _raycastHitsThisFrame = new(2);
    float _verticalDistanceBetweenRays;
    float _horizontalDistanceBetweenRays;
    public Action<iPushable> OnSquish;

    // One ray query's hits; a tile grid reports one hit however many of its cells the ray crosses.
    const int HitBufferSize = 16;
    readonly RaycastHit2D[] rayHits = new RaycastHit2D[HitBufferSize];
    readonly List<iPushable> horizontalPushables = new();
    readonly List<iPushable> verticalPushables = new();
    EntityScript myEntity;

    public bool isGrounded => collisionState.below;

    public float skinWidth
    {
        get => _skinWidth;
        set
        {
            _skinWidth = value;
            recalculateDistanceBetweenRays();
        }
    }

    protected override void Awake()
    {
        platformMask |= oneWayPlatformMask;
        transform = Transform;
        boxCollider = GetComponent<BoxCollider2D>();
        myEntity = GetComponent<EntityScript>();
        recalculateDistanceBetweenRays();
    }

    public void OnTriggerEnter2D(Collider2D other) => onTriggerEnterEvent?.Invoke(other);

    public void OnTriggerStay2D(Collider2D other) => onTriggerStayEvent?.Invoke(other);

    public void OnTriggerExit2D(Collider2D other) => onTriggerExitEvent?.Invoke(other);

    /// <summary>
    /// Resolves one step's displacement against the level and, when actuallyMove, applies it. A trial
    /// move translates and pushes nothing but updates the collision state, the hits and the velocity.
    /// </summary>
    public Vector3 move(Vector3 deltaMovement, bool actuallyMove)
    {
        bool takeTrial = actuallyMove && TakeTrialSideways && trialSideways.Open;
        trialSideways.Open = false;
        collisionState.wasGroundedLastFrame = collisionState.below;
        collisionState.reset();
        _raycastHitsThisFrame.Clear();
        primeRaycastOrigins();

        if (deltaMovement.Y < 0f && collisionState.wasGroundedLastFrame) handleVerticalSlope(ref deltaMovement);
        if (deltaMovement.X != 0f && !goThruWalls) moveHorizontally(ref deltaMovement, actuallyMove, takeTrial);
        if (deltaMovement.Y != 0f && !goThruWalls) moveVertically(ref deltaMovement);
        deltaMovement.Z = 0f;

        if (actuallyMove)
        {
            if (MoveOthers) PushOthers(ref deltaMovement);
            transform.Translate(deltaMovement, true);
        }

        // A paused game keeps the last velocity instead of dividing by zero.
        float step = PausableTime.PausableFixedDeltaTime;
        if (step > 0f) velocity = deltaMovement / step;

        if (!collisionState.wasGroundedLastFrame && collisionState.below) collisionState.becameGroundedThisFrame = true;

        if (onControllerCollidedEvent != null && _raycastHitsThisFrame.Count > 0)
        {
            // A listener may change anything: the move after this one looks sideways for itself.
            trialSideways.Open = false;
            for (int i = 0; i < _raycastHitsThisFrame.Count; i++) onControllerCollidedEvent(_raycastHitsThisFrame[i]);
        }

        ignoreOneWayPlatformsThisFrame = false;
        return velocity;
    }

    /// <summary>Ray spacing from the box's own size and the object's scale; owners that resize the box call it.</summary>
    public void recalculateDistanceBetweenRays()
    {
        if (!boxCollider) return;
        var scale = Transform.LocalScale;
        float height = boxCollider.Size.Y * MathF.Abs(scale.Y) - 2f * _skinWidth;
        _verticalDistanceBetweenRays = height / (totalHorizontalRays - 1);
        float width = boxCollider.Size.X * MathF.Abs(scale.X) - 2f * _skinWidth;
        _horizontalDistanceBetweenRays = width / (totalVerticalRays - 1);
    }

    /// <summary>The corners of the box shrunk by the skin, from its current world bounds.</summary>
    public void primeRaycastOrigins()
    {
        var bounds = boxCollider.Bounds;
        bounds.Expand(-2f * _skinWidth);
        var min = bounds.Min;
        var max = bounds.Max;
        _raycastOrigins.topLeft = new Vector3(min.X, max.Y, 0f);
        _raycastOrigins.bottomRight = new Vector3(max.X, min.Y, 0f);
        _raycastOrigins.bottomLeft = new Vector3(min.X, min.Y, min.Z);
    }

    /// <summary>Ignore list := every collider of the object and its children.</summary>
    public void ResetIgnoreColliders() => collidersToIgnore = GetComponentsInChildren<Collider2D>();

    /// <summary>Passes through the collider for some seconds of pausable time (a seesaw's launch).</summary>
    public IEnumerator AddAndRemoveCollider(Collider2D thisCollider, float timeToRemove)
    {
        if (!collidersToIgnore.Contains(thisCollider)) collidersToIgnore.Add(thisCollider);
        yield return new PausableYield(timeToRemove);
        collidersToIgnore.Remove(thisCollider);
    }

    public bool IsAColliderToIgnore(Collider2D collider) => collidersToIgnore.Contains(collider);

    bool Skipped(RaycastHit2D hit, bool passCheck)
    {
        if (!hit.Collider) return true;
        if (passCheck && ignoreRayCasts) return true;
        return collidersToIgnore.Contains(hit.Collider);
    }

    // The sideways pass of the last trial move, when its box query found nothing in the rays' reach.
    struct OpenSideways
    {
        public bool Open;
        public Vector2 Origin, Direction;
        public float Reach;
        public int Mask;
    }
    OpenSideways trialSideways;

    /// <summary>
    /// Set by the owner around the move that follows a trial move when nothing can have changed in
    /// between: that move's sideways rays start where the trial's did and reach no farther (but for
    /// rounding well inside the box query's padding), so the trial's empty box answers for them too.
    /// </summary>
    internal bool TakeTrialSideways;

    const float TrialReachSlack = 1e-4f;   // world units: far less than the box query's padding

    void moveHorizontally(ref Vector3 deltaMovement, bool actuallyMove, bool takeTrial)
    {
        bool isGoingRight = deltaMovement.X > 0f;
        float rayDistance = MathF.Abs(deltaMovement.X) + _skinWidth;
        var rayDirection = isGoingRight ? Vector2.UnitX : -Vector2.UnitX;
        var initialRayOrigin = isGoingRight ? _raycastOrigins.bottomRight : _raycastOrigins.bottomLeft;
        // One-way platforms never block sideways.
        int mask = platformMask & ~oneWayPlatformMask;
        // Walking in the open the rays meet nothing: one box query over their reach tells.
        var lastRayOrigin = new Vector2(initialRayOrigin.X, initialRayOrigin.Y + (totalHorizontalRays - 1) * _verticalDistanceBetweenRays);
        var trial = trialSideways;
        if (takeTrial && trial.Origin == initialRayOrigin.XY() && trial.Direction == rayDirection && trial.Mask == mask &&
            rayDistance <= trial.Reach + TrialReachSlack) return;
        if (!EntityScript.AnyColliderAlongBut(initialRayOrigin.XY(), lastRayOrigin, rayDirection * rayDistance, mask, collidersToIgnore))
        {
            if (!actuallyMove) trialSideways = new OpenSideways { Open = true, Origin = initialRayOrigin.XY(), Direction = rayDirection, Reach = rayDistance, Mask = mask };
            return;
        }

        for (int i = 0; i < totalHorizontalRays; i++)
        {
            var ray = new Vector2(initialRayOrigin.X, initialRayOrigin.Y + i * _verticalDistanceBetweenRays);
            int count = Physics2D.RaycastNonAlloc(ray, rayDirection, rayHits, rayDistance, mask);
            for (int h = 0; h < count; h++)
            {
                _raycastHit = rayHits[h];
                if (Skipped(_raycastHit, true) || ShovedAside(_raycastHit.Collider)) continue;

                if (i == 0 && handleHorizontalSlope(ref deltaMovement, Angle(_raycastHit.Normal)))
                {
                    _raycastHitsThisFrame.Add(_raycastHit);
                    if (!collisionState.wasGroundedLastFrame)
                        transform.Translate(new Vector3(MathF.Sign(deltaMovement.X) * (_raycastHit.Distance - _skinWidth), 0f, 0f), true);
                    break;
                }

                deltaMovement.X = _raycastHit.Point.X - ray.X;
                if (isGoingRight)
                {
                    deltaMovement.X -= _skinWidth;
                    collisionState.right = true;
                }
                else
                {
                    deltaMovement.X += _skinWidth;
                    collisionState.left = true;
                }
                if (myEntity) myEntity.CheckFlipSprite(!isGoingRight, isGoingRight);
                _raycastHitsThisFrame.Add(_raycastHit);
                rayDistance = MathF.Abs(_raycastHit.Point.X - ray.X);
                // The nearest blocking hit decides; a farther one must not carry the box into a wall behind it.
                break;
            }
        }
    }

    /// <summary>Whether the bottom ray's hit was taken as a slope (delta changed accordingly).</summary>
    bool handleHorizontalSlope(ref Vector3 deltaMovement, float angle)
    {
        if (MathF.Round(angle) == 90f) return false;
        if (angle >= slopeLimit)
        {
            deltaMovement.X = 0f;
            return true;
        }
        if (deltaMovement.Y >= jumpingThreshold) return true;

        deltaMovement.X *= slopeSpeedMultiplier.Evaluate(angle);
        deltaMovement.Y = MathF.Abs(MathF.Tan(angle * Mathf.Deg2Rad) * deltaMovement.X);
        bool isGoingRight = deltaMovement.X > 0f;
        var origin = isGoingRight ? _raycastOrigins.bottomRight : _raycastOrigins.bottomLeft;
        var move = new Vector2(deltaMovement.X, deltaMovement.Y);
        int mask = collisionState.wasGroundedLastFrame ? platformMask : platformMask & ~oneWayPlatformMask;
        int count = Physics2D.RaycastNonAlloc(origin.XY(), move, rayHits, move.Length(), mask);
        RaycastHit2D last = default;
        for (int h = 0; h < count; h++)
            if (!collidersToIgnore.Contains(rayHits[h].Collider)) last = rayHits[h];
        if (last.Collider)
        {
            deltaMovement = new Vector3(last.Point, 0f) - origin;
            deltaMovement.X += isGoingRight ? -_skinWidth : _skinWidth;
        }
        collisionState.below = true;
        return true;
    }

    void moveVertically(ref Vector3 deltaMovement)
    {
        bool isGoingUp = deltaMovement.Y > 0f;
        float rayDistance = MathF.Abs(deltaMovement.Y) + _skinWidth;
        var rayDirection = isGoingUp ? Vector2.UnitY : -Vector2.UnitY;
        var initialRayOrigin = isGoingUp ? _raycastOrigins.topLeft : _raycastOrigins.bottomLeft;
        // The rays start where the horizontal move will have put the box.
        initialRayOrigin.X += deltaMovement.X;
        int mask = PassesOneWay(isGoingUp) ? platformMask & ~oneWayPlatformMask : platformMask;

        for (int i = 0; i < totalVerticalRays; i++)
        {
            var ray = new Vector2(initialRayOrigin.X + i * _horizontalDistanceBetweenRays, initialRayOrigin.Y);
            int count = Physics2D.RaycastNonAlloc(ray, rayDirection, rayHits, rayDistance, mask);
            for (int h = 0; h < count; h++)
            {
                _raycastHit = rayHits[h];
                if (Skipped(_raycastHit, true)) continue;

                deltaMovement.Y = _raycastHit.Point.Y - ray.Y;
                if (isGoingUp)
                {
                    deltaMovement.Y -= _skinWidth;
                    collisionState.above = true;
                }
                else
                {
                    deltaMovement.Y += _skinWidth;
                    collisionState.below = true;
                }
                _raycastHitsThisFrame.Add(_raycastHit);
                rayDistance = MathF.Abs(_raycastHit.Point.Y - ray.Y);
                // The nearest hit decides: a one-way platform just above the ground must hold.
                break;
            }
        }
    }

    /// <summary>An object rising from the air (or told to drop) passes through one-way platforms.</summary>
    bool PassesOneWay(bool isGoingUp) => (isGoingUp && !collisionState.wasGroundedLastFrame) || ignoreOneWayPlatformsThisFrame;

    /// <summary>Keeps a grounded object on the surface while it walks down a slope.</summary>
    void handleVerticalSlope(ref Vector3 deltaMovement)
    {
        float centerOfCollider = (_raycastOrigins.bottomLeft.X + _raycastOrigins.bottomRight.X) * 0.5f;
        float rayDistance = _slopeLimitTangent * (_raycastOrigins.bottomRight.X - centerOfCollider);
        var slopeRay = new Vector2(centerOfCollider, _raycastOrigins.bottomLeft.Y);
        int count = Physics2D.RaycastNonAlloc(slopeRay, -Vector2.UnitY, rayHits, rayDistance, platformMask);
        if (count == 0) return;
        _raycastHit = rayHits[0];
        for (int h = 0; h < count; h++)
            if (!collidersToIgnore.Contains(rayHits[h].Collider)) _raycastHit = rayHits[h];

        float angle = Angle(_raycastHit.Normal);
        if (angle == 0f) return;
        bool isMovingDownSlope = SignOrPlus(_raycastHit.Normal.X) == SignOrPlus(deltaMovement.X);
        if (!isMovingDownSlope) return;
        deltaMovement.Y += _raycastHit.Point.Y - slopeRay.Y - _skinWidth;
        deltaMovement.X *= slopeSpeedMultiplier.Evaluate(-angle);
        collisionState.movingDownSlope = true;
        collisionState.slopeAngle = angle;
    }

    /// <summary>A solid part of a pushable this mover shoves: the push, not the ray pass, decides how far it goes.</summary>
    bool ShovedAside(Collider2D collider)
    {
        if (!MoveOthers || !pushesSolidPushables) return false;
        var owner = collider.Transform.Parent;
        return owner && PushMask.Contains(owner.GameObject.Layer) && owner.GetComponent<iPushable>() != null;
    }

    void PushOthers(ref Vector3 delta)
    {
        horizontalPushables.Clear();
        verticalPushables.Clear();

        bool isGoingRight = delta.X > 0f;
        var sideOrigin = isGoingRight ? _raycastOrigins.bottomRight : _raycastOrigins.bottomLeft;
        var sideDirection = isGoingRight ? Vector2.UnitX : -Vector2.UnitX;
        float sideReach = MathF.Abs(delta.X) + _skinWidth;
        for (int i = 0; i < totalHorizontalRays; i++)
            CollectPushables(new Vector2(sideOrigin.X, sideOrigin.Y + i * _verticalDistanceBetweenRays), sideDirection, sideReach, PushMask, horizontalPushables);
        if (delta.Y == 0f)
        {
            // Riders on top are carried along.
            const float RiderReach = 0.2f;   // world units above the box
            for (int i = 0; i < totalVerticalRays; i++)
                CollectPushables(new Vector2(_raycastOrigins.topLeft.X + i * _horizontalDistanceBetweenRays, _raycastOrigins.topLeft.Y), Vector2.UnitY, RiderReach, PushMask, horizontalPushables);
        }
        foreach (var pushable in horizontalPushables)
        {
            if (!pushable.OnPush_x(delta.X)) continue;
            pushable.OnSquish(new Vector2(MathF.Sign(-delta.X), 0f));
            OnSquish?.Invoke(pushable);
            // A shoved pushable that is stuck stops this mover at it.
            if (pushesSolidPushables) delta.X = 0f;
        }

        bool isGoingUp = delta.Y > 0f;
        var upOrigin = isGoingUp ? _raycastOrigins.topLeft : _raycastOrigins.bottomLeft;
        float upReach = MathF.Abs(delta.Y) + _skinWidth;
        int upMask = PassesOneWay(isGoingUp) ? PushMask & ~oneWayPlatformMask : PushMask;
        for (int i = 0; i < totalVerticalRays; i++)
            CollectPushables(new Vector2(upOrigin.X + delta.X + i * _horizontalDistanceBetweenRays, upOrigin.Y), isGoingUp ? Vector2.UnitY : -Vector2.UnitY, upReach, upMask, verticalPushables);
        foreach (var pushable in verticalPushables)
        {
            if (!pushable.OnPush_y(new Vector2(delta.X, delta.Y), isGoingUp)) continue;
            pushable.OnSquish(new Vector2(0f, MathF.Sign(-delta.Y)));
            OnSquish?.Invoke(pushable);
        }

        if (!myEntity) return;
        if (horizontalPushables.Count > 0 || verticalPushables.Count > 0) myEntity.PushedSomething();
        else myEntity.StoppedPushing();
    }

    /// <summary>Adds the pushable of every hit of one ray that is not listed yet.</summary>
    void CollectPushables(Vector2 origin, Vector2 direction, float reach, int mask, List<iPushable> into)
    {
        int count = Physics2D.RaycastNonAlloc(origin, direction, rayHits, reach, mask);
        for (int h = 0; h < count; h++)
        {
            var hit = rayHits[h];
            if (Skipped(hit, false)) continue;
            var pushable = hit.Collider.GetComponent<iPushable>();
            // Once per move, however many rays meet it: a rider under two rays would be carried twice as far.
            if (pushable != null && !into.Contains(pushable)) into.Add(pushable);
        }
    }

    /// <summary>Degrees between a hit normal and straight up, 0 to 180.</summary>
    static float Angle(Vector2 normal)
    {
        float length = normal.Length();
        if (length == 0f) return 0f;
        return MathF.Acos(Math.Clamp(normal.Y / length, -1f, 1f)) * Mathf.Rad2Deg;
    }

    static float SignOrPlus(float value) => value < 0f ? -1f : 1f;
}
