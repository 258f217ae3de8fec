/*
 * Draws one pseudo-random scene twice, with vector spans off and then on, and demands identical
 * pixels. Draw builds the region map, the brush and the canvas, stamps forty quads through a
 * rasterizer and returns the canvas. Both runs must take the same random numbers in the same
 * order, or they would compare different scenes. The span switch is static, so Draw sets it first
 * and turns it back on in a finally block, even when drawing throws.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>Region brushes drawn eight pixels at a time against the pixel-by-pixel loop.</summary>
public class RegionSpanTests : WorldTest
{
    static readonly int[] QuadTriangles = { 0, 1, 2, 0, 2, 3 };

    /// <summary>Stamps of a region brush over a canvas whose region texels differ by steps around the tolerance.</summary>
    static Color32[] Draw(bool vectors, Color32 origin, bool bilinear, BlendMode blend)
    {
        SimdSpans.Enabled = vectors;
        try
        {
            // The fixed seed makes the scene the same on each call.
            var random = new Random(17);
            const int size = 96;
            var region = new Texture2D(size, size) { FilterMode = FilterMode.Point };
            // For origin (120, 60, 200, 255) the near colours are (122, 60, 199, 255) and (123,
            // 60, 200, 255). The others vary alpha over 0, 2 and 3 or are plainly different, so
            // spans mix texels that match with texels that do not.
            var kinds = new[]
            {
                origin, new Color32((byte)(origin.R + 2), origin.G, (byte)(origin.B - 1), origin.A), new Color32((byte)(origin.R + 3), origin.G, origin.B, origin.A),
                new Color32(10, 20, 30, 0), new Color32(200, 100, 0, 2), new Color32(0, 0, 0, 3), new Color32(90, 160, 40, 255),
            };
            for (int i = 0; i < region.RawPixels.Length; i++) region.RawPixels[i] = kinds[random.Next(kinds.Length)];
            region.Apply();
            var brush = new Texture2D(7, 5) { FilterMode = bilinear ? FilterMode.Bilinear : FilterMode.Point };
            for (int i = 0; i < brush.RawPixels.Length; i++)
                brush.RawPixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            brush.Apply();
            var program = new TexturedTintProgram(brush, Color.White, blend) { Region = region, RegionOrigin = origin };
            var target = new Texture2D(size, size);
            // The casts wrap round, giving a varied canvas. Every third pixel is opaque and the
            // rest have alpha 120, so blending meets both kinds of destination.
            for (int i = 0; i < target.RawPixels.Length; i++) target.RawPixels[i] = new Color32((byte)i, (byte)(i >> 3), 90, (byte)(i % 3 == 0 ? 255 : 120));
            var raster = new Rasterizer();
            raster.Begin(target);
            for (int k = 0; k < 40; k++)
            {
                var tint = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(60, 256));
                // The half side runs from 2 to 14.5 pixels, and centres may lie up to 10 pixels
                // outside the canvas, so some stamps are cut by its edges.
                float h = random.Next(4, 30) / 2f, x = random.Next(-10, size + 10), y = random.Next(-10, size + 10);
                // Rotation comes before translation, so a stamp turns about its own centre. Every
                // third stamp is left unturned.
                var turn = Matrix3x2.CreateRotation(k % 3 == 0 ? 0f : (float)random.NextDouble() * 6.28f) * Matrix3x2.CreateTranslation(x, y);
                var corners = new[] { new Vector2(-h, -h), new Vector2(h, -h), new Vector2(h, h), new Vector2(-h, h) };
                var uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
                var verts = corners.Select((c, i) =>
                {
                    var p = Vector2.Transform(c, turn);
                    return new RasterVertex { Position = p, Color = tint, Uv = uvs[i], Uv2 = p / size };   // the region lies 1:1 over the canvas
                }).ToArray();
                raster.AddTriangles(program, verts, QuadTriangles);
            }
            // The flush has to come before the pixels are read, so that queued triangles are in
            // them.
            raster.Flush();
            return target.RawPixels;
        }
        finally { SimdSpans.Enabled = true; }
    }

    [Theory]
    [InlineData(120, 60, 200, 255, false, BlendMode.Alpha)]
    [InlineData(120, 60, 200, 255, true, BlendMode.Alpha)]
    [InlineData(10, 20, 30, 1, false, BlendMode.Alpha)]     // a line begun outside every region
    [InlineData(120, 60, 200, 255, false, BlendMode.Opaque)]
    public void VectorAndScalarRegionSpansDrawTheSamePixels(byte r, byte g, byte b, byte a, bool bilinear, BlendMode blend)
    {
        var origin = new Color32(r, g, b, a);
        var scalar = Draw(vectors: false, origin, bilinear, blend);
        var vector = Draw(vectors: true, origin, bilinear, blend);
        // The comparison is exact over all 96 * 96 pixels, with no allowance for rounding.
        Assert.Equal(scalar, vector);
    }
}
