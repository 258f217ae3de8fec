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

    /// <summary>A section with its author's gates shut, searched from its start: where the hero gets and what it picks up there.</summary>
    public sealed record Play(TiledMap Map, SectionCells Cells, (int x, int y) Start, (int x, int y) Exit, HeroReach Reach)
    {
        public int CollectibleWorth => SectionWorth.Reachable(Map, Cells, Reach);
    }

    public static Play Played(string key, int ordinal)
    {
        var map = ReadMap(key, ordinal);
        var cells = new SectionCells(map);
        cells.BlockGates(Objects(map, "Toy"));
        var start = cells.StandingCell(Assert.Single(Objects(map, "PlayerStart")).Position);
        var exit = cells.StandingCell(Foot(Assert.Single(Objects(map, "LevelExit"))));
        Assert.True(start != null && exit != null, $"{key} section {ordinal}: start or exit in the air");
        return new Play(map, cells, start.Value, exit.Value, new HeroReach(cells, start.Value));
    }
}
