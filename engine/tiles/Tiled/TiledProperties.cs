using System.Collections;

namespace Engine.Tiles;

public enum TiledPropertyType { String, Int, Float, Bool, Color, File, Object }

/// <summary>A custom property as the map editor typed it. File values stay as written (relative to the map).</summary>
public readonly record struct TiledProperty(string Name, TiledPropertyType Type, object Value);

/// <summary>The custom properties of a map, layer, tileset, tile or object, looked up by name.</summary>
public sealed class TiledProperties : IEnumerable<TiledProperty>
{
    readonly Dictionary<string, TiledProperty> byName = new(StringComparer.Ordinal);

    public int Count => byName.Count;

    public bool Has(string name) => byName.ContainsKey(name);

    public bool TryGet(string name, out TiledProperty property) => byName.TryGetValue(name, out property);

    public string GetString(string name, string fallback = "") =>
        byName.TryGetValue(name, out var p) && p.Value is string s ? s : fallback;

    public int GetInt(string name, int fallback = 0) =>
        byName.TryGetValue(name, out var p) && p.Value is int i ? i : fallback;

    /// <summary>Float properties, and int ones read as floats.</summary>
    public float GetFloat(string name, float fallback = 0f) =>
        byName.TryGetValue(name, out var p) ? p.Value switch { float f => f, int i => i, _ => fallback } : fallback;

    public bool GetBool(string name, bool fallback = false) =>
        byName.TryGetValue(name, out var p) && p.Value is bool b ? b : fallback;

    public Color GetColor(string name, Color fallback = default) =>
        byName.TryGetValue(name, out var p) && p.Value is Color c ? c : fallback;

    /// <summary>The id of the map object the property points to; 0 when none.</summary>
    public int GetObjectId(string name) =>
        byName.TryGetValue(name, out var p) && p.Type == TiledPropertyType.Object && p.Value is int i ? i : 0;

    internal void Set(TiledProperty property) => byName[property.Name] = property;

    /// <summary>These properties over the given defaults (an object's own over those of its tile).</summary>
    internal TiledProperties Over(TiledProperties defaults)
    {
        var merged = new TiledProperties();
        foreach (var p in defaults) merged.Set(p);
        foreach (var p in this) merged.Set(p);
        return merged;
    }

    public IEnumerator<TiledProperty> GetEnumerator() => byName.Values.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
