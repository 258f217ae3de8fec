using System.Numerics;
using Engine;
using Vantor.Village;
using S = Sketchbound.Desktop.TestScenes.VillageTestScene;

namespace Desktop.Tests;

/// <summary>Deredezed loaded by the story over a save at step 2: villagers at their day places and a typed bark, then the night.</summary>
[Collection(WindowCollection.Name)]
public class VillageScreenshotTests
{
    const int Tolerance = 12;
    const int DayFrames = 1000;      // the bark has been typed and is held (the village is placed by frame 300, later on a busy machine)
    const int NightFrames = 5200;    // the night has been announced and time stopped under the moon
    const float PixelsPerUnit = 1080f / (2f * VillageScenes.CameraSize);

    static readonly Color32 Ground = new(117, 178, 102, 255);

    /// <summary>A world point on the virtual screen: the camera looks at the origin.</summary>
    static Vector2 ToScreen(float x, float y) => new(960 + x * PixelsPerUnit, 540 - y * PixelsPerUnit);

    /// <summary>Half a unit above the feet: the villager's coat.</summary>
    static Vector2 Coat(float x, float y) => ToScreen(x, y + 0.45f);

    static Color32 CoatOf(NPCName name, Color tint)
    {
        var pixel = VillagePictures.Villager(name).Texture.GetPixel32(32, 30);
        return new Color32((byte)(pixel.R * tint.R), (byte)(pixel.G * tint.G), (byte)(pixel.B * tint.B), 255);
    }

    static (Screenshot shot, string log) Run(int frames, TempFolder temp)
    {
        var data = temp.File("data-" + frames);
        var shot = Screenshot.Take(S.Name, frames, temp.File($"village-{frames}.png"), data);
        return (shot, File.ReadAllText(Path.Combine(data, "Player.log")));
    }

    [SkippableFact]
    public void ByDayTheVillagersStandAtTheirDayPlacesAndABarkIsTypedOut()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var (shot, log) = Run(DayFrames, temp);
        Assert.Contains(S.LogPrefix + "day snapshot placed", log);
        Assert.Contains(S.LogPrefix + "bark opened: ", log);
        Assert.DoesNotContain(S.LogPrefix + "night announced", log);
        Assert.DoesNotContain("[Error]", log);

        Screenshot.AssertNear(Ground, shot.At(960, 1000), Tolerance, "the meadow by day");
        Screenshot.AssertNear(CoatOf(NPCName.Ziriv, Color.White), shot.At(Coat(0f, 3f)), Tolerance, "Ziriv before his shop");
        Screenshot.AssertNear(CoatOf(NPCName.Vedolet, Color.White), shot.At(Coat(4.5f, -0.4f)), Tolerance, "Vedolet by the path");

        // The bubble stands above Vedolet, on the side away from the avatar, with its text typed out.
        var bubble = new Rect(ToScreen(4.5f, 4f).X - 120, ToScreen(4.5f, 4f).Y, 520, ToScreen(4.5f, 1.7f).Y - ToScreen(4.5f, 4f).Y);
        // The clock tints the village's world canvases by the hour: by day the paper is a shade darker at most.
        const int DayTintTolerance = 20;
        int paper = shot.CountPixels(bubble, c => Math.Abs(c.R - Palette.Paper.R) < DayTintTolerance && Math.Abs(c.G - Palette.Paper.G) < DayTintTolerance && Math.Abs(c.B - Palette.Paper.B) < DayTintTolerance);
        int ink = shot.CountPixels(bubble, c => c.R < 90 && c.G < 90 && c.B < 110);
        string steps = string.Join(" / ", log.Split('\n').Where(l => l.Contains(S.LogPrefix)));
        Assert.True(paper > 1500, $"no speech bubble over Vedolet ({paper} paper pixels; {steps})");
        Assert.True(ink > 150, $"no typed text in the bubble ({ink} ink pixels)");
    }

    [SkippableFact]
    public void AtNightTheVillageIsTintedTheNightSnapshotStandsAndTheMoonShows()
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        using var temp = new TempFolder();
        var (shot, log) = Run(NightFrames, temp);
        Assert.Contains(S.LogPrefix + "night shown, time stopped", log);
        Assert.DoesNotContain("[Error]", log);

        var ground = shot.At(960, 1000);
        Assert.True(ground.R < 60 && ground.G < 90 && ground.B > ground.R, $"the meadow is not night-tinted: {ground}");
        var tint = new Color(0.42f, 0.45f, 0.78f);
        Screenshot.AssertNear(CoatOf(NPCName.Nasar, tint), shot.At(Coat(-4.6f, 2.8f)), Tolerance, "Nasar at his night place, tinted");
        var dayPlace = shot.At(Coat(4.5f, -0.4f));
        Assert.True(dayPlace.R < 60, $"Vedolet still stands at his day place at night: {dayPlace}");
        int moon = shot.CountPixels(new Rect(840, 260, 240, 240), c => c.R > 215 && c.G > 215 && c.B > 230);
        Assert.True(moon > 3000, $"no moon over the village ({moon} pixels)");
    }
}
