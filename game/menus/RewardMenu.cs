/*
 * Shows one received reward and closes once the player claims it. InitializeReward fills the
 * header, the description and, by the reward's type, the title and the matching display; a toy's
 * preview comes back through the PlaceToy callback. The opening hook stops the village and the
 * closed hook releases it, so the two have to stay paired. _RewardClaimed and _Closing are reset
 * on opening and guard the time after a claim or the start of closing.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Text;
using Engine.UI;
using Vantor.UI;
using Vantor.Village;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The member names become the last part of the header and description terms, so Toy reads
    /// "MENU/REWARD/TITLE/Toy"; renaming a member changes the terms looked up.
    /// </summary>
    public enum RewardType { Toy = 0, Sticker = 1, Coins = 2, Shard = 3 }

    /// <summary>
    /// The popup of one received toy, sticker or star shard. The reward has been granted before it
    /// opens; while it is open the village's controls and day clock stand still.
    /// </summary>
    public class RewardMenu : Menu
    {
        /// <summary>One reward: a toy or sticker id, a collectible id for shards, the amount as text for coins.</summary>
        public class RewardInfo
        {
            public RewardType Type;
            public string Id;
            public int Count;
        }

        public const string ShardSound = "COLLECT:SHARD";

        public UIButton claimButton;
        public UIMultiText boxHeaderText;
        public LocalizedText itemTitleText;
        public LocalizationParams titleParams;
        public LocalizedText itemDescText;
        public RectTransform shardParent;
        public Image stickerImage;
        public RectTransform uiDisplayParent;
        public bool _RewardClaimed;

        /// <summary>
        /// Set when closing starts and cleared on the next opening; PlaceToy reads it to drop a
        /// preview that comes too late.
        /// </summary>
        bool _Closing;

        protected override void Start()
        {
            if (claimButton != null) claimButton.OnClickCallback = ClaimReward;
        }

        public void InitializeReward(RewardInfo newReward)
        {
            if (newReward == null)
            {
                Log.Error("No reward to show");
                return;
            }
            boxHeaderText?.SetTerm("MENU/REWARD/TITLE/" + newReward.Type);
            // All three displays are hidden first, so a popup filled a second time does not keep
            // the previous reward's picture.
            MenuLayout.SetShown(shardParent, false);
            MenuLayout.SetShown(stickerImage, false);
            MenuLayout.SetShown(uiDisplayParent, false);
            switch (newReward.Type)
            {
                case RewardType.Toy:
                    itemTitleText?.SetTerm("TOYS/NAME/" + newReward.Id);
                    // uiDisplayParent stays hidden until PlaceToy has a preview to put in it, so a
                    // null preview leaves no empty frame.
                    DataManager.GetUIDisplayToy(newReward.Id, PlaceToy);
                    break;
                case RewardType.Sticker:
                    itemTitleText?.SetTerm("STICKERS/NAME/" + newReward.Id);
                    if (stickerImage != null) stickerImage.Sprite = DataManager.GetStickerData(newReward.Id)?.StickerSprite;
                    MenuLayout.SetShown(stickerImage, true);
                    break;
                case RewardType.Shard:
                    int shards = MenuHelper.GetCurrentShardCount();
                    // 0 toward the next star means this shard has just completed one.
                    if (shards == 0) shards = Const.SHARDS_REQUIRED_FOR_1_STAR;
                    // With a count of 2 the first parameter is 2; with a count of 0 both
                    // parameters carry the required number, and the title reads as a full set.
                    titleParams?.SetParameterValue("COUNT1", shards.ToString(CultureInfo.InvariantCulture));
                    titleParams?.SetParameterValue("COUNT2", Const.SHARDS_REQUIRED_FOR_1_STAR.ToString(CultureInfo.InvariantCulture));
                    SoundEvents.Play(ShardSound);
                    itemTitleText?.SetTerm("MENU/REWARD/Shard");
                    MenuLayout.SetShown(shardParent, true);
                    break;
            }
            itemDescText?.SetTerm("MENU/REWARD/DESC/" + newReward.Type);
        }

        /// <summary>A preview that arrives once the popup is gone or closing is dropped.</summary>
        void PlaceToy(UIDisplayToy preview)
        {
            if (preview == null || this == null || _Closing || uiDisplayParent == null) return;
            Instantiate(preview, uiDisplayParent.Transform);
            MenuLayout.SetShown(uiDisplayParent, true);
        }

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            _RewardClaimed = false;
            _Closing = false;
            VillageUI.Instance?.SetControls(false);
            Vantor.Managers.DayNightManager.Instance?.SetAllowTimeUpdate(false);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            // The claim button opens only after the menu has finished opening; the Confirm handler
            // tests ButtonOpen, so it depends on this step.
            claimButton?.Open(false);
        }

        public override void CloseMenuActions()
        {
            base.CloseMenuActions();
            _Closing = true;
        }

        public override void MenuClosedComplete()
        {
            base.MenuClosedComplete();
            // A popup that closes without having been opened never stopped the village, so it must
            // not switch the controls and the clock on either.
            if (!menuWasOpened) return;
            VillageUI.Instance?.SetControls(true);
            Vantor.Managers.DayNightManager.Instance?.SetAllowTimeUpdate(true);
        }

        public override void ControllerPress_Confirm()
        {
            base.ControllerPress_Confirm();
            if (claimButton != null && claimButton.ButtonOpen) claimButton.OnClick();
        }

        public void ClaimReward()
        {
            // The first claim starts the close; further clicks while the popup is closing return
            // here instead of calling CloseMenu again.
            if (_RewardClaimed) return;
            _RewardClaimed = true;
            CloseMenu(null);
        }
    }
}
