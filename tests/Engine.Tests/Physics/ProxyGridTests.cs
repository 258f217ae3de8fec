using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Overlaps, and casts and rays that report every hit, take their tree shapes from the proxy grids in
/// another order than the tree walk: each such query must answer bit for bit as the tree walk does,
/// among shapes that touch edge to edge, lie on cell borders, pile up past the short list, move, come and go.
/// </summary>
public class ProxyGridTests : PhysicsTest
{
    readonly Dictionary<Collider2D, int> number = new();

    string Say(Collider2D c) => c == null ? "-" : number.TryGetValue(c, out int n) ? n.ToString() : "?";

    static string Bits(float v) => BitConverter.SingleToUInt32Bits(v).ToString("x8");

    string Say(RaycastHit2D h) =>
        $"{Say(h.Collider)} {Bits(h.Point.X)} {Bits(h.Point.Y)} {Bits(h.Normal.X)} {Bits(h.Normal.Y)} {Bits(h.Distance)} {Bits(h.Fraction)} {Bits(h.Centroid.X)} {Bits(h.Centroid.Y)}";

    string Say(IEnumerable<RaycastHit2D> hits) => string.Join("; ", hits.Select(Say));

    string Say(IEnumerable<Collider2D> found) => string.Join(" ", found.Select(Say));

    /// <summary>The query's answer with the trees walked, then from the grids: the two must be the same.</summary>
    static string Both(Func<string> query)
    {
        var world = PhysicsWorld2D.Current;
        world.UseProxyGrids = false;
        string walked = query();
        world.UseProxyGrids = true;
        string gridded = query();
        Assert.Equal(walked, gridded);
        return gridded;
    }

    /// <summary>
    /// A moved shape whose box the grid's copy of its fattened box still holds is not given to the tree:
    /// the tree must then indeed keep the proxy as it was, and re-insert it in every other case.
    /// </summary>
    [Fact]
    public void TheTreeKeepsAProxyExactlyWhenItsFattenedBoxHoldsTheMovedBox()
    {
        var random = new Random(12);
        var boxes = new List<BoxCollider2D>();
        for (int i = 0; i < 60; i++) boxes.Add(Box(random.NextSingle() * 20, random.NextSingle() * 5, 0.2f + random.NextSingle(), 0.2f + random.NextSingle()));
        Physics2D.Raycast(new Vector2(-1, 0), Vector2.UnitX, 1);
        var tree = new nkast.Aether.Physics2D.Collision.DynamicTree<ConvexShape>();
        var proxies = new Dictionary<ConvexShape, int>();
        int kept = 0, moved = 0;
        for (int round = 0; round < 200; round++)
        {
            foreach (var b in boxes)
            {
                var s = b.shapes[0];
                var box = new nkast.Aether.Physics2D.Collision.AABB(new(s.Min.X, s.Min.Y), new(s.Max.X, s.Max.Y));
                if (!proxies.TryGetValue(s, out int id))
                {
                    proxies[s] = tree.AddProxy(ref box);
                    continue;
                }
                var fat = tree.GetFatAABB(id);
                var held = new ConvexShape { InGrid = true, FatMin = new(fat.LowerBound.X, fat.LowerBound.Y), FatMax = new(fat.UpperBound.X, fat.UpperBound.Y), Min = s.Min, Max = s.Max };
                bool reinserted = tree.MoveProxy(id, ref box, default);
                Assert.Equal(!PhysicsWorld2D.FatBoxHolds(held), reinserted);
                if (reinserted) moved++;
                else
                {
                    kept++;
                    Assert.Equal(fat, tree.GetFatAABB(id));
                }
            }
            foreach (var b in boxes)
            {
                int pick = random.Next(4);
                // Small steps, steps onto the fattened box's very edge, jumps, and shrinking in place.
                if (pick == 0) b.Transform.Position += new Vector3((random.NextSingle() - 0.5f) * 0.2f, (random.NextSingle() - 0.5f) * 0.2f, 0);
                else if (pick == 1 && proxies.TryGetValue(b.shapes[0], out int id))
                {
                    var fat = tree.GetFatAABB(id);
                    b.Size = new Vector2(fat.UpperBound.X - fat.LowerBound.X, fat.UpperBound.Y - fat.LowerBound.Y);
                    b.Transform.Position = new Vector3((fat.LowerBound.X + fat.UpperBound.X) * 0.5f, (fat.LowerBound.Y + fat.UpperBound.Y) * 0.5f, 0);
                }
                else if (pick == 2) b.Transform.Position += new Vector3(random.NextSingle() * 4 - 2, 0, 0);
                else b.Size *= random.Next(2) == 0 ? 0.25f : 1.02f;
            }
            Physics2D.Raycast(new Vector2(-1, 0), Vector2.UnitX, 1);
        }
        Assert.True(kept > 2000 && moved > 2000, $"kept {kept}, moved {moved}");
    }

