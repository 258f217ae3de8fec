using System.Text;

namespace Vantor.Navigation
{
    /// <summary>One visit of a node in a search: how it was reached, from which record, and its values.</summary>
    public class AStarNavigationNode
    {
        public NavigationNode Target;
        public NodeBehaviours EntryBehavior;
        public AStarNavigationNode Parent;
        public float HueristicValue;
        /// <summary>The link's cost when made; the cost from the start once the record is processed.</summary>
        public float TimeValue;

        public AStarNavigationNode(NavigationNode target, float time, AStarNavigationNode parent, NodeBehaviours entry)
        {
            Target = target;
            TimeValue = time;
            Parent = parent;
            EntryBehavior = entry;
        }

        public float fVal => HueristicValue + TimeValue;
    }

    /// <summary>
    /// A best-first search over navigation nodes with the caller's heuristics and neighbour function. It
    /// is greedy on purpose: after the first child, a child is kept only when its value is below every
    /// child value seen so far in the search, which keeps it short but can miss paths.
    /// </summary>
    public static class AStarNavigationSystem
    {
        const int ExpansionBudget = 500;
        const float NoChildSeen = 2147483648f;   // 2^31: above every value a child can have

        static readonly Comparison<AStarNavigationNode> ByValue = (a, b) => a.fVal.CompareTo(b.fVal);

        /// <summary>The records from the start to the goal, or an empty list (no path, or the budget ran out).</summary>
        public static List<AStarNavigationNode> GenerateAStarPath(NodeManager manager, NavigationNode start, NavigationNode end,
            List<Func<NavigationNode, float>> heuristics, Func<AStarNavigationNode, List<AStarNavigationNode>> neighbours)
        {
            var open = new List<AStarNavigationNode>();
            AStarNavigationNode goal = null;
            var first = new AStarNavigationNode(start, 0f, null, NodeBehaviours.Nothing);
            foreach (var h in heuristics) first.HueristicValue += h(start);
            open.Add(first);

            float lowestChild = NoChildSeen;
            int budget = ExpansionBudget;
            while (true)
            {
                if (budget <= 0) return new List<AStarNavigationNode>();
                open.Sort(ByValue);
                var current = open[0];
                open.RemoveAt(0);
                budget--;

                foreach (var child in neighbours(current))
                {
                    // Compared before the child gets its path cost: the link cost alone.
                    if (child.Target == end && (goal == null || child.fVal < goal.fVal)) goal = child;
                    child.TimeValue += current.TimeValue;
                    foreach (var h in heuristics) child.HueristicValue += h(child.Target);
                    if (child.fVal >= lowestChild) continue;
                    lowestChild = child.fVal;
                    if (child.Target != current.Target) open.Add(child);
                }

                if (goal != null && !AnyBelow(open, goal.fVal)) return PathTo(goal);
                if (open.Count == 0) return new List<AStarNavigationNode>();
            }
        }

        static bool AnyBelow(List<AStarNavigationNode> open, float value)
        {
            foreach (var record in open)
                if (record.fVal < value) return true;
            return false;
        }

        static List<AStarNavigationNode> PathTo(AStarNavigationNode goal)
        {
            var path = new List<AStarNavigationNode>();
            for (var r = goal; r != null; r = r.Parent) path.Add(r);
            path.Reverse();
            return path;
        }

        /// <summary>The names of the records' nodes, each followed by a comma.</summary>
        public static string GetListOfNodes(List<AStarNavigationNode> records)
        {
            var text = new StringBuilder();
            foreach (var record in records) text.Append(record.Target.GameObject.Name).Append(',');
            return text.ToString();
        }
    }
}
