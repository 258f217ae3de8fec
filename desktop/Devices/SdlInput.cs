/*
 * Declares the native SDL functions that the pad, touch and mouse feeds call, with the helpers
 * they need around them. Feeds wrap their calls in Try, which prepares library loading and turns a
 * missing library or function into false. Utf8 and Finger bring native text and touch records into
 * managed form.
 */
using System.Runtime.InteropServices;
using Sketchbound.Desktop.Platform;

namespace Sketchbound.Desktop.Devices;

/// <summary>The few SDL calls behind pads and touch screens, from the SDL library the framework ships.</summary>
internal static class SdlInput
{
    const CallingConvention Cdecl = CallingConvention.Cdecl;

    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_NumJoysticks();
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_IsGameController(int deviceIndex);
    /// <summary>
    /// Turns a device index into an id that stays with the pad while it is connected; negative on
    /// failure.
    /// </summary>
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_JoystickGetDeviceInstanceID(int deviceIndex);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern IntPtr SDL_GameControllerOpen(int deviceIndex);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern IntPtr SDL_GameControllerName(IntPtr controller);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_GameControllerGetAttached(IntPtr controller);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern void SDL_GameControllerClose(IntPtr controller);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern byte SDL_GameControllerGetButton(IntPtr controller, int button);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern short SDL_GameControllerGetAxis(IntPtr controller, int axis);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_GameControllerAddMapping([MarshalAs(UnmanagedType.LPUTF8Str)] string mapping);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern void SDL_SetWindowGrab(IntPtr window, int grabbed);

    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_GetNumTouchDevices();
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern long SDL_GetTouchDevice(int index);
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern int SDL_GetNumTouchFingers(long touchId);
    /// <summary>
    /// Points at SDL's own finger record, or is null when there is none at that index; TouchFeed
    /// skips null and reads the rest through Finger.
    /// </summary>
    [DllImport(SdlLibrary.Name, CallingConvention = Cdecl)] public static extern IntPtr SDL_GetTouchFinger(long touchId, int index);

    /// <summary>
    /// Field order and types must match SDL's finger struct, because PtrToStructure reads by this
    /// layout: an 8-byte id, then three 4-byte floats.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Finger
    {
        public long Id;
        public float X, Y;      // 0..1 across the window
        public float Pressure;
    }

    /// <summary>
    /// A null pointer, as from a pad without a name, becomes an empty string, so callers never get
    /// null.
    /// </summary>
    public static string Utf8(IntPtr text) => text == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(text) ?? "";

    /// <summary>Runs an SDL call; false (once logged) when the library cannot be reached.</summary>
    public static bool Try(Action call, string what)
    {
        // Runs before call so that the resolver is in place when the first import is bound.
        SdlLibrary.EnsureResolver();
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Logs on each failing call; the pad and touch feeds stop polling after a false. Other
            // exceptions pass through to the caller.
            Engine.Log.Warning($"{what} unavailable: {e.Message}");
            return false;
        }
    }
}
