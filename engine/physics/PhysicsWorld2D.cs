using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using TreeVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// The colliders of the current world: a broadphase tree of their world shapes, kept in step with the
/// transforms lazily before every query and at every physics step, the queries, and the trigger pass.
/// </summary>
internal sealed class PhysicsWorld2D : IFixedStepSystem
{
    static World cachedWorld;
    static PhysicsWorld2D cachedSystem;

    /// <summary>The current world's physics; cached because the system lookup allocates and queries must not.</summary>
    internal static PhysicsWorld2D Current
    {
        get
        {
            var w = World.Current;
            if (w != cachedWorld || cachedSystem == null)
            {
                cachedSystem = w.GetSystem<PhysicsWorld2D>();
                cachedWorld = w;
            }
            return cachedSystem;
        }
    }

    /// <summary>Reach in world units given to rays and casts without an end; levels are far smaller.</summary>
    internal const float UnboundedReach = 100_000f;

    // One broadphase tree per layer: a query walks only the trees of the layers it asks for, so a ground
    // ray never visits the walkers' bodies and triggers.
    readonly DynamicTree<ConvexShape>[] trees = new DynamicTree<ConvexShape>[32];
    // The same proxies by grid cell, for the queries whose answers take no order from the tree.
    readonly ProxyGrid[] grids = new ProxyGrid[32];
    int gridStamp;
    /// <summary>Off, every query walks the trees (for tests of the grid).</summary>
    internal bool UseProxyGrids = true;
    // Tile-grid shapes live here instead of in the trees: terrain is many small shapes that do not move.
    readonly CellIndex cellIndex = new();
    // Colliders in the trees per layer: a query whose layers none of them is on need not walk a tree.
    readonly int[] treeColliders = new int[32];
    int treeLayers;
    readonly List<Collider2D> colliders = new();
    readonly List<Collider2D> syncQueue = new();
    readonly TriggerContacts triggers;

    internal bool QueriesHitTriggers
    {
        get => queriesHitTriggers;
        set
        {
            if (value != queriesHitTriggers) Changes++;
            queriesHitTriggers = value;
        }
    }
    bool queriesHitTriggers = true;

    /// <summary>
    /// Grows whenever a query's answer may change: a collider moved, reshaped, came, went, changed layer or
    /// trigger flag, or whether queries hit triggers changed. Counted over every world, so that a new world
    /// never repeats an old number.
    /// </summary>
    internal static long Changes;
    /// <summary>Ray, cast and overlap queries answered in this world; the benchmarks report it per entity step.</summary>
    internal long QueryCount;
    internal Vector2 Gravity = Physics2D.DefaultGravity;

    // Scratch state of the query under way; queries never run game code, so they never nest.
    List<ConvexShape> candidates = new();
    readonly List<RaycastHit2D> hits = new();
    // Shapes the ray under way runs exactly along a face of.
    readonly List<ConvexShape> grazed = new();
    readonly List<Collider2D> found = new();
    readonly List<Collider2D> merged = new();
    readonly HashSet<Collider2D> seen = new(ReferenceEqualityComparer.Instance);
    readonly ConvexShape queryShape = new(8);
    readonly ConvexShape difference = new(16);
    readonly BroadPhaseQueryCallback gatherCallback;
    readonly BroadPhaseRayCastCallback rayCallback;
    readonly Comparison<RaycastHit2D> byDistance = CompareHits;
    readonly Comparison<Collider2D> byCreation = (a, b) => a.creationOrder.CompareTo(b.creationOrder);
    Vector2 rayOrigin, rayDirection;
    float rayReach;
    int rayMask;
    bool rayTriggers, rayNearestOnly;
    RaycastHit2D nearest;

    public PhysicsWorld2D()
    {
        Changes++;
        gatherCallback = Gather;
        rayCallback = RayProxy;
        triggers = new TriggerContacts(this);
    }

    public int Order => FrameOrder.Fixed.Physics;

    internal List<Collider2D> Colliders => colliders;

    public void FixedStep()
    {
        Sync();
        triggers.Step();
    }

    // ---- registry -------------------------------------------------------------------------------

    internal void Add(Collider2D c)
    {
        if (c.registryIndex >= 0) return;
        Changes++;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        triggers.ColliderAdded(c);
        c.registeredLayer = c.Layer;
        CountInTree(c, +1);
        c.WatchTransform(true);
        c.RefreshShapes();
        UpdateProxies(c);
    }

    internal void Remove(Collider2D c)
    {
        int index = c.registryIndex;
        if (index < 0 || index >= colliders.Count || colliders[index] != (object)c) return;
        Changes++;
        c.WatchTransform(false);
        CountInTree(c, -1);
        for (int i = 0; i < c.shapes.Count; i++)
        {
            RemoveProxy(c.shapes[i]);
            triggers.ShapeDropped(c, i);
        }
        int last = colliders.Count - 1;
        colliders[index] = colliders[last];
        colliders[index].registryIndex = index;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        triggers.ColliderRemoved(c);
    }

    /// <summary>The collider's object moved to another layer: its proxies move to that layer's tree.</summary>
    internal void LayerChanged(Collider2D c)
    {
        if (c.registryIndex < 0) return;
        Changes++;
        CountInTree(c, -1);
        c.registeredLayer = c.Layer;
        CountInTree(c, +1);
        if (c is not TileGridCollider2D) UpdateProxies(c);
    }

