/*
 * Checks how the character controller turns a requested move into an actual one against walls,
 * slopes, one-way rows and pushable crates. A test builds its blocks first, then a mover, and
 * calls move with the distance wanted; it then reads the position, the returned velocity and the
 * collision state. Blocks are given by their lower left corner, movers by their centre. The
 * controller carries state from one move to the next, such as whether it was grounded, so several
 * tests make a small downward move first to settle the body.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tiles;

namespace Game.Tests.Entities;

public class CharacterControllerTests : EntityTest
{
    /// <summary>
    /// The distance by which the ray origins lie inside the box. A 1 x 1 mover at x = 0 has its
    /// right edge at 0.5 and casts from 0.48, and expected distances are worked out from there.
    /// </summary>
    const float Skin = 0.02f;

    /// <summary>An entity that records what the mover tells it.</summary>
    sealed class Listener : EntityScript
    {
        public readonly List<(bool left, bool right)> Flips = new();
        public int Pushed, Stopped;
        public override void CheckFlipSprite(bool leftSideHit, bool rightSideHit) => Flips.Add((leftSideHit, rightSideHit));
        public override void PushedSomething() => Pushed++;
        public override void StoppedPushing() => Stopped++;
    }

    /// <summary>
    /// Counts the sideways pushes it receives, so that a test can tell one push per move from one
    /// push per ray.
    /// </summary>
    sealed class Crate : Component, iPushable
    {
        public int PushesX;
        public bool OnPush_x(float amount)
        {
            PushesX++;
            return false;
        }
        public bool OnPush_y(Vector2 amount, bool isTop) => false;
        public void OnSquish(Vector2 pushNormal) { }
    }

    /// <summary>A 1 x 1 mover whose box bottom touches the ground at y = 0, grounded after one settling move.</summary>
    CharacterController2D GroundedMover(float x = 0, Action<GameObject> setup = null)
    {
        var mover = Mover(new Vector2(x, 0.5f), Vector2.One, setup);
        mover.move(new Vector3(0, -0.1f, 0), true);
        return mover;
    }

    [Fact]
    public void ABodyRestingOnFlatGroundStaysAndReportsItWasGrounded()
    {
        Block(-5, -1, 10, 1);
        var mover = Mover(new Vector2(0, 0.5f), Vector2.One);

        mover.move(new Vector3(0, -0.2f, 0), true);
        Near(0.5f, mover.Transform.Position.Y);
        Assert.True(mover.collisionState.below);
        Assert.True(mover.collisionState.becameGroundedThisFrame);

        mover.move(new Vector3(0, -0.2f, 0), true);
        Near(0.5f, mover.Transform.Position.Y);
        Assert.True(mover.collisionState.wasGroundedLastFrame);
        Assert.False(mover.collisionState.becameGroundedThisFrame);
        // The second move asked for 0.2 downward and travelled nothing, so the velocity is zero:
        // it reports the distance covered and not the one requested.
        Near(0, mover.velocity.Length());
    }

    [Fact]
    public void AWallAheadClipsTheMoveToItsFaceAndTellsTheEntity()
    {
        // The bottom-right ray origin is at x = 0.5 - skin; the wall's face 1 unit beyond it.
        Block(1.5f - Skin, 0, 1, 3);
        var mover = Mover(new Vector2(0, 0.5f), Vector2.One, go => go.AddComponent<Listener>());

        var velocity = mover.move(new Vector3(3, 0, 0), true);

        // From the ray origin at 0.48 the wall is 1 unit away; taking off the skin leaves 0.98,
        // which brings the box's edge to 1.48, exactly the wall's face. The velocity is those 0.98
        // units over one step and not the 3 that were asked for.
        Near(1 - Skin, mover.Transform.Position.X);
        Near((1 - Skin) / StepSeconds, velocity.X);
        Assert.True(mover.collisionState.right);
        var listener = mover.GetComponent<Listener>();
        Assert.NotEmpty(listener.Flips);
        Assert.All(listener.Flips, f => Assert.Equal((false, true), f));
    }

    [Theory]
    [InlineData("sideways")]
    [InlineData("down")]
    public void OfTwoCollidersOnARayTheNearerOneStopsTheBody(string direction)
    {
        // Faces 0.5 and 0.9 from the ray origins; the farther collider must not pull the body past the nearer.
        CharacterController2D mover;
        if (direction == "sideways")
        {
            Block(0.5f - Skin + 0.5f, 0, 2, 3, name: "near");
            Block(0.5f - Skin + 0.9f, -0.5f, 2, 4, name: "far");
            mover = Mover(new Vector2(0, 0.5f), Vector2.One);
            mover.move(new Vector3(2, 0, 0), true);
            // The near face is at 0.98 and the box's edge starts at 0.5, so it travels 0.48. Going
            // by the far face at 1.38 would carry it 0.4 into the nearer block.
            Near(0.5f - Skin, mover.Transform.Position.X);
        }
        else
        {
            // Here the nearer collider is a one-way platform and the farther one solid ground. The
            // box's bottom falls from 0 to the platform's top at -0.5, so its centre goes from 0.5
            // to 0.
            Block(-3, -0.5f - 0.2f, 6, 0.2f, Layers.OneWayPlatformNumber, "one-way");
            Block(-3, -0.9f - 1, 6, 1, name: "ground");
            mover = Mover(new Vector2(0, Skin + 0.5f - Skin), Vector2.One);
            mover.move(new Vector3(0, -2, 0), true);
            Near(-0.5f + 0.5f, mover.Transform.Position.Y);
            Assert.True(mover.collisionState.below);
        }
    }

    [Theory]
    [InlineData(90f, 0f)]
    [InlineData(30f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(20f, 0.07f)]
    public void TheBottomRaysHitAngleDecidesWallSteepSlopeOrJump(float angle, float dy)
    {
        // The floor ends at 0.45, short of the toe at 0.53, so the slope or wall begins on its own
        // and isn't buried in the floor.
        Block(-5, -1, 5.45f, 1);
        // The slope's toe (or the wall's face) is 0.05 beyond the bottom-right ray origin at x = 0.48.
        const float Toe = 0.5f - Skin + 0.05f;
        if (angle == 90f) Block(Toe, 0, 1, 3);
        else Slope(Toe, 0, angle);
        var mover = GroundedMover();
        float startX = mover.Transform.Position.X, startY = mover.Transform.Position.Y;

        mover.move(new Vector3(0.1f, dy, 0), true);
        float dx = mover.Transform.Position.X - startX, moved = mover.Transform.Position.Y - startY;

        // The cases tell the four data rows apart. At 90 degrees the body covers the 0.05 to the
        // face less the skin, so 0.03. At 20 degrees the sideways move is first scaled by the
        // slope multiplier, and the rise follows from that scaled distance: tan 20 is about 0.364,
        // so 0.1 units across would rise 0.036. The default takes what remains, the 20 degree row
        // with an upward move.
        switch (angle, dy)
        {
            case (90f, _):
                Near(0.05f - Skin, dx);
                Assert.True(mover.collisionState.right);
                break;
            case (30f, _):
                Near(0, dx);   // too steep: the limit is "below 30"
                Assert.False(mover.collisionState.right);
                break;
            case (20f, 0f):
                float expectedX = 0.1f * mover.slopeSpeedMultiplier.Evaluate(20f);
                Near(expectedX, dx);
                Near(MathF.Abs(MathF.Tan(20f * MathF.PI / 180) * expectedX), moved);
                Assert.True(mover.collisionState.below);
                break;
            default:
                // A jump's rise: no slope walking, the delta stays as asked.
                Near(0.1f, dx);
                Near(0.07f, moved);
                break;
        }
    }

    /// <summary>
    /// The data rows run from the top down while world rows count from the bottom up, so the second
    /// line of numbers is row 2. A number is the tile's id plus the firstgid of 1: 1 is the Full
    /// tile, 2 the OneWay tile, and 0 leaves the cell empty.
    /// </summary>
    const string OneWayMap = """
    {
      "type": "map", "version": "1.10", "orientation": "orthogonal", "renderorder": "right-down",
      "infinite": false, "width": 6, "height": 4, "tilewidth": 16, "tileheight": 16,
      "tilesets": [ { "firstgid": 1, "name": "t", "tilecount": 2, "columns": 0, "tilewidth": 16, "tileheight": 16,
                      "tiles": [ { "id": 0, "properties": [ { "name": "collision", "type": "string", "value": "Full" } ] },
                                 { "id": 1, "properties": [ { "name": "collision", "type": "string", "value": "OneWay" } ] } ] } ],
      "layers": [
        { "id": 1, "name": "Terrain", "type": "tilelayer", "width": 6, "height": 4, "x": 0, "y": 0, "opacity": 1, "visible": true,
          "data": [ 0, 0, 0, 0, 0, 0,
                    0, 0, 2, 2, 2, 0,
                    0, 0, 0, 0, 0, 0,
                    1, 1, 1, 1, 1, 1 ] }
      ]
    }
    """;

    /// <summary>A 6 x 4 section: solid ground in row 0 (top at y = 1), a one-way row in cells 2..4 of row 2 (y 2 to 3).</summary>
    void LoadOneWaySection()
    {
        // The loader takes a path, so the map has to be written to disk first. A failed load stops
        // the test here with the loader's own error instead of showing up later as a mover falling
        // through nothing.
        var folder = Path.Combine(DataFolder, "Levels");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "oneway.tmj");
        File.WriteAllText(path, OneWayMap);
        var level = TiledLevelLoader.Load(path, new TiledLevelOptions { OneWayLayer = Layers.OneWayPlatformNumber });
        Assert.True(level.Succeeded, level.Error);
    }

    /// <summary>
    /// From the air, a rise of 2.5 passes right through the row. Leaving the ground is different:
    /// the box's top is at 1.5 and the row's underside at 2, so a step of 0.8 is cut to 0.5 and
    /// counts as a hit above. Moving sideways into the row from x = 1 to 3 isn't blocked either.
    /// </summary>
    [Theory]
    [InlineData("rising from the air", 3.5f, 1.0f, false, 0f, 2.5f, 2.5f)]
    [InlineData("a jump's first step", 3.5f, 1.0f, true, 0f, 0.8f, 0.5f)]
    [InlineData("dropping through", 3.5f, 3.0f, true, 0f, -0.5f, -0.5f)]
    [InlineData("sideways at its height", 1.0f, 2.0f, false, 2f, 0f, 0f)]
    public void AOneWayRowFromAMapBlocksOnlyFromAbove(string how, float x, float bottom, bool grounded, float dx, float dy, float expectedRise)
    {
        LoadOneWaySection();
        // Half a unit tall: it fits between the ground and the row's underside.
        var mover = Mover(new Vector2(x, bottom + 0.25f), new Vector2(0.8f, 0.5f));
        if (grounded) mover.move(new Vector3(0, -0.1f, 0), true);
        // Set only after the settling move, because a move clears the flag when it finishes; set
        // earlier, it would be used up before the move under test.
        mover.ignoreOneWayPlatformsThisFrame = how == "dropping through";
        float startY = mover.Transform.Position.Y, startX = mover.Transform.Position.X;

        mover.move(new Vector3(dx, dy, 0), true);

        Near(expectedRise, mover.Transform.Position.Y - startY);
        Near(dx, mover.Transform.Position.X - startX);
        Assert.False(mover.ignoreOneWayPlatformsThisFrame);
        if (how == "a jump's first step") Assert.True(mover.collisionState.above);
    }

    [Fact]
    public void DroppingThroughAOneWayRowLastsOneMove()
    {
        LoadOneWaySection();
        var mover = Mover(new Vector2(3.5f, 3.25f), new Vector2(0.8f, 0.5f));
        mover.move(new Vector3(0, -0.1f, 0), true);
        Assert.True(mover.isGrounded);

        mover.ignoreOneWayPlatformsThisFrame = true;
        // Even a move of zero length uses up the permission to drop, so the downward move after it
        // finds the row solid again and the body stays at 3.25.
        mover.move(Vector3.Zero, true);
        mover.move(new Vector3(0, -0.1f, 0), true);

        Near(3.25f, mover.Transform.Position.Y);
        Assert.True(mover.isGrounded);
    }

    [Fact]
    public void ATrialMoveChangesTheStateButNotThePlace()
    {
        Block(-5, -1, 10, 1);
        var mover = Mover(new Vector2(0, 0.6f), Vector2.One);
        var hits = new List<RaycastHit2D>();
        mover.onControllerCollidedEvent += hits.Add;

        // With false as the second argument the move is worked out but not carried out. The box's
        // bottom is 0.1 above the ground, so the 0.3 asked for is cut to 0.1 in the reported
        // velocity while the position stays as it was. Collision state and hit events are still
        // updated as in a real move.
        var velocity = mover.move(new Vector3(0.1f, -0.3f, 0), false);

        Assert.Equal(new Vector3(0, 0.6f, 0), mover.Transform.Position);
        Near(0.1f / StepSeconds, velocity.X);
        Near(-0.1f / StepSeconds, velocity.Y);
        Assert.Equal(mover.velocity, velocity);
        Assert.True(mover.collisionState.below);
        Assert.Equal(4, hits.Count);   // one per bottom ray
    }

    [Fact]
    public void APushableMetByThreeSideRaysIsPushedOnceAMove()
    {
        Block(-5, -1, 10, 1);
        // The crate's left face is at 0.55, which is 0.05 from the mover's edge, so a move of 0.1
        // reaches it. It stands on the floor and is 0.34 high: rays at 0.02, 0.157 and 0.294 meet
        // it and the next, at 0.431, passes over.
        var crateObject = Thing("crate", new Vector2(0.5f + 0.05f + 0.5f, 0.17f), new Vector2(1, 0.34f), go => go.AddComponent<Crate>(), layer: Layers.EnvironmentNumber);
        var mover = GroundedMover(setup: go =>
        {
            go.AddComponent<Listener>();
            var m = go.GetComponent<CharacterController2D>();
            m.MoveOthers = true;
            m.PushMask = Layers.EnvironmentMask;
        });

        var listener = mover.GetComponent<Listener>();
        // The settling move may already have reported a stop, so the count is taken here and only
        // the change is checked. Pushing must not add to it; moving away must add exactly one.
        int stoppedBefore = listener.Stopped;
        mover.move(new Vector3(0.1f, 0, 0), true);

        // Rays 0.137 apart from 0.02 above the floor: the three lowest meet the 0.34-high crate, which moves once.
        Assert.Equal(1, crateObject.GetComponent<Crate>().PushesX);
        Assert.Equal((1, stoppedBefore), (listener.Pushed, listener.Stopped));
        mover.move(new Vector3(-0.1f, 0, 0), true);
        Assert.Equal((1, stoppedBefore + 1), (listener.Pushed, listener.Stopped));
    }

    /// <summary>
    /// AddAndRemoveCollider only returns a routine, which does nothing until a component runs it.
    /// This one makes StartCoroutine reachable from the test.
    /// </summary>
    sealed class RoutineHost : Component
    {
        public void Run(IEnumerator routine) => StartCoroutine(routine);
    }

    [Fact]
    public void AColliderAddedForHalfASecondIsPassedUntilThePausableClockHasRunItOutEvenThroughAPause()
    {
        var wall = Block(1, 0, 1, 3);
        var mover = Mover(new Vector2(0, 0.5f), Vector2.One, go => go.AddComponent<RoutineHost>());
        var host = mover.GetComponent<RoutineHost>();
        host.Run(mover.AddAndRemoveCollider(wall, 0.5f));
        Assert.True(mover.IsAColliderToIgnore(wall));

        // Half a second is 25 steps of 0.02 s. After 20 steps the clock is stopped, and the next
        // 100 must not count. Four more make 0.48 s, still ignored; another two make 0.52 s, and
        // the wall is solid again.
        Steps(20);   // 0.4 s
        PausableTime.PausableFixedDeltaTimeScale = 0f;
        Steps(100);
        Assert.True(mover.IsAColliderToIgnore(wall));
        PausableTime.PausableFixedDeltaTimeScale = 1f;
        Steps(4);
        Assert.True(mover.IsAColliderToIgnore(wall));
        Steps(2);
        Assert.False(mover.IsAColliderToIgnore(wall));

        // A collider that was in the list before is not added twice, and is gone afterwards all the same.
        mover.collidersToIgnore.Add(wall);
        host.Run(mover.AddAndRemoveCollider(wall, 0.1f));
        // One entry for the wall although it was added by hand and then by the routine. A second
        // entry could outlive the removal, and the mover would go on passing through the wall.
        Assert.Equal(1, mover.collidersToIgnore.Count(c => c == wall));
        Steps(6);
        Assert.False(mover.IsAColliderToIgnore(wall));
    }

    [Fact]
    public void APausedGameKeepsTheLastVelocity()
    {
        Block(-5, -1, 10, 1);
        var mover = GroundedMover();
        mover.move(new Vector3(0.1f, 0, 0), true);
        PausableTime.PausableFixedDeltaTimeScale = 0f;

        // With the clock scaled to zero there is no time to divide a distance by, so the velocity
        // of the last running move is returned, even though this move asks for nothing.
        var velocity = mover.move(Vector3.Zero, true);

        Near(0.1f / StepSeconds, velocity.X);
    }

    [Fact]
    public void TheCollisionStateReadsAsItsFlags()
    {
        var state = new CharacterController2D.CharacterCollisionState2D { right = true, below = true, slopeAngle = 12.5f, wasGroundedLastFrame = true };
        Assert.True(state.hasCollision);
        Assert.Equal("[CharacterCollisionState2D] r: True, l: False, a: False, b: True, movingDownSlope: False, angle: 12.5, wasGroundedLastFrame: True, becameGroundedThisFrame: False", state.ToString());
        // Reset clears the contacts but keeps wasGroundedLastFrame, the one piece of the previous
        // move that the next still needs to tell landing from resting.
        state.reset();
        Assert.False(state.hasCollision);
        Assert.True(state.wasGroundedLastFrame);
    }
}
