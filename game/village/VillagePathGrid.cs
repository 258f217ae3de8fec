using System.Numerics;
using Engine;
using Engine.Physics;

namespace Vantor.Village
{
    /// <summary>One point of a path grid with its eight links (index = <see cref="VillagePathGrid.Directions"/>) and the search's costs.</summary>
    public class Node
    {
        public bool valid = true;
        public Vector2 position;
        public Node[] connections = new Node[VillagePathGrid.DirectionCount];
        public float gCost;
        public float hCost;
        public Node parent;
        public GameObject associatedObject;
        // The search's own mark of the open list, so a membership test costs nothing.
        internal bool inOpenSet;

        public Node(Vector2 position) => this.position = position;

        public float fCost => gCost + hCost;

        public void Reset()
        {
            parent = null;
            associatedObject = null;
            valid = true;
            gCost = 0f;
            hCost = 0f;
        }

        public bool AnyConnectionsBad()
        {
            foreach (var link in connections)
                if (link == null || !link.valid) return true;
            return false;
        }
    }

    /// <summary>
    /// A staggered lattice of nodes over a rectangle of a village area: 2·sx between the nodes of a row,
    /// sy between rows, every node linked to up to eight neighbours. Fixed scenery removes nodes and cuts
    /// links; obstacles mark nodes not valid. Built once, when first needed.
    /// </summary>
    public class VillagePathGrid : Component
    {
        public enum Directions { Right = 0, DownRight = 1, Down = 2, DownLeft = 3, Left = 4, UpLeft = 5, Up = 6, UpRight = 7 }

        public const int DirectionCount = 8;
        public const float DestroyNodeRadius = 0.01f;   // world units around a node that fixed scenery must reach
        public const float ObstacleRadius = 0.05f;      // world units around a node that an obstacle must reach

        public bool AutoUpdateGrid;
        public float UpdateInterval = 1f;               // seconds between automatic re-checks; 0 or less: none
        float _UpdateTimer;
        public Vector2 pointDistributionSize;           // (sx, sy), world units
        public LayerMask destroyNodeMask;
        public LayerMask obstacleMask;
        /// <summary>The covered area: X and Y are its centre.</summary>
        public Rect size;
        List<Node> _Grid;

        public List<Node> Grid
        {
            get
            {
                if (_Grid == null) GenerateNewGrid();
                return _Grid;
            }
        }

        protected override void Start()
        {
            if (_Grid == null) GenerateNewGrid();
            _UpdateTimer = UpdateInterval;
        }

        protected override void Update()
        {
            if (_Grid == null) GenerateNewGrid();
            if (!AutoUpdateGrid || UpdateInterval <= 0f) return;
            _UpdateTimer -= Time.DeltaTime;
            if (_UpdateTimer > 0f) return;
            _UpdateTimer = UpdateInterval;
            CheckForBadNodes();
            CheckConnections();
        }

        public void GenerateNewGrid()
        {
            FillOutGrid();
            DestroyBadNodes();
            CheckForBadNodes();
            CheckConnections();
        }

        public void RefreshGrid()
        {
            CheckForBadNodes();
            CheckConnections();
        }

        public LayerMask GetAvoidanceMasks() => destroyNodeMask | obstacleMask;

        public void ClearGrid() => Grid.Clear();

