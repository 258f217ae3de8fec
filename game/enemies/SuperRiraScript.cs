using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Skeletal;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A toy that clings to a wall, a ceiling or a floor and sweeps its line of sight back and forth. When
/// the hero or another enemy is in that line it leaps straight toward the sight's aim point, punching
/// every entity its body sweeps through once: the hero is bounced up and, half a second later, hurt and
/// stunned for a second; any other entity is knocked up and later takes the toy's contact damage. It
/// clings again to the first surface it meets; knocked away, it falls and clings where it comes to rest.
/// </summary>
public class SuperRiraScript : WallClingerScript
{
    public SpriteRenderer TempSprite;
    /// <summary>The sweeping sight; it carries the detection shape and the aim point, so the sweep steers both.</summary>
    public SpriteRenderer LineOfSight;
    public float TimeBetweenSightRotations = 0.5f;   // pausable seconds between two sweep steps
    public float RotationAmount = 15f;               // degrees of one step, and the sweep's half-width
    /// <summary>Sign of the next sweep step; a new play goes on the way the last one ended.</summary>
    public int RotationDirection = 1;
    public Transform Target;
    public float punchForce = 4f;                    // units per second up (half as much again for the hero)
    public bool originallyAttached;
    public Quaternion originalLineOfSiteRotation = Quaternion.Identity;
    public Vector2 originalLineOfSitePosition;
    public Vector2 originalLocation;
    [NonSerializedCopy] public HashSet<EntityScript> ThingsHitThisAttack = new();

    public const string WallAttachParameter = "WallAttach", LeapParameter = "Leap";
    public const string WallClipState = "Attatch_to_wall", CeilingClipState = "Attach_to_ceiling";
    const float SightX = -3.48f;                      // local x of the sight, toward the facing
    const float LeapDeadZone = 1f;                    // world units of the aim point's offset that give no speed on that axis
    const float DiagonalLeanDegrees = 50f;
    const float PunchDelay = 0.5f;                    // pausable seconds from a punch to its damage
    const float HeroPunchFactor = 1.5f;
    const float HeroStunSeconds = 1f;
    const int PunchMask = Layers.PlayerMask | Layers.EnemyMask;
    const float PunchReach = 1f;                      // world units of the punch cast along the leap
    static readonly Color LeapTint = new(1f, 0f, 0f, 1f);

    readonly RaycastHit2D[] punchHits = new RaycastHit2D[16];

    Skeleton Figure => mySkeleton ? mySkeleton.Skeleton : null;
    Transform FigureTransform => mySkeleton ? mySkeleton.Transform : null;

    // ---- start-up ----------------------------------------------------------------------------------

    protected override void Start()
    {
        base.Start();
        UpdateStateMethods(typeof(PreActivate), PreActivateStart, null, null);
        UpdateStateMethods(typeof(Activate), null, null, ActivateExecute);
        if (LineOfSight) originalLineOfSitePosition = LineOfSight.Transform.LocalPosition.XY();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck = ActivateMe;
    }

    public override void SetupStates()
    {
        base.SetupStates();
        allStates.Add(new Search(stateMachine));
        allStates.Add(new FlyAttack(stateMachine));
        allStates.Add(new Thrown(stateMachine));
    }

    // ---- placement ---------------------------------------------------------------------------------

    public override void ReleaseDrag()
    {
        base.ReleaseDrag();
        if (CheckIfPlacementValid() && LineOfSight)
        {
            var e = LineOfSight.Transform.LocalEulerAngles;
            originalLineOfSiteRotation = Rotation.Euler(e.X, e.Y, e.Z);
        }
    }

    protected override void Attach(bool topAttach, bool bottomAttach, bool leftAttach, bool rightAttach) =>
        RotateRira(topAttach, bottomAttach, leftAttach, rightAttach);

    /// <summary>The shared attachment, then the figure's pose for the side and the place it clings to.</summary>
    public void RotateRira(bool topAttach, bool bottomAttach, bool leftAttach, bool rightAttach)
    {
        AttachToSide(topAttach, bottomAttach, leftAttach, rightAttach);
        var figure = Figure;
        var pose = FigureTransform;
        if (leftAttach || rightAttach)
        {
            SetBool(WallAttachParameter, true);
            if (!playMode) originallyAttached = true;
            if (pose && pose.EulerAngles.Z != 0f)
            {
                var e = pose.EulerAngles;
                pose.EulerAngles = new Vector3(e.X, e.Y, 0f);
            }
            if (figure != null) figure.ScaleY = 1f;
        }
        else
        {
            SetBool(WallAttachParameter, false);
            if (!playMode) originallyAttached = false;
            if (pose) pose.EulerAngles = new Vector3(0f, 0f, 180f);
            if (figure != null) figure.ScaleY = topAttach ? -1f : 1f;
        }
        originalLocation = Transform.Position.XY();
    }

