using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A jelly pad that throws up whatever lands on it: the hero gets a steerable bounce (stronger out of a
/// ground pound), other toys a fixed upward speed. It wobbles towards the side that was hit.
/// </summary>
public class BouncyScript : EntityScript, ITriggerEnter2D, ITriggerStay2D
{
    public float bounceForce = 14f;                  // units per second upwards
    /// <summary>Upward speed out of a ground pound; about 0 at play start means the same as <see cref="bounceForce"/>.</summary>
    public float groundPoundBounceForce;
    public float BounceSuperJumpForce;               // units per second; above 0 the hero's super bounce
    public BoxCollider2D colliderForPlacement;
    public bool disableXForce, disableYForce;
    public float timeToControl = 0.4f;               // seconds of the hero's bounce

    public const string CentreState = "ActivateC", LeftState = "ActivateL", RightState = "ActivateR";
    public const string BounceSound = "JELLY_BOUNCE";
    const float CentreHalfWidth = 0.5f;              // world units either side of the pad's centre

    /// <summary>Play starts; this stands in for the entity activation.</summary>
    public override void ActivateEntity()
    {
        isActive = true;
        if (colliderForPlacement) colliderForPlacement.Enabled = false;
        startPosition = Transform.Position;
        if (MathF.Abs(groundPoundBounceForce) < 1e-4f) groundPoundBounceForce = bounceForce;
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (colliderForPlacement) colliderForPlacement.Enabled = true;
    }

    public void OnTriggerStay2D(Collider2D other) { }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isActive || !other) return;
        var entity = other.GetComponent<EntityScript>();
        if (!entity) return;

        float x = other.Transform.Position.X, a = Transform.Position.X;
        if (myAnimator) myAnimator.Play(x > a - CentreHalfWidth && x < a + CentreHalfWidth ? CentreState : x <= a - CentreHalfWidth ? LeftState : RightState);
        ToySounds.Play(BounceSound);

        if (entity.CompareTag(Tags.Player) && entity is PlayerScript hero)
        {
            var v = hero.myVelocity;
            hero.BounceAwayToState(new Vector2(v.X, bounceForce), timeToControl, null, true, false, false,
                new Vector2(v.X, groundPoundBounceForce), PlayerScript.StateMachineState.GroundPoundDown, disableXForce, disableYForce,
                BounceSuperJumpForce > 0f ? BounceSuperJumpForce : null);
        }
        else
        {
            var credited = entity.GetEntityForsScore();
            if (credited && credited.MyEntityActivityScript)
            {
                credited.MyEntityActivityScript.CheckEvent(EntityActivityType.Activated, GameObject);
                credited.MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, GameObject);
            }
            entity.SetVelocityY(bounceForce);
            entity.ForceApplied(new Vector2(entity.myVelocity.X, bounceForce), this, true);
        }
        if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Bounce, other.GameObject);
    }
}
