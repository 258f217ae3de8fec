using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Physics;
using Engine.Tiles;
using Vantor.Level;
using Vantor.Navigation;

namespace Game.Tests.Navigation;

/// <summary>
/// A world for the navigation graph and the characters on it: the event bus, the character's template,
/// small hand-built grids of blocks and nodes, and the test section from content/Levels.
/// </summary>
public abstract class NavigationTest : WorldTest
{
    protected const float StepSeconds = Time.FixedDeltaTime;
    public const string MapFile = "NavigationTest.tmj";
    protected readonly EventManager Bus;

    protected NavigationTest()
    {
        PathCharacter.Register();
        Bus = new GameObject("Main").AddComponent<EventManager>();
    }

    /// <summary>Frames of exactly one physics step each, the pausable clock advanced as the game manager does.</summary>
    protected static void Steps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            PausableTime.UpdatePausableTime(StepSeconds);
            PlayerLoop.Step(StepSeconds);
        }
    }

    /// <summary>Solid ground by its lower-left cell and size in cells.</summary>
    protected static BoxCollider2D Block(float x, float y, float w, float h, int layer = Layers.DefaultNumber)
    {
        var go = new GameObject("block") { Layer = layer };
        go.Transform.Position = new Vector3(x + w / 2, y + h / 2, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        return box;
    }

    /// <summary>A manager over a grid of unit cells from the origin.</summary>
    protected static NodeManager Manager(int columns = 40, int rows = 20, Vector2Int? offset = null)
    {
        var go = new GameObject("Nodes");
        var manager = go.AddComponent<NodeManager>();
        manager.NodeGrid = go.AddComponent<Grid>();
        manager.Initialize(offset ?? new Vector2Int(0, 0), new Vector2Int(columns, rows));
        return manager;
    }

    /// <summary>A node at the centre of the cell, registered in the manager.</summary>
    protected static NavigationNode Node(int x, int y, int layer = Layers.NodeTriggerNumber)
    {
        var node = NavigationPictures.NewNode(new Vector3(x + 0.5f, y + 0.5f, 0f), null);
        node.GameObject.Layer = layer;
        node.Setup(NodeManager.Instance.NodeGrid);
        return node;
    }

    /// <summary>Nodes on a row of cells, then the network set up so edges are known.</summary>
    protected static List<NavigationNode> Row(int fromX, int toX, int y)
    {
        var nodes = new List<NavigationNode>();
        for (int x = fromX; x <= toX; x++) nodes.Add(Node(x, y));
        return nodes;
    }

    protected static void Network() => NodeManager.Instance.SetupNetwork(null);

    /// <summary>A section of the size from the origin over the blocks already made, its graph built now with every marker shown.</summary>
    protected static NavigationNetwork Graph(int columns, int rows)
    {
        var go = new GameObject("Section");
        go.SetActive(false);
        go.AddComponent<LevelSection>().LevelSize = new Vector2Int(columns, rows);
        new GameObject("Map", typeof(Grid)).Transform.SetParent(go.Transform, false);
        var network = go.AddComponent<NavigationNetwork>();
        network.ShowGraph = true;
        go.SetActive(true);
        network.Build();
        return network;
    }

    protected static NavigationNode At(int x, int y) => NodeManager.Instance.GetNode(new Vector3Int(x, y, 0), true);

    /// <summary>A path-following character from its template with its feet at the point.</summary>
    protected static CharacterPathController Character(Vector2 feet)
    {
        var go = EngineObject.Instantiate(PathCharacter.TemplatePath);
        go.Transform.Position = new Vector3(feet, 0f);
        var character = go.GetComponent<CharacterPathController>();
        character.InitialPosition = go.Transform.Position;
        return character;
    }

    /// <summary>The test section as a level loads it; its graph is built on the first step.</summary>
    protected static LevelSection TestSection()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Levels", MapFile);
        return LevelScenes.BuildSection(path, 0, new GameObject(LevelScenes.SectionsRootName).Transform, BiomeLooks.For(BiomeTypes.Forest));
    }

    protected static void Near(float expected, float actual, float tolerance = 0.001f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static string[] ErrorLines() =>
        Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
}
