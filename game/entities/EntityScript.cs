using Vantor.Mechanics;

/// <summary>
/// Base of every moving toy, the hero, projectiles and terrain mechanics. For now it is the type that
/// events, scores and defeats name; its movement and states come with the entities.
/// </summary>
public class EntityScript : IMechanic { }
