using Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Sketchbound.Desktop.Platform;

/// <summary>
/// Carries the engine's screen requests (size, full screen, vsync, screen sleep) to the window
/// between frames, and reports the window and display back to the engine.
/// </summary>
public sealed class ScreenBridge
{
    readonly Game game;
    readonly GraphicsDeviceManager graphics;
    FullScreenMode mode = FullScreenMode.Windowed;          // asked for
    FullScreenMode reportedMode = FullScreenMode.Windowed;  // what the window really is
    (int Width, int Height) restoredSize;                   // the window's size when it was asked to maximize
    bool? vsyncApplied;
    int? sleepApplied;
    float dpi;

    public ScreenBridge(Game game, GraphicsDeviceManager graphics)
    {
        this.game = game;
        this.graphics = graphics;
    }

    /// <summary>Called once the device exists: tells the engine what the display offers.</summary>
    public void Start()
    {
        dpi = SdlWindow.Dpi();
        var adapter = GraphicsAdapter.DefaultAdapter;
        var current = adapter.CurrentDisplayMode;
        // The framework does not report refresh rates; 60 Hz is what the game targets anyway.
        const int assumedRefreshRate = 60;
        Screen.ReportDisplay(adapter.SupportedDisplayModes.Select(m => new Resolution(m.Width, m.Height, assumedRefreshRate)),
            new Resolution(current.Width, current.Height, assumedRefreshRate));
        Screen.VSync = graphics.SynchronizeWithVerticalRetrace;
        vsyncApplied = Screen.VSync;
        Report();
    }

    /// <summary>Applies what the game asked for since the last frame.</summary>
    public void ApplyRequests()
    {
        bool changed = false;
        if (Screen.TakeResolutionRequest() is { } request)
        {
            ApplyResolution(request.Width, request.Height, request.Mode);
            changed = true;
        }
        if (vsyncApplied != Screen.VSync)
        {
            graphics.SynchronizeWithVerticalRetrace = Screen.VSync;
            vsyncApplied = Screen.VSync;
            changed = true;
            Log.Info($"Vertical sync {(Screen.VSync ? "on" : "off")}");
        }
        if (changed) graphics.ApplyChanges();
        if (sleepApplied != Screen.SleepTimeout)
        {
            SdlWindow.KeepAwake(Screen.SleepTimeout == Screen.NeverSleep);
            sleepApplied = Screen.SleepTimeout;
        }
        Report();
    }

    void ApplyResolution(int width, int height, FullScreenMode wanted)
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        switch (wanted)
        {
            case FullScreenMode.FullScreenWindow:
                // A borderless window over the whole display, no mode change: unlike the system's
                // full-screen state this needs no window manager, so it works under Xvfb too.
                graphics.IsFullScreen = false;
                game.Window.IsBorderless = true;
                game.Window.Position = Point.Zero;
                graphics.PreferredBackBufferWidth = display.Width;
                graphics.PreferredBackBufferHeight = display.Height;
                break;
            case FullScreenMode.MaximizedWindow:
                graphics.IsFullScreen = false;
                game.Window.IsBorderless = false;
                graphics.ApplyChanges();
                restoredSize = SdlWindow.Size(game.Window.Handle);
                SdlWindow.Maximize(game.Window.Handle);
                break;
            default:
                graphics.IsFullScreen = false;
                game.Window.IsBorderless = false;
                graphics.PreferredBackBufferWidth = Math.Min(width, display.Width);
                graphics.PreferredBackBufferHeight = Math.Min(height, display.Height);
                break;
        }
        mode = wanted;
        Log.Info($"Screen set to {width} x {height}, {wanted}");
    }

    /// <summary>Tells the engine the window as it is, so the settings show the size and mode that apply.</summary>
    void Report()
    {
        var pp = game.GraphicsDevice.PresentationParameters;
        var actual = mode == FullScreenMode.MaximizedWindow && !Maximized() ? FullScreenMode.Windowed : mode;
        if (actual != reportedMode)
        {
            reportedMode = actual;
            Log.Info($"The window is now {pp.BackBufferWidth} x {pp.BackBufferHeight}, {actual}");
        }
        Screen.ReportWindow(pp.BackBufferWidth, pp.BackBufferHeight, actual, dpi);
    }

    /// <summary>
    /// A window manager may refuse to maximize, and without one (Xvfb) SDL marks the window maximized
    /// though it keeps its size: it counts only once it has grown, or when it already filled the display.
    /// </summary>
    bool Maximized()
    {
        var handle = game.Window.Handle;
        if (!SdlWindow.IsMaximized(handle)) return false;
        var size = SdlWindow.Size(handle);
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return size != restoredSize || size.Width >= display.Width && size.Height >= display.Height;
    }
}
