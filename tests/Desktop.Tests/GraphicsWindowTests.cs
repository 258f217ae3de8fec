using Engine;
using Engine.Graphics;
using Sketchbound.Desktop.TestScenes;

namespace Desktop.Tests;

/// <summary>The window's GPU picture of a scene against the CPU rasterizer's picture of the same scene.</summary>
[Collection(WindowCollection.Name)]
public class GraphicsWindowTests
{
    const int GridColumns = 96, GridRows = 54;   // sample points over the virtual screen
    const int Tolerance = 10;                    // per channel; filtering and scaling differ a little
    const double ScreenAgreement = 0.97;         // edges land on different pixels at the window's size
    const double CaptionAgreement = 0.9;         // letters are mostly edges

    [SkippableFact]
    public void WindowPictureMatchesTheCpuRasterizer()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        var cpu = RenderHeadless();

        using var temp = new TempFolder();
        var shot = Screenshot.Take(GraphicsTestScene.Name, 20, temp.File("graphics.png"), temp.File("data"));

        Compare(cpu, shot, new Rect(0, 0, DrawList.VirtualWidth, DrawList.VirtualHeight), ScreenAgreement, "whole screen");
        // The caption's letters: thin shapes whose edges the two pictures place a little differently.
        var caption = new Rect(510, 465, 900, 150);
        Assert.Contains(Enumerable.Range(0, 900), x => cpu.GetPixel32(510 + x, DrawList.VirtualHeight - 1 - 540).R > 200);
        Compare(cpu, shot, caption, CaptionAgreement, "caption");
    }

    static void Compare(Texture2D cpu, Screenshot shot, Rect area, double needed, string what)
    {
        int agree = 0, total = 0;
        var misses = new List<string>();
        for (int row = 0; row < GridRows; row++)
            for (int col = 0; col < GridColumns; col++)
            {
                float vx = area.X + (col + 0.5f) * area.Width / GridColumns, vy = area.Y + (row + 0.5f) * area.Height / GridRows;
                var expected = cpu.GetPixel32((int)vx, DrawList.VirtualHeight - 1 - (int)vy);
                var actual = shot.At(vx, vy);
                total++;
                if (Near(expected, actual)) agree++;
                else if (misses.Count < 12) misses.Add($"({vx}, {vy}) cpu {expected} window {actual}");
            }
        Assert.True(agree >= total * needed, $"{what}: {agree} of {total} points agree; first misses: {string.Join("; ", misses)}");
    }

    static Texture2D RenderHeadless()
    {
        World.Reset();
        try
        {
            GraphicsTestScene.Register();
            SceneManager.LoadSceneAsync(GraphicsTestScene.Name, LoadSceneMode.Single);
            PlayerLoop.Run(10);
            return ScreenCapture.Capture();
        }
        finally { World.Reset(); }
    }

    static bool Near(Color32 a, Color32 b) =>
        Math.Abs(a.R - b.R) <= Tolerance && Math.Abs(a.G - b.G) <= Tolerance && Math.Abs(a.B - b.B) <= Tolerance;
}
