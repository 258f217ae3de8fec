using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>What the enemies that hover, carry and lift share: the knock's brake, the hover, the carrier's moves and its hold.</summary>
public partial class EnemyScript
{
    /// <summary>
    /// The knock of a hovering enemy: it slows harder once carried far from where it was hit, and the
    /// knock is over once its sideways speed has died away.
    /// </summary>
    protected void BrakeKnock()
    {
        if (!myMS) return;
        if (myMS.forceApplied && Vector3.Distance(Transform.Position, worldPos) > MaxDistanceFromSpinAttack) XDragCoefficient = AirEnemyDragFromSpinAttack;
        if (MathF.Abs(myVelocity.X) > MathF.Abs(DropStopTolerance)) return;
        SetVelocityX(0f);
        myMS.forceApplied = false;
        XDragCoefficient = prevXDragCoefficient;
    }

    /// <summary>Knocked up, a hovering enemy rises, slows and hovers where it stopped; hovering, it patrols.</summary>
    protected void HoverVelocityAdjust()
    {
        if (gravityEnabled)
        {
            base.PreMoveVelocityAdjust();
            if (myVelocity.Y > 0f) return;
            gravityEnabled = false;
            SetVelocityY(0f);
        }
        else if (myMS && myMS.Enabled && (!myMS.needsToBeGrounded || isGrounded))
        {
            AdjustVelocity(myMS.GetForce());
            CheckFalling();
        }
    }

    /// <summary>
    /// A carrier's trial move: what its mover allows, then what its load's allows of that. A load that
    /// cannot move sideways turns the patrol round, so the carrier never pushes it into a wall.
    /// </summary>
    protected Vector2 CarrierFinalVelocity(Vector2 velocity, bool pushersRideFree)
    {
        const float Blocked = 0.01f;   // units per second: a load allowed no more is blocked
        var own = myController ? myController.move(new Vector3(velocity * PausableTime.PausableFixedDeltaTime, 0f), false).XY() : velocity;
        var load = attachedObject ? attachedObject.GetComponent<EntityScript>() : null;
        if (!load || !load.myController || (pushersRideFree && load is PusherScript)) return own;
        var allowed = load.GetFinalVelocity(own);
        if (MathF.Abs(allowed.X) <= Blocked && MathF.Abs(own.X) > float.Epsilon && myMS) myMS.FlipPatrolDirection();
        return allowed;
    }

    /// <summary>The body's animator plays the state on its first layer; false without an animator.</summary>
    protected bool InAnimatorState(string state) => myAnimator && AnimatorStateIs(state);

    /// <summary>What a carrier lifts when it touches a walker of a stack: the stack's top, taken off it.</summary>
    protected static EntityScript LiftFromStack(EntityScript touched)
    {
        if (touched is not DoviAllScript dovi || !dovi.isStacked()) return touched;
        var top = dovi.GetTopOfStack();
        top.RemoveFromStack();
        return top;
    }

    /// <summary>Takes hold of a load: still, its gravity and movement off (the flags kept as they were); a Roly curls up.</summary>
    protected static void Seize(EntityScript load, out bool gravityWas, out bool moveScriptWas)
    {
        gravityWas = load.gravityEnabled;
        load.gravityEnabled = false;
        load.myVelocity = Vector2.Zero;
        moveScriptWas = load.myMS && load.myMS.Enabled;
        if (load.myMS) load.myMS.Enabled = false;
        if (load is RolyScript roly) roly.ActivateMe();
    }

    /// <summary>Lets a load go under the parent, its gravity and movement as they were; a hero leaves its Grabbed state.</summary>
    protected void LetGo(EntityScript load, Transform parent, bool gravityWas, bool moveScriptWas)
    {
        load.Transform.SetParent(parent, true);
        load.gravityEnabled = gravityWas;
        load.ReleaseThisObject(false);
        if (load is PlayerScript hero) hero.OnRelease(this);
        if (load.myMS) load.myMS.Enabled = moveScriptWas;
    }

    /// <summary>Where a load hangs under a carrier that holds it by its top: the hero half a unit further along.</summary>
    protected Vector3 HangPoint(Collider2D touched, bool isHero)
    {
        const float HeroHangX = 0.5f, HangTop = 0.75f;   // world units in the carrier's space
        float x = (_MechanicOverlap ? _MechanicOverlap.Transform.LocalPosition.X : 0f) + (isHero ? HeroHangX : 0f);
        return new Vector3(x, HangTop - touched.Bounds.Size.Y, 0f);
    }
}
