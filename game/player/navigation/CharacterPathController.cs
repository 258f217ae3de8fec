using System.Collections;
using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Input;
using Engine.Physics;
using Vantor.Managers;
using Vantor.Navigation;
using RawInput = Engine.Input.Input;

/// <summary>
/// A character that walks a level on its own along a move list of navigation nodes, steered by its
/// behaviour animator (the animator on its object, whose states carry the character behaviours). Each
/// physics step it moves, measures itself, feeds the behaviour animator and advances along the list;
/// node changes on its path ask for a new one. This half is its run time; its planning is in
/// CharacterPathController.Planning.cs. Build mode puts it back where and how it started.
/// </summary>
public partial class CharacterPathController : AbstractController
{
    const float MeasuredTurnSpeed = 1f;        // units per second of averaged measured speed that turn the character
    const float TurnFactor = 0.3f;             // share of the way to the facing's angle per physics step
    const float FacingLeftAngle = 180f;        // degrees about y of a character facing left
    const float SwipeDirectionThreshold = 1.5f;
    const float SwipeMinimumDistance = 1f;     // inches
    const float ChargeAttackSeconds = 0.4f;    // pausable seconds the charge trigger stays set
    const float AccelSmoothing = 0.5f;         // share of the way to the new vertical acceleration per step
    const float LevelEndTweenSeconds = 0.3f;
    const int AboveEnemyHits = 5;

    public Transform RayCheckOrigin;
    public Animator CharacterAnimator;
    public Animator BehaviorAnimator;
    public bool OnlyShowLocalGoalsIfTargeted { get; set; }
    Queue<float> xVelocityQueue;
    public int VelocityQueueCount = 10;
    public float xVeclocityAverage;
    Vector3 _previousPosition;
    public Facing InitialFacing = Facing.Right;
    public Vector3 InitialPosition;
    public Vector2 playerKnockBackVector;
    public float playerKnockBackForce;
    public List<EnumTarget> MoveList = new();
    int _CurrentTargetIndex;
    EnumTarget? nextTarget;
    public NavigationNode CurrentGoal;
    Coroutine _Flashing;
    public float OverEnemyDistance = 4f;   // units
    public CharacterState State { get; set; }
    public LineRenderer PathIndicator;
    public bool DisableAirControl { get; set; }
    /// <summary>The part that turns to face the way the character goes (its box keeps its width).</summary>
    public Transform Body;
    public Renderer FlashRenderer;
    int framecount;
    SwipeGestureRecognizer swipe;

    public event Action<EnumTarget, EnumTarget> OnNodeFlipped;
    public event Action<EnumTarget> FinalPositionReached;

    readonly RaycastHit2D[] aboveEnemyHits = new RaycastHit2D[AboveEnemyHits];
    Event.Handler onBuildMode;

    public int CurrentTargetIndex => _CurrentTargetIndex;
    public EnumTarget? NextTarget => nextTarget;
    public int FrameCount => framecount;
    public Vector3 WorldRayCastPoint => RayCheckOrigin ? RayCheckOrigin.Position : Transform.Position;

    // ---- lifecycle ----

    protected override void Start()
    {
        State = CharacterState.Stopping;
        CharacterAnimator = ChildAnimator();
        BehaviorAnimator = GetComponent<Animator>();
        xVelocityQueue = new Queue<float>(Enumerable.Repeat(0f, VelocityQueueCount));
        _previousPosition = Transform.Position;
        onBuildMode = OnBuildModeEngage;
        EventManager.Instance?.Register<BuildModeStartEvent>(onBuildMode);
        OnGrounded += _ => SetAITrigger(AiTriggers.Land, true);
        setupSwipe();
    }

    protected override void OnDestroy()
    {
        EventManager.Instance?.Unregister<BuildModeStartEvent>(onBuildMode);
        if (swipe != null) GestureService.Current.RemoveGesture(swipe);
        ClearPathSubscriptions();
    }

