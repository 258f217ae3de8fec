using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// The horn-blower: it acts with its element on everything in the area in front of it. A Wind Doot's
/// gust pushes by weight class, bounces the hero away, topples stacks and blows a burning toy's fire off
/// as a fireball; another element passes to everything there, and an Ice Doot keeps an aura up for a
/// while. It blows when the hero crosses its look or lands on it; it is never stunned or stopped.
/// </summary>
public class DootScript : EnemyScript
{
    public bool UsingPlayerDetection;
    public ParticleSystem effectPS;
    public MechanicOverlap affectArea;
    public float WindFireRate;
    public float GustVisualDuration = 0.25f;          // pausable seconds of a gust
    public bool UseWindWeights;
    public float LightWeightStrength, MediumWeightStrength, HeavyWeightStrength;   // units per second
    public float iceAuraDuration = 5f;                // seconds
    public float auraDurationLeft;                    // seconds
    public GameObject FireBall;
    public float fireballXAdjust = 1.25f;             // world units from the burning toy
    public float delayBeforeShoot;
    public ApplyForceScript myAFS;

    public const string BlowSound = "DOOT_BLOW";

    bool auraRecast;

    protected override void Awake()
    {
        ShooterSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        myAFS = GetComponent<ApplyForceScript>();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck += Activated;
        if (affectArea) affectArea.HandleActiveCollisionCheck += AffectedArea;
        UpdateStateMethods(typeof(Activate), null, ActivateExit, null);
        UpdateStateMethods(typeof(PreActivate), PreActivateEnter, PreActivateExit, PatrolAndCheck);
        UpdateStateMethods(typeof(KnockBackSate), null, KnockbackExit, KnockbackExecute);
    }

