using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;

/// <summary>
/// The balloon: it floats in place, grabs the first toy or hero that touches its grab box and rises with
/// it at a steady speed. It lets go when the hero presses jump or the load is hurt, once it has carried it
/// for its grace time; then it hangs without grabbing for a moment. Any stun pops it. It runs on the
/// entity's behaviour machine, with its own actions bound to four of the shared states.
/// </summary>
public class BalloonScript : EnemyScript
{
    public float AscendSpeed = 1f;               // world units per second while carrying
    public float TimeBeforeCanGrabAgain = 1f;    // pausable seconds after a release
    public float DelayBeforeDeath = 1f;          // pausable seconds between the pop and disappearing
    public float ActivationGracePeriod = 0.5f;   // pausable seconds of carry before a release is honoured
    public Vector2 ColliderBuildOffset, ColliderPlayOffset;
    /// <summary>The grab box; its offset switches with the mode.</summary>
    public Collider2D GrabBox;
    bool CanGrab;
    GameObject grabbedObject;
    bool grabbedSomething, grabbedGravity, grabbedMoveScriptEnabled;
    public bool DeathTimerStarted;
    public float TimerStart = -1f;

    public const string GrabSound = "BALLOON_GRAB";

    public bool HoldsLoad => grabbedSomething;

    protected override void Awake()
    {
        base.Awake();
        SetGrabBoxOffset(ColliderBuildOffset);
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = GrabTarget;
    }

    protected override void FixedUpdate()
    {
        BrakeKnock();
        base.FixedUpdate();
    }

    public override void SetupStates()
    {
        base.SetupStates();
        UpdateStateMethods(typeof(IdleState), IdleEnter, IdleExit, IdleExecute);
        UpdateStateMethods(typeof(Activate), ActivateEnter, ActivateExit, ActivateExecute);
        UpdateStateMethods(typeof(PostActivate), PostActivateEnter, null, PostActivateExecute);
        UpdateStateMethods(typeof(Death), DeathEnter, null, DeathExecute);
    }

    // ---- the bound actions ---------------------------------------------------------------------------

    public void IdleEnter()
    {
        SetVelocityY(0f);
        CanGrab = true;
        SetAnimatorBool(AnimationParams.LoopActivation, false);
        SetAnimatorBool(AnimationParams.Moving, false);
    }

    public void IdleExecute()
    {
        if (isActive && _MechanicOverlap) _MechanicOverlap.CastCollider();
    }

    public void IdleExit() => ResetTimerFields();

    public void ActivateEnter()
    {
        isActivated = true;
        HandOverPendingLoad();
        SetAnimatorBool(AnimationParams.LoopActivation, true);
        SetAnimatorBool(AnimationParams.Moving, true);
    }

    public void ActivateExecute()
    {
        SetVelocityY(AscendSpeed);
        if (CanGrab && _MechanicOverlap) _MechanicOverlap.CastCollider();
    }

    public void ActivateExit() => CanGrab = false;

    public void PostActivateEnter()
    {
        DropObject();
        myVelocity = Vector2.Zero;
        isActivated = false;
        CanGrab = false;
    }