        /// <summary>Rows from the top; row 0 starts 1.5·sx in, odd rows at the left edge, later even rows sx in; every row has the first row's length.</summary>
        void FillOutGrid()
        {
            _Grid = new List<Node>();
            float sx = pointDistributionSize.X, sy = pointDistributionSize.Y;
            // A spacing of zero or less would put every node of a row on one point, or never end a row.
            if (sx <= 0f || sy <= 0f)
            {
                Log.Error($"Path grid {GameObject.Name} is not built: its spacing {pointDistributionSize} must be above zero");
                return;
            }
            float left = size.X - size.Width / 2f, right = size.X + size.Width / 2f;
            float top = size.Y + size.Height / 2f, bottom = size.Y - size.Height / 2f;
            int rowLength = 0;
            for (int r = 0; ; r++)
            {
                float y = top - 1.5f * sy - r * sy;
                float start = r == 0 ? left + 1.5f * sx : r % 2 == 1 ? left : left + sx;
                int placed = 0;
                float x = start;
                do
                {
                    _Grid.Add(new Node(new Vector2(x, y)));
                    placed++;
                    x += 2f * sx;
                } while (x <= right);
                if (r == 0)
                {
                    _Grid.Add(new Node(new Vector2(x, y)));
                    rowLength = placed + 1;
                }
                else
                    for (; placed < rowLength; placed++) _Grid.Add(new Node(new Vector2(x, y)));
                if (top - 1.5f * sy - (r + 1) * sy < bottom) break;
            }
            for (int n = 0; n < _Grid.Count; n++)
                for (int d = 0; d < DirectionCount; d++)
                    _Grid[n].connections[d] = GetNodeFromDirection(n, (Directions)d, rowLength);
        }

        /// <summary>The neighbour of node n in a direction on a grid of rows of length L; none past an edge.</summary>
        public Node GetNodeFromDirection(int nodeIndex, Directions direction, int length)
        {
            int row = nodeIndex / length, place = nodeIndex % length, odd = row % 2;
            bool first = place == 0, last = place == length - 1;
            int index = direction switch
            {
                Directions.Right => last ? -1 : nodeIndex + 1,
                Directions.DownRight => last && odd == 0 ? -1 : nodeIndex + length + 1 - odd,
                Directions.Down => nodeIndex + 2 * length,
                Directions.DownLeft => first && odd == 1 ? -1 : nodeIndex + length - odd,
                Directions.Left => first ? -1 : nodeIndex - 1,
                Directions.UpLeft => first && odd == 1 ? -1 : nodeIndex - length - odd,
                Directions.Up => nodeIndex - 2 * length,
                _ => last && odd == 0 ? -1 : nodeIndex - length + 1 - odd,
            };
            return index >= 0 && index < _Grid.Count ? _Grid[index] : null;
        }

        /// <summary>Nodes standing in fixed scenery go; their neighbours' links to them go first.</summary>
        void DestroyBadNodes()
        {
            for (int i = _Grid.Count - 1; i >= 0; i--)
            {
                var node = _Grid[i];
                if (!Physics2D.OverlapCircle(node.position, DestroyNodeRadius, destroyNodeMask)) continue;
                foreach (var neighbour in node.connections)
                {
                    if (neighbour == null) continue;
                    for (int d = 0; d < DirectionCount; d++)
                        if (neighbour.connections[d] == node) neighbour.connections[d] = null;
                }
                _Grid.RemoveAt(i);
            }
        }

        void CheckForBadNodes()
        {
            foreach (var node in _Grid) node.Reset();
            foreach (var node in _Grid)
            {
                var obstacle = Physics2D.OverlapCircle(node.position, ObstacleRadius, obstacleMask);
                if (!obstacle) continue;
                node.valid = false;
                node.associatedObject = obstacle.GameObject;
            }
        }

        /// <summary>A link that crosses fixed scenery is cut on this side only, and for good.</summary>
        void CheckConnections()
        {
            foreach (var node in _Grid)
            {
                if (!node.valid) continue;
                for (int d = 0; d < DirectionCount; d++)
                {
                    var neighbour = node.connections[d];
                    if (neighbour == null) continue;
                    var along = neighbour.position - node.position;
                    float length = along.Length();
                    if (length > 0f && Physics2D.Raycast(node.position, along / length, length, destroyNodeMask)) node.connections[d] = null;
                }
            }
        }

        /// <summary>The nearest node, the first on ties; with mustBeGood a blocked node counts only when the given object blocks it.</summary>
        public Node FindClosestNode(Vector2 position, bool mustBeGood, GameObject associatedObject)
        {
            Node best = null;
            float bestDistance = float.PositiveInfinity;
            foreach (var node in Grid)
            {
                if (mustBeGood && !node.valid && node.associatedObject != associatedObject) continue;
                float distance = Vector2.Distance(node.position, position);
                if (distance >= bestDistance) continue;
                best = node;
                bestDistance = distance;
            }
            return best;
        }
    }

