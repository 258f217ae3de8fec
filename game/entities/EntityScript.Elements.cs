using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;

/// <summary>
/// The entity's element machine: base, ice, wind and fire. Ice freezes an entity until it thaws; fire and
/// ice cancel each other into a stun; wind blows any element off. The states run in the physics step.
/// </summary>
public partial class EntityScript
{
    const float ThawTime = 1f;               // pausable seconds between the thaw starting and the ice going
    const float ElementDownRayStart = 0.2f;  // world units the downward fire rays start below the collider
    const float IceSlideRayLength = 0.1f;    // world units of the rays that feel ice underfoot

    // Entities in the ice element, this one among them once counted: while there are none, nothing slides
    // and the ground need not be felt for ice.
    static int entitiesInIce;
    bool countedInIce;

    // Per-entity results of the element rays, room for four fans of rays, so the physics step allocates nothing.
    readonly List<RaycastHit2D> elementSideHits = new(ElementRayRoom);
    readonly List<RaycastHit2D> elementHits = new(4 * ElementRayRoom);
    const int ElementRayRoom = 8;            // rays of one side fan the lists hold without growing

    /// <summary>One per entity; unlike the behaviour machine it runs whether or not the entity uses one.</summary>
    public class ElementStateMachine
    {
        /// <summary>The state the entity is in; none before its first element is set.</summary>
        public ElementClass currentstate
        {
            get => current;
            set
            {
                if (current == value) return;
                current = value;
                ElementRoll.Changed();
            }
        }
        ElementClass current;
        public ElementClass previousstate;
        public EntityScript entityScript;
        public float StateStartTime;   // pausable seconds

        public void ChangeState(ElementClass newState, bool refreshState)
        {
            if (newState == null || (!refreshState && newState == currentstate)) return;
            currentstate?.ExitState();
            previousstate = currentstate;
            currentstate = newState;
            if (entityScript)
            {
                entityScript.currentElement = newState.myElement;
                entityScript.CountInIce(newState is IceElement);
            }
            StateStartTime = PausableTime.PausableTimeElapsed;
            newState.StartState();
        }

        /// <summary>The source takes no part.</summary>
        public void ChangeState(ElementTypes element, bool refreshState, GameObject source) =>
            ChangeState(entityScript ? entityScript.GetElementState(element) : null, refreshState);

        public float GetTimeInCurrentState() => PausableTime.PausableTimeElapsed - StateStartTime;

        public void Update() => currentstate?.ExecuteState();
    }

    /// <summary>Base of the element states: how the element changes movement, shooting, hits, damage and activation.</summary>
    public class ElementClass
    {
        public readonly ElementTypes myElement;
        public ElementStateMachine elementSM;
        public Action enter, exit, execute;
        /// <summary>Entered as the entity's own element.</summary>
        public bool isElement;
        /// <summary>Put on the entity from outside (burning, frozen).</summary>
        public bool affectedByElement;
        /// <summary>The entity's drag applies in this state.</summary>
        public bool allowDrag = true;

        public ElementClass(ElementStateMachine machine, ElementTypes element)
        {
            elementSM = machine;
            myElement = element;
        }

        protected EntityScript Entity => elementSM.entityScript;

        public virtual void SetElementBools(bool becomeElement, bool affectedby)
        {
            isElement = becomeElement;
            affectedByElement = affectedby;
        }

        public virtual Vector2 AdjustVelocity(Vector2 currentMoveSpeed) => currentMoveSpeed;

        public virtual float AdjustShootTime(float shootTime) => shootTime;

        public virtual Vector2 AdjustHitVelocity(Vector2 hitVelocity) => hitVelocity;

        public virtual bool CheckCanDamage(DamageTypes damageType) => true;

        public virtual bool CheckCanActivate() => true;

        public virtual void UpdateMethods(Action enter, Action exit, Action execute)
        {
            if (enter != null) this.enter = enter;
            if (exit != null) this.exit = exit;
            if (execute != null) this.execute = execute;
        }

        public virtual void StartState() => enter?.Invoke();

        public virtual void ExitState() => exit?.Invoke();

        public virtual void ExecuteState() => execute?.Invoke();
    }

    /// <summary>No element: the entity's tint is white again.</summary>
    public class BaseElement : ElementClass
    {
        public BaseElement(ElementStateMachine machine) : base(machine, ElementTypes.Base) { }

        public override void StartState()
        {
            base.StartState();
            var e = Entity;
            var skeleton = e.mySkeleton ? e.mySkeleton.Skeleton : null;
            if (skeleton != null) skeleton.Color = Color.White;
            else if (e.spriteParent && e.spriteParent.GetComponentInChildren<SpriteRenderer>() is { } sprite) sprite.Color = Color.White;
        }
    }

