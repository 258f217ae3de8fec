using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A camera position the brain may show. The live one is the enabled camera of highest priority
/// (the latest enabled among equals). It follows its target through a dead zone with damping;
/// a GroupFraming on it zooms to fit a TargetGroup; a Confiner2D keeps the view in a shape; an
/// ImpulseListener adds shake.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority = 10;
    /// <summary>What the camera follows; none keeps it where its object is.</summary>
    public Transform Follow;
    /// <summary>Half the view's height in world units (the lens).</summary>
    public float OrthographicSize = 5f;
    /// <summary>World units added to the followed point.</summary>
    public Vector2 FollowOffset;
    /// <summary>Share of the view (0..1 on each axis) the target may move in without the camera following.</summary>
    public Vector2 DeadZone;
    /// <summary>Seconds to catch up with the target on each axis; 0 follows at once.</summary>
    public Vector2 Damping;

    bool hasState;
    long activation;

    public CameraState State { get; private set; }
    internal long Activation => activation;

    /// <summary>The next update jumps straight to the target instead of damping (after a teleport).</summary>
    public void ResetDamping() => hasState = false;

    /// <summary>Works out this frame's view; the brain calls it for every enabled camera.</summary>
    internal CameraState UpdateState(float deltaSeconds, float aspect)
    {
        var framing = GetComponent<GroupFraming>();
        var group = Follow ? Follow.GetComponent<TargetGroup>() : null;
        // Damping starts from where the camera object is, so a game that moves it moves the camera.
        float size = OrthographicSize;
        Vector2 position = Transform.Position.XY();

        if (framing && group && !group.IsEmpty)
            size = OrthographicSize = framing.SizeFor(group.BoundingBox, aspect, size, hasState ? deltaSeconds : 0);

        if (Follow)
        {
            var goal = (group && !group.IsEmpty ? group.BoundingBox.Center : Follow.Position.XY()) + FollowOffset;
            position = hasState ? Approach(position, goal, size, aspect, deltaSeconds) : goal;
        }

        var confiner = GetComponent<Confiner2D>();
        if (confiner && confiner.Enabled) position = confiner.Confine(position, new Vector2(size * aspect, size));

        Transform.Position = new Vector3(position.X, position.Y, Transform.Position.Z);
        State = new CameraState(position, size);
        hasState = true;

        var listener = GetComponent<ImpulseListener>();
        return listener && listener.Enabled ? State with { Position = State.Position + listener.OffsetAt(position) } : State;
    }

    Vector2 Approach(Vector2 from, Vector2 goal, float size, float aspect, float dt)
    {
        var halfZone = new Vector2(DeadZone.X * size * aspect, DeadZone.Y * size);
        return new Vector2(Axis(from.X, goal.X, halfZone.X, Damping.X, dt), Axis(from.Y, goal.Y, halfZone.Y, Damping.Y, dt));
    }

    static float Axis(float from, float goal, float halfZone, float damping, float dt)
    {
        float offset = goal - from;
        if (MathF.Abs(offset) <= halfZone) return from;
        float wanted = goal - MathF.Sign(offset) * halfZone;
        return from + (wanted - from) * Engine.Cameras.Damping.Factor(damping, dt);
    }

    protected internal override void OnEnable()
    {
        activation = World.System<VirtualCameraRegistry>().Add(this);
        hasState = false;
    }

    protected internal override void OnDisable() => World.System<VirtualCameraRegistry>().Remove(this);
}

/// <summary>Zooms a virtual camera so its followed TargetGroup fills a share of the view, within a size range.</summary>
public sealed class GroupFraming : Component
{
    /// <summary>Share of the view's height (or width) the group's box fills.</summary>
    public float FramingSize = 0.8f;
    public float MinimumOrthoSize = 1f;
    public float MaximumOrthoSize = 5000f;
    /// <summary>Seconds to settle on a new size.</summary>
    public float SizeDamping;

    internal float SizeFor(Rect box, float aspect, float current, float dt)
    {
        float fill = Math.Max(FramingSize, 0.01f);
        float wanted = Math.Max(box.Height / 2, box.Width / (2 * aspect)) / fill;
        wanted = Math.Clamp(wanted, MinimumOrthoSize, Math.Max(MinimumOrthoSize, MaximumOrthoSize));
        return current + (wanted - current) * Damping.Factor(SizeDamping, dt);
    }
}

/// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
public sealed class VirtualCameraRegistry : IWorldSystem
{
    readonly List<VirtualCamera> cameras = new();
    long activations;

    public IReadOnlyList<VirtualCamera> Cameras => cameras;

    internal long Add(VirtualCamera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
        return ++activations;
    }

    internal void Remove(VirtualCamera camera) => cameras.Remove(camera);

    /// <summary>Highest priority wins; among equals the one enabled last.</summary>
    public VirtualCamera Live()
    {
        VirtualCamera best = null;
        foreach (var c in cameras)
        {
            if (!c || !c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.Activation > best.Activation)) best = c;
        }
        return best;
    }
}
