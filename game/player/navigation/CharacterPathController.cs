using Engine;

/// <summary>
/// A character that walks the level along the navigation graph. Minimal until its own issue lands:
/// it is only the component an entity switches off when play starts.
/// </summary>
public class CharacterPathController : Component { }
