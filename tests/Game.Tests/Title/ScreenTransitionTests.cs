/*
 * Drives ScreenVFXManager frame by frame through its cover and uncover transitions. Most tests
 * build the effects from the title templates, start a transition or set its amount directly, step
 * the player loop, and then read TransitionAmount, the callback or the vertices drawn to the
 * screen. One test leaves out the interface camera to see what remains without it.
 */
using Engine;
using Engine.Graphics;
using Vantor.MenuSystem;

namespace Game.Tests.Title;

public class ScreenTransitionTests : WorldTest
{
    const float Frame = 1 / 60f;

    /// <summary>
    /// Both times are taken from the engine clock, so their difference must be one step of 1/60 s.
    /// The loop gives up after 60 frames, twice the transition's half second.
    /// </summary>
    [Fact]
    public void ACoveringTransitionEndsAtExactlyOneAndCallsBackTheFrameAfterReachingIt()
    {
        var vfx = TitleTemplates.BuildScreenEffects();
        int calls = 0;
        float? reachedAt = null, calledAt = null;
        vfx.ScreenTransition(0.5f, true, () => { calls++; calledAt = Time.TimeSinceStartup; });
        for (int i = 0; i < 60 && calls == 0; i++)
        {
            PlayerLoop.Step(Frame);
            if (reachedAt == null && vfx.TransitionAmount >= 1f) reachedAt = Time.TimeSinceStartup;
        }
        Assert.Equal(1, calls);
        Assert.Equal(1f, vfx.TransitionAmount);
        Assert.Equal(reachedAt!.Value + Frame, calledAt!.Value, 4);
    }

    [Fact]
    public void AnUncoveringTransitionShowsTheSceneAgain()
    {
        var vfx = TitleTemplates.BuildScreenEffects();
        vfx.SetTransitionAmount(1f);
        bool done = false;
        vfx.ScreenTransition(false, () => done = true);
        // 15 frames are a quarter of a second, when the amount must be partway down from 1.
        PlayerLoop.Run(15, Frame);
        Assert.InRange(vfx.TransitionAmount, 0.45f, 0.7f);
        Assert.True(PlayerLoop.RunUntil(() => done, 60, Frame));
        Assert.Equal(0f, vfx.TransitionAmount);
    }

    [Fact]
    public void TheCoverIsDrawnOverTheFrameAsMuchAsTheTransitionHasGone()
    {
        var vfx = TitleTemplates.BuildScreenEffects();
        vfx.SetTransitionAmount(0.5f);
        PlayerLoop.Step(Frame);
        var screen = DrawList.Screen;
        var cover = screen.Vertices[^1];
        // Half covered means an alpha of 0.5 * 255 = 127.5, rounded up to 128. The last vertex
        // belongs to what is drawn on top.
        Assert.Equal(new Color32(0, 0, 0, 128), cover.Color);

        vfx.SetTransitionAmount(0f);
        PlayerLoop.Step(Frame);
        Assert.Equal(0, DrawList.Screen.VertexCount);

        // A switched-off effect draws nothing, however far its transition has gone.
        vfx.SetTransitionAmount(0.5f);
        foreach (var effect in EngineObject.FindObjectsOfType<ImageEffect>()) effect.Enabled = false;
        PlayerLoop.Step(Frame);
        Assert.Equal(0, DrawList.Screen.VertexCount);
    }

    [Fact]
    public void WithoutTheInterfaceCameraTheTransitionSaysSoAndStillKeepsItsTime()
    {
        var vfx = new GameObject("Effects").AddComponent<ScreenVFXManager>();
        Assert.True(Log.Contains(LogLevel.Error, "Cannot find UI camera in scene. Bad times coming..."));
        bool done = false;
        vfx.ScreenTransition(0.5f, true, () => done = true);
        PlayerLoop.Run(30, Frame);
        // After 30 frames, exactly the half second asked for, the callback is still due; it comes
        // within the next three, although the amount stays at 0.
        Assert.False(done);
        Assert.True(PlayerLoop.RunUntil(() => done, 3, Frame));
        Assert.Equal(0f, vfx.TransitionAmount);
    }

    [Fact]
    public void TheFirstScreenEffectManagerStaysTheInstance()
    {
        var first = TitleTemplates.BuildScreenEffects();
        var second = TitleTemplates.BuildScreenEffects();
        Assert.Same(first, ScreenVFXManager.Instance);
        // The later manager keeps its object, unlike a second SplashScreenManager, which is
        // removed.
        Assert.True(second.GameObject != null);
    }
}
