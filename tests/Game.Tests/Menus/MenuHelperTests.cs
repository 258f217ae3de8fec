/*
 * Checks the static menu helpers with plain values, and a few small UI components that need only a
 * world and no menu manager. The first tests are tables of input and expected result for volumes,
 * angles, rewards, goals and shards. The later ones build objects by hand and step the player loop
 * where a component or tween needs frames. Tests that read the save first put their own GameSave
 * in place as the current one.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

namespace Game.Tests.Menus;

public class MenuHelperTests : WorldTest
{
    /// <summary>
    /// The result is 20 times the natural logarithm, held at -80 or above: ln 0.5 is -0.693, which
    /// gives -13.863. For 0.01 the product is about -92, so the floor applies, as it does for zero,
    /// which has no logarithm.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -13.863f)]
    [InlineData(0.01f, -80f)]
    [InlineData(0f, -80f)]
    public void VolumeSlidersBecomeDecibelsByTheNaturalLogarithm(float linear, float decibels) =>
        Assert.Equal(decibels, MenuHelper.LinearToDecibel(linear), 2);

    /// <summary>
    /// Counter-clockwise is positive, as from (1, 0) to (0, 1). Opposite directions give 180 and
    /// not -180, and a turn from (1, 1) to (1, -1) gives -90 rather than 270.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(-1, 0, 0, 1, -90)]
    [InlineData(0, -1, 0, 1, 180)]
    [InlineData(0, 1, 0, -1, 180)]
    [InlineData(1, 1, 1, -1, -90)]
    public void AnglesAreSignedAndShortest(float sx, float sy, float tx, float ty, float angle) =>
        Assert.Equal(angle, MenuHelper.GetAngle(new Vector2(sx, sy), new Vector2(tx, ty)), 3);

    /// <summary>
    /// The part before the colon picks the type, and a word it does not know, like Hat, becomes a
    /// toy. The part after it is kept as the id in each case; the count is 0 when that part is no
    /// number.
    /// </summary>
    [Theory]
    [InlineData("Coins:5", RewardType.Coins, "5", 5)]
    [InlineData("Coins:abc", RewardType.Coins, "abc", 0)]
    [InlineData("Sticker:hat_01", RewardType.Sticker, "hat_01", 0)]
    [InlineData("Mechanic:spring", RewardType.Toy, "spring", 0)]
    [InlineData("Hat:x", RewardType.Toy, "x", 0)]
    public void RewardTextsParseIntoRewards(string text, RewardType type, string id, int count)
    {
        var reward = MenuHelper.GetReward(text);
        Assert.Equal((type, id, count), (reward.Type, reward.Id, reward.Count));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Coins")]
    [InlineData("Coins:5:6")]
    public void RewardTextsWithoutExactlyOneColonAreNoReward(string text) => Assert.Null(MenuHelper.GetReward(text));

    /// <summary>
    /// Names must match in case, so \"escort\" falls back to the score goal, while a number is
    /// taken as the goal's value.
    /// </summary>
    [Theory]
    [InlineData("Escort", LevelGoalType.Escort)]
    [InlineData("1", LevelGoalType.EnemyDefeat)]
    [InlineData("escort", LevelGoalType.Score)]
    [InlineData("Race", LevelGoalType.Score)]
    public void GoalTypesAreReadByNameOrNumberElseScore(string text, LevelGoalType goal)
    {
        Assert.Equal(goal, MenuHelper.GetGoalType(text));
        // No row asks for the score goal by name, so a score result here means the fallback was
        // used, and the error must be logged exactly then.
        Assert.Equal(goal == LevelGoalType.Score, Log.Contains(LogLevel.Error, "Invalid goal type reverting to score " + text));
    }

    [Fact]
    public void GoalAndLevelTermsEndWithTheirNames()
    {
        Assert.Equal(("LEVEL/NAME/L1", "LEVEL/DESC/L1"), MenuHelper.GetLevelTerms("L1"));
        Assert.Equal("LEVEL/GOAL/START/TriggerZone", MenuHelper.GetGoalStartTerm(LevelGoalType.TriggerZone));
        Assert.Equal("LEVEL/GOAL/FAIL/Open", MenuHelper.GetGoalFailTerm(LevelGoalType.Open));
        Assert.Equal("LEVEL/GOAL/TITLE/Score", MenuHelper.GetGoalTitleTerm(LevelGoalType.Score));
    }

    /// <summary>
    /// Three shards make a star, and the count is the remainder: 7 shards are two stars and 1 left
    /// over, and 3 leave 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    public void TheShardCountIsWhatIsGatheredTowardTheNextStar(int shards, int count)
    {
        GameSave.CurrentSave = new GameSave { StarShards = shards };
        Assert.Equal(count, MenuHelper.GetCurrentShardCount());
    }

    [Fact]
    public void GridNeighboursUseTheTolerance()
    {
        var parent = new GameObject("Grid").Transform;
        UIButton At(float x, float y)
        {
            var b = new GameObject("b").AddComponent<UIButton>();
            b.Transform.SetParent(parent, false);
            b.Transform.LocalPosition = new Vector3(x, y, 0);
            return b;
        }
        var a = At(0, 0);
        var b = At(10, 0.5f);
        var c = At(0.4f, -10);
        var list = new List<UIButton> { a, b, c };
        // With a tolerance of 1, b is still in a's row although it is 0.5 higher, and c still in
        // a's column although it is 0.4 to the side. Y grows upwards, so c at -10 is the bottom
        // neighbour.
        MenuHelper.SetGridNeighbors(list, 1f);
        Assert.Same(b, a.RightNeighbor);
        Assert.Same(a, b.LeftNeighbor);
        Assert.Same(c, a.BottomNeighbor);
        Assert.Same(a, c.TopNeighbor);
        Assert.Null(b.RightNeighbor);
        MenuHelper.ResetAllNeighbors(list);
        Assert.Null(a.RightNeighbor);
        Assert.Null(c.TopNeighbor);
    }

    [Fact]
    public void MultiTextShowsALiteralOverTheTermUntilATermComesBack()
    {
        Localization.AddLanguage("en", "English");
        Localization.SetLanguage("en");
        Localization.Service.SetTerm("TEST/TITLE", "en", "Stage {[COUNT1]}");
        var go = new GameObject("Title");
        var label = go.AddComponent<TextLabel>();
        var loc = go.AddComponent<LocalizedText>();
        var parameters = go.AddComponent<LocalizationParams>();
        var multi = go.AddComponent<UIMultiText>();
        multi.texts = new[] { label };
        multi.localizes = new[] { loc };
        multi.paramsMangs = new[] { parameters };

        multi.SetTerm("TEST/TITLE");
        multi.SetParam("COUNT1", "3");
        Assert.Equal("Stage 3", label.Text);
        multi.SetText("Literal");
        // Localising everything again would put the term's text back if the component still
        // followed the term, so the literal has to survive it.
        Localization.Service.LocalizeAll();
        Assert.Equal("Literal", label.Text);
        multi.SetTerm("TEST/TITLE");
        // The parameter is not set again: the 3 given earlier is still filled in when the term
        // returns.
        Assert.Equal("Stage 3", label.Text);
    }

    [Fact]
    public void CountersFollowTheSaveOnlyWhenAutomatic()
    {
        GameSave.CurrentSave = new GameSave { RiraCoins = 12 };
        var auto = new GameObject("Auto");
        var autoText = auto.AddComponent<TextLabel>();
        auto.AddComponent<UIRiraCoinCounter>();
        var manual = new GameObject("Manual");
        var manualText = manual.AddComponent<TextLabel>();
        var manualCounter = manual.AddComponent<UIRiraCoinCounter>();
        manualCounter.AutoUpdate = false;
        Assert.Equal("0", autoText.Text);
        // One frame is enough for the automatic counter to read the 12 coins, while the manual one
        // waits for its update call.
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(("12", "0"), (autoText.Text, manualText.Text));
        manualCounter.UpdateCoinCount();
        Assert.Equal("12", manualText.Text);
    }

    [Fact]
    public void StaticTweensMoveAndScaleRects()
    {
        var rect = new GameObject("Rect").AddComponent<RectTransform>();
        // Any component would do here; it only serves to run the coroutines.
        var runner = rect.GameObject.AddComponent<StarDisplay>();
        runner.StartCoroutine(MenuHelper.MoveRectTransform(rect, new Vector2(100, 50), 0.5f, null));
        runner.StartCoroutine(MenuHelper.ScaleRectTransform(rect, new Vector2(2, 3), 0.5f, null));
        // 40 frames are about 0.67 seconds, past the half second of both tweens, so they must rest
        // exactly on their targets. The scale has only two parts, and z stays 1.
        PlayerLoop.Run(40, 1 / 60f);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.Equal(new Vector3(2, 3, 1), rect.Transform.LocalScale);
    }
}
