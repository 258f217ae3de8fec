using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A spike strip. Fixed spikes stand out all the time; retractable ones lie in until a moving entity
/// comes near, shoot out and pull back after their cooldown. Out, they hurt the hero (bouncing it off
/// when it lands on them and the strip says so), hurt characters that touch them and kill those that
/// stay. Flammable spikes catch fire, stop being solid and pass the fire on after a while, then burn away.
/// </summary>
public class SpikeTerrain : TerrainLevelMechanic
{
    /// <summary>The spike picture, drawn sliced; its object carries the spike collider that moves with it.</summary>
    public SpriteRenderer spikeTransform;
    public float currentTime;                 // seconds of cooldown left after an extension
    public bool autoRetract;
    public float retractY, extendedY;         // drawn heights of the picture, world units
    public float extendSpeed, retractSpeed;   // seconds of the tweens
    public bool damageEnemy = true;
    public bool onFire, canSpread;
    public Collider2D Solid, EnemySolid;
    public ParticleSystem burnOutPS;
    public GameObject staticImage;
    public string ActivateSFX, DeactivateSFX;
    public bool retracted;

    static readonly Vector2 OutOffset = new(0f, 0.5f), InOffset = new(0f, -0.5f);
    const float BurnOutSeconds = 0.5f;

    protected override void FixedUpdate()
    {
        if (!playMode) return;
        base.FixedUpdate();
        currentTime -= PausableTime.PausableFixedDeltaTime;
        if (currentTime > 0f || isMechanicActive || !needsToBeActivated || !autoRetract || retracted) return;
        if (mechanicActivated) ToySounds.Play(DeactivateSFX);
        DeactivateMe();
    }

    /// <summary>Spikes cannot be stunned.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) { }

    public override Collider2D GetBaseCollider() => detectArea ? detectArea.GetComponent<Collider2D>() : null;

