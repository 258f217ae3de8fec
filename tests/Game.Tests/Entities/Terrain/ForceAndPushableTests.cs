/*
 * Checks how ApplyForceScript overwrites an entity's velocity, and how a SimplePushable is carried
 * or blocked when a CharacterController2D moves into it. The force tests call Activate() and
 * Release() directly and run no physics step, so gravity cannot alter the velocities they compare.
 * The pushable tests do run one step after placing their colliders, then call the mover or the
 * push methods by hand. PlainBody() builds the bodies for both halves, and Pushable() adds the
 * controller and push component to it.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities.Terrain;

/// <summary>The force component's push and the pushable a raycast mover carries and squashes.</summary>
public class ForceAndPushableTests : EntityTest
{
    /// <summary>An entity that only keeps a velocity.</summary>
    sealed class Body : EntityScript { }

    static Body PlainBody(Vector2 centre, Action<GameObject> setup = null) =>
        Thing("body", centre, new Vector2(0.8f, 0.8f), go =>
        {
            // The extra components go on before Body, so they are already on the object when the
            // entity itself is added. Keep this order when adding a setup.
            setup?.Invoke(go);
            go.AddComponent<Body>();
        }).GetComponent<Body>();

    /// <summary>
    /// The force replaces speed instead of adding to it: 4 across on a target moving at 2 gives 4,
    /// not 6. A zero component means the axis is left alone, not that it is stopped.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, false, 2f, -5f, 2f, 300f)]     // upwards only: the speed across is kept
    [InlineData(4f, 0f, false, 2f, -5f, 4f, -5f)]        // across only: the vertical speed is kept
    [InlineData(4f, 6f, false, 2f, -5f, 4f, 6f)]
    [InlineData(4f, 6f, true, 2f, -5f, 4f, -6f)]         // floating down: a falling target is pushed down
    [InlineData(4f, 6f, true, 2f, 5f, 4f, 5f)]           // and a rising one keeps its vertical speed
    public void PushSetsTheTargetsSpeedOnTheAxesTheForceHas(float fx, float fy, bool floatDown, float vx, float vy, float ex, float ey)
    {
        var pusher = PlainBody(new Vector2(0f, 5f), go => go.AddComponent<ApplyForceScript>());
        var force = pusher.GetComponent<ApplyForceScript>();
        force.force = new Vector2(fx, fy);
        force.floatDown = floatDown;
        int activations = 0;
        // The counter shows that one call to Activate() reports one activation, whichever axes
        // were changed.
        force.OnActivate = () => activations++;
        var target = PlainBody(new Vector2(3f, 5f));
        target.SetVelocity(new Vector2(vx, vy));

        force.Activate(target);

        Assert.Equal(new Vector2(ex, ey), target.Velocity());
        Assert.Equal(1, activations);
    }

    [Fact]
    public void DefaultForceThrowsStraightUpAtThreeHundred()
    {
        // No field is set here, so the result shows the component's defaults: nothing across,
        // which keeps the target's 2, and 300 upwards.
        var force = PlainBody(new Vector2(0f, 5f), go => go.AddComponent<ApplyForceScript>()).GetComponent<ApplyForceScript>();
        var target = PlainBody(new Vector2(3f, 5f));
        target.SetVelocity(new Vector2(2f, 0f));
        force.Activate(target);
        Assert.Equal(new Vector2(2f, 300f), target.Velocity());
    }

    [Fact]
    public void PushOnItselfMovesItsOwnEntityAndAGroundedOneOnlyWhileItStandsOnGround()
    {
        var own = PlainBody(new Vector2(0f, 5f), go => go.AddComponent<ApplyForceScript>());
        var force = own.GetComponent<ApplyForceScript>();
        var other = PlainBody(new Vector2(3f, 5f));
        force.applyToSelf = true;
        // With applyToSelf on, the entity passed in is ignored and the one carrying the component
        // gets the push.
        force.Activate(other);
        Assert.Equal(new Vector2(0f, 300f), own.Velocity());
        Assert.Equal(Vector2.Zero, other.Velocity());

        force.applyToSelf = false;
        force.mustBeGrounded = true;
        int activations = 0;
        force.OnActivate = () => activations++;
        // The ground check reads the entity that carries the force, not the target: only its flag
        // changes between the two calls. A refused push leaves the target's velocity alone and
        // does not call OnActivate either.
        own.isGrounded = false;
        force.Activate(other);
        Assert.Equal((Vector2.Zero, 0), (other.Velocity(), activations));
        own.isGrounded = true;
        force.Activate(other);
        Assert.Equal((new Vector2(0f, 300f), 1), (other.Velocity(), activations));
    }

    [Fact]
    public void ReleaseCallsItsReleaseCallback()
    {
        var force = PlainBody(new Vector2(0f, 5f), go => go.AddComponent<ApplyForceScript>()).GetComponent<ApplyForceScript>();
        int releases = 0;
        force.OnRelease = () => releases++;
        force.Release();
        Assert.Equal(1, releases);
    }

    /// <summary>A pusher 2 wide with its top at y 1, moving others on the enemies' layer.</summary>
    static CharacterController2D Platform(float top = 1f) =>
        Mover(new Vector2(0f, top - 0.25f), new Vector2(2f, 0.5f), go =>
        {
            // The box is 0.5 high, so a centre 0.25 below the wanted top puts its upper face
            // exactly there. Others are moved only because MoveOthers is on, and PushMask limits
            // which layers are affected.
            var mover = go.GetComponent<CharacterController2D>();
            mover.MoveOthers = true;
            mover.PushMask = Layers.EnemyMask;
        });

    /// <summary>A pushable entity 0.8 wide and high with its bottom at the height.</summary>
    static Body Pushable(float bottom, float x = 0f) =>
        PlainBody(new Vector2(x, bottom + 0.4f), go =>
        {
            // The body needs a controller of its own, with a mask for what stops it, because a
            // push has to find out whether the way is free.
            go.AddComponent<CharacterController2D>().platformMask = Layers.DefaultMask;
            go.AddComponent<SimplePushable>();
        });

    [Fact]
    public void PushableOnARisingPlatformRidesUpWithItStandingOnIt()
    {
        var platform = Platform();
        // Over the platform's right end, where one of its rays meets it: each ray that meets a rider pushes it.
        var rider = Pushable(1.01f, 0.9f);
        Steps(1);
        // Read after the first step, so any small settling from the 0.01 gap above the platform is
        // not counted as part of the ride.
        float before = rider.Transform.Position.Y;

        // The argument is a displacement for this one call, not a speed, so the rider must end up
        // 0.1 higher.
        platform.move(new Vector3(0f, 0.1f, 0f), true);

        Near(before + 0.1f, rider.Transform.Position.Y);
        Assert.True(rider.isGrounded);
        Assert.True(rider.GetComponent<SimplePushable>().PushedThisFrame);
        // The rider's velocity is the displacement divided by the frame time: with a frame of 0.02
        // s, 0.1 units would give 5 units per second.
        Near(0.1f / Time.DeltaTime, rider.Velocity().Y, 0.5f);
    }

    [Fact]
    public void PushablePressedDownOntoTheFloorByADescendingPusherAnswersItIsBlocked()
    {
        Block(-5f, -1f, 10f, 1f);
        var rider = Pushable(0.01f);
        var pushable = rider.GetComponent<SimplePushable>();
        Steps(1);
        // Let the body settle onto the floor.
        rider.forceMove(new Vector2(0f, -0.1f));

        // True means the push was blocked. The floor stops the downward one, while the same
        // distance upwards is free and answers false.
        Assert.True(pushable.OnPush_y(new Vector2(0f, -0.1f), false));
        Assert.False(pushable.OnPush_y(new Vector2(0f, 0.1f), true));
    }

    [Fact]
    public void PushableShovedSidewaysIntoAWallAnswersItIsBlocked()
    {
        Block(-5f, -1f, 10f, 1f);
        // The wall's face is at x 0.45 and the body's right side at 0.4, a gap of only 0.05.
        Block(0.45f, 0f, 1f, 3f);
        var rider = Pushable(0.01f);
        var pushable = rider.GetComponent<SimplePushable>();
        Steps(1);

        Assert.False(pushable.OnPush_x(-0.1f));
        // The gap is at most 0.15 after the push to the left, so 0.2 runs into the wall. The
        // blocked push still marks the body as pushed this frame.
        Assert.True(pushable.OnPush_x(0.2f));
        Assert.True(pushable.PushedThisFrame);
    }
}
