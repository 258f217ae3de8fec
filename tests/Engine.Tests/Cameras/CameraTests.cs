/*
 * Checks how virtual cameras, their extensions and a brain combine to place a real camera and set
 * its lens. The constructor puts a brain and a lens with a fixed aspect on one object, and the
 * tests then add virtual cameras beside it. State is set first, PlayerLoop.Step lets the brain
 * pick a camera and apply it, and the result is read from brain.Output, the lens or the transform.
 * Two tests query a confiner or a target group directly, with no loop step. Expected positions
 * rest on the aspect of 2: a view reaches 2 x size sideways and 1 x size up and down from its
 * centre.
 */
using System.Numerics;
using Engine.Cameras;

namespace Engine.Tests.Cameras;

sealed class TestLens : Component, ICameraTarget
{
    public float OrthographicSize { get; set; }
    public float Aspect => 2f;
}

public class CameraTests : WorldTest
{
    const float Frame = 0.05f;
    readonly CameraBrain brain;
    readonly TestLens lens;

    /// <summary>
    /// The cut blend makes a camera switch show in full after a single step, which the tests that
    /// check exact positions right after a switch depend on. The blending test replaces it.
    /// </summary>
    public CameraTests()
    {
        var main = new GameObject("Main Camera");
        main.Transform.Position = new Vector3(0, 0, -10);
        lens = main.AddComponent<TestLens>();
        brain = main.AddComponent<CameraBrain>();
        brain.DefaultBlend = CameraBlend.Cut;
    }

    /// <summary>
    /// Builds an enabled virtual camera that competes for the brain from the next step on. With the
    /// default size of 5 and the lens aspect of 2 its view is 20 x 10.
    /// </summary>
    static VirtualCamera Cam(string name, int priority, Vector2 at, float size = 5)
    {
        var vc = new GameObject(name).AddComponent<VirtualCamera>();
        vc.Priority = priority;
        vc.OrthographicSize = size;
        vc.Transform.Position = at.ToVector3(-10);
        return vc;
    }

