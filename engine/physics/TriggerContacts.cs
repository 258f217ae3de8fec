using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// Trigger enter, stay and exit. Each physics step finds the overlapping pairs in which at least one
/// collider is a trigger, compares them with the last step's pairs and calls the components of both
/// objects: first every exit, then enters and stays, pairs ordered by the colliders' creation order.
/// Colliders on the same object never pair. A collider that stops taking part (disabled, deactivated,
/// destroyed) ends its pairs at once with an exit.
/// </summary>
internal sealed class TriggerContacts
{
    readonly PhysicsWorld2D world;
    // Both lists are kept sorted by the creation orders, so that one walk along both tells the exits,
    // enters and stays apart.
    List<Pair> active = new();
    List<Pair> next = new();
    int stamp;
    // Grows every step; a collider whose contacts ended during a step's callbacks carries its number.
    int deliveryStamp;
    Pair[] delivery = new Pair[16];
    bool[] deliveryStays = new bool[16];
    Pair[] exitBuffer = new Pair[16];

    internal TriggerContacts(PhysicsWorld2D world) => this.world = world;

    /// <summary>A contact between two colliders; A was created before B.</summary>
    readonly struct Pair : IEquatable<Pair>
    {
        public readonly Collider2D A, B;
        // The colliders' creation orders, kept here so that sorting the step's pairs reads no collider.
        internal readonly long orderA, orderB;
        public Pair(Collider2D x, Collider2D y)
        {
            if (x.creationOrder <= y.creationOrder) { A = x; B = y; }
            else { A = y; B = x; }
            orderA = A.creationOrder;
            orderB = B.creationOrder;
        }
        public bool Equals(Pair other) => A == (object)other.A && B == (object)other.B;
        /// <summary>Orders pairs as the step sorts them: by A's creation order, then B's.</summary>
        public int CompareTo(in Pair other) => orderA != other.orderA ? orderA.CompareTo(other.orderA) : orderB.CompareTo(other.orderB);
    }

    // The step's sort: both creation orders in one number (they fit in 32 bits each in any real
    // level), so the sort compares plain integers and moves no references.
    ulong[] sortKeys = new ulong[16];
    int[] sortIndices = new int[16];

