/*
 * Builds the triangles of a sprite or a plain coloured area in rect space. PopulateMesh takes the
 * area from DrawnRect, which may shrink it to the sprite's aspect, then chooses by Type between
 * one quad, nine slices and a partial fill. Bar fills crop a single quad, while radial fills build
 * a triangle fan with EdgePoint and Vertex. The geometry is worked out from the current fields on
 * each call, and no mesh is kept here between calls.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// Sliced is drawn like Simple when no sprite is shown or its border is zero on all four sides.
/// </summary>
public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A sprite over the rect: stretched, nine-sliced by the sprite's border, or filled part way
/// (bars, radial timers). Without a sprite it is a plain coloured rect.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite pixels per rect unit at which borders and native size are measured.</summary>
    public const float ReferencePixelsPerUnit = Sprite.DefaultPixelsPerUnit;

    public Sprite Sprite;
    /// <summary>Drawn instead of Sprite while set (state sprites of buttons).</summary>
    public Sprite OverrideSprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial90: corners BL, TL, TR, BR.
    /// Radial180: edges bottom, left, top, right. Radial360: bottom, right, top, left.</summary>
    public int FillOrigin;
    /// <summary>
    /// Read by the radial fills only; bars take their direction from FillOrigin.
    /// </summary>
    public bool FillClockwise = true;
    public bool PreserveAspect;
    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter = true;

    [SerializeField] float fillAmount = 1f;

    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    Sprite Shown => OverrideSprite ?? Sprite;
    Texture2D Texture => Shown?.Texture;
    /// <summary>
    /// Without a sprite the full 0..1 range is used, so the fill code can interpolate UVs with no
    /// special case.
    /// </summary>
    Rect SpriteUv => Shown?.UvRect ?? new Rect(0, 0, 1, 1);

    /// <summary>Sizes the rect to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        // Measures Sprite even while OverrideSprite is the one drawn. A sprite with twice the
        // reference pixels per unit gets a rect of half its pixel size.
        var size = Sprite.Rect.Size * (ReferencePixelsPerUnit / Sprite.PixelsPerUnit);
        // The anchors are brought together so that SizeDelta alone sets the size, with no stretch
        // between them added.
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = size;
    }

    internal override void PopulateMesh(UIMesh mesh, float pixelsPerUnit)
    {
        var rect = DrawnRect();
        Color32 color = Color;
        switch (Type)
        {
            case ImageType.Sliced when Shown != null && Shown.Border != Vector4.Zero:
                AddSliced(mesh, rect, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, rect, color);
                break;
            default:
                mesh.AddRect(Texture, rect, SpriteUv, color);
                break;
        }
    }

    Rect DrawnRect()
    {
        var rect = RectTransform.Rect;
        // Sliced images ignore PreserveAspect, and an empty rect returns before its height is used
        // as a divisor.
        if (!PreserveAspect || Shown == null || Type == ImageType.Sliced || rect.Width <= 0 || rect.Height <= 0) return rect;
        float spriteAspect = Shown.Rect.Width / Shown.Rect.Height;
        if (rect.Width / rect.Height > spriteAspect)
        {
            // The rect is too wide, so the height is kept and the pivot shares out the spare
            // width: a square sprite in a 200 by 100 rect with pivot 0.5 is 100 wide and starts 50
            // in.
            float w = rect.Height * spriteAspect;
            return new Rect(rect.X + (rect.Width - w) * RectTransform.Pivot.X, rect.Y, w, rect.Height);
        }
        float h = rect.Width / spriteAspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * RectTransform.Pivot.Y, rect.Width, h);
    }

    void AddSliced(UIMesh mesh, Rect rect, Color32 color)
    {
        // Border is left, bottom, right, top in sprite pixels.
        var sprite = Shown;
        var border = sprite.Border;
        float toUnits = ReferencePixelsPerUnit / sprite.PixelsPerUnit;
        float left = border.X * toUnits, bottom = border.Y * toUnits, right = border.Z * toUnits, top = border.W * toUnits;
        // Borders wider than the rect shrink in proportion so the corners meet.
        float fitX = left + right > rect.Width && left + right > 0 ? rect.Width / (left + right) : 1f;
        float fitY = bottom + top > rect.Height && bottom + top > 0 ? rect.Height / (bottom + top) : 1f;
        // With borders of 20 and 40 in a rect 30 wide, fitX is 0.5 and they become 10 and 20,
        // leaving a middle column of zero width.
        left *= fitX; right *= fitX; bottom *= fitY; top *= fitY;
        float[] xs = { rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax };
        float[] ys = { rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax };
        var uv = SpriteUv;
        var tex = sprite.Texture;
        // The UV cuts use the unshrunk border in texture pixels, so a corner that was shrunk still
        // shows its whole piece of the sprite.
        float[] us = { uv.XMin, uv.XMin + border.X / tex.Width, uv.XMax - border.Z / tex.Width, uv.XMax };
        float[] vs = { uv.YMin, uv.YMin + border.Y / tex.Height, uv.YMax - border.W / tex.Height, uv.YMax };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var part = Rect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]);
                // A side without a border, or a middle squeezed to nothing, gives an empty part
                // that adds no quad.
                if (part.Width <= 0 || part.Height <= 0) continue;
                mesh.AddRect(tex, part, Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]), color);
            }
    }

    void AddFilled(UIMesh mesh, Rect rect, Color32 color)
    {
        if (fillAmount <= 0f) return;
        var uv = SpriteUv;
        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            bool horizontal = FillMethod == FillMethod.Horizontal;
            bool fromFar = FillOrigin == 1;
            // The shown span as fractions of the rect: 0.3 filled from the far side gives 0.7 to
            // 1. The UVs below are cut by the same fractions, so the sprite is uncovered rather
            // than squeezed.
            float t0 = fromFar ? 1f - fillAmount : 0f, t1 = fromFar ? 1f : fillAmount;
            var part = horizontal
                ? Rect.MinMaxRect(Lerp(rect.XMin, rect.XMax, t0), rect.YMin, Lerp(rect.XMin, rect.XMax, t1), rect.YMax)
                : Rect.MinMaxRect(rect.XMin, Lerp(rect.YMin, rect.YMax, t0), rect.XMax, Lerp(rect.YMin, rect.YMax, t1));
            var partUv = horizontal
                ? Rect.MinMaxRect(Lerp(uv.XMin, uv.XMax, t0), uv.YMin, Lerp(uv.XMin, uv.XMax, t1), uv.YMax)
                : Rect.MinMaxRect(uv.XMin, Lerp(uv.YMin, uv.YMax, t0), uv.XMax, Lerp(uv.YMin, uv.YMax, t1));
            mesh.AddRect(Texture, part, partUv, color);
            return;
        }
        AddRadial(mesh, rect, uv, color);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A pie slice of the rect around the fill's centre, as a fan of triangles.</summary>
    void AddRadial(UIMesh mesh, Rect rect, Rect uv, Color32 color)
    {
        // Wraps any integer into 0..3, negatives included: -1 becomes 3.
        int origin = ((FillOrigin % 4) + 4) % 4;
        Vector2 centre;
        float sweep, clockwiseStart;    // degrees, counterclockwise from +x
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                centre = origin switch { 0 => rect.Min, 1 => new(rect.XMin, rect.YMax), 2 => rect.Max, _ => new(rect.XMax, rect.YMin) };
                clockwiseStart = origin switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
                sweep = 90f;
                break;
            case FillMethod.Radial180:
                centre = origin switch
                {
                    0 => new(rect.Center.X, rect.YMin), 1 => new(rect.XMin, rect.Center.Y),
                    2 => new(rect.Center.X, rect.YMax), _ => new(rect.XMax, rect.Center.Y),
                };
                clockwiseStart = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => -90f };
                sweep = 180f;
                break;
            default:
                centre = rect.Center;
                clockwiseStart = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }
        float filled = fillAmount * sweep;
        float lo, hi;
        // The slice runs from lo up to hi whichever way it fills. Radial90 at origin 0, half full,
        // covers 45 to 90 clockwise and 0 to 45 counterclockwise.
        if (FillClockwise) { lo = clockwiseStart - filled; hi = clockwiseStart; }
        else if (sweep >= 360f) { lo = clockwiseStart; hi = clockwiseStart + filled; }
        else { lo = clockwiseStart - sweep; hi = lo + filled; }

        // Rect corners inside the slice become extra fan points; without them a triangle would cut
        // straight across the corner. A square with Radial360, origin 0, clockwise and half full
        // has lo -270 and hi -90. The top left corner at 135 wraps to -225 and the bottom left
        // stays at -135, so both join, while the two right corners fall outside.
        var angles = new List<float> { lo, hi };
        foreach (var corner in new[] { rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin) })
        {
            var d = corner - centre;
            // In Radial90 the centre is itself a corner, and a zero-length direction has no usable
            // angle.
            if (d.LengthSquared() < 1e-8f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            while (a < lo) a += 360f;
            while (a >= lo + 360f) a -= 360f;
            if (a > lo && a < hi) angles.Add(a);
        }
        angles.Sort();
        var centreVertex = Vertex(centre, rect, uv, color);
        // Each neighbouring pair of sorted angles makes one triangle, so four angles give three.
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            var a = EdgePoint(centre, angles[i], rect);
            var b = EdgePoint(centre, angles[i + 1], rect);
            mesh.AddTriangle(Texture, centreVertex, Vertex(a, rect, uv, color), Vertex(b, rect, uv, color));
        }
    }

    static UIVertex Vertex(Vector2 p, Rect rect, Rect uv, Color32 color)
    {
        // UVs follow the position within the whole rect, so a partial slice shows the sprite in
        // place. A side of zero length maps to the low UV edge instead of dividing by zero.
        float u = rect.Width > 0 ? (p.X - rect.XMin) / rect.Width : 0f, v = rect.Height > 0 ? (p.Y - rect.YMin) / rect.Height : 0f;
        return new UIVertex(p, color, new Vector2(Lerp(uv.XMin, uv.XMax, u), Lerp(uv.YMin, uv.YMax, v)));
    }

    /// <summary>Where a ray from the centre at an angle leaves the rect.</summary>
    static Vector2 EdgePoint(Vector2 centre, float degrees, Rect rect)
    {
        float r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float t = float.MaxValue;
        // The nearest side in the ray's direction wins: from the middle of a 100 by 60 rect at 45
        // degrees the top is reached before the right side, 30 across and 30 up. The small
        // tolerance matters when the centre lies on the left edge and the ray points straight up:
        // the cosine comes out as a tiny negative number, and testing the left side would give t =
        // 0 and collapse the point onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (rect.XMax - centre.X) / d.X);
        if (d.X < -1e-6f) t = MathF.Min(t, (rect.XMin - centre.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (rect.YMax - centre.Y) / d.Y);
        if (d.Y < -1e-6f) t = MathF.Min(t, (rect.YMin - centre.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = centre + d * t;
        // Clamping takes off rounding error, so the points stay within the rect.
        return new Vector2(Math.Clamp(p.X, rect.XMin, rect.XMax), Math.Clamp(p.Y, rect.YMin, rect.YMax));
    }
}
