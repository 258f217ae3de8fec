/*
 * Draws wireframe boxes and the path a box sweeps during a cast, out of single DebugDraw lines.
 * The drawing methods all end in DrawBox, which reads the eight world corners of a Box and joins
 * them. A Box stores four front corners relative to its centre and works out the rest on demand.
 * The 2D cast is turned into a flat 3D one and follows the same path. Nothing is kept between
 * calls.
 */
using System.Numerics;
using Engine;

/// <summary>Debug drawing of boxes and box casts as lines, for the developer's view.</summary>
public static class ExtDebug1
{
    /// <summary>
    /// A mutable value type: passing it to a method copies it, so calling Rotate on the copy leaves
    /// the caller's box as it was.
    /// </summary>
    public struct Box
    {
        public Vector3 localFrontTopLeft;
        public Vector3 localFrontTopRight;
        public Vector3 localFrontBottomLeft;
        public Vector3 localFrontBottomRight;
        public Vector3 origin;

        /// <summary>
        /// Front means the negative Z side. Half extents (1, 2, 3) give a front top left of (-1, 2,
        /// -3) and a box measuring 2 × 4 × 6.
        /// </summary>
        public Box(Vector3 origin, Vector3 halfExtents)
        {
            localFrontTopLeft = new Vector3(-halfExtents.X, halfExtents.Y, -halfExtents.Z);
            localFrontTopRight = new Vector3(halfExtents.X, halfExtents.Y, -halfExtents.Z);
            localFrontBottomLeft = new Vector3(-halfExtents.X, -halfExtents.Y, -halfExtents.Z);
            localFrontBottomRight = new Vector3(halfExtents.X, -halfExtents.Y, -halfExtents.Z);
            this.origin = origin;
        }

        /// <summary>
        /// The corners must exist before they can be turned, hence the chained constructor runs
        /// first. The origin itself is not rotated.
        /// </summary>
        public Box(Vector3 origin, Vector3 halfExtents, Quaternion orientation) : this(origin, halfExtents) => Rotate(orientation);

        // The back corners mirror the diagonally opposite front corners through the centre.
        public Vector3 localBackTopLeft => -localFrontBottomRight;
        /// <summary>
        /// With half extents (1, 2, 3) the front bottom left is (-1, -2, -3), and its negation (1,
        /// 2, 3) is the back top right. The mirroring still holds after Rotate, because the corners
        /// turn about the centre.
        /// </summary>
        public Vector3 localBackTopRight => -localFrontBottomLeft;
        public Vector3 localBackBottomLeft => -localFrontTopRight;
        public Vector3 localBackBottomRight => -localFrontTopLeft;

        /// <summary>
        /// World corners are computed at each read, so a change to origin or to a local corner
        /// shows at once.
        /// </summary>
        public Vector3 frontTopLeft => localFrontTopLeft + origin;
        public Vector3 frontTopRight => localFrontTopRight + origin;
        public Vector3 frontBottomLeft => localFrontBottomLeft + origin;
        public Vector3 frontBottomRight => localFrontBottomRight + origin;
        public Vector3 backTopLeft => localBackTopLeft + origin;
        public Vector3 backTopRight => localBackTopRight + origin;
        public Vector3 backBottomLeft => localBackBottomLeft + origin;
        public Vector3 backBottomRight => localBackBottomRight + origin;

        /// <summary>
        /// Turns the box from its present pose, so calls add up: two turns of 45° about one axis
        /// make 90°. The pivot is zero because the stored corners are relative to the centre.
        /// </summary>
        public void Rotate(Quaternion orientation)
        {
            localFrontTopLeft = RotatePointAroundPivot(localFrontTopLeft, Vector3.Zero, orientation);
            localFrontTopRight = RotatePointAroundPivot(localFrontTopRight, Vector3.Zero, orientation);
            localFrontBottomLeft = RotatePointAroundPivot(localFrontBottomLeft, Vector3.Zero, orientation);
            localFrontBottomRight = RotatePointAroundPivot(localFrontBottomRight, Vector3.Zero, orientation);
        }
    }

