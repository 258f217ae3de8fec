using CreationTool;
using Engine;
using Sketchbound.Desktop.Rendering;
using Sketchbound.Desktop.TestScenes;
using StbImageSharp;
using S = Sketchbound.Desktop.TestScenes.HeroAppearanceTestScene;

namespace Desktop.Tests;

/// <summary>Runs the hero preview past its damage in the real window and counts what the preview shows where.</summary>
[Collection(WindowCollection.Name)]
public class HeroAppearanceScreenshotTests
{
    const int Tolerance = 10;   // filtering and scaling to the window move a channel by a few steps

    /// <summary>How many window pixels over the virtual-screen rect are near the colour.</summary>
    static int Count(ImageResult image, ScreenTransform screen, Rect area, Color32 colour)
    {
        var a = screen.VirtualToWindow(area.Min);
        var b = screen.VirtualToWindow(area.Max);
        int count = 0;
        for (int y = (int)a.Y; y < (int)b.Y; y++)
            for (int x = (int)a.X; x < (int)b.X; x++)
            {
                int i = (y * image.Width + x) * 3;
                if (Math.Abs(image.Data[i] - colour.R) <= Tolerance && Math.Abs(image.Data[i + 1] - colour.G) <= Tolerance
                    && Math.Abs(image.Data[i + 2] - colour.B) <= Tolerance) count++;
            }
        return count;
    }

    [SkippableFact]
    public void AfterTwoHitsArmsAndLegsAreMannequinTheHandStickerIsGoneAndTheCrownStays()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("hero.png");
        var result = DesktopProcess.Run(new[] { "--frames", "180", "--screenshot", png, "--data", temp.File("data"), "--scene", S.Name });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        ImageResult image;
        using (var stream = File.OpenRead(png)) image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var screen = new ScreenTransform(image.Width, image.Height);

        Assert.True(Count(image, screen, S.LeftLegArea, HeroFigure.MannequinWood) > 200, "the left leg shows the mannequin");
        Assert.True(Count(image, screen, S.LeftHandArea, HeroFigure.MannequinWood) > 50, "the left hand shows the mannequin");
        Assert.Equal(0, Count(image, screen, S.LeftHandArea, StandInDrawing.MittenRed));
        Assert.True(Count(image, screen, S.CrownArea, Palette.Gold) > 200, "the crown still sits on the head");
        var log = File.ReadAllText(Path.Combine(temp.File("data"), "Player.log"));
        // Toy icons and the catalogue's sticker pictures do not exist yet; nothing else may fail.
        Assert.DoesNotContain(log.Split('\n'), l => l.StartsWith("[Error]") && !l.Contains("Loading of asset failed"));
    }
}
