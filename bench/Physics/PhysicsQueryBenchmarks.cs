/*
 * Times 2D physics queries, one kind per benchmark, over the same random scene. BuildLevel places
 * the colliders, then fills parallel arrays in which one index describes one query: its origin,
 * direction, long and short reach, and box size. The benchmarks only loop over these arrays, so
 * drawing random numbers and making arrays stay out of the measured time. Each returns the sum of
 * its distances or hit counts, which keeps the queries from being optimised away as unused work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench.Physics;

/// <summary>
/// Rays and box casts against a level of 2,000 colliders (blocks, turned blocks, circles, slopes) spread
/// over 400 × 40 units. Each benchmark runs 10,000 queries; the reported time is per query. The long rays
/// reach 1 to 10 units; the short ones 0.05 to 0.3, as the movers and the entities' sensing cast them.
/// </summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    const int Queries = 10_000;
    const int Colliders = 2_000;

    readonly Vector2[] origins = new Vector2[Queries];
    readonly Vector2[] directions = new Vector2[Queries];
    readonly float[] reaches = new float[Queries];
    readonly float[] shortReaches = new float[Queries];
    readonly Vector2[] sizes = new Vector2[Queries];
    /// <summary>
    /// Shared by the AllNonAlloc benchmarks and overwritten from query to query; its length caps a
    /// query at 16 hits.
    /// </summary>
    readonly RaycastHit2D[] results = new RaycastHit2D[16];
    BoxCollider2D moving;

    [GlobalSetup]
    public void BuildLevel()
    {
        World.Reset();
        // The fixed seed repeats the same scene and queries in each run. Both come from this one
        // sequence, so adding or removing a draw shifts everything drawn after it.
        var random = new Random(7);
        for (int i = 0; i < Colliders; i++)
        {
            // Every fourth collider, 500 of the 2,000, goes on layer 17 and the rest on layer 0.
            var go = new GameObject("c" + i) { Layer = i % 4 == 0 ? 17 : 0 };
            go.Transform.Position = new Vector3(random.NextSingle() * 400, random.NextSingle() * 40, 0);
            // The last digit of i picks the shape, giving 1,200 upright boxes, 200 turned ones,
            // 400 circles and 200 slopes; i = 27, for example, makes a circle.
            switch (i % 10)
            {
                case < 6:
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f + random.NextSingle() * 3, 0.5f + random.NextSingle());
                    break;
                case 6:
                    go.Transform.Rotation = Rotation.Z(random.NextSingle() * 90);
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(1 + random.NextSingle(), 1);
                    break;
                case 7:
                case 8:
                    go.AddComponent<CircleCollider2D>().Radius = 0.25f + random.NextSingle() * 0.75f;
                    break;
                default:
                    go.AddComponent<PolygonCollider2D>().Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1) };
                    break;
            }
        }
        for (int i = 0; i < Queries; i++)
        {
            origins[i] = new Vector2(random.NextSingle() * 400, random.NextSingle() * 40);
            float angle = random.NextSingle() * MathF.Tau;
            // Cosine and sine of one angle give a unit vector, so a reach is a plain distance in
            // world units.
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            reaches[i] = 1 + random.NextSingle() * 9;
            shortReaches[i] = 0.05f + random.NextSingle() * 0.25f;
            sizes[i] = new Vector2(0.5f + random.NextSingle(), 0.5f + random.NextSingle());
        }
        moving = new GameObject("moving").AddComponent<BoxCollider2D>();
        // Brings the new colliders up to date now, so that the first measured query does not pay
        // for it.
        Physics2D.SyncTransforms();
    }

    /// <summary>
    /// OperationsPerInvoke divides the measured time, so it has to match the number of queries in
    /// the loop.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public float RaycastNearest()
    {
        float sum = 0;
        for (int i = 0; i < Queries; i++) sum += Physics2D.Raycast(origins[i], directions[i], reaches[i]).Distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int RaycastAllNonAlloc()
    {
        int sum = 0;
        for (int i = 0; i < Queries; i++) sum += Physics2D.RaycastNonAlloc(origins[i], directions[i], results, reaches[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int ShortRaycastAllNonAlloc()
    {
        int sum = 0;
        for (int i = 0; i < Queries; i++) sum += Physics2D.RaycastNonAlloc(origins[i], directions[i], results, shortReaches[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float ShortRaycastNearest()
    {
        float sum = 0;
        for (int i = 0; i < Queries; i++) sum += Physics2D.Raycast(origins[i], directions[i], shortReaches[i]).Distance;
        return sum;
    }

    /// <summary>One object moves before each ray, so every ray first brings that one collider's shape and its
    /// place in the broad-phase tree up to date; the 2,000 that did not move are not looked at again.</summary>
    [Benchmark(OperationsPerInvoke = Queries)]
    public float RaycastAfterAMove()
    {
        float sum = 0;
        var mover = moving.Transform;
        for (int i = 0; i < Queries; i++)
        {
            // The box lands on the ray's own origin, which keeps it close to the query being
            // timed; after the loop it stays at the last origin.
            mover.Position = new Vector3(origins[i], 0);
            sum += Physics2D.Raycast(origins[i], directions[i], reaches[i]).Distance;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public float BoxCastNearest()
    {
        float sum = 0;
        // The 0 is the box's angle: the boxes stay upright while their direction of travel varies.
        for (int i = 0; i < Queries; i++) sum += Physics2D.BoxCast(origins[i], sizes[i], 0, directions[i], reaches[i]).Distance;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int BoxCastAllNonAlloc()
    {
        int sum = 0;
        for (int i = 0; i < Queries; i++) sum += Physics2D.BoxCastNonAlloc(origins[i], sizes[i], 0, directions[i], results, reaches[i]);
        return sum;
    }
}
