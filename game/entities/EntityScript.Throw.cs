using Engine.Physics;

/// <summary>The throw state of the behaviour machine: a thrown entity flies as a projectile until it meets something.</summary>
public partial class EntityScript
{
    /// <summary>A thrown toy sets off what it touches instead of hurting it.</summary>
    const DamageTypes ThrownDamage = DamageTypes.Normal | DamageTypes.IgnoreDirections | DamageTypes.JustActivate;
    const float ThrownCastWidth = 2.5f, ThrownCastHeight = 1.1f;   // factors on the contact box while flying

    /// <summary>
    /// While flying the entity's contact damage is the throw's: wider, against enemies and the protected
    /// character, never the hero. A wall, the ceiling or the ground ends the flight in a stun; a bubble
    /// shot does not.
    /// </summary>
    public class ThrowState : StateClass
    {
        public DamageTypes previousDamage;
        public LayerMask oldForwardMask, oldDownMask;
        public float origHorizontalCollisionSize, origVerticalCollisionSize;
        public bool previousDamageEnabled;
        public bool previousGravity;

        public ThrowState(StateMachine machine) : base(machine) { }

        public override void StartState()
        {
            const int Targets = Layers.EnemyMask | Layers.NPCMask;
            var e = Entity;
            var damage = e.myDamage;
            if (damage)
            {
                previousDamage = damage.Damage;
                previousDamageEnabled = damage.Enabled;
                oldForwardMask = damage.targetsMask;
                oldDownMask = damage.fallingMask;
                damage.Enabled = true;
                damage.Damage = ThrownDamage;
                damage.targetsMask = (damage.targetsMask | Targets) & ~Layers.PlayerMask;
                damage.fallingMask = (damage.fallingMask | Targets) & ~Layers.PlayerMask;
            }
            origHorizontalCollisionSize = e.DamageCastSizeModifier_x;
            origVerticalCollisionSize = e.DamageCastSizeModifier_y;
            e.DamageCastSizeModifier_x = ThrownCastWidth;
            e.DamageCastSizeModifier_y = ThrownCastHeight;
            e.IsStunned = false;
            previousGravity = e.gravityEnabled;
            e.gravityEnabled = true;
            if (e.myMS) e.myMS.Enabled = false;
            base.StartState();
        }

        public override void ExecuteState()
        {
            var e = Entity;
            if (!previousGravity && !e.gravityEnabled) e.gravityEnabled = true;
            bool side = e.AnySideHit(e.SideHits_TopToBottom);
            e.ClearBoxHitCollisions();
            var above = e.GetOneSideBoxCollision(Facing.up, e.collisionLayers, true, -1f, 1f, 1f);
            bool up = above != null;
            bool throughBubble = (side && AnyBubble(e.SideHits_TopToBottom)) || (up && AnyBubble(above));
            if (!throughBubble && (side || up || e.isGrounded)) e.OnExitThrow();
            base.ExecuteState();
        }

        public override void ExitState()
        {
            base.ExitState();
            var e = Entity;
            e.gravityEnabled = e.originalGravityEnabled;
            e.DamageCastSizeModifier_x = origHorizontalCollisionSize;
            e.DamageCastSizeModifier_y = origVerticalCollisionSize;
            var damage = e.myDamage;
            if (!damage) return;
            damage.Enabled = previousDamageEnabled;
            damage.Damage = previousDamage;
            damage.targetsMask = oldForwardMask;
            damage.fallingMask = oldDownMask;
        }

        static bool AnyBubble(RaycastHit2D[] hits)
        {
            foreach (var hit in hits)
                if (hit.Collider && hit.Collider.GetComponentInParent<FlyingShooterBubble>()) return true;
            return false;
        }
    }
}
