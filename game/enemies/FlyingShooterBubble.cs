/// <summary>
/// The bubble shot of the flying shooter. Minimal until its own issue lands: it is only the shape a
/// thrown toy flies through; it neither flies, traps nor pops.
/// </summary>
public class FlyingShooterBubble : EntityScript { }
