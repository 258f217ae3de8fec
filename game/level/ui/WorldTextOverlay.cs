using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The one screen canvas on which the level's texts that belong to world points are drawn (a marker's
    /// chain length, score numbers): canvases are drawn in screen space, so every label is placed from its
    /// world point through the main camera once a frame, after everything has moved.
    /// </summary>
    public class WorldTextOverlay : Component
    {
        public const string ObjectName = "World Text Overlay";
        public const int SortingOrder = 10;             // over the level, under the level's screens (20)

        struct Anchored
        {
            public RectTransform Label;
            public Transform Target;
            public Vector3 Offset;                       // world units from the target
        }

        static WorldTextOverlay current;
        readonly List<Anchored> labels = new();
        Canvas canvas;
        Camera camera;

        /// <summary>The scene's overlay, made the first time a label is asked for.</summary>
        public static WorldTextOverlay Current
        {
            get
            {
                if (current) return current;
                current = FindObjectOfType<WorldTextOverlay>();
                if (current) return current;
                var go = new GameObject(ObjectName);
                go.AddComponent<RectTransform>();
                go.AddComponent<Canvas>().SortingOrder = SortingOrder;
                go.AddComponent<CanvasScaler>();
                current = go.AddComponent<WorldTextOverlay>();
                return current;
            }
        }

        protected override void Awake() => canvas = GetComponent<Canvas>();

        /// <summary>A centred label that stands at the target's position plus the offset; it goes when the target goes.</summary>
        public TextLabel AddLabel(string name, Transform target, Vector3 offset, Vector2 size, float fontSize)
        {
            var label = MenuLayout.Label(name, Transform, Vector2.Zero, size, fontSize);
            labels.Add(new Anchored { Label = label.RectTransform, Target = target, Offset = offset });
            Place(labels[^1]);
            return label;
        }

        protected override void LateUpdate()
        {
            for (int i = labels.Count - 1; i >= 0; i--)
            {
                var a = labels[i];
                if (!a.Label || !a.Target)
                {
                    if (a.Label) Destroy(a.Label.GameObject);
                    labels.RemoveAt(i);
                    continue;
                }
                if (a.Label.GameObject.ActiveSelf) Place(a);
            }
        }

        void Place(Anchored a) => PlaceAt(a.Label, a.Target.Position + a.Offset);

        /// <summary>Puts a rect of the overlay where a world point shows through the main camera.</summary>
        public void PlaceAt(RectTransform rect, Vector3 world)
        {
            if (!camera || !camera.IsActiveAndEnabled) camera = Camera.Main;
            if (!camera) return;
            var screen = camera.WorldToScreenPoint(world);
            rect.Transform.Position = RectTransformUtility.ScreenPointToWorld(canvas, new Vector2(screen.X, screen.Y));
        }
    }
}
