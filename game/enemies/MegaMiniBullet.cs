using System.Collections;
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The shooters' bullet: it flies straight along its facing with its shooter's element, bursts on
/// contact (when made to), when squashed and when its lifetime is up, is turned back by a spin and
/// goes when the level returns to build mode. What it scores is its shooter's. The trapping bubble
/// is a bullet too.
/// </summary>
public class MegaMiniBullet : EntityScript, ITriggerEnter2D
{
    /// <summary>The shooter; set by it right after the bullet is made.</summary>
    public EntityScript mom;
    /// <summary>Cleared, the bullet takes no damage from its own shooter.</summary>
    public bool harmParent = true;
    /// <summary>Contacts and contact-damage hits burst the bullet.</summary>
    public bool destroyOnContact;
    /// <summary>Crushing and heavy hits burst the bullet.</summary>
    public bool destroyOnSquish;
    public float lifetime = 3f;              // pausable seconds from the start-up to the burst
    /// <summary>Plays "Explode" when the bullet bursts.</summary>
    public Animator explosionAnimation;
    /// <summary>A right-facing bullet sets the burst's scale back to (1, 1, 1).</summary>
    public bool flipExplosion;
    public float startTime;                  // pausable seconds at the start-up

    public const string ExplodeState = "Explode";
    public const string DestroySound = "MEGAMINI_DESTROY", BounceSound = "ROCKET_PLAYER_BOUNCE";
    protected const float RemoveDelay = 0.5f;      // pausable seconds from the burst to the removal
    const DamageTypes Squash = DamageTypes.Crush | DamageTypes.HeavyWeight;

    bool deathReported;

    protected override void Awake()
    {
        EnemySounds.Ensure();
        base.Awake();
        if (myAnimator) myAnimator.Play(IdleAnimatorState);
    }

    /// <summary>
    /// Wakes where its shooter put it (the entity start-up would return it to where its activation
    /// found it), takes the shooter's element, plays, and shows itself a frame later.
    /// </summary>
    protected override void Start()
    {
        var placed = Transform.Position;
        base.Start();
        Transform.Position = placed;
        startTime = PausableTime.PausableTimeElapsed;
        if (mom) ChangeElementalState(mom.currentElement, true, false, true);
        playMode = true;
        ActivateEntity();
        EventManager.Instance?.Register<BuildModeStartEvent>(OnBuildMode);
        if (myDamage) myDamage.OnDamage = KnockUp;
        if (myHealth) myHealth.OnDeath = Explode;
        StartCoroutine(WaitAFrameToShow());
    }

