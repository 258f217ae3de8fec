using System.Collections;
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The level's heads-up display: the stats bar (score, timer, coins), the goal box with its text and
    /// build-mode counter, and the play-mode goal counter. The level controller decides which boxes show
    /// in which state; the display only switches and fills them.
    /// </summary>
    public class ScoreDisplay : Component
    {
        public const string PopTrigger = "Pop";

        public bool IsActive { get; set; }
        public RectTransform topLayoutGroup;
        public RectTransform statsBarParent;
        public RectTransform scoreBoxParent;
        public UIMultiText scoreText;
        public RectTransform timerBoxParent;
        public UIMultiText timerMinText;
        public UIMultiText timerSecText;
        public RectTransform coinBoxParent;
        public UIMultiText coinCountText;
        public float _ScaleTime = 0.2f;
        public RectTransform goalParent;
        public ContentSizeFitter sizeFitter;
        public UIMultiText goalText;
        public RectTransform goalCounterParent;
        public UIMultiText goalCounterText;
        public RectTransform playmodeGoalCounterParent;
        public Animator playModeGoalAnimator;
        public UIMultiText playmodeGoalCounterText;
        public Image playmodeGoalCounterIcon;
        public Sprite defeatIcon;
        public Sprite triggerZoneIcon;
        public int _CurrentTotalScore;
        public LevelGoalBase _CurrentGoal;

        // The timer writes every frame of play: its digits come from a table, not a new string each time.
        static readonly string[] TwoDigits = Enumerable.Range(0, 100).Select(n => n.ToString("00", CultureInfo.InvariantCulture)).ToArray();
        static readonly string[] Plain = Enumerable.Range(0, 100).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

        protected override void Start()
        {
            SetStatsBarActive(false);
            SetGoalTextActive(false);
        }

        // ---- the boxes ----

        /// <summary>The top layout is laid out again at once, so the goal box moves up or down in the same frame.</summary>
        public virtual void SetStatsBarActive(bool isActive)
        {
            MenuLayout.SetShown(statsBarParent, isActive);
            if (topLayoutGroup != null) LayoutRebuilder.ForceRebuildLayoutImmediate(topLayoutGroup);
        }

        public virtual void SetScoreBoxActive(bool isActive) => MenuLayout.SetShown(scoreBoxParent, isActive);

        public virtual void SetTimeBoxActive(bool isActive) => MenuLayout.SetShown(timerBoxParent, isActive);

        public virtual void SetCoinBoxActive(bool isActive) => MenuLayout.SetShown(coinBoxParent, isActive);

        public virtual void SetPlayModeGoalCounterActive(bool isActive) => MenuLayout.SetShown(playmodeGoalCounterParent, isActive);

        public virtual void SetGoalCounterActive(bool isActive) => MenuLayout.SetShown(goalCounterParent, isActive);

        public virtual void SetGoalTextActive(bool isActive)
        {
            MenuLayout.SetShown(goalParent, isActive);
            if (isActive) RefreshGoalSize();
        }

        // ---- score, time and coins ----

        public void SetCurrentScore(int score)
        {
            _CurrentTotalScore = score;
            scoreText?.SetText(score.ToString(CultureInfo.InvariantCulture));
        }

        public void AddToScore(int score) => SetCurrentScore(_CurrentTotalScore + score);

        public void ResetScore() => SetCurrentScore(0);

        /// <summary>A full 60 seconds reads 0, and nothing below 0 is shown.</summary>
        public void SetTime(int min, int seconds)
        {
            if (seconds == 60) seconds = 0;
            if (min < 0) min = 0;
            if (seconds < 0) seconds = 0;
            timerMinText?.SetText(min < Plain.Length ? Plain[min] : min.ToString(CultureInfo.InvariantCulture));
            timerSecText?.SetText(TwoDigits[Math.Min(seconds, 99)]);
        }

        public void UpdateCoinCount(int count) => coinCountText?.SetText(count.ToString(CultureInfo.InvariantCulture));

        // ---- the goal ----

        public void SetGoalTextTerm(string term)
        {
            goalText?.SetTerm(term);
            SetGoalTextActive(true);
        }

        public void SetGoalParams(string key, string text) => goalText?.SetParam(key, text);

        /// <summary>The term's translation as the parameter, or the text itself when the tables have none.</summary>
        public void SetGoalParamsTerm(string key, string term) => SetGoalParams(key, GameLanguages.Find(term) ?? term);

        public void SetGoalCounter(string text)
        {
            goalCounterText?.SetText(text);
            playmodeGoalCounterText?.SetText(text);
        }

        /// <summary>Both counters read "count/total"; the play-mode one pops for every count but 0.</summary>
        public void SetGoalCounter(int count, int total)
        {
            SetGoalCounter(count.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture));
            if (count != 0 && playModeGoalAnimator != null) playModeGoalAnimator.SetTrigger(PopTrigger);
        }

        /// <summary>Only the counted goals have an icon; any other type leaves the one shown.</summary>
        public void SetPlayModeGoalIcon(LevelGoalType goalType)
        {
            if (playmodeGoalCounterIcon == null) return;
            if (goalType == LevelGoalType.TriggerZone) playmodeGoalCounterIcon.Sprite = triggerZoneIcon;
            else if (goalType == LevelGoalType.EnemyDefeat) playmodeGoalCounterIcon.Sprite = defeatIcon;
        }

        /// <summary>The fitter is off for a frame and on again, so the box takes the size of its new text.</summary>
        public void RefreshGoalSize()
        {
            if (sizeFitter == null || !GameObject.ActiveInHierarchy) return;
            sizeFitter.Enabled = false;
            StartCoroutine(EnableFitterNextFrame());
        }

        IEnumerator EnableFitterNextFrame()
        {
            yield return null;
            if (sizeFitter != null) sizeFitter.Enabled = true;
        }
    }
}
