using Engine;
using Engine.Physics;

/// <summary>A small test walker that speeds up once the hero touches it.</summary>
public class CorvelTestToy : EnemyScript, ITriggerEnter2D
{
    public MoveScript _MoveScript;
    /// <summary>The walking speed taken when charging, world units per second (a speed, not a factor).</summary>
    public float SpeedMultiplier = 3f;

    protected override void Awake()
    {
        base.Awake();
        _MoveScript = GetComponent<MoveScript>();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        SetSpeed(1f);
    }

    public void SetSpeed(float value)
    {
        if (_MoveScript) _MoveScript.SetHorizontalMoveSpeed(value);
    }

    // Bound by the toy's animation or editor events, if any.
    public void Charge() => SetSpeed(SpeedMultiplier);

    public void StopCharging() => SetSpeed(1f);

    /// <summary>The hero, or a part of an object tagged as the hero, sets it charging.</summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other) return;
        var parent = other.Transform.Parent;
        if (other.CompareTag(Tags.Player) || (parent && parent.GameObject.CompareTag(Tags.Player))) SetSpeed(SpeedMultiplier);
    }
}
