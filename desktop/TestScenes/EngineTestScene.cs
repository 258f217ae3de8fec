using System.Numerics;
using Engine;
using Engine.Graphics;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// A fixed picture drawn through the screen draw list: flat colours, a textured quad, vertex colours,
/// a clipped quad, additive blending and a texture rewritten a column per frame. The window tests
/// check its colours at known places.
/// </summary>
public static class EngineTestScene
{
    public const string Name = "EngineTestScene";

    public static void Register() => SceneManager.Register(Name, scene =>
    {
        new GameObject("Test Pattern").AddComponent<TestPatternPainter>();
    });

    /// <summary>
    /// The extra devices a test scene listens to: the pointer for the test pattern's marker, the pointer log
    /// (with the game's clock) for scenes whose window tests drag or hold keys; none for others.
    /// </summary>
    public static IDeviceFeed[] FeedsFor(string scene) => scene switch
    {
        Name or WindowModeTestScenes.Windowed or WindowModeTestScenes.FullScreen => new IDeviceFeed[] { new PointerEcho() },
        CreationToolTestScene.Name or LaunchersTestScene.Name or BuildModeTestScene.Name or TitleMenusTestScene.MainMenu or EnemiesBubbleTestScene.Name
            => new IDeviceFeed[] { new PointerLog() },
        _ => null,
    };
}

/// <summary>Paints the test pattern every frame; the rectangles are in virtual-screen pixels.</summary>
public sealed class TestPatternPainter : Component
{
    public static readonly Color32 Background = new(30, 34, 48, 255);
    public static readonly Color32 Red = new(230, 40, 40, 255);
    public static readonly Color32 Green = new(40, 200, 70, 255);
    public static readonly Color32 Blue = new(40, 80, 230, 255);
    public static readonly Color32 AddedBlue = new(0, 0, 200, 255);
    public static readonly Color32 CheckerLight = new(250, 220, 40, 255);
    public static readonly Color32 CheckerDark = new(200, 40, 200, 255);
    public static readonly Color32 TopRow = new(40, 220, 220, 255);
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 StripStart = new(200, 60, 30, 255);
    public static readonly Color32 StripDone = new(60, 220, 90, 255);
    public static readonly Color32 BlendBase = new(200, 200, 200, 255);
    public static readonly Color32 MultiplyBy = new(128, 255, 0, 255);
    /// <summary>Red at half coverage, its colour already multiplied by its alpha.</summary>
    public static readonly Color32 PremultipliedRed = new(100, 0, 0, 128);
    public static readonly Color32 PointerUp = new(160, 160, 160, 255);
    public static readonly Color32 PointerHeld = new(255, 140, 0, 255);

    public static readonly Rect RedRect = new(100, 100, 400, 300);
    public static readonly Rect GreenRect = new(600, 100, 400, 300);
    /// <summary>Additive blue over the right half of the green rect.</summary>
    public static readonly Rect AdditiveRect = new(800, 100, 200, 300);
    public static readonly Rect BlueRect = new(1100, 100, 400, 300);
    /// <summary>A 4x4 checker, its top texture row in its own colour to show which way is up.</summary>
    public static readonly Rect CheckerRect = new(100, 500, 400, 400);
    public static readonly Rect TriangleBounds = new(600, 500, 400, 400);
    /// <summary>A white quad whose clip keeps only its left half.</summary>
    public static readonly Rect ClippedRect = new(1100, 500, 400, 400);
    public static readonly RectInt ClipRect = new(1100, 500, 200, 400);
    /// <summary>A texture that turns one more column from StripStart to StripDone each frame.</summary>
    public static readonly Rect StripRect = new(1600, 100, 256, 256);
    public const int StripColumns = 32;
    /// <summary>A grey base, multiplied over its top half and covered by premultiplied red on its bottom half.</summary>
    public static readonly Rect BlendRect = new(1600, 500, 256, 400);
    public static readonly Rect MultiplyRect = new(1600, 500, 256, 200);
    public static readonly Rect PremultipliedRect = new(1600, 700, 256, 200);
    /// <summary>Side of the square drawn centred on the pointer, virtual pixels.</summary>
    public const float PointerMarkerSize = 40;

