/// <summary>
/// The kinds of link between two navigation nodes. Wherever every kind is visited, it is in this
/// order (see <see cref="NodeBehaviourOrder.All"/>).
/// </summary>
[Flags]
public enum NodeBehaviours
{
    Nothing = 0,
    WalkRight = 1,
    WalkLeft = 2,
    JumpUp = 4,
    Wait = 8,
    JumpRight = 16,
    JumpLeft = 32,
    FallLeft = 64,
    FallRight = 128,
    Special = 256,
}

public static class NodeBehaviourOrder
{
    /// <summary>Every link kind in declaration order, Nothing first.</summary>
    public static readonly NodeBehaviours[] All = Enum.GetValues<NodeBehaviours>();

    public const NodeBehaviours Walks = NodeBehaviours.WalkRight | NodeBehaviours.WalkLeft;
    public const NodeBehaviours Jumps = NodeBehaviours.JumpRight | NodeBehaviours.JumpLeft;
    public const NodeBehaviours Falls = NodeBehaviours.FallLeft | NodeBehaviours.FallRight;
}
