/*
 * Tests the gesture recognizers end to end: touches are written to the raw input feed,
 * PlayerLoop.Step turns them into a frame, and the recognizers registered with GestureService
 * report states through StateUpdated. Recorder registers a recognizer and logs its reports, while
 * Track plays a complete one-finger stroke from landing to lift. Recognizers must be added before
 * the touch lands, and nothing is reported until a step runs. Positions are screen pixels with y
 * growing downwards, so a negative y step moves up.
 */
using System.Numerics;
using Engine.Input;
using RawInput = Engine.Input.Input;

namespace Engine.Tests.Input;

public class GestureTests : WorldTest
{
    const float Frame = 1 / 60f;

    /// <summary>Records every state a recognizer reports, in order.</summary>
    sealed class Recorder
    {
        public readonly List<GestureState> States = new();
        /// <summary>
        /// Sums the deltas of Began and Executing reports. Ended is left out, so a recognizer that
        /// repeats its movement on release is not counted twice.
        /// </summary>
        public Vector2 Moved;
        public Recorder(GestureRecognizer r)
        {
            // Subscribes before the recognizer is added to the service, so its first report cannot
            // be missed.
            r.StateUpdated += g =>
            {
                States.Add(g.State);
                if (g.State is GestureState.Began or GestureState.Executing) Moved += new Vector2(g.DeltaX, g.DeltaY);
            };
            GestureService.Current.AddGesture(r);
        }
        /// <summary>
        /// Collapses runs of the same state, so Began, Executing, Executing, Ended reads
        /// "Began,Executing,Ended" however many frames the gesture lasted. A recognizer that
        /// reported nothing gives an empty string.
        /// </summary>
        public string Summary => string.Join(",", States.Select(s => s.ToString()).Aggregate(new List<string>(), (l, s) =>
        {
            if (l.Count == 0 || l[^1] != s) l.Add(s);
            return l;
        }));
    }

    /// <summary>One finger from a point, moving by a step each frame for some frames, held, then lifted.</summary>
    static void Track(Vector2 from, Vector2 stepPerFrame, int movingFrames, int heldFrames, int finger = 1)
    {
        var feed = RawInput.Feed;
        var p = from;
        // The landing has a frame of its own before any movement, so the finger is down for 1 +
        // movingFrames + heldFrames steps.
        feed.SetTouch(finger, p);
        PlayerLoop.Step(Frame);
        for (int i = 0; i < movingFrames; i++)
        {
            p += stepPerFrame;
            feed.SetTouch(finger, p);
            PlayerLoop.Step(Frame);
        }
        for (int i = 0; i < heldFrames; i++) PlayerLoop.Step(Frame);
        feed.EndTouch(finger);
        // The first step delivers the lift and the second runs with the finger gone, so a
        // following Track can use the same finger id for a new touch.
        PlayerLoop.Step(Frame);
        PlayerLoop.Step(Frame);
    }

    /// <summary>
    /// At 60 frames a second the 0.6 s long press needs 36 frames: 5 held frames fall short and 60
    /// pass it. The drag covers 200 px, which rules out both tap and long press. A pan whose finger
    /// stays still reports nothing at all, not even Failed.
    /// </summary>
    [Theory]
    [InlineData("quick tap", 0, 0, 5, "Ended", "Failed", "")]
    [InlineData("held still", 0, 0, 60, "Failed", "Began,Executing,Ended", "")]
    [InlineData("dragged", 10, 20, 0, "Failed", "Failed", "Began,Executing,Ended")]
    public void OneTouchTrackIsATapALongPressOrAPan(string track, float stepX, int movingFrames, int heldFrames,
        string tapStates, string longPressStates, string panStates)
    {
        var tap = new Recorder(new TapGestureRecognizer());
        var longPress = new Recorder(new LongPressGestureRecognizer { MinimumDurationSeconds = 0.6f });
        var pan = new Recorder(new PanGestureRecognizer());
        Track(new Vector2(400, 400), new Vector2(stepX, 0), movingFrames, heldFrames);
        // The track name goes into the message because a bare comparison of states would not tell
        // which gesture failed.
        Assert.True(tapStates == tap.Summary, $"{track}: tap {tap.Summary}");
        Assert.True(longPressStates == longPress.Summary, $"{track}: long press {longPress.Summary}");
        Assert.True(panStates == pan.Summary, $"{track}: pan {pan.Summary}");
    }