    Texture2D checker;
    Texture2D strip;
    int stripColumnsDone;

    protected internal override void Awake()
    {
        checker = new Texture2D(4, 4) { Name = "Checker", FilterMode = FilterMode.Point };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                checker.SetPixel32(x, y, y == 3 ? TopRow : (x + y) % 2 == 0 ? CheckerLight : CheckerDark);
        checker.Apply();

        strip = new Texture2D(StripColumns, StripColumns) { Name = "Strip", FilterMode = FilterMode.Point };
        Array.Fill(strip.RawPixels, StripStart);
        strip.MarkDirty(new RectInt(0, 0, StripColumns, StripColumns));
    }

    protected internal override void Update()
    {
        if (stripColumnsDone >= StripColumns) return;
        // One column per frame, so the window uploads a one-pixel-wide region each time.
        for (int y = 0; y < StripColumns; y++) strip.SetPixel32(stripColumnsDone, y, StripDone);
        strip.Apply();
        stripColumnsDone++;
    }

    protected internal override void LateUpdate()
    {
        var list = DrawList.Screen;
        list.ClearColor = Background;
        list.AddRect(null, RedRect, Red);
        list.AddRect(null, GreenRect, Green);
        list.AddRect(null, AdditiveRect, AddedBlue, blend: BlendMode.Additive);
        list.AddRect(null, BlueRect, Blue);
        list.AddRect(checker, CheckerRect, White);
        AddTriangle(list);
        list.AddRect(null, ClippedRect, White, clip: ClipRect);
        list.AddRect(strip, StripRect, White);
        list.AddRect(null, BlendRect, BlendBase);
        list.AddRect(null, MultiplyRect, MultiplyBy, blend: BlendMode.Multiply);
        list.AddRect(null, PremultipliedRect, PremultipliedRed, blend: BlendMode.Premultiplied);
        if (PointerEcho.VirtualPosition is { } p)
        {
            const float half = PointerMarkerSize / 2;
            list.AddRect(null, new Rect(p.X - half, p.Y - half, PointerMarkerSize, PointerMarkerSize), PointerEcho.Held ? PointerHeld : PointerUp);
        }
    }

    static void AddTriangle(DrawList list)
    {
        var b = TriangleBounds;
        Span<DrawVertex> verts = stackalloc DrawVertex[]
        {
            new(new Vector2(b.X + b.Width / 2, b.Y), Red, Vector2.Zero),
            new(new Vector2(b.XMax, b.YMax), Green, Vector2.Zero),
            new(new Vector2(b.X, b.YMax), Blue, Vector2.Zero),
        };
        list.AddTriangles(null, verts, stackalloc int[] { 0, 1, 2 });
    }
}

/// <summary>
/// Test scenes that draw the same pattern and ask the window for another size or mode on their
/// fifth frame, so the window tests can see the request carried out.
/// </summary>
public static class WindowModeTestScenes
{
    public const string Windowed = "WindowedTestScene";       // 800 x 600 window
    public const string FullScreen = "FullScreenTestScene";   // borderless over the whole display
    public const int WindowedWidth = 800, WindowedHeight = 600;

    public static void Register()
    {
        SceneManager.Register(Windowed, _ => Build(WindowedWidth, WindowedHeight, FullScreenMode.Windowed));
        SceneManager.Register(FullScreen, _ => Build(WindowedWidth, WindowedHeight, FullScreenMode.FullScreenWindow));
    }

    static void Build(int width, int height, FullScreenMode mode)
    {
        var go = new GameObject("Test Pattern");
        go.AddComponent<TestPatternPainter>();
        var asker = go.AddComponent<ScreenModeAsker>();
        asker.Width = width;
        asker.Height = height;
        asker.Mode = mode;
    }
}

public sealed class ScreenModeAsker : Component
{
    public int Width, Height;
    public FullScreenMode Mode;
    int frames;

    protected internal override void Update()
    {
        if (++frames == 5) Screen.SetResolution(Width, Height, Mode);
    }
}
