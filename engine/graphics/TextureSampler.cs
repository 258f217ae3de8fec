/*
 * Turns UV coordinates into reads of RawPixels: scale by the size, floor to an index, then wrap or
 * clamp it into the picture. Sample picks the point or bilinear path by the texture's filter.
 * IsReadable is not consulted, so sampling still works once block reads are refused.
 */
using System.Runtime.CompilerServices;

namespace Engine.Graphics;

/// <summary>Texture reads in UV space (0,0 bottom-left) shared by the public getters and the shaders.</summary>
internal static class TextureSampler
{
    /// <summary>Samples with the texture's own filter; clamps at the edges unless repeat is asked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color Sample(Texture2D t, float u, float v, bool repeat = false) =>
        t.FilterMode == FilterMode.Point ? SamplePoint(t, u, v, repeat) : SampleBilinear(t, u, v, repeat);

    const float Inv255 = 1f / 255f;

    public static Color SamplePoint(Texture2D t, float u, float v, bool repeat)
    {
        int w = t.Width, h = t.Height;
        // A bare cast would round toward zero: with w = 4, u = -0.1 must floor to -1, which wraps
        // to 3.
        int x = (int)MathF.Floor(u * w), y = (int)MathF.Floor(v * h);
        x = repeat ? Wrap(x, w) : Math.Clamp(x, 0, w - 1);
        y = repeat ? Wrap(y, h) : Math.Clamp(y, 0, h - 1);
        var p = t.RawPixels[y * w + x];
        return new Color(p.R * Inv255, p.G * Inv255, p.B * Inv255, p.A * Inv255);
    }

    /// <summary>The texel under (u, v), clamped to the edge.</summary>
    public static Color32 SamplePoint32(Texture2D t, float u, float v)
    {
        int w = t.Width, h = t.Height;
        int x = Math.Clamp((int)MathF.Floor(u * w), 0, w - 1), y = Math.Clamp((int)MathF.Floor(v * h), 0, h - 1);
        return t.RawPixels[y * w + x];
    }

    public static Color SampleBilinear(Texture2D t, float u, float v, bool repeat)
    {
        int w = t.Width, h = t.Height;
        // The half-texel shift puts texel centres on whole numbers: with w = 4, u = 0.375 gives fx
        // = 1 and tx = 0, so column 1 alone counts.
        float fx = u * w - 0.5f, fy = v * h - 0.5f;
        float flx = MathF.Floor(fx), fly = MathF.Floor(fy);
        int x0 = (int)flx, y0 = (int)fly;
        float tx = fx - flx, ty = fy - fly;
        int x1 = x0 + 1, y1 = y0 + 1;
        // Each neighbour is brought into range separately: at u = 0, w = 4, columns -1 and 0
        // become 3 and 0 when repeating, 0 and 0 when clamped.
        if (repeat) { x0 = Wrap(x0, w); x1 = Wrap(x1, w); y0 = Wrap(y0, h); y1 = Wrap(y1, h); }
        else { x0 = Math.Clamp(x0, 0, w - 1); x1 = Math.Clamp(x1, 0, w - 1); y0 = Math.Clamp(y0, 0, h - 1); y1 = Math.Clamp(y1, 0, h - 1); }
        var p = t.RawPixels;
        Color32 a = p[y0 * w + x0], b = p[y0 * w + x1], c = p[y1 * w + x0], d = p[y1 * w + x1];
        // Weights carry the 1/255 so the bytes need no conversion of their own.
        float w00 = (1 - tx) * (1 - ty) * Inv255, w10 = tx * (1 - ty) * Inv255, w01 = (1 - tx) * ty * Inv255, w11 = tx * ty * Inv255;
        return new Color(
            a.R * w00 + b.R * w10 + c.R * w01 + d.R * w11,
            a.G * w00 + b.G * w10 + c.G * w01 + d.G * w11,
            a.B * w00 + b.B * w10 + c.B * w01 + d.B * w11,
            a.A * w00 + b.A * w10 + c.A * w01 + d.A * w11);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Wrap(int i, int n)
    {
        // The remainder keeps the sign of i: -1 % 4 is -1, and adding n gives 3.
        i %= n;
        return i < 0 ? i + n : i;
    }
}
