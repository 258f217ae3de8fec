using Engine.Graphics;

namespace Engine.Animation.Skeletal;

/// <summary>
/// Names of the shaders for attachments drawn with their own material, looked up with Shader.Find. Both
/// take premultiplied pictures; the figure's own straight-alpha pictures keep the renderer's material.
/// </summary>
public static class SkeletonShaders
{
    /// <summary>For skeletons drawn in the world.</summary>
    public const string SkeletonShader = BuiltInShaders.SkeletonPremultiplied;
    /// <summary>For skeletons drawn by a UI canvas.</summary>
    public const string SkeletonGraphicShader = BuiltInShaders.SkeletonGraphicPremultiplied;
}
