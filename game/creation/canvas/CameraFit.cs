using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Tintara.Controllers;
using Tintara.Tools;
using Tintara.Utils;

namespace Tintara.Controllers
{
    /// <summary>Roll of the screen camera.</summary>
    public enum CameraOrientation { Horizontal = 0, Horizontal180 = 1, Vertical90 = 2, VerticalMinus90 = 3 }

    /// <summary>
    /// The drawing page's screen camera fitted to the canvas: set up from the canvas camera, its viewport
    /// inset into the page's layout, its zoom held between the canvas's limits, and an eased move back
    /// over the canvas after a camera gesture.
    /// </summary>
    [Serializable]
    public class CameraSizeHandler
    {
        static readonly Dictionary<CameraOrientation, float> rotationByOrientation = new()
        {
            [CameraOrientation.Horizontal] = 0f,
            [CameraOrientation.Horizontal180] = 180f,
            [CameraOrientation.Vertical90] = 90f,
            [CameraOrientation.VerticalMinus90] = -90f,
        };

        public CameraOrientation Orientation = CameraOrientation.Horizontal;
        public Color BackgroundColor = new(0.5f, 0.5f, 0.5f, 1f);
        public Rect ViewPortRect = new(0, 0, 1, 1);
        /// <summary>Pixel inset of the viewport from each side of the screen.</summary>
        public RectOffset ViewPortOffset;
        public Vector2 CanvasMargin = new(22, 22);   // world units the view may go past each canvas edge
        public CanvasController canvas;
        public bool enabled;
        public Camera camera;
        public Vector3 cameraMoveVector;
        public Vector3 startPosition;
        public float easeTime;                       // seconds since the move began
        public float MovementTime = 0.3f;            // seconds
        public TweenType MovementType = TweenType.EaseInQuad;

        public void Init(Camera camera, CanvasController canvas)
        {
            this.camera = camera;
            this.canvas = canvas;
            SetupCameraParameters();
        }

        public void ResetSize() => SetupCameraViewPort();

        bool Horizontal => Orientation is CameraOrientation.Horizontal or CameraOrientation.Horizontal180;

        public void SetupCameraParameters()
        {
            var canvasCamera = canvas.CanvasCameraController.Camera;
            int cullingMask = camera.CullingMask, layer = camera.GameObject.Layer;
            float depth = camera.Depth;   // the canvas camera draws first; this one must draw over the scene's
            camera.GameObject.Layer = 0;
            camera.CopyFrom(canvasCamera);
            camera.CullingMask = cullingMask;
            camera.Depth = depth;
            camera.Transform.Position = canvasCamera.Transform.Position;
            camera.TargetTexture = null;
            camera.ResetAspect();
            camera.Transform.Rotation = Rotation.Z(rotationByOrientation[Orientation]);
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = BackgroundColor;
            camera.GameObject.Layer = layer;
            SetupCameraViewPort();
        }

        public void SetupCameraViewPort()
        {
            float aspect = camera.Aspect;
            camera.OrthographicSize = Horizontal
                ? (aspect > 1f ? canvas.CanvasCameraController.Camera.OrthographicSize : canvas.Width / aspect / 2f)
                : canvas.Width / 2f;
            camera.Rect = ViewPortRect;
            // Pixel rects run from the top left here: the top inset moves the rect down.
            var r = camera.PixelRect;
            int left = (int)ViewPortOffset.Left, right = (int)ViewPortOffset.Right, top = (int)ViewPortOffset.Top, bottom = (int)ViewPortOffset.Bottom;
            camera.PixelRect = new Rect(r.X + left, r.Y + top, r.Width - (left + right), r.Height - (top + bottom));
        }

        /// <summary>The size, clamped between the canvas's zoom-in and zoom-out limits of the fitted canvas extent.</summary>
        public void SetCameraNewOrthoSize(float newSize)
        {
            float baseSize = Horizontal ? (camera.Aspect > 1f ? canvas.Height : canvas.Width / camera.Aspect) : canvas.Width;
            float half = baseSize / 2f;
            float max = half * (1f + canvas.CamMaxZoomOutPercent / 100f);
            float min = max / (canvas.CamMaxZoomInPercent / 100f);
            camera.OrthographicSize = Math.Clamp(newSize, min, max);
        }

        /// <summary>Starts an eased move that brings the view back over the canvas, margin allowed.</summary>
        public void CheckBounds()
        {
            var c = canvas.Transform.Position;
            float w = canvas.Width, h = canvas.Height, s = camera.OrthographicSize, a = camera.Aspect;
            var position = camera.Transform.Position;
            float x = s * a >= w / 2f ? c.X : ClampSorted(position.X, c.X - w / 2f - CanvasMargin.X + s * a, c.X + w / 2f + CanvasMargin.X - s * a);
            float y = s >= h / 2f ? c.Y : ClampSorted(position.Y, c.Y - h / 2f - CanvasMargin.Y + s, c.Y + h / 2f + CanvasMargin.Y - s);
            startPosition = position;
            cameraMoveVector = new Vector3(x, y, position.Z) - startPosition;
            easeTime = 0f;
            enabled = cameraMoveVector != Vector3.Zero;
        }

        static float ClampSorted(float value, float a, float b) => Math.Clamp(value, MathF.Min(a, b), MathF.Max(a, b));

        public void ForceDisableMove() => enabled = false;

        /// <summary>One frame of the recentring move; the screen camera controller runs it at the end of its frame.</summary>
        public void Update()
        {
            if (!enabled) return;
            if (easeTime > MovementTime)
            {
                enabled = false;
                camera.Transform.Position = startPosition + cameraMoveVector;
            }
            else camera.Transform.Position = Tween.ChangeVector(easeTime, startPosition, cameraMoveVector, MovementTime, MovementType);
            easeTime += Time.DeltaTime;
        }
    }

