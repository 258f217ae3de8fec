using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A walker that sidesteps what comes at it. Seeing the hero (or a toy the hero set off) it stands guard
/// for a moment watching a larger zone, and dashes away from anything in it that moves at it; a dash into
/// a wall leaves it standing a while. Patrolling it also dashes back from walls and drops, turning round.
/// It runs on the behaviour machine with two states of its own; each state shows its own picture.
/// </summary>
public class DodgerScript : EnemyScript
{
    public Transform Detectionparent;            // the dodge zone's parent, scaled at start-up
    public MechanicOverlap DetectionZone;        // the dodge zone, cast only on guard
    public GameObject DropDetector;              // ahead of the feet: the drop ray starts here
    public new Sprite PreActivate, Activate, Stun;
    public Sprite Dodge, DodgeStop;
    public float DodgeSpeed;                     // units per second added each physics step of a dash
    public float DodgeTime;                      // pausable seconds of a dash
    public int DodgeDetectionX = 1, DodgeDetectionY = 1;
    public float DetectionPerecentage = 0.3f;    // cosine between a motion and the way to the dodger that counts as "at it"
    public float DodgeStunTime = 2f;             // pausable seconds standing after a dash into a wall
    public float GuardTime = 1f;                 // pausable seconds of the guard stance

    const float DropRayLength = 1f;              // world units below the drop detector
    const DamageTypes HeroSideHits = DamageTypes.LeftOf | DamageTypes.RightOf | DamageTypes.IgnoreDirections;

    protected override void Start()
    {
        base.Start();
        if (Detectionparent) Detectionparent.LocalScale = new Vector3(DodgeDetectionX, DodgeDetectionY, 0f);
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck += ActivateMe;
    }

    public override void SetupStates()
    {
        base.SetupStates();
        allStates.Add(new DodgeState(stateMachine, DodgeTime, DodgeSpeed));
        allStates.Add(new DodgeStopState(stateMachine, DodgeStunTime));
        UpdateStateMethods(typeof(EntityScript.PreActivate), null, null, PatrolCheck);
        UpdateStateMethods(typeof(Alert), AlertStart, AlertEnd, GuardCheck);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        stateMachine.ChangeState(typeof(IdleState), false);
        if (myMS) myMS.isPatrolling = true;
    }

