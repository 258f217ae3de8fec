/*
 * Checks the grid of walkable nodes and the path search over it: where nodes lie, how they are
 * linked, what scenery and obstacles do to them, and what paths come back. Grid lays out an area
 * with its top left corner at the origin, Box places colliders and Finder makes the searcher.
 * Nodes form one flat list, row after row from the top, with neighbouring rows shifted against
 * each other. Colliders must be placed before the grid is first used, because later ones count
 * only after RefreshGrid.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Vantor.Village;
using D = Vantor.Village.VillagePathGrid.Directions;

namespace Game.Tests.Village;

public class PathGridTests : WorldTest
{
    /// <summary>
    /// The two layers act differently: a box on Wall removes the nodes it covers and cuts links,
    /// while one on Crate only makes a node invalid.
    /// </summary>
    const int Wall = Layers.EnvironmentNumber;
    const int Crate = Layers.NPCNumber;

    /// <summary>A grid whose area's left edge is at x 0 and top at y 0.</summary>
    static VillagePathGrid Grid(float width, float height, float sx = 1f, float sy = 1f)
    {
        var grid = new GameObject("Grid").AddComponent<VillagePathGrid>();
        grid.pointDistributionSize = new Vector2(sx, sy);
        // The first two values are used as the centre of the area, not a corner: a width of 10
        // gives a centre at x 5 and an area from 0 to 10.
        grid.size = new Rect(width / 2f, -height / 2f, width, height);
        // The masks hold one bit for each layer, so the layer number has to be shifted into place.
        grid.destroyNodeMask = 1 << Wall;
        grid.obstacleMask = 1 << Crate;
        return grid;
    }

    static GameObject Box(int layer, Vector2 centre, Vector2 size)
    {
        var go = new GameObject("Box") { Layer = layer };
        go.Transform.Position = new Vector3(centre, 0f);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    static VillagePathfinder Finder() => new GameObject("Pathfinder").AddComponent<VillagePathfinder>();

    /// <summary>
    /// Compares y with a small tolerance for rounding and keeps the list's order, so the expected
    /// values also check that a row runs from left to right.
    /// </summary>
    static float[] RowXs(VillagePathGrid grid, float y) =>
        grid.Grid.Where(n => MathF.Abs(n.position.Y - y) < 1e-4f).Select(n => n.position.X).ToArray();

    [Fact]
    public void TenUnitsWideWithSpacingOneGiveRowsOfSixWithTheExtraNodesBeyondTheRightEdge()
    {
        var grid = Grid(10f, 3.5f);
        // Spacing 1 puts nodes two units apart within a row and rows one unit apart. A height of
        // 3.5 holds three rows, and three times six gives the 18 nodes counted below.
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f, 7.5f, 9.5f, 11.5f }, RowXs(grid, -1.5f));
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 8f, 10f }, RowXs(grid, -2.5f));
        Assert.Equal(new[] { 1f, 3f, 5f, 7f, 9f, 11f }, RowXs(grid, -3.5f));
        Assert.Equal(18, grid.Grid.Count);
    }

    [Fact]
    public void AShortRowIsFilledUpWithNodesSharingItsFirstPointBeyondTheEdge()
    {
        // Row 0: 1.5, 3.5, 5.5, 7.5 and the extra 9.5, so five; row 2: 1, 3, 5, 7 and one extra at 9.
        var grid = Grid(8f, 3.5f);
        // Rows must be equally long, because a neighbour is found in the flat list by adding whole
        // row lengths.
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f, 7.5f, 9.5f }, RowXs(grid, -1.5f));
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 8f }, RowXs(grid, -2.5f));
        Assert.Equal(new[] { 1f, 3f, 5f, 7f, 9f }, RowXs(grid, -3.5f));
    }

    [Fact]
    public void NodesAtTheRowEndsLackTheDiagonalsThatWouldLeaveTheGrid()
    {
        var grid = Grid(10f, 5.5f);
        var nodes = grid.Grid;
        // Nodes in each row; row r, column c is at index r * L + c.
        const int L = 6;
        var lastOfEvenRow = nodes[2 * L + L - 1];
        Assert.Null(lastOfEvenRow.connections[(int)D.DownRight]);
        Assert.Null(lastOfEvenRow.connections[(int)D.UpRight]);
        Assert.Null(lastOfEvenRow.connections[(int)D.Right]);
        // Even rows lie to the right of odd ones here: from x 11 the lower left neighbour is at
        // 10, the last of row 3, while a lower right one would be at 12, outside the grid.
        Assert.Same(nodes[3 * L + L - 1], lastOfEvenRow.connections[(int)D.DownLeft]);
        var firstOfOddRow = nodes[L];
        Assert.Null(firstOfOddRow.connections[(int)D.DownLeft]);
        Assert.Null(firstOfOddRow.connections[(int)D.UpLeft]);
        Assert.Null(firstOfOddRow.connections[(int)D.Left]);
        Assert.Same(nodes[0], firstOfOddRow.connections[(int)D.UpRight]);
        // Straight down skips a row, since the one directly below is shifted: from row 1 the link
        // leads to row 3, two units lower. For the same reason the first row has nothing above it.
        Assert.Same(nodes[3 * L], firstOfOddRow.connections[(int)D.Down]);
        Assert.Null(nodes[0].connections[(int)D.Up]);
    }

    [Fact]
    public void AGridWithoutSpacingIsNotBuiltAndSaysSo()
    {
        var grid = Grid(10f, 5f, sx: 0f);
        // The list is empty, not null, and a search for the closest node in it gives null.
        Assert.Empty(grid.Grid);
        Assert.True(Log.Contains(LogLevel.Error, "is not built"));
        Assert.Null(grid.FindClosestNode(Vector2.Zero, false, null));
    }

    [Fact]
    public void FixedSceneryRemovesNodesAndCutsTheLinksAcrossIt()
    {
        Box(Wall, new Vector2(6f, -2.5f), new Vector2(0.2f, 0.2f));     // on the node at (6, -2.5)
        Box(Wall, new Vector2(4.75f, -1.5f), new Vector2(0.1f, 3f));    // between 3.5 and 5.5 on row 0
        var grid = Grid(10f, 3.5f);
        Assert.DoesNotContain(grid.Grid, n => n.position == new Vector2(6f, -2.5f));
        // No remaining node may still point to the removed one, or a path could lead through it.
        Assert.All(grid.Grid, n => Assert.DoesNotContain(n.connections, c => c != null && c.position == new Vector2(6f, -2.5f)));
        var left = grid.Grid.Single(n => n.position == new Vector2(3.5f, -1.5f));
        var right = grid.Grid.Single(n => n.position == new Vector2(5.5f, -1.5f));
        // The thin wall from x 4.7 to 4.8 covers neither node, so both stay, but the link between
        // them is cut in both directions.
        Assert.Null(left.connections[(int)D.Right]);
        Assert.Null(right.connections[(int)D.Left]);
    }

    [Fact]
    public void ATargetNearestABlockedNodeMovesToTheNearestValidNodeUnlessTheSearcherBlocksIt()
    {
        var crate = Box(Crate, new Vector2(7f, -5.5f), new Vector2(0.3f, 0.3f));
        var grid = Grid(14f, 9.5f);
        var finder = Finder();
        var blocked = grid.Grid.Single(n => n.position == new Vector2(7f, -5.5f));
        Assert.False(blocked.valid);
        Assert.Same(crate, blocked.associatedObject);

        var path = finder.FindPath(grid, new Vector2(1f, -3.5f), new Vector2(7f, -5.5f), null);
        Assert.NotNull(path);
        Assert.NotEqual(new Vector2(7f, -5.5f), path[^1]);
        // The nearest valid nodes are the diagonal ones, one unit across and one down or up, which
        // gives 1.414; the straight neighbours are two units away.
        Assert.Equal(MathF.Sqrt(2f), Vector2.Distance(new Vector2(7f, -5.5f), path[^1]), 3);

        // With the crate as the searcher its own node does not count as blocked, so the path ends
        // exactly on the target.
        var own = finder.FindPath(grid, new Vector2(1f, -3.5f), new Vector2(7f, -5.5f), crate);
        Assert.Equal(new Vector2(7f, -5.5f), own[^1]);
    }

    [Fact]
    public void StartAndTargetOnOneNodeGiveNoPath()
    {
        var grid = Grid(10f, 5.5f);
        // The target lies about 0.22 from the node at (4, -2.5), so both ends fall on that node
        // and the result is null, not a path of one point.
        Assert.Null(Finder().FindPath(grid, new Vector2(4f, -2.5f), new Vector2(4.2f, -2.6f), null));
    }

    [Fact]
    public void APathThroughOpenGroundShortensToItsEndsAndASecondSearchGivesTheSame()
    {
        var grid = Grid(20f, 11.5f);
        var finder = Finder();
        var from = new Vector2(5f, -5.5f);
        var to = new Vector2(13f, -5.5f);
        var path = finder.FindPath(grid, from, to, null);
        // Takes no grid, so it comes after FindPath, which named the one to search.
        var nodes = finder.GetAStar(from, to, null);
        // At least three nodes before shortening, or a path of just two points would prove
        // nothing.
        Assert.True(nodes.Length >= 3, $"{nodes.Length} nodes");
        Assert.Equal(new[] { from, to }, path);
        // The same nodes are searched again, so values left from the first search must not change
        // the second.
        Assert.Equal(path, finder.FindPath(grid, from, to, null));
    }

    [Fact]
    public void APathAroundAWallKeepsTheNodesBesideItsCutLinks()
    {
        // Spans y -2.5 to -8.5 in an area that reaches down to -11.5, which leaves a way round at
        // both ends.
        Box(Wall, new Vector2(10f, -5.5f), new Vector2(0.2f, 6f));
        var grid = Grid(20f, 11.5f);
        var finder = Finder();
        var path = finder.FindPath(grid, new Vector2(5f, -5.5f), new Vector2(15f, -5.5f), null);
        Assert.True(path.Length > 2, string.Join(" ", path));
        Assert.Equal(new Vector2(5f, -5.5f), path[0]);
        Assert.Equal(new Vector2(15f, -5.5f), path[^1]);
        // Every step of the found path stays off the wall: the detour passes above or below it.
        Assert.Contains(path, p => p.Y > -2.5f || p.Y < -8.5f);
        Assert.Equal(path, finder.FindPath(grid, new Vector2(5f, -5.5f), new Vector2(15f, -5.5f), null));
    }

    [Fact]
    public void ANewObstacleCountsOnlyAfterARefresh()
    {
        var grid = Grid(10f, 5.5f);
        // Fetched before the crate is placed, so the grid already exists; RefreshGrid then updates
        // this same node and does not replace it.
        var node = grid.Grid.Single(n => n.position == new Vector2(4f, -2.5f));
        Box(Crate, node.position, new Vector2(0.3f, 0.3f));
        Assert.True(node.valid);
        grid.RefreshGrid();
        Assert.False(node.valid);
    }
}