    /// <summary>Keeps the camera on its object at half the screen's aspect.</summary>
    public class SplitScreenCameraAspectController : Component
    {
        public Camera cam;

        protected override void Start() => cam = GetComponent<Camera>();

        protected override void Update()
        {
            if (cam != null) cam.Aspect = Screen.Width * 0.5f / Screen.Height;
        }
    }
}

/// <summary>Fits the screen camera's viewport to a rectangle of the page's UI, once after each enable.</summary>
public class RectToCanvasPosition : Component
{
    public ScreenCameraController ScreenCameraController;
    RectTransform _rt;
    CanvasScaler _cs;
    public bool updateCanvas;

    readonly Vector3[] corners = new Vector3[4];

    protected override void Awake()
    {
        _rt = GetComponent<RectTransform>();
        _cs = GetComponentInParent<CanvasScaler>();
    }

    protected override void OnEnable() => updateCanvas = true;

    protected override void Update()
    {
        if (!updateCanvas || ScreenCameraController == null || ScreenCameraController.Camera == null || ScreenCameraController.Canvas == null) return;
        updateCanvas = false;
        _rt.GetWorldCorners(corners);
        float scale = _cs != null ? _cs.ScaleFactor : 1f;
        var bottomLeft = corners[0] * scale;
        var topRight = corners[2] * scale;
        var size = ScreenCameraController.CameraSize;
        size.ViewPortOffset = new RectOffset((int)bottomLeft.X, (int)(Screen.Width - topRight.X), (int)(Screen.Height - topRight.Y), (int)bottomLeft.Y);
        size.Init(ScreenCameraController.Camera, ScreenCameraController.Canvas);
        size.ResetSize();
    }
}

namespace Tintara.Tools.Filters
{
    /// <summary>
    /// A brush filter that turns the lines of several fingers into camera zoom and pan: the start points
    /// stay under the fingers. Only the context of the highest running line id acts.
    /// </summary>
    public class CameraControllFilter : FilterWithNextNode
    {
        public struct WSPosition
        {
            public Vector2 worldPosition;
            public Vector2 screenPosition;
        }

        public Vector2 startCamSize;                 // half width and half height of the view when the gesture began
        public Dictionary<int, WSPosition> startPositions = new();

        readonly Dictionary<int, WSPosition> current = new();
        readonly List<int> common = new();

        public override bool FilterBody(BrushContext brushLineContext)
        {
            if (!brushLineContext.IsFinalAcrossAllTouches || brushLineContext.SourceInputHandler is not ScreenCameraController controller) return false;
            var camera = controller.Camera;
            current.Clear();
            foreach (var (id, context) in controller.RunningLines)
            {
                var last = context.BasePoints.Last?.Value;
                if (last == null) continue;
                var screen = camera.WorldToScreenPoint(new Vector3(last.Position, 0f));
                current[id] = new WSPosition { worldPosition = last.Position, screenPosition = new Vector2(screen.X, screen.Y) };
            }
            if (current.Count != startPositions.Count)
            {
                startPositions.Clear();
                foreach (var (id, p) in current) startPositions[id] = p;
                controller.CameraSize.ForceDisableMove();
                float s = camera.OrthographicSize;
                startCamSize = new Vector2(s * camera.Aspect, s);
            }
            else
            {
                Zoom(controller, camera);
                Pan(controller, camera);
            }
            if (brushLineContext.IsLastPointInLine)
            {
                startPositions.Clear();
                controller.CameraSize.CheckBounds();
            }
            return true;
        }

        void Zoom(ScreenCameraController controller, Camera camera)
        {
            if (current.Count < 2 || !Both(0, 1)) return;
            var dCurrent = Abs(current[1].screenPosition - current[0].screenPosition);
            var dStart = Abs(startPositions[1].screenPosition - startPositions[0].screenPosition);
            var delta = dCurrent - dStart;
            if (delta == Vector2.Zero) return;
            float size = MathF.Abs(delta.Y) > MathF.Abs(delta.X) ? startCamSize.Y - delta.Y : (startCamSize.X - delta.X) / camera.Aspect;
            controller.CameraSize.SetCameraNewOrthoSize(size);
        }

        void Pan(ScreenCameraController controller, Camera camera)
        {
            var ids = GetCommonPointsID(current, startPositions);
            if (ids.Count == 0) return;
            Vector2 startWorld = Vector2.Zero, currentScreen = Vector2.Zero;
            foreach (var id in ids)
            {
                startWorld += startPositions[id].worldPosition;
                currentScreen += current[id].screenPosition;
            }
            SetScreenPositionToWorldPosition(startWorld / ids.Count, currentScreen / ids.Count, controller);
        }

        bool Both(int a, int b) => current.ContainsKey(a) && current.ContainsKey(b) && startPositions.ContainsKey(a) && startPositions.ContainsKey(b);

        static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

        /// <summary>The line ids present in both sets, in the order of the first; the list is reused.</summary>
        public List<int> GetCommonPointsID(Dictionary<int, WSPosition> currentPositions, Dictionary<int, WSPosition> start)
        {
            common.Clear();
            foreach (var id in currentPositions.Keys)
                if (start.ContainsKey(id)) common.Add(id);
            return common;
        }

        /// <summary>Moves the camera along its own axes so the world position lies under the screen position.</summary>
        public void SetScreenPositionToWorldPosition(Vector2 worldPosition, Vector2 screenPosition, ScreenCameraController controller)
        {
            var camera = controller.Camera;
            var under = camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));
            var move = new Vector3(worldPosition - new Vector2(under.X, under.Y), 0f);
            camera.Transform.Position += move;
        }
    }
}
