using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Text;
using Engine.UI;

/// <summary>
/// Bait: in play it taunts the walkers in a box above it, and the first walker that reaches its eating
/// box stops to eat it. Now and then it barks a line in its bubble. Side hits do not hurt it.
/// </summary>
public class DecoyScript : EnemyScript
{
    public const string FailedLocalizationText = "Localization failed for given id: ";
    const int EnemyLayerMask = 0x8000;
    const DamageTypes SideHits = DamageTypes.LeftOf | DamageTypes.RightOf | DamageTypes.IgnoreDirections;
    const int BoxCapacity = 32;   // colliders looked at in one box

    public Vector2 TauntDimensions = new(8f, 3f);   // world units
    public Vector2 EatingRange = new(1.2f, 1f);     // world units
    public float EatTime = 1f;                      // pausable seconds the eater stops
    public int NumberOfCallouts = 8;
    public List<string> Callouts = new();
    public GameObject textBox;
    public TextLabel CalloutText;
    public float textBoxAppearTime = 2f;            // pausable seconds a bark shows
    public float textBoxCoolDownTime = 3f;          // pausable seconds between barks
    public string decoyLoc = "Chat/Decoy/Bark/";
    public bool beingEaten;
    /// <summary>Pausable time the last bark ended; kept across resets.</summary>
    public float timeSinceLastTextBox;

    readonly Collider2D[] boxHits = new Collider2D[BoxCapacity];

    protected override void Start()
    {
        base.Start();
        PopulateOptions();
    }

    protected override void FixedUpdate()
    {
        if (playMode)
        {
            if (!IsStunned)
            {
                TauntEverything();
                ShouldSomethingEatMe();
            }
            if (textBox && !textBox.ActiveSelf && PausableTime.PausableTimeElapsed - timeSinceLastTextBox > textBoxCoolDownTime)
                StartCoroutine(ShowTextBox());
            // The sprite's mirroring would mirror the text too.
            if (textBox && textBox.ActiveSelf && CalloutText)
                CalloutText.Transform.LocalScale = new Vector3(currentFacing == Facing.right ? -1f : 1f, 1f, 1f);
        }
        base.FixedUpdate();
    }

    public void PopulateOptions()
    {
        for (int n = 1; n <= NumberOfCallouts; n++) Callouts.Add(decoyLoc + n);
    }

    /// <summary>Every walker in the box above draws toward the decoy.</summary>
    public void TauntEverything()
    {
        if (isDead) return;
        int count = Physics2D.OverlapBoxNonAlloc(BoxCentre(TauntDimensions), TauntDimensions, 0f, boxHits, EnemyLayerMask);
        for (int i = 0; i < count; i++)
        {
            var entity = boxHits[i].GetComponent<EntityScript>();
            if (entity && entity != this && entity.myMS) entity.TauntMe(GameObject);
        }
    }

    /// <summary>The first walker with gravity in the eating box eats the decoy.</summary>
    public void ShouldSomethingEatMe()
    {
        if (!playMode || beingEaten) return;
        int count = Physics2D.OverlapBoxNonAlloc(BoxCentre(EatingRange), EatingRange, 0f, boxHits, EnemyLayerMask);
        for (int i = 0; i < count; i++)
        {
            var c = boxHits[i];
            if (c == myCollider || c.GetComponent<PlayerScript>()) continue;
            var eater = c.GetComponent<EntityScript>();
            if (!eater || !eater.gravityEnabled) continue;
            beingEaten = true;
            StartCoroutine(eater.Eat(EatTime, true, this));
            if (myMS) myMS.Enabled = false;
            myVelocity = Vector2.Zero;
            return;
        }
    }

    public IEnumerator ShowTextBox()
    {
        textBox.SetActive(true);
        // Nothing to say: the bubble stays hidden, and the cool-down starts again.
        if (Callouts.Count > 0 && CalloutText)
        {
            var term = Callouts[GameRandom.Range(0, Callouts.Count)];
            var text = Translation(term);
            if (string.IsNullOrEmpty(text)) Log.Error(FailedLocalizationText + term);
            else CalloutText.Text = text;
            yield return new PausableYield(textBoxAppearTime);
        }
        textBox.SetActive(false);
        timeSinceLastTextBox = PausableTime.PausableTimeElapsed;
    }

    public override void ResetEntity()
    {
        beingEaten = false;
        if (textBox && textBox.ActiveSelf) textBox.SetActive(false);
        base.ResetEntity();
    }

    /// <summary>Side hits never count; everything else does.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source) => (t & SideHits) == 0;

    Vector2 BoxCentre(Vector2 size) => GetWorldCenter() + new Vector2(0f, size.Y * 0.5f);

    /// <summary>The term in the current language, else in English; empty when neither has it.</summary>
    static string Translation(string term)
    {
        var service = Localization.Service;
        var language = service.CurrentLanguage;
        return (language != null ? service.GetTranslationIn(term, language.Code) : null)
            ?? service.GetTranslationIn(term, LocalizationService.FallbackLanguageCode);
    }
}
