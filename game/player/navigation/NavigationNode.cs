using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;

namespace Vantor.Navigation
{
    /// <summary>
    /// One walkable cell of the navigation graph: the link kinds it offers, whether the ground ends beside
    /// it, a cache of neighbours per link kind, the nodes that refer to it, and the events a character on a
    /// path listens to. Its object carries the marker sprite and a cell-sized collider on the node layer
    /// (a local goal's on the local-goal layer). The lifecycle hooks own the names OnEnable and OnDisable,
    /// so the node's own events are <see cref="OnEnabled"/> and <see cref="OnDisabled"/>.
    /// </summary>
    public class NavigationNode : Component
    {
        public const float NormalHeuristicVal = 0f;
        public const float PicnicHueristicVal = -100f;
        const float EdgeProbeReach = 1f;   // world units below the cell beside the node that count as ground

        public NodeBehaviours NodeType;
        public event Action<NavigationNode> OnClicked;
        public Grid MyGrid;
        public Vector3Int GridPosition { get; set; }
        public Dictionary<NodeBehaviours, NavigationNode[]> CachedNeighbors = new();
        public List<NavigationNode> NodesReferencingMe = new();
        public event Action<NavigationNode> OnDisabled;
        public event Action<NavigationNode> OnEnabled;
        public event Action OnDirty;
        public bool Pathable = true;
        public int OriginalLayer;
        public Sprite OriginalSprite;
        public bool isRightEdge { get; private set; }
        public bool isLeftEdge { get; private set; }
        public Sprite NavigationNodeSprite;
        public Sprite LocalGoalSprite;
        public float HeuristicVal = NormalHeuristicVal;

        SpriteRenderer marker;

        SpriteRenderer Marker => marker ? marker : marker = GetComponent<SpriteRenderer>();

        /// <summary>Registers the node in the grid at the cell of its position and takes its layer and marker as the ones to come back to.</summary>
        public virtual void Setup(Grid gridComponent)
        {
            MyGrid = gridComponent;
            NodesReferencingMe = new List<NavigationNode>();
            var cell = MyGrid.WorldToCell(Transform.Position);
            GameObject.Name = CellName(cell);
            GridPosition = cell;
            NodeManager.Instance.PutNode(cell, this);
            CachedNeighbors = new Dictionary<NodeBehaviours, NavigationNode[]>();
            OriginalLayer = GameObject.Layer;
            OriginalSprite = OriginalLayer == Layers.NodeTriggerNumber ? NavigationNodeSprite : LocalGoalSprite;
        }

        /// <summary>The cell as the node's object is named after it: "(x, y, z)".</summary>
        public static string CellName(Vector3Int cell) => $"({cell.X}, {cell.Y}, {cell.Z})";

        /// <summary>Edges from the ground beside the node, then every cached kind with a pathable neighbour joins the node's kinds.</summary>
        public void FindLocalNeighbors(AbstractController character, bool refresh)
        {
            var p = Transform.Position.XY();
            isRightEdge = !Physics2D.Raycast(p + Vector2.UnitX, -Vector2.UnitY, EdgeProbeReach, Layers.DefaultMask);
            isLeftEdge = !Physics2D.Raycast(p - Vector2.UnitX, -Vector2.UnitY, EdgeProbeReach, Layers.DefaultMask);
            foreach (var kind in NodeBehaviourOrder.All)
            {
                if (!hasCachedBehaviors(kind)) continue;
                var cached = getCachedBehaviors(kind);
                if (cached != null && cached.Length > 0) NodeType |= kind;
            }
        }

        // ---- the neighbour cache ----

        public bool hasCachedBehaviors(NodeBehaviours n)
        {
            if (!CachedNeighbors.TryGetValue(n, out var nodes) || nodes == null) return false;
            foreach (var node in nodes)
                if (node && node.Pathable) return true;
            return false;
        }

        /// <summary>The pathable nodes cached under the kind, in cached order; none when nothing is cached under it.</summary>
        public NavigationNode[] getCachedBehaviors(NodeBehaviours n)
        {
            if (!CachedNeighbors.TryGetValue(n, out var nodes) || nodes == null) return null;
            return nodes.Where(node => node && node.Pathable).ToArray();
        }

        public void setCachedBehavoirs(NodeBehaviours n, NavigationNode[] nodes) => CachedNeighbors[n] = nodes;

        public void clearCachedBehaviors() => CachedNeighbors = new Dictionary<NodeBehaviours, NavigationNode[]>();

        /// <summary>Every cached kind under which the node is listed.</summary>
        public NodeBehaviours CheckConnection(NavigationNode n)
        {
            var kinds = NodeBehaviours.Nothing;
            foreach (var (kind, nodes) in CachedNeighbors)
                if (nodes != null && Array.IndexOf(nodes, n) >= 0) kinds |= kind;
            return kinds;
        }

        // ---- who refers to this node ----

        public void AddReference(NavigationNode referencing)
        {
            NodesReferencingMe ??= new List<NavigationNode>();
            if (referencing == this || NodesReferencingMe.Contains(referencing)) return;
            NodesReferencingMe.Add(referencing);
        }

        public void RemoveReference(NavigationNode node) => NodesReferencingMe?.Remove(node);

        public void DestroyAllReferences() => NodesReferencingMe = new List<NavigationNode>();

        // ---- links the search does not test itself ----

        /// <summary>Links only special nodes offer; a plain node has none.</summary>
        public virtual List<AStarNavigationNode> GetSpecialNeighbors(AStarNavigationNode parent) => new();

        // ---- switching the node off and on ----

        public virtual void DisableNode()
        {
            Enabled = false;
            GameObject.Layer = Layers.IgnoreRaycastNumber;
            if (Marker) Marker.Color = Color.Black;
            Pathable = false;
            OnDisabled?.Invoke(this);
        }

        public virtual void EnableNode()
        {
            Enabled = true;
            GameObject.Layer = OriginalLayer;
            if (Marker) Marker.Color = Color.White;
            Pathable = true;
            OnEnabled?.Invoke(this);
            if (Marker) Marker.Sprite = OriginalSprite;
        }

        internal void RaiseDirty() => OnDirty?.Invoke();

        internal void RaiseClicked() => OnClicked?.Invoke(this);

        // ---- the marker ----

        public void DisableRender()
        {
            if (Marker) Marker.Enabled = false;
        }

        public void EnableRender()
        {
            if (Marker) Marker.Enabled = true;
        }

        public void Highlight()
        {
            if (Marker) Marker.Color = Color.Red;
        }

        public void DeHighlight()
        {
            if (Marker) Marker.Color = Color.White;
        }

        // ---- plain node and local goal ----

        public bool IsLocalGoal() => GameObject.Layer == Layers.LocalGoalNumber;

        public void ConvertToLocalGoal()
        {
            GameObject.Layer = Layers.LocalGoalNumber;
            if (Marker) Marker.Sprite = LocalGoalSprite;
        }

        public void ConvertToNavigationNode()
        {
            GameObject.Layer = Layers.NodeTriggerNumber;
            if (Marker) Marker.Sprite = NavigationNodeSprite;
        }

        /// <summary>A picnic is a local goal that outranks every plain one by far.</summary>
        public virtual void PutPicnic()
        {
            ConvertToLocalGoal();
            HeuristicVal = PicnicHueristicVal;
        }

        public virtual void RemovePicnic()
        {
            ConvertToNavigationNode();
            HeuristicVal = NormalHeuristicVal;
        }

        public virtual float GetHueristicValue() => HeuristicVal;
    }
}