    void CountInTree(Collider2D c, int change)
    {
        if (c is TileGridCollider2D) return;
        int layer = c.registeredLayer;
        treeColliders[layer] += change;
        if (treeColliders[layer] > 0) treeLayers |= 1 << layer;
        else treeLayers &= ~(1 << layer);
    }

    internal void QueueSync(Collider2D c)
    {
        // A collider waiting for its sync was counted when it began to wait, after the last query.
        if (c.queuedForSync) return;
        Changes++;
        c.queuedForSync = true;
        syncQueue.Add(c);
    }

    /// <summary>Brings the shapes of the colliders that moved or changed since the last query up to date.</summary>
    internal void Sync()
    {
        if (syncQueue.Count == 0) return;
        for (int i = 0; i < syncQueue.Count; i++)
        {
            var c = syncQueue[i];
            c.queuedForSync = false;
            if (c.registryIndex < 0) continue;
            c.RefreshShapes();
            if (c.proxiesStale) UpdateProxies(c);
        }
        syncQueue.Clear();
    }

    void UpdateProxies(Collider2D c)
    {
        c.proxiesStale = false;
        bool terrain = c.isTerrain;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var s = c.shapes[i];
            if (i >= c.shapeCount || s.IsEmpty)
            {
                RemoveProxy(s);
                triggers.ShapeDropped(c, i);
                continue;
            }
            if (terrain)
            {
                cellIndex.Add(s);
                continue;
            }
            var box = new AABB(new TreeVector(s.Min.X, s.Min.Y), new TreeVector(s.Max.X, s.Max.Y));
            if (s.ProxyId >= 0 && s.ProxyLayer != c.registeredLayer) RemoveProxy(s);
            if (s.ProxyId < 0)
            {
                var tree = trees[c.registeredLayer] ??= new DynamicTree<ConvexShape>();
                grids[c.registeredLayer] ??= new ProxyGrid();
                s.ProxyId = tree.AddProxy(ref box);
                s.ProxyLayer = c.registeredLayer;
                tree.SetUserData(s.ProxyId, s);
                treeVersion++;
                Regrid(s);
            }
            // A box still inside its proxy's fattened box leaves the tree as it was; the grid holds that
            // fattened box, so the tree is not asked.
            else if (!FatBoxHolds(s) && trees[s.ProxyLayer].MoveProxy(s.ProxyId, ref box, default))
            {
                treeVersion++;
                Regrid(s);
            }
            triggers.ShapeHeld(c, i, s);
        }
    }

    /// <summary>The shape's box lies in the fattened box its proxy has in the tree, edges included, as the tree tests it.</summary>
    internal static bool FatBoxHolds(ConvexShape s) =>
        s.InGrid && s.FatMin.X <= s.Min.X && s.FatMin.Y <= s.Min.Y && s.Max.X <= s.FatMax.X && s.Max.Y <= s.FatMax.Y;

    void RemoveProxy(ConvexShape s)
    {
        treeVersion++;
        cellIndex.Remove(s);
        if (s.ProxyId < 0) return;
        trees[s.ProxyLayer].RemoveProxy(s.ProxyId);
        grids[s.ProxyLayer].Remove(s);
        s.ProxyId = -1;
    }

    void Regrid(ConvexShape s)
    {
        trees[s.ProxyLayer].GetFatAABB(s.ProxyId, out var fat);
        grids[s.ProxyLayer].Add(s, new Vector2(fat.LowerBound.X, fat.LowerBound.Y), new Vector2(fat.UpperBound.X, fat.UpperBound.Y));
    }

    // ---- filtering and broadphase ------------------------------------------------------------------

    static bool Accepts(Collider2D c, int mask, bool useTriggers, Collider2D self) =>
        c != (object)self && (mask & (1 << c.GameObject.Layer)) != 0 && (useTriggers || !c.IsTrigger);

    /// <summary>
    /// <see cref="Accepts"/> for a shape gathered for the mask. A tree shape sits in the tree of its
    /// object's layer (a layer change moves it at once), and only the trees of the mask's layers are
    /// gathered from: its layer needs no look.
    /// </summary>
    static bool AcceptsGathered(ConvexShape s, int mask, bool useTriggers, Collider2D self)
    {
        var c = s.Owner;
        if (s.ProxyId < 0) return Accepts(c, mask, useTriggers, self);
        Debug.Assert(s.ProxyLayer == c.GameObject.Layer && (mask & (1 << s.ProxyLayer)) != 0);
        return c != (object)self && (useTriggers || !c.IsTrigger);
    }

    // The tree the query under way walks.
    DynamicTree<ConvexShape> walked;

    bool Gather(int proxyId)
    {
        candidates.Add(walked.GetUserData(proxyId));
        return true;
    }

    /// <summary>
    /// Fills the candidates with the shapes whose boxes touch the box, of colliders that may be on the layers;
    /// in any order, the tree shapes come in another order, for queries whose answers do not hang on it.
    /// </summary>
    void GatherBox(Vector2 min, Vector2 max, int mask = Physics2D.AllLayers, bool anyOrder = false)
    {
        candidates.Clear();
        if (anyOrder) GatherTreesAnyOrder(min, max, mask);
        else GatherTrees(min, max, mask);
        cellIndex.Gather(min, max, candidates);
    }

    /// <summary>Adds to the candidates the tree shapes whose boxes touch the box, on the layers of the mask.</summary>
    void GatherTrees(Vector2 min, Vector2 max, int mask)
    {
        int layers = mask & treeLayers;
        if (layers == 0) return;
        var box = new AABB(new TreeVector(min.X, min.Y), new TreeVector(max.X, max.Y));
        for (; layers != 0; layers &= layers - 1)
        {
            walked = trees[BitOperations.TrailingZeroCount(layers)];
            walked.Query(gatherCallback, ref box);
        }
    }

    /// <summary>The tree shapes <see cref="GatherTrees"/> adds, from the grids when the box spans few of their cells.</summary>
    void GatherTreesAnyOrder(Vector2 min, Vector2 max, int mask)
    {
        int layers = mask & treeLayers;
        if (layers == 0) return;
        if (!UseProxyGrids || !ProxyGrid.QueryCells(min, max, out int x0, out int y0, out int x1, out int y1))
        {
            GatherTrees(min, max, mask);
            return;
        }
        int mark = ++gridStamp;
        for (; layers != 0; layers &= layers - 1)
            grids[BitOperations.TrailingZeroCount(layers)].Gather(min, max, x0, y0, x1, y1, candidates, mark);
    }

    /// <summary>
    /// Hits sorted by distance and collider keep the order they came in only among equals, and only while
    /// the sort is an insertion sort (lists this short): only one tile grid's hits can be equal, and they
    /// come after the tree shapes' hits, in the cell index's order. A longer list is made again in tree order.
    /// </summary>
    const int AnyOrderHitLimit = 16;

    static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    static float Reach(float distance) =>
        float.IsNaN(distance) || distance <= 0 ? 0 : float.IsPositiveInfinity(distance) ? UnboundedReach : MathF.Min(distance, UnboundedReach);

    static int CompareHits(RaycastHit2D a, RaycastHit2D b)
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.creationOrder.CompareTo(b.Collider.creationOrder);
    }

    /// <summary>Adds a hit to the scratch list in place, part by part.</summary>
    void AddHit(Collider2D c, Vector2 point, Vector2 normal, float distance, float fraction, Vector2 centroid)
    {
        int n = hits.Count;
        CollectionsMarshal.SetCount(hits, n + 1);
        CollectionsMarshal.AsSpan(hits)[n].Set(c, point, normal, distance, fraction, centroid);
    }

    /// <summary>Sorts the gathered hits nearest first and keeps each collider's nearest hit only.</summary>
    void SortAndKeepNearestPerCollider()
    {
        if (hits.Count < 2) return;
        CollectionsMarshal.AsSpan(hits).Sort(byDistance);
        // Only tile grids own several shapes; a short list is cheaper to scan than to hash.
        const int ScanLimit = 16;
        bool hash = hits.Count > ScanLimit;
        if (hash) seen.Clear();
        int kept = 0;
        var span = CollectionsMarshal.AsSpan(hits);
        for (int i = 0; i < span.Length; i++)
        {
            var c = span[i].Collider;
            bool duplicate;
            if (hash) duplicate = !seen.Add(c);
            else
            {
                duplicate = false;
                for (int k = 0; k < kept && !duplicate; k++) duplicate = span[k].Collider == (object)c;
            }
            if (!duplicate)
            {
                if (kept != i) span[kept].Set(span[i]);
                kept++;
            }
        }
        hits.RemoveRange(kept, hits.Count - kept);
    }

    /// <summary>
    /// Where a segment from origin along a unit direction first enters the box, or +∞ when it misses
    /// within reach; 0 when it starts inside.
    /// </summary>
    static float SegmentEntersBox(Vector2 origin, Vector2 direction, float reach, Vector2 min, Vector2 max)
    {
        float enter = 0, exit = reach;
        for (int axis = 0; axis < 2; axis++)
        {
            float o = axis == 0 ? origin.X : origin.Y;
            float d = axis == 0 ? direction.X : direction.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            if (d == 0)
            {
                if (o < lo || o > hi) return float.PositiveInfinity;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return float.PositiveInfinity;
        }
        return enter;
    }

    // ---- rays ---------------------------------------------------------------------------------------

    /// <summary>Fills the hit scratch list: every collider along the ray nearest first, or only the nearest.</summary>
    void RayQuery(Vector2 origin, Vector2 direction, float distance, int mask, bool useTriggers, bool nearestOnly)
    {
        QueryCount++;
        Sync();
        hits.Clear();
        if (!IsFinite(origin) || !IsFinite(direction)) return;
        float reach = Reach(distance);
        float length = direction.Length();
        if (length == 0 || reach == 0)
        {
            PointHits(origin, length == 0 ? Vector2.Zero : -direction / length, mask, useTriggers);
            if (nearestOnly && hits.Count > 1) hits.RemoveRange(1, hits.Count - 1);
            return;
        }
        rayOrigin = origin;
        rayDirection = direction / length;
        rayReach = reach;
        rayMask = mask;
        rayTriggers = useTriggers;
        rayNearestOnly = nearestOnly;
        nearest = default;
        grazed.Clear();
        var end = origin + rayDirection * reach;
        if (reach <= ShortRayReach)
        {
            if (nearestOnly)
            {
                if (!UseProxyGrids || !NearestAmongGridShapes(origin, end)) ShortRayTreeShapes(origin, end, false);
                FinishRay();
                if (nearest.Collider is not null) hits.Add(nearest);
                return;
            }
            // Every hit is kept, so the tree's order matters only to a ray along faces of two tree shapes.
            ShortRayTreeShapes(origin, end, true);
            int treeGrazed = grazed.Count;
            FinishRay();
            if (treeGrazed >= 2 || hits.Count > AnyOrderHitLimit)
            {
                hits.Clear();
                grazed.Clear();
                ShortRayTreeShapes(origin, end, false);
                FinishRay();
            }
            SortAndKeepNearestPerCollider();
            return;
        }
        var input = new RayCastInput
        {
            Point1 = new TreeVector(origin.X, origin.Y),
            Point2 = new TreeVector(end.X, end.Y),
            MaxFraction = 1f,
        };
        for (int layers = mask & treeLayers; layers != 0; layers &= layers - 1)
        {
            // A tree walked later starts with the ray clipped at the nearest hit so far.
            if (rayNearestOnly && nearest.Collider is not null) input.MaxFraction = MathF.Max(nearest.Distance / rayReach, float.Epsilon);
            walked = trees[BitOperations.TrailingZeroCount(layers)];
            walked.RayCast(rayCallback, ref input);
        }
        FinishRay();
        if (nearestOnly)
        {
            if (nearest.Collider is not null) hits.Add(nearest);
        }
        else SortAndKeepNearestPerCollider();
    }

    /// <summary>
    /// World units up to which a ray takes the tree shapes of its segment's box instead of walking the
    /// trees along it: for the short probes of movers the box query is the cheaper walk.
    /// </summary>
    const float ShortRayReach = 1f;

    /// <summary>
    /// The ray under way against the tree shapes whose boxes touch its segment's box, as the tree walk
    /// would test them: the trees in layer order, each shape in the tree's order, the reach clipped at
    /// the nearest hit so far. The extra shapes a box holds beside the segment can be neither hit nor grazed.
    /// A ray that keeps every hit may take the same shapes from the grids, in their order.
    /// </summary>
    void ShortRayTreeShapes(Vector2 origin, Vector2 end, bool anyOrder)
    {
        candidates.Clear();
        if (anyOrder) GatherTreesAnyOrder(Vector2.Min(origin, end), Vector2.Max(origin, end), rayMask);
        else GatherTrees(Vector2.Min(origin, end), Vector2.Max(origin, end), rayMask);
        for (int i = 0; i < candidates.Count; i++)
        {
            float limit = rayNearestOnly && nearest.Collider is not null ? MathF.Max(nearest.Distance / rayReach, float.Epsilon) * rayReach : rayReach;
            RayShape(candidates[i], limit);
        }
    }

    /// <summary>
    /// The nearest-only short ray under way against its segment's tree shapes from the grids, each tested
    /// to the full reach; false, with nothing found, when the tree's order could show in the answer.
    /// </summary>
    bool NearestAmongGridShapes(Vector2 origin, Vector2 end)
    {
        candidates.Clear();
        GatherTreesAnyOrder(Vector2.Min(origin, end), Vector2.Max(origin, end), rayMask);
        return NearestInAnyOrder(candidates);
    }

    /// <summary>Smallest distance the order-free nearest hit is proved for: its share of any reach stays a normal float.</summary>
    const float ProvableDistance = 1e-30f;

    /// <summary>
    /// Finds the nearest hit of the ray under way among the shapes tested in any order, each to the full
    /// reach, and true when it is the hit the tree's order with its clipped reach finds: then no shape
    /// runs along a face, and every other hit lies clearly farther. In the tree's order a shape is tested
    /// only up to the nearest hit so far, its distance there as a share of the reach and back, which stays
    /// within two units in the last place of it: the nearest shape is never clipped away, and a farther
    /// one never passes it. False leaves nothing found, for the tree's order to decide.
    /// </summary>
    bool NearestInAnyOrder(List<ConvexShape> shapes)
    {
        ConvexShape best = null;
        float bestDistance = float.PositiveInfinity, second = float.PositiveInfinity;
        var bestNormal = Vector2.Zero;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!AcceptsGathered(s, rayMask, rayTriggers, null)) continue;
            // Any shape the tree's order tests and misses may be clipped short: a graze up to the full
            // reach is one it might see.
            if (!Geometry.RayCast(s, rayOrigin, rayDirection, rayReach, out float t, out var normal, out bool inside))
            {
                if (Geometry.RunsAlongFace(s, rayOrigin, rayDirection, rayReach)) return false;
                continue;
            }
            if (float.IsNaN(t)) return false;
            if (t < bestDistance)
            {
                if (best != null && Geometry.RunsAlongFace(best, rayOrigin, rayDirection, rayReach)) return false;
                second = bestDistance;
                best = s;
                bestDistance = t;
                bestNormal = inside ? -rayDirection : normal;
            }
            else
            {
                if (Geometry.RunsAlongFace(s, rayOrigin, rayDirection, rayReach)) return false;
                second = MathF.Min(second, t);
            }
        }
        if (best == null) return true;
        // One part in a million is far wider than the clip's two units in the last place.
        bool apart = bestDistance == 0 ? second > 0 : bestDistance >= ProvableDistance && second * (1f - 1e-6f) > bestDistance;
        if (!apart) return false;
        AddRayHit(best.Owner, bestDistance, bestNormal);
        return true;
    }

    /// <summary>The ray under way, its tree shapes tested: the tile-grid shapes along it, then the faces it runs along.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void FinishRay()
    {
        // Most rays meet no terrain and run along no faces: they need not make the call.
        if (!cellIndex.IsEmpty || grazed.Count >= 2) FinishRayOnTerrainAndFaces();
    }

    void FinishRayOnTerrainAndFaces()
    {
        if (!cellIndex.IsEmpty)
        {
            candidates.Clear();
            cellIndex.GatherAlongRay(rayOrigin, rayDirection, rayReach, candidates);
            foreach (var shape in candidates)
                RayShape(shape, rayNearestOnly && nearest.Collider is not null ? nearest.Distance : rayReach);
        }
        if (grazed.Count >= 2) RayAlongSharedFace();
    }

    // Tree shapes a fan of rays may reach, gathered once for all its rays, and what they were gathered
    // for: a later fan inside that box on the same layers, before any proxy changed, takes them as they
    // are (a walker's short probe ahead after its longer side fan). Extra shapes change no answer, as
    // every ray tests each shape exactly, and the tree gives a smaller box's shapes in the same order.
    List<ConvexShape> fanShapes = new();
    Vector2 fanMin, fanMax;
    int fanMask;
    long fanTreeVersion = -1;
    // Grows whenever a proxy is added, removed or put elsewhere in its tree; a shape that moved inside its
    // proxy's fattened box is still found by the same searches, in the same order.
    long treeVersion;

    /// <summary>Nearest hits of parallel rays, each as <see cref="Raycast"/> finds it, from one gather of the tree shapes.</summary>
    internal void RaycastFan(Vector2 first, Vector2 step, Vector2 direction, float distance, int mask, Span<RaycastHit2D> results)
    {
        int n = results.Length;
        float reach = Reach(distance);
        float length = direction.Length();
        if (!IsFinite(first) || !IsFinite(step) || !IsFinite(direction) || length == 0 || reach == 0)
        {
            for (int i = 0; i < n; i++) results[i] = Raycast(first + i * step, direction, distance, mask);
            return;
        }
        QueryCount++;
        Sync();
        var dir = direction / length;
        // Every ray's segment lies in this box, so no shape the tree would give a ray is left out.
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            var origin = first + i * step;
            var end = origin + dir * reach;
            min = Vector2.Min(min, Vector2.Min(origin, end));
            max = Vector2.Max(max, Vector2.Max(origin, end));
        }
        // The grids' shapes serve every ray whose nearest hit they prove; the tree's are gathered only for the rest.
        bool anyOrder = UseProxyGrids;
        if (anyOrder)
        {
            candidates.Clear();
            GatherTreesAnyOrder(min, max, mask);
            (gridFanShapes, candidates) = (candidates, gridFanShapes);
        }
        bool treeShapesReady = false;

        rayDirection = dir;
        rayReach = reach;
        rayMask = mask;
        rayTriggers = QueriesHitTriggers;
        rayNearestOnly = true;
        for (int i = 0; i < n; i++)
        {
            rayOrigin = first + i * step;
            nearest = default;
            grazed.Clear();
            if (!anyOrder || !NearestInAnyOrder(gridFanShapes))
            {
                if (!treeShapesReady) GatherFanTreeShapes(min, max, mask);
                treeShapesReady = true;
                foreach (var shape in fanShapes)
                {
                    // As the tree clips a ray at the nearest hit so far.
                    float limit = nearest.Collider is not null ? MathF.Max(nearest.Distance / rayReach, float.Epsilon) * rayReach : rayReach;
                    RayShape(shape, limit);
                }
            }
            FinishRay();
            results[i].Set(nearest);
        }
    }

    // The fan's shapes from the grids, in their order.
    List<ConvexShape> gridFanShapes = new();

    /// <summary>The tree shapes of a fan's box in the tree's order, kept for a later fan inside that box.</summary>
    void GatherFanTreeShapes(Vector2 min, Vector2 max, int mask)
    {
        if (!(fanTreeVersion != treeVersion || fanMask != mask || min.X < fanMin.X || min.Y < fanMin.Y || max.X > fanMax.X || max.Y > fanMax.Y)) return;
        candidates.Clear();
        GatherTrees(min, max, mask);
        // The gathered list becomes the fan's; the old one serves the next query's gather.
        (fanShapes, candidates) = (candidates, fanShapes);
        (fanMin, fanMax, fanMask, fanTreeVersion) = (min, max, mask, treeVersion);
    }

    float RayProxy(ref RayCastInput input, int proxyId)
    {
        float limit = rayNearestOnly ? input.MaxFraction * rayReach : rayReach;
        if (!RayShape(walked.GetUserData(proxyId), limit) || !rayNearestOnly) return input.MaxFraction;
        // Clipping the ray to the nearest hit lets the tree skip everything farther away.
        return MathF.Max(nearest.Distance / rayReach, float.Epsilon);
    }

    /// <summary>Tests the ray under way against one shape within the limit; true when it hit it.</summary>
    bool RayShape(ConvexShape s, float limit)
    {
        var c = s.Owner;
        if (!AcceptsGathered(s, rayMask, rayTriggers, null)) return false;
        if (!Geometry.RayCast(s, rayOrigin, rayDirection, limit, out float t, out var normal, out bool inside))
        {
            if (Geometry.RunsAlongFace(s, rayOrigin, rayDirection, limit)) grazed.Add(s);
            return false;
        }
        if (inside) normal = -rayDirection;
        AddRayHit(c, t, normal);
        return true;
    }

    void AddRayHit(Collider2D c, float t, Vector2 normal)
    {
        var point = rayOrigin + rayDirection * t;
        if (!rayNearestOnly)
        {
            AddHit(c, point, normal, t, t / rayReach, point);
            return;
        }
        // As CompareHits orders a hit against the nearest.
        if (nearest.Collider is not null)
        {
            int order = t.CompareTo(nearest.Distance);
            if (order > 0 || (order == 0 && c.creationOrder.CompareTo(nearest.Collider.creationOrder) >= 0)) return;
        }
        nearest.Set(c, point, normal, t, t / rayReach, point);
    }

    /// <summary>World units a ray along a face is moved sideways to see what lies on either side of it.</summary>
    const float SideProbe = 1e-4f;

    /// <summary>
    /// A ray exactly along the face two solid shapes share (tiles side by side) touches neither of them,
    /// yet runs into solid ground: it hits where the shapes on both sides of its line begin.
    /// </summary>
    void RayAlongSharedFace()
    {
        var side = new Vector2(-rayDirection.Y, rayDirection.X) * SideProbe;
        if (!NearestGrazed(rayOrigin + side, out var left, out var leftNormal, out float tLeft)) return;
        if (!NearestGrazed(rayOrigin - side, out var right, out var rightNormal, out float tRight)) return;
        bool leftLater = tLeft >= tRight;
        float t = leftLater ? tLeft : tRight;
        // Both sides must still be solid just past that point, else the line only passes a corner.
        var past = rayOrigin + rayDirection * (t + SideProbe);
        if (!InsideGrazed(past + side) || !InsideGrazed(past - side)) return;
        AddRayHit(leftLater ? left.Owner : right.Owner, t, leftLater ? leftNormal : rightNormal);
    }

    bool NearestGrazed(Vector2 origin, out ConvexShape shape, out Vector2 normal, out float distance)
    {
        shape = null;
        normal = Vector2.Zero;
        distance = float.PositiveInfinity;
        foreach (var s in grazed)
        {
            if (!Geometry.RayCast(s, origin, rayDirection, rayReach, out float t, out var n, out bool inside) || t >= distance) continue;
            shape = s;
            distance = t;
            normal = inside ? -rayDirection : n;
        }
        return shape != null;
    }

    bool InsideGrazed(Vector2 point)
    {
        foreach (var s in grazed)
            if (Geometry.Contains(s, point)) return true;
        return false;
    }

    void PointHits(Vector2 point, Vector2 normal, int mask, bool useTriggers)
    {
        GatherBox(point, point, mask);
        foreach (var s in candidates)
        {
            if (!AcceptsGathered(s, mask, useTriggers, null) || !Geometry.Contains(s, point)) continue;
            AddHit(s.Owner, point, normal, 0, 0, point);
        }
        SortAndKeepNearestPerCollider();
    }

    // ---- shape casts ----------------------------------------------------------------------------------

    /// <summary>Adds to the hit scratch list the hits of one query shape swept along a direction.</summary>
    void ShapeCastAppend(ConvexShape shape, Vector2 direction, float distance, int mask, bool useTriggers, Collider2D self, bool nearestOnly, bool anyOrder = false)
    {
        if (shape.IsEmpty || !IsFinite(direction)) return;
        // The centre is worked out at the first hit: most casts meet nothing.
        Vector2 centroid = default;
        bool centroidKnown = false;
        float reach = Reach(distance);
        float length = direction.Length();
        if (length == 0 || reach == 0)
        {
            GatherBox(shape.Min, shape.Max, mask, anyOrder);
            foreach (var s in candidates)
            {
                if (!AcceptsGathered(s, mask, useTriggers, self) || !Geometry.OverlapsWithDifference(shape, s, difference)) continue;
                if (!centroidKnown) (centroid, centroidKnown) = (shape.Centroid(), true);
                Geometry.CoreDistance(difference, Vector2.Zero, out var away);
                AddHit(s.Owner, Geometry.ContactPoint(shape, Vector2.Zero, s, away), away, 0, 0, centroid);
            }
            return;
        }
        var dir = direction / length;
        var travel = dir * reach;
        GatherBox(Vector2.Min(shape.Min, shape.Min + travel), Vector2.Max(shape.Max, shape.Max + travel), mask, anyOrder);
        var halfExtent = (shape.Max - shape.Min) * 0.5f;
        var sweepCentre = (shape.Max + shape.Min) * 0.5f;
        float best = float.PositiveInfinity;
        foreach (var s in candidates)
        {
            if (!AcceptsGathered(s, mask, useTriggers, self)) continue;
            // The shape's box swept along the path must reach the candidate's box; for a nearest-only
            // query it must also reach it before the best hit so far.
            float boxEntry = SegmentEntersBox(sweepCentre, dir, reach, s.Min - halfExtent, s.Max + halfExtent);
            if (boxEntry > (nearestOnly ? best : reach)) continue;
            Geometry.MinkowskiDifference(s, shape, difference);
            if (!Geometry.RayCast(difference, Vector2.Zero, dir, reach, out float t, out var normal, out bool inside)) continue;
            Vector2 point;
            if (inside)
            {
                Geometry.CoreDistance(difference, Vector2.Zero, out var away);
                point = Geometry.ContactPoint(shape, Vector2.Zero, s, away);
                normal = -dir;
            }
            else point = Geometry.ContactPoint(shape, dir * t, s, normal);
            if (!centroidKnown) (centroid, centroidKnown) = (shape.Centroid(), true);
            AddHit(s.Owner, point, normal, t, t / reach, centroid + dir * t);
            best = MathF.Min(best, t);
        }
    }

    void ShapeQuery(Vector2 direction, float distance, int mask, bool useTriggers, bool nearestOnly, Collider2D passOver = null)
    {
        QueryCount++;
        hits.Clear();
        // The nearest hit alone may hang on the order: a candidate met after a nearer hit is passed over.
        ShapeCastAppend(queryShape, direction, distance, mask, useTriggers, passOver, nearestOnly, anyOrder: !nearestOnly);
        if (!nearestOnly && hits.Count > AnyOrderHitLimit)
        {
            hits.Clear();
            ShapeCastAppend(queryShape, direction, distance, mask, useTriggers, passOver, false);
        }
        SortAndKeepNearestPerCollider();
        if (nearestOnly && hits.Count > 1) hits.RemoveRange(1, hits.Count - 1);
    }

    bool SetQueryBox(Vector2 center, Vector2 size, float angleDegrees)
    {
        if (!IsFinite(center) || !IsFinite(size) || !float.IsFinite(angleDegrees)) return false;
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        if (h.X == 0 && h.Y == 0)
        {
            queryShape.SetPoint(center);
            return true;
        }
        var v = queryShape.Vertices;
        BoxCorners(center, h, angleDegrees, v);
        if (h.X == 0 || h.Y == 0)
        {
            // A flat box is a segment: two vertices, no area of its own.
            v[1] = v[2];
            queryShape.Count = 2;
            queryShape.Radius = 0;
            queryShape.ComputeNormals();
            queryShape.ComputeBox();
            return true;
        }
        queryShape.FinishPolygon(4);
        return true;
    }

    /// <summary>
    /// The corners of a box by its centre, half size and turn, counter-clockwise from the lower left one
    /// before the turn. Unturned with both sides, the turn multiplies by exactly one and adds exact zeros,
    /// so it is left out.
    /// </summary>
    internal static void BoxCorners(Vector2 center, Vector2 h, float angleDegrees, Vector2[] v)
    {
        if (angleDegrees == 0 && h.X > 0 && h.Y > 0)
        {
            v[0] = center + new Vector2(-h.X, -h.Y);
            v[1] = center + new Vector2(h.X, -h.Y);
            v[2] = center + h;
            v[3] = center + new Vector2(-h.X, h.Y);
            return;
        }
        var rot = Matrix3x2.CreateRotation(angleDegrees * Mathf.Deg2Rad);
        v[0] = center + Vector2.TransformNormal(new Vector2(-h.X, -h.Y), rot);
        v[1] = center + Vector2.TransformNormal(new Vector2(h.X, -h.Y), rot);
        v[2] = center + Vector2.TransformNormal(new Vector2(h.X, h.Y), rot);
        v[3] = center + Vector2.TransformNormal(new Vector2(-h.X, h.Y), rot);
    }

    bool SetQueryCircle(Vector2 center, float radius)
    {
        if (!IsFinite(center) || !float.IsFinite(radius) || radius < 0) return false;
        queryShape.SetCircle(center, radius);
        return true;
    }

    // ---- public query entry points (Physics2D and Collider2D) ---------------------------------------------

    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        RayQuery(origin, direction, distance, mask, QueriesHitTriggers, true);
        return hits.Count > 0 ? hits[0] : default;
    }

    internal RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask)
    {
        RayQuery(origin, direction, distance, mask, QueriesHitTriggers, false);
        return hits.ToArray();
    }

    internal int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance, int mask)
    {
        if (results == null || results.Length == 0) return 0;
        RayQuery(origin, direction, distance, mask, QueriesHitTriggers, false);
        return CopyHits(results);
    }

    internal RaycastHit2D BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, int mask)
    {
        if (!PrepareBox(origin, size, angle)) return default;
        ShapeQuery(direction, distance, mask, QueriesHitTriggers, true);
        return hits.Count > 0 ? hits[0] : default;
    }

    internal RaycastHit2D[] BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, int mask)
    {
        if (!PrepareBox(origin, size, angle)) return Array.Empty<RaycastHit2D>();
        ShapeQuery(direction, distance, mask, QueriesHitTriggers, false);
        return hits.ToArray();
    }

    internal int BoxCastNonAlloc(Vector2 origin, Vector2 size, float angle, Vector2 direction, RaycastHit2D[] results, float distance, int mask, Collider2D passOver)
    {
        if (results == null || results.Length == 0 || !PrepareBox(origin, size, angle)) return 0;
        ShapeQuery(direction, distance, mask, QueriesHitTriggers, false, passOver);
        return CopyHits(results);
    }

    internal RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int mask)
    {
        if (!PrepareCircle(origin, radius)) return default;
        ShapeQuery(direction, distance, mask, QueriesHitTriggers, true);
        return hits.Count > 0 ? hits[0] : default;
    }

    internal RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int mask)
    {
        if (!PrepareCircle(origin, radius)) return Array.Empty<RaycastHit2D>();
        ShapeQuery(direction, distance, mask, QueriesHitTriggers, false);
        return hits.ToArray();
    }

    internal int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, RaycastHit2D[] results, float distance, int mask)
    {
        if (results == null || results.Length == 0 || !PrepareCircle(origin, radius)) return 0;
        ShapeQuery(direction, distance, mask, QueriesHitTriggers, false);
        return CopyHits(results);
    }

    internal int CastCollider(Collider2D caster, Vector2 direction, float distance, int mask, bool useTriggers, RaycastHit2D[] results)
    {
        QueryCount++;
        Sync();
        caster.RefreshShapes();
        hits.Clear();
        // Two shapes of one caster may meet one collider at one distance: their hits keep the tree's order.
        bool anyOrder = caster.shapeCount == 1;
        for (int i = 0; i < caster.shapeCount; i++)
            ShapeCastAppend(caster.shapes[i], direction, distance, mask, useTriggers, caster, false, anyOrder);
        if (anyOrder && hits.Count > AnyOrderHitLimit)
        {
            hits.Clear();
            ShapeCastAppend(caster.shapes[0], direction, distance, mask, useTriggers, caster, false);
        }
        SortAndKeepNearestPerCollider();
        return CopyHits(results);
    }

    bool PrepareBox(Vector2 center, Vector2 size, float angle)
    {
        Sync();
        hits.Clear();
        return SetQueryBox(center, size, angle);
    }

    bool PrepareCircle(Vector2 center, float radius)
    {
        Sync();
        hits.Clear();
        return SetQueryCircle(center, radius);
    }

    int CopyHits(RaycastHit2D[] results)
    {
        int n = Math.Min(hits.Count, results.Length);
        var kept = CollectionsMarshal.AsSpan(hits);
        for (int i = 0; i < n; i++) results[i].Set(kept[i]);
        return n;
    }

    // ---- overlaps -------------------------------------------------------------------------------------

    // Marks the colliders an overlap query has found already (a tile grid meets it with many shapes).
    int overlapStamp;

    /// <summary>Fills the found list with the colliders the query shape overlaps, in creation order.</summary>
    void OverlapQuery(ConvexShape shape, int mask, bool useTriggers, Collider2D self)
    {
        found.Clear();
        if (shape.IsEmpty) return;
        // The colliders found are sorted by creation, so the tree's order is not needed.
        GatherBox(shape.Min, shape.Max, mask, anyOrder: true);
        int mark = ++overlapStamp;
        foreach (var s in candidates)
        {
            var c = s.Owner;
            if (c.overlapStamp == mark || !AcceptsGathered(s, mask, useTriggers, self)) continue;
            bool overlaps = shape.Count == 1 && shape.Radius == 0
                ? Geometry.Contains(s, shape.Vertices[0])
                : Geometry.Overlaps(shape, s, difference);
            if (!overlaps) continue;
            c.overlapStamp = mark;
            found.Add(c);
        }
        if (found.Count > 1) CollectionsMarshal.AsSpan(found).Sort(byCreation);
    }

    internal List<Collider2D> OverlapBox(Vector2 point, Vector2 size, float angle, int mask)
    {
        QueryCount++;
        found.Clear();
        if (PrepareBox(point, size, angle)) OverlapQuery(queryShape, mask, QueriesHitTriggers, null);
        return found;
    }

    internal List<Collider2D> OverlapCircle(Vector2 point, float radius, int mask)
    {
        QueryCount++;
        found.Clear();
        if (PrepareCircle(point, radius)) OverlapQuery(queryShape, mask, QueriesHitTriggers, null);
        return found;
    }

    internal List<Collider2D> OverlapPoint(Vector2 point, int mask)
    {
        QueryCount++;
        found.Clear();
        if (PrepareCircle(point, 0)) OverlapQuery(queryShape, mask, QueriesHitTriggers, null);
        return found;
    }

    internal int OverlapCollider(Collider2D collider, int mask, bool useTriggers, Collider2D[] results)
    {
        QueryCount++;
        Sync();
        collider.RefreshShapes();
        merged.Clear();
        for (int i = 0; i < collider.shapeCount; i++)
        {
            OverlapQuery(collider.shapes[i], mask, useTriggers, collider);
            foreach (var c in found)
                if (!merged.Contains(c)) merged.Add(c);
        }
        if (merged.Count > 1) CollectionsMarshal.AsSpan(merged).Sort(byCreation);
        int n = Math.Min(merged.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = merged[i];
        return n;
    }

    /// <summary>The two registered colliders overlap with positive depth somewhere.</summary>
    internal bool CollidersOverlap(Collider2D a, Collider2D b)
    {
        for (int i = 0; i < a.shapeCount; i++)
        {
            var sa = a.shapes[i];
            if (sa.IsEmpty) continue;
            for (int j = 0; j < b.shapeCount; j++)
                if (Geometry.Overlaps(sa, b.shapes[j], difference)) return true;
        }
        return false;
    }

    /// <summary>Tile-grid shapes whose boxes touch the shape's box.</summary>
    internal List<ConvexShape> NearbyTerrain(ConvexShape s)
    {
        candidates.Clear();
        cellIndex.Gather(s.Min, s.Max, candidates);
        return candidates;
    }

    internal bool TerrainIsEmpty => cellIndex.IsEmpty;

    internal TriggerContacts Triggers => triggers;

    /// <summary>Shapes of other colliders whose broadphase boxes touch the shape's box.</summary>
    internal List<ConvexShape> Nearby(ConvexShape s)
    {
        GatherBox(s.Min, s.Max);
        return candidates;
    }
}
