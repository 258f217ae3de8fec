using System.Globalization;
using Engine;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>
    /// The level book, kept by the menu manager and filled for every level: a challenge page (name,
    /// description, the three tier rewards, high score and stars, play and close) or a story page
    /// (title, description, one goal icon per section, the section count, play).
    /// </summary>
    public class BookMenu : Menu
    {
        public const float LoadingIconDelay = 2f;        // seconds after play before the loading icon shows
        public const float FadePanelOutSeconds = 0.5f;

        public UIButton cancelButton;
        public RectTransform challengeCoverParent;
        public LocalizedText challengeLevelNameText, challengeLevelDescText;
        public RectTransform highScoreParent;
        public TextLabel highScoreNumber;
        public StarDisplay[] starDisplays = Array.Empty<StarDisplay>();
        public RewardDisplayUI reward1, reward2, reward3;
        public UIButton challengePlayButton;
        public RectTransform storyCoverParent;
        public LocalizedText storyTitleLoc, storyDescLoc;
        public LocalizationParams stageParam;
        public RectTransform goalIconParent;
        public UIButton storyPlayButton;
        public Image goalIconTemplate;
        public GameObject LoadingIcon;
        public List<RectTransform> _GoalIcons = new();
        public RawLevelData _LoadedRawData;
        public Action _BackCallback;
        public Action _EnterCallback;
        public Action _BookExitCallback;
        bool _Kept;    // from an opening to the close that ends it: over the village, over a level or faded out
        public bool _IsStoryLevel;

        protected override void Start()
        {
            if (challengePlayButton != null) challengePlayButton.OnClickCallback = PlayPressed;
            if (storyPlayButton != null) storyPlayButton.OnClickCallback = PlayPressed;
            if (cancelButton != null) cancelButton.OnClickCallback = ClosePressed;
        }

        // ---- filling a page ----

        public void InitializeChallengeBook(RawLevelData level, Action closeCallback, Action enterCallback)
        {
            _IsStoryLevel = false;
            _BackCallback = closeCallback;
            _EnterCallback = enterCallback;
            _LoadedRawData = level;
            MenuLayout.SetShown(storyCoverParent, false);
            MenuLayout.SetShown(challengeCoverParent, true);
            var (nameTerm, descTerm) = MenuHelper.GetLevelTerms(level.Level_Key);
            challengeLevelNameText?.SetTerm(nameTerm);
            challengeLevelDescText?.SetTerm(descTerm);

            var rewards = DataManager.GetRewardsForLevel(level.Level_Key);
            int stars = DataManager.GetStarsForLevel(level);
            if (rewards.Count == 3)
            {
                var entries = new[] { reward1, reward2, reward3 };
                var tierScores = new[] { level.TIER_1_SCORE, level.TIER_2_SCORE, level.TIER_3_SCORE };
                for (int k = 1; k <= 3; k++)
                {
                    var entry = entries[k - 1];
                    if (entry == null) continue;
                    entry.SetReward(rewards[k - 1], k, stars >= k);
                    entry.SetRewardScore(tierScores[k - 1]);
                }
            }
            else Log.Error("Not enough rewards returned for level: " + level.Level_Key);

            // With no score yet the stars are left as they are: the area that holds them is hidden.
            if (level.Player_High_Score > 0)
            {
                MenuLayout.SetShown(highScoreParent, true);
                if (highScoreNumber != null) highScoreNumber.Text = level.Player_High_Score.ToString(CultureInfo.InvariantCulture);
                for (int i = 0; i < starDisplays.Length; i++) starDisplays[i]?.SetStarFilled(i < stars);
            }
            else MenuLayout.SetShown(highScoreParent, false);
        }

        public void InitializeStoryBook(string levelKey, Action enterCallback)
        {
            var menus = MenuManager.Instance;
            if (menus != null && menus.FadePanelActive) menus.ActivateFadePanel(false, FadePanelOutSeconds);
            _IsStoryLevel = true;
            _EnterCallback = enterCallback;
            MenuLayout.SetShown(storyCoverParent, true);
            MenuLayout.SetShown(challengeCoverParent, false);
            var (nameTerm, descTerm) = MenuHelper.GetLevelTerms(levelKey);
            storyTitleLoc?.SetTerm(nameTerm);
            storyDescLoc?.SetTerm(descTerm);

            ShowGoalIcons(DataManager.GetSectionsForLevel(levelKey));
        }

        /// <summary>One icon per section in the colour of its goal; an empty entry gets none but still counts.</summary>
        internal void ShowGoalIcons(List<RawLevelSection> sections)
        {
            // The book is reused, so the icons of the last story page go first.
            foreach (var icon in _GoalIcons)
            {
                if (icon == null) continue;
                icon.GameObject.SetActive(false);     // out of the row's layout before its end-of-frame destroy
                Destroy(icon.GameObject);
            }
            _GoalIcons.Clear();
            var menus = MenuManager.Instance;
            foreach (var section in sections)
            {
                if (section == null)
                {
                    Log.Error("Section is null");
                    continue;
                }
                var goal = MenuHelper.GetGoalType(section.Goal_Type);
                var look = menus != null ? menus.GetGoalIcons(goal) : default;
                if (goalIconTemplate == null || goalIconParent == null) continue;
                var icon = Instantiate(goalIconTemplate, goalIconParent.Transform);
                icon.Sprite = look.GoalIcon;
                icon.Color = look.GoalColor;
                icon.GameObject.SetActive(true);
                _GoalIcons.Add(icon.RectTransform);
            }
            stageParam?.SetParameterValue("COUNT1", sections.Count.ToString(CultureInfo.InvariantCulture));
            if (goalIconParent != null) LayoutRebuilder.ForceRebuildLayoutImmediate(goalIconParent);
        }

        // ---- opening and closing ----

        /// <summary>Shown already open, without the open animation and without callbacks.</summary>
        public void OpenMenuStartOpen()
        {
            menuAnimator?.SetTrigger("FadeIn");
            OpenMenuActions();
            menuWasOpened = true;
            if (AddToMenuList) MenuManager.Instance?.AddMenu(this);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            if (_IsStoryLevel) storyPlayButton?.Open(false);
            else
            {
                cancelButton?.Open(false);
                challengePlayButton?.Open(false);
            }
        }

        public override void ControllerPress_Cancel()
        {
            if (cancelButton != null && cancelButton.ButtonOpen) cancelButton.OnClick();
        }

        public override void ControllerPress_Confirm()
        {
            if (challengePlayButton != null && challengePlayButton.ButtonOpen) challengePlayButton.OnClick();
            if (storyPlayButton != null && storyPlayButton.ButtonOpen) storyPlayButton.OnClick();
        }

        /// <summary>Closing also closes play, so a confirm during the close cannot enter the level.</summary>
        public void ClosePressed()
        {
            _BackCallback?.Invoke();
            menuAnimator?.SetTrigger("Close");
            cancelButton?.Close(false);
            if (challengePlayButton != null && challengePlayButton.ButtonOpen) challengePlayButton.Close(false);
        }

        public void PlayPressed()
        {
            menuAnimator?.SetTrigger("Enter");
            foreach (var button in new[] { cancelButton, challengePlayButton, storyPlayButton })
                if (button != null && button.ButtonOpen) button.Close(false);
            Invoke(ShowLoadingIcon, LoadingIconDelay);
        }

        /// <summary>Event of the enter animation: the caller's callback enters the level.</summary>
        public void LoadLevel() => _EnterCallback?.Invoke();

        /// <summary>
        /// A book already closed calls back at once: the village asks after every opening, and its animator has
        /// no way out of the closed state. The village and the story may both ask before it has closed; each
        /// asker is told once.
        /// </summary>
        public void ExitBook(Action exitCallback)
        {
            if (!_Kept)
            {
                exitCallback?.Invoke();
                return;
            }
            menuAnimator?.SetTrigger("ExitBook");
            _BookExitCallback += exitCallback;
        }

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            _Kept = true;
        }

        /// <summary>The exit callback runs once: it is cleared before it runs.</summary>
        public override void MenuClosedComplete()
        {
            base.MenuClosedComplete();
            if (menuWasOpened) _Kept = false;
            if (!menuWasOpened || _BookExitCallback == null) return;
            var exit = _BookExitCallback;
            _BookExitCallback = null;
            exit();
        }

        public void TurnOffBook()
        {
            HideLoadingIcon();
            menuAnimator?.SetTrigger("FadeOut");
        }

        public void ShowLoadingIcon()
        {
            if (LoadingIcon != null) LoadingIcon.SetActive(true);
        }

        public void HideLoadingIcon()
        {
            if (LoadingIcon != null) LoadingIcon.SetActive(false);
        }
    }
}