    // ---- the sweep and the look --------------------------------------------------------------------

    /// <summary>Turns the sight about the centre of the toy's box, around the world's z axis.</summary>
    public void RotateLineOfSight(float amountToRotate)
    {
        var sight = LineOfSight.Transform;
        var parent = sight.Parent;
        var pivot = parent ? parent.InverseTransformPoint(new Vector3(GetWorldCenter(), 0f)) : new Vector3(GetWorldCenter(), 0f);
        // Under a mirrored parent a turn one way in the world is the other way locally.
        var scale = parent ? parent.LossyScale : Vector3.One;
        var turn = Rotation.Z(scale.X * scale.Y < 0f ? -amountToRotate : amountToRotate);
        sight.LocalPosition = pivot + Vector3.Transform(sight.LocalPosition - pivot, turn);
        sight.LocalRotation = turn * sight.LocalRotation;
    }

    /// <summary>The sweep turns back at either end: 0, +A, 0, -A, 0 and so on.</summary>
    public void CheckRotationDirection()
    {
        float z = MathF.Abs(LineOfSight.Transform.LocalEulerAngles.Z);
        if (Mathf.Approximately(z, RotationAmount) || Mathf.Approximately(z, 360f - RotationAmount)) RotationDirection = -RotationDirection;
    }

    /// <summary>The hero or an enemy in the sight sets the leap off, unless stunned, inactive or unable to move.</summary>
    public void ActivateMe(RaycastHit2D hit)
    {
        var c = hit.Collider;
        if (!c || !(c.CompareTag(Tags.Player) || c.GetComponent<EnemyScript>())) return;
        if (!myMS || IsStunned || !isActive) return;
        stateMachine.ChangeState(typeof(Activate), false);
        isActive = isActivated = true;
    }

    public void PreActivateStart() => stateMachine.ChangeState(typeof(Search), false);

    public void ActivateExecute() => stateMachine.ChangeState(typeof(FlyAttack), false);

    /// <summary>Straight at the aim point: full speed on each axis where it lies a unit or more away, none where not.</summary>
    public void Launch()
    {
        var centre = GetWorldCenter();
        var aim = Target ? Target.Position.XY() : centre;
        var speed = myMS ? myMS.activatedSpeed : Vector2.Zero;
        SetVelocity(new Vector2(Axis(aim.X - centre.X) * speed.X, Axis(aim.Y - centre.Y) * speed.Y));
        if (myMS) myMS.Enabled = true;
    }

    static float Axis(float d) => MathF.Abs(d) < LeapDeadZone ? 0f : d > 0f ? 1f : -1f;

    // ---- the leap ----------------------------------------------------------------------------------

