using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// A list of draws a camera runs after everything else it renders, at every render until cleared. The
/// meshes are drawn as they are at render time.
/// </summary>
public sealed class CommandBuffer
{
    internal readonly record struct MeshDraw(Mesh Mesh, Matrix4x4 Matrix, Material Material, bool Clears, Color ClearColor);

    internal readonly List<MeshDraw> Commands = new();

    public string Name = "";

    public int Count => Commands.Count;

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = 0)
    {
        if (mesh == null)
        {
            Log.Error($"Command buffer {Name}: DrawMesh without a mesh");
            return;
        }
        Commands.Add(new MeshDraw(mesh, matrix, material, false, default));
    }

    /// <summary>Fills the camera's target (its viewport) with a colour at this point of the buffer.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (clearColor) Commands.Add(new MeshDraw(null, Matrix4x4.Identity, null, true, backgroundColor));
    }

    public void Clear() => Commands.Clear();
}
