using Engine;

namespace Vantor.MenuSystem
{
    /// <summary>Kind of a reward; its name ends reward localization paths ("MENU/REWARD/TITLE/Sticker").</summary>
    public enum RewardType
    {
        Toy = 0,
        Sticker = 1,
        Coins = 2,
        Shard = 3,
    }

    /// <summary>The reward popup. For now it carries the reward record that parsers and collectibles build.</summary>
    public class RewardMenu : Component
    {
        public class RewardInfo
        {
            public RewardType Type;
            public string Id;
            public int Count;
        }
    }
}
