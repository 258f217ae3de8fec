using System.Numerics;

/// <summary>
/// The hero the player steers. Minimal until its own issue lands: it is the entity that toys tell apart
/// from the others (the hero keeps its own drag), with the bounce toys give it, which only sets its
/// velocity: there is no Bop state, no ignored bounce and no super bounce yet; it keeps the abilities a
/// section forbids, and its victory does nothing yet.
/// </summary>
public class PlayerScript : EntityScript
{
    public enum StateMachineState
    {
        Idle = 0, Pause = 1, Jump = 2, WallSlide = 3, WallJump = 4, Bop = 5, Fall = 6, Run = 7, Turn = 8, Stun = 10,
        Damage = 11, Death = 12, Grabbed = 13, Victory = 14, GroundPoundWindup = 15, GroundPoundDown = 16,
        GroundPoundResolve = 17, AttackState = 18,
    }

    /// <summary>Where the hero's template is registered.</summary>
    public const string TemplatePath = "Hero";

    /// <summary>The push a head bounce gives; its y is the bounce's upward speed.</summary>
    public Vector2 bounceAwayForce;
    /// <summary>Camera impulse of a head bounce.</summary>
    public Vector3 Shake_NormalBounce;
    public List<PlayerAbility> DisallowedAbilities = new();

    /// <summary>A toy bounces the hero: the direction becomes its velocity, with x or y kept as asked.</summary>
    public virtual void BounceAwayToState(Vector2 direction, float? overrideTime, string overrideAnimation, bool allowExtraJump,
        bool generateScore, bool PoundThrough, Vector2? BonusDistance, StateMachineState? BonusDistanceState, bool disableX,
        bool disableY, float? SuperBounceOverride)
    {
        if (disableX) direction.X = myVelocity.X;
        if (disableY) direction.Y = myVelocity.Y;
        myVelocity = direction;
    }

    /// <summary>The level is complete: the hero takes its victory pose.</summary>
    public virtual void Victory() { }
}