    /// <summary>The entity's step; an aura acts on its area every step until it runs out.</summary>
    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isActive || auraDurationLeft <= 0f) return;
        auraDurationLeft -= PausableTime.PausableFixedDeltaTime;
        if (CurrentElementType != ElementTypes.Ice) return;
        if (auraDurationLeft <= 0f) HideGust();
        else if (affectArea)
        {
            // The horn sounded with the blow; the aura's every-step recast is silent.
            auraRecast = true;
            affectArea.CastCollider();
            auraRecast = false;
        }
    }

    public override void ActivateEntity()
    {
        playMode = true;
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Activated, GameObject);
        base.ActivateEntity();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        playMode = false;
        auraDurationLeft = 0f;
        HideGust();
    }

    // ---- watching ----------------------------------------------------------------------------------

    void PatrolAndCheck()
    {
        if (!UsingPlayerDetection || IsStunned) return;
        SetAnimatorBool(AnimationParams.Moving, true);
        SetAnimatorBool(AnimationParams.LoopActivation, true);
        if (CurrentElementType == ElementTypes.Ice && MovingOnElement(false)) SetAnimatorBool(AnimationParams.ExtraAnimation4, true);
        if (_MechanicOverlap) _MechanicOverlap.CastRay(currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX);
    }

    /// <summary>The hero crossed its look while it is ready.</summary>
    public void Activated(RaycastHit2D hit)
    {
        if (IsStunned || !isActive || auraDurationLeft > 0f || currentCoolDownTimer > 0f) return;
        if (!CheckCurrentState(typeof(IdleState).ToString()) && !CheckCurrentState(typeof(PreActivate).ToString())) return;
        if (!hit.Collider || !hit.Collider.GameObject.CompareTag(Tags.Player)) return;
        ActivateMe();
    }

    public override void ActivateMe()
    {
        base.ActivateMe();
        SetMoveScriptEnabled(false);
        myVelocity = Vector2.Zero;
    }

    /// <summary>Nothing calls it: the alert clip's entry goes straight to the blow.</summary>
    public override void OnAlert() => ActualActivate();

    /// <summary>One blow over the area; an Ice Doot's aura starts with it.</summary>
    public override void ActualActivate()
    {
        base.ActualActivate();
        StartCoroutine(ToggleZone());
        if (affectArea) affectArea.CastCollider();
        if (CurrentElementType == ElementTypes.Ice) auraDurationLeft = iceAuraDuration;
    }

    /// <summary>The gust shows, turned to the facing, for its time; then the Doot winds down.</summary>
    public IEnumerator ToggleZone()
    {
        if (effectPS)
        {
            TurnToFacing(effectPS.Transform, currentFacing);
            effectPS.GameObject.SetActive(true);
            effectPS.Play();
        }
        yield return new PausableYield(GustVisualDuration);
        AfterActivated();
        if (CurrentElementType != ElementTypes.Ice) HideGust();
    }

    /// <summary>An effect's emission turned to the facing: a y rotation of -90 becomes 90 facing right, and back facing left.</summary>
    internal static void TurnToFacing(Transform shape, Facing facing)
    {
        var e = shape.LocalEulerAngles;
        if (facing == Facing.right && Near(e.Y, -90f)) shape.LocalEulerAngles = new Vector3(e.X, 90f, e.Z);
        else if (facing == Facing.left && Near(e.Y, 90f)) shape.LocalEulerAngles = new Vector3(e.X, -90f, e.Z);
    }

    static bool Near(float degrees, float target) => MathF.Abs(Mathf.DeltaAngle(degrees, target)) < 0.5f;

    public void HideGust()
    {
        if (!effectPS) return;
        effectPS.Stop();
        effectPS.GameObject.SetActive(false);
    }

    public override void AfterActivated()
    {
        base.AfterActivated();
        currentCoolDownTimer = cooldownTimer;
    }

    // ---- the blow ----------------------------------------------------------------------------------

    public void AffectedArea(RaycastHit2D hit) => ActualShoot(hit);

    /// <summary>What the blow does to one thing in the area.</summary>
    public void ActualShoot(RaycastHit2D hit)
    {
        if (!auraRecast) SoundEvents.Play(BlowSound);
        if (!hit.Collider) return;
        var entity = hit.Collider.GetComponent<EntityScript>();
        if (!entity) entity = hit.Collider.GetComponent<ColliderReferenceScript>()?._entityScript;
        if (!entity || entity == this) return;

        if (CurrentElementType == ElementTypes.Wind)
        {
            if ((entity.elementSM.currentstate?.myElement ?? entity.currentElement) == ElementTypes.Fire)
            {
                BlowFireOff(entity, hit.Point.Y);
                entity.HandleElement(ElementTypes.Wind, this);
                return;
            }
            if (!entity.IsStatic && (!entity.GetComponent<SingleCrumbleTerrainScript>() || entity.isActivated))
            {
                float d = currentFacing == Facing.left ? -1f : 1f;
                if (GustSpeed(entity) is { } s) Gust(entity, s * d);
            }
        }
        entity.HandleElement(CurrentElementType, this);
    }

    /// <summary>The push for the entity: the force component's, or by its first weight class (none without one).</summary>
    float? GustSpeed(EntityScript entity)
    {
        if (!UseWindWeights) return myAFS ? myAFS.force.X : 0f;
        var flags = entity.GetDamageType();
        if ((flags & DamageTypes.LightWeight) != 0) return LightWeightStrength;
        if ((flags & DamageTypes.MediumWeight) != 0) return MediumWeightStrength;
        if ((flags & DamageTypes.HeavyWeight) != 0) return HeavyWeightStrength;
        return null;
    }

    /// <summary>The burning toy's fire flies off as a fireball beside it, the way the Doot faces.</summary>
    void BlowFireOff(EntityScript entity, float hitY)
    {
        if (!FireBall) return;
        var p = entity.Transform.Position;
        float width = entity.myCollider ? entity.myCollider.Bounds.Size.X : 0f;
        float x = p.X + (currentFacing == Facing.right ? width + fireballXAdjust : -fireballXAdjust);
        var go = Instantiate(FireBall, new Vector3(x, hitY, p.Z), entity.Transform.Rotation, entity.Transform.Parent);
        var ball = go.GetComponent<FireBallProjectile>();
        if (!ball) return;
        ball.SetTrajectory(currentFacing);
        ball.isActive = true;
    }

    /// <summary>
    /// The push: the free hero bounces away; a held hero's holder takes it; a stack stops its first entry
    /// and gives it the push, and its last entry (the bottom member) the speed.
    /// </summary>
    public void Gust(EntityScript entity, float wind)
    {
        if (entity.CompareTag(Tags.Player))
        {
            var hero = (PlayerScript)entity;
            if (!hero.grabbedBy)
            {
                hero.BounceAwayToState(new Vector2(wind, 0f), null, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
                return;
            }
            entity = hero.grabbedBy.GetComponent<EntityScript>() ?? entity;
        }
        else if (entity is DoviAllScript dovi)
        {
            var stack = dovi.DoviStackList.Count > 0 ? dovi.DoviStackList : new List<DoviAllScript> { dovi };
            stack[0].myVelocity = Vector2.Zero;
            stack[^1].SetVelocityX(wind);
            stack[0].ForceApplied(new Vector2(wind, 0f), this, true);
            dovi.DirectionToRotate = wind > 0f ? 1 : -1;
            return;
        }
        else if (entity.grabbedBy && entity.grabbedBy.GetComponent<EntityScript>() is { } holder) entity = holder;
        entity.SetVelocityX(wind);
        entity.ForceApplied(new Vector2(wind, 0f), this, true);
    }

    /// <summary>Only stomps and blasts reach it; a heavy one hurts, anything else makes a ready Doot blow.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (((int)t & 0x20080) == 0) return false;
        if ((t & DamageTypes.HeavyWeight) != 0) return true;
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Bounce, source);
        if (IsStunned || !isActive || auraDurationLeft > 0f || currentCoolDownTimer > 0f) return false;
        SetMoveScriptEnabled(false);
        SetVelocityX(0f);
        var hitter = source ? source.GetComponent<EntityScript>() : null;
        if (hitter) ActivateMe(true, hitter);
        else ActivateMe();
        return false;
    }

    /// <summary>Never stunned.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) { }

    /// <summary>Never stopped.</summary>
    public override void StopEntity() { }

    void KnockbackExecute()
    {
        if (CheckGrounded()) stateMachine.ChangeState(typeof(PreActivate), false);
    }

    void KnockbackExit()
    {
        SetAnimatorBool(AnimationParams.PostActivateMove, true);
        SetAnimatorBool(AnimationParams.Activated, false);
        SetAnimatorBool(AnimationParams.LoopActivation, false);
        SetAnimatorBool(AnimationParams.ExtraAnimation1, false);
        SetAnimatorBool(AnimationParams.ExtraAnimation2, false);
        SetAnimatorBool(AnimationParams.Moving, false);
    }

    void PreActivateEnter() => SetAnimatorBool(AnimationParams.ExtraAnimation1, true);

    void PreActivateExit()
    {
        SetAnimatorBool(AnimationParams.Moving, false);
        SetAnimatorBool(AnimationParams.ExtraAnimation4, false);
    }

    void ActivateExit()
    {
        SetAnimatorBool(AnimationParams.ExtraAnimation1, false);
        SetAnimatorBool(AnimationParams.ExtraAnimation2, true);
    }
}
