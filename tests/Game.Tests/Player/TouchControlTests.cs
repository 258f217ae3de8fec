/*
 * Checks the on-screen controls from the finger to the game's actions: the virtual stick, the
 * swipe zone and the virtual cursor's pictures. Stick tests call its pointer handlers directly,
 * while swipe tests feed raw touches; both then run frames and read the player's axes and buttons,
 * since input reaches the actions only when a frame runs. Cursor tests work on the cursor that the
 * base class built. Pointer positions are in pixels with y growing down the screen, whereas the
 * stick's axis and the canvas count up as positive.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Gameplay = InputConsts.Action.Gameplay;
using CursorType = VirtualCursor.CursorType;

namespace Game.Tests.Player;

/// <summary>The phone controls as "Main" holds them, shown; the stick's radius is 0.5 inch (48 pixels at 96 dots per inch).</summary>
public class TouchControlTests : InputTest
{
    const float Step = 0.02f;                     // seconds a frame, so the 0.05 s swipe window falls between frames
    static readonly Vector2 InZone = new(1500, 500);
    readonly GameObject controls;
    readonly VirtualStick stick;

    public TouchControlTests()
    {
        controls = InputSceneObjects.BuildTouchControls();
        controls.SetActive(true);
        stick = controls.GetComponentInChildren<VirtualStick>();
        Frames(1, Step);
    }

    PointerEventData At(Vector2 p) => new(null) { Position = p };

    (float x, float y) Axes()
    {
        Frames(1, Step);
        return (Player0.GetAxis(Gameplay.X), Player0.GetAxis(Gameplay.Y));
    }

    /// <summary>
    /// Columns are the drag in pixels, then the expected axes. The dead zone is 0.02 x 96 = 1.92
    /// pixels, so 1.5 gives nothing, and 24 / 48 gives 0.5. The drag (-48, 48) is about 67.9 long;
    /// cut to 48 it leaves about 33.9 on each axis, and 33.9 / 48 = 0.7071.
    /// </summary>
    public static TheoryData<float, float, float, float> Drags => new()
    {
        { 0f, 0f, 0f, 0f },           // touched, not moved
        { 1.5f, 0f, 0f, 0f },         // inside the 0.02 inch dead zone
        { 24f, 0f, 0.5f, 0f },        // half the radius to the right
        { 0f, -24f, 0f, 0.5f },       // half the radius up the screen
        { -48f, 48f, -0.7071f, -0.7071f },   // past the rim, down and left: held to the radius
        { 200f, 0f, 1f, 0f },         // far past the rim: full
    };

    [Theory, MemberData(nameof(Drags))]
    public void TheStickSendsItsDeflectionThroughItsCurves(float dx, float dy, float x, float y)
    {
        var start = new Vector2(300, 600);
        stick.OnPointerDown(At(start));
        stick.OnDrag(At(start + new Vector2(dx, dy)));
        var (ax, ay) = Axes();
        Assert.Equal(x, ax, 3);
        Assert.Equal(y, ay, 3);
    }

    [Fact]
    public void DraggingPastTheRimPullsTheAnchorSoTheStickReversesAtOnce()
    {
        var start = new Vector2(300, 600);
        stick.OnPointerDown(At(start));
        stick.OnDrag(At(start + new Vector2(200, 0)));
        // The finger is at x 500 and the anchor follows 48 behind it, to 452. The next drag goes
        // to 440, which is 12 left of the anchor though still 140 right of the first touch, so the
        // axis must turn negative.
        Assert.Equal(start.X + 200 - 48, stick.StartPosition.X, 3);
        stick.OnDrag(At(start + new Vector2(200 - 60, 0)));
        Assert.True(Axes().x < 0f);
    }

    [Fact]
    public void LiftingTheFingerResetsTheStickAndSendsZero()
    {
        stick.OnPointerDown(At(new Vector2(300, 600)));
        stick.OnDrag(At(new Vector2(340, 600)));
        // The stick must be deflected first, or the zero after lifting would prove nothing.
        Assert.True(Axes().x > 0f);
        stick.OnPointerUp(At(new Vector2(340, 600)));
        Assert.Equal(Vector2.Zero, stick.StartPosition);
        Assert.Equal((0f, 0f), Axes());
        Assert.False(stick.StartPositionImage.Enabled);
    }

    [Fact]
    public void AHiddenStickIsResetAndSendsZero()
    {
        stick.OnPointerDown(At(new Vector2(300, 600)));
        stick.OnDrag(At(new Vector2(340, 600)));
        Assert.True(Axes().x > 0f);
        // No pointer-up is sent: hiding the controls under a resting finger must be enough to
        // clear the axis, or the hero would keep running.
        controls.SetActive(false);
        Assert.Equal((0f, 0f), Axes());
    }

    [Fact]
    public void TheDefaultCurvesGiveNothing()
    {
        // Only the x curve is replaced, by that of a newly made stick. The drag is the full 48
        // pixels, so the zero comes from the curve and not from the dead zone.
        stick.StickCurve_x = new VirtualStick().StickCurve_x;
        stick.OnPointerDown(At(new Vector2(300, 600)));
        stick.OnDrag(At(new Vector2(348, 600)));
        Assert.Equal(0f, Axes().x);
    }

    [Fact]
    public void TheMarkersShowOnlyWhileTouched()
    {
        Assert.False(stick.StartPositionImage.Enabled);
        stick.OnPointerDown(At(new Vector2(300, 600)));
        Assert.True(stick.StartPositionImage.Enabled && stick.EndPositionImage.Enabled);
        stick.OnDrag(At(new Vector2(320, 640)));
        Frames(1, Step);
        // The indicator takes the finger's position with y negated, because anchored positions
        // count upwards.
        Assert.Equal(new Vector2(320, -640), stick.EndPositionIndicator.AnchoredPosition);
    }

    // --- the swipe zone: each frame of the touch, what the hero's actions read ---------------

    /// <summary>A touch in the zone moved by the offsets, one per frame, then lifted; the frames in which each action went down.</summary>
    (List<int> jumps, List<int> held, Dictionary<int, List<int>> swipes) Touch(params Vector2[] path)
    {
        // The lists hold frame numbers counted from 0, the first frame of the touch. A press that
        // lasts several frames appears once in jumps or swipes, but once per frame in held.
        var jumps = new List<int>();
        var held = new List<int>();
        var swipes = new Dictionary<int, List<int>> { [Gameplay.GROUNDPOUND] = new(), [Gameplay.SIDESWIPE] = new(), [Gameplay.UPSWIPE] = new() };
        int frame = 0;
        void Read()
        {
            if (Player0.GetButtonDown(Gameplay.INPUT)) jumps.Add(frame);
            if (Player0.GetButton(Gameplay.INPUT)) held.Add(frame);
            foreach (var (action, list) in swipes)
                if (Player0.GetButtonDown(action)) list.Add(frame);
            frame++;
        }
        foreach (var offset in path)
        {
            Feed.SetTouch(1, InZone + offset);
            Frames(1, Step);
            Read();
        }
        Feed.EndTouch(1);
        // Four more frames are read after the lift, because a quick tap is only known to be a tap
        // once the finger is gone, and its press and release come later still.
        for (int i = 0; i < 4; i++)
        {
            Frames(1, Step);
            Read();
        }
        return (jumps, held, swipes);
    }

    static Vector2[] Still(int frames) => Enumerable.Repeat(Vector2.Zero, frames).ToArray();

    [Fact]
    public void AQuickTapIsOneJumpPress()
    {
        // Two frames are 0.04 s, inside the 0.05 s window. The single entry in held shows that the
        // jump is let go after one frame.
        var (jumps, held, swipes) = Touch(Still(2));
        Assert.Single(jumps);
        Assert.Single(held);
        Assert.All(swipes.Values, Assert.Empty);
    }

    [Fact]
    public void ATouchHeldStillPastTheSwipeTimeHoldsTheJumpUntilReleased()
    {
        var (jumps, held, _) = Touch(Still(12));
        Assert.Single(jumps);
        // The touch covers frames 0 to 11. The jump starts only when the swipe time is over, which
        // costs the first few frames, so at least 8 of the 12 must be held; the limit of 13 leaves
        // a little room for the release.
        Assert.True(held.Count >= 8, $"held {held.Count} frames");
        Assert.True(held.Max() <= 13);
    }

    /// <summary>
    /// The diagonal rows move equally far on both axes, so they fix the tie: the vertical action is
    /// sent, not the side swipe.
    /// </summary>
    public static TheoryData<float, float, int> Swipes => new()
    {
        { 30f, 0f, Gameplay.SIDESWIPE },      // right
        { -30f, 0f, Gameplay.SIDESWIPE },     // left
        { 0f, 30f, Gameplay.GROUNDPOUND },    // down the screen
        { 0f, -30f, Gameplay.UPSWIPE },       // up the screen
        { 20f, -20f, Gameplay.UPSWIPE },      // diagonal: vertical wins
        { -20f, 20f, Gameplay.GROUNDPOUND },
    };

    [Theory, MemberData(nameof(Swipes))]
    public void AQuickSwipeIsOneSwipePressAndNoJump(float dx, float dy, int action)
    {
        var move = new Vector2(dx, dy);
        // The finger rests for two frames so that the touch has begun before it moves, and the
        // move still falls inside the window.
        var (jumps, _, swipes) = Touch(Vector2.Zero, Vector2.Zero, move, move);
        Assert.Empty(jumps);
        Assert.Single(swipes[action]);
        // The sum over the three actions catches a swipe that presses a second action as well.
        Assert.Equal(1, swipes.Values.Sum(l => l.Count));
    }

    [Fact]
    public void ASwipeSeenOnlyAfterTheSwipeTimeSendsNothing()
    {
        var move = new Vector2(40, 0);
        // Began on the second frame; frames 3 and 4 are within 0.05 s of it, frame 5 is past it.
        var (jumps, _, swipes) = Touch(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, move, move);
        // The late move also costs the touch its jump, unlike the touch held still for twelve
        // frames, which does press it.
        Assert.Empty(jumps);
        Assert.All(swipes.Values, Assert.Empty);
    }

    [Fact]
    public void ASwipeRecognizersEndDirectionIsSentOnce()
    {
        var zone = controls.GetComponentInChildren<SwipeHandlingZone>();
        // Sets the field directly, without a touch. The zone uses the value up in one frame: the
        // action goes down, and by the next frame it is up again and the field is null.
        zone.swipeDirection = SwipeDirection.Left;
        Frames(1, Step);
        Assert.True(Player0.GetButtonDown(Gameplay.SIDESWIPE));
        Frames(1, Step);
        Assert.False(Player0.GetButton(Gameplay.SIDESWIPE));
        Assert.Null(zone.swipeDirection);
    }

    // --- the virtual cursor --------------------------------------------------------------

    public static TheoryData<CursorType, string, bool> CursorPictures => new()
    {
        { CursorType.Pen, "pen", true }, { CursorType.Eraser, "eraser", true }, { CursorType.Dropper, "dropper", true },
        { CursorType.Bucket, "bucket", true }, { CursorType.Stamp, "stamp", true }, { CursorType.Grip, "hand", false },
        { CursorType.Move, "move", false }, { CursorType.Rotate, "rotate", false }, { CursorType.Scale, "scale", false },
        { CursorType.Finger, "finger", false }, { CursorType.Arrow, "finger", false },
    };

    /// <summary>
    /// The last column says whether the small arrow is shown beside the picture. The Arrow type has
    /// no picture of its own here and shows the finger.
    /// </summary>
    [Theory, MemberData(nameof(CursorPictures))]
    public void EachToolShowsItsPictureAndTheDrawingToolsTheArrow(CursorType type, string picture, bool arrow)
    {
        var cursor = Input.VirtualCursor;
        Input.ActivateVirtualCursor(true);
        // The finger is the picture in place on activation, so the Finger row asks for what is
        // already shown and passes without a change.
        Assert.Same(cursor.fingerCursor, cursor._CurrentCursor);
        cursor.SetCursorType(type, false);
        Assert.Equal(picture, cursor._CurrentCursor.Name);
        Assert.True(cursor._CurrentCursor.ActiveSelf);
        Assert.Equal(arrow, cursor.arrowCursor.ActiveSelf);
        // Collects the active children apart from the arrow. Exactly one may be left, which proves
        // that the earlier picture was switched off and not just covered.
        var shown = Enumerable.Range(0, cursor.Transform.ChildCount).Select(i => cursor.Transform.GetChild(i).GameObject).Where(g => g.ActiveSelf && g != cursor.arrowCursor).ToList();
        Assert.Equal(new[] { cursor._CurrentCursor }, shown);
    }

    [Fact]
    public void TheSameToolChangesNothingUnlessForced()
    {
        var cursor = Input.VirtualCursor;
        Input.ActivateVirtualCursor(true);
        cursor.SetCursorType(CursorType.Pen, false);
        // Switching the picture off by hand makes a repeated call visible: if the unforced call
        // did its work again, the pen would come back.
        cursor.penCursor.SetActive(false);
        cursor.SetCursorType(CursorType.Pen, false);
        Assert.False(cursor.penCursor.ActiveSelf);
        cursor.SetCursorType(CursorType.Pen, true);
        Assert.True(cursor.penCursor.ActiveSelf);
    }

    [Fact]
    public void TheColourTintsTheThreeFills()
    {
        var cursor = Input.VirtualCursor;
        cursor.SetColor(Color.Red);
        Assert.Equal(Color.Red, cursor.penFill.Color);
        Assert.Equal(Color.Red, cursor.bucketFill.Color);
        Assert.Equal(Color.Red, cursor.dropperFill.Color);
    }

    [Fact]
    public void TheCursorFollowsThePointerThroughTheCameraAndSaysSoWithoutOne()
    {
        var cursor = Input.VirtualCursor;
        Input.ActivateVirtualCursor(true);
        Log.Clear();
        // The error is expected with no frame run in between, so the cursor reacts to the
        // pointer's move itself.
        Input.MouseController.SetPosition(new Vector2(400, 300));
        Assert.Contains("No Camera for virtual mouse", ErrorLines());

        cursor.SetCamera(new GameObject("Camera").AddComponent<Camera>());
        // The expected values imply a 1920 by 1080 screen: 1440 - 960 = 480 to the right, and 540
        // - 270 = 270 upwards, as the pointer's y counts from the top.
        Input.MouseController.SetPosition(new Vector2(1440, 270));
        // A quarter right of the centre and a quarter above it, in canvas units.
        Assert.Equal(new Vector2(480, 270), cursor.GetComponent<RectTransform>().AnchoredPosition);
    }
}
