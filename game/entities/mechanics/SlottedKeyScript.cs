using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A key (gem) for a slotted gate: touched, it circles its carrier until the carrier reaches a gate.
/// A carrier that is stunned or dies drops it where it stands. A glass key breaks instead, and the run
/// counts as failed, as it does when an enemy touches a lying glass key or the hero carrying one is hurt.
/// </summary>
public class SlottedKeyScript : TerrainLevelMechanic
{
    public bool pickedUp;
    public float rotateSpeed;                 // degrees per physics step
    public bool isGlass;
    public Vector3 rotateAdjust;
    public int playerHealth;

    public const string CollectSound = "COLLECT_GEM";
    static readonly Vector3 CarriedAt = new(0f, 0.5f, 0f);
    static readonly Vector3 CircleCentre = new(0.5f, 0.5f, 0f), HeroCircleCentre = new(0f, 1f, 0f);
    static readonly Color GlassTint = new(0f, 0f, 1f, 1f);

    /// <summary>The key returns to the parent it was created under (the entity's own record of it).</summary>
    protected override void Awake()
    {
        base.Awake();
        originalParent = Transform.Parent;
    }

    public override void OnMechanicOverlapEnter(Collider2D other) => Touched(other, true);

    public override void OnMechanicOverlapStay(Collider2D other) => Touched(other, false);

    void Touched(Collider2D other, bool entering)
    {
        if (!other || CheckIfIgnore(other) || !isActive || pickedUp) return;
        var carrier = other.GetComponent<EntityScript>();
        if (!carrier || carrier.IsStunned || carrier.isDead || !carrier.CanCollectCollectibles) return;
        if (entering && isGlass && other.CompareTag(Tags.Enemy))
        {
            ReleaseAndDestroyKey();
            return;
        }
        Transform.SetParent(other.Transform, false);
        Transform.LocalPosition = CarriedAt;
        rotateAdjust = CircleCentre;
        if (other.CompareTag(Tags.Player))
        {
            rotateAdjust = HeroCircleCentre;
            playerHealth = carrier.myHealth ? carrier.myHealth.currentHealth : 0;
        }
        grabbedBy = other.GameObject;
        KeyPickedUp();
    }

    /// <summary>On its carrier, not yet in a gate.</summary>
    bool Carried => pickedUp && !(myCollider && myCollider.Enabled) && grabbedBy;

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!Carried) return;
        var parent = Transform.Parent;
        if (parent) CircleAround(parent.Position + rotateAdjust);

        var carrier = grabbedBy.GetComponent<EntityScript>();
        if (carrier && (carrier.IsStunned || carrier.isDead))
        {
            if (isGlass) ReleaseAndDestroyKey();
            else ReleaseKey();
        }
        if (Carried && isGlass && parent && parent.GameObject.CompareTag(Tags.Player) && carrier && carrier.myHealth &&
            carrier.myHealth.currentHealth < playerHealth)
            ReleaseAndDestroyKey();
    }

    /// <summary>One step of the circle about the z axis through the point: the key turns as it goes round.</summary>
    void CircleAround(Vector3 centre)
    {
        var turn = Rotation.Z(rotateSpeed);
        Transform.Position = centre + Vector3.Transform(Transform.Position - centre, turn);
        Transform.Rotation = turn * Transform.Rotation;
    }

    /// <summary>The key is in a gate: it goes, hidden under its carrier until the reset.</summary>
    public void KeyInserted()
    {
        if (myCollider) myCollider.Enabled = false;
        grabbedBy = null;
        if (spriteParent) spriteParent.GameObject.SetActive(false);
    }

    public void KeyPickedUp()
    {
        pickedUp = true;
        if (myCollider) myCollider.Enabled = false;
        ToySounds.Play(CollectSound);
    }

    /// <summary>Dropped where the carrier is, upright, and ready to be picked up again.</summary>
    public void ReleaseKey()
    {
        pickedUp = false;
        var at = grabbedBy ? grabbedBy.Transform.Position : Transform.Position;
        Transform.SetParent(originalParent, false);
        Transform.Position = at;
        Transform.Rotation = Quaternion.Identity;
        if (myCollider) myCollider.Enabled = true;
    }

    /// <summary>A glass key breaks: the run is lost as if the hero had died.</summary>
    public void ReleaseAndDestroyKey()
    {
        KeyInserted();
        EventManager.Instance?.Fire(new PlayerDeathEvent());
    }

    public override void ResetEntity()
    {
        Transform.SetParent(originalParent, false);
        base.ResetEntity();
        pickedUp = false;
        if (myCollider) myCollider.Enabled = true;
        if (spriteParent) spriteParent.GameObject.SetActive(true);
        if (!isGlass || !spriteParent) return;
        var picture = spriteParent.GetComponentInChildren<SpriteRenderer>();
        if (picture) picture.Color = GlassTint;
    }
}
