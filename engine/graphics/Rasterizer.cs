using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Graphics;

/// <summary>A corner of a triangle for the CPU rasterizer, in target pixels (x right, y up, row 0 at the bottom).</summary>
internal struct RasterVertex
{
    public Vector2 Position;
    public Color Color;
    public Vector2 Uv, Uv2, Uv3, Uv4;
}

/// <summary>What a shader sees of one pixel: interpolated vertex colour and texture coordinates.</summary>
internal struct Fragment
{
    public Color Color;
    public Vector2 Uv, Uv2, Uv3, Uv4;
}

/// <summary>
/// A shader bound to one material's values: a pixel function plus how its result meets the target.
/// A program that is plain "texture x tint" says so, and the rasterizer then runs an integer span loop.
/// </summary>
internal abstract class PixelProgram
{
    public BlendMode Blend = BlendMode.Alpha;
    /// <summary>True when the result is exactly Texture(uv) x vertex colour x Tint (or x Tint alone).</summary>
    public bool IsTexturedTint;
    public Texture2D Texture;
    public Vector2 TextureScale = Vector2.One, TextureOffset;
    public Color Tint = Color.White;
    public bool UsesVertexColor = true;

    /// <summary>Straight-alpha colour of one pixel.</summary>
    public abstract Color Shade(in Fragment f);
}

/// <summary>Texture x vertex colour x tint: the program of sprites, text, particles and plain blits.</summary>
internal sealed class TexturedTintProgram : PixelProgram
{
    public TexturedTintProgram(Texture2D texture, Color tint, BlendMode blend, bool usesVertexColor = true)
    {
        IsTexturedTint = true;
        Texture = texture;
        Tint = tint;
        Blend = blend;
        UsesVertexColor = usesVertexColor;
    }

    public override Color Shade(in Fragment f)
    {
        var c = Texture == null ? Color.White : TextureSampler.Sample(Texture, f.Uv.X * TextureScale.X + TextureOffset.X, f.Uv.Y * TextureScale.Y + TextureOffset.Y);
        c *= Tint;
        return UsesVertexColor ? c * f.Color : c;
    }
}

/// <summary>
/// Draws triangles into a texture on the CPU. Draws are queued and run on Flush; a large queue is split
/// into bands of rows drawn in parallel, each band drawing every triangle in order, so overlapping
/// blends keep their order. Pixel centres sit at (x + 0.5, y + 0.5); an edge shared by two triangles
/// draws its pixels once.
/// </summary>
internal sealed class Rasterizer
{
    const int BandRows = 16;                 // rows per parallel band
    const long ParallelPixelThreshold = 65536; // queued triangle area below which one thread is faster

    struct Draw
    {
        public PixelProgram Program;
        public RectInt Clip;
        public int IndexStart, IndexCount;
    }

    Texture2D target;
    RasterVertex[] vertices = new RasterVertex[1024];
    int[] indices = new int[1536];
    int vertexCount, indexCount;
    readonly List<Draw> draws = new();
    long queuedArea;
    RectInt touched;

    public void Begin(Texture2D target)
    {
        this.target = target;
        vertexCount = indexCount = 0;
        draws.Clear();
        queuedArea = 0;
        touched = default;
    }

