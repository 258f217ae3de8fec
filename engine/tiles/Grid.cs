using System.Numerics;

namespace Engine.Tiles;

/// <summary>
/// A rectangular cell layout. Cell (0, 0) has its lower-left corner at the grid object's position;
/// cells grow right and up. The object's rotation and scale apply, so a grid can be placed freely.
/// </summary>
public sealed class Grid : Component
{
    /// <summary>World units per cell along x and y (one cell is one world unit unless a level says otherwise).</summary>
    public Vector2 CellSize = Vector2.One;

    public Vector3Int WorldToCell(Vector3 world) => LocalToCell(Transform.InverseTransformPoint(world));

    /// <summary>The world position of the cell's lower-left corner.</summary>
    public Vector3 CellToWorld(Vector3Int cell) => Transform.TransformPoint(CellToLocal(cell));

    public Vector3 GetCellCenterWorld(Vector3Int cell) => Transform.TransformPoint(GetCellCenterLocal(cell));

    public Vector3Int LocalToCell(Vector3 local) =>
        new(Mathf.FloorToInt(local.X / CellSize.X), Mathf.FloorToInt(local.Y / CellSize.Y), 0);

    public Vector3 CellToLocal(Vector3Int cell) => new(cell.X * CellSize.X, cell.Y * CellSize.Y, 0f);

    public Vector3 GetCellCenterLocal(Vector3Int cell) =>
        new((cell.X + 0.5f) * CellSize.X, (cell.Y + 0.5f) * CellSize.Y, 0f);
}
