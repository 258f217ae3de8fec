using System.Numerics;
using Engine.Tiles;
using Game.Tests.Core;
using Vantor.Level;

namespace Game.Tests.Level.Content;

/// <summary>The shipped levels' maps, read as the game reads them, and a section as the hero meets it.</summary>
public static class ShippedLevels
{
    public static string Folder => Path.Combine(RepoPaths.Root, "content", "Levels");

    /// <summary>The folders of the levels folder that hold section maps, by name.</summary>
    public static List<string> Keys() =>
        Directory.GetDirectories(Folder).Where(f => LevelScenes.SectionMaps(f).Count > 0)
            .Select(Path.GetFileName).OrderBy(k => k, StringComparer.Ordinal).ToList();

    public static int SectionCount(string key) => LevelScenes.SectionMaps(Path.Combine(Folder, key)).Count;

    public static string MapPath(string key, int ordinal) => LevelScenes.SectionMaps(Path.Combine(Folder, key))[ordinal];

    public static TiledMap ReadMap(string key, int ordinal)
    {
        var path = MapPath(key, ordinal);
        var map = TiledMapReader.Read(path, new TiledReadOptions { AllowedRoot = LevelScenes.LevelsRootOf(path) }, out var error);
        Assert.True(map != null, $"{key} section {ordinal}: {error}");
        return map;
    }

    public static IEnumerable<TiledObject> Objects(TiledMap map, string cls) => map.ObjectLayers.SelectMany(l => l.Objects).Where(o => o.Class == cls);

    /// <summary>Where an area object stands: the middle of its bottom edge (a point object's own place).</summary>
    public static Vector2 Foot(TiledObject o) => o.Position - new Vector2(0f, o.Size.Y / 2f);

    /// <summary>A toy of the bar that a section's way to its exit needs, and the level cell its body fills.</summary>
    public sealed record Climb(string MechanicId, int X, int Y);

    /// <summary>The toys one cell big and solid that the hero climbs on: a block of either fills the climb's cell.</summary>
    public static readonly HashSet<string> StepToys = new(StringComparer.Ordinal) { TerrainToys.CubeId, TerrainToys.IceBlockId };

    public static List<Climb> Climbs(TiledMap map) =>
        map.Properties.GetString(LevelScenes.ToyClimbsProperty, "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(c => c.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(p => new Climb(p[0], int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();

    /// <summary>
    /// A section with its author's gates shut and, unless left out, the toys its climbs need in their cells,
    /// searched from its start: where the hero gets and what it picks up there.
    /// </summary>
    public sealed record Play(TiledMap Map, SectionCells Cells, (int x, int y) Start, (int x, int y) Exit, HeroReach Reach)
    {
        public int CollectibleWorth => SectionWorth.Reachable(Map, Cells, Reach);
    }

    public static Play Played(string key, int ordinal, bool withClimbs = true)
    {
        var map = ReadMap(key, ordinal);
        var cells = new SectionCells(map);
        cells.BlockGates(Objects(map, "Toy"));
        if (withClimbs)
            foreach (var climb in Climbs(map))
            {
                Assert.True(StepToys.Contains(climb.MechanicId), $"{key} section {ordinal}: a climb on \"{climb.MechanicId}\", which the search cannot place");
                cells.Fill(climb.X, climb.Y);
            }
        var start = cells.StandingCell(Assert.Single(Objects(map, "PlayerStart")).Position);
        var exit = cells.StandingCell(Foot(Assert.Single(Objects(map, "LevelExit"))));
        Assert.True(start != null && exit != null, $"{key} section {ordinal}: start or exit in the air");
        return new Play(map, cells, start.Value, exit.Value, new HeroReach(cells, start.Value));
    }
}