    public static void DrawBox(Vector3 origin, Vector3 halfExtents, Quaternion orientation, Color color) =>
        DrawBox(new Box(origin, halfExtents, orientation), color);

    /// <summary>
    /// Twelve edges: four around the front face, four around the back, and four joining the two.
    /// </summary>
    public static void DrawBox(Box box, Color color)
    {
        DebugDraw.Line(box.frontTopLeft, box.frontTopRight, color);
        DebugDraw.Line(box.frontTopRight, box.frontBottomRight, color);
        DebugDraw.Line(box.frontBottomRight, box.frontBottomLeft, color);
        DebugDraw.Line(box.frontBottomLeft, box.frontTopLeft, color);

        DebugDraw.Line(box.backTopLeft, box.backTopRight, color);
        DebugDraw.Line(box.backTopRight, box.backBottomRight, color);
        DebugDraw.Line(box.backBottomRight, box.backBottomLeft, color);
        DebugDraw.Line(box.backBottomLeft, box.backTopLeft, color);

        DebugDraw.Line(box.frontTopLeft, box.backTopLeft, color);
        DebugDraw.Line(box.frontTopRight, box.backTopRight, color);
        DebugDraw.Line(box.frontBottomRight, box.backBottomRight, color);
        DebugDraw.Line(box.frontBottomLeft, box.backBottomLeft, color);
    }

    public static void DrawBoxCastBox(Vector3 origin, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float distance, Color color)
    {
        // With unit length, distance alone sets how far the box travels: direction (0, 0, 5) and
        // distance 3 end 3 units along Z, not 15.
        direction = direction.Normalized();
        var bottomBox = new Box(origin, halfExtents, orientation);
        var topBox = new Box(origin + direction * distance, halfExtents, orientation);

        // Both boxes have the same size and orientation, so lines between matching corners run
        // parallel to the cast and outline the swept space.
        DebugDraw.Line(bottomBox.backBottomLeft, topBox.backBottomLeft, color);
        DebugDraw.Line(bottomBox.backBottomRight, topBox.backBottomRight, color);
        DebugDraw.Line(bottomBox.backTopLeft, topBox.backTopLeft, color);
        DebugDraw.Line(bottomBox.backTopRight, topBox.backTopRight, color);
        DebugDraw.Line(bottomBox.frontTopLeft, topBox.frontTopLeft, color);
        DebugDraw.Line(bottomBox.frontTopRight, topBox.frontTopRight, color);
        DebugDraw.Line(bottomBox.frontBottomLeft, topBox.frontBottomLeft, color);
        DebugDraw.Line(bottomBox.frontBottomRight, topBox.frontBottomRight, color);

        DrawBox(bottomBox, color);
        DrawBox(topBox, color);
    }

    /// <summary>
    /// Draws only the box at the point of the hit, not the path to it. The distance is what the
    /// box's centre has travelled.
    /// </summary>
    public static void DrawBoxCastOnHit(Vector3 origin, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float hitInfoDistance, Color color) =>
        DrawBox(CastCenterOnCollision(origin, direction, hitInfoDistance), halfExtents, orientation, color);

    public static void DrawBoxCast2D(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, Color color)
    {
        var orientation = Rotation.Z(angle);
        // Size is the full width and height, so it is halved: (2, 4) becomes half extents (1, 2,
        // 0). With no depth, the front and back faces fall on the same rectangle.
        DrawBoxCastBox(new Vector3(origin, 0), new Vector3(size / 2f, 0), orientation, new Vector3(direction, 0), distance, color);
    }

    public static Vector3 CastCenterOnCollision(Vector3 origin, Vector3 direction, float hitInfoDistance) =>
        origin + direction.Normalized() * hitInfoDistance;

    /// <summary>
    /// Shifts the pivot to zero, rotates, and shifts back. Point (2, 0, 0) about pivot (1, 0, 0),
    /// turned 90° about Z, goes through (1, 0, 0) and (0, 1, 0) to (1, 1, 0). The rotation is
    /// expected to be a unit quaternion.
    /// </summary>
    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Quaternion rotation) =>
        pivot + Vector3.Transform(point - pivot, rotation);
}
