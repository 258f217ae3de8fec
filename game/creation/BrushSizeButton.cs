/*
 * Keeps one brush size selected among a row of images and reports each change through a callback.
 * Inititalize stores that callback; SetBrushSize picks a given size and CycleBrushSize the next
 * one, and both end in Show, which moves the highlight and notifies. Update watches for presses
 * only while the panel is open.
 */
using Engine;
using Engine.Audio;
using Engine.UI;
using Tintara.Controllers;
using RawInput = Engine.Input.Input;

namespace CreationTool
{
    /// <summary>
    /// A fold-out brush-size chooser: a button showing the current size that opens a panel of sizes; a
    /// press elsewhere folds it away. The draw page has its own size buttons and does not use it.
    /// </summary>
    public class BrushSizeButton : Component
    {
        public const string IndexOutOfRangeMessage = "Index out of range for the button images: ";

        [Serializable]
        public class BrushImage
        {
            public Image brushSizeDisplay;
            public Image highlight;
        }

        public RectTransform displayPanel;
        public Image displayBrushImage;
        public BrushImage[] brushSizeImages = Array.Empty<BrushImage>();
        /// <summary>
        /// -1 means nothing is selected yet, so there is no highlight to clear.
        /// </summary>
        public int _CurrentSelectedIndex = -1;
        public bool _IsActive;
        public Action<int> _SetBrushSizeCallback;

        public void Inititalize(Action<int> setBrushSizeCallback) => _SetBrushSizeCallback = setBrushSizeCallback;

        public void SetActive(bool isActive)
        {
            if (displayPanel != null) displayPanel.GameObject.SetActive(isActive);
            // The flag is set even without a panel, and Update and ToggleOpen go by it.
            _IsActive = isActive;
        }

        public void ToggleOpen() => SetActive(!_IsActive);

        protected override void Update()
        {
            if (!_IsActive) return;
            var events = EventSystem.Current;
            var touches = RawInput.Touches;
            // While a finger is down only the first touch counts; the mouse is read when there are
            // no touches.
            bool pressed = touches.Count > 0 ? touches[0].Phase == Engine.Input.TouchPhase.Began : RawInput.GetMouseButtonDown(0);
            if (!pressed) return;
            // A press on any interface element leaves the panel open, so its size buttons can
            // receive it. Without an event system every press counts as outside.
            bool overInterface = events != null && (touches.Count > 0 ? events.IsPointerOverGameObject(touches[0].FingerId) : events.IsPointerOverGameObject());
            if (!overInterface) SetActive(false);
        }

        public void SetBrushSize(int index)
        {
            if (index == _CurrentSelectedIndex) return;
            // The first choice, made from -1, skips this block and so plays no sound.
            if (Valid(_CurrentSelectedIndex))
            {
                brushSizeImages[_CurrentSelectedIndex].highlight.Enabled = false;
                SoundEvents.Play(CanvasSounds.SelectBrushSize);
            }
            if (!Valid(index))
            {
                Log.Error(IndexOutOfRangeMessage + index);
                return;
            }
            Show(index);
            ToggleOpen();
        }

        public void CycleBrushSize()
        {
            if (brushSizeImages.Length == 0) return;
            // Wraps at the end: with 3 sizes, 2 goes to 0, and the initial -1 also goes to 0.
            int next = _CurrentSelectedIndex + 1 >= brushSizeImages.Length ? 0 : _CurrentSelectedIndex + 1;
            if (Valid(_CurrentSelectedIndex)) brushSizeImages[_CurrentSelectedIndex].highlight.Enabled = false;
            Show(next);
        }

        /// <summary>
        /// Callers must pass a valid index and clear the old highlight first. The index is stored
        /// before the callback runs, so the callback already sees the new selection.
        /// </summary>
        void Show(int index)
        {
            _CurrentSelectedIndex = index;
            var image = brushSizeImages[index];
            image.highlight.Enabled = true;
            if (displayBrushImage != null) displayBrushImage.Sprite = image.brushSizeDisplay.Sprite;
            _SetBrushSizeCallback?.Invoke(index);
        }

        bool Valid(int index) => index >= 0 && index < brushSizeImages.Length;
    }
}
