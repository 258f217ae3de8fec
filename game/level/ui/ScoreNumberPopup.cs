using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Vantor.UI
{
    /// <summary>A colour tier of the floating score numbers: a number of at least <see cref="ScoreNeeded"/> points wears the gradient.</summary>
    public record struct ColorTier(int ScoreNeeded, TextGradient ColorGradient)
    {
        /// <summary>The gradient of the last tier (in ascending order) the points reach, or none.</summary>
        public static TextGradient? GradientFor(IReadOnlyList<ColorTier> tiers, int points)
        {
            TextGradient? found = null;
            foreach (var tier in tiers)
                if (tier.ScoreNeeded <= points) found = tier.ColorGradient;
            return found;
        }
    }

    /// <summary>
    /// One floating score number, pooled by the level's hub. It stands on the level's world-text overlay
    /// at the world point where the points were earned, placed through the main camera every frame, and
    /// switches itself off once its life is over.
    /// </summary>
    public class ScoreNumberPopup : Component
    {
        public Animator _Anim;
        public TextLabel scoreDescText;
        public TextLabel scoreText;
        public bool ShowMessage = true;
        public bool AutoDisable;
        public float _AutoDisableTime;          // seconds of life
        public float _CurrentDisableTime;       // game time at which it switches itself off

        /// <summary>The world point it stands at.</summary>
        public Vector3 WorldPosition { get; private set; }
        RectTransform rect;

        protected override void Awake() => rect = GetComponent<RectTransform>();

        protected override void OnEnable()
        {
            _Anim ??= GetComponent<Animator>();
            _CurrentDisableTime = Time.TimeSinceStartup + _AutoDisableTime;
            if (scoreDescText != null) scoreDescText.GameObject.SetActive(ShowMessage);
        }

        protected override void Update()
        {
            if (AutoDisable && Time.TimeSinceStartup > _CurrentDisableTime) TurnOff();
        }

        protected override void LateUpdate() => WorldTextOverlay.Current.PlaceAt(rect, WorldPosition);

        /// <summary>Fills the number; the caller places and switches it on.</summary>
        public void InitializePopup(Vector3 worldPosition, int scoreAmount, string scoreDescription, TextGradient? colorGradient, float disableTime)
        {
            WorldPosition = worldPosition;
            if (scoreText != null)
            {
                scoreText.Text = scoreAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
                scoreText.Gradient = colorGradient;
            }
            if (scoreDescText != null)
            {
                scoreDescText.Text = scoreDescription ?? "";
                scoreDescText.Gradient = colorGradient;
            }
            _AutoDisableTime = disableTime;
        }

        public void TurnOff() => GameObject.SetActive(false);
    }
}
