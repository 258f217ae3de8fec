using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using RawInput = Engine.Input.Input;

namespace CreationTool
{
    /// <summary>
    /// Samples the screen as it looked when the tool was chosen (interface included): while the pointer
    /// is held outside the interface the colour under it is reported, and letting go reports that the
    /// choice is made.
    /// </summary>
    public class Eyedropper : Component
    {
        public bool IsActive { get; private set; }
        public Texture2D screenTexture;
        public int widthOffset;                     // pixels taken off the mouse's x before sampling
        public Action<Color, bool> _SetColorCallback;
        public Action ColorSelectedCallback;

        Coroutine capture;

        public void InitializeTool(Action<Color, bool> setColorCallback) => _SetColorCallback = setColorCallback;

        /// <summary>On: the screen is captured once this frame has been drawn. Off: the capture is dropped.</summary>
        public void SetActive(bool isActive)
        {
            if (capture != null) StopCoroutine(capture);
            capture = null;
            IsActive = isActive;
            if (isActive) capture = StartCoroutine(CaptureScreen());
            else screenTexture = null;
        }

        IEnumerator CaptureScreen()
        {
            yield return new WaitForEndOfFrame();
            screenTexture = ScreenCapture.Capture();
            capture = null;
        }

        public void DropperComplete() => ColorSelectedCallback?.Invoke();

        protected override void Update()
        {
            if (!IsActive || screenTexture == null) return;
            if (RawInput.GetMouseButton(0))
            {
                var mouse = RawInput.MousePosition;
                if (OverInterface()) return;
                Sample(new Vector2(mouse.X - widthOffset, mouse.Y));
            }
            if (RawInput.GetMouseButtonUp(0)) DropperComplete();

            var input = MyInputManager.Instance;
            if (input == null || !input.VirtualCursorActive || input.Player == null || !input.MouseController) return;
            const int click = InputConsts.Action.VirtualCursor.CURSOR_LEFTCLICK;
            if (input.Player.GetButton(click)) Sample(input.MouseController.ScreenPosition);
            if (input.Player.GetButtonUp(click)) DropperComplete();
        }

        static bool OverInterface()
        {
            var events = EventSystem.Current;
            if (events == null) return false;
            var touches = RawInput.Touches;
            return touches.Count > 0 ? events.IsPointerOverGameObject(touches[0].FingerId) : events.IsPointerOverGameObject();
        }

        /// <summary>The captured pixel under a screen point (y down; the capture's rows run bottom-up).</summary>
        void Sample(Vector2 screen)
        {
            int x = Math.Clamp((int)screen.X, 0, screenTexture.Width - 1);
            int y = Math.Clamp((int)(screenTexture.Height - screen.Y), 0, screenTexture.Height - 1);
            _SetColorCallback?.Invoke(screenTexture.GetPixel(x, y), true);
        }
    }
}
