using Engine;
using Engine.Tiles;

namespace Vantor.Navigation
{
    /// <summary>
    /// A node on something that moves (a platform, a toy): it follows its object from cell to cell and,
    /// while it stands on a cell, takes the place of the node that was there, switching that one off and
    /// giving the cell back when it moves on or is switched off. Nodes that link to it are told it moved.
    /// </summary>
    public class DynamicNode : NavigationNode
    {
        public NavigationNode _HeldNode;

        Grid Layout => MyGrid ? MyGrid : NodeManager.Instance ? NodeManager.Instance.NodeGrid : null;

        protected override void OnEnable()
        {
            var manager = NodeManager.Instance;
            var layout = Layout;
            if (!manager || !layout) return;
            GridPosition = layout.WorldToCell(Transform.Position);
            _HeldNode = manager.GetNode(GridPosition, false);
            if (_HeldNode == this) _HeldNode = null;
            if (!_HeldNode) manager.PutNode(GridPosition, this);
            else
            {
                manager.RemoveNode(GridPosition);
                manager.PutNode(GridPosition, this);
                _HeldNode.DisableNode();
            }
            EnableNode();
        }

        protected override void OnDisable()
        {
            var manager = NodeManager.Instance;
            if (!manager) return;
            // This node is on its way out, so the grid's entry is compared whether or not it is enabled.
            if (manager.GetNode(GridPosition, true) != this) Log.Error("Disabling node and My node grid is out of synch.  COde is bugged");
            manager.RemoveNode(GridPosition);
            DisableNode();
            if (!_HeldNode) return;
            manager.PutNode(GridPosition, _HeldNode);
            _HeldNode.EnableNode();
        }

        protected override void Update()
        {
            if (!MyGrid) return;
            var manager = NodeManager.Instance;
            var cell = MyGrid.WorldToCell(Transform.Position);
            if (!manager || cell == GridPosition) return;

            var oldCell = GridPosition;
            var oldHeld = _HeldNode;
            _HeldNode = manager.GetNode(cell, false);
            if (_HeldNode)
            {
                manager.RemoveNode(cell);
                _HeldNode.DisableNode();
            }
            manager.MoveNode(oldCell, cell);
            if (oldHeld)
            {
                manager.PutNode(oldCell, oldHeld);
                oldHeld.EnableNode();
            }

            GridPosition = cell;
            GameObject.Name = CellName(cell);
            manager.SetupOneNode(this);
            foreach (var referencing in NodesReferencingMe.ToArray())
            {
                if (!referencing) continue;
                referencing.RemoveReference(this);
                referencing.RaiseDirty();
                referencing.clearCachedBehaviors();
                manager.SetupOneNode(referencing);
                referencing.RaiseDirty();
            }
            RaiseDirty();
        }
    }
}
