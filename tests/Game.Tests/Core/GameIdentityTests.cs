/*
 * Keeps the game's identity in the game: its product name decides the data folder, its fonts load
 * with the right default, and the engine's sources mention none of these names.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Core;

public class GameIdentityTests : WorldTest
{
    [Fact]
    public void TheGameNamesItselfSoItsDataStaysInTheSketchboundFolder()
    {
        Assert.Equal("Sketchbound", Application.ProductName);
        Assert.Equal("SKETCHBOUND_DATA", Application.DataFolderVariable);
        // XDG_DATA_HOME only steers the path on Linux, so the folder check ends here elsewhere.
        if (Application.Platform != RuntimePlatform.LinuxPlayer) return;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var variable = Environment.GetEnvironmentVariable(Application.DataFolderVariable);
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", DataFolder);
            Environment.SetEnvironmentVariable(Application.DataFolderVariable, null);
            // Null drops the path set for the test, so it is worked out from the environment; both
            // variables must be in place before this.
            Application.SetPersistentDataPath(null);
            Assert.Equal(Path.Combine(DataFolder, "Sketchbound"), Application.PersistentDataPath);
        }
        finally
        {
            // Environment variables belong to the whole process, so the old values go back even
            // when the assertion fails, and the data path returns to the test's folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable(Application.DataFolderVariable, variable);
            Application.SetPersistentDataPath(DataFolder);
        }
    }

    [Fact]
    public void EveryFontOfTheGameLoadsAndTextWithoutAFontUsesIndigo()
    {
        foreach (var name in GameFonts.Names) Assert.NotNull(FontAsset.Load(name));
        Assert.Equal("Indigo Regular SDF", FontLibrary.DefaultFontName);
        Assert.Equal("Indigo Regular SDF", FontAsset.Default.Name);
    }

    [Fact]
    public void TheEngineNamesNeitherTheGameNorItsFonts()
    {
        var names = GameFonts.Names.Append(GameIdentity.ProductName).Append(GameIdentity.DataFolderVariable).ToList();
        var engine = Path.Combine(RepoPaths.Root, "engine");
        // Searches the full text, comments included and case ignored. Build output under obj and
        // bin is skipped, and a hit reads "file: name".
        var found = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .SelectMany(f => names.Where(n => File.ReadAllText(f).Contains(n, StringComparison.OrdinalIgnoreCase)).Select(n => $"{Path.GetFileName(f)}: {n}"));
        Assert.Empty(found);
    }
}
