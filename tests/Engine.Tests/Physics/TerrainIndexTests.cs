/*
 * Checks that the physics queries answer the same however shapes are stored and follow colliders
 * that move, change layer or are switched off. The randomised tests build the same shapes twice,
 * put one question to both copies and compare the answers. One pair is a tile grid and separate
 * polygons asked through Physics2D; the others are two CellIndex objects differing in a single
 * setting. The remaining tests change a collider and query straight away, with no physics step
 * between. Random numbers come from fixed seeds, so a failing query number names the same query on
 * the next run.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Tile-grid shapes are looked up by the cells a query crosses, not through the tree: every query must
/// answer for them exactly as for the same shapes as colliders of their own.
/// </summary>
public class TerrainIndexTests : PhysicsTest
{
    /// <summary>
    /// Two different layers let both twins lie in the same place while a mask such as 1 &lt;&lt; 8
    /// reaches only one of them.
    /// </summary>
    const int GridLayer = 8, PlainLayer = 9;

    /// <summary>A rough terrain of squares and slopes as one tile grid, and the same cells as separate polygons on another layer.</summary>
    static void TwinTerrains(Random random, Vector2 shift)
    {
        var cells = new List<(Vector2Int cell, Vector2[] points)>();
        for (int x = -6; x < 14; x++)
            for (int y = -3; y < 6; y++)
            {
                // About 35% of the 20 by 9 cells are kept, roughly 63 of 180, which leaves gaps
                // for rays to pass through and inner edges where kept cells touch.
                if (random.NextSingle() > 0.35f) continue;
                var c = new Vector2(x, y);
                // The corners run counterclockwise from the lower left. For cell (2, 1) the cases
                // give the full square, a slope rising from (2, 1) to (3, 2), and a half slope
                // rising from (2, 1) to (3, 1.5).
                cells.Add((new Vector2Int(x, y), random.Next(3) switch
                {
                    0 => new[] { c, c + Vector2.UnitX, c + Vector2.One, c + Vector2.UnitY },
                    1 => new[] { c, c + Vector2.UnitX, c + Vector2.One },
                    _ => new[] { c, c + Vector2.UnitX, c + new Vector2(1, 0.5f) },
                }));
            }
        var grid = new GameObject("grid") { Layer = GridLayer };
        // The shift goes into the transform, here and for each polygon below, so the points stay
        // in whole-cell coordinates and both twins end up at the same world position.
        grid.Transform.Position = new Vector3(shift, 0);
        grid.AddComponent<TileGridCollider2D>().SetCellShapes(cells);
        foreach (var (cell, points) in cells)
        {
            var go = new GameObject("cell") { Layer = PlainLayer };
            go.Transform.Position = new Vector3(shift, 0);
            go.AddComponent<PolygonCollider2D>().Points = points;
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.37f, -2.61f)]   // a grid placed off the unit cells
    public void RaysCastsAndOverlapsMeetTileGridShapesAsTheyMeetSeparateColliders(float shiftX, float shiftY)
    {
        var random = new Random(4242);
        TwinTerrains(random, new Vector2(shiftX, shiftY));
        for (int q = 0; q < 600; q++)
        {
            // Origins span x from -10 to 20 and y from -5 to 9, wider than the unshifted terrain,
            // so rays start inside shapes, in gaps and outside the grid altogether.
            var origin = new Vector2(random.NextSingle() * 30 - 10, random.NextSingle() * 14 - 5);
            // Some rays run exactly along cell edges, as movers' rays along the ground do.
            if (q % 5 == 0) origin = new Vector2(MathF.Round(origin.X) + shiftX, MathF.Round(origin.Y) + shiftY);
            // With q a multiple of 4, q % 8 is 0 or 4, so the angle is 0 or pi and the ray runs
            // right or left. When q is also a multiple of 5, as at 20, it starts on a cell corner
            // and so runs along a row's edge.
            float angle = q % 4 == 0 ? (q % 8) * MathF.PI / 4 : random.NextSingle() * MathF.Tau;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Every seventh ray has no end, so the walk over the cells must stop by itself once it
            // is past the grid. The box casts below cap the same reach at 8.
            float reach = q % 7 == 0 ? float.PositiveInfinity : 0.05f + random.NextSingle() * 12;

            var onGrid = Physics2D.Raycast(origin, dir, reach, 1 << GridLayer);
            var onPlain = Physics2D.Raycast(origin, dir, reach, 1 << PlainLayer);
            // Agreement on hit or miss comes first, because distance and normal are worth
            // comparing only when both sides hit.
            Assert.True((bool)onGrid == (bool)onPlain, $"ray {q} from {origin} along {dir}: grid {onGrid}, polygons {onPlain}");
            if (onGrid)
            {
                Near(onPlain.Distance, onGrid.Distance);
                Near(onPlain.Normal, onGrid.Normal);
            }

            var size = new Vector2(0.2f + random.NextSingle(), 0.2f + random.NextSingle());
            var castGrid = Physics2D.BoxCast(origin, size, 0, dir, MathF.Min(reach, 8), 1 << GridLayer);
            var castPlain = Physics2D.BoxCast(origin, size, 0, dir, MathF.Min(reach, 8), 1 << PlainLayer);
            Assert.True((bool)castGrid == (bool)castPlain, $"cast {q}");
            if (castGrid) Near(castPlain.Distance, castGrid.Distance);

            // Only found or not found can be compared: one side returns the grid collider and the
            // other one of many polygons, so the objects themselves always differ.
            Assert.Equal(Physics2D.OverlapBox(origin, size, 0, 1 << PlainLayer) != null, Physics2D.OverlapBox(origin, size, 0, 1 << GridLayer) != null);
            Assert.Equal(Physics2D.OverlapPoint(origin, 1 << PlainLayer) != null, Physics2D.OverlapPoint(origin, 1 << GridLayer) != null);
        }
    }

    /// <summary>
    /// The cell index reads its cells from a table laid over the indexed rectangle; shapes coming, going
    /// and moving (the rectangle growing) must leave it giving exactly what the hashed cells give, in order.
    /// </summary>
    [Fact]
    public void TheCellTableGivesWhatTheHashedCellsGive()
    {
        var random = new Random(99);
        var tabled = new CellIndex();
        // A limit of zero cells leaves no room for a table, so this index answers from its hashed
        // cells and serves as the reference.
        var hashed = new CellIndex { TableCellLimit = 0 };
        const int Count = 300;
        var inTable = new ConvexShape[Count];
        var inHash = new ConvexShape[Count];
        // Both twins of a shape map to the same number, which makes results from the two indexes
        // comparable. Keys go by reference, so rewriting a shape's vertices later cannot lose its
        // entry.
        var number = new Dictionary<ConvexShape, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < Count; i++)
        {
            (inTable[i], inHash[i]) = (new ConvexShape(), new ConvexShape());
            (number[inTable[i]], number[inHash[i]]) = (i, i);
        }
        // Gives shape i a new rectangle in both indexes. It does not remove the shape first, so
        // Add on a shape already held has to act as a move.
        void Place(int i)
        {
            // Half the time the left side falls on a whole number, and the bottom and top always
            // do, so many boxes end exactly on whole-number lines. The corners are drawn once and
            // copied to both twins.
            var min = new Vector2(random.Next(-40, 40) + (random.Next(2) == 0 ? 0 : random.NextSingle()), random.Next(-10, 10));
            var max = min + new Vector2(random.Next(2) == 0 ? 1 : 0.3f + random.NextSingle() * 2.5f, 1);
            foreach (var s in new[] { inTable[i], inHash[i] })
            {
                s.Vertices[0] = min;
                s.Vertices[1] = new Vector2(max.X, min.Y);
                s.Vertices[2] = max;
                s.Vertices[3] = new Vector2(min.X, max.Y);
                // Comes after the four corners are written and before the shape is added, so the
                // index sees the finished new rectangle.
                s.FinishPolygon(4);
            }
            tabled.Add(inTable[i]);
            hashed.Add(inHash[i]);
        }
        var fromTable = new List<ConvexShape>();
        var fromHash = new List<ConvexShape>();
        for (int step = 0; step < 3000; step++)
        {
            int i = random.Next(Count);
            if (random.Next(3) == 0)
            {
                // The shape picked may not be in the index, since nothing has been added at the
                // start, so Remove must accept an absent shape.
                tabled.Remove(inTable[i]);
                hashed.Remove(inHash[i]);
            }
            else Place(i);

            fromTable.Clear();
            fromHash.Clear();
            // Origins reach x of ±50 and y of ±15, beyond where the shapes are placed, so some
            // queries begin outside the indexed rectangle.
            var origin = new Vector2(random.NextSingle() * 100 - 50, random.NextSingle() * 30 - 15);
            if (step % 4 == 0) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            if (step % 2 == 0)
            {
                // At multiples of 8 the direction is a multiple of 45 degrees and the origin was
                // rounded above, so the ray can pass exactly through corners.
                float angle = step % 8 == 0 ? random.Next(8) * MathF.PI / 4 : random.NextSingle() * MathF.Tau;
                var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                float reach = random.Next(3) == 0 ? PhysicsWorld2D.UnboundedReach : random.NextSingle() * 6;
                tabled.GatherAlongRay(origin, direction, reach, fromTable);
                hashed.GatherAlongRay(origin, direction, reach, fromHash);
            }
            else
            {
                var size = new Vector2(random.NextSingle() * 5, random.NextSingle() * 3);
                tabled.Gather(origin, origin + size, fromTable);
                hashed.Gather(origin, origin + size, fromHash);
            }
            // Comparing sequences, not sets, means a shape gathered twice or in another order
            // fails as well.
            Assert.Equal(fromHash.Select(s => number[s]), fromTable.Select(s => number[s]));
        }
    }

    /// <summary>
    /// A short ray well inside the indexed rectangle skips the clipping: near the rectangle's sides, on
    /// cell edges, along the axes and with reaches up to past the margin it must gather what the clipped walk gathers.
    /// </summary>
    [Fact]
    public void ShortRaysWellInsideGatherWhatTheClippedWalkGathers()
    {
        var random = new Random(5);
        var fast = new CellIndex();
        var plain = new CellIndex { ShortRayShortcut = false };
        // shapes[0] holds what went into fast and shapes[1] what went into plain. Twins share a
        // position, and that position identifies them in the final comparison.
        var shapes = new List<ConvexShape>[] { new(), new() };
        for (int i = 0; i < 120; i++)
        {
            var min = new Vector2(random.Next(0, 12) + (i % 3 == 0 ? 0 : random.NextSingle()), random.Next(0, 6));
            var max = min + new Vector2(i % 2 == 0 ? 1 : 0.2f + random.NextSingle() * 2, 1);
            for (int k = 0; k < 2; k++)
            {
                var s = new ConvexShape();
                s.Vertices[0] = min;
                s.Vertices[1] = new Vector2(max.X, min.Y);
                s.Vertices[2] = max;
                s.Vertices[3] = new Vector2(min.X, max.Y);
                s.FinishPolygon(4);
                shapes[k].Add(s);
                (k == 0 ? fast : plain).Add(s);
            }
        }
        var fromFast = new List<ConvexShape>();
        var fromPlain = new List<ConvexShape>();
        // The fixed reaches cover zero, almost zero, just under one, exactly one and well above,
        // where a choice by length could flip.
        float[] reaches = { 0, 1e-6f, 0.05f, 0.3f, 0.999f, 1, 1.5f, 3 };
        for (int q = 0; q < 40_000; q++)
        {
            // Origins over the rectangle and a little past it, some on cell edges or on its sides.
            var origin = new Vector2(random.NextSingle() * 16 - 1, random.NextSingle() * 10 - 1);
            if (q % 3 == 0) origin.X = random.Next(-1, 16);
            if (q % 5 == 0) origin.Y = random.Next(-1, 10);
            float angle = q % 4 == 0 ? random.Next(8) * MathF.PI / 4 : random.NextSingle() * MathF.Tau;
            // Every ninth direction has components of -1, 0 or 1, so it may be diagonal with a
            // length of about 1.41, or zero. Both walks must agree on those too.
            var direction = q % 9 == 0 ? new Vector2(random.Next(-1, 2), random.Next(-1, 2)) : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float reach = q % 2 == 0 ? reaches[random.Next(reaches.Length)] : random.NextSingle() * 2;
            fromFast.Clear();
            fromPlain.Clear();
            fast.GatherAlongRay(origin, direction, reach, fromFast);
            plain.GatherAlongRay(origin, direction, reach, fromPlain);
            Assert.True(fromPlain.Select(s => shapes[1].IndexOf(s)).SequenceEqual(fromFast.Select(s => shapes[0].IndexOf(s))), $"ray {q} from {origin} along {direction} for {reach}");
        }
    }

    [Fact]
    public void AMovedTileGridIsFoundWhereItNowIs()
    {
        var grid = Tiles(new[] { new Vector2Int(0, 0), new Vector2Int(1, 0) });
        Assert.True(Physics2D.Raycast(new Vector2(0.5f, 5), -Vector2.UnitY, 10));
        // No step runs between this move and the next query, so the query itself must see the new
        // position. The tiles' top stays at y = 1, now over x from 20 to 22.
        grid.Transform.Position = new Vector3(20, 0, 0);
        Assert.False(Physics2D.Raycast(new Vector2(0.5f, 5), -Vector2.UnitY, 10));
        Near(1f, Physics2D.Raycast(new Vector2(20.5f, 5), -Vector2.UnitY, 10).Point.Y);
        grid.Enabled = false;
        Assert.False(Physics2D.Raycast(new Vector2(20.5f, 5), -Vector2.UnitY, 10));
    }

    [Fact]
    public void AnObjectMovedToAnotherLayerIsFoundOnThatLayerAtOnce()
    {
        var box = Box(0, 0, 1, 1, layer: 5);
        Assert.True(Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, 1 << 5));
        box.GameObject.Layer = 6;
        Assert.False(Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, 1 << 5));
        Assert.True(Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, 1 << 6));
        Assert.NotNull(Physics2D.OverlapPoint(Vector2.Zero, 1 << 6));
        // Here the layer changes while the collider is off, so enabling it must file it under
        // layer 5 and not under the layer it had when it was switched off.
        box.Enabled = false;
        box.GameObject.Layer = 5;
        box.Enabled = true;
        Assert.True(Physics2D.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10, 1 << 5));
    }

    /// <summary>Queries pass over a tree shape's layer test, trusting its tree: each kind must follow a layer change.</summary>
    [Fact]
    public void EveryKindOfQueryFollowsALayerChange()
    {
        var box = Box(0, 0, 1, 1, layer: 5);
        var fan = new RaycastHit2D[3];
        var found = new Collider2D[4];
        // Returns one digit per kind of query, 1 for found, in the order listed, so a failure
        // shows which kind is out of date. The box's left face is at x = -0.5: a ray from -1 with
        // reach 0.8 gets to -0.2 and hits.
        string Seen(int layer)
        {
            int mask = 1 << layer;
            // The fan array is reused between calls, so a fan that misses must overwrite the
            // earlier hits for its digit to become 0.
            Physics2D.RaycastFan(new Vector2(-1, 0.3f), new Vector2(0, -0.3f), Vector2.UnitX, 0.8f, mask, fan);
            return string.Concat(new[]
            {
                (bool)Physics2D.Raycast(new Vector2(-1, 0), Vector2.UnitX, 0.8f, mask),
                Physics2D.RaycastAll(new Vector2(-1, 0), Vector2.UnitX, 0.8f, mask).Length > 0,
                fan.All(h => h.Collider == box),
                (bool)Physics2D.BoxCast(new Vector2(-2, 0), new Vector2(0.5f, 0.5f), 0, Vector2.UnitX, 3, mask),
                Physics2D.BoxCastAll(new Vector2(-2, 0), new Vector2(0.5f, 0.5f), 0, Vector2.UnitX, 3, mask).Length > 0,
                Physics2D.OverlapBoxNonAlloc(Vector2.Zero, new Vector2(0.5f, 0.5f), 0, found, mask) > 0,
                Physics2D.OverlapPoint(Vector2.Zero, mask) != null,
            }.Select(b => b ? "1" : "0"));
        }
        Assert.Equal("1111111", Seen(5));
        box.GameObject.Layer = 6;
        Assert.Equal("0000000", Seen(5));
        Assert.Equal("1111111", Seen(6));
        // Going back to the first layer also catches an entry left behind by the first change.
        box.GameObject.Layer = 5;
        Assert.Equal("1111111", Seen(5));
        Assert.Equal("0000000", Seen(6));
    }
}
