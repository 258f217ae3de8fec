/*
 * Finds the repository, writes the shared tileset, then goes through the level folders and turns
 * each layout into a map. A layout refused with a FormatException is reported and counted, and the
 * others still get made. The exit code is 0 when none was refused, 1 when some were and 2 when no
 * repository was found.
 */
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Vantor.Level;

namespace LevelMaker;

/// <summary>
/// Makes the level maps from their layouts: writes the shared tileset and its picture into
/// content/Levels/Tiles, and every content/Levels/&lt;level&gt;/Section_n.txt as Section_n.tmj beside it.
/// A map without a layout (one drawn in the map editor) is left as it is.
/// Run from anywhere in the repository: dotnet run --project tools/LevelMaker [level key ...]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The working directory is tried first, then the folder the program itself runs from.
        var root = FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory);
        if (root == null)
        {
            Console.Error.WriteLine("Run inside the repository (no Sketchbound.slnx above here)");
            return 2;
        }
        var levels = Path.Combine(root, "content", "Levels");
        WriteTileset(levels);
        int made = 0, failed = 0;
        foreach (var folder in Directory.GetDirectories(levels).OrderBy(f => f, StringComparer.Ordinal))
        {
            var key = Path.GetFileName(folder);
            // Level keys must match the folder name exactly, case included; with no arguments each
            // folder is taken.
            if (args.Length > 0 && !args.Contains(key)) continue;
            foreach (var layoutPath in Directory.GetFiles(folder, LevelScenes.SectionFilePrefix + "*.txt").OrderBy(f => f, StringComparer.Ordinal))
            {
                try
                {
                    var layout = Layout.Read(layoutPath);
                    // The path is relative to the map's folder and uses forward slashes, so the
                    // map comes out the same on each system.
                    var tileset = Path.GetRelativePath(folder, Path.Combine(levels, TerrainTileset.Folder, TerrainTileset.FileName)).Replace('\\', '/');
                    Save(Path.ChangeExtension(layoutPath, ".tmj"), MapWriter.Write(layout, tileset));
                    made++;
                }
                catch (FormatException e)
                {
                    Console.Error.WriteLine(e.Message);
                    failed++;
                }
            }
        }
        Console.WriteLine($"{made} maps written, {failed} layouts refused");
        return failed == 0 ? 0 : 1;
    }

    static void WriteTileset(string levels)
    {
        var folder = Path.Combine(levels, TerrainTileset.Folder);
        Directory.CreateDirectory(folder);
        Save(Path.Combine(folder, TerrainTileset.FileName), MapWriter.Tileset());
        var sheet = TerrainTileset.Sheet(BiomeLooks.For(BiomeTypes.Forest));
        File.WriteAllBytes(Path.Combine(folder, TerrainTileset.PictureName), sheet.EncodeToPNG());
    }

    static void Save(string path, JObject json)
    {
        // Only a map has marked rows for Text to expand; the tileset is written as plain indented
        // JSON. Both end in one line break.
        var text = (json["type"]?.ToString() == "map" ? MapWriter.Text(json) : json.ToString(Formatting.Indented).Replace("\r\n", "\n")) + "\n";
        // A file whose text would not change is not written again, so its time stamp stays.
        if (File.Exists(path) && File.ReadAllText(path) == text) return;
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Climbs from the start folder to the drive's root and gives null if no folder on the way
    /// holds the solution file.
    /// </summary>
    static string FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sketchbound.slnx"))) return dir.FullName;
        return null;
    }
}
