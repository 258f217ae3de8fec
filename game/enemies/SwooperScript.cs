using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation.Skeletal;
using Engine.Audio;
using Engine.Graphics;

/// <summary>
/// A flyer that waits on its perch where it cannot be hurt. Something in its area raises its alert; it
/// then sinks to the hero's height turning to face the hero, hangs there a moment and dashes a fixed
/// distance the way it faces, then flies home and settles. It is see-through and harmless, and cannot be
/// hurt or bounced on, while it waits, sinks and flies home; only hanging and dashing can the hero's
/// stomps, spins and heavy blows hurt it. It flies through walls unless thrown.
/// </summary>
public class SwooperScript : EnemyScript
{
    public float timeTillHorizontal = 1f;       // pausable seconds of the sinking
    public float maxXFromStart = 5f;            // world units of the dash
    public float timeBeforeDash = 0.5f;         // pausable seconds hanging at the hero's height
    public float returnDistanceBuffer = 0.2f;   // world units: arrival tolerance, and where sideways motion snaps onto its target
    public float returnToPerchAnimationTime = 0.5f;   // pausable seconds settling on the perch
    public float waitForAlert = 0.3f;           // pausable seconds from the activation to the sinking
    public MechanicOverlap attackBox;

    public const string DashSound = "SWOOPER_DASH";
    public const string DashAnimatorState = "ExtraAnimation1", PerchAnimatorState = "ExtraAnimation2", AlertEndAnimatorState = "ExtraAnimation3";
    public const string ActivateAnimatorState = "Activate";
    const float AlertEndSeconds = 0.633f;       // pausable seconds after the alert clip
    const float PauseSeconds = 1.5f;
    const float DashArrival = 0.1f;             // world units from the dash's end
    const DamageTypes HurtsIt = DamageTypes.SpinAttack | DamageTypes.FromAbove | DamageTypes.HeavyWeight | DamageTypes.IgnoreDirections;
    static readonly Color Protected = new(1f, 1f, 1f, 0.6f);

    Skeleton Figure => mySkeleton ? mySkeleton.Skeleton : null;

    protected override void Awake()
    {
        ClimberSounds.Ensure();
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleTriggerEnter = _MechanicOverlap.HandleTriggerStay = CheckStartHoming;
        if (attackBox) attackBox.HandleTriggerEnter = AttackSpace;
        allStates.Add(new SwooperDescend(stateMachine));
        allStates.Add(new SwooperDash(stateMachine));
        allStates.Add(new SwooperReturn(stateMachine));
        allStates.Add(new SwooperPause(stateMachine));
        UpdateStateMethods(typeof(Activate), StartHoming, null, null);
        UpdateStateMethods(typeof(IdleState), SetInvulnerable, null, null);
        UpdateStateMethods(typeof(SwooperReturn), SetInvulnerable, null, null);
        UpdateStateMethods(typeof(PreActivate), ZeroVelocity, null, null);
    }

    // ---- protection --------------------------------------------------------------------------------

    /// <summary>Protected: still, see-through, harmless, no head bounce, not damageable; or the other way round.</summary>
    public void ToggleInvulnerability(bool setInvul)
    {
        if (setInvul) ZeroVelocity();
        SetDamageEnabled(!setInvul);
        SupressHeadBounce = setInvul;
        if (Figure != null) Figure.Color = setInvul ? Protected : Color.White;
        if (myHealth) myHealth.Damageable = !setInvul;
    }

    public void SetInvulnerable() => ToggleInvulnerability(true);

    public void ZeroVelocity()
    {
        if (myController) myController.goThruWalls = true;
        SetVelocity(Vector2.Zero);
    }

