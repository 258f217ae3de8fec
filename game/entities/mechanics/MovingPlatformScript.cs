using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A platform that patrols with the entity's movement component and shoves the pushable toys standing on
/// it sideways with it; a bar behind it shows the patrol path and stays put in the world.
/// </summary>
public class MovingPlatformScript : EntityScript
{
    public List<Collider2D> touchedColliders = new();
    public MechanicOverlap topDetect;
    public GameObject pathIndicator;

    protected override void Start()
    {
        base.Start();
        if (topDetect)
        {
            topDetect.HandleTriggerEnter += AddCollider;
            topDetect.HandleTriggerStay += AddCollider;
            topDetect.HandleTriggerExit += RemoveCollider;
        }
        if (myController) myController.OnSquish = CheckSquish;
        var move = myMS;
        if (!move || !pathIndicator) return;
        if (move.moveSpeed.X > 0f)
        {
            pathIndicator.Transform.LocalScale = new Vector3((move.patrolRange + 1f) * 2f, 0.5f, 0f);
            currentFacing = initialFacing = Facing.right;
        }
        else
        {
            pathIndicator.Transform.LocalScale = new Vector3(1f, move.patrolRange * 2f + 1f, 0f);
            currentFacing = initialFacing = Facing.up;
        }
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        touchedColliders = new List<Collider2D>();
        if (pathIndicator) pathIndicator.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        float step = PausableTime.PausableFixedDeltaTime;
        if (pathIndicator) pathIndicator.Transform.Translate(new Vector3(-myVelocity * step, 0f), true);
        if (myVelocity.X == 0f) return;
        for (int i = 0; i < touchedColliders.Count; i++)
        {
            var c = touchedColliders[i];
            var pushable = c ? c.GetComponent<iPushable>() : null;
            pushable?.OnPush_x(myVelocity.X * step);
        }
    }

    public void AddCollider(Collider2D other)
    {
        if (isActive && other && !touchedColliders.Contains(other)) touchedColliders.Add(other);
    }

    public void RemoveCollider(Collider2D other)
    {
        if (isActive) touchedColliders.Remove(other);
    }

    /// <summary>A toy crushed against something turns the platform round.</summary>
    public void CheckSquish(iPushable pushable) => FlipSprite(false, false, false, false);
}
