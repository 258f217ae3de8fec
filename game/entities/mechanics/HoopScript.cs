using Vantor.Mechanics;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A ring toys and the hero pass through. A pass in the scoring direction swishes, reports activities and
/// boosts the passer; the rim bounces hitters back, and burns them once fire has reached it. In build mode
/// a tap turns the hoop between upright and on its side.
/// </summary>
public class HoopScript : EntityScript
{
    public float bounceForce = 12f;                  // units per second of a rim bounce
    public MechanicOverlap Top, Bottom;
    public Collider2D TopCollider, BottomCollider;
    public float SpeedBoostPercent = 0.3f;
    public float SpeedBoostTime = 5f;                // seconds
    public int BonusPointsMultiplier = 50;
    public Collider2D SelectionCollider;
    /// <summary>Upright: a pass from top to bottom scores. Lying on its side it is false.</summary>
    public bool TopEnterToScore = true;
    public MechanicOverlap RimLeft, RimRight;
    public Dictionary<Collider2D, bool> EnteredFromBottomFirst = new();
    public bool OnFire;
    public int FireDamage = 1;
    public GameObject FireVFX;

    public const string SwishState = "Swish", RimBounceState = "Rim Bounce", OnFireBool = "OnFire";
    public const string SwishSound = "HOOP_SWISH";
    const int ContactSlots = 8;

    readonly Collider2D[] contacts = new Collider2D[ContactSlots];

    protected override void Awake()
    {
        base.Awake();
        if (FireVFX) FireVFX.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        EnteredFromBottomFirst.Clear();
        if (!_MechanicInteraction) _MechanicInteraction = GetComponentInChildren<MechanicInteraction>(true);
        if (_MechanicInteraction) _MechanicInteraction.OnTapInteraction = ChangeOrientation;
        if (myDamage) myDamage.myEntity = null;
        if (Top) Top.HandleTriggerExit = TopTriggerExit;
        if (Bottom)
        {
            Bottom.HandleTriggerEnter = BottomTriggerEnter;
            Bottom.HandleTriggerExit = BottomTriggerExit;
        }
        if (RimLeft) RimLeft.HandleTriggerEnter = RimBounce;
        if (RimRight) RimRight.HandleTriggerEnter = RimBounce;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        UpdateSpriteFacing();
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        if (SelectionCollider) SelectionCollider.Enabled = false;
        if (FireVFX) FireVFX.SetActive(false);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (SelectionCollider) SelectionCollider.Enabled = true;
        OnFire = false;
        if (myAnimator) myAnimator.SetBool(OnFireBool, false);
        if (FireVFX) FireVFX.SetActive(false);
    }

    /// <summary>Build mode only: upright becomes sideways and back.</summary>
    public void ChangeOrientation()
    {
        if (isActive) return;
        currentFacing = currentFacing == Facing.left ? Facing.up : Facing.left;
        UpdateSpriteFacing();
    }

    public override void UpdateSpriteFacing()
    {
        if (!spriteParent) return;
        if (currentFacing == Facing.up)
        {
            TopEnterToScore = true;
            spriteParent.Rotation = Quaternion.Identity;
        }
        else if (currentFacing == Facing.left)
        {
            TopEnterToScore = false;
            spriteParent.Rotation = Rotation.Z(-90f);
        }
    }

    public void BottomTriggerEnter(Collider2D other)
    {
        if (!isActive || !TopEnterToScore || !other) return;
        if (TopCollider && other.IsTouching(TopCollider)) return;
        EnteredFromBottomFirst.TryAdd(other, true);
    }

    public void BottomTriggerExit(Collider2D other)
    {
        if (!isActive || !TopEnterToScore || !other) return;
        // It came in from below and went back down, or it passed from the top.
        if (!EnteredFromBottomFirst.Remove(other)) Score(other.GameObject);
    }