    /// <summary>Spikes hurt only through what touches them.</summary>
    public override void ProcessCollisions() { }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        if (!needsToBeActivated) mechanicActivated = true;
        if (myCollider) myCollider.Enabled = true;
        SetDetectAreaColliderEnabled(true);
        if (burnOutPS) burnOutPS.GameObject.SetActive(true);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (spikeTransform)
        {
            spikeTransform.Transform.KillTweens();
            Tween.KillTweensOf(spikeTransform);
            spikeTransform.Transform.LocalScale = Vector3.One;
        }
        if (detectArea) detectArea.GameObject.SetActive(true);
        onFire = canSpread = false;
        if (Solid) Solid.Enabled = true;
        if (EnemySolid) EnemySolid.Enabled = true;
        if (needsToBeActivated)
        {
            mechanicActivated = false;
            SetSpikeHeight(retractY);
            SetSpikeColor(new Color(1f, 1f, 1f, 0f));
        }
        else
        {
            mechanicActivated = true;
            SetSpikeColor(Color.White);
        }
        if (myCollider) myCollider.Enabled = false;
        if (burnOutPS)
        {
            burnOutPS.Stop();
            burnOutPS.GameObject.SetActive(false);
        }
        SetDetectAreaColliderEnabled(false);
        if (_MechanicOverlap) _MechanicOverlap.GameObject.SetActive(true);
        if (!staticImage) return;
        var pictures = GetComponentsInChildren<SpriteRenderer>(true);
        bool showStatic = !needsToBeActivated && isMechanicActive;
        foreach (var picture in pictures) picture.Enabled = !showStatic;
        staticImage.SetActive(showStatic);
        var image = staticImage.GetComponent<SpriteRenderer>();
        if (image && showStatic) image.Enabled = true;
    }

    /// <summary>Fire takes a flammable spike: it burns, spreads after a while and burns away.</summary>
    public override bool HandleElement(ElementTypes element, EntityScript source)
    {
        if (element != ElementTypes.Fire || !isFlamable || !isActive || onFire) return base.HandleElement(element, source);
        onFire = true;
        elementSM.ChangeState(ElementTypes.Fire, false, source ? source.GameObject : null);
        if (onFireParticles) onFireParticles.SetActive(true);
        StartCoroutine(WaitToSpread());
        StartCoroutine(delayToDie(source ? source.GameObject : null));
        return true;
    }

    /// <summary>A burning spike sets its neighbours on fire only once it may spread; its own collider is there only for the query.</summary>
    public override void ProcessElementPassing(bool forceProcess)
    {
        if (!forceProcess && !canSpread) return;
        if (myCollider) myCollider.Enabled = true;
        base.ProcessElementPassing(false);
        if (myCollider) myCollider.Enabled = false;
    }

    /// <summary>Pulls the spikes in; they are armed again, and invisible, once in.</summary>
    public override void DeactivateMe()
    {
        retracted = true;
        MoveSpikes(InOffset, retractY, retractSpeed, Ease.OutExpo, () =>
        {
            isMechanicActive = true;
            mechanicActivated = false;
            SetSpikeColor(new Color(1f, 1f, 1f, 0f));
        });
    }

    public override void OnDetectAreaEntered(Collider2D other) => Trigger(other);

    public override void OnDetectAreaStay(Collider2D other) => Trigger(other);

    /// <summary>A moving entity near armed retractable spikes sets them off.</summary>
    void Trigger(Collider2D other)
    {
        if (!isActive || !isMechanicActive || mechanicActivated || !needsToBeActivated || !other) return;
        var entity = other.GetComponent<EntityScript>();
        if (!entity || entity.IsStatic) return;
        mechanicActivated = true;
        StartCoroutine(ActivateSpike());
    }

    public IEnumerator ActivateSpike()
    {
        yield return new PausableYield(delayBeforeActivate);
        if (spikeTransform)
        {
            Tween.KillTweensOf(spikeTransform);
            spikeTransform.Transform.KillTweens();
        }
        SetSpikeColor(Color.White);
        MoveSpikes(OutOffset, extendedY, extendSpeed, Ease.InExpo, () =>
        {
            isMechanicActive = false;
            retracted = false;
            currentTime = cooldownTime;
            ToySounds.Play(ActivateSFX);
        });
    }

    public override void OnMechanicOverlapEnter(Collider2D other)
    {
        var entity = Touching(other);
        if (!entity) return;
        if (entity.CompareTag(Tags.Player)) HurtHero(entity);
        else if (entity.GetComponent<BalloonScript>()) Hurt(entity, GameObject);
        else if (damageEnemy && !entity.IsStunned) Hurt(entity, null);
    }

    public override void OnMechanicOverlapStay(Collider2D other)
    {
        var entity = Touching(other);
        if (!entity) return;
        if (entity.CompareTag(Tags.Player)) HurtHero(entity);
        else if (entity.CompareTag(Tags.NPC) || damageEnemy) entity.SetDeath(GameObject, GetDamageType(), -1f);
    }

    /// <summary>The character touching spikes that are out, or none.</summary>
    EntityScript Touching(Collider2D other)
    {
        if (!other || !isActive || !mechanicActivated) return null;
        return other.GetComponent<EntityScript>();
    }

    /// <summary>The hero is hurt, and bounced off when it comes down on spikes that say so.</summary>
    void HurtHero(EntityScript entity)
    {
        Hurt(entity, GameObject);
        if (entity is not PlayerScript hero || !SupressHeadBounce || hero.Transform.Position.Y <= Transform.Position.Y) return;
        hero.BounceAwayToState(hero.bounceAwayForce, 0f, null, false, true, true, null, PlayerScript.StateMachineState.Idle, false, false, null);
    }

    void Hurt(EntityScript entity, GameObject source)
    {
        if (!entity.myHealth || !myDamage) return;
        entity.myHealth.DamageMe(myDamage.damageValue, myDamage.Damage, false, false, false, source);
    }

    IEnumerator WaitToSpread()
    {
        yield return new PausableYield(timeToSpread);
        if (Solid) Solid.Enabled = false;
        if (EnemySolid) EnemySolid.Enabled = false;
        canSpread = true;
    }

    IEnumerator delayToDie(GameObject source)
    {
        yield return new PausableYield(timeToBurn);
        if (detectArea) detectArea.GameObject.SetActive(false);
        if (_MechanicOverlap) _MechanicOverlap.GameObject.SetActive(false);
        if (burnOutPS)
        {
            burnOutPS.Play();
            if (spikeTransform) Tween.Scale(spikeTransform.Transform, Vector3.Zero, BurnOutSeconds);
        }
        SetDeath(source, DamageTypes.Fire, 0f);
    }

    /// <summary>Tweens the spike collider's offset and the picture's drawn height together; done runs when the height arrives.</summary>
    void MoveSpikes(Vector2 offset, float height, float seconds, Ease ease, Action done)
    {
        if (!spikeTransform) return;
        var spikes = spikeTransform;
        var spikeCollider = spikes.GetComponent<Collider2D>();
        if (spikeCollider) Tween.To(() => spikeCollider.Offset, v => spikeCollider.Offset = v, offset, seconds).SetEase(ease).SetTarget(spikes.Transform);
        Tween.To(() => spikes.Size, v => spikes.Size = v, new Vector2(spikes.Size.X, height), seconds).SetEase(ease).SetTarget(spikes)
            .OnComplete(done);
    }

    void SetSpikeHeight(float height)
    {
        if (spikeTransform) spikeTransform.Size = new Vector2(spikeTransform.Size.X, height);
    }

    void SetSpikeColor(Color color)
    {
        if (spikeTransform) spikeTransform.Color = color;
    }

    void SetDetectAreaColliderEnabled(bool enabled)
    {
        var area = detectArea ? detectArea.GetComponent<Collider2D>() : null;
        if (area) area.Enabled = enabled;
    }

}