    /// <summary>The visual's animator: one on a child, not the behaviour animator on the object itself.</summary>
    Animator ChildAnimator()
    {
        foreach (var animator in GetComponentsInChildren<Animator>(true))
            if (animator.GameObject != GameObject) return animator;
        return null;
    }

    void OnBuildModeEngage(Event e) => Reset();

    /// <summary>Developer keys in place of the base's per-frame step: X redraws the run preview, Y resumes play.</summary>
    protected override void Update()
    {
        if (RawInput.GetKeyDown(Key.X)) DrawRunPositions();
        if (RawInput.GetKeyDown(Key.Y)) GameManager.Instance?.ResumePlayMode();
    }

    /// <summary>No ground or stop events after the frame for this character.</summary>
    protected override void RaiseMotionEvents() { }

    protected override void FixedUpdate()
    {
        var startVelocity = new Vector3(_velocity.X, _velocity.Y, 0f);
        YDeathCheck();
        HandleGravity();
        var late = GetAndClearLateVelocity();
        _velocity += new Vector3(late, 0f);
        _controller.move(_velocity * PausableTime.PausableFixedDeltaTime, true);
        _velocity = _controller.velocity;

        var position = Transform.Position;
        float measured = (position.X - _previousPosition.X) / Time.FixedDeltaTime;
        xVelocityQueue.Dequeue();
        xVelocityQueue.Enqueue(measured);
        float sum = 0f;
        foreach (var s in xVelocityQueue) sum += s;
        xVeclocityAverage = sum / VelocityQueueCount;
        if (xVeclocityAverage > MeasuredTurnSpeed) UpdateFacing(Facing.Right);
        else if (xVeclocityAverage < -MeasuredTurnSpeed) UpdateFacing(Facing.Left);

        var acceleration = _velocity - startVelocity;
        SetAITrigger(AiTriggers.AboveEnemy, AboveEnemy(new Vector2(_velocity.X, -MathF.Abs(_velocity.Y))));
        var animator = BehaviorAnimator;
        if (animator)
        {
            string accelY = AiTriggerNames.Of(AiTriggers.Accel_y);
            animator.SetFloat(accelY, Mathf.Lerp(animator.GetFloat(accelY), acceleration.Y, AccelSmoothing));
        }
        SetAITrigger(AiTriggers.Accel_x, acceleration.X);
        SetAITrigger(AiTriggers.Land, _controller.isGrounded);
        SetAITrigger(AiTriggers.Velocity_x, measured);
        SetAITrigger(AiTriggers.Velocity_y, (position.Y - _previousPosition.Y) / Time.FixedDeltaTime);
        SetAITrigger(AiTriggers.FaceRight, FacingNow > 0);

        if (nextTarget.HasValue) CurrentTarget = nextTarget.Value.Next;
        var node = GetCurrentNode();
        framecount++;
        Turn();
        SetAITrigger(AiTriggers.OnPath, node && OnList(node));
        if (node && nextTarget.HasValue && nextTarget.Value.Next == node) Arrive();
        _previousPosition = Transform.Position;
    }

    void Turn()
    {
        var turning = Body ? Body : Transform;
        var angles = turning.LocalEulerAngles;
        var toward = new Vector3(0f, FacingNow == Facing.Left ? FacingLeftAngle : 0f, angles.Z);
        turning.LocalEulerAngles = Vector3.Lerp(angles, toward, TurnFactor);
    }

    bool OnList(NavigationNode node)
    {
        if (MoveList == null) return false;
        foreach (var entry in MoveList)
            if (entry.Next == node) return true;
        return false;
    }

    /// <summary>The node of the targeted entry is reached: on to the next entry, or the path is complete.</summary>
    void Arrive()
    {
        _CurrentTargetIndex++;
        if (_CurrentTargetIndex == MoveList.Count)
        {
            FinalPositionReached?.Invoke(nextTarget.Value);
            SetAITrigger(AiTriggers.PathCompleted);
            MoveList.Clear();
            nextTarget = null;
            return;
        }
        EngageNextNode();
        if (nextTarget.HasValue && _CurrentTargetIndex + 1 < MoveList.Count)
            OnNodeFlipped?.Invoke(nextTarget.Value, MoveList[_CurrentTargetIndex + 1]);
    }

