/*
 * Checks the reward popup: what it shows for shards, stickers, coins and toys, and how it holds
 * the village while it is open. The constructor builds a village with an avatar and a day clock
 * and runs it until its controls are on. Open then asks the menu manager for a popup and returns
 * the newest open menu. Tests claim by key, button or direct call, and step frames so that the
 * closing can finish before they look at the callback or the destroyed popup.
 */
using Engine;
using Engine.Input;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.Managers;
using Vantor.Village;

namespace Game.Tests.Menus;

public class RewardMenuTests : CatalogueMenuTest
{
    readonly VillageManager village;
    readonly VillagePlayerController avatar;
    readonly DayNightManager clock;

    /// <summary>
    /// Seventy frames come to about 1.17 seconds, just past the one second the village needs; with
    /// fewer, the controls might still be off for reasons other than the popup.
    /// </summary>
    public RewardMenuTests()
    {
        var hub = new GameObject("Village");
        hub.AddComponent<VillageUI>();
        village = hub.AddComponent<VillageManager>();
        avatar = new GameObject("Avatar").AddComponent<VillagePlayerController>();
        village.PlayerController = avatar;
        clock = hub.AddComponent<DayNightManager>();
        // The village has set itself up and switched its controls on a second after its start.
        for (int i = 0; i < 70; i++) PlayerLoop.Step(1f / 60f);
    }

    /// <summary>
    /// The popup is in OpenMenus as soon as the manager's call returns, so no frame is run here and
    /// callers see its state before any animation.
    /// </summary>
    RewardMenu Open(RewardType type, string id, Action closed = null)
    {
        Manager.OpenRewardMenu(new RewardMenu.RewardInfo { Type = type, Id = id, Count = 1 }, closed);
        return Assert.IsType<RewardMenu>(Manager.OpenMenus[^1]);
    }

    /// <summary>
    /// The count runs from 1 to 3 and never shows 0: (shards - 1) % 3 + 1 gives 3 for 3, 1 for 4
    /// and 3 for 6, where a plain remainder would give 0 for 3 and 6.
    /// </summary>
    [Theory]
    [InlineData(3, "3")]     // the shard that completes a star reads 3 of 3
    [InlineData(4, "1")]
    [InlineData(5, "2")]
    [InlineData(6, "3")]
    public void AShardPopupCountsTheShardsTowardTheNextStar(int shards, string shown)
    {
        Save.StarShards = shards;
        // Listening has to start before the popup opens, because the sound is checked with no
        // frame in between.
        HearMenuSounds();
        var popup = Open(RewardType.Shard, "Shard_1");
        Assert.Equal(shown, popup.titleParams.GetParameterValue("COUNT1"));
        Assert.Equal("3", popup.titleParams.GetParameterValue("COUNT2"));
        Assert.Equal($"Star shard {shown} of 3", popup.itemTitleText.GetComponent<TextLabel>().Text);
        Assert.True(popup.shardParent.GameObject.ActiveSelf);
        Assert.True(Heard(RewardMenu.ShardSound));
    }

    [Fact]
    public void AStickerPopupShowsTheStickersPicture()
    {
        DataManager.LoadStickers();
        Frames(2);
        var popup = Open(RewardType.Sticker, "B_Cape");
        Assert.Equal("STICKERS/NAME/B_Cape", popup.itemTitleText.Term);
        Assert.Equal("MENU/REWARD/TITLE/Sticker", popup.boxHeaderText.localizes[0].Term);
        Assert.True(popup.stickerImage.GameObject.ActiveSelf);
        Assert.NotNull(popup.stickerImage.Sprite);
        Assert.False(popup.uiDisplayParent.GameObject.ActiveSelf);
    }

    [Fact]
    public void ACoinsPopupShowsOnlyItsHeaderAndDescription()
    {
        var popup = Open(RewardType.Coins, "10");
        Assert.False(popup.shardParent.GameObject.ActiveSelf);
        Assert.False(popup.stickerImage.GameObject.ActiveSelf);
        Assert.False(popup.uiDisplayParent.GameObject.ActiveSelf);
        Assert.Equal("MENU/REWARD/DESC/Coins", popup.itemDescText.Term);
    }

    [Fact]
    public void VillageControlsAndTheDayClockStopWhileThePopupIsOpen()
    {
        bool closed = false;
        var popup = Open(RewardType.Coins, "5", () => closed = true);
        // The negated "or" requires both controls to be off; the "and" after closing requires both
        // to be on again.
        Assert.False(village.TapControlsActive || avatar.ControlActive);
        Assert.False(clock.AllowTimeUpdate);
        Animate();
        Assert.True(popup.claimButton.ButtonOpen);
        Tap(Key.Enter);
        // The claim has been made but the popup is still closing, so control must not return yet.
        Assert.False(village.TapControlsActive || avatar.ControlActive);
        Animate();
        Assert.True(closed);
        Assert.True(village.TapControlsActive && avatar.ControlActive);
        Assert.True(clock.AllowTimeUpdate);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void AClaimIsTakenOncePerOpening()
    {
        int closes = 0;
        var popup = Open(RewardType.Coins, "5", () => closes++);
        Animate();
        popup.ClaimReward();
        popup.ClaimReward();
        popup.claimButton.OnClick();
        Animate();
        Assert.Equal(1, closes);
    }

    /// <summary>
    /// The claim comes after 12 frames, 0.2 seconds into the load. An arrival at 0.3 falls before
    /// the check at 21 frames (0.35 seconds), with the popup still closing; one at 1.5 falls before
    /// the check at 102 frames (1.7 seconds), with the popup destroyed.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 9, false)]      // while the popup is closing
    [InlineData(1.5f, 90, true)]      // after it is gone
    public void AToyPreviewThatArrivesOnceThePopupIsClosingIsDropped(float arrivalSeconds, int framesAfterClaim, bool gone)
    {
        var preview = new GameObject("UIDisplay_Slow").AddComponent<UIDisplayToy>();
        preview.GameObject.SetActive(false);
        AssetLoader.RegisterSlow(DataManager.GetUIDisplayPath("Slow"), arrivalSeconds, () => preview.GameObject);
        var popup = Open(RewardType.Toy, "Slow");
        Frames(12);
        popup.ClaimReward();
        PlayerLoop.Run(framesAfterClaim, Frame);
        Assert.Equal(gone, popup.IsDestroyed);
        // The search includes inactive objects, so the template itself counts as one and a copy
        // made for the closed popup would make two.
        Assert.Single(EngineObject.FindObjectsOfType<UIDisplayToy>(true));     // the loaded template only
    }

    [Fact]
    public void AToyPreviewThatArrivesWhileOpenIsPlacedInItsHolder()
    {
        var preview = new GameObject("UIDisplay_Quick").AddComponent<UIDisplayToy>();
        AssetLoader.Register(DataManager.GetUIDisplayPath("Quick"), () => preview.GameObject);
        var popup = Open(RewardType.Toy, "Quick");
        Frames(2);
        Assert.True(popup.uiDisplayParent.GameObject.ActiveSelf);
        // The search is limited to the holder, so the template outside it is not counted and the
        // one found is the popup's own copy.
        Assert.Single(popup.uiDisplayParent.GetComponentsInChildren<UIDisplayToy>(true));
    }
}
