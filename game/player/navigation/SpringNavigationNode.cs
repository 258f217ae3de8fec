using Engine;
using Engine.Tiles;

namespace Vantor.Navigation
{
    /// <summary>
    /// A node that offers "special" links (a spring's launch) to the nodes at its special offsets; the
    /// links are looked up once and kept in the neighbour cache. No offsets are set here.
    /// </summary>
    public class SpringNavigationNode : NavigationNode
    {
        const float SpecialLinkTime = 1f;   // seconds a special link takes

        public override void Setup(Grid gridComponent)
        {
            base.Setup(gridComponent);
            GetSpecialNeighbors(null);
            NodeType |= NodeBehaviours.Special;
        }

        public override List<AStarNavigationNode> GetSpecialNeighbors(AStarNavigationNode parent)
        {
            NavigationNode[] nodes;
            if (hasCachedBehaviors(NodeBehaviours.Special)) nodes = getCachedBehaviors(NodeBehaviours.Special);
            else
            {
                var found = new List<NavigationNode>();
                IterateOffsetList(GetSpecialNodePosition(), found.Add, GridPosition);
                nodes = found.ToArray();
                setCachedBehavoirs(NodeBehaviours.Special, nodes);
            }
            return nodes.Select(n => new AStarNavigationNode(n, SpecialLinkTime, parent, NodeBehaviours.Special)).ToList();
        }

        /// <summary>Cell offsets of the nodes a special link reaches.</summary>
        public virtual List<Vector2Int> GetSpecialNodePosition() => new();

        public void IterateOffsetList(List<Vector2Int> offsets, Action<NavigationNode> found, Vector3Int start)
        {
            var manager = NodeManager.Instance;
            if (!manager) return;
            foreach (var offset in offsets)
            {
                var node = manager.GetNode(new Vector3Int(start.X + offset.X, start.Y + offset.Y, start.Z), false);
                if (node) found(node);
            }
        }

        public float GetConnectionTimeEstimate(NavigationNode other) => SpecialLinkTime;
    }
}
