using System.Numerics;

namespace Engine.Tiles;

/// <summary>
/// How a tile collides. Slope names say which way the surface rises; the gentle slopes take two
/// cells, a Low and a High half. Ceiling slopes hang from the top of the cell.
/// </summary>
public enum TileCollision
{
    None,
    Full,
    OneWay,
    SlopeUpRight,
    SlopeUpLeft,
    GentleSlopeUpRightLow,
    GentleSlopeUpRightHigh,
    GentleSlopeUpLeftLow,
    GentleSlopeUpLeftHigh,
    CeilingSlopeDownRight,
    CeilingSlopeDownLeft,
}

/// <summary>Mirror flags of a placed tile, as a map editor stores them.</summary>
[Flags]
public enum TileFlip
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    /// <summary>Mirrors across the cell's top-left to bottom-right diagonal, before the other flips: with them it gives the quarter turns.</summary>
    Diagonal = 4,
}

/// <summary>One convex outline of a cell, counter-clockwise, in cell space (0..1 on both axes).</summary>
public readonly record struct TileShape(Vector2[] Points, bool OneWay);

/// <summary>The convex outlines each collision kind stands for.</summary>
public static class TileShapes
{
    static readonly Vector2[] Box = { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };

    static Vector2[] Outline(TileCollision kind) => kind switch
    {
        TileCollision.Full or TileCollision.OneWay => Box,
        TileCollision.SlopeUpRight => new Vector2[] { new(0, 0), new(1, 0), new(1, 1) },
        TileCollision.SlopeUpLeft => new Vector2[] { new(0, 0), new(1, 0), new(0, 1) },
        TileCollision.GentleSlopeUpRightLow => new Vector2[] { new(0, 0), new(1, 0), new(1, 0.5f) },
        TileCollision.GentleSlopeUpRightHigh => new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 0.5f) },
        TileCollision.GentleSlopeUpLeftLow => new Vector2[] { new(0, 0), new(1, 0), new(0, 0.5f) },
        TileCollision.GentleSlopeUpLeftHigh => new Vector2[] { new(0, 0), new(1, 0), new(1, 0.5f), new(0, 1) },
        TileCollision.CeilingSlopeDownRight => new Vector2[] { new(0, 1), new(1, 0), new(1, 1) },
        TileCollision.CeilingSlopeDownLeft => new Vector2[] { new(0, 0), new(1, 1), new(0, 1) },
        _ => null,
    };

    /// <summary>The shape of a tile of this kind placed with these flips; null for None.</summary>
    public static TileShape? For(TileCollision kind, TileFlip flip = TileFlip.None)
    {
        var outline = Outline(kind);
        if (outline == null) return null;
        var points = new Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) points[i] = Flip(outline[i], flip);
        // An odd number of mirrorings turns the winding clockwise; reverse to keep it counter-clockwise.
        int mirrors = ((flip & TileFlip.Horizontal) != 0 ? 1 : 0) + ((flip & TileFlip.Vertical) != 0 ? 1 : 0) + ((flip & TileFlip.Diagonal) != 0 ? 1 : 0);
        if (mirrors % 2 == 1) Array.Reverse(points);
        return new TileShape(points, kind == TileCollision.OneWay);
    }

    /// <summary>Where a point of the placed (flipped) cell comes from in the unflipped tile; the flips undone in reverse order.</summary>
    internal static Vector2 Unflip(Vector2 p, TileFlip flip)
    {
        if ((flip & TileFlip.Vertical) != 0) p.Y = 1 - p.Y;
        if ((flip & TileFlip.Horizontal) != 0) p.X = 1 - p.X;
        if ((flip & TileFlip.Diagonal) != 0) p = new Vector2(1 - p.Y, 1 - p.X);
        return p;
    }

    static Vector2 Flip(Vector2 p, TileFlip flip)
    {
        // The editor swaps x and y with y pointing down; with y up that is the anti-diagonal mirror.
        if ((flip & TileFlip.Diagonal) != 0) p = new Vector2(1 - p.Y, 1 - p.X);
        if ((flip & TileFlip.Horizontal) != 0) p.X = 1 - p.X;
        if ((flip & TileFlip.Vertical) != 0) p.Y = 1 - p.Y;
        return p;
    }
}