    public void PostActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > TimeBeforeCanGrabAgain) stateMachine.ChangeState(typeof(IdleState), false);
    }

    public void DeathEnter()
    {
        DropObject();
        SetAnimatorBool(AnimationParams.Death, true);
    }

    public void DeathExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > DelayBeforeDeath) GameObject.SetActive(false);
    }

    // ---- grab and release ----------------------------------------------------------------------------

    /// <summary>The first entity in the grab box is lifted; terrain never is, a stacked walker only as the stack's top.</summary>
    public void GrabTarget(RaycastHit2D hit)
    {
        var c = hit.Collider;
        if (!playMode || grabbedSomething || !c) return;
        if (myColliders.Contains(c) || c.GetComponent<TerrainLevelMechanic>() || !c.GetComponent<EntityScript>() || !CanGrab) return;

        EnemySounds.Ensure();
        SoundEvents.Play(GrabSound);
        myVelocity = Vector2.Zero;
        var touched = c.GetComponent<SingleCrumbleTerrainScript>() is { parentEntity: { } owner } ? owner : c.GetComponent<EntityScript>();
        // A walker of a stack leaves it first; the stack below stays linked and walks on.
        var load = LiftFromStack(touched);
        load.Transform.SetParent(Transform, true);
        bool isHero = c.CompareTag(Tags.Player);
        if (isHero && load is PlayerScript hero) hero.OnGrab(this);
        load.Transform.LocalPosition = HangPoint(c, isHero);
        Seize(load, out grabbedGravity, out grabbedMoveScriptEnabled);
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Grab, GameObject);

        grabbedSomething = true;
        CanGrab = false;
        grabbedObject = load.GameObject;
        HandOverPendingLoad();
        stateMachine.ChangeState(typeof(Activate), false);
    }

    void HandOverPendingLoad()
    {
        if (!grabbedObject) return;
        attachedObject = grabbedObject;
        if (grabbedObject.GetComponent<EntityScript>() is { } load) load.GrabThisObject(GameObject);
        grabbedObject = null;
    }

    /// <summary>Lets go once the grace time has passed; only a carrying balloon has anything to let go.</summary>
    public void ChangeToPostActivate()
    {
        if (!grabbedSomething) return;
        if (stateMachine.GetTimeInCurrentState() > ActivationGracePeriod) stateMachine.ChangeState(typeof(PostActivate), false);
    }

    public void DropObject()
    {
        if (attachedObject && attachedObject.GetComponent<EntityScript>() is { } load)
            LetGo(load, load.originalParent, grabbedGravity, grabbedMoveScriptEnabled);
        grabbedSomething = false;
        attachedObject = null;
    }

    void SetGrabBoxOffset(Vector2 offset)
    {
        if (GrabBox) GrabBox.Offset = offset;
    }

    void ResetTimerFields()
    {
        DeathTimerStarted = false;
        TimerStart = -1f;
    }

    // ---- entity hooks, in slot order ---------------------------------------------------------------------

    public override void ReleaseWhateverImHolding()
    {
        base.ReleaseWhateverImHolding();
        DropObject();
    }

    /// <summary>A push scores a Toss on the balloon's marker; pushed up, it falls from then on.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        AddScoreToMagicMarker(ScoreEventTypes.Toss, source, false);
        if (force.Y > 0f) gravityEnabled = true;
    }

    /// <summary>The activation has no follow-up: the balloon rises until something releases its load.</summary>
    public override void AfterActivated() { }

    public override Vector2 GetFinalVelocity(Vector2 relatedVelocity) => CarrierFinalVelocity(relatedVelocity, false);

    /// <summary>The load rides along as a child.</summary>
    public override void MoveAttachedObjects(Vector2 moveVel) { }

    /// <summary>Any stun pops it.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime) =>
        stateMachine.ChangeState(typeof(Death), false);

    public override void StartPlayMode()
    {
        SetGrabBoxOffset(ColliderPlayOffset);
        base.StartPlayMode();
    }

    public override void StartBuildMode()
    {
        SetGrabBoxOffset(ColliderBuildOffset);
        base.StartBuildMode();
    }

    /// <summary>Play starts as for any toy, but keeping the knock's reference point, and the balloon waits idle.</summary>
    public override void ActivateEntity()
    {
        var knockPoint = worldPos;
        base.ActivateEntity();
        worldPos = knockPoint;
        stateMachine.ChangeState(typeof(IdleState), false);
    }

    /// <summary>A popped balloon is back at the reset.</summary>
    public override void ResetEntity()
    {
        GameObject.SetActive(true);
        DropObject();
        ResetTimerFields();
        base.ResetEntity();
    }

    /// <summary>
    /// A spin only knocks it; side hits count from anything but the hero, other hits only from above.
    /// Raised spikes always reach it.
    /// </summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if ((t & DamageTypes.SpinAttack) != 0)
        {
            if (myMS) myMS.forceApplied = true;
            worldPos = Transform.Position;
            return false;
        }
        if (source && source.GetComponent<SpikeTerrain>()) return true;
        bool fromHero = source && source.GetComponent<PlayerScript>();
        if ((t & (DamageTypes.LeftOf | DamageTypes.RightOf)) != 0 && !fromHero) return true;
        if ((t & (DamageTypes.FromAbove | DamageTypes.IgnoreDirections)) == 0) return false;
        if (attachedObject && MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, source);
        return true;
    }
}
