/*
 * Each test runs one scene for 90 frames and compares single pixels of the last frame with the
 * expected colours, so the menus must have settled by then. The popup test takes its sample points
 * from the scene S, while the tutorial test uses fixed virtual points.
 */
using System.Numerics;
using Engine;
using Vantor.MenuSystem;
using S = Sketchbound.Desktop.TestScenes.MenusTestScene;

namespace Desktop.Tests;

/// <summary>Opens a menu with its yes/no popup in the real window and reads back what it drew.</summary>
[Collection(WindowCollection.Name)]
public class MenusScreenshotTests
{
    const int Tolerance = 8;   // filtering and scaling to the window move a channel by a few steps

    static void AssertNear(Color expected, Color32 actual, string where) => Screenshot.AssertNear(expected, actual, Tolerance, where);

    /// <summary>
    /// The file names can stay fixed because each test brings its own temp folder. At 90 frames the
    /// 120 second minimum of Screenshot.Take applies.
    /// </summary>
    static Screenshot Take(string scene, TempFolder temp) => Screenshot.Take(scene, 90, temp.File("menus.png"), temp.File("data"));

    [SkippableFact]
    public void APopupOpensOverItsMenuWhichItDims()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = Take(S.Name, temp);

        // A black cover leaves each channel at 1 - DimAlpha of its value: 0.8 at alpha 0.5 becomes
        // 0.4. A match shows both that the menu is still drawn and that it is dimmed.
        var dimmed = new Color(S.Board.R * (1 - S.DimAlpha), S.Board.G * (1 - S.DimAlpha), S.Board.B * (1 - S.DimAlpha));
        AssertNear(dimmed, shot.At(S.BoardSample), "the menu behind, dimmed");
        AssertNear(MenuLayout.PanelColor, shot.At(S.BoxSample), "the popup's box");
        AssertNear(MenuLayout.PlainButtonColor, shot.At(S.HeaderSample), "the popup's title bar");
        AssertNear(MenuLayout.YesColor, shot.At(S.YesSample), "the yes button");
        AssertNear(MenuLayout.NoColor, shot.At(S.NoSample), "the no button");
        var log = File.ReadAllText(Path.Combine(temp.File("data"), "Player.log"));
        Assert.DoesNotContain("[Error]", log);
    }

    [SkippableFact]
    public void ATutorialShowsItsPicturePageWithTheNextButton()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var shot = Take(S.TutorialName, temp);

        AssertNear(new Color(170 / 255f, 214 / 255f, 240 / 255f), shot.At(new Vector2(600, 420)), "the sky of the first picture");
        AssertNear(MenuLayout.PlainButtonColor, shot.At(new Vector2(1270, 920)), "the next button");
        // Absence is tested by what shows instead: the panel's plain colour, at the same height as
        // the next button.
        AssertNear(MenuLayout.PanelColor, shot.At(new Vector2(560, 920)), "no back button on the first page");
    }
}