    /// <summary>
    /// Frozen from outside, the entity stands still on the Default layer until it thaws; only crushing,
    /// heavy or (frozen) explosive damage reaches it, and breaks the ice. An entity of ice by design only
    /// slides and loses the lift of hits.
    /// </summary>
    public class IceElement : ElementClass
    {
        public IceElement(ElementStateMachine machine) : base(machine, ElementTypes.Ice) => allowDrag = false;

        public override Vector2 AdjustHitVelocity(Vector2 hitVelocity) => new(hitVelocity.X, 0f);

        public override bool CheckCanDamage(DamageTypes damageType)
        {
            bool breaks = (damageType & (DamageTypes.Crush | DamageTypes.HeavyWeight)) != 0 ||
                (affectedByElement && (damageType & DamageTypes.Explosive) != 0);
            if (!breaks) return false;
            Entity.ChangeElementalState(ElementTypes.Base, false, true, true);
            return true;
        }

        public override bool CheckCanActivate() => !affectedByElement;

        public override void StartState()
        {
            var e = Entity;
            if (affectedByElement)
            {
                if (elementSM.previousstate is FireElement) e.CancelFireAndIce();
                else Freeze(e);
            }
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            if (!affectedByElement) return;
            var e = Entity;
            // Started again on every step of the thaw; each one ends in the base element.
            if (e.thawTimer > 0f && elementSM.GetTimeInCurrentState() >= e.thawTimer) e.StartCoroutine(e.UnfreezeAndExit());
            else if (e.myMS) e.myMS.Enabled = false;
        }

        public override void ExitState()
        {
            base.ExitState();
            var e = Entity;
            e.SetAnimatorSpeed(1f);
            if (e.myMS) e.myMS.Enabled = true;
            e.GameObject.Layer = e.originalLayer;
        }

        void Freeze(EntityScript e)
        {
            SetActiveIfSet(e.OnFrozenParticles, true);
            SetActiveIfSet(e.OnUnfreezeParticles, false);
            e.SetAnimatorSpeed(0f);
            e.myVelocity = Vector2.Zero;
            if (e.myMS) e.myMS.Enabled = false;
            e.GameObject.Layer = Layers.DefaultNumber;
            if (e.CompareTag(Tags.Player)) e.SetStun(null, DamageTypes.Freeze, true, e.thawTimer);
        }
    }

    public class WindElement : ElementClass
    {
        public WindElement(ElementStateMachine machine) : base(machine, ElementTypes.Wind) { }
    }

    /// <summary>Burning: faster walking and shooting; catching fire while frozen only melts the ice.</summary>
    public class FireElement : ElementClass
    {
        public FireElement(ElementStateMachine machine) : base(machine, ElementTypes.Fire) { }

        public override Vector2 AdjustVelocity(Vector2 currentMoveSpeed) => currentMoveSpeed * Entity.fireSpeedUp;

        public override float AdjustShootTime(float shootTime) => shootTime * (2f - Entity.fireShootSpeedUp);

        public override void StartState()
        {
            if (affectedByElement && elementSM.previousstate is IceElement) Entity.CancelFireAndIce();
            base.StartState();
        }
    }

    /// <summary>The first element state standing for the element; none when there is none.</summary>
    public ElementClass GetElementState(ElementTypes element)
    {
        if (allElements == null) return null;
        foreach (var state in allElements)
            if (state.myElement == element) return state;
        return null;
    }

    /// <summary>
    /// Puts the entity into an element, entered or (without changeState) swapped in silently. The fire
    /// effect shows while the entity ends up burning: fire meeting ice leaves it in the base element.
    /// </summary>
    public void ChangeElementalState(ElementTypes newType, bool affectedBy, bool isElement, bool changeState)
    {
        var state = GetElementState(newType);
        if (state == null) return;
        state.SetElementBools(isElement, affectedBy);
        if (!changeState)
        {
            elementSM.currentstate = state;
            CountInIce(state is IceElement);
            return;
        }
        elementSM.ChangeState(state, false);
        if (!onFireParticles) return;
        bool burning = elementSM.currentstate?.myElement == ElementTypes.Fire;
        if (burning) onFireParticles.SetActive(true);
        else if (onFireParticles.ActiveSelf) onFireParticles.SetActive(false);
    }

    /// <summary>The thaw: the frozen effect gives way to the thawing one, and a second later the ice is gone.</summary>
    public IEnumerator UnfreezeAndExit()
    {
        SetActiveIfSet(OnFrozenParticles, false);
        SetActiveIfSet(OnUnfreezeParticles, true);
        yield return new PausableYield(ThawTime);
        ChangeElementalState(ElementTypes.Base, false, true, true);
    }

