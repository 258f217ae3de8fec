/*
 * Keeps a shader and its property values by name, and hands drawing code a pixel program bound to
 * them. Each setter stores its value and raises Version; nothing is rebuilt at that moment.
 * Reading Program compares Version with the version last bound and calls the shader's Bind only if
 * they differ. The main texture and colour members are shortcuts into the same named stores, so
 * either route sees the other's changes. Setting a name the shader doesn't read is accepted
 * without a message.
 */
using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A shader plus its property values (textures with scale and offset, floats, colours). Copying a
/// material copies the values; textures are shared, as they are assets.
/// </summary>
public class Material
{
    public const string MainTextureProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, (Vector2 scale, Vector2 offset)> textureTransforms = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    Shader shader;
    PixelProgram bound;
    /// <summary>
    /// Version starts at 0, so -1 matches no real version.
    /// </summary>
    long boundVersion = -1;

    public string Name = "";

    /// <summary>Grows on every change; bound shader programs are rebuilt when it moves.</summary>
    internal long Version { get; private set; }

    public Material(Shader shader)
    {
        if (shader == null) Log.Error("Material made without a shader; it draws as an unlit transparent texture");
        // The field is kept non-null here, in the copy constructor and in the Shader setter,
        // because HasProperty, Program and ToString use it unchecked.
        this.shader = shader ?? Shader.Fallback;
        Name = this.shader.Name;
    }

    public Material(Material source)
    {
        if (source == null)
        {
            Log.Error("Material copied from a missing material; it draws as an unlit transparent texture");
            shader = Shader.Fallback;
            return;
        }
        shader = source.shader;
        Name = source.Name;
        // Entries go into this material's own dictionaries, so later sets on one material don't
        // reach the other. Version and the bound program are not copied: the copy starts at 0 and
        // binds its own program on first use.
        foreach (var (k, v) in source.textures) textures[k] = v;
        foreach (var (k, v) in source.textureTransforms) textureTransforms[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
    }

    public Shader Shader
    {
        get => shader;
        set
        {
            shader = value ?? Shader.Fallback;
            Version++;
        }
    }

    public Texture2D MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    /// <summary>The "_Color" property; white until set.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    /// <summary>True when the shader reads a property of that name.</summary>
    public bool HasProperty(string name) => shader.HasProperty(name);

    public void SetTexture(string name, Texture2D texture)
    {
        // Null is stored like any value and reads back the same as a name never set.
        textures[name] = texture;
        Version++;
    }

    public Texture2D GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTextureScale(string name, Vector2 scale)
    {
        // Scale and offset share one entry, so the other half is read back first. Setting scale
        // (2, 2) on an untouched name stores offset (0, 0) with it.
        textureTransforms[name] = (scale, GetTextureOffset(name));
        Version++;
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        textureTransforms[name] = (GetTextureScale(name), offset);
        Version++;
    }

    /// <summary>
    /// An unset name reads as scale 1 and offset 0, which leaves texture coordinates unchanged.
    /// </summary>
    public Vector2 GetTextureScale(string name) => textureTransforms.TryGetValue(name, out var t) ? t.scale : Vector2.One;
    public Vector2 GetTextureOffset(string name) => textureTransforms.TryGetValue(name, out var t) ? t.offset : Vector2.Zero;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    /// <summary>
    /// Unset names read as 0, and so does GetInt.
    /// </summary>
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetInt(string name, int value) => SetFloat(name, value);
    /// <summary>
    /// Integers live in the float store, so they are exact only up to 16,777,216 in size, and a
    /// fraction set through SetFloat is cut off toward zero: 2.7 reads as 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        Version++;
    }

    /// <summary>The colour property, white until set (tints start neutral).</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;

    /// <summary>The shader's pixel program for the current values; rebuilt only after a change.</summary>
    internal PixelProgram Program
    {
        get
        {
            // Three sets between two reads cost one Bind, not three. The version is recorded only
            // after Bind returns, so a Bind that throws is tried again on the next read.
            if (bound == null || boundVersion != Version)
            {
                bound = shader.Bind(this);
                boundVersion = Version;
            }
            return bound;
        }
    }

    public override string ToString() => $"{Name} ({shader.Name})";
}
