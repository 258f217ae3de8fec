/*
 * Checks what the IMechanic base gives a toy: placement rules and their indicator while it is
 * dragged, the bounds test, and activation by the play and build events. It also covers the
 * interaction components that turn taps and progress into callbacks. Drag and interaction tests
 * call the methods directly and need no frame, while tests of bounds, touches and the late
 * indicator advance the loop with Steps. Most toys come from a helper that assembles the object
 * while inactive, so views and rules are in place when it wakes.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Vantor.Mechanics;
using RawInput = Engine.Input.Input;

namespace Game.Tests.Entities;

public class ToyBaseTests : EntityTest
{
    /// <summary>A toy that keeps every hook of the toy base.</summary>
    sealed class PlainToy : IMechanic
    {
        /// <summary>
        /// Counting replaces the base's own reaction, so a toy placed outside stays there for the
        /// test to inspect.
        /// </summary>
        public int OutOfBoundsCalls;
        public override void OutOfBounds() => OutOfBoundsCalls++;
    }

    /// <summary>
    /// Refuses unless Answer is set, since a bool starts false. It stores the answer in IsThisValid
    /// as well as returning it, and Asked shows whether the toy consulted it at all.
    /// </summary>
    sealed class Rule : MechanicCheck
    {
        public bool Answer;
        public int Asked;
        public override bool MechanicIsValid()
        {
            Asked++;
            return IsThisValid = Answer;
        }
    }

    /// <summary>
    /// The object is switched on only after the view and the caller's setup are done, so components
    /// added in setup are present when the toy wakes. Without a view MechanicIsValidView stays
    /// null, which is itself a case under test.
    /// </summary>
    static PlainToy Toy(Action<GameObject> setup = null, bool withView = true)
    {
        var go = new GameObject("toy");
        go.SetActive(false);
        var toy = go.AddComponent<PlainToy>();
        if (withView)
        {
            var view = new GameObject("view");
            view.Transform.SetParent(go.Transform, false);
            toy.MechanicIsValidView = view.AddComponent<SpriteRenderer>();
            var second = new GameObject("view shadow");
            second.Transform.SetParent(view.Transform, false);
            // Both renderers start disabled, so an indicator seen later must have been switched on
            // by the toy, child included.
            second.AddComponent<SpriteRenderer>().Enabled = false;
            toy.MechanicIsValidView.Enabled = false;
        }
        setup?.Invoke(go);
        go.SetActive(true);
        return toy;
    }

    /// <summary>
    /// True only if the view and its child renderer are both on. Needs a toy built with a view, as
    /// it reads MechanicIsValidView without a null check.
    /// </summary>
    static bool Shown(PlainToy toy) =>
        toy.MechanicIsValidView.Enabled && toy.MechanicIsValidView.Transform.GetChild(0).GetComponent<SpriteRenderer>().Enabled;

    [Fact]
    public void AToyWithoutPlacementRulesIsValidAndShowsTheGreenIndicatorWhileDragged()
    {
        var toy = Toy();
        toy.BeingDragged();
        Assert.False(toy.InvalidPostion);
        Assert.True(Shown(toy));
        Assert.Equal(toy.goodColor, toy.MechanicIsValidView.Color);

        toy.DisableValidInValIndicator();
        Assert.False(toy.MechanicIsValidView.Enabled);
    }

    [Fact]
    public void TheFirstRuleThatRefusesEndsTheCheckWithoutAskingTheNext()
    {
        Rule first = null, second = null;
        var toy = Toy(go =>
        {
            first = go.AddComponent<Rule>();
            second = go.AddComponent<Rule>();
            // Only the second rule accepts. The counts (1, 0) below then show that rules are asked
            // in the order they were added and that the first refusal stops the loop.
            second.Answer = true;
        });

        toy.BeingDragged();

        Assert.True(toy.InvalidPostion);
        Assert.Equal((1, 0), (first.Asked, second.Asked));
        Assert.Equal(toy.badColor, toy.MechanicIsValidView.Color);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AnInvalidPlaceClearsTheRideOnAnEnemyOnlyForAToyWithAnIndicator(bool withView, bool stillRides)
    {
        // The rule refuses in both cases, so the view alone decides whether PlacedOnEnemy and
        // placedEnemy are cleared.
        var toy = Toy(go => go.AddComponent<Rule>(), withView);
        var enemy = new GameObject("enemy").Transform;
        toy.PlacedOnEnemy = true;
        toy.placedEnemy = enemy;

        toy.BeingDragged();

        Assert.Equal(stillRides, toy.PlacedOnEnemy);
        Assert.Equal(stillRides, toy.placedEnemy == enemy);
    }

    [Fact]
    public void TheLateIndicatorHidesAtTheEndOfTheFrame()
    {
        var toy = Toy();
        toy.BeingDragged();
        toy.DisableValidInValIndicatorLate();
        Assert.True(Shown(toy));
        Steps(1);
        Assert.False(Shown(toy));
    }

    [Theory]
    [InlineData(new[] { 0.5f, 0.5f }, 0)]          // exactly 1 is not past the maximum
    [InlineData(new[] { 0.5f, 0.5f, 0.25f }, 1)]
    [InlineData(new[] { 2f, 0f, 0f }, 3)]           // progress is never reset
    public void ProgressCompletesOnlyPastItsMaximumAndKeepsCompleting(float[] pokes, int completions)
    {
        var interaction = new GameObject("toy").AddComponent<MechanicInteraction>();
        // With isTrigger off, Invoke adds its amount to a running progress instead of calling the
        // tap and swipe callbacks.
        interaction.isTrigger = false;
        int done = 0;
        var updates = new List<float>();
        interaction.OnInteracionProgressComplete = () => done++;
        interaction.OnInteractionProgressUpdate = updates.Add;

        // For 0.5, 0.5, 0.25 the sum goes 0.5, 1, 1.25 and only the last passes 1. For 2, 0, 0 it
        // stays at 2, so even the zero pokes complete again.
        foreach (var amount in pokes) interaction.Invoke(amount);

        Assert.Equal(completions, done);
        // A poke reports either an update or a completion, not both: three pokes with one
        // completion leave two updates.
        Assert.Equal(pokes.Length - completions, updates.Count);
    }

    [Fact]
    public void TriggerModeCallsTheTapThenTheSwipeCallback()
    {
        var interaction = new GameObject("toy").AddComponent<MechanicInteraction>();
        var calls = new List<string>();
        interaction.OnTapInteraction = () => calls.Add("tap");
        interaction.OnSwipeInteraction = () => calls.Add("swipe");
        // The amount plays no part in trigger mode; zero still reaches both callbacks.
        interaction.Invoke(0);
        Assert.Equal(new[] { "tap", "swipe" }, calls);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ATapOnAToyPlaysTheFlipSoundAndInvokesUnlessTapsAreSuppressed(bool suppressed, int invoked)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        var go = Thing("toy", Vector2.Zero, Vector2.One, g => g.AddComponent<TapToInteractMechanic>().SupressTaps = suppressed);
        var tap = go.GetComponent<TapToInteractMechanic>();
        int taps = 0;
        tap.OnTapInteraction = () => taps++;
        Steps(1);
        AudioManager.Current.AttachDevice();

        // The touch is at the middle of a 1920 by 1080 screen, which the camera maps to the world
        // origin where the toy stands. Press, two steps and release make up the tap.
        RawInput.Feed.SetTouch(1, new Vector2(960, 540));
        Steps(2);
        RawInput.Feed.EndTouch(1);
        Steps(1);

        Assert.Equal(invoked, taps);
        var mix = new float[512];
        // Asks for 256 frames of two channels, hence 512 samples. The sound is expected in both
        // cases, so suppressing taps silences the callback and not the flip sound.
        AudioManager.Current.Mix(mix, 256);
        Assert.Contains(mix, s => s != 0f);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void TheBoundsTestUsesTheWorldAxesNotTheSectionsLowerCorner()
    {
        var toy = Toy(withView: false);
        Steps(1);
        toy.minX = -10;
        toy.minY = -10;
        toy.maxX = toy.maxY = 20;
        toy.ActivateMechanic();
        // Inside the section's range of -10 to 20, yet reported as out because x is below 0. At x
        // 0.5 nothing is reported, so minX does not move the lower limit.
        toy.Transform.Position = new Vector3(-0.5f, 5, 0);
        Steps(1);
        Assert.True(toy.OutOfBoundsCalls > 0);

        toy.OutOfBoundsCalls = 0;
        toy.Transform.Position = new Vector3(0.5f, 5, 0);
        Steps(1);
        Assert.Equal(0, toy.OutOfBoundsCalls);
    }

    [Fact]
    public void PlayModeActivatesAToyAndLetsItsTapsThroughBuildModeResetsIt()
    {
        // Taps start suppressed so that the later false can only come from play mode.
        var toy = Toy(go => go.AddComponent<MechanicInteraction>().SupressTaps = true, withView: false);
        Steps(1);
        Assert.False(toy.objectIsActive);

        // No step follows the event before the checks: the toy has to react within Fire itself.
        Bus.Fire(new Common.BroadcastEventSystem.PlayModeStartEvent());
        Assert.True(toy.objectIsActive);
        Assert.False(toy._MechanicInteraction.SupressTaps);

        Bus.Fire(new Common.BroadcastEventSystem.BuildModeStartEvent());
        Assert.False(toy.objectIsActive);
    }

    [Fact]
    public void AnEntityIsNotActivatedByTheToyBasesPlayStart()
    {
        // An entity shares the toy base but must ignore this event, so both its active flag and
        // its tap suppression keep their earlier values.
        var walker = Walker(0, 0);
        walker.GetComponent<TapToInteractMechanic>().SupressTaps = true;
        Steps(1);
        Bus.Fire(new Common.BroadcastEventSystem.PlayModeStartEvent());
        Assert.False(walker.objectIsActive);
        Assert.True(walker.GetComponent<TapToInteractMechanic>().SupressTaps);
    }
}
