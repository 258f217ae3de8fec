using Engine;

/// <summary>A pickup of a level (coins, gems, shards, stickers, toys). For now it carries what its grabbed event reports.</summary>
public class Collectible : Component
{
    public CollectibleType CollectibleType;
    public int Count;
}
