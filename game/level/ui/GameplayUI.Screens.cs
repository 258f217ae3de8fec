/*
 * Switches the level's screens on and off, fills the HUD's goal box and timer, floats pooled score
 * numbers and opens the popup and the purchase screen. InitializeScreens runs from
 * InitializeGameplayUI and has to come first, since it hands each state's screen the hub and hides
 * it; the Set...Active calls then all go through SetScreen. CreateScoringEvent sends one record
 * both to a pooled number and to the HUD score, and ResetScoringView clears both again. In the
 * pool, a number's active flag alone tells whether it is in use.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>The hub's screens of the level's states, its HUD and its floating score numbers.</summary>
    public partial class GameplayUI
    {
        public const string PopupOpenMessage = "Trying to open a pop up when one is already open. Might need to move to a spawned pop up solution.";
        public const string PopupParentName = "Scorepop Up Parent";
        public const string QuitMessageTerm = "MENU/PAUSE/QuitCheck", QuitTitleTerm = "MENU/PAUSE/QuitPopupTitle";
        public const string ExitGoalTerm = "LEVEL/GOAL/Exit";
        /// <summary>
        /// A starting size, not a limit: FreeNumber adds a number whenever all are showing.
        /// </summary>
        public const int StartingPoolSize = 10;        // numbers made when the level loads
        public const float NumberLifeSeconds = 2f;     // game seconds a floating number shows

        public GameplayIntro introMenu;
        public PlayModeUI playModeUI;
        public LevelCompleteUI levelCompleteUI;
        public GameplayFailUI failUI;
        public SafetySystemDisplay safetyMenu;
        /// <summary>
        /// Without it the pool stays empty and scoring events only raise the HUD score.
        /// </summary>
        public ScoreNumberPopup scoreNumberPopupPrefab;
        /// <summary>In ascending <see cref="ColorTier.ScoreNeeded"/>.</summary>
        public ColorTier[] colorGradients = Array.Empty<ColorTier>();
        public System.Numerics.Vector2 scoringSpawnOffset;
        public GameObject _ScorePopupParent;
        public List<ScoreNumberPopup> _ScorePopupPool = new();

        /// <summary>
        /// The object must be active and its menu opened, so a popup object that is merely switched
        /// on does not block OpenPopup.
        /// </summary>
        public bool PopupOpen => popupMenu && popupMenu.GameObject.ActiveSelf && popupMenu.MenuWasOpened;

        protected override void Start()
        {
            // InitializeScreens leaves the popup alone, so it is hidden here.
            if (popupMenu) popupMenu.GameObject.SetActive(false);
        }

        protected override void OnDestroy() => scoreNumberPopupPrefab = null;

        /// <summary>Every screen learns the hub and waits hidden; the number pool is made.</summary>
        void InitializeScreens()
        {
            if (introMenu)
            {
                introMenu.InitializeIntro(this);
                introMenu.GameObject.SetActive(false);
            }
            if (playModeUI)
            {
                playModeUI.InitializePlayMenu(this);
                playModeUI.GameObject.SetActive(false);
            }
            if (levelCompleteUI)
            {
                levelCompleteUI.InitializeVictoryScreen(this);
                levelCompleteUI.GameObject.SetActive(false);
            }
            if (failUI)
            {
                failUI.InitializeFailScreen(this);
                failUI.GameObject.SetActive(false);
            }
            // This screen is not given the hub; OpenSafetySystemDisplay hands it cost, toys and
            // callback at each opening.
            if (safetyMenu) safetyMenu.GameObject.SetActive(false);
            BuildScorePool();
        }

        // ---- the screens of the states ----

        public virtual void SetIntroActive(bool isActive) => SetScreen(introMenu, isActive);

        public virtual void SetPlayModeActive(bool isActive)
        {
            // Cleared on the way in only, so closing the screen leaves the score and the numbers
            // as they are.
            if (isActive) ResetScoringView();
            SetScreen(playModeUI, isActive);
        }

        /// <summary>
        /// Unlike play mode and victory this keeps the scoring view, so the failed run's HUD score
        /// is not reset here.
        /// </summary>
        public virtual void SetFailScreenActive(bool isActive) => SetScreen(failUI, isActive);

        public virtual void SetVictoryScreenActive(bool isActive)
        {
            // Only the HUD is cleared; the tally reads its points from the scoring manager, so
            // none are lost.
            if (isActive) ResetScoringView();
            SetScreen(levelCompleteUI, isActive);
        }

        /// <summary>On: shown and opened; off: closed when it is open.</summary>
        static void SetScreen(Menu screen, bool isActive)
        {
            if (!screen) return;
            if (isActive)
            {
                // The object is switched on before OpenMenu, so the menu opens on an active
                // object. Only the off path asks whether the screen is open.
                screen.GameObject.SetActive(true);
                screen.OpenMenu(null, null);
            }
            else if (screen.GameObject.ActiveSelf && screen.MenuWasOpened) screen.CloseMenu(null);
        }

        // ---- HUD ----

        public virtual void UpdateCoinCount(int count) => StatsDisplay?.UpdateCoinCount(count);

        public virtual void SetTimeValue(float timeLeft)
        {
            // Both parts are rounded down: 125.7 seconds gives 2 minutes and 5 seconds, and the
            // last second before zero shows as 0:00.
            int min = (int)MathF.Floor(timeLeft / 60f);
            int sec = (int)MathF.Floor(timeLeft % 60f);
            StatsDisplay?.SetTime(min, sec);
        }

        public virtual void ResetScore() => StatsDisplay?.ResetScore();

        /// <summary>Before build mode, play and the tally: the HUD score is 0 and no number shows.</summary>
        public void ResetScoringView()
        {
            StatsDisplay?.ResetScore();
            // Numbers are switched off but stay in the list, which makes them free for FreeNumber.
            // Destroyed entries can still be listed, hence the first test.
            foreach (var number in _ScorePopupPool)
                if (number && number.GameObject.ActiveSelf) number.TurnOff();
        }

        /// <summary>The goal box for the level's current goal: its text, parameter, counter and callbacks.</summary>
        public void InitializeGoalUI(LevelGoalBase goal)
        {
            var stats = StatsDisplay;
            // With no goal the box keeps whatever it showed before.
            if (stats == null || goal == null) return;
            stats.SetGoalTextTerm(MenuHelper.GetGoalTerm(goal.GoalType));
            stats.SetPlayModeGoalIcon(goal.GoalType);
            switch (goal.GoalType)
            {
                case LevelGoalType.TriggerZone:
                    CountGoal(goal);
                    // An empty Goal_Extra falls back to a general word, so the ITEM parameter is
                    // filled either way.
                    stats.SetGoalParamsTerm("ITEM", string.IsNullOrEmpty(goal.Goal_Extra) ? "THING" : goal.Goal_Extra);
                    break;
                case LevelGoalType.EnemyDefeat:
                    CountGoal(goal);
                    break;
                case LevelGoalType.Score:
                    stats.SetGoalCounterActive(false);
                    // A score goal has no counter to refresh, so only its completion is listened
                    // to.
                    goal.OnGoalCompleted = ShowExitGoal;
                    // A goal of this type that is not a ScoreGoal shows 0 points.
                    stats.SetGoalParams("POINTS", (goal is ScoreGoal score ? score.ScoreTarget : 0).ToString(CultureInfo.InvariantCulture));
                    break;
                case LevelGoalType.Open:
                    stats.SetGoalCounterActive(false);
                    break;
                case LevelGoalType.Escort:
                    stats.SetGoalCounterActive(false);
                    stats.SetGoalParamsTerm("ITEM", string.IsNullOrEmpty(goal.Goal_Extra) ? "PERSON" : goal.Goal_Extra);
                    break;
            }
            // Switched on last, when text and parameters are already set.
            stats.SetGoalTextActive(true);
        }

        void CountGoal(LevelGoalBase goal)
        {
            // InitializeGoalUI has already checked StatsDisplay, so it is used directly here; the
            // callback below runs later and checks again.
            StatsDisplay.SetGoalCounterActive(true);
            StatsDisplay.SetGoalCounter(goal.AchievedActionCount, goal.GoalActionCount);
            // Plain assignment replaces the earlier callback. SetBuildModeActive runs this at each
            // entry to build mode, and adding with += would stack one more handler every time. The
            // counts are read when the callback runs, not now.
            goal.OnGoalUpdated = () => StatsDisplay?.SetGoalCounter(goal.AchievedActionCount, goal.GoalActionCount);
            goal.OnGoalCompleted = ShowExitGoal;
        }

        /// <summary>The goal is met: the box points at the exit; the play-mode counter keeps its last value.</summary>
        void ShowExitGoal()
        {
            // Runs as a goal callback, possibly after the display has gone.
            if (StatsDisplay == null) return;
            StatsDisplay.SetGoalTextTerm(ExitGoalTerm);
            StatsDisplay.SetGoalCounterActive(false);
        }

        // ---- floating score numbers ----

        void BuildScorePool()
        {
            // Made only when missing, so FreeNumber can call this again after the parent was lost.
            if (_ScorePopupParent == null)
            {
                _ScorePopupParent = new GameObject(PopupParentName);
                var rect = _ScorePopupParent.AddComponent<RectTransform>();
                _ScorePopupParent.Transform.SetParent(WorldTextOverlay.Current.Transform, false);
                MenuLayout.Stretch(rect);
            }
            // NewNumber adds to the pool itself, which moves the count on; its null result without
            // a prefab is what ends the loop in that case.
            while (_ScorePopupPool.Count < StartingPoolSize && NewNumber() != null) { }
        }

        ScoreNumberPopup NewNumber()
        {
            if (scoreNumberPopupPrefab == null) return null;
            var number = EngineObject.Instantiate(scoreNumberPopupPrefab.GameObject, _ScorePopupParent.Transform).GetComponent<ScoreNumberPopup>();
            // Off means free, so a new number enters the pool ready to be handed out.
            number.GameObject.SetActive(false);
            _ScorePopupPool.Add(number);
            return number;
        }

        /// <summary>The last switched-off number of the pool (destroyed ones dropped), or a new one.</summary>
        ScoreNumberPopup FreeNumber()
        {
            // The number stays in the pool and counts as free until the caller switches it on.
            var number = SwitchedOffPool.LastSwitchedOff(_ScorePopupPool);
            if (number) return number;
            // With the parent gone the pool is refilled first: from an empty pool that makes ten,
            // and the number returned is an eleventh.
            if (_ScorePopupParent == null) BuildScorePool();
            return NewNumber();
        }

        /// <summary>The gradient of the last tier the points reach, or none.</summary>
        public TextGradient? GradientFor(int points) => ColorTier.GradientFor(colorGradients, points);

        /// <summary>A scored record: a number floats where it was earned and the HUD score grows, except on story levels.</summary>
        public virtual void CreateScoringEvent(ScoringManager.ScoringRecord sr)
        {
            // Missing level data does not count as a story level, so the record is still scored.
            if (sr == null || CurrentLevelManager?.CurrentLevelData?.IsStoryChallenge == true) return;
            var number = FreeNumber();
            if (number != null)
            {
                number.InitializePopup(sr.GetScoreLocation(), sr.FinalScore, sr.activity.ToString(), GradientFor(sr.FinalScore), NumberLifeSeconds);
                number.ShowMessage = false;
                number.AutoDisable = true;
                // Last, so the number appears with its values set; being active also keeps
                // FreeNumber from handing it out again.
                number.GameObject.SetActive(true);
            }
            // Outside the check above, so the score grows even when no number could be made.
            StatsDisplay?.AddToScore(sr.FinalScore);
        }

        // ---- the popup ----

        public void OpenPopup(string messageTerm, string titleTerm, Action yes, Action no)
        {
            if (popupMenu == null) return;
            // A second request is refused and the first popup keeps its text and callbacks.
            if (PopupOpen)
            {
                Log.Error(PopupOpenMessage);
                return;
            }
            popupMenu.GameObject.SetActive(true);
            popupMenu.SetHeaderText(titleTerm);
            popupMenu.SetLocalizeDescriptionTerm(messageTerm);
            // Either callback may be null; the quit popup passes none for no. Both are replaced at
            // each opening, so none is left from an earlier popup.
            popupMenu.YesPressedCallback = yes;
            popupMenu.NoPressedCallback = no;
            popupMenu.OpenMenu(null, null);
        }

        /// <summary>
        /// The level is looked up when yes is pressed, not when the popup opens.
        /// </summary>
        public virtual void OpenQuitPopup() =>
            OpenPopup(QuitMessageTerm, QuitTitleTerm, () => CurrentLevelManager?.QuitLevel(), null);

        // ---- the extra-slot purchase ----

        /// <summary>Offers the level's safety pool at the cost; nothing while the screen is missing or open.</summary>
        public virtual void OpenSafetySystemDisplay(int cost)
        {
            // The open check keeps a second call from rebuilding the list under the player's
            // selection.
            if (!safetyMenu || SafetySystemOpen || CurrentLevelManager == null) return;
            var toys = CurrentLevelManager.GetSafetyPool();
            safetyMenu.GameObject.SetActive(true);
            safetyMenu.InitializeSelectionList(cost, toys, ToyPurchaseComplete);
            safetyMenu.OpenMenu(null, null);
        }

        /// <summary>
        /// Called back by the purchase screen with the chosen toy; the level adds the slot.
        /// </summary>
        public void ToyPurchaseComplete(GameObject toy) => CurrentLevelManager?.AddSlotFromSafety(toy);

        /// <summary>The developer toy list's next page.</summary>
        public void OnPressReroll()
        {
            SoundEvents.Play("MENU_CONFIRM");
            // Only counts up; ResetDebugToysPage sets it back to 0.
            DebugToyPage++;
        }
    }
}
