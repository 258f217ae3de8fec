using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A belt that pushes the characters on it along its facing: a walker's speed goes up going with the
/// belt and down going against it, anything else is carried at the belt's speed and keeps the belt's
/// vertical push. The hero is never pushed, but leaving the belt stops any entity's sideways speed.
/// </summary>
public class ConveyorScript : EntityScript
{
    public ApplyForceScript myAFS;

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap)
        {
            _MechanicOverlap.HandleTriggerEnter += ApplyForce;
            _MechanicOverlap.HandleTriggerStay += ApplyForce;
            _MechanicOverlap.HandleTriggerExit += RemoveForce;
        }
        myAFS = GetComponent<ApplyForceScript>();
    }

    public void ApplyForce(Collider2D other)
    {
        if (!isActive || !other || !myAFS) return;
        float px = currentFacing == Facing.left ? -myAFS.force.X : myAFS.force.X;
        float py = myAFS.force.Y;
        if (other.CompareTag(Tags.Player)) return;
        var entity = other.GetComponent<EntityScript>();
        if (!entity) return;

        entity.SetVelocityX(0f);
        var move = other.GetComponent<MoveScript>();
        // The move script starts from its base speed every time, so this does not add up over the steps.
        if (move) move.AdjustMoveSpeed(new Vector2(entity.currentFacing == currentFacing ? MathF.Abs(px) : -MathF.Abs(px), py));
        else entity.AdjustVelocity(new Vector2(px, py));
    }

    public void RemoveForce(Collider2D other)
    {
        if (!isActive || !other) return;
        var entity = other.GetComponent<EntityScript>();
        if (!entity) return;
        var move = other.GetComponent<MoveScript>();
        if (move) move.ResetVelocity();
        else entity.SetVelocityX(0f);
    }
}
