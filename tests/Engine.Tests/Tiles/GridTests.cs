/*
 * Checks the conversions between grid cells and world points. A cell covers its lower left corner
 * up to, but not including, the next cell's corner, and both directions must take in the grid's
 * cell size and its current position.
 */
using System.Numerics;
using Engine.Tiles;

namespace Engine.Tests.Tiles;

public class GridTests : WorldTest
{
    static Grid MakeGrid(Vector2 cellSize, Vector3 origin)
    {
        var go = new GameObject("Grid");
        go.Transform.Position = origin;
        var grid = go.AddComponent<Grid>();
        grid.CellSize = cellSize;
        return grid;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 7)]
    [InlineData(-1, -1)]
    [InlineData(-12, 5)]
    public void CellCornerAndCentreMapBackToTheSameCell(int x, int y)
    {
        // Uneven cell sides and an offset origin expose swapped axes or a forgotten origin. Cell
        // (-1, -1) has its corner at (9.5, -5) and its centre at (9.75, -4).
        var grid = MakeGrid(new Vector2(0.5f, 2f), new Vector3(10, -3, 0));
        var cell = new Vector3Int(x, y);

        Assert.Equal(cell, grid.WorldToCell(grid.CellToWorld(cell)));
        Assert.Equal(cell, grid.WorldToCell(grid.GetCellCenterWorld(cell)));
        var centre = grid.GetCellCenterWorld(cell);
        Assert.Equal(10 + (x + 0.5f) * 0.5f, centre.X, 4);
        Assert.Equal(-3 + (y + 0.5f) * 2f, centre.Y, 4);
    }

    [Theory]
    [InlineData(0.99f, 0.01f, 0, 0)]
    [InlineData(1.0f, 1.0f, 1, 1)]
    [InlineData(-0.01f, 0.5f, -1, 0)]
    [InlineData(-1.0f, -1.01f, -1, -2)]
    public void PointsBelongToTheCellWhoseLowerLeftCornerTheyReach(float wx, float wy, int cx, int cy)
    {
        var grid = MakeGrid(Vector2.One, Vector3.Zero);
        // Coordinates round down, not towards zero: -0.01 lies in cell -1, and -1.01 in cell -2.
        // The point's z of 5 does not reach the cell.
        Assert.Equal(new Vector3Int(cx, cy), grid.WorldToCell(new Vector3(wx, wy, 5)));
    }

    [Fact]
    public void AMovedGridMovesItsCells()
    {
        var grid = MakeGrid(Vector2.One, Vector3.Zero);
        // Moved after the grid was set up, so a conversion that kept the old origin would fail.
        grid.Transform.Position = new Vector3(100, 50, 0);
        Assert.Equal(new Vector3(100.5f, 50.5f, 0), grid.GetCellCenterWorld(new Vector3Int(0, 0)));
        Assert.Equal(new Vector3Int(0, 0), grid.WorldToCell(new Vector3(100.2f, 50.9f, 0)));
    }
}
