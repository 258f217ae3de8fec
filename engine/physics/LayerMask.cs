namespace Engine.Physics;

/// <summary>
/// A set of the 32 layers as bits, plus the table of layer names the game fills at start-up.
/// Converts freely to and from int.
/// </summary>
public struct LayerMask
{
    public int Value;

    public LayerMask(int value) { Value = value; }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public const int LayerCount = 32;
    static readonly string[] names = DefaultNames();

    static string[] DefaultNames()
    {
        var table = new string[LayerCount];
        Array.Fill(table, "");
        // The engine itself gives meaning to these two: everything starts on Default and rays skip Ignore Raycast.
        table[0] = "Default";
        table[Physics2D.IgnoreRaycastLayerNumber] = "Ignore Raycast";
        return table;
    }

    /// <summary>Names a layer; an empty name leaves it unnamed.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer < 0 || layer >= LayerCount)
        {
            Log.Error($"Layer {layer} is outside 0..31 and cannot be named \"{name}\"");
            return;
        }
        names[layer] = name ?? "";
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The layer's name, empty when it has none.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < LayerCount ? names[layer] : "";

    /// <summary>The mask of the named layers; an unknown name is logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        if (layerNames == null) return 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
            {
                Log.Error($"No layer is named \"{name}\"");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public bool Contains(int layer) => layer >= 0 && layer < LayerCount && (Value & (1 << layer)) != 0;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
