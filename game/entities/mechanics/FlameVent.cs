using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A vent that shoots a column of flame up and lets it sink again, over and over while play lasts. The
/// flame hurts the hero, sets entities alight, and stuns the protected character (killing it when it is
/// stunned already). Wind puts the current flame out; wind between flames puts the vent out for the run.
/// </summary>
public class FlameVent : TerrainLevelMechanic
{
    public float TimeGeyserIsActive;          // seconds of one flare: half rising, half sinking
    public float GeyserSize;                  // world units of the full column
    public SpriteRenderer TopSectionSprite, BottomSectionSprite, MidSectionSprite;
    public ParticleSystem flamesVFX;
    public float ventTimer;
    public SoundHandle sfxEmitter;

    public const string LoopSound = "FLAMEVENT_LOOP";
    const float PieceWidth = 1f;              // world units every flame piece is drawn wide

    BoxCollider2D Flame => myCollider as BoxCollider2D;

    protected override void FixedUpdate()
    {
        if (isGameOver) StopLoopSound();
        base.FixedUpdate();
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        StopAllCoroutines();
        StartCoroutine(ActivateFlame());
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (spriteParent) spriteParent.KillTweens();
        SetSpriteSizes(0f);
        StopLoopSound();
        SetPictureOpaque();
    }

    public override void DeactivateMe()
    {
        isMechanicActive = true;
        mechanicActivated = false;
        if (myCollider) myCollider.Enabled = false;
        StopLoopSound();
    }

    /// <summary>Wind puts the flame out; nothing else touches the vent.</summary>
    public override bool HandleElement(ElementTypes element, EntityScript source)
    {
        if (element != ElementTypes.Wind) return false;
        isMechanicActive = false;
        SetSpriteSizes(0f);
        return true;
    }

    public override void OnDetectAreaEntered(Collider2D other) { }

    public override void OnMechanicOverlapEnter(Collider2D other)
    {
        var entity = other ? other.GetComponent<EntityScript>() : null;
        if (!entity || !isMechanicActive || !mechanicActivated) return;
        if (entity.CompareTag(Tags.Player))
        {
            if (entity.myHealth && myDamage) entity.myHealth.DamageMe(myDamage.damageValue, myDamage.Damage, false, false, false, GameObject);
            return;
        }
        if (entity.HandleElement(ElementTypes.Fire, this) || !entity.GetComponent<DreamerScript>()) return;
        if (entity.IsStunned) entity.SetDeath(GameObject, GetDamageType(), -1f);
        else entity.SetStun(GameObject, GetDamageType(), false, 0f);
    }

    /// <summary>The flame cycle: a wait, then flares (rise and sink) with a cooldown after each, while the vent may go on.</summary>
    public IEnumerator ActivateFlame()
    {
        yield return new PausableYield(delayBeforeActivate);
        while (isMechanicActive)
        {
            Flare();
            float rise = TimeGeyserIsActive * 0.5f;
            float t = 0f;
            bool putOut = false;
            while (t < 1f)
            {
                if (!isMechanicActive)
                {
                    putOut = true;
                    break;
                }
                t += FrameTime() / rise;
                SetColumn(Mathf.Lerp(0f, GeyserSize, Math.Clamp(t, 0f, 1f)));
                yield return null;
            }
            if (!putOut) yield return null;
            t = 0f;
            while (t < 1f && isMechanicActive)
            {
                t += FrameTime() / rise;
                SetColumn(Mathf.Lerp(GeyserSize, 0f, Math.Clamp(t, 0f, 1f)));
                yield return null;
            }
            DeactivateMe();
            StopLoopSound();
            yield return new PausableYield(cooldownTime);
        }
    }

    /// <summary>
    /// The column grows on frame time scaled like the physics step, so that it stands still while play is
    /// paused (the pausable frame delta runs on during a pause, and a flame growing then would burn the hero).
    /// </summary>
    static float FrameTime() => Time.DeltaTime * PausableTime.PausableFixedDeltaTimeScale;

    /// <summary>The flame comes on: effect, collider, loop sound, the picture opaque, the column at nothing.</summary>
    void Flare()
    {
        if (flamesVFX) flamesVFX.Play();
        if (myCollider) myCollider.Enabled = true;
        mechanicActivated = true;
        ToySounds.Ensure();
        sfxEmitter = SoundEvents.Play(LoopSound);
        Log.Info("Playing flame loop");
        if (spriteParent) spriteParent.KillTweens();
        SetPictureOpaque();
        if (Flame) Flame.Size = Vector2.Zero;
    }

    void SetColumn(float h)
    {
        if (Flame)
        {
            Flame.Size = new Vector2(1f, h);
            Flame.Offset = new Vector2(0f, h / 2f);
        }
        SetSpriteSizes(h);
    }

    /// <summary>The three flame pieces for a column h high: the foot, the body on the foot's middle, the tip on the body.</summary>
    public void SetSpriteSizes(float H)
    {
        float b = MathF.Min(H / 2f, 1f);
        float r = H - b / 2f;
        float top = MathF.Min(r / 2f, 1f);
        float mid = r / 2f > 1f ? r - 1f : r / 2f;
        if (BottomSectionSprite) BottomSectionSprite.Size = new Vector2(PieceWidth, b);
        if (MidSectionSprite) MidSectionSprite.Size = new Vector2(PieceWidth, mid);
        if (TopSectionSprite) TopSectionSprite.Size = new Vector2(PieceWidth, top);
        float yb = BottomSectionSprite ? BottomSectionSprite.Transform.LocalPosition.Y : 0f;
        if (MidSectionSprite) MidSectionSprite.Transform.LocalPosition = new Vector3(0f, yb + b / 2f, 0f);
        if (TopSectionSprite) TopSectionSprite.Transform.LocalPosition = new Vector3(0f, yb + b / 2f + mid, 0f);
    }

    void StopLoopSound()
    {
        sfxEmitter?.Stop();
        sfxEmitter = null;
    }

    void SetPictureOpaque()
    {
        var picture = spriteParent ? spriteParent.GetComponentInChildren<SpriteRenderer>() : null;
        if (picture) picture.Color = Color.White;
    }
}
