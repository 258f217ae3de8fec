/*
 * Resolves repository paths by climbing parent folders until one holds Sketchbound.slnx; the other
 * paths are joined to that root without a check that they exist.
 */
using System.Runtime.CompilerServices;

namespace Game.Tests.Core;

/// <summary>Finds files of the repository: up from the test output, else up from this source file.</summary>
public static class RepoPaths
{
    public static string Root => FindRoot(AppContext.BaseDirectory) ?? FindRoot(SourceFolder())
        ?? throw new DirectoryNotFoundException("No Sketchbound.slnx above " + AppContext.BaseDirectory);

    public static string StreamingAssets => Path.Combine(Root, "content", "StreamingAssets");

    public static string TestFile(string name) => Path.Combine(Root, "tests", "Game.Tests", "Core", name);

    static string FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sketchbound.slnx"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// The compiler fills path with this file's location at the call in Root, so the argument must
    /// stay omitted.
    /// </summary>
    static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path);
}
