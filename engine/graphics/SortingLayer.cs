namespace Engine.Graphics;

/// <summary>Named drawing layers in back-to-front order; "Default" is always first. The game adds its own at start.</summary>
public static class SortingLayer
{
    public const string DefaultName = "Default";
    static readonly List<string> names = new() { DefaultName };

    public static IReadOnlyList<string> Layers => names;

    /// <summary>Adds a layer in front of the existing ones (nothing when it exists) and returns its value.</summary>
    public static int Add(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        lock (names)
        {
            int i = names.IndexOf(name);
            if (i >= 0) return i;
            names.Add(name);
            return names.Count - 1;
        }
    }

    /// <summary>The layer's place in the order (higher draws later); unknown names count as "Default".</summary>
    public static int GetLayerValueFromName(string name)
    {
        int i = name == null ? 0 : names.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    /// <summary>How many layers there are; layers are only ever added, so a value found for a name holds while this stays.</summary>
    internal static int Count => names.Count;

    public static bool Exists(string name) => name != null && names.Contains(name);
}
