using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Vantor.Village;

namespace Bench.Village;

/// <summary>
/// A village path grid of 60 x 40 nodes (spacing 1, a wall with one gap across the middle on the
/// scenery layer): building it (lattice, removed nodes, obstacle marks, cut links) and one search from
/// one corner to the opposite one.
/// </summary>
[MemoryDiagnoser]
public class PathGridBenchmarks
{
    const int Wall = 17;
    // 60 nodes a row (the first row's 59 from 1.5 in, plus its extra one) and 40 rows.
    static readonly Rect Area = new(59f, -20.25f, 118f, 40.5f);
    static readonly Vector2 From = new(1.5f, -1.5f), To = new(117f, -40.5f);

    VillagePathGrid grid;
    VillagePathfinder finder;

    [GlobalSetup]
    public void BuildWorld()
    {
        World.Reset();
        // A wall down the middle with one gap near the bottom, so the search has to find its way round.
        foreach (var (y, height) in new[] { (-16f, 32f) })
        {
            var wall = new GameObject("Wall") { Layer = Wall };
            wall.Transform.Position = new Vector3(59f, y, 0f);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, height);
        }
        grid = new GameObject("Grid").AddComponent<VillagePathGrid>();
        grid.pointDistributionSize = Vector2.One;
        grid.size = Area;
        grid.destroyNodeMask = 1 << Wall;
        finder = new GameObject("Pathfinder").AddComponent<VillagePathfinder>();
        var path = finder.FindPath(grid, From, To, null);
        Console.WriteLine($"// {grid.Grid.Count} nodes; corner to corner in {path?.Length ?? 0} waypoints");
    }

    [Benchmark]
    public void BuildGrid() => grid.GenerateNewGrid();

    [Benchmark]
    public Vector2[] SearchCornerToCorner() => finder.FindPath(grid, From, To, null);
}