    /// <summary>Orders this step's pairs by the creation order of A, then of B.</summary>
    void SortNextByOrder()
    {
        int n = next.Count;
        if (n < 2) return;
        var items = CollectionsMarshal.AsSpan(next);
        for (int i = 0; i < n; i++)
        {
            if ((ulong)items[i].orderA <= uint.MaxValue && (ulong)items[i].orderB <= uint.MaxValue) continue;
            items.Sort(static (p, q) => p.orderA != q.orderA ? p.orderA.CompareTo(q.orderA) : p.orderB.CompareTo(q.orderB));
            return;
        }
        if (sortKeys.Length < n)
        {
            int size = Math.Max(n, sortKeys.Length * 2);
            sortKeys = new ulong[size];
            sortIndices = new int[size];
        }
        var keys = sortKeys.AsSpan(0, n);
        var order = sortIndices.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            keys[i] = (ulong)items[i].orderA << 32 | (ulong)items[i].orderB;
            order[i] = i;
        }
        keys.Sort(order);
        // Written in order into the spare list, which then takes the unsorted one's place.
        sorted.Clear();
        for (int i = 0; i < n; i++) sorted.Add(items[order[i]]);
        (next, sorted) = (sorted, next);
        sorted.Clear();
    }

    List<Pair> sorted = new();

    internal void Step()
    {
        FindPairs();
        // The last step's pairs missing now exit; this step's pairs found among them stay.
        int count = next.Count, exitCount = 0;
        if (delivery.Length < count)
        {
            delivery = new Pair[Math.Max(count, delivery.Length * 2)];
            deliveryStays = new bool[delivery.Length];
        }
        int j = 0;
        foreach (var p in active)
        {
            while (j < count && next[j].CompareTo(p) < 0) deliveryStays[j++] = false;
            if (j < count && next[j].Equals(p)) deliveryStays[j++] = true;
            else Append(ref exitBuffer, ref exitCount, p);
        }
        while (j < count) deliveryStays[j++] = false;
        for (int i = 0; i < count; i++) delivery[i] = next[i];

        (active, next) = (next, active);
        deliveryStamp++;

        for (int i = 0; i < exitCount; i++) Deliver(exitBuffer[i], Kind.Exit);
        for (int i = 0; i < count; i++)
        {
            var p = delivery[i];
            // An earlier callback of this step may have ended the pair already.
            if (p.A.contactsEnded == deliveryStamp || p.B.contactsEnded == deliveryStamp) continue;
            Deliver(p, deliveryStays[i] ? Kind.Stay : Kind.Enter);
        }
        Array.Clear(delivery, 0, count);
        Array.Clear(exitBuffer, 0, exitCount);
    }

    static void Append(ref Pair[] buffer, ref int count, Pair p)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
    }

    /// <summary>
    /// Finds the pairs by one sweep over the boxes of the colliders held in the broadphase trees instead of
    /// a tree search per trigger; off, every trigger searches the trees as tile-grid triggers always do.
    /// Either way the step's pairs are the same: each is decided by the exact overlap test, and sorted.
    /// </summary>
    internal bool SweepPairs = true;

    void FindPairs()
    {
        next.Clear();
        var colliders = world.Colliders;
        if (SweepPairs) SweepTreePairs();
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger) continue;
            bool swept = SweepPairs && trigger is not TileGridCollider2D;
            if (swept && world.TerrainIsEmpty) continue;
            // Each collider is tested once against this trigger, however many shapes meet.
            stamp++;
            for (int s = 0; s < trigger.shapeCount; s++)
            {
                var shape = trigger.shapes[s];
                if (shape.IsEmpty) continue;
                // The sweep met the tree colliders already; the tile grids are left.
                var nearby = swept ? world.NearbyTerrain(shape) : world.Nearby(shape);
                for (int n = 0; n < nearby.Count; n++)
                {
                    var c = nearby[n].Owner;
                    if (c == (object)trigger || c.GameObject == trigger.GameObject || c.pairStamp == stamp) continue;
                    // Two triggers that overlap find each other; the one earlier in the registry takes the pair.
                    if (c.IsTrigger && c.registryIndex < i) continue;
                    c.pairStamp = stamp;
                    if (world.CollidersOverlap(trigger, c)) next.Add(new Pair(trigger, c));
                }
            }
        }
        SortNextByOrder();
        if (SweepPairs) DropRepeats(next);
    }

    // The sweep's boxes: one per non-empty shape of a collider held in the trees, sorted by left edge.
    struct SweepBox
    {
        public float MinX, MinY, MaxX, MaxY;
        public Collider2D Collider;
        public bool Trigger;
    }
    SweepBox[] sweepBoxes = new SweepBox[64];
    // Each box's left edge in the high half (bits that sort as the floats do) and its index in the low
    // half: the sort moves plain numbers, not the boxes and their references.
    ulong[] sweepKeys = new ulong[64];
    int[] sweepOpen = new int[64];

    /// <summary>The float's bits as an unsigned number that sorts as the floats do (−0 before +0).</summary>
    internal static uint SortableBits(float v)
    {
        uint bits = BitConverter.SingleToUInt32Bits(v);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>
    /// Adds the pairs of tree-held colliders, at least one a trigger, whose boxes touch and whose shapes
    /// overlap: boxes are taken by their left edges while those still open to the left are compared.
    /// </summary>
    void SweepTreePairs()
    {
        var colliders = world.Colliders;
        int count = 0;
        bool anyTrigger = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is TileGridCollider2D) continue;
            bool trigger = c.IsTrigger;
            for (int s = 0; s < c.shapeCount; s++)
            {
                var shape = c.shapes[s];
                if (shape.IsEmpty) continue;
                if (count == sweepBoxes.Length)
                {
                    Array.Resize(ref sweepBoxes, count * 2);
                    Array.Resize(ref sweepKeys, count * 2);
                    Array.Resize(ref sweepOpen, count * 2);
                }
                sweepKeys[count] = (ulong)SortableBits(shape.Min.X) << 32 | (uint)count;
                sweepBoxes[count++] = new SweepBox { MinX = shape.Min.X, MinY = shape.Min.Y, MaxX = shape.Max.X, MaxY = shape.Max.Y, Collider = c, Trigger = trigger };
                anyTrigger |= trigger;
            }
        }
        if (!anyTrigger)
        {
            Array.Clear(sweepBoxes, 0, count);
            return;
        }
        var keys = sweepKeys.AsSpan(0, count);
        var boxes = sweepBoxes.AsSpan(0, count);
        keys.Sort();
        int open = 0;
        for (int i = 0; i < count; i++)
        {
            int k = (int)(uint)keys[i];
            ref var box = ref boxes[k];
            float left = box.MinX;
            int kept = 0;
            for (int j = 0; j < open; j++)
            {
                int o = sweepOpen[j];
                ref var other = ref boxes[o];
                if (other.MaxX < left) continue;
                sweepOpen[kept++] = o;
                if ((box.Trigger || other.Trigger) && other.MinY <= box.MaxY && box.MinY <= other.MaxY) TryPair(box.Collider, other.Collider);
            }
            sweepOpen[kept++] = k;
            open = kept;
        }
        Array.Clear(sweepBoxes, 0, count);
    }

    /// <summary>Pairs two colliders whose boxes touch, as a trigger's own search would: the trigger tests, the earlier one of two triggers.</summary>
    void TryPair(Collider2D x, Collider2D y)
    {
        if (x == (object)y || x.GameObject == y.GameObject) return;
        bool xTrigger = x.IsTrigger;
        var (trigger, other) = xTrigger && (!y.IsTrigger || x.registryIndex < y.registryIndex) ? (x, y) : (y, x);
        if (world.CollidersOverlap(trigger, other)) next.Add(new Pair(trigger, other));
    }

    /// <summary>Drops the pairs found twice (colliders of several shapes), the list sorted.</summary>
    static void DropRepeats(List<Pair> pairs)
    {
        int kept = 0;
        var items = CollectionsMarshal.AsSpan(pairs);
        for (int i = 0; i < items.Length; i++)
        {
            if (kept > 0 && items[kept - 1].Equals(items[i])) continue;
            items[kept++] = items[i];
        }
        if (kept < items.Length) pairs.RemoveRange(kept, items.Length - kept);
    }

    /// <summary>The pairs the next step would find now, by creation order (for tests of the search).</summary>
    internal List<(Collider2D, Collider2D)> FindPairsNow()
    {
        world.Sync();
        var saved = next;
        next = new List<Pair>();
        FindPairs();
        var found = next.Select(p => (p.A, p.B)).ToList();
        next = saved;
        return found;
    }

    internal void ColliderRemoved(Collider2D c)
    {
        c.contactsEnded = deliveryStamp;
        List<Pair> ended = null;
        for (int i = 0; i < active.Count; i++)
        {
            var p = active[i];
            if (p.A != (object)c && p.B != (object)c) continue;
            (ended ??= new List<Pair>()).Add(p);
        }
        if (ended == null) return;
        foreach (var p in ended) active.Remove(p);
        foreach (var p in ended) Deliver(p, Kind.Exit);
    }

    enum Kind { Enter, Stay, Exit }

    void Deliver(Pair p, Kind kind)
    {
        Notify(p.A, p.B, kind);
        Notify(p.B, p.A, kind);
    }

    /// <summary>
    /// Calls every component of the collider's object that listens, even disabled ones, as the object's
    /// components stood when the call began: one that arrives during a callback is not called this time.
    /// </summary>
    void Notify(Collider2D receiver, Collider2D other, Kind kind)
    {
        var go = receiver.GameObject;
        if (go is null || go.destroyed) return;
        var listeners = TriggerListeners.Of(go);
        var list = kind switch { Kind.Enter => listeners.Enter, Kind.Stay => listeners.Stay, _ => listeners.Exit };
        foreach (var component in list)
        {
            if (component.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: ((ITriggerEnter2D)component).OnTriggerEnter2D(other); break;
                    case Kind.Stay: ((ITriggerStay2D)component).OnTriggerStay2D(other); break;
                    default: ((ITriggerExit2D)component).OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{component.GetType().Name}.OnTrigger{kind}2D on {go.Name}");
            }
        }
    }
}

/// <summary>
/// An object's components that listen to trigger enter, stay and exit, in component order, read again
/// only after a component arrived or went; the arrays are never changed once made, so a callback that
/// adds or removes components cannot disturb a pass over them.
/// </summary>
internal sealed class TriggerListeners
{
    int version = -1;
    internal Component[] Enter = Array.Empty<Component>(), Stay = Array.Empty<Component>(), Exit = Array.Empty<Component>();

    internal static TriggerListeners Of(GameObject go)
    {
        var listeners = go.triggerListeners ??= new TriggerListeners();
        if (listeners.version != go.componentsVersion) listeners.Read(go);
        return listeners;
    }

    void Read(GameObject go)
    {
        version = go.componentsVersion;
        Enter = Pick<ITriggerEnter2D>(go.components);
        Stay = Pick<ITriggerStay2D>(go.components);
        Exit = Pick<ITriggerExit2D>(go.components);
    }

    static Component[] Pick<T>(List<Component> components)
    {
        int count = 0;
        foreach (var c in components)
            if (c is T) count++;
        if (count == 0) return Array.Empty<Component>();
        var picked = new Component[count];
        count = 0;
        foreach (var c in components)
            if (c is T) picked[count++] = c;
        return picked;
    }
}
