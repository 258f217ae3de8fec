using Engine.Input;
using Sketchbound.Desktop.Platform;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;

namespace Sketchbound.Desktop.Devices;

/// <summary>The pointer (read from SDL so drags keep moving) mapped onto the virtual screen, its buttons and wheel.</summary>
public sealed class MouseFeed : IDeviceFeed
{
    const int WheelUnitsPerNotch = 120;   // the framework's wheel counter steps by this per notch
    readonly Microsoft.Xna.Framework.Game game;
    int lastWheel;
    bool wheelKnown;
    bool? confined;

    public MouseFeed(Microsoft.Xna.Framework.Game game) => this.game = game;

    public void Poll(DeviceFrame frame)
    {
        ApplyCursor();
        var feed = Engine.Input.Input.Feed;
        int wheel = XnaMouse.GetState().ScrollWheelValue;
        if (wheelKnown && wheel != lastWheel && frame.WindowActive) feed.ScrollWheel((wheel - lastWheel) / (float)WheelUnitsPerNotch);
        lastWheel = wheel;
        wheelKnown = true;
        if (!frame.PointerRead) return;
        feed.MoveMouse(frame.PointerVirtual);
        var buttons = frame.WindowActive ? frame.PointerButtons : PointerButtons.None;
        feed.SetMouseButton(MouseButton.Left, (buttons & PointerButtons.Left) != 0);
        feed.SetMouseButton(MouseButton.Right, (buttons & PointerButtons.Right) != 0);
        feed.SetMouseButton(MouseButton.Middle, (buttons & PointerButtons.Middle) != 0);
    }

    /// <summary>Shows or hides the system pointer and keeps it in the window, as the game asked.</summary>
    void ApplyCursor()
    {
        game.IsMouseVisible = Cursor.Visible;
        bool confine = Cursor.LockState == CursorLockMode.Confined;
        if (confined == confine) return;
        confined = confine;
        SdlInput.Try(() => SdlInput.SDL_SetWindowGrab(game.Window.Handle, confine ? 1 : 0), "Pointer confinement");
    }
}
