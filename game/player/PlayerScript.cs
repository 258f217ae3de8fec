/// <summary>
/// The hero the player steers. Minimal until its own issue lands: it is only the entity that toys tell
/// apart from the others (the hero keeps its own drag).
/// </summary>
public class PlayerScript : EntityScript { }
