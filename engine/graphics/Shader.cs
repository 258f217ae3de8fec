namespace Engine.Graphics;

/// <summary>
/// A named pixel function with the properties it reads. The built-in set covers what the game's
/// materials name; Find looks one up by that name.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);

    readonly HashSet<string> properties;
    readonly Func<Material, PixelProgram> bind;

    public string Name { get; }

    /// <summary>The blend the GPU can draw this shader with; null when only the CPU can compute it.</summary>
    internal BlendMode? ScreenBlend { get; }

    Shader(string name, string[] properties, BlendMode? screenBlend, Func<Material, PixelProgram> bind)
    {
        Name = name;
        this.properties = new HashSet<string>(properties, StringComparer.Ordinal);
        ScreenBlend = screenBlend;
        this.bind = bind;
    }

    static Shader()
    {
        BuiltInShaders.RegisterAll();
    }

    /// <summary>The shader with that name, or null (logged) when none exists.</summary>
    public static Shader Find(string name)
    {
        if (name != null && byName.TryGetValue(name, out var s)) return s;
        Log.Error($"Shader \"{name}\" not found");
        return null;
    }

    public bool HasProperty(string name) => name != null && properties.Contains(name);

    internal PixelProgram Bind(Material m) => bind(m);

    internal static Shader Register(string name, string[] properties, BlendMode? screenBlend, Func<Material, PixelProgram> bind)
    {
        var s = new Shader(name, properties, screenBlend, bind);
        byName[name] = s;
        return s;
    }

    /// <summary>What a material without a usable shader draws with.</summary>
    internal static Shader Fallback => byName[BuiltInShaders.UnlitTransparent];

    public override string ToString() => Name;
}
