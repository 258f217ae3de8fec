using System.Numerics;
using Engine.Physics;

/// <summary>
/// Base of the level toys that are not creatures (spikes, vents, gates, containers, platforms, blocks,
/// the wall bumper): an entity with a second detection area, overridable hooks for what its detection
/// components report, activation flags and a rotation every reset restores. In build mode it does not move.
/// </summary>
public class TerrainLevelMechanic : EntityScript
{
    /// <summary>A wider detection zone than the toy's own body, usually on a child.</summary>
    public MechanicOverlap detectArea;
    /// <summary>Switched off at the start of every play run until something activates it.</summary>
    public bool needsToBeActivated;
    public float cooldownTime;                   // seconds a subclass waits between two actions
    public float delayBeforeActivate;            // seconds a subclass waits between trigger and action
    public bool isMechanicActive;
    public Quaternion defaultRotation;
    public bool mechanicActivated;

    protected override void Start()
    {
        defaultRotation = Transform.Rotation;
        base.Start();
        // Bound as virtual calls, so a subclass's override receives them; they live as long as the toy.
        if (_MechanicOverlap)
        {
            _MechanicOverlap.HandleTriggerEnter += c => OnMechanicOverlapEnter(c);
            _MechanicOverlap.HandleTriggerStay += c => OnMechanicOverlapStay(c);
            _MechanicOverlap.HandleTriggerExit += c => OnMechanicOverlapExit(c);
        }
        if (detectArea)
        {
            detectArea.HandleTriggerEnter += c => OnDetectAreaEntered(c);
            detectArea.HandleTriggerStay += c => OnDetectAreaStay(c);
        }
    }

    protected override void FixedUpdate()
    {
        if (playMode) base.FixedUpdate();
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        if (needsToBeActivated) DeactivateMe();
        // After DeactivateMe, so they hold when play begins whatever it set.
        isMechanicActive = true;
        mechanicActivated = false;
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        Transform.Rotation = defaultRotation;
    }

    public override void ProcessCollisions() => base.ProcessCollisions();

    public virtual void DeactivateMe() { }

    public virtual void OnDetectAreaEntered(Collider2D other) { }

    public virtual void OnDetectAreaStay(Collider2D other) { }

    public virtual void OnMechanicOverlapEnter(Collider2D other) { }

    public virtual void OnMechanicOverlapExit(Collider2D other) { }

    public virtual void OnMechanicOverlapStay(Collider2D other) { }
}
