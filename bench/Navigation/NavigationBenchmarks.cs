using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Navigation;

namespace Bench.Navigation;

/// <summary>
/// A 200 x 60 section for the characters that find their own way: every ten columns four cells of
/// ground, a two-cell gap, two cells, a one-cell step up, then a two-cell drop into the next ten, and
/// every thirty columns a floating ledge above; its navigation graph built as a loaded section builds it.
/// </summary>
static class WideNavigationSection
{
    public const int Columns = 200, Rows = 60;
    const int Period = 10, TopRow = 45;
    public static readonly Vector3Int Start = new(26, Surface(26), 0), Goal = new(176, Surface(176), 0);

    /// <summary>The row of the first free cell on a period's ground below its step.</summary>
    static int Surface(int column) => TopRow - column / Period;

    public static NavigationNetwork Build()
    {
        World.Reset();
        for (int x0 = 0, h = TopRow; x0 < Columns; x0 += Period, h--)
        {
            Block(x0, 0, 4, h);
            Block(x0 + 6, 0, 2, h);
            Block(x0 + 8, 0, 2, h + 1);
            if (x0 / Period % 3 == 1) Block(x0 + 2, h + 4, 5, 1);
        }
        var go = new GameObject("Section");
        go.SetActive(false);
        go.AddComponent<LevelSection>().LevelSize = new Vector2Int(Columns, Rows);
        new GameObject("Map", typeof(Grid)).Transform.SetParent(go.Transform, false);
        var network = go.AddComponent<NavigationNetwork>();
        go.SetActive(true);
        network.Build();
        return network;
    }

    static void Block(float x, float y, float w, float h)
    {
        var go = new GameObject("Ground") { Layer = Layers.DefaultNumber };
        go.Transform.Position = new Vector3(x + w / 2, y + h / 2, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
    }
}

/// <summary>
/// A path search over the wide section between nodes 150 columns apart, by the path-following
/// character's own link tests, costs and heuristic (every link tested again in each search).
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    CharacterPathController character;
    NavigationNode start, goal;

    [GlobalSetup]
    public void Setup()
    {
        WideNavigationSection.Build();
        PathCharacter.Register();
        character = EngineObject.Instantiate(PathCharacter.TemplatePath).GetComponent<CharacterPathController>();
        var manager = NodeManager.Instance;
        start = manager.GetNode(WideNavigationSection.Start, false);
        goal = manager.GetNode(WideNavigationSection.Goal, false);
        if (!start || !goal) throw new InvalidOperationException("The wide section has no node at the start or the goal");
        var path = character.GetPathToPoint(start, goal);
        if (path.Count == 0) throw new InvalidOperationException("No path over the wide section");
        Console.WriteLine($"// {path.Count} moves, {path.Count(m => (m.Type & NodeBehaviourOrder.Jumps) != 0)} jumps, " +
            $"{path.Count(m => (m.Type & NodeBehaviourOrder.Falls) != 0)} falls, cost {path[^1].TimeUnits}");
    }

    [Benchmark]
    public int GetPathToPoint() => character.GetPathToPoint(start, goal).Count;
}

/// <summary>Building the wide section's graph again: one node per walkable cell, set up and linked.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class NetworkBuildBenchmarks
{
    NavigationNetwork network;

    [GlobalSetup]
    public void Setup()
    {
        network = WideNavigationSection.Build();
        Console.WriteLine($"// {network.NodesRoot.ChildCount} nodes");
    }

    [IterationSetup]
    public void TakeTheGraphDown() => EngineObject.DestroyImmediate(network.NodesRoot.GameObject);

    [Benchmark]
    public void BuildNetwork() => network.Build();
}
