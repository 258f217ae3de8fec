using System.Numerics;
using Engine;

/// <summary>
/// Lets another raycast mover push and carry this entity: the pushed entity moves through its own mover
/// at once, inside the pusher's move, and answers whether it was stopped short (crushed). What a crush
/// means is the pusher's toy's to decide.
/// </summary>
public class SimplePushable : Component, iPushable
{
    /// <summary>Pushed since the end of the last frame.</summary>
    public bool PushedThisFrame;
    public EntityScript myEntityScript;

    protected override void Start() => myEntityScript = GetComponent<EntityScript>();

    protected override void LateUpdate() => PushedThisFrame = false;

    public bool OnPush_x(float amount)
    {
        var mover = myEntityScript ? myEntityScript.myController : null;
        if (!mover) return false;
        mover.move(new Vector3(amount, 0f, 0f), true);
        PushedThisFrame = true;
        return amount > 0f ? mover.collisionState.right : mover.collisionState.left;
    }

    public bool OnPush_y(Vector2 amount, bool isTop)
    {
        var entity = myEntityScript;
        var mover = entity ? entity.myController : null;
        if (!mover) return false;
        PushedThisFrame = true;
        // The vertical move's own result: the sideways move after it would clear the state.
        bool blockedAbove = false;
        if (isTop && amount.Y > 0f)
        {
            entity.forceMove(new Vector2(0f, amount.Y));
            blockedAbove = mover.collisionState.above;
            entity.forceMove(new Vector2(amount.X, 0f));
            RideUp(entity, amount);
        }
        else if (isTop)
        {
            if (entity.isFalling)
            {
                Log.Info("DownTransform is working?");
                entity.Transform.Translate(new Vector3(amount, 0f), true);
                RideUp(entity, amount);
            }
        }
        else
        {
            entity.forceMove(new Vector2(0f, amount.Y));
            entity.AdjustVelocity(new Vector2(0f, amount.Y));
        }
        if (amount.Y > 0f) return blockedAbove;
        return mover.collisionState.below && !isTop;
    }

    /// <summary>The pushable toy decides nothing itself: the toy that owns the pusher does.</summary>
    public void OnSquish(Vector2 pushNormal) { }

    /// <summary>Carried up by the pusher: its sideways move and rising speed, standing on it.</summary>
    static void RideUp(EntityScript entity, Vector2 amount)
    {
        entity.AdjustVelocity(new Vector2(amount.X, 0f));
        float frame = PausableTime.PausableDeltaTime;
        if (frame > 0f) entity.SetVelocityY(amount.Y / frame);
        entity.isGrounded = true;
    }
}
