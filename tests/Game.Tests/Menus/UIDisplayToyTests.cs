/*
 * Tests how a toy preview switches between idle and its random animations, and the checks that ask
 * whether a figure has an animation or skin. The constructor builds a small skeleton and an
 * inactive preview; Start hands over the animations and only then activates it. Time is counted in
 * frames of a sixtieth of a second, and Playing names what is on track 0.
 */
using Engine;
using Engine.Animation.Skeletal;
using Engine.UI;
using Vantor.MenuSystem;

namespace Game.Tests.Menus;

public class UIDisplayToyTests : WorldTest
{
    const float Frame = 1 / 60f;
    readonly SkeletonData data = new();
    readonly UIDisplayToy preview;

    public UIDisplayToyTests()
    {
        data.AddBone("root");
        data.AddAnimation("Idle").Duration = 1f;
        data.AddAnimation("Wave").Duration = 0.5f;
        data.AddAnimation("Spin").Duration = 0.5f;
        data.AddSkin("Night");
        var go = new GameObject("Preview", typeof(RectTransform));
        // Kept inactive while it is put together, so the preview does not start before its
        // skeleton and animations are set.
        go.SetActive(false);
        var figure = go.AddComponent<SkeletonGraphic>();
        figure.SkeletonData = data;
        figure.AnimationName = "Idle";
        preview = go.AddComponent<UIDisplayToy>();
        preview.skeleton = figure;
        // Equal bounds take the chance out of the waiting time: every tick comes after exactly one
        // second.
        preview._RangeMin = preview._RangeMax = 1f;
    }

    string Playing => preview.skeleton.AnimationState.GetCurrent(0)?.Animation.Name;

    void Start(params UIDisplayToy.RandomAnimations[] animations)
    {
        preview.randomAnimations = animations;
        preview.GameObject.SetActive(true);
    }

    [Fact]
    public void AOneShotReturnsToIdleAsSoonAsItCompletes()
    {
        Start(new UIDisplayToy.RandomAnimations { AnimationName = "Wave", Loop = false });
        // 62 frames are about 1.03 s, just past the first tick, so Wave has begun. With 35 more it
        // is about 1.62 s, and Wave, half a second long, is over.
        PlayerLoop.Run(62, Frame);
        Assert.Equal("Wave", Playing);
        Assert.True(preview._CheckFinish);
        PlayerLoop.Run(35, Frame);
        Assert.Equal("Idle", Playing);
        Assert.False(preview._CheckFinish);
    }

    [Fact]
    public void ALoopingAnimationRunsUntilTheNextTickBringsIdleBack()
    {
        Start(new UIDisplayToy.RandomAnimations { AnimationName = "Spin", Loop = true });
        PlayerLoop.Run(62, Frame);
        Assert.Equal("Spin", Playing);
        PlayerLoop.Run(50, Frame);
        Assert.Equal("Spin", Playing);     // past its end twice, still looping
        // 127 frames in all are about 2.12 s, past the second tick at 2 s, which ends the loop.
        PlayerLoop.Run(15, Frame);
        Assert.Equal("Idle", Playing);
    }

    [Fact]
    public void APreviewWithoutRandomAnimationsStaysInIdle()
    {
        Start();
        PlayerLoop.Run(200, Frame);
        Assert.Equal("Idle", Playing);
    }

    [Fact]
    public void AnAnimationTheFigureLacksIsSkippedThatTime()
    {
        Start(new UIDisplayToy.RandomAnimations { AnimationName = "Dance", Loop = false });
        // About 1.17 s, so the tick has come and gone without starting anything or waiting for a
        // finish.
        PlayerLoop.Run(70, Frame);
        Assert.Equal("Idle", Playing);
        Assert.False(preview._CheckFinish);
    }

    [Theory]
    [InlineData("Wave", "Night", true, true)]
    [InlineData("Dance", "Day", false, false)]
    public void TheChecksAnswerForTheFiguresAnimationsAndSkins(string animation, string skin, bool hasAnimation, bool hasSkin)
    {
        var state = preview.skeleton.AnimationState;
        Assert.Equal(hasAnimation, state.CheckIfAnimationExists(animation));
        Assert.Equal(hasSkin, state.CheckIfSkinExists(skin));
        // The animation and skin are new objects that the skeleton has never seen, so a match can
        // only come from their names.
        Assert.Equal(hasAnimation, state.CheckIfAnimationExists(new SkeletalAnimation(animation)));
        Assert.Equal(hasSkin, state.CheckIfSkinExists(new Skin(skin)));
    }

    [Fact]
    public void TheChecksAreFalseWithoutAState()
    {
        // The checks are extension methods, so they can be called on null and must answer false
        // instead of throwing.
        AnimationState none = null;
        Assert.False(none.CheckIfAnimationExists("Idle"));
        Assert.False(none.CheckIfSkinExists("default"));
    }
}
