/*
 * Checks where CheckNeighbor lets a toy be placed, one condition at a time. Each test lays out
 * blocks, builds a toy with Rule, which sets up the component and runs one step, and then asks
 * MechanicIsValid. Positions are chosen so that all other conditions pass and only the one under
 * test can change the answer. Some tests also read what the probe leaves behind, such as the
 * parent it found, the facing or the state of the colliders.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Tests.Entities;
using Vantor.Mechanics;

namespace Game.Tests.Level;

/// <summary>The placement rule: its three probes, the shape check, the section box, the origin and ledges.</summary>
public class PlacementTests : EntityTest
{
    const float Ground = 2f;                       // top of the flat ground of most cases

    /// <summary>A toy with one rule, its rays starting at the toy's position; woken and started.</summary>
    static CheckNeighbor Rule(Vector2 at, Action<CheckNeighbor> setup, bool entity = false, float boxMaxX = 20f)
    {
        // The mechanic is added before the rule, and the rule is set up before the step that wakes
        // and starts it. The setup function runs after the defaults, so it can replace them.
        var toy = Thing("toy", at, new Vector2(0.8f, 0.8f), go =>
        {
            IMechanic mechanic = entity ? go.AddComponent<EntityScript>() : go.AddComponent<DummyMechanicScript>();
            var rule = go.AddComponent<CheckNeighbor>();
            rule.offset = Vector2.Zero;
            rule.toCheck = Layers.DefaultMask;
            setup?.Invoke(rule);
        });
        Steps(1);
        // The section box, from 0 to boxMaxX across and 0 to 20 up, is set after the step, so
        // nothing done while starting can overwrite it.
        var m = toy.GetComponent<IMechanic>();
        (m.minX, m.minY, m.maxX, m.maxY) = (0f, 0f, boxMaxX, 20f);
        return toy.GetComponent<CheckNeighbor>();
    }

    static void StandsOnGround(CheckNeighbor rule)
    {
        // Two rays go straight down: the near one, 0.2 long, must miss and the far one, 1 long,
        // must hit.
        rule.CheckDirection = new Vector2(0f, -1f);
        rule.smallerDist = 0.2f;
        rule.maxDistance = 1f;
    }

    /// <summary>
    /// At height 0.5 the near ray ends 0.3 above the ground and the far one reaches it. At 0.1 the
    /// near ray already hits, and at 1.5 the far one stops 0.5 short.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.1f, false)]     // the near ray reaches the ground
    [InlineData(1.5f, false)]     // the far ray does not
    public void NormalStandsBetweenTheNearAndTheFarRay(float height, bool valid)
    {
        var ground = Block(0, 0, 20, Ground);
        var rule = Rule(new Vector2(5, Ground + height), StandsOnGround);
        Assert.Equal(valid, rule.MechanicIsValid());
        Assert.Equal(valid, rule.IsThisValid);
        if (valid) Assert.Same(ground.Transform, rule.placementParent);
    }

    [Fact]
    public void NormalOverASlopeIsInvalid()
    {
        Slope(4, 0, 45, 6);
        // The rays are those of the flat cases, so it is the slope that makes the answer no.
        var rule = Rule(new Vector2(7, 3.5f), StandsOnGround);
        Assert.False(rule.MechanicIsValid());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TerrainOnlyStandsOnTilesNotOnOtherToys(bool terrainOnly, bool valid)
    {
        // The box spans 4 to 6 with its top at ground height and the toy stands 0.5 above its
        // middle, so both rays are satisfied and terrainOnly alone decides.
        Block(4, 0, 2, Ground, name: "another toy's box");
        var rule = Rule(new Vector2(5, Ground + 0.5f), r =>
        {
            StandsOnGround(r);
            r.terrainOnly = terrainOnly;
        });
        Assert.Equal(valid, rule.MechanicIsValid());
    }

    [Fact]
    public void TerrainOnlyStandsOnATileGrid()
    {
        var tiles = new GameObject("tiles").AddComponent<TileGridCollider2D>();
        // Ten unit cells side by side, each reaching from height 1 to 2, so their top is level
        // with Ground. The toy at 5.5 stands over the middle of one cell and clear of the seams.
        tiles.SetCellShapes(Enumerable.Range(0, 10).Select(x => (new Vector2Int(x, 1),
            new[] { new Vector2(x, 1), new Vector2(x + 1, 1), new Vector2(x + 1, 2), new Vector2(x, 2) })));
        var rule = Rule(new Vector2(5.5f, Ground + 0.5f), r =>
        {
            StandsOnGround(r);
            r.terrainOnly = true;
        });
        Assert.True(rule.MechanicIsValid());
        Assert.Same(tiles.Transform, rule.placementParent);
    }

    /// <summary>
    /// With a reach of 1 the limit is 0.9: a post 0.85 away is too near, and one 0.95 away is not.
    /// </summary>
    [Theory]
    [InlineData(-0.85f, 0f, false)]
    [InlineData(0.85f, 0f, false)]
    [InlineData(0f, 0.85f, false)]
    [InlineData(0f, -0.85f, false)]
    [InlineData(0.95f, 0f, true)]
    [InlineData(0f, -0.95f, true)]
    public void AllDirectionWantsNothingWithinReachLessATenth(float dx, float dy, bool valid)
    {
        var at = new Vector2(8, 8);
        // A thin post whose near face lies dx or dy from the rule.
        float x0 = dx < 0 ? at.X + dx - 0.1f : dx > 0 ? at.X + dx : at.X - 0.05f;
        // An axis left at 0 centres the post on the rule so that the ray along the other axis
        // meets it. For dx -0.85 the post spans 7.05 to 7.15 across and 7.95 to 8.05 up.
        float y0 = dy < 0 ? at.Y + dy - 0.1f : dy > 0 ? at.Y + dy : at.Y - 0.05f;
        Block(x0, y0, 0.1f, 0.1f);
        var rule = Rule(at, r =>
        {
            r.myType = CheckNeighbor.CheckType.AllDirection;
            r.raycastReach = new Vector2(1f, 1f);
        });
        Assert.Equal(valid, rule.MechanicIsValid());
    }

    [Theory]
    [InlineData(true, false, 1f, 0f, Facing.right)]
    [InlineData(false, true, 0f, 1f, Facing.left)]
    [InlineData(true, true, 1f, 1f, Facing.right)]
    public void AtEndsReportsTheTouchingEndsAndFacesAwayFromTheWall(bool leftWall, bool rightWall, float x, float y, Facing facing)
    {
        // The cast box is 1 wide around (6, 3): the left ray starts a width left of the centre, the right one at it.
        if (leftWall) Block(4.5f, 2, 0.2f, 2);
        // The left ray starts at 5 and the left wall's near face is at 4.7, so 0.3 away; the right
        // ray starts at 6 and its wall is at 6.4, so 0.4 away. Both are within the 0.6 allowed.
        if (rightWall) Block(6.4f, 2, 0.2f, 2);
        var rule = Rule(new Vector2(6, 3), r =>
        {
            r.myType = CheckNeighbor.CheckType.AtEnds;
            r.maxDistance = 0.6f;
            var probe = new GameObject("cast box");
            probe.Transform.SetParent(r.Transform, false);
            r.colliderToCast = probe.AddComponent<BoxCollider2D>();
            r.colliderToCast.Size = Vector2.One;
            r.colliderToCast.Enabled = false;
        }, entity: true);
        var entity = rule.GetComponent<EntityScript>();
        // Starts out facing the other way, so the facing checked below can only come from the rule
        // turning the entity.
        entity.currentFacing = facing == Facing.left ? Facing.right : Facing.left;
        Assert.True(rule.MechanicIsValid());
        Assert.Equal(new Vector2(x, y), rule.atEndsVector);
        Assert.Equal(facing, entity.currentFacing);
        // The cast box was off before the probe and must be off again after it, or it would stay
        // in the world as a solid box.
        Assert.False(rule.colliderToCast.Enabled);
    }

    [Fact]
    public void AtEndsWithoutAWallIsInvalid()
    {
        // No wall and no cast box: both ends stay at 0, and touching neither is what makes the
        // place invalid.
        var rule = Rule(new Vector2(6, 3), r =>
        {
            r.myType = CheckNeighbor.CheckType.AtEnds;
            r.maxDistance = 0.6f;
        });
        Assert.False(rule.MechanicIsValid());
        Assert.Equal(Vector2.Zero, rule.atEndsVector);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, true)]       // the left edge is in
    [InlineData(20f, 5f, 0f, false)]     // the right edge is out
    [InlineData(20f, 5f, 0.5f, true)]    // unless there is room past it
    [InlineData(5f, 20f, 0f, false)]     // the top edge is out
    public void TheSectionBoxTakesItsLeftEdgeButNotItsRightOne(float x, float y, float buffer, bool valid)
    {
        // Nothing stands in the scene, so the four direction probes pass and only the section box
        // decides. A buffer of 0.5 moves the right limit from 20 to 20.5.
        var rule = Rule(new Vector2(x, y), r =>
        {
            r.myType = CheckNeighbor.CheckType.AllDirection;
            r.maxXBuffer = buffer;
        });
        Assert.Equal(valid, rule.MechanicIsValid());
    }

    [Theory]
    [InlineData(-0.5f, 5f)]
    [InlineData(5f, -0.5f)]
    public void LeftOfOrBelowTheOriginIsInvalidEvenWhenTheProbesPass(float x, float y)
    {
        var rule = Rule(new Vector2(x, y), r => r.myType = CheckNeighbor.CheckType.AllDirection);
        // The section box is widened to -10 on both axes, so it takes these positions in and only
        // the origin can refuse them.
        var m = rule.GetComponent<IMechanic>();
        (m.minX, m.minY) = (-10f, -10f);
        Assert.False(rule.MechanicIsValid());
        // The same rule with the same box passes once both coordinates are above 0.
        rule.Transform.Position = new Vector3(0.5f, 0.5f, 0f);
        Assert.True(rule.MechanicIsValid());
    }

    [Theory]
    [InlineData(5f, true, true)]
    [InlineData(9.9f, true, false)]      // half over the end of the platform
    [InlineData(9.9f, false, true)]
    public void AToyThatMayNotStandOnALedgeWantsGroundUnderBothDiagonals(float x, bool noLedges, bool valid)
    {
        // The platform ends at 10. A toy 0.8 wide at 9.9 reaches to 10.3, so one side has no
        // ground below it, while at 5 both sides do.
        Block(0, 0, 10, Ground);
        var rule = Rule(new Vector2(x, Ground + 0.4f), r =>
        {
            r.myType = CheckNeighbor.CheckType.AllDirection;
            r.CanPlaceOnLedge = !noLedges;
            // An empty mask leaves the direction probes nothing to hit, so the ledge check alone
            // gives the answer.
            r.toCheck = 0;
        }, entity: true);
        Assert.Equal(valid, rule.MechanicIsValid());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheShapeMustBeClearOfEverythingButTheToysOwn(bool blocked, bool valid)
    {
        Block(0, 0, 20, Ground);
        // The cast box around the toy spans 4.5 to 5.5 and the crate begins at 5.2, so they
        // overlap. The rays go down at 5 and miss the crate, which leaves the shape check to
        // refuse the place.
        if (blocked) Block(5.2f, Ground, 1, 1, name: "crate");
        var rule = Rule(new Vector2(5, Ground + 0.5f), r =>
        {
            StandsOnGround(r);
            r.castShape = true;
            var probe = new GameObject("cast box");
            probe.Transform.SetParent(r.Transform, false);
            r.colliderToCast = probe.AddComponent<BoxCollider2D>();
            r.colliderToCast.Size = Vector2.One;
            r.colliderToCast.Enabled = false;
        }, entity: true);
        Assert.Equal(valid, rule.MechanicIsValid());
        Assert.False(rule.colliderToCast.Enabled);
        // The probe must hand the box back as it found it, in size as well as switched off, or the
        // next check would test another shape.
        Assert.Equal(Vector2.One, rule.colliderToCast.Size);
    }

    [Fact]
    public void TheToysOwnCollidersAreOffDuringTheProbeAndOnAfter()
    {
        Block(0, 0, 20, Ground);
        // The toy's own box lies across the near ray; switched off, it is not hit.
        var rule = Rule(new Vector2(5, Ground + 0.5f), StandsOnGround);
        Assert.True(rule.MechanicIsValid());
        Assert.All(rule.colliderToIgnore, c => Assert.True(c.Enabled));
        // The check above would also pass on an empty list; this one makes sure that the toy's own
        // box was among the colliders.
        Assert.Contains(rule.GetComponent<BoxCollider2D>(), rule.colliderToIgnore);
    }

    [Fact]
    public void ARuleWithoutAToyIsInvalid()
    {
        // The object has the rule but no mechanic. With nothing around it the direction probes
        // find no obstacle, so it is the missing toy that makes the place invalid.
        var go = new GameObject("no toy");
        go.Transform.Position = new Vector3(5, 5, 0);
        var rule = go.AddComponent<CheckNeighbor>();
        rule.myType = CheckNeighbor.CheckType.AllDirection;
        Steps(1);
        Assert.False(rule.MechanicIsValid());
    }
}
