using System.Runtime.InteropServices;

namespace Sketchbound.Desktop.Platform;

/// <summary>The few SDL window calls the framework does not offer: maximize, screen saver, DPI.</summary>
public static class SdlWindow
{
    const uint MaximizedFlag = 0x00000080;   // SDL_WINDOW_MAXIMIZED

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_GetWindowFlags", CallingConvention = CallingConvention.Cdecl)]
    static extern uint GetWindowFlags(IntPtr window);

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_GetWindowSize", CallingConvention = CallingConvention.Cdecl)]
    static extern void GetWindowSize(IntPtr window, out int width, out int height);

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_MaximizeWindow", CallingConvention = CallingConvention.Cdecl)]
    static extern void MaximizeWindow(IntPtr window);

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_EnableScreenSaver", CallingConvention = CallingConvention.Cdecl)]
    static extern void EnableScreenSaver();

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_DisableScreenSaver", CallingConvention = CallingConvention.Cdecl)]
    static extern void DisableScreenSaver();

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_GetDisplayDPI", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetDisplayDpi(int displayIndex, out float diagonal, out float horizontal, out float vertical);

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_GetCurrentVideoDriver", CallingConvention = CallingConvention.Cdecl)]
    static extern IntPtr GetCurrentVideoDriver();

    /// <summary>SDL's drivers that show nothing: SDL falls back to them when no display can be reached.</summary>
    static readonly string[] HeadlessDrivers = { "offscreen", "dummy", "evdev" };

    /// <summary>The video driver SDL runs on ("x11", "wayland", …), or "" when unknown.</summary>
    public static string VideoDriver()
    {
        string name = "";
        Call(() => name = Marshal.PtrToStringUTF8(GetCurrentVideoDriver()) ?? "");
        return name;
    }

    /// <summary>True when SDL has no video driver or one that shows no window to anyone.</summary>
    public static bool IsHeadless(string driver) => driver.Length == 0 || Array.IndexOf(HeadlessDrivers, driver) >= 0;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// With only an X display named, SDL would try Wayland and then drivers that show nothing when the
    /// display cannot be reached, printing on the way; keeping it on X makes that case a plain failure.
    /// Must run before the framework starts SDL. SDL reads the process environment, not .NET's copy.
    /// </summary>
    public static void PreferX11WhenOnlyXIsNamed()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"))) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        try { SetEnv("SDL_VIDEODRIVER", "x11", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public static void Maximize(IntPtr window) => Call(() => MaximizeWindow(window));

    /// <summary>Whether SDL counts the window as maximized; without a window manager it does so though nothing changed.</summary>
    public static bool IsMaximized(IntPtr window)
    {
        bool maximized = false;
        Call(() => maximized = (GetWindowFlags(window) & MaximizedFlag) != 0);
        return maximized;
    }

    /// <summary>The window's size in screen pixels, or (0, 0) when SDL cannot tell.</summary>
    public static (int Width, int Height) Size(IntPtr window)
    {
        int w = 0, h = 0;
        Call(() => GetWindowSize(window, out w, out h));
        return (w, h);
    }

    public static void KeepAwake(bool awake) => Call(() => { if (awake) DisableScreenSaver(); else EnableScreenSaver(); });

    /// <summary>The display's horizontal DPI, or 0 when SDL does not know it.</summary>
    public static float Dpi()
    {
        float dpi = 0;
        Call(() => { if (GetDisplayDpi(0, out _, out var h, out _) == 0) dpi = h; });
        return dpi;
    }

    static void Call(Action call)
    {
        SdlLibrary.EnsureResolver();
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Engine.Log.Warning($"SDL window call unavailable: {e.Message}");
        }
    }
}