    // ---- the behaviour animator ----

    public void SetAITrigger(AiTriggers trigger)
    {
        if (BehaviorAnimator) BehaviorAnimator.SetTrigger(AiTriggerNames.Of(trigger));
    }

    public void SetAITrigger(AiTriggers parameter, bool value)
    {
        if (BehaviorAnimator) BehaviorAnimator.SetBool(AiTriggerNames.Of(parameter), value);
    }

    public void SetAITrigger(AiTriggers parameter, float value)
    {
        if (BehaviorAnimator) BehaviorAnimator.SetFloat(AiTriggerNames.Of(parameter), value);
    }

    public void SetAITriggerTemp(AiTriggers trigger, float time) => StartCoroutine(TriggerFor(trigger, time));

    IEnumerator TriggerFor(AiTriggers trigger, float time)
    {
        SetAITrigger(trigger);
        yield return new PausableYield(time);
        if (BehaviorAnimator) BehaviorAnimator.ResetTrigger(AiTriggerNames.Of(trigger));
    }

    // ---- the path ----

    public NavigationNode GetCurrentNode()
    {
        var manager = NodeManager.Instance;
        return manager ? manager.GetNode(WorldRayCastPoint, false) : null;
    }

    public Engine.Tiles.Grid GetGrid() => NodeManager.Instance ? NodeManager.Instance.NodeGrid : null;

    /// <summary>
    /// Targets the entry at the current index, skipping one start entry, and asks the behaviour animator
    /// to run or jump. Past the end of the list the character has no target and nothing is asked.
    /// </summary>
    public void EngageNextNode()
    {
        PreviousTarget = GetCurrentNode();
        if (!TargetEntryAtIndex()) return;
        if (nextTarget.Value.Type == NodeBehaviours.Nothing)
        {
            _CurrentTargetIndex++;
            if (!TargetEntryAtIndex()) return;
        }
        switch (nextTarget.Value.Type)
        {
            case NodeBehaviours.WalkRight or NodeBehaviours.WalkLeft or NodeBehaviours.FallLeft or NodeBehaviours.FallRight:
                SetAITrigger(AiTriggers.StartRun);
                break;
            case NodeBehaviours.JumpUp or NodeBehaviours.JumpRight or NodeBehaviours.JumpLeft:
                SetAITrigger(AiTriggers.Jump);
                break;
        }
    }

    bool TargetEntryAtIndex()
    {
        if (MoveList == null || _CurrentTargetIndex < 0 || _CurrentTargetIndex >= MoveList.Count)
        {
            nextTarget = null;
            CurrentTarget = null;
            return false;
        }
        nextTarget = MoveList[_CurrentTargetIndex];
        CurrentTarget = nextTarget.Value.Next;
        return true;
    }

    public void StartRun()
    {
        CurrentTarget = null;
        PreviousTarget = GetCurrentNode();
        nextTarget = null;
        _CurrentTargetIndex = 1;
        EngageNextNode();
    }

    public void StartThink() => SetAITrigger(AiTriggers.StartRun);

    /// <summary>Installs a path: the character listens to its nodes, shows it and targets nothing yet.</summary>
    public void SetNewMoveList(List<EnumTarget> moves, bool highlightNodes, NavigationNode currentGoal)
    {
        ClearPathSubscriptions();
        MoveList = moves;
        var points = new Vector3[moves.Count];
        for (int i = 0; i < moves.Count; i++)
        {
            var node = moves[i].Next;
            points[i] = node.Transform.Position;
            node.OnDisabled += HandleDisablePathNode;
            node.OnDirty += DirtyNode;
        }
        if (PathIndicator) PathIndicator.PositionCount = moves.Count;
        CurrentTarget = null;
        _CurrentTargetIndex = 0;
        nextTarget = null;
        CurrentGoal = currentGoal;
        if (highlightNodes)
        {
            NodeManager.Instance?.ClearAllColor();
            foreach (var move in moves) move.Next.Highlight();
        }
        if (PathIndicator) PathIndicator.SetPositions(points);
    }

