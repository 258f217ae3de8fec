using Engine;
using Engine.Graphics;
using Engine.UI;
using Tintara.Tools;

namespace Tintara.UI.Sliders
{
    /// <summary>
    /// Binds a slider on the same object to a value of the line configuration both ways: slider changes
    /// set the value, and at the end of each frame a value changed elsewhere moves the slider.
    /// </summary>
    public abstract class SliderValueBinder : Component
    {
        protected Slider slider;

        public abstract float Value { get; set; }

        protected override void Start()
        {
            slider = GetComponent<Slider>();
            slider?.OnValueChanged.AddListener(v => Value = v);
        }

        protected override void LateUpdate()
        {
            if (slider != null && Value != slider.Value) slider.Value = Value;
        }
    }

    public class BrushAlphaSliderController : SliderValueBinder
    {
        public LineConfig LineConfig;

        public override float Value
        {
            get => LineConfig.Color.Alpha;
            set => LineConfig.Color.Alpha = value;
        }
    }

    /// <summary>A different hue recomputes the line colour's RGB from its HSV.</summary>
    public class BrushHueSliderController : SliderValueBinder
    {
        public LineConfig LineConfig;

        public override float Value
        {
            get => LineConfig.Color.H;
            set => LineConfig.Color.H = value;
        }
    }

    public class BrushSizeSliderController : SliderValueBinder
    {
        public LineConfig LineConfig;

        public override float Value
        {
            get => LineConfig.Scale;
            set => LineConfig.Scale = value;
        }
    }

    public class BrushSpacingSliderController : SliderValueBinder
    {
        public LineConfig LineConfig;

        public override float Value
        {
            get => LineConfig.Spacing;
            set => LineConfig.Spacing = value;
        }
    }
}

namespace Tintara.UI
{
    /// <summary>A click makes its brush the line's; with a toggle it remembers the choice under the line configuration's name.</summary>
    public class ChangeBrushOnClickController : Component, IPointerClickHandler
    {
        public LineConfig LineConfig;
        public Brush Brush;

        protected override void Awake()
        {
            if (!LineConfig) Log.Error($"LineConfig must be provided ({GameObject.Name})");
            if (Brush == null) Log.Error($"Brush could not be null here ({GameObject.Name})");
            var toggle = GetComponent<Toggle>();
            if (toggle == null || !LineConfig || Brush == null) return;
            string key = LineConfig.GameObject.Name;
            if (!StoredSettings.HasKey(key))
            {
                toggle.IsOn = Brush == LineConfig.Brush;
                return;
            }
            toggle.IsOn = Brush.Name == StoredSettings.GetString(key);
            if (toggle.IsOn) LineConfig.Brush = Brush;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!LineConfig || Brush == null) return;
            LineConfig.Brush = Brush;
            StoredSettings.SetString(LineConfig.GameObject.Name, Brush.Name);
            StoredSettings.Save();
        }
    }

    public class ChangeColorOnClickController : Component, IPointerClickHandler
    {
        public LineConfig LineConfig;
        public Color Color = Color.White;

        protected override void Start()
        {
            if (!LineConfig) Log.Error($"LineConfig must be provided ({GameObject.Name})");
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!LineConfig) return;
            var c = LineConfig.Color;
            c._alpha = Color.A;
            c._r = Color.R;
            c._g = Color.G;
            c._b = Color.B;
            c.UpdateHSVBaseOnRGB();
        }
    }

    public class ChangeLineTextureOnClickController : Component, IPointerClickHandler
    {
        public LineConfig LineConfig;
        public Texture2D Texture;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (LineConfig) LineConfig.Texture = Texture;
        }
    }

    /// <summary>Hides the toggle's graphic while it is on and shows it while it is off.</summary>
    public class DisableToggleGraphicThenOn : Component
    {
        public Toggle toggle;

        protected override void Start()
        {
            toggle ??= GetComponent<Toggle>();
            if (toggle == null) return;
            toggle.OnValueChanged.AddListener(Show);
            Show(toggle.IsOn);
        }

        void Show(bool isOn)
        {
            if (toggle.Graphic != null) toggle.Graphic.Enabled = !isOn;
        }
    }

    /// <summary>A click switches full-screen mode on or off at the current window size.</summary>
    public class FullScreenButtonController : Component
    {
        protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(() => Screen.FullScreen = !Screen.FullScreen);
    }

    /// <summary>A click loads its scene in place of the open ones.</summary>
    public class OpenSceneOnClickController : Component, IPointerClickHandler
    {
        public string SceneName = "";

        public void OnPointerClick(PointerEventData eventData) => SceneManager.LoadSceneAsync(SceneName);
    }
}
