using Engine;
using Engine.Cameras;
using Engine.Physics;
using Hero = PlayerScript.StateMachineState;

/// <summary>
/// An entity's contact damage: the kinds and amount it deals to what its scan touches, a guard so that
/// one target is hit at most once in two frames, and the hero's bounce off a stomped head. Switching the
/// component off switches the damage off.
/// </summary>
public class DamageScript : Component
{
    public DamageTypes Damage;
    /// <summary>Health taken per accepted hit.</summary>
    public int damageValue;
    public bool ignoreTargetSides;
    /// <summary>Hits count as hits of a stack on its own members.</summary>
    public bool killStack;
    /// <summary>Called after each accepted hit with the hit collider's own entity.</summary>
    public Action<EntityScript> OnDamage;
    /// <summary>Anything not tagged "Player" takes no health, but still gets the kinds.</summary>
    public bool onlyDamagePlayer;
    /// <summary>Layers of the front and back casts.</summary>
    public LayerMask targetsMask;
    /// <summary>Layers of the downward cast.</summary>
    public LayerMask fallingMask;
    public EntityScript myEntity;
    public List<EntityScript> _damagedThisFrame;
    public List<EntityScript> _damagedLastFrame;

    const int GuardRoom = 16;   // targets a frame holds before the guard lists grow
    // The healths of the last colliders this dealer touched.
    readonly RecentParts<HealthScript> targetHealth = new();

    protected override void Start()
    {
        _damagedThisFrame = new List<EntityScript>(GuardRoom);
        _damagedLastFrame = new List<EntityScript>(GuardRoom);
        if (!myEntity) myEntity = GetComponent<EntityScript>();
    }

    /// <summary>A target hit this frame is left alone for the rest of it and all of the next.</summary>
    protected override void LateUpdate()
    {
        if (_damagedThisFrame == null) return;
        (_damagedLastFrame, _damagedThisFrame) = (_damagedThisFrame, _damagedLastFrame);
        _damagedThisFrame.Clear();
    }

    /// <summary>One contact with a collider, from the given side of the target; true when the damage was accepted.</summary>
    public bool ProcessCollision(Collision2D collision, Collider2D collider, bool debug, Facing? direction = null, DamageTypes? DamageTypeOverride = null)
    {
        if (collision != null) collider = collision.Collider;
        if (!collider) return false;
        return ProcessContact(collider, EntityScript.EntityOf(collider), debug, direction, DamageTypeOverride);
    }

    /// <summary>
    /// The contact with the collider's entity already looked up (<see cref="EntityScript.EntityOf"/>), as
    /// the contact scan has it.
    /// </summary>
    internal bool ProcessContact(Collider2D collider, EntityScript target, bool debug, Facing? direction, DamageTypes? DamageTypeOverride)
    {
        var kinds = DamageTypeOverride ?? Damage;
        // A guarded target needs none of the look-ups below.
        if (target && (_damagedThisFrame.Contains(target) || _damagedLastFrame.Contains(target))) return false;

        var reference = FewComponents<ColliderReferenceScript>.On(collider.GameObject);
        HealthScript health;
        if (reference && reference._healthScript)
        {
            health = reference._healthScript;
            target = reference._entityScript;
        }
        else health = targetHealth.Of(collider);

        var side = direction.HasValue ? DamageDirectionFromDamageNormal(direction.Value) :
            myEntity ? myEntity.DamageDirection(collider) : DamageTypes.None;
        if (debug) Log.Info($"{Name} touches {collider.Name} from {side}");

        bool sourceIsPlayer = false;
        PlayerScript hero;
        if (target && !(target is DoviAllScript && target.SupressHeadBounce) && (hero = FewComponents<PlayerScript>.On(GameObject)))
        {
            sourceIsPlayer = true;
            // The bounce comes whatever the damage does.
            if (!hero.CheckGrounded() && (side & DamageTypes.FromAbove) != 0 && !target.IsFrozen && !target.SupressHeadBounce)
                BounceOffHead(hero);
        }

        if (!health) return false;
        if (target) _damagedThisFrame.Add(target);
        int amount = onlyDamagePlayer && !collider.GameObject.CompareTag(Tags.Player) ? 0 : damageValue;
        if (!health.DamageMe(amount, kinds | side, sourceIsPlayer, killStack, false, GameObject)) return false;
        if (debug) Log.Info($"{Name} damaged {collider.Name} by {amount}");
        OnDamage?.Invoke(collider.GetComponent<EntityScript>());
        return true;
    }

    public DamageTypes DamageDirectionFromDamageNormal(Facing facing) => facing switch
    {
        Facing.left => DamageTypes.LeftOf,
        Facing.right => DamageTypes.RightOf,
        Facing.down => DamageTypes.FromBelow,
        Facing.up => DamageTypes.FromAbove,
        _ => DamageTypes.None,
    };

    /// <summary>The hero springs up off a stomped head with its run kept, and the camera shakes when it can.</summary>
    static void BounceOffHead(PlayerScript hero)
    {
        var shake = hero.GetComponent<ImpulseSource>();
        if (shake) shake.GenerateImpulse(hero.Shake_NormalBounce.XY());
        hero.BounceAwayToState(new System.Numerics.Vector2(0f, hero.bounceAwayForce.Y), 0f, null, true, true, true, null, Hero.Idle, true, false, null);
    }
}
