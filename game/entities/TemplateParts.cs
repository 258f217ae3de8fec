using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>Small pieces the templates built in code share.</summary>
public static class TemplateParts
{
    /// <summary>A child object on the parent's layer, at a local point.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 at)
    {
        var child = new GameObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = at;
        return child;
    }

    /// <summary>A trigger box on its own child on the Ignore Raycast layer, whose detection component reports the layers given to the entity.</summary>
    public static MechanicOverlap TriggerArea(GameObject parent, string name, Vector2 centre, Vector2 size, int mask, EntityScript entity)
    {
        var go = Child(parent, name, new Vector3(centre, 0f));
        go.Layer = Layers.IgnoreRaycastNumber;
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        var overlap = go.AddComponent<MechanicOverlap>();
        overlap.DetectionCollisionShape = box;
        overlap.LayerMaskTarget = mask;
        overlap.myEntity = entity;
        return overlap;
    }
}