    void ClearPathSubscriptions()
    {
        if (MoveList == null) return;
        foreach (var entry in MoveList)
        {
            if (!entry.Next) continue;
            entry.Next.OnDisabled -= HandleDisablePathNode;
            entry.Next.OnDirty -= DirtyNode;
        }
    }

    /// <summary>Drops the path; the indicator keeps showing it.</summary>
    public void ClearPath()
    {
        _CurrentTargetIndex = 0;
        NodeManager.Instance?.ClearAllColor();
        ClearPathSubscriptions();
        MoveList = new List<EnumTarget>();
        nextTarget = null;
        CurrentTarget = null;
    }

    public void ClearLineRenderer()
    {
        if (!PathIndicator) return;
        PathIndicator.PositionCount = 0;
        PathIndicator.SetPositions(null);
    }

    public void HandleDisablePathNode(NavigationNode node) => SetAITrigger(AiTriggers.RecalcPath);

    public void DirtyNode() => SetAITrigger(AiTriggers.RecalcPath);

    /// <summary>Stands the character on its node, as still as if it had stood there.</summary>
    public void SnapToCenterOfNode()
    {
        var node = GetCurrentNode();
        if (!node) return;
        Transform.Position = node.Transform.Position;
        _previousPosition = Transform.Position;
        _previousFrameVelocity = Vector3.Zero;
        RefillSpeedQueue();
    }

    void RefillSpeedQueue()
    {
        if (xVelocityQueue == null) return;
        for (int i = 0; i < VelocityQueueCount; i++)
        {
            xVelocityQueue.Dequeue();
            xVelocityQueue.Enqueue(0f);
        }
    }

    // ---- facing and sensing ----

    /// <summary>A new facing also tells the behaviour animator and makes a swipe toward the new side the one that charges.</summary>
    public override void UpdateFacing(Facing facing)
    {
        if (facing == FacingNow) return;
        FacingNow = facing;
        SetAITrigger(AiTriggers.FaceRight, facing > 0);
        setupSwipe();
    }

    /// <summary>An enemy lies along the direction before any ground does (with ground behind it within the probe).</summary>
    public bool AboveEnemy(Vector2 direction)
    {
        if (direction == Vector2.Zero) return false;
        int count = Physics2D.RaycastNonAlloc(Transform.Position.XY(), Vector2.Normalize(direction), aboveEnemyHits, OverEnemyDistance,
            Layers.DefaultMask | Layers.EnemyMask);
        int firstEnemy = -1, firstGround = -1;
        for (int i = 0; i < count; i++)
        {
            int layer = aboveEnemyHits[i].Collider.Layer;
            if (layer == Layers.EnemyNumber && firstEnemy < 0) firstEnemy = i;
            if (layer == Layers.DefaultNumber && firstGround < 0) firstGround = i;
        }
        return firstEnemy >= 0 && firstGround >= 0 && firstEnemy < firstGround;
    }

    void setupSwipe()
    {
        var gestures = GestureService.Current;
        if (swipe != null) gestures.RemoveGesture(swipe);
        swipe = new SwipeGestureRecognizer { DirectionThreshold = SwipeDirectionThreshold, MinimumDistanceUnits = SwipeMinimumDistance };
        swipe.StateUpdated += OnSwipe;
        gestures.AddGesture(swipe);
    }

    /// <summary>A clear sideways swipe toward the way the character faces charges an attack.</summary>
    void OnSwipe(GestureRecognizer recognizer)
    {
        if (recognizer is not SwipeGestureRecognizer gesture) return;
        if (gesture.State is not (GestureState.Ended or GestureState.Failed)) return;
        bool towardFacing = (gesture.EndDirection == SwipeDirection.Left && FacingNow == Facing.Left)
            || (gesture.EndDirection == SwipeDirection.Right && FacingNow == Facing.Right);
        if (towardFacing && MathF.Abs(gesture.DeltaX) > MathF.Abs(2f * gesture.DeltaY)) SetAITriggerTemp(AiTriggers.ChargeAttack, ChargeAttackSeconds);
    }

