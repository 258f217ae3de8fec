using System.Numerics;
using Sketchbound.Desktop.Platform;
using Sketchbound.Desktop.Rendering;

namespace Sketchbound.Desktop;

/// <summary>
/// A device that hands its state to the engine once per frame, before the player loop steps.
/// Feeds live in desktop/Devices and join the window through SketchboundGame.AddDeviceFeeds.
/// </summary>
public interface IDeviceFeed
{
    /// <summary>Reads the device and passes what it found to the engine's input or audio layer.</summary>
    void Poll(DeviceFrame frame);

    /// <summary>The window is closing: release the device.</summary>
    void Shutdown() { }
}

/// <summary>What a device feed knows about the window in this frame.</summary>
public sealed class DeviceFrame
{
    /// <summary>How the virtual screen sits in the window; maps pointer positions.</summary>
    public ScreenTransform Screen { get; internal set; }
    public bool WindowActive { get; internal set; }
    /// <summary>Measured seconds since the previous frame, before the engine caps it.</summary>
    public float DeltaSeconds { get; internal set; }
    /// <summary>False when no sound device exists; the audio feed then stays silent.</summary>
    public bool AudioAvailable { get; internal set; }

    /// <summary>True when SDL gave a pointer reading this frame.</summary>
    public bool PointerRead { get; internal set; }
    /// <summary>Pointer in window pixels, as SDL reports it (it keeps moving during drags).</summary>
    public Vector2 PointerWindow { get; internal set; }
    public PointerButtons PointerButtons { get; internal set; }
    /// <summary>Pointer in virtual-screen pixels (1920x1080, origin top left, y down).</summary>
    public Vector2 PointerVirtual => Screen.WindowToVirtual(PointerWindow);
}
