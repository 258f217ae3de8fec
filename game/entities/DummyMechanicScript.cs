using Engine;
using Vantor.Mechanics;

/// <summary>A toy without behaviour of its own: it only follows the surface its placement rule found.</summary>
public class DummyMechanicScript : IMechanic
{
    protected override void Start() => SetLevelBox(CurrentLevelManager?.CurrentLevelSection);

    protected override void Awake() { }

    protected override void FixedUpdate() { }

    protected override void OnDestroy() { }

    public override void BeingDragged()
    {
        base.BeingDragged();
        var surface = FollowedSurface();
        if (surface) Transform.SetParent(surface.Parent);
    }

    public override void ReleaseDrag()
    {
        base.ReleaseDrag();
        var surface = FollowedSurface();
        if (surface) Transform.SetParent(surface);
    }

    /// <summary>The surface a Normal placement rule on the toy's object found, or none.</summary>
    Transform FollowedSurface()
    {
        var rule = GetComponent<CheckNeighbor>();
        return rule && rule.myType == CheckNeighbor.CheckType.Normal && rule.placementParent ? rule.placementParent : null;
    }
}

/// <summary>Sits on a collider object of an entity that carries no entity of its own, and names the entity's parts.</summary>
public class ColliderReferenceScript : Component
{
    public ColliderReferenceScript() => FewComponents<ColliderReferenceScript>.Enlist(this);

    public EntityScript _entityScript;
    public HealthScript _healthScript;
    public DamageScript _damageScript;
}

/// <summary>Marker a level scene may carry; nothing looks it up.</summary>
public class ClearElements : Component { }

/// <summary>Marker a level scene may carry; nothing looks it up.</summary>
public class ColorInHierarchy : Component { }

/// <summary>Marker a level scene may carry; nothing looks it up.</summary>
public class MechanicsNode : Component { }

/// <summary>Marker a level scene may carry; nothing looks it up.</summary>
public class PatrolLocation : Component { }
