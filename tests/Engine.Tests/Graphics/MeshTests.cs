/*
 * Checks how meshes reach a texture, the screen and the draw list: through a mesh renderer, a
 * one-frame draw call or a command buffer hung on a camera. Most tests build a quad, step the
 * player loop and read pixels. The texture cameras see one world unit a pixel, centred on the
 * origin, so a quad, whose own origin is its lower left corner, is moved by half the view to fill
 * it. The screen tests use size 5.4, which gives 100 pixels a unit.
 */
using System.Numerics;
using Engine.Graphics;
using Gfx = Engine.Graphics.Graphics;

namespace Engine.Tests.Graphics;

public class MeshTests : WorldTest
{
    /// <summary>
    /// The corners run anticlockwise from the lower left, and colours follow the same order. Both
    /// triangles share the diagonal from corner 0 to corner 2. Null colours are allowed, as the bad
    /// index test uses them.
    /// </summary>
    static Mesh Quad(float w, float h, Color32[] colors)
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(w, 0, 0), new Vector3(w, h, 0), new Vector3(0, h, 0) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
            Colors32 = colors,
        };
        return mesh;
    }

    [Fact]
    public void MeshVertexColoursInterpolateAcrossTheTriangle()
    {
        var cam = RenderTests.TextureCamera(4, Color.Clear);
        var black = new Color32(0, 0, 0, 255);
        var red = new Color32(255, 0, 0, 255);
        var mesh = Quad(4, 4, new[] { black, red, red, black }); // dark on the left, red on the right
        var go = new GameObject("mesh");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = new Material(Shader.Find("Sprites/Default"));
        go.Transform.Position = new Vector3(-2, -2, 0);
        PlayerLoop.Step(1 / 60f);
        // Pixel centres at x + 0.5 over a width of 4: red = 255 * (x + 0.5) / 4.
        var row = Enumerable.Range(0, 4).Select(x => cam.TargetTexture.GetPixel32(x, 1).R).ToArray();
        // The first pixel is 255 * 0.5 / 4 = 31.875, rounded to 32, and the third is 255 * 2.5 / 4
        // = 159.375, rounded to 159.
        Assert.Equal(new byte[] { 32, 96, 159, 223 }, row);
        Assert.All(Enumerable.Range(0, 4), x => Assert.Equal(255, cam.TargetTexture.GetPixel32(x, 3).A));
    }

    [Fact]
    public void SharedDiagonalDrawsEachPixelOnce()
    {
        var cam = RenderTests.TextureCamera(16, Color.Clear);
        // Half alpha shows up double drawing: a pixel on the diagonal covered by both triangles
        // would blend twice and end near alpha 192 instead of 128.
        var half = new Color32(255, 0, 0, 128);
        var go = new GameObject("mesh");
        go.AddComponent<MeshFilter>().Mesh = Quad(16, 16, new[] { half, half, half, half });
        go.AddComponent<MeshRenderer>();
        go.Transform.Position = new Vector3(-8, -8, 0);
        PlayerLoop.Step(1 / 60f);
        Assert.All(cam.TargetTexture.RawPixels, p => Assert.Equal(half, p));
    }

    [Fact]
    public void DrawMeshShowsOnlyForItsCameraAndOnlyThisFrame()
    {
        var a = RenderTests.TextureCamera(2, Color.Clear);
        var b = RenderTests.TextureCamera(2, Color.Clear);
        var white = new Color32(255, 255, 255, 255);
        var mesh = Quad(2, 2, new[] { white, white, white, white });
        Gfx.DrawMesh(mesh, new Vector3(-1, -1, 0), Quaternion.Identity, null, 0, a);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(white, a.TargetTexture.GetPixel32(0, 0));
        Assert.Equal(default, b.TargetTexture.GetPixel32(0, 0));
        // Nothing asks for the mesh again before this second step, so the camera's picture must be
        // clear once more.
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(default, a.TargetTexture.GetPixel32(0, 0));
    }

    [Fact]
    public void CommandBufferDrawsAfterEverythingAtEveryRenderUntilCleared()
    {
        var cam = RenderTests.TextureCamera(2, Color.Clear);
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var buffer = new CommandBuffer { Name = "test" };
        buffer.DrawMesh(Quad(2, 2, new[] { red, red, red, red }), Matrix4x4.CreateTranslation(-1, -1, 0), null);
        cam.AddCommandBuffer(CameraEvent.AfterEverything, buffer);
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(RenderTests.Solid(2, 2, blue), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);
        // An order this high puts the sprite late among the sorted renderers, yet the buffer must
        // still land over it.
        sprite.SortingOrder = 1000;
        int rendered = 0;
        cam.Rendered += _ => rendered++;
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(red, cam.TargetTexture.GetPixel32(1, 1));
        // The buffer stays attached to the camera but is now empty, so the next step shows the
        // blue sprite beneath.
        buffer.Clear();
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(blue, cam.TargetTexture.GetPixel32(1, 1));
        Assert.Equal(2, rendered);
    }

    [Fact]
    public void BadTriangleIndicesAreLoggedNotDrawn()
    {
        var cam = RenderTests.TextureCamera(2, Color.Clear);
        var go = new GameObject("mesh");
        var mesh = Quad(2, 2, null);
        // Index 7 is past the last vertex, 3, and must end in a logged error instead of an
        // exception from the step.
        mesh.Triangles = new[] { 0, 1, 7 };
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>();
        PlayerLoop.Step(1 / 60f);
        Assert.True(Log.Contains(LogLevel.Error, "outside the 4 vertices"));
    }

    [Fact]
    public void ScreenCaptureMatchesTheDrawList()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        cam.BackgroundColor = new Color(0, 0, 1, 1);
        var go = new GameObject("mesh");
        var red = new Color32(255, 0, 0, 255);
        go.AddComponent<MeshFilter>().Mesh = Quad(1, 1, new[] { red, red, red, red });
        go.AddComponent<MeshRenderer>();
        PlayerLoop.Step(1 / 60f);
        var shot = ScreenCapture.Capture();
        // The quad covers world 0..1 on both axes: screen pixels x 960..1059, y 440..539 from the top.
        Assert.Equal(red, shot.GetPixel32(960, 1080 - 1 - 539));
        // Captured rows count from the bottom, so row 440 from the top is 1080 - 1 - 440 = 639.
        // This is the quad's top right pixel; the next two checks lie one pixel outside its right
        // and left edges.
        Assert.Equal(red, shot.GetPixel32(1059, 1080 - 1 - 440));
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel32(1060, 1080 - 1 - 500));
        Assert.Equal(new Color32(0, 0, 255, 255), shot.GetPixel32(959, 1080 - 1 - 500));
    }

    [Fact]
    public void ScreenShowsCpuShadedMaterialsAsAPicture()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.OrthographicSize = 5.4f;
        var material = new Material(Shader.Find("Brush/Clipping Mask"));
        // The left texel lets the mesh show and the right one hides it. Point filtering keeps the
        // change sharp at the middle of the mesh.
        var mask = new Texture2D(2, 1) { FilterMode = FilterMode.Point };
        mask.SetPixels32(new[] { new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 0) });
        mask.Apply();
        material.SetTexture("_ClippingMask", mask);
        var white = new Color32(255, 255, 255, 255);
        var mesh = Quad(2, 1, new[] { white, white, white, white });
        // The mask is read through the second set of coordinates, which spread it once over the
        // mesh. The mesh spans screen x 960 to 1159, so the mask changes at 1060, between the two
        // pixels sampled below.
        mesh.Uv2 = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        var go = new GameObject("mesh");
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().Material = material;
        PlayerLoop.Step(1 / 60f);
        var batch = DrawList.Screen.Batches.Single();
        // The draw list gets an ordinary textured batch: the material is shaded into a picture
        // first, and the batch shows that picture.
        Assert.Equal("Screen shader picture", batch.Texture.Name);
        var shot = ScreenCapture.Capture();
        Assert.Equal(white, shot.GetPixel32(1000, 580));
        Assert.Equal(new Color32(0, 0, 0, 255), shot.GetPixel32(1120, 580));

        // A still picture is not shaded again; a change of a texture it reads is.
        var picture = batch.Texture;
        // The version tells whether the picture was written again, so an equal version after an
        // idle frame proves that no shading took place.
        long version = picture.Version;
        PlayerLoop.Step(1 / 60f);
        Assert.Same(picture, DrawList.Screen.Batches.Single().Texture);
        Assert.Equal(version, picture.Version);
        // Swapping the two texels changes only the mask's content, not the material's reference to
        // it, so the renewal has to notice the texture's own change. Pixel 1000 then turns from
        // white to the background.
        mask.SetPixels32(new[] { new Color32(0, 0, 0, 0), new Color32(255, 255, 255, 255) });
        mask.Apply();
        PlayerLoop.Step(1 / 60f);
        Assert.True(picture.Version > version);
        Assert.Equal(new Color32(0, 0, 0, 255), ScreenCapture.Capture().GetPixel32(1000, 580));
    }
}
