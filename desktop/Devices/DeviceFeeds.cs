/*
 * Supplies the window's input and sound devices: keyboard, mouse, gamepad, touch and audio feeds,
 * added in that order.
 */
using Sketchbound.Desktop.Devices;

namespace Sketchbound.Desktop;

public sealed partial class SketchboundGame
{
    partial void AddDeviceFeeds(List<IDeviceFeed> feeds)
    {
        feeds.Add(new KeyboardFeed(Window));
        feeds.Add(new MouseFeed(this));
        feeds.Add(new GamepadFeed());
        feeds.Add(new TouchFeed());
        feeds.Add(new AudioFeed());
    }
}
