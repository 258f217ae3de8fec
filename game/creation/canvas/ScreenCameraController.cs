/*
 * Runs the drawing page's input once per frame from Update, which does nothing until Start has
 * found the camera and InitializeSC has supplied an active tool manager. Wheel zoom comes first,
 * then touches or, when none are down, the mouse and virtual cursor, then the knob pan, and last
 * the camera size handler. Pointer gestures become BeginLine, ContinueLine and EndLine calls on
 * the inherited controller, keyed by finger id or by MouseLineId. A second finger cancels the line
 * and turns the gesture into pinch or pan until all fingers lift.
 */
using System.Numerics;
using CreationTool;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Tintara.Tools;
using Vantor.MenuSystem;
using RawInput = Engine.Input.Input;

namespace Tintara.Controllers
{
    /// <summary>
    /// The drawing page's screen camera: each frame it turns touches, the mouse and the virtual cursor
    /// into lines on the canvas, plays the tool sounds, zooms, pans and eases the view back onto the canvas.
    /// </summary>
    public class ScreenCameraController : InputController
    {
        public const int MouseLineId = 0;            // the mouse and the virtual cursor draw under one id

        public DrawToolManager _DrawToolManager;
        public LineConfig LineConfig;
        public bool ZoomOnMouseScroll;
        public CameraSizeHandler CameraSize = new();
        public float ZoomSpeed = 10f;                // orthographic size per unit of the scroll axis
        public float TouchZoomMultiplier = 1f;       // orthographic size per pixel of pinch
        public float TouchZoomDeadZone = 0f;         // pixels of finger-distance change ignored
        public float TouchMoveMultiplier = 1f;       // world units per frame of two-finger pan
        public float TouchMoveDeadZone = 0f;         // pixels of midpoint move ignored
        public float KnobMovementSpeed = 1f;         // world units per frame at full stick
        /// <summary>
        /// Kept between frames: the view goes on moving until KnobMovement is called with zero.
        /// </summary>
        public Vector3 _KnobMoveDir;
        /// <summary>
        /// Set by the first two-finger frame and cleared only when no touch is left, so the finger
        /// remaining after a pinch does not draw.
        /// </summary>
        public bool multiTouchActive;
        public float cameraMoveSpeed = 1f;           // world units per frame of right-button pan
        /// <summary>
        /// Where the right button went down, in screen pixels, not world units.
        /// </summary>
        public Vector3 _MoveStartPosition;

        public Camera Camera { get; private set; }

        protected override void Start()
        {
            if (!Canvas)
            {
                Log.Error($"you have to provide link to the Canvas for this component ({GameObject.Name})");
                // Camera stays null on this path, which keeps Update from running.
                return;
            }
            CanvasSounds.Ensure();
            Camera = GetComponent<Camera>();
            CameraSize.camera = Camera;
            CameraSize.canvas = Canvas;
            // Must follow the two assignments above, which give the handler its camera and canvas.
            CameraSize.SetupCameraParameters();
            Canvas.OnPageChange += OnPageChange;
        }

        protected override void OnDestroy()
        {
            // Without this the canvas's event would go on calling a destroyed component.
            if (Canvas) Canvas.OnPageChange -= OnPageChange;
        }

        void OnPageChange(CreationItem item) => CameraSize.SetupCameraViewPort();

        public void InitializeSC(DrawToolManager drawTool) => _DrawToolManager = drawTool;

        public void KnobMovement(Vector3 moveDir) => _KnobMoveDir = moveDir;

        /// <summary>Positive amounts zoom in; the size stays inside the canvas's zoom limits.</summary>
        public void ZoomCamera(float zoomAmount) => CameraSize.SetCameraNewOrthoSize(Camera.OrthographicSize - zoomAmount);

        public Vector3 GetWorldPosition(Vector2 screenPosition) =>
            Camera.ScreenToWorldPoint(new Vector3(screenPosition.X, screenPosition.Y, Transform.Position.Z));

