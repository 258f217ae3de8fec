using Engine;
using Engine.Physics;

/// <summary>
/// A block of rock that breaks when a crushing, heavy or explosive hit reaches it (the hero's ground pound
/// among them) or a ground shooter's bullet strikes it, and stays broken until build mode.
/// </summary>
public class DestructibleBlock : TerrainLevelMechanic, ITriggerEnter2D
{
    public GameObject BreakParticles;

    public const string BreakSound = "ROCK_PLAT_CRUMBLE";
    const DamageTypes Breaking = DamageTypes.Crush | DamageTypes.HeavyWeight | DamageTypes.Explosive;

    public override void ResetEntity()
    {
        base.ResetEntity();
        foreach (var c in myColliders)
            if (c) c.Enabled = true;
        // In build mode the block's own collider is off; play switches it on.
        var own = GetComponent<Collider2D>();
        if (own) own.Enabled = false;
        if (spriteParent) spriteParent.GameObject.SetActive(true);
        if (BreakParticles) BreakParticles.SetActive(false);
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        var own = GetComponent<Collider2D>();
        if (own) own.Enabled = true;
    }

    public override void ProcessCollisions() => base.ProcessCollisions();

    public bool ShouldDestroy(DamageTypes received) => (received & Breaking) != 0;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive || !other) return;
        var damage = other.GetComponent<DamageScript>();
        if (damage && ShouldDestroy(damage.Damage))
        {
            DestroyBlock();
            return;
        }
        if (other.GameObject.CompareTag(Tags.Projectile) && other.GetComponent<MegaMiniBullet>() is { } bullet
            && bullet.mom && bullet.mom.GetComponent<MegaMini>())
        {
            bullet.Explode();
            DestroyBlock();
        }
    }

    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (ShouldDestroy(t) && isActive) DestroyBlock();
        return base.ValidateDamage(t, source);
    }

    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        if (ShouldDestroy(stunTypes) && isActive) DestroyBlock();
        base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
    }

    public void DestroyBlock()
    {
        foreach (var c in myColliders)
            if (c) c.Enabled = false;
        if (BreakParticles) BreakParticles.SetActive(true);
        if (spriteParent) spriteParent.GameObject.SetActive(false);
        ToySounds.Play(BreakSound);
    }
}