    /// <summary>Queues triangles; the clip (target pixels, rows from the bottom) limits what they touch.</summary>
    public void AddTriangles(PixelProgram program, ReadOnlySpan<RasterVertex> verts, ReadOnlySpan<int> tris, RectInt? clip = null)
    {
        if (program == null || tris.Length < 3) return;
        var bounds = new RectInt(0, 0, target.Width, target.Height);
        var c = clip.HasValue ? RectInt.Intersect(bounds, clip.Value) : bounds;
        if (c.IsEmpty) return;
        if (vertexCount + verts.Length > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + verts.Length));
        if (indexCount + tris.Length > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + tris.Length));
        verts.CopyTo(vertices.AsSpan(vertexCount));
        int count = tris.Length - tris.Length % 3;
        for (int i = 0; i < count; i++) indices[indexCount + i] = vertexCount + tris[i];
        // The touched area bounds the dirty region and tells Flush whether threads pay off.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in verts)
        {
            minX = MathF.Min(minX, v.Position.X); maxX = MathF.Max(maxX, v.Position.X);
            minY = MathF.Min(minY, v.Position.Y); maxY = MathF.Max(maxY, v.Position.Y);
        }
        int x0 = Math.Max(c.X, (int)MathF.Floor(minX)), y0 = Math.Max(c.Y, (int)MathF.Floor(minY));
        int x1 = Math.Min(c.XMax, (int)MathF.Ceiling(maxX)), y1 = Math.Min(c.YMax, (int)MathF.Ceiling(maxY));
        if (x1 > x0 && y1 > y0)
        {
            touched = RectInt.Union(touched, new RectInt(x0, y0, x1 - x0, y1 - y0));
            queuedArea += (long)(x1 - x0) * (y1 - y0);
        }
        draws.Add(new Draw { Program = program, Clip = c, IndexStart = indexCount, IndexCount = count });
        vertexCount += verts.Length;
        indexCount += count;
    }

    /// <summary>Runs the queued draws and returns the rect of target pixels they may have changed.</summary>
    public RectInt Flush()
    {
        if (draws.Count == 0) return default;
        if (queuedArea >= ParallelPixelThreshold && target.Height > BandRows * 2)
        {
            int bands = (touched.Height + BandRows - 1) / BandRows;
            Parallel.For(0, bands, b => DrawRows(touched.Y + b * BandRows, Math.Min(touched.YMax, touched.Y + (b + 1) * BandRows)));
        }
        else DrawRows(0, target.Height);
        var result = touched;
        draws.Clear();
        vertexCount = indexCount = 0;
        queuedArea = 0;
        touched = default;
        return result;
    }

    void DrawRows(int rowStart, int rowEnd)
    {
        foreach (var d in draws)
        {
            int r0 = Math.Max(rowStart, d.Clip.Y), r1 = Math.Min(rowEnd, d.Clip.YMax);
            if (r1 <= r0) continue;
            var clip = new RectInt(d.Clip.X, r0, d.Clip.Width, r1 - r0);
            for (int i = d.IndexStart; i < d.IndexStart + d.IndexCount; i += 3)
                DrawTriangle(d.Program, in vertices[indices[i]], in vertices[indices[i + 1]], in vertices[indices[i + 2]], clip);
        }
    }

    void DrawTriangle(PixelProgram program, in RasterVertex a, in RasterVertex b, in RasterVertex c, RectInt clip)
    {
        // Sort by y so the long edge runs from the lowest to the highest corner.
        RasterVertex v0 = a, v1 = b, v2 = c;
        if (v1.Position.Y < v0.Position.Y) Swap(ref v0, ref v1);
        if (v2.Position.Y < v1.Position.Y) Swap(ref v1, ref v2);
        if (v1.Position.Y < v0.Position.Y) Swap(ref v0, ref v1);
        Vector2 p0 = v0.Position, p1 = v1.Position, p2 = v2.Position;
        float area = (p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y);
        if (area == 0 || float.IsNaN(area)) return;

        int yStart = Math.Max(clip.Y, (int)MathF.Ceiling(p0.Y - 0.5f));
        int yEnd = Math.Min(clip.YMax, (int)MathF.Ceiling(p2.Y - 0.5f));
        if (yEnd <= yStart) return;

        var grad = new Gradients(in v0, in v1, in v2, area);
        bool fast = program.IsTexturedTint && (!program.UsesVertexColor || (v0.Color == v1.Color && v1.Color == v2.Color));
        Color tint = program.UsesVertexColor ? program.Tint * v0.Color : program.Tint;

        for (int y = yStart; y < yEnd; y++)
        {
            float yc = y + 0.5f;
            float xa = EdgeX(p0, p2, yc);
            float xb = yc < p1.Y ? EdgeX(p0, p1, yc) : EdgeX(p1, p2, yc);
            float xl = MathF.Min(xa, xb), xr = MathF.Max(xa, xb);
            int xStart = Math.Max(clip.X, (int)MathF.Ceiling(xl - 0.5f));
            int xEnd = Math.Min(clip.XMax, (int)MathF.Ceiling(xr - 0.5f));
            if (xEnd <= xStart) continue;
            if (fast) FastSpan(program, tint, in grad, y, xStart, xEnd);
            else ShadedSpan(program, in grad, y, xStart, xEnd);
        }
    }

    /// <summary>The x where the edge crosses row centre yc, computed from canonically ordered ends so both neighbours agree.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float EdgeX(Vector2 a, Vector2 b, float yc)
    {
        if (b.Y < a.Y || (b.Y == a.Y && b.X < a.X)) (a, b) = (b, a);
        float dy = b.Y - a.Y;
        return dy == 0 ? a.X : a.X + (b.X - a.X) * ((yc - a.Y) / dy);
    }

    static void Swap(ref RasterVertex a, ref RasterVertex b)
    {
        var t = a;
        a = b;
        b = t;
    }

    /// <summary>Plane equations of every attribute: value(x, y) = origin value + dx * (x - x0) + dy * (y - y0).</summary>
    readonly struct Gradients
    {
        public readonly Vector2 Origin;
        public readonly Vector4 Color, ColorDx, ColorDy;
        public readonly Vector4 Uv01, Uv01Dx, Uv01Dy; // uv in xy, uv2 in zw
        public readonly Vector4 Uv34, Uv34Dx, Uv34Dy; // uv3 in xy, uv4 in zw

        public Gradients(in RasterVertex v0, in RasterVertex v1, in RasterVertex v2, float area)
        {
            Origin = v0.Position;
            float e1x = v1.Position.X - v0.Position.X, e1y = v1.Position.Y - v0.Position.Y;
            float e2x = v2.Position.X - v0.Position.X, e2y = v2.Position.Y - v0.Position.Y;
            float inv = 1f / area;
            Color = v0.Color;
            Plane((Vector4)v0.Color, (Vector4)v1.Color, (Vector4)v2.Color, e1x, e1y, e2x, e2y, inv, out ColorDx, out ColorDy);
            Uv01 = new Vector4(v0.Uv, v0.Uv2.X, v0.Uv2.Y);
            Plane(Uv01, new Vector4(v1.Uv, v1.Uv2.X, v1.Uv2.Y), new Vector4(v2.Uv, v2.Uv2.X, v2.Uv2.Y), e1x, e1y, e2x, e2y, inv, out Uv01Dx, out Uv01Dy);
            Uv34 = new Vector4(v0.Uv3, v0.Uv4.X, v0.Uv4.Y);
            Plane(Uv34, new Vector4(v1.Uv3, v1.Uv4.X, v1.Uv4.Y), new Vector4(v2.Uv3, v2.Uv4.X, v2.Uv4.Y), e1x, e1y, e2x, e2y, inv, out Uv34Dx, out Uv34Dy);
        }

        static void Plane(Vector4 a0, Vector4 a1, Vector4 a2, float e1x, float e1y, float e2x, float e2y, float inv, out Vector4 dx, out Vector4 dy)
        {
            var d1 = a1 - a0;
            var d2 = a2 - a0;
            dx = (d1 * e2y - d2 * e1y) * inv;
            dy = (d2 * e1x - d1 * e2x) * inv;
        }
    }

    void ShadedSpan(PixelProgram program, in Gradients g, int y, int xStart, int xEnd)
    {
        float fy = y + 0.5f - g.Origin.Y, fx = xStart + 0.5f - g.Origin.X;
        var color = (Vector4)g.Color + g.ColorDx * fx + g.ColorDy * fy;
        var uv01 = g.Uv01 + g.Uv01Dx * fx + g.Uv01Dy * fy;
        var uv34 = g.Uv34 + g.Uv34Dx * fx + g.Uv34Dy * fy;
        var row = target.RawPixels.AsSpan(y * target.Width, target.Width);
        var blend = program.Blend;
        Fragment f;
        for (int x = xStart; x < xEnd; x++)
        {
            f.Color = color;
            f.Uv = new Vector2(uv01.X, uv01.Y);
            f.Uv2 = new Vector2(uv01.Z, uv01.W);
            f.Uv3 = new Vector2(uv34.X, uv34.Y);
            f.Uv4 = new Vector2(uv34.Z, uv34.W);
            Color32 s = program.Shade(in f);
            PixelBlend.Apply(ref row[x], s, blend);
            color += g.ColorDx;
            uv01 += g.Uv01Dx;
            uv34 += g.Uv34Dx;
        }
    }

    void FastSpan(PixelProgram program, Color tint, in Gradients g, int y, int xStart, int xEnd)
    {
        // Tint channels scaled to 0..256 so a multiply and a shift replace a division.
        int tr = TintScale(tint.R), tg = TintScale(tint.G), tb = TintScale(tint.B), ta = TintScale(tint.A);
        var row = target.RawPixels.AsSpan(y * target.Width, target.Width);
        var blend = program.Blend;
        var tex = program.Texture;
        if (tex == null)
        {
            var solid = new Color32((byte)(255 * tr >> 8), (byte)(255 * tg >> 8), (byte)(255 * tb >> 8), (byte)(255 * ta >> 8));
            for (int x = xStart; x < xEnd; x++) PixelBlend.Apply(ref row[x], solid, blend);
            return;
        }
        float fy = y + 0.5f - g.Origin.Y, fx = xStart + 0.5f - g.Origin.X;
        var sx = program.TextureScale.X;
        var sy = program.TextureScale.Y;
        int w = tex.Width, h = tex.Height;
        // Texel coordinates along the span: u * width, v * height.
        float u = ((g.Uv01.X + g.Uv01Dx.X * fx + g.Uv01Dy.X * fy) * sx + program.TextureOffset.X) * w;
        float v = ((g.Uv01.Y + g.Uv01Dx.Y * fx + g.Uv01Dy.Y * fy) * sy + program.TextureOffset.Y) * h;
        float du = g.Uv01Dx.X * sx * w, dv = g.Uv01Dx.Y * sy * h;
        var texels = tex.RawPixels;
        bool point = tex.FilterMode == FilterMode.Point;
        for (int x = xStart; x < xEnd; x++, u += du, v += dv)
        {
            Color32 t = point ? PointTexel(texels, w, h, u, v) : BilinearTexel(texels, w, h, u, v);
            t.R = (byte)(t.R * tr >> 8);
            t.G = (byte)(t.G * tg >> 8);
            t.B = (byte)(t.B * tb >> 8);
            t.A = (byte)(t.A * ta >> 8);
            PixelBlend.Apply(ref row[x], t, blend);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int TintScale(float c) => c >= 1f ? 256 : c <= 0f ? 0 : (int)(c * 256f + 0.5f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Color32 PointTexel(Color32[] texels, int w, int h, float u, float v)
    {
        int x = (int)MathF.Floor(u), y = (int)MathF.Floor(v);
        if ((uint)x >= (uint)w) x = x < 0 ? 0 : w - 1;
        if ((uint)y >= (uint)h) y = y < 0 ? 0 : h - 1;
        return texels[y * w + x];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Color32 BilinearTexel(Color32[] texels, int w, int h, float u, float v)
    {
        // 8-bit fixed-point weights; texel centres sit at whole + 0.5.
        float fu = u - 0.5f, fv = v - 0.5f;
        int iu = (int)MathF.Floor(fu * 256f), iv = (int)MathF.Floor(fv * 256f);
        int x0 = iu >> 8, y0 = iv >> 8, ax = iu & 255, ay = iv & 255;
        int x1 = x0 + 1, y1 = y0 + 1;
        if ((uint)x0 >= (uint)w) x0 = x0 < 0 ? 0 : w - 1;
        if ((uint)x1 >= (uint)w) x1 = x1 < 0 ? 0 : w - 1;
        if ((uint)y0 >= (uint)h) y0 = y0 < 0 ? 0 : h - 1;
        if ((uint)y1 >= (uint)h) y1 = y1 < 0 ? 0 : h - 1;
        Color32 p00 = texels[y0 * w + x0], p10 = texels[y0 * w + x1], p01 = texels[y1 * w + x0], p11 = texels[y1 * w + x1];
        int w00 = (256 - ax) * (256 - ay), w10 = ax * (256 - ay), w01 = (256 - ax) * ay, w11 = ax * ay;
        const int Round = 1 << 15;
        return new Color32(
            (byte)((p00.R * w00 + p10.R * w10 + p01.R * w01 + p11.R * w11 + Round) >> 16),
            (byte)((p00.G * w00 + p10.G * w10 + p01.G * w01 + p11.G * w11 + Round) >> 16),
            (byte)((p00.B * w00 + p10.B * w10 + p01.B * w01 + p11.B * w11 + Round) >> 16),
            (byte)((p00.A * w00 + p10.A * w10 + p01.A * w01 + p11.A * w11 + Round) >> 16));
    }
}

/// <summary>
/// How a straight-alpha source pixel meets a straight-alpha target pixel. Alpha is "over": painting a
/// half-transparent stroke on a transparent canvas keeps the stroke's colour, as a painter expects.
/// </summary>
internal static class PixelBlend
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Apply(ref Color32 d, Color32 s, BlendMode mode)
    {
        switch (mode)
        {
            case BlendMode.Opaque:
                d = s;
                return;
            case BlendMode.Alpha:
                Over(ref d, s);
                return;
            case BlendMode.Additive:
                d.R = (byte)Math.Min(255, d.R + (s.R * s.A + 127) / 255);
                d.G = (byte)Math.Min(255, d.G + (s.G * s.A + 127) / 255);
                d.B = (byte)Math.Min(255, d.B + (s.B * s.A + 127) / 255);
                d.A = (byte)Math.Min(255, d.A + s.A);
                return;
            case BlendMode.Multiply:
                d.R = (byte)((s.R * d.R + 127) / 255);
                d.G = (byte)((s.G * d.G + 127) / 255);
                d.B = (byte)((s.B * d.B + 127) / 255);
                d.A = (byte)((s.A * d.A + 127) / 255);
                return;
            case BlendMode.Premultiplied:
                int k = 255 - s.A;
                d.R = (byte)Math.Min(255, s.R + (d.R * k + 127) / 255);
                d.G = (byte)Math.Min(255, s.G + (d.G * k + 127) / 255);
                d.B = (byte)Math.Min(255, s.B + (d.B * k + 127) / 255);
                d.A = (byte)Math.Min(255, s.A + (d.A * k + 127) / 255);
                return;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Over(ref Color32 d, Color32 s)
    {
        int sa = s.A;
        if (sa == 0) return;
        if (sa == 255 || d.A == 0)
        {
            d = s;
            return;
        }
        int k = 255 - sa;
        if (d.A == 255)
        {
            d.R = (byte)((s.R * sa + d.R * k + 127) / 255);
            d.G = (byte)((s.G * sa + d.G * k + 127) / 255);
            d.B = (byte)((s.B * sa + d.B * k + 127) / 255);
            return;
        }
        // General case: out alpha = sa + da (1 - sa); colours weighted by their share of it.
        int wd = d.A * k;                 // target weight, scaled by 255
        int outA255 = sa * 255 + wd;      // out alpha, scaled by 255
        float inv = 1f / outA255;
        int ws = sa * 255;
        d.R = (byte)((s.R * ws + d.R * wd) * inv + 0.5f);
        d.G = (byte)((s.G * ws + d.G * wd) * inv + 0.5f);
        d.B = (byte)((s.B * ws + d.B * wd) * inv + 0.5f);
        d.A = (byte)((outA255 + 127) / 255);
    }
}
