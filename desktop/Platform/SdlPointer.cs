using System.Numerics;
using System.Runtime.InteropServices;

namespace Sketchbound.Desktop.Platform;

/// <summary>Mouse buttons as SDL reports them.</summary>
[Flags]
public enum PointerButtons { None = 0, Left = 1, Middle = 2, Right = 4 }

/// <summary>
/// The pointer read straight from SDL. Under Xvfb the framework's own mouse position stops moving
/// while a button is held, which would break every drag; SDL's state keeps following.
/// </summary>
public static class SdlPointer
{
    [DllImport(SdlLibrary.Name, EntryPoint = "SDL_GetMouseState", CallingConvention = CallingConvention.Cdecl)]
    static extern uint GetMouseState(out int x, out int y);

    static bool unavailable;

    /// <summary>Pointer position in window pixels and the held buttons; false when SDL cannot be reached.</summary>
    public static bool TryRead(out Vector2 windowPosition, out PointerButtons buttons)
    {
        windowPosition = default;
        buttons = PointerButtons.None;
        if (unavailable) return false;
        SdlLibrary.EnsureResolver();
        try
        {
            uint state = GetMouseState(out int x, out int y);
            windowPosition = new Vector2(x, y);
            // SDL_BUTTON(n) is 1 << (n - 1): left 1, middle 2, right 3.
            if ((state & 1) != 0) buttons |= PointerButtons.Left;
            if ((state & 2) != 0) buttons |= PointerButtons.Middle;
            if ((state & 4) != 0) buttons |= PointerButtons.Right;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }
}
