/*
 * Checks the collision outlines that TileShapes gives for each tile kind and flip. Outlines lie in
 * a unit cell with y upwards, and must stay convex and counter-clockwise however the tile is
 * mirrored. The two helpers measure winding, area and convexity, and the theories apply them or
 * compare corner points between kinds.
 */
using System.Numerics;
using Engine.Tiles;

namespace Engine.Tests.Tiles;

public class TileShapeTests
{
    /// <summary>
    /// Shoelace formula, with the last point joined to the first. The result is positive for
    /// counter-clockwise points and negative for clockwise ones, and its size is the area.
    /// </summary>
    static float SignedArea(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2;
    }

    /// <summary>
    /// Takes the cross product of each pair of neighbouring edges, wrapping round the end. Each
    /// must be a left turn; zero fails too, so three points in a line or a repeated point are
    /// refused. For (0,0), (1,0), (1,1) the product is 1.
    /// </summary>
    static bool IsConvexCounterClockwise(Vector2[] p)
    {
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length]; var c = p[(i + 2) % p.Length];
            if ((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) <= 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Pairs each kind with the eight combinations of the three flips. None is left out because it
    /// has no shape, and reading Value would throw.
    /// </summary>
    public static TheoryData<TileCollision, TileFlip> EveryKindAndFlip()
    {
        var data = new TheoryData<TileCollision, TileFlip>();
        foreach (var kind in Enum.GetValues<TileCollision>())
            if (kind != TileCollision.None)
                for (int f = 0; f < 8; f++) data.Add(kind, (TileFlip)f);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryKindAndFlip))]
    public void EveryShapeIsAConvexCounterClockwiseOutlineInsideItsCell(TileCollision kind, TileFlip flip)
    {
        var shape = TileShapes.For(kind, flip)!.Value;
        // One mirroring reverses the winding, so a flipped outline passes only if its points are
        // also put back in counter-clockwise order.
        Assert.True(IsConvexCounterClockwise(shape.Points), string.Join(" ", shape.Points));
        Assert.All(shape.Points, p => Assert.InRange(p.X, 0f, 1f));
        Assert.All(shape.Points, p => Assert.InRange(p.Y, 0f, 1f));
        Assert.True(SignedArea(shape.Points) > 0);
    }

    /// <summary>
    /// A surface climbing from 0 to 0.5 across the cell covers 0.25 of it, and one climbing from
    /// 0.5 to 1 covers 0.75.
    /// </summary>
    [Theory]
    [InlineData(TileCollision.Full, 1f)]
    [InlineData(TileCollision.SlopeUpRight, 0.5f)]
    [InlineData(TileCollision.GentleSlopeUpLeftLow, 0.25f)]
    [InlineData(TileCollision.GentleSlopeUpRightHigh, 0.75f)]
    public void ShapesCoverTheirShareOfTheCell(TileCollision kind, float area) =>
        Assert.Equal(area, SignedArea(TileShapes.For(kind)!.Value.Points), 5);

    [Theory]
    [InlineData(TileCollision.SlopeUpRight, TileFlip.Horizontal, TileCollision.SlopeUpLeft)]
    [InlineData(TileCollision.GentleSlopeUpRightLow, TileFlip.Horizontal, TileCollision.GentleSlopeUpLeftLow)]
    [InlineData(TileCollision.SlopeUpRight, TileFlip.Vertical, TileCollision.CeilingSlopeDownRight)]
    [InlineData(TileCollision.SlopeUpLeft, TileFlip.Vertical, TileCollision.CeilingSlopeDownLeft)]
    // The editor's diagonal flip mirrors across the top-left to bottom-right line.
    [InlineData(TileCollision.SlopeUpRight, TileFlip.Diagonal, TileCollision.SlopeUpRight)]
    [InlineData(TileCollision.SlopeUpLeft, TileFlip.Diagonal, TileCollision.CeilingSlopeDownRight)]
    public void FlippedSlopesBecomeTheMirroredKind(TileCollision kind, TileFlip flip, TileCollision expected)
    {
        // Both outlines are sorted because a flip may change which corner comes first; only the
        // set of corners has to agree.
        var flipped = TileShapes.For(kind, flip)!.Value.Points.OrderBy(p => p.X).ThenBy(p => p.Y);
        var mirror = TileShapes.For(expected)!.Value.Points.OrderBy(p => p.X).ThenBy(p => p.Y);
        Assert.Equal(mirror, flipped);
    }

    [Fact]
    public void OnlyOneWayTilesAreMarkedOneWayAndNoneHasNoShape()
    {
        Assert.True(TileShapes.For(TileCollision.OneWay)!.Value.OneWay);
        Assert.False(TileShapes.For(TileCollision.Full)!.Value.OneWay);
        Assert.Null(TileShapes.For(TileCollision.None));
    }
}
