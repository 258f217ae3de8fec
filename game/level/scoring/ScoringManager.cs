using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Vantor.Managers;
using Vantor.UI;

/// <summary>
/// The level's scoring: prices every announced score event from the save's score tables, scales it by
/// the credited entity's marker, pays the markers' chain bonuses and keeps the end-of-section bonuses
/// apart from the running score. Each entry into build mode starts a new attempt from 0.
/// </summary>
public class ScoringManager : Manager<ScoringManager>
{
    public const string InvalidScoreMessage = "Invalid Score Event sent in, please confirm that score data contains all enums {0}";
    public const string GemIndicatorName = "GemBonus";

    /// <summary>One chain bonus: the points and the label of a chain of the tier's length.</summary>
    public record ScoreTier(int Value, string Text);

    /// <summary>One scored event.</summary>
    public class ScoringRecord
    {
        public ScoreEventTypes activity;
        public EntityScript Source;
        public EntityScript Target;
        public int Multiplier;
        public int BaseScore;
        public int FinalScore;
        public float TimeEntered;
        /// <summary>The score-table row that priced the record, or none.</summary>
        public FullScoreInfo scoreRecord;
        public string ScoreText;
        public int ComboID;
        public Vector3 popupPos;
        public int EventCount;

        /// <summary>Where the popup shows: the record's point when it has a target, else the source's position.</summary>
        public Vector3 GetScoreLocation()
        {
            if (Target != null) return popupPos;
            if (Source != null) return Source.Transform.Position;
            return Vector3.Zero;
        }
    }

    // Designer settings: the bonus of a chain by its length (entries 0 and 1 are never paid) and the extra
    // for a chain longer than the list.
    public List<ScoreTier> BonusTiers = new()
    {
        new(0, ""), new(0, ""), new(100, "2X"), new(250, "3X"), new(500, "4X"), new(800, "5X"),
    };
    public int MaxBonusScore = 1000;
    public string MaxBonusScoreText = "MAX";

    public int currentScore { get; private set; }
    public List<ScoringRecord> allScoring = new();
    public ScoreEventTypes[] ChallengeEntities =
    {
        ScoreEventTypes.AllCoins, ScoreEventTypes.TimeLeft, ScoreEventTypes.IndirectDefeat,
        ScoreEventTypes.NoDamage, ScoreEventTypes.HighBounce, ScoreEventTypes.Airtime,
    };
    public List<ScoringRecord> ChallengeScoring = new();
    public int CurrentComboId { get; private set; }
    public GameplayUI UI;
    public GameObject gemIndicator;

    /// <summary>A new level's manager replaces the last one's.</summary>
    protected override InstancePolicy Policy => InstancePolicy.LastWins;

    protected override void Start()
    {
        allScoring = new List<ScoringRecord>();
        ChallengeScoring = new List<ScoringRecord>();
        var bus = EventManager.Instance;
        if (bus != null)
        {
            bus.Register<LevelManagerStateChange>(StateChanged);
            bus.Register<EntityScoreEvent>(AddScoreWrapper);
            bus.Register<MagicMarkerScoreReleaseEvent>(ProcessMagicMarkerScoreEvent);
            bus.Register<RawScoreEvent>(ProcessRawScoreEvent);
            bus.Register<ChallengeScoreEvent>(ProcessChallengeEvent);
        }
        UI = FindObjectOfType<GameplayUI>();
        UpdateGemIndicator(false);
    }

    protected override void OnDestroyed()
    {
        var bus = EventManager.Instance;
        if (bus == null) return;
        bus.Unregister<LevelManagerStateChange>(StateChanged);
        bus.Unregister<EntityScoreEvent>(AddScoreWrapper);
        bus.Unregister<MagicMarkerScoreReleaseEvent>(ProcessMagicMarkerScoreEvent);
        bus.Unregister<RawScoreEvent>(ProcessRawScoreEvent);
        bus.Unregister<ChallengeScoreEvent>(ProcessChallengeEvent);
    }

    // ---- counting ----

    /// <summary>A record from an entity's score event, both entities taken as the ones credited.</summary>
    public void AddScoreWrapper(Event e)
    {
        if (e is not EntityScoreEvent score) return;
        var record = new ScoringRecord
        {
            activity = score.ActivityType,
            Source = score.Source ? score.Source.GetEntityForsScore() : null,
            Target = score.AffectedObject ? score.AffectedObject.GetEntityForsScore() : null,
            TimeEntered = PausableTime.PausableTimeElapsed,
        };
        AddRawScore(record, false);
    }

