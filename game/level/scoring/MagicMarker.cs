using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.UI;

/// <summary>
/// An entity's score marker, on a hidden child of the entity: it records the entity's scores, chains
/// them while they come within <see cref="MagicMarkerDelayTime"/> of one another, shows the chain length
/// above the toy and announces each score to the scoring manager. A released chain of two or more pays
/// a bonus by its length; an engaged marker of the other entity involved is absorbed into this chain.
/// </summary>
public class MagicMarker : Component
{
    public const string TemplatePath = "MagicMarker";
    public const string CloseTrigger = "Close";
    public const float CloseSeconds = 0.25f;         // seconds of the ring's closing, frame time
    const int RingPixels = 64;
    const float RingUnits = 0.8f;                    // world units across the ring
    const int RingSortingOrder = 40;                 // over the toys
    static readonly Vector2 TextSize = new(120, 60); // overlay canvas units
    const float TextFontSize = 40f;

    public Animator _Anim;
    public SpriteRenderer Indicator;
    /// <summary>Multiplier of every score credited to the marker's entity; 0 means unscaled.</summary>
    public float FlatScoreMultiplier = 1f;
    [NonSerializedCopy] public List<ScoringManager.ScoringRecord> Scores = new(20);
    [NonSerializedCopy] public List<ScoringManager.ScoringRecord> RoundScores = new(100);
    public int Chaincount;
    public int TotalScore;
    public float StartTime;
    public float UpdateTime;
    public float MagicMarkerDelayTime = 2f;          // pausable seconds without a score before the chain is released
    public bool isEngaged;
    public int ComboId = -1;
    public UIMultiText ComboIndicatorText;
    EntityScript _MyEntity;
    public float DiminishingReturnsFactor = 0.1f;    // multiplier of a repeated score before the entity's next reset
    bool listening;

    /// <summary>The first entity on the marker's object or above it, looked up once.</summary>
    public EntityScript MyEntity => _MyEntity ??= GetComponentInParent<EntityScript>();

    // ---- the template ----

    static Sprite ring;

    /// <summary>Registers the template that every entity instantiates when it starts: an ink ring with its closing.</summary>
    public static void RegisterTemplate() => Resources.RegisterPrefab(TemplatePath, () =>
    {
        var marker = new GameObject(TemplatePath);
        var indicator = new GameObject("Indicator");
        indicator.Transform.SetParent(marker.Transform, false);
        var picture = indicator.AddComponent<SpriteRenderer>();
        picture.Sprite = ring ??= PaintRing();
        picture.SortingOrder = RingSortingOrder;
        var animator = marker.AddComponent<Animator>();
        animator.Controller = Controller;
        var component = marker.AddComponent<MagicMarker>();
        component._Anim = animator;
        component.Indicator = picture;
        return marker;
    });

