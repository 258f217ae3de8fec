namespace Engine;

/// <summary>How the window fills the display.</summary>
public enum FullScreenMode
{
    Windowed,
    /// <summary>A borderless window covering the whole display at its own resolution.</summary>
    FullScreenWindow,
    /// <summary>A normal window maximized on the display.</summary>
    MaximizedWindow,
}

/// <summary>A display mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct Resolution(int Width, int Height, int RefreshRate)
{
    public override string ToString() => $"{Width} x {Height} @ {RefreshRate}Hz";
}

/// <summary>
/// The window the game shows in: its size and mode, the display's resolutions, vsync and screen
/// sleep. Game code asks for changes; the window applies them before the next frame and reports
/// what it really got, so headless runs keep the values they were last given.
/// </summary>
public static class Screen
{
    /// <summary>SleepTimeout value that keeps the display awake while the game runs.</summary>
    public const int NeverSleep = -1;
    /// <summary>SleepTimeout value that leaves screen sleep to the system.</summary>
    public const int SystemSetting = -2;

    static readonly object gate = new();
    static (int Width, int Height, FullScreenMode Mode)? pendingResolution;
    static IReadOnlyList<Resolution> resolutions = new[] { new Resolution(1280, 720, 60) };

    /// <summary>
    /// Width of the screen the game draws on and reads the pointer in: the fixed virtual screen,
    /// whatever the window's size (the window letterboxes it).
    /// </summary>
    public static int Width => Graphics.DrawList.VirtualWidth;
    /// <summary>Height of the virtual screen; see Width.</summary>
    public static int Height => Graphics.DrawList.VirtualHeight;

    /// <summary>The window's own width in pixels (what SetResolution changes).</summary>
    public static int WindowWidth { get; private set; } = 1280;
    /// <summary>The window's own height in pixels.</summary>
    public static int WindowHeight { get; private set; } = 720;
    /// <summary>Pixels per inch of the display (touch controls size themselves in inches).</summary>
    public static float Dpi { get; private set; } = 96f;
    public static FullScreenMode FullScreenMode { get; private set; } = FullScreenMode.Windowed;

    /// <summary>The display's modes, smallest first.</summary>
    public static IReadOnlyList<Resolution> Resolutions { get { lock (gate) return resolutions; } }
    /// <summary>The display's own mode right now.</summary>
    public static Resolution CurrentResolution { get; private set; } = new(1280, 720, 60);

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public static bool VSync { get; set; }

    /// <summary>NeverSleep keeps the display awake; SystemSetting leaves it to the system.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    public static bool FullScreen
    {
        get => FullScreenMode != FullScreenMode.Windowed;
        set => SetResolution(WindowWidth, WindowHeight, value ? FullScreenMode.FullScreenWindow : FullScreenMode.Windowed);
    }

    /// <summary>The change asked for and not yet applied by the window, if any.</summary>
    public static (int Width, int Height, FullScreenMode Mode)? PendingResolution { get { lock (gate) return pendingResolution; } }

    /// <summary>Asks for a window of this size in this mode; the window applies it before the next frame.</summary>
    public static void SetResolution(int width, int height, FullScreenMode mode)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Screen resolution {width} x {height} is not a size; keeping {WindowWidth} x {WindowHeight}");
            return;
        }
        lock (gate) pendingResolution = (width, height, mode);
    }

    /// <summary>The window takes the pending change to apply it.</summary>
    internal static (int Width, int Height, FullScreenMode Mode)? TakeResolutionRequest()
    {
        lock (gate)
        {
            var request = pendingResolution;
            pendingResolution = null;
            return request;
        }
    }

    /// <summary>The window says what it is now.</summary>
    internal static void ReportWindow(int width, int height, FullScreenMode mode, float dpi)
    {
        WindowWidth = width;
        WindowHeight = height;
        FullScreenMode = mode;
        if (dpi > 0) Dpi = dpi;
    }

    /// <summary>The window says what the display offers.</summary>
    internal static void ReportDisplay(IEnumerable<Resolution> modes, Resolution current)
    {
        var sorted = modes.Distinct().OrderBy(r => r.Width).ThenBy(r => r.Height).ThenBy(r => r.RefreshRate).ToArray();
        lock (gate) resolutions = sorted.Length > 0 ? sorted : new[] { current };
        CurrentResolution = current;
    }
}