    /// <summary>
    /// A* over a path grid's links, with straight-line distance as step cost and estimate; the path comes
    /// back as its end points and the nodes beside a missing or blocked link. Nothing in the game walks by
    /// it yet: villagers stroll in straight lines and the avatar walks under the player's hand.
    /// </summary>
    public class VillagePathfinder : Manager<VillagePathfinder>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        VillagePathGrid _CurrentPathGrid;
        readonly List<Node> _OpenSet = new();
        readonly HashSet<Node> _ClosedSet = new();
        readonly List<Node> _Path = new();

        /// <summary>The waypoints from one point to another, or none when there is no path.</summary>
        public Vector2[] FindPath(VillagePathGrid grid, Vector2 currentPosition, Vector2 destination, GameObject associatedObject)
        {
            _CurrentPathGrid = grid;
            var nodes = GetAStar(currentPosition, destination, associatedObject);
            return nodes == null ? null : ShortenPointsByVisibility(nodes).ToArray();
        }

        /// <summary>The searching object may pass through nodes it blocks itself.</summary>
        public Node[] GetAStar(Vector2 currentPosition, Vector2 destination, GameObject obj)
        {
            if (_CurrentPathGrid == null) return null;
            var start = _CurrentPathGrid.FindClosestNode(currentPosition, false, obj);
            var target = _CurrentPathGrid.FindClosestNode(destination, true, obj);
            if (start == null || target == null) return null;

            foreach (var node in _CurrentPathGrid.Grid)
            {
                node.gCost = node.hCost = 0f;
                node.parent = null;
                node.inOpenSet = false;
            }
            _OpenSet.Clear();
            _ClosedSet.Clear();
            Open(start);

            while (_OpenSet.Count > 0)
            {
                var current = TakeBestOpen();
                _ClosedSet.Add(current);
                if (current == target) break;
                foreach (var neighbour in current.connections)
                {
                    if (neighbour == null || (!neighbour.valid && neighbour.associatedObject != obj) || _ClosedSet.Contains(neighbour)) continue;
                    float cost = current.gCost + Heuristic(current, neighbour);
                    if (cost >= neighbour.gCost && neighbour.inOpenSet) continue;
                    neighbour.gCost = cost;
                    neighbour.hCost = Heuristic(neighbour, target);
                    neighbour.parent = current;
                    if (!neighbour.inOpenSet) Open(neighbour);
                }
            }

            // The target reached through no parent was never reached, or is the start itself.
            if (target.parent == null) return null;
            _Path.Clear();
            for (var node = target; node != null; node = node.parent) _Path.Add(node);
            _Path.Reverse();
            return _Path.ToArray();
        }

        void Open(Node node)
        {
            node.inOpenSet = true;
            _OpenSet.Add(node);
        }

        /// <summary>The open node of least total cost, then of least estimate, then the earliest opened; it leaves the open list.</summary>
        Node TakeBestOpen()
        {
            int best = 0;
            for (int i = 1; i < _OpenSet.Count; i++)
            {
                var node = _OpenSet[i];
                var kept = _OpenSet[best];
                if (node.fCost < kept.fCost || (node.fCost == kept.fCost && node.hCost < kept.hCost)) best = i;
            }
            var taken = _OpenSet[best];
            _OpenSet.RemoveAt(best);
            taken.inOpenSet = false;
            return taken;
        }

        /// <summary>Open ground between the ends is dropped; a node beside a missing or blocked link stays.</summary>
        public List<Vector2> ShortenPointsByVisibility(Node[] points)
        {
            var shortened = new List<Vector2>();
            if (points.Length == 0) return shortened;
            shortened.Add(points[0].position);
            if (points.Length == 1) return shortened;
            for (int i = 1; i < points.Length - 1; i++)
                if (points[i].AnyConnectionsBad()) shortened.Add(points[i].position);
            shortened.Add(points[^1].position);
            return shortened;
        }

        public float Heuristic(Node one, Node two) => Vector2.Distance(one.position, two.position);
    }
}