    public void TopTriggerExit(Collider2D other)
    {
        if (!isActive || !other) return;
        if (!TopEnterToScore) Score(other.GameObject);
        else EnteredFromBottomFirst.Remove(other);
    }

    public void Score(GameObject passer)
    {
        if (myAnimator) myAnimator.Play(SwishState);
        ToySounds.Play(SwishSound);
        var entity = passer ? passer.GetComponent<EntityScript>() : null;
        var credited = entity ? entity.GetEntityForsScore() : null;
        if (credited && credited.MyEntityActivityScript) credited.MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, GameObject);
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.ThroughHoop, passer);
        var move = entity ? entity.myMS : null;
        if (move) move.TimedSpeedAdjustment(SpeedBoostPercent, BonusPointsMultiplier, SpeedBoostTime);
    }

    /// <summary>The hitter goes back the way it came, at the rim's speed; a burning rim burns it.</summary>
    public void RimBounce(Collider2D other)
    {
        if (!isActive || !other) return;
        var hitter = other.GetComponent<EntityScript>();
        if (!hitter || !TouchesRim(other)) return;
        if (myAnimator) myAnimator.Play(RimBounceState);
        var velocity = hitter.myVelocity;
        var d = velocity == Vector2.Zero ? Vector2.Zero : -Vector2.Normalize(velocity);
        if (OnFire && myDamage) myDamage.ProcessCollision(null, other, false);
        if (hitter.CompareTag(Tags.Player) && hitter is PlayerScript hero)
        {
            hero.BounceAwayToState(d * bounceForce, null, null, false, false, false, null, PlayerScript.StateMachineState.Idle,
                false, false, null);
            return;
        }
        hitter.SetVelocityY(bounceForce * d.Y);
        hitter.ForceApplied(new Vector2(0f, bounceForce * d.Y), this, true);
    }

    bool TouchesRim(Collider2D other) =>
        (RimLeft && other.IsTouching(RimLeft.DetectionCollisionShape)) || (RimRight && other.IsTouching(RimRight.DetectionCollisionShape));

    /// <summary>Fire that reaches the rim sets the hoop alight; from then on the rim burns.</summary>
    public override bool HandleElement(ElementTypes element, EntityScript source)
    {
        base.HandleElement(element, source);
        if (element != ElementTypes.Fire || !source || !SourceTouchesRim(source)) return false;
        OnFire = true;
        if (FireVFX) FireVFX.SetActive(true);
        if (myDamage)
        {
            myDamage.myEntity = this;
            myDamage.Damage = DamageTypes.Fire;
            myDamage.damageValue = FireDamage;
        }
        if (myAnimator) myAnimator.SetBool(OnFireBool, true);
        return true;
    }

    bool SourceTouchesRim(EntityScript source)
    {
        foreach (var c in source.GetComponentsInChildren<Collider2D>())
            if (TouchesRim(c)) return true;
        return false;
    }

    /// <summary>What touches the rims on any side: a toy whose contact damage burns lights the hoop.</summary>
    public override void ProcessCollisions()
    {
        if (!myDamage) return;
        ProcessRimContacts(RimLeft);
        ProcessRimContacts(RimRight);
    }

    void ProcessRimContacts(MechanicOverlap rim)
    {
        var shape = rim ? rim.DetectionCollisionShape : null;
        if (!shape) return;
        var b = shape.Bounds;
        var reach = new Vector2(boxCastDistance, boxCastDistance) * 2f;
        int count = Physics2D.OverlapBoxNonAlloc(b.Center.XY(), b.Size.XY() + reach, 0f, contacts, myDamage.targetsMask);
        for (int i = 0; i < count; i++)
        {
            var c = contacts[i];
            if (myColliders.Contains(c)) continue;
            var damage = c.GetComponent<DamageScript>();
            if (damage && (damage.Damage & DamageTypes.Fire) != 0) HandleElement(ElementTypes.Fire, damage.myEntity ? damage.myEntity : EntityOf(c));
            didCollide = true;
        }
    }
}
