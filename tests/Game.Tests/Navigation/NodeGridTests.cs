/*
 * Covers the node grid and the state its nodes keep: bounds, lookup, switching on and off, cached
 * links, edges and references. Manager must run before Node or Dynamic, because both find their
 * grid through NodeManager.Instance; a node then registers itself in the cell it stands in. The
 * later tests put dynamic nodes on the same grid. Such a node takes over a cell, holds the node
 * that was there, and hands the cell back when it moves on or is switched off. Errors are checked
 * through the log, not through exceptions.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tiles;
using Vantor.Navigation;

namespace Game.Tests.Navigation;

public class NodeGridTests : NavigationTest
{
    [Theory]
    [InlineData(-1, 0)]      // a column just below the offset
    [InlineData(0, -1)]      // a row just below it
    [InlineData(40, 0)]      // the column past the last
    [InlineData(0, 20)]      // the row past the last
    public void CellsOutsideTheGridHoldNoNodeAndRemovingThereDoesNothing(int column, int row)
    {
        // With offset (5, 3) and size 40 by 20 the valid cells are columns 5 to 44 and rows 3 to
        // 22; the two nodes occupy opposite corners.
        var manager = Manager(40, 20, new Vector2Int(5, 3));
        var corner = Node(5, 3);
        var far = Node(44, 22);
        // The case values count from the offset, so column -1 is cell 4, just left of the grid.
        var cell = new Vector3Int(5 + column, 3 + row, 0);

        Assert.False(manager.InBounds(cell));
        Assert.False(manager.InBounds(new Vector2Int(cell.X, cell.Y)));
        Assert.Null(manager.GetNode(cell, true));
        manager.RemoveNode(cell);
        // An index that was clamped or wrapped into range would have removed one of these corner
        // nodes.
        Assert.Same(corner, manager.GetNode(new Vector3Int(5, 3, 0), false));
        Assert.Same(far, manager.GetNode(new Vector3Int(44, 22, 0), false));
    }

    [Theory]
    [InlineData(10, 5, true)]
    [InlineData(29, 14, true)]
    [InlineData(9, 5, false)]
    [InlineData(30, 5, false)]
    [InlineData(10, 4, false)]
    [InlineData(10, 15, false)]
    public void WithoutInitializeTheGridIsTwiceTheOffsetFromTheOffset(int x, int y, bool inside)
    {
        // Initialize is left out on purpose here: the size must come from the offset alone. Offset
        // (10, 5) gives 20 by 10 cells, columns 10 to 29 and rows 5 to 14.
        var manager = new GameObject("Nodes").AddComponent<NodeManager>();
        manager._CameraSizeOffset = new Vector2Int(10, 5);

        Assert.Equal(20, manager.GetNodeMatrix().GetLength(0));
        Assert.Equal(10, manager.GetNodeMatrix().GetLength(1));
        Assert.Equal(inside, manager.InBounds(new Vector3Int(x, y, 0)));
        Assert.Equal(20, manager.GetDeletedNodes().GetLength(0));
    }

    [Fact]
    public void PuttingANodeOutsideTheGridLogsItsColumnAndRowWithATabAndChangesNothing()
    {
        var manager = Manager(10, 10, new Vector2Int(2, 2));
        var node = Node(3, 3);

        Assert.Null(manager.PutNode(new Vector3Int(15, 1, 0), node));

        // The logged numbers are relative to the offset: 15 - 2 = 13 and 1 - 2 = -1.
        Assert.Equal(new[] { "FAILED pos x: 13 \t pos y :-1" }, ErrorLines());
        // The refused node keeps its old cell (3, 3) and is counted there once.
        int stored = 0;
        manager.IterateNodes(_ => stored++);
        Assert.Equal(1, stored);
    }

    [Fact]
    public void ADisabledNodeIsFoundOnlyWhenDisabledNodesAreAllowed()
    {
        var manager = Manager();
        var node = Node(4, 2);
        int disabled = 0, enabled = 0;
        node.OnDisabled += _ => disabled++;
        node.OnEnabled += _ => enabled++;

        node.DisableNode();
        // A disabled node stays in the grid; the last argument decides whether the lookup may
        // return it.
        Assert.Null(manager.GetNode(new Vector3Int(4, 2, 0), false));
        // This overload takes a world position, and (4.5, 2.5) lies in cell (4, 2).
        Assert.Same(node, manager.GetNode(new Vector3(4.5f, 2.5f, 0f), true));
        // Disabling changes layer, pathable flag and colour together, and enabling has to restore
        // the layer and flag for the node to be used again.
        Assert.Equal((Layers.IgnoreRaycastNumber, false, 1), (node.GameObject.Layer, node.Pathable, disabled));
        Assert.Equal(Color.Black, node.GetComponent<SpriteRenderer>().Color);

        node.EnableNode();
        Assert.Same(node, manager.GetNode(new Vector3Int(4, 2, 0), false));
        Assert.Equal((Layers.NodeTriggerNumber, true, 1), (node.GameObject.Layer, node.Pathable, enabled));
    }

    [Fact]
    public void ANodeIsNamedAfterItsCellAndRemembersItsLayerAndMarker()
    {
        Manager();
        var plain = Node(7, 4);
        // The layer is set before the node's Setup, which is how the goal ends up with the goal
        // marker as its original sprite.
        var goal = Node(8, 4, Layers.LocalGoalNumber);

        Assert.Equal("(7, 4, 0)", plain.GameObject.Name);
        Assert.Equal(new Vector3Int(7, 4, 0), plain.GridPosition);
        Assert.Same(plain.NavigationNodeSprite, plain.OriginalSprite);
        Assert.Same(goal.LocalGoalSprite, goal.OriginalSprite);
        Assert.True(goal.IsLocalGoal());
    }

    /// <summary>
    /// Two empty outcomes differ: a list with no pathable node is stored as an empty array, while a
    /// kind that was never cached gives null. Neither counts as having cached behaviours.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]   // no node of the list pathable
    [InlineData(1, true, true)]    // one of two
    [InlineData(2, true, true)]
    [InlineData(0, false, false)]  // nothing cached under the kind
    public void TheCacheKeepsOnlyPathableNodesAndAKindJoinsTheNodeOnlyWithOne(int pathable, bool cached, bool linked)
    {
        Manager();
        var node = Node(2, 2);
        var a = Node(3, 2);
        var b = Node(4, 2);
        a.Pathable = pathable >= 1;
        b.Pathable = pathable >= 2;
        if (cached) node.setCachedBehavoirs(NodeBehaviours.JumpRight, new[] { a, b });

        Assert.Equal(linked, node.hasCachedBehaviors(NodeBehaviours.JumpRight));
        if (cached) Assert.Equal(pathable, node.getCachedBehaviors(NodeBehaviours.JumpRight).Length);
        else Assert.Null(node.getCachedBehaviors(NodeBehaviours.JumpRight));
        // The cached kinds enter NodeType in this call, so the flag is read only afterwards.
        node.FindLocalNeighbors(null, false);
        Assert.Equal(linked, node.NodeType.HasFlag(NodeBehaviours.JumpRight));
    }

    [Fact]
    public void CheckConnectionOrsEveryKindTheNodeIsListedUnder()
    {
        Manager();
        var node = Node(2, 2);
        var other = Node(3, 2);
        node.setCachedBehavoirs(NodeBehaviours.WalkRight, new[] { other });
        node.setCachedBehavoirs(NodeBehaviours.FallRight, new[] { other });
        // This entry lists the node itself, not the other one, so it must add nothing to the
        // result below.
        node.setCachedBehavoirs(NodeBehaviours.JumpLeft, new[] { node });

        // 129 = 128 + 1, the two kinds under which the other node is listed, combined as flags.
        Assert.Equal(129, (int)node.CheckConnection(other));
        // Links have a direction: the other node has nothing cached, so the way back is empty.
        Assert.Equal(NodeBehaviours.Nothing, other.CheckConnection(node));
    }

    /// <summary>
    /// The node stands in cell (3, 2) on the block at (3, 1). A side without ground in the
    /// neighbouring column, one row lower, is an edge.
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultNumber, false, false, true)]   // ground one unit to the left, none to the right
    [InlineData(Layers.EnemyNumber, false, true, true)]      // a collider on another layer is no ground
    [InlineData(Layers.DefaultNumber, true, false, false)]   // ground on both sides
    public void TheGroundBesideANodeDecidesItsEdges(int leftLayer, bool groundRight, bool leftEdge, bool rightEdge)
    {
        Manager();
        Block(2, 1, 1, 1, leftLayer);
        Block(3, 1, 1, 1);
        if (groundRight) Block(4, 1, 1, 1);
        var node = Node(3, 2);

        // Edges are worked out here from the colliders, so the blocks must already exist.
        node.FindLocalNeighbors(null, false);

        Assert.Equal(leftEdge, node.isLeftEdge);
        Assert.Equal(rightEdge, node.isRightEdge);
    }

    [Fact]
    public void APicnicPutAndTakenAwayLeavesAPlainNode()
    {
        Manager();
        var node = Node(3, 3);

        node.PutPicnic();
        // The value of -100 makes the node cheaper to a search that adds heuristic values to the
        // cost; removing the picnic brings it back to 0.
        Assert.Equal((Layers.LocalGoalNumber, -100f), (node.GameObject.Layer, node.GetHueristicValue()));
        node.RemovePicnic();

        Assert.Equal((Layers.NodeTriggerNumber, 0f), (node.GameObject.Layer, node.GetHueristicValue()));
        Assert.Same(node.NavigationNodeSprite, node.GetComponent<SpriteRenderer>().Sprite);
    }

    [Fact]
    public void ANodeRefersToOthersOnceAndNeverToItself()
    {
        Manager();
        var node = Node(3, 3);
        var other = Node(4, 3);

        // The second call repeats a reference and the third passes the node itself; both leave the
        // list unchanged.
        node.AddReference(other);
        node.AddReference(other);
        node.AddReference(node);
        Assert.Equal(new[] { other }, node.NodesReferencingMe);

        node.RemoveReference(other);
        Assert.Empty(node.NodesReferencingMe);
        node.AddReference(other);
        node.DestroyAllReferences();
        Assert.Empty(node.NodesReferencingMe);
    }

    [Fact]
    public void ARectangleOfNodesIsSwitchedOffAndBackOnWhileTheGridKeepsThem()
    {
        var manager = Manager();
        var inside = Node(3, 3);
        var goal = Node(4, 4, Layers.LocalGoalNumber);
        var outside = Node(6, 3);

        // The arguments are a start cell and a size: from (3, 3), two by two cells reach (4, 4)
        // but not (6, 3).
        manager.SetActiveNodesAt(3, 3, 0, 2, 2, false);
        Assert.False(inside.GameObject.ActiveSelf);
        Assert.False(goal.GameObject.ActiveSelf);
        Assert.True(outside.GameObject.ActiveSelf);
        Assert.Same(inside, manager.GetNode(new Vector3Int(3, 3, 0), true));
        // The goal is still found while its game object is inactive, so this query does not depend
        // on the active state.
        Assert.True(manager.LocalGoalAt(3, 3, 0, 2, 2));
        Assert.False(manager.LocalGoalAt(5, 3, 0, 2, 2));

        manager.SetActiveNodesAt(3, 3, 0, 2, 2, true);
        Assert.True(inside.GameObject.ActiveSelf);
        Assert.True(goal.GameObject.ActiveSelf);
        // After switching back on, no entry for the cell may remain among the deleted nodes.
        Assert.Null(manager.GetDeletedNodes()[3, 3]);
    }

    [Fact]
    public void ColoursAndFlagsAreClearedAndHiddenOverTheWholeGrid()
    {
        var manager = Manager();
        var plain = Node(3, 3);
        var goal = Node(5, 3, Layers.LocalGoalNumber);
        plain.Highlight();
        goal.Highlight();

        manager.ClearAllColor();
        manager.HideAllFlags();

        Assert.Equal(Color.White, plain.GetComponent<SpriteRenderer>().Color);
        // Hiding flags touches the goal's renderer only; an ordinary marker stays visible.
        Assert.True(plain.GetComponent<SpriteRenderer>().Enabled);
        Assert.False(goal.GetComponent<SpriteRenderer>().Enabled);
    }

    [Fact]
    public void NodesAreVisitedByColumnThenRow()
    {
        var manager = Manager();
        // Created out of order so that creation order cannot pass for grid order; the expected
        // visits are (1, 2), (1, 7), (2, 1), (2, 5).
        var order = new[] { Node(2, 5), Node(1, 7), Node(1, 2), Node(2, 1) };
        var visited = new List<NavigationNode>();

        manager.IterateNodes(visited.Add);

        Assert.Equal(new[] { order[2], order[1], order[3], order[0] }, visited);
    }

    // ---- dynamic nodes ----

    /// <summary>A dynamic node woken at the cell's centre on the manager's grid.</summary>
    static DynamicNode Dynamic(int x, int y)
    {
        var go = new GameObject("Moving") { Layer = Layers.NodeTriggerNumber };
        // Kept inactive until position, grid and layer are set, because waking registers the node
        // in its cell and needs all three.
        go.SetActive(false);
        go.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0f);
        go.AddComponent<SpriteRenderer>();
        var node = go.AddComponent<DynamicNode>();
        node.MyGrid = NodeManager.Instance.NodeGrid;
        node.OriginalLayer = Layers.NodeTriggerNumber;
        go.SetActive(true);
        return node;
    }

    [Fact]
    public void ADynamicNodeOverAnOccupiedCellSwitchesThatNodeOffAndGivesTheCellBackWhenItMovesOn()
    {
        var manager = Manager();
        var resting = Node(3, 3);
        var moving = Dynamic(3, 3);

        Assert.Same(moving, manager.GetNode(new Vector3Int(3, 3, 0), false));
        // The displaced node is remembered here; without it the cell could not be given back
        // later.
        Assert.Same(resting, moving._HeldNode);
        Assert.Equal((Layers.IgnoreRaycastNumber, false), (resting.GameObject.Layer, resting.Pathable));
        Assert.Equal(Color.Black, resting.GetComponent<SpriteRenderer>().Color);

        moving.Transform.Position = new Vector3(5.5f, 3.5f, 0f);
        // Moving the transform alone does not change the grid; the node notices its new cell
        // during a step.
        Steps(1);

        // Both halves of the move are checked: the old cell returns to the resting node and the
        // new one belongs to the moving node.
        Assert.Same(resting, manager.GetNode(new Vector3Int(3, 3, 0), false));
        Assert.Same(moving, manager.GetNode(new Vector3Int(5, 3, 0), false));
        Assert.Equal((Layers.NodeTriggerNumber, true), (resting.GameObject.Layer, resting.Pathable));
        Assert.Equal("(5, 3, 0)", moving.GameObject.Name);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void ADynamicNodeSwitchedOffGivesItsCellBackToTheNodeItHeld()
    {
        var manager = Manager();
        var resting = Node(3, 3);
        var moving = Dynamic(3, 3);

        // Disabling the component releases the cell at once, with no step needed.
        moving.Enabled = false;

        Assert.Same(resting, manager.GetNode(new Vector3Int(3, 3, 0), false));
        Assert.True(resting.Pathable);
        Assert.False(moving.Pathable);
        Assert.Empty(ErrorLines());
    }

    [Fact]
    public void ADynamicNodeNoLongerInItsCellSaysTheGridIsOutOfStepAndStillGivesTheCellBack()
    {
        var manager = Manager();
        var resting = Node(3, 3);
        var moving = Dynamic(3, 3);
        // Takes the moving node out of the grid behind its back, so the cell no longer holds what
        // the node expects.
        manager.RemoveNode(new Vector3Int(3, 3, 0));

        moving.Enabled = false;

        Assert.Equal(new[] { "Disabling node and My node grid is out of synch.  COde is bugged" }, ErrorLines());
        // The mismatch is reported but does not stop the handover, so the held node is not lost.
        Assert.Same(resting, manager.GetNode(new Vector3Int(3, 3, 0), false));
    }

    [Fact]
    public void ADynamicNodeThatMovesMakesTheNodesReferringToItDirty()
    {
        var manager = Manager();
        var neighbour = Node(2, 3);
        var moving = Dynamic(3, 3);
        // A node's reference list holds those that refer to it, so this makes the neighbour depend
        // on the moving node.
        moving.AddReference(neighbour);
        int dirtyNeighbour = 0, dirtyMoving = 0;
        // Subscribed after the setup, so only events caused by the move are counted.
        neighbour.OnDirty += () => dirtyNeighbour++;
        moving.OnDirty += () => dirtyMoving++;

        moving.Transform.Position = new Vector3(4.5f, 3.5f, 0f);
        Steps(1);

        // One move raises the neighbour's event twice and the moving node's own event once; a
        // handler must cope with the repeat.
        Assert.Equal((2, 1), (dirtyNeighbour, dirtyMoving));
        Assert.Same(moving, manager.GetNode(new Vector3Int(4, 3, 0), false));
        // Nothing was held in the old cell, so it is left empty even for lookups that allow
        // disabled nodes.
        Assert.Null(manager.GetNode(new Vector3Int(3, 3, 0), true));
    }
}
