using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The walker that curls into a ball when it sees the hero. A ball cannot be hurt; struck or pushed it
/// rolls, bouncing off walls and the ceiling, knocking out the enemies it rolls through, until a time
/// cap leaves it stunned. A pound bounces the hero and stuns it; a stomp on a stunned one kills it.
/// </summary>
public class RolyScript : EnemyScript
{
    public const string CurlSound = "ROLLY_CURL", CollideSound = "ROLLY_COLLIDE";
    public const string ActivateState = "Activate", RollState = "PostActivateMove", UnrollState = "ExtraAnimation3";

    /// <summary>One launch speed, for the kinds of hit it answers.</summary>
    public record InitialForce(DamageTypes damage, float force);

    public Vector3 leftDetectPosition, rightDetectPosition;
    public MechanicOverlap detectBox;
    public float unrollTime = 0.5f;                 // seconds of the unroll before walking
    public float groundPoundForce = 8f;             // units per second the hero's pound bounce rises
    public List<InitialForce> forceList = new();
    public float delayBeforeDamageActive = 0.2f;    // seconds of rolling before the ball hurts
    public float minSpeed = 4f, maxSpeed = 10f;     // units per second
    public float xReflectIncrement = 0.1f;          // share of the speed a bounce adds
    public float ballIdleTimeCap = 2f;              // seconds a resting ball waits
    public float softTimeCap = 6f;                  // seconds of rolling before a grounded ball stops
    public float hardTimeCap = 10f;                 // seconds of rolling before the ball stops anywhere
    public Vector4 colliderNotBall, colliderAsBall; // (offset x, offset y, size x, size y)
    public Vector2 currentSpeed;
    public Vector2 reflectVelocity;
    public bool isTransiting;
    public List<Collider2D> collidedEnemies = new();

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap)
        {
            _MechanicOverlap.HandleActiveCollisionCheck = CheckReflect;
            _MechanicOverlap.HandleTriggerExit = ExitBallCast;
        }
        if (detectBox) detectBox.HandleActiveCollisionCheck = CheckDetect;
        UpdateStateMethods(typeof(PreActivate), EnterPreActivate, null, PatrolAndCheck);
        UpdateStateMethods(typeof(Activate), EnterActivate, null, BallIdleAndCheck);
        UpdateStateMethods(typeof(PostActivate), EnterPostActivate, null, PostActivateUpdate);
        UpdateStateMethods(typeof(Alert), EnterAlert, null, null);
    }

    // ---- overrides, in slot order ------------------------------------------------------------------

    /// <summary>A push sets a walking, curling or resting Roly rolling at its spin speed.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (!InState<Activate>() && !InState<PreActivate>() && !InState<Alert>())
        {
            myVelocity = force;
            return;
        }
        StopAllCoroutines();
        SetInitialForce(DamageTypes.SpinAttack, source ? source.Transform.Position : Transform.Position);
        SetAnimatorBool(AnimationParams.PostActivateMove, true);
        PlayAnimatorState(RollState);
        stateMachine.ChangeState(typeof(PostActivate), false);
    }

    public override void AfterActivated()
    {
        isTransiting = true;
        base.AfterActivated();
    }

    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        isTransiting = false;
        ShowBall(false);
        base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
    }

    /// <summary>Curls up.</summary>
    public override void ActivateMe()
    {
        SetVelocityX(0f);
        SetMoveScriptEnabled(false);
        SetDamageEnabled(false);
        isTransiting = true;
        ToySounds.Ensure();
        EnemySounds.Ensure();
        SoundEvents.Play(CurlSound);
        base.ActivateMe();
    }

    public override IEnumerator DelayToActivate()
    {
        isTransiting = true;
        yield return new PausableYield(GetAnimationRunTime(AlertClipName) / AlertPlaybackSpeed);
        SetAnimatorBool(AnimationParams.Alerted, false);
        if (InState<Alert>() || InState<Activate>()) ActualActivate();
    }

    public override void ActualActivate() => base.ActualActivate();

    public override void ResetEntity()
    {
        base.ResetEntity();
        collidedEnemies.Clear();
        currentSpeed = reflectVelocity = Vector2.Zero;
    }

    /// <summary>A rolling ball does not stop for the damage it deals.</summary>
    public override void StopEntity()
    {
        if (InState<PostActivate>()) return;
        base.StopEntity();
    }

    /// <summary>The skeleton faces by its x scale, and the detection box moves to the side faced.</summary>
    public override void UpdateSpriteFacing()
    {
        if (!mySkeleton)
        {
            base.UpdateSpriteFacing();
            return;
        }
        bool right = currentFacing == Facing.right;
        var skeletonTransform = mySkeleton.Transform;
        var scale = skeletonTransform.LocalScale;
        skeletonTransform.LocalScale = new Vector3(MathF.Abs(scale.X) * (right ? -1f : 1f), scale.Y, scale.Z);
        if (detectBox) detectBox.Transform.LocalPosition = right ? rightDetectPosition : leftDetectPosition;
    }

    /// <summary>Never takes damage through the filter; the hit's effects are its own.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & (DamageTypes.FromAbove | DamageTypes.IgnoreDirections)) != 0 && IsStunned)
        {
            if (!isDead) SetDeath(source, t, -1f);
            return false;
        }
        if (isTransiting || !isActive) return false;
        bool byHero = source && source.CompareTag(Tags.Player);
        if ((t & DamageTypes.Crush) != 0 || ((t & DamageTypes.HeavyWeight) != 0 && byHero))
        {
            var hero = byHero ? source.GetComponent<PlayerScript>() : null;
            if (hero)
            {
                float vx = hero.Velocity().X;
                hero.BounceAwayToState(new Vector2(vx, 0f), null, null, false, false, false, new Vector2(vx, groundPoundForce),
                    PlayerScript.StateMachineState.GroundPoundDown, false, false, null);
            }
            SetStun(source, t, false, 0f);
            return false;
        }
        if (isABall())
        {
            if (InState<Activate>() && byHero)
            {
                SetInitialForce(t, source.Transform.Position);
                SetAnimatorBool(AnimationParams.PostActivateMove, true);
                AfterActivated();
            }
            return false;
        }
        bool heroCurls = byHero && (t & (DamageTypes.IgnoreDirections | DamageTypes.MediumWeight | DamageTypes.FromAbove)) != 0;
        bool enemyCurls = source && source.CompareTag(Tags.Enemy) && (t & (DamageTypes.FromAbove | DamageTypes.IgnoreDirections)) != 0;
        if (heroCurls || enemyCurls) ActivateMe();
        return false;
    }

    // ---- the ball ----------------------------------------------------------------------------------

    public bool isABall() => !isTransiting && myAnimator && (AnimatorStateIs(ActivateState) || AnimatorStateIs(RollState));

    /// <summary>The main box as a walker or as a ball; the mover's rays follow the new box.</summary>
    public void SetColliderSize(bool isBall)
    {
        var shape = isBall ? colliderAsBall : colliderNotBall;
        if (myCollider is BoxCollider2D box)
        {
            box.Offset = new Vector2(shape.X, shape.Y);
            box.Size = new Vector2(shape.Z, shape.W);
        }
        if (!myController) return;
        myController.primeRaycastOrigins();
        myController.recalculateDistanceBetweenRays();
    }

    /// <summary>The launch speed of the first row answering the hit, away from where the hit came from.</summary>
    public void SetInitialForce(DamageTypes typeOfDamage, Vector3 sourcePosition)
    {
        var row = forceList.Find(r => (r.damage & typeOfDamage) != 0);
        if (row == null) return;
        currentSpeed = (typeOfDamage & DamageTypes.SpinAttack) != 0 ? new Vector2(row.force, row.force) : new Vector2(row.force, 0f);
        float x = Transform.Position.X;
        if (sourcePosition.X > x + 0.5f)
        {
            if (currentFacing == Facing.right) FlipSprite(true, false, false, false);
            currentSpeed.X = -currentSpeed.X;
        }
        else if (sourcePosition.X < x + 0.5f && currentFacing != Facing.right) FlipSprite(false, true, false, false);
    }

    /// <summary>A bounce: a little faster each time, within the bounds, away from what it met.</summary>
    public void ReflectMe(Vector2 normal)
    {
        if (isTransiting || !(InState<PostActivate>() || InState<Activate>())) return;
        if (myVelocity.Y == 0f && normal == Vector2.UnitY) return;
        if (InState<Activate>()) stateMachine.ChangeState(typeof(PostActivate), false);
        float vx = myVelocity.X;
        float speed = Math.Clamp(MathF.Abs(vx + vx * xReflectIncrement), minSpeed, maxSpeed) * (currentSpeed.X < 0f ? -1f : 1f);
        if (normal.X > 0.01f || normal == Vector2.UnitX) speed = MathF.Abs(speed);
        else if (normal.X < -0.01f || normal == -Vector2.UnitX) speed = -MathF.Abs(speed);
        ToySounds.Ensure();
        EnemySounds.Ensure();
        SoundEvents.Play(CollideSound);
        currentSpeed = reflectVelocity = new Vector2(speed, myVelocity.Y);
        if (speed < 0f) FlipSprite(true, false, false, false);
        else FlipSprite(false, true, false, false);
        myVelocity = reflectVelocity;
    }

    /// <summary>What the ball shape touches.</summary>
    public void CheckReflect(RaycastHit2D hit)
    {
        if (isTransiting || grabbedBy) return;
        var other = hit.Collider;
        if (!other) return;
        // The cast also meets the toy's own colliders.
        if (myColliders.Contains(other) || other == myCollider) return;
        if (!isActive)
        {
            myVelocity = Vector2.Zero;
            return;
        }
        bool bounces = true;
        // Until its damage is on, and off things that are no toy, the ball only bounces.
        bool toy = other.GetComponent<EntityScript>() || other.GetComponent<ColliderReferenceScript>();
        if (myDamage && myDamage.Enabled && toy)
        {
            if (other.CompareTag(Tags.Enemy))
            {
                bounces = false;
                if (!collidedEnemies.Contains(other))
                {
                    collidedEnemies.Add(other);
                    if (EntityOf(other) is { } entity) KnockOut(entity, hit.Normal);
                }
            }
            else ProcessCollision(hit);
        }

        if (other.GetComponent<TileGridCollider2D>() && hit.Normal == Vector2.UnitY) isGrounded = true;
        if (bounces) ReflectMe(hit.Normal);
    }

    /// <summary>A toy the ball rolls through: a stunned one dies, another is stunned; a dead one is left alone.</summary>
    void KnockOut(EntityScript entity, Vector2 normal)
    {
        if (entity.isDead) return;
        if (entity.IsStunned)
        {
            entity.SetDeath(GameObject, DamageTypes.Normal, -1f);
            return;
        }
        entity.SetStun(GameObject, DamageTypes.Normal, false, 0f);
        entity.ShowImpactVFX(normal.Y > 0f ? DamageTypes.FromAbove : DamageTypes.Normal, GameObject);
    }

    public void ExitBallCast(Collider2D collision) => collidedEnemies.Remove(collision);

    public void CheckDetect(RaycastHit2D hit)
    {
        if (hit.Collider && hit.Collider.CompareTag(Tags.Player) && isGrounded && !isTransiting) ActivateMe();
    }

    /// <summary>Ends a ball: a roll that ran out lies stunned, a resting ball unrolls and walks.</summary>
    public IEnumerator UnrollAndPatrol(bool unrollToStun)
    {
        myVelocity = Vector2.Zero;
        isTransiting = true;
        if (unrollToStun)
        {
            SetStun(GameObject, DamageTypes.Normal, false, 0f);
            yield break;
        }
        PlayAnimatorState(UnrollState);
        yield return new PausableYield(unrollTime);
        AfterActivated();
    }

    // ---- state actions -----------------------------------------------------------------------------

    void EnterPreActivate()
    {
        SetDamageEnabled(true);
        ShowBall(false);
        SetMoveScriptEnabled(true);
        SetColliderSize(false);
        isTransiting = false;
    }

    void PatrolAndCheck()
    {
        if (IsStunned || isTransiting || !detectBox) return;
        detectBox.CastRay(currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX);
    }

    void EnterAlert()
    {
        SetVelocityX(0f);
        SetMoveScriptEnabled(false);
        SetDamageEnabled(false);
    }

    void EnterActivate()
    {
        SetDamageEnabled(false);
        ShowBall(true);
        SetVelocityX(0f);
        SetMoveScriptEnabled(false);
        SetColliderSize(true);
        if (myHealth) myHealth.Damageable = false;
        isTransiting = false;
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.ChangeState, GameObject);
    }

    void BallIdleAndCheck()
    {
        if (!isTransiting && isGrounded && !grabbedBy && stateMachine.GetTimeInCurrentState() >= ballIdleTimeCap)
            StartCoroutine(UnrollAndPatrol(false));
        if (isActive && _MechanicOverlap) _MechanicOverlap.CastCollider();
    }

    void EnterPostActivate()
    {
        ShowBall(true);
        myVelocity = currentSpeed;
        isTransiting = false;
        SetMoveScriptEnabled(false);
        SetColliderSize(true);
        PlayAnimatorState(RollState);
    }

    void PostActivateUpdate()
    {
        if (!isActive || isTransiting) return;
        if (_MechanicOverlap) _MechanicOverlap.CastCollider();
        if (Transform.Position.Y >= maxY) ReflectMe(Vector2.UnitY);
        reflectVelocity = Vector2.Zero;
        float time = stateMachine.GetTimeInCurrentState();
        if (time >= delayBeforeDamageActive && myDamage && !myDamage.Enabled) SetDamageEnabled(true);
        if (isGrounded && MathF.Abs(myVelocity.X) < minSpeed) SetVelocityX(currentFacing == Facing.right ? minSpeed : -minSpeed);
        if (grabbedBy) return;
        if (time >= hardTimeCap || (isGrounded && time >= softTimeCap))
        {
            myVelocity = Vector2.Zero;
            SetAnimatorBool(AnimationParams.PostActivateMove, false);
            StartCoroutine(UnrollAndPatrol(true));
        }
    }

    bool InState<T>() where T : StateClass => stateMachine.currentstate is T;

    void ShowBall(bool shown)
    {
        if (_MechanicOverlap) _MechanicOverlap.GameObject.SetActive(shown);
    }
}
