namespace Vantor.MenuSystem
{
    public enum RewardType { Toy = 0, Sticker = 1, Coins = 2, Shard = 3 }

    /// <summary>The reward popup. Minimal until its own issue lands: it keeps the reward the menu manager opened it with and shows nothing of it.</summary>
    public class RewardMenu : Menu
    {
        /// <summary>One reward: a toy or sticker id, a collectible id for shards, the amount as text for coins.</summary>
        public class RewardInfo
        {
            public RewardType Type;
            public string Id;
            public int Count;
        }

        public RewardInfo CurrentReward { get; private set; }

        public void InitializeReward(RewardInfo newReward) => CurrentReward = newReward;
    }
}