    [Fact]
    public void APanReportsTheWholeMovementOfItsFocusThroughItsDeltas()
    {
        var pan = new Recorder(new PanGestureRecognizer());
        Track(new Vector2(100, 500), new Vector2(6, -3), 30, 0);
        // The first steps are taken up to the threshold, before the pan begins.
        var recognizer = (PanGestureRecognizer)GestureService.Current.Recognizers[0];
        float threshold = recognizer.ThresholdUnits * GestureService.PixelsPerUnit;
        // The whole path is (180, -90), about 201 px. The pan may lose the threshold plus part of
        // one step, and a step of (6, -3) is about 6.7 px long, hence the 7.
        Assert.InRange(new Vector2(180, -90).Length() - pan.Moved.Length(), 0f, threshold + 7f);
        Assert.True(pan.Moved.X > 0 && pan.Moved.Y < 0);
    }

    [Fact]
    public void LiftingOneFingerOfATwoFingerPanDoesNotJerkTheView()
    {
        var pan = new PanGestureRecognizer { MaximumNumberOfTouches = 2 };
        var deltas = new List<float>();
        pan.StateUpdated += g => { if (g.State == GestureState.Executing) deltas.Add(g.DeltaX); };
        GestureService.Current.AddGesture(pan);
        var feed = RawInput.Feed;
        // Finger 2 trails 200 px to the right until it lifts at f = 10. The focus of two fingers
        // is their midpoint, so dropping one moves it by roughly 100 px, which would appear as a
        // large negative delta if the recognizer did not start again from the remaining finger.
        for (int f = 0; f < 20; f++)
        {
            feed.SetTouch(1, new Vector2(100 + f * 5, 100));
            if (f < 10) feed.SetTouch(2, new Vector2(300 + f * 5, 100));
            if (f == 10) feed.EndTouch(2);
            PlayerLoop.Step(Frame);
        }
        Assert.NotEmpty(deltas);
        // Both fingers move 5 px a frame, so each reported delta must be exactly 5, the frame of
        // the lift included.
        Assert.All(deltas, d => Assert.Equal(5f, d));
        Assert.Equal(GestureState.Executing, pan.State);
    }

    [Fact]
    public void AShortLongPressOnAQuickTapBeginsAndEndsOnRelease()
    {
        // The limit of 0.01 s is shorter than one frame of about 0.017 s, so it is already passed
        // when the release arrives. The raw States list is compared here, so an Executing between
        // Began and Ended would fail.
        var press = new Recorder(new LongPressGestureRecognizer { MinimumDurationSeconds = 0.01f });
        var feed = RawInput.Feed;
        feed.SetTouch(1, new Vector2(50, 50));
        PlayerLoop.Step(Frame);
        feed.EndTouch(1);
        PlayerLoop.Step(Frame);
        Assert.Equal(new[] { GestureState.Began, GestureState.Ended }, press.States);
    }

    [Fact]
    public void SpreadingTwoFingersScalesBySpreadRatio()
    {
        var scale = new ScaleGestureRecognizer { ThresholdUnits = 0.15f };
        float product = 1f;
        var states = new List<GestureState>();
        scale.StateUpdated += g =>
        {
            states.Add(g.State);
            if (g.State is GestureState.Began or GestureState.Executing) product *= scale.ScaleMultiplier;
        };
        GestureService.Current.AddGesture(scale);
        var feed = RawInput.Feed;
        var center = new Vector2(960, 540);
        float Half(int frame) => 50 + frame * 5;   // 100 px apart growing to 200 px
        for (int f = 0; f <= 10; f++)
        {
            feed.SetTouch(1, center - new Vector2(Half(f), 0));
            feed.SetTouch(2, center + new Vector2(Half(f), 0));
            PlayerLoop.Step(Frame);
        }
        // The fingers move apart symmetrically, so their midpoint must stay put while the spread
        // doubles.
        Assert.Equal(new Vector2(960, 540), scale.Focus);
        feed.EndTouch(2);
        PlayerLoop.Step(Frame);
        Assert.Equal(GestureState.Began, states[0]);
        Assert.Equal(GestureState.Ended, states[^1]);
        // The spread up to the threshold is not reported; the rest multiplies out to 200/120 at most.
        Assert.InRange(product, 200f / 130f, 200f / 100f);
        // Lifting one finger ends the scale even though finger 1 is still down.
        Assert.Equal(1, states.Count(s => s == GestureState.Ended));
    }

