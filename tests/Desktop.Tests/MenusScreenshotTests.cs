using System.Numerics;
using Engine;
using Sketchbound.Desktop.Rendering;
using StbImageSharp;
using Vantor.MenuSystem;
using S = Sketchbound.Desktop.TestScenes.MenusTestScene;

namespace Desktop.Tests;

/// <summary>Opens a menu with its yes/no popup in the real window and reads back what it drew.</summary>
[Collection(WindowCollection.Name)]
public class MenusScreenshotTests
{
    const int Tolerance = 8;   // filtering and scaling to the window move a channel by a few steps

    static Color32 At(ImageResult image, ScreenTransform screen, Vector2 virtualPoint)
    {
        var w = screen.VirtualToWindow(virtualPoint);
        int x = Math.Clamp((int)w.X, 0, image.Width - 1), y = Math.Clamp((int)w.Y, 0, image.Height - 1);
        int i = (y * image.Width + x) * 3;
        return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
    }

    static void AssertNear(Color expected, Color32 actual, string where)
    {
        Color32 e = expected;
        bool near = Math.Abs(e.R - actual.R) <= Tolerance && Math.Abs(e.G - actual.G) <= Tolerance && Math.Abs(e.B - actual.B) <= Tolerance;
        Assert.True(near, $"{where}: expected {e}, found {actual}");
    }

    [SkippableFact]
    public void APopupOpensOverItsMenuWhichItDims()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("menus.png");
        var result = DesktopProcess.Run(new[] { "--frames", "90", "--screenshot", png, "--data", temp.File("data"), "--scene", S.Name });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        ImageResult image;
        using (var stream = File.OpenRead(png)) image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var screen = new ScreenTransform(image.Width, image.Height);

        var dimmed = new Color(S.Board.R * (1 - S.DimAlpha), S.Board.G * (1 - S.DimAlpha), S.Board.B * (1 - S.DimAlpha));
        AssertNear(dimmed, At(image, screen, S.BoardSample), "the menu behind, dimmed");
        AssertNear(MenuLayout.PanelColor, At(image, screen, S.BoxSample), "the popup's box");
        AssertNear(MenuLayout.PlainButtonColor, At(image, screen, S.HeaderSample), "the popup's title bar");
        AssertNear(MenuLayout.YesColor, At(image, screen, S.YesSample), "the yes button");
        AssertNear(MenuLayout.NoColor, At(image, screen, S.NoSample), "the no button");
        var log = File.ReadAllText(Path.Combine(temp.File("data"), "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }

    [SkippableFact]
    public void ATutorialShowsItsPicturePageWithTheNextButton()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var png = temp.File("tutorial.png");
        var result = DesktopProcess.Run(new[] { "--frames", "90", "--screenshot", png, "--data", temp.File("data"), "--scene", S.TutorialName });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Stderr}");
        ImageResult image;
        using (var stream = File.OpenRead(png)) image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        var screen = new ScreenTransform(image.Width, image.Height);

        AssertNear(new Color(170 / 255f, 214 / 255f, 240 / 255f), At(image, screen, new Vector2(600, 420)), "the sky of the first picture");
        AssertNear(MenuLayout.PlainButtonColor, At(image, screen, new Vector2(1270, 920)), "the next button");
        AssertNear(MenuLayout.PanelColor, At(image, screen, new Vector2(560, 920)), "no back button on the first page");
    }
}
