using CreationTool;
using Engine;
using Sketchbound.Desktop.TestScenes;
using S = Sketchbound.Desktop.TestScenes.HeroAppearanceTestScene;

namespace Desktop.Tests;

/// <summary>Runs the hero preview past its damage in the real window and counts what the preview shows where.</summary>
[Collection(WindowCollection.Name)]
public class HeroAppearanceScreenshotTests
{
    const int Tolerance = 10;   // filtering and scaling to the window move a channel by a few steps

    /// <summary>How many window pixels over the virtual-screen rect are near the colour.</summary>
    static int Count(Screenshot shot, Rect area, Color32 colour) =>
        shot.CountPixels(area, c => Math.Abs(c.R - colour.R) <= Tolerance && Math.Abs(c.G - colour.G) <= Tolerance && Math.Abs(c.B - colour.B) <= Tolerance);

    [SkippableFact]
    public void AfterTwoHitsArmsAndLegsAreMannequinTheHandStickerIsGoneAndTheCrownStays()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("hero.png");
        var shot = Screenshot.Take(S.Name, 180, png, temp.File("data"));

        Assert.True(Count(shot, S.LeftLegArea, HeroFigure.MannequinWood) > 200, "the left leg shows the mannequin");
        Assert.True(Count(shot, S.LeftHandArea, HeroFigure.MannequinWood) > 50, "the left hand shows the mannequin");
        Assert.Equal(0, Count(shot, S.LeftHandArea, StandInDrawing.MittenRed));
        Assert.True(Count(shot, S.CrownArea, Palette.Gold) > 200, "the crown still sits on the head");
        var log = File.ReadAllText(Path.Combine(temp.File("data"), "Player.log"));
        // Toy icons and the catalogue's sticker pictures do not exist yet; nothing else may fail.
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("[Error]") && !l.Contains("Loading of asset failed"));
    }
}