    /// <summary>One step of the leap: every entity the body is about to sweep through is punched once.</summary>
    void PunchAlongLeap()
    {
        if (!myCollider) return;
        var bounds = myCollider.Bounds;
        int count = Physics2D.BoxCastNonAlloc(bounds.Center.XY(), bounds.Size.XY(), 0f, myVelocity, punchHits, PunchReach, PunchMask);
        for (int i = 0; i < count && i < punchHits.Length; i++)
        {
            var entity = EntityOf(punchHits[i].Collider);
            if (!entity || entity == this || !ThingsHitThisAttack.Add(entity)) continue;
            if (entity is PlayerScript hero)
            {
                hero.BounceAwayToState(Vector2.UnitY, null, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
                hero.SetVelocity(new Vector2(0f, punchForce * HeroPunchFactor));
            }
            else entity.SetVelocity(new Vector2(0f, punchForce));
            StartCoroutine(DelayStun(PunchDelay, entity));
        }
    }

    /// <summary>The punch's damage, after the delay: the hero one point and a one-second stun, any other entity the toy's contact damage.</summary>
    public IEnumerator DelayStun(float amountOfTime, EntityScript entityToStun)
    {
        yield return new PausableYield(amountOfTime);
        if (!entityToStun || !entityToStun.myHealth) yield break;
        if (entityToStun is PlayerScript hero)
        {
            hero.myHealth.DamageMe(1, DamageTypes.Normal, false, false, false, null);
            hero.SetStun(GameObject, DamageTypes.Normal, true, HeroStunSeconds);
        }
        else if (myDamage) entityToStun.myHealth.DamageMe(myDamage.damageValue, myDamage.Damage, false, false, false, null);
    }

    bool SideHit(Vector2 direction) => CheckOneSideCollision(direction, Layers.DefaultMask, false, null, false, true, 0f);

    /// <summary>The leap lands: a wall ahead turns the toy round; a ceiling or floor it clings to anew.</summary>
    public void FlyAttackCollisionChecksTest()
    {
        float vx = myVelocity.X;
        if ((vx > 0f && SideHit(Vector2.UnitX)) || (vx < 0f && SideHit(-Vector2.UnitX)))
        {
            FlipSprite(false, false, false, false);
            SetBool(WallAttachParameter, true);
            SetAnimatorBool(AnimationParams.CollideWithWall, true);
            stateMachine.ChangeState(typeof(Search), false);
            if (Figure != null) Figure.ScaleY = 1f;
            return;
        }
        bool top = SideHit(Vector2.UnitY);
        if (!top && !SideHit(-Vector2.UnitY)) return;
        RotateRira(top, !top, false, false);
        SetBool(WallAttachParameter, false);
        SetAnimatorBool(AnimationParams.CollideWithWall, true);
        stateMachine.ChangeState(typeof(Search), false);
    }

    /// <summary>The landing of a knocked toy: the sides it travels toward, vertical first; false when it does not move.</summary>
    public bool FlyAttackCollisionChecks(Vector2 directionTraveling)
    {
        float x = directionTraveling.X, y = directionTraveling.Y;
        if (y != 0f && SideHit(y > 0f ? Vector2.UnitY : -Vector2.UnitY)) return true;
        if (x > 0f) return SideHit(Vector2.UnitX);
        if (x < 0f) return SideHit(-Vector2.UnitX);
        return false;
    }

    // ---- hooks of the entity -----------------------------------------------------------------------

    /// <summary>Outside a knock the toy keeps exactly the velocity its states set: still while clinging, straight during the leap.</summary>
    public override void PreMoveVelocityAdjust()
    {
        var set = myVelocity;
        base.PreMoveVelocityAdjust();
        if (!CheckCurrentState(typeof(Thrown).ToString())) myVelocity = set;
        else if (myMS) CheckFalling();
    }

    public override void ForceApplied(Vector2 force, EntityScript source, bool DoScore)
    {
        base.ForceApplied(force, source, DoScore);
        stateMachine.ChangeState(typeof(Thrown), false);
    }

    /// <summary>A leap cannot be stunned.</summary>
    public override void SetStun(GameObject source, DamageTypes stunTypes, bool NoKill, float OverrideStunTime)
    {
        if (CheckCurrentState(typeof(FlyAttack).ToString())) return;
        base.SetStun(source, stunTypes, NoKill, OverrideStunTime);
    }

    public override void SetStunRelease()
    {
        base.SetStunRelease();
        stateMachine.ChangeState(typeof(Search), false);
    }

    /// <summary>A leap cannot be stopped.</summary>
    public override void StopEntity()
    {
        if (CheckCurrentState(typeof(FlyAttack).ToString())) return;
        base.StopEntity();
    }

    /// <summary>Back where it clings, the sight straight out again and shown; the sweep's direction is kept.</summary>
    public override void ResetEntity()
    {
        base.ResetEntity();
        CheckIfPlacementValid();
        if (LineOfSight)
        {
            LineOfSight.Enabled = true;
            RestoreSight();
        }
        Transform.Position = new Vector3(originalLocation, Transform.Position.Z);
        if (TempSprite) TempSprite.Color = Color.White;
    }

    /// <summary>The clip of the side it was placed on, "WallAttach" to match; "Leap" and "Moving" off.</summary>
    public override void ResetAllAnimationBools()
    {
        var figure = Figure;
        if (originallyAttached)
        {
            PlayAnimatorState(WallClipState);
            SetBool(WallAttachParameter, true);
        }
        else
        {
            PlayAnimatorState(CeilingClipState);
            SetBool(WallAttachParameter, false);
            if (figure != null) figure.ScaleY = spriteParent && spriteParent.EulerAngles.Z == 90f ? -1f : 1f;
        }
        SetBool(LeapParameter, false);
        SetAnimatorBool(AnimationParams.Moving, false);
        if (figure != null) figure.ScaleX = 1f;
    }

    /// <summary>Public for the toy's animations: an upright figure is turned over, else mirrored.</summary>
    public void AdjustVertically()
    {
        var pose = FigureTransform;
        var figure = Figure;
        if (!pose || figure == null) return;
        if (pose.EulerAngles.Z > 0f)
        {
            pose.KillTweens();
            pose.EulerAngles = new Vector3(0f, 0f, 180f);
            figure.ScaleY = 1f;
        }
        else figure.ScaleY = -1f;
    }

    void RestoreSight()
    {
        var sight = LineOfSight.Transform;
        sight.LocalRotation = originalLineOfSiteRotation;
        sight.LocalPosition = new Vector3(SightX, originalLineOfSitePosition.Y, 0f);
    }

    void SetBool(string parameter, bool value)
    {
        if (myAnimator) myAnimator.SetBool(parameter, value);
    }

    void SetSightShown(bool shown)
    {
        var sprite = _MechanicOverlap ? _MechanicOverlap.GetComponent<SpriteRenderer>() : null;
        if (sprite) sprite.Enabled = shown;
    }

    // ---- its own states ----------------------------------------------------------------------------

    /// <summary>Clinging still, sweeping the sight one step each interval, casting it every step.</summary>
    public class Search : StateClass
    {
        public SuperRiraScript myEntity;
        public float timeSinceLastRotation;

        public Search(StateMachine machine) : base(machine) => myEntity = (SuperRiraScript)machine.entityScript;

        public override void StartState()
        {
            base.StartState();
            var e = myEntity;
            e.SupressHeadBounce = false;
            timeSinceLastRotation = PausableTime.PausableTimeElapsed;
            e.SetSightShown(true);
            e.ThingsHitThisAttack.Clear();
            e.SetMoveScriptEnabled(false);
            e.SetVelocity(Vector2.Zero);
            if (e.TempSprite) e.TempSprite.Color = Color.White;
            if (e.LineOfSight) e.RestoreSight();
            e.SetAnimatorBool(AnimationParams.CollideWithWall, false);
            e.SetBool(LeapParameter, false);
            if (e.Figure != null) e.Figure.ScaleX = 1f;
        }

        public override void ExecuteState()
        {
            var e = myEntity;
            if (e._MechanicOverlap) e._MechanicOverlap.CastCollider();
            float now = PausableTime.PausableTimeElapsed;
            if (now - e.TimeBetweenSightRotations > timeSinceLastRotation && e.LineOfSight)
            {
                timeSinceLastRotation = now;
                e.CheckRotationDirection();
                e.RotateLineOfSight(e.RotationAmount * e.RotationDirection);
            }
            base.ExecuteState();
        }
    }

    /// <summary>The leap: red, the sight hidden, straight toward the aim point until a surface is met.</summary>
    public class FlyAttack : StateClass
    {
        public SuperRiraScript myEntity;

        public FlyAttack(StateMachine machine) : base(machine) => myEntity = (SuperRiraScript)machine.entityScript;

        public override void StartState()
        {
            var e = myEntity;
            e.SetAnimatorBool(AnimationParams.CollideWithWall, false);
            e.SetBool(LeapParameter, true);
            var figure = e.Figure;
            var pose = e.FigureTransform;
            if (figure != null) figure.ScaleX = -1f;
            if (pose) pose.EulerAngles = Vector3.Zero;
            e.Launch();
            if (pose && e.myVelocity.X != 0f && e.myVelocity.Y != 0f) pose.EulerAngles = new Vector3(0f, 0f, DiagonalLeanDegrees);
            e.SupressHeadBounce = true;
            if (e.TempSprite) e.TempSprite.Color = LeapTint;
            if (e.LineOfSight) e.LineOfSight.Enabled = false;
            base.StartState();
        }

        public override void ExecuteState()
        {
            var e = myEntity;
            e.PunchAlongLeap();
            e.FlyAttackCollisionChecksTest();
            base.ExecuteState();
        }
    }

    /// <summary>Knocked away: it falls until it meets a surface in the direction it travels.</summary>
    public class Thrown : StateClass
    {
        public SuperRiraScript myEntity;

        public Thrown(StateMachine machine) : base(machine) => myEntity = (SuperRiraScript)machine.entityScript;

        public override void StartState()
        {
            myEntity.gravityEnabled = true;
            myEntity.SetMoveScriptEnabled(false);
            base.StartState();
        }

        public override void ExecuteState()
        {
            if (myEntity.FlyAttackCollisionChecks(myEntity.myVelocity)) stateMachine.ChangeState(typeof(Search), false);
            base.ExecuteState();
        }

        public override void ExitState()
        {
            myEntity.gravityEnabled = false;
            base.ExitState();
        }
    }
}
