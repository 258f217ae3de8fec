/*
 * Puts box, circle and tile colliders into the physics tests' scenes and compares floats and
 * vectors within one shared tolerance. Each builder creates a GameObject, adds a single collider,
 * sets its shape and returns the collider, so a test can go on to move it through its Transform or
 * compare it with a hit.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builders for small scenes of colliders.</summary>
public abstract class PhysicsTest : WorldTest
{
    /// <summary>
    /// Absolute and inclusive, so it does not grow with the values compared; tests that need exact
    /// results use Assert.Equal instead of Near.
    /// </summary>
    protected const float Exact = 0.001f;
    protected static readonly float Root2 = MathF.Sqrt(2f);

    /// <summary>
    /// The position is the box's centre and the angle is in degrees: x 5 with w 2 spans 4 to 6.
    /// </summary>
    protected static BoxCollider2D Box(float x, float y, float w, float h, float angle = 0, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.Rotation = Rotation.Z(angle);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = trigger;
        return box;
    }

    protected static CircleCollider2D Circle(float x, float y, float r, int layer = 0, bool trigger = false, string name = "circle")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(x, y, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = r;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A tile grid at the origin: each cell a full square, or a slope rising to the right when listed as such.</summary>
    protected static TileGridCollider2D Tiles(IEnumerable<Vector2Int> full, IEnumerable<Vector2Int> slopesUpRight = null, string name = "tiles")
    {
        var go = new GameObject(name);
        var grid = go.AddComponent<TileGridCollider2D>();
        // Corners run counter-clockwise from the lower left: cell (3,0) gives (3,0), (4,0), (4,1),
        // (3,1).
        var shapes = full.Select(c => (c, new[] { new Vector2(c.X, c.Y), new Vector2(c.X + 1, c.Y), new Vector2(c.X + 1, c.Y + 1), new Vector2(c.X, c.Y + 1) })).ToList();
        if (slopesUpRight != null)
            shapes.AddRange(slopesUpRight.Select(c => (c, new[] { new Vector2(c.X, c.Y), new Vector2(c.X + 1, c.Y), new Vector2(c.X + 1, c.Y + 1) })));
        grid.SetCellShapes(shapes);
        return grid;
    }

    protected static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) <= Exact, $"expected {expected}, got {actual}");

    protected static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) <= Exact, $"expected {expected}, got {actual}");
}
