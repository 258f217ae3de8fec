using System.Collections;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Vantor.Level;
using Vantor.Managers;

namespace Vantor.Mechanics
{
    /// <summary>
    /// Base of every toy, anything that can stand in a level and be placed in build mode: its catalogue
    /// id, the placement indicator, the level box of its section, the play/build switch and the drag hooks.
    /// </summary>
    public abstract class IMechanic : Component
    {
        /// <summary>The toy id (the catalogue row's Mechanic_Id) of a template or placed toy.</summary>
        public string MechanicID;
        public bool IsDebug;
        public Animator myAnimator;
        /// <summary>The toy is live in play mode; the base physics step does nothing while it is false.</summary>
        public bool objectIsActive;
        public MechanicInteraction _MechanicInteraction;
        public MechanicOverlap _MechanicOverlap;
        /// <summary>The toy rides on an enemy in play mode.</summary>
        public bool PlacedOnEnemy { get; set; }
        public Transform placedEnemy { get; set; }
        /// <summary>Parent to return to when build mode resumes.</summary>
        public Transform prevParent { get; set; }
        /// <summary>Build mode may not pick the toy up.</summary>
        public bool MoveLocked;
        /// <summary>Drawn under the toy while it is dragged; its first child carries a second picture shown with it.</summary>
        public SpriteRenderer MechanicIsValidView;
        public Color badColor = new(1f, 0f, 0f, 1f);
        public Color goodColor = new(0f, 1f, 0f, 1f);
        /// <summary>The last placement check made while dragging found the place invalid; build mode reads it on drop.</summary>
        public bool InvalidPostion { get; set; }
        /// <summary>The level box of the toy's section, world units.</summary>
        public float maxY, maxX, minX, minY;
        /// <summary>Placed by the level designer: build mode may not pick it up, level triggers reset it.</summary>
        public bool PlacedByDesigner;

        /// <summary>The level controller of the level being played, or none outside a level.</summary>
        protected static LevelManager CurrentLevelManager
        {
            get
            {
                var manager = GameManager.Instance?.CurrentLevelManager;
                return manager ? manager : null;
            }
        }

        protected override void Start()
        {
            var bus = EventManager.Instance;
            if (bus != null)
            {
                bus.Register<PlayModeStartEvent>(StartPlayMode);
                bus.Register<BuildModeStartEvent>(StartBuildMode);
            }
            ResetMechanic();
            SetLevelBox(CurrentLevelManager?.CurrentLevelSection);
        }

        protected override void Awake()
        {
            if (!_MechanicInteraction) _MechanicInteraction = GetComponentInChildren<MechanicInteraction>(true);
            if (!_MechanicOverlap) _MechanicOverlap = GetComponentInChildren<MechanicOverlap>(true);
        }

        protected override void FixedUpdate()
        {
            if (!objectIsActive) return;
            if (_MechanicOverlap) _MechanicOverlap.CastCollider();
            // The lower bounds are the world axes on purpose: sections start at the origin.
            var p = Transform.Position;
            if (p.Y < 0 || p.Y > maxY || p.X < 0 || p.X > maxX) OutOfBounds();
        }

        protected override void OnDestroy()
        {
            var bus = EventManager.Instance;
            if (bus == null) return;
            bus.Unregister<PlayModeStartEvent>(StartPlayMode);
            bus.Unregister<BuildModeStartEvent>(StartBuildMode);
        }

        /// <summary>Build mode calls this every frame while the player drags the toy.</summary>
        public virtual void BeingDragged()
        {
            if (CheckIfPlacementValid())
            {
                InvalidPostion = false;
                EnablValidMechPlacement();
            }
            else
            {
                InvalidPostion = true;
                EnableNonValidMechPlacement();
            }
        }

        public virtual void ReleaseDrag() { }

        public virtual void OutOfBounds() { }

        public virtual void StartPlayMode(Event e)
        {
            ActivateMechanic();
            if (PlacedOnEnemy && placedEnemy)
            {
                prevParent = Transform.Parent;
                Transform.SetParent(placedEnemy);
            }
            if (_MechanicInteraction) _MechanicInteraction.SupressTaps = false;
        }

        public virtual void StartBuildMode(Event e)
        {
            if (PlacedOnEnemy) Transform.SetParent(prevParent);
            ResetMechanic();
        }

        public virtual void ActivateMechanic()
        {
            objectIsActive = true;
            var neighbour = GetComponent<CheckNeighbor>();
            if (neighbour) neighbour.ToggleCollidersToIgnore(true);
        }

        public virtual void ResetMechanic()
        {
            placedEnemy = null;
            objectIsActive = false;
        }

        /// <summary>Every active placement rule on the toy and its children agrees, asked in order until one refuses.</summary>
        public virtual bool CheckIfPlacementValid()
        {
            foreach (var check in GetComponentsInChildren<MechanicCheck>())
                if (check.IsActiveAndEnabled && !check.MechanicIsValid()) return false;
            return true;
        }

        public virtual void EnableNonValidMechPlacement()
        {
            if (!ShowIndicator(badColor)) return;
            placedEnemy = null;
            PlacedOnEnemy = false;
        }

        public virtual void EnablValidMechPlacement() => ShowIndicator(goodColor);

        public virtual void DisableValidInValIndicator()
        {
            if (!MechanicIsValidView) return;
            SetIndicatorShown(false);
        }

        public virtual void DisableValidInValIndicatorLate() => StartCoroutine(WaitOneFrame(DisableValidInValIndicator));

        public IEnumerator WaitOneFrame(Action toDo)
        {
            yield return new WaitForEndOfFrame();
            toDo();
        }

        /// <summary>Sets the level box from a section's rectangle; no section leaves it as it is.</summary>
        protected void SetLevelBox(LevelSection section)
        {
            if (!section) return;
            var p = section.Transform.Position;
            var size = section.LevelSize;
            maxY = p.Y + size.Y;
            maxX = p.X + size.X;
            minX = p.X;
            minY = p.Y;
        }

        bool ShowIndicator(Color color)
        {
            if (!MechanicIsValidView) return false;
            SetIndicatorShown(true);
            MechanicIsValidView.Color = color;
            return true;
        }

        /// <summary>Shows or hides the indicator and the picture on its first child.</summary>
        protected void SetIndicatorShown(bool shown)
        {
            if (!MechanicIsValidView) return;
            MechanicIsValidView.Enabled = shown;
            var view = MechanicIsValidView.Transform;
            if (view.ChildCount == 0) return;
            var second = view.GetChild(0).GetComponent<SpriteRenderer>();
            if (second) second.Enabled = shown;
        }
    }

    /// <summary>Base of every placement rule; the rule keeps its last answer.</summary>
    public abstract class MechanicCheck : Component
    {
        public bool IsThisValid;

        public abstract bool MechanicIsValid();
    }
}
