/*
 * Holds small UI components that work independently of one another. The two prompt components
 * refresh when they are enabled and when a ControllerChangedEvent arrives, taking the device state
 * from MyInputManager. The safe-area and sprite-size components apply their layout again in
 * Update, so they follow changes while running. The cloud component makes its copies once in Awake
 * and puts them back in their starting column whenever it is enabled.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;

namespace Vantor.MenuSystem
{
    /// <summary>A button prompt that shows its glyph, and companion objects, only for the devices it is meant for.</summary>
    public class ShowControllerButton : Component
    {
        public enum ActiveController { Controller = 0, Keyboard = 1, Both = 2, Touch = 3, TouchAndController = 4, KeyboardAndTouch = 5 }

        /// <summary>
        /// Lets the controller's glyph replace the image's sprite; without a connected controller
        /// the sprite is left as it is.
        /// </summary>
        public bool SwapButtonImage;
        public InputActions inputAction;
        /// <summary>
        /// May be null when the object has no Image; then just the companion objects are switched.
        /// </summary>
        Image _ButtonImage;
        bool _ControllerConnected;
        public ActiveController Visiblity;
        public GameObject[] togglableObjects = Array.Empty<GameObject>();

        protected override void Awake()
        {
            _ButtonImage = GetComponent<Image>();
            _ControllerConnected = true;
        }

        /// <summary>
        /// The registration lasts from Start to OnDestroy and is not tied to being enabled, so a
        /// device change also refreshes a disabled prompt. OnDestroy has to remove the same
        /// handler, or the event would still reach a destroyed component.
        /// </summary>
        protected override void Start() => EventManager.Instance?.Register<ControllerChangedEvent>(ControllerChanged);

        protected override void OnDestroy() => EventManager.Instance?.Unregister<ControllerChangedEvent>(ControllerChanged);

        protected override void OnEnable() => UpdateButton();

        void ControllerChanged(Event e) => UpdateButton();

        /// <summary>
        /// Works out visibility from the connected device and the platform. Without an input
        /// manager it logs and leaves the image and the companion objects as they were.
        /// </summary>
        public void UpdateButton()
        {
            var input = MyInputManager.Instance;
            if (input == null)
            {
                Log.Error("Cannot find InputManager.");
                return;
            }
            _ControllerConnected = input.ControllerConnected;
            if (_ButtonImage != null) _ButtonImage.Enabled = false;
            // With no game manager the platform counts as PC, so the keyboard rule applies when no
            // controller is connected.
            var platform = GameManager.Instance?.CurrentPlatform ?? Platforms.PC;
            bool phone = platform is Platforms.IOS or Platforms.ANDROID;
            bool forPad = Visiblity is ActiveController.Controller or ActiveController.Both or ActiveController.TouchAndController;
            bool forKeyboard = Visiblity is ActiveController.Keyboard or ActiveController.Both or ActiveController.KeyboardAndTouch;
            bool forTouch = Visiblity is ActiveController.Touch or ActiveController.TouchAndController or ActiveController.KeyboardAndTouch;
            // A connected controller outranks the platform. TouchAndController, for example, shows
            // with a controller or on a phone, but not on a PC without a controller; Touch is
            // hidden on a phone as soon as a controller is connected.
            bool shown = _ControllerConnected ? forPad : phone ? forTouch : forKeyboard;

            if (_ButtonImage != null) _ButtonImage.Enabled = shown;
            UpdateObjectList(shown);
            // An action without a glyph keeps the sprite the image already has.
            if (shown && _ControllerConnected && SwapButtonImage && _ButtonImage != null && input.GetButtonSprite(inputAction) is { } glyph)
                _ButtonImage.Sprite = glyph;
        }

        public void UpdateObjectList(bool isActive)
        {
            if (togglableObjects == null) return;
            foreach (var go in togglableObjects)
                if (go != null) go.SetActive(isActive);
        }
    }

    /// <summary>
    /// A prompt written in text: fills a parameter of the texts on its object with the key or button
    /// bound to an action, as the device used last prints it, and again whenever that device changes.
    /// </summary>
    public class ButtonNameParameter : Component
    {
        public const string DefaultParameter = "BUTTON";

        public int inputAction;
        public string parameterName = DefaultParameter;
        LocalizationParams _Params;

        /// <summary>
        /// Adds the parameter component when the object has none, so UpdateName has something to
        /// write to.
        /// </summary>
        protected override void Awake() => _Params = GetComponent<LocalizationParams>() ?? GameObject.AddComponent<LocalizationParams>();

        protected override void Start()
        {
            EventManager.Instance?.Register<ControllerChangedEvent>(ControllerChanged);
            // Repeats the update made on enabling: if the input manager did not exist then, the
            // parameter was filled with an empty string.
            UpdateName();
        }

        protected override void OnDestroy() => EventManager.Instance?.Unregister<ControllerChangedEvent>(ControllerChanged);

        protected override void OnEnable() => UpdateName();

        void ControllerChanged(Event e) => UpdateName();

        /// <summary>
        /// A missing input manager or a missing button text gives an empty string, which also
        /// clears a name written earlier.
        /// </summary>
        public void UpdateName() => _Params?.SetParameterValue(parameterName, MyInputManager.Instance?.GetButtonText(inputAction) ?? "");
    }

    /// <summary>Squeezes a camera or a canvas into the width of the screen's safe area, centred.</summary>
    public class SafeZoneCameraBoundsSetter : Component
    {
        public Rect Fake = new(50, 0, 1820, 1080);     // pixels; the safe area pretended inside the editing tool
        Camera local;
        /// <summary>
        /// Start sets both flags from the components present; a false flag keeps Update from
        /// searching for that component again every frame.
        /// </summary>
        bool hasCanvas = true;
        bool hasCamera = true;
        Canvas localCanvas;
        RectTransform localCanvasTransform;

        protected override void Start()
        {
            hasCanvas = GetComponent<Canvas>() != null;
            hasCamera = GetComponent<Camera>() != null;
        }

        /// <summary>The screen's safe area in pixels; desktop screens have no insets, so it is the whole screen.</summary>
        public virtual Rect GetSafeZone() => new(0, 0, Screen.Width, Screen.Height);

        protected override void Update()
        {
            var safe = GetSafeZone();
            // At full width nothing is written. This also ends the frame when both widths are 0,
            // before the division below.
            if (safe.Width == Screen.Width) return;
            float w = safe.Width / Screen.Width;
            // Half of the lost width goes to either side. A safe width of 1820 on a 1920 screen
            // gives w of about 0.948 and a of about 0.026, so the content runs from 0.026 to
            // 0.974. The safe area's own X is not used.
            float a = (1f - w) / 2f;
            if (hasCamera)
            {
                local ??= GetComponent<Camera>();
                if (local != null) local.Rect = new Rect(a, 0, w, 1);
            }
            if (hasCanvas)
            {
                localCanvas ??= GetComponent<Canvas>();
                localCanvasTransform ??= GetComponent<RectTransform>();
                if (localCanvasTransform != null)
                {
                    localCanvasTransform.AnchorMin = new Vector2(a, 0);
                    localCanvasTransform.AnchorMax = new Vector2(a + w, 1);
                }
            }
        }
    }

    /// <summary>Keeps an image's rect at its sprite's pixel size times a scale.</summary>
    public class UIImageSpriteSizer : Component
    {
        RectTransform _RectTransform;
        Image _Image;
        public float sizeScaler = 1f;

        protected override void Awake()
        {
            _Image = GetComponent<Image>();
            _RectTransform = GetComponent<RectTransform>();
        }

        protected override void Update()
        {
            if (_Image?.Sprite == null || _RectTransform == null) return;
            // Written every frame, so a swapped sprite or a changed scale takes effect by itself:
            // a 64 by 32 sprite at scale 0.5 gives 32 by 16.
            _RectTransform.SizeDelta = _Image.Sprite.Rect.Size * sizeScaler;
        }
    }

    /// <summary>Lays out copies of a cloud template in a column; the clouds move by their own animation.</summary>
    public class CloudMover : Component
    {
        RectTransform _MyTransform;
        public RectTransform cloudTemplate;
        public int numberOfClouds = 4;
        public List<RectTransform> cloudList = new();

        protected override void Awake()
        {
            _MyTransform = GetComponent<RectTransform>();
            if (cloudTemplate == null) return;
            // The copies are made once and kept in cloudList; the template itself is not added, so
            // it is not positioned by OnEnable.
            for (int i = 0; i < numberOfClouds; i++)
                cloudList.Add(Instantiate(cloudTemplate, Transform));
        }

        protected override void OnEnable()
        {
            if (cloudList.Count == 0 || _MyTransform == null) return;
            float height = _MyTransform.SizeDelta.Y;
            // A height of 800 with 4 clouds places them at 0, 200, 400 and 600. The step comes
            // from numberOfClouds but the loop from cloudList, so the two should change together.
            // With no clouds the method has returned before this division.
            for (int i = 0; i < cloudList.Count; i++)
                cloudList[i].AnchoredPosition = new Vector2(0, height / numberOfClouds * i);
        }
    }
}
