/*
 * Runs a punching bag through a fixed cycle of states: idle, wind-up (PreActivate), swing
 * (Activate), Deflating, IsDeflated, Inflating and idle again. A trigger entry starts it, and from
 * then on each state's execute step moves to the next once its time is up, about 4.2 seconds in
 * all with the default times. The swing and the lying state cast their shapes themselves, and the
 * hits come back through the handlers that Start installs. Contact damage is switched on for the
 * swing, while the health takes damage from the start of Deflating until Inflating begins.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A standing punching bag shaped like the hero: something entering its shape while it stands winds it up,
/// it swings, knocking away whatever is in the shape, then lies deflated, when a touch on its kill shape
/// ends it, and inflates again.
/// </summary>
public class InflatableHeroScript : EnemyScript
{
    public Vector2 Knockback;                // units per second given to what the swing hits
    public float SwingTime = 0.6f;           // seconds of the wind-up, and again of the swing
    public float DeflatingTime = 1f;         // seconds of deflating, and of lying deflated
    public float DeflatedFor = 3f;           // seconds; the deflated state lasts DeflatingTime
    public float InflateTime = 1f;           // seconds
    public SpriteRenderer Renderer;
    public MechanicOverlap KillCollider;
    /// <summary>
    /// Read from the renderer at reset and put back when the swing ends.
    /// </summary>
    public Color OriginalColor;

    public static readonly Color WindUpColour = new Color32(230, 60, 50, 255), SwingColour = new Color32(70, 200, 80, 255);

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap)
        {
            // The two handlers on this shape serve different moments: an entry starts the wind-up,
            // while hits from the swing's casts do the knocking.
            _MechanicOverlap.HandleTriggerEnter = PreActivateTriggered;
            _MechanicOverlap.HandleActiveCollisionCheck = HandleActiveCollisions;
        }
        // Standing, it takes no damage; Deflating turns this on and Inflating turns it off again.
        if (myHealth) myHealth.Damageable = false;
        if (KillCollider) KillCollider.HandleActiveCollisionCheck = KillOnTouch;
    }

    public override void SetupStates()
    {
        base.SetupStates();
        // ChangeState picks a state by its type, so the three states defined below join the shared
        // ones in the list. The shared states get this script's actions through UpdateStateMethods
        // instead.
        allStates.Add(new Deflating(stateMachine));
        allStates.Add(new IsDeflated(stateMachine));
        allStates.Add(new Inflating(stateMachine));
        UpdateStateMethods(typeof(IdleState), IdleEnter, null, null);
        UpdateStateMethods(typeof(Alert), AlertEnter, null, null);
        UpdateStateMethods(typeof(PreActivate), PreActivateEnter, null, PreActivateExecute);
        UpdateStateMethods(typeof(Activate), ActivateEnter, ActivateExit, ActivateExecute);
    }

    public override void StartPlayMode()
    {
        base.StartPlayMode();
        DisableDamage();
        // Searches by the hero's layer, such as the frog's sight, can now meet the bag. Its tag
        // stays Enemy, so a check of the tag still tells it from the hero.
        GameObject.Layer = Layers.PlayerNumber;
    }

    public override void StartBuildMode()
    {
        base.StartBuildMode();
        GameObject.Layer = Layers.TriggerableMechanicNumber;
    }

    /// <summary>The shared start of play, but standing idle rather than set off.</summary>
    public override void ActivateEntity()
    {
        // The flag is down only during the base call and gets its earlier value back before the
        // change to idle.
        bool machine = useStateMachine;
        useStateMachine = false;
        base.ActivateEntity();
        useStateMachine = machine;
        ChangeToIdle();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (Renderer) OriginalColor = Renderer.Color;
    }

    /// <summary>One death however many of the kill shape's hits find it.</summary>
    public override void SetDeath(GameObject source, DamageTypes killTypes, float delayToHide)
    {
        if (isDead) return;
        base.SetDeath(source, killTypes, delayToHide);
    }

    public void ChangeToIdle() => stateMachine.ChangeState(typeof(IdleState), false);

    public void EnableDamage() => SetContactDamage(1, true);

    public void DisableDamage() => SetContactDamage(0, false);

    /// <summary>
    /// Keeps three settings in step: the damage value, the damage component's switch and the head
    /// bounce, which is suppressed exactly when damage is off. The last is set even if there is no
    /// damage component.
    /// </summary>
    void SetContactDamage(int value, bool on)
    {
        if (myDamage)
        {
            myDamage.damageValue = value;
            myDamage.Enabled = on;
        }
        SupressHeadBounce = !on;
    }

    public void PreActivateTriggered(Collider2D other)
    {
        if (!other || (!other.GetComponent<EnemyScript>() && !other.GetComponent<PlayerScript>())) return;
        // Only an idle bag reacts. An entry during any later state is dropped, not remembered for
        // the next idle.
        if (!isActive || IsStunned || stateMachine.currentstate is not IdleState) return;
        stateMachine.ChangeState(typeof(PreActivate), false);
    }

    /// <summary>
    /// Called for hits of the swing's cast, which is repeated each time the state executes, so
    /// something that stays in the shape can be thrown more than once in a swing.
    /// </summary>
    public void HandleActiveCollisions(RaycastHit2D hit)
    {
        var e = hit.Collider ? hit.Collider.GetComponent<EntityScript>() : null;
        // The bag's own body can be among the hits and must not throw itself.
        if (!e || e == this) return;
        // The target faces away from the bag; at exactly the same x it faces left.
        e.currentFacing = e.Transform.Position.X > Transform.Position.X ? Facing.right : Facing.left;
        if (hit.Collider.CompareTag(Tags.Player) && e is PlayerScript hero)
        {
            // The hero is thrown through its own bounce method and the handler returns, so the
            // velocity and force below are for other entities only.
            hero.BounceAwayToState(Knockback, null, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
            if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Thrown, hero.GameObject);
            return;
        }
        e.SetVelocity(Knockback);
        e.ForceApplied(Knockback, this, true);
        // The score event goes to whichever entity the target names for scoring, and is left out
        // if there is none or it keeps no activity script.
        var credited = e.GetEntityForsScore();
        if (credited && credited.MyEntityActivityScript) credited.MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, GameObject);
    }

    /// <summary>Its own body is on the hero's layer in play, so the kill shape passes over the inflatable itself.</summary>
    public void KillOnTouch(RaycastHit2D hit)
    {
        // Looking up through the parents also rules out colliders on the bag's children. A
        // different inflatable passes this test and ends the bag like any other touch.
        if (!hit.Collider || CheckIfIgnore(hit.Collider) || hit.Collider.GetComponentInParent<InflatableHeroScript>() == this) return;
        SetDeath(hit.Collider.GameObject, DamageTypes.Crush, TimeToHide);
    }

    // ---- state actions -----------------------------------------------------------------------------

    void IdleEnter() => DisableDamage();

    void AlertEnter() { }

    void PreActivateEnter()
    {
        if (Renderer) Renderer.Color = WindUpColour;
        DisableDamage();
    }

    void PreActivateExecute()
    {
        if (stateMachine.GetTimeInCurrentState() > SwingTime) stateMachine.ChangeState(typeof(Activate), false);
    }

    void ActivateEnter()
    {
        if (Renderer) Renderer.Color = SwingColour;
        // Deflating and IdleEnter switch this off again; ActivateExit restores only the colour.
        EnableDamage();
    }

    void ActivateExecute()
    {
        // Casting before the time check means even the shortest swing casts at least once.
        if (_MechanicOverlap) _MechanicOverlap.CastCollider();
        if (stateMachine.GetTimeInCurrentState() > SwingTime) stateMachine.ChangeState(typeof(Deflating), false);
    }

    void ActivateExit()
    {
        if (Renderer) Renderer.Color = OriginalColor;
    }

    /// <summary>Base of the three states of its own: each knows the inflatable it belongs to.</summary>
    public abstract class InflatableState : StateClass
    {
        protected InflatableHeroScript script;

        protected InflatableState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            // Set on entry, not in the constructor, so a derived state must call base.StartState
            // before it uses script. The cast throws if the machine belongs to another kind of
            // entity.
            script = (InflatableHeroScript)Entity;
            base.StartState();
        }

        /// <summary>
        /// Strictly longer than the given time, counted from entry into the current state.
        /// </summary>
        protected bool Lasted(float seconds) => stateMachine.GetTimeInCurrentState() > seconds;
    }

    public class Deflating : InflatableState
    {
        public Deflating(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            base.StartState();
            script.SetAnimatorBool(AnimationParams.ExtraAnimation1, true);
            script.PlayAnimatorState(nameof(AnimationParams.ExtraAnimation1));
            // From here until Inflating starts, the health can be damaged.
            if (script.myHealth) script.myHealth.Damageable = true;
            script.DisableDamage();
        }

        public override void ExecuteState()
        {
            if (Lasted(script.DeflatingTime)) stateMachine.ChangeState(typeof(IsDeflated), false);
        }
    }

    public class IsDeflated : InflatableState
    {
        public IsDeflated(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            base.StartState();
            script.SetAnimatorBool(AnimationParams.Moving, true);
            script.SetAnimatorBool(AnimationParams.ExtraAnimation1, false);
            script.PlayAnimatorState(nameof(AnimationParams.PostActivateMove));
        }

        public override void ExecuteState()
        {
            // The cast can kill the bag within this very call, through KillOnTouch and SetDeath.
            // The check that follows keeps a dead bag from going on to inflate.
            if (script.KillCollider) script.KillCollider.CastCollider();
            if (script.isDead) return;
            if (Lasted(script.DeflatingTime)) stateMachine.ChangeState(typeof(Inflating), false);
        }
    }

    public class Inflating : InflatableState
    {
        public Inflating(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            base.StartState();
            // Clears the flags of both earlier states before raising its own, so that only the
            // inflating flag of the three is left on.
            script.SetAnimatorBool(AnimationParams.ExtraAnimation1, false);
            script.SetAnimatorBool(AnimationParams.Moving, false);
            script.SetAnimatorBool(AnimationParams.ExtraAnimation2, true);
            script.PlayAnimatorState(nameof(AnimationParams.ExtraAnimation2));
            if (script.myHealth) script.myHealth.Damageable = false;
        }

        public override void ExecuteState()
        {
            if (Lasted(script.InflateTime)) stateMachine.ChangeState(typeof(IdleState), false);
        }

        public override void ExitState()
        {
            // Cleared on exit, so the flag drops whichever state comes next.
            script.SetAnimatorBool(AnimationParams.ExtraAnimation2, false);
            base.ExitState();
        }
    }
}
