using Sketchbound.Desktop;
using Sketchbound.Desktop.Rendering;

namespace Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        var o = LaunchOptions.Parse(new[] { "--frames", "120", "--screenshot", "out/a.png", "--scene", "Main", "--data", "d", "--developer", "--platform", "android" });
        Assert.Null(o.Error);
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("out/a.png"), o.ScreenshotPath);
        Assert.Equal("Main", o.SceneName);
        Assert.Equal(Path.GetFullPath("d"), o.DataFolder);
        Assert.True(o.Developer);
        Assert.Equal("ANDROID", o.Platform);
    }

    [Fact]
    public void NoFlagsRunThePcPlatformUntilClosed()
    {
        var o = LaunchOptions.Parse(Array.Empty<string>());
        Assert.Null(o.Error);
        Assert.Equal(0, o.Frames);
        Assert.Equal("PC", o.Platform);
        Assert.False(o.Developer);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0)]     // same shape: no bars
    [InlineData(1000, 1000, 0, 218.75f)] // taller: bars above and below
    [InlineData(2000, 720, 360, 0)]   // wider: bars left and right
    public void VirtualScreenIsLetterboxedAndPointersMapBack(int width, int height, float barX, float barY)
    {
        var s = new ScreenTransform(width, height);
        Assert.Equal(barX, s.OffsetX, 2);
        Assert.Equal(barY, s.OffsetY, 2);
        var corner = s.WindowToVirtual(new System.Numerics.Vector2(barX, barY));
        Assert.Equal(0, corner.X, 2);
        Assert.Equal(0, corner.Y, 2);
        var far = s.WindowToVirtual(new System.Numerics.Vector2(width - barX, height - barY));
        Assert.Equal(1920, far.X, 1);
        Assert.Equal(1080, far.Y, 1);
        Assert.True(s.IsOnScreen(new System.Numerics.Vector2(width / 2f, height / 2f)));
        if (barX > 0 || barY > 0) Assert.False(s.IsOnScreen(new System.Numerics.Vector2(barX / 2, barY / 2)), "a point on a bar");
    }
}
