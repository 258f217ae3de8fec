using Engine;

/// <summary>
/// An entity's health; the one way damage is dealt. Minimal until its own issue lands: it only holds
/// whether damage is accepted at all, which an entity's reset restores.
/// </summary>
public class HealthScript : Component
{
    public bool Damageable = true;
}
