using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// A walker that loads up when it sees the hero, then walks on set off, hopping at the hero close ahead,
/// at steep walls and at ledges. Losing what it watched it patrols again from where it stands, and for a
/// grace period it engages at once, at its alert speed, when it sees the hero again. It runs on flags and
/// timed routines, without the behaviour machine.
/// </summary>
public class LeaplingScript : EnemyScript
{
    public const string LoadSound = "LEAPLING_LOAD", SpringSound = "LEAPLING_SPRING";

    public float AlertSpeed;                     // units per second across, re-engaging within the grace period
    public float NormalSpeed;                    // units per second across, set on reset
    public float JumpTargetDistance = 1f;        // world units ahead it looks for the hero to hop at
    public float JumpForce = 7f;                 // units per second added upward by a hop
    public float DelayBeforeEngageTime = 0.467f; // pausable seconds of the load
    public float WaitAndSearchTime = 2f;         // pausable seconds of the grace period
    /// <summary>Pausable time at which the grace period began; empty when there is none.</summary>
    public float? _ActivationGracePeriod;
    public bool InitialFlipOnEdge;

    const float ClimbRayRise = 0.45f;            // the rising ray's slope: an obstacle it also meets is climbed, not hopped
    const float ClimbRayLength = 2.5f, WallRayLength = 2f;   // world units

    readonly RaycastHit2D[] heroHits = new RaycastHit2D[16];

