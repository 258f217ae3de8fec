/*
 * Keeps an ice block hanging until it is handled, and turns hits, throws and fire into cracks or a
 * shatter. Contact reaches it by two paths: OnTriggerEnter2D counts throws directly against the
 * health, while ValidateDamage sorts other damage by type and source. Fire comes through
 * HandleElement, which starts a timed melt that ignores health. All of them can end in SetDeath,
 * which only hides the block and switches it off, so that ResetEntity can bring it back. Gravity
 * is off from activation until a release or a hit turns it on.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A block of ice that hangs in the air until hit or thrown. Its first hit cracks it and the second
/// shatters it; fire melts it, and heavy blows from above and explosions break it at once. The hero's
/// plain touch does not hurt it.
/// </summary>
public class IceBlockScript : EntityScript, ITriggerEnter2D
{
    public ParticleSystem breakParticle;
    public Sprite wholeCube, crackedCube;
    public bool isMelting;
    public Collider2D defaultCollider;
    /// <summary>A throw hit has been counted in this physics step.</summary>
    public bool DamagedThisFrame;

    public const string DefaultColliderName = "DefaultCollider";
    const float MeltSeconds = 0.5f;                  // pausable seconds from the first flame to the shatter
    const DamageTypes FromAbove = DamageTypes.FromAbove | DamageTypes.IgnoreDirections;

    protected override void Start()
    {
        base.Start();
        if (myHealth) myHealth.OnDamage = OnDamage;
        // Remembered so that ResetEntity can put the block back under it, wherever it has been
        // moved since.
        originalParent = Transform.Parent;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Reopens the throw count: however many trigger contacts arrive between two steps, they
        // cost one health together.
        DamagedThisFrame = false;
        // The block's own contact damage is wanted only while it is off the ground, so a resting
        // block is asked to do none.
        if (isActive) SetDamageEnabled(!isGrounded);
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        // Set after the base activation so that the block hangs whatever the base chose.
        gravityEnabled = false;
    }

    public override void ResetEntity()
    {
        if (breakParticle) breakParticle.Stop();
        Transform.SetParent(originalParent);
        base.ResetEntity();
        if (myCollider) myCollider.Enabled = true;
        isDead = false;
        isMelting = false;
        if (spriteParent)
        {
            spriteParent.GameObject.SetActive(true);
            ShowPicture(wholeCube);
        }
        // The first collider with this name wins. It is the one switched off while the hero holds
        // the block; without a match the field keeps its earlier value.
        foreach (var c in myColliders)
            if (c && c.Name == DefaultColliderName)
            {
                defaultCollider = c;
                break;
            }
    }

    void ShowPicture(Sprite sprite)
    {
        var renderer = spriteParent ? spriteParent.GetComponentInChildren<SpriteRenderer>(true) : null;
        if (renderer && sprite != null) renderer.Sprite = sprite;
    }

    public void OnDamage(int newHealth, GameObject source, DamageTypes types)
    {
        // Reads the health itself and ignores the arguments, so callers must lower currentHealth
        // first. The crack shows at exactly 1.
        if (myHealth && myHealth.currentHealth == 1) ShowPicture(crackedCube);
    }

    /// <summary>A thrown toy hitting the block, or the thrown block hitting the level: one health, once a step.</summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (DamagedThisFrame || !other || !myHealth) return;
        var entity = other.GetComponent<EntityScript>();
        bool thrownAtMe = entity && entity.useStateMachine && entity.stateMachine.currentstate is ThrowState;
        // The thrown block counts only colliders on the default layer and not its own, which would
        // otherwise cost it health by touching itself.
        bool thrownIntoLevel = !myColliders.Contains(other) && other.GameObject.Layer == Layers.DefaultNumber
            && useStateMachine && stateMachine.currentstate is ThrowState;
        if (!thrownAtMe && !thrownIntoLevel) return;

        myHealth.currentHealth--;
        DamagedThisFrame = true;
        // The 0 is only a filler, since OnDamage looks at currentHealth. From 2 health this throw
        // leaves 1 and shows the crack; the next one leaves 0 and shatters the block below.
        myHealth.OnDamage?.Invoke(0, null, DamageTypes.Throw);
        var theirDamage = entity ? entity.myDamage : null;
        theirDamage?.OnDamage?.Invoke(this);
        if (myHealth.currentHealth <= 0) SetDeath(other.GameObject, DamageTypes.Throw, -1f);
    }

    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        var sourceDamage = source ? source.GetComponent<DamageScript>() : null;
        // The tests run in order and the first match decides, so a hit with several flags never
        // reaches the later rules. FromAbove here is the constant of this class, so a hit that
        // ignores directions passes as one from above.
        if ((t & DamageTypes.HeavyWeight) != 0 && (t & FromAbove) != 0 && sourceDamage)
        {
            // Crumbling terrain that lands on the ice is told to hide with no delay, along with
            // the block it breaks.
            if (sourceDamage.myEntity is SingleCrumbleTerrainScript crumble) crumble.StartCoroutine(crumble.hideMe(0f));
            SetDeath(source, t, -1f);
            return base.ValidateDamage(t, source);
        }
        if (source && source.CompareTag(Tags.Projectile) && sourceDamage)
        {
            // On purpose: an accepted projectile hit costs the block its own damage and this one too.
            if (myHealth) myHealth.DamageMe(sourceDamage.damageValue, t, false, false, false, null);
            return base.ValidateDamage(t, source);
        }
        // Reached only by explosions that are not projectiles with a damage script; those were
        // handled through health above.
        if ((t & DamageTypes.Explosive) != 0)
        {
            SetDeath(source, t, -1f);
            return base.ValidateDamage(t, source);
        }
        // A crush is accepted or refused on direction alone, without asking the base: from the
        // side it does nothing.
        if ((t & DamageTypes.Crush) != 0) return (t & FromAbove) != 0;
        if ((t & DamageTypes.Normal) != 0 && source && source.CompareTag(Tags.Player)) return false;
        return base.ValidateDamage(t, source);
    }

    public override bool HandleElement(ElementTypes element, EntityScript source)
    {
        // The element state machine decides when it has a current state; currentElement is the
        // fallback.
        var own = elementSM.currentstate?.myElement ?? currentElement;
        if (element == ElementTypes.Fire && own == ElementTypes.Ice && !isMelting && isActive)
        {
            // Set before the coroutine starts and cleared only by a reset, so flames that keep
            // touching the block start one melt and do not restart its timer.
            isMelting = true;
            StartCoroutine(StartMelt());
        }
        return false;
    }

    public IEnumerator StartMelt()
    {
        ShowPicture(crackedCube);
        yield return new PausableYield(MeltSeconds);
        SetDeath(GameObject, DamageTypes.Fire, -1f);
    }

    /// <summary>It shatters: nothing of an entity's death (no event, no score, no hiding routine).</summary>
    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        // The GameObject stays active and the health is left alone. Whatever is switched off here
        // must be switched on again in ResetEntity.
        if (breakParticle) breakParticle.Play();
        isDead = true;
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        if (myCollider) myCollider.Enabled = false;
    }

    public override void OnGrab(EntityScript source)
    {
        // Only the hero's grab turns this collider off; OnRelease, OnThrow and ReleaseThisObject
        // each turn it on again, so that no way of letting go leaves it off.
        if (source && source.CompareTag(Tags.Player) && defaultCollider) defaultCollider.Enabled = false;
    }

    public override void OnRelease(EntityScript source)
    {
        base.OnRelease(source);
        if (defaultCollider) defaultCollider.Enabled = true;
        if (myCollider) myCollider.Enabled = true;
        gravityEnabled = true;
    }

    public override void OnThrow()
    {
        if (defaultCollider) defaultCollider.Enabled = true;
        base.OnThrow();
    }

    public override void ReleaseThisObject(bool keepState)
    {
        // The base gets false whatever the caller asked, so keepState has no effect on ice.
        base.ReleaseThisObject(false);
        if (defaultCollider) defaultCollider.Enabled = true;
        // A release outside play leaves gravity as it was, so a block moved in build mode is not
        // made to fall.
        if (isActive) gravityEnabled = true;
    }

    public override void Hit(GameObject source, Vector2 force, bool DoScore)
    {
        // A hit ends the hanging, and gravity is on before the base applies the force.
        gravityEnabled = true;
        base.Hit(source, force, DoScore);
    }

    /// <summary>
    /// Left empty so that the base stun does not run on a block of ice.
    /// </summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) { }
}
