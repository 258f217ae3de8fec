using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// 2D collision queries against the enabled colliders of the current world. Distances are world units
/// (one tile is one unit), angles degrees. A ray or cast that starts inside a collider reports it at
/// distance 0 with the normal against the direction; every "All" result is sorted nearest first, one hit
/// per collider; "NonAlloc" forms fill the caller's array and return how many they wrote.
/// </summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayerNumber = 2;
    public const int IgnoreRaycastLayer = 1 << IgnoreRaycastLayerNumber;
    /// <summary>What a query looks at when it names no layers: everything but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Earth's pull in world units (metres) per second squared.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>
    /// The world's gravity, world units per second squared. Nothing here applies it (there are no rigid
    /// bodies); kinematic movers read it and scale it as their rules say.
    /// </summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.Current.Gravity;
        set => PhysicsWorld2D.Current.Gravity = value;
    }

    /// <summary>Whether the queries here report trigger colliders (they do by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld2D.Current.QueriesHitTriggers;
        set => PhysicsWorld2D.Current.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Grows whenever a query's answer may change: a collider moved, was reshaped, enabled or disabled,
    /// moved to another layer or made a trigger or not, or <see cref="QueriesHitTriggers"/> was set
    /// otherwise. While it stays the same, a query asked again with the same arguments gives the same
    /// answer, so a caller may keep the first. Queries themselves never change it.
    /// </summary>
    public static long ColliderChanges => PhysicsWorld2D.Changes;

    /// <summary>Brings every collider's shape up to date now (queries and physics steps do this themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld2D.Current.Sync();

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.Raycast(origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.RaycastAll(origin, direction, distance, layerMask);

    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.RaycastNonAlloc(origin, direction, results, distance, layerMask);

    /// <summary>
    /// Parallel rays from origin, origin + step, origin + 2 step …, one per result slot: each slot gets what
    /// <see cref="Raycast"/> gives for its ray, the broadphase asked once for the whole fan.
    /// </summary>
    public static void RaycastFan(Vector2 origin, Vector2 step, Vector2 direction, float distance, int layerMask, Span<RaycastHit2D> results) =>
        PhysicsWorld2D.Current.RaycastFan(origin, step, direction, distance, layerMask, results);

    /// <summary>Sweeps a box (centred on origin, turned by angle) along the direction.</summary>
    public static RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.BoxCast(origin, size, angle, direction, distance, layerMask);

    public static RaycastHit2D[] BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.BoxCastAll(origin, size, angle, direction, distance, layerMask);

    public static int BoxCastNonAlloc(Vector2 origin, Vector2 size, float angle, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.BoxCastNonAlloc(origin, size, angle, direction, results, distance, layerMask, null);

    /// <summary>As the other overload, passing over one collider (the caster's own box, which a cast from its face always meets).</summary>
    public static int BoxCastNonAlloc(Vector2 origin, Vector2 size, float angle, Vector2 direction, RaycastHit2D[] results, float distance, int layerMask, Collider2D passOver) =>
        PhysicsWorld2D.Current.BoxCastNonAlloc(origin, size, angle, direction, results, distance, layerMask, passOver);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.CircleCast(origin, radius, direction, distance, layerMask);

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.CircleCastAll(origin, radius, direction, distance, layerMask);

    public static int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.CircleCastNonAlloc(origin, radius, direction, results, distance, layerMask);

    /// <summary>The first collider (in creation order) that the box overlaps, or none.</summary>
    public static Collider2D OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        First(PhysicsWorld2D.Current.OverlapBox(point, size, angle, layerMask));

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.OverlapBox(point, size, angle, layerMask).ToArray();

    public static int OverlapBoxNonAlloc(Vector2 point, Vector2 size, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        Copy(PhysicsWorld2D.Current.OverlapBox(point, size, angle, layerMask), results);

    public static Collider2D OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        First(PhysicsWorld2D.Current.OverlapCircle(point, radius, layerMask));

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.OverlapCircle(point, radius, layerMask).ToArray();

    public static int OverlapCircleNonAlloc(Vector2 point, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        Copy(PhysicsWorld2D.Current.OverlapCircle(point, radius, layerMask), results);

    /// <summary>The first collider (in creation order) whose shape holds the point strictly inside, or none.</summary>
    public static Collider2D OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        First(PhysicsWorld2D.Current.OverlapPoint(point, layerMask));

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld2D.Current.OverlapPoint(point, layerMask).ToArray();

    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers) =>
        Copy(PhysicsWorld2D.Current.OverlapPoint(point, layerMask), results);

    static Collider2D First(List<Collider2D> found) => found.Count > 0 ? found[0] : null;

    static int Copy(List<Collider2D> found, Collider2D[] results)
    {
        if (results == null) return 0;
        int n = Math.Min(found.Count, results.Length);
        // An array of colliders as such takes them in one block; one of a kind of collider, one by one, checked.
        if (results.GetType() == typeof(Collider2D[])) found.CopyTo(0, results, 0, n);
        else for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }
}
