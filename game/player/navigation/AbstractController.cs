using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Vantor.Navigation;

/// <summary>
/// The kinematic base of characters that walk a level on their own: its own velocity and gravity on the
/// pausable clock, motion through the raycast mover, a facing used as a sign, jump launch speeds, the
/// local goals ahead ranked by distance and their own heuristic, ground and stop events, and a fall out
/// of the level reported as a player death.
/// </summary>
public abstract class AbstractController : Component
{
    public enum Facing { Right = 1, Left = -1 }

    const float DeathHeight = -2f;        // world y below which the character has fallen out of the level
    const float GoalCastWidth = 0.1f;     // world units, width of the local-goal search box
    const float GoalCastStart = 2f;       // world units ahead of the character where that box starts

    public float gravity = -25f;          // units per second squared
    public float MpsRunSpeed = 8f;        // units per second: run speed and horizontal clamp
    public float MpsFakeAirSpeed = 3f;    // units per second in the air
    public float MpsTerminalYVel = 30f;   // units per second: vertical clamp
    public float groundDamping = 20f;     // horizontal smoothing rate on the ground, per second
    public float inAirDamping = 5f;       // horizontal smoothing rate in the air, per second
    public float jumpHeight = 2.2f;       // units
    public float jumpDistance = 3f;       // units
    public float JumpVelocity;            // units per second, launch speed of a standard jump
    public float JumpVelocityMin;         // units per second, launch speed of the lowest jump
    public float JumpHeightMax = 4f;      // cells: the highest rise a jump link may have
    public float JumpHeightMin = 1f;      // units
    public float GroundAccel = 12f;       // units per second squared
    public float GoalCastHeight = 8f;     // units
    public float GoalCastLength = 20f;    // units
    public List<Func<NavigationNode, float>> Hueristics;

    Facing _FacingNow = Facing.Right;
    public Facing FacingPreviousFrame;
    protected CharacterController2D _controller;
    protected Animator _animator;
    protected Vector3 _velocity;
    protected Vector3 _previousFrameVelocity;
    protected bool _previousFrameGrounded;
    public Vector2 LateVelocity;
    public Vector3 CurrentFreeTarget;

    public event Action<float> OnStopVertical;
    public event Action<float> OnStopHorizontal;
    public event Action<float> OnGrounded;

    public NavigationNode CurrentTarget { get; set; }
    public NavigationNode PreviousTarget { get; set; }
    public bool GravityEnabled { get; set; }
    public Vector3 Velocity => _velocity;

    public Facing FacingNow
    {
        get => _FacingNow;
        set
        {
            FacingPreviousFrame = _FacingNow;
            _FacingNow = value;
        }
    }

    public virtual void UpdateFacing(Facing facing)
    {
        if (facing != _FacingNow) FacingNow = facing;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _controller = GetComponent<CharacterController2D>();
        Hueristics = new List<Func<NavigationNode, float>> { node => node.GetHueristicValue() };
        GravityEnabled = true;
    }

    protected override void Update() => YDeathCheck();

    protected override void FixedUpdate()
    {
        _previousFrameVelocity = _velocity;
        _previousFrameGrounded = _controller.isGrounded;
        YDeathCheck();
    }

    protected override void LateUpdate() => RaiseMotionEvents();

    /// <summary>Landing, and the vertical or horizontal motion stopping exactly, after the frame's updates.</summary>
    protected virtual void RaiseMotionEvents()
    {
        if (_controller.collisionState.becameGroundedThisFrame) OnGrounded?.Invoke(MathF.Abs(_previousFrameVelocity.Y));
        if (Stopped(_previousFrameVelocity.Y, _velocity.Y)) OnStopVertical?.Invoke(_previousFrameVelocity.Y);
        if (Stopped(_previousFrameVelocity.X, _velocity.X)) OnStopHorizontal?.Invoke(_previousFrameVelocity.X);
    }

    static bool Stopped(float before, float now) => MathF.Abs(before) > float.Epsilon && now > -float.Epsilon && now < float.Epsilon;

