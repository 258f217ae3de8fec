using Engine;
using Engine.Physics;

/// <summary>
/// The cage that holds the protected character at the start of a run. It hangs until knocked, then falls;
/// spikes, explosions, projectiles, fire and heavy blows from above break it, and the captive goes free.
/// A toy that hurt the cage cannot hurt it again until it has left the cage's trigger.
/// </summary>
public class ShadowCageScript : EntityScript, ITriggerExit2D
{
    public DreamerScript containedObject;
    /// <summary>Sources that hurt the cage and still touch it.</summary>
    public List<GameObject> damagers = new();

    public const string IdleAnimation = "Idle";
    public const string HurtState = "Hurt", DeathState = "Death";
    const string SpinyCrumbleName = "SpinyCrumble", SwooperName = "Swooper";
    const int ProjectileGraceHealth = 2;   // the one health at which a projectile only hurts the cage

    protected override void Start()
    {
        base.Start();
        originalParent = Transform.Parent;
        if (myHealth)
        {
            myHealth.OnDamage = OnDamage;
            myHealth.OnDeath = KillCage;
        }
        if (!containedObject) FindCaptive();
        if (myAnimator) myAnimator.Play(IdleAnimation);
    }

    /// <summary>The caged character of the cage's own section: the first one there that starts caged.</summary>
    void FindCaptive()
    {
        var section = GetCurrentLevelSection();
        foreach (var go in GameObject.FindGameObjectsWithTag(Tags.NPC))
        {
            var dreamer = go.GetComponent<DreamerScript>();
            if (!dreamer) continue;
            var theirs = dreamer.GetCurrentLevelSection();
            Log.Info("ds=" + dreamer + " currlevelsec=" + theirs + " getcurr=" + section + " startcaged=" + dreamer.startCaged);
            if (!containedObject && theirs == section && dreamer.startCaged) containedObject = dreamer;
        }
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        gravityEnabled = false;
        if (containedObject) containedObject.Transform.SetParent(Transform);
    }

    public override void ResetEntity()
    {
        if (!containedObject) FindCaptive();
        base.ResetEntity();
        if (spriteParent) spriteParent.GameObject.SetActive(true);
        if (myCollider) myCollider.Enabled = true;
        damagers.Clear();
        if (myAnimator) myAnimator.Play(IdleAnimation);
    }

    /// <summary>The toy that left the trigger may hurt the cage again.</summary>
    public void OnTriggerExit2D(Collider2D other)
    {
        if (other) damagers.Remove(other.GameObject);
    }

    public void OnDamage(int amount, GameObject source, DamageTypes types)
    {
        if (source && !damagers.Contains(source) && !source.CompareTag(Tags.Player))
        {
            var reference = source.GetComponent<ColliderReferenceScript>();
            damagers.Add(reference && reference._entityScript ? reference._entityScript.GameObject : source);
        }
        if (myAnimator && myAnimator.GetCurrentAnimatorStateInfo(0).Name != HurtState) myAnimator.Play(HurtState);
    }

    public void KillCage() => SetDeath(null, 0, -1f);

    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        if (myAnimator) myAnimator.Play(DeathState);
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        ReleaseContainedObject();
        if (myCollider) myCollider.Enabled = false;
    }

    /// <summary>The captive moves out from under the cage and starts acting.</summary>
    public void ReleaseContainedObject()
    {
        if (!containedObject) return;
        containedObject.Transform.SetParent(Transform.Parent);
        containedObject.ForceStart();
    }

    /// <summary>The blow that broke the cage reaches the captive's gate, for its side effects.</summary>
    public void DamageContainedObject(DamageTypes types, GameObject source)
    {
        if (containedObject) containedObject.ValidateDamage(types, source);
    }

    /// <summary>A stun costs health instead: as much as the stunning toy's contact damage.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        if (!myHealth) return;
        var damage = source ? source.GetComponent<DamageScript>() : null;
        myHealth.DamageMe(damage ? damage.damageValue : 1, stunTypes, false, false, false, source);
    }

    public override bool HandleElement(ElementTypes element, EntityScript source)
    {
        if (element == ElementTypes.Fire)
        {
            SetDeath(source ? source.GameObject : null, source ? source.GetDamageType() : 0, -1f);
        }
        return false;
    }

    /// <summary>A knocked cage falls.</summary>
    public override void Hit(GameObject source, System.Numerics.Vector2 force, bool DoScore)
    {
        gravityEnabled = true;
        base.Hit(source, force, DoScore);
    }

    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (!source || source == GameObject || damagers.Contains(source)) return false;
        var reference = source.GetComponent<ColliderReferenceScript>();
        if (reference && reference._entityScript && damagers.Contains(reference._entityScript.GameObject)) return false;

        const DamageTypes fromAbove = DamageTypes.FromAbove | DamageTypes.IgnoreDirections;
        if (Has(t, DamageTypes.HeavyWeight) && Has(t, fromAbove))
        {
            var crumble = CrumbleOf(source);
            if (Has(t, DamageTypes.Spikey) && reference && reference._entityScript && reference._entityScript.Name.Contains(SpinyCrumbleName))
            {
                if (crumble) crumble.StartCoroutine(crumble.hideMe(0f));
                return true;
            }
            if (crumble) crumble.StartCoroutine(crumble.hideMe(0f));
            SetDeath(source, t, -1f);
            if (!crumble && !source.CompareTag(Tags.Player)) DamageContainedObject(t, source);
            return false;
        }
        if (source.CompareTag(Tags.Projectile) || (Has(t, DamageTypes.LeftOf | DamageTypes.RightOf) && source.Name.Contains(SwooperName)))
        {
            if (myHealth && myHealth.currentHealth == ProjectileGraceHealth) return true;
            SetDeath(null, 0, -1f);
            return false;
        }
        if (Has(t, DamageTypes.Explosive | DamageTypes.Spikey)) return true;
        if (Has(t, DamageTypes.Crush) && Has(t, fromAbove)) SetDeath(null, 0, -1f);
        return false;
    }

    static bool Has(DamageTypes t, DamageTypes any) => (t & any) != 0;

    /// <summary>The crumbling block whose contact damage the source carries, if it is one.</summary>
    static SingleCrumbleTerrainScript CrumbleOf(GameObject source)
    {
        var damage = source.GetComponent<DamageScript>();
        var entity = damage && damage.myEntity ? damage.myEntity : source.GetComponent<EntityScript>();
        return entity as SingleCrumbleTerrainScript;
    }
}
