using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A walker that hops when it sees the hero and, landing, dashes: a forward hop, then a run that minds
/// no ledge or danger and hurts enemies as well as the hero, until a steep wall stuns it. After its
/// engage delay it turns round and patrols again. It runs on flags and timed routines, without the
/// behaviour machine.
/// </summary>
public class PengoonScript : EnemyScript
{
    public float PatrolRange;                    // world units, given to the movement component
    public float DelayBeforeEngageTime = 0.467f; // pausable seconds between a wall stun and the turn
    public float JumpForce;                      // units per second upward of its hops
    public bool InitialFlipOnEdge, OriginalFlipOnDanger, InitialOnlyDamagePlayer;
    public bool Dashing, Jumping;

    const float WallRayLength = 0.5f;            // world units from the collider's centre

    protected override void Awake()
    {
        LeaperSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = CheckDash;
        if (myMS) myMS.patrolRange = PatrolRange;
        Dashing = false;
        SetDamageEnabled(true);
        if (myMS)
        {
            InitialFlipOnEdge = myMS.flipOnEdge;
            OriginalFlipOnDanger = myMS.flipOnDanger;
        }
        if (myDamage) InitialOnlyDamagePlayer = myDamage.onlyDamagePlayer;
        SetAnimatorBool(AnimationParams.PreActivate, true);
        SetAnimatorBool(AnimationParams.ActivateComplete, false);
        SetAnimatorBool(AnimationParams.Alerted, false);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isActive) return;
        if (Jumping) DashUponGrounded();
        else DashUpdate();
        if (_MechanicOverlap && currentFacing is Facing.left or Facing.right)
            _MechanicOverlap.CastRay(currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX);
    }

    /// <summary>A stun ends a dash or a hop; it is always a plain stun of the default length.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        if (Dashing) EndDash();
        Jumping = false;
        base.SetStun(source, stunTypes, false, 0f);
    }

    public override void SetStunRelease()
    {
        isActivated = false;
        base.SetStunRelease();
    }

    /// <summary>An alarm toy set it off: it hops, and dashes when it lands.</summary>
    public override void OnAlert()
    {
        base.OnAlert();
        Jumping = true;
        myVelocity = new Vector2(0f, JumpForce);
        SetAnimatorBool(AnimationParams.Alerted, true);
        SetAnimatorBool(AnimationParams.PreActivate, false);
        SetAnimatorBool(AnimationParams.ActivateComplete, false);
    }

    public override void StartPlayMode()
    {
        base.StartPlayMode();
        SetAnimatorBool(AnimationParams.Moving, true);
        SetAnimatorBool(AnimationParams.ActivateComplete, true);
        SetAnimatorBool(AnimationParams.PreActivate, false);
        SetAnimatorBool(AnimationParams.Activated, false);
        SetAnimatorBool(AnimationParams.Alerted, false);
        PlayAnimatorState(PreActivateMoveAnimatorState);
    }

    public override void StartBuildMode()
    {
        base.StartBuildMode();
        SetAnimatorBool(AnimationParams.Moving, false);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        EndDash();
        Disengage();
        isActivated = false;
        if (myMS)
        {
            myMS.isPatrolling = true;
            myMS.patrolRange = PatrolRange;
            myMS.flipOnEdge = true;
        }
        if (myDamage) myDamage.Enabled = true;
        Dashing = Jumping = false;
    }

    public override void UpdateSpriteFacing()
    {
        base.UpdateSpriteFacing();
        if (myMS && currentFacing is Facing.left or Facing.right) myMS.isPositiveDir = currentFacing == Facing.right;
    }

    /// <summary>The look ahead met the hero (or a toy the hero set off): a grounded, idle pengoon hops.</summary>
    public void CheckDash(RaycastHit2D hit)
    {
        if (!LeaperSenses.HeroOrSetOff(hit.Collider) || !myMS || !isActive || IsStunned || !isGrounded || Dashing || Jumping) return;
        Jumping = true;
        SetMoveScriptEnabled(false);
        isActivated = true;
        myVelocity = new Vector2(0f, JumpForce);
    }

    /// <summary>The dash: a forward hop, then a run that hurts enemies too and minds no ledge or danger.</summary>
    public void Dash()
    {
        if (!myMS || !isActive || IsStunned || !isGrounded) return;
        playerTriggered = true;
        SetMoveScriptEnabled(false);
        myMS.flipOnEdge = false;
        myVelocity = Vector2.Zero;
        Engage();
        Dashing = true;
        myVelocity = new Vector2(currentFacing == Facing.left ? -1f : 1f, JumpForce);
        myMS.flipOnDanger = false;
        if (myDamage)
        {
            myDamage.targetsMask = myDamage.fallingMask = Layers.PlayerMask | Layers.EnemyMask;
            myDamage.onlyDamagePlayer = false;
        }
        SetAnimatorBool(AnimationParams.Activated, true);
        SetAnimatorBool(AnimationParams.PreActivate, false);
        SetAnimatorBool(AnimationParams.ActivateComplete, false);
        SetAnimatorBool(AnimationParams.Alerted, false);
    }

    /// <summary>The hop before a dash has landed.</summary>
    public void DashUponGrounded()
    {
        if (!isGrounded || Dashing) return;
        Jumping = false;
        Dash();
    }

    /// <summary>A dash that meets a wall too steep to run up ends stunned; the turn follows after the engage delay.</summary>
    public void DashUpdate()
    {
        if (!myMS || !myMS.Enabled || IsStunned) return;
        float d = (currentFacing == Facing.left ? -1f : 1f) * Transform.Right.X;
        var hit = Physics2D.Raycast(GetWorldCenter(), new Vector2(d, 0f), WallRayLength, Layers.DefaultMask);
        if (!hit || !Dashing || CheckIfIgnore(hit.Collider)) return;
        if (!LeaperSenses.TooSteep(hit, myController)) return;
        Disengage();
        EndDash();
        SetStun();
        StartCoroutine(delayBeforeEngage(DelayBeforeEngageTime, myMS.moveSpeed.X));
    }

    /// <summary>Back to a patrol from here, its damage for the hero alone.</summary>
    public void EndDash()
    {
        if (!isActive) return;
        playerTriggered = false;
        SetMoveScriptEnabled(false);
        if (myMS)
        {
            myMS.patrolRange = PatrolRange;
            myMS.flipOnEdge = InitialFlipOnEdge;
            myMS.flipOnDanger = OriginalFlipOnDanger;
        }
        myVelocity = Vector2.Zero;
        if (myMS) myMS.ResetOriginPoint();
        Dashing = false;
        if (myDamage)
        {
            myDamage.targetsMask = myDamage.fallingMask = Layers.PlayerMask;
            myDamage.onlyDamagePlayer = InitialOnlyDamagePlayer;
        }
        SetAnimatorBool(AnimationParams.ActivateComplete, true);
        SetAnimatorBool(AnimationParams.PreActivate, false);
        SetAnimatorBool(AnimationParams.Activated, false);
        SetAnimatorBool(AnimationParams.Alerted, false);
    }

    /// <summary>Called by the toy's animations and by the wall check.</summary>
    public void SetStun()
    {
        SetStun(GameObject, DamageTypes.None, false, 0f);
        SetMoveScriptEnabled(false);
    }

    /// <summary>After the delay it faces the other way and patrols at the given speed.</summary>
    public IEnumerator delayBeforeEngage(float delay, float speed)
    {
        yield return new PausableYield(delay);
        if (!isActive || Dashing) yield break;
        if (currentFacing == Facing.right) FlipSprite(true, false, false, false);
        else if (currentFacing == Facing.left) FlipSprite(false, true, false, false);
        Engage();
        if (myMS) myMS.SetHorizontalMoveSpeed(speed);
        if (IsStunned) SetStunRelease();
        isActivated = false;
    }
}