    /// <summary>A lifetime that ran out bursts a flying bullet once; a bursting one is left to go.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isActive && PausableTime.PausableTimeElapsed - startTime > lifetime) Explode();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        EventManager.Instance?.Unregister<BuildModeStartEvent>(OnBuildMode);
    }

    public IEnumerator WaitAFrameToShow()
    {
        yield return new WaitForEndOfFrame();
        if (mySkeleton) mySkeleton.Enabled = true;
    }

    /// <summary>
    /// What the bullet touched, when contacts burst it: another enemy (hurt directly), a shot (a pop for
    /// the shooter), a character, or terrain that is not part of a toy.
    /// </summary>
    public virtual void OnTriggerEnter2D(Collider2D other)
    {
        if (!TakesContact(other, true)) return;
        HurtTouchedEnemy(other);
        if (other.GameObject.CompareTag(Tags.Projectile))
        {
            var shooter = GetEntityForsScore();
            if (shooter && shooter.MyEntityActivityScript) shooter.MyEntityActivityScript.CheckEvent(EntityActivityType.Pop, other.GameObject);
        }
        Explode();
    }

    /// <summary>Contacts count while active and made to burst: enemies, shots, characters, and terrain (toy parts only when asked).</summary>
    protected bool TakesContact(Collider2D other, bool skipToyParts)
    {
        if (!destroyOnContact || !isActive || !other) return false;
        var thing = other.GameObject;
        if (thing.Layer == Layers.EnemyNumber || thing.CompareTag(Tags.Projectile) || thing.CompareTag(Tags.NPC)) return true;
        return thing.Layer == Layers.DefaultNumber && !(skipToyParts && other.GetComponent<ColliderReferenceScript>());
    }

    /// <summary>An enemy touched takes the bullet's contact damage directly, from the bullet.</summary>
    protected void HurtTouchedEnemy(Collider2D other)
    {
        if (!other.GameObject.CompareTag(Tags.Enemy) || !myDamage) return;
        var entity = other.GetComponent<EntityScript>();
        if (!entity) entity = other.GetComponent<ColliderReferenceScript>()?._entityScript;
        if (entity && entity.myHealth) entity.myHealth.DamageMe(myDamage.damageValue, myDamage.Damage, false, false, false, GameObject);
    }

    /// <summary>The contact-damage callback: a bullet that bursts on contact is spent by its hit.</summary>
    public virtual void KnockUp(EntityScript other)
    {
        if (destroyOnContact) Explode();
    }

    /// <summary>
    /// Squashing bursts it, a stomp bounces the hero (and burns it off a burning bullet), a spin sends it
    /// back unhurt; the rest is the entity's rule. Its own shooter cannot hurt it unless it may.
    /// </summary>
    public override bool ValidateDamage(DamageTypes types, GameObject source)
    {
        if (!harmParent && mom && source && source.GetComponent<EntityScript>() == mom) return false;
        if ((types & Squash) != 0 && destroyOnSquish) Explode();
        if ((types & DamageTypes.FromAbove) != 0 && source && source.GetComponent<PlayerScript>() is { } hero)
        {
            if (CurrentElementType == ElementTypes.Fire && hero.myHealth) hero.myHealth.DamageMe(1, DamageTypes.Fire, false, false, false, null);
            SoundEvents.Play(BounceSound);
        }
        if ((types & DamageTypes.SpinAttack) != 0)
        {
            SetBulletTrajectory(currentFacing == Facing.left ? Facing.right : Facing.left);
            return false;
        }
        return base.ValidateDamage(types, source);
    }

    /// <summary>Only fire takes, and only on a flammable bullet: it then burns what it hits instead.</summary>
    public override bool HandleElement(ElementTypes element, EntityScript source)
    {
        if (element != ElementTypes.Fire || !isFlamable) return false;
        if (CurrentElementType == ElementTypes.Fire) return true;
        if (myDamage) myDamage.Damage = DamageTypes.Fire;
        SupressHeadBounce = true;
        ChangeElementalState(ElementTypes.Fire, true, false, true);
        return true;
    }

    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (force.X < 0f) SetBulletTrajectory(Facing.left);
        else if (force.X > 0f) SetBulletTrajectory(Facing.right);
    }

    public void SetBulletTrajectory(Facing newFacing)
    {
        currentFacing = newFacing;
        initialFacing = newFacing;
        if (explosionAnimation && newFacing == Facing.right && flipExplosion) explosionAnimation.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Walls stop the bullet's mover, or it flies through everything.</summary>
    public void SetCollideWithWalls(bool HitTheWall)
    {
        if (!myController) myController = GetComponentInChildren<CharacterController2D>();
        if (myController) myController.platformMask = HitTheWall ? Layers.DefaultMask : 0;
    }

    /// <summary>Bursts: sound, burst effect, sprites gone; the bullet is dead at once and removed shortly after.</summary>
    public virtual void Explode()
    {
        ToySounds.Play(DestroySound);
        if (explosionAnimation) explosionAnimation.Play(ExplodeState);
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        StartCoroutine(DestroyMe(RemoveDelay));
    }

    public IEnumerator DestroyMe(float delay)
    {
        isActive = false;
        isDead = true;
        if (myCollider) myCollider.Enabled = false;
        yield return new PausableYield(delay);
        Destroy(GameObject);
        EventManager.Instance?.Unregister<BuildModeStartEvent>(OnBuildMode);
    }

    /// <summary>Build mode: the bullet bursts and goes at once.</summary>
    public void OnBuildMode(Event e)
    {
        Explode();
        Destroy(GameObject);
    }

    public override void HealthDepleted(GameObject source, DamageTypes killTypes) => SetDeath(source, killTypes, -1f);

    /// <summary>
    /// The entity's death, once, with the Defeat scored for the shooter. The bullet's own burst (its
    /// health's death callback) marks it dead first, so the guard is the death's own report.
    /// </summary>
    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        if (deathReported) return;
        deathReported = true;
        Die(source, killTypes, delayToHide, GetEntityForsScore());
        if (!MyMagicMarker) return;
        MyMagicMarker.ReleaseScore();
        MyMagicMarker.isEngaged = false;
    }

    public override EntityScript GetEntityForsScore() => mom;
}
