using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A platform that travels a chain of waypoints placed in the level, pausing at each, and at the last one
/// stops, loops back to the first or runs the chain backwards. It moves through its own raycast mover,
/// which carries and pushes what stands on and beside it. One template serves any width: two end pieces
/// and a stretched middle.
/// </summary>
public class MovingPlatform : TerrainLevelMechanic
{
    public enum PlatformBehavior { Stop = 0, Loop = 1, Reverse = 2 }

    public float Speed = 5f;                         // units per second
    public float PlatformWidth = 1f, PlatformHeight = 1f;
    public float RealPlatformHeight = 0.2f;          // world units of the solid collider
    public float DefaultWaypointWaitTime = 2f;       // seconds at a waypoint whose own wait is -1
    public PlatformBehavior Behavior = PlatformBehavior.Loop;
    public SpriteRenderer LeftSectionSprite, RightSectionSprite, MidSectionSprite;
    public MovingPlatformWaypointParent WayPointsParent;
    public List<MovingPlatformWaypoint> _Waypoints = new();
    public Transform StandingOnParent;
    public BoxCollider2D StandingOnParent_Collider;
    public BoxCollider2D _Collider;
    public int _CurrentWayPointIndex;
    public bool _movingBack;
    public float _pauseTime;                         // seconds still to wait

    /// <summary>The mover the platform travels with; the entity's own step does not move it.</summary>
    CharacterController2D platformMover;

    /// <summary>
    /// The step's length on the pausable clock: the frame time, stopped while play is paused (the
    /// frame time alone would go on moving the platform, and its riders, during a pause).
    /// </summary>
    static float StepTime => Time.DeltaTime * PausableTime.PausableFixedDeltaTimeScale;

    protected override void Start()
    {
        base.Start();
        platformMover = myController;
        myController = null;
    }

    protected override void FixedUpdate()
    {
        if (!playMode) return;
        base.FixedUpdate();
        if (!isMechanicActive) return;
        if (_pauseTime <= 0f) MovePlatform();
        else _pauseTime -= StepTime;
    }

    public void MovePlatform()
    {
        if (_Waypoints.Count < 2) return;
        var mover = platformMover ? platformMover : myController;
        var position = Transform.Position;
        var target = _Waypoints[_CurrentWayPointIndex].Transform.Position;
        if (position != target)
        {
            var next = MoveTowards(position, target, Speed * StepTime);
            if (mover) mover.move(next - position, true);
            else Transform.Position = next;
            return;
        }
        int last = _Waypoints.Count - 1;
        if (_CurrentWayPointIndex == last)
        {
            switch (Behavior)
            {
                case PlatformBehavior.Stop: isMechanicActive = false; break;
                case PlatformBehavior.Reverse:
                    _movingBack = true;
                    _CurrentWayPointIndex = _Waypoints.Count - 2;
                    break;
                default: _CurrentWayPointIndex = 0; break;
            }
        }
        else if (_CurrentWayPointIndex == 0)
        {
            _movingBack = false;
            _CurrentWayPointIndex = 1;
        }
        else _CurrentWayPointIndex += _movingBack ? -1 : 1;
        _pauseTime = _Waypoints[_CurrentWayPointIndex].WaitTime;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        StopAllCoroutines();
        mechanicActivated = true;
    }

    /// <summary>Keeps <see cref="_movingBack"/> and <see cref="_pauseTime"/>: a run picks up where the last one left them.</summary>
    public override void ResetEntity()
    {
        base.ResetEntity();
        if (spriteParent)
        {
            spriteParent.KillTweens();
            var first = spriteParent.GetComponentInChildren<SpriteRenderer>(true);
            if (first) first.Color = Color.White;
        }
        _Collider = GetComponent<BoxCollider2D>();
        SetSizes();
        ProcessWaypoints();
        RemoveChildren();
    }

    public void SetSizes()
    {
        float middle = PlatformWidth - 2f;
        if (MidSectionSprite) MidSectionSprite.Size = new Vector2(middle, PlatformHeight);
        PlaceEnd(LeftSectionSprite, -(middle * 0.5f + 0.5f));
        PlaceEnd(RightSectionSprite, middle * 0.5f + 0.5f);
        if (StandingOnParent_Collider) StandingOnParent_Collider.Size = new Vector2(PlatformWidth, StandingOnParent_Collider.Size.Y);
        if (_Collider) _Collider.Size = new Vector2(PlatformWidth, RealPlatformHeight);
        gravityEnabled = false;
    }

    static void PlaceEnd(SpriteRenderer end, float x)
    {
        if (!end) return;
        var p = end.Transform.LocalPosition;
        end.Transform.LocalPosition = new Vector3(x, p.Y, 0f);
    }

    /// <summary>The path from the waypoint parent's children; the platform starts at the first, heading for the second.</summary>
    public void ProcessWaypoints()
    {
        if (!WayPointsParent) return;
        _Waypoints.Clear();
        _Waypoints.AddRange(WayPointsParent.GetComponentsInChildren<MovingPlatformWaypoint>());
        if (_Waypoints.Count == 0)
        {
            _CurrentWayPointIndex = 0;
            return;
        }
        Transform.Position = _Waypoints[0].Transform.Position;
        foreach (var waypoint in _Waypoints)
            if (waypoint.WaitTime == -1f) waypoint.WaitTime = DefaultWaypointWaitTime;
        _CurrentWayPointIndex = 1;
    }

    /// <summary>What stood on the platform goes back where it belongs.</summary>
    public void RemoveChildren()
    {
        if (!StandingOnParent) return;
        for (int i = StandingOnParent.ChildCount - 1; i >= 0; i--)
        {
            var child = StandingOnParent.GetChild(i);
            var entity = child.GetComponent<EntityScript>();
            child.SetParent(entity ? entity.originalParent : null);
        }
    }

    public override void OnMechanicOverlapEnter(Collider2D other) { }

    public override void OnMechanicOverlapStay(Collider2D other) { }

    public override void OnMechanicOverlapExit(Collider2D other) { }
}

/// <summary>One stop of a moving platform's path, placed in the level.</summary>
public class MovingPlatformWaypoint : Component
{
    /// <summary>Seconds the platform waits here; -1 is the platform's default.</summary>
    public float WaitTime = -1f;
    public SpriteRenderer SpriteRenderer;
    public Sprite StopSprite, ReverseSprite;

    public void SetStopSprite()
    {
        if (SpriteRenderer) SpriteRenderer.Sprite = StopSprite;
    }

    public void SetReverseSprite()
    {
        if (SpriteRenderer) SpriteRenderer.Sprite = ReverseSprite;
    }
}

/// <summary>Holds a moving platform's waypoints as its children.</summary>
public class MovingPlatformWaypointParent : Component
{
    public GameObject ConnectorGO;
    public Transform ConnectorParent;
}
