using System.Collections;
using Engine;

/// <summary>
/// The protected character. Minimal until its own issue lands: it is the entity that flames stun and kill
/// instead of setting alight, that a shadow cage holds and frees, and whose damage gate refuses the hero's
/// touch; it is not escorted and does not walk by itself.
/// </summary>
public class DreamerScript : EntityScript
{
    /// <summary>Starts the level inside a shadow cage of its level section.</summary>
    public bool startCaged;
    public float ReleaseDamageEnableTimer = 0.5f;   // seconds (pausable) the freed character cannot be hurt
    /// <summary>A caged character has been let out in this run.</summary>
    public bool released;

    /// <summary>Caged, it waits in its cage until the cage lets it out.</summary>
    protected override void FixedUpdate()
    {
        if (startCaged && !released) return;
        base.FixedUpdate();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        released = false;
    }

    /// <summary>Freed from its cage: it starts acting, safe from harm for a moment.</summary>
    public void ForceStart()
    {
        released = true;
        ActivateEntity();
        if (!myHealth) return;
        myHealth.Damageable = false;
        StartCoroutine(EnableDamageLater());
    }

    IEnumerator EnableDamageLater()
    {
        yield return new PausableYield(ReleaseDamageEnableTimer);
        if (myHealth) myHealth.Damageable = true;
    }

    /// <summary>The hero's touch only gives it pause.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (source && source.CompareTag(Tags.Player))
        {
            PauseEntity();
            UnpauseEntity();
            return false;
        }
        return base.ValidateDamage(t, source);
    }
}
