using System.Numerics;
using Engine;
using Engine.Graphics;

/// <summary>A flat shape as a signed distance in pixels (negative inside), with the pixels it may reach.</summary>
public sealed class Shape
{
    readonly Func<float, float, float> distance;
    public readonly RectInt Bounds;

    Shape(Func<float, float, float> distance, float x0, float y0, float x1, float y1)
    {
        this.distance = distance;
        int left = (int)MathF.Floor(x0) - 2, bottom = (int)MathF.Floor(y0) - 2;
        Bounds = new RectInt(left, bottom, (int)MathF.Ceiling(x1) + 2 - left, (int)MathF.Ceiling(y1) + 2 - bottom);
    }

    public float Distance(float x, float y) => distance(x, y);

    /// <summary>Near enough a true distance for edges a pixel or two wide.</summary>
    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new((x, y) =>
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * MathF.Min(rx, ry);
    }, cx - rx, cy - ry, cx + rx, cy + ry);

    public static Shape Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>A stroke of radius r from a to b with round ends.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float r) => new((x, y) =>
    {
        var p = new Vector2(x, y) - a;
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p, ab) / ab.LengthSquared(), 0f, 1f);
        return (p - ab * t).Length() - r;
    }, MathF.Min(a.X, b.X) - r, MathF.Min(a.Y, b.Y) - r, MathF.Max(a.X, b.X) + r, MathF.Max(a.Y, b.Y) + r);

    /// <summary>A box from (x0, y0) to (x1, y1) with corners rounded by radius.</summary>
    public static Shape Box(float x0, float y0, float x1, float y1, float radius = 0f)
    {
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, hx = (x1 - x0) / 2 - radius, hy = (y1 - y0) / 2 - radius;
        return new((x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx, qy = MathF.Abs(y - cy) - hy;
            float outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, x0, y0, x1, y1);
    }

    /// <summary>A polygon of any simple outline, corners in order.</summary>
    public static Shape Polygon(params Vector2[] corners)
    {
        var p = (Vector2[])corners.Clone();
        return new((x, y) =>
        {
            var q = new Vector2(x, y);
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                var e = p[i] - p[j];
                float t = Math.Clamp(Vector2.Dot(q - p[j], e) / e.LengthSquared(), 0f, 1f);
                best = MathF.Min(best, (q - p[j] - e * t).LengthSquared());
                if ((p[i].Y > y) != (p[j].Y > y) && x < p[j].X + (y - p[j].Y) * e.X / e.Y) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        }, p.Min(c => c.X), p.Min(c => c.Y), p.Max(c => c.X), p.Max(c => c.Y));
    }

    public Shape Union(Shape other) => new((x, y) => MathF.Min(Distance(x, y), other.Distance(x, y)),
        MathF.Min(Bounds.X, other.Bounds.X), MathF.Min(Bounds.Y, other.Bounds.Y),
        MathF.Max(Bounds.X + Bounds.Width, other.Bounds.X + other.Bounds.Width), MathF.Max(Bounds.Y + Bounds.Height, other.Bounds.Y + other.Bounds.Height));

    public Shape Intersect(Shape other) => new((x, y) => MathF.Max(Distance(x, y), other.Distance(x, y)),
        Bounds.X, Bounds.Y, Bounds.X + Bounds.Width, Bounds.Y + Bounds.Height);

    /// <summary>The band of this width along the edge.</summary>
    public Shape Ring(float width) => new((x, y) => MathF.Abs(Distance(x, y)) - width / 2,
        Bounds.X - width, Bounds.Y - width, Bounds.X + Bounds.Width + width, Bounds.Y + Bounds.Height + width);
}

/// <summary>Paints smooth-edged shapes into textures (the menus' painter fills hard-edged ones), pixel centres at (x + 0.5, y + 0.5), y up from the bottom row.</summary>
public static class ShapePainter
{
    /// <summary>What a cleared drawing holds: white at alpha 0.</summary>
    public static readonly Color32 Clear = new(255, 255, 255, 0);

    public static Texture2D NewPicture(int width, int height, string name)
    {
        var t = new Texture2D(width, height, TextureFormat.ARGB32, false) { Name = name, FilterMode = FilterMode.Point };
        Array.Fill(t.RawPixels, Clear);
        return t;
    }

    /// <summary>Smooth-edged fill laid over what is there.</summary>
    public static void Fill(Texture2D t, Shape s, Color32 c) => Paint(t, s, c, exact: false);

    /// <summary>Hard-edged fill that replaces what is there (region pictures compare colours exactly).</summary>
    public static void FillExact(Texture2D t, Shape s, Color32 c) => Paint(t, s, c, exact: true);

    public static void Stroke(Texture2D t, Shape s, float width, Color32 c) => Fill(t, s.Ring(width), c);

    static void Paint(Texture2D t, Shape s, Color32 c, bool exact)
    {
        var px = t.RawPixels;
        int x0 = Math.Max(0, s.Bounds.X), y0 = Math.Max(0, s.Bounds.Y);
        int x1 = Math.Min(t.Width, s.Bounds.X + s.Bounds.Width), y1 = Math.Min(t.Height, s.Bounds.Y + s.Bounds.Height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                float d = s.Distance(x + 0.5f, y + 0.5f);
                ref var p = ref px[y * t.Width + x];
                if (exact)
                {
                    if (d <= 0f) p = c;
                    continue;
                }
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover > 0f) p = Over(p, c, cover * c.A / 255f);
            }
    }

    /// <summary>Straight-alpha "over" of a colour at the given opacity.</summary>
    static Color32 Over(Color32 d, Color32 s, float a)
    {
        float da = d.A / 255f, outA = a + da * (1f - a);
        if (outA <= 0f) return d;
        byte Mix(byte sc, byte dc) => (byte)MathF.Round((sc * a + dc * da * (1f - a)) / outA);
        return new Color32(Mix(s.R, d.R), Mix(s.G, d.G), Mix(s.B, d.B), (byte)MathF.Round(outA * 255f));
    }

    /// <summary>A new texture holding a block of the picture.</summary>
    public static Texture2D Cut(Texture2D from, RectInt block, string name)
    {
        var t = new Texture2D(block.Width, block.Height, TextureFormat.ARGB32, false) { Name = name };
        t.SetPixels32(from.GetPixels32(block.X, block.Y, block.Width, block.Height));
        t.Apply();
        return t;
    }
}
