/*
 * Fills a reward card in one pass through SetReward, which drops the old toy preview, switches on
 * the picture that fits the reward's type and the other two off, then sets the name, the kind, the
 * star badge and the check mark. Toy previews come back through a callback, so SetReward numbers
 * each call and PlaceToy shows a preview only while its number is still the current one.
 * SetRewardScore is a separate step for callers that have a score to show. BuildTemplate assembles
 * the card in code with its pictures, score, badges and check mark hidden, leaving the later calls
 * to reveal what they need.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;

/// <summary>
/// One reward entry: the coins, sticker or toy a star gives, its kind, its star badge and, once
/// earned, a check mark; the level book and the tally show it.
/// </summary>
public class RewardDisplayUI : Component
{
    public RectTransform coinImage;
    public Image rewardImage;
    public RectTransform toyDisplayParent;
    public TextLabel rewardCountText;
    public LocalizedText descriptionLoc;
    public LocalizedText rewardType;
    public UIMultiText scoreAmount;
    public RectTransform checkmark;
    public RectTransform[] stars = Array.Empty<RectTransform>();
    public Sprite coinsSprite;

    const string NoText = "-";    // the term of no text

    UIDisplayToy _ToyDisplay;
    int _ToyRequest;              // a preview is placed only for the latest request

    /// <summary>
    /// A null reward hides the whole card, and so does a sticker id with no data; both return
    /// before the kind, badge and check mark are touched. An unknown type only logs an error and
    /// still gets those last three.
    /// </summary>
    public void SetReward(RewardMenu.RewardInfo rewardInfo, int starCount, bool hasEarned)
    {
        // Raised before anything can return, so even a call with null or with coins outdates a toy
        // preview that is still on its way.
        _ToyRequest++;
        if (_ToyDisplay != null) Destroy(_ToyDisplay.GameObject);
        _ToyDisplay = null;
        if (rewardInfo == null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        switch (rewardInfo.Type)
        {
            case RewardType.Coins:
                MenuLayout.SetShown(coinImage, true);
                MenuLayout.SetShown(rewardImage, false);
                MenuLayout.SetShown(toyDisplayParent, false);
                // Invariant culture keeps the digits the same whatever the device's region
                // settings are.
                if (rewardCountText != null) rewardCountText.Text = rewardInfo.Count.ToString(CultureInfo.InvariantCulture);
                // The amount stands under the coin; a reused entry must not keep an earlier reward's name.
                descriptionLoc?.SetTerm(NoText);
                break;
            case RewardType.Sticker:
                MenuLayout.SetShown(rewardImage, true);
                MenuLayout.SetShown(coinImage, false);
                MenuLayout.SetShown(toyDisplayParent, false);
                var sticker = DataManager.GetStickerData(rewardInfo.Id);
                if (sticker == null)
                {
                    Log.Error("No sticker found with key: " + rewardInfo.Id);
                    GameObject.SetActive(false);
                    return;
                }
                if (rewardImage != null) rewardImage.Sprite = sticker.StickerSprite;
                descriptionLoc?.SetTerm("STICKERS/NAME/" + rewardInfo.Id);
                break;
            case RewardType.Toy:
                MenuLayout.SetShown(coinImage, false);
                MenuLayout.SetShown(rewardImage, false);
                // The holder stays hidden until PlaceToy has a preview to put in it, so a toy
                // entry shows no picture while it waits.
                MenuLayout.SetShown(toyDisplayParent, false);
                // The lambda must capture this local copy: reading _ToyRequest inside the callback
                // would compare the field with itself and accept every late preview.
                int request = _ToyRequest;
                DataManager.GetUIDisplayToy(rewardInfo.Id, preview => PlaceToy(preview, request));
                descriptionLoc?.SetTerm("TOYS/NAME/" + rewardInfo.Id);
                break;
            default:
                Log.Error("Need to set up reward display for missing RewardType: " + rewardInfo.Type);
                break;
        }
        // The term is built from the enum member's name, for example MENU/REWARD/Coins, so
        // renaming a RewardType member also changes the key looked up here.
        rewardType?.SetTerm("MENU/REWARD/" + rewardInfo.Type);
        // Badges are stored by star count less one: starCount 2 shows stars[1], which the template
        // fills with two stars. Zero, or a count above the array's length, shows no badge.
        if (starCount > 0 && stars.Length >= starCount) MenuLayout.SetShown(stars[starCount - 1], true);
        MenuLayout.SetShown(checkmark, hasEarned);
    }

    public void SetRewardScore(int score)
    {
        if (scoreAmount == null) return;
        scoreAmount.SetText(score.ToString(CultureInfo.InvariantCulture));
        scoreAmount.GameObject.SetActive(true);
    }

    /// <summary>A preview that arrives for an entry gone or set to another reward since is dropped.</summary>
    void PlaceToy(UIDisplayToy preview, int request)
    {
        // If toy A was requested as number 1 and the entry then got a sticker, _ToyRequest is 2
        // and A's preview is dropped here instead of covering the sticker.
        if (preview == null || this == null || request != _ToyRequest || toyDisplayParent == null) return;
        _ToyDisplay = Instantiate(preview, toyDisplayParent.Transform);
        toyDisplayParent.GameObject.SetActive(true);
    }

    // ---- template ----

    static readonly Vector2 EntrySize = new(240, 340);          // canvas units
    static readonly Vector2 PictureSize = new(150, 150);
    const float BadgeStarSize = 30f;

    /// <summary>An entry: a card with the kind on top, the picture, the name or amount, the score, a star badge and the check mark.</summary>
    public static RewardDisplayUI BuildTemplate(string name, Transform parent, Vector2 position)
    {
        var card = MenuLayout.Panel(name, parent, position, EntrySize, new Color(1f, 0.99f, 0.94f));
        var entry = card.GameObject.AddComponent<RewardDisplayUI>();
        var t = card.Transform;
        entry.coinsSprite = MenuPictures.Coin;
        entry.rewardType = MenuLayout.LocalizedLabel("Kind", t, new Vector2(0, 140), new Vector2(220, 50), 34, null);

        entry.coinImage = MenuLayout.Rect("Coins", t, new Vector2(0, 10), PictureSize);
        var coin = MenuLayout.Panel("Coin", entry.coinImage.Transform, new Vector2(0, 20), new Vector2(100, 100), Color.White);
        coin.Sprite = entry.coinsSprite;
        entry.rewardCountText = MenuLayout.Label("Amount", entry.coinImage.Transform, new Vector2(0, -60), new Vector2(160, 50), 44);
        entry.rewardImage = MenuLayout.Panel("Picture", t, new Vector2(0, 10), PictureSize, Color.White);
        entry.rewardImage.PreserveAspect = true;
        entry.toyDisplayParent = MenuLayout.Rect("Toy", t, new Vector2(0, 10), PictureSize);
        entry.descriptionLoc = MenuLayout.LocalizedLabel("Name", t, new Vector2(0, -95), new Vector2(230, 50), 30, null);

        var score = MenuLayout.Label("Score", t, new Vector2(0, -140), new Vector2(230, 50), 36);
        entry.scoreAmount = MenuLayout.MultiText(score);
        // Hidden until SetRewardScore runs, so a card without a score has no empty label.
        score.GameObject.SetActive(false);

        entry.stars = new RectTransform[3];
        for (int k = 1; k <= 3; k++)
        {
            // Badge k is one row of k stars at the same spot, 90 units wide, centred by the (k -
            // 1) / 2 shift: one star sits at 0, two at -15 and 15, three at -30, 0 and 30. The 2f
            // matters, since integer division would push the pair off centre.
            var badge = MenuLayout.Rect("Stars " + k, t, new Vector2(0, 105), new Vector2(BadgeStarSize * 3, BadgeStarSize));
            for (int i = 0; i < k; i++)
                MenuLayout.Panel("Star", badge.Transform, new Vector2((i - (k - 1) / 2f) * BadgeStarSize, 0), new Vector2(BadgeStarSize, BadgeStarSize), Color.White)
                    .Sprite = MenuPictures.Star;
            badge.GameObject.SetActive(false);
            entry.stars[k - 1] = badge;
        }
        entry.checkmark = MenuLayout.Panel("Check", t, new Vector2(85, 60), new Vector2(56, 56), Color.White).RectTransform;
        entry.checkmark.GameObject.GetComponent<Image>().Sprite = MenuPictures.Check;
        entry.checkmark.GameObject.SetActive(false);
        // All three pictures start off because they share the same place on the card; SetReward
        // turns on the one it needs.
        entry.coinImage.GameObject.SetActive(false);
        entry.rewardImage.GameObject.SetActive(false);
        entry.toyDisplayParent.GameObject.SetActive(false);
        return entry;
    }
}
