/*
 * Measures how long a camera takes to draw a prerecorded command buffer of tinted brush quads.
 * Setup makes one brush texture and one material, records a mesh and a matrix for each stamp, and
 * attaches the buffer to a camera that renders into a texture. The benchmark only renders that
 * camera, so building meshes and recording commands stay outside the measured time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;

namespace Bench.Graphics;

/// <summary>
/// The drawing canvas's hot path: 1,000 alpha-blended 32x32 brush swatches (soft round brush, tinted,
/// turned at random) drawn by a canvas camera's command buffer into a 1024x1024 render texture.
/// </summary>
[MemoryDiagnoser]
public class BrushStampBenchmark
{
    const int CanvasSize = 1024;   // pixels
    const int StampCount = 1000;
    const int BrushSize = 32;      // pixels

    Camera camera;

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        var brush = SoftRoundBrush(BrushSize);
        var material = new Material(Shader.Find("Sprites/Default")) { MainTexture = brush };
        var buffer = new CommandBuffer { Name = "brush bench" };
        var random = new Random(7);
        for (int i = 0; i < StampCount; i++)
        {
            var tint = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(64, 256));
            // The tint is held in the vertex colours, so each stamp has its own mesh while all
            // share one material.
            var mesh = Plane(BrushSize, tint);
            var at = new Vector3(random.Next(-CanvasSize / 2, CanvasSize / 2), random.Next(-CanvasSize / 2, CanvasSize / 2), 0);
            // The left matrix applies first: the quad turns about its own centre, then moves.
            // Swapped, it would swing around the canvas's centre.
            buffer.DrawMesh(mesh, Matrix4x4.CreateRotationZ((float)random.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(at), material);
        }
        camera = new GameObject("canvas camera").AddComponent<Camera>();
        camera.TargetTexture = new RenderTexture(CanvasSize, CanvasSize);
        camera.OrthographicSize = CanvasSize / 2f;
        // With no clear, each render blends over the pixels the one before left.
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.CullingMask = 0; // only the command buffer draws
        camera.AddCommandBuffer(CameraEvent.AfterEverything, buffer);
    }

    [Benchmark]
    public void Stamp1000BrushQuads() => camera.Render();

    static Texture2D SoftRoundBrush(int size)
    {
        var t = new Texture2D(size, size) { Name = "soft brush" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                // Alpha falls with the square of the distance: near 255 at the centre, 191 at d =
                // 0.5, 0 from d = 1 on. Corner pixels lie beyond that (d is about 1.37 at size
                // 32), and the clamp keeps a negative value out of the byte cast.
                t.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(255 * Mathf.Clamp01(1 - d * d))));
            }
        t.Apply();
        return t;
    }

    static Mesh Plane(float size, Color32 tint)
    {
        float h = size / 2f;
        return new Mesh
        {
            Vertices = new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
            Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            Colors32 = new[] { tint, tint, tint, tint },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }
}
