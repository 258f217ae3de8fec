/*
 * Guides the player to a target in the village and opens the drawing tool from a scene. The two
 * arrow components work alike: SetTarget stores the target and the main camera, Update returns
 * early until both are there, and both turn by the direction that
 * PlayerObjectiveTracker.ObjectiveDirection works out. One turns an arrow in the world and toggles
 * its holder; the other turns itself and moves a UI picture along the screen's edge.
 * OpenVillageCreationItem stands apart from them: it switches off village controls, HUD and clock,
 * and hands the menu a callback that switches them on again.
 */
using Engine.Graphics;
using System.Numerics;
using Engine;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.Village
{
    /// <summary>The arrow riding on the avatar that points to the village objective while it is near the screen's edge or beyond.</summary>
    public class PlayerObjectiveTracker : Component
    {
        public const float VISIBILITY_BUFFER = 200f;   // screen pixels from an edge inside which the arrow shows
        public const string PrefabPath = VillageManager.ObjectiveTrackerPath;

        public GameObject displayParent;
        public Transform arrowParent;
        Camera _MainCamera;
        bool _trackingObjective;
        Transform _targetTransform;
        /// <summary>
        /// Atan2 counts from the right, so the offset brings an upward picture into line: a target
        /// straight up gives 90 - 90 = 0 degrees, one to the right gives -90.
        /// </summary>
        public float _AngleOffset = -90f;              // degrees: the arrow picture points up

        public Transform Target => _targetTransform;
        public bool Tracking => _trackingObjective;

        protected override void Start()
        {
            if (displayParent != null) displayParent.SetActive(false);
        }

        public void SetTarget(Transform targetTransform)
        {
            _trackingObjective = true;
            _targetTransform = targetTransform;
            // The camera is taken once per call, so a later change of main camera is picked up
            // only by another SetTarget.
            _MainCamera = Camera.Main;
        }

        protected override void Update()
        {
            if (!_trackingObjective || _targetTransform == null || _MainCamera == null) return;
            var d = ObjectiveDirection(_targetTransform, _MainCamera);
            if (arrowParent != null) arrowParent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X) + _AngleOffset * MathF.PI / 180f);
            var p = _MainCamera.WorldToScreenPoint(_targetTransform.Position);
            // On a screen 1920 wide the arrow shows for X below 200 or from 1720 up. Points off
            // the screen pass the same tests, since a negative X is also below 200.
            bool nearEdge = p.X < VISIBILITY_BUFFER || p.X >= Screen.Width - VISIBILITY_BUFFER || p.Y >= Screen.Height - VISIBILITY_BUFFER || p.Y < VISIBILITY_BUFFER;
            if (displayParent != null) displayParent.SetActive(nearEdge);
        }

        /// <summary>
        /// The direction runs from the camera, not from the avatar, and ignores depth. A target
        /// exactly at the camera's X and Y gives zero, because normalizing a zero vector would
        /// yield NaN and spoil the rotation.
        /// </summary>
        internal static Vector2 ObjectiveDirection(Transform target, Camera camera)
        {
            var delta = target.Position - camera.Transform.Position;
            var flat = new Vector2(delta.X, delta.Y);
            return flat == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(flat);
        }

        /// <summary>The tracker's template: an arrow under a holder, hidden until the tracker shows it.</summary>
        public static void Register() => Resources.RegisterPrefab(PrefabPath, () =>
        {
            var root = new GameObject("PlayerObjectiveTracker");
            var display = new GameObject("Display");
            display.Transform.SetParent(root.Transform, false);
            var arrow = new GameObject("Arrow");
            arrow.Transform.SetParent(display.Transform, false);
            var head = new GameObject("Head");
            head.Transform.SetParent(arrow.Transform, false);
            // The head sits off the pivot, so turning the arrow swings it round the root in a
            // circle of radius 1.4.
            head.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
            var picture = head.AddComponent<Engine.Graphics.SpriteRenderer>();
            picture.Sprite = VillagePictures.ObjectiveArrow;
            picture.SortingOrder = 50;
            // The tracker sits on the root, outside the display it switches off, so hiding the
            // arrow does not deactivate the tracker's own object.
            var tracker = root.AddComponent<PlayerObjectiveTracker>();
            tracker.displayParent = display;
            tracker.arrowParent = arrow.Transform;
            display.SetActive(false);
            return root;
        });
    }

    /// <summary>A screen-edge arrow pointing to a target off screen; nothing sets its target, a scene may.</summary>
    public class ObjectiveTracker : Component
    {
        public const float offset = 30f;               // screen pixels the arrow keeps from an edge

        public Image _arrowImage;
        Camera _MainCamera;
        bool _trackingObjective;
        Transform _targetTransform;
        RectTransform _rectTransform;
        public Vector3 arrowPosition;
        public RectTransform parentRect;

        protected override void Start()
        {
            if (_arrowImage != null) _arrowImage.Enabled = false;
            _rectTransform = GetComponent<RectTransform>();
        }

        public void SetTarget(Transform targetTransform)
        {
            _trackingObjective = true;
            _targetTransform = targetTransform;
            _MainCamera = Camera.Main;
        }

        protected override void Update()
        {
            if (!_trackingObjective || _targetTransform == null || _MainCamera == null) return;
            var d = PlayerObjectiveTracker.ObjectiveDirection(_targetTransform, _MainCamera);
            // No offset is added here, so the unturned picture has to point right.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
            Place(_MainCamera.WorldToScreenPoint(_targetTransform.Position), Screen.Width, Screen.Height);
        }

        /// <summary>Hidden inside the screen's inner frame; outside, held at the edge (points between an edge and the frame keep their value).</summary>
        public void Place(Vector3 p, float width, float height)
        {
            bool inside = p.X >= offset && p.X < width - offset && p.Y >= offset && p.Y < height - offset;
            if (_arrowImage != null) _arrowImage.Enabled = !inside;
            if (inside) return;
            arrowPosition = p;
            // Each axis is held on its own: on a 1920 by 1080 screen the point (-50, 1200) becomes
            // (30, 1050).
            if (p.X < 0f) arrowPosition.X = offset;
            else if (p.X >= width) arrowPosition.X = width - offset;
            if (p.Y < 0f) arrowPosition.Y = offset;
            else if (p.Y >= height) arrowPosition.Y = height - offset;
            // The screen point has to be turned into the parent's local space before it can serve
            // as an anchored position; if that fails, the picture stays where it was.
            if (parentRect != null && _rectTransform != null
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRect, new Vector2(arrowPosition.X, arrowPosition.Y), out var local))
                _rectTransform.AnchoredPosition = local;
        }
    }

    /// <summary>A scene hook that opens the drawing tool on one drawable item and gives the village back after.</summary>
    public class OpenVillageCreationItem : Component
    {
        public string CreationItemID;

        public void OnOpenCreationItem()
        {
            var item = CreationTool.CreationToolManager.Instance?.GetCreationItemWithId(CreationItemID);
            // A missing tool manager ends here too, and before anything is switched off, so the
            // village keeps running.
            if (item == null)
            {
                Log.Error("No creation item loaded");
                return;
            }
            VillageUI.Instance?.SetControls(false);
            VillageUI.Instance?.SetHUDActive(false);
            DayNightManager.Instance?.SetAllowTimeUpdate(false);
            MenuManager.Instance?.OpenCreationTool(item, null, () =>
            {
                // The instances are looked up again when the callback runs, not kept from the time
                // of opening.
                VillageUI.Instance?.SetHUDActive(true);
                VillageUI.Instance?.SetControls(true);
                DayNightManager.Instance?.SetAllowTimeUpdate(true);
            });
        }
    }
}
