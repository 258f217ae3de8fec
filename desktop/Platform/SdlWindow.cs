using System.Runtime.InteropServices;

namespace Sketchbound.Desktop.Platform;

/// <summary>The few SDL window calls the framework does not offer: maximize, screen saver, DPI.</summary>
public static class SdlWindow
{
    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_MaximizeWindow", CallingConvention = CallingConvention.Cdecl)]
    static extern void MaximizeWindow(IntPtr window);

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_EnableScreenSaver", CallingConvention = CallingConvention.Cdecl)]
    static extern void EnableScreenSaver();

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_DisableScreenSaver", CallingConvention = CallingConvention.Cdecl)]
    static extern void DisableScreenSaver();

    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_GetDisplayDPI", CallingConvention = CallingConvention.Cdecl)]
    static extern int GetDisplayDpi(int displayIndex, out float diagonal, out float horizontal, out float vertical);

    public static void Maximize(IntPtr window) => Call(() => MaximizeWindow(window));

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