    /// <summary>
    /// Counts one record: priced from the tables (direct values when the hero is involved) unless the
    /// record's own scores stand, then scaled by the source's marker multiplier (0 leaves it unscaled).
    /// </summary>
    public void AddRawScore(ScoringRecord sr, bool overideScoreValue)
    {
        if (!overideScoreValue)
        {
            bool playerInvolved = TestPlayer(sr.Source) || TestPlayer(sr.Target);
            var row = DataManager.GetScoreValue(sr.activity, playerInvolved);
            if (row == null)
            {
                Log.Error(string.Format(InvalidScoreMessage, sr.activity));
                return;
            }
            sr.scoreRecord = row;
            sr.BaseScore = sr.FinalScore = row.FinalValue;
        }
        float m = 1f;
        if (sr.Source)
        {
            sr.popupPos = sr.Source.Transform.Position;
            if (sr.Source.MyMagicMarker) m = sr.Source.MyMagicMarker.FlatScoreMultiplier;
        }
        allScoring.Add(sr);
        sr.FinalScore = sr.BaseScore;
        if (m != 0f) sr.FinalScore = Scaled(sr.BaseScore, m);
        currentScore += sr.FinalScore;
        if (sr.FinalScore >= 1) RequestPopup(sr);
    }

    /// <summary>A price times a multiplier, in single precision, to the nearest whole point (halves to even).</summary>
    public static int Scaled(int price, float multiplier)
    {
        float product = multiplier * price;
        return (int)MathF.Round(product, MidpointRounding.ToEven);
    }

    /// <summary>A released chain's bonus by its length; no marker multiplier applies.</summary>
    public void ProcessMagicMarkerScoreEvent(Event e)
    {
        if (e is not MagicMarkerScoreReleaseEvent release) return;
        var record = new ScoringRecord
        {
            activity = ScoreEventTypes.MagicMarkerBonus,
            popupPos = release.Position,
            Target = release.Source,
            TimeEntered = PausableTime.PausableTimeElapsed,
        };
        int n = release.Multipier;
        if (n < BonusTiers.Count)
        {
            record.ScoreText = BonusTiers[n].Text;
            record.BaseScore = record.FinalScore = BonusTiers[n].Value;
        }
        else
        {
            // Without any tier the longest-chain bonus is all there is to pay.
            int last = BonusTiers.Count > 0 ? BonusTiers[^1].Value : 0;
            record.BaseScore = record.FinalScore = MaxBonusScore + last;
            record.ScoreText = MaxBonusScoreText;
        }
        allScoring.Add(record);
        currentScore += record.FinalScore;
        if (record.FinalScore > 0) RequestPopup(record);
    }

    /// <summary>An end-of-section bonus: recorded, never added to the running score.</summary>
    public void ProcessChallengeEvent(Event e)
    {
        if (e is not ChallengeScoreEvent challenge) return;
        allScoring.Add(challenge.Sr);
        if (challenge.ShowInUI) RequestPopup(challenge.Sr);
    }

    public void ProcessRawScoreEvent(Event e)
    {
        if (e is not RawScoreEvent raw) return;
        allScoring.Add(raw.Sr);
        currentScore += raw.Sr.FinalScore;
        if (raw.ShowInUI) RequestPopup(raw.Sr);
    }

    void RequestPopup(ScoringRecord sr)
    {
        if (UI) UI.CreateScoringEvent(sr);
    }

    // ---- attempts ----

    /// <summary>Build mode starts a new attempt; the wind-down collects the end-of-section bonuses already posted.</summary>
    public void StateChanged(Event e)
    {
        if (e is not LevelManagerStateChange change) return;
        switch (change.NewState)
        {
            case LevelManager.StateMachineState.BuildMode:
                allScoring = new List<ScoringRecord>();
                currentScore = 0;
                UpdateGemIndicator(false);
                ChallengeScoring.Clear();
                break;
            case LevelManager.StateMachineState.WindDown:
                foreach (var record in allScoring)
                    if (Array.IndexOf(ChallengeEntities, record.activity) >= 0) ChallengeScoring.Add(record);
                break;
        }
    }

    public int GetNewComboId() => ++CurrentComboId;

    public int GetChallengePoints()
    {
        int total = 0;
        foreach (var record in ChallengeScoring) total += record.FinalScore;
        return total;
    }

    public bool TestPlayer(EntityScript entity) => entity && entity.CompareTag(Tags.Player);

    /// <summary>Shows or hides the hero's "GemBonus" child, looked up the first time; a hero without one is ignored.</summary>
    public void UpdateGemIndicator(bool showMe)
    {
        if (!gemIndicator)
        {
            var hero = GameObject.FindWithTag(Tags.Player);
            var child = hero ? hero.Transform.Find(GemIndicatorName) : null;
            if (!child) return;
            gemIndicator = child.GameObject;
        }
        gemIndicator.SetActive(showMe);
    }
}
