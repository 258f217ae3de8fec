/*
 * Queues meshes for the cameras and writes pixels straight into textures. A mesh call draws
 * nothing itself: it leaves an entry with GraphicsRenderSystem, which turns it into triangles when
 * a camera renders. Blit and CopyTexture work at once on the CPU, either copying the pixel array
 * or rasterizing one quad over the target. Each of these paths ends by marking the changed pixels
 * dirty on the target.
 */
using System.Numerics;

namespace Engine.Graphics;

/// <summary>Immediate drawing: meshes for this frame's cameras, and copies between textures.</summary>
public static class Graphics
{
    /// <summary>Draws the mesh this frame, on a layer, for one camera or (camera null) every camera.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera camera = null)
    {
        if (mesh == null)
        {
            Log.Error("Graphics.DrawMesh without a mesh");
            return;
        }
        GraphicsRenderSystem.Ensure();
        // The entry lasts until the frame's render has gone through its cameras and empties the
        // queue, so a mesh meant to stay visible must be queued again each frame.
        World.System<GraphicsRenderSystem>().QueueMesh(mesh, matrix, material, layer, camera);
    }

    /// <summary>
    /// Rotation comes before translation because vectors multiply from the left; swapped, the mesh
    /// would swing around the world origin.
    /// </summary>
    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer, Camera camera = null) =>
        DrawMesh(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), material, layer, camera);

    /// <summary>
    /// Draws the source over the whole target: a plain copy (scaled with the source's filter) without a
    /// material, else through the material's shader with the source as "_MainTex".
    /// </summary>
    public static void Blit(Texture2D source, RenderTexture dest, Material material = null)
    {
        if (dest == null)
        {
            Log.Error("Graphics.Blit needs a render texture to draw into");
            return;
        }
        if (source == null && material == null)
        {
            Log.Error("Graphics.Blit needs a source texture or a material");
            return;
        }
        if (!dest.IsCreated) return;
        // Source cannot be null here, as the check above rejects null for both. Equal sizes map
        // pixel to pixel, so no filtering is needed.
        if (material == null && source.Width == dest.Width && source.Height == dest.Height)
        {
            Array.Copy(source.RawPixels, dest.RawPixels, dest.RawPixels.Length);
            dest.MarkDirty(new RectInt(0, 0, dest.Width, dest.Height));
            return;
        }
        PixelProgram program;
        // A different source goes into a copy of the material, leaving the caller's main texture
        // unchanged; a null source keeps the material's own.
        if (material == null) program = new TexturedTintProgram(source, Color.White, BlendMode.Opaque, usesVertexColor: false);
        else if (source == null || source == material.MainTexture) program = material.Program;
        else program = new Material(material) { MainTexture = source }.Program;
        FullTargetQuad(dest, program);
    }

    /// <summary>An exact pixel copy between textures of the same size.</summary>
    public static void CopyTexture(Texture2D source, Texture2D dest)
    {
        if (source == null || dest == null)
        {
            Log.Error("Graphics.CopyTexture needs a source and a target");
            return;
        }
        if (source.Width != dest.Width || source.Height != dest.Height)
        {
            Log.Error($"Graphics.CopyTexture sizes differ: {source.Width}x{source.Height} into {dest.Width}x{dest.Height}");
            return;
        }
        // Equal sizes let the target's length serve for both arrays.
        Array.Copy(source.RawPixels, dest.RawPixels, dest.RawPixels.Length);
        dest.MarkDirty(new RectInt(0, 0, dest.Width, dest.Height));
    }

    /// <summary>
    /// Rows run from the bottom, matching UV, so the image stays upright: in a 128x64 target,
    /// corner (128, 64) gets UV (1, 1).
    /// </summary>
    static void FullTargetQuad(RenderTexture dest, PixelProgram program)
    {
        float w = dest.Width, h = dest.Height;
        var white = Color.White;
        Span<RasterVertex> v = stackalloc RasterVertex[4];
        v[0] = Corner(0, 0, 0, 0, white);
        v[1] = Corner(w, 0, 1, 0, white);
        v[2] = Corner(w, h, 1, 1, white);
        v[3] = Corner(0, h, 0, 1, white);
        ReadOnlySpan<int> q = stackalloc int[] { 0, 1, 2, 0, 2, 3 };
        var raster = new Rasterizer();
        raster.Begin(dest);
        raster.AddTriangles(program, v, q);
        // Flush must come before the target is used, and returns the area to mark.
        dest.MarkDirty(raster.Flush());
    }

    static RasterVertex Corner(float x, float y, float u, float v, Color c) =>
        new() { Position = new Vector2(x, y), Color = c, Uv = new Vector2(u, v), Uv2 = new Vector2(u, v) };
}
