/*
 * Each test builds a HUD component on bare game objects, fills its public fields by hand as a
 * scene would, and then steps the player loop so that time-driven behaviour can be checked at
 * known frames. The small factories supply labels, animators, score numbers and points labels with
 * only what the tests read. Fields are set before the first step, since the components are checked
 * only after frames have run. The draw-order test goes further and compares positions in the
 * screen's vertex list, where a later vertex lies on top.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using Vantor.UI;
using State = Vantor.Managers.LevelManager.StateMachineState;

namespace Game.Tests.Level;

/// <summary>The HUD's parts a scene may carry: their own pools, points labels, combo totals and fill pictures.</summary>
public class HudPartsTests : WorldTest
{
    /// <summary>
    /// Frame counts in these tests turn into seconds at sixty to one, so 20 frames are a third of a
    /// second and 150 are 2.5 seconds.
    /// </summary>
    const float Frame = 1f / 60f;

    static TextLabel Label(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<TextLabel>();
    }

    /// <summary>An animator that holds the triggers (and no transition that would use them up).</summary>
    static Animator Animator(GameObject go, params string[] triggers)
    {
        // The only state is Idle and nothing leads out of it, so a trigger once set stays set
        // until a test resets it. That lets IsTriggerSet show whether a component fired it, even
        // many frames later.
        var controller = new AnimatorController(go.Name);
        foreach (var trigger in triggers) controller.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        controller.BaseLayer.AddState("Idle");
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    static ScoreNumberPopup NumberTemplate()
    {
        // The template is switched off after its component is added, and the pool test expects the
        // ten copies made from it to be off as well, which is what marks them as idle.
        var go = new GameObject("Number");
        go.AddComponent<RectTransform>();
        var number = go.AddComponent<ScoreNumberPopup>();
        go.SetActive(false);
        return number;
    }

    [Fact]
    public void TheScoringPoolsHandOutTheirLastIdleMemberDropTheDestroyedAndGrowWhenAllAreBusy()
    {
        var ui = new GameObject("Scoring").AddComponent<ScoringUI>();
        ui.scorePopupTemplate = NumberTemplate();
        PlayerLoop.Step(Frame);

        Assert.Equal(10, ui.scorePopupPool.Count);
        Assert.All(ui.scorePopupPool, n => Assert.False(n.GameObject.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => ScoringUI.TargetNamePrefix + i), ui.scoreTargetPool.Select(t => t.GameObject.Name));
        Assert.All(ui.scoreTargetPool, t => Assert.Equal(ScoringUI.TargetParentName, t.Parent.GameObject.Name));
        Assert.NotNull(GameObject.Find(ScoringUI.PopupParentName));
        Assert.NotNull(ui.comboChainData);

        // The search runs from the end of the list: with index 9 active, index 8 is handed out.
        Assert.Same(ui.scorePopupPool[^1], ui.GetScorePopup());
        ui.scorePopupPool[^1].GameObject.SetActive(true);
        Assert.Same(ui.scorePopupPool[^2], ui.GetScorePopup());
        // Index 8 is destroyed but still listed. The expected value below is read before the call,
        // while the list still holds ten, so [^3] is index 7. The call itself then drops the dead
        // entry, which leaves nine.
        EngineObject.DestroyImmediate(ui.scorePopupPool[^2].GameObject);
        Assert.Same(ui.scorePopupPool[^3], ui.GetScorePopup());
        Assert.Equal(9, ui.scorePopupPool.Count);

        // With targets 0 to 9 all active none is idle, so the call has to make an eleventh. Its
        // name takes the next number, 10, and it joins the pool.
        foreach (var target in ui.scoreTargetPool) target.GameObject.SetActive(true);
        var fresh = ui.GetScoreTarget();
        Assert.Equal(ScoringUI.TargetNamePrefix + 10, fresh.GameObject.Name);
        Assert.Equal(11, ui.scoreTargetPool.Count);
    }

    /// <summary>
    /// Entries carry their numbers as strings. Points and base points are passed separately and
    /// nothing here checks that points equal base times multiplier, so a test must choose figures
    /// that agree.
    /// </summary>
    static Dictionary<string, string> Entry(string description, int points, int basePoints, int multiplier) => new()
    {
        [PointsScript.DescriptionKey] = description, [PointsScript.PointsKey] = points.ToString(),
        [PointsScript.BasePointsKey] = basePoints.ToString(), [PointsScript.MultiplierKey] = multiplier.ToString(),
    };

    /// <summary>
    /// The tag matters as well as the component: a label's rise depends on how many objects carry
    /// it. The position is set before the component is added, so that the rise can be measured from
    /// a known start.
    /// </summary>
    static PointsScript Points(Vector3 at)
    {
        var go = new GameObject("Points") { Tag = Tags.PointsPopup };
        go.Transform.Position = at;
        var points = go.AddComponent<PointsScript>();
        points.mainText = Label("Main");
        points.shadowText = Label("Shadow");
        return points;
    }

    /// <summary>
    /// Both rows pass 300 points on a base of 100. A multiplier of 1 writes the points themselves,
    /// while 3 writes the factor and the base and leaves the product out.
    /// </summary>
    [Theory]
    [InlineData(1, "<size=50>Bounce</size>\n+ 300")]
    [InlineData(3, "<size=50>Bounce</size>\n+ 3 X 100")]
    public void APointsLabelWritesItsDescriptionAndEitherThePointsOrTheMultipliedBase(int multiplier, string text)
    {
        var points = Points(Vector3.Zero);
        points.InitMe(Entry("Bounce", 300, 100, multiplier));
        Assert.Equal(text, points.mainText.Text);
        Assert.Equal(text, points.shadowText.Text);
    }

    [Fact]
    public void APointsLabelRisesHigherForEachLabelUpStaysItsIntervalAndAnotherEntryDoublesIt()
    {
        new GameObject("Events").AddComponent<EventManager>();
        // This object has the tag but no PointsScript, so it raises the count of labels to two
        // without moving or expiring. It must outlive the real label, which shows that expiry
        // removes only the label's own object.
        var other = new GameObject("Shown") { Tag = Tags.PointsPopup };
        var points = Points(new Vector3(1f, 2f, 0f));
        points.InitMe(Entry("Stomp", 100, 100, 1));
        // The second entry is appended below the first rather than replacing it, hence the check
        // on the end of the text only.
        points.UpdateMe(Entry("Toss", 200, 100, 2));
        Assert.EndsWith("\n<size=50>Toss</size>\n+ 2 X 100", points.mainText.Text);
        Assert.Equal(1.5f, points.displayInterval, 3);

        PlayerLoop.Run(61, Frame);
        // Two labels tagged up (itself and one other): 2.5 + 0.5 x 2 above where it started.
        Assert.Equal(new Vector3(1f, 5.5f, 0f), points.Transform.Position);
        // The rise has ended after 61 frames. At 141 frames (2.35 s) the label must still be up,
        // and at 156 (2.6 s) it must be gone, which brackets one second of rising plus the 1.5 s
        // interval.
        PlayerLoop.Run(80, Frame);
        Assert.True(points, "gone before its doubled interval");
        PlayerLoop.Run(15, Frame);
        Assert.False(points, "still up after its interval");
        Assert.True(other);
    }

    /// <summary>The index in the screen's draw list of the first or last vertex of that colour; -1 when none.</summary>
    static int VertexOf(Color32 color, bool last)
    {
        var vertices = DrawList.Screen.Vertices;
        int found = -1;
        for (int i = 0; i < vertices.Length; i++)
        {
            // Colours are matched exactly, so a caller must give each thing it looks for a colour
            // that nothing else in the scene uses. Without the break the scan runs on and the last
            // match wins.
            if (!vertices[i].Color.Equals(color)) continue;
            found = i;
            if (!last) break;
        }
        return found;
    }

    [Fact]
    public void APointsLabelDrawsInFrontOfTheActorsAndOfOtherWorldCanvasesWhateverTheirOrderItsMainTextOverItsShadow()
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // These two colours differ from each other, from the shadow's ink and from the main text's
        // white, so each vertex can be traced to its owner.
        Color32 actorColor = new(20, 200, 40, 255), bubbleColor = new(30, 60, 210, 255);
        var actor = new GameObject("Actor").AddComponent<SpriteRenderer>();
        var white = new Texture2D(4, 4);
        // The texture is plain white (4 x 4 = 16 pixels); the actor's own colour comes from the
        // renderer's tint set below, and that is the one searched for.
        white.SetPixels32(Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray());
        white.Apply();
        actor.Sprite = Sprite.Create(white);
        actor.Color = actorColor;
        actor.SortingOrder = 40;                       // over the other toys, as a scoring marker's ring
        // A world canvas on the default layer with a higher order than the label's: a villager's bubble.
        var bubble = new GameObject("Bubble", typeof(RectTransform), typeof(Canvas));
        bubble.GetComponent<Canvas>().RenderMode = Engine.UI.RenderMode.WorldSpace;
        bubble.GetComponent<Canvas>().SortingOrder = 5;
        bubble.GetComponent<RectTransform>().SizeDelta = new Vector2(2f, 2f);
        bubble.Transform.Position = Vector3.Zero;
        var fill = new GameObject("Fill", typeof(RectTransform));
        fill.Transform.SetParent(bubble.Transform, false);
        fill.GetComponent<RectTransform>().SizeDelta = new Vector2(2f, 2f);
        fill.AddComponent<Image>().Color = bubbleColor;

        // The game's own template is used here because the Points helper sets up no canvas, and
        // the canvas's sorting is what is under test.
        var points = GameplayTemplates.PointsLabel();
        points.InitMe(Entry("Stomp", 100, 100, 1));
        PlayerLoop.Step(Frame);

        int shadow = VertexOf(Palette.Ink, false), main = VertexOf(new Color32(255, 255, 255, 255), false);
        // A missing actor or bubble would give -1, and the comparisons below would then pass
        // without proving anything, so both must be found first.
        Assert.True(VertexOf(actorColor, true) >= 0 && VertexOf(bubbleColor, true) >= 0, "the actor or the bubble was not drawn");
        // The shadow's first vertex is compared with the actor's last, so the whole text has to
        // come after the whole actor, not just part of it.
        Assert.True(shadow > VertexOf(actorColor, true), "the shadow text is under the actor");
        Assert.True(shadow > VertexOf(bubbleColor, true), "the shadow text is under a world canvas of a higher order on the default layer");
        Assert.True(main > VertexOf(Palette.Ink, true), "the main text is under its shadow");
    }

    [Fact]
    public void BuildModeClearsAPointsLabel()
    {
        new GameObject("Events").AddComponent<EventManager>();
        var points = Points(Vector3.Zero);
        // The label gets one frame of life before the event is fired. The event's states are the
        // one left and the one entered, so this is a return from play to building.
        PlayerLoop.Step(Frame);
        EventManager.Instance.Fire(new LevelManagerStateChange(State.PlayMode, State.BuildMode));
        PlayerLoop.Step(Frame);
        Assert.False(points);
    }

    [Fact]
    public void TheComboTotalTakesOnlyLongerChainsOpensOnceAndCountsDownToNothing()
    {
        var go = new GameObject("Combo");
        var animator = Animator(go, ComboScoreTotalDisplay.PulseTrigger, ComboScoreTotalDisplay.OpenTrigger, ComboScoreTotalDisplay.CloseTrigger);
        var display = go.AddComponent<ComboScoreTotalDisplay>();
        display.totalText = Label("Total");
        display.comboText = Label("Combo");
        display.animator = animator;
        PlayerLoop.Step(Frame);

        // A chain of 1 does not open the display, but 3 does. Open is then reset by hand, as no
        // transition consumes it, so that a second opening by the later 2 or 4 would show up.
        display.SetComboNumber(1);
        Assert.False(animator.IsTriggerSet(ComboScoreTotalDisplay.OpenTrigger));
        display.SetComboNumber(3);
        Assert.True(animator.IsTriggerSet(ComboScoreTotalDisplay.OpenTrigger));
        animator.ResetTrigger(ComboScoreTotalDisplay.OpenTrigger);
        display.SetComboNumber(2);
        display.SetComboNumber(4);
        Assert.Equal("4x", display.comboText.Text);
        Assert.False(animator.IsTriggerSet(ComboScoreTotalDisplay.OpenTrigger));

        display.SetTotalNumber(600);
        Assert.True(animator.IsTriggerSet(ComboScoreTotalDisplay.PulseTrigger));
        // The total holds at 600 for the first 20 frames. By frame 40 Close is set and the number
        // is partway down, and by frame 70 it has reached 0. The middle check takes a range
        // because the exact value depends on the count's timing.
        display.CountDown();
        PlayerLoop.Run(20, Frame);
        Assert.Equal("600", display.totalText.Text);
        PlayerLoop.Run(20, Frame);
        Assert.True(animator.IsTriggerSet(ComboScoreTotalDisplay.CloseTrigger));
        Assert.InRange(int.Parse(display.totalText.Text), 1, 599);
        PlayerLoop.Run(30, Frame);
        Assert.Equal("0", display.totalText.Text);
        // The controller has no closing animation to report its end, so the test makes that call
        // itself; the display is gone one frame later.
        display.CloseComplete();
        PlayerLoop.Step(Frame);
        Assert.False(display);
    }

    [Fact]
    public void AFillPictureHidesItsFrontUntilItsFillAnimation()
    {
        var go = new GameObject("Fill");
        var filled = go.AddComponent<Filliable>();
        // The front starts out active and is assigned before the first step, so finding it off
        // afterwards shows that the component hid it.
        filled.front = new GameObject("Front");
        filled.animator = Animator(go, Filliable.FillTrigger);
        PlayerLoop.Step(Frame);
        Assert.False(filled.front.ActiveSelf);
        filled.ShowAnimation();
        Assert.True(filled.animator.IsTriggerSet(Filliable.FillTrigger));
    }
}
