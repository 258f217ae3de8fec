using System.Numerics;
using Vantor.Mechanics;

/// <summary>Base of every enemy: tapped in build mode it turns round; stacked enemies sit one on another.</summary>
public partial class EnemyScript : EntityScript
{
    /// <summary>The push given to the hero when it bounces off this enemy.</summary>
    public Vector2 bounceAwayForce;

    const float StackStep = 0.65f;   // world units between the enemies of a stack

    protected override void Start()
    {
        base.Start();
        if (!_MechanicInteraction) _MechanicInteraction = GetComponent<TapToInteractMechanic>();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (myMS && !myMS.autoStart) myMS.Enabled = false;
        playerTriggered = false;
    }

    /// <summary>Turns a placed enemy round; nothing while it plays.</summary>
    public void FlipDirection()
    {
        if (!isActive) FlipSprite(false, false, false, false);
    }

    public void AdjustXPosition(float newX)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(newX, p.Y, p.Z);
        var carried = attachedObject ? attachedObject.GetComponent<EnemyScript>() : null;
        if (carried) carried.AdjustXPosition(newX);
    }

    /// <summary>Sits this enemy just above newY and the enemies it carries each above the one below.</summary>
    public void AdjustYPosition(float newY)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, newY + StackStep, p.Z);
        var carried = attachedObject ? attachedObject.GetComponent<EnemyScript>() : null;
        if (carried) carried.AdjustYPosition(Transform.Position.Y);
    }
}

/// <summary>Kinds an entity belongs to, matched by level triggers.</summary>
[Flags]
public enum EntityCategoryType
{
    None = 0,
    Enemy = 1,
    Defeatable = 4,
    Bouncer = 8,
    Dovi = 16,
    Dreamer = 32,
}
