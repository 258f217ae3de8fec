using System.Numerics;
using Engine;
using Engine.Graphics;

/// <summary>The title scene's painted backdrop: a sky that fades to the horizon, a sun and two rolling hills.</summary>
public static class TitleBackdrop
{
    const int Width = 320;   // pixels
    const int Height = 180;  // pixels

    static readonly Color SkyTop = new(0.30f, 0.55f, 0.85f);
    static readonly Color SkyHorizon = new(0.78f, 0.90f, 0.98f);
    static readonly Color Sun = new(1.00f, 0.93f, 0.55f);
    static readonly Color FarHill = new(0.42f, 0.70f, 0.42f);
    static readonly Color NearHill = new(0.25f, 0.55f, 0.28f);

    /// <summary>A sprite as tall as the given world height, centred on its object.</summary>
    public static Sprite Paint(float worldHeight)
    {
        var texture = new Texture2D(Width, Height) { Name = "Title Backdrop", FilterMode = FilterMode.Bilinear };
        var pixels = texture.RawPixels;
        for (int y = 0; y < Height; y++)
        {
            // Rows are stored bottom-up: y = 0 is the bottom of the picture.
            float up = y / (float)(Height - 1);
            for (int x = 0; x < Width; x++)
            {
                var c = Color.Lerp(SkyHorizon, SkyTop, up);
                float sunDistance = Vector2.Distance(new Vector2(x, y), new Vector2(Width * 0.78f, Height * 0.72f));
                if (sunDistance < 18f) c = Sun;
                if (y < HillHeight(x, 0.45f, 0.020f, 11f)) c = FarHill;
                if (y < HillHeight(x, 0.28f, 0.031f, 14f)) c = NearHill;
                pixels[y * Width + x] = c;
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, Width, Height), new Vector2(0.5f, 0.5f), Height / worldHeight);
    }

    static float HillHeight(int x, float baseFraction, float frequency, float amplitude) =>
        Height * baseFraction + MathF.Sin(x * frequency) * amplitude + MathF.Sin(x * frequency * 2.7f + 1.3f) * amplitude * 0.4f;
}
