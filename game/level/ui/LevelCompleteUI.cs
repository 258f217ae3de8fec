/*
 * Plays the end-of-level tally as coroutines. OpenMenuActions resets the screen and takes the
 * run's results from the hub's scoring manager, so InitializeVictoryScreen has to come first;
 * MenuOpenedComplete then starts the story or the challenge variant. In a challenge, CountUp runs
 * for the run's score and again for each bonus, and these runs share the shown total, the star
 * index and the speed multiplier. Bonus lines are pooled BonusPointsDisplay objects that start
 * their count through a callback when their animation ends. The buttons open last.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;

namespace Vantor.UI
{
    /// <summary>
    /// The tally at the end of a level. A challenge level counts up the run's score and each end bonus,
    /// fills the three stars as the count passes the level's tiers, pops in the reward of each star,
    /// adds the collected coins and announces a new high score; a story level shows its title and a
    /// winning text. Then the buttons to leave or replay open.
    /// </summary>
    public class LevelCompleteUI : Menu
    {
        public const string CountUpSound = "END_COUNTUP", StarSound = "END_STAREARNED", HighScoreSound = "END_HIGHSCORE_EARNED";
        public const string OpenedLogLine = "The level's tally is open", FinishedLogLine = "The level's tally is finished";
        /// <summary>
        /// It enlarges the steps and leaves the waits alone: at a frame time of 0.017 s and speed
        /// 5, a step grows from 1 point (0.085 rounded up) to 9 (8.5 rounded up).
        /// </summary>
        public const float SkipMultiplier = 100f;          // Cancel during the tally speeds the count-ups this much
        const float CountStepSeconds = 0.03f;              // game seconds between count-up steps
        const float BonusSpacingSeconds = 1.05f;           // game seconds between bonus lines
        const float CoinsWaitSeconds = 0.4f;
        const float HighScoreWaitSeconds = 0.3f;
        const float RewardRestSeconds = 0.25f;             // after a reward has popped in
        const float StoryButtonSeconds = 0.5f;
        const int BonusPoolSize = 4;
        const int StarCount = 3;

        public GameplayUI GameUI;
        public UIMultiText riraCoinText;
        public Canvas challengeParentCanvas;
        public LocalizedText challengeLevelTitle;
        public UIMultiText finalScoreText;
        public UIMultiText highScoreText;
        public StarDisplay[] starDisplays = Array.Empty<StarDisplay>();
        public float endScoreSpeed = 5f;                   // a count-up step adds this times the frame time (seconds), rounded up
        public RectTransform bonusPointDisplayParent;
        public BonusPointsDisplay bonusPointsDisplayPrefab;
        public List<BonusPointsDisplay> BonusPointsDisplaysPool = new(BonusPoolSize);
        public List<ScoringManager.ScoringRecord> BounusScores = new();
        /// <summary>
        /// The star now being filled, from 0. It moves on as each star fills, and once it reaches
        /// the length of starDisplays only the number still counts.
        /// </summary>
        public int StarIndex;
        /// <summary>
        /// The total on screen, raised by all count-ups together; it trails the real result, which
        /// is known before counting starts.
        /// </summary>
        public int CurrentDisplayedScore;
        /// <summary>
        /// One slot per star, in star order; the star at index 0 shows entry 0.
        /// </summary>
        public List<RewardMenu.RewardInfo> UnlockedRewards = new(StarCount);
        public RectTransform rewardDisplayParent;
        public float rewardScaleTime = 0.35f;              // game seconds of a reward's pop-in
        public AnimationCurve rewardPopInCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        public List<RewardDisplayUI> RewardDisplays = new();
        public UIButton villageButton;
        public UIButton replayButton;
        public RewardDisplayUI rewardDisplayPrefab;
        public Canvas storyParentCanvas;
        public LocalizedText storyLevelTitle;
        public LocalizedText storyWinDescText;
        public UIButton continueButton;
        public int FinalScore;
        public int BonusScoreTotal;
        public int NewHighScore;
        public RawLevelData CurrentLevelData;
        public bool FinishSequenceComplete;
        public float FinishTimeMultiplier = 1f;
        public bool IsExiting;
        /// <summary>
        /// The record as it stood before this run, kept to tell whether the run beat it.
        /// </summary>
        public int StartHighScore;

        /// <summary>
        /// Null until the hub and its level are set, so callers use ?. or fall back to zero.
        /// </summary>
        LevelManager Level => GameUI ? GameUI.CurrentLevelManager : null;
        int CollectedCoins => Level ? Level.CollectedCoinCount : 0;

        protected override void Start()
        {
            LevelSounds.Ensure();
            // NewBonusLine adds to the pool itself; its null result, when prefab or parent is
            // missing, ends the loop.
            while (BonusPointsDisplaysPool.Count < BonusPoolSize && NewBonusLine() != null) { }
            // The village and continue buttons share one handler, as both leave the level.
            if (villageButton != null) villageButton.OnClickCallback = PressVillage;
            if (continueButton != null) continueButton.OnClickCallback = PressVillage;
            if (replayButton != null) replayButton.OnClickCallback = PressReplay;
        }

        protected override void OnDestroy() => rewardDisplayPrefab = null;

        public void InitializeVictoryScreen(GameplayUI gameUI) => GameUI = gameUI;

        public override void OpenMenuActions()
        {
            base.OpenMenuActions();
            // The screen can open again, so stars, reward entries and flags of an earlier tally
            // are cleared before new results are read.
            foreach (var star in starDisplays) star?.SetStarFilled(false);
            foreach (var entry in RewardDisplays)
                if (entry) Destroy(entry.GameObject);
            // Destroying the objects does not shorten the list, so it is emptied as well.
            RewardDisplays.Clear();
            FinishSequenceComplete = false;
            FinishTimeMultiplier = 1f;
            IsExiting = false;

            var scoring = GameUI ? GameUI.CurrentScoreManager : null;
            // Without a scoring manager the tally runs with a score of 0 and no bonuses.
            FinalScore = scoring ? scoring.currentScore : 0;
            // A copy of the list, because Tally walks it over many frames, and adding to or
            // clearing the manager's own list meanwhile would break that loop.
            BounusScores = scoring ? new List<ScoringManager.ScoringRecord>(scoring.ChallengeScoring) : new List<ScoringManager.ScoringRecord>();
            BonusScoreTotal = scoring ? scoring.GetChallengePoints() : 0;
            CurrentLevelData = Level ? Level.CurrentLevelData : null;
            // The balance without this level's coins; they are added on screen later in the
            // sequence.
            ShowCoins(0);
            Log.Info(OpenedLogLine);
        }

        public override void MenuOpenedComplete()
        {
            base.MenuOpenedComplete();
            // Missing level data takes the challenge path, where tiers and old record read as 0.
            if (CurrentLevelData?.IsStoryChallenge == true) StartCoroutine(StoryVariant());
            else StartCoroutine(ChallengeVariant());
        }

        /// <summary>
        /// Changes the text only, not the save: 120 saved coins and 7 extra show "127".
        /// </summary>
        void ShowCoins(int extra) => riraCoinText?.SetText(((GameSave.CurrentSave?.RiraCoins ?? 0) + extra).ToString(CultureInfo.InvariantCulture));

        // ---- story ----

        IEnumerator StoryVariant()
        {
            MenuLayout.SetShown(storyParentCanvas, true);
            MenuLayout.SetShown(challengeParentCanvas, false);
            string key = CurrentLevelData?.Level_Key;
            storyLevelTitle?.SetTerm(MenuHelper.GetLevelTerms(key).name);
            storyWinDescText?.SetTerm("LEVEL/WIN/" + key);
            // A story level has no count-up, so its coins are added at once.
            ShowCoins(CollectedCoins);
            yield return new WaitForSeconds(StoryButtonSeconds);
            continueButton?.Open(false);
            FinishSequenceComplete = true;
            Log.Info(FinishedLogLine);
        }

        // ---- challenge ----

        IEnumerator ChallengeVariant()
        {
            MenuLayout.SetShown(challengeParentCanvas, true);
            MenuLayout.SetShown(storyParentCanvas, false);
            string key = CurrentLevelData?.Level_Key;
            challengeLevelTitle?.SetTerm(MenuHelper.GetLevelTerms(key).name);
            // Read before the update below, so that Tally compares with the old record.
            StartHighScore = CurrentLevelData?.Player_High_Score ?? 0;
            highScoreText?.SetText(StartHighScore.ToString(CultureInfo.InvariantCulture));
            finalScoreText?.SetText("0");
            // Uses the full total straight away, so the record does not depend on how far the
            // count on screen has got.
            NewHighScore = DataManager.UpdateHighScoreForLevel(key, FinalScore + BonusScoreTotal);
            yield return Tally(key);
        }

        IEnumerator Tally(string key)
        {
            StarIndex = 0;
            CurrentDisplayedScore = 0;
            // Filled with nulls first so that the list already has an entry for each star when the
            // level fills in the rewards.
            UnlockedRewards = new List<RewardMenu.RewardInfo>(StarCount) { null, null, null };
            Level?.UnlockRewards(UnlockedRewards);
            // Waits for the whole run score, including any reward pop-ins; 0 points pass at once.
            yield return CountUp(FinalScore);

            foreach (var record in BounusScores)
            {
                var line = FreeBonusLine();
                if (line != null)
                {
                    // A fresh local in each pass, so every callback keeps its own line's points.
                    int amount = record.FinalScore;
                    // On before SetPoints, which starts a coroutine on the line and, when the name
                    // is missing, switches the line off again. Activated afterwards, such a line
                    // would stay on screen.
                    line.GameObject.SetActive(true);
                    line.SetPoints(record.activity, amount, () => AddBonusPointsWhenShown(amount));
                }
                else AddBonusPointsWhenShown(record.FinalScore);
                // A fixed pause that does not wait for the points to be counted. At one point per
                // step, 100 points need about 3 seconds, so count-ups of neighbouring bonuses can
                // overlap.
                yield return new WaitForSeconds(BonusSpacingSeconds);
            }

            ShowCoins(CollectedCoins);
            yield return new WaitForSeconds(CoinsWaitSeconds);

            // Only a higher score counts; equalling the record changes nothing.
            if (NewHighScore > StartHighScore)
            {
                var row = DataManager.GetLevel(key);
                // The row gets the new score before the level's stars are asked for.
                if (row != null) row.Player_High_Score = NewHighScore;
                int stars = DataManager.GetStarsForLevel(key);
                AchievementTracker.BeatImaginationLevel(NewHighScore, stars);
                // Within this tally the level becomes Beaten only with all three stars.
                if (stars >= StarCount) DataManager.UpdateLevelStatus(key, LevelStatus.Beaten);
                // The record changed: write it now rather than at the level's exit.
                GameManager.Instance?.QueueSave(0f);
                SoundEvents.Play(HighScoreSound);
                highScoreText?.SetText(NewHighScore.ToString(CultureInfo.InvariantCulture));
                yield return new WaitForSeconds(HighScoreWaitSeconds);
            }

            // Outside the record check, so every finished challenge tally reports it.
            AchievementTracker.CheckIfReturnedToPlayMode(Level && Level.ReturnedToBuildMode);
            villageButton?.Open(false);
            replayButton?.Open(false);
            // From here on Cancel means replay instead of hurry.
            FinishSequenceComplete = true;
            Log.Info(FinishedLogLine);
        }

        /// <summary>A bonus line's animation has ended: its points join the count.</summary>
        public void AddBonusPointsWhenShown(int amount) => StartCoroutine(CountUp(amount));

        /// <summary>The star being filled spans the tiers below and above it; from the third star on the top two.</summary>
        public (int low, int high) GetStarRange(int index)
        {
            var row = CurrentLevelData;
            // With tiers 100, 250 and 500 the ranges are 0 to 100, 100 to 250 and 250 to 500;
            // index 3 and above keep the last one. Without level data all bounds are 0.
            int t1 = row?.TIER_1_SCORE ?? 0, t2 = row?.TIER_2_SCORE ?? 0, t3 = row?.TIER_3_SCORE ?? 0;
            return index switch { 0 => (0, t1), 1 => (t1, t2), _ => (t2, t3) };
        }

        /// <summary>Counts the points onto the shown score; every count-up fills the stars by the shared total.</summary>
        IEnumerator CountUp(int points)
        {
            var (low, high) = GetStarRange(StarIndex);
            // This run's own progress, apart from the shared total. Zero or negative points skip
            // the loop, so the total does not fall.
            int added = 0;
            while (added < points)
            {
                int step = (int)MathF.Ceiling(endScoreSpeed * Time.DeltaTime * FinishTimeMultiplier);
                // At least 1, so the loop always ends, and at most what is left, so it ends
                // exactly on the points: 7 points in steps of 3 go 3, 3, 1. The loop condition
                // keeps the upper bound at 1 or more, as Math.Clamp requires.
                step = Math.Clamp(step, 1, points - added);
                added += step;
                CurrentDisplayedScore += step;
                finalScoreText?.SetText(CurrentDisplayedScore.ToString(CultureInfo.InvariantCulture));
                SoundEvents.Play(CountUpSound);

                if (StarIndex < starDisplays.Length)
                {
                    // With a range of 100 to 250, a total of 175 fills half the star. An empty
                    // range counts as full, which also avoids dividing by zero.
                    float fill = high > low ? Math.Clamp((CurrentDisplayedScore - low) / (float)(high - low), 0f, 1f) : 1f;
                    starDisplays[StarIndex]?.SetFillPercent(fill);
                    if (fill >= 1f)
                    {
                        starDisplays[StarIndex]?.SetStarFilled(true);
                        SoundEvents.Play(StarSound);
                        // This count-up stands still until the reward has popped in and rested;
                        // others running beside it go on. The entry is found by index, while the
                        // star number shown starts at 1.
                        if (StarIndex < UnlockedRewards.Count) yield return SpawnReward(UnlockedRewards[StarIndex], StarIndex + 1);
                        StarIndex++;
                        (low, high) = GetStarRange(StarIndex);
                    }
                }
                yield return new WaitForSeconds(CountStepSeconds);
            }
        }

        /// <summary>The star's reward entry pops in from nothing along the curve, then rests a moment.</summary>
        IEnumerator SpawnReward(RewardMenu.RewardInfo reward, int starNumber)
        {
            // Without prefab or parent the star still fills, just without a reward entry.
            if (rewardDisplayPrefab == null || rewardDisplayParent == null) yield break;
            var entry = Instantiate(rewardDisplayPrefab.GameObject, rewardDisplayParent.Transform).GetComponent<RewardDisplayUI>();
            entry.GameObject.SetActive(true);
            entry.SetReward(reward, starNumber, false);
            RewardDisplays.Add(entry);
            // Set before the first wait, so the entry is not seen at full size for a frame.
            entry.Transform.LocalScale = new Vector3(0f, 0f, 1f);
            float t = 0f;
            while (true)
            {
                yield return null;
                // Measured in fractions of the pop-in: with 0.35 s, a frame of 0.07 s moves t on
                // by 0.2.
                t += Time.DeltaTime / rewardScaleTime;
                float scale = rewardPopInCurve.Evaluate(t);
                entry.Transform.LocalScale = new Vector3(scale, scale, 1f);
                // Tested after scaling, so the last pass still applies the curve's value at or
                // past its end.
                if (t >= 1f) break;
            }
            yield return new WaitForSeconds(RewardRestSeconds);
        }

        // ---- bonus lines ----

        BonusPointsDisplay NewBonusLine()
        {
            if (bonusPointsDisplayPrefab == null || bonusPointDisplayParent == null) return null;
            var line = Instantiate(bonusPointsDisplayPrefab.GameObject, bonusPointDisplayParent.Transform).GetComponent<BonusPointsDisplay>();
            // An inactive line is a free line, so new ones join the pool switched off.
            line.GameObject.SetActive(false);
            BonusPointsDisplaysPool.Add(line);
            return line;
        }

        BonusPointsDisplay FreeBonusLine()
        {
            // The first free line is taken; destroyed ones are passed over but stay in the list.
            foreach (var line in BonusPointsDisplaysPool)
                if (line && !line.GameObject.ActiveSelf) return line;
            // All lines are busy, so the pool grows by one; null here makes Tally count the points
            // without a line.
            return NewBonusLine();
        }

        // ---- buttons ----

        /// <summary>Leaves the level; a second press of any leave or replay button does nothing.</summary>
        public void PressVillage()
        {
            if (IsExiting) return;
            // Shared with PressReplay, so whichever comes first wins; OpenMenuActions clears it.
            IsExiting = true;
            Level?.QuitLevel();
        }

        public void PressReplay()
        {
            if (IsExiting) return;
            IsExiting = true;
            Level?.ResetLevel();
        }

        public override void ControllerPress_Confirm()
        {
            // Only open buttons react, so Confirm does nothing until the variant has opened one.
            if (villageButton != null && villageButton.ButtonOpen) villageButton.OnClick();
            if (continueButton != null && continueButton.ButtonOpen) continueButton.OnClick();
        }

        /// <summary>During the tally the count-ups hurry; after it the level is played again.</summary>
        public override void ControllerPress_Cancel()
        {
            // The running count-ups read the multiplier at every step, so they speed up at their
            // next one.
            if (!FinishSequenceComplete) FinishTimeMultiplier = SkipMultiplier;
            else if (replayButton != null && replayButton.ButtonOpen) replayButton.OnClick();
        }
    }

    /// <summary>One bonus line of the tally: "+N" under the bonus's name, shown for its animation, then counted.</summary>
    public class BonusPointsDisplay : Component
    {
        public const string MissingTermMessage = "No Bonus score loc set up for event: ";
        /// <summary>
        /// Shorter than the tally's spacing between bonuses, so at normal frame times a line is
        /// free again before the next is needed.
        /// </summary>
        public const float ShowSeconds = 0.6f;          // game seconds of the line's pop and hold

        public UIMultiText bonusPointsText;
        public Action CompleteCallback;

        /// <summary>
        /// The line's object must be active, as the animation runs as a coroutine on it.
        /// </summary>
        public void SetPoints(ScoreEventTypes eventType, int scoreAmount, Action animationCompleteCallback)
        {
            CompleteCallback = animationCompleteCallback;
            string term = "MENU/END/GOAL/" + eventType;
            if (GameLanguages.Find(term) == null)
            {
                Log.Error(MissingTermMessage + eventType);
                // Without a name there is nothing to show, but the callback still runs, so the
                // points are counted and the line returns to the pool.
                AnimationComplete();
                return;
            }
            if (bonusPointsText != null)
            {
                bonusPointsText.SetTerm(term);
                bonusPointsText.SetParam("PTS", "+" + scoreAmount.ToString(CultureInfo.InvariantCulture));
            }
            StartCoroutine(Play());
        }

        IEnumerator Play()
        {
            for (float t = 0f; t < ShowSeconds; t += Time.DeltaTime)
            {
                // The pop takes the first 40 percent, 0.24 s of 0.6, and the line then holds at
                // full size. OutBack overshoots 1 before settling, and Math.Min keeps the progress
                // from running past its end.
                float s = Easing.Evaluate(Ease.OutBack, Math.Min(1f, t / (ShowSeconds * 0.4f)));
                Transform.LocalScale = new Vector3(s, s, 1f);
                yield return null;
            }
            AnimationComplete();
        }

        public void AnimationComplete()
        {
            // Taken and cleared before the call, so a second call cannot count the same points
            // twice.
            var callback = CompleteCallback;
            CompleteCallback = null;
            callback?.Invoke();
            // Frees the line for reuse. The count-up just started runs on the tally menu, not on
            // this object, so switching the line off does not stop it.
            GameObject.SetActive(false);
        }
    }
}