    /// <summary>For scene events: starts the thaw.</summary>
    public void UnfreezeMe() => StartCoroutine(UnfreezeAndExit());

    public IEnumerator CheckFireSpread()
    {
        yield return new PausableYield(timeToSpread);
        ProcessElementPassing(true);
    }

    /// <summary>Fire and ice cancel: the base element, and a stun for an entity that runs the machine.</summary>
    void CancelFireAndIce()
    {
        ChangeElementalState(ElementTypes.Base, false, true, true);
        stateMachine.ChangeState(typeof(Stun), false);
    }

    void CountInIce(bool inIce)
    {
        if (inIce == countedInIce) return;
        countedInIce = inIce;
        entitiesInIce += inIce ? 1 : -1;
    }

    protected ElementTypes CurrentElementType => elementSM.currentstate?.myElement ?? currentElement;

    /// <summary>Casts the element rays of the four sides into the entity's own list: up, left, down, right.</summary>
    void CollectElementHits()
    {
        elementHits.Clear();
        CollectElementSide(Facing.up, 0f);
        CollectElementSide(Facing.left, 0f);
        CollectElementSide(Facing.down, ElementDownRayStart);
        CollectElementSide(Facing.right, 0f);
    }

    /// <summary>
    /// Whether an element may pass between this entity and one the four element fans can reach: one box
    /// query over all of them finds every entity they could touch, so a burning walker alone in the open,
    /// or among walkers of its own element, casts none of their rays (passing between equal elements does
    /// nothing). While every entity of another element (or none yet) is far from the box, or out of the
    /// world, not even the box is asked: a crowd all burning alike passes nothing.
    /// </summary>
    bool ElementMayPassWithinReach()
    {
        var bounds = myCollider.Bounds;
        var c = bounds.Center;
        float w = bounds.Size.X, h = bounds.Size.Y, reach = elementRayLength + RayBoxPadding;
        // The side fans start 0.04 and 0.06 out from the collider, the up fan 0.05 above it, the down fan lower still.
        var min = new Vector2(c.X - w * 0.5f - 0.05f - reach, c.Y - h / 1.99f - ElementDownRayStart - reach);
        var max = new Vector2(c.X + w * 0.5f + 0.06f + reach, c.Y + h * 0.5f + 0.05f + reach);
        if (ReuseStepProbes && ElementRoll.NoOtherElementNear(this, min - new Vector2(OtherElementMargin), max + new Vector2(OtherElementMargin), elementPassingMask))
            return false;
        int count = Physics2D.OverlapBoxNonAlloc((min + max) * 0.5f, max - min, 0f, rayBoxHits, elementPassingMask);
        if (count == rayBoxHits.Length) return true;
        var mine = CurrentElementType;
        for (int i = 0; i < count; i++)
        {
            if (myColliders.Contains(rayBoxHits[i])) continue;
            var other = ContactEntityOf(rayBoxHits[i]);
            // One without an element state yet gets it from the passing, so it counts as different.
            if (other && (other.elementSM.currentstate == null || other.CurrentElementType != mine)) return true;
        }
        return false;
    }

    const float OtherElementMargin = 0.1f;   // world units around the fans' box an entity of another element must keep off

    /// <summary>
    /// The live entities of a world by element state. Every entity enlists as it is made; the roll is
    /// sorted again after any element state changed or an entity came or went. The roll itself holds them
    /// weakly, the sorted lists only until the next sort after they went (a finished level must not stay
    /// reachable through it).
    /// </summary>
    internal sealed class ElementRoll : IWorldSystem
    {
        const int Buckets = 6;          // no state yet, the four elements, any other value
        const int OthersChecked = 32;   // entities of other elements looked at, at most, before the box is asked
        static int version;
        readonly List<WeakReference<EntityScript>> all = new();
        readonly List<EntityScript>[] buckets = new List<EntityScript>[Buckets];
        int sortedVersion = -1;

        public ElementRoll()
        {
            for (int i = 0; i < Buckets; i++) buckets[i] = new List<EntityScript>();
        }

        static World lastWorld;
        static ElementRoll lastRoll;

        static ElementRoll Current
        {
            get
            {
                var world = World.Current;
                if (!ReferenceEquals(world, lastWorld)) (lastWorld, lastRoll) = (world, world.GetSystem<ElementRoll>());
                return lastRoll;
            }
        }

        internal static void Changed() => version = version == int.MaxValue ? 0 : version + 1;

        internal static void Enlist(EntityScript entity)
        {
            Current.all.Add(new WeakReference<EntityScript>(entity));
            Changed();
        }

