/*
 * Drives one try at a section from building to result, with each state's Start, Update and End
 * methods handing on through ChangeState. Build mode makes a fresh goal and shuts the gate; play
 * then listens on the event bus and polls the goal each frame to open it. An exit event leads to
 * the wind-down, the hero's death goes back to build mode after a delay, and an overrun clock ends
 * in failure. The play clock, coin count and defeat counters outlive play because the wind-down
 * turns them into bonuses, so they are cleared at the start of a state and not in PlayStateEnd.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Audio;
using Vantor.Level;
using Vantor.MenuSystem;
using Vantor.Navigation;

namespace Vantor.Managers
{
    /// <summary>
    /// The states in which a section is tried: build mode, the play run with its timer, coins, defeats
    /// and the exit gate, the hero's death, the wind-down with the end-of-section bonuses, and level
    /// completion with its stars and rewards.
    /// </summary>
    public partial class LevelManager
    {
        public const float DeathSeconds = 1f;          // engine seconds from the hero's death back to build mode
        public const float WindDownSeconds = 1f;       // engine seconds of the wind-down
        public const float SnapshotSeconds = 0.5f;     // real seconds of a mixer snapshot change
        public const string BuildModeSnapshot = "BuildMode", NormalSnapshot = "Normal";
        public const string VictoryJingle = "VICTORY:JINGLE";
        public const string TimeLeftText = "Time Remaining";

        /// <summary>
        /// Mirrors whether the play button is showing, so that BuildModeStateUpdate calls the UI
        /// only when this changes and not every frame.
        /// </summary>
        public bool _ShowPlay;
        public float _timeInPlayMode;                  // pausable seconds of the current attempt
        /// <summary>
        /// UnlockRewards compares each tier with this: a tier at or below it pays consolation coins
        /// in place of its reward.
        /// </summary>
        public int _playerTierBeforeCurrentRun;
        /// <summary>
        /// True from the frame the time limit is passed. While it is set, PlayStateUpdate only
        /// counts down the grace and no longer polls the goal or refreshes the time shown.
        /// </summary>
        public bool _PlaymodeEnding;
        public float _CurrentPlaymodeEndingTime;       // pausable seconds of grace left
        public float _DeathTimer;                      // engine seconds left in Death
        public float _CurrentWindDownTime;             // engine time at which the wind-down ends
        /// <summary>
        /// The track that was playing when the level was completed, kept until build mode restores
        /// it; otherwise null.
        /// </summary>
        public string _CurrentMusicTrackName;
        public bool DEBUG_DontRequireAllPlacement;
        public LevelExitNode CurrentExitNode;
        public LevelGoalBase CurrentGoal;
        /// <summary>
        /// Kept apart from the exit node, so it is right even when the section has none. It also
        /// stops PlayStateUpdate from calling OpenGate again on later frames.
        /// </summary>
        public bool ExitIsOpen { get; private set; }
        /// <summary>Build mode was entered again after a play attempt (from play, death or failure) since the level loaded.</summary>
        public bool ReturnedToBuildMode { get; private set; }
        /// <summary>
        /// Counted during play, read by the wind-down for the indirect-defeat bonus and zeroed on
        /// the next entry into build mode.
        /// </summary>
        public int indirectEnemiesDefeated, directEnemiesDefeated;

        /// <summary>
        /// Without a section the limit is 0, so the first play frame in which time advances already
        /// passes it.
        /// </summary>
        float SectionTimeLimit => CurrentLevelSection ? CurrentLevelSection.RawSectionData.Time_Limit_Seconds : 0f;

        // The play clock stops while play is paused; the frame delta of the pausable clock does not.
        static float PausedAwareFrameTime => Time.DeltaTime * PausableTime.PausableFixedDeltaTimeScale;

        // ---- BuildMode ----

        void BuildModeStateStart()
        {
            // Only these three previous states count as a return; the first entry after loading
            // leaves the flag as it was.
            if (_PreviousState is StateMachineState.PlayMode or StateMachineState.Death or StateMachineState.Fail) ReturnedToBuildMode = true;
            _ShowPlay = false;
            GameManager.Instance?.ActivateController(false);
            indirectEnemiesDefeated = directEnemiesDefeated = 0;
            ReplaceGoal(GenerateGoal(SectionGoalType(), 0f, null));
            // Needed for every new attempt: if ExitIsOpen stayed true from the last one,
            // PlayStateUpdate would not open the gate again.
            CloseGate();
            _InteractedToys = new List<Vantor.Mechanics.IMechanic>();
            foreach (var button in _PlacedToys.Values) button?.CheckOff(false);
            // LevelCompleteStateEnd adds this count to the save, so coins from an attempt that was
            // lost must not stay in it.
            CollectedCoinCount = 0;
            // A name is held only after level completion, so coming back from a death or a failure
            // leaves the current music alone.
            if (!string.IsNullOrEmpty(_CurrentMusicTrackName))
            {
                MusicManager.Instance?.PlayTrack(_CurrentMusicTrackName, 0f, false, false);
                _CurrentMusicTrackName = null;
            }
            if (GameUI != null)
            {
                GameUI.UpdateCoinCount(GetCoinCount());
                GameUI.StatsDisplay?.SetStatsBarActive(true);
                GameUI.SetBuildModeActive(true);
                GameUI.ActivatePlayButton(false, false);
                GameUI.StatsDisplay?.SetGoalTextActive(true);
                GameUI.SetTimeValue(SectionTimeLimit);
                GameUI.ResetScore();
            }
            // Must follow the call above that hides the button, or the button would be hidden
            // again. BuildModeStateUpdate returns early under this flag and would not bring it
            // back.
            if (DEBUG_DontRequireAllPlacement)
            {
                _ShowPlay = true;
                GameUI?.ActivatePlayButton(true, false);
            }
            TransitionToSnapshot(BuildModeSnapshot);
            PausableTime.ResetPausableTime();
            EventManager.Instance?.Fire(new BuildModeStartEvent());
            // A zero scale is taken as "none recorded"; applying it would shrink the skeleton to
            // nothing.
            if (_InitialPlayerScale != Vector3.Zero && _playerSkeletonTransform) _playerSkeletonTransform.LocalScale = _InitialPlayerScale;
        }

        /// <summary>The play button shows, with its sound, once every slot holds a toy, and hides again when one is taken back.</summary>
        void BuildModeStateUpdate()
        {
            if (DEBUG_DontRequireAllPlacement) return;
            // With three toys in the selection, the button shows at three placed and hides again
            // at two. An empty selection counts as complete at once.
            bool allPlaced = PlacedToyCount >= _FinalToySelection.Count;
            if (!_ShowPlay && allPlaced)
            {
                _ShowPlay = true;
                GameUI?.ActivatePlayButton(true, true);
            }
            else if (_ShowPlay && !allPlaced)
            {
                _ShowPlay = false;
                GameUI?.ActivatePlayButton(false, false);
            }
        }

        void BuildModeStateEnd()
        {
            TransitionToSnapshot(NormalSnapshot);
            GameUI?.StatsDisplay?.SetGoalTextActive(false);
            GameUI?.SetBuildModeActive(false);
        }

        /// <summary>
        /// If the manager, the mixer or the named snapshot is missing, the chain stops and the
        /// current mix stays.
        /// </summary>
        static void TransitionToSnapshot(string name) =>
            GameManager.Instance?.MasterAudioMixer?.FindSnapshot(name)?.TransitionTo(SnapshotSeconds);

        public void CloseGate()
        {
            ExitIsOpen = false;
            if (CurrentExitNode) CurrentExitNode.CloseGate();
        }

        public void OpenGate()
        {
            ExitIsOpen = true;
            if (CurrentExitNode) CurrentExitNode.OpenGate();
        }

        // ---- PlayMode ----

        void PlayStateStart()
        {
            if (GameUI != null)
            {
                GameUI.SetPlayModeActive(true);
                // Score and Open goals get no counter, and a null goal matches neither case.
                if (CurrentGoal?.GoalType is LevelGoalType.TriggerZone or LevelGoalType.EnemyDefeat)
                    GameUI.StatsDisplay?.SetPlayModeGoalCounterActive(true);
                GameUI.SetTimeValue(SectionTimeLimit);
            }
            if (Player) Player.UnpauseEntity();
            // A failure leaves this flag set and the grace used up, so without the reset the next
            // attempt would fail on its first frame.
            _PlaymodeEnding = false;
            _timeInPlayMode = 0f;
            AchievementTracker.CheckToysPlaced(PlacedToyCount);
            GameManager.Instance?.ActivateController(true);
            var bus = EventManager.Instance;
            bus?.Fire(new PlayModeStartEvent());
            // Each registration here has its counterpart in PlayStateEnd. Change both lists
            // together, so that these handlers listen only during play.
            if (bus != null)
            {
                bus.Register<ExitReachedEvent>(ExitReached);
                bus.Register<EntityActivityEvent>(ProcessEntityEvent);
                bus.Register<CollectibleGrabbedEvent>(OnCollectible);
                bus.Register<PlayerDeathEvent>(OnPlayerDeath);
                bus.Register<EnemyDeathEvent>(HandleEnemyDeathEvent);
            }
            // A story level scores nothing; elsewhere everything under the level manager scores, the hero too.
            if (CurrentLevelData?.IsStoryChallenge == true)
            {
                if (CurrentLevelSection)
                    foreach (var entity in CurrentLevelSection.GetComponentsInChildren<EntityScript>()) entity.ScoreEnabled = false;
            }
            else
                foreach (var entity in GetComponentsInChildren<EntityScript>()) entity.ScoreEnabled = true;
        }

        void PlayStateUpdate()
        {
            float delta = PausedAwareFrameTime;
            _timeInPlayMode += delta;
            if (_PlaymodeEnding)
            {
                _CurrentPlaymodeEndingTime -= delta;
                if (_CurrentPlaymodeEndingTime <= 0f) ChangeState(StateMachineState.Fail);
                return;
            }
            GameUI?.SetTimeValue(SectionTimeLimit - _timeInPlayMode);
            // The comparison is strict: with a limit of 60, a clock at exactly 60 plays on and
            // 60.01 starts the grace. The goal is still polled below in that frame, and the
            // countdown begins with the next one.
            if (_timeInPlayMode > SectionTimeLimit)
            {
                _PlaymodeEnding = true;
                _CurrentPlaymodeEndingTime = playmodeEndBuffer;
            }
            // GoalCompleted comes first in effect as well as in order: some goals raise
            // OnGoalCompleted from inside it, once per attempt. A trigger goal's count may fall
            // again later, but this method does not shut a gate it has opened.
            if (CurrentGoal != null && CurrentGoal.GoalCompleted() && !ExitIsOpen) OpenGate();
        }

        void PlayStateEnd()
        {
            GameManager.Instance?.ActivateController(false);
            GameUI?.SetPlayModeActive(false);
            GameUI?.StatsDisplay?.SetPlayModeGoalCounterActive(false);
            if (CurrentGoal != null)
            {
                // The reset clears the goal's progress, and dropping both callbacks keeps late
                // events from refreshing the UI after play. Whoever wants them must set them again
                // for the next attempt.
                CurrentGoal.ResetGoal();
                CurrentGoal.OnGoalUpdated = null;
                CurrentGoal.OnGoalCompleted = null;
            }
            var bus = EventManager.Instance;
            // Clean-up that does not need the bus belongs above this return, or it would be
            // skipped when there is no bus.
            if (bus == null) return;
            bus.Unregister<ExitReachedEvent>(ExitReached);
            bus.Unregister<EntityActivityEvent>(ProcessEntityEvent);
            bus.Unregister<CollectibleGrabbedEvent>(OnCollectible);
            bus.Unregister<PlayerDeathEvent>(OnPlayerDeath);
            bus.Unregister<EnemyDeathEvent>(HandleEnemyDeathEvent);
        }

        /// <summary>
        /// Stays registered during the grace after the time limit, so reaching the exit then still
        /// ends play before the failure.
        /// </summary>
        public void ExitReached(Event e) => ChangeState(StateMachineState.WindDown);

        /// <summary>A death cancels a failure that the grace after the time limit was counting towards.</summary>
        public void OnPlayerDeath(Event e)
        {
            _PlaymodeEnding = false;
            ChangeState(StateMachineState.Death);
        }

        public void HandleEnemyDeathEvent(Event e)
        {
            if (e is not EnemyDeathEvent death) return;
            // Only a kill whose source is the very Player object is direct; one with another
            // source, or with no Player present, is indirect. No Defeatable tag is checked here,
            // unlike in DefeatAllGoal.
            if (Player && ReferenceEquals(death.source, Player)) directEnemiesDefeated++;
            else indirectEnemiesDefeated++;
        }

        public void OnCollectible(Event e)
        {
            if (e is not CollectibleGrabbedEvent grabbed || grabbed.Collectible == null) return;
            // A type worth 0 units changes neither count nor display. The wind-down compares the
            // sum with the section's CoinTotalCount, so both must use the same units.
            int value = LevelSection.CoinUnits(grabbed.Collectible.CollectibleType);
            if (value == 0) return;
            CollectedCoinCount += value;
            GameUI?.UpdateCoinCount(GetCoinCount());
        }

        // ---- Death ----

        void DeathStateStart() => _DeathTimer = DeathSeconds;

        void DeathStateUpdate()
        {
            // Uses the plain frame delta, not the pausable scale that PlayStateUpdate applies to
            // its clock.
            _DeathTimer -= Time.DeltaTime;
            if (_DeathTimer <= 0f) ChangeState(StateMachineState.BuildMode);
        }

        void DeathStateEnd() { }

        // ---- WindDown ----

        /// <summary>The end-of-section bonuses, posted before the change to WindDown is announced.</summary>
        void WindDownStateStart()
        {
            var stats = GameUI?.StatsDisplay;
            if (stats != null)
            {
                stats.SetStatsBarActive(false);
                stats.SetPlayModeGoalCounterActive(false);
                stats.SetGoalTextActive(false);
            }
            // An end time rather than a countdown: the update only compares it with the clock,
            // whatever the frame length.
            _CurrentWindDownTime = Time.TimeSinceStartup + WindDownSeconds;
            if (Player)
            {
                var p = Player.Transform.Position;
                CameraController?.VictoryCameraActivate(new Vector3(p.X, p.Y + 1f, 0f));
            }

            // Halves round to the even number: a limit of 60 with 17.5 seconds played leaves 42.5
            // and counts as 42, while 43.5 would count as 44. The play clock is still intact here
            // because only PlayStateStart resets it.
            int secondsLeft = (int)MathF.Round(SectionTimeLimit - _timeInPlayMode, MidpointRounding.ToEven);
            PostBonus(ScoreEventTypes.TimeLeft, secondsLeft * RemoteSettingsManager.PointsPerSecondRemaining, Player, TimeLeftText, false);
            int coinsInSection = CurrentLevelSection ? CurrentLevelSection.CoinTotalCount : 0;
            // The counts must match exactly. A section without coins compares 0 with 0 and gets
            // the bonus too.
            if (CollectedCoinCount == coinsInSection)
                PostBonus(ScoreEventTypes.AllCoins, RemoteSettingsManager.CollectAllCoinPoints, null, null, true);
            LevelSounds.Ensure();
            SoundEvents.Play(VictoryJingle);
            var health = Player ? Player.myHealth : null;
            // On the player myHealth is the health component, while inside that component it is a
            // number. The two values are compared as they stand now; no record of hits is
            // consulted.
            if (health && health.currentHealth == health.myHealth)
                PostBonus(ScoreEventTypes.NoDamage, RemoteSettingsManager.NoDamagePoints, Player, null, false);
            // Three indirect defeats and no direct one earn this; a single direct defeat, or no
            // defeats at all, does not.
            if (indirectEnemiesDefeated > 0 && directEnemiesDefeated == 0)
                PostBonus(ScoreEventTypes.IndirectDefeat, RemoteSettingsManager.IndirectDefeat, Player, null, false);
        }

        /// <summary>
        /// Changes no score itself but fires a ChallengeScoreEvent for listeners to handle. Base
        /// and final score are equal because the multiplier is 1.
        /// </summary>
        void PostBonus(ScoreEventTypes activity, int points, EntityScript target, string text, bool showInUI)
        {
            var record = new ScoringManager.ScoringRecord
            {
                activity = activity,
                Source = Player,
                Target = target,
                Multiplier = 1,
                BaseScore = points,
                FinalScore = points,
                TimeEntered = _timeInPlayMode,
                ScoreText = text,
            };
            EventManager.Instance?.Fire(new ChallengeScoreEvent(record, showInUI));
        }

        void WindDownStateUpdate()
        {
            if (Time.TimeSinceStartup < _CurrentWindDownTime) return;
            // The index counts from zero: with three sections, 0 and 1 lead to SectionComplete and
            // 2 to LevelComplete. A level with a single section goes straight to LevelComplete.
            bool anotherSection = TotalLevelSections >= 2 && CurrentSectionIndex < TotalLevelSections - 1;
            ChangeState(anotherSection ? StateMachineState.SectionComplete : StateMachineState.LevelComplete);
        }

        void WindDownStateEnd() { }

        // ---- LevelComplete ----

        void LevelCompleteStateStart()
        {
            if (Player)
            {
                Player.PauseEntity();
                Player.Victory();
                CameraController?.ActivateVictoryCamera(Player.Transform);
            }
            var music = MusicManager.Instance;
            if (music != null)
            {
                // Must be read before the success music starts, or build mode would later restore
                // that music instead of the level's own.
                _CurrentMusicTrackName = music.CurrentTrack;
                music.PlayRandomMusic("Tally_Success", 0f, false, false);
            }
            GameManager.Instance?.ActivateController(false);
            GameUI?.SetVictoryScreenActive(true);
            // Story progress advances on entering this state, whereas the coins are added to the
            // save only on leaving it.
            if (CurrentLevelData?.IsStoryChallenge == true) GameSave.IncreaseSequenceNumber();
        }

        void LevelCompleteStateUpdate() { }

        /// <summary>The coins of the run and the reward coins reach the save, and the save is written soon.</summary>
        void LevelCompleteStateEnd()
        {
            GameUI?.SetVictoryScreenActive(false);
            // GiveReward adds reward coins to this same count, so UnlockRewards has to run before
            // this state ends for them to be saved. For example, 12 coins collected and a reward
            // of 50 add 62.
            GameSave.CurrentSave.RiraCoins += CollectedCoinCount;
            CameraController?.DisableVictoryCamera();
            GameManager.Instance?.QueueSave(0f);
        }

        // ---- stars and rewards ----

        /// <summary>Gives the rewards of every star tier reached, consolation coins for tiers held before this run, into the list in tier order.</summary>
        public void UnlockRewards(List<RewardMenu.RewardInfo> rewards)
        {
            string key = CurrentLevelData?.Level_Key;
            int stars = DataManager.GetStarsForLevel(key);
            var tierRewards = DataManager.GetRewardsForLevel(key);
            // Rewards are found by position, tier 1 at index 0, so exactly three entries are
            // required. Any other number gives nothing and leaves the caller's list untouched.
            if (tierRewards.Count != 3)
            {
                Log.Error("Error loading rewards for level: " + key);
                return;
            }
            if (stars <= 0) return;
            // With three stars now and one held before the run, tier 1 pays consolation coins
            // while tiers 2 and 3 give their real rewards.
            for (int tier = 1; tier <= 3 && stars >= tier; tier++)
            {
                var reward = tierRewards[tier - 1];
                if (reward == null) continue;
                GiveReward(reward, tier, _playerTierBeforeCurrentRun >= tier);
                rewards.Insert(tier - 1, reward);
            }
            GameManager.Instance?.QueueSave(0f);
        }

        public void GiveReward(RewardMenu.RewardInfo reward, int rewardTier, bool giveConsolation)
        {
            if (giveConsolation)
            {
                // Overwrites the object passed in, so the entry that UnlockRewards then puts in
                // the list shows the coins actually paid and not the first reward.
                reward.Type = RewardType.Coins;
                reward.Count = GetConultationAmount(rewardTier);
                CollectedCoinCount += reward.Count;
                return;
            }
            // Coins always add up, but a sticker already found or a toy already in the player's
            // pool changes nothing. Ids without sticker or mechanic data are passed over silently.
            switch (reward.Type)
            {
                case RewardType.Coins:
                    CollectedCoinCount += reward.Count;
                    break;
                case RewardType.Sticker:
                    var sticker = DataManager.GetStickerData(reward.Id);
                    if (sticker != null && !sticker.IsFound) DataManager.SetStickerFound(reward.Id, true);
                    break;
                case RewardType.Toy:
                    if (DataManager.GetMechanicData(reward.Id) != null && !GameSave.CurrentSave.PlayerPool.Contains(reward.Id))
                        DataManager.SetPlayerPoolItem(reward.Id, true, true);
                    break;
            }
        }

        /// <summary>
        /// Any tier outside 1 to 3 pays 0; without that last arm the switch would throw.
        /// </summary>
        public int GetConultationAmount(int tier) => tier switch
        {
            1 => Const.TIER_1_CONSULTATION_REWARD,
            2 => Const.TIER_2_CONSULTATION_REWARD,
            3 => Const.TIER_3_CONSULTATION_REWARD,
            _ => 0,
        };
    }
}