    protected override void Awake()
    {
        LeaperSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap)
        {
            _MechanicOverlap.HandleActiveCollisionCheck = ActivateMe;
            _MechanicOverlap.HandleTriggerExit = DeactivateMe;
        }
        SetDamageEnabled(true);
        if (myMS) InitialFlipOnEdge = myMS.flipOnEdge;
    }

    /// <summary>The animator follows the motion and the phase once the frame's updates are done.</summary>
    protected override void LateUpdate()
    {
        SetAnimatorBool(AnimationParams.Moving, myVelocity != Vector2.Zero);
        bool airborne = !isGrounded;
        SetAnimatorBool(AnimationParams.PostActivateMove, !airborne && !isActivated);
        SetAnimatorBool(AnimationParams.PreActivate, airborne);
        SetAnimatorBool(AnimationParams.LoopActivation, !airborne && isActivated);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (isActive)
        {
            if (isActivated) JumpCheck();
            if (_MechanicOverlap && currentFacing is Facing.left or Facing.right)
                _MechanicOverlap.CastRay(currentFacing == Facing.right ? Vector2.UnitX : -Vector2.UnitX);
        }
        if (_ActivationGracePeriod is float start && PausableTime.PausableTimeElapsed - start > WaitAndSearchTime)
            _ActivationGracePeriod = null;
    }

    /// <summary>An alarm toy set it off: it patrols on, loading or (within the grace period) engaging at once.</summary>
    public override void OnAlert()
    {
        playerTriggered = true;
        SetMoveScriptEnabled(false);
        if (myMS)
        {
            myMS.isPatrolling = true;
            myMS.flipOnEdge = false;
        }
        myVelocity = Vector2.Zero;
        if (_ActivationGracePeriod == null)
        {
            StartCoroutine(delayBeforeEngage(DelayBeforeEngageTime, 0f));
            return;
        }
        if (!isActive) return;
        Engage();
        isActivated = true;
        if (myMS) myMS.SetHorizontalMoveSpeed(AlertSpeed);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        _ActivationGracePeriod = null;
        SetMoveScriptEnabled(true);
        if (myMS)
        {
            myMS.moveSpeed.X = NormalSpeed;
            myMS.ogMoveSpeed.X = NormalSpeed;
        }
    }

    public override void UpdateSpriteFacing()
    {
        base.UpdateSpriteFacing();
        if (myMS && currentFacing is Facing.left or Facing.right) myMS.isPositiveDir = currentFacing == Facing.right;
    }

    /// <summary>The look ahead met something: the hero (or a toy the hero set off) stops a patrolling leapling.</summary>
    public void ActivateMe(RaycastHit2D hit)
    {
        if (!LeaperSenses.HeroOrSetOff(hit.Collider) || !myMS || !myMS.isPatrolling || !isActive || IsStunned) return;
        isActivated = playerTriggered = true;
        SetMoveScriptEnabled(false);
        myMS.isPatrolling = false;
        myMS.flipOnEdge = false;
        myVelocity = Vector2.Zero;
        if (_ActivationGracePeriod == null)
        {
            StartCoroutine(delayBeforeEngage(DelayBeforeEngageTime, 0f));
            return;
        }
        Engage();
        myMS.SetHorizontalMoveSpeed(AlertSpeed);
    }

    /// <summary>
    /// Something left the look's area. The hero leaving a chase changes nothing; anything else (or the hero
    /// leaving a patrol) sends a grounded leapling back to patrolling from here, with the grace period begun.
    /// </summary>
    public void DeactivateMe(Collider2D collider)
    {
        if (LeaperSenses.HeroOrSetOff(collider) && myMS && !myMS.isPatrolling && isActive && !IsStunned) return;
        if (!isActive || !isGrounded) return;
        isActivated = playerTriggered = false;
        SetMoveScriptEnabled(false);
        if (myMS)
        {
            myMS.isPatrolling = true;
            myMS.flipOnEdge = InitialFlipOnEdge;
        }
        myVelocity = Vector2.Zero;
        if (myMS) myMS.ResetOriginPoint();
        _ActivationGracePeriod = PausableTime.PausableTimeElapsed;
        StartCoroutine(delayBeforeEngage(WaitAndSearchTime, 0f));
    }

    /// <summary>The hops of a set-off leapling: at the hero close ahead, at a steep wall, at a ledge.</summary>
    public void JumpCheck()
    {
        if (!myMS || !myMS.Enabled || IsStunned) return;
        float d = (currentFacing == Facing.left ? -1f : 1f) * Transform.Right.X;
        var o = GetWorldCenter();
        var climb = Physics2D.Raycast(o, Vector2.Normalize(new Vector2(d, ClimbRayRise)), ClimbRayLength, Layers.DefaultMask);
        var wall = Physics2D.Raycast(o, new Vector2(d, 0f), WallRayLength, Layers.DefaultMask);

        if (isGrounded)
        {
            int count = Physics2D.RaycastNonAlloc(o, new Vector2(d, 0f), heroHits, JumpTargetDistance + 1f, Physics2D.DefaultRaycastLayers);
            for (int i = 0; i < count && i < heroHits.Length; i++)
            {
                if (!heroHits[i].Collider || !heroHits[i].Collider.CompareTag(Tags.Player)) continue;
                Spring();
                return;
            }
        }
        if (isGrounded && wall && !climb && LeaperSenses.TooSteep(wall, myController)) Spring();
        if (CheckEdgeReached(currentFacing) && isGrounded && myMS.Enabled && !myMS.isPatrolling && !myMS.flipOnEdge) Spring();
    }

    /// <summary>Called by the toy's animations; nothing in code calls it.</summary>
    public void SetStun()
    {
        base.SetStun(null, DamageTypes.None, false, 0f);
        SetMoveScriptEnabled(false);
    }

    /// <summary>The load: the first sighting sounds and waits; within the grace period it engages at once. speed takes no part.</summary>
    public IEnumerator delayBeforeEngage(float delay, float speed)
    {
        if (_ActivationGracePeriod == null)
        {
            SoundEvents.Play(LoadSound);
            yield return new PausableYield(delay);
        }
        if (isActive) Engage();
    }

    void Spring()
    {
        SoundEvents.Play(SpringSound);
        AdjustVelocity(new Vector2(0f, JumpForce));
    }
}
