using Engine;
using Engine.Tiles;
using Vantor.Level;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A level section of the test scenes: its box and its Tiled map from content/Levels (its objects made by
/// the builders given for their classes), painted in the forest's colours.
/// </summary>
static class TestSection
{
    /// <summary>The section object, or none (with the reason logged) when the map does not load.</summary>
    public static GameObject Load(string sceneName, string mapFile, Vector2Int size, params (string className, TiledObjectBuilder build)[] objectBuilders)
    {
        var sectionObject = new GameObject("Section");
        sectionObject.AddComponent<LevelSection>().LevelSize = size;
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Levels", mapFile);
        var options = new TiledLevelOptions { Parent = sectionObject.Transform, OneWayLayer = Layers.OneWayPlatformNumber };
        foreach (var (className, build) in objectBuilders) options.ObjectBuilders[className] = build;
        var level = TiledLevelLoader.Load(path, options);
        if (!level.Succeeded)
        {
            Log.Error($"{sceneName}: the section {path} did not load: {level.Error}");
            return null;
        }
        foreach (var tilemap in level.Tilemaps) TerrainPictures.Paint(tilemap, BiomeLooks.For(BiomeTypes.Forest));
        return sectionObject;
    }
}
