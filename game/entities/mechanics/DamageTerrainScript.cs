using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The retractable spike: its picture (the sprite holder) lies in until something enters its detect
/// area, comes out, and pulls back in after its wait. Whatever touches it is hurt (the hero) or killed
/// (any other entity), whether the spike is out or not.
/// </summary>
public class DamageTerrainScript : EntityScript
{
    public MechanicOverlap detectArea;
    public bool isRetractable;
    /// <summary>An extension is under way.</summary>
    public bool spikeActivated;
    public float waitTime;                    // seconds the spike stays out
    public float delayBeforeExtend;           // seconds between the trigger and the extension
    public float currentTime;                 // seconds of waitTime left
    public bool isRetracted;
    public Quaternion defaultRotation;

    const float OutY = 0.5f, InY = 0f;        // local heights of the sprite holder
    const float MoveSeconds = 0.5f;
    static readonly Vector3 OutPosition = new(0.5f, OutY, 0f);

    protected override void Start()
    {
        if (spriteParent) defaultRotation = spriteParent.Rotation;
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleTriggerEnter += SpikeTouched;
        if (detectArea) detectArea.HandleTriggerEnter += ShowSpike;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        currentTime -= PausableTime.PausableFixedDeltaTime;
        // Asked again every step until a retraction completes; each call starts its own tween from where the spike is.
        if (currentTime <= 0f && !isRetracted && isRetractable) DeactivateMe();
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        if (isRetractable) DeactivateMe();
        isRetracted = true;
        spikeActivated = false;
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (!spriteParent) return;
        spriteParent.KillTweens();
        SetPictureOpaque();
        spriteParent.LocalPosition = OutPosition;
        spriteParent.Rotation = defaultRotation;
    }

    /// <summary>The spike hurts only through what touches it.</summary>
    public override void ProcessCollisions() { }

    public void ShowSpike(Collider2D other)
    {
        if (!isRetracted || !isActive || spikeActivated) return;
        spikeActivated = true;
        StartCoroutine(ActivateSpike());
    }

    public IEnumerator ActivateSpike()
    {
        yield return new PausableYield(delayBeforeExtend);
        if (!spriteParent) yield break;
        spriteParent.KillTweens();
        SetPictureOpaque();
        Tween.LocalMoveY(spriteParent, OutY, MoveSeconds).SetEase(Ease.InExpo).OnComplete(() =>
        {
            spikeActivated = false;
            isRetracted = false;
            currentTime = waitTime;
        });
    }

    public void DeactivateMe()
    {
        if (!spriteParent) return;
        Tween.LocalMoveY(spriteParent, InY, MoveSeconds).SetEase(Ease.OutExpo).OnComplete(() => isRetracted = true);
    }

    public void SpikeTouched(Collider2D other)
    {
        var entity = other ? other.GetComponent<EntityScript>() : null;
        if (!entity || !isActive) return;
        if (entity.CompareTag(Tags.Player))
        {
            if (entity.myHealth && myDamage) entity.myHealth.DamageMe(myDamage.damageValue, myDamage.Damage, false, false, false, GameObject);
        }
        else entity.SetDeath(GameObject, GetDamageType(), -1f);
    }

    void SetPictureOpaque()
    {
        var picture = spriteParent.GetComponentInChildren<SpriteRenderer>();
        if (picture) picture.Color = Color.White;
    }
}
