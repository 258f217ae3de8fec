using Vantor.Mechanics;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A flipper on a hinge: whatever enters its detection area is caught, held still for a moment and
/// swatted away with the force component's vector (mirrored when the hinge faces left); then it rests
/// for its cooldown. A tap in build mode turns it away from the wall it leans on.
/// </summary>
public class HingeScript : EntityScript
{
    public float cooldownTime = 1f;                  // pausable seconds after a swat
    public Transform hingeParent;
    public string ACTIVATE_SOUND = SwatSound;
    public float delayToActivate = 0.15f;            // pausable seconds between the catch and the swat
    public ApplyForceScript myAFS;
    public float PlayerLockoutTime = 0.4f;           // seconds of the hero's bounce
    public bool isReady;
    public bool activateGrabbedObjects = true;

    public const string SwatSound = "HINGE_SWAT";
    public const string ActivateState = "Activate";
    /// <summary>The catalogue id of the rolling enemy, whose flip counts for an achievement.</summary>
    public const string RollingEnemyId = "Roly";

    protected override void Start()
    {
        base.Start();
        if (_MechanicOverlap) _MechanicOverlap.HandleActiveCollisionCheck += ActivateFlipper;
        if (!_MechanicInteraction) _MechanicInteraction = GetComponentInChildren<MechanicInteraction>(true);
        if (_MechanicInteraction) _MechanicInteraction.OnTapInteraction = FlipDirection;
        myAFS = GetComponent<ApplyForceScript>();
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        SetDetection(true);
        isReady = true;
    }

    protected override void FixedUpdate()
    {
        if (_MechanicOverlap && playMode) _MechanicOverlap.CastCollider();
        base.FixedUpdate();
    }

    void SetDetection(bool on)
    {
        var shape = _MechanicOverlap ? _MechanicOverlap.DetectionCollisionShape : null;
        if (shape) shape.Enabled = on;
    }

    public override void UpdateSpriteFacing()
    {
        base.UpdateSpriteFacing();
        if (!hingeParent) return;
        var p = hingeParent.LocalPosition;
        if (currentFacing == Facing.right) hingeParent.LocalPosition = new Vector3(0f, p.Y, 0f);
        else if (currentFacing == Facing.left) hingeParent.LocalPosition = new Vector3(1f, p.Y, 0f);
    }

    /// <summary>Build mode: turned away from the wall at its end, or simply round without such a rule.</summary>
    public void FlipDirection()
    {
        if (isActive) return;
        CheckNeighbor rule = null;
        foreach (var r in GetComponentsInChildren<CheckNeighbor>(true))
            if (r.myType == CheckNeighbor.CheckType.AtEnds)
            {
                rule = r;
                break;
            }
        if (!rule)
        {
            FlipSprite(false, false, false, false);
            return;
        }
        if (rule.atEndsVector.X == 1f && currentFacing == Facing.left) FlipSprite(false, true, false, false);
        else if (rule.atEndsVector.Y == 1f && currentFacing == Facing.right) FlipSprite(true, false, false, false);
    }

    public void ActivateFlipper(RaycastHit2D hit)
    {
        var c = hit.Collider;
        if (!c || myColliders.Contains(c) || c is TileGridCollider2D || c.GetComponent<Engine.Tiles.Tilemap>()) return;
        if (!isActive || !isReady) return;
        if (c.GameObject.Layer == Layers.TriggerableMechanicNumber && !c.GameObject.CompareTag(Tags.Projectile)) return;
        StartCoroutine(Swat(c));
    }

    IEnumerator Swat(Collider2D c)
    {
        var target = EntityOf(c);
        if (target)
        {
            var credited = target.GetEntityForsScore();
            if (credited && credited.MyEntityActivityScript) credited.MyEntityActivityScript.CheckEvent(EntityActivityType.Activated, GameObject);
        }
        if (!isActive || !target || (!activateGrabbedObjects && target.grabbedBy)) yield break;
        isReady = false;
        SetDetection(false);
        target.SetVelocity(Vector2.Zero);
        yield return new PausableYield(delayToActivate);

        if (myAnimator) myAnimator.Play(ActivateState);
        ToySounds.Play(ACTIVATE_SOUND);
        StartCoroutine(Cooldown());
        if (!c) yield break;
        var force = myAFS ? myAFS.force : Vector2.Zero;
        var direction = new Vector2(currentFacing == Facing.left ? -force.X : force.X, force.Y);
        if (target.CompareTag(Tags.Player) && target is PlayerScript hero)
            hero.BounceAwayToState(direction, PlayerLockoutTime, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
        else
        {
            target.SetVelocity(direction);
            target.ForceApplied(direction, this, true);
            var credited = target.GetEntityForsScore();
            if (credited && credited.MyEntityActivityScript) credited.MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, GameObject);
            // The rolling enemy by its catalogue id.
            if (target.MechanicID == RollingEnemyId) AchievementTracker.RollyFlipped();
        }
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Thrown, c.GameObject);
    }

    IEnumerator Cooldown()
    {
        yield return new PausableYield(cooldownTime);
        SetDetection(true);
        isReady = true;
    }
}
