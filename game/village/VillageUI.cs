using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.Village
{
    /// <summary>
    /// The village's screen: the full-screen fade panel with its centre text and the day and night
    /// displays shown while a snapshot loads, and the one switch that popups use to take the village's
    /// input away and give it back. Minimal until its own issue lands: no heads-up display, radial menu,
    /// pick-up texts or pause panel, and it does not uncover or open anything by itself.
    /// </summary>
    public class VillageUI : Manager<VillageUI>
    {
        protected override InstancePolicy Policy => InstancePolicy.LastWins;

        public CanvasGroup fadeCanvasGroup;
        public TextLabel CenterText;
        public Animator dayDisplayAnim, nightDisplayAnim;
        Animator _CurrentTimeDisplayAnim;
        Coroutine _fade;

        public bool ControlsOn { get; private set; } = true;

        /// <summary>Village input as one: the village's tap controls and the game's controller.</summary>
        public void SetControls(bool on)
        {
            ControlsOn = on;
            if (VillageManager.Instance != null) VillageManager.Instance.EnableControls(on);
            else GameManager.Instance?.ActivateController(on);
        }

        /// <summary>Minimal until its own issue lands: there is no heads-up display to show or hide yet.</summary>
        public void SetHUDActive(bool isActive) { }

        /// <summary>The night display at night and at sunrise, else the day display; the phase given is not read.</summary>
        public void ActivateTimePanel(DayNightCycleType time)
        {
            var phase = DayNightManager.Instance?.CurrentDayNightCycle ?? DayNightCycleType.Day;
            _CurrentTimeDisplayAnim = phase is DayNightCycleType.Night or DayNightCycleType.Sunrise ? nightDisplayAnim : dayDisplayAnim;
            if (_CurrentTimeDisplayAnim != null) _CurrentTimeDisplayAnim.GameObject.SetActive(true);
        }

        /// <summary>The display's own "Close" animation hides it.</summary>
        public void DeactivateTimePanel()
        {
            if (_CurrentTimeDisplayAnim != null && _CurrentTimeDisplayAnim.GameObject.ActiveInHierarchy)
                _CurrentTimeDisplayAnim.SetTrigger("Close");
        }

        public TimePanel ShownTimePanel => _CurrentTimeDisplayAnim == null || !_CurrentTimeDisplayAnim.GameObject.ActiveInHierarchy ? TimePanel.None
            : _CurrentTimeDisplayAnim == nightDisplayAnim ? TimePanel.Night : TimePanel.Day;

        public enum TimePanel { None, Day, Night }

        /// <summary>
        /// Covering blocks the pointer at once; uncovering lets it through only at the end of the fade.
        /// A zero time changes the panel at once and calls nothing back.
        /// </summary>
        public void ActivateFadePanel(bool fadeIn, float fadeTime, string centerText = null, Action completeCallback = null)
        {
            if (fadeCanvasGroup == null) return;
            if (fadeIn) fadeCanvasGroup.BlocksRaycasts = true;
            if (_fade != null) StopCoroutine(_fade);
            _fade = null;
            if (fadeTime == 0f)
            {
                fadeCanvasGroup.Alpha = fadeIn ? 1f : 0f;
                fadeCanvasGroup.BlocksRaycasts = fadeIn;
                return;
            }
            if (CenterText != null) CenterText.Text = centerText ?? "";
            _fade = StartCoroutine(MenuHelper.ChangeCanvasGroupAlpha(fadeCanvasGroup, fadeIn ? 1f : 0f, fadeTime, () =>
            {
                if (!fadeIn) fadeCanvasGroup.BlocksRaycasts = false;
                completeCallback?.Invoke();
            }));
        }
    }

    /// <summary>
    /// The arrow riding on the avatar that points to the village objective while it is off screen.
    /// Minimal until its own issue lands: it keeps its target; it does not turn or show yet.
    /// </summary>
    public class PlayerObjectiveTracker : Component
    {
        public GameObject displayParent;
        public Transform arrowParent;
        Transform _targetTransform;
        bool _trackingObjective;

        public Transform Target => _targetTransform;

        public void SetTarget(Transform targetTransform)
        {
            _trackingObjective = true;
            _targetTransform = targetTransform;
        }

        public bool Tracking => _trackingObjective;

        public const string PrefabPath = VillageManager.ObjectiveTrackerPath;

        /// <summary>The tracker's template: a holder for the arrow, hidden until the tracker shows it.</summary>
        public static void Register() => Resources.RegisterPrefab(PrefabPath, () =>
        {
            var root = new GameObject("PlayerObjectiveTracker");
            var display = new GameObject("Display");
            display.Transform.SetParent(root.Transform, false);
            var arrow = new GameObject("Arrow");
            arrow.Transform.SetParent(display.Transform, false);
            var tracker = root.AddComponent<PlayerObjectiveTracker>();
            tracker.displayParent = display;
            tracker.arrowParent = arrow.Transform;
            display.SetActive(false);
            return root;
        });
    }
}
