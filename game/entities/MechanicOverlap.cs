using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// The detection component of toys: forwards the trigger contacts of its detection shape to the
/// callbacks its owner installs, and probes with a ray along a direction or a cast of the shape, whose
/// hits go to another callback. The shape stands alone on its object, since the engine's trigger
/// callbacks reach every component of the object.
/// </summary>
public class MechanicOverlap : Component, ITriggerEnter2D, ITriggerExit2D, ITriggerStay2D
{
    public Action<Collider2D> HandleTriggerEnter;
    public Action<Collider2D> HandleTriggerExit;
    public Action<Collider2D> HandleTriggerStay;
    /// <summary>A solid contact started; never raised, as there are no rigid bodies.</summary>
    public Action<Collision2D> HandleCollisionEnter;
    /// <summary>The hits of <see cref="CastRay"/> and <see cref="CastCollider"/>.</summary>
    public Action<RaycastHit2D> HandleActiveCollisionCheck;
    public Collider2D DetectionCollisionShape;
    public LayerMask LayerMaskTarget;
    public Vector3 startPosOffset = new(0f, 0.5f, 0f);   // ray origin from the entity's position
    public EntityScript myEntity;

    const int CastCapacity = 10;   // hits beyond these are not reported
    readonly RaycastHit2D[] castHits = new RaycastHit2D[CastCapacity];

    protected override void Start()
    {
        if (!DetectionCollisionShape) DetectionCollisionShape = GetComponent<Collider2D>();
    }

    public void OnTriggerEnter2D(Collider2D other) => Forward(HandleTriggerEnter, other);

    public void OnTriggerExit2D(Collider2D other) => Forward(HandleTriggerExit, other);

    public void OnTriggerStay2D(Collider2D other) => Forward(HandleTriggerStay, other);

    /// <summary>Nothing is forwarded while the owning entity is out of play, or from layers outside the target.</summary>
    bool Forwards(GameObject other) =>
        (!myEntity || myEntity.playMode) && other && LayerMaskTarget.Contains(other.Layer);

    void Forward(Action<Collider2D> callback, Collider2D other)
    {
        if (callback != null && Forwards(other ? other.GameObject : null)) callback(other);
    }

    /// <summary>One probe ray from the entity along the direction, the length of the detection shape.</summary>
    public void CastRay(Vector2 castDir)
    {
        if (!myEntity) return;
        var p = myEntity.Transform.Position + startPosOffset;
        var facing = myEntity.currentFacing;
        bool facesLeft = facing == Facing.left || (facing is Facing.up or Facing.down && myEntity.initialFacing == Facing.left);
        // Facing left the ray starts on the other side of the entity.
        if (facesLeft) p.X -= startPosOffset.X + 0.1f;
        float length = DetectionCollisionShape ? DetectionCollisionShape.Bounds.Size.X - 0.1f : 0f;
        // Like every ray of a toy it passes over the toy's own colliders (the ray starts inside the toy's box).
        int count = Physics2D.RaycastNonAlloc(p.XY(), castDir, castHits, length, LayerMaskTarget);
        for (int i = 0; i < count && i < castHits.Length; i++)
        {
            var hit = castHits[i];
            if (!hit.Collider || myEntity.CheckIfIgnore(hit.Collider)) continue;
            HandleActiveCollisionCheck?.Invoke(hit);
            return;
        }
    }

    /// <summary>What the detection shape overlaps where it stands, triggers included, up to ten hits.</summary>
    public void CastCollider()
    {
        if (!DetectionCollisionShape) return;
        int count = DetectionCollisionShape.Cast(Vector2.Zero, ContactFilter2D.Layers(LayerMaskTarget, true), castHits);
        for (int i = 0; i < count; i++) HandleActiveCollisionCheck?.Invoke(castHits[i]);
    }
}
