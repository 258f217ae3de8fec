using System.Numerics;
using Engine;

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
}
