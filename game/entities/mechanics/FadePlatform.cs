/*
 * Drives the platform as a two-state switch from FixedUpdate: Interactable holds the state, and
 * _LastToggleTime is the clock read by both the switch and the fade that precedes it. Start and
 * StartBuildMode both go through ResetEntity, which sets Interactable back to false and fits the
 * pieces; ActivateEntity then restarts the clocks for a run. StartBuildMode also clears
 * mechanicActivated, so the next run goes through the first-step branch again. Times are pausable,
 * so a pause holds the beat.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A platform that comes and goes on a fixed beat, its collider switching with it: absent for the first
/// <see cref="ToggleTime"/> of a run, then present and absent in turn, its fade starting
/// <see cref="timeBeforeToShowVFX"/> before each switch.
/// </summary>
public class FadePlatform : TerrainLevelMechanic
{
    public float PlatformWidth = 1f, PlatformHeight = 1f;
    public float ToggleTime = 1f;                    // seconds between two switches
    public SpriteRenderer LeftSectionRenderer, RightSectionRenderer, MidSectionRenderer;
    public SpriteRenderer LeftSectionOn, RightSectionOn, MidSectionOn;
    public SpriteRenderer LeftSectionWhite, RightSectionWhite, MidSectionWhite;
    public Transform SpriteTransform;
    public BoxCollider2D _MechanicCollider;
    public ParticleSystem transitionVFX;
    public float timeBeforeToShowVFX = 0.3f;         // seconds before a switch
    public bool vfxPlayed;
    public BoxCollider2D _Collider;
    public float _LastToggleTime, StartTime;         // pausable seconds

    /// <summary>The platform is solid: its collider is on.</summary>
    public bool Interactable { get; set; }

    public const string IdleAnimation = "Idle";
    public const string FadedInState = "FadedIn", StartFadeInState = "StartFadeIn", StartFadeOutState = "StartFadeOut";
    public const string FadingInState = "FadingIn", FadingOutState = "FadingOut";
    const float SolidHeight = 0.15f;                 // world units of the collider
    const float EndInset = 0.48f;                    // world units from the middle's edge to an end piece's centre

    static float Now => PausableTime.PausableTimeElapsed;

    /// <summary>The whole entity start (it registers the level handler once), then the platform's own reset.</summary>
    protected override void Start()
    {
        base.Start();
        ResetEntity();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        Interactable = false;
        if (spriteParent) spriteParent.KillTweens();
        // Fetched before SetSizes, which writes the collider's size and skips a null one.
        _Collider = GetComponent<BoxCollider2D>();
        _LastToggleTime = Now;
        SetSizes();
        SetSprites();
        vfxPlayed = false;
        StartTime = Now;
        // Played last, because SetSprites may just have started the fade-out state when a reset
        // interrupts a visible platform.
        if (myAnimator) myAnimator.Play(IdleAnimation);
    }

    public override void StartBuildMode()
    {
        playMode = false;
        ResetEntity();
        mechanicActivated = false;
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        vfxPlayed = false;
        // Both clocks get the same instant, so delayBeforeActivate counts from the activation and
        // not from the last reset.
        StartTime = _LastToggleTime = Now;
    }

    protected override void FixedUpdate()
    {
        if (!playMode) return;
        base.FixedUpdate();
        if (Now - StartTime < delayBeforeActivate) return;
        if (!mechanicActivated)
        {
            // The beat restarts once the delay is over: with a delay of 0.5 and a ToggleTime of 1,
            // the platform first turns solid about 1.5 seconds after activation.
            mechanicActivated = true;
            _LastToggleTime = Now;
            if (_Collider) _Collider.Enabled = Interactable;
            SetSprites();
        }
        else if (Now - _LastToggleTime >= ToggleTime)
        {
            Interactable = !Interactable;
            vfxPlayed = false;
            // The clock restarts from the current step, so each interval is rounded up to a
            // physics step and the excess is not made up later.
            _LastToggleTime = Now;
            if (_Collider) _Collider.Enabled = Interactable;
            SetSprites();
        }
        // With the defaults the fade starts 0.7 seconds after a switch. Interactable still holds
        // the old state here, so a solid platform fades out; vfxPlayed keeps the fade from
        // restarting on every step until the next switch.
        if (!vfxPlayed && Now - _LastToggleTime >= ToggleTime - timeBeforeToShowVFX)
        {
            vfxPlayed = true;
            if (myAnimator) myAnimator.Play(Interactable ? FadingOutState : FadingInState);
        }
    }

    public void SetSprites()
    {
        if (!myAnimator) return;
        string current = myAnimator.GetCurrentAnimatorStateInfo(0).Name;
        if (Interactable)
        {
            if (current != FadedInState) myAnimator.Play(StartFadeInState);
        }
        else if (current != IdleAnimation) myAnimator.Play(StartFadeOutState);
    }

    public void SetSizes()
    {
        bool middle = PlatformWidth > 2f;
        var size = new Vector2(PlatformWidth - 2f, PlatformHeight);
        // A width of 4 gives a middle 2 wide and ends at -1.48 and 1.48. At a width of 2 or less
        // the middle is hidden, as nothing is left for it between the ends.
        float endX = (PlatformWidth - 2f) * 0.5f + EndInset;
        SizeMiddle(MidSectionRenderer, middle, size);
        SizeMiddle(MidSectionOn, middle, size);
        SizeMiddle(MidSectionWhite, middle, size);
        PlaceEnd(LeftSectionRenderer, -endX);
        PlaceEnd(LeftSectionOn, -endX);
        PlaceEnd(LeftSectionWhite, -endX);
        PlaceEnd(RightSectionRenderer, endX);
        PlaceEnd(RightSectionOn, endX);
        PlaceEnd(RightSectionWhite, endX);
        if (_Collider) _Collider.Size = new Vector2(PlatformWidth, SolidHeight);
    }

    static void SizeMiddle(SpriteRenderer piece, bool shown, Vector2 size)
    {
        if (!piece) return;
        piece.GameObject.SetActive(shown);
        piece.Size = size;
    }

    static void PlaceEnd(SpriteRenderer piece, float x)
    {
        if (piece) piece.Transform.LocalPosition = new Vector3(x, 0f, 0f);
    }
}
