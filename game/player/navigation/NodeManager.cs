using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;
using RawInput = Engine.Input.Input;

namespace Vantor.Navigation
{
    /// <summary>
    /// The level's navigation grid: the nodes in a two-dimensional array by cell (column = x minus the
    /// offset's x, row = y minus its y), lookups by cell or world point, and bulk operations over the nodes
    /// (recolour, hide the goal flags, switch a rectangle off and on). A press of the pointer on a node's
    /// collider is passed to that node.
    /// </summary>
    public class NodeManager : Manager<NodeManager>
    {
        public const int NodeLayers = Layers.NodeTriggerMask | Layers.LocalGoalMask;

        NavigationNode[,] _Nodes;
        NavigationNode[,] _DeletedNodes;
        /// <summary>The cell coordinates of column 0 and row 0.</summary>
        public Vector2Int _CameraSizeOffset;
        public bool IsReady { get; set; }
        public Grid NodeGrid { get; set; }

        readonly Collider2D[] pressed = new Collider2D[4];

        protected override InstancePolicy Policy => InstancePolicy.FirstWinsLaterStaysUnused;

        /// <summary>Fresh arrays of size.x columns and size.y rows from the offset cell.</summary>
        public void Initialize(Vector2Int offsets, Vector2Int size)
        {
            _Nodes = new NavigationNode[size.X, size.Y];
            _DeletedNodes = new NavigationNode[size.X, size.Y];
            _CameraSizeOffset = offsets;
        }

        /// <summary>The nodes by column and row; without Initialize, twice the offset in each direction.</summary>
        public NavigationNode[,] GetNodeMatrix() => _Nodes ??= DefaultArray();

        public NavigationNode[,] GetDeletedNodes() => _DeletedNodes ??= DefaultArray();

        NavigationNode[,] DefaultArray()
        {
            int columns = 2 * _CameraSizeOffset.X, rows = 2 * _CameraSizeOffset.Y;
            return columns < 0 || rows < 0 ? null : new NavigationNode[columns, rows];
        }

        // ---- cells ----

        public bool InBounds(Vector3Int cellToCheck) => InBounds(new Vector2Int(cellToCheck.X, cellToCheck.Y));

        public bool InBounds(Vector2Int cellToCheck)
        {
            var nodes = GetNodeMatrix();
            if (nodes == null) return false;
            int column = cellToCheck.X - _CameraSizeOffset.X, row = cellToCheck.Y - _CameraSizeOffset.Y;
            return column >= 0 && column < nodes.GetLength(0) && row >= 0 && row < nodes.GetLength(1);
        }

        /// <summary>The node at the cell; a disabled one only when allowed.</summary>
        public NavigationNode GetNode(Vector3Int cell, bool AllowDisabled)
        {
            if (!InBounds(cell)) return null;
            var node = _Nodes[cell.X - _CameraSizeOffset.X, cell.Y - _CameraSizeOffset.Y];
            if (node == null) return null;
            return AllowDisabled || node.IsActiveAndEnabled ? node : null;
        }

        public NavigationNode GetNode(Vector3 worldPoint, bool AllowDisabled) =>
            NodeGrid ? GetNode(NodeGrid.WorldToCell(worldPoint), AllowDisabled) : null;

        public NavigationNode PutNode(Vector3Int cell, NavigationNode node)
        {
            var nodes = GetNodeMatrix();
            int column = cell.X - _CameraSizeOffset.X, row = cell.Y - _CameraSizeOffset.Y;
            if (!InBounds(cell))
            {
                Log.Error($"FAILED pos x: {column} \t pos y :{row}");
                return null;
            }
            nodes[column, row] = node;
            return node;
        }

        public void RemoveNode(Vector3Int cell)
        {
            if (InBounds(cell)) _Nodes[cell.X - _CameraSizeOffset.X, cell.Y - _CameraSizeOffset.Y] = null;
        }

        /// <summary>The enabled node of the old cell (or none) goes to the new cell, which it overwrites either way.</summary>
        public void MoveNode(Vector3Int oldCell, Vector3Int newCell)
        {
            var node = GetNode(oldCell, false);
            RemoveNode(oldCell);
            PutNode(newCell, node);
        }

        // ---- the network ----

        /// <summary>Every node's references are dropped, then each recomputes its edges and cached kinds.</summary>
        public void SetupNetwork(Grid g)
        {
            if (g) NodeGrid = g;
            IterateNodes(n => n.DestroyAllReferences());
            IterateNodes(n =>
            {
                n.clearCachedBehaviors();
                n.FindLocalNeighbors(null, false);
            });
        }

        public void SetupOneNode(NavigationNode n)
        {
            if (!n) return;
            n.clearCachedBehaviors();
            n.FindLocalNeighbors(null, false);
        }

        /// <summary>Every stored node, columns ascending and rows ascending within a column.</summary>
        public void IterateNodes(Action<NavigationNode> action)
        {
            var nodes = GetNodeMatrix();
            if (nodes == null) return;
            for (int column = 0; column < nodes.GetLength(0); column++)
            for (int row = 0; row < nodes.GetLength(1); row++)
            {
                var node = nodes[column, row];
                if (node) action(node);
            }
        }

        public void ClearAllColor() => IterateNodes(n => n.DeHighlight());

        public void HideAllFlags() => IterateNodes(n =>
        {
            if (n.IsLocalGoal()) n.DisableRender();
        });

        // ---- rectangles of cells ----

        /// <summary>Switches the objects of the nodes in the rectangle off (kept aside) or back on; the grid keeps them either way.</summary>
        public void SetActiveNodesAt(int GridPosX, int GridPosY, int GridPosZ, int GridSizeX, int GridSizeY, bool active)
        {
            var deleted = GetDeletedNodes();
            for (int i = 0; i < GridSizeX; i++)
            for (int j = 0; j < GridSizeY; j++)
            {
                var cell = new Vector3Int(GridPosX + i, GridPosY + j, GridPosZ);
                var node = GetNode(cell, true);
                if (!node) continue;
                int column = cell.X - _CameraSizeOffset.X, row = cell.Y - _CameraSizeOffset.Y;
                if (!active)
                {
                    deleted[column, row] = node;
                    node.GameObject.SetActive(false);
                    continue;
                }
                var kept = deleted[column, row];
                if (kept) kept.GameObject.SetActive(true);
                deleted[column, row] = null;
            }
        }

        public bool LocalGoalAt(int GridPosX, int GridPosY, int GridPosZ, int GridSizeX, int GridSizeY)
        {
            for (int i = 0; i < GridSizeX; i++)
            for (int j = 0; j < GridSizeY; j++)
            {
                var node = GetNode(new Vector3Int(GridPosX + i, GridPosY + j, GridPosZ), true);
                if (node && node.IsLocalGoal()) return true;
            }
            return false;
        }

        // ---- pointer presses ----

        protected override void Update()
        {
            if (!RawInput.GetMouseButtonDown(0)) return;
            var camera = Camera.Main;
            if (!camera) return;
            var world = camera.ScreenToWorldPoint(new Vector3(RawInput.MousePosition, 0f));
            int count = Physics2D.OverlapPointNonAlloc(world.XY(), pressed, NodeLayers);
            for (int i = 0; i < count; i++)
            {
                var node = pressed[i].GetComponent<NavigationNode>();
                if (node) node.RaiseClicked();
            }
        }
    }
}