    static Sprite PaintRing()
    {
        var t = ShapePainter.NewPicture(RingPixels, RingPixels, "MagicMarker");
        const float c = RingPixels / 2f;
        ShapePainter.Fill(t, Shape.Circle(c, c, c - 4), new Color32(250, 242, 219, 150));
        ShapePainter.Stroke(t, Shape.Circle(c, c, c - 4), 5f, Palette.Ink);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, RingPixels, RingPixels), new Vector2(0.5f, 0.5f), RingPixels / RingUnits);
    }

    static AnimatorController controller;

    /// <summary>Idle until "Close": the ring shrinks away and the clip's end calls <see cref="CloseComplete"/>.</summary>
    static AnimatorController Controller => controller ??= BuildController();

    static AnimatorController BuildController()
    {
        var c = new AnimatorController(TemplatePath);
        c.AddParameter(CloseTrigger, AnimatorControllerParameterType.Trigger);
        var close = new AnimationClip(CloseTrigger)
            .SetCurve<Transform>("Indicator", "LocalScale.X", AnimationCurve.EaseInOut(0f, 1f, CloseSeconds, 0f))
            .SetCurve<Transform>("Indicator", "LocalScale.Y", AnimationCurve.EaseInOut(0f, 1f, CloseSeconds, 0f))
            .AddEvent(CloseSeconds, nameof(CloseComplete));
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle");
        var closing = layer.AddState("Closing", close);
        layer.DefaultState = idle;
        idle.AddTransition(closing).If(CloseTrigger);
        closing.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        if (!listening)
        {
            EventManager.Instance?.Register<MagicMarkerReleaseAll>(MagicMarkerReleaseScores);
            listening = true;
        }
        if (!ComboIndicatorText) ComboIndicatorText = MakeText();
        ComboIndicatorText.GameObject.SetActive(true);
        if (Indicator) Indicator.Transform.LocalScale = Vector3.One;
    }

    protected override void OnDisable()
    {
        if (ComboIndicatorText) ComboIndicatorText.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (listening) EventManager.Instance?.Unregister<MagicMarkerReleaseAll>(MagicMarkerReleaseScores);
        if (ComboIndicatorText) Destroy(ComboIndicatorText.GameObject);
    }

    /// <summary>The chain length on the level's overlay, standing on the ring.</summary>
    UIMultiText MakeText()
    {
        var label = WorldTextOverlay.Current.AddLabel("Combo " + (MyEntity ? MyEntity.Name : Name), Transform, Vector3.Zero, TextSize, TextFontSize);
        label.WordWrapping = false;
        label.OutlineWidth = 3f;
        label.OutlineColor = Color.White;
        return MenuLayout.MultiText(label);
    }

    /// <summary>A chain idle for longer than the delay is released; only a shown marker checks.</summary>
    protected override void FixedUpdate()
    {
        if (isEngaged && PausableTime.PausableTimeElapsed - UpdateTime > MagicMarkerDelayTime) ReleaseScore();
    }

    // ---- scoring ----

    /// <summary>
    /// Adds one score to the chain and announces it. A repeat of the same credited source and kind since
    /// the entity's last reset is priced at <see cref="DiminishingReturnsFactor"/>: the multiplier is
    /// lowered only while the announcement is delivered (synchronously), then put back.
    /// </summary>
    public void AddScoreToMarker(ScoreEventTypes scoreEventTypes, EntityScript source, bool AlwaysIncrement)
    {
        var me = MyEntity;
        var credited = source ? source.GetEntityForsScore() : me ? me.GetEntityForsScore() : null;
        var record = new ScoringManager.ScoringRecord { activity = scoreEventTypes, Target = me, Source = credited };
        float multiplier = FlatScoreMultiplier;
        foreach (var earlier in RoundScores)
            if (earlier.Source == credited && earlier.activity == scoreEventTypes)
            {
                FlatScoreMultiplier *= DiminishingReturnsFactor;
                break;
            }
        if (Chaincount == 0 || AlwaysIncrement) Chaincount++;
        Absorb(source);
        if (Chaincount == 4) AchievementTracker.Achieved4XCombo();
        Engage();
        Scores.Add(record);
        RoundScores.Add(record);
        EventManager.Instance?.Fire(new EntityScoreEvent(scoreEventTypes, me, source ? source : me, 1));
        if (ComboIndicatorText) ComboIndicatorText.SetText(Chaincount >= 2 ? string.Format("{0}X", Chaincount) : "");
        FlatScoreMultiplier = multiplier;
        UpdateTime = PausableTime.PausableTimeElapsed;
    }

    /// <summary>The other entity's open chain joins this one and its marker closes.</summary>
    void Absorb(EntityScript source)
    {
        if (!source) return;
        var credited = source.GetEntityForsScore();
        var other = credited ? credited.MyMagicMarker : null;
        // An entity credited for its own score (a shooter hit by its shot) does not absorb its own chain.
        if (!other || other == this || !other.IsActiveAndEnabled || !other.isEngaged) return;
        Chaincount += other.Chaincount;
        other.CloseMarker();
    }

    /// <summary>Opens a chain when none is open.</summary>
    public void Engage()
    {
        if (isEngaged) return;
        StartTime = PausableTime.PausableTimeElapsed;
        Scores.Clear();
        isEngaged = true;
        GameObject.SetActive(true);
        var scoring = ScoringManager.Instance;
        ComboId = scoring ? scoring.GetNewComboId() : ComboId;
    }

    /// <summary>Ends the open chain; one of two or more announces its bonus.</summary>
    public void ReleaseScore()
    {
        if (!isEngaged) return;
        isEngaged = false;
        foreach (var record in Scores) record.Multiplier = Chaincount;
        if (Chaincount > 1)
        {
            EventManager.Instance?.Fire(new MagicMarkerScoreReleaseEvent(Scores, Chaincount, Transform.Position, MyEntity));
            PopMarker();
        }
        else CloseMarker();
        Chaincount = 0;
        Scores.Clear();
    }

    public void OnDefeat()
    {
        ReleaseScore();
        isEngaged = false;
    }

    /// <summary>Back to idle: hidden, no chain; a round reset also forgets the past scores that make repeats cheaper.</summary>
    public void ResetMarker(bool roundReset)
    {
        GameObject.SetActive(false);
        isEngaged = false;
        Scores.Clear();
        Chaincount = 0;
        ComboId = -1;
        if (roundReset) RoundScores.Clear();
    }

    /// <summary>The end of the closing clip.</summary>
    public void CloseComplete() => ResetMarker(false);

    public void MagicMarkerLoseScores() => ResetMarker(false);

    public void CloseMarker() => SetClose();

    public void PopMarker() => SetClose();

    void SetClose()
    {
        if (_Anim) _Anim.SetTrigger(CloseTrigger);
    }

    public void MagicMarkerReleaseScores(Event e)
    {
        if (e is not MagicMarkerReleaseAll all || !isEngaged) return;
        if (all.IdsToIgnore != null && Array.IndexOf(all.IdsToIgnore, ComboId) >= 0) return;
        ReleaseScore();
    }

    public void SetMultiplier(float multiplier) => FlatScoreMultiplier = multiplier;

    public float GetMultiplier() => FlatScoreMultiplier;

    public void TransferScoreToOtherMarker(MagicMarker other) { }
}