    /// <summary>
    /// Toward a target: vertically no faster than the distance left (so it slows as it closes in),
    /// sideways at full speed until within the buffer, where it snaps onto the target's x. Sinking it only
    /// turns to the target; dashing it only moves sideways.
    /// </summary>
    public void SetSpeed(bool isDescend, bool isDash, Vector3 targetPos)
    {
        var speed = myMS ? (CheckCurrentState(typeof(SwooperDash).ToString()) ? myMS.activatedSpeed : myMS.moveSpeed) : Vector2.Zero;
        var p = Transform.Position;
        float dy = targetPos.Y - p.Y, dx = targetPos.X - p.X;
        float vy = Math.Clamp(speed.Y, 0f, MathF.Abs(dy)) * (dy < 0f ? -1f : 1f);
        float vx = dx < 0f ? -speed.X : speed.X;
        if (isDescend)
        {
            vx = 0f;
            if (dx > 0f) FlipSprite(false, true, false, false);
            else if (dx < 0f) FlipSprite(true, false, false, false);
        }
        if (MathF.Abs(dx) > returnDistanceBuffer)
        {
            if (vx > 0f || (vx == 0f && dx > 0f)) FlipSprite(false, true, false, false);
            else if (vx < 0f || (vx == 0f && dx < 0f)) FlipSprite(true, false, false, false);
        }
        else if (!isDescend)
        {
            Transform.Position = new Vector3(targetPos.X, p.Y, 0f);
            vx = 0f;
        }
        SetVelocity(isDash ? new Vector2(vx, 0f) : new Vector2(vx, vy));
    }

    // ---- waiting and homing ------------------------------------------------------------------------

    /// <summary>Anything in the area while it waits on the perch sets it off.</summary>
    public void CheckStartHoming(Engine.Physics.Collider2D other)
    {
        if (CheckCurrentState(typeof(PreActivate).ToString())) ActivateMe();
    }

    /// <summary>Asks what the attack box touches whether it would take the swooper's damage; the contact damage does the hurting.</summary>
    public void AttackSpace(Engine.Physics.Collider2D other)
    {
        if (!other || CheckIfIgnore(other)) return;
        var entity = EntityOf(other);
        if (entity && myDamage) entity.ValidateDamage(myDamage.Damage, GameObject);
    }

    public void StartHoming() => StartCoroutine(ActualStartHoming());

    public IEnumerator ActualStartHoming()
    {
        yield return new PausableYield(waitForAlert);
        SetAnimatorBool(AnimationParams.LoopActivation, true);
        PlayAnimatorState(ActivateAnimatorState);
        stateMachine.ChangeState(typeof(SwooperDescend), false);
    }

    public override IEnumerator DelayToActivate()
    {
        yield return new PausableYield(GetAnimationRunTime(AlertClipName) / AlertPlaybackSpeed);
        SetAnimatorBool(AnimationParams.Alerted, false);
        PlayAnimatorState(AlertEndAnimatorState);
        yield return new PausableYield(AlertEndSeconds);
        if (useStateMachine && CheckCurrentState(typeof(Alert).ToString())) ActualActivate();
    }

    public IEnumerator ReturnToPerch()
    {
        PlayAnimatorState(PerchAnimatorState);
        yield return new PausableYield(returnToPerchAnimationTime);
        AfterActivated();
    }

    /// <summary>For the toy's animations: it stops a moment, then flies home.</summary>
    public void PauseMe()
    {
        SetVelocity(Vector2.Zero);
        StartCoroutine(RevertFromPause());
    }

    public IEnumerator RevertFromPause()
    {
        yield return new PausableYield(PauseSeconds);
        stateMachine.ChangeState(typeof(SwooperReturn), false);
    }

