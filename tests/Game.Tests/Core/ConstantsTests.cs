/*
 * Pins constants and small value types that other code relies on by number or by name: layer names
 * and masks, chat periods, screen resolutions, input action ids and villager ids. Each test
 * compares literals with the value in use, so a renumbered entry fails here.
 */
using Vantor.MenuSystem;

namespace Game.Tests.Core;

public class ConstantsTests : WorldTest
{
    [Fact]
    public void LayerConstantsGiveNameNumberAndMask()
    {
        Assert.Equal("Ignore Raycast", Layers.IgnoreRaycast);
        // A mask has one bit set: 4 is 1 << 2, and 268435456 below is 1 << 28.
        Assert.Equal(4, Layers.IgnoreRaycastMask);
        Assert.Equal("Creation Tool", Layers.CreationTool);
        Assert.Equal(268435456, Layers.JustCollectMask);
    }

    /// <summary>
    /// The upper bounds are inclusive: 50 is still Early and 100 is still Mid.
    /// </summary>
    [Theory]
    [InlineData(50, "Early")]
    [InlineData(51, "Mid")]
    [InlineData(100, "Mid")]
    [InlineData(101, "End")]
    public void TheChatPeriodFollowsTheStoryStep(int sequence, string period)
    {
        Assert.Equal(period, Const.ChatPeriodForSequence(sequence));
    }

    [Fact]
    public void ResolutionsAreEqualByWidthAndHeight()
    {
        var a = new MenuHelper.SupportedResolutionData(1920, 1080, 60);
        // Only the third argument differs, so the operators, Equals and ToString must all
        // disregard it.
        var b = new MenuHelper.SupportedResolutionData(1920, 1080, 144);

        Assert.True(a == b);
        Assert.Equal(a, b);
        Assert.False(a != b);
        Assert.NotEqual(a, new MenuHelper.SupportedResolutionData(1920, 1200, 60));
        Assert.Equal("1920 X 1080", b.ToString());
    }

    /// <summary>
    /// The ids live both in the InputActions enum and in the InputConsts classes, so a change to
    /// one needs the same change in the other. One action from each of four groups is sampled.
    /// </summary>
    [Fact]
    public void EveryInputActionHasTheIdOfItsConstant()
    {
        Assert.Equal(InputConsts.Action.Gameplay.TOGGLE_PLAYMODE, (int)InputActions.TOGGLE_PLAYMODE);
        Assert.Equal(InputConsts.Action.Menu.SKIP, (int)InputActions.SKIP);
        Assert.Equal(InputConsts.Action.Draw_Tool.CYCLETOOL_PREV, (int)InputActions.CYCLETOOL_PREV);
        Assert.Equal(InputConsts.Action.Village.CHATCONTINUE, (int)InputActions.CHATCONTINUE);
    }

    [Fact]
    public void TheVillagerNamesAreNinetyNineValues()
    {
        // Enum.GetValues returns one entry per name, so two names sharing a number would both be
        // counted.
        var values = Enum.GetValues<NPCName>().Select(v => (int)v).ToList();

        Assert.Equal(99, values.Count);
        // 17 and 517 are gaps in the numbering and must stay unused.
        Assert.DoesNotContain(17, values);
        Assert.DoesNotContain(517, values);
        Assert.Contains(601, values);
    }
}
