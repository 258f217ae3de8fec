/*
 * Hooks PNG decoding into Resources from a module initializer, so no explicit call is needed; both
 * loaders go through Texture2D.FromImage, which logs undecodable bytes and returns null.
 */
using System.Runtime.CompilerServices;

namespace Engine.Graphics;

/// <summary>Teaches Resources to read PNG files as textures and as whole-texture sprites.</summary>
internal static class TextureLoaders
{
#pragma warning disable CA2255 // the engine assembly is the one place that knows both Resources and textures
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        Resources.RegisterFileLoader<Texture2D>(new[] { ".png" }, (path, bytes) => LoadTexture(path, bytes));
        Resources.RegisterFileLoader<Sprite>(new[] { ".png" }, (path, bytes) =>
        {
            var t = LoadTexture(path, bytes);
            // A failed decode passes on as null, so Sprite.Create never receives a missing
            // texture.
            return t == null ? null : Sprite.Create(t);
        });
    }

    static Texture2D LoadTexture(string path, byte[] bytes) => Texture2D.FromImage(bytes, Path.GetFileNameWithoutExtension(path));
}
