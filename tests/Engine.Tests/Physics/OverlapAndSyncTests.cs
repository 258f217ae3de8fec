/*
 * Runs overlap, touching and cast queries against real colliders and checks that the answers fit
 * the colliders as they stand at that moment, whether moved, resized, disabled, copied or
 * replaced. Scenes are built with helpers from the base class, changed through public properties
 * and then queried at once, mostly without a physics step or an explicit sync in between. Two
 * randomized tests go below the queries: they build the same box as a polygon and as a box in one
 * collider and compare the two as text made by Say and Bits. The last two tests guard
 * Physics2D.ColliderChanges, the count that lets callers keep old answers. One demands that it
 * moves on a relevant change, the other that it stays put otherwise.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class OverlapAndSyncTests : PhysicsTest
{
    /// <summary>
    /// The target's right face lies at x = 1, so an unturned query overlaps when x - w/2 &lt; 1:
    /// 1.2 - 0.5 = 0.7 does, 2 - 1 = 1 merely touches and counts as apart. The angle is in degrees:
    /// at 45 a unit box reaches 0.7071 from its centre, and 1.8 - 0.7071 = 1.093 falls short.
    /// </summary>
    [Theory]
    // query box centre, size, angle; expected number of overlaps with a 2×2 box at the origin
    [InlineData(1.2f, 0, 1, 1, 0, 1)]      // overlaps by 0.3 units
    [InlineData(1.5f, 0, 1, 1, 0, 0)]      // edges meet
    [InlineData(2f, 0, 2, 2, 0, 0)]        // faces touch: no overlap
    [InlineData(2.0005f, 0, 2, 2, 0, 0)]
    [InlineData(1.999f, 0, 2, 2, 0, 1)]    // a thousandth of a unit counts
    [InlineData(1.6f, 0, 1, 1, 45, 1)]     // a turned box reaches in with its corner (1.6 - 0.7071 < 1)
    [InlineData(1.8f, 0, 1, 1, 45, 0)]
    public void OverlapBoxNeedsPenetration(float x, float y, float w, float h, float angle, int expected)
    {
        Box(0, 0, 2, 2);
        Assert.Equal(expected, Physics2D.OverlapBoxAll(new Vector2(x, y), new Vector2(w, h), angle).Length);
    }

    [Fact]
    public void ATileGridMetWithManyCellsIsListedOnce()
    {
        // Cells 0 to 5 fill x from 0 to 6. The query below spans x 0.5 to 5.5 and so meets six
        // cells of one collider, which must still give a single entry.
        var grid = Tiles(Enumerable.Range(0, 6).Select(x => new Vector2Int(x, 0)));
        var box = Box(2, 0.5f, 1, 1);
        var both = Physics2D.OverlapBoxAll(new Vector2(3, 0.5f), new Vector2(5, 0.5f), 0);
        Assert.Equal(new Collider2D[] { grid, box }, both);
        var results = new Collider2D[4];
        // The box spans x 1.5 to 2.5 and lies over cells 1 and 2. The count of 1 shows that the
        // cells are merged here too and that the box does not list itself.
        Assert.Equal(1, box.OverlapCollider(ContactFilter2D.NoFilter, results));
        Assert.Same(grid, results[0]);
    }

    /// <summary>
    /// Both axes must overlap: in the last row x does, but the small box starts at y = 1.6 - 0.5 =
    /// 1.1, above the big one's top at 1. The second box is a trigger, so triggers count as
    /// touching, and the answer must be the same whichever collider is asked.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0f, true)]     // overlaps by 0.3 units
    [InlineData(1.5f, 0f, false)]    // faces meet: not touching
    [InlineData(1.499f, 0f, true)]
    [InlineData(1.2f, 1.6f, false)]  // beside and above
    public void IsTouchingNeedsPenetrationBothWays(float x, float y, bool expected)
    {
        var a = Box(0, 0, 2, 2);
        var b = Box(x, y, 1, 1, trigger: true);
        Assert.Equal(expected, a.IsTouching(b));
        Assert.Equal(expected, b.IsTouching(a));
    }

    [Fact]
    public void IsTouchingSeesWhereAColliderNowIsAndNothingWhenDisabled()
    {
        var a = Box(0, 0, 2, 2);
        var b = Box(5, 0, 1, 1);
        Assert.False(a.IsTouching(b));
        // No step or sync follows the move; IsTouching itself has to take up the new position.
        b.Transform.Position = new Vector3(1.2f, 0, 0);
        Assert.True(a.IsTouching(b));
        Assert.False(a.IsTouching(a));
        // The two boxes still overlap in space here, so the false below can come from the
        // disabling alone.
        b.Enabled = false;
        Assert.False(a.IsTouching(b));
    }

    /// <summary>
    /// The box corner is at (1, 1). From (1.4, 1.4) it is sqrt(0.16 + 0.16) = 0.566 away, more than
    /// the radius, although the circle's bounding square does reach over the corner; a test of
    /// bounds alone would wrongly report a hit. A distance equal to the radius, as in the last row,
    /// is no overlap.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1.4f, 0.5f, 0)]   // near the corner but outside its rounded reach (distance 0.566)
    [InlineData(1.3f, 1.3f, 0.5f, 1)]   // distance 0.424
    [InlineData(0, 1.49f, 0.5f, 1)]
    [InlineData(0, 1.5f, 0.5f, 0)]
    public void OverlapCircleAgainstABoxCorner(float x, float y, float r, int expected)
    {
        Box(0, 0, 2, 2);
        Assert.Equal(expected, Physics2D.OverlapCircleAll(new Vector2(x, y), r).Length);
    }

    [Fact]
    public void OverlapPointIsStrictlyInside()
    {
        var box = Box(0, 0, 2, 2);
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(0.99f, 0)));
        // A point exactly on the face at x = 1 counts as outside.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1f, 0)));
        Assert.True(box.OverlapPoint(new Vector2(-0.5f, 0.5f)));
    }

    [Fact]
    public void OverlapColliderListsOthersInCreationOrder()
    {
        // One neighbour is created before the probe and one after it, so the expected order a, b
        // follows creation and the probe has to be left out from between them.
        var a = Box(0.8f, 0, 1, 1, name: "a");
        var probe = Box(0, 0, 1, 1, name: "probe");
        var b = Circle(-0.8f, 0, 0.5f, trigger: true, name: "b");
        var results = new Collider2D[4];
        Assert.Equal(2, probe.OverlapCollider(ContactFilter2D.NoFilter, results));
        Assert.Equal(new Collider2D[] { a, b }, results.Take(2));
        // With triggers filtered out the circle drops away and the box "a" remains.
        Assert.Equal(1, probe.OverlapCollider(ContactFilter2D.Layers(Physics2D.AllLayers, useTriggers: false), results));
    }

    [Fact]
    public void MovingAnObjectMovesItsColliderBeforeTheNextQuery()
    {
        var box = Box(5, 0, 1, 1);
        box.Transform.Position = new Vector3(8, 0, 0);
        // The near face is half a width before the centre: 8 - 0.5 = 7.5. A collider left at its
        // old place would give 4.5.
        Near(7.5f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20).Distance);
        Assert.Equal(new Vector3(8, 0, 0), box.Bounds.Center);
    }

    [Fact]
    public void ResizingAndOffsettingABoxWhilePlayingTakesEffectAtOnce()
    {
        var box = Box(5, 0, 1, 1);
        // Growing to a width of 4 puts the near face at 5 - 2 = 3; the offset of 1 then shifts it
        // to 4 without altering the size of the bounds.
        box.Size = new Vector2(4, 1);
        Near(3f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20).Distance);
        box.Offset = new Vector2(1, 0);
        Near(4f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20).Distance);
        Assert.Equal(new Vector3(4, 1, 0), box.Bounds.Size);
    }

    [Fact]
    public void ParentRotationAndScaleApplyToTheCollider()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotation.Z(90);
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new GameObject("child");
        // Passing false keeps the child's local values, so it takes over the parent's place, turn
        // and scale and its box is centred at (5, 0).
        child.Transform.SetParent(parent.Transform, false);
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);

        // Scaled to 2 along the parent's x, which now points up: 1 wide, 2 tall in the world.
        Near(new Vector2(1, 2), box.Bounds.Size.XY());
        // The box is 1 wide, so its near face is at 5 - 0.5 = 4.5. It reaches up to y = 1, so a
        // ray at 0.9 hits and one at 1.1 passes over; without the turn the top would be at 0.5 and
        // both would miss.
        Near(4.5f, Physics2D.Raycast(new Vector2(0, 0.9f), Vector2.UnitX, 20).Distance);
        Assert.False(Physics2D.Raycast(new Vector2(0, 1.1f), Vector2.UnitX, 20));
    }

    [Fact]
    public void PolygonPointsCanBeReplacedAndAConcaveOutlineIsLoggedAndHulled()
    {
        var go = new GameObject("poly");
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.Points = new[] { new Vector2(2, -1), new Vector2(4, -1), new Vector2(4, 1), new Vector2(2, 1) };
        Near(2f, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20).Distance);

        // The point (3, 0) dents the right side between (4, -1) and (4, 1). The hull drops it,
        // which leaves four of the five points, and the error tells the user that the outline was
        // changed.
        poly.Points = new[] { new Vector2(2, -1), new Vector2(4, -1), new Vector2(3, 0), new Vector2(4, 1), new Vector2(2, 1) };
        Assert.True(Log.Contains(LogLevel.Error, "not convex"));
        Assert.Equal(4, poly.Points.Length);
    }

    [Fact]
    public void DisabledCollidersAndInactiveObjectsAreNotHit()
    {
        var box = Box(5, 0, 1, 1);
        box.Enabled = false;
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20));
        // Enabling it again and hitting it first makes sure that the final miss comes from the
        // inactive object.
        box.Enabled = true;
        Assert.True(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20));
        box.GameObject.SetActive(false);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20));
    }

    [Fact]
    public void LayerNamesTranslateToNumbersAndMasks()
    {
        // Layer names are shared static state, so the old name is put back in the finally block
        // even when an assertion fails; otherwise it would leak into other tests.
        var before = LayerMask.LayerToName(18);
        LayerMask.SetLayerName(18, "OneWayPlatform");
        try
        {
            Assert.Equal(18, LayerMask.NameToLayer("OneWayPlatform"));
            Assert.Equal("OneWayPlatform", LayerMask.LayerToName(18));
            // A mask has bit n set for layer n: "Default" is layer 0 and gives 1, layer 18 gives
            // 262144.
            Assert.Equal((1 << 18) | 1, LayerMask.GetMask("Default", "OneWayPlatform"));
            Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
            // An unknown name must add no bit. Shifting by its number unchecked would do harm,
            // since 1 << -1 sets bit 31 in C#.
            Assert.Equal(0, LayerMask.GetMask("Nowhere"));
            Assert.True(Log.Contains(LogLevel.Error, "Nowhere"));
        }
        finally { LayerMask.SetLayerName(18, before); }
    }

    [Fact]
    public void NonAllocQueriesDoNotAllocate()
    {
        for (int i = 0; i < 20; i++) Box(i * 2, 0, 1, 1);
        var caster = Box(-3, 0, 1, 1);
        // The ray from x = -1 over 30 units meets 15 of the 20 boxes, so these 8 slots run full
        // and that case is measured as well.
        var hits = new RaycastHit2D[8];
        var colliders = new Collider2D[8];
        var filter = ContactFilter2D.NoFilter;
        // The delegates and what they capture are created here, before measuring starts, so their
        // own allocations are not charged to the queries.
        var queries = new (string, Action)[]
        {
            ("RaycastNonAlloc", () => Physics2D.RaycastNonAlloc(new Vector2(-1, 0), Vector2.UnitX, hits, 30)),
            ("Raycast", () => Physics2D.Raycast(new Vector2(-1, 0), Vector2.UnitX, 30)),
            ("BoxCastNonAlloc", () => Physics2D.BoxCastNonAlloc(new Vector2(-1, 0), new Vector2(0.5f, 0.5f), 30, Vector2.UnitX, hits, 30)),
            ("CircleCastNonAlloc", () => Physics2D.CircleCastNonAlloc(new Vector2(-1, 0), 0.3f, Vector2.UnitX, hits, 30)),
            ("OverlapBoxNonAlloc", () => Physics2D.OverlapBoxNonAlloc(new Vector2(4, 0), new Vector2(6, 1), 0, colliders)),
            ("OverlapCircleNonAlloc", () => Physics2D.OverlapCircleNonAlloc(new Vector2(4, 0), 3, colliders)),
            ("Collider2D.Cast", () => caster.Cast(Vector2.UnitX, filter, hits, 30)),
            ("Collider2D.OverlapCollider", () => caster.OverlapCollider(filter, colliders)),
        };
        void RunAll()
        {
            foreach (var (_, query) in queries) query();
        }
        // A first round gets one-time allocations, such as lazily created or growing buffers, out
        // of the way before the counter is read.
        RunAll();
        foreach (var (name, query) in queries)
        {
            // This counter is a running total for the current thread: collections do not lower it
            // and other threads do not disturb it, so exact equality can be asked for. A hundred
            // runs also expose a query that allocates now and then.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) query();
            // The message string is itself allocated, but after the counter has been compared and
            // before the next round reads it anew.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() == before, name + " allocates");
        }
    }

    [Fact]
    public void ACopiedColliderKeepsItsShapeAndStandsOnItsOwn()
    {
        var original = Box(5, 0, 2, 1);
        original.Offset = new Vector2(0, 0.25f);
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<BoxCollider2D>();
        // Moving the copy must leave the original where it was: the ray below then meets faces at
        // 5 - 1 = 4 and 10 - 1 = 9, in that order.
        copy.Transform.Position = new Vector3(10, 0, 0);

        Assert.Equal(new Vector2(2, 1), copy.Size);
        Assert.Equal(new Vector2(0, 0.25f), copy.Offset);
        var hits = Physics2D.RaycastAll(new Vector2(0, 0.25f), Vector2.UnitX, 20);
        Assert.Equal(new Collider2D[] { original, copy }, hits.Select(h => h.Collider));
        Near(9f, hits[1].Distance);
    }

    [Fact]
    public void AColliderWhoseBoundsWereReadAfterItMovedIsFoundWhereItIsNow()
    {
        var moved = Box(2, 0, 1, 1);
        // This query makes the world take in the collider at x = 2, so that there is an old place
        // to go stale.
        Assert.True(Physics2D.Raycast(new Vector2(2, 3), -Vector2.UnitY, 5));
        moved.Transform.Position = new Vector3(8, 0, 0);
        // Reading the bounds brings the collider up to date by itself. If that used up the notice
        // of the move, the next query would still search at the old place.
        Assert.Equal(8f, moved.Bounds.Center.X);
        var hit = Physics2D.Raycast(new Vector2(8, 3), -Vector2.UnitY, 5);
        Assert.Same(moved, hit.Collider);
        Assert.False(Physics2D.Raycast(new Vector2(2, 3), -Vector2.UnitY, 5));
    }

    [Fact]
    public void ReplacingTileShapesWhilePlayingDropsTheOldCells()
    {
        var grid = Tiles(new[] { new Vector2Int(3, 0), new Vector2Int(6, 0) });
        Near(3f, Physics2D.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 20).Distance);
        // The points are in the grid's own space, not relative to their cell: cell (6, 0) spans
        // (6, 0) to (7, 1). Cell (3, 0) is not listed and must vanish, so the ray now runs on from
        // 3 to 6.
        grid.SetCellShapes(new[] { (new Vector2Int(6, 0), new[] { new Vector2(6, 0), new Vector2(7, 0), new Vector2(7, 1), new Vector2(6, 1) }) });
        var hit = Physics2D.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 20);
        Near(6f, hit.Distance);
        Assert.IsType<TileGridCollider2D>(hit.Collider);
    }

    [Fact]
    public void AnObjectAtAnInvalidPlaceIsNeverHitAndBreaksNothing()
    {
        // Ordered comparisons with NaN are false, so such a position can upset sorting and bounds
        // tests. The wall must still be found, and the step at the end must run without throwing.
        var lost = Box(float.NaN, 0, 1, 1, name: "lost");
        Box(5, 0, 1, 1, name: "wall");
        Assert.Equal("wall", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20).Collider.Name);
        Assert.DoesNotContain(lost, Physics2D.OverlapCircleAll(Vector2.Zero, 100));
        PlayerLoop.Step(Time.FixedDeltaTime);
    }

    [Fact]
    public void GravityIsEarthsPullDownwardsUntilAWorldSetsItsOwn()
    {
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
        Physics2D.Gravity = new Vector2(0, -20);
        Assert.Equal(new Vector2(0, -20), Physics2D.Gravity);
        // A reset brings back the default, so one world's gravity does not carry over into the
        // next.
        World.Reset();
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
    }

    /// <summary>
    /// A box writes its four corners straight into its shape: turned, mirrored, far away, tiny, flat or
    /// not finite, the shape must be bit for bit the one its corners give as a polygon.
    /// </summary>
    [Fact]
    public void ABoxIsBuiltAsItsCornersAreAsAPolygon()
    {
        var random = new Random(21);
        var box = Box(0, 0, 1, 1);
        float[] scales = { 1, -1, 0.5f, 3, 1e-6f, 0 };
        for (int trial = 0; trial < 20000; trial++)
        {
            float turn = trial % 3 == 0 ? 0 : random.NextSingle() * 360;
            // One negative factor mirrors the box and reverses its winding, two amount to a half
            // turn, and a zero flattens it.
            var scale = new Vector2(scales[random.Next(scales.Length)], scales[random.Next(scales.Length)]);
            // With row vectors the leftmost matrix acts first: scale, then turn, then move. The
            // powers run from -3 to 6, so the x offset reaches up to 500,000, where float rounding
            // is coarse and a different order of operations would show.
            var m = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(turn) *
                Matrix3x2.CreateTranslation(MathF.Pow(10, random.Next(-3, 7)) * (random.NextSingle() - 0.5f), random.NextSingle() * 50);
            if (trial % 97 == 0) m.M31 = float.PositiveInfinity;
            var half = new Vector2(random.NextSingle() * 2, trial % 11 == 0 ? 0 : random.NextSingle());
            var shift = trial % 2 == 0 ? Vector2.Zero : new Vector2(random.NextSingle() - 0.5f, random.NextSingle());

            // Setting the count to zero makes the next Add call write to slot 0 again.
            box.shapeCount = 0;
            box.AddPolygon(new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y) }, shift, m);
            // The text is taken now because AddBox below builds into the same slot.
            string polygon = Say(box.shapes[0]);
            box.shapeCount = 0;
            box.AddBox(half, shift, m);
            Assert.Equal(polygon, Say(box.shapes[0]));
        }
    }

    /// <summary>
    /// A box whose transform only moves it takes a shorter way to its corners: near and far, with zeros of
    /// both signs on and off the diagonal's sides, tiny, flat, inside out or not finite, it must give the
    /// very shape its corners give as a polygon.
    /// </summary>
    [Fact]
    public void ABoxThatOnlyMovesIsBuiltAsItsCornersAreAsAPolygon()
    {
        var random = new Random(77);
        var box = Box(0, 0, 1, 1);
        // Pick draws from these about one time in six, so extremes get mixed with ordinary values
        // within one trial.
        float[] special = { 0f, -0f, 1e-30f, -1e-30f, 1e-7f, 3e7f, -3e7f, float.Epsilon, float.PositiveInfinity, float.NaN };
        float Pick(float scale) => random.Next(6) == 0 ? special[random.Next(special.Length)] : (random.NextSingle() - 0.5f) * scale;
        for (int trial = 0; trial < 40000; trial++)
        {
            var m = Matrix3x2.CreateTranslation(Pick(MathF.Pow(10, random.Next(-3, 8))), Pick(MathF.Pow(10, random.Next(-3, 8))));
            // A negative zero compares equal to zero, so the matrix still counts as a pure move,
            // yet its sign can survive into products and sums, where the bitwise comparison would
            // reveal it.
            m.M12 = random.Next(2) == 0 ? 0f : -0f;
            m.M21 = random.Next(2) == 0 ? 0f : -0f;
            // Half sizes may be negative here, which turns the box inside out; with one of them
            // negative the corners run clockwise.
            var half = new Vector2(Pick(4), Pick(4));
            var shift = random.Next(3) == 0 ? Vector2.Zero : new Vector2(Pick(2), Pick(2));

            box.shapeCount = 0;
            box.AddPolygon(new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), half, new Vector2(-half.X, half.Y) }, shift, m);
            string polygon = Say(box.shapes[0]);
            box.shapeCount = 0;
            box.AddBox(half, shift, m);
            Assert.Equal(polygon, Say(box.shapes[0]));
        }
    }

    /// <summary>
    /// Puts the compared state of a shape into one string, so that a failed assertion shows both
    /// versions. The arrays can be longer than Count, so just the used part is taken. BottomFace is
    /// compared when AxisFaces is set and otherwise replaced by -1, so a leftover value cannot fail
    /// the test.
    /// </summary>
    static string Say(ConvexShape s) =>
        $"{s.Count} {s.Radius} {Bits(new[] { s.Min, s.Max })} {s.IsAxisBox} {s.AxisFaces} {(s.AxisFaces ? s.BottomFace : -1)} | {Bits(s.Vertices.Take(s.Count))} | {Bits(s.Normals.Take(s.Count))}";

    /// <summary>
    /// Bit patterns are stricter than float equality for zeros, 00000000 against 80000000, and they
    /// let two NaNs with the same bits match, which == would refuse.
    /// </summary>
    static string Bits(IEnumerable<Vector2> vs) =>
        string.Join(" ", vs.Select(v => $"{BitConverter.SingleToUInt32Bits(v.X):x8},{BitConverter.SingleToUInt32Bits(v.Y):x8}"));

    /// <summary>Every change that can alter a query's answer grows the count callers keep answers by.</summary>
    [Theory]
    [InlineData("move")]
    [InlineData("move the parent")]
    [InlineData("turn")]
    [InlineData("scale")]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("disable")]
    [InlineData("enable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("layer")]
    [InlineData("trigger")]
    [InlineData("queries hit triggers")]
    [InlineData("new collider")]
    [InlineData("tiles")]
    [InlineData("second move after a query")]
    public void EveryChangeThatCanAlterAnAnswerGrowsTheChangeCount(string change)
    {
        var parent = new GameObject("parent");
        var box = Box(0, 0, 1, 1);
        box.Transform.Parent = parent.Transform;
        // Disabled before the count is read, so that the "enable" case has something to switch on.
        var off = Box(5, 0, 1, 1);
        off.Enabled = false;
        var grid = Tiles(new[] { new Vector2Int(0, -2) });
        // Lets the world take in the setup above, so that the count read next is not raised later
        // by changes still waiting.
        Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10);
        long before = Physics2D.ColliderChanges;
        switch (change)
        {
            case "move": box.Transform.Position += new Vector3(0.01f, 0, 0); break;
            case "move the parent": parent.Transform.Position += new Vector3(0, 0.01f, 0); break;
            case "turn": box.Transform.Rotation = Rotation.Z(10); break;
            case "scale": box.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "size": box.Size = new Vector2(2, 1); break;
            case "offset": box.Offset = new Vector2(0.5f, 0); break;
            case "disable": box.Enabled = false; break;
            case "enable": off.Enabled = true; break;
            case "deactivate": box.GameObject.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(box.GameObject); break;
            // Neither a layer nor a trigger flag moves the shape, but filters look at them, so a
            // kept answer could be wrong.
            case "layer": box.GameObject.Layer = 4; break;
            case "trigger": box.IsTrigger = true; break;
            case "queries hit triggers": Physics2D.QueriesHitTriggers = false; break;
            case "new collider": Circle(3, 3, 1); break;
            case "tiles": grid.SetCellShapes(new[] { (new Vector2Int(1, -2), new[] { new Vector2(1, -2), new Vector2(2, -2), new Vector2(2, -1) }) }); break;
            case "second move after a query":
                box.Transform.Position += new Vector3(0.01f, 0, 0);
                // The query takes in the first move, and the count is read again after it. The
                // second move has to raise the count by itself; a collider still marked as changed
                // from the first move would let it slip by.
                Physics2D.OverlapPoint(Vector2.Zero);
                before = Physics2D.ColliderChanges;
                box.Transform.Position += new Vector3(0.01f, 0, 0);
                break;
        }
        Assert.NotEqual(before, Physics2D.ColliderChanges);
    }

    /// <summary>Queries, reads and moves of objects without colliders leave the count, so answers can be kept.</summary>
    [Fact]
    public void QueriesAndOtherObjectsLeaveTheChangeCount()
    {
        var box = Box(0, 0, 1, 1);
        var loose = new GameObject("no collider");
        // Takes in the setup, so that the queries below find nothing left to bring up to date.
        Physics2D.SyncTransforms();
        long before = Physics2D.ColliderChanges;
        var hits = new RaycastHit2D[4];
        Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10);
        // A reach of 0.5 ends at x = -2.5, short of the box at -0.5, so a miss is covered too.
        Physics2D.RaycastNonAlloc(new Vector2(-3, 0), Vector2.UnitX, hits, 0.5f);
        Physics2D.BoxCastAll(new Vector2(-3, 0), Vector2.One, 0, Vector2.UnitX, 10);
        Physics2D.OverlapBoxAll(Vector2.Zero, Vector2.One, 0);
        _ = box.Bounds;
        // This and the next line write the value already held, which must not count as a change.
        box.IsTrigger = false;
        Physics2D.QueriesHitTriggers = true;
        loose.Transform.Position = new Vector3(4, 4, 0);
        Assert.Equal(before, Physics2D.ColliderChanges);
    }
}
