using Engine;

namespace NodeInspector
{
    /// <summary>Data-asset base of a filter node; the rectangle is the node's place in the graph editor.</summary>
    public abstract class ScriptableObjectNode
    {
        public Rect EditorWindowRect;
    }

    // Annotations for the node-graph editor; they change nothing while the game runs.
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class GraphAttribute : Attribute
    {
        public string StartNode;
        public GraphAttribute() => StartNode = "";
        public GraphAttribute(string startNode) => StartNode = startNode;
    }

    [AttributeUsage(AttributeTargets.Class)]
    public sealed class NodeMenuItemAttribute : Attribute
    {
        public string MenuPath;
        public NodeMenuItemAttribute(string menuPath) => MenuPath = menuPath;
    }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class JointAttribute : Attribute { }

    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
    public sealed class OneWayAttribute : Attribute { }
}
