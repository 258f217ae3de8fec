/*
 * Tests the raw input state that components read: keys, text, touches, mouse and wheel. Tests
 * queue events on RawInput.Feed, and PlayerLoop.Step turns them into a snapshot that stays the
 * same for the whole frame. Presses and landings must not be lost when their release arrives
 * before the same step, so the end of such a tap is put off to the next frame. Down and up flags,
 * typed text and wheel movement belong to one frame and are gone after the next step.
 */
using System.Numerics;
using Engine.Input;
using RawInput = Engine.Input.Input;

namespace Engine.Tests.Input;

public class RawInputTests : WorldTest
{
    [Fact]
    public void AKeyTappedBetweenTwoFramesIsDownForOneFrameThenUp()
    {
        // Both events arrive before a frame runs. If the release were applied at once, the game
        // would miss the tap, so the key must read as down for a full frame first.
        RawInput.Feed.PressKey(Key.Space);
        RawInput.Feed.ReleaseKey(Key.Space);
        PlayerLoop.Step(1 / 60f);
        Assert.True(RawInput.GetKeyDown(Key.Space));
        Assert.True(RawInput.GetKey(Key.Space));
        PlayerLoop.Step(1 / 60f);
        Assert.True(RawInput.GetKeyUp(Key.Space));
        Assert.False(RawInput.GetKey(Key.Space));
    }

    [Fact]
    public void CapturedKeysReachOnlyTheTextFieldUntilItLetsGo()
    {
        // Capture hides keys from the ordinary reads, AnyKey included, while CapturedKeyDown and
        // InputString still deliver them. Otherwise the Enter that sends a text would also trigger
        // the game.
        RawInput.KeysCaptured = true;
        RawInput.Feed.PressKey(Key.Enter);
        RawInput.Feed.TypeText("go\r");
        PlayerLoop.Step(1 / 60f);
        Assert.False(RawInput.GetKeyDown(Key.Enter));
        Assert.False(RawInput.GetKey(Key.Enter));
        Assert.False(RawInput.AnyKey);
        Assert.True(RawInput.CapturedKeyDown(Key.Enter));
        Assert.Equal("go\r", RawInput.InputString);

        RawInput.KeysCaptured = false;
        // The key is still held from the captured part, so it has to go up and down again to give
        // a fresh GetKeyDown.
        RawInput.Feed.ReleaseKey(Key.Enter);
        PlayerLoop.Step(1 / 60f);
        RawInput.Feed.PressKey(Key.Enter);
        PlayerLoop.Step(1 / 60f);
        Assert.True(RawInput.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void EveryComponentOfAFrameSeesTheSameInput()
    {
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        RawInput.Feed.PressKey(Key.A);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(new[] { true, true }, probe.Seen);
    }

    /// <summary>
    /// Reads the same key from two stages of one frame. Two true entries after one step show that
    /// reading the down flag does not use it up.
    /// </summary>
    sealed class KeyProbe : Component
    {
        public readonly List<bool> Seen = new();
        protected internal override void Update() => Seen.Add(RawInput.GetKeyDown(Key.A));
        protected internal override void LateUpdate() => Seen.Add(RawInput.GetKeyDown(Key.A));
    }

    [Fact]
    public void TouchPhasesFollowTheFingerFromBeganToEnded()
    {
        var feed = RawInput.Feed;
        var phases = new List<(TouchPhase, Vector2)>();
        // Steps once and records the touches present. A frame without touches adds nothing, which
        // is why five calls leave four entries.
        void Frame()
        {
            PlayerLoop.Step(1 / 60f);
            foreach (var t in RawInput.Touches) phases.Add((t.Phase, t.DeltaPosition));
        }
        feed.SetTouch(3, new Vector2(100, 100)); Frame();
        feed.SetTouch(3, new Vector2(110, 100)); Frame();
        Frame();
        // A move and a lift in the same frame become a single Ended touch that still carries the
        // last movement, (0, -10).
        feed.SetTouch(3, new Vector2(110, 90)); feed.EndTouch(3); Frame();
        Frame();
        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(10, 0)),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Ended, new Vector2(0, -10)),
        }, phases);
    }

    [Fact]
    public void AFingerLiftedInTheFrameItLandedStillBeginsBeforeItEnds()
    {
        var feed = RawInput.Feed;
        feed.SetTouch(1, new Vector2(5, 5));
        feed.EndTouch(1);
        PlayerLoop.Step(1 / 60f);
        // Had the touch gone straight to Ended, code waiting for Began would miss a quick tap. It
        // takes two frames, and the finger is gone in the third.
        Assert.Equal(TouchPhase.Began, RawInput.GetTouch(0).Phase);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(TouchPhase.Ended, RawInput.GetTouch(0).Phase);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(0, RawInput.TouchCount);
    }

    [Fact]
    public void TheMouseActsAsAFingerOnlyWhenAsked()
    {
        var feed = RawInput.Feed;
        feed.MoveMouse(new Vector2(50, 60));
        feed.SetMouseButton(MouseButton.Left, true);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(0, RawInput.TouchCount);
        // Released before the option is turned on, so that the next press is a new one and starts
        // with Began.
        feed.SetMouseButton(MouseButton.Left, false);
        PlayerLoop.Step(1 / 60f);

        RawInput.SimulateTouchWithMouse = true;
        feed.SetMouseButton(MouseButton.Left, true);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(TouchPhase.Began, RawInput.GetTouch(0).Phase);
        feed.MoveMouse(new Vector2(70, 60));
        PlayerLoop.Step(1 / 60f);
        // Compares the whole touch: the delta is 70 - 50 = 20 px, and the mouse has a finger id of
        // its own. The mouse button keeps working as a button at the same time.
        Assert.Equal(new Touch(InputSystem.MouseFingerId, new Vector2(70, 60), new Vector2(20, 0), TouchPhase.Moved), RawInput.GetTouch(0));
        Assert.True(RawInput.GetMouseButton(0));
        feed.SetMouseButton(MouseButton.Left, false);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(TouchPhase.Ended, RawInput.GetTouch(0).Phase);
    }

    [Fact]
    public void TypedTextAndTheWheelLastOneFrame()
    {
        RawInput.Feed.TypeText("é");
        RawInput.Feed.TypeText("a");
        RawInput.Feed.ScrollWheel(2);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal("éa", RawInput.InputString);
        // Two notches read as 0.2 on the axis, so one notch is worth 0.1. Text typed in separate
        // calls is joined in order within the frame.
        Assert.Equal(0.2f, RawInput.GetAxis(RawInput.MouseScrollWheelAxis), 4);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal("", RawInput.InputString);
        Assert.Equal(0f, RawInput.GetAxis(RawInput.MouseScrollWheelAxis));
    }
}
