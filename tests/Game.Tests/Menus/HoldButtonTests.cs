/*
 * Steps a hold button frame by frame and checks its fill, its completion callback and the
 * visibility of its ring. The constructor builds one button and ring, which each test then
 * initialises with its own hold time. HoldFor and LetGoFor set the input before every step, so
 * frame counts read as sixtieths of a second.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Menus;

public class HoldButtonTests : WorldTest
{
    const float Frame = 1 / 60f;
    readonly UIHoldButton hold;
    readonly Image ring;
    int completions;

    public HoldButtonTests()
    {
        var go = new GameObject("Hold");
        ring = go.AddComponent<Image>();
        hold = go.AddComponent<UIHoldButton>();
        hold.fillRing = ring;
    }

    void HoldFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            hold.HoldingButton = true;     // the owner sets it every frame from its input
            PlayerLoop.Step(Frame);
        }
    }

    void LetGoFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            hold.HoldingButton = false;
            PlayerLoop.Step(Frame);
        }
    }

    [Fact]
    public void AHoldTimeOfZeroCompletesOnTheSecondFrame()
    {
        hold.InitializeButton(0f, () => completions++, false);
        HoldFor(1);
        Assert.Equal(0, completions);
        HoldFor(1);
        Assert.Equal(1, completions);
        HoldFor(5);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ALetGoRingDrainsAsFastAsItFilledAndIgnoresHoldsMeanwhile()
    {
        // One second to fill: 30 frames reach 0.5, 15 released frames leave 0.25, and ten held
        // frames still drain, to about 0.08. Six more would take 0.1, so the fill stops at zero.
        hold.InitializeButton(1f, () => completions++, false);
        HoldFor(30);
        Assert.InRange(hold.CurrentFillPercent, 0.49f, 0.51f);
        LetGoFor(15);
        Assert.InRange(hold.CurrentFillPercent, 0.24f, 0.26f);
        HoldFor(10);                       // still draining
        Assert.InRange(hold.CurrentFillPercent, 0.07f, 0.09f);
        LetGoFor(6);
        Assert.Equal(0f, hold.CurrentFillPercent);
        // One frame beyond the 60 that a one-second hold takes.
        HoldFor(61);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void ImagesHiddenTillPressedShowWithTheFirstHold()
    {
        hold.InitializeButton(1f, null, true);
        Assert.False(ring.Enabled);
        HoldFor(1);
        Assert.True(ring.Enabled);
        LetGoFor(3);
        Assert.False(ring.Enabled);
    }
}
