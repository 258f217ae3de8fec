/*
 * Assembles a villager as a tree of game objects in code and returns its VillageNPC with the
 * references filled in. Build makes the root, has Body, IconCanvas and Bubble each hang their part
 * under it, then copies what they return into the npc's fields before the root is switched on.
 * Both canvases come from WorldCanvas, which fixes their scale, pivot and sorting. The two
 * animator controllers are made on first use and then shared by the villagers built here. Their
 * clips find objects by name and position in the tree, so the tree and the controllers must change
 * together. VillagerFacingPicture then reads the body's animator at run time to mirror the
 * picture.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;

namespace Vantor.Village
{
    /// <summary>
    /// Builds a villager by name: its painted body with animator and shadow, collider, role icons,
    /// selection arrow, button prompt and speech bubble. The tree is built inactive and switched on at
    /// the end, so the components wake with their parts in place.
    /// </summary>
    public static class VillagerBuilder
    {
        public const float PixelsPerUnit = 64f;            // body picture pixels per world unit
        /// <summary>
        /// Applied as the canvas's local scale, so sizes below it are in canvas units: 700 by 400
        /// becomes 5.6 by 3.2 world units.
        /// </summary>
        public const float CanvasUnit = 0.008f;            // world units per canvas unit on the villager's canvases
        public const float BubbleHeight = 2.1f;            // world units from the feet to the bubble's bottom
        /// <summary>
        /// Each serves both as the end of its clip's curves and as the time of its completion
        /// event, so changing one moves the two together.
        /// </summary>
        public const float OpenSeconds = 0.2f, CloseSeconds = 0.15f;
        public const float WalkBobSeconds = 0.3f;
        const float TailOverlap = 6f;                      // canvas units the tail reaches over the box's bottom edge
        static readonly Vector2 BodyCollider = new(0.8f, 1.2f);   // world units

        /// <summary>
        /// One instance of each serves the villagers built here, so a state or parameter changed at
        /// run time would reach them all; per-villager values belong on the Animator.
        /// </summary>
        static AnimatorController villagerController, bubbleController;

        /// <summary>The floats "XDir" and "YDir", the bool "Walking" (a bob) and one bool per villager animation.</summary>
        public static AnimatorController VillagerController => villagerController ??= BuildVillagerController();

        /// <summary>"Open" grows the bubble in and ends with OpenComplete; "Close" fades it and ends with CloseComplete.</summary>
        public static AnimatorController BubbleController => bubbleController ??= BuildBubbleController();

        /// <summary>
        /// Each call makes a new tree, even for a name already built. A null parent leaves the
        /// villager at the top level, and a null material keeps the renderer's own.
        /// </summary>
        public static VillageNPC Build(NPCName name, Transform parent = null, Material material = null)
        {
            var root = new GameObject(name.ToString()) { Layer = Layers.NPCNumber };
            root.SetActive(false);
            if (parent != null) root.Transform.SetParent(parent, false);
            var collider = root.AddComponent<BoxCollider2D>();
            collider.Size = BodyCollider;
            // Raises the box by half its height (0.6), so it spans 0 to 1.2 above the root and the
            // root's origin stays at the feet.
            collider.Offset = new Vector2(0f, BodyCollider.Y / 2f);
            root.AddComponent<ChatboxReceiver>();

            var (body, renderer) = Body(root.Transform, name, material);
            var icons = IconCanvas(root.Transform);
            var bubble = Bubble(root.Transform);

            var npc = root.AddComponent<VillageNPC>();
            npc.Name = name;
            npc.animator = body;
            npc.spriteRenderer = renderer;
            npc.chatBox = bubble;
            npc.IconParent = icons.RectTransform;
            // This and the next field point at the same panel, once as object and once as image.
            // The panel was given no sprite, so the npc also receives the candidate icons below.
            npc.progressionIndicatorGO = icons.RoleIcon.GameObject;
            npc.indicatorImage = icons.RoleIcon;
            npc.arrowTransfom = icons.Arrow;
            npc.controllerButtonPrompt = icons.Prompt;
            npc.ChallengeUnplayedIcon = VillagePictures.ChallengeUnplayedIcon;
            npc.ChallengePlayedIcon = VillagePictures.ChallengePlayedIcon;
            npc.ChallengeBeatenIcon = VillagePictures.ChallengeBeatenIcon;
            npc.StoryQuestIcon = VillagePictures.StoryQuestIcon;
            npc.ShopIcon = VillagePictures.ShopIcon;
            npc.DrawIcon = VillagePictures.DrawIcon;
            root.SetActive(true);
            return npc;
        }

        /// <summary>
        /// The picture and animator sit on a child so that the walk bob, which scales the
        /// animator's own object, leaves the root's collider and canvases alone.
        /// </summary>
        static (Animator animator, SpriteRenderer renderer) Body(Transform parent, NPCName name, Material material)
        {
            var bodyObject = new GameObject("Body");
            bodyObject.Transform.SetParent(parent, false);
            var renderer = bodyObject.AddComponent<SpriteRenderer>();
            renderer.Sprite = VillagePictures.Villager(name);
            if (material != null) renderer.Material = material;
            var animator = bodyObject.AddComponent<Animator>();
            animator.Controller = VillagerController;
            bodyObject.AddComponent<VillagerFacingPicture>();

            var shadowObject = new GameObject("Shadow");
            // As a child of the body the shadow scales with the walk bob, but the mirroring
            // touches only the body's renderer.
            shadowObject.Transform.SetParent(bodyObject.Transform, false);
            var shadow = shadowObject.AddComponent<SpriteRenderer>();
            shadow.Sprite = VillagePictures.Shadow;
            // Below the body, whose sorting order is left at its default.
            shadow.SortingOrder = -1;
            shadowObject.AddComponent<VillageNPCShadow>();
            return (animator, renderer);
        }

        sealed record Icons(RectTransform RectTransform, Image RoleIcon, RectTransform Arrow, GameObject Prompt);

        /// <summary>A world canvas above the head (the villager places it by its picture's height) with the role icon, arrow and prompt.</summary>
        static Icons IconCanvas(Transform parent)
        {
            var rect = WorldCanvas("Icons", parent, new Vector2(120, 240));
            var role = MenuSystem.MenuLayout.Panel("Role Icon", rect.Transform, new Vector2(0, 0), new Vector2(80, 80), Color.White);
            role.RaycastTarget = false;
            var arrow = MenuSystem.MenuLayout.Panel("Arrow", rect.Transform, new Vector2(0, 80), new Vector2(48, 40), Color.White);
            arrow.Sprite = VillagePictures.SelectionArrow;
            // The arrow and prompt start hidden, while the role icon's object stays active.
            arrow.GameObject.SetActive(false);
            var prompt = MenuSystem.MenuLayout.Panel("Button Prompt", rect.Transform, new Vector2(70, 80), new Vector2(48, 48), Color.White);
            prompt.Sprite = VillagePictures.ButtonPrompt;
            prompt.GameObject.SetActive(false);
            return new Icons(rect, role, arrow.RectTransform, prompt.GameObject);
        }

        /// <summary>A speech bubble: box with its text, name plate and continue arrow, opened and closed by its animator.</summary>
        public static VillageChatBox Bubble(Transform parent)
        {
            var rect = WorldCanvas("Chat Box", parent, new Vector2(700, 400));
            // Built asleep: the bubble wakes with its text in place.
            rect.GameObject.SetActive(false);
            rect.AnchoredPosition = new Vector2(0f, BubbleHeight);
            rect.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;     // closed until its open animation runs
            // The open clip finds this object by the name "Bubble", so renaming it would stop the
            // growth. The bottom-centre pivot makes it grow upward from the tail.
            var scaled = MenuSystem.MenuLayout.Rect("Bubble", rect.Transform, Vector2.Zero, new Vector2(700, 400));
            scaled.Pivot = new Vector2(0.5f, 0f);

            // The tail stays over the character wherever the box sits; it is drawn over the box's edge.
            var box = MenuSystem.MenuLayout.Panel("Box", scaled.Transform, Vector2.Zero, new Vector2(160, 100), Color.White);
            var tail = MenuSystem.MenuLayout.Panel("Tail", scaled.Transform, new Vector2(0f, TailOverlap), new Vector2(40, 36), Color.White);
            tail.Sprite = VillagePictures.BubbleTail;
            tail.RaycastTarget = false;
            tail.RectTransform.AnchorMin = tail.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
            // With the pivot on its top edge at y = 6, the 36-unit tail runs from 6 above the
            // box's bottom to 30 below it.
            tail.RectTransform.Pivot = new Vector2(0.5f, 1f);
            box.Sprite = VillagePictures.BubbleBox;
            // Sliced drawing keeps the borders unstretched, so the picture holds at sizes other
            // than the starting 160 by 100.
            box.Type = ImageType.Sliced;
            box.RaycastTarget = false;
            var boxRect = box.RectTransform;
            boxRect.AnchorMin = boxRect.AnchorMax = new Vector2(0.5f, 0f);
            boxRect.Pivot = new Vector2(0.5f, 0f);

            var text = MenuSystem.MenuLayout.Label("Text", boxRect.Transform, Vector2.Zero, new Vector2(50, 40), 34f, TextAlignment.TopLeft);
            text.WordWrapping = true;
            text.RaycastTarget = false;

            var plate = MenuSystem.MenuLayout.Panel("Name Plate", boxRect.Transform, new Vector2(0f, 6f), new Vector2(100, 36), new Color(0.35f, 0.45f, 0.7f));
            plate.RaycastTarget = false;
            var plateRect = plate.RectTransform;
            plateRect.AnchorMin = plateRect.AnchorMax = new Vector2(0.5f, 1f);
            // The pivot is the plate's left middle, so its left edge stays at the box's centre and
            // a wider name extends to the right. At y = 6 the 36-unit plate covers 12 units of the
            // box and rises 24 above it.
            plateRect.Pivot = new Vector2(0f, 0.5f);
            var name = MenuSystem.MenuLayout.Label("Name", plateRect.Transform, Vector2.Zero, Vector2.Zero, 26f);
            MenuSystem.MenuLayout.Stretch(name.RectTransform);
            name.Color = Color.White;
            name.RaycastTarget = false;

            var arrow = MenuSystem.MenuLayout.Panel("Continue Arrow", boxRect.Transform, new Vector2(-28f, 18f), new Vector2(28, 22), Color.White);
            arrow.Sprite = VillagePictures.ContinueArrow;
            arrow.RaycastTarget = false;
            var arrowRect = arrow.RectTransform;
            // Anchored to the bottom right corner, so the offset of -28, 18 keeps following that
            // corner when the box is resized.
            arrowRect.AnchorMin = arrowRect.AnchorMax = new Vector2(1f, 0f);

            // Must share an object with the CanvasGroup and VillageChatBox: the fade curves use
            // the empty path, meaning the animator's own object, and clip events call methods on
            // that object's components.
            var animator = rect.GameObject.AddComponent<Animator>();
            animator.Controller = BubbleController;
            var bubble = rect.GameObject.AddComponent<VillageChatBox>();
            bubble.animator = animator;
            bubble.chatBoxRT = boxRect;
            bubble.chatText = text;
            bubble.namePlateParentRT = plateRect;
            bubble.nameplateText = name;
            bubble.progressArrowRT = arrowRect;
            // Under the inactive root from Build this only sets the bubble's own flag, and it
            // wakes with the root. Under an active parent it wakes here, after its fields are set.
            rect.GameObject.SetActive(true);
            return bubble;
        }

        /// <summary>
        /// Size is in canvas units, but the position is in the parent's units, because the scale
        /// sits on the canvas itself. That is why BubbleHeight can be assigned unscaled. The pivot
        /// makes the position the bottom centre, and sorting order 5 draws the canvas over the
        /// body.
        /// </summary>
        internal static RectTransform WorldCanvas(string name, Transform parent, Vector2 size)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            var rect = go.AddComponent<RectTransform>();
            var canvas = go.AddComponent<Canvas>();
            canvas.RenderMode = RenderMode.WorldSpace;
            canvas.SortingOrder = 5;
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.SizeDelta = size;
            rect.AnchoredPosition = Vector2.Zero;
            go.Transform.LocalScale = new Vector3(CanvasUnit, CanvasUnit, 1f);
            return rect;
        }

        static AnimatorController BuildVillagerController()
        {
            var c = new AnimatorController("Villager");
            c.AddParameter("XDir", AnimatorControllerParameterType.Float);
            c.AddParameter("YDir", AnimatorControllerParameterType.Float);
            // A new enum member gets its bool parameter here without further work, but only
            // Walking drives a transition; another animation needs its own state and transitions
            // below.
            foreach (var name in Enum.GetNames<NPCAnimationName>().Where(n => n != nameof(NPCAnimationName.None)))
                c.AddParameter(name, AnimatorControllerParameterType.Bool);
            var layer = c.BaseLayer;
            var idle = layer.AddState("Idle");
            // Height goes from 1 at 0 s to 0.93 at 0.15 s and back to 1 at 0.3 s. Ending on the
            // starting value lets the loop repeat without a jump.
            var bob = AnimationCurve.Linear(0, 1f, WalkBobSeconds / 2, 0.93f);
            bob.AddKey(WalkBobSeconds, 1f);
            var walk = layer.AddState("Walk", new AnimationClip("Walk", loop: true).SetCurve<Transform>("", "LocalScale.Y", bob));
            layer.DefaultState = idle;
            idle.AddTransition(walk).If(nameof(NPCAnimationName.Walking));
            walk.AddTransition(idle).IfNot(nameof(NPCAnimationName.Walking));
            return c;
        }

        static AnimatorController BuildBubbleController()
        {
            var c = new AnimatorController("Chat Box");
            c.AddParameter("Open", AnimatorControllerParameterType.Trigger);
            c.AddParameter("Close", AnimatorControllerParameterType.Trigger);
            var layer = c.BaseLayer;
            // Halfway, at 0.1 s, the bubble is at alpha 0.5 and scale 0.8. The event sits on the
            // last key, so OpenComplete arrives when the bubble is fully shown.
            var open = new AnimationClip("Open")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 0, OpenSeconds, 1))
                .SetCurve<Transform>("Bubble", "LocalScale.X", AnimationCurve.Linear(0, 0.6f, OpenSeconds, 1))
                .SetCurve<Transform>("Bubble", "LocalScale.Y", AnimationCurve.Linear(0, 0.6f, OpenSeconds, 1))
                .AddEvent(OpenSeconds, nameof(VillageChatBox.OpenComplete));
            // Only alpha is animated, so the bubble fades without shrinking.
            var close = new AnimationClip("Close")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), AnimationCurve.Linear(0, 1, CloseSeconds, 0))
                .AddEvent(CloseSeconds, nameof(VillageChatBox.CloseComplete));
            // However far the close got when its state ended, a closed bubble shows nothing.
            var closed = layer.AddState("Closed", new AnimationClip("Closed")
                .SetCurve<CanvasGroup>("", nameof(CanvasGroup.Alpha), AnimationCurve.Constant(0, CloseSeconds, 0)));
            var opening = layer.AddState("Opening", open);
            var opened = layer.AddState("Opened");
            var closing = layer.AddState("Closing", close);
            layer.DefaultState = closed;
            closed.AddTransition(opening).If("Open");
            // An Open during the fade turns back without passing through Closed, so the event at
            // the end of the close clip may not be reached.
            closing.AddTransition(opening).If("Open");
            opening.AddTransition(closing).If("Close");
            opened.AddTransition(closing).If("Close");
            // Exit time is a fraction of the clip, not seconds: 1 means the whole clip has played,
            // here 0.2 s. No trigger is needed for this step or for the one from closing to
            // closed.
            opening.AddTransition(opened).WithExitTime(1f);
            closing.AddTransition(closed).WithExitTime(1f);
            return c;
        }
    }

    /// <summary>The painted villager faces right: its picture mirrors while "XDir" points left.</summary>
    public class VillagerFacingPicture : Component
    {
        Animator _animator;
        SpriteRenderer _renderer;

        /// <summary>
        /// Looks only on its own object, so it belongs beside the body's renderer and animator, not
        /// on the root.
        /// </summary>
        protected override void Awake()
        {
            _animator = GetComponent<Animator>();
            _renderer = GetComponent<SpriteRenderer>();
        }

        /// <summary>
        /// Runs after the frame's Update calls, so an XDir written there shows in the same frame.
        /// Only values below zero mirror: -0.3 faces left, while 0 and 0.5 face right. If either
        /// component is missing the picture stays as it is.
        /// </summary>
        protected override void LateUpdate()
        {
            if (_animator != null && _renderer != null) _renderer.FlipX = _animator.GetFloat("XDir") < 0f;
        }
    }
}