    // ---- motion ----

    public void SetGravity(bool on) => GravityEnabled = on;

    public virtual void HandleGravity()
    {
        if (GravityEnabled) _velocity.Y += gravity * PausableTime.PausableFixedDeltaTime;
    }

    public float GetVelocityRequiredForJumpHeight(float targetHeight) => MathF.Sqrt(targetHeight * -2f * gravity);

    public float GetJumpHalfLife(float launchSpeed) => launchSpeed / -gravity;

    public float GetLateralVelocityToReachPointInTime(float x, float time) => MathF.Abs(x - Transform.Position.X) / time;

    public void AddAcceleration(Vector3 acceleration, bool respectTerminal)
    {
        _velocity += acceleration * PausableTime.PausableFixedDeltaTime;
        if (respectTerminal) ClampToTerminal();
    }

    /// <summary>Moves the velocity toward the target by at most the cap on each axis; the cap is per call, not per second.</summary>
    public void AllecerateTowards(Vector3 targetVelocity, bool respectTerminal, Vector3 cap)
    {
        _velocity.X += Math.Clamp(targetVelocity.X - _velocity.X, -cap.X, cap.X);
        _velocity.Y += Math.Clamp(targetVelocity.Y - _velocity.Y, -cap.Y, cap.Y);
    }

    public void SetVelocity(Vector3 velocity, bool respectTerminal)
    {
        _velocity = velocity;
        if (respectTerminal) ClampToTerminal();
    }

    void ClampToTerminal()
    {
        _velocity.X = Math.Clamp(_velocity.X, -MpsRunSpeed, MpsRunSpeed);
        _velocity.Y = Math.Clamp(_velocity.Y, -MpsTerminalYVel, MpsTerminalYVel);
    }

    public void AddVelocityLate(Vector2 velocity) => LateVelocity += velocity;

    public Vector2 GetAndClearLateVelocity()
    {
        var late = LateVelocity;
        LateVelocity = Vector2.Zero;
        return late;
    }

    /// <summary>Full width and height of the character's box.</summary>
    public Vector2 GetColliderSize()
    {
        var box = GetComponent<BoxCollider2D>();
        return box ? box.Bounds.Size.XY() : Vector2.Zero;
    }

    // ---- goals ----

    /// <summary>
    /// The local goals in a box cast ahead of the character, nearest-ranked first (distance plus the
    /// heuristic terms). The arguments are part of the call's shape and do not change the result.
    /// </summary>
    public List<NavigationNode> GetLocalGoals(float arc, float maxDistance, bool doBehind)
    {
        var direction = FacingNow == Facing.Right ? Vector2.UnitX : -Vector2.UnitX;
        var from = Transform.Position.XY() + GoalCastStart * direction;
        var goals = new List<NavigationNode>();
        foreach (var hit in Physics2D.BoxCastAll(from, new Vector2(GoalCastWidth, GoalCastHeight), 0f, direction, GoalCastLength, Layers.LocalGoalMask))
        {
            var node = hit.Collider.GetComponent<NavigationNode>();
            if (node) goals.Add(node);
        }
        goals.Sort((a, b) => getLocalGoalHueristic(a).CompareTo(getLocalGoalHueristic(b)));
        return goals;
    }

    public float getLocalGoalHueristic(NavigationNode node)
    {
        float value = Vector3.Distance(Transform.Position, node.Transform.Position);
        foreach (var term in Hueristics) value += term(node);
        return value;
    }

    // ---- links and death ----

    /// <summary>The nodes linked from the start node by the link kind.</summary>
    public abstract List<NavigationNode> TestLink(NodeBehaviours kind, NavigationNode start);

    public abstract List<NavigationNode> FindReachableNodes(NavigationNode node);

    /// <summary>Below the level's floor the character is lost: a player death, reported at every call until it is back up.</summary>
    public virtual void YDeathCheck()
    {
        if (Transform.Position.Y < DeathHeight) EventManager.Instance?.Fire(new PlayerDeathEvent());
    }
}