        protected override void Update()
        {
            if (Camera == null || _DrawToolManager == null || !_DrawToolManager.IsActive) return;
            ScrollZoom();
            // Drawing, pinching and mouse panning need an event system and no pointer over the UI;
            // wheel zoom, the knob and the size handler run regardless.
            if (EventSystem.Current != null && !PointerOverUI())
            {
                if (!TouchStep()) MouseStep();
            }
            if (_KnobMoveDir != Vector3.Zero) Transform.Position += _KnobMoveDir * KnobMovementSpeed;
            // Last, so that it works from the position and size this frame's input has left.
            CameraSize.Update();
        }

        void ScrollZoom()
        {
            if (!ZoomOnMouseScroll || !Contains(Camera.PixelRect, RawInput.MousePosition)) return;
            // An axis reading of 0.1 at the default speed of 10 takes 1 off the orthographic size.
            float amount = RawInput.GetAxis(RawInput.MouseScrollWheelAxis) * ZoomSpeed;
            if (amount != 0f) ZoomCamera(amount);
        }

        /// <summary>True when at least one touch is down.</summary>
        bool TouchStep()
        {
            var touches = RawInput.Touches;
            if (touches.Count == 0)
            {
                multiTouchActive = false;
                return false;
            }
            // With no brush a single touch draws nothing, but the method still returns true and so
            // keeps the mouse step out.
            if (touches.Count == 1 && !multiTouchActive && LineConfig.Brush != null)
            {
                var touch = touches[0];
                var world = World2D(touch.Position);
                switch (touch.Phase)
                {
                    case TouchPhase.Began:
                        PlayBeginSound();
                        BeginLine(LineConfig, touch.FingerId, world, true);
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        ContinueLine(touch.FingerId, world, true);
                        break;
                    // Any other phase, such as a lifted or cancelled touch, finishes the line.
                    default:
                        PlayEndSound();
                        EndLine(touch.FingerId, world);
                        break;
                }
            }
            else if (touches.Count == 2) Pinch(touches[0], touches[1]);
            return true;
        }

        void Pinch(Touch a, Touch b)
        {
            if (!multiTouchActive)
            {
                multiTouchActive = true;
                // The first finger may already have begun a line; it is dropped once, as the
                // gesture turns into a pinch.
                CancelLine();
            }
            Vector2 p0 = a.Position, p1 = b.Position;
            // Last frame's positions, found by taking each finger's move back off.
            Vector2 q0 = p0 - a.DeltaPosition, q1 = p1 - b.DeltaPosition;
            // Positive when the fingers close. From 100 pixels apart to 120 gives -20, so
            // ZoomCamera gets +20 at multiplier 1 and zooms in.
            float shrink = Vector2.Distance(q0, q1) - Vector2.Distance(p0, p1);
            if (MathF.Abs(shrink) > TouchZoomDeadZone)
            {
                ZoomCamera(-shrink * TouchZoomMultiplier);
                // A frame either zooms or pans: the midpoint counts only when the distance change
                // is within the dead zone.
                return;
            }
            var move = (p0 + p1) / 2f - (q0 + q1) / 2f;
            // Also keeps a zero move from Normalize, which would give NaN. A move of (3, 4) has
            // length 5 and becomes the direction (-0.6, 0.8).
            if (move.Length() <= TouchMoveDeadZone) return;
            // Screen y runs down, world y up: the view follows the fingers' opposite in world axes.
            var direction = Vector2.Normalize(new Vector2(-move.X, move.Y));
            Transform.Position += new Vector3(direction * TouchMoveMultiplier, 0f);
        }

