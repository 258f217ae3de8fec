using System.Numerics;
using Engine;

/// <summary>
/// A force that toys hand on: launchers throw with it and the conveyor pushes by it. Its push sets the
/// target's velocity on the axes the force has; scene bindings may call it, no game rule does.
/// </summary>
public class ApplyForceScript : Component
{
    /// <summary>The push works only while this component's own entity stands on ground.</summary>
    public bool mustBeGrounded;
    /// <summary>The push moves this component's own entity instead of the given one.</summary>
    public bool applyToSelf;
    /// <summary>With both axes set, a falling target is pushed down and a rising one keeps its vertical speed.</summary>
    public bool floatDown;
    public Vector2 force = new(0f, 300f);        // units per second
    public Action OnActivate;
    public Action OnRelease;

    public void Activate(EntityScript target)
    {
        var own = GetComponent<EntityScript>();
        if (applyToSelf) target = own;
        if (!target) return;
        if (mustBeGrounded && (!own || !own.isGrounded)) return;

        var v = target.Velocity();
        if (force.X == 0f) target.SetVelocity(new Vector2(v.X, force.Y));
        else if (force.Y == 0f) target.SetVelocity(new Vector2(force.X, v.Y));
        else if (!floatDown) target.SetVelocity(force);
        else target.SetVelocity(new Vector2(force.X, v.Y < 0f ? -force.Y : v.Y));
        OnActivate?.Invoke();
    }

    public void Release() => OnRelease?.Invoke();
}
