using Engine;

/// <summary>
/// An entity's contact damage. Minimal until its own issue lands: it deals nothing; it holds the damage
/// value an entity's reset restores and the callback of accepted hits.
/// </summary>
public class DamageScript : Component
{
    public int damageValue;
    /// <summary>Called after each accepted hit with the entity that was hit.</summary>
    public Action<EntityScript> OnDamage;
}