        void MouseStep()
        {
            var mouse = RawInput.MousePosition;
            if (RawInput.GetMouseButtonDown((int)MouseButton.Right)) _MoveStartPosition = new Vector3(mouse, 0f);
            else if (RawInput.GetMouseButton((int)MouseButton.Right))
            {
                // Measured from the press point, not the last frame, so the view keeps moving
                // while the button is held away from it. Only the direction counts, and the view
                // goes the way of the drag, opposite to a touch pan.
                var drag = new Vector3(mouse, 0f) - _MoveStartPosition;
                if (drag != Vector3.Zero) Transform.Position += Vector3.Normalize(new Vector3(drag.X, -drag.Y, 0f)) * cameraMoveSpeed;
            }
            // Comes after the right-button pan, which therefore works without a brush.
            if (LineConfig.Brush == null) return;
            var world = World2D(mouse);
            // The button also reads as held in the frame it goes down, so the press must be tested
            // before the hold or no line would begin.
            if (RawInput.GetMouseButtonDown((int)MouseButton.Left))
            {
                PlayBeginSound();
                BeginLine(LineConfig, MouseLineId, world, true);
            }
            else if (RawInput.GetMouseButton((int)MouseButton.Left)) ContinueLine(MouseLineId, world, true);
            else if (RawInput.GetMouseButtonUp((int)MouseButton.Left))
            {
                PlayEndSound();
                EndLine(MouseLineId, world);
            }
            // Reached only with a brush set and no touch down.
            VirtualCursorStep();
        }

        void VirtualCursorStep()
        {
            var input = MyInputManager.Instance;
            if (input == null || !input.VirtualCursorActive || input.MouseController == null) return;
            var world = World2D(input.MouseController.ScreenPosition);
            var player = input.Player;
            const int click = InputConsts.Action.VirtualCursor.CURSOR_LEFTCLICK;
            if (player.GetButtonDown(click))
            {
                PlayBeginSound();
                BeginLine(LineConfig, MouseLineId, world, true);
            }
            else if (player.GetButton(click)) ContinueLine(MouseLineId, world, true);
            else if (player.GetButtonUp(click))
            {
                PlayEndSound();
                EndLine(MouseLineId, world);
            }
        }

        /// <summary>No line begins outside the camera's rectangle or under a UI element.</summary>
        public override bool DontAllowInteraction(Vector2 worldPosition)
        {
            var screen = Camera.WorldToScreenPoint(new Vector3(worldPosition, 0f));
            // Takes a world position, so it is projected back to pixels before the test against
            // the camera's pixel rectangle, whose edges count as inside.
            return !Contains(Camera.PixelRect, new Vector2(screen.X, screen.Y)) || PointerOverUI();
        }

        static bool PointerOverUI()
        {
            var events = EventSystem.Current;
            if (events == null) return false;
            // The mouse pointer is asked first, then each finger by its own id; one hit is enough.
            if (events.IsPointerOverGameObject(EventSystem.MousePointerId)) return true;
            var touches = RawInput.Touches;
            for (int i = 0; i < touches.Count; i++)
                if (events.IsPointerOverGameObject(touches[i].FingerId)) return true;
            return false;
        }

        static bool Contains(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

        Vector2 World2D(Vector2 screen)
        {
            var w = GetWorldPosition(screen);
            return new Vector2(w.X, w.Y);
        }

        void PlayBeginSound()
        {
            // Only pen and eraser sound on press; null means silence.
            string sound = LineConfig.EquippedTool switch
            {
                SelectableTools.Pen => CanvasSounds.Pencil,
                SelectableTools.Eraser => CanvasSounds.Eraser,
                _ => null,
            };
            if (sound != null) AudioManager.Current.PlayEvent(sound);
        }

        void PlayEndSound()
        {
            // Fill, eyedropper and stamp sound on release only, the pen at both ends, and the
            // eraser has no release sound.
            string sound = LineConfig.EquippedTool switch
            {
                SelectableTools.Pen => CanvasSounds.PencilUp,
                SelectableTools.Fill => CanvasSounds.Fill,
                SelectableTools.EyeDropper => CanvasSounds.Dropper,
                SelectableTools.Stamp => CanvasSounds.Stamp,
                _ => null,
            };
            if (sound != null) AudioManager.Current.PlayEvent(sound);
        }
    }
}
