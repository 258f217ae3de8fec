using Engine;
using Engine.Graphics;

/// <summary>
/// Flat shapes on a texture, for every picture the game paints itself (menus, toys, enemies, the village,
/// the HUD); y counts up from the bottom row. The shared colours are in <see cref="Palette"/>.
/// </summary>
public static class MenuPainter
{
    public static void Fill(Texture2D t, Color32 c) => Array.Fill(t.RawPixels, c);

    public static void Rect(Texture2D t, int x, int y, int w, int h, Color32 c)
    {
        int x0 = Math.Max(0, x), y0 = Math.Max(0, y), x1 = Math.Min(t.Width, x + w), y1 = Math.Min(t.Height, y + h);
        for (int row = y0; row < y1; row++)
            Array.Fill(t.RawPixels, c, row * t.Width + x0, Math.Max(0, x1 - x0));
    }

    public static void Circle(Texture2D t, int cx, int cy, int r, Color32 c) =>
        Shape(t, cx - r, cy - r, cx + r, cy + r, c, (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r);

    public static void Triangle(Texture2D t, int ax, int ay, int bx, int by, int cx, int cy, Color32 c)
    {
        float Side(float px, float py, float x0, float y0, float x1, float y1) => (x1 - x0) * (py - y0) - (y1 - y0) * (px - x0);
        Shape(t, Math.Min(ax, Math.Min(bx, cx)), Math.Min(ay, Math.Min(by, cy)), Math.Max(ax, Math.Max(bx, cx)), Math.Max(ay, Math.Max(by, cy)), c,
            (x, y) =>
            {
                float s1 = Side(x, y, ax, ay, bx, by), s2 = Side(x, y, bx, by, cx, cy), s3 = Side(x, y, cx, cy, ax, ay);
                return (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
            });
    }

    /// <summary>A five-pointed star: the union of the five triangles from the centre to each point and its two inner corners.</summary>
    public static void Star(Texture2D t, int cx, int cy, int r, Color32 c)
    {
        const float inner = 0.42f;     // inner corners at this fraction of the radius
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.PI / 2 + i * 2 * MathF.PI / 5, step = MathF.PI / 5;
            (int x, int y) At(float angle, float radius) =>
                ((int)MathF.Round(cx + MathF.Cos(angle) * radius), (int)MathF.Round(cy + MathF.Sin(angle) * radius));
            var tip = At(a, r);
            var left = At(a + step, r * inner);
            var right = At(a - step, r * inner);
            Triangle(t, tip.x, tip.y, left.x, left.y, cx, cy, c);
            Triangle(t, tip.x, tip.y, right.x, right.y, cx, cy, c);
        }
    }

    static void Shape(Texture2D t, int x0, int y0, int x1, int y1, Color32 c, Func<int, int, bool> inside)
    {
        for (int y = Math.Max(0, y0); y <= Math.Min(t.Height - 1, y1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(t.Width - 1, x1); x++)
                if (inside(x, y)) t.RawPixels[y * t.Width + x] = c;
    }
}
