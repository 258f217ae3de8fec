/// <summary>
/// The protected character. Minimal until its own issue lands: it is only the entity that flames stun
/// and kill instead of setting alight; it is neither caged, freed nor escorted.
/// </summary>
public class DreamerScript : EntityScript { }