    [Fact]
    public void TheHighestPriorityEnabledCameraDrivesTheRealCamera()
    {
        var start = Cam("Start", 1, new Vector2(1, 1), 4);
        var pan = Cam("Pan", 5, new Vector2(20, 3), 6);
        PlayerLoop.Step(Frame);
        Assert.Same(pan, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(20, 3, -10), brain.Transform.Position);
        Assert.Equal(6, lens.OrthographicSize);

        // Dropping from 5 to 0 puts this camera below the other one's 1, so the next step must
        // hand control back without anything being disabled.
        pan.Priority = 0;
        PlayerLoop.Step(Frame);
        Assert.Same(start, brain.ActiveVirtualCamera);
        Assert.Equal(4, lens.OrthographicSize);

        var follow = Cam("Follow", 12, new Vector2(-5, 0));
        // Disabled before the first step that could see it, so its winning priority of 12 must
        // count for nothing until it is enabled.
        follow.Enabled = false;
        PlayerLoop.Step(Frame);
        Assert.Same(start, brain.ActiveVirtualCamera);
        follow.Enabled = true;
        PlayerLoop.Step(Frame);
        Assert.Same(follow, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void TheBrainDrivesTheEngineCameraOnItsObject()
    {
        // A second brain beside the fixture's, this one paired with the engine camera. The virtual
        // camera stands at z -10 while the expected z is 0, this object's own depth, so the brain
        // must leave depth alone.
        var main = new GameObject("Graphics Camera");
        var camera = main.AddComponent<Engine.Graphics.Camera>();
        camera.Aspect = 2;
        var graphicsBrain = main.AddComponent<CameraBrain>();
        graphicsBrain.DefaultBlend = CameraBlend.Cut;
        var cam = Cam("Pan", 5, new Vector2(1, 1), 2);
        cam.GameObject.AddComponent<Confiner2D>().SetBoundingShape(Box);

        PlayerLoop.Step(Frame);

        Assert.Equal(2, camera.OrthographicSize);
        Assert.Equal(new Vector3(4, 2, 0), main.Transform.Position);    // its 8 x 4 view kept in the box by the camera's own aspect
    }

    [Fact]
    public void AmongEqualPrioritiesTheLastEnabledWins()
    {
        var a = Cam("A", 3, Vector2.Zero);
        var b = Cam("B", 3, Vector2.One);
        PlayerLoop.Step(Frame);
        Assert.Same(b, brain.ActiveVirtualCamera);
        // Switching off and on with no step between must still move this camera behind the other
        // in enabling order, which breaks the tie in its favour.
        a.Enabled = false;
        a.Enabled = true;
        PlayerLoop.Step(Frame);
        Assert.Same(a, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void ASwitchBlendsFromTheOldViewToTheNewOverTheBlendTime()
    {
        // The blend time is counted from the switch frame, which shows progress 0. Ten more steps
        // of 0.05 s give 0.5, so x is halfway from 0 to 10 and size halfway from 4 to 8.
        brain.DefaultBlend = new CameraBlend(BlendStyle.Linear, 1f);
        var first = Cam("First", 1, new Vector2(0, 0), 4);
        PlayerLoop.Step(Frame);
        Cam("Second", 2, new Vector2(10, 0), 8);
        PlayerLoop.Step(Frame);               // switch frame: still the old view
        for (int i = 0; i < 10; i++) PlayerLoop.Step(Frame);   // 0.5 s into the blend

        Assert.True(brain.IsBlending);
        Assert.Equal(5f, brain.Output.Position.X, 3);
        Assert.Equal(6f, lens.OrthographicSize, 3);

        // Twelve steps bring the blend to 1.1 s, a margin past its 1 s end, so rounding in the
        // summed frame times cannot leave it unfinished.
        for (int i = 0; i < 12; i++) PlayerLoop.Step(Frame);
        Assert.False(brain.IsBlending);
        Assert.Equal(10f, brain.Output.Position.X, 4);
    }

    /// <summary>
    /// A 20 x 10 rectangle with one corner at the origin, which keeps the expected limits easy to
    /// work out: a view of size 2 may have its centre at x 4 to 16 and y 2 to 8.
    /// </summary>
    static readonly Vector2[] Box = { new(0, 0), new(0, 10), new(20, 10), new(20, 0) };

    /// <summary>
    /// Columns are the wanted centre, the size, then the expected centre. For size 3 the half view
    /// is 6 x 3, so y 9 is held to 10 - 3 = 7 while x 10 already fits. For size 8 it is 16 x 8, too
    /// large on both axes, which gives the middle (10, 5).
    /// </summary>
    [Theory]
    [InlineData(10, 5, 2, 10, 5)]      // already inside
    [InlineData(1, 1, 2, 4, 2)]        // view of 8 x 4 pushed off the lower-left corner
    [InlineData(30, -5, 2, 16, 2)]
    [InlineData(10, 9, 3, 10, 7)]
    [InlineData(3, 3, 8, 10, 5)]       // view larger than the box: centred
    public void TheConfinerKeepsTheWholeViewInsideTheShape(float x, float y, float size, float ex, float ey)
    {
        var confiner = new GameObject("Bounds").AddComponent<Confiner2D>();
        confiner.SetBoundingShape(Box);
        // The second argument is half the view's width and height, not the full extent.
        var confined = confiner.Confine(new Vector2(x, y), new Vector2(size * 2, size));
        Assert.Equal(ex, confined.X, 3);
        Assert.Equal(ey, confined.Y, 3);
    }

    [Fact]
    public void AConfinedCamerasViewStaysInsideASlantedShape()
    {
        // Points inside satisfy |x| / 20 + |y| / 10 <= 1. Fitting a half view of 2 x 1 tightens
        // the limit for the centre to 0.8, and the wanted (18, 8) gives 1.7. The nearest allowed
        // centre is (14.4, 0.8).
        var diamond = new[] { new Vector2(0, -10), new Vector2(20, 0), new Vector2(0, 10), new Vector2(-20, 0) };
        var cam = Cam("Pan", 5, new Vector2(18, 8), 1);
        cam.GameObject.AddComponent<Confiner2D>().SetBoundingShape(diamond);

        PlayerLoop.Step(Frame);

        var c = brain.Output.Position;
        var h = new Vector2(2, 1);
        // The diamond is convex, so four corners inside prove that the whole view is. The 0.0001
        // allows for float rounding.
        foreach (var corner in new[] { c - h, c + h, new Vector2(c.X - h.X, c.Y + h.Y), new Vector2(c.X + h.X, c.Y - h.Y) })
            Assert.True(MathF.Abs(corner.X) / 20 + MathF.Abs(corner.Y) / 10 <= 1.0001f, $"corner {corner} leaves the diamond");
        // Without this check a confiner that simply jumped to the middle of the shape would pass.
        Assert.True(c.X > 5, "the view should stay as near the wanted point as it can");
    }

    [Fact]
    public void TheConfinerReadsAColliderShapeAgainWhenItsCacheIsInvalidated()
    {
        var bounds = new GameObject("Play Bounds");
        bounds.Transform.Position = new Vector3(100, 0, 0);
        var collider = bounds.AddComponent<Engine.Physics.PolygonCollider2D>();
        collider.Points = Box;
        var cam = Cam("Follow", 12, new Vector2(0, 0), 2);
        var confiner = cam.GameObject.AddComponent<Confiner2D>();
        confiner.BoundingShape2D = collider;

        PlayerLoop.Step(Frame);
        Assert.Equal(new Vector2(104, 2), brain.Output.Position);   // the collider's points are local to its object

        // Doubling the points makes the world shape 100 to 140 by 0 to 20, but the confiner must
        // go on using the 20 x 10 one, which limits the centre to (116, 8).
        collider.Points = Box.Select(p => p * 2).ToArray();
        cam.Transform.Position = new Vector3(200, 50, -10);
        PlayerLoop.Step(Frame);
        Assert.Equal(new Vector2(116, 8), brain.Output.Position);   // old shape until told

        confiner.InvalidateCache();
        // The wanted point is the same as before, so the move to (136, 18) can only come from the
        // newly read shape.
        cam.Transform.Position = new Vector3(200, 50, -10);
        PlayerLoop.Step(Frame);
        Assert.Equal(new Vector2(136, 18), brain.Output.Position);
    }

    [Fact]
    public void FramingFitsTheGroupWithinItsSizeLimits()
    {
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        var hero = new GameObject("Hero").Transform;
        var toy = new GameObject("Toy").Transform;
        toy.Position = new Vector3(20, 0, 0);
        // A radius of 0 makes the members plain points, so the group is exactly as wide as the
        // distance between them.
        group.AddMember(hero, 1, 0);
        group.AddMember(toy, 1, 0);
        var cam = Cam("Follow", 12, Vector2.Zero);
        cam.Follow = group.Transform;
        var framing = cam.GameObject.AddComponent<GroupFraming>();
        // At 1 the group is to fill the view: half of its width of 20, divided by the aspect of 2,
        // gives the size of 5 that the maximum then cuts.
        framing.FramingSize = 1;
        framing.MinimumOrthoSize = 3;
        framing.MaximumOrthoSize = 4;

        PlayerLoop.Step(Frame);
        Assert.Equal(4, lens.OrthographicSize, 4);        // 20 wide at aspect 2 wants 5, held to 4
        Assert.Equal(new Vector2(10, 0), brain.Output.Position);

        toy.Position = new Vector3(2, 0, 0);
        PlayerLoop.Step(Frame);
        Assert.Equal(3, lens.OrthographicSize, 4);        // wants 0.5, held to 3
    }

    [Fact]
    public void AMemberCountsByItsWeight()
    {
        var group = new GameObject("Group").AddComponent<TargetGroup>();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(10, 0, 0);
        group.AddMember(a, 1, 1);
        group.AddMember(b, 0, 1);
        // With weight 0 the second member adds nothing, neither its position nor its radius, so
        // only the unit box round the first is left.
        Assert.Equal(Rect.MinMaxRect(-1, -1, 1, 1), group.BoundingBox);

        // FindMember returns an index into Targets, or -1 for a transform that is not a member, so
        // index with it only while the member is present. The box reflects the new weight without
        // a loop step.
        group.Targets[group.FindMember(b)].Weight = 0.5f;
        // b is drawn halfway to the weighted centre (10/3): at 6.67, its radius halved.
        var box = group.BoundingBox;
        Assert.Equal(-1f, box.XMin, 4);
        Assert.Equal(20f / 3 + 0.5f, box.XMax, 4);

        group.RemoveMember(a);
        Assert.Equal(-1, group.FindMember(a));
    }

    [Fact]
    public void TheCameraIgnoresMovesInsideTheDeadZoneAndCatchesUpWithDamping()
    {
        var hero = new GameObject("Hero").Transform;
        var cam = Cam("Follow", 12, Vector2.Zero, 5);
        cam.Follow = hero;
        cam.DeadZone = new Vector2(0.2f, 0.2f);    // 2 units each way across at size 5 and aspect 2
        cam.Damping = new Vector2(0.5f, 0.5f);
        // Settles the camera on the hero at the origin, so the later moves are measured from a
        // known rest position.
        PlayerLoop.Step(Frame);

        hero.Position = new Vector3(1.5f, 0, 0);
        PlayerLoop.Run(5, Frame);
        Assert.Equal(0f, brain.Output.Position.X, 4);

        hero.Position = new Vector3(12, 0, 0);
        PlayerLoop.Step(Frame);
        float afterOne = brain.Output.Position.X;
        // Wide bounds on purpose: they only show that damping has moved the camera part of the
        // way, neither staying put nor arriving at once.
        Assert.InRange(afterOne, 0.1f, 9.9f);
        PlayerLoop.Run(40, Frame);
        Assert.Equal(10f, brain.Output.Position.X, 2);   // stops at the dead zone's edge
    }

    [Fact]
    public void AnImpulseShakesListeningCamerasAndDiesAway()
    {
        var cam = Cam("Cam", 1, Vector2.Zero);
        cam.GameObject.AddComponent<ImpulseListener>();
        var source = new GameObject("Bomb").AddComponent<ImpulseSource>();
        source.Duration = 0.5f;
        PlayerLoop.Step(Frame);

        source.GenerateImpulse(new Vector2(0, -1));
        // Collects several frames because a shake may be near zero in any single one; the largest
        // offset is what counts.
        var offsets = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            PlayerLoop.Step(Frame);
            offsets.Add(brain.Output.Position.Length());
        }
        Assert.True(offsets.Max() > 0.2f);
        // Eighteen steps make 0.9 s, well past the 0.5 s duration. Both the brain's output and the
        // camera's own state must then be exactly zero, with no drift left behind.
        PlayerLoop.Run(10, Frame);
        Assert.Equal(Vector2.Zero, brain.Output.Position);
        Assert.Equal(Vector2.Zero, cam.State.Position);
    }

    [Fact]
    public void AnImpulseWithARadiusDoesNotReachFarCameras()
    {
        var cam = Cam("Cam", 1, new Vector2(50, 0));
        cam.GameObject.AddComponent<ImpulseListener>();
        var source = new GameObject("Bomb").AddComponent<ImpulseSource>();
        // The source stands at the origin and the camera 50 units away, five times the radius, so
        // not even a faded shake may arrive.
        source.Radius = 10;
        PlayerLoop.Step(Frame);
        source.GenerateImpulse(new Vector2(0, -1));
        PlayerLoop.Run(3, Frame);
        Assert.Equal(new Vector2(50, 0), brain.Output.Position);
    }
}
