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
        /// <summary>A pair of colliders whose creation orders are known, the earlier first.</summary>
        public Pair(Collider2D a, Collider2D b, long orderA, long orderB)
        {
            A = a;
            B = b;
            this.orderA = orderA;
            this.orderB = orderB;
        }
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

    // Every registered collider by creation order; a collider's place here is its creationRank, so the
    // step's pairs are bucketed by A's place and only pairs of one A are compared with each other.
    readonly List<Collider2D> byCreation = new();
    int[] bucketStarts = new int[16];
    int[] sortOrder = new int[16];

    internal void ColliderAdded(Collider2D c)
    {
        c.sweepPlace = 0;
        c.moreSweepPlaces = null;
        int at = byCreation.Count;
        // Colliders usually arrive in creation order; an older one switched on again goes in its place.
        if (at > 0 && byCreation[at - 1].creationOrder > c.creationOrder)
        {
            int low = 0, high = at;
            while (low < high)
            {
                int mid = (low + high) >> 1;
                if (byCreation[mid].creationOrder < c.creationOrder) low = mid + 1;
                else high = mid;
            }
            at = low;
        }
        byCreation.Insert(at, c);
        for (int i = at; i < byCreation.Count; i++) byCreation[i].creationRank = i;
    }

    void Unrank(Collider2D c)
    {
        int at = c.creationRank;
        if (at < 0 || at >= byCreation.Count || byCreation[at] != (object)c) return;
        byCreation.RemoveAt(at);
        c.creationRank = -1;
        for (int i = at; i < byCreation.Count; i++) byCreation[i].creationRank = i;
    }

    /// <summary>
    /// Orders this step's pairs by the creation order of A, then of B: counted out by A's place in the
    /// creation order, then each A's few pairs put in order of B.
    /// </summary>
    void SortNextByOrder()
    {
        int n = next.Count;
        if (n < 2) return;
        var items = CollectionsMarshal.AsSpan(next);
        int places = byCreation.Count;
        if (bucketStarts.Length < places + 1) bucketStarts = new int[Math.Max(places + 1, bucketStarts.Length * 2)];
        if (sortOrder.Length < n) sortOrder = new int[Math.Max(n, sortOrder.Length * 2)];
        var starts = bucketStarts.AsSpan(0, places + 1);
        var order = sortOrder.AsSpan(0, n);
        starts.Clear();
        for (int i = 0; i < n; i++)
        {
            int rank = items[i].A.creationRank;
            if ((uint)rank >= (uint)places || byCreation[rank] != (object)items[i].A)
            {
                items.Sort(static (p, q) => p.CompareTo(q));
                return;
            }
            starts[rank + 1]++;
        }
        for (int r = 1; r <= places; r++) starts[r] += starts[r - 1];
        for (int i = 0; i < n; i++) order[starts[items[i].A.creationRank]++] = i;
        // The pairs now run by A; one insertion pass puts each A's pairs in B's order.
        for (int i = 1; i < n; i++)
        {
            int moving = order[i];
            ref readonly var p = ref items[moving];
            int j = i - 1;
            while (j >= 0 && items[order[j]].CompareTo(p) > 0)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = moving;
        }
        // Written in order into the spare list, which then takes the unsorted one's place.
        CollectionsMarshal.SetCount(sorted, n);
        var into = CollectionsMarshal.AsSpan(sorted);
        for (int i = 0; i < n; i++) into[i] = items[order[i]];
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
        // With no terrain the sweep met every shape there is: no trigger has anything left to search.
        int searching = SweepPairs && world.TerrainIsEmpty ? 0 : colliders.Count;
        for (int i = 0; i < searching; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger) continue;
            bool swept = SweepPairs && !trigger.isTerrain;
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

    // The sweep's boxes: one per non-empty shape of a collider held in the trees, written whenever the
    // world puts the shape in its tree or moves it there, so that the sweep reads one small array and
    // no collider. A collider holds its boxes' places, plus one (0: none).
    struct SweepBox
    {
        public float MinX, MinY, MaxX, MaxY;
        public Collider2D Collider;
        public GameObject GameObject;
        public long Order;
        public int Shape;
        public bool Trigger;
        // The shape is an unturned box, the collider's only shape.
        public bool AxisBox, Lone;
    }
    SweepBox[] sweepBoxes = new SweepBox[64];
    int sweepCount;
    // Each box's left edge in the high half (bits that sort as the floats do) and its place in the low
    // half: the sort moves plain numbers, not the boxes.
    ulong[] sweepKeys = new ulong[64];
    int[] sweepOpen = new int[64];
    // Last step's boxes in sorted order: boxes move little between steps, so taken in that order they
    // are nearly sorted already.
    int[] sweepLastOrder = new int[64];
    int sweepLastCount;

    static ref int SweepPlace(Collider2D c, int shape)
    {
        if (shape == 0) return ref c.sweepPlace;
        if (c.moreSweepPlaces == null || c.moreSweepPlaces.Length < shape) Array.Resize(ref c.moreSweepPlaces, Math.Max(shape, 4));
        return ref c.moreSweepPlaces[shape - 1];
    }

    /// <summary>The collider's shape is in its tree with this box (its proxy added or moved).</summary>
    internal void ShapeHeld(Collider2D c, int shape, ConvexShape s)
    {
        ref int place = ref SweepPlace(c, shape);
        if (place == 0)
        {
            if (sweepCount == sweepBoxes.Length) Array.Resize(ref sweepBoxes, sweepCount * 2);
            sweepBoxes[sweepCount] = new SweepBox { Collider = c, GameObject = c.GameObject, Order = c.creationOrder, Shape = shape, Trigger = c.IsTrigger };
            place = ++sweepCount;
        }
        ref var box = ref sweepBoxes[place - 1];
        box.MinX = s.Min.X;
        box.MinY = s.Min.Y;
        box.MaxX = s.Max.X;
        box.MaxY = s.Max.Y;
        box.AxisBox = s.IsAxisBox;
        box.Lone = c.shapeCount == 1;
    }

    /// <summary>The collider's shape left its tree.</summary>
    internal void ShapeDropped(Collider2D c, int shape)
    {
        if (shape == 0 ? c.sweepPlace == 0 : c.moreSweepPlaces == null || c.moreSweepPlaces.Length < shape) return;
        ref int place = ref SweepPlace(c, shape);
        if (place == 0) return;
        int at = place - 1, last = --sweepCount;
        place = 0;
        if (at != last)
        {
            sweepBoxes[at] = sweepBoxes[last];
            SweepPlace(sweepBoxes[at].Collider, sweepBoxes[at].Shape) = at + 1;
        }
        sweepBoxes[last] = default;
    }

    internal void TriggerFlagChanged(Collider2D c)
    {
        for (int i = 0; i < c.shapes.Count; i++)
        {
            if (i > 0 && (c.moreSweepPlaces == null || c.moreSweepPlaces.Length < i)) break;
            int place = SweepPlace(c, i);
            if (place != 0) sweepBoxes[place - 1].Trigger = c.IsTrigger;
        }
    }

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
        int count = sweepCount;
        var boxes = sweepBoxes.AsSpan(0, count);
        bool anyTrigger = false;
        for (int i = 0; i < count && !anyTrigger; i++) anyTrigger = boxes[i].Trigger;
        if (!anyTrigger) return;
        if (sweepKeys.Length < count)
        {
            int size = Math.Max(count, sweepKeys.Length * 2);
            sweepKeys = new ulong[size];
            sweepOpen = new int[size];
            Array.Resize(ref sweepLastOrder, size);
        }
        var keys = sweepKeys.AsSpan(0, count);
        SortSweepKeys(keys, boxes);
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
                if ((box.Trigger || other.Trigger) && other.MinY <= box.MaxY && box.MinY <= other.MaxY) TryPair(in box, in other);
            }
            sweepOpen[kept++] = k;
            open = kept;
        }
    }

    /// <summary>
    /// Sorts the boxes' keys. The keys are all different, so their order is the same however it is
    /// reached: when as many boxes as last step are held, they are taken in last step's order and an
    /// insertion sort finishes, unless they moved past each other too much.
    /// </summary>
    void SortSweepKeys(Span<ulong> keys, ReadOnlySpan<SweepBox> boxes)
    {
        int count = keys.Length;
        var last = sweepLastOrder.AsSpan(0, count);
        bool seeded = count == sweepLastCount;
        if (seeded)
        {
            for (int i = 0; i < count; i++)
            {
                int k = last[i];
                keys[i] = (ulong)SortableBits(boxes[k].MinX) << 32 | (uint)k;
            }
            int budget = 4 * count + 64;
            for (int i = 1; i < count && budget >= 0; i++)
            {
                ulong key = keys[i];
                int j = i - 1;
                while (j >= 0 && keys[j] > key)
                {
                    keys[j + 1] = keys[j];
                    j--;
                }
                keys[j + 1] = key;
                budget -= i - 1 - j;
            }
            if (budget < 0) keys.Sort();
        }
        else
        {
            for (int k = 0; k < count; k++) keys[k] = (ulong)SortableBits(boxes[k].MinX) << 32 | (uint)k;
            keys.Sort();
        }
        for (int i = 0; i < count; i++) last[i] = (int)(uint)keys[i];
        sweepLastCount = count;
    }

    /// <summary>
    /// Pairs two colliders whose boxes touch, as a trigger's own search would: the trigger tests, the
    /// earlier one of two triggers. Two lone unturned boxes are decided from the sweep's boxes, by the
    /// very test the shapes' overlap starts with.
    /// </summary>
    void TryPair(in SweepBox a, in SweepBox b)
    {
        var x = a.Collider;
        var y = b.Collider;
        // Objects by reference: a destroyed object's colliders leave the world before it is marked, and
        // one that stayed would hear nothing anyway.
        if (x == (object)y || (object)a.GameObject == b.GameObject) return;
        bool xFirst = a.Trigger && (!b.Trigger || x.registryIndex < y.registryIndex);
        if (a.Lone && b.Lone)
        {
            if (a.MaxX <= b.MinX || b.MaxX <= a.MinX || a.MaxY <= b.MinY || b.MaxY <= a.MinY) return;
            if (!(a.AxisBox && b.AxisBox) && !(xFirst ? world.CollidersOverlap(x, y) : world.CollidersOverlap(y, x))) return;
        }
        else if (!(xFirst ? world.CollidersOverlap(x, y) : world.CollidersOverlap(y, x))) return;
        var (trigger, triggerOrder, other, otherOrder) = xFirst ? (x, a.Order, y, b.Order) : (y, b.Order, x, a.Order);
        next.Add(triggerOrder <= otherOrder ? new Pair(trigger, other, triggerOrder, otherOrder) : new Pair(other, trigger, otherOrder, triggerOrder));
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
        Unrank(c);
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