    // ---- flashing ----

    public void StartFlash(float interval)
    {
        if (_Flashing != null) StopCoroutine(_Flashing);
        _Flashing = StartCoroutine(Flash(interval));
    }

    IEnumerator Flash(float interval)
    {
        while (true)
        {
            if (FlashRenderer) FlashRenderer.Enabled = !FlashRenderer.Enabled;
            yield return new PausableYield(interval);
        }
    }

    public void StopFlash()
    {
        if (_Flashing != null) StopCoroutine(_Flashing);
        _Flashing = null;
        if (FlashRenderer) FlashRenderer.Enabled = true;
    }

    // ---- outside events ----

    public void OnLaunch(Vector3 extraVelocity)
    {
        SetAITrigger(AiTriggers.LaunchLateral, extraVelocity.X);
        SetAITrigger(AiTriggers.OnLaunch);
        _velocity = FacingNow == Facing.Left ? extraVelocity with { X = -extraVelocity.X } : extraVelocity;
        SetAITrigger(AiTriggers.LaunchLateral, _velocity.X);
    }

    public void ReleasedByTheElement(Vector2 newVelocity)
    {
        AddVelocityLate(newVelocity);
        if (MathF.Abs(newVelocity.X) > 0.01f)
        {
            UpdateFacing(newVelocity.X > 0.01f ? Facing.Right : Facing.Left);
            SetAITrigger(AiTriggers.LaunchLateral, newVelocity.X);
        }
        SetAITrigger(AiTriggers.MechanicClaim, false);
    }

    public void RegisterLevelEndHit(Vector3 finalPosition)
    {
        ReleasedByTheElement(Vector2.Zero);
        Tween.Move(Transform, finalPosition, LevelEndTweenSeconds).SetEase(Ease.OutElastic);
        CurrentFreeTarget = finalPosition;
    }

    public void Stun() => SetAITrigger(AiTriggers.Stun, true);

    public void StunRelease() => SetAITrigger(AiTriggers.Stun, false);

    public void LetMeIn() => SetAITrigger(AiTriggers.ExitBlocked);

    public void SetDisableAirControl(bool disable)
    {
        DisableAirControl = disable;
        SetAITrigger(AiTriggers.DisableAirControl, disable);
    }

    /// <summary>Back where and how the character started, idle, with no path (every build mode).</summary>
    public void Reset()
    {
        Transform.Position = InitialPosition;
        _previousPosition = Transform.Position;
        CharacterLooks.SetAlpha(this, 1f);
        if (BehaviorAnimator)
        {
            BehaviorAnimator.Rebind();
            BehaviorAnimator.Play(CharacterBehaviourController.TrueIdle);
        }
        ClearPathSubscriptions();
        MoveList = new List<EnumTarget>();
        ClearLineRenderer();
        CurrentTarget = null;
        _CurrentTargetIndex = 0;
        nextTarget = null;
        CurrentGoal = null;
        LateVelocity = Vector2.Zero;
        _velocity = Vector3.Zero;
        if (BehaviorAnimator) BehaviorAnimator.Rebind();
        Transform.Rotation = Quaternion.Identity;
        if (Body) Body.LocalRotation = Quaternion.Identity;
        SetGravity(true);
        FacingNow = InitialFacing;
        RefillSpeedQueue();
        if (_Flashing != null) StopFlash();
        var box = GetComponent<Collider2D>();
        if (box) box.Enabled = true;
        DrawRunPositions();
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Name: {0}\r\n Velocity: {1} \r\n Next Node: {2} \r\n State : {3}",
        GameObject.Name, _velocity, nextTarget.HasValue && nextTarget.Value.Next ? nextTarget.Value.Next.GameObject.Name : "none", State);
}
