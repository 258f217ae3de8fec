using System.Numerics;
using Sketchbound.Desktop.Platform;

namespace Sketchbound.Desktop.TestScenes;

/// <summary>
/// Hands the pointer to the test scene, which draws a marker under it; the window tests drag it
/// with xdotool to check that positions keep coming through while a button is held.
/// </summary>
public sealed class PointerEcho : IDeviceFeed
{
    public static Vector2? VirtualPosition { get; private set; }
    public static bool Held { get; private set; }

    public void Poll(DeviceFrame frame)
    {
        VirtualPosition = frame.PointerRead ? frame.PointerVirtual : null;
        Held = (frame.PointerButtons & PointerButtons.Left) != 0;
    }
}
