using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The Minkowski-difference narrowphase checked against a plain separating-axis test on random convex
/// polygons: casts must stop exactly where the shapes begin to overlap.
/// </summary>
public class GeometryCrossCheckTests
{
    static ConvexShape RandomPolygon(Random random, Vector2 centre)
    {
        var points = new Vector2[3 + random.Next(6)];
        for (int i = 0; i < points.Length; i++)
            points[i] = centre + new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) * (0.3f + random.NextSingle());
        var shape = new ConvexShape(points.Length);
        int n = Geometry.ConvexHull(points, shape.Vertices);
        shape.FinishPolygon(n);
        return shape;
    }

    /// <summary>Independent overlap test: no face normal of either polygon separates them.</summary>
    static bool SeparatingAxisOverlap(ConvexShape a, Vector2 shift, ConvexShape b)
    {
        foreach (var (owner, other, ownShift, otherShift) in new[] { (a, b, shift, Vector2.Zero), (b, a, Vector2.Zero, shift) })
        {
            for (int i = 0; i < owner.Count; i++)
            {
                var n = owner.Normals[i];
                float edge = Vector2.Dot(n, owner.Vertices[i] + ownShift);
                float min = float.PositiveInfinity;
                for (int j = 0; j < other.Count; j++) min = MathF.Min(min, Vector2.Dot(n, other.Vertices[j] + otherShift));
                if (min >= edge) return false;
            }
        }
        return true;
    }

    [Fact]
    public void CastsStopWhereRandomPolygonsBeginToOverlap()
    {
        var random = new Random(12345);
        var difference = new ConvexShape(16);
        int hits = 0;
        for (int trial = 0; trial < 500; trial++)
        {
            var a = RandomPolygon(random, Vector2.Zero);
            var b = RandomPolygon(random, new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3));
            // Aim roughly at the target so that most casts hit, some graze and some miss.
            var toTarget = b.Centroid() - a.Centroid();
            float angle = MathF.Atan2(toTarget.Y, toTarget.X) + (random.NextSingle() - 0.5f) * 1.5f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));

            Geometry.MinkowskiDifference(b, a, difference);
            Assert.Equal(SeparatingAxisOverlap(a, Vector2.Zero, b), Geometry.Contains(difference, Vector2.Zero));

            if (!Geometry.RayCast(difference, Vector2.Zero, dir, 10, out float t, out var normal, out bool inside))
            {
                for (float s = 0; s <= 10; s += 0.05f) Assert.False(SeparatingAxisOverlap(a, dir * s, b), $"trial {trial}: missed an overlap at {s}");
                continue;
            }
            if (inside) continue;
            hits++;
            Assert.False(SeparatingAxisOverlap(a, dir * (t - 0.001f), b), $"trial {trial}: overlaps before the hit");
            Assert.True(SeparatingAxisOverlap(a, dir * (t + 0.001f), b), $"trial {trial}: no overlap after the hit");
            Assert.True(Vector2.Dot(normal, dir) < 0, $"trial {trial}: normal does not face the caster");
            // The contact point lies on both moved surfaces.
            var moved = new ConvexShape(a.Count);
            for (int i = 0; i < a.Count; i++) moved.Vertices[i] = a.Vertices[i] + dir * t;
            moved.FinishPolygon(a.Count);
            var point = Geometry.ContactPoint(a, dir * t, b, normal);
            Assert.True(MathF.Abs(Geometry.CoreDistance(b, point, out _)) < 0.001f, $"trial {trial}: point off the target");
            Assert.True(MathF.Abs(Geometry.CoreDistance(moved, point, out _)) < 0.001f, $"trial {trial}: point off the caster");
        }
        Assert.True(hits > 250, $"only {hits} trials hit");
    }

    /// <summary>Independent distance from a point to a polygon's outline (0 when inside).</summary>
    static float DistanceToPolygon(ConvexShape p, Vector2 point)
    {
        bool inside = true;
        float best = float.PositiveInfinity;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p.Vertices[i];
            var e = p.Vertices[(i + 1) % p.Count] - a;
            if (e.X * (point.Y - a.Y) - e.Y * (point.X - a.X) < 0) inside = false;
            float u = Math.Clamp(Vector2.Dot(point - a, e) / e.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(point, a + e * u));
        }
        return inside ? 0 : best;
    }

    [Fact]
    public void CircleCastsStopAtTheRadiusFromRandomPolygons()
    {
        var random = new Random(777);
        var circle = new ConvexShape(1);
        var difference = new ConvexShape(16);
        int hits = 0;
        for (int trial = 0; trial < 500; trial++)
        {
            float r = 0.1f + random.NextSingle();
            circle.SetCircle(Vector2.Zero, r);
            var b = RandomPolygon(random, new Vector2(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3));
            var toTarget = b.Centroid();
            float angle = MathF.Atan2(toTarget.Y, toTarget.X) + (random.NextSingle() - 0.5f) * 1.5f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Geometry.MinkowskiDifference(b, circle, difference);
            bool startsInside = DistanceToPolygon(b, Vector2.Zero) < r;
            Assert.Equal(startsInside, Geometry.Contains(difference, Vector2.Zero));
            if (!Geometry.RayCast(difference, Vector2.Zero, dir, 10, out float t, out var normal, out bool inside) || inside) continue;
            hits++;
            Assert.True(MathF.Abs(DistanceToPolygon(b, dir * t) - r) < 0.001f, $"trial {trial}: stops {DistanceToPolygon(b, dir * t)} away, radius {r}");
            Assert.True(DistanceToPolygon(b, dir * (t + 0.002f)) < r, $"trial {trial}: still apart after the hit");
            var point = Geometry.ContactPoint(circle, dir * t, b, normal);
            Assert.True(DistanceToPolygon(b, point) < 0.001f && MathF.Abs(Vector2.Distance(point, dir * t) - r) < 0.001f, $"trial {trial}: contact point off");
        }
        Assert.True(hits > 250, $"only {hits} trials hit");
    }

    static ConvexShape Box(Vector2 min, Vector2 max, bool flipped)
    {
        var shape = new ConvexShape(4);
        shape.Vertices[0] = min;
        shape.Vertices[1] = new Vector2(max.X, min.Y);
        shape.Vertices[2] = max;
        shape.Vertices[3] = new Vector2(min.X, max.Y);
        // A mirrored box arrives clockwise and is turned round.
        if (flipped) Array.Reverse(shape.Vertices, 0, 4);
        shape.FinishPolygon(4);
        return shape;
    }

    /// <summary>
    /// Two unturned boxes take shortcuts (the difference written out, the overlap read off their boxes);
    /// these must answer exactly as the general hull walk does, down to the vertex order and the bits.
    /// </summary>
    [Fact]
    public void UnturnedBoxShortcutsMatchTheGeneralWalk()
    {
        var random = new Random(4242);
        var shortcut = new ConvexShape(16);
        var general = new ConvexShape(16);
        int overlaps = 0;
        for (int trial = 0; trial < 2000; trial++)
        {
            Vector2 Corner() => new(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
            Vector2 Size() => new(0.001f + random.NextSingle() * 2, 0.001f + random.NextSingle() * 2);
            var aMin = Corner();
            var bMin = trial % 5 == 0 ? aMin + new Vector2(random.Next(-2, 3) * 0.25f, random.Next(-2, 3) * 0.25f) : Corner();
            var a = Box(aMin, aMin + Size(), trial % 2 == 0);
            var b = Box(bMin, bMin + (trial % 7 == 0 ? a.Max - a.Min : Size()), trial % 3 == 0);
            Assert.True(a.IsAxisBox && b.IsAxisBox);

            Geometry.MinkowskiDifference(b, a, shortcut);
            a.IsAxisBox = b.IsAxisBox = false;
            Geometry.MinkowskiDifference(b, a, general);
            bool generalOverlap = Geometry.Overlaps(a, b, new ConvexShape(16));
            a.IsAxisBox = b.IsAxisBox = true;

            Assert.Equal(general.Count, shortcut.Count);
            for (int i = 0; i < general.Count; i++)
            {
                Assert.Equal(general.Vertices[i], shortcut.Vertices[i]);
                Assert.Equal(general.Normals[i], shortcut.Normals[i]);
            }
            Assert.Equal(general.Min, shortcut.Min);
            Assert.Equal(general.Max, shortcut.Max);
            Assert.Equal(generalOverlap, Geometry.Overlaps(a, b, new ConvexShape(16)));
            if (generalOverlap) overlaps++;
        }
        Assert.InRange(overlaps, 200, 1800);
    }

    /// <summary>
    /// Edges along an axis take their unit normal without a root: it must be the normal the root and the
    /// divisions give, bit for bit (zeros' signs included), for edges of any length in range.
    /// </summary>
    [Fact]
    public void AxisEdgeNormalsAreThoseTheRootGives()
    {
        var random = new Random(11);
        var shape = new ConvexShape(4);
        for (int trial = 0; trial < 200000; trial++)
        {
            // Lengths over the whole range, many near powers of two.
            float length = MathF.ScaleB(1f + (trial % 3 == 0 ? 0 : random.NextSingle()), random.Next(-60, 60));
            if (trial % 5 == 0) length = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(length) + random.Next(-2, 3));
            var a = new Vector2(random.NextSingle() * 100 - 50, random.NextSingle() * 100 - 50);
            if (trial % 7 == 0) a = new Vector2(MathF.Round(a.X), 0f);
            var e = (trial % 4) switch { 0 => new Vector2(length, 0), 1 => new Vector2(-length, 0), 2 => new Vector2(0, length), _ => new Vector2(0, -length) };
            shape.Vertices[0] = a;
            shape.Vertices[1] = a + e;
            shape.Count = 2;
            shape.ComputeNormals();
            var edge = shape.Vertices[1] - shape.Vertices[0];
            float len = edge.Length();
            var expected = len > 0 ? new Vector2(edge.Y / len, -edge.X / len) : Vector2.Zero;
            var got = shape.Normals[0];
            Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(got.X)
                && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(got.Y), $"edge {edge}: {expected} vs {got}");
        }
    }

    /// <summary>
    /// Four vertices laid out as an unturned box get their normals, box and marks written out instead of
    /// looped: every shape of four vertices must come out as the loops make it, bit for bit, also with
    /// zeros of both signs, sides at the edges of the ranges, corners that do not line up, and infinities.
    /// </summary>
    [Fact]
    public void UnturnedBoxesFinishAsTheLoopsFinishThem()
    {
        var random = new Random(5);
        float Side() => random.Next(8) switch
        {
            0 => 1e-18f * (random.Next(2) == 0 ? 1 : 0.999f),
            1 => 1e18f * (random.Next(2) == 0 ? 1 : 1.001f),
            2 => Geometry.AxisBoxMinSide * (0.9f + random.NextSingle() * 0.2f),
            3 => 0,
            4 => float.PositiveInfinity,
            _ => random.NextSingle() * 3,
        };
        float Coordinate() => random.Next(6) switch
        {
            0 => 0f,
            1 => -0f,
            2 => random.Next(-3, 4),
            _ => random.NextSingle() * 200 - 100,
        };
        int shortcuts = 0;
        for (int trial = 0; trial < 50000; trial++)
        {
            var min = new Vector2(Coordinate(), Coordinate());
            var max = min + new Vector2(Side(), Side());
            var v = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
            // Now and then a corner off by a zero's sign or a unit in the last place, the order turned or reversed.
            if (trial % 5 == 0)
            {
                int k = random.Next(4);
                v[k] = random.Next(3) switch
                {
                    0 => new Vector2(v[k].X == 0 ? -v[k].X : v[k].X, v[k].Y == 0 ? -v[k].Y : v[k].Y),
                    1 => new Vector2(MathF.BitIncrement(v[k].X), v[k].Y),
                    _ => new Vector2(v[k].X, MathF.BitDecrement(v[k].Y)),
                };
            }
            if (trial % 7 == 0) v = v.Skip(1).Concat(v.Take(1)).ToArray();
            if (trial % 11 == 0) Array.Reverse(v);
            var fast = new ConvexShape(4);
            var loops = new ConvexShape(4);
            foreach (var shape in new[] { fast, loops })
            {
                v.CopyTo(shape.Vertices, 0);
                shape.Count = 4;
                shape.Radius = 0;
                shape.BottomFace = 3;
            }
            fast.FinishNormalsAndBox();
            loops.ComputeNormals();
            loops.ComputeBox();
            string Say(ConvexShape s) => string.Join(" ", s.Normals.Take(4).SelectMany(n => new[] { n.X, n.Y }).Concat(new[] { s.Min.X, s.Min.Y, s.Max.X, s.Max.Y })
                .Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8"))) + $" {s.IsAxisBox} {s.AxisFaces} {s.BottomFace}";
            Assert.Equal(Say(loops), Say(fast));
            if (loops.AxisFaces) shortcuts++;
        }
        Assert.InRange(shortcuts, 10000, 45000);
    }

    /// <summary>An unturned query box skips the turn: its corners must be those the turn gives, bit for bit.</summary>
    [Fact]
    public void UnturnedQueryBoxCornersAreThoseTheTurnGives()
    {
        var random = new Random(3);
        var corners = new Vector2[4];
        var rot = Matrix3x2.CreateRotation(0f * Mathf.Deg2Rad);
        for (int trial = 0; trial < 5000; trial++)
        {
            var center = new Vector2(random.NextSingle() * 200 - 100, random.NextSingle() * 200 - 100);
            if (trial % 4 == 0) center = new Vector2(MathF.Round(center.X), MathF.Round(center.Y));
            var h = new Vector2(1e-6f + random.NextSingle() * 3, 1e-6f + random.NextSingle() * 3);
            PhysicsWorld2D.BoxCorners(center, h, 0f, corners);
            var expected = new[]
            {
                center + Vector2.TransformNormal(new Vector2(-h.X, -h.Y), rot),
                center + Vector2.TransformNormal(new Vector2(h.X, -h.Y), rot),
                center + Vector2.TransformNormal(new Vector2(h.X, h.Y), rot),
                center + Vector2.TransformNormal(new Vector2(-h.X, h.Y), rot),
            };
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[i].X), BitConverter.SingleToInt32Bits(corners[i].X));
                Assert.Equal(BitConverter.SingleToInt32Bits(expected[i].Y), BitConverter.SingleToInt32Bits(corners[i].Y));
            }
        }
    }

    /// <summary>
    /// A ray against a box with axis faces takes plain divisions instead of the face walk: it must answer
    /// as the walk does, bit for bit, also for rays that start on a face's line, run along a face or meet
    /// a corner exactly (where the first face in vertex order wins).
    /// </summary>
    [Fact]
    public void AxisBoxRaysMatchTheGeneralWalk()
    {
        var random = new Random(777);
        int hits = 0, grazes = 0;
        for (int trial = 0; trial < 20000; trial++)
        {
            bool onGrid = trial % 3 == 0;
            var min = onGrid ? new Vector2(random.Next(-3, 3), random.Next(-3, 3)) : new Vector2(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2);
            var max = min + (onGrid ? Vector2.One : new Vector2(0.01f + random.NextSingle() * 2, 0.01f + random.NextSingle() * 2));
            var box = Box(min, max, trial % 2 == 0);
            // Start the outline at any corner: the face order decides ties at corners.
            int turn = random.Next(4);
            var corners = box.Vertices.Take(4).ToArray();
            for (int i = 0; i < 4; i++) box.Vertices[i] = corners[(i + turn) % 4];
            box.FinishPolygon(4);
            Assert.True(box.AxisFaces);

            float Coordinate(float lo, float hi) => random.Next(7) switch
            {
                0 => lo,
                1 => hi,
                2 => MathF.Round(lo + (hi - lo) * random.NextSingle() * 4) * 0.25f,
                // Within a few graze tolerances of a face's line, on either side.
                3 => (random.Next(2) == 0 ? lo : hi) + (random.NextSingle() * 2 - 1) * 3e-5f,
                _ => lo - 1.5f + (hi - lo + 3) * random.NextSingle(),
            };
            var origin = new Vector2(Coordinate(min.X, max.X), Coordinate(min.Y, max.Y));
            Vector2 direction = random.Next(6) switch
            {
                0 => new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY }[random.Next(4)],
                // Off an axis by about the graze tolerance.
                1 => Vector2.Normalize(new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY }[random.Next(4)]
                    + new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) * 2e-5f),
                2 => Vector2.Normalize(new Vector2(random.Next(2) * 2 - 1, random.Next(2) * 2 - 1)),
                // Aimed at a corner, so that two faces may be met at once.
                3 => Vector2.Normalize((random.Next(2) == 0 ? min : max) - origin),
                _ => new Vector2(MathF.Cos(random.NextSingle() * MathF.Tau), MathF.Sin(random.NextSingle() * MathF.Tau)),
            };
            if (!float.IsFinite(direction.X)) continue;
            float reach = random.Next(4) == 0 ? 0.5f : 0.01f + random.NextSingle() * 5;

            bool fast = Geometry.RayCast(box, origin, direction, reach, out float t, out var normal, out bool inside);
            bool fastGraze = Geometry.RunsAlongFace(box, origin, direction, reach);
            box.AxisFaces = false;
            bool walk = Geometry.RayCast(box, origin, direction, reach, out float tWalk, out var normalWalk, out bool insideWalk);
            bool walkGraze = Geometry.RunsAlongFace(box, origin, direction, reach);
            box.AxisFaces = true;

            string what = $"trial {trial}: box {min}..{max} from {origin} along {direction}";
            Assert.True(walk == fast, what);
            Assert.True(walkGraze == fastGraze, what);
            Assert.True(BitConverter.SingleToInt32Bits(tWalk) == BitConverter.SingleToInt32Bits(t), what + $": {tWalk} vs {t}");
            Assert.True(BitConverter.SingleToInt32Bits(normalWalk.X) == BitConverter.SingleToInt32Bits(normal.X)
                && BitConverter.SingleToInt32Bits(normalWalk.Y) == BitConverter.SingleToInt32Bits(normal.Y), what + $": {normalWalk} vs {normal}");
            Assert.True(insideWalk == inside, what);
            if (walk) hits++;
            if (walkGraze) grazes++;
        }
        Assert.InRange(hits, 3000, 17000);
        Assert.True(grazes > 100, $"only {grazes} rays ran along a face");
    }
}

/// <summary>Which collider shapes take the unturned-box shortcuts.</summary>
public class AxisBoxMarkTests : PhysicsTest
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(30f, false)]
    public void OnlyBoxesLyingAlongTheAxesAreMarked(float degrees, bool axisBox)
    {
        var box = Box(1f, 2f, 2f, 1f, degrees);
        box.RefreshShapes();
        Assert.Equal(axisBox, box.shapes[0].IsAxisBox);
    }

    [Fact]
    public void ACircleIsNoBox()
    {
        var go = new GameObject("ball");
        var circle = go.AddComponent<CircleCollider2D>();
        circle.RefreshShapes();
        Assert.False(circle.shapes[0].IsAxisBox);
    }
}
