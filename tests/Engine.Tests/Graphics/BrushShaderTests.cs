/*
 * Runs the default sprite shader and the eraser and fill shaders over canvases one pixel high and
 * compares the resulting rows exactly. A test paints a render texture, sets up a material, blits a
 * small source through it and reads the row back. The source, the canvas and any region texture
 * are laid out left to right, so entry n of an expected row answers to entry n of the inputs. A
 * 1x1 source stretches over the whole canvas.
 */
using Engine.Graphics;
using Gfx = Engine.Graphics.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>The shaders of the eraser and the fill, pixel by pixel.</summary>
public class BrushShaderTests : WorldTest
{
    static readonly Color32 Red = new(255, 0, 0, 255), Clear = new(0, 0, 0, 0), White = new(255, 255, 255, 255);
    static readonly Color32 HalfBlue = new(0, 0, 255, 128);

    static Texture2D Pixels(int w, int h, params Color32[] rowsFromBottom)
    {
        var t = new Texture2D(w, h) { FilterMode = FilterMode.Point };
        t.SetPixels32(rowsFromBottom);
        t.Apply();
        return t;
    }

    static RenderTexture Painted(params Color32[] row)
    {
        var rt = new RenderTexture(row.Length, 1);
        rt.SetPixels32(row);
        return rt;
    }

    static Color32[] Row(Texture2D t) => Enumerable.Range(0, t.Width).Select(x => t.GetPixel32(x, 0)).ToArray();

    [Fact]
    public void BlendingTransparentBlackOverAPaintingErasesNothing()
    {
        var canvas = Painted(Red, HalfBlue, White);
        Gfx.Blit(Pixels(1, 1, Clear), canvas, new Material(Shader.Find("Sprites/Default")));
        Assert.Equal(new[] { Red, HalfBlue, White }, Row(canvas));
    }

    [Fact]
    public void EraseTakesThePaintingBackToTransparentBlackUnderTheSwatchShape()
    {
        var canvas = Painted(Red, HalfBlue, White, Red);
        // Only the shape's alpha matters here: its third texel has alpha 0, so the third canvas
        // pixel alone survives.
        var shape = Pixels(4, 1, White, White, Clear, White);
        Gfx.Blit(shape, canvas, new Material(Shader.Find("Brush/Erase")));
        Assert.Equal(new[] { Clear, Clear, White, Clear }, Row(canvas));
    }

    [Fact]
    public void EraseRegionErasesOnlyInTheRegionWhereTheLineBegan()
    {
        var a = new Color32(255, 255, 255, 255);
        var b = new Color32(0, 255, 0, 255);
        var material = new Material(Shader.Find("Brush/Erase Region"));
        // The origin 0.1 times 4 texels is 0.4, which falls in texel 0 and so picks colour a.
        // Texel 2 is opaque but of another colour, and texel 3 is transparent, so neither is
        // erased.
        material.SetTexture("_RegionTex", Pixels(4, 1, a, a, b, Clear));
        material.SetFloat("_OriginX", 0.1f); // inside region a
        material.SetFloat("_OriginY", 0.5f);
        var canvas = Painted(Red, Red, Red, Red);
        Gfx.Blit(Pixels(1, 1, White), canvas, material);
        Assert.Equal(new[] { Clear, Clear, Red, Red }, Row(canvas));
    }

    [Fact]
    public void FloodFillPaintsExactlyWhereTheMaskIsFullyOpaque()
    {
        var material = new Material(Shader.Find("Brush/Flood Fill"));
        // Alpha 254 stands beside 255 to pin the limit: one step short of opaque already keeps the
        // fill out.
        material.SetTexture("_RegionTex", Pixels(5, 1, White, new Color32(255, 255, 255, 254), White, new Color32(255, 255, 255, 0), White));
        material.Color = new Color(1, 0, 0, 1);
        var canvas = Painted(Clear, Clear, HalfBlue, HalfBlue, White);
        Gfx.Blit(Pixels(1, 1, White), canvas, material);
        Assert.Equal(new[] { Red, Clear, Red, HalfBlue, Red }, Row(canvas));
    }

    [Fact]
    public void FloodFillWithoutAMaskPaintsEverywhere()
    {
        var material = new Material(Shader.Find("Brush/Flood Fill")) { Color = new Color(1, 0, 0, 1) };
        var canvas = Painted(Clear, White);
        Gfx.Blit(Pixels(1, 1, White), canvas, material);
        Assert.Equal(new[] { Red, Red }, Row(canvas));
    }
}
