/*
 * Checks the velocity changes that MoveScript asks for and the contacts that MechanicOverlap
 * reports. Mover and Detector build a toy and run one frame; the tests then mostly call GetForce,
 * CastCollider or CastRay themselves, so each call can be judged alone. GetForce returns a change
 * of velocity for one step, and it also advances waits and turns patrols. Detection results arrive
 * through callbacks, which the tests collect in lists.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities;

public class MovementAndDetectionTests : EntityTest
{
    /// <summary>An airborne entity with a constant-speed movement component (no ground needed, no patrol).</summary>
    EntityScript Mover(Vector2 speed, Facing facing, Action<MoveScript> setup = null)
    {
        // The object stays inactive until this setup has run, so the movement values are in place
        // before either script wakes.
        var go = Thing("toy", Vector2.Zero, Vector2.One, g =>
        {
            var move = g.AddComponent<MoveScript>();
            move.moveSpeed = speed;
            move.isConstantVelocity = true;
            setup?.Invoke(move);
            var e = g.AddComponent<EntityScript>();
            e.currentFacing = facing;
        });
        // No level state is announced here; the entity is still at rest after this frame, which
        // the tests of the first force rely on.
        Steps(1);
        return go.GetComponent<EntityScript>();
    }

    [Fact]
    public void AnEntityAtRestFacingRightGetsItsWholeSpeedInItsFirstStep()
    {
        var entity = Mover(new Vector2(2, 0), Facing.right);
        // From rest the change equals the full speed: there is no gradual acceleration.
        Assert.Equal(new Vector2(2, 0), entity.myMS.GetForce());
    }

    /// <summary>
    /// The velocity runs 5, 3, 1, 2, 2, 2. While it is above the target of 2, the whole speed is
    /// taken off, even when that overshoots to 1; the next step adds just the missing 1.
    /// </summary>
    [Fact]
    public void AnEntityFasterThanItsSpeedIsBroughtDownByTheSpeedThenToppedUp()
    {
        var entity = Mover(new Vector2(2, 0), Facing.right);
        entity.SetVelocity(new Vector2(5, 0));
        var changes = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            var change = entity.myMS.GetForce().X;
            changes.Add(change);
            // GetForce only reports the change, so it is applied here for the next call to see the
            // new velocity.
            entity.AdjustVelocity(new Vector2(change, 0));
        }
        Assert.Equal(new[] { -2f, -2f, 1f, 0f, 0f }, changes);
    }

    /// <summary>
    /// An activated speed of 0 means none was given, and the normal speed of 2 stays in force; 4
    /// replaces it. The entity is at rest, so the force equals the speed chosen.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(4f, 4f)]
    public void OnceActivatedTheActivatedSpeedCountsUnlessItIsZero(float activated, float expected)
    {
        var entity = Mover(new Vector2(2, 0), Facing.right, m => m.activatedSpeed = new Vector2(activated, 0));
        entity.isActivated = true;
        Assert.Equal(expected, entity.myMS.GetForce().X);
    }

    /// <summary>
    /// A wall turns the walker with no wait. At a ledge the wait starts at 0.5 and the same call
    /// already takes off one step of 0.02, leaving 0.48.
    /// </summary>
    [Theory]
    [InlineData("wall", 0f)]
    [InlineData("ledge", 0.48f)]   // the step that starts the pause already counts
    public void APatrolTurnsAtAWallAtOnceAndPausesAtALedge(string what, float expectedWait)
    {
        Block(-5, -1, 8, 1);                          // floor ends at x = 3
        if (what == "wall") Block(3f, 0, 1, 2);       // ... or a wall stands there
        var walker = Walker(2.45f, 0, Facing.right);
        walker.myMS.timeToWait = 0.5f;
        Steps(1);
        StartPlay();
        Steps(1);
        // Remove the entity's own ledge turn, so the patrol's tests are the ones seen.
        walker.myMS.flipOnEdge = what == "wall";

        var force = Vector2.Zero;
        // Stops at the call that turns the patrol, so force holds that call's result. The limit of
        // 20 lets a patrol that never turns fail the assertion below instead of looping forever.
        for (int i = 0; i < 20 && walker.myMS.isPositiveDir; i++)
        {
            // No physics step runs inside this loop, so both ground flags are set by hand before
            // each call.
            walker.isGrounded = walker.prevGrounded = true;
            force = walker.myMS.GetForce();
        }

        Assert.False(walker.myMS.isPositiveDir);
        Near(expectedWait, walker.myMS.currentTimeToWait);
        if (what == "wall") Assert.Equal(Facing.left, walker.currentFacing);
        // Only the ledge row tests the force: the call that begins the pause must return none.
        Assert.Equal(Vector2.Zero, expectedWait > 0 ? force : Vector2.Zero);
    }

    [Fact]
    public void ADownwardPatrolTurnsUpAtTheWorldsFloor()
    {
        var flier = Mover(new Vector2(0, 1), Facing.down, m => m.isPatrolling = true);
        flier.gravityEnabled = false;
        // Just below y = 0 while heading down, so a single call is enough to turn it, with no
        // ground or wall involved.
        flier.Transform.Position = new Vector3(3, -0.1f, 0);
        flier.myMS.isPositiveDir = false;

        flier.myMS.GetForce();

        Assert.Equal(Facing.up, flier.currentFacing);
        Assert.True(flier.myMS.isPositiveDir);
    }

    /// <summary>
    /// Ten calls would normally use up 0.2 of the wait. During the push they return no force and
    /// leave it at 0.5; once ResetOriginPoint ends the push, the next call brings it to 0.48.
    /// </summary>
    [Fact]
    public void AWaitDoesNotRunDownWhileAPushIsUnderWay()
    {
        var entity = Mover(new Vector2(2, 0), Facing.right);
        entity.myMS.currentTimeToWait = 0.5f;
        entity.myMS.ForceApplied(new Vector2(3, 0));
        for (int i = 0; i < 10; i++) Assert.Equal(Vector2.Zero, entity.myMS.GetForce());
        Assert.Equal(0.5f, entity.myMS.currentTimeToWait);

        entity.myMS.ResetOriginPoint();
        entity.myMS.GetForce();
        Near(0.48f, entity.myMS.currentTimeToWait);
    }

    [Fact]
    public void AfterABoostRunsOutTheMarkerMultiplierIsZeroEveryStepAndTheBoostedSpeedStays()
    {
        var walker = Walker(0, 0, Facing.right);
        Steps(1);
        // Half as much speed again and a marker multiplier of 3, for 0.2 seconds, which is ten
        // steps.
        walker.myMS.TimedSpeedAdjustment(0.5f, 3f, 0.2f);
        Assert.Equal(3f, walker.MyMagicMarker.FlatScoreMultiplier);
        // The boost sets the x speed to the activated speed plus its boost: 0 for a walker without one.
        Assert.Equal(0f, walker.myVelocity.X);

        // Five steps are half the boost; the ten that follow take it past its end.
        Steps(5);
        Near(PlainWalker.WalkSpeed * 1.5f, walker.myMS.moveSpeed.X);
        Steps(10);
        Assert.Equal(0f, walker.MyMagicMarker.FlatScoreMultiplier);
        // A value written from outside lasts only until the next step, which sets it to 0 again.
        walker.MyMagicMarker.FlatScoreMultiplier = 2f;
        Steps(1);
        Assert.Equal(0f, walker.MyMagicMarker.FlatScoreMultiplier);
        Near(PlainWalker.WalkSpeed * 1.5f, walker.myMS.moveSpeed.X);

        // The boosted speed does not end with the timer; this call is what brings the walking
        // speed back.
        walker.myMS.ResetVelocity();
        Near(PlainWalker.WalkSpeed, walker.myMS.moveSpeed.X);
    }

    /// <summary>A toy's detection trigger on a child of its own, the way templates carry it.</summary>
    (EntityScript owner, MechanicOverlap overlap, List<Collider2D> entered) Detector(int targetLayers)
    {
        // The owner is put on Default instead of the usual enemy layer, so its own box is not
        // among the enemies the sensor looks for. The sensor reaches 1.5 to each side of the
        // owner's centre.
        var owner = Thing("toy", Vector2.Zero, Vector2.One, g =>
        {
            var sensor = new GameObject("sensor") { Layer = Layers.TriggerableMechanicNumber };
            sensor.Transform.SetParent(g.Transform, false);
            var shape = sensor.AddComponent<BoxCollider2D>();
            shape.Size = new Vector2(3, 3);
            shape.IsTrigger = true;
            sensor.AddComponent<MechanicOverlap>().LayerMaskTarget = targetLayers;
            g.AddComponent<EntityScript>();
        }, Layers.DefaultNumber).GetComponent<EntityScript>();
        var overlap = owner.GetComponentInChildren<MechanicOverlap>();
        // The owner and the callback are connected before the first step, so no contact can come
        // earlier than the list that records it.
        overlap.myEntity = owner;
        var entered = new List<Collider2D>();
        overlap.HandleTriggerEnter += entered.Add;
        Steps(1);
        return (owner, overlap, entered);
    }

    [Theory]
    [InlineData(true, Layers.EnemyNumber, 1)]
    [InlineData(true, Layers.NPCNumber, 0)]     // outside the target layers
    [InlineData(false, Layers.EnemyNumber, 0)]  // the owner is not in play mode
    public void AContactReachesTheCallbacksOnlyFromTargetLayersWhileTheOwnerPlays(bool playing, int layer, int expected)
    {
        var (owner, _, entered) = Detector(Layers.EnemyMask);
        // Set directly instead of through level events, and before the visitor appears, because
        // the flag has to hold when the contact begins.
        owner.playMode = playing;

        Block(0.5f, 0.5f, 0.5f, 0.5f, layer, "visitor");
        Steps(2);

        // Two steps of lasting contact still give one entry.
        Assert.Equal(expected, entered.Count);
    }

    [Fact]
    public void ACastOfTheDetectionShapeReportsTenOfMoreOverlaps()
    {
        var (_, overlap, _) = Detector(Layers.EnemyMask);
        // The boxes span x = -1 to 0.75, so all twelve lie inside the sensor and only the limit of
        // ten can leave any out.
        for (int i = 0; i < 12; i++) Block(-1 + i * 0.15f, 0, 0.1f, 0.1f, Layers.EnemyNumber, "crowd");
        var reported = new List<RaycastHit2D>();
        overlap.HandleActiveCollisionCheck += reported.Add;

        overlap.CastCollider();

        Assert.Equal(10, reported.Count);
    }

    [Fact]
    public void AProbeRayOfAToyFacingLeftStartsOnItsOtherSide()
    {
        var (owner, overlap, _) = Detector(Layers.EnemyMask);
        overlap.startPosOffset = new Vector3(0.6f, 0, 0);
        var target = Block(-2.2f, -0.5f, 0.5f, 1, Layers.EnemyNumber, "target");
        var reported = new List<RaycastHit2D>();
        overlap.HandleActiveCollisionCheck += reported.Add;

        // Facing has to be set before the cast, since it decides on which side the start offset is
        // applied.
        owner.currentFacing = Facing.left;
        overlap.CastRay(-Vector2.UnitX);   // from x = -0.1, 2.9 long: reaches the target's face at -1.7

        // The ray would run on to x = -3, past the whole target, so the hit does not hang on a
        // rounding margin. The owner's own box is outside the target layers and is not reported.
        Assert.Same(target, Assert.Single(reported).Collider);
    }
}