    [Theory]
    [InlineData(30, 0, SwipeDirection.Right)]
    [InlineData(-30, 4, SwipeDirection.Left)]
    [InlineData(2, -30, SwipeDirection.Up)]
    [InlineData(0, 30, SwipeDirection.Down)]
    public void AQuickFlickIsASwipeInItsMainDirection(float stepX, float stepY, SwipeDirection direction)
    {
        // A direction counts when its axis outweighs the other by DirectionThreshold; the closest
        // case here, (-30, 4), has a ratio of 7.5 against 1.5.
        var swipe = new SwipeGestureRecognizer { DirectionThreshold = 1.5f, MinimumDistanceUnits = 1f };
        var rec = new Recorder(swipe);
        var seenAtEnd = Vector2.Zero;
        swipe.StateUpdated += g => seenAtEnd = new Vector2(g.DeltaX, g.DeltaY);
        Track(new Vector2(900, 500), new Vector2(stepX, stepY), 8, 0);
        Assert.Equal(new[] { GestureState.Ended }, rec.States);
        Assert.Equal(direction, swipe.EndDirection);
        // At Ended the deltas hold the whole travel, 8 steps or 240 px for the first case, and not
        // just the last frame's step.
        Assert.Equal(new Vector2(stepX, stepY) * 8, seenAtEnd);
    }

    [Theory]
    [InlineData(20, 20, 8)]    // diagonal: no main direction
    [InlineData(1, 0, 200)]    // far but slow
    [InlineData(5, 0, 4)]      // quick but short
    public void AFlickWithoutADirectionSpeedOrLengthFails(float stepX, float stepY, int frames)
    {
        // At 60 frames a second the second case moves 60 px/s, against 1800 px/s in the passing
        // flicks. The third moves at 300 px/s but covers 20 px.
        var rec = new Recorder(new SwipeGestureRecognizer { MinimumDistanceUnits = 1f });
        Track(new Vector2(900, 500), new Vector2(stepX, stepY), frames, 0);
        Assert.Equal(new[] { GestureState.Failed }, rec.States);
    }

    /// <summary>
    /// A hit target with a plain pixel rectangle, which lets the View test run without a camera or
    /// colliders.
    /// </summary>
    sealed class Box : Component, IScreenHitTarget
    {
        public Rect Rect;
        public bool ContainsScreenPoint(Vector2 p) => Rect.Contains(p);
    }

    [Fact]
    public void ARecognizerOnlySeesFingersLandingOnItsAreaOrObject()
    {
        var toy = new GameObject("toy");
        toy.AddComponent<Box>().Rect = new Rect(100, 100, 50, 50);
        var onToy = new Recorder(new TapGestureRecognizer { View = toy });
        var onBar = new Recorder(new TapGestureRecognizer { Area = new Rect(0, 900, 1920, 180) });
        Track(new Vector2(120, 120), Vector2.Zero, 0, 1);
        Track(new Vector2(500, 950), Vector2.Zero, 0, 1);
        // The third track lands where the first did, but the object is now inactive and must not
        // be hit. One Ended per recorder also shows that a touch landing elsewhere reports
        // nothing, not even Failed.
        toy.SetActive(false);
        Track(new Vector2(120, 120), Vector2.Zero, 0, 1);
        Assert.Equal(new[] { GestureState.Ended }, onToy.States);
        Assert.Equal(new[] { GestureState.Ended }, onBar.States);
    }

    [Fact]
    public void ARemovedRecognizerHearsNothingMore()
    {
        var tap = new TapGestureRecognizer();
        var rec = new Recorder(tap);
        // Recorder has already added the recognizer. Its handler stays subscribed, so a report
        // made by the removal itself would be caught too.
        GestureService.Current.RemoveGesture(tap);
        Track(new Vector2(10, 10), Vector2.Zero, 0, 1);
        Assert.Empty(rec.States);
    }

    [Theory]
    [InlineData(960, 540, true)]    // the middle of the screen shows the world origin, inside the box
    [InlineData(1060, 540, true)]   // 1 unit right (100 px per unit): the child's collider
    [InlineData(960, 400, false)]   // 1.4 units up: clear of both
    public void AWorldObjectIsTappedWhereAScreenCameraSeesOneOfItsColliders(float x, float y, bool tapped)
    {
        var camera = new GameObject("camera").AddComponent<Engine.Graphics.Camera>();
        camera.OrthographicSize = 5.4f;   // 1080 px over 10.8 units
        camera.Transform.Position = new Vector3(0, 0, -10);
        var toy = new GameObject("toy");
        toy.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(1, 1);
        var part = new GameObject("part");
        part.Transform.SetParent(toy.Transform, false);
        // Puts the circle's centre at world x = 1, which is pixel 1060. The parent's box ends at x
        // = 0.5, so that tap can succeed only if colliders on children count for the View.
        part.Transform.LocalPosition = new Vector3(1, 0, 0);
        part.AddComponent<Engine.Physics.CircleCollider2D>().Radius = 0.3f;
        var rec = new Recorder(new TapGestureRecognizer { View = toy });

        Track(new Vector2(x, y), Vector2.Zero, 0, 1);

        Assert.Equal(tapped ? new[] { GestureState.Ended } : Array.Empty<GestureState>(), rec.States);
    }
}