    /// <summary>The shared check, and the hero's side hits never count.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        bool accepted = base.ValidateDamage(t, source);
        if (source && source.GetComponent<PlayerScript>() && (t & HeroSideHits) != 0) return false;
        return accepted;
    }

    /// <summary>Each state shows its picture; states without one leave it as it is.</summary>
    public override void SetStateImage(Type stateType)
    {
        if (!testSprite) return;
        Sprite image = null;
        if (stateType == typeof(EntityScript.PreActivate) || stateType == typeof(IdleState)) image = PreActivate;
        else if (stateType == typeof(Alert)) image = Activate;
        else if (stateType == typeof(DodgeState)) image = Dodge;
        else if (stateType == typeof(DodgeStopState)) image = DodgeStop;
        else if (stateType == typeof(EntityScript.Stun)) image = Stun;
        else return;
        testSprite.Sprite = image;
    }

    /// <summary>The main look met the hero (or a toy the hero set off): a patrolling dodger stands guard.</summary>
    public void ActivateMe(RaycastHit2D hit)
    {
        if (!LeaperSenses.HeroOrSetOff(hit.Collider) || !myMS || myMS.patrolRange <= 0f || isActivated || IsStunned || !isActive) return;
        stateMachine.ChangeState(typeof(Alert), false);
        SetDetection(true);
    }

    /// <summary>Something in the dodge zone: an entity moving at the dodger sets off a dash away from it.</summary>
    public void CheckThing(RaycastHit2D hit)
    {
        var e = EntityOf(hit.Collider);
        if (!e || e == this || !e.myCollider || !myCollider) return;
        var motion = e.myVelocity;
        var toMe = myCollider.Bounds.Center.XY() - e.myCollider.Bounds.Center.XY();
        // Something at rest, or standing on the dodger's middle, comes at it from nowhere.
        if (motion == Vector2.Zero || toMe == Vector2.Zero) return;
        if (Vector2.Dot(Vector2.Normalize(toMe), Vector2.Normalize(motion)) <= DetectionPerecentage) return;
        if (GetState(typeof(DodgeState)) is DodgeState dodge) dodge.DodgingFrom = e;
        stateMachine.ChangeState(typeof(DodgeState), false);
    }

    public void SetDetection(bool enabled)
    {
        if (DetectionZone) DetectionZone.HandleActiveCollisionCheck = enabled ? CheckThing : null;
    }

    public void AlertStart()
    {
        SetMoveScriptEnabled(false);
        SetVelocityX(0f);
    }

    public void AlertEnd() => SetMoveScriptEnabled(true);

    /// <summary>On guard: the dodge zone is watched until the guard time is up.</summary>
    void GuardCheck()
    {
        if (DetectionZone) DetectionZone.CastCollider();
        if (stateMachine.GetTimeInCurrentState() > GuardTime) stateMachine.ChangeState(typeof(EntityScript.PreActivate), false);
    }

    /// <summary>Patrolling: the main look, then, on the ground, a dash back from a wall at the side or a drop ahead.</summary>
    void PatrolCheck()
    {
        if (_MechanicOverlap) _MechanicOverlap.CastCollider();
        if (!isGrounded) return;
        if (!AnySideHit(SideHits_TopToBottom))
        {
            var from = DropDetector ? DropDetector.Transform.Position.XY() : Transform.Position.XY();
            if (Physics2D.Raycast(from, -Vector2.UnitY, DropRayLength, Layers.DefaultMask)) return;
        }
        if (GetState(typeof(DodgeState)) is DodgeState dodge)
        {
            dodge.DodgingFrom = null;
            dodge.DodgeDirectionFallBack = myVelocity.X < 0f ? 1f : -1f;
        }
        stateMachine.ChangeState(typeof(DodgeState), false);
        FlipSprite(false, false, false, false);
    }

    // ---- own states ----------------------------------------------------------------------------------

    /// <summary>The dash: speed added away from what it dodges each step until its time is up or a wall stops it.</summary>
    public class DodgeState : StateClass
    {
        public float DodgeTime = 1f;                 // pausable seconds
        public float DodgeSpeedMultiplier = 20f;     // units per second added each step
        public EntityScript DodgingFrom;
        public float DodgeDirectionFallBack;         // +1 right, -1 left, when it dodges nothing

        public DodgeState(StateMachine machine, float dodgeTime, float dodgeSpeed) : base(machine)
        {
            DodgeTime = dodgeTime;
            DodgeSpeedMultiplier = dodgeSpeed;
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            var e = Entity;
            float s = DodgingFrom ? (e.Transform.Position.X - DodgingFrom.Transform.Position.X < 0f ? -1f : 1f) : DodgeDirectionFallBack;
            e.AdjustVelocity(new Vector2(s * DodgeSpeedMultiplier, 0f));
            e.FlipSprite(s < 0f, s > 0f, false, false);
            var previous = stateMachine.previousstate;
            if (previous is EntityScript.PreActivate) e.PlayAnimatorState(nameof(AnimationParams.ExtraAnimation1));
            else if (previous is Alert) e.PlayAnimatorState(nameof(AnimationParams.ExtraAnimation2));
            if (stateMachine.GetTimeInCurrentState() > DodgeTime) stateMachine.ChangeState(typeof(EntityScript.PreActivate), false);
            // A wall wins over the time running out.
            if (e.AnySideHit(e.SideHits_TopToBottom)) stateMachine.ChangeState(typeof(DodgeStopState), false);
        }

        public override void ExitState()
        {
            Entity.SetVelocityX(0f);
            base.ExitState();
        }
    }

    /// <summary>Standing still after a dash into a wall.</summary>
    public class DodgeStopState : StateClass
    {
        public float StopTime = 1f;                  // pausable seconds

        public DodgeStopState(StateMachine machine, float stopTime) : base(machine) => StopTime = stopTime;

        public override void StartState()
        {
            base.StartState();
            Entity.SetVelocityX(0f);
            Entity.SetMoveScriptEnabled(false);
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            if (stateMachine.GetTimeInCurrentState() <= StopTime) return;
            Entity.SetStunRelease();
            stateMachine.ChangeState(typeof(EntityScript.PreActivate), false);
        }

        public override void ExitState()
        {
            base.ExitState();
            Entity.SetMoveScriptEnabled(true);
        }
    }
}

/// <summary>A toy machine of the dodger's own, built as designed; nothing creates it and the dodger does not use it.</summary>
public class DodgerStateMachine : ToyStateMachine
{
    protected override void Start() => base.SetupStates();

    protected override void Update() { }

    public class DodgeState : StateClass
    {
        public DodgeState(StateMachine machine) : base(machine) { }
    }

    public class DodgeFailState : StateClass
    {
        public DodgeFailState(StateMachine machine) : base(machine) { }
    }
}
