using System.Numerics;

namespace Engine.Graphics;

/// <summary>A rect of a texture shown as a picture in the world, with a pivot and a pixel density.</summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public string Name = "";
    public Texture2D Texture { get; }
    /// <summary>The rect of the texture in pixels (rows from the bottom).</summary>
    public Rect Rect { get; }
    /// <summary>The pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Edges kept unstretched in sliced drawing, in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivotPixels;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>
    /// A sprite of a texture rect; pivot is normalized within the rect ((0.5, 0.5) is the centre).
    /// Null (logged) when the texture is missing or the rect leaves it.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        if (texture == null)
        {
            Log.Error("Sprite.Create needs a texture");
            return null;
        }
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width + 0.001f || rect.YMax > texture.Height + 0.001f)
        {
            Log.Error($"Sprite rect {rect} lies outside texture '{texture.Name}' of {texture.Width}x{texture.Height}");
            return null;
        }
        if (pixelsPerUnit <= 0)
        {
            Log.Error($"Sprite pixels per unit {pixelsPerUnit} must be positive; using {DefaultPixelsPerUnit}");
            pixelsPerUnit = DefaultPixelsPerUnit;
        }
        return new Sprite(texture, rect, new Vector2(pivot.X * rect.Width, pivot.Y * rect.Height), pixelsPerUnit, border) { Name = texture.Name };
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture) =>
        texture == null ? Create(null, default, default) : Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));

    /// <summary>Size in world units.</summary>
    public Vector2 Size => Rect.Size / PixelsPerUnit;

    /// <summary>The picture's extent in the sprite's own space (world units, pivot at the origin).</summary>
    public Rect Bounds => new(-Pivot / PixelsPerUnit, Size);

    /// <summary>The rect as texture coordinates 0..1.</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);
}
