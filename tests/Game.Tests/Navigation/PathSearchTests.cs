/*
 * Tests the path search on hand-built graphs, with no grid, blocks or character. Graph supplies
 * the two things the search asks for: a heuristic per node and a function that turns a record into
 * its child records. A child's value is its accumulated cost plus its heuristic, and the tests
 * pick these numbers to steer which children survive. A failed search returns an empty list, which
 * Names turns into an empty string.
 */
using Engine;
using Vantor.Navigation;
using Record = Vantor.Navigation.AStarNavigationNode;

namespace Game.Tests.Navigation;

public class PathSearchTests : NavigationTest
{
    /// <summary>A hand-built graph: named nodes, links with a cost, and heuristic values by node.</summary>
    new sealed class Graph
    {
        readonly Dictionary<string, NavigationNode> nodes = new();
        readonly Dictionary<NavigationNode, List<(NavigationNode to, float cost, NodeBehaviours kind)>> links = new();
        public readonly Dictionary<NavigationNode, float> Heuristic = new();
        /// <summary>
        /// Counts calls of the child function, which shows how much of the search budget was used.
        /// </summary>
        public int Expansions;

        /// <summary>
        /// Creates a node on first use together with an empty link list, so a dead end expands to
        /// no children instead of failing the lookup.
        /// </summary>
        public NavigationNode this[string name]
        {
            get
            {
                if (nodes.TryGetValue(name, out var n)) return n;
                n = new GameObject(name).AddComponent<NavigationNode>();
                nodes[name] = n;
                links[n] = new();
                return n;
            }
        }

        /// <summary>
        /// Links go one way only; returning the graph lets calls be chained.
        /// </summary>
        public Graph Link(string from, string to, float cost, NodeBehaviours kind = NodeBehaviours.WalkRight)
        {
            links[this[from]].Add((this[to], cost, kind));
            return this;
        }

        public List<Record> Search(string start, string end) =>
            AStarNavigationSystem.GenerateAStarPath(null, this[start], this[end],
                new List<Func<NavigationNode, float>> { n => Heuristic.TryGetValue(n, out var h) ? h : 0f },
                record =>
                {
                    Expansions++;
                    // Passing the parent record makes the child's time the running total, not just
                    // the link's own cost.
                    return links[record.Target].Select(l => new Record(l.to, l.cost, record, l.kind)).ToList();
                });
    }

    static string Names(List<Record> path) => string.Join(" ", path.Select(r => r.Target.GameObject.Name));

    [Fact]
    public void APathStartsWithTheStartAndEndsAtTheGoalWithTheCostAccumulated()
    {
        var g = new Graph().Link("S", "A", 1f).Link("A", "B", 2f, NodeBehaviours.JumpRight).Link("B", "G", 0.5f, NodeBehaviours.FallRight);
        // The heuristics make the values fall along the way (1 + 6 = 7, 3 + 2 = 5, then 3.5), so
        // every child is kept.
        g.Heuristic[g["S"]] = 9f;
        g.Heuristic[g["A"]] = 6f;
        g.Heuristic[g["B"]] = 2f;

        var path = g.Search("S", "G");

        Assert.Equal("S A B G", Names(path));
        Assert.Equal((NodeBehaviours.Nothing, 0f, null), (path[0].EntryBehavior, path[0].TimeValue, path[0].Parent));
        Assert.Equal(new[] { 0f, 1f, 3f, 3.5f }, path.Select(r => r.TimeValue));
        Assert.Equal(NodeBehaviours.FallRight, path[^1].EntryBehavior);
        Assert.Equal("S,A,B,G,", AStarNavigationSystem.GetListOfNodes(path));
        Assert.Equal("", AStarNavigationSystem.GetListOfNodes(new List<Record>()));
    }

    [Theory]
    [InlineData(5f, "")]          // equal to the lowest value seen: dropped, and the search runs dry
    [InlineData(4.9f, "S Y G")]   // strictly below it: kept
    public void AChildIsKeptOnlyWhenItsValueIsBelowEveryChildValueSeen(float yCost, string path)
    {
        var g = new Graph().Link("S", "X", 5f).Link("S", "Y", yCost).Link("Y", "G", 1f);
        // Once Y is kept, G is worth 4.9 + 1 - 10 = -4.1, well below what was seen before.
        g.Heuristic[g["G"]] = -10f;

        Assert.Equal(path, Names(g.Search("S", "G")));
    }

    [Theory]
    [InlineData(1e9f, "S A G")]          // the first child is kept, however costly
    [InlineData(2147483648f, "")]        // unless it is no better than 2^31
    public void TheFirstChildOfASearchIsAlwaysKeptBelowTwoToThe31(float cost, string path)
    {
        var g = new Graph().Link("S", "A", cost).Link("A", "G", 1f);
        // Puts G far below A: 1e9 + 1 - 1e10 is about -9e9, so A's cost alone decides the outcome.
        g.Heuristic[g["G"]] = -1e10f;

        Assert.Equal(path, Names(g.Search("S", "G")));
    }

    [Theory]
    [InlineData(100, "S G")]   // the chain runs dry: the goal found on the way is the path
    [InlineData(600, "")]      // the budget of 500 expansions runs out first, goal or not
    public void ASearchStillRunningAfter500ExpansionsFindsNothingEvenWithAGoalFound(int chain, string path)
    {
        // G comes after N1 with a value of 10000 against 1 - 3 = -2, yet it is still returned as
        // the path when the search runs dry.
        var g = new Graph().Link("S", "N1", 1f).Link("S", "G", 10000f);
        for (int i = 1; i < chain; i++)
        {
            g.Link("N" + i, "N" + (i + 1), 1f);
            // Node i is worth i - 3i = -2i, lower at each link, so the chain keeps going. The last
            // node gets no heuristic and is worth its full cost.
            g.Heuristic[g["N" + i]] = -3f * i;
        }

        Assert.Equal(path, Names(g.Search("S", "G")));
        // For a chain of 100, S and N1 to N99 are expanded, which makes 100; N100 at value 100 is
        // not kept.
        Assert.Equal(Math.Min(chain, 500), g.Expansions);
    }

    /// <summary>
    /// The start is not tested against the goal, only children are, so the path "S S" holds the
    /// start and its return through the link.
    /// </summary>
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "S S")]
    public void ASearchFromItsGoalSucceedsOnlyThroughALinkBack(bool linkBack, string path)
    {
        var g = new Graph();
        if (linkBack) g.Link("S", "S", 1f);
        else g.Link("S", "A", 1f);

        Assert.Equal(path, Names(g.Search("S", "S")));
    }
}
