using System.Numerics;

namespace Engine.Physics;

/// <summary>One hit of a ray or shape cast. An empty hit (no collider) converts to false.</summary>
public struct RaycastHit2D
{
    public Collider2D Collider { get; internal set; }
    /// <summary>Where the ray or the cast shape touches the collider's surface, in world units.</summary>
    public Vector2 Point { get; internal set; }
    /// <summary>Surface normal at the hit, pointing back toward the caster.</summary>
    public Vector2 Normal { get; internal set; }
    /// <summary>World units travelled from the start to the hit.</summary>
    public float Distance { get; internal set; }
    /// <summary>Distance as a share of the query's reach (0 at the start, 1 at the end).</summary>
    public float Fraction { get; internal set; }
    /// <summary>Centre of the cast shape at the moment of the hit (the hit point for rays).</summary>
    public Vector2 Centroid { get; internal set; }

    public Transform Transform => Collider ? Collider.Transform : null;

    // Part by part: a whole hit copied into a field or an array takes a slow block copy.
    internal void Set(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
        Centroid = centroid;
    }

    internal void Set(in RaycastHit2D hit) => Set(hit.Collider, hit.Point, hit.Normal, hit.Distance, hit.Fraction, hit.Centroid);

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider;

    public override string ToString() =>
        Collider ? $"{Collider.Name} at {Point}, normal {Normal}, distance {Distance}" : "no hit";
}

/// <summary>Which colliders a collider query reports: layers and whether triggers count.</summary>
public struct ContactFilter2D
{
    public bool UseLayerMask;
    public int LayerMask;
    /// <summary>When false, trigger colliders are left out.</summary>
    public bool UseTriggers;

    /// <summary>Every layer, triggers included.</summary>
    public static ContactFilter2D NoFilter => new() { UseTriggers = true };

    public static ContactFilter2D Layers(int layerMask, bool useTriggers) =>
        new() { UseLayerMask = true, LayerMask = layerMask, UseTriggers = useTriggers };

    internal int Mask => UseLayerMask ? LayerMask : Physics2D.AllLayers;
}

/// <summary>Trigger contact callbacks: called on every component of both objects that implements them.</summary>
public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
/// <summary>Called every physics step while a trigger contact lasts (not on the step it began).</summary>
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }
/// <summary>Called when a trigger contact ends, also when either collider is disabled, deactivated or destroyed.</summary>
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }

/// <summary>
/// A solid contact between two colliders, as contact callbacks report it. Nothing reports one: contacts
/// come from rigid bodies, and the engine has none.
/// </summary>
public sealed class Collision2D
{
    /// <summary>The other object's collider in the contact.</summary>
    public Collider2D Collider { get; init; }
    /// <summary>This object's collider in the contact.</summary>
    public Collider2D OtherCollider { get; init; }
    public GameObject GameObject => Collider ? Collider.GameObject : null;
}