    // ---- hooks of the entity -----------------------------------------------------------------------

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        ToggleInvulnerability(true);
    }

    /// <summary>It keeps the velocity its states set, except while thrown.</summary>
    public override void PreMoveVelocityAdjust()
    {
        var set = myVelocity;
        base.PreMoveVelocityAdjust();
        if (!CheckCurrentState(typeof(ThrowState).ToString())) myVelocity = set;
    }

    /// <summary>A push stops it along the push's axes; it is not knocked away.</summary>
    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        if (IsStunned || CheckCurrentState(typeof(ThrowState).ToString())) return;
        if (force.Y != 0f) SetVelocityY(0f);
        if (force.X != 0f) SetVelocityX(0f);
    }

    public override void OnThrow()
    {
        if (myController) myController.goThruWalls = false;
        base.OnThrow();
    }

    public override void OnExitThrow()
    {
        if (myController) myController.goThruWalls = true;
        stateMachine.ChangeState(typeof(SwooperReturn), false);
    }

    public override IEnumerator RevertFromStun()
    {
        yield return new PausableYield(GetAnimationRunTime(StunExitClipName));
        stateMachine.ChangeState(typeof(SwooperReturn), false);
    }

    /// <summary>Reset to its idle state (protected), then opaque and vulnerable for build mode.</summary>
    public override void ResetEntity()
    {
        base.ResetEntity();
        ToggleInvulnerability(false);
    }

    /// <summary>Its contact damage stays as its protection sets it.</summary>
    public override void Engage() { }

    /// <summary>Only the hero, stomping, spinning or landing heavily, and never while it waits or flies home.</summary>
    public override bool ValidateDamage(DamageTypes t, GameObject source)
    {
        if (CheckCurrentState(typeof(PreActivate).ToString()) || CheckCurrentState(typeof(SwooperReturn).ToString())) return false;
        return (t & HurtsIt) != 0 && source && source.CompareTag(Tags.Player);
    }

    /// <summary>Out of the level it dies, except that a dash out of it flies home instead.</summary>
    public override void CheckOutOfBounds()
    {
        if (!isOutOfBounds()) return;
        if (CheckCurrentState(typeof(SwooperDash).ToString())) stateMachine.ChangeState(typeof(SwooperReturn), false);
        else if (!CheckCurrentState(typeof(SwooperReturn).ToString())) SetDeath(GameObject, DamageTypes.Normal, -1f);
    }

    // ---- its own states ----------------------------------------------------------------------------

    /// <summary>Sinking to the hero's height, protected; then hanging there, open to the hero's blows; then the dash.</summary>
    public class SwooperDescend : StateClass
    {
        public SwooperScript tempSwooper;
        public GameObject playerObject;

        public SwooperDescend(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            tempSwooper = (SwooperScript)Entity;
            playerObject = GameObject.FindWithTag(Tags.Player);
            tempSwooper.ToggleInvulnerability(true);
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            var s = tempSwooper;
            float t = stateMachine.GetTimeInCurrentState();
            if (t > s.timeTillHorizontal + s.timeBeforeDash) stateMachine.ChangeState(typeof(SwooperDash), false);
            else if (t > s.timeTillHorizontal)
            {
                s.ToggleInvulnerability(false);
                s.SetVelocity(Vector2.Zero);
            }
            else if (playerObject) s.SetSpeed(true, false, playerObject.Transform.Position);
        }
    }

    /// <summary>The dash: a fixed distance the way it faces, open to the hero's blows.</summary>
    public class SwooperDash : StateClass
    {
        public SwooperScript tempSwooper;
        public Vector3 targetPos;

        public SwooperDash(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            var s = tempSwooper = (SwooperScript)Entity;
            s.SetVelocity(Vector2.Zero);
            s.ToggleInvulnerability(false);
            var p = s.Transform.Position;
            targetPos = new Vector3(p.X + (s.currentFacing == Facing.left ? -s.maxXFromStart : s.maxXFromStart), p.Y, p.Z);
            s.PlayAnimatorState(DashAnimatorState);
            SoundEvents.Play(DashSound);
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            var s = tempSwooper;
            if (Vector3.Distance(s.Transform.Position, targetPos) <= DashArrival || s.isOutOfBounds())
                stateMachine.ChangeState(typeof(SwooperReturn), false);
            else s.SetSpeed(false, true, targetPos);
        }
    }

    /// <summary>The flight home, protected, and the settling on the perch.</summary>
    public class SwooperReturn : StateClass
    {
        public SwooperScript tempSwooper;
        public bool exitTriggered;

        public SwooperReturn(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            tempSwooper = (SwooperScript)Entity;
            exitTriggered = false;
            tempSwooper.ToggleInvulnerability(true);
            tempSwooper.PlayAnimatorState(DashAnimatorState);
            base.StartState();
        }

        public override void ExecuteState()
        {
            base.ExecuteState();
            if (exitTriggered) return;
            var s = tempSwooper;
            var home = s.startPosition;
            if (Vector3.Distance(s.Transform.Position, home) <= s.returnDistanceBuffer)
            {
                s.SetVelocity(Vector2.Zero);
                s.Transform.Position = home;
                exitTriggered = true;
                s.StartCoroutine(s.ReturnToPerch());
            }
            else s.SetSpeed(false, false, home);
        }
    }

    /// <summary>A stop in the air that the toy's animations may ask for; nothing in the code enters it.</summary>
    public class SwooperPause : StateClass
    {
        public SwooperPause(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            ((SwooperScript)Entity).PauseMe();
            base.StartState();
        }
    }
}