    [Fact]
    public void QueriesFromTheGridsAnswerBitForBitAsTheTreeWalk()
    {
        var random = new Random(77);
        var colliders = new List<Collider2D>();
        void Keep(Collider2D c) { number[c] = number.Count; colliders.Add(c); }
        for (int i = 0; i < 180; i++)
        {
            var go = new GameObject("c" + i) { Layer = random.Next(3) };
            // A quarter sit on whole units, edge to edge with each other and on the grid's cell borders.
            var at = i % 4 == 0 ? new Vector2(random.Next(0, 30), random.Next(0, 10)) : new Vector2(random.NextSingle() * 30, random.NextSingle() * 10);
            go.Transform.Position = new Vector3(at, 0);
            if (i % 11 == 0) go.Transform.Rotation = Rotation.Z(random.NextSingle() * 90);
            Collider2D c = (i % 6) switch
            {
                < 3 => go.AddComponent<BoxCollider2D>(),
                3 => go.AddComponent<CircleCollider2D>(),
                4 => go.AddComponent<PolygonCollider2D>(),
                _ => go.AddComponent<BoxCollider2D>(),
            };
            if (c is BoxCollider2D box) box.Size = i % 4 == 0 ? new Vector2(random.Next(1, 3), random.Next(1, 3)) : new Vector2(0.2f + random.NextSingle() * 2.5f, 0.2f + random.NextSingle() * 2);
            if (c is CircleCollider2D circle) circle.Radius = 0.2f + random.NextSingle();
            c.IsTrigger = random.Next(10) < 3;
            Keep(c);
        }
        // A pile of boxes in one place, more than the short list of hits the grid answers for.
        for (int i = 0; i < 24; i++) Keep(Box(40.5f + i * 0.01f, 3.5f, 1, 1, layer: i % 2));
        // Rows of unit boxes side by side, a row above touching the row below: rays run along their faces.
        for (int x = 0; x < 12; x++)
        {
            Keep(Box(34.5f + x, 7.5f, 1, 1));
            Keep(Box(34.5f + x, 8.5f, 1, 1));
        }
        // Each row box has a twin in its place, so a ray along the rows meets two at one distance.
        for (int x = 11; x >= 0; x--)
        {
            Keep(Box(34.5f + x, 8.5f, 1, 1));
            Keep(Box(34.5f + x, 7.5f, 1, 1));
        }
        // Wide floors held in the tree (the wider one in the list every grid query reads), and terrain.
        Keep(Box(25, -1, 60, 1));
        Keep(Box(25, -1.5f, 200, 1));
        Keep(Tiles(Enumerable.Range(0, 40).Select(x => new Vector2Int(x, -3)), Enumerable.Range(0, 10).Select(x => new Vector2Int(x * 4, -2))));
        var all = colliders.ToArray();

        var results = new RaycastHit2D[40];
        var found = new Collider2D[40];
        int answers = 0, long_ = 0;
        for (int round = 0; round < 25; round++)
        {
            // The scattered shapes move; the pile, the rows, the floor and the terrain stay.
            foreach (var c in all.Take(180))
            {
                if (random.Next(3) != 0) continue;
                var jump = random.Next(8) == 0 ? new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 6 - 3, 0) : new Vector3((random.NextSingle() - 0.5f) * 0.3f, (random.NextSingle() - 0.5f) * 0.3f, 0);
                c.Transform.Position += jump;
                if (random.Next(40) == 0) c.Enabled = !c.Enabled;
                if (random.Next(60) == 0) c.GameObject.Layer = random.Next(3);
            }
            Physics2D.QueriesHitTriggers = round % 3 != 0;
            for (int q = 0; q < 120; q++)
            {
                var origin = q % 5 == 0 ? new Vector2(random.Next(0, 46), random.Next(-2, 11)) : new Vector2(random.NextSingle() * 48 - 1, random.NextSingle() * 13 - 2);
                // Along the faces of the rows.
                if (q % 13 == 0) origin = new Vector2(33 + random.NextSingle() * 12, random.Next(7, 10));
                // Into the pile.
                if (q % 10 == 1) origin = new Vector2(39 + random.NextSingle() * 3, 2.5f + random.NextSingle() * 2);
                float angle = q % 3 == 0 ? random.Next(8) * MathF.PI / 4 : random.NextSingle() * MathF.Tau;
                var dir = q % 13 == 0 ? Vector2.UnitX : new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var size = q % 4 == 0 ? new Vector2(random.Next(1, 3), random.Next(1, 3)) : new Vector2(0.1f + random.NextSingle() * 2, 0.1f + random.NextSingle() * 2);
                float reach = q % 7 == 0 ? 0 : random.NextSingle() * 3;
                float shortReach = q % 13 == 0 ? 1 : random.NextSingle();
                int mask = q % 2 == 0 ? Physics2D.AllLayers : 1 << random.Next(3) | 1 << random.Next(3);
                float turn = q % 9 == 0 ? random.NextSingle() * 90 : 0;
                var self = all[random.Next(all.Length)];

                string s = Both(() => Say(Physics2D.OverlapBoxAll(origin, size, turn, mask)));
                if (s.Split(' ').Length > 16) long_++;
                Both(() => Say(Physics2D.OverlapCircleAll(origin, size.X, mask)));
                Both(() => Say(Physics2D.OverlapPointAll(origin, mask)));
                Both(() => Say(Physics2D.BoxCastAll(origin, size, turn, dir, reach, mask)));
                Both(() => Say(results.Take(Physics2D.BoxCastNonAlloc(origin, size, 0, dir, results, reach, mask, self))));
                Both(() => Say(Physics2D.CircleCastAll(origin, size.Y * 0.5f, dir, reach, mask)));
                Both(() => Say(Physics2D.RaycastAll(origin, dir, shortReach, mask)));
                Both(() => Say(results.Take(Physics2D.RaycastNonAlloc(origin, dir, results, shortReach, mask))));
                Both(() => Say(results.Take(self.Cast(dir, ContactFilter2D.Layers(mask, q % 2 == 0), results, reach))));
                Both(() => Say(found.Take(self.OverlapCollider(ContactFilter2D.Layers(mask, q % 2 == 1), found))));
                answers++;
            }
        }
        Physics2D.QueriesHitTriggers = true;
        Assert.True(long_ > 30, $"only {long_} queries met more than 16 colliders");
        Assert.Equal(25 * 120, answers);
    }

    /// <summary>
    /// Nearest-only short rays and fans test the grids' shapes in any order to the full reach, and keep
    /// the answer only when the tree's order, which clips each test at the nearest hit so far, must give
    /// it too. Among twins at one distance, boxes a few units in the last place apart, faces side by side
    /// and terrain, each answer must be the tree walk's bit for bit.
    /// </summary>
    [Fact]
    public void NearestRaysAndFansFromTheGridsAnswerAsTheTreeWalk()
    {
        var random = new Random(91);
        var movers = new List<Collider2D>();
        void Keep(Collider2D c) => number[c] = number.Count;
        for (int i = 0; i < 120; i++)
        {
            var go = new GameObject("c" + i) { Layer = random.Next(3) };
            var at = i % 4 == 0 ? new Vector2(random.Next(0, 20), random.Next(0, 8)) : new Vector2(random.NextSingle() * 20, random.NextSingle() * 8);
            go.Transform.Position = new Vector3(at, 0);
            if (i % 9 == 0) go.Transform.Rotation = Rotation.Z(random.NextSingle() * 90);
            Collider2D c = (i % 5) switch
            {
                3 => go.AddComponent<CircleCollider2D>(),
                4 => go.AddComponent<PolygonCollider2D>(),
                _ => go.AddComponent<BoxCollider2D>(),
            };
            if (c is BoxCollider2D box) box.Size = i % 4 == 0 ? new Vector2(random.Next(1, 3), random.Next(1, 3)) : new Vector2(0.2f + random.NextSingle() * 1.5f, 0.2f + random.NextSingle() * 1.5f);
            if (c is CircleCollider2D circle) circle.Radius = 0.2f + random.NextSingle() * 0.6f;
            c.IsTrigger = random.Next(10) < 2;
            Keep(c);
            movers.Add(c);
        }
        // Twins in one place, and boxes whose left faces lie a few units in the last place apart.
        float x0 = 24.5f;
        for (int i = 0; i < 6; i++)
        {
            Keep(Box(x0, 1.5f + i, 1, 0.8f, layer: i % 2));
            Keep(Box(x0, 1.5f + i, 1, 0.8f, layer: i % 3));
            float near = x0;
            for (int k = 0; k < 1 + i % 3; k++) near = MathF.BitIncrement(near);
            Keep(Box(near, 1.5f + i, 1, 0.8f));
        }
        // Rows of unit boxes side by side, one on another: rays run along their shared faces.
        for (int x = 0; x < 6; x++)
        {
            Keep(Box(27.5f + x, 2.5f, 1, 1));
            Keep(Box(27.5f + x, 3.5f, 1, 1, layer: 1));
        }
        Keep(Box(15, -1, 40, 1));
        Keep(Tiles(Enumerable.Range(0, 34).Select(x => new Vector2Int(x, -3)), Enumerable.Range(0, 8).Select(x => new Vector2Int(x * 4, -2))));

        var fan = new RaycastHit2D[5];
        int hit = 0, twins = 0;
        for (int round = 0; round < 20; round++)
        {
            foreach (var c in movers)
            {
                if (random.Next(3) != 0) continue;
                c.Transform.Position += new Vector3((random.NextSingle() - 0.5f) * 0.4f, (random.NextSingle() - 0.5f) * 0.4f, 0);
                if (random.Next(40) == 0) c.Enabled = !c.Enabled;
            }
            Physics2D.QueriesHitTriggers = round % 3 != 0;
            for (int q = 0; q < 300; q++)
            {
                var origin = new Vector2(random.NextSingle() * 36 - 1, random.NextSingle() * 11 - 4);
                float angle = q % 3 == 0 ? random.Next(8) * MathF.PI / 4 : random.NextSingle() * MathF.Tau;
                var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                var step = new Vector2(0, -random.NextSingle() * 0.3f);
                // Toward the twins' left faces, from a short way off, some rays along a row of them.
                if (q % 4 == 1)
                {
                    origin = new Vector2(x0 - 0.5f - random.NextSingle() * 0.6f, 1.1f + random.Next(6) + random.NextSingle() * 0.8f);
                    if (q % 8 == 1) origin.Y = MathF.Round(origin.Y * 10) / 10;
                    dir = Vector2.UnitX;
                }
                // Along the rows' faces.
                if (q % 4 == 2)
                {
                    origin = new Vector2(26 + random.NextSingle() * 6, random.Next(2, 5));
                    dir = q % 8 == 2 ? Vector2.UnitX : -Vector2.UnitX;
                    step = new Vector2(0, -0.5f * random.Next(3));
                }
                float reach = q % 5 == 0 ? random.Next(1, 3) * 0.5f : random.NextSingle() * 1.2f;
                int mask = q % 2 == 0 ? Physics2D.AllLayers : 1 << random.Next(3) | 1 << random.Next(3);
                string ray = Both(() => Say(Physics2D.Raycast(origin, dir, reach, mask)));
                if (ray[0] != '-') hit++;
                Both(() =>
                {
                    Physics2D.RaycastFan(origin, step, dir, reach * 2, mask, fan);
                    return Say(fan);
                });
                if (q % 4 == 1 && ray[0] != '-' && number[Physics2D.Raycast(origin, dir, reach, mask).Collider] >= 120) twins++;
            }
        }
        Physics2D.QueriesHitTriggers = true;
        Assert.InRange(hit, 1500, 5500);
        Assert.True(twins > 200, $"only {twins} rays met the twins");
    }

    /// <summary>
    /// More hits than the short list: a tile floor meets the cast at one distance in several cells, with
    /// different points, so which of its hits is kept hangs on the order the hits came in.
    /// </summary>
    [Fact]
    public void ManyHitsOverATileFloorKeepTheTreesOrder()
    {
        var random = new Random(8);
        var floor = Tiles(Enumerable.Range(0, 9).Select(x => new Vector2Int(x, 0)));
        number[floor] = 0;
        // A square and a wedge in one cell, both met by a ray along y = 0.5 at their left side, with two normals.
        var wedge = new GameObject("wedge").AddComponent<TileGridCollider2D>();
        wedge.SetCellShapes(new[]
        {
            (new Vector2Int(15, 0), new[] { new Vector2(15, 0), new Vector2(16, 0), new Vector2(16, 1), new Vector2(15, 1) }),
            (new Vector2Int(15, 0), new[] { new Vector2(15, 0.5f), new Vector2(16, 0), new Vector2(16, 1) }),
        });
        number[wedge] = 100;
        var boxes = new List<BoxCollider2D>();
        for (int i = 0; i < 50; i++)
        {
            // The rest crowd the short ray's way to the wedge.
            var box = i < 30 ? Box(1 + random.NextSingle() * 7, 2 + random.NextSingle() * 4, 0.3f, 0.3f) : Box(14.55f + random.NextSingle() * 0.4f, 0.5f + random.NextSingle() * 0.1f, 0.05f, 0.4f);
            number[box] = i + 1;
            boxes.Add(box);
        }
        var caster = Box(4, 8, 3, 0.5f, layer: 5);
        number[caster] = 101;
        var results = new RaycastHit2D[64];
        int many = 0;
        for (int round = 0; round < 40; round++)
        {
            foreach (var b in boxes)
                if (random.Next(2) == 0) b.Transform.Position += new Vector3((random.NextSingle() - 0.5f) * 0.4f, (random.NextSingle() - 0.5f) * 0.2f, 0);
            for (int q = 0; q < 20; q++)
            {
                var from = new Vector2(2 + random.NextSingle() * 4, 8);
                var down = -Vector2.UnitY;
                var size = new Vector2(3 + random.NextSingle(), 0.5f);
                foreach (var query in new Func<string>[]
                {
                    () => Say(Physics2D.BoxCastAll(from, size, 0, down, 10)),
                    () => Say(Physics2D.CircleCastAll(from, 1.5f, down, 10)),
                    () => Say(results.Take(caster.Cast(down, results, 10))),
                    () => Say(results.Take(Physics2D.RaycastNonAlloc(new Vector2(14.5f, 0.5f), Vector2.UnitX, results, 1))),
                })
                    if (Both(query).Split(';').Length > 16) many++;
            }
        }
        Assert.True(many > 100, $"only {many} queries with more than 16 hits");
    }
}
