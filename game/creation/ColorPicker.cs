using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using RawInput = Engine.Input.Input;

namespace CreationTool
{
    /// <summary>
    /// The HSV colour picker: a vertical hue strip beside a saturation/value square, each with a knob.
    /// A drag that starts in one of them sets its values until the pointer is let go; every change of
    /// the picked colour is reported with isAdvanced set. Both images need their pivot at the lower-left
    /// corner, so local points run from 0 to their full size.
    /// </summary>
    public class ColorPicker : Component
    {
        const int HueSectors = 6;

        /// <summary>The strip's primaries by sector; the yellow is the game's own, not pure yellow.</summary>
        static readonly Color[] HuePrimaries =
        {
            new(1, 0, 0, 1), new(1, 0.92156863f, 0.015686275f, 1), new(0, 1, 0, 1),
            new(0, 1, 1, 1), new(0, 0, 1, 1), new(1, 0, 1, 1),
        };

        public Image saturationImage;
        public Image hueImage;
        public RectTransform saturationKnobRT;
        public RectTransform hueKnobRT;
        public Color _CurrentColor = new(1, 0, 0, 1);
        public Action _update;
        public float _Hue;
        public float _Saturation;
        public float _Value;
        public Action<Color, bool> UpdateColorCallback;
        public bool _IsActive = true;
        public bool _IsInitialized;

        // The square's corners by row (value) and column (saturation): black, black, white, the hue.
        readonly Color[] squareCorners = { Color.Black, Color.Black, Color.White, Color.Red };
        Texture2D squareTexture;
        Vector2 hueSize, squareSize;
        Action idle, dragHue, dragSquare;

        public Color Color
        {
            get => _CurrentColor;
            set => Setup(value);
        }

        public void SetActive(bool isActive) => _IsActive = isActive;

        /// <summary>Rebuilds the strip and the square (fresh textures each time) and puts the knobs on the colour.</summary>
        public void Setup(Color inputColor)
        {
            idle ??= Idle;
            dragHue ??= DragHue;
            dragSquare ??= DragSquare;

            var strip = new Texture2D(1, HueSectors + 1) { Name = "hue strip", FilterMode = FilterMode.Bilinear };
            for (int i = 0; i <= HueSectors; i++) strip.SetPixel(0, i, HuePrimaries[i % HueSectors]);
            strip.Apply();
            // Cut from the centre of the bottom pixel to the centre of the top one: a continuous gradient.
            hueImage.Sprite = Sprite.Create(strip, new Rect(0, 0.5f, 1, HueSectors), new Vector2(0.5f, 0.5f));
            hueSize = GetWidgetSize(hueImage.GameObject);

            squareTexture = new Texture2D(2, 2) { Name = "saturation square", FilterMode = FilterMode.Bilinear };
            saturationImage.Sprite = Sprite.Create(squareTexture, new Rect(0.5f, 0.5f, 1, 1), new Vector2(0.5f, 0.5f));
            squareSize = GetWidgetSize(saturationImage.GameObject);

            Color.RGBToHSV(inputColor, out float h, out _Saturation, out _Value);
            _Hue = h * HueSectors;
            ApplyHue();
            ApplySaturationValue();

            saturationKnobRT.AnchoredPosition = new Vector2(_Saturation * squareSize.X, _Value * squareSize.Y);
            hueKnobRT.AnchoredPosition = new Vector2(hueKnobRT.AnchoredPosition.X, _Hue / HueSectors * hueSize.Y);
            _update = idle;
            _IsInitialized = true;
        }

        protected override void Update()
        {
            if (_IsInitialized && _IsActive) _update?.Invoke();
        }

        // ---- input states ----

        void Idle()
        {
            if (!PointerPressed(out var screen)) return;
            if (GetLocalMouse(hueImage.GameObject, screen, out _)) _update = dragHue;
            else if (GetLocalMouse(saturationImage.GameObject, screen, out _)) _update = dragSquare;
        }

        void DragHue()
        {
            GetLocalMouse(hueImage.GameObject, PointerPosition(), out var local);
            _Hue = local.Y / hueSize.Y * HueSectors;
            ApplyHue();
            ApplySaturationValue();
            hueKnobRT.AnchoredPosition = new Vector2(hueKnobRT.AnchoredPosition.X, local.Y);
            if (PointerReleased()) _update = idle;
        }

        void DragSquare()
        {
            GetLocalMouse(saturationImage.GameObject, PointerPosition(), out var local);
            _Saturation = local.X / squareSize.X;
            _Value = local.Y / squareSize.Y;
            ApplySaturationValue();
            saturationKnobRT.AnchoredPosition = local;
            if (PointerReleased()) _update = idle;
        }

        // ---- the colour ----

        void ApplyHue()
        {
            int i = Math.Clamp((int)MathF.Floor(_Hue), 0, HueSectors - 1);
            float t = Math.Clamp(_Hue - i, 0f, 1f);
            squareCorners[3] = Color.LerpUnclamped(HuePrimaries[i], HuePrimaries[(i + 1) % HueSectors], t);
            for (int row = 0; row < 2; row++)
                for (int column = 0; column < 2; column++)
                    squareTexture.SetPixel(column, row, squareCorners[2 * row + column]);
            squareTexture.Apply();
        }

        void ApplySaturationValue()
        {
            float s = _Saturation, v = _Value;
            var colour = squareCorners[0] * ((1 - s) * (1 - v)) + squareCorners[1] * (s * (1 - v))
                + squareCorners[2] * ((1 - s) * v) + squareCorners[3] * (s * v);
            if (colour == _CurrentColor) return;
            _CurrentColor = colour;
            UpdateColorCallback?.Invoke(colour, true);
        }

        // ---- the pointer: the virtual cursor while it is on, else the mouse ----

        static PlayerPointer CursorPointer
        {
            get
            {
                var input = MyInputManager.Instance;
                return input != null && input.VirtualCursorActive && input.MouseController ? input.MouseController : null;
            }
        }

        static Vector2 PointerPosition() => CursorPointer is { } pointer ? pointer.ScreenPosition : RawInput.MousePosition;

        static bool PointerPressed(out Vector2 screen)
        {
            screen = PointerPosition();
            return CursorPointer != null
                ? MyInputManager.Instance.Player.GetButtonDown(InputConsts.Action.VirtualCursor.CURSOR_LEFTCLICK)
                : RawInput.GetMouseButtonDown(0);
        }

        static bool PointerReleased() => CursorPointer != null
            ? MyInputManager.Instance.Player.GetButtonUp(InputConsts.Action.VirtualCursor.CURSOR_LEFTCLICK)
            : RawInput.GetMouseButtonUp(0);

        // ---- UI geometry ----

        public static Vector2 GetWidgetSize(GameObject go) => go.GetComponent<RectTransform>().Rect.Size;

        /// <summary>The screen point in the object's rect space, clamped to the rect; true when the unclamped point lies inside.</summary>
        public static bool GetLocalMouse(GameObject go, Vector2 screenPosition, out Vector2 result)
        {
            var rect = go.GetComponent<RectTransform>();
            RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPosition, out var local);
            var r = rect.Rect;
            result = new Vector2(Math.Clamp(local.X, r.XMin, r.XMax), Math.Clamp(local.Y, r.YMin, r.YMax));
            return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
        }
    }
}
