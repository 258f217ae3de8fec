/*
 * Rebinds the shared enemy states to the seeker's own actions in SetupStates and lets the state
 * machine drive them. While idle it casts a ray ahead, and BeginChase, the ray's callback, picks
 * the target and starts the wind-up. Activate then steers until a touch leads to PostActivate,
 * which fires the blast once and passes on to Stun; RevertFromStun closes the loop to Idle.
 * PreActivateExit takes movement away from the move script and IdleEnter hands it back, so
 * patrolling resumes only through Idle.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A patroller that, seeing the hero, winds up, flies after it on both axes and blows up on touching
/// something: the blast bounces the hero and launches other toys; the seeker is stunned and patrols again.
/// </summary>
public class SeekerScript : EnemyScript
{
    public SpriteRenderer ExplosionSprite;
    public float PreActivateTime = 0.5f;                  // seconds of wind-up
    public Vector2 ExplosionDimensions = new(1f, 1f);     // world units of the blast box
    public float ExplosionStrength = 3f;                  // units per second across given to what the blast meets
    public float ExplosionTime = 0.25f;                   // seconds
    public float GracePeriod = 1f;                        // seconds of chase before a touch sets the blast off
    public Vector2 Knockback;                             // the hero's bounce off the blast
    public float ChaseDiffMin = 0.5f;                     // world units above the target's centre it climbs to
    public PlayerScript target;
    public bool HasExploded;

    const int BlastMask = Layers.DefaultMask | Layers.PlayerMask | Layers.EnemyMask;
    const float BlastLift = 4f;                           // units per second upward given to what the blast launches
    /// <summary>
    /// Reused for each blast, so at most 32 colliders are handled; entries beyond the returned
    /// count may be left from an earlier blast.
    /// </summary>
    [NonSerializedCopy] readonly Collider2D[] blastHits = new Collider2D[32];

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = BeginChase;
        target = FindObjectOfType<PlayerScript>();
    }

    public override void SetupStates()
    {
        base.SetupStates();
        // The actions are passed in the order enter, exit, execute.
        UpdateStateMethods(typeof(IdleState), IdleEnter, null, IdleExecute);
        UpdateStateMethods(typeof(PreActivate), null, PreActivateExit, PreActivateExecute);
        UpdateStateMethods(typeof(Alert), AlertEnter, null, null);
        UpdateStateMethods(typeof(Activate), ActivateEnter, ActivateExit, ActivateExecute);
        UpdateStateMethods(typeof(PostActivate), PostActivateEnter, PostActivateExit, PostActivateExecute);
    }

    public override void AfterActivated() { }

    /// <summary>After the stun-exit clip it patrols again, rather than setting off.</summary>
    public override IEnumerator RevertFromStun()
    {
        yield return new PausableYield(GetAnimationRunTime(StunExitClipName));
        stateMachine.ChangeState(typeof(IdleState), false);
    }

    public override void StartPlayMode()
    {
        base.StartPlayMode();
        if (_MechanicOverlap && _MechanicOverlap.DetectionCollisionShape) _MechanicOverlap.DetectionCollisionShape.Enabled = true;
        SetAnimatorBool(AnimationParams.Moving, true);
    }

    public override void StartBuildMode()
    {
        base.StartBuildMode();
        SetAnimatorBool(AnimationParams.Moving, false);
    }

    /// <summary>The shared start of play, but patrolling rather than set off.</summary>
    public override void ActivateEntity()
    {
        // The flag is off only while the base method runs and then gets its former value back, so
        // the base starts play without the machine and Idle is entered here instead.
        bool machine = useStateMachine;
        useStateMachine = false;
        base.ActivateEntity();
        useStateMachine = machine;
        stateMachine.ChangeState(typeof(IdleState), false);
    }

    public override void ResetEntity()
    {
        // A reset can come in mid-blast, so the picture is hidden here too; the chase flags are
        // cleared by IdleEnter.
        base.ResetEntity();
        ShowBlast(false);
    }

    /// <summary>Nothing stops a seeker after its contact damage.</summary>
    public override void StopEntity() { }

    public void BeginChase(RaycastHit2D hit)
    {
        var other = hit.Collider;
        if (!other) return;
        bool byHero = other.CompareTag(Tags.Player);
        var enemy = other.GetComponent<EnemyScript>();
        // An enemy that is already playerTriggered counts as well as the hero. PreActivateExit
        // sets that flag, so one seeker in chase can set off another that sees it.
        if (!byHero && !(enemy && enemy.playerTriggered)) return;
        if (!myMS || IsStunned || !isActive) return;
        target = other.GetComponent<PlayerScript>();
        stateMachine.ChangeState(typeof(PreActivate), false);
    }

    // ---- state actions -----------------------------------------------------------------------------

    void IdleEnter()
    {
        ShowSight(true);
        ShowBlast(false);
        playerTriggered = false;
        isActivated = false;
        if (myMS)
        {
            myMS.isPatrolling = true;
            myMS.flipOnEdge = true;
            myMS.Enabled = true;
            myMS.ResetVelocity();
        }
        // Rearms the blast: ActivateExecute tests no touches while this is true.
        HasExploded = false;
        SupressHeadBounce = false;
    }

    void IdleExecute()
    {
        if (_MechanicOverlap) _MechanicOverlap.CastRay(new Vector2(currentFacing == Facing.right ? 1f : -1f, 0f));
    }

    void PreActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > PreActivateTime) stateMachine.ChangeState(typeof(Activate), false);
    }

    void PreActivateExit()
    {
        // Done on leaving rather than entering, so the move script is not switched off here until
        // the wind-up is over. It must be off before Activate, which sets the velocity itself on
        // each execute.
        ShowSight(false);
        playerTriggered = true;
        isActivated = true;
        if (myMS)
        {
            myMS.isPatrolling = false;
            myMS.flipOnEdge = false;
            myMS.Enabled = false;
        }
        SetVelocity(Vector2.Zero);
    }

    void AlertEnter() => stateMachine.ChangeState(typeof(Activate), false);

    void ActivateEnter()
    {
        isActivated = true;
        // Stays off through the chase and the blast, until PostActivateExecute times out.
        if (myHealth) myHealth.Damageable = false;
        SupressHeadBounce = true;
        SetAnimatorBool(AnimationParams.Moving, true);
    }

    void ActivateExecute()
    {
        if (target)
        {
            var m = GetWorldCenter();
            var t = target.GetWorldCenter();
            // Equal X counts as the target being on the left, matching the sign used for the
            // velocity below.
            if ((currentFacing == Facing.left && m.X < t.X) || (currentFacing == Facing.right && m.X >= t.X)) FlipSprite(false, false, false, false);
            var speed = myMS ? myMS.activatedSpeed : Vector2.Zero;
            // Only the direction depends on the target; each axis runs at its full speed however
            // near it is. With the target's centre at Y 2 and ChaseDiffMin 0.5 it climbs below 2.5
            // and sinks from 2.5 up, so it hovers around that height.
            SetVelocity(new Vector2((m.X < t.X ? 1f : -1f) * speed.X, (m.Y < t.Y + ChaseDiffMin ? 1f : -1f) * speed.Y));
        }
        // Steering above goes on during the grace period; only the touch test waits.
        if (HasExploded || stateMachine.GetTimeInCurrentState() <= GracePeriod) return;
        if (Touches(Vector2.UnitX) || Touches(-Vector2.UnitX) || Touches(Vector2.UnitY) || Touches(-Vector2.UnitY))
            stateMachine.ChangeState(typeof(PostActivate), false);
    }

    bool Touches(Vector2 side) => CheckOneSideCollision(side, collisionLayers, false, null, false, true, 0f);

    void ActivateExit() => SetAnimatorBool(AnimationParams.Moving, false);

    void PostActivateEnter()
    {
        SetAnimatorBool(AnimationParams.Moving, false);
        SetAnimatorBool(AnimationParams.ExtraAnimation1, true);
        PlayAnimatorState(nameof(AnimationParams.ExtraAnimation1));
        SetVelocity(Vector2.Zero);
        HasExploded = true;
        ShowBlast(true);

        // The blast box's lower edge lies half a unit below the seeker's centre.
        var centre = GetWorldCenter();
        // The offset keeps the lower edge fixed for any height: height 1 gives offset 0 and spans
        // -0.5 to 0.5, height 3 gives offset 1 and spans -0.5 to 2.5.
        int count = Physics2D.OverlapBoxNonAlloc(centre + new Vector2(0f, ExplosionDimensions.Y * 0.5f - 0.5f), ExplosionDimensions, 0f, blastHits, BlastMask);
        if (myDamage) myDamage.Enabled = true;
        for (int i = 0; i < count; i++) Blast(blastHits[i], centre);
    }

    void Blast(Collider2D hit, Vector2 centre)
    {
        var e = hit ? hit.GetComponent<EntityScript>() : null;
        if (!e || e == this) return;
        if (e is PlayerScript hero)
        {
            // The hero gets the set Knockback and returns before the launch below, so
            // ExplosionStrength does not affect it.
            hero.BounceAwayToState(Knockback, null, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
            if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Thrown, hero.GameObject);
            return;
        }
        if (hit == myCollider) return;
        var d = e.GetWorldCenter() - centre;
        // Normalizing a zero vector would give NaN, so coinciding centres keep zero and are then
        // pushed right.
        d = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
        // Straight above or below the blast it flies to the right.
        if (d.X == 0f) d.X = 1f;
        // Only the sideways share of the direction counts: an offset of (3, 4) normalizes to X
        // 0.6, so strength 3 gives 1.8 across, and always BlastLift upward.
        var launch = new Vector2(d.X * ExplosionStrength, BlastLift);
        e.SetVelocity(launch);
        e.ForceApplied(launch, this, true);
        e.StunOnImpact = true;
    }

    void PostActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() <= ExplosionTime) return;
        isActivated = false;
        SupressHeadBounce = false;
        // Undoes what ActivateEnter set before Stun takes over.
        if (myHealth) myHealth.Damageable = true;
        ShowBlast(false);
        stateMachine.ChangeState(typeof(Stun), false);
    }

    void PostActivateExit()
    {
        // Contact damage ends with the state, however it is left.
        if (myDamage) myDamage.Enabled = false;
        SetAnimatorBool(AnimationParams.ExtraAnimation1, false);
    }

    void ShowBlast(bool shown)
    {
        if (ExplosionSprite) ExplosionSprite.GameObject.SetActive(shown);
    }

    void ShowSight(bool shown)
    {
        var sprite = _MechanicOverlap ? _MechanicOverlap.GetComponent<SpriteRenderer>() : null;
        // Only the picture is switched, not its object, so hiding it leaves the detector itself
        // active.
        if (sprite) sprite.Enabled = shown;
    }
}
