using Engine;

/// <summary>A pickup of a level (coins, gems, shards, stickers, toys). Minimal until its own issue lands: it carries what its grabbed event reports and cannot be picked up.</summary>
public class Collectible : Component
{
    public CollectibleType CollectibleType;
    public int Count;
}