        static int BucketOf(ElementClass state) =>
            state == null ? 0 : state.myElement is >= ElementTypes.Base and <= ElementTypes.Wind ? 1 + (int)state.myElement : Buckets - 1;

        void Sort()
        {
            foreach (var bucket in buckets) bucket.Clear();
            for (int i = all.Count - 1; i >= 0; i--)
            {
                if (!all[i].TryGetTarget(out var e) || e.IsDestroyed)
                {
                    all[i] = all[^1];
                    all.RemoveAt(all.Count - 1);
                    continue;
                }
                buckets[BucketOf(e.elementSM.currentstate)].Add(e);
            }
            sortedVersion = version;
        }

        /// <summary>
        /// True when no entity of another element than the asker's, or of none yet, could stand for a
        /// collider on the mask touching the box: none such has a collider there, or a collider reference.
        /// False as well when that takes longer to tell than asking the box.
        /// </summary>
        internal static bool NoOtherElementNear(EntityScript asker, Vector2 min, Vector2 max, int mask)
        {
            var roll = Current;
            if (roll.sortedVersion != version) roll.Sort();
            int mine = BucketOf(asker.elementSM.currentstate);
            if (mine == 0 || mine == Buckets - 1) return false;
            var buckets = roll.buckets;
            int others = 0;
            for (int b = 0; b < Buckets; b++)
                if (b != mine) others += buckets[b].Count;
            if (others > OthersChecked) return false;
            bool anyReference = FewComponents<ColliderReferenceScript>.AnyLive;
            int inPlay = 0;
            for (int b = 0; b < Buckets; b++)
            {
                if (b == mine) continue;
                var bucket = buckets[b];
                for (int i = 0; i < bucket.Count; i++)
                {
                    var other = bucket[i];
                    // A destroyed entity is found by no look-up.
                    if (other.IsDestroyed) continue;
                    if (anyReference && FewComponents<ColliderReferenceScript>.Any(static (reference, e) => ReferenceEquals(reference._entityScript, e), other)) return false;
                    var go = other.GameObject;
                    // The colliders of an object out of play are out of the world.
                    if (!go.ActiveInHierarchy) continue;
                    if (++inPlay > InPlayChecked || AnyColliderNear(go, min, max, mask)) return false;
                }
            }
            return true;
        }

        const int InPlayChecked = 2;   // entities in play of other elements whose colliders are looked at, at most
        readonly List<Collider2D> colliders = new();

        static bool AnyColliderNear(GameObject go, Vector2 min, Vector2 max, int mask)
        {
            var colliders = Current.colliders;
            go.GetComponents(colliders);
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                // A switched-off collider is out of the world too (and its bounds would be rebuilt on every read).
                if (!c.Enabled || (mask & (1 << c.GameObject.Layer)) == 0) continue;
                var b = c.Bounds;
                if (b.Min.X <= max.X && b.Max.X >= min.X && b.Min.Y <= max.Y && b.Max.Y >= min.Y) return true;
            }
            return false;
        }
    }

    void CollectElementSide(Facing side, float downYAdjust)
    {
        RaycastSide(Vector2.Zero, side, 0f, SideDetectionRayCount, elementRayLength, elementPassingMask, elementSideHits, downYAdjust);
        elementHits.AddRange(elementSideHits);
    }

    /// <summary>The fire passing of one step between the entity and an entity its rays reached.</summary>
    void PassFire(EntityScript touched)
    {
        if (touched.elementSM.currentstate == null) touched.elementSM.ChangeState(touched.GetElementState(ElementTypes.Base), false);
        var mine = CurrentElementType;
        var theirs = touched.CurrentElementType;
        if (theirs == mine) return;
        if (mine == ElementTypes.Fire) touched.HandleElement(ElementTypes.Fire, this);
        if (theirs == ElementTypes.Fire) HandleElement(ElementTypes.Fire, touched);
    }

    /// <summary>The ground under the entity decides whether it slides: ice under a non-icy entity, or the other way round.</summary>
    bool SlidesOnGround()
    {
        RaycastSide(Vector2.Zero, Facing.down, 0f, SideDetectionRayCount, IceSlideRayLength, collisionLayers, elementSideHits, 0f);
        bool icy = CurrentElementType == ElementTypes.Ice;
        foreach (var hit in elementSideHits)
        {
            var c = hit.Collider;
            if (!c) continue;
            var ground = c.GetComponent<EntityScript>();
            if (ground)
            {
                if (icy != (ground.CurrentElementType == ElementTypes.Ice)) return true;
            }
            else if (icy && c.GetComponent<Tilemap>()) return true;
        }
        return false;
    }
}
