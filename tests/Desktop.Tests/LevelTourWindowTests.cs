/*
 * Runs the window once per listed level with a new data folder, then judges the run by its log and
 * its last frame. Screenshot.Take returns only after the process has exited with code 0, so both
 * are complete when read. The log must name the loaded scene and hold no error line, and the frame
 * must show enough of the biome's earth and far colours.
 */
using Engine;
using Sketchbound.Desktop.TestScenes;
using Vantor.Level;

namespace Desktop.Tests;

/// <summary>Shipped levels of different biomes entered from the title in the real window: three in build mode with their bars, one in play.</summary>
[Collection(WindowCollection.Name)]
public class LevelTourWindowTests
{
    /// <summary>
    /// The frame count also sets the time limit in Screenshot.Take, max(120, 60 + frames / 15)
    /// seconds: 120 for 900 frames, 133 for 1100.
    /// </summary>
    const int BuildFrames = 900, PlayFrames = 1100;

    static Func<Color32, bool> Near(Color32 c, int tolerance = 12) => p =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    [SkippableTheory]
    [InlineData(LevelTourTestScene.BuildPrefix, "Challenge_Pibas", BiomeTypes.Town, BuildFrames)]
    [InlineData(LevelTourTestScene.BuildPrefix, "Challenge_Ketol", BiomeTypes.CandyLand, BuildFrames)]
    [InlineData(LevelTourTestScene.BuildPrefix, "Challenge_Rolamet", BiomeTypes.Stage, BuildFrames)]
    [InlineData(LevelTourTestScene.PlayPrefix, "Challenge_Lasen", BiomeTypes.Space, PlayFrames)]
    public void AShippedLevelOpensInItsBiomeWithoutAnError(string mode, string level, BiomeTypes biome, int frames)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        var png = temp.File(level + ".png");
        var shot = Screenshot.Take(mode + level, frames, png, data);

        var log = PlayerLog.Read(Path.Combine(data, "Player.log"));
        Assert.Contains($"Scene \"{level}\" loaded", log);
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("[Error]", StringComparison.Ordinal));
        var look = BiomeLooks.For(biome);
        var all = new Rect(0, 0, 1920, 1080);
        // The rect is in virtual units but the count is in window pixels, so these minimums depend
        // on the window's size.
        Assert.True(shot.CountPixels(all, Near(look.Earth)) > 20000, "no earth of the biome");
        Assert.True(shot.CountPixels(all, Near(look.Far, 8)) > 5000, "no mountains of the biome");
    }
}
