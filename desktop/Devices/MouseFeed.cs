using Engine.Input;
using Sketchbound.Desktop.Platform;
using XnaMouse = Microsoft.Xna.Framework.Input.Mouse;

namespace Sketchbound.Desktop.Devices;

/// <summary>The pointer (read from SDL so drags keep moving) mapped onto the virtual screen, its buttons and wheel.</summary>
public sealed class MouseFeed : IDeviceFeed
{
    const int WheelUnitsPerNotch = 120;   // the framework's wheel counter steps by this per notch
    int lastWheel;
    bool wheelKnown;

    public void Poll(DeviceFrame frame)
    {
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
}
