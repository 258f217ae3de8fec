using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Where build mode lets a toy be dropped.</summary>
public enum ToyFooting
{
    /// <summary>Standing on a flat surface: the terrain, a plank or another toy's top.</summary>
    Ground,
    /// <summary>Against the terrain's side at one of its ends, at any height.</summary>
    Wall,
    /// <summary>Anywhere its body is clear: in the air or resting on something.</summary>
    Free,
}

/// <summary>
/// The placement rule a toy's template carries, built from the toy's footprint (its root box unless
/// given): every toy of one footing gets the same rule, sized to its body, with its body clear of the
/// surfaces the rule looks at.
/// </summary>
public static class PlacementRules
{
    public const int GroundSurfaces = Layers.DefaultMask | Layers.OneWayPlatformMask | Layers.EnemyMask;
    /// <summary>What a wall toy may be put against: the terrain itself.</summary>
    public const int WallSurfaces = Layers.DefaultMask;
    /// <summary>What a free toy's body keeps clear of.</summary>
    public const int FreeSurfaces = Layers.DefaultMask | Layers.EnemyMask;

    const float FeetLift = 0.1f;           // world units above the feet where the ground rays start
    const float NearReach = 0.05f;         // world units: a surface this close means the feet are in it
    const float FarReach = 0.6f;           // world units: a surface further than this is not under the feet
    const float WallReach = 0.1f;          // world units past the end probe's start that still count as touching

    public const string ShapeName = "Placement Shape";

    /// <summary>The rule of the footing, sized to the toy's root box.</summary>
    public static CheckNeighbor Add(GameObject toy, ToyFooting footing, int surfaces = 0)
    {
        var box = toy.GetComponent<BoxCollider2D>();
        return Add(toy, footing, box.Size, box.Offset, surfaces);
    }

    /// <summary>The rule of the footing for a body of the given size around the given centre (local to the toy).</summary>
    public static CheckNeighbor Add(GameObject toy, ToyFooting footing, Vector2 size, Vector2 centre, int surfaces = 0)
    {
        var rule = toy.AddComponent<CheckNeighbor>();
        rule.castShape = true;
        rule.colliderToCast = Shape(toy, size, centre);
        switch (footing)
        {
            case ToyFooting.Ground:
                rule.myType = CheckNeighbor.CheckType.Normal;
                rule.CheckDirection = new Vector2(0f, -1f);
                rule.offset = new Vector2(centre.X, centre.Y - size.Y / 2f + FeetLift);
                rule.smallerDist = NearReach;
                rule.maxDistance = FarReach;
                rule.toCheck = surfaces != 0 ? surfaces : GroundSurfaces;
                break;
            case ToyFooting.Wall:
                // The end probe starts half the body's width past each end (the left one by its own rule,
                // the right one by the offset).
                rule.myType = CheckNeighbor.CheckType.AtEnds;
                rule.offset = new Vector2(size.X, 0f);
                rule.maxDistance = WallReach;
                rule.terrainOnly = true;
                rule.toCheck = surfaces != 0 ? surfaces : WallSurfaces;
                break;
            case ToyFooting.Free:
                // Rays as long as the body's half sizes less a tenth: a body resting on a surface is still free.
                rule.myType = CheckNeighbor.CheckType.AllDirection;
                rule.centerPoint = centre;
                rule.raycastReach = size / 2f;
                rule.toCheck = surfaces != 0 ? surfaces : FreeSurfaces;
                break;
        }
        return rule;
    }

    /// <summary>The box the rule casts for the body, on a child of its own, switched off but for the cast.</summary>
    static BoxCollider2D Shape(GameObject toy, Vector2 size, Vector2 centre)
    {
        var shape = new GameObject(ShapeName) { Layer = Layers.IgnoreRaycastNumber };
        shape.Transform.SetParent(toy.Transform, false);
        var box = shape.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = centre;
        box.Enabled = false;
        return box;
    }
}
