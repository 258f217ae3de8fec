using System.Reflection;
using System.Runtime.InteropServices;

namespace Sketchbound.Desktop.Platform;

/// <summary>
/// Lets this assembly's [DllImport(SdlLibrary.Name)] find the SDL file that the framework ships
/// (its file name differs per platform). An assembly may have one import resolver only: this is it.
/// </summary>
public static class SdlLibrary
{
    public const string Name = "SDL2";
    static int installed;

    /// <summary>Call before the first SDL import of this assembly runs.</summary>
    public static void EnsureResolver()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, Resolve);
    }

    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Name) return IntPtr.Zero;
        foreach (var candidate in FileNames())
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle)) return handle;
        return IntPtr.Zero;
    }

    static string[] FileNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "SDL2.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" };
        return new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
    }
}
