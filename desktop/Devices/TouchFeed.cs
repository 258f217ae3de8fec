using System.Numerics;
using System.Runtime.InteropServices;

namespace Sketchbound.Desktop.Devices;

/// <summary>Fingers on a touch screen, through SDL, as small finger ids on the virtual screen.</summary>
public sealed class TouchFeed : IDeviceFeed
{
    readonly FingerIds ids = new();
    bool available = true;

    public void Poll(DeviceFrame frame)
    {
        if (!available) return;
        available = SdlInput.Try(() => Read(frame), "Touch input");
    }

    void Read(DeviceFrame frame)
    {
        var down = new List<((long, long) key, Vector2 virtualPosition)>();
        int devices = SdlInput.SDL_GetNumTouchDevices();
        for (int d = 0; d < devices; d++)
        {
            long device = SdlInput.SDL_GetTouchDevice(d);
            int fingers = SdlInput.SDL_GetNumTouchFingers(device);
            for (int f = 0; f < fingers; f++)
            {
                var ptr = SdlInput.SDL_GetTouchFinger(device, f);
                if (ptr == IntPtr.Zero) continue;
                var finger = Marshal.PtrToStructure<SdlInput.Finger>(ptr);
                var window = new Vector2(finger.X * frame.Screen.WindowWidth, finger.Y * frame.Screen.WindowHeight);
                // Finger ids are only unique per device.
                down.Add(((device, finger.Id), frame.Screen.WindowToVirtual(window)));
            }
        }
        ids.Apply(down, frame.WindowActive, Engine.Input.Input.Feed);
    }
}

/// <summary>
/// Gives each finger the smallest free id while it is down (0, 1, 2…), as the game's line ids expect,
/// and tells the feed which fingers landed, moved and lifted.
/// </summary>
public sealed class FingerIds
{
    readonly Dictionary<(long device, long finger), int> byDeviceFinger = new();

    public void Apply(IReadOnlyList<((long, long) key, Vector2 position)> down, bool windowActive, Engine.Input.InputFeed feed)
    {
        var seen = new HashSet<(long, long)>();
        if (windowActive)
        {
            foreach (var (key, position) in down)
            {
                seen.Add(key);
                if (!byDeviceFinger.TryGetValue(key, out int id))
                {
                    id = 0;
                    while (byDeviceFinger.ContainsValue(id)) id++;
                    byDeviceFinger[key] = id;
                }
                feed.SetTouch(id, position);
            }
        }
        foreach (var (key, id) in byDeviceFinger.ToArray())
        {
            if (seen.Contains(key)) continue;
            if (windowActive) feed.EndTouch(id);
            else feed.CancelTouch(id);
            byDeviceFinger.Remove(key);
        }
    }
}
