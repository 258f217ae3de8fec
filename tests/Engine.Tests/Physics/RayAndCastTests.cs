/*
 * Checks rays, ray fans and shape casts in two ways. Small scenes have hits worked out by hand,
 * compared through Near or, where rounding must not show, by Assert.Equal. Seeded random scenes
 * have no known answers, so one kind of query is held against another: a fan against single rays
 * from the same starts, a short ray against a long one cut at its reach. Colliders are built
 * first, and the static Physics2D queries then find them without being handed them. In the fan
 * tests the order of calls matters, since an earlier fan sets up what a later one may reuse.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RayAndCastTests : PhysicsTest
{
    /// <summary>Small known scenes: "box" 2×2 at (5,0); "circle" radius 1 at (5,0); "diamond" the box turned 45°;
    /// "slope" one tile rising to the right in cell (0,0); "row" full tiles in cells (3,0)..(5,0);
    /// "boxes" two unit boxes side by side on the ground; "steps" tiles (4,0) and (5,-1), meeting at a corner.</summary>
    static void BuildScene(string scene)
    {
        // The colliders are not returned: the queries find them by themselves, and the theory
        // compares only numbers.
        switch (scene)
        {
            case "box": Box(5, 0, 2, 2); break;
            case "circle": Circle(5, 0, 1); break;
            case "diamond": Box(5, 0, 2, 2, angle: 45); break;
            case "slope": Tiles(Array.Empty<Vector2Int>(), new[] { new Vector2Int(0, 0) }); break;
            case "row": Tiles(new[] { new Vector2Int(3, 0), new Vector2Int(4, 0), new Vector2Int(5, 0) }); break;
            case "boxes": Box(0.5f, 0.5f, 1, 1); Box(1.5f, 0.5f, 1, 1); break;
            case "steps": Tiles(new[] { new Vector2Int(4, 0), new Vector2Int(5, -1) }); break;
            // A misspelt scene name must throw, because an empty world would let the rows that
            // expect a miss pass.
            default: throw new ArgumentException(scene);
        }
    }

    /// <summary>
    /// At height 0.5 the circle is met at 5 - sqrt(1 - 0.25) = 4.1339746. The diamond's left corner
    /// lies at 5 - sqrt(2) = 3.5857864, and its 45° face recedes by the same 0.5 that the ray is
    /// raised, giving 4.0857864. The grazing rows and the shared-edge rows belong together: an edge
    /// between two full tiles counts as inside the floor, while an outer edge does not.
    /// </summary>
    [Theory]
    // scene, origin, direction, reach, expected distance (-1: miss), point, normal
    [InlineData("box", 0, 0, 1, 0, 10, 4, 4, 0, -1, 0)]
    [InlineData("box", 5, 5, 0, -1, 10, 4, 5, 1, 0, 1)]
    [InlineData("box", 0, 0, 3, 0, 10, 4, 4, 0, -1, 0)]          // direction need not be a unit vector
    [InlineData("box", 0, 0, 1, 0, 3.9f, -1, 0, 0, 0, 0)]        // too short
    [InlineData("box", 0, 1, 1, 0, 10, -1, 0, 0, 0, 0)]          // grazing the top face is no hit
    [InlineData("box", 0, 2, 1, 0, 10, -1, 0, 0, 0, 0)]          // passes above
    [InlineData("box", 5, 0, 1, 0, 10, 0, 5, 0, -1, 0)]          // starts inside: distance 0, normal against the ray
    [InlineData("circle", 0, 0, 1, 0, 10, 4, 4, 0, -1, 0)]
    [InlineData("circle", 0, 0.5f, 1, 0, 10, 4.1339746f, 4.1339746f, 0.5f, -0.8660254f, 0.5f)]
    [InlineData("diamond", 0, 0.5f, 1, 0, 10, 4.0857864f, 4.0857864f, 0.5f, -0.70710678f, 0.70710678f)]
    [InlineData("slope", 0.5f, 2, 0, -1, 5, 1.5f, 0.5f, 0.5f, -0.70710678f, 0.70710678f)]
    [InlineData("slope", -1, 0.5f, 1, 0, 5, 1.5f, 0.5f, 0.5f, -0.70710678f, 0.70710678f)]
    [InlineData("slope", 1.5f, 0.5f, -1, 0, 5, 0.5f, 1, 0.5f, 1, 0)]
    [InlineData("row", 0, 0.5f, 1, 0, 10, 3, 3, 0.5f, -1, 0)]
    [InlineData("row", 4.5f, 3, 0, -1, 10, 2, 4.5f, 1, 0, 1)]
    [InlineData("row", 5, 3, 0, -1, 10, 2, 5, 1, 0, 1)]          // straight down the edge two tiles share
    [InlineData("row", 4, -3, 0, 1, 10, 3, 4, 0, 0, -1)]         // straight up the edge two tiles share
    [InlineData("row", 3, 3, 0, -1, 10, -1, 0, 0, 0, 0)]         // grazing the row's outer face is no hit
    [InlineData("row", 6, 3, 0, -1, 10, -1, 0, 0, 0, 0)]
    [InlineData("boxes", 1, 3, 0, -1, 10, 2, 1, 1, 0, 1)]        // two boxes side by side are one floor
    [InlineData("steps", 5, 3, 0, -1, 10, -1, 0, 0, 0, 0)]       // tiles meeting only at a corner leave no floor on the edge
    public void RayReportsExactDistancePointAndNormal(string scene, float ox, float oy, float dx, float dy, float reach,
        float distance, float px, float py, float nx, float ny)
    {
        BuildScene(scene);
        var hit = Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), reach);
        // A negative distance marks an expected miss; the point and normal in such a row are
        // fillers and are not compared.
        if (distance < 0)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Near(distance, hit.Distance);
        Near(new Vector2(px, py), hit.Point);
        Near(new Vector2(nx, ny), hit.Normal);
        // Distance and reach are both in world units, whatever the direction's length: the row
        // with direction (3,0) still gives 4 / 10 = 0.4.
        Near(distance / reach, hit.Fraction);
    }

    /// <summary>
    /// Compared exactly, not through Near: a normal that is off by a rounding step would fail here.
    /// The start (0.37, 3.1) is off the whole units so that the arithmetic has a chance to round.
    /// </summary>
    [Fact]
    public void AxisAlignedFacesGiveExactlyStraightNormals()
    {
        Box(0, -0.5f, 10, 1);
        var hit = Physics2D.Raycast(new Vector2(0.37f, 3.1f), -Vector2.UnitY, 10);
        Assert.Equal(new Vector2(0, 1), hit.Normal);
    }

    [Fact]
    public void RaycastAllIsSortedByDistanceWithOneHitPerCollider()
    {
        // Built out of order, so that hits listed in order of creation would not pass as sorted.
        var far = Box(9, 0, 1, 1, name: "far");
        var near = Box(3, 0, 1, 1, name: "near");
        var middle = Box(6, 0, 1, 1, name: "middle");
        // The ray crosses all three cells, yet the row is one collider and may appear only once,
        // at its nearest face, x = 11.
        var row = Tiles(new[] { new Vector2Int(11, -1), new Vector2Int(12, -1), new Vector2Int(13, -1) });
        // Cells at y -1 span -1 to 0; raised by 0.5 they span -0.5 to 0.5, so the ray at y 0 runs
        // through their middle instead of grazing their top.
        row.Transform.Position = new Vector3(0, 0.5f, 0);

        var hits = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20);

        Assert.Equal(new Collider2D[] { near, middle, far, row }, hits.Select(h => h.Collider));
        // Half widths come off the centres: 3 - 0.5 = 2.5, and so on. Rounding to three places
        // lets whole sequences be compared with plain equality.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f, 11f }, hits.Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void EveryRayOfAFanHitsWhatItsOwnRaycastHits()
    {
        // The fixed seed repeats the same scene and queries on each run, so the fan and ray
        // numbers in a failure message can be found again.
        var random = new Random(777);
        // Boxes, turned boxes, circles and triggers on four layers, a row of tiles and boxes side by side.
        for (int i = 0; i < 40; i++)
        {
            float x = random.NextSingle() * 20 - 10, y = random.NextSingle() * 8 - 4;
            int layer = i % 4, kind = random.Next(3);
            if (kind == 0) Box(x, y, 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2, layer: layer, trigger: i % 7 == 0);
            else if (kind == 1) Box(x, y, 0.5f + random.NextSingle(), 0.5f + random.NextSingle(), angle: random.NextSingle() * 90, layer: layer);
            else Circle(x, y, 0.2f + random.NextSingle(), layer: layer);
        }
        // Cells -8 to 7 with their top at y = -5, inside the range of the origins, so downward
        // fans can land on the seams between tiles.
        Tiles(Enumerable.Range(-8, 16).Select(x => new Vector2Int(x, -6)));
        // These two boxes share the edge x = 0, a seam between separate colliders as opposed to
        // tiles of one grid.
        Box(-0.5f, 6.5f, 1, 1);
        Box(0.5f, 6.5f, 1, 1);

        var fan = new RaycastHit2D[5];
        for (int q = 0; q < 400; q++)
        {
            // Origins range wider than the scattered shapes, so fans start inside, beside and well
            // away from them.
            var origin = new Vector2(random.NextSingle() * 24 - 12, random.NextSingle() * 16 - 8);
            var step = new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.6f;
            var direction = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            // Axis-aligned fans along whole units run along tile and box faces, as movers' fans do.
            if (q % 4 == 0)
            {
                origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
                // Five rays a quarter apart span exactly one unit, so from a whole-unit origin the
                // first and the last both run along unit borders.
                step = q % 8 == 0 ? new Vector2(0.25f, 0) : new Vector2(0, -0.25f);
                direction = q % 8 == 0 ? -Vector2.UnitY : Vector2.UnitX;
            }
            // An unbounded reach must work too, and give the same hits as an unbounded single ray.
            float reach = q % 9 == 0 ? float.PositiveInfinity : random.NextSingle() * 6;
            // Shifts bind tighter than the or, so this joins two layer bits; when both draws agree
            // the mask holds just one layer.
            int mask = q % 3 == 0 ? Physics2D.AllLayers : 1 << random.Next(4) | 1 << random.Next(4);
            // The array's length sets the number of rays; ray i starts at origin + i * step, which
            // the single ray below repeats.
            Physics2D.RaycastFan(origin, step, direction, reach, mask, fan);
            for (int i = 0; i < fan.Length; i++)
            {
                var alone = Physics2D.Raycast(origin + i * step, direction, reach, mask);
                Assert.True(fan[i].Collider == alone.Collider, $"fan {q} ray {i}: {fan[i].Collider?.Name} against {alone.Collider?.Name}");
                // Exact equality, also on a miss: the fan has to reach the same floats as the
                // single ray, not merely close ones.
                Assert.Equal(alone.Distance, fan[i].Distance);
                Assert.Equal(alone.Point, fan[i].Point);
                Assert.Equal(alone.Normal, fan[i].Normal);
            }
        }
    }

    /// <summary>
    /// A fan after colliders moved a little (inside their proxies' fattened boxes) or far takes the shapes
    /// gathered before only while the tree is as it was, and answers as single rays do.
    /// </summary>
    [Fact]
    public void AFanAfterCollidersMovedAnswersAsSingleRays()
    {
        var random = new Random(5);
        var boxes = new List<BoxCollider2D>();
        for (int i = 0; i < 40; i++)
            boxes.Add(Box(random.NextSingle() * 12 - 6, random.NextSingle() * 6 - 3, 0.3f + random.NextSingle(), 0.3f + random.NextSingle(), layer: i % 2));
        var fan = new RaycastHit2D[4];
        var origin = Vector2.Zero;
        for (int q = 0; q < 600; q++)
        {
            // The origin stays for three rounds while boxes drift, so later fans look again at a
            // region that earlier ones covered.
            if (q % 3 == 0) origin = new Vector2(random.NextSingle() * 12 - 6, random.NextSingle() * 6 - 3);
            var step = new Vector2(0, -0.25f);
            var direction = q % 2 == 0 ? Vector2.UnitX : -Vector2.UnitX;
            float reach = 0.5f + random.NextSingle() * 3;
            // This fan's hits are not looked at; it runs so that shapes have been gathered before
            // the boxes move.
            Physics2D.RaycastFan(origin, step, direction, reach, Physics2D.AllLayers, fan);
            foreach (var b in boxes)
            {
                if (random.Next(4) != 0) continue;
                // About a quarter of the boxes move. Most of those shift by at most 0.015 on each
                // axis, and about one in five by up to 0.5, which covers both cases named in the
                // summary.
                float far = random.Next(5) == 0 ? 1f : 0.03f;
                b.Transform.Position += new Vector3((random.NextSingle() - 0.5f) * far, (random.NextSingle() - 0.5f) * far, 0);
            }
            // Same start, step and direction but no longer reach, so the second fan lies within
            // the first one's region and out-of-date shapes would show up as wrong hits.
            float shorter = reach * random.NextSingle();
            Physics2D.RaycastFan(origin, step, direction, shorter, Physics2D.AllLayers, fan);
            for (int i = 0; i < fan.Length; i++)
            {
                // The single rays run after the second fan, so nothing they do can prepare its
                // answer.
                var alone = Physics2D.Raycast(origin + i * step, direction, shorter, Physics2D.AllLayers);
                Assert.True(fan[i].Collider == alone.Collider, $"fan {q} ray {i}: {fan[i].Collider?.Name} against {alone.Collider?.Name}");
                Assert.Equal(alone.Distance, fan[i].Distance);
                Assert.Equal(alone.Point, fan[i].Point);
                Assert.Equal(alone.Normal, fan[i].Normal);
            }
        }
    }

    /// <summary>A shorter fan after a longer one takes the shapes gathered for it, and answers as single rays do.</summary>
    [Fact]
    public void AShorterFanAfterALongerOneAnswersAsSingleRays()
    {
        var random = new Random(99);
        for (int i = 0; i < 60; i++)
        {
            float x = random.NextSingle() * 20 - 10, y = random.NextSingle() * 8 - 4;
            if (i % 3 == 0) Box(x, y, 0.5f + random.NextSingle(), 0.5f + random.NextSingle(), angle: random.NextSingle() * 90, layer: i % 2);
            else Box(x, y, 0.2f + random.NextSingle() * 2, 0.2f + random.NextSingle() * 2, layer: i % 2);
        }
        var fan = new RaycastHit2D[4];
        // Nothing moves inside this loop, in contrast to the test above, so what the longer fan
        // gathered still holds when the shorter one asks.
        for (int q = 0; q < 300; q++)
        {
            var origin = new Vector2(random.NextSingle() * 24 - 12, random.NextSingle() * 16 - 8);
            var step = new Vector2(0, -0.2f);
            var direction = q % 2 == 0 ? Vector2.UnitX : -Vector2.UnitX;
            float reach = random.NextSingle() * 4;
            Physics2D.RaycastFan(origin, step, direction, reach, Physics2D.AllLayers, fan);
            // The factor is below 1, so the shorter fan never reaches past the longer one.
            float shorter = reach * random.NextSingle();
            Physics2D.RaycastFan(origin, step, direction, shorter, Physics2D.AllLayers, fan);
            for (int i = 0; i < fan.Length; i++)
            {
                var alone = Physics2D.Raycast(origin + i * step, direction, shorter, Physics2D.AllLayers);
                Assert.True(fan[i].Collider == alone.Collider, $"fan {q} ray {i}: {fan[i].Collider?.Name} against {alone.Collider?.Name}");
                Assert.Equal(alone.Distance, fan[i].Distance);
                // The fraction depends on the reach: a hit at 1 is 0.25 of reach 4 but 0.5 of
                // reach 2. A value carried over from the longer fan would fail here.
                Assert.Equal(alone.Fraction, fan[i].Fraction);
                Assert.Equal(alone.Point, fan[i].Point);
            }
        }
    }

    /// <summary>
    /// A short ray takes its segment box's shapes instead of walking the trees; its hits are the long
    /// ray's hits within its reach, nearest first.
    /// </summary>
    [Fact]
    public void AShortRayHitsWhatALongRayHitsWithinItsReach()
    {
        var random = new Random(31);
        for (int i = 0; i < 120; i++)
        {
            // Kind and layer go together: layer 0 has the turned boxes and the tiles, layer 1 the
            // circles, layer 2 the upright boxes, some of them triggers. A one-layer mask below
            // therefore also tests one family of shapes.
            float x = random.NextSingle() * 12 - 6, y = random.NextSingle() * 8 - 4;
            if (i % 3 == 0) Box(x, y, 0.2f + random.NextSingle(), 0.2f + random.NextSingle(), angle: random.NextSingle() * 90, layer: i % 3);
            else if (i % 3 == 1) Circle(x, y, 0.1f + random.NextSingle() * 0.5f, layer: i % 3);
            else Box(x, y, 0.1f + random.NextSingle(), 0.1f + random.NextSingle(), layer: i % 3, trigger: i % 5 == 0);
        }
        Tiles(Enumerable.Range(-6, 12).Select(x => new Vector2Int(x, -5)));
        var all = new RaycastHit2D[64];
        int compared = 0;
        for (int q = 0; q < 600; q++)
        {
            var origin = new Vector2(random.NextSingle() * 14 - 7, random.NextSingle() * 10 - 5);
            var direction = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (q % 4 == 0)
            {
                origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
                direction = q % 8 == 0 ? -Vector2.UnitY : Vector2.UnitX;
            }
            int mask = q % 2 == 0 ? Physics2D.AllLayers : 1 << random.Next(3);
            float reach = random.NextSingle();
            // The long ray serves as the reference. Its hits come nearest first, so those within
            // the short reach stand at the front of the array.
            int longCount = Physics2D.RaycastNonAlloc(origin, direction, all, 50f, mask);
            // Inclusive, because a ray that ends exactly on a surface touches it. Filtering keeps
            // the order, so the comparisons below check the sorting as well.
            var within = all.Take(longCount).Where(h => h.Distance <= reach).ToArray();
            var shortHits = Physics2D.RaycastAll(origin, direction, reach, mask);
            Assert.Equal(within.Select(h => h.Collider), shortHits.Select(h => h.Collider));
            // Fraction is left out on purpose: the same hit at 0.5 is 0.01 of the long ray's 50
            // and a larger share of the short reach.
            Assert.Equal(within.Select(h => (h.Distance, h.Point, h.Normal)), shortHits.Select(h => (h.Distance, h.Point, h.Normal)));
            var nearest = Physics2D.Raycast(origin, direction, reach, mask);
            Assert.True(nearest.Collider == (within.Length > 0 ? within[0].Collider : null), $"ray {q}");
            compared += within.Length;
        }
        // Reaches stay below 1, so many rays meet nothing; without this count the test could pass
        // by comparing empty lists.
        Assert.True(compared > 100, $"only {compared} hits compared");
    }

    [Fact]
    public void AFanSeesABoxThatMovedInAfterTheLastFan()
    {
        var fan = new RaycastHit2D[3];
        // The left face is at 4.5, beyond the first fan's reach of 2, so all three rays miss.
        var wall = Box(5, 0, 1, 4, name: "wall");
        Physics2D.RaycastFan(new Vector2(0, 0.5f), new Vector2(0, -0.5f), Vector2.UnitX, 2, Physics2D.AllLayers, fan);
        Assert.All(fan, hit => Assert.Null(hit.Collider));
        // The left face is now at 1. The second fan's region lies within the first one's, so an
        // answer from shapes gathered before the move would miss the wall.
        wall.Transform.Position = new Vector3(1.5f, 0, 0);
        Physics2D.RaycastFan(new Vector2(0, 0.5f), new Vector2(0, -0.5f), Vector2.UnitX, 1.5f, Physics2D.AllLayers, fan);
        Assert.All(fan, hit => Assert.Same(wall, hit.Collider));
        Near(1f, fan[1].Distance);
    }

    [Fact]
    public void RaycastNonAllocFillsOnlyTheCallersArray()
    {
        Box(3, 0, 1, 1);
        Box(6, 0, 1, 1);
        Box(9, 0, 1, 1);
        // Room for two of three boxes: the count returned is what was written, and the farthest
        // hit is the one dropped.
        var results = new RaycastHit2D[2];
        int n = Physics2D.RaycastNonAlloc(Vector2.Zero, Vector2.UnitX, results, 20);
        Assert.Equal(2, n);
        Near(2.5f, results[0].Distance);
        Near(5.5f, results[1].Distance);
    }

    [Theory]
    [InlineData(true, "trigger")]
    [InlineData(false, "solid")]
    public void QueriesSeeTriggersUnlessSwitchedOff(bool hitTriggers, string expected)
    {
        // The trigger stands in front, so the name of the first hit tells whether the ray stopped
        // at it or went on to the solid box.
        Box(3, 0, 1, 1, trigger: true, name: "trigger");
        Box(6, 0, 1, 1, name: "solid");
        Physics2D.QueriesHitTriggers = hitTriggers;
        Assert.Equal(expected, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20).Collider.Name);
    }

    [Theory]
    [InlineData(0, Physics2D.DefaultRaycastLayers, "a")]
    [InlineData(8, Physics2D.DefaultRaycastLayers, "a")]
    [InlineData(8, 1 << 9, "b")]
    [InlineData(Physics2D.IgnoreRaycastLayerNumber, Physics2D.DefaultRaycastLayers, "b")]
    [InlineData(Physics2D.IgnoreRaycastLayerNumber, Physics2D.AllLayers, "a")]
    [InlineData(10, Physics2D.AllLayers, "a")]          // the nearer hit lies on a layer asked after the farther one's
    [InlineData(10, (1 << 9) | (1 << 10), "a")]
    public void LayerMasksChooseWhatARaySees(int layerOfA, int mask, string expected)
    {
        // Box a is nearer, so "b" is expected only where the mask leaves out a's layer. Bit n
        // stands for layer n: 1 << 9 sees b alone.
        Box(3, 0, 1, 1, layer: layerOfA, name: "a");
        Box(6, 0, 1, 1, layer: 9, name: "b");
        Assert.Equal(expected, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20, mask).Collider.Name);
    }

    /// <summary>
    /// A box turned by 45° leads by half its diagonal: 4 - 0.7071068 = 3.2928932. The circle at
    /// height 1.25 meets the corner (4,1) when its centre is sqrt(0.25 - 0.0625) = 0.4330127 short
    /// of it, hence 3.5669873. Upright unit casters starting at (0,0) rest on the second box's top
    /// at y = -0.5, and sliding along it must not count as a hit.
    /// </summary>
    [Theory]
    // cast shape (box w,h,angle or circle r), origin, direction, expected distance, point, normal
    [InlineData("box", 1, 1, 0, 0, 0, 1, 0, 3.5f, 4, 0, -1, 0)]
    [InlineData("box", 1, 1, 45, 0, 0.3f, 1, 0, 3.2928932f, 4, 0.3f, -1, 0)]     // turned caster leads with a corner
    [InlineData("box", 1, 1, 0, 0.5f, 3, 0, -1, 3, 0.5f, -0.5f, 0, 1)]    // down onto the floor's top face: middle of the shared stretch
    [InlineData("box", 1, 1, 0, 5, 0, 1, 0, 0, 5, 0, -1, 0)]               // starts inside
    [InlineData("box", 1, 1, 0, 0, 1.5f, 1, 0, -1, 0, 0, 0, 0)]            // slides along the top face: no hit
    [InlineData("box", 0, 1, 0, 0, 0, 1, 0, 4, 4, 0, -1, 0)]                 // a box without width sweeps as a segment
    [InlineData("box", 0, 0, 0, 0, 0, 1, 0, 4, 4, 0, -1, 0)]                 // a box without size sweeps as a point
    [InlineData("circle", 0.5f, 0, 0, 0, 0, 1, 0, 3.5f, 4, 0, -1, 0)]
    [InlineData("circle", 0.5f, 0, 0, 0, 1.25f, 1, 0, 3.5669873f, 4, 1, -0.8660254f, 0.5f)] // meets the corner
    public void CastsReportExactContact(string shape, float a, float b, float angle, float ox, float oy, float dx, float dy,
        float distance, float px, float py, float nx, float ny)
    {
        Box(5, 0, 2, 2);
        Box(0, -1.5f, 2, 2);
        var origin = new Vector2(ox, oy);
        var dir = new Vector2(dx, dy);
        // For a circle, a is the radius, and b and angle go unused.
        var hit = shape == "box"
            ? Physics2D.BoxCast(origin, new Vector2(a, b), angle, dir, 10)
            : Physics2D.CircleCast(origin, a, dir, 10);
        if (distance < 0)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Near(distance, hit.Distance);
        Near(new Vector2(nx, ny), hit.Normal);
        // For a cast that starts inside an obstacle only the distance, normal and centroid are
        // checked, not the point.
        if (distance > 0) Near(new Vector2(px, py), hit.Point);
        // The centroid is the caster's centre at contact, not the contact point: the first row
        // stops at (3.5, 0) while touching (4, 0).
        Near(origin + Vector2.Normalize(dir) * distance, hit.Centroid);
    }

    [Fact]
    public void BoxCastDownOntoASlopeTouchesWithItsLowCorner()
    {
        Tiles(Array.Empty<Vector2Int>(), new[] { new Vector2Int(0, 0) });
        // The caster spans x 0.25 to 0.75 with its underside at 2.75. The slope is highest under
        // the right corner, 0.75, so that corner lands first, after 2 units.
        var hit = Physics2D.BoxCast(new Vector2(0.5f, 3), new Vector2(0.5f, 0.5f), 0, -Vector2.UnitY, 10);
        Near(2f, hit.Distance);
        Near(new Vector2(0.75f, 0.75f), hit.Point);
        Near(new Vector2(-1, 1) / Root2, hit.Normal);
    }

    [Fact]
    public void BoxCastAllSortsAndTheNonAllocFormKeepsTheNearest()
    {
        // The farther box is made first, so order of creation cannot pass for order of distance.
        var b = Box(8, 0, 1, 1, name: "b");
        var a = Box(4, 0, 1, 1, name: "a");
        var all = Physics2D.BoxCastAll(Vector2.Zero, new Vector2(1, 1), 0, Vector2.UnitX, 20);
        Assert.Equal(new Collider2D[] { a, b }, all.Select(h => h.Collider));
        var one = new RaycastHit2D[1];
        // With room for a single hit the nearer box has to win. Its face is at 3.5, less the
        // radius 0.5 gives 3.
        Assert.Equal(1, Physics2D.CircleCastNonAlloc(Vector2.Zero, 0.5f, Vector2.UnitX, one, 20));
        Assert.Same(a, one[0].Collider);
        Near(3f, one[0].Distance);
    }

    [Fact]
    public void ColliderCastSkipsItselfAndFindsWhatLiesAhead()
    {
        // The mover overlaps itself from the start; were it not skipped, it would be the first
        // result, at distance 0.
        var mover = Box(0, 0, 1, 1, name: "mover");
        var wall = Box(5, 0, 2, 2, name: "wall");
        var results = new RaycastHit2D[4];
        int n = mover.Cast(Vector2.UnitX, ContactFilter2D.NoFilter, results, 10);
        Assert.Equal(1, n);
        Assert.Same(wall, results[0].Collider);
        Near(3.5f, results[0].Distance);
        Near(new Vector2(4, 0), results[0].Point);
    }

    [Fact]
    public void ColliderCastWithZeroDirectionListsOverlapsAndHonoursTheFilter()
    {
        // The probe spans -1 to 1 on both axes. The solid box reaches in by 0.1 from the left, so
        // its shortest way out is along x. The box named "touching" shares only the edge x = 1,
        // which is not an overlap.
        var probe = Box(0, 0, 2, 2, name: "probe");
        var trigger = Box(0.5f, 0, 1, 1, trigger: true, name: "trigger");
        var solid = Box(-1.4f, 0, 1, 1, name: "solid");
        Box(3, 0, 1, 1, name: "apart");
        Box(1.5f, 0, 1, 1, name: "touching");
        var results = new RaycastHit2D[10];

        int all = probe.Cast(Vector2.Zero, ContactFilter2D.NoFilter, results);
        // Both hits have distance 0, so their order is not tested: sorting on the name puts the
        // trigger (false) before the solid box (true).
        Assert.Equal(new Collider2D[] { trigger, solid }, results.Take(all).Select(h => h.Collider).OrderBy(c => c.Name == "solid"));
        Assert.All(results.Take(all), h => Assert.Equal(0f, h.Distance));

        int solidOnly = probe.Cast(Vector2.Zero, ContactFilter2D.Layers(Physics2D.AllLayers, useTriggers: false), results);
        Assert.Equal(1, solidOnly);
        Assert.Same(solid, results[0].Collider);
        Near(new Vector2(1, 0), results[0].Normal); // the way out of the overlap, pointing at the probe
    }

    [Fact]
    public void ASkinInsetRayFromInsideAMoverSeesItsOwnBoxThenTheGroundAtTheSkin()
    {
        const float skin = 0.02f;
        var ground = Box(0, -0.5f, 10, 1, name: "ground");
        var mover = Box(0, 0.5f, 1, 1, name: "mover");
        // Just inside the mover's lower left corner, 0.02 from its left and bottom faces, with the
        // ground's top at y = 0.
        var origin = new Vector2(-0.5f + skin, skin);

        var hits = Physics2D.RaycastAll(origin, -Vector2.UnitY, skin + 0.1f);

        Assert.Equal(new Collider2D[] { mover, ground }, hits.Select(h => h.Collider));
        // The start lies inside the mover, so it is hit at once, with a normal against the ray;
        // leaving through its underside adds no second hit.
        Assert.Equal(0f, hits[0].Distance);
        Assert.Equal(Vector2.UnitY, hits[0].Normal);
        Near(skin, hits[1].Distance);
        Assert.Equal(Vector2.UnitY, hits[1].Normal);
        // A reach that ends exactly on the surface still touches it.
        Assert.True(Physics2D.Raycast(new Vector2(3, 1), -Vector2.UnitY, 1f));
    }
}
